/*
 * Drives the on-screen joystick, look pad and buttons with a simulated mouse and checks what they
 * feed into the world's input. Each test places one control through UiRig, presses, drags or
 * clicks in screen pixels while frames run, then compares the control's own state with the axes,
 * look delta or named button that game code would read. Timing matters: a control notices the
 * pointer in one frame and its named button changes in the next. Several tests take a control away
 * in mid-use, because a hold left behind would keep the input stuck.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;

namespace Ironvale.Engine.Tests.UI;

public sealed class TouchControlsTests
{
    private static readonly Vector2 screenCentre = new(640, 360);

    /// <summary>Reads the input inside each frame, where edges and look deltas are visible.</summary>
    private sealed class InputMeter : Behaviour
    {
        public string Button = "Fire1";
        public Vector2 Look;
        public List<string> Edges { get; } = [];

        /// <summary>
        /// Look deltas last one frame, so they are summed here to give the total of a drag. The
        /// edge text joins three reads: "down held" is the first frame of a hold, "- up" the frame
        /// in which it ends.
        /// </summary>
        protected internal override void OnFrame()
        {
            Look += Input.LookDelta;
            Edges.Add((Input.GetButtonDown(Button) ? "down " : "") + (Input.GetButton(Button) ? "held" : "-") + (Input.GetButtonUp(Button) ? " up" : ""));
        }
    }

    // A 200×200 stick in the middle of a 1280×720 window: radius 100 around (640, 360).
    private static TouchJoystick Stick(UiRig rig) => rig.AddCentered<TouchJoystick>("stick", new Vector2(200, 200));

    private static Vector2 Axes(UiRig rig) => new(rig.World.Input.GetAxis("Horizontal"), rig.World.Input.GetAxis("Vertical"));

    /// <summary>
    /// Offsets are screen pixels with y down, while the vertical axis points up, so (0, -100) gives
    /// +1. An offset of (8, -6) is 10 pixels long and lies in the dead zone. Beyond the radius only
    /// the direction counts: (-250, -250) is cut to length 1, which is -0.7071 and 0.7071. Leaving
    /// the stick's square does not end the hold.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(8f, -6f, 0f, 0f)]
    [InlineData(100f, 0f, 1f, 0f)]
    [InlineData(-100f, 0f, -1f, 0f)]
    [InlineData(0f, -100f, 0f, 1f)]
    [InlineData(-70.7107f, -70.7107f, -0.7071f, 0.7071f)]
    [InlineData(300f, 0f, 1f, 0f)]
    [InlineData(0f, 250f, 0f, -1f)]
    [InlineData(-250f, -250f, -0.7071f, 0.7071f)]
    public void Joystick_Deflection_SetsTheAxes(float dx, float dy, float horizontal, float vertical)
    {
        using var rig = new UiRig();
        var stick = Stick(rig);

        rig.Press(screenCentre);
        rig.DragTo(screenCentre + new Vector2(dx, dy));

        Assert.True(stick.IsHeld);
        Assert.Equal(horizontal, Axes(rig).X, 3);
        Assert.Equal(vertical, Axes(rig).Y, 3);
        Assert.Equal(horizontal, stick.Value.X, 3);
        Assert.Equal(vertical, stick.Value.Y, 3);
        Assert.True(stick.Value.Length() <= 1.0001f);
    }

    /// <summary>
    /// The deflection is measured from the edge of the dead zone, not from the centre. 15 of 100
    /// pixels must therefore read at most 0.1 and not 0.15, which avoids a jump when the stick
    /// starts to move.
    /// </summary>
    [Fact]
    public void Joystick_JustPastTheDeadZone_StartsNearZero()
    {
        using var rig = new UiRig();
        Stick(rig);

        rig.Press(screenCentre);
        rig.DragTo(screenCentre + new Vector2(15, 0));

        Assert.InRange(Axes(rig).X, 0.01f, 0.1f);
    }

    [Fact]
    public void Joystick_Release_ResetsTheAxes()
    {
        using var rig = new UiRig();
        var stick = Stick(rig);

        rig.Press(screenCentre);
        rig.DragTo(screenCentre + new Vector2(60, -60));
        // Without this check the test would also pass if the stick had never moved the axes.
        Assert.NotEqual(Vector2.Zero, Axes(rig));
        rig.Release();

        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, Axes(rig));
        Assert.Equal(Vector2.Zero, stick.Value);
    }

    /// <summary>
    /// The point (-95, -95) is inside the 200 pixel square but about 134 from the centre, beyond
    /// the radius of 100. Dragging onto the stick afterwards must not grab it, since only the place
    /// of the press decides.
    /// </summary>
    [Fact]
    public void Joystick_PressInTheSquaresCorner_OutsideTheRound_DoesNotTakeHold()
    {
        using var rig = new UiRig();
        var stick = Stick(rig);

        rig.Press(screenCentre + new Vector2(-95, -95));
        rig.DragTo(screenCentre + new Vector2(100, 0));

        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, Axes(rig));
    }

    [Fact]
    public void Joystick_HiddenWhileHeld_LetsGoAndStaysLetGoWhenShownAgain()
    {
        using var rig = new UiRig();
        var stick = Stick(rig);
        rig.Press(screenCentre);
        rig.DragTo(screenCentre + new Vector2(100, 0));

        stick.Owner.SetActive(false);
        rig.Host.Step();
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, Axes(rig));

        // The mouse is still down: showing the stick again under it must not revive the old hold.
        stick.Owner.SetActive(true);
        rig.DragTo(screenCentre + new Vector2(0, -100));
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, Axes(rig));
    }

    [Theory]
    [InlineData("left the window")]
    [InlineData("lost focus")]
    [InlineData("made non-interactable")]
    public void Joystick_LetsGo_When(string what)
    {
        using var rig = new UiRig();
        var stick = Stick(rig);
        rig.Press(screenCentre);
        rig.DragTo(screenCentre + new Vector2(-100, 0));
        // Proves that the stick is deflected, so the zero at the end comes from letting go.
        Assert.Equal(-1f, Axes(rig).X, 3);

        switch (what)
        {
            case "left the window":
                // The drag from x = 540 passes 397.5, 255 and 112.5 before it ends at -30, so only
                // its last frame is outside the window. DragTo runs its own frames, whereas the
                // other cases need a step for the change to be noticed.
                rig.DragTo(new Vector2(-30, 360));
                break;
            case "lost focus":
                rig.Host.Input.Focused = false;
                rig.Host.Step();
                break;
            default:
                stick.Interactable = false;
                rig.Host.Step();
                break;
        }

        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, Axes(rig));
    }

    [Theory]
    [InlineData(1280f, 720f, 40f, -20f)]
    [InlineData(2560f, 1440f, 80f, -40f)]
    public void LookPad_Drag_AddsLookInReferencePixels(float width, float height, float dx, float dy)
    {
        using var rig = new UiRig(width, height);
        var pad = rig.Add<TouchLookPad>("look", null, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(600, 700));
        var meter = rig.CanvasObject.Add<InputMeter>();
        var start = new Vector2(width * 0.75f, height * 0.5f);

        rig.Press(start);
        Assert.True(pad.IsHeld);
        Assert.True(TouchLookPad.AnyHeld(rig.World));
        // Five steps of 8 reference pixels add 0.8 each, 4 in total. In the doubled window the
        // drag is 80 screen pixels but still 40 reference pixels, so turning speed does not depend
        // on resolution.
        rig.DragTo(start + new Vector2(dx, dy), steps: 5);
        rig.Release();
        rig.Host.Step();

        // 40 reference pixels right and 20 up at 0.1 look units a pixel; y is pitch up.
        Assert.Equal(4f, meter.Look.X, 3);
        Assert.Equal(2f, meter.Look.Y, 3);
        Assert.False(TouchLookPad.AnyHeld(rig.World));

        // Moving the mouse back without a hold must add nothing, or the total would leave 4.
        rig.DragTo(start, steps: 3);
        Assert.Equal(4f, meter.Look.X, 3);
    }

    [Fact]
    public void Button_HoldsItsVirtualButtonWhilePressed()
    {
        using var rig = new UiRig();
        var jump = rig.AddCentered<TouchButton>("jump", new Vector2(120, 120), configure: b => b.ButtonName = "Jump");

        rig.Press(screenCentre);
        // Press ends with the frame in which the control takes hold; the named button follows one
        // frame later, hence the additional step here and after the release.
        rig.Host.Step();
        Assert.True(jump.IsHeld);
        Assert.True(rig.World.Input.GetButton("Jump"));

        rig.Release();
        rig.Host.Step();
        Assert.False(jump.IsHeld);
        Assert.False(rig.World.Input.GetButton("Jump"));
    }

    [Fact]
    public void Button_Press_ShowsOneDownEdgeAndRelease_OneUpEdge()
    {
        using var rig = new UiRig();
        // ButtonName is left alone, so this relies on its default being the "Fire1" that the meter
        // watches.
        rig.AddCentered<TouchButton>("fire", new Vector2(120, 120));
        var meter = rig.CanvasObject.Add<InputMeter>();
        rig.Host.Input.MousePosition = screenCentre;
        rig.Host.Step();
        // Drops the frames spent moving the mouse into place, so the first entry belongs to the
        // frame of the press.
        meter.Edges.Clear();

        rig.Host.Input.MouseDown();
        rig.Host.Step(3);
        rig.Host.Input.MouseUp();
        rig.Host.Step(3);

        // The control takes the press in the frame's pointer pass, so the named button changes a frame later.
        Assert.Equal(["-", "down held", "held", "held", "- up", "-"], meter.Edges);
    }

    /// <summary>
    /// A toggle counts as held while it is on, even with the mouse up: the first click sets IsOn,
    /// IsHeld and the named button, and only the second clears them.
    /// </summary>
    [Fact]
    public void ToggleButton_PressOnceOn_PressAgainOff()
    {
        using var rig = new UiRig();
        var run = rig.AddCentered<TouchButton>("run", new Vector2(120, 120), configure: b =>
        {
            b.ButtonName = "Run1";
            b.Toggle = true;
        });

        rig.Host.ClickAt(screenCentre);
        rig.Host.Step();
        Assert.True(run.IsOn);
        Assert.True(run.IsHeld);
        Assert.True(rig.World.Input.GetButton("Run1"));

        rig.Host.ClickAt(screenCentre);
        rig.Host.Step();
        Assert.False(run.IsOn);
        Assert.False(rig.World.Input.GetButton("Run1"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Button_HiddenWhileOn_ReleasesItsVirtualButton(bool toggle)
    {
        using var rig = new UiRig();
        var aim = rig.AddCentered<TouchButton>("aim", new Vector2(120, 120), configure: b =>
        {
            b.ButtonName = "Aim";
            b.Toggle = toggle;
        });
        // A toggle stays on after a whole click, but a plain button is on only while the mouse is
        // down, so that case presses without releasing.
        if (toggle)
            rig.Host.ClickAt(screenCentre);
        else
            rig.Press(screenCentre);
        rig.Host.Step();
        Assert.True(rig.World.Input.GetButton("Aim"));

        // The whole HUD canvas goes away (a pause menu replaces it).
        aim.Owner.Parent!.SetActive(false);
        rig.Host.Step(2);

        Assert.False(aim.IsHeld);
        Assert.False(rig.World.Input.GetButton("Aim"));
    }

    /// <summary>
    /// The press is about 68 pixels from the centre of a button with radius 50, yet inside its 100
    /// pixel square.
    /// </summary>
    [Fact]
    public void RoundButton_IgnoresPressesInItsCorners()
    {
        using var rig = new UiRig();
        var melee = rig.AddCentered<TouchButton>("melee", new Vector2(100, 100), configure: b => b.ButtonName = "Melee");

        rig.Press(screenCentre + new Vector2(-48, -48));
        rig.Host.Step();

        Assert.False(melee.IsHeld);
        Assert.False(rig.World.Input.GetButton("Melee"));
    }
}
