/*
 * Checks the on-screen arrows that point from the player towards the soldier who hit them. Shooter
 * places a soldier around the player and switches its brain off, and Hit then fires one real
 * bullet from its gun and runs a frame. Arrows reads back the live arrows from the HUD, so Hit has
 * to come before any arrow is expected. The tests cover direction, turning, shots from in view,
 * the timer with its fades, and pausing.
 */
using System.Numerics;
using Ironvale.Engine.Input;
using Ironvale.Game.Kits.Soldiers;
using Ironvale.Game.Player;
using Ironvale.Game.Tests.Kits;

namespace Ironvale.Game.Tests.Play;

/// <summary>The arrows that point the player at a soldier who shot them from out of view.</summary>
public sealed class DamageIndicatorTests
{
    /// <summary>
    /// Arrows whose owner is already destroyed are left out, so one that has run its course does
    /// not count even if it can still be found under the container.
    /// </summary>
    private static List<DamageIndicator> Arrows(SoldierBrainGround ground) =>
        [.. ground.Play.Hud.DamageIndicators.GetAllInChildren<DamageIndicator>().Where(a => !a.Owner.IsDestroyed)];

    /// <summary>A soldier standing still at <paramref name="offset"/> from the player, that fires only when told.</summary>
    private static SoldierBrain Shooter(SoldierBrainGround ground, Vector3 offset)
    {
        var at = ground.Play.PlayerObject.Transform.Position + offset;
        var soldier = ground.Sentry(SoldierKind.Rifle, at, 0f);
        // The soldier gets two frames with its brain on before it is switched off. Swapping the
        // two would leave it without them.
        ground.Play.Host.Step(2);
        soldier.Enabled = false;
        return soldier;
    }

    /// <summary>One bullet of <paramref name="soldier"/> into the player's chest.</summary>
    private static void Hit(SoldierBrainGround ground, SoldierBrain soldier)
    {
        // The shot runs from 1.4 above the soldier's origin to 1.2 above the player's, so the
        // direction is the plain difference of the two points and is not normalised.
        var from = soldier.Transform.Position + new Vector3(0f, 1.4f, 0f);
        var chest = ground.Play.PlayerObject.Transform.Position + new Vector3(0f, 1.2f, 0f);
        var struck = soldier.Gun.Fire(from, chest - from);
        // A blocked or missed shot fails here, rather than later as a puzzling missing arrow.
        Assert.Same(ground.Play.PlayerObject, struck);
        ground.Play.Host.Step();
    }

    // The player faces yaw degrees (0 north, 90 west); the arrow points on the screen, y down.
    [Theory]
    [InlineData(0f, -12f, 0f, 0f, -1f, 0f)]
    [InlineData(0f, 12f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 0f, 12f, 0f, 1f)]
    [InlineData(0f, -12f, 0f, -6f, -0.894f, -0.447f)]
    [InlineData(-90f, 0f, 0f, -12f, -1f, 0f)]
    [InlineData(90f, 0f, 0f, -12f, 1f, 0f)]
    [InlineData(180f, -12f, 0f, 0f, 1f, 0f)]
    public void TheArrow_PointsAtTheShooter_RelativeToWhereThePlayerFaces(float yaw, float x, float y, float z, float screenX, float screenY)
    {
        using var ground = new SoldierBrainGround();
        ground.Stout();
        var soldier = Shooter(ground, new Vector3(x, y, z));
        ground.Play.Look.SetLook(yaw, 0f);
        ground.Play.Host.Step();

        Hit(ground, soldier);
        var arrow = Assert.Single(Arrows(ground));
        Assert.Same(soldier.Body.modelTransform, arrow.Target);
        var d = arrow.ScreenDirection;
        // For unit vectors a distance of 0.05 is about 3 degrees. In the diagonal row the shooter
        // is 12 to the left and 6 ahead, 13.42 away, which gives -12 / 13.42 = -0.894 across and
        // -6 / 13.42 = -0.447, upwards.
        Assert.True(Vector2.Distance(d, new Vector2(screenX, screenY)) < 0.05f, $"arrow points {d}, expected ({screenX}, {screenY})");
    }

