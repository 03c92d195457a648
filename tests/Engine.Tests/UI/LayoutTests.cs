/*
 * Checks how UI elements become rectangles on screen, and in which order and opacity they are
 * drawn. Most tests build a small tree with UiRig, run a layout pass, and then read ScreenRect,
 * Scale or EffectiveOpacity, which hold results of that pass. Offsets, sizes and margins are given
 * in reference units and multiplied by the canvas scale, while expected rectangles are in window
 * pixels with y growing downwards. Expected numbers are written out by hand, so a change to the
 * layout rules means working them out again.
 */
using System.Numerics;
using Ironvale.Engine.UI;

namespace Ironvale.Engine.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720, so that both dimensions fit. For
    /// 1024 x 768 these are 0.8 and about 1.07, giving 0.8; for 2560 x 1080 they are 2 and 1.5,
    /// giving 1.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(2560, 1080, 1.5f)]
    [InlineData(1024, 768, 0.8f)]
    [InlineData(3840, 2160, 3f)]
    [InlineData(1280, 1024, 1f)]
    public void ScaleFor_FitsTheReferenceSizeInsideTheWindow(float width, float height, float scale)
    {
        Assert.Equal(scale, Canvas.ScaleFor(new Vector2(width, height)), 5);
    }

    /// <summary>
    /// Each row lists window size, lower and upper anchor, pivot, offset, size and the expected
    /// rectangle. In the last row the scale is 1.5, the anchor point is 960, 540, and the offset
    /// moves it to 945. The pivot is at the right edge of a 150 wide element, so its left side is
    /// at 795.
    /// </summary>
    [Theory]
    // centred, fixed size
    [InlineData(1280, 720, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 590, 335, 100, 50)]
    [InlineData(1920, 1080, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 885, 502.5f, 150, 75)]
    [InlineData(2560, 1080, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 1205, 502.5f, 150, 75)]
    // top-left corner with an offset
    [InlineData(1280, 720, 0, 0, 0, 0, 0, 0, 20, 30, 100, 50, 20, 30, 100, 50)]
    [InlineData(1920, 1080, 0, 0, 0, 0, 0, 0, 20, 30, 100, 50, 30, 45, 150, 75)]
    [InlineData(2560, 1080, 0, 0, 0, 0, 0, 0, 20, 30, 100, 50, 30, 45, 150, 75)]
    // bottom-right corner, pulled in by the offset
    [InlineData(1280, 720, 1, 1, 1, 1, 1, 1, -10, -10, 200, 40, 1070, 670, 200, 40)]
    [InlineData(1920, 1080, 1, 1, 1, 1, 1, 1, -10, -10, 200, 40, 1605, 1005, 300, 60)]
    [InlineData(2560, 1080, 1, 1, 1, 1, 1, 1, -10, -10, 200, 40, 2245, 1005, 300, 60)]
    // top band stretched across, 20 px margins at the sides
    [InlineData(1280, 720, 0, 0, 1, 0, 0.5f, 0, 0, 10, -40, 60, 20, 10, 1240, 60)]
    [InlineData(2560, 1080, 0, 0, 1, 0, 0.5f, 0, 0, 10, -40, 60, 30, 15, 2500, 90)]
    // centre anchor with the pivot at the element's right edge
    [InlineData(1920, 1080, 0.5f, 0.5f, 0.5f, 0.5f, 1, 0.5f, -10, 0, 100, 100, 795, 465, 150, 150)]
    public void Layout_PlacesTheElementFromAnchorsPivotOffsetAndSize(
        float width, float height,
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float offsetX, float offsetY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        using var rig = new UiRig(width, height);
        // The size and centred placement given here are only placeholders; the lines below replace
        // them all.
        var panel = rig.AddCentered<Panel>("panel", Vector2.One);
        panel.AnchorMin = new Vector2(minX, minY);
        panel.AnchorMax = new Vector2(maxX, maxY);
        panel.Pivot = new Vector2(pivotX, pivotY);
        panel.Offset = new Vector2(offsetX, offsetY);
        // Size is added to the span between the anchors, so a stretched element can have a
        // negative one. In the 2560 wide band, -40 x 1.5 = -60 leaves a width of 2500, and
        // centring it gives x = 30.
        panel.Size = new Vector2(sizeX, sizeY);

        rig.Layout();

        AssertRect(new Rect(x, y, w, h), panel.ScreenRect);
        Assert.Equal(Canvas.ScaleFor(new Vector2(width, height)), panel.Scale, 5);
    }

    [Theory]
    [InlineData(1280, 720, 10, 20, 1240, 660)]
    [InlineData(1920, 1080, 15, 30, 1860, 990)]
    [InlineData(2560, 1080, 15, 30, 2500, 990)]
    public void Stretch_KeepsScaledMarginsOnEachSide(float width, float height, float x, float y, float w, float h)
    {
        using var rig = new UiRig(width, height);
        var panel = rig.AddCentered<Panel>("panel", Vector2.One);
        // Margins scale as well: at 1920 x 1080 the left and right ones take (10 + 30) x 1.5 = 60,
        // leaving 1860, and the top and bottom ones take 90, leaving 990.
        panel.Stretch(left: 10, top: 20, right: 30, bottom: 40);

        rig.Layout();

        AssertRect(new Rect(x, y, w, h), panel.ScreenRect);
    }

    [Fact]
    public void Layout_OfAChild_IsRelativeToItsParentsRect()
    {
        using var rig = new UiRig(1920, 1080);
        var window = rig.Add<Panel>("window", null, new Vector2(0, 0), new Vector2(100, 100), new Vector2(400, 300));
        // The anchor passed to Add also acts as the pivot, so the button hangs inwards from the
        // window's top-right corner.
        var close = rig.Add<Button>("close", window.Owner, new Vector2(1, 0), new Vector2(-5, 5), new Vector2(40, 40));
        var body = rig.AddCentered<Panel>("body", Vector2.One, window.Owner);
        body.Stretch(10, 50, 10, 10);

        rig.Layout();

        AssertRect(new Rect(150, 150, 600, 450), window.ScreenRect);
        // The window's right edge is 150 + 600 = 750; from it come off the scaled offset of 7.5
        // and the button's own width of 60.
        AssertRect(new Rect(750 - 7.5f - 60, 150 + 7.5f, 60, 60), close.ScreenRect);
        // Margins are taken from the parent's rectangle, not the screen: x is 150 + 15, y is 150 +
        // 75, and the size is 600 - 30 by 450 - 90.
        AssertRect(new Rect(165, 225, 570, 360), body.ScreenRect);
    }

    [Fact]
    public void Layout_FollowsAWindowResize()
    {
        using var rig = new UiRig();
        var panel = rig.Add<Panel>("corner", null, new Vector2(1, 1), Vector2.Zero, new Vector2(100, 100));
        rig.Layout();
        AssertRect(new Rect(1180, 620, 100, 100), panel.ScreenRect);

        // Only the reported window size changes, not the element. The next pass works out scale 2,
        // so the panel doubles to 200 and ends at 2560, 1440 again.
        rig.Host.Input.WindowSize = new Vector2(2560, 1440);
        rig.Layout();

        AssertRect(new Rect(2360, 1240, 200, 200), panel.ScreenRect);
    }

    [Fact]
    public void ObjectScale_GrowsTheRectAroundItsCentre()
    {
        using var rig = new UiRig();
        var flag = rig.AddCentered<Image>("flag", new Vector2(100, 60));
        // The object's own scale applies around the centre at 640, 360: 100 x 60 becomes 120 x 72,
        // so the left side moves out by 10 and the top by 6.
        flag.Owner.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1.2f);

        rig.Layout();

        AssertRect(new Rect(580, 324, 120, 72), flag.ScreenRect);
    }

    [Fact]
    public void Layout_SkipsHiddenObjectsAndDisabledElements()
    {
        using var rig = new UiRig();
        var shown = rig.AddCentered<Panel>("shown", new Vector2(10, 10));
        var hidden = rig.AddCentered<Panel>("hidden", new Vector2(10, 10));
        var off = rig.AddCentered<Panel>("off", new Vector2(10, 10));
        // Two separate ways to leave the layout: switching off the whole object, or only its
        // element.
        hidden.Owner.SetActive(false);
        off.Enabled = false;

        var order = rig.World.Ui.Layout(new Vector2(1280, 720));

        // The returned list includes the canvas itself, ahead of its children.
        Assert.Equal([rig.Canvas, shown], order);
    }

    [Fact]
    public void Layout_DrawsCanvasesBySortOrderAndChildrenAfterParents()
    {
        using var rig = new UiRig();
        var back = rig.AddCentered<Panel>("back", new Vector2(10, 10));
        var label = rig.AddCentered<Text>("label", new Vector2(10, 10), back.Owner);
        var overlayObject = rig.World.CreateObject("overlay");
        // Created last but with a lower sort order, so it must come first; creation order alone
        // would put it at the end.
        var overlay = overlayObject.Add<Canvas>(c => c.SortOrder = -1);

        var order = rig.World.Ui.Layout(new Vector2(1280, 720));

        Assert.Equal<UiElement>([overlay, rig.Canvas, back, label], order);
    }

    [Fact]
    public void Opacity_MultipliesDownTheTree()
    {
        using var rig = new UiRig();
        var outer = rig.AddCentered<Panel>("outer", new Vector2(10, 10), configure: p => p.Opacity = 0.5f);
        // Opacity keeps the element's own 0.5, while EffectiveOpacity multiplies it by the
        // parent's: 0.5 x 0.5 = 0.25.
        var inner = rig.AddCentered<Panel>("inner", new Vector2(10, 10), outer.Owner, p => p.Opacity = 0.5f);

        rig.Layout();

        Assert.Equal(0.5f, outer.EffectiveOpacity, 5);
        Assert.Equal(0.25f, inner.EffectiveOpacity, 5);
    }

    /// <summary>
    /// Aspect is width divided by height. In a 200 x 100 box, aspect 1 is limited by height: width
    /// 100, with 50 left free on each side. Aspect 4 is limited by width: height 200 / 4 = 50, with
    /// 25 free above and below.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 2f, 0, 0, 200, 100)]
    [InlineData(200, 100, 1f, 50, 0, 100, 100)]
    [InlineData(200, 100, 0.5f, 75, 0, 50, 100)]
    [InlineData(200, 100, 4f, 0, 25, 200, 50)]
    [InlineData(100, 200, 1f, 0, 50, 100, 100)]
    public void ImageFit_KeepsThePictureAspectCentred(float w, float h, float aspect, float x, float y, float fw, float fh)
    {
        AssertRect(new Rect(x, y, fw, fh), Image.Fit(new Rect(0, 0, w, h), aspect));
    }

    internal static void AssertRect(Rect expected, Rect actual)
    {
        // A hundredth of a pixel absorbs float rounding in scaled sums and still catches any
        // visible shift.
        const float tolerance = 0.01f;
        var close = MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance
                    && MathF.Abs(expected.Width - actual.Width) < tolerance && MathF.Abs(expected.Height - actual.Height) < tolerance;
        // One check over all four numbers, so a failure message shows both whole rectangles and
        // not just the first differing side.
        Assert.True(close, $"expected {expected}, got {actual}");
    }
}
