/*
 * Draws country and language flags as small pictures built from vector shapes. One table pairs a
 * country with its width:height and a drawing routine, and a second borrows designs from it by
 * country name. Two lazy lists run DrawFlag over these tables on first use; it sizes and centres
 * the flag, hands the routine a painter shifted to the flag's corner, then adds sheen, rounded
 * corners and a rim. Routines therefore draw from (0, 0) to (w, h) in pixels, with y growing
 * downwards. Later shapes cover earlier ones, so the order of calls is part of each design.
 */
using System.Numerics;
using Ironvale.Engine.Rendering;

namespace Ironvale.Game.Content;

public static partial class Pictures
{
    // Pakistan stays at index 11: it is the first-run default country.
    private static readonly FlagDesign[] countryDesigns =
    [
        new("United States", 1.9f, UnitedStates),
        new("United Kingdom", 2f, (p, w, h) => UnionJack(p, 0, 0, w, h)),
        new("Germany", 5f / 3f, (p, w, h) => HorizontalBands(p, w, h, Hex("#000000"), Hex("#DD0000"), Hex("#FFCE00"))),
        new("France", 1.5f, (p, w, h) => VerticalBands(p, w, h, Hex("#0055A4"), Hex("#FFFFFF"), Hex("#EF4135"))),
        new("Italy", 1.5f, (p, w, h) => VerticalBands(p, w, h, Hex("#009246"), Hex("#FFFFFF"), Hex("#CE2B37"))),
        new("Spain", 1.5f, Spain),
        new("Brazil", 10f / 7f, Brazil),
        new("Canada", 2f, Canada),
        new("Japan", 1.5f, Japan),
        new("South Korea", 1.5f, SouthKorea),
        new("India", 1.5f, India),
        new("Pakistan", 1.5f, Pakistan),
        new("Turkey", 1.5f, Turkey),
        new("Russia", 1.5f, (p, w, h) => HorizontalBands(p, w, h, Hex("#FFFFFF"), Hex("#0039A6"), Hex("#D52B1E"))),
        new("China", 1.5f, China),
        new("Mexico", 7f / 4f, Mexico),
        new("Argentina", 1.6f, Argentina),
        new("Australia", 2f, Australia),
        new("Sweden", 1.6f, (p, w, h) => NordicCross(p, w, h, 16f, 10f, Hex("#006AA7"), Hex("#FECC00"), null)),
        new("Norway", 22f / 16f, (p, w, h) => NordicCross(p, w, h, 22f, 16f, Hex("#BA0C2F"), Hex("#FFFFFF"), Hex("#00205B"))),
        new("Poland", 1.6f, (p, w, h) => HorizontalBands(p, w, h, Hex("#FFFFFF"), Hex("#DC143C"))),
        new("Netherlands", 1.5f, (p, w, h) => HorizontalBands(p, w, h, Hex("#AE1C28"), Hex("#FFFFFF"), Hex("#21468B"))),
        new("Egypt", 1.5f, Egypt),
        new("Nigeria", 2f, (p, w, h) => VerticalBands(p, w, h, Hex("#008751"), Hex("#FFFFFF"), Hex("#008751"))),
        new("Indonesia", 1.5f, (p, w, h) => HorizontalBands(p, w, h, Hex("#CE1126"), Hex("#FFFFFF"))),
        new("Saudi Arabia", 1.5f, SaudiArabia),
        new("South Africa", 1.5f, SouthAfrica),
        new("Ukraine", 1.5f, (p, w, h) => HorizontalBands(p, w, h, Hex("#0057B7"), Hex("#FFD700"))),
        new("Ireland", 2f, (p, w, h) => VerticalBands(p, w, h, Hex("#169B62"), Hex("#FFFFFF"), Hex("#FF883E"))),
        new("Belgium", 15f / 13f, (p, w, h) => VerticalBands(p, w, h, Hex("#000000"), Hex("#FDDA24"), Hex("#EF3340"))),
        new("Denmark", 37f / 28f, (p, w, h) => NordicCross(p, w, h, 37f, 28f, Hex("#C8102E"), Hex("#FFFFFF"), null)),
        new("Finland", 18f / 11f, (p, w, h) => NordicCross(p, w, h, 18f, 11f, Hex("#FFFFFF"), Hex("#002F6C"), null)),
        new("Switzerland", 1f, Switzerland),
        new("Greece", 1.5f, Greece),
        new("Portugal", 1.5f, Portugal),
        new("Vietnam", 1.5f, (p, w, h) =>
        {
            p.FillRect(0, 0, w, h, Hex("#DA251D"));
            // An inner radius of 0.382 times the outer is the ratio of a regular pentagram, so the
            // edges of neighbouring points line up.
            p.FillStar(V(w / 2f, h / 2f), h * 0.3f, h * 0.3f * 0.382f, 5, 0f, Hex("#FFFF00"));
        }),
        new("Bangladesh", 5f / 3f, (p, w, h) =>
        {
            p.FillRect(0, 0, w, h, Hex("#006A4E"));
            p.FillCircle(V(w * 0.45f, h / 2f), w * 0.2f, Hex("#F42A41"));
        }),
    ];

