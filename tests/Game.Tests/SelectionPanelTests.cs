/*
 * Drives the menu's campaign level selection and its battlefield purchase panel in the headless
 * host, through clicks on named controls. Each test seeds a save before the menu starts, walks to
 * the panel under test, then compares the panel's buttons, locks and markers with the selection
 * holder, the coin balance or the scene that loads. Progress is held per environment under keys
 * counted from 1 ("Env_1"), while button lists and selected IDs count from 0, so an off-by-one in
 * either direction shows up here. The panel has to be opened before its handler is looked up.
 */
using System.Globalization;
using Ironvale.Engine.UI;
using Ironvale.Game.Content;
using Ironvale.Game.Frontend;
using Ironvale.Game.Tests.Support;

namespace Ironvale.Game.Tests;

public sealed class SelectionPanelTests
{
    /// <summary>
    /// The save is filled before the menu scene loads, so the panels read these values when they
    /// are built. The caller's keys are written last and win over the defaults: passing ("Env_1",
    /// 5) replaces the 1 set here.
    /// </summary>
    private static MenuGame WithProgress(int coins = 1000, params (string Key, int Value)[] keys) => new(beforeStart: s =>
    {
        s.SetInt("v1.0", 1);
        s.SetInt("haveCoins", coins);
        s.SetInt("isEnv_1", 1);
        s.SetInt("Env_1", 1);
        foreach (var (k, v) in keys)
            s.SetInt(k, v);
    });

    /// <summary>
    /// Level selection is reached through the weapon panel, so both clicks are needed in this
    /// order. The handler is looked up only once its panel has been opened.
    /// </summary>
    private static LevelSelectionHandler OpenLevels(MenuGame game)
    {
        game.Click("BtnPlay");
        game.Click("BtnWeaponPlay");
        return game.Host.World.FindRequired<LevelSelectionHandler>();
    }

    /// <summary>
    /// The threshold lies between the two rows: 4 open levels in the first environment keep the
    /// second locked, 5 open it. Button and lock must disagree, and environment index 3 stays
    /// closed in both rows because only "Env_1" has progress.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void SecondEnvironment_OpensWhenTheFirstReachesFive(int progress, bool open)
    {
        using var game = WithProgress(keys: ("Env_1", progress));
        var levels = OpenLevels(game);
        Assert.Equal(open, levels.btnEnv[1].Interactable);
        Assert.Equal(!open, levels.envLocks[1].ActiveSelf);
        Assert.True(levels.btnEnv[0].Interactable);
        Assert.False(levels.btnEnv[3].Interactable);
    }

    /// <summary>
    /// No environment is clicked, so this checks the state the panel opens in. With progress 3,
    /// indexes 0 to 2 are unlocked and index 2, the highest, is both marked and stored as the
    /// selected level.
    /// </summary>
    [Fact]
    public void ChoosingAnEnvironment_UnlocksItsLevels_AndPreselectsTheHighest()
    {
        using var game = WithProgress(keys: ("Env_1", 3));
        var levels = OpenLevels(game);
        for (var i = 0; i < levels.btnLevels.Count; i++)
        {
            Assert.Equal(i < 3, levels.btnLevels[i].Interactable);
            Assert.Equal(i >= 3, levels.btnLocks[i].ActiveSelf);
            Assert.Equal(i == 2, levels.isSelectedLevels[i].ActiveSelf);
        }
        Assert.Equal(2, game.Holder.selectedLevelID);
        Assert.Equal(0, game.Holder.selectedEnvID);
        Assert.Equal(GameTables.Environments[0].Name, levels.levelDesText[0].Value);
        Assert.Equal(GameTables.Environments[0].Description, levels.envText.Value);
        Assert.True(game.Host.World.Log.Contains("Env_Tag :Env_1 3"));
    }

