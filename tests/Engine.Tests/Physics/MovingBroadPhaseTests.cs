/*
 * Compares the world's queries with a plain loop over the same colliders after moving colliders
 * have changed. The randomised test keeps its own lists of what is in the world, applies one kind
 * of change per case through Change, and asks each collider directly for the expected answer. A
 * query has to run before each change, since only then is there cached data that could go stale.
 * The smaller tests pin down single cases with fixed numbers: a moved hit box, trigger events
 * across steps, and a collider passed from one world to another.
 */
using System.Numerics;
using Ironvale.Engine.Physics;

namespace Ironvale.Engine.Tests.Physics;

/// <summary>
/// The moving colliders' broad phase caches their bounds: whatever changes after a query (pose, size,
/// layer, trigger flag, joining or leaving the world), the next query must agree with a scan of every collider.
/// </summary>
public sealed class MovingBroadPhaseTests
{
    private static float Next(Random rng, float lo, float hi) => lo + ((float)rng.NextDouble() * (hi - lo));

    private static Quaternion RandomTurn(Random rng) =>
        Quaternion.Normalize(new Quaternion(Next(rng, -1, 1), Next(rng, -1, 1), Next(rng, -1, 1), Next(rng, -1, 1)));

    /// <summary>
    /// Restates the filter the world is expected to apply: enabled, layer bit present in the mask,
    /// and triggers only on request. It must stay in line with the world's own rules, as every
    /// expected result passes through it.
    /// </summary>
    private static bool Accepts(Collider c, int mask, bool triggers) =>
        c.Enabled && ((1 << c.Layer) & mask) != 0 && (triggers || !c.IsTrigger);

    /// <summary>
    /// The masks let through every layer, layer 14 alone, and layers 0 and 2. Parts start on 14 or
    /// 2, and the "layer" change moves them to 0 or 14, so a change of layer can alter the answer
    /// under the last two masks.
    /// </summary>
    private static readonly int[] Masks = [~0, 1 << 14, 1 | (1 << 2)];

    // Bodies of sixteen parts standing apart, as soldiers do: the parts of one body join the world together.
    private static Collider RandomPart(Random rng, Vector3 near)
    {
        var center = near + new Vector3(Next(rng, -0.4f, 0.4f), Next(rng, 0f, 1.8f), Next(rng, -0.4f, 0.4f));
        Collider c = rng.Next(3) switch
        {
            0 => Collider.Box(center, new Vector3(Next(rng, 0.05f, 0.3f), Next(rng, 0.05f, 0.3f), Next(rng, 0.05f, 0.3f)), RandomTurn(rng)),
            1 => Collider.Sphere(center, Next(rng, 0.05f, 0.2f)),
            _ => Collider.Capsule(center, Next(rng, 0.04f, 0.12f), Next(rng, 0.2f, 0.6f), RandomTurn(rng)),
        };
        c.IsStatic = false;
        c.Layer = rng.NextDouble() < 0.8 ? 14 : 2;
        c.IsTrigger = rng.NextDouble() < 0.1;
        return c;
    }

    private static void Change(Random rng, string change, Collider c, PhysicsWorld world, List<Collider> inWorld, List<Collider> outside)
    {
        switch (change)
        {
            case "move":
                c.Center += new Vector3(Next(rng, -3, 3), Next(rng, -0.5f, 0.5f), Next(rng, -3, 3));
                break;
            case "turn":
                c.Rotation = RandomTurn(rng);
                break;
            case "resize":
                // Only the size values that belong to the shape are touched: half extents for a
                // box, radius for a sphere or capsule, and height for a capsule alone. The factors
                // reach well above 1, so a shape can outgrow bounds cached before the change.
                if (c.Kind == ShapeKind.Box)
                    c.HalfExtents *= Next(rng, 0.3f, 4f);
                else
                    c.Radius *= Next(rng, 0.5f, 3f);
                if (c.Kind == ShapeKind.Capsule)
                    c.Height = Next(rng, 0.2f, 2f);
                break;
            case "layer":
                c.Layer = c.Layer == 14 ? 0 : 14;
                break;
            case "trigger":
                c.IsTrigger = !c.IsTrigger;
                break;
            case "enabled":
                c.Enabled = !c.Enabled;
                break;
            default:
                // The world and the test's own lists have to change together, or the scan would
                // look at other colliders than the world does.
                world.Remove(c);
                inWorld.Remove(c);
                outside.Add(c);
                // The first three removed colliders stay out. From the fourth on, the one that has
                // waited longest returns, so three remain parked and the world holds 253 of its
                // 256 moving colliders. The returning one is shifted while outside, so its old
                // bounds no longer fit when it joins again.
                if (outside.Count > 3)
                {
                    var back = outside[0];
                    outside.RemoveAt(0);
                    back.Center += new Vector3(Next(rng, -2, 2), 0f, Next(rng, -2, 2));
                    world.Add(back);
                    inWorld.Add(back);
                }
                break;
        }
    }

