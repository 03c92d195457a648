/*
 * Builds a looping firefight scene in small steps, so that no single frame carries the whole cost.
 * MenuSkirmishLoader waits for the menu and then pulls BuildInSlices one step at a time, giving up
 * if another scene load is pending. The steps must run in order: street and crates, batching,
 * navigation, the walker with its weapons, and then the triggers and enemies that refer to that
 * walker. The spots table drives both the crates and the encounters, and Place and EnemyPlace turn
 * each entry into world positions, so cover and enemy stay aligned. A MenuSkirmishReady component
 * on the root marks a build that ran to its end.
 */
using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Navigation;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Game.Content;
using Ironvale.Game.Frontend;
using Ironvale.Game.Kits;
using Ironvale.Game.Kits.Soldiers;
using Ironvale.Game.Player;

namespace Ironvale.Game.Scenes;

/// <summary>
/// The set of the firefight behind the menu: a dusk street round one block, seen through the eyes of a
/// soldier who walks it with three weapons in turn, and eight enemies who step out along the way.
/// </summary>
public static class MenuSkirmishSet
{
    /// <summary>Half the side of the square the soldier walks, centred on the block.</summary>
    public const float Loop = 14f;

    /// <summary>
    /// These slot numbers are the keys for WeaponTable and WeaponModels, and Weapon also derives
    /// the fire sound from them, so changing one changes the name, model, timing and sound
    /// together.
    /// </summary>
    public const int PdrSlot = 14;
    public const int SmgSlot = 15;
    public const int CarbineSlot = 17;

    /// <summary>
    /// Shared by the player's muzzle flashes and the enemies', so both sides' shots glow in the
    /// same colour.
    /// </summary>
    private static readonly Color32 flashTint = new(255, 204, 120);

    /// <summary>The eight corners and edge middles of the walk, clockwise seen from above.</summary>
    public static IReadOnlyList<Vector3> Waypoints { get; } =
    [
        new(-Loop, 0, Loop), new(0, 0, Loop), new(Loop, 0, Loop), new(Loop, 0, 0),
        new(Loop, 0, -Loop), new(0, 0, -Loop), new(-Loop, 0, -Loop), new(-Loop, 0, 0),
    ];

    /// <summary>
    /// The order matters: BuildWalker adds the muzzles to weaponsMuzzle in this same order, and
    /// BuildInSlices indexes that list with the enum's number, so Smg must stay 1 as long as the
    /// smg muzzle is added second.
    /// </summary>
    private enum Gun { Pdr, Smg, Carbine }

    // Where along the walk each spot lies (edge index from waypoint i to i+1, and how far along it), what it does.
    private sealed record Spot(int Edge, float Along, Gun Gun, bool Change, bool Headshot = false, bool Ragdoll = false, float Side = 0f);

    /// <summary>
    /// Listed in walking order, with each weapon change ahead of the enemies met with that gun.
    /// Side shifts an enemy along the walk: 3 puts it three units further on than its trigger, -2
    /// two units back. BuildInSlices fills the manager's lists in this order, so moving an entry
    /// here also moves it there.
    /// </summary>
    private static readonly Spot[] spots =
    [
        new(0, 0.15f, Gun.Pdr, Change: true),
        new(0, 0.6f, Gun.Pdr, false, Ragdoll: true, Side: -2f),
        new(1, 0.7f, Gun.Pdr, false, Headshot: true, Side: 3f),
        new(2, 0.55f, Gun.Pdr, false, Ragdoll: true, Side: 1f),
        new(3, 0.1f, Gun.Smg, Change: true),
        new(3, 0.75f, Gun.Smg, false, Side: -3f),
        new(4, 0.5f, Gun.Smg, false, Headshot: true, Ragdoll: true, Side: 2f),
        new(5, 0.45f, Gun.Smg, false, Side: 0f),
        new(6, 0.1f, Gun.Carbine, Change: true),
        new(6, 0.7f, Gun.Carbine, false, Ragdoll: true, Side: -2.5f),
        new(7, 0.6f, Gun.Carbine, false, Headshot: true, Side: 2.5f),
    ];

