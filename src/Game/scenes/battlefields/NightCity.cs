using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Game.Content;
using Ironvale.Game.Missions;
using K = Ironvale.Game.Scenes.Battlefields.NightCityKit;
using L = Ironvale.Game.Scenes.Battlefields.CityLook;

namespace Ironvale.Game.Scenes.Battlefields;

/// <summary>
/// Night City: 140 m of downtown after curfew, shut in by tall blocks whose windows still burn. A canal
/// runs east-west across the north under two bridges, with the waterfront road beyond it; the avenue runs
/// north-south and the main street crosses it. North-west stands a two-storey office (a fire escape and a
/// ladder up its alley side), north-east a parking deck with a ramp, a ladder onto its stair house and a footbridge over the main street,
/// south-west a row of three shops (a ladder to their roof from the back alley), south-east the plaza with
/// its fountain and a two-storey hotel. Team A gathers in the walled lot behind the shops, team B on the
/// waterfront's east end; the blocks between them shut each off from the other.
/// </summary>
public static class NightCity
{
    public const string Name = "Night City";

    /// <summary>Half the square inside the city blocks that wall it in.</summary>
    public const float Half = 70f;

    public const float CanalNorth = -46f;
    public const float CanalSouth = -38f;
    public const float CanalBed = -3.5f;
    public const float WaterLevel = -1.6f;

    public const float OfficeFloor = 4f;
    public const float OfficeRoof = 8f;
    public const float DeckLevel = 4f;
    public const float StairHouseRoof = 7.5f;
    public const float ShopRoof = 5f;
    public const float HotelFloor = 4f;

    /// <summary>The middle shop's inside, for tests that walk in through its front door.</summary>
    public static readonly (Vector3 Min, Vector3 Max) MiddleShop = (new Vector3(-38.5f, 0f, 20.3f), new Vector3(-25.5f, 4.7f, 37.7f));

    /// <summary>The middle of the middle shop's front door, on the main street.</summary>
    public static readonly Vector3 MiddleShopDoor = new(-32f, 0f, 20.15f);

    /// <summary>The footbridge's sides (west and east) and where it meets its stair down into the plaza.</summary>
    private static readonly (float Min, float Max) bridge = (32.5f, 35.5f);

    private const float BridgeEnd = 18f;

    /// <summary>Light of a clear day, against which the night's light shortens a soldier's sight.</summary>
    private const float DaylightLevel = 0.9f;

    private static readonly Color32 sodium = new(255, 178, 96);
    private static readonly Color32 coolLamp = new(170, 200, 255);
    private static readonly Color32 shopLight = new(255, 226, 170);
    private static readonly Color32 asphaltTint = new(132, 134, 146);
    private static readonly Color32 pavingTint = new(118, 122, 140);
    private static readonly Color32 concreteTint = new(120, 122, 132);
    private static readonly Color32 brickTint = new(128, 80, 70);
    private static readonly Color32 darkMetal = new(64, 68, 78);
    private static readonly Color32 windowWarm = new(255, 200, 120);
    private static readonly Color32 windowCool = new(150, 190, 255);

    private static readonly Color32[] neon = [new(255, 60, 190), new(60, 240, 255), new(120, 255, 90), new(255, 120, 40), new(190, 90, 255)];

    private static readonly Color32[] carColours =
    [
        new(150, 30, 36), new(40, 60, 110), new(200, 200, 196), new(30, 30, 34), new(200, 160, 40), new(60, 110, 90),
    ];

    /// <summary>
    /// How far a soldier sees in <paramref name="light"/>, as a share of his daylight sight: the ambient and
    /// the sun (or moon) together against a clear day, never under a third.
    /// </summary>
    public static float SightInLight(SceneLighting light)
    {
        ArgumentNullException.ThrowIfNull(light);
        static float Luma(Color32 c) => ((0.3f * c.R) + (0.59f * c.G) + (0.11f * c.B)) / 255f;
        var level = Luma(light.Ambient) + (Luma(light.SunColor) * light.SunIntensity);
        return Math.Clamp(level / DaylightLevel, 0.33f, 1f);
    }

    public static BattlefieldLayout Build(Scene scene, SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(root);
        var kit = new K(root);
        var layout = new BattlefieldLayout { Name = Name };
        kit.Group("Lighting").Add<SceneLighting>(l =>
        {
            // A low, cold moon over the blocks, a navy sky and a fog that swallows the far end of the avenue.
            l.SunDirection = Vector3.Normalize(new Vector3(-0.35f, -0.75f, 0.55f));
            l.SunColor = new Color32(104, 118, 168);
            l.SunIntensity = 0.55f;
            l.Ambient = new Color32(40, 44, 68);
            l.SkyTop = new Color32(4, 6, 18);
            l.SkyHorizon = new Color32(46, 34, 66);
            l.FogColor = new Color32(20, 20, 38);
            l.FogStart = 16f;
            l.FogEnd = 96f;
        });
        kit.Warm();

        BuildCanal(kit);
        BuildSkyline(kit);
        BuildStreets(kit, layout);
        BuildOffice(kit, layout);
        BuildParkingDeck(kit, layout);
        BuildShops(kit, layout);
        BuildBackLot(kit, layout);
        BuildPlaza(kit, layout);
        BuildHotel(kit, layout);
        BuildWaterfront(kit, layout);
        // The ground comes last: every lamp is placed by now, so its pools are painted in.
        BuildGround(kit);
        kit.BuildTranslucent(FiringRangeLevel.WaterLayer);
        layout.Ladders.AddRange(kit.Ladders);
        FillPlaces(layout);
        return layout;
    }

    private static void BuildGround(K kit)
    {
        var g = kit.Group("Ground");
        // Tiles, so the ground's batches are culled with the rest of their cell; the canal is left open.
        var xs = new[] { -Half, -35f, -8f, 8f, 35f, Half };
        var zs = new[] { -Half, -60f, CanalNorth, CanalSouth, 4f, 16f, 43f, Half };
        for (var i = 0; i + 1 < xs.Length; i++)
        {
            for (var j = 0; j + 1 < zs.Length; j++)
            {
                if (zs[j] == CanalNorth)
                    continue;
                var road = i == 2 || zs[j] == 4f || zs[j] == -60f;
                kit.Ground(g, $"Ground{i}{j}", "concrete", road ? L.Asphalt : L.Paving, new Vector2(xs[i], zs[j]), new Vector2(xs[i + 1], zs[j + 1]), 0f, road ? asphaltTint : pavingTint);
            }
        }
    }

    private static void BuildCanal(K kit)
    {
        var c = kit.Group("Canal");
        var stone = new Color32(96, 98, 108);
        const float n = CanalNorth + 0.4f, s = CanalSouth - 0.4f;
        // The embankments rise a metre over the street as parapets, broken only by the two bridges.
        foreach (var (x0, x1) in ((float, float)[])[(-Half, -8f), (8f, 36f), (40f, Half)])
        {
            kit.Span(c, $"BankNorth{x0:0}", "concrete", L.Concrete, new Vector3(x0, CanalBed, CanalNorth), new Vector3(x1, 1f, n), stone);
            kit.Span(c, $"BankSouth{x0:0}", "concrete", L.Concrete, new Vector3(x0, CanalBed, s), new Vector3(x1, 1f, CanalSouth), stone);
        }
        // Under each bridge the embankment stops at the deck's underside.
        foreach (var (x0, x1, deck) in ((float, float, float)[])[(-8f, 8f, -1.2f), (36f, 40f, -0.3f)])
        {
            kit.Span(c, $"BankUnderNorth{x0:0}", "concrete", L.Concrete, new Vector3(x0, CanalBed, CanalNorth), new Vector3(x1, deck, n), stone);
            kit.Span(c, $"BankUnderSouth{x0:0}", "concrete", L.Concrete, new Vector3(x0, CanalBed, s), new Vector3(x1, deck, CanalSouth), stone);
        }
        kit.Span(c, "Bed", "concrete", L.Concrete, new Vector3(-Half, CanalBed - 0.5f, n), new Vector3(Half, CanalBed, s), new Color32(50, 54, 60));

        // The avenue's road bridge and a steel footbridge to the east.
        kit.Span(c, "RoadBridge", "concrete", L.Asphalt, new Vector3(-8f, -1.2f, CanalNorth), new Vector3(8f, 0f, CanalSouth), asphaltTint);
        kit.Span(c, "RoadBridgeRailW", "concrete", L.Concrete, new Vector3(-8f, 0f, n), new Vector3(-7.6f, 1f, s), stone);
        kit.Span(c, "RoadBridgeRailE", "concrete", L.Concrete, new Vector3(7.6f, 0f, n), new Vector3(8f, 1f, s), stone);
        kit.Span(c, "FootBridge", "metal", L.Metal, new Vector3(36f, -0.3f, CanalNorth), new Vector3(40f, 0f, CanalSouth), darkMetal);
        kit.Railing(c, "FootBridgeRailW", new Vector3(36.1f, 0f, (n + s) / 2f), s - n, 90f, darkMetal);
        kit.Railing(c, "FootBridgeRailE", new Vector3(39.9f, 0f, (n + s) / 2f), s - n, 90f, darkMetal);
        kit.Span(c, "FootBridgeBeam", "metal", L.Plain, new Vector3(36.2f, -0.9f, n), new Vector3(39.8f, -0.3f, s), new Color32(40, 42, 48));

        // The trigger reaches a little above the surface, so anything that falls in is inside it.
        var volume = kit.World.CreateObject("WaterVolume", c);
        volume.Tag = "water";
        volume.Layer = FiringRangeLevel.WaterLayer;
        volume.Transform.LocalPosition = new Vector3(0f, (CanalBed + WaterLevel + 0.5f) / 2f, (n + s) / 2f);
        volume.Add<BoxCollider>(b =>
        {
            b.Size = new Vector3(2f * Half, WaterLevel + 0.5f - CanalBed, s - n);
            b.IsTrigger = true;
        });
        volume.Add<WaterVolume>();
        volume.Add<MissionFailedThroughWater>();
        kit.WaterSurface(new Vector3(0f, WaterLevel, (n + s) / 2f), new Vector2(2f * Half, s - n));
    }

