/*
 * Checks how a Text control shrinks its font to fit its box, how text-change listeners come and
 * go, and how an InputField takes a paste. The fitting tests lay out a label through UiRig, then
 * call Draw directly with a SizeRecorder to see which size was chosen. Overflows is asked with the
 * rig's own painter, which measures the same way. The paste tests send Control and V as simulated
 * input, after a click has focused the field where one is needed.
 */
using System.Numerics;
using Ironvale.Engine.Input;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;

namespace Ironvale.Engine.Tests.UI;

public sealed class TextFitTests
{
    /// <summary>Measures as the headless painter does and remembers the size of every drawn line.</summary>
    private sealed class SizeRecorder : IUiPainter
    {
        /// <summary>
        /// Measuring is passed on to this painter, so shrinking works with real headless widths
        /// while drawing only fills the list.
        /// </summary>
        private readonly MeasuringPainter measure = new(new Vector2(1280, 720));
        public List<(string Text, float Size)> Drawn { get; } = [];
        public Vector2 ScreenSize => measure.ScreenSize;
        public void FillRect(Rect rect, Color32 color, float cornerRadius = 0f) { }
        public void FillGradient(Rect rect, Color32 top, Color32 bottom) { }
        public void StrokeRect(Rect rect, Color32 color, float thickness, float cornerRadius = 0f) { }
        public void FillCircle(Vector2 center, float radius, Color32 color) { }
        public void Line(Vector2 from, Vector2 to, float thickness, Color32 color) { }
        public void DrawPicture(Picture picture, Rect dest, Rect source, Color32 tint) { }
        public void DrawPictureRadial(Picture picture, Rect dest, float fill, Color32 tint) { }
        public Vector2 MeasureText(string text, float size) => measure.MeasureText(text, size);
        public void DrawText(string text, Vector2 position, float size, Color32 color) => Drawn.Add((text, size));
        public void PushClip(Rect rect) { }
        public void PopClip() { }
    }

    /// <summary>
    /// The properties are set before the frame that computes the layout, so the caller can draw
    /// straight away with the box in place.
    /// </summary>
    private static Text Label(UiRig rig, string value, Vector2 box, float size = 20, bool wrap = false)
    {
        var text = rig.AddCentered<Text>("label", box, configure: t =>
        {
            t.Value = value;
            t.FontSize = size;
            t.Wrap = wrap;
        });
        rig.Layout();
        return text;
    }

    // The headless painter gives each character 0.55 of the size: 10 characters at 20 are 110 wide.
    public static TheoryData<string, float, float, bool> Lines() => new()
    {
        // text, box width, drawn size, overflows even when shrunk
        { "ABCDEFGHIJ", 200, 20, false },
        { "ABCDEFGHIJ", 110, 20, false },
        { "ABCDEFGHIJ", 100, 18, false },
        { "ABCDEFGHIJ", 72, 13, false },
        { "ABCDEFGHIJ", 50, 12, true },
    };

    /// <summary>
    /// Ten characters are 5.5 wide per unit of size. A box of 100 allows 18.18, drawn as 18 (99
    /// wide); 72 allows 13.09, drawn as 13 (71.5 wide). A box of 50 would need 9.09, but shrinking
    /// stops at 12, so the line stays 66 wide and overflows.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lines))]
    public void ALineTooWideForItsBox_IsDrawnSmaller_DownToTheFloor(string value, float width, float drawn, bool overflows)
    {
        using var rig = new UiRig();
        var text = Label(rig, value, new Vector2(width, 40));
        var painter = new SizeRecorder();

        text.Draw(painter);

        Assert.Equal(drawn, painter.Drawn.Single().Size, 2);
        // The floor row is let through because 66 cannot fit into 50; the half pixel absorbs
        // rounding in the others.
        Assert.True(painter.MeasureText(value, drawn).X <= width + 0.5f || overflows);
        Assert.Equal(overflows, text.Overflows(rig.Host.Painter));
    }

    [Fact]
    public void AWrappedBlock_ShrinksUntilItsLinesFitTheBoxHeight()
    {
        using var rig = new UiRig();
        // Four words of 5 characters: at 20 each word is 55 wide, one per line, 4 lines of 24 = 96 high.
        var text = Label(rig, "AAAAA BBBBB CCCCC DDDDD", new Vector2(120, 60), wrap: true);
        var painter = new SizeRecorder();

        text.Draw(painter);

        var size = painter.Drawn[0].Size;
        Assert.True(size < 20);
        // Shrinking can also reduce the number of lines, so the drawn ones are counted. At 19, two
        // words and their space are 11 × 0.55 × 19 = 114.95 wide and share a line, giving 2 × 19 ×
        // 1.2 = 45.6 in height.
        Assert.True(painter.Drawn.Count * size * 1.2f <= 60.5f);
        Assert.False(text.Overflows(rig.Host.Painter));
    }

