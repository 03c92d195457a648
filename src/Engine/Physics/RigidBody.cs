using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Physics;

/// <summary>
/// A simple rigid body for debris, grenades, dropped weapons and falling corpses. Its pose is its
/// shape's pose (the centre is the centre of mass). Bodies collide with static colliders, plain
/// colliders without a body and kinematic bodies; loose bodies do not collide with each other.
/// </summary>
public sealed class RigidBody : IClonedState
{
    /// <summary>Normal speeds below this do not bounce, so resting contacts settle.</summary>
    private const float RestitutionThreshold = 0.5f;
    private const float Slop = 0.005f;
    private const float SleepLinear = 0.1f;
    private const float SleepAngular = 0.2f;
    private const float SleepDelay = 0.5f;
    private const float MaxSubstep = 1f / 120f;
    private const int SolverIterations = 8;

    private float mass = 1f;
    private float sleepTimer;

    public RigidBody(Collider shape, float mass = 1f)
    {
        ArgumentNullException.ThrowIfNull(shape);
        if (shape.Body is not null)
        {
            throw new InvalidOperationException("The collider already belongs to a body.");
        }

        if (shape.IsTrigger)
        {
            throw new ArgumentException("A trigger cannot carry a rigid body.", nameof(shape));
        }

        Shape = shape;
        shape.Body = this;
        shape.IsStatic = false;
        Mass = mass;
    }

    public Collider Shape { get; }

    // A clone of the owning object makes its own body when it is enabled.
    object? IClonedState.StateOwner => Shape.Owner;

    object? IClonedState.CopyForClone(object owner) => null;

    public Vector3 Position
    {
        get => Shape.Center;
        set => Shape.Center = value;
    }

    public Quaternion Rotation
    {
        get => Shape.Rotation;
        set => Shape.Rotation = value;
    }

    public Vector3 Velocity { get; set; }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity { get; set; }

