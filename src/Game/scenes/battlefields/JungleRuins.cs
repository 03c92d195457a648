using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Game.Combat;
using Ironvale.Game.Content;
using Ironvale.Game.Missions;

namespace Ironvale.Game.Scenes.Battlefields;

/// <summary>
/// Jungle Ruins: a lost temple precinct 136 x 136 m inside its own crumbling enclosure wall, under a
/// thick canopy. The stepped temple stands in the middle: a pillared hall in its base with four doors,
/// a grand stair up two terraces to a shrine whose roof is reached by a ladder. A stone walkway runs
/// from the first terrace east to a palace ruin; a broken watchtower with a ladder stands to the
/// north-east. A stone-lined river crosses the south, spanned by an old stone bridge and a plank
/// footbridge. Team A gathers in a walled court in the north-west corner, team B in one in the
/// south-east, beyond the river.
/// </summary>
public static class JungleRuins
{
    public const string Name = "Jungle Ruins";

    /// <summary>Inner faces of the enclosure wall lie this far from the centre on every side.</summary>
    public const float Boundary = 68f;

    public const float FirstTerrace = 3.2f;
    public const float SecondTerrace = 6f;
    public const float ShrineRoof = 9.4f;
    public const float PalaceRoof = 3.2f;
    public const float TowerTop = 5.6f;

    /// <summary>The river's channel runs east to west between these two banks.</summary>
    public const float RiverNorth = 26f;
    public const float RiverSouth = 34f;

    /// <summary>Surface of the river, fallen into rather than walked on.</summary>
    public const float WaterLevel = -0.6f;

    /// <summary>The middle of the eastern of the two south doors into the temple's pillared hall.</summary>
    public static readonly Vector3 HallEastDoor = new(9f, 0f, 4f);

    /// <summary>The pillared hall inside the temple's base, for walks through its doors.</summary>
    public static readonly (Vector3 Min, Vector3 Max) HallInside = (new Vector3(-14.4f, 0f, -26.4f), new Vector3(14.4f, 2.8f, 2.4f));

    private const float TempleZ = -12f;

    private enum Look
    {
        Ground,
        Stone,
        Masonry,
        Moss,
        Bark,
        Leaves,
        Wood,
        Water,
        Plain,
    }

    private static readonly Color32 groundTint = new(104, 124, 70);
    private static readonly Color32 stoneTint = new(150, 150, 128);
    private static readonly Color32 templeTint = new(168, 162, 136);
    private static readonly Color32 darkStoneTint = new(118, 122, 104);
    private static readonly Color32 mossTint = new(86, 130, 58);
    private static readonly Color32 barkTint = new(104, 86, 66);
    private static readonly Color32 leafTint = new(70, 120, 52);
    private static readonly Color32 plankTint = new(140, 108, 74);

    public static BattlefieldLayout Build(Scene scene, SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(root);
        var layout = new BattlefieldLayout { Name = Name };
        var kit = new Kit(root, layout);
        kit.Group("Lighting").Add<SceneLighting>(l =>
        {
            // A high sun breaking through the leaves, green shade under them, and a wet haze close in.
            l.SunDirection = Vector3.Normalize(new Vector3(-0.32f, -0.86f, 0.4f));
            l.SunColor = new Color32(255, 238, 184);
            l.SunIntensity = 0.9f;
            l.Ambient = new Color32(84, 110, 76);
            l.SkyTop = new Color32(58, 92, 64);
            l.SkyHorizon = new Color32(158, 178, 142);
            l.FogColor = new Color32(120, 146, 112);
            l.FogStart = 12f;
            l.FogEnd = 92f;
        });
        kit.Warm();

        BuildGround(kit);
        BuildEnclosure(kit);
        BuildTemple(kit);
        BuildWalkwayAndPalace(kit);
        BuildTower(kit);
        BuildRiver(kit);
        BuildCourts(kit);
        BuildRuins(kit);
        BuildTrees(kit);
        BuildPlaces(layout);
        // The water goes last: it is translucent and must draw over what lies under it.
        kit.BuildWater();
        return layout;
    }

    private static void BuildGround(Kit kit)
    {
        var g = kit.Group("Ground");
        // The forest floor is cut round the river's channel.
        kit.Block(g, "FloorNorth", Look.Ground, new Vector3(0f, -0.5f, (RiverNorth - 76f) / 2f), new Vector3(152f, 1f, RiverNorth + 76f), groundTint);
        kit.Block(g, "FloorSouth", Look.Ground, new Vector3(0f, -0.5f, (RiverSouth + 76f) / 2f), new Vector3(152f, 1f, 76f - RiverSouth), groundTint);
        // The old paved avenue from the grand stair down to the river.
        kit.Block(g, "Avenue", Look.Stone, new Vector3(0f, 0.04f, 17.75f), new Vector3(8f, 0.08f, 16.5f), darkStoneTint);
    }

    /// <summary>The precinct's enclosure: tall, moss-capped stone on all four sides, with jungle beyond.</summary>
    private static void BuildEnclosure(Kit kit)
    {
        var e = kit.Group("Enclosure");
        var rng = new Random(23);
        for (var side = 0; side < 4; side++)
        {
            for (var i = 0; i < 13; i++)
            {
                var along = -72f + (i * 12f);
                var height = 6f + (rng.NextSingle() * 3f);
                var across = (side % 2 == 0 ? -1f : 1f) * (Boundary + 1.5f);
                // Down to the river bed, so the channel is closed where it meets the wall.
                var center = side < 2 ? new Vector3(along, (height - 2.8f) / 2f, across) : new Vector3(across, (height - 2.8f) / 2f, along);
                var size = side < 2 ? new Vector3(12.4f, height + 2.8f, 3f) : new Vector3(3f, height + 2.8f, 12.4f);
                var block = kit.Block(e, $"Wall{side}_{i}", Look.Masonry, center, size, i % 3 == 0 ? darkStoneTint : stoneTint);
                kit.Solid(block, "Moss", Look.Moss, new Vector3(0f, (size.Y / 2f) + 0.12f, 0f), new Vector3(size.X * 0.85f, 0.24f, size.Z * 0.8f), Quaternion.Identity, mossTint);
                // A broken upper course, so the wall's top is never a ruler line.
                var stone = new Vector3(side < 2 ? 2f + (rng.NextSingle() * 3f) : 2.4f, 0.8f + rng.NextSingle(), side < 2 ? 2.4f : 2f + (rng.NextSingle() * 3f));
                var shift = (rng.NextSingle() - 0.5f) * 6f;
                var offset = side < 2 ? new Vector3(shift, 0f, 0f) : new Vector3(0f, 0f, shift);
                kit.Block(e, $"Course{side}_{i}", Look.Masonry, center + offset + new Vector3(0f, (size.Y / 2f) + 0.24f + (stone.Y / 2f), 0f), stone, darkStoneTint);
                // Creepers hang down the inner face.
                if (i % 2 == 1)
                {
                    var inward = side % 2 == 0 ? 1f : -1f;
                    var drop = 2f + (rng.NextSingle() * 3f);
                    var top = side < 2
                        ? new Vector3(along + shift, height, across + (inward * 1.53f))
                        : new Vector3(across + (inward * 1.53f), height, along + shift);
                    kit.Creeper(e, $"Creeper{side}_{i}", top, side < 2, 3f, drop);
                }
            }
        }

        // The north gate: a shut timber gate framed by two great posts and a lintel, where a level can end.
        var gate = new Color32(96, 78, 58);
        kit.Block(e, "GateLeaf", Look.Wood, new Vector3(0f, 2.4f, -Boundary + 0.2f), new Vector3(6f, 4.8f, 0.4f), gate);
        foreach (var x in (ReadOnlySpan<float>)[-3.6f, 3.6f])
            kit.Block(e, $"GatePost{x:0}", Look.Masonry, new Vector3(x, 3f, -Boundary + 0.5f), new Vector3(1.2f, 6f, 1f), templeTint);
        kit.Block(e, "GateLintel", Look.Masonry, new Vector3(0f, 6.5f, -Boundary + 0.5f), new Vector3(8.6f, 1f, 1.2f), templeTint);
    }

