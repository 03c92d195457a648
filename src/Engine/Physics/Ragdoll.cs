using System.Numerics;

namespace Ironvale.Engine.Physics;

/// <summary>
/// Two bodies held together at one point (a shoulder, a knee), free to turn but no further than
/// <see cref="SwingLimitDegrees"/> away from the angle they had when the joint was made.
/// </summary>
public sealed class BallJoint
{
    public BallJoint(RigidBody parent, RigidBody child, Vector3 worldAnchor, float swingLimitDegrees = 180f)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(child);
        if (ReferenceEquals(parent, child))
        {
            throw new ArgumentException("A joint needs two different bodies.", nameof(child));
        }

        Parent = parent;
        Child = child;
        LocalAnchorParent = Vector3.Transform(worldAnchor - parent.Position, Quaternion.Conjugate(parent.Rotation));
        LocalAnchorChild = Vector3.Transform(worldAnchor - child.Position, Quaternion.Conjugate(child.Rotation));

        // The limit is measured along the child's bone, from the anchor to its centre.
        var bone = child.Position - worldAnchor;
        var axis = bone.LengthSquared() > 1e-8f ? Vector3.Normalize(bone) : Vector3.Transform(Vector3.UnitY, child.Rotation);
        AxisParent = Vector3.Transform(axis, Quaternion.Conjugate(parent.Rotation));
        AxisChild = Vector3.Transform(axis, Quaternion.Conjugate(child.Rotation));
        SwingLimitDegrees = swingLimitDegrees;
    }

    public RigidBody Parent { get; }

    public RigidBody Child { get; }

    public Vector3 LocalAnchorParent { get; }

    public Vector3 LocalAnchorChild { get; }

    internal Vector3 AxisParent { get; }

    internal Vector3 AxisChild { get; }

    /// <summary>Largest angle between the bone and where it pointed when the joint was made; 180 leaves it free.</summary>
    public float SwingLimitDegrees { get; set; }

    /// <summary>A hinge (knee, elbow) turns about one axis only, between <see cref="HingeMinDegrees"/> and <see cref="HingeMaxDegrees"/>.</summary>
    public bool IsHinge { get; private set; }

    public float HingeMinDegrees { get; private set; }

    public float HingeMaxDegrees { get; private set; }

    internal Vector3 HingeParent { get; private set; }

    internal Vector3 HingeChild { get; private set; }

    internal Vector3 ReferenceParent { get; private set; }

    internal Vector3 ReferenceChild { get; private set; }

    internal void MakeHinge(Vector3 worldAxis, float minDegrees, float maxDegrees)
    {
        if (worldAxis.LengthSquared() < 1e-8f)
        {
            throw new ArgumentException("A hinge needs an axis.", nameof(worldAxis));
        }

        if (minDegrees > maxDegrees)
        {
            throw new ArgumentException("The hinge's least angle is above its greatest.", nameof(minDegrees));
        }

        var axis = Vector3.Normalize(worldAxis);
        var helper = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var reference = Vector3.Normalize(Vector3.Cross(axis, helper));
        HingeParent = Vector3.Transform(axis, Quaternion.Conjugate(Parent.Rotation));
        HingeChild = Vector3.Transform(axis, Quaternion.Conjugate(Child.Rotation));
        ReferenceParent = Vector3.Transform(reference, Quaternion.Conjugate(Parent.Rotation));
        ReferenceChild = Vector3.Transform(reference, Quaternion.Conjugate(Child.Rotation));
        HingeMinDegrees = minDegrees;
        HingeMaxDegrees = maxDegrees;
        IsHinge = true;
    }

    /// <summary>How far the hinge has turned from where it was made, in degrees, about its axis as the parent holds it.</summary>
    public float HingeAngle
    {
        get
        {
            var axis = Vector3.Transform(HingeParent, Parent.Rotation);
            var a = Vector3.Transform(ReferenceParent, Parent.Rotation);
            var b = Vector3.Transform(ReferenceChild, Child.Rotation);
            b -= axis * Vector3.Dot(b, axis);
            return MathF.Atan2(Vector3.Dot(Vector3.Cross(a, b), axis), Vector3.Dot(a, b)) * 180f / MathF.PI;
        }
    }

    /// <summary>Angle in degrees between the hinge's axis as the parent and as the child hold it.</summary>
    public float HingeMisalignment =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Transform(HingeParent, Parent.Rotation), Vector3.Transform(HingeChild, Child.Rotation)), -1f, 1f)) * 180f / MathF.PI;

    internal float SwingImpulse;

    public Vector3 ParentAnchor => Parent.Position + Vector3.Transform(LocalAnchorParent, Parent.Rotation);

    public Vector3 ChildAnchor => Child.Position + Vector3.Transform(LocalAnchorChild, Child.Rotation);

    /// <summary>How far apart the two halves of the joint are, in metres.</summary>
    public float Gap => Vector3.Distance(ParentAnchor, ChildAnchor);

    /// <summary>Angle in degrees between the bone now and the bone when the joint was made.</summary>
    public float Swing
    {
        get
        {
            var a = Vector3.Transform(AxisParent, Parent.Rotation);
            var b = Vector3.Transform(AxisChild, Child.Rotation);
            return MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)) * 180f / MathF.PI;
        }
    }
}

