using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ironvale.Bench;
using Ironvale.Engine.Backend;
using Ironvale.Engine.Hosts;
using Ironvale.Engine.Navigation;
using Ironvale.Game.Kits;
using Ironvale.Game.Kits.Soldiers;
using Ironvale.Game.Player;
using Ironvale.Game.Scenes;

// Headless cost of a fight: twelve soldiers in two squads hunting the player across the training ground,
// the player turning onto the nearest and firing twice a second. Prints the cost per frame of the whole
// simulation (brains, navigation, sight and fire rays, physics, game logic) and what the soldiers did.
// Arguments: [seconds] [soldiers] [--mortal] [--shots DIR]. Fewer soldiers (0) measures the ground and the player
// alone; --mortal lets the player's shots kill (soldiers fall and are removed); --shots draws the fight in a window,
// through the player's eyes, and saves a picture every five seconds.
var plain = args.TakeWhile(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
var mortal = args.Contains("--mortal");
var seconds = plain.Length > 0 ? float.Parse(plain[0], CultureInfo.InvariantCulture) : 30f;
var count = plain.Length > 1 ? int.Parse(plain[1], CultureInfo.InvariantCulture) : 12;
var shots = Array.IndexOf(args, "--shots") is var at and >= 0 && at + 1 < args.Length ? args[at + 1] : null;
using var window = shots is null ? null : new RaylibWindow("Brain bench", 1280, 720, uncapped: true);
using var host = new HeadlessHost();
host.World.DrawsFrames = window is not null;
host.Save.SetInt("v1.0", 1);
host.Save.SetInt("EquipedWeaponID", 4);
GameScenes.Register(host.World);
host.LoadScene(FiringRangeScene.Name);
var world = host.World;
var bakeClock = Stopwatch.StartNew();
var mesh = SoldierKit.EnsureNavigation(world, 1 << FiringRangeLevel.WaterLayer).Mesh;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"navigation bake: {bakeClock.Elapsed.TotalMilliseconds:F0} ms, {mesh.NodeCount} cells"));

var player = world.FindFirst<playercontroller>()!;
player.maxhitpoints = player.hitpoints = 1e9f;
var look = player.Owner.Get<BodyRotation>()!;
// Out on the open lanes in front of the shooting line, where both sides can hit.
var start = new Vector3(19.5f, 0f, 4f);
player.Owner.Get<Ironvale.Engine.Physics.CharacterMover>()!.Teleport(start);
var rng = new Random(7);
var soldiers = new List<SoldierBrain>();
while (soldiers.Count < count)
{
    if (!mesh.RandomPoint(rng, new Vector3(0f, 0f, 0f), 30f, out var p) || Vector3.Distance(p, start) < 18f || !mesh.IsReachable(start, p))
        continue;
    soldiers.Add(SoldierKit.Spawn(world, (SoldierKind)(soldiers.Count % 5), p, rng.Next(360), 1, SoldierIdle.Search, mortal ? 100f : 5000f));
}
for (var leader = 0; leader + 1 < soldiers.Count; leader += 6)
    SoldierKit.Squad(soldiers[leader], soldiers[(leader + 1)..Math.Min(leader + 6, soldiers.Count)].ToArray());
host.Step();

var firer = world.FindFirst<Ironvale.Game.Weapons.raycastfire>()!;
var fireIn = 0f;
void PlayerTurn()
{
    world.Input.CursorCaptured = true;
    fireIn -= host.FrameStep;
    if (fireIn > 0f)
    {
        host.Input.MouseUp();
        return;
    }
    fireIn = 0.5f;
    var eye = firer.Transform.Position;
    var nearest = soldiers.Where(s => !s.IsDead && !s.Owner.IsDestroyed).OrderBy(s => Vector3.Distance(s.Transform.Position, eye)).FirstOrDefault();
    if (nearest is null)
        return;
    var dir = Vector3.Normalize(nearest.Body.Part(SoldierBone.Chest).Transform.Position - eye);
    look.SetLook(MathF.Atan2(-dir.X, -dir.Z) * 180f / MathF.PI, MathF.Asin(dir.Y) * 180f / MathF.PI);
    host.Input.MouseDown();
}

var warmup = (int)(2f / host.FrameStep);
var frames = (int)(seconds / host.FrameStep);
var costs = new List<double>(frames);
long allocated = 0;
for (var i = 0; i < warmup + frames; i++)
{
    PlayerTurn();
    var bytes = GC.GetAllocatedBytesForCurrentThread();
    var t0 = Stopwatch.GetTimestamp();
    host.Step();
    var ms = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
    if (i >= warmup)
    {
        costs.Add(ms);
        allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
    }
    if (window is not null)
    {
        window.BeginFrame(new Ironvale.Engine.Rendering.Color32(12, 14, 18));
        window.DrawWorld(world);
        if (i % (int)(5f / host.FrameStep) == 0 && i > 0)
            window.SaveScreenshot(Path.GetFullPath(Path.Combine(shots!, $"fight-{i * host.FrameStep:00}s.png")));
        window.EndFrame();
    }
}

costs.Sort();
// The breakdown is taken over more frames of the same fight, apart: timing each behaviour costs time itself.
world.Timings = [];
var timedFrames = frames / 2;
for (var i = 0; i < timedFrames; i++)
{
    PlayerTurn();
    host.Step();
}
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"headless frame with {count} soldiers fighting: median {BenchStats.At(costs, 0.5):F3} ms, p95 {BenchStats.At(costs, 0.95):F3} ms, mean {costs.Average():F3} ms, max {costs[^1]:F2} ms over {costs.Count} frames of {host.FrameStep * 1000f:F1} ms"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocated per frame: {allocated / (double)costs.Count:F0} bytes; where a frame goes (mean ms, timed separately):"));
foreach (var (what, ticks) in world.Timings!.Where(t => !t.Key.StartsWith("bytes ", StringComparison.Ordinal)).OrderByDescending(t => t.Value).Take(20))
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {what,-24} {ticks * 1000.0 / Stopwatch.Frequency / timedFrames:F3}"));
Console.WriteLine("garbage per frame by kind (bytes): " + string.Join(", ", world.Timings.Where(t => t.Key.StartsWith("bytes ", StringComparison.Ordinal) && t.Value > 0)
    .OrderByDescending(t => t.Value).Take(8).Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.Key[6..]} {t.Value / (double)timedFrames:F0}"))));
var colliders = world.FindAll<Ironvale.Engine.Physics.ColliderBehaviour>();
Console.WriteLine($"colliders: {colliders.Count}, moving {colliders.Count(c => c.Moving)}; behaviours live: {world.FindAll<Ironvale.Engine.Core.Behaviour>().Count}");
var states = soldiers.GroupBy(s => s.State).Select(g => $"{g.Key} {g.Count()}");
Console.WriteLine($"at the end: {string.Join(", ", states)}");
Console.WriteLine($"killed by the player: {soldiers.Count(s => s.IsDead)}, removed: {soldiers.Count(s => s.Owner.IsDestroyed)}");
Console.WriteLine($"shots fired: {soldiers.Sum(s => s.ShotsFired)}, by {soldiers.Count(s => s.ShotsFired > 0)} soldiers; unstuck {soldiers.Sum(s => s.Unsticks)} times");
