using Ironvale.Engine.Core;
using Ironvale.Engine.Save;
using Ironvale.Engine.UI;
using Ironvale.Game.Frontend;
using Ironvale.Game.Scenes;
using Ironvale.Game.Tests.Support;

namespace Ironvale.Game.Tests;

/// <summary>The guided first visit: home, the weapon selection, the first battle, and never again after it.</summary>
public sealed class MenuTutorialTests
{
    private static bool OnScreen(MenuGame game, string name) => game.Host.World.Ui.Find<Selectable>(name) is not null;

    private static void BackToTheMenu(MenuGame game)
    {
        game.Host.World.Scenes.LoadAsync(MainMenuScene.Name);
        game.WaitForScene(MainMenuScene.Name);
        game.Host.Step(2);
    }

    [Fact]
    public void ANewPlayer_IsGuidedFromHomeThroughTheWeaponSelectionToTheFirstBattle()
    {
        using var game = new MenuGame(newPlayer: true);

        // Home: the tutorial-battle buttons stand where the normal battle and the store were.
        Assert.True(game.Shows(MMHandler.Home));
        Assert.True(OnScreen(game, "BtnBattleTutorial"));
        Assert.True(OnScreen(game, "BtnTutorialBattle"));
        Assert.False(OnScreen(game, "BtnPlay"));
        Assert.False(OnScreen(game, "BtnStore"));
        var holder = Assert.IsType<MMTutorial>(MMTutorial.Instance);
        Assert.Equal(MMTutorial.Start, holder.sceneID);

        // The weapon selection can only be left forward on the first visit.
        game.Click("BtnBattleTutorial");
        game.WaitForScene(GameScenes.WeaponStore);
        game.Host.Step(2);
        Assert.True(OnScreen(game, "BtnStoreNext"));
        Assert.False(OnScreen(game, "BtnBackToMenu"));
        game.Click("BtnStoreNext");
        game.WaitForScene(MainMenuScene.Name);
        game.Host.Step(2);

        // Back in the menu, the same step holder opens the way to battle instead of home.
        Assert.Same(holder, MMTutorial.Instance);
        Assert.Equal(MMTutorial.WeaponSelectionPassed, holder.sceneID);
        Assert.Single(game.Host.World.FindAll<MMTutorial>());
        Assert.False(game.Shows(MMHandler.Home));
        Assert.True(game.Shows(MMHandler.LevelSelection));
        Assert.True(OnScreen(game, "BtnFirstBattle"));
        Assert.Equal(0, game.Save.GetInt("MMTutorial"));

        game.Click("BtnFirstBattle");
        Assert.Equal(1, game.Save.GetInt("MMTutorial"));
        game.WaitForScene(GameScenes.TutorialBattle);

        // Once the battle has been launched, the menu is the everyday menu.
        BackToTheMenu(game);
        Assert.True(game.Shows(MMHandler.Home));
        Assert.True(OnScreen(game, "BtnPlay"));
        Assert.True(OnScreen(game, "BtnStore"));
        Assert.False(OnScreen(game, "BtnBattleTutorial"));
        Assert.False(game.Shows(MMHandler.LevelSelection));
    }

    [Theory]
    [InlineData("BtnTutorialBattle")]
    [InlineData("BtnFirstBattle")]
    public void LaunchingTheTutorialBattle_EndsTheTutorialForGood(string launch)
    {
        var save = SaveStore.InMemory();
        using (var game = new MenuGame(save, newPlayer: true))
        {
            if (launch == "BtnFirstBattle")
            {
                game.Click("BtnBattleTutorial");
                game.WaitForScene(GameScenes.WeaponStore);
                game.Click("BtnStoreNext");
                game.WaitForScene(MainMenuScene.Name);
                game.Host.Step(2);
            }
            game.Click(launch);
            game.WaitForScene(GameScenes.TutorialBattle);
            Assert.Equal(1, save.GetInt("MMTutorial"));

            // In this run the holder lives on, but nothing follows its step any more.
            BackToTheMenu(game);
            Assert.True(OnScreen(game, "BtnPlay"));
            Assert.True(game.Shows(MMHandler.Home));
            game.Click("BtnStore");
            game.WaitForScene(GameScenes.WeaponStore);
            game.Host.Step(2);
            Assert.True(OnScreen(game, "BtnBackToMenu"));
            Assert.False(OnScreen(game, "BtnStoreNext"));
        }

        // The next launch registers no step holder at all.
        Assert.Null(MMTutorial.Instance);
        using var again = new MenuGame(save, newPlayer: true);
        Assert.Null(MMTutorial.Instance);
        Assert.True(again.Shows(MMHandler.Home));
        Assert.True(OnScreen(again, "BtnPlay"));
        Assert.False(OnScreen(again, "BtnBattleTutorial"));
    }

    [Fact]
    public void EveryMenuLoadBeforeTheBattle_KeepsOneStepHolder()
    {
        using var game = new MenuGame(newPlayer: true);
        var holder = MMTutorial.Instance;
        BackToTheMenu(game);
        BackToTheMenu(game);
        Assert.Same(holder, MMTutorial.Instance);
        Assert.Single(game.Host.World.FindAll<MMTutorial>());
        Assert.True(OnScreen(game, "BtnBattleTutorial"));
        Assert.False(OnScreen(game, "BtnPlay"));
    }
}
