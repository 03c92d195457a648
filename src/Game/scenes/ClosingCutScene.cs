/*
 * Sets up a mission's ending in a scene: a trigger box with a beacon over it, a commander made of
 * blocks, and a camera, letterbox bars and captions that start out inactive. Build connects these
 * by reference and plays nothing itself. The detector on the trigger is told what to switch on and
 * off; the cutscene script, on the inactive data object, gets the camera, the labels, a timed
 * camera path and the timed lines. The detector is made first because the script keeps a reference
 * to it, and it is also what Build returns.
 */
using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Missions;
using static Ironvale.Game.Frontend.MenuKit;

namespace Ironvale.Game.Scenes;

/// <summary>
/// The closing scene of the outpost's campaign: Commander Hale waits at the level's end; reaching it
/// hides the player's view, the camera swings round the commander while he speaks, then pulls up over the
/// outpost, and the level completes.
/// </summary>
public static class ClosingCutScene
{
    public const string Speaker = "Commander Hale";

    /// <summary>
    /// Build spaces these 3 seconds apart, so they start at 0, 3 and 6 s and fill the 9 s of
    /// Duration. A fourth line would start at the moment of the last camera key, so adding one
    /// means lengthening Duration too.
    /// </summary>
    public static readonly IReadOnlyList<string> Lines =
    [
        "Good work out there. The outpost is ours again.",
        "Their last convoy turned back before the ridge.",
        "Get some rest, soldier. Frost Ridge is next.",
    ];

    /// <summary>Seconds from reaching the end to the scene's last frame.</summary>
    public const float Duration = 9f;

    /// <summary>Where the commander stands, from the end trigger: a few steps beyond it.</summary>
    public static readonly Vector3 CommanderOffset = new(0f, 0f, -3f);

    /// <summary>Builds the end trigger at <paramref name="at"/> with its beacon, the commander and the scene.</summary>
    public static Env_1Level10EndDetectorScript Build(Scene scene, Vector3 at, GameHud hud)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(hud);
        var world = scene.World;
        var trigger = scene.Create("LevelEnd");
        trigger.Transform.Position = at;
        // The box is 3 m high with its centre raised by 1.5 m, so it stands on the given point
        // instead of being half sunk. The beacon does the same: 6 m tall, lifted by 3 m.
        trigger.Add<BoxCollider>(b =>
        {
            b.Size = new Vector3(3f, 3f, 3f);
            b.Center = new Vector3(0f, 1.5f, 0f);
            b.IsTrigger = true;
        });
        var beacon = world.CreateObject("LevelEndBeacon", trigger);
        beacon.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        beacon.Add<MeshRenderer>(r =>
        {
            r.Mesh = MeshBuilder.Cylinder(0.6f, 6f, 16);
            r.Tint = new Color32(255, 190, 60, 150);
        });

        var commanderAt = at + CommanderOffset;
        var commander = BuildCommander(scene, commanderAt);

        // Created inactive, like the canvas below, and handed to the detector as cutSceneData; the
        // canvas goes into objToEnable.
        var data = scene.Create("ClosingCutScene", active: false);
        var eye = world.CreateObject("CutSceneCamera", data);
        eye.Add<Camera>(c => c.FieldOfView = 52f);

        var overlay = scene.Create("CutSceneCanvas", active: false);
        // Under the HUD canvas, so the complete panel comes up over the bars.
        overlay.Add<Canvas>(c => c.SortOrder = 0);
        var top = Panel(overlay, "LetterboxTop", new Color32(0, 0, 0, 235));
        top.BlocksPointer = false;
        top.Place(TopLeft, Vector2.Zero, new Vector2(0, 84));
        top.AnchorMax = new Vector2(1, 0);
        var bottom = Panel(overlay, "LetterboxBottom", new Color32(0, 0, 0, 235));
        bottom.BlocksPointer = false;
        bottom.Place(BottomLeft, Vector2.Zero, new Vector2(0, 120), new Vector2(0, 1));
        bottom.AnchorMax = new Vector2(1, 1);
        var speaker = Label(overlay, "CutSceneSpeaker", "", 20, Amber, TextAlign.Center, shadow: true);
        speaker.Place(BottomCenter, new Vector2(0, -76), new Vector2(900, 26), new Vector2(0.5f, 1));
        var line = Label(overlay, "CutSceneLine", "", 26, Ink, TextAlign.Center, shadow: true);
        line.Place(BottomCenter, new Vector2(0, -34), new Vector2(1100, 36), new Vector2(0.5f, 1));

