/*
 * Paints the eight soldier portraits offered as profile icons. DrawPlayerIcons runs through the
 * lazy playerIcons field and walks a table of styles, giving each one its own picture. DrawAvatar
 * paints the badge, has DrawSoldier paint the figure through a circular mask, then closes the rim
 * over the cut edge. DrawSoldier works from back to front and calls Face before most headgear, so
 * the order of the paint calls decides what stays visible. Positions are written for a 128x128
 * canvas and do not scale with PlayerIconSize.
 */
using System.Numerics;
using Ironvale.Engine.Rendering;

namespace Ironvale.Game.Content;

public static partial class Pictures
{
    /// <summary>
    /// Picks the branch of DrawSoldier that dresses the head. Balaclava is handled ahead of the
    /// switch because it replaces the face instead of sitting on top of it.
    /// </summary>
    private enum Headgear
    {
        Helmet,
        Beret,
        Balaclava,
        Cap,
        Boonie,
        TacticalHelmet,
        Beanie,
        PeakedCap,
    }

    private static IReadOnlyList<Picture> DrawPlayerIcons()
    {
        // A row's position sets its place in PlayerIcons, its picture name and its seed, so moving
        // a row also changes its camouflage or fabric grain.
        AvatarStyle[] styles =
        [
            new(Hex("#3F6C8F"), Hex("#E8B894"), Hex("#5B6B3A"), Hex("#6B7A45"), Headgear.Helmet, Hex("#3B2A1E"), Camo: true),
            new(Hex("#C58A2A"), Hex("#B97A56"), Hex("#4E5A34"), Hex("#7A1F2B"), Headgear.Beret, Hex("#1E1612"), Camo: false),
            new(Hex("#8E2F2F"), Hex("#D9A27A"), Hex("#2B2E31"), Hex("#3A3F3B"), Headgear.Balaclava, Hex("#1A1A1A"), Camo: false),
            new(Hex("#B5603A"), Hex("#F1C6A3"), Hex("#8A7A5A"), Hex("#B59B6A"), Headgear.Cap, Hex("#6B4A2A"), Camo: true),
            new(Hex("#5F7A32"), Hex("#8D5A3B"), Hex("#55643A"), Hex("#7C8050"), Headgear.Boonie, Hex("#120D0A"), Camo: true),
            new(Hex("#5E4B8B"), Hex("#C68A62"), Hex("#3A4147"), Hex("#4A4F45"), Headgear.TacticalHelmet, Hex("#2A1C14"), Camo: false),
            new(Hex("#7FA7C2"), Hex("#F4D0B0"), Hex("#5C6670"), Hex("#3E4650"), Headgear.Beanie, Hex("#7A4A25"), Camo: false),
            new(Hex("#4A525C"), Hex("#6E4430"), Hex("#24344E"), Hex("#1E2A3E"), Headgear.PeakedCap, Hex("#0E0A08"), Camo: false),
        ];

        var pictures = new Picture[styles.Length];
        for (var i = 0; i < styles.Length; i++)
        {
            // Names count from 1 (Avatar.1 to Avatar.8), while the seed passed on the next line
            // counts from 0.
            pictures[i] = new Picture($"Avatar.{i + 1}", PlayerIconSize, PlayerIconSize);
            DrawAvatar(new PicturePainter(pictures[i]), styles[i], i);
        }

        return pictures;
    }