    /// <summary>The blocks that wall downtown in: tall, dark faces whose windows still burn here and there.</summary>
    private static void BuildSkyline(K kit)
    {
        var w = kit.Group("Skyline");
        var rng = new Random(4);
        const float deep = 10f;
        // Each side is a run of towers of their own height and face colour; the corners are filled solid.
        void Side(string side, bool alongX, float face, float outward)
        {
            var a = -Half - deep;
            var i = 0;
            while (a < Half + deep)
            {
                var width = 14f + (rng.NextSingle() * 12f);
                var a1 = MathF.Min(Half + deep, a + width);
                var height = 16f + (rng.NextSingle() * 22f);
                var shade = (byte)(40 + rng.Next(30));
                var tint = new Color32(shade, (byte)(shade + 4), (byte)(shade + 14));
                var back = face + (outward * deep);
                var (c0, c1) = (MathF.Min(face, back), MathF.Max(face, back));
                var min = alongX ? new Vector3(a, CanalBed - 0.5f, c0) : new Vector3(c0, CanalBed - 0.5f, a);
                var max = alongX ? new Vector3(a1, height, c1) : new Vector3(c1, height, a1);
                kit.Span(w, $"{side}Tower{i}", "concrete", i % 3 == 0 ? L.Brick : L.Concrete, min, max, tint);
                // Lit windows, in rows of floors; only those facing the streets are worth the triangles.
                for (var y = 5f; y < height - 2f; y += 3.4f)
                {
                    for (var along = a + 1.5f; along < a1 - 2f; along += 3f)
                    {
                        if (along < -Half + 1f || along > Half - 2f || rng.NextSingle() > 0.32f)
                            continue;
                        var colour = rng.NextSingle() < 0.7f ? windowWarm : windowCool;
                        var dim = 0.45f + (rng.NextSingle() * 0.55f);
                        colour = new Color32((byte)(colour.R * dim), (byte)(colour.G * dim), (byte)(colour.B * dim));
                        // A pane just proud of the face, turned into the city.
                        var f0 = face - (outward * 0.03f);
                        var centre = alongX ? new Vector3(along + 0.8f, y + 0.8f, f0) : new Vector3(f0, y + 0.8f, along + 0.8f);
                        var into = alongX ? new Vector3(0f, 0f, -outward) : new Vector3(-outward, 0f, 0f);
                        kit.GlowPane(w, $"{side}Window{i}{y:0}{along:0}", centre, new Vector2(1.6f, 1.6f), into, colour);
                    }
                }
                // A rooftop sign on some of them, seen over the street from afar.
                if (i % 3 == 1)
                {
                    var sMin = alongX ? new Vector3(a + 3f, height, face + (outward * 1f)) : new Vector3(face + (outward * 1f), height, a + 3f);
                    var sMax = alongX ? new Vector3(a1 - 3f, height + 2.2f, face + (outward * 1.3f)) : new Vector3(face + (outward * 1.3f), height + 2.2f, a1 - 3f);
                    kit.Glow(w, $"{side}RoofSign{i}", Vector3.Min(sMin, sMax), Vector3.Max(sMin, sMax), neon[i % neon.Length]);
                }
                a = a1;
                i++;
            }
        }
        Side("North", true, -Half, -1f);
        Side("South", true, Half, 1f);
        Side("West", false, -Half, -1f);
        Side("East", false, Half, 1f);
    }

    private static void BuildStreets(K kit, BattlefieldLayout layout)
    {
        var s = kit.Group("Streets");
        // Sodium lamps along the avenue, their arms over the road.
        foreach (var z in (ReadOnlySpan<float>)[-30f, -14f, 24f, 40f, 56f])
        {
            kit.StreetLamp(s, $"AvenueLampW{z:0}", new Vector3(-8.6f, 0f, z), -90f, sodium);
            kit.StreetLamp(s, $"AvenueLampE{z:0}", new Vector3(8.6f, 0f, z + 8f), 90f, sodium);
        }
        // And along the main street, alternating sides.
        ReadOnlySpan<float> mainLamps = [-62f, -46f, -30f, -16f, 16f, 30f, 46f, 62f];
        for (var i = 0; i < mainLamps.Length; i++)
        {
            var x = mainLamps[i];
            var north = i % 2 == 0;
            kit.StreetLamp(s, $"MainLamp{x:0}", new Vector3(x, 0f, north ? 3.4f : 16.6f), north ? 180f : 0f, sodium);
        }

        // Traffic lights at the crossing, cold and blinking amber for curfew.
        foreach (var (x, z) in ((float, float)[])[(-9f, 3f), (9f, 17f)])
        {
            kit.Span(s, $"SignalPole{x:0}", "metal", L.Plain, new Vector3(x - 0.1f, 0f, z - 0.1f), new Vector3(x + 0.1f, 3.4f, z + 0.1f), darkMetal);
            kit.Span(s, $"SignalBox{x:0}", "metal", L.Plain, new Vector3(x - 0.22f, 3.4f, z - 0.22f), new Vector3(x + 0.22f, 4.4f, z + 0.22f), new Color32(30, 32, 36));
            kit.Glow(s, $"SignalLamp{x:0}", new Vector3(x - 0.12f, 3.85f, z - 0.26f), new Vector3(x + 0.12f, 4.1f, z + 0.26f), new Color32(255, 170, 30));
        }

        // Curfew checkpoints: barriers and abandoned cars on every approach to the crossing.
        Barrier(kit, s, "CheckpointN", new Vector3(-3f, 0f, -6f), 0f, layout);
        Barrier(kit, s, "CheckpointN2", new Vector3(3.5f, 0f, -7f), 10f, layout);
        Barrier(kit, s, "CheckpointS", new Vector3(2f, 0f, 26f), 0f, layout);
        Barrier(kit, s, "CheckpointW", new Vector3(-18f, 0f, 10f), 90f, layout);
        Barrier(kit, s, "CheckpointE", new Vector3(18f, 0f, 9f), 90f, layout);
        Car(kit, s, "CarAvenueA", new Vector3(-4f, 0f, -22f), 8f, 0, layout);
        Car(kit, s, "CarAvenueB", new Vector3(4.5f, 0f, 36f), 180f, 1, layout);
        Car(kit, s, "CarAvenueC", new Vector3(-3.5f, 0f, 52f), -25f, 2, layout);
        Car(kit, s, "CarMainW", new Vector3(-40f, 0f, 7f), 90f, 3, layout);
        Car(kit, s, "CarMainE", new Vector3(40f, 0f, 13f), -84f, 4, layout);
        Car(kit, s, "CarMainFarE", new Vector3(58f, 0f, 7f), 90f, 5, layout);
        Car(kit, s, "CarMainFarW", new Vector3(-58f, 0f, 13f), 80f, 1, layout);

        // A police van across the avenue's south end, and a bus shelter on the main street.
        kit.Block(s, "Van", "metal", L.Metal, new Vector3(0f, 1.3f, 64f), new Vector3(5.5f, 2.2f, 2.2f), new Color32(30, 36, 60), 0f);
        kit.Glow(s, "VanLightR", new Vector3(-0.9f, 2.4f, 63.4f), new Vector3(-0.1f, 2.6f, 63.8f), new Color32(255, 40, 40));
        kit.Glow(s, "VanLightB", new Vector3(0.1f, 2.4f, 63.4f), new Vector3(0.9f, 2.6f, 63.8f), new Color32(60, 90, 255));
        layout.CoverPoints.Add(new Spot(new Vector3(0f, 0f, 61.9f), 180f));
        var shelter = kit.World.CreateObject("BusShelter", s);
        kit.Span(shelter, "Back", "metal", L.Plain, new Vector3(-6f, 0f, 2.6f), new Vector3(-1f, 2.4f, 2.8f), darkMetal);
        kit.Span(shelter, "Roof", "metal", L.Plain, new Vector3(-6.1f, 2.4f, 1.6f), new Vector3(-0.9f, 2.55f, 2.9f), darkMetal);
        kit.Glow(shelter, "Advert", new Vector3(-5.6f, 0.6f, 2.52f), new Vector3(-3.8f, 2.1f, 2.6f), new Color32(220, 240, 255));
        layout.CoverPoints.Add(new Spot(new Vector3(-3.5f, 0f, 1.8f), 180f));
    }

