using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Game.Combat;

namespace Ironvale.Game.Kits.Soldiers;

/// <summary>
/// Builds a soldier's body under a root object (a scene object or a template):
/// <code>
/// root
///   Model            SoldierBody, SoldierAnimator, Animator: the visible model
///     Hips … FootR   one object per part: mesh, hit box on layer 14, SoldierPart
///     HandR/Gun      the gun, with Gun/Muzzle where shots leave
/// </code>
/// The parts are siblings rather than nested: each is posed in the model's frame, a message sent to a hit
/// box travels up to the soldier's root without passing through other parts, and a ragdoll can move any
/// part without dragging the others. Meshes are shared by every soldier of the same kind and uniform.
/// </summary>
public static class SoldierBuilder
{
    public static SoldierBody Pistol(SceneObject root, SoldierPalette? palette = null) => Build(root, SoldierKind.Pistol, palette);

    public static SoldierBody Shotgun(SceneObject root, SoldierPalette? palette = null) => Build(root, SoldierKind.Shotgun, palette);

    public static SoldierBody Assault(SceneObject root, SoldierPalette? palette = null) => Build(root, SoldierKind.Assault, palette);

    public static SoldierBody Boss(SceneObject root, SoldierPalette? palette = null) => Build(root, SoldierKind.Boss, palette);

    public static SoldierBody Rifle(SceneObject root, SoldierPalette? palette = null) => Build(root, SoldierKind.Rifle, palette);

    public static SoldierBody Build(SceneObject root, SoldierKind kind, SoldierPalette? palette = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        var world = root.World;
        var design = SoldierDesign.Of(kind);
        var look = palette ?? SoldierPalette.TeamB;
        var skeleton = new SoldierSkeleton(design);
        var meshes = SoldierMeshSet.For(kind, look);
        var weapon = WeaponModels.For(design.WeaponSlot);
        var rest = new SoldierPoser(skeleton, GunFit.Of(weapon));

        var model = world.CreateObject("Model", root);
        model.Add<Animator>();
        var body = new SoldierBody { kind = kind, palette = look };

        foreach (var bone in Enum.GetValues<SoldierBone>())
        {
            var obj = world.CreateObject(bone.ToString(), model);
            obj.Tag = bone == SoldierBone.Head ? HitTags.Headshot : HitTags.HitBox;
            obj.Layer = HitTags.HitBoxLayer;
            obj.Transform.LocalPosition = rest.Bone(bone).Position;
            obj.Transform.LocalRotation = rest.Bone(bone).Rotation;
            obj.Add<MeshRenderer>(r => r.Mesh = meshes.Parts[(int)bone]);
            var hit = skeleton.Shapes[(int)bone];
            if (hit.Shape == PartShape.Box)
            {
                obj.Add<BoxCollider>(c =>
                {
                    c.Center = hit.Center;
                    c.Size = hit.Size;
                    c.Moving = true;
                });
            }
            else
            {
                obj.Add<CapsuleCollider>(c =>
                {
                    c.Center = hit.Center;
                    c.Radius = hit.Radius;
                    c.Height = hit.Height;
                    c.Moving = true;
                });
            }
            var parentBone = SoldierSkeleton.ParentOf(bone);
            body.parts.Add(obj.Add<SoldierPart>(p =>
            {
                p.bone = bone;
                p.parent = parentBone is { } pb ? body.parts[(int)pb] : null;
                p.shape = hit.Shape;
                p.center = hit.Center;
                p.size = hit.Size;
                p.mass = design.Mass * SoldierSkeleton.MassShare(bone);
                p.damageMultiplier = design.Multipliers.For(bone);
            }));
        }

        var gun = world.CreateObject("Gun", body.parts[(int)SoldierBone.HandR].Owner);
        gun.Layer = HitTags.HitBoxLayer;
        gun.Transform.LocalPosition = SoldierSkeleton.GunInHand;
        gun.Add<MeshRenderer>(r => r.Mesh = weapon.Mesh);
        var bounds = weapon.Mesh.Bounds;
        // Off while held, so shots and sight lines pass the gun; whoever drops it switches it on.
        var gunBox = new BoxCollider { Center = bounds.Center, Size = bounds.Size, Moving = true, Enabled = false };
        gun.Attach(gunBox);
        var muzzle = world.CreateObject("Muzzle", gun);
        muzzle.Transform.LocalPosition = weapon.MuzzleLocal;
        body.gun = gun;
        body.muzzle = muzzle;

        model.Attach(body);
        model.Add<SoldierAnimator>();
        return body;
    }
}
