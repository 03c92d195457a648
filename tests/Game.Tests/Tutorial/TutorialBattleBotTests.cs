using System.Globalization;
using Ironvale.Engine.UI;
using Ironvale.Game.Content;
using Ironvale.Game.Frontend;
using Ironvale.Game.Missions;
using Ironvale.Game.Player;
using Ironvale.Game.Scenes;
using Ironvale.Game.Tests.Support;
using Xunit.Abstractions;

namespace Ironvale.Game.Tests.Tutorial;

/// <summary>The tutorial battle played by the player bot from a new player's first menu to the complete panel.</summary>
public sealed class TutorialBattleBotTests(ITestOutputHelper output)
{
    [Fact]
    public void ANewPlayer_IsLedFromBasicTraining_ThroughEveryStep_AndWinsTheBattle_PaidAsALevel()
    {
        var menu = new MenuGame(newPlayer: true);
        menu.Click("BtnBattleTutorial");
        menu.WaitForScene(GameScenes.WeaponStore);
        menu.Click("BtnStoreNext");
        menu.WaitForScene(MainMenuScene.Name);
        menu.Host.Step(2);
        menu.Click("BtnFirstBattle");
        Assert.Equal(1, menu.Save.GetInt(SaveKeys.MenuTutorial));
        using var t = new TutorialGame(menu, fromMenu: false);
        var world = menu.Host.World;
        var coins = menu.Coins;
        var unlocked = menu.Save.GetInt("Env_1");
        Assert.Equal("0/" + TutorialBattleScene.Enemies.Count.ToString(CultureInfo.InvariantCulture), menu.TextOf("KillCounter"));

        t.UntilSays(0, 14);
        t.LookAround();
        t.UntilSays(1, 6);
        t.WalkIntoTheVolume();
        t.UntilSays(2, 1);
        // A few shots at the board, then the target soldier.
        t.Bot.LookAt = TutorialBattleScene.BoardAt + new System.Numerics.Vector3(0f, 1.2f, 0f);
        t.Bot.FireAtLookPoint = true;
        menu.Host.RunFor(1.5f);
        t.ShootTheDemoEnemy(burst: 0.8f);
        t.UntilSays(3, 6);
        t.PickAWeapon();
        t.UntilSays(4, 1);
        Assert.False(t.Shown("GateBarrier"));

        // The fight: the bot hunts the soldiers through the gate and the warehouse.
        var frames = 0;
        menu.Host.RunUntil(() =>
        {
            if (++frames % 600 == 0)
            {
                var p = world.FindFirst<playercontroller>();
                output.WriteLine($"{frames / 60} s: {GameManagerScript.Instance?.totalKilledEnemies} down, health {p?.hitpoints:F0}, at {p?.Transform.Position}, in view {t.Bot.TargetInView}, {t.Bot.Shots} bursts");
            }
            return world.Ui.Find<Text>("MissionCompleteTitle") is not null || world.Ui.Find<Text>("MissionFailedTitle") is not null;
        }, 240, "a result panel");
        Assert.NotNull(world.Ui.Find<Text>("MissionCompleteTitle"));

        // Paid as a level: 400 a kill and 600 a head-shot; no campaign level opens, and there is no next level.
        var manager = GameManagerScript.Instance!;
        Assert.Equal(TutorialBattleScene.Enemies.Count, manager.totalKilledEnemies);
        var reward = (manager.totalKilledEnemies * 400) + (manager.totalHeadshot * 600);
        Assert.Equal(coins + reward, menu.Coins);
        menu.Host.RunFor(1f);
        Assert.Equal(reward.ToString(CultureInfo.InvariantCulture), menu.TextOf("MissionCompleteCoins"));
        Assert.Equal(unlocked, menu.Save.GetInt("Env_1"));
        Assert.Null(world.Ui.Find<Button>("BtnNext"));
        // On the way the bot walked through the gate's and the warehouse's pop-ups: the lamps came on.
        Assert.True(t.Shown("WarehouseLamps"));
        Assert.False(t.Shown("GateLamp"));
        Assert.Null(MMTutorial.Instance is { } holder && holder.sceneID != MMTutorial.WeaponSelectionPassed ? holder : null);
    }
}
