using System.Globalization;
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;

namespace Ironvale.Game.Kits;

/// <summary>The two looks of a floating combat number.</summary>
public enum CombatTextStyle
{
    PlainHit,
    CriticalHit,
}

/// <summary>
/// A number that pops up over what was hit, drawn in screen space where the target's point lands through
/// the camera; it rises and fades over <see cref="Life"/> seconds of game time, then goes. A critical hit
/// is larger, red, and punches in.
/// </summary>
public sealed class FloatingCombatText : UiElement
{
    public const float Life = 1.1f;

    /// <summary>Metres the number climbs over its life.</summary>
    public const float Rise = 0.9f;

    public SceneObject? target;
    public CombatTextStyle style;
    public int number;
    public Camera? camera;

    private Vector3 anchor;
    private float age;

    /// <summary>The text shown: the number, with a mark for a critical hit.</summary>
    public string Label => number.ToString(CultureInfo.InvariantCulture) + (style == CombatTextStyle.CriticalHit ? "!" : "");

    public float Age => age;

    /// <summary>Where the number floats in the world now.</summary>
    public Vector3 WorldPoint => anchor + new Vector3(0f, 0.35f + (Rise * Math.Clamp(age / Life, 0f, 1f)), 0f);

    public float FontSize => style == CombatTextStyle.CriticalHit ? 36f : 26f;

    public Color32 Colour => style == CombatTextStyle.CriticalHit ? new Color32(255, 70, 50) : new Color32(255, 236, 190);

    /// <summary>Shows <paramref name="number"/> over <paramref name="target"/> under <paramref name="parent"/> (a full-screen UI element).</summary>
    public static FloatingCombatText Show(SceneObject target, CombatTextStyle style, int number, SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(parent);
        var obj = parent.World.CreateObject("CombatText", parent);
        var text = obj.Add<FloatingCombatText>(t =>
        {
            t.target = target;
            t.style = style;
            t.number = number;
            t.anchor = target.Transform.Position;
        });
        text.Stretch();
        return text;
    }

    protected override void OnFrame()
    {
        // Follows a target that moves or falls; stays where it was if the target is gone.
        if (target is { IsDestroyed: false })
            anchor = target.Transform.Position;
        age += Time.DeltaTime;
        Opacity = Math.Clamp(1f - ((age - (Life * 0.55f)) / (Life * 0.45f)), 0f, 1f);
        if (age >= Life)
            Owner.Destroy();
    }

    /// <summary>Where the number is drawn on a screen of <paramref name="screen"/> pixels, or null when behind the view.</summary>
    public Vector2? ScreenPoint(Vector2 screen)
    {
        var eye = camera ??= FindFirst<Camera>();
        return eye?.WorldToScreen(WorldPoint, screen);
    }

    protected override void Draw(IUiPainter painter)
    {
        if (ScreenPoint(painter.ScreenSize) is not { } p || EffectiveOpacity <= 0.01f)
            return;
        var punch = style == CombatTextStyle.CriticalHit ? 1f + (0.5f * MathF.Max(0f, 1f - (age / 0.15f))) : 1f;
        var size = FontSize * Scale * punch;
        var w = painter.MeasureText(Label, size).X;
        var at = new Vector2(p.X - (w / 2f), p.Y - (size / 2f));
        painter.DrawText(Label, at + new Vector2(2f, 2f) * Scale, size, Fade(new Color32(0, 0, 0, 170), EffectiveOpacity));
        painter.DrawText(Label, at, size, Fade(Colour, EffectiveOpacity));
    }
}
