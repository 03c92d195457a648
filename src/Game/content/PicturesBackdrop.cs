/*
 * Paints the night scene behind the main menu, once, through the lazy menuBackdrop field.
 * DrawMenuBackdrop layers it from far to near: sky, ridges, light beams, the compound, the fence,
 * then grain and a vignette over the whole. Later shapes cover earlier ones, so moving a step
 * changes what is hidden. Positions are fixed for 1280x720, with only the full-width shapes
 * following the size constants.
 */
using System.Numerics;
using Ironvale.Engine.Rendering;

namespace Ironvale.Game.Content;

public static partial class Pictures
{
    private static Picture DrawMenuBackdrop()
    {
        const float w = BackdropWidth;
        const float h = BackdropHeight;
        var picture = new Picture("MenuBackdrop", BackdropWidth, BackdropHeight);
        var p = new PicturePainter(picture);

        Sky(p, w, h, Stop(0f, Hex("#060A12")), Stop(0.35f, Hex("#141C2B")), Stop(0.55f, Hex("#3A3342")), Stop(0.65f, Hex("#7E4C38")), Stop(0.72f, Hex("#A25F36")));
        Glow(p, V(880, 560), 420, Hex("#E08A4A40"));
        Stars(p, w, 380, 220, 90);

        // The ridges start at -20 and end 20 past the right edge, which keeps their ends out of
        // view. Each nearer one is darker.
        p.FillPolygon(Jagged(-20, w + 20, 470, 150, h, 101, 0.52f, 8), Hex("#252C3B"));
        p.FillPolygon(Jagged(-20, w + 20, 530, 90, h, 202, 0.5f, 8), Hex("#181E29"));
        p.FillRect(0, 470, w, 120, Brush.Linear(V(0, 470), V(0, 600), Hex("#C0704010"), Hex("#C0704038")));
        p.FillPolygon(Rolling(-20, w + 20, 590, 14, h, 303), Hex("#0F131A"));

        var dark = Hex("#07090D");
        var beam = Hex("#FFF1D2");
        // The beams come before the buildings so that the silhouettes cover them. Their starting
        // points must match the lamps painted later at (930, 442) and (250, 566).
        SearchBeam(p, V(930, 442), V(420, -60), 120, beam.WithAlpha(70));
        SearchBeam(p, V(250, 566), V(720, -80), 90, beam.WithAlpha(48));

        // The compound: wall, sheds, hangar, mast, radar, then the watchtower.
        p.FillRect(0, 612, w, 108, dark);
        p.FillRect(120, 582, 680, 32, dark);
        // Blocks 14 wide at steps of 26 leave gaps of 12 along the top of the wall.
        for (var x = 120f; x < 800f; x += 26f)
        {
            p.FillRect(x, 574, 14, 10, dark);
        }

        p.FillPath([HalfEllipse(V(560, 585), 130, 82)], dark);
        // The seam starts at y 503, the top of the hangar's arch (585 - 82).
        p.FillRect(560 - 2, 503, 4, 82, Hex("#11151C"));
        Block(p, 180, 540, 150, 44, dark, dark, 0);
        p.FillPolygon([V(172, 542), V(255, 510), V(338, 542)], dark);
        Block(p, 720, 548, 120, 36, dark, dark, 0);
        p.FillRect(1000, 560, 200, 54, dark);
        p.FillPolygon([V(994, 562), V(1100, 530), V(1206, 562)], dark);

        var amber = Hex("#F0B25A");
        foreach (var (x, y) in new[] { (200f, 556f), (236f, 556f), (300f, 560f), (740f, 560f), (1030f, 575f), (1150f, 575f), (520f, 560f) })
        {
            // The offset of 5 and 4 puts the glow at about the middle of the 10x7 window.
            Glow(p, V(x + 5, y + 4), 16, amber.WithAlpha(50));
            p.FillRect(x, y, 10, 7, amber.WithAlpha(220));
        }

        p.Line(V(380, 582), V(380, 420), 4, dark, false);
        p.Line(V(380, 430), V(360, 582), 1.6f, dark);
        p.Line(V(380, 430), V(400, 582), 1.6f, dark);
        p.Line(V(366, 470), V(394, 470), 1.6f, dark);
        p.FillCircle(V(380, 418), 4, Hex("#FF3B30"));
        Glow(p, V(380, 418), 18, Hex("#FF3B3060"));
        p.FillPolygon(Outline.ArcBand(V(1120, 520), 28, 10, MathF.PI * 0.9f, MathF.PI * 1.9f), dark);
        p.Line(V(1120, 522), V(1120, 560), 5, dark, false);

        // Watchtower.
        foreach (var (a, b) in new[] { (V(900, 612), V(912, 470)), (V(962, 612), V(950, 470)), (V(904, 560), V(958, 520)), (V(958, 560), V(904, 520)), (V(906, 600), V(956, 566)), (V(956, 600), V(906, 566)) })
        {
            p.Line(a, b, 4, dark, false);
        }

        p.FillRect(892, 440, 78, 34, dark);
        p.FillPolygon([V(880, 442), V(931, 414), V(982, 442)], dark);
        p.FillRect(900, 448, 62, 12, Hex("#2A2118"));
        p.FillRect(904, 450, 14, 8, amber.WithAlpha(120));
        Glow(p, V(930, 442), 40, Hex("#FFF1D2A0"));
        p.FillCircle(V(930, 442), 6, Hex("#FFF8E8"));
        Glow(p, V(250, 566), 30, Hex("#FFF1D290"));
        p.FillCircle(V(250, 566), 5, Hex("#FFF8E8"));
        p.FillRect(246, 570, 8, 44, dark);

        // Perimeter fence with razor wire.
        for (var x = -10f; x < w + 20f; x += 34f)
        {
            p.Line(V(x, 660), V(x + 2, 610), 3, Hex("#05070A"), false);
        }

        foreach (var y in new[] { 616f, 630f, 646f })
        {
            p.Line(V(0, y), V(w, y - 2), 1.2f, Hex("#05070A"));
        }

        // Rings of radius 6 at steps of 10 overlap by 2, so they read as one coil of wire.
        for (var x = 0f; x < w; x += 10f)
        {
            p.StrokePolygon(Outline.Circle(V(x, 606), 6), 1.1f, Hex("#05070A"));
        }

        p.FillRect(0, 640, w, 80, Brush.Linear(V(0, 640), V(0, 720), Hex("#030406C0"), Hex("#030406FF")));
        p.Noise(0, 0, w, h, Color32.White.WithAlpha(12), 0.2f, 5);
        p.Noise(0, 0, w, h, Color32.Black.WithAlpha(24), 0.2f, 6);
        // Comes last so that it darkens the edges of the finished scene, grain included.
        Vignette(p, w, h, 210);
        return picture;
    }