    private static void BuildOffice(K kit, BattlefieldLayout layout)
    {
        var o = kit.Group("Office");
        const float x0 = -48f, x1 = -24f, z0 = -32f, z1 = -10f, t = 0.3f;
        const float f1 = OfficeFloor, top = OfficeRoof - 0.3f;
        var tint = new Color32(92, 96, 112);
        (float, float, float, float) Low(float a) => (a, a + 2.4f, 1f, 2.2f);
        (float, float, float, float) High(float a) => (a, a + 2.4f, f1 + 1f, f1 + 2.2f);
        kit.Wall(o, "North", "concrete", L.Concrete, tint, true, (z0, z0 + t), x0, x1, 0f, top,
            Low(-45f), (-30f, -28.4f, 0f, 2.4f), Low(-36f), High(-45f), High(-40f), High(-35f), High(-30f));
        kit.Wall(o, "South", "concrete", L.Concrete, tint, true, (z1 - t, z1), x0, x1, 0f, top,
            Low(-45f), (-38f, -36.4f, 0f, 2.4f), Low(-32f), High(-45f), High(-40f), High(-35f), High(-30f));
        kit.Wall(o, "East", "concrete", L.Concrete, tint, false, (x1 - t, x1), z0 + t, z1 - t, 0f, top,
            Low(-29f), (-22f, -20.4f, 0f, 2.4f), Low(-15f), High(-29f), High(-24f), High(-18f));
        // The alley side: the fire escape's door opens on the upper floor.
        kit.Wall(o, "West", "concrete", L.Concrete, tint, false, (x0, x0 + t), z0 + t, z1 - t, 0f, top,
            Low(-16f), (-28f, -26.4f, f1, f1 + 2.2f), High(-20f), High(-15f));

        var slab = new Color32(104, 104, 112);
        // Upper floor with the stairwell cut out along the west wall.
        kit.Span(o, "FloorA", "concrete", L.Concrete, new Vector3(x0 + t, f1 - 0.3f, z0 + t), new Vector3(x1 - t, f1, -23.2f), slab);
        kit.Span(o, "FloorC", "concrete", L.Concrete, new Vector3(-46.1f, f1 - 0.3f, -23.2f), new Vector3(x1 - t, f1, -16.8f), slab);
        kit.Span(o, "FloorD", "concrete", L.Concrete, new Vector3(x0 + t, f1 - 0.3f, -16.8f), new Vector3(x1 - t, f1, z1 - t), slab);
        kit.Flight(o, "Stair", "concrete", L.Concrete, new Vector3(-46.9f, f1 / 2f, -20f), 1.6f, f1, 6f, 16, 180f, slab);
        kit.Railing(o, "WellRail", new Vector3(-46f, f1, -20f), 6.4f, 90f, darkMetal);
        kit.Railing(o, "WellRailEnd", new Vector3(-46.9f, f1, -16.7f), 1.6f, 0f, darkMetal);
        kit.Span(o, "Roof", "concrete", L.Concrete, new Vector3(x0, top, z0), new Vector3(x1, OfficeRoof, z1), new Color32(78, 80, 88));
        var rt = OfficeRoof;
        kit.Span(o, "ParapetN", "concrete", L.Concrete, new Vector3(x0, rt, z0), new Vector3(x1, rt + 0.9f, z0 + 0.3f), tint);
        kit.Span(o, "ParapetS", "concrete", L.Concrete, new Vector3(x0, rt, z1 - 0.3f), new Vector3(x1, rt + 0.9f, z1), tint);
        kit.Span(o, "ParapetE", "concrete", L.Concrete, new Vector3(x1 - 0.3f, rt, z0 + 0.3f), new Vector3(x1, rt + 0.9f, z1 - 0.3f), tint);
        kit.Span(o, "ParapetWN", "concrete", L.Concrete, new Vector3(x0, rt, z0 + 0.3f), new Vector3(x0 + 0.3f, rt + 0.9f, -22.4f), tint);
        kit.Span(o, "ParapetWS", "concrete", L.Concrete, new Vector3(x0, rt, -20.6f), new Vector3(x0 + 0.3f, rt + 0.9f, z1 - 0.3f), tint);
        kit.Span(o, "RoofUnitA", "metal", L.Metal, new Vector3(-40f, rt, -28f), new Vector3(-36f, rt + 1.8f, -24f), darkMetal);
        kit.Span(o, "RoofUnitB", "metal", L.Metal, new Vector3(-32f, rt, -17f), new Vector3(-29f, rt + 1.4f, -13f), darkMetal);
        kit.Span(o, "Mast", "metal", L.Plain, new Vector3(-27.2f, rt, -29.2f), new Vector3(-26.8f, rt + 6f, -28.8f), darkMetal);
        kit.Glow(o, "MastLamp", new Vector3(-27.3f, rt + 6f, -29.3f), new Vector3(-26.7f, rt + 6.3f, -28.7f), new Color32(255, 40, 40));
        layout.CoverPoints.Add(new Spot(new Vector3(-38f, rt, -29f), 180f));
        layout.CoverPoints.Add(new Spot(new Vector3(-30.5f, rt, -18f), 180f));

        // The vertical sign down the avenue corner, and the name over the south door.
        kit.Glow(o, "TowerSign", new Vector3(x1, 3f, -12.4f), new Vector3(x1 + 0.25f, 7.4f, -11.4f), neon[1]);
        kit.NeonSign(o, "DoorSign", new Vector3(-39.4f, 2.6f, z1), new Vector3(-35f, 3.4f, z1 + 0.12f), neon[4], 1);

        // The fire escape: a steel stair up the alley face to a landing at the upper floor, then a ladder.
        var fe = kit.World.CreateObject("FireEscape", o);
        kit.Flight(fe, "Stair", "metal", L.Metal, new Vector3(-49.1f, f1 / 2f, -17f), 1.8f, f1, 6.5f, 16, 180f, darkMetal);
        kit.Span(fe, "Landing", "metal", L.Metal, new Vector3(-50.4f, f1 - 0.25f, -28.5f), new Vector3(x0, f1, -20.25f), darkMetal);
        kit.Railing(fe, "RailW", new Vector3(-50.3f, f1, -24.4f), 8.2f, 90f, darkMetal);
        kit.Railing(fe, "RailN", new Vector3(-49.2f, f1, -28.4f), 2.3f, 0f, darkMetal);
        kit.Ladder(fe, new Vector3(x0 - 0.12f, f1, -21.5f), OfficeRoof - f1, -90f);

        // Inside: desks, a reception counter and a partition with a door, under ceiling lights.
        var desk = new Color32(90, 70, 56);
        kit.Span(o, "Reception", "wood", L.Wood, new Vector3(-30f, 0f, -14f), new Vector3(-26f, 1.1f, -13f), desk);
        kit.Wall(o, "Partition", "concrete", L.Concrete, new Color32(130, 130, 140), true, (-24.2f, -24f), -44f, x1 - t, 0f, f1 - 0.3f, (-34f, -32.4f, 0f, 2.2f));
        kit.Span(o, "DeskA", "wood", L.Wood, new Vector3(-42f, 0f, -29f), new Vector3(-39f, 0.8f, -28f), desk);
        kit.Span(o, "DeskB", "wood", L.Wood, new Vector3(-34f, 0f, -29f), new Vector3(-31f, 0.8f, -28f), desk);
        kit.Span(o, "DeskC", "wood", L.Wood, new Vector3(-42f, f1, -29f), new Vector3(-39f, f1 + 0.8f, -28f), desk);
        kit.Span(o, "DeskD", "wood", L.Wood, new Vector3(-34f, f1, -14f), new Vector3(-31f, f1 + 0.8f, -13f), desk);
        kit.Span(o, "Cabinets", "metal", L.Metal, new Vector3(-30f, f1, -31.7f), new Vector3(-26f, f1 + 1.8f, -31.1f), darkMetal);
        layout.CoverPoints.Add(new Spot(new Vector3(-40.5f, 0f, -27.2f), 0f + 180f));
        layout.CoverPoints.Add(new Spot(new Vector3(-28f, 0f, -12.2f), 0f));
        layout.CoverPoints.Add(new Spot(new Vector3(-40.5f, f1, -27.2f), 180f));
        layout.CoverPoints.Add(new Spot(new Vector3(-32.5f, f1, -12.2f), 0f));
        foreach (var (x, z) in ((float, float)[])[(-42f, -27f), (-32f, -27f), (-42f, -14f), (-30f, -16f)])
        {
            kit.Glow(o, $"CeilingLow{x:0}{z:0}", new Vector3(x - 0.8f, f1 - 0.36f, z - 0.25f), new Vector3(x + 0.8f, f1 - 0.3f, z + 0.25f), new Color32(230, 240, 255));
            kit.Glow(o, $"CeilingHigh{x:0}{z:0}", new Vector3(x - 0.8f, top - 0.06f, z - 0.25f), new Vector3(x + 0.8f, top, z + 0.25f), new Color32(230, 240, 255));
            kit.LightSource(new Vector3(x, 3f, z), new Color32(150, 160, 180));
        }

        // The back alley: bins and a skip, lit by one caged lamp over the fire escape.
        Dumpster(kit, o, "AlleyBinA", new Vector3(-56f, 0f, -30f), 90f, layout);
        Dumpster(kit, o, "AlleyBinB", new Vector3(-60f, 0f, -14f), 0f, layout);
        Crates(kit, o, "AlleyCrates", new Vector3(-64f, 0f, -24f), layout);
        kit.Glow(o, "AlleyLamp", new Vector3(-48.3f, 3.2f, -13.4f), new Vector3(-48f, 3.5f, -12.6f), sodium);
        kit.LightSource(new Vector3(-49f, 3.3f, -13f), new Color32(200, 140, 80));

        // The courtyard toward the avenue: a kiosk and planters.
        kit.Span(o, "Kiosk", "metal", L.Metal, new Vector3(-18f, 0f, -28f), new Vector3(-14f, 2.6f, -25f), new Color32(60, 80, 70));
        kit.NeonSign(o, "KioskSign", new Vector3(-18f, 2.6f, -28.1f), new Vector3(-14f, 3.3f, -28f), neon[2], 2);
        layout.CoverPoints.Add(new Spot(new Vector3(-16f, 0f, -23.8f), 0f));
        layout.CoverPoints.Add(new Spot(new Vector3(-19.2f, 0f, -26.5f), -90f));
        Planter(kit, o, "CourtPlanterA", new Vector3(-16f, 0f, -16f), 90f, layout);
        Planter(kit, o, "CourtPlanterB", new Vector3(-30f, 0f, -35f), 0f, layout);
        Planter(kit, o, "CourtPlanterC", new Vector3(-54f, 0f, -35f), 0f, layout);
    }

