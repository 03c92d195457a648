/*
 * Paints and operates the basic UI controls, from plain rectangles, text and pictures to buttons,
 * sliders, text boxes and scroll views. Drawing starts from the laid-out ScreenRect, multiplies
 * reference sizes by Scale and fades colours by EffectiveOpacity, so layout has to come before
 * Draw and before pointer positions are interpreted. Pointer controls derive from Selectable,
 * whose press, drag and release hooks do nothing until overridden and whose hover, press and focus
 * flags are only read here. Buttons, sliders and text boxes report to listener lists, which are
 * copied before being run so that a listener may change the list.
 */
using System.Numerics;
using Ironvale.Engine.Rendering;

namespace Ironvale.Engine.UI;

/// <summary>A filled rectangle: flat colour or vertical gradient, rounded corners, optional border.</summary>
public sealed class Panel : UiElement
{
    public Color32 Color = new(20, 24, 30, 220);
    public Color32? GradientBottom;
    public float CornerRadius;
    public Color32 BorderColor = Color32.Clear;
    public float BorderWidth;

    public Panel() => BlocksPointer = true;

    protected internal override void Draw(IUiPainter painter)
    {
        var o = EffectiveOpacity;
        // A gradient wins over the flat fill and is drawn even if Color is transparent, because
        // its bottom colour may still show. CornerRadius shapes just the flat fill and the border.
        if (GradientBottom is { } bottom)
            painter.FillGradient(ScreenRect, Fade(Color, o), Fade(bottom, o));
        else if (Color.A > 0)
            painter.FillRect(ScreenRect, Fade(Color, o), CornerRadius * Scale);
        // Drawn after the fill so the border lies on top, and independent of it, so a panel with a
        // clear Color can be a bare outline.
        if (BorderWidth > 0 && BorderColor.A > 0)
            painter.StrokeRect(ScreenRect, Fade(BorderColor, o), BorderWidth * Scale, CornerRadius * Scale);
    }
}

/// <summary>A line or block of text, drawn smaller when it would run out of its box.</summary>
public sealed class Text : UiElement
{
    /// <summary>The smallest share of <see cref="FontSize"/> a text shrinks to before it is let overflow.</summary>
    public const float MinFitScale = 0.6f;

    public string Value = "";
    public float FontSize = 24;
    public Color32 Color = Color32.White;
    public TextAlign Align = TextAlign.Left;
    public VerticalAlign VerticalAlign = VerticalAlign.Middle;
    public bool Wrap;
    public bool Shadow;

    /// <summary>Whether the text shrinks (down to <see cref="MinFitScale"/>) to stay inside its box.</summary>
    public bool ShrinkToFit = true;

    /// <summary>
    /// Places the block of lines by its total height, then each line by its own width. In a box 100
    /// high, two lines at size 20 take 24 each, 48 in all; centred, the block starts 26 below the
    /// top and the first glyph row 2 lower, at 28.
    /// </summary>
    protected internal override void Draw(IUiPainter painter)
    {
        if (string.IsNullOrEmpty(Value))
            return;
        // The lines come back from the same call as the size because wrapping depends on it; lines
        // wrapped at another size would break at different words.
        var size = FittedSize(painter, out var lines);
        // This spacing factor must match the 1.2 in Fits, or a block judged to fit would be drawn
        // taller than was checked.
        var lineHeight = size * 1.2f;
        var total = lineHeight * lines.Count;
        var y = VerticalAlign switch
        {
            VerticalAlign.Top => ScreenRect.Y,
            VerticalAlign.Bottom => ScreenRect.Bottom - total,
            _ => ScreenRect.Y + ((ScreenRect.Height - total) / 2f),
        };
        foreach (var line in lines)
        {
            var width = painter.MeasureText(line, size).X;
            var x = Align switch
            {
                TextAlign.Center => ScreenRect.X + ((ScreenRect.Width - width) / 2f),
                TextAlign.Right => ScreenRect.Right - width,
                _ => ScreenRect.X,
            };
            // Splits the spare line spacing evenly above and below the glyphs.
            var top = y + ((lineHeight - size) / 2f);
            // The shadow goes down first so the text covers it. Its alpha of 160 is faded with the
            // element, so both vanish together.
            if (Shadow)
                painter.DrawText(line, new Vector2(x + (2 * Scale), top + (2 * Scale)), size, Fade(new Color32(0, 0, 0, 160), EffectiveOpacity));
            painter.DrawText(line, new Vector2(x, top), size, Fade(Color, EffectiveOpacity));
            y += lineHeight;
        }
    }

