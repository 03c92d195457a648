using System.Numerics;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Raylib_cs;
using Rect = Ironvale.Engine.UI.Rect;

namespace Ironvale.Engine.Backend;

/// <summary>
/// Draws the UI from a list of its drawing commands. Over an empty world (the menus), the commands that
/// stayed the same since the last frame are kept drawn in a texture the size of the window, so a frame
/// where nothing changed is one copy of that texture and a frame where something changed redraws only
/// the commands from the first change on. A frame that would draw exactly what was shown last needs
/// not be drawn at all. Colours blended into the texture can differ from blending straight onto the
/// screen by one step in 255 (the software rasteriser rounds the two formats differently), which no eye sees.
/// </summary>
internal sealed class UiFrameCache(RaylibPainter target) : IUiPainter, IDisposable
{
    // Below this many unchanged commands a texture saves less than it costs to fill.
    private const int MinCachedCommands = 8;

    private enum Kind : byte { FillRect, Gradient, StrokeRect, Circle, Line, Picture, PictureRadial, Text, PushClip, PopClip }

    private readonly record struct Command(Kind Kind, Rect Rect, Rect Source, Vector2 A, Vector2 B, float F, float G, Color32 C, Color32 D,
        Picture? Picture, int Version, string? Text);

    private List<Command> current = [];
    private List<Command> previous = [];
    private readonly List<Command> cached = [];
    private readonly List<Rect> openClips = [];
    private RenderTexture2D texture;
    private bool hasTexture;
    private Color32 cachedClear;
    private bool shownOverClear;
    private Color32 shownClear;
    private Vector2 shownSize;
    private int cachedFrames;
    private int drawnFrames;
    private int skippedFrames;

    public Vector2 ScreenSize => target.ScreenSize;

    public void Begin() => current.Clear();

    /// <summary>Whether the commands noted since <see cref="Begin"/> are those last shown, over the same empty screen.</summary>
    public bool SameAsShown(Color32 clear) =>
        shownOverClear && shownClear == clear && shownSize == target.ScreenSize && current.Count == previous.Count && CommonPrefix(current, previous) == current.Count;

    public void NoteSkipped() => skippedFrames++;

    /// <summary>
    /// Puts this frame's commands on screen. <paramref name="overClear"/> says the screen holds only
    /// <paramref name="clear"/> under the UI, which is what lets a texture stand in for it.
    /// </summary>
    public void End(bool overClear, Color32 clear)
    {
        drawnFrames++;
        var stable = CommonPrefix(current, previous);
        (previous, current) = (current, previous);
        var commands = previous;
        var size = target.ScreenSize;
        shownOverClear = overClear;
        shownClear = clear;
        shownSize = size;
        if (!overClear || size.X < 1 || size.Y < 1)
        {
            Release();
            Replay(commands, 0, commands.Count);
            return;
        }
        if (hasTexture && (texture.Texture.Width != (int)size.X || texture.Texture.Height != (int)size.Y || cachedClear != clear))
            Release();

        var keep = hasTexture && CommonPrefix(commands, cached) == cached.Count ? cached.Count : -1;
        // What has held still for two frames is worth drawing once into the texture.
        if (stable > keep && stable >= MinCachedCommands)
        {
            Fill(commands, stable, size, clear);
            keep = stable;
        }
        if (keep < 0)
        {
            Replay(commands, 0, commands.Count);
            return;
        }
        Blit();
        if (keep == commands.Count)
            cachedFrames++;
        Replay(commands, keep, commands.Count);
    }

    /// <summary>Frames drawn from the texture alone, frames drawn, and frames skipped, since the last call.</summary>
    public (int Cached, int Drawn, int Skipped) ReadCounters()
    {
        var counts = (cachedFrames, drawnFrames, skippedFrames);
        cachedFrames = drawnFrames = skippedFrames = 0;
        return counts;
    }

    private void Fill(List<Command> commands, int count, Vector2 size, Color32 clear)
    {
        if (!hasTexture)
        {
            texture = Raylib.LoadRenderTexture((int)size.X, (int)size.Y);
            hasTexture = true;
        }
        cachedClear = clear;
        Raylib.BeginTextureMode(texture);
        Raylib.ClearBackground(new Color(clear.R, clear.G, clear.B, clear.A));
        Replay(commands, 0, count);
        // Clips still open at the cut are closed here and opened again on screen.
        for (var i = 0; i < openClips.Count; i++)
            target.PopClip();
        Raylib.EndTextureMode();
        cached.Clear();
        cached.AddRange(commands.Take(count));
    }

