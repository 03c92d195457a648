using System.Globalization;
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Navigation;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Kits;
using Ironvale.Game.Kits.Soldiers;

namespace Ironvale.Game.Player;

/// <summary>
/// A bot in the player's slot. It only works the controls a person has (mouse movement, the move, run,
/// jump, reload and weapon keys, the fire button), joined to the devices' input at each frame's poll, so
/// whatever it does goes through the same player controller, look and weapons a person's input does.
/// It reads the scene as a player would see it: who stands in plain view, the ammunition label, the
/// walkable ground. It hunts the nearest living enemy, or makes for the level's end beacon when none is left.
/// </summary>
public sealed class PlayerBot : IInputSource
{
    /// <summary>How fast the bot swings its view, in degrees per second.</summary>
    public const float MaxTurnDegreesPerSecond = 300f;

    /// <summary>Beyond this a soldier is too far to be seen and shot at.</summary>
    public const float SightRange = 90f;

    /// <summary>The bot stands and fights from within this distance; farther off it closes in.</summary>
    public const float FightRange = 35f;

    /// <summary>Below this share of its health the bot falls back out of sight.</summary>
    public const float RetreatBelow = 0.4f;

    // From a new target in view to the first shot: a person needs a moment to react too.
    private const float ReactionSeconds = 0.25f;
    private const float BurstSeconds = 0.45f;
    private const float BurstPauseSeconds = 0.2f;
    private const float ReplanSeconds = 0.75f;
    private const float StuckCheckSeconds = 0.8f;
    private const float CornerReach = 0.45f;

    private readonly World world;
    private readonly HashSet<Key> held = [];
    private readonly HashSet<Key> taps = [];
    private readonly NavPath path = new();
    private readonly List<Vector3> corners = [];
    private bool fireHeld;
    private bool aimHeld;
    private Vector3? safeSpot;
    private float strafeUntil;
    private int strafeSide = 1;
    private readonly Random rng = new(17);
    private Vector2 mouse;

    private Scene? scene;
    private SceneObject? endBeacon;
    private float clock;
    private float nextReplan;
    private Vector3 plannedGoal = new(float.NaN);
    private int corner;
    private float seenSince = -1f;
    private float burstEnds;
    private float burstPauseEnds;
    private float stuckCheckAt;
    private Vector3 stuckCheckFrom;
    private float unstickUntil;
    private bool movedAllWindow;
    private int unstickSide = 1;
    private bool clickedToCapture;
    private float nextWeaponKey;
    private int weaponKey;
    private Text? ammoLabel;
    private NavMesh? climbMesh;
    private playercontroller? eyeOf;
    private Camera? eyeCamera;
    private bool climbMeshTried;
    private float nextLabelSearch;
    private string? lastLabel;
    private (int Rounds, int Reserve) lastAmmo = (-1, -1);

    private PlayerBot(World world) => this.world = world;

