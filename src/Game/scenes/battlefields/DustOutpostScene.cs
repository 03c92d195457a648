using System.Numerics;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Audio;
using Ironvale.Game.Content;
using Ironvale.Game.Kits;
using Ironvale.Game.Missions;
using Ironvale.Game.Player;
using static Ironvale.Game.Frontend.MenuKit;

namespace Ironvale.Game.Scenes.Battlefields;

/// <summary>
/// The Dust Outpost scene: the battlefield, then the player at its first start with the HUD, pause and
/// cursor handling of a level. The player's wiring mirrors the training ground's until levels share one
/// play-session builder.
/// </summary>
public static class DustOutpostScene
{
    public const string Name = "DesertEnvironment";

    /// <summary>Edge of a merged chunk: small enough that what is behind the player is left out.</summary>
    public const float BatchCell = 36f;

    /// <summary>Longest edge the baked light leaves uncut.</summary>
    public const float LightCell = 8f;

    /// <summary>The view ends just past the fog, where nothing can be seen anyway.</summary>
    public const float ViewDistance = 118f;

    public static IEnumerable<float> Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var gm = scene.Create("GameManager");
        var manager = gm.Add<GameManagerScript>();

        var root = scene.Create("Level");
        var layout = DustOutpost.Build(scene, root);
        yield return 0.5f;
        // Coarser light cells than the default keep the open ground and long walls cheap to draw.
        StaticBatcher.Batch(scene, BatchCell, light: scene.World.DrawsFrames ? new LightBake { MaxEdge = LightCell } : null);
        yield return 0.75f;

        playercontroller? controller = null;
        var hud = GameHud.Build(scene, () => controller);
        manager.headshotBanner = hud.HeadshotBanner;
        scene.Create("UIManager").Add<UIManagerScript>(u =>
        {
            u.Screens = new ScreenArray([hud.PausePanel]);
            u.crosshairSprites = [.. GameHud.CrossHairs];
            u.crossHair = hud.CrossHair;
            u.otherUI = [];
        });
        // A briefing card says what was asked for in the menu, then gets out of the way.
        var card = CardPanel(hud.Canvas, "BriefingCard");
        card.Color = new Color32(10, 13, 18, 200);
        card.BlocksPointer = false;
        card.Place(TopCenter, new Vector2(0, 64), new Vector2(560, 96), new Vector2(0.5f, 0));
        Label(card.Owner, "BriefingTitle", DustOutpost.Title.ToUpperInvariant(), 30, Ink, TextAlign.Center).Place(TopCenter, new Vector2(0, 12), new Vector2(520, 40), new Vector2(0.5f, 0));
        var request = Label(card.Owner, "RoomSubtitle", PlaceholderRoom.Requested(), 19, Amber, TextAlign.Center);
        request.Place(TopCenter, new Vector2(0, 56), new Vector2(520, 28), new Vector2(0.5f, 0));
        yield return 0.85f;

        var start = layout.PlayerStarts[0];
        var player = PlayerRig.Build(scene, start.Position, start.Yaw, hud);
        controller = player.Require<playercontroller>();
        var eye = player.GetInChildren<Camera>(includeInactive: true);
        if (eye is not null)
            eye.Far = ViewDistance;
        player.SetActive(true);

        scene.Create("Director").Add<DustOutpostDirector>(d =>
        {
            d.hud = hud;
            d.layout = layout;
            d.briefing = card.Owner;
        });
        scene.Create("CursorLock").Add<CursorLock>(c => c.panelsNeedingPointer = [hud.PausePanel, hud.TouchControls]);
        yield return 1f;
    }
}

/// <summary>
/// Runs a visit to Dust Outpost: gameplay music and the saved volumes, the status line, the on-screen
/// controls toggle, and a fresh start a few seconds after the player dies. Esc pauses through the UI manager.
/// </summary>
public sealed class DustOutpostDirector : Behaviour
{
    public GameHud hud = null!;
    public BattlefieldLayout layout = null!;
    public SceneObject? briefing;

    /// <summary>Seconds of play the briefing card stays up.</summary>
    public float briefingSeconds = 5f;

    private double diedAt = -1;
    private double startedAt;

    protected override void OnStarted()
    {
        startedAt = Time.Time;
        SoundHandlerScript.Insatnce?.TriggerGameplay(0);
        foreach (var (tag, key) in new[] { ("BGSource", "music"), ("SFXSource", "sound") })
        {
            var source = World.FindWithTag(tag).Select(o => o.Get<SoundPlayer>()).FirstOrDefault(p => p is not null);
            var volume = Save.GetFloat(key);
            if (source is not null && volume > 0)
                source.Volume = volume;
        }
        hud.Status.Value = DustOutpost.Title.ToUpperInvariant();
    }

    protected override void OnFrame()
    {
        if (briefing is { ActiveSelf: true } && Time.Time - startedAt > briefingSeconds)
            briefing.SetActive(false);
        if (Input.GetKeyDown(Key.F2))
            hud.TouchControls.SetActive(!hud.TouchControls.ActiveSelf);

        var player = World.FindFirst<playercontroller>();
        if (player is null && diedAt < 0)
            diedAt = Time.RealTime;
        if (diedAt >= 0 && Time.RealTime - diedAt > 3.0 && World.Scenes.Pending is null)
            World.Scenes.LoadAsync(World.ActiveSceneName);
    }
}
