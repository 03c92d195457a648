/*
 * Draws user interface shapes, pictures and text in screen pixels. The constructor picks a system
 * font or falls back to raylib's own, and it loads GPU textures, so the window must already be
 * open. Both picture methods go through TextureOf, which uploads a picture once and refreshes it
 * when its Version changes. PushClip and PopClip keep a stack whose top is the active scissor area
 * and must be called in pairs. Dispose frees the textures and, if it was loaded here, the font.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Raylib_cs;
using Rect = Ironvale.Engine.UI.Rect;

namespace Ironvale.Engine.Backend;

/// <summary>Draws the UI with raylib: shapes, pictures (uploaded to textures on first use) and TrueType text.</summary>
internal sealed class RaylibPainter : IUiPainter, IDisposable
{
    /// <summary>
    /// Height at which glyphs are rasterised; other text sizes are scaled from it, hence the
    /// bilinear filter set on the font.
    /// </summary>
    private const int FontPixels = 64;
    private readonly ConditionalWeakTable<Picture, TextureEntry> textures = new();
    /// <summary>
    /// The weak table does not keep a picture alive, so the handles are also held here for Dispose
    /// to find after a picture is gone.
    /// </summary>
    private readonly List<Texture2D> allTextures = [];
    private readonly Stack<Rect> clips = new();
    private Font font;
    /// <summary>
    /// False means the font is raylib's default, which raylib owns and which must not be unloaded
    /// here.
    /// </summary>
    private bool ownsFont;

    private sealed class TextureEntry
    {
        public Texture2D Texture;
        public int Version;
    }

    public RaylibPainter()
    {
        var path = FindSystemFont();
        if (path is not null)
        {
            // Range takes a start and a count: 32 to 126 (95 characters), then 0xA0 to 0x17F
            // (224), plus 11 single symbols. Characters outside this list have no glyph in the
            // loaded font.
            var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(0xA0, 0x17F - 0xA0 + 1))
                .Concat([0x2013, 0x2014, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2605, 0x25B6, 0x2190, 0x2192]).ToArray();
            font = Raylib.LoadFontEx(path, FontPixels, codepoints, codepoints.Length);
            ownsFont = font.Texture.Id != 0 && font.GlyphCount > 0;
        }
        if (!ownsFont)
            font = Raylib.GetFontDefault();
        else
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
    }

    public Vector2 ScreenSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>A sans-serif TrueType font of the system, found through fontconfig; null when there is none.</summary>
    private static string? FindSystemFont()
    {
        try
        {
            var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add("sans-serif:bold");
            using var p = Process.Start(start);
            if (p is null)
                return null;
            var file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(3000);
            // Other formats, such as .ttc collections, give null and so lead to raylib's default
            // font.
            return file.Length > 0 && File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) ? file : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when fc-match is not installed.
            return null;
        }
    }

    private static Color C(Color32 c) => new(c.R, c.G, c.B, c.A);
    private static Rectangle R(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    public void FillRect(Rect rect, Color32 color, float cornerRadius = 0f)
    {
        // Besides skipping invisible work, this keeps Roundness from dividing by zero.
        if (rect.Width <= 0 || rect.Height <= 0)
            return;
        if (cornerRadius <= 0.5f)
            Raylib.DrawRectangleRec(R(rect), C(color));
        else
            Raylib.DrawRectangleRounded(R(rect), Roundness(rect, cornerRadius), 8, C(color));
    }

    /// <summary>
    /// raylib wants the radius as a share of half the shorter side: radius 10 on a 100 by 40
    /// rectangle gives 20 / 40 = 0.5, and radius 30 gives 1.5, clamped to 1.
    /// </summary>
    private static float Roundness(Rect rect, float radius) => Math.Clamp(2f * radius / MathF.Min(rect.Width, rect.Height), 0f, 1f);

    /// <summary>
    /// The call takes whole pixels: the corner is truncated and the size rounded up, so a width of
    /// 10.2 covers 11.
    /// </summary>
    public void FillGradient(Rect rect, Color32 top, Color32 bottom) =>
        Raylib.DrawRectangleGradientV((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height), C(top), C(bottom));

    public void StrokeRect(Rect rect, Color32 color, float thickness, float cornerRadius = 0f)
    {
        if (rect.Width <= 0 || rect.Height <= 0)
            return;
        if (cornerRadius <= 0.5f)
            Raylib.DrawRectangleLinesEx(R(rect), thickness, C(color));
        else
            Raylib.DrawRectangleRoundedLinesEx(R(rect), Roundness(rect, cornerRadius), 8, thickness, C(color));
    }

    public void FillCircle(Vector2 center, float radius, Color32 color) => Raylib.DrawCircleV(center, radius, C(color));

    public void Line(Vector2 from, Vector2 to, float thickness, Color32 color) => Raylib.DrawLineEx(from, to, thickness, C(color));

    private Texture2D TextureOf(Picture picture)
    {
        if (!textures.TryGetValue(picture, out var entry))
        {
            // The blank image just fixes the texture's size and format. Version -1 then differs
            // from the picture's version, which triggers the real upload below.
            var image = Raylib.GenImageColor(picture.Width, picture.Height, new Color(0, 0, 0, 0));
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            entry = new TextureEntry { Texture = texture, Version = -1 };
            textures.Add(picture, entry);
            allTextures.Add(texture);
        }
        // Changed pixels reach the screen only if the picture's Version changes too.
        if (entry.Version != picture.Version)
        {
            Raylib.UpdateTexture(entry.Texture, picture.Pixels);
            entry.Version = picture.Version;
        }
        return entry.Texture;
    }

    public void DrawPicture(Picture picture, Rect dest, Rect source, Color32 tint)
    {
        if (dest.Width <= 0 || dest.Height <= 0)
            return;
        var tex = TextureOf(picture);
        // The source is given in fractions of the picture: (0.5, 0, 0.5, 1) on a 64 by 32 picture
        // selects x 32, width 32, height 32, its right half.
        var src = new Rectangle(source.X * picture.Width, source.Y * picture.Height, source.Width * picture.Width, source.Height * picture.Height);
        Raylib.DrawTexturePro(tex, src, R(dest), Vector2.Zero, 0f, C(tint));
    }

    public void DrawPictureRadial(Picture picture, Rect dest, float fill, Color32 tint)
    {
        var tex = TextureOf(picture);
        // A full turn uses 48 triangles and a fill of 0.25 uses 12. A fill of 0 still makes one
        // triangle, but with no angle and so no area.
        var segments = Math.Max(1, (int)MathF.Ceiling(48 * fill));
        var center = dest.Center;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 0; i < segments; i++)
        {
            // Angle 0 points up and grows clockwise, since v runs downward: a fill of 0.25 ends at
            // u = 1, v = 0.5. Listing a1 before a0 gives the counter-clockwise order that
            // back-face culling keeps.
            var a0 = MathF.Tau * fill * i / segments;
            var a1 = MathF.Tau * fill * (i + 1) / segments;
            Vertex(center, dest, 0.5f, 0.5f);
            Vertex(center, dest, 0.5f + (0.5f * MathF.Sin(a1)), 0.5f - (0.5f * MathF.Cos(a1)));
            Vertex(center, dest, 0.5f + (0.5f * MathF.Sin(a0)), 0.5f - (0.5f * MathF.Cos(a0)));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void Vertex(Vector2 c, Rect d, float u, float v)
        {
            _ = c;
            // The same u and v place the corner and sample the picture, so the wedge cuts the
            // picture without moving or stretching it.
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(d.X + (u * d.Width), d.Y + (v * d.Height));
        }
    }

    public Vector2 MeasureText(string text, float size) => Raylib.MeasureTextEx(font, text, size, Spacing(size));

    /// <summary>
    /// Rounding the position to whole pixels keeps glyph edges sharp.
    /// </summary>
    public void DrawText(string text, Vector2 position, float size, Color32 color) =>
        Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(position.X), MathF.Round(position.Y)), size, Spacing(size), C(color));

    /// <summary>
    /// Shared by MeasureText and DrawText so that measured and drawn widths agree. At size 20 the
    /// loaded font gets 0.2 pixels and the default font 2.
    /// </summary>
    private float Spacing(float size) => ownsFont ? size * 0.01f : size / 10f;

    public void PushClip(Rect rect)
    {
        // Intersecting with the current top means that a nested clip can shrink the visible area
        // but not widen it.
        var r = clips.Count > 0 ? clips.Peek().Intersect(rect) : rect;
        clips.Push(r);
        Apply(r);
    }

    public void PopClip()
    {
        // Throws on an empty stack, so each pop needs an earlier push. The enclosing clip, if
        // there is one, is applied again below.
        clips.Pop();
        Raylib.EndScissorMode();
        if (clips.Count > 0)
            Apply(clips.Peek());
    }

    private static void Apply(Rect r) =>
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));

    public void Dispose()
    {
        foreach (var t in allTextures)
            Raylib.UnloadTexture(t);
        allTextures.Clear();
        if (ownsFont)
            Raylib.UnloadFont(font);
        ownsFont = false;
    }
}
