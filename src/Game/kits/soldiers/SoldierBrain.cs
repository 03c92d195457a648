using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Navigation;
using Ironvale.Engine.Physics;

namespace Ironvale.Game.Kits.Soldiers;

/// <summary>What a soldier does while it knows of no enemy; the spawner sets it.</summary>
public enum SoldierIdle
{
    Patrol,
    Search,
    Wander,
}

public enum SoldierState
{
    Idle,
    Investigate,
    Engage,
    Cover,
    Flank,
    Hunt,
    Dodge,
    Dead,
}

/// <summary>
/// A soldier's mind: idles (patrol, search, wander) until it sees or hears an enemy, then fights: tells its
/// squad, takes cover that hides it from the enemy and peeks out to shoot, changes cover when flanked,
/// flanks for its leader, dodges and staggers under fire, hunts where the enemy was last seen. It sees
/// through a view cone along clear lines only, shorter in the dark and against an enemy half behind cover,
/// and aims with a reaction time and an error that shrinks while it keeps the enemy in view.
/// </summary>
public sealed class SoldierBrain : Behaviour
{
    private const float SenseInterval = 0.2f;
    private const float CoverSearchRadius = 14f;
    // Chest height of a crouching soldier of standard build, what cover must hide.
    private const float CrouchedChest = 1.25f;
    private const float StandingEye = 1.55f;
    private const float StuckLimit = 2.5f;
    private const float NoProgressLimit = 3f;
    private const float PeekReach = 0.7f;

    public SoldierIdle idle = SoldierIdle.Search;

    /// <summary>0 is the player's side; soldiers of one team never shoot each other.</summary>
    public int team = 1;

    /// <summary>The level's difficulty on top of the kind's (1 as in the table).</summary>
    public float level = 1f;

    public List<Vector3> patrolPoints = [];

    /// <summary>This soldier's squad leader, if it follows one.</summary>
    public SoldierBrain? leader;

    /// <summary>A leader's squad (the squad-follower list).</summary>
    public List<SoldierBrain> followers = [];

    /// <summary>Seconds a dead soldier lies before its object is removed.</summary>
    public float removeDelay = 8f;

    private readonly List<SoldierTarget> enemies = [];
    private readonly List<Vector3> spots = [];
    private readonly NavPath walk = new();
    private SoldierSenses senses = null!;
    private NavMesh? mesh;
    private AnimatorController controller = null!;
    private SoldierTarget? self;
    private Vector3 home;
    private float senseIn;
    private double lastSeenAt = double.NegativeInfinity;
    private float reactionLeft;
    private float viewTime;
    private float underFire;
    private float waitIn;
    private int patrolIndex;
    private bool coverReached;
    private bool peeking;
    private float coverPhaseIn;
    private int peekSide;
    private Vector3 peekStep;
    private float peekBlind;
    private float exposed;
    private float dodgeIn;
    private float dodgeCooldown;
    private float staggerIn;
    private float shotIn;
    private int burstLeft;
    private int ammo;
    private float reloadIn;
    private float coverRetryIn;
    private Vector3? lookAt;
    private Vector3 pendingImpulse;
    private Vector3 pendingPoint;

    public SoldierBody Body { get; private set; } = null!;

    public NavAgent Agent { get; private set; } = null!;

    public SoldierAnimator Animator { get; private set; } = null!;

    public SoldierBullet Gun { get; private set; } = null!;

    public SoldierSkill Skill { get; private set; } = SoldierSkill.Assault;

    public SoldierState State { get; private set; }

    /// <summary>The enemy it fights or last fought.</summary>
    public SoldierTarget? Target { get; private set; }

    /// <summary>The enemy was in view at the last look.</summary>
    public bool TargetInSight { get; private set; }

    public Vector3 LastKnown { get; private set; }

    /// <summary>Where the soldier hides, while it has a cover spot.</summary>
    public Vector3? CoverPoint { get; private set; }

    public bool IsInCover => State == SoldierState.Cover && coverReached;

    public bool IsPeeking => IsInCover && peeking;

    public bool IsDead { get; private set; }

    /// <summary>Reeling from a heavy hit: it neither walks nor thinks until it has its feet again.</summary>
    public bool IsStaggered => staggerIn > 0f;

