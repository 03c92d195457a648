using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Physics;

/// <summary>
/// Character controller: an upright capsule moved by collide-and-slide. <see cref="Position"/> is the
/// character's base point; the capsule's centre is <c>Position + CenterOffset</c>, and with the default
/// offset of half the height the base point is the capsule's lowest point (the feet).
/// Add it to a world with <see cref="PhysicsWorld.AddMover"/> before moving it.
/// It is blocked by solid colliders in <see cref="CollisionMask"/>, except loose rigid bodies and
/// colliders whose <see cref="Collider.Owner"/> is this mover's <see cref="Owner"/> (its own hitboxes).
/// </summary>
public sealed class CapsuleMover : IClonedState
{
    private const int MaxPlanes = 4;
    private const int ResolveIterations = 4;

    private readonly List<Collider> candidates = [];
    private float radius;

    public CapsuleMover(float radius = 0.4f, float height = 1.8f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(radius);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 2f * radius);
        this.radius = radius;
        Height = height;
        CenterOffset = new Vector3(0f, height * 0.5f, 0f);
    }

    public PhysicsWorld? World { get; internal set; }

    public Vector3 Position { get; set; }

    public float Radius
    {
        get => radius;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            radius = value;
        }
    }

    /// <summary>Total capsule height, caps included. Change it with <see cref="TrySetHeight"/>.</summary>
    public float Height { get; private set; }

    /// <summary>From <see cref="Position"/> to the capsule's centre.</summary>
    public Vector3 CenterOffset { get; private set; }

    public float StepOffset { get; set; } = 0.35f;

    public float SlopeLimitDegrees { get; set; } = 45f;

    /// <summary>Ground closer than this below the capsule counts as standing on it.</summary>
    public float SkinWidth { get; set; } = 0.02f;

    public int CollisionMask { get; set; } = ~0;

    /// <summary>Tag for the scene layer; also marks the colliders this mover ignores.</summary>
    public object? Owner { get; set; }

    // A clone of the owning object makes its own capsule when it is enabled.
    object? IClonedState.StateOwner => Owner;

    object? IClonedState.CopyForClone(object owner) => null;

    /// <summary>Disabled movers are ignored by triggers.</summary>
    public bool Enabled { get; set; } = true;

    public bool IsGrounded { get; private set; }

    /// <summary>Normal of the walkable ground under the capsule; up when not grounded.</summary>
    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;

    /// <summary>Displacement of the last <see cref="Move(Vector3, float)"/> divided by its time step; a move without a time step leaves it alone.</summary>
    public Vector3 Velocity { get; set; }

    public CollisionFlags Flags { get; private set; }

    public Vector3 Center => Position + CenterOffset;

    public (Vector3 A, Vector3 B) Segment => SegmentAt(Position, Height, CenterOffset);

    public Aabb Bounds
    {
        get
        {
            var (a, b) = Segment;
            return new Aabb(Vector3.Min(a, b) - new Vector3(radius), Vector3.Max(a, b) + new Vector3(radius));
        }
    }

    private (Vector3 A, Vector3 B) SegmentAt(Vector3 position, float height, Vector3 offset)
    {
        var half = MathF.Max(0f, (height * 0.5f) - radius);
        var c = position + offset;
        return (c - new Vector3(0f, half, 0f), c + new Vector3(0f, half, 0f));
    }

    public CollisionFlags Move(Vector3 motion) => Move(motion, 0f);

    /// <summary>
    /// Moves by <paramref name="motion"/>, sliding along what it hits, climbing steps up to
    /// <see cref="StepOffset"/>, refusing slopes steeper than <see cref="SlopeLimitDegrees"/> and, when it
    /// was grounded, snapping down onto ground up to <see cref="StepOffset"/> below.
    /// </summary>
    public CollisionFlags Move(Vector3 motion, float dt)
    {
        var world = World ?? throw new InvalidOperationException("Add the mover to a world first.");
        var start = Position;
        var reach = StepOffset + SkinWidth + 0.05f;
        var box = Bounds;
        box = box.Union(new Aabb(box.Min + motion, box.Max + motion)).Expanded(reach);
        candidates.Clear();
        world.GatherMoverObstacles(box, this, candidates);

        var cosLimit = MathF.Cos(SlopeLimitDegrees * (MathF.PI / 180f));
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        var vertical = motion.Y;
        var wasGrounded = IsGrounded;

        var feetY = start.Y + CenterOffset.Y - (Height * 0.5f);
        var heading = horizontal.LengthSquared() > 1e-12f ? Vector3.Normalize(horizontal) : Vector3.Zero;
        var state = new MoveState(cosLimit, heading, feetY);
        var p = start;
        if (vertical > 0f)
        {
            p = Push(p, new Vector3(0f, vertical, 0f), false, ref state);
        }

        p = Push(p, horizontal, true, ref state);
        var grounded = false;
        var groundNormal = Vector3.UnitY;
        if (vertical <= 0f)
        {
            p = Descend(p, -vertical, wasGrounded ? StepOffset : 0f, ref state, out grounded, out groundNormal);
        }

        var flags = state.Flags;

        // Blocked while walking on the ground: try again lifted by the step height, and keep it
        // only if it lands on walkable ground further along.
        if (state.Blocked && wasGrounded && vertical <= 0f && StepOffset > 0f)
        {
            var stepState = new MoveState(cosLimit, heading, feetY);
            var q = Push(start, new Vector3(0f, StepOffset, 0f), false, ref stepState);
            var lift = q.Y - start.Y;
            stepState.Flags = CollisionFlags.None;
            q = Push(q, horizontal, true, ref stepState);
            q = Descend(q, lift - vertical, 0f, ref stepState, out var stepGrounded, out var stepNormal);
            if (stepGrounded && q.Y - start.Y <= StepOffset + 1e-3f &&
                Vector3.Dot(q - start, heading) > Vector3.Dot(p - start, heading) + 1e-4f)
            {
                p = q;
                flags = stepState.Flags;
                grounded = true;
                groundNormal = stepNormal;
            }
        }

        Position = p;
        IsGrounded = grounded;
        GroundNormal = groundNormal;
        Flags = flags;
        if (dt > 0f)
        {
            Velocity = (p - start) / dt;
        }

        return flags;
    }

    /// <summary>
    /// Resizes the capsule (crouching, standing up). Refused, keeping the old size, when the new capsule
    /// would sink into solid geometry deeper than <see cref="SkinWidth"/>, such as a low ceiling.
    /// </summary>
    public bool TrySetHeight(float height, Vector3 centerOffset)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 2f * radius);
        var (a, b) = SegmentAt(Position, height, centerOffset);
        if (World is { } world)
        {
            candidates.Clear();
            var box = new Aabb(Vector3.Min(a, b) - new Vector3(radius), Vector3.Max(a, b) + new Vector3(radius));
            world.GatherMoverObstacles(box, this, candidates);
            foreach (var c in candidates)
            {
                if (ShapeMath.SegmentContact(c, a, b, radius, out var ct) && ct.Depth > SkinWidth)
                {
                    return false;
                }
            }
        }

        Height = height;
        CenterOffset = centerOffset;
        return true;
    }

    /// <summary>Moves down by <paramref name="distance"/>, probing one skin width further for ground; if none, tries snapping down by <paramref name="snap"/>.</summary>
    private Vector3 Descend(Vector3 p, float distance, float snap, ref MoveState state, out bool grounded, out Vector3 groundNormal)
    {
        var probe = state;
        probe.Walkable = false;
        var q = Push(p, new Vector3(0f, -(distance + SkinWidth), 0f), false, ref probe);
        if (probe.Walkable)
        {
            state = probe;
            grounded = true;
            groundNormal = probe.GroundNormal;
            return q;
        }

        // Nothing to stand on within the skin: do not keep the extra probe travel.
        q = distance > 0f ? Push(p, new Vector3(0f, -distance, 0f), false, ref state) : p;
        if (snap > 0f)
        {
            var snapState = state;
            var s = q;
            if (TrySnap(ref s, snap, ref snapState))
            {
                state = snapState;
                grounded = true;
                groundNormal = snapState.GroundNormal;
                return s;
            }
        }

        grounded = false;
        groundNormal = Vector3.UnitY;
        return q;
    }

    /// <summary>
    /// Moves in small increments, pushing out of whatever the capsule sinks into and clipping the rest
    /// of the motion against the surfaces met. Walkable ground is resolved straight up so slopes never
    /// drag the character sideways; in side mode other surfaces push horizontally only, so steep
    /// slopes and ceiling edges act as walls.
    /// </summary>
    private Vector3 Push(Vector3 p, Vector3 motion, bool sideMode, ref MoveState state)
    {
        Span<Vector3> planes = stackalloc Vector3[MaxPlanes];
        var planeCount = 0;
        var maxStep = MathF.Max(0.05f, radius * 0.5f);
        var remaining = motion;
        var q = p;
        var guard = 0;
        do
        {
            var step = remaining;
            var len = step.Length();
            if (len > maxStep)
            {
                step *= maxStep / len;
            }

            q += step;
            remaining -= step;
            for (var iter = 0; iter < ResolveIterations; iter++)
            {
                var any = false;
                foreach (var c in candidates)
                {
                    var (a, b) = SegmentAt(q, Height, CenterOffset);
                    if (!ShapeMath.SegmentContact(c, a, b, radius, out var ct) || ct.Depth < 1e-6f)
                    {
                        continue;
                    }

                    any = true;
                    var n = ct.Normal;
                    var depth = ct.Depth;
                    if (n.Y >= state.CosLimit)
                    {
                        state.Flags |= CollisionFlags.Below;
                        state.Walkable = true;
                        state.GroundNormal = n;
                        q.Y += depth / n.Y;
                        if (remaining.Y < 0f)
                        {
                            remaining.Y = 0f;
                        }

                        continue;
                    }

                    if (TrySupport(c, ct, a, ref state, out var lift))
                    {
                        q.Y += lift;
                        if (remaining.Y < 0f)
                        {
                            remaining.Y = 0f;
                        }

                        continue;
                    }

                    state.Flags |= n.Y <= -0.5f ? CollisionFlags.Above : CollisionFlags.Sides;
                    if (sideMode)
                    {
                        var flat = new Vector3(n.X, 0f, n.Z);
                        var flatLen = flat.Length();
                        if (flatLen > 0.1f)
                        {
                            n = flat / flatLen;
                            depth /= flatLen;
                        }

                        if (Vector3.Dot(motion, n) < -1e-6f)
                        {
                            state.Blocked = true;
                        }
                    }

                    q += n * depth;
                    var into = Vector3.Dot(remaining, n);
                    if (into < 0f)
                    {
                        remaining -= n * into;
                        for (var j = 0; j < planeCount; j++)
                        {
                            if (Vector3.Dot(remaining, planes[j]) < -1e-6f)
                            {
                                // Wedged between two surfaces: follow their crease.
                                var crease = Vector3.Cross(planes[j], n);
                                var creaseLen = crease.Length();
                                remaining = creaseLen > 1e-3f ? crease / creaseLen * Vector3.Dot(remaining, crease / creaseLen) : Vector3.Zero;
                            }
                        }

                        if (planeCount < MaxPlanes)
                        {
                            planes[planeCount++] = n;
                        }
                    }
                }

                if (!any)
                {
                    break;
                }
            }
        }
        while (remaining.LengthSquared() > 1e-12f && ++guard < 64);

        return q;
    }

    /// <summary>
    /// Sweeps the bottom cap down by up to <paramref name="snap"/> and lands on the first walkable
    /// surface. Steep surfaces met on the way (the lip of the ledge being left) are looked past, and the
    /// final settle pushes the capsule off them.
    /// </summary>
    private bool TrySnap(ref Vector3 p, float snap, ref MoveState state)
    {
        var margin = MathF.Min(0.01f, radius * 0.1f);
        var (bottom, _) = SegmentAt(p, Height, CenterOffset);
        Span<int> skipped = stackalloc int[3];
        var skipCount = 0;
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var best = default(RayHit);
            var bestIndex = -1;
            for (var i = 0; i < candidates.Count; i++)
            {
                if (skipped[..skipCount].Contains(i))
                {
                    continue;
                }

                if (ShapeMath.SphereCast(candidates[i], bottom, radius - margin, -Vector3.UnitY, snap + margin, out var hit) &&
                    (bestIndex < 0 || hit.Distance < best.Distance))
                {
                    best = hit;
                    bestIndex = i;
                }
            }

            if (bestIndex < 0)
            {
                return false;
            }

            var n = best.Normal;
            if (n.Y < state.CosLimit)
            {
                skipped[skipCount++] = bestIndex;
                continue;
            }

            p.Y -= MathF.Max(0f, best.Distance - (margin / n.Y));
            p = Push(p, Vector3.Zero, true, ref state);
            state.Flags |= CollisionFlags.Below;
            state.Walkable = true;
            state.GroundNormal = n;
            return true;
        }

        return false;
    }

    /// <summary>
    /// An edge ahead of the feet, no higher than the step offset, on top of walkable ground (a stair
    /// nosing, a kerb) carries the capsule: its round bottom is lifted over it instead of being stopped.
    /// Edges behind the direction of travel are left alone, so the character rolls off ledges.
    /// </summary>
    private bool TrySupport(Collider c, in Contact ct, Vector3 bottomCenter, ref MoveState state, out float lift)
    {
        lift = 0f;
        var p = ct.Point;
        if (p.Y >= bottomCenter.Y - 1e-4f || p.Y - state.FeetY > StepOffset + 1e-4f)
        {
            return false;
        }

        var away = new Vector3(p.X - bottomCenter.X, 0f, p.Z - bottomCenter.Z);
        var dh2 = away.LengthSquared();
        if (dh2 >= radius * radius || dh2 < 1e-10f || Vector3.Dot(away, state.Heading) <= 0f)
        {
            return false;
        }

        // Look at the surface just past the contact to tell a step's top from a steep face.
        var probe = p + (away * (0.01f / MathF.Sqrt(dh2))) + new Vector3(0f, 0.05f, 0f);
        if (!ShapeMath.Raycast(c, probe, -Vector3.UnitY, 0.1f, out var hit) || hit.Normal.Y < state.CosLimit)
        {
            return false;
        }

        lift = p.Y + MathF.Sqrt((radius * radius) - dh2) - bottomCenter.Y;
        if (lift <= 0f)
        {
            return false;
        }

        state.Flags |= CollisionFlags.Below;
        state.Walkable = true;
        state.GroundNormal = hit.Normal;
        return true;
    }

    private struct MoveState(float cosLimit, Vector3 heading, float feetY)
    {
        public readonly float CosLimit = cosLimit;
        public readonly Vector3 Heading = heading;

        /// <summary>Height of the capsule's lowest point when the move started; steps are measured from it.</summary>
        public readonly float FeetY = feetY;
        public CollisionFlags Flags;
        public bool Walkable;
        public bool Blocked;
        public Vector3 GroundNormal = Vector3.UnitY;
    }
}