    /// <summary>
    /// Whether the text, at the smallest size it may shrink to, still runs past its box: wider than the
    /// box on one line, or (wrapped) taller than the box. Uses the last laid-out box.
    /// </summary>
    public bool Overflows(IUiPainter painter)
    {
        if (string.IsNullOrEmpty(Value))
            return false;
        var size = FittedSize(painter, out var lines);
        // With ShrinkToFit on, FittedSize has already tried the floor, so a failure here means
        // that even the floor is too big. With it off, the full size is tested.
        return !Fits(painter, lines, size);
    }

    /// <summary>The drawn size: the full size if the text fits, else the largest step down that does (never below the floor).</summary>
    private float FittedSize(IUiPainter painter, out IReadOnlyList<string> lines)
    {
        // The floor is a share of this scaled size, not of FontSize alone, so the steps below keep
        // their proportions at any UI scale.
        var full = FontSize * Scale * DrawScale;
        lines = Layout(painter, full);
        if (!ShrinkToFit || Fits(painter, lines, full))
            return full;
        var size = full;
        // Eight even steps of 5% lead from 95% down to MinFitScale: a full size of 40 tries 38, 36
        // and so on to 24. The lines are laid out again at each step, since smaller words may wrap
        // into fewer lines.
        for (var step = 1; step <= 8; step++)
        {
            size = full * (1f - (step * (1f - MinFitScale) / 8f));
            lines = Layout(painter, size);
            if (Fits(painter, lines, size))
                return size;
        }
        // Nothing fitted, so the text is let overflow at the floor size; lines already holds the
        // layout for that size.
        return size;
    }

    /// <summary>
    /// Without Wrap, only line breaks in the text split it. Draw and Overflows turn away a null or
    /// empty Value before this is reached, which Split relies on.
    /// </summary>
    private IReadOnlyList<string> Layout(IUiPainter painter, float size) =>
        Wrap ? WrapLines(painter, Value, size, ScreenRect.Width) : Value.Split('\n');

    /// <summary>
    /// Tests width as well as height even for wrapped text, because WrapLines leaves a word longer
    /// than the box unbroken, and only shrinking can bring it inside.
    /// </summary>
    private bool Fits(IUiPainter painter, IReadOnlyList<string> lines, float size)
    {
        // Half a pixel of slack: the box edge itself is inside.
        const float slack = 0.5f;
        foreach (var line in lines)
        {
            if (painter.MeasureText(line, size).X > ScreenRect.Width + slack)
                return false;
        }
        // One line may fill its box to the top and bottom; wrapped blocks must keep their line spacing inside.
        var height = lines.Count == 1 ? size : size * 1.2f * lines.Count;
        // In a box 40 high, one line at size 20 needs 20 and passes, while two need 48 and fail.
        // Shrinking then stops at 16, where two lines need 38.4; at 17 they would need 40.8, just
        // over the slack.
        return height <= ScreenRect.Height + slack;
    }

