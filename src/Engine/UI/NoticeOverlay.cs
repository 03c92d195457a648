using System.Numerics;
using Ironvale.Engine.Rendering;

namespace Ironvale.Engine.UI;

/// <summary>
/// A few small lines at the top centre of the screen, over every scene: things the player should know
/// about that no scene is responsible for (the save failing, for one). Drawn last, never in the way
/// of the pointer.
/// </summary>
public sealed class NoticeOverlay
{
    private const float FontSize = 14f;
    private const float Margin = 3f;
    private const float Padding = 6f;
    private static readonly Color32 backing = new(0, 0, 0, 150);
    private static readonly Color32 ink = new(255, 214, 140, 235);

    private readonly List<(string Key, string Text, double Until)> notices = [];

    /// <summary>The lines on screen now, oldest first.</summary>
    public IReadOnlyList<string> Lines => notices.ConvertAll(n => n.Text);

    /// <summary>Shows <paramref name="text"/> under <paramref name="key"/> until the real clock passes <paramref name="until"/>; null removes it.</summary>
    public void Set(string key, string? text, double until = double.PositiveInfinity)
    {
        int at = notices.FindIndex(n => n.Key == key);
        if (text is null)
        {
            if (at >= 0)
                notices.RemoveAt(at);
            return;
        }
        if (at >= 0)
            notices[at] = (key, text, notices[at].Text == text ? Math.Max(until, notices[at].Until) : until);
        else
            notices.Add((key, text, until));
    }

    internal void Expire(double realTime) => notices.RemoveAll(n => realTime >= n.Until);

    internal void Draw(IUiPainter painter)
    {
        if (notices.Count == 0)
            return;
        var scale = Canvas.ScaleFor(painter.ScreenSize);
        var size = MathF.Max(11f, FontSize * scale);
        var line = size * 1.3f;
        var y = Margin * scale;
        foreach (var (_, text, _) in notices)
        {
            var width = painter.MeasureText(text, size).X;
            var x = (painter.ScreenSize.X - width) / 2f;
            painter.FillRect(new Rect(x - (Padding * scale), y, width + (2 * Padding * scale), line - scale), backing, 4 * scale);
            painter.DrawText(text, new Vector2(x, y + ((line - size) / 2f)), size, ink);
            y += line;
        }
    }
}
