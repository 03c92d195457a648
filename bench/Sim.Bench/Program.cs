/*
 * Drives a headless host frame by frame and times its steps with Stopwatch, in one of three runs
 * that Main picks from the options. The default run fills a yard with Walkers and one Volley that
 * shares their list and reads their eyes and chests, so its ray casts fall inside the timed step.
 * Battlefields takes its scene from BattlefieldFight, while Matches hands the frame loop to
 * MatchSimulation and reads back the timings it gathered. In the first two, set-up and warm-up
 * must precede the timed loop, and samples are sorted before BenchStats.At picks quantiles from
 * them. Goals are printed and do not change the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ironvale.Bench;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Hosts;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Game.Combat;
using Ironvale.Game.Kits.Soldiers;
using Ironvale.Game.Missions;
using Ironvale.Game.Scenes;
using static Ironvale.Bench.BenchArgs;

namespace Ironvale.Sim.Bench;

/// <summary>
/// Times the headless world step of sixteen soldiers of the soldier kit walking and running in a small lit
/// yard, aiming at random, while 64 rays a frame are cast among them (shots and sight lines).
/// Prints the median and 95th percentile of the whole step and the bytes allocated per frame.
/// Options: --frames N, --warmup N, --soldiers N, --rays N.
/// With --battlefield ENV (0, 1, 2 or all) it times instead the busiest campaign level of that battlefield,
/// the player bot fighting at least --soldiers soldiers (12 unless given); --mortal lets both sides die;
/// --cold times the first load of the run, before anything of it is compiled.
/// With --match N it plays N whole team matches (from battlefield --env E, 0 unless given) with the bot in the player's seat, as the game's
/// --simulate-match does, and prints each match's frame cost and where the time of a frame goes.
/// </summary>
public static class Program
{
    /// <summary>
    /// Limits for the yard run: median step in microseconds, and bytes allocated a frame. The goal
    /// lines printed by Main spell these limits out as text, so change both together.
    /// </summary>
    private const double GoalMicros = 250.0;
    private const double GoalBytes = 1024.0;

    public static int Main(string[] args)
    {
        // StringArg gives null when the option is the last word, so a bare "--battlefield" falls
        // through to the checks below. With both options given, the battlefield wins over the
        // match.
        if (StringArg(args, "--battlefield") is { } which)
            return Battlefields(args, which);
        if (StringArg(args, "--match") is not null)
            return Matches(args);
        var frames = IntArg(args, "--frames", 3000);
        var warmup = IntArg(args, "--warmup", 3000);
        var soldiers = IntArg(args, "--soldiers", 16);
        var rays = IntArg(args, "--rays", 64);

        using var host = new HeadlessHost(seed: 7, frameStep: 1f / 60f) { DrawUi = false };
        var world = host.World;
        world.ThrowOnBehaviourError = false;
        BuildYard(world);
        var walkers = new List<Walker>();
        for (var i = 0; i < soldiers; i++)
            walkers.Add(BuildSoldier(world, i));
        var volley = world.CreateObject("Volley").Add<Volley>(v =>
        {
            v.walkers = walkers;
            v.perFrame = rays;
        });

        // Runs untimed so that first compilation and one-time allocations, such as Volley's ray
        // buffers, stay out of the figures. At 60 steps a simulated second, the default 3000
        // frames are 50 s of walking.
        host.Step(warmup);
        var behaviours = world.FindAll<Behaviour>().Count;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"scene: {soldiers} soldiers, {behaviours} live behaviours, {world.Physics.DynamicCount} moving colliders, {world.Physics.StaticCount} static; {rays} rays a frame"));

        var overhead = BenchStats.TimerOverhead();
        var steps = new double[frames];
        long allocated = 0;
        // Drops the rays cast during warm-up; RayMicros is divided by the timed frames alone
        // further down.
        volley.ResetCounts();
        for (var i = 0; i < frames; i++)
        {
            // The allocation counter is read outside the two timer readings, so its own cost is
            // not part of the step. It counts this thread's allocations and no other's.
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            host.Step();
            var t1 = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            steps[i] = (t1 - t0) * 1e6 / Stopwatch.Frequency;
        }

        // BenchStats.At indexes into ascending samples, and steps[^1] is the maximum only after
        // this sort. For 3000 frames the median is element 1499 and p95 element 2849.
        Array.Sort(steps);
        // Both values are in microseconds. The clamp keeps a step cheaper than the timer reading
        // from showing as negative.
        var median = Math.Max(0, BenchStats.At(steps, 0.5) - overhead);
        var p95 = Math.Max(0, BenchStats.At(steps, 0.95) - overhead);
        var perFrame = (double)allocated / frames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"world step: median {median:F1} µs, p95 {p95:F1} µs, p99 {Math.Max(0, BenchStats.At(steps, 0.99) - overhead):F1} µs over {frames} frames (after {warmup} warm-up)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"spread: p10 {BenchStats.At(steps, 0.1):F1}, p25 {BenchStats.At(steps, 0.25):F1}, p75 {BenchStats.At(steps, 0.75):F1}, p90 {BenchStats.At(steps, 0.9):F1} µs; max {steps[^1]:F1} µs"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"rays: {volley.RayMicros / frames:F1} µs a frame for {rays}; {volley.SoldierHits} hit a soldier, {volley.WallHits} hit the yard, {volley.Misses} missed"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocated: {perFrame:F0} bytes a frame"));
        Console.WriteLine($"goal {(median < GoalMicros ? "met" : "missed")}: median step under 250 µs");
        Console.WriteLine($"goal {(perFrame < GoalBytes ? "met" : "missed")}: under 1 KB allocated a frame");
        return 0;
    }

    /// <summary>
    /// Limits in milliseconds for the median headless frame and the scene load, repeated as words
    /// in the goal line below.
    /// </summary>
    private const double GoalBattlefieldMs = 0.5;
    private const double GoalLoadMs = 1000.0;

    /// <summary>
    /// Measures each chosen battlefield in a host of its own and returns 0 whether or not the goals
    /// are met.
    /// </summary>
    private static int Battlefields(string[] args, string which)
    {
        var frames = IntArg(args, "--frames", 3600);
        var warmup = IntArg(args, "--warmup", 600);
        var atLeast = IntArg(args, "--soldiers", 12);
        var mortal = args.Contains("--mortal");
        // Any word but "all" must parse as a whole number, otherwise int.Parse throws and the run
        // ends.
        int[] envs = which == "all" ? [0, 1, 2] : [int.Parse(which, CultureInfo.InvariantCulture)];
        foreach (var env in envs)
        {
            // The warm-up plays in a separate host that is thrown away, but the code it compiled
            // stays in the process. For the same reason, "all" with --cold gives later
            // battlefields the benefit of what the first one compiled.
            if (!args.Contains("--cold"))
                BattlefieldFight.WarmUp(env, atLeast);
            using var host = new HeadlessHost(seed: 7, frameStep: 1f / 60f) { DrawUi = false };
            var fight = BattlefieldFight.Start(host, env, atLeast, mortal);
            Console.WriteLine(fight.Describe());
            host.Step(warmup);
            // TimerOverhead answers in microseconds, while this loop keeps milliseconds: 0.05 µs
            // becomes 0.00005 ms.
            var overhead = BenchStats.TimerOverhead() / 1000.0;
            var steps = new double[frames];
            long allocated = 0;
            var fewest = int.MaxValue;
            // Baseline for the bursts fired while the fight was set up and warmed up, subtracted
            // when the result is printed.
            var shots = fight.Bot.Shots;
            for (var i = 0; i < frames; i++)
            {
                var a0 = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                host.Step();
                steps[i] = ((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency) - overhead;
                allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
                // Alive walks the whole list of brains, so it is sampled once in 60 frames, after
                // both measurements are closed. The default 3600 frames give 60 samples, and a dip
                // between two samples goes unseen.
                if (i % 60 == 0)
                    fewest = Math.Min(fewest, fight.Alive);
            }
            Array.Sort(steps);
            var median = BenchStats.At(steps, 0.5);
            var p95 = BenchStats.At(steps, 0.95);
            var brains = SoldierSenses.Of(host.World).Brains;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"headless frame: median {median:F3} ms, p95 {p95:F3} ms, p99 {BenchStats.At(steps, 0.99):F3} ms, max {steps[^1]:F2} ms over {frames} frames of 16.7 ms; {allocated / (double)frames:F0} bytes a frame"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"fight: at least {fewest} soldiers alive throughout; the bot fired {fight.Bot.Shots - shots} bursts, stepped round {fight.Bot.Unsticks} times; soldiers fired {brains.Sum(b => b.ShotsFired)} shots, {GameManagerScript.Instance?.totalKilledEnemies ?? 0} fell"));
            Console.WriteLine($"goal {(median < GoalBattlefieldMs ? "met" : "missed")}: headless frame under 0.5 ms; goal {(fight.LoadMs < GoalLoadMs ? "met" : "missed")}: scene load under 1 s");
        }
        return 0;
    }

    /// <summary>
    /// Milliseconds a frame over all matches, and seconds of wall time for the slowest full-length
    /// match.
    /// </summary>
    private const double GoalMatchMs = 0.5;
    private const double GoalMatchWall = 10.0;

    /// <summary>
    /// Plays the matches through one MatchSimulation and returns 1 if any of them is not Clean, so
    /// the exit code can be checked by a script.
    /// </summary>
    private static int Matches(string[] args)
    {
        // A word that is no number counts as one match: "--match --seed 5" plays a single match
        // with seed 5.
        var count = IntArg(args, "--match", 1);
        using var sim = new MatchSimulation(IntArg(args, "--seed", 1));
        var timings = new Dictionary<string, long>();
        // Handed over before Run so the simulation can fill it while playing; it is read once all
        // matches are done.
        sim.Timings = timings;
        var played = sim.Run(count, m =>
        {
            foreach (var line in MatchSimulation.Describe(m))
                Console.WriteLine(line);
            var brains = SoldierSenses.Of(sim.World).Brains;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {brains.Count} soldiers listed, {brains.Count(b => !b.IsDead && b.IsActiveAndEnabled)} alive; the bot fired {sim.Bot.Shots} bursts, stepped round {sim.Bot.Unsticks} times"));
        }, IntArg(args, "--env", 0));
        var frames = played.Sum(m => m.Frames);
        // Keys starting with "bytes " are kept out because the remaining values are treated as
        // Stopwatch ticks below. The 24 largest are shown.
        var ticks = timings.Where(t => !t.Key.StartsWith("bytes ", StringComparison.Ordinal)).OrderByDescending(t => t.Value).Take(24);
        Console.WriteLine("where a frame goes (µs a frame):");
        // Ticks become microseconds, then a share per frame over all matches. At 10 million ticks
        // a second, 600,000 ticks over 1,200 frames make 50 µs. Math.Max avoids dividing by zero
        // when no frame was played.
        foreach (var (what, spent) in ticks)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {spent * 1e6 / Stopwatch.Frequency / Math.Max(1, frames),8:F1}  {what}"));
        // Shorter matches are left out, as their wall time says nothing about a ten-minute one.
        var tenMinutes = played.Where(m => m.GameSeconds >= 599).ToList();
        var perFrame = frames > 0 ? played.Sum(m => m.WallSeconds) * 1000 / frames : 0;
        // With no full-length match the value is NaN, which compares false with any limit, so the
        // goal line reads "missed".
        var wall = tenMinutes.Count > 0 ? tenMinutes.Max(m => m.WallSeconds) : double.NaN;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"goal {(perFrame < GoalMatchMs ? "met" : "missed")}: {perFrame:F3} ms a frame, under 0.5 (with the stopwatches running)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"goal {(wall < GoalMatchWall ? "met" : "missed")}: slowest ten-minute match {wall:F1} s of wall time, under 10"));
        return played.All(m => m.Clean) ? 0 : 1;
    }

    // A walled yard of 24 x 24 m with a few crates for the rays to meet.
    private static void BuildYard(World world)
    {
        world.CreateObject("Light").Add<SceneLighting>();
        var concrete = TextureData.Of(ProceduralSurface.Concrete);
        var brick = TextureData.Of(ProceduralSurface.Brick);
        var wood = TextureData.Of(ProceduralSurface.WoodPlanks);

        // Collider and mesh take the same size, so a ray meets exactly the box that is drawn.
        void Piece(string name, Vector3 size, Vector3 at, TextureData tex)
        {
            var obj = world.CreateObject(name);
            obj.Transform.Position = at;
            obj.Add<BoxCollider>(b => b.Size = size);
            obj.Add<MeshRenderer>(r =>
            {
                r.Mesh = MeshBuilder.Box(size);
                r.Texture = tex;
                r.IsStatic = true;
            });
        }

        // Positions are box centres: a slab 0.2 thick centred at -0.1 has its top at y = 0, the
        // height the walkers move at. Walls 3 high centred at 1.5 stand on it.
        Piece("Ground", new Vector3(24f, 0.2f, 24f), new Vector3(0f, -0.1f, 0f), concrete);
        Piece("WallN", new Vector3(24f, 3f, 0.4f), new Vector3(0f, 1.5f, -12f), brick);
        Piece("WallS", new Vector3(24f, 3f, 0.4f), new Vector3(0f, 1.5f, 12f), brick);
        Piece("WallW", new Vector3(0.4f, 3f, 24f), new Vector3(-12f, 1.5f, 0f), brick);
        Piece("WallE", new Vector3(0.4f, 3f, 24f), new Vector3(12f, 1.5f, 0f), brick);
        // A generator of its own with a fixed seed keeps the crates in the same places whatever
        // the world's generator has drawn. Centres fall between -9 and 9 on both axes.
        var rng = new Random(3);
        for (var i = 0; i < 12; i++)
            Piece("Crate", new Vector3(1f), new Vector3((float)((rng.NextDouble() * 18) - 9), 0.5f, (float)((rng.NextDouble() * 18) - 9)), wood);
    }

    /// <summary>
    /// Kinds and palettes are taken in turn by index, wrapping round when there are more soldiers
    /// than entries.
    /// </summary>
    private static Walker BuildSoldier(World world, int index)
    {
        var root = world.CreateObject($"Soldier{index}");
        var kind = SoldierDesign.All[index % SoldierDesign.All.Count].Kind;
        var body = SoldierBuilder.Build(root, kind, SoldierPalette.All[index % SoldierPalette.All.Count]);
        return root.Add<Walker>(w =>
        {
            w.animator = body.Owner.Require<SoldierAnimator>();
            w.body = body;
            // Four to a row, 4.5 m apart: index 0 stands at (-6.75, -6.75) and index 5 at (-2.25,
            // -2.25). Loops of radius 1.6 are 3.2 m wide, which leaves 1.3 m between neighbours.
            w.centre = new Vector3(((index % 4) - 1.5f) * 4.5f, 0f, ((index / 4) - 1.5f) * 4.5f);
            w.phase = index * 0.9f;
        });
    }

    /// <summary>Walks and runs a soldier round a small loop, changing pace and aim now and then.</summary>
    private sealed class Walker : Behaviour
    {
        public SoldierAnimator animator = null!;
        public SoldierBody body = null!;
        public Vector3 centre;
        /// <summary>
        /// Starting angle in radians, copied once in OnStarted; setting it later has no effect on
        /// the walk.
        /// </summary>
        public float phase;

        private float angle;
        private float speed = 1.4f;
        /// <summary>
        /// Starts at zero, so the first frame already picks a pace and replaces the initial speed.
        /// </summary>
        private float nextChange;

        public Vector3 Chest => body.Part(SoldierBone.Chest).Transform.Position;

        public Vector3 Eye => body.Head.Transform.Position;

        protected override void OnStarted() => angle = phase;

        protected override void OnFrame()
        {
            var dt = Time.DeltaTime;
            if (Time.Time >= nextChange)
            {
                // Walk, run or stand, and look somewhere new.
                var pick = World.Rng.Next(4);
                // Metres a second; each of the four picks also decides the aim and crouch flags
                // below.
                speed = pick switch { 0 => 0f, 1 => 1.4f, 2 => 1.8f, _ => 4.4f };
                var aim = new Vector3((float)(World.Rng.NextDouble() * 2) - 1f, (float)(World.Rng.NextDouble() * 0.6) - 0.3f, (float)(World.Rng.NextDouble() * 2) - 1f);
                animator.aimDirection = aim;
                var controller = Owner.GetInChildren<Animator>()!.Controller;
                // The fastest pace lowers the aim, and a crouch needs a standing soldier plus an
                // even draw, about one change in eight.
                controller.SetBool(SoldierAnimator.AimParam, pick != 3);
                controller.SetBool(SoldierAnimator.CrouchParam, pick == 0 && World.Rng.Next(2) == 0);
                nextChange = (float)Time.Time + 1f + (float)World.Rng.NextDouble() * 2f;
            }

            const float radius = 1.6f;
            // Arc length over radius gives the turn: 4.4 m/s on 1.6 m is 2.75 radians a second, a
            // lap in about 2.3 s.
            angle += speed / radius * dt;
            var at = centre + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            var tangent = new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle));
            Transform.Position = at;
            // Turns the -Z axis onto the tangent, so the soldier faces where it walks. At angle 0
            // the tangent is +Z and the yaw is half a turn.
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-tangent.X, -tangent.Z));
        }
    }

    /// <summary>Casts rays from soldiers' eyes toward other soldiers each frame, as shots and sight checks do.</summary>
    private sealed class Volley : Behaviour
    {
        public List<Walker> walkers = [];
        public int perFrame = 64;

        /// <summary>
        /// Kept between frames, so a steady ray count adds no array allocation to the bytes
        /// measured.
        /// </summary>
        private Vector3[] origins = [];
        private Vector3[] directions = [];

        /// <summary>
        /// Each ray lands in exactly one of these three totals, so together they equal perFrame
        /// times the frames since ResetCounts.
        /// </summary>
        public int SoldierHits { get; private set; }
        public int WallHits { get; private set; }
        public int Misses { get; private set; }
        public double RayMicros { get; private set; }

        public void ResetCounts()
        {
            SoldierHits = WallHits = Misses = 0;
            RayMicros = 0;
        }

        protected override void OnFrame()
        {
            // A shooter needs another walker to aim at; with fewer than two, no ray is cast and
            // the totals stay as they are.
            if (walkers.Count < 2)
                return;
            if (origins.Length != perFrame)
            {
                origins = new Vector3[perFrame];
                directions = new Vector3[perFrame];
            }

            // Aim first, so the time of the casts alone can be told apart.
            var rng = World.Rng;
            for (var i = 0; i < perFrame; i++)
            {
                var from = rng.Next(walkers.Count);
                var to = rng.Next(walkers.Count - 1);
                // Shifting the draw past the shooter rules out aiming at itself and keeps the
                // others equally likely. With 16 walkers and from = 5, draws 0 to 4 stand and 5 to
                // 14 become 6 to 15.
                if (to >= from)
                    to++;
                var shooter = walkers[from];
                // Starts 0.4 m ahead of the eye, away from the shooter's own head.
                origins[i] = shooter.Eye + (shooter.Transform.Forward * 0.4f);
                // Up to 0.3 m off the chest on each axis, so that some rays can pass the target
                // by.
                var jitter = new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * 0.6f;
                directions[i] = walkers[to].Chest + jitter - origins[i];
            }

            var t0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < perFrame; i++)
            {
                // The mask ~0 has every layer bit set, so hit boxes and yard pieces can both
                // answer. Whatever is not on the hit box layer counts as wall, ground and crates
                // included.
                if (World.Physics.Raycast(origins[i], directions[i], 40f, ~0, out var hit))
                {
                    if (hit.Collider.Layer == HitTags.HitBoxLayer)
                        SoldierHits++;
                    else
                        WallHits++;
                }
                else
                {
                    Misses++;
                }
            }
            RayMicros += (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
        }
    }
}
