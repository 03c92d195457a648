using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Ironvale.Engine.Core;

/// <summary>
/// State a behaviour holds by reference that a clone must not share with its original: an animator's
/// flags, a collider in the physics world. When its owner is part of the cloned tree, the clone gets its
/// own copy, or builds its own when it is first enabled; every reference to it within the tree leads to
/// the same copy. State of objects outside the tree stays shared, like any outside reference.
/// </summary>
public interface IClonedState
{
    /// <summary>The scene object or behaviour the state belongs to, if any.</summary>
    object? StateOwner { get; }

    /// <summary>The clone's own copy, belonging to <paramref name="owner"/> (the copy of <see cref="StateOwner"/>),
    /// or null when the clone builds its own.</summary>
    object? CopyForClone(object owner);
}

/// <summary>
/// Deep-copies an object tree with its behaviours. References that point inside the copied tree are
/// remapped to the copies; lists and arrays are copied so that clones never share them.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Clone(World world, SceneObject template, Vector3 position, Quaternion rotation,
        SceneObject? parent, Scene staging, Scene target)
    {
        var objects = new Dictionary<object, object?>(ReferenceEqualityComparer.Instance);
        var root = CopyTree(world, template, null, staging, objects);
        var behaviours = objects.Where(kv => kv.Key is Behaviour).Select(kv => (Behaviour)kv.Value!).ToList();
        foreach (var b in behaviours)
            Remap(b, objects);

        // Attach the behaviours only now, while the copy still sits in the never-activated staging scene.
        foreach (var (from, to) in objects.Where(kv => kv.Key is SceneObject).Select(kv => ((SceneObject)kv.Key, (SceneObject)kv.Value!)).ToList())
        {
            foreach (var b in from.Behaviours)
                to.Attach((Behaviour)objects[b]!);
        }

        if (parent is not null)
        {
            // Parented while hidden, so that its behaviours see the requested pose when they are created.
            var shown = root.ActiveSelf;
            root.SetActive(false);
            root.Transform.SetParent(parent.Transform);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            root.SetActive(shown);
        }
        else
        {
            root.Transform.LocalPosition = position;
            root.Transform.LocalRotation = rotation;
            staging.RootList.Remove(root);
            root.MoveToScene(target);
            target.RootList.Add(root);
            world.HierarchyChanged(root, false);
        }
        return root;
    }

    private static SceneObject CopyTree(World world, SceneObject from, SceneObject? parent, Scene staging, Dictionary<object, object?> map)
    {
        var copy = parent is null
            ? staging.Create(from.Name, null, from.ActiveSelf)
            : staging.Create(from.Name, parent, from.ActiveSelf);
        copy.Tag = from.Tag;
        copy.Layer = from.Layer;
        copy.Transform.LocalPosition = from.Transform.LocalPosition;
        copy.Transform.LocalRotation = from.Transform.LocalRotation;
        copy.Transform.LocalScale = from.Transform.LocalScale;
        map[from] = copy;
        map[from.Transform] = copy.Transform;
        foreach (var b in from.Behaviours)
            map[b] = b.CloneShallow();
        foreach (var child in from.Transform.Children)
            CopyTree(world, child.Owner, copy, staging, map);
        return copy;
    }

    private static void Remap(Behaviour b, Dictionary<object, object?> map)
    {
        foreach (var field in Fields(b.GetType()))
        {
            var value = field.GetValue(b);
            if (value is null)
                continue;
            field.SetValue(b, RemapValue(value, map));
        }
    }

    private static object? RemapValue(object value, Dictionary<object, object?> map)
    {
        if (map.TryGetValue(value, out var mapped))
            return mapped;
        switch (value)
        {
            case IClonedState { StateOwner: { } owner } state when map.ContainsKey(owner):
                return map[value] = state.CopyForClone(map[owner]!);
            case Array array when array.GetType().GetElementType() is { IsPrimitive: true }:
                return array.Clone();
            case Array array when array.GetType().GetElementType() is { } element:
            {
                var copy = Array.CreateInstance(element, array.Length);
                for (var i = 0; i < array.Length; i++)
                {
                    var item = array.GetValue(i);
                    copy.SetValue(item is null ? null : RemapValue(item, map), i);
                }
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                    copy.Add(item is null ? null : RemapValue(item, map));
                return copy;
            }
            default:
                return value;
        }
    }

    private static FieldInfo[] Fields(Type type) => FieldCache.GetOrAdd(type, t =>
    {
        var fields = new List<FieldInfo>();
        for (var c = t; c is not null && c != typeof(Behaviour); c = c.BaseType)
        {
            fields.AddRange(c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.FieldType.IsValueType));
        }
        return fields.Where(f => f.FieldType != typeof(string) && !typeof(Delegate).IsAssignableFrom(f.FieldType)).ToArray();
    });
}
