using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;

namespace Ironvale.Engine.Navigation;

/// <summary>
/// Walks its object along paths of the scene's <see cref="NavMeshSurface"/>: accelerates up to
/// <see cref="Speed"/>, turns toward where it goes, brakes to stop within <see cref="StoppingDistance"/>
/// of the destination, and steers round other agents and characters so no two stand inside each other.
/// An object with a <see cref="CharacterMover"/> is moved through its capsule (walls, steps and gravity
/// apply); one without is kept on the walkable floor.
/// </summary>
public sealed class NavAgent : Behaviour
{
    public float Speed = 3.5f;
    public float Acceleration = 8f;

    /// <summary>Degrees per second the agent turns its object.</summary>
    public float AngularSpeed = 360f;
    public float StoppingDistance;

    /// <summary>Slow down in time to stop at the destination; off, the agent keeps full speed up to it.</summary>
    public bool AutoBraking = true;

    /// <summary>The agent turns its object to face where it walks.</summary>
    public bool UpdateRotation = true;

    public float Radius = 0.4f;

    /// <summary>Steer round other agents and characters.</summary>
    public bool Avoidance = true;

    /// <summary>0 is the most important; agents of a lower importance (a higher number) give way more.</summary>
    public int AvoidancePriority = 50;

    private const float CornerReach = 0.12f;
    private const float ReplanInterval = 0.5f;
    private const float LookAhead = 1.5f;
    private const float YieldSeconds = 1.2f;

    // A clone gets its own in its first activation: cloning copies references, and two agents must never share a path.
    private NavPath path = new();
    private NavMeshSurface? surface;
    private int corner;
    private bool arrived;
    private float verticalSpeed;
    private float replanTimer;
    private float linkProgress = -1f;
    private bool registered;
    private float yieldTimer;
    private Vector3 yieldDirection;
    private List<Neighbour> neighbours = [];
    private List<Neighbour> around = [];
    private long aroundFrame = -1;
    private Vector3 aroundAt;
    private float aroundReach;

    public Vector3 Destination { get; private set; }

    public bool HasDestination { get; private set; }

    /// <summary>A destination was set and its path has not been searched yet.</summary>
    public bool PathPending { get; private set; }

    public bool HasPath => path.Corners.Count > 1 && !PathPending;

    public NavPathStatus PathStatus => path.Status;

    /// <summary>The agent does not move along its path (it keeps it, and brakes to a stand).</summary>
    public bool IsStopped { get; set; }

    /// <summary>Distance left along the path; infinite while no path is known.</summary>
    public float RemainingDistance { get; private set; } = float.PositiveInfinity;

    /// <summary>The agent's walking velocity (level).</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The velocity it would like, before acceleration limits it.</summary>
    public Vector3 DesiredVelocity { get; private set; }

    /// <summary>The corner the agent heads for now.</summary>
    public Vector3 SteeringTarget => HasPath && corner < path.Corners.Count ? path.Corners[corner] : Transform.Position;

    public IReadOnlyList<Vector3> Corners => path.Corners;

    /// <summary>The agent stands on the walkable floor (not off its edge, not up a link).</summary>
    public bool IsOnNavMesh => Surface.Mesh.FindNode(Transform.Position, 0.5f) >= 0;

    /// <summary>Crossing a hand-made link (a ladder).</summary>
    public bool IsOnLink => linkProgress >= 0f;

    /// <summary>Seconds the agent has been trying to walk without getting anywhere (hemmed in, pushing against a crowd).</summary>
    public float StuckTime { get; private set; }

    /// <summary>Facing and walking direction differ by more than a few degrees.</summary>
    public bool IsTurning { get; private set; }

    private NavMeshSurface Surface => surface ??= World.FindRequired<NavMeshSurface>();

    /// <summary>Sets where to walk; the path is searched in the agent's next frame. False when the point is far from any walkable floor
    /// (the agent then walks to the reachable point nearest it).</summary>
    public bool SetDestination(Vector3 target)
    {
        Destination = target;
        HasDestination = true;
        PathPending = true;
        arrived = false;
        return Surface.Mesh.SamplePosition(target, 2f, out _);
    }

