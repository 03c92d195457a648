/*
 * Keeps a set of colliders, bodies, capsule movers and ragdolls, answers ray, sphere and box
 * queries about them, and moves the bodies on in steps. A query first goes through EnsureTree,
 * which brings the static tree and the moving bounds up to date, then searches the tree and after
 * it the moving colliders. Step wakes sleepers near moving kinematic bodies, simulates loose
 * bodies, then ragdolls, and last compares trigger overlaps with those of the step before. Scratch
 * lists and cached bounds are shared by these calls, so even a query changes the world's state.
 */
using System.Numerics;

namespace Ironvale.Engine.Physics;

/// <summary>
/// A standalone world of colliders in world space. Static colliders sit in a bounding-volume tree
/// rebuilt lazily after adds, removes and <see cref="Moved"/>; other colliders (bodies, hitboxes)
/// sit in a broad phase of cached bounds that follows them as they change, so queries test exactly
/// only the few whose boxes they reach.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider> statics = [];
    private readonly List<Collider> dynamics = [];
    private readonly List<RigidBody> bodies = [];
    private readonly List<CapsuleMover> movers = [];
    private readonly List<Ragdoll> ragdolls = [];
    private readonly List<TriggerEvent> triggerEvents = [];
    private readonly List<Collider> obstacleScratch = [];
    private readonly List<BodyContact> contactScratch = [];
    private readonly List<Collider> movingScratch = [];
    private readonly StaticTree tree = new();
    private readonly MovingBounds moving = new();
    /// <summary>
    /// Pairs found by the last Step; UpdateTriggers fills nextOverlaps, compares the two and swaps
    /// them, so neither set is allocated anew.
    /// </summary>
    private HashSet<(Collider Trigger, object Other)> overlaps = [];
    private HashSet<(Collider Trigger, object Other)> nextOverlaps = [];
    /// <summary>
    /// The same pairs as nextOverlaps in the order they were found, so enter events do not depend
    /// on the enumeration order of a hash set.
    /// </summary>
    private readonly List<(Collider Trigger, object Other)> overlapOrder = [];
    /// <summary>
    /// Set when a collider in the tree is added, removed or moved, and cleared by EnsureTree; a
    /// hundred adds before one ray cost a single rebuild.
    /// </summary>
    private bool treeDirty;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Trigger enter and leave events of the last <see cref="Step"/>.</summary>
    public IReadOnlyList<TriggerEvent> TriggerEvents => triggerEvents;

    public IReadOnlyList<RigidBody> Bodies => bodies;

    public IReadOnlyList<CapsuleMover> Movers => movers;

    public IReadOnlyList<Ragdoll> Ragdolls => ragdolls;

    public int StaticCount => statics.Count;

    public int DynamicCount => dynamics.Count;

    public void Add(Collider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        if (collider.World is not null)
        {
            throw new InvalidOperationException("The collider is already in a world.");
        }

        collider.World = this;
        // The choice of list is stored, not worked out again, so Remove looks in the list the
        // collider was put in. A static collider that has a body goes to the moving side.
        collider.InTree = collider.IsStatic && collider.Body is null;
        if (collider.InTree)
        {
            statics.Add(collider);
            treeDirty = true;
        }
        else
        {
            dynamics.Add(collider);
            moving.Invalidate();
        }

        if (collider.Body is { } body)
        {
            bodies.Add(body);
        }
    }

    /// <summary>
    /// Goes through the shape: the collider overload registers the body it finds there, so adding
    /// either one has the same result.
    /// </summary>
    public void Add(RigidBody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        Add(body.Shape);
    }

    /// <summary>
    /// Does nothing for a collider of another world or of none. Its overlap pairs are left in
    /// place, so unless it is added back first the next Step reports them as ended, with a collider
    /// whose World is null by then.
    /// </summary>
    public void Remove(Collider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        if (collider.World != this)
        {
            return;
        }

        collider.World = null;
        if (collider.InTree)
        {
            statics.Remove(collider);
            treeDirty = true;
            // Any sleeping body may have been resting on this collider and has to find out that
            // its support is gone. Ragdolls follow, since their Step wakes the whole set once one
            // part is awake.
            WakeAll();
        }
        else
        {
            dynamics.Remove(collider);
            moving.Invalidate();
        }

        if (collider.Body is { } body)
        {
            bodies.Remove(body);
        }
    }

    public void Remove(RigidBody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        Remove(body.Shape);
    }

    /// <summary>Call after changing the pose, size, layer or trigger flag of a collider in this world: the tree keeps
    /// its own copy of static colliders' geometry and rebuilds on the next query. Enabled may change freely.</summary>
    public void Moved(Collider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        // Only colliders in the tree need this; moving ones reach the broad phase through
        // MovingChanged.
        if (collider.World == this && collider.InTree)
        {
            treeDirty = true;
            WakeAll();
        }
    }

    /// <summary>Adds the ragdoll and those of its bodies not yet in this world.</summary>
    public void Add(Ragdoll ragdoll)
    {
        ArgumentNullException.ThrowIfNull(ragdoll);
        if (ragdoll.World is not null)
        {
            throw new InvalidOperationException("The ragdoll is already in a world.");
        }

        // From here on Step leaves these bodies to the ragdoll's own Step. They still go into the
        // bodies list below, so waking and kinematic checks reach them.
        ragdoll.World = this;
        ragdolls.Add(ragdoll);
        foreach (var b in ragdoll.Bodies)
        {
            if (b.Shape.World is null)
            {
                Add(b);
            }
        }
    }

    /// <summary>Takes the ragdoll and its bodies out of this world.</summary>
    public void Remove(Ragdoll ragdoll)
    {
        ArgumentNullException.ThrowIfNull(ragdoll);
        if (ragdoll.World != this)
        {
            return;
        }

        ragdoll.World = null;
        ragdolls.Remove(ragdoll);
        foreach (var b in ragdoll.Bodies)
        {
            Remove(b);
        }
    }

    /// <summary>
    /// Movers are not colliders: rays and overlap queries do not find them and Step does not move
    /// them. The world tests them only against triggers.
    /// </summary>
    public void AddMover(CapsuleMover mover)
    {
        ArgumentNullException.ThrowIfNull(mover);
        if (mover.World is not null)
        {
            throw new InvalidOperationException("The mover is already in a world.");
        }

        mover.World = this;
        movers.Add(mover);
    }

    public void RemoveMover(CapsuleMover mover)
    {
        ArgumentNullException.ThrowIfNull(mover);
        if (mover.World == this)
        {
            mover.World = null;
            movers.Remove(mover);
        }
    }

    private void WakeAll()
    {
        foreach (var b in bodies)
        {
            b.WakeUp();
        }
    }

    internal void MovingChanged(Collider collider) => moving.Changed(collider);

    /// <summary>
    /// Must run before the tree is searched. The mask narrows only the refresh of moving bounds; a
    /// rebuild of the tree takes in the static colliders of every layer.
    /// </summary>
    private void EnsureTree(int layerMask = ~0)
    {
        if (treeDirty)
        {
            tree.Build(statics);
            treeDirty = false;
        }

        moving.Refresh(dynamics, layerMask);
    }

    /// <summary>Nearest hit along the ray within <paramref name="maxDistance"/> (inclusive). Colliders containing the origin are not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RayHit hit, bool hitTriggers = false)
    {
        hit = default;
        var len = direction.Length();
        // The negated comparison also turns away a NaN distance, which a plain test for less than
        // zero would let through. A direction of almost no length cannot be normalized.
        if (len < 1e-12f || !(maxDistance >= 0f))
        {
            return false;
        }

        // With a unit direction, ray parameters are distances: direction (0, 0, 5) with
        // maxDistance 10 reaches 10 units, not 50.
        var dir = direction / len;
        EnsureTree(layerMask);
        var visitor = new NearestVisitor(origin, dir, 0f);
        var maxT = maxDistance;
        // Both searches share maxT. If the tree finds a wall at 4 of 10 units, the moving
        // colliders are searched only up to 4.
        tree.Raycast(origin, dir, 0f, ref maxT, layerMask, hitTriggers, ref visitor);
        moving.Raycast(origin, dir, 0f, ref maxT, layerMask, hitTriggers, true, ref visitor);

        // After a miss Best still has its default value, so the hit's Collider is null.
        hit = visitor.Best;
        return visitor.Found;
    }

    /// <summary>Every hit along the ray within <paramref name="maxDistance"/>, nearest first. Clears <paramref name="results"/> first.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RayHit> results, bool hitTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var len = direction.Length();
        if (len < 1e-12f || !(maxDistance >= 0f))
        {
            return 0;
        }

        var dir = direction / len;
        EnsureTree(layerMask);
        var visitor = new AllVisitor(origin, dir, results);
        var maxT = maxDistance;
        tree.Raycast(origin, dir, 0f, ref maxT, layerMask, hitTriggers, ref visitor);
        moving.Raycast(origin, dir, 0f, ref maxT, layerMask, hitTriggers, false, ref visitor);

        // Hits come in tree order and then moving order, so they need sorting. The sort is not
        // stable: hits at equal distance may come out either way round.
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    /// <summary>Nearest collider a sphere of <paramref name="radius"/> would touch moving along the ray. Colliders it already overlaps are ignored.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, out RayHit hit, bool hitTriggers = false)
    {
        hit = default;
        ArgumentOutOfRangeException.ThrowIfNegative(radius);
        var len = direction.Length();
        if (len < 1e-12f || !(maxDistance >= 0f))
        {
            return false;
        }

        var dir = direction / len;
        EnsureTree(layerMask);
        // A radius of zero is allowed and makes the visitor test plain rays, as Raycast does.
        var visitor = new NearestVisitor(origin, dir, radius);
        var maxT = maxDistance;
        tree.Raycast(origin, dir, radius, ref maxT, layerMask, hitTriggers, ref visitor);
        moving.Raycast(origin, dir, radius, ref maxT, layerMask, hitTriggers, true, ref visitor);

        hit = visitor.Best;
        return visitor.Found;
    }

    /// <summary>Colliders overlapping or touching the sphere. Clears <paramref name="results"/> first.</summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        ArgumentOutOfRangeException.ThrowIfNegative(radius);
        results.Clear();
        QueryBounds(new Aabb(center - new Vector3(radius), center + new Vector3(radius)), layerMask, results, includeTriggers);
        // Packs the exact hits to the front in place; kept never passes i, so no unread entry is
        // overwritten. With A, B, C and only B failing, C moves to index 1, kept ends at 2 and the
        // last slot is cut off.
        var kept = 0;
        for (var i = 0; i < results.Count; i++)
        {
            if (results[i].OverlapsSphere(center, radius))
            {
                results[kept++] = results[i];
            }
        }

        results.RemoveRange(kept, results.Count - kept);
        return kept;
    }

    /// <summary>Appends the colliders whose bounds overlap <paramref name="box"/>; a broad test only.</summary>
    public void QueryBounds(Aabb box, int layerMask, List<Collider> results, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        EnsureTree(layerMask);
        tree.Query(box, layerMask, includeTriggers, results);
        var candidates = Moving(box, layerMask, includeTriggers);
        foreach (var c in candidates)
        {
            // Cached boxes only narrow the search; the collider's present bounds decide.
            if (box.Overlaps(c.Bounds))
            {
                results.Add(c);
            }
        }
    }

    /// <summary>Advances bodies by <paramref name="dt"/> seconds and refreshes trigger overlaps.</summary>
    public void Step(float dt)
    {
        triggerEvents.Clear();
        // Done for all layers and even when dt is zero, because GatherBodyObstacles searches the
        // tree without rebuilding it.
        EnsureTree();
        if (dt > 0f)
        {
            WakeAroundMovingKinematics(dt);
            foreach (var b in bodies)
            {
                // Parts of a ragdoll in this world are skipped, or they would be moved twice; the
                // ragdoll solves their contacts together with its joints. A body whose ragdoll is
                // not in this world is simulated alone.
                if (b.Ragdoll is null || b.Ragdoll.World != this)
                {
                    b.Simulate(this, dt, obstacleScratch, contactScratch);
                }
            }

            foreach (var r in ragdolls)
            {
                r.Step(this, dt);
            }
        }

        UpdateTriggers();
    }

    /// <summary>
    /// Runs before the bodies are simulated, so a sleeper that a lift or door is about to reach
    /// takes part in this same step.
    /// </summary>
    private void WakeAroundMovingKinematics(float dt)
    {
        foreach (var k in bodies)
        {
            if (!k.IsKinematic || (k.Velocity == Vector3.Zero && k.AngularVelocity == Vector3.Zero))
            {
                continue;
            }

            // The box grows on each side by the distance travelled plus 0.1: at speed 3 and dt
            // 0.02 that is 0.06 + 0.1 = 0.16. Pure turning adds only the 0.1.
            var reach = k.Shape.Bounds.Expanded((k.Velocity.Length() * dt) + 0.1f);
            foreach (var b in bodies)
            {
                if (b.IsSleeping && reach.Overlaps(b.Shape.Bounds))
                {
                    b.WakeUp();
                }
            }
        }
    }

    /// <summary>
    /// Appends what can stop a body: tree colliders, and moving ones with no body or a kinematic
    /// one. Two bodies that are both non-kinematic are therefore not obstacles to each other.
    /// Relies on Step having called EnsureTree.
    /// </summary>
    internal void GatherBodyObstacles(in Aabb box, RigidBody self, List<Collider> into)
    {
        var mask = self.CollisionMask;
        tree.Query(box, mask, false, into);
        foreach (var c in Moving(box, mask, false))
        {
            if (c.Body != self && (c.Body is null || c.Body.IsKinematic) && box.Overlaps(c.Bounds))
            {
                into.Add(c);
            }
        }
    }

    internal void GatherMoverObstacles(in Aabb box, CapsuleMover mover, List<Collider> into)
    {
        var mask = mover.CollisionMask;
        EnsureTree(mask);
        tree.Query(box, mask, false, into);
        foreach (var c in Moving(box, mask, false))
        {
            // Moving colliders with the mover's own owner, such as its hitboxes, must not block
            // it. The null check matters: without it a mover with no owner would match, and pass
            // through, every moving collider that has none.
            if ((c.Body is null || c.Body.IsKinematic) && (mover.Owner is null || !ReferenceEquals(c.Owner, mover.Owner)) && box.Overlaps(c.Bounds))
            {
                into.Add(c);
            }
        }
    }

    /// <summary>The enabled moving colliders of the mask whose cached boxes overlap <paramref name="box"/>, in the world's order.
    /// The list is reused by the next call.</summary>
    private List<Collider> Moving(in Aabb box, int layerMask, bool triggers)
    {
        moving.Refresh(dynamics, layerMask);
        movingScratch.Clear();
        moving.Query(box, layerMask, triggers, movingScratch);
        return movingScratch;
    }

    /// <summary>
    /// Reports the difference between two sets of pairs. If a trigger held A and B before and holds
    /// B and C now, C enters, A leaves and B gives no event. Enter events come before leave events,
    /// and disabling a trigger ends its overlaps.
    /// </summary>
    private void UpdateTriggers()
    {
        nextOverlaps.Clear();
        overlapOrder.Clear();
        // Triggers are few; finding them by a scan lets IsTrigger change at any time.
        foreach (var t in statics)
        {
            if (t.IsTrigger && t.Enabled)
            {
                CollectOverlaps(t);
            }
        }

        foreach (var t in dynamics)
        {
            if (t.IsTrigger && t.Enabled)
            {
                CollectOverlaps(t);
            }
        }

        foreach (var pair in overlapOrder)
        {
            if (!overlaps.Contains(pair))
            {
                triggerEvents.Add(new TriggerEvent(pair.Trigger, pair.Other, true));
            }
        }

        foreach (var pair in overlaps)
        {
            if (!nextOverlaps.Contains(pair))
            {
                triggerEvents.Add(new TriggerEvent(pair.Trigger, pair.Other, false));
            }
        }

        (overlaps, nextOverlaps) = (nextOverlaps, overlaps);
    }

    /// <summary>
    /// Looks only at moving colliders, on every layer, and at movers; colliders in the static tree
    /// do not set off triggers.
    /// </summary>
    private void CollectOverlaps(Collider t)
    {
        var tb = t.Bounds;
        foreach (var d in Moving(tb, ~0, false))
        {
            if (!tb.Overlaps(d.Bounds) || !ShapeMath.Overlaps(t, d))
            {
                continue;
            }

            if (nextOverlaps.Add((t, d)))
            {
                overlapOrder.Add((t, d));
            }
        }

        foreach (var m in movers)
        {
            if (!m.Enabled || !tb.Overlaps(m.Bounds))
            {
                continue;
            }

            var (a, b) = m.Segment;
            // A capsule is its segment thickened by its radius, so a trigger 0.3 from the segment
            // is touched by a mover of radius 0.35.
            if (ShapeMath.SegmentDistance(t, a, b, out _, out _) <= m.Radius && nextOverlaps.Add((t, m)))
            {
                overlapOrder.Add((t, m));
            }
        }

    }

    /// <summary>
    /// Passed by ref through both searches, so Best and Found carry over from the tree to the
    /// moving colliders. On equal distances the first hit found stays.
    /// </summary>
    private struct NearestVisitor(Vector3 origin, Vector3 dir, float radius) : IRayVisitor, IColliderVisitor
    {
        public RayHit Best;
        public bool Found;

        public void Visit(Collider collider, in PrimShape shape, ref float maxT)
        {
            if (radius > 0f)
            {
                // The tree is not rebuilt when Enabled changes, so it is checked here. A disabled
                // collider must not shorten maxT either, or it would hide what lies behind it.
                if (collider.Enabled)
                {
                    Visit(collider, ref maxT);
                }

                return;
            }

            if (ShapeMath.Raycast(shape, origin, dir, maxT, out var t, out var n) && (!Found || t < Best.Distance) && collider.Enabled)
            {
                Best = new RayHit(origin + (dir * t), n, t, collider);
                Found = true;
                maxT = t;
            }
        }

        public void Visit(Collider collider, ref float maxT)
        {
            var ok = radius > 0f
                ? ShapeMath.SphereCast(collider, origin, radius, dir, maxT, out var hit)
                : ShapeMath.Raycast(collider, origin, dir, maxT, out hit);
            if (ok && (!Found || hit.Distance < Best.Distance))
            {
                Best = hit;
                Found = true;
                maxT = hit.Distance;
            }
        }
    }

    /// <summary>
    /// Leaves maxT alone, unlike NearestVisitor, so one hit does not cut off those behind it.
    /// </summary>
    private readonly struct AllVisitor(Vector3 origin, Vector3 dir, List<RayHit> results) : IRayVisitor, IColliderVisitor
    {
        public void Visit(Collider collider, in PrimShape shape, ref float maxT)
        {
            if (ShapeMath.Raycast(shape, origin, dir, maxT, out var t, out var n) && collider.Enabled)
            {
                results.Add(new RayHit(origin + (dir * t), n, t, collider));
            }
        }

        public void Visit(Collider collider, ref float maxT)
        {
            if (ShapeMath.Raycast(collider, origin, dir, maxT, out var hit))
            {
                results.Add(hit);
            }
        }
    }
}