    private void Blit()
    {
        // Copied, not blended: the texture's alpha is whatever the UI's blending left in it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var t = texture.Texture;
        Raylib.DrawTextureRec(t, new Rectangle(0, 0, t.Width, -t.Height), Vector2.Zero, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Draws commands [from, to) on the current target, first reopening the clips open at <paramref name="from"/>.</summary>
    private void Replay(List<Command> commands, int from, int to)
    {
        openClips.Clear();
        for (var i = 0; i < from; i++)
            Track(commands[i]);
        foreach (var clip in openClips)
            target.PushClip(clip);
        for (var i = from; i < to; i++)
        {
            var c = commands[i];
            Track(c);
            switch (c.Kind)
            {
                case Kind.FillRect:
                    target.FillRect(c.Rect, c.C, c.F);
                    break;
                case Kind.Gradient:
                    target.FillGradient(c.Rect, c.C, c.D);
                    break;
                case Kind.StrokeRect:
                    target.StrokeRect(c.Rect, c.C, c.F, c.G);
                    break;
                case Kind.Circle:
                    target.FillCircle(c.A, c.F, c.C);
                    break;
                case Kind.Line:
                    target.Line(c.A, c.B, c.F, c.C);
                    break;
                case Kind.Picture:
                    target.DrawPicture(c.Picture!, c.Rect, c.Source, c.C);
                    break;
                case Kind.PictureRadial:
                    target.DrawPictureRadial(c.Picture!, c.Rect, c.F, c.C);
                    break;
                case Kind.Text:
                    target.DrawText(c.Text!, c.A, c.F, c.C);
                    break;
                case Kind.PushClip:
                    target.PushClip(c.Rect);
                    break;
                case Kind.PopClip:
                    target.PopClip();
                    break;
            }
        }
    }

    private void Track(in Command c)
    {
        if (c.Kind == Kind.PushClip)
            openClips.Add(c.Rect);
        else if (c.Kind == Kind.PopClip && openClips.Count > 0)
            openClips.RemoveAt(openClips.Count - 1);
    }

    private static int CommonPrefix(List<Command> a, List<Command> b)
    {
        var n = Math.Min(a.Count, b.Count);
        var i = 0;
        while (i < n && a[i].Equals(b[i]))
            i++;
        return i;
    }

    private void Release()
    {
        if (!hasTexture)
            return;
        Raylib.UnloadRenderTexture(texture);
        hasTexture = false;
        cached.Clear();
    }

    public void Dispose() => Release();

    // ---- recording ----

    private void Add(Kind kind, Rect rect = default, Rect source = default, Vector2 a = default, Vector2 b = default, float f = 0f, float g = 0f,
        Color32 c = default, Color32 d = default, Picture? picture = null, string? text = null) =>
        current.Add(new Command(kind, rect, source, a, b, f, g, c, d, picture, picture?.Version ?? 0, text));

    public void FillRect(Rect rect, Color32 color, float cornerRadius = 0f) => Add(Kind.FillRect, rect, c: color, f: cornerRadius);

    public void FillGradient(Rect rect, Color32 top, Color32 bottom) => Add(Kind.Gradient, rect, c: top, d: bottom);

    public void StrokeRect(Rect rect, Color32 color, float thickness, float cornerRadius = 0f) =>
        Add(Kind.StrokeRect, rect, c: color, f: thickness, g: cornerRadius);

    public void FillCircle(Vector2 center, float radius, Color32 color) => Add(Kind.Circle, a: center, f: radius, c: color);

    public void Line(Vector2 from, Vector2 to, float thickness, Color32 color) => Add(Kind.Line, a: from, b: to, f: thickness, c: color);

    public void DrawPicture(Picture picture, Rect dest, Rect source, Color32 tint) => Add(Kind.Picture, dest, source, c: tint, picture: picture);

    public void DrawPictureRadial(Picture picture, Rect dest, float fill, Color32 tint) => Add(Kind.PictureRadial, dest, f: fill, c: tint, picture: picture);

    public Vector2 MeasureText(string text, float size) => target.MeasureText(text, size);

    public void DrawText(string text, Vector2 position, float size, Color32 color) => Add(Kind.Text, a: position, f: size, c: color, text: text);

    public void PushClip(Rect rect) => Add(Kind.PushClip, rect);

    public void PopClip() => Add(Kind.PopClip);
}
