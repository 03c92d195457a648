/*
 * Checks calls that a behaviour schedules by method name: when they fire, how they repeat and what
 * cancels them. Make returns a host with 0.02 seconds per frame and a Probe that has already
 * started, so the frames counted afterwards begin at the scheduling. FramesOf steps the host and
 * turns the journal into frame numbers. Most expected numbers come from dividing a delay by the
 * game time of a frame and rounding up.
 */
using Ironvale.Engine.Hosts;

namespace Ironvale.Engine.Tests.Core;

public sealed class DelayedCallTests
{
    /// <summary>
    /// Steps once and empties the journal, so that created, enabled and started do not mix with the
    /// lines a test looks at. The caller disposes the host.
    /// </summary>
    private static (HeadlessHost Host, Probe Probe, Journal Journal) Make()
    {
        var host = new HeadlessHost(frameStep: 0.02f);
        var journal = new Journal();
        var probe = host.World.CreateObject("caller").Add<Probe>(p => p.Journal = journal);
        host.Step();
        journal.Take();
        return (host, probe, journal);
    }

    /// <summary>The frame numbers (counted from 1 after scheduling) in which the probe was pinged or ticked.</summary>
    private static List<int> FramesOf(HeadlessHost host, Journal journal, string call, int frames)
    {
        var hits = new List<int>();
        for (var i = 1; i <= frames; i++)
        {
            host.Step();
            // Take empties the journal on each pass, so a line is credited to the frame that wrote
            // it. Two calls in one frame would give the same number twice, and lines of other
            // kinds are dropped.
            hits.AddRange(journal.Take().Where(l => l == "p:" + call).Select(_ => i));
        }
        return hits;
    }

    /// <summary>
    /// With a delay of 0.095 and a time scale of 1, four frames reach 0.08 and the fifth 0.10. At
    /// scale 0.5 a frame adds 0.01, which gives frame 10; at scale 2 it adds 0.04, which gives
    /// frame 3. The delay lies between frame times, so float rounding cannot shift the result. A
    /// delay of zero still waits for the next frame.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1)]
    [InlineData(0.095f, 1f, 5)]
    [InlineData(0.095f, 0.5f, 10)]
    [InlineData(0.095f, 2f, 3)]
    public void Invoke_FiresOnceAfterTheDelayInGameTime(float delay, float timeScale, int frame)
    {
        var (host, probe, journal) = Make();
        using var _ = host;
        host.World.Time.TimeScale = timeScale;

        probe.Invoke(nameof(Probe.Ping), delay);

        // Running 40 frames also shows that the call does not come a second time.
        Assert.Equal([frame], FramesOf(host, journal, "ping", 40));
        Assert.False(probe.IsInvoking(nameof(Probe.Ping)));
    }

    [Fact]
    public void Invoke_FiresAfterTheFrameStepAndTheTasks()
    {
        var (host, probe, journal) = Make();
        using var _ = host;
        probe.RecordPhysics = false;
        // Shorter than one frame of 0.02, so the call is due in the single step below, together
        // with the end of the task.
        probe.Invoke(nameof(Probe.Ping), 0.01f);
        probe.StartTask(probe.Counting(1));
        // Starting the task runs its first stretch at once, and the line that writes is not part
        // of the order under test.
        journal.Take();

        host.Step();

        Assert.Equal(["p:frame", "p:task:end", "p:ping"], journal.Lines);
    }

    [Fact]
    public void Invoke_OnAPausedGame_DoesNotFire()
    {
        var (host, probe, journal) = Make();
        using var _ = host;
        host.World.Time.TimeScale = 0.00001f;

        probe.Invoke(nameof(Probe.Ping), 0.1f);

        // At this scale 300 frames add up to only 0.00006 seconds of game time, far from the delay
        // of 0.1.
        Assert.Empty(FramesOf(host, journal, "ping", 300));
        Assert.True(probe.IsInvoking(nameof(Probe.Ping)));
    }

    /// <summary>
    /// The first call is due at 0.09 and falls in frame 5. An interval of 0.2 is ten frames, so the
    /// rest follow at 15, 25, 35 and 45.
    /// </summary>
    [Fact]
    public void InvokeRepeating_FiresAtTheDelayThenEveryInterval()
    {
        var (host, probe, journal) = Make();
        using var _ = host;

        probe.InvokeRepeating(nameof(Probe.Tick), 0.09f, 0.2f);

        Assert.Equal([5, 15, 25, 35, 45], FramesOf(host, journal, "tick", 50));
        Assert.True(probe.IsInvoking(nameof(Probe.Tick)));
    }

