using System.Numerics;

namespace Ironvale.Engine.Rendering;

public static class CameraMath
{
    /// <summary>
    /// Where a world point appears on a screen of <paramref name="screen"/> pixels (y down), or null when
    /// it is behind the camera.
    /// </summary>
    public static Vector2? WorldToScreen(this Camera camera, Vector3 point, Vector2 screen)
    {
        var t = camera.Transform;
        var local = Vector3.Transform(point - t.Position, Quaternion.Inverse(t.Rotation));
        var depth = -local.Z;
        if (depth <= camera.Near)
            return null;
        var f = 1f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var aspect = screen.X / MathF.Max(screen.Y, 1f);
        var x = local.X * f / (depth * aspect);
        var y = local.Y * f / depth;
        return new Vector2((x + 1f) * 0.5f * screen.X, (1f - y) * 0.5f * screen.Y);
    }

    /// <summary>
    /// A world point in the camera's viewport: x and y from 0 to 1 across the view (y up, 0.5 at the centre)
    /// and z its depth in metres in front of the camera (negative behind it).
    /// </summary>
    public static Vector3 WorldToViewport(this Camera camera, Vector3 point, float aspect)
    {
        var t = camera.Transform;
        var local = Vector3.Transform(point - t.Position, Quaternion.Inverse(t.Rotation));
        var depth = -local.Z;
        var f = 1f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        // Behind the camera the division flips the sides; the depth tells the caller.
        var d = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        var x = local.X * f / (d * MathF.Max(aspect, 1e-3f));
        var y = local.Y * f / d;
        return new Vector3((x + 1f) * 0.5f, (y + 1f) * 0.5f, depth);
    }
}