    /// <summary>
    /// Progress can run beyond the number of buttons. The list holds 20, so 20 just fits, while 21
    /// and 500 must be capped: the preselected index stays at 19 instead of progress minus 1.
    /// </summary>
    [Theory]
    [InlineData(20)]
    [InlineData(21)]
    [InlineData(500)]
    public void AFinishedEnvironment_NeverIndexesPastTheLevelButtons(int progress)
    {
        using var game = WithProgress(keys: ("Env_1", progress));
        var levels = OpenLevels(game);
        Assert.All(levels.btnLevels, b => Assert.True(b.Interactable));
        Assert.True(levels.isSelectedLevels[^1].ActiveSelf);
        Assert.Equal(levels.btnLevels.Count - 1, game.Holder.selectedLevelID);
    }

    /// <summary>
    /// Progress 4 preselects index 3, so finding index 2 in the holder proves the click changed the
    /// choice. The load starts without a press on BtnLevelPlay.
    /// </summary>
    [Fact]
    public void ALevelButton_LoadsItsLevelAtOnce()
    {
        using var game = WithProgress(keys: ("Env_1", 4));
        OpenLevels(game);
        game.Click("BtnLevel3");
        Assert.Equal(2, game.Holder.selectedLevelID);
        Assert.True(game.Menu.loadingScreen.ActiveSelf);
        game.WaitForScene(GameTables.Environments[0].SceneName);
    }

    [Fact]
    public void ALockedLevelButton_DoesNothing()
    {
        // Two open levels preselect index 1, which must survive the click on the locked fifth
        // level.
        using var game = WithProgress(keys: ("Env_1", 2));
        OpenLevels(game);
        game.Click("BtnLevel5");
        Assert.False(game.Menu.loadingScreen.ActiveSelf);
        Assert.Equal(1, game.Holder.selectedLevelID);
    }

    [Fact]
    public void HidingTheLevelPanel_LocksEveryLevel()
    {
        using var game = WithProgress(keys: ("Env_1", 6));
        var levels = OpenLevels(game);
        game.Click("BtnLevelBack");
        Assert.All(levels.btnLevels, b => Assert.False(b.Interactable));
        Assert.All(levels.btnLocks, l => Assert.True(l.ActiveSelf));
    }

    /// <summary>
    /// Choosing the second environment moves the highlight and the check sprite to index 1, but the
    /// shine stays on index 0. Progress 5 is needed first, or BtnEnv1 would still be locked.
    /// </summary>
    [Fact]
    public void TheShineAlwaysMarksTheFirstEnvironment()
    {
        using var game = WithProgress(keys: [("Env_1", 5)]);
        var levels = OpenLevels(game);
        game.Click("BtnEnv1");
        Assert.Equal(1, game.Holder.selectedEnvID);
        Assert.True(levels.envShine[0].ActiveSelf);
        Assert.False(levels.envShine[1].ActiveSelf);
        Assert.True(levels.envHighter[1].ActiveSelf);
        Assert.Same(levels.checksSprites[1], levels.EnvCheck[1].Picture);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("arrow")]
    [InlineData("esc")]
    public void BackFromTheDetails_KeepsTheChosenEnvironmentAndLevel(string how)
    {
        // The first key opens the second environment; the second gives that environment three
        // levels, so index 2 is the level that must survive the detour through the details.
        using var game = WithProgress(keys: [("Env_1", 5), ("Env_2", 3)]);
        var levels = OpenLevels(game);
        game.Click("BtnEnv1");
        game.Click("BtnEnvDetails");
        Assert.True(game.Shows(MMHandler.EnvironmentDetails));
        Assert.Equal(GameTables.Environments[1].Name, game.TextOf("Name"));
        switch (how)
        {
            case "button":
                game.Click("BtnDetailsBack");
                break;
            case "arrow":
                game.Click("BtnBack");
                break;
            // The "esc" row lands here and leaves by keyboard, without clicking a control.
            default:
                game.Host.Tap(Engine.Input.Key.Escape);
                break;
        }
        Assert.True(game.Shows(MMHandler.LevelSelection));
        Assert.Equal(GameTables.Environments[1].Name, game.TextOf("EnvironmentName"));
        Assert.True(levels.envHighter[1].ActiveSelf);
        Assert.False(levels.envHighter[0].ActiveSelf);
        for (var i = 0; i < levels.btnLevels.Count; i++)
        {
            Assert.Equal(i < 3, levels.btnLevels[i].Interactable);
            Assert.Equal(i == 2, levels.isSelectedLevels[i].ActiveSelf);
        }
        // Playing on from here shows that the kept choice is the one really loaded, not just the
        // one drawn: index 2 appears as level 3 in the battle's subtitle.
        game.Click("BtnLevelPlay");
        game.WaitForScene(GameTables.Environments[1].SceneName);
        game.Host.Step(2);
        Assert.Equal("Campaign: Frost Ridge, level 3", game.TextOf("RoomSubtitle"));
    }

