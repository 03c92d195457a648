/*
 * Tests Frost Ridge in two classes. The first reads a level loaded once by the fixture: it queries
 * a grid baked without the water layer and casts rays to check that the listed places are
 * reachable, tagged and turned the right way, and that the bounds, ladders and team sides hold.
 * The second plays the level, with a fresh host for each test since xUnit makes a new instance of
 * the class each time, and drives the player by held keys, mouse moves and teleports to a starting
 * spot.
 */
using System.Numerics;
using Ironvale.Engine.Hosts;
using Ironvale.Engine.Input;
using Ironvale.Engine.Navigation;
using Ironvale.Engine.Physics;
using Ironvale.Game.Combat;
using Ironvale.Game.Content;
using Ironvale.Game.Kits;
using Ironvale.Game.Player;
using Ironvale.Game.Scenes;
using Ironvale.Game.Scenes.Battlefields;

namespace Ironvale.Game.Tests.Battlefields;

/// <summary>Frost Ridge loaded once through the game's own scene list, and baked for a soldier who keeps out of the water.</summary>
public sealed class FrostRidgeFixture : IDisposable
{
    /// <summary>
    /// Host is made by its property initializer before this body runs. Layout must be set before
    /// Bake is called, because Bake reads it to link the ladders.
    /// </summary>
    public FrostRidgeFixture()
    {
        Host.Save.SetInt("v1.0", 1);
        GameScenes.Register(Host.World);
        Host.LoadScene(FrostRidgeScene.Name);
        Host.Step();
        Layout = Host.World.FindRequired<BattlefieldDirector>().layout;
        Mesh = Bake(withLadders: true);
    }

    public HeadlessHost Host { get; } = new();

    public BattlefieldLayout Layout { get; }

    public NavMesh Mesh { get; }

    public Vector3 Start => Layout.PlayerStarts[0].Position;

    /// <summary>
    /// The mask has every bit set but the water layer's, so water does not count as floor: for a
    /// layer numbered 4, 1 &lt;&lt; 4 is 16 and only that bit is cleared. Each call makes a new
    /// grid, so a test can bake one without ladders and leave the shared Mesh as it is.
    /// </summary>
    public NavMesh Bake(bool withLadders)
    {
        var mesh = NavMesh.Bake(Host.World.Physics, new NavBakeSettings { LayerMask = ~(1 << FiringRangeLevel.WaterLayer) });
        if (withLadders)
        {
            foreach (var (foot, top) in Layout.Ladders)
                Assert.NotNull(mesh.AddLink(foot, top));
        }
        return mesh;
    }

    public void Dispose() => Host.Dispose();
}

public sealed class FrostRidgeTests(FrostRidgeFixture ridge) : IClassFixture<FrostRidgeFixture>
{
    /// <summary>
    /// Feet and tops are separate lists here, so their minimum of 2 counts ladders rather than
    /// ends. A name without an arm throws, so a misspelt row fails instead of passing on an empty
    /// list.
    /// </summary>
    private static IReadOnlyList<Vector3> Places(BattlefieldLayout layout, string list) => list switch
    {
        "player starts" => [.. layout.PlayerStarts.Select(s => s.Position)],
        "enemy spawns" => [.. layout.EnemySpawns.Select(s => s.Position)],
        "cover points" => [.. layout.CoverPoints.Select(s => s.Position)],
        "patrol points" => layout.PatrolPoints,
        "end triggers" => layout.EndTriggers,
        "team A spawns" => [.. layout.TeamASpawns.Select(s => s.Position)],
        "team B spawns" => [.. layout.TeamBSpawns.Select(s => s.Position)],
        "ladder feet" => [.. layout.Ladders.Select(l => l.Foot)],
        "ladder tops" => [.. layout.Ladders.Select(l => l.Top)],
        "pick-ups" => layout.PickUps,
        _ => throw new ArgumentOutOfRangeException(nameof(list)),
    };

