/*
 * Drives UI focus with arrow keys, D-pad and left stick, and checks which control ends up focused,
 * what gets clicked and what is drawn. Tests build a grid of buttons, a slider rig or a bare
 * UiRig, lay it out, feed simulated input through the rig's Host, let frames run, and then read
 * Navigation.Focused, the recorded clicks or the slider's value. The drawing tests pass Ui.Draw a
 * painter that records strokes and fills instead of showing them. Expected names and values follow
 * from the button positions and the slider's range, so changing either changes the results. A test
 * owns its rig and disposes it at the end.
 */
using System.Numerics;
using Ironvale.Engine.Input;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;

namespace Ironvale.Engine.Tests.UI;

public sealed class NavigationTests
{
    // Rows sit unevenly (-120, 0, +140) so "nearest" never ties between the row above and the row below.
    private static readonly float[] rowY = [-120, 0, 140];
    /// <summary>
    /// Columns are 200 apart while the rows are at most 140 apart, so with the centre button out of
    /// play the nearest one to the centre is above it (120), then below (140), then to the sides
    /// (200).
    /// </summary>
    private static readonly float[] columnX = [-200, 0, 200];

    /// <summary>A 3×3 grid of buttons named "b{row}{column}" around the screen centre, each counting its clicks.</summary>
    private sealed class Grid : IDisposable
    {
        /// <summary>
        /// Positions are offsets from the screen centre with y growing downwards, so row 0 is the
        /// top row and b11 sits exactly in the middle. Rig, Buttons and Clicks have initialisers,
        /// which run before this body uses them.
        /// </summary>
        public Grid()
        {
            for (var r = 0; r < 3; r++)
            {
                for (var c = 0; c < 3; c++)
                {
                    // Declared inside the inner loop so that the listener below captures a
                    // separate name for its own button; a variable shared by the loops would make
                    // the buttons report the same name.
                    var name = $"b{r}{c}";
                    var b = Rig.Add<Button>(name, null, new Vector2(0.5f, 0.5f), new Vector2(columnX[c], rowY[r]), new Vector2(160, 80));
                    b.AddListener(() => Clicks.Add(name));
                    Buttons[name] = b;
                }
            }
            // Gives the buttons their screen rectangles before a test starts; navigation picks by
            // position, so it needs them.
            Rig.Layout();
        }

        public UiRig Rig { get; } = new();
        public Dictionary<string, Button> Buttons { get; } = [];
        public List<string> Clicks { get; } = [];
        public UiNavigation Nav => Rig.World.Ui.Navigation;
        /// <summary>
        /// Null when nothing has the focus, which lets a test compare names without checking for
        /// null first.
        /// </summary>
        public string? FocusedName => Nav.Focused?.Owner.Name;

        /// <summary>
        /// Runs one frame with the button down and one with it up, so that a second Pad call counts
        /// as a new press and not as the first one still being held.
        /// </summary>
        public void Pad(PadButton b)
        {
            Rig.Host.Input.Press(b);
            Rig.Host.Step();
            Rig.Host.Input.Release(b);
            Rig.Host.Step();
        }

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>Remembers the strokes and fills the UI asks for.</summary>
    private sealed class RecordingPainter(Vector2 size) : IUiPainter
    {
        public List<(Rect Rect, Color32 Color, float Thickness, float Radius)> Strokes { get; } = [];
        public List<(Rect Rect, Color32 Color)> Fills { get; } = [];
        public Vector2 ScreenSize => size;
        public void FillRect(Rect rect, Color32 color, float cornerRadius = 0f) => Fills.Add((rect, color));
        public void FillGradient(Rect rect, Color32 top, Color32 bottom) { }
        public void StrokeRect(Rect rect, Color32 color, float thickness, float cornerRadius = 0f) => Strokes.Add((rect, color, thickness, cornerRadius));
        public void FillCircle(Vector2 center, float radius, Color32 color) { }
        public void Line(Vector2 from, Vector2 to, float thickness, Color32 color) { }
        public void DrawPicture(Picture picture, Rect dest, Rect source, Color32 tint) { }
        public void DrawPictureRadial(Picture picture, Rect dest, float fill, Color32 tint) { }
        /// <summary>
        /// Makes up a text size without a font: half the text size per character, so four
        /// characters at size 20 measure 40 by 20.
        /// </summary>
        public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);
        public void DrawText(string text, Vector2 position, float size, Color32 color) { }
        public void PushClip(Rect rect) { }
        public void PopClip() { }
    }

