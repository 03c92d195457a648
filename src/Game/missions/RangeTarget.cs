using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Game.Combat;

namespace Ironvale.Game.Missions;

/// <summary>
/// A pop-up silhouette on a post. Its root sits at the foot of the post with local +Z facing the shooter.
/// Enough damage knocks it back flat about its base; it lies down for a while, then swings up again at
/// full health. An optional rail sways it left and right.
/// </summary>
public sealed class RangeTarget : Behaviour, IHealth
{
    public const float BodyCenterHeight = 1.3f;
    public const float HeadCenterHeight = 1.86f;
    public const float HeadRadius = 0.14f;

    public float health = 100f, maxHealth = 100f;

    /// <summary>What the auto-fire sensor and the health bar read.</summary>
    public float CurrentHealth => health;
    public int hitBy;

    /// <summary>Half the sway along the target's local X, in metres; zero keeps it still.</summary>
    public float railAmplitude;

    /// <summary>Sway phase speed in radians per second.</summary>
    public float railSpeed;

    public float fallSeconds = 0.3f;

    /// <summary>From the moment it is downed until it starts to stand up again.</summary>
    public float downSeconds = 3f;

    public SceneObject pivot = null!;
    public List<ColliderBehaviour> hitBoxes = [];

    private State state = State.Up;
    private float timer;
    private float angle;
    private float railPhase;
    private Vector3 railOrigin;

    private enum State
    {
        Up,
        Falling,
        Down,
        Rising,
    }

    public int TimesDowned { get; private set; }

    public bool IsUp => state == State.Up;

    /// <summary>How far it has fallen back: 0 standing, 1 flat.</summary>
    public float FallAmount => angle;

    public event Action<RangeTarget>? Downed;

    private static readonly Lazy<MeshData> figureMesh = new(BuildFigure);

    protected override void OnCreated() => railOrigin = Transform.LocalPosition;

    public void Damage(float amount)
    {
        if (state != State.Up || !(amount > 0f))
            return;
        health = MathF.Max(0f, health - amount);
        if (health > 0f)
            return;
        state = State.Falling;
        timer = 0f;
        SetHitBoxes(false);
        TimesDowned++;
        Downed?.Invoke(this);
    }

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        if (railAmplitude != 0f && railSpeed != 0f)
        {
            railPhase += railSpeed * dt;
            var right = Vector3.Transform(Vector3.UnitX, Transform.LocalRotation);
            Transform.LocalPosition = railOrigin + (right * (railAmplitude * MathF.Sin(railPhase)));
            // Keep the hit boxes on the figure this frame rather than at the next physics step.
            foreach (var box in hitBoxes)
                box.Refresh();
        }
        if (state == State.Up)
            return;

