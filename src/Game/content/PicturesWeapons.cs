/*
 * Draws the weapon icons as flat silhouettes, one picture per weapon. DrawWeaponSilhouettes pairs
 * each drawing method with a name by position and gives it a new painter. A weapon is a set of
 * overlapping shapes in the single colour ink, which merge into one outline, so inner detail can
 * only come from taking paint away through Cut, Grooves or the erase mode. That makes order
 * matter: a cut affects what is already there, and shapes added later can cover it again.
 * Coordinates are absolute, with the muzzle to the right, and only Pistol takes a transform so
 * that it can be reused.
 */
using System.Numerics;
using Ironvale.Engine.Rendering;

namespace Ironvale.Game.Content;

public static partial class Pictures
{
    private static IReadOnlyList<Picture> DrawWeaponSilhouettes()
    {
        Action<PicturePainter>[] draws =
        [
            p => Pistol(p, Matrix3x2.CreateTranslation(26, 0)),
            Carbine,
            AssaultRifle,
            Smg,
            DoublePistols,
            CompactPdr,
            PumpShotgun,
            HeavyMachineGun,
            SniperRifle,
            RocketLauncher,
        ];
        var pictures = new Picture[draws.Length];
        for (var i = 0; i < draws.Length; i++)
        {
            // Entries of draws and WeaponNames are matched by index alone, so a new weapon must go
            // into the same position in both.
            pictures[i] = new Picture("Weapon." + WeaponNames[i], WeaponWidth, WeaponHeight);
            // A new painter for each picture means that no transform or paint mode carries over
            // from one weapon to the next.
            draws[i](new PicturePainter(pictures[i]));
        }

        return pictures;
    }

    /// <summary>Erases thin vertical grooves, the cheap way to read as grip texture or cooling slots.</summary>
    private static void Grooves(PicturePainter p, float x0, float x1, float y, float height, float pitch, float width)
    {
        Cut(p, q =>
        {
            for (var x = x0; x <= x1; x += pitch)
            {
                q.FillRect(x, y, width, height, ink);
            }
        });
    }

    /// <summary>
    /// Strokes an open U whose ends start 1 above y, so they merge with the frame when y is near
    /// its lower edge. The trigger is a wedge placed by proportion: for width 30 and depth 14 at
    /// (96, 48) its tip lands at (108.6, 58.5).
    /// </summary>
    private static void TriggerGuard(PicturePainter p, float x, float y, float width, float depth)
    {
        p.Polyline([V(x, y - 1), V(x + 2, y + depth), V(x + width, y + depth), V(x + width + 2, y - 1)], 3.5f, ink);
        p.FillPolygon([V(x + (width * 0.35f), y - 2), V(x + (width * 0.55f), y - 2), V(x + (width * 0.42f), y + (depth * 0.75f))], ink);
    }

    /// <summary>Handgun facing right, drawn in a 256x96 box around x 64..192.</summary>
    private static void Pistol(PicturePainter p, Matrix3x2 m)
    {
        var saved = p.Transform;
        // With System.Numerics the left matrix applies first, so m places the pistol and the
        // caller's transform then acts on the result. The saved value is put back at the end,
        // which lets DoublePistols call this twice.
        p.Transform = m * saved;
        p.FillRoundedRect(56, 20, 120, 21, 3, ink);
        p.FillRect(60, 16, 7, 5, ink);
        p.FillRect(166, 16, 5, 5, ink);
        p.FillRect(60, 40, 112, 9, ink);
        p.FillPolygon([V(56, 44), V(96, 44), V(90, 86), V(84, 89), V(56, 89), V(50, 86)], ink);
        p.FillRoundedRect(48, 80, 44, 9, 3, ink);
        TriggerGuard(p, 96, 48, 30, 14);
        Grooves(p, 62, 82, 23, 15, 4.5f, 1.6f);
        // Runs once the slide and frame are filled: the thin line at y 40 parts the two, and the
        // small rectangle notches the muzzle.
        Cut(p, q =>
        {
            q.FillRect(56, 40, 116, 1.4f, ink);
            q.FillRect(172, 26, 6, 8, ink);
        });
        Grooves(p, 60, 86, 56, 22, 5f, 1.4f);
        p.Transform = saved;
    }

