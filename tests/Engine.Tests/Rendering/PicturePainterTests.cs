/*
 * Checks the painter by drawing on small pictures and reading the pixels back. Most tests follow
 * one path: create a transparent Picture, wrap it in a PicturePainter, draw, then probe single
 * pixels or compare the summed alpha from Coverage with the shape's exact area. Probes sit just
 * inside and just outside an edge, so a shift of one pixel shows. Clip, transform and paint mode
 * are state on the painter and must be set before the drawing call they should affect.
 */
using System.Numerics;
using Ironvale.Engine.Rendering;

namespace Ironvale.Engine.Tests.Rendering;

public class PicturePainterTests
{
    /// <summary>
    /// With no alpha argument the colour is opaque, so a fully covered pixel reads back as 255.
    /// </summary>
    private static readonly Color32 red = new(255, 0, 0);
    private static readonly Color32 blue = new(0, 0, 255);

    /// <summary>
    /// Whole-number edges must give no partial pixels, and the right and bottom edges are
    /// exclusive: x 10 with width 6 paints columns 10 to 15.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 4, 4)]
    [InlineData(2, 3, 5, 1)]
    [InlineData(10, 7, 6, 9)]
    [InlineData(0, 0, 32, 32)]
    public void FillRect_PixelAligned_CoversExactlyTheRect(int x, int y, int w, int h)
    {
        var picture = new Picture("p", 32, 32);

        new PicturePainter(picture).FillRect(x, y, w, h, red);

        for (var py = 0; py < 32; py++)
        {
            for (var px = 0; px < 32; px++)
            {
                var inside = px >= x && px < x + w && py >= y && py < y + h;
                Assert.Equal(inside ? red : Color32.Clear, picture.GetPixel(px, py));
            }
        }
    }

    /// <summary>
    /// The off-grid centre keeps pixel symmetry from cancelling errors. Even the largest circle
    /// fits: 50.3 + 47.3 = 97.6, inside 100, so clipping takes no area away.
    /// </summary>
    [Theory]
    [InlineData(3f)]
    [InlineData(12.5f)]
    [InlineData(30f)]
    [InlineData(47.3f)]
    public void FillCircle_CoveredAreaMatchesPiRSquared(float radius)
    {
        var picture = new Picture("p", 100, 100);

        new PicturePainter(picture).FillCircle(new Vector2(50.3f, 49.8f), radius, red);

        var expected = MathF.PI * radius * radius;
        Assert.InRange(Coverage(picture), expected * 0.98f, expected * 1.02f);
    }

    /// <summary>
    /// The rect spans x 2.5 to 6.5 and y 2 to 6.25. Columns 2 and 6 are half covered, alpha about
    /// 127.5, and row 6 is a quarter covered, about 63.75. Column 7 is untouched.
    /// </summary>
    [Fact]
    public void FillRect_HalfPixelEdge_IsPartiallyCovered()
    {
        var picture = new Picture("p", 10, 10);

        new PicturePainter(picture).FillRect(2.5f, 2f, 4f, 4.25f, red);

        Assert.InRange(picture.GetPixel(2, 3).A, 126, 129);
        Assert.Equal(255, picture.GetPixel(3, 3).A);
        Assert.InRange(picture.GetPixel(6, 3).A, 126, 129);
        Assert.InRange(picture.GetPixel(4, 6).A, 62, 66);
        Assert.Equal(0, picture.GetPixel(7, 3).A);
    }

    [Fact]
    public void FillCircle_EdgePixelsAreAntiAliased()
    {
        var picture = new Picture("p", 40, 40);

        new PicturePainter(picture).FillCircle(new Vector2(20f, 20f), 15f, red);

        // The outline is about 2 * pi * 15 = 94 pixels long, so a smooth edge gives well over 40
        // partial pixels, while a hard edge gives none.
        var partial = picture.Pixels.Count(p => p.A is > 0 and < 255);
        Assert.True(partial > 40, $"only {partial} partially covered pixels");
        Assert.Equal(255, picture.GetPixel(20, 20).A);
        Assert.Equal(0, picture.GetPixel(1, 1).A);
    }

