/*
 * Covers the MeshData container: appending pieces with a transform and tint, validating, exporting
 * flat arrays and splitting into chunks small enough for 16-bit indices. The meshes come from
 * MeshBuilder, and results are compared by bounds, signed volume and counts, using helpers from
 * MeshBuilderTests. For splitting, BigLevel makes a mesh too large for 16-bit indices, and
 * TriangleKeys turns meshes into sorted lists that can be compared whatever order the triangles
 * come in.
 */
using System.Numerics;
using Ironvale.Engine.Rendering;

namespace Ironvale.Engine.Tests.Rendering;

public sealed class MeshDataTests
{
    [Fact]
    public void EmptyMesh_HasEmptyBounds_AndNoTriangles()
    {
        var mesh = new MeshData();
        Assert.True(mesh.Bounds.IsEmpty);
        Assert.Equal(Vector3.Zero, mesh.Bounds.Size);
        Assert.Equal(0, mesh.TriangleCount);
        // An empty mesh splits into no chunks at all, not into one empty chunk.
        Assert.Empty(mesh.Split());
    }

    public static TheoryData<float, float, float> Translations => new()
    {
        { 10f, 0f, 0f },
        { -3f, 5f, 2.5f },
        { 0f, 0f, -100f },
    };

    [Theory]
    [MemberData(nameof(Translations))]
    public void Append_WithTranslation_MovesBounds(float x, float y, float z)
    {
        var offset = new Vector3(x, y, z);
        var box = MeshBuilder.Box(new Vector3(2f, 4f, 6f));
        var level = new MeshData();
        level.Append(box, Matrix4x4.CreateTranslation(offset));

        // The 2 x 4 x 6 box reaches 1, 2 and 3 from its centre, and the offset moves both corners
        // alike.
        MeshBuilderTests.AssertNear(new Vector3(-1f, -2f, -3f) + offset, level.Bounds.Min, 1e-4f);
        MeshBuilderTests.AssertNear(new Vector3(1f, 2f, 3f) + offset, level.Bounds.Max, 1e-4f);
        Assert.Equal(box.TriangleCount, level.TriangleCount);
    }

    [Fact]
    public void Append_Many_OffsetsIndices_AndAddsVolumes()
    {
        var level = new MeshData();
        var box = MeshBuilder.Box(Vector3.One);
        var ramp = MeshBuilder.Wedge(new Vector3(2f, 1f, 2f));
        level.Append(box, Matrix4x4.CreateTranslation(-5f, 0f, 0f));
        level.Append(ramp, Matrix4x4.CreateTranslation(5f, 0f, 0f));
        level.Append(box);

        level.Validate();
        Assert.Equal((2 * box.VertexCount) + ramp.VertexCount, level.VertexCount);
        Assert.Equal((2 * box.TriangleCount) + ramp.TriangleCount, level.TriangleCount);
        // The ramp is half of its 2 x 1 x 2 box, so 2. If a later piece's indices were not shifted
        // past the vertices already there, its triangles would use the wrong corners and the sum
        // would be off.
        Assert.Equal(1.0 + 2.0 + 1.0, MeshBuilderTests.SignedVolume(level), 4);
        // The left end comes from the box at x = -5 and the right end from the ramp (5 + 1). The
        // depth of 1 either way is the ramp's.
        MeshBuilderTests.AssertNear(new Vector3(-5.5f, -0.5f, -1f), level.Bounds.Min, 1e-4f);
        MeshBuilderTests.AssertNear(new Vector3(6f, 0.5f, 1f), level.Bounds.Max, 1e-4f);
    }

    [Fact]
    public void Append_Rotation_TurnsNormalsWithTheShape()
    {
        var level = new MeshData();
        level.Append(MeshBuilder.Box(new Vector3(1f, 2f, 4f)), Matrix4x4.CreateRotationY(MathF.PI / 2f));
        // A quarter turn about Y swaps width and depth: 1 x 2 x 4 becomes 4 x 2 x 1.
        MeshBuilderTests.AssertNear(new Vector3(4f, 2f, 1f), level.Bounds.Size, 1e-4f);
        for (var i = 0; i < level.VertexCount; i++)
        {
            // On a box every vertex lies on the side its normal points to.
            var n = level.Normals[i];
            var p = level.Positions[i];
            // For a normal along +X both sides are 2, half of the turned width. The absolute value
            // makes the left side a half size whichever way the normal points.
            Assert.Equal(Vector3.Dot(Vector3.Abs(n), level.Bounds.Size * 0.5f), Vector3.Dot(n, p), 4);
        }
    }

