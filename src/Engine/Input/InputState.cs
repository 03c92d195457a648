using System.Numerics;

namespace Ironvale.Engine.Input;

/// <summary>
/// The named axes and buttons the game reads, each fed by keyboard and mouse, gamepad and the on-screen
/// controls. Behaviours read it; only the host writes the raw state.
/// </summary>
public sealed class InputState
{
    private const float StickDeadZone = 0.2f;
    private readonly HashSet<Key> previousKeys = [];
    private readonly HashSet<PadButton> previousPad = [];
    private readonly bool[] previousMouse = new bool[3];
    private readonly Dictionary<string, bool> buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> previousButtons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> virtualAxes = new(StringComparer.Ordinal);
    private readonly HashSet<string> virtualButtons = new(StringComparer.Ordinal);
    private readonly List<IInputSource> sources = [];

    private static readonly Dictionary<string, (Key[] Keys, int Mouse, PadButton[] Pad, PadAxis? Trigger)> buttonMap = new()
    {
        ["Fire1"] = ([], 0, [], PadAxis.RightTrigger),
        ["Aim"] = ([], 1, [], PadAxis.LeftTrigger),
        ["Jump"] = ([Key.Space], -1, [PadButton.A], null),
        ["Crouch"] = ([Key.C, Key.LeftControl], -1, [PadButton.B], null),
        ["Run1"] = ([Key.LeftShift], -1, [PadButton.LeftStick], null),
        ["Reload"] = ([Key.R], -1, [PadButton.X], null),
        ["ThrowGrenade"] = ([Key.G], -1, [PadButton.RightBumper], null),
        ["Melee"] = ([Key.V], -1, [PadButton.LeftBumper], null),
        ["Inventory"] = ([Key.Tab], -1, [PadButton.Y], null),
        ["Pause"] = ([Key.Escape], -1, [PadButton.Start], null),
        ["Submit"] = ([Key.Enter], -1, [PadButton.A], null),
    };

    public RawInput Raw { get; } = new();

    /// <summary>Degrees of look per pixel of mouse movement at sensitivity 1.</summary>
    public float MouseLookScale { get; set; } = 0.05f;

    /// <summary>Degrees per second of look from a full right-stick deflection at sensitivity 1.</summary>
    public float StickLookRate { get; set; } = 40f;

    public Vector2 MousePosition => Raw.MousePosition;
    public Vector2 MouseDelta => Raw.MouseDelta;
    public float Wheel => Raw.Wheel;
    public Vector2 WindowSize => Raw.WindowSize;
    public IReadOnlyList<char> TypedChars => Raw.TypedChars;

    /// <summary>Look change this frame (x = yaw right, y = pitch up) before sensitivity, from mouse, stick and look pad.</summary>
    public Vector2 LookDelta { get; private set; }

    /// <summary>Added by the on-screen look pad this frame; cleared after each update.</summary>
    public Vector2 VirtualLook { get; set; }

    public bool CursorCaptured { get; set; }

    /// <summary>Whether the pointer may be captured; starts as the device says, and a test may allow it on a scripted device.</summary>
    public bool CanCapturePointer { get; set; }

