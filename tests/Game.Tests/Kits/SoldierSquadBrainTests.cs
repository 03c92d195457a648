using System.Numerics;
using Ironvale.Game.Kits.Soldiers;

namespace Ironvale.Game.Tests.Kits;

/// <summary>Squads: followers keep with their leader, and one soldier's sighting brings its whole squad into the fight.</summary>
public sealed class SoldierSquadBrainTests
{
    private static readonly Vector3 yardCentre = SoldierBrainGround.Yard;

    [Fact]
    public void FollowersKeepWithTheirLeaderAsItWanders()
    {
        using var ground = new SoldierBrainGround();
        ground.Stout();
        // Far up the lanes with their backs to the player, out of sight.
        var leader = SoldierKit.Spawn(ground.World, SoldierKind.Boss, yardCentre + new Vector3(0f, 0f, -30f), 0f, 1, SoldierIdle.Wander);
        var a = SoldierKit.Spawn(ground.World, SoldierKind.Pistol, yardCentre + new Vector3(-2f, 0f, -28f), 0f, 1, SoldierIdle.Wander);
        var b = SoldierKit.Spawn(ground.World, SoldierKind.Shotgun, yardCentre + new Vector3(2f, 0f, -28f), 0f, 1, SoldierIdle.Wander);
        SoldierKit.Squad(leader, a, b);
        var start = leader.Transform.Position;
        var farthest = 0f;
        ground.Play.Host.AfterFrame = () =>
        {
            if (leader.State == SoldierState.Idle)
                farthest = MathF.Max(farthest, MathF.Max(Vector3.Distance(a.Transform.Position, leader.Transform.Position), Vector3.Distance(b.Transform.Position, leader.Transform.Position)));
        };
        ground.Play.Host.RunFor(12f);

        Assert.True(Vector3.Distance(start, leader.Transform.Position) > 3f, "the leader wandered off");
        Assert.True(farthest < 7f, $"a follower strayed {farthest:F1} m from its leader");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASoldierThatSeesThePlayerBringsItsSquadMateBehindAWallIntoTheFight(bool squad)
    {
        using var ground = new SoldierBrainGround((s, yard) =>
            SoldierBrainGround.Block(s, "Wall", yard + new Vector3(6f, 1.5f, -20f), new Vector3(0.4f, 3f, 20f)));
        ground.Stout();
        var spotter = ground.Sentry(SoldierKind.Assault, yardCentre + new Vector3(0f, 0f, -14f), 180f, health: 5000f);
        // Behind the wall, where it cannot see the player, and 18 m from the spotter.
        var other = ground.Sentry(SoldierKind.Rifle, yardCentre + new Vector3(9f, 0f, -30f), 180f, health: 5000f);
        if (squad)
            SoldierKit.Squad(spotter, other);
        ground.Play.Host.RunFor(1.5f);

        Assert.Equal(ground.Play.PlayerObject, spotter.Target?.Owner);
        Assert.False(other.TargetInSight);
        // A squad mate knows whom it fights; anyone else has only heard shots.
        Assert.Equal(squad, other.Target?.Owner == ground.Play.PlayerObject);
    }
}
