using System.Numerics;

namespace Ironvale.Engine.Physics;

public enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>Which sides of a <see cref="CapsuleMover"/> touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>World-space axis-aligned box.</summary>
public readonly record struct Aabb(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    public bool Overlaps(in Aabb other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X &&
        point.Y >= Min.Y && point.Y <= Max.Y &&
        point.Z >= Min.Z && point.Z <= Max.Z;

    public Aabb Union(in Aabb other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    public Aabb Expanded(float amount) => new(Min - new Vector3(amount), Max + new Vector3(amount));

    /// <summary>Half the surface area; only ratios matter to the tree builder.</summary>
    internal float HalfArea
    {
        get
        {
            var d = Max - Min;
            return (d.X * d.Y) + (d.Y * d.Z) + (d.Z * d.X);
        }
    }
}

/// <summary>A ray or sphere-cast hit. <see cref="Point"/> lies on the collider's surface and
/// <see cref="Normal"/> points out of it; <see cref="Distance"/> is how far the ray (or the cast sphere's centre) travelled.</summary>
public readonly record struct RayHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public object? Owner => Collider?.Owner;

    public RigidBody? Body => Collider?.Body;
}

/// <summary>A trigger started or stopped overlapping something. <see cref="Other"/> is a <see cref="Collider"/> or a <see cref="CapsuleMover"/>.</summary>
public readonly record struct TriggerEvent(Collider Trigger, object Other, bool Entered)
{
    public object? OtherOwner => Other switch
    {
        Collider c => c.Owner,
        CapsuleMover m => m.Owner,
        _ => null,
    };
}