    private static void BuildParkingDeck(K kit, BattlefieldLayout layout)
    {
        var d = kit.Group("ParkingDeck");
        const float x0 = 22f, x1 = 58f, z0 = -32f, z1 = -8f, t = 0.3f, lv = DeckLevel, low = DeckLevel - 0.3f, rail = DeckLevel + 1.1f;
        var tint = new Color32(110, 112, 118);
        // Closed to the canal, open in bays to the avenue, with the ramp's mouth and a door to the east.
        kit.Wall(d, "North", "concrete", L.Concrete, tint, true, (z0, z0 + t), x0, x1, 0f, rail);
        kit.Wall(d, "South", "concrete", L.Concrete, tint, true, (z1 - t, z1), x0, x1, 0f, rail, (26f, 30f, 0f, 2.6f), (33f, 36f, 0f, 2.6f), (bridge.Min, bridge.Max, low, rail));
        kit.Wall(d, "West", "concrete", L.Concrete, tint, false, (x0, x0 + t), z0 + t, z1 - t, 0f, rail, (-28f, -22f, 0f, 2.8f), (-19f, -15f, 0f, 2.8f));
        kit.Wall(d, "East", "concrete", L.Concrete, tint, false, (x1 - t, x1), z0 + t, z1 - t, 0f, rail, (-13f, z1 - t, 0f, 3.4f), (-24f, -22.4f, 0f, 2.4f));
        kit.Span(d, "DeckA", "concrete", L.Concrete, new Vector3(x0 + t, low, z0 + t), new Vector3(x1 - t, lv, -13f), new Color32(96, 96, 104));
        kit.Span(d, "DeckB", "concrete", L.Concrete, new Vector3(x0 + t, low, -13f), new Vector3(38f, lv, z1 - t), new Color32(96, 96, 104));
        kit.Ramp(d, "Ramp", "concrete", L.Concrete, new Vector3(46f, lv / 2f, -10.65f), new Vector3(4.7f, lv, 16f), -90f, new Color32(100, 100, 108));
        kit.Span(d, "RampKerb", "concrete", L.Concrete, new Vector3(38f, 0f, -13.3f), new Vector3(52f, 1.2f, -13f), tint);
        kit.Span(d, "RampEnd", "concrete", L.Concrete, new Vector3(37.8f, 0f, -13f), new Vector3(38f, low, z1 - t), tint);
        kit.Railing(d, "RampRail", new Vector3(48f, lv, -13.1f), 19.4f, 0f, new Color32(220, 190, 40));
        for (var x = 28f; x < 56f; x += 8f)
        {
            foreach (var z in (ReadOnlySpan<float>)[-26f, -17f])
                kit.Span(d, $"Pillar{x:0}{z:0}", "concrete", L.Concrete, new Vector3(x - 0.3f, 0f, z - 0.3f), new Vector3(x + 0.3f, low, z + 0.3f), tint);
        }
        // Strip lights under the deck, and the painted bay lines on it.
        foreach (var x in (ReadOnlySpan<float>)[28f, 40f, 52f])
        {
            kit.Glow(d, $"UnderLight{x:0}", new Vector3(x - 1f, low - 0.06f, -22f), new Vector3(x + 1f, low, -21.7f), new Color32(200, 255, 220));
            kit.LightSource(new Vector3(x, 3f, -21.8f), new Color32(120, 170, 140));
        }

        Car(kit, d, "DeckCarLowA", new Vector3(30f, 0f, -28f), 0f, 2, layout);
        Car(kit, d, "DeckCarLowB", new Vector3(47f, 0f, -28f), 0f, 5, layout);
        Car(kit, d, "DeckCarLowC", new Vector3(36f, 0f, -20f), 180f, 0, layout);
        Car(kit, d, "DeckCarHighA", new Vector3(28f, lv, -26f), 0f, 3, layout);
        Car(kit, d, "DeckCarHighB", new Vector3(40f, lv, -20f), 90f, 1, layout);
        Barrier(kit, d, "DeckBarrier", new Vector3(32f, lv, -12f), 0f, layout);

        // The stair house in the north-east corner, with a ladder onto its roof and the billboard on top.
        kit.Span(d, "StairHouse", "concrete", L.Brick, new Vector3(50f, lv, z0 + t), new Vector3(x1 - t, StairHouseRoof, -25f), brickTint);
        kit.Span(d, "StairHouseParapet", "concrete", L.Concrete, new Vector3(50f, StairHouseRoof, -25.3f), new Vector3(52.2f, StairHouseRoof + 0.8f, -25f), tint);
        kit.Ladder(d, new Vector3(50f - 0.12f, lv, -28f), StairHouseRoof - lv, -90f);
        kit.Span(d, "BillboardLegs", "metal", L.Plain, new Vector3(54f, StairHouseRoof, -30f), new Vector3(54.3f, StairHouseRoof + 2f, -27f), darkMetal);
        kit.NeonSign(d, "Billboard", new Vector3(53.7f, StairHouseRoof + 2f, -31.4f), new Vector3(54.3f, StairHouseRoof + 5f, -25.6f), neon[0], 3);
        kit.NeonSign(d, "DeckSign", new Vector3(24.4f, 2.8f, z1), new Vector3(29.6f, 3.6f, z1 + 0.12f), neon[1], 4);
        layout.CoverPoints.Add(new Spot(new Vector3(52.6f, StairHouseRoof, -26.2f), 0f + 180f));

        // The footbridge from the deck over the main street, down a stair into the plaza.
        var b = kit.World.CreateObject("SkyBridge", d);
        var (bx0, bx1) = (bridge.Min, bridge.Max);
        var mid = (bx0 + bx1) / 2f;
        kit.Span(b, "Deck", "metal", L.Metal, new Vector3(bx0, low, z1 - t), new Vector3(bx1, lv, BridgeEnd), darkMetal);
        kit.Railing(b, "RailW", new Vector3(bx0 + 0.1f, lv, (z1 + BridgeEnd) / 2f), BridgeEnd - z1, 90f, new Color32(220, 190, 40));
        kit.Railing(b, "RailE", new Vector3(bx1 - 0.1f, lv, (z1 + BridgeEnd) / 2f), BridgeEnd - z1, 90f, new Color32(220, 190, 40));
        foreach (var z in (ReadOnlySpan<float>)[-2f, 17f])
            kit.Span(b, $"Pier{z:0}", "concrete", L.Concrete, new Vector3(mid - 0.3f, 0f, z - 0.3f), new Vector3(mid + 0.3f, low, z + 0.3f), tint);
        kit.Flight(b, "Stair", "metal", L.Metal, new Vector3(mid, lv / 2f, BridgeEnd + 3.5f), bx1 - bx0, lv, 7f, 18, 180f, darkMetal);
        kit.Glow(b, "Strip", new Vector3(mid - 0.2f, low - 0.06f, -6f), new Vector3(mid + 0.2f, low, 16f), new Color32(170, 230, 255));
        kit.LightSource(new Vector3(mid, 3f, 5f), new Color32(90, 120, 150));

        // East of the deck an alley; west of it a newsstand by the avenue.
        Dumpster(kit, d, "DeckBinA", new Vector3(64f, 0f, -20f), 0f, layout);
        Crates(kit, d, "DeckCrates", new Vector3(63f, 0f, -32f), layout);
        kit.Span(d, "Newsstand", "wood", L.Wood, new Vector3(12f, 0f, -20f), new Vector3(15f, 2.4f, -17f), new Color32(70, 50, 40));
        kit.NeonSign(d, "NewsstandSign", new Vector3(11.9f, 2.4f, -20f), new Vector3(12f, 3f, -17f), neon[3], 5);
        layout.CoverPoints.Add(new Spot(new Vector3(16.2f, 0f, -18.5f), -90f));
        Planter(kit, d, "DeckPlanterA", new Vector3(14f, 0f, -4f), 0f, layout);
        Planter(kit, d, "DeckPlanterB", new Vector3(44f, 0f, -35f), 0f, layout);
    }

