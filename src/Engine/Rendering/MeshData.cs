using System.Numerics;

namespace Ironvale.Engine.Rendering;

/// <summary>An 8-bit-per-channel vertex colour.</summary>
public readonly record struct MeshColor(byte R, byte G, byte B, byte A = 255)
{
    public static MeshColor White => new(255, 255, 255, 255);

    /// <summary>Unpacks 0xRRGGBBAA.</summary>
    public static MeshColor FromRgba(uint rgba) =>
        new((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);

    public uint ToRgba() => ((uint)R << 24) | ((uint)G << 16) | ((uint)B << 8) | A;

    /// <summary>Channel-wise product, used to tint white primitives when batching.</summary>
    public MeshColor Multiply(MeshColor other) =>
        new(Mul(R, other.R), Mul(G, other.G), Mul(B, other.B), Mul(A, other.A));

    private static byte Mul(byte a, byte b) => (byte)(((a * b) + 127) / 255);
}

/// <summary>Axis-aligned box around a mesh's positions.</summary>
public readonly record struct MeshBounds(Vector3 Min, Vector3 Max)
{
    public static MeshBounds Empty => new(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));

    public bool IsEmpty => Min.X > Max.X || Min.Y > Max.Y || Min.Z > Max.Z;

    public Vector3 Size => IsEmpty ? Vector3.Zero : Max - Min;

    public Vector3 Center => IsEmpty ? Vector3.Zero : (Min + Max) * 0.5f;
}

/// <summary>
/// Triangle mesh on the CPU: parallel vertex lists (position, normal, UV, colour) and a triangle
/// index list. Front faces wind counter-clockwise. Indices are kept 32-bit here; a mesh whose
/// vertex count fits can be exported with 16-bit indices, and a larger one split into chunks.
/// </summary>
public sealed class MeshData
{
    /// <summary>Largest vertex count a 16-bit-indexed GPU mesh can address.</summary>
    public const int MaxVerticesFor16BitIndices = 65535;

    public List<Vector3> Positions { get; } = [];

    public List<Vector3> Normals { get; } = [];

    public List<Vector2> Uvs { get; } = [];

    public List<MeshColor> Colors { get; } = [];

    public List<int> Indices { get; } = [];

    public int VertexCount => Positions.Count;

    public int TriangleCount => Indices.Count / 3;

    public bool FitsUInt16Indices => VertexCount <= MaxVerticesFor16BitIndices;