    /// <summary>
    /// Builds the set a piece a frame, after the menu has shown, so the panels appear and answer clicks
    /// without waiting for it. Yields null between pieces.
    /// </summary>
    public static IEnumerable<Wait?> BuildInSlices(Scene scene)
    {
        // Since this is an iterator, the check runs when the first step is pulled, not when
        // BuildInSlices is called.
        ArgumentNullException.ThrowIfNull(scene);
        var root = scene.Create("MenuSkirmish");
        root.Add<SceneLighting>(l =>
        {
            l.SunDirection = Vector3.Normalize(new Vector3(0.55f, -0.45f, -0.35f));
            l.SunColor = new Color32(255, 190, 140);
            l.SunIntensity = 1.15f;
            l.Ambient = new Color32(112, 110, 128);
            l.SkyTop = new Color32(40, 52, 92);
            l.SkyHorizon = new Color32(214, 132, 90);
            l.FogColor = new Color32(176, 128, 110);
            l.FogStart = 18f;
            l.FogEnd = 70f;
        });
        // Street and crates come first because the batcher further down can merge just the static
        // meshes that already exist when it is called.
        BuildStreet(root);
        var wood = TextureData.Of(ProceduralSurface.WoodPlanks, 128, 2);
        foreach (var spot in spots.Where(s => !s.Change))
        {
            // Low crates in front of each enemy: cover to the waist, the chest and head above it.
            var (standAt, along, outward) = EnemyPlace(spot);
            // The crate sits 1.6 units from the enemy towards the street and 0.9 along it. Its
            // centre is at half its height of 1.1, so it rests on the ground, whose top is at
            // zero. The second, lower crate stands 1.2 further along.
            var crate = standAt - (outward * 1.6f) + (along * 0.9f);
            Box(root, "Crate", crate + new Vector3(0, 0.55f, 0), new Vector3(1.3f, 1.1f, 1.3f), wood, new Color32(150, 118, 78), 1f);
            Box(root, "Crate", crate + (along * 1.2f) + new Vector3(0, 0.45f, 0.2f), new Vector3(0.9f, 0.9f, 0.9f), wood, new Color32(136, 108, 72), 1f);
        }
        // The street, its windows and crates as a few merged meshes rather than hundreds of draws.
        StaticBatcher.Batch(scene);
        yield return null;

        // Open streets only: a coarse grid bakes in a fraction of the time and walks the same.
        root.Add<NavMeshSurface>(n =>
        {
            // The mask has every bit set except the hit box layer's, which keeps the soldiers' hit
            // boxes out of the walkable surface. The walker's mover and the ragdolls use the same
            // mask.
            n.LayerMask = ~(1 << Combat.HitTags.HitBoxLayer);
            n.CellSize = 0.4f;
        });
        // The rig comes back with its muzzle list already filled, which both the manager here and
        // the enemies below depend on.
        var (walker, rig) = BuildWalker(scene, root);
        var agent = walker.Require<NavAgent>();
        var manager = scene.Create("MMActionManager", root).Add<MMActionManagerScript>(m =>
        {
            m.agent = agent;
            m.headBob = walker.Find("Eye")!.Require<Headbobber>();
            m.weaponsMuzzles = rig.weaponsMuzzle;
        });
        yield return null;

        var fire = SoundLibrary.WeaponFire;
        // Counts enemies, not spots, so weapon changes use up no sound. The clips are handed out
        // in turn and start over when they run out, which needs WeaponFire to hold at least one.
        var shot = 0;
        foreach (var spot in spots)
        {
            var (at, _, _) = Place(spot);
            var trigger = scene.Create("ActionSpot", root);
            // Raised by one because the box is two units high and centred on its object, so it
            // reaches from the ground to just above the walker's 1.8.
            trigger.Transform.Position = at + new Vector3(0, 1f, 0);
            trigger.Add<BoxCollider>(b =>
            {
                b.Size = new Vector3(2.4f, 2f, 2.4f);
                b.IsTrigger = true;
            });
            var triggerer = trigger.Add<MMPlayerActionTriggererScript>(t =>
            {
                t.playerWeaponHandler = rig;
                t.isPDR = spot.Gun == Gun.Pdr;
                t.isSMG = spot.Gun == Gun.Smg;
                t.isCarbine = spot.Gun == Gun.Carbine;
                // A spot is either a fight or a weapon change, so these two flags are always
                // opposites, while exactly one of the three gun flags above is set.
                t.isFire = !spot.Change;
                t.isChangeWeapon = spot.Change;
            });
            manager.allObj.Add(trigger);
            // A weapon change needs no enemy. Skipping the rest also skips the yield, so its
            // trigger is built in the same step as the next enemy.
            if (spot.Change)
                continue;

            var (standAt, _, _) = EnemyPlace(spot);
            var enemy = BuildEnemy(scene, root, standAt, walker, fire[shot++ % fire.Count], spot);
            // Trigger and enemy refer to each other, so the links can be set only once both exist:
            // the enemy learns its trigger here, and the trigger gets its enemy two lines down.
            enemy.actionTriggerer = triggerer;
            enemy.playerMuzzle = rig.weaponsMuzzle[(int)spot.Gun];
            triggerer.enemyHandler = enemy;
            manager.allObj.Add(enemy.Owner);
            // One point per enemy, 1.35 above its feet, in spot order. Weapon changes add none, so
            // positions in this list don't match those in allObj, which takes the triggers as
            // well.
            manager.playerLookAtPoint.Add(standAt + new Vector3(0, 1.35f, 0));
            yield return null;
        }
        // Added after the last spot, so a build that the loader abandons halfway never carries
        // this marker.
        root.Add<MenuSkirmishReady>();
    }

