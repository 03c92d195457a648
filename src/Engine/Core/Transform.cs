/*
 * Keeps the scene hierarchy's parent and child links and turns local poses into world poses.
 * Setters only store a local value and raise a flag; the work waits until a world value is read,
 * when UpdateWorld goes up to the root and then recomputes downwards whatever is stale. World
 * setters convert back through the parent and end in the local setters, so the flag covers them
 * too. SetParent keeps Parent and the child lists in step, then tells the owner.
 */
using System.Numerics;

namespace Ironvale.Engine.Core;

/// <summary>Position, rotation and scale of a scene object relative to its parent. +Y is up, -Z is forward.</summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    // The world pose, kept until this transform's local pose, its parent or the parent's world pose
    // changes: hundreds of body parts read it several times a frame. Each recomputation bumps
    // worldVersion, which is how children notice that their parent moved.
    private Matrix4x4 world;
    /// <summary>
    /// Kept beside the matrix because scale in the matrix would distort a rotation read back from
    /// it. Current only after UpdateWorld.
    /// </summary>
    private Quaternion worldRotation;
    private bool localChanged = true;
    private int worldVersion;
    private Transform? cachedParent;
    private int cachedParentVersion;

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }
    public Transform? Parent { get; private set; }
    /// <summary>
    /// A live view of the list, so code that may re-parent or destroy while walking it must copy it
    /// first, as World does.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            localChanged = true;
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = value;
            localChanged = true;
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            localChanged = true;
        }
    }

    // Scale, then rotation, then translation, written out: the two general products cost more than the pose.
    public Matrix4x4 LocalMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(localRotation);
            // Multiplying row by row equals putting a scale matrix in front of the rotation; at
            // unit scale the nine products are skipped.
            if (localScale != Vector3.One)
            {
                m.M11 *= localScale.X;
                m.M12 *= localScale.X;
                m.M13 *= localScale.X;
                m.M21 *= localScale.Y;
                m.M22 *= localScale.Y;
                m.M23 *= localScale.Y;
                m.M31 *= localScale.Z;
                m.M32 *= localScale.Z;
                m.M33 *= localScale.Z;
            }
            m.M41 = localPosition.X;
            m.M42 = localPosition.Y;
            m.M43 = localPosition.Z;
            return m;
        }
    }

    public Matrix4x4 WorldMatrix
    {
        get
        {
            UpdateWorld();
            return world;
        }
    }

    /// <summary>
    /// Refreshes ancestors first, so versions are compared with an up-to-date parent. If a root's
    /// version goes from 3 to 4, a child that recorded 3 recomputes and bumps its own version,
    /// which makes the grandchild recompute in turn.
    /// </summary>
    private void UpdateWorld()
    {
        var parent = Parent;
        if (parent is null)
        {
            // A remembered parent here means the stored pose was computed under a parent since
            // removed, so it is stale even with no local change.
            if (localChanged || cachedParent is not null)
            {
                world = LocalMatrix;
                worldRotation = localRotation;
                cachedParent = null;
                localChanged = false;
                worldVersion++;
            }
            return;
        }
        parent.UpdateWorld();
        if (localChanged || cachedParent != parent || cachedParentVersion != parent.worldVersion)
        {
            // Vectors are rows, so the left matrix applies first: local pose, then the parent's.
            // The quaternion product below applies its right operand first, hence the opposite
            // order.
            world = LocalMatrix * parent.world;
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            cachedParent = parent;
            cachedParentVersion = parent.worldVersion;
            localChanged = false;
            worldVersion++;
        }
    }

    public Vector3 Position
    {
        // Needs only the parent's matrix, so this transform's own rotation or scale changes cause
        // no recomputation here.
        get => Parent is null ? localPosition : Vector3.Transform(localPosition, Parent.WorldMatrix);
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }
            Matrix4x4.Invert(Parent.WorldMatrix, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (Parent is null)
                return localRotation;
            UpdateWorld();
            return worldRotation;
        }
        // Solves parent * local = value for local, the reverse of the product in UpdateWorld.
        set => LocalRotation = Parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Yaw and pitch in degrees, yaw around +Y, pitch around the local X axis.</summary>
    public static Quaternion FromYawPitch(float yawDegrees, float pitchDegrees) =>
        Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, pitchDegrees * MathF.PI / 180f, 0f);

    public void LookAt(Vector3 target)
    {
        var dir = target - Position;
        // Within about 0.00001 units there is no usable direction and normalizing could give NaN,
        // so the rotation stays.
        if (dir.LengthSquared() < 1e-10f)
            return;
        dir = Vector3.Normalize(dir);
        // Both signs are flipped because forward is -Z: a target straight along +X gives Atan2(-1,
        // 0), a yaw of -90 degrees.
        var yaw = MathF.Atan2(-dir.X, -dir.Z);
        // Rounding can leave Y just above 1, where Asin returns NaN.
        var pitch = MathF.Asin(Math.Clamp(dir.Y, -1f, 1f));
        Rotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    /// <summary>
    /// Turns by the world rotation only; unlike TransformPoint, it ignores position and scale.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>
    /// Starts at this transform, so it counts as a child of itself; SetParent relies on that to
    /// refuse self-parenting.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other)
                return true;
        }
        return false;
    }

    /// <summary>Re-parents this transform. With <paramref name="keepWorld"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool keepWorld = false)
    {
        if (parent == Parent)
            return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"'{Owner.Name}' cannot become a child of its own descendant '{parent.Owner.Name}'.");
        // Read before the links change, since all four values depend on the old parent.
        var wasActive = Owner.ActiveInHierarchy;
        var oldScene = Owner.Scene;
        var position = Position;
        var rotation = Rotation;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        // Parent is already the new one, so the setters convert against it: a child at world x 12
        // put under an unscaled, unrotated parent at x 10 gets local x 2. Local scale is
        // untouched, so world size may change.
        if (keepWorld)
        {
            Position = position;
            Rotation = rotation;
        }
        Owner.OnParentChanged(wasActive, oldScene);
    }

    /// <summary>
    /// Only the list entry goes; the child's Parent stays set.
    /// </summary>
    internal void DetachChildForDestroy(Transform child) => children.Remove(child);

    /// <summary>Moves a child to the end of the list, so it draws over its siblings.</summary>
    public void SetSiblingLast(Transform child)
    {
        // Remove returns false for a transform that is not a child, so a stranger is never added.
        if (children.Remove(child))
            children.Add(child);
    }
}
