/*
 * Shoots at a motionless soldier through the normal click and inspects the floating number that
 * appears under the HUD: its style, value, place on the screen and lifetime. Target has to run
 * before the aim is taken, because it freezes the soldier and waits for the weapon. Texts is then
 * read right after the click, and again later to see that the number has gone.
 */
using System.Numerics;
using Ironvale.Engine.Rendering;
using Ironvale.Game.Kits;
using Ironvale.Game.Kits.Soldiers;
using Ironvale.Game.Missions;
using Ironvale.Game.Tests.Kits;

namespace Ironvale.Game.Tests.Play;

/// <summary>The numbers that float over a soldier the player hits, and the head-shot banner.</summary>
public sealed class CombatTextTests
{
    /// <summary>
    /// Destroyed texts are filtered out, so one that has ended its life but is still listed does
    /// not count.
    /// </summary>
    private static List<FloatingCombatText> Texts(SoldierBrainGround ground) =>
        [.. ground.Play.Hud.CombatText.GetAllInChildren<FloatingCombatText>().Where(t => !t.Owner.IsDestroyed)];

    /// <summary>A soldier standing still 9 m ahead with health enough for any number of hits.</summary>
    private static SoldierBrain Target(SoldierBrainGround ground)
    {
        ground.Stout();
        var soldier = ground.Sentry(SoldierKind.Assault, SoldierBrainGround.Yard + new Vector3(0f, 0f, -9f), 180f, health: 1e6f);
        // The soldier gets two frames to set itself up before its brain is turned off. From then
        // on it neither moves nor acts, and an aim taken at it stays good.
        ground.Play.Host.Step(2);
        soldier.Enabled = false;
        ground.Play.WaitUntilInHand(4);
        return soldier;
    }

    [Theory]
    [InlineData(false, CombatTextStyle.PlainHit, "")]
    [InlineData(true, CombatTextStyle.CriticalHit, "!")]
    public void AHit_FloatsANumberOverTheSoldier_InItsStyle(bool head, CombatTextStyle style, string mark)
    {
        using var ground = new SoldierBrainGround();
        var soldier = Target(ground);
        var aim = head ? soldier.Body.Head.Transform.Position : SoldierBrainGround.Chest(soldier);
        ground.LookAt(aim);
        ground.Play.Click();
        var text = Assert.Single(Texts(ground));
        Assert.Equal(style, text.style);
        // The range is the same for chest and head: a head hit changes the style, the mark and the
        // banner, but is not expected to show a bigger number.
        Assert.InRange(text.number, 13, 20);
        Assert.Equal(text.number.ToString(System.Globalization.CultureInfo.InvariantCulture) + mark, text.Label);
        Assert.Same(soldier, text.target!.GetInParent<SoldierBrain>());
        var manager = ground.World.FindRequired<GameManagerScript>();
        Assert.Equal(head ? 1 : 0, manager.totalHeadshot);
        Assert.Equal(head, ground.Play.Hud.HeadshotBanner.Owner.ActiveSelf);

        // Drawn over the soldier where the camera sees it.
        var screen = new Vector2(1280, 720);
        // The view is 1280 by 720 with its centre at 640, 360. As the player looks straight at the
        // soldier, the number must lie within 40 pixels of the centre line and no lower than 40
        // below the middle; y grows downwards.
        var at = text.ScreenPoint(screen);
        Assert.NotNull(at);
        Assert.InRange(at.Value.X, 600f, 680f);
        Assert.True(at.Value.Y < 360f + 40f, $"drawn at {at}");
    }

    [Fact]
    public void TheNumber_RisesAndFades_ThenGoes()
    {
        using var ground = new SoldierBrainGround();
        var soldier = Target(ground);
        ground.LookAt(SoldierBrainGround.Chest(soldier));
        ground.Play.Click();
        var text = Assert.Single(Texts(ground));
        var screen = new Vector2(1280, 720);
        var first = text.ScreenPoint(screen)!.Value;
        Assert.Equal(1f, text.Opacity);

        // At 0.8 of its life the text must be higher and partly faded, but still there. The 0.3
        // added afterwards makes 1.1 lives, safely past the end.
        ground.Play.Host.RunFor(FloatingCombatText.Life * 0.8f);
        Assert.True(text.ScreenPoint(screen)!.Value.Y < first.Y - 10f, "it rises on the screen");
        Assert.InRange(text.Opacity, 0.05f, 0.95f);
        ground.Play.Host.RunFor(FloatingCombatText.Life * 0.3f);
        Assert.Empty(Texts(ground));
    }

    [Fact]
    public void AShotThatMissesEverySoldier_FloatsNothing()
    {
        using var ground = new SoldierBrainGround();
        var soldier = Target(ground);
        // Three units to the side of a soldier 9 units away, so the shot passes clear of it.
        ground.LookAt(SoldierBrainGround.Chest(soldier) + new Vector3(3f, 0f, 0f));
        ground.Play.Click();
        Assert.Empty(Texts(ground));
    }
}
