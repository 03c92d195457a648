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
    public required string SaveFolder { get; init; }

    /// <summary>Start-up script: steps separated by ';' — wait:S, click:NAME, key:NAME, shot:FILE, quit.</summary>
    public string? Script { get; init; }
}

/// <summary>The real game loop: a window, the sound card (or silence), the save folder and the frame step.</summary>
public static class WindowHost
{
    public static Rendering.Color32 ClearColor { get; set; } = new(12, 14, 18);

    public static int Run(WindowOptions options, Action<World> start)
    {
        using var save = SaveStore.OpenFolder(options.SaveFolder, Console.Error.WriteLine);
        return Run(options, save, start);
    }

    /// <summary>Runs the game on a save the caller opened (and reports on: every warning of the store goes to its callback).</summary>
    /// <exception cref="WindowUnavailableException">No window could be opened.</exception>
    public static int Run(WindowOptions options, SaveStore save, Action<World> start)
    {
        using var window = new RaylibWindow(options.Title, options.Width, options.Height);
        var log = new EngineLog { Sink = l => (l.Level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(l.Text) };
        IAudioDevice audio = (IAudioDevice?)RaylibAudioDevice.TryCreate() ?? new NullAudioDevice();
        var world = new World(save, audio, window.Input, new DesktopPlatform(log), seed: 0) { ThrowOnBehaviourError = false, DrawsFrames = true };
        world.Log.Sink = log.Sink;
        var script = new StartupScript(options.Script, window, world);
        try
        {
            start(world);
            while (!window.CloseRequested && !world.QuitRequested && !script.Finished)
            {
                window.HandleWindowKeys();
                script.Before();
                world.Step(window.FrameSeconds);
                window.Input.CursorCaptured = world.Input.CursorCaptured;
                window.BeginFrame(ClearColor);
                window.DrawWorld(world);
                world.Ui.Draw(window.Painter);
                script.AfterDraw();
                window.EndFrame();
            }
        }
        finally
        {
            world.Dispose();
            (audio as IDisposable)?.Dispose();
        }
        return script.Failed ? 1 : 0;
    }

    /// <summary>Plays a scripted path through the game in the real window (CI and screenshots).</summary>
    private sealed class StartupScript(string? script, RaylibWindow window, World world)
    {
        private readonly Queue<string> steps = new((script ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        private double waitUntil;
        private int clickPhase;
        private Vector2 clickPoint;
        private Key? heldKey;

        public bool Finished { get; private set; }
        public bool Failed { get; private set; }
        private string? pendingShot;

        public void Before()
        {
            if (script is null || world.Time.RealTime < waitUntil)
                return;
            if (clickPhase > 0)
            {
                clickPhase++;
                window.SetScriptPointer(clickPoint, clickPhase == 3);
                if (clickPhase >= 5)
                {
                    clickPhase = 0;
                    window.SetScriptPointer(null, false);
                }
                return;
            }
            if (heldKey is { } k)
            {
                window.SetScriptKey(k, false);
                heldKey = null;
                return;
            }
            if (steps.Count == 0)
                return;
            var step = steps.Dequeue();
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
                    clickPoint = target.ScreenRect.Center;
                    clickPhase = 1;
                    window.SetScriptPointer(clickPoint, false);
                    break;
                case "key":
                    if (Enum.TryParse<Key>(arg, ignoreCase: true, out var key))
                    {
                        window.SetScriptKey(key, true);
                        heldKey = key;
                    }
                    break;
                case "shot":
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

        public void AfterDraw()
        {
            if (pendingShot is null)
                return;
            var ok = window.SaveScreenshot(Path.GetFullPath(pendingShot));
            world.Log.Info(ok ? $"Screenshot saved: {pendingShot}" : $"Screenshot failed: {pendingShot}");
            Failed |= !ok;
            pendingShot = null;
        }
    }
}

/// <summary>The desktop gave the game no window (no display, no graphics driver).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
