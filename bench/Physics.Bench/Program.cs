/*
 * Builds a closed hall of colliders and times three things in it: ray casts through the physics
 * world, the same kind of cast by a plain loop over the colliders, and steps of a walking capsule.
 * Main prepares the rays first, so that making them is not timed, and then runs TimeRays, a batch
 * loop, the plain scan and TimeMover in turn. One seeded Random feeds the level, the rays and the
 * walker's headings in that order, so an extra draw in an early stage changes everything after it.
 */
using System.Diagnostics;
using System.Numerics;
using Ironvale.Bench;
using Ironvale.Engine.Physics;

namespace Ironvale.Physics.Bench;

/// <summary>Times single ray casts and mover steps in a firing-range sized level.</summary>
public static class Program
{
    private const int RayCount = 100_000;
    /// <summary>
    /// Steps per pass; with a new heading every 60 steps, a pass walks 334 headings.
    /// </summary>
    private const int MoveCount = 20_000;

    public static void Main()
    {
        var rng = new Random(1234);
        var world = BuildRange(rng);
        Console.WriteLine($"level: {world.StaticCount} static colliders");

        var rays = new (Vector3 Origin, Vector3 Dir)[RayCount];
        for (var i = 0; i < rays.Length; i++)
        {
            // Shots from standing height anywhere on the range, mostly level, any heading.
            var origin = new Vector3(Next(rng, -28, 28), Next(rng, 1.0f, 1.8f), Next(rng, -38, 38));
            var yaw = Next(rng, 0, MathF.Tau);
            var pitch = Next(rng, -0.5f, 0.3f);
            // Yaw and pitch give a vector of length 1 without normalising. Yaw 0 and pitch 0 point
            // along +Z; pitch runs from about 29 degrees down to 17 degrees up.
            var dir = new Vector3(MathF.Cos(pitch) * MathF.Sin(yaw), MathF.Sin(pitch), MathF.Cos(pitch) * MathF.Cos(yaw));
            rays[i] = (origin, dir);
        }

        var samples = new double[RayCount];
        var hits = 0;
        for (var warm = 0; warm < 3; warm++)
        {
            // Each pass overwrites the same samples, so the first two serve as warm-up and only
            // the third is reported.
            hits = TimeRays(world, rays, samples);
        }

        var overhead = BenchStats.TimerOverhead();
        BenchStats.ReportMicros("ray cast (200 m, all layers)", samples, overhead);
        Console.WriteLine($"  hits: {hits} of {RayCount}; timer overhead {overhead * 1000:F0} ns (subtracted)");

        // One clock round the whole loop, with no timestamps between casts, gives a mean that
        // needs no overhead taken off. It serves as a check on the single samples above.
        var total = Stopwatch.StartNew();
        for (var i = 0; i < rays.Length; i++)
        {
            world.Raycast(rays[i].Origin, rays[i].Dir, 200f, ~0, out _);
        }

        Console.WriteLine($"  batch mean: {total.Elapsed.TotalMicroseconds / RayCount:F3} µs");

        // Reference: the same rays against every collider, no tree.
        var all = new List<Collider>();
        // The box reaches 1000 m each way, far beyond the 60 x 80 m hall, so the query gathers its
        // colliders into a flat list.
        world.QueryBounds(new Aabb(new Vector3(-1000), new Vector3(1000)), ~0, all, includeTriggers: true);
        var scan = Stopwatch.StartNew();
        // A tenth of the rays is enough for a mean, as each one tests the whole list. It must not
        // exceed RayCount, because the rays come from the same array.
        const int scanRays = 10_000;
        for (var i = 0; i < scanRays; i++)
        {
            var best = float.MaxValue;
            foreach (var c in all)
            {
                // The nearest hit so far is passed as the limit for the next collider: after a hit
                // at 12 m, only something closer than 12 m matters. The limit starts unbounded,
                // not at 200 m.
                if (c.Raycast(rays[i].Origin, rays[i].Dir, best, out var h))
                {
                    best = h.Distance;
                }
            }
        }

        Console.WriteLine($"  brute-force scan of {all.Count} colliders: {scan.Elapsed.TotalMicroseconds / scanRays:F3} µs per ray");

        var moveSamples = TimeMover(world, rng);
        BenchStats.ReportMicros("CapsuleMover.Move (walk + gravity)", moveSamples, overhead);
    }

    /// <summary>
    /// Stores one time in microseconds per ray and returns the number of hits. The samples array
    /// must be at least as long as the rays; the hit is counted after the second timestamp, outside
    /// the measured span.
    /// </summary>
    private static int TimeRays(PhysicsWorld world, (Vector3 Origin, Vector3 Dir)[] rays, double[] samples)
    {
        var hits = 0;
        var toMicro = 1e6 / Stopwatch.Frequency;
        for (var i = 0; i < rays.Length; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            var hit = world.Raycast(rays[i].Origin, rays[i].Dir, 200f, ~0, out _);
            var t1 = Stopwatch.GetTimestamp();
            samples[i] = (t1 - t0) * toMicro;
            hits += hit ? 1 : 0;
        }

        return hits;
    }

