using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Physics;

/// <summary>
/// A box, sphere or capsule in world space. Boxes and capsules are oriented by <see cref="Rotation"/>;
/// a capsule's axis is its local up. Static colliders live in the world's tree: after changing the
/// shape or pose of a collider that is in a world, call <see cref="PhysicsWorld.Moved"/>.
/// </summary>
public sealed class Collider : IClonedState
{
    private int layer;
    private Quaternion rotation = Quaternion.Identity;
    private Vector3 center;
    private Vector3 halfExtents;
    private float radius;
    private float height;
    private bool isTrigger;

    private Collider(ShapeKind kind)
    {
        Kind = kind;
    }

    public ShapeKind Kind { get; }

    public Vector3 Center
    {
        get => center;
        set
        {
            if (center != value)
            {
                center = value;
                Changed();
            }
        }
    }

    /// <summary>Always kept normalised.</summary>
    public Quaternion Rotation
    {
        get => rotation;
        set
        {
            var r = value.IsIdentity ? Quaternion.Identity : Quaternion.Normalize(value);
            if (rotation != r)
            {
                rotation = r;
                Changed();
            }
        }
    }

    public Vector3 HalfExtents
    {
        get => halfExtents;
        set
        {
            if (halfExtents != value)
            {
                halfExtents = value;
                Changed();
            }
        }
    }

    public float Radius
    {
        get => radius;
        set
        {
            if (radius != value)
            {
                radius = value;
                Changed();
            }
        }
    }

    /// <summary>Capsule height from tip to tip, caps included; never less than twice the radius in effect.</summary>
    public float Height
    {
        get => height;
        set
        {
            if (height != value)
            {
                height = value;
                Changed();
            }
        }
    }

    public int Layer
    {
        get => layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            if (layer != value)
            {
                layer = value;
                Changed();
            }
        }
    }

    public int LayerBit => 1 << layer;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger != value)
            {
                isTrigger = value;
                Changed();
            }
        }
    }

    /// <summary>Static colliders are indexed in the world's tree. Read when the collider is added; a collider with a body is never static.</summary>
    public bool IsStatic { get; set; } = true;

    public bool Enabled { get; set; } = true;

    public object? Owner { get; set; }

    public RigidBody? Body { get; internal set; }

    /// <summary>Surface tag used for impact effects: "concrete", "metal", "wood", "glass", "water"...</summary>
    public string Tag { get; set; } = "concrete";

    public PhysicsWorld? World { get; internal set; }

    internal bool InTree { get; set; }

    // A clone of the owning object makes its own shape when it is enabled.
    object? IClonedState.StateOwner => Owner;

    object? IClonedState.CopyForClone(object owner) => null;

    /// <summary>Where the world's broad phase of moving colliders keeps this one.</summary>
    internal int Slot { get; set; }

    /// <summary>Waiting in the broad phase's list of changed colliders.</summary>
    internal bool BoundsChanged { get; set; }

    // A moving collider tells its world, which refreshes the cached bounds at the next query. Static ones
    // are copied into the tree, which the world rebuilds when told with PhysicsWorld.Moved.
    private void Changed()
    {
        if (World is { } world && !InTree)
        {
            world.MovingChanged(this);
        }
    }

    public static Collider Box(Vector3 center, Vector3 halfExtents, Quaternion? rotation = null)
    {
        if (halfExtents.X < 0 || halfExtents.Y < 0 || halfExtents.Z < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(halfExtents), "Half extents must not be negative.");
        }

        return new Collider(ShapeKind.Box) { Center = center, HalfExtents = halfExtents, Rotation = rotation ?? Quaternion.Identity };
    }

    public static Collider Sphere(Vector3 center, float radius)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(radius);
        return new Collider(ShapeKind.Sphere) { Center = center, Radius = radius };
    }

    public static Collider Capsule(Vector3 center, float radius, float height, Quaternion? rotation = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(radius);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        return new Collider(ShapeKind.Capsule) { Center = center, Radius = radius, Height = height, Rotation = rotation ?? Quaternion.Identity };
    }

    /// <summary>End points of a capsule's inner segment (both equal the centre for a ball-shaped capsule).</summary>
    public (Vector3 A, Vector3 B) Segment
    {
        get
        {
            var half = MathF.Max(0f, (Height * 0.5f) - Radius);
            var axis = rotation.IsIdentity ? new Vector3(0, half, 0) : Vector3.Transform(new Vector3(0, half, 0), rotation);
            return (Center - axis, Center + axis);
        }
    }

    public Aabb Bounds
    {
        get
        {
            switch (Kind)
            {
                case ShapeKind.Sphere:
                    return new Aabb(Center - new Vector3(Radius), Center + new Vector3(Radius));
                case ShapeKind.Capsule:
                    {
                        var (a, b) = Segment;
                        var r = new Vector3(Radius);
                        return new Aabb(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r);
                    }

                default:
                    {
                        if (rotation.IsIdentity)
                        {
                            return new Aabb(Center - HalfExtents, Center + HalfExtents);
                        }

                        var m = Matrix4x4.CreateFromQuaternion(rotation);
                        var h = HalfExtents;
                        var e = new Vector3(
                            (MathF.Abs(m.M11) * h.X) + (MathF.Abs(m.M21) * h.Y) + (MathF.Abs(m.M31) * h.Z),
                            (MathF.Abs(m.M12) * h.X) + (MathF.Abs(m.M22) * h.Y) + (MathF.Abs(m.M32) * h.Z),
                            (MathF.Abs(m.M13) * h.X) + (MathF.Abs(m.M23) * h.Y) + (MathF.Abs(m.M33) * h.Z));
                        return new Aabb(Center - e, Center + e);
                    }
            }
        }
    }

    /// <summary>Exact ray test against this shape alone, ignoring layer, trigger and enabled state.
    /// A ray that starts inside the shape does not hit it.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit)
    {
        var len = direction.Length();
        if (len < 1e-12f || !(maxDistance >= 0))
        {
            hit = default;
            return false;
        }

        return ShapeMath.Raycast(this, origin, direction / len, maxDistance, out hit);
    }

    /// <summary>Exact sphere sweep against this shape alone. Shapes the sphere already overlaps at its start are not hit.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RayHit hit)
    {
        var len = direction.Length();
        if (len < 1e-12f || !(maxDistance >= 0) || radius < 0)
        {
            hit = default;
            return false;
        }

        return ShapeMath.SphereCast(this, origin, radius, direction / len, maxDistance, out hit);
    }

    /// <summary>True if the sphere overlaps or touches this shape.</summary>
    public bool OverlapsSphere(Vector3 center, float radius) =>
        ShapeMath.SegmentDistance(this, center, center, out _, out _) <= radius;

    /// <summary>Closest point of this shape's surface or interior to <paramref name="point"/>.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        ShapeMath.SegmentDistance(this, point, point, out var onShape, out _);
        return onShape;
    }

    public override string ToString() => $"{Kind} {Owner ?? Tag} @ {Center}";
}
