using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;

namespace Ironvale.Game.Scenes.Battlefields;

/// <summary>Jungle Ruins as a scene: the battlefield, and the player put in at its first start with the HUD and pause.</summary>
public static class JungleRuinsScene
{
    public const string Name = "JungleEnvironment";

    /// <summary>Longest edge the baked light leaves uncut: the canopy's shade is soft anyway, so coarse cuts keep the bake short.</summary>
    public const float LightCell = 7f;

    public static IEnumerable<float> Build(Scene scene)
    {
        var layout = JungleRuins.Build(scene, scene.Create("Level"));
        yield return 0.4f;
        StaticBatcher.Batch(scene, light: scene.World.DrawsFrames ? new LightBake { MaxEdge = LightCell } : null);
        yield return 0.75f;

        BattlefieldPieces.WireLadders(scene, layout.Name);

        var start = layout.PlayerStarts[0];
        var session = PlaySession.Build(scene, start.Position, start.Yaw);
        // The haze closes the view in; nothing past it is drawn.
        if (session.Player.GetInChildren<Camera>(includeInactive: true) is { } camera && scene.AllObjects().Select(o => o.Get<SceneLighting>()).FirstOrDefault(l => l is not null) is { } light)
            camera.Far = light.FogEnd + 10f;
        yield return 0.9f;

        // A level chosen in the menu is played here; otherwise this is a free visit.
        var campaign = TeamDeathmatch.Build(scene, layout, session.Hud) || CampaignLevel.Build(scene, layout, session.Hud);
        scene.Create("Director").Add<BattlefieldDirector>(d =>
        {
            d.restartsAfterDeath = !campaign;
            d.hud = session.Hud;
            d.layout = layout;
            d.status = layout.Name.ToUpperInvariant();
        });
        yield return 1f;
    }
}
