/*
 * Checks how the time scale behaves around the last kill, a pause and a stop, and how a restart
 * loads its scene behind a progress bar. Campaign tests reach a level through the real menu, clear
 * it with explosions and watch the world's clock and the screens, where index 1 is the complete
 * panel and 2 the failed one. The host's run times go on counting while game time is slowed or
 * stopped, so waits here are not stretched by the time scale.
 */
using System.Globalization;
using System.Numerics;
using Ironvale.Engine.Input;
using Ironvale.Engine.UI;
using Ironvale.Game.Combat;
using Ironvale.Game.Content;
using Ironvale.Game.Kits.Soldiers;
using Ironvale.Game.Missions;
using Ironvale.Game.Player;
using Ironvale.Game.Scenes;
using Ironvale.Game.Tests.Play;
using Ironvale.Game.Tests.Support;

namespace Ironvale.Game.Tests.Missions;

/// <summary>The last kill in slow motion, and the scene loads behind the loading bar.</summary>
public sealed class SlowMotionAndLoadingTests
{
    private static readonly string desert = GameTables.Environments[0].SceneName;

    /// <summary>
    /// Clicks through the menu as a player would and returns once the level's scene is up and has
    /// run two steps. The level number is the one on the button, counted from 1, and the caller
    /// disposes the game.
    /// </summary>
    private static MenuGame IntoLevel(int level)
    {
        var game = new MenuGame();
        game.Click("BtnPlay");
        game.Click("BtnWeaponPlay");
        game.Click("BtnLevel" + level.ToString(CultureInfo.InvariantCulture));
        game.WaitForScene(desert);
        game.Host.Step(2);
        return game;
    }

    [Fact]
    public void TheLastKillOfALevel_PlaysInSlowMotion_ThatReturnsToNormalBeforeTheCompletePanel()
    {
        using var game = IntoLevel(1);
        var world = game.Host.World;
        var count = CampaignLevels.Get(0, 0).EnemyCount;
        game.Host.RunFor(CampaignLevel.ReleaseDelay + 1f);
        game.Host.RunUntil(() =>
        {
            // Dead soldiers are skipped, and the blasts repeat on each check until the kill
            // counter reaches the level's enemy count.
            foreach (var b in world.FindAll<SoldierBrain>().Where(b => !b.IsDead))
                Explosion.Detonate(world, b.Transform.Position + new Vector3(0, 1f, 0), 2f, 5000f, 0f, falloff: false, effects: false);
            return GameManagerScript.Instance!.totalKilledEnemies == count;
        }, 60, "the level cleared");
        game.Host.Step(2);
        Assert.InRange(world.Time.TimeScale, 0.04f, 0.08f);
        // The physics keeps its pace in real time: its step shrinks with the time scale.
        Assert.InRange(world.Time.FixedDeltaTime, 0.0008f, 0.0016f);

        game.Host.RunFor(1f);
        // Time speeds up gradually: from about 0.05 it is near 0.55 after a second, and the next
        // wait takes it to full speed.
        Assert.InRange(world.Time.TimeScale, 0.45f, 0.65f);
        game.Host.RunFor(1.1f);
        // An exact comparison, as the climb must stop at 1 and not overshoot.
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.Equal(0.02f, world.Time.FixedDeltaTime);
        Assert.False(UIManagerScript.Required.Screens!.IsShown(1));

        game.Host.RunUntil(() => UIManagerScript.Required.Screens!.IsShown(1), 2, "the complete panel");
        Assert.Equal(UIManagerScript.PausedTimeScale, world.Time.TimeScale);
    }