    /// <summary>
    /// The stepped temple: a base of 32 x 32 m holding the pillared hall, a second terrace of 20 x 20 m,
    /// and the shrine on top; the grand stair climbs its south face.
    /// </summary>
    private static void BuildTemple(Kit kit)
    {
        var t = kit.Group("Temple");
        const float wall = 1.6f;
        const float hall = FirstTerrace - 0.4f;
        // The hall: thick walls with two doors south, one each to the east, west and north.
        kit.Wall(t, "HallSouth", Look.Masonry, templeTint, new Vector3(-16f, 0f, 4f - (wall / 2f)), alongX: true, 32f, wall, hall, (6.2f, 7.8f, 0f, 2.4f), (24.2f, 25.8f, 0f, 2.4f));
        kit.Wall(t, "HallNorth", Look.Masonry, templeTint, new Vector3(-16f, 0f, TempleZ - 16f + (wall / 2f)), alongX: true, 32f, wall, hall, (15.2f, 16.8f, 0f, 2.4f));
        kit.Wall(t, "HallWest", Look.Masonry, templeTint, new Vector3(-16f + (wall / 2f), 0f, TempleZ - 14.4f), alongX: false, 28.8f, wall, hall, (13.6f, 15.2f, 0f, 2.4f));
        kit.Wall(t, "HallEast", Look.Masonry, templeTint, new Vector3(16f - (wall / 2f), 0f, TempleZ - 14.4f), alongX: false, 28.8f, wall, hall, (13.6f, 15.2f, 0f, 2.4f));
        kit.Block(t, "HallFloor", Look.Stone, new Vector3(0f, 0.05f, TempleZ), new Vector3(28.8f, 0.1f, 28.8f), darkStoneTint);
        kit.Block(t, "FirstTerrace", Look.Masonry, new Vector3(0f, FirstTerrace - 0.2f, TempleZ), new Vector3(32f, 0.4f, 32f), templeTint);
        foreach (var x in (ReadOnlySpan<float>)[-9f, -3f, 3f, 9f])
        {
            foreach (var z in (ReadOnlySpan<float>)[-22f, -16f, -8f, -2f])
                kit.Block(t, $"Pillar{x:0}{z:0}", Look.Masonry, new Vector3(x, 0.1f + ((hall - 0.1f) / 2f), z), new Vector3(1.2f, hall - 0.1f, 1.2f), darkStoneTint);
        }
        kit.Cover(t, "Altar", Look.Stone, new Vector3(0f, 0.6f, TempleZ), new Vector3(3f, 1f, 1.4f), 0f, stoneTint);
        kit.Cover(t, "HallRubble", Look.Masonry, new Vector3(-7f, 0.55f, -19f), new Vector3(2.4f, 0.9f, 1.2f), 30f, darkStoneTint);
        // Fire bowls by the altar light the hall a little.
        foreach (var x in (ReadOnlySpan<float>)[-2.6f, 2.6f])
        {
            kit.Block(t, $"Brazier{x:0}", Look.Stone, new Vector3(x, 0.5f, TempleZ + 1.6f), new Vector3(0.6f, 0.8f, 0.6f), darkStoneTint);
            kit.Glow(t, $"Flame{x:0}", new Vector3(x, 1.1f, TempleZ + 1.6f), new Vector3(0.3f, 0.4f, 0.3f), new Color32(255, 186, 84));
        }

        // The second terrace, and the shrine on it.
        kit.Block(t, "SecondTerrace", Look.Masonry, new Vector3(0f, (FirstTerrace + SecondTerrace) / 2f, TempleZ), new Vector3(20f, SecondTerrace - FirstTerrace, 20f), templeTint);
        // The band sits below the terrace's top, so where it meets the stair it is buried in the steps.
        kit.Block(t, "SecondTerraceBand", Look.Stone, new Vector3(0f, SecondTerrace - 0.5f, TempleZ), new Vector3(20.3f, 0.3f, 20.3f), darkStoneTint);
        const float shrine = ShrineRoof - 0.4f - SecondTerrace;
        var shrineTint = new Color32(176, 168, 140);
        kit.Wall(t, "ShrineSouth", Look.Masonry, shrineTint, new Vector3(-5f, SecondTerrace, TempleZ + 4.6f), alongX: true, 10f, 0.8f, shrine, (4.2f, 5.8f, 0f, 2.4f));
        kit.Wall(t, "ShrineNorth", Look.Masonry, shrineTint, new Vector3(-5f, SecondTerrace, TempleZ - 4.6f), alongX: true, 10f, 0.8f, shrine, (4.2f, 5.8f, 0f, 2.4f));
        kit.Wall(t, "ShrineWest", Look.Masonry, shrineTint, new Vector3(-4.6f, SecondTerrace, TempleZ - 4.2f), alongX: false, 8.4f, 0.8f, shrine, (3.4f, 5f, 1f, 2f));
        kit.Wall(t, "ShrineEast", Look.Masonry, shrineTint, new Vector3(4.6f, SecondTerrace, TempleZ - 4.2f), alongX: false, 8.4f, 0.8f, shrine, (3.4f, 5f, 1f, 2f));
        kit.Block(t, "ShrineRoof", Look.Masonry, new Vector3(0f, ShrineRoof - 0.2f, TempleZ), new Vector3(10f, 0.4f, 10f), templeTint);
        // A cornice round three sides; the east side stays plain where the ladder comes over.
        kit.Block(t, "CorniceSouth", Look.Stone, new Vector3(0f, ShrineRoof - 0.55f, TempleZ + 5.15f), new Vector3(10.6f, 0.3f, 0.3f), darkStoneTint);
        kit.Block(t, "CorniceNorth", Look.Stone, new Vector3(0f, ShrineRoof - 0.55f, TempleZ - 5.15f), new Vector3(10.6f, 0.3f, 0.3f), darkStoneTint);
        kit.Block(t, "CorniceWest", Look.Stone, new Vector3(-5.15f, ShrineRoof - 0.55f, TempleZ), new Vector3(0.3f, 0.3f, 10f), darkStoneTint);
        kit.Solid(t, "ShrineMoss", Look.Moss, new Vector3(-2f, ShrineRoof + 0.06f, TempleZ + 2f), new Vector3(4f, 0.12f, 3f), Kit.Yaw(20f), mossTint);
        // The shrine's altar with its idol, and two fire bowls at the back.
        kit.Cover(t, "ShrineAltar", Look.Stone, new Vector3(0f, SecondTerrace + 0.55f, TempleZ - 2.5f), new Vector3(2.4f, 1.1f, 1f), 0f, stoneTint);
        kit.Block(t, "IdolBody", Look.Stone, new Vector3(0f, SecondTerrace + 1.55f, TempleZ - 2.6f), new Vector3(0.6f, 0.9f, 0.5f), mossTint);
        kit.Block(t, "IdolHead", Look.Stone, new Vector3(0f, SecondTerrace + 2.25f, TempleZ - 2.6f), new Vector3(0.5f, 0.5f, 0.5f), new Color32(100, 140, 80));
        foreach (var x in (ReadOnlySpan<float>)[-3.3f, 3.3f])
        {
            kit.Block(t, $"ShrineBowl{x:0}", Look.Stone, new Vector3(x, SecondTerrace + 0.4f, TempleZ - 3.3f), new Vector3(0.6f, 0.8f, 0.6f), darkStoneTint);
            kit.Glow(t, $"ShrineFlame{x:0}", new Vector3(x, SecondTerrace + 1f, TempleZ - 3.3f), new Vector3(0.3f, 0.4f, 0.3f), new Color32(255, 186, 84));
        }
        kit.Cover(t, "RoofStones", Look.Masonry, new Vector3(-2f, ShrineRoof + 0.5f, TempleZ - 2.5f), new Vector3(2.6f, 1f, 0.9f), 0f, darkStoneTint);
        kit.Cover(t, "TerraceBlock", Look.Masonry, new Vector3(7.5f, SecondTerrace + 0.5f, -4.5f), new Vector3(2.4f, 1f, 1f), 0f, darkStoneTint);
        // The ladder climbs the shrine's east face to its roof.
        kit.Ladder(t, new Vector3(5.12f, SecondTerrace, -9f), ShrineRoof - SecondTerrace, 180f);

        // The grand stair: ground to the first terrace, then on up to the second, with cheek walls.
        kit.Flight(t, "StairLower", Look.Masonry, new Vector3(0f, FirstTerrace / 2f, 6.75f), 4f, FirstTerrace, 5.5f, 16, 180f, templeTint);
        kit.Flight(t, "StairUpper", Look.Masonry, new Vector3(0f, FirstTerrace + ((SecondTerrace - FirstTerrace) / 2f), 0.5f), 4f, SecondTerrace - FirstTerrace, 5f, 14, 180f, templeTint);
        foreach (var x in (ReadOnlySpan<float>)[-2.4f, 2.4f])
        {
            kit.Ramp(t, $"CheekLower{x:0}", Look.Stone, new Vector3(x, FirstTerrace / 2f, 6.75f), new Vector3(0.8f, FirstTerrace, 5.5f), 180f, darkStoneTint);
            kit.Ramp(t, $"CheekUpper{x:0}", Look.Stone, new Vector3(x, FirstTerrace + ((SecondTerrace - FirstTerrace) / 2f), 0.5f), new Vector3(0.8f, SecondTerrace - FirstTerrace, 5f), 180f, darkStoneTint);
        }
        // Guardian statues either side of the stair's foot.
        foreach (var x in (ReadOnlySpan<float>)[-4.2f, 4.2f])
        {
            kit.Block(t, $"Plinth{x:0}", Look.Masonry, new Vector3(x, 0.5f, 10.4f), new Vector3(1.4f, 1f, 1.4f), darkStoneTint);
            // A squat guardian: body, shoulders and a head, green with age.
            kit.Block(t, $"StatueBody{x:0}", Look.Stone, new Vector3(x, 1.6f, 10.4f), new Vector3(0.8f, 1.2f, 0.7f), mossTint);
            kit.Block(t, $"StatueShoulders{x:0}", Look.Stone, new Vector3(x, 2.35f, 10.4f), new Vector3(1.2f, 0.3f, 0.75f), mossTint);
            kit.Block(t, $"StatueHead{x:0}", Look.Stone, new Vector3(x, 2.8f, 10.45f), new Vector3(0.55f, 0.6f, 0.55f), new Color32(100, 140, 80));
        }
        // Moss and creepers on the old faces.
        kit.Solid(t, "TerraceMossWest", Look.Moss, new Vector3(-13f, FirstTerrace + 0.06f, TempleZ + 6f), new Vector3(4f, 0.12f, 6f), Kit.Yaw(10f), mossTint);
        kit.Solid(t, "TerraceMossNorth", Look.Moss, new Vector3(8f, FirstTerrace + 0.06f, TempleZ - 13.5f), new Vector3(5f, 0.12f, 3f), Kit.Yaw(-8f), mossTint);
        foreach (var (x, z, alongX, drop) in (ReadOnlySpan<(float, float, bool, float)>)[(-11f, 4.03f, true, 2f), (13f, 4.03f, true, 1.4f), (-16.03f, -20f, false, 2.2f), (16.03f, -4f, false, 1.6f), (-4f, -28.03f, true, 2.4f)])
            kit.Creeper(t, $"Creeper{x:0}{z:0}", new Vector3(x, FirstTerrace, z), alongX, 2.6f, drop);
    }

