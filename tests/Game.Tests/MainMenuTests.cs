/*
 * Drives the main menu through a MenuGame and checks where its buttons, the back arrow and Esc
 * lead, and what is written to the save. Most tests click buttons by name and then ask which panel
 * shows; a few call the menu's handlers directly. Tests about stored settings fill the save in
 * beforeStart, because those values are expected to be in effect once the menu has started.
 * Adverts, sounds and opened addresses are observed through the host's log, audio and platform
 * records.
 */
using Ironvale.Game.Frontend;
using Ironvale.Game.Scenes;
using Ironvale.Game.Tests.Support;

namespace Ironvale.Game.Tests;

public sealed class MainMenuTests
{
    /// <summary>
    /// Counts requests for an advert whether or not one was shown, so the tests don't depend on an
    /// advert being available. They compare the count before and after an action, which leaves
    /// earlier requests out.
    /// </summary>
    private static int Interstitials(MenuGame game) => game.Host.World.Log.Lines.Count(l => l.Text is "Interstitial shown" or "Interstitial not shown");

    [Fact]
    public void PlayOnHome_ShowsAnInterstitialThenTheWeaponPanel()
    {
        using var game = new MenuGame();
        var before = Interstitials(game);
        // Calls the handler directly, so the count covers this one press of play.
        game.Menu.OnBtnPlayClick();
        Assert.Equal(before + 1, Interstitials(game));
        Assert.True(game.Shows(MMHandler.WeaponPanel));
        Assert.False(game.Shows(MMHandler.LevelSelection));
    }

    [Fact]
    public void PlayOnTheModePanel_WithFreeForAll_StaysAndStillAsksForAnAd()
    {
        using var game = new MenuGame();
        game.Click("BtnModes");
        game.Click("BtnModeFree");
        // Free for all is mode 2. Unlike modes 0 and 1 it doesn't lead on to the weapon panel, yet
        // continuing still asks for an advert.
        Assert.Equal(2, game.Holder.selectedMode);
        var before = Interstitials(game);
        game.Click("BtnModeContinue");
        Assert.True(game.Host.World.Log.Contains("Is Free For All Mode Selected!"));
        Assert.Equal(before + 1, Interstitials(game));
        Assert.True(game.Shows(MMHandler.ModeSelection));
    }

    /// <summary>
    /// The log texts are compared as the game writes them, spelling included, so a change there has
    /// to be made here too.
    /// </summary>
    [Theory]
    [InlineData("BtnModeSolo", 0, "Is Solo Mode Selected!")]
    [InlineData("BtnModeTeam", 1, "Is Squard Mode Selected!")]
    public void PlayOnTheModePanel_GoesToTheWeaponPanel(string modeButton, int mode, string logLine)
    {
        using var game = new MenuGame();
        game.Click("BtnModes");
        game.Click(modeButton);
        game.Click("BtnModeContinue");
        Assert.Equal(mode, game.Holder.selectedMode);
        Assert.True(game.Host.World.Log.Contains(logLine));
        Assert.True(game.Shows(MMHandler.WeaponPanel));
        Assert.False(game.Shows(MMHandler.ModeSelection));
    }

    [Fact]
    public void OpeningTheModePanel_AlwaysSelectsSolo()
    {
        using var game = new MenuGame();
        // Set to 2 first so that the 0 below must come from opening the panel and can't be a
        // leftover starting value.
        game.Holder.selectedMode = 2;
        game.Click("BtnModes");
        Assert.Equal(0, game.Holder.selectedMode);
    }

    [Fact]
    public void BackFlow_FromLevelSelectionGoesToTheWeaponPanel_ThenHome_ThenTheQuitConfirmation()
    {
        // Goes two panels deep and comes back one at a time: level selection, weapon panel, home.
        // On home, the quit handler asks for an advert and then shows the confirmation.
        using var game = new MenuGame();
        game.Click("BtnPlay");
        game.Click("BtnWeaponPlay");
        Assert.True(game.Shows(MMHandler.LevelSelection));
        game.Click("BtnLevelBack");
        Assert.True(game.Shows(MMHandler.WeaponPanel));
        game.Click("BtnWeaponBack");
        Assert.True(game.Shows(MMHandler.Home));
        var before = Interstitials(game);
        game.Menu.OnBtnGameQuiteScreen();
        Assert.Equal(before + 1, Interstitials(game));
        Assert.True(game.Shows(MMHandler.QuitConfirmation));
    }

