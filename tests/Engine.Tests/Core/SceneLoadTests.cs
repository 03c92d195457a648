/*
 * Checks scene loading: building a registered scene over frames, switching to it, and what becomes
 * of the objects of the scene before. Builders are registered by name and run by LoadAsync or by
 * the host's LoadScene; BuildInSlices is the usual one, adding one probe per slice. The probes
 * write their lifecycle calls to a journal, so a test can tell an object that was merely built
 * from one that was activated, and one that was kept from one that was destroyed.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Hosts;

namespace Ironvale.Engine.Tests.Core;

public sealed class SceneLoadTests
{
    /// <summary>
    /// Creates one object per slice and yields the share done: four slices give 0.25, 0.5, 0.75 and
    /// 1. As an iterator it runs only as far as the loader pulls it, which is what spreads the work
    /// over frames.
    /// </summary>
    private static IEnumerable<float> BuildInSlices(Scene scene, Journal journal, string label, int slices)
    {
        for (var i = 1; i <= slices; i++)
        {
            var obj = scene.Create($"{label}{i}");
            // The callback reads the loop variable when it runs, so the labels match the object
            // names only because Add calls it within the same slice.
            obj.Add<Probe>(p =>
            {
                p.Journal = journal;
                p.Label = $"{label}{i}";
                p.RecordPhysics = false;
            });
            yield return i / (float)slices;
        }
    }

    [Fact]
    public void LoadAsync_BuildsOverSeveralFramesWithProgressUpToNineTenthsThenActivates()
    {
        using var host = new HeadlessHost();
        var journal = new Journal();
        host.World.Scenes.Register("Arena", s => BuildInSlices(s, journal, "a", 4));

        var load = host.World.Scenes.LoadAsync("Arena");
        Assert.Equal(0f, load.Progress);
        var seen = new List<float>();
        while (!load.IsDone)
        {
            Assert.NotEqual("Arena", host.World.ActiveSceneName);
            // An empty journal during the build shows that the probes already added to the new
            // scene get no lifecycle call before activation.
            Assert.Empty(journal.Lines);
            host.Step();
            seen.Add(load.Progress);
            // Makes a stuck load fail the test instead of looping forever.
            Assert.True(seen.Count < 20, "the load never finished");
        }

        // The builder's share is scaled by 0.9, so 0.25 reads as 0.225 and 1 as 0.9. One more
        // frame stays at 0.9 before activation brings 1. Rounding keeps float noise out of the
        // comparison.
        Assert.Equal([0.225f, 0.45f, 0.675f, 0.9f, 0.9f, 1f], seen.Select(p => MathF.Round(p, 4)));
        Assert.Equal("Arena", host.World.ActiveSceneName);
        Assert.Null(host.World.Scenes.Pending);
        // Started and frame are there without a further step, so the step that ended the load also
        // ran the first frame of the new scene.
        Assert.Equal(["created", "enabled", "started", "frame"], journal.Of("a1"));
        Assert.NotNull(host.World.FindObject("a4"));
    }

    [Fact]
    public void LoadAsync_OfAPlainBuilder_StillTakesMoreThanOneFrame()
    {
        using var host = new HeadlessHost();
        // This builder yields no progress of its own, so the loader alone must keep the load from
        // ending within a single step.
        host.World.Scenes.Register("Menu", s => s.Create("title"));

        var load = host.World.Scenes.LoadAsync("Menu");
        host.Step();
        Assert.False(load.IsDone);
        Assert.InRange(load.Progress, 0f, 0.9f);
        host.RunUntil(() => load.IsDone, 1f);

        Assert.Equal(1f, load.Progress);
        Assert.NotNull(host.World.FindObject("title"));
    }

    [Fact]
    public void Load_ReplacesTheCurrentSceneAndDestroysItsObjects()
    {
        using var host = new HeadlessHost();
        var journal = new Journal();
        host.World.Scenes.Register("One", s => BuildInSlices(s, journal, "one", 2));
        host.World.Scenes.Register("Two", s => BuildInSlices(s, journal, "two", 2));
        host.LoadScene("One");
        host.Step();
        // Held from before the switch, so that its IsDestroyed can still be read once the scene is
        // gone.
        var old = host.World.FindObject("one1")!;

        host.LoadScene("Two");

        Assert.Equal("Two", host.World.ActiveSceneName);
        Assert.True(old.IsDestroyed);
        // The single frame line comes from the one Step above; neither LoadScene call adds another
        // for this probe.
        Assert.Equal(["created", "enabled", "started", "frame", "disabled", "destroyed"], journal.Of("one1"));
        Assert.Null(host.World.FindObject("one2"));
        Assert.NotNull(host.World.FindObject("two1"));
        Assert.Equal(["two1", "two2"], host.World.ActiveScene.Roots.Select(r => r.Name));
        Assert.All(host.World.FindAll<Probe>(), p => Assert.StartsWith("two", p.Label, StringComparison.Ordinal));
        Assert.Equal(2, host.World.FindAll<Probe>().Count);
    }

    [Fact]
    public void KeepAcrossLoads_SurvivesTwoLoadsWithoutBeingCreatedOrDestroyedAgain()
    {
        using var host = new HeadlessHost();
        var journal = new Journal();
        host.World.Scenes.Register("One", s => BuildInSlices(s, journal, "one", 1));
        host.World.Scenes.Register("Two", s => BuildInSlices(s, journal, "two", 1));
        host.LoadScene("One");
        var keeper = host.World.CreateObject("keeper");
        var child = host.World.CreateObject("keeperChild", keeper);
        keeper.Add<Probe>(p =>
        {
            p.Journal = journal;
            p.Label = "k";
            p.RecordPhysics = false;
        });
        // Moves keeper, and its child with it, to the persistent scene; without this the next load
        // would destroy both.
        host.World.KeepAcrossLoads(keeper);
        var ticks = keeper.Get<Probe>()!;
        // Writes task:0 at once and one more line per step, so the three steps below reach task:3
        // only if the task lives through both loads.
        ticks.StartTask(ticks.Counting(1000));
        host.Step();

        host.LoadScene("Two");
        host.Step();
        host.LoadScene("One");
        host.Step();

        Assert.False(keeper.IsDestroyed);
        Assert.False(child.IsDestroyed);
        Assert.Same(host.World.PersistentScene, keeper.Scene);
        Assert.Same(keeper, host.World.FindObject("keeper"));
        var lines = journal.Of("k");
        Assert.Equal(1, lines.Count(l => l == "created"));
        Assert.Equal(1, lines.Count(l => l == "enabled"));
        Assert.DoesNotContain("destroyed", lines);
        Assert.Contains("task:3", lines);
        // The contrast to keeper: an ordinary object of the scene in between goes through its
        // whole life, with one frame for the one step it saw.
        Assert.Equal(["created", "enabled", "started", "frame", "disabled", "destroyed"], journal.Of("two1"));
    }

    [Fact]
    public void KeepAcrossLoads_OfAChild_DetachesItKeepingItsWorldPosition()
    {
        using var host = new HeadlessHost();
        host.World.Scenes.Register("Next", _ => { });
        var parent = host.World.CreateObject("parent");
        parent.Transform.LocalPosition = new(10, 0, 0);
        var child = host.World.CreateObject("child", parent);
        child.Transform.LocalPosition = new(1, 2, 3);

        // Only the child is kept, so it must leave its parent, which the load destroys. Its world
        // position of 10 + 1 = 11 along x has to survive the loss of the parent's offset.
        host.World.KeepAcrossLoads(child);
        host.LoadScene("Next");

        Assert.True(parent.IsDestroyed);
        Assert.False(child.IsDestroyed);
        Assert.Null(child.Parent);
        Assert.Equal(new System.Numerics.Vector3(11, 2, 3), child.Transform.Position);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void LoadAsync_WhileAnotherLoadIsPending_CancelsTheFirst()
    {
        using var host = new HeadlessHost();
        var journal = new Journal();
        host.World.Scenes.Register("One", s => BuildInSlices(s, journal, "one", 3));
        host.World.Scenes.Register("Two", s => BuildInSlices(s, journal, "two", 1));

        var first = host.World.Scenes.LoadAsync("One");
        // Lets the first load begin, so that the second one interrupts a build already under way.
        host.Step();
        var second = host.World.Scenes.LoadAsync("Two");
        host.RunUntil(() => second.IsDone, 1f);
        // Further frames would give a cancelled load the chance to go on; the checks below show
        // that it doesn't.
        host.Step(5);

        Assert.True(first.IsCancelled);
        Assert.False(first.IsDone);
        Assert.Equal("Two", host.World.ActiveSceneName);
        Assert.Empty(journal.Of("one1"));
        Assert.Null(host.World.FindObject("one1"));
    }

    [Fact]
    public void LoadAsync_OfAnUnknownScene_Throws()
    {
        using var host = new HeadlessHost();

        Assert.Throws<KeyNotFoundException>(() => host.World.Scenes.LoadAsync("Nowhere"));
        // The failed call must leave no pending load behind.
        Assert.Null(host.World.Scenes.Pending);
    }

    [Fact]
    public void Load_HiddenObjectOfTheScene_IsNotCreatedOnActivation()
    {
        using var host = new HeadlessHost();
        var journal = new Journal();
        host.World.Scenes.Register("Menu", s =>
        {
            var panel = s.Create("panel", active: false);
            panel.Add<Probe>(p => p.Journal = journal);
        });

        host.LoadScene("Menu");
        host.Step();
        // Neither activating the scene nor a frame creates a probe on an inactive object; creation
        // waits until the object is first shown.
        Assert.Empty(journal.Lines);

        host.World.ActiveScene.Find("panel")!.SetActive(true);
        // No step has run since the panel was shown, so there is no started line yet.
        Assert.Equal(["p:created", "p:enabled"], journal.Lines);
    }

    [Fact]
    public void SceneActivated_IsRaisedWithTheNewScene()
    {
        using var host = new HeadlessHost();
        host.World.Scenes.Register("Menu", _ => { });
        var raised = new List<string>();
        host.World.SceneActivated += s => raised.Add(s.Name);

        host.LoadScene("Menu");

        // Comparing the whole list also proves that the event came just once.
        Assert.Equal(["Menu"], raised);
        Assert.True(host.World.Scenes.Has("Menu"));
        Assert.False(host.World.Scenes.Has("Other"));
    }
}
