using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Ads;
using Ironvale.Game.Kits;
using Ironvale.Game.Missions;
using Ironvale.Game.Player;

namespace Ironvale.Game.Scenes;

/// <summary>
/// What every scene a player fights in needs, built in one place: the game manager, the HUD, the in-game
/// UI with its pause panel and cross-hair, the player rig with its camera, and the cursor lock. A level builds its ground first, then its session.
/// </summary>
public sealed class PlaySession
{
    /// <summary>The game's store page, opened by the rate-us buttons.</summary>
    public const string RateUsLink = "https://ironvale-strike.example/rate";

    private PlaySession(GameManagerScript manager, GameHud hud, UIManagerScript ui, SceneObject player, CursorLock cursorLock)
    {
        Manager = manager;
        Hud = hud;
        Ui = ui;
        Player = player;
        CursorLock = cursorLock;
    }

    public GameManagerScript Manager { get; }
    public GameHud Hud { get; }
    public UIManagerScript Ui { get; }

    /// <summary>The player's root, active, standing at the start.</summary>
    public SceneObject Player { get; }

    public playercontroller Controller => Player.Require<playercontroller>();
    public CursorLock CursorLock { get; }

    /// <summary>
    /// Builds the session into <paramref name="scene"/> with the player's feet at <paramref name="start"/>, turned
    /// <paramref name="yawDegrees"/> about the vertical (0 looks along -Z).
    /// </summary>
    public static PlaySession Build(Scene scene, Vector3 start, float yawDegrees)
    {
        var gm = scene.Create("GameManager");
        var manager = gm.Add<GameManagerScript>();

        playercontroller? controller = null;
        var hud = GameHud.Build(scene, () => controller);
        manager.headshotBanner = hud.HeadshotBanner;
        manager.parentPopupTransform = hud.CombatText;
        manager.showInterstitial = () => QuorvexSDK.instance?.ShowInterestitial();
        var uiObj = scene.Create("UIManager");
        var ui = uiObj.Add<UIManagerScript>(u =>
        {
            u.Screens = new ScreenArray([hud.PausePanel]);
            u.crosshairSprites = [.. GameHud.CrossHairs];
            u.crossHair = hud.CrossHair;
            u.otherUI = [.. hud.PlayReadouts];
            u.controllerUI = [hud.TouchControls];
            u.soloModeUI = [hud.KillCounter.Owner, hud.LevelCaption.Owner];
            u.popupDialog = hud.Popup;
            u.popupText = hud.PopupText;
            u.sensitivityHandler = hud.Sensitivity;
            u.onOffSprites = [.. GameHud.SoundIcons];
            u.btnIsMusic = hud.SoundIcon;
            u.autoFireSprites = [.. GameHud.FireModeIcons];
            u.btnAutoFireImage = hud.FireModeIcon;
            u.fireModeText = hud.FireModeText;
            u.btnFires = [hud.FireButton];
            u.loadingScreen = hud.LoadingScreen;
            u.progressionBar = hud.LoadingBar;
            u.touchControlsCanvas = hud.TouchControls;
            u.rateUsLink = RateUsLink;
            u.gameManager = manager;
            u.hideBanner = () => QuorvexSDK.instance?.HideBanner();
        });

        var player = PlayerRig.Build(scene, start, yawDegrees, hud);
        controller = player.Require<playercontroller>();
        manager.playerRotator = player.Require<BodyRotation>();
        ui.audioListener = player.GetInChildren<AudioListener>(includeInactive: true);
        var camera = player.GetInChildren<Camera>(includeInactive: true)!;
        hud.DamageIndicators.Add<DI_System>(d =>
        {
            d.indicatorPrefab = hud.DamageIndicatorTemplate;
            d.holder = hud.DamageIndicators;
            d.camera = camera;
            d.player = player;
        });
        uiObj.Add<TimeManagerScript>(t =>
        {
            t.UIM = ui;
            t.player = player;
            t.isTime = true;
        });
        scene.Create("LastKillSlowMotion").Add<LastKillSlowMotion>();
        hud.Inventory = InventoryHud.Build(scene, hud, player);
        player.SetActive(true);

        var cursorLock = scene.Create("CursorLock").Add<CursorLock>(c => c.panelsNeedingPointer =
            [hud.PausePanel, hud.TouchControls, hud.LoadingScreen, hud.Inventory.WeaponScreen.Owner, hud.Inventory.InventoryPanel.Owner]);
        return new PlaySession(manager, hud, ui, player, cursorLock);
    }
}

/// <summary>
/// The last kill of a kill-based level plays in slow motion: time drops to a crawl and comes back to
/// normal before the complete panel shows. A player who dies meanwhile brings normal time back at once,
/// so that their failure still comes first.
/// </summary>
public sealed class LastKillSlowMotion : Behaviour
{
    private bool done;

    protected override void OnFrame()
    {
        if (done)
        {
            if (TimeManagerScript.Instance is { IsSlowed: true } slowed && slowed.player is not { IsDestroyed: false, ActiveInHierarchy: true })
                slowed.StartTime();
            return;
        }
        if (GameManagerScript.Instance is not { totalInLevelEnemy: > 0 } manager || manager.totalKilledEnemies < manager.totalInLevelEnemy
            || LevelPlacemenetManager.Instance is not { } levels || !levels.isKillBAse[levels.SelectedLevelID])
            return;
        done = true;
        TimeManagerScript.Instance?.DoSlowMotion();
    }
}
