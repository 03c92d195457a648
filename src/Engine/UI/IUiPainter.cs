using System.Numerics;
using Ironvale.Engine.Rendering;

namespace Ironvale.Engine.UI;

/// <summary>What the UI needs from a renderer. The window backend draws; the headless host only measures.</summary>
public interface IUiPainter
{
    Vector2 ScreenSize { get; }
    void FillRect(Rect rect, Color32 color, float cornerRadius = 0f);
    void FillGradient(Rect rect, Color32 top, Color32 bottom);
    void StrokeRect(Rect rect, Color32 color, float thickness, float cornerRadius = 0f);
    void FillCircle(Vector2 center, float radius, Color32 color);
    void Line(Vector2 from, Vector2 to, float thickness, Color32 color);

    /// <summary>Draws the part <paramref name="source"/> (0..1 of the picture) into <paramref name="dest"/>.</summary>
    void DrawPicture(Picture picture, Rect dest, Rect source, Color32 tint);

    /// <summary>Draws the picture masked to a pie from 12 o'clock clockwise over <paramref name="fill"/> of a turn.</summary>
    void DrawPictureRadial(Picture picture, Rect dest, float fill, Color32 tint);

    Vector2 MeasureText(string text, float size);
    void DrawText(string text, Vector2 position, float size, Color32 color);
    void PushClip(Rect rect);
    void PopClip();
}

/// <summary>A painter that draws nothing and measures text with a fixed advance (headless host).</summary>
public sealed class MeasuringPainter(Vector2 screenSize) : IUiPainter
{
    private int clipDepth;

    public Vector2 ScreenSize { get; set; } = screenSize;
    public int ClipDepth => clipDepth;
    public void FillRect(Rect rect, Color32 color, float cornerRadius = 0f) { }
    public void FillGradient(Rect rect, Color32 top, Color32 bottom) { }
    public void StrokeRect(Rect rect, Color32 color, float thickness, float cornerRadius = 0f) { }
    public void FillCircle(Vector2 center, float radius, Color32 color) { }
    public void Line(Vector2 from, Vector2 to, float thickness, Color32 color) { }
    public void DrawPicture(Picture picture, Rect dest, Rect source, Color32 tint) { }
    public void DrawPictureRadial(Picture picture, Rect dest, float fill, Color32 tint) { }
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.55f, size);
    public void DrawText(string text, Vector2 position, float size, Color32 color) { }
    public void PushClip(Rect rect) => clipDepth++;
    public void PopClip() => clipDepth--;
}
