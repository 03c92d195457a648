/*
 * Follows soldiers through single moments of a fight: changing cover, being staggered, dodging, a
 * bullet meeting a wall, and two clones acting side by side. Each test sets up its own
 * SoldierBrainGround, runs the host until the moment arrives or a time limit passes, and then
 * measures positions, speed or health. Values that last only a few frames are gathered in the
 * host's AfterFrame callback, which has to be in place before the frames run. Tests of a bullet
 * alone switch the shooter's brain off and call its gun directly.
 */
using System.Numerics;
using Ironvale.Game.Kits.Soldiers;

namespace Ironvale.Game.Tests.Kits;

/// <summary>Cover against a player who moves round it, staggering, walls in the line of fire, and soldiers cloned from templates.</summary>
public sealed class SoldierCoverBrainTests
{
    private static readonly Vector3 yardCentre = SoldierBrainGround.Yard;

    [Fact]
    public void ASoldierFlankedInItsCoverMovesToCoverThatHidesItAgain()
    {
        // One crate facing the player's start, another facing the yard's east side.
        using var ground = new SoldierBrainGround((s, yard) =>
        {
            // This crate is wide along X and screens the soldier from the player's start, while
            // the other is wide along Z and screens from the sides, so no single crate serves both
            // of the player's positions.
            SoldierBrainGround.Block(s, "CrateSouth", yard + new Vector3(0f, 0.7f, -11f), new Vector3(2.4f, 1.4f, 0.8f));
            SoldierBrainGround.Block(s, "CrateEast", yard + new Vector3(-3.5f, 0.7f, -15f), new Vector3(0.8f, 1.4f, 2.4f));
        });
        ground.Stout();
        var soldier = ground.Sentry(SoldierKind.Assault, yardCentre + new Vector3(0f, 0f, -14f), 180f, health: 5000f, level: 2f);
        ground.Play.Host.RunUntil(() => soldier.IsInCover && !soldier.IsPeeking, 6f, "the soldier crouched in cover");
        // Remembered as the spot that the player's move is worked out from, and that the new cover
        // has to differ from.
        var first = soldier.CoverPoint!.Value;

        // The player walks round to where the first crate no longer hides the spot.
        ground.Play.Mover.Teleport(first + new Vector3(-8f, 0f, 1.5f));
        // Just after the teleport the soldier may still count as being in its old cover, so the
        // spot must also be more than 1.5 m from the first. The pattern skips frames in which it
        // has no cover point.
        ground.Play.Host.RunUntil(() => soldier.CoverPoint is { } c && Vector3.Distance(c, first) > 1.5f && soldier.IsInCover && !soldier.IsPeeking,
            8f, "the soldier in new cover");

        var seen = ground.FirstSeen(SoldierBrainGround.Chest(soldier));
        // Whatever blocks the view is accepted here; only the soldier itself must not be what the
        // eye meets first.
        Assert.False(SoldierBrainGround.IsPartOf(seen, soldier), $"the player's view meets {seen?.Name} first; first {first} now {soldier.CoverPoint} at {soldier.Transform.Position} chest {SoldierBrainGround.Chest(soldier)} eye {ground.Eye} player {ground.Play.PlayerObject.Transform.Position}");
    }

    [Fact]
    public void ASoldierHitInTheFrameItAppears_TakesItWithoutAnErrorAndGoesOn()
    {
        using var ground = new SoldierBrainGround();
        // No frame runs between the spawn and RaiseAwareness, so the brain is alerted before its
        // first update. No damage is dealt, and the three steps afterwards let it carry on from
        // there.
        var soldier = SoldierKit.Spawn(ground.World, SoldierKind.Pistol, yardCentre + new Vector3(0f, 0f, -8f), 90f, 1, SoldierIdle.Wander, 5000f);
        soldier.RaiseAwareness();
        ground.Play.Host.Step(3);
        Assert.False(soldier.IsDead);
    }

    [Fact]
    public void AHeavyHitStopsASoldierInItsTracks()
    {
        using var ground = new SoldierBrainGround();
        ground.Stout();
        var soldier = SoldierKit.Spawn(ground.World, SoldierKind.Pistol, yardCentre + new Vector3(0f, 0f, -8f), 90f, 1, SoldierIdle.Wander, 5000f);
        var health = soldier.Owner.Require<SoldierHealth>();
        // Every hit heavier than the player's pistol shot staggers.
        health.staggerThreshold = 5f;
        // Odds of 1 take chance out of it, so that a heavy enough hit staggers for certain.
        health.staggerOdds = 1f;
        ground.Play.WaitUntilInHand(4);
        var staggered = false;
        var slowest = float.MaxValue;
        // Only staggered frames are sampled, and the lowest speed is kept, because the soldier may
        // still be moving in the first of them.
        ground.Play.Host.AfterFrame = () =>
        {
            if (!soldier.IsStaggered)
                return;
            staggered = true;
            slowest = MathF.Min(slowest, soldier.Agent.Velocity.Length());
        };
        // It wanders, so each of the up to five shots is aimed afresh, and the loop ends once a
        // stagger has been seen.
        for (var i = 0; i < 5 && !staggered; i++)
        {
            ground.LookAt(SoldierBrainGround.Chest(soldier));
            ground.Play.Click();
            ground.Play.Host.RunFor(0.3f);
        }

        // Checked before the speed, since slowest keeps its starting value if no stagger took
        // place.
        Assert.True(staggered, "a hit staggered it");
        Assert.True(slowest < 0.3f, $"it came to a stop ({slowest:F2} m/s)");
        ground.Play.Host.RunFor(1f);
        Assert.False(soldier.IsStaggered, "and found its feet again");
    }