    public static TheoryData<string, int> Lists => new()
    {
        { "player starts", 8 },
        { "enemy spawns", 16 },
        { "cover points", 40 },
        { "patrol points", 20 },
        { "end triggers", 4 },
        { "team A spawns", 6 },
        { "team B spawns", 6 },
        { "ladder feet", 2 },
        { "ladder tops", 2 },
        { "pick-ups", 4 },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void EachListOfPlacesHasItsSize(string list, int least)
    {
        // The duplicate check below rounds positions to 0.1 m, so 1.01 and 1.04 count as the same
        // spot and near copies fail along with exact ones.
        var places = Places(ridge.Layout, list);
        Assert.True(places.Count >= least, $"{places.Count} {list}");
        // No two entries of a list are the same spot.
        Assert.Equal(places.Count, places.Select(p => (MathF.Round(p.X, 1), MathF.Round(p.Y, 1), MathF.Round(p.Z, 1))).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Lists))]
    public void EveryPlaceStandsOnWalkableFloorReachableFromTheFirstStart(string list, int least)
    {
        _ = least;
        var mesh = ridge.Mesh;
        foreach (var p in Places(ridge.Layout, list))
        {
            Assert.True(mesh.SamplePosition(p + new Vector3(0f, 0.3f, 0f), 1f, out var floor), $"{list}: {p} is not on walkable floor");
            Assert.True(MathF.Abs(floor.Position.Y - p.Y) < 0.3f, $"{list}: {p} floats or sinks, the floor is at {floor.Position.Y:F2}");
            Assert.True(new Vector2(floor.Position.X - p.X, floor.Position.Z - p.Z).Length() < 0.5f, $"{list}: {p} is {floor.Distance:F2} m off the floor");
            Assert.True(mesh.IsReachable(ridge.Start, p, 0.5f), $"{list}: {p} cannot be reached from the first start");
        }
    }

    [Theory]
    [MemberData(nameof(Lists))]
    public void EveryPlaceStandsOnASurfaceWithAnImpactTag(string list, int least)
    {
        _ = least;
        var physics = ridge.Host.World.Physics;
        foreach (var p in Places(ridge.Layout, list))
        {
            // Water is masked out, so the tag comes from the solid surface under the place. The
            // ray ends 0.6 m below it, and a place with nothing that near fails.
            Assert.True(physics.Raycast(p + new Vector3(0f, 0.4f, 0f), -Vector3.UnitY, 1f, ~(1 << FiringRangeLevel.WaterLayer), out var floor), $"{list}: nothing under {p}");
            Assert.Contains(floor.Object()!.Tag, HitTags.Surfaces);
        }
    }

    public static TheoryData<string, float, float, float> Facings => new()
    {
        // list, eye height, and the near and far ends of the distance to the first thing in view.
        { "player starts", 1.6f, 3f, float.PositiveInfinity },
        { "enemy spawns", 1.6f, 2f, float.PositiveInfinity },
        { "team A spawns", 1.6f, 3f, float.PositiveInfinity },
        { "team B spawns", 1.6f, 3f, float.PositiveInfinity },
        // A crouched soldier at a cover point looks straight at the cover.
        { "cover points", 0.7f, 0f, 1.6f },
    };

    [Theory]
    [MemberData(nameof(Facings))]
    public void EverySpotFacesTheWayItsUseNeeds(string list, float eye, float near, float far)
    {
        var spots = list switch
        {
            "player starts" => ridge.Layout.PlayerStarts,
            "enemy spawns" => ridge.Layout.EnemySpawns,
            "team A spawns" => ridge.Layout.TeamASpawns,
            "team B spawns" => ridge.Layout.TeamBSpawns,
            _ => ridge.Layout.CoverPoints,
        };
        var physics = ridge.Host.World.Physics;
        foreach (var spot in spots)
        {
            // Yaw 0 gives the direction (0, 0, -1) and 90 gives (-1, 0, 0). A ray that hits
            // nothing within 60 m counts as infinitely far, which passes rows whose far end is
            // open but fails a cover point, where something must stand within 1.6 m.
            var yaw = spot.Yaw * MathF.PI / 180f;
            var ahead = new Vector3(-MathF.Sin(yaw), 0f, -MathF.Cos(yaw));
            var seen = physics.Raycast(spot.Position + new Vector3(0f, eye, 0f), ahead, 60f, ~(1 << FiringRangeLevel.WaterLayer), out var hit) ? hit.Distance : float.PositiveInfinity;
            Assert.True(seen >= near && seen <= far, $"{list}: at {spot.Position} facing {spot.Yaw:F0} degrees the first thing ahead is {seen:F1} m away");
        }
    }

    [Fact]
    public void TheRoofsWithLaddersAreReachedOnlyByClimbingThem()
    {
        var without = ridge.Bake(withLadders: false);
        foreach (var (foot, top) in ridge.Layout.Ladders)
        {
            // The foot has to be reachable without ladders, or an unreachable top would prove
            // nothing about the ladder.
            Assert.True(without.IsReachable(ridge.Start, foot), $"the foot of the ladder at {foot}");
            Assert.False(without.IsReachable(ridge.Start, top), $"the roof at {top} is reachable without its ladder");
            Assert.True(ridge.Mesh.IsReachable(ridge.Start, top), $"the roof at {top} with its ladder");
            Assert.InRange(top.Y - foot.Y, 3f, 8f);
        }
    }

