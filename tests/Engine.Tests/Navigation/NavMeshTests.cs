/*
 * Checks navigation mesh baking and queries against small levels made of box colliders. A typical
 * test chains NavTestWorld calls to place floors, walls, ramps or stairs, bakes a NavMesh from the
 * resulting physics world, and then queries it. PathOf wraps FindPath for tests that inspect
 * corners or status, while others ask IsReachable, Raycast, SamplePosition, RandomPoint or
 * PointsWithin directly. Geometry goes in before Bake, whereas a link is added to the finished
 * mesh. Expected positions are worked out from the builder's dimensions, so changing a wall
 * thickness or tread depth there shifts the numbers asserted here.
 */
using System.Numerics;
using Ironvale.Engine.Navigation;
using Ironvale.Engine.Physics;

namespace Ironvale.Engine.Tests.Navigation;

public sealed class NavMeshTests
{
    /// <summary>
    /// Both ends lie 8 m from z = 0, well inside the default floor, which reaches 15 m each way.
    /// </summary>
    private static readonly Vector3 southEnd = new(0f, 0f, -8f);
    private static readonly Vector3 northEnd = new(0f, 0f, 8f);

    /// <summary>
    /// Hands back the path whatever the status, so a caller can see where a Partial one ends. The
    /// status has to be asserted separately.
    /// </summary>
    private static NavPath PathOf(NavMesh mesh, Vector3 from, Vector3 to, out NavPathStatus status)
    {
        var path = new NavPath();
        status = mesh.FindPath(from, to, path);
        return path;
    }

    [Fact]
    public void AnOpenFloorGivesOneStraightStretch()
    {
        var mesh = new NavTestWorld().Floor().Bake();
        var from = new Vector3(-9f, 0f, -7f);
        var to = new Vector3(8f, 0f, 6f);
        var path = PathOf(mesh, from, to, out var status);
        Assert.Equal(NavPathStatus.Complete, status);
        // Two corners are just the start and the target, so the length must equal the straight
        // distance: 17 m by 13 m gives about 21.40 m.
        Assert.Equal(2, path.Corners.Count);
        Assert.Equal(Vector3.Distance(from, to), path.Length, 2);
        Assert.Equal(0f, path.Corners[^1].Y, 3);
    }

    [Fact]
    public void AWallAcrossTheFloorCutsItInTwo()
    {
        var mesh = new NavTestWorld().Floor().WallAcross(0f, door: 0f).Bake();
        Assert.False(mesh.IsReachable(southEnd, northEnd));
        var path = PathOf(mesh, southEnd, northEnd, out var status);
        Assert.Equal(NavPathStatus.Partial, status);
        // The path ends on the near side, as close to the target as the wall and the agent's radius allow.
        var end = path.Corners[^1];
        // The wall is 0.3 m thick, which puts its near face at z = -0.15. The end must stop 0.35
        // to 0.7 m short of that face, between z = -0.85 and z = -0.5.
        Assert.InRange(end.Z, -0.15f - 0.7f, -0.15f - 0.35f);
        Assert.InRange(MathF.Abs(end.X), 0f, 0.3f);
    }

