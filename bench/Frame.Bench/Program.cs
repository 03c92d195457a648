/*
 * Times frames drawn in a real window, in one of two scenes. By default Main builds a firing
 * range, hangs a weapon on the camera and spawns tracers, bursts and marks by simulated time; with
 * --battlefield it passes control to Battlefield, which runs a fight set up by BattlefieldFight
 * and also splits each frame into passes. Both loops step the world by 1/120 s, draw it, and after
 * a warm-up record the wall-clock gap between one turn and the next. The range is built from
 * random generators with fixed seeds, so the order of the draws is part of the scene.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ironvale.Bench;
using Ironvale.Engine.Backend;
using Ironvale.Engine.Core;
using Ironvale.Engine.Hosts;
using Ironvale.Engine.Rendering;
using Ironvale.Game.Content;
using static Ironvale.Bench.BenchArgs;

namespace Ironvale.Frame.Bench;

/// <summary>
/// Times whole frames of a firing-range scene in a real window: about 300 static level pieces, a
/// first-person weapon, tracers, bursts and marks, with the camera turning slowly.
/// Options: --frames N, --warmup N, --no-batch, --shot FILE, --closeup (a still view of the effects on the far wall).
/// With --battlefield ENV (0 to 4) it times instead the busiest campaign level of that battlefield (a free visit to 3 and 4) through the
/// player's eyes, HUD included, the player bot fighting at least --soldiers soldiers (12 unless given); --mortal lets both sides die.
/// --size WxH draws into another window size (to tell fill costs from the rest); --no-ui leaves the HUD out.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Decided before a window or world exists, since Battlefield creates its own and has
        // longer defaults (1800 frames after 240 of warm-up).
        if (StringArg(args, "--battlefield") is { } which)
            return Battlefield(args, int.Parse(which, CultureInfo.InvariantCulture));
        var frames = IntArg(args, "--frames", 900);
        var warmup = IntArg(args, "--warmup", 120);
        var batch = !args.Contains("--no-batch");
        var shot = StringArg(args, "--shot");
        var closeup = args.Contains("--closeup");

        using var window = new RaylibWindow("Frame bench", 1280, 720, uncapped: true);
        using var host = new HeadlessHost(seed: 7) { DrawUi = false };
        host.World.DrawsFrames = true;
        var world = host.World;
        var pieces = BuildRange(world);
        // Comes after BuildRange and before BuildCamera, so the moving weapon parts are not in the
        // world yet. Null under --no-batch, which the scene line below tests.
        var batched = batch ? StaticBatcher.Batch(world) : null;
        var camera = BuildCamera(world);
        // Moves the eye to 3.8 m from the far wall's face at z = -59.8 and leaves its rotation
        // alone, so it looks straight down the range; the loop then skips Turn.
        if (closeup)
            camera.PlaceNear(new Vector3(0f, 1.6f, -56f));
        Console.WriteLine($"scene: {pieces} static pieces, {camera.Weapon} weapon parts; "
                          + (batched is null ? "not batched" : $"batched into {batched.ChunkCount} chunks"));

        // Separate from the generator in BuildRange, so a change to the level leaves the effects'
        // random sequence as it was.
        var rng = new Random(3);
        var samples = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        // Both timers start at zero, so the first frame already has a shot and a burst.
        var nextTracer = 0.0;
        var nextBurst = 0.0;
        long drawSum = 0, triSum = 0, culledSum = 0;
        for (var i = 0; i < warmup + frames && !window.CloseRequested; i++)
        {
            var now = clock.Elapsed.TotalSeconds;
            var dt = (float)(now - last);
            last = now;

            // Game time runs at a fixed 1/120 s a frame so every run sees the same effects.
            var t = i / 120.0;
            // The angle is worked out from t and not added up, so a frame number has one fixed
            // view. A default run of 8.5 s turns the camera through 212.5 degrees.
            if (!closeup)
                camera.Turn((float)t);
            if (t >= nextTracer)
            {
                // Shots fall on whole frames: 0.12 s is 14.4 frames, so the next one comes 15
                // frames later, eight a second. Bursts at 0.5 s come every 60 frames.
                nextTracer = t + 0.12;
                // The narrow spread keeps the marks in front of the close view; the wide one uses
                // nearly the whole 60 m wall.
                Shoot(world, rng, camera, closeup ? 2.5f : 28f);
            }
            if (t >= nextBurst)
            {
                nextBurst = t + 0.5;
                var look = Particles.All[rng.Next(Particles.All.Count)];
                look.Spawn(world, closeup ? new Vector3(0f, 0.1f, -58f) : RandomPoint(rng), Vector3.UnitY);
            }
            // Has to match the 120 that t is divided by above, or the spawn timers and the world's
            // clock would drift apart.
            host.FrameStep = 1f / 120f;
            host.Step();

            window.BeginFrame(new Color32(12, 14, 18));
            window.DrawWorld(world);
            // Frame 570 by default, once the world is drawn and while the frame is still open.
            if (shot is not null && i == warmup + (frames / 2))
                Console.WriteLine(window.SaveScreenshot(Path.GetFullPath(shot)) ? $"screenshot: {shot}" : "screenshot failed");
            window.EndFrame();

            if (i >= warmup)
            {
                // dt measures the previous turn, while the counters below are those of the frame
                // just ended.
                samples.Add(dt * 1000.0);
                drawSum += window.Stats.DrawCalls;
                triSum += window.Stats.Triangles;
                culledSum += window.Stats.Culled;
            }
        }

        // A frame's time is only known when the next one starts; the first measured one still holds warm-up.
        if (samples.Count > 1)
            samples.RemoveAt(0);
        var n = samples.Count;
        var (median, _) = BenchStats.ReportFrames(samples, warmup);
        // The two rates part when a few frames are long: nine frames of 4 ms and one of 14 ms give
        // 250 at the median but 200 on average.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"fps: {1000.0 / median:F0} at the median, {1000.0 / samples.Average():F0} on average"));
        // The marks are counted once, after the loop, so this is what remains at the end and not a
        // mean per frame.
        Console.WriteLine($"per frame: {drawSum / n} draw calls, {triSum / n} triangles, {culledSum / n} culled renderers, {ImpactMark.CountIn(world)} marks");
        return 0;
    }

    /// <summary>
    /// Each turn is cut by the timestamps t0 to t5: the step lies between t0 and t1, and the four
    /// passes follow without gaps up to t5.
    /// </summary>
    private static int Battlefield(string[] args, int env)
    {
        var frames = IntArg(args, "--frames", 1800);
        var warmup = IntArg(args, "--warmup", 240);
        var shot = StringArg(args, "--shot");
        // Runs before the window opens and the clock starts, so its cost enters no sample; --cold
        // leaves it out.
        if (!args.Contains("--cold"))
            BattlefieldFight.WarmUp(env, IntArg(args, "--soldiers", 12));
        var (width, height) = Size(args);
        using var window = new RaylibWindow("Frame bench", width, height, uncapped: true);
        // The host's own UI drawing is off; the loop calls PrepareUi and DrawUi itself, which lets
        // the two be timed apart.
        using var host = new HeadlessHost(seed: 7) { DrawUi = false };
        host.World.DrawsFrames = true;
        var world = host.World;
        var noUi = args.Contains("--no-ui");
        var fight = BattlefieldFight.Start(host, env, IntArg(args, "--soldiers", 12), args.Contains("--mortal"));
        Console.WriteLine(fight.Describe());

        var samples = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        long drawSum = 0, triSum = 0;
        double stepSum = 0;
        // The UI laid out, the world handed to the driver, the UI drawn, and the swap (where the software
        // rasteriser's threads are waited for): the cost a frame spends in each, on the calling thread.
        var passes = new double[4];
        // Process keeps its figures until Refresh is called, so each reading of the processor time
        // below needs a Refresh first.
        var process = Process.GetCurrentProcess();
        var cpuStart = TimeSpan.Zero;
        // Starts at the largest value so that the first reading of Alive replaces it.
        var fewest = int.MaxValue;
        for (var i = 0; i < warmup + frames && !window.CloseRequested; i++)
        {
            var now = clock.Elapsed.TotalSeconds;
            var dt = now - last;
            last = now;
            host.FrameStep = 1f / 120f;
            var t0 = Stopwatch.GetTimestamp();
            host.Step();
            var stepMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // Read after the step, so the first pass holds PrepareUi and BeginFrame; with --no-ui
            // only BeginFrame is left in it.
            var t1 = Stopwatch.GetTimestamp();
            if (!noUi)
                window.PrepareUi(world.Ui);
            window.BeginFrame(new Color32(12, 14, 18));
            var t2 = Stopwatch.GetTimestamp();
            window.DrawWorld(world);
            var t3 = Stopwatch.GetTimestamp();
            if (!noUi)
                window.DrawUi();
            if (shot is not null && i == warmup + (frames / 2))
                Console.WriteLine(window.SaveScreenshot(Path.GetFullPath(shot)) ? $"screenshot: {shot}" : "screenshot failed");
            // The third pass ends here, so in the one frame that saves a picture it includes the
            // saving.
            var t4 = Stopwatch.GetTimestamp();
            window.EndFrame();
            var t5 = Stopwatch.GetTimestamp();
            // The baseline is read at the end of the first measured turn. With 1800 frames that
            // leaves 1799 turns to account for, the same as n once the first sample is dropped
            // below.
            if (i == warmup)
            {
                process.Refresh();
                cpuStart = process.TotalProcessorTime;
            }
            if (i >= warmup)
            {
                samples.Add(dt * 1000.0);
                stepSum += stepMs;
                // Passes and step are those of the current turn, though the dt stored beside them
                // belongs to the turn before.
                passes[0] += Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
                passes[1] += Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
                passes[2] += Stopwatch.GetElapsedTime(t3, t4).TotalMilliseconds;
                passes[3] += Stopwatch.GetElapsedTime(t4, t5).TotalMilliseconds;
                drawSum += window.Stats.DrawCalls;
                triSum += window.Stats.Triangles;
                // Looks at the fight once per simulated second, so the reported minimum is the
                // lowest of these readings and a dip between two of them goes unseen.
                if (i % 120 == 0)
                    fewest = Math.Min(fewest, fight.Alive);
            }
        }
        // The first sample spans the last warm-up turn, so it is dropped, unless it is the only
        // one.
        if (samples.Count > 1)
            samples.RemoveAt(0);
        // The floor of 1 avoids a division by zero when the window closes before a frame is
        // measured.
        var n = Math.Max(1, samples.Count);
        BenchStats.ReportFrames(samples, warmup);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"per frame: {drawSum / n} draw calls, {triSum / n} triangles, world step {stepSum / n:F2} ms; at least {fewest} soldiers alive; the bot fired {fight.Bot.Shots} bursts"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"passes: UI layout {passes[0] / n:F2} ms, world {passes[1] / n:F2} ms, UI {passes[2] / n:F2} ms, swap {passes[3] / n:F2} ms"));
        // All threads' processor time (the rasteriser's included): the work a frame takes, whatever else shares the machine.
        process.Refresh();
        // May exceed the frame time, since threads add up: four threads busy for 5 ms each make 20
        // ms.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"processor time: {(process.TotalProcessorTime - cpuStart).TotalMilliseconds / n:F2} ms a frame over all threads"));
        return 0;
    }

    // "--size 640x360" draws into a window of another size, to tell fill costs from the rest.
    private static (int Width, int Height) Size(string[] args)
    {
        // "640x360" splits into two pieces and gives (640, 360). A missing option is null and
        // fails the pattern, as does any count of pieces other than two, and both give 1280 x 720.
        // Two pieces that are not whole numbers make int.Parse throw.
        var size = StringArg(args, "--size")?.Split('x');
        return size is [var w, var h] ? (int.Parse(w, CultureInfo.InvariantCulture), int.Parse(h, CultureInfo.InvariantCulture)) : (1280, 720);
    }

    /// <summary>
    /// Within 20 m of the middle, 5 to 45 m down the range, and 0.1 m above the floor's top at y =
    /// 0.
    /// </summary>
    private static Vector3 RandomPoint(Random rng) =>
        new((float)((rng.NextDouble() * 40) - 20), 0.1f, (float)(-5 - (rng.NextDouble() * 40)));

    /// <summary>
    /// One shot costs a tracer, a puff of smoke, a mark and sparks. The tracer follows the camera,
    /// but the mark and sparks go to a random place on the far wall whichever way the camera looks,
    /// so no ray has to be cast.
    /// </summary>
    private static void Shoot(World world, Random rng, BenchCamera camera, float spread)
    {
        var from = camera.Muzzle;
        // Ends 30 m ahead, off by up to 0.5 m sideways and 0.25 m in height.
        var to = from + (camera.Forward * 30f) + new Vector3((float)(rng.NextDouble() - 0.5), (float)(rng.NextDouble() - 0.5) * 0.5f, 0f);
        TracerLine.Spawn(world, from, to, new Color32(255, 220, 160), 0.025f, 0.08f);
        Particles.MuzzleSmoke.Spawn(world, from, camera.Forward);
        // The wall is 0.4 m thick round z = -60, so -59.8 is its inner face; heights run from 0.5
        // to 3 m on a wall of 4 m.
        var wallPoint = new Vector3((float)((rng.NextDouble() * 2 * spread) - spread), 0.5f + (float)(rng.NextDouble() * 2.5), -59.8f);
        ImpactMark.Spawn(world, wallPoint, Vector3.UnitZ, 0.09f);
        Particles.Sparks.Spawn(world, wallPoint, Vector3.UnitZ);
    }

    /// <summary>
    /// Returns the number of pieces placed: 322 fixed ones plus a second crate on about four in ten
    /// of the 70 crates.
    /// </summary>
    private static int BuildRange(World world)
    {
        var count = 0;
        var concrete = TextureData.Of(ProceduralSurface.Concrete);
        var metal = TextureData.Of(ProceduralSurface.MetalPlates);
        var wood = TextureData.Of(ProceduralSurface.WoodPlanks);
        var brick = TextureData.Of(ProceduralSurface.Brick);
        var sand = TextureData.Of(ProceduralSurface.Sand);
        // One generator serves the whole level, tints included. A piece added or moved in the
        // order below shifts the draws after it, and with them the crates and barrels, which makes
        // timings hard to compare with earlier runs.
        var rng = new Random(11);

        // Gives a piece a renderer but no collider, as Shoot works from fixed coordinates.
        // IsStatic marks it for StaticBatcher.
        void Piece(string name, MeshData mesh, Vector3 at, TextureData tex, Color32 tint, float yaw = 0f)
        {
            var obj = world.CreateObject(name);
            obj.Transform.Position = at;
            obj.Transform.Rotation = Transform.FromYawPitch(yaw, 0f);
            obj.Add<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.Texture = tex;
                r.Tint = tint;
                r.IsStatic = true;
            });
            count++;
        }

        world.CreateObject("Light").Add<SceneLighting>();

        // Floor: 10 x 10 slabs of 6 m, two surfaces in a checker.
        var slab = MeshBuilder.Box(new Vector3(6f, 0.2f, 6f));
        // Centres from -27 to 27 and from -57 to -3 make a floor over x -30 to 30 and z -60 to 0.
        for (var x = 0; x < 10; x++)
        {
            for (var z = 0; z < 10; z++)
            {
                var tex = ((x + z) & 1) == 0 ? concrete : sand;
                Piece("Floor", slab, new Vector3((x * 6f) - 27f, -0.1f, (z * 6f) - 57f), tex, Tint(rng, 235));
            }
        }
        // Outer walls and lane dividers.
        var wallLong = MeshBuilder.Box(new Vector3(6f, 4f, 0.4f));
        // Each turn adds one piece to all four sides; the side walls use the same mesh turned by
        // 90 degrees. The near wall sits at z = 0.2 so that its inner face meets the floor's edge
        // at 0.
        for (var i = 0; i < 10; i++)
        {
            Piece("Wall", wallLong, new Vector3((i * 6f) - 27f, 2f, -60f), brick, Tint(rng, 230));
            Piece("Wall", wallLong, new Vector3((i * 6f) - 27f, 2f, 0.2f), brick, Tint(rng, 230));
            Piece("Wall", wallLong, new Vector3(-30f, 2f, (i * 6f) - 57f), brick, Tint(rng, 230), 90f);
            Piece("Wall", wallLong, new Vector3(30f, 2f, (i * 6f) - 57f), brick, Tint(rng, 230), 90f);
        }
        var divider = MeshBuilder.Box(new Vector3(0.3f, 1.2f, 5f));
        // Seven lines of four dividers, each 5 m long and starting 9 m after the last, which
        // leaves gaps of 4 m.
        for (var lane = -3; lane <= 3; lane++)
        {
            for (var k = 0; k < 4; k++)
                Piece("Divider", divider, new Vector3(lane * 7f, 0.6f, -8f - (k * 9f)), metal, Tint(rng, 220));
        }
        // Crates, some stacked.
        var crate = MeshBuilder.Box(new Vector3(1f, 1f, 1f));
        var bigCrate = MeshBuilder.Box(new Vector3(1.5f, 1.5f, 1.5f));
        for (var i = 0; i < 70; i++)
        {
            // A point on the floor; the crate's height is added later. Crates may overlap one
            // another.
            var p = new Vector3((float)((rng.NextDouble() * 54) - 27), 0f, (float)(-4 - (rng.NextDouble() * 52)));
            var big = rng.NextDouble() < 0.3;
            // Half the crate's height, which rests it on the floor. A small crate on top has its
            // centre at 2h + 0.5: 2.0 m above a big one, 1.5 m above a small one.
            var h = big ? 0.75f : 0.5f;
            Piece("Crate", big ? bigCrate : crate, p + new Vector3(0, h, 0), wood, Tint(rng, 210), (float)(rng.NextDouble() * 90));
            if (rng.NextDouble() < 0.4)
                Piece("Crate", crate, p + new Vector3(0, (2 * h) + 0.5f, 0), wood, Tint(rng, 210), (float)(rng.NextDouble() * 90));
        }
        // Ramps and stairs up to platforms.
        var ramp = MeshBuilder.Wedge(new Vector3(3f, 1.5f, 4f));
        var stairs = MeshBuilder.Stairs(2f, 1.5f, 3f, 6);
        var platform = MeshBuilder.Box(new Vector3(4f, 0.3f, 4f));
        for (var i = 0; i < 12; i++)
        {
            // Two rows of six: i % 6 picks the column, from x = -22 to 23, and i < 6 the row.
            var x = (i % 6 * 9f) - 22f;
            var z = i < 6 ? -50f : -28f;
            Piece("Ramp", ramp, new Vector3(x, 0.75f, z + 4f), concrete, Tint(rng, 225), 180f);
            Piece("Stairs", stairs, new Vector3(x + 3.5f, 0.75f, z + 3.5f), metal, Tint(rng, 225), 180f);
            // The platform's top is at 1.35 + 0.15 = 1.5 m, level with the top of the ramp and
            // stairs, which are 1.5 m high and centred at 0.75.
            Piece("Platform", platform, new Vector3(x, 1.35f, z), metal, Tint(rng, 225));
        }
        // Pillars and barrels.
        var pillar = MeshBuilder.Cylinder(0.4f, 4f, 20);
        var barrel = MeshBuilder.Cylinder(0.35f, 1f, 16);
        for (var i = 0; i < 8; i++)
            Piece("Pillar", pillar, new Vector3((i * 7.5f) - 26f, 2f, -30f), concrete, Tint(rng, 230));
        // The fixed colour takes no draw from rng, so a barrel uses exactly two, for x and z.
        for (var i = 0; i < 12; i++)
            Piece("Barrel", barrel, new Vector3((float)((rng.NextDouble() * 50) - 25), 0.5f, (float)(-6 - (rng.NextDouble() * 48))), metal, new Color32(170, 60, 40));
        // Target stands down range.
        var post = MeshBuilder.Box(new Vector3(0.1f, 1.2f, 0.1f));
        var board = MeshBuilder.Box(new Vector3(0.8f, 1f, 0.05f));
        for (var i = 0; i < 14; i++)
        {
            // Fourteen stands from x = -26 to 26. The post ends at 1.2 m and the board starts at
            // 1.1 m, so the two overlap by 0.1 m.
            var x = (i * 4f) - 26f;
            Piece("Post", post, new Vector3(x, 0.6f, -54f), wood, Tint(rng, 200));
            Piece("Target", board, new Vector3(x, 1.6f, -54f), wood, new Color32(235, 225, 200));
        }
        return count;
    }

    private static Color32 Tint(Random rng, int baseLevel)
    {
        // The upper bound of Next is exclusive, so the shift runs from -20 to 20: a base of 235
        // gives 215 to 255. Clamping before the cast keeps a larger value from wrapping round to a
        // dark one.
        var v = (byte)Math.Clamp(baseLevel + rng.Next(-20, 21), 0, 255);
        // Blue is 8 lower than the others, which gives the grey a warm cast: 200 becomes (200,
        // 200, 192).
        return new Color32(v, v, (byte)Math.Clamp(v - 8, 0, 255));
    }

    /// <summary>
    /// The weapon hangs on the eye and its parts hang on the weapon, so turning the eye carries all
    /// 31 parts along.
    /// </summary>
    private static BenchCamera BuildCamera(World world)
    {
        var eye = world.CreateObject("Eye");
        eye.Transform.Position = new Vector3(0f, 1.7f, -3f);
        eye.Add<Camera>();
        var weapon = world.CreateObject("Weapon", eye);
        weapon.Transform.LocalPosition = new Vector3(0.22f, -0.2f, -0.45f);
        var steel = new Color32(70, 72, 78);
        var dark = new Color32(35, 36, 40);
        var wood = new Color32(120, 80, 45);
        var parts = 0;

        // The rotation is nullable because Quaternion.Identity is not a constant and cannot be a
        // default value; null stands for no rotation.
        void Part(MeshData mesh, Vector3 at, Color32 tint, Quaternion? rotation = null)
        {
            var p = world.CreateObject("Part", weapon);
            p.Transform.LocalPosition = at;
            p.Transform.LocalRotation = rotation ?? Quaternion.Identity;
            p.Add<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.Tint = tint;
                r.FirstPerson = true;
            });
            parts++;
        }

        // A cylinder stands along Y, and a quarter turn about X lays it along Z, the way the
        // weapon points.
        var along = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        Part(MeshBuilder.Box(new Vector3(0.06f, 0.08f, 0.35f)), Vector3.Zero, steel);
        Part(MeshBuilder.Cylinder(0.012f, 0.4f, 12), new Vector3(0f, 0.02f, -0.35f), dark, along);
        // Reaches from -0.52 to -0.60 along Z; its front end is the point that Muzzle uses.
        Part(MeshBuilder.Cylinder(0.02f, 0.08f, 12), new Vector3(0f, 0.02f, -0.56f), dark, along);
        Part(MeshBuilder.Box(new Vector3(0.05f, 0.16f, 0.06f)), new Vector3(0f, -0.1f, 0.05f), dark, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f));
        Part(MeshBuilder.Box(new Vector3(0.045f, 0.14f, 0.05f)), new Vector3(0f, -0.1f, -0.1f), steel, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f));
        Part(MeshBuilder.Box(new Vector3(0.055f, 0.09f, 0.25f)), new Vector3(0f, -0.02f, 0.28f), wood);
        Part(MeshBuilder.Box(new Vector3(0.06f, 0.05f, 0.2f)), new Vector3(0f, 0f, -0.22f), wood);
        Part(MeshBuilder.Box(new Vector3(0.02f, 0.03f, 0.03f)), new Vector3(0f, 0.06f, -0.15f), dark);
        Part(MeshBuilder.Box(new Vector3(0.02f, 0.03f, 0.02f)), new Vector3(0f, 0.06f, 0.12f), dark);
        // Small ridges 0.03 m apart along the top of the body, from z = -0.12 to 0.09. Each call
        // builds its own mesh, so none is shared between parts.
        for (var i = 0; i < 8; i++)
            Part(MeshBuilder.Box(new Vector3(0.065f, 0.01f, 0.012f)), new Vector3(0f, 0.045f, -0.12f + (i * 0.03f)), dark);
        for (var i = 0; i < 6; i++)
            Part(MeshBuilder.Cylinder(0.004f, 0.07f, 8), new Vector3(0.032f, -0.01f + (i * 0.01f), 0f), steel);
        // Hands: palm, fingers and sleeve.
        var skin = new Color32(200, 160, 130);
        Part(MeshBuilder.Box(new Vector3(0.07f, 0.05f, 0.09f)), new Vector3(0f, -0.07f, 0.06f), skin);
        // The step of 0.018 is twice the finger's radius, so the four fingers touch without
        // overlapping.
        for (var i = 0; i < 4; i++)
            Part(MeshBuilder.Capsule(0.009f, 0.06f, 8), new Vector3(-0.03f, -0.07f, 0.03f + (i * 0.018f)), skin, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.2f));
        Part(MeshBuilder.Box(new Vector3(0.07f, 0.05f, 0.09f)), new Vector3(0f, -0.03f, -0.22f), skin);
        Part(MeshBuilder.Cylinder(0.045f, 0.3f, 12), new Vector3(0.02f, -0.12f, 0.3f), new Color32(60, 70, 50), along);
        Part(MeshBuilder.Cylinder(0.045f, 0.3f, 12), new Vector3(-0.06f, -0.1f, -0.3f), new Color32(60, 70, 50), along);
        return new BenchCamera(eye, weapon, parts);
    }

    /// <summary>
    /// Keeps the scene objects themselves, so Forward and Muzzle follow the eye's present pose. The
    /// loop calls Turn before Shoot for that reason: otherwise a shot would leave from the previous
    /// frame's view.
    /// </summary>
    private sealed class BenchCamera(SceneObject eye, SceneObject weapon, int parts)
    {
        /// <summary>
        /// The number of weapon parts, for the scene line, not the weapon itself.
        /// </summary>
        public int Weapon => parts;

        public Vector3 Forward => eye.Transform.Forward;

        /// <summary>
        /// Tied to the barrel built in BuildCamera: if the front piece there is moved, this point
        /// has to move with it, or tracers and smoke will start off the muzzle.
        /// </summary>
        public Vector3 Muzzle => weapon.Transform.TransformPoint(new Vector3(0f, 0.02f, -0.6f));

        public void PlaceNear(Vector3 position) => eye.Transform.Position = position;

        /// <summary>Turns round at 25 degrees a second, nodding a little.</summary>
        public void Turn(float seconds) =>
            eye.Transform.Rotation = Transform.FromYawPitch(-60f + (25f * seconds), -4f + (3f * MathF.Sin(seconds * 0.7f)));
    }
}
