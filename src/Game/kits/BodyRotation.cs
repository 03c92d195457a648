using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using Ironvale.Game.Content;

namespace Ironvale.Game.Kits;

/// <summary>
/// Mouse, right-stick and look-pad look for the player: yaw turns the player object about +Y, pitch tilts
/// the camera pivot about its X axis. Angles follow <see cref="Transform.FromYawPitch"/>: a positive yaw
/// turns left, a positive pitch looks up, so moving the mouse right lowers <see cref="Yaw"/>.
/// </summary>
public sealed class BodyRotation : Behaviour
{
    public const float DefaultSensitivity = 3.5f;
    public const float MinSensitivity = 0.5f;
    public const float MaxSensitivity = 10f;

    /// <summary>Degrees per look unit at the default sensitivity: a mouse pixel (0.05 units) then turns 0.1°.</summary>
    public const float DegreesPerLookUnit = 2f;

    public const float PitchLimit = 85f;

    /// <summary>How far a climber may turn away from the ladder, either way.</summary>
    public const float ClimbYawLimit = 80f;

    public bool climbing;

    /// <summary>The direction a climber faces to look at the ladder.</summary>
    public Vector3 ladderForward = -Vector3.UnitZ;

    public float sensitivity = DefaultSensitivity;
    public SceneObject? cameraPivot;

    private float yaw;
    private float pitch;

    /// <summary>Rotation of the player object about +Y in degrees, within (-180, 180].</summary>
    public float Yaw => yaw;

    /// <summary>Tilt of the camera pivot in degrees, up positive, within ±85°.</summary>
    public float Pitch => pitch;

    /// <summary>Whether look input is ignored now (paused, or a free pointer working a panel).</summary>
    public bool LookBlocked
    {
        get
        {
            if (Time.TimeScale < 0.01f)
                return true;
            if (Input.CursorCaptured || TouchLookPad.AnyHeld(World))
                return false;
            return World.Ui.PointerOverUi || (FindFirst<CursorLock>()?.PointerNeeded ?? false);
        }
    }

    protected override void OnEnabled()
    {
        if (Save.HasKey(SaveKeys.Sensitivity))
        {
            var saved = Save.GetFloat(SaveKeys.Sensitivity);
            if (saved > 0f)
                sensitivity = Math.Clamp(saved, MinSensitivity, MaxSensitivity);
        }
        // Keep the facing the player was placed with.
        var f = Transform.Forward;
        yaw = Degrees(MathF.Atan2(-f.X, -f.Z));
        if (cameraPivot is not null)
        {
            var look = Vector3.Transform(-Vector3.UnitZ, cameraPivot.Transform.LocalRotation);
            pitch = Degrees(MathF.Asin(Math.Clamp(look.Y, -1f, 1f)));
        }
        Apply();
    }

    protected override void OnFrame()
    {
        var delta = Input.LookDelta;
        if (delta == Vector2.Zero || LookBlocked)
            return;
        var gain = sensitivity / DefaultSensitivity * DegreesPerLookUnit;
        yaw -= delta.X * gain;
        pitch += delta.Y * gain;
        Apply();
    }

    /// <summary>Starts or ends climbing; while climbing the yaw stays within ±80° of <paramref name="ladderForward"/>.</summary>
    public void SetClimbing(bool climbing, Vector3 ladderForward)
    {
        this.climbing = climbing;
        this.ladderForward = ladderForward;
        Apply();
    }

    public void SetLook(float yaw, float pitch)
    {
        this.yaw = yaw;
        this.pitch = pitch;
        Apply();
    }

    /// <summary>A lasting kick of the aim, in the same angles as <see cref="Yaw"/> and <see cref="Pitch"/>.</summary>
    public void AddRecoil(float pitchDegrees, float yawDegrees)
    {
        pitch += pitchDegrees;
        yaw += yawDegrees;
        Apply();
    }

    private void Apply()
    {
        if (float.IsNaN(yaw) || float.IsInfinity(yaw))
            yaw = 0f;
        if (float.IsNaN(pitch))
            pitch = 0f;
        pitch = Math.Clamp(pitch, -PitchLimit, PitchLimit);
        yaw = Wrap(yaw);
        var flat = ladderForward with { Y = 0 };
        if (climbing && flat.LengthSquared() > 1e-6f)
        {
            var ladderYaw = Degrees(MathF.Atan2(-flat.X, -flat.Z));
            yaw = Wrap(ladderYaw + Math.Clamp(Wrap(yaw - ladderYaw), -ClimbYawLimit, ClimbYawLimit));
        }
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Radians(yaw));
        if (cameraPivot is not null)
            cameraPivot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Radians(pitch));
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d > 180f)
            d -= 360f;
        else if (d <= -180f)
            d += 360f;
        return d;
    }

    private static float Degrees(float radians) => radians * 180f / MathF.PI;

    private static float Radians(float degrees) => degrees * MathF.PI / 180f;
}