    /// <summary>
    /// Filled by calling Design, which reads countryDesigns, so this field must stay below that
    /// table: static fields are set in the order they are written.
    /// </summary>
    private static readonly (string Language, FlagDesign Design)[] languageDesigns =
    [
        ("English", Design("United Kingdom")),
        ("Español", Design("Spain")),
        ("Français", Design("France")),
        ("Deutsch", Design("Germany")),
        ("Português", Design("Portugal")),
        ("Italiano", Design("Italy")),
        ("Türkçe", Design("Turkey")),
        ("Bahasa", Design("Indonesia")),
    ];

    /// <summary>
    /// The factory runs on the first read of Value, and ToArray draws the whole list then, so later
    /// reads reuse the same pictures. The order is that of countryDesigns, so an index is valid in
    /// both.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<(string Country, Picture Flag)>> countryFlags =
        new(() => countryDesigns.Select(d => (d.Name, DrawFlag("Flag." + d.Name, d.Aspect, d.Draw))).ToArray());

    private static readonly Lazy<IReadOnlyList<(string LanguageName, Picture Flag)>> languageFlags =
        new(() => languageDesigns.Select(l => (l.Language, DrawFlag("Language." + l.Language, l.Design.Aspect, l.Design.Draw))).ToArray());

    /// <summary>
    /// First throws when no name matches exactly. As languageDesigns calls this during type
    /// initialisation, renaming a country in one table alone would make the whole class fail to
    /// load.
    /// </summary>
    private static FlagDesign Design(string country) => countryDesigns.First(d => d.Name == country);

    /// <summary>Fits a flag of the given width:height into the 96x64 box, centred, with soft corners and sheen.</summary>
    private static Picture DrawFlag(string name, float aspect, Action<PicturePainter, float, float> draw)
    {
        var picture = new Picture(name, FlagWidth, FlagHeight);
        int w, h;
        // Compares with the box's own ratio, 96 / 64 = 1.5. Wider flags fill the width, so 1.9
        // gives 96 x 51; narrower ones fill the height, so 1 gives 64 x 64. Without the float cast
        // the ratio would be cut to 1.
        if (aspect >= FlagWidth / (float)FlagHeight)
        {
            w = FlagWidth;
            h = (int)MathF.Round(FlagWidth / aspect);
        }
        else
        {
            h = FlagHeight;
            w = (int)MathF.Round(FlagHeight * aspect);
        }

        // Whole-pixel offsets; an odd remainder leaves the extra pixel at the right or bottom. A
        // flag 51 high gets y0 = 13 / 2 = 6, with 7 rows below it.
        var x0 = (FlagWidth - w) / 2;
        var y0 = (FlagHeight - h) / 2;
        var p = new PicturePainter(picture);
        // The clip is given in picture pixels, offset included, while drawing goes through the
        // transform. Some designs run shapes past the flag's edge and rely on this clip to trim
        // them.
        p.SetClip(x0, y0, w, h);
        p.Transform = Matrix3x2.CreateTranslation(x0, y0);
        draw(p, w, h);

        // Faint white fades out at 45% of the diagonal and then turns to faint black. The
        // gradient's end points include x0 and y0, while the rectangle leaves the offset to the
        // transform.
        p.FillRect(0, 0, w, h, Brush.Linear(V(x0, y0), V(x0 + w, y0 + h),
            [Stop(0f, Color32.White.WithAlpha(40)), Stop(0.45f, Color32.White.WithAlpha(0)), Stop(1f, Color32.Black.WithAlpha(46))]));
        p.Mode = PaintMode.Erase;
        // Even-odd filling covers just the area between the oversized rectangle and the rounded
        // one, so this erases the four corners. It must follow the design and the sheen, or they
        // would paint the corners back in.
        p.FillPath([Outline.Rect(-2, -2, w + 4, h + 4), Outline.RoundedRect(0, 0, w, h, 3f)], Color32.White, FillRule.EvenOdd);
        p.Mode = PaintMode.Over;
        // The same two-outline method leaves a dark rim 0.8 pixels wide. The mode must be Over
        // again by now, or the rim would be erased instead of painted.
        p.FillPath([Outline.RoundedRect(0, 0, w, h, 3f), Outline.RoundedRect(0.8f, 0.8f, w - 1.6f, h - 1.6f, 2.3f)],
            Color32.Black.WithAlpha(70), FillRule.EvenOdd);
        return picture;
    }

    /// <summary>
    /// Bands share the height equally, and each but the last runs half a pixel under the next, so
    /// no background shows along a fractional edge. With h = 64, three bands start at 0, 21.33 and
    /// 42.67. An empty list paints nothing.
    /// </summary>
    private static void HorizontalBands(PicturePainter p, float w, float h, params Color32[] colors)
    {
        for (var i = 0; i < colors.Length; i++)
        {
            p.FillRect(0, h * i / colors.Length, w, h / colors.Length + (i < colors.Length - 1 ? 0.5f : 0f), colors[i]);
        }
    }