    public int ShotsFired { get; private set; }

    /// <summary>Times the soldier gave up a walk it was stuck on and went another way.</summary>
    public int Unsticks { get; private set; }

    /// <summary>May fire from cover (the health's shields turn this off and on).</summary>
    public bool canFireFromCover = true;

    public SoldierTarget AsTarget => self ??= new SoldierTarget(Owner, team, this);

    /// <summary>The second soldier of a squad (and every other after it) flanks while its leader holds the front.</summary>
    public bool IsFlanker => leader is not null && leader.followers.IndexOf(this) % 2 == 0;

    protected override void OnStarted()
    {
        Body = Owner.GetAllInChildren<SoldierBody>(true)[0];
        Animator = Body.Owner.Require<SoldierAnimator>();
        controller = Body.Owner.Require<Animator>().Controller;
        Agent = Owner.Require<NavAgent>();
        Gun = Owner.Require<SoldierBullet>();
        Skill = SoldierSkill.Of(Body.kind).Scaled(level).ForTeam(team, Save);
        Gun.damage = Skill.Damage;
        Gun.modelTransform ??= Body.modelTransform;
        mesh = World.FindFirst<NavMeshSurface>()?.Mesh;
        senses = SoldierSenses.Of(World);
        senses.Join(this);
        home = Transform.Position;
        ammo = Skill.Magazine;
        burstLeft = Skill.Burst;
        senseIn = World.Rng.NextSingle() * SenseInterval;
        Agent.Speed = Skill.WalkSpeed;
        Agent.AvoidancePriority = 30 + World.Rng.Next(40);
        foreach (var f in followers)
            f.leader = this;
    }

    protected override void OnEnabled()
    {
        if (senses is not null && !IsDead)
            senses.Join(this);
    }

    protected override void OnDisabled() => senses?.Leave(this);

    protected override void OnDestroyed() => senses?.Leave(this);

    protected override void OnFrame()
    {
        if (IsDead || Body is null)
            return;
        var dt = Time.DeltaTime;
        underFire -= dt;
        dodgeCooldown -= dt;
        coverRetryIn -= dt;
        shotIn -= dt;
        if (reloadIn > 0f)
        {
            reloadIn -= dt;
            if (reloadIn <= 0f)
                ammo = Skill.Magazine;
        }

        senseIn -= dt;
        if (senseIn <= 0f)
        {
            senseIn += SenseInterval;
            Sense();
        }

        if (staggerIn > 0f)
        {
            staggerIn -= dt;
            Agent.IsStopped = staggerIn > 0f;
        }
        else
        {
            Think(dt);
            Unstick();
        }

        Face(dt);
        Shoot(dt);
        Pose();
    }

    // ---- senses ----

    private Vector3 Eye => Body.Head.Transform.Position + new Vector3(0f, 0.08f, 0f);

    private bool Fighting => State is SoldierState.Engage or SoldierState.Cover or SoldierState.Flank or SoldierState.Dodge;

    private float SinceSeen => (float)(Time.Time - lastSeenAt);

    private void Sense()
    {
        senses.EnemiesOf(team, enemies);
        var eye = Eye;
        var forward = Flat(Transform.Forward);
        var range = Skill.SightRange * senses.visibility;
        var wide = Fighting && SinceSeen < 3f;
        var cone = MathF.Cos((wide ? 100f : Skill.ViewAngle) * MathF.PI / 180f);
        SoldierTarget? best = null;
        var bestDistance = float.MaxValue;
        foreach (var t in enemies)
        {
            var chest = t.Chest;
            var distance = Vector3.Distance(eye, chest);
            if (distance > range || distance >= bestDistance)
                continue;
            var to = Flat(chest - eye);
            if (distance > 2.5f && to.LengthSquared() > 1e-6f && Vector3.Dot(forward, Vector3.Normalize(to)) < cone)
                continue;
            // Half behind cover (only the head shows), an enemy is picked out only at a shorter range.
            if (!senses.LineClear(eye, chest) && (distance > range * 0.6f || !senses.LineClear(eye, t.Head)))
                continue;
            best = t;
            bestDistance = distance;
        }

        if (best is null)
        {
            TargetInSight = false;
            viewTime = 0f;
            if (CoverPoint is { } spot && coverReached && Target is { IsAlive: true } threat)
            {
                // Flanked: the enemy sees the hiding spot itself.
                exposed = senses.LineClear(threat.Head, spot + new Vector3(0f, CrouchedChest, 0f)) ? exposed + SenseInterval : 0f;
            }
            return;
        }

        if (SinceSeen > 2f || best != Target)
            reactionLeft = Skill.Reaction;
        Target = best;
        TargetInSight = true;
        lastSeenAt = Time.Time;
        LastKnown = best.Position;
        exposed = CoverPoint is { } c && coverReached && senses.LineClear(best.Head, c + new Vector3(0f, CrouchedChest, 0f)) && !peeking
            ? exposed + SenseInterval : 0f;
        if (!Fighting)
        {
            BeginFight();
            AlertMates();
        }
    }