    public static TheoryData<Key> Arrows => new() { Key.Up, Key.Down, Key.Left, Key.Right };

    public static TheoryData<PadButton> DPad => new() { PadButton.DPadUp, PadButton.DPadDown, PadButton.DPadLeft, PadButton.DPadRight };

    /// <summary>
    /// The first press only brings the focus in and does not also move it: Key.Up gives b11, not
    /// b01. It must not click either.
    /// </summary>
    [Theory]
    [MemberData(nameof(Arrows))]
    public void FirstArrow_FocusesTheCentreMostButton(Key key)
    {
        using var g = new Grid();
        Assert.Null(g.Nav.Focused);

        g.Rig.Host.Tap(key);

        Assert.Equal("b11", g.FocusedName);
        Assert.True(g.Buttons["b11"].HasNavigationFocus);
        Assert.Empty(g.Clicks);
    }

    [Theory]
    [MemberData(nameof(DPad))]
    public void FirstDPadPress_FocusesTheCentreMostButton(PadButton b)
    {
        using var g = new Grid();
        g.Pad(b);
        Assert.Equal("b11", g.FocusedName);
    }

    /// <summary>
    /// The "ok" button sits in the bottom right corner, far from the centre where b11 lies. It wins
    /// because its canvas has sort order 5, so canvas order is settled before distance.
    /// </summary>
    [Fact]
    public void FirstPress_PicksTheTopmostCanvasThatHasControls()
    {
        using var g = new Grid();
        var top = g.Rig.World.CreateObject("dialog").Add<Canvas>(c => c.SortOrder = 5);
        var ok = g.Rig.Add<Button>("ok", top.Owner, new Vector2(1, 1), new Vector2(-100, -60), new Vector2(120, 50));
        // A canvas above it with nothing to press does not count.
        g.Rig.World.CreateObject("hud").Add<Canvas>(c => c.SortOrder = 9);
        g.Rig.Layout();

        g.Rig.Host.Tap(Key.Down);

        Assert.Same(ok, g.Nav.Focused);
    }

    /// <summary>
    /// The last six cases press towards an edge that has no neighbour: the focus stays where it
    /// was, neither wrapping round to the far side nor being dropped.
    /// </summary>
    [Theory]
    [InlineData("b11", Key.Up, "b01")]
    [InlineData("b11", Key.Down, "b21")]
    [InlineData("b11", Key.Left, "b10")]
    [InlineData("b11", Key.Right, "b12")]
    [InlineData("b01", Key.Down, "b11")]
    [InlineData("b00", Key.Right, "b01")]
    [InlineData("b00", Key.Down, "b10")]
    [InlineData("b22", Key.Left, "b21")]
    [InlineData("b22", Key.Up, "b12")]
    [InlineData("b00", Key.Up, "b00")]
    [InlineData("b00", Key.Left, "b00")]
    [InlineData("b22", Key.Down, "b22")]
    [InlineData("b22", Key.Right, "b22")]
    [InlineData("b02", Key.Right, "b02")]
    [InlineData("b20", Key.Down, "b20")]
    public void Arrow_MovesToTheNeighbourInThatDirection(string from, Key key, string expected)
    {
        using var g = new Grid();
        // Focus answers whether the control accepted the focus. Asserting it here stops a refused
        // start from passing as a failed move later.
        Assert.True(g.Nav.Focus(g.Buttons[from]));

        g.Rig.Host.Tap(key);

        Assert.Equal(expected, g.FocusedName);
        Assert.Empty(g.Clicks);
    }

