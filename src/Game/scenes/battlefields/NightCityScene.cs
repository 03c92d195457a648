using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Game.Content;
using Ironvale.Game.Kits.Soldiers;

namespace Ironvale.Game.Scenes.Battlefields;

/// <summary>Night City as a scene: the battlefield in its own dark, and the player put in at its first start with the HUD and pause.</summary>
public static class NightCityScene
{
    public const string Name = "CityEnvironment";

    /// <summary>
    /// The night's bake: corners and recesses lose much more of their light than by day, so what the
    /// street lamps miss stays dark.
    /// </summary>
    public static LightBake NightBake => new() { MaxEdge = 6f, OcclusionStrength = 0.8f, SkyStrength = 0.5f, ShadowFill = 0.35f, Floor = 0.22f };

    public static IEnumerable<float> Build(Scene scene)
    {
        var layout = NightCity.Build(scene, scene.Create("Level"));
        yield return 0.4f;
        StaticBatcher.Batch(scene, light: scene.World.DrawsFrames ? NightBake : null);
        yield return 0.75f;

        BattlefieldPieces.WireLadders(scene, layout.Name);

        // The soldiers see only as far as the night lets them.
        var light = scene.AllObjects().Select(o => o.Get<SceneLighting>()).First(l => l is not null)!;
        scene.Create("SoldierSenses").Add<SoldierSenses>(s => s.visibility = NightCity.SightInLight(light));

        var start = layout.PlayerStarts[0];
        var session = PlaySession.Build(scene, start.Position, start.Yaw);
        // Nothing past the fog can be seen, so nothing past it is drawn.
        if (session.Player.GetInChildren<Camera>(includeInactive: true) is { } camera)
            camera.Far = light.FogEnd + 10f;
        yield return 0.9f;

        // A level chosen in the menu is played here; otherwise this is a free visit.
        var campaign = TeamDeathmatch.Build(scene, layout, session.Hud) || CampaignLevel.Build(scene, layout, session.Hud);
        scene.Create("Director").Add<BattlefieldDirector>(d =>
        {
            d.restartsAfterDeath = !campaign;
            d.hud = session.Hud;
            d.layout = layout;
            d.status = LocalizedText.Get(scene.World, "{0}   Esc: pause", layout.Name.ToUpperInvariant());
        });
        yield return 1f;
    }
}
