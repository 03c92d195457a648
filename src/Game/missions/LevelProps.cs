using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;

namespace Ironvale.Game.Missions;

/// <summary>
/// Hides its object a while after each time it is shown. In head-shot mode it first shrinks the object
/// to nothing and hides it two seconds later, the way the head-shot badge leaves.
/// </summary>
public sealed class AutoDisabler : Behaviour
{
    public float time = 2f;
    public bool isHeadshotAnim;

    protected override void OnEnabled()
    {
        // A task stops with its object, so every showing begins a fresh wait.
        CancelInvoke(nameof(DisablingHeadshotIcon));
        StartTask(Disbaler(), nameof(Disbaler));
    }

    private IEnumerable<Wait?> Disbaler()
    {
        yield return Wait.Seconds(time);
        if (isHeadshotAnim)
        {
            Transform.LocalScale = Vector3.Zero;
            Invoke(nameof(DisablingHeadshotIcon), 2f);
        }
        else
        {
            Owner.SetActive(false);
        }
    }

    public void DisablingHeadshotIcon() => Owner.SetActive(false);
}

/// <summary>Shows what belongs to it each time it is shown; its own blast is the barrel's.</summary>
public sealed class ObjToExplodeScript : Behaviour
{
    public List<SceneObject> objToEnableOnStart = [];

    protected override void OnEnabled()
    {
        foreach (var o in objToEnableOnStart)
            o.SetActive(true);
    }

    /// <summary>Does nothing: a blown object's shattering is the barrel's.</summary>
    public void ExplodeObjMesh()
    {
    }
}

/// <summary>The first time the player walks in, shows (or, with <see cref="toSet"/> off, hides) its objects.</summary>
public sealed class ObjectEnableOnTriggerScript : Behaviour
{
    public List<SceneObject> objectToEnable = [];
    public bool toSet = true;
    public bool isOnce;

    protected override void OnTriggerEntered(SceneObject other)
    {
        if (isOnce || other.Tag != PlayerTag)
            return;
        isOnce = true;
        foreach (var o in objectToEnable)
            o.SetActive(toSet);
    }

    internal const string PlayerTag = "Player";
}

/// <summary>The first time the player walks in, hides its own object.</summary>
public sealed class DisableObjOnTriggerScript : Behaviour
{
    public bool isOnce;

    protected override void OnTriggerEntered(SceneObject other)
    {
        if (isOnce || other.Tag != ObjectEnableOnTriggerScript.PlayerTag)
            return;
        isOnce = true;
        Owner.SetActive(false);
    }
}

/// <summary>Once switched off with its parent, it stays off when the parent comes back.</summary>
public sealed class DisableObjOnDisableScript : Behaviour
{
    protected override void OnDisabled() => Owner.SetActive(false);
}

/// <summary>Swings its mesh's colour red, blue, red on a two-second period of game time.</summary>
public sealed class MaterialBlinker : Behaviour
{
    public static readonly Color32 StartColor = new(255, 0, 0);
    public static readonly Color32 EndColor = new(0, 0, 255);
    public const float Duration = 1f;

    private MeshRenderer? renderer;

    protected override void OnCreated() => renderer = Get<MeshRenderer>();

    /// <summary>Where on the blend the colour stands at game time <paramref name="time"/>: 0 red, 1 blue.</summary>
    public static float BlendAt(double time)
    {
        var phase = time % (2.0 * Duration);
        return (float)(phase <= Duration ? phase : (2.0 * Duration) - phase) / Duration;
    }

    protected override void OnFrame()
    {
        if (renderer is not null)
            renderer.Tint = Color32.Lerp(StartColor, EndColor, BlendAt(Time.Time));
    }
}

/// <summary>
/// A lamp that flickers: its intensity wanders between the two bounds along a smooth noise of game time,
/// and its glow (the unlit bulb and halo) brightens and dims with it.
/// </summary>
public sealed class Lightflicker : Behaviour
{
    public float minFlickerIntensity = 0.5f;
    public float maxFlickerIntensity = 2.5f;

