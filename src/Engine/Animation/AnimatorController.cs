using Ironvale.Engine.Core;

namespace Ironvale.Engine.Animation;

/// <summary>
/// Named parameters (bools, triggers, floats, integers) that gameplay code sets and
/// procedural poses read. Missing parameters read false/0 and are created on first set.
/// Names are case-sensitive; each kind has its own set of names.
/// </summary>
public sealed class AnimatorController : IClonedState
{
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floatVelocities = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> integers = new(StringComparer.Ordinal);
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);

    public bool Enabled { get; set; } = true;

    /// <summary>The animator this controller belongs to; a clone of its object gets a copy.</summary>
    internal Animator? Holder { get; init; }

    object? IClonedState.StateOwner => Holder;

    object? IClonedState.CopyForClone(object owner) => CopyFor(owner as Animator);

    /// <summary>A copy with every flag, trigger, number and damping velocity as they are now.</summary>
    private AnimatorController CopyFor(Animator? holder)
    {
        var copy = new AnimatorController { Holder = holder, Enabled = Enabled, Speed = Speed };
        foreach (var (k, v) in bools)
            copy.bools[k] = v;
        foreach (var (k, v) in floats)
            copy.floats[k] = v;
        foreach (var (k, v) in floatVelocities)
            copy.floatVelocities[k] = v;
        foreach (var (k, v) in integers)
            copy.integers[k] = v;
        copy.triggers.UnionWith(triggers);
        return copy;
    }

    /// <summary>Playback rate the poses driven by this controller should use.</summary>
    public float Speed { get; set; } = 1f;

    public void SetBool(string name, bool value) => bools[Check(name)] = value;

    public bool GetBool(string name) => bools.TryGetValue(Check(name), out var v) && v;

    public void SetTrigger(string name) => triggers.Add(Check(name));

    public void ResetTrigger(string name) => triggers.Remove(Check(name));

    public bool IsTriggerSet(string name) => triggers.Contains(Check(name));

    /// <summary>Returns true once per <see cref="SetTrigger"/> and clears the trigger.</summary>
    public bool ConsumeTrigger(string name) => triggers.Remove(Check(name));

    public void SetInteger(string name, int value) => integers[Check(name)] = value;

    public int GetInteger(string name) => integers.TryGetValue(Check(name), out var v) ? v : 0;

    /// <summary>Sets a float at once and drops any damping velocity it carried.</summary>
    public void SetFloat(string name, float value)
    {
        floats[Check(name)] = value;
        floatVelocities.Remove(name);
    }

    public float GetFloat(string name) => floats.TryGetValue(Check(name), out var v) ? v : 0f;

    /// <summary>
    /// Moves the float toward <paramref name="target"/> like a critically damped spring that
    /// takes roughly <paramref name="dampTime"/> seconds to get most of the way there.
    /// The spring's velocity is kept per parameter so repeated calls stay smooth.
    /// </summary>
    public void SetFloat(string name, float target, float dampTime, float deltaTime)
    {
        Check(name);
        if (float.IsNaN(dampTime) || dampTime < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(dampTime), dampTime, "Damp time must be zero or positive.");
        }
        if (float.IsNaN(deltaTime) || deltaTime < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "Delta time must be zero or positive.");
        }

        if (dampTime == 0f)
        {
            SetFloat(name, target);
            return;
        }

        var current = GetFloat(name);
        floatVelocities.TryGetValue(name, out var velocity);
        if (deltaTime == 0f)
        {
            floats[name] = current;
            return;
        }

        // Exact step of x'' = -omega^2 x - 2 omega x' (x measured from the target), so the result
        // does not depend on how the caller slices time.
        var omega = 2f / dampTime;
        var offset = current - target;
        var decay = MathF.Exp(-omega * deltaTime);
        var k = (velocity + (omega * offset)) * deltaTime;
        var newOffset = (offset + k) * decay;
        var newVelocity = (velocity - (omega * k)) * decay;

        // A spring already moving fast toward the target could cross it; clamp rather than wobble.
        if (offset != 0f && MathF.Sign(newOffset) == -MathF.Sign(offset))
        {
            newOffset = 0f;
            newVelocity = 0f;
        }

        floats[name] = target + newOffset;
        floatVelocities[name] = newVelocity;
    }

    private static string Check(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name;
    }
}
