using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Content;
using static Ironvale.Game.Frontend.MenuKit;

namespace Ironvale.Game.Scenes.Battlefields;

/// <summary>
/// The Dust Outpost scene: the battlefield, then the player at its first start with the HUD, pause and
/// cursor handling of a level, and a briefing card of what was asked for in the menu.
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
        var layout = DustOutpost.Build(scene, scene.Create("Level"));
        yield return 0.5f;
        // Coarser light cells than the default keep the open ground and long walls cheap to draw.
        StaticBatcher.Batch(scene, BatchCell, light: scene.World.DrawsFrames ? new LightBake { MaxEdge = LightCell } : null);
        yield return 0.75f;

        BattlefieldPieces.WireLadders(scene, layout.Name);

        var start = layout.PlayerStarts[0];
        var session = PlaySession.Build(scene, start.Position, start.Yaw);
        var hud = session.Hud;
        if (session.Player.GetInChildren<Camera>(includeInactive: true) is { } eye)
            eye.Far = ViewDistance;

        // A briefing card says what was asked for in the menu, then gets out of the way.
        var card = CardPanel(hud.Canvas, "BriefingCard");
        card.Color = new Color32(10, 13, 18, 200);
        card.BlocksPointer = false;
        card.Place(TopCenter, new Vector2(0, 64), new Vector2(560, 96), new Vector2(0.5f, 0));
        Label(card.Owner, "BriefingTitle", layout.Name.ToUpperInvariant(), 30, Ink, TextAlign.Center).Place(TopCenter, new Vector2(0, 12), new Vector2(520, 40), new Vector2(0.5f, 0));
        var request = Label(card.Owner, "RoomSubtitle", PlaceholderRoom.Requested(GameTexts.Language(scene.World.Save)), 19, Amber, TextAlign.Center);
        request.Place(TopCenter, new Vector2(0, 56), new Vector2(520, 28), new Vector2(0.5f, 0));
        yield return 0.9f;

        // A level chosen in the menu is played here; otherwise this is a free visit.
        var campaign = TeamDeathmatch.Build(scene, layout, hud) || CampaignLevel.Build(scene, layout, hud);
        scene.Create("Director").Add<BattlefieldDirector>(d =>
        {
            d.restartsAfterDeath = !campaign;
            d.hud = hud;
            d.layout = layout;
            d.status = layout.Name.ToUpperInvariant();
            d.briefing = card.Owner;
        });
        yield return 1f;
    }
}
