/*
 * Paints the environment backdrops in code, one scene method per picture, and returns them as a
 * list. DrawEnvironments creates a picture, hands its painter to the matching scene method, then
 * darkens the borders. Scenes are built from back to front, sky first, so the order of calls
 * decides which shape hides which. Shared helpers either return closed outlines to fill or paint a
 * recurring object such as a tree or a hall. Irregular detail comes from Random instances with
 * fixed seeds, so adding or removing one random draw changes what that generator yields
 * afterwards. Many coordinates are literals laid out for a 320 by 180 canvas and do not follow W
 * and H.
 */
using System.Numerics;
using Ironvale.Engine.Rendering;

namespace Ironvale.Game.Content;

public static partial class Pictures
{
    /// <summary>
    /// Typed as float so that expressions such as (W + 20) / count keep their fraction even when
    /// count is an int.
    /// </summary>
    private const float W = EnvironmentWidth;
    private const float H = EnvironmentHeight;

    private static IReadOnlyList<Picture> DrawEnvironments()
    {
        // Position in this array picks the entry of EnvironmentNames, so both must keep the same
        // order, and a name must exist for each scene or the lookup fails.
        Action<PicturePainter>[] scenes = [DustOutpost, FrostRidge, HarborYard, JungleRuins, NightCity, RedCanyon, OldFactory];
        var pictures = new Picture[scenes.Length];
        for (var i = 0; i < scenes.Length; i++)
        {
            pictures[i] = new Picture("Environment." + EnvironmentNames[i], EnvironmentWidth, EnvironmentHeight);
            var p = new PicturePainter(pictures[i]);
            scenes[i](p);
            // Has to come after the scene, since it darkens whatever is already painted.
            Vignette(p, EnvironmentWidth, EnvironmentHeight, 120);
        }

        return pictures;
    }

    private static void Sky(PicturePainter p, float w, float h, params GradientStop[] stops) =>
        p.FillRect(0, 0, w, h, Brush.Linear(V(0, 0), V(0, h), stops));

    /// <summary>
    /// The ellipse has radii of 0.75w and 0.8h, larger than the half-size of the picture, so the
    /// full strength is not reached inside it. A corner lies at about 0.91 of the radius, which is
    /// 81% of the way from stop 0.55 to stop 1, giving an alpha near 97 for strength 120.
    /// </summary>
    private static void Vignette(PicturePainter p, float w, float h, byte strength) =>
        p.FillRect(0, 0, w, h, Brush.Radial(V(w / 2f, h / 2f), V(w * 0.75f, h * 0.8f),
            [Stop(0.55f, Color32.Black.WithAlpha(0)), Stop(1f, Color32.Black.WithAlpha(strength))]));

    /// <summary>
    /// The outer stop keeps the colour and drops only its alpha to 0, so the disc fades out without
    /// a visible rim.
    /// </summary>
    private static void Glow(PicturePainter p, Vector2 c, float radius, Color32 color) =>
        p.FillCircle(c, radius, Brush.Radial(c, V(radius, radius), [Stop(0f, color), Stop(1f, color.WithAlpha(0))]));

    /// <summary>A ridge line from x0 to x1 by midpoint displacement, closed down to <paramref name="bottom"/>.</summary>
    private static Vector2[] Jagged(float x0, float x1, float baseY, float amplitude, float bottom, int seed, float roughness = 0.55f, int levels = 7)
    {
        var rng = new Random(seed);
        // A power of two lets the step halve evenly down to 1. With 7 levels there are 128
        // intervals and 129 heights, and the two closing corners bring the polygon to 131 points.
        var n = 1 << levels;
        var ys = new float[n + 1];
        ys[0] = baseY - ((float)rng.NextDouble() * amplitude * 0.5f);
        ys[n] = baseY - ((float)rng.NextDouble() * amplitude * 0.5f);
        var spread = amplitude;
        for (var step = n; step > 1; step /= 2)
        {
            // Visits the midpoints of the current step. Both neighbours were set by the ends or by
            // a coarser pass, which is why the passes must run from large steps to small ones.
            for (var i = step / 2; i < n; i += step)
            {
                // The random term runs from -0.35 to 0.65 of the spread and averages 0.15. As y
                // grows downwards, subtracting it lifts midpoints more often than it lowers them,
                // which favours peaks over dips.
                ys[i] = ((ys[i - (step / 2)] + ys[i + (step / 2)]) / 2f) - (((float)rng.NextDouble() - 0.35f) * spread);
            }

            // Shrinks the displacement at each finer level. With 0.55 the passes use 1, 0.55, then
            // about 0.30 of the amplitude, so a larger roughness gives a more ragged line.
            spread *= roughness;
        }

        var points = new Vector2[n + 3];
        for (var i = 0; i <= n; i++)
        {
            points[i] = V(x0 + ((x1 - x0) * i / n), ys[i]);
        }

        points[n + 1] = V(x1, bottom);
        points[n + 2] = V(x0, bottom);
        return points;
    }