    /// <summary>A shot or blast heard at <paramref name="point"/>: a soldier not yet fighting turns and goes to look.</summary>
    public void Hear(Vector3 point)
    {
        if (IsDead || Fighting)
            return;
        State = SoldierState.Investigate;
        lookAt = point;
        waitIn = 0f;
        Go(point, Skill.RunSpeed, 1.5f);
    }

    /// <summary>Hit by something: learn who is shooting (the nearest enemy) if it does not know yet.</summary>
    public void RaiseAwareness()
    {
        // A soldier hit in the frame it appeared has not looked around yet; its first step will.
        if (IsDead || senses is null)
            return;
        if (Target is not { IsAlive: true })
        {
            senses.EnemiesOf(team, enemies);
            var me = Transform.Position;
            Target = enemies.OrderBy(e => senses.LineClear(Eye, e.Chest) ? 0 : 1).ThenBy(e => Vector3.DistanceSquared(e.Position, me)).FirstOrDefault();
            if (Target is null)
                return;
            LastKnown = Target.Position;
            lastSeenAt = Time.Time - 1.0;
        }
        if (!Fighting)
        {
            BeginFight();
            AlertMates();
        }
    }

    /// <summary>Under fire: take cover if it is that kind of soldier, otherwise maybe dodge.</summary>
    public void TakeFire()
    {
        if (IsDead)
            return;
        underFire = 3f;
        if (IsInCover)
        {
            // Hit in cover: duck back down at once.
            peeking = false;
            coverPhaseIn = 1f + World.Rng.NextSingle();
            return;
        }
        if (State is SoldierState.Engage && coverRetryIn <= 0f && World.Rng.NextSingle() < Skill.CoverUse && TryTakeCover(null))
            return;
        if (ShouldDodge())
            Dodge();
    }

    public bool ShouldDodge() => !IsDead && !IsInCover && State != SoldierState.Dodge && dodgeCooldown <= 0f && World.Rng.NextSingle() < Skill.DodgeOdds;

    /// <summary>A quick side-step across the enemy's line of fire.</summary>
    public void Dodge()
    {
        var me = Transform.Position;
        var from = Target?.Position ?? (me - Transform.Forward);
        var across = Vector3.Cross(Vector3.UnitY, Flat(me - from));
        if (across.LengthSquared() < 1e-6f)
            across = Transform.Right;
        across = Vector3.Normalize(across) * (World.Rng.Next(2) == 0 ? -2.5f : 2.5f);
        var to = me + across;
        if (mesh is not null && mesh.Raycast(me, to, out var hit) && hit.Hit)
            to = hit.Position;
        State = SoldierState.Dodge;
        dodgeIn = 0.9f;
        dodgeCooldown = 3f;
        Go(to, Skill.RunSpeed, 0.1f);
    }

    public void Stagger()
    {
        if (IsDead)
            return;
        staggerIn = 0.6f;
        Agent.IsStopped = true;
        controller.SetTrigger(SoldierAnimator.FlinchParam);
    }

    /// <summary>Remembers the push of the bullet that may be about to kill.</summary>
    internal void NoteHit(Vector3 impulse, Vector3 point)
    {
        pendingImpulse = impulse;
        pendingPoint = point;
    }

