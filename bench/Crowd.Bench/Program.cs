/*
 * Draws a crowd of jointed soldiers in a lit yard and reports how long the frames take. Main
 * builds the yard from static boxes, hands them to StaticBatcher, adds the soldiers and then runs
 * a loop of one simulation step followed by one drawn frame. BuildSoldier makes the object tree of
 * a soldier and gives its limbs to a Walker, which poses them as the world steps until the
 * soldier's RagdollRig is active. Simulated time moves 1/120 s a frame whatever the drawing speed,
 * so motion depends on the frame number and only the measurements depend on the machine.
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
using static Ironvale.Bench.BenchArgs;

namespace Ironvale.Crowd.Bench;

/// <summary>
/// Times frames of sixteen walking soldiers of fifteen primitive parts each in a lit yard, in a
/// 1280 x 720 window with no frame cap, the camera turning slowly over the crowd.
/// Options: --frames N, --warmup N, --no-batch (every part drawn alone), --soldiers N, --shot FILE,
/// --fall (each soldier is shot after a few seconds and drops as a ragdoll), --near (a still view close to the first row).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // With the defaults the loop turns 120 + 900 = 1020 times and samples the last 900, which
        // is 8.5 s of simulated time.
        var frames = IntArg(args, "--frames", 900);
        var warmup = IntArg(args, "--warmup", 120);
        var soldiers = IntArg(args, "--soldiers", 16);
        // Reaches only the soldiers' renderers, through DynamicBatching; the yard goes through
        // StaticBatcher either way.
        var batch = !args.Contains("--no-batch");
        var shot = StringArg(args, "--shot");
        var fall = args.Contains("--fall");
        var near = args.Contains("--near");

        using var window = new RaylibWindow("Crowd bench", 1280, 720, uncapped: true);
        using var host = new HeadlessHost(seed: 7) { DrawUi = false };
        host.World.DrawsFrames = true;
        var world = host.World;
        BuildYard(world);
        // Must come after BuildYard and before the first soldier: at this point the world holds
        // just the yard, whose renderers are marked IsStatic.
        StaticBatcher.Batch(world);
        // Counts drawn parts, not soldiers: sixteen soldiers of fifteen parts give 240.
        var parts = 0;
        for (var i = 0; i < soldiers; i++)
            parts += BuildSoldier(world, i, batch, fall);
        var eye = world.CreateObject("Eye");
        eye.Add<Camera>();
        Console.WriteLine($"scene: {soldiers} soldiers, {parts} moving parts, dynamic batching {(batch ? "on" : "off")}");

        var samples = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        long drawSum = 0, triSum = 0, culledSum = 0, batchedSum = 0;
        // Summed over the warm-up too, unlike the draw counters, which is why it is divided by
        // warmup + frames and not by n.
        double stepSum = 0;
        for (var i = 0; i < warmup + frames && !window.CloseRequested; i++)
        {
            // Read at the top of the loop, so dt spans the whole previous turn: its step, its
            // drawing and its swap.
            var now = clock.Elapsed.TotalSeconds;
            var dt = now - last;
            last = now;

            // A slow look around from behind the crowd, so some of it leaves the view now and then.
            var t = i / 120f;
            // A full swing takes 2 pi / 0.4, about 15.7 s of simulated time or 1885 frames, so a
            // default run sees a little over half of it.
            var yaw = near ? 0f : 20f * MathF.Sin(t * 0.4f);
            // The first row circles round z = -4, so the near view stands 5.5 m from its centres
            // and the far view 18 m.
            eye.Transform.Position = near ? new Vector3(0f, 2.4f, 1.5f) : new Vector3(0f, 3.2f, 14f);
            eye.Transform.Rotation = Transform.FromYawPitch(yaw, near ? -28f : -14f);
            // Set before Step, and fixed: a slow machine draws the same poses as a fast one, only
            // later.
            host.FrameStep = 1f / 120f;
            var t0 = Stopwatch.GetTimestamp();
            host.Step();
            stepSum += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

            window.BeginFrame(new Color32(12, 14, 18));
            window.DrawWorld(world);
            // Taken once, halfway through the measured frames (frame 570 by default), after the
            // world is drawn and before EndFrame closes the frame.
            if (shot is not null && i == warmup + (frames / 2))
                Console.WriteLine(window.SaveScreenshot(Path.GetFullPath(shot)) ? $"screenshot: {shot}" : "screenshot failed");
            window.EndFrame();

            if (i >= warmup)
            {
                // The time belongs to the previous turn, the counters below to the frame just
                // drawn.
                samples.Add(dt * 1000.0);
                drawSum += window.Stats.DrawCalls;
                triSum += window.Stats.Triangles;
                culledSum += window.Stats.Culled;
                batchedSum += window.Stats.BatchedParts;
            }
        }

        // A frame's time is only known when the next one starts; the first measured one still holds warm-up.
        if (samples.Count > 1)
            samples.RemoveAt(0);
        // The floor of 1 keeps the whole-number divisions below from dividing by zero when the
        // window closes during warm-up.
        var n = Math.Max(1, samples.Count);
        // The median is in milliseconds, so 1000 / median gives frames per second: 4 ms is 250.
        var (median, _) = BenchStats.ReportFrames(samples, warmup);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"fps: {1000.0 / median:F0} at the median; game step {stepSum / (warmup + frames):F2} ms a frame"));
        if (fall)
        {
            // Ragdoll may be null on a rig that has not been activated, hence the ?. in the count
            // at rest; the other figures filter on IsActive before they use it. The floor's top is
            // at y = 0, so a negative lowest part means that a body reaches below the floor's
            // surface.
            var rigs = world.FindAll<RagdollRig>().ToList();
            Console.WriteLine($"ragdolls: {rigs.Count(r => r.IsActive)} fallen, {rigs.Count(r => r.Ragdoll?.IsSleeping == true)} at rest, lowest part {rigs.Where(r => r.IsActive).Min(r => r.Ragdoll!.Bodies.Min(b => b.Shape.Bounds.Min.Y)):F3} m, widest joint gap {rigs.Where(r => r.IsActive).Max(r => r.Ragdoll!.WorstGap):F3} m");
        }
        Console.WriteLine($"per frame: {drawSum / n} draw calls, {triSum / n} triangles, {culledSum / n} culled renderers, {batchedSum / n} parts drawn in batches");
        return 0;
    }

    /// <summary>
    /// Lays 49 slabs over x -28 to 28 and z -36 to 20, seven wall pieces along the far edge and 30
    /// crates: 86 pieces in all.
    /// </summary>
    private static void BuildYard(World world)
    {
        world.CreateObject("Light").Add<SceneLighting>();
        var concrete = TextureData.Of(ProceduralSurface.Concrete);
        var brick = TextureData.Of(ProceduralSurface.Brick);
        var wood = TextureData.Of(ProceduralSurface.WoodPlanks);

        // The collider takes its size from the mesh bounds and gets no offset, so a mesh passed
        // here has to be centred on its own origin.
        void Piece(MeshData mesh, Vector3 at, TextureData tex, Color32 tint)
        {
            var obj = world.CreateObject("Piece");
            obj.Transform.Position = at;
            var size = mesh.Bounds.Size;
            obj.Add<BoxCollider>(b => b.Size = size);
            obj.Add<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.Texture = tex;
                r.Tint = tint;
                r.IsStatic = true;
            });
        }

        var slab = MeshBuilder.Box(new Vector3(8f, 0.2f, 8f));
        for (var x = -3; x <= 3; x++)
        {
            for (var z = -4; z <= 2; z++)
                Piece(slab, new Vector3(x * 8f, -0.1f, z * 8f), concrete, new Color32(220, 220, 212));
        }
        var wall = MeshBuilder.Box(new Vector3(8f, 4f, 0.4f));
        for (var x = -3; x <= 3; x++)
            Piece(wall, new Vector3(x * 8f, 2f, -36f), brick, new Color32(225, 220, 215));
        var crate = MeshBuilder.Box(new Vector3(1.2f, 1.2f, 1.2f));
        // A fixed seed puts the crates in the same places on each run, x within 22 m of the middle
        // and z from -4 to -32. Overlaps are not checked.
        var rng = new Random(5);
        for (var i = 0; i < 30; i++)
            Piece(crate, new Vector3((float)((rng.NextDouble() * 44) - 22), 0.6f, (float)(-4 - (rng.NextDouble() * 28))), wood, new Color32(200, 190, 170));
    }

    /// <summary>Fifteen parts: hips, chest, head, helmet, two arms and forearms, two hands, two thighs and shins, and a rifle.</summary>
    private static int BuildSoldier(World world, int index, bool batch, bool fall)
    {
        // The colours repeat every four soldiers and so do the columns of the grid, so each column
        // wears one colour.
        var kinds = new[] { new Color32(90, 100, 70), new Color32(70, 80, 100), new Color32(110, 90, 70), new Color32(60, 60, 64) };
        var cloth = kinds[index % kinds.Length];
        var skin = new Color32(205, 160, 130);
        var dark = new Color32(40, 40, 44);
        var root = world.CreateObject($"Soldier {index}");
        var walker = root.Add<Walker>();
        // Rows of four, 5 m apart both ways; index / 4 is a whole-number division. Soldier 0
        // circles round (-7.5, 0, -4) and soldier 5 round (-2.5, 0, -9). The circles have a radius
        // of 1.5 m, so neighbours keep 2 m between them.
        walker.Centre = new Vector3(((index % 4) - 1.5f) * 5f, 0f, ((index / 4) * -5f) - 4f);
        walker.Phase = index * 0.7f;
        // Soldier 0 falls at 1.5 s and soldier 15 at 5.25 s, one each quarter second; infinity is
        // never reached, so without --fall they walk on.
        walker.DiesAt = fall ? 1.5f + (index * 0.25f) : float.PositiveInfinity;
        // The mask has each bit set except 14, the layer Part gives to the pivots, so it leaves
        // out the soldiers' own hit boxes. Change both numbers together.
        root.Add<RagdollRig>(r => r.CollisionMask = ~(1 << 14));
        var count = 0;

        // Makes two objects: a pivot at the joint and, below it, the mesh shifted by meshOffset.
        // Turning the pivot therefore swings a limb about its end and not its middle. The pivot is
        // returned, to serve as the parent of the next part down the limb.
        SceneObject Part(string name, SceneObject parent, Vector3 local, MeshData mesh, Color32 tint, Vector3 meshOffset, bool solid = true)
        {
            var pivot = world.CreateObject(name, parent);
            pivot.Transform.LocalPosition = local;
            pivot.Layer = 14;
            if (solid)
            {
                // Hit boxes that fit the mesh: a capsule along a limb, a box for the rest.
                var size = mesh.Bounds.Size;
                // The part's name picks the collider, so a limb that is renamed gets a box unless
                // this list is changed too.
                if (name is "UpperArm" or "Forearm" or "Thigh" or "Shin")
                {
                    pivot.Add<CapsuleCollider>(c =>
                    {
                        c.Radius = size.X / 2f;
                        c.Height = size.Y;
                        c.Center = meshOffset;
                        c.Moving = true;
                    });
                }
                else
                {
                    pivot.Add<BoxCollider>(b =>
                    {
                        b.Size = size;
                        b.Center = meshOffset;
                        b.Moving = true;
                    });
                }
            }
            var shape = world.CreateObject(name + " Mesh", pivot);
            shape.Transform.LocalPosition = meshOffset;
            shape.Add<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.Tint = tint;
                r.DynamicBatching = batch;
            });
            count++;
            return pivot;
        }

        // Heights add up along the parents: hips 0.95, chest pivot 1.05, head pivot 1.60, middle
        // of the head 1.72.
        var hips = Part("Hips", root, new Vector3(0, 0.95f, 0), Shared.Hips, cloth, Vector3.Zero);
        var chest = Part("Chest", hips, new Vector3(0, 0.1f, 0), Shared.Chest, cloth, new Vector3(0, 0.27f, 0));
        var head = Part("Head", chest, new Vector3(0, 0.55f, 0), Shared.Head, skin, new Vector3(0, 0.12f, 0));
        Part("Helmet", head, new Vector3(0, 0.2f, 0), Shared.Helmet, cloth, Vector3.Zero, solid: false);
        var arms = new SceneObject[2];
        var legs = new SceneObject[2];
        var knees = new SceneObject[2];
        var elbows = new SceneObject[2];
        for (var s = 0; s < 2; s++)
        {
            // Index 0 is the side of negative X and 1 the other, in all four arrays; Walker pairs
            // an elbow with its arm and a knee with its leg by that index.
            var side = s == 0 ? -1f : 1f;
            arms[s] = Part("UpperArm", chest, new Vector3(side * 0.27f, 0.48f, 0), Shared.UpperArm, cloth, new Vector3(0, -0.16f, 0));
            elbows[s] = Part("Forearm", arms[s], new Vector3(0, -0.32f, 0), Shared.Forearm, cloth, new Vector3(0, -0.15f, 0));
            Part("Hand", elbows[s], new Vector3(0, -0.32f, 0), Shared.Hand, skin, Vector3.Zero, solid: false);
            legs[s] = Part("Thigh", hips, new Vector3(side * 0.1f, -0.08f, 0), Shared.Thigh, dark, new Vector3(0, -0.22f, 0));
            knees[s] = Part("Shin", legs[s], new Vector3(0, -0.45f, 0), Shared.Shin, dark, new Vector3(0, -0.21f, 0));
        }
        Part("Rifle", chest, new Vector3(0.1f, 0.3f, -0.35f), Shared.Rifle, new Color32(50, 52, 56), Vector3.Zero, solid: false);
        for (var s = 0; s < 2; s++)
        {
            // Elbows fold forward and knees backward once the soldier falls.
            elbows[s].Add<RagdollJoint>(j => (j.Hinge, j.HingeAxis, j.HingeMin, j.HingeMax) = (true, Vector3.UnitX, -5f, 140f));
            // The negated axis makes a positive angle bend the knee the opposite way to the elbow;
            // the limit of -5 leaves slight play past straight.
            knees[s].Add<RagdollJoint>(j => (j.Hinge, j.HingeAxis, j.HingeMin, j.HingeMax) = (true, -Vector3.UnitX, -5f, 130f));
        }
        // These have to be set before the world first steps: OnFrame reads entries 0 and 1, and
        // the arrays start out empty.
        walker.Arms = arms;
        walker.Legs = legs;
        walker.Knees = knees;
        walker.Elbows = elbows;
        walker.Chest = chest;
        return count;
    }

    /// <summary>
    /// Ten meshes serve the whole crowd: the 240 parts of a default run refer to these and build
    /// none of their own.
    /// </summary>
    private static class Shared
    {
        public static readonly MeshData Hips = MeshBuilder.Box(new Vector3(0.34f, 0.2f, 0.2f));
        public static readonly MeshData Chest = MeshBuilder.Box(new Vector3(0.42f, 0.52f, 0.25f));
        public static readonly MeshData Head = MeshBuilder.Sphere(0.12f, 12, 8);
        public static readonly MeshData Helmet = MeshBuilder.Cylinder(0.14f, 0.08f, 12);
        public static readonly MeshData UpperArm = MeshBuilder.Capsule(0.06f, 0.34f, 8);
        public static readonly MeshData Forearm = MeshBuilder.Capsule(0.05f, 0.32f, 8);
        public static readonly MeshData Hand = MeshBuilder.Box(new Vector3(0.07f, 0.09f, 0.05f));
        public static readonly MeshData Thigh = MeshBuilder.Capsule(0.08f, 0.46f, 8);
        public static readonly MeshData Shin = MeshBuilder.Capsule(0.065f, 0.44f, 8);
        public static readonly MeshData Rifle = MeshBuilder.Box(new Vector3(0.06f, 0.1f, 0.8f));
    }

    /// <summary>Walks a circle with swinging limbs: every part moves every frame.</summary>
    private sealed class Walker : Behaviour
    {
        public Vector3 Centre;
        /// <summary>
        /// Seconds added to the level clock, so that the soldiers neither circle nor stride in
        /// unison.
        /// </summary>
        public float Phase;
        /// <summary>
        /// In level time, without Phase.
        /// </summary>
        public float DiesAt = float.PositiveInfinity;
        public SceneObject[] Arms = [];
        public SceneObject[] Elbows = [];
        public SceneObject[] Legs = [];
        public SceneObject[] Knees = [];
        public SceneObject? Chest;

        protected override void OnFrame()
        {
            var rig = Owner.Require<RagdollRig>();
            // Once the ragdoll has the body, posing must stop, or the walk would write over the
            // limbs.
            if (rig.IsActive)
                return;
            if (Time.TimeSinceLevelLoad >= DiesAt)
            {
                // Shot from the camera's side: pushed away from it, hit high in the chest.
                var chest = Chest!.Transform.Position + new Vector3(0, 0.35f, 0);
                // The point is 0.35 m above the chest pivot, 0.08 m above the middle of the chest
                // mesh. Returning at once leaves the last walking pose for the ragdoll to start
                // from.
                rig.Activate(new Vector3(0, 5f, -60f), chest);
                return;
            }
            var t = Time.TimeSinceLevelLoad + Phase;
            // Half a radian a second on a 1.5 m circle is 0.75 m/s, one lap in about 12.6 s.
            var angle = t * 0.5f;
            Transform.Position = Centre + new Vector3(MathF.Cos(angle) * 1.5f, 0f, MathF.Sin(angle) * 1.5f);
            // The minus sign keeps the body's local X axis pointing away from Centre all the way
            // round.
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle);
            var stride = MathF.Sin(t * 6f);
            for (var s = 0; s < 2; s++)
            {
                // The opposite sign puts the two sides half a stride apart.
                var sign = s == 0 ? 1f : -1f;
                Legs[s].Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f * stride * sign);
                // Max lets a knee bend only while its own leg is on the negative half of the
                // swing. At stride 1, leg 0 is at 0.5 with a straight knee, and leg 1 at -0.5 with
                // its knee at -0.4.
                Knees[s].Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.4f * MathF.Max(0f, -stride * sign));
                Arms[s].Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.4f * stride * sign);
                // Stays between 0.1 and 0.5 radians, so the elbow never straightens fully.
                Elbows[s].Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f + (0.2f * stride * sign));
            }
            Chest!.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f * stride);
        }
    }
}
