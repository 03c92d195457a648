/*
 * Assembles the weapon store in stages: an iterator runs one group of builders at a time and
 * yields a rising number up to 1 between the groups. The builders share one
 * WeaponSelectionHandler. They put the scene objects, labels, images and per-weapon lists it works
 * with into its fields, and the buttons call back into it. Order matters, because the models hang
 * on the turntable made with the showroom, and the header, details, row, dialog and loading screen
 * need the canvas. The handler is attached to the scene only after its lists are filled.
 */
using System.Globalization;
using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Content;
using Ironvale.Game.Frontend;
using Ironvale.Game.Kits;
using Ironvale.Game.Weapons;
using static Ironvale.Game.Frontend.MenuKit;
using static Ironvale.Game.Scenes.LevelKit;

namespace Ironvale.Game.Scenes;

/// <summary>
/// The weapon store "WeaponSelection": a small lit showroom with the turning stand, and the store's canvas
/// (header, details card with the four bars, the row of weapon buttons, the dialog and the loading screen).
/// </summary>
public sealed class WeaponSelectionScene
{
    public const string Name = GameScenes.WeaponStore;

    /// <summary>Where the stand stands; the camera looks a little to its right so the card has room.</summary>
    public static readonly Vector3 StandPosition = Vector3.Zero;

    /// <summary>
    /// Measured from the foot of the stand, not from the turntable, so BuildModels subtracts the
    /// turntable's own 0.54.
    /// </summary>
    private const float DisplayHeight = 1.0f;
    /// <summary>
    /// The size each model is scaled to: its Z length, or twice its Y height if that is larger.
    /// </summary>
    private const float DisplayLength = 1.45f;

    private readonly Scene scene;
    /// <summary>
    /// The null! fields below are empty until their builder has run, so a builder moved ahead of
    /// the one that fills its field would fail on null.
    /// </summary>
    private WeaponSelectionHandler store = null!;
    private SceneObject canvas = null!;
    /// <summary>
    /// Kept together with tutorialNext only so that Steps can hand both buttons to the tutorial
    /// handler after the header is built.
    /// </summary>
    private Button headerBack = null!;
    private Button tutorialNext = null!;
    private SceneObject showroom = null!;
    private SceneObject turntable = null!;

    private WeaponSelectionScene(Scene scene) => this.scene = scene;

    /// <summary>
    /// Nothing is built by the call itself. The iterator runs a stage each time the caller asks for
    /// the next value, so the caller must enumerate to the end to get a complete store.
    /// </summary>
    public static IEnumerable<float> Build(Scene scene) => new WeaponSelectionScene(scene).Steps();

    private IEnumerable<float> Steps()
    {
        // Created before any builder, because they write into its fields and the FIRE TEST button
        // binds directly to one of its methods.
        store = new WeaponSelectionHandler();
        BuildShowroom();
        yield return 0.3f;
        BuildModels();
        yield return 0.6f;
        BuildCanvas();
        BuildHeader();
        BuildDetails();
        BuildWeaponRow();
        yield return 0.8f;
        BuildDialog();
        BuildLoading();
        Configure();
        // Attached only now, so that anything the handler does once it is in the scene finds its
        // widgets, models and lists in place.
        scene.Create("WeaponSelectionHandler").Attach(store);
        // On the guided first visit the store is left forward only: CONTINUE stands where BACK was.
        scene.Create("StoreTutorial").Add<MMWeaponSelectionTutorialHandler>(t =>
        {
            // Both buttons come from BuildHeader, so this has to stay after it. They occupy the
            // same corner, and CONTINUE starts inactive.
            t.btnNext = tutorialNext.Owner;
            t.btnBack = headerBack.Owner;
        });
        yield return 1f;
    }

    // ---- the showroom ----