    /// <summary>Forgets the destination and path; the agent brakes to a stand.</summary>
    public void ResetPath()
    {
        HasDestination = false;
        PathPending = false;
        path.Clear();
        corner = 0;
        linkProgress = -1f;
        RemainingDistance = float.PositiveInfinity;
    }

    /// <summary>Places the agent without walking (a respawn); the destination is kept and planned again.</summary>
    public bool Warp(Vector3 position)
    {
        if (!Surface.Mesh.SamplePosition(position, 2f, out var hit))
            return false;
        var mover = Owner.Get<CharacterMover>();
        if (mover is not null)
            mover.Teleport(hit.Position);
        else
            Transform.Position = hit.Position;
        Velocity = Vector3.Zero;
        verticalSpeed = 0f;
        linkProgress = -1f;
        Replan();
        return true;
    }

    internal void Replan()
    {
        if (HasDestination)
            PathPending = true;
    }

    protected internal override void OnCreated()
    {
        path = new NavPath();
        neighbours = [];
        around = [];
        aroundFrame = -1;
        surface = null;
        registered = false;
    }

    // The surface may sit on an object the scene activates after this one: take it when it is first needed.
    protected internal override void OnEnabled()
    {
        surface ??= World.FindFirst<NavMeshSurface>();
        surface?.Register(this);
        registered = surface is not null;
    }

    protected internal override void OnDisabled()
    {
        surface?.Unregister(this);
        registered = false;
        Velocity = Vector3.Zero;
    }

