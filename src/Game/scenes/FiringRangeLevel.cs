/*
 * Builds a shooting-range level from boxes, ramps, stairs and trigger volumes, placed mostly by
 * literal coordinates in metres. Build is an iterator: as the caller pulls it along, it places one
 * area after another through a shared Kit and yields a progress fraction after each. Areas made in
 * different methods meet by matching numbers, so a block, its ramp or the target behind it have to
 * be moved together. Kit turns a Look into a texture and a yaw in degrees into a rotation, and
 * carries the pool's water surface from BuildPool to BuildGlass, which therefore has to run later.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Game.Combat;
using Ironvale.Game.Missions;
using Ironvale.Game.Scenes.Battlefields;

namespace Ironvale.Game.Scenes;

/// <summary>
/// The firing range: a walled 72 x 44 m training ground. The covered shooting line is at the east end
/// (+X) and faces west down the lanes to a sand berm. Around the lanes stand a concrete bunker with a
/// roof ramp, a catwalk on the south wall, a brick control building with a ladder to its roof, a 45 m
/// stair tower with a jump-off ledge, a sunken pool, and cover of every surface kind.
/// </summary>
public static class FiringRangeLevel
{
    /// <summary>Paints the level's textures ahead of its first load.</summary>
    public static void PaintTextures() => Kit.PaintTextures();

    /// <summary>Layer of the pool's surface, so a walking capsule can leave it out of its mask.</summary>
    public const int WaterLayer = 4;

    /// <summary>
    /// Has to equal the height the stairs climb in BuildTower: 18 flights of 2.5 m give 45.
    /// Changing one without the other leaves the last flight ending below or above the top floor.
    /// </summary>
    public const float TowerTop = 45f;
    /// <summary>
    /// Height of the roof's upper face. Full-height walls, parapet and ladder are derived from it,
    /// but the pieces over the door and windows are literals that end at 6.5 and would need
    /// changing with it.
    /// </summary>
    public const float ControlRoof = 6.5f;

    /// <summary>Feet of the player in the middle booth of the shooting line.</summary>
    public static Vector3 PlayerStart => new(25.5f, 0.2f, 0f);

    /// <summary>Degrees about +Y from -Z: 90 looks west down the lanes.</summary>
    public static float PlayerStartYaw => 90f;

    /// <summary>
    /// Says how a surface looks, independently of the HitTags value passed beside it: sand and
    /// grass are both tagged Concrete here. Skin maps a Look to its texture, and a new member
    /// without an arm there falls into the default and comes out untextured, as Plain does.
    /// </summary>
    private enum Look
    {
        Concrete,
        Metal,
        Wood,
        Brick,
        Sand,
        Grass,
        Water,
        Plain,
    }

    /// <summary>
    /// As an iterator it does nothing at the call itself: the null checks and the first objects
    /// wait for the first MoveNext. The yielded numbers are the share of the work done, rising from
    /// 0.1 to 1. A caller that stops early leaves out the remaining areas, and the water and glass
    /// come at the very end.
    /// </summary>
    public static IEnumerable<float> Build(Scene scene, SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(root);
        var kit = new Kit(root);
        var light = kit.Group("Lighting");
        light.Add<SceneLighting>(l =>
        {
            l.SunDirection = Vector3.Normalize(new Vector3(-0.55f, -0.7f, -0.32f));
            l.SunColor = new Color32(255, 238, 208);
            l.SunIntensity = 1.0f;
            l.Ambient = new Color32(104, 110, 124);
            l.SkyTop = new Color32(74, 124, 196);
            l.SkyHorizon = new Color32(206, 216, 226);
            l.FogColor = new Color32(200, 210, 220);
            l.FogStart = 55f;
            l.FogEnd = 240f;
        });
        kit.Warm();
        yield return 0.1f;

        BuildGround(kit);
        yield return 0.2f;
        BuildShootingLine(kit);
        yield return 0.3f;
        BuildBunker(kit);
        yield return 0.4f;
        BuildWalkway(kit);
        yield return 0.5f;
        BuildControlBuilding(kit);
        yield return 0.6f;
        BuildTower(kit);
        yield return 0.7f;
        BuildPool(kit);
        yield return 0.75f;
        BuildCover(kit);
        yield return 0.8f;
        BuildTargets(kit);
        yield return 0.9f;
        // Translucent panes go last so what stands behind them is already drawn.
        kit.BuildGlass();
        yield return 1f;
    }

    /// <summary>
    /// The slabs are 1 m thick and centred at -0.5, so their top is at height 0, from which the
    /// other areas measure. They meet edge to edge: SandNorth ends at z = 9, where SandWest and
    /// SandEast begin; those end at 17, where SandSouth begins; and the yard takes over at x = 22.
    /// </summary>
    private static void BuildGround(Kit kit)
    {
        var g = kit.Group("Ground");
        // The sand lanes are cut around the pool's basin (x -26..-16, z 9..17).
        kit.Block(g, "SandNorth", HitTags.Concrete, Look.Sand, new Vector3(-7f, -0.5f, -6.5f), new Vector3(58f, 1f, 31f));
        kit.Block(g, "SandSouth", HitTags.Concrete, Look.Sand, new Vector3(-7f, -0.5f, 19.5f), new Vector3(58f, 1f, 5f));
        kit.Block(g, "SandWest", HitTags.Concrete, Look.Sand, new Vector3(-31f, -0.5f, 13f), new Vector3(10f, 1f, 8f));
        kit.Block(g, "SandEast", HitTags.Concrete, Look.Sand, new Vector3(3f, -0.5f, 13f), new Vector3(38f, 1f, 8f));
        kit.Block(g, "Yard", HitTags.Concrete, Look.Grass, new Vector3(29f, -0.5f, 0f), new Vector3(14f, 1f, 44f), new Color32(196, 200, 170));

        var walls = kit.Group("Perimeter");
        var tint = new Color32(214, 210, 200);
        kit.Block(walls, "WallNorth", HitTags.Concrete, Look.Concrete, new Vector3(0f, 2f, -22.25f), new Vector3(73f, 4f, 0.5f), tint);
        kit.Block(walls, "WallSouth", HitTags.Concrete, Look.Concrete, new Vector3(0f, 2f, 22.25f), new Vector3(73f, 4f, 0.5f), tint);
        kit.Block(walls, "WallWest", HitTags.Concrete, Look.Concrete, new Vector3(-36.25f, 2f, 0f), new Vector3(0.5f, 4f, 44f), tint);
        kit.Block(walls, "WallEast", HitTags.Concrete, Look.Concrete, new Vector3(36.25f, 2f, 0f), new Vector3(0.5f, 4f, 44f), tint);
        // The bullet catcher: a sand bank rising toward the west wall.
        kit.Ramp(walls, "Berm", HitTags.Concrete, Look.Sand, new Vector3(-33.25f, 1.6f, 0f), new Vector3(44f, 3.2f, 5.5f), -90f, new Color32(226, 214, 190));
    }

    private static void BuildShootingLine(Kit kit)
    {
        var line = kit.Group("ShootingLine");
        // The floor's top is at 0.15 m, which is why the counters and dividers start at that
        // height and PlayerStart puts the feet at 0.2, just above it.
        kit.Block(line, "Floor", HitTags.Concrete, Look.Concrete, new Vector3(25.5f, 0.075f, 0f), new Vector3(6.2f, 0.15f, 18.6f), new Color32(190, 190, 186));
        // Lanes are 3 m apart, and lane 0 at z = 0 is the booth of PlayerStart, named Counter3.
        // Counters are 2.9 m wide, which leaves a 0.1 m gap between neighbours, for example z =
        // 1.45 to 1.55, where the 0.08 m dividers stand.
        for (var lane = -2; lane <= 2; lane++)
        {
            var z = lane * 3f;
            kit.Block(line, $"Counter{lane + 3}", HitTags.Wood, Look.Wood, new Vector3(23.1f, 0.7f, z), new Vector3(0.8f, 1.1f, 2.9f));
            kit.Block(line, $"LaneBoard{lane + 3}", HitTags.Untagged, Look.Plain, new Vector3(22.55f, 3.12f, z), new Vector3(0.05f, 0.3f, 0.5f), new Color32(236, 200, 60));
        }
        foreach (var z in (ReadOnlySpan<float>)[-7.5f, -4.5f, -1.5f, 1.5f, 4.5f, 7.5f])
            kit.Block(line, $"Divider{z:0.0}", HitTags.Wood, Look.Wood, new Vector3(24.6f, 0.9f, z), new Vector3(3.8f, 1.5f, 0.08f), new Color32(210, 190, 170));
        // The front posts stand on divider lines or at the outer ends, so no post cuts the view
        // down a lane. At 3.3 m they end at the underside of the roof (3.36 - 0.06).
        foreach (var z in (ReadOnlySpan<float>)[-9f, -4.5f, 4.5f, 9f])
            kit.Block(line, $"PostFront{z:0.0}", HitTags.Metal, Look.Metal, new Vector3(22.6f, 1.65f, z), new Vector3(0.16f, 3.3f, 0.16f), new Color32(120, 126, 132));
        foreach (var z in (ReadOnlySpan<float>)[-9f, -3f, 3f, 9f])
            kit.Block(line, $"PostBack{z:0.0}", HitTags.Metal, Look.Metal, new Vector3(28.4f, 1.65f, z), new Vector3(0.16f, 3.3f, 0.16f), new Color32(120, 126, 132));
        kit.Block(line, "Roof", HitTags.Metal, Look.Metal, new Vector3(25.5f, 3.36f, 0f), new Vector3(6.8f, 0.12f, 19f), new Color32(150, 160, 150));
        kit.Block(line, "AmmoCrate1", HitTags.Wood, Look.Wood, new Vector3(27.9f, 0.45f, -6.2f), new Vector3(0.9f, 0.6f, 1.4f), new Color32(170, 190, 140));
        kit.Block(line, "AmmoCrate2", HitTags.Wood, Look.Wood, new Vector3(27.9f, 0.45f, 6.2f), new Vector3(0.9f, 0.6f, 1.4f), new Color32(170, 190, 140));
    }

    private static void BuildBunker(Kit kit)
    {
        var b = kit.Group("Bunker");
        var tint = new Color32(200, 198, 188);
        kit.Block(b, "WallNorth", HitTags.Concrete, Look.Concrete, new Vector3(-4f, 1.5f, -19.75f), new Vector3(8f, 3f, 0.5f), tint);
        // The south face has a firing slit between 1.5 and 2.2 m.
        kit.Block(b, "WallSouthLow", HitTags.Concrete, Look.Concrete, new Vector3(-4f, 0.75f, -13.25f), new Vector3(8f, 1.5f, 0.5f), tint);
        kit.Block(b, "WallSouthHigh", HitTags.Concrete, Look.Concrete, new Vector3(-4f, 2.6f, -13.25f), new Vector3(8f, 0.8f, 0.5f), tint);
        kit.Block(b, "WallWest", HitTags.Concrete, Look.Concrete, new Vector3(-7.75f, 1.5f, -16.5f), new Vector3(0.5f, 3f, 6f), tint);
        // The doorway opens east toward the shooting line.
        kit.Block(b, "WallEastNorth", HitTags.Concrete, Look.Concrete, new Vector3(-0.25f, 1.5f, -18.35f), new Vector3(0.5f, 3f, 2.3f), tint);
        kit.Block(b, "WallEastSouth", HitTags.Concrete, Look.Concrete, new Vector3(-0.25f, 1.5f, -14.65f), new Vector3(0.5f, 3f, 2.3f), tint);
        kit.Block(b, "Lintel", HitTags.Concrete, Look.Concrete, new Vector3(-0.25f, 2.65f, -16.5f), new Vector3(0.5f, 0.7f, 1.4f), tint);
        kit.Block(b, "Roof", HitTags.Concrete, Look.Concrete, new Vector3(-4f, 3.2f, -16.5f), new Vector3(8.6f, 0.4f, 7.6f), tint);
        // A yaw of 90 turns the rising +Z side toward +X. The ramp climbs from the ground at x =
        // -16 to 3.4 m at x = -8.3, which is the roof's west edge and its upper face (3.2 + 0.2).
        // If the roof moves, the ramp has to follow or a step opens between them.
        kit.Ramp(b, "RoofRamp", HitTags.Concrete, Look.Concrete, new Vector3(-12.15f, 1.7f, -18f), new Vector3(3f, 3.4f, 7.7f), 90f, new Color32(186, 184, 176));
    }

    private static void BuildWalkway(Kit kit)
    {
        var w = kit.Group("Walkway");
        var steel = new Color32(132, 140, 146);
        kit.Block(w, "Deck", HitTags.Metal, Look.Metal, new Vector3(1f, 3.4f, 20.75f), new Vector3(26f, 0.2f, 2f), steel);
        foreach (var x in (ReadOnlySpan<float>)[-11.8f, -5.5f, 1f, 7.5f, 13.8f])
            kit.Block(w, $"Leg{x:0.0}", HitTags.Metal, Look.Metal, new Vector3(x, 1.65f, 19.9f), new Vector3(0.2f, 3.3f, 0.2f), steel);
        kit.Railing(w, "Railing", new Vector3(1f, 3.5f, 19.85f), 26f, 0f);
        // A yaw of -90 makes the stairs rise toward -X: from the ground at x = 20 to 3.5 m at x =
        // 14, which is the deck's east end and walking height.
        kit.Flight(w, "Stairs", HitTags.Concrete, Look.Concrete, new Vector3(17f, 1.75f, 20.75f), 2f, 3.5f, 6f, 12, -90f, new Color32(196, 194, 188));
    }

    private static void BuildControlBuilding(Kit kit)
    {
        var c = kit.Group("ControlBuilding");
        const float h = ControlRoof;
        kit.Block(c, "WallNorth", HitTags.Concrete, Look.Brick, new Vector3(32f, h / 2f, -19.8f), new Vector3(6f, h, 0.4f));
        kit.Block(c, "WallEast", HitTags.Concrete, Look.Brick, new Vector3(34.8f, h / 2f, -16.5f), new Vector3(0.4f, h, 6.2f));
        // South face: a door and a window looking over the yard.
        kit.Block(c, "SouthPierWest", HitTags.Concrete, Look.Brick, new Vector3(29.5f, h / 2f, -13.2f), new Vector3(1f, h, 0.4f));
        // The pieces of this wall meet edge to edge. The door spans x = 30 to 31.2 and is open up
        // to this lintel's lower edge at 2.3 m. The window spans 32 to 34.4, and its pane fills
        // the height left between sill and lintel, 1.1 to 2.3 m.
        kit.Block(c, "DoorLintel", HitTags.Concrete, Look.Brick, new Vector3(30.6f, 4.4f, -13.2f), new Vector3(1.2f, 4.2f, 0.4f));
        kit.Block(c, "SouthPierMid", HitTags.Concrete, Look.Brick, new Vector3(31.6f, h / 2f, -13.2f), new Vector3(0.8f, h, 0.4f));
        kit.Block(c, "WindowSill", HitTags.Concrete, Look.Brick, new Vector3(33.2f, 0.55f, -13.2f), new Vector3(2.4f, 1.1f, 0.4f));
        kit.Block(c, "WindowLintel", HitTags.Concrete, Look.Brick, new Vector3(33.2f, 4.4f, -13.2f), new Vector3(2.4f, 4.2f, 0.4f));
        kit.Block(c, "SouthPierEast", HitTags.Concrete, Look.Brick, new Vector3(34.7f, h / 2f, -13.2f), new Vector3(0.6f, h, 0.4f));
        kit.Glass("ControlWindowSouth", new Vector3(33.2f, 1.7f, -13.2f), new Vector3(2.4f, 1.2f, 0.05f), 0f);
        // West face: the observation window over the lanes, and the ladder.
        kit.Block(c, "WestNorth", HitTags.Concrete, Look.Brick, new Vector3(29.2f, h / 2f, -19.3f), new Vector3(0.4f, h, 0.6f));
        kit.Block(c, "WestBelowWindow", HitTags.Concrete, Look.Brick, new Vector3(29.2f, 1.75f, -17.75f), new Vector3(0.4f, 3.5f, 2.5f));
        kit.Block(c, "WestAboveWindow", HitTags.Concrete, Look.Brick, new Vector3(29.2f, 5.75f, -17.75f), new Vector3(0.4f, 1.5f, 2.5f));
        kit.Block(c, "WestSouth", HitTags.Concrete, Look.Brick, new Vector3(29.2f, h / 2f, -14.95f), new Vector3(0.4f, h, 3.1f));
        kit.Glass("ControlWindowWest", new Vector3(29.2f, 4.25f, -17.75f), new Vector3(0.05f, 1.5f, 2.5f), 0f);
        kit.Block(c, "Roof", HitTags.Concrete, Look.Concrete, new Vector3(32.1f, h - 0.15f, -16.5f), new Vector3(6.2f, 0.3f, 7.4f), new Color32(170, 168, 160));
        // A parapet on three sides; the west edge stays open where the ladder arrives.
        kit.Block(c, "ParapetNorth", HitTags.Concrete, Look.Brick, new Vector3(32.1f, h + 0.3f, -20.05f), new Vector3(6.2f, 0.6f, 0.3f));
        kit.Block(c, "ParapetSouth", HitTags.Concrete, Look.Brick, new Vector3(32.1f, h + 0.3f, -12.95f), new Vector3(6.2f, 0.6f, 0.3f));
        kit.Block(c, "ParapetEast", HitTags.Concrete, Look.Brick, new Vector3(35.05f, h + 0.3f, -16.5f), new Vector3(0.3f, 0.6f, 6.8f));
        kit.Block(c, "Mast", HitTags.Untagged, Look.Plain, new Vector3(34.3f, h + 2.5f, -19.4f), new Vector3(0.08f, 5f, 0.08f), new Color32(220, 220, 220));
        kit.Block(c, "Flag", HitTags.Untagged, Look.Plain, new Vector3(34.3f, h + 4.5f, -18.85f), new Vector3(0.02f, 0.7f, 1.1f), new Color32(200, 50, 40));
        // Stands 0.12 m in front of the wall's outer face at x = 29, on the solid stretch south of
        // the observation window, and is as high as the roof, so it ends level with the open edge.
        kit.Ladder(c, new Vector3(28.88f, 0f, -14.4f), h);
    }

    private static void BuildTower(Kit kit)
    {
        var t = kit.Group("Tower");
        var tint = new Color32(206, 204, 196);
        const float rise = 2.5f;
        const int flights = 18;
        // Walls of this height double as the 1.2 m parapet round the top floor. The west wall
        // stops at TowerTop instead, and its two parapet pieces leave z = 13.6 to 15.4 open, the
        // 1.8 m width of the jump ledge.
        const float wallTop = TowerTop + 1.2f;
        kit.Block(t, "WallWest", HitTags.Concrete, Look.Concrete, new Vector3(29.8f, TowerTop / 2f, 14.5f), new Vector3(0.4f, TowerTop, 7.8f), tint);
        kit.Block(t, "ParapetWestNorth", HitTags.Concrete, Look.Concrete, new Vector3(29.8f, TowerTop + 0.6f, 12.1f), new Vector3(0.4f, 1.2f, 3f), tint);
        kit.Block(t, "ParapetWestSouth", HitTags.Concrete, Look.Concrete, new Vector3(29.8f, TowerTop + 0.6f, 16.9f), new Vector3(0.4f, 1.2f, 3f), tint);
        kit.Block(t, "WallEast", HitTags.Concrete, Look.Concrete, new Vector3(33.6f, wallTop / 2f, 14.5f), new Vector3(0.4f, wallTop, 7.8f), tint);
        kit.Block(t, "WallSouth", HitTags.Concrete, Look.Concrete, new Vector3(31.7f, wallTop / 2f, 18.2f), new Vector3(3.4f, wallTop, 0.4f), tint);
        // The way in is at the foot of the first flight, on the north side.
        kit.Block(t, "WallNorthDoorTop", HitTags.Concrete, Look.Concrete, new Vector3(30.85f, (wallTop + 2.5f) / 2f, 10.8f), new Vector3(1.7f, wallTop - 2.5f, 0.4f), tint);
        kit.Block(t, "WallNorth", HitTags.Concrete, Look.Concrete, new Vector3(32.55f, wallTop / 2f, 10.8f), new Vector3(1.7f, wallTop, 0.4f), tint);

        // Switchback flights, west half rising south, east half rising north, with landings at the ends.
        for (var k = 0; k < flights; k++)
        {
            // For example, k = 0 is a west flight centred at 1.25 m, rising south from z = 12.2 to
            // 16.8; k = 1 is an east flight centred at 3.75 m, turned by 180 degrees to rise north
            // from 16.8 back to 12.2. Flights on the same side are two apart, so the next one
            // above is 5 m higher.
            var even = k % 2 == 0;
            kit.Flight(t, $"Flight{k + 1}", HitTags.Concrete, Look.Concrete, new Vector3(even ? 30.85f : 32.55f, (k * rise) + (rise / 2f), 14.5f),
                1.7f, rise, 4.6f, 10, even ? 0f : 180f, new Color32(186, 186, 180));
            var level = k + 1;
            // Level 1 is a south landing with its top at 2.5 m, level 2 a north one with its top
            // at 5 m. The last flight gets no landing because TopNorth lies at its head and takes
            // that place.
            if (level < flights)
            {
                var z = level % 2 == 1 ? 17.4f : 11.6f;
                kit.Block(t, $"Landing{level}", HitTags.Concrete, Look.Concrete, new Vector3(31.7f, (level * rise) - 0.125f, z), new Vector3(3.4f, 0.25f, 1.2f), tint);
            }
        }

        // The top: floor round the opening of the last flight, a rail along it, and a ledge to jump from.
        var top = TowerTop - 0.15f;
        kit.Block(t, "TopNorth", HitTags.Metal, Look.Metal, new Vector3(31.7f, top, 11.6f), new Vector3(3.4f, 0.3f, 1.2f));
        kit.Block(t, "TopSouth", HitTags.Metal, Look.Metal, new Vector3(31.7f, top, 17.4f), new Vector3(3.4f, 0.3f, 1.2f));
        // Covers the west half of the shaft. The east half stays open because the last flight, k =
        // 17, comes up through it, and the rail below runs along that edge.
        kit.Block(t, "TopWest", HitTags.Metal, Look.Metal, new Vector3(30.85f, top, 14.5f), new Vector3(1.7f, 0.3f, 4.6f));
        kit.Railing(t, "TopRail", new Vector3(31.75f, TowerTop, 14.5f), 4.6f, 90f);
        kit.Block(t, "JumpLedge", HitTags.Metal, Look.Metal, new Vector3(28.5f, TowerTop - 0.1f, 14.5f), new Vector3(3f, 0.2f, 1.8f), new Color32(200, 170, 70));
        // Bands every 7.5 m and a canopy on posts, so the shaft reads as a lookout from the lanes.
        for (var i = 1; i <= 5; i++)
            kit.Band(t, $"Band{i}", new Vector3(29.45f, i * 7.5f, 10.45f), new Vector3(33.95f, (i * 7.5f) + 0.35f, 18.55f), 0.25f, new Color32(170, 80, 60));
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(30.1f, 11.1f), (33.3f, 11.1f), (30.1f, 17.9f), (33.3f, 17.9f)])
            kit.Block(t, $"CanopyPost{x:0}{z:0}", HitTags.Metal, Look.Metal, new Vector3(x, TowerTop + 1.6f, z), new Vector3(0.12f, 3.2f, 0.12f), new Color32(120, 126, 132));
        kit.Block(t, "Canopy", HitTags.Metal, Look.Metal, new Vector3(31.7f, TowerTop + 3.25f, 14.5f), new Vector3(4.8f, 0.1f, 8.4f), new Color32(176, 84, 62));
        kit.Block(t, "Beacon", HitTags.Untagged, Look.Plain, new Vector3(33.1f, wallTop + 0.2f, 17.9f), new Vector3(0.3f, 0.4f, 0.3f), new Color32(230, 60, 40));
    }

    private static void BuildPool(Kit kit)
    {
        var p = kit.Group("Pool");
        var tint = new Color32(176, 190, 196);
        kit.Block(p, "Floor", HitTags.Concrete, Look.Concrete, new Vector3(-21f, -2f, 13f), new Vector3(10f, 0.4f, 8f), tint);
        // The basin walls go from the floor's top at -1.8 m to 0.2 m, a low rim above the ground.
        // Outside they fill the 10 x 8 m hole that BuildGround leaves; inside they leave 9.2 x 7.2
        // m, the size repeated for the trigger and the water surface below.
        kit.Block(p, "WallNorth", HitTags.Concrete, Look.Concrete, new Vector3(-21f, -0.8f, 9.2f), new Vector3(10f, 2f, 0.4f), tint);
        kit.Block(p, "WallSouth", HitTags.Concrete, Look.Concrete, new Vector3(-21f, -0.8f, 16.8f), new Vector3(10f, 2f, 0.4f), tint);
        kit.Block(p, "WallWest", HitTags.Concrete, Look.Concrete, new Vector3(-25.8f, -0.8f, 13f), new Vector3(0.4f, 2f, 7.2f), tint);
        kit.Block(p, "WallEast", HitTags.Concrete, Look.Concrete, new Vector3(-16.2f, -0.8f, 13f), new Vector3(0.4f, 2f, 7.2f), tint);

        // The trigger reaches just above the surface so anything standing on the water is inside it.
        var volume = kit.World.CreateObject("WaterVolume", p);
        volume.Tag = HitTags.Water;
        volume.Layer = WaterLayer;
        volume.Transform.LocalPosition = new Vector3(-21f, -1f, 13f);
        volume.Add<BoxCollider>(b =>
        {
            b.Size = new Vector3(9.2f, 1.6f, 7.2f);
            b.IsTrigger = true;
        });
        volume.Add<WaterVolume>();
        volume.Add<MissionFailedThroughWater>();
        kit.WaterSurface = (new Vector3(-21f, -0.3f, 13f), new Vector2(9.2f, 7.2f));
    }

    private static void BuildCover(Kit kit)
    {
        // Some pieces shield a particular target from BuildTargets and have to move with it:
        // BarrierLane3 stands 1.5 m in front of Target20mBarrier, CrateLow 1.7 m in front of
        // Target30mCrates, and SteelPlate 1.5 m in front of Target42mPlate.
        var f = kit.Group("Cover");
        var crate = new Color32(222, 206, 180);
        // Concrete: barriers across the lanes and loose blocks.
        kit.Block(f, "BarrierLane3", HitTags.Concrete, Look.Concrete, new Vector3(7f, 0.55f, -7f), new Vector3(0.6f, 1.1f, 2.6f));
        kit.Block(f, "BarrierSouth", HitTags.Concrete, Look.Concrete, new Vector3(-1f, 0.6f, 9.5f), new Vector3(0.6f, 1.2f, 2.6f));
        kit.Block(f, "BlockA", HitTags.Concrete, Look.Concrete, new Vector3(12f, 0.5f, -10.5f), new Vector3(1.5f, 1f, 1.5f));
        kit.Block(f, "BlockB", HitTags.Concrete, Look.Concrete, new Vector3(-11.5f, 0.6f, -9f), new Vector3(1.2f, 1.2f, 1.2f), null, 20f);
        kit.Block(f, "BlockC", HitTags.Concrete, Look.Concrete, new Vector3(17f, 0.4f, 7f), new Vector3(2f, 0.8f, 1f));
        // Wood: a crate stack by the 30 m target and a small shoot house.
        kit.Block(f, "CrateLow", HitTags.Wood, Look.Wood, new Vector3(-2.8f, 0.55f, -9f), new Vector3(1.1f, 1.1f, 1.1f), crate);
        kit.Block(f, "CrateStack1", HitTags.Wood, Look.Wood, new Vector3(-2.5f, 0.6f, -11.8f), new Vector3(1.2f, 1.2f, 1.2f), crate, 8f);
        // Stacked boxes are placed by sum: the height of the one below plus half their own, 1.2 +
        // 0.6 = 1.8 here and 2.6 + 1.3 = 3.9 for ContainerRust.
        kit.Block(f, "CrateStack2", HitTags.Wood, Look.Wood, new Vector3(-2.5f, 1.8f, -11.8f), new Vector3(1.2f, 1.2f, 1.2f), crate, -12f);
        kit.Block(f, "CrateStack3", HitTags.Wood, Look.Wood, new Vector3(-1.1f, 0.5f, -12.4f), new Vector3(1f, 1f, 1f), crate, 30f);
        var house = new Color32(200, 180, 150);
        kit.Block(f, "HouseNorthA", HitTags.Wood, Look.Wood, new Vector3(-11f, 1.3f, 12f), new Vector3(2f, 2.6f, 0.15f), house);
        kit.Block(f, "HouseNorthB", HitTags.Wood, Look.Wood, new Vector3(-7.4f, 1.3f, 12f), new Vector3(2.8f, 2.6f, 0.15f), house);
        kit.Block(f, "HouseWest", HitTags.Wood, Look.Wood, new Vector3(-12f, 1.3f, 15f), new Vector3(0.15f, 2.6f, 6f), house);
        kit.Block(f, "HouseEast", HitTags.Wood, Look.Wood, new Vector3(-6f, 1.3f, 15f), new Vector3(0.15f, 2.6f, 6f), house);
        kit.Block(f, "HouseSouth", HitTags.Wood, Look.Wood, new Vector3(-9f, 1.3f, 18f), new Vector3(6.15f, 2.6f, 0.15f), house);
        // Metal: a steel shelter plate, and shipping containers in the corners.
        kit.Block(f, "SteelPlate", HitTags.Metal, Look.Metal, new Vector3(-15f, 0.7f, -3f), new Vector3(0.1f, 1.4f, 2.4f), new Color32(120, 128, 120));
        kit.Block(f, "ContainerBlue", HitTags.Metal, Look.Metal, new Vector3(-27f, 1.3f, -20.4f), new Vector3(6f, 2.6f, 2.4f), new Color32(90, 130, 180));
        kit.Block(f, "ContainerRust", HitTags.Metal, Look.Metal, new Vector3(-26.5f, 3.9f, -20.4f), new Vector3(6f, 2.6f, 2.4f), new Color32(180, 100, 70), 4f);
        kit.Block(f, "ContainerGreen", HitTags.Metal, Look.Metal, new Vector3(25f, 1.3f, -20.5f), new Vector3(6f, 2.6f, 2.4f), new Color32(110, 140, 96));
        kit.Block(f, "ContainerField", HitTags.Metal, Look.Metal, new Vector3(-21f, 1.3f, -12f), new Vector3(2.4f, 2.6f, 6f), new Color32(170, 150, 90));

        // The 35 m target stands behind a glass pane in a wooden frame, square to the line of fire.
        var t6 = new Vector3(-9.5f, 0f, 7.5f);
        // t6 repeats the position of Target35mGlass in BuildTargets and has to follow it. The
        // direction to the booth is (35, 0, -7.5) normalized, about (0.98, 0, -0.21), with y kept
        // at 0 so the pane stands upright. Two metres along it lies (-7.54, 0, 7.08), and the yaw
        // is Atan2(35, -7.5), about 102 degrees.
        var toLine = Vector3.Normalize(new Vector3(PlayerStart.X - t6.X, 0f, PlayerStart.Z - t6.Z));
        var paneAt = t6 + (toLine * 2f);
        var yaw = MathF.Atan2(toLine.X, toLine.Z) * 180f / MathF.PI;
        // Posts and beam are placed in the frame's own axes, so one rotation turns them together.
        // The pane is not given this parent and takes the position and yaw itself; its 2.44 m
        // width is the gap between the posts' inner faces (2 x 1.3 - 0.16).
        var frame = kit.World.CreateObject("GlassFrame", f);
        frame.Transform.LocalPosition = paneAt;
        frame.Transform.LocalRotation = Kit.Yaw(yaw);
        kit.Block(frame, "PostLeft", HitTags.Wood, Look.Wood, new Vector3(-1.3f, 1.25f, 0f), new Vector3(0.16f, 2.5f, 0.16f));
        kit.Block(frame, "PostRight", HitTags.Wood, Look.Wood, new Vector3(1.3f, 1.25f, 0f), new Vector3(0.16f, 2.5f, 0.16f));
        kit.Block(frame, "Beam", HitTags.Wood, Look.Wood, new Vector3(0f, 2.55f, 0f), new Vector3(2.76f, 0.12f, 0.16f));
        kit.Glass("RangePane", paneAt + new Vector3(0f, 1.3f, 0f), new Vector3(2.44f, 2.2f, 0.04f), yaw);

        // Distance boards along the south edge of the lanes, 10 m apart.
        for (var i = 1; i <= 5; i++)
        {
            // Measured along X from PlayerStart: 15.5 for 10 m, down to -24.5 for 50 m. Moving
            // PlayerStart moves the boards, while the targets keep their literal places.
            var x = PlayerStart.X - (i * 10f);
            kit.Block(f, $"Distance{i * 10}Post", HitTags.Untagged, Look.Plain, new Vector3(x, 0.6f, 8.6f), new Vector3(0.08f, 1.2f, 0.08f), new Color32(90, 90, 90));
            kit.Block(f, $"Distance{i * 10}Board", HitTags.Untagged, Look.Plain, new Vector3(x, 1.35f, 8.6f), new Vector3(0.8f, 0.5f, 0.05f), i % 2 == 0 ? new Color32(236, 232, 222) : new Color32(236, 190, 60));
        }
    }

    private static void BuildTargets(Kit kit)
    {
        var g = kit.Group("Targets");
        // The distances in the names are approximate and written by hand, measured from this
        // point: Target34mBunkerRoof is sqrt(29.5² + 16.5²) = 33.8 m away. Its y of 3.4 is the
        // upper face of the bunker's roof.
        var aim = PlayerStart;
        (string Name, Vector3 At)[] still =
        [
            ("Target10m", new Vector3(15.5f, 0f, -2.5f)),
            ("Target15m", new Vector3(10.5f, 0f, 4.5f)),
            ("Target20mBarrier", new Vector3(5.5f, 0f, -7f)),
            ("Target30mCrates", new Vector3(-4.5f, 0f, -9f)),
            ("Target35mGlass", new Vector3(-9.5f, 0f, 7.5f)),
            ("Target34mBunkerRoof", new Vector3(-4f, 3.4f, -16.5f)),
            ("Target42mPlate", new Vector3(-16.5f, 0f, -3f)),
            ("Target50m", new Vector3(-24.5f, 0f, 3f)),
            ("Target56mBerm", new Vector3(-29.5f, 0f, -8f)),
        ];
        foreach (var (name, at) in still)
            RangeTarget.Create(g, name, at, aim);

        // The 25 m lane has a target sliding along a ground rail.
        var rail = new MeshData();
        // The rail is one mesh: two bars 0.2 m either side of the middle, and sleepers from z =
        // -4.6 to 4.6 in steps of 1.15. The bars' top at 0.12 m is the height the target is placed
        // at, and its amplitude of 4 m keeps within the rail's half length of 4.8.
        rail.Append(MeshBuilder.Box(new Vector3(0.08f, 0.08f, 9.6f)), Matrix4x4.CreateTranslation(-0.2f, 0.08f, 0f));
        rail.Append(MeshBuilder.Box(new Vector3(0.08f, 0.08f, 9.6f)), Matrix4x4.CreateTranslation(0.2f, 0.08f, 0f));
        for (var i = 0; i < 9; i++)
            rail.Append(MeshBuilder.Box(new Vector3(0.7f, 0.04f, 0.16f)), Matrix4x4.CreateTranslation(0f, 0.02f, -4.6f + (i * 1.15f)), new MeshColor(150, 120, 90));
        var railObj = kit.Prop(g, "TargetRail", HitTags.Metal, Look.Metal, rail, new Vector3(0.5f, 0f, 0f), 0f, Color32.White);
        railObj.Add<BoxCollider>(b =>
        {
            b.Size = new Vector3(0.6f, 0.12f, 9.6f);
            b.Center = new Vector3(0f, 0.06f, 0f);
        });
        RangeTarget.Create(g, "Target25mRail", new Vector3(0.5f, 0.12f, 0f), aim, railAmplitude: 4f, railSpeed: 0.9f);

        var barrels = kit.Group("Barrels");
        kit.Barrel(barrels, "Barrel1", new Vector3(-3f, 0f, -6.5f));
        kit.Barrel(barrels, "Barrel2", new Vector3(-14.5f, 0f, -0.5f));
    }

    /// <summary>Makes the level's objects: textured, tinted boxes and shapes with colliders tagged by surface.</summary>
    private sealed class Kit(SceneObject root) : LevelKit<Look>(root, Skin)
    {
        /// <summary>
        /// Set by BuildPool and read by BuildGlass, so that the translucent surface is made after
        /// the solid blocks. While it is null, BuildGlass makes no water.
        /// </summary>
        public (Vector3 At, Vector2 Size)? WaterSurface { get; set; }

        /// <summary>
        /// Static because it is handed to the base constructor before the Kit exists. PaintTextures
        /// passes the same table, so what is painted ahead matches what the level asks for. The
        /// default arm serves Plain: no surface.
        /// </summary>
        private static (ProceduralSurface? Surface, float UvScale, int Size) Skin(Look look) => look switch
        {
            Look.Concrete => (ProceduralSurface.Concrete, 0.25f, 128),
            Look.Metal => (ProceduralSurface.MetalPlates, 0.5f, 128),
            Look.Wood => (ProceduralSurface.WoodPlanks, 0.5f, 128),
            Look.Brick => (ProceduralSurface.Brick, 1f, 128),
            Look.Sand => (ProceduralSurface.Sand, 0.2f, 256),
            Look.Grass => (ProceduralSurface.Grass, 0.2f, 256),
            Look.Water => (ProceduralSurface.Water, 0.25f, 128),
            _ => (null, 1f, 0),
        };

        /// <summary>Paints every texture of the level (each once; safe from any thread).</summary>
        public static void PaintTextures() => PaintTextures(Skin);

        /// <summary>
        /// Takes the yaw in degrees and passes on a rotation, or null for a yaw of 0. Since that
        /// argument is a rotation and not a float, the call goes to the inherited overload and not
        /// back to this method; Ramp and Flight below rely on the same.
        /// </summary>
        public SceneObject Prop(SceneObject parent, string name, string tag, Look look, MeshData mesh, Vector3 position, float yaw, Color32 tint, bool batched = true) =>
            Prop(parent, name, tag, look, mesh, position, yaw != 0f ? Yaw(yaw) : null, tint, batched);

        public SceneObject Block(SceneObject parent, string name, string tag, Look look, Vector3 center, Vector3 size, Color32? tint = null, float yaw = 0f, bool batched = true) =>
            Solid(parent, name, tag, look, center, size, yaw != 0f ? Yaw(yaw) : null, tint ?? Color32.White, batched);

        /// <summary>A wedge rising toward its local +Z (turned by <paramref name="yaw"/>), walked on along a sloping slab.</summary>
        public SceneObject Ramp(SceneObject parent, string name, string tag, Look look, Vector3 center, Vector3 size, float yaw, Color32 tint) =>
            Ramp(parent, name, tag, look, center, size, yaw != 0f ? Yaw(yaw) : null, tint);

        public SceneObject Flight(SceneObject parent, string name, string tag, Look look, Vector3 center, float width, float height, float run, int steps, float yaw, Color32 tint) =>
            Flight(parent, name, tag, look, center, width, height, run, steps, yaw != 0f ? Yaw(yaw) : null, tint);

        /// <summary>A flat ring of <paramref name="width"/> round the box from <paramref name="min"/> to <paramref name="max"/>, one collider per side.</summary>
        public void Band(SceneObject parent, string name, Vector3 min, Vector3 max, float width, Color32 tint)
        {
            // A tower band, for example, is 4.5 x 0.35 x 8.1 m with a width of 0.25. The two z
            // sides take the full 4.5 m, and the x sides are shortened by two widths to 7.6 m so
            // the corners are not covered twice. The tower's box lies 0.15 m outside its walls, so
            // the ring sinks 0.1 m into them and does not reach the stairs.
            var size = max - min;
            var center = (min + max) / 2f;
            (Vector3 At, Vector3 Size)[] sides =
            [
                (new Vector3(0f, 0f, (-size.Z / 2f) + (width / 2f)), new Vector3(size.X, size.Y, width)),
                (new Vector3(0f, 0f, (size.Z / 2f) - (width / 2f)), new Vector3(size.X, size.Y, width)),
                (new Vector3((-size.X / 2f) + (width / 2f), 0f, 0f), new Vector3(width, size.Y, size.Z - (2f * width))),
                (new Vector3((size.X / 2f) - (width / 2f), 0f, 0f), new Vector3(width, size.Y, size.Z - (2f * width))),
            ];
            var mesh = new MeshData();
            foreach (var (at, s) in sides)
                mesh.Append(BoxMesh(s, Look.Concrete), Matrix4x4.CreateTranslation(at));
            var obj = Prop(parent, name, HitTags.Concrete, Look.Concrete, mesh, center, 0f, tint);
            // One box of the full size would also fill the inside of the ring, which for the tower
            // is the stairwell.
            foreach (var (at, s) in sides)
            {
                obj.Add<BoxCollider>(b =>
                {
                    b.Center = at;
                    b.Size = s;
                });
            }
        }

        /// <summary>A yellow pipe railing of <paramref name="length"/> along its local X, standing on <paramref name="foot"/>.</summary>
        public void Railing(SceneObject parent, string name, Vector3 foot, float length, float yaw) =>
            Railing(parent, name, HitTags.Metal, Look.Plain, foot, length, yaw != 0f ? Yaw(yaw) : null, new Color32(214, 180, 60), 2f, 0.1f);

        /// <summary>
        /// A ladder against a wall facing -X, from the ground at <paramref name="foot"/> to <paramref name="height"/>,
        /// with the climbing trigger in front of it.
        /// </summary>
        public void Ladder(SceneObject parent, Vector3 foot, float height)
        {
            SideLadder(parent, HitTags.Metal, Look.Plain, foot, height, new Color32(200, 170, 60));

            // Up runs along the ladder and forward (-Z local, turned to -X) toward the climber.
            var volume = World.CreateObject("LadderVolume", parent);
            // The quarter turn lays the box's 0.8 m depth along X, so the trigger covers 0.04 to
            // 0.84 m in front of the ladder.
            volume.Transform.LocalPosition = new Vector3(foot.X - 0.44f, foot.Y + (height / 2f), foot.Z);
            volume.Transform.LocalRotation = Yaw(90f);
            volume.Add<BoxCollider>(b =>
            {
                b.IsTrigger = true;
                // One metre taller than the ladder, with the centre raised by half of that, so the
                // extra is on top: for a height of 6.5 it covers 0 to 7.5 m. Someone at the
                // ladder's top is therefore still inside the trigger.
                b.Size = new Vector3(0.9f, height + 1f, 0.8f);
                b.Center = new Vector3(0f, 0.5f, 0f);
            });
            // These mark the ladder's own ends, without the extra metre. They are relative to the
            // volume, which sits at half height, hence minus and plus height / 2.
            World.CreateObject("LadderBottom", volume).Transform.LocalPosition = new Vector3(0f, -height / 2f, 0f);
            World.CreateObject("LadderTop", volume).Transform.LocalPosition = new Vector3(0f, height / 2f, 0f);
        }

        public void Barrel(SceneObject parent, string name, Vector3 foot)
        {
            var mesh = new MeshData();
            // The mesh is built round its own centre, so the barrel is placed 0.6 m above the
            // foot, half its height. The hoops are 0.015 m wider than the body and the lid rises
            // 0.01 m over its top, which keeps their faces from coinciding with the body's.
            mesh.Append(MeshBuilder.Cylinder(0.4f, 1.2f, 14), Matrix4x4.Identity, new MeshColor(196, 52, 36));
            foreach (var y in (ReadOnlySpan<float>)[-0.3f, 0.3f])
                mesh.Append(MeshBuilder.Cylinder(0.415f, 0.06f, 14), Matrix4x4.CreateTranslation(0f, y, 0f), new MeshColor(70, 60, 56));
            mesh.Append(MeshBuilder.Cylinder(0.3f, 0.02f, 12), Matrix4x4.CreateTranslation(0f, 0.6f, 0f), new MeshColor(230, 200, 60));
            var barrel = World.CreateObject(name, parent);
            barrel.Tag = HitTags.Barrel;
            barrel.Transform.LocalPosition = foot + new Vector3(0f, 0.6f, 0f);
            // The shell is its own object so the blast can switch the drawing off as a whole.
            Prop(barrel, "Shell", HitTags.Barrel, Look.Metal, mesh, Vector3.Zero, 0f, Color32.White, batched: false);
            barrel.Add<BoxCollider>(b => b.Size = new Vector3(0.8f, 1.2f, 0.8f));
            barrel.Add<BarrelExplotionHandlerScript>();
        }

        public void BuildGlass()
        {
            // Water before the panes, so the panes draw over it.
            if (WaterSurface is var (at, size))
                Water(Group("Water"), "WaterSurface", HitTags.Water, Look.Water, at, size, 4, new Color32(170, 210, 235, 215), WaterLayer);
            BuildPanes(HitTags.Glass, Look.Plain, new Color32(170, 214, 230, 80));
        }
    }
}