    /// <summary>
    /// Environment 2 is visited, left and chosen again, so a marker that is set but not cleared
    /// would be caught. In checksSprites, index 1 is the chosen picture and index 0 the other.
    /// </summary>
    [Fact]
    public void ClickingThroughTheEnvironments_MarksOnlyTheLastOne()
    {
        using var game = WithProgress(keys: [("Env_1", 5), ("Env_2", 5)]);
        var levels = OpenLevels(game);
        game.Click("BtnEnv1");
        game.Click("BtnEnv2");
        game.Click("BtnEnv0");
        game.Click("BtnEnv2");
        for (var i = 0; i < levels.btnEnv.Count; i++)
        {
            Assert.Equal(i == 2, levels.envHighter[i].ActiveSelf);
            Assert.Same(levels.checksSprites[i == 2 ? 1 : 0], levels.EnvCheck[i].Picture);
        }
        Assert.Equal(GameTables.Environments[2].Name, game.TextOf("EnvironmentName"));
    }

    /// <summary>
    /// expectedLevel counts from 1, and 0 means nothing is unlocked. Progress 25 is capped to level
    /// 20, the last button, at index 19.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    [InlineData(25, 20)]
    public void PlayOnTheLevelSelection_LoadsOnlyAnUnlockedLevel(int progress, int expectedLevel)
    {
        using var game = WithProgress(keys: ("Env_1", progress));
        var levels = OpenLevels(game);
        game.Click("BtnLevelPlay");
        if (expectedLevel == 0)
        {
            Assert.All(levels.btnLevels, b => Assert.False(b.Interactable));
            Assert.All(levels.isSelectedLevels, m => Assert.False(m.ActiveSelf));
            Assert.False(game.Menu.loadingScreen.ActiveSelf);
            // A load started by mistake would need time to replace the menu, so the scene name is
            // checked only after a second has run.
            game.Host.RunFor(1f);
            Assert.Equal(Scenes.MainMenuScene.Name, game.Host.World.ActiveSceneName);
            Assert.True(game.Shows(MMHandler.LevelSelection));
            return;
        }
        Assert.True(levels.btnLevels[expectedLevel - 1].Interactable);
        Assert.True(levels.isSelectedLevels[expectedLevel - 1].ActiveSelf);
        game.WaitForScene(GameTables.Environments[0].SceneName);
        game.Host.Step(2);
        Assert.Equal("Campaign: Dust Outpost, level " + expectedLevel.ToString(CultureInfo.InvariantCulture), game.TextOf("RoomSubtitle"));
    }