    private static void VerticalBands(PicturePainter p, float w, float h, params Color32[] colors)
    {
        for (var i = 0; i < colors.Length; i++)
        {
            p.FillRect(w * i / colors.Length, 0, w / colors.Length + (i < colors.Length - 1 ? 0.5f : 0f), h, colors[i]);
        }
    }

    /// <summary>Off-centre cross in flag units (cross starts 5/16 of the way in for the classic proportions).</summary>
    private static void NordicCross(PicturePainter p, float w, float h, float unitsWide, float unitsHigh, Color32 field, Color32 cross, Color32? inner)
    {
        // One unit comes from the width alone and serves both axes, so the two arms stay equally
        // thick even when the height was rounded. Sweden gets 96 / 16 = 6 pixels.
        var u = w / unitsWide;
        p.FillRect(0, 0, w, h, field);
        // Cross of width 2 (or 4 with an inner cross), its vertical arm starting where the hoist square ends.
        var arm = inner is null ? 2f : 4f;
        // Top of the horizontal arm, centred in the height: (10 - 2) / 2 = 4 units for Sweden and
        // (16 - 4) / 2 = 6 for Norway.
        var hoist = (unitsHigh - arm) / 2f;
        // Left edge of the vertical arm, in units. The cases match the exact float literals passed
        // from countryDesigns; other widths get 5, or 6 with an inner cross.
        var vx = unitsWide switch
        {
            37f => 12f,
            18f => 5f,
            _ => inner is null ? 5f : 6f,
        };
        p.FillRect(vx * u, 0, arm * u, h, cross);
        p.FillRect(0, hoist * u, w, arm * u, cross);
        if (inner is { } c)
        {
            p.FillRect((vx + 1f) * u, 0, 2f * u, h, c);
            p.FillRect(0, (hoist + 1f) * u, w, 2f * u, c);
        }
    }

    private static void UnitedStates(PicturePainter p, float w, float h)
    {
        var red = Hex("#B22234");
        p.FillRect(0, 0, w, h, Color32.White);
        // Steps of two paint stripes 0, 2 and so on to 12, seven red ones; the white ground
        // supplies the other six. The canton is seven stripes deep, so it ends on a stripe edge.
        for (var i = 0; i < 13; i += 2)
        {
            p.FillRect(0, h * i / 13f, w, h / 13f, red);
        }

        var cw = w * 0.4f;
        var ch = h * 7f / 13f;
        p.FillRect(0, 0, cw, ch, Hex("#3C3B6E"));
        for (var row = 0; row < 9; row++)
        {
            var count = row % 2 == 0 ? 6 : 5;
            for (var col = 0; col < count; col++)
            {
                // Stars sit on twelfths of the canton: even rows use 1, 3 to 11 and odd rows 2, 4
                // to 10, so the rows interlock. Five rows of 6 and four of 5 make 50.
                var x = cw * ((col * 2) + (row % 2 == 0 ? 1 : 2)) / 12f;
                var y = ch * (row + 1) / 10f;
                p.FillStar(V(x, y), ch * 0.062f, ch * 0.025f, 5, 0f, Color32.White);
            }
        }
    }

    /// <summary>The union flag in a box, also used as a canton.</summary>
    private static void UnionJack(PicturePainter p, float x, float y, float w, float h)
    {
        var blue = Hex("#012169");
        var red = Hex("#C8102E");
        var u = h / 30f;
        p.FillRect(x, y, w, h, blue);
        var c = V(x + (w / 2f), y + (h / 2f));
        Vector2[] corners = [V(x, y), V(x + w, y), V(x + w, y + h), V(x, y + h)];
        foreach (var corner in corners)
        {
            p.Line(c, corner, 6f * u, Color32.White, roundCaps: false);
        }

        foreach (var corner in corners)
        {
            var d = Vector2.Normalize(corner - c);
            // A quarter turn of d, so each red strip lies on the same turning side of its
            // diagonal, like a pinwheel. The strips run 4 units past the corners, so the caller
            // needs a clip around the box.
            var n = V(d.Y, -d.X);
            var far = corner + (d * 4f * u);
            p.FillPolygon([c, far, far + (n * 2f * u), c + (n * 2f * u)], red);
        }

        // The upright cross comes last to hide the middle, where the diagonals meet. White is 10
        // units wide and red 6, which leaves 2 units of white on either side.
        p.FillRect(c.X - (5f * u), y, 10f * u, h, Color32.White);
        p.FillRect(x, c.Y - (5f * u), w, 10f * u, Color32.White);
        p.FillRect(c.X - (3f * u), y, 6f * u, h, red);
        p.FillRect(x, c.Y - (3f * u), w, 6f * u, red);
    }