    private void BuildShowroom()
    {
        scene.Create("Lighting").Add<SceneLighting>(l =>
        {
            l.SunDirection = Vector3.Normalize(new Vector3(0.3f, -0.55f, -0.78f));
            l.SunColor = new Color32(255, 236, 210);
            l.SunIntensity = 1.25f;
            l.Ambient = new Color32(116, 122, 136);
            l.SkyTop = new Color32(16, 18, 24);
            l.SkyHorizon = new Color32(40, 44, 52);
            l.FogColor = new Color32(22, 24, 30);
            // The far corners of the room are a little over 10 units from the camera's starting
            // place, so fog beginning at 12 leaves the showroom clear.
            l.FogStart = 12f;
            l.FogEnd = 40f;
        });
        // Parent of the room, the stand and, through the turntable, the weapon models. Lighting
        // and camera are created outside it.
        showroom = scene.Create("Showroom");
        var metal = TextureData.Of(ProceduralSurface.MetalPlates);
        var concrete = TextureData.Of(ProceduralSurface.Concrete);
        var wood = TextureData.Of(ProceduralSurface.WoodPlanks);

        // Boxes are placed by their centre: a floor 0.1 thick at y = -0.05 has its top at exactly
        // 0, which is the level the crates, drums and stand are placed on.
        Solid(showroom, "Floor", new Vector3(0, -0.05f, -1f), Tiled(MeshBuilder.Box(new Vector3(14, 0.1f, 12)), 0.5f), metal, new Color32(120, 124, 132));
        Solid(showroom, "Ceiling", new Vector3(0, 4.05f, -1f), Tiled(MeshBuilder.Box(new Vector3(14, 0.1f, 12)), 0.5f), concrete, new Color32(70, 72, 80));
        Solid(showroom, "BackWall", new Vector3(0, 2f, -4.2f), Tiled(MeshBuilder.Box(new Vector3(14, 4, 0.2f)), 0.4f), concrete, new Color32(96, 100, 110));
        Solid(showroom, "LeftWall", new Vector3(-6f, 2f, -1f), Tiled(MeshBuilder.Box(new Vector3(0.2f, 4, 12)), 0.4f), concrete, new Color32(86, 90, 100));
        Solid(showroom, "RightWall", new Vector3(6f, 2f, -1f), Tiled(MeshBuilder.Box(new Vector3(0.2f, 4, 12)), 0.4f), concrete, new Color32(86, 90, 100));
        Solid(showroom, "FrontWall", new Vector3(0, 2f, 5f), Tiled(MeshBuilder.Box(new Vector3(14, 4, 0.2f)), 0.4f), concrete, new Color32(86, 90, 100));

        // Back wall: dark panels framed by light strips, the store's sign glowing over the stand.
        for (var i = -2; i <= 2; i++)
        {
            // Panels 2.0 wide at a pitch of 2.3 leave gaps of 0.3, and the strip at x + 1.15 sits
            // in the middle of the gap. For i = 0 the panel spans -1 to 1, the next one starts at
            // 1.3, and the strip is at 1.15.
            var x = i * 2.3f;
            // The panel behind the stand is the lightest, so dark guns stand out against it.
            var shade = i == 0 ? new Color32(150, 156, 168) : i == 1 ? new Color32(104, 110, 122) : new Color32(60, 66, 78);
            // The wall's face is at z = -4.1, and a panel 0.08 deep centred at -4.06 touches it
            // and ends at -4.02. The strips start there, so no front faces coincide and flicker.
            Solid(showroom, "WallPanel" + Index(i + 2), new Vector3(x, 1.9f, -4.06f), MeshBuilder.Box(new Vector3(2.0f, 2.8f, 0.08f)), metal, shade);
            Glow(showroom, "WallStrip" + Index(i + 2), new Vector3(x + 1.15f, 1.9f, -4.0f), new Vector3(0.05f, 2.8f, 0.04f), new Color32(255, 214, 150));
        }
        Glow(showroom, "WallStripLow", new Vector3(0, 0.42f, -4.0f), new Vector3(11.6f, 0.05f, 0.04f), new Color32(232, 163, 60));
        Glow(showroom, "WallStripHigh", new Vector3(0, 3.36f, -4.0f), new Vector3(11.6f, 0.05f, 0.04f), new Color32(255, 214, 150));
        for (var i = 0; i < 3; i++)
            Glow(showroom, "CeilingLight" + Index(i), new Vector3(-2.4f + (i * 2.4f), 3.97f, -1.2f), new Vector3(1.6f, 0.04f, 0.35f), new Color32(255, 246, 230));

        // Racks of crates and ammunition along the side walls.
        var rng = new Random(4711);
        for (var i = 0; i < 7; i++)
        {
            // Even crates go to the left wall and odd ones to the right, while z advances with
            // every crate, so the two sides are staggered.
            var side = i % 2 == 0 ? -1f : 1f;
            // The generator has a fixed seed, so the layout repeats on each visit. Each crate
            // draws its size, then its x offset, then its turn. An added or reordered draw would
            // change every crate after it.
            var s = 0.55f + (rng.NextSingle() * 0.35f);
            var crate = Solid(showroom, "Crate" + Index(i), new Vector3(side * (4.6f - (rng.NextSingle() * 0.6f)), s / 2f, -3.4f + (i * 0.55f)),
                MeshBuilder.Box(new Vector3(s)), wood, new Color32(200, 180, 150));
            crate.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.NextSingle() * 0.6f);
        }
        for (var i = 0; i < 4; i++)
        {
            // Boxes 0.28 wide at steps of 0.32 stand in a row with gaps of 0.04.
            Solid(showroom, "AmmoBox" + Index(i), new Vector3(-4.2f + (i * 0.32f), 0.14f + (i % 2 * 0.0f), -2.0f),
                MeshBuilder.Box(new Vector3(0.28f, 0.28f, 0.5f)), null, new Color32(72, 86, 58));
        }
        for (var i = 0; i < 3; i++)
            Solid(showroom, "Drum" + Index(i), new Vector3(5.2f - (i * 0.65f), 0.5f, -3.5f + (i * 0.2f)), MeshBuilder.Cylinder(0.3f, 1f, 18), null, new Color32(150, 58, 40));

