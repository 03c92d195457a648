using System.Numerics;
using Ironvale.Engine.Input;
using Ironvale.Engine.Rendering;

namespace Ironvale.Engine.UI;

/// <summary>Directions the arrows, the d-pad and the left stick move the focus in.</summary>
public enum NavDirection { None, Up, Down, Left, Right }

/// <summary>
/// Keyboard and gamepad focus over the buttons and sliders on screen. Nothing is focused until the first
/// arrow press; any pointer use hands control back to the mouse.
/// </summary>
public sealed class UiNavigation
{
    /// <summary>How far the left stick must lean before it moves the focus.</summary>
    public const float StickThreshold = 0.6f;
    public const float StickFirstRepeat = 0.35f;
    public const float StickRepeat = 0.12f;

    /// <summary>A slider step, as a share of its range.</summary>
    public const float SliderStep = 0.05f;

    /// <summary>Sideways offset counts this much more than distance along the direction.</summary>
    public const float SidewaysPenalty = 2f;

    public static readonly Color32 RingColor = new(255, 176, 32);
    public const float RingWidth = 3f;

    private Vector2? lastPointer;
    private NavDirection stickHeld;
    private float stickTimer;

    internal UiNavigation() { }

    /// <summary>The control the keyboard or gamepad acts on, or null while the pointer is in charge.</summary>
    public Selectable? Focused { get; private set; }

    public void Clear() => SetFocus(null);

    /// <summary>Puts the focus on <paramref name="control"/> (a panel opening on its first button); false if it cannot take it.</summary>
    public bool Focus(Selectable control)
    {
        if (!IsUsable(control))
            return false;
        SetFocus(control);
        return true;
    }

    /// <summary>Runs after the pointer pass; <paramref name="order"/> is this frame's layout.</summary>
    internal void Update(InputState input, IReadOnlyList<UiElement> order, bool editingText, float realDeltaSeconds)
    {
        var pointer = input.MousePosition;
        var pointerUsed = (lastPointer is { } last && last != pointer) || input.MouseDelta != Vector2.Zero
            || input.GetMouseButtonDown(0) || input.GetMouseButtonDown(1) || input.GetMouseButtonDown(2);
        lastPointer = pointer;
        if (input.CursorCaptured)
        {
            // In play the menus are not navigated; a held stick must not fire the moment play pauses.
            SetFocus(null);
            stickHeld = NavDirection.None;
            return;
        }
        if (pointerUsed)
            SetFocus(null);
        if (Focused is not null && !IsReachable(Focused, order))
            SetFocus(null);

        var stick = StickStep(input, realDeltaSeconds);
        if (editingText)
            return;

        var direction = KeyDirection(input);
        if (direction == NavDirection.None)
            direction = stick;

        if (Focused is not null && (input.GetKeyDown(Key.Enter) || input.GetPadDown(PadButton.A)))
        {
            if (Focused is Button b)
                b.Click();
            return;
        }
        if (direction == NavDirection.None)
            return;

        if (Focused is Slider slider && direction is NavDirection.Left or NavDirection.Right)
        {
            var step = (slider.MaxValue - slider.MinValue) * SliderStep;
            slider.Value += direction == NavDirection.Right ? step : -step;
            return;
        }

        var candidates = Candidates(order);
        if (Focused is null)
            SetFocus(CentreMost(candidates, input.WindowSize * 0.5f));
        else if (Neighbour(Focused, candidates, direction) is { } next)
            SetFocus(next);
    }

    /// <summary>Drops the focus from a control that stopped being usable since the last update.</summary>
    internal void Validate()
    {
        if (Focused is { } f && !IsUsable(f))
            SetFocus(null);
    }

    private void SetFocus(Selectable? s)
    {
        if (Focused == s)
            return;
        if (Focused is not null)
            Focused.HasNavigationFocus = false;
        Focused = s;
        if (s is not null)
            s.HasNavigationFocus = true;
    }

