/*
 * Checks how a soldier's kind and the level's factor show in play: how far it sees, how soon it
 * fires and how tightly it aims, and also whom a companion fights and how cover shortens sight.
 * Most tests place sentries on a SoldierBrainGround, let the host run and look at the target or
 * the shots that result; the aim test calls a static function and needs no world. The light must
 * be set and the level given before the first frames run, as sight depends on both.
 */
using System.Numerics;
using Ironvale.Game.Kits.Soldiers;

namespace Ironvale.Game.Tests.Kits;

/// <summary>What the kinds' skill table and a level's factor change in a fight, and soldiers on the player's side.</summary>
public sealed class SoldierSkillBrainTests
{
    private static readonly Vector3 yardCentre = SoldierBrainGround.Yard;

    // At dusk (half the daylight sight) and 19 m off: only the long-sighted, or a late level, pick the player out.
    [Theory]
    [InlineData(SoldierKind.Pistol, 1f, false)]
    [InlineData(SoldierKind.Pistol, 2.5f, true)]
    [InlineData(SoldierKind.Assault, 1f, false)]
    [InlineData(SoldierKind.Assault, 2f, true)]
    [InlineData(SoldierKind.Rifle, 1f, true)]
    public void HowFarASoldierSeesDependsOnItsKindAndTheLevel(SoldierKind kind, float level, bool seen)
    {
        using var ground = new SoldierBrainGround();
        ground.Stout();
        SoldierSenses.Of(ground.World).visibility = 0.5f;
        var soldier = ground.Sentry(kind, yardCentre + new Vector3(0f, 0f, -19f), 180f, level: level);
        ground.Play.Host.RunFor(3f);

        Assert.Equal(seen, soldier.Target?.Owner == ground.Play.PlayerObject);
        // The brain has to be using its kind's table entry scaled by the level, here compared to
        // three decimals.
        Assert.Equal(SoldierSkill.Of(kind).Scaled(level).SightRange * 0.5f, soldier.Skill.SightRange * 0.5f, 3);
    }

    [Theory]
    [InlineData(SoldierKind.Pistol, 1f)]
    [InlineData(SoldierKind.Rifle, 1f)]
    [InlineData(SoldierKind.Boss, 1f)]
    [InlineData(SoldierKind.Pistol, 2f)]
    public void ASoldierFiresItsFirstShotOneReactionTimeAfterItSeesThePlayer(SoldierKind kind, float level)
    {
        using var ground = new SoldierBrainGround();
        ground.Stout();
        var soldier = ground.Sentry(kind, yardCentre + new Vector3(0f, 0f, -10f), 180f, level: level);
        // A value of -1 means not yet; each time is written once, in the first frame that shows
        // the event.
        double seenAt = -1, shotAt = -1;
        var time = ground.World.Time;
        // Sight and shot are both read at the end of a frame, so the gap between them is only as
        // fine as the frame length.
        ground.Play.Host.AfterFrame = () =>
        {
            if (seenAt < 0 && soldier.TargetInSight)
                seenAt = time.Time;
            if (shotAt < 0 && soldier.ShotsFired > 0)
                shotAt = time.Time;
        };
        ground.Play.Host.RunUntil(() => shotAt >= 0, 4f, "the first shot");

        // The level divides the reaction time, so level 2 halves the wait.
        var reaction = SoldierSkill.Of(kind).Reaction / level;
        // The window is lopsided: 0.05 s early covers the sampling by frames, while the shot may
        // come up to 0.3 s late.
        Assert.InRange(shotAt - seenAt, reaction - 0.05, reaction + 0.3);
    }

    /// <summary>
    /// Each row changes one quantity and holds the other two: distance from 30 to 10, speed from 5
    /// to 0, time in view from 0 to 3.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, float> Aims => new()
    {
        // name, distance, speed, seconds in view: first case, then the second, which must be tighter
        { "closer", 30f, 0f, 1f, 10f, 0f, 1f },
        { "standing still", 15f, 5f, 1f, 15f, 0f, 1f },
        { "kept in view longer", 15f, 2f, 0f, 15f, 2f, 3f },
    };

    [Theory]
    [MemberData(nameof(Aims))]
    public void AimTightensCloseInOnAStillTargetAndWhileItStaysInView(string what, float d1, float v1, float t1, float d2, float v2, float t2)
    {
        foreach (var kind in Enum.GetValues<SoldierKind>())
        {
            // The rule has to hold for the error of each kind, so the rows are tried against the
            // whole enum.
            var error = SoldierSkill.Of(kind).AimError;
            Assert.True(SoldierBrain.AimErrorDegrees(error, d2, v2, t2) < SoldierBrain.AimErrorDegrees(error, d1, v1, t1), $"{kind}: {what}");
        }
        // Distance, speed and time are the same on both sides, so only the two kinds' skill can
        // make the difference.
        Assert.True(SoldierBrain.AimErrorDegrees(SoldierSkill.Rifle.AimError, 20f, 0f, 3f) < SoldierBrain.AimErrorDegrees(SoldierSkill.Pistol.AimError, 20f, 0f, 3f),
            "a rifleman aims tighter than a pistol soldier");
    }

    [Fact]
    public void ACompanionFightsTheEnemyAndNeverThePlayer()
    {
        using var ground = new SoldierBrainGround();
        ground.Stout();
        // Beside the player, facing the same way; the enemy comes at them both.
        var companion = ground.Sentry(SoldierKind.Assault, yardCentre + new Vector3(2f, 0f, 0f), 0f, team: 0, health: 5000f);
        // This one is on the default team 1, while the companion's team 0 is the player's side.
        var enemy = ground.Sentry(SoldierKind.Assault, yardCentre + new Vector3(0f, 0f, -16f), 180f, health: 5000f);
        var struckPlayer = false;
        // Looked at after each frame and latched, because a check at the end would see only the
        // last thing struck.
        ground.Play.Host.AfterFrame = () => struckPlayer |= companion.Gun.LastStruck == ground.Play.PlayerObject;
        ground.Play.Host.RunFor(10f);

        Assert.True(companion.ShotsFired > 0, "the companion fired");
        // The player stands 2 m from the companion and the enemy 16 m out, so choosing by nearness
        // alone would give the wrong target.
        Assert.Equal(enemy.Owner, companion.Target?.Owner);
        Assert.True(enemy.Owner.Require<SoldierHealth>().health < 5000f, "and hit the enemy");
        Assert.False(struckPlayer, "the companion's bullets never struck the player");
    }

    // A chest-high crate just in front of the player leaves only its head to see: picked out near, missed far.
    [Theory]
    [InlineData(24f, false, true)]
    [InlineData(24f, true, false)]
    [InlineData(14f, true, true)]
    public void APlayerHalfBehindCoverIsSeenOnlyFromNearer(float distance, bool crate, bool seen)
    {
        // The first two rows differ only in the crate and the last two only in the distance, so
        // together they show that it takes both cover and distance to hide the player.
        using var ground = new SoldierBrainGround((s, yard) =>
        {
            if (crate)
                SoldierBrainGround.Block(s, "Crate", yard + new Vector3(0f, 0.7f, -1f), new Vector3(2f, 1.4f, 0.6f));
        });
        ground.Stout();
        // A sentry holds its ground until it has something to do, so the distance stays as given
        // while it looks.
        var soldier = ground.Sentry(SoldierKind.Assault, yardCentre + new Vector3(0f, 0f, -distance), 180f, health: 5000f);
        ground.Play.Host.RunFor(2f);

        Assert.Equal(seen, soldier.Target?.Owner == ground.Play.PlayerObject);
    }
}
