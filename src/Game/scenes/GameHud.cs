/*
 * Builds the in-game HUD as one canvas and hands back a GameHud whose fields are the handles other
 * code uses to write text, fill bars and show panels. Build creates the elements from top to
 * bottom, passing the half-filled GameHud to the helpers for the touch controls and the pause
 * panel, which store their own parts in it. The mission panels come back as separate MissionPanel
 * objects. Button clicks go through callbacks that look up the player, UIManagerScript or the
 * scene loader when pressed. Small behaviours attached to the HUD elements then refresh the
 * cross-hair, grenade lock, voice caption and setting labels each frame. The icons are drawn in
 * code on first use and shared from static fields.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Audio;
using Ironvale.Game.Combat;
using Ironvale.Game.Content;
using Ironvale.Game.Frontend;
using Ironvale.Game.Missions;
using Ironvale.Game.Player;
using Ironvale.Game.Weapons;
using static Ironvale.Game.Frontend.MenuKit;

namespace Ironvale.Game.Scenes;

/// <summary>The in-game HUD's parts that the player, the carrier and the firearms write to.</summary>
public sealed class GameHud
{
    /// <summary>
    /// Build assigns these fields one after another, and null! merely quiets the compiler, so a
    /// field read before its turn is still null. Build does not set Inventory, which stays null
    /// until other code assigns it.
    /// </summary>
    public SceneObject Canvas = null!;
    public Text Health = null!;
    public Image HealthBar = null!;
    public Text Ammo = null!;
    public Text AmmoReserveOnly = null!;
    public Text WeaponName = null!;
    public Text Grenades = null!;
    /// <summary>
    /// Parent of CrossHair and carrier of EnemyUnderCrossHair, so hiding this object takes the
    /// cross-hair with it.
    /// </summary>
    public SceneObject Aim = null!;
    public Image CrossHair = null!;
    public SceneObject Medkit = null!;
    public Image PainFlash = null!;
    public SceneObject OverlayCanvas = null!;
    public SceneObject OverlayTemplate = null!;
    /// <summary>
    /// Starts inactive. The training ground's director flips it with F2.
    /// </summary>
    public SceneObject TouchControls = null!;
    public SceneObject PausePanel = null!;
    /// <summary>
    /// The wording is fixed when built and the owner starts inactive, so showing the banner means
    /// activating its owner, not setting its text.
    /// </summary>
    public Text HeadshotBanner = null!;
    /// <summary>
    /// This is the handler on the canvas, not the on-screen button, so it stays reachable while
    /// TouchControls is hidden.
    /// </summary>
    public GrenadeHandlerScript GrenadeButton = null!;
    /// <summary>
    /// On the training ground the director rewrites this text every frame, so anything else written
    /// there is soon replaced.
    /// </summary>
    public Text Status = null!;

    /// <summary>Killed of total, top centre; shown on campaign levels only.</summary>
    public Text KillCounter = null!;
    public Text LevelCaption = null!;
    /// <summary>
    /// Built with a NEXT button, so Complete.Next is set, while Failed.Next stays null and must be
    /// checked before use.
    /// </summary>
    public MissionPanel Complete = null!;
    public MissionPanel Failed = null!;

    /// <summary>The mission clock, top right.</summary>
    public Text Clock = null!;

    /// <summary>Short messages in a box above the bottom read-outs, clear of the level title and the banner.</summary>
    public SceneObject Popup = null!;
    public Text PopupText = null!;

    /// <summary>Damage direction arrows are made from the template inside the holder.</summary>
    public SceneObject DamageIndicators = null!;
    public SceneObject DamageIndicatorTemplate = null!;

    /// <summary>Floating combat numbers are created under this full-screen element.</summary>
    public SceneObject CombatText = null!;

    // The settings of the pause panel.
    public Image SoundIcon = null!;
    public Image FireModeIcon = null!;
    public Text FireModeText = null!;
    public Slider Sensitivity = null!;

    /// <summary>The on-screen fire button, hidden while auto-fire is on.</summary>
    public SceneObject FireButton = null!;
    public SceneObject LoadingScreen = null!;
    public Image LoadingBar = null!;

    /// <summary>The play read-outs hidden while a panel is shown.</summary>
    public List<SceneObject> PlayReadouts = [];

    /// <summary>The weapon screen, the inventory and the hold-to-pick button.</summary>
    public InventoryHud Inventory = null!;

    public static readonly Color32 HealthGreen = new(96, 200, 110);

    /// <summary>Builds the HUD canvas of a level scene.</summary>
    public static GameHud Build(Scene scene, Func<playercontroller?> player)
    {
        // Created before any element so that the helper methods can store their parts in the same
        // object.
        var hud = new GameHud();
        var canvas = scene.Create("HudCanvas");
        canvas.Add<Canvas>(c => c.SortOrder = 1);
        hud.Canvas = canvas;

        // The tint has alpha 0, so nothing shows until other code raises it. The picture supplies
        // the shape through its own alpha, and aspect is not preserved so that the 64 by 36
        // picture covers a canvas of any shape.
        hud.PainFlash = Picture(canvas, "PainFlash", vignette.Value, new Color32(200, 20, 16, 0));
        hud.PainFlash.PreserveAspect = false;
        hud.PainFlash.Stretch();

        // Cross-hair and aim marker.
        var aim = Node(canvas, "AIM");
        // The clear panel draws nothing and lets the pointer through. It gives the node the 48 by
        // 48 rectangle that the cross-hair stretches over.
        aim.Add<Panel>(p => { p.Color = Color32.Clear; p.BlocksPointer = false; }).Place(Center, Vector2.Zero, new Vector2(48, 48));
        hud.CrossHair = Picture(aim, "CrossHair", Pictures.Crosshair, new Color32(255, 255, 255, 220));
        hud.CrossHair.Stretch();
        hud.Aim = aim;
        aim.Add<EnemyUnderCrossHair>();

        // Health, bottom left.
        var healthCard = CardPanel(canvas, "HealthCard");
        healthCard.Color = new Color32(10, 13, 18, 170);
        healthCard.BlocksPointer = false;
        // Offsets grow downwards, so elements at the bottom use negative Y, and the last argument
        // is the pivot. With pivot (0, 1) the card's lower edge sits 24 above the canvas bottom
        // and its top at 24 + 64 = 88. The medkit button starts at 100, which leaves a gap of 12.
        healthCard.Place(BottomLeft, new Vector2(24, -24), new Vector2(300, 64), new Vector2(0, 1));
        var cross = Label(healthCard.Owner, "HealthIcon", "+", 40, HealthGreen, TextAlign.Center);
        cross.Place(MiddleLeft, new Vector2(10, -2), new Vector2(44, 50), new Vector2(0, 0.5f));
        hud.Health = Label(healthCard.Owner, "HealthText", "50", 30, Ink);
        hud.Health.Place(MiddleLeft, new Vector2(58, 0), new Vector2(80, 40), new Vector2(0, 0.5f));
        var track = Panel(healthCard.Owner, "HealthTrack", new Color32(255, 255, 255, 30), 5);
        track.BlocksPointer = false;
        track.Place(MiddleLeft, new Vector2(132, 0), new Vector2(150, 12), new Vector2(0, 0.5f));
        hud.HealthBar = Picture(track.Owner, "HealthBar", null);
        // No picture is given to the bar, so this fallback colour is what it is drawn with. The
        // half fill is a starting value, like the "50" beside it.
        hud.HealthBar.FallbackColor = HealthGreen;
        hud.HealthBar.FillAmount = 0.5f;
        hud.HealthBar.Stretch();

        // The player is fetched through the delegate at each click rather than captured here, so
        // the HUD can be built before the player exists, and a click after the player is gone does
        // nothing. The button starts locked until other code makes it interactable.
        var medkit = Button(canvas, "BtnMedkit", "MEDKIT", ButtonStyle.Danger, () => player()?.Madikit_fn(), null, 16);
        medkit.Place(BottomLeft, new Vector2(24, -100), new Vector2(140, 40), new Vector2(0, 1));
        medkit.Interactable = false;
        hud.Medkit = medkit.Owner;

        // Ammunition and grenades, bottom right.
        var ammoCard = CardPanel(canvas, "AmmoCard");
        ammoCard.Color = new Color32(10, 13, 18, 170);
        ammoCard.BlocksPointer = false;
        ammoCard.Place(BottomRight, new Vector2(-24, -24), new Vector2(320, 92), new Vector2(1, 1));
        hud.WeaponName = Label(ammoCard.Owner, "WeaponName", "", 17, Muted, TextAlign.Right);
        hud.WeaponName.Place(TopRight, new Vector2(-18, 10), new Vector2(290, 24), new Vector2(1, 0));
        hud.Ammo = Label(ammoCard.Owner, "AmmoText", "", 34, Ink, TextAlign.Right);
        hud.Ammo.Place(BottomRight, new Vector2(-18, -10), new Vector2(220, 44), new Vector2(1, 1));
        hud.AmmoReserveOnly = Label(ammoCard.Owner, "AmmoReserve", "", 16, Muted, TextAlign.Right);
        hud.AmmoReserveOnly.Place(BottomRight, new Vector2(-18, -54), new Vector2(200, 20), new Vector2(1, 1));
        var grenadeIcon = Label(ammoCard.Owner, "GrenadeIcon", "G", 18, Amber);
        grenadeIcon.Place(BottomLeft, new Vector2(18, -16), new Vector2(20, 30), new Vector2(0, 1));
        hud.Grenades = Label(ammoCard.Owner, "GrenadeCount", "", 24, Ink);
        hud.Grenades.Place(BottomLeft, new Vector2(40, -14), new Vector2(60, 34), new Vector2(0, 1));

        hud.HeadshotBanner = Label(canvas, "HeadshotBanner", "HEADSHOT!", 40, new Color32(255, 90, 70), TextAlign.Center, shadow: true);
        hud.HeadshotBanner.Place(TopCenter, new Vector2(0, 150), new Vector2(600, 54), new Vector2(0.5f, 0));
        hud.HeadshotBanner.Owner.SetActive(false);

        hud.Status = Label(canvas, "Status", "", 18, Ink, TextAlign.Left, shadow: true);
        hud.Status.Place(TopLeft, new Vector2(24, 20), new Vector2(700, 26));
        var help = Label(canvas, "Help", "WASD move  ·  Shift run  ·  Space jump  ·  C crouch  ·  LMB fire  ·  RMB aim  ·  R reload  ·  G grenade  ·  V melee  ·  1-0 / Tab weapons  ·  B bomb  ·  F2 touch  ·  Esc pause",
            14, new Color32(255, 255, 255, 150), TextAlign.Center, shadow: true);
        help.Place(BottomCenter, new Vector2(0, -8), new Vector2(1200, 20), new Vector2(0.5f, 1));
        // A read-out that should vanish behind a panel has to be in this list. The clock card does
        // not exist yet at this point and is added further down.
        hud.PlayReadouts.AddRange([healthCard.Owner, ammoCard.Owner, help.Owner, hud.Medkit, hud.Status.Owner]);

        var caption = Label(canvas, "VoiceCaption", "", 22, new Color32(180, 230, 255), TextAlign.Center, shadow: true);
        caption.Place(BottomCenter, new Vector2(0, -150), new Vector2(900, 30), new Vector2(0.5f, 1));
        // The view sits on the canvas and not on the caption itself, and it blanks the text
        // instead of hiding the object.
        canvas.Add<VoiceCaptionView>(v => v.text = caption);

        var numbers = Node(canvas, "CombatText");
        numbers.Add<Panel>(p => { p.Color = Color32.Clear; p.BlocksPointer = false; }).Stretch();
        hud.CombatText = numbers;

        var arrows = Node(canvas, "DamageIndicators");
        arrows.Add<Panel>(p => { p.Color = Color32.Clear; p.BlocksPointer = false; }).Stretch();
        hud.DamageIndicators = arrows;
        // Made through the world as a template and not as a node of the canvas. DamageIndicators
        // is the holder on the canvas where the arrows belong.
        var arrow = scene.World.CreateTemplate("DamageIndicator");
        arrow.Add<DamageIndicator>(d => d.Opacity = 0f).Stretch();
        hud.DamageIndicatorTemplate = arrow;

        var clockCard = Panel(canvas, "ClockCard", new Color32(10, 13, 18, 150), 10);
        clockCard.BlocksPointer = false;
        clockCard.Place(TopRight, new Vector2(-24, 18), new Vector2(150, 40), new Vector2(1, 0));
        var clockIcon = Picture(clockCard.Owner, "ClockIcon", stopwatch.Value, Muted);
        clockIcon.Place(MiddleLeft, new Vector2(10, 0), new Vector2(24, 24), new Vector2(0, 0.5f));
        hud.Clock = Label(clockCard.Owner, "ClockText", "0 : 0", 22, Ink, TextAlign.Right);
        hud.Clock.Place(MiddleRight, new Vector2(-14, 0), new Vector2(100, 30), new Vector2(1, 0.5f));
        // The clock script receives its text here, in the configuring callback, so the label has
        // to be created first.
        canvas.Add<TimeCalculatorScript>(t => t.timerText = hud.Clock);

        var popup = Panel(canvas, "PopupDialog", new Color32(10, 13, 18, 210), 12, active: false);
        popup.BlocksPointer = false;
        popup.BorderColor = new Color32(232, 163, 60, 160);
        popup.BorderWidth = 1.5f;
        // Spans 196 to 244 above the bottom edge. The voice caption spans 150 to 180, so both can
        // show at once with 16 between them.
        popup.Place(BottomCenter, new Vector2(0, -196), new Vector2(440, 48), new Vector2(0.5f, 1));
        hud.PopupText = Label(popup.Owner, "PopupText", "", 20, Ink, TextAlign.Center);
        hud.PopupText.Stretch(12, 0, 12, 0);
        hud.Popup = popup.Owner;

        // Inventory overlay: five pictures cloned from the template.
        var overlay = Node(canvas, "InventoryOverlay");
        // A one-unit rectangle at the centre of the screen serves as the origin from which the
        // pictures are laid out. It is not meant to be seen or to catch the pointer.
        overlay.Add<Panel>(p => { p.Color = Color32.Clear; p.BlocksPointer = false; }).Place(Center, Vector2.Zero, new Vector2(1, 1));
        hud.OverlayCanvas = overlay;
        var template = scene.World.CreateTemplate("WeaponPicture");
        template.Add<Panel>(p =>
        {
            p.Color = new Color32(10, 13, 18, 150);
            p.CornerRadius = 10;
        }).Place(Center, Vector2.Zero, new Vector2(220, 82));
        template.Add<Image>(i => i.PreserveAspect = true);
        hud.OverlayTemplate = template;

        // The arrows and combat numbers run their own fades, so they stay (the pause veil covers them).
        hud.PlayReadouts.Add(clockCard.Owner);
        // Needs the canvas and hud from above. It also fills hud.TouchControls and hud.FireButton
        // as a side effect, and returns just the grenade handler.
        hud.GrenadeButton = BuildTouchControls(scene, hud, canvas);
        hud.PausePanel = BuildPause(scene, hud, canvas);

        hud.KillCounter = Label(canvas, "KillCounter", "0/0", 30, Ink, TextAlign.Center, shadow: true);
        // Covers 16 to 56 below the top edge, and the level caption starts at exactly 56. A taller
        // counter would need the caption moved down. The head-shot banner begins at 150, clear of
        // both.
        hud.KillCounter.Place(TopCenter, new Vector2(0, 16), new Vector2(200, 40), new Vector2(0.5f, 0));
        hud.KillCounter.Owner.SetActive(false);
        hud.LevelCaption = Label(canvas, "LevelCaption", "", 18, Amber, TextAlign.Center, shadow: true);
        hud.LevelCaption.Place(TopCenter, new Vector2(0, 56), new Vector2(300, 24), new Vector2(0.5f, 0));
        hud.LevelCaption.Owner.SetActive(false);
        hud.Complete = BuildMissionPanel(scene, canvas, "MissionComplete", "MISSION COMPLETE", HealthGreen, withNext: true);
        hud.Failed = BuildMissionPanel(scene, canvas, "MissionFailed", "MISSION FAILED", new Color32(230, 80, 70), withNext: false);
        (hud.LoadingScreen, hud.LoadingBar) = LoadingScreen(canvas, "LOADING");
        return hud;
    }

    private static GrenadeHandlerScript BuildTouchControls(Scene scene, GameHud hud, SceneObject canvas)
    {
        // Created inactive, so everything under it is hidden until TouchControls is switched on.
        // Parts that must keep running meanwhile are attached to the canvas instead.
        var root = Node(canvas, "TouchControls", active: false);
        root.Add<Panel>(p => { p.Color = Color32.Clear; p.BlocksPointer = false; }).Stretch();
        hud.TouchControls = root;
        var look = Node(root, "LookPad");
        look.Add<TouchLookPad>().Place(TopRight, Vector2.Zero, new Vector2(640, 0), new Vector2(1, 0)).AnchorMin = new Vector2(0.5f, 0);
        var stick = Node(root, "Joystick");
        stick.Add<TouchJoystick>().Place(BottomLeft, new Vector2(70, -130), new Vector2(200, 200), new Vector2(0, 1));

        // Name is the scene object and Button is the input name the press is reported as. Offsets
        // are measured from the bottom right corner, except for TouchRun, which is measured from
        // the bottom left.
        var buttons = new (string Name, string Button, string Label, Vector2 Offset, float Size, bool Toggle)[]
        {
            ("TouchFire", "Fire1", "FIRE", new Vector2(-60, -150), 120, false),
            ("TouchAim", "Aim", "AIM", new Vector2(-200, -230), 76, true),
            ("TouchJump", "Jump", "JUMP", new Vector2(-200, -120), 76, false),
            ("TouchCrouch", "Crouch", "DUCK", new Vector2(-300, -90), 70, false),
            ("TouchRun", "Run1", "RUN", new Vector2(300, -290), 70, true),
            ("TouchReload", "Reload", "R", new Vector2(-70, -300), 64, false),
            ("TouchMelee", "Melee", "MELEE", new Vector2(-300, -190), 64, false),
        };
        foreach (var b in buttons)
        {
            var obj = Node(root, b.Name);
            // The anchor's X doubles as the pivot's X, so an offset gives the distance to the
            // button's nearest edge, not to its centre. TouchFire, at -60 with size 120, covers 60
            // to 180 from the right, and TouchAim starts at 200. Another button on the left side
            // has to be added to this test.
            var anchor = b.Name == "TouchRun" ? BottomLeft : BottomRight;
            obj.Add<TouchButton>(t =>
            {
                t.ButtonName = b.Button;
                // The translation is looked up once, while the controls are built.
                t.Label = LocalizedText.Get(scene.World, b.Label);
                t.Toggle = b.Toggle;
            }).Place(anchor, b.Offset, new Vector2(b.Size, b.Size), new Vector2(anchor.X, 1));
            // Matched on the input name, not the object name. Changing "Fire1" in the table
            // without changing it here would leave hud.FireButton null.
            if (b.Button == "Fire1")
                hud.FireButton = obj;
        }

        var grenadeObj = Node(root, "TouchGrenade");
        // Built apart from the table because it carries a counter, a fill bar and a blocker that
        // the grenade handler drives.
        var grenadeTouch = grenadeObj.Add<TouchButton>(t =>
        {
            t.ButtonName = "ThrowGrenade";
            t.Label = LocalizedText.Get(scene.World, "GREN");
        });
        grenadeTouch.Place(BottomRight, new Vector2(-60, -290), new Vector2(70, 70), new Vector2(1, 1));
        var counter = Label(grenadeObj, "GrenadeCounter", "3", 16, Ink, TextAlign.Center);
        // The positive offset hangs the counter from the button's lower edge: it reaches from 2
        // above that edge to 18 below it. The fill track follows at 20 to 26 below, so the two do
        // not touch.
        counter.Place(BottomCenter, new Vector2(0, 18), new Vector2(60, 20), new Vector2(0.5f, 1));
        var fillTrack = Panel(grenadeObj, "GrenadeFillTrack", new Color32(0, 0, 0, 120), 3);
        fillTrack.BlocksPointer = false;
        fillTrack.Place(BottomCenter, new Vector2(0, 26), new Vector2(60, 6), new Vector2(0.5f, 1));
        var filler = Picture(fillTrack.Owner, "GrenadeFill", null);
        filler.FallbackColor = Amber;
        filler.Stretch();
        // The radius of 35 is half of the 70-unit button, which makes the shade a circle. It
        // starts hidden, and the handler is given its object to switch.
        var blocker = Panel(grenadeObj, "GrenadeBlocker", new Color32(0, 0, 0, 140), 35, active: false);
        blocker.BlocksPointer = false;
        blocker.Stretch();
        var relay = Node(grenadeObj, "GrenadeButton");
        // Invisible in its normal, hover and pressed states, and it lets the pointer through so
        // that presses land on the TouchButton. What it contributes here is its Interactable flag,
        // which GrenadeButtonRelay copies to the touch button.
        var handlerButton = relay.Add<Button>(b => { b.Color = Color32.Clear; b.HoverColor = Color32.Clear; b.PressedColor = Color32.Clear; });
        handlerButton.BlocksPointer = false;
        handlerButton.Stretch();
        // The handler and its relay live on the HUD, which is always shown, so the grenade key keeps
        // counting while the on-screen controls are hidden.
        var handler = canvas.Add<GrenadeHandlerScript>(g =>
        {
            g.btnGrenade = handlerButton;
            g.filler = filler;
            g.grenadeCounterTM = counter;
            g.grenadeBlocker = blocker.Owner;
        });
        // Has to come after the handler, since it holds a reference to it.
        canvas.Add<GrenadeButtonRelay>(r => { r.handler = handler; r.touch = grenadeTouch; });
        _ = scene;
        return handler;
    }

    private static SceneObject BuildPause(Scene scene, GameHud hud, SceneObject canvas)
    {
        _ = scene;
        // Stretched over the whole canvas as a dark veil and created inactive. Its BlocksPointer
        // is left alone, whereas the read-outs switch theirs off.
        var panel = Panel(canvas, "PausePanel", new Color32(4, 6, 10, 190), 0, active: false);
        panel.Stretch();
        var box = CardPanel(panel.Owner, "PauseBox");
        box.Color = Night;
        box.Place(Center, Vector2.Zero, new Vector2(720, 330));
        var title = Label(box.Owner, "Title", "PAUSED", 34, Ink, TextAlign.Center);
        title.Place(TopCenter, new Vector2(0, 22), new Vector2(660, 44), new Vector2(0.5f, 0));

        // Where to go, on the left.
        var resume = Button(box.Owner, "BtnResume", "RESUME", ButtonStyle.Primary, () => UIManagerScript.Required.BtnOnResumeClick(), Pictures.Play, 22);
        resume.Place(TopLeft, new Vector2(40, 96), new Vector2(290, 56));
        var restart = Button(box.Owner, "BtnRestart", "RESTART", ButtonStyle.Secondary, () =>
        {
            SoundHandlerScript.Insatnce?.TriggerBtnNormalSFX();
            UIManagerScript.Required.BtnOnRestartClick();
        }, null, 22);
        restart.Place(TopLeft, new Vector2(40, 166), new Vector2(290, 52));
        var home = Button(box.Owner, "BtnPauseHome", "MAIN MENU", ButtonStyle.Secondary, () =>
        {
            SoundHandlerScript.Insatnce?.TriggerBackSFX();
            UIManagerScript.Required.BtnOnMainClick(MainMenuScene.Name);
        }, Pictures.Home, 22);
        home.Place(TopLeft, new Vector2(40, 232), new Vector2(290, 52));

        // Settings, on the right.
        var divider = Panel(box.Owner, "PauseDivider", Line, 0);
        divider.BlocksPointer = false;
        divider.Place(TopCenter, new Vector2(0, 96), new Vector2(1.5f, 196), new Vector2(0.5f, 0));
        var sound = Button(box.Owner, "BtnSound", "SOUND", ButtonStyle.Secondary, () =>
        {
            UIManagerScript.Required.TriggerNormalClick();
            UIManagerScript.Required.OnSoundClick(true);
        }, Pictures.Speaker, 20);
        sound.Place(TopRight, new Vector2(-40, 96), new Vector2(290, 52), new Vector2(1, 0));
        // The pause panel is inactive at this point, so the search has to include inactive
        // objects. Without that it could come back empty, and the null-forgiving mark would hide
        // the failure until the icon is first used.
        hud.SoundIcon = sound.Owner.GetInChildren<Image>(includeInactive: true)!;
        var soundState = Label(sound.Owner, "SoundState", "", 15, Muted, TextAlign.Right);
        soundState.Place(MiddleRight, new Vector2(-12, 0), new Vector2(60, 24), new Vector2(1, 0.5f));
        // "isSound" is 1 while muted.
        sound.Owner.Add<SettingStateLabel>(f =>
        {
            f.label = soundState;
            f.key = SaveKeys.IsSound;
            // Reverses the label's default of 1: a saved 0 shows ON and a saved 1 shows OFF.
            f.onValue = 0;
        });
        var fire = Button(box.Owner, "BtnAutoFire", UIManagerScript.FireModeCaption, ButtonStyle.Secondary, () =>
        {
            UIManagerScript.Required.TriggerNormalClick();
            UIManagerScript.Required.OnAutoFireClick();
        }, FireModeIcons[0], 20);
        // Starts at 160, 12 below the sound button, which ends at 96 + 52 = 148.
        fire.Place(TopRight, new Vector2(-40, 160), new Vector2(290, 52), new Vector2(1, 0));
        hud.FireModeIcon = fire.Owner.GetInChildren<Image>(includeInactive: true)!;
        // Fetched before the ON/OFF label is added under the same button, so the search cannot
        // pick that label in place of the caption. Keep this order.
        hud.FireModeText = fire.Owner.GetInChildren<Text>(includeInactive: true)!;
        var state = Label(fire.Owner, "AutoFireState", "", 15, Muted, TextAlign.Right);
        state.Place(MiddleRight, new Vector2(-12, 0), new Vector2(60, 24), new Vector2(1, 0.5f));
        fire.Owner.Add<SettingStateLabel>(f =>
        {
            f.label = state;
            f.key = SaveKeys.AutoFire;
        });

        var sensLabel = Label(box.Owner, "SensitivityLabel", "Look sensitivity", 18, Muted);
        sensLabel.Place(TopRight, new Vector2(-40, 228), new Vector2(290, 24), new Vector2(1, 0));
        var sens = Node(box.Owner, "PauseSensitivitySlider").Add<Slider>(s =>
        {
            s.MinValue = Kits.BodyRotation.MinSensitivity;
            s.MaxValue = Kits.BodyRotation.MaxSensitivity;
        });
        // The default is set silently and before the listener is attached, so building the HUD
        // does not call ToSetTouchSensitivity. A notifying set after AddListener would need
        // UIManagerScript during the build and would report a change the player never made.
        sens.SetValueWithoutNotify(Kits.BodyRotation.DefaultSensitivity);
        sens.Place(TopRight, new Vector2(-40, 256), new Vector2(290, 32), new Vector2(1, 0));
        sens.AddListener(v => UIManagerScript.Required.ToSetTouchSensitivity(v));
        hud.Sensitivity = sens;
        return panel.Owner;
    }

    /// <summary>The sound button's two icons: [0] muted, [1] sound on.</summary>
    public static IReadOnlyList<Picture> SoundIcons => soundIcons.Value;

    /// <summary>The fire-mode button's two icons: [0] manual fire, [1] auto-fire.</summary>
    public static IReadOnlyList<Picture> FireModeIcons => fireModeIcons.Value;

    /// <summary>
    /// Drawn on first access and then shared by all users. The order is fixed: index 0 is muted and
    /// index 1 is the unmodified speaker.
    /// </summary>
    private static readonly Lazy<Picture[]> soundIcons = new(() =>
    {
        var on = Pictures.Speaker;
        // The pixels are copied into a new picture because Pictures.Speaker is shared, and drawing
        // the bar on it would strike out the "sound on" icon too.
        var muted = new Picture("Icon.SpeakerMuted", on.Width, on.Height);
        Array.Copy(on.Pixels, muted.Pixels, on.Pixels.Length);
        // A bar struck through the speaker, from top right to bottom left.
        var w = on.Width;
        for (var i = 0; i < w; i++)
        {
            // Makes the bar five pixels tall in each column. On a 32 by 32 icon, i = 10 paints
            // column 21, rows 8 to 12. At i = 0 the rows -2 and -1 are clamped to 0, so column 31
            // gets rows 0 to 2 instead of writing outside the picture.
            for (var t = -2; t <= 2; t++)
            {
                var x = w - 1 - i;
                var y = Math.Clamp(i + t, 0, on.Height - 1);
                muted.SetPixel(x, y, Color32.White);
            }
        }
        muted.MarkChanged();
        return [muted, on];
    });

    private static readonly Lazy<Picture[]> fireModeIcons = new(() => [Pictures.Weapon, Pictures.Crosshair]);

    private static readonly Lazy<Picture> stopwatch = new(() =>
    {
        const int size = 32;
        var p = new Picture("Icon.Stopwatch", size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // X is centred between columns 15 and 16. Y is centred two rows below the middle
                // to leave room for the crown.
                var dx = x - 15.5f;
                var dy = y - 17.5f;
                var d = MathF.Sqrt((dx * dx) + (dy * dy));
                // With these limits the ring runs from row 5 to row 30 and so starts right under
                // the crown, which takes rows 1 to 4 and columns 14 to 17.
                var ring = d is > 10f and < 13f;
                // The first hand points up through columns 15 and 16, rows 9 to 17. The second
                // points right through rows 17 and 18, columns 16 to 21.
                var hand = (MathF.Abs(dx) < 1.2f && dy is > -9f and < 0.5f) || (MathF.Abs(dy) < 1.2f && dx is > -0.5f and < 6f);
                var crown = MathF.Abs(dx) < 2.5f && y is >= 1 and <= 4;
                if (ring || hand || crown)
                    p.Pixels[(y * size) + x] = Color32.White;
            }
        }
        // Writing into the Pixels array gives the picture no notice, so this call has to follow
        // the last write.
        p.MarkChanged();
        return p;
    });

    /// <summary>A result panel of a campaign level: the counts, the coins counted up, the clock, and where to go next.</summary>
    private static MissionPanel BuildMissionPanel(Scene scene, SceneObject canvas, string name, string title, Color32 accent, bool withNext)
    {
        var panel = Panel(canvas, name + "Panel", new Color32(4, 6, 10, 200), 0, active: false);
        panel.Stretch();
        var box = CardPanel(panel.Owner, name + "Box");
        box.Color = Night;
        box.Place(Center, Vector2.Zero, new Vector2(520, 420));
        Label(box.Owner, name + "Title", title, 36, accent, TextAlign.Center).Place(TopCenter, new Vector2(0, 24), new Vector2(480, 48), new Vector2(0.5f, 0));
        // Adds a caption and a value at height y and returns the value alone, because the caption
        // never changes afterwards. Object names are built from the panel name and key, so the two
        // mission panels do not share names. Rows are 38 apart and the last ends at 242. The
        // buttons start 334 below the box top, which leaves room for two more rows.
        Text Row(string label, string key, float y)
        {
            Label(box.Owner, name + key + "Label", label, 22, Muted).Place(TopLeft, new Vector2(60, y), new Vector2(220, 32));
            var value = Label(box.Owner, name + key, "0", 24, Ink, TextAlign.Right);
            value.Place(TopRight, new Vector2(-60, y), new Vector2(200, 32), new Vector2(1, 0));
            return value;
        }
        var result = new MissionPanel
        {
            Root = panel.Owner,
            Kills = Row("Kills", "Kills", 96),
            Headshots = Row("Head-shots", "Headshots", 134),
            Coins = Row("Coins earned", "Coins", 172),
            Clock = Row("Time", "Time", 210),
        };
        var world = scene.World;
        // Puts the time scale back to 1 before loading, so that a game slowed or stopped while the
        // panel was up does not stay that way in the next scene.
        void Reload(string sceneName)
        {
            world.Time.TimeScale = 1f;
            world.Scenes.LoadAsync(sceneName);
        }
        var buttons = new List<(string Name, string Label, ButtonStyle Style, Action Click)>();
        if (withNext)
        {
            buttons.Add(("BtnNext", "NEXT", ButtonStyle.Primary, () =>
            {
                SoundHandlerScript.Insatnce?.TriggerBtnNormalSFX();
                // Moves to the next level but stays on the last one: with ten levels, 8 becomes 9
                // and 9 stays 9, so NEXT there replays it. The ID is stored before the reload so
                // that the rebuilt scene can read it. Without a holder the same scene simply loads
                // again.
                if (Save.MMStatsHolder.Instance is { } holder)
                    holder.selectedLevelID = Math.Min(holder.selectedLevelID + 1, CampaignLevels.LevelsPerEnvironment - 1);
                Reload(world.ActiveSceneName);
            }));
        }
        // Object names depend on the exact panel name passed by Build, and any name other than
        // "MissionComplete" gets the failed variant. RESTART becomes the primary button when there
        // is no NEXT to take that role.
        buttons.Add((name == "MissionComplete" ? "BtnCompleteRestart" : "BtnFailedRestart", "RESTART", withNext ? ButtonStyle.Secondary : ButtonStyle.Primary, () =>
        {
            SoundHandlerScript.Insatnce?.TriggerBtnNormalSFX();
            Reload(world.ActiveSceneName);
        }));
        buttons.Add((name == "MissionComplete" ? "BtnCompleteHome" : "BtnFailedHome", "HOME", ButtonStyle.Secondary, () =>
        {
            SoundHandlerScript.Insatnce?.TriggerBackSFX();
            Reload(MainMenuScene.Name);
        }));
        var width = 150f;
        // Centres the row by placing the first button's middle half the total span to the left.
        // Three buttons give -(2 * 162) / 2 = -162, so their middles are at -162, 0 and 162. Two
        // give -81 and 81. Three take 474 of the box's 520 units, and a fourth would not fit.
        var left = -((buttons.Count - 1) * (width + 12)) / 2f;
        for (var i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            var button = Button(box.Owner, b.Name, b.Label, b.Style, b.Click, null, 22);
            button.Place(BottomCenter, new Vector2(left + (i * (width + 12)), -30), new Vector2(width, 56), new Vector2(0.5f, 1));
            // Next is found by its button name, so renaming "BtnNext" above without changing it
            // here would leave result.Next null.
            if (b.Name == "BtnNext")
                result.Next = button.Owner;
        }
        return result;
    }

    private static readonly Lazy<Picture> vignette = new(() =>
    {
        var p = new Picture("PainVignette", 64, 36);
        for (var y = 0; y < p.Height; y++)
        {
            for (var x = 0; x < p.Width; x++)
            {
                // Scaling each axis by half the picture's size turns the distance into an ellipse
                // that follows the picture's proportions.
                var dx = (x - 31.5f) / 32f;
                var dy = (y - 17.5f) / 18f;
                var d = MathF.Sqrt((dx * dx) + (dy * dy));
                // Clear up to a distance of 0.45, then rising to full opacity at 1.15. The middle
                // of the left edge, at about 0.985, gets alpha 194, while the corners, at about
                // 1.38, are clamped to 255.
                var a = Math.Clamp((d - 0.45f) / 0.7f, 0f, 1f);
                p.Pixels[(y * p.Width) + x] = new Color32(255, 255, 255, (byte)(a * 255));
            }
        }
        p.MarkChanged();
        return p;
    });

    /// <summary>The cross-hair's two looks: normal (white) and over an enemy (red).</summary>
    public static IReadOnlyList<Picture> CrossHairs => crossHairs.Value;

    private static readonly Lazy<Picture[]> crossHairs = new(() =>
    {
        var normal = Pictures.Crosshair;
        // A separate picture, because the normal cross-hair is shared. Red and alpha are kept
        // while green and blue are cut, so a white pixel becomes (255, 63, 51) with its soft edges
        // intact.
        var red = new Picture("Icon.CrosshairEnemy", normal.Width, normal.Height);
        for (var i = 0; i < normal.Pixels.Length; i++)
            red.Pixels[i] = normal.Pixels[i] with { G = (byte)(normal.Pixels[i].G * 0.25f), B = (byte)(normal.Pixels[i].B * 0.2f) };
        red.MarkChanged();
        return [normal, red];
    });
}

/// <summary>The parts of a mission result panel that its handler fills.</summary>
public sealed class MissionPanel
{
    /// <summary>
    /// The full-screen veil that holds the box, created inactive. Activating it shows the whole
    /// result.
    /// </summary>
    public SceneObject Root = null!;
    public Text Kills = null!;
    public Text Headshots = null!;
    public Text Coins = null!;
    public Text Clock = null!;
    public SceneObject? Next;
}

/// <summary>With manual fire, the cross-hair still turns red over an enemy (auto-fire does this itself).</summary>
public sealed class EnemyUnderCrossHair : Behaviour
{
    protected override void OnFrame()
    {
        // The firer goes with the player when they die.
        var firer = World.FindFirst<raycastfire>();
        // Both early exits leave the cross-hair as it was last set, so it is not turned back to
        // white here when the player dies.
        if (firer is null || firer.isAutoFire)
            return;
        var ui = UIManagerScript.Required;
        // The hit is examined only if the ray struck something within the firer's range and mask.
        // A hit with no object gives null, which does not equal the layer, so it counts as no
        // enemy, as does an object on another layer.
        var onEnemy = World.Physics.Raycast(firer.Transform.Position, firer.Transform.Forward, firer.range, firer.mask, out var hit)
                      && Ironvale.Engine.Physics.RayHitExtensions.Object(hit)?.Layer == HitTags.HitBoxLayer;
        ui.SetCrossHairOnEnemy(onEnemy);
    }
}

/// <summary>
/// The on-screen grenade button looks locked while the handler's button is. Presses of it, like the
/// grenade key, reach the weapon as "ThrowGrenade", and the throw itself counts on the handler.
/// </summary>
public sealed class GrenadeButtonRelay : Behaviour
{
    public GrenadeHandlerScript handler = null!;
    public TouchButton touch = null!;

    /// <summary>
    /// Copied every frame, so the handler needs no knowledge of the touch button, and a value set
    /// on touch.Interactable elsewhere is overwritten.
    /// </summary>
    protected override void OnFrame() => touch.Interactable = handler.btnGrenade.Interactable;
}

/// <summary>Shows the caption of the radio voice line that played last, for two seconds.</summary>
public sealed class VoiceCaptionView : Behaviour
{
    public Text text = null!;

    protected override void OnFrame()
    {
        var board = SoundHandlerScript.Insatnce;
        // A missing board, no voice line yet and a line without a caption all fail the pattern and
        // give an empty text. The age is measured on Time.RealTime, so LastVoiceLineAt has to come
        // from the same clock. At 1.9 seconds the caption still shows, and at 2.0 it is gone. A
        // newer line replaces it at once.
        text.Value = board?.LastVoiceLine is { Caption: { } caption } && Time.RealTime - board.LastVoiceLineAt < 2.0 ? LocalizedText.Get(World, caption) : "";
    }
}

/// <summary>Shows beside a settings button whether its saved setting is on.</summary>
public sealed class SettingStateLabel : Behaviour
{
    public Text label = null!;
    /// <summary>
    /// Has to name a setting that is saved as an integer, since it is read with GetInt.
    /// </summary>
    public string key = "";

    /// <summary>The saved value that means on.</summary>
    public int onValue = 1;

    /// <summary>
    /// Reads the saved value each frame, so the label follows a change without being told. Any
    /// value other than onValue counts as OFF: with onValue 1, a saved 2 shows OFF.
    /// </summary>
    protected override void OnFrame() => LocalizedText.Set(label, Save.GetInt(key) == onValue ? "ON" : "OFF");
}
