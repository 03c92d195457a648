/*
 * Pins down the order in which a behaviour receives its calls, from created to destroyed, as
 * objects are shown, hidden, moved and destroyed. AddProbe attaches a Probe that writes each call
 * to a Journal as label and call name, and tests hook into single calls through its callbacks.
 * Calls caused by showing, hiding or adding come at once, while started, physics and frame need a
 * host step and destruction waits for the end of a frame. Tests often take the journal between
 * steps, so that a list covers one stretch only.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Hosts;

namespace Ironvale.Engine.Tests.Core;

public sealed class LifecycleTests
{
    // One physics step per frame keeps the recorded order easy to read.
    private static HeadlessHost Host() => new(frameStep: 0.02f);

    /// <summary>
    /// The callback runs before the behaviour is created, so journal and label are in place for its
    /// first line. The extra configuration comes last and can therefore switch the probe off or set
    /// hooks that act during creation.
    /// </summary>
    private static Probe AddProbe(SceneObject obj, Journal journal, string label, Action<Probe>? configure = null) =>
        obj.Add<Probe>(p =>
        {
            p.Journal = journal;
            p.Label = label;
            configure?.Invoke(p);
        });

    /// <summary>
    /// Walks one object through its whole life and compares complete lists, so an extra call fails
    /// as surely as a missing one.
    /// </summary>
    [Fact]
    public void Lifecycle_ActiveObject_RunsCallsInOrderAndDestroysAtEndOfFrame()
    {
        using var host = Host();
        var journal = new Journal();
        var obj = host.World.CreateObject("thing");
        AddProbe(obj, journal, "p", p =>
        {
            p.WhenStarted = s =>
            {
                s.StartTask(s.Counting(2));
                s.Invoke(nameof(Probe.Ping), 0f);
            };
        });

        Assert.Equal(["p:created", "p:enabled"], journal.Take());

        host.Step();
        // The task writes its first line while it is being started, ahead of physics. The ping has
        // no delay but still waits until after the frame call.
        Assert.Equal(["p:started", "p:task:0", "p:physics", "p:frame", "p:ping"], journal.Take());

        host.Step();
        // From the second frame on, the task resumes after the frame call.
        Assert.Equal(["p:physics", "p:frame", "p:task:1"], journal.Take());

        obj.Destroy();
        // Destroy only marks the object: until the next step it can still be found by name, and it
        // gets one more full frame.
        Assert.False(obj.IsDestroyed);
        Assert.Same(obj, host.World.FindObject("thing"));

        host.Step();
        // The disabled and destroyed calls come last, after the task has had its turn in that
        // frame.
        Assert.Equal(["p:physics", "p:frame", "p:task:end", "p:disabled", "p:destroyed"], journal.Take());
        Assert.True(obj.IsDestroyed);
        Assert.Null(host.World.FindObject("thing"));
        Assert.DoesNotContain(obj, host.World.ActiveScene.Roots);

        // Further frames show that nothing of the object is still being called.
        host.Step(3);
        Assert.Empty(journal.Lines);
    }

    [Fact]
    public void Lifecycle_ObjectStartingHidden_IsCreatedWhenFirstShownAndOnlyOnce()
    {
        using var host = Host();
        var journal = new Journal();
        var obj = host.World.CreateObject("hidden", active: false);
        AddProbe(obj, journal, "h");

        host.Step(3);
        Assert.Empty(journal.Lines);

        obj.SetActive(true);
        Assert.Equal(["h:created", "h:enabled"], journal.Take());
        host.Step();
        Assert.Equal(["h:started", "h:physics", "h:frame"], journal.Take());

        obj.SetActive(false);
        Assert.Equal(["h:disabled"], journal.Take());
        host.Step(2);
        Assert.Empty(journal.Lines);

        obj.SetActive(true);
        host.Step();
        // Showing it again brings enabled but neither created nor started, since those two belong
        // to the first time.
        Assert.Equal(["h:enabled", "h:physics", "h:frame"], journal.Take());
    }

    /// <summary>
    /// An object that was never shown has had no created call, so it gets no destroyed call to
    /// match, although it does count as destroyed.
    /// </summary>
    [Fact]
    public void Lifecycle_HiddenObjectDestroyedBeforeShown_IsNeverCreatedNorDestroyed()
    {
        using var host = Host();
        var journal = new Journal();
        var obj = host.World.CreateObject("hidden", active: false);
        AddProbe(obj, journal, "h");

        obj.Destroy();
        host.Step();

        Assert.True(obj.IsDestroyed);
        Assert.Empty(journal.Lines);
    }

    [Fact]
    public void Enabled_Toggled_CallsDisabledAndEnabledAndSkipsFramesWhileOff()
    {
        using var host = Host();
        var journal = new Journal();
        var probe = AddProbe(host.World.CreateObject("thing"), journal, "p");
        host.Step();
        journal.Take();

        probe.Enabled = false;
        // Setting the same value again is no change, so just one disabled line is expected.
        probe.Enabled = false;
        Assert.Equal(["p:disabled"], journal.Take());
        Assert.False(probe.IsActiveAndEnabled);
        host.Step(2);
        Assert.Empty(journal.Lines);

        probe.Enabled = true;
        host.Step();
        Assert.Equal(["p:enabled", "p:physics", "p:frame"], journal.Take());
    }

    /// <summary>
    /// Created depends on the object being active and not on the behaviour being enabled; enabled
    /// and started wait for the switch.
    /// </summary>
    [Fact]
    public void Enabled_FalseBeforeAttach_CreatesWithoutEnablingAndStartsOnlyOnceEnabled()
    {
        using var host = Host();
        var journal = new Journal();
        var probe = AddProbe(host.World.CreateObject("thing"), journal, "p", p => p.Enabled = false);

        host.Step(2);
        Assert.Equal(["p:created"], journal.Take());

        probe.Enabled = true;
        host.Step();
        Assert.Equal(["p:enabled", "p:started", "p:physics", "p:frame"], journal.Take());
    }

    /// <summary>
    /// The behaviour is still enabled when creation begins, so the flag has to be read again after
    /// the created call and before enabled would be sent.
    /// </summary>
    [Fact]
    public void Enabled_SwitchedOffInsideCreated_NeverCallsEnabledOrDisabled()
    {
        using var host = Host();
        var journal = new Journal();
        var probe = AddProbe(host.World.CreateObject("thing"), journal, "p", p => p.WhenCreated = s => s.Enabled = false);

        host.Step();
        Assert.Equal(["p:created"], journal.Take());

        probe.Enabled = true;
        host.Step();
        Assert.Equal(["p:enabled", "p:started", "p:physics", "p:frame"], journal.Take());
    }

    [Fact]
    public void SetActive_OnParent_DisablesAndReenablesActiveChildrenButNotHiddenOnes()
    {
        using var host = Host();
        var journal = new Journal();
        var parent = host.World.CreateObject("parent");
        var child = host.World.CreateObject("child", parent);
        var hidden = host.World.CreateObject("hidden", parent, active: false);
        AddProbe(parent, journal, "P");
        // A task of 100 rounds is sure to be still running when the parent is hidden, which makes
        // it possible to see what becomes of it.
        AddProbe(child, journal, "C", p => p.WhenStarted = s => s.StartTask(s.Counting(100)));
        AddProbe(hidden, journal, "H");
        host.Step();
        journal.Take();

        parent.SetActive(false);
        // The parent's calls come before the child's. The hidden child is missing, because it was
        // not active before.
        Assert.Equal(["P:disabled", "C:disabled"], journal.Take());
        // Hiding the parent leaves the child's own flag alone, and that is how it comes back
        // together with the parent.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        host.Step(2);
        Assert.Empty(journal.Lines);

        parent.SetActive(true);
        host.Step();
        // The exact list has no task line: the task was dropped when the child was hidden and does
        // not resume.
        Assert.Equal(["enabled", "physics", "frame"], journal.Of("C"));
        Assert.Empty(journal.Of("H"));

        // Its own flag kept it hidden even while the parent was shown; now it goes through the
        // whole first-time sequence.
        hidden.SetActive(true);
        host.Step();
        Assert.Equal(["created", "enabled", "started", "physics", "frame"], journal.Of("H"));
    }

    /// <summary>
    /// Moving an object can change its activity without a change to its own flag. It also leaves
    /// the scene's roots while it has a parent and returns to them afterwards.
    /// </summary>
    [Fact]
    public void SetParent_UnderHiddenParentAndBack_DisablesThenEnables()
    {
        using var host = Host();
        var journal = new Journal();
        var shelf = host.World.CreateObject("shelf", active: false);
        var item = host.World.CreateObject("item");
        AddProbe(item, journal, "i");
        journal.Take();

        item.Transform.SetParent(shelf.Transform);
        Assert.Equal(["i:disabled"], journal.Take());
        Assert.DoesNotContain(item, host.World.ActiveScene.Roots);

        item.Transform.SetParent(null);
        Assert.Equal(["i:enabled"], journal.Take());
        Assert.Contains(item, host.World.ActiveScene.Roots);
    }

    [Fact]
    public void Destroy_Parent_DestroysCreatedChildrenAtEndOfFrameOnly()
    {
        using var host = Host();
        var journal = new Journal();
        var parent = host.World.CreateObject("parent");
        var child = host.World.CreateObject("child", parent);
        var hidden = host.World.CreateObject("hidden", parent, active: false);
        // The object destroys itself from inside its second frame call, so the end of frame
        // handling is tested with a request made in the middle of that frame.
        AddProbe(parent, journal, "P", p => p.EachFrame = (s, n) =>
        {
            if (n == 2)
                s.Owner.Destroy();
        });
        AddProbe(child, journal, "C");
        AddProbe(hidden, journal, "H");
        host.Step();
        journal.Take();

        host.Step();

        Assert.Equal(["physics", "frame", "disabled", "destroyed"], journal.Of("P"));
        // The child still gets its full share of the frame in which its parent was destroyed.
        Assert.Equal(["physics", "frame", "disabled", "destroyed"], journal.Of("C"));
        // The hidden child goes with the tree but was never created, so it writes nothing.
        Assert.Empty(journal.Of("H"));
        Assert.True(child.IsDestroyed);
        Assert.True(hidden.IsDestroyed);
        Assert.False(child.ActiveInHierarchy);
    }

    [Fact]
    public void Destroy_Child_DetachesItFromItsParent()
    {
        using var host = Host();
        var parent = host.World.CreateObject("parent");
        var child = host.World.CreateObject("child", parent);

        child.Destroy();
        // The link to the parent lasts as long as the child does, which is until the end of the
        // next frame.
        Assert.Single(parent.Transform.Children);
        host.Step();

        Assert.Empty(parent.Transform.Children);
        Assert.False(parent.IsDestroyed);
    }

    [Fact]
    public void Destroy_WithDelay_WaitsForGameTime()
    {
        using var host = Host();
        var obj = host.World.CreateObject("thing");
        obj.Destroy(0.5f);

        // 0.48 seconds are 24 frames, just short of the delay; two more reach 0.52, which leaves a
        // frame of slack for rounding.
        host.RunFor(0.48f);
        Assert.False(obj.IsDestroyed);
        host.Step(2);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Add_DuringAnotherFrame_IsCreatedAtOnceAndStartedBeforeItsFirstFrame()
    {
        using var host = Host();
        var journal = new Journal();
        AddProbe(host.World.CreateObject("host"), journal, "A", p => p.EachFrame = (s, n) =>
        {
            // Limits the adding to the second frame; without the condition each frame would add
            // another B.
            if (n == 2)
                AddProbe(s.Owner, journal, "B");
        });
        host.Step();
        journal.Take();

        host.Step();
        // B is created and enabled within A's frame call but gets no frame of its own yet, since
        // it has not been started.
        Assert.Equal(["A:physics", "A:frame", "B:created", "B:enabled"], journal.Take());

        host.Step();
        Assert.Equal(["started", "physics", "frame"], journal.Of("B"));
    }

    [Fact]
    public void Add_DuringPhysicsStep_IsStartedBeforeTheFrameStepOfTheSameFrame()
    {
        using var host = Host();
        var journal = new Journal();
        // The physics hook runs on every step, so this flag keeps it to a single B.
        var added = false;
        AddProbe(host.World.CreateObject("host"), journal, "A", p => p.EachPhysicsStep = s =>
        {
            if (!added)
                AddProbe(s.Owner, journal, "B");
            added = true;
        });

        host.Step();

        // B has no physics line, because the frame's one physics step was already under way.
        // Started still comes ahead of the frame call, so new behaviours are started between the
        // two as well.
        Assert.Equal(["created", "enabled", "started", "frame"], journal.Of("B"));
    }

    [Fact]
    public void Add_ToDestroyedObject_Throws()
    {
        using var host = Host();
        var obj = host.World.CreateObject("thing");
        obj.Destroy();
        host.Step();

        Assert.Throws<InvalidOperationException>(() => obj.Add<Probe>());
    }

    [Fact]
    public void BehaviourError_WhenNotThrowing_IsLoggedAndTheFrameGoesOn()
    {
        using var host = Host();
        // With this off, an exception from a behaviour goes to the log instead of reaching the
        // caller of Step.
        host.World.ThrowOnBehaviourError = false;
        var journal = new Journal();
        AddProbe(host.World.CreateObject("bad"), journal, "bad", p => p.EachFrame = (_, _) => throw new InvalidOperationException("boom"));
        AddProbe(host.World.CreateObject("good"), journal, "good");

        host.Step(2);

        // The bad probe throws in both frames, and the good one must still get its frame call each
        // time.
        Assert.Equal(2, journal.Of("good").Count(l => l == "frame"));
        Assert.Contains(host.World.Log.Lines, l => l.Level == Engine.Core.LogLevel.Error && l.Text.Contains("boom", StringComparison.Ordinal));
    }
}
