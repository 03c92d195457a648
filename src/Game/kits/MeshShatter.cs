using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Game.Combat;

namespace Ironvale.Game.Kits;

/// <summary>
/// Breaks an object into chunks that fly from its centre and fall as rigid bodies, then clear away. The
/// chunks take the colours of the object's meshes, so a red drum leaves red shards.
/// </summary>
public static class MeshShatter
{
    /// <summary>Seconds a chunk stays in the world.</summary>
    public const float PieceLife = 12f;

    private static readonly Lazy<MeshData> chunk = new(() => MeshBuilder.Box(Vector3.One));

    /// <summary>
    /// Shatters <paramref name="target"/> into <paramref name="count"/> chunks of about <paramref name="pieceSize"/>
    /// metres, thrown out at up to <paramref name="speed"/> m/s. Returns the chunks; the target itself is left to its owner.
    /// </summary>
    public static List<SceneObject> Shatter(SceneObject target, int count = 10, float pieceSize = 0.28f, float speed = 7f)
    {
        ArgumentNullException.ThrowIfNull(target);
        var world = target.World;
        var (centre, extent) = BoundsOf(target);
        var colours = target.GetAllInChildren<MeshRenderer>(includeInactive: true).Select(ColourOf).DefaultIfEmpty(new Color32(150, 150, 150)).ToArray();
        var parent = target.Parent;
        var pieces = new List<SceneObject>(count);
        for (var i = 0; i < count; i++)
        {
            // Spread evenly round the object and up its height, with a little jitter.
            var angle = (i * MathF.Tau / count) + (world.Rng.NextSingle() * 0.5f);
            var rise = (i + 0.5f) / count;
            var out1 = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            var at = centre + (out1 * extent.X * 0.5f) + new Vector3(0f, (rise - 0.5f) * extent.Y, 0f);
            var size = pieceSize * (0.7f + (world.Rng.NextSingle() * 0.6f));
            var piece = world.CreateObject("Shard", parent);
            piece.Tag = HitTags.Metal;
            piece.Transform.Position = at;
            piece.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(angle, rise * 2f, i);
            piece.Transform.LocalScale = new Vector3(size, size * 0.5f, size * 0.8f);
            piece.Add<MeshRenderer>(r =>
            {
                r.Mesh = chunk.Value;
                r.Tint = colours[i % colours.Length];
            });
            piece.Add<BoxCollider>(b => b.Size = Vector3.One);
            var body = piece.Add<PhysicsBody>(p =>
            {
                p.Mass = 2f;
                p.Bounciness = 0.15f;
                p.Friction = 0.8f;
                p.Drag = 0.05f;
            });
            if (body.Body is { } rb)
            {
                rb.CollisionMask = ~(1 << HitTags.HitBoxLayer);
                rb.Velocity = (out1 * speed * (0.5f + (world.Rng.NextSingle() * 0.5f))) + new Vector3(0f, speed * (0.4f + (rise * 0.6f)), 0f);
                rb.AngularVelocity = new Vector3(world.Rng.NextSingle() - 0.5f, world.Rng.NextSingle() - 0.5f, world.Rng.NextSingle() - 0.5f) * 12f;
                rb.WakeUp();
            }
            world.Destroy(piece, PieceLife);
            pieces.Add(piece);
        }
        return pieces;
    }

    private static Color32 ColourOf(MeshRenderer r)
    {
        // The mesh's own vertex colour under the tint, when it has one.
        var c = r.Mesh is { Colors.Count: > 0 } m ? m.Colors[0] : MeshColor.White;
        return new Color32((byte)(c.R * r.Tint.R / 255), (byte)(c.G * r.Tint.G / 255), (byte)(c.B * r.Tint.B / 255));
    }

    /// <summary>The centre and size of the box round the object's colliders, or a metre cube at its position.</summary>
    private static (Vector3 Centre, Vector3 Extent) BoundsOf(SceneObject target)
    {
        var box = target.Get<BoxCollider>();
        if (box is null)
            return (target.Transform.Position, Vector3.One);
        var scale = target.Transform.LocalScale;
        return (Vector3.Transform(box.Center * scale, target.Transform.Rotation) + target.Transform.Position, box.Size * scale);
    }
}