        timer += dt;
        switch (state)
        {
            case State.Falling:
                angle = Step(timer / fallSeconds);
                if (angle >= 1f)
                    state = State.Down;
                break;
            case State.Down:
                if (timer >= downSeconds)
                {
                    state = State.Rising;
                    health = maxHealth;
                }
                break;
            case State.Rising:
                angle = 1f - Step((timer - downSeconds) / fallSeconds);
                if (angle <= 0f)
                {
                    state = State.Up;
                    Pose();
                    SetHitBoxes(true);
                    return;
                }
                break;
        }
        Pose();
    }

    // A zero fall time means at once.
    private static float Step(float t) => float.IsNaN(t) ? 1f : Math.Clamp(t, 0f, 1f);

    // Back is away from the shooter (-Z), so the top swings toward -Z about the local X axis.
    private void Pose() => pivot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle * MathF.PI * 0.5f);

    private void SetHitBoxes(bool on)
    {
        foreach (var box in hitBoxes)
            box.Enabled = on;
    }

    /// <summary>
    /// Builds a target under <paramref name="parent"/> standing at <paramref name="position"/> (local to the
    /// parent) and turned to face <paramref name="faceToward"/> across the ground.
    /// </summary>
    public static RangeTarget Create(SceneObject parent, string name, Vector3 position, Vector3 faceToward, float railAmplitude = 0f, float railSpeed = 0f)
    {
        var world = parent.World;
        var root = world.CreateObject(name, parent);
        root.Transform.LocalPosition = position;
        var d = faceToward - position;
        var yaw = d.X == 0f && d.Z == 0f ? 0f : MathF.Atan2(d.X, d.Z);
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var moving = railAmplitude != 0f && railSpeed != 0f;

        var pivot = world.CreateObject("Pivot", root);
        var figure = world.CreateObject("figureMesh", pivot);
        figure.Add<MeshRenderer>(r => r.Mesh = figureMesh.Value);

        var target = new RangeTarget { pivot = pivot, railAmplitude = railAmplitude, railSpeed = railSpeed };

        var body = world.CreateObject("BodyHitBox", pivot);
        body.Tag = HitTags.HitBox;
        body.Layer = HitTags.HitBoxLayer;
        body.Transform.LocalPosition = new Vector3(0f, BodyCenterHeight, 0f);
        target.hitBoxes.Add(body.Add<BoxCollider>(c =>
        {
            c.Size = new Vector3(0.56f, 0.86f, 0.14f);
            c.Moving = moving;
        }));
        body.Add<HitBox>(h => h.health = target);

        var head = world.CreateObject("HeadHitBox", pivot);
        head.Tag = HitTags.Headshot;
        head.Layer = HitTags.HitBoxLayer;
        head.Transform.LocalPosition = new Vector3(0f, HeadCenterHeight, 0f);
        target.hitBoxes.Add(head.Add<SphereCollider>(c =>
        {
            c.Radius = HeadRadius;
            c.Moving = moving;
        }));
        head.Add<HitBox>(h => h.health = target);

        return root.Attach(target);
    }

    // Post, torso, head and a painted score ring, all in one mesh so a target is a single draw.
    private static MeshData BuildFigure()
    {
        var mesh = new MeshData();
        var olive = new MeshColor(86, 96, 62);
        var dark = new MeshColor(52, 56, 44);
        var white = new MeshColor(236, 232, 220);
        var red = new MeshColor(200, 40, 32);
        var steel = new MeshColor(110, 114, 120);
        mesh.Append(MeshBuilder.Box(new Vector3(0.06f, 0.95f, 0.06f)), Matrix4x4.CreateTranslation(0f, 0.475f, -0.05f), steel);
        mesh.Append(MeshBuilder.Box(new Vector3(0.5f, 0.04f, 0.3f)), Matrix4x4.CreateTranslation(0f, 0.02f, -0.05f), steel);
        var flat = Matrix4x4.CreateScale(1f, 1f, 0.2f);
        mesh.Append(MeshBuilder.Capsule(0.28f, 0.9f, 12), flat * Matrix4x4.CreateTranslation(0f, BodyCenterHeight, 0f), olive);
        mesh.Append(MeshBuilder.Box(new Vector3(0.1f, 0.14f, 0.06f)), Matrix4x4.CreateTranslation(0f, 1.72f, 0f), dark);
        mesh.Append(MeshBuilder.Sphere(HeadRadius, 12, 8), Matrix4x4.CreateScale(1f, 1.1f, 0.45f) * Matrix4x4.CreateTranslation(0f, HeadCenterHeight, 0f), olive);
        // Rings stand on their edge facing +Z, just proud of the torso.
        var faceUp = Matrix4x4.CreateRotationX(MathF.PI * 0.5f);
        mesh.Append(MeshBuilder.Cylinder(0.17f, 0.01f, 16), faceUp * Matrix4x4.CreateTranslation(0f, 1.34f, 0.06f), white);
        mesh.Append(MeshBuilder.Cylinder(0.11f, 0.01f, 16), faceUp * Matrix4x4.CreateTranslation(0f, 1.34f, 0.068f), red);
        mesh.Append(MeshBuilder.Cylinder(0.05f, 0.01f, 12), faceUp * Matrix4x4.CreateTranslation(0f, 1.34f, 0.076f), white);
        mesh.Append(MeshBuilder.Cylinder(0.06f, 0.01f, 12), faceUp * Matrix4x4.CreateTranslation(0f, HeadCenterHeight, 0.066f), red);
        return mesh;
    }
}