    [Fact]
    public void ABulletStopsAtAWall()
    {
        using var ground = new SoldierBrainGround((s, yard) =>
            SoldierBrainGround.Block(s, "Wall", yard + new Vector3(0f, 1.5f, -5f), new Vector3(6f, 3f, 0.4f)));
        ground.Play.Player.regen = 0f;
        var full = ground.Play.Player.hitpoints;
        var shooter = ground.Sentry(SoldierKind.Rifle, yardCentre + new Vector3(0f, 0f, -12f), 0f);
        ground.Play.Host.Step(2);
        // The brain must not fire on its own, or LastPoint could belong to a different shot.
        shooter.Enabled = false;

        var from = yardCentre + new Vector3(0f, 1.3f, -11.4f);
        // Fire gives null here although the bullet did hit the wall, so the place where it ended
        // has to be read from LastPoint.
        Assert.Null(shooter.Gun.Fire(from, yardCentre + new Vector3(0f, 1.3f, 0f) - from));
        // The wall is centred at -5 and 0.4 m thick, so its face on the shooter's side lies at
        // -5.2; the comparison is to one decimal.
        Assert.Equal(yardCentre.Z - 5.2f, shooter.Gun.LastPoint.Z, 1);
        Assert.Equal(full, ground.Play.Player.hitpoints);
    }

    [Fact]
    public void SoldiersClonedFromOneTemplateEachFightOnTheirOwn()
    {
        using var ground = new SoldierBrainGround();
        ground.Stout();
        var template = ground.World.CreateTemplate("Enemy");
        var kept = SoldierKit.Equip(template, SoldierKind.Shotgun, 1);
        // Set on the template's brain, so that finding it on a clone below proves that settings
        // are carried over.
        kept.idle = SoldierIdle.Wander;
        // A half turn about Y is the yaw of 180 used elsewhere, so both clones face the player.
        var a = ground.World.Clone(template, yardCentre + new Vector3(-3f, 0f, -12f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI)).Require<SoldierBrain>();
        var b = ground.World.Clone(template, yardCentre + new Vector3(3f, 0f, -12f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI)).Require<SoldierBrain>();
        ground.Play.Host.RunFor(4f);

        Assert.Equal(SoldierIdle.Wander, a.idle);
        // The follower list and the agent have to be separate objects, or orders and movement of
        // one clone would also act on the other.
        Assert.NotSame(a.followers, b.followers);
        Assert.NotSame(a.Agent, b.Agent);
        Assert.All(new[] { a, b }, s => Assert.Equal(ground.Play.PlayerObject, s.Target?.Owner));
        Assert.All(new[] { a, b }, s => Assert.True(s.ShotsFired > 0, $"{s.Owner.Name} fired"));
        Assert.True(Vector3.Distance(a.Transform.Position, b.Transform.Position) > 1f);
    }

    [Fact]
    public void ADodgeStepsAcrossThePlayersLineOfFire()
    {
        using var ground = new SoldierBrainGround();
        ground.Stout();
        var soldier = ground.Sentry(SoldierKind.Pistol, yardCentre + new Vector3(0f, 0f, -12f), 180f, health: 5000f, level: 0.5f);
        // The dodge is measured from a steady fight, with the player in sight and the soldier in
        // its engaging state.
        ground.Play.Host.RunUntil(() => soldier.TargetInSight && soldier.State == SoldierState.Engage, 3f, "the soldier engaging in the open");
        var from = soldier.Transform.Position;
        var line = Vector3.Normalize((ground.Play.PlayerObject.Transform.Position - from) with { Y = 0f });

        // What its health asks of it when a hit lands and the odds say dodge.
        soldier.Dodge();
        ground.Play.Host.RunFor(1f);

        var moved = soldier.Transform.Position - from;
        // Taking away the part of the move that lies along the line leaves the sidestep. With the
        // line along +Z, a move of (2, 0, 0.5) has 0.5 along it and 2 across, which passes both
        // checks.
        var across = (moved - (Vector3.Dot(moved, line) * line)) with { Y = 0f };
        Assert.True(across.Length() > 1.5f, $"stepped {across.Length():F2} m across the line");
        Assert.True(MathF.Abs(Vector3.Dot(moved, line)) < 1f, "without closing in or backing off");
    }
}
