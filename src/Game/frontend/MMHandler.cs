/*
 * Drives the main menu from its buttons: handlers switch panels of the screen array, and
 * OnBtnPlayClick and OnBtnGameQuiteScreen step forward and back by asking which panel is shown.
 * The choices made on the way (mode, environment, level) are kept in the MMStatsHolder found in
 * OnCreated, and TriggerGameplay reads the environment from there. OnCreated must run before
 * OnEnabled, which uses that holder and copies the saved settings into the controls. Scene loads
 * run through the LoadLevel task, whose asyncLoadLevel also tells IsLoading when panel changes
 * from the header must be ignored.
 */
using System.Globalization;
using System.Numerics;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Ads;
using Ironvale.Game.Audio;
using Ironvale.Game.Content;
using Ironvale.Game.Save;

namespace Ironvale.Game.Frontend;

/// <summary>
/// The main menu: shows one panel of its screen array at a time, runs the play flow from home through the
/// weapon panel to a solo level or a team-deathmatch match, the settings, the language flags, the header
/// and the quit confirmation, and loads other scenes behind the loading screen.
/// </summary>
public sealed class MMHandler : Behaviour
{
    /// <summary>
    /// These are positions in the screen array, so the panels must be stored there in this order;
    /// moving a panel without its number makes the flows open the wrong one.
    /// </summary>
    public const int Home = 0, ModeSelection = 1, LevelSelection = 2, Settings = 3, WeaponPanel = 4, Profile = 5,
        FreeCoins = 6, TdmEnvironments = 7, LineUp = 8, Ranks = 9, QuitConfirmation = 10, EnvironmentDetails = 11;

    /// <summary>
    /// Set by OnCreated and cleared by OnDestroyed, so it is null while no menu has registered.
    /// </summary>
    public static MMHandler? instance;

    public string rateUsLink = "";
    public string moreGameLink = "";
    public string privacyPolicyLink = "";
    public Slider sensitivityHandler = null!;
    public Text coinsCounter = null!;
    public Text coinTextProfile = null!;
    public SceneObject loadingScreen = null!;

    /// <summary>The loading bar of the loading screen; every load here moves it.</summary>
    public Image loadingBar = null!;

    /// <summary>The line-up's own loading strip and bar: the match loads with both teams still on screen.</summary>
    public SceneObject matchLoading = null!;
    public Image matchLoadingBar = null!;

    public ScreenArray screen = null!;
    /// <summary>
    /// Indexed by the saved SelectedFlag, the player's own flag; the language flags are in
    /// flagsSprites_.
    /// </summary>
    public List<Picture> flagsSprites = [];
    public Image selectedPlayerFlag = null!;
    public Image profileFlag = null!;
    public Text playerNameTag = null!;
    public List<Picture> playerIcons = [];
    public Image playerMIcon = null!;
    public Image playerProfileIcon = null!;
    /// <summary>
    /// Looked up once in OnCreated; it holds the selected mode, environment and level that the play
    /// flow reads and the scene loads depend on.
    /// </summary>
    private MMStatsHolder msh = null!;
    /// <summary>
    /// Runs parallel to flagsName: the language id picks the same index in both, so the two lists
    /// must keep the same order and length.
    /// </summary>
    public List<Picture> flagsSprites_ = [];
    public List<string> flagsName = [];
    public List<SceneObject> btnFlags = [];
    public int selectedFlagID;
    public Image mmFlagImage = null!;
    /// <summary>
    /// Walked with the index of btnFlags, so it needs an entry for each flag button.
    /// </summary>
    public List<SceneObject> selectedImage = [];
    public Text flagNameT = null!;
    public SceneObject languageSelectionScreen = null!;
    private SoundPlayer bgSource = null!;
    private SoundPlayer sfxSource = null!;
    public Slider musicSlider = null!;
    public Slider sfxSlider = null!;
    public Text playerKills = null!;
    public Text playerHeadshots = null!;
    public SceneObject arrow = null!;
    public SceneObject exit = null!;
    public SceneObject quit = null!;
    /// <summary>
    /// Null until the first load starts; IsLoading treats null as not loading.
    /// </summary>
    private SceneLoad? asyncLoadLevel;

