using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;

namespace Ironvale.Game.Kits.Soldiers;

/// <summary>
/// One body part of a soldier: an object of its own under the model with its mesh and its hit box, so a
/// ragdoll can take it over. Its origin is its joint with <see cref="parent"/>; <see cref="center"/> and
/// <see cref="size"/> describe the hit box in the part's frame.
/// </summary>
public sealed class SoldierPart : Behaviour
{
    public SoldierBone bone;

    /// <summary>The part this one hangs from (null for the hips).</summary>
    public SoldierPart? parent;

    public PartShape shape;
    public Vector3 center;

    /// <summary>A box's full size, or a capsule's (diameter, height tip to tip, diameter).</summary>
    public Vector3 size;

    /// <summary>Kilograms, for the ragdoll.</summary>
    public float mass;

    /// <summary>Factor on damage that reaches the soldier through this part.</summary>
    public float damageMultiplier = 1f;

    public float Radius => size.X * 0.5f;

    public float Height => size.Y;

    public bool IsHead => bone == SoldierBone.Head;

    public ColliderBehaviour HitBox => Owner.Require<ColliderBehaviour>();
}

/// <summary>
/// A soldier's visible model (the shooter's <c>modelTransform</c>): its kind, its sixteen parts in
/// <see cref="SoldierBone"/> order, and the gun in its right hand with the muzzle the shots leave from.
/// </summary>
public sealed class SoldierBody : Behaviour
{
    public SoldierKind kind;
    public SoldierPalette palette = SoldierPalette.Desert;
    public List<SoldierPart> parts = [];

    /// <summary>The gun, a child of the right hand; it carries a switched-off box collider for when it is dropped.</summary>
    public SceneObject gun = null!;

    /// <summary>Where shots leave the gun; its -Z is the way the barrel points.</summary>
    public SceneObject muzzle = null!;

    public SoldierDesign Design => SoldierDesign.Of(kind);

    /// <summary>The visible model a soldier's bullets name as their shooter's.</summary>
    public SceneObject modelTransform => Owner;

    public SoldierPart Part(SoldierBone bone) => parts[(int)bone];

    public SoldierPart Head => Part(SoldierBone.Head);
}