    /// <summary>Falls as a ragdoll, pushed by the last shot, and is removed after <see cref="removeDelay"/>.</summary>
    public void Die()
    {
        if (IsDead)
            return;
        IsDead = true;
        State = SoldierState.Dead;
        senses?.Leave(this);
        if (Body is null)
            return;
        var impulse = pendingImpulse;
        var point = pendingPoint;
        if (impulse == Vector3.Zero)
        {
            // A shot that did not say how it pushed: away from the enemy the soldier knew of.
            var chest = Body.Part(SoldierBone.Chest).Transform.Position;
            var from = Target?.Chest ?? (chest - Transform.Forward);
            var away = chest - from;
            impulse = (away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitZ) * Gun.force;
            point = chest;
        }
        Agent.ResetPath();
        Agent.Enabled = false;
        if (Owner.Get<CharacterMover>() is { } mover)
            mover.Enabled = false;
        controller.SetBool(SoldierAnimator.DeadParam, true);
        // The parts hang side by side while alive; chain them as the skeleton does so they fall linked.
        foreach (var part in Body.parts)
        {
            if (part.parent is { } up)
                part.Transform.SetParent(up.Transform, keepWorld: true);
        }
        Owner.Get<RagdollRig>()?.Activate(impulse, point);
        Owner.Destroy(removeDelay);
    }

    private void AlertMates()
    {
        if (Target is null)
            return;
        var squadLeader = leader ?? this;
        var me = Transform.Position;
        foreach (var mate in senses.Brains.ToArray())
        {
            if (mate == this || mate.team != team || mate.IsDead || mate.Fighting)
                continue;
            var sameSquad = mate == squadLeader || mate.leader == squadLeader;
            if (!sameSquad && Vector3.DistanceSquared(mate.Transform.Position, me) > 15f * 15f)
                continue;
            mate.Target = Target;
            mate.LastKnown = LastKnown;
            mate.lastSeenAt = Time.Time - 1.0;
            mate.BeginFight();
        }
    }

    // ---- decisions ----

    private void BeginFight()
    {
        peeking = false;
        if (IsFlanker && leader is { IsDead: false } && StartFlank())
            return;
        State = SoldierState.Engage;
        if (World.Rng.NextSingle() < Skill.CoverUse)
            TryTakeCover(null);
    }

    private void Think(float dt)
    {
        switch (State)
        {
            case SoldierState.Idle:
                Idle(dt);
                break;
            case SoldierState.Investigate:
                if (Arrived(1.5f))
                {
                    waitIn += dt;
                    if (waitIn > 3f)
                        BackToIdle();
                }
                break;
            case SoldierState.Engage:
                Engage();
                break;
            case SoldierState.Cover:
                HoldCover(dt);
                break;
            case SoldierState.Flank:
                if (Target is not { IsAlive: true })
                    BackToIdle();
                else if (Arrived(1f) || (TargetInSight && Agent.RemainingDistance < 4f))
                    State = SoldierState.Engage;
                break;
            case SoldierState.Hunt:
                if (Arrived(1.5f))
                {
                    waitIn += dt;
                    lookAt = Transform.Position + (Quaternion.CreateFromAxisAngle(Vector3.UnitY, waitIn * 2f) is var q ? Vector3.Transform(-Vector3.UnitZ, q) : default);
                    if (waitIn > 3f)
                        BackToIdle();
                }
                break;
            case SoldierState.Dodge:
                dodgeIn -= dt;
                if (dodgeIn <= 0f)
                {
                    State = SoldierState.Engage;
                    if (underFire > 0f && World.Rng.NextSingle() < Skill.CoverUse)
                        TryTakeCover(null);
                }
                break;
        }
    }

    private void BackToIdle()
    {
        State = SoldierState.Idle;
        CoverPoint = null;
        coverReached = false;
        peeking = false;
        lookAt = null;
        waitIn = 0f;
        Agent.ResetPath();
    }

    private void Idle(float dt)
    {
        if (leader is { IsDead: false } lead)
        {
            // Followers keep near their leader, a little behind and to the side.
            var index = lead.followers.IndexOf(this);
            var side = index % 2 == 0 ? 1.5f : -1.5f;
            var spot = lead.Transform.Position - (lead.Transform.Forward * (1.5f + (index / 2))) + (lead.Transform.Right * side);
            if (Vector3.DistanceSquared(Flat(spot), Flat(Transform.Position)) > 4f && (!Agent.HasDestination || Vector3.DistanceSquared(Agent.Destination, spot) > 2f))
                Go(spot, Skill.WalkSpeed, 0.5f);
            return;
        }

        if (Agent.HasDestination && !Arrived(0.8f))
            return;
        waitIn -= dt;
        if (waitIn > 0f)
            return;
        waitIn = 1.5f + (World.Rng.NextSingle() * 1.5f);
        if (NextIdleSpot() is { } next)
            Go(next, Skill.WalkSpeed, 0.3f);
    }