    [Fact]
    public void DetailsPanel_ReturnsToTheLevelSelectionOnBack()
    {
        using var game = new MenuGame();
        game.Click("BtnPlay");
        game.Click("BtnWeaponPlay");
        game.Click("BtnEnvDetails");
        Assert.True(game.Shows(MMHandler.EnvironmentDetails));
        Assert.False(game.Shows(MMHandler.LevelSelection));
        Assert.Equal("Dust Outpost", game.TextOf("Name"));
        // Esc goes up one level, to the level selection from which the details were opened, and
        // not straight home.
        game.Host.Tap(Engine.Input.Key.Escape);
        Assert.True(game.Shows(MMHandler.LevelSelection));
    }

    [Fact]
    public void EscOnAPanelWithItsOwnBackButton_ReturnsHome()
    {
        using var game = new MenuGame();
        game.Click("BtnSettings");
        Assert.True(game.Shows(MMHandler.Settings));
        game.Host.Tap(Engine.Input.Key.Escape);
        Assert.True(game.Shows(MMHandler.Home));
    }

    /// <summary>
    /// Each case gives a path of clicks, the way back ("arrow", "esc" or "none") and the panel it
    /// should land on. "none" means that the last button in the path is itself the way back.
    /// </summary>
    [Theory]
    [InlineData("BtnSettings", "arrow", MMHandler.Home)]
    [InlineData("BtnSettings", "esc", MMHandler.Home)]
    [InlineData("BtnSettings BtnSettingsBack", "none", MMHandler.Home)]
    [InlineData("BtnRanks", "arrow", MMHandler.Home)]
    [InlineData("BtnPlay", "arrow", MMHandler.Home)]
    [InlineData("BtnPlay", "esc", MMHandler.Home)]
    [InlineData("BtnPlay BtnWeaponBack", "none", MMHandler.Home)]
    [InlineData("BtnPlay BtnWeaponPlay", "arrow", MMHandler.WeaponPanel)]
    [InlineData("BtnPlay BtnWeaponPlay", "esc", MMHandler.WeaponPanel)]
    [InlineData("BtnPlay BtnWeaponPlay BtnEnvDetails", "arrow", MMHandler.LevelSelection)]
    [InlineData("BtnPlay BtnQuickTdm", "arrow", MMHandler.Home)]
    [InlineData("BtnPlay BtnQuickTdm BtnTdmPlay", "arrow", MMHandler.Home)]
    [InlineData("BtnPlay BtnQuickTdm BtnTdmPlay", "esc", MMHandler.Home)]
    [InlineData("BtnModes", "arrow", MMHandler.Home)]
    public void EveryWayBack_PlaysTheBackCueOnce(string path, string how, int lands)
    {
        using var game = new MenuGame();
        var clicks = path.Split(' ');
        // Clicks everything but the last name. With a single name, such as "BtnSettings", this
        // loop does nothing.
        foreach (var name in clicks[..^1])
            game.Click(name);
        // For "BtnPlay BtnWeaponBack" the sounds are cleared after BtnPlay, so just the back
        // button's own sounds are counted.
        if (how == "none")
            game.Host.Audio.Clear();
        game.Click(clicks[^1]);
        if (how != "none")
        {
            // Here the last click opened a panel. Two frames pass before its sounds are cleared,
            // so that they don't mix with those of the arrow or Esc.
            game.Host.Step(2);
            game.Host.Audio.Clear();
            if (how == "arrow")
                game.Click("BtnBack");
            else
                game.Host.Tap(Engine.Input.Key.Escape);
        }
        Assert.True(game.Shows(lands));
        // Fails when the cue is missing and also when it plays twice, for instance if both the
        // button and the panel change played it.
        Assert.Single(game.Host.Audio.Played, p => p.Clip == Ironvale.Game.Content.SoundLibrary.Back);
    }

    [Fact]
    public void TheHeaderShowsTheQuitFormOnHomeAndTheBackFormElsewhere()
    {
        using var game = new MenuGame();
        // The two header forms exclude each other, so both are checked on home and again on the
        // ranks panel.
        Assert.True(game.Menu.quit.ActiveSelf);
        Assert.False(game.Menu.exit.ActiveSelf);
        game.Click("BtnRanks");
        Assert.False(game.Menu.quit.ActiveSelf);
        Assert.True(game.Menu.exit.ActiveSelf);
        game.Click("BtnBack");
        Assert.True(game.Shows(MMHandler.Home));
    }

