using System.Numerics;

namespace Ironvale.Engine.Rendering;

/// <summary>
/// One frame's worth of moving parts that share a texture and the unlit flag, already moved into
/// world space with their tints in the vertex colours, in arrays ready to hand to the GPU.
/// </summary>
public sealed class DynamicBatch
{
    internal DynamicBatch(TextureData? texture, bool unlit)
    {
        Texture = texture;
        Unlit = unlit;
    }

    public TextureData? Texture { get; }

    public bool Unlit { get; }

    /// <summary>x, y, z per vertex.</summary>
    public float[] Positions { get; private set; } = new float[3 * 256];

    public float[] Normals { get; private set; } = new float[3 * 256];

    public float[] Uvs { get; private set; } = new float[2 * 256];

    /// <summary>r, g, b, a per vertex.</summary>
    public byte[] Colors { get; private set; } = new byte[4 * 256];

    public ushort[] Indices { get; private set; } = new ushort[384];

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public int PartCount { get; private set; }

    public int TriangleCount => IndexCount / 3;

    /// <summary>Room for this many vertices: the GPU buffer behind the batch needs at least as many.</summary>
    public int VertexCapacity => Positions.Length / 3;

    public int IndexCapacity => Indices.Length;

    internal bool Fits(int vertices) => VertexCount + vertices <= MeshData.MaxVerticesFor16BitIndices;

    internal void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        PartCount = 0;
    }

    internal void Add(MeshData mesh, Matrix4x4 world, MeshColor? tint)
    {
        var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
        var mirrored = world.GetDeterminant() < 0f;
        Reserve(VertexCount + mesh.VertexCount, IndexCount + mesh.Indices.Count);

        var v = VertexCount;
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        for (var i = 0; i < positions.Count; i++, v++)
        {
            var p = Vector3.Transform(positions[i], world);
            Positions[v * 3] = p.X;
            Positions[(v * 3) + 1] = p.Y;
            Positions[(v * 3) + 2] = p.Z;
            var n = Vector3.TransformNormal(normals[i], normalMatrix);
            var len = n.Length();
            if (len > 0f)
            {
                n /= len;
            }

            Normals[v * 3] = n.X;
            Normals[(v * 3) + 1] = n.Y;
            Normals[(v * 3) + 2] = n.Z;
            Uvs[v * 2] = uvs[i].X;
            Uvs[(v * 2) + 1] = uvs[i].Y;
            var c = tint is { } t ? colors[i].Multiply(t) : colors[i];
            Colors[v * 4] = c.R;
            Colors[(v * 4) + 1] = c.G;
            Colors[(v * 4) + 2] = c.B;
            Colors[(v * 4) + 3] = c.A;
        }

        var offset = VertexCount;
        var indices = mesh.Indices;
        var k = IndexCount;
        for (var i = 0; i + 2 < indices.Count; i += 3)
        {
            Indices[k++] = (ushort)(indices[i] + offset);
            Indices[k++] = (ushort)(indices[mirrored ? i + 2 : i + 1] + offset);
            Indices[k++] = (ushort)(indices[mirrored ? i + 1 : i + 2] + offset);
        }

        VertexCount = v;
        IndexCount = k;
        PartCount++;
    }

    private void Reserve(int vertices, int indices)
    {
        if (vertices > VertexCapacity)
        {
            var size = Math.Max(vertices, VertexCapacity * 2);
            Positions = Grow(Positions, size * 3);
            Normals = Grow(Normals, size * 3);
            Uvs = Grow(Uvs, size * 2);
            Colors = Grow(Colors, size * 4);
        }

        if (indices > IndexCapacity)
        {
            Indices = Grow(Indices, Math.Max(indices, IndexCapacity * 2));
        }
    }

    private static T[] Grow<T>(T[] old, int size)
    {
        var grown = new T[size];
        Array.Copy(old, grown, old.Length);
        return grown;
    }
}

/// <summary>
/// Merges each frame's small moving meshes (soldiers' limbs, props in flight) by texture and
/// lighting so a crowd of many-part figures costs a few draws instead of one per part. Batches are
/// kept from frame to frame so their arrays and GPU buffers are reused; big meshes are left to be
/// drawn on their own, since moving them on the CPU would cost more than the draw saves.
/// </summary>
public sealed class DynamicBatcher
{
    /// <summary>Meshes with more vertices than this are not merged.</summary>
    public const int MaxPartVertices = 1200;

    private readonly List<DynamicBatch> batches = [];
    private readonly Dictionary<(TextureData? Texture, bool Unlit), int> open = [];

    /// <summary>Every batch made so far; those with no vertices this frame are to be skipped.</summary>
    public IReadOnlyList<DynamicBatch> Batches => batches;

    public static bool Accepts(MeshRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        return renderer.DynamicBatching && !renderer.IsStatic && !renderer.FirstPerson
            && renderer.Mesh is { } mesh && mesh.VertexCount > 0 && mesh.VertexCount <= MaxPartVertices;
    }

    /// <summary>Empties every batch for a new frame.</summary>
    public void Begin()
    {
        foreach (var b in batches)
        {
            b.Clear();
        }

        open.Clear();
    }

    /// <summary>Adds the renderer's mesh at <paramref name="world"/>; false (nothing added) when it is not one to merge.</summary>
    public bool Add(MeshRenderer renderer, Matrix4x4 world)
    {
        if (!Accepts(renderer))
        {
            return false;
        }

        var mesh = renderer.Mesh;
        var key = (renderer.Texture, renderer.Unlit);
        if (!open.TryGetValue(key, out var index) || !batches[index].Fits(mesh.VertexCount))
        {
            index = Take(key);
            open[key] = index;
        }

        var tint = renderer.Tint;
        batches[index].Add(mesh, world, tint == Color32.White ? null : new MeshColor(tint.R, tint.G, tint.B, tint.A));
        return true;
    }

    // The first empty batch of the same material, or a new one.
    private int Take((TextureData? Texture, bool Unlit) key)
    {
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.VertexCount == 0 && ReferenceEquals(b.Texture, key.Texture) && b.Unlit == key.Unlit)
            {
                return i;
            }
        }

        batches.Add(new DynamicBatch(key.Texture, key.Unlit));
        return batches.Count - 1;
    }
}
