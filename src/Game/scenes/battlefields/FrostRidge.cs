using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Game.Combat;
using Ironvale.Game.Content;
using Ironvale.Game.Missions;

namespace Ironvale.Game.Scenes.Battlefields;

/// <summary>
/// Frost Ridge: a mountain relay station in a snow bowl of 132 x 132 m, closed in by dark rock ridges.
/// The two-storey relay hall stands in the middle with a lattice radio mast beside it; a barracks lies
/// to the west, a vehicle shed with a roof stair to the north-east, a fuel depot on a raised deck to the
/// north, and a frozen lake in the south-east with a strip of open water and a plank bridge over it.
/// The team-deathmatch sides start in sheltered hollows in the north-east and south-west corners.
/// </summary>
public static class FrostRidge
{
    /// <summary>Inner faces of the boundary ridges lie about this far from the centre on every side.</summary>
    public const float Boundary = 66f;

    public const float HallUpperFloor = 3.5f;
    public const float HallRoof = 7f;
    public const float BarracksRoof = 3.4f;
    public const float ShedRoof = 5.2f;
    public const float DepotDeck = 3f;

    /// <summary>Surface of the open water, walked through rather than on.</summary>
    public const float WaterLevel = -0.35f;

    private enum Look
    {
        Snow,
        Rock,
        Concrete,
        Metal,
        Wood,
        Ice,
        Water,
        Plain,
    }

    private static readonly Color32 rockTint = new(118, 122, 134);
    private static readonly Color32 snowTint = new(236, 242, 250);
    private static readonly Color32 hallTint = new(182, 190, 200);
    private static readonly Color32 steelTint = new(120, 130, 142);
    private static readonly Color32 plankTint = new(150, 118, 88);
    private static readonly Color32 barrierTint = new(196, 196, 190);

    public static BattlefieldLayout Build(Scene scene, SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(root);
        var layout = new BattlefieldLayout { Name = "Frost Ridge" };
        var kit = new Kit(root, layout);
        kit.Group("Lighting").Add<SceneLighting>(l =>
        {
            // A low, cold sun from the south-east and a pale blue sky that fades into the fog.
            l.SunDirection = Vector3.Normalize(new Vector3(-0.45f, -0.55f, -0.62f));
            l.SunColor = new Color32(214, 228, 255);
            l.SunIntensity = 0.92f;
            l.Ambient = new Color32(138, 150, 174);
            l.SkyTop = new Color32(92, 118, 160);
            l.SkyHorizon = new Color32(200, 212, 228);
            l.FogColor = new Color32(196, 208, 224);
            l.FogStart = 22f;
            l.FogEnd = 135f;
        });
        kit.Warm();

        BuildGround(kit);
        BuildRidges(kit);
        BuildHall(kit);
        BuildMast(kit);
        BuildBarracks(kit);
        BuildShed(kit);
        BuildDepot(kit);
        BuildLake(kit);
        BuildCover(kit);
        // Apart from the level, which is all static and merged.
        DressLivingProps(scene.Create(CampaignLevel.LivingProps));
        BuildPlaces(layout);
        // The water goes last: it is translucent and must draw over what lies under it.
        kit.BuildWater();
        return layout;
    }

    private static void BuildGround(Kit kit)
    {
        var g = kit.Group("Ground");
        // The snow is cut round the lake's channel (x 24..72, z 44..50); the lake itself is ice.
        kit.Block(g, "SnowNorth", Look.Snow, new Vector3(0f, -0.5f, -21f), new Vector3(144f, 1f, 102f), snowTint);
        kit.Block(g, "SnowSouthWest", Look.Snow, new Vector3(-26f, -0.5f, 51f), new Vector3(92f, 1f, 42f), snowTint);
        var ice = new Color32(184, 208, 228);
        kit.Block(g, "IceNorth", Look.Ice, new Vector3(46f, -0.5f, 37f), new Vector3(52f, 1f, 14f), ice);
        kit.Block(g, "IceWestEnd", Look.Ice, new Vector3(22f, -0.5f, 47f), new Vector3(4f, 1f, 6f), ice);
        kit.Block(g, "IceSouth", Look.Ice, new Vector3(46f, -0.5f, 61f), new Vector3(52f, 1f, 22f), ice);
    }

