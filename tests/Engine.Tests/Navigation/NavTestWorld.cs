using System.Numerics;
using Ironvale.Engine.Navigation;
using Ironvale.Engine.Physics;

namespace Ironvale.Engine.Tests.Navigation;

/// <summary>Builds small synthetic levels out of colliders: floors whose top is y = 0, walls with doors, steps, ramps and stairs.</summary>
internal sealed class NavTestWorld
{
    public PhysicsWorld Physics { get; } = new();

    public static NavBakeSettings Settings => new();

    public NavTestWorld Floor(float halfX = 15f, float halfZ = 15f, float top = 0f, Vector3? at = null)
    {
        var c = at ?? Vector3.Zero;
        Physics.Add(Collider.Box(new Vector3(c.X, top - 0.5f, c.Z), new Vector3(halfX, 0.5f, halfZ)));
        return this;
    }

    public NavTestWorld Box(Vector3 center, Vector3 size, float yawDegrees = 0f, float pitchDegrees = 0f)
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f) *
                       Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitchDegrees * MathF.PI / 180f);
        Physics.Add(Collider.Box(center, size / 2f, rotation));
        return this;
    }

    /// <summary>A wall across the floor along X at <paramref name="z"/>, 3 m high, with a doorway of <paramref name="door"/> metres centred on x = 0 (none when 0).</summary>
    public NavTestWorld WallAcross(float z, float door, float halfLength = 15f, float doorTop = 2.2f)
    {
        if (door <= 0f)
            return Box(new Vector3(0f, 1.5f, z), new Vector3(halfLength * 2f, 3f, 0.3f));
        var side = halfLength - (door / 2f);
        Box(new Vector3(-(door / 2f) - (side / 2f), 1.5f, z), new Vector3(side, 3f, 0.3f));
        Box(new Vector3((door / 2f) + (side / 2f), 1.5f, z), new Vector3(side, 3f, 0.3f));
        return Box(new Vector3(0f, (doorTop + 3f) / 2f, z), new Vector3(door, 3f - doorTop, 0.3f));
    }

    /// <summary>A slab rising toward +Z from the floor at <paramref name="footZ"/>, <paramref name="width"/> wide, climbing to <paramref name="height"/>, with a landing beyond.</summary>
    public NavTestWorld Ramp(float x, float footZ, float degrees, float height, float width = 3f)
    {
        var run = height / MathF.Tan(degrees * MathF.PI / 180f);
        var length = MathF.Sqrt((run * run) + (height * height));
        var pitch = MathF.Atan2(height, run);
        // Rotating about +X by a positive angle lifts +Z... downward, so tilt by minus the pitch.
        var normal = new Vector3(0f, MathF.Cos(pitch), -MathF.Sin(pitch));
        var mid = new Vector3(x, height / 2f, footZ + (run / 2f)) - (normal * 0.15f);
        Box(mid, new Vector3(width, 0.3f, length), 0f, -pitch * 180f / MathF.PI);
        return Box(new Vector3(x, height / 2f, footZ + run + 2f), new Vector3(width, height, 4f));
    }

    /// <summary>A flight of solid treads rising toward +Z from <paramref name="footZ"/>, and a landing at its top.</summary>
    public NavTestWorld Stairs(float x, float footZ, int steps, float rise, float tread = 0.3f, float width = 2f)
    {
        for (var i = 1; i <= steps; i++)
            Box(new Vector3(x, i * rise / 2f, footZ + ((i - 0.5f) * tread)), new Vector3(width, i * rise, tread));
        var top = steps * rise;
        return Box(new Vector3(x, top / 2f, footZ + (steps * tread) + 1.5f), new Vector3(width + 1f, top, 3f));
    }

    public NavMesh Bake(NavBakeSettings? settings = null) => NavMesh.Bake(Physics, settings ?? Settings);
}
