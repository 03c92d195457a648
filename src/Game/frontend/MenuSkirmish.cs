using System.Globalization;
using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Navigation;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Game.Audio;
using Ironvale.Game.Kits;
using Ironvale.Game.Kits.Soldiers;

namespace Ironvale.Game.Frontend;

// The firefight that loops behind the menu's panels: a first-person soldier walks a circuit, stops at set
// spots, trades fire with an enemy who steps out, and walks on. Nothing here reads or writes the save or
// the menu's state.

/// <summary>Walks the backdrop soldier from waypoint to waypoint, round and round.</summary>
public sealed class PlayerMOvementInMMScript : Behaviour
{
    public List<Vector3> points = [];
    private int destPoint;
    private NavAgent? agent;

    /// <summary>The waypoint the soldier heads for after the current one.</summary>
    public int DestPoint => destPoint;

    protected override void OnStarted()
    {
        agent = Owner.Require<NavAgent>();
        // Full speed through the waypoints: the walk should not slow at each corner.
        agent.AutoBraking = false;
        GotoNextPoint();
    }

    private void GotoNextPoint()
    {
        if (agent is null || points.Count == 0)
            return;
        agent.SetDestination(points[destPoint]);
        destPoint = (destPoint + 1) % points.Count;
        Log.Info("destPoint " + destPoint.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnFrame()
    {
        if (agent is { PathPending: false, RemainingDistance: < 0.5f })
            GotoNextPoint();
    }
}

/// <summary>Stops the walking soldier for each encounter, aims the rig at it, and starts the loop over after eight.</summary>
public sealed class MMActionManagerScript : Behaviour
{
    public const int EncountersPerLoop = 8;

    public static MMActionManagerScript? Instance;

    public List<SceneObject> weaponsMuzzles = [];

    /// <summary>The soldier's head bob (off while standing).</summary>
    public Behaviour? headBob;

    public NavAgent agent = null!;
    public List<Vector3> playerLookAtPoint = [];
    public int rotatePointID;
    public bool doRotate;
    public List<SceneObject> allObj = [];
    private MMPlayerWeaponHandler? mmPlayerWeapon;

    /// <summary>Where the rig aims now, while it stands in an encounter.</summary>
    public Vector3? AimPoint => doRotate && rotatePointID < playerLookAtPoint.Count ? playerLookAtPoint[rotatePointID] : null;

    public MMPlayerWeaponHandler? WeaponHandler => mmPlayerWeapon;

    protected override void OnCreated()
    {
        Instance = this;
        mmPlayerWeapon = World.FindFirst<MMPlayerWeaponHandler>();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
            Instance = null;
    }

    protected override void OnPhysicsStep()
    {
        if (agent is null || agent.UpdateRotation || !doRotate || AimPoint is not { } target)
            return;
        var rig = agent.Transform;
        if ((target - rig.Position).LengthSquared() < 1e-6f)
            return;
        var from = rig.Rotation;
        rig.LookAt(target);
        rig.Rotation = Quaternion.Normalize(Quaternion.Slerp(from, rig.Rotation, 0.4f));
    }

    public void StopPlayer()
    {
        doRotate = true;
        Log.Info("Stop Player");
        if (headBob is not null)
            headBob.Enabled = false;
        agent.IsStopped = true;
        agent.UpdateRotation = false;
    }

    public void StartPlayer()
    {
        doRotate = false;
        rotatePointID++;
        Log.Info("Start Player");
        agent.IsStopped = false;
        if (headBob is not null)
            headBob.Enabled = true;
        HideMuzzles();
        Invoke(nameof(SetPlayerStart), 0.8f);
        if (rotatePointID >= EncountersPerLoop)
            Invoke(nameof(activeAllObj), 2.5f);
        HideMuzzles();
    }

    public void SetPlayerStart()
    {
        HideMuzzles();
        agent.UpdateRotation = true;
    }

    public void activeAllObj()
    {
        foreach (var obj in allObj)
        {
            // The last enemy may still be falling: it stands up with the others rather than vanishing later
            // and missing the next loop.
            if (obj.ActiveSelf && obj.Get<MMEnemyHandlerScript>() is not null)
                obj.SetActive(false);
            obj.SetActive(true);
            rotatePointID = 0;
        }
    }

    private void HideMuzzles()
    {
        foreach (var m in weaponsMuzzles)
            m.SetActive(false);
    }
}

/// <summary>One clip of a backdrop weapon: how long it lasts, the pose it moves through, and the sound it makes.</summary>
public sealed record MenuRigClip(string Name, float Length, string Pose);

/// <summary>
/// Plays a backdrop weapon's clips, once or looping, as a procedural pose of its model. The fire clip calls
/// the model's fire sound at the start of each pass, the reload and ready clips theirs, and the hide clip
/// hands over to the next weapon when it ends, as a model's animation events would.
/// </summary>
public sealed class MenuRigClips : Behaviour
{
    public List<MenuRigClip> clips = [];

    /// <summary>The model moved by the pose (its own object when not set).</summary>
    public SceneObject? model;

    private MenuRigClip? current;
    private float time;
    private bool looping;
    private Vector3 basePosition;
    private Quaternion baseRotation;
    private bool started;

    public string? Current => current?.Name;
    public bool IsLooping => current is not null && looping;

    private Transform Target => (model ?? Owner).Transform;

    protected override void OnCreated()
    {
        basePosition = Target.LocalPosition;
        baseRotation = Target.LocalRotation;
    }

    protected override void OnEnabled()
    {
        // Drawn: the weapon comes up.
        if (clips.FirstOrDefault(c => c.Pose == "ready") is { } ready)
            Play(ready.Name, false);
    }

    public void Play(string name, bool loop)
    {
        current = clips.FirstOrDefault(c => c.Name == name);
        looping = loop;
        time = 0f;
        started = false;
    }

    protected override void OnFrame()
    {
        if (current is not { } clip)
        {
            Pose(null, 1f);
            return;
        }

        if (!started)
        {
            started = true;
            Begin(clip);
        }
        time += Time.DeltaTime;
        if (time >= clip.Length)
        {
            if (looping)
            {
                time %= clip.Length;
                Begin(clip);
            }
            else
            {
                current = null;
                Pose(null, 1f);
                if (clip.Pose == "hide")
                    Owner.SendMessage(nameof(MMWeaponsSoundHandler.SetNextWeapon));
                return;
            }
        }
        Pose(clip.Pose, time / clip.Length);
    }

    private void Begin(MenuRigClip clip)
    {
        var evt = clip.Pose switch
        {
            "fire" => nameof(MMWeaponsSoundHandler.TriggerFireSFX),
            "reload" => nameof(MMWeaponsSoundHandler.TriggerReloadSFX),
            "ready" => nameof(MMWeaponsSoundHandler.TriggerReadySFX),
            _ => null,
        };
        if (evt is not null)
            Owner.SendMessage(evt);
    }

    private void Pose(string? pose, float t)
    {
        var (offset, pitch, roll) = WeaponPose.PoseFor(pose, Math.Clamp(t, 0f, 1f));
        Target.LocalPosition = basePosition + offset;
        Target.LocalRotation = Quaternion.Normalize(baseRotation * Quaternion.CreateFromYawPitchRoll(0, pitch, roll));
    }
}

/// <summary>The backdrop soldier's three weapons and the clips each encounter asks of them.</summary>
public sealed class MMPlayerWeaponHandler : Behaviour
{
    public MenuRigClips? pdrAnimation;
    public MenuRigClips? smgAnimator;
    public MenuRigClips? carbineAnimator;
    public List<SceneObject> weaponsMuzzle = [];

    public void TrigerPDRAnim(int animID)
    {
        switch (animID)
        {
            case 0: pdrAnimation?.Play("PDRfire", false); break;
            case 1: pdrAnimation?.Play("PDRfire", true); break;
            case 2: pdrAnimation?.Play("PDRreload", false); break;
            case 3:
                Log.Info("PDR Hide!");
                pdrAnimation?.Play("PDRhide", false);
                break;
        }
    }

    public void TrigerSMGAnim(int animID)
    {
        switch (animID)
        {
            case 0:
                foreach (var m in weaponsMuzzle)
                    m.SetActive(false);
                smgAnimator?.Play("smgfire_1", false);
                break;
            case 1: smgAnimator?.Play("smgfire_1", true); break;
            case 2: smgAnimator?.Play("smgreload_1", false); break;
            case 3:
                Log.Info("PDR Hide!");
                smgAnimator?.Play("smghide_1", false);
                break;
        }
    }

    public void TrigerCarbineAnim(int animID)
    {
        switch (animID)
        {
            case 0: carbineAnimator?.Play("carbineFire", false); break;
            case 1: carbineAnimator?.Play("carbineFire", true); break;
            case 2: carbineAnimator?.Play("carbineReload", false); break;
            case 3:
                Log.Info("PDR Hide!");
                carbineAnimator?.Play("carbineHide", false);
                break;
        }
    }
}

/// <summary>A spot on the backdrop soldier's path: it starts an encounter, or changes the weapon in hand.</summary>
public sealed class MMPlayerActionTriggererScript : Behaviour
{
    private bool isOnce;
    public MMPlayerWeaponHandler playerWeaponHandler = null!;
    public MMEnemyHandlerScript? enemyHandler;
    public bool isPDR, isSMG, isCarbine;
    public bool isFire;
    public bool isChangeWeapon;

    public bool HasFired => isOnce;

    protected override void OnTriggerEntered(SceneObject other)
    {
        if (other.Tag != "Player" || isOnce)
            return;
        if (isFire)
            Weapon(1);
        else if (isChangeWeapon)
        {
            // Put away the weapon carried before the one this spot is for.
            if (isSMG)
                playerWeaponHandler.TrigerPDRAnim(3);
            else if (isCarbine)
                playerWeaponHandler.TrigerSMGAnim(3);
            else if (isPDR)
                playerWeaponHandler.TrigerCarbineAnim(3);
        }
        if (enemyHandler is not null)
        {
            enemyHandler.startLookAt = true;
            enemyHandler.StartFiring();
            MMActionManagerScript.Instance?.StopPlayer();
        }
        isOnce = true;
    }

    protected override void OnTriggerLeft(SceneObject other)
    {
        if (other.Tag != "Player" || !isOnce)
            return;
        Log.Info("EXIT");
        isOnce = false;
        Owner.SetActive(false);
    }

    /// <summary>The encounter is over: the weapon of this spot stops firing.</summary>
    public void StopFiring() => Weapon(0);

    private void Weapon(int animID)
    {
        if (isPDR)
            playerWeaponHandler.TrigerPDRAnim(animID);
        else if (isSMG)
            playerWeaponHandler.TrigerSMGAnim(animID);
        else if (isCarbine)
            playerWeaponHandler.TrigerCarbineAnim(animID);
    }
}

/// <summary>An enemy of the backdrop: steps out, trades fire for a moment, dies (a fall or a ragdoll) and resets when hidden.</summary>
public sealed class MMEnemyHandlerScript : Behaviour
{
    public const string FireFlag = "isFire";
    public const float FireSeconds = 1.5f;
    private const float ShotInterval = 0.16f;
    private const float FallSeconds = 0.7f;

    public bool isRepos;

    /// <summary>The enemy's firing spot (position and rotation), also where it stands again when reset.</summary>
    public SceneObject? playerRepos;

    private SoundPlayer? source;
    public SoundClip? fireSFX;
    public List<SoundClip> deathSFX = [];
    public SceneObject? enemyMuzzle;
    public SceneObject? playerMuzzle;
    private RagdollRig? rigid;
    private readonly List<ColliderBehaviour> col = [];
    public SceneObject? player;
    public bool startLookAt;
    public List<SceneObject?> enableObjOnDisable = [];
    public MMPlayerActionTriggererScript? actionTriggerer;
    public bool isHeadshot;
    public bool isRagdollDie;

    private SoldierAnimator? animator;
    private AnimatorController? controller;
    private float shotTimer;
    private float fallTime = -1f;
    private Quaternion standing;

    /// <summary>Shots fired in this encounter (each with its sound and tracer).</summary>
    public int ShotsFired { get; private set; }

    public bool IsFalling => fallTime >= 0f;

    /// <summary>Killed in this encounter and not yet hidden.</summary>
    public bool IsDead { get; private set; }

    public RagdollRig? Ragdoll => rigid;

    public IReadOnlyList<ColliderBehaviour> Colliders => col;

    protected override void OnCreated()
    {
        source = Get<SoundPlayer>();
        rigid = Get<RagdollRig>();
        animator = Owner.GetInChildren<SoldierAnimator>();
        controller = Owner.GetInChildren<Animator>()?.Controller;
        foreach (var c in Owner.GetAllInChildren<ColliderBehaviour>())
            col.Add(c);
        standing = Transform.Rotation;
    }

    protected override void OnPhysicsStep()
    {
        if (!startLookAt || player is null)
            return;
        var look = player.Transform.Position - Transform.Position;
        look.Y = 0f;
        if (look.LengthSquared() < 1e-6f)
            return;
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-look.X, -look.Z));
        Transform.Rotation = Quaternion.Normalize(Quaternion.Slerp(Transform.Rotation, target, 0.1f));
    }

