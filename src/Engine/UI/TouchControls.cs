using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;

namespace Ironvale.Engine.UI;

/// <summary>
/// An on-screen control held by the pointer. It lets go by itself when its object is hidden, when it is
/// made non-interactable, when the window loses focus or the pointer leaves the window, so the virtual
/// input it feeds is never left stuck on.
/// </summary>
public abstract class TouchControl : Selectable
{
    private bool touching;

    /// <summary>Whether the pointer is holding the control now.</summary>
    public virtual bool IsHeld => touching;

    protected bool Touching => touching;

    internal sealed override void PointerDown(Vector2 p)
    {
        if (!Interactable || !IsActiveAndEnabled || !Accepts(p))
            return;
        touching = true;
        Pressed(p);
    }

    internal sealed override void PointerDrag(Vector2 p)
    {
        // The pointer router keeps dragging a control that was hidden under it; a let-go control ignores that.
        if (!touching)
            return;
        if (OutsideWindow(p))
            LetGo();
        else
            Dragged(p);
    }

    internal sealed override void PointerUp(Vector2 p, bool inside)
    {
        if (touching)
            LetGo();
    }

    protected internal override void OnFrame()
    {
        if (touching && (!Interactable || !Input.GetMouseButton(0) || !Input.Raw.WindowFocused || OutsideWindow(Input.MousePosition)))
            LetGo();
    }

    protected internal override void OnDisabled()
    {
        if (touching)
            LetGo();
        Reset();
    }

    /// <summary>Whether a press at <paramref name="p"/> takes hold (round controls refuse their corners).</summary>
    private protected virtual bool Accepts(Vector2 p) => true;

    private protected abstract void Pressed(Vector2 p);

    private protected virtual void Dragged(Vector2 p) { }

    private protected abstract void Released();

    /// <summary>Drops any lasting state (a toggled button) when the control goes away.</summary>
    private protected virtual void Reset() { }

    private void LetGo()
    {
        touching = false;
        Released();
    }

    private bool OutsideWindow(Vector2 p)
    {
        var size = Input.WindowSize;
        return p.X < 0 || p.Y < 0 || p.X >= size.X || p.Y >= size.Y;
    }

    private protected float Radius => MathF.Min(ScreenRect.Width, ScreenRect.Height) / 2f;
}

/// <summary>A round stick: its deflection feeds two virtual axes (right and up positive) while held.</summary>
public sealed class TouchJoystick : TouchControl
{
    public string HorizontalAxis = "Horizontal";
    public string VerticalAxis = "Vertical";

    /// <summary>Part of the radius around the centre that reads as no deflection.</summary>
    public float DeadZone = 0.12f;

    /// <summary>Radius of the knob as a part of the base's radius.</summary>
    public float KnobSize = 0.42f;

    public Color32 BaseColor = new(14, 18, 24, 90);
    public Color32 RingColor = new(255, 255, 255, 110);
    public Color32 KnobColor = new(236, 240, 244, 150);
    public Color32 HeldKnobColor = new(232, 163, 60, 210);

    private Vector2 knob;

    /// <summary>The axes' values now: x right, y up, within the unit circle.</summary>
    public Vector2 Value { get; private set; }

    private protected override bool Accepts(Vector2 p) => Vector2.Distance(p, ScreenRect.Center) <= Radius;

    private protected override void Pressed(Vector2 p) => Dragged(p);

    private protected override void Dragged(Vector2 p)
    {
        var radius = MathF.Max(Radius, 1e-3f);
        var d = (p - ScreenRect.Center) / radius;
        d.Y = -d.Y;
        var length = d.Length();
        if (length > 1f)
        {
            d /= length;
            length = 1f;
        }
        knob = d;
        // Rescaled past the dead zone so the value still starts from zero at its edge.
        Value = length <= DeadZone ? Vector2.Zero : d * ((length - DeadZone) / (length * (1f - DeadZone)));
        Feed();
    }

    private protected override void Released()
    {
        knob = Vector2.Zero;
        Value = Vector2.Zero;
        Feed();
    }

    private void Feed()
    {
        Input.SetVirtualAxis(HorizontalAxis, Value.X);
        Input.SetVirtualAxis(VerticalAxis, Value.Y);
    }

    protected internal override void Draw(IUiPainter painter)
    {
        var o = EffectiveOpacity;
        var c = ScreenRect.Center;
        var r = Radius;
        painter.FillCircle(c, r, Fade(RingColor, o));
        painter.FillCircle(c, r - MathF.Max(2f, 3f * Scale), Fade(BaseColor, o));
        var knobRadius = r * KnobSize;
        var travel = r - knobRadius;
        var at = c + (new Vector2(knob.X, -knob.Y) * travel);
        painter.FillCircle(at, knobRadius, Fade(Touching ? HeldKnobColor : KnobColor, o));
    }
}

