/*
 * Checks how raw input from a device, from virtual controls and from added sources becomes the
 * named buttons, axes and look movement that game code reads. A test changes the scripted device
 * or host.World.Input, steps the host, and a small Behaviour records in OnFrame what that frame
 * saw. The recorded values are compared afterwards, since the down and up edges last a single
 * frame. Set turns strings such as "key:Space" into the matching call, so that one test body can
 * serve many sources. The later class does the same for input sources added beside the device.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Hosts;
using Ironvale.Engine.Input;
using Ironvale.Engine.Tests.Core;

namespace Ironvale.Engine.Tests.Input;

public sealed class InputStateTests
{
    /// <summary>A device with a pointer of its own to hold, as a window's mouse is.</summary>
    private sealed class PointerDevice : IInputDevice
    {
        public bool CursorCaptured { get; set; }

        public bool CanCapturePointer => true;

        /// <summary>
        /// Polling adds nothing, because the test using this device asks only about its ability to
        /// hold the pointer.
        /// </summary>
        public void Poll(RawInput into) { }
    }

    /// <summary>
    /// The worlds are built by hand here because the input device is a constructor argument; the
    /// answer comes from the device and needs no frame.
    /// </summary>
    [Fact]
    public void PointerCapture_IsAllowedOnlyWhereTheDeviceCanHoldThePointer()
    {
        using var scripted = new World(Ironvale.Engine.Save.SaveStore.InMemory(), new Ironvale.Engine.Audio.NullAudioDevice(), new ScriptedInput(), new HeadlessPlatform());
        using var windowed = new World(Ironvale.Engine.Save.SaveStore.InMemory(), new Ironvale.Engine.Audio.NullAudioDevice(), new PointerDevice(), new HeadlessPlatform());

        Assert.False(scripted.Input.CanCapturePointer);
        Assert.True(windowed.Input.CanCapturePointer);
    }

    /// <summary>Reads one named button in each frame step, as game code does.</summary>
    private sealed class ButtonWatch : Behaviour
    {
        public string Button = "";
        public List<string> Frames { get; } = [];

        /// <summary>
        /// Each frame becomes one string of three slots, held, down and up, with "-" for false, so
        /// a whole run can be compared as a list.
        /// </summary>
        protected internal override void OnFrame() =>
            Frames.Add($"{(Input.GetButton(Button) ? "held" : "-")} {(Input.GetButtonDown(Button) ? "down" : "-")} {(Input.GetButtonUp(Button) ? "up" : "-")}");
    }

    private sealed class AxisWatch : Behaviour
    {
        public float Horizontal { get; private set; }
        public float Vertical { get; private set; }
        public Vector2 Look { get; private set; }
        public string Typed { get; private set; } = "";
        public List<string> Keys { get; } = [];

        protected internal override void OnFrame()
        {
            Horizontal = Input.GetAxis("Horizontal");
            Vertical = Input.GetAxis("Vertical");
            Look = Input.LookDelta;
            // Typed is overwritten in each frame, so it shows the characters of the latest frame
            // and not a running text.
            Typed = new string([.. Input.TypedChars]);
            // The six slots are key R held, down and up, then left mouse down and up, then pad
            // Start down.
            Keys.Add($"{(Input.GetKey(Key.R) ? "held" : "-")} {(Input.GetKeyDown(Key.R) ? "down" : "-")} {(Input.GetKeyUp(Key.R) ? "up" : "-")}"
                     + $" {(Input.GetMouseButtonDown(0) ? "mdown" : "-")} {(Input.GetMouseButtonUp(0) ? "mup" : "-")}"
                     + $" {(Input.GetPadDown(PadButton.Start) ? "start" : "-")}");
        }
    }

    /// <summary>
    /// Down appears only in the first held frame and up only in the first released one; the last
    /// entry shows that the up edge doesn't linger.
    /// </summary>
    private static readonly string[] pressedThreeFramesThenReleasedTwo =
        ["held down -", "held - -", "held - -", "- - up", "- - -"];

    /// <summary>
    /// Presses or releases one source written as "kind:name", for example "pad:A" or "mouse:0". An
    /// unknown kind or an unknown enum name throws, so a misspelt row fails instead of passing
    /// unnoticed.
    /// </summary>
    private static void Set(HeadlessHost host, string source, bool down)
    {
        var (kind, what) = (source.Split(':')[0], source.Contains(':') ? source.Split(':')[1] : "");
        switch (kind)
        {
            // The guarded case must stand before the plain one for the same kind, which is then
            // left with the releases.
            case "key" when down:
                host.Input.Press(Enum.Parse<Key>(what));
                break;
            case "key":
                host.Input.Release(Enum.Parse<Key>(what));
                break;
            case "pad" when down:
                host.Input.Press(Enum.Parse<PadButton>(what));
                break;
            case "pad":
                host.Input.Release(Enum.Parse<PadButton>(what));
                break;
            case "mouse":
                // Mouse buttons reach Fire1 and Aim only while the cursor is captured, so the
                // capture is part of pressing them.
                host.World.Input.CursorCaptured = true;
                if (down)
                    host.Input.MouseDown(int.Parse(what, System.Globalization.CultureInfo.InvariantCulture));
                else
                    host.Input.MouseUp(int.Parse(what, System.Globalization.CultureInfo.InvariantCulture));
                break;
            // A trigger is an axis read as a button: 0.9 has to count as pressed and 0.1 as
            // released, so the threshold must lie between them.
            case "trigger":
                host.Input.SetAxis(Enum.Parse<PadAxis>(what), down ? 0.9f : 0.1f);
                break;
            // Virtual buttons are set on the world's input and not on the scripted device, and
            // they take the button's name rather than a key.
            case "virtual":
                host.World.Input.SetVirtualButton(what, down);
                break;
            default:
                throw new ArgumentException(source);
        }
    }

    /// <summary>
    /// Each row is one default binding. Changing a binding in the engine means changing its row
    /// here.
    /// </summary>
    [Theory]
    [InlineData("Jump", "key:Space")]
    [InlineData("Jump", "pad:A")]
    [InlineData("Crouch", "key:C")]
    [InlineData("Crouch", "key:LeftControl")]
    [InlineData("Crouch", "pad:B")]
    [InlineData("Run1", "key:LeftShift")]
    [InlineData("Run1", "pad:LeftStick")]
    [InlineData("Reload", "key:R")]
    [InlineData("Reload", "pad:X")]
    [InlineData("ThrowGrenade", "key:G")]
    [InlineData("ThrowGrenade", "pad:RightBumper")]
    [InlineData("Melee", "key:V")]
    [InlineData("Melee", "pad:LeftBumper")]
    [InlineData("Inventory", "key:Tab")]
    [InlineData("Inventory", "pad:Y")]
    [InlineData("Pause", "key:Escape")]
    [InlineData("Pause", "pad:Start")]
    [InlineData("Fire1", "mouse:0")]
    [InlineData("Fire1", "trigger:RightTrigger")]
    [InlineData("Aim", "mouse:1")]
    [InlineData("Aim", "trigger:LeftTrigger")]
    [InlineData("Fire1", "virtual:Fire1")]
    [InlineData("Jump", "virtual:Jump")]
    [InlineData("Reload", "virtual:Reload")]
    public void Button_FromEachSource_IsDownAndUpForExactlyOneFrame(string button, string source)
    {
        using var host = new HeadlessHost();
        var watch = host.World.CreateObject("watch").Add<ButtonWatch>(w => w.Button = button);
        host.Step();
        // The idle frame run before the press is dropped, so the list starts with the frame in
        // which the button goes down.
        watch.Frames.Clear();

        Set(host, source, down: true);
        host.Step(3);
        Set(host, source, down: false);
        host.Step(2);

        Assert.Equal(pressedThreeFramesThenReleasedTwo, watch.Frames);
    }

    /// <summary>
    /// The counterpart of the mouse rows above: the same buttons are pressed, but nothing sets
    /// CursorCaptured, so the named buttons must stay idle.
    /// </summary>
    [Theory]
    [InlineData("Fire1", 0)]
    [InlineData("Aim", 1)]
    public void MouseButtons_WithoutACapturedCursor_DoNotFire(string button, int mouse)
    {
        using var host = new HeadlessHost();
        var watch = host.World.CreateObject("watch").Add<ButtonWatch>(w => w.Button = button);

        host.Input.MouseDown(mouse);
        host.Step(2);

        Assert.All(watch.Frames, f => Assert.Equal("- - -", f));
    }

    /// <summary>
    /// Each source here is bound to some other button; the left trigger, for instance, works Aim
    /// and must not set off Fire1.
    /// </summary>
    [Theory]
    [InlineData("Jump", "key:R")]
    [InlineData("Reload", "key:Space")]
    [InlineData("Fire1", "key:Space")]
    [InlineData("Jump", "pad:X")]
    [InlineData("Fire1", "trigger:LeftTrigger")]
    [InlineData("Jump", "virtual:Fire1")]
    public void Button_IgnoresOtherSources(string button, string source)
    {
        using var host = new HeadlessHost();
        var watch = host.World.CreateObject("watch").Add<ButtonWatch>(w => w.Button = button);

        Set(host, source, down: true);
        host.Step(2);

        Assert.All(watch.Frames, f => Assert.Equal("- - -", f));
    }

    /// <summary>
    /// Edges come from the combined state of the sources. The virtual button gives the down edge,
    /// the trigger joins in frame 2, the virtual button leaves in frame 3 while the trigger still
    /// holds, and only the trigger's release in frame 4 gives the up edge.
    /// </summary>
    [Fact]
    public void Button_HeldFromTwoSources_HasOneDownAndOneUpEdge()
    {
        using var host = new HeadlessHost();
        var watch = host.World.CreateObject("watch").Add<ButtonWatch>(w => w.Button = "Fire1");

        host.World.Input.SetVirtualButton("Fire1", true);
        host.Step();
        host.Input.SetAxis(PadAxis.RightTrigger, 1f);
        host.Step();
        host.World.Input.SetVirtualButton("Fire1", false);
        host.Step();
        host.Input.SetAxis(PadAxis.RightTrigger, 0f);
        host.Step();

        Assert.Equal(["held down -", "held - -", "held - -", "- - up"], watch.Frames);
    }

    /// <summary>
    /// Virtual buttons are sampled once a frame, so a press undone before the step leaves neither a
    /// held state nor an edge. Code that drives them must keep a press across at least one step.
    /// </summary>
    [Fact]
    public void VirtualButton_TappedWithinAFrame_IsNeverSeen()
    {
        using var host = new HeadlessHost();
        var watch = host.World.CreateObject("watch").Add<ButtonWatch>(w => w.Button = "Jump");

        host.World.Input.SetVirtualButton("Jump", true);
        host.World.Input.SetVirtualButton("Jump", false);
        host.Step();

        Assert.Equal(["- - -"], watch.Frames);
    }

    /// <summary>
    /// Clearing acts like letting go: the next frame still reports an up edge, so game code waiting
    /// for the release gets it.
    /// </summary>
    [Fact]
    public void ClearVirtual_ReleasesEveryVirtualButtonAndAxis()
    {
        using var host = new HeadlessHost();
        var watch = host.World.CreateObject("watch").Add<ButtonWatch>(w => w.Button = "Crouch");
        var axes = host.World.CreateObject("axes").Add<AxisWatch>();
        host.World.Input.SetVirtualButton("Crouch", true);
        host.World.Input.SetVirtualAxis("Horizontal", 0.5f);
        host.Step();

        host.World.Input.ClearVirtual();
        host.Step();

        Assert.Equal(["held down -", "- - up"], watch.Frames);
        Assert.Equal(0f, axes.Horizontal);
    }

    [Fact]
    public void BackPressed_IsThePauseButtonsDownEdge()
    {
        using var host = new HeadlessHost();
        var seen = new List<bool>();
        host.World.CreateObject("back").Add<Probe>(p => p.EachFrame = (s, _) => seen.Add(s.Input.BackPressed));

        // Escape stays pressed for both frames, so the second value must be false although the key
        // is still held.
        host.Input.Press(Key.Escape);
        host.Step(2);

        Assert.Equal([true, false], seen);
    }

    /// <summary>
    /// Each row holds the pressed keys, the stick's X and Y, then the expected horizontal and
    /// vertical. Stick Y is flipped, so -0.7 reads as 0.7 up. Values of 0.15 and 0.19 fall in the
    /// dead zone, while 0.6 passes unchanged. Keys and stick are added and then clamped: D with 0.6
    /// gives 1, and A with 0.6 gives -0.4.
    /// </summary>
    public static TheoryData<string[], float, float, float, float> Axes => new()
    {
        { [], 0f, 0f, 0f, 0f },
        { ["key:D"], 0f, 0f, 1f, 0f },
        { ["key:A"], 0f, 0f, -1f, 0f },
        { ["key:Right"], 0f, 0f, 1f, 0f },
        { ["key:A", "key:D"], 0f, 0f, 0f, 0f },
        { ["key:W"], 0f, 0f, 0f, 1f },
        { ["key:S"], 0f, 0f, 0f, -1f },
        { ["key:Up", "key:Left"], 0f, 0f, -1f, 1f },
        { [], 0.6f, -0.7f, 0.6f, 0.7f },
        { [], 0.15f, 0.19f, 0f, 0f },
        { [], -0.5f, 0.5f, -0.5f, -0.5f },
        { ["key:D"], 0.6f, 0f, 1f, 0f },
        { ["key:A"], 0.6f, 0f, -0.4f, 0f },
    };

    [Theory]
    [MemberData(nameof(Axes))]
    public void Axes_CombineKeysAndTheLeftStickWithADeadZone(string[] keys, float stickX, float stickY, float horizontal, float vertical)
    {
        using var host = new HeadlessHost();
        var watch = host.World.CreateObject("axes").Add<AxisWatch>();
        foreach (var k in keys)
            Set(host, k, down: true);
        host.Input.SetAxis(PadAxis.LeftX, stickX);
        host.Input.SetAxis(PadAxis.LeftY, stickY);

        host.Step();

        Assert.Equal(horizontal, watch.Horizontal, 5);
        Assert.Equal(vertical, watch.Vertical, 5);
    }

    /// <summary>
    /// The sum is clamped to the range -1 to 1, so 2 reads as 1 and -3 as -1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(-3f, -1f)]
    public void VirtualAxis_AddsToTheAxisAndIsClamped(float set, float expected)
    {
        using var host = new HeadlessHost();
        var watch = host.World.CreateObject("axes").Add<AxisWatch>();

        host.World.Input.SetVirtualAxis("Horizontal", set);
        host.World.Input.SetVirtualAxis("Vertical", set);
        // Two frames show that the value stays set without piling up: 0.5 is still 0.5 after the
        // second.
        host.Step(2);

        Assert.Equal(expected, watch.Horizontal, 5);
        Assert.Equal(expected, watch.Vertical, 5);
        Assert.Equal(expected, host.World.Input.GetAxis("Vertical"), 5);
    }

    /// <summary>
    /// No step is needed, as a name that isn't built in is answered straight from the virtual
    /// value; one that was never set reads as 0 and doesn't throw.
    /// </summary>
    [Fact]
    public void VirtualAxis_WithAnotherName_IsReadAsIs()
    {
        using var host = new HeadlessHost();

        host.World.Input.SetVirtualAxis("Throttle", 0.25f);

        Assert.Equal(0.25f, host.World.Input.GetAxis("Throttle"));
        Assert.Equal(0f, host.World.Input.GetAxis("Unknown"));
    }

    /// <summary>
    /// The cursor isn't captured here, and the raw mouse edges still show; capture matters only to
    /// the named buttons and to look movement. Pad Start is never released, yet its down edge
    /// doesn't come back in later frames.
    /// </summary>
    [Fact]
    public void Keys_MouseAndPadEdges_AreSeenForOneFrame()
    {
        using var host = new HeadlessHost();
        var watch = host.World.CreateObject("axes").Add<AxisWatch>();

        host.Input.Press(Key.R);
        host.Input.MouseDown();
        host.Input.Press(PadButton.Start);
        host.Step(2);
        host.Input.Release(Key.R);
        host.Input.MouseUp();
        host.Step(2);

        Assert.Equal(["held down - mdown - start", "held - - - - -", "- - up - mup -", "- - - - - -"], watch.Keys);
    }

    [Fact]
    public void TypedCharacters_AreSeenInOneFrameOnly()
    {
        using var host = new HeadlessHost();
        var watch = host.World.CreateObject("axes").Add<AxisWatch>();

        host.Input.Type("hi!");
        host.Step();
        Assert.Equal("hi!", watch.Typed);
        host.Step();
        Assert.Equal("", watch.Typed);
    }

    /// <summary>
    /// With the cursor captured, 10 units across give 0.5 and 4 units down give -0.2: a factor of
    /// 0.05 with the vertical sign flipped.
    /// </summary>
    [Theory]
    [InlineData(true, 10f, 4f, 0.5f, -0.2f)]
    [InlineData(false, 10f, 4f, 0f, 0f)]
    public void LookDelta_FromTheMouse_CountsOnlyWithACapturedCursor(bool captured, float dx, float dy, float yaw, float pitch)
    {
        using var host = new HeadlessHost();
        var watch = host.World.CreateObject("axes").Add<AxisWatch>();
        host.World.Input.CursorCaptured = captured;

        host.Input.MoveMouseBy(new Vector2(dx, dy));
        host.Step();
        Assert.Equal(yaw, watch.Look.X, 5);
        Assert.Equal(pitch, watch.Look.Y, 5);

        // Mouse movement belongs to one frame, so a step without new movement must read zero and
        // not repeat the last turn.
        host.Step();
        Assert.Equal(Vector2.Zero, watch.Look);
    }

    /// <summary>
    /// The time scale is almost zero, so a look rate tied to game time would give next to nothing.
    /// Full stick for 0.05 s gives 2, which is 40 a second; half stick upwards gives 1, and the
    /// look pad adds its 3 unscaled.
    /// </summary>
    [Fact]
    public void LookDelta_FromTheRightStickAndTheLookPad_FollowsRealTime()
    {
        using var host = new HeadlessHost(frameStep: 0.05f);
        var watch = host.World.CreateObject("axes").Add<AxisWatch>();
        host.World.Time.TimeScale = 0.00001f;

        host.Input.SetAxis(PadAxis.RightX, 1f);
        host.Input.SetAxis(PadAxis.RightY, -0.5f);
        host.World.Input.VirtualLook = new Vector2(0, 3);
        host.Step();
        Assert.Equal(2f, watch.Look.X, 4);
        Assert.Equal(1f + 3f, watch.Look.Y, 4);

        // The stick now rests at 0.1, inside the dead zone. VirtualLook isn't reset by the test,
        // so a zero result also shows that the earlier 3 was used up by its frame.
        host.Input.SetAxis(PadAxis.RightX, 0.1f);
        host.Input.SetAxis(PadAxis.RightY, 0f);
        host.Step();
        Assert.Equal(Vector2.Zero, watch.Look);
    }
}

/// <summary>
/// Covers input sources that write into the same raw state as the device. Hands plays such a
/// source, with fields the test sets, and Reader keeps what the latest frame saw. A source counts
/// in each frame from AddSource until RemoveSource, and its input is merged with the device's
/// before buttons, axes and edges are worked out.
/// </summary>
public sealed class InputSourceTests
{
    /// <summary>A second pair of hands: holds W and the left button, and moves the mouse by a set amount each frame.</summary>
    private sealed class Hands : IInputSource
    {
        public bool HoldW;
        public bool Fire;
        public Vector2 Move;

        /// <summary>
        /// Only adds to the state: keys and buttons are switched on but never off, and movement is
        /// summed. Plain assignment of the movement would wipe out what the device had put there.
        /// </summary>
        public void AddTo(RawInput raw)
        {
            if (HoldW)
                raw.KeysDown.Add(Key.W);
            if (Fire)
                raw.MouseButtons[0] = true;
            raw.MouseDelta += Move;
        }
    }

    private sealed class Reader : Behaviour
    {
        public float Vertical, Horizontal;
        public bool Fire, FireDown;
        public Vector2 Look;

        protected internal override void OnFrame()
        {
            Vertical = Input.GetAxis("Vertical");
            Horizontal = Input.GetAxis("Horizontal");
            Fire = Input.GetButton("Fire1");
            FireDown = Input.GetButtonDown("Fire1");
            Look = Input.LookDelta;
        }
    }

    [Fact]
    public void ASourcesInputJoinsTheDevicesAndStopsWhenItIsRemoved()
    {
        using var host = new HeadlessHost();
        var read = host.World.CreateObject("reader").Add<Reader>();
        // Needed for both halves of the test, since Fire1 from the mouse and mouse look are
        // ignored without it.
        host.World.Input.CursorCaptured = true;
        var hands = new Hands { HoldW = true, Fire = true, Move = new Vector2(10f, 0f) };
        host.World.Input.AddSource(hands);
        // The device's own keys and mouse still count beside the source's.
        host.Input.Press(Key.D);
        host.Input.MoveMouseBy(new Vector2(4f, 2f));
        // The first frame sums both movements, 10 from the source and 4 from the device, giving 14
        // across; the device's 2 down reads as -2.
        host.Step();

        Assert.Equal(1f, read.Vertical);
        Assert.Equal(1f, read.Horizontal);
        Assert.True(read.Fire);
        Assert.True(read.FireDown);
        Assert.Equal(14f * host.World.Input.MouseLookScale, read.Look.X, 5);
        Assert.Equal(-2f * host.World.Input.MouseLookScale, read.Look.Y, 5);

        // Held on: the button is held, not pressed again; the mouse moves by the source's amount alone.
        host.Step();
        Assert.True(read.Fire);
        Assert.False(read.FireDown);
        Assert.Equal(10f * host.World.Input.MouseLookScale, read.Look.X, 5);

        // Nothing has to be released by hand: W and the mouse button vanish with the source, while
        // D, pressed on the device, still holds Horizontal at 1.
        host.World.Input.RemoveSource(hands);
        host.Step();
        Assert.Equal(0f, read.Vertical);
        Assert.Equal(1f, read.Horizontal);
        Assert.False(read.Fire);
        Assert.Equal(Vector2.Zero, read.Look);
    }

    /// <summary>
    /// Adding is idempotent for the same object; counted twice, the movement would be 10 and not 5.
    /// </summary>
    [Fact]
    public void ASourceAddedTwiceCountsOnce()
    {
        using var host = new HeadlessHost();
        var read = host.World.CreateObject("reader").Add<Reader>();
        host.World.Input.CursorCaptured = true;
        var hands = new Hands { Move = new Vector2(5f, 0f) };
        host.World.Input.AddSource(hands);
        host.World.Input.AddSource(hands);
        host.Step();
        Assert.Equal(5f * host.World.Input.MouseLookScale, read.Look.X, 5);
    }
}
