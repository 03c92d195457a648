/*
 * Plays the training ground scene as it is built, without the fixture's move to the yard, so the
 * start position, ladder, tower, pool and targets are the real ones. The constructor loads the
 * scene and runs one second; xUnit creates a new instance per test, so each test gets its own host
 * and Dispose ends it. The tests then teleport or turn the player, step the host and read the
 * outcome from the world.
 */
using System.Numerics;
using Ironvale.Engine.Hosts;
using Ironvale.Engine.Input;
using Ironvale.Engine.Physics;
using Ironvale.Game.Kits;
using Ironvale.Game.Missions;
using Ironvale.Game.Player;
using Ironvale.Game.Scenes;
using Ironvale.Game.Weapons;

namespace Ironvale.Game.Tests.Play;

/// <summary>The real training ground, played headless.</summary>
public sealed class TrainingGroundTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public TrainingGroundTests()
    {
        host.Save.SetInt("v1.0", 1);
        GameScenes.Register(host.World);
        host.LoadScene(FiringRangeScene.Name);
        host.RunFor(1f);
    }

    /// <summary>
    /// Looks the controller up again on each access, which fails once the player is gone. Tests
    /// that outlive the player keep the result in a local.
    /// </summary>
    private SceneObjectRef Player => new(host.World.FindRequired<playercontroller>());

    private readonly record struct SceneObjectRef(playercontroller Controller)
    {
        public CharacterMover Mover => Controller.Owner.Require<CharacterMover>();
        public BodyRotation Look => Controller.Owner.Require<BodyRotation>();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void ThePlayerStartsAtTheShootingLineWithTheServicePistol()
    {
        var p = Player;
        Assert.InRange(Vector3.Distance(p.Controller.Transform.Position, FiringRangeLevel.PlayerStart), 0f, 0.6f);
        Assert.Equal(WeaponTable.StartingSlot, host.World.FindRequired<weaponselector>().ShownSlot);
        Assert.True(p.Mover.IsGrounded);
    }

    [Fact]
    public void ThePlayerClimbsTheLadderToTheRoof()
    {
        var p = Player;
        var ladder = host.World.ActiveScene.Find("LadderVolume")!;
        var bottom = ladder.Find("LadderBottom")!.Transform.Position;
        // Stands the player 0.7 m to the -X side of the ladder's foot. A yaw of -90 faces +X, so
        // holding W walks straight into the ladder.
        p.Mover.Teleport(new Vector3(bottom.X - 0.7f, 0.05f, bottom.Z));
        p.Look.SetLook(-90f, 0f);
        host.Step(2);
        host.Input.Press(Key.W);
        host.RunUntil(() => p.Controller.Transform.Position.Y > FiringRangeLevel.ControlRoof - 0.5f, 12, "the climb to the roof");
        Assert.True(host.World.FindRequired<weaponselector>().hideweapons || !p.Controller.climbladder);
    }

    [Fact]
    public void JumpingOffTheTowerHurts()
    {
        var p = Player;
        p.Controller.regen = 0f;
        // The first teleport puts the player on top of the tower; the second moves 2 m sideways at
        // the same height, past the edge, so the fall starts from there.
        p.Mover.Teleport(new Vector3(28.5f, FiringRangeLevel.TowerTop + 0.1f, 14.5f));
        host.Step(2);
        p.Mover.Teleport(new Vector3(26.5f, FiringRangeLevel.TowerTop, 14.5f));
        host.RunFor(4f);
        Assert.True(p.Mover.IsGrounded);
        Assert.True(p.Controller.hitpoints < 1000f, $"health {p.Controller.hitpoints}");
    }

    [Fact]
    public void FallingIntoThePoolDrowns()
    {
        var p = Player;
        // Starts the player above the pool and lets the fall do the rest; no damage call is made
        // by the test.
        p.Mover.Teleport(new Vector3(-21f, 1.5f, 13f));
        host.RunFor(3f);
        Assert.True(p.Controller.Owner.IsDestroyed);
        Assert.NotEmpty(host.World.FindWithTag("DeadPlayer"));
    }

    [Fact]
    public void ShootingATargetsHead_CountsAHeadshotAndDownsIt()
    {
        var firer = host.World.FindRequired<raycastfire>();
        RangeTarget? aimed = null;
        // Targets with a rail amplitude are left out, as they could move between aiming and
        // firing.
        foreach (var target in host.World.FindAll<RangeTarget>().Where(t => t.railAmplitude == 0f))
        {
            var head = target.hitBoxes.Select(h => h.Owner).First(o => o.Tag == "Headshot");
            var dir = Vector3.Normalize(head.Transform.Position - firer.Transform.Position);
            // Turns the direction into look angles: yaw is zero along -Z, and the arcsine of the
            // unit vector's Y is the pitch.
            Player.Look.SetLook(MathF.Atan2(-dir.X, -dir.Z) * 180f / MathF.PI, MathF.Asin(dir.Y) * 180f / MathF.PI);
            // The firing point takes up the new look only when a frame runs, so the ray below
            // would otherwise use the old direction.
            host.Step();
            // Accepts the target only if the ray meets its head first; with something in the way,
            // the next target is tried.
            if (host.World.Physics.Raycast(firer.Transform.Position, firer.Transform.Forward, 200, ~0, out var hit) && hit.Object() == head)
            {
                aimed = target;
                break;
            }
        }
        Assert.NotNull(aimed);
        // Zero spread makes the bullet follow the ray just tested. It is set right before the
        // shot, with no frame between in which the weapon could write its own spread back.
        firer.inaccuracy = 0f;
        firer.firebullet();
        Assert.Equal(1, host.Save.GetInt("PlayerHeadshots"));
        Assert.Equal(1, aimed!.TimesDowned);
    }
}