    /// <summary>
    /// The limit is strict: 1001 coins set the mark, exactly 1000 don't.
    /// </summary>
    [Theory]
    [InlineData(1001, 1)]
    [InlineData(1000, 0)]
    public void EnteringTheMenuWithMoreThan1000Coins_MarksIsTDMT(int coins, int expected)
    {
        using var game = new MenuGame(beforeStart: s =>
        {
            s.SetInt("v1.0", 1);
            s.SetInt("haveCoins", coins);
            s.SetInt("playerIconID", 3);
            s.SetInt("SelectedFlagID", 11);
        });
        Assert.Equal(expected, game.Save.GetInt("isTDMT"));
    }

    [Fact]
    public void AStoredMusicVolumeOfZero_PutsTheSliderAtZero_AndSilencesTheMusic()
    {
        using var game = new MenuGame(beforeStart: s =>
        {
            s.SetInt("v1.0", 1);
            // A stored zero is a real setting and must not be taken for a missing one; the next
            // test covers a save with no volumes, where the sliders keep 0.6 and 0.5.
            s.SetFloat("music", 0f);
            s.SetFloat("sound", 0.25f);
        });
        Assert.Equal(0f, game.Menu.musicSlider.Value, 3);
        // The slider and the source it controls are checked separately, since a correct slider
        // alone wouldn't show that the volume was applied.
        Assert.Equal(0f, Ironvale.Game.Audio.SoundHandlerScript.Insatnce!.bgSource.Volume, 3);
        Assert.Equal(0.25f, game.Menu.sfxSlider.Value, 3);
        Assert.Equal(0.25f, game.Menu.EffectsSource!.Volume, 3);
    }

    [Fact]
    public void ASaveWithoutVolumes_LeavesTheSlidersAtTheirSceneValues()
    {
        // Neither "music" nor "sound" is written, so the expected values come from the scene.
        using var game = new MenuGame(beforeStart: s => s.SetInt("v1.0", 1));
        Assert.Equal(0.6f, game.Menu.musicSlider.Value, 3);
        Assert.Equal(0.5f, game.Menu.sfxSlider.Value, 3);
        // What is heard agrees with what the sliders show.
        Assert.Equal(0.6f, Ironvale.Game.Audio.SoundHandlerScript.Insatnce!.bgSource.Volume, 3);
        Assert.Equal(0.5f, game.Menu.EffectsSource!.Volume, 3);
    }

    [Fact]
    public void ReenteringTheMenu_EmptiesTheRostersButKeepsTheSelection()
    {
        using var game = new MenuGame();
        // Kept in a local so that it can be compared after the reload: the same object has to
        // survive, with its selection.
        var holder = game.Holder;
        holder.selectedEnvID = 3;
        holder.selectedLevelID = 7;
        holder.TeamANames.Add("Ace");
        holder.TeamBNames.Add("Viper");
        holder.TeamAFlagSprites.Add(Ironvale.Game.Content.Pictures.CountryFlags[0].Flag);
        holder.TeamBFlagSprites.Add(Ironvale.Game.Content.Pictures.CountryFlags[1].Flag);
        // Stops game time before the reload, as a paused match would; the last line expects the
        // menu to set it back to 1.
        game.Host.World.Time.TimeScale = 0f;
        game.Host.World.Scenes.LoadAsync(MainMenuScene.Name);
        game.WaitForScene(MainMenuScene.Name);
        game.Host.Step(2);
        Assert.Same(holder, game.Holder);
        // The holder outlives the scene, so a reload that created another would leave two here.
        Assert.Single(game.Host.World.FindAll<Save.MMStatsHolder>());
        Assert.Empty(holder.TeamANames);
        Assert.Empty(holder.TeamBNames);
        Assert.Empty(holder.TeamAFlagSprites);
        Assert.Empty(holder.TeamBFlagSprites);
        Assert.Equal((3, 7), (holder.selectedEnvID, holder.selectedLevelID));
        Assert.Equal(1f, game.Host.World.Time.TimeScale);
    }