    [Theory]
    [InlineData(1.2f, true)]
    [InlineData(1.0f, true)]
    [InlineData(0.6f, false)]
    public void ADoorwayPassesWalkersThatFit(float door, bool passes)
    {
        var mesh = new NavTestWorld().Floor().WallAcross(0f, door).Bake();
        var from = new Vector3(-6f, 0f, -5f);
        var to = new Vector3(6f, 0f, 5f);
        Assert.Equal(passes, mesh.IsReachable(from, to));
        if (!passes)
            return;
        var path = PathOf(mesh, from, to, out var status);
        Assert.Equal(NavPathStatus.Complete, status);
        // Every stretch stays on the floor: none crosses the wall away from the doorway.
        for (var i = 1; i < path.Corners.Count; i++)
            Assert.False(mesh.Raycast(path.Corners[i - 1], path.Corners[i], out _), $"stretch {i} leaves the floor");
        // Picks the stretch that starts south of the wall's centre line and ends on or beyond it.
        // The strict test on one end and the inclusive one on the other keep the divisor below
        // above zero.
        var crossing = path.Corners.Zip(path.Corners.Skip(1)).First(p => p.First.Z < 0f && p.Second.Z >= 0f);
        // Interpolates x at z = 0. A stretch from (-0.4, -0.6) to (0.2, 0.6) in x and z gives t =
        // 0.5 and x = -0.1.
        var t = -crossing.First.Z / (crossing.Second.Z - crossing.First.Z);
        var x = crossing.First.X + ((crossing.Second.X - crossing.First.X) * t);
        // The crossing must stay 0.3 m clear of both jambs: a 1.2 m door allows x from -0.3 to
        // 0.3, a 1 m door only -0.2 to 0.2.
        Assert.InRange(x, -(door / 2f) + 0.3f, (door / 2f) - 0.3f);
    }

