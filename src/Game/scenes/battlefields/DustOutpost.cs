/*
 * Builds a desert battlefield in code and returns the layout that gameplay reads its positions
 * from. Build creates one BattlefieldLayout and shares it with the nested Kit, and the private
 * build methods then set down their pieces through that kit in world coordinates. As it makes low
 * walls, crates, vehicles and ladders, the kit writes their cover spots and climbing ends into the
 * same layout, and FillPlaces adds the starts, spawns and other named points. Moving props go
 * under an object of their own, outside the kit. Methods agree with one another through repeated
 * coordinates, so a moved ladder, gap or gate has to be followed wherever its numbers recur.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Game.Content;
using Ironvale.Game.Kits;
using Ironvale.Game.Player;

namespace Ironvale.Game.Scenes.Battlefields;

/// <summary>
/// Dust Outpost: a walled desert post of 132 x 132 m under a hard sun. North (-Z) stands the two-storey
/// command post with a stair inside and a ladder to its roof; the paved square with the dry well lies in
/// the middle; adobe houses line the streets (one with an outside stair, two joined by a roof bridge, one
/// with a ladder); a wooden watchtower looks over the south gate; a half-fallen house sits north-east.
/// The team sides hold the walled motor pool (south-west) and the fuel depot (north-east).
/// </summary>
public static class DustOutpost
{
    public const string Title = "Dust Outpost";

    /// <summary>Half the width of the ground inside the outer wall.</summary>
    public const float Half = 66f;

    /// <summary>
    /// Measured from the sand at 0 to the top of the wall proper; the coping adds 0.3 m on top, so
    /// the finished wall reaches 6.3 m.
    /// </summary>
    public const float WallHeight = 6f;

    /// <summary>Roof top of the one-storey houses.</summary>
    public const float HouseRoof = 3.7f;

    /// <summary>The command post's upper floor and roof.</summary>
    public const float UpperFloor = 3.6f;
    /// <summary>
    /// Has to equal UpperFloor plus the upper walls (3.2 m in BuildCommandPost) plus the 0.3 m roof
    /// slab: 3.6 + 3.2 + 0.3 = 7.1. Changing one number alone leaves a slit under the roof or walls
    /// poking through it.
    /// </summary>
    public const float CommandRoof = 7.1f;

    /// <summary>
    /// Height of the surface stood on, not of the timber: the legs stop 0.2 m lower, where the deck
    /// planks begin, and the guards, canopy and ladder top are measured up from here.
    /// </summary>
    public const float TowerDeck = 7f;

    /// <summary>Top of the paved square and of the floors inside buildings.</summary>
    public const float Paving = 0.06f;

    /// <summary>The guard hut by the south gate: the first door the player meets from the first start.</summary>
    public static readonly (Vector3 Min, Vector3 Max) GuardHut = (new Vector3(6f, 0f, 48f), new Vector3(12f, 3.4f, 55f));

    /// <summary>The guard hut's door, in its west wall: centre on the wall line and width.</summary>
    public static readonly (Vector3 Center, float Width) GuardHutDoor = (new Vector3(6f, 0f, 51.5f), 1.6f);

    /// <summary>
    /// Fills the scene under the given root and returns the layout that describes it. Both
    /// arguments must be non-null, or it throws before anything is created. The static pieces hang
    /// from the root, while the living props get their own object made from the scene, so
    /// discarding the root alone does not reach them.
    /// </summary>
    public static BattlefieldLayout Build(Scene scene, SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(root);
        var layout = new BattlefieldLayout { Name = Title };
        // The kit holds this same layout instance, so cover points and ladders pile up in it
        // during the Build calls below, in the order of those calls. Reordering the calls changes
        // the order of the entries.
        var kit = new Kit(root, layout);
        kit.Group("Lighting").Add<SceneLighting>(l =>
        {
            // A high, warm sun from the south-west and a pale sky washed out by dust toward the horizon.
            l.SunDirection = Vector3.Normalize(new Vector3(0.42f, -0.82f, -0.38f));
            // The fog colour sits close to the horizon colour (230, 212, 182 against 238, 222,
            // 194), so distant walls fade into the sky without a visible edge. The fog range ends
            // at 112 m, shorter than the 132 m across the post; change the colours and the range
            // together.
            l.SunColor = new Color32(255, 234, 196);
            l.SunIntensity = 1.12f;
            l.Ambient = new Color32(142, 122, 102);
            l.SkyTop = new Color32(152, 178, 204);
            l.SkyHorizon = new Color32(238, 222, 194);
            l.FogColor = new Color32(230, 212, 182);
            l.FogStart = 28f;
            l.FogEnd = 112f;
        });
        kit.Warm();

        BuildGround(kit);
        BuildCommandPost(kit);
        BuildSquare(kit);
        BuildHouses(kit);
        BuildRoofBridge(kit);
        BuildWatchtower(kit);
        BuildRuin(kit);
        BuildMotorPool(kit);
        BuildFuelDepot(kit);
        BuildStreets(kit);
        // Apart from the level, which is all static and merged.
        DressLivingProps(scene.Create(CampaignLevel.LivingProps));
        // Cover points and ladders are already in the layout by now, added by the kit; this adds
        // the lists that are written out by hand.
        FillPlaces(layout);
        return layout;
    }

    /// <summary>
    /// Shared between the build methods and the nested Kit. The dark adobe is also used inside the
    /// kit for the cap of a low wall and mixed into the rocks, so altering it recolours those
    /// pieces along with the houses, gates and corner towers.
    /// </summary>
    private static readonly Color32 adobeTint = new(218, 180, 136);
    private static readonly Color32 adobeDarkTint = new(198, 156, 112);
    private static readonly Color32 adobePaleTint = new(228, 200, 158);
    private static readonly Color32 plasterTint = new(214, 204, 184);
    private static readonly Color32 timberTint = new(170, 130, 92);
    private static readonly Color32 bagsTint = new(186, 164, 122);

    /// <summary>
    /// Lays the terrain as flat patches that meet edge to edge, then raises the outer wall, the
    /// gates and the dunes. Patches that do overlap are kept at different heights, sand at 0,
    /// tracks at 0.05 and paving at 0.06, because two faces in one plane would flicker.
    /// </summary>
    private static void BuildGround(Kit kit)
    {
        var g = kit.Group("Ground");
        const float outer = 150f;
        kit.Ground(g, "Sand", Vector3.Zero, new Vector2(2f * Half, 2f * Half), Color32.White);
        // The desert beyond the wall, so a roof never looks over the edge of the world.
        var ring = outer - Half - 1f;
        // With ring = 150 - 66 - 1 = 83, the north strip is centred on z = -108.5 and covers -150
        // to -67. North and south take the full 300 m width including the corners, so west and
        // east need to be just 134 m long to close the frame without overlapping.
        var far = new Color32(240, 226, 204);
        kit.Ground(g, "DesertNorth", new Vector3(0f, 0f, -(Half + 1f + (ring / 2f))), new Vector2(2f * outer, ring), far);
        kit.Ground(g, "DesertSouth", new Vector3(0f, 0f, Half + 1f + (ring / 2f)), new Vector2(2f * outer, ring), far);
        kit.Ground(g, "DesertWest", new Vector3(-(Half + 1f + (ring / 2f)), 0f, 0f), new Vector2(ring, 2f * (Half + 1f)), far);
        kit.Ground(g, "DesertEast", new Vector3(Half + 1f + (ring / 2f), 0f, 0f), new Vector2(ring, 2f * (Half + 1f)), far);
        // Under the outer wall, so the ground is whole.
        kit.Ground(g, "UnderWallNorth", new Vector3(0f, 0f, -(Half + 0.5f)), new Vector2((2f * Half) + 2f, 1f), far);
        kit.Ground(g, "UnderWallSouth", new Vector3(0f, 0f, Half + 0.5f), new Vector2((2f * Half) + 2f, 1f), far);
        kit.Ground(g, "UnderWallWest", new Vector3(-(Half + 0.5f), 0f, 0f), new Vector2(1f, 2f * Half), far);
        kit.Ground(g, "UnderWallEast", new Vector3(Half + 0.5f, 0f, 0f), new Vector2(1f, 2f * Half), far);

        // Packed tracks worn into the sand between the gates and the square.
        var track = new Color32(214, 184, 146);
        // Runs from z = 16, where the square's paving ends, to z = 64, just short of the south
        // gate. The north track likewise fills the stretch from the command post's south face at z
        // = -17 to the paving's north edge at z = -6.
        kit.Ground(g, "TrackSouth", new Vector3(0f, 0.05f, 40f), new Vector2(7f, 48f), track);
        kit.Ground(g, "TrackWest", new Vector3(-50.5f, 0.05f, -3f), new Vector2(29f, 5f), track);
        kit.Ground(g, "TrackNorth", new Vector3(0f, 0.05f, -11.5f), new Vector2(6f, 11f), track);

        var w = kit.Group("OuterWall");
        var tint = new Color32(206, 170, 128);
        const float h = WallHeight;
        // The north and south walls are 134 m long and take the corners; the west and east walls
        // are 132 m and fit between them, so the blocks touch but do not share volume.
        kit.Block(w, "WallNorth", "concrete", Look.Plaster, new Vector3(0f, h / 2f, -(Half + 0.5f)), new Vector3((2f * Half) + 2f, h, 1f), tint);
        kit.Block(w, "WallSouth", "concrete", Look.Plaster, new Vector3(0f, h / 2f, Half + 0.5f), new Vector3((2f * Half) + 2f, h, 1f), tint);
        kit.Block(w, "WallWest", "concrete", Look.Plaster, new Vector3(-(Half + 0.5f), h / 2f, 0f), new Vector3(1f, h, 2f * Half), tint);
        kit.Block(w, "WallEast", "concrete", Look.Plaster, new Vector3(Half + 0.5f, h / 2f, 0f), new Vector3(1f, h, 2f * Half), tint);
        // A darker coping along the top, and a buttress every twenty metres, so the long faces read.
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Overhangs the one-metre wall by 0.2 m on both faces. This pair runs 134.4 m and
            // covers the corners; the other pair is 131.6 m long, ending at 65.8, exactly where
            // this one's inner edge lies.
            kit.Block(w, $"CopingZ{s}", "concrete", Look.Plaster, new Vector3(0f, h + 0.15f, s * (Half + 0.5f)), new Vector3((2f * Half) + 2.4f, 0.3f, 1.4f), adobeDarkTint);
            kit.Block(w, $"CopingX{s}", "concrete", Look.Plaster, new Vector3(s * (Half + 0.5f), h + 0.15f, 0f), new Vector3(1.4f, 0.3f, (2f * Half) - 0.4f), adobeDarkTint);
            for (var k = -2; k <= 2; k++)
            {
                // Gives -44, -22, 0, 22 and 44 along the north and south walls. The west and east
                // walls add 11, so theirs stand at -33, -11, 11, 33 and 55, which leaves the west
                // gate at z = 0 clear.
                var along = k * 22f;
                // The south gate stands where the middle buttress would.
                if (k != 0)
                    kit.Block(w, $"ButtressZ{s}{k}", "concrete", Look.Plaster, new Vector3(along, 2f, s * (Half - 0.4f)), new Vector3(1.2f, 4f, 0.8f), tint);
                kit.Block(w, $"ButtressX{s}{k}", "concrete", Look.Plaster, new Vector3(s * (Half - 0.4f), 2f, along + 11f), new Vector3(0.8f, 4f, 1.2f), tint);
            }
            foreach (var t in (ReadOnlySpan<float>)[-1f, 1f])
                kit.Block(w, $"CornerTower{s}{t}", "concrete", Look.Plaster, new Vector3(s * (Half + 0.5f), 4.5f, t * (Half + 0.5f)), new Vector3(5f, 9f, 5f), adobeDarkTint);
        }

        // The south and west gates are shut: heavy timber leaves between two pillars.
        foreach (var (name, at, yaw) in new[] { ("SouthGate", new Vector3(0f, 0f, Half), 0f), ("WestGate", new Vector3(-Half, 0f, 0f), 90f) })
        {
            var gate = kit.World.CreateObject(name, w);
            gate.Transform.LocalPosition = at;
            gate.Transform.LocalRotation = Kit.Yaw(yaw);
            kit.Block(gate, "Leaves", "wood", Look.Wood, new Vector3(0f, 2.4f, -0.14f), new Vector3(6f, 4.8f, 0.24f), new Color32(150, 110, 76));
            kit.Block(gate, "Lintel", "concrete", Look.Plaster, new Vector3(0f, 5.3f, -0.45f), new Vector3(8.4f, 0.8f, 0.9f), adobeDarkTint);
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                kit.Block(gate, $"Pillar{side}", "concrete", Look.Plaster, new Vector3(side * 3.8f, 3.5f, -0.6f), new Vector3(1.2f, 7f, 1.2f), adobeDarkTint);
        }

        // Dunes beyond the wall give the horizon a shape.
        var dunes = kit.Group("Dunes");
        // A fixed seed gives the same dunes on each build. The draws are taken in a set order, so
        // an added or removed draw changes the dunes that follow it.
        var rng = new Random(17);
        for (var i = 0; i < 10; i++)
        {
            // Ten even steps of 0.63 radians with up to 0.4 added, so the jitter can't carry a
            // dune past the place of the next and they stay spread round the horizon.
            var angle = (i / 10f * MathF.Tau) + (rng.NextSingle() * 0.4f);
            var dist = 92f + (rng.NextSingle() * 30f);
            var size = new Vector3(30f + (rng.NextSingle() * 24f), 5f + (rng.NextSingle() * 6f), 14f + (rng.NextSingle() * 8f));
            // The centre is lifted by half the height less 0.3 m, which sinks the foot of the dune
            // into the sand and hides the seam.
            var at = new Vector3(MathF.Cos(angle) * dist, size.Y / 2f - 0.3f, MathF.Sin(angle) * dist);
            // Atan2(X, Z) is the yaw that turns local +Z straight out from the middle of the map;
            // adding 180 turns it inward. Dune rises toward local +Z, so the high edge is the one
            // that faces the post.
            var faceIn = (MathF.Atan2(at.X, at.Z) * 180f / MathF.PI) + 180f;
            kit.Dune(dunes, $"Dune{i}", at, size, faceIn);
        }
    }

    /// <summary>
    /// Sets out a two-storey block over x -9 to 9 and z -27 to -17. The heights stack: lower walls
    /// from 0 to 3.6, upper walls from 3.6 to 6.8, and a roof slab from 6.8 to 7.1. Opening centres
    /// are world coordinates along their wall, while sills and heads are measured from that wall's
    /// foot.
    /// </summary>
    private static void BuildCommandPost(Kit kit)
    {
        var c = kit.Group("CommandPost");
        var tint = plasterTint;
        const float x0 = -9f, x1 = 9f, z0 = -27f, z1 = -17f, t = 0.4f;
        const float lower = UpperFloor;
        const float upperHeight = 3.2f;
        // Ground storey.
        kit.Wall(c, "SouthLow", Look.Plaster, tint, true, z1 - (t / 2f), x0, x1, 0f, lower, t, [new(-4f, 1.6f, 0f, 2.4f), new(2.8f, 1.4f, 1f, 2.2f), new(5.5f, 1.6f, 0f, 2.4f)]);
        kit.Wall(c, "NorthLow", Look.Plaster, tint, true, z0 + (t / 2f), x0, x1, 0f, lower, t, [new(3f, 1.6f, 0f, 2.4f), new(7f, 1.4f, 1f, 2.2f)]);
        // Starts and ends one wall thickness in, at z -26.6 and -17.4, because the north and south
        // walls already fill the corners.
        kit.Wall(c, "WestLow", Look.Plaster, tint, false, x0 + (t / 2f), z0 + t, z1 - t, 0f, lower, t, [new(-20f, 1.6f, 0f, 2.4f)]);
        kit.Wall(c, "EastLow", Look.Plaster, tint, false, x1 - (t / 2f), z0 + t, z1 - t, 0f, lower, t, [new(-22f, 1.4f, 1f, 2.2f)]);
        // Stands on the floor's top at 0.06 and is 3.6 - 0.3 - 0.06 = 3.24 m high, so it stops at
        // 3.3, the underside of the upper floor. Its doorway is measured from the paving, not from
        // the sand.
        kit.Wall(c, "Inner", Look.Plaster, new Color32(226, 218, 200), false, 1f, z0 + t, z1 - t, Paving, lower - 0.3f - Paving, t, [new(-21f, 1.4f, 0f, 2.3f)]);
        // Upper storey.
        kit.Wall(c, "SouthHigh", Look.Plaster, tint, true, z1 - (t / 2f), x0, x1, lower, upperHeight, t, [new(-6f, 1.4f, 0.9f, 2.1f), new(-1f, 1.4f, 0.9f, 2.1f), new(4f, 1.4f, 0.9f, 2.1f)]);
        kit.Wall(c, "NorthHigh", Look.Plaster, tint, true, z0 + (t / 2f), x0, x1, lower, upperHeight, t, [new(1.5f, 1.4f, 0.9f, 2.1f), new(-4f, 1.4f, 0.9f, 2.1f)]);
        kit.Wall(c, "WestHigh", Look.Plaster, tint, false, x0 + (t / 2f), z0 + t, z1 - t, lower, upperHeight, t, [new(-22f, 1.4f, 0.9f, 2.1f)]);
        kit.Wall(c, "EastHigh", Look.Plaster, tint, false, x1 - (t / 2f), z0 + t, z1 - t, lower, upperHeight, t, [new(-20f, 1.4f, 0.9f, 2.1f)]);
        // A band between the storeys.
        kit.Block(c, "BandSouth", "concrete", Look.Plaster, new Vector3(0f, lower + 0.1f, z1 + 0.1f), new Vector3(18.4f, 0.2f, 0.2f), new Color32(176, 160, 136));
        kit.Block(c, "BandNorth", "concrete", Look.Plaster, new Vector3(0f, lower + 0.1f, z0 - 0.1f), new Vector3(18.4f, 0.2f, 0.2f), new Color32(176, 160, 136));

        // The slab is 0.1 m thick with its centre 0.05 below Paving, which puts its top exactly at
        // 0.06. At 17.2 by 9.2 m it fills the inside of the 0.4 m walls.
        kit.Block(c, "FloorLow", "concrete", Look.Concrete, new Vector3(0f, Paving - 0.05f, -22f), new Vector3(17.2f, 0.1f, 9.2f), new Color32(188, 180, 166));
        // The upper floor has a hole over the stair in the west room, guarded by a rail.
        const float slab = 0.3f;
        // Centre height of the upper slabs, half a thickness below the storey line, so their tops
        // come out at UpperFloor, the height the stair and the upstairs spawn use.
        var fy = lower - (slab / 2f);
        kit.Block(c, "FloorHighMain", "concrete", Look.Concrete, new Vector3(0f, fy, -21.2f), new Vector3(17.2f, slab, 7.6f), new Color32(196, 188, 172));
        // The stair rises west from beside the inner wall to a landing at the west end.
        kit.Block(c, "FloorHighLanding", "concrete", Look.Concrete, new Vector3(-7.9f, fy, -25.8f), new Vector3(1.4f, slab, 1.6f), new Color32(196, 188, 172));
        // Begins at x = -1.6, while the landing ends at x = -7.2. Between them, over z -26.6 to
        // -25, lies the open well of 5.6 by 1.6 m, which is exactly the stair's run and width.
        kit.Block(c, "FloorHighEast", "concrete", Look.Concrete, new Vector3(3.5f, fy, -25.8f), new Vector3(10.2f, slab, 1.6f), new Color32(196, 188, 172));
        // Centred on the hole at x = -4.4 and at half the storey height. A yaw of -90 turns the
        // rise from +Z to -X, so the climber starts beside the inner wall and comes out on the
        // landing. Twelve steps over 3.6 m make 0.3 m a step.
        kit.Flight(c, "Stair", "concrete", Look.Concrete, new Vector3(-4.4f, lower / 2f, -25.8f), 1.6f, lower, 5.6f, 12, -90f, new Color32(180, 172, 158));
        kit.Railing(c, "StairRail", new Vector3(-4.4f, lower, -24.95f), 5.6f, 0f, new Color32(90, 84, 76));

        kit.Block(c, "Roof", "concrete", Look.Concrete, new Vector3(0f, CommandRoof - 0.15f, -22f), new Vector3(18f, 0.3f, 10f), new Color32(200, 190, 172));
        // Parapet round the roof; the ladder comes up through a gap in the north side.
        const float py = CommandRoof + 0.45f;
        kit.Block(c, "ParapetSouth", "concrete", Look.Plaster, new Vector3(0f, py, z1 - 0.15f), new Vector3(18f, 0.9f, 0.3f), tint);
        // Covers x -9 to 4.9, and its eastern partner covers 6.5 to 9. The 1.6 m gap left between
        // them is centred on x = 5.7, the ladder's position, so all three lines have to move
        // together.
        kit.Block(c, "ParapetNorthWest", "concrete", Look.Plaster, new Vector3(-2.05f, py, z0 + 0.15f), new Vector3(13.9f, 0.9f, 0.3f), tint);
        kit.Block(c, "ParapetNorthEast", "concrete", Look.Plaster, new Vector3(7.75f, py, z0 + 0.15f), new Vector3(2.5f, 0.9f, 0.3f), tint);
        kit.Block(c, "ParapetWest", "concrete", Look.Plaster, new Vector3(x0 + 0.15f, py, -22f), new Vector3(0.3f, 0.9f, 9.4f), tint);
        kit.Block(c, "ParapetEast", "concrete", Look.Plaster, new Vector3(x1 - 0.15f, py, -22f), new Vector3(0.3f, 0.9f, 9.4f), tint);
        // Yaw 0 means the climber looks along +Z, south, at the wall, and so the ladder stands 5
        // cm outside the north face. The last argument is where the climb arrives: on the roof at
        // z = -25.6, past the 0.3 m parapet.
        kit.Ladder(c, new Vector3(5.7f, 0f, z0 - 0.05f), CommandRoof, 0f, new Vector3(5.7f, CommandRoof, -25.6f));

        // On the roof: a water tank on legs, a radio mast and sandbags at the corners.
        kit.Block(c, "TankStand", "metal", Look.Plain, new Vector3(-6f, CommandRoof + 0.6f, -24.5f), new Vector3(1.6f, 1.2f, 1.6f), new Color32(196, 190, 176));
        kit.Cylinder(c, "Tank", "metal", new Vector3(-6f, CommandRoof + 2.2f, -24.5f), 1.2f, 2f, new Color32(196, 196, 186));
        // Its top is 7 m above the roof. DressLivingProps sets a beacon at 7.2 m over the same x
        // and z, so the mast can't be moved or shortened by itself.
        kit.Block(c, "Mast", "metal", Look.Plain, new Vector3(7.5f, CommandRoof + 3.5f, -18.5f), new Vector3(0.12f, 7f, 0.12f), new Color32(200, 200, 196));
        kit.Block(c, "MastArm", "metal", Look.Plain, new Vector3(7.5f, CommandRoof + 6.2f, -18.5f), new Vector3(1.6f, 0.08f, 0.08f), new Color32(200, 200, 196));
        kit.Sandbags(c, "RoofBagsSouth", new Vector3(2f, CommandRoof, -19.5f), 3f, 0f);
        kit.Sandbags(c, "RoofBagsWest", new Vector3(-6.8f, CommandRoof, -20f), 2.4f, 90f);

        // Awnings over the south doors.
        kit.Block(c, "AwningWest", "Untagged", Look.Plain, new Vector3(-4f, 2.75f, z1 + 0.8f), new Vector3(2.6f, 0.08f, 1.6f), new Color32(150, 60, 44), pitch: 10f);
        kit.Block(c, "AwningEast", "Untagged", Look.Plain, new Vector3(5.5f, 2.75f, z1 + 0.8f), new Vector3(2.6f, 0.08f, 1.6f), new Color32(58, 92, 120), pitch: 10f);

        // Furniture: desks, lockers and crates inside.
        kit.Crate(c, "DeskWest", new Vector3(-3.5f, Paving, -18.3f), new Vector3(1.6f, 0.8f, 0.8f), 0f, timberTint);
        kit.Crate(c, "DeskEast", new Vector3(5f, Paving, -25f), new Vector3(2f, 0.8f, 0.9f), 0f, timberTint);
        kit.Block(c, "Lockers", "metal", Look.Metal, new Vector3(8.3f, Paving + 1f, -19.5f), new Vector3(0.6f, 2f, 2.4f), new Color32(92, 108, 96));
        kit.Crate(c, "UpperCrates", new Vector3(-6.5f, lower, -19f), new Vector3(1.2f, 1.2f, 1.2f), 12f, timberTint);
        kit.Crate(c, "UpperTable", new Vector3(6f, lower, -23.5f), new Vector3(1.8f, 0.8f, 1f), 0f, timberTint);
    }

    /// <summary>
    /// Dresses the paved middle, which covers x -14 to 14 and z -6 to 16. Pieces that stand on the
    /// paving have their foot at Paving, while the palms on the sand round it and the truck use 0.
    /// </summary>
    private static void BuildSquare(Kit kit)
    {
        var s = kit.Group("Square");
        kit.Block(s, "Paving", "concrete", Look.Concrete, new Vector3(0f, Paving - 0.05f, 5f), new Vector3(28f, 0.1f, 22f), new Color32(212, 196, 170));
        // The dry well: a stone curb round a dark shaft, a timber frame and a bucket.
        var well = kit.World.CreateObject("Well", s);
        well.Transform.LocalPosition = new Vector3(0f, Paving, 5f);
        var stone = new Color32(178, 160, 134);
        kit.Block(well, "CurbNorth", "concrete", Look.Plaster, new Vector3(0f, 0.45f, -1.2f), new Vector3(2.8f, 0.9f, 0.4f), stone);
        kit.Block(well, "CurbSouth", "concrete", Look.Plaster, new Vector3(0f, 0.45f, 1.2f), new Vector3(2.8f, 0.9f, 0.4f), stone);
        kit.Block(well, "CurbWest", "concrete", Look.Plaster, new Vector3(-1.2f, 0.45f, 0f), new Vector3(0.4f, 0.9f, 2f), stone);
        kit.Block(well, "CurbEast", "concrete", Look.Plaster, new Vector3(1.2f, 0.45f, 0f), new Vector3(0.4f, 0.9f, 2f), stone);
        // A solid dark block that stops at 0.7 m, 0.2 m below the top of the curb, so from above
        // it looks like a hole while nothing can fall in.
        kit.Block(well, "Shaft", "concrete", Look.Plain, new Vector3(0f, 0.35f, 0f), new Vector3(2f, 0.7f, 2f), new Color32(30, 24, 20));
        foreach (var x in (ReadOnlySpan<float>)[-1.2f, 1.2f])
            kit.Block(well, $"Post{x}", "wood", Look.Wood, new Vector3(x, 1.6f, 0f), new Vector3(0.18f, 1.4f, 0.18f), timberTint);
        kit.Block(well, "Beam", "wood", Look.Wood, new Vector3(0f, 2.35f, 0f), new Vector3(2.8f, 0.16f, 0.16f), timberTint);
        kit.Cylinder(well, "Bucket", "wood", new Vector3(0.3f, 1.7f, 0f), 0.18f, 0.3f, new Color32(120, 90, 60));
        kit.Block(well, "Rope", "Untagged", Look.Plain, new Vector3(0.3f, 2.1f, 0f), new Vector3(0.03f, 0.5f, 0.03f), new Color32(200, 180, 140));
        // Uses the well's world position, since cover points are not relative to a parent. The
        // half extent of 1.4 m and the gap of 1.2 m put the spots 2.6 m from the middle, the
        // northern one at z = 2.4.
        kit.CoverAround(well.Transform.Position, 1.4f, 1.4f, 1.2f);

        // Market stalls on the square's sides: a counter under a cloth on four posts.
        (Vector3 At, float Yaw, Color32 Cloth)[] stalls =
        [
            (new Vector3(-9f, Paving, 0f), 90f, new Color32(176, 64, 48)),
            (new Vector3(-9f, Paving, 9f), 90f, new Color32(220, 180, 80)),
            (new Vector3(9f, Paving, 1f), -90f, new Color32(60, 110, 140)),
        ];
        for (var i = 0; i < stalls.Length; i++)
            kit.Stall(s, $"Stall{i}", stalls[i].At, stalls[i].Yaw, stalls[i].Cloth);

        kit.Truck(s, "SquareTruck", new Vector3(8.5f, 0f, 10.5f), 20f, new Color32(196, 176, 120));
        kit.LowWall(s, "SquareWallNorthWest", new Vector3(-8f, Paving, -5.2f), 5f, 0f, adobePaleTint);
        kit.LowWall(s, "SquareWallNorthEast", new Vector3(8f, Paving, -5.2f), 5f, 0f, adobePaleTint);
        kit.Crates(s, "SquareCrates", new Vector3(-4.5f, Paving, 13f), 0.2f);
        kit.Barrels(s, "SquareBarrels", new Vector3(4.5f, Paving, -1.5f));
        kit.Palm(s, "PalmWest", new Vector3(-12.5f, 0f, 14f), 7.2f, 0.4f);
        kit.Palm(s, "PalmEast", new Vector3(12.8f, 0f, -3.2f), 6.4f, 2.1f);
        kit.Palm(s, "PalmSouth", new Vector3(-3f, 0f, 19.5f), 7.8f, 4.2f);
    }

    /// <summary>
    /// Places the houses by their outer bounds, given as x from and to, then z from and to. Where a
    /// stair or a bridge meets a roof, the parapet on that side is left out or given a gap, and
    /// these numbers must match the stair or bridge set down separately.
    /// </summary>
    private static void BuildHouses(Kit kit)
    {
        var h = kit.Group("Houses");
        // West of the command post, with a stair up its west side to the roof.
        kit.House(h, "StairHouse", -31f, -21f, -10f, -2f, adobeTint,
            south: [new(-27f, 1.6f, 0f, 2.4f), new(-23.5f, 1.2f, 1f, 2f)],
            north: [new(-26f, 1.2f, 1f, 2f)],
            east: [new(-6f, 1.6f, 0f, 2.4f)],
            west: [new(-3f, 1.2f, 1f, 2f)],
            parapet: (true, true, true, false));
        // The flight is 1.6 m wide round x = -31.8, so its inner edge lies on the house's west
        // face at -31. With yaw 180 it rises north from z = -3.6 to -9.6. The west parapet is left
        // out to let the climber step off, and the west window ends at -3.6, clear of the steps.
        kit.Flight(h, "StairHouseStair", "concrete", Look.Plaster, new Vector3(-31.8f, HouseRoof / 2f, -6.6f), 1.6f, HouseRoof, 6f, 12, 180f, adobeDarkTint);
        kit.Block(h, "StairHouseAwning", "Untagged", Look.Plain, new Vector3(-27f, 2.65f, -1.2f), new Vector3(2.4f, 0.06f, 1.6f), new Color32(170, 70, 50), pitch: 12f);
        kit.Crate(h, "StairHouseCot", new Vector3(-29f, Paving, -8.5f), new Vector3(2f, 0.5f, 0.9f), 0f, new Color32(140, 120, 90));

        // East of the command post: a ladder on its east face.
        kit.House(h, "LadderHouse", 20f, 28f, -8f, 0f, adobePaleTint,
            south: [new(24.5f, 1.6f, 0f, 2.4f), new(22f, 1.2f, 1f, 2f)],
            north: [new(24f, 1.2f, 1f, 2f)],
            east: [new(-2f, 1.2f, 1f, 2f)],
            west: [new(-4f, 1.6f, 0f, 2.4f)],
            parapet: (true, true, true, true),
            eastGap: (-6.8f, -5.2f));
        // Yaw -90 makes the climber look west at the house's east face at x = 28. The ladder
        // stands at z = -6, the middle of the eastGap from -6.8 to -5.2; without that gap the
        // parapet would block the way onto the roof.
        kit.Ladder(h, new Vector3(28.05f, 0f, -6f), HouseRoof, -90f, new Vector3(26.8f, HouseRoof, -6f));

        // The twin houses south-west of the square; their roofs are joined by a bridge.
        kit.House(h, "TwinNorth", -30f, -18f, 16f, 23f, adobeDarkTint,
            south: [new(-21f, 1.6f, 0f, 2.4f)],
            north: [new(-24f, 1.6f, 0f, 2.4f), new(-27.5f, 1.2f, 1f, 2f), new(-20.5f, 1.2f, 1f, 2f)],
            east: [new(19.5f, 1.6f, 0f, 2.4f)],
            west: [new(19.5f, 1.2f, 1f, 2f)],
            parapet: (true, true, true, true),
            southGap: (-25.5f, -23.9f));
        kit.Wall(h, "TwinNorthInner", Look.Plaster, adobePaleTint, false, -24f, 16.4f, 22.6f, Paving, 3.4f - Paving, 0.3f, [new(20.8f, 1.4f, 0f, 2.3f)]);
        kit.House(h, "TwinSouth", -30f, -20f, 28f, 35f, adobeTint,
            south: [new(-25f, 1.6f, 0f, 2.4f)],
            north: [new(-27f, 1.2f, 1f, 2f)],
            east: [],
            west: [new(31.5f, 1.2f, 1f, 2f)],
            parapet: (true, true, false, true),
            northGap: (-25.5f, -23.9f));
        // Leans on the blank east side at x = -20, where the house has neither openings nor a
        // parapet, and rises north from z = 34.4 to 28.4. Together with the bridge it gives a
        // walkable way up to both twin roofs.
        kit.Flight(h, "TwinSouthStair", "concrete", Look.Plaster, new Vector3(-19.2f, HouseRoof / 2f, 31.4f), 1.6f, HouseRoof, 6f, 12, 180f, adobeDarkTint);

        // A two-room house south-east of the square.
        kit.House(h, "TwoRoomHouse", 18f, 28f, 18f, 28f, adobePaleTint,
            south: [new(20.5f, 1.2f, 1f, 2f)],
            north: [new(21f, 1.6f, 0f, 2.4f), new(25.5f, 1.2f, 1f, 2f)],
            east: [new(21.5f, 1.6f, 0f, 2.4f)],
            west: [new(24f, 1.6f, 0f, 2.4f)],
            parapet: (true, true, true, true));
        // Hangs on the north face, so the outer edge is at -Z and the pitch has to be negative for
        // the cloth to slope away from the house. The awnings on south faces use a positive pitch.
        kit.Block(h, "TwoRoomAwning", "Untagged", Look.Plain, new Vector3(21f, 2.65f, 17.2f), new Vector3(2.4f, 0.06f, 1.6f), new Color32(70, 120, 130), pitch: -12f);
        // Spans from inner face to inner face, z 18.4 to 27.6, and from the paving up to 3.4, the
        // underside of the roof. That 3.4 is HouseRoof less the 0.3 m slab written as a number, so
        // it must follow if HouseRoof changes.
        kit.Wall(h, "TwoRoomInner", Look.Plaster, plasterTint, false, 23f, 18.4f, 27.6f, Paving, 3.4f - Paving, 0.3f, [new(25f, 1.4f, 0f, 2.3f)]);

        // Houses toward the outer wall.
        kit.House(h, "WestHouse", -50f, -40f, 0f, 8f, adobeTint,
            south: [new(-46f, 1.6f, 0f, 2.4f)],
            north: [new(-45f, 1.2f, 1f, 2f)],
            east: [new(4f, 1.6f, 0f, 2.4f)],
            west: [new(2f, 1.2f, 1f, 2f), new(6f, 1.2f, 1f, 2f)],
            parapet: (true, true, true, true));
        kit.House(h, "NorthWestHouse", -48f, -38f, -30f, -22f, adobeDarkTint,
            south: [new(-43f, 1.6f, 0f, 2.4f)],
            north: [new(-44f, 1.6f, 0f, 2.4f)],
            east: [new(-26f, 1.2f, 1f, 2f)],
            west: [new(-26f, 1.2f, 1f, 2f)],
            parapet: (true, true, true, true));
        kit.House(h, "EastHouse", 40f, 48f, 8f, 18f, adobePaleTint,
            south: [new(44f, 1.2f, 1f, 2f)],
            north: [new(44f, 1.6f, 0f, 2.4f)],
            east: [new(11f, 1.2f, 1f, 2f), new(15f, 1.2f, 1f, 2f)],
            west: [new(13f, 1.6f, 0f, 2.4f)],
            parapet: (true, true, true, true));
        kit.House(h, "SouthEastHouse", 36f, 46f, 36f, 44f, adobeTint,
            south: [new(43f, 1.6f, 0f, 2.4f)],
            north: [new(40f, 1.6f, 0f, 2.4f)],
            east: [],
            west: [new(40f, 1.2f, 1f, 2f)],
            parapet: (true, true, true, true));
        // The hut takes its walls and its door from the public fields, so code that reads those
        // fields finds the hut where it is really built. The X and Z bounds are used here; the
        // wall height comes from House, and the 3.4 in Max.Y matches it.
        var (min, max) = GuardHut;
        kit.House(h, "GuardHut", min.X, max.X, min.Z, max.Z, plasterTint,
            south: [new(9f, 1.2f, 1f, 2f)],
            north: [new(9f, 1.2f, 1f, 2f)],
            east: [],
            west: [new(GuardHutDoor.Center.Z, GuardHutDoor.Width, 0f, 2.4f)],
            parapet: (true, true, true, true));
    }

    /// <summary>
    /// Joins the roofs of the twin houses. The deck covers x -25.5 to -23.9 and z 23 to 28, which
    /// is exactly the parapet gap in both houses and the space between their facing walls.
    /// </summary>
    private static void BuildRoofBridge(Kit kit)
    {
        var b = kit.Group("RoofBridge");
        // The centre is lowered by half the plank thickness, so the top is level with both roofs
        // at 3.7 and there is no lip to trip on.
        kit.Block(b, "Deck", "wood", Look.Wood, new Vector3(-24.7f, HouseRoof - 0.08f, 25.5f), new Vector3(1.6f, 0.16f, 5f), timberTint);
        // At 5.4 m the beams are 0.4 m longer than the gap, so each end runs 0.2 m into a house
        // and the bridge looks carried rather than hung.
        kit.Block(b, "BeamWest", "wood", Look.Wood, new Vector3(-25.45f, HouseRoof - 0.3f, 25.5f), new Vector3(0.12f, 0.28f, 5.4f), new Color32(120, 90, 62));
        kit.Block(b, "BeamEast", "wood", Look.Wood, new Vector3(-23.95f, HouseRoof - 0.3f, 25.5f), new Vector3(0.12f, 0.28f, 5.4f), new Color32(120, 90, 62));
        kit.Railing(b, "RailWest", new Vector3(-25.45f, HouseRoof, 25.5f), 5f, 90f, new Color32(120, 90, 62));
        kit.Railing(b, "RailEast", new Vector3(-23.95f, HouseRoof, 25.5f), 5f, 90f, new Color32(120, 90, 62));
    }

    /// <summary>
    /// A tower on four legs over x 8.5 to 11.5 and z 34.5 to 37.5, open on the south side at the
    /// ladder. The parts are stacked from TowerDeck, so changing that constant moves the deck,
    /// guards, canopy and ladder top; the braces stay at a fixed 3.2 m.
    /// </summary>
    private static void BuildWatchtower(Kit kit)
    {
        var t = kit.Group("Watchtower");
        const float x0 = 8.5f, x1 = 11.5f, z0 = 34.5f, z1 = 37.5f;
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(x0 + 0.15f, z0 + 0.15f), (x1 - 0.15f, z0 + 0.15f), (x0 + 0.15f, z1 - 0.15f), (x1 - 0.15f, z1 - 0.15f)])
        {
            // The leg is TowerDeck - 0.2 = 6.8 m long and centred at half of that, so it stands on
            // the sand and ends where the 0.2 m deck begins. The thinner post above starts on the
            // deck and reaches the canopy 2.4 m higher.
            kit.Block(t, $"Leg{x}{z}", "wood", Look.Wood, new Vector3(x, (TowerDeck - 0.2f) / 2f, z), new Vector3(0.3f, TowerDeck - 0.2f, 0.3f), timberTint);
            kit.Block(t, $"Post{x}{z}", "wood", Look.Wood, new Vector3(x, TowerDeck + 1.2f, z), new Vector3(0.14f, 2.4f, 0.14f), timberTint);
        }
        kit.Block(t, "BraceNorth", "wood", Look.Wood, new Vector3(10f, 3.2f, z0 + 0.15f), new Vector3(3.1f, 0.14f, 0.14f), new Color32(130, 96, 66), roll: 52f);
        kit.Block(t, "BraceWest", "wood", Look.Wood, new Vector3(x0 + 0.15f, 3.2f, 36f), new Vector3(0.14f, 0.14f, 3.1f), new Color32(130, 96, 66), pitch: 52f);
        kit.Block(t, "Deck", "wood", Look.Wood, new Vector3(10f, TowerDeck - 0.1f, 36f), new Vector3(3.4f, 0.2f, 3.4f), timberTint);
        kit.Block(t, "GuardNorth", "wood", Look.Wood, new Vector3(10f, TowerDeck + 0.5f, z0 - 0.1f), new Vector3(3.4f, 1f, 0.1f), new Color32(186, 150, 104));
        kit.Block(t, "GuardWest", "wood", Look.Wood, new Vector3(x0 - 0.1f, TowerDeck + 0.5f, 36f), new Vector3(0.1f, 1f, 3.2f), new Color32(186, 150, 104));
        kit.Block(t, "GuardEast", "wood", Look.Wood, new Vector3(x1 + 0.1f, TowerDeck + 0.5f, 36f), new Vector3(0.1f, 1f, 3.2f), new Color32(186, 150, 104));
        // This guard ends at x = 9.2 and the eastern one starts at 10.8. The 1.6 m opening between
        // them is centred on x = 10, where the ladder comes up.
        kit.Block(t, "GuardSouthWest", "wood", Look.Wood, new Vector3(8.85f, TowerDeck + 0.5f, z1 + 0.1f), new Vector3(0.7f, 1f, 0.1f), new Color32(186, 150, 104));
        kit.Block(t, "GuardSouthEast", "wood", Look.Wood, new Vector3(11.15f, TowerDeck + 0.5f, z1 + 0.1f), new Vector3(0.7f, 1f, 0.1f), new Color32(186, 150, 104));
        kit.Block(t, "Canopy", "Untagged", Look.Plain, new Vector3(10f, TowerDeck + 2.45f, 36f), new Vector3(4f, 0.1f, 4f), new Color32(200, 190, 160));
        // Stands 0.3 m south of the tower and is climbed looking north, hence yaw 180. The arrival
        // point at z = 36.2 is well in on the deck, away from the opening.
        kit.Ladder(t, new Vector3(10f, 0f, z1 + 0.3f), TowerDeck, 180f, new Vector3(10f, TowerDeck, 36.2f));
        kit.Sandbags(t, "FootBags", new Vector3(6.6f, 0f, 36f), 3f, 90f);
    }

    /// <summary>
    /// Walls of falling height round x 22 to 32 and z -34 to -26: 3.2 m in the south, 2.4 in the
    /// west, 1.5 in the north and a 1.2 m stump in the east. The north wall stops at x = 27 and the
    /// stump at z = -29, which leaves the corner between them open for the rubble.
    /// </summary>
    private static void BuildRuin(Kit kit)
    {
        var r = kit.Group("Ruin");
        const float x0 = 22f, x1 = 32f, z0 = -34f, z1 = -26f, t = 0.4f;
        var tint = adobeDarkTint;
        // Walls standing to different heights, the north-east corner fallen in.
        kit.Wall(r, "South", Look.Plaster, tint, true, z1 - (t / 2f), x0, x1, 0f, 3.2f, t, [new(25f, 1.6f, 0f, 2.4f), new(29.5f, 2.4f, 0.9f, 3.2f)]);
        // The opening's head equals the wall's height of 2.4 m, so no piece and no lintel goes
        // over it and the window reads as broken through to the top. The wide south window at 3.2
        // m works the same way.
        kit.Wall(r, "West", Look.Plaster, tint, false, x0 + (t / 2f), z0 + t, z1 - t, 0f, 2.4f, t, [new(-31f, 1.4f, 1f, 2.4f)]);
        kit.Wall(r, "NorthLow", Look.Plaster, tint, true, z0 + (t / 2f), x0, 27f, 0f, 1.5f, t, []);
        kit.Wall(r, "EastStump", Look.Plaster, tint, false, x1 - (t / 2f), -29f, z1 - t, 0f, 1.2f, t, []);
        // Seeded, so the rubble lies the same way on each build. A block takes seven draws: two
        // for its place, three for its size, one for its shade and one for its turn.
        var rng = new Random(5);
        for (var i = 0; i < 9; i++)
        {
            var at = new Vector3(27.5f + (rng.NextSingle() * 4f), 0f, -33.5f + (rng.NextSingle() * 4f));
            var size = new Vector3(0.6f + (rng.NextSingle() * 0.9f), 0.3f + (rng.NextSingle() * 0.5f), 0.5f + (rng.NextSingle() * 0.8f));
            // Raised by half its own height so that it rests on the ground whatever size was
            // drawn. The last argument is a yaw of up to 90 degrees.
            kit.Block(r, $"Rubble{i}", "concrete", Look.Plaster, at + new Vector3(0f, size.Y / 2f, 0f), size, Color32.Lerp(adobeDarkTint, adobePaleTint, rng.NextSingle()), rng.NextSingle() * 90f);
        }
        kit.Block(r, "FallenBeam", "wood", Look.Wood, new Vector3(29f, 0.9f, -30.5f), new Vector3(0.25f, 0.25f, 5f), new Color32(110, 84, 60), 35f, pitch: 18f);
        kit.Block(r, "FallenSlab", "concrete", Look.Plaster, new Vector3(30.3f, 0.4f, -28f), new Vector3(3f, 0.25f, 2.2f), tint, 12f, pitch: -14f);
        // Wall and Block record no cover, so the ruin's two spots are added by hand: this one
        // looks north at the south wall, and the next looks west at the east stump.
        kit.Cover(new Vector3(27.5f, 0f, -24.9f), 0f);
        kit.Cover(new Vector3(33f, 0f, -27.5f), 90f);
    }

    /// <summary>
    /// Closes off the corner x -66 to -42, z 42 to 66 with two walls, while the outer wall forms
    /// the other two sides. FillPlaces names the middles of both openings again as the yard's
    /// exits, so an opening that moves must be changed there too.
    /// </summary>
    private static void BuildMotorPool(Kit kit)
    {
        // Team A's side, south-west: a yard walled off from the rest, opening to the north and the east.
        var m = kit.Group("MotorPool");
        const float x0 = -Half, x1 = -42f, z0 = 42f, z1 = Half;
        // Runs 0.3 m past x = -42 to cover the end of the 0.6 m thick east wall, which starts 0.3
        // m further south for the same reason. The opening is as high as the wall, 3.2 m, so Wall
        // leaves a plain gap with no strip or lintel above it.
        kit.Wall(m, "North", Look.Plaster, adobeDarkTint, true, z0, x0, x1 + 0.3f, 0f, 3.2f, 0.6f, [new(-61.5f, 3f, 0f, 3.2f)]);
        kit.Wall(m, "East", Look.Plaster, adobeDarkTint, false, x1, z0 + 0.3f, z1, 0f, 3.2f, 0.6f, [new(61.5f, 3f, 0f, 3.2f)]);
        // A shed with a sheet roof on posts, trucks and fuel drums.
        foreach (var x in (ReadOnlySpan<float>)[-64f, -60f, -56f])
        {
            foreach (var z in (ReadOnlySpan<float>)[55f, 63.5f])
                kit.Block(m, $"ShedPost{x}{z}", "metal", Look.Metal, new Vector3(x, 1.8f, z), new Vector3(0.2f, 3.6f, 0.2f), new Color32(110, 110, 104));
        }
        // The posts are 3.6 m high and this sheet is 0.12 m thick, so a centre at 3.66 lays its
        // underside right on them.
        kit.Block(m, "ShedRoof", "metal", Look.Metal, new Vector3(-60f, 3.66f, 59.25f), new Vector3(9.4f, 0.12f, 9.6f), new Color32(150, 130, 104));
        kit.Block(m, "ShedBack", "metal", Look.Metal, new Vector3(-60f, 1.8f, 64.1f), new Vector3(8.2f, 3.6f, 0.12f), new Color32(140, 122, 100));
        kit.Truck(m, "PoolTruckA", new Vector3(-62f, 0f, 58.5f), 0f, new Color32(110, 120, 84));
        kit.Truck(m, "PoolTruckB", new Vector3(-50f, 0f, 52f), 95f, new Color32(160, 150, 110));
        kit.Barrels(m, "PoolDrums", new Vector3(-45f, 0f, 45f));
        kit.Crates(m, "PoolCrates", new Vector3(-55f, 0f, 45.5f), 0.5f);
        kit.Sandbags(m, "PoolBags", new Vector3(-47f, 0f, 61.5f), 3.2f, 90f);
    }

    /// <summary>
    /// Mirrors the motor pool in the opposite corner, x 42 to 66 and z -66 to -42. Its openings at
    /// x = 61.5 in the south wall and z = -61.5 in the west wall are repeated as depotExits in
    /// FillPlaces.
    /// </summary>
    private static void BuildFuelDepot(Kit kit)
    {
        // Team B's side, north-east: fuel tanks behind walls opening to the south and the west.
        var d = kit.Group("FuelDepot");
        const float x0 = 42f, x1 = Half, z0 = -Half, z1 = -42f;
        kit.Wall(d, "South", Look.Plaster, adobeDarkTint, true, z1, x0 - 0.3f, x1, 0f, 3.2f, 0.6f, [new(61.5f, 3f, 0f, 3.2f)]);
        kit.Wall(d, "West", Look.Plaster, adobeDarkTint, false, x0, z0, z1 - 0.3f, 0f, 3.2f, 0.6f, [new(-61.5f, 3f, 0f, 3.2f)]);
        kit.Cylinder(d, "TankA", "metal", new Vector3(58f, 2.5f, -58f), 2.6f, 5f, new Color32(206, 206, 198));
        kit.Cylinder(d, "TankB", "metal", new Vector3(51f, 2.2f, -60f), 2.2f, 4.4f, new Color32(196, 180, 150));
        kit.Block(d, "TankBund", "concrete", Look.Concrete, new Vector3(54.5f, 0.3f, -52.6f), new Vector3(10f, 0.6f, 0.4f), new Color32(180, 172, 160));
        kit.Block(d, "PumpShed", "metal", Look.Metal, new Vector3(62.5f, 1.4f, -48f), new Vector3(4f, 2.8f, 3f), new Color32(160, 70, 52));
        kit.Truck(d, "Tanker", new Vector3(54f, 0f, -45.5f), 90f, new Color32(200, 196, 186));
        kit.Crates(d, "DepotCrates", new Vector3(46f, 0f, -55f), 1.1f);
        kit.Barrels(d, "DepotDrums", new Vector3(47f, 0f, -60f));
    }

    /// <summary>
    /// Fills the open ground with things to hide behind; apart from the palms and the stacked
    /// container, the pieces made here add their own cover spots. Mind the units: walls, bags,
    /// jeeps, trucks and containers take a yaw in degrees, while crates, palms and rocks take a
    /// turn in radians.
    /// </summary>
    private static void BuildStreets(Kit kit)
    {
        var s = kit.Group("Streets");
        // The south approach from the gate: sandbag lines and a checkpoint barrier.
        kit.Sandbags(s, "GateBagsWest", new Vector3(-6f, 0f, 56f), 4f, 0f);
        kit.Sandbags(s, "GateBagsEast", new Vector3(3.5f, 0f, 45f), 4f, 0f);
        kit.LowWall(s, "GateBarrier", new Vector3(-2f, 0f, 40f), 4f, 0f, new Color32(200, 196, 186));
        kit.Jeep(s, "GateJeep", new Vector3(-10f, 0f, 46f), 70f);
        kit.Palm(s, "GatePalm", new Vector3(-8.5f, 0f, 60f), 7f, 1.3f);
        // West approach.
        kit.LowWall(s, "WestWallA", new Vector3(-55f, 0f, -4f), 4f, 90f, adobeTint);
        kit.LowWall(s, "WestWallB", new Vector3(-52f, 0f, 12f), 4f, 90f, adobeTint);
        kit.Crates(s, "WestCrates", new Vector3(-36f, 0f, 12f), 2.2f);
        kit.Jeep(s, "WestJeep", new Vector3(-34f, 0f, -16f), 10f);
        kit.Barrels(s, "WestDrums", new Vector3(-56f, 0f, -16f));
        // East approach.
        kit.Truck(s, "EastTruck", new Vector3(54f, 0f, 24f), 175f, new Color32(150, 96, 70));
        kit.LowWall(s, "EastWallA", new Vector3(55f, 0f, -10f), 4f, 90f, adobePaleTint);
        kit.Sandbags(s, "EastBags", new Vector3(34f, 0f, 4f), 3.6f, 90f);
        kit.Crates(s, "EastCrates", new Vector3(33f, 0f, 14f), 3.3f);
        kit.Palm(s, "EastPalm", new Vector3(36f, 0f, 30f), 6.8f, 5f);
        // North approach: shipping containers and a wrecked jeep.
        kit.Container(s, "ContainerA", new Vector3(-14f, 0f, -50f), 0f, new Color32(60, 100, 140));
        // Stands on the first container, whose height is 2.6 m, shifted and turned a little so the
        // stack looks careless. Because its foot is off the ground, Container adds no cover for
        // it.
        kit.Container(s, "ContainerB", new Vector3(-14.5f, 2.6f, -50.1f), 3f, new Color32(170, 90, 60));
        kit.Container(s, "ContainerC", new Vector3(14f, 0f, -46f), 90f, new Color32(120, 130, 80));
        kit.LowWall(s, "NorthWall", new Vector3(0f, 0f, -40f), 5f, 0f, adobePaleTint);
        kit.Jeep(s, "NorthJeep", new Vector3(-28f, 0f, -44f), 130f);
        kit.Barrels(s, "NorthDrums", new Vector3(26f, 0f, -52f));
        // Between the houses.
        kit.LowWall(s, "MidWallWest", new Vector3(-16f, 0f, 7f), 4f, 90f, adobeTint);
        kit.LowWall(s, "MidWallEast", new Vector3(16f, 0f, 10f), 4f, 90f, adobeTint);
        kit.Crates(s, "MidCrates", new Vector3(-14f, 0f, -12f), 4.4f);
        kit.Sandbags(s, "MidBags", new Vector3(14f, 0f, -12f), 3.2f, 0f);
        kit.LowWall(s, "SouthWallWest", new Vector3(-12f, 0f, 30f), 4f, 0f, adobeDarkTint);
        kit.LowWall(s, "SouthWallEast", new Vector3(20f, 0f, 34f), 4f, 0f, adobeDarkTint);
        kit.Crates(s, "SouthCrates", new Vector3(30f, 0f, 50f), 0.7f);
        kit.Barrels(s, "SouthDrums", new Vector3(-22f, 0f, 48f));
        kit.Palm(s, "NorthPalm", new Vector3(-36f, 0f, -36f), 7.4f, 3.3f);
        // Outcrops of rock on the open sand near the outer starts.
        (string Name, Vector3 At, float Turn)[] rocks =
        [
            ("RocksEast", new Vector3(54f, 0f, 11f), 0.3f),
            ("RocksNorth", new Vector3(3f, 0f, -54f), 1.2f),
            ("RocksNorthWest", new Vector3(-50f, 0f, -51f), 2.1f),
            ("RocksWest", new Vector3(-55f, 0f, 26f), 0.8f),
            ("RocksSouthEast", new Vector3(50f, 0f, 50f), 2.6f),
            ("RocksSouth", new Vector3(16f, 0f, 58f), 1.7f),
        ];
        foreach (var (name, at, turn) in rocks)
            kit.Rocks(s, name, at, turn);
    }

    // The named places; the cover points were gathered as the cover was built.
    private static void FillPlaces(BattlefieldLayout layout)
    {
        // The second value is a yaw in degrees where 0 looks along -Z, north, and -90 looks along
        // +X. The start at (-58, -58) with -135 therefore looks south-east, toward the middle. The
        // first entry faces up the south track and is the start from which GuardHut is described,
        // so keep it first.
        layout.PlayerStarts.AddRange(
        [
            new(new Vector3(0f, 0f, 60f), 0f),
            new(new Vector3(-60f, 0f, 2f), -90f),
            new(new Vector3(60f, 0f, 4f), 90f),
            new(new Vector3(-4f, 0f, -60f), 180f),
            new(new Vector3(34f, 0f, 58f), 45f),
            new(new Vector3(-58f, 0f, -58f), -135f),
            new(new Vector3(-30f, 0f, 56f), 0f),
            new(new Vector3(32f, 0f, -58f), 180f),
        ]);
        // Soldiers come in indoors or behind something solid.
        layout.EnemySpawns.AddRange(
        [
            new(new Vector3(-6f, Paving, -21f), 180f),
            new(new Vector3(5f, Paving, -21f), 180f),
            new(new Vector3(4f, UpperFloor, -20.5f), 180f),
            new(new Vector3(-26f, Paving, -6f), 180f),
            new(new Vector3(24f, Paving, -4f), 180f),
            new(new Vector3(-27f, Paving, 19.5f), 0f),
            new(new Vector3(-25f, Paving, 31.5f), 0f),
            new(new Vector3(26f, Paving, 21f), 0f),
            new(new Vector3(-45f, Paving, 4f), -90f),
            new(new Vector3(-43f, Paving, -26f), -90f),
            new(new Vector3(44f, Paving, 13f), 90f),
            new(new Vector3(41f, Paving, 40f), 90f),
            new(new Vector3(25f, 0f, -31f), 180f),
            new(new Vector3(-14f, 0f, -54f), 180f),
            new(new Vector3(16f, 0f, -50f), 180f),
            new(new Vector3(-24f, HouseRoof, 20f), 0f),
        ]);
        // Heights follow the surface underfoot: points within the paving's bounds use Paving, the
        // rest 0. For example (-6, 14.5) is still on the square, whose edge is at z = 16, while
        // (12, 18) is already on sand.
        layout.PatrolPoints.AddRange(
        [
            new(0f, 0f, 50f), new(-6f, Paving, 14.5f), new(-11f, Paving, -3f), new(0f, 0f, -13f),
            new(11f, Paving, -2f), new(12f, 0f, 18f), new(16f, 0f, 30f), new(0f, 0f, 30f),
            new(-14f, 0f, 26f), new(-34f, 0f, 14f), new(-34f, 0f, -4f), new(-18f, 0f, -20f),
            new(-20f, 0f, -40f), new(0f, 0f, -44f), new(20f, 0f, -38f), new(34f, 0f, -20f),
            new(32f, 0f, 0f), new(34f, 0f, 22f), new(28f, 0f, 42f), new(-16f, 0f, 42f),
        ]);
        // Three of these lie near the outer wall; the second is on the command post's roof and so
        // takes its height from CommandRoof. It is reached by the ladder on the north side.
        layout.EndTriggers.AddRange(
        [
            new(0f, 0f, 62.5f),
            new(-1f, CommandRoof, -21f),
            new(-62f, 0f, 0f),
            new(30f, 0f, -62f),
        ]);
        // Each side comes in facing the nearer way out of its yard.
        Vector3[] poolExits = [new(-61.5f, 0f, 42f), new(-42f, 0f, 61.5f)];
        // These are the centres of the openings cut in BuildFuelDepot, and the pool's are those of
        // BuildMotorPool. Facing turns each spawn by them, so stale values would have soldiers
        // start by staring at a wall.
        Vector3[] depotExits = [new(61.5f, 0f, -42f), new(42f, 0f, -61.5f)];
        foreach (var at in (ReadOnlySpan<Vector3>)[new(-52f, 0f, 47f), new(-46f, 0f, 56f), new(-56f, 0f, 50f), new(-50f, 0f, 64f), new(-63.5f, 0f, 47f), new(-58f, 0f, 61.5f)])
            layout.TeamASpawns.Add(new Spot(at, Facing(at, poolExits)));
        foreach (var at in (ReadOnlySpan<Vector3>)[new(47f, 0f, -46f), new(45.5f, 0f, -52f), new(56f, 0f, -50f), new(50f, 0f, -63.5f), new(63.5f, 0f, -52f), new(62f, 0f, -62.5f)])
            layout.TeamBSpawns.Add(new Spot(at, Facing(at, depotExits)));
        // Each height belongs to the surface the item lies on: the command post's upper floor, the
        // square, the roof of the southern twin house and the bare ground inside the ruin.
        layout.PickUps.AddRange(
        [
            new(6.5f, UpperFloor, -19f),
            new(3f, Paving, 9f),
            new(-25f, HouseRoof, 31.5f),
            new(24.5f, 0f, -28.5f),
        ]);
    }

    /// <summary>
    /// Yaw in degrees from a point toward the nearest target, seen from above; heights do not enter
    /// the angle. The targets must not be empty, because MinBy throws for an empty sequence of
    /// structs.
    /// </summary>
    private static float Facing(Vector3 from, Vector3[] targets)
    {
        // Squared distance gives the same order without a square root. From (-52, 47) the pool's
        // north exit is 115 away in squared metres and the east exit 310, so the north one is
        // taken; on a tie the earlier target wins.
        var to = targets.MinBy(t => Vector3.DistanceSquared(from, t));
        // Both differences are negated because yaw 0 looks along -Z. From (-52, 47) to (-61.5, 42)
        // the call is Atan2(9.5, 5), about 62 degrees, which points west and a little north.
        return MathF.Atan2(-(to.X - from.X), -(to.Z - from.Z)) * 180f / MathF.PI;
    }

    /// <summary>What a piece is drawn with: a texture (and its tiling) or plain vertex colours.</summary>
    private enum Look
    {
        Concrete,
        Plaster,
        Metal,
        Wood,
        Sand,
        Plain,
    }

    /// <summary>An opening in a wall: centre along the wall, width, and bottom and top above the wall's foot.</summary>
    private readonly record struct Opening(float Center, float Width, float Bottom, float Top);

    /// <summary>Makes the place's pieces: textured, tinted shapes with colliders tagged by their surface, all static.</summary>
    // Lights, signs and drums that move, blink or break; placed clear of every path and cover point.
    private static void DressLivingProps(SceneObject g)
    {
        // Sits 0.2 m above the tip of the mast built in BuildCommandPost, so that the enlarged
        // bulb rests on it. The props use world coordinates, so their parent has to stay at the
        // origin.
        BattlefieldProps.Beacon(g, "MastBeacon", new Vector3(7.5f, CommandRoof + 7.2f, -18.5f));
        BattlefieldProps.Radar(g, "RoofRadar", new Vector3(1.5f, CommandRoof, -25.5f));
        var warm = new Color32(255, 200, 120);
        // A lamp's bracket reaches along its local -Z; turned by 180 degrees it reaches south,
        // away from the wall face at z = -17. With 0 it would reach into the building.
        BattlefieldProps.Lamp(g, "PostLampWest", new Vector3(-2.2f, 3.0f, -16.9f), 180f, warm);
        BattlefieldProps.Lamp(g, "PostLampEast", new Vector3(4.2f, 3.0f, -16.9f), 180f, warm);
        BattlefieldProps.Sign(g, "GateSign", new Vector3(4.2f, 0f, 57.5f), new Color32(226, 180, 40));
        BattlefieldProps.ExplosiveDrum(g, "SquareFuelDrum", new Vector3(6.1f, Paving, -1.5f));
        BattlefieldProps.ExplosiveDrum(g, "DepotFuelDrum", new Vector3(48.7f, 0f, -60f));
        // Walking in at the south gate lights a flare by the track.
        BattlefieldProps.Tripwire(g, "GateTripwire", new Vector3(0f, 0f, 52f), new Vector3(6f, 3f, 2f), new Vector3(2.6f, 0f, 50f));
    }

    /// <summary>
    /// Turns the place's vocabulary, such as walls, houses, vehicles and palms, into scene objects
    /// made through the base kit. It also writes to the layout it was given: pieces that can
    /// shelter a soldier add cover spots, and ladders add their two ends. Feet serve both as local
    /// positions and as world positions for the layout, so the parents of such pieces must have no
    /// offset or turn.
    /// </summary>
    private sealed class Kit(SceneObject root, BattlefieldLayout layout) : LevelKit<Look>(root, Skin)
    {
        /// <summary>
        /// Maps a look to its surface, texture scale and texture size. Plaster and sand share one
        /// surface and differ in scale and size. Plain, like any look added without a line here,
        /// falls to the last arm and gets no surface, so it shows just its tint or vertex colours.
        /// </summary>
        private static (ProceduralSurface? Surface, float UvScale, int Size) Skin(Look look) => look switch
        {
            Look.Concrete => (ProceduralSurface.Concrete, 0.3f, 128),
            Look.Plaster => (ProceduralSurface.Sand, 0.35f, 128),
            Look.Metal => (ProceduralSurface.MetalPlates, 0.5f, 128),
            Look.Wood => (ProceduralSurface.WoodPlanks, 0.5f, 128),
            Look.Sand => (ProceduralSurface.Sand, 0.12f, 256),
            _ => (null, 1f, 0),
        };

        /// <summary>
        /// Takes a world position and a yaw in degrees with 0 looking along -Z. The callers here
        /// aim the spot at the solid that shelters it, not away from it.
        /// </summary>
        public void Cover(Vector3 at, float yaw) => layout.CoverPoints.Add(new Spot(at, yaw));

        /// <summary>
        /// The box that walls, furniture and most props come down to. The centre is the middle of
        /// the box, so a piece that should stand on something must be raised by half its height.
        /// Angles are in degrees, and a missing tint means white.
        /// </summary>
        public SceneObject Block(SceneObject parent, string name, string tag, Look look, Vector3 center, Vector3 size, Color32? tint = null, float yaw = 0f, float pitch = 0f, float roll = 0f)
        {
            // Quaternion products apply from right to left: roll first, then pitch, then yaw. A
            // tilted piece can therefore be turned about the vertical without changing its slope,
            // which the leaning beams, cloths and rocks rely on.
            var rotation = Yaw(yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * MathF.PI / 180f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathF.PI / 180f);
            return Solid(parent, name, tag, look, center, size, rotation, tint ?? Color32.White);
        }

        /// <summary>
        /// A straight wall along X (<paramref name="alongX"/>) or Z at <paramref name="at"/> on the other axis,
        /// from <paramref name="from"/> to <paramref name="to"/>, cut by doors and windows.
        /// </summary>
        public void Wall(SceneObject parent, string name, Look look, Color32 tint, bool alongX, float at, float from, float to, float foot, float height, float thickness, Opening[] openings)
        {
            // Sweeps from one end to the other, with the cursor marking where solid wall resumes.
            // SouthLow runs from -9 with a door over -4.8 to -3.2: full wall to -4.8, nothing
            // below the door, a strip from 2.4 to 3.6 above it, a lintel, and then the cursor
            // moves to -3.2.
            var cursor = from;
            // One counter serves wall pieces and lintels, so the names of the parts within a wall
            // do not repeat.
            var piece = 0;
            void Piece(float a, float b, float bottom, float top)
            {
                // Drops empty or negative spans. This is what lets the loop ask for the same three
                // pieces for doors and windows alike: a door's sill has no height, and an opening
                // that reaches the wall's top has nothing over it.
                if (b - a < 0.01f || top - bottom < 0.01f)
                    return;
                var mid = (a + b) / 2f;
                var y = foot + ((bottom + top) / 2f);
                var center = alongX ? new Vector3(mid, y, at) : new Vector3(at, y, mid);
                var size = alongX ? new Vector3(b - a, top - bottom, thickness) : new Vector3(thickness, top - bottom, b - a);
                Block(parent, $"{name}{piece++}", "concrete", look, center, size, tint);
            }
            // Sorted because the cursor must move forward while callers may list openings in any
            // order, as NorthHigh does with 1.5 before -4. Openings must not overlap, or their
            // strips would be built into one another. With none, the loop is skipped and one piece
            // spans the whole wall.
            foreach (var o in openings.OrderBy(o => o.Center))
            {
                var left = o.Center - (o.Width / 2f);
                var right = o.Center + (o.Width / 2f);
                Piece(cursor, left, 0f, height);
                Piece(left, right, 0f, o.Bottom);
                Piece(left, right, o.Top, height);
                // A lintel is 0.14 m high and needs wall above to sit in. With a head at 2.4 in a
                // 3.4 m house wall it is added; with 3.2 in a 3.2 m yard wall it is not.
                if (o.Top < height - 0.2f)
                {
                    // A timber lintel over the opening, standing a little proud of both faces.
                    var y = foot + o.Top + 0.07f;
                    var center = alongX ? new Vector3(o.Center, y, at) : new Vector3(at, y, o.Center);
                    // Reaches 0.15 m past each side of the opening and 0.04 m out of both faces,
                    // which also keeps its sides out of the wall's own planes.
                    var size = alongX ? new Vector3(o.Width + 0.3f, 0.14f, thickness + 0.08f) : new Vector3(thickness + 0.08f, 0.14f, o.Width + 0.3f);
                    Block(parent, $"{name}Lintel{piece++}", "wood", Look.Wood, center, size, new Color32(124, 92, 62));
                }
                cursor = right;
            }
            // The stretch after the last opening, or the entire wall when there was none.
            Piece(cursor, to, 0f, height);
        }

        /// <summary>
        /// A one-storey flat-roofed house over [x0, x1] x [z0, z1] with a paved floor, openings per side
        /// (centres in world X for south and north, world Z for east and west), and a parapet on the chosen sides
        /// (south, north, east, west), each optionally with a gap.
        /// </summary>
        public void House(SceneObject parent, string name, float x0, float x1, float z0, float z1, Color32 tint,
            Opening[] south, Opening[] north, Opening[] east, Opening[] west, (bool S, bool N, bool E, bool W) parapet,
            (float From, float To)? southGap = null, (float From, float To)? northGap = null, (float From, float To)? eastGap = null)
        {
            // The walls stop at h = 3.4 and the 0.3 m roof slab lies on them, which brings its top
            // to HouseRoof. Since the group object stays at its parent's origin, the world bounds
            // passed in can be used directly for the parts.
            const float t = 0.4f;
            const float h = HouseRoof - 0.3f;
            var g = World.CreateObject(name, parent);
            Wall(g, "South", Look.Plaster, tint, true, z1 - (t / 2f), x0, x1, 0f, h, t, south);
            Wall(g, "North", Look.Plaster, tint, true, z0 + (t / 2f), x0, x1, 0f, h, t, north);
            // East and west fit between the south and north walls, so each corner is filled once.
            // Their openings are given in world Z, and must lie between z0 + 0.4 and z1 - 0.4.
            Wall(g, "East", Look.Plaster, tint, false, x1 - (t / 2f), z0 + t, z1 - t, 0f, h, t, east);
            Wall(g, "West", Look.Plaster, tint, false, x0 + (t / 2f), z0 + t, z1 - t, 0f, h, t, west);
            var cx = (x0 + x1) / 2f;
            var cz = (z0 + z1) / 2f;
            // Kept inside the walls and level with the square's paving, which is why spawns inside
            // houses use the Paving height.
            Block(g, "Floor", "concrete", Look.Concrete, new Vector3(cx, Paving - 0.05f, cz), new Vector3(x1 - x0 - (2f * t), 0.1f, z1 - z0 - (2f * t)), new Color32(176, 160, 136));
            Block(g, "Roof", "concrete", Look.Concrete, new Vector3(cx, HouseRoof - 0.15f, cz), new Vector3(x1 - x0, 0.3f, z1 - z0), new Color32(196, 170, 132));
            // Roof beams poke out under the roof's edge on the long sides, as adobe roofs have.
            var beams = new MeshData();
            var beam = MeshBuilder.Box(new Vector3(0.16f, 0.16f, 0.4f));
            // One beam each 1.6 m, starting a metre in from the west corner and stopping half a
            // metre before the east one. For x from -31 to -21 that gives six, at -30 to -22.
            // Subtracting cx makes the positions relative to the row, which is placed at the
            // house's centre.
            for (var x = x0 + 1f; x < x1 - 0.5f; x += 1.6f)
                beams.Append(beam, Matrix4x4.CreateTranslation(x - cx, 0f, 0f));
            foreach (var (side, z) in new[] { ("South", z1 + 0.2f), ("North", z0 - 0.2f) })
            {
                var row = Prop(g, $"Beams{side}", "wood", Look.Plain, beams, new Vector3(cx, h - 0.25f, z), Quaternion.Identity, new Color32(110, 80, 54));
                // One long box stands for the whole row instead of one collider for each beam. It
                // is slightly slimmer than the beams, so their drawn surface stays outside it.
                row.Add<BoxCollider>(b => b.Size = new Vector3(x1 - x0 - 1.6f, 0.14f, 0.38f));
            }
            const float py = HouseRoof + 0.4f;
            const float pt = 0.3f;
            void Run(string side, bool alongX, float at, float from, float to, (float From, float To)? gap)
            {
                // A gap splits the run into two parts, no gap leaves one. For the northern twin's
                // south side, -30 to -18 with a gap of -25.5 to -23.9 gives parts of 4.5 and 5.9
                // m. The gap must be given in rising order and inside the run.
                var parts = gap is { } gp ? new[] { (from, gp.From), (gp.To, to) } : [(from, to)];
                for (var i = 0; i < parts.Length; i++)
                {
                    var (a, b) = parts[i];
                    // A gap that begins or ends at a corner leaves a part of no length, which is
                    // skipped here rather than built as a sliver.
                    if (b - a < 0.05f)
                        continue;
                    var c = alongX ? new Vector3((a + b) / 2f, py, at) : new Vector3(at, py, (a + b) / 2f);
                    var size = alongX ? new Vector3(b - a, 0.8f, pt) : new Vector3(pt, 0.8f, b - a);
                    Block(g, $"Parapet{side}{i}", "concrete", Look.Plaster, c, size, tint);
                }
            }
            if (parapet.S)
                Run("South", true, z1 - (pt / 2f), x0, x1, southGap);
            if (parapet.N)
                Run("North", true, z0 + (pt / 2f), x0, x1, northGap);
            if (parapet.E)
                Run("East", false, x1 - (pt / 2f), z0 + pt, z1 - pt, eastGap);
            // The west side passes null because House takes no gap for it: a west parapet is whole
            // or absent.
            if (parapet.W)
                Run("West", false, x0 + (pt / 2f), z0 + pt, z1 - pt, null);
        }

        /// <summary>A wedge rising toward its local +Z (turned by <paramref name="yaw"/>), walked on along a sloping slab.</summary>
        /// <summary>Flat ground whose top is at <paramref name="center"/>: only the top face is drawn, the collider is a slab under it.</summary>
        public void Ground(SceneObject parent, string name, Vector3 center, Vector2 size, Color32 tint)
        {
            var mesh = MeshBuilder.Plane(size.X, size.Y);
            // The mesh goes to Prop ready-made, so the scale that belongs to the sand look is read
            // from Skin and applied here, keeping the ground in step with that table.
            mesh.ScaleUvs(new Vector2(Skin(Look.Sand).UvScale));
            var obj = Prop(parent, name, "concrete", Look.Sand, mesh, center, Quaternion.Identity, tint);
            obj.Add<BoxCollider>(b =>
            {
                // A metre thick and hung below the surface, with its top at the given centre. The
                // depth gives falling bodies something solid to meet, where a paper-thin collider
                // could be passed in a single physics step.
                b.Size = new Vector3(size.X, 1f, size.Y);
                b.Center = new Vector3(0f, -0.5f, 0f);
            });
        }

        /// <summary>
        /// A sand wedge given by the centre of its bounding box, with a sloping slab to walk on.
        /// The slope runs from the bottom of the -Z edge to the top of the +Z edge: for a size of
        /// (40, 8, 18) that is from (0, -4, -9) to (0, 4, 9), in the dune's own space, so it turns
        /// with the yaw.
        /// </summary>
        public void Dune(SceneObject parent, string name, Vector3 center, Vector3 size, float yaw)
        {
            var mesh = MeshBuilder.Wedge(size);
            mesh.ScaleUvs(new Vector2(Skin(Look.Sand).UvScale));
            var obj = Prop(parent, name, "concrete", Look.Sand, mesh, center, Yaw(yaw), new Color32(236, 214, 180));
            var h = size / 2f;
            BattlefieldPieces.Slab(obj, "concrete", new Vector3(0f, -h.Y, -h.Z), new Vector3(0f, h.Y, h.Z), size.X);
        }

        /// <summary>A flight of stairs rising toward its local +Z; feet follow a slab through the step noses.</summary>
        public void Flight(SceneObject parent, string name, string tag, Look look, Vector3 center, float width, float height, float run, int steps, float yaw, Color32 tint) =>
            Flight(parent, name, tag, look, center, width, height, run, steps, Yaw(yaw), tint);

        /// <summary>A rail of <paramref name="length"/> along its local X on <paramref name="foot"/>; only the top bar is solid.</summary>
        public void Railing(SceneObject parent, string name, Vector3 foot, float length, float yaw, Color32 tint) =>
            Railing(parent, name, "metal", Look.Plain, foot, length, Yaw(yaw), tint, 1.5f, 0.06f);

        /// <summary>
        /// A ladder standing at <paramref name="foot"/> against a face, climbed while looking along
        /// <paramref name="facingYaw"/> (degrees turning +Z), up to <paramref name="height"/>; arriving at <paramref name="top"/>.
        /// </summary>
        public void Ladder(SceneObject parent, Vector3 foot, float height, float facingYaw, Vector3 top)
        {
            // The rails come out a metre longer than the height, so they stand above the roof or
            // deck as a handhold, while the rungs stop below it.
            var mesh = BattlefieldPieces.LadderRails(height);
            var ladder = Prop(parent, "Ladder", "metal", Look.Plain, mesh, foot, Yaw(facingYaw), new Color32(96, 90, 80));
            ladder.Add<BoxCollider>(b =>
            {
                // A plate 3 cm thick that keeps the ladder solid up to the arrival height but
                // leaves the climbing box in front of it almost wholly free.
                b.Size = new Vector3(0.4f, height, 0.03f);
                b.Center = new Vector3(0f, height / 2f, 0f);
            });

            // The climbing box stands on the climber's side; its forward (+Z) looks at the ladder.
            BattlefieldPieces.ClimbVolume(ladder, new Vector3(0f, height / 2f, -0.44f), Quaternion.Identity, height);
            var facing = Vector3.Transform(Vector3.UnitZ, Yaw(facingYaw));
            // The lower end is 0.8 m back from the ladder on the climber's side, just inside the
            // climbing box, which reaches 0.84 m out. For the command post, the foot at z = -27.05
            // facing +Z gives a lower end at z = -27.85. The upper end is stored as passed in.
            layout.Ladders.Add((foot - (facing * 0.8f), top));
        }

        // Solids under a rounded or many-part mesh sit just inside its surface: the baked light is
        // traced against colliders, and a vertex buried in one would come out black.
        private const float Inscribed = 1.38f;

        /// <summary>
        /// An upright drum or tank with a box collider that fits inside the round. For a radius of
        /// 2.6 the box is 3.59 m wide and its corners lie 2.54 m from the axis, still inside. It
        /// records no cover.
        /// </summary>
        public void Cylinder(SceneObject parent, string name, string tag, Vector3 center, float radius, float height, Color32 tint)
        {
            var obj = Prop(parent, name, tag, Look.Plain, MeshBuilder.Cylinder(radius, height, 14), center, Quaternion.Identity, tint);
            obj.Add<BoxCollider>(b => b.Size = new Vector3(radius * Inscribed, height, radius * Inscribed));
        }

        /// <summary>Cover spots round a box of half extents (<paramref name="halfX"/>, <paramref name="halfZ"/>) on the ground at <paramref name="center"/>.</summary>
        public void CoverAround(Vector3 center, float halfX, float halfZ, float gap)
        {
            // Four spots, one off the middle of each side and turned to look at the box. The
            // extents follow the world axes, so a box that has been turned would need its own
            // calculation.
            var y = center.Y;
            Cover(new Vector3(center.X, y, center.Z - halfZ - gap), 180f);
            Cover(new Vector3(center.X, y, center.Z + halfZ + gap), 0f);
            Cover(new Vector3(center.X - halfX - gap, y, center.Z), -90f);
            Cover(new Vector3(center.X + halfX + gap, y, center.Z), 90f);
        }

        /// <summary>A waist-high wall of <paramref name="length"/> along its local X, with a cover spot on each side.</summary>
        public void LowWall(SceneObject parent, string name, Vector3 foot, float length, float yaw, Color32 tint)
        {
            // An empty object carries the place and the turn, so that wall and cap can be given in
            // simple local numbers.
            var obj = World.CreateObject(name, parent);
            obj.Transform.LocalPosition = foot;
            obj.Transform.LocalRotation = Yaw(yaw);
            Block(obj, "Wall", "concrete", Look.Plaster, new Vector3(0f, 0.55f, 0f), new Vector3(length, 1.1f, 0.45f), tint);
            Block(obj, "Cap", "concrete", Look.Plaster, new Vector3(0f, 1.15f, 0f), new Vector3(length + 0.1f, 0.1f, 0.55f), adobeDarkTint);
            // Measured from the wall's middle: with half its thickness at 0.225 m, a soldier's
            // spot is a little over 0.9 m clear of the face.
            SidesCover(foot, yaw, 1.15f);
        }

        // A cover spot on each side of a thin piece facing along its local Z.
        private void SidesCover(Vector3 foot, float yaw, float gap)
        {
            // The direction the thin side faces, as a world vector. Long pieces along X pass their
            // own yaw; vehicles are long along Z and pass yaw + 90 so that the spots land beside
            // them and not at nose and tail.
            var across = Vector3.Transform(Vector3.UnitZ, Yaw(yaw));
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var at = foot + (across * (side * gap));
                var look = -across * side;
                // With yaw 0 the spot on the +Z side has look = (0, 0, -1), which gives Atan2(0,
                // 1) = 0, looking north at the piece; the spot on the other side gets a half turn.
                // The height is set back to the foot's, so rounding in the rotation can't lift it.
                Cover(at with { Y = foot.Y }, MathF.Atan2(-look.X, -look.Z) * 180f / MathF.PI);
            }
        }

        /// <summary>A row of sandbags three courses high along its local X.</summary>
        public void Sandbags(SceneObject parent, string name, Vector3 foot, float length, float yaw)
        {
            var mesh = new MeshData();
            var bag = MeshBuilder.Box(new Vector3(0.78f, 0.3f, 0.42f));
            // Seeded from the length of the name, so a row looks the same on each build, and
            // renaming a piece may rearrange its bags. Rows whose names are equally long draw the
            // same numbers.
            var rng = new Random(name.Length * 31);
            for (var course = 0; course < 3; course++)
            {
                // The middle course is shifted by half the 0.8 m spacing, so its bags bridge the
                // joints above and below.
                var offset = course % 2 == 0 ? 0f : 0.4f;
                // The bound leaves 0.38 m instead of 0.4, a small allowance so that adding 0.8
                // repeatedly does not lose the last bag to rounding. A 4 m row gets bags at -1.6
                // to 1.6, five of them, and the shifted course gets four from -1.2 to 1.2.
                for (var x = (-length / 2f) + 0.4f + offset; x <= (length / 2f) - 0.38f; x += 0.8f)
                {
                    var shade = (byte)(200 + rng.Next(40));
                    // Each bag sits a little higher or lower than its neighbours, so no two tops share a plane.
                    var lift = ((x * 7.3f) + course) % 1f * 0.03f;
                    // The bag is turned first, by at most 0.06 radians, and moved afterwards; the
                    // other order would swing it about the middle of the row. Courses rise by 0.29
                    // m for 0.3 m bags, so they press together. Abs is needed because the
                    // remainder keeps the sign of x, negative on the left half.
                    var at = Matrix4x4.CreateRotationY((rng.NextSingle() - 0.5f) * 0.12f) * Matrix4x4.CreateTranslation(x, 0.15f + (course * 0.29f) + MathF.Abs(lift), (rng.NextSingle() - 0.5f) * 0.05f);
                    mesh.Append(bag, at, new MeshColor(shade, shade, shade));
                }
            }
            var obj = Prop(parent, name, "concrete", Look.Plain, mesh, foot, Yaw(yaw), bagsTint);
            obj.Add<BoxCollider>(b =>
            {
                // One plain box a little shorter and slimmer than the bags, so shifted or twisted
                // bags do not matter to collision and the surface stays outside the collider.
                b.Size = new Vector3(length - 0.1f, 0.85f, 0.34f);
                b.Center = new Vector3(0f, 0.425f, 0f);
            });
            SidesCover(foot, yaw, 1.1f);
        }

        /// <summary>
        /// A wooden box given by its foot rather than its centre; half the height is added here. It
        /// also serves for desks, tables and a cot, and records no cover, unlike the stack made by
        /// Crates.
        /// </summary>
        public void Crate(SceneObject parent, string name, Vector3 foot, Vector3 size, float yaw, Color32 tint) =>
            Block(parent, name, "wood", Look.Wood, foot + new Vector3(0f, size.Y / 2f, 0f), size, tint, yaw);

        /// <summary>A stack of crates: two below, one on top, turned a little; cover on its four sides.</summary>
        public void Crates(SceneObject parent, string name, Vector3 foot, float turn)
        {
            var g = World.CreateObject(name, parent);
            g.Transform.LocalPosition = foot;
            // The turn is in radians, as Cos and Sin below need it, and not in degrees like the
            // yaw of the single crates.
            g.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
            var tint = new Color32(206, 176, 130);
            Crate(g, "A", new Vector3(-0.65f, 0f, 0f), new Vector3(1.2f, 1.2f, 1.2f), 0f, tint);
            Crate(g, "B", new Vector3(0.65f, 0f, 0.1f), new Vector3(1.1f, 1.1f, 1.1f), 6f, new Color32(190, 160, 116));
            // Rests at 1.2 m, the top of crate A, and lies mostly over that crate; crate B is 0.1
            // m lower.
            Crate(g, "C", new Vector3(-0.5f, 1.2f, 0.05f), new Vector3(1f, 1f, 1f), -10f, new Color32(214, 186, 140));
            var c = MathF.Cos(turn);
            var s = MathF.Sin(turn);
            foreach (var (dx, dz, yaw) in new[] { (0f, -1.55f, 180f), (0f, 1.55f, 0f), (-2.2f, 0f, -90f), (2.2f, 0f, 90f) })
            {
                // The stack's local offsets turned into the world, and the facing turned with them.
                var at = foot + new Vector3((dx * c) + (dz * s), 0f, (-dx * s) + (dz * c));
                // The same turn is added to the facing, converted to degrees, so each spot still
                // looks at the stack. With a turn of a quarter circle the spot at (0, -1.55) moves
                // to (-1.55, 0) and its 180 becomes 270, which is -90. The sum is not brought back
                // into a range, so large values can be stored.
                Cover(at, yaw + (turn * 180f / MathF.PI));
            }
        }

        /// <summary>Four fuel drums in a huddle; cover on two sides.</summary>
        public void Barrels(SceneObject parent, string name, Vector3 foot)
        {
            var mesh = new MeshData();
            (float X, float Z, MeshColor C)[] drums = [(-0.45f, -0.4f, new(60, 90, 70)), (0.45f, -0.4f, new(150, 60, 40)), (-0.45f, 0.45f, new(60, 90, 70)), (0.5f, 0.45f, new(70, 80, 110))];
            // All four drums go into one mesh with their own vertex colours, so the huddle is a
            // single object under a white tint.
            foreach (var (x, z, col) in drums)
            {
                mesh.Append(MeshBuilder.Cylinder(0.4f, 1.2f, 9), Matrix4x4.CreateTranslation(x, 0.6f, z), col);
            }
            var obj = Prop(parent, name, "metal", Look.Plain, mesh, foot, Quaternion.Identity, Color32.White);
            foreach (var (x, z, _) in drums)
            {
                obj.Add<BoxCollider>(b =>
                {
                    // One box for each drum, 0.55 m wide, taken from the same table as the mesh,
                    // so a drum that is moved there keeps its collider.
                    b.Size = new Vector3(0.4f * Inscribed, 1.2f, 0.4f * Inscribed);
                    b.Center = new Vector3(x, 0.6f, z);
                });
            }
            // And the gap in the middle, so nothing is seen or shot between them.
            obj.Add<BoxCollider>(b =>
            {
                b.Size = new Vector3(0.5f, 1.2f, 0.5f);
                b.Center = new Vector3(0.02f, 0.6f, 0.02f);
            });
            // The huddle can't be turned, so the two spots are plain offsets along world Z,
            // looking back at the drums.
            Cover(foot + new Vector3(0f, 0f, 1.85f), 0f);
            Cover(foot + new Vector3(0f, 0f, -1.85f), 180f);
        }

        /// <summary>A flatbed truck along its local Z (cab at -Z); cover along both flanks.</summary>
        public void Truck(SceneObject parent, string name, Vector3 foot, float yaw, Color32 paint)
        {
            var mesh = new MeshData();
            var p = new MeshColor(paint.R, paint.G, paint.B);
            var dark = new MeshColor(40, 38, 36);
            mesh.Append(MeshBuilder.Box(new Vector3(2.3f, 0.5f, 7f)), Matrix4x4.CreateTranslation(0f, 0.85f, 0f), new MeshColor(60, 56, 52));
            mesh.Append(MeshBuilder.Box(new Vector3(2.3f, 1.5f, 2f)), Matrix4x4.CreateTranslation(0f, 1.85f, -2.4f), p);
            mesh.Append(MeshBuilder.Box(new Vector3(2.1f, 0.6f, 0.05f)), Matrix4x4.CreateTranslation(0f, 2.2f, -3.41f), new MeshColor(70, 90, 100));
            mesh.Append(MeshBuilder.Box(new Vector3(2.3f, 0.8f, 1.1f)), Matrix4x4.CreateTranslation(0f, 1.45f, -3.9f), p);
            mesh.Append(MeshBuilder.Box(new Vector3(2.4f, 0.12f, 4.6f)), Matrix4x4.CreateTranslation(0f, 1.16f, 1.1f), new MeshColor(120, 96, 70));
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                mesh.Append(MeshBuilder.Box(new Vector3(0.08f, 0.6f, 4.6f)), Matrix4x4.CreateTranslation(side * 1.16f, 1.52f, 1.1f), p);
            mesh.Append(MeshBuilder.Box(new Vector3(2.4f, 0.6f, 0.08f)), Matrix4x4.CreateTranslation(0f, 1.52f, 3.36f), p);
            // The cylinder stands upright, so each wheel is first tipped a quarter turn about Z to
            // lay its axle across the truck and then moved to its place. Reversing the two
            // matrices would swing the wheels round the origin.
            var wheel = MeshBuilder.Cylinder(0.5f, 0.4f, 8);
            foreach (var z in (ReadOnlySpan<float>)[-3f, 1.2f, 2.5f])
            {
                foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                    mesh.Append(wheel, Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(side * 1.05f, 0.5f, z), dark);
            }
            var obj = Prop(parent, name, "metal", Look.Plain, mesh, foot, Yaw(yaw), Color32.White);
            obj.Add<BoxCollider>(b =>
            {
                // Chassis and bed as one low box, from 0.13 to 1.18 m up and 7.6 m long, shifted
                // 0.4 m toward the cab because the bonnet reaches further than the tail.
                b.Size = new Vector3(2.2f, 1.05f, 7.6f);
                b.Center = new Vector3(0f, 0.65f, -0.4f);
            });
            obj.Add<BoxCollider>(b =>
            {
                // The cab, from 1.15 m up to 2.55, overlapping the lower box slightly so there is
                // no slit between them. Above the bed there is no collider, so the view and shots
                // over it stay open.
                b.Size = new Vector3(2.2f, 1.4f, 1.9f);
                b.Center = new Vector3(0f, 1.85f, -2.4f);
            });
            // The truck is long along Z, so the quarter turn puts the spots at its flanks: at yaw
            // 0 they lie 2.1 m to either side along X, almost a metre clear of the body.
            SidesCover(foot, yaw + 90f, 2.1f);
        }

        /// <summary>A burnt-out jeep, a little askew; cover on both sides.</summary>
        public void Jeep(SceneObject parent, string name, Vector3 foot, float yaw)
        {
            var mesh = new MeshData();
            var body = new MeshColor(84, 78, 64);
            mesh.Append(MeshBuilder.Box(new Vector3(1.8f, 0.8f, 3.8f)), Matrix4x4.CreateTranslation(0f, 0.8f, 0f), body);
            mesh.Append(MeshBuilder.Box(new Vector3(1.7f, 0.5f, 1.2f)), Matrix4x4.CreateTranslation(0f, 1.45f, 0.3f), new MeshColor(54, 50, 44));
            mesh.Append(MeshBuilder.Box(new Vector3(1.6f, 0.06f, 0.5f)), Matrix4x4.CreateTranslation(0f, 1.25f, -0.75f), new MeshColor(30, 30, 30));
            var wheel = MeshBuilder.Cylinder(0.4f, 0.3f, 8);
            foreach (var z in (ReadOnlySpan<float>)[-1.2f, 1.2f])
            {
                foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                    mesh.Append(wheel, Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(side * 0.9f, 0.4f, z), new MeshColor(34, 32, 30));
            }
            // The lean of 0.05 radians, about 3 degrees, is applied first, about the jeep's own
            // length, and the yaw after it, so the jeep tilts to its side whichever way it is
            // parked. The collider leans with it, while the cover spots use the yaw alone.
            var obj = Prop(parent, name, "metal", Look.Plain, mesh, foot, Yaw(yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.05f), Color32.White);
            obj.Add<BoxCollider>(b =>
            {
                b.Size = new Vector3(1.7f, 0.75f, 3.7f);
                b.Center = new Vector3(0f, 0.8f, 0f);
            });
            SidesCover(foot, yaw + 90f, 1.8f);
        }

        /// <summary>A shipping container along its local X, placed on <paramref name="foot"/>.</summary>
        public void Container(SceneObject parent, string name, Vector3 foot, float yaw, Color32 paint)
        {
            // Half of the 2.6 m height is added, so the foot is the container's underside. A
            // second container is stacked by giving it a foot at 2.6.
            var obj = Block(parent, name, "metal", Look.Metal, foot + new Vector3(0f, 1.3f, 0f), new Vector3(6f, 2.6f, 2.4f), paint, yaw);
            _ = obj;
            // Cover belongs to containers on the ground: for one stacked on another, the spots
            // would hang in the air at the height of its foot.
            if (foot.Y < 0.1f)
                SidesCover(foot, yaw, 2.1f);
        }

        /// <summary>A low outcrop: three weathered blocks leaning together, with cover on its two long sides.</summary>
        public void Rocks(SceneObject parent, string name, Vector3 foot, float turn)
        {
            var g = World.CreateObject(name, parent);
            g.Transform.LocalPosition = foot;
            // The turn comes in radians, while Yaw and SidesCover expect degrees; it is converted
            // once here so that stones and cover spots turn together.
            var yaw = turn * 180f / MathF.PI;
            g.Transform.LocalRotation = Yaw(yaw);
            var stone = new Color32(176, 146, 112);
            Block(g, "Big", "concrete", Look.Plaster, new Vector3(0f, 0.6f, 0f), new Vector3(2.6f, 1.5f, 1.6f), stone, 0f, pitch: 6f, roll: -5f);
            Block(g, "Leaning", "concrete", Look.Plaster, new Vector3(1.6f, 0.38f, 0.2f), new Vector3(1.2f, 1.1f, 1.3f), Color32.Lerp(stone, adobeDarkTint, 0.5f), 25f, roll: 12f);
            Block(g, "Low", "concrete", Look.Plaster, new Vector3(-1.5f, 0.3f, -0.2f), new Vector3(1.1f, 0.7f, 1.2f), Color32.Lerp(stone, adobePaleTint, 0.4f), -18f);
            SidesCover(foot, yaw, 1.9f);
        }

        /// <summary>A market stall: a counter under a cloth on four posts, open toward its local -Z.</summary>
        public void Stall(SceneObject parent, string name, Vector3 foot, float yaw, Color32 cloth)
        {
            var g = World.CreateObject(name, parent);
            g.Transform.LocalPosition = foot;
            g.Transform.LocalRotation = Yaw(yaw);
            foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-1.4f, -1f), (1.4f, -1f), (-1.4f, 1f), (1.4f, 1f)])
                Block(g, $"Post{x}{z}", "wood", Look.Wood, new Vector3(x, 1.2f, z), new Vector3(0.1f, 2.4f, 0.1f), timberTint);
            Block(g, "Cloth", "Untagged", Look.Plain, new Vector3(0f, 2.45f, 0f), new Vector3(3.2f, 0.06f, 2.4f), cloth, pitch: -8f);
            Block(g, "Counter", "wood", Look.Wood, new Vector3(0f, 0.5f, -0.6f), new Vector3(2.6f, 1f, 0.7f), new Color32(190, 150, 100));
            Block(g, "Goods", "Untagged", Look.Plain, new Vector3(-0.5f, 1.1f, -0.6f), new Vector3(0.9f, 0.2f, 0.5f), new Color32(200, 120, 60));
            // The stall's open side, local -Z turned into the world. The one cover spot lies 1.9 m
            // out on that side, behind the counter, and looks back at the stall; the look is the
            // reverse of this vector, so the two minus signs of the usual yaw formula cancel out.
            var back = Vector3.Transform(-Vector3.UnitZ, Yaw(yaw));
            var at = foot + (back * 1.9f);
            Cover(at, MathF.Atan2(back.X, back.Z) * 180f / MathF.PI);
        }

        /// <summary>A date palm: a leaning trunk of stacked drums and a crown of drooping fronds.</summary>
        public void Palm(SceneObject parent, string name, Vector3 foot, float height, float turn)
        {
            var mesh = new MeshData();
            // The turn, in radians, picks the compass direction in which the trunk leans; 0.12 is
            // the sideways drift for each metre of height.
            var lean = new Vector3(MathF.Cos(turn), 0f, MathF.Sin(turn)) * 0.12f;
            var segments = 4;
            for (var i = 0; i < segments; i++)
            {
                var y = (i + 0.5f) * height / segments;
                var r = 0.22f - (i * 0.02f);
                // Drift grows with the square of the height, so the trunk rises straight and bends
                // further up. With a height of 7.2 m the four drums are centred at 0.9, 2.7, 4.5
                // and 6.3 m, and the top one has moved about 0.66 m.
                mesh.Append(MeshBuilder.Cylinder(r, height / segments, 6), Matrix4x4.CreateTranslation((lean * y * y / height) + new Vector3(0f, y, 0f)), new MeshColor((byte)(120 + (i % 2 * 14)), 96, 66));
            }
            // The same curve taken at full height, where y * y / height is simply the height. The
            // fronds therefore start where the trunk's bend ends; a changed curve must be changed
            // here too.
            var crown = (lean * height) + new Vector3(0f, height, 0f);
            for (var k = 0; k < 8; k++)
            {
                var a = turn + (k * MathF.Tau / 8f);
                var frond = MeshBuilder.Box(new Vector3(0.5f, 0.05f, 3f));
                // Read from left to right: push the 3 m leaf out so that it hangs by one end, tip
                // its outer end down by 0.35 to 0.59 radians, turn it to its place in the ring of
                // eight, and carry it up to the crown. Tipping before the turn makes each leaf
                // droop outward.
                var m = Matrix4x4.CreateTranslation(0f, 0f, 1.4f) * Matrix4x4.CreateRotationX(0.35f + (k % 3 * 0.12f)) * Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(crown);
                mesh.Append(frond, m, new MeshColor((byte)(86 + (k % 2 * 20)), (byte)(116 + (k % 3 * 10)), 52));
            }
            var obj = Prop(parent, name, "wood", Look.Plain, mesh, foot, Quaternion.Identity, Color32.White);
            obj.Add<BoxCollider>(b =>
            {
                // One slim upright post, placed at half of the crown's drift, serves for the whole
                // bent trunk. The fronds have no collider, and the palm records no cover spot.
                b.Size = new Vector3(0.2f, height, 0.2f);
                b.Center = (lean * height / 2f) + new Vector3(0f, height / 2f, 0f);
            });
        }
    }
}
