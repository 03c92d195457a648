using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Game.Content;
using Ironvale.Game.Missions;
using K = Ironvale.Game.Scenes.Battlefields.HarborYardKit;
using L = Ironvale.Game.Scenes.Battlefields.HarborLook;

namespace Ironvale.Game.Scenes.Battlefields;

/// <summary>
/// Harbor Yard: a walled dock 140 m square under a grey sea sky. The harbour basin runs along the north
/// (−Z) side below the quay, with two gantry cranes over it; south of the quay lie the container stacks
/// (a walkway joins two of them, one has a ladder, another a steel stair), then a road, a two-storey
/// office block to the east and a tall warehouse with a mezzanine to the west, and the truck yard with
/// the gate and a tank farm along the south wall. Team A gathers in the truck yard's west pocket, team B
/// on the quay's east end, each shut off from the other by stacks and buildings.
/// </summary>
public static class HarborYard
{
    public const string Name = "Harbor Yard";

    /// <summary>Half the walled square; the walls stand just outside it.</summary>
    public const float Half = 70f;

    public const float QuayEdge = -50f;
    public const float WaterLevel = -1.8f;
    public const float WarehouseRoof = 9.3f;
    public const float OfficeFloor = 3.6f;
    public const float OfficeRoof = 7.3f;
    public const float StackTop = 5.2f;

    /// <summary>The office block's inside, for tests that walk in through its south door.</summary>
    public static readonly (Vector3 Min, Vector3 Max) OfficeInside = (new Vector3(40.3f, 0f, 16.3f), new Vector3(59.7f, 3.3f, 33.7f));

    /// <summary>The middle of the office block's south door.</summary>
    public static readonly Vector3 OfficeSouthDoor = new(48.7f, 0f, 33.85f);

    private const float ContainerLength = 12.2f;
    private const float ContainerHeight = 2.6f;
    private const float ContainerWidth = 2.44f;

    private static readonly Color32 wetTint = new(150, 158, 164);
    private static readonly Color32 wetDarkTint = new(136, 144, 151);
    private static readonly Color32 quayTint = new(170, 172, 170);
    private static readonly Color32 steelTint = new(120, 128, 136);
    private static readonly Color32 brickTint = new(170, 118, 98);
    private static readonly Color32 claddingTint = new(136, 154, 170);

    private static readonly Color32[] containerColors =
    [
        new(178, 62, 46), new(46, 94, 150), new(70, 128, 86), new(212, 130, 40), new(146, 150, 152),
        new(196, 170, 52), new(120, 70, 120), new(40, 120, 128), new(160, 84, 56), new(222, 222, 214),
    ];

    public static BattlefieldLayout Build(Scene scene, SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(root);
        var kit = new K(root);
        var layout = new BattlefieldLayout { Name = Name };
        kit.Group("Lighting").Add<SceneLighting>(l =>
        {
            // A high, hazy sun behind sea cloud: soft, cool light and a fog that closes the far stacks off.
            l.SunDirection = Vector3.Normalize(new Vector3(0.35f, -0.85f, 0.4f));
            l.SunColor = new Color32(214, 222, 232);
            l.SunIntensity = 0.8f;
            l.Ambient = new Color32(112, 122, 136);
            l.SkyTop = new Color32(96, 112, 134);
            l.SkyHorizon = new Color32(166, 176, 188);
            l.FogColor = new Color32(156, 166, 178);
            l.FogStart = 28f;
            l.FogEnd = 140f;
        });
        kit.Warm();

        BuildGround(kit);
        BuildBasin(kit);
        BuildPerimeter(kit);
        BuildCranes(kit);
        BuildQuay(kit, layout);
        BuildStacks(kit, layout);
        BuildWarehouse(kit, layout);
        BuildOffice(kit, layout);
        BuildTruckYard(kit, layout);
        BuildTankFarm(kit, layout);
        BuildWestShed(kit, layout);
        BuildEastLot(kit, layout);
        // Apart from the level, which is all static and merged.
        DressLivingProps(scene.Create(CampaignLevel.LivingProps));
        kit.BuildTranslucent(FiringRangeLevel.WaterLayer);
        layout.Ladders.AddRange(kit.Ladders);
        FillPlaces(layout);
        return layout;
    }

    private static void BuildGround(K kit)
    {
        var g = kit.Group("Ground");
        // Tiles, so the batches of the ground can be culled with the rest of their cell.
        var xs = new[] { -Half, -35f, 0f, 35f, Half };
        var zs = new[] { QuayEdge, -34f, 4f, 46f, Half };
        for (var i = 0; i < 4; i++)
        {
            for (var j = 0; j < 4; j++)
            {
                var tint = j == 0 ? quayTint : (i + j) % 2 == 0 ? wetTint : wetDarkTint;
                kit.Span(g, $"Ground{i}{j}", "concrete", L.Concrete, new Vector3(xs[i], -1f, zs[j]), new Vector3(xs[i + 1], 0f, zs[j + 1]), tint);
            }
        }
        // Painted lane marks on the road between the stacks and the buildings.
        for (var x = -32f; x <= 32f; x += 8f)
            kit.Span(g, $"RoadMark{x:0}", "concrete", L.Plain, new Vector3(x - 1.5f, 0f, 8.85f), new Vector3(x + 1.5f, 0.05f, 9.15f), new Color32(214, 200, 120));
    }

    private static void BuildBasin(K kit)
    {
        var b = kit.Group("Basin");
        var stone = new Color32(128, 130, 128);
        // The quay's face with a low kerb on top, the basin's floor far below, and the breakwater beyond.
        kit.Span(b, "QuayWall", "concrete", L.Concrete, new Vector3(-Half, -7f, QuayEdge - 0.6f), new Vector3(Half, 0.25f, QuayEdge), new Color32(150, 150, 146));
        kit.Span(b, "BasinFloor", "concrete", L.Concrete, new Vector3(-Half, -8f, -68f), new Vector3(Half, -7f, QuayEdge - 0.6f), stone);
        kit.Span(b, "Breakwater", "concrete", L.Concrete, new Vector3(-Half, -8f, -71f), new Vector3(Half, 3f, -68f), stone);
        foreach (var x in (ReadOnlySpan<float>)[-60f, -40f, -20f, 0f, 20f, 40f, 60f])
            kit.Span(b, $"Fender{x:0}", "wood", L.Wood, new Vector3(x - 0.6f, -2.6f, QuayEdge - 0.9f), new Vector3(x + 0.6f, -0.2f, QuayEdge - 0.6f), new Color32(60, 56, 52));

        // A barge moored off the quay: its deck is out of reach across the water.
        kit.Span(b, "BargeHull", "metal", L.Metal, new Vector3(14f, -4f, -65f), new Vector3(46f, 0.4f, -57f), new Color32(70, 74, 82));
        kit.Span(b, "BargeBand", "metal", L.Plain, new Vector3(13.9f, -1.4f, -65.1f), new Vector3(46.1f, -1.1f, -56.9f), new Color32(160, 50, 40));
        kit.Span(b, "BargeBridge", "metal", L.Metal, new Vector3(40f, 0.4f, -64f), new Vector3(45f, 6f, -58f), new Color32(210, 210, 204));
        Container(kit, b, "BargeBox1", new Vector3(22f, 0.4f, -62.7f), 0f, 1);
        Container(kit, b, "BargeBox2", new Vector3(22f, 0.4f, -59.5f), 0f, 3);
        Container(kit, b, "BargeBox3", new Vector3(22f, 3f, -61.1f), 0f, 5);
        Container(kit, b, "BargeBox4", new Vector3(33f, 0.4f, -61f), 0f, 7);

        // The trigger reaches a little above the surface so anything that falls in is inside it.
        const float near = QuayEdge - 0.6f, far = -68f;
        var volume = kit.World.CreateObject("WaterVolume", b);
        volume.Tag = "water";
        volume.Layer = FiringRangeLevel.WaterLayer;
        volume.Transform.LocalPosition = new Vector3(0f, (-7f + WaterLevel + 0.5f) / 2f, (near + far) / 2f);
        volume.Add<BoxCollider>(c =>
        {
            c.Size = new Vector3(2f * Half, WaterLevel + 0.5f + 7f, near - far);
            c.IsTrigger = true;
        });
        volume.Add<WaterVolume>();
        volume.Add<MissionFailedThroughWater>();
        kit.WaterSurface(new Vector3(0f, WaterLevel, (near + far) / 2f), new Vector2(2f * Half, near - far));
    }