        // Just below the centre of the face, which BuildCommander puts at 0.9 + 0.66 + 0.1 = 1.66
        // m above the feet. The first camera keys aim here, so a change to the figure's height has
        // to be carried over by hand.
        var head = commanderAt + new Vector3(0f, 1.62f, 0f);
        var eyeAtEnd = at + new Vector3(0f, 1.7f, 0f);
        // The HUD parts to hide are collected once, here, so a child added to the HUD canvas after
        // Build is not among them. The pause panel is spared along with the two result panels.
        // Require finds the Animator that BuildCommander puts on the root.
        var detector = trigger.Add<Env_1Level10EndDetectorScript>(d =>
        {
            d.effect = beacon;
            d.policeChiefAnimator = commander.Require<Animator>().Controller;
            d.cutSceneData = data;
            d.objToEnable = [overlay];
            // The whole HUD but the result panels steps aside.
            d.objToDisable = [.. hud.Canvas.Transform.Children.Select(c => c.Owner).Where(o => o != hud.Complete.Root && o != hud.Failed.Root && o != hud.PausePanel)];
        });
        // The keys hold a time, an eye position and a point to look at, in rising order of time.
        // The last one uses Duration and follows a key at 8 s, so a Duration below 8 would break
        // that order.
        data.Add<ClosingCutSceneScript>(s =>
        {
            s.camera = eye;
            s.detector = detector;
            s.speakerTM = speaker;
            s.lineTM = line;
            s.keys =
            [
                // From where the player stood, toward the commander; round his shoulder; face to face; then
                // up and away over the outpost.
                new(0f, eyeAtEnd, head),
                new(2.5f, at + new Vector3(1.6f, 1.6f, -1.2f), head),
                new(5f, commanderAt + new Vector3(-1.8f, 1.8f, 1.8f), head),
                new(8f, commanderAt + new Vector3(-9f, 7f, 11f), commanderAt + new Vector3(0f, 0.5f, 0f)),
                new(Duration, commanderAt + new Vector3(-10f, 7.6f, 12f), commanderAt + new Vector3(0f, 0.5f, 0f)),
            ];
            s.lines = [.. Lines.Select((l, i) => new CutSceneLine(i * 3f, Speaker, l))];
        });
        return detector;
    }

    /// <summary>A stocky officer in olive with a peaked cap, built of blocks and facing the end trigger (+Z).</summary>
    private static SceneObject BuildCommander(Scene scene, Vector3 foot)
    {
        var world = scene.World;
        var root = scene.Create("Commander");
        root.Transform.Position = foot;
        // The blocks below put the figure's front at -Z: ribbons, cap peak and boots have negative
        // z. Half a turn about Y brings that front round to the trigger, since CommanderOffset
        // places him on its -Z side.
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        root.Add<Animator>();
        var olive = new Color32(92, 104, 70);
        var dark = new Color32(46, 44, 40);
        var skin = new Color32(200, 150, 116);
        SceneObject Part(SceneObject parent, string name, Vector3 at, MeshData mesh, Color32 tint)
        {
            var o = world.CreateObject(name, parent);
            o.Transform.LocalPosition = at;
            o.Add<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.Tint = tint;
            });
            return o;
        }
        // An empty pivot with nothing to draw. Blocks hang from it, so turning it swings them
        // about its position: the sleeve is 0.6 m long and centred 0.3 m below ArmL, which makes
        // the shoulder the turning point.
        SceneObject Joint(SceneObject parent, string name, Vector3 at)
        {
            var o = world.CreateObject(name, parent);
            o.Transform.LocalPosition = at;
            return o;
        }
        Part(root, "LegL", new Vector3(-0.13f, 0.45f, 0f), MeshBuilder.Box(new Vector3(0.2f, 0.9f, 0.24f)), olive);
        Part(root, "LegR", new Vector3(0.13f, 0.45f, 0f), MeshBuilder.Box(new Vector3(0.2f, 0.9f, 0.24f)), olive);
        Part(root, "BootL", new Vector3(-0.13f, 0.06f, -0.05f), MeshBuilder.Box(new Vector3(0.22f, 0.14f, 0.34f)), dark);
        Part(root, "BootR", new Vector3(0.13f, 0.06f, -0.05f), MeshBuilder.Box(new Vector3(0.22f, 0.14f, 0.34f)), dark);
        var torso = Joint(root, "Torso", new Vector3(0f, 0.9f, 0f));
        Part(torso, "Jacket", new Vector3(0f, 0.3f, 0f), MeshBuilder.Box(new Vector3(0.56f, 0.62f, 0.3f)), olive);
        Part(torso, "Belt", new Vector3(0f, 0.02f, 0f), MeshBuilder.Box(new Vector3(0.58f, 0.08f, 0.32f)), dark);
        Part(torso, "Ribbons", new Vector3(-0.14f, 0.45f, -0.16f), MeshBuilder.Box(new Vector3(0.14f, 0.06f, 0.02f)), new Color32(200, 60, 50));
        var head = Joint(torso, "Head", new Vector3(0f, 0.66f, 0f));
        Part(head, "Face", new Vector3(0f, 0.1f, 0f), MeshBuilder.Sphere(0.13f, 14, 10), skin);
        Part(head, "Cap", new Vector3(0f, 0.22f, 0f), MeshBuilder.Cylinder(0.15f, 0.08f, 14), olive);
        Part(head, "Peak", new Vector3(0f, 0.18f, -0.13f), MeshBuilder.Box(new Vector3(0.22f, 0.02f, 0.1f)), dark);
        var armL = Joint(torso, "ArmL", new Vector3(-0.36f, 0.56f, 0f));
        Part(armL, "SleeveL", new Vector3(0f, -0.3f, 0f), MeshBuilder.Box(new Vector3(0.15f, 0.6f, 0.16f)), olive);
        Part(armL, "HandL", new Vector3(0f, -0.64f, 0f), MeshBuilder.Sphere(0.07f, 10, 8), skin);
        var armR = Joint(torso, "ArmR", new Vector3(0.36f, 0.56f, 0f));
        Part(armR, "SleeveR", new Vector3(0f, -0.3f, 0f), MeshBuilder.Box(new Vector3(0.15f, 0.6f, 0.16f)), olive);
        Part(armR, "HandR", new Vector3(0f, -0.64f, 0f), MeshBuilder.Sphere(0.07f, 10, 8), skin);
        root.Add<CommanderTalkScript>(t =>
        {
            t.head = head;
            t.torso = torso;
            t.leftArm = armL;
            t.rightArm = armR;
        });
        return root;
    }
}
