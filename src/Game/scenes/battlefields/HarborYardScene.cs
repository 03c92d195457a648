using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Game.Content;

namespace Ironvale.Game.Scenes.Battlefields;

/// <summary>Harbor Yard as a scene: the battlefield, and the player put in at its first start with the HUD and pause.</summary>
public static class HarborYardScene
{
    public const string Name = "HarborEnvironment";

    public static IEnumerable<float> Build(Scene scene)
    {
        var layout = HarborYard.Build(scene, scene.Create("Level"));
        yield return 0.4f;
        // Coarser light cuts over the wide concrete keep the triangle count of open views down.
        StaticBatcher.Batch(scene, light: scene.World.DrawsFrames ? new LightBake { MaxEdge = 5f } : null);
        yield return 0.75f;

        BattlefieldPieces.WireLadders(scene, layout.Name);

        var start = layout.PlayerStarts[0];
        var session = PlaySession.Build(scene, start.Position, start.Yaw);
        // Nothing past the fog can be seen, so nothing past it is drawn.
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
            d.status = LocalizedText.Get(scene.World, "{0}   Esc: pause", layout.Name.ToUpperInvariant());
        });
        yield return 1f;
    }
}