    private static void BuildPerimeter(K kit)
    {
        var w = kit.Group("Perimeter");
        var tint = new Color32(176, 178, 176);
        const float top = 7f;
        kit.Span(w, "WallWest", "concrete", L.Concrete, new Vector3(-Half - 0.6f, -8f, -71f), new Vector3(-Half, top, Half + 0.6f), tint);
        kit.Span(w, "WallEast", "concrete", L.Concrete, new Vector3(Half, -8f, -71f), new Vector3(Half + 0.6f, top, Half + 0.6f), tint);
        kit.Span(w, "WallSouth", "concrete", L.Concrete, new Vector3(-Half, -1f, Half), new Vector3(Half, top, Half + 0.6f), tint);
        // Beyond the walls: more dock and the backs of sheds, out of reach, so a look over the wall from a roof meets land, not void.
        var far = new Color32(132, 138, 144);
        kit.Span(w, "OuterSouth", "concrete", L.Concrete, new Vector3(-Half - 12f, -1f, Half + 0.6f), new Vector3(Half + 12f, 0f, Half + 12f), far);
        kit.Span(w, "OuterWest", "concrete", L.Concrete, new Vector3(-Half - 12f, -1f, -71f), new Vector3(-Half - 0.6f, 0f, Half + 0.6f), far);
        kit.Span(w, "OuterEast", "concrete", L.Concrete, new Vector3(Half + 0.6f, -1f, -71f), new Vector3(Half + 12f, 0f, Half + 0.6f), far);
        foreach (var (min, max) in ((Vector3, Vector3)[])
        [
            (new(-40f, 0f, 73f), new(-10f, 12f, 82f)), (new(12f, 0f, 72f), new(44f, 9f, 81f)),
            (new(73f, 0f, -30f), new(82f, 14f, 6f)), (new(72f, 0f, 20f), new(81f, 10f, 50f)),
            (new(-82f, 0f, -40f), new(-73f, 11f, -8f)), (new(-81f, 0f, 10f), new(-72f, 15f, 40f)),
        ])
            kit.Span(w, $"FarShed{min.X:0}{min.Z:0}", "metal", L.Metal, min, max, new Color32(120, 130, 140));

        // Buttresses break the long faces into bays.
        for (var a = -60f; a <= 60f; a += 15f)
        {
            kit.Span(w, $"PierW{a:0}", "concrete", L.Concrete, new Vector3(-Half, 0f, a - 0.5f), new Vector3(-Half + 0.5f, top, a + 0.5f), wetDarkTint);
            kit.Span(w, $"PierE{a:0}", "concrete", L.Concrete, new Vector3(Half - 0.5f, 0f, a - 0.5f), new Vector3(Half, top, a + 0.5f), wetDarkTint);
            if (MathF.Abs(a) > 10f)
                kit.Span(w, $"PierS{a:0}", "concrete", L.Concrete, new Vector3(a - 0.5f, 0f, Half - 0.5f), new Vector3(a + 0.5f, top, Half), wetDarkTint);
        }
        // The shut gate: steel leaves before the wall, between two gate posts.
        kit.Span(w, "GatePostW", "concrete", L.Concrete, new Vector3(-8f, 0f, Half - 1.2f), new Vector3(-6.8f, top + 1f, Half), tint);
        kit.Span(w, "GatePostE", "concrete", L.Concrete, new Vector3(6.8f, 0f, Half - 1.2f), new Vector3(8f, top + 1f, Half), tint);
        kit.Span(w, "GateLeaves", "metal", L.Metal, new Vector3(-6.8f, 0f, Half - 0.5f), new Vector3(6.8f, 4.5f, Half - 0.2f), new Color32(70, 110, 90));
        kit.Span(w, "GateSign", "metal", L.Plain, new Vector3(-4f, 5.2f, Half - 0.25f), new Vector3(4f, 6.4f, Half - 0.1f), new Color32(220, 200, 60));
    }

    private static void BuildCranes(K kit)
    {
        var c = kit.Group("Cranes");
        foreach (var (cx, tint, name) in ((float, Color32, string)[])[(-28f, new Color32(200, 84, 44), "CraneWest"), (22f, new Color32(214, 168, 48), "CraneEast")])
        {
            var g = kit.World.CreateObject(name, c);
            const float sea = -47f, land = -39f, beam = 18f;
            foreach (var dx in (ReadOnlySpan<float>)[-7f, 7f])
            {
                var x = cx + dx;
                kit.Span(g, $"Bogie{dx:0}", "metal", L.Metal, new Vector3(x - 0.9f, 0f, sea - 1.2f), new Vector3(x + 0.9f, 1.1f, land + 1.2f), steelTint);
                kit.Span(g, $"LegSea{dx:0}", "metal", L.Metal, new Vector3(x - 0.6f, 1.1f, sea - 0.6f), new Vector3(x + 0.6f, beam, sea + 0.6f), tint);
                kit.Span(g, $"LegLand{dx:0}", "metal", L.Metal, new Vector3(x - 0.6f, 1.1f, land - 0.6f), new Vector3(x + 0.6f, beam, land + 0.6f), tint);
                kit.Span(g, $"Tie{dx:0}", "metal", L.Metal, new Vector3(x - 0.4f, 9f, sea + 0.6f), new Vector3(x + 0.4f, 9.8f, land - 0.6f), tint);
            }
            kit.Span(g, "PortalSea", "metal", L.Metal, new Vector3(cx - 7.6f, beam, sea - 0.7f), new Vector3(cx + 7.6f, beam + 1.4f, sea + 0.7f), tint);
            kit.Span(g, "PortalLand", "metal", L.Metal, new Vector3(cx - 7.6f, beam, land - 0.7f), new Vector3(cx + 7.6f, beam + 1.4f, land + 0.7f), tint);
            // The boom reaches out over the basin; the machinery house sits on its landward end.
            kit.Span(g, "Boom", "metal", L.Metal, new Vector3(cx - 1.3f, beam + 1.4f, -69f), new Vector3(cx + 1.3f, beam + 3.2f, -31f), tint);
            kit.Span(g, "House", "metal", L.Metal, new Vector3(cx - 3f, beam + 3.2f, -38f), new Vector3(cx + 3f, beam + 6.2f, -32f), new Color32(210, 210, 204));
            kit.Span(g, "Cab", "metal", L.Plain, new Vector3(cx - 1.2f, beam - 1.2f, -54f), new Vector3(cx + 1.2f, beam + 1.4f, -51.6f), new Color32(60, 70, 84));
            kit.Span(g, "Hoist", "metal", L.Plain, new Vector3(cx - 0.08f, 6f, -58.1f), new Vector3(cx + 0.08f, beam + 1.4f, -57.9f), new Color32(40, 40, 44));
            kit.Span(g, "Spreader", "metal", L.Metal, new Vector3(cx - 6f, 5.4f, -59.2f), new Vector3(cx + 6f, 6f, -56.8f), new Color32(214, 180, 40));
        }
    }