    private static void BuildShops(K kit, BattlefieldLayout layout)
    {
        var s = kit.Group("Shops");
        const float x0 = -52f, x1 = -12f, z0 = 20f, z1 = 38f, t = 0.3f, top = ShopRoof - 0.3f;
        var tint = brickTint;
        // Three shops side by side: a door and a wide window each onto the main street, a back door each.
        (float, float, float, float) Door(float c) => (c - 0.9f, c + 0.9f, 0f, 2.4f);
        (float, float, float, float) Shopfront(float c) => (c + 1.8f, c + 5.6f, 0.9f, 2.8f);
        kit.Wall(s, "Front", "concrete", L.Brick, tint, true, (z0, z0 + t), x0, x1, 0f, top,
            Door(-45.5f), Shopfront(-45.5f), Door(-32f), Shopfront(-32f), Door(-18.6f), Shopfront(-18.6f));
        kit.Wall(s, "Back", "concrete", L.Brick, tint, true, (z1 - t, z1), x0, x1, 0f, top, Door(-47f), Door(-30f), Door(-16f));
        kit.Wall(s, "West", "concrete", L.Brick, tint, false, (x0, x0 + t), z0 + t, z1 - t, 0f, top);
        kit.Wall(s, "East", "concrete", L.Brick, tint, false, (x1 - t, x1), z0 + t, z1 - t, 0f, top, (26f, 28f, 1f, 2.4f));
        kit.Wall(s, "SplitA", "concrete", L.Concrete, new Color32(140, 130, 120), false, (-38.8f, -38.5f), z0 + t, z1 - t, 0f, top, (31f, 32.6f, 0f, 2.2f));
        kit.Wall(s, "SplitB", "concrete", L.Concrete, new Color32(140, 130, 120), false, (-25.5f, -25.2f), z0 + t, z1 - t, 0f, top);
        kit.Span(s, "Roof", "concrete", L.Concrete, new Vector3(x0, top, z0), new Vector3(x1, ShopRoof, z1), new Color32(70, 72, 80));
        var rt = ShopRoof;
        kit.Span(s, "ParapetN", "concrete", L.Brick, new Vector3(x0, rt, z0), new Vector3(x1, rt + 0.9f, z0 + 0.3f), tint);
        kit.Span(s, "ParapetW", "concrete", L.Brick, new Vector3(x0, rt, z0 + 0.3f), new Vector3(x0 + 0.3f, rt + 0.9f, z1), tint);
        kit.Span(s, "ParapetE", "concrete", L.Brick, new Vector3(x1 - 0.3f, rt, z0 + 0.3f), new Vector3(x1, rt + 0.9f, z1), tint);
        kit.Span(s, "ParapetSW", "concrete", L.Brick, new Vector3(x0 + 0.3f, rt, z1 - 0.3f), new Vector3(-21f, rt + 0.9f, z1), tint);
        kit.Span(s, "ParapetSE", "concrete", L.Brick, new Vector3(-19f, rt, z1 - 0.3f), new Vector3(x1 - 0.3f, rt + 0.9f, z1), tint);
        kit.Ladder(s, new Vector3(-20f, 0f, z1 + 0.12f), ShopRoof, 0f);
        kit.Span(s, "RoofTankStand", "metal", L.Plain, new Vector3(-44f, rt, 28f), new Vector3(-41f, rt + 1.2f, 31f), darkMetal);
        kit.Drum(s, "RoofTank", "wood", L.Wood, new Vector3(-42.5f, rt + 1.2f, 29.5f), 1.6f, 2.4f, 12, new Color32(90, 70, 50));
        kit.Span(s, "RoofVent", "metal", L.Metal, new Vector3(-30f, rt, 26f), new Vector3(-27f, rt + 1.2f, 29f), darkMetal);
        layout.CoverPoints.Add(new Spot(new Vector3(-28.5f, rt, 24.9f), 180f));
        layout.CoverPoints.Add(new Spot(new Vector3(-40f, rt, 29.5f), -90f));

        // Each shop front glows: its sign over the door, the lit window and the pool of light it throws.
        var names = new[] { -45.5f, -32f, -18.6f };
        for (var i = 0; i < names.Length; i++)
        {
            var c = names[i];
            kit.NeonSign(s, $"Sign{i}", new Vector3(c - 1.6f, 3.1f, z0 - 0.12f), new Vector3(c + 5.4f, 4.1f, z0), neon[(i * 2) % neon.Length], 10 + i);
            kit.Glow(s, $"Awning{i}", new Vector3(c - 1.6f, 3.02f, z0 - 0.9f), new Vector3(c + 5.4f, 3.1f, z0), new Color32(60, 20, 40));
            kit.Glass($"Window{i}", new Vector3(c + 3.7f, 1.85f, z0 + 0.15f), new Vector3(3.8f, 1.9f, 0.04f), 0f);
            kit.Glow(s, $"Ceiling{i}", new Vector3(c - 0.5f, top - 0.06f, 27f), new Vector3(c + 3.5f, top, 27.4f), shopLight);
            kit.LightSource(new Vector3(c + 2f, 3f, 20.5f), shopLight);
            kit.LightSource(new Vector3(c + 1.5f, 3f, 30f), new Color32(180, 150, 110));
            // Shelves along the back and a counter by the door: something to hide behind inside.
            kit.Span(s, $"Shelf{i}", "wood", L.Wood, new Vector3(c - 3f, 0f, 34f), new Vector3(c + 3f, 1.8f, 34.8f), new Color32(110, 80, 60));
            kit.Span(s, $"Counter{i}", "wood", L.Wood, new Vector3(c + 2.4f, 0f, 24f), new Vector3(c + 5f, 1.05f, 25f), new Color32(80, 60, 50));
            layout.CoverPoints.Add(new Spot(new Vector3(c + 3.7f, 0f, 25.9f), 0f));
            layout.CoverPoints.Add(new Spot(new Vector3(c, 0f, 33.1f), 0f));
        }
    }

