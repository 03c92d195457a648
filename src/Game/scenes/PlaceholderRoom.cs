/*
 * Builds a simple walled room with props, a circling camera and an information card, and offers a
 * way back to the menu. PlaceholderRoom.Build is pulled step by step and yields its progress from
 * 0.2 to 1, so a loader can show it between the costly textures and meshes. The colours and
 * surfaces come from a RoomLook, and the card's second line from a function such as Requested.
 * SlowOrbit then moves the camera each frame, while ReturnToMenu fills in that line and starts the
 * menu load on a click or the back key.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Content;
using Ironvale.Game.Frontend;
using Ironvale.Game.Save;
using static Ironvale.Game.Frontend.MenuKit;
using static Ironvale.Game.Scenes.LevelKit;

namespace Ironvale.Game.Scenes;

/// <summary>How a stand-in room looks: its palette and its floor and wall surfaces.</summary>
public sealed record RoomLook(string Title, Color32 Sky, Color32 Horizon, Color32 Sun, Color32 Ambient,
    ProceduralSurface Floor, ProceduralSurface Walls, Color32 WallTint);

/// <summary>
/// A lit room that stands in for a scene whose gameplay is not built yet: the requested mode and level
/// are shown, and a button (or Esc) returns to the menu.
/// </summary>
public static class PlaceholderRoom
{
    /// <summary>
    /// Title is more than a heading: Build seeds the crate layout from its length. Frost Ridge and
    /// Harbor Yard both have 11 characters and so share one layout, and a new name of another
    /// length moves the crates.
    /// </summary>
    public static readonly IReadOnlyList<RoomLook> EnvironmentLooks =
    [
        new("Dust Outpost", new(120, 160, 210), new(236, 210, 170), new(255, 236, 200), new(120, 104, 90), ProceduralSurface.Sand, ProceduralSurface.Concrete, new(226, 200, 160)),
        new("Frost Ridge", new(110, 140, 190), new(220, 232, 244), new(235, 240, 255), new(110, 120, 140), ProceduralSurface.Snow, ProceduralSurface.Concrete, new(200, 210, 224)),
        new("Harbor Yard", new(80, 110, 150), new(170, 186, 200), new(240, 236, 226), new(90, 100, 110), ProceduralSurface.Concrete, ProceduralSurface.MetalPlates, new(150, 170, 190)),
        new("Jungle Ruins", new(90, 140, 120), new(190, 214, 180), new(240, 250, 210), new(80, 100, 76), ProceduralSurface.Grass, ProceduralSurface.Brick, new(170, 170, 150)),
        new("Night City", new(14, 18, 40), new(60, 50, 90), new(150, 160, 220), new(50, 52, 76), ProceduralSurface.Concrete, ProceduralSurface.Brick, new(140, 140, 170)),
        new("Red Canyon", new(130, 140, 190), new(240, 180, 140), new(255, 220, 180), new(130, 86, 70), ProceduralSurface.Sand, ProceduralSurface.Concrete, new(200, 120, 90)),
        new("Old Factory", new(90, 96, 110), new(180, 170, 160), new(240, 226, 210), new(96, 90, 86), ProceduralSurface.Concrete, ProceduralSurface.Brick, new(190, 150, 130)),
    ];


    /// <summary>
    /// Nothing is built until the result is enumerated, and the caller must go on to the end: the
    /// camera and the button are made after the 0.8 step.
    /// </summary>
    public static IEnumerable<float> Build(Scene scene, RoomLook look, Func<string> subtitle)
    {
        var world = scene.World;
        var lighting = scene.Create("Lighting").Add<SceneLighting>(l =>
        {
            l.SkyTop = look.Sky;
            l.SkyHorizon = look.Horizon;
            // Fog takes the horizon's colour so that distant surfaces fade into the sky without a
            // visible edge.
            l.FogColor = look.Horizon;
            l.SunColor = look.Sun;
            l.Ambient = look.Ambient;
            l.FogStart = 30;
            l.FogEnd = 120;
        });
        _ = lighting;
        var floorTex = TextureData.Of(look.Floor);
        yield return 0.2f;
        var wallTex = TextureData.Of(look.Walls);
        yield return 0.4f;

        var level = scene.Create("Room");
        Solid(level, "Floor", new Vector3(0, -0.1f, 0), Tiled(MeshBuilder.Box(new Vector3(24, 0.2f, 24)), 0.25f), floorTex, Color32.White);
        // Even sides run along X and odd ones along Z, and the first two are on the positive side,
        // so the walls come at +Z, +X, -Z and -X, each 12 from the centre.
        for (var side = 0; side < 4; side++)
        {
            var along = side % 2 == 0;
            var sign = side < 2 ? 1 : -1;
            var pos = along ? new Vector3(0, 2.5f, sign * 12) : new Vector3(sign * 12, 2.5f, 0);
            var size = along ? new Vector3(24, 5, 0.4f) : new Vector3(0.4f, 5, 24);
            Solid(level, "Wall" + side, pos, Tiled(MeshBuilder.Box(size), 0.3f), wallTex, look.WallTint);
        }
        yield return 0.6f;
        var crateTex = TextureData.Of(ProceduralSurface.WoodPlanks);
        // A fixed seed gives the same room on each visit. The draws are taken in the order x, z,
        // size, rotation, so adding or reordering one changes all the crates after it.
        var rng = new Random(look.Title.Length * 7919);
        for (var i = 0; i < 9; i++)
        {
            // Centres fall between -8 and 8 in x and between -8 and 4 in z, with sizes from 0.8 to
            // 1.5. Half the size as height rests each crate on the floor.
            var x = -8 + (rng.NextSingle() * 16);
            var z = -8 + (rng.NextSingle() * 12);
            var s = 0.8f + (rng.NextSingle() * 0.7f);
            var crate = Solid(level, "Crate" + i, new Vector3(x, s / 2, z), MeshBuilder.Box(new Vector3(s)), crateTex, Color32.White);
            crate.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.NextSingle() * MathF.PI);
        }
        // The barrels stand 0.9 apart in x, and every second one is moved 0.8 in z, which makes a
        // zigzag row.
        for (var i = 0; i < 4; i++)
            Solid(level, "Barrel" + i, new Vector3(7 - (i * 0.9f), 0.6f, -7 + (i % 2 * 0.8f)), MeshBuilder.Cylinder(0.4f, 1.2f, 16), null, new Color32(160, 60, 40));
        Solid(level, "Ramp", new Vector3(-7, 0.75f, 6), MeshBuilder.Wedge(new Vector3(3, 1.5f, 4)), wallTex, look.WallTint);
        Solid(level, "Stairs", new Vector3(6, 1f, 7), MeshBuilder.Stairs(3, 2, 3, 6), wallTex, look.WallTint);
        yield return 0.8f;

        var cameraObj = scene.Create("Camera");
        cameraObj.Transform.Position = new Vector3(0, 2.2f, 9);
        cameraObj.Add<Camera>(c => c.FieldOfView = 62);
        // Takes over the position set above from its first frame on. Its radius of 9 stays inside
        // the walls at 12.
        cameraObj.Add<SlowOrbit>();

        var canvas = scene.Create("RoomCanvas");
        canvas.Add<Canvas>();
        var card = CardPanel(canvas, "RoomCard");
        card.Color = new Color32(10, 13, 18, 210);
        card.Place(TopLeft, new Vector2(40, 40), new Vector2(620, 150));
        var title = Label(card.Owner, "RoomTitle", look.Title.ToUpperInvariant(), 34, Ink);
        title.Place(TopLeft, new Vector2(26, 18), new Vector2(580, 44));
        // Left empty here; ReturnToMenu writes the subtitle when it is enabled.
        var sub = Label(card.Owner, "RoomSubtitle", "", 20, Amber);
        sub.Place(TopLeft, new Vector2(26, 64), new Vector2(580, 28));
        var note = Label(card.Owner, "RoomNote", "This area is still being prepared for combat.", 17, Muted);
        note.Place(TopLeft, new Vector2(26, 100), new Vector2(580, 26));
        // No click action is passed in, as ReturnToMenu attaches its own to this button.
        var back = Button(canvas, "BtnBackToMenu", "BACK TO MENU", ButtonStyle.Primary, null, Pictures.Home, 22);
        back.Place(BottomLeft, new Vector2(40, -40), new Vector2(300, 64), new Vector2(0, 1));
        var loading = Label(canvas, "ReturnLoading", "", 20, Ink);
        loading.Place(BottomLeft, new Vector2(360, -58), new Vector2(400, 30), new Vector2(0, 1));
        canvas.Add<ReturnToMenu>(r =>
        {
            r.button = back;
            r.subtitle = sub;
            r.subtitleText = subtitle;
            r.status = loading;
        });
        _ = world;
        yield return 1f;
    }

    /// <summary>What the requested play looks like in a line: mode, battlefield and level.</summary>
    public static string Requested(int language = 0)
    {
        // Without a stats holder there is no selection to describe, so the line stays empty.
        var h = MMStatsHolder.Instance;
        if (h is null)
            return "";
        // An out-of-range environment falls back to the nearest entry: -1 gives the first, too
        // large a number the last. The table must not be empty.
        var env = GameTables.Environments[Math.Clamp(h.selectedEnvID, 0, GameTables.Environments.Count - 1)].Name;
        // Mode 1 is team deathmatch and any other value reads as the campaign. Level ids count
        // from zero, so id 0 is shown as level 1.
        return h.selectedMode == 1
            ? GameTexts.Format("Team deathmatch at {0}", language, env)
            : GameTexts.Format("Campaign: {0}, level {1}", language, env, h.selectedLevelID + 1);
    }
}

/// <summary>Turns the stand-in room's camera slowly around the room's centre.</summary>
public sealed class SlowOrbit : Behaviour
{
    public float radius = 9f;
    public float height = 2.4f;
    public float degreesPerSecond = 6f;

    protected override void OnFrame()
    {
        // The angle comes from the clock and isn't added up per frame, so the speed doesn't depend
        // on the frame rate. At 6 degrees a second a full turn takes 60 seconds; after 15 the
        // camera is at (9, 2.4, 0).
        var angle = (float)(Time.RealTime * degreesPerSecond * Math.PI / 180.0);
        Transform.Position = new Vector3(MathF.Sin(angle) * radius, height, MathF.Cos(angle) * radius);
        Transform.LookAt(new Vector3(0, 1f, 0));
    }
}

/// <summary>The stand-in room's way back: the button or Esc loads the menu.</summary>
public sealed class ReturnToMenu : Behaviour
{
    public Button button = null!;
    public Text subtitle = null!;
    public Func<string> subtitleText = () => "";
    public Text status = null!;
    /// <summary>
    /// Null until the return has begun. Back uses it as its guard, and OnFrame as the sign to show
    /// progress.
    /// </summary>
    private SceneLoad? load;

    /// <summary>
    /// Needs button to be set already, which is why Build assigns it while adding the component.
    /// </summary>
    protected override void OnCreated() => button.AddListener(Back);

    /// <summary>
    /// The text is asked for on each enabling, so it reflects the selection at that moment.
    /// </summary>
    protected override void OnEnabled() => subtitle.Value = subtitleText();

    protected override void OnFrame()
    {
        if (Input.BackPressed)
            Back();
        // Comes after the key check, so the status appears in the same frame as the key press. The
        // cast cuts off decimals: 0.999 shows as 99%.
        if (load is not null)
            status.Value = $"Returning to the menu... {(int)(load.Progress * 100)}%";
    }

    public void Back()
    {
        // Further presses while the menu is loading do nothing, so neither the sound nor the load
        // starts twice.
        if (load is not null)
            return;
        Audio.SoundHandlerScript.Insatnce?.TriggerBackSFX();
        load = World.Scenes.LoadAsync(MainMenuScene.Name);
    }
}
