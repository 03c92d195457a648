using Ironvale.Engine.Core;
using Ironvale.Game.Kits.Soldiers;

namespace Ironvale.Game.Missions;

/// <summary>
/// A spawn point of a level: after its wait (from release, or from the kill that frees it) it brings in
/// one soldier of its kind with its idle behaviour and health, then hides itself.
/// </summary>
public sealed class EnemySpawner : Behaviour
{
    public float spawnTime;
    public float health = 50f;
    public bool isKillBaseEnabler;
    public int spawnAfterNoOfKills;
    public bool isRandom;
    public bool isPistol, isShotgun, isAssault, isRifle, isBoss;
    public bool isPatrol;
    public bool isSearch = true;
    public bool isWander;
    public bool isOnce;

    /// <summary>The level's difficulty, handed to the soldier's brain.</summary>
    public float difficulty = 1f;

    public List<System.Numerics.Vector3> patrolPoints = [];

    /// <summary>Where the soldiers go in the scene (they outlive the hidden spawn point).</summary>
    public SceneObject? soldiersParent;

    /// <summary>The soldier this spawner brought in, once it has.</summary>
    public SoldierBrain? Spawned { get; private set; }

    private SoldierKind? remembered;

    protected override void OnEnabled()
    {
        if (!isKillBaseEnabler)
            StartTask(InstantiateEnemy(), nameof(InstantiateEnemy));
    }

    protected override void OnFrame()
    {
        if (!isKillBaseEnabler || isOnce || GameManagerScript.Instance is not { } manager || manager.totalKilledEnemies < spawnAfterNoOfKills)
            return;
        isOnce = true;
        StartTask(InstantiateEnemy(), nameof(InstantiateEnemy));
    }

    /// <summary>The kind this spawner's flags ask for, in the order the flags are read; null when none is set.</summary>
    public SoldierKind? FlaggedKind() =>
        isAssault ? SoldierKind.Assault : isPistol ? SoldierKind.Pistol : isShotgun ? SoldierKind.Shotgun
        : isBoss ? SoldierKind.Boss : isRifle ? SoldierKind.Rifle : null;

    public IEnumerable<Wait?> InstantiateEnemy()
    {
        if (spawnTime > 50f)
            spawnTime = 3f;
        yield return Wait.Seconds(spawnTime);
        SoldierKind kind;
        SoldierIdle? idle = null;
        if (isRandom)
        {
            kind = World.Rng.Next(2) == 0 ? SoldierKind.Pistol : SoldierKind.Shotgun;
        }
        else
        {
            kind = FlaggedKind() ?? remembered
                ?? throw new InvalidOperationException($"Scene configuration error: the spawner \"{Owner.Name}\" names no kind of soldier.");
            remembered = kind;
            idle = isPatrol ? SoldierIdle.Patrol : isSearch ? SoldierIdle.Search : isWander ? SoldierIdle.Wander : null;
        }
        if (health < 200f)
            health = World.Rng.Next(250, 400);
        var root = World.CreateObject("Soldier" + kind, soldiersParent);
        root.Transform.Position = Transform.Position;
        root.Transform.Rotation = Transform.Rotation;
        var brain = SoldierKit.Equip(root, kind, team: 1, SoldierPalette.TeamB, withHealth: false);
        if (idle is { } i)
            brain.idle = i;
        brain.level = difficulty;
        brain.patrolPoints = [.. patrolPoints];
        root.Add<HealthScript>(h => h.health = health);
        EnemyWrapperScript.Fit(root);
        Spawned = brain;
        Owner.SetActive(false);
    }
}