    [Fact]
    public void ATextThatMayNotShrink_KeepsItsSize_AndIsReportedAsOverflowing()
    {
        using var rig = new UiRig();
        var text = Label(rig, "ABCDEFGHIJ", new Vector2(80, 40));
        // Size 14 would fit at 77 wide, so only this flag keeps the text at 20 and 110 wide.
        text.ShrinkToFit = false;
        var painter = new SizeRecorder();

        text.Draw(painter);

        Assert.Equal(20, painter.Drawn.Single().Size);
        Assert.True(text.Overflows(rig.Host.Painter));
    }

    [Fact]
    public void TextsChanged_ReachesEveryListener_UntilItLeaves()
    {
        using var rig = new UiRig();
        var heard = 0;
        void Listener() => heard++;
        rig.World.Ui.TextsChanged += Listener;
        rig.World.Ui.NotifyTextsChanged();
        // This conversion makes a new delegate, but with the same target and method, so it equals
        // the added one and removes it.
        rig.World.Ui.TextsChanged -= Listener;
        rig.World.Ui.NotifyTextsChanged();
        Assert.Equal(1, heard);
    }
}

public sealed class PasteTests
{
    /// <summary>
    /// The caller must dispose the returned rig. A limit of 0 means no limit. Focus is asserted
    /// here so that a missed click fails at once instead of showing up later as a wrong paste.
    /// </summary>
    private static (UiRig Rig, InputField Field, List<string> Pasted) FocusedField(int limit = 0)
    {
        var rig = new UiRig();
        var field = rig.AddCentered<InputField>("field", new Vector2(300, 50), configure: f => f.CharacterLimit = limit);
        var pasted = new List<string>();
        field.AddPasteListener(pasted.Add);
        rig.Layout();
        rig.Host.Click("field");
        Assert.True(field.IsFocused);
        return (rig, field, pasted);
    }

    private static void CtrlV(UiRig rig, Key control = Key.LeftControl)
    {
        rig.Host.Input.Press(control);
        rig.Host.Tap(Key.V);
        rig.Host.Input.Release(control);
        rig.Host.Step();
    }

    public static TheoryData<string, string, string, int, string> Pastes() => new()
    {
        // typed first, on the clipboard, what the field then holds, its limit, why
        { "Ab", "cd", "Abcd", 0, "added at the end" },
        { "", "Line\nTwo\t!", "LineTwo!", 0, "control characters dropped" },
        { "12345", "6789ABCDEF", "12345678", 8, "cut at the limit" },
        { "Ab", "", "Ab", 0, "an empty clipboard changes nothing" },
    };

    [Theory]
    [MemberData(nameof(Pastes))]
    public void CtrlV_PastesTheClipboardIntoTheFocusedField(string typed, string clipboard, string expected, int limit, string why)
    {
        _ = why;
        var (rig, field, pasted) = FocusedField(limit);
        using var owned = rig;
        rig.Host.Input.Type(typed);
        // The typed text gets its own frame first, so the clipboard text lands behind it.
        rig.Host.Step();
        rig.Host.Input.Clipboard = clipboard;

        CtrlV(rig);

        Assert.Equal(expected, field.Value);
        // Listeners hear the raw clipboard, not what the field kept: with "12345" typed and a
        // limit of 8 the field takes only "678", yet the listener gets "6789ABCDEF". An empty
        // clipboard calls no listener.
        Assert.Equal(clipboard.Length == 0 ? [] : [clipboard], pasted);
    }

    [Theory]
    [InlineData(Key.RightControl)]
    [InlineData(Key.LeftControl)]
    public void EitherControlKey_Pastes_ButVAloneDoesNot(Key control)
    {
        var (rig, field, _) = FocusedField();
        using var owned = rig;
        rig.Host.Input.Clipboard = "Ace";

        rig.Host.Tap(Key.V);
        Assert.Equal("", field.Value);
        CtrlV(rig, control);
        Assert.Equal("Ace", field.Value);
    }

    [Fact]
    public void APaste_WithNoFieldFocused_GoesNowhere()
    {
        using var rig = new UiRig();
        var field = rig.AddCentered<InputField>("field", new Vector2(300, 50));
        rig.Layout();
        rig.Host.Input.Clipboard = "Ace";

        CtrlV(rig);

        Assert.Equal("", field.Value);
    }
}
