using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Kits.Soldiers;

namespace Ironvale.Game.Player;

/// <summary>
/// The damage direction arrows of the HUD: a soldier's bullet that strikes the player from out of view
/// puts an arrow round the screen centre pointing at the shooter, one arrow per shooter; a new hit
/// from the same shooter refreshes its arrow.
/// </summary>
public sealed class DI_System : Behaviour
{
    /// <summary>Shows or refreshes the arrow of a shooter; set while a damage indicator system is enabled.</summary>
    public static Action<SceneObject>? CreateIndicator;

    /// <summary>Whether a shooter is in the player's view; set while a damage indicator system is enabled.</summary>
    public static Func<SceneObject, bool>? CheckIfObjectInSight;

    public SceneObject indicatorPrefab = null!;
    public SceneObject holder = null!;
    public Camera camera = null!;
    public SceneObject player = null!;

    public Dictionary<SceneObject, DamageIndicator> Indicators = [];

    private SoldierSenses? heard;

    protected override void OnEnabled()
    {
        CreateIndicator += Create;
        CheckIfObjectInSight += InSight;
    }

    protected override void OnDisabled()
    {
        CreateIndicator -= Create;
        CheckIfObjectInSight -= InSight;
        Listen(null);
    }

    // The soldiers' senses come with the soldiers, which may arrive after the HUD.
    protected override void OnFrame() => Listen(FindFirst<SoldierSenses>());

    private void Listen(SoldierSenses? senses)
    {
        if (senses == heard)
            return;
        if (heard is not null)
            heard.PlayerStruck -= OnPlayerStruck;
        heard = senses;
        if (heard is not null)
            heard.PlayerStruck += OnPlayerStruck;
    }

    /// <summary>What a soldier's bullet does on striking the player: an arrow unless the shooter is in view.</summary>
    private static void OnPlayerStruck(SceneObject struck, SceneObject? shooterModel)
    {
        if (shooterModel is null || CheckIfObjectInSight is null || CheckIfObjectInSight(shooterModel))
            return;
        CreateIndicator?.Invoke(shooterModel);
    }

    public void Create(SceneObject target)
    {
        if (Indicators.TryGetValue(target, out var shown) && !shown.Owner.IsDestroyed)
        {
            shown.Restart();
            return;
        }
        var arrow = World.Clone(indicatorPrefab, holder).Require<DamageIndicator>();
        arrow.Owner.SetActive(true);
        arrow.Register(target, player, () => Indicators.Remove(target));
        Indicators[target] = arrow;
    }

    /// <summary>In sight: in front of the camera and strictly inside the view.</summary>
    public bool InSight(SceneObject target)
    {
        var window = Input.Raw.WindowSize;
        var v = camera.WorldToViewport(target.Transform.Position, window.X / MathF.Max(window.Y, 1f));
        return v.Z > 0f && v.X > 0f && v.X < 1f && v.Y > 0f && v.Y < 1f;
    }
}

/// <summary>
/// One damage direction arrow: fades in, holds for <see cref="MaxTimer"/> seconds of game time, fades
/// out and goes, and meanwhile turns round the screen centre to point at its shooter relative to where
/// the player faces.
/// </summary>
public sealed class DamageIndicator : UiElement
{
    public const float MaxTimer = 5f;

    public float timer = MaxTimer;
    public SceneObject? Target;
    public SceneObject? Player;
    public Action? unRegister;

    /// <summary>Distance of the arc from the screen centre, in reference pixels.</summary>
    public float radius = 150f;
    public Color32 color = new(235, 40, 32, 230);

    private SteppedTask? countdown;
    private Vector3 lastTargetPosition;

    /// <summary>Degrees the arrow is turned counter-clockwise from pointing up (straight ahead).</summary>
    public float Angle { get; private set; }

    /// <summary>Where the arrow points on the screen, y down: up is in front of the player, left is to the left.</summary>
    public Vector2 ScreenDirection
    {
        get
        {
            var a = Angle * MathF.PI / 180f;
            return new Vector2(-MathF.Sin(a), -MathF.Cos(a));
        }
    }