    /// <summary>Adds a source whose input joins the devices' from the next frame on.</summary>
    public void AddSource(IInputSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!sources.Contains(source))
            sources.Add(source);
    }

    public void RemoveSource(IInputSource source) => sources.Remove(source);

    /// <summary>Called by the world after the device's poll, before the axes and buttons are read.</summary>
    internal void AddSources()
    {
        foreach (var s in sources)
            s.AddTo(Raw);
    }

    // A plain loop: this runs for every button every frame, and a method-group lambda would allocate each time.
    private static bool AnyHeld<T>(T[] wanted, HashSet<T> held)
    {
        foreach (var w in wanted)
        {
            if (held.Contains(w))
                return true;
        }
        return false;
    }

    internal void Update(float realDeltaSeconds)
    {
        buttons.Clear();
        foreach (var (name, map) in buttonMap)
        {
            var down = AnyHeld(map.Keys, Raw.KeysDown)
                       || (map.Mouse >= 0 && CursorCaptured && Raw.MouseButtons[map.Mouse])
                       || AnyHeld(map.Pad, Raw.PadDown)
                       || (map.Trigger is { } t && Raw.PadAxes[(int)t] > 0.5f);
            buttons[name] = down || virtualButtons.Contains(name);
        }
        foreach (var name in virtualButtons)
            buttons[name] = true;

        var look = CursorCaptured ? new Vector2(Raw.MouseDelta.X, -Raw.MouseDelta.Y) * MouseLookScale : Vector2.Zero;
        var stick = DeadZone(new Vector2(Raw.PadAxes[(int)PadAxis.RightX], -Raw.PadAxes[(int)PadAxis.RightY]));
        look += stick * StickLookRate * realDeltaSeconds;
        LookDelta = look + VirtualLook;
        VirtualLook = Vector2.Zero;
    }

    /// <summary>Called by the host after the frame so that "down" and "up" edges are seen for exactly one frame.</summary>
    public void EndFrame()
    {
        previousKeys.Clear();
        previousKeys.UnionWith(Raw.KeysDown);
        previousPad.Clear();
        previousPad.UnionWith(Raw.PadDown);
        Array.Copy(Raw.MouseButtons, previousMouse, 3);
        previousButtons.Clear();
        foreach (var (k, v) in buttons)
            previousButtons[k] = v;
        Raw.TypedChars.Clear();
        Raw.Wheel = 0f;
        Raw.MouseDelta = Vector2.Zero;
    }

    public float GetAxis(string name) => name switch
    {
        "Horizontal" => Combine(Raw.KeysDown.Contains(Key.D) || Raw.KeysDown.Contains(Key.Right),
            Raw.KeysDown.Contains(Key.A) || Raw.KeysDown.Contains(Key.Left), Raw.PadAxes[(int)PadAxis.LeftX], name),
        "Vertical" => Combine(Raw.KeysDown.Contains(Key.W) || Raw.KeysDown.Contains(Key.Up),
            Raw.KeysDown.Contains(Key.S) || Raw.KeysDown.Contains(Key.Down), -Raw.PadAxes[(int)PadAxis.LeftY], name),
        _ => virtualAxes.GetValueOrDefault(name),
    };

    private float Combine(bool positive, bool negative, float stick, string name)
    {
        var keys = (positive ? 1f : 0f) - (negative ? 1f : 0f);
        var pad = MathF.Abs(stick) < StickDeadZone ? 0f : stick;
        var value = keys + pad + virtualAxes.GetValueOrDefault(name);
        return Math.Clamp(value, -1f, 1f);
    }

    private static Vector2 DeadZone(Vector2 v) => v.Length() < StickDeadZone ? Vector2.Zero : v;

    public bool GetButton(string name) => buttons.GetValueOrDefault(name);
    public bool GetButtonDown(string name) => buttons.GetValueOrDefault(name) && !previousButtons.GetValueOrDefault(name);
    public bool GetButtonUp(string name) => !buttons.GetValueOrDefault(name) && previousButtons.GetValueOrDefault(name);

    public bool GetKey(Key key) => Raw.KeysDown.Contains(key);
    public bool GetKeyDown(Key key) => Raw.KeysDown.Contains(key) && !previousKeys.Contains(key);
    public bool GetKeyUp(Key key) => !Raw.KeysDown.Contains(key) && previousKeys.Contains(key);

    public bool GetPadDown(PadButton b) => Raw.PadDown.Contains(b) && !previousPad.Contains(b);

    public bool GetMouseButton(int button) => Raw.MouseButtons[button];
    public bool GetMouseButtonDown(int button) => Raw.MouseButtons[button] && !previousMouse[button];
    public bool GetMouseButtonUp(int button) => !Raw.MouseButtons[button] && previousMouse[button];

    /// <summary>Esc on the keyboard or Start on the gamepad: back out of a panel or pause.</summary>
    public bool BackPressed => GetButtonDown("Pause");

    /// <summary>On-screen controls set these; they are held until released.</summary>
    public void SetVirtualAxis(string name, float value) => virtualAxes[name] = Math.Clamp(value, -1f, 1f);

    public void SetVirtualButton(string name, bool down)
    {
        if (down)
            virtualButtons.Add(name);
        else
            virtualButtons.Remove(name);
    }

    public void ClearVirtual()
    {
        virtualAxes.Clear();
        virtualButtons.Clear();
    }
}
