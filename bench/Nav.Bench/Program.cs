/*
 * Runs the benchmark sections chosen by the first argument: "bake" and "paths" both run the bake
 * and query section, "agents" runs the squad, and "all", the default, runs those two but not
 * "map". BakeReport hands back the mesh it baked, and QueryReport then times queries on that mesh.
 * AgentReport and the map section each set up their own headless host. The local functions share
 * the captured timer overhead and invariant culture, so both are assigned before the first call.
 * Random seeds are fixed, so runs draw from the same sequences.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ironvale.Bench;
using Ironvale.Engine.Core;
using Ironvale.Engine.Hosts;
using Ironvale.Engine.Navigation;
using Ironvale.Engine.Physics;
using Ironvale.Game.Scenes;
using Ironvale.Nav.Bench;

// Navigation costs: baking the training ground and a 150 m battlefield, path and floor queries on both,
// and the per-frame cost of a squad of agents walking the battlefield headless.
var what = args.Length > 0 ? args[0] : "all";
var overhead = BenchStats.TimerOverhead();
var inv = CultureInfo.InvariantCulture;

if (what is "all" or "bake" or "paths")
{
    Console.WriteLine("== battlefield 150 x 150 m ==");
    var physics = new PhysicsWorld();
    foreach (var c in Battlefield.Build())
        physics.Add(c);
    var mesh = BakeReport(() => NavMesh.Bake(physics, new NavBakeSettings()), physics.StaticCount);
    // The radius is doubled inside QueryReport, so points are drawn within 150 m of this corner.
    QueryReport(mesh, new Vector3(-60f, 0f, -60f), 75f);

    Console.WriteLine("== training ground ==");
    using var host = new HeadlessHost();
    host.Save.SetInt("v1.0", 1);
    GameScenes.Register(host.World);
    host.LoadScene(FiringRangeScene.Name);
    host.Step();
    // Clears a single bit of the mask, so every layer but the water layer stays in the bake; for a
    // layer number of 4 it would clear the bit worth 16.
    var settings = new NavBakeSettings { LayerMask = ~(1 << FiringRangeLevel.WaterLayer) };
    var ground = BakeReport(() => NavMesh.Bake(host.World.Physics, settings), host.World.Physics.StaticCount);
    QueryReport(ground, FiringRangeLevel.PlayerStart, 40f);
    var tower = new NavPath();
    // The outcome is read from the NavPath passed in, so the next line prints the status whether
    // or not the tower can be reached.
    ground.FindPath(FiringRangeLevel.PlayerStart, new Vector3(30.85f, FiringRangeLevel.TowerTop, 14.5f), tower);
    Console.WriteLine(string.Create(inv, $"path to the tower top: {tower.Status}, {tower.Length:F1} m, {tower.Corners.Count} corners"));
}

if (what is "all" or "agents")
    AgentReport(24);

// "map FILE.ppm": a top-down picture of the training ground's walkable floor, to look at by eye. Floors reachable
// from the player's start are shaded by height (dark low, bright high); walkable floor they cannot reach is red.
if (what == "map")
{
    using var host = new HeadlessHost();
    host.Save.SetInt("v1.0", 1);
    GameScenes.Register(host.World);
    host.LoadScene(FiringRangeScene.Name);
    host.Step();
    var mesh = NavMesh.Bake(host.World.Physics, new NavBakeSettings { LayerMask = ~(1 << FiringRangeLevel.WaterLayer) });
    var scale = 2;
    var w = mesh.Width * scale;
    var h = mesh.Depth * scale;
    var rgb = new byte[w * h * 3];
    // Turns each point into a block of scale x scale pixels. Unreachable points only colour pixels
    // whose green is still 0, while reachable ones overwrite whatever is there, so a cell with
    // both kinds of floor ends up showing the reachable one.
    void Paint(List<Vector3> points, bool reachable)
    {
        foreach (var p in points)
        {
            // The cast drops the fraction: 1.1 m past the origin with 0.25 m cells gives 4.4, so
            // column 4. The mesh origin is two-dimensional, and its Y holds the world Z.
            var x = (int)((p.X - mesh.Origin.X) / mesh.CellSize);
            var z = (int)((p.Z - mesh.Origin.Y) / mesh.CellSize);
            // Ground at 0 m gets 70 and a floor at 3 m gets 94; the clamp is reached at about 23 m
            // up.
            var shade = (byte)Math.Clamp(70 + (p.Y * 8f), 0f, 255f);
            for (var dy = 0; dy < scale; dy++)
            {
                // With w = 200, h = 100, x = 3 and z = 0, the first pixel lies in row 99, the
                // bottom one, at byte (99 * 200 + 6) * 3 = 59418.
                for (var dx = 0; dx < scale; dx++)
                {
                    // North (+Z) at the top of the picture.
                    var i = (((h - 1 - ((z * scale) + dy)) * w) + (x * scale) + dx) * 3;
                    if (reachable)
                    {
                        rgb[i] = shade;
                        // The sum is an int, so it is capped before the cast and can't wrap. Green
                        // is at least 40 here, which marks the pixel as taken for the test below.
                        rgb[i + 1] = (byte)Math.Min(255, shade + 40);
                        rgb[i + 2] = shade;
                    }
                    else if (rgb[i + 1] == 0)
                    {
                        rgb[i] = 170;
                    }
                }
            }
        }
    }

    var all = new List<Vector3>();
    var centre = new Vector3(mesh.Origin.X + (mesh.Width * mesh.CellSize / 2f), 20f, mesh.Origin.Y + (mesh.Depth * mesh.CellSize / 2f));
    mesh.PointsWithin(centre, 200f, all, mesh.CellSize, reachableOnly: false);
    Paint(all, false);
    var reach = new List<Vector3>();
    mesh.PointsWithin(FiringRangeLevel.PlayerStart, 200f, reach, mesh.CellSize);
    // Lowest first, so where floors lie above each other the highest is painted last and is the
    // one seen.
    reach.Sort((a, b) => a.Y.CompareTo(b.Y));
    Paint(reach, true);
    var file = args.Length > 1 ? args[1] : "navmap.ppm";
    using var o = File.Create(file);
    // Binary PPM wants the raw RGB bytes straight after this newline, top row first, which is why
    // Paint flips the rows.
    o.Write(System.Text.Encoding.ASCII.GetBytes($"P6 {w} {h} 255\n"));
    o.Write(rgb);
    Console.WriteLine($"wrote {file}: {w} x {h}, {reach.Count} reachable of {all.Count} walkable cells");
}

// Bakes eight times: the first run only warms up the code, the next seven supply the times, which
// come from the mesh's own count and not from a stopwatch here. The last mesh is returned for the
// queries.
NavMesh BakeReport(Func<NavMesh> bake, int colliders)
{
    var mesh = bake();
    var times = new List<double>();
    for (var i = 0; i < 7; i++)
    {
        mesh = bake();
        times.Add(mesh.BakeMilliseconds);
    }

    // The median lookup and times[^1] as the worst both depend on ascending order.
    times.Sort();
    Console.WriteLine(string.Create(inv,
        $"bake: {colliders} colliders -> {mesh.Width} x {mesh.Depth} cells of {mesh.CellSize} m, {mesh.NodeCount} walkable in {mesh.RegionCount} rectangles; median {BenchStats.At(times, 0.5):F1} ms, worst {times[^1]:F1} ms (goal: well under 1000 ms)"));
    return mesh;
}

// Draws a pool of 400 floor points round home, then picks the ends of its queries from that pool.
// Failed draws are not counted and the loop runs until 400 succeed, so home must lie where the
// mesh can supply points.
void QueryReport(NavMesh mesh, Vector3 home, float radius)
{
    var rng = new Random(3);
    var points = new List<Vector3>();
    while (points.Count < 400)
    {
        if (mesh.RandomPoint(rng, home, radius * 2f, out var p))
            points.Add(p);
    }

    var path = new NavPath();
    var pathTimes = new List<double>();
    var lengths = 0.0;
    var corners = 0;
    // Stopwatch ticks to microseconds: at 10 million ticks a second, one tick is 0.1.
    var toMicro = 1e6 / Stopwatch.Frequency;
    // The first round is warm-up. Times and totals are reset at the start of each round, so the
    // report covers the 2000 paths of the second alone, and the divisor 2000 below must match the
    // loop count.
    for (var round = 0; round < 2; round++)
    {
        pathTimes.Clear();
        lengths = 0;
        corners = 0;
        for (var i = 0; i < 2000; i++)
        {
            var a = points[rng.Next(points.Count)];
            var b = points[rng.Next(points.Count)];
            var t0 = Stopwatch.GetTimestamp();
            mesh.FindPath(a, b, path);
            pathTimes.Add((Stopwatch.GetTimestamp() - t0) * toMicro);
            lengths += path.Length;
            corners += path.Corners.Count;
        }
    }

    Console.WriteLine(string.Create(inv, $"paths between random reachable points: mean length {lengths / 2000:F1} m, {corners / 2000.0:F1} corners"));
    BenchStats.ReportMicros("  find path", pathTimes, overhead);

    var near = new List<double>();
    var rays = new List<double>();
    var reach = new List<double>();
    for (var i = 0; i < 20000; i++)
    {
        var a = points[rng.Next(points.Count)];
        var b = points[rng.Next(points.Count)];
        // Moves the point up to 1.5 m along X and Z and lifts it 0.5 m, so the search has to find
        // the floor and is not handed a point already on it.
        var probe = a + new Vector3((rng.NextSingle() - 0.5f) * 3f, 0.5f, (rng.NextSingle() - 0.5f) * 3f);
        var t0 = Stopwatch.GetTimestamp();
        mesh.SamplePosition(probe, 2f, out _);
        // Each timestamp ends one query and starts the next; the results are stored only after the
        // last, so list growth is not timed.
        var t1 = Stopwatch.GetTimestamp();
        mesh.Raycast(a, a + ((b - a) * 0.25f), out _);
        var t2 = Stopwatch.GetTimestamp();
        mesh.IsReachable(a, b);
        var t3 = Stopwatch.GetTimestamp();
        near.Add((t1 - t0) * toMicro);
        rays.Add((t2 - t1) * toMicro);
        reach.Add((t3 - t2) * toMicro);
    }

    BenchStats.ReportMicros("  nearest floor point", near, overhead);
    BenchStats.ReportMicros("  floor raycast (a quarter of the way)", rays, overhead);
    BenchStats.ReportMicros("  reachability", reach, overhead);
}

void AgentReport(int count)
{
    Console.WriteLine(string.Create(inv, $"== {count} agents with capsules wandering the battlefield, headless =="));
    using var host = new HeadlessHost();
    host.DrawUi = false;
    var agents = new List<NavAgent>();
    // The colliders go into the physics world before the surface is created, and the mesh is read
    // only after the scene has been loaded and stepped once.
    host.World.Scenes.Register("Field", s =>
    {
        foreach (var c in Battlefield.Build())
            host.World.Physics.Add(c);
        s.Create("Navigation").Add<NavMeshSurface>();
    });
    host.LoadScene("Field");
    host.Step();
    var mesh = host.World.FindRequired<NavMeshSurface>().Mesh;
    var rng = new Random(5);
    var home = new Vector3(-60f, 0f, -60f);
    for (var i = 0; i < count; i++)
    {
        mesh.RandomPoint(rng, home, 40f, out var at);
        var o = host.World.CreateObject($"Soldier{i}");
        o.Transform.Position = at;
        o.Add<CharacterMover>(m => m.Height = 1.8f);
        agents.Add(o.Add<NavAgent>());
    }

    var frames = new List<double>();
    var arrivals = 0;
    var worstStuck = 0f;
    // 2400 steps, which the summary counts as 40 s at 60 a second.
    for (var f = 0; f < 60 * 40; f++)
    {
        foreach (var a in agents)
        {
            // An agent still waiting for a path is left alone. One without a path gets a new
            // target but no arrival; only one with a path and under 0.3 m to go counts as arrived.
            if (!a.PathPending && (!a.HasPath || a.RemainingDistance < 0.3f))
            {
                if (a.HasPath)
                    arrivals++;
                mesh.RandomPoint(rng, a.Transform.Position, 30f, out var to);
                a.SetDestination(to);
            }
        }

        // The clock starts after new destinations are handed out, so choosing them is not in the
        // frame time.
        var t0 = Stopwatch.GetTimestamp();
        host.Step();
        foreach (var a in agents)
        {
            // NAV_DEBUG=1 prints the first agent stuck for five seconds, with what stands round it.
            if (a.StuckTime > 5f && worstStuck <= 5f && Environment.GetEnvironmentVariable("NAV_DEBUG") is not null)
            {
                var near = new List<Collider>();
                // Centred 0.9 m up, half the height of the 1.8 m agents.
                host.World.Physics.OverlapSphere(a.Transform.Position + new Vector3(0, 0.9f, 0), 1.5f, ~0, near);
                foreach (var c in near)
                    Console.WriteLine($"  near: {c} half {c.HalfExtents} r {c.Radius} rot {c.Rotation} static {c.IsStatic}");
                foreach (var b in agents)
                {
                    if (b != a && Vector3.Distance(a.Transform.Position, b.Transform.Position) < 3f)
                        Console.WriteLine($"  agent {b.Name} at {b.Transform.Position} v {b.Velocity} to {b.Destination} pending {b.PathPending} stuck {b.StuckTime}");
                }
                Console.WriteLine($"stuck: {a.Name} at {a.Transform.Position} to {a.Destination} via {a.SteeringTarget} {a.PathStatus} on mesh {a.IsOnNavMesh} corners {string.Join(" ", a.Corners)}");
            }
            // Must follow the check above: once this passes 5 s, the debug report can't print
            // again, even for another agent in the same frame.
            worstStuck = MathF.Max(worstStuck, a.StuckTime);
        }
        // Drops the first 60 frames as warm-up, leaving 2340 times; arrivals and stuck time still
        // count from frame 0.
        if (f >= 60)
            frames.Add((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
    }

    frames.Sort();
    Console.WriteLine(string.Create(inv,
        $"frame (whole headless world step): median {BenchStats.At(frames, 0.5):F3} ms, p95 {BenchStats.At(frames, 0.95):F3} ms, max {frames[^1]:F3} ms; {arrivals} destinations reached in 40 s; longest time stuck {worstStuck:F1} s"));
}