    public void StartFiring()
    {
        controller?.SetBool(FireFlag, true);
        controller?.SetBool(SoldierAnimator.AimParam, true);
        ShotsFired = 0;
        shotTimer = 0.25f;
        Invoke(nameof(IsDieEnemy), FireSeconds);
    }

    protected override void OnFrame()
    {
        if (fallTime >= 0f)
        {
            Fall();
            return;
        }
        if (controller?.GetBool(FireFlag) != true)
            return;
        if (player is not null)
            animator?.AimAt(player.Transform.Position + new Vector3(0, 1.5f, 0));
        if (enemyMuzzle is not null)
            enemyMuzzle.Transform.LocalScale = new Vector3(0.6f + (0.8f * World.Rng.NextSingle()));
        shotTimer -= Time.DeltaTime;
        if (shotTimer <= 0f)
        {
            shotTimer += ShotInterval;
            RePosPlayer();
        }
    }

    /// <summary>One shot of the firing loop.</summary>
    public void RePosPlayer()
    {
        if (enemyMuzzle is { ActiveSelf: false })
            enemyMuzzle.SetActive(true);
        MenuSkirmishSound.Play(source, fireSFX);
        if (isRepos && playerRepos is not null)
            (Transform.Position, Transform.Rotation) = (playerRepos.Transform.Position, playerRepos.Transform.Rotation);
        ShotsFired++;
        if (player is not null && enemyMuzzle is not null)
        {
            // A near miss past the soldier's head: the backdrop never hits the camera.
            var miss = new Vector3(World.Rng.NextSingle() - 0.5f, (World.Rng.NextSingle() * 0.6f) + 0.3f, World.Rng.NextSingle() - 0.5f);
            TracerLine.Spawn(World, enemyMuzzle.Transform.Position, player.Transform.Position + new Vector3(0, 1.6f, 0) + miss, new Color32(255, 214, 140, 200), 0.012f, 0.06f);
        }
    }

