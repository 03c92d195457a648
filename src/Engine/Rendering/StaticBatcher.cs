using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Rendering;

/// <summary>Sits on the object that holds a scene's merged static geometry.</summary>
public sealed class StaticBatch : Behaviour
{
    /// <summary>How many mesh renderers were merged.</summary>
    public int SourceCount;

    public int ChunkCount;

    /// <summary>Time spent baking the light into the chunks at load, and how many vertices it lit.</summary>
    public double LightBakeMilliseconds;

    public int LitVertices;
}

/// <summary>
/// Merges a scene's static mesh renderers into a few large meshes so the level costs a handful of
/// draws instead of one per crate. Renderers that share a texture and the unlit flag and lie in the
/// same cell of a coarse grid go together; the grid keeps chunks small enough to be culled.
/// </summary>
public static class StaticBatcher
{
    /// <summary>Default edge of a grid cell in metres.</summary>
    public const float DefaultCellSize = 48f;

    /// <summary>Batches the world's active scene.</summary>
    public static StaticBatch? Batch(World world, float cellSize = DefaultCellSize, int maxVertices = MeshData.MaxVerticesFor16BitIndices, LightBake? light = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Batch(world.ActiveScene, cellSize, maxVertices, light);
    }

    /// <summary>
    /// Merges every enabled, shown, static renderer of <paramref name="scene"/> (tints baked into
    /// the vertex colours), hides the originals and puts the chunks under a new "Static Batch"
    /// object. Colliders and other behaviours stay where they are. Returns null when nothing was
    /// static. A cell size of zero or less puts everything in one cell. Where the scene has solid
    /// colliders, the light of <paramref name="light"/> (the default bake when null) is worked into the
    /// chunks' vertex colours; pass <see cref="NoLight"/> to leave them as they are.
    /// </summary>
    public static StaticBatch? Batch(Scene scene, float cellSize = DefaultCellSize, int maxVertices = MeshData.MaxVerticesFor16BitIndices, LightBake? light = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVertices, 3);
        light ??= scene.World.DrawsFrames ? LightBake.Default : NoLight;
        var occluders = ReferenceEquals(light, NoLight) ? [] : LightBake.Occluders(scene);
        var bake = occluders.Count > 0 ? light : null;

        var groups = new Dictionary<GroupKey, List<(MeshRenderer Renderer, Matrix4x4 World)>>();
        var order = new List<GroupKey>();
        foreach (var obj in scene.AllObjects())
        {
            if (!ShownInScene(obj))
                continue;
            foreach (var r in obj.GetAll<MeshRenderer>())
            {
                if (!r.IsStatic || !r.Enabled || r.FirstPerson || r.Mesh is null || r.Mesh.TriangleCount == 0)
                    continue;
                var world = obj.Transform.WorldMatrix;
                var centre = Frustum.TransformBounds(r.Mesh.Bounds, world).Center;
                var key = new GroupKey(r.Texture, r.Unlit, Cell(centre, cellSize));
                if (!groups.TryGetValue(key, out var list))
                {
                    groups[key] = list = [];
                    order.Add(key);
                }
                list.Add((r, world));
            }
        }
        if (groups.Count == 0)
            return null;

        var root = scene.Create("Static Batch");
        var batch = root.Add<StaticBatch>();
        IReadOnlyList<MeshData>? lit = null;
        if (bake is not null)
        {
            // Each piece is lit in world space on its own (in parallel), then merged as it came out.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var moved = new List<MeshData>();
            foreach (var key in order)
            {
                foreach (var (r, world) in groups[key])
                {
                    var m = new MeshData();
                    m.Append(r.Mesh, world, r.Tint == Color32.White ? null : new MeshColor(r.Tint.R, r.Tint.G, r.Tint.B, r.Tint.A));
                    moved.Add(m);
                }
            }
            lit = bake.Apply(moved, occluders, FindLighting(scene));
            batch.LightBakeMilliseconds = clock.Elapsed.TotalMilliseconds;
            batch.LitVertices = lit.Sum(m => m.VertexCount);
        }
        var offset = 0;
        var merged = new List<List<MeshData>>();
        foreach (var key in order)
        {
            var count = groups[key].Count;
            merged.Add(Merge(groups[key], maxVertices, lit is null ? null : lit.Skip(offset).Take(count).ToList()));
            offset += count;
        }
        for (var k = 0; k < order.Count; k++)
        {
            var key = order[k];
            foreach (var chunk in merged[k])
            {
                var part = scene.Create($"Static Chunk {batch.ChunkCount}", root);
                part.Add<MeshRenderer>(r =>
                {
                    r.Mesh = chunk;
                    r.Texture = key.Texture;
                    r.Unlit = key.Unlit;
                    r.IsStatic = true;
                });
                batch.ChunkCount++;
            }
            foreach (var (r, _) in groups[key])
            {
                r.Enabled = false;
                batch.SourceCount++;
            }
        }
        return batch;
    }

    /// <summary>Leaves the vertex colours as the pieces had them.</summary>
    public static readonly LightBake NoLight = new();

    private static SceneLighting? FindLighting(Scene scene)
    {
        foreach (var obj in scene.AllObjects())
        {
            if (obj.ActiveSelf && obj.Get<SceneLighting>() is { } l)
                return l;
        }
        return null;
    }

    private static List<MeshData> Merge(List<(MeshRenderer Renderer, Matrix4x4 World)> sources, int maxVertices, IReadOnlyList<MeshData>? lit)
    {
        var chunks = new List<MeshData>();
        var k = 0;
        var current = new MeshData();
        foreach (var (r, world) in sources)
        {
            MeshColor? tint = r.Tint == Color32.White ? null : new MeshColor(r.Tint.R, r.Tint.G, r.Tint.B, r.Tint.A);
            var mesh = r.Mesh;
            var transform = world;
            if (lit is not null)
            {
                mesh = lit[k++];
                transform = Matrix4x4.Identity;
                tint = null;
            }
            if (mesh.VertexCount > maxVertices)
            {
                // Too big for any chunk on its own: cut it and take the pieces as they are.
                var moved = new MeshData();
                moved.Append(mesh, transform, tint);
                chunks.AddRange(moved.Split(maxVertices));
                continue;
            }
            if (current.VertexCount + mesh.VertexCount > maxVertices)
            {
                chunks.Add(current);
                current = new MeshData();
            }
            current.Append(mesh, transform, tint);
        }
        if (current.VertexCount > 0)
            chunks.Add(current);
        return chunks;
    }

    private static (int, int, int) Cell(Vector3 p, float size)
    {
        if (!(size > 0f) || float.IsInfinity(size))
            return (0, 0, 0);
        return ((int)MathF.Floor(p.X / size), (int)MathF.Floor(p.Y / size), (int)MathF.Floor(p.Z / size));
    }

    // Shown once the scene runs, and not already part of a batch.
    private static bool ShownInScene(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (!t.Owner.ActiveSelf || t.Owner.Get<StaticBatch>() is not null)
                return false;
        }
        return !obj.IsDestroyed;
    }

    private readonly record struct GroupKey(TextureData? Texture, bool Unlit, (int, int, int) Cell);
}
