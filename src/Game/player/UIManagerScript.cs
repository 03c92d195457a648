using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Audio;
using Ironvale.Game.Content;
using Ironvale.Game.Save;

namespace Ironvale.Game.Player;

/// <summary>
/// The in-game HUD controller: the pause, complete and failed panels (each pauses play), scene loads
/// behind a loading bar, the fire mode, the sound switch, the look sensitivity, pop-ups, the HUD groups
/// of solo play and team matches, and the cross-hair that changes over an enemy.
/// </summary>
public sealed class UIManagerScript : Behaviour
{
    /// <summary>The game time scale of a paused game: not 0, so that nothing divides by it.</summary>
    public const float PausedTimeScale = 0.00001f;

    public const string FireModeCaption = "AUTO FIRE";

    public static UIManagerScript? Insatnce;

    /// <summary>The registered in-game UI; every scene a player fights in has one, so its absence is a wiring error.</summary>
    public static UIManagerScript Required =>
        Insatnce ?? throw new InvalidOperationException("Scene configuration error: no in-game UI is registered.");

    /// <summary>0 pause, 1 mission complete, 2 mission failed.</summary>
    public ScreenArray? Screens;
    public SceneObject? rateus_pnl;
    public List<SceneObject> TDMPlayerUI = [];
    public List<SceneObject> controllerUI = [];
    public List<SceneObject> otherUI = [];
    public List<SceneObject> soloModeUI = [];
    public bool isGamePause;

    public SceneObject? popupDialog;
    public Text? popupText;
    public float popupStayTime = 2.5f;

    public Slider? sensitivityHandler;

    /// <summary>[0] while muted, [1] while sound is on.</summary>
    public List<Picture> onOffSprites = [];
    public Image? btnIsMusic;

    /// <summary>[0] manual fire, [1] auto-fire.</summary>
    public List<Picture> autoFireSprites = [];
    public Image? btnAutoFireImage;
    public Text? fireModeText;
    public List<SceneObject> btnFires = [];

    public List<Picture> crosshairSprites = [];
    public Image? crossHair;

    public SceneObject? loadingScreen;
    public Image? progressionBar;
    public SceneObject? touchControlsCanvas;
    public string rateUsLink = "";

    /// <summary>The scene's one audio listener; muting disables it, so it is kept rather than searched for.</summary>
    public AudioListener? audioListener;

    /// <summary>The scene's mission manager, for the sensitivity and the result panels' ads.</summary>
    public IPlayManager? gameManager;

    /// <summary>Hides the banner ad (the ad facade sits beside the game, not under the player).</summary>
    public Action? hideBanner;

    /// <summary>The scene load started by a button, while it runs.</summary>
    public SceneLoad? LoadOperation { get; private set; }

    protected override void OnCreated()
    {
        Insatnce ??= this;
        SetFireState();
        // The firing component comes with the player, which is made after this controller.
        Invoke(nameof(ToSetState), 1f);
    }

    protected override void OnEnabled()
    {
        OnSoundClick(false);
        sensitivityHandler?.SetValueWithoutNotify(Save.GetFloat(SaveKeys.Sensitivity));
    }

    // A muted game stays muted in the next scene, not only its button; the listener comes with the player.
    protected override void OnStarted()
    {
        if (Save.GetInt(SaveKeys.IsSound) != 0 && Listener is { } listener)
            listener.Enabled = false;
    }

    protected override void OnDestroyed()
    {
        if (Insatnce == this)
            Insatnce = null;
    }

    // ---- Panels, pause and scene loading ----

    /// <summary>Shows panel <paramref name="screenID"/> after <paramref name="delay"/> real seconds, pausing play.</summary>
    public void TriggerScreen(int screenID, float delay)
    {
        if (delay <= 0f)
            ShowScreen(screenID);
        else
            StartTask(ShowScreenAfter(screenID, delay), nameof(ShowScreenAfter));
    }

    public void TriggerScreenWithoutDelay(int screenID)
    {
        if (screenID == 0)
            SoundHandlerScript.Insatnce?.TriggerBtnPauseSfx();
        TriggerScreen(screenID, 0f);
    }

    private IEnumerable<Wait?> ShowScreenAfter(int screenID, float delay)
    {
        yield return Wait.RealSeconds(delay);
        ShowScreen(screenID);
    }

