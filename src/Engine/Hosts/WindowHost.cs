/*
 * Opens the game's window, sound and save, then steps and draws the world until the window closes,
 * the world asks to quit or a start-up script finishes. Each pass lets the script set its pointer
 * and keys, steps the world, works out the pacing, then either draws the frame or skips it when
 * the picture has nothing new. The script and the timing marks hang on this order: the script acts
 * before the step and saves pictures after the drawing, and the marks are taken once the frame is
 * over.
 */
using System.Globalization;
using System.Numerics;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Backend;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.Save;
using Ironvale.Engine.UI;

namespace Ironvale.Engine.Hosts;

public sealed record WindowOptions
{
    public string Title { get; init; } = "Game";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>
    /// Read only by the overload of Run that opens the store itself; a caller passing its own store
    /// must still fill it in.
    /// </summary>
    public required string SaveFolder { get; init; }

    /// <summary>Start-up script: steps separated by ';' — wait:S, click:NAME, key:NAME, shot:FILE, quit.</summary>
    public string? Script { get; init; }
}

/// <summary>The real game loop: a window, the sound card (or silence), the save folder and the frame step.</summary>
public static class WindowHost
{
    /// <summary>
    /// Read afresh each frame, both to clear the window and to judge whether the frame can be
    /// skipped.
    /// </summary>
    public static Rendering.Color32 ClearColor { get; set; } = new(12, 14, 18);

    public static int Run(WindowOptions options, Action<World> start)
    {
        // Closed only after the inner Run has returned, so the world is disposed while its store
        // is still open.
        using var save = SaveStore.OpenFolder(options.SaveFolder, Console.Error.WriteLine);
        return Run(options, save, start);
    }

