/*
 * Drives a CapsuleMover through a TestLevel and checks where it ends up, whether it is grounded
 * and which collision flags it reports. The tests pick a lane of the level by start position, let
 * Settled put the mover on its surface, then push it with Walk and compare the end position with
 * the distance asked for or with the obstacle in the way. Walk adds a small downward pull to each
 * frame, while tests that call Move directly leave it out to isolate a single displacement. Each
 * test builds its own level, so no mover or collider carries over.
 */
using System.Numerics;
using Ironvale.Engine.Physics;

namespace Ironvale.Engine.Tests.Physics;

public sealed class CapsuleMoverTests
{
    private static readonly Vector3 fall = new(0, -0.05f, 0);

    /// <summary>Moves a fixed amount per frame with a steady downward pull; returns every flag seen.</summary>
    private static CollisionFlags Walk(CapsuleMover m, Vector3 perFrame, int frames)
    {
        var seen = CollisionFlags.None;
        for (var i = 0; i < frames; i++)
        {
            // The pull is added to the requested motion in the same call, so the mover keeps
            // pressing on the floor while it walks. Flags are or-ed together because a contact may
            // show in one frame and be gone in the next.
            seen |= m.Move(perFrame + fall);
        }

        return seen;
    }

    /// <summary>
    /// Five frames of pull cover at most 0.25 m, so the start position has to lie on or just above
    /// a surface. The assertion stops a test early if its lane has no floor there.
    /// </summary>
    private static CapsuleMover Settled(TestLevel level, Vector3 position, float height = 1.8f)
    {
        var m = level.AddMover(position, height: height);
        Walk(m, Vector3.Zero, 5);
        Assert.True(m.IsGrounded);
        return m;
    }

    [Fact]
    public void Move_FallingOntoFloor_LandsGroundedWithFeetOnTheSurface()
    {
        var level = new TestLevel();
        var m = level.AddMover(new Vector3(0, 1, 0));

        // Forty frames of 0.05 m ask for 2 m of fall from a height of 1 m, so the floor has to
        // stop the mover.
        var flags = Walk(m, Vector3.Zero, 40);

        Assert.True(m.IsGrounded);
        Assert.True(flags.HasFlag(CollisionFlags.Below));
        Assert.Equal(0f, m.Position.Y, 0.005f);
        RaycastTests.AssertClose(Vector3.UnitY, m.GroundNormal);
    }

    [Fact]
    public void Move_InTheAir_IsNotGroundedAndMovesFreely()
    {
        var level = new TestLevel();
        var m = level.AddMover(new Vector3(0, 3, 0));

        var flags = m.Move(new Vector3(0.1f, -0.05f, 0));

        Assert.False(m.IsGrounded);
        Assert.Equal(CollisionFlags.None, flags);
        RaycastTests.AssertClose(new Vector3(0.1f, 2.95f, 0), m.Position);
    }

    [Fact]
    public void Move_DiagonallyIntoWall_SlidesAlongIt()
    {
        var level = new TestLevel();
        var m = Settled(level, new Vector3(8.5f, 0, 0));

        // The x travel asks for 8.5 + 2 = 10.5, past the wall face at x = 10, so x ends one radius
        // short of it. Z still has to cover its full 40 * 0.05 = 2 m, which shows that the wall
        // takes away only the blocked part.
        var flags = Walk(m, new Vector3(0.05f, 0, 0.05f), 40);

        Assert.True(flags.HasFlag(CollisionFlags.Sides));
        Assert.Equal(10 - m.Radius, m.Position.X, 0.01f);
        Assert.Equal(2f, m.Position.Z, 0.02f);
        Assert.Equal(0f, m.Position.Y, 0.005f);
        Assert.True(m.IsGrounded);
    }

    [Theory]
    [InlineData(-6f, 0.3f, true)]
    [InlineData(-2f, 0.5f, false)]
    public void Move_IntoStep_ClimbsOnlyStepsWithinStepOffset(float laneX, float stepHeight, bool climbs)
    {
        var level = new TestLevel();
        var m = Settled(level, new Vector3(laneX, 0, 1));

        // Sixty frames ask for 3 m from z = 1, so an unhindered mover reaches z = 4. The step's
        // face is at z = 3, and a refused step leaves the mover one radius before it.
        Walk(m, new Vector3(0, 0, 0.05f), 60);

        Assert.True(m.IsGrounded);
        if (climbs)
        {
            Assert.Equal(4f, m.Position.Z, 0.05f);
            Assert.Equal(stepHeight, m.Position.Y, 0.005f);
        }
        else
        {
            Assert.Equal(3 - m.Radius, m.Position.Z, 0.01f);
            Assert.Equal(0f, m.Position.Y, 0.005f);
        }
    }