    private static NavDirection KeyDirection(InputState input)
    {
        if (input.GetKeyDown(Key.Up) || input.GetPadDown(PadButton.DPadUp))
            return NavDirection.Up;
        if (input.GetKeyDown(Key.Down) || input.GetPadDown(PadButton.DPadDown))
            return NavDirection.Down;
        if (input.GetKeyDown(Key.Left) || input.GetPadDown(PadButton.DPadLeft))
            return NavDirection.Left;
        if (input.GetKeyDown(Key.Right) || input.GetPadDown(PadButton.DPadRight))
            return NavDirection.Right;
        return NavDirection.None;
    }

    /// <summary>The direction the stick fires this frame: once on leaning, then again after the repeat delays.</summary>
    private NavDirection StickStep(InputState input, float dt)
    {
        var x = input.Raw.PadAxes[(int)PadAxis.LeftX];
        var y = input.Raw.PadAxes[(int)PadAxis.LeftY];
        var now = MathF.Abs(x) >= MathF.Abs(y)
            ? x > StickThreshold ? NavDirection.Right : x < -StickThreshold ? NavDirection.Left : NavDirection.None
            : y > StickThreshold ? NavDirection.Down : y < -StickThreshold ? NavDirection.Up : NavDirection.None;
        if (now == NavDirection.None)
        {
            stickHeld = NavDirection.None;
            return NavDirection.None;
        }
        if (now != stickHeld)
        {
            stickHeld = now;
            stickTimer = StickFirstRepeat;
            return now;
        }
        stickTimer -= dt;
        if (stickTimer > 0f)
            return NavDirection.None;
        stickTimer += StickRepeat;
        return now;
    }

    private static bool IsNavigable(Selectable s) => s is Button or Slider && s is not TouchControl;

    private static bool IsUsable(Selectable s) =>
        IsNavigable(s) && s.Interactable && s.IsActiveAndEnabled && !s.Owner.IsDestroyed && s.EffectiveOpacity > 0.01f;

    /// <summary>Usable, and the pointer would reach it at its centre (not clipped away or covered).</summary>
    private static bool IsReachable(Selectable s, IReadOnlyList<UiElement> order) =>
        IsUsable(s) && UiSystem.HitTest(order, s.ScreenRect.Center) is { } hit && UiSystem.InteractiveFor(hit) == s;

    /// <summary>The reachable controls, each with the canvas it lies on, in drawing order.</summary>
    private static List<(Selectable Control, Canvas Canvas)> Candidates(IReadOnlyList<UiElement> order)
    {
        var list = new List<(Selectable, Canvas)>();
        Canvas? canvas = null;
        foreach (var e in order)
        {
            if (e is Canvas c)
                canvas = c;
            else if (canvas is not null && e is Selectable s && IsReachable(s, order))
                list.Add((s, canvas));
        }
        return list;
    }

    private static Selectable? CentreMost(List<(Selectable Control, Canvas Canvas)> candidates, Vector2 centre)
    {
        if (candidates.Count == 0)
            return null;
        var top = candidates[^1].Canvas;
        Selectable? best = null;
        var bestDistance = float.MaxValue;
        foreach (var (s, canvas) in candidates)
        {
            var d = Vector2.DistanceSquared(s.ScreenRect.Center, centre);
            if (canvas == top && d < bestDistance)
            {
                best = s;
                bestDistance = d;
            }
        }
        return best;
    }

    private static Selectable? Neighbour(Selectable from, List<(Selectable Control, Canvas Canvas)> candidates, NavDirection direction)
    {
        var canvas = candidates.FirstOrDefault(c => c.Control == from).Canvas;
        var axis = direction switch
        {
            NavDirection.Up => new Vector2(0, -1),
            NavDirection.Down => new Vector2(0, 1),
            NavDirection.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        var origin = from.ScreenRect.Center;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var (s, c) in candidates)
        {
            if (s == from || c != canvas)
                continue;
            var v = s.ScreenRect.Center - origin;
            var along = Vector2.Dot(v, axis);
            if (along <= 0.5f)
                continue;
            var sideways = MathF.Abs((v.X * axis.Y) - (v.Y * axis.X));
            var score = along + (SidewaysPenalty * sideways);
            if (score < bestScore)
            {
                best = s;
                bestScore = score;
            }
        }
        return best;
    }
}