    [Fact]
    public void FillPolygon_ConcaveShape_LeavesTheNotchEmpty()
    {
        var picture = new Picture("p", 20, 20);
        Vector2[] letterU = [new(2, 2), new(6, 2), new(6, 14), new(14, 14), new(14, 2), new(18, 2), new(18, 18), new(2, 18)];

        new PicturePainter(picture).FillPolygon(letterU, red);

        Assert.Equal(255, picture.GetPixel(3, 5).A);
        Assert.Equal(255, picture.GetPixel(16, 5).A);
        Assert.Equal(255, picture.GetPixel(10, 16).A);
        Assert.Equal(0, picture.GetPixel(10, 5).A);
        // Two arms of 4 by 12 and a base of 16 by 4 make 160 pixels. All edges lie on whole
        // pixels, hence the tight tolerance.
        Assert.Equal((4 * 12 * 2) + (16 * 4), Coverage(picture), 0.01f);
    }

    [Fact]
    public void FillStar_CentreFilledAndGapsBetweenPointsEmpty()
    {
        var picture = new Picture("p", 64, 64);

        // Rotation 0 puts the first point straight up, towards smaller y, so (32, 10) lies within
        // it.
        new PicturePainter(picture).FillStar(new Vector2(32, 32), 30, 10, 5, 0f, red);

        Assert.Equal(255, picture.GetPixel(32, 32).A);
        Assert.Equal(255, picture.GetPixel(32, 10).A);
        // Halfway between the top point and the next one, outside the inner radius.
        var gap = new Vector2(32, 32) + (25 * new Vector2(MathF.Cos(-MathF.PI / 2 + MathF.PI / 5), MathF.Sin(-MathF.PI / 2 + MathF.PI / 5)));
        // The direction is 36 degrees from the top point, where the outline dips to the inner
        // radius of 10. At distance 25 the probe is about (46.7, 11.8), well outside the star.
        Assert.Equal(0, picture.GetPixel((int)gap.X, (int)gap.Y).A);
    }

    /// <summary>
    /// Both squares cover (9, 9) with the same winding, so its winding number is 2. NonZero fills
    /// it, while EvenOdd leaves it empty because 2 is even. The other two probes lie in one square
    /// each and are filled under both rules.
    /// </summary>
    [Theory]
    [InlineData(FillRule.NonZero, 255)]
    [InlineData(FillRule.EvenOdd, 0)]
    public void FillPath_OverlapOfSameWindingContours_FollowsRule(FillRule rule, int overlapAlpha)
    {
        var picture = new Picture("p", 20, 20);

        new PicturePainter(picture).FillPath([Outline.Rect(0, 0, 12, 12), Outline.Rect(6, 6, 12, 12)], red, rule);

        Assert.Equal(overlapAlpha, picture.GetPixel(9, 9).A);
        Assert.Equal(255, picture.GetPixel(2, 2).A);
        Assert.Equal(255, picture.GetPixel(16, 16).A);
    }

    [Fact]
    public void Ring_LeavesTheHoleEmpty()
    {
        var picture = new Picture("p", 40, 40);

        new PicturePainter(picture).Ring(new Vector2(20, 20), 16, 10, red);

        Assert.Equal(0, picture.GetPixel(20, 20).A);
        // The centre of this pixel is about 12.5 above the ring's centre, between the radii 10 and
        // 16.
        Assert.Equal(255, picture.GetPixel(20, 7).A);
        var expected = MathF.PI * ((16 * 16) - (10 * 10));
        Assert.InRange(Coverage(picture), expected * 0.98f, expected * 1.02f);
    }

    /// <summary>
    /// Source-over with colour not premultiplied by alpha. In the last row the alpha is 128 + 128 *
    /// 127 / 255, about 191, and red is 255 * 128 / 191.75, about 170. In the middle row the
    /// destination is transparent, so red stays at 255 and only alpha is halved.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 255, 255, 128, 0, 127, 255)]
    [InlineData(0, 0, 0, 0, 255, 0, 0, 128)]
    [InlineData(0, 0, 255, 128, 170, 0, 85, 191)]
    public void FillRect_HalfAlphaOverDestination_BlendsSourceOver(int dr, int dg, int db, int da, int r, int g, int b, int a)
    {
        var picture = new Picture("p", 4, 4);
        var painter = new PicturePainter(picture);
        painter.Clear(new Color32((byte)dr, (byte)dg, (byte)db, (byte)da));

        painter.FillRect(0, 0, 4, 4, red.WithAlpha(128));

        var p = picture.GetPixel(1, 1);
        Assert.InRange(p.R, r - 1, r + 1);
        Assert.InRange(p.G, g - 1, g + 1);
        Assert.InRange(p.B, b - 1, b + 1);
        Assert.InRange(p.A, a - 1, a + 1);
    }