    /// <summary>Puts a bot at the controls of <paramref name="world"/>: it plays every scene with a player from the next frame on.</summary>
    public static PlayerBot Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var bot = new PlayerBot(world);
        // The bot's mouse is one a player holds for look, as a window's is.
        world.Input.CanCapturePointer = true;
        world.Input.AddSource(bot);
        return bot;
    }

    public void Detach() => world.Input.RemoveSource(this);

    /// <summary>The soldier the bot is after, in view or not.</summary>
    public SoldierBrain? Target { get; private set; }

    /// <summary>Whether the target is in plain view now.</summary>
    public bool TargetInView { get; private set; }

    /// <summary>Where the bot is walking to; null while it stands.</summary>
    public Vector3? Goal { get; private set; }

    /// <summary>A place to walk to when no enemy is left (a test's or a run's own goal); the end beacon wins over it.</summary>
    public Vector3? Destination { get; set; }

    /// <summary>A point to look at while no enemy is in view (a test's or a run's own, say a target board).</summary>
    public Vector3? LookAt { get; set; }

    /// <summary>Whether the bot fires at <see cref="LookAt"/> once its sights are on it.</summary>
    public bool FireAtLookPoint { get; set; }

    /// <summary>Presses <paramref name="key"/> for one frame, as a person taps it (for instance I for the weapon screen).</summary>
    public void Tap(Key key) => taps.Add(key);

    /// <summary>Whether the bot is falling back to heal.</summary>
    public bool Retreating { get; private set; }

    /// <summary>Times the bot found itself stuck and stepped around.</summary>
    public int Unsticks { get; private set; }

    /// <summary>Fire presses made.</summary>
    public int Shots { get; private set; }

    public void AddTo(RawInput raw)
    {
        ArgumentNullException.ThrowIfNull(raw);
        Think();
        raw.KeysDown.UnionWith(held);
        if (fireHeld)
            raw.MouseButtons[0] = true;
        if (aimHeld)
            raw.MouseButtons[1] = true;
        raw.MouseDelta += mouse;
    }

    private void Think()
    {
        held.Clear();
        held.UnionWith(taps);
        taps.Clear();
        mouse = Vector2.Zero;
        var wasFiring = fireHeld;
        fireHeld = false;
        aimHeld = false;
        var dt = world.Time.DeltaTime;
        clock += dt;

        var player = world.FindFirst<playercontroller>();
        if (player is null || !player.Owner.ActiveInHierarchy || world.Time.TimeScale < 0.01f
            || UIManagerScript.Insatnce is { isGamePause: true } || player.Owner.Get<BodyRotation>() is not { } look)
        {
            Target = null;
            Goal = null;
            return;
        }
        if (world.ActiveScene != scene)
            EnterScene();

        // A click in the view takes the mouse for look, as a person clicks into the game.
        if (!world.Input.CursorCaptured)
        {
            if (!clickedToCapture)
                fireHeld = true;
            clickedToCapture = !clickedToCapture;
            return;
        }
        clickedToCapture = false;

        if (player != eyeOf)
        {
            eyeOf = player;
            eyeCamera = player.Owner.GetInChildren<Camera>();
        }
        var eye = eyeCamera?.Transform ?? player.mycamera.Transform;
        var eyeAt = eye.Position;
        var feet = player.Transform.Position;
        ChooseTarget(eyeAt, feet);

        // Badly hurt, it falls back to the last place no enemy could see until its health has come back.
        var health = player.maxhitpoints > 0f ? player.hitpoints / player.maxhitpoints : 1f;
        if (!TargetInView && (!Retreating || health > 0.5f))
            safeSpot = feet;
        if (health < RetreatBelow && safeSpot is not null)
            Retreating = true;
        else if (health > 0.9f)
            Retreating = false;

        // Where to go: toward an enemy out of view or out of range, else to the end beacon or the set place.
        Vector3? goal = null;
        var distance = Target is null ? 0f : Vector3.Distance(feet, Target.Transform.Position);
        if (Retreating && safeSpot is { } safe)
            goal = safe;
        else if (Target is not null && (!TargetInView || distance > FightRange))
            goal = Target.Transform.Position;
        else if (Target is null && endBeacon is { IsDestroyed: false, ActiveInHierarchy: true })
            goal = endBeacon.Transform.Position;
        else if (Target is null && Destination is { } d)
            goal = d;
        Goal = goal;

        var move = Vector3.Zero;
        if (goal is { } g)
            move = Steer(feet, g, mayClimb: Target is null);
        else if (Target is not null && TargetInView)
            move = Strafe(feet, look.Yaw);

        // Looking: at the target in view, else along the way.
        float wantYaw, wantPitch;
        var aimed = false;
        var onLookPoint = false;
        if (Target is not null && TargetInView)
        {
            var aimAt = AimPoint(eyeAt, Target);
            (wantYaw, wantPitch) = Angles(aimAt - eyeAt);
            aimed = true;
        }
        else if (LookAt is { } point)
        {
            (wantYaw, wantPitch) = Angles(point - eyeAt);
            onLookPoint = true;
        }
        else if (move != Vector3.Zero)
        {
            (wantYaw, _) = Angles(move);
            wantPitch = 0f;
        }
        else
        {
            (wantYaw, wantPitch) = Angles(eye.Forward);
        }
        var (yaw, pitch) = Angles(eye.Forward);
        var yawError = Wrap(wantYaw - yaw);
        var pitchError = wantPitch - pitch;
        var step = MaxTurnDegreesPerSecond * dt;
        var turnYaw = Math.Clamp(yawError, -step, step);
        var turnPitch = Math.Clamp(pitchError, -step, step);
        var degreesPerPixel = world.Input.MouseLookScale * look.sensitivity / BodyRotation.DefaultSensitivity * BodyRotation.DegreesPerLookUnit;
        // Mouse right turns right (a lower yaw); mouse down looks down.
        mouse = new Vector2(-turnYaw, -turnPitch) / degreesPerPixel;

        Walk(move, yaw, Target is null || !TargetInView, MathF.Abs(yawError), player.climbladder, feet.Y);
        // Down the sights for anything but a close fight.
        aimHeld = aimed && distance > 8f;
        Unstick(feet, move != Vector3.Zero);

        var (rounds, reserve) = Ammunition();
        if (rounds == 0 && reserve == 0)
            NextWeapon();
        else if (rounds == 0 || (rounds > 0 && rounds <= 3 && reserve > 0 && !TargetInView))
            held.Add(Key.R);

        if (onLookPoint && FireAtLookPoint && rounds != 0 && MathF.Sqrt((yawError * yawError) + (pitchError * pitchError)) <= 1f)
            Fire(wasFiring);
        if (aimed && seenSince >= 0f && clock - seenSince >= ReactionSeconds && rounds != 0)
        {
            var off = MathF.Sqrt((yawError * yawError) + (pitchError * pitchError));
            var allowed = MathF.Max(1.2f, MathF.Atan2(0.22f, MathF.Max(1f, distance)) * 180f / MathF.PI);
            if (off <= allowed)
                Fire(wasFiring);
        }
    }

    private void EnterScene()
    {
        scene = world.ActiveScene;
        endBeacon = world.FindObject("LevelEnd");
        ammoLabel = null;
        nextLabelSearch = 0f;
        climbMesh = null;
        climbMeshTried = false;
        corners.Clear();
        plannedGoal = new Vector3(float.NaN);
        seenSince = -1f;
        Target = null;
        safeSpot = null;
        Retreating = false;
        unstickUntil = 0f;
        stuckCheckAt = clock + StuckCheckSeconds;
    }

    private void ChooseTarget(Vector3 eye, Vector3 feet)
    {
        var senses = SoldierSenses.Of(world);
        SoldierBrain? nearestSeen = null, nearest = null;
        float seenBest = float.MaxValue, best = float.MaxValue;
        var brains = senses.Brains;
        for (var i = 0; i < brains.Count; i++)
        {
            var b = brains[i];
            if (b.IsDead || b.team == SoldierSenses.PlayerTeam || !b.Owner.ActiveInHierarchy)
                continue;
            var d = Vector3.DistanceSquared(feet, b.Transform.Position);
            if (d < best)
            {
                best = d;
                nearest = b;
            }
            if (d < seenBest && d < SightRange * SightRange && InView(senses, eye, b))
            {
                seenBest = d;
                nearestSeen = b;
            }
        }
        var chosen = nearestSeen ?? nearest;
        var inView = nearestSeen is not null;
        if (chosen != Target || !inView)
            seenSince = inView ? clock : -1f;
        else if (seenSince < 0f)
            seenSince = clock;
        Target = chosen;
        TargetInView = inView;
    }

    private static bool InView(SoldierSenses senses, Vector3 eye, SoldierBrain b)
    {
        var t = b.AsTarget;
        return senses.LineClear(eye, t.Chest) || senses.LineClear(eye, t.Head);
    }

    // The chest when it shows, else the head over the cover.
    private static Vector3 AimPoint(Vector3 eye, SoldierBrain b)
    {
        var t = b.AsTarget;
        return SoldierSenses.Of(b.World).LineClear(eye, t.Chest) ? t.Chest - new Vector3(0f, 0.1f, 0f) : t.Head - new Vector3(0f, 0.08f, 0f);
    }

    /// <summary>The way along the walkable ground toward <paramref name="goal"/>, as a flat direction.</summary>
    private Vector3 Steer(Vector3 feet, Vector3 goal, bool mayClimb)
    {
        var flatToGoal = (goal - feet) with { Y = 0f };
        if (flatToGoal.Length() < 0.6f && MathF.Abs(goal.Y - feet.Y) < 1.5f)
            return Vector3.Zero;
        var mesh = world.FindFirst<NavMeshSurface>()?.Mesh;
        if (mesh is null)
            return Vector3.Normalize(flatToGoal);
        if (clock >= nextReplan || Vector3.DistanceSquared(goal, plannedGoal) > 4f || float.IsNaN(plannedGoal.X) || corner >= corners.Count)
        {
            nextReplan = clock + ReplanSeconds;
            plannedGoal = goal;
            corners.Clear();
            corner = 1;
            var status = mesh.FindPath(feet, goal, path);
            // Soldiers walk; a player also climbs ladders, so a place out of a walker's reach may be in the bot's.
            // Ladders serve a place that stays put, or a bot that cannot walk anywhere nearer from where it is:
            // a soldier out of reach comes down or shows itself, and chasing one up and down a ladder leaves
            // the bot unable to shoot.
            if (status == NavPathStatus.Partial && (mayClimb || LeadsNowhere(feet, flatToGoal)) && ClimbMesh() is { } climbable)
                status = climbable.FindPath(feet, goal, path);
            if (status != NavPathStatus.Invalid)
                corners.AddRange(path.Corners);
            // A way that ends where the bot already stands leads nowhere: it heads straight for the place instead.
            if (status == NavPathStatus.Partial && LeadsNowhere(feet, flatToGoal))
                corners.Clear();
        }
        if (corners.Count < 2)
            return Vector3.Normalize(flatToGoal);
        while (corner < corners.Count - 1 && Flat(corners[corner] - feet).Length() < CornerReach)
            corner++;
        var toCorner = Flat(corners[corner] - feet);
        if (toCorner.Length() < 0.05f)
            return Vector3.Zero;
        return Vector3.Normalize(toCorner);
    }

    // Side steps while it shoots, a moment one way then the other, never off the walkable ground.
    private Vector3 Strafe(Vector3 feet, float yaw)
    {
        if (clock >= strafeUntil)
        {
            strafeSide = -strafeSide;
            strafeUntil = clock + 0.6f + (rng.NextSingle() * 0.7f);
        }
        var radians = yaw * MathF.PI / 180f;
        var right = new Vector3(MathF.Cos(radians), 0f, -MathF.Sin(radians));
        var way = right * strafeSide;
        if (world.FindFirst<NavMeshSurface>()?.Mesh is { } mesh && mesh.Raycast(feet, feet + (way * 1.5f), out _))
        {
            strafeSide = -strafeSide;
            way = -way;
            if (mesh.Raycast(feet, feet + (way * 1.5f), out _))
                return Vector3.Zero;
        }
        return way;
    }

    private bool LeadsNowhere(Vector3 feet, Vector3 flatToGoal) =>
        path.Corners.Count > 0 && Flat(path.Corners[^1] - feet).Length() < 1.5f && flatToGoal.Length() > 3f;

    // The walkable ground with the scene's ladders joined in, baked the first time a way needs them.
    private NavMesh? ClimbMesh()
    {
        if (climbMeshTried)
            return climbMesh;
        climbMeshTried = true;
        var ladders = world.FindAll<LadderVolume>();
        if (ladders.Count == 0 || world.FindFirst<NavMeshSurface>() is not { } surface)
            return null;
        var mesh = NavMesh.Bake(world.Physics, surface.Settings);
        foreach (var ladder in ladders)
        {
            var (bottom, top) = ladder.Axis;
            var facing = ladder.Facing with { Y = 0f };
            if (facing.LengthSquared() < 1e-6f)
                continue;
            facing = Vector3.Normalize(facing);
            // From the ground in front of the ladder to the floor it leads onto.
            _ = mesh.AddLink(bottom - (facing * 0.8f), top + (facing * 0.8f)) ?? mesh.AddLink(bottom - (facing * 0.8f), top - (facing * 0.8f));
        }
        climbMesh = mesh;
        return mesh;
    }

    // Picks the keys that push the player along `move`, seen from where it looks now.
    private void Walk(Vector3 move, float yaw, bool mayRun, float yawError, bool onLadder, float feetY)
    {
        // On a ladder forward climbs, and at the top steps off onto the floor it leads to; back climbs down,
        // and off a ladder walked into on the way somewhere else.
        if (onLadder)
        {
            held.Add(Goal is { } goal && goal.Y > feetY - 0.5f ? Key.W : Key.S);
            return;
        }
        if (unstickUntil > clock)
        {
            held.Add(unstickSide > 0 ? Key.D : Key.A);
            held.Add(Key.S);
            return;
        }
        if (move == Vector3.Zero)
            return;
        var radians = yaw * MathF.PI / 180f;
        var forward = new Vector3(-MathF.Sin(radians), 0f, -MathF.Cos(radians));
        var right = new Vector3(-forward.Z, 0f, forward.X);
        var ahead = Vector3.Dot(move, forward);
        var side = Vector3.Dot(move, right);
        if (ahead > 0.38f)
            held.Add(Key.W);
        else if (ahead < -0.38f)
            held.Add(Key.S);
        if (side > 0.38f)
            held.Add(Key.D);
        else if (side < -0.38f)
            held.Add(Key.A);
        var left = corners.Count > 1 && corner < corners.Count ? Flat(corners[^1] - corners[corner]).Length() : 0f;
        if (mayRun && yawError < 15f && ahead > 0.9f && left > 6f)
            held.Add(Key.LeftShift);
    }

    // Stands still where it wants to move: steps back and aside, jumps, and plans the way again.
    private void Unstick(Vector3 feet, bool wantsToMove)
    {
        // Only a whole window of wanting to move and getting nowhere counts.
        movedAllWindow &= wantsToMove;
        if (clock < stuckCheckAt)
            return;
        // Climbing counts as getting somewhere.
        var moved = Vector3.Distance(feet, stuckCheckFrom);
        var stuck = movedAllWindow && unstickUntil <= clock && moved < 0.3f;
        stuckCheckFrom = feet;
        stuckCheckAt = clock + StuckCheckSeconds;
        movedAllWindow = true;
        if (!stuck)
            return;
        Unsticks++;
        unstickSide = -unstickSide;
        unstickUntil = clock + 0.6f;
        nextReplan = clock;
        held.Add(Key.Space);
    }

    private void Fire(bool wasFiring)
    {
        if (clock < burstPauseEnds)
            return;
        if (burstEnds <= clock)
        {
            if (burstEnds > 0f && clock - burstEnds < BurstPauseSeconds)
            {
                burstPauseEnds = burstEnds + BurstPauseSeconds;
                burstEnds = 0f;
                return;
            }
            burstEnds = clock + BurstSeconds;
        }
        // Let go every fourth frame or so, so a weapon that fires once per press fires again.
        fireHeld = !wasFiring || world.Time.FrameCount % 4 != 0;
        if (fireHeld && !wasFiring)
            Shots++;
    }

    // The rounds in the weapon and in reserve, as the ammunition label shows them; -1 when it shows none.
    private (int Rounds, int Reserve) Ammunition()
    {
        // Looked for again now and then only: searching the HUD every frame costs garbage.
        if ((ammoLabel is null || ammoLabel.Owner.IsDestroyed) && clock >= nextLabelSearch)
        {
            nextLabelSearch = clock + 1f;
            ammoLabel = world.Ui.Find<Text>("AmmoText");
        }
        var label = ammoLabel?.Value;
        if (ReferenceEquals(label, lastLabel))
            return lastAmmo;
        lastLabel = label;
        lastAmmo = (-1, -1);
        if (label is not { Length: > 0 })
            return lastAmmo;
        var slash = label.IndexOf('/', StringComparison.Ordinal);
        if (slash > 0
            && int.TryParse(label.AsSpan(0, slash).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var rounds)
            && int.TryParse(label.AsSpan(slash + 1).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var reserve))
            lastAmmo = (rounds, reserve);
        return lastAmmo;
    }

    // Out of rounds altogether: the number keys, one after another, until a loaded weapon comes up.
    private void NextWeapon()
    {
        if (clock < nextWeaponKey)
            return;
        nextWeaponKey = clock + 1f;
        weaponKey = (weaponKey + 1) % 10;
        held.Add(weaponKey == 9 ? Key.Digit0 : Key.Digit1 + weaponKey);
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    /// <summary>Yaw (left positive, 0 along -Z) and pitch (up positive) of a direction, in degrees.</summary>
    private static (float Yaw, float Pitch) Angles(Vector3 d)
    {
        var length = d.Length();
        if (length < 1e-6f)
            return (0f, 0f);
        d /= length;
        return (MathF.Atan2(-d.X, -d.Z) * 180f / MathF.PI, MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) * 180f / MathF.PI);
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        return d > 180f ? d - 360f : d <= -180f ? d + 360f : d;
    }
}
