/*
 * Checks the enter and leave events that PhysicsWorld.Step reports for trigger colliders. Each
 * case sets up a world, steps it and reads TriggerEvents straight afterwards, because the list
 * covers just the latest step. Between them the cases cover a mover passing through, a body that
 * comes to rest inside and is then removed, a trigger switched off and on, and turned boxes whose
 * overlap depends on their rotation.
 */
using System.Numerics;
using Ironvale.Engine.Physics;

namespace Ironvale.Engine.Tests.Physics;

public sealed class TriggerTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void Step_MoverWalksThroughTrigger_ReportsEnterOnceThenLeaveOnce()
    {
        var level = new TestLevel();
        var m = level.AddMover(new Vector3(-6, 0, -9));
        m.Owner = "player";
        var events = new List<(int Frame, TriggerEvent Event)>();

        // Seventy frames of 0.1 carry the mover from z = -9 to -2, well past the far edge of the
        // zone.
        for (var frame = 0; frame < 70; frame++)
        {
            m.Move(new Vector3(0, -0.05f, 0.1f));
            level.World.Step(Dt);
            // AddRange runs the query at once, so each event is stored with the frame it happened
            // in, although the lambda captures the loop variable.
            events.AddRange(level.World.TriggerEvents.Select(e => (frame, e)));
        }

        Assert.Equal(2, events.Count);
        var (enterFrame, enter) = events[0];
        var (leaveFrame, leave) = events[1];
        Assert.True(enter.Entered);
        Assert.False(leave.Entered);
        Assert.Same(level.Zone, enter.Trigger);
        Assert.Same(m, enter.Other);
        Assert.Equal("player", enter.OtherOwner);
        Assert.Same(m, leave.Other);

        // The zone spans z -7..-5 and the capsule is 0.4 thick: overlap from z -7.4 to -4.6.
        // After frame f the feet are at z = -9 + 0.1 (f + 1); touching counts, and leaving lands on the boundary.
        Assert.Equal(15, enterFrame);
        Assert.InRange(leaveFrame, 43, 44);
    }

    [Fact]
    public void Step_BodyRestingInTrigger_EntersOnceAndLeavesWhenRemoved()
    {
        var world = new PhysicsWorld();
        world.Add(Collider.Box(new Vector3(0, -0.5f, 0), new Vector3(10, 0.5f, 10)));
        var pit = Collider.Box(new Vector3(0, 0.5f, 0), new Vector3(1, 0.5f, 1));
        pit.IsTrigger = true;
        world.Add(pit);
        var body = new RigidBody(Collider.Sphere(new Vector3(0, 3, 0), 0.2f));
        world.Add(body);

        var enters = 0;
        var leaves = 0;
        // Three simulated seconds let the ball drop from y = 3 into the pit and lie there. Enters
        // are counted for the ball alone, while a leave by whatever collider fails the test.
        for (var i = 0; i < 180; i++)
        {
            world.Step(Dt);
            enters += world.TriggerEvents.Count(e => e.Entered && e.Other == body.Shape);
            leaves += world.TriggerEvents.Count(e => !e.Entered);
        }

        Assert.Equal(1, enters);
        Assert.Equal(0, leaves);

        // Removal itself is not what the test reads: the leave is expected from the next step, and
        // the step after that must report nothing.
        world.Remove(body);
        world.Step(Dt);

        var left = Assert.Single(world.TriggerEvents);
        Assert.False(left.Entered);
        Assert.Same(body.Shape, left.Other);

        world.Step(Dt);
        Assert.Empty(world.TriggerEvents);
    }

    [Fact]
    public void Step_TriggerDisabled_ReportsLeaveAndReenableReportsEnter()
    {
        var world = new PhysicsWorld();
        var zone = Collider.Sphere(Vector3.Zero, 2f);
        zone.IsTrigger = true;
        world.Add(zone);
        // The turned crate comes within about 1.79 of the zone's centre, inside its radius of 2.
        // Neither shape moves afterwards, so the later events can come only from the Enabled flag.
        var crate = Collider.Box(new Vector3(2.5f, 0, 0), new Vector3(0.6f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f));
        crate.IsStatic = false;
        world.Add(crate);

        world.Step(Dt);
        Assert.True(Assert.Single(world.TriggerEvents).Entered);

        zone.Enabled = false;
        world.Step(Dt);
        Assert.False(Assert.Single(world.TriggerEvents).Entered);

        zone.Enabled = true;
        world.Step(Dt);
        Assert.True(Assert.Single(world.TriggerEvents).Entered);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1.2f, true)]
    [InlineData(1.9f, false)]
    public void Step_BoxInBoxTrigger_UsesOrientedOverlap(float offset, bool overlaps)
    {
        // Two 45°-turned cubes side by side: their bounds overlap well before the boxes do.
        var world = new PhysicsWorld();
        // Measured along the cubes' own turned axes, an offset of 1.2 is about 0.85, less than the
        // 1.0 their half extents add up to, so they overlap. An offset of 1.9 is about 1.34 and
        // leaves a gap. Unturned cubes would already be apart at 1.2.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        var zone = Collider.Box(Vector3.Zero, new Vector3(0.5f), turn);
        zone.IsTrigger = true;
        world.Add(zone);
        var other = Collider.Box(new Vector3(offset, 0, 0), new Vector3(0.5f), turn);
        other.IsStatic = false;
        world.Add(other);

        world.Step(Dt);

        Assert.Equal(overlaps, world.TriggerEvents.Count == 1);
    }
}