/// <summary>
/// Bodies linked by ball joints that are stepped together: contacts and joints are solved in the same
/// passes, joints are pulled shut after each sub-step, and the whole set falls asleep together so
/// a body at rest on the ground does not twitch. Add it to a world after its bodies' shapes.
/// </summary>
public sealed class Ragdoll
{
    private const float SleepDelay = 0.6f;
    private const int Iterations = 10;
    private const int PositionPasses = 3;
    private const float JointDamping = 6f;

    /// <summary>Fastest a part's surface may move and still count as at rest, in metres per second.</summary>
    private const float SleepSpeed = 0.15f;
    private const float SettleSpeed = 0.4f;
    private const float SettleDamping = 10f;

    private readonly List<RigidBody> bodies = [];
    private readonly List<BallJoint> joints = [];
    private readonly List<List<Collider>> obstacles = [];
    private readonly List<List<BodyContact>> contacts = [];
    private float sleepTimer;

    public IReadOnlyList<RigidBody> Bodies => bodies;

    public IReadOnlyList<BallJoint> Joints => joints;

    public PhysicsWorld? World { get; internal set; }

    public bool IsSleeping { get; private set; }

    public void AddBody(RigidBody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (body.Ragdoll is not null)
        {
            throw new InvalidOperationException("The body is already part of a ragdoll.");
        }

        body.Ragdoll = this;
        bodies.Add(body);
        obstacles.Add([]);
        contacts.Add([]);
    }

    public BallJoint Link(RigidBody parent, RigidBody child, Vector3 worldAnchor, float swingLimitDegrees = 180f)
    {
        if (parent.Ragdoll != this || child.Ragdoll != this)
        {
            throw new InvalidOperationException("Both bodies must be parts of this ragdoll.");
        }

        var joint = new BallJoint(parent, child, worldAnchor, swingLimitDegrees);
        joints.Add(joint);
        return joint;
    }

    /// <summary>Links two parts at <paramref name="worldAnchor"/> by a hinge turning about <paramref name="worldAxis"/>
    /// from <paramref name="minDegrees"/> to <paramref name="maxDegrees"/> away from the present pose.</summary>
    public BallJoint LinkHinge(RigidBody parent, RigidBody child, Vector3 worldAnchor, Vector3 worldAxis, float minDegrees, float maxDegrees)
    {
        var joint = Link(parent, child, worldAnchor);
        joint.MakeHinge(worldAxis, minDegrees, maxDegrees);
        return joint;
    }

    /// <summary>The widest gap of any joint, in metres.</summary>
    public float WorstGap => joints.Count == 0 ? 0f : joints.Max(j => j.Gap);

    public void WakeUp()
    {
        IsSleeping = false;
        sleepTimer = 0f;
        foreach (var b in bodies)
        {
            b.WakeUp();
        }
    }

    /// <summary>Pushes the body nearest <paramref name="point"/> (a bullet, a blast); the joints carry it to the rest.</summary>
    public void AddImpulseAtPoint(Vector3 impulse, Vector3 point)
    {
        RigidBody? nearest = null;
        var best = float.MaxValue;
        foreach (var b in bodies)
        {
            var d = Vector3.DistanceSquared(b.Shape.ClosestPoint(point), point);
            if (d < best)
            {
                best = d;
                nearest = b;
            }
        }

        WakeUp();
        nearest?.AddImpulseAtPoint(impulse, point);
    }