    [Fact]
    public void EraseMode_RemovesAlphaByCoverage()
    {
        var picture = new Picture("p", 8, 8);
        var painter = new PicturePainter(picture);
        painter.Clear(blue);

        // Set after Clear, so the opaque blue background is laid down in the default mode.
        painter.Mode = PaintMode.Erase;
        painter.FillRect(0, 0, 4, 8, Color32.White);
        painter.FillRect(4, 0, 4, 8, Color32.White.WithAlpha(64));

        Assert.Equal(0, picture.GetPixel(1, 1).A);
        // Erasing with alpha 64 leaves 255 - 64 = 191. Blue stays at 255 because erasing lowers
        // alpha and does not fade the colour.
        Assert.InRange(picture.GetPixel(6, 1).A, 190, 192);
        Assert.Equal(255, picture.GetPixel(6, 1).B);
    }

    /// <summary>
    /// Segments and joins overlap at the corners. Blending them one by one would raise alpha there
    /// from 100 to about 161, so the whole stroke must be merged into one coverage before painting.
    /// The last probe shows that the open path is not filled.
    /// </summary>
    [Fact]
    public void Polyline_TranslucentStroke_PaintsJoinsOnlyOnce()
    {
        var picture = new Picture("p", 40, 40);

        new PicturePainter(picture).Polyline([new(5, 5), new(35, 5), new(35, 35), new(5, 35)], 4f, red.WithAlpha(100));

        Assert.Equal(100, picture.GetPixel(35, 5).A);
        Assert.Equal(100, picture.GetPixel(35, 35).A);
        Assert.Equal(100, picture.GetPixel(20, 5).A);
        Assert.Equal(0, picture.GetPixel(20, 20).A);
    }

    [Theory]
    [InlineData(6f, 2f)]
    [InlineData(15f, 4f)]
    [InlineData(30f, 1.5f)]
    public void StrokePolygon_SmoothOutline_CoversTheRingAroundIt(float radius, float thickness)
    {
        var picture = new Picture("p", 80, 80);

        new PicturePainter(picture).StrokePolygon(Outline.Circle(new Vector2(40, 40), radius), thickness, red.WithAlpha(128));

        // The stroke is centred on the outline, half its thickness on each side. Coverage sums
        // alpha, so the ring's area is scaled by 128 / 255.
        var outer = radius + (thickness / 2f);
        var inner = radius - (thickness / 2f);
        var expected = MathF.PI * ((outer * outer) - (inner * inner)) * 128f / 255f;
        Assert.InRange(Coverage(picture), expected * 0.97f, expected * 1.03f);
        Assert.Equal(0, picture.GetPixel(40, 40).A);
        // Two layers of alpha 128 would reach about 192, so 129 leaves room for rounding but not
        // for a second coat.
        Assert.True(picture.Pixels.Max(c => c.A) <= 129, "overlapping stroke pieces were painted twice");
    }

    [Fact]
    public void DrawPicture_BlendsSourceAtOffsetAndClips()
    {
        var layer = new Picture("layer", 4, 4);
        new PicturePainter(layer).FillRect(0, 0, 4, 4, red.WithAlpha(128));
        var picture = new Picture("p", 6, 6);
        var painter = new PicturePainter(picture);
        painter.Clear(blue);

        // The layer lands on x 4 to 7 and y -2 to 1, so only its part at x 4 to 5, y 0 to 1 is
        // visible. The last two probes sit directly left of and below that part.
        painter.DrawPicture(layer, 4, -2);

        Assert.InRange(picture.GetPixel(4, 0).R, 127, 129);
        Assert.InRange(picture.GetPixel(5, 1).B, 126, 128);
        Assert.Equal(blue, picture.GetPixel(3, 0));
        Assert.Equal(blue, picture.GetPixel(4, 2));
    }

