/*
 * Draws the interface icons, each into its own square picture. DrawIcons holds a table from icon
 * name to drawing routine and runs the entry for each name in IconNames. Short icons are written
 * inline and longer ones have their own methods, with coordinates set around a centre near (32,
 * 32) and y growing downwards. Details are made by painting a solid shape and then erasing from
 * it, so a cut must come after the shape it opens and before anything that should cover it.
 */
using System.Numerics;
using Ironvale.Engine.Rendering;

namespace Ironvale.Game.Content;

public static partial class Pictures
{
    private static readonly Color32 ink = Color32.White;

    private static IReadOnlyDictionary<string, Picture> DrawIcons()
    {
        var draws = new Dictionary<string, Action<PicturePainter>>
        {
            ["Lock"] = LockIcon,
            ["Check"] = p =>
            {
                // Uses the same outer box as CheckEmpty, so swapping the two icons does not shift
                // the frame.
                p.FillRoundedRect(8, 8, 48, 48, 10, ink);
                Cut(p, q => q.Polyline([V(19, 33), V(28, 42), V(46, 22)], 6.5f, ink));
            },
            ["CheckEmpty"] = p => p.FillPath([Outline.RoundedRect(8, 8, 48, 48, 10), Outline.RoundedRect(13, 13, 38, 38, 6)], ink, FillRule.EvenOdd),
            ["Coin"] = CoinIcon,
            ["Star"] = p =>
            {
                // The centre is 2 below the middle because a five-pointed star reaches 26 up but
                // only about 21 down. The stroke adds 1.75 all round and fattens the points.
                var star = Outline.Star(V(32, 34), 26, 11, 5);
                p.FillPolygon(star, ink);
                p.StrokePolygon(star, 3.5f, ink);
            },
            ["Gear"] = GearIcon,
            ["Home"] = p =>
            {
                p.Polyline([V(7, 31), V(32, 9), V(57, 31)], 6, ink);
                p.FillPolygon([V(16, 32), V(32, 18), V(48, 32), V(48, 55), V(16, 55)], ink);
                // The door runs to y = 56, past the wall's foot at 55, so it is open at the
                // bottom.
                Cut(p, q => q.FillRoundedRect(27, 39, 10, 17, 2, ink));
            },
            ["Back"] = p =>
            {
                p.Line(V(19, 32), V(50, 32), 7, ink);
                p.Polyline([V(32, 17), V(16, 32), V(32, 47)], 7, ink);
            },
            ["Trophy"] = TrophyIcon,
            ["Profile"] = p =>
            {
                p.FillCircle(V(32, 21), 11.5f, ink);
                p.FillPolygon(HalfEllipse(V(32, 58), 22, 21), ink);
            },
            ["Power"] = p =>
            {
                // Leaves a gap of 1.5 radians centred on the top, through which the upright line
                // passes.
                p.Arc(V(32, 35), 19, (-MathF.PI / 2f) + 0.75f, (MathF.PI * 1.5f) - 0.75f, 6, ink);
                p.Line(V(32, 8), V(32, 31), 6, ink);
            },
            ["Play"] = p =>
            {
                Vector2[] triangle = [V(22, 14), V(51, 32), V(22, 50)];
                p.FillPolygon(triangle, ink);
                p.StrokePolygon(triangle, 5, ink);
            },
            ["Gift"] = GiftIcon,
            ["Weapon"] = p =>
            {
                // Transforms apply from left to right: the rifle's point (128, 48) moves to the
                // origin, is scaled and turned there, and lands on (32, 33). Another order would
                // swing it away from the centre.
                p.Transform = Matrix3x2.CreateTranslation(-128, -48) * Matrix3x2.CreateScale(0.3f) * Matrix3x2.CreateRotation(-0.6f) * Matrix3x2.CreateTranslation(32, 33);
                AssaultRifle(p);
            },
            ["Globe"] = p =>
            {
                var c = V(32, 32);
                p.Ring(c, 25, 20.5f, ink);
                // The lines overshoot the globe. The mask radius of 22 falls inside the ring,
                // which spans 20.5 to 25, so their trimmed ends meet it without a gap or a spill.
                Masked(p, q =>
                {
                    q.StrokePolygon(Outline.Ellipse(c, 9.5f, 23), 3.5f, ink);
                    q.Line(V(5, 32), V(59, 32), 3.5f, ink, false);
                    q.Line(V(5, 20), V(59, 20), 3f, ink, false);
                    q.Line(V(5, 44), V(59, 44), 3f, ink, false);
                }, [Outline.Circle(c, 22)]);
            },
            ["Music"] = p =>
            {
                p.FillEllipse(V(20, 47), 7.5f, 5.5f, ink, -0.4f);
                p.FillEllipse(V(45, 41), 7.5f, 5.5f, ink, -0.4f);
                p.Line(V(25.5f, 46), V(25.5f, 14), 4, ink, false);
                p.Line(V(50.5f, 40), V(50.5f, 8), 4, ink, false);
                p.FillPolygon([V(23.5f, 11), V(52.5f, 4.5f), V(52.5f, 13), V(23.5f, 19.5f)], ink);
            },
            ["Speaker"] = p =>
            {
                Vector2[] body = [V(9, 25), V(19, 25), V(32, 13), V(32, 51), V(19, 39), V(9, 39)];
                p.FillPolygon(body, ink);
                p.StrokePolygon(body, 3, ink);
                p.Arc(V(33, 32), 10, -0.8f, 0.8f, 4.5f, ink);
                p.Arc(V(33, 32), 19, -0.85f, 0.85f, 4.5f, ink);
            },
            ["Crosshair"] = p =>
            {
                var c = V(32, 32);
                p.Ring(c, 20, 16.5f, ink);
                foreach (var d in new[] { V(0, -1), V(1, 0), V(0, 1), V(-1, 0) })
                {
                    p.Line(c + (d * 9), c + (d * 28), 4, ink, false);
                }

                p.FillCircle(c, 2.6f, ink);
            },
            ["Solo"] = p => SoldierBust(p, V(32, 6), 0.9f, 0f),
            ["Team"] = p =>
            {
                SoldierBust(p, V(15, 11), 0.6f, 0f);
                SoldierBust(p, V(49, 11), 0.6f, 0f);
                // Erasing a copy of the middle figure grown by 3 opens a clear margin in the two
                // behind it. The normal copy must then be drawn in Over mode, or the middle would
                // stay empty.
                p.Mode = PaintMode.Erase;
                SoldierBust(p, V(32, 10), 0.78f, 3f);
                p.Mode = PaintMode.Over;
                SoldierBust(p, V(32, 10), 0.78f, 0f);
            },
            ["FreeForAll"] = p =>
            {
                Arrow(p, V(13, 52), V(51, 14), 0f);
                p.Mode = PaintMode.Erase;
                Arrow(p, V(51, 52), V(13, 14), 3.5f);
                p.Mode = PaintMode.Over;
                Arrow(p, V(51, 52), V(13, 14), 0f);
            },
            ["Close"] = p =>
            {
                p.Line(V(16, 16), V(48, 48), 7.5f, ink);
                p.Line(V(48, 16), V(16, 48), 7.5f, ink);
            },
        };

        // A name in IconNames without an entry in draws throws here, as does a repeated name; an
        // entry whose name is not listed is never drawn. A fresh painter per icon means no
        // transform or mode carries over.
        return IconNames.ToDictionary(n => n, n =>
        {
            var picture = new Picture("Icon." + n, IconSize, IconSize);
            draws[n](new PicturePainter(picture));
            return picture;
        });
    }