    [Theory]
    [InlineData(1.2f, false)]
    [InlineData(2.2f, true)]
    public void ALintelLowerThanTheAgentClosesTheDoor(float doorTop, bool passes)
    {
        // At 1.4 m the opening is wider than the 1 m door that already lets walkers through, so
        // only the height of the lintel decides the result.
        var mesh = new NavTestWorld().Floor().WallAcross(0f, 1.4f, doorTop: doorTop).Bake();
        Assert.Equal(passes, mesh.IsReachable(southEnd, northEnd));
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.33f, true)]
    [InlineData(0.5f, false)]
    [InlineData(0.8f, false)]
    public void AStepIsClimbedOnlyUpToTheStepHeight(float height, bool climbs)
    {
        // A platform across the whole floor, so the only way onto it is up its edge.
        var mesh = new NavTestWorld().Floor().Box(new Vector3(0f, height / 2f, 7.5f), new Vector3(30f, height, 15f)).Bake();
        var top = new Vector3(0f, height, 7f);
        // Shows that the platform's top was baked, so an unreachable result below comes from the
        // edge and not from a missing surface.
        Assert.True(mesh.SamplePosition(top, 0.5f, out var onTop));
        Assert.Equal(height, onTop.Position.Y, 2);
        Assert.Equal(climbs, mesh.IsReachable(southEnd, top));
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(40f, true)]
    [InlineData(50f, false)]
    [InlineData(60f, false)]
    public void RampsSteeperThanTheSlopeLimitBlock(float degrees, bool climbs)
    {
        // Walls either side of the landing so the ramp is its only way up.
        var mesh = new NavTestWorld().Floor().Ramp(0f, 0f, degrees, 2.5f).Bake();
        // The landing is a solid block 4 m deep that starts where the ramp ends, so its middle is
        // 2 m past the ramp's run. At 40 degrees the run is 2.5 / tan 40 = 2.98 m, giving z =
        // 4.98.
        var landing = new Vector3(0f, 2.5f, (2.5f / MathF.Tan(degrees * MathF.PI / 180f)) + 2f);
        Assert.True(mesh.SamplePosition(landing, 0.5f, out var hit));
        Assert.Equal(2.5f, hit.Position.Y, 2);
        Assert.Equal(climbs, mesh.IsReachable(new Vector3(0f, 0f, -5f), landing));
        if (climbs)
        {
            var path = PathOf(mesh, new Vector3(0f, 0f, -5f), landing, out _);
            // No path can be shorter than the straight line; the centimetre only absorbs rounding.
            Assert.True(path.Length > Vector3.Distance(new Vector3(0f, 0f, -5f), landing) - 0.01f);
        }
    }

    [Fact]
    public void StairsClimbToTheLandingAndUpperFloorsStandOverLowerOnes()
    {
        // A first floor at 3 m over the ground floor's west half, reached by a flight from the south.
        var world = new NavTestWorld().Floor()
            .Stairs(-6f, -8f, steps: 15, rise: 0.2f)
            .Box(new Vector3(-6f, 2.85f, 2.5f), new Vector3(6f, 0.3f, 8f));
        // The 15 treads of 0.3 m run from z = -8 to z = -3.5 and rise to 3 m. The landing carries
        // on to z = -0.5 at that height and overlaps the slab, which begins at z = -1.5 with its
        // top also at 3 m. Without that overlap the flight would not join the upper floor.
        var mesh = world.Bake();
        var start = new Vector3(5f, 0f, -10f);
        var upstairs = new Vector3(-6f, 3f, 4f);
        var below = new Vector3(-6f, 0f, 4f);
        // Both probes share x and z, so only their height selects the floor. The slab's underside
        // is at 2.7 m, which leaves headroom for the lower one.
        Assert.True(mesh.SamplePosition(upstairs + new Vector3(0f, 0.5f, 0f), 1f, out var up));
        Assert.True(mesh.SamplePosition(below + new Vector3(0f, 0.5f, 0f), 1f, out var down));
        Assert.Equal(3f, up.Position.Y, 2);
        Assert.Equal(0f, down.Position.Y, 2);
        var path = PathOf(mesh, start, upstairs, out var status);
        Assert.Equal(NavPathStatus.Complete, status);
        Assert.Equal(3f, path.Corners[^1].Y, 2);
        // The way up runs over the flight, so it is longer than the straight line.
        Assert.True(path.Length > Vector3.Distance(start, upstairs) + 1f);
        Assert.True(mesh.IsReachable(start, below));
    }

    [Fact]
    public void NearestPointsKeepTheAgentRadiusFromWalls()
    {
        var mesh = new NavTestWorld().Floor().Box(new Vector3(0f, 1.5f, 0f), new Vector3(4f, 3f, 4f))
            .Box(new Vector3(8f, 1f, 8f), new Vector3(0.7f, 2f, 0.7f)).Bake();
        foreach (var probe in new[] { new Vector3(2.1f, 0f, 0f), new Vector3(0f, 0f, -2.05f), new Vector3(1.9f, 0f, 1.9f) })
        {
            Assert.True(mesh.SamplePosition(probe, 2f, out var hit));
            // The block's faces are 2 m from the origin, so the larger of |x| and |z| less 2 is
            // the clearance from the nearest face. A hit at x = 2.5, z = 0 gives 0.5, inside the
            // accepted 0.3 to 0.75. The third probe starts inside the block's footprint and must
            // be pushed out just as far.
            var gap = MathF.Max(MathF.Abs(hit.Position.X), MathF.Abs(hit.Position.Z)) - 2f;
            Assert.InRange(gap, 0.4f - 0.1f, 0.4f + 0.35f);
        }

        Assert.True(mesh.SamplePosition(new Vector3(0f, 3f, 0f), 0.3f, out var roof), "the block's top is wide enough to stand on");
        Assert.Equal(3f, roof.Position.Y, 2);
        // The pillar's top reaches only 0.35 m from its centre, less than the 0.4 m clearance used
        // above, while the block's top reaches 2 m.
        Assert.False(mesh.SamplePosition(new Vector3(8f, 2f, 8f), 0.3f, out _), "the pillar's top is too small to stand on");
    }

    [Fact]
    public void AThinPaneAtAnAngleStillBlocks()
    {
        // 4 cm of glass turned 30 degrees, spanning the floor, with no gap.
        var mesh = new NavTestWorld().Floor(10f, 10f)
            .Box(new Vector3(0f, 1.5f, 0f), new Vector3(40f, 3f, 0.04f), 30f).Bake();
        // The pane passes through the origin and, at 40 m, outreaches the 28.3 m diagonal of this
        // floor, so there is no way round its ends. The two points lie about 5.8 m from it on
        // opposite sides.
        Assert.False(mesh.IsReachable(new Vector3(-3f, 0f, -5f), new Vector3(3f, 0f, 5f)));
    }

    [Fact]
    public void FloorRaycastsStopAtWallsAndPassOverOpenFloor()
    {
        var mesh = new NavTestWorld().Floor().WallAcross(0f, door: 0f).Bake();
        Assert.True(mesh.Raycast(southEnd, northEnd, out var hit));
        Assert.InRange(hit.Position.Z, -0.9f, -0.4f);
        // The ray starts at z = -8 and runs straight along +Z, so a stop at z = -0.6 must report
        // 7.4 m.
        Assert.Equal(8f + hit.Position.Z, hit.Distance, 2);
        Assert.False(mesh.Raycast(new Vector3(-5f, 0f, -8f), new Vector3(5f, 0f, -3f), out var clear));
        // False means nothing blocked the ray, yet the out value is still filled in, with the
        // target as its position.
        Assert.Equal(new Vector3(5f, 0f, -3f), clear.Position);
    }

    [Fact]
    public void RandomPointsAreReachableAndWithinTheRadius()
    {
        // A walled-off room in the north: no random point may land inside it.
        var mesh = new NavTestWorld().Floor().WallAcross(4f, door: 0f).Bake();
        var rng = new Random(7);
        for (var i = 0; i < 200; i++)
        {
            Assert.True(mesh.RandomPoint(rng, southEnd, 10f, out var p));
            Assert.True(mesh.IsReachable(southEnd, p), $"{p} is not reachable");
            // The radius is measured on the ground plane, leaving height out, with a centimetre
            // for rounding.
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(southEnd.X, southEnd.Z)) <= 10.01f);
            Assert.True(p.Z < 4f);
        }
    }

    [Fact]
    public void ALinkReachesARoofThatOnlyALadderLeadsTo()
    {
        var world = new NavTestWorld().Floor().Box(new Vector3(0f, 2f, 5f), new Vector3(6f, 4f, 6f));
        var mesh = world.Bake();
        var roof = new Vector3(0f, 4f, 5f);
        var start = new Vector3(0f, 0f, -8f);
        Assert.False(mesh.IsReachable(start, roof));
        // The block's south face is at z = 2, so the link runs from the ground 0.6 m in front of
        // it to the roof 0.6 m behind its edge. It takes effect on the baked mesh without another
        // bake.
        var link = mesh.AddLink(new Vector3(0f, 0f, 1.4f), new Vector3(0f, 4f, 2.6f));
        Assert.NotNull(link);
        Assert.True(mesh.IsReachable(start, roof));
        var path = PathOf(mesh, start, roof, out var status);
        Assert.Equal(NavPathStatus.Complete, status);
        // LinkStarts is read by corner index: a value of zero or more marks the corner where a
        // link begins, and the next corner is its far end. FindIndex gives -1 when there is none,
        // so the assertion must come before the indexing.
        var at = path.LinkStarts.ToList().FindIndex(l => l >= 0);
        Assert.True(at >= 0, "the path climbs the link");
        Assert.Equal(0f, path.Corners[at].Y, 2);
        Assert.Equal(4f, path.Corners[at + 1].Y, 2);
        // An end at x = 40 is far off the 15 m floor, so no link is made and null comes back.
        Assert.Null(mesh.AddLink(new Vector3(40f, 0f, 0f), roof));
    }

    [Fact]
    public void AWorldWithoutFloorHasNoPath()
    {
        var mesh = NavMesh.Bake(new PhysicsWorld());
        Assert.Equal(0, mesh.NodeCount);
        // With no nodes the status is Invalid, not the Partial given when a start exists but the
        // target is cut off.
        Assert.Equal(NavPathStatus.Invalid, mesh.FindPath(Vector3.Zero, Vector3.One, new NavPath()));
        Assert.False(mesh.SamplePosition(Vector3.Zero, 5f, out _));
    }

    [Fact]
    public void TriggersAndMaskedLayersAreNotFloor()
    {
        var world = new NavTestWorld().Floor(5f, 5f);
        // Collider.Box takes half extents, unlike NavTestWorld.Box, which takes full sizes. This
        // slab spans z = 7 to 17 with its top at y = 0, 2 m clear of the main floor's edge.
        var water = Collider.Box(new Vector3(0f, -0.5f, 12f), new Vector3(5f, 0.5f, 5f));
        water.Layer = 4;
        world.Physics.Add(water);
        var zone = Collider.Box(new Vector3(0f, -0.5f, -12f), new Vector3(5f, 0.5f, 5f));
        zone.IsTrigger = true;
        world.Physics.Add(zone);
        // Under the default settings the layer 4 slab does count as floor, so its absence from the
        // second bake is down to the mask.
        Assert.True(world.Bake().SamplePosition(new Vector3(0f, 0f, 12f), 0.5f, out _));
        var mesh = world.Bake(NavTestWorld.Settings with { LayerMask = ~(1 << 4) });
        Assert.False(mesh.SamplePosition(new Vector3(0f, 0f, 12f), 0.5f, out _));
        // The zone has the same default layer as the main floor, which the mask lets through, so
        // the trigger flag alone keeps it out.
        Assert.False(mesh.SamplePosition(new Vector3(0f, 0f, -12f), 0.5f, out _));
        Assert.True(mesh.SamplePosition(Vector3.Zero, 0.5f, out _));
    }

    [Theory]
    [InlineData(0f, 45f)]
    [InlineData(0.2f, 90f)]
    [InlineData(0.2f, 0f)]
    public void BadSettingsAreRefused(float cell, float slope)
    {
        // The lambda covers both the creation of the settings and the bake, so a refusal from
        // either one passes.
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            new NavTestWorld().Floor().Bake(NavTestWorld.Settings with { CellSize = cell, MaxSlopeDegrees = slope }));
    }

    [Fact]
    public void PointsWithinARadiusLieOnReachableFloorOnTheirLattice()
    {
        // A walled-off room north of z = 4 and a first floor over the south-west corner, reached by stairs.
        var mesh = new NavTestWorld().Floor().WallAcross(4f, door: 0f)
            .Stairs(-6f, -8f, steps: 15, rise: 0.2f)
            .Box(new Vector3(-6f, 2.85f, 2.5f), new Vector3(6f, 0.3f, 8f)).Bake();
        var points = new List<Vector3>();
        var center = new Vector3(2f, 0f, 0f);
        Assert.True(mesh.PointsWithin(center, 10f, points, spacing: 1f) > 50);
        Assert.All(points, p =>
        {
            Assert.True(Vector3.Distance(p, center) <= 10f);
            Assert.True(p.Z < 4f || p.Y > 2.9f, "nothing from behind the wall but the first floor over it");
            Assert.True(mesh.IsReachable(center, p));
        });
        Assert.Contains(points, p => p.Y > 2.9f);
        var spread = points.Where(p => p.Y < 0.1f).OrderBy(p => p.X).ThenBy(p => p.Z).ToList();
        // Sorting by x and then z puts neighbours in a lattice column side by side, where they
        // should differ by the 1 m spacing in z. Only ground points are kept, so the upper floor
        // cannot come between them.
        Assert.Contains(spread.Zip(spread.Skip(1)), pair => MathF.Abs(pair.Second.Z - pair.First.Z - 1f) < 0.01f);
        // A centre nudged by a few centimetres picks the same lattice: the same spots, give or take the rim.
        var nudged = new List<Vector3>();
        mesh.PointsWithin(center + new Vector3(0.05f, 0f, 0.05f), 10f, nudged, spacing: 1f);
        // Intersect compares coordinates exactly, so a lattice anchored to the centre would share
        // almost nothing after a 5 cm shift. Twelve points may drop out at the rim.
        Assert.True(nudged.Intersect(points).Count() >= points.Count - 12);

        var all = new List<Vector3>();
        mesh.PointsWithin(center, 10f, all, spacing: 1f, reachableOnly: false);
        // Ground behind the wall appears once reachability is waived, which shows that the earlier
        // call left it out on purpose.
        Assert.Contains(all, p => p.Z > 4f && p.Y < 0.1f);
    }
}