    [Theory]
    [InlineData("move", 1)]
    [InlineData("turn", 2)]
    [InlineData("resize", 3)]
    [InlineData("layer", 4)]
    [InlineData("trigger", 5)]
    [InlineData("enabled", 6)]
    [InlineData("remove and add", 7)]
    public void Queries_AfterMovingCollidersChange_MatchAScanOfEveryCollider(string change, int seed)
    {
        // A fixed seed per case makes a failure repeatable. Adding or reordering any draw from the
        // generator changes all the values after it.
        var rng = new Random(seed);
        var world = new PhysicsWorld();
        var statics = new List<Collider>();
        for (var i = 0; i < 20; i++)
        {
            var wall = Collider.Box(new Vector3(Next(rng, -12, 12), 1f, Next(rng, -12, 12)), new Vector3(Next(rng, 0.2f, 2f), 1f, Next(rng, 0.2f, 2f)));
            world.Add(wall);
            statics.Add(wall);
        }

        var moving = new List<Collider>();
        var outside = new List<Collider>();
        for (var body = 0; body < 16; body++)
        {
            var at = new Vector3(Next(rng, -10, 10), 0f, Next(rng, -10, 10));
            for (var part = 0; part < 16; part++)
            {
                var c = RandomPart(rng, at);
                world.Add(c);
                moving.Add(c);
            }
        }

        var hits = new List<RayHit>();
        var overlaps = new List<Collider>();
        var movingHits = 0;
        for (var round = 0; round < 40; round++)
        {
            // Ask first, so the broad phase caches the bounds, then change a third of the moving colliders.
            world.Raycast(new Vector3(0f, 1f, -15f), Vector3.UnitZ, 30f, ~0, out _);
            // ToList finishes the selection before the first change. The "remove and add" case
            // edits the moving list inside the loop, which would otherwise break the enumeration.
            foreach (var c in moving.Where(_ => rng.NextDouble() < 0.33).ToList())
                Change(rng, change, c, world, moving, outside);

            for (var q = 0; q < 40; q++)
            {
                // Half the rays aim at a moving collider where it is now.
                var origin = new Vector3(Next(rng, -14, 14), Next(rng, 0.2f, 2.5f), Next(rng, -14, 14));
                var target = rng.NextDouble() < 0.5 ? moving[rng.Next(moving.Count)].Center : new Vector3(Next(rng, -14, 14), Next(rng, 0f, 2f), Next(rng, -14, 14));
                var dir = target - origin;
                // A target almost on top of the origin gives no usable direction, and normalising
                // a zero vector would yield NaN, so the query is skipped.
                if (dir.LengthSquared() < 1e-4f)
                    continue;
                dir = Vector3.Normalize(dir);
                var mask = Masks[rng.Next(Masks.Length)];
                var triggers = rng.NextDouble() < 0.3;
                // The list is built anew for each query because moving gains and loses members
                // between rounds.
                var all = statics.Concat(moving).ToList();

                var expected = new List<RayHit>();
                foreach (var c in all)
                {
                    if (Accepts(c, mask, triggers) && c.Raycast(origin, dir, 40f, out var h))
                        expected.Add(h);
                }
                // With the nearest hit first, expected[0] is what the single raycast has to
                // report.
                expected.Sort((a, b) => a.Distance.CompareTo(b.Distance));
                var found = world.Raycast(origin, dir, 40f, mask, out var hit, triggers);
                Assert.Equal(expected.Count > 0, found);
                if (found)
                {
                    // Walls may share a face, so any collider hit at the nearest distance will do.
                    Assert.Equal(expected[0].Distance, hit.Distance, 1e-5f);
                    Assert.Contains(hit.Collider, expected.Where(e => e.Distance - expected[0].Distance < 1e-5f).Select(e => e.Collider));
                    if (!hit.Collider.IsStatic)
                        movingHits++;
                }
                world.RaycastAll(origin, dir, 40f, mask, hits, triggers);
                Assert.Equal(expected.Count, hits.Count);
                // Equal counts together with equal sets mean that no collider is missing, extra or
                // reported twice. The order of the hits is not checked.
                Assert.True(expected.Select(h => h.Collider).ToHashSet().SetEquals(hits.Select(h => h.Collider)));

                var radius = Next(rng, 0.05f, 0.6f);
                RayHit? best = null;
                foreach (var c in all)
                {
                    // The sweep through the world is called without a trigger flag, so the scan
                    // leaves triggers out whatever was drawn for the rays.
                    if (Accepts(c, mask, false) && c.SphereCast(origin, radius, dir, 40f, out var h) && (best is null || h.Distance < best.Value.Distance))
                        best = h;
                }
                Assert.Equal(best.HasValue, world.SphereCast(origin, radius, dir, 40f, mask, out var swept));
                if (best.HasValue)
                    Assert.Equal(best.Value.Distance, swept.Distance, 1e-5f);

                var ball = Next(rng, 0.2f, 2.5f);
                world.OverlapSphere(target, ball, mask, overlaps, triggers);
                // The list is handed over still holding the previous query's results, so the sets
                // match only if the call starts it afresh. For QueryBounds the test empties the
                // list itself.
                Assert.True(all.Where(c => Accepts(c, mask, triggers) && c.OverlapsSphere(target, ball)).ToHashSet().SetEquals(overlaps));

                // A cube with the ball's radius as its half size. Here the colliders' bounds are
                // compared, not their exact shapes, so a match may lie outside the ball.
                var box = new Aabb(target - new Vector3(ball), target + new Vector3(ball));
                overlaps.Clear();
                world.QueryBounds(box, mask, overlaps, triggers);
                Assert.True(all.Where(c => Accepts(c, mask, triggers) && box.Overlaps(c.Bounds)).ToHashSet().SetEquals(overlaps));
            }
        }

        // Guards against an empty success: if nearly all rays met walls or nothing, the
        // comparisons would say little about moving colliders.
        Assert.True(movingHits > 100, $"too few hits on moving colliders ({movingHits}) to prove anything");
    }