    internal void Step(PhysicsWorld world, float dt)
    {
        if (IsSleeping)
        {
            // Something woke one part (an impulse, a removed wall): the rest come along.
            if (!bodies.Any(b => !b.IsSleeping))
            {
                return;
            }

            WakeUp();
        }

        var steps = 1;
        for (var i = 0; i < bodies.Count; i++)
        {
            steps = Math.Max(steps, bodies[i].SubstepsFor(world, dt));
            bodies[i].GatherObstacles(world, dt, obstacles[i]);
        }

        var h = dt / steps;
        for (var s = 0; s < steps; s++)
        {
            SubStep(world.Gravity, h);
        }

        var touching = false;
        var slow = true;
        var settling = true;
        for (var i = 0; i < bodies.Count; i++)
        {
            touching |= contacts[i].Count > 0;
            var speed = PointSpeed(bodies[i]);
            slow &= speed < SleepSpeed;
            settling &= speed < SettleSpeed;
        }

        if (touching && settling)
        {
            // A body nearly at rest on the ground loses what is left quickly instead of creeping.
            var keep = 1f / (1f + (SettleDamping * dt));
            foreach (var b in bodies)
            {
                b.Velocity *= keep;
                b.AngularVelocity *= keep;
            }
        }

        sleepTimer = touching && slow ? sleepTimer + dt : 0f;
        if (sleepTimer >= SleepDelay)
        {
            IsSleeping = true;
            foreach (var b in bodies)
            {
                b.Sleep();
            }
        }
    }

    // How fast the part's farthest point moves: a long limb turning slowly counts, a spin of a round head does not.
    private static float PointSpeed(RigidBody b)
    {
        var size = b.Shape.Bounds.Size;
        return b.Velocity.Length() + (b.AngularVelocity.Length() * 0.5f * MathF.Max(size.X, MathF.Max(size.Y, size.Z)));
    }

