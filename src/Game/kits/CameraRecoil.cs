using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Game.Kits;

/// <summary>
/// The camera's kick when a gun fires: a critically damped spring struck upwards, so the camera rises to
/// the kick in 1/<see cref="stiffness"/> seconds and settles back without bouncing, in game time. It turns
/// only its own object, so it adds to the pivot's pitch above it.
/// </summary>
public sealed class CameraRecoil : Behaviour
{
    /// <summary>Degrees of upward kick per unit of recoil.</summary>
    public float degreesPerUnit = 0.4f;

    /// <summary>Largest sideways kick as a part of the upward one, left or right at random.</summary>
    public float yawSpread = 0.25f;

    /// <summary>The spring's rate per second: the peak comes after 1/stiffness s, rest after about six times that.</summary>
    public float stiffness = 20f;

    public float maxPitch = 12f;

    /// <summary>Part of each kick that stays in the aim (handed to the <see cref="BodyRotation"/> above).</summary>
    public float lastingShare;

    private Quaternion rest = Quaternion.Identity;
    private Vector2 offset;
    private Vector2 velocity;

    /// <summary>Current kick in degrees, up positive.</summary>
    public float PitchOffset => offset.X;

    /// <summary>Current sideways kick in degrees, in the yaw sense of <see cref="BodyRotation.Yaw"/>.</summary>
    public float YawOffset => offset.Y;

    protected override void OnEnabled()
    {
        rest = Transform.LocalRotation;
        offset = velocity = Vector2.Zero;
    }

    protected override void OnDisabled()
    {
        Transform.LocalRotation = rest;
        offset = velocity = Vector2.Zero;
    }

    /// <summary>Kicks the camera by <paramref name="amount"/> units of recoil (the guns send this by name).</summary>
    public void dorecoil(float amount)
    {
        if (!(amount > 0f) || float.IsInfinity(amount))
            return;
        var kickPitch = amount * degreesPerUnit;
        var kickYaw = (((float)World.Rng.NextDouble() * 2f) - 1f) * kickPitch * yawSpread;
        // Struck at rest, the spring x(t) = v t e^(-wt) peaks at v / (w e); this speed makes the peak the kick.
        velocity += new Vector2(kickPitch, kickYaw) * MathF.Max(stiffness, 1f) * MathF.E;
        if (lastingShare > 0f)
            Owner.GetInParent<BodyRotation>()?.AddRecoil(kickPitch * lastingShare, kickYaw * lastingShare);
    }

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0f || (offset == Vector2.Zero && velocity == Vector2.Zero))
            return;
        // The exact step of a critically damped spring, steady at any frame rate.
        var w = MathF.Max(stiffness, 1f);
        var decay = MathF.Exp(-w * dt);
        var drive = (velocity + (w * offset)) * dt;
        offset = (offset + drive) * decay;
        velocity = (velocity - (w * drive)) * decay;
        if (offset.X > maxPitch)
        {
            offset.X = maxPitch;
            velocity.X = MathF.Min(velocity.X, 0f);
        }
        offset.Y = Math.Clamp(offset.Y, -maxPitch, maxPitch);
        if (offset.LengthSquared() < 1e-8f && velocity.LengthSquared() < 1e-6f)
            offset = velocity = Vector2.Zero;
        Transform.LocalRotation = rest * Quaternion.CreateFromYawPitchRoll(offset.Y * MathF.PI / 180f, offset.X * MathF.PI / 180f, 0f);
    }
}