    /// <summary>Runs the drawing in erase mode, punching it out of what is there.</summary>
    private static void Cut(PicturePainter p, Action<PicturePainter> draw)
    {
        // The earlier mode is put back instead of assuming Over, so a cut made while already
        // erasing leaves the painter erasing.
        var mode = p.Mode;
        p.Mode = PaintMode.Erase;
        draw(p);
        p.Mode = mode;
    }

    /// <summary>Upper half of an ellipse standing on its centre line.</summary>
    private static Vector2[] HalfEllipse(Vector2 baseCenter, float rx, float ry)
    {
        var points = new Vector2[33];
        for (var i = 0; i <= 32; i++)
        {
            // Angles from pi to 2 pi lie above the centre because y grows downwards. For (32, 58)
            // with radii 22 and 21 the points run from (10, 58) over (32, 37) to (54, 58); closing
            // the polygon gives the flat base.
            var a = MathF.PI + (i * MathF.PI / 32f);
            points[i] = baseCenter + V(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
        }

        return points;
    }

    private static void LockIcon(PicturePainter p)
    {
        p.Arc(V(32, 26), 11, MathF.PI, MathF.Tau, 6, ink, false);
        // The legs carry the arc's ends down to y = 32, two units into the body that starts at 30,
        // so no seam shows.
        p.Line(V(21, 26), V(21, 32), 6, ink, false);
        p.Line(V(43, 26), V(43, 32), 6, ink, false);
        p.FillRoundedRect(13, 30, 38, 27, 5, ink);
        Cut(p, q =>
        {
            q.FillCircle(V(32, 40), 4.3f, ink);
            q.FillPolygon([V(30, 42), V(34, 42), V(35.5f, 50), V(28.5f, 50)], ink);
        });
    }

    private static void CoinIcon(PicturePainter p)
    {
        var c = V(32, 32);
        p.FillCircle(c, 28, Hex("#8A5A0C"));
        p.FillCircle(c, 27, Brush.Linear(V(0, 5), V(0, 59), Hex("#FFE48A"), Hex("#B5740F")));
        // This gradient runs dark to light, the reverse of the disc beneath it, so the face looks
        // sunk inside a raised rim.
        p.FillCircle(c, 22, Brush.Linear(V(0, 10), V(0, 54), Hex("#C98A1A"), Hex("#FFD867")));
        p.FillCircle(c, 20.5f, Brush.Radial(V(26, 24), 30, Hex("#FFE17A"), Hex("#E7A52B")));
        // Three stars give relief: a dark one shifted down and right, a light one up and left, and
        // a slightly smaller face between them that leaves both edges showing.
        p.FillStar(c + V(1.2f, 2.2f), 13f, 5.5f, 5, 0f, Hex("#9A5C08E0"));
        p.FillStar(c + V(-0.4f, 0.6f), 13f, 5.5f, 5, 0f, Hex("#FFF4C8"));
        p.FillStar(c + V(0.3f, 1.4f), 12f, 5f, 5, 0f, Brush.Linear(V(0, 20), V(0, 46), Hex("#FFD45A"), Hex("#E09A22")));
        p.FillEllipse(V(24, 18), 11, 5, Color32.White.WithAlpha(70), -0.6f);
    }

    private static void GearIcon(PicturePainter p)
    {
        const int teeth = 8;
        var c = V(32, 32);
        var points = new List<Vector2>();
        for (var i = 0; i < teeth; i++)
        {
            var a = i * MathF.Tau / teeth;
            foreach (var (da, r) in new[] { (-0.33f, 20.5f), (-0.2f, 28f), (0.2f, 28f), (0.33f, 20.5f) })
            {
                points.Add(c + (r * V(MathF.Cos(a + da), MathF.Sin(a + da))));
            }

            var next = (i + 1) * MathF.Tau / teeth;
            for (var k = 1; k < 4; k++)
            {
                // Fills the gap between teeth with three points on the root circle, so it curves.
                // Ends are left out because the teeth supply them: 8 teeth of 4 + 3 points give
                // 56.
                var b = a + 0.33f + ((next - 0.33f - a - 0.33f) * k / 4f);
                points.Add(c + (20.5f * V(MathF.Cos(b), MathF.Sin(b))));
            }
        }

        p.FillPath([points, Outline.Circle(c, 9f)], ink, FillRule.EvenOdd);
    }

    private static void TrophyIcon(PicturePainter p)
    {
        var bowl = new List<Vector2> { V(17, 9), V(47, 9), V(47, 17) };
        // Traces the lower half of an ellipse from right to left. The ends, i = 0 and 24, are
        // skipped because (47, 17) and (17, 17) are added by hand.
        for (var i = 1; i < 24; i++)
        {
            var t = i * MathF.PI / 24f;
            bowl.Add(V(32 + (15 * MathF.Cos(t)), 17 + (19 * MathF.Sin(t))));
        }

        bowl.Add(V(17, 17));
        p.FillPolygon(bowl, ink);
        p.Arc(V(17, 19), 7, MathF.PI / 2f, MathF.PI * 1.5f, 4, ink, false);
        p.Arc(V(47, 19), 7, -MathF.PI / 2f, MathF.PI / 2f, 4, ink, false);
        p.FillRect(29, 34, 6, 10, ink);
        p.FillRoundedRect(21, 43, 22, 5, 1.5f, ink);
        p.FillRoundedRect(16, 49, 32, 7, 2, ink);
        Cut(p, q => q.FillStar(V(32, 21), 7, 3, 5, 0f, ink));
    }

    private static void GiftIcon(PicturePainter p)
    {
        p.FillRoundedRect(9, 22, 46, 10, 2, ink);
        p.FillRoundedRect(13, 34, 38, 22, 2, ink);
        Cut(p, q =>
        {
            // Two slits, 2 wide, leave a ribbon from 29.5 to 34.5, centred on 32. They run through
            // lid and box alike.
            q.FillRect(27.5f, 22, 2, 34, ink);
            q.FillRect(34.5f, 22, 2, 34, ink);
        });
        p.StrokePolygon(Outline.Ellipse(V(24.5f, 15.5f), 7.5f, 4.5f, 0.45f), 3.5f, ink);
        p.StrokePolygon(Outline.Ellipse(V(39.5f, 15.5f), 7.5f, 4.5f, -0.45f), 3.5f, ink);
        p.FillCircle(V(32, 19), 3.5f, ink);
    }

    /// <summary>Helmeted head and shoulders; <paramref name="grow"/> fattens every part for cutting a gap.</summary>
    private static void SoldierBust(PicturePainter p, Vector2 top, float scale, float grow)
    {
        var saved = p.Transform;
        // Replaces the current transform instead of adding to it, so top is in picture
        // coordinates. The saved one is restored at the end.
        p.Transform = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(top);
        // Divides by the scale so that the margin is grow pixels after scaling: 3 / 0.78 is about
        // 3.85 local units.
        var g = grow / scale;
        p.FillCircle(V(0, 27), 10.5f + g, ink);
        p.FillPolygon(HalfEllipse(V(0, 24), 14.5f + g, 14f + g), ink);
        p.FillRoundedRect(-17 - g, 22 - g, 34 + (2 * g), 5 + (2 * g), 2, ink);
        p.FillPolygon(HalfEllipse(V(0, 66), 23 + g, 24 + g), ink);
        // Face slit and collar are cut only at normal size; the grown copy serves as a plain
        // silhouette.
        if (grow <= 0f)
        {
            Cut(p, q =>
            {
                q.FillRect(-17, 27, 34, 1.8f, ink);
                q.Polyline([V(-11, 44), V(0, 40.5f), V(11, 44)], 2.2f, ink);
            });
        }

        p.Transform = saved;
    }

    private static void Arrow(PicturePainter p, Vector2 from, Vector2 to, float grow)
    {
        // The two points must differ, because normalising a zero vector gives NaN.
        var d = Vector2.Normalize(to - from);
        var n = V(-d.Y, d.X);
        var neck = to - (d * 12f);
        // The shaft runs 2 units into the head to hide the joint. Growing widens it by grow on
        // each side, and the head is enlarged to match.
        p.Line(from, neck + (d * 2f), 6f + (2f * grow), ink, grow <= 0f);
        var head = grow;
        p.FillPolygon([to + (d * head * 1.5f), neck + (n * (10f + head)), neck - (n * (10f + head))], ink);
    }
}
