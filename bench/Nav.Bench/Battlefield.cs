using System.Numerics;
using Ironvale.Engine.Physics;

namespace Ironvale.Nav.Bench;

/// <summary>
/// A made-up battlefield of 150 x 150 m: two-storey buildings with doors, inner stairs, roofs and
/// parapets (some turned off the grid), bridges between roofs, ramps up to a plateau, low walls,
/// crates, barrels and posts. Built from one seed so every run bakes the same ground.
/// </summary>
internal static class Battlefield
{
    public const float Half = 75f;

    public static List<Collider> Build(int seed = 42)
    {
        var rng = new Random(seed);
        var list = new List<Collider>();
        void Box(Vector3 c, Vector3 size, float yaw = 0f, float pitch = 0f) =>
            list.Add(Collider.Box(c, size / 2f,
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch)));

        Box(new Vector3(0f, -0.5f, 0f), new Vector3(2 * Half, 1f, 2 * Half));
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Box(new Vector3(s * (Half + 0.25f), 2f, 0f), new Vector3(0.5f, 4f, 2 * Half));
            Box(new Vector3(0f, 2f, s * (Half + 0.25f)), new Vector3(2 * Half, 4f, 0.5f));
        }

        // A plateau in the middle with ramps up two sides.
        Box(new Vector3(0f, 1.5f, 0f), new Vector3(24f, 3f, 24f));
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var pitch = MathF.Atan2(3f, 8f);
            var length = MathF.Sqrt(64f + 9f);
            Box(new Vector3(0f, 1.5f - 0.15f, side * 16f), new Vector3(4f, 0.3f, length), side > 0 ? MathF.PI : 0f, -pitch);
        }

        var placed = new List<(Vector2 At, float Radius)> { (Vector2.Zero, 20f) };
        for (var b = 0; b < 34; b++)
        {
            var w = 8f + (rng.NextSingle() * 8f);
            var d = 8f + (rng.NextSingle() * 8f);
            Vector2 at;
            var tries = 0;
            do
            {
                at = new Vector2((rng.NextSingle() * 2f - 1f) * (Half - 12f), (rng.NextSingle() * 2f - 1f) * (Half - 12f));
            }
            while (placed.Any(p => Vector2.Distance(p.At, at) < p.Radius + (MathF.Max(w, d) * 0.75f)) && ++tries < 50);
            placed.Add((at, MathF.Max(w, d) * 0.75f));
            var yaw = b % 4 == 3 ? (rng.NextSingle() - 0.5f) * 0.8f : 0f;
            Building(list, new Vector3(at.X, 0f, at.Y), w, d, yaw, storeys: 1 + (b % 3 == 0 ? 1 : 0) + (b % 5 == 0 ? 1 : 0));
        }

        // Bridges between a few pairs of roofs.
        for (var i = 1; i + 1 < placed.Count; i += 6)
        {
            var a = placed[i].At;
            var c = placed[i + 1].At;
            var mid = (a + c) / 2f;
            var len = Vector2.Distance(a, c);
            var yaw = MathF.Atan2(c.X - a.X, c.Y - a.Y);
            Box(new Vector3(mid.X, 6f - 0.1f, mid.Y), new Vector3(2f, 0.2f, len), yaw);
        }

        // Cover: crates, low walls, barrels, posts.
        for (var i = 0; i < 320; i++)
        {
            var at = new Vector3((rng.NextSingle() * 2f - 1f) * (Half - 2f), 0f, (rng.NextSingle() * 2f - 1f) * (Half - 2f));
            var kind = i % 4;
            switch (kind)
            {
                case 0:
                    var s = 0.8f + (rng.NextSingle() * 1.2f);
                    Box(at + new Vector3(0f, s / 2f, 0f), new Vector3(s), rng.NextSingle() * MathF.PI);
                    break;
                case 1:
                    Box(at + new Vector3(0f, 0.5f, 0f), new Vector3(3f + (rng.NextSingle() * 3f), 1f, 0.6f), rng.NextSingle() * MathF.PI);
                    break;
                case 2:
                    list.Add(Collider.Capsule(at + new Vector3(0f, 0.6f, 0f), 0.4f, 1.2f));
                    break;
                default:
                    list.Add(Collider.Sphere(at + new Vector3(0f, 0.4f, 0f), 0.5f));
                    break;
            }
        }

        return list;
    }

    /// <summary>A building of 3 m storeys: walls with a door on two sides and windows, inner floors reached by a flight of stairs, a roof with a parapet.</summary>
    private static void Building(List<Collider> list, Vector3 foot, float w, float d, float yaw, int storeys)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        void Box(Vector3 local, Vector3 size, float pitch = 0f) =>
            list.Add(Collider.Box(foot + Vector3.Transform(local, turn), size / 2f, turn * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch)));

        const float t = 0.3f;
        const float door = 1.4f;
        for (var f = 0; f < storeys; f++)
        {
            var y = f * 3f;
            // South and north walls with a door (south on the ground floor only), east and west plain with a window band.
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var z = side * d / 2f;
                if (f == 0)
                {
                    var seg = (w - door) / 2f;
                    Box(new Vector3(-(door / 2f) - (seg / 2f), y + 1.5f, z), new Vector3(seg, 3f, t));
                    Box(new Vector3((door / 2f) + (seg / 2f), y + 1.5f, z), new Vector3(seg, 3f, t));
                    Box(new Vector3(0f, y + 2.6f, z), new Vector3(door, 0.8f, t));
                }
                else
                {
                    Box(new Vector3(0f, y + 1.5f, z), new Vector3(w, 3f, t));
                }

                var x = side * w / 2f;
                Box(new Vector3(x, y + 0.5f, 0f), new Vector3(t, 1f, d));
                Box(new Vector3(x, y + 2.5f, 0f), new Vector3(t, 1f, d));
                Box(new Vector3(x, y + 1.5f, (-d / 2f) + 1f), new Vector3(t, 1f, 2f));
                Box(new Vector3(x, y + 1.5f, (d / 2f) - 1f), new Vector3(t, 1f, 2f));
            }

            // The floor above, with a stair hole along the west wall, and the flight up to it.
            var top = y + 3f;
            var holeW = 1.4f;
            var slabW = w - holeW;
            Box(new Vector3(holeW / 2f, top - 0.15f, 0f), new Vector3(slabW, 0.3f, d));
            Box(new Vector3((-w / 2f) + (holeW / 2f), top - 0.15f, (d / 2f) - 1.5f), new Vector3(holeW, 0.3f, 3f));
            var run = 5f;
            var pitch = MathF.Atan2(3f, run);
            var length = MathF.Sqrt((run * run) + 9f);
            Box(new Vector3((-w / 2f) + (holeW / 2f) + 0.15f, y + 1.5f - 0.15f, (d / 2f) - 3f - (run / 2f)), new Vector3(holeW - 0.3f, 0.3f, length), -pitch);
        }

        var roof = storeys * 3f;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Box(new Vector3(0f, roof + 0.5f, side * d / 2f), new Vector3(w, 1f, t));
            Box(new Vector3(side * w / 2f, roof + 0.5f, 0f), new Vector3(t, 1f, d));
        }
    }
}