    /// <summary>
    /// Fills lines greedily, word by word, and keeps the line breaks already in the text. If seven
    /// characters fit, "aaa bbb ccc" becomes "aaa bbb" and "ccc". Leading spaces vanish, because an
    /// empty word leaves the line empty.
    /// </summary>
    internal static List<string> WrapLines(IUiPainter painter, string text, float size, float width)
    {
        var result = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                // The length check lets the first word in whatever its width. Without it, an
                // overlong word would push an empty line out ahead of itself.
                if (line.Length > 0 && painter.MeasureText(candidate, size).X > width)
                {
                    result.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            // Flushes the words still held when the paragraph ends. An empty paragraph adds an
            // empty line here, so blank lines keep their height.
            result.Add(line);
        }
        return result;
    }
}

/// <summary>A picture with a tint and a fill amount (bars, radial timers).</summary>
public sealed class Image : UiElement
{
    public Picture? Picture;
    public Color32 Tint = Color32.White;
    public float FillAmount = 1f;
    public FillMethod FillMethod = FillMethod.Horizontal;
    public bool PreserveAspect = true;

    /// <summary>Drawn where no picture is set, so a plain bar needs no picture.</summary>
    public Color32 FallbackColor = Color32.Clear;

    protected internal override void Draw(IUiPainter painter)
    {
        // Clamped so that an overfull value cannot draw past the element's box.
        var fill = Math.Clamp(FillAmount, 0f, 1f);
        if (fill <= 0f)
            return;
        var tint = Fade(Tint, EffectiveOpacity);
        var dest = ScreenRect;
        // A fully transparent picture (a faded-out flash) costs a whole-screen fill for nothing.
        if (Picture is not null && tint.A == 0)
            return;
        if (Picture is null)
        {
            // The fallback uses its own colour and ignores Tint and PreserveAspect. Vertical fills
            // rise from the bottom and other methods grow from the left: a bar 200 wide at 0.25
            // draws its first 50.
            if (FallbackColor.A == 0)
                return;
            var c = Fade(FallbackColor, EffectiveOpacity);
            painter.FillRect(FillMethod == FillMethod.Vertical
                ? new Rect(dest.X, dest.Bottom - (dest.Height * fill), dest.Width, dest.Height * fill)
                : new Rect(dest.X, dest.Y, dest.Width * fill, dest.Height), c);
            return;
        }
        // The shape is fitted before the fill is applied, so a partial fill cuts the picture
        // rather than changing its proportions.
        if (PreserveAspect)
            dest = Fit(dest, Picture.Width / (float)Picture.Height);
        switch (FillMethod)
        {
            // Radial drawing is only needed for a partial fill; at 1 the case falls to the default
            // branch, which draws the whole picture.
            case FillMethod.Radial when fill < 1f:
                painter.DrawPictureRadial(Picture, dest, fill, tint);
                break;
            // Destination and source are cut by the same share, so the picture is revealed from
            // the bottom without squashing. At 0.25 and a height of 100, the lowest 25 are drawn
            // from the source band starting at 0.75.
            case FillMethod.Vertical:
                painter.DrawPicture(Picture, new Rect(dest.X, dest.Bottom - (dest.Height * fill), dest.Width, dest.Height * fill),
                    new Rect(0, 1 - fill, 1, fill), tint);
                break;
            default:
                painter.DrawPicture(Picture, new Rect(dest.X, dest.Y, dest.Width * fill, dest.Height), new Rect(0, 0, fill, 1), tint);
                break;
        }
    }

    /// <summary>
    /// Finds the largest centred rectangle of the given width-to-height ratio inside r. A 200 by
    /// 100 box with ratio 1 gives 100 by 100, moved right by 50; a 100 by 200 box with ratio 2
    /// gives 100 by 50, moved down by 75.
    /// </summary>
    internal static Rect Fit(Rect r, float aspect)
    {
        // Either value at zero would be a divisor below, so the box is returned unchanged.
        if (r.Height <= 0 || aspect <= 0)
            return r;
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new Rect(r.X + ((r.Width - w) / 2f), r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new Rect(r.X, r.Y + ((r.Height - h) / 2f), r.Width, h);
    }
}

/// <summary>Common state of the controls the pointer presses.</summary>
public abstract class Selectable : UiElement
{
    /// <summary>
    /// The base class does not enforce this; Button.Click and Slider.PointerDrag check it before
    /// acting, and a new control has to do the same.
    /// </summary>
    public bool Interactable = true;
    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    /// <summary>Whether the keyboard or gamepad focus is on this control (see <see cref="UiNavigation"/>).</summary>
    public bool HasNavigationFocus { get; internal set; }