    private Vector3? NextIdleSpot()
    {
        if (mesh is null)
            return null;
        switch (idle)
        {
            case SoldierIdle.Patrol:
                if (patrolPoints.Count == 0)
                {
                    for (var i = 0; i < 4 && mesh.RandomPoint(World.Rng, home, 10f, out var p); i++)
                        patrolPoints.Add(p);
                }
                if (patrolPoints.Count == 0)
                    return null;
                patrolIndex = (patrolIndex + 1) % patrolPoints.Count;
                return patrolPoints[patrolIndex];
            case SoldierIdle.Search:
                // Sweeps the ground where the enemy is, closing in as it goes.
                senses.EnemiesOf(team, enemies);
                var me = Transform.Position;
                var nearest = enemies.OrderBy(e => Vector3.DistanceSquared(e.Position, me)).FirstOrDefault();
                var centre = nearest?.Position ?? home;
                return mesh.RandomPoint(World.Rng, centre, nearest is null ? 15f : 9f, out var s) ? s : null;
            default:
                return mesh.RandomPoint(World.Rng, Transform.Position, 10f, out var w) ? w : null;
        }
    }

    private void Engage()
    {
        if (Target is not { IsAlive: true } target)
        {
            BackToIdle();
            return;
        }
        if (SinceSeen > 8f)
        {
            State = SoldierState.Hunt;
            waitIn = 0f;
            Go(LastKnown, Skill.RunSpeed, 1f);
            return;
        }
        if (TargetInSight)
        {
            var distance = Vector3.Distance(target.Position, Transform.Position);
            if (distance > Skill.PreferredRange * 1.3f)
            {
                // Closing in on a moving enemy: a new path only once it has stepped off the old goal.
                if (Arrived(0f) || Agent.Speed != Skill.WalkSpeed || Agent.StoppingDistance != Skill.PreferredRange
                    || Vector3.DistanceSquared(Agent.Destination, target.Position) > 1f)
                    Go(target.Position, Skill.WalkSpeed, Skill.PreferredRange);
                else
                    Agent.IsStopped = false;
            }
            else
                Halt();
            if (CoverPoint is null && underFire > 0f && coverRetryIn <= 0f && World.Rng.NextSingle() < Skill.CoverUse * 0.05f)
                TryTakeCover(null);
        }
        else if (!Agent.HasDestination || Vector3.DistanceSquared(Agent.Destination, LastKnown) > 4f)
        {
            Go(LastKnown, Skill.RunSpeed, 2f);
        }
    }

    private void HoldCover(float dt)
    {
        if (Target is not { IsAlive: true } || CoverPoint is not { } spot)
        {
            BackToIdle();
            return;
        }
        if (!coverReached)
        {
            if (Vector3.DistanceSquared(Flat(Transform.Position), Flat(spot)) < 0.3f * 0.3f || (Arrived(0.5f) && Agent.Velocity.LengthSquared() < 0.01f))
            {
                coverReached = true;
                peeking = false;
                coverPhaseIn = 0.6f + (World.Rng.NextSingle() * 0.8f);
                ChoosePeekSide(spot);
                Halt();
            }
            return;
        }

        if (exposed >= 0.6f)
        {
            // Flanked: the spot no longer hides it. Move on, or stand and fight.
            exposed = 0f;
            if (!TryTakeCover(spot))
            {
                CoverPoint = null;
                coverReached = false;
                State = SoldierState.Engage;
            }
            return;
        }
        // Peeking out at nothing: the enemy has moved where this spot cannot see. Find one that can, or go on.
        peekBlind = peeking && !TargetInSight ? peekBlind + dt : 0f;
        if (peekBlind > 1.5f || SinceSeen > 6f)
        {
            peekBlind = 0f;
            if (coverRetryIn > 0f || !TryTakeCover(spot))
            {
                CoverPoint = null;
                coverReached = false;
                State = SoldierState.Engage;
            }
            return;
        }

        coverPhaseIn -= dt;
        if (coverPhaseIn > 0f)
            return;
        peeking = !peeking && canFireFromCover;
        coverPhaseIn = peeking ? 1.6f + (World.Rng.NextSingle() * 1.4f) : 1f + (World.Rng.NextSingle() * 1.5f);
        if (peeking)
            burstLeft = Skill.Burst;
        // Round a corner it steps out to see and back in to hide; over a low wall it only stands up.
        if (peekStep != Vector3.Zero)
            Go(peeking ? spot + peekStep : spot, Skill.WalkSpeed, 0.05f);
    }

