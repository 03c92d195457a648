using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;

namespace Ironvale.Game.Kits.Soldiers;

/// <summary>
/// Poses a soldier every frame from its animator's flags and triggers and from how its model really moves
/// over the ground (so the stride always matches the speed): walk and run, crouch, aim along
/// <see cref="aimDirection"/>, peek left or right, flinch, reload. Setting "Dead" stops it, leaving the parts
/// where they are for a ragdoll. It writes "Speed" (metres per second over the ground) and "Reloading" back.
/// </summary>
public sealed class SoldierAnimator : Behaviour
{
    public const string SpeedParam = "Speed";
    public const string CrouchParam = "Crouch";
    public const string AimParam = "Aim";
    public const string PeekLeftParam = "PeekLeft";
    public const string PeekRightParam = "PeekRight";
    public const string FlinchParam = "Flinch";
    public const string ReloadParam = "Reload";
    public const string DeadParam = "Dead";
    public const string ReloadingParam = "Reloading";

    // Faster than this between two frames is a teleport (a spawn or respawn), not a walk.
    private const float TeleportSpeed = 25f;

    /// <summary>Where to look and point the gun, in world space; zero looks straight ahead.</summary>
    public Vector3 aimDirection;

    private SoldierBody body = null!;
    private AnimatorController controller = null!;
    private SoldierPoser poser = null!;
    private Transform[] partTransforms = [];
    private ColliderBehaviour[] hitBoxes = [];
    private Vector3[] boxCenters = [];
    private Matrix4x4 placedFrom;
    private bool placing;
    private Vector3 lastPosition;
    private Vector3 groundVelocity;
    private float lastYaw;
    private float turn;
    private bool measured;

    /// <summary>The pose solver, for inspection.</summary>
    public SoldierPoser Poser => poser;

    public AnimatorController Controller => controller;

    public bool IsDead => controller.GetBool(DeadParam);

    public bool IsReloading => poser.IsReloading;

    /// <summary>Velocity over the ground in world space, as measured from the model's motion.</summary>
    public Vector3 GroundVelocity => groundVelocity;

    /// <summary>Turns the look and the gun toward a point in the world (from the head).</summary>
    public void AimAt(Vector3 worldPoint) => aimDirection = worldPoint - body.Head.Transform.Position;

    protected override void OnCreated()
    {
        body = Owner.Require<SoldierBody>();
        controller = Owner.Require<Animator>().Controller;
        var model = WeaponModels.For(body.Design.WeaponSlot);
        // Each soldier gets its own solver and its own flinch sway, however it was cloned.
        poser = new SoldierPoser(new SoldierSkeleton(body.Design), GunFit.Of(model), (uint)World.Rng.Next(1, int.MaxValue));
        partTransforms = body.parts.Select(p => p.Transform).ToArray();
        hitBoxes = body.parts.Select(p => p.HitBox).ToArray();
        boxCenters = new Vector3[hitBoxes.Length];
    }

    // The brain and the agent move the model after the pose of this frame: the hit boxes catch up before the
    // physics step's casts, from the pose already solved rather than from each part's transform.
    protected override void OnPhysicsStep()
    {
        // Dead (a ragdoll now) the parts' own colliders follow them again.
        if (IsDead)
        {
            Place(false);
            return;
        }
        if (placing && Transform.WorldMatrix != placedFrom)
            PlaceHitBoxes();
    }

    protected override void OnDisabled() => Place(false);

    private void Place(bool byPose)
    {
        if (placing == byPose)
            return;
        placing = byPose;
        foreach (var box in hitBoxes)
            box.PlacedByOwner = byPose;
    }

    protected override void OnFrame()
    {
        if (IsDead)
            return;
        var dt = Time.DeltaTime;
        Measure(dt);

        var inverse = Quaternion.Inverse(Transform.Rotation);
        var input = new PoseInput
        {
            DeltaTime = dt,
            Velocity = Vector3.Transform(groundVelocity, inverse),
            Turn = turn,
            Aim = aimDirection.LengthSquared() > 1e-8f ? Vector3.Transform(aimDirection, inverse) : Vector3.Zero,
            Crouch = controller.GetBool(CrouchParam),
            Aiming = controller.GetBool(AimParam),
            PeekLeft = controller.GetBool(PeekLeftParam),
            PeekRight = controller.GetBool(PeekRightParam),
            Flinch = controller.ConsumeTrigger(FlinchParam),
            Reload = controller.ConsumeTrigger(ReloadParam),
        };
        poser.Step(input);
        Apply();
        controller.SetFloat(SpeedParam, poser.Speed);
        controller.SetBool(ReloadingParam, poser.IsReloading);
    }

    private void Measure(float dt)
    {
        var position = Transform.Position;
        var forward = Transform.Forward;
        var yaw = MathF.Atan2(-forward.X, -forward.Z);
        turn = 0f;
        if (!measured || dt <= 0f)
        {
            if (!measured)
            {
                lastPosition = position;
                lastYaw = yaw;
            }
            measured = true;
            return;
        }
        var step = position - lastPosition;
        step.Y = 0f;
        lastPosition = position;
        turn = yaw - lastYaw;
        turn -= MathF.Round(turn / (2f * MathF.PI)) * 2f * MathF.PI;
        lastYaw = yaw;
        var velocity = step / dt;
        if (velocity.Length() > TeleportSpeed)
        {
            groundVelocity = Vector3.Zero;
            turn = 0f;
            return;
        }
        groundVelocity = Vector3.Lerp(groundVelocity, velocity, 1f - MathF.Exp(-dt / 0.06f));
    }

    // Parts sit directly under the model, so their local pose is the solver's. Hit boxes are placed at once
    // (from the model's pose, computed once) so a shot cast later this frame meets the body where it is drawn.
    private void Apply()
    {
        var bones = poser.Bones;
        for (var i = 0; i < partTransforms.Length; i++)
        {
            var bone = bones[i];
            partTransforms[i].LocalPosition = bone.Position;
            partTransforms[i].LocalRotation = bone.Rotation;
            boxCenters[i] = bone.Apply(hitBoxes[i].Center);
        }
        PlaceHitBoxes();
        Place(true);
    }

    private void PlaceHitBoxes()
    {
        var bones = poser.Bones;
        var model = Transform.WorldMatrix;
        var turn = Transform.Rotation;
        placedFrom = model;
        for (var i = 0; i < hitBoxes.Length; i++)
        {
            if (hitBoxes[i].Shape is { Body: null } shape)
            {
                shape.Center = Vector3.Transform(boxCenters[i], model);
                shape.Rotation = turn * bones[i].Rotation;
            }
        }
    }
}