    protected internal override void OnFrame()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0f)
            return;
        if (!registered)
        {
            Surface.Register(this);
            registered = true;
        }

        var mesh = Surface.Mesh;
        if (PathPending && Surface.TakePathBudget())
            Plan(mesh);

        if (linkProgress >= 0f)
        {
            CrossLink(dt);
            return;
        }

        var pos = Transform.Position;
        replanTimer -= dt;
        DesiredVelocity = Steer(pos, mesh);
        if (Avoidance)
            DesiredVelocity = Avoid(pos, DesiredVelocity);

        var change = DesiredVelocity - Velocity;
        var maxChange = Acceleration * dt;
        if (change.Length() > maxChange)
            change *= maxChange / change.Length();
        Velocity += change;
        if (arrived && HasDestination)
            Velocity = Vector3.Zero;

        var motion = Velocity * dt;
        if (HasPath && !IsStopped && corner == path.Corners.Count - 1)
        {
            // Never step past the end of the path.
            var left = Flat(path.Corners[^1] - pos).Length();
            if (motion.Length() > left)
                motion *= left / motion.Length();
        }

        var moved = MoveBy(pos, motion, mesh, dt);
        if (Avoidance)
            moved = Separate(moved, mesh, dt);
        Velocity = Flat(moved - pos) / dt;
        TrackProgress(dt);
        Turn(dt);
        UpdateRemaining(Transform.Position);
    }

    /// <summary>Counts the time it wants to walk but hardly moves; every second and a half of that it plans again.</summary>
    private void TrackProgress(float dt)
    {
        var wants = DesiredVelocity.LengthSquared() > 0.04f && !IsStopped && !arrived;
        if (!wants || Velocity.Length() > MathF.Max(0.2f, Speed * 0.1f))
        {
            StuckTime = 0f;
            return;
        }

        var before = StuckTime;
        StuckTime += dt;
        // Jammed against someone who has the right of way (a doorway with walkers both ways): back off and let them by.
        if (before < 0.75f && StuckTime >= 0.75f && SeniorInTheWay() is { } senior)
        {
            var away = Flat(Transform.Position - senior);
            yieldDirection = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : -Transform.Forward;
            yieldTimer = YieldSeconds;
            return;
        }

        if (MathF.Floor(StuckTime / 1.5f) > MathF.Floor(before / 1.5f))
            Replan();
    }

    /// <summary>The nearest touching neighbour that does not give way to this agent: a character, a more important agent, or an equal listed before it.</summary>
    private Vector3? SeniorInTheWay()
    {
        var pos = Transform.Position;
        Vector3? best = null;
        var bestDist = float.MaxValue;
        var myIndex = IndexOnSurface();
        foreach (var other in Surface.Agents)
        {
            if (other == this || !other.IsActiveAndEnabled)
                continue;
            var d = Flat(other.Transform.Position - pos).Length();
            var senior = other.AvoidancePriority < AvoidancePriority || (other.AvoidancePriority == AvoidancePriority && other.IndexOnSurface() < myIndex);
            if (senior && d < Radius + other.Radius + 0.3f && d < bestDist)
            {
                best = other.Transform.Position;
                bestDist = d;
            }
        }

        foreach (var n in Neighbours(pos, Radius + 0.3f))
        {
            var d = Flat(n.Position - pos).Length();
            if (n.Priority < 0 && d < bestDist)
            {
                best = n.Position;
                bestDist = d;
            }
        }

        return best;
    }

    private int IndexOnSurface()
    {
        var list = Surface.Agents;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == this)
                return i;
        }
        return list.Count;
    }

    private void Plan(NavMesh mesh)
    {
        PathPending = false;
        corner = 1;
        arrived = false;
        replanTimer = ReplanInterval;
        mesh.FindPath(Transform.Position, Destination, path);
        if (path.Status == NavPathStatus.Invalid)
            path.Clear();
        UpdateRemaining(Transform.Position);
    }

    /// <summary>Where the path says to go, at the speed braking allows.</summary>
    private Vector3 Steer(Vector3 pos, NavMesh mesh)
    {
        if (!HasPath || IsStopped || arrived)
            return Vector3.Zero;
        if (yieldTimer > 0f)
        {
            yieldTimer -= Time.DeltaTime;
            if (yieldTimer <= 0f)
                PathPending = true;
            return yieldDirection * (Speed * 0.6f);
        }

        // Pass corners once within reach; a link's foot starts the crossing.
        while (corner < path.Corners.Count - 1 && Flat(path.Corners[corner] - pos).Length() < CornerReach)
        {
            if (path.LinkStarts[corner] >= 0)
            {
                linkProgress = 0f;
                return Vector3.Zero;
            }
            corner++;
        }

        UpdateRemaining(pos);
        if (RemainingDistance <= MathF.Max(StoppingDistance, 0.02f) || BlockedAtGoal(pos))
        {
            arrived = true;
            return Vector3.Zero;
        }

        // Pushed off the line (by a crowd, a blast): plan again when the corner is out of sight.
        if (replanTimer <= 0f)
        {
            replanTimer = ReplanInterval;
            if (mesh.Raycast(pos, path.Corners[corner], out _))
            {
                PathPending = true;
                return Velocity;
            }
        }

        var to = Flat(path.Corners[corner] - pos);
        var len = to.Length();
        if (len < 1e-5f)
            return Vector3.Zero;
        var speed = Speed;
        if (AutoBraking)
            speed = MathF.Min(speed, MathF.Sqrt(2f * Acceleration * MathF.Max(0f, RemainingDistance - StoppingDistance)) + 0.05f);
        return to / len * MathF.Max(0f, speed);
    }

    /// <summary>The destination is taken by an agent standing on it, and this one is already touching it.</summary>
    private bool BlockedAtGoal(Vector3 pos)
    {
        var goal = path.Corners[^1];
        foreach (var other in Surface.Agents)
        {
            if (other == this || !other.IsActiveAndEnabled || other.Velocity.LengthSquared() > 0.04f)
                continue;
            var op = other.Transform.Position;
            var gap = Radius + other.Radius;
            if (Flat(op - goal).Length() < gap && Flat(op - pos).Length() < gap + 0.1f)
                return true;
        }
        return false;
    }

    private void UpdateRemaining(Vector3 pos)
    {
        if (!HasPath)
        {
            RemainingDistance = PathPending ? RemainingDistance : float.PositiveInfinity;
            return;
        }

        var c = Math.Clamp(corner, 1, path.Corners.Count - 1);
        var sum = Flat(path.Corners[c] - pos).Length();
        for (var i = c + 1; i < path.Corners.Count; i++)
            sum += Vector3.Distance(path.Corners[i - 1], path.Corners[i]);
        RemainingDistance = sum;
    }

    /// <summary>Swerves from agents and characters ahead that the agent would run into, and away from any it touches.</summary>
    private Vector3 Avoid(Vector3 pos, Vector3 desired)
    {
        var push = Vector3.Zero;
        foreach (var (p, v, r, priority) in Neighbours(pos, Radius + 0.1f + (Speed * LookAhead)))
        {
            var rel = Flat(p - pos);
            var dist = rel.Length();
            var gap = Radius + r + 0.1f;
            if (dist > gap + (Speed * LookAhead))
                continue;
            // A more important neighbour makes this one do more of the giving way.
            var share = priority < AvoidancePriority ? 1f : priority == AvoidancePriority ? 0.6f : 0.3f;
            if (dist < gap && dist > 1e-4f)
                push -= rel / dist * ((gap - dist) / gap) * Speed * 2f * share;

            var vr = desired - v;
            var vr2 = vr.LengthSquared();
            if (vr2 < 1e-4f || dist < 1e-4f)
                continue;
            var t = Vector3.Dot(rel, vr) / vr2;
            if (t <= 0f || t > LookAhead)
                continue;
            var miss = rel - (vr * t);
            var missLen = miss.Length();
            if (missLen >= gap)
                continue;
            // Pass on the side the miss already leans to; dead ahead, keep to the right.
            var side = missLen > 1e-3f ? -miss / missLen : Vector3.Normalize(new Vector3(rel.Z, 0f, -rel.X));
            push += side * ((gap - missLen) / gap) * (1f - (t / LookAhead)) * Speed * share;
        }

        if (push == Vector3.Zero)
            return desired;
        var result = desired + push;
        var len = result.Length();
        return len > Speed ? result * (Speed / len) : result;
    }

    /// <summary>Other agents and characters within <paramref name="reach"/>, gathered once a frame.</summary>
    private List<Neighbour> Neighbours(Vector3 pos, float reach)
    {
        // Nobody else moves during this agent's step: one wider gathering serves its later, nearer looks.
        if (aroundFrame != Time.FrameCount || Flat(pos - aroundAt).Length() + reach + 0.01f > aroundReach || MathF.Abs(pos.Y - aroundAt.Y) > 0.25f)
            Gather(pos, MathF.Max(reach, Radius + 0.1f + (Speed * LookAhead)) + 0.5f);
        neighbours.Clear();
        foreach (var n in around)
        {
            if (Near(pos, reach, n.Position, n.Radius, 1.5f))
                neighbours.Add(n);
        }
        return neighbours;
    }

    private void Gather(Vector3 pos, float reach)
    {
        around.Clear();
        aroundFrame = Time.FrameCount;
        aroundAt = pos;
        aroundReach = reach;
        foreach (var other in Surface.Agents)
        {
            if (other != this && other.IsActiveAndEnabled)
                Consider(pos, reach, other.Transform.Position, other.Velocity, other.Radius, other.AvoidancePriority);
        }

        var own = Owner.Get<CharacterMover>()?.Mover;
        foreach (var m in World.Physics.Movers)
        {
            // Distance first: asking a far mover's object for its agent costs more than the test.
            if (m == own || !m.Enabled || !Near(pos, reach, m.Position, m.Radius, GatherHeight)
                || (m.Owner is SceneObject o && o.Get<NavAgent>() is { IsActiveAndEnabled: true }))
                continue;
            // Characters not driven by an agent (the player) do not give way.
            Consider(pos, reach, m.Position, Flat(m.Velocity), m.Radius, -1);
        }
    }

    // A little more than the floor's height test, so the gathering holds while the agent steps up or down.
    private const float GatherHeight = 1.75f;

    private void Consider(Vector3 pos, float reach, Vector3 p, Vector3 v, float r, int priority)
    {
        if (Near(pos, reach, p, r, GatherHeight))
            around.Add(new Neighbour(p, v, r, priority));
    }

    // Only someone near the same floor counts: a walker a storey up is no obstacle.
    private static bool Near(Vector3 pos, float reach, Vector3 p, float r, float height) =>
        Flat(p - pos).Length() - r <= reach && MathF.Abs(p.Y - pos.Y) < height;

    private readonly record struct Neighbour(Vector3 Position, Vector3 Velocity, float Radius, int Priority);

    /// <summary>Moves apart from whatever it still overlaps after its step.</summary>
    private Vector3 Separate(Vector3 pos, NavMesh mesh, float dt)
    {
        for (var pass = 0; pass < 3; pass++)
        {
            var shift = Vector3.Zero;
            foreach (var (p, _, r, _) in Neighbours(pos, Radius + 0.05f))
            {
                var rel = Flat(pos - p);
                var dist = rel.Length();
                var gap = Radius + r;
                if (dist >= gap)
                    continue;
                var away = dist > 1e-4f ? rel / dist : SideStep();
                shift += away * (gap - dist + 1e-3f);
            }

            if (shift == Vector3.Zero)
                break;
            pos = MoveBy(pos, shift, mesh, dt, keepVelocity: true);
        }

        return pos;
    }

    /// <summary>Two agents on one spot part along a direction fixed by their order in the surface's list.</summary>
    private Vector3 SideStep()
    {
        var index = IndexOnSurface();
        var angle = index * 2.39996f;
        return new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
    }

    /// <summary>Moves the object by a level step: through its capsule if it has one, else along the floor.</summary>
    private Vector3 MoveBy(Vector3 pos, Vector3 motion, NavMesh mesh, float dt, bool keepVelocity = false)
    {
        var mover = Owner.Get<CharacterMover>();
        if (mover?.Mover is { } capsule)
        {
            var fall = 0f;
            if (!keepVelocity)
            {
                verticalSpeed = capsule.IsGrounded ? -1f : verticalSpeed + (World.Physics.Gravity.Y * dt);
                fall = verticalSpeed * dt;
            }
            var before = capsule.Velocity;
            mover.Move(new Vector3(motion.X, fall, motion.Z));
            if (keepVelocity)
                capsule.Velocity = before;
            return Transform.Position;
        }

        var node = mesh.FindNode(pos, 1f);
        if (node < 0)
            return pos;
        var target = pos + motion;
        // Slide along an edge: keep whichever level part of the motion still fits.
        var blocked = mesh.WalkFrom(node, pos.X, pos.Z, target.X, target.Z, out var end, out var x, out var z);
        if (blocked)
            blocked = mesh.Walk(node, pos.X, pos.Z, target.X, pos.Z, out end, out x, out z);
        if (blocked)
            blocked = mesh.Walk(node, pos.X, pos.Z, pos.X, target.Z, out end, out x, out z);
        if (blocked)
        {
            end = node;
            x = pos.X;
            z = pos.Z;
        }

        var next = new Vector3(x, mesh.HeightAt(end, x, z), z);
        Transform.Position = next;
        return next;
    }

    private void CrossLink(float dt)
    {
        var from = path.Corners[corner];
        var to = path.Corners[corner + 1];
        var length = MathF.Max(1e-3f, Vector3.Distance(from, to));
        // Climbing is slower than walking.
        linkProgress = MathF.Min(1f, linkProgress + (Speed * 0.5f * dt / length));
        var p = Vector3.Lerp(from, to, linkProgress);
        var mover = Owner.Get<CharacterMover>();
        if (mover is not null)
            mover.Teleport(p);
        else
            Transform.Position = p;
        Velocity = Vector3.Zero;
        if (linkProgress >= 1f)
        {
            linkProgress = -1f;
            corner = Math.Min(corner + 2, path.Corners.Count - 1);
            verticalSpeed = 0f;
        }

        UpdateRemaining(p);
    }

    private void Turn(float dt)
    {
        var heading = Velocity.LengthSquared() > 0.01f ? Velocity : DesiredVelocity;
        if (heading.LengthSquared() < 0.01f)
        {
            IsTurning = false;
            return;
        }

        var forward = Transform.Forward;
        var current = MathF.Atan2(-forward.X, -forward.Z);
        var wanted = MathF.Atan2(-heading.X, -heading.Z);
        var delta = wanted - current;
        while (delta > MathF.PI)
            delta -= MathF.Tau;
        while (delta < -MathF.PI)
            delta += MathF.Tau;
        IsTurning = MathF.Abs(delta) > 0.05f;
        if (!UpdateRotation)
            return;
        var maxTurn = AngularSpeed * MathF.PI / 180f * dt;
        var yaw = current + Math.Clamp(delta, -maxTurn, maxTurn);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