    private static void BuildBackLot(K kit, BattlefieldLayout layout)
    {
        var b = kit.Group("BackLot");
        var wall = new Color32(96, 84, 80);
        // Team A's walled lot behind the shops: a gate to the back alley and one to the side lot.
        kit.Wall(b, "North", "concrete", L.Brick, wall, true, (43.7f, 44f), -Half, -40f, 0f, 3.4f, (-62f, -58f, 0f, 3.4f));
        kit.Wall(b, "East", "concrete", L.Brick, wall, false, (-40f, -39.7f), 44f, Half, 0f, 3.4f, (60f, 64f, 0f, 3.4f));
        kit.Span(b, "Shed", "metal", L.Metal, new Vector3(-54f, 0f, 62f), new Vector3(-44f, 3.2f, 69.6f), new Color32(70, 76, 70));
        kit.Glow(b, "ShedLamp", new Vector3(-50f, 2.8f, 61.88f), new Vector3(-48f, 3f, 62f), sodium);
        kit.LightSource(new Vector3(-49f, 3f, 60f), sodium);
        Crates(kit, b, "LotCrates", new Vector3(-66f, 0f, 47f), layout);
        Dumpster(kit, b, "LotBin", new Vector3(-44f, 0f, 48f), 90f, layout);

        // The side lot: parked cars and a site cabin between the shops and the avenue.
        Car(kit, b, "LotCarA", new Vector3(-34f, 0f, 50f), 90f, 4, layout);
        Car(kit, b, "LotCarB", new Vector3(-26f, 0f, 62f), 0f, 0, layout);
        Car(kit, b, "LotCarC", new Vector3(-16f, 0f, 50f), 180f, 3, layout);
        kit.Span(b, "Cabin", "metal", L.Metal, new Vector3(-22f, 0f, 40f), new Vector3(-15f, 2.8f, 42.6f), new Color32(150, 130, 70));
        layout.CoverPoints.Add(new Spot(new Vector3(-18.5f, 0f, 43.6f), 0f));
        kit.StreetLamp(b, "LotLamp", new Vector3(-20f, 0f, 56f), 0f, coolLamp);
        kit.StreetLamp(b, "AlleyLamp", new Vector3(-36f, 0f, 39.4f), 180f, sodium);
    }

    private static void BuildPlaza(K kit, BattlefieldLayout layout)
    {
        var p = kit.Group("Plaza");
        var stone = new Color32(130, 126, 130);
        // The fountain: a round basin, a column and a bowl, its water lit from below.
        kit.Drum(p, "Basin", "concrete", L.Concrete, new Vector3(28f, 0f, 38f), 4f, 0.7f, 20, stone);
        kit.Glow(p, "BasinWater", new Vector3(25.5f, 0.7f, 35.5f), new Vector3(30.5f, 0.74f, 40.5f), new Color32(40, 120, 150));
        kit.Drum(p, "Column", "concrete", L.Concrete, new Vector3(28f, 0.74f, 38f), 0.6f, 2.4f, 10, stone);
        kit.Drum(p, "Bowl", "concrete", L.Concrete, new Vector3(28f, 3.14f, 38f), 1.6f, 0.4f, 14, stone);
        foreach (var (x, z, yaw) in ((float, float, float)[])[(28f, 33f, 180f), (28f, 43f, 0f), (23f, 38f, -90f), (33f, 38f, 90f)])
            layout.CoverPoints.Add(new Spot(new Vector3(x + ((x - 28f) * 0.3f), 0f, z + ((z - 38f) * 0.3f)), yaw));

        foreach (var (x, z) in ((float, float)[])[(15f, 25f), (41f, 25f), (15f, 51f), (41f, 51f)])
            kit.StreetLamp(p, $"PlazaLamp{x:0}{z:0}", new Vector3(x, 0f, z), x < 28f ? -90f : 90f, coolLamp);
        Planter(kit, p, "PlanterNW", new Vector3(19f, 0f, 30f), 0f, layout);
        Planter(kit, p, "PlanterNE", new Vector3(37f, 0f, 30f), 0f, layout);
        Planter(kit, p, "PlanterSW", new Vector3(19f, 0f, 46f), 0f, layout);
        Planter(kit, p, "PlanterSE", new Vector3(37f, 0f, 46f), 0f, layout);
        Planter(kit, p, "PlanterW", new Vector3(12f, 0f, 38f), 90f, layout);

        // A row of closed shops along the south, their shutters down, and a café with its door open.
        var c = kit.World.CreateObject("Cafe", p);
        var tint = new Color32(90, 70, 84);
        kit.Wall(c, "North", "concrete", L.Brick, tint, true, (58f, 58.3f), 12f, 30f, 0f, 4f, (19f, 20.8f, 0f, 2.4f), (23f, 28f, 1f, 2.6f));
        kit.Wall(c, "West", "concrete", L.Brick, tint, false, (12f, 12.3f), 58.3f, 67.7f, 0f, 4f);
        kit.Wall(c, "East", "concrete", L.Brick, tint, false, (29.7f, 30f), 58.3f, 67.7f, 0f, 4f);
        kit.Wall(c, "South", "concrete", L.Brick, tint, true, (67.7f, 68f), 12f, 30f, 0f, 4f);
        kit.Span(c, "Roof", "concrete", L.Concrete, new Vector3(12f, 4f, 58f), new Vector3(30f, 4.3f, 68f), new Color32(60, 60, 70));
        kit.NeonSign(c, "Sign", new Vector3(18f, 2.8f, 57.88f), new Vector3(28f, 3.7f, 58f), neon[2], 6);
        kit.Glass("CafeWindow", new Vector3(25.5f, 1.8f, 58.15f), new Vector3(5f, 1.6f, 0.04f), 0f);
        kit.Glow(c, "CafeLight", new Vector3(16f, 3.94f, 62f), new Vector3(26f, 4f, 62.4f), shopLight);
        kit.LightSource(new Vector3(21f, 3f, 62f), shopLight);
        kit.Span(c, "CafeCounter", "wood", L.Wood, new Vector3(14f, 0f, 64f), new Vector3(20f, 1.1f, 65f), new Color32(90, 60, 40));
        layout.CoverPoints.Add(new Spot(new Vector3(17f, 0f, 63.1f), 180f));
        kit.Span(p, "ShuttersA", "metal", L.Metal, new Vector3(32f, 0f, 58f), new Vector3(44f, 5f, 68f), new Color32(70, 70, 80));
        kit.NeonSign(p, "ShuttersSign", new Vector3(33f, 3.3f, 57.88f), new Vector3(43f, 4.3f, 58f), neon[3], 7);
    }