    private static void BuildQuay(K kit, BattlefieldLayout layout)
    {
        var q = kit.Group("quayTint");
        var bollard = new Color32(50, 52, 56);
        for (var x = -64f; x <= 64f; x += 16f)
            kit.Drum(q, $"Bollard{x:0}", "metal", new Vector3(x, 0f, QuayEdge + 0.9f), 0.35f, 0.8f, 8, bollard);

        // Floodlight masts along the apron; their lamps glow through the haze.
        foreach (var x in (ReadOnlySpan<float>)[-52f, -4f, 48f])
        {
            kit.Span(q, $"Mast{x:0}", "metal", L.Plain, new Vector3(x - 0.25f, 0f, -45.25f), new Vector3(x + 0.25f, 16f, -44.75f), steelTint);
            kit.Span(q, $"MastHead{x:0}", "metal", L.Plain, new Vector3(x - 1.6f, 16f, -45.6f), new Vector3(x + 1.6f, 16.3f, -44.4f), steelTint);
            Lamp(kit, q, $"Lamps{x:0}", new Vector3(x - 1.4f, 15.7f, -45.7f), new Vector3(x + 1.4f, 16f, -44.3f));
        }

        // Cargo left on the apron: crates and pallets between the cranes.
        var crate = new Color32(190, 160, 112);
        CrateStack(kit, q, "CargoA", new Vector3(-8f, 0f, -44f), crate, layout);
        CrateStack(kit, q, "CargoB", new Vector3(6f, 0f, -41f), crate, layout);
        CrateStack(kit, q, "CargoC", new Vector3(-48f, 0f, -43f), crate, layout);
        Barrier(kit, q, "QuayBarrierA", new Vector3(-18f, 0f, -42f), 0f, layout);
        Barrier(kit, q, "QuayBarrierB", new Vector3(36f, 0f, -44f), 90f, layout);
        Barrier(kit, q, "QuayBarrierC", new Vector3(-60f, 0f, -40f), 0f, layout);
        Container(kit, q, "ApronBoxA", new Vector3(-2f, 0f, -37f), 0f, 4);
        Container(kit, q, "ApronBoxB", new Vector3(40f, 0f, -38.5f), 90f, 8);

        // Team B's end of the quay: shut in by a double stack to the south and one to the west.
        for (var i = 0; i < 2; i++)
        {
            var x = 51f + (i * 12.4f);
            Container(kit, q, $"EastRowLow{i}", new Vector3(x, 0f, -33f), 0f, i + 2);
            Container(kit, q, $"EastRowHigh{i}", new Vector3(x, ContainerHeight, -33f), 0f, i + 6);
        }
        Container(kit, q, "EastSideLow", new Vector3(45.6f, 0f, -39.3f), 90f, 0);
        Container(kit, q, "EastSideHigh", new Vector3(45.6f, ContainerHeight, -39.3f), 90f, 9);
        kit.Span(q, "EastHut", "metal", L.Metal, new Vector3(62f, 0f, -40f), new Vector3(68f, 3f, -36f), new Color32(200, 200, 190));
    }

    private static void BuildStacks(K kit, BattlefieldLayout layout)
    {
        var s = kit.Group("Stacks");
        // Each block is two columns side by side along X; the heights give the skyline its steps.
        (float X, float Z, int A, int B)[] blocks =
        [
            (-30f, -30f, 2, 1), (-12f, -30f, 1, 1), (6f, -30f, 3, 2), (24f, -30f, 1, 2),
            (-30f, -17f, 1, 3), (-12f, -17f, 2, 2), (6f, -17f, 2, 2), (24f, -17f, 2, 2),
            (-30f, -4f, 3, 2), (-12f, -4f, 1, 0), (6f, -4f, 1, 2), (24f, -4f, 2, 1),
        ];
        var n = 0;
        foreach (var (x, z, a, b) in blocks)
        {
            // Upper boxes sit a little askew, except on the even blocks the walkway and its stair land on.
            var askew = a != b;
            for (var level = 0; level < Math.Max(a, b); level++)
            {
                if (level < a)
                    Container(kit, s, $"Box{n++}", new Vector3(x, level * ContainerHeight, z - 1.28f), askew && level % 2 == 1 ? 1.5f : 0f, (n * 7) + level);
                if (level < b)
                    Container(kit, s, $"Box{n++}", new Vector3(x, level * ContainerHeight, z + 1.28f), askew && level % 2 == 1 ? -1.2f : 0f, (n * 3) + level + 1);
            }
            layout.CoverPoints.Add(new Spot(new Vector3(x - 7.1f, 0f, z), -90f));
            layout.CoverPoints.Add(new Spot(new Vector3(x + 7.1f, 0f, z), 90f));
        }

        // A walkway spans the aisle between the two middle blocks at stack height, with rails both sides.
        var walk = kit.World.CreateObject("Walkway", s);
        // The deck and the stair's landing plate lie on the box tops, so they bridge the seams at the box ends.
        kit.Span(walk, "Deck", "metal", L.Metal, new Vector3(11.4f, StackTop - 0.2f, -17.9f), new Vector3(18.6f, StackTop + 0.08f, -16.1f), steelTint);
        kit.Span(walk, "Landing", "metal", L.Metal, new Vector3(28.6f, StackTop, -18.8f), new Vector3(30.7f, StackTop + 0.08f, -17f), steelTint);
        kit.Railing(walk, "RailNorth", new Vector3(15f, StackTop, -17.85f), 5.8f, 0f, new Color32(226, 180, 50));
        kit.Railing(walk, "RailSouth", new Vector3(15f, StackTop, -16.15f), 5.8f, 0f, new Color32(226, 180, 50));
        // A ladder up the west block's end, and a steel stair up the east block's end.
        kit.Ladder(walk, new Vector3(6f - (ContainerLength / 2f) - 0.12f, 0f, -16.2f), StackTop, -90f);
        kit.Flight(walk, "StackStair", "metal", L.Metal, new Vector3(24f + (ContainerLength / 2f) + 4f, StackTop / 2f, -17.9f), 1.8f, StackTop, 8f, 20, -90f, steelTint);
    }