    [Fact]
    public void Raycast_HitBoxMovedAfterAQuery_IsHitWhereItIsNowAndNotWhereItWas()
    {
        var world = new PhysicsWorld();
        var parts = new List<Collider>();
        for (var i = 0; i < 16; i++)
        {
            var part = Collider.Box(new Vector3(i * 0.1f, 1f + (i * 0.05f), 0f), new Vector3(0.1f));
            part.IsStatic = false;
            part.Layer = 14;
            world.Add(part);
            parts.Add(part);
        }
        // Part 8 has its centre at (0.8, 1.4, 0), level with the ray's start, so the first ray
        // runs straight along -Z. This query also comes before the move, which gives the world a
        // chance to cache the old bounds.
        var chest = parts[8];
        var from = new Vector3(0.8f, 1.4f, 10f);
        Assert.True(world.Raycast(from, chest.Center - from, 30f, 1 << 14, out var before));
        Assert.Same(chest, before.Collider);

        var oldPlace = chest.Center;
        chest.Center += new Vector3(4f, 0f, 0f);
        chest.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);

        Assert.True(world.Raycast(from, chest.Center - from, 30f, 1 << 14, out var now));
        Assert.Same(chest, now.Collider);
        // The ray through the old place may still meet one of the neighbouring parts, which is
        // fine. Only a hit on the chest itself fails the test.
        Assert.False(world.Raycast(from, oldPlace - from, 30f, 1 << 14, out var old) && old.Collider == chest);
    }

    [Fact]
    public void Step_MovingColliderMovedIntoATrigger_EntersItAndLeavesWhenMovedAway()
    {
        var world = new PhysicsWorld();
        var trigger = Collider.Box(new Vector3(0f, 1f, 0f), new Vector3(1f));
        trigger.IsTrigger = true;
        world.Add(trigger);
        var hitBox = Collider.Sphere(new Vector3(5f, 1f, 0f), 0.3f);
        hitBox.IsStatic = false;
        world.Add(hitBox);

        world.Step(0.02f);
        // The sphere at x = 5 is far from the trigger, which ends at x = 1, so the first step sets
        // a baseline without contact.
        Assert.Empty(world.TriggerEvents);

        hitBox.Center = new Vector3(0.5f, 1f, 0f);
        world.Step(0.02f);
        // The whole list is compared, so a step must report just its own changes: one entry with
        // true on the way in, then one with false on the way out, and no leftover from the step
        // before.
        Assert.Equal([new TriggerEvent(trigger, hitBox, true)], world.TriggerEvents);

        hitBox.Center = new Vector3(5f, 1f, 0f);
        world.Step(0.02f);
        Assert.Equal([new TriggerEvent(trigger, hitBox, false)], world.TriggerEvents);
    }

    [Fact]
    public void Raycast_ColliderTakenToAnotherWorldAndMovedThere_IsHitWhereItIsNow()
    {
        var first = new PhysicsWorld();
        var second = new PhysicsWorld();
        var box = Collider.Box(new Vector3(0f, 1f, 0f), new Vector3(0.3f));
        box.IsStatic = false;
        first.Add(box);
        Assert.True(first.Raycast(new Vector3(0f, 1f, 5f), -Vector3.UnitZ, 10f, ~0, out _));

        // The box moves before it leaves the first world, so the bounds that world saw in its
        // query are already out of date when it is removed.
        box.Center = new Vector3(2f, 1f, 0f);
        first.Remove(box);
        second.Add(box);
        Assert.True(second.Raycast(new Vector3(2f, 1f, 5f), -Vector3.UnitZ, 10f, ~0, out _));

        // The second world has answered a query by now, so this move checks that the box reports
        // changes to its new world. With a half size of 0.3 it no longer reaches x = 2, and the
        // last ray has to miss.
        box.Center = new Vector3(4f, 1f, 0f);
        Assert.True(second.Raycast(new Vector3(4f, 1f, 5f), -Vector3.UnitZ, 10f, ~0, out var hit));
        Assert.Same(box, hit.Collider);
        Assert.False(second.Raycast(new Vector3(2f, 1f, 5f), -Vector3.UnitZ, 10f, ~0, out _));
    }
}