    private static void DrawAvatar(PicturePainter p, AvatarStyle s, int seed)
    {
        var c = V(64, 64);
        // The gradient starts up and left of the disc's centre, as if lit from there. Its radius
        // of 90 just reaches the far rim: the centres lie about 27.8 apart, and 27.8 + 62 is 89.8.
        p.FillCircle(c, 62, Brush.Radial(V(50, 40), 90, s.Badge.Lighten(0.25f), s.Badge.Darken(0.45f)));
        p.Ring(c, 54, 53, Color32.White.WithAlpha(28));
        // Faint chevrons behind the soldier give the badge a unit feel.
        p.Polyline([V(30, 40), V(64, 22), V(98, 40)], 5, Color32.White.WithAlpha(18));
        p.Polyline([V(30, 52), V(64, 34), V(98, 52)], 5, Color32.White.WithAlpha(14));

        // The shoulders are as wide as the whole picture, so the mask of radius 60 trims them to
        // the badge.
        Masked(p, q => DrawSoldier(q, s, seed), [Outline.Circle(c, 60)]);

        // Painted after the soldier so that the rim, from radius 60 to 64, meets the trimmed edge
        // and covers the disc's own edge at 62.
        p.Ring(c, 64, 60, Brush.Linear(V(0, 0), V(0, 128), s.Badge.Lighten(0.45f), s.Badge.Darken(0.35f)));
        // A thin dark line from 59.5 to 60.5 straddles the seam between figure and rim.
        p.Ring(c, 60.5f, 59.5f, Color32.Black.WithAlpha(90));
    }

