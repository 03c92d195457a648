using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;

namespace Ironvale.Engine.UI;

/// <summary>
/// A rectangle of the UI placed relative to its parent element: anchors (0..1 of the parent), a pivot,
/// an offset and a size in reference pixels (1280×720), scaled with the window. Draws itself.
/// </summary>
public abstract class UiElement : Behaviour
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 Offset;
    public Vector2 Size = new(100, 100);

    /// <summary>Multiplies the opacity of this element and everything under it.</summary>
    public float Opacity = 1f;

    /// <summary>Whether the pointer stops at this element (and clicks reach it).</summary>
    public bool BlocksPointer;

    public Rect ScreenRect { get; internal set; }
    public float Scale { get; internal set; } = 1f;
    public float EffectiveOpacity { get; internal set; } = 1f;
    public Rect? ClipRect { get; internal set; }

    /// <summary>Scale of this element's drawing on top of its layout (a pressed button shrinks a little).</summary>
    public float DrawScale { get; set; } = 1f;

    /// <summary>Uniform scale of the element's object, applied to its drawn size (language flags grow when chosen).</summary>
    public float ObjectScale => Owner.Transform.LocalScale.X;

    public virtual bool ClipsChildren => false;

    protected internal virtual void Draw(IUiPainter painter) { }

    protected internal virtual Rect ChildArea => ScreenRect;

    /// <summary>Places the element at a fixed size relative to one anchor point of its parent.</summary>
    public UiElement Place(Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        Offset = offset;
        Size = size;
        return this;
    }

    /// <summary>Stretches the element over its parent with margins (left, top, right, bottom).</summary>
    public UiElement Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Offset = new Vector2((left - right) / 2f, (top - bottom) / 2f);
        Size = new Vector2(-(left + right), -(top + bottom));
        return this;
    }

    internal void Layout(Rect parent, float scale)
    {
        Scale = scale;
        var aMin = new Vector2(parent.X + (AnchorMin.X * parent.Width), parent.Y + (AnchorMin.Y * parent.Height));
        var aMax = new Vector2(parent.X + (AnchorMax.X * parent.Width), parent.Y + (AnchorMax.Y * parent.Height));
        var size = aMax - aMin + (Size * scale);
        var reference = Vector2.Lerp(aMin, aMax, Pivot) + (Offset * scale);
        var topLeft = reference - (Pivot * size);
        var s = DrawScale * ObjectScale;
        if (MathF.Abs(s - 1f) > 1e-4f)
        {
            var center = topLeft + (size * 0.5f);
            size *= s;
            topLeft = center - (size * 0.5f);
        }
        ScreenRect = new Rect(topLeft.X, topLeft.Y, size.X, size.Y);
    }

    protected static Color32 Fade(Color32 c, float opacity) =>
        opacity >= 0.999f ? c : c with { A = (byte)Math.Clamp(MathF.Round(c.A * opacity), 0, 255) };
}

/// <summary>The root of a UI tree: fills the window and scales the 1280×720 reference layout to it.</summary>
public sealed class Canvas : UiElement
{
    public static readonly Vector2 ReferenceSize = new(1280, 720);
    public int SortOrder;

    protected internal override void OnEnabled() => World.Ui.Register(this);
    protected internal override void OnDisabled() => World.Ui.Unregister(this);

    public static float ScaleFor(Vector2 window) => MathF.Min(window.X / ReferenceSize.X, window.Y / ReferenceSize.Y);
}
