using System.Globalization;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Rendering;
using Ironvale.Game.Audio;
using Ironvale.Game.Content;
using Ironvale.Game.Missions;
using Ironvale.Game.Player;
using Ironvale.Game.Scenes.Battlefields;

namespace Ironvale.Game.Scenes;

/// <summary>The training ground: the firing range with targets, barrels, water, a ladder and a tower, and the player.</summary>
public static class FiringRangeScene
{
    public const string Name = GameScenes.FiringRange;

    public static IEnumerable<float> Build(Scene scene)
    {
        var root = scene.Create("Level");
        foreach (var p in FiringRangeLevel.Build(scene, root))
            yield return p * 0.7f;
        StaticBatcher.Batch(scene);
        yield return 0.75f;

        // The ground has one ladder; without it the tower could not be climbed.
        if (BattlefieldPieces.WireLadders(scene, "the training ground") == 0)
            throw new InvalidOperationException("The training ground has no \"LadderVolume\".");

        var session = PlaySession.Build(scene, FiringRangeLevel.PlayerStart, FiringRangeLevel.PlayerStartYaw);
        yield return 0.9f;

        scene.Create("Director").Add<RangeDirector>(d =>
        {
            d.hud = session.Hud;
            d.manager = session.Manager;
        });
        yield return 1f;
    }
}

/// <summary>
/// Runs the training ground: gameplay music and saved volumes, the status line, the on-screen controls
/// toggle, and a fresh start a few seconds after the player dies.
/// </summary>
public sealed class RangeDirector : Behaviour
{
    public GameHud hud = null!;
    public GameManagerScript manager = null!;
    private double diedAt = -1;
    private List<RangeTarget> targets = [];

    protected override void OnStarted()
    {
        targets = World.FindAll<RangeTarget>();
        var board = SoundHandlerScript.Insatnce;
        board?.TriggerGameplay(0);
        foreach (var (tag, key) in new[] { ("BGSource", SaveKeys.Music), ("SFXSource", SaveKeys.Sound) })
        {
            var source = World.FindWithTag(tag).Select(o => o.Get<SoundPlayer>()).FirstOrDefault(p => p is not null);
            var volume = Save.GetFloat(key);
            if (source is not null && volume > 0)
                source.Volume = volume;
        }
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.F2))
            hud.TouchControls.SetActive(!hud.TouchControls.ActiveSelf);

        var downed = targets.Sum(t => t.TimesDowned);
        hud.Status.Value = LocalizedText.Get(World, "TRAINING GROUND   Targets down: {0}   Head-shots: {1}", downed, manager.headshotCount);

        var player = World.FindFirst<playercontroller>();
        if (player is null && diedAt < 0)
            diedAt = Time.RealTime;
        if (diedAt >= 0 && Time.RealTime - diedAt > 3.0 && World.Scenes.Pending is null)
            World.Scenes.LoadAsync(World.ActiveSceneName);
    }
}
