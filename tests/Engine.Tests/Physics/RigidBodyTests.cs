/*
 * Steps small worlds at a fixed rate and checks where bodies end up, how they move and whether
 * they sleep. Most tests start from FloorWorld, add a body, let Run advance the simulation and
 * then assert on the final state, with tolerances that leave room for the error of stepping. The
 * impulse and constructor tests need no world, since those effects show on the body at once.
 */
using System.Numerics;
using Ironvale.Engine.Physics;

namespace Ironvale.Engine.Tests.Physics;

public sealed class RigidBodyTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The box is centred half its height below zero, so its top is y = 0 and a resting body's
    /// height equals its own half height or radius.
    /// </summary>
    private static PhysicsWorld FloorWorld()
    {
        var world = new PhysicsWorld();
        world.Add(Collider.Box(new Vector3(0, -0.5f, 0), new Vector3(20, 0.5f, 20)));
        return world;
    }

    /// <summary>
    /// Takes about seconds * 60 steps; t gathers rounding error, so the count can differ by one and
    /// the assertions must not depend on an exact step.
    /// </summary>
    private static void Run(PhysicsWorld world, float seconds)
    {
        for (var t = 0f; t < seconds; t += Dt)
        {
            world.Step(Dt);
        }
    }

    [Fact]
    public void Step_DroppedBouncySphere_LosesHeightEachBounceAndComesToRest()
    {
        var world = FloorWorld();
        var ball = new RigidBody(Collider.Sphere(new Vector3(0, 3, 0), 0.25f)) { Bounciness = 0.6f, Drag = 0 };
        world.Add(ball);
        var apexes = new List<float>();
        var previousVy = 0f;

        // Stops after 600 steps, ten simulated seconds, if the ball never sleeps; the IsSleeping
        // assertion below then fails instead of the loop hanging.
        for (var i = 0; i < 600 && !ball.IsSleeping; i++)
        {
            world.Step(Dt);
            var vy = ball.Velocity.Y;
            // An apex is the step where upward velocity turns to zero or below. The initial drop
            // is not counted, because previousVy starts at 0 and then goes negative.
            if (previousVy > 0 && vy <= 0)
            {
                apexes.Add(ball.Position.Y);
            }

            previousVy = vy;
        }

        Assert.True(apexes.Count >= 3, $"only {apexes.Count} bounces");
        Assert.True(apexes[0] < 3f);
        // The ball's centre falls 2.75 before contact. A bounciness of 0.6 returns 0.6² = 0.36 of
        // that height in the ideal case, so requiring 0.3 leaves some loss to stepping.
        Assert.True(apexes[0] > 0.25f + (0.3f * 2.75f), $"first bounce too low: {apexes[0]}");
        for (var i = 1; i < apexes.Count; i++)
        {
            Assert.True(apexes[i] < apexes[i - 1], $"bounce {i} rose: {apexes[i]} after {apexes[i - 1]}");
        }

        Assert.True(ball.IsSleeping);
        Assert.Equal(0.25f, ball.Position.Y, 0.01f);
        Assert.Equal(0f, ball.Position.X, 0.001f);
    }

    /// <summary>
    /// Spin is (offset × impulse) / inertia. The sphere has 0.4 * 2 * 0.5² = 0.2, so a torque of
    /// 0.5 gives 2.5. The box has 3 / 12 * (1² + 0.5²) = 0.3125 about x. Turned 90° about z, its 2
    /// m side stands upright and the value becomes 3 / 12 * (2² + 0.5²) = 1.0625, so inertia must
    /// follow the rotation. An offset parallel to the impulse gives no torque.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> OffCentreCases() => new()
    {
        // name, impulse, point offset from centre, expected angular velocity
        { "sphere r0.5 m2", new Vector3(0, 0, 1), new Vector3(0, 0.5f, 0), new Vector3(2.5f, 0, 0) },
        { "sphere through centre", new Vector3(0, 0, 1), new Vector3(0, 0, -0.5f), Vector3.Zero },
        { "box 2x1x0.5 m3", new Vector3(0, 0, 2), new Vector3(0, 0.5f, 0), new Vector3(1 / 0.3125f, 0, 0) },
        { "box turned 90° about z", new Vector3(0, 0, 1), new Vector3(0, 1, 0), new Vector3(1 / 1.0625f, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(OffCentreCases))]
    public void AddImpulseAtPoint_OffCentre_GivesAngularVelocityFromInertia(string name, Vector3 impulse, Vector3 offset, Vector3 expectedSpin)
    {
        // The case name selects the shape: a "sphere" prefix or the word "turned" matters here, so
        // renaming a case can change the body. The centre is away from the origin, so a world
        // point mistaken for an offset gives the wrong spin.
        var body = name.StartsWith("sphere", StringComparison.Ordinal)
            ? new RigidBody(Collider.Sphere(new Vector3(1, 2, 3), 0.5f), 2f)
            : new RigidBody(Collider.Box(new Vector3(1, 2, 3), new Vector3(1, 0.5f, 0.25f), name.Contains("turned", StringComparison.Ordinal) ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2) : null), 3f);

        body.AddImpulseAtPoint(impulse, body.Position + offset);

        RaycastTests.AssertClose(expectedSpin, body.AngularVelocity, 1e-3f);
        // Linear velocity is impulse / mass wherever the impulse lands; the offset only adds spin.
        RaycastTests.AssertClose(impulse / body.Mass, body.Velocity, 1e-5f);
    }

    [Fact]
    public void Step_FastGrenadeAtThinWall_BouncesBackInsteadOfTunnelling()
    {
        var world = new PhysicsWorld { Gravity = Vector3.Zero };
        world.Add(Collider.Box(new Vector3(2, 1, 0), new Vector3(0.05f, 2, 2)));
        // At 60 m/s the grenade covers 1 m per step, ten times the wall's thickness, so checking
        // overlap only at the end of steps could miss the wall. Its centre should turn back near x
        // = 1.9, the wall's face at 1.95 less the radius.
        var grenade = new RigidBody(Collider.Sphere(new Vector3(0, 1, 0), 0.05f), 0.4f) { Velocity = new Vector3(60, 0, 0), Bounciness = 0.5f };
        world.Add(grenade);

        Run(world, 0.5f);

        Assert.True(grenade.Position.X < 1.9f, $"went through to {grenade.Position.X}");
        Assert.True(grenade.Velocity.X < -10f, $"did not bounce: {grenade.Velocity}");
    }

    [Fact]
    public void Step_TiltedBoxDropped_SettlesFlatAndSleeps()
    {
        var world = FloorWorld();
        var tilt = Quaternion.CreateFromYawPitchRoll(0.4f, 0.3f, 0.2f);
        var crate = new RigidBody(Collider.Box(new Vector3(0, 1.5f, 0), new Vector3(0.3f, 0.1f, 0.2f), tilt), 5f);
        world.Add(crate);

        Run(world, 8f);

        Assert.True(crate.IsSleeping);
        var up = Vector3.Transform(Vector3.UnitY, crate.Rotation);
        // Abs accepts the box lying on either large face. The height check below also rules out
        // the other faces, which would hold the centre at 0.2 or 0.3.
        Assert.True(MathF.Abs(up.Y) > 0.99f, $"resting on an edge: up = {up}");
        Assert.Equal(0.1f, crate.Position.Y, 0.015f);
    }

    [Fact]
    public void Step_CapsuleLyingDown_RestsOnItsSide()
    {
        var world = FloorWorld();
        // The quarter turn about z lays the capsule along x, so its centre rests one radius, 0.15,
        // above the floor; standing upright it would be at 0.5.
        var limb = new RigidBody(Collider.Capsule(new Vector3(0, 0.6f, 0), 0.15f, 1f, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)), 8f);
        world.Add(limb);

        Run(world, 6f);

        Assert.True(limb.IsSleeping);
        Assert.Equal(0.15f, limb.Position.Y, 0.01f);
        var (a, b) = limb.Shape.Segment;
        Assert.Equal(a.Y, b.Y, 0.02f);
    }

    [Fact]
    public void Step_SphereOnRamp_RollsDownhillAndSpins()
    {
        var world = FloorWorld();
        var ramp = Collider.Box(new Vector3(0, 1, 0), new Vector3(2, 0.1f, 2), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.4f));
        world.Add(ramp);
        // Friction is what turns sliding into spin, so the angular check depends on it. The ball
        // also falls about 0.19 before touching the ramp, which uses up part of the half second.
        var ball = new RigidBody(Collider.Sphere(new Vector3(0, 1.6f, 0.2f), 0.2f)) { Friction = 0.8f };
        world.Add(ball);

        Run(world, 0.5f);

        // The ramp rises towards +z, so downhill is -z; rolling that way spins about -x.
        Assert.True(ball.Velocity.Z < -0.5f, $"velocity {ball.Velocity}");
        Assert.True(ball.AngularVelocity.X < -1f, $"spin {ball.AngularVelocity}");
    }

    [Fact]
    public void Kinematic_IgnoresGravityAndImpulses_AndBlocksBodies()
    {
        var world = FloorWorld();
        var lift = new RigidBody(Collider.Box(new Vector3(0, 1, 0), new Vector3(1, 0.1f, 1))) { IsKinematic = true, Velocity = new Vector3(0, 0.5f, 0) };
        world.Add(lift);
        var crate = new RigidBody(Collider.Sphere(new Vector3(0, 1.5f, 0), 0.2f));
        world.Add(crate);

        lift.AddImpulse(new Vector3(100, 0, 0));
        Run(world, 1f);

        // One second at 0.5 m/s lifts it from 1 to 1.5, and the tolerance covers an extra step of
        // 0.008. X is compared exactly, because the impulse must have no effect at all.
        Assert.Equal(1.5f, lift.Position.Y, 0.02f);
        Assert.Equal(0f, lift.Position.X);
        Assert.Equal(lift.Position.Y + 0.1f + 0.2f, crate.Position.Y, 0.03f);
    }

    [Fact]
    public void SleepingBody_WakesOnImpulseAndWhenItsSupportIsRemoved()
    {
        var world = FloorWorld();
        var shelf = Collider.Box(new Vector3(0, 1, 0), new Vector3(1, 0.05f, 1));
        world.Add(shelf);
        var can = new RigidBody(Collider.Sphere(new Vector3(0, 1.3f, 0), 0.1f));
        world.Add(can);
        Run(world, 3f);
        Assert.True(can.IsSleeping);
        var restY = can.Position.Y;

        can.AddImpulse(new Vector3(0, 0.5f, 0));
        // Checked before any step runs, so AddImpulse itself has to wake the body.
        Assert.False(can.IsSleeping);
        Run(world, 3f);
        Assert.True(can.IsSleeping);
        Assert.Equal(restY, can.Position.Y, 0.01f);

        // The can is asleep again here and nothing touches it directly, so removing its support
        // must wake it; otherwise it would hang at about 1.15 instead of landing at 0.1.
        world.Remove(shelf);
        Run(world, 2f);
        Assert.Equal(0.1f, can.Position.Y, 0.01f);
    }

    [Fact]
    public void Constructor_InvalidArguments_Throw()
    {
        var sphere = Collider.Sphere(Vector3.Zero, 1);
        // The body claims the sphere in its constructor, without any world, which is why a second
        // body on the same shape throws.
        _ = new RigidBody(sphere);
        var trigger = Collider.Sphere(Vector3.Zero, 1);
        trigger.IsTrigger = true;

        Assert.Throws<InvalidOperationException>(() => new RigidBody(sphere));
        // Assert.Throws matches the exact type, so a derived ArgumentOutOfRangeException would
        // fail here.
        Assert.Throws<ArgumentException>(() => new RigidBody(trigger));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RigidBody(Collider.Sphere(Vector3.Zero, 1), 0f));
    }
}
