/*
 * Loads the firing range in a headless host, bakes a navigation mesh from its physics world and
 * checks which places can be reached and how the paths run. The class fixture does the loading and
 * baking once, and the tests share its host and mesh. A test that changes a mesh therefore has to
 * bake its own, as the ladder test does.
 */
using System.Numerics;
using Ironvale.Engine.Hosts;
using Ironvale.Engine.Navigation;
using Ironvale.Game.Scenes;

namespace Ironvale.Game.Tests.Navigation;

/// <summary>The real training ground, loaded once and baked for a soldier-sized walker that keeps out of the pool's water.</summary>
public sealed class TrainingGroundNavFixture : IDisposable
{
    /// <summary>
    /// The order matters: scenes are registered before one is loaded by name, and the load and a
    /// first step come before the bake, which reads the host's physics. Host is already there,
    /// since property initialisers run before the constructor body.
    /// </summary>
    public TrainingGroundNavFixture()
    {
        Host.Save.SetInt("v1.0", 1);
        GameScenes.Register(Host.World);
        Host.LoadScene(FiringRangeScene.Name);
        Host.Step();
        Mesh = NavMesh.Bake(Host.World.Physics, Settings);
    }

    /// <summary>
    /// The mask sets every layer bit except the water's. The ladder test bakes with the same
    /// settings, so its mesh differs from the shared one only by the link it adds.
    /// </summary>
    public static NavBakeSettings Settings => new() { LayerMask = ~(1 << FiringRangeLevel.WaterLayer) };

    public HeadlessHost Host { get; } = new();

    public NavMesh Mesh { get; }

    public void Dispose() => Host.Dispose();
}

public sealed class TrainingGroundNavigationTests(TrainingGroundNavFixture ground) : IClassFixture<TrainingGroundNavFixture>
{
    private static readonly Vector3 start = FiringRangeLevel.PlayerStart;

    public static TheoryData<string, float, float, float, bool> Places => new()
    {
        { "the shooting line", 25.5f, 0.15f, 4f, true },
        { "the bunker's inside", -4f, 0f, -16.5f, true },
        { "the bunker's roof, up its ramp", -4f, 3.4f, -16.5f, true },
        { "the catwalk, up its stairs", 1f, 3.5f, 20.9f, true },
        { "the control room", 32f, 0f, -16.5f, true },
        { "the tower's top, up eighteen flights", 30.85f, FiringRangeLevel.TowerTop, 14.5f, true },
        { "the jump-off ledge", 28.3f, FiringRangeLevel.TowerTop, 14.5f, true },
        { "the shoot house", -9f, 0f, 15f, true },
        { "the bottom of the pool", -21f, -1.8f, 13f, false },
        { "the control building's roof, without its ladder", 32.1f, FiringRangeLevel.ControlRoof, -16.5f, false },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void PlacesOfTheGroundAreReachableFromThePlayersStartOrNot(string place, float x, float y, float z, bool reachable)
    {
        var at = new Vector3(x, y, z);
        // The sample starts 0.3 above the point and must find floor at the stated height, so
        // another storey does not pass for it. This holds for the unreachable places too: they
        // have floor, but no way leads there.
        Assert.True(ground.Mesh.SamplePosition(at + new Vector3(0f, 0.3f, 0f), 1f, out var floor), $"{place} is walkable floor");
        Assert.Equal(y, floor.Position.Y, 1);
        Assert.True(reachable == ground.Mesh.IsReachable(start, at), $"{place}: expected reachable = {reachable}");
    }

    [Fact]
    public void ThePathUpTheTowerClimbsEveryFlightAndStaysOnTheFloor()
    {
        var top = new Vector3(30.85f, FiringRangeLevel.TowerTop, 14.5f);
        var path = new NavPath();
        Assert.Equal(NavPathStatus.Complete, ground.Mesh.FindPath(start, top, path));
        Assert.Equal(FiringRangeLevel.TowerTop, path.Corners[^1].Y, 1);
        // Eighteen switchback flights of 4.6 m each, plus the walk across the yard.
        Assert.True(path.Length > 18 * 4.6f, $"the path is only {path.Length:F1} m");
        // A raycast along the mesh that reports a hit would mean that the straight line between
        // two neighbouring corners crosses an edge of the floor.
        for (var i = 1; i < path.Corners.Count; i++)
            Assert.False(ground.Mesh.Raycast(path.Corners[i - 1], path.Corners[i], out _), $"stretch {i} leaves the floor");
    }

    [Fact]
    public void TheWayIntoTheBunkerGoesThroughItsDoorway()
    {
        var inside = new Vector3(-4f, 0f, -16.5f);
        var path = new NavPath();
        Assert.Equal(NavPathStatus.Complete, ground.Mesh.FindPath(start, inside, path));
        // The doorway is the gap in the east wall (x = -0.25) between z = -17.2 and -15.8.
        var crossing = path.Corners.Zip(path.Corners.Skip(1)).Single(p => p.First.X > -0.25f && p.Second.X <= -0.25f);
        // Only one stretch of the path may cross the wall's plane; Single throws otherwise. t is
        // the share of that stretch before the plane: from x = 1.75 to x = -2.25 it is 2 / 4 =
        // 0.5, so z is taken halfway. The divisor cannot be zero, as the two ends lie on different
        // sides.
        var t = (crossing.First.X + 0.25f) / (crossing.First.X - crossing.Second.X);
        var z = crossing.First.Z + ((crossing.Second.Z - crossing.First.Z) * t);
        Assert.InRange(z, -17.2f, -15.8f);
    }

    [Fact]
    public void TheLadderLinkedByHandReachesTheControlRoof()
    {
        var host = ground.Host;
        // A mesh of its own, because a link added to the shared one would make the control roof
        // reachable for the other tests, whose table expects the opposite.
        var mesh = NavMesh.Bake(host.World.Physics, TrainingGroundNavFixture.Settings);
        var roof = new Vector3(32.1f, FiringRangeLevel.ControlRoof, -16.5f);
        // Checked before the link is added, so that the later success can only come from the link.
        Assert.False(mesh.IsReachable(start, roof));
        var ladder = host.World.ActiveScene.Find("LadderVolume")!;
        var foot = ladder.Find("LadderBottom")!.Transform.Position;
        // The lower end lies on the ground 0.4 to the side of the ladder's foot, the upper end on
        // the roof at the same z.
        var link = mesh.AddLink(new Vector3(foot.X - 0.4f, 0f, foot.Z), new Vector3(29.9f, FiringRangeLevel.ControlRoof, foot.Z));
        Assert.NotNull(link);
        Assert.True(mesh.IsReachable(start, roof));
    }
}