    [Fact]
    public void CancelInvoke_ByName_StopsOnlyThatMethod()
    {
        var (host, probe, journal) = Make();
        using var _ = host;
        probe.InvokeRepeating(nameof(Probe.Tick), 0.1f, 0.1f);
        probe.Invoke(nameof(Probe.Ping), 0.5f);
        // Ten frames are 0.2 seconds: the ticks are running, while the ping at 0.5 is still
        // pending.
        host.Step(10);
        journal.Take();

        probe.CancelInvoke(nameof(Probe.Tick));
        Assert.False(probe.IsInvoking(nameof(Probe.Tick)));
        Assert.True(probe.IsInvoking(nameof(Probe.Ping)));
        // Brings the time to about 0.8 seconds, past the ping and past several ticks that would
        // have come without the cancel.
        host.Step(30);

        Assert.Equal(["p:ping"], journal.Lines.Where(l => l is "p:ping" or "p:tick"));
    }

    /// <summary>
    /// Both behaviours schedule the same method name, so a cancel that matched by name across the
    /// world would silence the other one too.
    /// </summary>
    [Fact]
    public void CancelInvoke_All_StopsEveryPendingCallOfTheBehaviourOnly()
    {
        var (host, probe, journal) = Make();
        using var _ = host;
        var otherJournal = new Journal();
        var other = host.World.CreateObject("other").Add<Probe>(p => p.Journal = otherJournal);
        probe.InvokeRepeating(nameof(Probe.Tick), 0.1f, 0.1f);
        probe.Invoke(nameof(Probe.Ping), 0.1f);
        other.Invoke(nameof(Probe.Ping), 0.1f);

        probe.CancelInvoke();
        host.Step(20);

        Assert.DoesNotContain(journal.Lines, l => l is "p:ping" or "p:tick");
        Assert.Contains("p:ping", otherJournal.Lines);
    }

    /// <summary>
    /// The cancel arrives while the scheduler is inside the very call being cancelled, so it must
    /// not put the call back for another round afterwards.
    /// </summary>
    [Fact]
    public void InvokeRepeating_CancelledFromItsOwnCall_StopsAfterThatCall()
    {
        var (host, _, _) = Make();
        using var __ = host;
        var counter = host.World.CreateObject("counter").Add<SelfCancelling>();

        counter.InvokeRepeating(nameof(SelfCancelling.Count), 0f, 0.02f);
        host.Step(20);

        Assert.Equal(3, counter.Calls);
    }

    /// <summary>
    /// The new call is due at 0.19, in frame 10. A cancelled call that survived would show at about
    /// frame 5, and a cancel that reached the later one would leave the list empty.
    /// </summary>
    [Fact]
    public void Invoke_CancelThenScheduleAgainInTheSameFrame_KeepsTheNewCall()
    {
        var (host, probe, journal) = Make();
        using var _ = host;
        probe.Invoke(nameof(Probe.Ping), 0.1f);

        probe.CancelInvoke(nameof(Probe.Ping));
        probe.Invoke(nameof(Probe.Ping), 0.19f);

        Assert.Equal([10], FramesOf(host, journal, "ping", 20));
    }

    [Fact]
    public void Invoke_OnADestroyedObject_NeverFires()
    {
        var (host, probe, journal) = Make();
        using var _ = host;
        probe.InvokeRepeating(nameof(Probe.Tick), 0.1f, 0.1f);

        // The object is gone at the end of the first frame, before the first tick at 0.1 is due.
        probe.Owner.Destroy();
        host.Step(20);

        Assert.DoesNotContain("p:tick", journal.Lines);
    }

    /// <summary>
    /// One name does not exist and the other belongs to a method that takes an argument. Both fail
    /// when Invoke is called, not when the delay runs out.
    /// </summary>
    [Theory]
    [InlineData("NoSuchMethod")]
    [InlineData("Needs")]
    public void Invoke_WithoutAParameterlessMethodOfThatName_Throws(string method)
    {
        var (host, _, _) = Make();
        using var __ = host;
        var counter = host.World.CreateObject("counter").Add<SelfCancelling>();

        Assert.Throws<MissingMethodException>(() => counter.Invoke(method, 0.1f));
    }

    private sealed class SelfCancelling : Engine.Core.Behaviour
    {
        public int Calls { get; private set; }

        public void Count()
        {
            Calls++;
            // With a zero delay and an interval of one frame, 20 steps leave room for many more
            // calls, so a count of exactly 3 shows that the cancel worked.
            if (Calls == 3)
                CancelInvoke(nameof(Count));
        }

        public void Needs(int amount) => Calls += amount;
    }
}