    /// <summary>Smooth hills from a few random sines, closed down to <paramref name="bottom"/>.</summary>
    private static Vector2[] Rolling(float x0, float x1, float baseY, float amplitude, float bottom, int seed, int samples = 64)
    {
        var rng = new Random(seed);
        // Each wave makes 0.8 to 1.8 cycles, times its number, across the span, so x1 must differ
        // from x0. The amplitudes are divided by 1.5, 2.5 and 3.5 and add up to at most 1.35 times
        // the amplitude: with 6, the line stays within about 8.1 of baseY. ToArray is essential,
        // because a lazy query would draw new random waves for each sample.
        var waves = Enumerable.Range(0, 3).Select(i => (Freq: (0.8f + (float)rng.NextDouble()) * (i + 1) * MathF.Tau / (x1 - x0), Phase: (float)rng.NextDouble() * MathF.Tau, Amp: amplitude / (i + 1.5f))).ToArray();
        var points = new Vector2[samples + 3];
        for (var i = 0; i <= samples; i++)
        {
            var x = x0 + ((x1 - x0) * i / samples);
            points[i] = V(x, baseY - waves.Sum(wv => wv.Amp * MathF.Sin((x * wv.Freq) + wv.Phase)));
        }

        points[samples + 1] = V(x1, bottom);
        points[samples + 2] = V(x0, bottom);
        return points;
    }

