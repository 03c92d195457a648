using Ironvale.Engine.Core;

namespace Ironvale.Game.Player;

/// <summary>
/// Slow motion for scene events: time drops to a crawl and returns to normal speed linearly over
/// <see cref="slowDownLength"/> real seconds. The physics step shrinks with the time scale, so the
/// bodies keep moving smoothly in real time, and grows back with it.
/// </summary>
public sealed class TimeManagerScript : Behaviour
{
    /// <summary>The physics step at normal speed.</summary>
    public const float NormalFixedStep = 0.02f;

    public static TimeManagerScript? Instance;

    public UIManagerScript? UIM;
    public SceneObject? player;
    public float slowDownFactor = 0.05f;
    public float slowDownLength = 2f;
    public bool isTime;

    /// <summary>True from a slow motion until time is back to normal speed.</summary>
    public bool IsSlowed { get; private set; }

    protected override void OnCreated()
    {
        Instance ??= this;
        if (Time.TimeScale < 1f)
            Time.TimeScale = 1f;
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
            Instance = null;
        // A slow motion cut short by a scene load leaves no small physics step behind.
        if (IsSlowed)
            Time.FixedDeltaTime = NormalFixedStep;
    }

    public void DoSlowMotion()
    {
        Time.TimeScale = slowDownFactor;
        Time.FixedDeltaTime = NormalFixedStep * slowDownFactor;
        IsSlowed = true;
    }

    public void StopTime()
    {
        isTime = false;
        EndSlowMotion();
        Time.TimeScale = 0f;
    }

    public void StartTime()
    {
        isTime = true;
        EndSlowMotion();
        Time.TimeScale = 1f;
    }

    protected override void OnFrame()
    {
        // Only a slow motion of ours is wound back: pauses and other systems' time scales are left alone.
        if (!IsSlowed || UIM is null || UIM.isGamePause || player is null || !player.ActiveInHierarchy || !isTime)
            return;
        var scale = Math.Clamp(Time.TimeScale + (1f / slowDownLength * Time.UnscaledDeltaTime), 0f, 1f);
        Time.TimeScale = scale;
        Time.FixedDeltaTime = NormalFixedStep * MathF.Max(scale, slowDownFactor);
        if (scale >= 1f)
            EndSlowMotion();
    }

    private void EndSlowMotion()
    {
        if (IsSlowed)
            Time.FixedDeltaTime = NormalFixedStep;
        IsSlowed = false;
    }
}