    /// <summary>
    /// Picks a walkable spot near by that hides a crouching soldier from the enemy but lets it see out when it
    /// stands or leans, not too far from itself nor too close to the enemy, and not taken by another soldier.
    /// </summary>
    private bool TryTakeCover(Vector3? leaving)
    {
        coverRetryIn = 2f;
        if (mesh is null || Target is not { IsAlive: true } target)
            return false;
        var me = Transform.Position;
        var enemyEye = target.Head;
        mesh.PointsWithin(me, CoverSearchRadius, spots, 1.5f);
        var ranked = new List<(float Score, Vector3 P)>();
        foreach (var p in spots)
        {
            var toEnemy = Vector3.Distance(p, target.Position);
            if (toEnemy < 4f || toEnemy > Skill.SightRange)
                continue;
            if (leaving is { } old && Vector3.DistanceSquared(p, old) < 4f)
                continue;
            if (Taken(p))
                continue;
            // Running toward the enemy to hide is no cover at all.
            if (toEnemy < Vector3.Distance(me, target.Position) - 6f)
                continue;
            var score = Vector3.Distance(me, p) + (0.35f * MathF.Abs(toEnemy - Skill.PreferredRange));
            ranked.Add((score, p));
        }
        ranked.Sort((a, b) => a.Score.CompareTo(b.Score));
        var tried = 0;
        var found = 0;
        Vector3? best = null;
        var bestScore = float.MaxValue;
        foreach (var (_, p) in ranked)
        {
            if (++tried > 30 || found >= 4)
                break;
            if (senses.LineClear(enemyEye, p + new Vector3(0f, CrouchedChest, 0f)))
                continue;
            if (PeekSide(p, enemyEye) is null)
                continue;
            // A spot just over a counter may be a long walk round it: judge the few good ones by the walk.
            found++;
            if (mesh.FindPath(me, p, walk) != NavPathStatus.Complete || walk.Length > CoverSearchRadius * 1.5f)
                continue;
            var score = walk.Length + (0.35f * MathF.Abs(Vector3.Distance(p, target.Position) - Skill.PreferredRange));
            if (score < bestScore)
            {
                bestScore = score;
                best = p;
            }
        }
        if (best is { } chosen)
        {
            var p = chosen;
            CoverPoint = p;
            coverReached = false;
            peeking = false;
            exposed = 0f;
            State = SoldierState.Cover;
            Go(p, Skill.RunSpeed, 0.05f);
            return true;
        }
        return false;
    }

    private bool Taken(Vector3 p)
    {
        foreach (var b in senses.Brains)
        {
            if (b != this && b.CoverPoint is { } c && Vector3.DistanceSquared(c, p) < 1.6f * 1.6f)
                return true;
        }
        return false;
    }

    /// <summary>0 to stand up and look over, -1 or 1 to lean out left or right; null when the spot sees nothing either way.</summary>
    private int? PeekSide(Vector3 spot, Vector3 enemyEye)
    {
        if (senses.LineClear(spot + new Vector3(0f, StandingEye, 0f), enemyEye))
            return 0;
        var across = Vector3.Cross(Vector3.UnitY, Flat(enemyEye - spot));
        if (across.LengthSquared() < 1e-6f)
            return null;
        across = Vector3.Normalize(across) * PeekReach;
        var eye = spot + new Vector3(0f, 1.35f, 0f);
        if (senses.LineClear(eye + across, enemyEye))
            return -1;
        if (senses.LineClear(eye - across, enemyEye))
            return 1;
        return null;
    }