    private static (Vector3 At, Vector3 Along, Vector3 Outward) EnemyPlace(Spot spot)
    {
        // The walk runs 14 from the centre and the façades begin at 26, so ten units outward puts
        // an enemy at 24, just in front of the buildings. For the second spot, (-5.6, 0, 14)
        // becomes (-7.6, 0, 24) with its Side of -2.
        var (at, along, outward) = Place(spot);
        return (at + (outward * 10f) + (along * spot.Side), along, outward);
    }

    /// <summary>A spot's place on the walk, the walk's direction there, and the way out from the block.</summary>
    private static (Vector3 At, Vector3 Along, Vector3 Outward) Place(Spot spot)
    {
        var from = Waypoints[spot.Edge];
        // The remainder closes the loop: edge 7 runs from the last waypoint back to waypoint 0.
        var to = Waypoints[(spot.Edge + 1) % Waypoints.Count];
        // Edge 0 at 0.6 gives x = -14 + 0.6 * 14 = -5.6 with z = 14. The larger coordinate is then
        // z, so outward is +Z. At an exact corner the two are equal and the Z direction is chosen.
        var at = Vector3.Lerp(from, to, spot.Along);
        var along = Vector3.Normalize(to - from);
        // Enemies stand on the outer side of the street, away from the block in the middle.
        var outward = MathF.Abs(at.X) > MathF.Abs(at.Z) ? new Vector3(MathF.Sign(at.X), 0, 0) : new Vector3(0, 0, MathF.Sign(at.Z));
        return (at, along, outward);
    }

    private static void BuildStreet(SceneObject root)
    {
        var asphalt = TextureData.Of(ProceduralSurface.Concrete, 128, 7);
        var brick = TextureData.Of(ProceduralSurface.Brick, 128, 3);
        var plaster = TextureData.Of(ProceduralSurface.Concrete, 128, 11);
        var metal = TextureData.Of(ProceduralSurface.MetalPlates, 128, 5);

        Box(root, "Ground", new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80), asphalt, new Color32(96, 96, 100), 0.25f);
        // The block the soldier walks round, and the pavements on both sides of the street.
        Box(root, "Block", new Vector3(0, 5f, 0), new Vector3(20, 10, 20), brick, new Color32(150, 96, 80), 0.35f);
        Box(root, "BlockRoof", new Vector3(0, 10.2f, 0), new Vector3(20.6f, 0.4f, 20.6f), plaster, new Color32(120, 116, 110), 0.3f);
        Box(root, "Kerb", new Vector3(0, 0.06f, 0), new Vector3(23, 0.12f, 23), plaster, new Color32(130, 128, 124), 0.5f);