    private static void BuildWarehouse(K kit, BattlefieldLayout layout)
    {
        var w = kit.Group("Warehouse");
        const float x0 = -64f, x1 = -40f, z0 = 14f, z1 = 44f, t = 0.4f, h = 9f;
        var clad = claddingTint;
        // North and west faces are blind; the east face has the loading door and a side door, the south a door.
        kit.Wall(w, "North", "metal", L.Metal, clad, true, (z0, z0 + t), x0, x1, 0f, h);
        kit.Wall(w, "West", "metal", L.Metal, clad, false, (x0, x0 + t), z0 + t, z1 - t, 0f, h);
        kit.Wall(w, "South", "metal", L.Metal, clad, true, (z1 - t, z1), x0, x1, 0f, h, (-50f, -48.4f, 0f, 2.4f));
        kit.Wall(w, "East", "metal", L.Metal, clad, false, (x1 - t, x1), z0 + t, z1 - t, 0f, h, (22f, 27f, 0f, 5f), (37f, 38.4f, 0f, 2.4f));
        kit.Span(w, "DoorFrame", "metal", L.Plain, new Vector3(x1, 5f, 21.7f), new Vector3(x1 + 0.15f, 5.4f, 27.3f), new Color32(220, 180, 40));
        kit.Span(w, "Roof", "metal", L.Metal, new Vector3(x0, h, z0), new Vector3(x1, WarehouseRoof, z1), new Color32(158, 166, 174));
        // A parapet round the roof, open where the ladder arrives on the south side.
        var top = WarehouseRoof;
        kit.Span(w, "ParapetN", "metal", L.Metal, new Vector3(x0, top, z0), new Vector3(x1, top + 1.25f, z0 + 0.3f), clad);
        kit.Span(w, "ParapetW", "metal", L.Metal, new Vector3(x0, top, z0 + 0.3f), new Vector3(x0 + 0.3f, top + 1.25f, z1 - 0.3f), clad);
        kit.Span(w, "ParapetE", "metal", L.Metal, new Vector3(x1 - 0.3f, top, z0 + 0.3f), new Vector3(x1, top + 1.25f, z1 - 0.3f), clad);
        kit.Span(w, "ParapetSW", "metal", L.Metal, new Vector3(x0, top, z1 - 0.3f), new Vector3(-45f, top + 1.25f, z1), clad);
        kit.Span(w, "ParapetSE", "metal", L.Metal, new Vector3(-43f, top, z1 - 0.3f), new Vector3(x1, top + 1.25f, z1), clad);
        kit.Span(w, "RoofVentA", "metal", L.Metal, new Vector3(-58f, top, 22f), new Vector3(-55f, top + 1.4f, 25f), steelTint);
        kit.Span(w, "RoofVentB", "metal", L.Metal, new Vector3(-50f, top, 32f), new Vector3(-47f, top + 1.4f, 35f), steelTint);
        kit.Ladder(w, new Vector3(-44f, 0f, z1 + 0.12f), WarehouseRoof, 0f);

        // The mezzanine along the west wall, reached by a stair from the floor.
        const float mz = 4f;
        kit.Span(w, "Mezzanine", "metal", L.Metal, new Vector3(x0 + t, mz - 0.3f, z0 + t), new Vector3(-55f, mz, z1 - t), steelTint);
        for (var z = 20f; z < 42f; z += 7f)
            kit.Span(w, $"MezzPost{z:0}", "metal", L.Plain, new Vector3(-55.5f, 0f, z - 0.15f), new Vector3(-55.2f, mz - 0.3f, z + 0.15f), new Color32(60, 64, 70));
        kit.Railing(w, "MezzRail", new Vector3(-55.1f, mz, 27.1f), 25.4f, 90f, new Color32(226, 180, 50));
        kit.Flight(w, "MezzStair", "metal", L.Metal, new Vector3(-51.8f, mz / 2f, 41.3f), 1.8f, mz, 6.4f, 16, -90f, steelTint);
        // An office on the mezzanine, and one in the ground floor's north-east corner.
        kit.Wall(w, "MezzOfficeS", "wood", L.Wood, new Color32(196, 186, 170), true, (21.8f, 22f), x0 + t, -57f, mz, mz + 2.8f, (-60.8f, -59.4f, mz, mz + 2.2f));
        kit.Wall(w, "MezzOfficeE", "wood", L.Wood, new Color32(196, 186, 170), false, (-57.2f, -57f), z0 + t, 22f, mz, mz + 2.8f);
        kit.Span(w, "MezzOfficeTop", "wood", L.Wood, new Vector3(x0 + t, mz + 2.8f, z0 + t), new Vector3(-57f, mz + 2.95f, 22f), new Color32(180, 170, 156));
        kit.Wall(w, "FloorOfficeW", "wood", L.Wood, new Color32(200, 190, 172), false, (-46.2f, -46f), z0 + t, 20f, 0f, 3f, (16.6f, 18f, 0f, 2.2f));
        kit.Wall(w, "FloorOfficeS", "wood", L.Wood, new Color32(200, 190, 172), true, (19.8f, 20f), -46.2f, x1 - t, 0f, 3f);
        kit.Span(w, "FloorOfficeTop", "wood", L.Wood, new Vector3(-46.2f, 3f, z0 + t), new Vector3(x1 - t, 3.15f, 20f), new Color32(180, 170, 156));

        // Strip lights under the roof, so the inside reads in the gloom.
        for (var x = -60f; x <= -44f; x += 8f)
        {
            for (var z = 19f; z <= 39f; z += 10f)
                Lamp(kit, w, $"RoofLight{x:0}{z:0}", new Vector3(x - 1.2f, h - 0.15f, z - 0.25f), new Vector3(x + 1.2f, h, z + 0.25f));
        }

        // Racks and pallets on the floor.
        var rack = new Color32(60, 90, 150);
        foreach (var z in (ReadOnlySpan<float>)[25f, 32f])
        {
            kit.Span(w, $"Rack{z:0}", "metal", L.Metal, new Vector3(-53f, 0f, z), new Vector3(-47f, 3.2f, z + 1.2f), rack);
            layout.CoverPoints.Add(new Spot(new Vector3(-50f, 0f, z - 0.9f), 0f + 180f));
            layout.CoverPoints.Add(new Spot(new Vector3(-50f, 0f, z + 2.1f), 0f));
        }
        CrateStack(kit, w, "LoadingCrates", new Vector3(-44f, 0f, 30f), new Color32(196, 170, 120), layout);
        kit.Span(w, "Forklift", "metal", L.Metal, new Vector3(-46f, 0f, 23f), new Vector3(-44.6f, 1.6f, 25.4f), new Color32(226, 170, 30));
        kit.Span(w, "ForkliftMast", "metal", L.Plain, new Vector3(-44.6f, 0f, 23.4f), new Vector3(-44.4f, 2.6f, 25f), new Color32(50, 50, 54));
    }