    /// <summary>Runs the game on a save the caller opened (and reports on: every warning of the store goes to its callback).</summary>
    /// <exception cref="WindowUnavailableException">No window could be opened.</exception>
    public static int Run(WindowOptions options, SaveStore save, Action<World> start)
    {
        var timings = HostTimings.FromEnvironment();
        timings.Mark("main");
        // Disposed after the finally block below, so the world and the audio device go first, with
        // the window still there.
        using var window = new RaylibWindow(options.Title, options.Width, options.Height);
        timings.Mark("window");
        // The platform needs a log before the world exists, so it gets this one; the world's own
        // log is then pointed at the same sink. Info goes to standard output, every other level to
        // standard error.
        var log = new EngineLog { Sink = l => (l.Level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(l.Text) };
        IAudioDevice audio = (IAudioDevice?)RaylibAudioDevice.TryCreate() ?? new NullAudioDevice();
        timings.Mark("audio");
        var world = new World(save, audio, window.Input, new DesktopPlatform(log), seed: 0) { ThrowOnBehaviourError = false, DrawsFrames = true };
        world.Log.Sink = log.Sink;
        var script = new StartupScript(options.Script, window, world, timings);
        // Hooked up before the start callback runs, so a scene activated in there is marked too.
        world.SceneActivated += scene => timings.SceneActivated(scene.Name);
        world.Pacing.RefreshRate = window.RefreshRate;
        timings.Mark("refresh", window.RefreshRate.ToString(CultureInfo.InvariantCulture));
        try
        {
            // Inside the try, so the world and audio are disposed even when starting up throws.
            start(world);
            timings.Mark("started");
            while (!window.CloseRequested && !world.QuitRequested && !script.Finished)
            {
                window.HandleWindowKeys();
                script.Before();
                world.Step(window.FrameSeconds);
                // Copied after the step, so a capture or release the game asked for in this frame
                // reaches the device before the next one.
                window.Input.CursorCaptured = world.Input.CursorCaptured;
                world.Pacing.NoteInput(world.Input.Raw, world.Time.RealTime);
                var (fps, vsync) = world.Pacing.Target(window.Focused, window.Minimised, world.Time.TimeScale < 0.01f, world.Time.RealTime,
                    loading: world.Scenes.Pending is not null);
                window.Pace(fps, vsync);
                window.PrepareUi(world.Ui);
                // A due screenshot rules out skipping: the skip path never reaches AfterDraw, and
                // the picture would stay pending.
                if (!script.WantsPicture && window.NothingToShow(world, ClearColor))
                {
                    window.SkipFrame();
                    timings.FrameDone(window, drawn: false);
                    continue;
                }
                window.BeginFrame(ClearColor);
                window.DrawWorld(world);
                window.DrawUi();
                script.AfterDraw();
                window.EndFrame();
                timings.FrameDone(window, drawn: true);
            }
        }
        finally
        {
            // Comes before the world is disposed, so the memory figures still include the running
            // game.
            timings.Exit();
            world.Dispose();
            (audio as IDisposable)?.Dispose();
        }
        return script.Failed ? 1 : 0;
    }

    /// <summary>Plays a scripted path through the game in the real window (CI and screenshots).</summary>
    private sealed class StartupScript(string? script, RaylibWindow window, World world, HostTimings timings)
    {
        /// <summary>
        /// Empty steps are dropped and blanks trimmed: "wait:2; click:Play;" gives "wait:2" and
        /// "click:Play".
        /// </summary>
        private readonly Queue<string> steps = new((script ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        private double waitUntil;
        /// <summary>
        /// 0 when no click is under way. The click step sets 1 with the pointer over the control;
        /// the following frames make it 2 (still hovering), 3 (button down), 4 (released) and 5,
        /// which hands the pointer back and resets it to 0.
        /// </summary>
        private int clickPhase;
        private Selectable? clickControl;
        private Key? heldKey;
        private string clickTarget = "";

        public bool Finished { get; private set; }

        /// <summary>A screenshot is due, so this frame must be drawn.</summary>
        public bool WantsPicture => pendingShot is not null;
        public bool Failed { get; private set; }
        private string? pendingShot;

        /// <summary>
        /// Does at most one thing a frame: wait, advance a click, release a key or take the next
        /// step. Running out of steps does not end the game; only "quit" or a failed step sets
        /// Finished.
        /// </summary>
        public void Before()
        {
            if (script is null || world.Time.RealTime < waitUntil)
                return;
            if (clickPhase > 0)
            {
                clickPhase++;
                // The control's place is read again each step: on the first frame it is not laid out yet.
                window.SetScriptPointer(clickControl!.ScreenRect.Center, clickPhase == 3);
                if (clickPhase == 4)
                    timings.ClickReleased(clickTarget);
                if (clickPhase >= 5)
                {
                    clickPhase = 0;
                    window.SetScriptPointer(null, false);
                }
                return;
            }
            // Released one frame after the press, before another step is taken, so a following
            // "wait" cannot stretch the key press.
            if (heldKey is { } k)
            {
                window.SetScriptKey(k, false);
                heldKey = null;
                return;
            }
            if (steps.Count == 0)
                return;
            var step = steps.Dequeue();
            // Only the first colon splits, so an argument may hold more of them; a step without
            // one, such as "quit", gets an empty argument.
            var colon = step.IndexOf(':');
            var verb = colon < 0 ? step : step[..colon];
            var arg = colon < 0 ? "" : step[(colon + 1)..];
            switch (verb)
            {
                case "wait":
                    waitUntil = world.Time.RealTime + double.Parse(arg, CultureInfo.InvariantCulture);
                    break;
                case "click":
                    var target = world.Ui.Find<Selectable>(arg);
                    if (target is null)
                    {
                        world.Log.Error($"Script: no control named '{arg}' on screen.");
                        Failed = true;
                        Finished = true;
                        return;
                    }
                    clickControl = target;
                    clickTarget = arg;
                    clickPhase = 1;
                    window.SetScriptPointer(target.ScreenRect.Center, false);
                    break;
                case "key":
                    if (Enum.TryParse<Key>(arg, ignoreCase: true, out var key))
                    {
                        window.SetScriptKey(key, true);
                        heldKey = key;
                    }
                    break;
                case "shot":
                    // Saved by AfterDraw later in this same frame, so a "quit" right after it does
                    // not lose the picture.
                    pendingShot = arg;
                    break;
                case "quit":
                    Finished = true;
                    break;
                default:
                    world.Log.Error($"Script: unknown step '{step}'.");
                    Failed = true;
                    Finished = true;
                    break;
            }
        }

        /// <summary>
        /// Must run after the world and UI are drawn and before the frame ends, so the picture
        /// holds both.
        /// </summary>
        public void AfterDraw()
        {
            if (pendingShot is null)
                return;
            var ok = window.SaveScreenshot(Path.GetFullPath(pendingShot));
            world.Log.Info(ok ? $"Screenshot saved: {pendingShot}" : $"Screenshot failed: {pendingShot}");
            // A failed picture lets the script go on, but the exit code stays 1 even if later ones
            // succeed.
            Failed |= !ok;
            pendingShot = null;
        }
    }
}

/// <summary>The desktop gave the game no window (no display, no graphics driver).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>
/// Start-up and pacing marks for the benchmarks, printed when IRONVALE_TIMINGS is set: each line is
/// "timing: EVENT [DETAIL] UNIX-MS" so a program outside the game can line them up with its own clock.
/// </summary>
internal sealed class HostTimings
{
    private readonly bool enabled;
    private bool firstFrameShown;
    private string? clickPending;
    private string? scenePending;
    /// <summary>
    /// Null until the first frame, so the starting focus is reported as a change.
    /// </summary>
    private bool? focused;
    private int framesThisSecond;
    private long secondStarted;

    private HostTimings(bool enabled) => this.enabled = enabled;

    /// <summary>
    /// Any non-empty value turns the marks on, "0" included.
    /// </summary>
    public static HostTimings FromEnvironment() =>
        new(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("IRONVALE_TIMINGS")));

    public void Mark(string name, string? detail = null)
    {
        if (enabled)
            Console.WriteLine(detail is null ? $"timing: {name} {Now()}" : $"timing: {name} {detail} {Now()}");
    }

    /// <summary>The click is handled in the frame after the release reaches the input device.</summary>
    public void ClickReleased(string target) => clickPending = target;

    /// <summary>
    /// Only noted here; the mark waits for the next drawn frame, so skipped frames do not count as
    /// showing the scene.
    /// </summary>
    public void SceneActivated(string name) => scenePending = name;

    /// <summary>Called after each frame, drawn or skipped.</summary>
    public void FrameDone(RaylibWindow window, bool drawn)
    {
        if (!enabled)
            return;
        var windowFocused = window.Focused;
        if (drawn && !firstFrameShown)
        {
            firstFrameShown = true;
            Mark("first-frame");
        }
        if (clickPending is { } target)
        {
            clickPending = null;
            Mark("click", target);
        }
        if (drawn && scenePending is { } scene)
        {
            scenePending = null;
            Mark("scene-shown", scene);
        }
        if (focused != windowFocused)
        {
            focused = windowFocused;
            Mark("focused", windowFocused ? "yes" : "no");
        }
        // Counts drawn and skipped frames alike, so "fps" is the rate of the loop and "drawn" that
        // of the pictures.
        framesThisSecond++;
        var now = Environment.TickCount64;
        if (now - secondStarted >= 1000)
        {
            var (cached, shown, skipped) = window.ReadFrameCounters();
            // Zero means no interval has begun: the first pass only starts the clock, since its
            // counts cover no known time.
            if (secondStarted != 0)
            {
                // Divides by the time really passed, as an interval ends on the first frame past
                // 1000 ms: 61 frames in 1016 ms print 60.0.
                var seconds = (now - secondStarted) / 1000.0;
                Mark("fps", string.Create(CultureInfo.InvariantCulture, $"{framesThisSecond / seconds:F1}"));
                Mark("drawn", string.Create(CultureInfo.InvariantCulture, $"{shown / seconds:F1}"));
                Mark("skipped", string.Create(CultureInfo.InvariantCulture, $"{skipped / seconds:F1}"));
                // The share of drawn frames, so 45 of 60 print 75%; the floor of 1 avoids dividing
                // by zero when every frame was skipped.
                Mark("ui-from-cache", string.Create(CultureInfo.InvariantCulture, $"{100.0 * cached / Math.Max(1, shown):F0}%"));
            }
            secondStarted = now;
            framesThisSecond = 0;
        }
    }

    public void Exit()
    {
        if (!enabled)
            return;
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        // Whole mebibytes, rounded down.
        Mark("peak-memory", (self.PeakWorkingSet64 / (1024 * 1024)).ToString(CultureInfo.InvariantCulture) + "MB");
        Mark("memory-at-exit", (self.WorkingSet64 / (1024 * 1024)).ToString(CultureInfo.InvariantCulture) + "MB");
        Mark("exit");
    }

    private static string Now() =>
        (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds.ToString("F1", CultureInfo.InvariantCulture);
}