    protected Selectable() => BlocksPointer = true;

    /// <summary>
    /// Expects a corner radius already multiplied by Scale. The radius grows by the ring's width so
    /// that the ring's curve follows the control's corner. Button and Slider call this last, which
    /// keeps the ring on top.
    /// </summary>
    private protected void DrawFocusRing(IUiPainter painter, Rect rect, float cornerRadius)
    {
        if (!HasNavigationFocus)
            return;
        var width = UiNavigation.RingWidth * Scale;
        // Drawn just outside the control so the ring never hides its edge or label.
        painter.StrokeRect(rect.Inset(-width), Fade(UiNavigation.RingColor, EffectiveOpacity), width, cornerRadius + width);
    }

    internal virtual void PointerDown(Vector2 p) { }
    internal virtual void PointerDrag(Vector2 p) { }
    internal virtual void PointerUp(Vector2 p, bool inside) { }
}

/// <summary>A button: background, optional picture, hover and pressed looks, and the operations a click runs.</summary>
public sealed class Button : Selectable
{
    private readonly List<Action> onClick = [];

    public Color32 Color = new(46, 58, 72, 235);
    public Color32 HoverColor = new(70, 88, 108, 245);
    public Color32 PressedColor = new(32, 40, 50, 255);
    public Color32 DisabledColor = new(40, 40, 44, 160);
    public Color32 BorderColor = Color32.Clear;
    public float BorderWidth;
    public float CornerRadius = 8;
    public Picture? Picture;
    public Color32 PictureTint = Color32.White;
    public float PicturePadding = 8;

    public int ListenerCount => onClick.Count;

    /// <summary>
    /// Adding the same action twice makes it run twice per click.
    /// </summary>
    public void AddListener(Action action) => onClick.Add(action);

    public void RemoveAllListeners() => onClick.Clear();

    /// <summary>Runs the click operations, as a pointer click on an interactable button does.</summary>
    public void Click()
    {
        // Checked here as well as by looks, because Click is public and code can call it on a
        // disabled or hidden button.
        if (!Interactable || !IsActiveAndEnabled)
            return;
        // Runs over a copy, so an action may clear or extend the list without breaking the loop.
        // Actions added meanwhile wait for the next click; removed ones still finish this round.
        foreach (var action in onClick.ToArray())
            action();
    }

    /// <summary>
    /// The click happens on release, so sliding off the button before letting go cancels it.
    /// </summary>
    internal override void PointerUp(Vector2 p, bool inside)
    {
        if (inside)
            Click();
    }