    private static void BuildOffice(K kit, BattlefieldLayout layout)
    {
        var o = kit.Group("Office");
        const float x0 = 40f, x1 = 60f, z0 = 16f, z1 = 34f, t = 0.3f;
        var tint = brickTint;
        const float f1 = OfficeFloor, f2 = OfficeRoof - 0.3f;
        // Ground floor windows sit 1 to 2.2 m up, upper ones 4.6 to 5.9 m.
        (float, float, float, float) Low(float a) => (a, a + 2.4f, 1f, 2.2f);
        (float, float, float, float) High(float a) => (a, a + 2.4f, 4.6f, 5.9f);
        kit.Wall(o, "West", "concrete", L.Brick, tint, false, (x0, x0 + t), z0, z1, 0f, OfficeRoof,
            Low(18.5f), (24f, 25.4f, 0f, 2.4f), Low(29f), High(18.5f), High(23.5f), High(29f));
        kit.Wall(o, "East", "concrete", L.Brick, tint, false, (x1 - t, x1), z0, z1, 0f, OfficeRoof, Low(19f), Low(29f), High(19f), High(29f));
        kit.Wall(o, "North", "concrete", L.Brick, tint, true, (z0, z0 + t), x0 + t, x1 - t, 0f, OfficeRoof,
            Low(43f), (51f, 52.4f, 0f, 2.4f), High(43f), High(48f), High(53f));
        kit.Wall(o, "South", "concrete", L.Brick, tint, true, (z1 - t, z1), x0 + t, x1 - t, 0f, OfficeRoof,
            Low(42.5f), (48f, 49.4f, 0f, 2.4f), Low(54f), High(42.5f), High(48f), High(54f));
        kit.Span(o, "Canopy", "concrete", L.Concrete, new Vector3(47f, 2.7f, z1), new Vector3(50.4f, 2.9f, z1 + 1.4f), new Color32(190, 190, 186));

        // Upper floor with the stairwell cut out over the stair.
        var slab = new Color32(180, 178, 172);
        kit.Span(o, "FloorA", "concrete", L.Concrete, new Vector3(x0 + t, f1 - 0.3f, z0 + t), new Vector3(x1 - t, f1, 23f), slab);
        kit.Span(o, "FloorB", "concrete", L.Concrete, new Vector3(x0 + t, f1 - 0.3f, 23f), new Vector3(46f, f1, 29.4f), slab);
        kit.Span(o, "FloorC", "concrete", L.Concrete, new Vector3(47.6f, f1 - 0.3f, 23f), new Vector3(x1 - t, f1, 29.4f), slab);
        kit.Span(o, "FloorD", "concrete", L.Concrete, new Vector3(x0 + t, f1 - 0.3f, 29.4f), new Vector3(x1 - t, f1, z1 - t), slab);
        kit.Flight(o, "Stair", "concrete", L.Concrete, new Vector3(46.8f, f1 / 2f, 26.2f), 1.6f, f1, 6f, 14, 180f, new Color32(170, 168, 160));
        kit.Railing(o, "WellRailW", new Vector3(45.9f, f1, 26.2f), 6.4f, 90f, new Color32(226, 180, 50));
        kit.Railing(o, "WellRailS", new Vector3(46.8f, f1, 29.5f), 1.6f, 0f, new Color32(226, 180, 50));
        kit.Span(o, "Roof", "concrete", L.Concrete, new Vector3(x0, f2, z0), new Vector3(x1, OfficeRoof, z1), new Color32(150, 150, 146));
        kit.Span(o, "ParapetS", "concrete", L.Brick, new Vector3(x0, OfficeRoof, z1 - 0.3f), new Vector3(x1, OfficeRoof + 0.9f, z1), tint);
        kit.Span(o, "ParapetW", "concrete", L.Brick, new Vector3(x0, OfficeRoof, z0 + 0.3f), new Vector3(x0 + 0.3f, OfficeRoof + 0.9f, z1 - 0.3f), tint);
        kit.Span(o, "ParapetE", "concrete", L.Brick, new Vector3(x1 - 0.3f, OfficeRoof, z0 + 0.3f), new Vector3(x1, OfficeRoof + 0.9f, z1 - 0.3f), tint);
        kit.Span(o, "ParapetNW", "concrete", L.Brick, new Vector3(x0, OfficeRoof, z0), new Vector3(55f, OfficeRoof + 0.9f, z0 + 0.3f), tint);
        kit.Span(o, "ParapetNE", "concrete", L.Brick, new Vector3(57f, OfficeRoof, z0), new Vector3(x1, OfficeRoof + 0.9f, z0 + 0.3f), tint);
        kit.Span(o, "RoofUnit", "metal", L.Metal, new Vector3(43f, OfficeRoof, 26f), new Vector3(46f, OfficeRoof + 1.6f, 30f), steelTint);
        kit.Ladder(o, new Vector3(56f, 0f, z0 - 0.12f), OfficeRoof, 180f);

        // Ground floor: a corridor wall with two doors into the east rooms, split by a cross wall.
        var inner = new Color32(206, 200, 188);
        kit.Wall(o, "Corridor", "concrete", L.Concrete, inner, false, (51.5f, 51.7f), z0 + t, z1 - t, 0f, f1 - 0.3f, (19.5f, 20.9f, 0f, 2.2f), (28.5f, 29.9f, 0f, 2.2f));
        kit.Wall(o, "Cross", "concrete", L.Concrete, inner, true, (25f, 25.2f), 51.7f, x1 - t, 0f, f1 - 0.3f);
        kit.Wall(o, "UpperCross", "concrete", L.Concrete, inner, false, (51.5f, 51.7f), z0 + t, z1 - t, f1, f2, (24f, 25.4f, f1, f1 + 2.2f));
        var desk = new Color32(150, 120, 90);
        kit.Span(o, "DeskA", "wood", L.Wood, new Vector3(54f, 0f, 19f), new Vector3(57f, 0.8f, 20f), desk);
        kit.Span(o, "DeskB", "wood", L.Wood, new Vector3(54f, 0f, 29f), new Vector3(57f, 0.8f, 30f), desk);
        kit.Span(o, "DeskC", "wood", L.Wood, new Vector3(42f, f1, 19f), new Vector3(45f, f1 + 0.8f, 20f), desk);
        kit.Span(o, "DeskD", "wood", L.Wood, new Vector3(54f, f1, 27f), new Vector3(57f, f1 + 0.8f, 28f), desk);
        kit.Span(o, "Counter", "wood", L.Wood, new Vector3(41f, 0f, 20f), new Vector3(42f, 1.1f, 23f), desk);
        layout.CoverPoints.Add(new Spot(new Vector3(55.5f, 0f, 18.2f), 180f));
        layout.CoverPoints.Add(new Spot(new Vector3(43.5f, f1, 18.2f), 180f));
        layout.CoverPoints.Add(new Spot(new Vector3(55.5f, f1, 28.8f), 0f));
        layout.CoverPoints.Add(new Spot(new Vector3(45f, OfficeRoof, 32.6f), 0f));
        layout.CoverPoints.Add(new Spot(new Vector3(58.6f, OfficeRoof, 22f), -90f));

        foreach (var (x, z) in ((float, float)[])[(44f, 20f), (44f, 31f), (55f, 21f), (55f, 29f)])
        {
            Lamp(kit, o, $"CeilingLow{x:0}{z:0}", new Vector3(x - 0.6f, f1 - 0.35f, z - 0.3f), new Vector3(x + 0.6f, f1 - 0.3f, z + 0.3f));
            Lamp(kit, o, $"CeilingHigh{x:0}{z:0}", new Vector3(x - 0.6f, f2 - 0.05f, z - 0.3f), new Vector3(x + 0.6f, f2, z + 0.3f));
        }
        foreach (var (name, z) in ((string, float)[])[("W1", 18.5f), ("W2", 29f)])
            kit.Glass($"OfficeGlass{name}", new Vector3(x0 + 0.15f, 1.6f, z + 1.2f), new Vector3(0.04f, 1.2f, 2.4f), 0f);
    }