    public SoundPlayer EffectsSource => sfxSource;

    /// <summary>
    /// Looked up at each use and throws when missing, so a badly wired scene fails at the first cue
    /// with a clear message.
    /// </summary>
    private static SoundHandlerScript Board => SoundHandlerScript.Insatnce
        ?? throw new InvalidOperationException("Scene configuration error: no sound board is registered.");

    /// <summary>
    /// The invariant culture keeps the read-outs independent of the device's regional settings.
    /// </summary>
    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Needs at least one flag and one player icon in the lists, since the two header setters index
    /// into them.
    /// </summary>
    protected override void OnCreated()
    {
        // The static field can outlast its scene, so a menu whose owner is destroyed counts as
        // none and is replaced.
        if (instance is null || instance.Owner.IsDestroyed)
            instance = this;
        playerNameTag.Value = PlayerNameRules.Shown(Save.GetString(SaveKeys.PlayerName));
        msh = World.FindRequired<MMStatsHolder>();
        SetPlayerMIcon();
        UpdatedMMPlayerFlag();
        coinsCounter.Value = Number(Save.GetInt(SaveKeys.Coins));
    }

    protected override void OnDestroyed()
    {
        // Only the registered menu clears the field; another one going away leaves the
        // registration alone.
        if (instance == this)
            instance = null;
    }

    /// <summary>
    /// Reads the saved state again each time the menu is enabled, so coins, kills and settings
    /// changed elsewhere show up on return.
    /// </summary>
    protected override void OnEnabled()
    {
        bgSource = Source("BGSource");
        sfxSource = Source("SFXSource");
        playerKills.Value = Number(Save.GetInt(SaveKeys.Kills));
        playerHeadshots.Value = Number(Save.GetInt(SaveKeys.Headshots));
        // A saved volume rules, 0 included (0 is silence, not "unset"); with none saved the
        // sliders keep their scene values and the sources follow them, so heard = shown.
        if (Save.HasKey(SaveKeys.Music))
            musicSlider.SetValueWithoutNotify(Save.GetFloat(SaveKeys.Music));
        if (Save.HasKey(SaveKeys.Sound))
            sfxSlider.SetValueWithoutNotify(Save.GetFloat(SaveKeys.Sound));
        // Must follow the two checks above, because the sources take whatever value the sliders
        // ended up with.
        bgSource.Volume = musicSlider.Value;
        sfxSource.Volume = sfxSlider.Value;
        // Uses the click handler to restore the language, so enabling the menu also plays the
        // forward cue and writes the same id back.
        BtnOnLanguageFlagClick(Save.GetInt(SaveKeys.Language));
        coinsCounter.Value = Number(Save.GetInt(SaveKeys.Coins));
        // Time that was slowed or stopped, such as a scale of 0 from a pause, is brought back to
        // 1; a scale of 1 or more stays.
        if (Time.TimeScale < 1f)
            Time.TimeScale = 1f;
        Board.TriggerMMSelectionBG();
        // Set without notifying, so that showing the saved value does not set off the slider's
        // change handler.
        sensitivityHandler.SetValueWithoutNotify(Save.GetFloat(SaveKeys.Sensitivity));
        coinTextProfile.Value = Number(Save.GetInt(SaveKeys.Coins));
        // Marks the team-deathmatch tutorial as done once the player has more than 1000 coins:
        // 1000 leaves it at 0, 1001 sets it to 1.
        if (Save.GetInt(SaveKeys.TeamDeathmatchTutorial) == 0 && Save.GetInt(SaveKeys.Coins) > 1000)
            Save.SetInt(SaveKeys.TeamDeathmatchTutorial, 1);
        // Names and flags of both teams are emptied together, so nothing from an earlier line-up
        // is mixed into the next.
        msh.TeamANames.Clear();
        msh.TeamAFlagSprites.Clear();
        msh.TeamBFlagSprites.Clear();
        msh.TeamBNames.Clear();
    }

    /// <summary>
    /// Works out the two buttons from the shown panel each frame, so code that switches panels need
    /// not update them: quit on home, exit elsewhere.
    /// </summary>
    protected override void OnFrame()
    {
        var home = screen.IsShown(Home);
        quit.SetActive(home);
        exit.SetActive(!home);
    }