    /// <summary>The glow the intensity shows on; its tint at full intensity.</summary>
    public MeshRenderer? glow;
    public Color32 glowColor = new(255, 210, 140);

    private float seed;

    public float Intensity { get; private set; }

    protected override void OnStarted() => seed = World.Rng.NextSingle() * 6f;

    protected override void OnFrame()
    {
        Intensity = minFlickerIntensity + ((maxFlickerIntensity - minFlickerIntensity) * Perlin.Noise(seed, (float)Time.Time));
        if (glow is null)
            return;
        var k = Math.Clamp(Intensity / maxFlickerIntensity, 0f, 1f);
        glow.Tint = new Color32((byte)(glowColor.R * k), (byte)(glowColor.G * k), (byte)(glowColor.B * k), (byte)(90 + (150 * k)));
    }
}

/// <summary>Keeps <see cref="HB"/> turned toward the player, such as a sign that must always be read.</summary>
public sealed class LookAtPlayerScript : Behaviour
{
    public SceneObject? HB;
    public SceneObject? target;

    protected override void OnCreated() => target ??= World.FindWithTag(ObjectEnableOnTriggerScript.PlayerTag).FirstOrDefault();

    protected override void OnFrame()
    {
        if (HB is null || target is null || target.IsDestroyed)
            return;
        var d = target.Transform.Position - HB.Transform.Position;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-6f)
            return;
        // The sign's face is its -Z.
        HB.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-d.X, -d.Z));
    }
}

/// <summary>Turns its object by <see cref="rotations"/> degrees every frame (not scaled by the frame time).</summary>
public sealed class TrafficVehicleRotatorScript : Behaviour
{
    public Vector3 rotations;
    public bool isRotate = true;
    public float speed = 10f;

    protected override void OnFrame()
    {
        if (!isRotate)
            return;
        const float toRadians = MathF.PI / 180f;
        Transform.LocalRotation *= Quaternion.CreateFromYawPitchRoll(rotations.Y * toRadians, rotations.X * toRadians, rotations.Z * toRadians);
    }
}

/// <summary>Removes its object after <see cref="despawnTime"/> seconds of game time.</summary>
public sealed class TracerScript : Behaviour
{
    public float despawnTime = 1f;

    protected override void OnStarted() => StartTask(Despawn(), nameof(Despawn));

    private IEnumerable<Wait?> Despawn()
    {
        yield return Wait.Seconds(despawnTime);
        Owner.Destroy();
    }
}

/// <summary>Smooth two-dimensional gradient noise in 0 to 1.</summary>
public static class Perlin
{
    private static readonly int[] perm = MakePermutation();

    private static int[] MakePermutation()
    {
        var p = Enumerable.Range(0, 256).ToArray();
        var rng = new Random(1787);
        for (var i = 255; i > 0; i--)
        {
            var j = rng.Next(i + 1);
            (p[i], p[j]) = (p[j], p[i]);
        }
        return [.. p, .. p];
    }

    public static float Noise(float x, float y)
    {
        var xi = (int)MathF.Floor(x) & 255;
        var yi = (int)MathF.Floor(y) & 255;
        var xf = x - MathF.Floor(x);
        var yf = y - MathF.Floor(y);
        var u = Fade(xf);
        var v = Fade(yf);
        var aa = perm[perm[xi] + yi];
        var ab = perm[perm[xi] + yi + 1];
        var ba = perm[perm[xi + 1] + yi];
        var bb = perm[perm[xi + 1] + yi + 1];
        var x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1f, yf), u);
        var x2 = Lerp(Grad(ab, xf, yf - 1f), Grad(bb, xf - 1f, yf - 1f), u);
        // The raw value lies within ±1.
        return Math.Clamp((Lerp(x1, x2, v) * 0.5f) + 0.5f, 0f, 1f);
    }

    private static float Fade(float t) => t * t * t * ((t * ((t * 6f) - 15f)) + 10f);

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private static float Grad(int hash, float x, float y) => (hash & 3) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        _ => -x - y,
    };
}
