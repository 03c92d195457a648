using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Audio;
using Ironvale.Game.Combat;
using Ironvale.Game.Content;
using Ironvale.Game.Kits;
using Ironvale.Game.Kits.Soldiers;
using Ironvale.Game.Missions;
using Ironvale.Game.Player;
using static Ironvale.Game.Frontend.MenuKit;

namespace Ironvale.Game.Scenes;

/// <summary>
/// The tutorial battle "WarhouseEnvironment": a walled warehouse compound. The player starts in a fenced
/// pen at the south end, where the tutorial teaches looking, moving and firing at a board and a target
/// soldier; once a weapon has been picked on the weapon screen the gate opens and three soldiers of the
/// kit hold the warehouse to the north. Killing them wins the battle, which pays as a level does (kills
/// and head-shots) but opens no campaign level.
/// </summary>
public static class TutorialBattleScene
{
    public const string Name = GameScenes.TutorialBattle;

    /// <summary>The layer of the gate's barrier: the soldiers' walkable grid leaves it out, as it opens before they come.</summary>
    public const int BlockerLayer = 9;

    public static Vector3 PlayerStart => new(0f, 0.2f, 24f);

    /// <summary>Where the firing step's volume stands, on the way from the start to the gate.</summary>
    public static Vector3 FireVolumeAt => new(0f, 0f, 15f);
    public static Vector3 BoardAt => new(6f, 0f, 11f);
    public static Vector3 DemoEnemyAt => new(-6f, 0f, 11f);

    /// <summary>The soldiers held in the warehouse until the tutorial is done: where, and of what kind.</summary>
    public static IReadOnlyList<(Vector3 At, float Yaw, SoldierKind Kind)> Enemies { get; } =
    [
        (new Vector3(-9f, 0f, -14f), 180f, SoldierKind.Pistol),
        (new Vector3(9f, 0f, -18f), 180f, SoldierKind.Shotgun),
        (new Vector3(0f, 0f, -24f), 180f, SoldierKind.Assault),
    ];

    /// <summary>Health the tutorial's soldiers start with: a little less than a campaign soldier's.</summary>
    public const float EnemyHealth = 200f;

    public static IEnumerable<float> Build(Scene scene)
    {
        var root = scene.Create("Level");
        var kit = new WarehouseKit(root);
        kit.Warm();
        root.Add<SceneLighting>(l =>
        {
            l.SunDirection = Vector3.Normalize(new Vector3(-0.4f, -0.75f, -0.35f));
            l.SunColor = new Color32(255, 226, 190);
            l.SunIntensity = 0.95f;
            l.Ambient = new Color32(110, 112, 124);
            l.SkyTop = new Color32(96, 112, 156);
            l.SkyHorizon = new Color32(222, 196, 170);
            l.FogColor = new Color32(210, 196, 180);
            l.FogStart = 45f;
            l.FogEnd = 170f;
        });
        yield return 0.1f;
        var lamps = kit.BuildCompound();
        yield return 0.5f;
        var pen = kit.BuildPen(out var blocker);
        StaticBatcher.Batch(scene);
        yield return 0.6f;

        var session = PlaySession.Build(scene, PlayerStart, 0f);
        var hud = session.Hud;
        // The on-screen controls follow the player's F2 switch on the desktop: the tutorial's hiding and
        // showing of "the player controls" must not force them over a mouse player's view.
        session.Ui.controllerUI = [];
        yield return 0.75f;

        // The fighting part: the soldiers, the kill count and the result panels.
        var enemies = scene.Create("TutorialEnemies", active: false);
        enemies.Tag = LevelHandlerScript.EnemyContainerTag;
        var soldiers = scene.Create("Soldiers");
        for (var i = 0; i < Enemies.Count; i++)
        {
            var (at, yaw, kind) = Enemies[i];
            var point = scene.World.CreateObject("Spawner" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), enemies);
            point.Transform.Position = at;
            point.Transform.Rotation = LevelKit<WarehouseKit.Look>.Yaw(yaw);
            point.Add<EnemySpawner>(e =>
            {
                e.spawnTime = 1f + i;
                e.health = EnemyHealth;
                e.isPistol = kind == SoldierKind.Pistol;
                e.isShotgun = kind == SoldierKind.Shotgun;
                e.isAssault = kind == SoldierKind.Assault;
                e.isSearch = true;
                e.soldiersParent = soldiers;
            });
        }
        BuildResults(scene, session);