    /// <summary>
    /// Two pistols in one colour would melt together, so the rear one is drawn, a slightly larger
    /// shape of the front one is erased from it, and the front one goes into that gap. At scale 0.8
    /// the rear body spans x 30.4 to 132.8 and the front one 122.4 to 224.8, so they overlap by
    /// about 10.
    /// </summary>
    private static void DoublePistols(PicturePainter p)
    {
        var back = Matrix3x2.CreateScale(0.8f) * Matrix3x2.CreateTranslation(-8, 0);
        var front = Matrix3x2.CreateScale(0.8f) * Matrix3x2.CreateTranslation(84, 18);
        Pistol(p, back);
        p.Mode = PaintMode.Erase;
        var saved = p.Transform;
        // Sets the transform outright, whereas Pistol combines it with the current one. The erased
        // shape and the front pistol line up as long as the painter comes in with an identity
        // transform.
        p.Transform = front;
        p.FillRoundedRect(52, 16, 128, 37, 5, ink);
        p.FillPolygon([V(52, 40), V(100, 40), V(94, 92), V(44, 92)], ink);
        p.Transform = saved;
        // Must be reset before the front pistol, or its fills would erase as well.
        p.Mode = PaintMode.Over;
        Pistol(p, front);
    }

    private static void Carbine(PicturePainter p)
    {
        // Collapsible stock on a buffer tube.
        p.FillRect(44, 32, 44, 7, ink);
        p.FillPolygon([V(14, 24), V(54, 25), V(58, 31), V(58, 46), V(22, 52), V(14, 50)], ink);
        Cut(p, q => q.FillRoundedRect(26, 33, 22, 8, 3, ink));
        p.FillRect(84, 26, 76, 16, ink);
        p.FillRect(88, 41, 58, 9, ink);
        p.FillRect(86, 22, 118, 5, ink);
        // The slots are 2.5 deep in a rail 5 high, so its lower half stays whole and the teeth
        // remain joined.
        Grooves(p, 90, 200, 22, 2.5f, 6f, 2.5f);
        p.FillRoundedRect(158, 25, 56, 15, 3, ink);
        // Both bounds count: six slots start at 166, 174 and so on to 206, and the last ends at
        // 210, inside the handguard's edge at 214.
        Grooves(p, 166, 206, 34, 3f, 8f, 4f);
        p.FillRect(212, 30, 28, 5, ink);
        p.FillPolygon([V(202, 21), V(207, 21), V(209, 30), V(200, 30)], ink);
        p.FillRect(236, 28.5f, 12, 8, ink);
        p.FillPolygon([V(122, 48), V(142, 48), V(148, 82), V(132, 85)], ink);
        p.FillPolygon([V(94, 48), V(108, 48), V(102, 76), V(88, 74)], ink);
        TriggerGuard(p, 106, 49, 16, 10);
    }

    private static void AssaultRifle(PicturePainter p)
    {
        p.FillPolygon([V(8, 30), V(40, 33), V(72, 32), V(76, 36), V(76, 48), V(12, 60), V(8, 58)], ink);
        p.FillRect(72, 30, 70, 18, ink);
        p.FillRoundedRect(74, 25, 64, 7, 3, ink);
        Cut(p, q =>
        {
            q.FillRect(104, 34, 26, 4, ink);
            // Takes 1.5 off the receiver's lower edge at y 46.5. The magazine and grip are filled
            // afterwards and start at 47 and 46, so cutting later would slice into them.
            q.FillRect(76, 46.5f, 66, 1.5f, ink);
        });
        p.FillRoundedRect(140, 30, 50, 15, 4, ink);
        p.FillRect(142, 26, 62, 4, ink);
        p.FillRect(186, 34, 56, 5, ink);
        p.FillPolygon([V(198, 20), V(203, 20), V(206, 34), V(195, 34)], ink);
        p.FillRect(238, 32, 12, 8, ink);
        // Curved magazine.
        var mag = new List<Vector2>();
        // Walks down the rear edge, and the next loop walks back up the front edge, so the points
        // form one outline that does not cross itself. The squared term bends it forward: halfway
        // down x is 127.5, where a straight edge would have 130. The width grows from 18 at the
        // top to 22 at the foot.
        for (var i = 0; i <= 10; i++)
        {
            var t = i / 10f;
            mag.Add(V(118 + (t * 14) + (t * t * 10), 47 + (t * 36)));
        }

        for (var i = 10; i >= 0; i--)
        {
            var t = i / 10f;
            mag.Add(V(136 + (t * 16) + (t * t * 12), 47 + (t * 33)));
        }

        p.FillPolygon(mag, ink);
        p.FillPolygon([V(82, 46), V(98, 46), V(92, 76), V(78, 73)], ink);
        TriggerGuard(p, 97, 47, 18, 11);
    }