    private static void Spain(PicturePainter p, float w, float h)
    {
        var red = Hex("#AA151B");
        var gold = Hex("#F1BF00");
        p.FillRect(0, 0, w, h, red);
        p.FillRect(0, h / 4f, w, h / 2f, gold);
        // Simplified arms: crowned, quartered shield between two pillars.
        var cx = w * 0.33f;
        var cy = h * 0.5f;
        var s = h / 64f;
        var pillar = Hex("#D8D8D8");
        p.FillRoundedRect(cx - (13 * s), cy - (7 * s), 3.4f * s, 18 * s, 1, pillar);
        p.FillRoundedRect(cx + (9.6f * s), cy - (7 * s), 3.4f * s, 18 * s, 1, pillar);
        p.FillRect(cx - (14 * s), cy - (8 * s), 5.4f * s, 2 * s, Hex("#B88A1B"));
        p.FillRect(cx + (8.6f * s), cy - (8 * s), 5.4f * s, 2 * s, Hex("#B88A1B"));
        Vector2[] shield = [V(cx - (8 * s), cy - (8 * s)), V(cx + (8 * s), cy - (8 * s)), V(cx + (8 * s), cy + (4 * s)), V(cx, cy + (12 * s)), V(cx - (8 * s), cy + (4 * s))];
        p.FillPolygon(shield, Hex("#C8102E"));
        // Two light patches over the red shield make the quarters, top right here and bottom left
        // next. The second follows the shield's slanted lower edge, and the outline stroked later
        // covers the joins.
        p.FillRect(cx, cy - (8 * s), 8 * s, 8 * s, Hex("#EDEDED"));
        p.FillPolygon([V(cx - (8 * s), cy), V(cx, cy), V(cx, cy + (12 * s)), V(cx - (8 * s), cy + (4 * s))], Hex("#EDEDED"));
        p.FillRect(cx - (5.5f * s), cy - (6 * s), 3 * s, 4 * s, Hex("#F1BF00"));
        p.FillCircle(V(cx + (4 * s), cy + (4 * s)), 2.2f * s, Hex("#C8102E"));
        p.StrokePolygon(shield, 0.9f * s, Hex("#7A5A10"));
        p.FillPolygon([V(cx - (7 * s), cy - (9 * s)), V(cx - (8 * s), cy - (14 * s)), V(cx - (3 * s), cy - (11 * s)), V(cx, cy - (15 * s)),
            V(cx + (3 * s), cy - (11 * s)), V(cx + (8 * s), cy - (14 * s)), V(cx + (7 * s), cy - (9 * s))], Hex("#D9A400"));
    }

    private static void Brazil(PicturePainter p, float w, float h)
    {
        var u = w / 20f;
        p.FillRect(0, 0, w, h, Hex("#009C3B"));
        p.FillPolygon([V(1.7f * u, h / 2f), V(w / 2f, 1.7f * u), V(w - (1.7f * u), h / 2f), V(w / 2f, h - (1.7f * u))], Hex("#FFDF00"));
        var c = V(w / 2f, h / 2f);
        var r = 3.5f * u;
        p.FillCircle(c, r, Hex("#002776"));
        // The motto band: a white arc across the globe.
        var bandCenter = c + V(-2f * u, 7f * u);
        // The ring's centre lies about 7.3 units below and left of the globe's, so the part 8 to
        // 8.5 units out crosses the globe just above its middle. The ring is far larger than the
        // globe, hence the mask.
        Masked(p, l => l.Ring(bandCenter, 8.5f * u, 8f * u, Color32.White), [Outline.Circle(c, r)]);
        // The fixed seed repeats the same star pattern whenever the flag is drawn.
        var rng = new Random(7);
        for (var i = 0; i < 18; i++)
        {
            var a = (float)(rng.NextDouble() * MathF.Tau);
            // The square root spreads points evenly over the disc, where a plain random radius
            // would crowd the centre. The factor 0.85 keeps them off the rim.
            var d = (float)Math.Sqrt(rng.NextDouble()) * r * 0.85f;
            var sp = c + (d * V(MathF.Cos(a), MathF.Sin(a)));
            // Leaves the sky above the band empty. Both random numbers are taken before this test,
            // so a new limit would not move the stars that stay.
            if (Vector2.Distance(sp, bandCenter) < 8.6f * u)
            {
                p.FillCircle(sp, 0.28f * u, Color32.White);
            }
        }
    }

    private static void Canada(PicturePainter p, float w, float h)
    {
        var red = Hex("#D80621");
        p.FillRect(0, 0, w, h, red);
        p.FillRect(w / 4f, 0, w / 2f, h, Color32.White);
        var s = h * 0.42f;
        var c = V(w / 2f, h * 0.5f);
        p.FillPolygon(MapleLeaf(c, s), red);
    }

