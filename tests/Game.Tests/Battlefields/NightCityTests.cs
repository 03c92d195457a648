/*
 * Tests the night city level by loading it headless through the registered scenes and probing its
 * layout, physics, navigation mesh, renderers and ground colours. The layout tests share one
 * loaded world from the fixture, which bakes a mesh and then adds the ladder links, so they must
 * leave that world as they found it. The play tests load a fresh host instead, because they move
 * the player, press keys or change what soldiers can see. Both take their positions from the
 * layout held by the scene's director or from constants of the city itself.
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
using Ironvale.Game.Kits.Soldiers;
using Ironvale.Game.Player;
using Ironvale.Game.Scenes;
using Ironvale.Game.Scenes.Battlefields;

namespace Ironvale.Game.Tests.Battlefields;

/// <summary>Downtown loaded through the game's own scene list, with a soldier-sized walker baked over it and the ladders linked.</summary>
public sealed class NightCityFixture : IDisposable
{
    /// <summary>
    /// The links go on after the bake, since they are added to the finished mesh from the layout's
    /// foot and top points. A ladder that can't be linked fails here, and with it the tests that
    /// share this fixture.
    /// </summary>
    public NightCityFixture()
    {
        Host = Load();
        Layout = Host.World.FindRequired<BattlefieldDirector>().layout;
        Mesh = NavMesh.Bake(Host.World.Physics, Settings);
        foreach (var (foot, top) in Layout.Ladders)
            Assert.NotNull(Mesh.AddLink(foot, top));
    }

    /// <summary>
    /// Inverting the single water bit leaves the other layers in the mask, so the bake takes no
    /// floor from water. Each read builds a new settings object, so changing one has no effect on a
    /// later bake.
    /// </summary>
    public static NavBakeSettings Settings => new() { LayerMask = ~(1 << FiringRangeLevel.WaterLayer) };

    public HeadlessHost Host { get; }

    public BattlefieldLayout Layout { get; }

    public NavMesh Mesh { get; }

    /// <summary>
    /// The saved values are written before the scene loads, so they are in place when its objects
    /// start. The turning test's pixels-per-degree figure depends on this sensitivity. The caller
    /// owns the returned host and must dispose it.
    /// </summary>
    public static HeadlessHost Load()
    {
        var host = new HeadlessHost();
        host.Save.SetInt("v1.0", 1);
        host.Save.SetFloat(SaveKeys.Sensitivity, 3.5f);
        GameScenes.Register(host.World);
        host.LoadScene(NightCityScene.Name);
        host.Step();
        return host;
    }

    public void Dispose() => Host.Dispose();
}

public sealed class NightCityTests(NightCityFixture city) : IClassFixture<NightCityFixture>
{
    private BattlefieldLayout Layout => city.Layout;

    private Vector3 Start => Layout.PlayerStarts[0].Position;

    /// <summary>
    /// Pairs each position with its index so that a failure can name the exact place, such as
    /// "cover 7". The names must match those in Sizes and Kinds; an unknown one throws at the call,
    /// not on enumeration, because this isn't an iterator.
    /// </summary>
    private static IEnumerable<(string Kind, int Index, Vector3 At)> Places(BattlefieldLayout layout, string kind) => kind switch
    {
        "start" => layout.PlayerStarts.Select((s, i) => (kind, i, s.Position)),
        "enemy spawn" => layout.EnemySpawns.Select((s, i) => (kind, i, s.Position)),
        "cover" => layout.CoverPoints.Select((s, i) => (kind, i, s.Position)),
        "patrol" => layout.PatrolPoints.Select((p, i) => (kind, i, p)),
        "end" => layout.EndTriggers.Select((p, i) => (kind, i, p)),
        "team A" => layout.TeamASpawns.Select((s, i) => (kind, i, s.Position)),
        "team B" => layout.TeamBSpawns.Select((s, i) => (kind, i, s.Position)),
        "pick-up" => layout.PickUps.Select((p, i) => (kind, i, p)),
        "ladder foot" => layout.Ladders.Select((l, i) => (kind, i, l.Foot)),
        "ladder top" => layout.Ladders.Select((l, i) => (kind, i, l.Top)),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// These are minimums, so adding places to the layout breaks nothing. Ladder tops are left out
    /// because a ladder entry holds both ends, and counting the feet counts the tops.
    /// </summary>
    public static TheoryData<string, int> Sizes => new()
    {
        { "start", 8 }, { "enemy spawn", 16 }, { "cover", 40 }, { "patrol", 20 }, { "end", 4 },
        { "team A", 6 }, { "team B", 6 }, { "pick-up", 4 }, { "ladder foot", 3 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheLayoutOffersEnoughOfEachPlace(string kind, int least)
    {
        var count = Places(Layout, kind).Count();
        Assert.True(count >= least, $"{count} {kind} places, wanted at least {least}");
    }

    [Fact]
    public void EveryLadderHasAClimbingVolumeWiredToItsEnds()
    {
        var volumes = city.Host.World.FindAll<LadderVolume>().ToList();
        Assert.Equal(Layout.Ladders.Count, volumes.Count);
        foreach (var (foot, top) in Layout.Ladders)
        {
            // Matches by plan position only, ignoring height. Single throws when no volume, or
            // more than one, lies within 1.2 of the foot, so two ladders must not stand closer
            // than that allows.
            var volume = volumes.Single(v => Vector2.Distance(Flat(v.Axis.Bottom), Flat(foot)) < 1.2f);
            Assert.Equal(foot.Y, volume.Axis.Bottom.Y, 1);
            // The volume may rise past the top but not stop short of it, apart from a hundredth
            // allowed for rounding.
            Assert.True(volume.Axis.Top.Y >= top.Y - 0.01f, $"the ladder at {foot} stops at {volume.Axis.Top.Y}, short of {top.Y}");
        }
    }

    public static TheoryData<string> Kinds => new() { "start", "enemy spawn", "cover", "patrol", "end", "team A", "team B", "pick-up", "ladder foot", "ladder top" };

    /// <summary>
    /// Collects the faults and asserts once at the end, so a single run lists the bad places of a
    /// kind together.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachPlaceLiesOnWalkableFloorReachableFromTheFirstStart(string kind)
    {
        var faults = new List<string>();
        foreach (var (_, i, at) in Places(Layout, kind))
        {
            // A sample may snap to floor some way off, so a hit alone proves little. The height
            // and plan checks reject it: a place at height 0 whose nearest floor is at 0.4 fails,
            // as 0.4 exceeds 0.35.
            if (!city.Mesh.SamplePosition(at + new Vector3(0f, 0.3f, 0f), 0.6f, out var floor) || MathF.Abs(floor.Position.Y - at.Y) > 0.35f
                || Vector2.Distance(Flat(floor.Position), Flat(at)) > 0.5f)
                faults.Add($"{kind} {i} at {at} is not on walkable floor");
            else if (!city.Mesh.IsReachable(Start, at, 0.6f))
                faults.Add($"{kind} {i} at {at} cannot be reached from the first start");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Bakes a second mesh with the same settings but no ladder links. A roof that is unreachable
    /// here and reachable on the fixture's mesh therefore owes its access to a ladder, which the
    /// last check shows for the shop roof.
    /// </summary>
    [Fact]
    public void TheUpperFloorsAreReachedByTheirStairsAndRampAndTheRoofsOnlyByTheirLadders()
    {
        var plain = NavMesh.Bake(city.Host.World.Physics, NightCityFixture.Settings);
        Assert.True(plain.IsReachable(Start, new Vector3(-36f, NightCity.OfficeFloor, -20f)), "the office's upper floor, up its stair");
        Assert.True(plain.IsReachable(Start, new Vector3(-49.2f, NightCity.OfficeFloor, -24f)), "the fire escape's landing, up its steel stair");
        Assert.True(plain.IsReachable(Start, new Vector3(40f, NightCity.DeckLevel, -28f)), "the parking deck, up its ramp");
        Assert.True(plain.IsReachable(Start, new Vector3(57f, NightCity.HotelFloor, 30f)), "the hotel's upper floor, up its stair");
        Assert.True(plain.IsReachable(Start, new Vector3(34f, NightCity.DeckLevel, 5f)), "the footbridge over the main street, up its stair from the plaza");
        Assert.False(plain.IsReachable(Start, new Vector3(-36f, NightCity.OfficeRoof, -20f)), "the office roof needs its ladder");
        Assert.False(plain.IsReachable(Start, new Vector3(-30f, NightCity.ShopRoof, 30f)), "the shop roof needs its ladder");
        Assert.False(plain.IsReachable(Start, new Vector3(53f, NightCity.StairHouseRoof, -28f)), "the stair house needs its ladder");
        Assert.True(city.Mesh.IsReachable(Start, new Vector3(-30f, NightCity.ShopRoof, 30f)), "the shop roof, by its ladder");
    }

    [Fact]
    public void NothingReachableLiesOutsideTheBlocksOrDownInTheCanal()
    {
        var points = new List<Vector3>();
        city.Mesh.PointsWithin(Start, 400f, points, spacing: 1f);
        // Guards against an empty pass: with few or no points gathered, the search for strays
        // below would find nothing wrong.
        Assert.True(points.Count > 8000, $"only {points.Count} reachable points");
        // The blocks form a square centred on the origin, so the absolute value of X or Z tests
        // both sides. The -0.5 limit leaves room for small dips while still catching floor down in
        // the canal.
        var outside = points.Where(p => MathF.Abs(p.X) > NightCity.Half || MathF.Abs(p.Z) > NightCity.Half || p.Y < -0.5f).ToList();
        Assert.True(outside.Count == 0, $"reachable outside: {string.Join(", ", outside.Take(5))}");
        Assert.False(city.Mesh.IsReachable(Start, new Vector3(20f, NightCity.CanalBed, -42f)), "the canal bed");
    }

    [Fact]
    public void NoTeamASpawnHasALineOfFireToATeamBSpawn()
    {
        var physics = city.Host.World.Physics;
        var open = new List<string>();
        foreach (var a in Layout.TeamASpawns)
        {
            foreach (var b in Layout.TeamBSpawns)
            {
                // Standing eye to standing eye and to the chest, both ways round.
                foreach (var (ha, hb) in ((float, float)[])[(1.7f, 1.7f), (1.7f, 1.1f), (1.1f, 1.7f)])
                {
                    var from = a.Position + new Vector3(0f, ha, 0f);
                    var to = b.Position + new Vector3(0f, hb, 0f);
                    var along = to - from;
                    // The ray is exactly as long as the gap between the two points, so a wall
                    // behind the target doesn't count as cover. Water is masked out and doesn't
                    // count either. No hit means the line is open.
                    if (!physics.Raycast(from, Vector3.Normalize(along), along.Length(), ~(1 << FiringRangeLevel.WaterLayer), out _))
                        open.Add($"{a.Position} sees {b.Position}");
                }
            }
        }
        Assert.True(open.Count == 0, string.Join("\n", open));
    }

    [Fact]
    public void WalkableFloorIsTaggedWithItsSurface()
    {
        var physics = city.Host.World.Physics;
        var untagged = new List<string>();
        foreach (var at in Places(Layout, "cover").Concat(Places(Layout, "patrol")).Concat(Places(Layout, "end")).Concat(Places(Layout, "team A")).Select(p => p.At))
        {
            // Starts half a unit above the place and runs down 2, so it finds floor as far as 1.5
            // below. Missing floor stops the test at once, while wrong tags are gathered and
            // reported together.
            Assert.True(physics.Raycast(at + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, 2f, ~(1 << FiringRangeLevel.WaterLayer), out var hit), $"no floor under {at}");
            var floor = hit.Object()!;
            if (!HitTags.Surfaces.Contains(floor.Tag))
                untagged.Add($"{floor.Name} under {at} is tagged '{floor.Tag}'");
        }
        Assert.True(untagged.Count == 0, string.Join("\n", untagged));
    }

    [Fact]
    public void TheLevelIsDrawnFromStaticBatchesExceptItsWaterAndGlass()
    {
        var world = city.Host.World;
        var level = world.ActiveScene.Find("Level")!;
        var renderers = level.SelfAndDescendants().SelectMany(o => o.GetAll<MeshRenderer>()).ToList();
        Assert.True(renderers.Count > 300, $"only {renderers.Count} pieces");
        // Only the non-static pieces are checked for a tag, so a new moving or see-through piece
        // must be tagged water or glass to pass.
        Assert.All(renderers.Where(r => !r.IsStatic), r => Assert.Contains(r.Owner.Tag, (string[])["water", "glass"]));
        // The batch may hold more sources than the level has static pieces, but not fewer, which
        // would mean some were left undrawn by it.
        Assert.True(world.FindRequired<StaticBatch>().SourceCount >= renderers.Count(r => r.IsStatic));
    }

    [Fact]
    public void EverySolidPieceHasACollider()
    {
        // Glowing fittings (lamp heads, signs, lit windows) are the only pieces a shot or a walker passes through.
        var level = city.Host.World.ActiveScene.Find("Level")!;
        // The pattern also drops objects with no renderer. A collider on the object or on any
        // descendant counts, but one on its parent doesn't, so a piece relying on its parent's
        // collider is reported.
        var loose = level.SelfAndDescendants()
            .Where(o => o.Get<MeshRenderer>() is { Unlit: false } && !o.SelfAndDescendants().Any(d => d.Get<ColliderBehaviour>() is not null))
            .Select(o => o.Name)
            .ToList();
        Assert.True(loose.Count == 0, $"no collider: {string.Join(", ", loose.Take(8))}");
    }

    [Fact]
    public void TheStreetsUnderTheLampsAreLitAndTheCornersBetweenThemDark()
    {
        // Before batching takes the ground tiles' colours over, read them where the pools are painted.
        using var host = new HeadlessHost();
        BattlefieldLayout? layout = null;
        MeshColor Under(Vector3 at) => ColourOfGround(host.World, at);
        // The builder runs when the scene loads and fills the captured layout, so the null check
        // below proves that it ran. Calling the city's Build directly leaves out the rest of the
        // game's scene setup.
        host.World.Scenes.Register("City", s => layout = NightCity.Build(s, s.Create("Level")));
        host.LoadScene("City");
        Assert.NotNull(layout);
        var underLamp = Under(new Vector3(-6.6f, 0f, -30f));
        var between = Under(new Vector3(-66f, 0f, 30f));
        Assert.True(Brightness(underLamp) > 3f * Brightness(between), $"under a lamp {underLamp}, in the dark {between}");
        Assert.True(underLamp.R > underLamp.B, $"the sodium lamps light warm: {underLamp}");
    }

    /// <summary>
    /// Takes the first tile whose box covers the point in plan, then the colour of that tile's
    /// nearest vertex. Only the tile's position is subtracted, so this holds for tiles that are
    /// neither rotated nor scaled and whose box is centred on them.
    /// </summary>
    private static MeshColor ColourOfGround(World world, Vector3 at)
    {
        foreach (var o in world.ActiveScene.Find("Level")!.Find("Ground")!.SelfAndDescendants())
        {
            if (o.Get<MeshRenderer>() is not { Mesh: { } mesh } || o.Get<BoxCollider>() is not { } box)
                continue;
            var local = at - o.Transform.Position;
            if (MathF.Abs(local.X) > box.Size.X / 2f || MathF.Abs(local.Z) > box.Size.Z / 2f)
                continue;
            // Height is set to zero so the choice depends on plan distance and not on how high the
            // asked point lies.
            var nearest = Enumerable.Range(0, mesh.VertexCount).MinBy(i => Vector3.DistanceSquared(mesh.Positions[i], local with { Y = 0f }));
            return mesh.Colors[nearest];
        }
        throw new InvalidOperationException($"no ground at {at}");
    }

    /// <summary>
    /// The weights add up to 1, so a grey of 0.5 in all three channels gives 0.5.
    /// </summary>
    private static float Brightness(MeshColor c) => (0.3f * c.R) + (0.59f * c.G) + (0.11f * c.B);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}

/// <summary>The player's own walks downtown, and the soldiers' night sight, each in a freshly loaded scene.</summary>
public sealed class NightCityPlayTests
{
    [Fact]
    public void ThePlayerTurnsWithTheMouseAndWalksFromTheFirstStartThroughTheShopDoor()
    {
        using var host = NightCityFixture.Load();
        var layout = host.World.FindRequired<BattlefieldDirector>().layout;
        var player = host.World.FindRequired<playercontroller>();
        var start = layout.PlayerStarts[0];
        Assert.Equal(start.Position.X, player.Transform.Position.X, 1);
        Assert.Equal(start.Position.Z, player.Transform.Position.Z, 1);
        var look = player.Owner.Require<BodyRotation>();
        Assert.Equal(start.Yaw, look.Yaw, 1);

        // Turn to face the door: a hundred pixels of mouse turn the view ten degrees at this sensitivity.
        var toDoor = NightCity.MiddleShopDoor - player.Transform.Position;
        // Yaw 0 looks along -Z and positive yaw turns towards -X: a door at (-1, 0, 0) from the
        // player gives Atan2(1, 0), which is 90 degrees.
        var yaw = MathF.Atan2(-toDoor.X, -toDoor.Z) * 180f / MathF.PI;
        var turn = yaw - start.Yaw;
        host.World.Input.CursorCaptured = true;
        for (var i = 0; i < 20; i++)
        {
            // Ten pixels make a degree, shared over 20 steps, and moving the mouse left raises the
            // yaw. A turn of 90 degrees becomes -45 pixels a step.
            host.Input.MoveMouseBy(new Vector2(-turn * 10f / 20f, 0f));
            host.Step();
        }
        var forward = player.mycamera.Transform.Forward;
        // Compares directions in plan, so pitch doesn't matter. A dot product above 0.999 allows
        // an error of about 2.5 degrees.
        Assert.True(Vector2.Dot(Vector2.Normalize(new Vector2(forward.X, forward.Z)), Vector2.Normalize(new Vector2(toDoor.X, toDoor.Z))) > 0.999f, $"looking along {forward}");

        host.Input.Press(Key.W);
        var (min, max) = NightCity.MiddleShop;
        // Asks for 1.5 beyond the low Z edge, so a player who has only reached that edge isn't yet
        // counted as inside.
        bool Inside() => player.Transform.Position is var p && p.X > min.X && p.X < max.X && p.Z > min.Z + 1.5f && p.Z < max.Z;
        host.RunUntil(Inside, 6f, "the player to be inside the shop");
        host.Input.Release(Key.W);
        Assert.True(player.Owner.Require<CharacterMover>().IsGrounded);
        Assert.Equal(0f, player.Transform.Position.Y, 1);
    }

    /// <summary>
    /// The indices match the least number of ladders that Sizes demands. A further ladder in the
    /// layout needs its own row here to be climbed.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void ThePlayerClimbsEachLadderWithHeldForwardAndStandsOnTop(int index)
    {
        using var host = NightCityFixture.Load();
        var (foot, top) = host.World.FindRequired<BattlefieldDirector>().layout.Ladders[index];
        var player = host.World.FindRequired<playercontroller>();
        var mover = player.Owner.Require<CharacterMover>();
        var across = top - foot;
        mover.Teleport(foot + new Vector3(0f, 0.05f, 0f));
        player.Owner.Require<BodyRotation>().SetLook(MathF.Atan2(-across.X, -across.Z) * 180f / MathF.PI, 0f);
        host.Step(2);
        host.Input.Press(Key.W);
        // Stops waiting 0.3 below the top, so forward stays held for another second to carry the
        // player over the edge. The second after the release lets him settle before the grounded
        // check.
        host.RunUntil(() => player.Transform.Position.Y > top.Y - 0.3f, 15f, $"the climb up ladder {index}");
        host.RunFor(1f);
        host.Input.Release(Key.W);
        host.RunFor(1f);
        Assert.True(mover.IsGrounded, $"standing at {player.Transform.Position}");
        // The float third argument is a tolerance of 0.1, unlike the whole number used elsewhere,
        // which gives decimal places.
        Assert.Equal(top.Y, player.Transform.Position.Y, 0.1f);
        Assert.False(player.climbladder);
    }

    [Fact]
    public void ClimbingOverTheParapetIntoTheCanalDrowns()
    {
        using var host = NightCityFixture.Load();
        var player = host.World.FindRequired<playercontroller>();
        // Starts him raised, just beside the canal's south edge. Yaw 0 faces -Z, so holding
        // forward takes him out over the water.
        player.Owner.Require<CharacterMover>().Teleport(new Vector3(-20f, 1.1f, NightCity.CanalSouth + 0.3f));
        player.Owner.Require<BodyRotation>().SetLook(0f, 0f);
        host.Step(2);
        host.Input.Press(Key.W);
        host.RunUntil(() => player.Owner.IsDestroyed, 6f, "the player to drown");
        Assert.NotEmpty(host.World.FindWithTag("DeadPlayer"));
    }

    /// <summary>
    /// The two rows at 24 differ only in daylight, so visibility alone must account for the
    /// different result. The row at 10 shows that the night shortens sight without blinding him.
    /// </summary>
    public static TheoryData<string, float, bool, bool> NightSight => new()
    {
        { "far up the avenue at night", 24f, false, false },
        { "close by at night", 10f, false, true },
        { "as far in daylight", 24f, true, true },
    };

    [Theory]
    [MemberData(nameof(NightSight))]
    public void ASoldierUpTheAvenueSeesThePlayerOnlyAsFarAsTheNightAllows(string what, float distance, bool daylight, bool seen)
    {
        using var host = NightCityFixture.Load();
        var senses = SoldierSenses.Of(host.World);
        // Checked before the daylight row overwrites the value, so the night setting is verified
        // in that row too.
        Assert.True(senses.visibility < 0.6f, $"the night lets a soldier see {senses.visibility:P0} of his daylight range");
        if (daylight)
            senses.visibility = 1f;
        var player = host.World.FindRequired<playercontroller>();
        // Enough hit points to outlast four seconds of fire, so the player is still there to be
        // compared with the soldier's target.
        player.maxhitpoints = player.hitpoints = 1e9f;
        var stand = new Vector3(0f, 0f, -8f);
        player.Owner.Require<CharacterMover>().Teleport(stand);
        // Passes the water bit itself, not its inverse as in the ray tests; the two forms must not
        // be swapped.
        SoldierKit.EnsureNavigation(host.World, 1 << FiringRangeLevel.WaterLayer);
        // An assault soldier on the avenue's crown, facing the player down the open road.
        var at = stand - new Vector3(0f, 0f, distance);
        // Yaw 180 looks along +Z, towards the player. At distance 24 the soldier stands at Z -32
        // and the player at -8.
        var soldier = SoldierKit.Spawn(host.World, SoldierKind.Assault, at, 180f, 1, SoldierIdle.Patrol);
        // His only patrol point is where he already stands, so the patrol gives him no reason to
        // close the distance being tested.
        soldier.patrolPoints.Add(at);
        host.RunFor(4f);

        Assert.True(seen == (soldier.Target?.Owner == player.Owner), $"{what}: target {soldier.Target?.Owner.Name ?? "none"}");
        // The comparison with zero binds tighter than the equality, so this reads as seen ==
        // (ShotsFired > 0): he must fire if he sees the player and hold fire if not.
        Assert.True(seen == soldier.ShotsFired > 0, $"{what}: {soldier.ShotsFired} shots");
    }
}