    private void SubStep(Vector3 gravity, float h)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].IsKinematic)
            {
                contacts[i].Clear();
                continue;
            }

            bodies[i].BeginSubStep(gravity, h, obstacles[i], contacts[i]);
        }

        foreach (var j in joints)
        {
            j.SwingImpulse = 0f;
        }

        for (var iter = 0; iter < Iterations; iter++)
        {
            for (var i = 0; i < bodies.Count; i++)
            {
                bodies[i].IterateContacts(contacts[i]);
            }

            foreach (var j in joints)
            {
                if (j.IsHinge)
                {
                    SolveHinge(j, iter == 0 ? h : 0f);
                }
                else
                {
                    SolveTwist(j, iter == 0 ? h : 0f);
                    SolveSwing(j);
                }

                SolvePoint(j);
            }
        }

        foreach (var b in bodies)
        {
            b.Advance(h);
        }

        // Pull the joints shut on positions alone, then let the floor have the last word.
        for (var pass = 0; pass < PositionPasses; pass++)
        {
            foreach (var j in joints)
            {
                if (j.IsHinge)
                {
                    CloseHinge(j);
                }
                else
                {
                    CloseSwing(j);
                }

                ClosePoint(j);
            }
        }

        for (var i = 0; i < bodies.Count; i++)
        {
            if (!bodies[i].IsKinematic)
            {
                bodies[i].Depenetrate(obstacles[i], contacts[i]);
            }
        }
    }

    // The anchors' relative velocity is cancelled by one 3 x 3 impulse.
    private static void SolvePoint(BallJoint j)
    {
        var a = j.Parent;
        var b = j.Child;
        var ra = Vector3.Transform(j.LocalAnchorParent, a.Rotation);
        var rb = Vector3.Transform(j.LocalAnchorChild, b.Rotation);
        var rel = b.Velocity + Vector3.Cross(b.AngularVelocity, rb) - a.Velocity - Vector3.Cross(a.AngularVelocity, ra);
        if (!TrySolve(a, b, ra, rb, -rel, out var impulse))
        {
            return;
        }

        ApplyPair(a, b, ra, rb, impulse);
    }

    private static void ClosePoint(BallJoint j)
    {
        var a = j.Parent;
        var b = j.Child;
        var ra = Vector3.Transform(j.LocalAnchorParent, a.Rotation);
        var rb = Vector3.Transform(j.LocalAnchorChild, b.Rotation);
        var error = b.Position + rb - a.Position - ra;
        if (error.LengthSquared() < 1e-10f || !TrySolve(a, b, ra, rb, -error, out var p))
        {
            return;
        }

        a.Position -= p * a.InverseMass;
        b.Position += p * b.InverseMass;
        a.Rotation = RigidBody.Integrate(a.Rotation, Inv(a, Vector3.Cross(ra, -p)), 1f);
        b.Rotation = RigidBody.Integrate(b.Rotation, Inv(b, Vector3.Cross(rb, p)), 1f);
    }

    // Limbs do not spin about their own bones, and the rest of their turning is damped like a
    // slack muscle; thin limbs would otherwise spin on the ground and never come to rest.
    private static void SolveTwist(BallJoint j, float dampingStep)
    {
        var a = j.Parent;
        var b = j.Child;
        var axis = Vector3.Transform(j.AxisChild, b.Rotation);
        var rel = b.AngularVelocity - a.AngularVelocity;
        var k = Vector3.Dot(axis, Inv(a, axis)) + Vector3.Dot(axis, Inv(b, axis));
        if (k > 1e-12f)
        {
            var lambda = -Vector3.Dot(rel, axis) / k;
            a.AngularVelocity -= Inv(a, axis * lambda);
            b.AngularVelocity += Inv(b, axis * lambda);
        }

        if (dampingStep <= 0f)
        {
            return;
        }

        rel = b.AngularVelocity - a.AngularVelocity;
        var speed = rel.Length();
        if (speed < 1e-6f)
        {
            return;
        }

        var n = rel / speed;
        k = Vector3.Dot(n, Inv(a, n)) + Vector3.Dot(n, Inv(b, n));
        if (k > 1e-12f)
        {
            var lambda = -speed * MathF.Min(1f, JointDamping * dampingStep) / k;
            a.AngularVelocity -= Inv(a, n * lambda);
            b.AngularVelocity += Inv(b, n * lambda);
        }
    }

    // Only turning about the hinge's axis is left, damped, and stopped at the ends of its range.
    private static void SolveHinge(BallJoint j, float dampingStep)
    {
        var a = j.Parent;
        var b = j.Child;
        var axis = Vector3.Transform(j.HingeParent, a.Rotation);
        var helper = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var t1 = Vector3.Normalize(Vector3.Cross(axis, helper));
        var t2 = Vector3.Cross(axis, t1);
        StopAbout(a, b, t1, 1f);
        StopAbout(a, b, t2, 1f);
        if (dampingStep > 0f)
        {
            StopAbout(a, b, axis, MathF.Min(1f, JointDamping * dampingStep));
        }

        var angle = j.HingeAngle;
        var speed = Vector3.Dot(b.AngularVelocity - a.AngularVelocity, axis);
        if ((angle >= j.HingeMaxDegrees && speed > 0f) || (angle <= j.HingeMinDegrees && speed < 0f))
        {
            StopAbout(a, b, axis, 1f);
        }
    }

    // Takes away a share of the two bodies' relative turning about one direction.
    private static void StopAbout(RigidBody a, RigidBody b, Vector3 n, float share)
    {
        var k = Vector3.Dot(n, Inv(a, n)) + Vector3.Dot(n, Inv(b, n));
        if (k < 1e-12f)
        {
            return;
        }

        var lambda = -share * Vector3.Dot(b.AngularVelocity - a.AngularVelocity, n) / k;
        a.AngularVelocity -= Inv(a, n * lambda);
        b.AngularVelocity += Inv(b, n * lambda);
    }

    // Lines the child's copy of the axis up with the parent's, then turns it back inside the range.
    private static void CloseHinge(BallJoint j)
    {
        var a = j.Parent;
        var b = j.Child;
        var axisA = Vector3.Transform(j.HingeParent, a.Rotation);
        var axisB = Vector3.Transform(j.HingeChild, b.Rotation);
        var cross = Vector3.Cross(axisA, axisB);
        var sin = cross.Length();
        if (sin > 1e-6f)
        {
            TurnApart(a, b, cross / sin, -MathF.Atan2(sin, Vector3.Dot(axisA, axisB)));
        }

        var angle = j.HingeAngle;
        var over = angle > j.HingeMaxDegrees ? angle - j.HingeMaxDegrees : angle < j.HingeMinDegrees ? angle - j.HingeMinDegrees : 0f;
        if (over != 0f)
        {
            TurnApart(a, b, Vector3.Transform(j.HingeParent, a.Rotation), -over * MathF.PI / 180f);
        }
    }

    // Turns the child by angle about n relative to the parent, shared by their inertia.
    private static void TurnApart(RigidBody a, RigidBody b, Vector3 n, float angle)
    {
        var k = Vector3.Dot(n, Inv(a, n)) + Vector3.Dot(n, Inv(b, n));
        if (k < 1e-12f)
        {
            return;
        }

        var p = n * (angle / k);
        a.Rotation = RigidBody.Integrate(a.Rotation, -Inv(a, p), 1f);
        b.Rotation = RigidBody.Integrate(b.Rotation, Inv(b, p), 1f);
    }

    // Keeps the child's bone inside a cone around where it pointed at the start.
    private static void SolveSwing(BallJoint j)
    {
        if (j.SwingLimitDegrees >= 180f)
        {
            return;
        }

        var a = j.Parent;
        var b = j.Child;
        var axisA = Vector3.Transform(j.AxisParent, a.Rotation);
        var axisB = Vector3.Transform(j.AxisChild, b.Rotation);
        var cross = Vector3.Cross(axisA, axisB);
        var sin = cross.Length();
        var angle = MathF.Atan2(sin, Vector3.Dot(axisA, axisB));
        var limit = j.SwingLimitDegrees * MathF.PI / 180f;
        if (angle <= limit || sin < 1e-6f)
        {
            return;
        }

        var n = cross / sin;
        var k = Vector3.Dot(n, Inv(a, n)) + Vector3.Dot(n, Inv(b, n));
        if (k < 1e-12f)
        {
            return;
        }

        // Opening speed about n; it may only be negative (closing) by at least the correction.
        var speed = Vector3.Dot(b.AngularVelocity - a.AngularVelocity, n);
        var lambda = -speed / k;
        var total = MathF.Min(j.SwingImpulse + lambda, 0f);
        lambda = total - j.SwingImpulse;
        j.SwingImpulse = total;
        a.AngularVelocity -= Inv(a, n * lambda);
        b.AngularVelocity += Inv(b, n * lambda);
    }

    // Turns a bone that went past its cone back to the edge, shared by the two bodies' inertia.
    private static void CloseSwing(BallJoint j)
    {
        if (j.SwingLimitDegrees >= 180f)
        {
            return;
        }

        var a = j.Parent;
        var b = j.Child;
        var axisA = Vector3.Transform(j.AxisParent, a.Rotation);
        var axisB = Vector3.Transform(j.AxisChild, b.Rotation);
        var cross = Vector3.Cross(axisA, axisB);
        var sin = cross.Length();
        var excess = MathF.Atan2(sin, Vector3.Dot(axisA, axisB)) - (j.SwingLimitDegrees * MathF.PI / 180f);
        if (excess <= 0f || sin < 1e-6f)
        {
            return;
        }

        var n = cross / sin;
        var k = Vector3.Dot(n, Inv(a, n)) + Vector3.Dot(n, Inv(b, n));
        if (k < 1e-12f)
        {
            return;
        }

        var p = n * (excess / k);
        a.Rotation = RigidBody.Integrate(a.Rotation, Inv(a, p), 1f);
        b.Rotation = RigidBody.Integrate(b.Rotation, -Inv(b, p), 1f);
    }

    // Solves K x = rhs for the impulse that changes the anchors' relative motion by rhs.
    private static bool TrySolve(RigidBody a, RigidBody b, Vector3 ra, Vector3 rb, Vector3 rhs, out Vector3 impulse)
    {
        var invMass = a.InverseMass + b.InverseMass;
        Vector3 Column(Vector3 e) =>
            (e * invMass) + Vector3.Cross(Inv(a, Vector3.Cross(ra, e)), ra) + Vector3.Cross(Inv(b, Vector3.Cross(rb, e)), rb);

        var cx = Column(Vector3.UnitX);
        var cy = Column(Vector3.UnitY);
        var cz = Column(Vector3.UnitZ);
        var k = new Matrix4x4(
            cx.X, cx.Y, cx.Z, 0f,
            cy.X, cy.Y, cy.Z, 0f,
            cz.X, cz.Y, cz.Z, 0f,
            0f, 0f, 0f, 1f);
        if (!Matrix4x4.Invert(k, out var inverse))
        {
            impulse = Vector3.Zero;
            return false;
        }

        // Rows of the matrix hold K's columns, so the row-vector transform is K times rhs.
        impulse = Vector3.Transform(rhs, inverse);
        return true;
    }

    // Kinematic parts (a body held by a hand, a post in a test) give way to nothing.
    private static Vector3 Inv(RigidBody body, Vector3 v) => body.IsKinematic ? Vector3.Zero : body.ApplyInverseInertia(v);

    private static void ApplyPair(RigidBody a, RigidBody b, Vector3 ra, Vector3 rb, Vector3 impulse)
    {
        a.Velocity -= impulse * a.InverseMass;
        a.AngularVelocity -= Inv(a, Vector3.Cross(ra, impulse));
        b.Velocity += impulse * b.InverseMass;
        b.AngularVelocity += Inv(b, Vector3.Cross(rb, impulse));
    }
}