    private void WindowCue() => Board.TriggerWindowApperSFX();

    private static void Interstitial() =>
        (QuorvexSDK.instance ?? throw new InvalidOperationException("Scene configuration error: no ad facade is registered.")).ShowInterestitial();

    // ---- play and back flows ----

    public void OnBtnPlayClick()
    {
        // The play button means a different step on each panel, so the branches ask which one is
        // shown; exactly one branch runs per click, and the first match wins.
        if (screen.IsShown(ModeSelection))
        {
            switch (msh.selectedMode)
            {
                case 0 or 1:
                    Log.Info(msh.selectedMode == 0 ? "Is Solo Mode Selected!" : "Is Squard Mode Selected!");
                    screen.Hide(ModeSelection);
                    screen.Show(WeaponPanel);
                    WindowCue();
                    break;
                case 2:
                    Log.Info("Is Free For All Mode Selected!");
                    break;
            }
            // Placed after the switch, so the ad is requested for mode 2 as well, although that
            // mode opens no panel.
            Interstitial();
        }
        else if (screen.IsShown(LevelSelection))
        {
            Log.Info("Trigger Scene");
            // The handler decides whether the level may start; when it returns false the panel
            // stays and no cue plays.
            if (World.FindRequired<LevelSelectionHandler>().TriggerGameplyaScene())
                WindowCue();
        }
        else if (screen.IsShown(TdmEnvironments))
        {
            Log.Info("Reducting ------------");
            // Holds the entry fee and returns false when it cannot, which leaves the player on
            // this panel. The fee is only spent later, by KeepEntry in TriggerGameplay.
            if (World.FindRequired<EnvSelectionScript>().AmountTDMReduct())
            {
                screen.Hide(TdmEnvironments);
                screen.Show(LineUp);
                WindowCue();
            }
        }
        else if (screen.IsShown(WeaponPanel))
        {
            // The mode chosen earlier decides the branch: 0 goes on to the solo levels, 1 to the
            // match environments, and with another value the click does nothing.
            switch (msh.selectedMode)
            {
                case 0:
                    screen.Hide(WeaponPanel);
                    screen.Show(LevelSelection);
                    WindowCue();
                    break;
                case 1:
                    screen.Hide(WeaponPanel);
                    screen.Show(TdmEnvironments);
                    WindowCue();
                    break;
            }
        }
        else
        {
            // Reached from home and from panels without a step of their own, such as the settings;
            // all of them are hidden and the flow starts at the weapon panel.
            screen.HideAll();
            Interstitial();
            screen.Show(WeaponPanel);
            WindowCue();
        }
    }

    public void OnBtnGameQuiteScreen()
    {
        // Goes one step back along the solo path: level selection to weapon panel, weapon panel to
        // home, home to the quit question.
        if (screen.IsShown(Home))
        {
            Interstitial();
            screen.Hide(Home);
            screen.Show(QuitConfirmation);
        }
        else if (screen.IsShown(WeaponPanel))
        {
            screen.Hide(WeaponPanel);
            screen.Show(Home);
        }
        else if (screen.IsShown(LevelSelection))
        {
            screen.Hide(LevelSelection);
            screen.Show(WeaponPanel);
        }
        // A separate test that has to stay after the chain: run first, it would show the level
        // selection, the chain would then match that, and one press would go back two steps to the
        // weapon panel.
        if (screen.IsShown(EnvironmentDetails))
        {
            screen.Hide(EnvironmentDetails);
            screen.Show(LevelSelection);
        }
    }

    // ---- panels ----

    public void BtnHomeClick()
    {
        // Checked before any sound, so a click on home while it is shown, or during a load, is
        // silent.
        if (screen.IsShown(Home) || IsLoading)
            return;
        Board.BtnClickSFX(0);
        screen.ShowOnly(Home);
        WindowCue();
    }

    /// <summary>
    /// Shared by the header buttons; ShowOnly closes whatever was open, so a flow left halfway is
    /// not resumed.
    /// </summary>
    private void Open(int panel)
    {
        // The header stays clickable while the match loads under the line-up; the menu no longer changes then.
        if (screen.IsShown(panel) || IsLoading)
            return;
        screen.ShowOnly(panel);
        WindowCue();
    }