    private static void Smg(PicturePainter p)
    {
        // Folding wire stock.
        p.Polyline([V(84, 34), V(30, 32), V(26, 52), V(84, 46)], 4.5f, ink);
        p.FillRoundedRect(20, 30, 9, 26, 2, ink);
        p.FillRoundedRect(80, 26, 96, 22, 4, ink);
        p.FillRect(84, 22, 60, 5, ink);
        Grooves(p, 88, 140, 22, 2.5f, 6f, 2.5f);
        Cut(p, q => q.FillRect(118, 31, 22, 4, ink));
        p.FillRoundedRect(174, 29, 40, 14, 4, ink);
        Grooves(p, 180, 208, 33, 6f, 7f, 2.5f);
        p.FillRect(212, 32, 20, 7, ink);
        p.FillPolygon([V(142, 46), V(156, 46), V(158, 86), V(144, 86)], ink);
        p.FillPolygon([V(96, 46), V(112, 46), V(106, 78), V(92, 76)], ink);
        TriggerGuard(p, 110, 47, 18, 10);
        p.FillPolygon([V(178, 42), V(190, 42), V(188, 62), V(180, 62)], ink);
    }

    private static void CompactPdr(PicturePainter p)
    {
        p.FillPath([Outline.RoundedRect(46, 26, 156, 38, 14)], ink);
        p.FillPolygon([V(52, 40), V(86, 40), V(96, 80), V(60, 82)], ink);
        p.FillRoundedRect(54, 76, 44, 10, 4, ink);
        Cut(p, q =>
        {
            // The ellipse reaches y 71 while the body ends at 64, so it opens the lower edge
            // behind the trigger and also trims the grip. The trigger guard follows later because
            // part of it lies in this opening.
            q.FillEllipse(V(112, 62), 22, 9, ink);
            q.FillRect(60, 46, 120, 1.6f, ink);
        });
        p.FillPolygon([V(150, 60), V(176, 60), V(172, 86), V(152, 86)], ink);
        p.FillRoundedRect(146, 56, 34, 8, 3, ink);
        TriggerGuard(p, 128, 60, 14, 10);
        p.FillRect(200, 38, 28, 9, ink);
        p.FillRoundedRect(224, 36, 10, 13, 2, ink);
        // Reflex sight on the top rail.
        p.FillRect(92, 20, 70, 6, ink);
        p.FillRoundedRect(106, 6, 36, 16, 4, ink);
        Cut(p, q => q.FillRoundedRect(112, 10, 20, 7, 3, ink));
        Grooves(p, 190, 198, 32, 20, 4f, 1.6f);
    }

    private static void PumpShotgun(PicturePainter p)
    {
        p.FillPolygon([V(6, 30), V(26, 32), V(70, 34), V(78, 36), V(78, 48), V(30, 52), V(8, 60), V(6, 58)], ink);
        p.FillRoundedRect(74, 30, 58, 19, 3, ink);
        p.FillRect(132, 31, 118, 6, ink);
        p.FillRect(132, 39, 98, 8, ink);
        // The barrel and the tube below it are 2 units apart. The pump spans y 37 to 50 and closes
        // that gap only along its own length.
        p.FillRoundedRect(146, 37, 46, 13, 4, ink);
        Grooves(p, 151, 186, 38, 11, 5f, 1.8f);
        p.FillRect(244, 28, 4, 4, ink);
        p.FillPolygon([V(82, 47), V(98, 47), V(92, 72), V(78, 70)], ink);
        TriggerGuard(p, 96, 48, 18, 11);
        Cut(p, q => q.FillRect(96, 34, 24, 4, ink));
    }

