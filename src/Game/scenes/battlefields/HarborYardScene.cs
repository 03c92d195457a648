using System.Globalization;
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

namespace Ironvale.Game.Scenes.Battlefields;

/// <summary>Harbor Yard as a scene: the battlefield, and the player put in at its first start with the HUD and pause.</summary>
public static class HarborYardScene
{
    public const string Name = "HarborEnvironment";

    public static IEnumerable<float> Build(Scene scene)
    {
        var gm = scene.Create("GameManager");
        var manager = gm.Add<GameManagerScript>();

        var root = scene.Create("Level");
        var layout = HarborYard.Build(scene, root);
        yield return 0.4f;
        // Coarser light cuts over the wide concrete keep the triangle count of open views down.
        StaticBatcher.Batch(scene, light: scene.World.DrawsFrames ? new LightBake { MaxEdge = 5f } : null);
        yield return 0.75f;

        foreach (var ladder in scene.AllObjects().Where(o => o.Name == "LadderVolume").ToList())
        {
            ladder.Add<LadderVolume>(l =>
            {
                l.bottom = ladder.Find("LadderBottom")!;
                l.top = ladder.Find("LadderTop")!;
            });
        }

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
        yield return 0.85f;

        var start = layout.PlayerStarts[0];
        var player = PlayerRig.Build(scene, start.Position, start.Yaw, hud);
        controller = player.Require<playercontroller>();
        // Nothing past the fog can be seen, so nothing past it is drawn.
        if (player.GetInChildren<Camera>(includeInactive: true) is { } camera && scene.AllObjects().Select(o => o.Get<SceneLighting>()).FirstOrDefault(l => l is not null) is { } light)
            camera.Far = light.FogEnd + 10f;
        player.SetActive(true);

        scene.Create("Director").Add<HarborYardDirector>(d =>
        {
            d.hud = hud;
            d.layout = layout;
        });
        scene.Create("CursorLock").Add<CursorLock>(c => c.panelsNeedingPointer = [hud.PausePanel, hud.TouchControls]);
        yield return 1f;
    }
}

/// <summary>
/// Runs a visit to the docks until the mission layer takes over: the gameplay music and saved volumes,
/// the status line, the on-screen controls toggle, and a fresh start a few seconds after the player dies.
/// </summary>
public sealed class HarborYardDirector : Behaviour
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
        hud.Status.Value = string.Create(CultureInfo.InvariantCulture, $"{layout.Name.ToUpperInvariant()}   Esc: pause");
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