        // The tutorial's props: the board, the target soldier, the firing volume.
        var board = BuildBoard(pen);
        var demo = BuildDemoEnemy(pen);
        var fireVolume = scene.World.CreateObject("FireTutorialVolume", pen, active: false);
        fireVolume.Transform.Position = FireVolumeAt;
        fireVolume.Add<BoxCollider>(b =>
        {
            b.IsTrigger = true;
            b.Size = new Vector3(6f, 2.4f, 3f);
            b.Center = new Vector3(0f, 1.2f, 0f);
        });
        var marker = LevelKit.Solid(fireVolume, "FireTutorialMarker", new Vector3(0f, 0.04f, 0f), MeshBuilder.Cylinder(1.3f, 0.05f, 24), null, new Color32(255, 200, 60, 170));
        marker.Require<MeshRenderer>().Unlit = true;
        yield return 0.85f;

        var ui = BuildTutorialUi(hud);
        var handlerObj = scene.Create("TutorialHandler");
        var handler = handlerObj.Add<TutorialHandlerScript>(t =>
        {
            t.tutorialText = [.. TutorialPrompts.Keyboard];
            t.tutorialDialogue = ui.Dialogue;
            t.desTM = ui.DialogueText;
            t.btnFire = [hud.FireButton];
            t.lookAreaTutorial = ui.LookHint;
            t.joystickTutorial = ui.MoveHint;
            t.weaponSwitcherTutorial = ui.SwitchHint;
            t.SwitcherT = ui.SwitchGroup;
            t.fireTriggerer = fireVolume;
            t.demoEnemy = demo;
            t.blocker = blocker;
            t.enemies = enemies;
        });
        fireVolume.Add<TriggeringFireTutorial>(f =>
        {
            f.effect = marker;
            f.fireBoardAnimator = board.Require<Animator>().Controller;
            f.tHandler = handler;
        });
        AddPopUps(scene, lamps, blocker);
        scene.Create("TutorialDirector").Add<TutorialSceneEvents>(d =>
        {
            d.handler = handler;
            d.look = session.Player.Require<BodyRotation>();
            d.hintLabels = ui.HintLabels;
            d.hud = hud;
        });
        yield return 1f;
    }

    // The kill-based win of the three soldiers, with the complete and failed panels a level has.
    private static void BuildResults(Scene scene, PlaySession session)
    {
        var hud = session.Hud;
        var placement = scene.Create("LevelPlacement").Add<LevelPlacemenetManager>(p =>
        {
            p.EnemiesInLevel = [Enemies.Count];
            p.isKillBAse = [true];
        });
        placement.Select(0);
        session.Manager.totalInLevelEnemy = Enemies.Count;
        session.Manager.enemiesCounter = hud.KillCounter;
        hud.KillCounter.Owner.SetActive(true);
        session.Manager.SetEnemyCounter();
        LocalizedText.Set(hud.LevelCaption, TutorialPrompts.Caption);
        hud.LevelCaption.Owner.SetActive(true);
        session.Ui.Screens = new ScreenArray([hud.PausePanel, hud.Complete.Root, hud.Failed.Root]);
        session.CursorLock.panelsNeedingPointer.AddRange([hud.Complete.Root, hud.Failed.Root]);
        // There is no next level after the tutorial: home or another go.
        hud.Complete.Next?.SetActive(false);
        hud.Complete.Root.Add<MissionCompleteHandlerScript>(c =>
        {
            c.headshotTM = hud.Complete.Headshots;
            c.totalKillTM = hud.Complete.Kills;
            c.achievedCoinsTM = hud.Complete.Coins;
            c.TimeTag = hud.Complete.Clock;
            c.unlocksLevel = false;
            c.objToDisableOnStart = [hud.KillCounter.Owner, hud.LevelCaption.Owner];
        });
        hud.Failed.Root.Add<MissionFailedHandlerScript>(f =>
        {
            f.headshotTM = hud.Failed.Headshots;
            f.totalKillTM = hud.Failed.Kills;
            f.achievedCoinsTM = hud.Failed.Coins;
            f.timerTag = hud.Failed.Clock;
            f.objDisableOnStart = [hud.KillCounter.Owner, hud.LevelCaption.Owner];
        });
        session.Controller.Deadplayer.Add<PlayerDyingHandlerScript>();
    }

    // A plywood board on a hinge at its foot: it lies flat until the firing step raises it.
    private static SceneObject BuildBoard(SceneObject pen)
    {
        var world = pen.World;
        var board = world.CreateObject("ShootingBoard", pen);
        board.Transform.Position = BoardAt;
        board.Add<Animator>(a => a.Controller.Enabled = false);
        var hinge = world.CreateObject("BoardHinge", board);
        var plate = new MeshData();
        plate.Append(MeshBuilder.Box(new Vector3(1.6f, 1.8f, 0.08f)), Matrix4x4.CreateTranslation(0f, 1.1f, 0f), new MeshColor(214, 190, 150));
        plate.Append(MeshBuilder.Box(new Vector3(0.9f, 0.9f, 0.02f)), Matrix4x4.CreateTranslation(0f, 1.2f, 0.05f), new MeshColor(236, 236, 230));
        plate.Append(MeshBuilder.Box(new Vector3(0.36f, 0.36f, 0.02f)), Matrix4x4.CreateTranslation(0f, 1.2f, 0.065f), new MeshColor(200, 40, 30));
        var face = LevelKit.Solid(hinge, "BoardFace", Vector3.Zero, plate, null, Color32.White);
        face.Tag = HitTags.Wood;
        face.Add<BoxCollider>(b =>
        {
            b.Size = new Vector3(1.6f, 1.8f, 0.12f);
            b.Center = new Vector3(0f, 1.1f, 0f);
            b.Moving = true;
        });
        LevelKit.Solid(board, "BoardFoot", new Vector3(0f, 0.1f, 0f), MeshBuilder.Box(new Vector3(2f, 0.2f, 0.5f)), null, new Color32(90, 84, 76));
        board.Add<ShootingBoard>(s => s.hinge = hinge);
        return board;
    }

    // A soldier of the kit standing still in the open, every part tagged for the tutorial's hook.
    private static SceneObject BuildDemoEnemy(SceneObject pen)
    {
        var demo = pen.World.CreateObject("DemoEnemy", pen);
        demo.Transform.Position = DemoEnemyAt;
        demo.Transform.Rotation = LevelKit<WarehouseKit.Look>.Yaw(180f);
        var body = SoldierBuilder.Build(demo, SoldierKind.Rifle, SoldierPalette.TeamB);
        foreach (var part in body.parts)
            part.Owner.Tag = HitTags.DemoEnemy;
        demo.Add<Animator>(a => a.Controller.SetBool(TutorialHandlerScript.DemoEnemyFlag, true));
        demo.Add<DemoEnemyDummy>();
        return demo;
    }

    private static void AddPopUps(Scene scene, SceneObject lamps, SceneObject blocker)
    {
        (string Name, Vector3 At, Vector3 Size, string Message, SceneObject[] Enable)[] volumes =
        [
            ("GatePopUp", new Vector3(0f, 1.2f, 5f), new Vector3(8f, 2.4f, 2f), TutorialPrompts.GateMessage, []),
            ("YardPopUp", new Vector3(0f, 1.2f, -2f), new Vector3(28f, 2.4f, 2f), TutorialPrompts.YardMessage, []),
            ("WarehousePopUp", new Vector3(0f, 1.2f, -10f), new Vector3(8f, 2.4f, 2f), TutorialPrompts.WarehouseMessage, [lamps]),
        ];
        foreach (var (name, at, size, message, enable) in volumes)
        {
            var v = scene.Create(name);
            v.Transform.Position = at;
            v.Add<BoxCollider>(b =>
            {
                b.IsTrigger = true;
                b.Size = size;
            });
            v.Add<TriggerPopUpOnTriggerScript>(p =>
            {
                p.message = message;
                p.objToEnable = [.. enable];
                p.objToDisable = name == "GatePopUp" ? [blocker.Find("GateLamp")!] : [];
            });
        }
    }

    /// <summary>The tutorial's own HUD: the dialogue box at the top and the three hint overlays.</summary>
    private sealed record TutorialUi(SceneObject Dialogue, Text DialogueText, SceneObject LookHint, SceneObject MoveHint,
        SceneObject SwitchGroup, SceneObject SwitchHint, List<Text> HintLabels);

    private static TutorialUi BuildTutorialUi(GameHud hud)
    {
        var canvas = hud.Canvas;
        var dialogue = CardPanel(canvas, "TutorialDialogue", active: false);
        dialogue.BorderColor = Amber;
        dialogue.BlocksPointer = false;
        dialogue.Place(TopCenter, new Vector2(0, 84), new Vector2(1000, 92), new Vector2(0.5f, 0));
        var title = Label(dialogue.Owner, "TutorialTitle", "INSTRUCTOR", 14, Amber);
        title.Place(TopLeft, new Vector2(20, 10), new Vector2(300, 18));
        var text = Label(dialogue.Owner, "TutorialText", "", 20, Ink);
        text.Place(TopLeft, new Vector2(20, 32), new Vector2(960, 52));

        var labels = new List<Text>();
        SceneObject Hint(SceneObject parent, string name, Vector2 anchor, Vector2 at, Vector2 size, Vector2 pivot, bool active)
        {
            var box = Panel(parent, name, new Color32(14, 18, 24, 170), 10, active);
            box.BlocksPointer = false;
            box.BorderColor = Amber;
            box.Place(anchor, at, size, pivot);
            var caption = Label(box.Owner, name + "Caption", "", 20, Ink, TextAlign.Center);
            caption.Place(Center, Vector2.Zero, size - new Vector2(16, 8), new Vector2(0.5f, 0.5f));
            labels.Add(caption);
            return box.Owner;
        }

        var look = Hint(canvas, "LookHint", Center, new Vector2(0, 120), new Vector2(360, 56), new Vector2(0.5f, 0.5f), false);
        var move = Hint(canvas, "MoveHint", Center, new Vector2(0, 120), new Vector2(360, 56), new Vector2(0.5f, 0.5f), false);
        var group = Node(canvas, "SwitchHintGroup");
        var weapons = Hint(group, "SwitchHint", TopRight, new Vector2(-24, 72), new Vector2(300, 56), new Vector2(1, 0), false);

        // The instructor speaks under the panels that pause play: the weapon screen he sends the player to
        // must not be covered by his own box.
        SceneObject[] over = [hud.Inventory.WeaponScreen.Owner, hud.Inventory.InventoryPanel.Owner, hud.PausePanel, hud.Complete.Root, hud.Failed.Root, hud.LoadingScreen];
        foreach (var panel in over)
        {
            if (panel.Transform.Parent == canvas.Transform)
                canvas.Transform.SetSiblingLast(panel.Transform);
        }
        return new TutorialUi(dialogue.Owner, text, look, move, group, weapons, labels);
    }

    /// <summary>The compound's pieces: textured boxes with colliders tagged by surface.</summary>
    internal sealed class WarehouseKit(SceneObject root) : LevelKit<WarehouseKit.Look>(root, Skin)
    {
        public enum Look
        {
            Concrete,
            Metal,
            Wood,
            Brick,
            Plain,
        }

        private static (ProceduralSurface? Surface, float UvScale, int Size) Skin(Look look) => look switch
        {
            Look.Concrete => (ProceduralSurface.Concrete, 0.25f, 128),
            Look.Metal => (ProceduralSurface.MetalPlates, 0.5f, 128),
            Look.Wood => (ProceduralSurface.WoodPlanks, 0.5f, 128),
            Look.Brick => (ProceduralSurface.Brick, 0.8f, 128),
            _ => (null, 1f, 0),
        };

        public SceneObject Block(SceneObject parent, string name, string tag, Look look, Vector3 center, Vector3 size, Color32? tint = null, bool batched = true) =>
            Solid(parent, name, tag, look, center, size, null, tint ?? Color32.White, batched);

        /// <summary>The yard, its walls, the warehouse with its doors, racks and crates; returns the warehouse's lamps (off until entered).</summary>
        public SceneObject BuildCompound()
        {
            var g = Group("Compound");
            Block(g, "Ground", HitTags.Concrete, Look.Concrete, new Vector3(0f, -0.5f, 0f), new Vector3(66f, 1f, 66f), new Color32(182, 178, 170));
            var wall = new Color32(196, 186, 172);
            Block(g, "WallNorth", HitTags.Concrete, Look.Brick, new Vector3(0f, 2f, -32.25f), new Vector3(65f, 4f, 0.5f), wall);
            Block(g, "WallSouth", HitTags.Concrete, Look.Brick, new Vector3(0f, 2f, 32.25f), new Vector3(65f, 4f, 0.5f), wall);
            Block(g, "WallWest", HitTags.Concrete, Look.Brick, new Vector3(-32.25f, 2f, 0f), new Vector3(0.5f, 4f, 65f), wall);
            Block(g, "WallEast", HitTags.Concrete, Look.Brick, new Vector3(32.25f, 2f, 0f), new Vector3(0.5f, 4f, 65f), wall);

            // The warehouse: x -16..16, z -30..-8, 7 m high, a wide door in the south face and one in the east.
            var w = Group("Warehouse");
            var shell = new Color32(214, 220, 226);
            const float h = 7f;
            Block(w, "Floor", HitTags.Concrete, Look.Concrete, new Vector3(0f, 0.05f, -19f), new Vector3(32f, 0.1f, 22f), new Color32(150, 150, 146));
            Block(w, "WallNorth", HitTags.Metal, Look.Metal, new Vector3(0f, h / 2f, -30f), new Vector3(32f, h, 0.3f), shell);
            Block(w, "WallWest", HitTags.Metal, Look.Metal, new Vector3(-16f, h / 2f, -19f), new Vector3(0.3f, h, 22f), shell);
            Block(w, "WallEastNorth", HitTags.Metal, Look.Metal, new Vector3(16f, h / 2f, -24.5f), new Vector3(0.3f, h, 11f), shell);
            Block(w, "WallEastSouth", HitTags.Metal, Look.Metal, new Vector3(16f, h / 2f, -10.5f), new Vector3(0.3f, h, 5f), shell);
            Block(w, "EastDoorHead", HitTags.Metal, Look.Metal, new Vector3(16f, 5.5f, -16f), new Vector3(0.3f, 3f, 6f), shell);
            Block(w, "WallSouthWest", HitTags.Metal, Look.Metal, new Vector3(-9.5f, h / 2f, -8f), new Vector3(13f, h, 0.3f), shell);
            Block(w, "WallSouthEast", HitTags.Metal, Look.Metal, new Vector3(9.5f, h / 2f, -8f), new Vector3(13f, h, 0.3f), shell);
            Block(w, "SouthDoorHead", HitTags.Metal, Look.Metal, new Vector3(0f, 5.75f, -8f), new Vector3(6f, 2.5f, 0.3f), shell);
            Block(w, "Roof", HitTags.Metal, Look.Metal, new Vector3(0f, h + 0.1f, -19f), new Vector3(32.6f, 0.2f, 22.6f), new Color32(120, 126, 132));
            Block(w, "DoorStripe", HitTags.Untagged, Look.Plain, new Vector3(0f, 4.45f, -7.8f), new Vector3(6f, 0.1f, 0.05f), new Color32(230, 180, 40));

            // Racks of pallets: cover inside, with lanes between them.
            var wood = new Color32(176, 140, 96);
            foreach (var x in (ReadOnlySpan<float>)[-11f, -4f, 4f, 11f])
            {
                Block(w, $"Rack{x:0}", HitTags.Metal, Look.Metal, new Vector3(x, 1.6f, -21f), new Vector3(3f, 3.2f, 1.2f), new Color32(70, 96, 150));
                Block(w, $"RackCrate{x:0}", HitTags.Wood, Look.Wood, new Vector3(x, 3.7f, -21f), new Vector3(2.4f, 1f, 1f), wood);
            }
            Block(w, "CrateLow1", HitTags.Wood, Look.Wood, new Vector3(-6f, 0.55f, -13f), new Vector3(2f, 1.1f, 1.2f), wood);
            Block(w, "CrateLow2", HitTags.Wood, Look.Wood, new Vector3(6f, 0.55f, -13.5f), new Vector3(2.2f, 1.1f, 1.2f), wood);
            Block(w, "CrateLow3", HitTags.Wood, Look.Wood, new Vector3(0f, 0.55f, -17f), new Vector3(3f, 1.1f, 1.2f), wood);

            // The lamps hang under the roof; their glow switches on when the player first walks in.
            var lamps = World.CreateObject("WarehouseLamps", w, active: false);
            foreach (var x in (ReadOnlySpan<float>)[-9f, 0f, 9f])
            {
                foreach (var z in (ReadOnlySpan<float>)[-13f, -24f])
                {
                    var lamp = LevelKit.Solid(lamps, $"Lamp{x:0}_{-z:0}", new Vector3(x, h - 0.4f, z), MeshBuilder.Box(new Vector3(1.6f, 0.15f, 0.5f)), null, new Color32(255, 240, 200));
                    lamp.Require<MeshRenderer>().Unlit = true;
                }
            }
            // The lamps' fittings are always there, dark until the lamps light.
            foreach (var x in (ReadOnlySpan<float>)[-9f, 0f, 9f])
                Block(w, $"LampBeam{x:0}", HitTags.Metal, Look.Plain, new Vector3(x, h - 0.25f, -18.5f), new Vector3(0.2f, 0.2f, 13f), new Color32(60, 62, 66));

            // The yard between the pen and the warehouse: crate stacks and a container to move between.
            var y = Group("Yard");
            Block(y, "Container", HitTags.Metal, Look.Metal, new Vector3(-15f, 1.3f, -1f), new Vector3(6f, 2.6f, 2.4f), new Color32(170, 70, 50));
            Block(y, "ContainerEast", HitTags.Metal, Look.Metal, new Vector3(17f, 1.3f, 2f), new Vector3(2.4f, 2.6f, 6f), new Color32(60, 110, 150));
            foreach (var (x, z) in new[] { (-6f, 2f), (6f, 0f), (-3f, -4.5f), (4f, -5f), (11f, -3f), (-10f, 5f) })
                Block(y, $"Crate{x:0}_{z:0}", HitTags.Wood, Look.Wood, new Vector3(x, 0.6f, z), new Vector3(1.2f, 1.2f, 1.2f), wood);
            return lamps;
        }

        /// <summary>The fenced pen at the south end with its gate; the barrier in the gate is returned.</summary>
        public SceneObject BuildPen(out SceneObject blocker)
        {
            var p = Group("TutorialArea");
            var fence = new Color32(206, 210, 214);
            Block(p, "FenceWest", HitTags.Metal, Look.Metal, new Vector3(-8.5f, 1.25f, 8f), new Vector3(12f, 2.5f, 0.2f), fence);
            Block(p, "FenceEast", HitTags.Metal, Look.Metal, new Vector3(8.5f, 1.25f, 8f), new Vector3(12f, 2.5f, 0.2f), fence);
            Block(p, "FenceSideWest", HitTags.Metal, Look.Metal, new Vector3(-14.5f, 1.25f, 20f), new Vector3(0.2f, 2.5f, 24f), fence);
            Block(p, "FenceSideEast", HitTags.Metal, Look.Metal, new Vector3(14.5f, 1.25f, 20f), new Vector3(0.2f, 2.5f, 24f), fence);
            Block(p, "GatePostWest", HitTags.Metal, Look.Plain, new Vector3(-2.6f, 1.5f, 8f), new Vector3(0.3f, 3f, 0.3f), new Color32(230, 180, 40));
            Block(p, "GatePostEast", HitTags.Metal, Look.Plain, new Vector3(2.6f, 1.5f, 8f), new Vector3(0.3f, 3f, 0.3f), new Color32(230, 180, 40));
            Block(p, "Sandbags", HitTags.Concrete, Look.Concrete, new Vector3(0f, 0.45f, 12.5f), new Vector3(3f, 0.9f, 0.8f), new Color32(186, 170, 130));

            blocker = Block(p, "GateBarrier", HitTags.Metal, Look.Plain, new Vector3(0f, 1.2f, 8f), new Vector3(4.9f, 2.4f, 0.3f), new Color32(200, 50, 40), batched: false);
            blocker.Layer = BlockerLayer;
            var stripe = LevelKit.Solid(blocker, "GateStripe", new Vector3(0f, 0f, 0.17f), MeshBuilder.Box(new Vector3(4.9f, 0.4f, 0.02f)), null, new Color32(240, 240, 236));
            _ = stripe;
            var lamp = LevelKit.Solid(blocker, "GateLamp", new Vector3(0f, 1.35f, 0f), MeshBuilder.Box(new Vector3(0.3f, 0.3f, 0.3f)), null, new Color32(255, 80, 40));
            lamp.Require<MeshRenderer>().Unlit = true;
            return p;
        }
    }
}