    /// <summary>
    /// Builds the outline from its right half. Points are multiples of s around c, from the top tip
    /// at (0, -1) down to the foot of the stem.
    /// </summary>
    private static Vector2[] MapleLeaf(Vector2 c, float s)
    {
        Vector2[] right =
        [
            V(0f, -1f), V(0.17f, -0.66f), V(0.33f, -0.75f), V(0.26f, -0.2f), V(0.6f, -0.52f), V(0.66f, -0.38f),
            V(0.95f, -0.45f), V(0.84f, -0.12f), V(0.93f, -0.05f), V(0.5f, 0.3f), V(0.56f, 0.46f), V(0.07f, 0.39f), V(0.07f, 0.92f),
        ];
        var points = new List<Vector2>();
        points.AddRange(right.Select(v => c + (v * s)));
        // The mirrored half runs in reverse, from the stem back up, so the outline does not cross
        // itself. The X > 0 test drops the tip, which lies on the axis and would appear twice: 13
        // + 12 = 25 points.
        points.AddRange(right.Reverse().Skip(0).Where(v => v.X > 0f).Select(v => c + (V(-v.X, v.Y) * s)));
        return [.. points];
    }

    private static void Japan(PicturePainter p, float w, float h)
    {
        p.FillRect(0, 0, w, h, Color32.White);
        p.FillCircle(V(w / 2f, h / 2f), h * 0.3f, Hex("#BC002D"));
    }

    private static void SouthKorea(PicturePainter p, float w, float h)
    {
        p.FillRect(0, 0, w, h, Color32.White);
        var c = V(w / 2f, h / 2f);
        var r = h / 4f;
        var angle = MathF.Atan2(h, w);
        var axis = V(MathF.Cos(angle), MathF.Sin(angle));
        var red = Hex("#CD2E3A");
        var blue = Hex("#0047A0");
        // The order makes the S-shaped divide: a blue disc, red over one half, then a half-radius
        // circle of each colour on the axis, bulging into the other half. The axis follows the
        // flag's diagonal.
        p.FillCircle(c, r, blue);
        p.FillPolygon(Outline.ArcBand(c, r / 2f, r, angle + MathF.PI, angle + MathF.Tau), red);
        p.FillCircle(c - (axis * r / 2f), r / 2f, red);
        p.FillCircle(c + (axis * r / 2f), r / 2f, blue);

        // Trigrams on the diagonals; each bar split where the pattern asks.
        var black = Color32.Black;
        // One row per corner in the order of dirs, clockwise from the top left, with bars listed
        // from the centre outwards; true means a split bar.
        bool[][] patterns = [[false, false, false], [false, true, false], [true, true, true], [true, false, true]];
        Vector2[] dirs = [V(-w, -h), V(w, -h), V(w, h), V(-w, h)];
        for (var t = 0; t < 4; t++)
        {
            var d = Vector2.Normalize(dirs[t]);
            var n = V(-d.Y, d.X);
            for (var bar = 0; bar < 3; bar++)
            {
                // Bars cross the diagonal at 0.33, 0.385 and 0.44 of the height from the centre. A
                // split one omits the middle 12% of its length, 1.92 pixels at h = 64.
                var mid = c + (d * (h * (0.33f + (bar * 0.055f))));
                var half = h * 0.125f;
                var thick = h * 0.04f;
                if (patterns[t][bar])
                {
                    p.Line(mid - (n * half), mid - (n * half * 0.12f), thick, black, false);
                    p.Line(mid + (n * half * 0.12f), mid + (n * half), thick, black, false);
                }
                else
                {
                    p.Line(mid - (n * half), mid + (n * half), thick, black, false);
                }
            }
        }
    }

    private static void India(PicturePainter p, float w, float h)
    {
        HorizontalBands(p, w, h, Hex("#FF9933"), Color32.White, Hex("#138808"));
        var c = V(w / 2f, h / 2f);
        var r = h / 6f * 0.92f;
        var navy = Hex("#000080");
        p.Ring(c, r, r * 0.84f, navy);
        for (var i = 0; i < 24; i++)
        {
            var a = i * MathF.Tau / 24f;
            // Spokes reach 0.86 r and the ring starts at 0.84 r, so they overlap without a gap.
            // The hub, painted next, covers the point where they meet.
            p.Line(c, c + (r * 0.86f * V(MathF.Cos(a), MathF.Sin(a))), h * 0.012f, navy, false);
        }

        p.FillCircle(c, r * 0.2f, navy);
    }

    private static void Pakistan(PicturePainter p, float w, float h)
    {
        var green = Hex("#01411C");
        p.FillRect(0, 0, w, h, green);
        p.FillRect(0, 0, w / 4f, h, Color32.White);
        var c = V(w * 0.625f, h * 0.5f);
        var tilt = V(0.72f, -0.69f);
        p.FillCircle(c, h * 0.3f, Color32.White);
        // A smaller green disc bites the crescent out of the white one. Since 0.085 + 0.27 exceeds
        // 0.3, it breaks through at the upper right. The star must follow, or this disc would
        // cover part of it.
        p.FillCircle(c + (tilt * h * 0.085f), h * 0.27f, green);
        p.FillStar(c + (tilt * h * 0.235f), h * 0.1f, h * 0.04f, 5, -0.8f, Color32.White);
    }

