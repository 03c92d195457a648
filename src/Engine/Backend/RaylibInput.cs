/*
 * Fills a RawInput with one frame of keyboard, mouse, gamepad and window state. Poll resets the
 * held keys and pad state, reads the devices through the key and button tables, then lays the
 * Script values over the result. It also drains raylib's queues of pressed keys and typed
 * characters, so a second call in the same frame would find them empty. CursorCaptured works apart
 * from Poll and acts on raylib at once.
 */
using System.Numerics;
using Ironvale.Engine.Input;
using Raylib_cs;
using PadButtonRl = Raylib_cs.GamepadButton;

namespace Ironvale.Engine.Backend;

/// <summary>Keyboard, mouse and the first gamepad, read from raylib once per frame.</summary>
internal sealed class RaylibInput : IInputDevice
{
    private static readonly (Key Key, KeyboardKey Rl)[] keys = BuildKeys();
    private static readonly (PadButton Button, PadButtonRl Rl)[] padButtons =
    [
        (PadButton.A, PadButtonRl.RightFaceDown), (PadButton.B, PadButtonRl.RightFaceRight),
        (PadButton.X, PadButtonRl.RightFaceLeft), (PadButton.Y, PadButtonRl.RightFaceUp),
        (PadButton.LeftBumper, PadButtonRl.LeftTrigger1), (PadButton.RightBumper, PadButtonRl.RightTrigger1),
        (PadButton.Back, PadButtonRl.MiddleLeft), (PadButton.Start, PadButtonRl.MiddleRight),
        (PadButton.LeftStick, PadButtonRl.LeftThumb), (PadButton.RightStick, PadButtonRl.RightThumb),
        (PadButton.DPadUp, PadButtonRl.LeftFaceUp), (PadButton.DPadDown, PadButtonRl.LeftFaceDown),
        (PadButton.DPadLeft, PadButtonRl.LeftFaceLeft), (PadButton.DPadRight, PadButtonRl.LeftFaceRight),
    ];

    /// <summary>
    /// Reverse of the table above, for keys taken from raylib's queue. Static fields are
    /// initialised in the order they are written, so this must stay below keys.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> keyOf = keys.ToDictionary(k => k.Rl, k => k.Key);

    private bool captured;

    /// <summary>Pointer and key presses from a start-up script, laid over the real devices.</summary>
    public Vector2? ScriptPointer { get; set; }
    /// <summary>
    /// Reported as the left button; the other two buttons come from the real mouse.
    /// </summary>
    public bool ScriptMouseDown { get; set; }
    /// <summary>
    /// Poll reads this set without clearing it, so a key stays held until the script removes it.
    /// </summary>
    public HashSet<Key> ScriptKeys { get; } = [];

    public bool CanCapturePointer => true;

    public string ClipboardText => Raylib.GetClipboardText_() ?? "";

    public bool CursorCaptured
    {
        get => captured;
        set
        {
            // Setting the same value again is a no-op, so a caller may assign this every frame
            // without repeated cursor calls.
            if (captured == value)
                return;
            captured = value;
            if (value)
                Raylib.DisableCursor();
            else
                Raylib.EnableCursor();
        }
    }

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        // Adding i relies on both enums numbering these keys consecutively, as do the digit and
        // function key loops: i = 2 pairs Key.A + 2 with KeyboardKey.C.
        for (var i = 0; i < 26; i++)
            list.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++)
            list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++)
            list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        ]);
        return [.. list];
    }

    private static bool Held(MouseButton b) => Raylib.IsMouseButtonDown(b) || Raylib.IsMouseButtonPressed(b);

    public void Poll(RawInput into)
    {
        into.KeysDown.Clear();
        foreach (var (key, rl) in keys)
        {
            // A press and release between two frames still counts as held for one frame.
            if (Raylib.IsKeyDown(rl) || Raylib.IsKeyPressed(rl))
                into.KeysDown.Add(key);
        }
        // A tap shorter than one frame leaves no key down by the time it is read; raylib still queues
        // the press, so it counts as held for this frame.
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            // Queued keys that have no entry in the table are dropped.
            if (keyOf.TryGetValue(k, out var key))
                into.KeysDown.Add(key);
        }
        // A union, so a script can add held keys but cannot release one that is physically down.
        into.KeysDown.UnionWith(ScriptKeys);
        // A script pointer replaces the position alone; the movement delta below still comes from
        // the real mouse.
        into.MousePosition = ScriptPointer ?? Raylib.GetMousePosition();
        into.MouseDelta = Raylib.GetMouseDelta();
        into.Wheel = Raylib.GetMouseWheelMove();
        into.MouseButtons[0] = ScriptMouseDown || Held(MouseButton.Left);
        into.MouseButtons[1] = Held(MouseButton.Right);
        into.MouseButtons[2] = Held(MouseButton.Middle);
        into.PadConnected = Raylib.IsGamepadAvailable(0);
        into.PadDown.Clear();
        // Cleared before the connection check, so unplugging a pad leaves its sticks at zero
        // instead of at their last tilt.
        Array.Clear(into.PadAxes);
        if (into.PadConnected)
        {
            into.PadAxes[(int)PadAxis.LeftX] = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            into.PadAxes[(int)PadAxis.LeftY] = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            into.PadAxes[(int)PadAxis.RightX] = Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX);
            into.PadAxes[(int)PadAxis.RightY] = Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY);
            // Triggers rest at -1 and read 1 when fully pulled.
            into.PadAxes[(int)PadAxis.LeftTrigger] = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) / 2f;
            // Maps -1..1 to 0..1: -1 gives 0, 0 gives 0.5 and 1 gives 1.
            into.PadAxes[(int)PadAxis.RightTrigger] = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) / 2f;
            foreach (var (b, rl) in padButtons)
            {
                if (Raylib.IsGamepadButtonDown(0, rl))
                    into.PadDown.Add(b);
            }
        }
        // Zero marks the end of the queue. Characters are appended, and TypedChars is not cleared
        // here.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // A char holds 16 bits, so a code point such as 0x1F600, which would need a surrogate
            // pair, is skipped.
            if (c < 0x10000)
                into.TypedChars.Add((char)c);
        }
        into.WindowSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        into.WindowFocused = Raylib.IsWindowFocused();
    }
}
