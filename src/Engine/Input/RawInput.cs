using System.Numerics;

namespace Ironvale.Engine.Input;

/// <summary>Keys the game reads. The backend maps device key codes onto these.</summary>
public enum Key
{
    None, A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Escape, Enter, Tab, Backspace, Delete, Left, Right, Up, Down, Home, End,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public enum PadButton { A, B, X, Y, LeftBumper, RightBumper, Back, Start, LeftStick, RightStick, DPadUp, DPadDown, DPadLeft, DPadRight }

public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>One frame's raw state of every device, filled by the backend or by a scripted test device.</summary>
public sealed class RawInput
{
    public HashSet<Key> KeysDown { get; } = [];
    public Vector2 MousePosition { get; set; }
    public Vector2 MouseDelta { get; set; }
    public float Wheel { get; set; }
    public bool[] MouseButtons { get; } = new bool[3];
    public bool PadConnected { get; set; }
    public float[] PadAxes { get; } = new float[6];
    public HashSet<PadButton> PadDown { get; } = [];
    public List<char> TypedChars { get; } = [];
    public Vector2 WindowSize { get; set; } = new(1280, 720);
    public bool WindowFocused { get; set; } = true;
}

public interface IInputDevice
{
    /// <summary>Writes the current device state into <paramref name="into"/> (typed characters since the last poll).</summary>
    void Poll(RawInput into);

    /// <summary>Whether the pointer is held and hidden for mouse look.</summary>
    bool CursorCaptured { get; set; }

    /// <summary>Whether the device has a pointer to hold for mouse look: a window's mouse does, a scripted device has none.</summary>
    bool CanCapturePointer => false;

    /// <summary>The text on the platform's clipboard, read when the player pastes (empty if there is none).</summary>
    string ClipboardText => "";
}

/// <summary>
/// Input that joins what the devices gave each frame, as a second pair of hands at the same controls:
/// a bot in the player's slot or a recorded run. It adds its own presses and mouse movement to the
/// frame's raw state; what the devices hold stays held.
/// </summary>
public interface IInputSource
{
    void AddTo(RawInput raw);
}