    [Fact]
    public void ADeathDuringTheWaitBeforeTheCompletePanel_LeavesOnlyTheFailedPanel()
    {
        using var game = IntoLevel(1);
        var world = game.Host.World;
        var count = CampaignLevels.Get(0, 0).EnemyCount;
        game.Host.RunFor(CampaignLevel.ReleaseDelay + 1f);
        game.Host.RunUntil(() =>
        {
            foreach (var b in world.FindAll<SoldierBrain>().Where(b => !b.IsDead))
                Explosion.Detonate(world, b.Transform.Position + new Vector3(0, 1f, 0), 2f, 5000f, 0f, falloff: false, effects: false);
            return GameManagerScript.Instance!.totalKilledEnemies == count;
        }, 60, "the level cleared");
        // Shot dead in the slow motion of the last kill.
        game.Host.Step(2);
        // Proves the slow motion is still running, so the death falls between the win and its
        // panel.
        Assert.True(world.Time.TimeScale < 0.1f);
        world.FindRequired<playercontroller>().Owner.SendMessage(IHealth.DamageMessage, 1e6f);

        var screens = UIManagerScript.Required.Screens!;
        game.Host.RunUntil(() => screens.IsShown(2), 2.4f, "the failed panel");
        // Gives the complete panel, already due from the win, time to come up over the failed one
        // if the death had not cancelled it.
        game.Host.RunFor(3f);
        Assert.True(screens.IsShown(2));
        Assert.False(screens.IsShown(1));
    }

    [Fact]
    public void ASlowMotionWaitsOutAPause()
    {
        using var play = new PlayFixture();
        var world = play.World;
        var slow = world.FindRequired<TimeManagerScript>();
        Assert.Same(slow, TimeManagerScript.Instance);
        slow.DoSlowMotion();
        Assert.Equal(slow.slowDownFactor, world.Time.TimeScale);

        play.Host.Tap(Key.Escape);
        // Three seconds outlast the roughly two a slow motion takes to recover, so a recovery
        // running on under the pause would have lifted the scale by now.
        play.Host.RunFor(3f);
        Assert.Equal(UIManagerScript.PausedTimeScale, world.Time.TimeScale);
        play.Host.Click("BtnResume");
        play.Host.Step();
        // Resuming goes straight to normal speed within one step; the slow motion is not picked up
        // again.
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.Equal(0.02f, world.Time.FixedDeltaTime);
    }

    [Fact]
    public void StopTimeHoldsPlay_UntilStartTime()
    {
        using var play = new PlayFixture();
        var slow = play.World.FindRequired<TimeManagerScript>();
        slow.StopTime();
        // Longer than a slow motion's recovery, which must not creep the scale up from a
        // deliberate stop.
        play.Host.RunFor(3f);
        Assert.Equal(0f, play.World.Time.TimeScale);
        slow.StartTime();
        play.Host.Step();
        Assert.Equal(1f, play.World.Time.TimeScale);
    }

    [Fact]
    public void RestartFromThePause_ReloadsBehindABarThatFollowsTheLoad()
    {
        using var game = IntoLevel(1);
        var world = game.Host.World;
        // Counted before the pause, so that sounds played earlier in the level are skipped in the
        // check.
        var played = game.Host.Audio.Played.Count;
        game.Host.Tap(Key.Escape);
        // The pause plays its click on the sound board.
        Assert.Contains(game.Host.Audio.Played.Skip(played), p => p.Clip == SoundLibrary.Pause);
        game.Click("BtnRestart");
        var screen = world.Ui.Find<Panel>("LoadingScreen");
        Assert.NotNull(screen);
        var fill = world.Ui.Find<Image>("LoadingBar")!;
        var seen = 0;
        // The cap of 600 steps keeps a load that never finishes from hanging the test.
        while (world.Scenes.Pending is { } load && seen < 600)
        {
            // The bar is full at a progress of 0.9, so 0.45 shows as half and anything above 0.9
            // is held at 1. The bar may be destroyed while the load is still pending, hence the
            // check before reading it.
            if (!fill.Owner.IsDestroyed)
                Assert.Equal(Math.Min(1f, load.Progress / 0.9f), fill.FillAmount, 3);
            game.Host.Step();
            seen++;
        }
        game.WaitForScene(desert);
        Assert.True(seen > 1, "the load took more than one frame");
        Assert.Equal("0/" + CampaignLevels.Get(0, 0).EnemyCount, game.TextOf("KillCounter"));
        // The restart was made from a paused game, so the pause's time scale must not carry over
        // into the new scene.
        Assert.Equal(1f, world.Time.TimeScale);
    }
}