    [Theory]
    [InlineData(PadButton.DPadUp, "b01")]
    [InlineData(PadButton.DPadLeft, "b10")]
    public void DPad_MovesLikeTheArrows(PadButton b, string expected)
    {
        using var g = new Grid();
        g.Nav.Focus(g.Buttons["b11"]);
        g.Pad(b);
        Assert.Equal(expected, g.FocusedName);
    }

    /// <summary>
    /// From (-300, 0), "aside" is 150 across and 160 down, about 219 away, while "inline" is 400
    /// across and only 10 down. Plain distance would pick "aside", so the sideways offset has to
    /// weigh more than the distance along the pressed direction.
    /// </summary>
    [Fact]
    public void Moving_FromAButtonDiagonallyOff_PrefersTheOneInLineOverACloserOneToTheSide()
    {
        using var rig = new UiRig();
        var from = rig.Add<Button>("from", null, new Vector2(0.5f, 0.5f), new Vector2(-300, 0), new Vector2(100, 50));
        rig.Add<Button>("aside", null, new Vector2(0.5f, 0.5f), new Vector2(-150, 160), new Vector2(100, 50));
        var inLine = rig.Add<Button>("inline", null, new Vector2(0.5f, 0.5f), new Vector2(100, 10), new Vector2(100, 50));
        rig.Layout();
        rig.World.Ui.Navigation.Focus(from);

        rig.Host.Tap(Key.Right);

        Assert.Same(inLine, rig.World.Ui.Navigation.Focused);
    }

    /// <summary>
    /// Each case sets one of the two inputs and leaves the other null, so one body covers both the
    /// keyboard and the pad.
    /// </summary>
    [Theory]
    [InlineData(Key.Enter, null)]
    [InlineData(null, PadButton.A)]
    public void Submit_ClicksTheFocusedButtonOnceEvenWhenHeld(Key? key, PadButton? pad)
    {
        using var g = new Grid();
        // The first tap focuses b11 and the second moves to b12, so the click is checked on a
        // button that was reached by moving.
        g.Rig.Host.Tap(Key.Right);
        g.Rig.Host.Tap(Key.Right);
        Assert.Equal("b12", g.FocusedName);

        if (key is { } k)
            g.Rig.Host.Input.Press(k);
        if (pad is { } p)
            g.Rig.Host.Input.Press(p);
        // The input stays down for ten frames, yet one click is expected: submitting reacts to the
        // press, not to the held state.
        g.Rig.Host.Step(10);

        Assert.Equal(["b12"], g.Clicks);
        Assert.Equal("b12", g.FocusedName);
    }

    /// <summary>
    /// Enter and A are not direction presses, so they do not bring in a first focus the way an
    /// arrow does.
    /// </summary>
    [Fact]
    public void Submit_WithNothingFocused_ClicksNothing()
    {
        using var g = new Grid();
        g.Rig.Host.Tap(Key.Enter);
        g.Pad(PadButton.A);
        Assert.Empty(g.Clicks);
        Assert.Null(g.Nav.Focused);
    }

    public enum Unavailable { NotInteractable, Hidden, Disabled, Transparent, Covered }