    /// <summary>The raised stone walkway from the first terrace to the palace ruin, and the palace itself.</summary>
    private static void BuildWalkwayAndPalace(Kit kit)
    {
        var w = kit.Group("Walkway");
        kit.Block(w, "Deck", Look.Masonry, new Vector3(22f, FirstTerrace - 0.2f, -16.5f), new Vector3(12f, 0.4f, 3f), templeTint);
        foreach (var x in (ReadOnlySpan<float>)[20f, 24f])
            kit.Block(w, $"Pier{x:0}", Look.Masonry, new Vector3(x, (FirstTerrace - 0.4f) / 2f, -16.5f), new Vector3(1.2f, FirstTerrace - 0.4f, 1.6f), darkStoneTint);
        foreach (var z in (ReadOnlySpan<float>)[-17.85f, -15.15f])
            kit.Block(w, $"Parapet{z:0}", Look.Stone, new Vector3(22f, FirstTerrace + 0.3f, z), new Vector3(12f, 0.6f, 0.3f), darkStoneTint);

        var p = kit.Group("Palace");
        const float h = PalaceRoof - 0.4f;
        var tint = new Color32(160, 150, 124);
        kit.Block(p, "Floor", Look.Stone, new Vector3(34f, 0.05f, -16.5f), new Vector3(10.4f, 0.1f, 9.4f), darkStoneTint);
        kit.Wall(p, "WallSouth", Look.Masonry, tint, new Vector3(28f, 0f, -11.4f), alongX: true, 12f, 0.8f, h, (3f, 4.6f, 0f, 2.4f), (8f, 9.6f, 1f, 2f));
        kit.Wall(p, "WallNorth", Look.Masonry, tint, new Vector3(28f, 0f, -21.6f), alongX: true, 12f, 0.8f, h, (2f, 3.6f, 1f, 2f), (7f, 8.6f, 0f, 2.4f));
        kit.Wall(p, "WallWest", Look.Masonry, tint, new Vector3(28.4f, 0f, -21.2f), alongX: false, 9.4f, 0.8f, h, (3.2f, 4.8f, 0f, 2.4f));
        kit.Wall(p, "WallEast", Look.Masonry, tint, new Vector3(39.6f, 0f, -21.2f), alongX: false, 9.4f, 0.8f, h, (4f, 5.6f, 1f, 2f));
        kit.Block(p, "Roof", Look.Masonry, new Vector3(34f, PalaceRoof - 0.2f, -16.5f), new Vector3(12f, 0.4f, 11f), templeTint);
        kit.Block(p, "RoofLipEast", Look.Stone, new Vector3(39.85f, PalaceRoof + 0.35f, -16.5f), new Vector3(0.3f, 0.7f, 11f), darkStoneTint);
        kit.Block(p, "RoofLipSouth", Look.Stone, new Vector3(35.5f, PalaceRoof + 0.35f, -11.15f), new Vector3(8.4f, 0.7f, 0.3f), darkStoneTint);
        kit.Cover(p, "Throne", Look.Stone, new Vector3(36f, 0.6f, -17.5f), new Vector3(2.6f, 1f, 1.2f), 90f, stoneTint);
        kit.Cover(p, "RoofRubble", Look.Masonry, new Vector3(33f, PalaceRoof + 0.5f, -19.5f), new Vector3(2.6f, 1f, 1f), 0f, darkStoneTint);
        kit.Solid(p, "RoofMoss", Look.Moss, new Vector3(36.5f, PalaceRoof + 0.06f, -14f), new Vector3(3f, 0.12f, 4f), Kit.Yaw(15f), mossTint);
    }