    private static void HeavyMachineGun(PicturePainter p)
    {
        p.FillPolygon([V(4, 28), V(22, 30), V(52, 32), V(56, 36), V(56, 48), V(10, 58), V(4, 56)], ink);
        p.FillRect(52, 24, 84, 26, ink);
        p.FillRoundedRect(70, 10, 44, 8, 3, ink);
        p.FillRect(74, 16, 4, 9, ink);
        p.FillRect(106, 16, 4, 9, ink);
        p.FillRoundedRect(134, 26, 80, 19, 4, ink);
        Cut(p, q =>
        {
            // Makes seven pairs of holes, from x 142 to 202, with the lower row shifted by half
            // the pitch of 10. The last lower hole ends at 209.4, inside the jacket's edge at 214.
            for (var x = 142; x < 208; x += 10)
            {
                q.FillCircle(V(x, 31), 2.4f, ink);
                q.FillCircle(V(x + 5, 39), 2.4f, ink);
            }
        });
        p.FillRect(212, 32, 30, 7, ink);
        p.FillRect(238, 29, 12, 13, ink);
        // Ammo box and bipod.
        p.FillRoundedRect(88, 48, 38, 30, 3, ink);
        Cut(p, q => q.FillRect(92, 58, 30, 1.6f, ink));
        p.FillPolygon([V(60, 48), V(74, 48), V(68, 76), V(56, 74)], ink);
        TriggerGuard(p, 72, 49, 12, 9);
        p.Line(V(206, 44), V(192, 88), 4, ink);
        p.Line(V(210, 44), V(226, 88), 4, ink);
        // Covers the tops of both bipod legs, which start at y 44 inside the jacket, so they
        // appear to hang from one mount.
        p.FillRoundedRect(202, 41, 12, 6, 2, ink);
    }

    private static void SniperRifle(PicturePainter p)
    {
        // Thumbhole stock.
        p.FillPolygon([V(4, 30), V(46, 34), V(76, 36), V(92, 38), V(92, 50), V(60, 52), V(50, 64), V(36, 64), V(14, 58), V(4, 58)], ink);
        Cut(p, q => q.FillEllipse(V(55, 46), 10, 5, ink));
        p.FillRect(88, 34, 54, 16, ink);
        p.FillRoundedRect(140, 36, 50, 12, 4, ink);
        p.FillRect(188, 39, 56, 4, ink);
        p.FillRect(240, 37, 12, 8, ink);
        // Scope: tube with bells on rings.
        p.FillRect(100, 18, 82, 8, ink);
        p.FillPolygon([V(92, 12), V(104, 16), V(104, 28), V(92, 31)], ink);
        p.FillPolygon([V(178, 16), V(194, 10), V(194, 33), V(178, 28)], ink);
        p.FillRoundedRect(134, 12, 10, 8, 2, ink);
        // Overlaps the scope tube above and the receiver below by 1 unit each, which ties the
        // scope to the rifle.
        p.FillRect(110, 25, 8, 10, ink);
        p.FillRect(160, 25, 8, 10, ink);
        // Bolt handle, magazine, grip, bipod.
        p.Line(V(98, 40), V(90, 56), 3.5f, ink);
        p.FillCircle(V(89, 57), 4, ink);
        p.FillRect(120, 48, 18, 14, ink);
        TriggerGuard(p, 98, 49, 16, 10);
        p.Line(V(180, 46), V(190, 82), 3.5f, ink);
        p.Line(V(184, 46), V(208, 80), 3.5f, ink);
    }

    private static void RocketLauncher(PicturePainter p)
    {
        p.FillRect(30, 36, 180, 18, ink);
        p.FillPolygon([V(8, 30), V(32, 34), V(32, 56), V(8, 60)], ink);
        p.FillPolygon([V(210, 34), V(228, 40), V(250, 45), V(228, 50), V(210, 56)], ink);
        Cut(p, q =>
        {
            // Taller than the tube, so it cuts right through and sets the warhead apart from the
            // launcher. It must follow both fills. The two cuts after it match the tube's height
            // of 18 and divide it into sections.
            q.FillRect(209, 32, 2.2f, 26, ink);
            q.FillRect(60, 36, 2f, 18, ink);
            q.FillRect(182, 36, 2f, 18, ink);
        });
        p.FillRoundedRect(118, 22, 30, 11, 2, ink);
        p.FillRect(124, 30, 6, 7, ink);
        Cut(p, q => q.FillRect(122, 25, 20, 3, ink));
        p.FillPolygon([V(120, 53), V(134, 53), V(130, 80), V(116, 78)], ink);
        TriggerGuard(p, 133, 54, 14, 9);
        p.FillPolygon([V(80, 53), V(96, 53), V(92, 72), V(78, 72)], ink);
        p.FillRoundedRect(44, 54, 32, 10, 3, ink);
    }
}