    private static void BuildTruckYard(K kit, BattlefieldLayout layout)
    {
        var y = kit.Group("TruckYard");
        Truck(kit, y, "TruckA", new Vector3(-24f, 0f, 54f), 0f, new Color32(40, 90, 160), layout);
        Truck(kit, y, "TruckB", new Vector3(-8f, 0f, 58f), 90f, new Color32(180, 40, 36), layout);
        Truck(kit, y, "TruckC", new Vector3(20f, 0f, 52f), 180f, new Color32(230, 230, 224), layout);
        Truck(kit, y, "TruckD", new Vector3(34f, 0f, 62f), 90f, new Color32(60, 120, 70), layout);
        Barrier(kit, y, "GateBarrierW", new Vector3(-10f, 0f, 64f), 0f, layout);
        Barrier(kit, y, "GateBarrierE", new Vector3(4f, 0f, 50f), 0f, layout);
        Barrier(kit, y, "YardBarrierA", new Vector3(-34f, 0f, 62f), 90f, layout);
        Barrier(kit, y, "YardBarrierB", new Vector3(10f, 0f, 44f), 90f, layout);

        // The open ground between the buildings: loose boxes, a site cabin, crates and barriers break up the sight lines.
        Container(kit, y, "MidBoxWest", new Vector3(-20f, 0f, 28f), 90f, 2);
        Container(kit, y, "MidBoxNorth", new Vector3(0f, 0f, 22f), 0f, 5);
        Container(kit, y, "MidBoxEast", new Vector3(20f, 0f, 30f), 15f, 9);
        Container(kit, y, "MidBoxEastTop", new Vector3(20.3f, ContainerHeight, 30.2f), 11f, 3);
        kit.Span(y, "Cabin", "metal", L.Metal, new Vector3(-3f, 0f, 32.5f), new Vector3(3f, 2.8f, 35.5f), new Color32(222, 210, 170));
        kit.Span(y, "CabinRoof", "metal", L.Plain, new Vector3(-3.2f, 2.8f, 32.3f), new Vector3(3.2f, 2.95f, 35.7f), new Color32(90, 94, 100));
        CrateStack(kit, y, "MidCratesA", new Vector3(-30f, 0f, 20f), new Color32(190, 160, 112), layout);
        CrateStack(kit, y, "MidCratesB", new Vector3(10f, 0f, 37f), new Color32(180, 150, 104), layout);
        Barrier(kit, y, "MidBarrierA", new Vector3(-8f, 0f, 39f), 0f, layout);
        Barrier(kit, y, "MidBarrierB", new Vector3(30f, 0f, 20f), 90f, layout);
        Barrier(kit, y, "MidBarrierC", new Vector3(-34f, 0f, 34f), 90f, layout);

        // The guard booth by the gate: a small room with a door to the yard and a window to the road.
        var b = kit.World.CreateObject("Booth", y);
        var wall = new Color32(214, 210, 196);
        kit.Wall(b, "North", "concrete", L.Concrete, wall, true, (60f, 60.2f), 10f, 14f, 0f, 2.8f, (11f, 12.3f, 0f, 2.2f));
        kit.Wall(b, "South", "concrete", L.Concrete, wall, true, (63.8f, 64f), 10f, 14f, 0f, 2.8f);
        kit.Wall(b, "West", "concrete", L.Concrete, wall, false, (10f, 10.2f), 60.2f, 63.8f, 0f, 2.8f, (61f, 63f, 1f, 2.1f));
        kit.Wall(b, "East", "concrete", L.Concrete, wall, false, (13.8f, 14f), 60.2f, 63.8f, 0f, 2.8f);
        kit.Span(b, "Roof", "concrete", L.Concrete, new Vector3(9.7f, 2.8f, 59.7f), new Vector3(14.3f, 3.05f, 64.3f), new Color32(70, 110, 90));
        kit.Span(b, "BoomPost", "metal", L.Plain, new Vector3(7.4f, 0f, 62f), new Vector3(7.8f, 1.1f, 62.4f), new Color32(200, 60, 40));

        // Team A's pocket in the south-west corner, walled off by double stacks to the north and east.
        for (var i = 0; i < 2; i++)
        {
            Container(kit, y, $"PocketNorthLow{i}", new Vector3(-63.8f + (i * 12.4f), 0f, 49f), 0f, i + 4);
            Container(kit, y, $"PocketNorthHigh{i}", new Vector3(-63.8f + (i * 12.4f), ContainerHeight, 49f), 0f, i + 8);
        }
        Container(kit, y, "PocketEastLow", new Vector3(-44.5f, 0f, 56.2f), 90f, 1);
        Container(kit, y, "PocketEastHigh", new Vector3(-44.5f, ContainerHeight, 56.2f), 90f, 3);
        kit.Span(y, "PocketShed", "metal", L.Metal, new Vector3(-68f, 0f, 62f), new Vector3(-62f, 3f, 68f), new Color32(200, 200, 190));
    }

    private static void BuildTankFarm(K kit, BattlefieldLayout layout)
    {
        var f = kit.Group("TankFarm");
        var tank = new Color32(214, 214, 206);
        foreach (var (x, z, i) in ((float, float, int)[])[(52f, 50f, 0), (62f, 50f, 1), (62f, 61f, 2)])
        {
            kit.Drum(f, $"Tank{i}", "metal", new Vector3(x, 0f, z), 3.6f, 7.5f, 18, tank);
            kit.Drum(f, $"TankCap{i}", "metal", new Vector3(x, 7.5f, z), 2.6f, 0.6f, 14, new Color32(180, 60, 44));
        }
        var bund = new Color32(160, 160, 154);
        kit.Span(f, "BundW", "concrete", L.Concrete, new Vector3(46f, 0f, 44f), new Vector3(46.5f, 0.9f, 54f), bund);
        kit.Span(f, "BundN", "concrete", L.Concrete, new Vector3(46f, 0f, 44f), new Vector3(58f, 0.9f, 44.5f), bund);
        kit.Span(f, "PipeRun", "metal", L.Plain, new Vector3(46.5f, 1.6f, 56.2f), new Vector3(66f, 2f, 56.6f), new Color32(180, 160, 60));
        foreach (var x in (ReadOnlySpan<float>)[48f, 56f, 64f])
            kit.Span(f, $"PipeLeg{x:0}", "metal", L.Plain, new Vector3(x, 0f, 56.25f), new Vector3(x + 0.3f, 1.6f, 56.55f), steelTint);
        layout.CoverPoints.Add(new Spot(new Vector3(45f, 0f, 49f), -90f));
        layout.CoverPoints.Add(new Spot(new Vector3(52f, 0f, 43.2f), 180f));
        layout.CoverPoints.Add(new Spot(new Vector3(56f, 0f, 45.5f), 0f));
    }

