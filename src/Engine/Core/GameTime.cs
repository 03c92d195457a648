/*
 * Turns each real frame step into two clocks and their deltas. Advance sanitises and clamps the
 * step, adds it to RealTime, and adds it multiplied by TimeScale to Time. Both clocks therefore
 * lose the clamped part of a long hitch.
 */
namespace Ironvale.Engine.Core;

/// <summary>The two clocks of the game. Game time follows <see cref="TimeScale"/>; real time does not.</summary>
public sealed class GameTime
{
    private float timeScale = 1f;
    private float fixedDeltaTime = 0.02f;

    /// <summary>Longest real frame step the simulation accepts; a longer hitch is clamped.</summary>
    public float MaxFrameStep { get; set; } = 0.1f;

    public float TimeScale
    {
        get => timeScale;
        // Zero stops game time while real time runs on; negative values and NaN end up there too.
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = value <= 0f ? throw new ArgumentOutOfRangeException(nameof(value), "The physics step must be positive.") : value;
    }

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double RealTime { get; private set; }
    public double SceneLoadedAt { get; internal set; }
    public float TimeSinceLevelLoad => (float)(Time - SceneLoadedAt);
    public long FrameCount { get; private set; }

    internal float PhysicsAccumulator { get; set; }

    internal void Advance(float realStep)
    {
        // Must precede the sums: a NaN added once would stay in both clocks.
        if (float.IsNaN(realStep) || realStep < 0f)
            realStep = 0f;
        // With the default limit and a TimeScale of 2, a hitch of 0.5 adds 0.1 to RealTime and 0.2
        // to Time.
        realStep = MathF.Min(realStep, MaxFrameStep);
        UnscaledDeltaTime = realStep;
        DeltaTime = realStep * timeScale;
        RealTime += realStep;
        Time += DeltaTime;
        FrameCount++;
    }
}
