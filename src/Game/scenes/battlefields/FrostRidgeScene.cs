using System.Numerics;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Audio;
using Ironvale.Game.Content;
using Ironvale.Game.Frontend;
using Ironvale.Game.Player;

namespace Ironvale.Game.Scenes.Battlefields;

/// <summary>Frost Ridge as a scene: the battlefield, then the player at its first start with the HUD and pause menu.</summary>
public static class FrostRidgeScene
{
    public const string Name = "SnowEnvironment";

    public static IEnumerable<float> Build(Scene scene)
    {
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
                l.bottom = Part(volume.Find("LadderBottom"), "LadderBottom");
                l.top = Part(volume.Find("LadderTop"), "LadderTop");
            });
        }

        var start = layout.PlayerStarts[0];
        var session = PlaySession.Build(scene, start.Position, start.Yaw);
        var hud = session.Hud;
        // Until the level tables come, the HUD says which play was asked for (mode, battlefield, level).
        // A visit straight into the scene (no choice made in the menu) shows none.
        var chosen = Save.MMStatsHolder.Instance is { } holder && holder.selectedEnvID >= 0 && holder.selectedEnvID < GameTables.Environments.Count
            && GameTables.Environments[holder.selectedEnvID].SceneName == Name;
        var request = MenuKit.Label(hud.Canvas, "RoomSubtitle", chosen ? PlaceholderRoom.Requested() : "", 16, MenuKit.Amber, TextAlign.Left, shadow: true);
        request.Place(MenuKit.TopLeft, new Vector2(24, 46), new Vector2(700, 22));
        yield return 0.9f;

        scene.Create("Director").Add<FrostRidgeDirector>(d =>
        {
            d.hud = hud;
            d.layout = layout;
        });
        yield return 1f;
    }

    // The battlefield's builder must give each ladder its ends; without them it would silently not climb.
    private static SceneObject Part(SceneObject? found, string name) =>
        found ?? throw new InvalidOperationException($"A ladder of Frost Ridge has no \"{name}\".");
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
        foreach (var (tag, key) in new[] { ("BGSource", SaveKeys.Music), ("SFXSource", SaveKeys.Sound) })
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