        // Outer façades: four rows of buildings of mixed heights, gaps between them for alleys.
        var heights = new[] { 9f, 13f, 7f, 11f, 15f, 8f };
        // Each side is a row of five at -24, -12, 0, 12 and 24. With a width of 10.5 on a spacing
        // of 12, gaps of 1.5 remain. The sign of along flips between sides so that the rows run
        // round the square in one direction.
        for (var side = 0; side < 4; side++)
        {
            for (var i = 0; i < 5; i++)
            {
                var along = -24f + (i * 12f);
                // Six heights against five buildings a side means that each row starts one entry
                // earlier in the cycle than the row before: side 0 starts at 9, side 1 at 8.
                var h = heights[((side * 5) + i) % heights.Length];
                var center = side switch
                {
                    0 => new Vector3(along, h / 2f, 31f),
                    1 => new Vector3(31f, h / 2f, -along),
                    2 => new Vector3(-along, h / 2f, -31f),
                    _ => new Vector3(-31f, h / 2f, along),
                };
                var size = side % 2 == 0 ? new Vector3(10.5f, h, 10f) : new Vector3(10f, h, 10.5f);
                var tint = ((side + i) % 3) switch
                {
                    0 => new Color32(170, 150, 128),
                    1 => new Color32(132, 120, 112),
                    _ => new Color32(156, 104, 86),
                };
                Box(root, "Facade", center, size, (side + i) % 2 == 0 ? plaster : brick, tint, 0.3f);
                Windows(root, center, size, side);
            }
        }

        foreach (var (x, z, yaw) in new[] { (10f, 21f, 0f), (21f, -2f, 90f), (-2f, -21f, 0f), (-21f, 2f, 90f) })
        {
            var car = root.World.CreateObject("Car", root);
            car.Transform.Position = new Vector3(x, 0, z);
            car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
            // Body and cabin are placed relative to the car, so they follow its position and yaw.
            // Without local they would be put at these coordinates in the world, near the centre
            // of the block.
            Box(car, "Body", new Vector3(0, 0.7f, 0), new Vector3(4.2f, 0.9f, 1.9f), metal, new Color32(70, 86, 110), 0.5f, local: true);
            Box(car, "Cabin", new Vector3(-0.2f, 1.45f, 0), new Vector3(2.3f, 0.7f, 1.7f), metal, new Color32(40, 48, 60), 0.5f, local: true);
        }

