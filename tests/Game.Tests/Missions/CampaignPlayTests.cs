/*
 * Plays campaign levels by clicking through the menu, then checks the kill counter, the coins, the
 * saved unlocks and the result panels. IntoLevel opens a level of the first battlefield; the tests
 * for other battlefields make the same clicks themselves. Most tests then wait out
 * CampaignLevel.ReleaseDelay, because no soldier is in the field before it, and use
 * BlastEveryoneInSight or a damage message to bring on a win or a loss. Panels appear some time
 * after the deciding event, so the tests poll for their title text instead of asserting at once.
 */
using System.Numerics;
using Ironvale.Engine.Input;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Combat;
using Ironvale.Game.Content;
using Ironvale.Game.Kits.Soldiers;
using Ironvale.Game.Missions;
using Ironvale.Game.Player;
using Ironvale.Game.Scenes;
using Ironvale.Game.Tests.Support;

namespace Ironvale.Game.Tests.Missions;

/// <summary>Campaign levels played from the menu: won by clearing them, lost by dying.</summary>
public sealed class CampaignPlayTests
{
    /// <summary>
    /// IntoLevel waits for this scene, so it only serves levels of environment 0.
    /// </summary>
    private static readonly string desert = GameTables.Environments[0].SceneName;

    /// <summary>The menu, then Play, the weapon panel's Play and level <paramref name="level"/> of the first battlefield.</summary>
    private static MenuGame IntoLevel(int level, Action<Ironvale.Engine.Save.SaveStore>? progress = null)
    {
        var game = new MenuGame();
        // Progress made in earlier visits, over the first-run defaults.
        progress?.Invoke(game.Save);
        game.Click("BtnPlay");
        game.Click("BtnWeaponPlay");
        // Button names count levels from 1 while CampaignLevels.Get counts from 0: BtnLevel5 goes
        // with Get(0, 4).
        game.Click("BtnLevel" + level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        game.WaitForScene(desert);
        game.Host.Step(2);
        return game;
    }

    /// <summary>
    /// Filters on IsDead because a brain found in the world may belong to a dead soldier. The
    /// result is a new list, so killing soldiers while looping over it does not disturb the loop.
    /// </summary>
    private static List<SoldierBrain> Alive(MenuGame game) => [.. game.Host.World.FindAll<SoldierBrain>().Where(b => !b.IsDead)];

    /// <summary>A blast on each living soldier, through the combat layer as a grenade would land.</summary>
    private static void BlastEveryoneInSight(MenuGame game)
    {
        // The blast is centred one unit above the soldier's origin, and with falloff off the
        // distance from that centre does not weaken it.
        foreach (var b in Alive(game))
            Explosion.Detonate(game.Host.World, b.Transform.Position + new Vector3(0, 1f, 0), 2f, 5000f, 0f, falloff: false, effects: false);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheFirstLevelOfTheOtherBattlefields_IsPlayedFromTheMenuAndWon(int env)
    {
        // The environment index counts from 0 and the save keys from 1. For env 2 the loop writes
        // 5 under EnvLevels(1) and EnvLevels(2), while the level being played is recorded under
        // EnvLevels(3).
        using var game = new MenuGame();
        // A battlefield opens once five levels of the one before it are open.
        for (var before = 1; before <= env; before++)
            game.Save.SetInt(SaveKeys.EnvLevels(before), 5);
        game.Click("BtnPlay");
        game.Click("BtnWeaponPlay");
        game.Click("BtnEnv" + env.ToString(System.Globalization.CultureInfo.InvariantCulture));
        game.Click("BtnLevel1");
        game.WaitForScene(GameTables.Environments[env].SceneName);
        game.Host.Step(2);
        var row = CampaignLevels.Get(env, 0);
        Assert.Equal("0/" + row.EnemyCount, game.TextOf("KillCounter"));

        game.Host.RunFor(CampaignLevel.ReleaseDelay + 1f);
        // The blast is repeated at each poll because some spawners wait for kills: a single blast
        // would miss the soldiers who come in after it.
        game.Host.RunUntil(() =>
        {
            BlastEveryoneInSight(game);
            return GameManagerScript.Instance!.totalKilledEnemies == row.EnemyCount;
        }, 60, "the level cleared");
        game.Host.RunUntil(() => game.Host.World.Ui.Find<Text>("MissionCompleteTitle") is not null, 5, "the complete panel");
        // Winning level 1 raises this battlefield's own entry to 2, which opens its second level.
        Assert.Equal(2, game.Save.GetInt(SaveKeys.EnvLevels(env + 1)));
    }

    [Fact]
    public void WalkingIntoTheLakeOfFrostRidge_FailsTheLevel()
    {
        using var game = new MenuGame();
        game.Save.SetInt(SaveKeys.EnvLevels(1), 5);
        game.Click("BtnPlay");
        game.Click("BtnWeaponPlay");
        game.Click("BtnEnv1");
        game.Click("BtnLevel1");
        game.WaitForScene(GameTables.Environments[1].SceneName);
        game.Host.Step(2);
        var world = game.Host.World;
        var player = world.FindRequired<playercontroller>();
        // The shore of the open channel, facing the water.
        player.Owner.Require<Ironvale.Engine.Physics.CharacterMover>().Teleport(new Vector3(34f, 0.05f, 41f));
        player.Owner.Require<Ironvale.Game.Kits.BodyRotation>().SetLook(180f, 0f);
        // The moved player gets a short while to settle before the walk begins.
        game.Host.RunFor(0.3f);

        // The key stays down until the panel shows, so the player keeps walking into the water
        // however long the failure takes, up to the limit of 8.
        game.Host.Input.Press(Key.W);
        game.Host.RunUntil(() => world.Ui.Find<Text>("MissionFailedTitle") is not null, 8, "the failed panel");
        game.Host.Input.Release(Key.W);
        // Failing takes the player out of the world, so its absence is part of the result.
        Assert.Null(world.FindFirst<playercontroller>());
        Assert.Null(world.Ui.Find<Text>("MissionCompleteTitle"));
        // EnvLevels(2) belongs to environment 1; it still reads 1, so the lost level opened
        // nothing.
        Assert.Equal(1, game.Save.GetInt(SaveKeys.EnvLevels(2)));
    }

    [Fact]
    public void ClearingTheFirstLevelShowsTheCompletePanelPaysTheKillsAndUnlocksTheNextLevel()
    {
        using var game = IntoLevel(1);
        var world = game.Host.World;
        var row = CampaignLevels.Get(0, 0);
        Assert.Equal("0/" + row.EnemyCount, game.TextOf("KillCounter"));
        Assert.Equal("Level : 1", game.TextOf("LevelCaption"));
        var player = world.FindRequired<playercontroller>();
        // The distance may be up to half a unit, because two frames have already run since the
        // player was placed.
        Assert.True(Vector3.Distance(player.Transform.Position, LayoutOf(game).PlayerStarts[row.Start].Position) < 0.5f);

        // Nobody is in the field during the opening seconds; then the first wave stands at its spawn points.
        Assert.Empty(Alive(game));
        game.Host.RunFor(CampaignLevel.ReleaseDelay + 2f);
        var firstWave = Alive(game);
        // Only spawners that wait for no kills can have released anyone yet, so the living
        // soldiers must match their number exactly.
        Assert.Equal(row.Spawners.Count(s => !s.IsKillTriggered), firstWave.Count);
        var health = firstWave[0].Owner.Require<HealthScript>().health;
        Assert.InRange(health, 250f, 399f);

        // Coins and kills are noted before the first blast, so the later checks compare gains and
        // do not depend on what a new save holds.
        var coins = game.Coins;
        var kills = game.Save.GetInt(SaveKeys.Kills);
        Assert.Equal(1, game.Save.GetInt("Env_1"));
        var counted = 0;
        // The test is for equality, so a total that jumped past the row's count, say by counting
        // one death twice, would never satisfy it and the wait would fail.
        game.Host.RunUntil(() =>
        {
            BlastEveryoneInSight(game);
            counted = GameManagerScript.Instance!.totalKilledEnemies;
            return counted == row.EnemyCount;
        }, 30, "every soldier of the level down");
        // One more frame lets the HUD catch up with the last kill before its text and colour are
        // read.
        game.Host.Step();
        Assert.Equal(row.EnemyCount + "/" + row.EnemyCount, game.TextOf("KillCounter"));
        Assert.Equal(new Color32(0, 255, 0), game.Find<Text>("KillCounter").Color);
        Assert.Equal(kills + row.EnemyCount, game.Save.GetInt(SaveKeys.Kills));

        game.Host.RunUntil(() => world.Ui.Find<Text>("MissionCompleteTitle") is not null, 5, "the complete panel");
        // Game time is all but stopped once the panel is up. The panel's figures are read after a
        // further second of running, not on the frame it appears.
        Assert.True(world.Time.TimeScale < 0.001f);
        // Each kill pays 400 coins, so a level of 6 soldiers would pay 2400.
        var reward = row.EnemyCount * 400;
        Assert.Equal(coins + reward, game.Coins);
        game.Host.RunFor(1f);
        Assert.Equal(reward.ToString(System.Globalization.CultureInfo.InvariantCulture), game.TextOf("MissionCompleteCoins"));
        Assert.Equal(row.EnemyCount.ToString(System.Globalization.CultureInfo.InvariantCulture), game.TextOf("MissionCompleteKills"));
        Assert.Equal(2, game.Save.GetInt("Env_1"));
        // The in-game counter must be gone while the result is shown.
        Assert.Null(world.Ui.Find<Text>("KillCounter"));

        // Next plays level 2 of the same battlefield, from its own start.
        game.Click("BtnNext");
        // SelectedLevelID counts from 0, so 1 means level 2. The finished level's manager would
        // not match it, and Pending must be null so that the load is over before anything is read.
        game.Host.RunUntil(() => world.Scenes.Pending is null && world.FindFirst<LevelPlacemenetManager>() is { SelectedLevelID: 1 }, 10, "level 2");
        game.Host.Step(2);
        Assert.Equal("Level : 2", game.TextOf("LevelCaption"));
        Assert.Equal("0/" + CampaignLevels.Get(0, 1).EnemyCount, game.TextOf("KillCounter"));
        // The near-zero time scale of the panel must not carry over into the next level.
        Assert.Equal(1f, world.Time.TimeScale);
        var p2 = world.FindRequired<playercontroller>().Transform.Position;
        Assert.True(Vector3.Distance(p2, LayoutOf(game).PlayerStarts[CampaignLevels.Get(0, 1).Start].Position) < 0.5f);
    }

    [Fact]
    public void WinningALevelBelowTheFurthestUnlockedOneUnlocksNothing()
    {
        // With three levels open, winning level 1 must leave the entry at 3: neither raised to 4
        // nor set back to 2.
        using var game = IntoLevel(1, save => save.SetInt("Env_1", 3));
        game.Host.RunFor(CampaignLevel.ReleaseDelay + 1f);
        game.Host.RunUntil(() =>
        {
            BlastEveryoneInSight(game);
            return GameManagerScript.Instance!.totalKilledEnemies == CampaignLevels.Get(0, 0).EnemyCount;
        }, 30, "the level cleared");
        game.Host.RunUntil(() => game.Host.World.Ui.Find<Text>("MissionCompleteTitle") is not null, 5, "the complete panel");
        Assert.Equal(3, game.Save.GetInt("Env_1"));
    }

    [Fact]
    public void DyingShowsTheFailedPanelWhichPaysKillsUnlocksNothingAndRestartsTheSameLevel()
    {
        using var game = IntoLevel(1);
        var world = game.Host.World;
        game.Host.RunFor(CampaignLevel.ReleaseDelay + 1f);
        // Just one soldier is hit, and the counter must then read exactly 1, so the blast must not
        // kill a neighbour as well.
        var first = Alive(game)[0];
        Explosion.Detonate(world, first.Transform.Position + Vector3.UnitY, 2f, 5000f, 0f, falloff: false, effects: false);
        game.Host.Step();
        Assert.Equal("1/" + CampaignLevels.Get(0, 0).EnemyCount, game.TextOf("KillCounter"));
        // Read after the kill but before the death. The 400 coins found later therefore show that
        // a kill is paid when the level ends, not when it is made.
        var coins = game.Coins;

        // Damage is sent as a message to the player's object, far above the health it has, so one
        // message is enough.
        world.FindRequired<playercontroller>().Owner.SendMessage(IHealth.DamageMessage, 100000f);
        game.Host.RunUntil(() => world.Ui.Find<Text>("MissionFailedTitle") is not null, 3, "the failed panel");
        Assert.Null(world.FindFirst<playercontroller>());
        Assert.Equal(coins + 400, game.Coins);
        Assert.Equal(1, game.Save.GetInt("Env_1"));
        Assert.Null(world.Ui.Find<Text>("MissionCompleteTitle"));

        game.Click("BtnFailedRestart");
        // The failed level has no player left, so finding one again means that the level has been
        // built anew.
        game.Host.RunUntil(() => world.Scenes.Pending is null && world.FindFirst<playercontroller>() is not null, 10, "the level again");
        game.Host.Step(2);
        Assert.Equal("Level : 1", game.TextOf("LevelCaption"));
        Assert.Equal("0/" + CampaignLevels.Get(0, 0).EnemyCount, game.TextOf("KillCounter"));
    }

    [Theory]
    [InlineData("Esc")]
    [InlineData("focus lost")]
    public void TheFailedPanel_StaysUpThroughEscAndFocusLoss_AndTheLevelDoesNotRestartOnItsOwn(string what)
    {
        using var game = IntoLevel(1);
        var world = game.Host.World;
        game.Host.RunFor(CampaignLevel.ReleaseDelay + 1f);
        world.FindRequired<playercontroller>().Owner.SendMessage(IHealth.DamageMessage, 100000f);
        game.Host.RunUntil(() => world.Ui.Find<Text>("MissionFailedTitle") is not null, 3, "the failed panel");

        // Only "Esc" is compared; the other case name takes the else branch and drops the window's
        // focus.
        if (what == "Esc")
            game.Host.Tap(Key.Escape);
        else
            game.Host.Input.Focused = false;
        // Long enough for a restart or a pause panel to show itself if either input had set one
        // off.
        game.Host.RunFor(5f);

        Assert.NotNull(world.Ui.Find<Text>("MissionFailedTitle"));
        Assert.False(UIManagerScript.Required.Screens![0].ActiveSelf, "the pause panel came up over the result");
        Assert.Null(world.FindFirst<playercontroller>());
        // The game must still count as paused after five seconds, although the pause panel itself
        // is hidden.
        Assert.True(UIManagerScript.Required.isGamePause);
    }

    [Fact]
    public void DyingWhileTheWinIsOnItsWayShowsTheFailedPanelAndNeverTheCompleteOne()
    {
        using var game = IntoLevel(1);
        var world = game.Host.World;
        game.Host.RunFor(CampaignLevel.ReleaseDelay + 1f);
        game.Host.RunUntil(() =>
        {
            BlastEveryoneInSight(game);
            return GameManagerScript.Instance!.totalKilledEnemies == CampaignLevels.Get(0, 0).EnemyCount;
        }, 30, "the level cleared");
        // The death has to fall between the last kill and the complete panel. The check that
        // follows proves that the win is still on its way after this second; if the panel came
        // sooner, the test would no longer cover that gap.
        game.Host.RunFor(1f);
        Assert.Null(world.Ui.Find<Text>("MissionCompleteTitle"));
        world.FindRequired<playercontroller>().Owner.SendMessage(IHealth.DamageMessage, 100000f);
        game.Host.RunUntil(() => world.Ui.Find<Text>("MissionFailedTitle") is not null, 3, "the failed panel");
        // Past the moment the win would have shown.
        game.Host.RunFor(2f);
        Assert.Null(world.Ui.Find<Text>("MissionCompleteTitle"));
        Assert.NotNull(world.Ui.Find<Text>("MissionFailedTitle"));
        // The level was cleared, yet the entry stays at 1: clearing alone does not unlock, the win
        // has to come through.
        Assert.Equal(1, game.Save.GetInt("Env_1"));
    }

    [Fact]
    public void ALevelThatEndsAtAPlaceIsNotWonByClearingIt()
    {
        // Level 5 of the outpost is a run to an end trigger.
        using var game = IntoLevel(5, save => save.SetInt("Env_1", 5));
        var row = CampaignLevels.Get(0, 4);
        // Guards the premise: if the row became kill-based, clearing it would rightly win and the
        // rest would test nothing.
        Assert.False(row.IsKillBased);
        var world = game.Host.World;
        var end = world.FindRequired<LevelEndTrigger>();
        Assert.True(Vector3.Distance(end.Transform.Position, LayoutOf(game).EndTriggers[row.EndTrigger]) < 0.01f);
        // Both values are raised, so the player outlives the soldiers' fire and a death cannot be
        // the reason for the missing win.
        world.FindRequired<playercontroller>().maxhitpoints = world.FindRequired<playercontroller>().hitpoints = 1e9f;
        game.Host.RunFor(CampaignLevel.ReleaseDelay + 1f);
        game.Host.RunUntil(() =>
        {
            BlastEveryoneInSight(game);
            return GameManagerScript.Instance!.totalKilledEnemies == row.EnemyCount;
        }, 40, "the level cleared");
        // A missing panel proves something only after a wait; in a kill-based level it would
        // follow within seconds of the last kill.
        game.Host.RunFor(4f);
        Assert.Null(world.Ui.Find<Text>("MissionCompleteTitle"));
    }

    /// <summary>
    /// Looks the director up at each call, so after BtnNext it reads the layout of the newly loaded
    /// scene and not that of the level before.
    /// </summary>
    private static BattlefieldLayout LayoutOf(MenuGame game) =>
        game.Host.World.FindRequired<Scenes.Battlefields.BattlefieldDirector>().layout;
}