    [Fact]
    public void ChoosingALanguage_RecordsItAndMarksItsFlag()
    {
        using var game = new MenuGame();
        game.Click("BtnLanguage");
        game.Click("BtnLanguage3");
        Assert.Equal(3, game.Save.GetInt("languageID"));
        Assert.Equal(Ironvale.Game.Content.Pictures.LanguageFlags[3].LanguageName, game.Menu.flagNameT.Value);
        Assert.Same(Ironvale.Game.Content.Pictures.LanguageFlags[3].Flag, game.Menu.mmFlagImage.Picture);
        for (var i = 0; i < game.Menu.btnFlags.Count; i++)
        {
            // The chosen flag is enlarged to 1.5 and the others stay at 1.075269, compared to five
            // decimals. The marker at the same position must be on for flag 3 and off for the
            // rest.
            Assert.Equal(i == 3 ? 1.5f : 1.075269f, game.Menu.btnFlags[i].Transform.LocalScale.X, 5);
            Assert.Equal(i == 3, game.Menu.selectedImage[i].ActiveSelf);
        }
        // With the chooser open, Esc closes just that and leaves the home panel showing.
        game.Host.Tap(Engine.Input.Key.Escape);
        Assert.False(game.Menu.languageSelectionScreen.ActiveSelf);
        Assert.True(game.Shows(MMHandler.Home));
    }

    [Fact]
    public void AStoredLanguagePastTheList_ShowsTheFirstLanguageWithoutFailing()
    {
        using var game = new MenuGame(beforeStart: s =>
        {
            s.SetInt("v1.0", 1);
            // 99 lies past the end of the flag list, so using it unchecked as an index would
            // throw; the first language's name is expected instead.
            s.SetInt("languageID", 99);
        });
        Assert.Equal(Ironvale.Game.Content.Pictures.LanguageFlags[0].LanguageName, game.Menu.flagNameT.Value);
    }

    [Theory]
    [InlineData("BtnRateUs", "https://ironvale-strike.example/rate")]
    [InlineData("BtnMoreGames", "https://ironvale-strike.example/games")]
    [InlineData("BtnPrivacy", "https://ironvale-strike.example/privacy")]
    public void OutsideLinks_OpenTheirConfiguredAddress(string button, string url)
    {
        using var game = new MenuGame();
        game.Click(button);
        // The inner Assert.Single also requires that one click opens exactly one address.
        Assert.Equal(url, Assert.Single(game.Host.Platform.OpenedUrls));
    }

    /// <summary>
    /// The cases cover another web scheme, a script, a local file, an https address with a space in
    /// it and a text that looks like a command-line option.
    /// </summary>
    [Theory]
    [InlineData("http://ironvale-strike.example/rate")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("https://example.com/a b")]
    [InlineData("--help")]
    public void OutsideLinks_RefuseAnythingButPlainHttps(string url)
    {
        using var game = new MenuGame();
        // Replaces the configured link after the menu has started, so the check has to happen at
        // the click and not at loading.
        game.Menu.rateUsLink = url;
        game.Click("BtnRateUs");
        Assert.Empty(game.Host.Platform.OpenedUrls);
    }

    [Fact]
    public void TheTutorialButton_LoadsTheWarehouseAndRemembersItWasLaunched()
    {
        using var game = new MenuGame(newPlayer: true);
        // Starts from level 5 so that the reset to 0 can be seen.
        game.Holder.selectedLevelID = 5;
        game.Click("BtnTutorialBattle");
        Assert.Equal(0, game.Holder.selectedLevelID);
        // The launch is recorded at the click; this is read before the scene has been waited for.
        Assert.Equal(1, game.Save.GetInt("MMTutorial"));
        game.WaitForScene(GameScenes.TutorialBattle);
    }

    [Fact]
    public void Training_LoadsTheFreeFiringRange_AndLeavesTheFirstVisitGuidanceAlone()
    {
        using var game = new MenuGame(newPlayer: true);
        game.Click("BtnTraining");
        game.WaitForScene(GameScenes.FiringRange);
        // The firing range must not set the mark that the tutorial button sets, or a new player
        // would count as having launched the tutorial.
        Assert.Equal(0, game.Save.GetInt("MMTutorial"));
    }

    [Fact]
    public void Store_LoadsTheWeaponStoreScene()
    {
        using var game = new MenuGame();
        game.Click("BtnStore");
        game.WaitForScene(GameScenes.WeaponStore);
    }

    [Fact]
    public void FirstVisitProfileHint_RunsOnce()
    {
        using var game = new MenuGame();
        // The first call opens the profile with its arrow and stores "MMT" as 1. After going back,
        // the second call finds the mark and leaves the home panel in place.
        game.Menu.TriggerMMProfileT();
        Assert.True(game.Shows(MMHandler.Profile));
        Assert.True(game.Menu.arrow.ActiveSelf);
        Assert.Equal(1, game.Save.GetInt("MMT"));
        game.Click("BtnProfileBack");
        game.Menu.TriggerMMProfileT();
        Assert.True(game.Shows(MMHandler.Home));
    }
}