    /// <summary>
    /// One negative scale turns the shape inside out unless the winding is reversed, while two, as
    /// in (-2, -1, 1), cancel out and need no reversal.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 1f)]
    [InlineData(1f, 3f, 0.5f)]
    [InlineData(-2f, -1f, 1f)]
    public void Append_ScaledOrMirrored_StaysOutwardWithUnitNormals(float sx, float sy, float sz)
    {
        var sphere = MeshBuilder.Sphere(1f, 24, 12);
        var level = new MeshData();
        // System.Numerics applies the left matrix first, so the sphere is scaled about its own
        // centre and then moved.
        level.Append(sphere, Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateTranslation(1f, 2f, 3f));

        // Scaling multiplies the volume by the product of the factors. The absolute value demands
        // a positive result for mirrored shapes too, so their faces must still point outward.
        var expected = MeshBuilderTests.SignedVolume(sphere) * Math.Abs(sx * sy * sz);
        Assert.Equal(expected, MeshBuilderTests.SignedVolume(level), 3);
        for (var t = 0; t < level.Indices.Count; t += 3)
        {
            var a = level.Indices[t];
            var face = Vector3.Cross(level.Positions[level.Indices[t + 1]] - level.Positions[a], level.Positions[level.Indices[t + 2]] - level.Positions[a]);
            // Only the sign matters, so the face vector is left at its raw length.
            Assert.True(Vector3.Dot(face, level.Normals[a]) > 0f);
        }
        Assert.All(level.Normals, n => Assert.InRange(n.Length(), 0.9999f, 1.0001f));
    }

    [Fact]
    public void Append_Tint_MultipliesColours()
    {
        var piece = MeshBuilder.Box(Vector3.One);
        piece.Colors[0] = new MeshColor(128, 255, 0, 255);
        var level = new MeshData();
        level.Append(piece, Matrix4x4.Identity, MeshColor.FromRgba(0xFF8040FF));

        // Channels multiply as fractions of 255. Green is 255 x 128 / 255 = 128 and blue stays 0,
        // while the untouched white vertex 1 simply takes the tint.
        Assert.Equal(new MeshColor(128, 128, 0, 255), level.Colors[0]);
        Assert.Equal(new MeshColor(255, 128, 64, 255), level.Colors[1]);
        level.Append(piece);
        // The second copy starts at index VertexCount, and with no tint its colours arrive
        // unchanged.
        Assert.Equal(piece.Colors[0], level.Colors[piece.VertexCount]);
    }

    [Fact]
    public void Append_ItselfDoublesTheMesh()
    {
        var mesh = MeshBuilder.Box(Vector3.One);
        // Source and target are the same lists, so Append must take in only the vertices and
        // indices present at the start: 24 vertices become 48.
        mesh.Append(mesh, Matrix4x4.CreateTranslation(3f, 0f, 0f));
        mesh.Validate();
        Assert.Equal(48, mesh.VertexCount);
        Assert.Equal(24, mesh.TriangleCount);
    }

    [Fact]
    public void Append_SingularTransform_Throws()
    {
        var level = new MeshData();
        // A zero scale on Y flattens the box, and such a matrix has no inverse.
        Assert.Throws<ArgumentException>(() => level.Append(MeshBuilder.Box(Vector3.One), Matrix4x4.CreateScale(1f, 0f, 1f)));
    }

    [Fact]
    public void Validate_CatchesBrokenMeshes()
    {
        var mesh = MeshBuilder.Box(Vector3.One);
        // The last valid index is VertexCount - 1, so this is the first one out of range.
        mesh.Indices[5] = mesh.VertexCount;
        Assert.Throws<InvalidOperationException>(mesh.Validate);

        var lopsided = MeshBuilder.Box(Vector3.One);
        // One UV fewer than there are vertices breaks the rule that the vertex lists run in step.
        lopsided.Uvs.RemoveAt(0);
        Assert.Throws<InvalidOperationException>(lopsided.Validate);
    }

    [Fact]
    public void ColorPacking_RoundTrips()
    {
        var c = MeshColor.FromRgba(0x11223344);
        // Red is in the highest byte and alpha in the lowest.
        Assert.Equal(new MeshColor(0x11, 0x22, 0x33, 0x44), c);
        Assert.Equal(0x11223344u, c.ToRgba());
    }

    [Fact]
    public void Exports_FlatArraysForTheGpu()
    {
        var mesh = MeshBuilder.Wedge(Vector3.One);
        Assert.Equal(mesh.VertexCount * 3, mesh.PositionArray().Length);
        // Three floats a vertex, so Y of vertex 4 is at 4 x 3 + 1 = 13. UVs take two, which puts V
        // of vertex 3 at 3 x 2 + 1 = 7.
        Assert.Equal(mesh.Positions[4].Y, mesh.PositionArray()[13]);
        Assert.Equal(mesh.Normals[2].Z, mesh.NormalArray()[8]);
        Assert.Equal(mesh.Uvs[3].Y, mesh.UvArray()[7]);
        Assert.Equal(mesh.VertexCount * 4, mesh.ColorArray().Length);
        Assert.Equal(mesh.Indices.Select(i => (ushort)i), mesh.IndexArrayUInt16());
        Assert.Equal(mesh.Indices.Select(i => (uint)i), mesh.IndexArrayUInt32());
    }

