using System.Numerics;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Audio;
using Ironvale.Game.Content;
using Ironvale.Game.Frontend;
using Ironvale.Game.Kits;
using Ironvale.Game.Missions;
using Ironvale.Game.Player;

namespace Ironvale.Game.Scenes.Battlefields;

/// <summary>Frost Ridge as a scene: the battlefield, then the player at its first start with the HUD and pause menu.</summary>
public static class FrostRidgeScene
{
    public const string Name = "SnowEnvironment";

    public static IEnumerable<float> Build(Scene scene)
    {
        var gm = scene.Create("GameManager");
        var manager = gm.Add<GameManagerScript>();

        var layout = FrostRidge.Build(scene, scene.Create("Level"));
        yield return 0.5f;
        // Open snow fields are large: light them in coarser cuts than the default, which keeps the
        // triangle count near the training ground's while the shadows still read.
        StaticBatcher.Batch(scene, light: scene.World.DrawsFrames ? new LightBake { MaxEdge = 5f } : null);
        yield return 0.75f;

        foreach (var volume in scene.AllObjects().Where(o => o.Name == "LadderVolume").ToList())
        {
            volume.Add<LadderVolume>(l =>
            {
                l.bottom = volume.Find("LadderBottom")!;
                l.top = volume.Find("LadderTop")!;
            });
        }

        // The same wiring as the training ground's, kept here until the shared play session replaces it.
        playercontroller? controller = null;
        var hud = GameHud.Build(scene, () => controller);
        manager.headshotBanner = hud.HeadshotBanner;
        // Until the level tables come, the HUD says which play was asked for (mode, battlefield, level).
        // A visit straight into the scene (no choice made in the menu) shows none.
        var chosen = Save.MMStatsHolder.Instance is { } holder && holder.selectedEnvID >= 0 && holder.selectedEnvID < GameTables.Environments.Count
            && GameTables.Environments[holder.selectedEnvID].SceneName == Name;
        var request = MenuKit.Label(hud.Canvas, "RoomSubtitle", chosen ? PlaceholderRoom.Requested() : "", 16, MenuKit.Amber, TextAlign.Left, shadow: true);
        request.Place(MenuKit.TopLeft, new Vector2(24, 46), new Vector2(700, 22));
        scene.Create("UIManager").Add<UIManagerScript>(u =>
        {
            u.Screens = new ScreenArray([hud.PausePanel]);
            u.crosshairSprites = [.. GameHud.CrossHairs];
            u.crossHair = hud.CrossHair;
            u.otherUI = [];
        });
        yield return 0.85f;

        var start = layout.PlayerStarts[0];
        var player = PlayerRig.Build(scene, start.Position, start.Yaw, hud);
        controller = player.Require<playercontroller>();
        player.SetActive(true);

        scene.Create("Director").Add<FrostRidgeDirector>(d =>
        {
            d.hud = hud;
            d.layout = layout;
        });
        scene.Create("CursorLock").Add<CursorLock>(c => c.panelsNeedingPointer = [hud.PausePanel, hud.TouchControls]);
        yield return 1f;
    }
}

/// <summary>Runs a free visit of Frost Ridge: gameplay music at the saved volumes, the place name, and a fresh start after dying.</summary>
public sealed class FrostRidgeDirector : Behaviour
{
    public GameHud hud = null!;
    public BattlefieldLayout layout = null!;
    private double diedAt = -1;

    protected override void OnStarted()
    {
        SoundHandlerScript.Insatnce?.TriggerGameplay(0);
        foreach (var (tag, key) in new[] { ("BGSource", "music"), ("SFXSource", "sound") })
        {
            var source = World.FindWithTag(tag).Select(o => o.Get<SoundPlayer>()).FirstOrDefault(p => p is not null);
            var volume = Save.GetFloat(key);
            if (source is not null && volume > 0)
                source.Volume = volume;
        }
        hud.Status.Value = "FROST RIDGE";
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.F2))
            hud.TouchControls.SetActive(!hud.TouchControls.ActiveSelf);

        var player = World.FindFirst<playercontroller>();
        if (player is null && diedAt < 0)
            diedAt = Time.RealTime;
        if (diedAt >= 0 && Time.RealTime - diedAt > 3.0 && World.Scenes.Pending is null)
            World.Scenes.LoadAsync(World.ActiveSceneName);
    }
}