/// <summary>The shooting board: flat on the ground until its animation is switched on, then it swings up on its hinge.</summary>
public sealed class ShootingBoard : Behaviour
{
    public const float RaiseSeconds = 0.7f;

    public SceneObject hinge = null!;
    private AnimatorController controller = null!;
    private float raised;

    /// <summary>0 lying flat, 1 upright.</summary>
    public float Raised => raised;

    protected override void OnCreated()
    {
        controller = Owner.Require<Animator>().Controller;
        Pose();
    }

    protected override void OnFrame()
    {
        if (!controller.Enabled || raised >= 1f)
            return;
        raised = MathF.Min(1f, raised + (Time.DeltaTime / RaiseSeconds));
        Pose();
    }

    private void Pose() => hinge.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, (1f - raised) * -MathF.PI / 2f);
}

/// <summary>The target soldier: stands while its flag "isTrue" is set, and topples backwards once it is cleared.</summary>
public sealed class DemoEnemyDummy : Behaviour
{
    public const float FallSeconds = 0.6f;

    private AnimatorController controller = null!;
    private Quaternion standing;
    private float fallen;

    /// <summary>0 standing, 1 on its back.</summary>
    public float Fallen => fallen;

    protected override void OnCreated()
    {
        controller = Owner.Require<Animator>().Controller;
        standing = Transform.Rotation;
    }