    private static void DrawSoldier(PicturePainter p, AvatarStyle s, int seed)
    {
        var skin = s.Skin;
        // One darker skin tone serves the neck, the ears and the shadowed side of the face, so
        // they match.
        var shade = skin.Darken(0.22f);

        // Shoulders and chest.
        var torso = HalfEllipse(V(64, 142), 64, 48);
        // The torso's centre lies below the canvas at y 142; with a height of 48 its top reaches y
        // 94, and the bottom edge of the picture cuts off the rest.
        p.FillPolygon(torso, Brush.Linear(V(0, 92), V(0, 128), s.Uniform.Lighten(0.12f), s.Uniform.Darken(0.25f)));
        if (s.Camo)
        {
            // A fixed seed per avatar gives the same blotches on each drawing. The camouflaged
            // rows 0, 3 and 4 use the seeds 11, 14 and 15.
            var rng = new Random(seed + 11);
            // Blotch centres range over x 8 to 120 and y 92 to 132, past the curve of the
            // shoulders, so the torso mask has to trim them.
            Masked(p, q =>
            {
                for (var i = 0; i < 26; i++)
                {
                    // Each blotch takes five random numbers in a set order: x, y, two radii and
                    // the rotation. Adding or moving a draw changes the blotches that follow.
                    var blob = V(8 + (float)(rng.NextDouble() * 112), 92 + (float)(rng.NextDouble() * 40));
                    var tone = i % 2 == 0 ? s.Uniform.Darken(0.35f) : s.Uniform.Lighten(0.22f);
                    q.FillEllipse(blob, 5 + (float)(rng.NextDouble() * 7), 3 + (float)(rng.NextDouble() * 3), tone.WithAlpha(170), (float)rng.NextDouble() * 3f);
                }
            }, [torso]);
        }

        // Neck, collar and vest straps.
        p.FillRect(53, 80, 22, 22, shade);
        p.FillPolygon([V(50, 96), V(64, 112), V(78, 96), V(82, 100), V(64, 122), V(46, 100)], s.Uniform.Darken(0.35f));
        p.FillPolygon([V(42, 98), V(52, 96), V(56, 128), V(42, 128)], s.Uniform.Darken(0.3f).WithAlpha(200));
        p.FillPolygon([V(86, 98), V(76, 96), V(72, 128), V(86, 128)], s.Uniform.Darken(0.3f).WithAlpha(200));
        // The shoulder patches repeat the badge colour and mirror each other about x 64: 20 to 33
        // on one side, 95 to 108 on the other.
        p.FillRoundedRect(20, 106, 13, 10, 2, s.Badge.Lighten(0.2f));
        p.FillRoundedRect(95, 106, 13, 10, 2, s.Badge.Lighten(0.2f));

        // Head.
        var headCenter = V(64, 62);
        // The ears are centred on the head's side edges (64 - 19.5 = 44.5) and painted first, so
        // the head hides their inner halves.
        p.FillEllipse(V(44.5f, 65), 4.5f, 6.5f, shade);
        p.FillEllipse(V(83.5f, 65), 4.5f, 6.5f, shade);
        var head = Outline.Ellipse(headCenter, 19.5f, 23.5f);
        p.FillPolygon(head, skin);
        // An ellipse shifted right and down, clipped to the head, shades that side and leaves the
        // upper left lit, in line with the badge.
        Masked(p, q => q.FillEllipse(headCenter + V(8, 4), 19, 25, shade.WithAlpha(110)), [head]);
        Masked(p, q => q.FillEllipse(headCenter + V(-5, -8), 9, 10, Color32.White.WithAlpha(30)), [head]);

        if (s.Gear == Headgear.Balaclava)
        {
            // The hood is 1.5 larger than the head in both radii, so no rim of skin shows around
            // it.
            p.FillPolygon(Outline.Ellipse(headCenter + V(0, 0.5f), 21, 25), s.Hat);
            p.FillEllipse(V(44, 66), 5, 7, s.Hat);
            p.FillEllipse(V(84, 66), 5, 7, s.Hat);
            Masked(p, q => q.FillEllipse(headCenter + V(-6, -9), 12, 12, Color32.White.WithAlpha(40)), [Outline.Ellipse(headCenter, 21, 25)]);
            // The grain goes on before the eye opening, which keeps the skin painted next free of
            // it.
            p.Noise(40, 36, 48, 56, Color32.White.WithAlpha(26), 0.3f, seed);
            // This lighter shape is 1.5 larger on each side than the skin opening that follows,
            // and what remains visible becomes the seam.
            p.FillRoundedRect(44.5f, 52.5f, 39, 18, 9, s.Hat.Lighten(0.25f));
            p.FillRoundedRect(46, 54, 36, 15, 7.5f, skin);
            p.FillRect(46, 54, 36, 4, shade.WithAlpha(140));
            Face(p, s, eyesOnly: true);
            p.Line(V(52, 80), V(76, 80), 1.4f, s.Hat.Lighten(0.2f));
            p.FillRect(48, 96, 32, 10, s.Hat);
            // Leaves early, since the nose, the mouth and the headgear switch would paint over the
            // finished hood.
            return;
        }

        // The face comes before the headgear so that a brim can cover it: the helmet's rim spans y
        // 50 to 58 and hides the brows at about y 57.
        Face(p, s, eyesOnly: false);

        switch (s.Gear)
        {
            case Headgear.Helmet:
                p.Line(V(46, 58), V(52, 86), 2.4f, s.Hat.Darken(0.4f));
                p.Line(V(82, 58), V(76, 86), 2.4f, s.Hat.Darken(0.4f));
                p.Line(V(52, 86), V(76, 86), 2.4f, s.Hat.Darken(0.4f));
                p.FillPolygon(HalfEllipse(V(64, 54), 27, 26), Brush.Radial(V(54, 34), 34, s.Hat.Lighten(0.2f), s.Hat.Darken(0.25f)));
                p.FillRoundedRect(35, 50, 58, 8, 4, s.Hat.Darken(0.15f));
                p.FillRect(38, 42, 52, 4, s.Hat.Darken(0.35f));
                p.Polyline([V(44, 36), V(64, 30), V(84, 36)], 1.4f, s.Hat.Darken(0.3f).WithAlpha(160));
                break;
            case Headgear.Beret:
                p.FillEllipse(V(45, 52), 4, 7, s.HairColor);
                p.FillEllipse(V(83, 52), 4, 7, s.HairColor);
                p.FillEllipse(V(60, 42), 28, 12, Brush.Linear(V(0, 30), V(0, 54), s.Hat.Lighten(0.15f), s.Hat.Darken(0.2f)), -0.18f);
                p.FillRoundedRect(42, 44, 46, 6, 3, Hex("#2A1A12"));
                p.FillCircle(V(52, 43), 4, Hex("#E0B44C"));
                p.FillStar(V(52, 43), 2.8f, 1.2f, 5, 0f, Hex("#8A6A1C"));
                break;
            case Headgear.Cap:
                p.FillPolygon(HalfEllipse(V(64, 50), 22, 17), Brush.Linear(V(0, 33), V(0, 50), s.Hat.Lighten(0.15f), s.Hat.Darken(0.1f)));
                p.FillEllipse(V(64, 51), 26, 5.5f, s.Hat.Darken(0.3f));
                p.FillRect(62, 33, 4, 16, s.Hat.Darken(0.15f));
                // Sunglasses.
                p.FillRoundedRect(50, 58, 12, 7, 3, Hex("#15191C"));
                // The lenses span y 58 to 65 and so cover the eyes that Face painted at y 62.
                p.FillRoundedRect(66, 58, 12, 7, 3, Hex("#15191C"));
                p.Line(V(61, 60), V(67, 60), 1.6f, Hex("#15191C"));
                p.Line(V(53, 60), V(57, 59), 1.2f, Color32.White.WithAlpha(120));
                p.Line(V(69, 60), V(73, 59), 1.2f, Color32.White.WithAlpha(120));
                break;
            case Headgear.Boonie:
                Masked(p, q =>
                {
                    q.Line(V(48, 66), V(58, 70), 3, Hex("#2E3A1E").WithAlpha(150));
                    q.Line(V(70, 70), V(80, 66), 3, Hex("#2E3A1E").WithAlpha(150));
                    q.Line(V(54, 50), V(74, 50), 3, Hex("#2E3A1E").WithAlpha(110));
                }, [head]);
                p.FillRoundedRect(44, 30, 40, 22, 10, Brush.Linear(V(0, 30), V(0, 52), s.Hat.Lighten(0.15f), s.Hat.Darken(0.1f)));
                p.FillRect(44, 43, 40, 4, s.Hat.Darken(0.35f));
                // A darker ellipse under a smaller one raised by 1.5 leaves a shaded lower edge,
                // which gives the brim thickness.
                p.FillEllipse(V(64, 50), 37, 7, s.Hat.Darken(0.15f));
                p.FillEllipse(V(64, 48.5f), 35, 5, s.Hat);
                break;
            case Headgear.TacticalHelmet:
                p.FillCircle(V(43, 64), 9, Hex("#25292C"));
                p.FillCircle(V(85, 64), 9, Hex("#25292C"));
                p.FillCircle(V(43, 64), 5, Hex("#3A4045"));
                p.FillCircle(V(85, 64), 5, Hex("#3A4045"));
                // The headband ends near y 56.5, inside the ear cups, and peaks at y 40. The shell
                // and its rim, painted next, hide the part in between.
                p.Arc(V(64, 62), 22, MathF.PI * 1.08f, MathF.PI * 1.92f, 3, Hex("#25292C"));
                p.FillPath([HalfEllipse(V(64, 53), 25, 24)], Brush.Radial(V(56, 34), 34, s.Hat.Lighten(0.2f), s.Hat.Darken(0.3f)));
                p.FillRoundedRect(40, 49, 48, 6, 3, s.Hat.Darken(0.2f));
                p.FillRect(36, 44, 8, 6, s.Hat.Darken(0.35f));
                p.FillRect(84, 44, 8, 6, s.Hat.Darken(0.35f));
                // Night vision goggles flipped up.
                p.FillRoundedRect(58, 30, 12, 8, 2, Hex("#1D2124"));
                p.FillRoundedRect(49, 20, 30, 12, 5, Hex("#2B3034"));
                p.FillCircle(V(56, 26), 4, Hex("#5FD08A"));
                p.FillCircle(V(72, 26), 4, Hex("#5FD08A"));
                p.FillCircle(V(55, 25), 1.4f, Color32.White.WithAlpha(200));
                p.FillCircle(V(71, 25), 1.4f, Color32.White.WithAlpha(200));
                break;
            case Headgear.Beanie:
                // The beard needs its own layer: Erase then cuts the gap out of the beard only,
                // and the mouth that Face drew at y 78 shows through. Erasing directly on the
                // portrait would remove the skin as well.
                Masked(p, q =>
                {
                    q.FillPolygon([V(44, 70), V(84, 70), V(80, 84), V(64, 90), V(48, 84)], s.HairColor);
                    q.Mode = PaintMode.Erase;
                    q.FillEllipse(V(64, 78), 6, 2.5f, Color32.White);
                }, [Outline.Ellipse(headCenter, 20, 24)]);
                p.FillRoundedRect(55, 71, 18, 4, 2, s.HairColor.Darken(0.2f));
                p.FillPolygon(HalfEllipse(V(64, 50), 22, 22), Brush.Linear(V(0, 28), V(0, 50), s.Hat.Lighten(0.2f), s.Hat));
                p.FillRoundedRect(41, 44, 46, 11, 4, s.Hat.Lighten(0.1f));
                // Draws nine knit ribs, at x 45, 50 and so on to 85, inside the band that runs
                // from 41 to 87.
                for (var x = 45; x < 86; x += 5)
                {
                    p.Line(V(x, 45.5f), V(x, 53.5f), 1.4f, s.Hat.Darken(0.3f));
                }

                break;
            case Headgear.PeakedCap:
                p.FillRoundedRect(42, 38, 44, 12, 3, s.Hat);
                p.FillEllipse(V(64, 36), 30, 9, Brush.Linear(V(0, 27), V(0, 45), s.Hat.Lighten(0.2f), s.Hat.Darken(0.1f)));
                p.FillRect(42, 44, 44, 3, Hex("#C9A140"));
                p.FillEllipse(V(64, 50), 22, 5, Hex("#101214"));
                p.FillEllipse(V(62, 48.5f), 12, 1.4f, Color32.White.WithAlpha(50));
                p.FillCircle(V(64, 39), 5, Hex("#D9B24C"));
                p.FillStar(V(64, 39), 3.4f, 1.5f, 5, 0f, Hex("#7A5A16"));
                p.FillRoundedRect(10, 100, 24, 7, 2, Hex("#C9A140"));
                p.FillRoundedRect(94, 100, 24, 7, 2, Hex("#C9A140"));
                break;
            // A new Headgear value without a case ends up here and leaves the head bare.
            default:
                break;
        }
    }