    public void BtnOnMapClick() => Open(ModeSelection);
    public void BtnOnSettingClick() => Open(Settings);
    public void BtnOnWeaponStoreClick() => Open(WeaponPanel);
    public void BtnOnPlayerProfileIconClick() => Open(Profile);
    public void BtnOnFreeCoinsClick() => Open(FreeCoins);
    public void BtnOnRankClick() => Open(Ranks);

    public void BtnOnEnvClick()
    {
        // The details replace the level selection and OnBtnGameQuiteScreen returns there, so they
        // open from that panel alone.
        if (!screen.IsShown(LevelSelection))
            return;
        screen.Hide(LevelSelection);
        screen.Show(EnvironmentDetails);
    }

    /// <summary>
    /// Jumps straight to the match environments with mode 1 and the first environment. It expects
    /// the weapon panel to be showing, as that is the one it hides.
    /// </summary>
    public void TryMultiplayerMode()
    {
        msh.selectedMode = 1;
        msh.selectedEnvID = 0;
        screen.Hide(WeaponPanel);
        screen.Show(TdmEnvironments);
        WindowCue();
    }

    /// <summary>
    /// Stored unchecked and later used by TriggerGameplay as an index into envSceneName, so the
    /// buttons must pass ids within that list.
    /// </summary>
    public void OnEnvClick(int env_ID) => msh.selectedEnvID = env_ID;

    // ---- scene loads ----

    /// <summary>True from the moment a scene load starts here until the menu is gone.</summary>
    public bool IsLoading => asyncLoadLevel is { IsDone: false, IsCancelled: false };

    public void TriggerGameplay()
    {
        // The start button and the end of the line-up's countdown both land here: the match loads once.
        if (IsLoading)
        {
            Log.Info("Match already loading");
            return;
        }
        // The match loads: the entry fee held while the line-up showed is spent now.
        screen[TdmEnvironments].Require<EnvSelectionScript>().KeepEntry();
        // Loads under the line-up's own strip rather than the loading screen, so both teams stay
        // visible.
        StartTask(LoadLevel(msh.envSceneName[msh.selectedEnvID], matchLoading, matchLoadingBar), nameof(LoadLevel));
    }

    public void BtnOnStoreClick() => StartTask(LoadLevel("WeaponSelection", loadingScreen, loadingBar), nameof(LoadLevel));

    /// <summary>The free firing range of the TRAINING button.</summary>
    public void BtnOnFiringRangeClick() => StartTask(LoadLevel("FiringRange", loadingScreen, loadingBar), nameof(LoadLevel));

    public void BtnOnDemoEnvSelection()
    {
        msh.selectedLevelID = 0;
        StartTask(LoadLevel("WarhouseEnvironment", loadingScreen, loadingBar), nameof(LoadLevel));
        // A nonzero MenuTutorial is what makes the menu tutorial's classes stand aside, so
        // starting this battle ends the tutorial for later visits.
        Save.SetInt(SaveKeys.MenuTutorial, 1);
    }

    /// <summary>
    /// An iterator: its body runs only as StartTask steps it, so the screen is shown and the load
    /// begun at the first step, and each later step moves the bar.
    /// </summary>
    private IEnumerable<Wait?> LoadLevel(string sceneName, SceneObject shown, Image bar)
    {
        shown.SetActive(true);
        bar.FillAmount = 0;
        asyncLoadLevel = World.Scenes.LoadAsync(sceneName);
        while (!asyncLoadLevel.IsDone)
        {
            // Scaled so that a progress of 0.9 fills the bar: 0.45 shows it half full.
            bar.FillAmount = asyncLoadLevel.Progress / 0.9f;
            yield return null;
        }
    }

    // The music and effects players carry these tags; a menu without them is wired wrong.
    private SoundPlayer Source(string tag) =>
        World.FindWithTag(tag).Select(o => o.Get<SoundPlayer>()).FirstOrDefault(p => p is not null)
        ?? throw new InvalidOperationException($"The scene has no sound player tagged \"{tag}\" for the menu's volume sliders.");