    private void ChoosePeekSide(Vector3 spot)
    {
        peekSide = Target is { } t ? PeekSide(spot, t.Head) ?? 0 : 0;
        peekStep = Vector3.Zero;
        if (peekSide == 0 || Target is null)
            return;
        var across = Vector3.Cross(Vector3.UnitY, Flat(Target.Head - spot));
        peekStep = Vector3.Normalize(across) * (peekSide < 0 ? PeekReach : -PeekReach);
    }

    private bool StartFlank()
    {
        if (mesh is null || Target is not { IsAlive: true } target || leader is null)
            return false;
        var centre = target.Position;
        var fromLeader = Flat(leader.Transform.Position - centre);
        if (fromLeader.LengthSquared() < 1e-4f)
            fromLeader = Flat(Transform.Position - centre);
        if (fromLeader.LengthSquared() < 1e-4f)
            return false;
        fromLeader = Vector3.Normalize(fromLeader);
        // Swing round to the side of the enemy this soldier is already on, a quarter turn from the leader's line.
        var mine = Flat(Transform.Position - centre);
        var side = Vector3.Dot(Vector3.Cross(fromLeader, mine), Vector3.UnitY) >= 0f ? 1f : -1f;
        var distance = MathF.Min(Skill.PreferredRange, 10f);
        foreach (var turn in new[] { 90f, 70f, 110f, 50f })
        {
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * turn * MathF.PI / 180f);
            var aim = centre + (Vector3.Transform(fromLeader, q) * distance);
            if (mesh.SamplePosition(aim, 3f, out var hit) && mesh.IsReachable(Transform.Position, hit.Position))
            {
                State = SoldierState.Flank;
                CoverPoint = null;
                Go(hit.Position, Skill.RunSpeed, 0.5f);
                return true;
            }
        }
        return false;
    }

    // ---- moving, facing, shooting ----

    private Vector3 progressFrom;
    private float noProgressFor;

    private void Go(Vector3 to, float speed, float stopWithin)
    {
        Agent.Speed = speed;
        Agent.StoppingDistance = stopWithin;
        Agent.IsStopped = false;
        Agent.SetDestination(to);
    }

    private void Halt()
    {
        if (Agent.HasDestination)
            Agent.ResetPath();
    }

    private bool Arrived(float within) =>
        !Agent.HasDestination || (!Agent.PathPending && Agent.RemainingDistance <= MathF.Max(within, Agent.StoppingDistance + 0.1f));

    private void Unstick()
    {
        if (mesh is null)
            return;
        // Jostling in place (two soldiers giving way to each other in a gap) never counts as stuck by speed,
        // yet gets nowhere: a walk that has not gained half a metre in a few seconds is jammed too.
        var at = Transform.Position;
        var wants = Agent.HasDestination && !Agent.IsStopped && !Agent.IsOnLink && Agent.DesiredVelocity.LengthSquared() > 0.04f;
        if (!wants || Vector3.DistanceSquared(progressFrom, at) > 0.25f)
        {
            progressFrom = at;
            noProgressFor = 0f;
        }
        else
        {
            noProgressFor += Time.DeltaTime;
        }
        if (Agent.StuckTime < StuckLimit && noProgressFor < NoProgressLimit)
            return;
        progressFrom = at;
        noProgressFor = 0f;
        Unsticks++;
        // Give the jammed walk up: another cover spot, or a few steps elsewhere first.
        if (State == SoldierState.Cover && !coverReached && CoverPoint is { } spot && TryTakeCover(spot))
            return;
        if (mesh.RandomPoint(World.Rng, Transform.Position, 4f, out var away))
            Go(away, Skill.WalkSpeed, 0.3f);
        if (State == SoldierState.Cover)
            State = SoldierState.Engage;
    }

    private void Face(float dt)
    {
        var moving = Agent.Velocity.LengthSquared() > 0.25f;
        Vector3? look = Fighting && Target is not null ? (TargetInSight ? Target.Position : LastKnown) : lookAt;
        Agent.UpdateRotation = !(look.HasValue && (!moving || Fighting));
        if (look is not { } point)
            return;
        var to = Flat(point - Transform.Position);
        if (to.LengthSquared() < 1e-4f)
            return;
        var want = MathF.Atan2(-to.X, -to.Z);
        var forward = Transform.Forward;
        var have = MathF.Atan2(-forward.X, -forward.Z);
        var delta = want - have;
        delta -= MathF.Round(delta / (2f * MathF.PI)) * 2f * MathF.PI;
        var step = Agent.AngularSpeed * MathF.PI / 180f * dt;
        var yaw = have + Math.Clamp(delta, -step, step);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        if (State == SoldierState.Investigate && MathF.Abs(delta) < 0.1f && moving)
            lookAt = null;
    }

    private void Shoot(float dt)
    {
        if (Target is not { IsAlive: true } target || !Fighting)
            return;
        if (TargetInSight)
        {
            reactionLeft -= dt;
            viewTime += dt;
        }
        Animator.AimAt(TargetInSight ? target.Chest : LastKnown + new Vector3(0f, 1.3f, 0f));
        if (!TargetInSight || reactionLeft > 0f || reloadIn > 0f || shotIn > 0f)
            return;
        if (IsInCover && !peeking)
            return;
        var chest = target.Chest;
        var to = Flat(chest - Transform.Position);
        if (to.LengthSquared() > 1e-4f && Vector3.Dot(Flat(Transform.Forward), Vector3.Normalize(to)) < 0.8f)
            return;

        var origin = Body.muzzle.Transform.Position;
        // A muzzle poked through a wall edge must not fire through it.
        if (!senses.LineClear(Eye, origin))
            origin = Eye;
        var distance = Vector3.Distance(origin, chest);
        var speed = Flat(target.Velocity).Length();
        var errorDegrees = AimErrorDegrees(Skill.AimError, distance, speed, viewTime);
        var aim = Vector3.Normalize(chest - origin);
        for (var i = 0; i < Skill.Pellets; i++)
        {
            var spread = errorDegrees + (Skill.Pellets > 1 ? 3f : 0f);
            Gun.Fire(origin, Scatter(aim, spread));
        }
        ShotsFired++;
        SoldierSenses.ReportNoise(World, origin, 30f);
        ammo--;
        burstLeft--;
        shotIn = Skill.FireInterval;
        if (burstLeft <= 0)
        {
            burstLeft = Skill.Burst;
            shotIn += 0.5f + (World.Rng.NextSingle() * 0.7f);
        }
        if (ammo <= 0)
        {
            reloadIn = Body.Design.ReloadSeconds;
            controller.SetTrigger(SoldierAnimator.ReloadParam);
        }
    }

    /// <summary>
    /// How far off a shot may go, in degrees: the kind's error, wider with distance and with a target on the move,
    /// narrowing to a third over the first seconds the soldier keeps its target in view.
    /// </summary>
    public static float AimErrorDegrees(float baseError, float distance, float targetSpeed, float secondsInView)
    {
        var settle = Math.Clamp(secondsInView / 2.5f, 0f, 1f);
        return baseError * (1f + (distance / 25f)) * (1f + (targetSpeed / 3f)) * (1.6f - (1.1f * settle));
    }

    /// <summary>A direction within <paramref name="degrees"/> of <paramref name="aim"/>, denser toward the middle.</summary>
    private Vector3 Scatter(Vector3 aim, float degrees)
    {
        var side = Vector3.Cross(aim, Vector3.UnitY);
        if (side.LengthSquared() < 1e-6f)
            side = Vector3.UnitX;
        side = Vector3.Normalize(side);
        var up = Vector3.Cross(side, aim);
        var angle = World.Rng.NextSingle() * 2f * MathF.PI;
        var radius = MathF.Tan(degrees * MathF.PI / 180f) * World.Rng.NextSingle();
        return Vector3.Normalize(aim + (((side * MathF.Cos(angle)) + (up * MathF.Sin(angle))) * radius));
    }

    private void Pose()
    {
        controller.SetBool(SoldierAnimator.AimParam, Fighting && SinceSeen < 3f);
        controller.SetBool(SoldierAnimator.CrouchParam, IsInCover && !peeking);
        controller.SetBool(SoldierAnimator.PeekLeftParam, IsPeeking && peekSide < 0);
        controller.SetBool(SoldierAnimator.PeekRightParam, IsPeeking && peekSide > 0);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