    [Fact]
    public void NothingReachableLiesOutsideTheRidges_OrDownInTheWater()
    {
        var reachable = new List<Vector3>();
        ridge.Mesh.PointsWithin(ridge.Start, 250f, reachable, spacing: 1f);
        // Most of the 132 m bowl is open ground: a sealed-off start would find only a few hundred points.
        Assert.True(reachable.Count > 9000, $"only {reachable.Count} reachable points");
        var limit = FrostRidge.Boundary + 1f;
        Assert.All(reachable, p => Assert.True(MathF.Abs(p.X) < limit && MathF.Abs(p.Z) < limit, $"{p} lies outside the boundary"));
        Assert.All(reachable, p => Assert.True(p.Y > FrostRidge.WaterLevel, $"{p} lies down in the lake's channel"));
        // The outer strip behind the ridges is floor too, but cut off.
        Assert.False(ridge.Mesh.IsReachable(ridge.Start, new Vector3(0f, 0f, 71.5f)));
        Assert.False(ridge.Mesh.IsReachable(ridge.Start, new Vector3(-71.5f, 0f, -20f)));
    }

    [Fact]
    public void NoTeamASpawnHasAClearLineToATeamBSpawn()
    {
        var physics = ridge.Host.World.Physics;
        var eye = new Vector3(0f, 1.6f, 0f);
        var clear = new List<string>();
        foreach (var a in ridge.Layout.TeamASpawns)
        {
            foreach (var b in ridge.Layout.TeamBSpawns)
            {
                var from = a.Position + eye;
                var to = b.Position + eye;
                var along = to - from;
                // A hit in the last 0.5 m does not count as cover: over 110 m, something at 109.7
                // m leaves the line clear. Water is masked out, so it cannot count as cover
                // either.
                var blocked = physics.Raycast(from, Vector3.Normalize(along), along.Length(), ~(1 << FiringRangeLevel.WaterLayer), out var hit)
                    && hit.Distance < along.Length() - 0.5f;
                if (!blocked)
                    clear.Add($"{a.Position} -> {b.Position}");
            }
        }
        Assert.Empty(clear);
        // And the two sides start far apart.
        Assert.All(ridge.Layout.TeamASpawns, a => Assert.All(ridge.Layout.TeamBSpawns, b => Assert.True(Vector3.Distance(a.Position, b.Position) > 100f)));
    }
}

