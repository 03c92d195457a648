/*
 * Builds a small yard and leaves the show to one director behaviour, which owns the soldiers and
 * keeps all running state. Build runs in steps and creates the camera and the action label before
 * the director that is handed them. Each frame the director advances its clocks, reads the keys,
 * changes act when the time is up, moves each lane and finally places the camera, so the view
 * follows positions set in the same frame. A change of uniform destroys and rebuilds the soldiers,
 * then starts the current act afresh.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Kits.Soldiers;
using static Ironvale.Game.Frontend.MenuKit;
using static Ironvale.Game.Scenes.LevelKit;

namespace Ironvale.Game.Scenes;

/// <summary>
/// A developer's yard to check the soldiers by eye: the five kinds side by side, going through standing,
/// walking, running, crouching, aiming, peeking from behind a pillar, reloading and flinching in turn, in a
/// new uniform each round. Keys 1 to 5 follow one soldier up close, 0 shows them all, P changes the uniform.
/// </summary>
public static class SoldierGalleryScene
{
    public const string Name = "SoldierGallery";

    public const float LaneSpacing = 2.8f;

    /// <summary>How far in front of each soldier's lane (toward -Z) its pillar stands.</summary>
    public const float PillarZ = -3.4f;

    /// <summary>
    /// An iterator: nothing here runs until the caller enumerates it, and each yield hands back
    /// control with a rising value that ends at 1.
    /// </summary>
    public static IEnumerable<float> Build(Scene scene)
    {
        scene.Create("Lighting").Add<SceneLighting>(l =>
        {
            l.SunDirection = Vector3.Normalize(new Vector3(-0.45f, -0.8f, -0.4f));
            l.SunColor = new Color32(255, 240, 214);
            l.Ambient = new Color32(108, 114, 128);
            l.SkyTop = new Color32(78, 126, 196);
            l.SkyHorizon = new Color32(206, 214, 224);
            l.FogColor = new Color32(206, 214, 224);
            l.FogStart = 40f;
            l.FogEnd = 160f;
        });
        var yard = scene.Create("Yard");
        var concrete = TextureData.Of(ProceduralSurface.Concrete);
        // The slab is 0.2 thick and centred at -0.1, so its top lies at y = 0, the height at which
        // soldiers, pillars and crates stand.
        Solid(yard, "Ground", new Vector3(0f, -0.1f, -2f), Tiled(MeshBuilder.Box(new Vector3(36f, 0.2f, 30f)), 0.25f), concrete, new Color32(200, 196, 186), isStatic: true);
        yield return 0.3f;
        var brick = TextureData.Of(ProceduralSurface.Brick);
        Solid(yard, "BackWall", new Vector3(0f, 1.5f, -10f), Tiled(MeshBuilder.Box(new Vector3(36f, 3f, 0.4f)), 0.35f), brick, new Color32(200, 170, 150), isStatic: true);
        var crates = TextureData.Of(ProceduralSurface.WoodPlanks);
        for (var i = 0; i < SoldierDesign.All.Count; i++)
        {
            var x = LaneX(i);
            Solid(yard, $"Pillar{i}", new Vector3(x, 1.2f, PillarZ), Tiled(MeshBuilder.Box(new Vector3(0.45f, 2.4f, 0.5f)), 0.4f), concrete, new Color32(170, 170, 176), isStatic: true);
            Solid(yard, $"Crate{i}", new Vector3(x + 1.3f, 0.45f, -7.5f + (i % 2)), MeshBuilder.Box(new Vector3(0.9f)), crates, Color32.White, isStatic: true);
        }
        yield return 0.6f;

        var camera = scene.Create("Camera");
        camera.Add<Camera>(c => c.FieldOfView = 55f);

        var canvas = scene.Create("GalleryCanvas");
        canvas.Add<Canvas>();
        var card = CardPanel(canvas, "GalleryCard");
        card.Place(TopLeft, new Vector2(24, 20), new Vector2(640, 104));
        var title = Label(card.Owner, "GalleryTitle", "SOLDIER GALLERY", 28, Ink);
        title.Place(TopLeft, new Vector2(20, 12), new Vector2(600, 36));
        var action = Label(card.Owner, "GalleryAction", "", 20, Amber);
        action.Place(TopLeft, new Vector2(20, 50), new Vector2(600, 26));
        var help = Label(card.Owner, "GalleryHelp", "1-5 follow one   0 all   P next uniform", 15, Muted);
        help.Place(TopLeft, new Vector2(20, 78), new Vector2(600, 20));

        scene.Create("GalleryDirector").Add<SoldierGalleryDirector>(d =>
        {
            d.camera = camera;
            d.actionLabel = action;
        });
        yield return 1f;
    }

    /// <summary>
    /// Centres the row on x = 0 whatever the number of kinds. With five, lane 0 is at (0 - 2) * 2.8
    /// = -5.6, lane 2 at 0 and lane 4 at 5.6. The pillars and the soldiers both take their x from
    /// here, which keeps them in line.
    /// </summary>
    public static float LaneX(int lane) => (lane - ((SoldierDesign.All.Count - 1) * 0.5f)) * LaneSpacing;

}

/// <summary>Walks the gallery's soldiers through their moves, one act after another, and points the camera.</summary>
public sealed class SoldierGalleryDirector : Behaviour
{
    public SceneObject camera = null!;
    public Text actionLabel = null!;

    /// <summary>
    /// The names are more than captions: BeginAct and Drive compare them as strings, so a renamed
    /// act silently loses its pose or speed unless those comparisons change too. The order matters
    /// as well, since acts inherit position from the one before. A full round lasts 46.5 seconds.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, float Seconds)> Acts =
    [
        ("Standing", 3f),
        ("Walking", 8f),
        ("Running", 6f),
        ("Crouching", 2.5f),
        ("Crouch walking", 5f),
        ("Aiming", 6f),
        ("Peeking from cover", 7f),
        ("Reloading", 5f),
        ("Flinching under fire", 4f),
    ];

    private readonly List<Lane> lanes = [];
    private int paletteIndex;
    private int act;
    private float actTime;
    /// <summary>
    /// Index of the lane the camera follows, or -1 for the whole row. Being an index and not a
    /// reference, it survives a respawn.
    /// </summary>
    private int focus = -1;
    /// <summary>
    /// Runs on through act changes and respawns, unlike actTime, so the aim sweep and the camera
    /// swing do not jump when an act begins.
    /// </summary>
    private float clock;

    public SoldierPalette Palette => SoldierPalette.All[paletteIndex];

    private sealed class Lane
    {
        public SceneObject Root = null!;
        public SoldierAnimator Animator = null!;
        public float X;
        public float Z;
        public float Speed;
        /// <summary>
        /// Direction of travel along Z: 1 toward +Z, where the camera stands, and -1 toward the
        /// pillars.
        /// </summary>
        public float Heading = 1f;
        public float Yaw = MathF.PI;
        /// <summary>
        /// Seconds spent in the current turn; a negative value means the soldier is not turning.
        /// </summary>
        public float Turning = -1f;
    }

    protected override void OnStarted() => Spawn();

    /// <summary>
    /// Replaces every soldier, because the uniform is given to the builder when the body is made.
    /// New lanes start at Z = 0 with default heading, and BeginAct then sets the act's flags on the
    /// new animators and resets its time.
    /// </summary>
    private void Spawn()
    {
        foreach (var lane in lanes)
            lane.Root.Destroy();
        lanes.Clear();
        for (var i = 0; i < SoldierDesign.All.Count; i++)
        {
            var kind = SoldierDesign.All[i].Kind;
            var root = World.CreateObject($"Soldier{kind}", Owner);
            var x = SoldierGalleryScene.LaneX(i);
            root.Transform.Position = new Vector3(x, 0f, 0f);
            var body = SoldierBuilder.Build(root, kind, Palette);
            lanes.Add(new Lane { Root = root, Animator = body.Owner.Require<SoldierAnimator>(), X = x });
        }
        BeginAct(act);
    }

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        clock += dt;
        actTime += dt;
        ReadKeys();
        if (actTime >= Acts[act].Seconds)
        {
            var next = (act + 1) % Acts.Count;
            if (next == 0)
            {
                paletteIndex = (paletteIndex + 1) % SoldierPalette.All.Count;
                // Must be set before Spawn, which restarts whatever act is current; otherwise the
                // last act would play again.
                act = 0;
                Spawn();
            }
            else
            {
                BeginAct(next);
            }
        }
        foreach (var lane in lanes)
            Drive(lane, dt);
        actionLabel.Value = $"{Acts[act].Name}   ·   {Palette.Name} uniform";
        PlaceCamera();
    }

    private void ReadKeys()
    {
        for (var i = 0; i < lanes.Count; i++)
        {
            // Relies on the digit keys having consecutive values, so lane 0 answers to 1 and lane
            // 4 to 5.
            if (Input.GetKeyDown(Key.Digit1 + i))
                focus = i;
        }
        if (Input.GetKeyDown(Key.Digit0))
            focus = -1;
        if (Input.GetKeyDown(Key.P))
        {
            paletteIndex = (paletteIndex + 1) % SoldierPalette.All.Count;
            Spawn();
        }
    }

    private void BeginAct(int index)
    {
        act = index;
        actTime = 0f;
        var name = Acts[act].Name;
        foreach (var lane in lanes)
        {
            var c = lane.Animator.Controller;
            // The prefix covers both "Crouching" and "Crouch walking".
            c.SetBool(SoldierAnimator.CrouchParam, name.StartsWith("Crouch", StringComparison.Ordinal));
            c.SetBool(SoldierAnimator.AimParam, name is "Aiming" or "Peeking from cover" or "Flinching under fire");
            // Drive touches the peek flags only during the peeking act, so they are cleared here
            // or the last lean could carry over into the next act.
            c.SetBool(SoldierAnimator.PeekLeftParam, false);
            c.SetBool(SoldierAnimator.PeekRightParam, false);
            if (name == "Peeking from cover")
            {
                // Puts the soldier at Z = -4.3, behind the pillar's rear face at -3.65, facing +Z.
                // Any turn in progress is cancelled, or Drive would go on rotating it. The
                // reloading and flinching acts that follow have no walking speed, so they play out
                // at this spot.
                lane.Z = SoldierGalleryScene.PillarZ - 0.9f;
                lane.Speed = 0f;
                lane.Heading = 1f;
                lane.Yaw = MathF.PI;
                lane.Turning = -1f;
            }
            else if (name == "Standing")
            {
                lane.Z = 0f;
                lane.Speed = 0f;
            }
            if (name == "Reloading")
                c.SetTrigger(SoldierAnimator.ReloadParam);
        }
    }

    private void Drive(Lane lane, float dt)
    {
        var name = Acts[act].Name;
        var c = lane.Animator.Controller;
        var target = name switch
        {
            "Walking" => 1.5f,
            "Running" => 4.6f,
            "Crouch walking" => 1.1f,
            _ => 0f,
        };
        if (name == "Peeking from cover")
        {
            // Changes every 1.6 seconds: left, hidden, right, then round again. At 4 seconds, 4 /
            // 1.6 gives 2, so the soldier leans right; at 5 seconds it gives 3, which wraps to 0
            // and the left.
            var side = (int)(actTime / 1.6f) % 3;
            c.SetBool(SoldierAnimator.PeekLeftParam, side == 0);
            c.SetBool(SoldierAnimator.PeekRightParam, side == 2);
        }
        // Repeats the reload once the previous one has ended, but only between 0.3 and 2.5 seconds
        // into this 5-second act, so that no new reload starts in its last 2.5 seconds.
        if (name == "Reloading" && !lane.Animator.IsReloading && actTime > 0.3f && actTime < Acts[act].Seconds - 2.5f)
            c.SetTrigger(SoldierAnimator.ReloadParam);
        // Fires when adding this frame's dt carries the time over a multiple of 0.8. At 0.79 with
        // dt 0.016 the whole part goes from 0 to 1, so a flinch is triggered.
        if (name == "Flinching under fire" && (int)((actTime + dt) / 0.8f) != (int)(actTime / 0.8f))
            c.SetTrigger(SoldierAnimator.FlinchParam);

        // Back and forth along the lane, stopping to turn at each end.
        if (lane.Turning >= 0f)
        {
            lane.Turning += dt;
            lane.Speed = 0f;
            var t = MathF.Min(lane.Turning / 0.6f, 1f);
            var from = lane.Heading > 0f ? 0f : MathF.PI;
            lane.Yaw = from + (MathF.PI * t);
            if (t >= 1f)
            {
                lane.Turning = -1f;
                lane.Heading = -lane.Heading;
                lane.Yaw = lane.Heading > 0f ? MathF.PI : 0f;
            }
        }
        else
        {
            // Exponential easing that does not depend on frame rate: about 63% of the gap to the
            // target speed closes in 0.35 seconds. Acts with a target of 0 slow to a halt the same
            // way.
            lane.Speed += (target - lane.Speed) * (1f - MathF.Exp(-dt / 0.35f));
            lane.Z += lane.Heading * lane.Speed * dt;
            var end = name == "Running" ? 5f : 2.6f;
            const float start = -2f;
            // Each limit counts only when the soldier is heading toward it, so one that has just
            // turned round at an end can walk away without starting another turn.
            if (target > 0f && ((lane.Heading > 0f && lane.Z > end) || (lane.Heading < 0f && lane.Z < start)))
            {
                lane.Z = Math.Clamp(lane.Z, start, end);
                lane.Turning = 0f;
            }
        }
        lane.Root.Transform.Position = new Vector3(lane.X, 0f, lane.Z);
        lane.Root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, lane.Yaw);

        var head = new Vector3(lane.X, 1.55f, lane.Z);
        var forward = Vector3.Transform(-Vector3.UnitZ, lane.Root.Transform.Rotation);
        lane.Animator.aimDirection = name switch
        {
            "Aiming" or "Flinching under fire" => new Vector3(lane.X + (3.5f * MathF.Sin(clock * 0.8f)), 1.4f + (1.6f * MathF.Sin(clock * 1.3f)), 9f) - head,
            "Peeking from cover" => camera.Transform.Position - head,
            _ => forward,
        };
    }

    private void PlaceCamera()
    {
        if (focus >= 0 && focus < lanes.Count)
        {
            // Swings across the front rather than orbiting, so it never passes through a neighbour.
            var centre = lanes[focus].Root.Transform.Position + new Vector3(0f, 1f, 0f);
            // Swings at most 0.9 radians either way. The sideways offset peaks near 2.5, less than
            // the 2.8 between lanes, and the camera stays about 2 or more in front of the soldier.
            var angle = 0.9f * MathF.Sin(clock * 0.3f);
            camera.Transform.Position = centre + new Vector3(MathF.Sin(angle) * 3.2f, 0.5f, MathF.Cos(angle) * 3.2f);
            camera.Transform.LookAt(centre);
            return;
        }
        camera.Transform.Position = new Vector3(1.5f, 2.1f, 7.4f);
        camera.Transform.LookAt(new Vector3(0f, 0.9f, -1.2f));
    }
}
