using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;

namespace Ironvale.Engine.UI;

/// <summary>Lays out the canvases, routes the pointer to buttons, sliders, fields and scroll views, and draws.</summary>
public sealed class UiSystem
{
    private const float DragThreshold = 8f;
    private readonly World world;
    private readonly List<Canvas> canvases = [];
    private readonly List<UiElement> drawOrder = [];
    private Selectable? pressed;
    private Vector2 pressPoint;
    private InputField? focused;

    internal UiSystem(World world) => this.world = world;

    /// <summary>Keyboard and gamepad focus over the buttons and sliders.</summary>
    public UiNavigation Navigation { get; } = new();

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Small lines over every scene, drawn after the canvases.</summary>
    public NoticeOverlay Notices { get; } = new();
    public UiElement? Hovered { get; private set; }

    /// <summary>True while the pointer is over an element that blocks it (the game should not shoot through menus).</summary>
    public bool PointerOverUi => Hovered is not null;

    public InputField? Focused => focused;

    /// <summary>Raised when the game says its texts changed as a whole (another language was chosen).</summary>
    public event Action? TextsChanged;

    /// <summary>Tells every listening text that the words changed; the engine does not know which ones.</summary>
    public void NotifyTextsChanged() => TextsChanged?.Invoke();

    internal void Register(Canvas c)
    {
        if (!canvases.Contains(c))
            canvases.Add(c);
    }

    internal void Unregister(Canvas c)
    {
        canvases.Remove(c);
        if (pressed is not null && !pressed.IsActiveAndEnabled)
            pressed = null;
    }

    internal void Focus(InputField field)
    {
        if (focused == field)
            return;
        focused?.EndEdit();
        focused = field;
        field.IsFocused = true;
    }

    /// <summary>Lays every canvas out for a window of <paramref name="window"/> pixels, in drawing order.</summary>
    public IReadOnlyList<UiElement> Layout(Vector2 window)
    {
        drawOrder.Clear();
        var screen = new Rect(0, 0, window.X, window.Y);
        var scale = Canvas.ScaleFor(window);
        foreach (var canvas in canvases.OrderBy(c => c.SortOrder).ToArray())
        {
            if (!canvas.IsActiveAndEnabled)
                continue;
            canvas.ScreenRect = screen;
            canvas.Scale = scale;
            canvas.EffectiveOpacity = canvas.Opacity;
            canvas.ClipRect = null;
            drawOrder.Add(canvas);
            foreach (var child in canvas.Transform.Children)
                LayoutTree(child.Owner, canvas.ChildArea, scale, canvas.EffectiveOpacity, null);
        }
        return drawOrder;
    }

    private void LayoutTree(SceneObject obj, Rect parent, float scale, float opacity, Rect? clip)
    {
        if (!obj.ActiveSelf)
            return;
        UiElement? first = null;
        foreach (var b in obj.Behaviours)
        {
            if (b is not UiElement e || !e.Enabled)
                continue;
            if (first is null)
            {
                e.Layout(parent, scale);
                first = e;
            }
            else
            {
                e.ScreenRect = first.ScreenRect;
                e.Scale = scale;
            }
            e.EffectiveOpacity = opacity * first.Opacity;
            e.ClipRect = clip;
            drawOrder.Add(e);
        }
        var area = parent;
        var childOpacity = opacity;
        var childClip = clip;
        if (first is not null)
        {
            // A scroll view sharing its object with a background still scrolls and clips the children.
            var container = first;
            foreach (var b in obj.Behaviours)
            {
                if (b is UiElement { Enabled: true, ClipsChildren: true } e)
                {
                    container = e;
                    break;
                }
            }
            area = container.ChildArea;
            childOpacity = opacity * first.Opacity;
            if (container.ClipsChildren)
                childClip = clip is { } c ? c.Intersect(container.ScreenRect) : container.ScreenRect;
        }
        if (childOpacity <= 0.001f)
            return;
        foreach (var child in obj.Transform.Children)
            LayoutTree(child.Owner, area, scale, childOpacity, childClip);
    }

