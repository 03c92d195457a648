using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Physics;

/// <summary>
/// A collider on a scene object: its shape follows the object's transform, its layer and surface tag are
/// the object's. Static colliders are placed once when enabled; call <see cref="Refresh"/> after moving
/// one. Colliders marked <see cref="Moving"/> follow their object every physics step (hit boxes, targets).
/// </summary>
public abstract class ColliderBehaviour : Behaviour
{
    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center;
    public bool IsTrigger;
    public bool Moving;

    /// <summary>Another behaviour places this moving shape itself (an animated body does it from its pose,
    /// cheaper than following each part's transform): the physics step leaves it alone.</summary>
    public bool PlacedByOwner;

    public Collider? Shape { get; private set; }

    protected abstract Collider CreateShape();

    /// <summary>Sets the shape's world pose and size from the object's transform.</summary>
    protected abstract void Pose(Collider shape, Matrix4x4 world, Quaternion rotation, Vector3 scale);

    internal Collider EnsureShape()
    {
        if (Shape is null)
        {
            Shape = CreateShape();
            Shape.Owner = Owner;
        }
        Shape.IsTrigger = IsTrigger;
        Shape.Layer = Owner.Layer;
        Shape.Tag = Owner.Tag;
        if (Shape.Body is null)
            Shape.IsStatic = !Moving;
        Sync();
        return Shape;
    }

    private void Sync()
    {
        var world = Transform.WorldMatrix;
        var scale = new Vector3(
            new Vector3(world.M11, world.M12, world.M13).Length(),
            new Vector3(world.M21, world.M22, world.M23).Length(),
            new Vector3(world.M31, world.M32, world.M33).Length());
        Pose(Shape!, world, Transform.Rotation, scale);
    }

    /// <summary>Places the shape where its object is now.</summary>
    public void Refresh()
    {
        if (Shape is null || Shape.Body is not null)
            return;
        Shape.Tag = Owner.Tag;
        Shape.Layer = Owner.Layer;
        Sync();
        if (Shape.World is not null)
            World.Physics.Moved(Shape);
    }

    protected internal override void OnEnabled()
    {
        var shape = EnsureShape();
        if (shape.Body is null && Owner.Get<PhysicsBody>() is null && shape.World is null)
            World.Physics.Add(shape);
    }

    protected internal override void OnDisabled()
    {
        if (Shape is { World: not null, Body: null })
            World.Physics.Remove(Shape);
    }

    protected internal override void OnPhysicsStep()
    {
        if (Moving && !PlacedByOwner && Shape is { Body: null, World: not null })
            Refresh();
    }
}

public sealed class BoxCollider : ColliderBehaviour
{
    public Vector3 Size = Vector3.One;

    protected override Collider CreateShape() => Collider.Box(Vector3.Zero, Size / 2f);

    protected override void Pose(Collider shape, Matrix4x4 world, Quaternion rotation, Vector3 scale)
    {
        shape.Center = Vector3.Transform(Center, world);
        shape.Rotation = rotation;
        shape.HalfExtents = Size * scale / 2f;
    }
}

public sealed class SphereCollider : ColliderBehaviour
{
    public float Radius = 0.5f;

    protected override Collider CreateShape() => Collider.Sphere(Vector3.Zero, Radius);

    protected override void Pose(Collider shape, Matrix4x4 world, Quaternion rotation, Vector3 scale)
    {
        shape.Center = Vector3.Transform(Center, world);
        shape.Radius = Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
    }
}

/// <summary>A capsule standing along the object's up axis.</summary>
public sealed class CapsuleCollider : ColliderBehaviour
{
    public float Radius = 0.4f;
    public float Height = 1.8f;

    protected override Collider CreateShape() => Collider.Capsule(Vector3.Zero, Radius, Height);

    protected override void Pose(Collider shape, Matrix4x4 world, Quaternion rotation, Vector3 scale)
    {
        shape.Center = Vector3.Transform(Center, world);
        shape.Rotation = rotation;
        shape.Radius = Radius * MathF.Max(scale.X, scale.Z);
        shape.Height = Height * scale.Y;
    }
}

/// <summary>A simulated body (grenades, dropped guns, debris). Needs a collider on the same object.</summary>
public sealed class PhysicsBody : Behaviour
{
    public float Mass = 1f;
    public bool UseGravity = true;
    public bool IsKinematic;
    public float Drag = 0.1f;
    public float Bounciness = 0.3f;
    public float Friction = 0.5f;