    private static void BuildHotel(K kit, BattlefieldLayout layout)
    {
        var h = kit.Group("Hotel");
        const float x0 = 48f, x1 = 66f, z0 = 20f, z1 = 52f, t = 0.3f, f1 = HotelFloor, roof = 8f, top = roof - 0.3f;
        var tint = new Color32(120, 110, 96);
        (float, float, float, float) Low(float a) => (a, a + 2.2f, 1f, 2.4f);
        (float, float, float, float) High(float a) => (a, a + 2.2f, f1 + 1f, f1 + 2.4f);
        kit.Wall(h, "West", "concrete", L.Concrete, tint, false, (x0, x0 + t), z0, z1, 0f, top,
            Low(24f), Low(29f), (35f, 36.6f, 0f, 2.4f), Low(41f), Low(46f), High(24f), High(29f), High(35f), High(41f), High(46f));
        kit.Wall(h, "North", "concrete", L.Concrete, tint, true, (z0, z0 + t), x0 + t, x1 - t, 0f, top, (56f, 57.6f, 0f, 2.4f), High(51f), High(60f));
        kit.Wall(h, "South", "concrete", L.Concrete, tint, true, (z1 - t, z1), x0 + t, x1 - t, 0f, top);
        kit.Wall(h, "East", "concrete", L.Concrete, tint, false, (x1 - t, x1), z0 + t, z1 - t, 0f, top);
        var slab = new Color32(100, 96, 90);
        // The upper floor with the stairwell along the east wall.
        kit.Span(h, "FloorA", "concrete", L.Concrete, new Vector3(x0 + t, f1 - 0.3f, z0 + t), new Vector3(x1 - t, f1, 34f), slab);
        kit.Span(h, "FloorB", "concrete", L.Concrete, new Vector3(x0 + t, f1 - 0.3f, 34f), new Vector3(63.9f, f1, 40.2f), slab);
        kit.Span(h, "FloorC", "concrete", L.Concrete, new Vector3(x0 + t, f1 - 0.3f, 40.2f), new Vector3(x1 - t, f1, z1 - t), slab);
        kit.Flight(h, "Stair", "concrete", L.Concrete, new Vector3(64.8f, f1 / 2f, 37f), 1.6f, f1, 6f, 16, 180f, slab);
        kit.Railing(h, "WellRail", new Vector3(63.9f, f1, 37.1f), 6.2f, 90f, darkMetal);
        kit.Railing(h, "WellRailEnd", new Vector3(64.8f, f1, 40.3f), 1.6f, 0f, darkMetal);
        kit.Span(h, "Roof", "concrete", L.Concrete, new Vector3(x0, top, z0), new Vector3(x1, roof, z1), new Color32(70, 70, 78));
        kit.Span(h, "Crown", "concrete", L.Concrete, new Vector3(x0, roof, z0), new Vector3(x1, roof + 0.8f, z1), tint);
        kit.NeonSign(h, "Sign", new Vector3(x0 - 0.15f, 6.55f, 29f), new Vector3(x0, 7.6f, 43f), neon[4], 8);
        kit.Glow(h, "Canopy", new Vector3(x0 - 2f, 2.7f, 34.6f), new Vector3(x0, 2.8f, 37f), new Color32(255, 210, 140));
        kit.LightSource(new Vector3(x0 - 1f, 2.6f, 35.8f), shopLight);
        // The lobby: a desk and sofas; the rooms above with their beds.
        kit.Span(h, "Desk", "wood", L.Wood, new Vector3(54f, 0f, 32f), new Vector3(55f, 1.1f, 38f), new Color32(90, 60, 40));
        kit.Span(h, "SofaA", "wood", L.Plain, new Vector3(52f, 0f, 44f), new Vector3(56f, 0.8f, 45f), new Color32(110, 30, 40));
        kit.Span(h, "BedA", "wood", L.Plain, new Vector3(50f, f1, 24f), new Vector3(52f, f1 + 0.6f, 27f), new Color32(160, 150, 140));
        kit.Span(h, "BedB", "wood", L.Plain, new Vector3(50f, f1, 45f), new Vector3(52f, f1 + 0.6f, 48f), new Color32(160, 150, 140));
        layout.CoverPoints.Add(new Spot(new Vector3(55.8f, 0f, 35f), 90f));
        layout.CoverPoints.Add(new Spot(new Vector3(54f, 0f, 45.9f), 0f));
        layout.CoverPoints.Add(new Spot(new Vector3(53f, f1, 25.5f), -90f));
        foreach (var z in (ReadOnlySpan<float>)[26f, 36f, 46f])
        {
            kit.Glow(h, $"LobbyLight{z:0}", new Vector3(52f, f1 - 0.36f, z - 0.3f), new Vector3(56f, f1 - 0.3f, z + 0.3f), shopLight);
            kit.Glow(h, $"RoomLight{z:0}", new Vector3(52f, top - 0.06f, z - 0.3f), new Vector3(56f, top, z + 0.3f), shopLight);
            kit.LightSource(new Vector3(54f, 3f, z), new Color32(190, 160, 120));
        }
    }

    private static void BuildWaterfront(K kit, BattlefieldLayout layout)
    {
        var w = kit.Group("Waterfront");
        foreach (var x in (ReadOnlySpan<float>)[-58f, -34f, -14f, 20f, 46f])
            kit.StreetLamp(w, $"QuayLamp{x:0}", new Vector3(x, 0f, CanalNorth - 0.7f), 0f, sodium);
        foreach (var x in (ReadOnlySpan<float>)[-46f, 32f, 60f])
            kit.StreetLamp(w, $"FrontLamp{x:0}", new Vector3(x, 0f, -61f), 180f, coolLamp);

        // Team B's end: the tram stop, shut off from the canal by its shelters and a row of barriers.
        var tram = kit.World.CreateObject("TramStop", w);
        kit.Span(tram, "ShelterWest", "metal", L.Plain, new Vector3(44f, 0f, -55.2f), new Vector3(56f, 2.6f, -54.8f), darkMetal);
        kit.Span(tram, "ShelterEast", "metal", L.Plain, new Vector3(58f, 0f, -55.2f), new Vector3(68f, 2.6f, -54.8f), darkMetal);
        kit.Span(tram, "ShelterRoof", "metal", L.Plain, new Vector3(44f, 2.6f, -56.4f), new Vector3(68f, 2.75f, -54.6f), darkMetal);
        kit.Glow(tram, "ShelterAdvert", new Vector3(46f, 0.6f, -54.8f), new Vector3(50f, 2.2f, -54.72f), new Color32(230, 240, 255));
        kit.Glow(tram, "ShelterLight", new Vector3(48f, 2.55f, -56f), new Vector3(64f, 2.6f, -55.6f), coolLamp);
        kit.LightSource(new Vector3(56f, 2.5f, -57f), new Color32(120, 140, 180));
        kit.Span(tram, "KioskB", "metal", L.Metal, new Vector3(40f, 0f, -66f), new Vector3(43f, 2.8f, -58f), new Color32(70, 50, 60));
        Barrier(kit, w, "QuayBarrierA", new Vector3(24f, 0f, -52f), 0f, layout);
        Barrier(kit, w, "QuayBarrierB", new Vector3(-2f, 0f, -52f), 0f, layout);
        Barrier(kit, w, "QuayBarrierC", new Vector3(-40f, 0f, -55f), 0f, layout);
        Car(kit, w, "QuayCarA", new Vector3(-22f, 0f, -56f), 90f, 2, layout);
        Car(kit, w, "QuayCarB", new Vector3(10f, 0f, -57f), -80f, 4, layout);
        Crates(kit, w, "QuayCrates", new Vector3(-60f, 0f, -54f), layout);
        Dumpster(kit, w, "QuayBin", new Vector3(-30f, 0f, -66f), 0f, layout);
        // Benches along the south bank.
        foreach (var x in (ReadOnlySpan<float>)[-44f, -26f, 26f, 56f])
            kit.Span(w, $"Bench{x:0}", "wood", L.Wood, new Vector3(x - 1f, 0f, -36f), new Vector3(x + 1f, 0.5f, -35.4f), new Color32(80, 60, 44));
    }