    protected override void OnFrame()
    {
        if (controller.GetBool(TutorialHandlerScript.DemoEnemyFlag) || fallen >= 1f)
            return;
        fallen = MathF.Min(1f, fallen + (Time.DeltaTime / FallSeconds));
        Transform.Rotation = standing * Quaternion.CreateFromAxisAngle(Vector3.UnitX, fallen * 1.45f);
    }
}

/// <summary>
/// The tutorial battle's scene events: music and the soldiers' walkable grid when it opens, the look step
/// at once, the move step once the player has looked about (or after a while), and the prompts of the
/// device in use: the gamepad's while one is connected, else the keyboard's and mouse's.
/// </summary>
public sealed class TutorialSceneEvents : Behaviour
{
    /// <summary>Degrees the player turns the view to finish the look step.</summary>
    public const float LookAroundDegrees = 90f;

    /// <summary>Seconds the look step waits for that before it moves on anyway.</summary>
    public const float LookStepPatience = 10f;

    public TutorialHandlerScript handler = null!;
    public BodyRotation look = null!;
    public List<Text> hintLabels = [];
    public GameHud hud = null!;

    private bool moveStepCalled;
    private double lookShownAt = -1;
    private float lastYaw;
    private float turned;
    private bool? gamepad;

    protected override void OnStarted()
    {
        SoundHandlerScript.Insatnce?.TriggerGameplay(0);
        _ = SoldierKit.EnsureNavigation(World, 1 << TutorialBattleScene.BlockerLayer).Mesh;
        if (GameManagerScript.Instance is { } manager)
            manager.missionStartedAt = Time.Time;
        LocalizedText.Set(hud.Status, TutorialPrompts.Status);
        handler.TriggerLookAreaWithDelay();
        lastYaw = look.Yaw;
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.F2))
            hud.TouchControls.SetActive(!hud.TouchControls.ActiveSelf);
        var pad = Input.Raw.PadConnected;
        if (pad != gamepad)
        {
            gamepad = pad;
            handler.tutorialText = [.. TutorialPrompts.Steps(pad)];
            var hints = TutorialPrompts.Hints(pad);
            for (var i = 0; i < hintLabels.Count; i++)
                LocalizedText.Set(hintLabels[i], hints[i]);
            handler.RefreshText();
        }

        var yaw = look.Yaw;
        var change = MathF.Abs(((yaw - lastYaw + 540f) % 360f) - 180f);
        lastYaw = yaw;
        if (moveStepCalled || !handler.lookAreaTutorial.ActiveSelf)
            return;
        if (lookShownAt < 0)
        {
            lookShownAt = Time.Time;
            turned = 0f;
        }
        turned += change;
        if (turned >= LookAroundDegrees || Time.Time - lookShownAt >= LookStepPatience)
        {
            moveStepCalled = true;
            handler.TriggerJoyStickTutorialWithDelay();
        }
    }
}