    [Fact]
    public void TheArrow_TurnsAsThePlayerTurns()
    {
        using var ground = new SoldierBrainGround();
        ground.Stout();
        var soldier = Shooter(ground, new Vector3(-12f, 0f, 0f));
        Hit(ground, soldier);
        var arrow = Assert.Single(Arrows(ground));
        Assert.True(arrow.ScreenDirection.X < -0.95f);

        // The player turns right by a quarter: the shooter is now behind them.
        ground.Play.Look.SetLook(-90f, 0f);
        ground.Play.Host.Step(2);
        Assert.True(arrow.ScreenDirection.Y > 0.95f, $"arrow points {arrow.ScreenDirection}");
    }

    [Fact]
    public void AHitFromASoldierInView_ShowsNoArrow()
    {
        using var ground = new SoldierBrainGround();
        ground.Stout();
        // One to the side at 14 ahead is about 4 degrees off the line of sight.
        var soldier = Shooter(ground, new Vector3(1f, 0f, -14f));
        Hit(ground, soldier);
        Assert.Empty(Arrows(ground));
    }

    [Fact]
    public void TwoHitsFromOneSoldier_LeaveOneArrow_ThatGoesAboutFiveSecondsAfterTheSecondPlusItsFades()
    {
        using var ground = new SoldierBrainGround();
        ground.Stout();
        var host = ground.Play.Host;
        var soldier = Shooter(ground, new Vector3(0f, 0f, 12f));
        Hit(ground, soldier);
        var arrow = Assert.Single(Arrows(ground));
        // It fades in over a quarter of a second.
        Assert.InRange(arrow.Opacity, 0.01f, 0.3f);
        host.RunFor(0.3f);
        Assert.Equal(1f, arrow.Opacity);

        host.RunFor(1.7f);
        Hit(ground, soldier);
        Assert.Same(arrow, Assert.Single(Arrows(ground)));
        // Two seconds of the first countdown had gone by, so this exact value shows that the
        // second hit restarted the timer.
        Assert.Equal(DamageIndicator.MaxTimer - 1f, arrow.timer);

        // Without the refresh it would be gone 5.75 s after the first hit.
        host.RunFor(4.6f);
        // This is 6.6 s after the first hit but 4.6 s after the second. The next two runs reach
        // 5.2 s, inside the fade-out, and 5.8 s, just past the 5.75 s total.
        Assert.Same(arrow, Assert.Single(Arrows(ground)));
        Assert.Equal(1f, arrow.Opacity);
        host.RunFor(0.6f);
        Assert.InRange(arrow.Opacity, 0f, 0.99f);
        host.RunFor(0.6f);
        Assert.Empty(Arrows(ground));
        // The system's own collection must be emptied too, not just the screen.
        Assert.Empty(ground.World.FindRequired<DI_System>().Indicators);
    }

    [Fact]
    public void ShootersEachGetTheirOwnArrow_AndArrowsWaitWhilePaused()
    {
        using var ground = new SoldierBrainGround();
        ground.Stout();
        var host = ground.Play.Host;
        var left = Shooter(ground, new Vector3(-12f, 0f, 0f));
        var right = Shooter(ground, new Vector3(12f, 0f, 0f));
        Hit(ground, left);
        Hit(ground, right);
        Assert.Equal(2, Arrows(ground).Count);

        host.Tap(Key.Escape);
        Assert.True(UIManagerScript.Required.isGamePause);
        Assert.Equal(2, Arrows(ground).Count);
        // Eight seconds is longer than an arrow's 5.75 s life, so both would be gone if pausing
        // did not hold their timers. The 6.5 s after resuming is enough to end them.
        host.RunFor(8f);
        Assert.Equal(2, Arrows(ground).Count);
        host.Click("BtnResume");
        host.RunFor(6.5f);
        Assert.Empty(Arrows(ground));
    }
}