    /// <summary>A broken watchtower in the north-east, climbed by a ladder on its west face.</summary>
    private static void BuildTower(Kit kit)
    {
        var t = kit.Group("Watchtower");
        var at = new Vector3(44f, 0f, -44f);
        kit.Block(t, "Shaft", Look.Masonry, at + new Vector3(0f, TowerTop / 2f, 0f), new Vector3(5f, TowerTop, 5f), darkStoneTint);
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-2.1f, -2.1f), (2.1f, -2.1f), (2.1f, 2.1f)])
            kit.Block(t, $"Merlon{x:0}{z:0}", Look.Masonry, at + new Vector3(x, TowerTop + 0.45f, z), new Vector3(0.8f, 0.9f, 0.8f), stoneTint);
        kit.Block(t, "Band", Look.Stone, at + new Vector3(0f, TowerTop - 0.25f, 0f), new Vector3(5.3f, 0.3f, 5.3f), stoneTint);
        kit.Creeper(t, "CreeperSouth", at + new Vector3(0.8f, TowerTop - 0.3f, 2.53f), alongX: true, 2.4f, 3f);
        kit.Ladder(t, at + new Vector3(-2.62f, 0f, 0f), TowerTop, 0f);
        kit.Cover(t, "FallenMerlon", Look.Masonry, at + new Vector3(4.5f, 0.5f, 3f), new Vector3(1.6f, 1f, 1f), 20f, stoneTint);
    }

    /// <summary>The river: a stone-lined channel across the south, an arched stone bridge and a plank footbridge.</summary>
    private static void BuildRiver(Kit kit)
    {
        var r = kit.Group("River");
        const float lining = 0.3f;
        var bank = new Color32(112, 116, 98);
        var length = (Boundary * 2f) + 6f;
        kit.Block(r, "Bed", Look.Stone, new Vector3(0f, -2.8f, (RiverNorth + RiverSouth) / 2f), new Vector3(length, 0.4f, RiverSouth - RiverNorth), new Color32(70, 80, 64));
        kit.Block(r, "LiningNorth", Look.Masonry, new Vector3(0f, -1.3f, RiverNorth + (lining / 2f)), new Vector3(length, 2.6f, lining), bank);
        kit.Block(r, "LiningSouth", Look.Masonry, new Vector3(0f, -1.3f, RiverSouth - (lining / 2f)), new Vector3(length, 2.6f, lining), bank);

        // The trigger reaches just above the surface, so anything that drops into the river is inside it.
        var width = RiverSouth - RiverNorth - (2f * lining);
        var volume = kit.World.CreateObject("WaterVolume", r);
        volume.Tag = HitTags.Water;
        volume.Layer = FiringRangeLevel.WaterLayer;
        volume.Transform.LocalPosition = new Vector3(0f, -1.5f, (RiverNorth + RiverSouth) / 2f);
        volume.Add<BoxCollider>(b =>
        {
            b.Size = new Vector3(length, 2.2f, width);
            b.IsTrigger = true;
        });
        volume.Add<WaterVolume>();
        volume.Add<MissionFailedThroughWater>();
        kit.WaterSurface = (new Vector3(0f, WaterLevel, (RiverNorth + RiverSouth) / 2f), new Vector2(length, width));

        // The stone bridge: a deck flush enough to walk onto, parapets, and two piers in the stream.
        const float bridgeX = -20f;
        var mid = (RiverNorth + RiverSouth) / 2f;
        kit.Block(r, "BridgeDeck", Look.Masonry, new Vector3(bridgeX, -0.1f, mid), new Vector3(5f, 0.6f, 12f), templeTint);
        foreach (var x in (ReadOnlySpan<float>)[-2.35f, 2.35f])
        {
            kit.Block(r, $"BridgeParapet{x:0}", Look.Masonry, new Vector3(bridgeX + x, 0.65f, mid), new Vector3(0.3f, 0.9f, 11f), darkStoneTint);
            kit.Block(r, $"BridgeNewelN{x:0}", Look.Masonry, new Vector3(bridgeX + x, 0.8f, mid - 5.7f), new Vector3(0.6f, 1.2f, 0.6f), stoneTint);
            kit.Block(r, $"BridgeNewelS{x:0}", Look.Masonry, new Vector3(bridgeX + x, 0.8f, mid + 5.7f), new Vector3(0.6f, 1.2f, 0.6f), stoneTint);
        }
        foreach (var z in (ReadOnlySpan<float>)[-1.8f, 1.8f])
            kit.Block(r, $"BridgePier{z:0}", Look.Masonry, new Vector3(bridgeX, -1.5f, mid + z), new Vector3(4f, 2f, 1.2f), darkStoneTint);
        kit.Solid(r, "BridgeMoss", Look.Moss, new Vector3(bridgeX - 1f, 0.26f, mid - 3f), new Vector3(1.6f, 0.12f, 2.4f), Kit.Yaw(12f), mossTint);

        // The footbridge: planks on timber piles, with rope-and-pole rails.
        const float footX = 38f;
        kit.Block(r, "FootbridgeDeck", Look.Wood, new Vector3(footX, 0.1f, mid), new Vector3(2.6f, 0.2f, 10f), plankTint);
        foreach (var z in (ReadOnlySpan<float>)[-2.6f, 2.6f])
        {
            foreach (var x in (ReadOnlySpan<float>)[-1.1f, 1.1f])
                kit.Block(r, $"FootbridgePile{x:0}{z:0}", Look.Wood, new Vector3(footX + x, -1.3f, mid + z), new Vector3(0.25f, 2.6f, 0.25f), barkTint);
        }
        kit.Railing(r, "FootbridgeRailWest", new Vector3(footX - 1.2f, 0.2f, mid), 10f, 90f);
        kit.Railing(r, "FootbridgeRailEast", new Vector3(footX + 1.2f, 0.2f, mid), 10f, 90f);

        // Cover along both banks.
        kit.Cover(r, "BankBlockNorthWest", Look.Masonry, new Vector3(-34f, 0.55f, 22f), new Vector3(3f, 1.1f, 1.2f), 0f, stoneTint);
        kit.Cover(r, "BankBlockNorthEast", Look.Masonry, new Vector3(16f, 0.55f, 22.5f), new Vector3(3f, 1.1f, 1.2f), 8f, stoneTint);
        kit.Cover(r, "BankBlockSouth", Look.Masonry, new Vector3(-4f, 0.55f, 39f), new Vector3(3f, 1.1f, 1.2f), -6f, stoneTint);
        kit.Cover(r, "BankBlockSouthEast", Look.Masonry, new Vector3(28f, 0.55f, 40f), new Vector3(3f, 1.1f, 1.2f), 12f, stoneTint);
    }

    /// <summary>The walled courts where the two team-deathmatch sides gather, each screened at its opening.</summary>
    private static void BuildCourts(Kit kit)
    {
        var c = kit.Group("Courts");
        foreach (var sign in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var side = sign < 0f ? "A" : "B";
            // Two walls each, open at the inner corner, with a screen wall across the opening.
            kit.BrokenWall(c, $"Court{side}Side", new Vector3(sign * 46f, 0f, sign * 60f), 16f, 90f, 5f, cover: false);
            kit.BrokenWall(c, $"Court{side}Front", new Vector3(sign * 60f, 0f, sign * 46f), 16f, 0f, 5f, cover: false);
            kit.BrokenWall(c, $"Court{side}Screen", new Vector3(sign * 42f, 0f, sign * 42f), 7f, 45f, 5f, cover: true);
            kit.Block(c, $"Court{side}Cistern", Look.Masonry, new Vector3(sign * 63.5f, 0.5f, sign * 57f), new Vector3(2f, 1f, 4f), darkStoneTint);
            kit.Block(c, $"Court{side}Cache", Look.Wood, new Vector3(sign * 56f, 0.5f, sign * 64f), new Vector3(2f, 1f, 1.2f), plankTint);
        }
    }

    /// <summary>What is left of the precinct: broken walls, columns standing and fallen, root-covered mounds.</summary>
    private static void BuildRuins(Kit kit)
    {
        var r = kit.Group("Ruins");
        // The colonnade along the avenue, some of its columns broken off.
        foreach (var z in (ReadOnlySpan<float>)[12f, 18f, 24f])
        {
            foreach (var x in (ReadOnlySpan<float>)[-6f, 6f])
                kit.Column(r, $"Colonnade{x:0}{z:0}", new Vector3(x, 0f, z), (x + z) % 12f == 0f ? 2.2f : 5.2f);
        }
        foreach (var (x, z, height) in (ReadOnlySpan<(float, float, float)>)[(-24f, -20f, 4.6f), (-24f, -4f, 1.8f), (24f, 0f, 5f), (-46f, 30f - 8f, 3f), (52f, -30f, 2.4f), (-14f, 48f, 4.4f), (10f, 52f, 1.6f)])
            kit.Column(r, $"Column{x:0}{z:0}", new Vector3(x, 0f, z), height);

        // Fallen columns: each is cover along its length.
        foreach (var (x, z, yaw) in (ReadOnlySpan<(float, float, float)>)[(-14f, 19f, 20f), (15f, 15f, -30f), (8f, -38f, 10f), (50f, 18f, 75f), (18f, 47f, -15f), (-56f, 6f, 80f), (-30f, -40f, 35f)])
            kit.FallenColumn(r, $"Fallen{x:0}{z:0}", new Vector3(x, 0f, z), 6f, yaw);

        // Broken walls of the old precinct buildings.
        (float X, float Z, float Length, float Yaw, float Height)[] walls =
        [
            (-8f, -36f, 5f, 0f, 1.6f), (-42f, -12f, 7f, 90f, 2.2f), (48f, -4f, 6f, 90f, 1.8f), (-10f, 44f, 6f, 0f, 1.5f),
            (-44f, 58f, 5f, 0f, 2f), (2f, 60f, 6f, 0f, 1.6f), (-30f, -54f, 6f, 20f, 1.8f), (26f, -52f, 5f, -20f, 1.4f),
            (-52f, -30f, 5f, 70f, 2f), (58f, 40f, 5f, 90f, 1.6f),
        ];
        foreach (var (x, z, length, yaw, height) in walls)
            kit.BrokenWall(r, $"Ruin{x:0}{z:0}", new Vector3(x, 0f, z), length, yaw, height, cover: true);

        // The south gatehouse: a small roofed ruin with a door each side, across the river.
        var g = kit.Group("Gatehouse");
        var at = new Vector3(-38f, 0f, 48f);
        var tint = new Color32(150, 146, 122);
        kit.Block(g, "Floor", Look.Stone, at + new Vector3(0f, 0.05f, 0f), new Vector3(5.4f, 0.1f, 5.4f), darkStoneTint);
        kit.Wall(g, "WallNorth", Look.Masonry, tint, at + new Vector3(-3.5f, 0f, -3.1f), alongX: true, 7f, 0.8f, 2.8f, (2.7f, 4.3f, 0f, 2.4f));
        kit.Wall(g, "WallSouth", Look.Masonry, tint, at + new Vector3(-3.5f, 0f, 3.1f), alongX: true, 7f, 0.8f, 2.8f, (2.7f, 4.3f, 0f, 2.4f));
        kit.Wall(g, "WallWest", Look.Masonry, tint, at + new Vector3(-3.1f, 0f, -2.7f), alongX: false, 5.4f, 0.8f, 2.8f, (2f, 3.4f, 1f, 2f));
        kit.Wall(g, "WallEast", Look.Masonry, tint, at + new Vector3(3.1f, 0f, -2.7f), alongX: false, 5.4f, 0.8f, 2.8f, (2f, 3.4f, 1f, 2f));
        kit.Block(g, "Roof", Look.Masonry, at + new Vector3(0f, 3f, 0f), new Vector3(7.4f, 0.4f, 7.4f), templeTint);
        kit.Solid(g, "RoofMoss", Look.Moss, at + new Vector3(0.8f, 3.26f, -0.6f), new Vector3(4f, 0.12f, 3.6f), Kit.Yaw(-10f), mossTint);

        // Mounds where roots have heaved the ground up; walked over, hidden behind when low.
        foreach (var (x, z, yaw) in (ReadOnlySpan<(float, float, float)>)[(-30f, 4f, 30f), (30f, -32f, -20f), (0f, -40f, 0f), (56f, -12f, 60f), (-22f, 58f, 10f), (32f, 58f, -40f), (-20f, -34f, 80f)])
            kit.Mound(r, $"Mound{x:0}{z:0}", new Vector3(x, 0f, z), yaw);
    }

    /// <summary>Giant trees inside the precinct and a ring of jungle beyond its wall; their crowns make the canopy.</summary>
    private static void BuildTrees(Kit kit)
    {
        var t = kit.Group("Trees");
        var rng = new Random(5);
        (float X, float Z)[] inside =
        [
            (-30f, -28f), (-36f, -2f), (-26f, 14f), (-54f, -14f), (22f, -36f), (28f, 10f), (54f, -24f), (56f, 4f),
            (-10f, -50f), (14f, -56f), (-48f, 42f), (-6f, 52f), (26f, 52f), (-58f, 24f), (44f, 14f), (-20f, -58f),
            (40f, -58f), (-40f, -30f), (58f, 30f), (-58f, -40f), (-18f, 6f), (10f, -42f), (-44f, 6f), (34f, -2f),
            (-30f, 62f), (4f, 44f), (62f, -52f), (-62f, 62f), (34f, -44f), (-58f, 46f),
        ];
        foreach (var (x, z) in inside)
            kit.Tree(t, new Vector3(x, 0f, z), 0.8f + (rng.NextSingle() * 0.4f), 18f + (rng.NextSingle() * 5f), rng, solid: true);
        // The jungle outside the wall: crowns lean in over it, so the sky above the precinct is framed by leaves.
        for (var i = 0; i < 28; i++)
        {
            var angle = (i / 28f * MathF.Tau) + (rng.NextSingle() * 0.2f);
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var at = dir * ((Boundary + 7f + (rng.NextSingle() * 4f)) / MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y)));
            kit.Tree(t, new Vector3(at.X, 0f, at.Y), 1f + (rng.NextSingle() * 0.5f), 20f + (rng.NextSingle() * 6f), rng, solid: false);
        }
    }

    /// <summary>The named places of the battlefield; every one stands on walkable floor.</summary>
    private static void BuildPlaces(BattlefieldLayout layout)
    {
        static Spot Facing(float x, float y, float z, float tx, float tz) => new(new Vector3(x, y, z), Kit.YawTowards(x, z, tx, tz));

        // The first start stands on the avenue looking north up the grand stair.
        layout.PlayerStarts.Add(new Spot(new Vector3(0f, 0.08f, 18f), 0f));
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-56f, -4f), (58f, -8f), (0f, -50f), (-36f, -48f), (34f, 20f), (-20f, 46f), (14f, 40f)])
            layout.PlayerStarts.Add(Facing(x, 0f, z, 0f, 0f));

        (float X, float Y, float Z)[] spawns =
        [
            (-60f, 0f, -24f), (-58f, 0f, 16f), (-40f, 0f, 18f), (-16f, 0f, -44f), (20f, 0f, -44f), (56f, 0f, -40f),
            (60f, 0f, 20f), (30f, 0f, 48f), (-52f, 0f, 54f), (10f, 0f, 62f), (-30f, 0f, 40f), (7.5f, SecondTerrace, -19.5f),
            (36f, PalaceRoof, -14f), (-8f, 0.1f, -24f), (30f, 0f, -6f), (-24f, 0f, 22f),
        ];
        foreach (var (x, y, z) in spawns)
            layout.EnemySpawns.Add(Facing(x, y, z, 0f, 0f));

        (float X, float Z)[] patrol =
        [
            (0f, 22f), (-12f, 12f), (-20f, -2f), (-20f, -24f), (-8f, -32f), (6f, -32f), (20f, -28f), (22f, -8f),
            (40f, -30f), (50f, -10f), (42f, 6f), (24f, 20f), (38f, 42f), (12f, 46f), (-20f, 40f), (-30f, 54f),
            (-46f, 20f), (-50f, 0f), (-44f, -22f), (-24f, -46f),
        ];
        foreach (var (x, z) in patrol)
            layout.PatrolPoints.Add(new Vector3(x, 0f, z));

        // Ends: the shrine roof, over the stone bridge, the north gate, and the palace hall.
        layout.EndTriggers.Add(new Vector3(1.5f, ShrineRoof, TempleZ + 2f));
        layout.EndTriggers.Add(new Vector3(-20f, 0f, RiverSouth + 6f));
        layout.EndTriggers.Add(new Vector3(0f, 0f, -Boundary + 4f));
        layout.EndTriggers.Add(new Vector3(32f, 0.1f, -16.5f));

        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-50f, -62f), (-55f, -56f), (-61f, -62f), (-61f, -51f), (-50f, -52f), (-56f, -50f)])
            layout.TeamASpawns.Add(Facing(x, 0f, z, 0f, 0f));
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(50f, 62f), (55f, 56f), (61f, 62f), (61f, 51f), (50f, 52f), (56f, 50f)])
            layout.TeamBSpawns.Add(Facing(x, 0f, z, 0f, 0f));

        layout.PickUps.Add(new Vector3(-6f, 0.1f, -12f));
        layout.PickUps.Add(new Vector3(31f, PalaceRoof, -19f));
        layout.PickUps.Add(new Vector3(-38f, 0.1f, 48f));
        layout.PickUps.Add(new Vector3(0f, SecondTerrace, -4.5f));
    }

    /// <summary>Makes the battlefield's objects: textured, tinted shapes with colliders tagged by surface, and its named places.</summary>
    private sealed class Kit(SceneObject root, BattlefieldLayout layout) : LevelKit<Look>(root, Skin)
    {
        public (Vector3 At, Vector2 Size)? WaterSurface { get; set; }

        /// <summary>Degrees about +Y from -Z that look from (x, z) toward (tx, tz).</summary>
        public static float YawTowards(float x, float z, float tx, float tz) => MathF.Atan2(-(tx - x), -(tz - z)) * 180f / MathF.PI;

        private static string TagOf(Look look) => look switch
        {
            Look.Bark or Look.Leaves or Look.Wood or Look.Plain => HitTags.Wood,
            Look.Water => HitTags.Water,
            _ => HitTags.Concrete,
        };

        private static (ProceduralSurface? Surface, float UvScale, int Size) Skin(Look look) => look switch
        {
            Look.Ground => (ProceduralSurface.Grass, 0.18f, 256),
            Look.Stone => (ProceduralSurface.Concrete, 0.3f, 128),
            Look.Masonry => (ProceduralSurface.Concrete, 0.14f, 128),
            Look.Moss => (ProceduralSurface.Grass, 0.5f, 128),
            Look.Bark => (ProceduralSurface.Concrete, 0.5f, 128),
            Look.Leaves => (ProceduralSurface.Grass, 0.25f, 128),
            Look.Wood => (ProceduralSurface.WoodPlanks, 0.5f, 128),
            Look.Water => (ProceduralSurface.Water, 0.1f, 128),
            _ => (null, 1f, 0),
        };

        public SceneObject Prop(SceneObject parent, string name, Look look, MeshData mesh, Vector3 position, Quaternion rotation, Color32 tint) =>
            Prop(parent, name, TagOf(look), look, mesh, position, rotation, tint);

        public SceneObject Solid(SceneObject parent, string name, Look look, Vector3 center, Vector3 size, Quaternion rotation, Color32 tint) =>
            Solid(parent, name, TagOf(look), look, center, size, rotation, tint);

        public SceneObject Block(SceneObject parent, string name, Look look, Vector3 center, Vector3 size, Color32 tint, float yaw = 0f) =>
            Solid(parent, name, look, center, size, Yaw(yaw), look is Look.Masonry or Look.Stone ? Weathered(tint, center) : tint);

        /// <summary>Old stone is never one colour: each block a little lighter, darker or greener than the next, by where it lies.</summary>
        private static Color32 Weathered(Color32 tint, Vector3 at)
        {
            var hash = unchecked((uint)(((int)MathF.Round(at.X * 10f) * 73856093) ^ ((int)MathF.Round(at.Y * 10f) * 19349663) ^ ((int)MathF.Round(at.Z * 10f) * 83492791)));
            hash ^= hash >> 13;
            var shade = 0.9f + ((hash & 0xff) / 255f * 0.18f);
            var green = ((hash >> 8) & 0xff) / 255f * 10f;
            static byte Clamp(float v) => (byte)Math.Clamp(v, 0f, 255f);
            return new Color32(Clamp(tint.R * shade), Clamp((tint.G * shade) + green), Clamp(tint.B * shade), tint.A);
        }

        /// <summary>A block that shines by itself (a flame), solid like any other.</summary>
        public void Glow(SceneObject parent, string name, Vector3 center, Vector3 size, Color32 tint)
        {
            var obj = Block(parent, name, Look.Plain, center, size, tint);
            obj.Require<MeshRenderer>().Unlit = true;
        }

        /// <summary>
        /// Creepers hanging from <paramref name="top"/> down a face that runs along X (or Z): strands of uneven
        /// length across <paramref name="width"/>, the longest <paramref name="drop"/>.
        /// </summary>
        public void Creeper(SceneObject parent, string name, Vector3 top, bool alongX, float width, float drop)
        {
            var holder = World.CreateObject(name, parent);
            holder.Transform.LocalPosition = top;
            var rng = new Random((int)((top.X * 13f) + (top.Z * 7f)));
            var strands = (int)MathF.Max(2f, width / 0.45f);
            for (var i = 0; i < strands; i++)
            {
                var along = (-width / 2f) + ((i + 0.5f) * width / strands);
                var length = drop * (0.35f + (rng.NextSingle() * 0.65f));
                var thick = 0.28f + (rng.NextSingle() * 0.2f);
                // Alternate strands stand a hair apart, so neighbours that overlap never share a face.
                var off = (i % 2) * 0.02f;
                var at = alongX ? new Vector3(along, -length / 2f, off) : new Vector3(off, -length / 2f, along);
                var size = alongX ? new Vector3(thick, length, 0.05f) : new Vector3(0.05f, length, thick);
                Solid(holder, $"Strand{i}", Look.Leaves, at, size, Quaternion.Identity, i % 3 == 0 ? mossTint : leafTint);
            }
        }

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
            var middle = parent.Transform.TransformPoint(center);
            var floor = middle with { Y = middle.Y - (size.Y / 2f) };
            foreach (var sign in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var at = floor + Vector3.Transform(across * (sign * reach), turn);
                layout.CoverPoints.Add(new Spot(at, YawTowards(at.X, at.Z, floor.X, floor.Z)));
            }
        }

        /// <summary>
        /// A wall of <paramref name="length"/> along its local X from <paramref name="foot"/>: a sound lower course
        /// of <paramref name="height"/> and broken stones of uneven height on it, moss on its top.
        /// </summary>
        public void BrokenWall(SceneObject parent, string name, Vector3 foot, float length, float yaw, float height, bool cover)
        {
            var holder = World.CreateObject(name, parent);
            holder.Transform.LocalPosition = foot;
            holder.Transform.LocalRotation = Yaw(yaw);
            const float thickness = 1f;
            var size = new Vector3(length, height, thickness);
            Block(holder, "Course", Look.Masonry, new Vector3(0f, height / 2f, 0f), size, stoneTint);
            if (cover)
                AddCoverSpots(foot + new Vector3(0f, height / 2f, 0f), size, yaw, parent);
            // Seeded by the wall's place, so each wall breaks its own way and every build breaks the same.
            var rng = new Random((int)((foot.X * 31f) + (foot.Z * 17f)));
            var x = -length / 2f;
            var i = 0;
            while (x < (length / 2f) - 0.6f)
            {
                var width = MathF.Min(0.8f + (rng.NextSingle() * 1.6f), (length / 2f) - x);
                var rise = rng.NextSingle() < 0.3f ? 0f : 0.3f + (rng.NextSingle() * height * 0.5f);
                if (rise > 0f)
                    Block(holder, $"Stone{i}", Look.Masonry, new Vector3(x + (width / 2f), height + (rise / 2f), 0f), new Vector3(width - 0.04f, rise, thickness - 0.1f), i % 2 == 0 ? darkStoneTint : stoneTint);
                else
                    Solid(holder, $"Moss{i}", Look.Moss, new Vector3(x + (width / 2f), height + 0.06f, 0f), new Vector3(width - 0.04f, 0.12f, thickness * 0.8f), Quaternion.Identity, mossTint);
                x += width;
                i++;
            }
        }

        /// <summary>A round column of <paramref name="height"/> on a square base, with a capital when it stands whole.</summary>
        public void Column(SceneObject parent, string name, Vector3 foot, float height)
        {
            var column = World.CreateObject(name, parent);
            column.Transform.LocalPosition = foot;
            Block(column, "Base", Look.Masonry, new Vector3(0f, 0.2f, 0f), new Vector3(1.4f, 0.4f, 1.4f), darkStoneTint);
            var shaft = Prop(column, "Shaft", Look.Stone, Tiled(MeshBuilder.Cylinder(0.5f, height - 0.4f, 12), Look.Stone), new Vector3(0f, 0.4f + ((height - 0.4f) / 2f), 0f), Quaternion.Identity, templeTint);
            shaft.Add<BoxCollider>(b => b.Size = new Vector3(0.9f, height - 0.4f, 0.9f));
            if (height > 4f)
            {
                Block(column, "Capital", Look.Masonry, new Vector3(0f, height + 0.2f, 0f), new Vector3(1.3f, 0.4f, 1.3f), darkStoneTint);
                Solid(column, "Moss", Look.Moss, new Vector3(0f, height + 0.46f, 0f), new Vector3(1.1f, 0.12f, 1.1f), Quaternion.Identity, mossTint);
            }
        }

        /// <summary>A column lying on the ground in three drums along its local X, with cover spots either side.</summary>
        public void FallenColumn(SceneObject parent, string name, Vector3 foot, float length, float yaw)
        {
            var holder = World.CreateObject(name, parent);
            holder.Transform.LocalPosition = foot;
            holder.Transform.LocalRotation = Yaw(yaw);
            const float radius = 0.55f;
            var drum = length / 3f;
            var mesh = new MeshData();
            var piece = Tiled(MeshBuilder.Cylinder(radius, drum - 0.08f, 12), Look.Stone);
            for (var i = 0; i < 3; i++)
            {
                // Each drum rolled a little off the line, as they fell.
                var shift = (i - 1) * 0.12f;
                mesh.Append(piece, Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateRotationY(shift * 0.4f) * Matrix4x4.CreateTranslation((i - 1) * drum, radius, shift));
            }
            var obj = Prop(holder, "Drums", Look.Stone, mesh, Vector3.Zero, Quaternion.Identity, stoneTint);
            obj.Add<BoxCollider>(b =>
            {
                b.Size = new Vector3(length, radius * 2f, (radius * 2f) + 0.2f);
                b.Center = new Vector3(0f, radius, 0f);
            });
            AddCoverSpots(foot + new Vector3(0f, radius, 0f), new Vector3(length, radius * 2f, (radius * 2f) + 0.2f), yaw, parent);
        }

        /// <summary>A low mound of earth heaved up by roots: two slopes back to back with roots over them.</summary>
        public void Mound(SceneObject parent, string name, Vector3 foot, float yaw)
        {
            var holder = World.CreateObject(name, parent);
            holder.Transform.LocalPosition = foot;
            holder.Transform.LocalRotation = Yaw(yaw);
            var size = new Vector3(6f, 1.1f, 3.2f);
            Ramp(holder, "SlopeSouth", TagOf(Look.Ground), Look.Ground, new Vector3(0f, size.Y / 2f, -size.Z / 2f), size, Quaternion.Identity, groundTint);
            Ramp(holder, "SlopeNorth", TagOf(Look.Ground), Look.Ground, new Vector3(0f, size.Y / 2f, size.Z / 2f), size, Yaw(180f), groundTint);
            // Roots run down both slopes from the crest.
            var pitch = MathF.Atan2(size.Y, size.Z);
            foreach (var (x, side, turn) in (ReadOnlySpan<(float, float, float)>)[(-2f, 1f, 10f), (0.4f, -1f, -15f), (2.2f, 1f, -5f), (-0.8f, -1f, 20f)])
            {
                var rotation = Yaw(turn) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, side * pitch);
                var at = new Vector3(x, (size.Y / 2f) + 0.08f, side * size.Z / 2f);
                Solid(holder, $"Root{x:0.0}", Look.Bark, at, new Vector3(0.26f, 0.16f, 3.3f), rotation, barkTint);
            }
        }

        /// <summary>
        /// A giant tree: a trunk and a crown of leaf masses, with buttress roots at its foot when it stands where it can
        /// be walked round (<paramref name="solid"/>). The crowns' boxes cast the canopy's shade.
        /// </summary>
        public void Tree(SceneObject parent, Vector3 foot, float radius, float height, Random rng, bool solid)
        {
            var tree = World.CreateObject("Tree", parent);
            tree.Transform.LocalPosition = foot;
            tree.Transform.LocalRotation = Yaw(rng.NextSingle() * 360f);
            var trunk = Prop(tree, "Trunk", Look.Bark, Tiled(MeshBuilder.Cylinder(radius, height, 10), Look.Bark), new Vector3(0f, height / 2f, 0f), Quaternion.Identity, barkTint);
            trunk.Add<BoxCollider>(b => b.Size = new Vector3(radius * 1.7f, height, radius * 1.7f));
            if (solid)
            {
                for (var i = 0; i < 4; i++)
                {
                    // Buttresses: fins of root sloping down from the trunk to the ground; a box under the tall half is their solid.
                    var fin = Yaw((i * 90f) + (rng.NextSingle() * 20f));
                    var size = new Vector3(0.35f, 2.2f, 2.2f);
                    var at = Vector3.Transform(new Vector3(0f, size.Y / 2f, radius + (size.Z / 2f) - 0.3f), fin);
                    var root = Prop(tree, $"Buttress{i}", Look.Bark, Tiled(MeshBuilder.Wedge(size), Look.Bark), at, fin * Yaw(180f), barkTint);
                    root.Add<BoxCollider>(b =>
                    {
                        b.Size = new Vector3(size.X, size.Y * 0.6f, size.Z * 0.5f);
                        b.Center = new Vector3(0f, -size.Y * 0.2f, size.Z * 0.25f);
                    });
                }
            }
            if (solid)
            {
                // Undergrowth crowds the foot of the trunk between the buttresses.
                var bush = MeshBuilder.Sphere(1f, 7, 4);
                for (var i = 0; i < 2; i++)
                {
                    var turn = Yaw((i * 180f) + 45f + (rng.NextSingle() * 40f));
                    var scale = new Vector3(1f + (rng.NextSingle() * 0.4f), 0.75f + (rng.NextSingle() * 0.3f), 1f + (rng.NextSingle() * 0.4f));
                    var at = Vector3.Transform(new Vector3(0f, scale.Y * 0.55f, radius + 1.3f), turn);
                    var mesh = new MeshData();
                    mesh.Append(bush, Matrix4x4.CreateScale(scale));
                    mesh.ScaleUvs(new Vector2(2f));
                    var shrub = Prop(tree, $"Bush{i}", Look.Leaves, mesh, at, Quaternion.Identity, i == 0 ? leafTint : mossTint);
                    shrub.Add<BoxCollider>(b => b.Size = scale * 1.4f);
                }
            }
            var crown = MeshBuilder.Sphere(1f, 8, 4);
            var masses = new MeshData();
            var spread = 8.5f + (rng.NextSingle() * 3.5f);
            // A crown of masses round the top of the trunk, each a little lower than the middle one; the far
            // trees outside the wall are seen only through the haze and get fewer.
            var blobs = new (Vector3 At, Vector3 Scale)[solid ? 4 : 2];
            blobs[0] = (new Vector3(0f, height + 1f, 0f), new Vector3(spread * 0.8f, 3.4f, spread * 0.8f));
            for (var i = 1; i < blobs.Length; i++)
            {
                var angle = (i * MathF.Tau / (blobs.Length - 1)) + (rng.NextSingle() * 0.8f);
                var reach = spread * (0.55f + (rng.NextSingle() * 0.2f));
                var size = spread * (0.5f + (rng.NextSingle() * 0.2f));
                blobs[i] = (new Vector3(MathF.Cos(angle) * reach, height - 1f - (rng.NextSingle() * 2f), MathF.Sin(angle) * reach), new Vector3(size, 2.6f + rng.NextSingle(), size));
            }
            foreach (var (at, scale) in blobs)
                masses.Append(crown, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(at));
            masses.ScaleUvs(new Vector2(4f));
            var leaves = Prop(tree, "Crown", Look.Leaves, masses, Vector3.Zero, Quaternion.Identity, leafTint);
            // Out of reach overhead; their boxes only shade what lies below.
            foreach (var (at, scale) in blobs)
            {
                leaves.Add<BoxCollider>(b =>
                {
                    b.Size = new Vector3(scale.X * 1.3f, scale.Y, scale.Z * 1.3f);
                    b.Center = at;
                });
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

        /// <summary>A wedge rising toward its local +Z, walked on along a sloping slab.</summary>
        public void Ramp(SceneObject parent, string name, Look look, Vector3 center, Vector3 size, float yaw, Color32 tint) =>
            Ramp(parent, name, TagOf(look), look, center, size, Yaw(yaw), tint);

        public void Flight(SceneObject parent, string name, Look look, Vector3 center, float width, float height, float run, int steps, float yaw, Color32 tint) =>
            Flight(parent, name, TagOf(look), look, center, width, height, run, steps, Yaw(yaw), tint);

        /// <summary>A pole-and-rope railing of <paramref name="length"/> along its local X, standing on <paramref name="foot"/>.</summary>
        public void Railing(SceneObject parent, string name, Vector3 foot, float length, float yaw) =>
            Railing(parent, name, TagOf(Look.Wood), Look.Wood, foot, length, Yaw(yaw), new Color32(122, 96, 66), 2.5f, 0.1f);

        /// <summary>
        /// A timber ladder of <paramref name="height"/> against a wall. At yaw 0 the wall lies to +X and the climber
        /// stands on the -X side; the climbing trigger is in front of it. Foot and top go into the layout.
        /// </summary>
        public void Ladder(SceneObject parent, Vector3 foot, float height, float yaw)
        {
            var holder = World.CreateObject("LadderHolder", parent);
            holder.Transform.LocalPosition = foot;
            holder.Transform.LocalRotation = Yaw(yaw);
            SideLadder(holder, TagOf(Look.Wood), Look.Plain, Vector3.Zero, height, new Color32(150, 112, 70));

            // Up runs along the ladder and forward (local +Z, turned to +X) toward the wall.
            BattlefieldPieces.ClimbVolume(holder, new Vector3(-0.44f, height / 2f, 0f), Yaw(90f), height);

            var turn = Yaw(yaw);
            var ground = parent.Transform.TransformPoint(foot);
            layout.Ladders.Add((ground + Vector3.Transform(new Vector3(-0.9f, 0f, 0f), turn), ground + Vector3.Transform(new Vector3(0.9f, height, 0f), turn)));
        }

        public void BuildWater()
        {
            if (WaterSurface is not { } surface)
                return;
            Water(Group("Water"), "WaterSurface", TagOf(Look.Water), Look.Water, surface.At, surface.Size, 8, new Color32(84, 110, 70, 220), FiringRangeLevel.WaterLayer);
        }
    }
}
