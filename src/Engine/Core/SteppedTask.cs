/*
 * Runs iterator routines in slices spread over frames. TaskRunner.Start runs the first slice at
 * once, and each Resume then steps the tasks whose frame has come. A step asks the current Wait
 * whether it is over, advances the routine and begins the Wait it yields. Stopped and finished
 * tasks are only marked, and Resume takes them off the list at its end.
 */
namespace Ironvale.Engine.Core;

/// <summary>What a stepped task waits for before its next step. A task that yields null waits one frame.</summary>
public abstract class Wait
{
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds, realTime: false);
    public static Wait RealSeconds(float seconds) => new WaitSeconds(seconds, realTime: true);
    /// <summary>
    /// One instance can serve all tasks because it holds no state.
    /// </summary>
    public static Wait NextFrame { get; } = new WaitFrame();
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);
    public static Wait For(SceneLoad load) => new WaitUntil(() => load.IsDone);
    public static Wait For(SteppedTask task) => new WaitUntil(() => !task.IsRunning);

    internal abstract void Begin(World world);
    internal abstract bool IsOver(World world);
}

internal sealed class WaitFrame : Wait
{
    internal override void Begin(World world) { }
    /// <summary>
    /// The pause of one frame comes from ResumeNotBeforeFrame, not from here.
    /// </summary>
    internal override bool IsOver(World world) => true;
}

internal sealed class WaitSeconds(float seconds, bool realTime) : Wait
{
    // Each yield creates its own wait, so the end time can live on the instance.
    private double endsAt;

    internal override void Begin(World world) => endsAt = Clock(world) + seconds;
    /// <summary>
    /// The tolerance keeps rounding in the clock from costing an extra frame.
    /// </summary>
    internal override bool IsOver(World world) => Clock(world) >= endsAt - 1e-9;
    private double Clock(World world) => realTime ? world.Time.RealTime : world.Time.Time;
}

/// <summary>
/// The condition is tested at each step until it holds, and first in a later frame than the yield.
/// </summary>
internal sealed class WaitUntil(Func<bool> condition) : Wait
{
    internal override void Begin(World world) { }
    internal override bool IsOver(World world) => condition();
}

/// <summary>A routine of a behaviour that runs over several frames.</summary>
public sealed class SteppedTask
{
    private readonly IEnumerator<Wait?> routine;
    private Wait? waiting;

    internal SteppedTask(Behaviour owner, IEnumerator<Wait?> routine, string name)
    {
        Owner = owner;
        this.routine = routine;
        Name = name;
    }

    public Behaviour Owner { get; }
    public string Name { get; }
    public bool IsRunning { get; private set; } = true;
    internal long ResumeNotBeforeFrame { get; set; }

    public void Stop()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        // Disposing the iterator runs the finally blocks that enclose its current yield.
        routine.Dispose();
    }

    /// <summary>Runs the routine up to its next wait; returns false when it has finished.</summary>
    internal void Step(World world)
    {
        if (!IsRunning)
            return;
        if (waiting is not null && !waiting.IsOver(world))
            return;
        bool more;
        try
        {
            more = routine.MoveNext();
        }
        catch
        {
            // Marked as ended before the exception travels on, so that Resume drops the task and
            // does not step it again.
            IsRunning = false;
            throw;
        }
        if (!more)
        {
            IsRunning = false;
            return;
        }
        waiting = routine.Current ?? Wait.NextFrame;
        waiting.Begin(world);
        // A step in frame 10 allows the next from frame 11 on, even when the wait is over at once.
        // This also keeps a task started earlier in the frame from running twice in it.
        ResumeNotBeforeFrame = world.Time.FrameCount + 1;
    }
}

/// <summary>All running stepped tasks of a world, resumed once per frame after the behaviours' frame step.</summary>
public sealed class TaskRunner
{
    private readonly World world;
    private readonly List<SteppedTask> tasks = [];
    private readonly List<SteppedTask> buffer = [];

    internal TaskRunner(World world) => this.world = world;

    public int Count => tasks.Count;

    internal SteppedTask Start(Behaviour owner, IEnumerator<Wait?> routine, string name)
    {
        if (!owner.Owner.ActiveInHierarchy)
            throw new InvalidOperationException($"Task '{name}' cannot start: '{owner.Owner.Name}' is not active.");
        var task = new SteppedTask(owner, routine, name);
        // Listed before its first step, so that StopAll called from within that step finds it.
        tasks.Add(task);
        task.Step(world);
        return task;
    }

    /// <summary>
    /// Leaves the list itself untouched, so it can be called while tasks are being resumed.
    /// </summary>
    internal void StopAll(Behaviour owner)
    {
        foreach (var t in tasks)
        {
            if (t.Owner == owner)
                t.Stop();
        }
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var t in tasks)
        {
            if (t.Owner.Owner == obj)
                t.Stop();
        }
    }

    internal void Resume()
    {
        if (tasks.Count == 0)
            return;
        // Works on a copy because a step may start tasks, which adds to the list.
        buffer.Clear();
        buffer.AddRange(tasks);
        foreach (var t in buffer)
        {
            // IsRunning is tested again here since an earlier task in this pass may have stopped
            // this one.
            if (t.IsRunning && t.ResumeNotBeforeFrame <= world.Time.FrameCount)
                world.Guard(t.Owner, (t, world), static (_, s) => s.t.Step(s.world));
        }
        buffer.Clear();
        tasks.RemoveAll(static t => !t.IsRunning);
    }
}
