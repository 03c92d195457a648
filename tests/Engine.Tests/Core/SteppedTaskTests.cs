/*
 * Checks tasks written as iterators: when their steps run, what each kind of wait needs to resume,
 * and what ends them. Make gives a probe that has already started and an empty journal, so the
 * lines a test sees come from its own steps. Tasks either count through Probe.Counting, which
 * writes to the journal, or pass through a single wait in WaitThenMark, which fills a list. A task
 * runs up to its first yield inside StartTask, and later host steps resume it.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Hosts;

namespace Ironvale.Engine.Tests.Core;

public sealed class SteppedTaskTests
{
    /// <summary>
    /// Steps once and clears the journal, so started and the first frame are over when a test
    /// begins and the probe's next frame is number 2. The caller disposes the host.
    /// </summary>
    private static (HeadlessHost Host, Probe Probe, Journal Journal) Make(float frameStep = 1f / 60f)
    {
        var host = new HeadlessHost(frameStep: frameStep);
        var journal = new Journal();
        var probe = host.World.CreateObject("runner").Add<Probe>(p =>
        {
            p.Journal = journal;
            p.RecordPhysics = false;
        });
        host.Step();
        journal.Take();
        return (host, probe, journal);
    }

    /// <summary>
    /// "before" is added as soon as the task starts and "after" when the wait is over, so the list
    /// shows whether the task is still waiting.
    /// </summary>
    private static IEnumerable<Wait?> WaitThenMark(Wait wait, List<string> marks)
    {
        marks.Add("before");
        yield return wait;
        marks.Add("after");
    }

    [Fact]
    public void StartTask_RunsTheFirstStepAtOnceThenOneStepPerFrameAfterTheFrameStep()
    {
        var (host, probe, journal) = Make();
        using var _ = host;

        // Counting(2) writes task:0 within this call, task:1 in the next frame and task:end in the
        // one after. In each frame the probe's own frame line comes first, because tasks resume
        // after the frame step.
        var task = probe.StartTask(probe.Counting(2));
        Assert.Equal(["p:task:0"], journal.Take());
        Assert.True(task.IsRunning);

        host.Step();
        Assert.Equal(["p:frame", "p:task:1"], journal.Take());
        host.Step();
        Assert.Equal(["p:frame", "p:task:end"], journal.Take());
        Assert.False(task.IsRunning);
        host.Step();
        Assert.Equal(["p:frame"], journal.Take());
    }

    [Fact]
    public void StartTask_FromInsideAFrame_WaitsForTheNextFrameBeforeItsSecondStep()
    {
        var (host, probe, journal) = Make();
        using var _ = host;
        probe.EachFrame = (s, n) =>
        {
            // Make used up frame 1, so this starts the task in the first step of the test.
            if (n == 2)
                s.StartTask(s.Counting(1));
        };

        host.Step();
        // The task was started during the frame step, before that frame's tasks were resumed; it
        // must still not be resumed until the next frame, or task:end would be here already.
        Assert.Equal(["p:frame", "p:task:0"], journal.Take());
        host.Step();
        Assert.Equal(["p:frame", "p:task:end"], journal.Take());
    }

    /// <summary>
    /// The frame counts are seconds × 60 / time scale: 0.5 s at normal speed takes 30 frames, at
    /// half speed 60, and 1 s at double speed 30. The test stops one frame short to show that the
    /// wait doesn't end early.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 30)]
    [InlineData(0.5f, 0.5f, 60)]
    [InlineData(2f, 1f, 30)]
    public void WaitSeconds_FollowsGameTime(float timeScale, float seconds, int frames)
    {
        var (host, probe, _) = Make();
        using var __ = host;
        host.World.Time.TimeScale = timeScale;
        var marks = new List<string>();

        probe.StartTask(WaitThenMark(Wait.Seconds(seconds), marks));
        host.Step(frames - 1);
        Assert.Equal(["before"], marks);
        host.Step();
        Assert.Equal(["before", "after"], marks);
    }

    [Fact]
    public void WaitRealSeconds_OnAPausedGame_Resumes()
    {
        var (host, probe, _) = Make();
        using var __ = host;
        // Almost stops game time: the 11 seconds run here amount to about 0.00011 game seconds, so
        // the one-second game wait can't end, while the real one ends at frame 60.
        host.World.Time.TimeScale = 0.00001f;
        var real = new List<string>();
        var game = new List<string>();

        probe.StartTask(WaitThenMark(Wait.RealSeconds(1f), real));
        probe.StartTask(WaitThenMark(Wait.Seconds(1f), game));
        host.Step(59);
        Assert.Equal(["before"], real);
        host.Step();
        Assert.Equal(["before", "after"], real);

        host.RunFor(10f);
        Assert.Equal(["before"], game);
    }

    [Fact]
    public void WaitUntil_ResumesInTheFrameTheConditionHolds()
    {
        var (host, probe, _) = Make();
        using var __ = host;
        var open = false;
        var marks = new List<string>();

        probe.StartTask(WaitThenMark(Wait.Until(() => open), marks));
        host.Step(5);
        Assert.Equal(["before"], marks);
        // The condition reads this captured variable again in each frame, so the very next step
        // lets the task go on.
        open = true;
        host.Step();
        Assert.Equal(["before", "after"], marks);
    }

    [Fact]
    public void WaitForTask_ResumesOnceTheOtherTaskEnds()
    {
        var (host, probe, journal) = Make();
        using var __ = host;
        var marks = new List<string>();

        var inner = probe.StartTask(probe.Counting(3));
        probe.StartTask(WaitThenMark(Wait.For(inner), marks));
        // Counting(3) writes its last number in the second of these steps and ends in the third,
        // so the waiting task must still be held here.
        host.Step(2);
        Assert.Equal(["before"], marks);
        // Two steps leave room for the inner task to end and the waiting one to resume, without
        // fixing whether both happen in one frame.
        host.Step(2);

        Assert.False(inner.IsRunning);
        Assert.Equal(["before", "after"], marks);
        Assert.Contains("p:task:end", journal.Lines);
    }

    [Fact]
    public void WaitForSceneLoad_ResumesWhenTheSceneIsActivated()
    {
        var (host, probe, _) = Make();
        using var __ = host;
        // Without this the load would destroy the probe's object, and the waiting task with it.
        host.World.KeepAcrossLoads(probe.Owner);
        host.World.Scenes.Register("Arena", Slices);
        var marks = new List<string>();

        var load = host.World.Scenes.LoadAsync("Arena");
        probe.StartTask(WaitThenMark(Wait.For(load), marks));
        host.RunUntil(() => load.IsDone, 1f);
        Assert.Equal("Arena", host.World.ActiveSceneName);
        // Gives the task one more frame after the load is done, so the test doesn't depend on
        // which of the two is handled first.
        host.Step();

        Assert.Equal(["before", "after"], marks);

        static IEnumerable<float> Slices(Scene scene)
        {
            yield return 0.5f;
            yield return 1f;
        }
    }

    [Fact]
    public void Task_StopsWhenItsObjectIsDeactivatedAndDoesNotResumeWhenShownAgain()
    {
        var (host, probe, journal) = Make();
        using var __ = host;
        var task = probe.StartTask(probe.Counting(100));
        host.Step();
        journal.Take();

        probe.Owner.SetActive(false);
        // Read before any step, so deactivation must end the task at once.
        Assert.False(task.IsRunning);
        probe.Owner.SetActive(true);
        host.Step(3);

        // The probe does write enabled and frame lines again, so only the task lines are looked
        // for.
        Assert.DoesNotContain(journal.Lines, l => l.StartsWith("p:task", StringComparison.Ordinal));
    }

    [Fact]
    public void Task_StopsWhenAnAncestorIsDeactivated()
    {
        var (host, _, _) = Make();
        using var __ = host;
        var parent = host.World.CreateObject("parent");
        var journal = new Journal();
        var probe = host.World.CreateObject("child", parent).Add<Probe>(p => p.Journal = journal);
        var task = probe.StartTask(probe.Counting(100));

        // The child's own active flag is untouched; it is inactive only through its parent, and
        // that must be enough to end the task.
        parent.SetActive(false);

        Assert.False(task.IsRunning);
    }

    [Fact]
    public void Task_KeepsRunningWhenOnlyTheBehaviourIsDisabled()
    {
        var (host, probe, journal) = Make();
        using var __ = host;
        var task = probe.StartTask(probe.Counting(3));

        probe.Enabled = false;
        host.Step(3);

        Assert.False(task.IsRunning);
        // No frame lines appear because a disabled behaviour gets no frame step, yet its task runs
        // to the end: tasks depend on the object being active, not on the behaviour being enabled.
        Assert.Equal(["p:task:0", "p:disabled", "p:task:1", "p:task:2", "p:task:end"], journal.Take());
    }

    [Fact]
    public void Task_StopsWhenItsObjectIsDestroyed()
    {
        var (host, probe, journal) = Make();
        using var __ = host;
        var task = probe.StartTask(probe.Counting(100));

        probe.Owner.Destroy();
        host.Step();
        Assert.False(task.IsRunning);
        // Clears the lines written while the object was being destroyed, so the next check sees
        // only what comes later.
        journal.Take();
        host.Step(2);

        Assert.Empty(journal.Lines);
        // The ended task must also be gone from the world's list, not just marked as stopped.
        Assert.Equal(0, host.World.Tasks.Count);
    }

    [Fact]
    public void StopTaskAndStopAllTasks_EndOnlyTheirTasks()
    {
        var (host, probe, _) = Make();
        using var __ = host;
        var otherJournal = new Journal();
        var other = host.World.CreateObject("other").Add<Probe>(p => p.Journal = otherJournal);
        var first = probe.StartTask(probe.Counting(100));
        var second = probe.StartTask(probe.Counting(100));
        var foreign = other.StartTask(other.Counting(100));

        // Ends this one task; second belongs to the same probe and must go on.
        probe.StopTask(first);
        Assert.False(first.IsRunning);
        Assert.True(second.IsRunning);

        // Reaches the tasks of this probe only. The one started by the other probe runs on and is
        // the single task still counted after the step.
        probe.StopAllTasks();
        host.Step();
        Assert.False(second.IsRunning);
        Assert.True(foreign.IsRunning);
        Assert.Equal(1, host.World.Tasks.Count);
    }

    [Fact]
    public void StartTask_OnInactiveObject_Throws()
    {
        var (host, probe, _) = Make();
        using var __ = host;
        probe.Owner.SetActive(false);

        // Calling Counting only makes the iterator and runs none of its body, so the exception
        // comes from StartTask.
        Assert.Throws<InvalidOperationException>(() => probe.StartTask(probe.Counting(1)));
    }

    [Fact]
    public void Task_ThatThrows_IsLoggedAndEndedWhenErrorsAreNotThrown()
    {
        var (host, probe, _) = Make();
        using var __ = host;
        host.World.ThrowOnBehaviourError = false;

        var task = probe.StartTask(Failing());
        // The first step after the start already resumes the task into its throw; with errors
        // logged, neither step throws and the task counts as ended.
        host.Step(2);

        Assert.False(task.IsRunning);
        Assert.Contains(host.World.Log.Lines, l => l.Text.Contains("late failure", StringComparison.Ordinal));

        static IEnumerable<Wait?> Failing()
        {
            yield return null;
            throw new InvalidOperationException("late failure");
        }
    }
}