    private static void BuildWestShed(K kit, BattlefieldLayout layout)
    {
        var s = kit.Group("WestShed");
        // An open loading shed: a roof on posts over pallets, with a wall to the west.
        const float x0 = -66f, x1 = -44f, z0 = -30f, z1 = -14f, h = 6f;
        for (var x = x0; x <= x1; x += 5.5f)
        {
            foreach (var z in (ReadOnlySpan<float>)[z0, z1])
                kit.Span(s, $"Post{x:0}{z:0}", "metal", L.Metal, new Vector3(x - 0.2f, 0f, z - 0.2f), new Vector3(x + 0.2f, h, z + 0.2f), steelTint);
        }
        kit.Span(s, "Roof", "metal", L.Metal, new Vector3(x0 - 0.6f, h, z0 - 0.6f), new Vector3(x1 + 0.6f, h + 0.3f, z1 + 0.6f), new Color32(150, 70, 54));
        kit.Span(s, "BackWall", "metal", L.Metal, new Vector3(x0 - 0.6f, 0f, z0), new Vector3(x0 - 0.2f, h, z1), claddingTint);
        var pallet = new Color32(170, 140, 100);
        CrateStack(kit, s, "ShedCratesA", new Vector3(-60f, 0f, -25f), pallet, layout);
        CrateStack(kit, s, "ShedCratesB", new Vector3(-50f, 0f, -19f), pallet, layout);
        Barrier(kit, s, "ShedBarrier", new Vector3(-40f, 0f, -8f), 90f, layout);
        Container(kit, s, "ShedBoxA", new Vector3(-58f, 0f, -4f), 0f, 2);
        Container(kit, s, "ShedBoxB", new Vector3(-58f, 0f, 0f), 0f, 6);
        Container(kit, s, "ShedBoxC", new Vector3(-58f, ContainerHeight, -2f), 8f, 5);
    }

    private static void BuildEastLot(K kit, BattlefieldLayout layout)
    {
        var e = kit.Group("EastLot");
        Container(kit, e, "LotBoxA", new Vector3(46f, 0f, -18f), 90f, 3);
        Container(kit, e, "LotBoxB", new Vector3(58f, 0f, -6f), 20f, 0);
        Container(kit, e, "LotBoxC", new Vector3(58f, ContainerHeight, -6f), 14f, 7);
        Truck(kit, e, "LotTruck", new Vector3(56f, 0f, -22f), 0f, new Color32(90, 96, 104), layout);
        Barrier(kit, e, "LotBarrierA", new Vector3(40f, 0f, 2f), 0f, layout);
        Barrier(kit, e, "LotBarrierB", new Vector3(64f, 0f, 8f), 0f, layout);
        // A heap of broken concrete: slabs and blocks tipped at angles.
        var rubble = new Color32(150, 146, 138);
        kit.Block(e, "RubbleA", "concrete", L.Concrete, new Vector3(36f, 0.5f, -8f), new Vector3(3f, 1f, 2f), rubble, 20f);
        kit.Block(e, "RubbleB", "concrete", L.Concrete, new Vector3(38.2f, 0.6f, -6.4f), new Vector3(1.6f, 1.2f, 1.6f), rubble, -35f);
        kit.Block(e, "RubbleC", "concrete", L.Concrete, new Vector3(34.2f, 0.35f, -5.8f), new Vector3(2.4f, 0.7f, 1.2f), wetDarkTint, 60f);
        layout.CoverPoints.Add(new Spot(new Vector3(36f, 0f, -10.2f), 180f));
        layout.CoverPoints.Add(new Spot(new Vector3(37f, 0f, -3.6f), 0f));
    }

    /// <summary>A light fitting that glows whatever the light around it.</summary>
    private static void Lamp(K kit, SceneObject parent, string name, Vector3 min, Vector3 max) =>
        kit.Span(parent, name, "Untagged", L.Plain, min, max, new Color32(255, 246, 222)).Require<MeshRenderer>().Unlit = true;

    /// <summary>A shipping box standing with its floor at <paramref name="foot"/>, long side along X before the turn.</summary>
    private static void Container(K kit, SceneObject parent, string name, Vector3 foot, float yaw, int colour)
    {
        var tint = containerColors[((colour % containerColors.Length) + containerColors.Length) % containerColors.Length];
        kit.Block(parent, name, "metal", L.Metal, foot + new Vector3(0f, ContainerHeight / 2f, 0f), new Vector3(ContainerLength, ContainerHeight, ContainerWidth), tint, yaw);
    }