/// <summary>An area that turns the camera: dragging over it adds to the look input while held.</summary>
public sealed class TouchLookPad : TouchControl
{
    /// <summary>Look units per reference pixel of drag (the mouse gives 0.05 per window pixel).</summary>
    public float LookScale = 0.1f;

    /// <summary>Faint fill of the area; clear by default, so the pad is invisible.</summary>
    public Color32 Color = Color32.Clear;

    private Vector2 last;

    private protected override void Pressed(Vector2 p) => last = p;

    private protected override void Dragged(Vector2 p)
    {
        var d = (p - last) / MathF.Max(Scale, 1e-3f);
        last = p;
        Input.VirtualLook += new Vector2(d.X, -d.Y) * LookScale;
    }

    private protected override void Released() { }

    /// <summary>Whether any look pad of the world is held.</summary>
    public static bool AnyHeld(World world)
    {
        foreach (var pad in world.FindAll<TouchLookPad>())
        {
            if (pad.IsHeld)
                return true;
        }
        return false;
    }

    protected internal override void Draw(IUiPainter painter)
    {
        if (Color.A > 0)
            painter.FillRect(ScreenRect, Fade(Color, EffectiveOpacity), 12 * Scale);
    }
}

/// <summary>
/// A round (or rounded) button that holds a virtual button while pressed; in <see cref="Toggle"/> mode one
/// press turns it on and the next turns it off.
/// </summary>
public sealed class TouchButton : TouchControl
{
    public string ButtonName = "Fire1";
    public bool Toggle;
    public bool Round = true;
    public float CornerRadius = 14;
    public Picture? Picture;
    public float PicturePadding = 14;
    public string Label = "";
    public float FontSize = 18;

    public Color32 Color = new(14, 18, 24, 120);
    public Color32 PressedColor = new(232, 163, 60, 190);
    public Color32 BorderColor = new(255, 255, 255, 110);
    public Color32 PictureTint = new(236, 240, 244, 230);
    public Color32 PressedTint = new(24, 20, 14, 255);

    /// <summary>A toggle button's state; a plain button is on while held.</summary>
    public bool IsOn { get; private set; }

    public override bool IsHeld => Toggle ? IsOn : Touching;

    private protected override bool Accepts(Vector2 p) => !Round || Vector2.Distance(p, ScreenRect.Center) <= Radius;

    private protected override void Pressed(Vector2 p)
    {
        IsOn = !Toggle || !IsOn;
        Input.SetVirtualButton(ButtonName, IsOn);
    }

    private protected override void Released()
    {
        if (Toggle)
            return;
        IsOn = false;
        Input.SetVirtualButton(ButtonName, false);
    }

    private protected override void Reset()
    {
        if (!IsOn)
            return;
        IsOn = false;
        Input.SetVirtualButton(ButtonName, false);
    }

    protected internal override void Draw(IUiPainter painter)
    {
        var o = EffectiveOpacity;
        var lit = IsOn || Touching;
        var rect = Touching ? ScreenRect.Inset(2 * Scale) : ScreenRect;
        var fill = Fade(lit ? PressedColor : Color, o);
        var border = MathF.Max(1.5f, 2f * Scale);
        if (Round)
        {
            var r = MathF.Min(rect.Width, rect.Height) / 2f;
            painter.FillCircle(rect.Center, r, Fade(BorderColor, o));
            painter.FillCircle(rect.Center, r - border, fill);
        }
        else
        {
            painter.FillRect(rect, fill, CornerRadius * Scale);
            painter.StrokeRect(rect, Fade(BorderColor, o), border, CornerRadius * Scale);
        }
        var tint = Fade(lit ? PressedTint : PictureTint, o);
        var labelSize = FontSize * Scale;
        var hasLabel = !string.IsNullOrEmpty(Label);
        if (Picture is not null)
        {
            var area = rect.Inset(PicturePadding * Scale);
            if (hasLabel)
                area = area with { Height = MathF.Max(0, area.Height - labelSize) };
            var inner = Image.Fit(area, Picture.Width / (float)Picture.Height);
            painter.DrawPicture(Picture, inner, new Rect(0, 0, 1, 1), tint);
        }
        if (hasLabel)
        {
            var width = painter.MeasureText(Label, labelSize).X;
            var y = Picture is null ? rect.Center.Y - (labelSize / 2f) : rect.Bottom - (PicturePadding * Scale) - labelSize;
            painter.DrawText(Label, new Vector2(rect.Center.X - (width / 2f), y), labelSize, tint);
        }
    }
}