        // Street lamps glowing in the dusk.
        foreach (var (x, z) in new[] { (-12f, 12f), (12f, 12f), (12f, -12f), (-12f, -12f), (0f, 20f), (20f, 0f), (0f, -20f), (-20f, 0f) })
        {
            Box(root, "LampPost", new Vector3(x, 2.5f, z), new Vector3(0.16f, 5f, 0.16f), metal, new Color32(40, 40, 44), 1f);
            var bulb = root.World.CreateObject("LampLight", root);
            bulb.Transform.Position = new Vector3(x, 5.05f, z);
            bulb.Add<MeshRenderer>(r =>
            {
                r.Mesh = MeshBuilder.Sphere(0.22f, 10, 6);
                // The bulb is drawn unlit so that its tint shows at full strength at dusk. It is a
                // mesh without a light component.
                r.Unlit = true;
                r.Tint = new Color32(255, 214, 150);
            });
        }
    }

    private static void Windows(SceneObject root, Vector3 center, Vector3 size, int side)
    {
        // A row of lit or dark windows on the side facing the street.
        var facing = side switch
        {
            0 => new Vector3(0, 0, -1),
            1 => new Vector3(-1, 0, 0),
            2 => new Vector3(0, 0, 1),
            _ => new Vector3(1, 0, 0),
        };
        // A quarter turn of facing in the ground plane gives the direction along the wall, in
        // which the three columns are spread 3 units apart.
        var across = new Vector3(facing.Z, 0, -facing.X);
        var half = MathF.Abs(Vector3.Dot(size, facing)) / 2f;
        // Rows start at 2.2 and repeat every 3.2 while their centre stays more than one unit below
        // the roof. A building 9 high gets rows at 2.2 and 5.4, as 8.6 is past the limit of 8.
        for (var floor = 0; floor * 3.2f + 2.2f < size.Y - 1f; floor++)
        {
            for (var w = -1; w <= 1; w++)
            {
                // A fixed pattern instead of a random one, so the street looks the same on each
                // build. On side 0 with a height of 9, center.Y is cut to 4, and the ground row
                // gives 1, 4 and 7: just the middle window is lit.
                var lit = ((floor * 7) + (w * 3) + side + (int)center.Y) % 4 == 0;
                // The pane is 0.04 thick, so moving its centre 0.02 beyond the wall lays its back
                // on the façade and keeps it from sinking in.
                var at = center with { Y = 2.2f + (floor * 3.2f) } + (facing * (half + 0.02f)) + (across * (w * 3f));
                var pane = root.World.CreateObject("Window", root);
                pane.Transform.Position = at;
                var dims = MathF.Abs(facing.X) > 0.5f ? new Vector3(0.04f, 1.4f, 1.3f) : new Vector3(1.3f, 1.4f, 0.04f);
                pane.Add<MeshRenderer>(r =>
                {
                    r.Mesh = MeshBuilder.Box(dims);
                    r.Unlit = lit;
                    r.IsStatic = true;
                    r.Tint = lit ? new Color32(255, 200, 120) : new Color32(34, 40, 52);
                });
            }
        }
    }

    private static void Box(SceneObject parent, string name, Vector3 center, Vector3 size, TextureData texture, Color32 tint, float uvScale, bool local = false)
    {
        var mesh = MeshBuilder.Box(size);
        // Scales the texture coordinates per box, so a larger uvScale repeats the texture more
        // often over the same face.
        mesh.ScaleUvs(new Vector2(uvScale));
        var obj = parent.World.CreateObject(name, parent);
        if (local)
            obj.Transform.LocalPosition = center;
        else
            obj.Transform.Position = center;
        obj.Add<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Texture = texture;
            r.Tint = tint;
            r.IsStatic = true;
        });
        // The collider takes the mesh's own size, which makes everything built here solid. Window
        // panes and bulbs don't go through this method and get no collider.
        obj.Add<BoxCollider>(b => b.Size = size);
    }

    private static (SceneObject Walker, MMPlayerWeaponHandler Rig) BuildWalker(Scene scene, SceneObject root)
    {
        var walker = scene.Create("MMPlayer", root);
        walker.Tag = "Player";
        // A few steps before the first corner, past the last encounter of the loop, facing the corner (+Z).
        walker.Transform.Position = Vector3.Lerp(Waypoints[^1], Waypoints[0], 0.8f);
        walker.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        walker.Add<CharacterMover>(m =>
        {
            m.Radius = 0.35f;
            m.Height = 1.8f;
            m.CollisionMask = ~(1 << Combat.HitTags.HitBoxLayer);
        });
        walker.Add<NavAgent>(a =>
        {
            a.Speed = 2.3f;
            a.Acceleration = 6f;
            a.AngularSpeed = 140f;
            a.Avoidance = false;
        });
        walker.Add<PlayerMOvementInMMScript>(p => p.points = [.. Waypoints]);

        var eye = scene.Create("Eye", walker);
        eye.Transform.LocalPosition = new Vector3(0, 1.62f, 0);
        eye.Add<Headbobber>(h =>
        {
            // Matches the eye's local height set above; change the two together so the bobbing
            // stays centred on the eye.
            h.midpoint = 1.62f;
            h.bobbingAmount = 0.035f;
            h.bobbingSpeed = 0.14f;
            h.h = 1f;
            h.v = 1f;
        });
        var camera = scene.Create("MenuCamera", eye);
        camera.Add<Camera>(c =>
        {
            c.FieldOfView = 62f;
            // The ground is 80 by 80, about 113 from corner to corner, so this distance covers the
            // whole set.
            c.Far = 120f;
            c.WeaponFieldOfView = 54f;
        });

        var rig = scene.Create("WeaponRig", camera).Add<MMPlayerWeaponHandler>();
        var pdr = Weapon(scene, rig, PdrSlot, "PDR", active: true);
        var smg = Weapon(scene, rig, SmgSlot, "smg", active: false);
        var carbine = Weapon(scene, rig, CarbineSlot, "carbine", active: false);
        rig.pdrAnimation = pdr.Require<MenuRigClips>();
        rig.smgAnimator = smg.Require<MenuRigClips>();
        rig.carbineAnimator = carbine.Require<MenuRigClips>();
        // The three weapons form a ring, PDR to smg to carbine and back to PDR, so the changes can
        // go on with every lap. PDR is the one that starts active.
        pdr.Require<MMWeaponsSoundHandler>().nextWeaponModel = smg;
        smg.Require<MMWeaponsSoundHandler>().nextWeaponModel = carbine;
        carbine.Require<MMWeaponsSoundHandler>().nextWeaponModel = pdr;
        foreach (var w in new[] { pdr, smg, carbine })
            rig.weaponsMuzzle.Add(w.Require<MMWeaponsSoundHandler>().muzzle!);
        return (walker, rig);
    }

    private static SceneObject Weapon(Scene scene, MMPlayerWeaponHandler rig, int slot, string clipPrefix, bool active)
    {
        var model = WeaponModels.For(slot);
        var obj = scene.Create(WeaponTable.Slot(slot).Name, rig.Owner, active: active);
        // Subtracting the model's grip point puts the grip, not the model's origin, at the chosen
        // place in front of the camera, whatever the weapon's shape.
        var place = new Vector3(0.16f, -0.17f, -0.36f) - model.GripLocal;
        // Forward is -Z, so Bounds.Max.Z is the weapon's rear end. It is kept at least 0.14 ahead
        // of the camera: with a grip Z of 0 and a rear end at 0.3, Z goes from -0.36 to -0.44.
        place.Z = MathF.Min(place.Z, -0.14f - model.Mesh.Bounds.Max.Z);
        var visual = scene.Create("Model", obj);
        visual.Transform.LocalPosition = place;
        visual.Add<MeshRenderer>(r => { r.Mesh = model.Mesh; r.FirstPerson = true; });
        var hands = scene.Create("Hands", visual);
        hands.Add<MeshRenderer>(r => { r.Mesh = WeaponModels.HandsFor(slot); r.FirstPerson = true; });
        var muzzle = scene.Create("Muzzle", visual, active: false);
        muzzle.Transform.LocalPosition = model.MuzzleLocal;
        muzzle.Add<MeshRenderer>(r =>
        {
            r.Mesh = MeshBuilder.Sphere(0.045f, 8, 5);
            r.Unlit = true;
            r.FirstPerson = true;
            r.Tint = flashTint;
        });

        var weapon = WeaponTable.Slot(slot);
        // The clip names follow no common pattern and so are listed per weapon, whereas the ready
        // clip's name is built from the prefix. Any prefix other than PDR and smg takes the
        // carbine's names.
        var (fire, reload, hide) = clipPrefix switch
        {
            "PDR" => ("PDRfire", "PDRreload", "PDRhide"),
            "smg" => ("smgfire_1", "smgreload_1", "smghide_1"),
            _ => ("carbineFire", "carbineReload", "carbineHide"),
        };
        obj.Add<SoundPlayer>();
        obj.Add<MenuRigClips>(c =>
        {
            c.model = visual;
            c.clips =
            [
                new MenuRigClip(fire, MathF.Max(weapon.SecondsPerShot, 0.06f), "fire"),
                new MenuRigClip(reload, 1.2f, "reload"),
                new MenuRigClip(hide, 0.4f, "hide"),
                new MenuRigClip(clipPrefix + "ready", 0.45f, "ready"),
            ];
        });
        obj.Add<MMWeaponsSoundHandler>(h =>
        {
            h.muzzle = muzzle;
            // Slots 14, 15 and 17 give 4, 0 and 2, capped at the last clip when the library holds
            // fewer. It must hold at least one.
            h.fireSfx = SoundLibrary.WeaponFire[Math.Min(slot % 5, SoundLibrary.WeaponFire.Count - 1)];
            h.reloadSFX = SoundLibrary.Reload;
            h.readySFX = SoundLibrary.SmgReady.Count > 0 ? SoundLibrary.SmgReady[0] : null;
        });
        return obj;
    }

    private static MMEnemyHandlerScript BuildEnemy(Scene scene, SceneObject root, Vector3 at, SceneObject walker, SoundClip fire, Spot spot)
    {
        var enemy = scene.Create("MMEnemy", root);
        // Facing the street and the block beyond it.
        var toBlock = -at;
        enemy.Transform.Position = at;
        // Turns the model's forward, -Z, towards the world's centre, which is why both parts are
        // negated. An enemy at (0, 0, 24) gets an angle of zero and looks along -Z at the block.
        enemy.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-toBlock.X, -toBlock.Z));
        var kind = spot.Gun switch
        {
            Gun.Pdr => SoldierKind.Pistol,
            Gun.Smg => SoldierKind.Assault,
            _ => SoldierKind.Rifle,
        };
        var body = SoldierBuilder.Build(enemy, kind, SoldierPalette.TeamB);
        var flash = scene.Create("Flash", body.muzzle, active: false);
        flash.Add<MeshRenderer>(r =>
        {
            r.Mesh = MeshBuilder.Sphere(0.07f, 8, 5);
            r.Unlit = true;
            r.Tint = flashTint;
        });
        enemy.Add<RagdollRig>(r =>
        {
            r.TotalMass = body.Design.Mass;
            r.CollisionMask = ~(1 << Combat.HitTags.HitBoxLayer);
        });
        enemy.Add<SoundPlayer>();
        // A separate object that keeps the enemy's starting position and rotation. It hangs under
        // the root, not the enemy, so it stays put when the enemy moves.
        var repos = scene.Create("Repos", root);
        repos.Transform.Position = at;
        repos.Transform.Rotation = enemy.Transform.Rotation;
        var handler = enemy.Add<MMEnemyHandlerScript>(e =>
        {
            e.isRepos = true;
            e.playerRepos = repos;
            e.fireSFX = fire;
            e.deathSFX = [.. SoundLibrary.Die];
            e.enemyMuzzle = flash;
            e.player = walker;
            e.isHeadshot = spot.Headshot;
            e.isRagdollDie = spot.Ragdoll;
        });
        // The hit boxes stand down until a ragdoll needs them to fall with.
        foreach (var c in handler.Colliders)
            c.Enabled = false;
        return handler;
    }
}

/// <summary>Marks the backdrop set as complete: every actor and spot stands.</summary>
public sealed class MenuSkirmishReady : Behaviour
{
}

/// <summary>Builds the backdrop set over the menu's first frames.</summary>
public sealed class MenuSkirmishLoader : Behaviour
{
    /// <summary>
    /// Runs as a task because the build has to be spread over many frames.
    /// </summary>
    protected override void OnStarted() => StartTask(AfterTheMenuShows());

    private IEnumerable<Wait?> AfterTheMenuShows()
    {
        // The menu's own first frames come first: its panels show and take clicks at once.
        // Counted in frames: the first frame's clock still holds the whole start-up.
        yield return Wait.Until(() => World.Scenes.Pending is null);
        for (var i = 0; i < 6; i++)
            yield return Wait.NextFrame;
        foreach (var step in MenuSkirmishSet.BuildInSlices(Owner.Scene))
        {
            // Leaving the menu already: the next scene's load has the frames to itself.
            if (World.Scenes.Pending is not null)
                yield break;
            yield return step;
        }
    }
}
