/*
 * Places a campaign level's collectables as trigger objects with models and unlit glows. Build is
 * the way in: it makes the hidden weapon pick-up first, then the remote-bomb crate if the layout
 * has pick-up places, and on the objective level the bomb to hold as well. The weapon pick-up is
 * handed to the game manager, while the held bomb's script is shared with the HUD's hold relay and
 * with ObjectiveLine, which polls it for the text to show. The player's wrapper script must
 * already be in the scene when the crate is configured.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Game.Content;
using Ironvale.Game.Frontend;
using Ironvale.Game.Kits;
using Ironvale.Game.Missions;
using Ironvale.Game.Weapons;

namespace Ironvale.Game.Scenes;

/// <summary>
/// The pick-ups of a campaign level: the gun a fallen soldier leaves (one at a time), the remote-bomb
/// crate at one of the battlefield's pick-up places, and on the seventh level the bomb that is held to
/// pick up, without which that level is not won.
/// </summary>
public static class LevelPickUps
{
    public const string BombMessage = "Bomb collected! Now clear the area.";

    /// <summary>About how long a gun lying on the ground is drawn (a pistol is drawn larger than life, so it reads from afar).</summary>
    public const float GroundLength = 1.1f;

    /// <summary>
    /// The low alpha is for the halo only; Glow swaps it for 200 on the ground ring, so the ring
    /// reads stronger than the haze above it.
    /// </summary>
    public static readonly Color32 WeaponGlow = new(255, 214, 120, 90);
    public static readonly Color32 BombGlow = new(255, 90, 60, 90);
    public static readonly Color32 ItemGlow = new(90, 230, 140, 90);

    /// <summary>The pick-up place of the remote-bomb crate in a level.</summary>
    public static int CrateSpot(BattlefieldLayout layout, int levelID) => (levelID + 1) % layout.PickUps.Count;

    /// <summary>The pick-up place of the bomb held to pick up.</summary>
    public static int ItemSpot(BattlefieldLayout layout, int levelID) => levelID % layout.PickUps.Count;

    /// <summary>
    /// Spots are taken modulo the number of places: with levelID 6 and four places the crate gets 7
    /// % 4 = 3 and the bomb 6 % 4 = 2. Neighbouring indices differ whenever there are two or more
    /// places; with a single place both come out as 0.
    /// </summary>
    public static void Build(Scene scene, BattlefieldLayout layout, GameHud hud, GameManagerScript manager, LevelPlacemenetManager placement, int levelID)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(layout);
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(placement);
        BuildWeaponPickUp(scene, manager);
        // This return has to come before the spot lookups, since a count of zero would make their
        // modulo divide by zero. It also leaves isKillBAse untouched, so a level is not made to
        // wait for a bomb that has no place.
        if (layout.PickUps.Count == 0)
            return;
        BuildBombCrate(scene, layout.PickUps[CrateSpot(layout, levelID)]);
        if (levelID == PlayerPickUpItemScript.ObjectiveLevel)
        {
            // This level is won by clearing it only once the bomb is carried.
            placement.isKillBAse[levelID] = false;
            BuildHoldItem(scene, layout.PickUps[ItemSpot(layout, levelID)], hud);
        }
    }

    /// <summary>
    /// Builds one inactive model per carrier slot under a shared spinner, so a drop can show any of
    /// them without building a mesh object then. The holder stays active while the pick-up under it
    /// starts inactive.
    /// </summary>
    private static void BuildWeaponPickUp(Scene scene, GameManagerScript manager)
    {
        var world = scene.World;
        var holder = scene.Create("WeaponPickHolder");
        var pickUp = world.CreateObject("WeaponPickUp", holder, active: false);
        pickUp.Add<SphereCollider>(c =>
        {
            // At the height of the pick-up's origin this raised sphere reaches only about 0.75
            // out, the root of 1.1² - 0.8².
            c.Radius = 1.1f;
            c.Center = new Vector3(0f, 0.8f, 0f);
            c.IsTrigger = true;
        });
        var spinner = world.CreateObject("Spinner", pickUp);
        // Made by hand and attached only after the loop, so its lists are complete by the time it
        // joins the object.
        var script = new InGameWeaponPickupScript { pickupGameObject = pickUp };
        for (var i = 0; i < WeaponSelectionHandler.CarrierSlots.Count; i++)
        {
            var slot = WeaponSelectionHandler.CarrierSlots[i];
            var model = world.CreateObject("PickUpModel " + WeaponTable.Slot(slot).Name, spinner, active: false);
            var mesh = WeaponModels.For(slot).Mesh;
            // Centred on the spin axis, turned side-on.
            var centre = (mesh.Bounds.Min + mesh.Bounds.Max) / 2f;
            // Short guns are enlarged, at most threefold, and long ones are never shrunk: length
            // 0.55 gives 2, 0.22 gives 5 and is cut to 3, and 1.4 gives 0.79 and is raised to 1.
            // The 0.05 floor keeps the divisor above zero.
            var scale = Math.Clamp(GroundLength / MathF.Max(WeaponModels.For(slot).Length, 0.05f), 1f, 3f);
            model.Transform.LocalScale = new Vector3(scale);
            model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            // The offset must be scaled and turned like the mesh itself, so scale and rotation are
            // settled first. A centre of (0, 0, 0.2) at scale 2 gives (0, 0, -0.4), which the
            // quarter turn makes (-0.4, 0, 0), cancelling the centre exactly.
            model.Transform.LocalPosition = Vector3.Transform(-centre * scale, model.Transform.LocalRotation);
            model.Add<MeshRenderer>(r => r.Mesh = mesh);
            // The three lists run in parallel: one index gives the model, its weapon slot and its
            // position in CarrierSlots. Add to all of them or none.
            script.weaponModels.Add(model);
            script.weaponOrgGameID.Add(slot);
            script.equipedWeaponID.Add(i);
        }
        pickUp.Attach(script);
        pickUp.Add<PickupShowcase>(s =>
        {
            s.spinner = spinner;
            // The glow hangs from the pick-up and not from the spinner, so it is not a child of
            // what turns.
            s.glows = Glow(world, pickUp, WeaponGlow, 0.55f);
        });
        manager.weaponPickHolder = holder;
        manager.weaponPickUp = pickUp;
    }

    private static void BuildBombCrate(Scene scene, Vector3 at)
    {
        var world = scene.World;
        var crate = scene.Create("RemoteBombCrate");
        crate.Transform.Position = at;
        crate.Add<BoxCollider>(c =>
        {
            c.Size = new Vector3(1.8f, 2f, 1.8f);
            c.Center = new Vector3(0f, 1f, 0f);
            c.IsTrigger = true;
        });
        var box = world.CreateObject("CrateBox", crate);
        // Half the box's 0.44 height, so its base rests at the crate's origin.
        box.Transform.LocalPosition = new Vector3(0f, 0.22f, 0f);
        box.Add<MeshRenderer>(r =>
        {
            r.Mesh = MeshBuilder.Box(new Vector3(0.7f, 0.44f, 0.5f));
            r.Tint = new Color32(92, 100, 70);
        });
        // Bomb model and glow sit under the marker, apart from the box, because the marker alone
        // is passed to the trigger script as its effect.
        var marker = world.CreateObject("CrateMarker", crate);
        var spinner = world.CreateObject("Spinner", marker);
        var bomb = world.CreateObject("CrateBomb", spinner);
        bomb.Transform.LocalScale = new Vector3(3f);
        bomb.Add<MeshRenderer>(r => r.Mesh = WeaponModels.RemoteBomb());
        marker.Add<PickupShowcase>(s =>
        {
            s.spinner = spinner;
            s.baseHeight = 0.75f;
            s.glows = Glow(world, marker, BombGlow, 0.5f);
        });
        crate.Add<TriggerWeaponOnCollisionScript>(t =>
        {
            // Takes the first wrapper found among the scene's objects; First throws if there is
            // none, so the player has to be created earlier.
            t.PCW = scene.AllObjects().Select(o => o.Get<PlayerControllerWrapperScript>()).First(w => w is not null)!;
            t.effect = marker;
            t.message = "Remote charge: fire to set it down, fire again to set it off.";
        });
    }

    private static void BuildHoldItem(Scene scene, Vector3 at, GameHud hud)
    {
        var world = scene.World;
        var item = scene.Create("BombToPick");
        item.Transform.Position = at;
        item.Add<SphereCollider>(c =>
        {
            c.Radius = 1.6f;
            c.Center = new Vector3(0f, 0.9f, 0f);
            c.IsTrigger = true;
        });
        var bomb = world.CreateObject("Bomb", item);
        bomb.Transform.LocalPosition = new Vector3(0f, 0.12f, 0f);
        bomb.Transform.LocalScale = new Vector3(3f);
        bomb.Add<MeshRenderer>(r => r.Mesh = WeaponModels.RemoteBomb());
        var marker = world.CreateObject("BombMarker", item);
        var spinner = world.CreateObject("Spinner", marker);
        var beacon = world.CreateObject("BombBeacon", spinner);
        beacon.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        beacon.Add<MeshRenderer>(r =>
        {
            r.Mesh = MeshBuilder.Cylinder(0.35f, 5f, 16);
            r.Unlit = true;
            r.Tint = ItemGlow with { A = 60 };
        });
        marker.Add<PickupShowcase>(s =>
        {
            s.spinner = spinner;
            s.baseHeight = 0f;
            s.bobHeight = 0f;
            // The beacon's renderer joins the halo and ring in the list; Require can find it
            // because it was added above.
            s.glows = [beacon.Require<MeshRenderer>(), .. Glow(world, marker, ItemGlow, 0.6f)];
        });
        var inventory = hud.Inventory;
        var script = item.Add<PlayerPickUpItemScript>(p =>
        {
            p.objToPick = bomb;
            p.filler = inventory.HoldRing;
            p.btnPressButton = inventory.HoldButton;
            p.effect = marker;
            p.bombIcon = inventory.BombIcon;
            p.messageOnPickup = BombMessage;
        });
        // The relay, the trigger and the objective line all refer to this one instance, so they
        // see the same progress.
        inventory.HoldRelay.item = script;

        // Without the bomb, clearing this level wins nothing: the HUD says what is asked.
        var line = Frontend.MenuKit.Label(hud.Canvas, "ObjectiveText", FindBombText, 17, Frontend.MenuKit.Amber, Engine.UI.TextAlign.Center, shadow: true);
        line.Place(Frontend.MenuKit.TopCenter, new Vector2(0, 84), new Vector2(700, 24), new Vector2(0.5f, 0));
        line.Owner.Add<ObjectiveLine>(o =>
        {
            o.item = script;
            o.text = line;
        });
    }

    public const string FindBombText = "Find the bomb at the green beacon and hold E to pick it up";
    public const string ClearAreaText = "Bomb carried: clear the area";

    /// <summary>A soft halo round a pick-up and a ring on the ground under it, drawn without light so they glow.</summary>
    private static List<MeshRenderer> Glow(World world, SceneObject parent, Color32 color, float radius)
    {
        var halo = world.CreateObject("Glow", parent);
        halo.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        var inner = halo.Add<MeshRenderer>(r =>
        {
            r.Mesh = MeshBuilder.Sphere(radius, 20, 10);
            r.Unlit = true;
            r.Tint = color;
        });
        var ring = world.CreateObject("GlowRing", parent);
        ring.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        var floor = ring.Add<MeshRenderer>(r =>
        {
            // The ring lies outside the halo: a radius of 0.55 gives a ring of 0.9.
            r.Mesh = MeshBuilder.Torus(radius + 0.35f, 0.05f, 32, 6);
            r.Unlit = true;
            r.Tint = color with { A = 200 };
        });
        return [inner, floor];
    }
}

/// <summary>The seventh level's objective under the level caption: find the bomb, then clear the area.</summary>
public sealed class ObjectiveLine : Behaviour
{
    /// <summary>
    /// Both fields must be set when the component is added, since OnFrame reads them unchecked.
    /// </summary>
    public PlayerPickUpItemScript item = null!;
    public Engine.UI.Text text = null!;

    /// <summary>
    /// Polled each frame instead of waiting for an event, so the line follows isComplete whichever
    /// way it changes.
    /// </summary>
    protected override void OnFrame() => text.Value = item.isComplete ? LevelPickUps.ClearAreaText : LevelPickUps.FindBombText;
}