    [Fact]
    public void WithTooFewCoins_AnExpensiveBattlefieldIsRefused_AndACheapOneIsPaidAndCountedDown()
    {
        using var game = WithProgress(coins: 800);
        game.Click("BtnPlay");
        game.Click("BtnQuickTdm");
        var env = game.Host.World.FindRequired<EnvSelectionScript>();
        // Prices are set on the open panel to fall on both sides of the 800 coins: 1000 is out of
        // reach and 500 is affordable. The cost of 250 matches neither, so a refused choice that
        // still changed it would show.
        env.envAmount[1] = 1000;
        env.envAmount[2] = 500;
        env.playAmount = 250;

        game.Click("BtnTdmEnv1");
        Assert.True(env.notEnoughCoins.ActiveSelf);
        Assert.Equal(250, env.playAmount);
        Assert.Equal(0, game.Holder.selectedEnvID);
        game.Click("BtnNotEnoughOk");
        Assert.False(env.notEnoughCoins.ActiveSelf);

        // The same text may already be in the log, so the count is taken before the click and must
        // then grow by exactly one.
        var costLines = game.Host.World.Log.Lines.Count(l => l.Text == "500 Play Amount");
        game.Click("BtnTdmEnv2");
        Assert.Equal(500, env.playAmount);
        Assert.Equal(2, game.Holder.selectedEnvID);
        Assert.True(env.btnBorder[2].ActiveSelf);
        Assert.False(env.btnBorder[0].ActiveSelf);
        Assert.Same(env.isSelectedOrNot[1], env.isSelectedImg[2].Picture);
        Assert.Equal(costLines + 1, game.Host.World.Log.Lines.Count(l => l.Text == "500 Play Amount"));

        // Choosing only sets the price; the coins leave on Play, 800 - 500 = 300. The balance
        // drops at once while the label counts down to it, hence the second of running time before
        // its text is read.
        game.Click("BtnTdmPlay");
        Assert.Equal(300, game.Coins);
        Assert.True(game.Shows(MMHandler.LineUp));
        game.Host.RunFor(1f);
        Assert.Equal("300", game.TextOf("Coins"));
    }

    [Fact]
    public void PlayOnTheBattlefieldPanel_NeverTakesMoreThanTheBalance()
    {
        using var game = WithProgress(coins: 300);
        game.Click("BtnPlay");
        game.Click("BtnQuickTdm");
        var env = game.Host.World.FindRequired<EnvSelectionScript>();
        // Setting the cost directly skips the check made when a battlefield is chosen, so Play
        // itself has to compare 500 with the 300 coins, refuse, and stay on the panel.
        env.playAmount = 500;
        game.Click("BtnTdmPlay");
        Assert.Equal(300, game.Coins);
        Assert.True(env.notEnoughCoins.ActiveSelf);
        Assert.True(game.Shows(MMHandler.TdmEnvironments));
        Assert.False(game.Shows(MMHandler.LineUp));
    }

    [Fact]
    public void PlayBeforeAnyChoice_TakesTheCurrentCostForTheCurrentBattlefield()
    {
        using var game = WithProgress(coins: 5000);
        game.Click("BtnPlay");
        game.Click("BtnQuickTdm");
        var env = game.Host.World.FindRequired<EnvSelectionScript>();
        game.Click("BtnTdmPlay");
        // The expected balance uses the panel's own cost, so the test holds for whatever price
        // applies before a choice is made.
        Assert.Equal(5000 - env.playAmount, game.Coins);
        game.Deploy();
        game.WaitForScene(GameTables.Environments[0].SceneName);
    }

    [Fact]
    public void EveryBattlefieldShowsItsCost()
    {
        using var game = WithProgress();
        game.Click("BtnPlay");
        game.Click("BtnQuickTdm");
        var canvas = game.Host.World.Ui;
        // Matches by order as well as by value: the labels named "Cost" must come in the order of
        // the environment table, one for each entry.
        var costs = game.Menu.screen[MMHandler.TdmEnvironments].GetAllInChildren<Text>().Where(t => t.Owner.Name == "Cost").Select(t => t.Value).ToList();
        Assert.Equal(GameTables.Environments.Select(e => e.EntryCost.ToString(CultureInfo.InvariantCulture)), costs);
        _ = canvas;
    }
}
