using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Content;
using Ironvale.Game.Frontend;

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

        BattlefieldPieces.WireLadders(scene, layout.Name);

        var start = layout.PlayerStarts[0];
        var session = PlaySession.Build(scene, start.Position, start.Yaw);
        var hud = session.Hud;
        // Until the level tables come, the HUD says which play was asked for (mode, battlefield, level).
        // A visit straight into the scene (no choice made in the menu) shows none.
        var chosen = Save.MMStatsHolder.Instance is { } holder && holder.selectedEnvID >= 0 && holder.selectedEnvID < GameTables.Environments.Count
            && GameTables.Environments[holder.selectedEnvID].SceneName == Name;
        var request = MenuKit.Label(hud.Canvas, "RoomSubtitle", chosen ? PlaceholderRoom.Requested(GameTexts.Language(scene.World.Save)) : "", 16, MenuKit.Amber, TextAlign.Left, shadow: true);
        request.Place(MenuKit.TopLeft, new Vector2(24, 46), new Vector2(700, 22));
        yield return 0.9f;

        // A level chosen in the menu is played here; otherwise this is a free visit.
        var campaign = TeamDeathmatch.Build(scene, layout, hud) || CampaignLevel.Build(scene, layout, hud);
        scene.Create("Director").Add<BattlefieldDirector>(d =>
        {
            d.restartsAfterDeath = !campaign;
            d.hud = hud;
            d.layout = layout;
            d.status = layout.Name.ToUpperInvariant();
        });
        yield return 1f;
    }
}