    protected internal override void Draw(IUiPainter painter)
    {
        var o = EffectiveOpacity;
        // A pressed button shrinks by 2 reference units. Border, picture and ring all use this
        // rect and move with it, while ScreenRect stays as laid out.
        var rect = IsPressed && Interactable ? ScreenRect.Inset(2 * Scale) : ScreenRect;
        // Order decides the look: disabled beats pressed, and pressed beats hover. Navigation
        // focus counts as hover, so keyboard and gamepad users see the same highlight.
        var fill = !Interactable ? DisabledColor : IsPressed ? PressedColor : IsHovered || HasNavigationFocus ? HoverColor : Color;
        if (fill.A > 0)
            painter.FillRect(rect, Fade(fill, o), CornerRadius * Scale);
        if (BorderWidth > 0 && BorderColor.A > 0)
            painter.StrokeRect(rect, Fade(IsHovered && Interactable ? Color32.Lerp(BorderColor, Color32.White, 0.35f) : BorderColor, o),
                BorderWidth * Scale, CornerRadius * Scale);
        if (Picture is not null)
        {
            var inner = Image.Fit(rect.Inset(PicturePadding * Scale), Picture.Width / (float)Picture.Height);
            var tint = Interactable ? PictureTint : Color32.Lerp(PictureTint, new Color32(90, 90, 90), 0.6f);
            painter.DrawPicture(Picture, inner, new Rect(0, 0, 1, 1), Fade(tint, o));
        }
        DrawFocusRing(painter, rect, CornerRadius * Scale);
    }
}

/// <summary>A horizontal slider from <see cref="MinValue"/> to <see cref="MaxValue"/>.</summary>
public sealed class Slider : Selectable
{
    private readonly List<Action<float>> onChanged = [];
    private float value;

    /// <summary>
    /// Set both bounds before Value. Assigning 5 while MaxValue is still 1 stores 1, and raising
    /// the bound later does not bring the 5 back.
    /// </summary>
    public float MinValue;
    public float MaxValue = 1f;
    public Color32 TrackColor = new(255, 255, 255, 40);
    public Color32 FillColor = new(230, 170, 60);
    public Color32 HandleColor = Color32.White;

    public float Value
    {
        get => value;
        set => SetValue(value, notify: true);
    }

    public void AddListener(Action<float> action) => onChanged.Add(action);

    /// <summary>
    /// Lets code show a current setting without running the listeners that would apply it again.
    /// </summary>
    public void SetValueWithoutNotify(float v) => SetValue(v, notify: false);

    /// <summary>
    /// An empty or reversed range gives 0 instead of dividing by zero or a negative span.
    /// </summary>
    public float Normalized => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;

    private void SetValue(float v, bool notify)
    {
        // NaN would pass straight through Math.Clamp, so it becomes MinValue. Math.Clamp throws if
        // MinValue exceeds MaxValue.
        var clamped = Math.Clamp(float.IsNaN(v) ? MinValue : v, MinValue, MaxValue);
        // An unchanged value ends here, so dragging beyond an end does not repeat the
        // notification, and a listener writing the same value back does not loop.
        if (clamped == value)
            return;
        // Stored before the listeners run, so they read the new value from the slider too.
        value = clamped;
        if (notify)
        {
            foreach (var a in onChanged.ToArray())
                a(value);
        }
    }

    /// <summary>
    /// A press acts as a drag to that point, so the handle jumps to the pointer at once.
    /// </summary>
    internal override void PointerDown(Vector2 p) => PointerDrag(p);

    internal override void PointerDrag(Vector2 p)
    {
        if (!Interactable)
            return;
        // The handle's centre travels between points half a height in from each end. Draw insets
        // its track equally, and the two must stay equal or the handle drifts from the pointer. On
        // a slider 220 by 20, a pointer 60 from the left gives (60 - 10) / 200 = 0.25.
        var handle = ScreenRect.Height * 0.5f;
        var width = ScreenRect.Width - (2 * handle);
        var t = width <= 0 ? 0 : Math.Clamp((p.X - ScreenRect.X - handle) / width, 0f, 1f);
        Value = MinValue + (t * (MaxValue - MinValue));
    }

