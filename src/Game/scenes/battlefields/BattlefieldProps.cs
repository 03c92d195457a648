using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Game.Combat;
using Ironvale.Game.Missions;

namespace Ironvale.Game.Scenes.Battlefields;

/// <summary>
/// The living dressing of a battlefield: warning beacons that blink, lamps that flicker, a turning radar,
/// signs that face the player, explosive drums, and the trigger volumes that wake or hide things as the
/// player goes by. None of it is merged into the static batches, since all of it changes.
/// </summary>
public static class BattlefieldProps
{
    private static readonly Lazy<MeshData> bulb = new(() => MeshBuilder.Sphere(0.16f, 12, 8));
    private static readonly Lazy<MeshData> halo = new(() => MeshBuilder.Sphere(0.5f, 14, 10));
    private static readonly Lazy<MeshData> drum = new(() => MeshBuilder.Cylinder(0.4f, 1.2f, 14));

    private static SceneObject Mesh(SceneObject parent, string name, Vector3 localAt, MeshData mesh, Color32 tint, bool unlit = false)
    {
        var o = parent.World.CreateObject(name, parent);
        o.Transform.LocalPosition = localAt;
        o.Add<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Tint = tint;
            r.Unlit = unlit;
        });
        return o;
    }

    /// <summary>A warning light that swings red to blue and back every two seconds, on whatever it is set on.</summary>
    public static MaterialBlinker Beacon(SceneObject parent, string name, Vector3 at)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var light = Mesh(parent, name, at, bulb.Value, MaterialBlinker.StartColor, unlit: true);
        light.Transform.LocalScale = new Vector3(1.4f);
        return light.Add<MaterialBlinker>();
    }

    /// <summary>A lamp on a bracket (facing -Z of <paramref name="yaw"/>) whose bulb and glow flicker.</summary>
    public static Lightflicker Lamp(SceneObject parent, string name, Vector3 at, float yaw, Color32 colour)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var lamp = parent.World.CreateObject(name, parent);
        lamp.Transform.LocalPosition = at;
        lamp.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        Mesh(lamp, "Bracket", new Vector3(0f, 0.12f, -0.2f), MeshBuilder.Box(new Vector3(0.06f, 0.06f, 0.42f)), new Color32(50, 50, 54));
        Mesh(lamp, "Shade", new Vector3(0f, 0.08f, -0.4f), MeshBuilder.Cone(0.2f, 0.16f, 12), new Color32(60, 64, 60));
        Mesh(lamp, "Bulb", new Vector3(0f, -0.02f, -0.4f), bulb.Value, colour, unlit: true).Transform.LocalScale = new Vector3(0.6f);
        var glow = Mesh(lamp, "Glow", new Vector3(0f, -0.06f, -0.4f), halo.Value, colour with { A = 150 }, unlit: true);
        return lamp.Add<Lightflicker>(f =>
        {
            f.glow = glow.Require<MeshRenderer>();
            f.glowColor = colour;
        });
    }

    /// <summary>A radar dish turning on its mast a degree and a half each frame.</summary>
    public static TrafficVehicleRotatorScript Radar(SceneObject parent, string name, Vector3 foot)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var head = parent.World.CreateObject(name, parent);
        head.Transform.LocalPosition = foot;
        Mesh(head, "Hub", new Vector3(0f, 0.15f, 0f), MeshBuilder.Cylinder(0.18f, 0.3f, 10), new Color32(90, 96, 100));
        Mesh(head, "Arm", new Vector3(0f, 0.45f, -0.25f), MeshBuilder.Box(new Vector3(0.08f, 0.08f, 0.5f)), new Color32(90, 96, 100));
        var dish = Mesh(head, "Dish", new Vector3(0f, 0.6f, -0.5f), MeshBuilder.Box(new Vector3(1.6f, 0.7f, 0.08f)), new Color32(210, 214, 216));
        dish.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f);
        return head.Add<TrafficVehicleRotatorScript>(r => r.rotations = new Vector3(0f, 1.5f, 0f));
    }

    /// <summary>A painted sign on a post whose board keeps turning to face the player.</summary>
    public static LookAtPlayerScript Sign(SceneObject parent, string name, Vector3 foot, Color32 board)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var post = parent.World.CreateObject(name, parent);
        post.Transform.LocalPosition = foot;
        Mesh(post, "Post", new Vector3(0f, 0.9f, 0f), MeshBuilder.Box(new Vector3(0.08f, 1.8f, 0.08f)), new Color32(110, 84, 60));
        var face = parent.World.CreateObject("Board", post);
        face.Transform.LocalPosition = new Vector3(0f, 1.8f, 0f);
        Mesh(face, "Plate", new Vector3(0f, 0f, -0.06f), MeshBuilder.Box(new Vector3(0.9f, 0.6f, 0.04f)), board);
        Mesh(face, "Stripe", new Vector3(0f, 0f, -0.09f), MeshBuilder.Box(new Vector3(0.7f, 0.12f, 0.02f)), new Color32(30, 30, 30));
        return post.Add<LookAtPlayerScript>(l => l.HB = face);
    }

    /// <summary>A red fuel drum that bursts into shards on its third hit (tagged so shots reach it).</summary>
    public static BarrelExplotionHandlerScript ExplosiveDrum(SceneObject parent, string name, Vector3 foot)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var barrel = parent.World.CreateObject(name, parent);
        barrel.Tag = HitTags.Barrel;
        barrel.Transform.LocalPosition = foot + new Vector3(0f, 0.6f, 0f);
        barrel.Add<MeshRenderer>(r =>
        {
            r.Mesh = drum.Value;
            r.Tint = new Color32(178, 40, 30);
        });
        Mesh(barrel, "Band", new Vector3(0f, 0.3f, 0f), MeshBuilder.Cylinder(0.41f, 0.08f, 14), new Color32(230, 200, 60));
        barrel.Add<BoxCollider>(b => b.Size = new Vector3(0.8f, 1.2f, 0.8f));
        return barrel.Add<BarrelExplotionHandlerScript>();
    }

    /// <summary>
    /// A signal flare that lights when the player first walks into the volume at <paramref name="at"/>
    /// and burns out <paramref name="burnSeconds"/> later; the chalk arrow painted there goes as they pass.
    /// </summary>
    public static ObjectEnableOnTriggerScript Tripwire(SceneObject parent, string name, Vector3 at, Vector3 size, Vector3 flareAt, float burnSeconds = 8f)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var world = parent.World;
        var flare = world.CreateObject(name + "Flare", parent, active: false);
        flare.Transform.LocalPosition = flareAt;
        Mesh(flare, "Stick", new Vector3(0f, 0.15f, 0f), MeshBuilder.Cylinder(0.04f, 0.3f, 8), new Color32(200, 40, 30));
        var fire = Mesh(flare, "Fire", new Vector3(0f, 0.38f, 0f), halo.Value, new Color32(255, 90, 60, 170), unlit: true);
        fire.Transform.LocalScale = new Vector3(0.5f);
        // Once burnt out, a flare stays out.
        fire.Add<DisableObjOnDisableScript>();
        flare.Add<AutoDisabler>(a => a.time = burnSeconds);

        var volume = world.CreateObject(name, parent);
        volume.Transform.LocalPosition = at;
        volume.Add<BoxCollider>(b =>
        {
            b.Size = size;
            b.Center = new Vector3(0f, size.Y / 2f, 0f);
            b.IsTrigger = true;
        });
        var arrow = Mesh(parent, name + "ChalkArrow", at + new Vector3(0f, 0.03f, 0f), MeshBuilder.Box(new Vector3(0.3f, 0.02f, 1.2f)), new Color32(240, 240, 230));
        arrow.Add<BoxCollider>(b =>
        {
            b.Size = new Vector3(size.X, 2f, size.Z);
            b.Center = new Vector3(0f, 1f, 0f);
            b.IsTrigger = true;
        });
        arrow.Add<DisableObjOnTriggerScript>();
        return volume.Add<ObjectEnableOnTriggerScript>(t => t.objectToEnable = [flare]);
    }
}