    public float Mass
    {
        get => mass;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            mass = value;
        }
    }

    /// <summary>Kinematic bodies follow their velocities, ignore gravity and impulses, and push nothing but block other bodies.</summary>
    public bool IsKinematic { get; set; }

    public bool UseGravity { get; set; } = true;

    /// <summary>Linear drag per second.</summary>
    public float Drag { get; set; } = 0.1f;

    /// <summary>Angular drag per second; also stands in for rolling resistance.</summary>
    public float AngularDrag { get; set; } = 0.5f;

    /// <summary>Restitution, 0 (dead) to 1 (perfectly elastic).</summary>
    public float Bounciness { get; set; } = 0.3f;

    /// <summary>Coulomb friction coefficient.</summary>
    public float Friction { get; set; } = 0.5f;

    /// <summary>Layers this body collides with.</summary>
    public int CollisionMask { get; set; } = ~0;

    public bool IsSleeping { get; private set; }

    public void WakeUp()
    {
        IsSleeping = false;
        sleepTimer = 0f;
    }

    public void Sleep()
    {
        IsSleeping = true;
        Velocity = Vector3.Zero;
        AngularVelocity = Vector3.Zero;
    }

    public void AddImpulse(Vector3 impulse)
    {
        if (IsKinematic)
        {
            return;
        }

        Velocity += impulse / mass;
        WakeUp();
    }

    public void AddImpulseAtPoint(Vector3 impulse, Vector3 point)
    {
        if (IsKinematic)
        {
            return;
        }

        Velocity += impulse / mass;
        AngularVelocity += ApplyInverseInertia(Vector3.Cross(point - Position, impulse));
        WakeUp();
    }

    /// <summary>Principal moments of inertia in the shape's frame.</summary>
    public Vector3 LocalInertia
    {
        get
        {
            switch (Shape.Kind)
            {
                case ShapeKind.Sphere:
                    return new Vector3(0.4f * mass * Shape.Radius * Shape.Radius);
                case ShapeKind.Capsule:
                    {
                        // Solid cylinder of the full height: close enough for tumbling limbs.
                        var r = Shape.Radius;
                        var h = MathF.Max(Shape.Height, 2f * r);
                        var side = mass * ((3f * r * r) + (h * h)) / 12f;
                        return new Vector3(side, 0.5f * mass * r * r, side);
                    }

                default:
                    {
                        var e = Shape.HalfExtents;
                        var k = mass / 3f;
                        return new Vector3(k * ((e.Y * e.Y) + (e.Z * e.Z)), k * ((e.X * e.X) + (e.Z * e.Z)), k * ((e.X * e.X) + (e.Y * e.Y)));
                    }
            }
        }
    }

    internal Vector3 ApplyInverseInertia(Vector3 v)
    {
        var inv = InverseLocalInertia();
        var q = Rotation;
        if (q.IsIdentity || Shape.Kind == ShapeKind.Sphere)
        {
            return v * inv;
        }

        // The world-space tensor is kept while the body neither turns nor changes: a ragdoll's solver
        // applies it many times between two turns.
        if (q != tensorRotation || inv != tensorOf)
        {
            var r = Matrix4x4.CreateFromQuaternion(q);
            // Row-vector convention: a local vector l becomes l * R, so the tensor is R^T diag(inv) R.
            var a = new Vector3(r.M11, r.M12, r.M13);
            var b = new Vector3(r.M21, r.M22, r.M23);
            var c = new Vector3(r.M31, r.M32, r.M33);
            tensorX = (a * (inv.X * a.X)) + (b * (inv.Y * b.X)) + (c * (inv.Z * c.X));
            tensorY = (a * (inv.X * a.Y)) + (b * (inv.Y * b.Y)) + (c * (inv.Z * c.Y));
            tensorZ = (a * (inv.X * a.Z)) + (b * (inv.Y * b.Z)) + (c * (inv.Z * c.Z));
            tensorRotation = q;
            tensorOf = inv;
        }

        return new Vector3(Vector3.Dot(tensorX, v), Vector3.Dot(tensorY, v), Vector3.Dot(tensorZ, v));
    }

    private Quaternion tensorRotation = new(float.NaN, 0f, 0f, 0f);
    private Vector3 tensorOf;
    private Vector3 tensorX, tensorY, tensorZ;

    private static float Inverse(float v) => v > 1e-12f ? 1f / v : 0f;

    // A ragdoll's solver asks for this many times a step; it only changes with the mass or the shape's size.
    private Vector3 InverseLocalInertia()
    {
        var s = Shape;
        if (mass != inertiaMass || s.Radius != inertiaRadius || s.Height != inertiaHeight || s.HalfExtents != inertiaHalfExtents)
        {
            var inertia = LocalInertia;
            inverseInertia = new Vector3(Inverse(inertia.X), Inverse(inertia.Y), Inverse(inertia.Z));
            inertiaMass = mass;
            inertiaRadius = s.Radius;
            inertiaHeight = s.Height;
            inertiaHalfExtents = s.HalfExtents;
        }
        return inverseInertia;
    }

    private Vector3 inverseInertia;
    private float inertiaMass = float.NaN;
    private float inertiaRadius;
    private float inertiaHeight;
    private Vector3 inertiaHalfExtents;

    private float MinExtent => Shape.Kind switch
    {
        ShapeKind.Box => MathF.Max(0.01f, MathF.Min(Shape.HalfExtents.X, MathF.Min(Shape.HalfExtents.Y, Shape.HalfExtents.Z))),
        _ => MathF.Max(0.01f, Shape.Radius),
    };

    /// <summary>The ragdoll this body is a part of; such bodies are stepped by their ragdoll.</summary>
    public Ragdoll? Ragdoll { get; internal set; }

    internal void Simulate(PhysicsWorld world, float dt, List<Collider> obstacles, List<BodyContact> contacts)
    {
        if (IsKinematic)
        {
            Position += Velocity * dt;
            Rotation = Integrate(Rotation, AngularVelocity, dt);
            return;
        }

        if (IsSleeping)
        {
            return;
        }

        var steps = SubstepsFor(world, dt);
        var h = dt / steps;
        GatherObstacles(world, dt, obstacles);

        for (var s = 0; s < steps && !IsSleeping; s++)
        {
            SubStep(world.Gravity, h, obstacles, contacts);
        }
    }

    /// <summary>How many sub-steps keep this body from passing through a thin wall in <paramref name="dt"/>.</summary>
    internal int SubstepsFor(PhysicsWorld world, float dt)
    {
        var speed = Velocity.Length() + (world.Gravity.Length() * dt);
        var byTime = (int)MathF.Ceiling(dt / MaxSubstep);
        var byTravel = (int)MathF.Ceiling(speed * dt / (0.5f * MinExtent));
        return Math.Clamp(Math.Max(byTime, byTravel), 1, 64);
    }

    internal void GatherObstacles(PhysicsWorld world, float dt, List<Collider> obstacles)
    {
        var speed = Velocity.Length() + (world.Gravity.Length() * dt);
        obstacles.Clear();
        world.GatherBodyObstacles(Shape.Bounds.Expanded((speed * dt) + 0.1f), this, obstacles);
    }

    private void SubStep(Vector3 gravity, float h, List<Collider> obstacles, List<BodyContact> contacts)
    {
        BeginSubStep(gravity, h, obstacles, contacts);
        for (var iter = 0; iter < SolverIterations; iter++)
        {
            IterateContacts(contacts);
        }

        Advance(h);
        Depenetrate(obstacles, contacts);

        if (contacts.Count > 0 && IsSlow)
        {
            sleepTimer += h;
            if (sleepTimer >= SleepDelay)
            {
                Sleep();
            }
        }
        else
        {
            sleepTimer = 0f;
        }
    }

    internal bool IsSlow => Velocity.LengthSquared() < SleepLinear * SleepLinear && AngularVelocity.LengthSquared() < SleepAngular * SleepAngular;

    /// <summary>Gravity, drag and the contacts of this sub-step, ready for <see cref="IterateContacts"/>.</summary>
    internal void BeginSubStep(Vector3 gravity, float h, List<Collider> obstacles, List<BodyContact> contacts)
    {
        if (UseGravity)
        {
            Velocity += gravity * h;
        }

        Velocity /= 1f + (Drag * h);
        AngularVelocity /= 1f + (AngularDrag * h);

        contacts.Clear();
        foreach (var o in obstacles)
        {
            Generate(o, contacts, obstacles);
        }

        PrepareContacts(contacts);
    }

    internal void Advance(float h)
    {
        Position += Velocity * h;
        Rotation = Integrate(Rotation, AngularVelocity, h);
    }

    internal float InverseMass => IsKinematic ? 0f : 1f / mass;

    internal static Quaternion Integrate(Quaternion q, Vector3 w, float h)
    {
        var angle = w.Length() * h;
        if (angle < 1e-9f)
        {
            return q;
        }

        return Quaternion.Normalize(Quaternion.Concatenate(q, Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), angle)));
    }

    private void PrepareContacts(List<BodyContact> contacts)
    {
        var invMass = 1f / mass;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(contacts);
        for (var i = 0; i < span.Length; i++)
        {
            ref var c = ref span[i];
            c.R = c.Point - Position;
            c.NormalMass = EffectiveMass(c.R, c.Normal, invMass);
            var vn = Vector3.Dot(Velocity + Vector3.Cross(AngularVelocity, c.R) - c.SurfaceVelocity, c.Normal);
            c.Bias = vn < -RestitutionThreshold ? -Bounciness * vn : 0f;
            c.Tangent1 = Vector3.Normalize(MathF.Abs(c.Normal.X) > 0.57f ? new Vector3(c.Normal.Y, -c.Normal.X, 0f) : new Vector3(0f, c.Normal.Z, -c.Normal.Y));
            c.Tangent2 = Vector3.Cross(c.Normal, c.Tangent1);
            c.Tangent1Mass = EffectiveMass(c.R, c.Tangent1, invMass);
            c.Tangent2Mass = EffectiveMass(c.R, c.Tangent2, invMass);
        }
    }

    /// <summary>One pass of the sequential-impulse contact solver.</summary>
    internal void IterateContacts(List<BodyContact> contacts)
    {
        var invMass = 1f / mass;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(contacts);
        for (var i = 0; i < span.Length; i++)
        {
            ref var c = ref span[i];
            var vn = Vector3.Dot(Velocity + Vector3.Cross(AngularVelocity, c.R) - c.SurfaceVelocity, c.Normal);
            var jn = MathF.Max(c.Jn + ((c.Bias - vn) * c.NormalMass), 0f);
            Apply(c.Normal * (jn - c.Jn), c.R, invMass);
            c.Jn = jn;

            var limit = Friction * c.Jn;
            var vel = Velocity + Vector3.Cross(AngularVelocity, c.R) - c.SurfaceVelocity;
            var jt1 = Math.Clamp(c.Jt1 - (Vector3.Dot(vel, c.Tangent1) * c.Tangent1Mass), -limit, limit);
            Apply(c.Tangent1 * (jt1 - c.Jt1), c.R, invMass);
            c.Jt1 = jt1;

            vel = Velocity + Vector3.Cross(AngularVelocity, c.R) - c.SurfaceVelocity;
            var jt2 = Math.Clamp(c.Jt2 - (Vector3.Dot(vel, c.Tangent2) * c.Tangent2Mass), -limit, limit);
            Apply(c.Tangent2 * (jt2 - c.Jt2), c.R, invMass);
            c.Jt2 = jt2;
        }
    }

    private float EffectiveMass(Vector3 r, Vector3 dir, float invMass)
    {
        var k = invMass + Vector3.Dot(dir, Vector3.Cross(ApplyInverseInertia(Vector3.Cross(r, dir)), r));
        return k > 1e-12f ? 1f / k : 0f;
    }

    private void Apply(Vector3 impulse, Vector3 r, float invMass)
    {
        Velocity += impulse * invMass;
        AngularVelocity += ApplyInverseInertia(Vector3.Cross(r, impulse));
    }

    /// <summary>Pushes the body out of what it sank into; only the position is corrected.</summary>
    internal void Depenetrate(List<Collider> obstacles, List<BodyContact> scratch)
    {
        for (var iter = 0; iter < 4; iter++)
        {
            var moved = false;
            foreach (var o in obstacles)
            {
                scratch.Clear();
                Generate(o, scratch, obstacles);
                var deepest = -1;
                for (var i = 0; i < scratch.Count; i++)
                {
                    if (scratch[i].Depth > Slop && (deepest < 0 || scratch[i].Depth > scratch[deepest].Depth))
                    {
                        deepest = i;
                    }
                }

                if (deepest >= 0)
                {
                    Position += scratch[deepest].Normal * (scratch[deepest].Depth - Slop);
                    moved = true;
                }
            }

            if (!moved)
            {
                break;
            }
        }

        // Keep a contact count for the sleep test.
        scratch.Clear();
        foreach (var o in obstacles)
        {
            Generate(o, scratch, obstacles);
        }
    }

    /// <summary>Contacts of this body's shape against one obstacle; a box is approximated by its corners against other boxes.</summary>
    private void Generate(Collider obstacle, List<BodyContact> contacts, List<Collider> obstacles)
    {
        Contact ct;
        switch (Shape.Kind)
        {
            case ShapeKind.Sphere:
                if (ShapeMath.SegmentContact(obstacle, Position, Position, Shape.Radius, out ct))
                {
                    contacts.Add(new BodyContact(ct, obstacle));
                }

                break;

            case ShapeKind.Capsule:
                {
                    var (a, b) = Shape.Segment;
                    var r = Shape.Radius;
                    var first = contacts.Count;
                    if (ShapeMath.SegmentContact(obstacle, a, a, r, out ct))
                    {
                        contacts.Add(new BodyContact(ct, obstacle));
                    }

                    if (ShapeMath.SegmentContact(obstacle, b, b, r, out ct))
                    {
                        contacts.Add(new BodyContact(ct, obstacle));
                    }

                    if (ShapeMath.SegmentContact(obstacle, a, b, r, out ct))
                    {
                        var duplicate = false;
                        for (var i = first; i < contacts.Count; i++)
                        {
                            duplicate |= Vector3.DistanceSquared(contacts[i].Point, ct.Point) < r * r * 0.25f;
                        }

                        if (!duplicate)
                        {
                            contacts.Add(new BodyContact(ct, obstacle));
                        }
                    }

                    break;
                }

            default:
                if (obstacle.Kind != ShapeKind.Box)
                {
                    var (a, b) = obstacle.Kind == ShapeKind.Capsule ? obstacle.Segment : (obstacle.Center, obstacle.Center);
                    if (ShapeMath.SegmentContact(Shape, a, b, obstacle.Radius, out ct))
                    {
                        // Seen from the box: flip so the normal pushes the box away from the obstacle.
                        ct.Normal = -ct.Normal;
                        contacts.Add(new BodyContact(ct, obstacle));
                    }

                    break;
                }

                for (var i = 0; i < 8; i++)
                {
                    var corner = Corner(Shape, i);
                    if (ShapeMath.SegmentContact(obstacle, corner, corner, 0f, out ct))
                    {
                        if (ct.Depth > 0f)
                        {
                            OuterFace(obstacle, corner, obstacles, ref ct);
                        }

                        contacts.Add(new BodyContact(ct, obstacle));
                    }
                }

                for (var i = 0; i < 8; i++)
                {
                    var corner = Corner(obstacle, i);
                    if (ShapeMath.SegmentContact(Shape, corner, corner, 0f, out ct))
                    {
                        ct.Normal = -ct.Normal;
                        ct.Point = corner;
                        contacts.Add(new BodyContact(ct, obstacle));
                    }
                }

                break;
        }
    }

    /// <summary>
    /// A corner sunk into a floor made of several boxes may lie nearer to the side face at a seam than
    /// to the top; pushing it out through that side only puts it into the neighbour. Such a face is
    /// covered by another obstacle, so the nearest face that opens onto free space is taken instead.
    /// </summary>
    private static void OuterFace(Collider box, Vector3 point, List<Collider> obstacles, ref Contact ct)
    {
        if (!Covered(point + (ct.Normal * (ct.Depth + (2f * Slop))), box, obstacles))
        {
            return;
        }

        var q = Quaternion.Conjugate(box.Rotation);
        var local = Vector3.Transform(point - box.Center, q);
        var h = box.HalfExtents;
        var best = float.MaxValue;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var axis in axes)
        {
            var depth = Vector3.Dot(h, Vector3.Abs(axis)) - Vector3.Dot(local, axis);
            var normal = Vector3.Transform(axis, box.Rotation);
            if (depth < best && !Covered(point + (normal * (depth + (2f * Slop))), box, obstacles))
            {
                best = depth;
                ct.Normal = normal;
                ct.Depth = depth;
            }
        }
    }

    private static bool Covered(Vector3 point, Collider self, List<Collider> obstacles)
    {
        foreach (var o in obstacles)
        {
            if (!ReferenceEquals(o, self) && o.Kind == ShapeKind.Box && o.Body is null && o.Bounds.Contains(point) && o.ClosestPoint(point) == point)
            {
                return true;
            }
        }

        return false;
    }

    private static Vector3 Corner(Collider box, int i)
    {
        var h = box.HalfExtents;
        var local = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        return box.Center + (box.Rotation.IsIdentity ? local : Vector3.Transform(local, box.Rotation));
    }
}

internal struct BodyContact
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Depth;
    public Vector3 R;
    public Vector3 Tangent1;
    public Vector3 Tangent2;
    public float NormalMass;
    public float Tangent1Mass;
    public float Tangent2Mass;
    public float Bias;
    public float Jn;
    public float Jt1;
    public float Jt2;

    /// <summary>Velocity of the obstacle's surface at the contact (kinematic bodies), so lifts carry what they touch.</summary>
    public Vector3 SurfaceVelocity;

    public BodyContact(Contact c, Collider obstacle)
    {
        Point = c.Point;
        Normal = c.Normal;
        Depth = c.Depth;
        if (obstacle.Body is { IsKinematic: true } k)
        {
            SurfaceVelocity = k.Velocity + Vector3.Cross(k.AngularVelocity, c.Point - k.Position);
        }
    }
}
