/*
 * Checks how the engine's clock turns frame lengths into game time, real time and fixed physics
 * steps. The tests that need frames build a HeadlessHost with a chosen frame length, step it and
 * read host.World.Time, while StepsPerFrame adds a count of physics steps for each frame. Settings
 * such as TimeScale are changed before stepping because they shape the frames that follow. The
 * setter tests use a bare GameTime with no host.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Hosts;

namespace Ironvale.Engine.Tests.Core;

public sealed class TimeTests
{
    /// <summary>Counts the physics steps of each frame.</summary>
    private static List<int> StepsPerFrame(HeadlessHost host, int frames)
    {
        var steps = 0;
        // Assignment replaces the earlier handler, so a second call on the same host counts into
        // its own variable.
        host.World.PhysicsStepped = _ => steps++;
        var perFrame = new List<int>();
        for (var i = 0; i < frames; i++)
        {
            steps = 0;
            host.Step();
            perFrame.Add(steps);
        }
        return perFrame;
    }

    /// <summary>
    /// Unused time carries over between frames: a 0.05 s frame holds 2.5 steps of 0.02 s, so no
    /// frame runs more than 3 and 20 frames still give 50.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 50, 1)]
    [InlineData(1f / 30f, 30, 50, 2)]
    [InlineData(0.02f, 50, 50, 1)]
    [InlineData(0.05f, 20, 50, 3)]
    [InlineData(0.1f, 10, 50, 5)]
    [InlineData(1f / 144f, 144, 50, 1)]
    public void PhysicsSteps_OverOneSecond_FollowTheFixedStepAtAnyFrameLength(float frame, int frames, int total, int most)
    {
        using var host = new HeadlessHost(frameStep: frame);

        var perFrame = StepsPerFrame(host, frames);

        Assert.Equal(total, perFrame.Sum());
        Assert.Equal(most, perFrame.Max());
    }

    /// <summary>
    /// The last row meets the cap: a 0.1 s frame would need 10 steps of 0.01 s but runs 5, so 10
    /// frames give 50.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 1f / 60f, 60, 100)]
    [InlineData(0.04f, 1f / 60f, 60, 25)]
    [InlineData(0.01f, 0.1f, 10, 50)]
    public void PhysicsSteps_WithOtherFixedStep_FollowItUpToFivePerFrame(float fixedStep, float frame, int frames, int total)
    {
        using var host = new HeadlessHost(frameStep: frame);
        host.World.Time.FixedDeltaTime = fixedStep;

        var perFrame = StepsPerFrame(host, frames);

        Assert.Equal(total, perFrame.Sum());
        Assert.True(perFrame.Max() <= 5);
    }

    [Fact]
    public void LongFrame_IsClampedAndDoesNotCarryTheBacklog()
    {
        using var host = new HeadlessHost(frameStep: 0.75f);

        var first = StepsPerFrame(host, 1);
        var time = host.World.Time;

        Assert.Equal([5], first);
        Assert.Equal(0.1f, time.DeltaTime, 5);
        Assert.Equal(0.1f, time.UnscaledDeltaTime, 5);
        Assert.Equal(0.1, time.Time, 5);

        // Had the 0.65 s cut from the long frame been kept, these frames would run several steps
        // each.
        host.FrameStep = 0.02f;
        Assert.Equal([1, 1], StepsPerFrame(host, 2));
    }

    /// <summary>
    /// Physics follows scaled time: at scale 2 a 0.02 s frame counts as 0.04 s and runs two steps,
    /// so 50 frames give 100.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0, 50)]
    [InlineData(0.5f, 0.5, 25)]
    [InlineData(2f, 2.0, 100)]
    [InlineData(0f, 0.0, 0)]
    [InlineData(0.00001f, 0.00001, 0)]
    public void TimeScale_ScalesGameTimeAndPhysicsButNotRealTime(float scale, double gameSeconds, int physicsSteps)
    {
        using var host = new HeadlessHost(frameStep: 0.02f);
        host.World.Time.TimeScale = scale;

        var perFrame = StepsPerFrame(host, 50);
        var time = host.World.Time;

        Assert.Equal(gameSeconds, time.Time, 4);
        Assert.Equal(1.0, time.RealTime, 4);
        Assert.Equal(0.02f * scale, time.DeltaTime, 6);
        Assert.Equal(0.02f, time.UnscaledDeltaTime, 6);
        Assert.Equal(physicsSteps, perFrame.Sum());
        Assert.Equal(50, time.FrameCount);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void TimeScale_RejectsNegativeAndNaN(float set, float expected)
    {
        var time = new GameTime { TimeScale = set };
        Assert.Equal(expected, time.TimeScale);
    }

    /// <summary>
    /// The setter must throw before it stores anything, so the default of 0.02 survives.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.02f)]
    public void FixedDeltaTime_NotPositive_Throws(float step)
    {
        var time = new GameTime();
        Assert.Throws<ArgumentOutOfRangeException>(() => time.FixedDeltaTime = step);
        Assert.Equal(0.02f, time.FixedDeltaTime);
    }

    /// <summary>
    /// Such frames still raise FrameCount, though neither clock moves.
    /// </summary>
    [Fact]
    public void NegativeOrNaNFrame_AdvancesNothing()
    {
        using var host = new HeadlessHost(frameStep: -1f);
        host.Step();
        host.FrameStep = float.NaN;
        host.Step();

        Assert.Equal(0.0, host.World.Time.Time);
        Assert.Equal(0.0, host.World.Time.RealTime);
        Assert.Equal(2, host.World.Time.FrameCount);
    }

    [Fact]
    public void TimeSinceLevelLoad_RestartsWhenASceneIsActivated()
    {
        using var host = new HeadlessHost(frameStep: 0.02f);
        host.World.Scenes.Register("Arena", _ => { });
        host.Step(25);
        Assert.Equal(0.5f, host.World.Time.TimeSinceLevelLoad, 4);

        // Loading restarts only the level clock; Time runs on, so 25 and 10 frames of 0.02 s add
        // up to 0.7.
        host.LoadScene("Arena");
        Assert.Equal(0f, host.World.Time.TimeSinceLevelLoad, 4);
        host.Step(10);

        Assert.Equal(0.2f, host.World.Time.TimeSinceLevelLoad, 4);
        Assert.Equal(0.7, host.World.Time.Time, 4);
    }
}