    private static void Stars(PicturePainter p, float w, float h, int count, int seed)
    {
        var rng = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            // The power 1.6 pulls values towards 0, the top of the sky: a draw of 0.5 becomes
            // 0.33, so about half of the stars fall in the upper third.
            var s = V((float)rng.NextDouble() * w, (float)Math.Pow(rng.NextDouble(), 1.6) * h);
            p.FillCircle(s, 0.4f + ((float)rng.NextDouble() * 0.8f), Color32.White.WithAlpha((byte)rng.Next(60, 220)));
        }
    }

    /// <summary>
    /// Paints a box in oblique projection. The front face is the given rectangle, while the side
    /// and top are slanted by depth to the right and half of depth upwards, so the box covers more
    /// than w by h. A depth of 10 adds 10 on the right and 5 above.
    /// </summary>
    private static void Block(PicturePainter p, float x, float y, float w, float h, Color32 face, Color32 side, float depth)
    {
        p.FillRect(x, y, w, h, face);
        p.FillPolygon([V(x + w, y), V(x + w + depth, y - (depth * 0.5f)), V(x + w + depth, y + h - (depth * 0.5f)), V(x + w, y + h)], side);
        p.FillPolygon([V(x, y), V(x + depth, y - (depth * 0.5f)), V(x + w + depth, y - (depth * 0.5f)), V(x + w, y)], face.Lighten(0.15f));
    }

    private static void DustOutpost(PicturePainter p)
    {
        Sky(p, W, H, Stop(0f, Hex("#5F8FBF")), Stop(0.55f, Hex("#BFD0D8")), Stop(0.7f, Hex("#F2D7A4")));
        Glow(p, V(250, 42), 70, Hex("#FFF1C8B0"));
        p.FillCircle(V(250, 42), 13, Hex("#FFF8E6"));
        p.FillPolygon([V(0, 112), V(30, 108), V(40, 94), V(78, 94), V(86, 108), V(180, 110), V(196, 98), V(226, 98), V(236, 111), V(320, 108), V(320, 140), V(0, 140)], Hex("#D2A978"));
        p.FillPolygon(Rolling(0, W, 124, 6, H, 3), Hex("#DDB57E"));
        // Compound: flat-roofed blocks with dark doorways.
        var wall = Hex("#C29566");
        var side = Hex("#9C7148");
        Block(p, 40, 100, 56, 30, wall, side, 10);
        Block(p, 150, 92, 70, 38, Hex("#CFA270"), side, 12);
        Block(p, 108, 110, 30, 20, wall, side, 7);
        // These openings use absolute positions on the front faces of the three blocks above, so
        // moving a block means moving its entries too. The 18 and 14 high ones end at y 130, the
        // foot of the walls, and read as doors.
        foreach (var (x, y, w, h) in new[] { (50f, 108f, 8f, 8f), (70f, 108f, 8f, 8f), (160f, 100f, 10f, 9f), (182f, 100f, 10f, 9f), (200f, 112f, 12f, 18f), (115f, 116f, 8f, 14f) })
        {
            p.FillRect(x, y, w, h, Hex("#4A3424"));
        }

        // Radio mast and watch post.
        p.Line(V(238, 130), V(238, 60), 1.6f, Hex("#5C4A3A"));
        p.Line(V(238, 62), V(230, 130), 0.8f, Hex("#5C4A3A"));
        p.Line(V(238, 62), V(246, 130), 0.8f, Hex("#5C4A3A"));
        p.FillCircle(V(238, 60), 1.8f, Hex("#D84A3A"));
        p.FillRect(262, 96, 4, 34, Hex("#6B5136"));
        p.FillRect(284, 96, 4, 34, Hex("#6B5136"));
        p.FillRect(258, 84, 34, 14, Hex("#8C6A44"));
        p.FillPolygon([V(254, 84), V(275, 74), V(296, 84)], Hex("#6E5236"));
        p.FillPolygon(Rolling(0, W, 142, 5, H, 9), Brush.Linear(V(0, 130), V(0, 180), Hex("#E2BD86"), Hex("#B98A55")));
        // Sandbag wall in front.
        var bag = Hex("#A88A5E");
        for (var row = 0; row < 3; row++)
        {
            // Rows hold 9, 8 and 7 bags. Each row shifts right by 7, about half the spacing of 15,
            // and rises by 8, slightly less than a bag's height of 8.4, so bags interlock and
            // upper rows overlap the lower ones already painted.
            for (var i = 0; i < 9 - row; i++)
            {
                var c = V(28 + (row * 7) + (i * 15), 162 - (row * 8));
                // The darker, slightly larger ellipse sits 1.5 lower and is painted first, leaving
                // a shadow edge under the bag.
                p.FillEllipse(c + V(0, 1.5f), 8.5f, 4.5f, Hex("#6E5738"));
                p.FillEllipse(c, 8f, 4.2f, Brush.Linear(c - V(0, 4), c + V(0, 4), bag.Lighten(0.2f), bag.Darken(0.1f)));
            }
        }

        p.Noise(0, 120, W, 60, Hex("#7A5A3A60"), 0.08f, 5);
    }

    private static void FrostRidge(PicturePainter p)
    {
        Sky(p, W, H, Stop(0f, Hex("#5B7FA8")), Stop(0.6f, Hex("#C9DBEA")), Stop(1f, Hex("#EEF4F8")));
        // The farther range goes first. The nearer one has a lower base and darker rock, so it
        // covers the foot of the first and stands out from it.
        SnowyRange(p, 92, 60, 5, 21, Hex("#8EA6BF"), Hex("#E4EDF5"));
        SnowyRange(p, 118, 72, 4, 42, Hex("#6F879F"), Hex("#F4F8FB"));
        p.FillPolygon(Rolling(-5, 325, 136, 8, H, 5), Hex("#E6EEF5"));
        // Pines: stacked triangles with snow shelves.
        var rngTrees = new Random(12);
        for (var i = 0; i < 22; i++)
        {
            var x = ((float)rngTrees.NextDouble() * 340) - 10;
            var baseY = 140 + ((float)rngTrees.NextDouble() * 30);
            // Scales the random part of the size by depth. At baseY 140 the factor is 0.4 and
            // trees measure 12 to 18.4; at 170 it is 1 and they measure 12 to 28.
            var size = 12 + ((float)rngTrees.NextDouble() * 16) * (baseY - 120) / 50f;
            Pine(p, x, baseY, size);
        }

        // Painted after the pines so that the snow bank, whose crest stays between about y 162.6
        // and 173.4, buries the feet of the lowest trees.
        p.FillPolygon(Rolling(-5, 325, 168, 4, H, 8), Brush.Linear(V(0, 160), V(0, 180), Hex("#F4F8FB"), Hex("#C8D6E3")));
        p.Noise(0, 0, W, H, Color32.White.WithAlpha(200), 0.01f, 77);
    }

    /// <summary>A row of sharp peaks with snow above a ragged line and shaded east faces.</summary>
    private static void SnowyRange(PicturePainter p, float baseY, float height, int count, int seed, Color32 rock, Color32 snow)
    {
        var rng = new Random(seed);
        var ridge = new List<Vector2> { V(-10, baseY) };
        var apexes = new List<Vector2>();
        // The range runs from -10 to W + 10, so its ends lie outside the picture. With W at 320
        // and 5 peaks, each one gets a cell 68 wide.
        var spacing = (W + 20) / count;
        for (var i = 0; i < count; i++)
        {
            // The sideways shift is at most a fifth of the spacing, which keeps the apex between
            // 0.3 and 0.7 of its cell and the ridge points running left to right. Peak heights
            // vary from 0.6 to 1 times height.
            var apex = V(-10 + ((i + 0.5f) * spacing) + (((float)rng.NextDouble() - 0.5f) * spacing * 0.4f), baseY - (height * (0.6f + (0.4f * (float)rng.NextDouble()))));
            var valley = V(-10 + ((i + 1) * spacing), baseY - (height * 0.15f * (float)rng.NextDouble()));
            apexes.Add(apex);
            AddJaggedSegment(ridge, ridge[^1], apex, rng);
            AddJaggedSegment(ridge, apex, valley, rng);
        }

        ridge.Add(V(W + 10, H));
        ridge.Add(V(-10, H));
        p.FillPolygon(ridge, Brush.Linear(V(0, baseY - height), V(0, baseY + 40), rock.Lighten(0.1f), rock.Darken(0.15f)));
        // Caps and shadows are cut as plain shapes wider than the peaks, so they are painted
        // through the ridge outline, which keeps them off the sky.
        Masked(p, q =>
        {
            foreach (var apex in apexes)
            {
                var capDepth = height * 0.45f;
                var cap = new List<Vector2> { V(apex.X - (capDepth * 1.2f), apex.Y + capDepth) };
                for (var k = 1; k < 8; k++)
                {
                    // Alternates the lower snow edge between 0.7 and 1 of the cap depth. For
                    // height 60 the depth is 27, so the edge zigzags between 18.9 and 27 below the
                    // apex in steps of 8.1.
                    cap.Add(V(apex.X - (capDepth * 1.2f) + (k * capDepth * 2.4f / 8f), apex.Y + (capDepth * (k % 2 == 0 ? 1f : 0.7f))));
                }

                cap.Add(V(apex.X + (capDepth * 1.2f), apex.Y + capDepth));
                cap.Add(V(apex.X, apex.Y - 2));
                q.FillPolygon(cap, snow);
                // Follows the snow so that the translucent shadow darkens cap and rock alike on
                // the right of the apex.
                q.FillPolygon([apex, V(apex.X + (height * 0.9f), baseY + 30), V(apex.X + (height * 0.1f), baseY + 30)], rock.Darken(0.5f).WithAlpha(70));
            }
        }, [ridge]);
    }

    /// <summary>
    /// Appends four points from a towards b. The start is left out because the caller already has
    /// it in the list, and the last point is exactly b, so segments chain without duplicates or
    /// gaps. The three inner points move sideways by up to 6% of the segment's length.
    /// </summary>
    private static void AddJaggedSegment(List<Vector2> points, Vector2 a, Vector2 b, Random rng)
    {
        var n = new Vector2(-(b - a).Y, (b - a).X) * 0.06f;
        for (var k = 1; k <= 4; k++)
        {
            var t = k / 4f;
            points.Add(Vector2.Lerp(a, b, t) + (k < 4 ? n * (((float)rng.NextDouble() * 2f) - 1f) : Vector2.Zero));
        }
    }

    /// <summary>
    /// The tree stands 1.5 times size above baseY. Its three tiers widen downwards and each starts
    /// above the bottom of the one before, so painting from the top leaves no gaps. The lowest ends
    /// 0.2 of size above the ground, leaving that much trunk in view.
    /// </summary>
    private static void Pine(PicturePainter p, float x, float baseY, float size)
    {
        var dark = Hex("#1F3A33");
        p.FillRect(x - (size * 0.06f), baseY - (size * 0.3f), size * 0.12f, size * 0.3f, Hex("#3A2A20"));
        for (var k = 0; k < 3; k++)
        {
            var top = baseY - (size * (1.5f - (k * 0.38f)));
            var bottom = baseY - (size * (0.2f + ((2 - k) * 0.33f)));
            var half = size * (0.28f + (k * 0.14f));
            p.FillPolygon([V(x, top), V(x + half, bottom), V(x - half, bottom)], dark);
            // The right corner lies exactly on the tier's edge, 45% of the way down. The left one
            // is at 60% of the half width but 55% of the height, so the snow hangs slightly over
            // that edge.
            p.FillPolygon([V(x, top), V(x + (half * 0.45f), top + ((bottom - top) * 0.45f)), V(x - (half * 0.6f), top + ((bottom - top) * 0.55f))], Hex("#EEF4F8"));
        }
    }

    private static void HarborYard(PicturePainter p)
    {
        Sky(p, W, H, Stop(0f, Hex("#4F6E96")), Stop(0.55f, Hex("#E3A979")), Stop(0.68f, Hex("#F5C98E")));
        Glow(p, V(80, 100), 80, Hex("#FFD9A080"));
        // Ship on the horizon.
        p.FillPolygon([V(180, 102), V(300, 102), V(292, 112), V(188, 112)], Hex("#3C4650"));
        p.FillRect(250, 88, 26, 14, Hex("#4A5560"));
        p.FillRect(258, 80, 6, 9, Hex("#4A5560"));
        // Water with glints.
        p.FillRect(0, 110, W, 70, Brush.Linear(V(0, 110), V(0, 180), Hex("#5D7F9A"), Hex("#23384C")));
        var rng = new Random(3);
        for (var i = 0; i < 60; i++)
        {
            var y = 112 + ((float)rng.NextDouble() * 66);
            var x = (float)rng.NextDouble() * W;
            p.Line(V(x, y), V(x + 6 + ((float)rng.NextDouble() * 14), y), 0.9f, Hex("#F5D3A060"));
        }

        // Gantry cranes.
        var steel = Hex("#2C3640");
        foreach (var cx in new[] { 40f, 150f })
        {
            // The legs lean inwards by 6 on each side and end at y 130. The quay, painted later
            // from y 128, covers their feet.
            p.Line(V(cx, 130), V(cx + 6, 40), 3, steel, false);
            p.Line(V(cx + 40, 130), V(cx + 34, 40), 3, steel, false);
            p.FillRect(cx - 30, 38, 110, 5, steel);
            p.FillRect(cx + 6, 30, 28, 9, steel);
            p.Line(V(cx + 3, 80), V(cx + 37, 80), 2, steel, false);
            for (var k = 0; k < 8; k++)
            {
                p.Line(V(cx - 28 + (k * 14), 43), V(cx - 21 + (k * 14), 38), 1, steel);
            }

            p.Line(V(cx - 14, 43), V(cx - 14, 70), 0.8f, steel);
            p.FillRect(cx - 20, 70, 12, 5, steel);
        }

        // Quay and stacked containers.
        p.FillRect(0, 128, W, 12, Hex("#4A4E52"));
        p.FillRect(0, 138, W, 3, Hex("#2B2E31"));
        Color32[] paints = [Hex("#9C4A32"), Hex("#3D6A8C"), Hex("#4E7A4A"), Hex("#C8742E"), Hex("#7C8288"), Hex("#A83A3A")];
        // A generator separate from the one for the glints, so changing the number of glints
        // leaves the container stacks as they are.
        var crng = new Random(8);
        for (var col = 0; col < 7; col++)
        {
            // Next excludes its upper bound, so a stack has 1 to 3 containers. They are 15 high on
            // a pitch of 16, leaving a line of background between them, with tops at y 112, 96 and
            // 80.
            var stack = 1 + crng.Next(3);
            for (var k = 0; k < stack; k++)
            {
                var x = 6 + (col * 46);
                var y = 128 - ((k + 1) * 16);
                var paint = paints[crng.Next(paints.Length)];
                p.FillRect(x, y, 42, 15, paint);
                p.FillRect(x, y, 42, 2, paint.Lighten(0.2f));
                for (var r = x + 3; r < x + 40; r += 4)
                {
                    p.FillRect(r, y + 3, 1.2f, 10, paint.Darken(0.25f));
                }
            }
        }

        // A translucent layer over the water already there: the lower edge of the quay and the
        // glints still show near the top and nearly vanish towards the bottom, where it is close
        // to opaque.
        p.FillRect(0, 140, W, 40, Brush.Linear(V(0, 140), V(0, 180), Hex("#3E5468C0"), Hex("#1A2736F0")));
        p.Line(V(0, 141), V(W, 141), 1, Hex("#F5D3A050"));
    }

    private static void JungleRuins(PicturePainter p)
    {
        Sky(p, W, H, Stop(0f, Hex("#8DB59A")), Stop(0.7f, Hex("#DCE6B8")));
        Glow(p, V(170, 30), 90, Hex("#FFF7D080"));
        p.FillPolygon(Rolling(0, W, 96, 14, H, 2), Hex("#6E9A74"));
        // Stepped temple.
        var stone = Hex("#8C917C");
        for (var k = 0; k < 5; k++)
        {
            // Half widths go 80, 66, 52, 38, 24 and the tops go from y 124 up to 60, so each tier
            // rests on the one below with a ledge of 14 on both sides.
            var half = 80 - (k * 14);
            var y = 140 - ((k + 1) * 16);
            p.FillRect(160 - half, y, half * 2, 16, stone.Darken(k * 0.04f));
            p.FillRect(160 - half, y, half * 2, 2, stone.Lighten(0.2f));
            for (var bx = 160 - half + 6; bx < 160 + half; bx += 12)
            {
                // Odd tiers have their joints 6 lower, so the marks do not line up from tier to
                // tier. Either way they stay inside the height of 16.
                p.FillRect(bx, y + 2 + ((k % 2) * 6), 1.2f, 7, stone.Darken(0.25f));
            }
        }

        p.FillRect(144, 44, 32, 20, stone.Darken(0.1f));
        p.FillPolygon([V(140, 44), V(160, 32), V(180, 44)], stone.Darken(0.2f));
        p.FillRoundedRect(154, 50, 12, 14, 5, Hex("#2B2E22"));
        p.FillRect(152, 112, 16, 28, Hex("#2B2E22"));
        // Broken columns.
        p.FillRect(40, 96, 12, 50, stone);
        p.FillPolygon([V(40, 96), V(46, 90), V(52, 94), V(52, 96)], stone);
        p.FillRect(268, 104, 12, 42, stone);
        // Canopy: overlapping leaf clumps at the edges.
        var rng = new Random(6);
        Color32[] greens = [Hex("#1F4A2A"), Hex("#2E6B36"), Hex("#3F8A42"), Hex("#275A30")];
        for (var i = 0; i < 90; i++)
        {
            // Two of three clumps hang along the top. The remaining 30 split by parity, 15 within
            // 60 units of the left edge and 15 within 60 of the right, which leaves the view of
            // the temple open.
            var top = i % 3 != 0;
            var x = top ? (float)rng.NextDouble() * W : (i % 2 == 0 ? (float)rng.NextDouble() * 60 : W - ((float)rng.NextDouble() * 60));
            var y = top ? (float)rng.NextDouble() * 34 : 20 + ((float)rng.NextDouble() * 150);
            p.FillCircle(V(x, y), 8 + ((float)rng.NextDouble() * 14), greens[rng.Next(greens.Length)]);
        }

        for (var i = 0; i < 16; i++)
        {
            var x = 20 + ((float)rng.NextDouble() * 280);
            var len = 20 + ((float)rng.NextDouble() * 50);
            p.Polyline([V(x, 10), V(x + 3, 10 + (len * 0.5f)), V(x - 1, 10 + len)], 1.4f, Hex("#2A5A2A"));
            p.FillEllipse(V(x - 1, 10 + len), 2.5f, 4, Hex("#3F8A42"));
        }

        // Mist fades in downwards over the temple's base. It comes before the leaves below so that
        // they stay crisp in front of it.
        p.FillRect(0, 120, W, 30, Brush.Linear(V(0, 116), V(0, 150), Hex("#E4EBD000"), Hex("#E4EBD070")));
        for (var i = 0; i < 40; i++)
        {
            var c = V((float)rng.NextDouble() * W, 160 + ((float)rng.NextDouble() * 20));
            p.FillEllipse(c, 14, 4, greens[rng.Next(greens.Length)], ((float)rng.NextDouble() - 0.5f) * 1.4f);
        }
    }

    private static void NightCity(PicturePainter p)
    {
        Sky(p, W, H, Stop(0f, Hex("#070C1E")), Stop(0.6f, Hex("#1E2448")), Stop(0.85f, Hex("#5A3A5E")));
        Stars(p, W, 90, 90, 31);
        p.FillCircle(V(262, 30), 11, Hex("#F2EEDC"));
        // A nearly opaque, sky-dark disc, shifted right and up, covers part of the moon and leaves
        // a crescent.
        p.FillCircle(V(267, 27), 10, Hex("#0F1630E0"));
        Glow(p, V(262, 30), 30, Hex("#F2EEDC30"));
        var rng = new Random(17);
        // The first entry is the far skyline, the second the near one, which is painted over it,
        // sits 12 lower, is darker and has more lit windows. Both share one generator, so changes
        // to the far layer also reshape the near one.
        foreach (var (layer, color, minH, maxH, lit) in new[] { (0, Hex("#1A2038"), 40, 90, 0.12f), (1, Hex("#0E1224"), 30, 110, 0.3f) })
        {
            var x = -4f;
            // Buildings are 14 to 40 wide with a gap of 1, so x grows by at least 15 each round
            // and the loop ends once the right edge is passed.
            while (x < W)
            {
                var bw = 14 + (float)rng.NextDouble() * 26;
                var bh = minH + ((float)rng.NextDouble() * (maxH - minH));
                var top = 150 - bh + (layer * 12);
                p.FillRect(x, top, bw, 200, color);
                if (rng.NextDouble() < 0.3)
                {
                    p.Line(V(x + (bw / 2f), top), V(x + (bw / 2f), top - 12), 1, color);
                    p.FillCircle(V(x + (bw / 2f), top - 12), 1.3f, Hex("#FF4A4A"));
                }

                for (var wy = top + 4; wy < 170; wy += 6)
                {
                    for (var wx = x + 3; wx < x + bw - 3; wx += 5)
                    {
                        // A lit window takes a second draw for its colour, so changing the lit
                        // share alters the shapes of the buildings that follow, not just their
                        // windows.
                        if (rng.NextDouble() < lit)
                        {
                            p.FillRect(wx, wy, 2.4f, 3, rng.NextDouble() < 0.7 ? Hex("#FFCF6A") : Hex("#9FD4FF"));
                        }
                    }
                }

                x += bw + 1;
            }
        }

        p.FillRect(0, 150, W, 30, Brush.Linear(V(0, 150), V(0, 180), Hex("#FF9A5030"), Hex("#0A0C16F0")));
        p.FillPolygon([V(0, 160), V(70, 160), V(70, 150), V(120, 150), V(120, 165), V(W, 165), V(W, H), V(0, H)], Hex("#06080F"));
        p.FillRect(20, 140, 4, 20, Hex("#06080F"));
        p.FillRect(90, 136, 10, 14, Hex("#06080F"));
    }

    private static void RedCanyon(PicturePainter p)
    {
        Sky(p, W, H, Stop(0f, Hex("#6C94C0")), Stop(0.5f, Hex("#E9C9A2")), Stop(0.65f, Hex("#F6B77E")));
        p.FillPolygon([V(0, 100), V(20, 100), V(26, 84), V(64, 84), V(70, 100), V(230, 102), V(240, 78), V(262, 78), V(270, 102), V(320, 100), V(320, 130), V(0, 130)], Hex("#C98064"));
        p.FillPolygon(Rolling(0, W, 118, 4, H, 4), Hex("#B4603E"));
        // Rock arches: a mass with an elliptical window, banded strata.
        ArchRock(p, 40, 150, 120, 90, 7);
        ArchRock(p, 200, 156, 110, 70, 13);
        // The crest stays between about y 153.2 and 166.8, so it can reach the foot of the second
        // arch at 156 but not that of the first at 150.
        p.FillPolygon(Rolling(-5, 325, 160, 5, H, 15), Brush.Linear(V(0, 150), V(0, 180), Hex("#A24A2A"), Hex("#6E2E18")));
        p.Noise(0, 150, W, 30, Hex("#3A1A0C80"), 0.08f, 9);
    }

    /// <summary>
    /// Builds a rock with straight sides up to 0.55 of h and a domed top, then leaves an opening
    /// through it. For h 90 the sides rise about 49.5 and the middle 90, before a jitter of up to 2
    /// sideways and up to 6 downwards.
    /// </summary>
    private static void ArchRock(PicturePainter p, float x, float baseY, float w, float h, int seed)
    {
        var rng = new Random(seed);
        var outline = new List<Vector2> { V(x, baseY) };
        for (var i = 0; i <= 12; i++)
        {
            var t = i / 12f;
            var bulge = MathF.Sin(t * MathF.PI);
            // Max guards the last point: the sine of MathF.PI comes out a tiny bit below zero, and
            // its square root would be NaN and spoil the outline.
            outline.Add(V(x + (t * w) + ((float)rng.NextDouble() * 4) - 2, baseY - (h * (0.55f + (0.45f * MathF.Sqrt(MathF.Max(0f, bulge))))) + ((float)rng.NextDouble() * 6)));
        }

        outline.Add(V(x + w, baseY));
        var window = HalfEllipse(V(x + (w * 0.5f), baseY + 1f), w * 0.3f, (h * 0.6f) + 1f);
        IReadOnlyList<Vector2>[] rock = [outline, window];
        // With the even-odd rule, points inside both contours count twice and stay unpainted, so
        // the window shows the landscape behind the rock.
        p.FillPath(rock, Brush.Linear(V(x, 0), V(x + w, 0), Hex("#D9794A"), Hex("#8E3B22")), FillRule.EvenOdd);
        // The strata and the shaded right side extend beyond the rock on purpose and rely on the
        // mask to trim them to its jittered edge.
        Masked(p, q =>
        {
            for (var k = 0; k < 7; k++)
            {
                var y = baseY - (h * (0.15f + (k * 0.13f)));
                q.FillRect(x - 2, y, w + 4, 3 + (k % 3), Hex("#6E2A1660"));
            }

            q.FillRect(x + (w * 0.6f), baseY - h - 10, w * 0.5f, h + 20, Hex("#4A180A40"));
        }, rock);
    }

    private static void OldFactory(PicturePainter p)
    {
        Sky(p, W, H, Stop(0f, Hex("#5E676C")), Stop(0.7f, Hex("#A8AFAE")));
        // Chimneys with drifting smoke.
        foreach (var (cx, top) in new[] { (70f, 24f), (96f, 36f), (250f, 18f) })
        {
            // Seeded from the chimney's own position, so adding or removing a chimney leaves the
            // smoke of the others unchanged.
            var rng = new Random((int)cx);
            for (var k = 0; k < 9; k++)
            {
                var puff = V(cx + (k * 9) + ((float)rng.NextDouble() * 6), top - 4 - (k * 3));
                // Puffs grow from radius 5 to 17.8 while alpha falls from 120 to 32. The cast
                // limits the count: at k = 11 the value would be -1 and wrap to a nearly opaque
                // 255.
                p.FillCircle(puff, 5 + (k * 1.6f), Hex("#D8DADA").WithAlpha((byte)(120 - (k * 11))));
            }

            // The shaft is a fixed 120 long. The halls and the ground, painted later, hide its
            // lower end.
            p.FillRect(cx - 5, top, 10, 120, Hex("#6E3A2C"));
            p.FillRect(cx - 6.5f, top, 13, 4, Hex("#4A2A20"));
            for (var by = top + 10; by < 120; by += 14)
            {
                p.FillRect(cx - 5, by, 10, 1.2f, Hex("#4A2A20"));
            }
        }

        // Sawtooth brick halls.
        var brick = Hex("#8C4A36");
        // Each hall's y plus h must equal 140, where the ground starts: 96 + 44 and 84 + 56. The
        // second hall overlaps the first by 10 units and is painted over it.
        FactoryHall(p, 10, 96, 150, 44, brick, 5);
        FactoryHall(p, 150, 84, 170, 56, brick.Darken(0.08f), 6);
        p.FillRect(0, 140, W, 40, Brush.Linear(V(0, 140), V(0, 180), Hex("#4A4E50"), Hex("#2A2D2F")));
        p.FillEllipse(V(110, 162), 60, 6, Hex("#8F9A9E50"));
        p.FillEllipse(V(250, 170), 40, 4, Hex("#8F9A9E40"));
        p.Noise(0, 140, W, 40, Hex("#00000050"), 0.1f, 21);
    }

    private static void FactoryHall(PicturePainter p, float x, float y, float w, float h, Color32 brick, int teeth)
    {
        var roof = new List<Vector2> { V(x, y) };
        var tooth = w / teeth;
        for (var i = 0; i < teeth; i++)
        {
            roof.Add(V(x + (i * tooth), y - 14));
            // Each tooth climbs straight up at its left edge and slopes down to the next one. For
            // width 150 and 5 teeth, a tooth is 30 wide and 14 high.
            roof.Add(V(x + ((i + 1) * tooth), y));
        }

        p.FillPolygon(roof, Hex("#4A4F55"));
        for (var i = 0; i < teeth; i++)
        {
            // A strip of glass just right of the upright edge. At its far side, 3 units in, the
            // slope of a 30 wide tooth is still 12.6 high, so the 12 high strip stays inside the
            // roof; teeth narrower than 21 would let it poke out.
            p.FillPolygon([V(x + (i * tooth) + 1, y - 12), V(x + (i * tooth) + 3, y - 12), V(x + (i * tooth) + 3, y), V(x + (i * tooth) + 1, y)], Hex("#9FB6B0"));
        }

        p.FillRect(x, y, w, h, brick);
        for (var by = y + 3; by < y + h; by += 3)
        {
            p.FillRect(x, by, w, 0.6f, brick.Darken(0.3f));
        }

        // The limit of 14 leaves more than 2 units of wall to the right of the last 12 wide
        // window.
        for (var wx = x + 8; wx < x + w - 14; wx += 20)
        {
            p.FillRoundedRect(wx, y + 8, 12, 20, 5, Hex("#2F3A3A"));
            p.FillRect(wx + 5.4f, y + 8, 1.2f, 20, brick.Darken(0.2f));
            p.FillRect(wx, y + 17, 12, 1.2f, brick.Darken(0.2f));
            p.FillRect(wx + 1, y + 9, 4, 7, Hex("#7FA6A060"));
        }
    }
}
