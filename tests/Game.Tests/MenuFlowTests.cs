/*
 * Plays the menu through MenuGame by clicking buttons by name, then checks the panel on screen,
 * the choices kept in the holder, the coins and the scene that loads. Each test owns a game and
 * disposes it at the end, so no click or purchase carries over except where one save folder is
 * opened twice on purpose. Scene changes take several frames, so a test waits for the scene by
 * name and usually steps a little further before it looks at the result.
 */
using Ironvale.Engine.Save;
using Ironvale.Game.Content;
using Ironvale.Game.Frontend;
using Ironvale.Game.Scenes;
using Ironvale.Game.Tests.Support;

namespace Ironvale.Game.Tests;

/// <summary>The menu played end to end with the pointer, as a player would.</summary>
public sealed class MenuFlowTests
{
    [Fact]
    public void SoloPath_ReachesTheLevelSceneAndComesBack()
    {
        using var game = new MenuGame();
        Assert.True(game.Shows(MMHandler.Home));

        game.Click("BtnPlay");
        Assert.True(game.Shows(MMHandler.WeaponPanel));
        Assert.False(game.Shows(MMHandler.Home));

        game.Click("BtnWeaponPlay");
        Assert.True(game.Shows(MMHandler.LevelSelection));

        game.Click("BtnLevel1");
        var bar = game.Find<Ironvale.Engine.UI.Image>("LoadingBar");
        // Collects the bar's fill on each check of the wait below, because the bar can only be
        // observed while the load is running.
        var fills = new List<float>();
        game.Host.RunUntil(() =>
        {
            // The predicate also runs around the scene change, so the bar is sampled only while a
            // menu handler exists.
            if (MMHandler.instance is not null)
                fills.Add(bar.FillAmount);
            return game.Host.World.ActiveSceneName == GameTables.Environments[0].SceneName;
        }, 10, "the level scene");
        // A value strictly between 0 and 1 proves that the bar moved through the load; a jump
        // straight from 0 to 1 would fail here.
        Assert.Contains(fills, f => f > 0f && f < 1f);
        // The level buttons count from one and the stored ID from zero, so BtnLevel1 gives 0. The
        // battlefield tiles in the next test count from zero, so BtnTdmEnv1 gives 1.
        Assert.Equal(0, game.Holder.selectedLevelID);
        Assert.Equal(0, game.Holder.selectedMode);

        game.Host.Step(2);
        // The first battlefield is a real level now: the way home is through its pause menu.
        game.Host.Tap(Ironvale.Engine.Input.Key.Escape);
        game.Click("BtnPauseHome");
        game.WaitForScene(MainMenuScene.Name);
        game.Host.Step(2);
        Assert.True(game.Shows(MMHandler.Home));
        // The menu scene has now been loaded twice, so a second holder or sound handler left by
        // the reload would show up here.
        Assert.Single(game.Host.World.FindAll<Ironvale.Game.Save.MMStatsHolder>());
        Assert.Single(game.Host.World.FindAll<Ironvale.Game.Audio.SoundHandlerScript>());
    }

    [Fact]
    public void TeamDeathmatchPath_PaysTheEntryOnceAndOpensTheLineUp()
    {
        using var game = new MenuGame();
        var before = game.Coins;
        game.Click("BtnPlay");
        game.Click("BtnQuickTdm");
        Assert.True(game.Shows(MMHandler.TdmEnvironments));
        Assert.Equal(1, game.Holder.selectedMode);

        game.Click("BtnTdmEnv1");
        Assert.Equal(1, game.Holder.selectedEnvID);
        game.Click("BtnTdmPlay");
        Assert.True(game.Shows(MMHandler.LineUp));
        var cost = GameTables.Environments[1].EntryCost;
        Assert.Equal(before - cost, game.Coins);

        // The balance was checked right after the click; the label gets a second of running time
        // before it must agree.
        game.Host.RunFor(1f);
        Assert.Equal((before - cost).ToString(System.Globalization.CultureInfo.InvariantCulture), game.TextOf("Coins"));

        game.Deploy();
        game.WaitForScene(GameTables.Environments[1].SceneName);
        // Read again in the battlefield scene, so a second charge while deploying or loading would
        // be caught.
        Assert.Equal(before - cost, game.Coins);
    }

    [Fact]
    public void SettingsAndCoins_SurviveARestartOnTheSameSaveFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ironvale-restart-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared outside the using block so that the first run's balance can be compared
            // after that game is gone.
            int coinsLeft;
            // Stacked usings are disposed in reverse order: the game first, then the store, both
            // before the folder is opened again below.
            using (var save = SaveStore.OpenFolder(folder))
            using (var game = new MenuGame(save))
            {
                game.Click("BtnSettings");
                var music = game.Find<Ironvale.Engine.UI.Slider>("MusicSlider");
                // Clicks a quarter of the way along the slider at mid-height: with X 100 and width
                // 400 that is x = 200. The value should be near 0.25, and the checks allow 0.1
                // either side.
                game.Host.ClickAt(new System.Numerics.Vector2(music.ScreenRect.X + (music.ScreenRect.Width * 0.25f), music.ScreenRect.Center.Y));
                game.Find<Ironvale.Engine.UI.Slider>("SensitivitySlider").Value = 7.5f;
                game.Click("BtnSettingsBack");
                game.Click("BtnPlay");
                game.Click("BtnQuickTdm");
                game.Click("BtnTdmPlay");
                game.Deploy();
                game.WaitForScene(GameTables.Environments[0].SceneName);
                coinsLeft = game.Coins;
                Assert.True(coinsLeft < 1000);
                Assert.InRange(game.Save.GetFloat("music"), 0.15f, 0.35f);
            }

            using var again = SaveStore.OpenFolder(folder);
            using var restarted = new MenuGame(again);
            Assert.Equal(coinsLeft, restarted.Coins);
            Assert.Equal(coinsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture), restarted.TextOf("Coins"));
            restarted.Click("BtnSettings");
            Assert.InRange(restarted.Find<Ironvale.Engine.UI.Slider>("MusicSlider").Value, 0.15f, 0.35f);
            Assert.Equal(7.5f, restarted.Find<Ironvale.Engine.UI.Slider>("SensitivitySlider").Value, 3);
            Assert.Equal(7.5f, restarted.Save.GetFloat("sensitivity"), 3);
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void BackOnHome_AsksBeforeQuitting_AndYesEndsTheGame()
    {
        using var game = new MenuGame();
        game.Click("BtnQuit");
        Assert.True(game.Shows(MMHandler.QuitConfirmation));
        game.Click("BtnQuitNo");
        Assert.True(game.Shows(MMHandler.Home));
        Assert.False(game.Host.World.QuitRequested);
        // Escape on the home panel must lead to the same question as BtnQuit, so both ways in are
        // covered and only Yes may set QuitRequested.
        game.Host.Tap(Ironvale.Engine.Input.Key.Escape);
        Assert.True(game.Shows(MMHandler.QuitConfirmation));
        game.Click("BtnQuitYes");
        Assert.True(game.Host.World.QuitRequested);
    }
}