    public void IsDieEnemy()
    {
        IsDead = true;
        controller?.SetBool(FireFlag, false);
        controller?.SetBool(SoldierAnimator.AimParam, false);
        (MMActionManagerScript.Instance ?? World.FindFirst<MMActionManagerScript>())?.StartPlayer();
        actionTriggerer?.StopFiring();
        if (isHeadshot)
            SoundHandlerScript.Insatnce?.TriggerHeadShotSFX();
        if (!isRagdollDie)
        {
            // The death clip: a fall backwards; its last frame calls the death cry.
            fallTime = 0f;
            return;
        }
        HideMuzzles();
        SoundHandlerScript.Insatnce?.TriggerDieSFX();
        Invoke(nameof(DisableEnemy_), 4f);
        controller?.SetBool(SoldierAnimator.DeadParam, true);
        foreach (var c in col)
            c.Enabled = true;
        var push = player is null ? Vector3.Zero : Vector3.Normalize(Flat(Transform.Position - player.Transform.Position)) * 35f;
        rigid?.Activate(push, Transform.Position + new Vector3(0, 1.4f, 0));
    }

    private void Fall()
    {
        fallTime += Time.DeltaTime;
        var t = Math.Clamp(fallTime / FallSeconds, 0f, 1f);
        controller?.SetBool(SoldierAnimator.DeadParam, true);
        var angle = MathF.PI * 0.5f * t * t;
        Transform.Rotation = Quaternion.Normalize(standing * Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle));
        if (t >= 1f)
        {
            fallTime = -1f;
            TriggerDeathSFX();
        }
    }

    public void TriggerDeathSFX()
    {
        HideMuzzles();
        if (deathSFX.Count > 0)
            MenuSkirmishSound.Play(source, deathSFX[World.Rng.Next(deathSFX.Count)]);
        Invoke(nameof(DisableEnemy), 2f);
    }

    public void DisableEnemy() => Owner.SetActive(false);

    public void DisableEnemy_() => Owner.SetActive(false);

    protected override void OnDisabled()
    {
        // Hidden, it has nothing left to do: no death or hide still pending from its last encounter.
        CancelInvoke();
        IsDead = false;
        startLookAt = false;
        fallTime = -1f;
        controller?.SetBool(FireFlag, false);
        if (playerRepos is not null)
            (Transform.Position, Transform.Rotation) = (playerRepos.Transform.Position, playerRepos.Transform.Rotation);
        standing = Transform.Rotation;
        foreach (var obj in enableObjOnDisable)
            obj?.SetActive(true);
        rigid?.Recover();
        controller?.SetBool(SoldierAnimator.DeadParam, false);
        if (isRagdollDie)
        {
            foreach (var c in col)
                c.Enabled = false;
        }
    }

    private void HideMuzzles()
    {
        enemyMuzzle?.SetActive(false);
        playerMuzzle?.SetActive(false);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z == 0f && v.X == 0f ? 1f : v.Z);
}