        // The stand: a stepped plinth, a glowing ring and the turning top.
        var stand = scene.Create("Stand", showroom);
        stand.Transform.LocalPosition = StandPosition;
        // The heights stack: the base fills 0 to 0.16, the plinth 0.16 to 0.50, the ring lies at
        // 0.51 and the turntable's centre is at 0.54. Changing one height means moving everything
        // above it, including the 0.54 used in BuildModels.
        Solid(stand, "PlinthBase", new Vector3(0, 0.08f, 0), MeshBuilder.Cylinder(0.95f, 0.16f, 8), metal, new Color32(84, 88, 98));
        Solid(stand, "Plinth", new Vector3(0, 0.33f, 0), MeshBuilder.Cylinder(0.62f, 0.34f, 8), metal, new Color32(62, 66, 76));
        var ring = Solid(stand, "GlowRing", new Vector3(0, 0.51f, 0), MeshBuilder.Torus(0.63f, 0.02f, 40, 8), null, Amber);
        ring.Require<MeshRenderer>().Unlit = true;
        var floorRing = Solid(stand, "FloorRing", new Vector3(0, 0.01f, 0), MeshBuilder.Torus(1.2f, 0.018f, 48, 6), null, new Color32(232, 163, 60, 200));
        floorRing.Require<MeshRenderer>().Unlit = true;
        var top = scene.Create("Turntable", stand);
        top.Transform.LocalPosition = new Vector3(0, 0.54f, 0);
        // The store gets the component that turns the stand, while the field below keeps the scene
        // object, which BuildModels needs as a parent so that the weapons turn with it.
        store.turntable = top.Add<StoreTurntable>();
        turntable = top;
        Solid(turntable, "TurntableTop", Vector3.Zero, MeshBuilder.Cylinder(0.58f, 0.05f, 40), null, new Color32(36, 38, 44));
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            var mark = Solid(turntable, "TurntableMark" + Index(i), new Vector3(MathF.Cos(a) * 0.48f, 0.03f, MathF.Sin(a) * 0.48f),
                MeshBuilder.Box(new Vector3(0.12f, 0.01f, 0.025f)), null, Amber);
            // Turning by -a about Y swings the mark's long X axis onto its own radius. At a = 90
            // degrees the mark sits at +Z and its length points along Z, so all eight read as
            // spokes.
            mark.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a);
            mark.Require<MeshRenderer>().Unlit = true;
        }

        var eye = scene.Create("ShowroomCamera");
        // The eye and its look-at point are fixed world coordinates, not derived from
        // StandPosition, so moving the stand means adjusting both.
        eye.Transform.Position = new Vector3(-0.1f, 1.36f, 3.5f);
        eye.Add<Camera>(c =>
        {
            c.FieldOfView = 40f;
            c.Near = 0.05f;
            c.Far = 60f;
        });
        store.showroomCamera = eye.Add<ShowroomCamera>(c => c.lookAt = new Vector3(0.84f, 0.86f, 0f));
        // One entry is enough, because the stand, the turntable and all weapon models are
        // descendants of the showroom.
        store.objToDisable = [showroom];
    }

    /// <summary>The ten weapon models over the turning top, each scaled to one display size and centred.</summary>
    private void BuildModels()
    {
        var display = scene.Create("Display", turntable);
        // Cancels the turntable's height: 1.0 - 0.54 = 0.46 above the turntable puts the models'
        // centre 1.0 above the stand's foot.
        display.Transform.LocalPosition = new Vector3(0, DisplayHeight - 0.54f, 0);
        for (var k = 0; k < WeaponSelectionHandler.WeaponCount; k++)
        {
            var spec = WeaponSelectionCatalogue.Weapon(k);
            // The model is looked up by the weapon's slot, whereas k is the store index. The two
            // numberings should not be mixed.
            var model = WeaponModels.For(spec.Slot);
            var bounds = model.Mesh.Bounds;
            var size = bounds.Size;
            // Doubling the height keeps short, tall guns from growing too large. A model 0.9 long
            // and 0.3 high gives 1.45 / 0.9 = 1.61. One 0.2 long and 0.15 high is governed by 2 x
            // 0.15 = 0.3 and gives 4.83, which makes it 0.725 high.
            var scale = DisplayLength / MathF.Max(size.Z, size.Y * 2f);
            // Every model starts inactive, so the stand is empty until one is activated.
            var holder = scene.Create("WeaponModel" + Index(k) + " " + spec.Name, display, active: false);
            holder.Transform.LocalScale = new Vector3(scale);
            var centred = -bounds.Center;
            // An object's position is not affected by its own scale, so the offset must be scaled
            // here. With a centre of (0, 0.1, -0.3) and scale 1.6 the holder moves to (0, -0.16,
            // 0.48), which brings the middle of the mesh onto the turning axis.
            holder.Transform.LocalPosition = centred * scale;
            holder.Add<MeshRenderer>(r => r.Mesh = model.Mesh);
            // The clip lasts one shot interval but at least 0.3 seconds: an interval of 0.1 gives
            // 0.3, and one of 0.8 stays 0.8.
            holder.Add<ClipAnimation>(a => a.clips = [new ClipDefinition("fire", MathF.Max(spec.SecondsPerShot, 0.3f))]);
            holder.Add<WeaponPose>();

            var muzzle = scene.Create("Muzzle", holder, active: false);
            // Given in the mesh's own coordinates. As a child of the holder the muzzle inherits
            // its scale and centring, so nothing needs converting.
            muzzle.Transform.LocalPosition = model.MuzzleLocal;
            // Softens the holder's scale: the final size is 1.1 times the square root of it. At
            // scale 4 the local value is 0.55 and the flash appears at 2.2, not 4.4, so small guns
            // that are enlarged a lot don't get a huge flash.
            muzzle.Transform.LocalScale = new Vector3(MathF.Sqrt(1f / scale) * 1.1f);
            muzzle.Add<MeshRenderer>(r =>
            {
                r.Mesh = flash.Value;
                r.Unlit = true;
                r.Tint = new Color32(255, 226, 150);
            });
            var smoke = scene.Create("MuzzleSmoke", holder);
            smoke.Transform.LocalPosition = model.MuzzleLocal;
            smoke.Add<MuzzleSmoke>();
            // Appended in store order, so the position in this list is the weapon's store index,
            // as in the lists filled by Configure.
            store.weaponModels.Add(holder);
        }
    }

    // A bright core with one long and four short petals, pointing forward (-Z) from the muzzle.
    private static readonly Lazy<MeshData> flash = new(() =>
    {
        // Built on first use and then shared by every muzzle, in later visits too. Changing this
        // mesh at run time would change all of them.
        var mesh = new MeshData();
        mesh.Append(MeshBuilder.Sphere(0.022f, 10, 6));
        // Matrices apply from left to right: the quarter turn about X takes the cone's +Y axis to
        // -Z, then the shift moves it ahead of the core.
        mesh.Append(MeshBuilder.Cone(0.028f, 0.12f, 8), Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, 0, -0.065f));
        for (var i = 0; i < 4; i++)
        {
            // The petal is moved off the centre, tipped forward but left 0.7 radians (about 40
            // degrees) short of straight ahead, then spun about Z to 45, 135, 225 or 315 degrees.
            // Spinning last is what spreads the four into a cross.
            var petal = Matrix4x4.CreateTranslation(0, 0.03f, 0) * Matrix4x4.CreateRotationX(-MathF.PI / 2f + 0.7f)
                * Matrix4x4.CreateRotationZ((i * MathF.PI / 2f) + (MathF.PI / 4f));
            mesh.Append(MeshBuilder.Cone(0.012f, 0.06f, 6), petal);
        }
        return mesh;
    });

    // ---- the canvas ----

    private void BuildCanvas()
    {
        canvas = scene.Create("StoreCanvas");
        canvas.Add<Canvas>();
        var vignette = Panel(canvas, "Vignette", new Color32(0, 0, 0, 0));
        vignette.GradientBottom = new Color32(4, 6, 10, 170);
        // It covers the whole canvas, so without this it could catch pointer input meant for what
        // lies beneath.
        vignette.BlocksPointer = false;
        vignette.Stretch();
    }

    private void BuildHeader()
    {
        var bar = Panel(canvas, "Header", new Color32(8, 11, 16, 215));
        bar.GradientBottom = new Color32(8, 11, 16, 90);
        bar.Place(TopLeft, Vector2.Zero, new Vector2(0, 84));
        // With a width of 0 and the right anchor at 1, the bar spans the full canvas width at a
        // height of 84. The weapon row uses the same approach.
        bar.AnchorMax = new Vector2(1, 0);
        var header = bar.Owner;

        // BACK, CONTINUE and PLAY all leave through MMSceneTrigger. They differ in their sound,
        // and CONTINUE in its extra tutorial call.
        var back = Button(header, "BtnBackToMenu", "BACK", ButtonStyle.Ghost, () => { store.TriggerBtnBackSFX(); store.MMSceneTrigger(); }, Pictures.Back, 20);
        back.Place(MiddleLeft, new Vector2(20, 0), new Vector2(150, 52), new Vector2(0, 0.5f));
        headerBack = back;
        tutorialNext = Button(header, "BtnStoreNext", "CONTINUE", ButtonStyle.Primary, null, Pictures.Play, 20);
        tutorialNext.Place(MiddleLeft, new Vector2(20, 0), new Vector2(170, 52), new Vector2(0, 0.5f));
        // The tutorial handler is looked up at the click because it does not exist yet while the
        // header is built. Its scene change call comes before MMSceneTrigger so that it has taken
        // effect when the store is left.
        tutorialNext.AddListener(() =>
        {
            SoundBoard().TriggerForwardSFX();
            scene.World.FindRequired<MMWeaponSelectionTutorialHandler>().ChangeSceneIDFOrTutorial();
            store.MMSceneTrigger();
        });
        tutorialNext.Owner.SetActive(false);
        var title = Label(header, "StoreTitle", "WEAPON STORE", 30, Ink, TextAlign.Left, shadow: true);
        title.Place(MiddleLeft, new Vector2(196, -10), new Vector2(400, 36), new Vector2(0, 0.5f));
        var subtitle = Label(header, "StoreSubtitle", "ARMOURY  /  CHOOSE YOUR LOADOUT", 15, Muted);
        subtitle.Place(MiddleLeft, new Vector2(198, 18), new Vector2(400, 20), new Vector2(0, 0.5f));

        store.coinsCounter = CoinPill(header, -32, 220, -18);
    }

    private void BuildDetails()
    {
        // Over the 3D view: the class line, the name and the arrows either side of the stand.
        store.weaponClass = Label(canvas, "WeaponClass", "", 18, Amber, TextAlign.Left, shadow: true);
        store.weaponClass.Place(TopLeft, new Vector2(64, 104), new Vector2(640, 24));
        store.weaponName = Label(canvas, "WeaponName", "", 44, Ink, TextAlign.Left, shadow: true);
        store.weaponName.Place(TopLeft, new Vector2(62, 128), new Vector2(720, 56));
        var rule = Panel(canvas, "NameRule", Amber, 2);
        rule.BlocksPointer = false;
        rule.Place(TopLeft, new Vector2(64, 188), new Vector2(72, 4));

        store.btnBack = Button(canvas, "BtnPrevWeapon", "", ButtonStyle.Ghost, () => { store.TriggerBtnEquipedSFX(); store.OnBtnBackClick(); }, Pictures.Back);
        store.btnBack.CornerRadius = 30;
        store.btnBack.Place(TopLeft, new Vector2(48, 318), new Vector2(64, 64));
        store.btnNext = Button(canvas, "BtnNextWeapon", "", ButtonStyle.Ghost, () => { store.TriggerBtnEquipedSFX(); store.OnBtnNextClick(); }, Pictures.Play);
        store.btnNext.CornerRadius = 30;
        store.btnNext.Place(TopLeft, new Vector2(720, 318), new Vector2(64, 64));

        // The handler's method is passed directly, so unlike the arrows this button plays no sound
        // of its own here.
        var fire = Button(canvas, "BtnFireTest", "FIRE TEST", ButtonStyle.Secondary, store.WeaponFireTesterClick, Pictures.Crosshair, 20);
        fire.Place(TopLeft, new Vector2(64, 532), new Vector2(210, 56));

        // The card: state badge, description, four bars, price and what can be done.
        var card = CardPanel(canvas, "DetailsCard");
        card.Color = new Color32(14, 19, 26, 225);
        card.Place(TopLeft, new Vector2(836, 100), new Vector2(380, 424));
        var c = card.Owner;

        var owned = Panel(c, "OwnedBadge", new Color32(92, 184, 92, 60), 14);
        owned.BorderColor = Good;
        owned.BorderWidth = 1.5f;
        owned.Place(TopLeft, new Vector2(24, 20), new Vector2(120, 30));
        Label(owned.Owner, "OwnedText", "OWNED", 16, Ink, TextAlign.Center).Stretch();
        var locked = Panel(c, "LockedBadge", new Color32(0, 0, 0, 90), 14);
        locked.BorderColor = Muted;
        locked.BorderWidth = 1.5f;
        locked.Place(TopLeft, new Vector2(24, 20), new Vector2(120, 30));
        var lockIcon = Picture(locked.Owner, "LockIcon", Pictures.Lock, Muted);
        lockIcon.Place(MiddleLeft, new Vector2(10, 0), new Vector2(18, 18), new Vector2(0, 0.5f));
        Label(locked.Owner, "LockedText", "LOCKED", 16, Muted, TextAlign.Center).Stretch(22, 0, 0, 0);
        // Both badges have the same position and size, so only one of the two groups should be
        // visible at a time.
        store.unlockData = [owned.Owner];
        store.lockedData = [locked.Owner];

        store.weaponInfo = Label(c, "WeaponInfo", "", 17, Muted);
        store.weaponInfo.Wrap = true;
        store.weaponInfo.VerticalAlign = VerticalAlign.Top;
        store.weaponInfo.Place(TopLeft, new Vector2(24, 64), new Vector2(332, 66));

        var bars = new Image[4];
        for (var i = 0; i < 4; i++)
        {
            var y = 140 + (i * 50);
            // Weapon 0 supplies only the four captions. The values shown are empty here and come
            // from the lists that Configure fills.
            var stat = WeaponSelectionCatalogue.Stats(0)[i];
            var label = Label(c, "StatLabel" + Index(i), stat.Label, 15, Muted);
            label.Place(TopLeft, new Vector2(24, y), new Vector2(200, 20));
            var readout = Label(c, "StatValue" + Index(i), "", 17, Ink, TextAlign.Right);
            readout.Place(TopLeft, new Vector2(156, y - 2), new Vector2(200, 22));
            store.statReadouts.Add(readout);
            var track = Panel(c, "StatTrack" + Index(i), new Color32(255, 255, 255, 28), 4);
            track.Place(TopLeft, new Vector2(24, y + 24), new Vector2(332, 10));
            var fill = Picture(track.Owner, "StatBar" + Index(i), null);
            fill.FallbackColor = i == 0 ? new Color32(236, 104, 72) : Amber;
            // Starts empty. The fill stretches over its track, so the amount is a share of the
            // track's 332 width.
            fill.FillAmount = 0;
            fill.Stretch();
            bars[i] = fill;
        }
        // The bar order is the order of the catalogue's stats: damage, power, range, grip.
        // Configure reads the same positions, so a reordering there must be repeated in both
        // places.
        store.damageBar = bars[0];
        store.powerBar = bars[1];
        store.rangeBar = bars[2];
        store.gripBar = bars[3];

        var priceLine = Panel(c, "PriceLine", Line, 0);
        priceLine.BlocksPointer = false;
        priceLine.Place(TopLeft, new Vector2(24, 344), new Vector2(332, 1));
        var coin = Picture(c, "PriceCoin", Pictures.Coin);
        coin.Place(TopLeft, new Vector2(24, 362), new Vector2(34, 34));
        store.weaponInGameAmountTM = Label(c, "Price", "", 30, Amber);
        store.weaponInGameAmountTM.Place(TopLeft, new Vector2(66, 358), new Vector2(130, 42));

        var buy = Button(c, "BtnBuy", "BUY", ButtonStyle.Primary, () => { SoundBoard().TriggerStoreSFX(); store.BtnOnBuyClick(); }, null, 22);
        buy.Place(TopLeft, new Vector2(196, 356), new Vector2(160, 50));
        // BUY, EQUIP and the EQUIPPED mark share one rectangle, and the store receives all three
        // owners so it can show the one that fits the weapon's state.
        store.btnBuyInGame = buy.Owner;
        var equip = Button(c, "BtnEquip", "EQUIP", ButtonStyle.Secondary, () => { store.TriggerBtnEquipedSFX(); store.BtnOnEquipShownClick(); }, Pictures.Check, 22);
        equip.Place(TopLeft, new Vector2(196, 356), new Vector2(160, 50));
        store.btnEquip = equip.Owner;
        var equipped = Panel(c, "EquippedMark", new Color32(232, 163, 60, 40), 10);
        equipped.BorderColor = Amber;
        equipped.BorderWidth = 1.5f;
        equipped.Place(TopLeft, new Vector2(196, 356), new Vector2(160, 50));
        var check = Picture(equipped.Owner, "EquippedIcon", Pictures.Check, Amber);
        check.Place(MiddleLeft, new Vector2(14, 0), new Vector2(24, 24), new Vector2(0, 0.5f));
        Label(equipped.Owner, "EquippedText", "EQUIPPED", 18, Amber, TextAlign.Center).Stretch(30, 0, 0, 0);
        store.equippedMark = equipped.Owner;

        var play = Button(canvas, "BtnPlay", "PLAY", ButtonStyle.Primary, () => { SoundBoard().TriggerForwardSFX(); store.MMSceneTrigger(); }, Pictures.Play, 26);
        play.CornerRadius = 12;
        play.Place(TopLeft, new Vector2(836, 532), new Vector2(380, 58));
        store.playbtn = play.Owner;
    }

    private void BuildWeaponRow()
    {
        var strip = Panel(canvas, "WeaponRow", new Color32(8, 11, 16, 200), 0);
        strip.Place(BottomLeft, Vector2.Zero, new Vector2(0, 114), new Vector2(0, 1));
        strip.AnchorMax = new Vector2(1, 1);
        strip.BlocksPointer = false;
        const float width = 116, gap = 8;
        // Centres the row on a layout 1280 wide: ten tiles and nine gaps take 1160 + 72 = 1232,
        // which leaves 24 on each side. The tile count is written out here while the loop uses
        // WeaponCount, so both must change together.
        var left = (1280 - ((10 * width) + (9 * gap))) / 2f;
        for (var k = 0; k < WeaponSelectionHandler.WeaponCount; k++)
        {
            // A copy for the click handler. A for loop has a single k that all lambdas would
            // share, so without it every tile would select the value k holds after the loop.
            var id = k;
            var b = Button(strip.Owner, "BtnWeapon" + Index(k), "", ButtonStyle.Tile, () => { store.TriggerBtnEquipedSFX(); store.BtnOnWeaponClickByID(id); });
            b.CornerRadius = 10;
            b.Place(TopLeft, new Vector2(left + (k * (width + gap)), 14), new Vector2(width, 86));
            var silhouette = Picture(b.Owner, "Silhouette", Pictures.WeaponSilhouettes[k], new Color32(220, 226, 234));
            silhouette.Place(TopCenter, new Vector2(0, 10), new Vector2(100, 40), new Vector2(0.5f, 0));
            var name = Label(b.Owner, "Name", WeaponSelectionCatalogue.Name(k).ToUpperInvariant(), 10, Muted, TextAlign.Center);
            name.Place(BottomCenter, new Vector2(0, -8), new Vector2(110, 16), new Vector2(0.5f, 1));
            var state = Picture(b.Owner, "State", Pictures.Lock, Amber);
            state.Place(TopRight, new Vector2(-6, 6), new Vector2(18, 18), new Vector2(1, 0));
            // Despite its name, this list holds the small state pictures in the tiles' corners,
            // not the buttons.
            store.btnWeapons.Add(state);
            var mark = Panel(b.Owner, "Highlight", new Color32(232, 163, 60, 26), 10);
            mark.BorderColor = Amber;
            mark.BorderWidth = 3;
            mark.BlocksPointer = false;
            mark.Stretch();
            mark.Owner.SetActive(false);
            store.btnWeaponHighter.Add(mark.Owner);
        }
        // Lock is entry 0 and check is entry 1. Tiles start out with the lock.
        store.btnWeaponStateSprite = [Pictures.Lock, Pictures.Check];
    }

    private void BuildDialog()
    {
        var (veil, box) = NotEnoughCoinsCard(canvas, new Vector2(600, 270));
        store.dialogueNotEnoughCash = Label(box.Owner, "NotEnoughCoinsText", "", 18, Muted, TextAlign.Center);
        store.dialogueNotEnoughCash.Wrap = true;
        store.dialogueNotEnoughCash.Place(TopCenter, new Vector2(0, 138), new Vector2(540, 50), new Vector2(0.5f, 0));
        var ok = Button(box.Owner, "BtnNotEnoughOk", "OK", ButtonStyle.Primary, () => { SoundBoard().TriggerBtnNormalSFX(); store.CloseNotEnoughCoins(); }, null, 22);
        ok.Place(BottomCenter, new Vector2(0, -22), new Vector2(180, 52), new Vector2(0.5f, 1));
        // The store is given the veil, not the box, as the object that stands for the whole
        // dialog.
        store.notEnoughCashDialog = veil.Owner;
    }

    private void BuildLoading()
    {
        (store.loadingScreen, store.loadingBar) = LoadingScreen(canvas, "RETURNING TO BASE");
    }

    /// <summary>The per-weapon lists of the store, by store index, from the catalogue and the weapon table.</summary>
    private void Configure()
    {
        // These are parallel lists in which entry k of each describes the same weapon. They are
        // only appended to, so this must run once, on a fresh handler.
        for (var k = 0; k < WeaponSelectionHandler.WeaponCount; k++)
        {
            var stats = WeaponSelectionCatalogue.Stats(k, GameTexts.Language(scene.World.Save));
            store.weaponDamage.Add(stats[0].Fill);
            store.weaponPower.Add(stats[1].Fill);
            store.weaponRange.Add(stats[2].Fill);
            store.weaponGrip.Add(stats[3].Fill);
            // The spread evaluates the query at once and stores finished texts, in the same order
            // as the four readout labels.
            store.weaponStatReadouts.Add([.. stats.Select(s => s.Readout)]);
            store.weaponsAmountInGame.Add(WeaponSelectionCatalogue.Prices[k]);
            store.weaponsTag.Add(WeaponSelectionCatalogue.Tag(k));
            store.weaponsName.Add(WeaponSelectionCatalogue.Name(k));
            store.weaponsInfo.Add(WeaponSelectionCatalogue.Descriptions[k]);
            store.weaponsClass.Add(WeaponSelectionCatalogue.ClassName(k));
        }
    }

    /// <summary>
    /// Called only inside click handlers, so the store can be built without a sound board. A
    /// missing one surfaces as this exception at the first click that needs it.
    /// </summary>
    private static Audio.SoundHandlerScript SoundBoard() => Audio.SoundHandlerScript.Insatnce
        ?? throw new InvalidOperationException("Scene configuration error: no sound board is registered.");

    // ---- helpers ----

    private static string Index(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// An untextured box that ignores the scene's lighting, so it keeps its full colour and looks
    /// like a lamp. It casts no light on its surroundings by itself.
    /// </summary>
    private static void Glow(SceneObject parent, string name, Vector3 position, Vector3 size, Color32 color)
    {
        var obj = Solid(parent, name, position, MeshBuilder.Box(size), null, color);
        obj.Require<MeshRenderer>().Unlit = true;
    }
}