    public MeshBounds Bounds
    {
        get
        {
            if (Positions.Count == 0)
            {
                return MeshBounds.Empty;
            }
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            foreach (var p in Positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            return new MeshBounds(min, max);
        }
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, MeshColor? color = null)
    {
        Positions.Add(position);
        Normals.Add(normal);
        Uvs.Add(uv);
        Colors.Add(color ?? MeshColor.White);
        return Positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>Throws if the vertex lists differ in length or an index is out of range.</summary>
    public void Validate()
    {
        var n = Positions.Count;
        if (Normals.Count != n || Uvs.Count != n || Colors.Count != n)
        {
            throw new InvalidOperationException(
                $"Vertex lists differ: {n} positions, {Normals.Count} normals, {Uvs.Count} UVs, {Colors.Count} colours.");
        }
        if (Indices.Count % 3 != 0)
        {
            throw new InvalidOperationException($"Index count {Indices.Count} is not a multiple of 3.");
        }
        foreach (var i in Indices)
        {
            if ((uint)i >= (uint)n)
            {
                throw new InvalidOperationException($"Index {i} is out of range for {n} vertices.");
            }
        }
    }

    public void Append(MeshData other) => Append(other, Matrix4x4.Identity, null);

    /// <summary>
    /// Adds <paramref name="other"/> moved by <paramref name="transform"/>, optionally tinted,
    /// so many primitives can be drawn as one mesh. Normals follow the inverse transpose, and a
    /// mirroring transform flips the winding so faces stay front-facing.
    /// </summary>
    public void Append(MeshData other, Matrix4x4 transform, MeshColor? tint = null)
    {
        ArgumentNullException.ThrowIfNull(other);
        other.Validate();
        if (ReferenceEquals(other, this))
        {
            other = Clone();
        }

        var normalMatrix = Matrix4x4.Invert(transform, out var inverse)
            ? Matrix4x4.Transpose(inverse)
            : throw new ArgumentException("The transform cannot be inverted.", nameof(transform));
        var mirrored = transform.GetDeterminant() < 0f;
        var offset = Positions.Count;

        for (var i = 0; i < other.Positions.Count; i++)
        {
            Positions.Add(Vector3.Transform(other.Positions[i], transform));
            var n = Vector3.TransformNormal(other.Normals[i], normalMatrix);
            var len = n.Length();
            Normals.Add(len > 0f ? n / len : n);
            Uvs.Add(other.Uvs[i]);
            Colors.Add(tint is { } t ? other.Colors[i].Multiply(t) : other.Colors[i]);
        }

        for (var i = 0; i < other.Indices.Count; i += 3)
        {
            var a = other.Indices[i] + offset;
            var b = other.Indices[i + 1] + offset;
            var c = other.Indices[i + 2] + offset;
            if (mirrored)
            {
                AddTriangle(a, c, b);
            }
            else
            {
                AddTriangle(a, b, c);
            }
        }
    }

    public MeshData Clone()
    {
        var copy = new MeshData();
        copy.Positions.AddRange(Positions);
        copy.Normals.AddRange(Normals);
        copy.Uvs.AddRange(Uvs);
        copy.Colors.AddRange(Colors);
        copy.Indices.AddRange(Indices);
        return copy;
    }

    /// <summary>Scales every UV, e.g. to fit a texture meant for 2 m tiles.</summary>
    public void ScaleUvs(Vector2 scale)
    {
        for (var i = 0; i < Uvs.Count; i++)
        {
            Uvs[i] *= scale;
        }
    }

    /// <summary>
    /// Cuts the mesh into pieces of at most <paramref name="maxVertices"/> vertices each,
    /// keeping every triangle exactly once. Vertices shared across a cut are duplicated.
    /// </summary>
    public IReadOnlyList<MeshData> Split(int maxVertices = MaxVerticesFor16BitIndices)
    {
        if (maxVertices < 3)
        {
            throw new ArgumentOutOfRangeException(nameof(maxVertices), maxVertices, "A chunk needs room for at least one triangle.");
        }
        Validate();

        var chunks = new List<MeshData>();
        if (Indices.Count == 0)
        {
            return chunks;
        }
        if (VertexCount <= maxVertices)
        {
            chunks.Add(Clone());
            return chunks;
        }

        // remap[v] is v's index in the chunk whose number is stamp[v]; stale stamps mean "not there yet".
        var remap = new int[VertexCount];
        var stamp = new int[VertexCount];
        var chunkNumber = 1;
        var chunk = new MeshData();
        Span<int> tri = stackalloc int[3];

        for (var t = 0; t < Indices.Count; t += 3)
        {
            tri[0] = Indices[t];
            tri[1] = Indices[t + 1];
            tri[2] = Indices[t + 2];

            var needed = 0;
            for (var k = 0; k < 3; k++)
            {
                if (stamp[tri[k]] != chunkNumber && (k == 0 || tri[k] != tri[0]) && (k < 2 || tri[2] != tri[1]))
                {
                    needed++;
                }
            }
            if (chunk.VertexCount + needed > maxVertices)
            {
                chunks.Add(chunk);
                chunk = new MeshData();
                chunkNumber++;
            }

            for (var k = 0; k < 3; k++)
            {
                var v = tri[k];
                if (stamp[v] != chunkNumber)
                {
                    stamp[v] = chunkNumber;
                    remap[v] = chunk.AddVertex(Positions[v], Normals[v], Uvs[v], Colors[v]);
                }
                chunk.Indices.Add(remap[v]);
            }
        }
        chunks.Add(chunk);
        return chunks;
    }

    public float[] PositionArray() => Flatten(Positions);

    public float[] NormalArray() => Flatten(Normals);

    public float[] UvArray()
    {
        var result = new float[Uvs.Count * 2];
        for (var i = 0; i < Uvs.Count; i++)
        {
            result[i * 2] = Uvs[i].X;
            result[(i * 2) + 1] = Uvs[i].Y;
        }
        return result;
    }

    public byte[] ColorArray()
    {
        var result = new byte[Colors.Count * 4];
        for (var i = 0; i < Colors.Count; i++)
        {
            var c = Colors[i];
            result[i * 4] = c.R;
            result[(i * 4) + 1] = c.G;
            result[(i * 4) + 2] = c.B;
            result[(i * 4) + 3] = c.A;
        }
        return result;
    }

    public ushort[] IndexArrayUInt16()
    {
        if (!FitsUInt16Indices)
        {
            throw new InvalidOperationException($"{VertexCount} vertices do not fit 16-bit indices; split the mesh first.");
        }
        var result = new ushort[Indices.Count];
        for (var i = 0; i < Indices.Count; i++)
        {
            result[i] = (ushort)Indices[i];
        }
        return result;
    }

    public uint[] IndexArrayUInt32()
    {
        var result = new uint[Indices.Count];
        for (var i = 0; i < Indices.Count; i++)
        {
            result[i] = (uint)Indices[i];
        }
        return result;
    }

    private static float[] Flatten(List<Vector3> source)
    {
        var result = new float[source.Count * 3];
        for (var i = 0; i < source.Count; i++)
        {
            result[i * 3] = source[i].X;
            result[(i * 3) + 1] = source[i].Y;
            result[(i * 3) + 2] = source[i].Z;
        }
        return result;
    }
}
