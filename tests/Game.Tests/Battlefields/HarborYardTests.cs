/*
 * Checks the docks battlefield by loading its real scene in a headless host and questioning the
 * layout, the physics world and a baked navigation mesh. The fixture loads the scene once and the
 * layout tests share it, so those tests only read from it. The play tests move the player with
 * simulated keys and mouse, and therefore each call the fixture's static Load for a host of their
 * own. Several layout tests gather faults in a list and assert at the end, so one run names all
 * the bad spots.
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

/// <summary>The docks loaded through the game's own scene list, with a soldier-sized walker baked over them and the ladders linked.</summary>
public sealed class HarborYardFixture : IDisposable
{
    /// <summary>
    /// Order matters: the layout comes from the loaded scene's director, the bake reads the
    /// colliders that loading put in place, and the links need the finished mesh. A ladder that
    /// fails to link throws here, which fails the whole test class instead of showing up later as
    /// an unreachable roof.
    /// </summary>
    public HarborYardFixture()
    {
        Host = Load();
        Layout = Host.World.FindRequired<BattlefieldDirector>().layout;
        Mesh = NavMesh.Bake(Host.World.Physics, Settings);
        foreach (var (foot, top) in Layout.Ladders)
            Assert.NotNull(Mesh.AddLink(foot, top));
    }

    /// <summary>
    /// The mask keeps each layer bit but water's: were that layer 4, 1 &lt;&lt; 4 would be 16 and
    /// ~16 would clear bit 4 alone. The water's surface is then not baked as floor, so no route can
    /// run across it.
    /// </summary>
    public static NavBakeSettings Settings => new() { LayerMask = ~(1 << FiringRangeLevel.WaterLayer) };

    public HeadlessHost Host { get; }

    public BattlefieldLayout Layout { get; }

    public NavMesh Mesh { get; }

    /// <summary>
    /// The save values are written before the scene loads, so its objects find them from their
    /// first frame. The fixed sensitivity makes mouse distances in the play tests turn into known
    /// angles. One step runs before the host is handed over, and the caller has to dispose it.
    /// </summary>
    public static HeadlessHost Load()
    {
        var host = new HeadlessHost();
        host.Save.SetInt("v1.0", 1);
        host.Save.SetFloat(SaveKeys.Sensitivity, 3.5f);
        GameScenes.Register(host.World);
        host.LoadScene(HarborYardScene.Name);
        host.Step();
        return host;
    }

    public void Dispose() => Host.Dispose();
}

public sealed class HarborYardTests(HarborYardFixture yard) : IClassFixture<HarborYardFixture>
{
    private BattlefieldLayout Layout => yard.Layout;

    private Vector3 Start => Layout.PlayerStarts[0].Position;

    /// <summary>
    /// Brings lists of different shapes down to one position per entry and keeps the index for the
    /// fault message: the third patrol point arrives as ("patrol", 2, position). An unknown kind
    /// throws, so a misspelt row in the theory data fails instead of testing nothing.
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
    /// These are lower limits, not exact counts. Ladder tops have no row because they come from the
    /// same Ladders entries as the feet.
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
        var volumes = yard.Host.World.FindAll<LadderVolume>().ToList();
        Assert.Equal(Layout.Ladders.Count, volumes.Count);
        foreach (var (foot, top) in Layout.Ladders)
        {
            // Pairing goes by ground distance alone. Single throws if no volume, or more than one,
            // has its bottom within 1.2 of the foot, so two ladders must stand further apart than
            // that.
            var volume = volumes.Single(v => Vector2.Distance(Flat(v.Axis.Bottom), Flat(foot)) < 1.2f);
            Assert.Equal(foot.Y, volume.Axis.Bottom.Y, 1);
            Assert.True(volume.Axis.Top.Y >= top.Y - 0.01f, $"the ladder at {foot} stops at {volume.Axis.Top.Y}, short of {top.Y}");
        }
    }

    public static TheoryData<string> Kinds => new() { "start", "enemy spawn", "cover", "patrol", "end", "team A", "team B", "pick-up", "ladder foot", "ladder top" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachPlaceLiesOnWalkableFloorReachableFromTheFirstStart(string kind)
    {
        var faults = new List<string>();
        foreach (var (_, i, at) in Places(Layout, kind))
        {
            // A sample found near the spot can still be the wrong floor, so height and ground
            // distance are checked separately. For a spot at height 4 the search starts at 4.3;
            // floor at 4.5 is close to that, yet it is 0.5 off the spot and fails the 0.35 limit.
            if (!yard.Mesh.SamplePosition(at + new Vector3(0f, 0.3f, 0f), 0.6f, out var floor) || MathF.Abs(floor.Position.Y - at.Y) > 0.35f
                || Vector2.Distance(Flat(floor.Position), Flat(at)) > 0.5f)
                faults.Add($"{kind} {i} at {at} is not on walkable floor");
            else if (!yard.Mesh.IsReachable(Start, at, 0.6f))
                faults.Add($"{kind} {i} at {at} cannot be reached from the first start");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void TheRoofsAndTheUpperFloorsAreReachedOnlyByTheirStairsAndLadders()
    {
        // Bakes a second mesh with the same settings but adds no ladder links, because the
        // fixture's mesh already has them and would hide which roofs depend on a ladder.
        var plain = NavMesh.Bake(yard.Host.World.Physics, HarborYardFixture.Settings);
        Assert.True(plain.IsReachable(Start, new Vector3(-60f, 4f, 30f)), "the warehouse mezzanine, up its stair");
        Assert.True(plain.IsReachable(Start, new Vector3(50f, HarborYard.OfficeFloor, 20f)), "the office's upper floor, up its stair");
        Assert.True(plain.IsReachable(Start, new Vector3(15f, HarborYard.StackTop, -17f)), "the walkway, up the steel stair onto the stacks");
        Assert.False(plain.IsReachable(Start, new Vector3(50f, HarborYard.OfficeRoof, 20f)), "the office roof needs its ladder");
        Assert.False(plain.IsReachable(Start, new Vector3(-52f, HarborYard.WarehouseRoof, 30f)), "the warehouse roof needs its ladder");
        // Asks for the same roof point as the line before, on the linked mesh. Success here shows
        // that the point is walkable floor and that only the missing link cut it off.
        Assert.True(yard.Mesh.IsReachable(Start, new Vector3(-52f, HarborYard.WarehouseRoof, 30f)), "the warehouse roof, by its ladder");
    }

    [Fact]
    public void NothingReachableLiesOutsideTheWallsOrDownInTheBasin()
    {
        var points = new List<Vector3>();
        yard.Mesh.PointsWithin(Start, 400f, points, spacing: 1f);
        // Without this floor on the count, a start that was sealed in would give few or no points
        // and the check below would pass on them.
        Assert.True(points.Count > 5000, $"only {points.Count} reachable points");
        // The yard is not symmetrical: three sides end at Half, but towards negative Z the limit
        // is the quay's edge, where the basin begins. The height test catches points that lie
        // within those sides but below the ground.
        var outside = points.Where(p => MathF.Abs(p.X) > HarborYard.Half || p.Z > HarborYard.Half || p.Z < HarborYard.QuayEdge || p.Y < -0.5f).ToList();
        Assert.True(outside.Count == 0, $"reachable outside: {string.Join(", ", outside.Take(5))}");
        Assert.False(yard.Mesh.IsReachable(Start, new Vector3(0f, -7f, -60f)), "the basin floor");
    }

    [Fact]
    public void NoTeamASpawnHasALineOfFireToATeamBSpawn()
    {
        var physics = yard.Host.World.Physics;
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
                    // A ray that hits nothing over the full distance is an open line of fire. With
                    // six spawns a side, the least allowed, this casts 6 x 6 x 3 = 108 rays.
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
        var physics = yard.Host.World.Physics;
        var untagged = new List<string>();
        foreach (var at in Places(Layout, "cover").Concat(Places(Layout, "patrol")).Concat(Places(Layout, "end")).Select(p => p.At))
        {
            // The ray starts 0.5 above the spot and is 2 long, so it finds floor down to 1.5
            // below. A spot with no floor ends the test at once, while wrong tags are collected.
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
        var world = yard.Host.World;
        var level = world.ActiveScene.Find("Level")!;
        var renderers = level.SelfAndDescendants().SelectMany(o => o.GetAll<MeshRenderer>()).ToList();
        Assert.True(renderers.Count > 300, $"only {renderers.Count} pieces");
        // Works from the exceptions: whatever is not static must be tagged water or glass. Glass
        // that is static passes too.
        Assert.All(renderers.Where(r => !r.IsStatic), r => Assert.Contains(r.Owner.Tag, (string[])["water", "glass"]));
        // At least, not equal, because the batch is looked up in the whole world while the
        // renderers counted here are those under Level.
        Assert.True(world.FindRequired<StaticBatch>().SourceCount >= renderers.Count(r => r.IsStatic));
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}

/// <summary>The player's own walks on the docks, each in a freshly loaded scene.</summary>
public sealed class HarborYardPlayTests
{
    [Fact]
    public void ThePlayerTurnsWithTheMouseAndWalksFromTheFirstStartThroughTheOfficeDoor()
    {
        using var host = HarborYardFixture.Load();
        var layout = host.World.FindRequired<BattlefieldDirector>().layout;
        var player = host.World.FindRequired<playercontroller>();
        var start = layout.PlayerStarts[0];
        Assert.Equal(start.Position.X, player.Transform.Position.X, 1);
        Assert.Equal(start.Position.Z, player.Transform.Position.Z, 1);
        var look = player.Owner.Require<BodyRotation>();
        Assert.Equal(start.Yaw, look.Yaw, 1);

        // Turn to face the door: a hundred pixels of mouse turn the view ten degrees at this sensitivity.
        var toDoor = HarborYard.OfficeSouthDoor - player.Transform.Position;
        // Yaw 0 looks along negative Z and yaw 90 along negative X, hence both signs are turned
        // round before Atan2. A door straight towards negative X gives Atan2(1, 0), which is 90
        // degrees.
        var yaw = MathF.Atan2(-toDoor.X, -toDoor.Z) * 180f / MathF.PI;
        var turn = yaw - start.Yaw;
        host.World.Input.CursorCaptured = true;
        for (var i = 0; i < 20; i++)
        {
            // Ten pixels make a degree, spread over 20 frames. The sign flips because yaw grows to
            // the left while mouse X grows to the right: a turn of 30 degrees becomes 20 moves of
            // -15 pixels.
            host.Input.MoveMouseBy(new Vector2(-turn * 10f / 20f, 0f));
            host.Step();
        }
        var forward = player.mycamera.Transform.Forward;
        // A dot product of 0.999 allows an error of about 2.6 degrees.
        Assert.True(Vector2.Dot(Vector2.Normalize(new Vector2(forward.X, forward.Z)), Vector2.Normalize(new Vector2(toDoor.X, toDoor.Z))) > 0.999f, $"looking along {forward}");

        host.Input.Press(Key.W);
        var (min, max) = HarborYard.OfficeInside;
        // The extra 1.5 on the door's side means the player has to be well through the doorway,
        // not just on its threshold.
        bool Inside() => player.Transform.Position is var p && p.X > min.X && p.X < max.X && p.Z > min.Z && p.Z < max.Z - 1.5f;
        host.RunUntil(Inside, 6f, "the player to be inside the office");
        host.Input.Release(Key.W);
        Assert.True(player.Owner.Require<CharacterMover>().IsGrounded);
        Assert.Equal(0f, player.Transform.Position.Y, 1);
    }

    [Fact]
    public void EscPausesTheDocksAndThePauseMenuLeadsHome()
    {
        using var host = HarborYardFixture.Load();
        host.Step(3);
        host.Tap(Key.Escape);
        var hud = host.World.FindRequired<BattlefieldDirector>().hud;
        Assert.True(hud.PausePanel.ActiveInHierarchy);
        Assert.True(host.World.Time.TimeScale < 0.01f);
        // The button is clicked while the time scale is still near zero, so leaving for the menu
        // has to work from a paused game.
        host.Click("BtnPauseHome");
        host.RunUntil(() => host.World.ActiveSceneName == MainMenuScene.Name, 5f, "the main menu");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void ThePlayerClimbsEachLadderWithHeldForwardAndStandsOnTop(int index)
    {
        using var host = HarborYardFixture.Load();
        var (foot, top) = host.World.FindRequired<BattlefieldDirector>().layout.Ladders[index];
        var player = host.World.FindRequired<playercontroller>();
        var mover = player.Owner.Require<CharacterMover>();
        var across = top - foot;
        // Starts just above the foot so that the player settles onto the ground during the two
        // steps below, then faces from foot to top, which is the way onto the ladder.
        mover.Teleport(foot + new Vector3(0f, 0.05f, 0f));
        player.Owner.Require<BodyRotation>().SetLook(MathF.Atan2(-across.X, -across.Z) * 180f / MathF.PI, 0f);
        host.Step(2);
        host.Input.Press(Key.W);
        // Height alone is reached while the player may still be on the ladder, so forward stays
        // held for another second to carry them onto the top. The second after the release lets
        // them come to rest.
        host.RunUntil(() => player.Transform.Position.Y > top.Y - 0.3f, 15f, $"the climb up ladder {index}");
        host.RunFor(1f);
        host.Input.Release(Key.W);
        host.RunFor(1f);
        Assert.True(mover.IsGrounded, $"standing at {player.Transform.Position}");
        // Precision 0 compares the heights rounded to whole numbers: 6.0 and 6.3 agree, 6.0 and
        // 6.7 do not.
        Assert.Equal(top.Y, player.Transform.Position.Y, 0);
        Assert.False(player.climbladder);
    }

    [Fact]
    public void WalkingOffTheQuayIntoTheBasinDrowns()
    {
        using var host = HarborYardFixture.Load();
        var player = host.World.FindRequired<playercontroller>();
        // Yaw 0 looks along negative Z, so the player stands 3 short of the quay's edge, facing
        // the basin.
        player.Owner.Require<CharacterMover>().Teleport(new Vector3(-10f, 0.3f, HarborYard.QuayEdge + 3f));
        player.Owner.Require<BodyRotation>().SetLook(0f, 0f);
        host.Step(2);
        host.Input.Press(Key.W);
        host.RunUntil(() => player.Owner.IsDestroyed, 5f, "the player to drown");
        Assert.NotEmpty(host.World.FindWithTag("DeadPlayer"));
    }
}