    /// <summary>
    /// Walks one capsule through the hall and returns the time of each Move. Both passes fill the
    /// same array, so the first is warm-up; the capsule carries on from where that pass left it.
    /// </summary>
    private static double[] TimeMover(PhysicsWorld world, Random rng)
    {
        var mover = new CapsuleMover { Position = new Vector3(0, 0.1f, -30) };
        world.AddMover(mover);
        var samples = new double[MoveCount];
        var toMicro = 1e6 / Stopwatch.Frequency;
        var heading = 0f;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < MoveCount; i++)
            {
                if (i % 60 == 0)
                {
                    heading = Next(rng, 0, MathF.Tau);
                }

                // 0.08 m a step at 60 steps a second is a walk of 4.8 m/s, and the constant 0.05 m
                // down keeps pressing the capsule to the floor.
                var motion = new Vector3(MathF.Sin(heading) * 0.08f, -0.05f, MathF.Cos(heading) * 0.08f);
                var t0 = Stopwatch.GetTimestamp();
                mover.Move(motion, 1f / 60f);
                var t1 = Stopwatch.GetTimestamp();
                samples[i] = (t1 - t0) * toMicro;
                // Puts the capsule back at its start when it comes within 3 m of the outer walls
                // or drops more than 1 m below the floor, whose top is at 0. This happens after
                // the timestamps, so it costs no measured time.
                if (MathF.Abs(mover.Position.X) > 27 || MathF.Abs(mover.Position.Z) > 37 || mover.Position.Y < -1)
                {
                    mover.Position = new Vector3(0, 0.1f, -30);
                }
            }
        }

        return samples;
    }



    /// <summary>
    /// Scales a draw from 0 to 1 onto the range: 0.75 between -28 and 28 gives -28 + 42 = 14.
    /// </summary>
    private static float Next(Random rng, float lo, float hi) => lo + ((float)rng.NextDouble() * (hi - lo));

    /// <summary>A 60 x 80 m hall: tiled floor, shell, shooting lanes with dividers, targets, crates, pillars and props.</summary>
    private static PhysicsWorld BuildRange(Random rng)
    {
        var world = new PhysicsWorld();
        void Add(Collider c, string tag)
        {
            c.Tag = tag;
            world.Add(c);
        }

        for (var x = -3; x < 3; x++)
        {
            for (var z = -4; z < 4; z++)
            {
                // Box takes half extents, so each tile is 10 x 10 m and 0.5 m thick with its top
                // at 0. Centres run from -25 to 25 in X and -35 to 35 in Z, 48 tiles in all.
                Add(Collider.Box(new Vector3((x * 10) + 5, -0.25f, (z * 10) + 5), new Vector3(5, 0.25f, 5)), "concrete");
            }
        }

        // The centre lies half a thickness outside 40 m, so the inner face stands exactly at the
        // edge of the floor.
        Add(Collider.Box(new Vector3(0, 4, -40.25f), new Vector3(30, 4, 0.25f)), "concrete");
        Add(Collider.Box(new Vector3(0, 4, 40.25f), new Vector3(30, 4, 0.25f)), "concrete");
        Add(Collider.Box(new Vector3(-30.25f, 4, 0), new Vector3(0.25f, 4, 40)), "concrete");
        Add(Collider.Box(new Vector3(30.25f, 4, 0), new Vector3(0.25f, 4, 40)), "concrete");
        Add(Collider.Box(new Vector3(0, 8.25f, 0), new Vector3(30, 0.25f, 40)), "metal");

        // Twelve lanes with dividers, a counter at the firing line and a row of targets down range.
        for (var lane = 0; lane < 12; lane++)
        {
            // Lane centres run from -27.5 to 27.5; the divider sits 2.5 m to the side, on the
            // lane's edge, and spans Z from -15 to 35.
            var x = -27.5f + (lane * 5);
            Add(Collider.Box(new Vector3(x - 2.5f, 1.2f, 10), new Vector3(0.05f, 1.2f, 25)), "wood");
            Add(Collider.Box(new Vector3(x, 1.0f, -15), new Vector3(2.2f, 0.05f, 0.4f)), "wood");
            Add(Collider.Box(new Vector3(x, 0.5f, -15.3f), new Vector3(2.2f, 0.5f, 0.05f)), "wood");
            for (var row = 0; row < 6; row++)
            {
                var z = 0 + (row * 6);
                Add(Collider.Capsule(new Vector3(x + Next(rng, -1.5f, 1.5f), 1.0f, z), 0.25f, 1.8f), "metal");
                Add(Collider.Sphere(new Vector3(x + Next(rng, -1.5f, 1.5f), 1.6f, z + 2), 0.2f), "metal");
                Add(Collider.Box(new Vector3(x, 0.05f, z), new Vector3(0.3f, 0.05f, 0.3f)), "metal");
            }
        }

        // Crates, barrels and pillars scattered behind the firing line.
        while (world.StaticCount < 600)
        {
            // Props fill the level up to a fixed total, so adding lane parts above leaves fewer of
            // them. The loop relies on each Add raising StaticCount. Z stays below -17, clear of
            // the counters at -15.
            var p = new Vector3(Next(rng, -28, 28), 0, Next(rng, -38, -17));
            switch (rng.Next(3))
            {
                case 0:
                    // Half extents; raising the centre by h.Y sets the crate's underside on the
                    // floor at 0.
                    var h = new Vector3(Next(rng, 0.3f, 0.8f), Next(rng, 0.3f, 0.8f), Next(rng, 0.3f, 0.8f));
                    Add(Collider.Box(p + new Vector3(0, h.Y, 0), h, Quaternion.CreateFromAxisAngle(Vector3.UnitY, Next(rng, 0, MathF.PI))), "wood");
                    break;
                case 1:
                    Add(Collider.Capsule(p + new Vector3(0, 0.5f, 0), 0.3f, 1f), "metal");
                    break;
                default:
                    // Half height 4 at a centre of 4 reaches from the floor to the underside of
                    // the roof at 8 m.
                    Add(Collider.Box(p + new Vector3(0, 4, 0), new Vector3(0.3f, 4, 0.3f)), "concrete");
                    break;
            }
        }

        return world;
    }
}