    [Fact]
    public void SixteenBitExport_RefusesTooManyVertices()
    {
        var big = BigLevel(out _);
        Assert.False(big.FitsUInt16Indices);
        Assert.Throws<InvalidOperationException>(() => big.IndexArrayUInt16());
    }

    [Fact]
    public void Split_BigLevel_KeepsEveryTriangle_UnderTheVertexLimit()
    {
        var level = BigLevel(out var pieces);
        // More than two full chunks' worth of vertices, which is why at least three chunks are
        // expected.
        Assert.True(level.VertexCount > 65535 * 2);

        var chunks = level.Split();
        Assert.True(chunks.Count >= 3);
        foreach (var chunk in chunks)
        {
            chunk.Validate();
            Assert.InRange(chunk.VertexCount, 3, MeshData.MaxVerticesFor16BitIndices);
            Assert.Equal(chunk.Indices.Count, chunk.IndexArrayUInt16().Length);
        }
        Assert.Equal(level.TriangleCount, chunks.Sum(c => c.TriangleCount));
        // Each chunk's keys are sorted only within that chunk, so the joined list is sorted again
        // before the comparison.
        Assert.Equal(TriangleKeys(level), chunks.SelectMany(TriangleKeys).Order(StringComparer.Ordinal));
        // One decimal is enough here, as the volume is summed from a great many rounded float
        // positions.
        Assert.Equal(MeshBuilderTests.SignedVolume(level), chunks.Sum(MeshBuilderTests.SignedVolume), 1);
        Assert.True(pieces > 0);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(100)]
    [InlineData(1000)]
    public void Split_SharedVertexGrid_WithSmallLimits(int limit)
    {
        // The grid has 41 x 41 = 1681 vertices, more than the largest limit, so every case must
        // split. A limit of 3 leaves room for a single triangle per chunk.
        var grid = MeshBuilder.Plane(10f, 10f, 40);
        var chunks = grid.Split(limit);
        Assert.All(chunks, c => Assert.InRange(c.VertexCount, 3, limit));
        Assert.Equal(TriangleKeys(grid), chunks.SelectMany(TriangleKeys).Order(StringComparer.Ordinal));
        Assert.All(chunks, c => Assert.All(c.Normals, n => Assert.Equal(Vector3.UnitY, n)));
    }

    [Fact]
    public void Split_SmallMesh_IsOneCopy()
    {
        var box = MeshBuilder.Box(Vector3.One);
        var chunk = Assert.Single(box.Split());
        // Even when nothing needs splitting the caller gets a new mesh object, with positions and
        // indices in the same order.
        Assert.NotSame(box, chunk);
        Assert.Equal(box.Positions, chunk.Positions);
        Assert.Equal(box.Indices, chunk.Indices);
    }

    [Fact]
    public void Split_RejectsLimitsBelowOneTriangle()
    {
        // A triangle needs three vertices, so 3 is the lowest limit, and the grid test above uses
        // it.
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Box(Vector3.One).Split(2));
    }

    [Fact]
    public void ScaleUvs_ScalesEveryUv()
    {
        var mesh = MeshBuilder.Plane(4f, 2f, 1);
        mesh.ScaleUvs(new Vector2(0.5f, 0.25f));
        // The plane's UVs are in metres and centred on zero, so U goes up to 2 and V to 1 before
        // scaling: 2 x 0.5 = 1 and 1 x 0.25 = 0.25.
        Assert.Equal(1f, mesh.Uvs.Max(uv => uv.X), 5);
        Assert.Equal(0.25f, mesh.Uvs.Max(uv => uv.Y), 5);
    }

    // A grid of spheres and boxes well over twice the 16-bit vertex limit.
    private static MeshData BigLevel(out int pieces)
    {
        var sphere = MeshBuilder.Sphere(0.4f, 32, 16);
        var box = MeshBuilder.Box(new Vector3(0.5f, 1f, 0.5f));
        var level = new MeshData();
        pieces = 0;
        for (var i = 0; i < 16; i++)
        {
            for (var j = 0; j < 16; j++)
            {
                // Spheres 0.8 m wide stand 1 m apart with the boxes well above them, so no two
                // pieces touch.
                level.Append(sphere, Matrix4x4.CreateTranslation(i, 0f, j));
                level.Append(box, Matrix4x4.CreateTranslation(i, 2f, j));
                pieces += 2;
            }
        }
        return level;
    }

    /// <summary>
    /// One text key per triangle, listing its corners in winding order, so a flipped triangle gets
    /// a different key. Duplicates stay in the list, which means a triangle lost or doubled also
    /// shows. Ordinal sorting matches the order the callers use.
    /// </summary>
    private static IEnumerable<string> TriangleKeys(MeshData mesh)
    {
        var keys = new List<string>(mesh.TriangleCount);
        for (var t = 0; t < mesh.Indices.Count; t += 3)
        {
            keys.Add($"{mesh.Positions[mesh.Indices[t]]}|{mesh.Positions[mesh.Indices[t + 1]]}|{mesh.Positions[mesh.Indices[t + 2]]}");
        }
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }
}
