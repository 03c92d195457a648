/*
 * Runs behaviour methods by name once game time reaches the moment set for them. Schedule looks
 * the method up and stores a Call; Fire copies the due calls to a second list, invokes them in
 * order of time and then sweeps out the cancelled ones. Cancelling only sets a flag, so a method
 * that Fire is running can cancel itself or a later call.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Ironvale.Engine.Core;

/// <summary>Calls of behaviour methods by name after a delay in game time, optionally repeating.</summary>
public sealed class DelayedCalls
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();
    private readonly World world;
    private readonly List<Call> calls = [];
    private readonly List<Call> due = [];

    internal DelayedCalls(World world) => this.world = world;

    private sealed class Call(Behaviour target, string method, MethodInfo info, double at, float interval)
    {
        public Behaviour Target { get; } = target;
        public string Method { get; } = method;
        public MethodInfo Info { get; } = info;
        public double At { get; set; } = at;
        public float Interval { get; } = interval;
        public bool Cancelled { get; set; }
    }

    internal void Schedule(Behaviour target, string method, float delay, float interval)
    {
        // A failed lookup is cached as null as well. Reflection does not return a private method
        // declared on a base class.
        var info = MethodCache.GetOrAdd((target.GetType(), method), key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        if (info is null)
            throw new MissingMethodException($"{target.GetType().Name} has no parameterless method '{method}' to call later.");
        calls.Add(new Call(target, method, info, world.Time.Time + Math.Max(0f, delay), interval));
    }

    internal void Cancel(Behaviour target, string? method)
    {
        foreach (var c in calls)
        {
            if (c.Target == target && (method is null || c.Method == method))
                c.Cancelled = true;
        }
    }

    internal bool IsPending(Behaviour target, string method) =>
        calls.Any(c => !c.Cancelled && c.Target == target && c.Method == method);

    internal void CancelAllOf(SceneObject obj) => calls.ForEach(c => c.Cancelled |= c.Target.Owner == obj);

    internal void Fire()
    {
        var now = world.Time.Time;
        due.Clear();
        foreach (var c in calls)
        {
            // The small tolerance keeps rounding in the summed clock from pushing a call into the
            // next frame.
            if (!c.Cancelled && c.At <= now + 1e-9)
                due.Add(c);
        }
        due.Sort((a, b) => a.At.CompareTo(b.At));
        // Calls scheduled by the methods below go to the other list, so they wait for a later
        // Fire.
        foreach (var c in due)
        {
            // An earlier call of this same pass may have cancelled this one or destroyed its
            // object.
            if (c.Cancelled || c.Target.Owner.IsDestroyed)
            {
                c.Cancelled = true;
                continue;
            }
            // Settled before the invocation, so that a repeating method can cancel itself. Adding
            // to At keeps the rhythm: a call due at 1.0 with interval 0.5 that fires at 1.2 is
            // next due at 1.5.
            if (c.Interval > 0f)
                c.At += c.Interval;
            else
                c.Cancelled = true;
            world.Guard(c.Target, c.Info, static (b, info) => info.Invoke(b, null));
        }
        calls.RemoveAll(c => c.Cancelled);
    }
}
