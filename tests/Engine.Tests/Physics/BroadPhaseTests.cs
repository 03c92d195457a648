/*
 * Compares PhysicsWorld queries with plain loops over the same colliders in randomly built levels.
 * RandomLevel fills a world and a list with the same instances, and each test then draws random
 * queries, works out the expected answer from the colliders' own shape tests filtered by Accepts,
 * and checks the world's answer against it. One seeded generator drives both the level and the
 * queries, so a seed replays its case, and adding or reordering a draw changes everything after
 * it. A final count of hits keeps a test from passing on misses alone.
 */
using System.Numerics;
using Ironvale.Engine.Physics;

namespace Ironvale.Engine.Tests.Physics;

/// <summary>The tree must only ever save work: every query agrees with a scan of every collider.</summary>
public sealed class BroadPhaseTests
{
    private static (PhysicsWorld World, List<Collider> All) RandomLevel(Random rng, int count)
    {
        var world = new PhysicsWorld();
        var all = new List<Collider>();
        for (var i = 0; i < count; i++)
        {
            var center = new Vector3(Next(rng, -30, 30), Next(rng, -5, 15), Next(rng, -30, 30));
            var rotation = rng.NextDouble() < 0.5
                ? Quaternion.Normalize(new Quaternion(Next(rng, -1, 1), Next(rng, -1, 1), Next(rng, -1, 1), Next(rng, -1, 1)))
                : Quaternion.Identity;
            var c = rng.Next(3) switch
            {
                0 => Collider.Box(center, new Vector3(Next(rng, 0.05f, 3), Next(rng, 0.05f, 3), Next(rng, 0.05f, 3)), rotation),
                1 => Collider.Sphere(center, Next(rng, 0.1f, 2)),
                _ => Collider.Capsule(center, Next(rng, 0.1f, 1), Next(rng, 0, 4), rotation),
            };
            // Layers run from 0 to 4 to suit the masks below. About one collider in ten is a
            // trigger and one in twenty is disabled, so the filters have something to reject.
            c.Layer = rng.Next(5);
            c.IsTrigger = rng.NextDouble() < 0.1;
            c.Enabled = rng.NextDouble() > 0.05;
            c.IsStatic = rng.NextDouble() > 0.1;
            // The index serves as an identity, letting results be compared by owner.
            c.Owner = i;
            world.Add(c);
            all.Add(c);
        }

        return (world, all);
    }

    private static float Next(Random rng, float lo, float hi) => lo + ((float)rng.NextDouble() * (hi - lo));

    private static Vector3 RandomDirection(Random rng)
    {
        // Draws from a cube and keeps only points inside the unit ball, since the cube's corners
        // would favour diagonal directions. (0.9, 0.9, 0.9) has squared length 2.43 and is
        // redrawn. The lower bound avoids normalizing a vector close to zero.
        while (true)
        {
            var v = new Vector3(Next(rng, -1, 1), Next(rng, -1, 1), Next(rng, -1, 1));
            if (v.LengthSquared() is > 0.01f and <= 1f)
            {
                return Vector3.Normalize(v);
            }
        }
    }

    /// <summary>
    /// States the filter that world queries must follow. Layer 4 against mask 0b00011 gives 16
    /// &amp; 3 = 0, so that collider is skipped.
    /// </summary>
    private static bool Accepts(Collider c, int mask, bool triggers) =>
        c.Enabled && ((1 << c.Layer) & mask) != 0 && (triggers || !c.IsTrigger);

    /// <summary>
    /// Every layer, then layers 0 and 1, then layer 4 alone.
    /// </summary>
    private static readonly int[] masks = [~0, 0b00011, 1 << 4];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Raycast_RandomLevel_MatchesBruteForceScan(int seed)
    {
        var rng = new Random(seed);
        var (world, all) = RandomLevel(rng, 400);
        var results = new List<RayHit>();
        var hitsSeen = 0;

        for (var i = 0; i < 2000; i++)
        {
            var origin = new Vector3(Next(rng, -35, 35), Next(rng, -8, 18), Next(rng, -35, 35));
            var dir = RandomDirection(rng);
            var max = Next(rng, 1, 80);
            var mask = masks[rng.Next(masks.Length)];
            var triggers = rng.NextDouble() < 0.3;

            var expected = new List<RayHit>();
            foreach (var c in all)
            {
                if (Accepts(c, mask, triggers) && c.Raycast(origin, dir, max, out var h))
                {
                    expected.Add(h);
                }
            }

            // Nearest first, because the first entry stands for the single raycast and the whole
            // order is compared with RaycastAll.
            expected.Sort((a, b) => a.Distance.CompareTo(b.Distance));

            var found = world.Raycast(origin, dir, max, mask, out var hit, triggers);
            Assert.Equal(expected.Count > 0, found);
            if (found)
            {
                hitsSeen++;
                Assert.Equal(expected[0].Distance, hit.Distance, 1e-5f);
                Assert.Equal(expected[0].Collider, hit.Collider);
            }

            // The results list is reused for all 2000 rays, so the comparison also fails if a
            // query leaves earlier hits in it.
            world.RaycastAll(origin, dir, max, mask, results, triggers);
            Assert.Equal(expected.Select(h => h.Owner), results.Select(h => h.Owner));
        }

        // Demands a hit on more than one ray in ten.
        Assert.True(hitsSeen > 200, $"too few hits ({hitsSeen}) to prove anything");
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void SphereCastAndOverlap_RandomLevel_MatchBruteForceScan(int seed)
    {
        var rng = new Random(seed);
        var (world, all) = RandomLevel(rng, 300);
        var overlaps = new List<Collider>();
        var castHits = 0;

        for (var i = 0; i < 1000; i++)
        {
            var origin = new Vector3(Next(rng, -35, 35), Next(rng, -8, 18), Next(rng, -35, 35));
            var dir = RandomDirection(rng);
            var radius = Next(rng, 0.05f, 1.5f);
            var max = Next(rng, 1, 60);
            var mask = masks[rng.Next(masks.Length)];

            RayHit? best = null;
            foreach (var c in all)
            {
                // Casts always leave triggers out here, matching the SphereCast call below, which
                // passes no trigger argument.
                if (Accepts(c, mask, false) && c.SphereCast(origin, radius, dir, max, out var h) && (best is null || h.Distance < best.Value.Distance))
                {
                    best = h;
                }
            }

            var found = world.SphereCast(origin, radius, dir, max, mask, out var hit);
            Assert.Equal(best.HasValue, found);
            if (found)
            {
                castHits++;
                // Only the distance is checked, so either of two colliders touched at the same
                // distance is accepted.
                Assert.Equal(best!.Value.Distance, hit.Distance, 1e-5f);
            }

            var triggers = rng.NextDouble() < 0.5;
            var expected = all.Where(c => Accepts(c, mask, triggers) && c.OverlapsSphere(origin, radius)).Select(c => c.Owner).ToHashSet();
            world.OverlapSphere(origin, radius, mask, overlaps, triggers);
            // SetEquals ignores repeats, so the count is what catches a collider reported twice:
            // owners 3, 7, 7 equal the set {3, 7} but number three.
            Assert.Equal(expected.Count, overlaps.Count);
            Assert.True(expected.SetEquals(overlaps.Select(c => c.Owner)));
        }

        Assert.True(castHits > 100, $"too few hits ({castHits}) to prove anything");
    }
}
