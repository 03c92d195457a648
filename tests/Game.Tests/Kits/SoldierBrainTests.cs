/*
 * Plays fights between soldiers and the player in simulated time: each test builds its own
 * SoldierBrainGround, places soldiers relative to the yard's centre, runs the host for some
 * seconds and then checks what came of it. Walls and crates go in through the ground's
 * constructor, because navigation is set up straight after that callback. The player stands at the
 * centre looking along -Z, so a negative Z offset is ahead of it, where a yaw of 180 faces the
 * player and 0 turns the back. Tests that measure the player's damage switch off its regeneration;
 * the other tests call Stout so that the player outlasts the fight.
 */
using System.Numerics;
using Ironvale.Engine.Physics;
using Ironvale.Game.Kits.Soldiers;

namespace Ironvale.Game.Tests.Kits;

/// <summary>Soldiers against the player in the training ground's yard: sight, hearing, cover, flanking, bullets and death.</summary>
public sealed class SoldierBrainTests
{
    /// <summary>
    /// Soldiers' places are offsets from here, which is also where the player stands and fires
    /// from.
    /// </summary>
    private static readonly Vector3 yardCentre = SoldierBrainGround.Yard;

    // A wall across the yard 7 m ahead of the player, with or without a doorway straight ahead.
    private static Action<Ironvale.Engine.Core.Scene, Vector3> WallAhead(bool door) => (s, yard) =>
    {
        // Ahead is -Z, so the wall's plane lies between the player and a soldier 15 m out. The
        // blocks are 3 m high and centred at 1.5 m, which puts their lower edge at height 0.
        var z = yard.Z - 7f;
        if (!door)
        {
            SoldierBrainGround.Block(s, "Wall", new Vector3(yard.X, 1.5f, z), new Vector3(14f, 3f, 0.4f));
            return;
        }
        // Two 6 m blocks centred 4 m either side span -7 to -1 and 1 to 7, which leaves a 2 m
        // doorway on the centre line and the same outer ends as the solid 14 m wall.
        SoldierBrainGround.Block(s, "WallWest", new Vector3(yard.X - 4f, 1.5f, z), new Vector3(6f, 3f, 0.4f));
        SoldierBrainGround.Block(s, "WallEast", new Vector3(yard.X + 4f, 1.5f, z), new Vector3(6f, 3f, 0.4f));
    };

    /// <summary>
    /// The second and third rows each change one thing from the first, the door or the light, so a
    /// failure points at the cause.
    /// </summary>
    public static TheoryData<string, bool, float, bool> SightCases => new()
    {
        { "through the open door", true, 1f, true },
        { "through the wall", false, 1f, false },
        { "through the door in the dark", true, 0.3f, false },
    };

