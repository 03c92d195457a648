using System.Numerics;
using Ironvale.Engine.Physics;
using Ironvale.Game.Kits.Soldiers;

namespace Ironvale.Game.Tests.Kits;

/// <summary>Soldiers against the player in the training ground's yard: sight, hearing, cover, flanking, bullets and death.</summary>
public sealed class SoldierBrainTests
{
    private static readonly Vector3 Yard = SoldierBrainGround.Yard;

    // A wall across the yard 7 m ahead of the player, with or without a doorway straight ahead.
    private static Action<Ironvale.Engine.Core.Scene, Vector3> WallAhead(bool door) => (s, yard) =>
    {
        var z = yard.Z - 7f;
        if (!door)
        {
            SoldierBrainGround.Block(s, "Wall", new Vector3(yard.X, 1.5f, z), new Vector3(14f, 3f, 0.4f));
            return;
        }
        SoldierBrainGround.Block(s, "WallWest", new Vector3(yard.X - 4f, 1.5f, z), new Vector3(6f, 3f, 0.4f));
        SoldierBrainGround.Block(s, "WallEast", new Vector3(yard.X + 4f, 1.5f, z), new Vector3(6f, 3f, 0.4f));
    };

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
        Ironvale.Game.Kits.Soldiers.SoldierSenses.Of(ground.World).visibility = light;
        // Facing the player from behind the wall, 15 m off.
        var soldier = ground.Sentry(SoldierKind.Assault, Yard + new Vector3(0f, 0f, -15f), 180f);
        ground.Play.Host.RunFor(4f);

        Assert.True(seen == (soldier.Target?.Owner == ground.Play.PlayerObject), what);
        Assert.True(seen == soldier.ShotsFired > 0, $"{what}: {soldier.ShotsFired} shots");
        Assert.True(seen == (soldier.State != SoldierState.Idle), $"{what}: {soldier.State}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASoldierThatHearsTheShotTurnsToItAndGoesToLook(bool fire)
    {
        using var ground = new SoldierBrainGround();
        ground.Stout();
        // 14 m behind the player, its back to it.
        var soldier = ground.Sentry(SoldierKind.Pistol, Yard + new Vector3(0f, 0f, 14f), 180f);
        ground.Play.WaitUntilInHand(4);
        var before = soldier.Transform.Position;
        var ammo = ground.Play.Hud.Ammo.Value;
        if (fire)
            ground.Play.Click();
        ground.Play.Host.RunFor(2f);
        Assert.True(fire != (ammo == ground.Play.Hud.Ammo.Value), $"a shot was fired: {fire} ({ammo} then {ground.Play.Hud.Ammo.Value})");

        var toShot = Vector3.Normalize((Yard - soldier.Transform.Position) with { Y = 0f });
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
}
