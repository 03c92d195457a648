/*
 * Checks the Jungle Ruins battlefield in two ways: by questioning its layout, physics and
 * navigation, and by playing through it. The fixture loads the scene once and bakes two meshes
 * from the same colliders, one for walking and one with the ladders linked; comparing them shows
 * which high places depend on a ladder. The layout tests share that fixture and only read from it.
 * The play tests move the player, so each gets a host of its own from the fixture's static Load,
 * steers with simulated input and then checks where the player's feet ended up.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Hosts;
using Ironvale.Engine.Input;
using Ironvale.Engine.Navigation;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Game.Combat;
using Ironvale.Game.Content;
using Ironvale.Game.Kits;
using Ironvale.Game.Player;
using Ironvale.Game.Scenes;
using Ironvale.Game.Scenes.Battlefields;

namespace Ironvale.Game.Tests.Battlefields;

/// <summary>Jungle Ruins loaded once through the game's own scene list, baked for a soldier who keeps out of the river, with and without its ladders.</summary>
public sealed class JungleRuinsFixture : IDisposable
{
    /// <summary>
    /// Both meshes are baked from the same world with equal settings, and only Climbable then gets
    /// the ladder links. A difference in what the two can reach is therefore due to the ladders
    /// alone. A link that cannot be made throws here and fails the whole test class.
    /// </summary>
    public JungleRuinsFixture()
    {
        Host = Load();
        Layout = Host.World.FindRequired<BattlefieldDirector>().layout;
        Floor = NavMesh.Bake(Host.World.Physics, Settings);
        Climbable = NavMesh.Bake(Host.World.Physics, Settings);
        foreach (var (foot, top) in Layout.Ladders)
            Assert.NotNull(Climbable.AddLink(foot, top));
    }

    /// <summary>
    /// Clears only the water layer's bit, so the river's surface is not baked as floor and cannot
    /// serve as a way across.
    /// </summary>
    public static NavBakeSettings Settings => new() { LayerMask = ~(1 << FiringRangeLevel.WaterLayer) };

    public HeadlessHost Host { get; }

    public BattlefieldLayout Layout { get; }

    /// <summary>Walking only.</summary>
    public NavMesh Floor { get; }

    /// <summary>Walking and the ladders.</summary>
    public NavMesh Climbable { get; }

    /// <summary>
    /// The origin of the reachability checks. It needs at least one player start in the layout, or
    /// indexing throws.
    /// </summary>
    public Vector3 Start => Layout.PlayerStarts[0].Position;

    /// <summary>
    /// Also called by the play tests, which need an untouched scene each. The scene is taken by its
    /// position in the environment table, so reordering that table would make these tests load
    /// another battlefield. Save values come first, so that the scene's objects start with them;
    /// the caller disposes the host.
    /// </summary>
    public static HeadlessHost Load()
    {
        var host = new HeadlessHost();
        host.Save.SetInt("v1.0", 1);
        host.Save.SetFloat(SaveKeys.Sensitivity, 3.5f);
        GameScenes.Register(host.World);
        host.LoadScene(GameTables.Environments[3].SceneName);
        host.Step();
        return host;
    }

    public void Dispose() => Host.Dispose();
}

public sealed class JungleRuinsTests(JungleRuinsFixture ruins) : IClassFixture<JungleRuinsFixture>
{
    private static readonly Vector3 up = Vector3.UnitY;
    /// <summary>
    /// The same mask as the bake uses, so rays pass through the water's surface and meet what the
    /// mesh treats as solid.
    /// </summary>
    private static readonly int solidMask = ~(1 << FiringRangeLevel.WaterLayer);

    /// <summary>
    /// Reduces the layout's lists to plain positions under the names used in the theory data. An
    /// unknown name throws, so a misspelt row fails loudly.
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

    /// <summary>
    /// Feeds three theories. Only the size test uses the number, a lower limit; the other two take
    /// it because they share the rows, and discard it.
    /// </summary>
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
        var places = Places(ruins.Layout, list);
        Assert.True(places.Count >= least, $"{places.Count} {list}");
        // No two entries of a list are the same spot.
        Assert.Equal(places.Count, places.Select(p => (MathF.Round(p.X, 1), MathF.Round(p.Y, 1), MathF.Round(p.Z, 1))).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Lists))]
    public void EveryPlaceStandsOnWalkableFloorReachableFromTheFirstStart(string list, int least)
    {
        _ = least;
        var faults = new List<string>();
        foreach (var p in Places(ruins.Layout, list))
        {
            // The checks run from coarse to fine, and each spot reports only the first that fails.
            // The sample may land up to 1 away, so the branches below narrow it to 0.3 in height
            // and 0.5 along the ground before a route is asked for.
            if (!ruins.Climbable.SamplePosition(p + (up * 0.3f), 1f, out var floor))
                faults.Add($"{p} is not on walkable floor");
            else if (MathF.Abs(floor.Position.Y - p.Y) > 0.3f)
                faults.Add($"{p} floats or sinks, the floor is at {floor.Position.Y:F2}");
            else if (new Vector2(floor.Position.X - p.X, floor.Position.Z - p.Z).Length() > 0.5f)
                faults.Add($"{p} is {floor.Distance:F2} m off the floor");
            else if (!ruins.Climbable.IsReachable(ruins.Start, p, 0.5f))
                faults.Add($"{p} cannot be reached from the first start");
        }
        Assert.True(faults.Count == 0, $"{list}:\n" + string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Lists))]
    public void EveryPlaceStandsOnASurfaceWithAnImpactTag(string list, int least)
    {
        _ = least;
        var physics = ruins.Host.World.Physics;
        foreach (var p in Places(ruins.Layout, list))
        {
            // From 0.4 above the spot a ray of length 1 reaches 0.6 below it, so a spot that hangs
            // higher than that over its floor fails here.
            Assert.True(physics.Raycast(p + (up * 0.4f), -up, 1f, solidMask, out var floor), $"{list}: nothing under {p}");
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

    /// <summary>
    /// Casts one level ray from each spot along its yaw and requires the first hit to lie between
    /// near and far. Spawns need open space ahead; cover points need something close.
    /// </summary>
    [Theory]
    [MemberData(nameof(Facings))]
    public void EverySpotFacesTheWayItsUseNeeds(string list, float eye, float near, float far)
    {
        // The last arm takes any other name as the cover points, so a new list in Facings needs an
        // arm of its own.
        var spots = list switch
        {
            "player starts" => ruins.Layout.PlayerStarts,
            "enemy spawns" => ruins.Layout.EnemySpawns,
            "team A spawns" => ruins.Layout.TeamASpawns,
            "team B spawns" => ruins.Layout.TeamBSpawns,
            _ => ruins.Layout.CoverPoints,
        };
        var physics = ruins.Host.World.Physics;
        var faults = new List<string>();
        foreach (var spot in spots)
        {
            var yaw = spot.Yaw * MathF.PI / 180f;
            // Turns yaw into a ground direction: 0 degrees gives (0, 0, -1), and 90 degrees gives
            // (-1, 0, 0).
            var ahead = new Vector3(-MathF.Sin(yaw), 0f, -MathF.Cos(yaw));
            // Nothing within 60 counts as infinitely far. That passes for a spawn, whose far end
            // is infinity, and fails for a cover point, whose far end is 1.6.
            var seen = physics.Raycast(spot.Position + (up * eye), ahead, 60f, solidMask, out var hit) ? hit.Distance : float.PositiveInfinity;
            if (seen < near || seen > far)
                faults.Add($"at {spot.Position} facing {spot.Yaw:F0} degrees the first thing ahead is {seen:F1} m away");
        }
        Assert.True(faults.Count == 0, $"{list}:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// The three numbers are X, height and Z. The flag says whether the walking mesh alone should
    /// reach the spot; all of the rows must be reachable once ladders count.
    /// </summary>
    public static TheoryData<string, float, float, float, bool> Heights => new()
    {
        { "the first terrace, up the grand stair", -12f, JungleRuins.FirstTerrace, 0f, true },
        { "the second terrace, up the grand stair", 7.5f, JungleRuins.SecondTerrace, -19.5f, true },
        { "the shrine's floor, in at its door", 2f, JungleRuins.SecondTerrace, -12f, true },
        { "the palace roof, over the walkway", 31f, JungleRuins.PalaceRoof, -13f, true },
        { "the shrine roof, without its ladder", 3f, JungleRuins.ShrineRoof, -15f, false },
        { "the watchtower's top, without its ladder", 44.5f, JungleRuins.TowerTop, -44f, false },
    };

    [Theory]
    [MemberData(nameof(Heights))]
    public void HighPlacesAreWalkedUpOrNeedTheirLadder(string place, float x, float y, float z, bool walkable)
    {
        var at = new Vector3(x, y, z);
        // Makes sure that the spot is floor at the expected height first. Otherwise a point off
        // the mesh would be unreachable too, and would pass as a place that needs its ladder.
        Assert.True(ruins.Floor.SamplePosition(at + (up * 0.3f), 1f, out var floor), $"{place} is floor");
        Assert.Equal(y, floor.Position.Y, 1);
        // The message prints the opposite of the expected flag because this fails only when the
        // mesh disagrees. A roof that should need its ladder but can be walked to prints "walkable
        // = True".
        Assert.True(walkable == ruins.Floor.IsReachable(ruins.Start, at), $"{place}: walkable = {!walkable}");
        Assert.True(ruins.Climbable.IsReachable(ruins.Start, at), $"{place} is reached with the ladders");
    }

    [Fact]
    public void NothingReachableLiesOutsideTheEnclosure_OrDownInTheRiver()
    {
        var reachable = new List<Vector3>();
        // A radius of 400 is far more than the square's diagonal of about 192, so distance does
        // not cut off any part of the precinct.
        ruins.Climbable.PointsWithin(ruins.Start, 400f, reachable, spacing: 1f);
        // Most of the 136 m square is open forest floor: a sealed-off start would find only a few hundred points.
        Assert.True(reachable.Count > 9000, $"only {reachable.Count} reachable points");
        var outside = reachable.Where(p => MathF.Abs(p.X) > JungleRuins.Boundary || MathF.Abs(p.Z) > JungleRuins.Boundary).ToList();
        Assert.True(outside.Count == 0, $"{outside.Count} reachable points outside, such as {outside.FirstOrDefault()}");
        Assert.All(reachable, p => Assert.True(p.Y > JungleRuins.WaterLevel, $"{p} lies down in the river's channel"));
        // The forest beyond the wall and the river bed are floor too, but cut off.
        Assert.True(ruins.Floor.SamplePosition(new Vector3(0f, 0.3f, JungleRuins.Boundary + 5f), 1f, out _));
        // The sample just above found floor at this spot, so a false answer means that the wall
        // separates it from the start, not that there is nothing to stand on.
        Assert.False(ruins.Climbable.IsReachable(ruins.Start, new Vector3(0f, 0f, JungleRuins.Boundary + 5f)));
        Assert.False(ruins.Climbable.IsReachable(ruins.Start, new Vector3(-JungleRuins.Boundary - 5f, 0f, -20f)));
        Assert.False(ruins.Climbable.IsReachable(ruins.Start, new Vector3(10f, -2.6f, 30f)));
        // Both sides of the river are reached, over its bridges.
        Assert.True(ruins.Floor.IsReachable(ruins.Start, new Vector3(0f, 0f, 50f)));
    }

    [Fact]
    public void EveryFloorWithinReachIsTaggedWithItsSurface()
    {
        var physics = ruins.Host.World.Physics;
        var player = ruins.Host.World.FindRequired<playercontroller>().Transform.Position;
        var reachable = new List<Vector3>();
        ruins.Climbable.PointsWithin(ruins.Start, 400f, reachable, spacing: 1.6f);
        var tags = new HashSet<string>(StringComparer.Ordinal);
        // Leaves out points within 2 of the player, whose body stands in the same physics world
        // and could be hit in place of the floor.
        foreach (var p in reachable.Where(p => Vector3.Distance(p, player) > 2f))
        {
            Assert.True(physics.Raycast(p + (up * 0.4f), -up, 1f, solidMask, out var hit), $"nothing under {p}");
            // An owner that is not a SceneObject gives a null tag, which the next assertion counts
            // as a failure.
            var tag = (hit.Owner as SceneObject)?.Tag;
            Assert.True(tag is not null && HitTags.Surfaces.Contains(tag), $"the floor at {p} is tagged '{tag}'");
            tags.Add(tag!);
        }
        // Earth and stone ring as stone; the footbridge and roots as wood.
        Assert.Contains(HitTags.Concrete, tags);
        Assert.Contains(HitTags.Wood, tags);
    }

    [Fact]
    public void EverythingDrawnIsSolidAndStatic_ButTheRiversSurface()
    {
        var world = ruins.Host.World;
        var level = world.ActiveScene.Find("Level")!;
        var renderers = level.GetAllInChildren<MeshRenderer>(includeInactive: true);
        Assert.True(renderers.Count > 300, $"only {renderers.Count} pieces");
        // Water still needs a collider, but skips the two checks after that. For the rest, a
        // disabled renderer is the wanted state: the static batch draws the piece instead, and one
        // still enabled was not taken into it.
        foreach (var r in renderers)
        {
            // A ramp's collider is the slab under its slope.
            Assert.True(r.Owner.GetInChildren<BoxCollider>() is not null, $"{r.Owner.Name} has no collider");
            if (r.Owner.Tag == HitTags.Water)
                continue;
            Assert.True(r.IsStatic, $"{r.Owner.Name} is not static");
            Assert.False(r.Enabled, $"{r.Owner.Name} was left out of the static batch");
        }
        // The loop has already failed on a piece that is neither static nor water, so the single
        // one left here must be a water surface.
        Assert.Single(renderers, r => !r.IsStatic);
        Assert.NotNull(world.FindFirst<SceneLighting>());
    }

    [Fact]
    public void EveryLadderHasAClimbingVolumeWiredToItsEnds()
    {
        var volumes = ruins.Host.World.FindAll<LadderVolume>().ToList();
        Assert.Equal(ruins.Layout.Ladders.Count, volumes.Count);
        foreach (var (foot, top) in ruins.Layout.Ladders)
        {
            // Pairs each ladder with its volume by ground distance. Single throws if none or
            // several are within 1.2 of the foot, which also catches a volume set in the wrong
            // place.
            var volume = volumes.Single(v => Vector2.Distance(Flat(v.Axis.Bottom), Flat(foot)) < 1.2f);
            Assert.Equal(foot.Y, volume.Axis.Bottom.Y, 1);
            Assert.True(volume.Axis.Top.Y >= top.Y - 0.01f, $"the ladder at {foot} stops at {volume.Axis.Top.Y}, short of {top.Y}");
            Assert.InRange(top.Y - foot.Y, 3f, 8f);
        }
    }

    /// <summary>
    /// Each height is used at both ends of the line, so the pairs are checked low to low and high
    /// to high.
    /// </summary>
    public static TheoryData<float> EyeHeights => new() { 1.0f, 1.75f };

    [Theory]
    [MemberData(nameof(EyeHeights))]
    public void NoTeamSpawnSeesOneOfTheOtherSide(float eye)
    {
        var physics = ruins.Host.World.Physics;
        var open = new List<string>();
        foreach (var a in ruins.Layout.TeamASpawns)
        {
            foreach (var b in ruins.Layout.TeamBSpawns)
            {
                var from = a.Position + (up * eye);
                var to = b.Position + (up * eye);
                var dist = Vector3.Distance(from, to);
                // A hit in the last 0.5 before the target does not count as cover. Over 110, a hit
                // at 60 blocks the view, but one at 109.8 leaves the line open.
                var blocked = physics.Raycast(from, Vector3.Normalize(to - from), dist, solidMask, out var hit) && hit.Distance < dist - 0.5f;
                if (!blocked)
                    open.Add($"team A at {a.Position} sees team B at {b.Position}");
                // Fails at once on the first pair that is too close, whereas open lines of sight
                // are collected and reported together.
                Assert.True(dist > 100f, $"{a.Position} and {b.Position} start only {dist:F0} m apart");
            }
        }
        Assert.True(open.Count == 0, string.Join("\n", open));
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}

/// <summary>The player's own walks through the ruins, each in a freshly loaded scene, by held keys and the mouse.</summary>
public sealed class JungleRuinsPlayTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of this class for each test case, so this field
    /// gives each case a fresh scene, and Dispose ends it afterwards.
    /// </summary>
    private readonly HeadlessHost host = JungleRuinsFixture.Load();

    /// <summary>
    /// Half a second lets the player settle at the start before a test reads a position or sends
    /// input.
    /// </summary>
    public JungleRuinsPlayTests()
    {
        host.RunFor(0.5f);
        host.World.Input.CursorCaptured = true;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looked up anew on each use, and Feet and Forward go through it. Tests in which the player
    /// may die ask FindFirst instead, since they need null as an answer.
    /// </summary>
    private playercontroller Player => host.World.FindRequired<playercontroller>();

    private Vector3 Feet => Player.Transform.Position;

    private BattlefieldLayout Layout => host.World.FindRequired<BattlefieldDirector>().layout;

    private Vector3 Forward
    {
        // Drops the camera's pitch so that directions compare on the ground alone. The camera must
        // not look straight up or down, because a flattened vector of length zero cannot be
        // normalised.
        get
        {
            var f = Player.mycamera.Transform.Forward;
            return Vector3.Normalize(new Vector3(f.X, 0f, f.Z));
        }
    }

    /// <summary>Moves the mouse a little at a time until the camera looks along the ground at <paramref name="target"/>.</summary>
    private void TurnToward(Vector3 target)
    {
        // Steers by feedback: measure the angle, move the mouse a little, run a frame, measure
        // again. Each move is a quarter of the remaining angle in pixels, held between 0.5 and 6:
        // 90 degrees gives 6, 12 degrees gives 3, and 1.2 degrees gives 0.5. The limit of 600
        // rounds turns a look that never settles into a failure.
        for (var i = 0; i < 600; i++)
        {
            var want = Vector3.Normalize(new Vector3(target.X - Feet.X, 0f, target.Z - Feet.Z));
            // Facing (0, 0, -1) with the target towards (1, 0, 0), this is 0 x 0 - (-1 x 1) = 1,
            // so the mouse goes right.
            var cross = (Forward.X * want.Z) - (Forward.Z * want.X);
            // Rounding can push the dot product of two unit vectors slightly past 1, where Acos
            // returns NaN; the clamp prevents that.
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
    public void ThePlayerStartsOnTheAvenueLookingUpTheGrandStair()
    {
        var start = Layout.PlayerStarts[0];
        Assert.InRange(Vector3.Distance(Feet, start.Position), 0f, 0.6f);
        Assert.True(Forward.Z < -0.99f, $"looking along {Forward}");
        // The stair and the temple fill the view straight ahead.
        var eye = Feet + new Vector3(0f, PlayerRig.EyeHeight, 0f);
        Assert.True(host.World.Physics.Raycast(eye, Forward, 30f, ~(1 << FiringRangeLevel.WaterLayer), out var ahead), "nothing ahead");
        // The ray's range alone would accept any obstacle within 30; the limits on Z require it to
        // be one in the stretch where the stair rises.
        Assert.InRange(ahead.Point.Z, -2.5f, 10f);
    }

    [Fact]
    public void WalkingFromTheStartThroughTheHallsSouthDoor_BringsThePlayerUnderTheTemple()
    {
        // Swing the look away west, steer back to the door with the mouse, then walk in.
        host.Input.MoveMouseBy(new Vector2(-900f, 0f));
        host.RunFor(0.3f);
        // Proves that the mouse really moved the view, so the turn back towards the door is a real
        // one.
        Assert.True(Forward.X < -0.5f, $"the look did not swing west: {Forward}");
        // Off the avenue to the east of the guardian statues, then straight at the door.
        var before = JungleRuins.HallEastDoor + new Vector3(0f, 0f, 5f);
        TurnToward(before);
        host.Input.Press(Key.W);
        // The player walks towards falling Z, so the target is passed once Z drops below it; 0.5
        // early is close enough.
        host.RunUntil(() => Feet.Z < before.Z + 0.5f, 12f, "the player to walk up to the door");
        host.Input.Release(Key.W);
        // The first leg may have been walked at a slant, so the player aims again from where they
        // now stand. This keeps the second leg in line with the doorway.
        TurnToward(JungleRuins.HallEastDoor);
        host.Input.Press(Key.W);
        host.RunUntil(() => Feet.Z < JungleRuins.HallEastDoor.Z - 3f, 12f, "the player to walk in through the door");
        host.Input.Release(Key.W);
        host.RunFor(0.3f);

        var (min, max) = JungleRuins.HallInside;
        var at = Feet;
        Assert.InRange(at.X, min.X, max.X);
        Assert.InRange(at.Z, min.Z, max.Z);
        Assert.InRange(at.Y, 0f, 0.5f);
        var head = at + new Vector3(0f, PlayerRig.EyeHeight, 0f);
        // Looks up from eye height through all layers. A hit less than 2 above the eye is a
        // ceiling, which the open ground outside would not give.
        Assert.True(host.World.Physics.Raycast(head, Vector3.UnitY, 5f, ~0, out var above) && above.Distance < 2f, "nothing overhead: still outside");
    }

    [Fact]
    public void HoldingForwardFromTheStart_ClimbsTheGrandStairToTheSecondTerrace()
    {
        host.Input.Press(Key.W);
        // No turn is made first: the climb relies on the start already facing the stair. The check
        // on X below then shows that the player went straight up and did not slide off sideways.
        host.RunUntil(() => Feet.Z < -3.5f, 15f, "the player to climb the grand stair");
        host.Input.Release(Key.W);
        host.RunFor(0.5f);
        // The last argument is a tolerance here, so the feet may be up to 0.3 above or below the
        // terrace.
        Assert.Equal(JungleRuins.SecondTerrace, Feet.Y, 0.3f);
        Assert.InRange(Feet.X, -2f, 2f);
    }

    [Theory]
    [InlineData(0, "the shrine roof")]
    [InlineData(1, "the watchtower's top")]
    public void HoldingForwardAtALadder_ClimbsItToItsTop(int ladder, string top)
    {
        // The row's number is a position in the layout's ladder list, so the names in the data
        // hold only while that order does.
        var (foot, end) = Layout.Ladders[ladder];
        var mover = Player.Owner.Require<CharacterMover>();
        mover.Teleport(foot + new Vector3(0f, 0.05f, 0f));
        host.RunFor(0.3f);
        // Aims after the teleport, because the direction depends on where the feet are now.
        TurnToward(end);
        host.Input.Press(Key.W);
        // Held until the player stands at the layout's top spot, clear of the climbing volume.
        host.RunUntil(() => Feet.Y > end.Y - 0.1f && Flat(Feet - foot) >= Flat(end - foot), 15f, $"the player to climb onto {top}");
        host.Input.Release(Key.W);
        host.RunFor(0.5f);
        Assert.True(mover.IsGrounded, $"standing at {Feet}");
        Assert.Equal(end.Y, Feet.Y, 0.3f);
        Assert.False(Player.climbladder);
    }

    [Fact]
    public void WalkingOffTheBankIntoTheRiver_DrownsThePlayer()
    {
        Player.Owner.Require<CharacterMover>().Teleport(new Vector3(8f, 0.05f, JungleRuins.RiverNorth - 3f));
        // Yaw 180 looks along positive Z, from the north bank towards the water 3 ahead.
        Player.Owner.Require<BodyRotation>().SetLook(180f, 0f);
        host.RunFor(0.3f);
        // The player must still be alive after settling, so that the death below comes from
        // walking into the river and not from the teleport.
        Assert.NotNull(host.World.FindFirst<playercontroller>());
        host.Input.Press(Key.W);
        host.RunUntil(() => host.World.FindFirst<playercontroller>() is null, 6f, "the player to drown in the river");
        host.Input.Release(Key.W);
        Assert.NotEmpty(host.World.FindWithTag("DeadPlayer"));
    }

    [Theory]
    [InlineData(-20f, "the stone bridge")]
    [InlineData(38f, "the footbridge")]
    public void WalkingOverABridge_CrossesTheRiverDry(float x, string bridge)
    {
        // Starts 4 north of the river in line with the bridge and walks straight across. Leaving
        // the deck sideways would drop the player in the water, so reaching 3 beyond the south
        // bank alive shows that the deck carries them.
        Player.Owner.Require<CharacterMover>().Teleport(new Vector3(x, 0.05f, JungleRuins.RiverNorth - 4f));
        Player.Owner.Require<BodyRotation>().SetLook(180f, 0f);
        host.RunFor(0.3f);
        host.Input.Press(Key.W);
        host.RunUntil(() => Feet.Z > JungleRuins.RiverSouth + 3f, 8f, $"the player to cross {bridge}");
        host.Input.Release(Key.W);
        Assert.NotNull(host.World.FindFirst<playercontroller>());
        // Feet near height 0 show that the player came off the bridge onto level ground.
        Assert.InRange(Feet.Y, -0.1f, 0.4f);
    }

    /// <summary>
    /// One run per side of the square: yaw 0 heads for negative Z, 180 for positive Z, -90 for
    /// positive X and 90 for negative X.
    /// </summary>
    public static TheoryData<float, float, float> WallRuns => new()
    {
        // Feet a few metres from the enclosure, and the way to it.
        { -10f, -62f, 0f },
        { 0f, 62f, 180f },
        { 62f, 10f, -90f },
        { -62f, 20f, 90f },
    };

    [Theory]
    [MemberData(nameof(WallRuns))]
    public void RunningAndJumpingAtTheEnclosureNeverLeavesThePrecinct(float x, float z, float yaw)
    {
        Player.Owner.Require<CharacterMover>().Teleport(new Vector3(x, 0.05f, z));
        Player.Owner.Require<BodyRotation>().SetLook(yaw, 0f);
        host.RunFor(0.5f);
        host.Input.Press(Key.LeftShift);
        host.Input.Press(Key.W);
        // Sprint and forward stay held while the jump key is pressed afresh six times, 0.7 seconds
        // apart, so the wall is tried at several moments of a jump over about 4 seconds.
        for (var i = 0; i < 6; i++)
        {
            host.Input.Press(Key.Space);
            host.RunFor(0.1f);
            host.Input.Release(Key.Space);
            host.RunFor(0.6f);
        }
        host.Input.Release(Key.W);
        host.Input.Release(Key.LeftShift);
        host.RunFor(0.5f);

        var at = Feet;
        Assert.True(MathF.Abs(at.X) < JungleRuins.Boundary && MathF.Abs(at.Z) < JungleRuins.Boundary, $"the player got to {at}");
        // And got right up to it, so the wall is what stopped them.
        Assert.True(MathF.Max(MathF.Abs(at.X), MathF.Abs(at.Z)) > JungleRuins.Boundary - 1.5f, $"the player stopped at {at}");
    }

    /// <summary>
    /// Returns the length along the ground, which the ladder test uses to tell whether the player
    /// has gone as far from the foot as the top spot lies.
    /// </summary>
    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