    /// <summary>
    /// Takes one button out of play in the chosen way. The change shows in navigation after the
    /// next layout or frame, so callers run one before they check.
    /// </summary>
    private static void MakeUnavailable(Grid g, Button b, Unavailable how)
    {
        switch (how)
        {
            case Unavailable.NotInteractable:
                b.Interactable = false;
                break;
            case Unavailable.Hidden:
                b.Owner.SetActive(false);
                break;
            case Unavailable.Disabled:
                b.Enabled = false;
                break;
            case Unavailable.Transparent:
                b.Opacity = 0f;
                break;
            case Unavailable.Covered:
                // At 180 by 100 the panel reaches 10 beyond b11 on each side. It ends 50 above the
                // centre and 90 to its left, while b01 ends at 80 and b10 at 120, so the
                // neighbours stay uncovered.
                g.Rig.Add<Panel>("cover", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180, 100));
                break;
        }
    }

    [Theory]
    [InlineData(Unavailable.NotInteractable)]
    [InlineData(Unavailable.Hidden)]
    [InlineData(Unavailable.Disabled)]
    [InlineData(Unavailable.Transparent)]
    [InlineData(Unavailable.Covered)]
    public void UnavailableButton_IsSkippedByFirstPressAndByMoves(Unavailable how)
    {
        using var g = new Grid();
        MakeUnavailable(g, g.Buttons["b11"], how);
        // Brings the rectangles up to date after the change, which matters above all for the cover
        // panel, as it has only just been added.
        g.Rig.Layout();

        // Above the centre is nearer than below or to the sides.
        g.Rig.Host.Tap(Key.Left);
        Assert.Equal("b01", g.FocusedName);

        // From b10 the focus passes over the missing centre to b12, 400 away but in line. The
        // button b01 is closer, yet it lies 120 off the line.
        g.Nav.Focus(g.Buttons["b10"]);
        g.Rig.Host.Tap(Key.Right);
        Assert.Equal("b12", g.FocusedName);
    }

    /// <summary>
    /// A refusal returns false and leaves Focused as it was, here null. The input field is refused
    /// even though it can be edited, because editing focus (Ui.Focused) and navigation focus are
    /// kept apart.
    /// </summary>
    [Fact]
    public void Focus_RefusesAControlThatCannotTakeIt()
    {
        using var g = new Grid();
        g.Buttons["b00"].Interactable = false;
        var field = g.Rig.Add<InputField>("name", null, new Vector2(0, 0), new Vector2(20, 20), new Vector2(200, 40));

        Assert.False(g.Nav.Focus(g.Buttons["b00"]));
        Assert.False(g.Nav.Focus(field));
        Assert.Null(g.Nav.Focused);
    }

    /// <summary>
    /// The touch button lies on the centre and the scroll view just below it, so either would win
    /// by distance if it could take the focus. The only ordinary button is far off near a corner
    /// and must still be chosen.
    /// </summary>
    [Fact]
    public void TouchControlsAndScrollViews_AreNeverFocused()
    {
        using var rig = new UiRig();
        rig.AddCentered<TouchButton>("fire", new Vector2(120, 120));
        rig.Add<ScrollView>("list", null, new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(300, 100));
        var button = rig.Add<Button>("far", null, new Vector2(0, 0), new Vector2(100, 100), new Vector2(100, 50));
        rig.Layout();

        rig.Host.Tap(Key.Up);

        Assert.Same(button, rig.World.Ui.Navigation.Focused);
    }

    [Theory]
    [InlineData(Unavailable.NotInteractable)]
    [InlineData(Unavailable.Hidden)]
    [InlineData(Unavailable.Disabled)]
    [InlineData(Unavailable.Covered)]
    public void FocusedButtonMadeUnavailable_LosesTheFocusAndEnterClicksNothing(Unavailable how)
    {
        using var g = new Grid();
        g.Rig.Host.Tap(Key.Up);
        var b11 = g.Buttons["b11"];
        Assert.Same(b11, g.Nav.Focused);

        MakeUnavailable(g, b11, how);
        // This frame lets navigation notice that its button is gone before Enter arrives. Enter
        // must then find nothing to click.
        g.Rig.Host.Step();
        g.Rig.Host.Tap(Key.Enter);

        Assert.Null(g.Nav.Focused);
        Assert.False(b11.HasNavigationFocus);
        Assert.Empty(g.Clicks);
    }

    [Fact]
    public void FocusedButtonDestroyed_LosesTheFocus()
    {
        using var g = new Grid();
        g.Rig.Host.Tap(Key.Up);

        g.Rig.World.Destroy(g.Buttons["b11"].Owner);
        // Two frames pass between Destroy and the check, so the test does not require the focus to
        // vanish within the call itself.
        g.Rig.Host.Step(2);

        Assert.Null(g.Nav.Focused);
        // The next press starts over from the centre-most of what is left.
        g.Rig.Host.Tap(Key.Up);
        Assert.Equal("b01", g.FocusedName);
    }

    /// <summary>
    /// The listener hides the very button that is being clicked. The click must still be recorded
    /// once, and the focus must be gone by the time the tap's frames have run.
    /// </summary>
    [Fact]
    public void ClickThatHidesTheFocusedButton_LeavesNothingFocused()
    {
        using var g = new Grid();
        g.Buttons["b11"].AddListener(() => g.Buttons["b11"].Owner.SetActive(false));
        g.Rig.Host.Tap(Key.Up);

        g.Rig.Host.Tap(Key.Enter);

        Assert.Equal(["b11"], g.Clicks);
        Assert.Null(g.Nav.Focused);
    }

    public enum PointerUse { Move, Nudge, LeftClick, RightClick }

    [Theory]
    [InlineData(PointerUse.Move)]
    [InlineData(PointerUse.Nudge)]
    [InlineData(PointerUse.LeftClick)]
    [InlineData(PointerUse.RightClick)]
    public void PointerUse_ClearsTheFocus(PointerUse use)
    {
        using var g = new Grid();
        // Parks the pointer in a corner away from the buttons and lets a frame take that in.
        // Without this frame the jump to (5, 5) could be counted as movement later and clear the
        // focus for the wrong reason.
        g.Rig.Host.Input.MousePosition = new Vector2(5, 5);
        g.Rig.Host.Step();
        g.Rig.Host.Tap(Key.Up);
        Assert.NotNull(g.Nav.Focused);

        switch (use)
        {
            case PointerUse.Move:
                g.Rig.Host.Input.MousePosition = new Vector2(30, 5);
                break;
            case PointerUse.Nudge:
                // Moves by a relative single pixel instead of setting a position, so even the
                // smallest movement has to clear the focus.
                g.Rig.Host.Input.MoveMouseBy(new Vector2(1, 0));
                break;
            case PointerUse.LeftClick:
                // The pointer is still at (5, 5), outside the grid, so the press clears the focus
                // without clicking anything. The button is not released, which means that the
                // press alone is enough.
                g.Rig.Host.Input.MouseDown(0);
                break;
            case PointerUse.RightClick:
                g.Rig.Host.Input.MouseDown(1);
                break;
        }
        g.Rig.Host.Step();

        Assert.Null(g.Nav.Focused);
        Assert.False(g.Buttons["b11"].HasNavigationFocus);
        Assert.Empty(g.Clicks);
    }

    [Fact]
    public void StillPointer_KeepsTheFocus()
    {
        using var g = new Grid();
        g.Rig.Host.Tap(Key.Up);
        g.Rig.Host.Step(30);
        Assert.Equal("b11", g.FocusedName);
    }

    /// <summary>
    /// Two focuses exist at once here: navigation stays on b11 while the field holds Ui.Focused.
    /// Right must not move the first, and Enter must end the edit without also clicking b11.
    /// </summary>
    [Fact]
    public void WhileAFieldIsBeingEdited_KeysAreLeftToIt()
    {
        using var g = new Grid();
        var field = g.Rig.Add<InputField>("name", null, new Vector2(0, 0), new Vector2(20, 20), new Vector2(200, 40), f => f.Pivot = Vector2.Zero);
        var ended = 0;
        field.AddEndEditListener(_ => ended++);
        g.Rig.Host.Tap(Key.Up);
        field.Focus();
        g.Rig.Host.Step();

        g.Rig.Host.Tap(Key.Right);
        g.Rig.Host.Tap(Key.Enter);

        Assert.Equal("b11", g.FocusedName);
        Assert.Empty(g.Clicks);
        Assert.Equal(1, ended);
        Assert.Null(g.Rig.World.Ui.Focused);

        // Once editing ends, the arrows and Enter work again.
        g.Rig.Host.Tap(Key.Right);
        g.Rig.Host.Tap(Key.Enter);
        Assert.Equal(["b12"], g.Clicks);
    }

    /// <summary>
    /// With no earlier navigation focus, neither the keyboard nor the D-pad may bring one in while
    /// the field is being edited.
    /// </summary>
    [Fact]
    public void WhileAFieldIsBeingEdited_FirstPressFocusesNothing()
    {
        using var g = new Grid();
        var field = g.Rig.Add<InputField>("name", null, new Vector2(0, 0), new Vector2(20, 20), new Vector2(200, 40), f => f.Pivot = Vector2.Zero);
        field.Focus();
        g.Rig.Host.Step();

        g.Rig.Host.Tap(Key.Down);
        g.Pad(PadButton.DPadDown);

        Assert.Null(g.Nav.Focused);
    }

    [Fact]
    public void WhileTheCursorIsCaptured_NothingIsFocusedOrClicked()
    {
        using var g = new Grid();
        g.Rig.Host.Tap(Key.Up);
        // Capturing the cursor drops the focus gained just before, and the Enter, arrow, D-pad and
        // stick input that follows must not bring it back.
        g.Rig.World.Input.CursorCaptured = true;

        g.Rig.Host.Tap(Key.Enter);
        g.Rig.Host.Tap(Key.Down);
        g.Pad(PadButton.DPadUp);
        g.Rig.Host.Input.SetAxis(PadAxis.LeftY, 1f);
        g.Rig.Host.Step(5);

        Assert.Null(g.Nav.Focused);
        Assert.Empty(g.Clicks);

        // Back in the menu, the next press starts from the centre again.
        g.Rig.World.Input.CursorCaptured = false;
        // The stick was left pushed over, so it is centred before the next press; otherwise it
        // could steer the focus itself and blur what Key.Down did.
        g.Rig.Host.Input.SetAxis(PadAxis.LeftY, 0f);
        g.Rig.Host.Step();
        g.Rig.Host.Tap(Key.Down);
        Assert.Equal("b11", g.FocusedName);
    }

    /// <summary>
    /// Builds a focused slider from -100 to 100 with a button 100 above it. The range is 200 and
    /// one step is 10, a twentieth of it. The caller has to dispose the returned rig, which is why
    /// the tests take it over with a using variable.
    /// </summary>
    private static (UiRig Rig, Slider Slider, Button Above) SliderRig(float start)
    {
        var rig = new UiRig();
        var slider = rig.AddCentered<Slider>("volume", new Vector2(300, 40), configure: s =>
        {
            s.MinValue = -100;
            s.MaxValue = 100;
        });
        // Set after the range, so starts such as 95 and -100 lie inside it, and silently, so
        // building the rig does not count as a change.
        slider.SetValueWithoutNotify(start);
        var above = rig.Add<Button>("above", null, new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(200, 50));
        rig.Layout();
        Assert.True(rig.World.Ui.Navigation.Focus(slider));
        return (rig, slider, above);
    }

    /// <summary>
    /// Three steps right and one left from 0 give 30 and then 20. From 95 a step would reach 105
    /// and is held at 100; from -100 a step left stays at -100.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 0, 10f)]
    [InlineData(0f, 3, 1, 20f)]
    [InlineData(0f, 0, 2, -20f)]
    [InlineData(95f, 1, 0, 100f)]
    [InlineData(-100f, 0, 1, -100f)]
    public void FocusedSlider_StepsByAPartOfItsRangeWithLeftAndRight(float start, int rights, int lefts, float expected)
    {
        var (rig, slider, _) = SliderRig(start);
        using var owned = rig;
        var changes = new List<float>();
        slider.AddListener(changes.Add);

        for (var i = 0; i < rights; i++)
            rig.Host.Tap(Key.Right);
        for (var i = 0; i < lefts; i++)
            rig.Host.Tap(Key.Left);

        Assert.Equal(expected, slider.Value, 3);
        Assert.Same(slider, rig.World.Ui.Navigation.Focused);
        // When the value ends where it began there may have been no notification at all, and
        // reading the last entry of an empty list would throw.
        if (expected != start)
            Assert.Equal(expected, changes[^1], 3);
    }

    /// <summary>
    /// Only the horizontal arrows belong to the slider. Up leaves it with its value untouched, and
    /// Down finds the way back.
    /// </summary>
    [Fact]
    public void FocusedSlider_StillLetsUpAndDownMoveTheFocus()
    {
        var (rig, slider, above) = SliderRig(0);
        using var owned = rig;

        rig.Host.Tap(Key.Up);

        Assert.Same(above, rig.World.Ui.Navigation.Focused);
        Assert.Equal(0f, slider.Value);
        rig.Host.Tap(Key.Down);
        Assert.Same(slider, rig.World.Ui.Navigation.Focused);
    }

    [Fact]
    public void FocusedSlider_IgnoresEnter()
    {
        var (rig, slider, _) = SliderRig(20);
        using var owned = rig;
        rig.Host.Tap(Key.Enter);
        Assert.Equal(20f, slider.Value);
        Assert.Same(slider, rig.World.Ui.Navigation.Focused);
    }

    // With 0.03 s frames the stick fires on the first frame, again after the 0.35 s delay
    // (13th frame) and then every 0.12 s (every 4th frame after that).
    [Theory]
    [InlineData(0.9f, 1, 1)]
    [InlineData(0.9f, 12, 1)]
    [InlineData(0.9f, 13, 2)]
    [InlineData(0.9f, 16, 2)]
    [InlineData(0.9f, 17, 3)]
    [InlineData(0.9f, 21, 4)]
    [InlineData(-0.9f, 13, -2)]
    [InlineData(0.55f, 30, 0)]
    [InlineData(-0.55f, 30, 0)]
    public void LeftStick_StepsOnceThenRepeatsAfterADelay(float x, int frames, int expectedSteps)
    {
        var (rig, slider, _) = SliderRig(0);
        using var owned = rig;
        // Twelve frames after the first make 0.36 s, just past the delay, while eleven make only
        // 0.33 s; that is why 12 frames give one step and 13 give two. A tilt of 0.55 is too small
        // to count, whatever the number of frames.
        rig.Host.FrameStep = 0.03f;

        rig.Host.Input.SetAxis(PadAxis.LeftX, x);
        rig.Host.Step(frames);

        Assert.Equal(expectedSteps * 10f, slider.Value, 3);
    }

    [Fact]
    public void LeftStick_LetGoAndPushedAgain_StepsAtOnce()
    {
        var (rig, slider, _) = SliderRig(0);
        using var owned = rig;
        rig.Host.Input.SetAxis(PadAxis.LeftX, 1f);
        rig.Host.Step();
        // 0.1 counts as let go although it is not zero, so a stick resting slightly off centre
        // still ends the push. The next push then steps at once instead of waiting for the repeat
        // delay.
        rig.Host.Input.SetAxis(PadAxis.LeftX, 0.1f);
        rig.Host.Step();
        rig.Host.Input.SetAxis(PadAxis.LeftX, 1f);
        rig.Host.Step();

        Assert.Equal(20f, slider.Value, 3);
    }

    /// <summary>
    /// Negative y is up for the stick, matching the screen, where smaller y lies higher.
    /// </summary>
    [Theory]
    [InlineData(-0.8f, "b01")]
    [InlineData(0.8f, "b21")]
    public void LeftStickVertical_MovesTheFocus(float y, string expected)
    {
        using var g = new Grid();
        g.Nav.Focus(g.Buttons["b11"]);
        g.Rig.Host.Input.SetAxis(PadAxis.LeftY, y);
        g.Rig.Host.Step();
        Assert.Equal(expected, g.FocusedName);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void FocusedButton_DrawsAnAmberRingAroundItAndItsHoverColour(float width, float height)
    {
        using var g = new Grid();
        g.Rig.Host.Input.WindowSize = new Vector2(width, height);
        // The pointer is placed before the focus is set, since moving it afterwards would clear
        // the focus. It also stays off the buttons, so the hover colour can only come from
        // navigation.
        g.Rig.Host.Input.MousePosition = new Vector2(5, 5);
        g.Rig.Host.Step();
        g.Rig.Host.Tap(Key.Down);
        var b11 = g.Buttons["b11"];
        var painter = new RecordingPainter(new Vector2(width, height));

        g.Rig.World.Ui.Draw(painter);

        var scale = Canvas.ScaleFor(new Vector2(width, height));
        var ring = Assert.Single(painter.Strokes, s => s.Color == UiNavigation.RingColor);
        // The ring width is given in canvas units and drawn in pixels, so it grows with the window
        // by the same scale as the controls.
        Assert.Equal(UiNavigation.RingWidth * scale, ring.Thickness, 3);
        Assert.True(ring.Rect.X < b11.ScreenRect.X && ring.Rect.Right > b11.ScreenRect.Right);
        Assert.True(ring.Rect.Y < b11.ScreenRect.Y && ring.Rect.Bottom > b11.ScreenRect.Bottom);
        Assert.True(ring.Radius >= b11.CornerRadius * scale);
        // Exactly one fill has the button's rectangle, and it carries the hover colour. This rules
        // out a normal background being drawn beneath it as well.
        var fills = painter.Fills.Where(f => f.Rect == b11.ScreenRect).Select(f => f.Color).ToList();
        Assert.Equal([b11.HoverColor], fills);
        Assert.DoesNotContain(painter.Fills, f => f.Rect == g.Buttons["b01"].ScreenRect && f.Color == b11.HoverColor);
    }

    [Fact]
    public void FocusedSlider_DrawsTheRing_AndAnUnfocusedGridDrawsNone()
    {
        var (rig, slider, _) = SliderRig(0);
        using var owned = rig;
        var painter = new RecordingPainter(new Vector2(1280, 720));
        rig.World.Ui.Draw(painter);
        var ring = Assert.Single(painter.Strokes, s => s.Color == UiNavigation.RingColor);
        Assert.True(ring.Rect.Width > slider.ScreenRect.Width);

        rig.World.Ui.Navigation.Clear();
        // Throws away the strokes of the first draw; otherwise the ring recorded there would be
        // found again after Clear.
        painter.Strokes.Clear();
        rig.World.Ui.Draw(painter);
        Assert.DoesNotContain(painter.Strokes, s => s.Color == UiNavigation.RingColor);
    }

    [Fact]
    public void ButtonDisabledAfterTheUpdate_DrawsNoRing()
    {
        using var g = new Grid();
        g.Rig.Host.Tap(Key.Up);
        // No frame runs between this change and Draw, so drawing itself has to see that the button
        // can no longer hold the focus, and it also lets go of it.
        g.Buttons["b11"].Interactable = false;
        var painter = new RecordingPainter(new Vector2(1280, 720));

        g.Rig.World.Ui.Draw(painter);

        Assert.DoesNotContain(painter.Strokes, s => s.Color == UiNavigation.RingColor);
        Assert.Null(g.Nav.Focused);
    }
}
