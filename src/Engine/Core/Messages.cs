/*
 * Calls a public method by name on each behaviour of one object. The lookup is cached per
 * behaviour type and name, including failures, and the argument is converted to the parameter type
 * the found method declares.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Ironvale.Engine.Core;

/// <summary>Operations called by name on an object's behaviours; a missing receiver is not an error.</summary>
public static class Messages
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> cache = new();

    internal static void Deliver(SceneObject target, string method, object? argument)
    {
        // Iterates over a copy because a called method may add or remove behaviours.
        foreach (var b in target.Behaviours.ToArray())
        {
            var info = cache.GetOrAdd((b.GetType(), method), key => Resolve(key.Item1, key.Item2));
            if (info is null)
                continue;
            var parameters = info.GetParameters();
            var args = parameters.Length == 0 ? null : new[] { Convert(argument, parameters[0].ParameterType) };
            info.Invoke(b, args);
        }
    }

    /// <summary>
    /// An overload with one parameter wins over one without, so the argument is passed on where
    /// possible.
    /// </summary>
    private static MethodInfo? Resolve(Type type, string method) =>
        type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == method && m.GetParameters().Length <= 1)
            .OrderByDescending(m => m.GetParameters().Length)
            .FirstOrDefault();

    /// <summary>
    /// Null becomes the default of a value type, such as 0 for an int. The text "3" becomes 3 for
    /// an int parameter; a value that cannot be converted throws.
    /// </summary>
    private static object? Convert(object? value, Type to)
    {
        if (value is null)
            return to.IsValueType ? Activator.CreateInstance(to) : null;
        if (to.IsInstanceOfType(value))
            return value;
        return System.Convert.ChangeType(value, to, System.Globalization.CultureInfo.InvariantCulture);
    }
}
