using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Physics;

/// <summary>How one part of a <see cref="RagdollRig"/> hangs from the part above it, where the rig's default does not fit.</summary>
public sealed class RagdollJoint : Behaviour
{
    /// <summary>Cone half-angle in degrees for a ball joint (shoulder, hip, neck).</summary>
    public float SwingLimit = 75f;

    /// <summary>A hinge (knee, elbow): turns only about <see cref="HingeAxis"/>, in the part's own axes.</summary>
    public bool Hinge;

    public Vector3 HingeAxis = Vector3.UnitX;

    /// <summary>Range of the hinge in degrees, counted from the pose at death, positive turning about the axis.</summary>
    public float HingeMin = -5f;

    public float HingeMax = 130f;
}

/// <summary>
/// Sits on a character's root. <see cref="Activate"/> turns every part below it that has a solid
/// collider into a rigid body, links each part to its nearest part above it with a ball joint at the
/// part's own pivot (its object's origin, where a limb hangs from), and from then on moves the
/// objects where the bodies fall. A <see cref="RagdollJoint"/> on a part shapes its joint. Whatever
/// animated the parts should stop before.
/// </summary>
public sealed class RagdollRig : Behaviour
{
    /// <summary>Mass of the whole body, shared among the parts by volume.</summary>
    public float TotalMass = 75f;

    /// <summary>How far, in degrees, a part may swing away from the pose it died in.</summary>
    public float SwingLimit = 75f;

    public float Friction = 0.9f;
    public float Bounciness = 0.05f;
    public float Drag = 0.05f;
    public float AngularDrag = 1.5f;

    /// <summary>Layers the parts land on; leave out the living characters' hit boxes.</summary>
    public int CollisionMask = ~0;

    private readonly List<(Transform Part, RigidBody Body, Vector3 Offset)> parts = [];

    public Ragdoll? Ragdoll { get; private set; }

    public bool IsActive => Ragdoll is not null;

    /// <summary>Goes limp; the impulse (the killing shot's direction times its strength) pushes the part nearest <paramref name="point"/>.</summary>
    public void Activate(Vector3 impulse = default, Vector3? point = null)
    {
        if (Ragdoll is not null)
        {
            if (impulse != Vector3.Zero)
            {
                Ragdoll.AddImpulseAtPoint(impulse, point ?? Transform.Position);
            }

            return;
        }

        var found = new List<(Transform Part, Collider Shape)>();
        Collect(Transform, found);
        if (found.Count == 0)
        {
            throw new InvalidOperationException($"'{Owner.Name}' has no solid collider below it to fall with.");
        }

        var volumes = found.Select(f => Volume(f.Shape)).ToArray();
        var totalVolume = volumes.Sum();
        var ragdoll = new Ragdoll();
        var bodyOf = new Dictionary<Transform, RigidBody>();
        for (var i = 0; i < found.Count; i++)
        {
            var (part, shape) = found[i];
            if (shape.World is { } w)
            {
                w.Remove(shape);
            }

            var body = new RigidBody(shape, Math.Max(0.5f, TotalMass * volumes[i] / totalVolume))
            {
                Friction = Friction,
                Bounciness = Bounciness,
                Drag = Drag,
                AngularDrag = AngularDrag,
                CollisionMask = CollisionMask,
            };
            ragdoll.AddBody(body);
            bodyOf[part] = body;
            parts.Add((part, body, Vector3.Transform(part.Position - shape.Center, Quaternion.Conjugate(shape.Rotation))));
        }

        foreach (var (part, _) in found)
        {
            for (var up = part.Parent; up is not null; up = up.Parent)
            {
                if (bodyOf.TryGetValue(up, out var parent))
                {
                    var joint = part.Owner.Get<RagdollJoint>();
                    if (joint is { Hinge: true })
                    {
                        ragdoll.LinkHinge(parent, bodyOf[part], part.Position, part.TransformDirection(joint.HingeAxis), joint.HingeMin, joint.HingeMax);
                    }
                    else
                    {
                        ragdoll.Link(parent, bodyOf[part], part.Position, joint?.SwingLimit ?? SwingLimit);
                    }

                    break;
                }
            }
        }

        World.Physics.Add(ragdoll);
        Ragdoll = ragdoll;
        if (impulse != Vector3.Zero)
        {
            ragdoll.AddImpulseAtPoint(impulse, point ?? Transform.Position);
        }
    }

    /// <summary>
    /// Stands the body up again after a fall: the parts leave the simulation and their colliders go back to
    /// being moved by their owners. Whoever poses the parts puts them back; a later <see cref="Activate"/> falls anew.
    /// </summary>
    public void Recover()
    {
        if (Ragdoll is not { } ragdoll)
        {
            return;
        }

        if (ragdoll.World is { } w)
        {
            w.Remove(ragdoll);
        }

        foreach (var (part, body, _) in parts)
        {
            body.Shape.Body = null;
            if (part.Owner.Get<ColliderBehaviour>() is { IsActiveAndEnabled: true } collider)
            {
                var shape = collider.EnsureShape();
                if (shape.World is null)
                {
                    World.Physics.Add(shape);
                }
            }
        }

        parts.Clear();
        Ragdoll = null;
    }

    private static void Collect(Transform t, List<(Transform, Collider)> into)
    {
        if (!t.Owner.ActiveSelf)
        {
            return;
        }

        var collider = t.Owner.Get<ColliderBehaviour>();
        // Something already simulated (a gun dropped from the hand) falls on its own.
        if (collider is { Enabled: true, IsTrigger: false } && collider.Shape?.Body is null && t.Owner.Get<PhysicsBody>() is null)
        {
            into.Add((t, collider.EnsureShape()));
        }

        foreach (var child in t.Children)
        {
            Collect(child, into);
        }
    }

    private static float Volume(Collider c) => c.Kind switch
    {
        ShapeKind.Sphere => 4.19f * c.Radius * c.Radius * c.Radius,
        ShapeKind.Capsule => (MathF.PI * c.Radius * c.Radius * MathF.Max(0f, c.Height - (2f * c.Radius))) + (4.19f * c.Radius * c.Radius * c.Radius),
        _ => 8f * c.HalfExtents.X * c.HalfExtents.Y * c.HalfExtents.Z,
    };

    protected internal override void OnFrame() => Follow();

    /// <summary>Puts every part where its body is; parents come before their children.</summary>
    public void Follow()
    {
        foreach (var (part, body, offset) in parts)
        {
            part.Rotation = body.Rotation;
            part.Position = body.Position + Vector3.Transform(offset, body.Rotation);
        }
    }

    protected internal override void OnDisabled()
    {
        if (Ragdoll?.World is { } w)
        {
            w.Remove(Ragdoll);
        }
    }

    protected internal override void OnEnabled()
    {
        if (Ragdoll is { World: null })
        {
            World.Physics.Add(Ragdoll);
        }
    }
}
