/*
 * Checks ray and sphere casts through PhysicsWorld where many colliders tie or where there are
 * hardly any: shared face planes, one common centre, and a world holding one box or none. The grid
 * case puts the same question to the world and to a plain loop over the same colliders, and the
 * loop gives the expected answer. The pile and refill cases work their answers out from the box
 * sizes instead. Each case builds its own world, and the random numbers come from fixed seeds, so
 * a failure can be repeated.
 */
using System.Numerics;
using Ironvale.Engine.Physics;

namespace Ironvale.Engine.Tests.Physics;

/// <summary>Cases the tree's ray walk handles apart: rays along the axes, piles of colliders with one centre, tiny trees.</summary>
public sealed class TreeEdgeTests
{
    private static float Next(Random rng, float lo, float hi) => lo + ((float)rng.NextDouble() * (hi - lo));

    /// <summary>A grid of axis-aligned boxes whose faces share planes, with spheres and turned capsules between them.</summary>
    private static (PhysicsWorld World, List<Collider> All) GridLevel()
    {
        var world = new PhysicsWorld();
        var all = new List<Collider>();
        var rng = new Random(8);
        for (var x = -5; x <= 5; x++)
        {
            for (var z = -5; z <= 5; z++)
            {
                // Masking with 3 keeps negative sums within 0 to 3, where % would give negative
                // remainders: x + z = -3 gives 1, a capsule. Both 2 and 3 make boxes, so about
                // half the level is boxes.
                Collider c = ((x + z) & 3) switch
                {
                    0 => Collider.Sphere(new Vector3(x * 2f, 1f, z * 2f), 0.5f),
                    1 => Collider.Capsule(new Vector3(x * 2f, 1f, z * 2f), 0.3f, 1.6f, Quaternion.CreateFromAxisAngle(Vector3.UnitX, Next(rng, 0, 3))),
                    _ => Collider.Box(new Vector3(x * 2f, 1f, z * 2f), new Vector3(0.5f, 1f, 0.5f)),
                };
                c.Owner = (x, z);
                world.Add(c);
                all.Add(c);
            }
        }

        return (world, all);
    }

    public static TheoryData<Vector3> AxisDirections() =>
    [
        Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ,
        new(1, 1, 0), new(0, -1, 1), new(-1, 0, -1),
    ];

    [Theory]
    [MemberData(nameof(AxisDirections))]
    public void RaycastAndSphereCast_AlongAxesAndFacePlanes_MatchBruteForceScan(Vector3 direction)
    {
        var (world, all) = GridLevel();
        var dir = Vector3.Normalize(direction);
        var rng = new Random(21);
        var hits = 0;
        for (var i = 0; i < 400; i++)
        {
            // Half the origins sit exactly on planes shared by box faces, where a zero direction component matters.
            var origin = i % 2 == 0
                ? new Vector3((rng.Next(-5, 6) * 2f) + 0.5f, rng.Next(-1, 4), (rng.Next(-5, 6) * 2f) + Next(rng, -0.6f, 0.6f))
                : new Vector3(Next(rng, -12, 12), Next(rng, -3, 5), Next(rng, -12, 12));
            // Only odd values of i leave 1 here, so the 100 sphere casts start from the free
            // origins, and the origins on face planes are tested with thin rays alone.
            var radius = i % 4 == 1 ? Next(rng, 0.05f, 0.6f) : 0f;

            RayHit? best = null;
            foreach (var c in all)
            {
                var ok = radius > 0f ? c.SphereCast(origin, radius, dir, 40f, out var h) : c.Raycast(origin, dir, 40f, out h);
                // On a tie the collider scanned first stays, which need not be the one the world
                // returns, so the test compares distances and not owners.
                if (ok && (best is null || h.Distance < best.Value.Distance))
                {
                    best = h;
                }
            }

            var found = radius > 0f ? world.SphereCast(origin, radius, dir, 40f, ~0, out var hit) : world.Raycast(origin, dir, 40f, ~0, out hit);
            Assert.Equal(best.HasValue, found);
            if (found)
            {
                hits++;
                Assert.Equal(best!.Value.Distance, hit.Distance, 1e-5f);
            }
        }

        // Two searches that both miss also agree, so without a minimum of hits the test could pass
        // on empty space.
        Assert.True(hits > 40, $"too few hits ({hits}) to prove anything");
    }

    /// <summary>
    /// Boxes with one centre cannot be separated by position, only by size. Above 31 boxes the
    /// layers repeat, so a layer mask then has to choose between several boxes on the same layer.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(40)]
    [InlineData(300)]
    public void Raycast_PileOfCollidersWithOneCentre_FindsEachByLayer(int count)
    {
        var world = new PhysicsWorld();
        var pile = new List<Collider>();
        for (var i = 0; i < count; i++)
        {
            // Same centre, growing boxes: the outermost is the first a ray from outside meets.
            var c = Collider.Box(new Vector3(3, 1, -2), new Vector3(0.2f + (i * 0.01f)));
            // Layers 0 to 30 keep 1 << layer clear of the sign bit.
            c.Layer = i % 31;
            c.Owner = i;
            world.Add(c);
            pile.Add(c);
        }

        var origin = new Vector3(3, 1, -20);
        var all = new List<RayHit>();
        Assert.Equal(count, world.RaycastAll(origin, Vector3.UnitZ, 100, ~0, all));
        // Hits must come back nearest first, and the biggest box has the highest index, so the
        // owners count down.
        Assert.Equal(Enumerable.Range(0, count).Reverse().Cast<object>(), all.Select(h => h.Owner!));

        Assert.True(world.Raycast(origin, Vector3.UnitZ, 100, ~0, out var outer));
        Assert.Equal(count - 1, outer.Owner);

        // A single layer picks the outermost box on that layer.
        for (var layer = 0; layer < Math.Min(count, 31); layer++)
        {
            // With 40 boxes, layer 3 holds boxes 3 and 34. Box 34 is larger, with a half extent of
            // 0.54, so the ray meets it at 18 - 0.54 = 17.46.
            var expected = Enumerable.Range(0, count).Last(i => i % 31 == layer);
            Assert.True(world.Raycast(origin, Vector3.UnitZ, 100, 1 << layer, out var hit));
            Assert.Equal(expected, hit.Owner);
            Assert.Equal(18f - pile[expected].HalfExtents.Z, hit.Distance, 1e-4f);
        }
    }

    [Fact]
    public void Raycast_EmptiedAndRefilledWorld_SeesOnlyWhatIsThere()
    {
        var world = new PhysicsWorld();
        var box = Collider.Box(Vector3.Zero, new Vector3(1));
        Assert.False(world.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, 10, ~0, out _));

        world.Add(box);
        Assert.True(world.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, 10, ~0, out var hit));
        // The near face lies at z = -1, four units from the origin at z = -5.
        Assert.Equal(4f, hit.Distance, 1e-5f);

        world.Remove(box);
        Assert.False(world.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, 10, ~0, out _));
    }
}