/// <summary>Frost Ridge played headless from its first start, by held keys and the mouse.</summary>
public sealed class FrostRidgePlayTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The sensitivity is saved before the scene loads, so that it is there from the first frame.
    /// Half a second then passes before the tests take over the mouse and keys.
    /// </summary>
    public FrostRidgePlayTests()
    {
        host.Save.SetInt("v1.0", 1);
        host.Save.SetFloat(SaveKeys.Sensitivity, 3.5f);
        GameScenes.Register(host.World);
        host.LoadScene(FrostRidgeScene.Name);
        host.RunFor(0.5f);
        host.World.Input.CursorCaptured = true;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looked up on every use, so no old reference is kept. The drowning test asks FindFirst
    /// instead, because there a missing player is the expected result.
    /// </summary>
    private playercontroller Player => host.World.FindRequired<playercontroller>();

    private Vector3 Feet => Player.Transform.Position;

    private Vector3 Forward
    {
        get
        {
            // Dropping Y leaves only the heading, so camera pitch does not affect the angles. The
            // camera must not look straight up or down, where nothing would be left to normalise.
            var f = Player.mycamera.Transform.Forward;
            return Vector3.Normalize(new Vector3(f.X, 0f, f.Z));
        }
    }

    /// <summary>Moves the mouse a little at a time until the camera looks along the ground at <paramref name="target"/>.</summary>
    private void TurnToward(Vector3 target)
    {
        // At most 600 frames, each moving the mouse by a quarter of the angle, held between 0.5
        // and 6 pixels: 90 degrees off moves 6, 12 degrees moves 3, and 1.5 degrees moves 0.5. The
        // moves shrink near the target, so the view settles on it.
        for (var i = 0; i < 600; i++)
        {
            var want = Vector3.Normalize(new Vector3(target.X - Feet.X, 0f, target.Z - Feet.Z));
            // The sign gives the side: facing -Z with the target along +X, this is 0 * 0 - (-1 *
            // 1) = 1, so the mouse moves right.
            var cross = (Forward.X * want.Z) - (Forward.Z * want.X);
            // Rounding can push the dot product just past 1, and Acos would then give NaN, which
            // never compares as below 1 and would hide that the target was reached; hence the
            // clamp.
            var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Forward, want), -1f, 1f)) * 180f / MathF.PI;
            if (angle < 1f)
                return;
            // A positive cross product means the target lies to the right.
            host.Input.MoveMouseBy(new Vector2(MathF.Sign(cross) * MathF.Min(6f, MathF.Max(0.5f, angle / 4f)), 0f));
            host.Step();
        }
        Assert.Fail($"could not turn toward {target}");
    }

    [Fact]
    public void ThePlayerStartsAtTheFirstStartLookingAtTheHall()
    {
        var layout = host.World.FindRequired<BattlefieldDirector>().layout;
        var start = layout.PlayerStarts[0];
        Assert.InRange(Vector3.Distance(Feet, start.Position), 0f, 0.6f);
        // The hall's main door lies straight ahead, up the yard to the north.
        var toDoor = Vector3.Normalize(new Vector3(0f, 0f, 5f) - Feet with { Y = 0f });
        Assert.True(Vector3.Dot(Forward, toDoor) > 0.99f, $"looking along {Forward}");
    }

    [Fact]
    public void WalkingFromTheStartThroughTheMainDoor_BringsThePlayerUnderTheHallsRoof()
    {
        // Look away to the east first, then steer back to the doorway with the mouse and walk in.
        host.Input.MoveMouseBy(new Vector2(900f, 0f));
        host.RunFor(0.3f);
        Assert.True(Forward.X > 0.5f, $"the look did not swing east: {Forward}");
        TurnToward(new Vector3(0f, 0f, 4.8f));
        host.Input.Press(Key.W);
        host.RunUntil(() => Feet.Z < 1.5f, 12f, "the player to walk in through the door");
        host.Input.Release(Key.W);
        host.RunFor(0.3f);

        var at = Feet;
        Assert.InRange(at.X, -7.4f, 7.4f);
        Assert.InRange(at.Z, -4.4f, 4.4f);
        Assert.InRange(at.Y, 0f, 0.5f);
        var head = at + new Vector3(0f, PlayerRig.EyeHeight, 0f);
        Assert.True(host.World.Physics.Raycast(head, Vector3.UnitY, 5f, ~0, out var above) && above.Distance < 2.5f, "nothing overhead: still outside");
    }

    [Theory]
    [InlineData(0, "the hall's roof")]
    [InlineData(1, "the barracks roof")]
    public void HoldingForwardAtALadder_ClimbsItOntoItsRoof(int ladder, string roof)
    {
        var layout = host.World.FindRequired<BattlefieldDirector>().layout;
        var (foot, top) = layout.Ladders[ladder];
        Player.Owner.Require<CharacterMover>().Teleport(foot + new Vector3(0f, 0.05f, 0f));
        host.RunFor(0.3f);
        TurnToward(top);
        // The wait needs both height and ground distance, because the height alone can be met
        // while the player is still on the ladder. Flat measures along the ground, from the foot
        // to the top spot.
        host.Input.Press(Key.W);
        // Held until the player stands at the layout's top spot, clear of the climbing volume.
        host.RunUntil(() => Feet.Y > top.Y - 0.1f && Flat(Feet - foot) >= Flat(top - foot), 15f, $"the player to climb onto {roof}");
        host.Input.Release(Key.W);
        host.RunFor(0.5f);
        // The third argument is a float, so it is a tolerance in metres and not a number of
        // decimals. The ray then finds the surface underfoot and holds it to 0.2 m.
        Assert.Equal(top.Y, Feet.Y, 0.3f);
        Assert.True(host.World.Physics.Raycast(Feet + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, 1f, ~0, out var under), $"nothing under the feet at {Feet}");
        Assert.InRange(under.Point.Y, top.Y - 0.2f, top.Y + 0.2f);
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    [Fact]
    public void WalkingIntoTheOpenWaterOfTheLake_DrownsThePlayer()
    {
        var mover = Player.Owner.Require<CharacterMover>();
        mover.Teleport(new Vector3(34f, 0.05f, 41f));
        Player.Owner.Require<BodyRotation>().SetLook(180f, 0f);
        host.RunFor(0.3f);
        // The player must still be there before the walk, so that the later absence comes from the
        // water and not from the teleport.
        Assert.NotNull(host.World.FindFirst<playercontroller>());
        host.Input.Press(Key.W);
        host.RunUntil(() => host.World.FindFirst<playercontroller>() is null, 6f, "the player to drown in the channel");
        host.Input.Release(Key.W);
    }

    [Fact]
    public void WalkingOverThePlankBridge_CrossesTheWaterDry()
    {
        var mover = Player.Owner.Require<CharacterMover>();
        // The same Z and heading as the drowning walk, only 17.5 m further along X, so the bridge
        // is what makes the difference.
        mover.Teleport(new Vector3(51.5f, 0.05f, 41f));
        Player.Owner.Require<BodyRotation>().SetLook(180f, 0f);
        host.RunFor(0.3f);
        host.Input.Press(Key.W);
        host.RunUntil(() => Feet.Z > 53f, 8f, "the player to cross the bridge");
        host.Input.Release(Key.W);
        Assert.NotNull(host.World.FindFirst<playercontroller>());
        Assert.InRange(Feet.Y, -0.1f, 0.4f);
    }
}