    /// <summary>A low concrete barrier three metres long, with a cover spot on each side.</summary>
    private static void Barrier(K kit, SceneObject parent, string name, Vector3 foot, float yaw, BattlefieldLayout layout)
    {
        kit.Block(parent, name, "concrete", L.Concrete, foot + new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 0.6f), new Color32(196, 192, 184), yaw);
        var side = Vector3.Transform(Vector3.UnitZ, K.Yaw(yaw));
        var faceIn = MathF.Atan2(side.X, side.Z) * 180f / MathF.PI;
        layout.CoverPoints.Add(new Spot(foot + (side * 1.1f), faceIn));
        layout.CoverPoints.Add(new Spot(foot - (side * 1.1f), faceIn + 180f));
    }

    /// <summary>A stack of crates round <paramref name="foot"/>, with a cover spot behind each side.</summary>
    private static void CrateStack(K kit, SceneObject parent, string name, Vector3 foot, Color32 tint, BattlefieldLayout layout)
    {
        kit.Block(parent, $"{name}1", "wood", L.Wood, foot + new Vector3(0f, 0.6f, 0f), new Vector3(1.2f, 1.2f, 1.2f), tint, 6f);
        kit.Block(parent, $"{name}2", "wood", L.Wood, foot + new Vector3(1.3f, 0.5f, 0.2f), new Vector3(1f, 1f, 1f), tint, -10f);
        kit.Block(parent, $"{name}3", "wood", L.Wood, foot + new Vector3(0.1f, 1.8f, 0f), new Vector3(1.1f, 1.2f, 1.1f), tint, 18f);
        layout.CoverPoints.Add(new Spot(foot + new Vector3(0.5f, 0f, -1.5f), 180f));
        layout.CoverPoints.Add(new Spot(foot + new Vector3(0.5f, 0f, 1.6f), 0f));
    }

    /// <summary>A tractor and its trailer with a box on it; the cab faces along the turned −Z.</summary>
    private static void Truck(K kit, SceneObject parent, string name, Vector3 foot, float yaw, Color32 paint, BattlefieldLayout layout)
    {
        var t = kit.World.CreateObject(name, parent);
        t.Transform.LocalPosition = foot;
        t.Transform.LocalRotation = K.Yaw(yaw);
        var dark = new Color32(40, 40, 44);
        kit.Span(t, "Cab", "metal", L.Plain, new Vector3(-1.2f, 0.9f, -7.8f), new Vector3(1.2f, 3.4f, -5.6f), paint);
        kit.Span(t, "Hood", "metal", L.Plain, new Vector3(-1.1f, 0.9f, -8.8f), new Vector3(1.1f, 2.1f, -7.8f), paint);
        kit.Span(t, "Windscreen", "glass", L.Plain, new Vector3(-1.05f, 2.3f, -7.86f), new Vector3(1.05f, 3.1f, -7.8f), new Color32(40, 56, 70));
        kit.Span(t, "Chassis", "metal", L.Plain, new Vector3(-1.1f, 0.5f, -8.8f), new Vector3(1.1f, 0.9f, 6.4f), dark);
        foreach (var z in (ReadOnlySpan<float>)[-7.6f, -4.6f, 3.4f, 5.2f])
        {
            foreach (var x in (ReadOnlySpan<float>)[-1.25f, 1.25f])
                kit.Span(t, $"Wheel{x:0.0}{z:0.0}", "metal", L.Plain, new Vector3(x - 0.2f, 0f, z - 0.5f), new Vector3(x + 0.2f, 1f, z + 0.5f), dark);
        }
        Container(kit, t, "Load", new Vector3(0f, 0.9f, 0.3f), 90f, paint.R + paint.G);
        // Cover at the cab's side and behind the trailer's tail.
        var right = Vector3.Transform(Vector3.UnitX, K.Yaw(yaw));
        var back = Vector3.Transform(Vector3.UnitZ, K.Yaw(yaw));
        layout.CoverPoints.Add(new Spot(foot + (right * 2.1f) - (back * 6.5f), yaw + 90f));
        layout.CoverPoints.Add(new Spot(foot - (right * 2.1f) + (back * 1f), yaw - 90f));
    }

    /// <summary>Starts, spawns, patrols, end points, team sides and pick-ups, all on open floor.</summary>
    private static void FillPlaces(BattlefieldLayout layout)
    {
        static Spot S(float x, float y, float z, float yaw) => new(new Vector3(x, y, z), yaw);

        layout.PlayerStarts.AddRange(
        [
            S(44f, 0f, 40f, 90f),           // by the office block, looking over the truck yard
            S(-56f, 0f, 60f, -90f),         // team A's pocket in the south-west
            S(4f, 0f, 66f, 15f),            // inside the gate
            S(64f, 0f, -44f, 90f),          // the quay's east end
            S(-62f, 0f, -44f, -90f),        // the quay's west end
            S(-36f, 0f, 8f, -90f),          // the road by the warehouse
            S(30f, 0f, 9f, 180f),           // the road's east end
            S(66f, 0f, 30f, 90f),           // behind the office block
            S(-20f, 0f, 40f, 0f),           // between warehouse and trucks
        ]);

        layout.EnemySpawns.AddRange(
        [
            S(-52f, 0f, 36f, 90f), S(-60f, 4f, 30f, -90f), S(56f, 0f, 22f, 0f), S(44f, OfficeFloor, 31f, 180f),
            S(-3f, 0f, -23f, 90f), S(15f, 0f, -10f, 0f), S(-21f, 0f, -36f, 180f), S(33f, 0f, -24f, 90f),
            S(-60f, 0f, -20f, -90f), S(-66f, 0f, 4f, -90f), S(60f, 0f, -12f, 90f), S(66f, 0f, 14f, 90f),
            S(28f, 0f, 44f, 180f), S(-30f, 0f, 48f, 180f), S(0f, 0f, -46f, 180f), S(40f, 0f, -46f, 180f),
        ]);

        layout.PatrolPoints.AddRange(
        [
            new(-39f, 0f, -36f), new(-21f, 0f, -36f), new(-3f, 0f, -40f), new(15f, 0f, -36f), new(33f, 0f, -36f),
            new(33f, 0f, -23f), new(33f, 0f, -10f), new(33f, 0f, 2f), new(15f, 0f, 2f), new(-3f, 0f, 2f),
            new(-21f, 0f, 2f), new(-39f, 0f, 2f), new(-39f, 0f, -10f), new(-39f, 0f, -23f), new(-21f, 0f, -23f),
            new(-3f, 0f, -10f), new(15f, 0f, -23f), new(-30f, 0f, 30f), new(0f, 0f, 30f), new(30f, 0f, 30f),
            new(-20f, 0f, 62f), new(44f, 0f, 40f),
        ]);

        layout.EndTriggers.AddRange(
        [
            new(0f, 0f, 67f),                  // the gate
            new(50f, OfficeRoof, 20f),         // the office roof
            new(-28f, 0f, -43f),               // under the west crane
            new(-60f, 4f, 36f),                // the warehouse mezzanine
        ]);

        layout.TeamASpawns.AddRange(
        [
            S(-66f, 0f, 54f, -90f), S(-60f, 0f, 54f, -90f), S(-54f, 0f, 54f, -90f),
            S(-58f, 0f, 59f, -90f), S(-52f, 0f, 60f, -90f), S(-56f, 0f, 66f, -90f),
        ]);
        layout.TeamBSpawns.AddRange(
        [
            S(52f, 0f, -46f, 90f), S(58f, 0f, -46f, 90f), S(64f, 0f, -47f, 90f),
            S(52f, 0f, -40f, 90f), S(58f, 0f, -38f, 90f), S(60f, 0f, -42f, 90f),
        ]);

        layout.PickUps.AddRange(
        [
            new(-50f, 0f, 28.6f), new(55f, OfficeFloor, 31f), new(15f, StackTop, -17f), new(-55f, 0f, -22f),
        ]);
    }
    // Lights, signs and drums that move, blink or break; placed clear of every path and cover point.
    private static void DressLivingProps(SceneObject g)
    {
        var sodium = new Color32(255, 186, 96);
        foreach (var cx in (ReadOnlySpan<float>)[-28f, 22f])
        {
            var n = cx < 0f ? "West" : "East";
            BattlefieldProps.Beacon(g, "BoomBeacon" + n, new Vector3(cx, 21.5f, -68.6f));
            BattlefieldProps.Lamp(g, "CraneLamp" + n + "A", new Vector3(cx - 7f, 8f, -38.3f), 180f, sodium);
            BattlefieldProps.Lamp(g, "CraneLamp" + n + "B", new Vector3(cx + 7f, 8f, -38.3f), 180f, sodium);
        }
        BattlefieldProps.Radar(g, "CraneRadar", new Vector3(22f, 24.2f, -33f));
        BattlefieldProps.Sign(g, "GateSign", new Vector3(7f, 0f, 62f), new Color32(40, 110, 200));
        BattlefieldProps.ExplosiveDrum(g, "EastWallDrum", new Vector3(68.5f, 0f, -2f));
        BattlefieldProps.ExplosiveDrum(g, "WestWallDrum", new Vector3(-68.5f, 0f, 22f));
        BattlefieldProps.Tripwire(g, "GateTripwire", new Vector3(2f, 0f, 60f), new Vector3(8f, 3f, 2f), new Vector3(6.5f, 0f, 58.5f));
    }

}
