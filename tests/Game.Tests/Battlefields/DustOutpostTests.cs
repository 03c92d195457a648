/*
 * Checks the Dust Outpost level and how it plays. The fixture loads the scene once and bakes two
 * walkable grids from its physics, one for walking only and one with the ladders linked in; the
 * layout tests only query these, so they can share one host. Tests that move, hurt or steer the
 * player load and dispose a host of their own, but still take the expected start and their paths
 * from the fixture, as both hosts load the same scene. Steer drives the longer walks by turning
 * path corners into mouse movement and a held W key.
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

/// <summary>Dust Outpost loaded once through the game's own scene list, with its walkable grid baked with and without its ladders.</summary>
public sealed class DustOutpostFixture : IDisposable
{
    /// <summary>
    /// The grids are baked separately because AddLink changes the grid it is called on: only
    /// Climbable gets the ladders, so a difference between the two can come from nothing else.
    /// Layout has to be read before the loop, and a ladder whose ends cannot be linked stops the
    /// fixture.
    /// </summary>
    public DustOutpostFixture()
    {
        Host = DustOutpostTests.Load();
        Layout = Host.World.FindRequired<BattlefieldDirector>().layout;
        Floor = NavMesh.Bake(Host.World.Physics);
        Climbable = NavMesh.Bake(Host.World.Physics);
        foreach (var (foot, top) in Layout.Ladders)
            Assert.NotNull(Climbable.AddLink(foot, top));
    }

    public HeadlessHost Host { get; }

    public BattlefieldLayout Layout { get; }

    /// <summary>Walking only.</summary>
    public NavMesh Floor { get; }

    /// <summary>Walking and the ladders.</summary>
    public NavMesh Climbable { get; }

    public void Dispose() => Host.Dispose();
}

public sealed class DustOutpostTests(DustOutpostFixture outpost) : IClassFixture<DustOutpostFixture>
{
    private static readonly Vector3 up = Vector3.UnitY;

    /// <summary>
    /// Takes the scene from the first row of the environment table, so that row has to be the Dust
    /// Outpost: the tests measure against DustOutpost's own constants. Internal because the fixture
    /// calls it too.
    /// </summary>
    internal static HeadlessHost Load()
    {
        var host = new HeadlessHost();
        host.Save.SetInt("v1.0", 1);
        GameScenes.Register(host.World);
        host.LoadScene(GameTables.Environments[0].SceneName);
        host.Step();
        return host;
    }

    private Vector3 Start => outpost.Layout.PlayerStarts[0].Position;

    /// <summary>
    /// Brings an angle into -180 up to but not including 180, so that Steer takes the shorter turn.
    /// The inner remainder keeps the sign of its input, and adding 540 makes it positive before the
    /// second one: 190 gives 730 % 360 = 10, less 180 is -170, and -190 gives 350 - 180 = 170.
    /// </summary>
    private static float Wrap(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;

    /// <summary>
    /// Yaw in degrees with 0 along -Z and positive angles turning toward -X, hence the two minus
    /// signs. A target due -Z gives Atan2(0, 1) = 0, and one due +X gives Atan2(-1, 0) = -90.
    /// Height is ignored.
    /// </summary>
    private static float YawTo(Vector3 from, Vector3 to) => MathF.Atan2(-(to.X - from.X), -(to.Z - from.Z)) * 180f / MathF.PI;

    /// <summary>
    /// Each name is a key that Places must know, and each number is the least count allowed, not
    /// the exact one. The same rows feed the reachability test, so a list added here gets both
    /// checks.
    /// </summary>
    public static TheoryData<string, int> Sizes => new()
    {
        { "player starts", 8 },
        { "enemy spawns", 16 },
        { "cover points", 40 },
        { "patrol points", 20 },
        { "end triggers", 4 },
        { "team A spawns", 6 },
        { "team B spawns", 6 },
        { "ladder ends", 2 },
        { "pick-ups", 4 },
    };

    private IReadOnlyList<Vector3> Places(string list)
    {
        var l = outpost.Layout;
        return list switch
        {
            "player starts" => [.. l.PlayerStarts.Select(s => s.Position)],
            "enemy spawns" => [.. l.EnemySpawns.Select(s => s.Position)],
            "cover points" => [.. l.CoverPoints.Select(s => s.Position)],
            "patrol points" => l.PatrolPoints,
            "end triggers" => l.EndTriggers,
            "team A spawns" => [.. l.TeamASpawns.Select(s => s.Position)],
            "team B spawns" => [.. l.TeamBSpawns.Select(s => s.Position)],
            "ladder ends" => [.. l.Ladders.SelectMany(x => new[] { x.Foot, x.Top })],
            "pick-ups" => l.PickUps,
            _ => throw new ArgumentOutOfRangeException(nameof(list), list, null),
        };
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EveryListOfPlacesIsFilled(string list, int least)
    {
        Assert.InRange(Places(list).Count, least, int.MaxValue);
        if (list == "ladder ends")
            Assert.True(outpost.Layout.Ladders.Count >= 3, $"{outpost.Layout.Ladders.Count} ladders");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EveryPlaceLiesOnTheWalkableFloorAndIsReachableFromTheFirstStart(string list, int least)
    {
        _ = least;
        var mesh = outpost.Climbable;
        foreach (var p in Places(list))
        {
            // The sample may settle on floor some way off, so finding one is not enough. The next
            // two checks hold it to 5 cm sideways and 25 cm in height, and the last asks for a way
            // there from the first start, ladders included.
            Assert.True(mesh.SamplePosition(p + (up * 0.3f), 1f, out var floor), $"{list}: {p} has no floor near it");
            var sideways = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(floor.Position.X, floor.Position.Z));
            Assert.True(sideways < 0.05f, $"{list}: {p} is {sideways:F2} m off the walkable floor");
            Assert.True(MathF.Abs(floor.Position.Y - p.Y) < 0.25f, $"{list}: {p} floats or sinks, the floor is at {floor.Position.Y:F2}");
            Assert.True(mesh.IsReachable(Start, p), $"{list}: {p} cannot be reached from the first start");
        }
    }

    /// <summary>
    /// Compares every pair once, 28 pairs for eight starts. The quarter check lets a start lie up
    /// to 4 m over the centre line, so one at (-3, 45) counts for both sides of X; its two
    /// distances add up to 48 and must pass 40, which rules out starts near the middle.
    /// </summary>
    [Fact]
    public void ThePlayerStartsAreSpreadRoundTheOutpost()
    {
        var starts = outpost.Layout.PlayerStarts.Select(s => s.Position).ToList();
        for (var i = 0; i < starts.Count; i++)
        {
            for (var j = i + 1; j < starts.Count; j++)
                Assert.True(Vector3.Distance(starts[i], starts[j]) > 20f, $"starts {i} and {j} are {Vector3.Distance(starts[i], starts[j]):F1} m apart");
        }
        // Some start in each quarter of the map.
        foreach (var (sx, sz) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
            Assert.Contains(starts, s => (s.X * sx) >= -4f && (s.Z * sz) >= -4f && MathF.Abs(s.X) + MathF.Abs(s.Z) > 40f);
    }

    public static TheoryData<string, float, float, float, bool> Heights => new()
    {
        { "the command post's upper floor, up its stair", 4f, DustOutpost.UpperFloor, -20.5f, true },
        { "the stair house's roof, up its outside stair", -26f, DustOutpost.HouseRoof, -6f, true },
        { "the north twin's roof, over the roof bridge", -24f, DustOutpost.HouseRoof, 20f, true },
        { "the command post's roof, without its ladder", 0f, DustOutpost.CommandRoof, -22f, false },
        { "the watchtower's deck, without its ladder", 10f, DustOutpost.TowerDeck, 36f, false },
        { "the ladder house's roof, without its ladder", 24f, DustOutpost.HouseRoof, -4f, false },
    };

    [Theory]
    [MemberData(nameof(Heights))]
    public void HighPlacesAreWalkedUpOrNeedTheirLadder(string place, float x, float y, float z, bool walkable)
    {
        var at = new Vector3(x, y, z);
        // Floor must exist at the place even where it cannot be walked to; otherwise a row marked
        // false would pass just because nothing was baked there. The height is compared to one
        // decimal place, so a sample from a lower storey fails.
        Assert.True(outpost.Floor.SamplePosition(at + (up * 0.3f), 1f, out var floor), $"{place} is floor");
        Assert.Equal(y, floor.Position.Y, 1);
        Assert.True(walkable == outpost.Floor.IsReachable(Start, at), $"{place}: walkable = {!walkable}");
        Assert.True(outpost.Climbable.IsReachable(Start, at), $"{place} is reached with the ladders");
    }

    [Fact]
    public void NothingReachableLiesOutsideTheOuterWall()
    {
        var reachable = new List<Vector3>();
        outpost.Climbable.PointsWithin(Start, 400f, reachable, spacing: 1f);
        // Most of the 132 x 132 m inside is open ground.
        Assert.True(reachable.Count > 9000, $"only {reachable.Count} square metres are reachable");
        // The count above comes first because an empty list would pass here; 9000 points is a
        // little over half of the 17,424 square metres inside.
        var outside = reachable.Where(p => MathF.Abs(p.X) > DustOutpost.Half || MathF.Abs(p.Z) > DustOutpost.Half).ToList();
        Assert.True(outside.Count == 0, $"{outside.Count} reachable points outside, such as {outside.FirstOrDefault()}");
        // The desert beyond the wall is floor too, just out of reach.
        Assert.True(outpost.Floor.SamplePosition(new Vector3(0f, 0.3f, DustOutpost.Half + 20f), 1f, out _));
        Assert.False(outpost.Climbable.IsReachable(Start, new Vector3(0f, 0f, DustOutpost.Half + 20f)));
    }

    [Fact]
    public void EveryFloorWithinReachIsTaggedWithItsSurface()
    {
        var physics = outpost.Host.World.Physics;
        var player = outpost.Host.World.FindRequired<playercontroller>().Transform.Position;
        var reachable = new List<Vector3>();
        outpost.Climbable.PointsWithin(Start, 400f, reachable, spacing: 1.6f);
        var tags = new HashSet<string>(StringComparer.Ordinal);
        // Points within 2 m of the player are left out, because the ray takes in every layer and
        // could meet the player's body before the floor. It runs from 0.4 m above the point to 0.6
        // m below, so it judges only what lies close underneath.
        foreach (var p in reachable.Where(p => Vector3.Distance(p, player) > 2f))
        {
            Assert.True(physics.Raycast(p + (up * 0.4f), -up, 1f, ~0, out var hit), $"nothing under {p}");
            var tag = (hit.Owner as SceneObject)?.Tag;
            Assert.True(tag is not null && HitTags.Surfaces.Contains(tag), $"the floor at {p} is tagged '{tag}'");
            tags.Add(tag!);
        }
        // Sand and paving, wooden decks and the sheet floors all ring as what they are.
        Assert.Contains("concrete", tags);
        Assert.Contains("wood", tags);
    }

    [Fact]
    public void EverythingDrawnInTheBattlefieldIsSolidAndStatic()
    {
        var level = outpost.Host.World.ActiveScene.Find("Level")!;
        var renderers = level.GetAllInChildren<MeshRenderer>(includeInactive: true);
        // Guards the loop below: if the search under Level found few or no renderers, the checks
        // on each would pass without showing anything.
        Assert.True(renderers.Count > 300);
        foreach (var r in renderers)
        {
            Assert.True(r.IsStatic, $"{r.Owner.Name} is not static");
            // A ramp's collider is the slab under its slope.
            Assert.True(r.Owner.GetInChildren<BoxCollider>() is not null, $"{r.Owner.Name} has no collider");
            // The batcher has taken it into a merged chunk.
            Assert.False(r.Enabled, $"{r.Owner.Name} was left out of the static batch");
        }
        Assert.NotNull(outpost.Host.World.FindFirst<SceneLighting>());
    }

    public static TheoryData<float> EyeHeights => new() { 1.0f, 1.75f };

    [Theory]
    [MemberData(nameof(EyeHeights))]
    public void NoTeamSpawnSeesOneOfTheOtherSide(float eye)
    {
        var physics = outpost.Host.World.Physics;
        foreach (var a in outpost.Layout.TeamASpawns)
        {
            foreach (var b in outpost.Layout.TeamBSpawns)
            {
                var from = a.Position + (up * eye);
                var to = b.Position + (up * eye);
                var dist = Vector3.Distance(from, to);
                // A pair counts as blocked only if something is hit more than 0.5 m short of the
                // far eye point. With 80 m between them, a hit at 79.8 m is too close to the far
                // spawn to count.
                var blocked = physics.Raycast(from, Vector3.Normalize(to - from), dist, ~0, out var hit) && hit.Distance < dist - 0.5f;
                Assert.True(blocked, $"team A at {a.Position} sees team B at {b.Position}");
            }
        }
    }

    [Fact]
    public void ThePlayerWalksFromTheFirstStartThroughTheGuardHutsDoor()
    {
        using var host = Load();
        var player = host.World.FindRequired<playercontroller>();
        var look = player.Owner.Require<BodyRotation>();
        host.RunFor(0.5f);
        Assert.True(Vector3.Distance(player.Transform.Position, Start) < 0.5f, $"the player starts at {player.Transform.Position}");

        var (min, max) = DustOutpost.GuardHut;
        var inside = new Vector3((min.X + max.X) / 2f + 0.5f, DustOutpost.Paving, (min.Z + max.Z) / 2f);
        var path = new NavPath();
        Assert.Equal(NavPathStatus.Complete, outpost.Floor.FindPath(player.Transform.Position, inside, path));

        var door = DustOutpost.GuardHutDoor;
        float? crossedAt = null;
        var previous = player.Transform.Position;
        // Runs after each frame and compares the last X with the new one. If the door stood at X =
        // 10, a frame going from 9.95 to 10.02 would record that frame's Z; only crossings toward
        // +X count, and a later one replaces an earlier one. With no crossing crossedAt stays
        // null, and the width check below catches an entry beside the doorway.
        host.AfterFrame = () =>
        {
            var now = player.Transform.Position;
            if (previous.X < door.Center.X && now.X >= door.Center.X)
                crossedAt = now.Z;
            previous = now;
        };
        Steer(host, look, player, path.Corners, 20f);
        host.AfterFrame = null;

        var at = player.Transform.Position;
        Assert.InRange(at.X, min.X + 0.4f, max.X - 0.4f);
        Assert.InRange(at.Z, min.Z + 0.4f, max.Z - 0.4f);
        Assert.NotNull(crossedAt);
        Assert.InRange(crossedAt.Value, door.Center.Z - (door.Width / 2f), door.Center.Z + (door.Width / 2f));
    }

    public static TheoryData<string, Vector3, Vector3> Climbs => new()
    {
        // From the square, in at the command post's south door and up the stair in its west room.
        { "the command post's upper floor", new Vector3(-4f, DustOutpost.Paving, -8f), new Vector3(4f, DustOutpost.UpperFloor, -20.5f) },
        // up the south twin's outside stair and over the bridge to the north twin's roof.
        { "the north twin's roof", new Vector3(-16f, 0f, 36f), new Vector3(-24f, DustOutpost.HouseRoof, 20f) },
        { "the stair house's roof", new Vector3(-36f, 0f, -1f), new Vector3(-26f, DustOutpost.HouseRoof, -6f) },
    };

    [Theory]
    [MemberData(nameof(Climbs))]
    public void ThePlayerWalksUpTheStairsWithHeldForwardAndMouseLook(string place, Vector3 from, Vector3 to)
    {
        using var host = Load();
        var player = host.World.FindRequired<playercontroller>();
        var look = player.Owner.Require<BodyRotation>();
        player.Owner.Require<CharacterMover>().Teleport(from + (up * 0.05f));
        host.RunFor(0.5f);
        var path = new NavPath();
        Assert.Equal(NavPathStatus.Complete, outpost.Floor.FindPath(player.Transform.Position, to, path));
        Steer(host, look, player, path.Corners, 40f);

        var at = player.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(to.X, to.Z)) < 0.8f, $"the walk to {place} ended at {at}");
        // The distance above ignores height, so a player standing on the floor below the goal
        // would pass it; this line catches that.
        Assert.Equal(to.Y, at.Y, 1);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void EachLadderTakesThePlayerToItsTop(int index)
    {
        using var host = Load();
        var (foot, top) = host.World.FindRequired<BattlefieldDirector>().layout.Ladders[index];
        var player = host.World.FindRequired<playercontroller>();
        var mover = player.Owner.Require<CharacterMover>();
        var look = player.Owner.Require<BodyRotation>();
        mover.Teleport(foot + (up * 0.05f));
        look.SetLook(YawTo(foot, top), 0f);
        host.RunFor(0.5f);
        host.Input.Press(Key.W);
        // The height alone can be reached while still on the ladder, so the wait also asks for
        // ground under the feet. W stays down for another 0.4 s to carry the player clear of the
        // edge before the position is judged.
        host.RunUntil(() => mover.IsGrounded && player.Transform.Position.Y > top.Y - 0.2f, 15, $"the climb to {top}");
        host.RunFor(0.4f);
        host.Input.Release(Key.W);
        host.RunFor(0.5f);

        var at = player.Transform.Position;
        Assert.True(mover.IsGrounded);
        Assert.Equal(top.Y, at.Y, 1);
        Assert.True(outpost.Climbable.SamplePosition(at + (up * 0.3f), 0.6f, out var floor) && MathF.Abs(floor.Position.Y - top.Y) < 0.2f, $"the player stands at {at}, off the top");
    }

    /// <summary>
    /// The yaws follow YawTo: 0 runs toward -Z, 180 toward +Z, -90 toward +X and 90 toward -X, so
    /// the four rows try all four sides of the wall.
    /// </summary>
    public static TheoryData<float, float, float> WallRuns => new()
    {
        // Feet a few metres from the wall, and the way to it.
        { 0f, -60f, 0f },
        { 0f, 60f, 180f },
        { 60f, -10f, -90f },
        { -60f, 20f, 90f },
    };

    [Theory]
    [MemberData(nameof(WallRuns))]
    public void RunningAndJumpingAtTheOuterWallNeverLeavesTheOutpost(float x, float z, float yaw)
    {
        using var host = Load();
        var player = host.World.FindRequired<playercontroller>();
        player.Owner.Require<CharacterMover>().Teleport(new Vector3(x, 0.05f, z));
        player.Owner.Require<BodyRotation>().SetLook(yaw, 0f);
        host.RunFor(0.5f);
        host.Input.Press(Key.LeftShift);
        host.Input.Press(Key.W);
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

        var at = player.Transform.Position;
        Assert.True(MathF.Abs(at.X) < DustOutpost.Half && MathF.Abs(at.Z) < DustOutpost.Half, $"the player got to {at}");
        // And got right up to it, so the wall is what stopped them.
        Assert.True(MathF.Max(MathF.Abs(at.X), MathF.Abs(at.Z)) > DustOutpost.Half - 1.5f, $"the player stopped at {at}");
    }

    [Fact]
    public void AfterThePlayerDiesTheOutpostStartsAfreshAtTheFirstStart()
    {
        using var host = Load();
        var player = host.World.FindRequired<playercontroller>();
        player.Owner.Require<CharacterMover>().Teleport(new Vector3(20f, 0.05f, 40f));
        host.RunFor(0.3f);
        player.Damage(1e6f);
        host.RunFor(1f);
        Assert.True(player.Owner.IsDestroyed);
        Assert.NotEmpty(host.World.FindWithTag("DeadPlayer"));
        // The pattern also asks that the player found is not destroyed, so the dead one cannot end
        // the wait; NotSame below then shows it is a new object.
        host.RunUntil(() => host.World.FindFirst<playercontroller>() is { } p && !p.Owner.IsDestroyed, 8, "a fresh start");
        host.Step(2);

        var again = host.World.FindRequired<playercontroller>();
        Assert.NotSame(player, again);
        Assert.Equal(DustOutpostScene.Name, host.World.ActiveSceneName);
        Assert.True(Vector3.Distance(again.Transform.Position, Start) < 0.5f, $"the player came back at {again.Transform.Position}");
    }

    /// <summary>Walks the player along <paramref name="corners"/> by turning with the mouse and holding W, as a player would.</summary>
    private static void Steer(HeadlessHost host, BodyRotation look, playercontroller player, IReadOnlyList<Vector3> corners, float seconds)
    {
        host.World.Input.CursorCaptured = true;
        // Corner 0 is where the path begins, at the player's feet, so the walk heads for corner 1.
        var next = 1;
        var frames = (int)(seconds / host.FrameStep);
        for (var f = 0; f < frames && next < corners.Count; f++)
        {
            var at = player.Transform.Position;
            var target = corners[next];
            var flat = new Vector2(target.X - at.X, target.Z - at.Z);
            // Middle corners count as reached within 0.5 m, the last within 0.3 m so that the walk
            // ends near its goal. Passing a corner uses up one pass of the loop without stepping
            // the host.
            if (flat.Length() < (next == corners.Count - 1 ? 0.3f : 0.5f))
            {
                next++;
                continue;
            }
            // Yaw grows to the left while positive pixels turn right, hence the minus. An error of
            // 10 degrees gives -100 pixels; one of 40 gives -400, held to -150, or 15 degrees in a
            // frame. At 25 degrees off or more, W is let go and the player turns on the spot.
            var error = Wrap(YawTo(at, target) - look.Yaw);
            // A mouse pixel turns 0.1 degrees at the default sensitivity; moving right turns right.
            host.Input.MoveMouseBy(new Vector2(Math.Clamp(-error / 0.1f, -150f, 150f), 0f));
            if (MathF.Abs(error) < 25f)
                host.Input.Press(Key.W);
            else
                host.Input.Release(Key.W);
            host.Step();
        }
        host.Input.Release(Key.W);
        host.RunFor(0.3f);
        Assert.True(next >= corners.Count, $"the walk stopped at {player.Transform.Position} before corner {next} of {corners.Count}");
    }
}