    private static void Turkey(PicturePainter p, float w, float h)
    {
        var red = Hex("#E30A17");
        p.FillRect(0, 0, w, h, red);
        var g = h;
        var c = V(0.5f * g, h / 2f);
        p.FillCircle(c, 0.25f * g, Color32.White);
        // The red disc ends at 0.7625 g, just past the white one's 0.75 g, so the crescent opens
        // to the right; on the left 0.1125 g of white remains.
        p.FillCircle(c + V(0.0625f * g, 0f), 0.2f * g, red);
        p.FillStar(V(0.947f * g, h / 2f), 0.125f * g, 0.125f * g * 0.382f, 5, -MathF.PI / 2f, Color32.White);
    }

    private static void China(PicturePainter p, float w, float h)
    {
        var u = w / 30f;
        var yellow = Hex("#FFDE00");
        p.FillRect(0, 0, w, h, Hex("#EE1C25"));
        var big = V(5 * u, 5 * u);
        p.FillStar(big, 3 * u, 3 * u * 0.382f, 5, 0f, yellow);
        foreach (var (sx, sy) in new[] { (10f, 2f), (12f, 4f), (12f, 7f), (10f, 9f) })
        {
            var sp = V(sx * u, sy * u);
            var toBig = big - sp;
            // Turns a point of each small star towards the big one. Atan2 measures from the x
            // axis, and the quarter turn is for a star that points up at rotation 0. From (10, 2)
            // the direction is (-5, 3), giving 2.60 + 1.57 = 4.17.
            var rotation = MathF.Atan2(toBig.Y, toBig.X) + (MathF.PI / 2f);
            p.FillStar(sp, u, u * 0.382f, 5, rotation, yellow);
        }
    }

    private static void Mexico(PicturePainter p, float w, float h)
    {
        VerticalBands(p, w, h, Hex("#006847"), Color32.White, Hex("#CE1126"));
        var c = V(w / 2f, h / 2f);
        var s = h / 64f;
        var green = Hex("#2E7D32");
        // The emblem is stacked from back to front, ending with head and beak. As y grows
        // downwards, angles between 0 and pi lie below the centre, so this arc forms a bowl.
        p.Arc(c + V(0, -2 * s), 12 * s, MathF.PI * 0.15f, MathF.PI * 0.85f, 2.4f * s, green);
        p.FillEllipse(c + V(0, 9 * s), 6 * s, 1.6f * s, Hex("#3F8FC8"));
        p.FillEllipse(c + V(0, 3 * s), 2.6f * s, 5 * s, Hex("#4C9A2A"));
        var brown = Hex("#7A4A1E");
        p.FillEllipse(c + V(0, -3 * s), 5 * s, 6.5f * s, brown, -0.3f);
        p.FillPolygon([c + V(-2 * s, -6 * s), c + V(-10 * s, -13 * s), c + V(-9 * s, -4 * s), c + V(-3 * s, 0)], Hex("#5E3814"));
        p.FillPolygon([c + V(2 * s, -6 * s), c + V(10 * s, -12 * s), c + V(9 * s, -3 * s), c + V(3 * s, 0)], Hex("#5E3814"));
        p.FillCircle(c + V(-2.5f * s, -9 * s), 2.6f * s, brown);
        p.FillPolygon([c + V(-4.8f * s, -9.5f * s), c + V(-7 * s, -8 * s), c + V(-4.6f * s, -8 * s)], Hex("#D9A400"));
    }

    private static void Argentina(PicturePainter p, float w, float h)
    {
        HorizontalBands(p, w, h, Hex("#74ACDF"), Color32.White, Hex("#74ACDF"));
        var c = V(w / 2f, h / 2f);
        var sun = Hex("#F6B40E");
        p.FillStar(c, h * 0.14f, h * 0.085f, 16, 0f, sun);
        // Sixteen points stand pi / 8 apart, so a turn of pi / 16 sets these midway between the
        // first star's points.
        p.FillStar(c, h * 0.12f, h * 0.08f, 16, MathF.PI / 16f, Hex("#E8A00A"));
        p.FillCircle(c, h * 0.075f, sun);
        p.Ring(c, h * 0.076f, h * 0.066f, Hex("#85340A"));
    }