    // ---- settings ----

    public void SetMusic(Slider slider)
    {
        // Saving also creates the key, and from then on OnEnabled prefers this value to the
        // slider's scene value, even when it is 0.
        Save.SetFloat(SaveKeys.Music, slider.Value);
        bgSource.Volume = slider.Value;
    }

    public void SetSound(Slider slider)
    {
        Save.SetFloat(SaveKeys.Sound, slider.Value);
        sfxSource.Volume = slider.Value;
    }

    public void AdjustSensitivity(float value) => Save.SetFloat(SaveKeys.Sensitivity, value);

    public void BtnOnLanguageFlagClick(int flagID)
    {
        Board.TriggerForwardSFX();
        Save.SetInt(SaveKeys.Language, flagID);
        // Compares with the raw id, so an id past the list enlarges and marks no button, while the
        // label below falls back to the first language.
        for (var i = 0; i < btnFlags.Count; i++)
        {
            var chosen = i == flagID;
            btnFlags[i].Transform.LocalScale = new Vector3(chosen ? 1.5f : 1.075269f);
            selectedImage[i].SetActive(chosen);
        }
        // A stored language past the list (an older or edited save) shows the first language.
        var shown = flagID >= 0 && flagID < flagsName.Count ? flagID : 0;
        flagNameT.Value = flagsName[shown];
        mmFlagImage.Picture = flagsSprites_[shown];
        // Keeps the id as it was passed, not the fallback, so it can lie outside flagsName.
        selectedFlagID = flagID;
    }

    // ---- header ----

    public void UpdatedMMPlayerFlag()
    {
        // Out-of-range ids move to the nearest end: with 5 flags, 7 gives index 4 and -1 gives 0.
        // An empty list makes Clamp throw, because its maximum would be -1.
        var flag = flagsSprites[Math.Clamp(Save.GetInt(SaveKeys.SelectedFlag), 0, flagsSprites.Count - 1)];
        selectedPlayerFlag.Picture = flag;
        profileFlag.Picture = flag;
    }

    public void SetPlayerMIcon()
    {
        // Clamped like the flag, so the header and the profile show the same valid icon; the list
        // must not be empty.
        var icon = playerIcons[Math.Clamp(Save.GetInt(SaveKeys.PlayerIcon), 0, playerIcons.Count - 1)];
        playerMIcon.Picture = icon;
        playerProfileIcon.Picture = icon;
    }

    public void TriggerMMProfileT()
    {
        // Shows the arrow and the profile a single time per save; the flag set at the end turns
        // later calls away here.
        if (Save.GetInt(SaveKeys.MenuTutorialShown) != 0)
            return;
        arrow.SetActive(true);
        BtnOnPlayerProfileIconClick();
        Save.SetInt(SaveKeys.MenuTutorialShown, 1);
    }

    // ---- outside ----

    public void BtnOnQuit() => World.Quit();

    public void BtnOnRateUSClick() => World.Platform.OpenUrl(rateUsLink);

    public void BtnOnMoreGameClick() => World.Platform.OpenUrl(moreGameLink);

    public void BtnOnPrivacyPOlicyClick() => World.Platform.OpenUrl(privacyPolicyLink);

    public void TriggerAds(int sceneID)
    {
        // The id is deliberately discarded: any value requests the same interstitial.
        _ = sceneID;
        Interstitial();
    }

    // ---- sound-cue buttons ----

    public void BtnBackSFX() => Board.TriggerBackSFX();
    public void BtnForwardSFX() => Board.TriggerForwardSFX();
    public void BtnStoreSFX() => Board.TriggerStoreSFX();
    public void BtnAdCoinSFX() => Board.TriggerCoinAdOnSFX();
    public void BtnYesSFX() => Board.TriggerBtnYesSFX();
    public void BtnNoSFX() => Board.TriggerBtnNoSFX();
    public void BtnNormalSFX() => Board.TriggerBtnNormalSFX();
    public void BtnLevelClicklSFX() => Board.TriggerLevelClickSFX();
    public void BtnEnvClickSFX() => Board.TriggerEnvSFX();
}
