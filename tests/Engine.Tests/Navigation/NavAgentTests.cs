/*
 * Walks navigation agents through small block-built scenes and measures where they go, how fast,
 * and how close they come to others. Arena registers and loads a floor with a NavMeshSurface,
 * Agent places a walker in it, and the test then sets a destination and steps the host. Arena has
 * to come before Agent, because the builder it registers fills the scene field that Agent uses.
 * Distances are taken on the ground plane through FlatDistance, with height checked apart. Many
 * tests measure in each frame, since a brief overlap or a wrong crossing wouldn't show at the end.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Hosts;
using Ironvale.Engine.Navigation;
using Ironvale.Engine.Physics;

namespace Ironvale.Engine.Tests.Navigation;

/// <summary>
/// xUnit creates a new instance for each test case, so each one gets its own host and world, and
/// Dispose ends them afterwards.
/// </summary>
public sealed class NavAgentTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Null until a scene builder has run; a test that registers its own scene must set this itself
    /// before calling Agent.
    /// </summary>
    private Scene scene = null!;

    public void Dispose() => host.Dispose();

    /// <summary>A 30 x 30 m floor whose top is y = 0, with a navigation surface, and whatever <paramref name="extra"/> adds.</summary>
    private void Arena(Action<Scene>? extra = null, Action<NavMeshSurface>? surface = null)
    {
        host.World.Scenes.Register("Arena", s =>
        {
            scene = s;
            // The block is 1 m thick and centred at -0.5, which puts its top at y = 0, the height
            // the agents' start points and goals rely on.
            Block(s, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(30f, 1f, 30f));
            extra?.Invoke(s);
            s.Create("Navigation").Add<NavMeshSurface>(n => surface?.Invoke(n));
        });
        host.LoadScene("Arena");
        // One frame runs before the method returns, so agents made by the test join a scene that
        // is already going.
        host.Step();
    }

    /// <summary>
    /// Size is the full extent and the position is the middle, so a block standing on the floor
    /// needs a centre at half its height.
    /// </summary>
    private static void Block(Scene s, string name, Vector3 center, Vector3 size)
    {
        var o = s.Create(name);
        o.Transform.Position = center;
        o.Add<BoxCollider>(b => b.Size = size);
    }

    /// <summary>A wall across the arena at z = 0 with a doorway of <paramref name="door"/> metres at x = <paramref name="doorX"/> (none when 0).</summary>
    private static void Wall(Scene s, float door, float doorX = 0f)
    {
        if (door <= 0f)
        {
            Block(s, "Wall", new Vector3(0f, 1.5f, 0f), new Vector3(30f, 3f, 0.3f));
            return;
        }

        // The two parts fill the floor's width from -15 to 15 except for the door. With a door of
        // 1.4 at x = 6 the west part is 20.3 long and ends at 5.3, the east part is 8.3 long and
        // starts at 6.7.
        var westLength = doorX - (door / 2f) + 15f;
        var eastLength = 15f - doorX - (door / 2f);
        Block(s, "WallWest", new Vector3(-15f + (westLength / 2f), 1.5f, 0f), new Vector3(westLength, 3f, 0.3f));
        Block(s, "WallEast", new Vector3(15f - (eastLength / 2f), 1.5f, 0f), new Vector3(eastLength, 3f, 0.3f));
    }

    /// <summary>
    /// Adds a NavAgent to a new object, with a CharacterMover capsule first when asked for. The
    /// configure callback sets the agent's properties as it is added, before any frame runs.
    /// </summary>
    private NavAgent Agent(string name, Vector3 at, bool capsule = false, Action<NavAgent>? configure = null)
    {
        var o = scene.World.CreateObject(name);
        o.Transform.Position = at;
        if (capsule)
            o.Add<CharacterMover>(m => m.Height = 1.8f);
        return o.Add<NavAgent>(a => configure?.Invoke(a));
    }

    /// <summary>
    /// Leaves out height, so a small vertical offset can't blur a check of ground distance.
    /// </summary>
    private static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>
    /// Standing still isn't enough: an agent whose path is pending hasn't moved yet either, so a
    /// finished path and a short remaining distance are required too. The 0.05 m is slack beyond
    /// the stopping distance.
    /// </summary>
    private static bool Settled(NavAgent a) => !a.PathPending && a.HasPath && a.Velocity.Length() < 1e-3f && a.RemainingDistance <= a.StoppingDistance + 0.05f;

    /// <summary>
    /// Start and goal both lie at x = -6 while the door is at x = 6, so the straight line is
    /// blocked and a correct path makes a long detour.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(1.5f, false)]
    [InlineData(0f, true)]
    [InlineData(1.5f, true)]
    public void AnAgentWalksThroughTheDoorAndStopsWithinItsStoppingDistance(float stopping, bool capsule)
    {
        Arena(s => Wall(s, door: 1.4f, doorX: 6f));
        var agent = Agent("Walker", new Vector3(-6f, 0f, -8f), capsule, a => a.StoppingDistance = stopping);
        var goal = new Vector3(-6f, 0f, 8f);
        Assert.True(agent.SetDestination(goal));
        var previous = agent.Transform.Position;
        var crossings = new List<float>();
        // The loop ends as soon as the agent settles; the frame limit only keeps a lost agent from
        // running for ever.
        for (var i = 0; i < 60 * 20 && !Settled(agent); i++)
        {
            host.Step();
            var now = agent.Transform.Position;
            // A change in the sign of Z means the wall's centre line was crossed in this frame.
            // There must be exactly one crossing, within half the door's width of its middle, so
            // walking through the wall or turning back fails.
            if (previous.Z < 0f != now.Z < 0f)
                crossings.Add(now.X);
            previous = now;
        }

        Assert.True(Settled(agent), "the agent settles at its destination");
        var crossed = Assert.Single(crossings);
        Assert.InRange(crossed, 6f - 0.7f, 6f + 0.7f);
        var left = FlatDistance(agent.Transform.Position, goal);
        // A stopping distance of 1.5 allows 1.35 to 1.55 m; with 0 the lower bound is held at 0
        // and the agent must be within 0.05 m.
        Assert.InRange(left, MathF.Max(0f, stopping - 0.15f), stopping + 0.05f);
        var rest = agent.Transform.Position;
        host.RunFor(1f);
        Assert.True(FlatDistance(rest, agent.Transform.Position) < 1e-3f, "it stays where it stopped");
        Assert.Equal(0f, agent.Transform.Position.Y, 1);
    }

    [Fact]
    public void ThePathIsPendingUntilTheAgentsNextFrame()
    {
        Arena();
        var agent = Agent("Walker", new Vector3(-5f, 0f, 0f));
        Assert.False(agent.HasPath);
        // Infinity without a path keeps a test like "remaining distance is small" from taking an
        // idle agent for one that has arrived.
        Assert.True(float.IsPositiveInfinity(agent.RemainingDistance));
        // SetDestination only files the request; the path is worked out in the agent's next frame,
        // so code must not read HasPath or the distance right after it.
        agent.SetDestination(new Vector3(5f, 0f, 0f));
        Assert.True(agent.PathPending);
        Assert.False(agent.HasPath);
        host.Step();
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        // The goal is 10 m away, and the agent may already have walked a little in the frame that
        // found the path.
        Assert.InRange(agent.RemainingDistance, 9.8f, 10f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TwoAgentsWalkingHeadOnNeverStandInsideEachOther(bool capsule)
    {
        Arena();
        var a = Agent("A", new Vector3(0f, 0f, -8f), capsule);
        // B starts 5 cm to the side, so the two don't meet on exactly the same line.
        var b = Agent("B", new Vector3(0.05f, 0f, 8f), capsule);
        a.SetDestination(new Vector3(0f, 0f, 8f));
        b.SetDestination(new Vector3(0f, 0f, -8f));
        var closest = float.MaxValue;
        for (var i = 0; i < 60 * 12; i++)
        {
            host.Step();
            closest = MathF.Min(closest, FlatDistance(a.Transform.Position, b.Transform.Position));
        }

        // The bound is the sum of the two radii less 2 cm of tolerance, taken over all frames and
        // not just the last.
        Assert.True(closest >= a.Radius + b.Radius - 0.02f, $"they came within {closest:F2} m");
        Assert.True(FlatDistance(a.Transform.Position, new Vector3(0f, 0f, 8f)) < 0.5f, "A got past B");
        Assert.True(FlatDistance(b.Transform.Position, new Vector3(0f, 0f, -8f)) < 0.5f, "B got past A");
    }

    /// <summary>
    /// Only one agent can stand on the exact spot, so the others may rest up to 1.5 m away, as long
    /// as they come to a halt instead of jostling.
    /// </summary>
    [Fact]
    public void AgentsSentToOneSpotGatherWithoutOverlapping()
    {
        Arena();
        var agents = new[]
        {
            Agent("A", new Vector3(-6f, 0f, -6f)),
            Agent("B", new Vector3(6f, 0f, -6f)),
            Agent("C", new Vector3(0f, 0f, 7f)),
        };
        foreach (var a in agents)
            a.SetDestination(Vector3.Zero);
        host.RunFor(8f);
        for (var i = 0; i < agents.Length; i++)
        {
            Assert.True(agents[i].Velocity.Length() < 0.05f, $"{agents[i].Name} came to rest");
            Assert.True(FlatDistance(agents[i].Transform.Position, Vector3.Zero) < 1.5f, $"{agents[i].Name} reached the spot");
            // Starting at i + 1 compares each pair once and never an agent with itself.
            for (var j = i + 1; j < agents.Length; j++)
                Assert.True(FlatDistance(agents[i].Transform.Position, agents[j].Transform.Position) >= 0.78f);
        }
    }

    [Fact]
    public void AnUnreachableDestinationIsReportedAndTheAgentWaitsAtTheNearestPoint()
    {
        Arena(s => Wall(s, door: 0f));
        var agent = Agent("Walker", new Vector3(3f, 0f, -8f));
        agent.SetDestination(new Vector3(3f, 0f, 6f));
        host.RunFor(6f);
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        var p = agent.Transform.Position;
        // The wall's near face is at z = -0.15, so the agent must stop just short of it and not
        // press against it.
        Assert.InRange(p.Z, -1f, -0.4f);
        Assert.InRange(p.X, 2.5f, 3.5f);
        // The remaining distance runs to the end of the partial path, not to the goal, which is
        // still more than 6 m off. Arrival must therefore be read together with PathStatus.
        Assert.True(agent.RemainingDistance < 0.1f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AutoBrakingSlowsTheAgentBeforeTheGoal(bool braking)
    {
        Arena();
        var agent = Agent("Walker", new Vector3(-8f, 0f, 0f), configure: a => a.AutoBraking = braking);
        agent.SetDestination(new Vector3(4f, 0f, 0f));
        host.RunUntil(() => agent.HasPath && agent.RemainingDistance < 0.25f, 10f, "the approach");
        var speed = agent.Velocity.Length();
        // Braking at 8 m/s² from a quarter of a metre out leaves about 2 m/s.
        if (braking)
            Assert.InRange(speed, 0.1f, 2.3f);
        else
            Assert.InRange(speed, agent.Speed - 0.05f, agent.Speed + 0.05f);
        // Braking changes the approach and not the result: without it the agent comes in at full
        // speed and still has to end within 5 cm.
        host.RunFor(1f);
        Assert.True(FlatDistance(agent.Transform.Position, new Vector3(4f, 0f, 0f)) < 0.05f, "it ends on the spot either way");
    }

    [Fact]
    public void AStoppedAgentBrakesToAStandAndWalksOnWhenReleased()
    {
        Arena();
        var agent = Agent("Walker", new Vector3(-10f, 0f, 0f));
        agent.SetDestination(new Vector3(10f, 0f, 0f));
        host.RunFor(2f);
        Assert.InRange(agent.Velocity.Length(), agent.Speed - 0.1f, agent.Speed + 0.01f);
        // Stopping acts through the agent's own braking, so one frame later it still moves. The
        // position to hold is therefore taken only after another second.
        agent.IsStopped = true;
        host.Step();
        Assert.True(agent.Velocity.Length() > 0.5f, "it brakes rather than stopping dead");
        host.RunFor(1f);
        var held = agent.Transform.Position;
        host.RunFor(1f);
        Assert.True(FlatDistance(held, agent.Transform.Position) < 1e-3f);
        Assert.True(agent.HasPath, "it keeps its path while stopped");
        // No new SetDestination is needed, since the path was kept through the stop.
        agent.IsStopped = false;
        host.RunFor(8f);
        Assert.True(FlatDistance(agent.Transform.Position, new Vector3(10f, 0f, 0f)) < 0.05f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheAgentAcceleratesAndTurnsAtItsRates(bool turns)
    {
        Arena();
        var agent = Agent("Walker", Vector3.Zero, configure: a =>
        {
            a.Acceleration = 4f;
            a.AngularSpeed = 90f;
            a.UpdateRotation = turns;
        });
        // It faces north-west (-Z) and is sent east (+X): a quarter turn.
        agent.SetDestination(new Vector3(10f, 0f, 0f));
        host.Step();
        // From rest, one frame at 4 m/s² can add at most 4 times the frame length to the speed.
        Assert.InRange(agent.Velocity.Length(), 0.01f, (4f * host.FrameStep) + 1e-3f);
        host.RunFor(0.5f);
        // Yaw is 0 when facing -Z and negative towards +X, so the full quarter turn is -90. Half a
        // second and one frame at 90 degrees a second give a little over 45 degrees, hence the
        // range -47 to -40.
        var yaw = MathF.Atan2(-agent.Transform.Forward.X, -agent.Transform.Forward.Z) * 180f / MathF.PI;
        if (turns)
            Assert.InRange(yaw, -47f, -40f);
        else
            Assert.Equal(0f, yaw, 2);
        // Holds in both rows: IsTurning is reported even when UpdateRotation is off and the object
        // itself never turns.
        Assert.True(agent.IsTurning);
        host.RunFor(1.5f);
        Assert.Equal(turns ? 1f : 0f, agent.Transform.Forward.X, 2);
    }

    [Fact]
    public void AnAgentWithACapsuleClimbsTheStairsToTheLanding()
    {
        Arena(s =>
        {
            // Each tread reaches from the floor to its top, 0.2 m higher than the one before, and
            // is 0.3 m deep. The tenth ends at z = 5 with its top at y = 2, exactly where the
            // landing begins.
            for (var i = 1; i <= 10; i++)
                Block(s, $"Tread{i}", new Vector3(0f, i * 0.1f, 2f + ((i - 0.5f) * 0.3f)), new Vector3(2f, i * 0.2f, 0.3f));
            Block(s, "Landing", new Vector3(0f, 1f, 6.5f), new Vector3(3f, 2f, 3f));
        });
        var agent = Agent("Climber", new Vector3(0f, 0f, -4f), capsule: true);
        var landing = new Vector3(0f, 2f, 6.5f);
        agent.SetDestination(landing);
        host.RunUntil(() => Settled(agent), 12f, "the climb");
        Assert.Equal(2f, agent.Transform.Position.Y, 1);
        Assert.True(agent.Owner.Require<CharacterMover>().IsGrounded);
    }

    [Fact]
    public void AnAgentClimbsALinkToARoofNoFloorLeadsTo()
    {
        // The hut fills z from 2 to 8 with its roof at y = 4. The link runs from the floor 0.6 m
        // in front of the wall to a point 0.6 m in from the roof's edge, and is the only way up.
        Arena(s => Block(s, "Hut", new Vector3(0f, 2f, 5f), new Vector3(6f, 4f, 6f)),
            n => n.Links.Add((new Vector3(0f, 0f, 1.4f), new Vector3(0f, 4f, 2.6f))));
        var agent = Agent("Climber", new Vector3(0f, 0f, -8f));
        agent.SetDestination(new Vector3(1f, 4f, 5f));
        var climbed = false;
        for (var i = 0; i < 60 * 15 && !Settled(agent); i++)
        {
            host.Step();
            // IsOnLink holds only during the climb, so it is gathered over the frames; read after
            // settling, it would come too late.
            climbed |= agent.IsOnLink;
        }

        Assert.True(climbed);
        Assert.True(Settled(agent));
        Assert.Equal(4f, agent.Transform.Position.Y, 1);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
    }

    /// <summary>
    /// The player stands at the origin, right on the straight line between start and goal, so
    /// keeping the distance calls for a detour, and the player must not be moved to make room.
    /// </summary>
    [Fact]
    public void AnAgentWalksRoundAStandingPlayer()
    {
        SceneObject player = null!;
        Arena(s =>
        {
            player = s.Create("Player");
            player.Add<CharacterMover>();
        });
        var agent = Agent("Walker", new Vector3(0f, 0f, -6f));
        agent.SetDestination(new Vector3(0f, 0f, 6f));
        var closest = float.MaxValue;
        for (var i = 0; i < 60 * 8; i++)
        {
            host.Step();
            closest = MathF.Min(closest, FlatDistance(agent.Transform.Position, player.Transform.Position));
        }

        Assert.True(closest >= 0.78f, $"it came within {closest:F2} m of the player");
        Assert.True(FlatDistance(player.Transform.Position, Vector3.Zero) < 1e-3f, "the player was not pushed");
        Assert.True(FlatDistance(agent.Transform.Position, new Vector3(0f, 0f, 6f)) < 0.5f);
    }

    [Fact]
    public void AnAgentWithoutASurfaceIsAConfigurationError()
    {
        host.World.Scenes.Register("Bare", s => s.Create("Floor"));
        host.LoadScene("Bare");
        // Adding the agent doesn't throw; the missing surface is found once the agent runs, so the
        // error comes out of Step. The message must name the missing component.
        host.World.CreateObject("Walker").Add<NavAgent>();
        var error = Assert.Throws<InvalidOperationException>(() => host.Step());
        Assert.Contains(nameof(NavMeshSurface), error.Message);
    }

    [Fact]
    public void AgentsClonedFromOneTemplateWalkTheirOwnPaths()
    {
        var template = host.World.CreateTemplate("Soldier");
        template.Add<CharacterMover>(m => m.Height = 1.8f);
        template.Add<NavAgent>(a => a.Speed = 4f);
        host.World.Scenes.Register("Field", s =>
        {
            scene = s;
            // This agent's object comes before the surface's, as a scene builder may well order them.
            var early = s.Create("Early");
            early.Transform.Position = new Vector3(0f, 0f, -8f);
            early.Add<NavAgent>();
            Block(s, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(30f, 1f, 30f));
            s.Create("Navigation").Add<NavMeshSurface>();
        });
        host.LoadScene("Field");
        host.Step();
        // Both clones take the mover height and the speed from the template, but need their own
        // destination and path state.
        var west = host.World.Clone(template, new Vector3(-5f, 0f, -5f), Quaternion.Identity).Require<NavAgent>();
        var east = host.World.Clone(template, new Vector3(5f, 0f, -5f), Quaternion.Identity).Require<NavAgent>();
        var early = host.World.FindObject("Early")!.Require<NavAgent>();
        var goals = new[] { new Vector3(-8f, 0f, 8f), new Vector3(8f, 0f, 6f), new Vector3(0f, 0f, 3f) };
        west.SetDestination(goals[0]);
        east.SetDestination(goals[1]);
        early.SetDestination(goals[2]);
        host.RunFor(8f);
        Assert.True(FlatDistance(west.Transform.Position, goals[0]) < 0.05f);
        Assert.True(FlatDistance(east.Transform.Position, goals[1]) < 0.05f);
        Assert.True(FlatDistance(early.Transform.Position, goals[2]) < 0.05f);
        // A corner list shared between clones would let one agent's plan overwrite the other's.
        Assert.NotSame(west.Corners, east.Corners);
    }

    [Fact]
    public void AnAgentPushingAgainstAnObstacleTheGridDoesNotKnowCountsTheTimeItIsStuck()
    {
        // A corridor between two walls, closed by a moving gate: moving colliders are not baked, but the capsule meets it.
        Arena(s =>
        {
            // The walls' inner faces are at x = -1.3 and 1.3, a corridor 2.6 m wide, which the
            // gate fills from side to side.
            Block(s, "WallWest", new Vector3(-1.5f, 1.5f, 0f), new Vector3(0.4f, 3f, 12f));
            Block(s, "WallEast", new Vector3(1.5f, 1.5f, 0f), new Vector3(0.4f, 3f, 12f));
            var gate = s.Create("Gate");
            gate.Transform.Position = new Vector3(0f, 1f, 0f);
            gate.Add<BoxCollider>(b =>
            {
                b.Size = new Vector3(2.6f, 2f, 0.3f);
                b.Moving = true;
            });
        });
        var agent = Agent("Pusher", new Vector3(0f, 0f, -4f), capsule: true);
        agent.SetDestination(new Vector3(0f, 0f, 4f));
        host.RunFor(1f);
        // The agent is still on its free run from z = -4 after one second, so nothing may have
        // been counted yet.
        Assert.Equal(0f, agent.StuckTime);
        host.RunFor(3f);
        // The gate's near face is at z = -0.15; a capsule held by it keeps its centre further back
        // than that.
        Assert.True(agent.Transform.Position.Z < -0.3f, "the gate holds it");
        Assert.True(agent.StuckTime > 1.5f, $"stuck for {agent.StuckTime:F2} s");
        Assert.True(agent.HasPath, "it keeps a path to try again");
    }

    /// <summary>
    /// The rows cover equal and unequal avoidance priority, as both must end with the two walkers
    /// on their far sides and neither waiting for ever.
    /// </summary>
    [Theory]
    [InlineData(50, 50)]
    [InlineData(60, 40)]
    public void WalkersMeetingInADoorwayLetEachOtherThrough(int southPriority, int northPriority)
    {
        Arena(s => Wall(s, door: 1.2f));
        var south = Agent("South", new Vector3(0.1f, 0f, -4f), capsule: true, a => a.AvoidancePriority = southPriority);
        var north = Agent("North", new Vector3(-0.1f, 0f, 4f), capsule: true, a => a.AvoidancePriority = northPriority);
        south.SetDestination(new Vector3(0f, 0f, 5f));
        north.SetDestination(new Vector3(0f, 0f, -5f));
        var closest = float.MaxValue;
        for (var i = 0; i < 60 * 15 && !(Settled(south) && Settled(north)); i++)
        {
            host.Step();
            closest = MathF.Min(closest, FlatDistance(south.Transform.Position, north.Transform.Position));
        }

        Assert.True(Settled(south) && Settled(north), $"south at {south.Transform.Position}, north at {north.Transform.Position}");
        Assert.True(closest >= 0.78f, $"they came within {closest:F2} m");
    }

    [Fact]
    public void AWarpedAgentPlansAgainFromWhereItLandsAndAResetOneStands()
    {
        Arena(s => Wall(s, door: 1.4f, doorX: 6f));
        var agent = Agent("Walker", new Vector3(-6f, 0f, -8f));
        var goal = new Vector3(-6f, 0f, -2f);
        agent.SetDestination(goal);
        host.RunFor(0.5f);
        // Respawned behind the wall: the old path is useless, the new one goes round by the door.
        Assert.True(agent.Warp(new Vector3(-6f, 0.6f, 6f)));
        Assert.Equal(0f, agent.Transform.Position.Y, 2);
        Assert.True(agent.PathPending);
        host.Step();
        Assert.True(agent.IsOnNavMesh);
        // The goal is only 8 m away in a straight line, but the way by the door at x = 6 is about
        // 25 m, so a length above 20 proves that the old path is gone.
        Assert.True(agent.RemainingDistance > 20f, $"the way round is {agent.RemainingDistance:F1} m");
        Assert.False(agent.Warp(new Vector3(100f, 0f, 100f)), "no floor out there");

        host.RunFor(1f);
        // The path is dropped at once, while the agent may still be rolling; the second that
        // follows lets it come to rest before its position is taken.
        agent.ResetPath();
        Assert.False(agent.HasPath);
        host.RunFor(1f);
        var held = agent.Transform.Position;
        host.RunFor(1f);
        Assert.True(FlatDistance(held, agent.Transform.Position) < 1e-3f);
        Assert.True(agent.Velocity.Length() < 1e-3f);
    }
}