    protected internal override void Draw(IUiPainter painter)
    {
        var o = EffectiveOpacity;
        var r = ScreenRect;
        var handle = r.Height * 0.5f;
        var trackH = MathF.Max(4, r.Height * 0.28f);
        var track = new Rect(r.X + handle, r.Center.Y - (trackH / 2f), r.Width - (2 * handle), trackH);
        painter.FillRect(track, Fade(TrackColor, o), trackH / 2f);
        var x = track.X + (track.Width * Normalized);
        // While disabled, the filled part takes the track's colour, leaving the handle to show the
        // value.
        painter.FillRect(track with { Width = x - track.X }, Fade(Interactable ? FillColor : TrackColor, o), trackH / 2f);
        // The radius stays under half the height, so the handle fits the box even when pressed.
        painter.FillCircle(new Vector2(x, r.Center.Y), handle * (IsPressed ? 0.95f : IsHovered || HasNavigationFocus ? 0.9f : 0.8f), Fade(HandleColor, o));
        DrawFocusRing(painter, r, r.Height / 2f);
    }
}

/// <summary>A one-line text box with a character limit.</summary>
public sealed class InputField : Selectable
{
    private readonly List<Action<string>> onEndEdit = [];
    private readonly List<Action<string>> onChanged = [];
    private readonly List<Action<string>> onPaste = [];
    private string value = "";

    /// <summary>
    /// Zero or less means no limit. The limit is applied when Value is set, so lowering it leaves
    /// the current text alone until then.
    /// </summary>
    public int CharacterLimit;
    public string Placeholder = "";
    public float FontSize = 24;
    public Color32 Color = new(12, 16, 20, 230);
    public Color32 TextColor = Color32.White;
    public Color32 FocusBorder = new(230, 170, 60);
    public bool IsFocused { get; internal set; }

    public string Value
    {
        get => value;
        set
        {
            var v = value ?? "";
            if (CharacterLimit > 0 && v.Length > CharacterLimit)
                v = v[..CharacterLimit];
            // Compared after the cut, so typing into a full field changes nothing and notifies
            // nobody.
            if (v == this.value)
                return;
            this.value = v;
            foreach (var a in onChanged.ToArray())
                a(v);
        }
    }

    public void AddEndEditListener(Action<string> a) => onEndEdit.Add(a);

    /// <summary>Hears pasted text as it came from the clipboard, before the field drops what it cannot hold.</summary>
    public void AddPasteListener(Action<string> a) => onPaste.Add(a);
    public void AddChangedListener(Action<string> a) => onChanged.Add(a);

    public void Focus() => World.Ui.Focus(this);

    /// <summary>
    /// The flag is cleared before the listeners run, so one that focuses the field again is not
    /// undone. They are called even if the text did not change.
    /// </summary>
    internal void EndEdit()
    {
        IsFocused = false;
        foreach (var a in onEndEdit.ToArray())
            a(value);
    }

    /// <summary>
    /// Backspace applies before the new characters: "ab" with a backspace and "c" becomes "ac". The
    /// result is assigned once, so listeners hear one change for the whole batch.
    /// </summary>
    internal void Type(IReadOnlyList<char> chars, bool backspace)
    {
        var v = value;
        if (backspace && v.Length > 0)
            v = v[..^1];
        foreach (var c in chars)
        {
            if (!char.IsControl(c))
                v += c;
        }
        Value = v;
    }

    /// <summary>Adds clipboard text at the end, as typing it would: a one-line box keeps no control characters.</summary>
    public void Paste(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return;
        // Listeners get the raw text, line breaks included. Type reads the value only afterwards,
        // so a change they make to the field is what the paste extends.
        foreach (var a in onPaste.ToArray())
            a(text);
        Type([.. text], backspace: false);
    }

