/*
 * Checks that DynamicBatcher merges small moving meshes into shared vertex and index buffers. Each
 * frame starts with Begin, then Add copies one renderer's mesh, placed by its world matrix, into a
 * batch for its texture, or returns false when the part must be drawn alone. The tests read the
 * batches back and compare vertices, colours, indices and counts with the source meshes. They also
 * cover reuse from frame to frame, the limit of 16-bit indices and mirrored parts.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Hosts;
using Ironvale.Engine.Rendering;

namespace Ironvale.Engine.Tests.Rendering;

public sealed class DynamicBatcherTests
{
    private static readonly TextureData clothTexture = new("cloth", 1, 1, [255, 255, 255, 255]);

    /// <summary>
    /// The more callback runs last, so a test can override whatever was set before it, the mesh
    /// included.
    /// </summary>
    private static MeshRenderer Part(World world, MeshData mesh, Vector3 at, SceneObject? parent = null, TextureData? texture = null,
        Color32? tint = null, Action<MeshRenderer>? more = null)
    {
        var obj = world.CreateObject("Part", parent);
        obj.Transform.LocalPosition = at;
        return obj.Add<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Texture = texture;
            r.Tint = tint ?? Color32.White;
            more?.Invoke(r);
        });
    }

    /// <summary>
    /// Positions are packed as three floats to a vertex, so vertex 2 starts at float 6.
    /// </summary>
    private static Vector3 Vertex(DynamicBatch b, int i) => new(b.Positions[i * 3], b.Positions[(i * 3) + 1], b.Positions[(i * 3) + 2]);

    private static void Frame(DynamicBatcher batcher, IEnumerable<MeshRenderer> parts)
    {
        batcher.Begin();
        foreach (var r in parts)
            Assert.True(batcher.Add(r, r.Transform.WorldMatrix));
    }

    [Fact]
    public void ACrowdOfManyPartsBecomesOneBatchPerMaterial_WithEveryVertexWhereItsPartIs()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var box = MeshBuilder.Box(new Vector3(0.3f, 0.5f, 0.2f));
        var limb = MeshBuilder.Capsule(0.06f, 0.4f, 8);
        var parts = new List<MeshRenderer>();
        for (var s = 0; s < 16; s++)
        {
            var soldier = world.CreateObject("Soldier");
            soldier.Transform.Position = new Vector3(s * 2f, 0, -5);
            soldier.Transform.Rotation = Transform.FromYawPitch(s * 20f, 0f);
            for (var p = 0; p < 15; p++)
            {
                // clothTexture-textured limbs and plain, tinted boxes: two materials.
                parts.Add(p % 3 == 0
                    ? Part(world, box, new Vector3(0, p * 0.1f, 0), soldier, tint: new Color32(200, 100, 50))
                    : Part(world, limb, new Vector3(0.2f, p * 0.1f, 0), soldier, clothTexture));
            }
        }

        var batcher = new DynamicBatcher();
        Frame(batcher, parts);

        // Empty batches are left out, so the count covers only those that hold something this
        // frame.
        var used = batcher.Batches.Where(b => b.VertexCount > 0).ToList();
        Assert.Equal(2, used.Count);
        Assert.Equal(240, used.Sum(b => b.PartCount));
        // The tint is written into the vertex colours, so tinted parts can share a batch and the
        // texture alone tells these two apart.
        var plain = used.Single(b => b.Texture is null);
        var cloth = used.Single(b => b.Texture == clothTexture);
        Assert.Equal(80 * box.VertexCount, plain.VertexCount);
        Assert.Equal(160 * limb.TriangleCount, cloth.TriangleCount);

        // The first plain box is the first soldier's first part: its vertices are the box moved there, tinted.
        var first = parts[0];
        for (var i = 0; i < box.VertexCount; i++)
        {
            var expected = Vector3.Transform(box.Positions[i], first.Transform.WorldMatrix);
            Assert.True(Vector3.Distance(expected, Vertex(plain, i)) < 1e-4f, $"vertex {i}: {Vertex(plain, i)} not {expected}");
            Assert.Equal(new MeshColor(200, 100, 50), new MeshColor(plain.Colors[i * 4], plain.Colors[(i * 4) + 1], plain.Colors[(i * 4) + 2], plain.Colors[(i * 4) + 3]));
        }

        foreach (var b in used)
        {
            // Each part's indices have to be shifted by the vertices already in the batch, and a
            // wrong shift could point past the end. Only the first IndexCount entries are checked.
            for (var i = 0; i < b.IndexCount; i++)
                Assert.InRange(b.Indices[i], 0, b.VertexCount - 1);
        }
    }

    [Fact]
    public void TheNextFrameReusesTheBatchesAndShowsWhereThePartsMovedTo()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var box = MeshBuilder.Box(Vector3.One);
        var parts = Enumerable.Range(0, 3).Select(i => Part(world, box, new Vector3(i * 3f, 0, 0))).ToList();
        var batcher = new DynamicBatcher();
        Frame(batcher, parts);
        var batch = batcher.Batches.Single();

        parts[0].Transform.Position += new Vector3(0, 10, 0);
        // Adding two of the three parts shows that Begin drops the last frame's content: the same
        // batch object must now count two parts, not three or five.
        Frame(batcher, parts.Take(2));

        Assert.Same(batch, batcher.Batches.Single());
        Assert.Equal(2 * box.VertexCount, batch.VertexCount);
        Assert.Equal(2, batch.PartCount);
        Assert.True(Vector3.Distance(Vector3.Transform(box.Positions[0], parts[0].Transform.WorldMatrix), Vertex(batch, 0)) < 1e-4f);
        // The line above compares two results of the same matrix. This one shows separately that
        // the move of 10 upwards arrived.
        Assert.InRange(Vertex(batch, 0).Y, 9f, 11f);
    }

    public static TheoryData<string> Refused() => ["static", "first person", "opted out", "too big", "no mesh"];

    [Theory]
    [MemberData(nameof(Refused))]
    public void PartsThatAreNotMergedAreLeftToBeDrawnAlone(string kind)
    {
        using var host = new HeadlessHost();
        var mesh = kind == "too big" ? MeshBuilder.Sphere(1f, 64, 32) : MeshBuilder.Box(Vector3.One);
        // Makes sure the sphere really is over the limit; otherwise the case would not be testing
        // size.
        Assert.True(kind != "too big" || mesh.VertexCount > DynamicBatcher.MaxPartVertices);
        var r = Part(host.World, mesh, Vector3.Zero, more: r =>
        {
            // Each kind changes one thing about a box that could otherwise be merged, so a refusal
            // points to that one reason.
            r.IsStatic = kind == "static";
            r.FirstPerson = kind == "first person";
            r.DynamicBatching = kind != "opted out";
            if (kind == "no mesh")
                r.Mesh = new MeshData();
        });
        var batcher = new DynamicBatcher();
        batcher.Begin();

        Assert.False(batcher.Add(r, r.Transform.WorldMatrix));
        // Refusing is not enough: the part must not leave vertices behind either, or it would be
        // drawn twice.
        Assert.All(batcher.Batches, b => Assert.Equal(0, b.VertexCount));
    }

    [Fact]
    public void ABatchThatWouldPassSixteenBitIndicesStartsAnother()
    {
        using var host = new HeadlessHost();
        var mesh = MeshBuilder.Sphere(0.2f, 30, 30);
        // Whole-number division, because a part goes into a batch complete or not at all. The
        // three extra parts must then open the second batch.
        var perBatch = MeshData.MaxVerticesFor16BitIndices / mesh.VertexCount;
        var parts = Enumerable.Range(0, perBatch + 3).Select(i => Part(host.World, mesh, new Vector3(i, 0, 0))).ToList();
        var batcher = new DynamicBatcher();
        Frame(batcher, parts);

        var used = batcher.Batches.Where(b => b.VertexCount > 0).ToList();
        Assert.Equal(2, used.Count);
        Assert.Equal(perBatch, used[0].PartCount);
        Assert.Equal(3, used[1].PartCount);
        Assert.All(used, b => Assert.True(b.VertexCount <= MeshData.MaxVerticesFor16BitIndices));
        // The second batch's first vertex is the overflowing part's own, numbered from zero.
        Assert.True(Vector3.Distance(Vector3.Transform(mesh.Positions[0], parts[perBatch].Transform.WorldMatrix), Vertex(used[1], 0)) < 1e-4f);
    }

    [Fact]
    public void AMirroredPartKeepsItsFacesTowardsTheViewer()
    {
        using var host = new HeadlessHost();
        var mesh = MeshBuilder.Box(Vector3.One);
        var r = Part(host.World, mesh, Vector3.Zero);
        // A negative scale on one axis mirrors the box and turns its counter-clockwise triangles
        // clockwise. Copied as they are, the faces would point inwards, so the batch has to
        // reverse the winding.
        r.Transform.LocalScale = new Vector3(-1, 1, 1);
        var batcher = new DynamicBatcher();
        Frame(batcher, [r]);
        var b = batcher.Batches.Single();

        for (var t = 0; t < b.IndexCount; t += 3)
        {
            var a = Vertex(b, b.Indices[t]);
            var c = Vertex(b, b.Indices[t + 1]);
            var d = Vertex(b, b.Indices[t + 2]);
            var face = Vector3.Cross(c - a, d - a);
            // The box is centred on the origin, so a triangle's midpoint also gives the outward
            // direction to compare its normal with.
            var centre = (a + c + d) / 3f;
            // Counter-clockwise front faces point away from the box's centre.
            Assert.True(Vector3.Dot(face, centre) > 0f, $"triangle {t / 3} faces inwards");
        }
    }
}