    [Theory]
    [InlineData(2f, 30f, true)]
    [InlineData(6f, 60f, false)]
    public void Move_UpRamp_WalksUpOnlySlopesWithinTheLimit(float laneX, float degrees, bool climbs)
    {
        var level = new TestLevel();
        var m = Settled(level, new Vector3(laneX, 0, 1));

        Walk(m, new Vector3(0, 0, 0.05f), 60);

        if (climbs)
        {
            Assert.True(m.IsGrounded);
            Assert.Equal(4f, m.Position.Z, 0.05f);
            // The round bottom touches the slope uphill of the axis, so the base point rides a little above it.
            var lift = m.Radius * ((1 / MathF.Cos(degrees * MathF.PI / 180)) - 1);
            // For a radius of 0.4 and 30 degrees the lift is 0.4 * (1.1547 - 1), about 0.062 m.
            // That is far more than the 0.005 tolerance, so the check would fail without it.
            Assert.Equal(TestLevel.RampHeight(degrees, m.Position.Z) + lift, m.Position.Y, 0.005f);
        }
        else
        {
            Assert.True(m.Position.Y < 0.05f, $"climbed to {m.Position.Y}");
            Assert.True(m.Position.Z < 3f, $"reached z {m.Position.Z}");
        }
    }

    [Fact]
    public void Move_StandingOnSteepSlope_SlidesDownToTheFloor()
    {
        var level = new TestLevel();
        var z = 4f;
        // The start is 0.3 m above the 60 degree surface, so the mover first drops onto the slope.
        // After that only the pull of Walk moves it, and z has to fall below 3, where the ramp
        // begins.
        var m = level.AddMover(new Vector3(6, TestLevel.RampHeight(60, z) + 0.3f, z));

        var flags = Walk(m, Vector3.Zero, 200);

        Assert.True(flags.HasFlag(CollisionFlags.Sides));
        Assert.True(m.Position.Z < 3f, $"still on the slope at z {m.Position.Z}");
        Assert.Equal(0f, m.Position.Y, 0.005f);
        Assert.True(m.IsGrounded);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.5f, false)]
    public void Move_OffAStepEdge_SnapsDownOnlyWithinStepOffset(float stepHeight, bool staysGrounded)
    {
        var level = new TestLevel();
        // The lane has to match the height: x = -6 holds the 0.3 m step and x = -2 the 0.5 m one.
        // Settled then starts on top of the step, and the next assertion confirms it.
        var laneX = stepHeight < 0.4f ? -6f : -2f;
        var m = Settled(level, new Vector3(laneX, stepHeight, 6.5f));
        Assert.Equal(stepHeight, m.Position.Y, 0.005f);

        var alwaysGrounded = true;
        for (var i = 0; i < 30; i++)
        {
            // Move is called without the downward pull, so a mover that reaches the lower floor
            // can only have been snapped down to it. Grounding is and-ed over all 30 frames, so
            // one airborne frame is enough to make the result false.
            m.Move(new Vector3(0, 0, 0.05f));
            alwaysGrounded &= m.IsGrounded;
        }

        Assert.Equal(staysGrounded, alwaysGrounded);
        if (staysGrounded)
        {
            Assert.Equal(0f, m.Position.Y, 0.005f);
        }
        else
        {
            // It rolls a little way round the lip, then is left in the air above the floor.
            Assert.False(m.IsGrounded);
            Assert.InRange(m.Position.Y, stepHeight - 0.05f, stepHeight);
        }
    }

    [Fact]
    public void Move_StandingIntoLowCeiling_IsStoppedAtItsEdge()
    {
        var level = new TestLevel();
        var m = Settled(level, new Vector3(-10, 0, 1));

        var flags = Walk(m, new Vector3(0, 0, 0.05f), 60);

        Assert.True(flags.HasFlag(CollisionFlags.Sides));
        Assert.Equal(3 - m.Radius, m.Position.Z, 0.01f);
        Assert.Equal(0f, m.Position.Y, 0.005f);
    }

    [Fact]
    public void Move_CrouchedUnderCeiling_PassesAndJumpStopsAtTheCeiling()
    {
        var level = new TestLevel();
        var m = Settled(level, new Vector3(-10, 0, 1));
        // The centre offset is half the new height, which keeps the feet at the mover's position
        // while the top comes down.
        Assert.True(m.TrySetHeight(1.0f, new Vector3(0, 0.5f, 0)));

        Walk(m, new Vector3(0, 0, 0.05f), 60);
        Assert.Equal(4f, m.Position.Z, 0.01f);

        // This single upward move has no pull mixed in. The feet stop one capsule height below the
        // ceiling, short of the 0.5 m asked for.
        var flags = m.Move(new Vector3(0, 0.5f, 0));

        Assert.True(flags.HasFlag(CollisionFlags.Above));
        Assert.Equal(TestLevel.CeilingUnderside - 1.0f, m.Position.Y, 0.01f);
    }

    [Fact]
    public void TrySetHeight_UnderLowCeiling_RefusedAndKeepsCrouchedSize()
    {
        var level = new TestLevel();
        var m = Settled(level, new Vector3(-10, 0, 5), height: 1.0f);
        var crouchOffset = m.CenterOffset;

        // A refused change must leave both height and offset as they were. The offset is therefore
        // read beforehand and compared exactly.
        Assert.False(m.TrySetHeight(1.8f, new Vector3(0, 0.9f, 0)));

        Assert.Equal(1.0f, m.Height);
        Assert.Equal(crouchOffset, m.CenterOffset);
    }

    [Fact]
    public void TrySetHeight_InTheOpen_StandsUp()
    {
        var level = new TestLevel();
        var m = Settled(level, new Vector3(0, 0, 0), height: 1.0f);

        Assert.True(m.TrySetHeight(1.8f, new Vector3(0, 0.9f, 0)));

        Assert.Equal(1.8f, m.Height);
        Assert.Equal(new Vector3(0, 0.9f, 0), m.CenterOffset);
    }

    [Fact]
    public void Move_WithTimeStep_ReportsVelocityOfTheActualDisplacement()
    {
        var level = new TestLevel();
        var m = Settled(level, new Vector3(9.55f, 0, 0));

        // The wall face at 10 less the radius of 0.4 stops the axis at x = 9.6. From 9.55 that is
        // 0.05 m in 0.1 s, or 0.5 m/s, while the free z travel gives the full 1 m/s.
        m.Move(new Vector3(0.1f, 0, 0.1f), 0.1f);

        // Only 0.05 m of the x travel fits before the wall.
        RaycastTests.AssertClose(new Vector3(0.5f, 0, 1f), m.Velocity, 0.01f);
    }

    [Fact]
    public void Move_ThroughOwnHitbox_IsNotBlockedButOthersAre()
    {
        var level = new TestLevel();
        var m = Settled(level, new Vector3(0, 0, 0));
        m.Owner = "player";
        // This capsule overlaps the mover's path from the start, so any blocking by it would show
        // at once. Only the shared owner tells it apart from the second capsule.
        var own = Collider.Capsule(new Vector3(0.5f, 0.9f, 0), 0.4f, 1.8f);
        own.IsStatic = false;
        own.Owner = "player";
        level.World.Add(own);
        var other = Collider.Capsule(new Vector3(3, 0.9f, 0), 0.4f, 1.8f);
        other.IsStatic = false;
        other.Owner = "enemy";
        level.World.Add(other);

        Walk(m, new Vector3(0.05f, 0, 0), 60);

        // The walk asks for 3 m, but the other capsule stops it when the two radii of 0.4 touch,
        // at 3 - 0.8 = 2.2.
        Assert.Equal(3 - 0.8f, m.Position.X, 0.01f);
    }

    [Fact]
    public void Move_NotInAWorld_Throws()
    {
        var m = new CapsuleMover();

        Assert.Throws<InvalidOperationException>(() => m.Move(Vector3.UnitX));
    }

    /// <summary>
    /// The second case has a positive radius but a height of 0.9, less than the 1.0 that the two
    /// round ends of radius 0.5 need.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.8f)]
    [InlineData(0.5f, 0.9f)]
    public void Constructor_InvalidSize_Throws(float radius, float height)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new CapsuleMover(radius, height));
    }
}