    protected internal override void Draw(IUiPainter painter)
    {
        var o = EffectiveOpacity;
        painter.FillRect(ScreenRect, Fade(Color, o), 6 * Scale);
        painter.StrokeRect(ScreenRect, Fade(IsFocused ? FocusBorder : new Color32(255, 255, 255, 60), o), 2 * Scale, 6 * Scale);
        var size = FontSize * Scale;
        var show = value.Length == 0 && !IsFocused ? Placeholder : value;
        var color = value.Length == 0 && !IsFocused ? new Color32(255, 255, 255, 90) : TextColor;
        var pos = new Vector2(ScreenRect.X + (12 * Scale), ScreenRect.Center.Y - (size / 2f));
        // Text is not shrunk here, so the clip cuts off what runs past the box. It must be matched
        // by PopClip on each path out.
        painter.PushClip(ScreenRect.Inset(4 * Scale));
        painter.DrawText(show, pos, size, Fade(color, o));
        // The caret blinks by showing for the first 0.55 of each whole unit of RealTime. It sits
        // after the measured text because editing happens only at the end.
        if (IsFocused && (World.Time.RealTime % 1.0) < 0.55)
        {
            var w = painter.MeasureText(value, size).X;
            painter.FillRect(new Rect(pos.X + w + (2 * Scale), pos.Y, 2 * Scale, size), Fade(TextColor, o));
        }
        painter.PopClip();
    }
}

/// <summary>A clipped viewport over its first child (the content), scrolled by wheel and drag.</summary>
public sealed class ScrollView : Selectable
{
    private Vector2 dragStart;
    private float offsetAtDragStart;

    /// <summary>
    /// Heights and offsets here are in reference units, not pixels. Code that writes ScrollOffset
    /// directly must keep it between 0 and MaxOffset, as ScrollBy and dragging do.
    /// </summary>
    public float ContentHeight;
    public float ScrollOffset;
    public float WheelStep = 60;
    public Color32 Color = Color32.Clear;

    public override bool ClipsChildren => true;

    /// <summary>
    /// Converts the viewport to reference units before comparing. Content of 1000 in a 600-pixel
    /// viewport at scale 2 shows 300 and can scroll by 700. The small floor on Scale avoids
    /// dividing by zero.
    /// </summary>
    public float MaxOffset => MathF.Max(0, ContentHeight - (ScreenRect.Height / MathF.Max(Scale, 1e-3f)));

    public void ScrollBy(float referencePixels) => ScrollOffset = Math.Clamp(ScrollOffset + referencePixels, 0, MaxOffset);

    /// <summary>
    /// Scrolling moves the area given to the children up by the offset in pixels; its size stays
    /// that of the viewport.
    /// </summary>
    protected internal override Rect ChildArea => ScreenRect with { Y = ScreenRect.Y - (ScrollOffset * Scale) };

    /// <summary>
    /// Both starting points are kept so that a drag is measured from the press, not summed from
    /// small moves that clamping could distort.
    /// </summary>
    internal override void PointerDown(Vector2 p)
    {
        dragStart = p;
        offsetAtDragStart = ScrollOffset;
    }

    /// <summary>
    /// Content follows the pointer, so moving up raises the offset: at scale 2, going up 50 pixels
    /// from offset 100 gives 125.
    /// </summary>
    internal override void PointerDrag(Vector2 p) =>
        ScrollOffset = Math.Clamp(offsetAtDragStart - ((p.Y - dragStart.Y) / MathF.Max(Scale, 1e-3f)), 0, MaxOffset);

    protected internal override void Draw(IUiPainter painter)
    {
        if (Color.A > 0)
            painter.FillRect(ScreenRect, Fade(Color, EffectiveOpacity), 6 * Scale);
        // A positive MaxOffset also keeps the divisions below away from zero. With 300 of 1000
        // visible in 600 pixels, the bar is 180 tall and, at offset 350 of 700, starts 210 down.
        // Its minimum of 20 units keeps it visible for very long content.
        if (MaxOffset > 0)
        {
            var visible = ScreenRect.Height / (ContentHeight * Scale);
            var barH = MathF.Max(20 * Scale, ScreenRect.Height * visible);
            var y = ScreenRect.Y + ((ScreenRect.Height - barH) * (ScrollOffset / MaxOffset));
            painter.FillRect(new Rect(ScreenRect.Right - (6 * Scale), y, 4 * Scale, barH), Fade(new Color32(255, 255, 255, 90), EffectiveOpacity), 2 * Scale);
        }
    }
}