    public void Register(SceneObject target, SceneObject player, Action unRegister)
    {
        Target = target;
        Player = player;
        this.unRegister = unRegister;
        Point();
        StartTask(Pointing(), nameof(Pointing));
        StartTimer();
    }

    public void Restart()
    {
        timer = MaxTimer;
        StartTimer();
    }

    public void StartTimer()
    {
        StopTask(countdown);
        countdown = StartTask(Countdown(), nameof(Countdown));
    }

    private IEnumerable<Wait?> Countdown()
    {
        while (Opacity < 1f)
        {
            Opacity = MathF.Min(1f, Opacity + (4f * Time.DeltaTime));
            yield return Wait.NextFrame;
        }
        while (timer > 0f)
        {
            timer -= 1f;
            yield return Wait.Seconds(1f);
        }
        while (Opacity > 0f)
        {
            Opacity = MathF.Max(0f, Opacity - (2f * Time.DeltaTime));
            yield return Wait.NextFrame;
        }
        unRegister?.Invoke();
        Owner.Destroy();
    }

    private IEnumerable<Wait?> Pointing()
    {
        while (Enabled)
        {
            Point();
            yield return Wait.NextFrame;
        }
    }

    private void Point()
    {
        if (Player is null)
            return;
        // A shooter that is gone leaves the arrow pointing where it last stood.
        if (Target is { IsDestroyed: false })
            lastTargetPosition = Target.Transform.Position;
        var toShooter = lastTargetPosition - Player.Transform.Position;
        var facing = Player.Transform.Forward;
        if ((toShooter.X * toShooter.X) + (toShooter.Z * toShooter.Z) < 1e-8f)
            return;
        // Both as yaw about +Y, 0 along -Z and positive to the left; the arrow turns by their difference.
        Angle = Wrap(YawOf(toShooter) - YawOf(facing));
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Angle * MathF.PI / 180f);
    }

    private static float YawOf(Vector3 v) => MathF.Atan2(-v.X, -v.Z) * 180f / MathF.PI;

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        return d > 180f ? d - 360f : d <= -180f ? d + 360f : d;
    }

    protected override void Draw(IUiPainter painter)
    {
        var alpha = Math.Clamp(EffectiveOpacity, 0f, 1f);
        if (alpha <= 0.01f)
            return;
        var centre = ScreenRect.Center;
        var dir = ScreenDirection;
        var side = new Vector2(-dir.Y, dir.X);
        var r = radius * Scale;
        var ink = Fade(color, alpha);
        var shade = Fade(new Color32(0, 0, 0, 120), alpha);
        // An arc round the centre, 40 degrees wide, with a pointed tip beyond it.
        const int segments = 8;
        var a0 = MathF.Atan2(dir.Y, dir.X);
        for (var i = 0; i < segments; i++)
        {
            var t0 = a0 + ((i / (float)segments) - 0.5f) * 0.7f;
            var t1 = a0 + (((i + 1) / (float)segments) - 0.5f) * 0.7f;
            var p0 = centre + (new Vector2(MathF.Cos(t0), MathF.Sin(t0)) * r);
            var p1 = centre + (new Vector2(MathF.Cos(t1), MathF.Sin(t1)) * r);
            painter.Line(p0, p1, 9f * Scale, shade);
            painter.Line(p0, p1, 6f * Scale, ink);
        }
        var baseCentre = centre + (dir * (r + (6f * Scale)));
        var tip = centre + (dir * (r + (30f * Scale)));
        var half = 16f * Scale;
        for (var k = 0; k <= 8; k++)
        {
            var w = half * (1f - (k / 8f));
            var at = Vector2.Lerp(baseCentre, tip, k / 8f);
            painter.Line(at - (side * w), at + (side * w), 3.4f * Scale, ink);
        }
    }
}
