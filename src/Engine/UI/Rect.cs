/*
 * Immutable rectangle maths shared by layout, hit testing and clipping, with the UI's alignment
 * and fill choices alongside.
 */
using System.Numerics;

namespace Ironvale.Engine.UI;

/// <summary>An axis-aligned rectangle in window pixels, y down.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));
    public Vector2 Size => new(Width, Height);
    /// <summary>
    /// Right and bottom edges are excluded, so a point on the border of two touching rectangles
    /// hits one.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;

    public Rect Intersect(Rect o)
    {
        var x = MathF.Max(X, o.X);
        var y = MathF.Max(Y, o.Y);
        var r = MathF.Min(Right, o.Right);
        var b = MathF.Min(Bottom, o.Bottom);
        // Disjoint rectangles would give negative sizes; clamped to zero, the result contains no
        // point.
        return new Rect(x, y, MathF.Max(0, r - x), MathF.Max(0, b - y));
    }

    /// <summary>
    /// The corner moves even when the size clamps: width 10 inset by 6 gives width 0 at X + 6.
    /// </summary>
    public Rect Inset(float by) => new(X + by, Y + by, MathF.Max(0, Width - (2 * by)), MathF.Max(0, Height - (2 * by)));
}

public enum TextAlign { Left, Center, Right }

public enum VerticalAlign { Top, Middle, Bottom }

public enum FillMethod { Horizontal, Vertical, Radial }