    private static void BuildRidges(Kit kit)
    {
        var r = kit.Group("Ridges");
        var rng = new Random(11);
        // Overlapping slabs of rock on all four sides: thick enough that a slight turn never opens a gap.
        for (var side = 0; side < 4; side++)
        {
            for (var i = 0; i < 13; i++)
            {
                var along = -72f + (i * 12f);
                var height = 7f + (rng.NextSingle() * 7f);
                var yaw = (rng.NextSingle() - 0.5f) * 10f;
                var across = (side % 2 == 0 ? -1f : 1f) * (Boundary + 3f + (rng.NextSingle() * 0.6f));
                var center = side < 2 ? new Vector3(along, height / 2f, across) : new Vector3(across, height / 2f, along);
                var size = side < 2 ? new Vector3(15f, height, 6f) : new Vector3(6f, height, 15f);
                kit.Rock(r, $"Ridge{side}_{i}", center, size, yaw, cap: false);
                // A broken crest along the top, so the skyline over the wall is never a ruler line.
                var crestAt = center + new Vector3(0f, height / 2f, 0f);
                kit.Crest(r, $"RidgeCrest{side}_{i}", crestAt, 10f + (rng.NextSingle() * 6f), 1.2f + (rng.NextSingle() * 1.6f), (side < 2 ? 0f : 90f) + yaw, solid: true);
            }
        }

        // Mountains behind the ridges: long slabs turned onto an edge, so each reads as a peaked crest.
        for (var side = 0; side < 4; side++)
        {
            for (var i = 0; i < 7; i++)
            {
                var height = 10f + (rng.NextSingle() * 12f);
                var across = (side % 2 == 0 ? -1f : 1f) * (Boundary + 6f + height);
                var along = -60f + (i * 20f) + (rng.NextSingle() * 6f);
                var center = side < 2 ? new Vector3(along, 0f, across) : new Vector3(across, 0f, along);
                kit.Crest(r, $"Crest{side}_{i}", center, 18f + (rng.NextSingle() * 10f), height, (side < 2 ? 0f : 90f) + ((rng.NextSingle() - 0.5f) * 30f));
            }
        }
        for (var i = 0; i < 14; i++)
        {
            var angle = (i / 14f * MathF.Tau) + (rng.NextSingle() * 0.25f);
            var height = 26f + (rng.NextSingle() * 22f);
            // Far enough out that the foot of the slope stays behind the crests; the fog swallows the rest.
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var reach = 100f + height + (rng.NextSingle() * 10f);
            var at = dir * (reach / MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y)));
            kit.Crest(r, $"Peak{i}", new Vector3(at.X, 0f, at.Y), 30f + (rng.NextSingle() * 30f), height, rng.NextSingle() * 180f);
        }

        // Outcrops inside the bowl: cover, and the shelters of both team-deathmatch corners.
        kit.Rock(r, "SpineWest", new Vector3(-44f, 2.5f, -34f), new Vector3(10f, 5f, 4f), 15f, cover: true);
        kit.Rock(r, "SpineWestLow", new Vector3(-33f, 1.75f, -29f), new Vector3(8f, 3.5f, 3.5f), -10f, cover: true);
        kit.Rock(r, "SpineSouthWest", new Vector3(-18f, 2f, 42f), new Vector3(8f, 4f, 5f), 30f, cover: true);
        kit.Rock(r, "SpineEast", new Vector3(54f, 1.6f, -10f), new Vector3(6f, 3.2f, 4f), 70f, cover: true);
        kit.Rock(r, "ShoreRock", new Vector3(8f, 1.3f, 40f), new Vector3(4f, 2.6f, 3f), 25f, cover: true);
        kit.Rock(r, "BoulderNorth", new Vector3(-28f, 1.2f, -50f), new Vector3(3.5f, 2.4f, 3f), 40f, cover: true);
        kit.Rock(r, "BoulderWest", new Vector3(-54f, 1.4f, -18f), new Vector3(3f, 2.8f, 4f), -20f, cover: true);

        // North-east hollow (team A) and south-west hollow (team B): two walls each, open at the inner corner,
        // with an outcrop in front of the opening so no line runs straight out of one into the other.
        kit.Rock(r, "HollowAWest", new Vector3(44f, 2.5f, -58f), new Vector3(3f, 5f, 16f), 0f);
        kit.Rock(r, "HollowASouth", new Vector3(58f, 2.5f, -44f), new Vector3(16f, 5f, 3f), 0f);
        kit.Rock(r, "HollowAGuard", new Vector3(41f, 2.5f, -41f), new Vector3(6f, 5f, 4f), 45f, cover: true);
        kit.Rock(r, "HollowBEast", new Vector3(-44f, 2.5f, 58f), new Vector3(3f, 5f, 16f), 0f);
        kit.Rock(r, "HollowBNorth", new Vector3(-58f, 2.5f, 44f), new Vector3(16f, 5f, 3f), 0f);
        kit.Rock(r, "HollowBGuard", new Vector3(-41f, 2.5f, 41f), new Vector3(6f, 5f, 4f), 45f, cover: true);
    }

    /// <summary>The relay hall: 16 x 10 m, two storeys, an inner stair, and a ladder on the west face to the roof.</summary>
    private static void BuildHall(Kit kit)
    {
        var h = kit.Group("RelayHall");
        const float t = 0.4f;
        kit.Block(h, "Floor", Look.Concrete, new Vector3(0f, 0.05f, 0f), new Vector3(15.2f, 0.1f, 9.2f), new Color32(150, 152, 156));
        // South face: the main door, two ground windows and two upstairs.
        kit.Wall(h, "WallSouth", Look.Concrete, hallTint, new Vector3(-8f, 0f, 4.8f), alongX: true, 16f, t, HallRoof,
            (2f, 3.6f, 1f, 2.2f), (4.5f, 6f, 4.4f, 5.8f), (7f, 9f, 0f, 2.5f), (10f, 11.5f, 4.4f, 5.8f), (12.4f, 14f, 1f, 2.2f));
        kit.Wall(h, "WallNorth", Look.Concrete, hallTint, new Vector3(-8f, 0f, -4.8f), alongX: true, 16f, t, HallRoof,
            (2f, 4f, 4.4f, 5.8f), (6.5f, 8.5f, 1f, 2.2f), (11f, 13f, 0f, 2.5f));
        kit.Wall(h, "WallWest", Look.Concrete, hallTint, new Vector3(-7.8f, 0f, -4.6f), alongX: false, 9.2f, t, HallRoof,
            (3.8f, 5.4f, 0f, 2.5f), (6.5f, 8f, 4.4f, 5.8f));
        kit.Wall(h, "WallEast", Look.Concrete, hallTint, new Vector3(7.8f, 0f, -4.6f), alongX: false, 9.2f, t, HallRoof,
            (1f, 3f, 4.4f, 5.8f), (5.5f, 7.5f, 1f, 2.2f));
        // A painted belt course marks the upper storey.
        kit.Block(h, "BeltSouth", Look.Concrete, new Vector3(0f, HallUpperFloor + 0.2f, 5.05f), new Vector3(16.2f, 0.4f, 0.1f), new Color32(120, 132, 150));

        // The upper floor leaves a well over the stair along the east wall.
        var slab = new Color32(160, 162, 166);
        kit.Block(h, "UpperFloor", Look.Concrete, new Vector3(-1.1f, HallUpperFloor - 0.125f, 0f), new Vector3(13f, 0.25f, 9.2f), slab);
        kit.Block(h, "UpperLanding", Look.Concrete, new Vector3(6.5f, HallUpperFloor - 0.125f, -3.55f), new Vector3(2.2f, 0.25f, 2.1f), slab);
        kit.Flight(h, "Stair", Look.Concrete, new Vector3(6.5f, HallUpperFloor / 2f, 0.4f), 2.2f, HallUpperFloor, 5.8f, 14, 180f, new Color32(140, 142, 146));
        kit.Railing(h, "WellRail", new Vector3(5.3f, HallUpperFloor, 1.05f), 7.1f, 90f);

        // The roof slab sits between the walls' tops, so no face of it lies in a wall's face.
        kit.Block(h, "Roof", Look.Concrete, new Vector3(0f, HallRoof - 0.15f, 0f), new Vector3(15.2f, 0.3f, 9.2f), new Color32(150, 154, 160));
        var parapet = new Color32(170, 176, 186);
        kit.Block(h, "ParapetNorth", Look.Concrete, new Vector3(0f, HallRoof + 0.45f, -4.85f), new Vector3(16f, 0.9f, 0.3f), parapet);
        kit.Block(h, "ParapetSouth", Look.Concrete, new Vector3(0f, HallRoof + 0.45f, 4.85f), new Vector3(16f, 0.9f, 0.3f), parapet);
        kit.Block(h, "ParapetEast", Look.Concrete, new Vector3(7.85f, HallRoof + 0.45f, 0f), new Vector3(0.3f, 0.9f, 9.4f), parapet);
        // The west parapet stays open where the ladder arrives.
        kit.Block(h, "ParapetWestNorth", Look.Concrete, new Vector3(-7.85f, HallRoof + 0.45f, -4.35f), new Vector3(0.3f, 0.9f, 0.7f), parapet);
        kit.Block(h, "ParapetWestSouth", Look.Concrete, new Vector3(-7.85f, HallRoof + 0.45f, 1.35f), new Vector3(0.3f, 0.9f, 6.7f), parapet);
        kit.Ladder(h, new Vector3(-8.12f, 0f, -3f), HallRoof, 0f);

        // A canopy on posts over the main door, orange door frames, and the station's painted band.
        var signal = new Color32(222, 120, 40);
        kit.Block(h, "Canopy", Look.Metal, new Vector3(0f, 2.95f, 6.3f), new Vector3(3.6f, 0.15f, 2.6f), new Color32(96, 104, 116));
        foreach (var x in (ReadOnlySpan<float>)[-1.6f, 1.6f])
            kit.Block(h, $"CanopyPost{x:0}", Look.Metal, new Vector3(x, 1.44f, 7.4f), new Vector3(0.14f, 2.88f, 0.14f), steelTint);
        foreach (var (x, z, alongX) in (ReadOnlySpan<(float, float, bool)>)[(0f, 5.03f, true), (4f, -5.03f, true)])
            kit.Block(h, $"DoorFrame{x:0}", Look.Plain, new Vector3(x, 2.6f, z), new Vector3(alongX ? 2.4f : 0.06f, 0.2f, 0.06f), signal);
        kit.Block(h, "DoorFrameWest", Look.Plain, new Vector3(-8.03f, 2.6f, 0f), new Vector3(0.06f, 0.2f, 2f), signal);
        kit.Block(h, "BandNorth", Look.Plain, new Vector3(0f, 6.3f, -5.03f), new Vector3(16f, 0.5f, 0.06f), signal);
        kit.Block(h, "BandSouth", Look.Plain, new Vector3(0f, 6.3f, 5.03f), new Vector3(16f, 0.5f, 0.06f), signal);

        // Inside: a console and lockers to hide behind, a desk upstairs, a dish and plant on the roof.
        kit.Cover(h, "Console", Look.Metal, new Vector3(-3f, 0.55f, -1f), new Vector3(3f, 1.1f, 0.8f), 0f, steelTint);
        kit.Block(h, "Lockers", Look.Metal, new Vector3(-7f, 1f, -3.4f), new Vector3(0.8f, 2f, 2f), new Color32(90, 110, 130));
        kit.Cover(h, "UpperDesk", Look.Wood, new Vector3(-3.5f, HallUpperFloor + 0.45f, 2f), new Vector3(2.4f, 0.9f, 1f), 0f, plankTint);
        kit.Cover(h, "RoofPlant", Look.Metal, new Vector3(2f, HallRoof + 0.7f, -1.5f), new Vector3(3f, 1.4f, 1.6f), 0f, new Color32(140, 150, 160));
        var dish = kit.Prop(h, "Dish", Look.Plain, MeshBuilder.Cylinder(1.3f, 0.18f, 18), new Vector3(-4f, HallRoof + 1.6f, 1f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.7f), new Color32(226, 230, 236));
        dish.Add<BoxCollider>(b => b.Size = new Vector3(2.2f, 0.3f, 2.2f));
        kit.Block(h, "DishPost", Look.Metal, new Vector3(-4f, HallRoof + 0.7f, 1.1f), new Vector3(0.2f, 1.4f, 0.2f), steelTint);
    }

    /// <summary>A red and white lattice mast, 34 m tall, with its equipment hut.</summary>
    private static void BuildMast(Kit kit)
    {
        var m = kit.Group("RadioMast");
        var at = new Vector3(14f, 0f, -14f);
        const float height = 34f;
        const float half = 1.1f;
        var white = new Color32(230, 232, 236);
        var red = new Color32(196, 48, 40);
        kit.Block(m, "Footing", Look.Concrete, at + new Vector3(0f, 0.15f, 0f), new Vector3(3.4f, 0.3f, 3.4f), barrierTint);
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-half, -half), (half, -half), (-half, half), (half, half)])
            kit.Block(m, $"Leg{x:0}{z:0}", Look.Metal, at + new Vector3(x, 0.3f + (height / 2f), z), new Vector3(0.18f, height, 0.18f), steelTint);
        const int segments = 10;
        for (var s = 1; s <= segments; s++)
        {
            var y = 0.3f + (s * height / segments);
            var tint = s % 2 == 0 ? white : red;
            kit.Block(m, $"BandN{s}", Look.Plain, at + new Vector3(0f, y, -half), new Vector3(2.4f, 0.12f, 0.12f), tint);
            kit.Block(m, $"BandS{s}", Look.Plain, at + new Vector3(0f, y, half), new Vector3(2.4f, 0.12f, 0.12f), tint);
            kit.Block(m, $"BandW{s}", Look.Plain, at + new Vector3(-half, y, 0f), new Vector3(0.12f, 0.12f, 2.2f), tint);
            kit.Block(m, $"BandE{s}", Look.Plain, at + new Vector3(half, y, 0f), new Vector3(0.12f, 0.12f, 2.2f), tint);
            // One brace across each face of the segment.
            var rise = height / segments;
            var length = MathF.Sqrt((rise * rise) + (2.2f * 2.2f));
            var tilt = MathF.Atan2(rise, 2.2f);
            var mid = y - (rise / 2f);
            var sign = s % 2 == 0 ? 1f : -1f;
            kit.Solid(m, $"BraceN{s}", Look.Metal, at + new Vector3(0f, mid, -half), new Vector3(length, 0.08f, 0.08f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, sign * tilt), steelTint);
            kit.Solid(m, $"BraceS{s}", Look.Metal, at + new Vector3(0f, mid, half), new Vector3(length, 0.08f, 0.08f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -sign * tilt), steelTint);
            kit.Solid(m, $"BraceW{s}", Look.Metal, at + new Vector3(-half, mid, 0f), new Vector3(0.08f, 0.08f, length), Quaternion.CreateFromAxisAngle(Vector3.UnitX, sign * tilt), steelTint);
            kit.Solid(m, $"BraceE{s}", Look.Metal, at + new Vector3(half, mid, 0f), new Vector3(0.08f, 0.08f, length), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -sign * tilt), steelTint);
        }
        kit.Block(m, "Antenna", Look.Plain, at + new Vector3(0f, height + 3.3f, 0f), new Vector3(0.1f, 6f, 0.1f), white);
        kit.Block(m, "Beacon", Look.Plain, at + new Vector3(0f, height + 6.5f, 0f), new Vector3(0.35f, 0.4f, 0.35f), new Color32(255, 70, 50));
        foreach (var (y, yaw) in (ReadOnlySpan<(float, float)>)[(22f, 0f), (27f, 120f), (31f, 240f)])
        {
            var panel = Kit.Yaw(yaw);
            kit.Solid(m, $"Panel{y:0}", Look.Plain, at + Vector3.Transform(new Vector3(0f, 0f, -1.35f), panel) + new Vector3(0f, y, 0f), new Vector3(0.7f, 1.6f, 0.2f), panel, white);
        }
        kit.Cover(m, "Hut", Look.Metal, at + new Vector3(5f, 1.3f, 0f), new Vector3(3f, 2.6f, 2.6f), 90f, new Color32(112, 130, 120));
    }

    /// <summary>The barracks: a long one-storey block with two rooms, doors east and north, and a roof ladder.</summary>
    private static void BuildBarracks(Kit kit)
    {
        var b = kit.Group("Barracks");
        const float h = 3.2f;
        const float t = 0.4f;
        var tint = new Color32(140, 122, 104);
        kit.Block(b, "Floor", Look.Wood, new Vector3(-39f, 0.05f, 10f), new Vector3(13.2f, 0.1f, 7.2f), new Color32(170, 150, 126));
        kit.Wall(b, "WallNorth", Look.Wood, tint, new Vector3(-46f, 0f, 6.2f), alongX: true, 14f, t, h,
            (4f, 5.6f, 0f, 2.4f), (8f, 9.5f, 1f, 2.2f), (11f, 12.5f, 1f, 2.2f));
        kit.Wall(b, "WallSouth", Look.Wood, tint, new Vector3(-46f, 0f, 13.8f), alongX: true, 14f, t, h,
            (2f, 3.5f, 1f, 2.2f), (5.5f, 7f, 1f, 2.2f), (8.5f, 10f, 1f, 2.2f));
        kit.Wall(b, "WallWest", Look.Wood, tint, new Vector3(-45.8f, 0f, 6.4f), alongX: false, 7.2f, t, h);
        kit.Wall(b, "WallEast", Look.Wood, tint, new Vector3(-32.2f, 0f, 6.4f), alongX: false, 7.2f, t, h,
            (2.8f, 4.4f, 0f, 2.4f), (5.4f, 6.6f, 1f, 2.2f));
        kit.Wall(b, "Partition", Look.Wood, new Color32(176, 156, 130), new Vector3(-39f, 0f, 6.4f), alongX: false, 7.2f, 0.2f, h,
            (2.8f, 4.2f, 0f, 2.2f));
        kit.Block(b, "Roof", Look.Metal, new Vector3(-39f, BarracksRoof - 0.1f, 10f), new Vector3(14f, 0.2f, 8f), new Color32(96, 104, 116));
        var lip = new Color32(110, 118, 130);
        kit.Block(b, "LipNorth", Look.Metal, new Vector3(-39f, BarracksRoof + 0.3f, 6.15f), new Vector3(14f, 0.6f, 0.3f), lip);
        kit.Block(b, "LipWest", Look.Metal, new Vector3(-45.85f, BarracksRoof + 0.3f, 10f), new Vector3(0.3f, 0.6f, 7.4f), lip);
        kit.Block(b, "LipEast", Look.Metal, new Vector3(-32.15f, BarracksRoof + 0.3f, 10f), new Vector3(0.3f, 0.6f, 7.4f), lip);
        kit.Block(b, "LipSouthWest", Look.Metal, new Vector3(-40.5f, BarracksRoof + 0.3f, 13.85f), new Vector3(11f, 0.6f, 0.3f), lip);
        kit.Block(b, "LipSouthEast", Look.Metal, new Vector3(-32.5f, BarracksRoof + 0.3f, 13.85f), new Vector3(1f, 0.6f, 0.3f), lip);
        kit.Ladder(b, new Vector3(-34f, 0f, 14.12f), BarracksRoof, 90f);

        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-44.8f, 7.6f), (-44.8f, 12.4f), (-41f, 12.6f)])
            kit.Block(b, $"Bunk{x:0}{z:0}", Look.Wood, new Vector3(x, 0.45f, z), new Vector3(2f, 0.9f, 0.9f), plankTint, x < -44f ? 90f : 0f);
        kit.Cover(b, "Table", Look.Wood, new Vector3(-35.5f, 0.45f, 8.2f), new Vector3(2.2f, 0.9f, 1f), 0f, plankTint);
        kit.Block(b, "Stove", Look.Metal, new Vector3(-33f, 0.6f, 12.8f), new Vector3(0.9f, 1.2f, 0.9f), new Color32(60, 62, 68));
    }

    /// <summary>The vehicle shed: open to the west, two trucks inside, a stair along its south face to the roof.</summary>
    private static void BuildShed(Kit kit)
    {
        var s = kit.Group("VehicleShed");
        const float h = 5f;
        const float t = 0.4f;
        var tint = new Color32(124, 138, 150);
        kit.Block(s, "Floor", Look.Concrete, new Vector3(37.8f, 0.05f, -26f), new Vector3(15.6f, 0.1f, 11.2f), new Color32(140, 142, 146));
        kit.Wall(s, "WallNorth", Look.Metal, tint, new Vector3(30f, 0f, -31.8f), alongX: true, 16f, t, h, (6f, 8f, 1.3f, 2.3f));
        kit.Wall(s, "WallSouth", Look.Metal, tint, new Vector3(30f, 0f, -20.2f), alongX: true, 16f, t, h, (3f, 5f, 1.3f, 2.3f), (10f, 11.6f, 0f, 2.4f));
        kit.Wall(s, "WallEast", Look.Metal, tint, new Vector3(45.8f, 0f, -31.6f), alongX: false, 11.2f, t, h);
        kit.Block(s, "Header", Look.Metal, new Vector3(30.2f, h - 0.4f, -26f), new Vector3(t, 0.8f, 11.2f), new Color32(200, 160, 50));
        kit.Block(s, "Roof", Look.Metal, new Vector3(38f, ShedRoof - 0.1f, -26f), new Vector3(16f, 0.2f, 12f), new Color32(100, 110, 122));
        var lip = new Color32(120, 130, 140);
        kit.Block(s, "LipNorth", Look.Metal, new Vector3(38f, ShedRoof + 0.4f, -31.85f), new Vector3(16f, 0.8f, 0.3f), lip);
        kit.Block(s, "LipEast", Look.Metal, new Vector3(45.85f, ShedRoof + 0.4f, -26f), new Vector3(0.3f, 0.8f, 11.4f), lip);
        kit.Block(s, "LipSouthWest", Look.Metal, new Vector3(35.25f, ShedRoof + 0.4f, -20.15f), new Vector3(10.5f, 0.8f, 0.3f), lip);
        kit.Block(s, "LipSouthEast", Look.Metal, new Vector3(44.25f, ShedRoof + 0.4f, -20.15f), new Vector3(3.5f, 0.8f, 0.3f), lip);
        // The stair climbs east along the south face to a landing that opens onto the roof.
        kit.Flight(s, "RoofStair", Look.Metal, new Vector3(36f, ShedRoof / 2f, -18.9f), 2f, ShedRoof, 9f, 20, 90f, steelTint);
        kit.Block(s, "Landing", Look.Metal, new Vector3(41.5f, ShedRoof - 0.1f, -18.95f), new Vector3(2f, 0.2f, 2.1f), steelTint);
        kit.Block(s, "LandingPost", Look.Metal, new Vector3(42.3f, (ShedRoof - 0.2f) / 2f, -18.1f), new Vector3(0.2f, ShedRoof - 0.2f, 0.2f), steelTint);

        kit.Truck(s, "TruckInNorth", new Vector3(37f, 0.1f, -29.2f), 90f, new Color32(84, 100, 78));
        kit.Truck(s, "TruckInSouth", new Vector3(39f, 0.1f, -22.8f), 90f, new Color32(96, 104, 110));
        kit.Cover(s, "Workbench", Look.Wood, new Vector3(44.8f, 0.5f, -26f), new Vector3(1f, 1f, 3f), 90f, plankTint);
    }

    /// <summary>The fuel depot: a raised steel deck with a stair, two tanks behind it, and pipes between.</summary>
    private static void BuildDepot(Kit kit)
    {
        var d = kit.Group("FuelDepot");
        kit.Block(d, "Deck", Look.Metal, new Vector3(-14f, DepotDeck - 0.1f, -38f), new Vector3(16f, 0.2f, 4f), steelTint);
        foreach (var x in (ReadOnlySpan<float>)[-21.7f, -14f, -6.3f])
        {
            foreach (var z in (ReadOnlySpan<float>)[-39.7f, -36.3f])
                kit.Block(d, $"Leg{x:0}{z:0}", Look.Metal, new Vector3(x, (DepotDeck - 0.2f) / 2f, z), new Vector3(0.25f, DepotDeck - 0.2f, 0.25f), steelTint);
        }
        kit.Flight(d, "Stair", Look.Metal, new Vector3(-25f, DepotDeck / 2f, -38f), 2f, DepotDeck, 6f, 12, 90f, steelTint);
        kit.Railing(d, "RailNorth", new Vector3(-14f, DepotDeck, -39.9f), 16f, 0f);
        kit.Railing(d, "RailSouth", new Vector3(-14f, DepotDeck, -36.1f), 16f, 0f);
        kit.Railing(d, "RailEast", new Vector3(-6.1f, DepotDeck, -38f), 3.6f, 90f);
        kit.Cover(d, "DeckCrates", Look.Wood, new Vector3(-11f, DepotDeck + 0.5f, -38f), new Vector3(1.6f, 1f, 1.2f), 0f, new Color32(170, 150, 110));

        var tank = new Color32(200, 206, 196);
        foreach (var x in (ReadOnlySpan<float>)[-18f, -10f])
        {
            var mesh = new MeshData();
            mesh.Append(MeshBuilder.Cylinder(2.2f, 5f, 18), Matrix4x4.Identity);
            mesh.Append(MeshBuilder.Cylinder(2.25f, 0.2f, 18), Matrix4x4.CreateTranslation(0f, 1.6f, 0f), new MeshColor(170, 60, 50));
            var obj = kit.Prop(d, $"Tank{x:0}", Look.Metal, mesh, new Vector3(x, 2.5f, -46f), Quaternion.Identity, tank);
            obj.Add<BoxCollider>(c => c.Size = new Vector3(3.6f, 5f, 3.6f));
            obj.Add<BoxCollider>(c => c.Size = new Vector3(4.3f, 5f, 1.6f));
            obj.Add<BoxCollider>(c => c.Size = new Vector3(1.6f, 5f, 4.3f));
            kit.Block(d, $"Pipe{x:0}", Look.Metal, new Vector3(x, 2.6f, -42f), new Vector3(0.3f, 0.3f, 4f), new Color32(160, 80, 60));
        }
    }

    /// <summary>The frozen lake: ice to the east and south, a channel of open water, a plank bridge and an ice-fishing shack.</summary>
    private static void BuildLake(Kit kit)
    {
        var l = kit.Group("Lake");
        var bank = new Color32(96, 104, 116);
        kit.Block(l, "ChannelBed", Look.Rock, new Vector3(48f, -2.8f, 47f), new Vector3(48f, 0.4f, 6f), bank);
        kit.Block(l, "ChannelNorth", Look.Rock, new Vector3(48f, -1.8f, 43.8f), new Vector3(48f, 1.6f, 0.4f), bank);
        kit.Block(l, "ChannelSouth", Look.Rock, new Vector3(48f, -1.8f, 50.2f), new Vector3(48f, 1.6f, 0.4f), bank);
        kit.Block(l, "ChannelWest", Look.Rock, new Vector3(23.8f, -1.8f, 47f), new Vector3(0.4f, 1.6f, 6f), bank);

        // The trigger reaches just above the surface, so anything that drops through the water is inside it.
        var volume = kit.World.CreateObject("WaterVolume", l);
        volume.Tag = HitTags.Water;
        volume.Layer = FiringRangeLevel.WaterLayer;
        volume.Transform.LocalPosition = new Vector3(45f, -1.4f, 47f);
        volume.Add<BoxCollider>(b =>
        {
            b.Size = new Vector3(42f, 2.2f, 6f);
            b.IsTrigger = true;
        });
        volume.Add<WaterVolume>();
        volume.Add<MissionFailedThroughWater>();
        kit.WaterSurface = (new Vector3(45f, WaterLevel, 47f), new Vector2(42f, 6f));

        kit.Block(l, "Bridge", Look.Wood, new Vector3(51.5f, 0.1f, 47f), new Vector3(3f, 0.2f, 7.6f), plankTint);
        foreach (var z in (ReadOnlySpan<float>)[44.6f, 49.4f])
        {
            foreach (var x in (ReadOnlySpan<float>)[50.2f, 52.8f])
                kit.Block(l, $"BridgePile{x:0}{z:0}", Look.Wood, new Vector3(x, -1.3f, z), new Vector3(0.25f, 2.6f, 0.25f), new Color32(110, 88, 66));
        }
        kit.Railing(l, "BridgeRailWest", new Vector3(50.1f, 0.2f, 47f), 7.6f, 90f);
        kit.Railing(l, "BridgeRailEast", new Vector3(52.9f, 0.2f, 47f), 7.6f, 90f);

        kit.Cover(l, "Shack", Look.Wood, new Vector3(40f, 1.3f, 60f), new Vector3(4f, 2.6f, 3f), 0f, new Color32(150, 70, 56));
        kit.Block(l, "ShackRoof", Look.Metal, new Vector3(40f, 2.75f, 60f), new Vector3(4.6f, 0.3f, 3.6f), new Color32(90, 96, 104));
        kit.Cover(l, "IceRidge", Look.Ice, new Vector3(30f, 0.5f, 56f), new Vector3(4f, 1f, 1.4f), 20f, new Color32(214, 232, 246));
        kit.Cover(l, "IceRidgeEast", Look.Ice, new Vector3(58f, 0.55f, 38f), new Vector3(3.6f, 1.1f, 1.3f), -30f, new Color32(214, 232, 246));
    }

    /// <summary>Cover on every approach: barriers, sandbags, crates, vehicles and rubble.</summary>
    private static void BuildCover(Kit kit)
    {
        var c = kit.Group("Cover");
        var sandbag = new Color32(170, 164, 140);
        var crate = new Color32(176, 150, 108);
        var drum = new Color32(70, 96, 120);

        // The yard south of the hall: barriers either side of the walk to the main door.
        kit.Cover(c, "BarrierYardWest", Look.Concrete, new Vector3(-7f, 0.55f, 14f), new Vector3(3f, 1.1f, 0.6f), 0f, barrierTint);
        kit.Cover(c, "BarrierYardEast", Look.Concrete, new Vector3(7f, 0.55f, 14f), new Vector3(3f, 1.1f, 0.6f), 0f, barrierTint);
        kit.Cover(c, "BarrierYardFarWest", Look.Concrete, new Vector3(-13f, 0.55f, 21f), new Vector3(3f, 1.1f, 0.6f), 25f, barrierTint);
        kit.Cover(c, "BarrierYardFarEast", Look.Concrete, new Vector3(13f, 0.55f, 21f), new Vector3(3f, 1.1f, 0.6f), -25f, barrierTint);
        kit.Truck(c, "TruckYard", new Vector3(-16f, 0f, 8f), 10f, new Color32(90, 104, 84));
        kit.Truck(c, "Snowcat", new Vector3(21f, 0f, 8f), -70f, new Color32(210, 120, 40));

        // North of the hall, toward the depot.
        kit.Cover(c, "SandbagsNorth", Look.Snow, new Vector3(-4f, 0.45f, -13f), new Vector3(4f, 0.9f, 1f), 0f, sandbag);
        kit.Cover(c, "SandbagsNorthEast", Look.Snow, new Vector3(6f, 0.45f, -20f), new Vector3(4f, 0.9f, 1f), 30f, sandbag);
        kit.Cover(c, "BarrierDepot", Look.Concrete, new Vector3(-14f, 0.55f, -28f), new Vector3(3f, 1.1f, 0.6f), 0f, barrierTint);
        kit.Cover(c, "CratesDepotA", Look.Wood, new Vector3(-2f, 0.6f, -34f), new Vector3(1.2f, 1.2f, 1.2f), 12f, crate);
        kit.Cover(c, "CratesDepotB", Look.Wood, new Vector3(-24f, 0.6f, -44f), new Vector3(1.2f, 1.2f, 1.2f), -20f, crate);
        kit.Block(c, "CratesDepotBTop", Look.Wood, new Vector3(-24f, 1.75f, -44f), new Vector3(1.1f, 1.1f, 1.1f), crate, 5f);

        // West, round the barracks.
        kit.Cover(c, "CratesWestNorth", Look.Wood, new Vector3(-27f, 0.6f, 2f), new Vector3(2.4f, 1.2f, 1.2f), 80f, crate);
        kit.Cover(c, "CratesWestSouth", Look.Wood, new Vector3(-27f, 0.6f, 19f), new Vector3(2.4f, 1.2f, 1.2f), 100f, crate);
        kit.Cover(c, "SandbagsWest", Look.Snow, new Vector3(-52f, 0.45f, 8f), new Vector3(4f, 0.9f, 1f), 90f, sandbag);
        kit.Cover(c, "WoodpileWest", Look.Wood, new Vector3(-48f, 0.5f, 20f), new Vector3(3f, 1f, 1.2f), 0f, new Color32(130, 100, 74));

        // East, round the shed and the mast.
        kit.Cover(c, "CratesShed", Look.Wood, new Vector3(25f, 0.6f, -25f), new Vector3(2.4f, 1.2f, 1.2f), 90f, crate);
        kit.Cover(c, "DrumsShed", Look.Metal, new Vector3(26f, 0.6f, -16f), new Vector3(1.8f, 1.2f, 0.9f), 0f, drum);
        kit.Cover(c, "BarrierEast", Look.Concrete, new Vector3(44f, 0.55f, -4f), new Vector3(3f, 1.1f, 0.6f), 90f, barrierTint);
        kit.Cover(c, "BarrierEastSouth", Look.Concrete, new Vector3(48f, 0.55f, 14f), new Vector3(3f, 1.1f, 0.6f), 60f, barrierTint);

        // South, along the lake shore.
        kit.Truck(c, "WreckShore", new Vector3(24f, 0f, 30f), 35f, new Color32(120, 84, 64));
        kit.Cover(c, "SandbagsShore", Look.Snow, new Vector3(-4f, 0.45f, 36f), new Vector3(4f, 0.9f, 1f), 0f, sandbag);
        kit.Cover(c, "CratesSouth", Look.Wood, new Vector3(-36f, 0.6f, 36f), new Vector3(2.4f, 1.2f, 1.2f), 30f, crate);

        // Rubble: broken slabs round a collapsed guard post.
        var rubble = new Color32(150, 150, 152);
        kit.Cover(c, "GuardPostWall", Look.Concrete, new Vector3(-22f, 0.8f, -12f), new Vector3(3.2f, 1.6f, 0.4f), 0f, rubble);
        kit.Block(c, "RubbleA", Look.Concrete, new Vector3(-20.2f, 0.3f, -11f), new Vector3(1.4f, 0.6f, 1f), rubble, 35f);
        kit.Block(c, "RubbleB", Look.Concrete, new Vector3(-23.8f, 0.25f, -10.8f), new Vector3(1.1f, 0.5f, 0.9f), rubble, -20f);
        kit.Block(c, "RubbleC", Look.Concrete, new Vector3(-22.6f, 0.2f, -13.6f), new Vector3(1.6f, 0.4f, 0.7f), rubble, 60f);

        // The north gate: a shut steel gate in the ridge, where a level can send the player out.
        var gate = new Color32(70, 84, 96);
        kit.Block(c, "GateLeaf", Look.Metal, new Vector3(0f, 2.2f, -65.2f), new Vector3(6f, 4.4f, 0.3f), gate);
        foreach (var x in (ReadOnlySpan<float>)[-3.3f, 3.3f])
            kit.Block(c, $"GatePost{x:0}", Look.Concrete, new Vector3(x, 2.6f, -65.1f), new Vector3(0.6f, 5.2f, 0.6f), barrierTint);
        kit.Block(c, "GateStripe", Look.Plain, new Vector3(0f, 1.2f, -65.03f), new Vector3(5.6f, 0.3f, 0.04f), new Color32(230, 190, 40));

        // The team-deathmatch hollows: supply crates and a generator against their back walls.
        foreach (var sign in (ReadOnlySpan<float>)[1f, -1f])
        {
            var side = sign > 0f ? "A" : "B";
            kit.Block(c, $"Hollow{side}Crates", Look.Wood, new Vector3(sign * 63.4f, 0.6f, -sign * 56f), new Vector3(1.2f, 1.2f, 2.4f), crate);
            kit.Block(c, $"Hollow{side}CratesTop", Look.Wood, new Vector3(sign * 63.4f, 1.75f, -sign * 56.4f), new Vector3(1.1f, 1.1f, 1.1f), crate, 10f);
            kit.Block(c, $"Hollow{side}Generator", Look.Metal, new Vector3(sign * 53f, 0.7f, -sign * 63.6f), new Vector3(2.2f, 1.4f, 1.2f), new Color32(96, 120, 90));
        }

        // Snow blown against the lee walls.
        kit.Ramp(c, "DriftHallEast", Look.Snow, new Vector3(9.2f, 0.35f, -1f), new Vector3(5f, 0.7f, 2.4f), -90f, snowTint);
        kit.Ramp(c, "DriftShedNorth", Look.Snow, new Vector3(36f, 0.4f, -33.2f), new Vector3(8f, 0.8f, 2.4f), 0f, snowTint);
        kit.Ramp(c, "DriftBarracksWest", Look.Snow, new Vector3(-47.2f, 0.35f, 10f), new Vector3(6f, 0.7f, 2.4f), 90f, snowTint);

        // Lamp posts along the yard.
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-10f, 28f), (10f, 28f), (-10f, -8f), (10f, -8f)])
        {
            kit.Block(c, $"Lamp{x:0}{z:0}", Look.Metal, new Vector3(x, 2.5f, z), new Vector3(0.16f, 5f, 0.16f), steelTint);
            kit.Block(c, $"LampHead{x:0}{z:0}", Look.Plain, new Vector3(x, 5.05f, z), new Vector3(0.5f, 0.18f, 0.3f), new Color32(250, 240, 200));
        }
    }

    /// <summary>The named places of the battlefield; every one stands on walkable floor.</summary>
    private static void BuildPlaces(BattlefieldLayout layout)
    {
        static Spot Facing(float x, float y, float z, float tx, float tz) => new(new Vector3(x, y, z), Kit.YawTowards(x, z, tx, tz));

        // The first start looks north up the yard at the hall's main door.
        layout.PlayerStarts.Add(new Spot(new Vector3(0f, 0f, 26f), 0f));
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-56f, -56f), (60f, 2f), (-60f, -6f), (-4f, -54f), (28f, 16f), (-30f, 52f), (12f, 56f)])
            layout.PlayerStarts.Add(Facing(x, 0f, z, 0f, 0f));

        (float X, float Y, float Z)[] spawns =
        [
            (-58f, 0f, -32f), (-56f, 0f, 28f), (-43f, 0.1f, 10f), (-26f, 0f, -58f), (20f, 0f, -58f), (37f, 0.1f, -26f),
            (58f, 0f, -30f), (58f, 0f, 24f), (40f, 0f, 36f), (34f, 0f, 60f), (-6f, 0f, 60f), (-4f, HallUpperFloor, -2f),
            (-14f, DepotDeck, -38f), (24f, 0f, -4f), (-24f, 0f, -20f), (-20f, 0f, 28f),
        ];
        foreach (var (x, y, z) in spawns)
            layout.EnemySpawns.Add(Facing(x, y, z, 0f, 0f));

        (float X, float Z)[] patrol =
        [
            (0f, 17f), (-16f, 16f), (-22f, -4f), (-10f, -22f), (4f, -26f), (20f, -30f), (26f, -40f), (44f, -12f),
            (52f, 6f), (36f, 22f), (12f, 30f), (6f, 46f), (-8f, 44f), (-26f, 34f), (-40f, 26f), (-52f, 0f),
            (-46f, -14f), (-38f, -40f), (0f, -46f), (10f, -40f),
        ];
        foreach (var (x, z) in patrol)
            layout.PatrolPoints.Add(new Vector3(x, 0f, z));

        // Ends: the shed roof, across the bridge, the north gate, and the hall's upper floor.
        layout.EndTriggers.Add(new Vector3(38f, ShedRoof, -26f));
        layout.EndTriggers.Add(new Vector3(51.5f, 0f, 54f));
        layout.EndTriggers.Add(new Vector3(0f, 0f, -62f));
        layout.EndTriggers.Add(new Vector3(-4f, HallUpperFloor, 3f));

        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(50f, -62f), (55f, -56f), (61f, -62f), (61f, -51f), (49f, -52f), (56f, -49f)])
            layout.TeamASpawns.Add(Facing(x, 0f, z, 0f, 0f));
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-50f, 62f), (-55f, 56f), (-61f, 62f), (-61f, 51f), (-49f, 52f), (-56f, 49f)])
            layout.TeamBSpawns.Add(Facing(x, 0f, z, 0f, 0f));

        layout.PickUps.Add(new Vector3(-6f, HallUpperFloor, -3f));
        layout.PickUps.Add(new Vector3(-35.5f, 0.1f, 11.5f));
        layout.PickUps.Add(new Vector3(43f, 0.1f, -24f));
        layout.PickUps.Add(new Vector3(-8f, DepotDeck, -38f));
    }

    /// <summary>Makes the battlefield's objects: textured, tinted shapes with colliders tagged by surface, and its named places.</summary>
    // Lights, signs and drums that move, blink or break; placed clear of every path and cover point.
    private static void DressLivingProps(SceneObject g)
    {
        BattlefieldProps.Beacon(g, "MastBeacon", new Vector3(14f, 34.6f, -14f));
        BattlefieldProps.Beacon(g, "HallBeacon", new Vector3(7.5f, HallRoof + 0.3f, 4.5f));
        BattlefieldProps.Radar(g, "HallRadar", new Vector3(-4f, HallRoof, -2f));
        var cold = new Color32(210, 230, 255);
        BattlefieldProps.Lamp(g, "HallLampWest", new Vector3(-4.6f, 3.1f, 5.05f), 180f, cold);
        BattlefieldProps.Lamp(g, "HallLampEast", new Vector3(4.6f, 3.1f, 5.05f), 180f, cold);
        BattlefieldProps.Sign(g, "YardSign", new Vector3(3.5f, 0f, 22f), new Color32(214, 70, 50));
        BattlefieldProps.ExplosiveDrum(g, "HallFuelDrum", new Vector3(-8.9f, 0f, -3.6f));
        BattlefieldProps.Tripwire(g, "YardTripwire", new Vector3(0f, 0f, 14f), new Vector3(6f, 3f, 2f), new Vector3(2.6f, 0f, 12.5f));
    }

    private sealed class Kit(SceneObject root, BattlefieldLayout layout) : LevelKit<Look>(root, Skin)
    {
        public (Vector3 At, Vector2 Size)? WaterSurface { get; set; }

        /// <summary>Degrees about +Y from -Z that look from (x, z) toward (tx, tz).</summary>
        public static float YawTowards(float x, float z, float tx, float tz) => MathF.Atan2(-(tx - x), -(tz - z)) * 180f / MathF.PI;

        private static string TagOf(Look look) => look switch
        {
            Look.Metal => HitTags.Metal,
            Look.Wood => HitTags.Wood,
            Look.Water => HitTags.Water,
            Look.Plain => HitTags.Metal,
            _ => HitTags.Concrete,
        };

        private static (ProceduralSurface? Surface, float UvScale, int Size) Skin(Look look) => look switch
        {
            Look.Snow => (ProceduralSurface.Snow, 0.15f, 256),
            Look.Rock => (ProceduralSurface.Concrete, 0.12f, 128),
            Look.Concrete => (ProceduralSurface.Concrete, 0.25f, 128),
            Look.Metal => (ProceduralSurface.MetalPlates, 0.5f, 128),
            Look.Wood => (ProceduralSurface.WoodPlanks, 0.5f, 128),
            Look.Ice => (ProceduralSurface.Snow, 0.06f, 256),
            Look.Water => (ProceduralSurface.Water, 0.1f, 128),
            _ => (null, 1f, 0),
        };

        /// <summary>An object with a mesh and no collider yet, tagged by its look. Translucent meshes pass <paramref name="batched"/> false.</summary>
        public SceneObject Prop(SceneObject parent, string name, Look look, MeshData mesh, Vector3 position, Quaternion rotation, Color32 tint, bool batched = true) =>
            Prop(parent, name, TagOf(look), look, mesh, position, rotation, tint, batched);

        public SceneObject Solid(SceneObject parent, string name, Look look, Vector3 center, Vector3 size, Quaternion rotation, Color32 tint) =>
            Solid(parent, name, TagOf(look), look, center, size, rotation, tint);

        public SceneObject Block(SceneObject parent, string name, Look look, Vector3 center, Vector3 size, Color32 tint, float yaw = 0f) =>
            Solid(parent, name, look, center, size, Yaw(yaw), tint);

        /// <summary>A block standing on the floor with a cover spot on each of its long sides, facing it.</summary>
        public SceneObject Cover(SceneObject parent, string name, Look look, Vector3 center, Vector3 size, float yaw, Color32 tint)
        {
            var obj = Block(parent, name, look, center, size, tint, yaw);
            AddCoverSpots(center, size, yaw, parent);
            return obj;
        }

        private void AddCoverSpots(Vector3 center, Vector3 size, float yaw, SceneObject parent)
        {
            var turn = Yaw(yaw);
            // The short horizontal axis is the one to hide across.
            var across = size.Z <= size.X ? Vector3.UnitZ : Vector3.UnitX;
            var reach = (MathF.Min(size.X, size.Z) / 2f) + 0.9f;
            var floor = parent.Transform.TransformPoint(center) with { Y = parent.Transform.TransformPoint(center).Y - (size.Y / 2f) };
            foreach (var sign in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var offset = Vector3.Transform(across * (sign * reach), turn);
                var at = floor + offset;
                layout.CoverPoints.Add(new Spot(at, YawTowards(at.X, at.Z, floor.X, floor.Z)));
            }
        }

        /// <summary>A rock slab turned by <paramref name="yaw"/> with a drift of snow on its top.</summary>
        public void Rock(SceneObject parent, string name, Vector3 center, Vector3 size, float yaw, bool cover = false, bool cap = true)
        {
            var rock = Block(parent, name, Look.Rock, center, size, rockTint, yaw);
            if (cap)
                Solid(rock, "Snowcap", Look.Snow, new Vector3(0f, (size.Y / 2f) + 0.17f, 0f), new Vector3(size.X * 0.8f, 0.35f, size.Z * 0.75f), Quaternion.Identity, snowTint);
            if (!cover)
                return;
            AddCoverSpots(center, size, yaw, parent);
            // A broken-off block leans on each end, so an outcrop reads as rock and not as a wall.
            foreach (var end in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var chunk = new Vector3(size.Y * 0.7f, size.Y * 0.7f, MathF.Min(size.Z, size.X) * 0.8f);
                var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitY, end * 0.5f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, end * 0.45f);
                var along = size.X >= size.Z ? new Vector3(end * size.X / 2f, (chunk.Y * 0.25f) - (size.Y / 2f), 0f) : new Vector3(0f, (chunk.Y * 0.25f) - (size.Y / 2f), end * size.Z / 2f);
                Solid(rock, end < 0f ? "ShoulderA" : "ShoulderB", Look.Rock, along, chunk, lean, rockTint);
            }
        }

        /// <summary>
        /// A backdrop crest of rock <paramref name="height"/> tall above <paramref name="foot"/>: a square slab turned 45 degrees
        /// about its length, with a snowfield laid over its top.
        /// </summary>
        public void Crest(SceneObject parent, string name, Vector3 foot, float length, float height, float yaw, bool solid = false)
        {
            var edge = height / 0.7071f;
            var turn = Yaw(yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f);
            // Scenery out of reach has no collider, so it neither stretches the walkable grid nor casts baked shadows into the bowl.
            var size = new Vector3(length, edge, edge);
            var rock = Prop(parent, name, Look.Rock, BoxMesh(size, Look.Rock), foot, turn, rockTint);
            // The snow is a smaller crest whose faces stand a little proud of the rock's, so they never fight.
            var snow = edge * 0.38f;
            var top = foot.Y + height + (0.12f * height);
            var cap = new Vector3(length * 0.8f, snow, snow);
            var white = Prop(parent, name + "Snow", Look.Snow, BoxMesh(cap, Look.Snow), new Vector3(foot.X, top - (snow * 0.7071f), foot.Z), turn, snowTint);
            if (solid)
            {
                rock.Add<BoxCollider>(b => b.Size = size);
                white.Add<BoxCollider>(b => b.Size = cap);
            }
        }

        /// <summary>
        /// A straight wall from <paramref name="start"/> along +X or +Z, with openings given as (from, to, sill, head)
        /// in metres along the wall and up from its foot.
        /// </summary>
        public void Wall(SceneObject parent, string name, Look look, Color32 tint, Vector3 start, bool alongX, float length, float thickness, float height,
            params (float From, float To, float Sill, float Head)[] openings)
        {
            var dir = alongX ? Vector3.UnitX : Vector3.UnitZ;
            var count = 0;
            void Piece(float a, float b, float y0, float y1)
            {
                if (b - a < 0.01f || y1 - y0 < 0.01f)
                    return;
                var mid = start + (dir * ((a + b) / 2f)) + new Vector3(0f, (y0 + y1) / 2f, 0f);
                var size = alongX ? new Vector3(b - a, y1 - y0, thickness) : new Vector3(thickness, y1 - y0, b - a);
                Block(parent, $"{name}_{count++}", look, mid, size, tint);
            }
            var at = 0f;
            foreach (var o in openings.OrderBy(o => o.From))
            {
                Piece(at, o.From, 0f, height);
                Piece(o.From, o.To, 0f, o.Sill);
                Piece(o.From, o.To, o.Head, height);
                at = o.To;
            }
            Piece(at, length, 0f, height);
        }

        /// <summary>A wedge rising toward its local +Z (turned by <paramref name="yaw"/>), walked on along a sloping slab.</summary>
        public void Ramp(SceneObject parent, string name, Look look, Vector3 center, Vector3 size, float yaw, Color32 tint) =>
            Ramp(parent, name, TagOf(look), look, center, size, Yaw(yaw), tint);

        public void Flight(SceneObject parent, string name, Look look, Vector3 center, float width, float height, float run, int steps, float yaw, Color32 tint) =>
            Flight(parent, name, TagOf(look), look, center, width, height, run, steps, Yaw(yaw), tint);

        /// <summary>A yellow pipe railing of <paramref name="length"/> along its local X, standing on <paramref name="foot"/>.</summary>
        public void Railing(SceneObject parent, string name, Vector3 foot, float length, float yaw) =>
            Railing(parent, name, TagOf(Look.Plain), Look.Plain, foot, length, Yaw(yaw), new Color32(214, 180, 60), 2f, 0.1f);

        /// <summary>
        /// A ladder of <paramref name="height"/> against a wall. At yaw 0 the wall lies to +X and the climber
        /// stands on the -X side; the climbing trigger is in front of it. Foot and top go into the layout.
        /// </summary>
        public void Ladder(SceneObject parent, Vector3 foot, float height, float yaw)
        {
            var holder = World.CreateObject("LadderHolder", parent);
            holder.Transform.LocalPosition = foot;
            holder.Transform.LocalRotation = Yaw(yaw);
            SideLadder(holder, TagOf(Look.Plain), Look.Plain, Vector3.Zero, height, new Color32(200, 170, 60));

            // Up runs along the ladder and forward (local +Z, turned to +X) toward the wall.
            BattlefieldPieces.ClimbVolume(holder, new Vector3(-0.44f, height / 2f, 0f), Yaw(90f), height);

            var turn = Yaw(yaw);
            var ground = parent.Transform.TransformPoint(foot);
            layout.Ladders.Add((ground + Vector3.Transform(new Vector3(-0.9f, 0f, 0f), turn), ground + Vector3.Transform(new Vector3(0.9f, height, 0f), turn)));
        }

        /// <summary>A six-wheeled truck: chassis, cab and canvas-topped bed, with the cab toward its local -Z.</summary>
        public void Truck(SceneObject parent, string name, Vector3 foot, float yaw, Color32 paint)
        {
            var truck = World.CreateObject(name, parent);
            truck.Transform.LocalPosition = foot;
            truck.Transform.LocalRotation = Yaw(yaw);
            Block(truck, "Chassis", Look.Metal, new Vector3(0f, 0.85f, 0f), new Vector3(2.2f, 0.5f, 7f), new Color32(54, 56, 60));
            Block(truck, "Cab", Look.Metal, new Vector3(0f, 1.9f, -2.5f), new Vector3(2.3f, 1.6f, 1.9f), paint);
            Block(truck, "Windscreen", Look.Plain, new Vector3(0f, 2.25f, -3.46f), new Vector3(1.9f, 0.6f, 0.04f), new Color32(60, 80, 100));
            Block(truck, "Bed", Look.Metal, new Vector3(0f, 1.35f, 1.1f), new Vector3(2.4f, 0.5f, 4.6f), paint);
            Block(truck, "Canvas", Look.Plain, new Vector3(0f, 2.35f, 1.1f), new Vector3(2.3f, 1.5f, 4.4f), new Color32((byte)(paint.R * 3 / 4), (byte)(paint.G * 3 / 4), (byte)(paint.B * 3 / 4)));
            var wheels = new MeshData();
            var wheel = MeshBuilder.Cylinder(0.55f, 0.4f, 12);
            foreach (var z in (ReadOnlySpan<float>)[-2.5f, 1f, 2.4f])
            {
                foreach (var x in (ReadOnlySpan<float>)[-1.05f, 1.05f])
                    wheels.Append(wheel, Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x, 0.55f, z), new MeshColor(36, 36, 38));
            }
            var w = Prop(truck, "Wheels", Look.Plain, wheels, Vector3.Zero, Quaternion.Identity, Color32.White);
            w.Add<BoxCollider>(b =>
            {
                b.Size = new Vector3(2.5f, 0.6f, 6.2f);
                b.Center = new Vector3(0f, 0.3f, -0.05f);
            });
            foreach (var sign in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var at = foot + Vector3.Transform(new Vector3(sign * 2.2f, 0f, 0.6f), Yaw(yaw));
                var world = parent.Transform.TransformPoint(at);
                var centre = parent.Transform.TransformPoint(foot);
                layout.CoverPoints.Add(new Spot(world, YawTowards(world.X, world.Z, centre.X, centre.Z)));
            }
        }

        public void BuildWater()
        {
            if (WaterSurface is not { } surface)
                return;
            Water(Group("Water"), "WaterSurface", TagOf(Look.Water), Look.Water, surface.At, surface.Size, 4, new Color32(120, 150, 166, 220), FiringRangeLevel.WaterLayer);
        }
    }
}