    private void ShowScreen(int screenID)
    {
        if (Screens is not { } screens || screenID < 0 || screenID >= screens.Count)
            return;
        // Nothing replaces the failed panel: a death blocks a later win.
        if (screens.Count > 2 && screens.IsShown(2))
            return;
        screens.ShowOnly(screenID);
        Time.TimeScale = PausedTimeScale;
        isGamePause = true;
        ToSetOtherUI(false);
        if (screenID is 1 or 2)
            gameManager?.TriggerAds(screenID == 1 ? 3 : 4);
    }

    public void BtnOnResumeClick()
    {
        if (Screens is { Count: > 0 } screens)
            screens.Hide(0);
        Time.TimeScale = 1f;
        isGamePause = false;
        ToSetOtherUI(true);
    }

    public void ToSetTimeScle(bool play)
    {
        Time.TimeScale = play ? 1f : PausedTimeScale;
        isGamePause = !play;
    }

    public void LoadSceneWithName(string sceneName) => StartTask(LoadLevel(sceneName), nameof(LoadLevel));

    public void BtnOnMainClick(string sceneName) => LoadSceneWithName(sceneName);

    public void BtnOnRestartClick() => LoadSceneWithName(World.ActiveSceneName);

    /// <summary>Reloads the scene on the next level; the selection holder outlives the load.</summary>
    public void BtnOnNextClick()
    {
        if (MMStatsHolder.Instance is { } holder)
            holder.selectedLevelID++;
        LoadSceneWithName(World.ActiveSceneName);
    }

    private IEnumerable<Wait?> LoadLevel(string sceneName)
    {
        loadingScreen?.SetActive(true);
        var load = World.Scenes.LoadAsync(sceneName);
        LoadOperation = load;
        while (!load.IsDone)
        {
            // The load reports 0.9 until the new scene takes over, so the bar is full by then.
            if (progressionBar is not null)
                progressionBar.FillAmount = Math.Clamp(load.Progress / 0.9f, 0f, 1f);
            yield return Wait.NextFrame;
        }
    }

    // ---- HUD groups and pop-ups ----

    public void ToSetPlayerUI(bool show) => SetAll(controllerUI, show);

    public void ToSetOtherUI(bool show) => SetAll(otherUI, show);

    public void DisableSoloModeOtherUI() => SetAll(soloModeUI, false);

    /// <summary>
    /// Hides the match HUD while the player is down and brings it back on the respawn. The touch controls
    /// come back only if they were up: on a desktop they are off, and showing them would free the mouse.
    /// </summary>
    public void ToSetTDMPlayerUI(bool show)
    {
        SetAll(TDMPlayerUI, show);
        if (touchControlsCanvas is null)
            return;
        if (!show)
        {
            touchControlsWereUp = touchControlsCanvas.ActiveSelf;
            touchControlsCanvas.SetActive(false);
        }
        else
        {
            touchControlsCanvas.SetActive(touchControlsWereUp);
        }
    }

    private bool touchControlsWereUp;

    /// <summary>The joystick follows the touch controls; nothing to switch on its own.</summary>
    public void ToSetPlayerJoyStick(bool show) => _ = show;

    private static void SetAll(List<SceneObject> group, bool show)
    {
        foreach (var o in group)
            o.SetActive(show);
    }

    public void TriggerPopUpMessage(string message)
    {
        if (popupText is not null)
        {
            popupText.Value = "";
            popupText.Value = LocalizedText.Get(World, message);
        }
        popupDialog?.SetActive(true);
        CancelInvoke(nameof(DisablingPopupDialogue));
        Invoke(nameof(DisablingPopupDialogue), popupStayTime);
    }

    public void DisablingPopupDialogue() => popupDialog?.SetActive(false);

    public void SetCrossHairOnEnemy(bool onEnemy)
    {
        if (crossHair is not null && crosshairSprites.Count >= 2)
            crossHair.Picture = crosshairSprites[onEnemy ? 1 : 0];
    }

    // ---- Settings ----

    private bool AutoFireSaved => Save.GetInt(SaveKeys.AutoFire) == 1;

