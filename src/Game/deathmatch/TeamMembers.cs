using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Navigation;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Kits.Soldiers;
using Ironvale.Game.Missions;

namespace Ironvale.Game.Deathmatch;

/// <summary>
/// What a computer-controlled member of either team shares: its member id, who hit it last, and the one
/// booking of its death with the score keeper. A hit whose shooter did not report itself came from the
/// player (soldiers' bullets always name their shooter first). Its removal asks for the respawn.
/// </summary>
public abstract class TeamMember : Behaviour
{
    /// <summary>This member's position in its team, its member id with the score keeper.</summary>
    public int companionID;

    /// <summary>Member id of the last shooter that hit this soldier.</summary>
    public int hitBy;

    /// <summary>The death has been booked.</summary>
    public bool isOnceKill;

    /// <summary>The team this member fights for: 0 team A, 1 team B.</summary>
    public abstract int Team { get; }

    /// <summary>The team credited with this member's death.</summary>
    public int killByTeamID => Team == 0 ? 1 : 0;

    /// <summary>The shooter of the last hit was a soldier (not the player) and the last hit was to the head.</summary>
    public bool LastHitBySoldier { get; private set; }

    public bool LastHitWasHead { get; private set; }

    private bool shooterReported;
    private bool headStruck;
    private SoldierBrain? brain;
    private HealthScript? health;

    public SoldierBrain? Brain => brain ??= Get<SoldierBrain>();

    public HealthScript? Health => health ??= Get<HealthScript>();

    public bool IsDead => Health is { health: <= 0f } || Brain is { IsDead: true };

    /// <summary>A soldier's bullet reports its shooter before its damage arrives.</summary>
    public void RecordhitByEnemyID(int enemyID)
    {
        hitBy = enemyID;
        shooterReported = true;
    }

    /// <summary>The head part heard the same hit first.</summary>
    internal void NoteHeadHit() => headStruck = true;

    /// <summary>Delivered after the health's own "Damage" on this object: by now the hit has been taken.</summary>
    public void Damage(float damage)
    {
        _ = damage;
        if (isOnceKill)
        {
            shooterReported = headStruck = false;
            return;
        }
        if (!shooterReported)
            hitBy = DTMManagerScript.Instance?.PlayerID ?? 1;
        LastHitBySoldier = shooterReported;
        LastHitWasHead = headStruck;
        shooterReported = headStruck = false;
        if (!IsDead)
            return;
        isOnceKill = true;
        DTMManagerScript.Instance?.BookKill(killByTeamID, hitBy, companionID, LastHitWasHead, this);
    }

    protected override void OnDestroyed()
    {
        // Only while the match is on: a scene being unloaded books nothing.
        if (DTMManagerScript.Instance is { } keeper && keeper.IsActiveAndEnabled)
            RequestRespawn(keeper);
    }

    protected abstract void RequestRespawn(DTMManagerScript keeper);
}

/// <summary>Rides on a soldier's head: tells its member that a hit landed on the head before the member hears it.</summary>
public sealed class HeadHitMark : Behaviour
{
    public TeamMember member = null!;

    public void Damage(float damage)
    {
        _ = damage;
        member.NoteHeadHit();
    }
}

/// <summary>
/// A team A companion: its name and flag over its head, and it keeps loosely with the player while there
/// is nobody to fight (its brain fights, takes cover and flanks on its own).
/// </summary>
public sealed class PlayerCompanionHandlerScript : TeamMember
{
    /// <summary>Flag and name of the floating label (the label reads them when it draws).</summary>
    public Image? companionFlag;
    public Text? companionName;

    public string shownName = "";
    public Picture? shownFlag;

    /// <summary>How far from the player the companion keeps, at most and at least.</summary>
    public float followFar = 9f;
    public float followNear = 3f;

    private float followIn;

    public override int Team => 0;

    public void ToSetCompanionName(string name)
    {
        shownName = name;
        if (companionName is not null)
            companionName.Value = name;
    }

    public void ToSetCompanionFlag(Picture? flagSprite)
    {
        shownFlag = flagSprite;
        if (companionFlag is not null)
            companionFlag.Picture = flagSprite;
    }

    protected override void RequestRespawn(DTMManagerScript keeper) => keeper.SpawnTeamACompanion(companionID);