    public RigidBody? Body { get; private set; }
    private Vector3 centerOffset;

    public Vector3 Velocity
    {
        get => Body?.Velocity ?? Vector3.Zero;
        set
        {
            if (Body is not null)
            {
                Body.Velocity = value;
                Body.WakeUp();
            }
        }
    }

    protected internal override void OnEnabled()
    {
        var collider = Owner.Require<ColliderBehaviour>();
        var shape = collider.EnsureShape();
        if (shape.World is not null && shape.Body is null)
            World.Physics.Remove(shape);
        Body ??= new RigidBody(shape, Mass);
        Body.UseGravity = UseGravity;
        Body.IsKinematic = IsKinematic;
        Body.Drag = Drag;
        Body.Bounciness = Bounciness;
        Body.Friction = Friction;
        centerOffset = collider.Center;
        if (shape.World is null)
            World.Physics.Add(Body);
    }

    protected internal override void OnDisabled()
    {
        if (Body?.Shape.World is not null)
            World.Physics.Remove(Body);
    }

    public void AddImpulse(Vector3 impulse) => Body?.AddImpulse(impulse);

    public void AddImpulseAtPoint(Vector3 impulse, Vector3 point) => Body?.AddImpulseAtPoint(impulse, point);

    /// <summary>Moves the object to where the simulation put the body.</summary>
    internal void SyncFromBody()
    {
        if (Body is null)
            return;
        Transform.Rotation = Body.Rotation;
        Transform.Position = Body.Position - Vector3.Transform(centerOffset, Body.Rotation);
    }
}

/// <summary>The walking character's capsule: collide and slide, steps, slopes, ground contact, crouch height.</summary>
public sealed class CharacterMover : Behaviour
{
    public float Radius = 0.4f;
    public float Height = 2f;
    public float StepOffset = 0.35f;
    public float SlopeLimit = 45f;
    public int CollisionMask = ~0;

    public CapsuleMover? Mover { get; private set; }

    public bool IsGrounded => Mover?.IsGrounded ?? false;
    public Vector3 Velocity => Mover?.Velocity ?? Vector3.Zero;
    public float CurrentHeight => Mover?.Height ?? Height;
    public Vector3 CenterOffset => Mover?.CenterOffset ?? new Vector3(0, Height / 2f, 0);

    protected internal override void OnEnabled()
    {
        Mover ??= new CapsuleMover(Radius, Height) { Owner = Owner };
        Mover.StepOffset = StepOffset;
        Mover.SlopeLimitDegrees = SlopeLimit;
        Mover.CollisionMask = CollisionMask;
        Mover.Position = Transform.Position;
        Mover.Velocity = Vector3.Zero;
        if (Mover.World is null)
            World.Physics.AddMover(Mover);
    }

    protected internal override void OnDisabled()
    {
        if (Mover?.World is not null)
            World.Physics.RemoveMover(Mover);
    }

    /// <summary>Moves by <paramref name="motion"/> this frame, sliding along what it touches.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var mover = Mover ?? throw new InvalidOperationException($"'{Owner.Name}' moved its capsule before it was enabled.");
        mover.Position = Transform.Position;
        var flags = mover.Move(motion, Time.DeltaTime);
        Transform.Position = mover.Position;
        return flags;
    }

    /// <summary>Places the capsule without sweeping (respawn, teleport).</summary>
    public void Teleport(Vector3 position)
    {
        Transform.Position = position;
        if (Mover is not null)
        {
            Mover.Position = position;
            Mover.Velocity = Vector3.Zero;
        }
    }

    /// <summary>Changes the capsule's height; refused (false) where the taller capsule would hit a ceiling.</summary>
    public bool TrySetHeight(float height, Vector3 centerOffset) => Mover?.TrySetHeight(height, centerOffset) ?? false;
}

public static class RayHitExtensions
{
    /// <summary>The object hit: the body's object when the collider belongs to one, else the collider's.</summary>
    public static SceneObject? Object(this RayHit hit) =>
        (hit.Body?.Shape.Owner ?? hit.Collider.Owner) as SceneObject;

    public static PhysicsBody? PhysicsBody(this RayHit hit) => hit.Body?.Shape.Owner is SceneObject o ? o.Get<PhysicsBody>() : null;
}
