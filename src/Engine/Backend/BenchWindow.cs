/*
 * Owns a raylib window and the renderer that draws a world into it. Each frame runs BeginFrame,
 * DrawWorld, then EndFrame; SaveScreenshot belongs before EndFrame, while the drawn frame is still
 * in the back buffer.
 */
using System.Numerics;
using Ironvale.Engine.Rendering;
using Raylib_cs;

namespace Ironvale.Engine.Backend;

/// <summary>A fixed-size window with no frame cap and no vsync, for timing the renderer.</summary>
public sealed class BenchWindow : IDisposable
{
    private readonly RaylibRenderer renderer;

    public BenchWindow(string title, int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib applies these flags when it creates the window, so this must precede InitWindow;
        // 0 leaves the vsync hint unset.
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(width, height, title);
        Raylib.SetTargetFPS(0);
        renderer = new RaylibRenderer();
    }

    public RendererStats Stats => renderer.Stats;

    public Vector2 Size => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public bool CloseRequested => Raylib.WindowShouldClose();

    public void BeginFrame(Color32 clear)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(clear.R, clear.G, clear.B, clear.A));
    }

    public void DrawWorld(Core.World world) => renderer.Draw(world, Size);

    /// <summary>Waits for the graphics to finish and shows the frame.</summary>
    public void EndFrame() => Raylib.EndDrawing();

    public bool SaveScreenshot(string path)
    {
        // Raylib batches draw calls, so without this flush the pixels read back could lack the
        // latest ones.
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
        // The renderer goes first, while the graphics context that CloseWindow destroys still
        // exists.
        renderer.Dispose();
        Raylib.CloseWindow();
    }
}