    /// <summary>
    /// Draws eyes and brows for all styles; with eyesOnly it stops before the nose and mouth, which
    /// the balaclava's fabric covers. The brows and eyes fit its opening of y 54 to 69.
    /// </summary>
    private static void Face(PicturePainter p, AvatarStyle s, bool eyesOnly)
    {
        var dark = Hex("#1B1410");
        p.FillEllipse(V(56.5f, 62), 3.2f, 2.4f, Color32.White.WithAlpha(230));
        p.FillEllipse(V(71.5f, 62), 3.2f, 2.4f, Color32.White.WithAlpha(230));
        // The pupils sit 0.5 to the right of the whites' centres, which turns the gaze slightly
        // aside.
        p.FillCircle(V(57, 62), 1.8f, dark);
        p.FillCircle(V(72, 62), 1.8f, dark);
        p.Line(V(51, 57), V(61, 56.5f), 2.4f, s.HairColor);
        p.Line(V(67, 56.5f), V(77, 57), 2.4f, s.HairColor);
        if (eyesOnly)
        {
            return;
        }

        var shade = s.Skin.Darken(0.3f);
        p.Polyline([V(64.5f, 62), V(62, 71.5f), V(65.5f, 72.5f)], 1.6f, shade);
        p.Line(V(58.5f, 78.5f), V(69.5f, 78), 2f, s.Skin.Darken(0.45f));
        p.Line(V(60, 81), V(68, 81), 1.4f, s.Skin.Darken(0.15f));
    }

    /// <summary>
    /// Badge also colours the shoulder patches, and HairColor the brows, so a style needs both even
    /// when its headgear hides the hair.
    /// </summary>
    private sealed record AvatarStyle(Color32 Badge, Color32 Skin, Color32 Uniform, Color32 Hat, Headgear Gear, Color32 HairColor, bool Camo);
}
