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
}
