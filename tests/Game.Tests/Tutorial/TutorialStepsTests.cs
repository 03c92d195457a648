using Ironvale.Engine.Animation;
using Ironvale.Engine.Input;
using Ironvale.Engine.Core;
using Ironvale.Game.Kits.Soldiers;
using Ironvale.Game.Missions;
using Ironvale.Game.Scenes;
using Ironvale.Game.Tests.Support;

namespace Ironvale.Game.Tests.Tutorial;

/// <summary>The tutorial battle's steps as a player meets them: what the instructor says, and when.</summary>
public sealed class TutorialStepsTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>Each step's text, the player's act that leads to it, and the seconds from that act to the text.</summary>
    public static TheoryData<int, string, double> StepTimes => new()
    {
        { 0, "the battle opened", 12 },
        { 1, "the view turned a quarter", 4 },
        { 2, "the player walked into the marker", 0 },
        { 3, "the first shot hit the target soldier", 5 },
        { 4, "a weapon was picked on the weapon screen", 0 },
    };

    [Fact]
    public void TheSteps_ShowTheirTexts_InOrder_AtTheirDelays()
    {
        using var t = new TutorialGame();
        var times = new List<double>();
        Assert.Null(t.Dialogue);

        // The look step: 12 s after the battle opened, with the look hint.
        var causedAt = t.OpenedAt;
        Assert.Equal(causedAt, t.OpenedAt);
        var shownAt = t.UntilSays(0, 14);
        times.Add(shownAt - causedAt);
        Assert.True(t.Visible("LookHint"));
        Assert.False(t.Visible("MoveHint"));

        causedAt = t.LookAround();
        shownAt = t.UntilSays(1, 6);
        times.Add(shownAt - causedAt);
        Assert.False(t.Visible("LookHint"));
        Assert.True(t.Visible("MoveHint"));
        Assert.True(t.Shown("FireTutorialMarker"));
        // Nothing but the player sets the volume off: a second on, the move step still stands.
        t.Game.Host.RunFor(1f);
        Assert.Equal(TutorialPrompts.Keyboard[1], t.Dialogue);
        Assert.True(t.Shown("FireTutorialMarker"));

        // Walking into the marker starts the firing step at once and raises the board.
        var board = t.Game.Host.World.FindRequired<ShootingBoard>();
        Assert.False(board.Owner.Require<Animator>().Controller.Enabled);
        causedAt = t.WalkIntoTheVolume();
        shownAt = t.UntilSays(2, 1);
        times.Add(shownAt - causedAt);
        Assert.False(t.Shown("FireTutorialMarker"));
        Assert.False(t.Visible("MoveHint"));
        t.Game.Host.RunFor(1f);
        Assert.Equal(1f, board.Raised);
        // The box goes 4 s after the step, the board stays up.
        t.Game.Host.RunFor(2.9f);
        Assert.NotNull(t.Dialogue);
        t.Game.Host.RunFor(0.2f);
        Assert.Null(t.Dialogue);

        // A hit on the target soldier: it falls after 3 s, goes 2 s later, and the switch step shows 5 s after the hit.
        var dummy = t.Game.Host.World.FindRequired<DemoEnemyDummy>();
        causedAt = t.ShootTheDemoEnemy();
        t.Until(() => dummy.Fallen > 0f, 4, "the target soldier falling");
        Assert.InRange(t.Now - causedAt, 3 - Frame, 3 + (3 * Frame));
        shownAt = t.UntilSays(3, 3);
        times.Add(shownAt - causedAt);
        Assert.False(t.Shown("DemoEnemy"));
        Assert.True(t.Visible("SwitchHint"));
        Assert.False(t.Handler.btnFire[0].ActiveSelf);
        // The gate is still shut and no soldier has come.
        Assert.True(t.Shown("GateBarrier"));
        Assert.Empty(t.Game.Host.World.FindAll<SoldierBrain>());

        causedAt = t.PickAWeapon();
        shownAt = t.UntilSays(4, 1);
        times.Add(shownAt - causedAt);
        Assert.False(t.Visible("SwitchHint"));
        Assert.False(t.Shown("GateBarrier"));
        Assert.True(t.Shown("TutorialEnemies"));
        Assert.True(t.Handler.btnFire[0].ActiveSelf);

        // Five seconds later the box and the tutorial itself are gone.
        t.Game.Host.RunFor(4.9f);
        Assert.NotNull(t.Dialogue);
        t.Game.Host.RunFor(0.2f);
        Assert.Null(t.Dialogue);
        Assert.Null(t.Game.Host.World.FindFirst<TutorialHandlerScript>());

        foreach (var (step, i) in StepTimes.Select((row, i) => ((double)row[2], i)))
            Assert.True(Math.Abs(times[i] - step) <= 2 * Frame, $"step {i} ({StepTimes.ElementAt(i)[1]}) showed {times[i]:F3} s after its cause, not {step} s");
    }

    [Fact]
    public void TheFiringVolume_ASecondTime_DoesNothing()
    {
        using var t = new TutorialGame();
        t.UntilSays(0, 14);
        t.LookAround();
        t.UntilSays(1, 6);
        t.WalkIntoTheVolume();
        t.UntilSays(2, 1);
        t.Game.Host.RunFor(4.2f);
        Assert.Null(t.Dialogue);

        // Out of the volume and back in: no text, no marker.
        t.Bot.Destination = TutorialBattleScene.PlayerStart;
        t.Until(() => !TutorialGame.InVolume(t.Player.Transform.Position) && t.Player.Transform.Position.Z > 19f, 8, "the player out of the volume");
        t.WalkIntoTheVolume();
        t.Game.Host.RunFor(1f);
        Assert.Null(t.Dialogue);
        Assert.False(t.Shown("FireTutorialMarker"));
        Assert.Equal(2, t.Handler.shownText);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EquippingAWeapon_BeforeTheSwitchStep_CompletesAtOnce_AndReleasesTheEnemies(bool afterTheHit)
    {
        using var t = new TutorialGame();
        if (afterTheHit)
        {
            // The pistol is drawn first, as the battle opens.
            t.Game.Host.RunFor(1.5f);
            t.ShootTheDemoEnemy(burst: 0.8f);
            t.Game.Host.RunFor(0.2f);
        }
        var fireButton = t.Handler.btnFire[0];
        t.PickAWeapon();
        t.Game.Host.Step();
        Assert.Equal(TutorialPrompts.Keyboard[4], t.Dialogue);
        Assert.False(t.Shown("GateBarrier"));
        t.Until(() => t.Game.Host.World.FindAll<SoldierBrain>().Count == TutorialBattleScene.Enemies.Count, 6, "the three soldiers");

        // Nothing of the earlier steps comes back over the fight: no switch prompt, no look step at 12 s.
        t.Game.Host.RunFor(14f);
        Assert.Null(t.Dialogue);
        Assert.False(t.Visible("LookHint"));
        Assert.False(t.Visible("SwitchHint"));
        Assert.True(fireButton.ActiveSelf);
        Assert.Equal(afterTheHit, !t.Shown("DemoEnemy"));
    }
}