    /// <summary>A low concrete barrier three metres long, with a cover spot on each side.</summary>
    private static void Barrier(K kit, SceneObject parent, string name, Vector3 foot, float yaw, BattlefieldLayout layout)
    {
        kit.Block(parent, name, "concrete", L.Concrete, foot + new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 0.6f), new Color32(150, 146, 140), yaw);
        kit.Block(parent, $"{name}Stripe", "concrete", L.Plain, foot + new Vector3(0f, 0.8f, 0f), new Vector3(3.02f, 0.12f, 0.62f), new Color32(200, 60, 40), yaw);
        var side = Vector3.Transform(Vector3.UnitZ, K.Yaw(yaw));
        var faceIn = MathF.Atan2(side.X, side.Z) * 180f / MathF.PI;
        layout.CoverPoints.Add(new Spot(foot + (side * 1.1f), faceIn));
        layout.CoverPoints.Add(new Spot(foot - (side * 1.1f), faceIn + 180f));
    }

    /// <summary>A parked car with its cabin, nose along the turned −Z, with a cover spot on each flank.</summary>
    private static void Car(K kit, SceneObject parent, string name, Vector3 foot, float yaw, int colour, BattlefieldLayout layout)
    {
        var c = kit.World.CreateObject(name, parent);
        c.Transform.LocalPosition = foot;
        c.Transform.LocalRotation = K.Yaw(yaw);
        var paint = carColours[colour % carColours.Length];
        var dark = new Color32(20, 20, 24);
        kit.Span(c, "Body", "metal", L.Plain, new Vector3(-0.95f, 0.3f, -2.25f), new Vector3(0.95f, 1.05f, 2.25f), paint);
        kit.Span(c, "Cabin", "metal", L.Plain, new Vector3(-0.85f, 1.05f, -1f), new Vector3(0.85f, 1.6f, 1.2f), new Color32((byte)(paint.R * 0.6f), (byte)(paint.G * 0.6f), (byte)(paint.B * 0.6f)));
        foreach (var z in (ReadOnlySpan<float>)[-1.4f, 1.4f])
        {
            foreach (var x in (ReadOnlySpan<float>)[-0.88f, 0.88f])
                kit.Span(c, $"Wheel{x:0.0}{z:0.0}", "metal", L.Plain, new Vector3(x - 0.14f, 0f, z - 0.34f), new Vector3(x + 0.14f, 0.62f, z + 0.34f), dark);
        }
        var right = Vector3.Transform(Vector3.UnitX, K.Yaw(yaw));
        layout.CoverPoints.Add(new Spot(foot + (right * 1.7f), yaw + 90f));
        layout.CoverPoints.Add(new Spot(foot - (right * 1.7f), yaw - 90f));
    }

    /// <summary>A steel bin with its lid, a cover spot in front of it.</summary>
    private static void Dumpster(K kit, SceneObject parent, string name, Vector3 foot, float yaw, BattlefieldLayout layout)
    {
        kit.Block(parent, name, "metal", L.Metal, foot + new Vector3(0f, 0.65f, 0f), new Vector3(2f, 1.3f, 1.2f), new Color32(40, 80, 60), yaw);
        kit.Block(parent, $"{name}Lid", "metal", L.Plain, foot + new Vector3(0f, 1.34f, 0f), new Vector3(2.06f, 0.08f, 1.26f), new Color32(30, 40, 34), yaw);
        var front = Vector3.Transform(Vector3.UnitZ, K.Yaw(yaw));
        layout.CoverPoints.Add(new Spot(foot + (front * 1.3f), MathF.Atan2(front.X, front.Z) * 180f / MathF.PI));
    }

    /// <summary>Pallets and boxes, with a cover spot on each side.</summary>
    private static void Crates(K kit, SceneObject parent, string name, Vector3 foot, BattlefieldLayout layout)
    {
        var wood = new Color32(120, 96, 70);
        kit.Block(parent, $"{name}1", "wood", L.Wood, foot + new Vector3(0f, 0.6f, 0f), new Vector3(1.2f, 1.2f, 1.2f), wood, 6f);
        kit.Block(parent, $"{name}2", "wood", L.Wood, foot + new Vector3(1.3f, 0.5f, 0.2f), new Vector3(1f, 1f, 1f), wood, -10f);
        kit.Block(parent, $"{name}3", "wood", L.Wood, foot + new Vector3(0.1f, 1.8f, 0f), new Vector3(1.1f, 1.2f, 1.1f), wood, 18f);
        layout.CoverPoints.Add(new Spot(foot + new Vector3(0.5f, 0f, -1.5f), 180f));
        layout.CoverPoints.Add(new Spot(foot + new Vector3(0.5f, 0f, 1.6f), 0f));
    }

    /// <summary>A concrete planter with a low hedge in it, a cover spot on each long side.</summary>
    private static void Planter(K kit, SceneObject parent, string name, Vector3 foot, float yaw, BattlefieldLayout layout)
    {
        kit.Block(parent, name, "concrete", L.Concrete, foot + new Vector3(0f, 0.45f, 0f), new Vector3(3f, 0.9f, 1.2f), new Color32(120, 116, 112), yaw);
        kit.Block(parent, $"{name}Hedge", "wood", L.Plain, foot + new Vector3(0f, 1.1f, 0f), new Vector3(2.7f, 0.4f, 0.9f), new Color32(30, 60, 36), yaw);
        var side = Vector3.Transform(Vector3.UnitZ, K.Yaw(yaw));
        var faceIn = MathF.Atan2(side.X, side.Z) * 180f / MathF.PI;
        layout.CoverPoints.Add(new Spot(foot + (side * 1.2f), faceIn));
        layout.CoverPoints.Add(new Spot(foot - (side * 1.2f), faceIn + 180f));
    }

    /// <summary>Starts, spawns, patrols, end points, team sides and pick-ups, all on open floor.</summary>
    private static void FillPlaces(BattlefieldLayout layout)
    {
        static Spot S(float x, float y, float z, float yaw) => new(new Vector3(x, y, z), yaw);

        layout.PlayerStarts.AddRange(
        [
            S(-27f, 0f, 8f, 150f),          // the main street before the shops
            S(-60f, 0f, 56f, -90f),         // team A's back lot
            S(60f, 0f, -62f, 90f),          // the tram stop on the waterfront
            S(0f, 0f, -56f, 180f),          // the waterfront at the road bridge
            S(28f, 0f, 50f, 0f),            // the plaza's south side
            S(-62f, 0f, -22f, -90f),        // the office's back alley
            S(64f, 0f, 10f, 90f),           // the main street's east end
            S(-64f, 0f, 10f, -90f),         // the main street's west end
            S(-10f, 0f, 62f, 0f),           // the avenue's south end
        ]);

        layout.EnemySpawns.AddRange(
        [
            S(-36f, OfficeFloor, -20f, 180f), S(-36f, 0f, -20f, 90f), S(40f, DeckLevel, -28f, 0f), S(48f, 0f, -20f, 90f),
            S(57f, HotelFloor, 30f, 90f), S(58f, 0f, 44f, 90f), S(-45f, 0f, 30f, 180f), S(-18f, 0f, 30f, 180f),
            S(-4f, 0f, -34f, 180f), S(30f, 0f, -36f, 0f), S(-62f, 0f, -36f, 90f), S(66f, 0f, -36f, 90f),
            S(20f, 0f, 63f, 180f), S(40f, 0f, 40f, 90f), S(-60f, 0f, 30f, 180f), S(-30f, 0f, -64f, 180f),
        ]);

        layout.PatrolPoints.AddRange(
        [
            new(0f, 0f, -30f), new(0f, 0f, -10f), new(0f, 0f, 10f), new(0f, 0f, 30f), new(0f, 0f, 50f),
            new(-20f, 0f, 10f), new(-40f, 0f, 10f), new(-60f, 0f, 10f), new(20f, 0f, 10f), new(40f, 0f, 10f),
            new(60f, 0f, 10f), new(-20f, 0f, -36f), new(-50f, 0f, -36f), new(20f, 0f, -36f), new(50f, 0f, -36f),
            new(-40f, 0f, -51f), new(0f, 0f, -64f), new(40f, 0f, -52f), new(24f, 0f, 30f), new(44f, 0f, 54f),
            new(-30f, 0f, 42f), new(-58f, 0f, -10f),
        ]);

        layout.EndTriggers.AddRange(
        [
            new(-36f, OfficeRoof, -20f),       // the office roof
            new(38f, 0f, -42f),                // the footbridge
            new(28f, 0f, 31f),                 // before the fountain
            new(53f, StairHouseRoof, -28f),    // on the stair house, under the billboard
        ]);

        layout.TeamASpawns.AddRange(
        [
            S(-66f, 0f, 52f, -90f), S(-60f, 0f, 50f, -90f), S(-54f, 0f, 50f, -90f),
            S(-64f, 0f, 58f, -90f), S(-58f, 0f, 60f, -90f), S(-66f, 0f, 64f, -90f),
        ]);
        layout.TeamBSpawns.AddRange(
        [
            S(48f, 0f, -60f, 90f), S(54f, 0f, -62f, 90f), S(60f, 0f, -58f, 90f),
            S(66f, 0f, -60f, 90f), S(50f, 0f, -66f, 90f), S(62f, 0f, -66f, 90f),
        ]);

        layout.PickUps.AddRange(
        [
            new(-30f, OfficeFloor, -26f), new(34f, DeckLevel, -14f), new(-32f, 0f, 30f), new(60f, HotelFloor, 46f),
        ]);
    }
}