    /// <summary>Applies the saved fire mode to the buttons, the icon and the firing component.</summary>
    public void SetFireState()
    {
        var firing = FindFirst<IAutoFireTrigger>();
        if (AutoFireSaved)
        {
            SetAll(btnFires, false);
            if (firing is not null)
                firing.AutoFire = true;
            SetFireIcon(1);
        }
        else
        {
            Required.SetCrossHairOnEnemy(false);
            SetAll(btnFires, true);
            SetFireIcon(0);
            if (firing is not null)
            {
                firing.AutoFire = false;
                // A burst that auto-fire started stops with it.
                firing.LowerTrigger();
            }
        }
        if (fireModeText is not null)
            fireModeText.Value = FireModeCaption;
    }

    private void SetFireIcon(int index)
    {
        if (btnAutoFireImage is not null && autoFireSprites.Count > index)
            btnAutoFireImage.Picture = autoFireSprites[index];
    }

    public void OnAutoFireClick()
    {
        Log.Info("__");
        Save.SetInt(SaveKeys.AutoFire, AutoFireSaved ? 0 : 1);
        SetFireState();
    }

    public void ToSetState()
    {
        if (FindFirst<IAutoFireTrigger>() is { } firing)
            firing.AutoFire = AutoFireSaved;
    }

    /// <summary>With <paramref name="isOnClick"/> false only refreshes the icon; a click switches all sound off or on.</summary>
    public void OnSoundClick(bool isOnClick)
    {
        var muted = Save.GetInt(SaveKeys.IsSound) != 0;
        if (!isOnClick)
        {
            SetSoundIcon(muted ? 0 : 1);
            return;
        }
        var listener = Listener;
        if (!muted)
        {
            Save.SetInt(SaveKeys.IsSound, 1);
            SetSoundIcon(0);
            if (listener is not null)
                listener.Enabled = false;
        }
        else
        {
            Save.SetInt(SaveKeys.IsSound, 0);
            SetSoundIcon(1);
            if (listener is not null)
                listener.Enabled = true;
        }
    }

    private AudioListener? Listener => audioListener ??= FindFirst<AudioListener>();

    private void SetSoundIcon(int index)
    {
        if (btnIsMusic is not null && onOffSprites.Count > index)
            btnIsMusic.Picture = onOffSprites[index];
    }

    public void ToSetTouchSensitivity(float value)
    {
        gameManager?.ToSetTouchSensitivity(value);
        Save.SetFloat(SaveKeys.Sensitivity, value);
    }

    // ---- Sound-cue buttons, outside links and ads ----

    public void TriggerIronSightSFX() => SoundHandlerScript.Insatnce?.TriggerIronSightSFX();

    public void TriggerInventoryEnabler() => SoundHandlerScript.Insatnce?.TriggerShowInventorySFX();

    public void TriggerCoinAdOnClick() => SoundHandlerScript.Insatnce?.TriggerCoinAdOnSFX();

    public void TriggerBackOnClick() => SoundHandlerScript.Insatnce?.TriggerBackSFX();

    public void TriggerNextOnClick() => SoundHandlerScript.Insatnce?.TriggerForwardSFX();

    public void TriggerNormalClick() => SoundHandlerScript.Insatnce?.TriggerBtnNormalSFX();

    public void BtnOnRateUSClick() => World.Platform.OpenUrl(rateUsLink);

    public void Rate_Us_Yes()
    {
        World.Platform.OpenUrl(rateUsLink);
        rateus_pnl?.SetActive(false);
    }

    public void Rate_Us_No() => rateus_pnl?.SetActive(false);

    public void home_btn() => hideBanner?.Invoke();

    // ---- Esc and focus ----

    /// <summary>Whether a panel other than the pause panel (a mission result) is up; Esc and focus loss leave it alone.</summary>
    private bool ShowsAResult => Screens is { } screens && screens.Current > 0;

    protected override void OnFrame()
    {
        if (ShowsAResult || Screens is not { Count: > 0 } screens || LoadOperation is not null)
            return;
        // Losing the window's focus pauses play, as Esc does.
        if (!Input.Raw.WindowFocused && !isGamePause)
        {
            TriggerScreenWithoutDelay(0);
            return;
        }
        if (!Input.BackPressed)
            return;
        // Esc resumes whatever paused play (the pause panel, or the weapon screen and inventory, which close
        // when play resumes); a result panel was left alone above.
        if (!isGamePause)
            TriggerScreenWithoutDelay(0);
        else
            BtnOnResumeClick();
    }
}
