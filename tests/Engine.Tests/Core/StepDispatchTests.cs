/*
 * Checks which behaviours a step reaches, in what order, and what happens when one of them throws.
 * The small behaviour types override different sets of step methods and write to a journal; Add
 * picks one by a word, so theories can name it in their data. Host makes each frame hold one
 * physics step, which lets the tests compare whole journals. Within a frame the expected order is
 * starts, then physics, then frames, and Take empties the journal between steps so that each
 * comparison covers only what came since.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Hosts;

namespace Ironvale.Engine.Tests.Core;

/// <summary>Behaviours that override only some of the per-step methods, for the dispatch tests.</summary>
internal class FrameOnly : Behaviour
{
    public Journal Journal = new();
    public string Label = "f";

    protected internal override void OnStarted() => Journal.Add($"{Label}:started");

    protected internal override void OnFrame() => Journal.Add($"{Label}:frame");
}

internal sealed class PhysicsOnly : Behaviour
{
    public Journal Journal = new();
    public string Label = "p";

    protected internal override void OnStarted() => Journal.Add($"{Label}:started");

    protected internal override void OnPhysicsStep() => Journal.Add($"{Label}:physics");
}

/// <summary>Inherits its frame step from its base and adds a physics step.</summary>
internal sealed class DerivedBoth : FrameOnly
{
    /// <summary>
    /// Only this method is declared here, so the dispatch must also count the inherited OnFrame as
    /// overridden; looking at the type's own methods alone would lose its frame step.
    /// </summary>
    protected internal override void OnPhysicsStep() => Journal.Add($"{Label}:physics");
}

/// <summary>Overrides neither step; it is still started.</summary>
internal sealed class NoSteps : Behaviour
{
    public Journal Journal = new();
    public string Label = "n";

    /// <summary>
    /// Being in neither step list must not keep a behaviour from its start.
    /// </summary>
    protected internal override void OnStarted() => Journal.Add($"{Label}:started");
}

public sealed class StepDispatchTests
{
    // One physics step per frame keeps the journals easy to read.
    private static HeadlessHost Host() => new(frameStep: 0.02f);

    /// <summary>
    /// Maps a word to a behaviour type and sets its journal and label in the callback, before any
    /// step can write to them. Any word without a case of its own, such as "none", gives NoSteps.
    /// </summary>
    private static void Add(SceneObject obj, string kind, Journal journal, string label)
    {
        switch (kind)
        {
            case "frame":
                obj.Add<FrameOnly>(b => (b.Journal, b.Label) = (journal, label));
                break;
            case "physics":
                obj.Add<PhysicsOnly>(b => (b.Journal, b.Label) = (journal, label));
                break;
            case "derived":
                obj.Add<DerivedBoth>(b => (b.Journal, b.Label) = (journal, label));
                break;
            default:
                obj.Add<NoSteps>(b => (b.Journal, b.Label) = (journal, label));
                break;
        }
    }

    /// <summary>
    /// The first array is the frame in which the behaviour starts, the second the frame after. For
    /// "derived" that is started, physics, frame and then physics, frame, which shows that the
    /// start happens once and comes before both steps.
    /// </summary>
    [Theory]
    [InlineData("frame", new[] { "x:started", "x:frame" }, new[] { "x:frame" })]
    [InlineData("physics", new[] { "x:started", "x:physics" }, new[] { "x:physics" })]
    [InlineData("derived", new[] { "x:started", "x:physics", "x:frame" }, new[] { "x:physics", "x:frame" })]
    [InlineData("none", new[] { "x:started" }, new string[0])]
    public void Step_ReachesABehaviourInEveryStepItsTypeOverridesAndNoOther(string kind, string[] firstFrame, string[] nextFrame)
    {
        using var host = Host();
        var journal = new Journal();
        Add(host.World.CreateObject("thing"), kind, journal, "x");

        host.Step();
        Assert.Equal(firstFrame, journal.Take());
        host.Step();
        Assert.Equal(nextFrame, journal.Take());
    }

    [Fact]
    public void Step_MixedTypes_KeepsActivationOrderWithinEachStep()
    {
        using var host = Host();
        var journal = new Journal();
        var obj = host.World.CreateObject("thing");
        Add(obj, "frame", journal, "a");
        Add(obj, "physics", journal, "b");
        Add(obj, "derived", journal, "c");
        Add(obj, "none", journal, "d");
        Add(obj, "frame", journal, "e");

        host.Step();
        // The steps run as passes over all behaviours, not behaviour by behaviour: five starts,
        // then physics for b and c, then frames for a, c and e. Each pass keeps the order of
        // adding and leaves out the types without that step; d appears only among the starts.
        Assert.Equal(["a:started", "b:started", "c:started", "d:started", "e:started", "b:physics", "c:physics", "a:frame", "c:frame", "e:frame"], journal.Take());
    }

    [Fact]
    public void Step_ObjectHiddenAndShownAgain_KeepsItsPlaceOnlyWhenShownInTheSameFrame()
    {
        using var host = Host();
        var journal = new Journal();
        var objects = new[] { "a", "b", "c" }.Select(n =>
        {
            var o = host.World.CreateObject(n);
            Add(o, "derived", journal, n);
            return o;
        }).ToArray();
        host.Step();
        // Drops the lines of the first frame, whose starts would otherwise show up in the
        // comparisons below.
        journal.Take();

        // Hidden and shown with no step in between, so b keeps its place between a and c.
        objects[1].SetActive(false);
        objects[1].SetActive(true);
        host.Step();
        Assert.Equal(["a:physics", "b:physics", "c:physics", "a:frame", "b:frame", "c:frame"], journal.Take());

        // Here a step runs while b is hidden. That costs it its place, and once shown again it
        // comes after c in both passes.
        objects[1].SetActive(false);
        host.Step();
        Assert.Equal(["a:physics", "c:physics", "a:frame", "c:frame"], journal.Take());

        objects[1].SetActive(true);
        host.Step();
        Assert.Equal(["a:physics", "c:physics", "b:physics", "a:frame", "c:frame", "b:frame"], journal.Take());
    }

    [Fact]
    public void Step_BehaviourDisabledBeforeItsStart_IsStartedOnlyOnceEnabledAndThenStepped()
    {
        using var host = Host();
        var journal = new Journal();
        // Enabled is switched off inside the callback, so the behaviour is never enabled before
        // the first step.
        var b = host.World.CreateObject("thing").Add<DerivedBoth>(b => (b.Journal, b.Label, b.Enabled) = (journal, "x", false));

        host.Step(2);
        Assert.Empty(journal.Take());

        b.Enabled = true;
        host.Step();
        // The start was put off, not lost: the first step after enabling starts it and goes on to
        // its physics and frame in the same step.
        Assert.Equal(["x:started", "x:physics", "x:frame"], journal.Take());
    }

    /// <summary>
    /// Each row makes the bad probe fail in another place, and the message "boom" is the same in
    /// all of them, so one set of checks serves every row. The bad object is added before the good
    /// one, so an error that cut a pass short would cost the good one its steps.
    /// </summary>
    [Theory]
    [InlineData("started")]
    [InlineData("physics")]
    [InlineData("frame")]
    [InlineData("task")]
    [InlineData("delayed")]
    public void BehaviourError_InAnyStep_IsLoggedAndTheOthersGoOn(string where)
    {
        using var host = Host();
        // With this off, errors go to the log; the next test leaves it alone and gets the
        // exception out of Step.
        host.World.ThrowOnBehaviourError = false;
        var journal = new Journal();
        var bad = host.World.CreateObject("bad");
        bad.Add<Probe>(p =>
        {
            p.Journal = journal;
            p.Label = "bad";
            switch (where)
            {
                case "started":
                    p.WhenStarted = _ => throw new InvalidOperationException("boom");
                    break;
                case "physics":
                    p.EachPhysicsStep = _ => throw new InvalidOperationException("boom");
                    break;
                case "frame":
                    p.EachFrame = (_, _) => throw new InvalidOperationException("boom");
                    break;
                case "task":
                    p.WhenStarted = s => s.StartTask(Failing());
                    break;
                default:
                    // Covers the "delayed" row: Explode is called by name after a delay of zero,
                    // so it fails inside the handling of delayed calls.
                    p.WhenStarted = s => s.Invoke(nameof(Probe.Explode), 0f);
                    break;
            }
        });
        var good = host.World.CreateObject("good");
        Add(good, "derived", journal, "good");

        host.Step(3);

        // Three frames with one physics step each must give the good object exactly three of both.
        Assert.Equal(3, journal.Of("good").Count(l => l == "frame"));
        Assert.Equal(3, journal.Of("good").Count(l => l == "physics"));
        Assert.Contains(host.World.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("boom", StringComparison.Ordinal));
        // The log must also name the culprit by behaviour type and object.
        Assert.Contains(host.World.Log.Lines, l => l.Text.Contains("Probe on 'bad'", StringComparison.Ordinal));

        // Waits once before throwing, so the error comes when the task is resumed and not within
        // the StartTask call.
        static IEnumerable<Wait?> Failing()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }

    [Theory]
    [InlineData("physics")]
    [InlineData("frame")]
    public void BehaviourError_WhenThrowing_ReachesTheCaller(string where)
    {
        using var host = Host();
        host.World.CreateObject("bad").Add<Probe>(p =>
        {
            if (where == "physics")
                p.EachPhysicsStep = _ => throw new InvalidOperationException("boom");
            else
                p.EachFrame = (_, _) => throw new InvalidOperationException("boom");
        });

        // Assert.Throws wants this exact type, so the exception must arrive as thrown, not wrapped
        // in another one.
        var error = Assert.Throws<InvalidOperationException>(() => host.Step());
        Assert.Equal("boom", error.Message);
    }
}