    [Theory]
    [MemberData(nameof(SightCases))]
    public void ASoldierSeesThePlayerOnlyAlongAClearLineInItsLight(string what, bool door, float light, bool seen)
    {
        using var ground = new SoldierBrainGround(WallAhead(door));
        ground.Stout();
        // Set before the soldier exists, so it does not get a first look in a different light.
        Ironvale.Game.Kits.Soldiers.SoldierSenses.Of(ground.World).visibility = light;
        // Facing the player from behind the wall, 15 m off.
        var soldier = ground.Sentry(SoldierKind.Assault, yardCentre + new Vector3(0f, 0f, -15f), 180f);
        ground.Play.Host.RunFor(4f);

        // Comparing with seen checks both directions: the player has to be the target in the open
        // case, and must not be in the other two.
        Assert.True(seen == (soldier.Target?.Owner == ground.Play.PlayerObject), what);
        // The > binds tighter than ==, so this reads seen == (ShotsFired > 0).
        Assert.True(seen == soldier.ShotsFired > 0, $"{what}: {soldier.ShotsFired} shots");
        Assert.True(seen == (soldier.State != SoldierState.Idle), $"{what}: {soldier.State}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASoldierThatHearsTheShotTurnsToItAndGoesToLook(bool fire)
    {
        // The run without a shot is the control: it shows that the turn and the walk come from the
        // noise and not from the soldier's idle behaviour.
        using var ground = new SoldierBrainGround();
        ground.Stout();
        // 14 m behind the player, its back to it.
        var soldier = ground.Sentry(SoldierKind.Pistol, yardCentre + new Vector3(0f, 0f, 14f), 180f);
        ground.Play.WaitUntilInHand(4);
        // Taken after the wait for the weapon, so that only movement from the shot onwards counts.
        var before = soldier.Transform.Position;
        var ammo = ground.Play.Hud.Ammo.Value;
        if (fire)
            ground.Play.Click();
        ground.Play.Host.RunFor(2f);
        // With fire true the ammo count has to have changed, and with fire false it has to be the
        // same; otherwise the checks below would be judging the wrong situation.
        Assert.True(fire != (ammo == ground.Play.Hud.Ammo.Value), $"a shot was fired: {fire} ({ammo} then {ground.Play.Hud.Ammo.Value})");

        // Height is dropped so that the dot product compares headings only. At the start the
        // soldier faces +Z while the shot lies toward -Z, which gives -1; 0.8 allows about 37
        // degrees off the exact direction.
        var toShot = Vector3.Normalize((yardCentre - soldier.Transform.Position) with { Y = 0f });
        var facing = Vector3.Dot(soldier.Transform.Forward, toShot);
        var walked = Vector3.Distance(before, soldier.Transform.Position);
        if (fire)
        {
            Assert.True(facing > 0.8f, $"faces the shot ({facing:F2})");
            Assert.True(walked > 0.5f, $"set off toward it ({walked:F1} m)");
        }
        else
        {
            Assert.True(facing < -0.8f, $"still looks away ({facing:F2})");
            Assert.True(walked < 0.5f, $"stayed ({walked:F1} m)");
        }
    }

    [Fact]
    public void ASoldierUnderFireTakesCoverThatHidesItFromThePlayer()
    {
        // Two chest-high crates out on the lanes near the soldier.
        using var ground = new SoldierBrainGround((s, yard) =>
        {
            SoldierBrainGround.Block(s, "CrateEast", yard + new Vector3(3f, 0.7f, -12f), new Vector3(2f, 1.4f, 0.8f));
            SoldierBrainGround.Block(s, "CrateWest", yard + new Vector3(-4f, 0.7f, -9f), new Vector3(2f, 1.4f, 0.8f));
        });
        ground.Stout();
        // A late level's soldier always goes for cover; this one has its back to the player until the shot.
        var soldier = ground.Sentry(SoldierKind.Assault, yardCentre + new Vector3(0f, 0f, -14f), 0f, health: 5000f, level: 2f);
        ground.Play.WaitUntilInHand(4);
        // Proves that the player can see the soldier before the shot. Without this, the hidden
        // chest at the end could be due to something that was in the way all along.
        Assert.True(SoldierBrainGround.IsPartOf(ground.FirstSeen(SoldierBrainGround.Chest(soldier)), soldier), "in the open at first");
        Assert.Equal(SoldierState.Idle, soldier.State);
        var health = soldier.Owner.Require<SoldierHealth>();
        // Down the sights for a careful shot at its back.
        ground.LookAt(SoldierBrainGround.Chest(soldier));
        ground.World.Input.CursorCaptured = true;
        // Button 1 stays down through all the shots below, and the 0.6 s gives the weapon time to
        // come up before the first.
        ground.Play.Host.Input.MouseDown(1);
        ground.Play.Host.RunFor(0.6f);
        // At most four shots, ending at the first that takes health off. The view is turned onto
        // the chest again before each one, since the soldier may have moved.
        for (var i = 0; i < 4 && health.health >= 5000f; i++)
        {
            ground.LookAt(SoldierBrainGround.Chest(soldier));
            ground.Play.Click();
        }
        ground.Play.Host.Input.MouseUp(1);
        Assert.True(health.health < 5000f, "a shot hit");

        // A soldier that peeks shows itself on purpose, so the view is tested only while it is in
        // cover and not peeking.
        ground.Play.Host.RunUntil(() => soldier.IsInCover && !soldier.IsPeeking, 6f, "the soldier crouched in cover");
        var spot = soldier.CoverPoint!.Value;
        // The cover has to be within 14 m of where the soldier started.
        Assert.InRange(Vector3.Distance(spot, yardCentre + new Vector3(0f, 0f, -14f)), 0f, 14f);
        var seen = ground.FirstSeen(SoldierBrainGround.Chest(soldier));
        Assert.False(SoldierBrainGround.IsPartOf(seen, soldier), $"the player's view meets {seen?.Name} first; spot {spot} at {soldier.Transform.Position} chest {SoldierBrainGround.Chest(soldier)} eye {ground.Eye}");
        // Being hidden is not enough: the blocker has to be one of the two crates, whichever the
        // soldier chose, and not some other part of the yard.
        Assert.StartsWith("Crate", seen?.Name ?? "");
    }

    [Fact]
    public void TheSecondSoldierOfASquadFlanksWhileItsLeaderHoldsTheFront()
    {
        using var ground = new SoldierBrainGround();
        ground.Stout();
        var leader = ground.Sentry(SoldierKind.Assault, yardCentre + new Vector3(-1f, 0f, -20f), 180f, health: 5000f);
        var flanker = ground.Sentry(SoldierKind.Assault, yardCentre + new Vector3(1f, 0f, -20f), 180f, health: 5000f);
        // The leader is the first argument and the follower comes after it. Both start 20 m out
        // and 2 m apart, only about 6 degrees as seen from the player, so the 50 degrees asked for
        // below have to come from walking round.
        SoldierKit.Squad(leader, flanker);
        var flanked = false;
        // Latched on each frame, because the flanking state may be over again by the time the ten
        // seconds end.
        ground.Play.Host.AfterFrame = () => flanked |= flanker.State == SoldierState.Flank;
        ground.Play.Host.RunFor(10f);

        var player = ground.Play.PlayerObject.Transform.Position;
        var a = Vector3.Normalize((leader.Transform.Position - player) with { Y = 0f });
        var b = Vector3.Normalize((flanker.Transform.Position - player) with { Y = 0f });
        // Rounding can push the dot product of two unit vectors slightly past 1, where Acos
        // returns NaN; the clamp prevents that.
        var apart = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(flanked, "the second soldier went round");
        // A leader in cover counts as holding the front, so Cover is mapped to Engage; a leader in
        // another state fails.
        Assert.Equal(SoldierState.Engage, leader.State is SoldierState.Cover ? SoldierState.Engage : leader.State);
        Assert.True(apart > 50f, $"leader and flanker {apart:F0} degrees apart round the player");
    }

    [Fact]
    public void ASoldiersFireWearsDownThePlayer()
    {
        using var ground = new SoldierBrainGround();
        // Without regeneration a wound cannot heal before the check. Stout would not do here: near
        // 1e9 neighbouring floats are 64 apart, so a hit of less than 32 would be lost in
        // rounding.
        ground.Play.Player.regen = 0f;
        var full = ground.Play.Player.hitpoints;
        var soldier = ground.Sentry(SoldierKind.Assault, yardCentre + new Vector3(0f, 0f, -12f), 180f);
        ground.Play.Host.RunFor(5f);

        Assert.True(soldier.ShotsFired > 0);
        Assert.True(ground.Play.Player.hitpoints < full, $"health {ground.Play.Player.hitpoints} of {full}");
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void ABulletPassesTheShootersTeamMatesAndStopsAtAnEnemy(int teamBetween, bool stopped)
    {
        using var ground = new SoldierBrainGround();
        ground.Play.Player.regen = 0f;
        var full = ground.Play.Player.hitpoints;
        // The shooter is on team 1 by default, so teamBetween 1 makes the soldier in the middle
        // its team mate and 0 makes it an enemy.
        var shooter = ground.Sentry(SoldierKind.Rifle, yardCentre + new Vector3(0f, 0f, -12f), 0f);
        var between = ground.Sentry(SoldierKind.Assault, yardCentre + new Vector3(0f, 0f, -6f), 0f, team: teamBetween);
        ground.Play.Host.Step(2);
        // After two frames to get set up both brains are switched off, so that the one shot below
        // is the only one and neither soldier walks out of the line.
        shooter.Enabled = between.Enabled = false;

        var pointedAt = new List<Ironvale.Engine.Core.SceneObject?>();
        SoldierSenses.Of(ground.World).PlayerStruck += (_, model) => pointedAt.Add(model);

        // The shot starts 0.6 m in front of the shooter and runs level at 1.3 m from -11.4 to 0,
        // so it has to pass the soldier standing at -6 before it can reach the player.
        var from = yardCentre + new Vector3(0f, 1.3f, -11.4f);
        var struck = shooter.Gun.Fire(from, yardCentre + new Vector3(0f, 1.3f, 0f) - from);

        var health = between.Owner.Require<SoldierHealth>().health;
        if (stopped)
        {
            Assert.True(SoldierBrainGround.IsPartOf(struck, between), $"struck {struck?.Name}");
            // Sentry's default health is 100, and exactly one shot's damage has to be gone from
            // it.
            Assert.Equal(100f - shooter.Gun.damage, health);
            Assert.Equal(full, ground.Play.Player.hitpoints);
            Assert.Empty(pointedAt);
        }
        else
        {
            Assert.Equal(ground.Play.PlayerObject, struck);
            // Exactly one entry is expected: the player is told of the hit once, and the model
            // passed along is the shooter's.
            Assert.Equal([shooter.Body.modelTransform], pointedAt);
            Assert.Equal(100f, health);
            Assert.Equal(full - shooter.Gun.damage, ground.Play.Player.hitpoints);
        }
    }

    [Fact]
    public void ASoldierShotDeadFallsAsARagdollAndIsRemovedAfterItsDelay()
    {
        using var ground = new SoldierBrainGround();
        ground.Stout();
        // Its back to the player, and weak enough to drop at the first hit, before it can run for the lane dividers.
        var soldier = ground.Sentry(SoldierKind.Pistol, yardCentre + new Vector3(0f, 0f, -8f), 0f, health: 20f);
        soldier.removeDelay = 5f;
        ground.Play.WaitUntilInHand(4);
        // The twelve tries allow for misses. The loop leaves off at the kill, with 0.4 s run after
        // the last shot.
        for (var i = 0; i < 12 && !soldier.IsDead; i++)
        {
            ground.LookAt(SoldierBrainGround.Chest(soldier));
            ground.Play.Click();
            ground.Play.Host.RunFor(0.4f);
        }
        Assert.True(soldier.IsDead, "the player's shots killed it");
        // Fetched from the dead soldier's own object, which is therefore still alive at this
        // point; the rig has to be active by now.
        var rig = soldier.Owner.Require<Ironvale.Engine.Physics.RagdollRig>();
        Assert.True(rig.IsActive);

        // With the 0.4 s from the loop this makes about 2.9 s since death, enough to fall yet
        // short of the 5 s delay. The 3 s run further down brings it to about 5.9 s, past the
        // delay.
        ground.Play.Host.RunFor(2.5f);
        var hips = soldier.Body.Part(SoldierBone.Hips).Transform.Position.Y;
        var head = soldier.Body.Head.Transform.Position.Y;
        Assert.True(hips < 0.5f && head < 0.7f, $"lying on the ground: hips {hips:F2}, head {head:F2}");
        Assert.False(soldier.Owner.IsDestroyed, "still there before its delay");
        ground.Play.Host.RunFor(3f);
        Assert.True(soldier.Owner.IsDestroyed, "removed after its delay");
    }

    [Fact]
    public void SixSoldiersHuntThePlayerForAMinuteAndNoneStaysStuck()
    {
        using var ground = new SoldierBrainGround();
        ground.Stout();
        var mesh = ground.World.FindFirst<Ironvale.Engine.Navigation.NavMeshSurface>()!.Mesh;
        // These are world positions and not offsets from the yard's centre; the fourth lies 3.5 m
        // up.
        Vector3[] starts = [new(-4f, 0f, -16.5f), new(-9f, 0f, 15f), new(32f, 0f, -16.5f), new(1f, 3.5f, 20.9f), new(5f, 0f, -2f), new(-18f, 0f, -4f)];
        var soldiers = new List<SoldierBrain>();
        for (var i = 0; i < starts.Length; i++)
        {
            // Each start is moved to the nearest walkable point within 3 m, so a soldier that gets
            // stuck later did not begin off the grid.
            Assert.True(mesh.SamplePosition(starts[i] + new Vector3(0f, 0.3f, 0f), 3f, out var floor), $"start {i} is walkable");
            // Six soldiers share five kinds, so the sixth takes the first kind again. They search
            // from the outset, each turned 60 degrees further than the one before.
            soldiers.Add(SoldierKit.Spawn(ground.World, (SoldierKind)(i % 5), floor.Position, i * 60f, 1, SoldierIdle.Search, 5000f));
        }
        // Only the first and fifth form a squad; the other four hunt alone.
        SoldierKit.Squad(soldiers[0], soldiers[4]);
        var worstStuck = new float[soldiers.Count];
        var closest = float.MaxValue;
        ground.Play.Host.AfterFrame = () =>
        {
            for (var i = 0; i < soldiers.Count; i++)
            {
                // Keeps the longest stuck time of the whole minute, so a soldier that frees itself
                // before the end still has to answer for it.
                worstStuck[i] = MathF.Max(worstStuck[i], soldiers[i].Agent.StuckTime);
                // Starting at i + 1 visits each of the 15 pairs once. Heights are flattened, so
                // soldiers on different levels count as close when one is above the other.
                for (var j = i + 1; j < soldiers.Count; j++)
                    closest = MathF.Min(closest, Vector3.Distance(soldiers[i].Transform.Position with { Y = 0f }, soldiers[j].Transform.Position with { Y = 0f }));
            }
        };
        var at = soldiers.Select(s => s.Transform.Position).ToArray();
        ground.Play.Host.RunFor(60f);

        for (var i = 0; i < soldiers.Count; i++)
        {
            Assert.True(worstStuck[i] < 4f, $"soldier {i} ({soldiers[i].Body.kind}) stuck for {worstStuck[i]:F1} s");
            // Standing near the start is accepted as long as the soldier is busy, since it may be
            // fighting from there.
            Assert.True(Vector3.Distance(at[i], soldiers[i].Transform.Position) > 2f || soldiers[i].State != SoldierState.Idle, $"soldier {i} never went anywhere");
        }
        Assert.True(closest > 0.5f, $"two soldiers came within {closest:F2} m of each other");
        Assert.True(soldiers.Count(s => s.ShotsFired > 0) >= 3, $"only {soldiers.Count(s => s.ShotsFired > 0)} found the player");
    }
}