    /// <summary>A fan of light from a lamp, fading out with distance.</summary>
    private static void SearchBeam(PicturePainter p, Vector2 lamp, Vector2 target, float spread, Color32 color)
    {
        // Lamp and target must differ, because normalizing a zero vector gives NaN. Turning the
        // direction by 90 degrees gives n, along which the beam is widened.
        var d = Vector2.Normalize(target - lamp);
        var n = V(-d.Y, d.X);
        // The fan is 8 wide at the lamp and twice the spread at the target, so 120 gives 240. Its
        // alpha falls to a quarter at 60% of the way: 70 becomes 17.
        p.FillPolygon([lamp + (n * 4), target + (n * spread), target - (n * spread), lamp - (n * 4)],
            Brush.Linear(lamp, target, [Stop(0f, color), Stop(0.6f, color.WithAlpha((byte)(color.A / 4))), Stop(1f, color.WithAlpha(0))]));
        // A second fan with 35% of the spread lies over the first and brightens the middle of the
        // beam. It fades sooner, to a fifth of the alpha at half way.
        p.FillPolygon([lamp + (n * 2), target + (n * spread * 0.35f), target - (n * spread * 0.35f), lamp - (n * 2)],
            Brush.Linear(lamp, target, [Stop(0f, color), Stop(0.5f, color.WithAlpha((byte)(color.A / 5))), Stop(1f, color.WithAlpha(0))]));
    }
}
