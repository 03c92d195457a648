using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Game.Kits.Soldiers;

namespace Ironvale.Game.Missions;

/// <summary>
/// A campaign soldier's own parts beside its health: the bar that floats over its head for two seconds
/// after a hit, the live health the auto-fire sensor reads, and the gun it lets go of when it dies.
/// </summary>
public sealed class EnemyWrapperScript : Behaviour
{
    public SceneObject? HBCanvas;
    public OverheadBar? hBar;
    public float maxAmount = 100f;
    public float currentHealth = 100f;
    public SceneObject? enemyWeapon;
    public SceneObject? Enemy;
    public HealthScript playerHealthHandler = null!;

    /// <summary>Seconds a hit keeps the bar up.</summary>
    public float showSeconds = 2f;

    /// <summary>Seconds a dropped gun lies before it is removed.</summary>
    public float gunLifetime = 5f;

    // Shots that reach the body after death run the death again; the gun goes once.
    private bool gunDropped;

    protected override void OnCreated()
    {
        playerHealthHandler = Owner.Require<HealthScript>();
        // The health the soldier came in with is a full bar.
        maxAmount = currentHealth = playerHealthHandler.health;
        HBCanvas?.SetActive(false);
    }

    protected override void OnFrame()
    {
        currentHealth = playerHealthHandler.health;
        if (hBar is null || HBCanvas is null || !HBCanvas.ActiveSelf)
            return;
        var fill = maxAmount > 0f ? currentHealth / maxAmount : 0f;
        hBar.FillAmount = fill;
        if (fill <= 0f)
        {
            HBCanvas.SetActive(false);
            return;
        }
        // The bar turns about the vertical to face whoever looks at it.
        if (World.FindFirst<Camera>() is { } eye)
        {
            var to = eye.Transform.Position - HBCanvas.Transform.Position;
            if ((to.X * to.X) + (to.Z * to.Z) > 1e-4f)
                HBCanvas.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(to.X, to.Z));
        }
    }

    protected override void OnDisabled() => HBCanvas?.SetActive(false);

    /// <summary>Shows the bar and hides it again <see cref="showSeconds"/> later.</summary>
    public void EnablingPlayerHBCanvas()
    {
        if (HBCanvas is null)
            return;
        HBCanvas.SetActive(true);
        CancelInvoke(nameof(AutoDisableCanvas));
        Invoke(nameof(AutoDisableCanvas), showSeconds);
    }

    public void AutoDisableCanvas() => HBCanvas?.SetActive(false);

    /// <summary>On death: the gun leaves the hand, falls free of it and is gone a few seconds later; the body stops drawing the cross-hair.</summary>
    public void DropEnemyGun()
    {
        if (enemyWeapon is { IsDestroyed: false } gun && !gunDropped)
        {
            gunDropped = true;
            gun.Transform.SetParent(null, keepWorld: true);
            if (gun.Get<PhysicsBody>() is { } body)
                body.IsKinematic = false;
            gun.SetActive(false);
            Invoke(nameof(DestroyEnemyWeapon), gunLifetime);
            ChangeLayers(gun, 0);
        }
        if (Enemy is not null)
            ChangeLayers(Enemy, 0);
    }

    public void DestroyEnemyWeapon()
    {
        if (enemyWeapon is { IsDestroyed: false } gun)
            gun.Destroy();
    }

    public static void ChangeLayers(SceneObject obj, int layer)
    {
        ArgumentNullException.ThrowIfNull(obj);
        foreach (var o in obj.SelfAndDescendants())
            o.Layer = layer;
    }

    /// <summary>Gives a spawned soldier its wrapper: the bar over its head, its gun and its body.</summary>
    public static EnemyWrapperScript Fit(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var body = root.GetInChildren<SoldierBody>(includeInactive: true)
            ?? throw new InvalidOperationException($"Scene configuration error: '{root.Name}' has no soldier body for its health bar.");
        var world = root.World;
        var canvas = world.CreateObject("HBCanvas", root);
        canvas.Transform.LocalPosition = new Vector3(0f, (1.8f * body.Design.Height) + 0.32f, 0f);
        var frame = world.CreateObject("HBFrame", canvas);
        frame.Add<MeshRenderer>(r =>
        {
            r.Mesh = barFrame.Value;
            r.Unlit = true;
            r.Tint = new Color32(12, 14, 18, 200);
        });
        var fill = world.CreateObject("HBFill", canvas);
        var bar = fill.Add<OverheadBar>(b => b.width = BarWidth);
        fill.Add<MeshRenderer>(r =>
        {
            r.Mesh = barFill.Value;
            r.Unlit = true;
            r.Tint = OverheadBar.Healthy;
        });
        canvas.SetActive(false);
        return root.Add<EnemyWrapperScript>(w =>
        {
            w.HBCanvas = canvas;
            w.hBar = bar;
            w.enemyWeapon = body.gun;
            w.Enemy = body.Owner;
        });
    }

    private const float BarWidth = 0.8f;

    private static readonly Lazy<MeshData> barFrame = new(() => MeshBuilder.Box(new Vector3(BarWidth + 0.06f, 0.13f, 0.01f)));

    // The fill's origin is its left end, so scaling it leaves that end in place.
    private static readonly Lazy<MeshData> barFill = new(() =>
    {
        var mesh = new MeshData();
        mesh.Append(MeshBuilder.Box(new Vector3(1f, 0.08f, 0.02f)), Matrix4x4.CreateTranslation(0.5f, 0f, 0f));
        return mesh;
    });
}

/// <summary>A fill bar drawn in the world: its length follows <see cref="FillAmount"/> and its colour runs from green to red.</summary>
public sealed class OverheadBar : Behaviour
{
    public static readonly Color32 Healthy = new(96, 210, 110);
    public static readonly Color32 Low = new(230, 70, 50);

    /// <summary>The bar's full length in metres.</summary>
    public float width = 0.8f;

    private float fill = 1f;

    public float FillAmount
    {
        get => fill;
        set
        {
            fill = Math.Clamp(value, 0f, 1f);
            Transform.LocalPosition = new Vector3(-width / 2f, 0f, 0f);
            Transform.LocalScale = new Vector3(MathF.Max(fill * width, 1e-3f), 1f, 1f);
            if (Owner.Get<MeshRenderer>() is { } r)
                r.Tint = Lerp(Low, Healthy, fill);
        }
    }

    protected override void OnCreated() => FillAmount = fill;

    private static Color32 Lerp(Color32 a, Color32 b, float t) => new(
        (byte)(a.R + ((b.R - a.R) * t)), (byte)(a.G + ((b.G - a.G) * t)), (byte)(a.B + ((b.B - a.B) * t)), 255);
}