    [Fact]
    public void Line_RoundCapsExtendPastEndpoints()
    {
        var round = new Picture("r", 40, 20);
        var square = new Picture("s", 40, 20);

        new PicturePainter(round).Line(new(10, 10), new(30, 10), 6f, red);
        new PicturePainter(square).Line(new(10, 10), new(30, 10), 6f, red, roundCaps: false);

        // This pixel is centred 1.5 before the line's start, within the cap radius of 3. Round
        // caps are the default.
        Assert.Equal(255, round.GetPixel(8, 10).A);
        Assert.Equal(0, square.GetPixel(8, 10).A);
        Assert.Equal(20 * 6, Coverage(square), 0.5f);
        // The two half-circle caps together add one circle of radius 3, about 28.3 pixels, to the
        // 120 of the body. The 2 percent tolerance applies to the caps alone.
        Assert.InRange(Coverage(round), (20 * 6) + (MathF.PI * 9 * 0.98f), (20 * 6) + (MathF.PI * 9 * 1.02f));
    }

    /// <summary>
    /// Each entry pairs a label, which also names the picture, with a drawing that leaves the 16 by
    /// 16 picture partly or wholly.
    /// </summary>
    public static TheoryData<string, Action<PicturePainter>> OversizedShapes => new()
    {
        { "rect past every border", p => p.FillRect(-50, -50, 500, 500, red) },
        { "circle off the right", p => p.FillCircle(new Vector2(30, 8), 20, red) },
        { "polygon far outside", p => p.FillPolygon([new(-1e6f, -1e6f), new(1e6f, 5), new(5, 1e6f)], red) },
        { "line across", p => p.Line(new(-100, 8), new(200, 8), 6, red) },
        { "entirely off picture", p => p.FillCircle(new Vector2(-100, -100), 10, red) },
        { "noise past border", p => p.Noise(-10, -10, 100, 100, red, 0.5f, 1) },
        { "gradient past border", p => p.VerticalGradient(-5, -5, 40, 40, red, blue) },
    };

    [Theory]
    [MemberData(nameof(OversizedShapes))]
    public void Shapes_CrossingBorders_AreClippedWithoutThrowing(string name, Action<PicturePainter> draw)
    {
        var picture = new Picture(name, 16, 16);

        // Record.Exception returns null when nothing is thrown. Pixel results are not checked
        // here.
        var error = Record.Exception(() => draw(new PicturePainter(picture)));

        Assert.Null(error);
    }

    [Fact]
    public void FillRect_PastBorders_FillsWholePicture()
    {
        var picture = new Picture("p", 16, 16);

        new PicturePainter(picture).FillRect(-50, -50, 500, 500, red);

        Assert.All(picture.Pixels, p => Assert.Equal(red, p));
    }

    [Fact]
    public void SetClip_KeepsPaintInsideTheClip()
    {
        var picture = new Picture("p", 16, 16);
        var painter = new PicturePainter(picture);

        painter.SetClip(4, 4, 8, 8);
        painter.FillCircle(new Vector2(8, 8), 20, red);

        // The circle reaches past every corner of the picture, so the 8 by 8 clip alone decides
        // the area. Pixel (11, 11) is the last one inside, which shows that the arguments are a
        // position and a size.
        Assert.Equal(64f, Coverage(picture), 0.01f);
        Assert.Equal(0, picture.GetPixel(3, 8).A);
        Assert.Equal(255, picture.GetPixel(11, 11).A);
    }

    /// <summary>
    /// Matrix3x2 products apply the left factor first, so shapes are scaled and then moved. The 3
    /// by 2 rect becomes x 4 to 10 and y 2 to 6, 24 pixels. The reverse order would start it at (8,
    /// 4).
    /// </summary>
    [Fact]
    public void Transform_ScalesAndMovesShapes()
    {
        var picture = new Picture("p", 16, 16);
        var painter = new PicturePainter(picture)
        {
            Transform = Matrix3x2.CreateScale(2f) * Matrix3x2.CreateTranslation(4, 2),
        };

        painter.FillRect(0, 0, 3, 2, red);

        Assert.Equal(24f, Coverage(picture), 0.01f);
        Assert.Equal(255, picture.GetPixel(4, 2).A);
        Assert.Equal(255, picture.GetPixel(9, 5).A);
        Assert.Equal(0, picture.GetPixel(10, 5).A);
    }