    /// <summary>Pointer handling for this frame; runs before the behaviours' frame step.</summary>
    internal void Update()
    {
        var input = world.Input;
        var order = Layout(input.WindowSize);
        var pointer = input.MousePosition;
        var hovered = input.CursorCaptured ? null : HitTest(order, pointer);
        Hovered = hovered;
        var target = hovered is null ? null : InteractiveFor(hovered);
        foreach (var e in order)
        {
            if (e is Selectable s)
                s.IsHovered = s == target && s.Interactable;
        }

        if (input.Wheel != 0 && hovered is not null && hovered.Owner.GetInParent<ScrollView>() is { } scroll)
            scroll.ScrollBy(-input.Wheel * scroll.WheelStep);

        if (input.GetMouseButtonDown(0))
        {
            // A locked item inside a list still lets the player drag the list.
            pressed = target is { Interactable: true } ? target
                : target?.Owner.Parent?.GetInParent<ScrollView>() is { Interactable: true } list ? list : null;
            pressPoint = pointer;
            if (pressed is not null)
            {
                pressed.IsPressed = true;
                pressed.PointerDown(pointer);
            }
            if (pressed is InputField field)
                Focus(field);
            else if (focused is not null)
            {
                focused.EndEdit();
                focused = null;
            }
        }
        else if (pressed is not null && input.GetMouseButton(0))
        {
            if (pressed is Button && Vector2.Distance(pointer, pressPoint) > DragThreshold && pressed.Owner.GetInParent<ScrollView>() is { } sv)
            {
                pressed.IsPressed = false;
                pressed = sv;
                sv.PointerDown(pressPoint);
            }
            pressed.PointerDrag(pointer);
        }
        else if (pressed is not null && !input.GetMouseButton(0))
        {
            var p = pressed;
            pressed = null;
            p.IsPressed = false;
            if (p.IsActiveAndEnabled)
                p.PointerUp(pointer, target == p);
        }

        Navigation.Update(input, order, focused is { IsActiveAndEnabled: true }, world.Time.UnscaledDeltaTime);

        if (focused is not null)
        {
            if (!focused.IsActiveAndEnabled)
            {
                focused.IsFocused = false;
                focused = null;
            }
            else if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape))
            {
                focused.EndEdit();
                focused = null;
            }
            else
            {
                focused.Type(input.TypedChars, input.GetKeyDown(Key.Backspace));
                var control = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
                if (control && input.GetKeyDown(Key.V))
                    focused.Paste(world.InputDevice.ClipboardText);
            }
        }
    }

    /// <summary>The topmost element that stops the pointer at <paramref name="point"/>.</summary>
    internal static UiElement? HitTest(IReadOnlyList<UiElement> order, Vector2 point)
    {
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var e = order[i];
            if (e.BlocksPointer && e.EffectiveOpacity > 0.01f && e.ScreenRect.Contains(point) && (e.ClipRect is not { } c || c.Contains(point)))
                return e;
        }
        return null;
    }

    internal static Selectable? InteractiveFor(UiElement e)
    {
        for (var t = e.Owner.Transform; t is not null; t = t.Parent)
        {
            foreach (var b in t.Owner.Behaviours)
            {
                if (b is Selectable s && s.Enabled)
                    return s;
            }
        }
        return null;
    }

    /// <summary>Draws every canvas (the backend calls this after the 3D world).</summary>
    public void Draw(IUiPainter painter)
    {
        var order = Layout(painter.ScreenSize);
        // A control hidden or disabled by a behaviour this frame must not keep its ring.
        Navigation.Validate();
        Rect? currentClip = null;
        foreach (var e in order)
        {
            if (e.EffectiveOpacity <= 0.001f)
                continue;
            if (e.ClipRect != currentClip)
            {
                if (currentClip is not null)
                    painter.PopClip();
                if (e.ClipRect is { } c)
                    painter.PushClip(c);
                currentClip = e.ClipRect;
            }
            e.Draw(painter);
        }
        if (currentClip is not null)
            painter.PopClip();
        Notices.Draw(painter);
    }

    /// <summary>The active, enabled element of type T on the object named <paramref name="name"/>, or null.</summary>
    public T? Find<T>(string name) where T : UiElement
    {
        foreach (var canvas in canvases)
        {
            foreach (var e in canvas.Owner.GetAllInChildren<T>())
            {
                if (e.Owner.Name == name && e.IsActiveAndEnabled)
                    return e;
            }
        }
        return null;
    }
}
