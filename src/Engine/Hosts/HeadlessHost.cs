using System.Numerics;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Save;
using Ironvale.Engine.UI;

namespace Ironvale.Engine.Hosts;

/// <summary>Input from a test script: keys, mouse and gamepad held until released.</summary>
public sealed class ScriptedInput : IInputDevice
{
    private readonly HashSet<Key> keys = [];
    private readonly HashSet<PadButton> pad = [];
    private readonly bool[] mouse = new bool[3];
    private readonly float[] axes = new float[6];
    private readonly List<char> typed = [];
    private Vector2 mouseDelta;
    private float wheel;

    public Vector2 MousePosition { get; set; } = new(640, 360);
    public Vector2 WindowSize { get; set; } = new(1280, 720);
    public bool Focused { get; set; } = true;
    public bool CursorCaptured { get; set; }

    /// <summary>What a paste (Ctrl+V) reads, as the platform's clipboard would hold it.</summary>
    public string Clipboard { get; set; } = "";

    public string ClipboardText => Clipboard;

    public void Press(Key key) => keys.Add(key);
    public void Release(Key key) => keys.Remove(key);
    public void Press(PadButton b) => pad.Add(b);
    public void Release(PadButton b) => pad.Remove(b);
    public void SetAxis(PadAxis axis, float value) => axes[(int)axis] = value;
    public void MouseDown(int button = 0) => mouse[button] = true;
    public void MouseUp(int button = 0) => mouse[button] = false;
    public void MoveMouseBy(Vector2 delta) => mouseDelta += delta;
    public void Scroll(float notches) => wheel += notches;
    public void Type(string text) => typed.AddRange(text);

    public void Poll(RawInput into)
    {
        into.KeysDown.Clear();
        into.KeysDown.UnionWith(keys);
        into.PadDown.Clear();
        into.PadDown.UnionWith(pad);
        Array.Copy(mouse, into.MouseButtons, 3);
        Array.Copy(axes, into.PadAxes, 6);
        into.MousePosition = MousePosition;
        into.MouseDelta = mouseDelta;
        into.Wheel = wheel;
        into.TypedChars.AddRange(typed);
        into.WindowSize = WindowSize;
        into.WindowFocused = Focused;
        typed.Clear();
        mouseDelta = Vector2.Zero;
        wheel = 0;
    }
}

/// <summary>Records what the game asked of the machine.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    private readonly List<string> opened = [];

    public IReadOnlyList<string> OpenedUrls => opened;
    public bool ScreenKeptOn { get; private set; }
    public bool IsNetworkReachable { get; set; }

    public bool OpenUrl(string url)
    {
        if (!SafeUrl.IsAllowed(url))
            return false;
        opened.Add(url);
        return true;
    }

    public void KeepScreenOn(bool on) => ScreenKeptOn = on;
}

/// <summary>
/// Runs the real scenes with no window: a fixed frame step, scripted input, the null audio device and
/// (unless given one) an in-memory save store. Tests and benchmarks drive the game through it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(SaveStore? save = null, int seed = 1, float frameStep = 1f / 60f)
    {
        FrameStep = frameStep;
        Input = new ScriptedInput();
        Audio = new NullAudioDevice();
        Platform = new HeadlessPlatform();
        Save = save ?? SaveStore.InMemory();
        World = new World(Save, Audio, Input, Platform, seed);
        Painter = new MeasuringPainter(Input.WindowSize);
    }

    public World World { get; }
    public ScriptedInput Input { get; }
    public NullAudioDevice Audio { get; }
    public HeadlessPlatform Platform { get; }
    public SaveStore Save { get; }
    public MeasuringPainter Painter { get; }
    public float FrameStep { get; set; }

    /// <summary>Also runs the UI's drawing code each frame, so drawing faults show up in tests.</summary>
    public bool DrawUi { get; set; } = true;

    public Action? AfterFrame { get; set; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(FrameStep);
            if (DrawUi)
            {
                Painter.ScreenSize = Input.WindowSize;
                World.Ui.Draw(Painter);
            }
            AfterFrame?.Invoke();
        }
    }

    /// <summary>Steps frames for <paramref name="seconds"/> of real time.</summary>
    public void RunFor(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling((seconds / FrameStep) - 1e-4f)));

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="maxSeconds"/>.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds = 10f, string? what = null)
    {
        var frames = (int)(maxSeconds / FrameStep);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
                return;
            Step();
        }
        if (!condition())
            throw new TimeoutException($"Gave up after {maxSeconds} s waiting for {what ?? "the condition"}.");
    }

    /// <summary>Clicks the active button named <paramref name="name"/> with the pointer, as a player would.</summary>
    public void Click(string name)
    {
        Step();
        var target = World.Ui.Find<Selectable>(name)
                     ?? throw new InvalidOperationException($"No active control named '{name}' is on screen.");
        ClickAt(target.ScreenRect.Center);
        if (World.Ui.Hovered is { } h && h != target && h.Owner.GetInParent<Selectable>() != target && !target.Owner.IsDestroyed && target.IsActiveAndEnabled)
            throw new InvalidOperationException($"'{name}' is covered by '{h.Owner.Name}'.");
    }

    public void ClickAt(Vector2 point)
    {
        Input.MousePosition = point;
        Step();
        Input.MouseDown();
        Step();
        Input.MouseUp();
        Step();
    }

    /// <summary>Presses and releases a key over two frames.</summary>
    public void Tap(Key key)
    {
        Input.Press(key);
        Step();
        Input.Release(key);
        Step();
    }

    public void LoadScene(string name) => World.Scenes.LoadNow(name);

    public void Dispose() => World.Dispose();
}