    private static void Australia(PicturePainter p, float w, float h)
    {
        p.FillRect(0, 0, w, h, Hex("#012169"));
        var origin = p.Transform.Translation;
        // SetClip takes picture pixels, so the flag's offset is read back from the transform,
        // which must be a plain shift. The canton needs its own clip because UnionJack paints past
        // its corners: 48 x 24 at (0, 8) for a 96 x 48 flag.
        p.SetClip((int)origin.X, (int)origin.Y, (int)(w / 2f), (int)(h / 2f));
        UnionJack(p, 0, 0, w / 2f, h / 2f);
        // Widens the clip to the whole flag again; otherwise the stars, which lie outside the
        // canton, would be cut away.
        p.SetClip((int)origin.X, (int)origin.Y, (int)w, (int)h);
        var white = Color32.White;
        var u = h / 10f;
        p.FillStar(V(w / 4f, h * 0.75f), 1.5f * u, 1.5f * u * 0.44f, 7, 0f, white);
        p.FillStar(V(w * 0.75f, h * 0.8333f), 0.7f * u, 0.3f * u, 7, 0f, white);
        p.FillStar(V(w * 0.625f, h * 0.4f), 0.7f * u, 0.3f * u, 7, 0f, white);
        p.FillStar(V(w * 0.75f, h * 0.1667f), 0.7f * u, 0.3f * u, 7, 0f, white);
        p.FillStar(V(w * 0.8667f, h * 0.35f), 0.7f * u, 0.3f * u, 7, 0f, white);
        p.FillStar(V(w * 0.8f, h * 0.52f), 0.4f * u, 0.17f * u, 5, 0f, white);
    }

    private static void Egypt(PicturePainter p, float w, float h)
    {
        HorizontalBands(p, w, h, Hex("#CE1126"), Color32.White, Color32.Black);
        var c = V(w / 2f, h / 2f);
        var s = h / 64f;
        var gold = Hex("#C09300");
        // Eagle: raised wings, shield breast, tail and plinth.
        p.FillPolygon([c + V(-2 * s, -4 * s), c + V(-10 * s, -10 * s), c + V(-9.5f * s, -2 * s), c + V(-7 * s, 3 * s), c + V(-3 * s, 5 * s)], gold);
        p.FillPolygon([c + V(2 * s, -4 * s), c + V(10 * s, -10 * s), c + V(9.5f * s, -2 * s), c + V(7 * s, 3 * s), c + V(3 * s, 5 * s)], gold);
        p.FillPolygon([c + V(-3 * s, 5 * s), c + V(3 * s, 5 * s), c + V(4.5f * s, 9 * s), c + V(-4.5f * s, 9 * s)], gold);
        // Painted after the wings and tail to cover their inner ends; the red panel and its white
        // centre stripe then go on top.
        p.FillRoundedRect(c.X - (3.2f * s), c.Y - (4.5f * s), 6.4f * s, 9.5f * s, 2.5f * s, Color32.White);
        p.FillRect(c.X - (2.2f * s), c.Y - (3.5f * s), 4.4f * s, 7.5f * s, Hex("#CE1126"));
        p.FillRect(c.X - (0.7f * s), c.Y - (3.5f * s), 1.4f * s, 7.5f * s, Color32.White);
        p.FillCircle(c + V(0.3f * s, -7 * s), 2.3f * s, gold);
        p.FillPolygon([c + V(1.8f * s, -7.8f * s), c + V(4.2f * s, -6.8f * s), c + V(1.8f * s, -5.8f * s)], gold);
        p.FillRect(c.X - (6 * s), c.Y + (9.5f * s), 12 * s, 2 * s, gold);
    }

    private static void SaudiArabia(PicturePainter p, float w, float h)
    {
        p.FillRect(0, 0, w, h, Hex("#006C35"));
        var white = Color32.White;
        var s = h / 64f;
        var y = h * 0.4f;
        // Flowing strokes standing in for the inscription.
        for (var i = 0; i < 7; i++)
        {
            var x = (w * 0.22f) + (i * w * 0.085f);
            // Strokes 0, 3 and 6 rise 8 units and the others 4. The half circle's centre is one
            // radius to the right, so it starts at the stroke's own x and joins it.
            p.Line(V(x, y + (4 * s)), V(x, y - ((i % 3 == 0 ? 8 : 4) * s)), 1.8f * s, white);
            p.Arc(V(x + (3.2f * s), y + (3 * s)), 3.2f * s, 0f, MathF.PI, 1.6f * s, white);
        }

        p.Line(V(w * 0.2f, y + (6.5f * s)), V(w * 0.8f, y + (6.5f * s)), 1.4f * s, white);
        p.Line(V(w * 0.25f, h * 0.72f), V(w * 0.72f, h * 0.72f), 2.4f * s, white, false);
        p.FillPolygon([V(w * 0.72f, h * 0.72f - (1.2f * s)), V(w * 0.78f, h * 0.72f), V(w * 0.72f, h * 0.72f + (1.2f * s))], white);
        p.Line(V(w * 0.3f, h * 0.72f - (3 * s)), V(w * 0.3f, h * 0.72f + (3 * s)), 1.6f * s, white);
        p.Line(V(w * 0.24f, h * 0.72f), V(w * 0.3f, h * 0.72f), 3 * s, white);
    }