    protected override void OnFrame()
    {
        // A brain switched off (or not yet started) steers nothing.
        if (Brain is not { } b || b.IsDead || IsDead || !b.IsActiveAndEnabled || b.Agent is null)
            return;
        followIn -= Time.DeltaTime;
        if (followIn > 0f || b.State != SoldierState.Idle)
            return;
        followIn = 1.2f + (World.Rng.NextSingle() * 0.8f);
        var player = DTMManagerScript.Instance?.OwnPlayer;
        if (player is null || !player.ActiveInHierarchy)
        {
            b.idle = SoldierIdle.Search;
            return;
        }
        // Its idle walk becomes a few spots round the player, so it trails along at its own pace; one
        // that has fallen far behind walks straight back.
        var mesh = World.FindFirst<NavMeshSurface>()?.Mesh;
        var at = player.Transform.Position;
        if (mesh is null)
            return;
        b.idle = SoldierIdle.Patrol;
        b.patrolPoints.Clear();
        for (var i = 0; i < 3; i++)
        {
            if (mesh.RandomPoint(World.Rng, at, followFar * 0.6f, out var p) && Vector3.Distance(p, at) >= followNear * 0.5f)
                b.patrolPoints.Add(p);
        }
        var away = Vector3.Distance(b.Transform.Position, at);
        if (away > followFar && b.patrolPoints.Count > 0)
        {
            b.Agent.Speed = away > followFar * 2f ? b.Skill.RunSpeed : b.Skill.WalkSpeed;
            b.Agent.StoppingDistance = 0.5f;
            b.Agent.IsStopped = false;
            b.Agent.SetDestination(b.patrolPoints[0]);
        }
    }
}

/// <summary>A team B soldier of the match: with nobody in sight it goes hunting for team A.</summary>
public sealed class TDM_EnemyController : TeamMember
{
    public override int Team => 1;

    private float huntIn;
    private Vector3 lastAt;
    private int standingHunts;

    /// <summary>Times it stood stuck off the walkable ground and was put back at its side's spawn.</summary>
    public int Rescues { get; private set; }

    protected override void OnFrame()
    {
        if (Brain is not { } b || b.IsDead || IsDead || !b.IsActiveAndEnabled || b.Agent is null || b.State != SoldierState.Idle || b.leader is { IsDead: false })
            return;
        huntIn -= Time.DeltaTime;
        if (huntIn > 0f)
            return;
        huntIn = 4f + World.Rng.NextSingle();
        var here = b.Transform.Position;
        var standing = Vector3.DistanceSquared(here, lastAt) < 1f;
        lastAt = here;
        standingHunts = standing ? standingHunts + 1 : 0;
        if (b.Agent.HasDestination && !standing)
            return;
        // The squad's captain leads it toward where team A is; the rest keep with the captain.
        var mesh = World.FindFirst<NavMeshSurface>()?.Mesh;
        if (standingHunts >= 3 && DTMManagerScript.Instance is { teamBPos.Count: > 0 } keeper)
        {
            // Wedged where no walk leads out (a ledge, the water's edge): back to its own side.
            standingHunts = 0;
            Rescues++;
            b.Agent.Warp(keeper.teamBPos[World.Rng.Next(keeper.teamBPos.Count)].Position);
            return;
        }
        var prey = World.FindAll<PlayerCompanionHandlerScript>().Where(c => !c.IsDead).Select(c => c.Transform.Position).ToList();
        if (DTMManagerScript.Instance?.OwnPlayer is { ActiveInHierarchy: true } player)
            prey.Add(player.Transform.Position);
        if (mesh is null || prey.Count == 0)
            return;
        var goal = prey[World.Rng.Next(prey.Count)];
        if (!mesh.RandomPoint(World.Rng, goal, 8f, out var spot))
            return;
        b.Agent.Speed = b.Skill.WalkSpeed;
        b.Agent.StoppingDistance = 1f;
        b.Agent.IsStopped = false;
        b.Agent.SetDestination(spot);
    }

    protected override void RequestRespawn(DTMManagerScript keeper) => keeper.SpawnTeamBCompanion(companionID);
}

/// <summary>
/// Wires a squad when a member comes in: the captain gets the squad's followers. Team B's soldiers come in
/// one by one, so a newcomer joins the living captain of its squad, or becomes the captain of those there.
/// </summary>
public sealed class SquadMemberSetter : Behaviour
{
    public SoldierBrain? captain;
    public List<SoldierBrain> squadMembers = [];

    /// <summary>Which squad of its team this member belongs to.</summary>
    public int squad;

    protected override void OnCreated()
    {
        if (captain is null)
            JoinSquad();
        if (captain is null)
            return;
        foreach (var m in squadMembers)
            SoldierKit.Squad(captain, m);
    }

    private void JoinSquad()
    {
        var me = Get<SoldierBrain>();
        if (me is null)
            return;
        var mates = World.FindAll<SquadMemberSetter>()
            .Where(s => s != this && s.squad == squad && s.Get<SoldierBrain>() is { IsDead: false } b && b.team == me.team)
            .Select(s => s.Get<SoldierBrain>()!)
            .ToList();
        var lead = mates.FirstOrDefault(m => m.leader is null);
        if (lead is not null)
        {
            captain = lead;
            squadMembers = [me];
        }
        else
        {
            captain = me;
            squadMembers = mates;
        }
    }
}
