using System.Diagnostics;
using System.Numerics;
using Ironvale.Engine.Input;
using Ironvale.Engine.UI;
using Raylib_cs;

namespace Ironvale.Engine.Backend;

/// <summary>
/// The native window: created resizable at the given size, F11 for fullscreen, Esc left to the game.
/// An uncapped window (benchmarks) has a fixed size, no vsync and no frame cap. The window keeps its own
/// frame clock and waits out each frame itself, so a frame with nothing new to show can be skipped.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    // Where nothing changes the last picture stays up, but it is drawn again this often anyway: a
    // desktop without a compositor forgets what another window covered.
    private const double RedrawInterval = 0.25;

    private readonly RaylibInput input;
    private readonly RaylibPainter painter;
    private readonly RaylibRenderer renderer;
    private readonly UiFrameCache uiCache;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private int targetFps;
    private double frameStart;
    private double frameSeconds;
    private double lastShown = double.NegativeInfinity;
    private bool worldDrawn;
    private Rendering.Color32 clearColor;

    public RaylibWindow(string title, int width, int height, bool uncapped = false)
    {
        if (DisplayProbe.Problem() is { } noDisplay)
            throw new Hosts.WindowUnavailableException($"No display found: {noDisplay}.");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(uncapped ? 0 : ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, title);

        // Without a window every later call would touch a null handle and crash the process.
        if (!Raylib.IsWindowReady())
            throw new Hosts.WindowUnavailableException("The window could not be created (no usable display or graphics driver).");
        Raylib.SetWindowMinSize(800, 450);
        Raylib.SetExitKey(KeyboardKey.Null);
        // Frames are timed here, not by raylib.
        Raylib.SetTargetFPS(0);
        targetFps = uncapped ? 0 : Core.FramePacing.FallbackRefresh;
        input = new RaylibInput();
        painter = new RaylibPainter();
        renderer = new RaylibRenderer();
        uiCache = new UiFrameCache(painter);
        frameStart = clock.Elapsed.TotalSeconds;
    }

    /// <summary>Draws the world's 3D view (sky, meshes, first-person weapon) under the UI.</summary>
    public void DrawWorld(Core.World world)
    {
        worldDrawn = HasWorldToDraw(world);
        renderer.Draw(world, Size);
    }

    // With no camera the world draws nothing and the screen holds only the clear colour.
    private static bool HasWorldToDraw(Core.World world) => world.FindFirst<Rendering.Camera>() is not null;

    /// <summary>Lays out the UI and notes what it would draw this frame (call before <see cref="BeginFrame"/>).</summary>
    public void PrepareUi(UiSystem ui)
    {
        uiCache.Begin();
        ui.Draw(uiCache);
    }

    /// <summary>
    /// True when this frame would show exactly what is on screen already: no world, the same UI, the same
    /// size and clear colour. Such a frame can be skipped with <see cref="SkipFrame"/>.
    /// </summary>
    public bool NothingToShow(Core.World world, Rendering.Color32 clear) =>
        !HasWorldToDraw(world) && clock.Elapsed.TotalSeconds - lastShown < RedrawInterval && uiCache.SameAsShown(clear);

    /// <summary>Draws the UI noted by <see cref="PrepareUi"/> over the world, reusing what did not change.</summary>
    public void DrawUi() => uiCache.End(!worldDrawn, clearColor);

    /// <summary>Frames whose UI came whole from the cache, frames drawn, and frames skipped, since the last call.</summary>
    public (int Cached, int Drawn, int Skipped) ReadFrameCounters() => uiCache.ReadCounters();

    public Rendering.RendererStats Stats => renderer.Stats;

    public IInputDevice Input => input;
    public IUiPainter Painter => painter;
    public bool CloseRequested => Raylib.WindowShouldClose();
    public bool Focused => Raylib.IsWindowFocused();
    public bool Minimised => Raylib.IsWindowMinimized();

    /// <summary>The refresh rate of the display the window is on; 0 where the display does not say.</summary>
    public int RefreshRate => Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());

    /// <summary>Sets the frame rate each frame is held to (0: none) and whether the swap waits for the display.</summary>
    public void Pace(int fps, bool vsync)
    {
        targetFps = Math.Max(0, fps);
        if (vsync != Raylib.IsWindowState(ConfigFlags.VSyncHint))
        {
            if (vsync)
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>Real seconds the last frame took, waiting included.</summary>
    public float FrameSeconds => (float)frameSeconds;

    public Vector2 Size => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public void SetScriptPointer(Vector2? point, bool down)
    {
        input.ScriptPointer = point;
        input.ScriptMouseDown = down;
    }

    public void SetScriptKey(Key key, bool down)
    {
        if (down)
            input.ScriptKeys.Add(key);
        else
            input.ScriptKeys.Remove(key);
    }

    public void HandleWindowKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
            Raylib.ToggleBorderlessWindowed();
    }

    public void BeginFrame(Rendering.Color32 clear)
    {
        clearColor = clear;
        worldDrawn = true;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(clear.R, clear.G, clear.B, clear.A));
    }

    /// <summary>Shows the frame, reads the devices and waits out the rest of the frame's time.</summary>
    public void EndFrame()
    {
        Raylib.EndDrawing();
        lastShown = clock.Elapsed.TotalSeconds;
        FinishFrame(targetFps);
    }

    /// <summary>Leaves the last frame on screen, reads the devices and waits out the frame's time.</summary>
    public void SkipFrame()
    {
        uiCache.NoteSkipped();
        Raylib.PollInputEvents();
        // Nothing is shown, so there is nothing to gain from going faster than the display.
        var fps = targetFps;
        var refresh = Math.Max(RefreshRate, Core.FramePacing.FallbackRefresh);
        FinishFrame(fps == 0 ? refresh : Math.Min(fps, refresh));
    }

    private void FinishFrame(int fps)
    {
        if (fps > 0)
        {
            var wait = frameStart + (1.0 / fps) - clock.Elapsed.TotalSeconds;
            if (wait > 0)
                Raylib.WaitTime(wait);
        }
        var now = clock.Elapsed.TotalSeconds;
        frameSeconds = now - frameStart;
        frameStart = now;
    }

    /// <summary>Saves what is on screen now as a PNG (call before <see cref="EndFrame"/>).</summary>
    public bool SaveScreenshot(string path)
    {
        // Draw what is still batched, or the picture holds only the clear colour.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        uiCache.Dispose();
        renderer.Dispose();
        painter.Dispose();
        Raylib.CloseWindow();
    }
}
