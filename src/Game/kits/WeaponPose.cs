using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;

namespace Ironvale.Game.Kits;

/// <summary>
/// Turns a weapon's playing clip into a pose of its model: a kick when firing, a dip and tilt while
/// reloading, a raise when drawn, a drop when put away, a swing for strikes and throws.
/// </summary>
public sealed class WeaponPose : Behaviour
{
    /// <summary>The model to move; its own object when not set.</summary>
    public SceneObject? model;

    private ClipAnimation anim = null!;
    private Vector3 basePosition;
    private Quaternion baseRotation;

    private Transform Target => (model ?? Owner).Transform;

    protected override void OnCreated()
    {
        anim = Owner.Require<ClipAnimation>();
        basePosition = Target.LocalPosition;
        baseRotation = Target.LocalRotation;
    }

    protected override void OnFrame()
    {
        var player = anim.Player;
        var t = player.IsPlaying ? Math.Clamp(player.NormalizedTime, 0f, 1f) : 1f;
        var (offset, pitch, roll) = player.IsPlaying ? PoseFor(player.Current, t) : (Vector3.Zero, 0f, 0f);
        Target.LocalPosition = basePosition + offset;
        Target.LocalRotation = Quaternion.Normalize(baseRotation * Quaternion.CreateFromYawPitchRoll(0, pitch, roll));
    }

    /// <summary>Offset (metres) and pitch/roll (radians) of the model at time <paramref name="t"/> (0..1) of a clip.</summary>
    internal static (Vector3 Offset, float Pitch, float Roll) PoseFor(string? clip, float t)
    {
        var bump = MathF.Sin(t * MathF.PI);
        return clip switch
        {
            "fire" => (new Vector3(0, 0.004f, 0.045f) * MathF.Pow(1f - t, 2f), 0.12f * MathF.Pow(1f - t, 2f), 0f),
            "reload" => (new Vector3(0, -0.09f, 0.02f) * bump, -0.35f * bump, 0.5f * bump),
            "ready" => (new Vector3(0, -0.18f, 0.05f) * (1f - t), -0.6f * (1f - t), 0f),
            "hide" => (new Vector3(0, -0.2f, 0.05f) * t, -0.6f * t, 0f),
            "strike" => (new Vector3(-0.12f, 0.02f, -0.15f) * bump, -0.25f * bump, -0.9f * bump),
            "throw" => (new Vector3(0.05f, 0.12f, -0.2f) * bump, 0.7f * bump, 0f),
            _ => (Vector3.Zero, 0f, 0f),
        };
    }
}
