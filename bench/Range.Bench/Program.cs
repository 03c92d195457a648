/*
 * Times the training ground in one of two ways and returns an exit code: 0 after a run, 2 for an
 * unknown mode. Rays loads a scene holding only the level and hands prepared rays to TimeRays.
 * Frames pairs a headless host, which steps the game, with a window that draws that host's world,
 * and splits each frame's cost into step, draw and end of frame. Both hosts use the same fixed
 * seed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ironvale.Bench;
using Ironvale.Engine.Backend;
using Ironvale.Engine.Core;
using Ironvale.Engine.Hosts;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Game.Scenes;
using static Ironvale.Bench.BenchArgs;

namespace Ironvale.Range.Bench;

/// <summary>
/// Measures the real training ground. "rays" (the default) builds the level headless and times single
/// ray casts against its colliders; "frames" runs the whole scene (player, HUD, level) in a 1280 x 720
/// window with no frame cap while the player turns slowly on the start spot.
/// Options: --frames N, --warmup N, --no-ui (leave the HUD out of the frame), --shot FILE (a picture half way through).
/// </summary>
public static class Program
{
    private const string LevelOnly = "RangeLevelOnly";

    public static int Main(string[] args)
    {
        // The mode counts only as the first argument: "frames --no-ui" measures frames, while
        // "--no-ui frames" starts with an option and so falls back to rays.
        var mode = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "rays";
        return mode switch
        {
            "rays" => Rays(),
            "frames" => Frames(IntArg(args, "--frames", 1200), IntArg(args, "--warmup", 180), !args.Contains("--no-ui"), StringArg(args, "--shot")),
            _ => Usage(mode),
        };
    }

    private static int Usage(string mode)
    {
        Console.Error.WriteLine($"unknown mode '{mode}': use rays or frames");
        return 2;
    }

    private static int Rays()
    {
        using var host = new HeadlessHost(seed: 5) { DrawUi = false };
        // Registers a scene of its own with nothing but the level, so no player or HUD is set up
        // for the ray timing.
        host.World.Scenes.Register(LevelOnly, static scene => FiringRangeLevel.Build(scene, scene.Create("Level")));
        host.LoadScene(LevelOnly);
        host.Step(3);
        var physics = host.World.Physics;
        Console.WriteLine($"training ground: {physics.StaticCount} static colliders, {physics.DynamicCount} others");

        // Shots from eye height anywhere inside the perimeter, in any direction.
        const int rayCount = 100_000;
        var rng = new Random(99);
        var rays = new (Vector3 Origin, Vector3 Dir)[rayCount];
        for (var i = 0; i < rays.Length; i++)
        {
            // Starts 1.6 m up, within 35.5 m of the centre in X and 21.5 m in Z.
            var origin = new Vector3(Next(rng, -35.5f, 35.5f), 1.6f, Next(rng, -21.5f, 21.5f));
            rays[i] = (origin, RandomDirection(rng));
        }

        var samples = new double[rayCount];
        var hits = 0;
        for (var pass = 0; pass < 4; pass++)
        {
            // The samples are overwritten each time, so three passes warm up and the fourth is
            // reported.
            hits = TimeRays(physics, rays, samples);
        }

        var overhead = BenchStats.TimerOverhead();
        BenchStats.ReportMicros("ray cast (200 m, all layers)", samples, overhead);
        Console.WriteLine($"  hits: {hits} of {rayCount}; timer overhead {overhead * 1000:F0} ns (subtracted)");
        var batch = Stopwatch.StartNew();
        // Casts the same rays again under one clock, free of timestamp cost, to compare with the
        // single samples.
        foreach (var (o, d) in rays)
        {
            physics.Raycast(o, d, 200f, ~0, out _);
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  batch mean: {batch.Elapsed.TotalMicroseconds / rayCount:F3} µs"));
        return 0;
    }

    private static int Frames(int frames, int warmup, bool drawUi, string? shot)
    {
        // Declared before the host so that it is disposed after it: using declarations are
        // released in reverse order.
        using var window = new RaylibWindow("Training ground bench", 1280, 720, uncapped: true);
        // The HUD is drawn by the window's own painter below, as in the game.
        using var host = new HeadlessHost(seed: 5) { DrawUi = false };
        host.World.DrawsFrames = true;
        GameScenes.Register(host.World);
        // The load time printed below takes in the first step as well as LoadScene.
        var setup = Stopwatch.StartNew();
        host.LoadScene(GameScenes.FiringRange);
        host.Step();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"scene: {host.World.FindAll<MeshRenderer>().Count()} mesh renderers, {host.World.Physics.StaticCount} static colliders, loaded in {setup.Elapsed.TotalMilliseconds:F0} ms"));

        var startLook = host.World.FindFirst<Camera>()?.Transform.Forward ?? Vector3.Zero;
        var samples = new List<(double Ms, int Draws, int Tris)>(frames);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        double stepSum = 0, drawSum = 0, endSum = 0;
        long draws = 0, tris = 0, culled = 0;
        for (var i = 0; i < warmup + frames && !window.CloseRequested; i++)
        {
            var now = clock.Elapsed.TotalSeconds;
            // Measured from the top of one pass to the top of the next, so it spans the whole
            // previous frame, including its EndFrame.
            var dt = now - last;
            last = now;

            // A slow turn to the right through the mouse, as a player would look round, with the cursor held.
            host.World.Input.CursorCaptured = true;
            host.Input.MoveMouseBy(new Vector2(3f, 0f));
            // Game time advances by 1/120 s a frame however long the frame really took, so the
            // speed of the machine does not change how far the game moves per frame.
            host.FrameStep = 1f / 120f;
            var t0 = Stopwatch.GetTimestamp();
            host.Step();
            var t1 = Stopwatch.GetTimestamp();
            window.BeginFrame(new Color32(0, 0, 0));
            window.DrawWorld(host.World);
            if (drawUi)
                host.World.Ui.Draw(window.Painter);
            // Closes the draw part after the HUD, so the HUD's draw calls count towards it when it
            // is on.
            var t2 = Stopwatch.GetTimestamp();
            // With the defaults this is frame 180 + 600 = 780. The picture is taken once the scene
            // and HUD are drawn but before EndFrame, and its cost falls into the end-of-frame
            // part.
            if (shot is not null && i == warmup + (frames / 2))
            {
                Console.WriteLine(window.SaveScreenshot(Path.GetFullPath(shot)) ? $"screenshot: {shot}" : "screenshot failed");
            }

            window.EndFrame();
            var t3 = Stopwatch.GetTimestamp();

            // Starts one frame later than the block below, because the first measured frame must
            // finish before its time and stats are known. A full run of 1200 frames gives 1199
            // samples.
            if (i > warmup)
            {
                // dt is the frame before this one, so the stats of the previous frame go with it.
                samples.Add((dt * 1000.0, (int)draws, (int)tris));
            }

            if (i >= warmup)
            {
                // Read after EndFrame and kept in draws and tris until the next pass pairs them
                // with this frame's time.
                var s = window.Stats;
                draws = s.DrawCalls;
                tris = s.Triangles;
                culled += s.Culled;
                stepSum += Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
                drawSum += Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
                endSum += Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
            }
        }

        var endLook = host.World.FindFirst<Camera>()?.Transform.Forward ?? Vector3.Zero;
        // Drops the height of both looks and takes the angle between them. The clamp keeps a
        // rounded dot product such as 1.0000001 from turning Acos into NaN. The result lies
        // between 0 and 180, so a turn of 270 degrees reads as 90.
        var turned = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(new Vector3(startLook.X, 0, startLook.Z)), Vector3.Normalize(new Vector3(endLook.X, 0, endLook.Z))), -1f, 1f)) * 180f / MathF.PI;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"camera: looked from {startLook:F2} to {endLook:F2} ({turned:F0} degrees apart)"));
        var n = samples.Count;
        BenchStats.ReportFrames(samples.Select(s => s.Ms), warmup);
        // The step, draw, end and culled sums start at frame warmup, so a full run adds up this
        // many frames, one more than the sample list holds.
        var measured = frames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"per frame: game step {stepSum / measured:F2} ms, scene draw calls issued {drawSum / measured:F2} ms, end of frame (GPU and swap) {endSum / measured:F2} ms"));
        // Summing as long avoids the overflow error an int Sum would throw on large triangle
        // totals. The divisions are whole-number ones and drop the fraction.
        Console.WriteLine($"per frame: {samples.Sum(s => (long)s.Draws) / n} draw calls, {samples.Sum(s => (long)s.Tris) / n} triangles, {culled / measured} culled renderers");
        return 0;
    }

    /// <summary>
    /// Times each cast on its own in microseconds and returns the hit count of this pass. It needs
    /// a samples array no shorter than the rays.
    /// </summary>
    private static int TimeRays(PhysicsWorld physics, (Vector3 Origin, Vector3 Dir)[] rays, double[] samples)
    {
        var hits = 0;
        var toMicro = 1e6 / Stopwatch.Frequency;
        for (var i = 0; i < rays.Length; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            var hit = physics.Raycast(rays[i].Origin, rays[i].Dir, 200f, ~0, out _);
            var t1 = Stopwatch.GetTimestamp();
            samples[i] = (t1 - t0) * toMicro;
            hits += hit ? 1 : 0;
        }

        return hits;
    }



    /// <summary>
    /// Maps a draw from 0 to 1 onto the range: 0.5 between -1 and 1 gives 0.
    /// </summary>
    private static float Next(Random rng, float lo, float hi) => lo + ((float)rng.NextDouble() * (hi - lo));

    /// <summary>
    /// Draws points in a cube and keeps those inside the unit ball, so directions towards the
    /// cube's corners are not favoured. (0.9, 0.9, 0.9) has squared length 2.43 and is drawn again;
    /// (0.6, 0, 0.6) has 0.72 and becomes about (0.71, 0, 0.71). The lower bound keeps near-zero
    /// vectors away from Normalize. About half the draws pass, so the loop ends quickly.
    /// </summary>
    private static Vector3 RandomDirection(Random rng)
    {
        while (true)
        {
            var v = new Vector3(Next(rng, -1, 1), Next(rng, -1, 1), Next(rng, -1, 1));
            if (v.LengthSquared() is > 0.01f and <= 1f)
            {
                return Vector3.Normalize(v);
            }
        }
    }
}