/// <summary>The sounds and muzzle of a backdrop weapon model, and the hand-over to the next model of the chain.</summary>
public sealed class MMWeaponsSoundHandler : Behaviour
{
    public SoundClip? fireSfx;
    public SoundClip? readySFX;
    public SoundClip? reloadSFX;
    public SceneObject? muzzle;
    public SceneObject? nextWeaponModel;
    private SoundPlayer? source;

    protected override void OnCreated() => source = Get<SoundPlayer>();

    public void TriggerFireSFX()
    {
        MenuSkirmishSound.Play(source, fireSfx);
        muzzle?.SetActive(true);
        if (muzzle is not null && MMActionManagerScript.Instance?.AimPoint is { } aim)
        {
            var camera = World.FindFirst<Camera>();
            var from = camera is null ? muzzle.Transform.Position : camera.Transform.Position + (camera.Transform.Forward * 0.6f) - new Vector3(0, 0.12f, 0);
            TracerLine.Spawn(World, from, aim, new Color32(255, 226, 150, 210), 0.012f, 0.05f);
        }
    }

    public void TriggerReloadSFX()
    {
        MenuSkirmishSound.Play(source, reloadSFX);
        muzzle?.SetActive(false);
    }

    public void TriggerReadySFX()
    {
        MenuSkirmishSound.Play(source, readySFX);
        muzzle?.SetActive(false);
    }

    public void SetNextWeapon()
    {
        Log.Error("HERE");
        nextWeaponModel?.SetActive(true);
        Owner.SetActive(false);
    }
}

/// <summary>The backdrop's sounds: well under the menu's own, and silent when the effects are off.</summary>
internal static class MenuSkirmishSound
{
    public const float Share = 0.3f;

    public static void Play(SoundPlayer? source, SoundClip? clip)
    {
        if (source is null || clip is null)
            return;
        var effects = SoundHandlerScript.Insatnce?.otherSource;
        var volume = effects is { IsActiveAndEnabled: true } ? effects.Volume : 0f;
        if (volume <= 0f)
            return;
        source.Volume = volume * Share;
        source.PlayOneShot(clip);
    }
}
