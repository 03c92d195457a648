/*
 * Checks how an EnemySpawner turns a spawn point into a soldier, and how that soldier's
 * HealthScript then deals with damage, shields and death. A test builds its own
 * SoldierBrainGround, places a point through the Spawner helper and lets simulated time pass
 * before it reads Spawned, which is null until the soldier appears. The shield tests use the
 * spawner only to obtain a live soldier and then set its health script directly. Kills are read
 * from the GameManagerScript instance and, in one test, from the save as well.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Game.Combat;
using Ironvale.Game.Kits.Soldiers;
using Ironvale.Game.Missions;
using Ironvale.Game.Tests.Kits;

namespace Ironvale.Game.Tests.Missions;

/// <summary>Spawn points and soldier health on the training yard, with the player standing by.</summary>
public sealed class SoldierSpawnAndHealthTests
{
    private static EnemySpawner Spawner(SoldierBrainGround ground, Vector3 at, Action<EnemySpawner> set, bool active = true)
    {
        var point = ground.World.CreateObject("Spawner");
        // The object is off while the component is added and configured, so the spawner first
        // becomes active with its position and settings in place.
        point.SetActive(false);
        point.Transform.Position = at;
        var spawner = point.Add<EnemySpawner>(s =>
        {
            // Set before the caller's own settings run, so a test that wants another kind has to
            // clear this flag itself.
            s.isPistol = true;
            set(s);
        });
        point.SetActive(active);
        return spawner;
    }

    private static Vector3 Ahead => SoldierBrainGround.Yard + new Vector3(0, 0, -14f);

    /// <summary>
    /// The second column is the wait that is expected: 60 is cut to 50, while 50 and 2 stand. The
    /// soldier must be missing 0.2 s before that moment and present 0.2 s after it, so for the
    /// first case the checks fall at 49.8 s and 50.2 s.
    /// </summary>
    [Theory]
    [InlineData(60f, 3f)]
    [InlineData(50f, 50f)]
    [InlineData(2f, 2f)]
    public void ASpawnerWaitsItsTimeButNeverMoreThanFiftySeconds(float spawnTime, float waits)
    {
        using var ground = new SoldierBrainGround();
        ground.Stout();
        var spawner = Spawner(ground, Ahead, s => s.spawnTime = spawnTime);
        ground.Play.Host.RunFor(waits - 0.2f);
        Assert.Null(spawner.Spawned);
        ground.Play.Host.RunFor(0.4f);
        Assert.NotNull(spawner.Spawned);
        // Once it has spawned, the spawner switches its own object off.
        Assert.False(spawner.Owner.ActiveSelf);
        Assert.True(Vector3.Distance(spawner.Spawned!.Transform.Position, Ahead) < 1f);
    }

    /// <summary>
    /// The limit is exclusive: 199 is replaced by a random value, while 200 is kept as it is. For
    /// kept values least and most are equal, which turns the range check into an exact one.
    /// </summary>
    [Theory]
    [InlineData(150f, 250f, 399f)]
    [InlineData(199f, 250f, 399f)]
    [InlineData(200f, 200f, 200f)]
    [InlineData(700f, 700f, 700f)]
    public void HealthBelowTwoHundredBecomesARandomTwoFiftyToThreeNinetyNine(float set, float least, float most)
    {
        using var ground = new SoldierBrainGround();
        ground.Stout();
        var spawner = Spawner(ground, Ahead, s => s.health = set);
        ground.Play.Host.RunFor(0.2f);
        var health = spawner.Spawned!.Owner.Require<HealthScript>().health;
        Assert.InRange(health, least, most);
        // The rolled value is written back to the spawner, so both hold the same figure, and the
        // next check demands a whole number.
        Assert.Equal(health, spawner.health);
        Assert.Equal(MathF.Floor(health), health);
    }

    [Theory]
    [InlineData(true, false, false, SoldierIdle.Patrol)]
    [InlineData(false, true, false, SoldierIdle.Search)]
    [InlineData(false, false, true, SoldierIdle.Wander)]
    public void TheSpawnedSoldierIsOfTheFlaggedKindWithTheFlaggedIdle(bool patrol, bool search, bool wander, SoldierIdle idle)
    {
        using var ground = new SoldierBrainGround();
        ground.Stout();
        var spawner = Spawner(ground, Ahead, s =>
        {
            // Undoes the pistol flag that the helper sets first, leaving the rifle as the only
            // kind flagged here.
            s.isPistol = false;
            s.isRifle = true;
            s.isPatrol = patrol;
            s.isSearch = search;
            s.isWander = wander;
        });
        ground.Play.Host.RunFor(0.2f);
        Assert.Equal(idle, spawner.Spawned!.idle);
        Assert.Equal(SoldierKind.Rifle, spawner.Spawned.Owner.GetInChildren<SoldierBody>()!.Design.Kind);
    }

    [Fact]
    public void AKillTriggeredSpawnerStartsAtItsKillCountAndSpawnsOnce()
    {
        using var ground = new SoldierBrainGround();
        ground.Stout();
        var manager = GameManagerScript.Instance!;
        var spawner = Spawner(ground, Ahead, s =>
        {
            s.isKillBaseEnabler = true;
            s.spawnAfterNoOfKills = 3;
            s.spawnTime = 1f;
        });
        manager.totalKilledEnemies = 2;
        // Three seconds are well over the spawnTime of 1 s, so a spawner that ignored the kill
        // count would have spawned by now.
        ground.Play.Host.RunFor(3f);
        Assert.Null(spawner.Spawned);
        manager.totalKilledEnemies = 3;
        // The second is counted from the third kill and not from the start: nothing after 0.8 s, a
        // soldier after 1.2 s.
        ground.Play.Host.RunFor(0.8f);
        Assert.Null(spawner.Spawned);
        ground.Play.Host.RunFor(0.4f);
        Assert.NotNull(spawner.Spawned);
        // Shown again later, it does not spawn a second soldier.
        var first = spawner.Spawned;
        // The spawner turned itself off after spawning, so this really activates it again, with
        // the kill count still past its threshold.
        spawner.Owner.SetActive(true);
        manager.totalKilledEnemies = 4;
        ground.Play.Host.RunFor(2f);
        Assert.Same(first, spawner.Spawned);
        Assert.Single(ground.World.FindAll<SoldierBrain>());
    }

    /// <summary>
    /// The soldier has 25 shield points when hit. Without blocking, a hit of 20 takes 20 from both
    /// health and shields, leaving 80 and 5. With blocking, the first 20 leave shields at 5; the
    /// second 20 use up those 5 and the other 15 reach health, giving 85. A hit of 30 without
    /// blocking stops the shields at 0, not at -5.
    /// </summary>
    [Theory]
    [InlineData(false, 20f, 0f, 80f, 5f)]
    [InlineData(true, 20f, 0f, 100f, 5f)]
    [InlineData(true, 20f, 20f, 85f, 0f)]
    [InlineData(false, 30f, 0f, 70f, 0f)]
    public void ShieldsAbsorbOnlyWhenTheyBlock(bool block, float first, float second, float health, float shields)
    {
        using var ground = new SoldierBrainGround();
        ground.Stout();
        var spawner = Spawner(ground, Ahead, s => s.health = 300f);
        ground.Play.Host.RunFor(0.2f);
        var h = spawner.Spawned!.Owner.Require<HealthScript>();
        // Lowered after the spawn, because a spawner given a health of 100 would replace it with a
        // random one.
        h.health = 100f;
        h.shieldsBlockDamage = block;
        h.canStagger = false;
        h.Damage(first);
        // A second value of 0 stands for a single hit, so Damage is not called again.
        if (second > 0)
            h.Damage(second);
        Assert.Equal(health, h.health, 3);
        Assert.Equal(shields, h.shields, 3);
    }

    [Fact]
    public void ShieldsRegrowAtTenASecondFiveSecondsAfterTheLastHit()
    {
        using var ground = new SoldierBrainGround();
        ground.Stout();
        var spawner = Spawner(ground, Ahead, s => s.health = 300f);
        ground.Play.Host.RunFor(0.2f);
        var h = spawner.Spawned!.Owner.Require<HealthScript>();
        h.canStagger = false;
        // Takes exactly the full shield. After 4.8 s it is still empty; at 6 s it has regrown for
        // about one second, so roughly 10; by 9 s four seconds of regrowth would give 40, but it
        // stops at its full 25.
        h.Damage(25f);
        Assert.Equal(0f, h.shields);
        ground.Play.Host.RunFor(4.8f);
        Assert.Equal(0f, h.shields);
        ground.Play.Host.RunFor(1.2f);
        Assert.InRange(h.shields, 8f, 12f);
        ground.Play.Host.RunFor(3f);
        Assert.Equal(25f, h.shields);
    }

    [Fact]
    public void ThePlayersShotsKillASpawnedSoldierAndTheKillIsCountedForThem()
    {
        using var ground = new SoldierBrainGround();
        ground.Stout();
        ground.Play.WaitUntilDrawn();
        var spawner = Spawner(ground, SoldierBrainGround.Yard + new Vector3(0, 0, -8f), s =>
        {
            s.health = 200f;
            s.isPatrol = true;
        });
        ground.Play.Host.RunFor(0.3f);
        var soldier = spawner.Spawned!;
        var manager = GameManagerScript.Instance!;
        ground.Play.Host.RunUntil(() =>
        {
            if (!soldier.IsDead)
            {
                // The aim is taken anew on each pass, because the soldier patrols and an earlier
                // aim would soon point past it.
                ground.LookAt(SoldierBrainGround.Chest(soldier));
                ground.Play.Click();
            }
            return soldier.IsDead;
        }, 30, "the soldier shot down");
        Assert.Equal(1, manager.totalKilledEnemies);
        Assert.True(soldier.Owner.Require<HealthScript>().isOnceKill);
    }

    [Fact]
    public void ADeathIsBookedOnceWhateverHitsTheBodyAfterwards()
    {
        using var ground = new SoldierBrainGround();
        ground.Stout();
        var spawner = Spawner(ground, Ahead, s => s.health = 300f);
        ground.Play.Host.RunFor(0.2f);
        var manager = GameManagerScript.Instance!;
        // The saved count is read before the kill so that the last check can compare the
        // difference, whatever the save held at the start.
        var kills = ground.World.Save.GetInt("PlayerKills");
        var soldier = spawner.Spawned!;
        // With falloff off, the 5000 damage is not thinned by distance and far exceeds the 300
        // health, so the soldier is dead on the next line without a frame being run.
        Explosion.Detonate(ground.World, soldier.Transform.Position + Vector3.UnitY, 2f, 5000f, 0f, falloff: false, effects: false);
        Assert.True(soldier.IsDead);
        Assert.Equal(1, manager.totalKilledEnemies);
        // The body is hit again in two ways, by a damage message and by a second blast, and
        // neither may raise the manager's total or the saved one.
        soldier.Owner.SendMessage(IHealth.DamageMessage, 50f);
        Explosion.Detonate(ground.World, soldier.Transform.Position + Vector3.UnitY, 2f, 5000f, 0f, falloff: false, effects: false);
        Assert.Equal(1, manager.totalKilledEnemies);
        Assert.Equal(kills + 1, ground.World.Save.GetInt("PlayerKills"));
    }
}