    [Fact]
    public void VerticalGradient_RunsFromTopColourToBottomColour()
    {
        var picture = new Picture("p", 4, 64);

        new PicturePainter(picture).VerticalGradient(0, 0, 4, 64, Color32.Black, Color32.White);

        // One row is a step of about 255 / 64 = 4 levels, so the end rows may be off by roughly a
        // row and a half.
        Assert.InRange(picture.GetPixel(2, 0).R, 0, 6);
        Assert.InRange(picture.GetPixel(2, 63).R, 249, 255);
        for (var y = 1; y < 64; y++)
        {
            Assert.True(picture.GetPixel(1, y).R >= picture.GetPixel(1, y - 1).R);
        }
    }

    [Fact]
    public void HorizontalGradient_RunsFromLeftColourToRightColour()
    {
        var picture = new Picture("p", 64, 2);

        new PicturePainter(picture).HorizontalGradient(0, 0, 64, 2, red, blue);

        Assert.True(picture.GetPixel(0, 0).R > 245 && picture.GetPixel(0, 0).B < 10);
        Assert.True(picture.GetPixel(63, 0).B > 245 && picture.GetPixel(63, 0).R < 10);
    }

    [Fact]
    public void RadialGradient_IsInnerColourAtCentreAndOuterBeyondRadius()
    {
        var picture = new Picture("p", 41, 41);

        // The centre 20.5 is the middle of pixel 20. Pixel (28, 20) is 8 away, so it is 8 / 15 of
        // the way to black, about 119. The corner is some 28 away, past the radius, and takes the
        // outer colour.
        new PicturePainter(picture).RadialGradient(0, 0, 41, 41, new Vector2(20.5f, 20.5f), 15f, Color32.White, Color32.Black);

        Assert.True(picture.GetPixel(20, 20).R > 240);
        Assert.Equal(0, picture.GetPixel(0, 0).R);
        Assert.InRange(picture.GetPixel(28, 20).R, 100, 155);
    }

    [Fact]
    public void LinearBrush_FadeToTransparent_DoesNotDarkenTheColour()
    {
        var picture = new Picture("p", 64, 1);
        var brush = Brush.Linear(new(0, 0), new(64, 0), Color32.White, Color32.Clear);

        new PicturePainter(picture).FillRect(0, 0, 64, 1, brush);

        // Halfway along, alpha is near 125 but red must still be 255. Interpolating red on its own
        // towards a zero channel would give about 127 and a grey fringe.
        var middle = picture.GetPixel(32, 0);
        Assert.Equal(255, middle.R);
        Assert.InRange(middle.A, 115, 140);
    }

    [Fact]
    public void Noise_IsRepeatableForASeedAndHonoursDensity()
    {
        static Color32[] Draw(int seed, float density)
        {
            var picture = new Picture("p", 64, 64);
            new PicturePainter(picture).Noise(0, 0, 64, 64, Color32.White, density, seed);
            return picture.Pixels;
        }

        Assert.Equal(Draw(7, 0.3f), Draw(7, 0.3f));
        Assert.NotEqual(Draw(7, 0.3f), Draw(8, 0.3f));
        Assert.All(Draw(7, 0f), p => Assert.Equal(0, p.A));
        // Density is the share of pixels hit: 0.3 of 4096 is about 1229, and 1024 to 1433 pass.
        // The seed is fixed, so the count does not vary between runs.
        var hit = Draw(7, 0.3f).Count(p => p.A > 0) / 4096f;
        Assert.InRange(hit, 0.25f, 0.35f);
    }

    [Fact]
    public void Painting_BumpsPictureVersion()
    {
        var picture = new Picture("p", 8, 8);
        var before = picture.Version;

        new PicturePainter(picture).FillCircle(new Vector2(4, 4), 3, red);

        // Asks for an increase, not an exact step, so a shape may bump the version more than once.
        Assert.True(picture.Version > before);
    }

    /// <summary>
    /// Sums alpha as a fraction, so the result is in whole pixels and a half-covered pixel counts
    /// 0.5. It equals a shape's area only for an opaque colour on a picture that started
    /// transparent.
    /// </summary>
    private static float Coverage(Picture picture) => picture.Pixels.Sum(p => p.A / 255f);
}