    private static void SouthAfrica(PicturePainter p, float w, float h)
    {
        var u = h / 2f;
        p.FillRect(0, 0, w, h / 2f, Hex("#E03C31"));
        p.FillRect(0, h / 2f, w, h / 2f, Hex("#001489"));
        var j = V(1.1f * u, u);
        var white = Color32.White;
        var green = Hex("#007749");
        // The whole Y is painted white, then again in green. Doing both colours arm by arm would
        // lay a later arm's white edge across green already painted. Arms start outside the flag
        // and the clip trims them.
        foreach (var (color, width) in new[] { (white, 0.667f * u), (green, 0.4f * u) })
        {
            p.Line(V(-0.3f * u, -0.3f * u), j + V(0.12f * u, 0.12f * u), width, color, false);
            p.Line(V(-0.3f * u, h + (0.3f * u)), j + V(0.12f * u, -0.12f * u), width, color, false);
            p.Line(j, V(w + u, u), width, color, false);
        }

        // Finds where the triangle meets the green arms. Half their width is 0.2 u, which along x
        // at 45 degrees is 0.2 u times the root of 2. With u = 32, gx is about 25.8 and bx about
        // 21.
        var gx = j.X - (0.2f * u * MathF.Sqrt(2f)) - (0.01f * u);
        p.FillPolygon([V(0, u - gx), V(gx, u), V(0, u + gx)], Hex("#FFB81C"));
        var bx = gx - (0.15f * u);
        p.FillPolygon([V(0, u - bx), V(bx, u), V(0, u + bx)], Color32.Black);
    }

    private static void Switzerland(PicturePainter p, float w, float h)
    {
        p.FillRect(0, 0, w, h, Hex("#DA291C"));
        // Units come from the width alone, so the cross is centred only on a square flag: 13 + 6 +
        // 13 across an arm and 6 + 20 + 6 along it.
        var u = w / 32f;
        p.FillRect(13 * u, 6 * u, 6 * u, 20 * u, Color32.White);
        p.FillRect(6 * u, 13 * u, 20 * u, 6 * u, Color32.White);
    }

    private static void Greece(PicturePainter p, float w, float h)
    {
        var blue = Hex("#0D5EAF");
        var stripe = h / 9f;
        p.FillRect(0, 0, w, h, Color32.White);
        for (var i = 0; i < 9; i += 2)
        {
            p.FillRect(0, i * stripe, w, stripe, blue);
        }

        // The canton hides the left end of the first five stripes; white bars on the third of its
        // five units then form a centred cross.
        p.FillRect(0, 0, 5 * stripe, 5 * stripe, blue);
        p.FillRect(2 * stripe, 0, stripe, 5 * stripe, Color32.White);
        p.FillRect(0, 2 * stripe, 5 * stripe, stripe, Color32.White);
    }

    private static void Portugal(PicturePainter p, float w, float h)
    {
        p.FillRect(0, 0, w, h, Hex("#FF0000"));
        p.FillRect(0, 0, w * 0.4f, h, Hex("#006600"));
        var c = V(w * 0.4f, h * 0.5f);
        var r = h * 0.25f;
        var yellow = Hex("#FFE000");
        // The emblem straddles the edge between the fields, so both must be down first. The
        // ellipses tilted 0.35 each way cross inside the ring, and the shield then covers their
        // middle.
        p.Ring(c, r, r * 0.84f, yellow);
        p.StrokePolygon(Outline.Ellipse(c, r * 0.92f, r * 0.25f, 0.35f), r * 0.09f, yellow);
        p.StrokePolygon(Outline.Ellipse(c, r * 0.92f, r * 0.25f, -0.35f), r * 0.09f, yellow);
        Vector2[] shield = [c + V(-r * 0.52f, -r * 0.6f), c + V(r * 0.52f, -r * 0.6f), c + V(r * 0.52f, r * 0.2f), c + V(0, r * 0.68f), c + V(-r * 0.52f, r * 0.2f)];
        p.FillPolygon(shield, Hex("#FF0000"));
        Vector2[] inner = [c + V(-r * 0.36f, -r * 0.44f), c + V(r * 0.36f, -r * 0.44f), c + V(r * 0.36f, r * 0.14f), c + V(0, r * 0.46f), c + V(-r * 0.36f, r * 0.14f)];
        p.FillPolygon(inner, Color32.White);
        foreach (var (dx, dy) in new[] { (0f, -0.26f), (-0.2f, -0.04f), (0f, -0.04f), (0.2f, -0.04f), (0f, 0.18f) })
        {
            p.FillCircle(c + V(dx * r, dy * r), r * 0.08f, Hex("#003399"));
        }
    }

    /// <summary>
    /// Aspect is width divided by height and must be above zero, as DrawFlag divides or multiplies
    /// by it. Draw gets the rounded pixel size, which can differ slightly from that ratio.
    /// </summary>
    private sealed record FlagDesign(string Name, float Aspect, Action<PicturePainter, float, float> Draw);
}
