using System.Numerics;
using Ironvale.Engine.Input;
using Ironvale.Engine.UI;
using Raylib_cs;

namespace Ironvale.Engine.Backend;

/// <summary>
/// The native window: created resizable at the given size, F11 for fullscreen, Esc left to the game.
/// An uncapped window (benchmarks) has a fixed size, no vsync and no frame cap.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private readonly RaylibInput input;
    private readonly RaylibPainter painter;
    private readonly RaylibRenderer renderer;
    private int targetFps = -1;

    public RaylibWindow(string title, int width, int height, bool uncapped = false)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(uncapped ? 0 : ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, title);
        Raylib.SetWindowMinSize(800, 450);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(uncapped ? 0 : Core.FramePacing.FallbackRefresh);
        input = new RaylibInput();
        painter = new RaylibPainter();
        renderer = new RaylibRenderer();
    }

    /// <summary>Draws the world's 3D view (sky, meshes, first-person weapon) under the UI.</summary>
    public void DrawWorld(Core.World world) => renderer.Draw(world, Size);

    public Rendering.RendererStats Stats => renderer.Stats;

    public IInputDevice Input => input;
    public IUiPainter Painter => painter;
    public bool CloseRequested => Raylib.WindowShouldClose();
    public bool Focused => Raylib.IsWindowFocused();
    public bool Minimised => Raylib.IsWindowMinimized();

    /// <summary>The refresh rate of the display the window is on; 0 where the display does not say.</summary>
    public int RefreshRate => Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());

    /// <summary>Sets the frame rate the end of each frame waits for (0: none) and whether the swap waits for the display.</summary>
    public void Pace(int fps, bool vsync)
    {
        if (fps != targetFps)
        {
            Raylib.SetTargetFPS(fps);
            targetFps = fps;
        }
        if (vsync != Raylib.IsWindowState(ConfigFlags.VSyncHint))
        {
            if (vsync)
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }
    public float FrameSeconds => Raylib.GetFrameTime();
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
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(clear.R, clear.G, clear.B, clear.A));
    }

    public void EndFrame() => Raylib.EndDrawing();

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
        renderer.Dispose();
        painter.Dispose();
        Raylib.CloseWindow();
    }
}
