/*
 * Checks that merging static mesh renderers into chunks keeps the picture the same while fewer
 * renderers draw. Each test builds its own headless world, places renderers with Piece, runs
 * StaticBatcher.Batch and inspects the merged renderers through Chunks. Batching disables its
 * sources but leaves their mesh and texture readable, so tests compare chunks with the sources
 * afterwards. Triangle totals are the main check, as they must survive merging, splitting and
 * grouping alike.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Hosts;
using Ironvale.Engine.Rendering;

namespace Ironvale.Engine.Tests.Rendering;

public sealed class StaticBatcherTests
{
    /// <summary>
    /// Both textures hold the same white pixel, so only their identity and name can separate them
    /// when pieces are grouped.
    /// </summary>
    private static readonly TextureData concreteTexture = new("concrete", 1, 1, [255, 255, 255, 255]);
    private static readonly TextureData woodTexture = new("wood", 1, 1, [255, 255, 255, 255]);

    /// <summary>
    /// Creates one object with a configured renderer. The position is local, so it equals the world
    /// position only without a parent or under an untransformed one. By default the piece is
    /// static, lit and white, which makes it eligible for batching.
    /// </summary>
    private static MeshRenderer Piece(World world, MeshData mesh, Vector3 at, TextureData? texture = null, bool isStatic = true,
        Color32? tint = null, bool unlit = false, SceneObject? parent = null)
    {
        var obj = world.CreateObject("Piece", parent);
        obj.Transform.LocalPosition = at;
        return obj.Add<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Texture = texture;
            r.IsStatic = isStatic;
            r.Tint = tint ?? Color32.White;
            r.Unlit = unlit;
        });
    }

    /// <summary>
    /// Chunks are the direct children of the batch's owner, and Require demands a MeshRenderer on
    /// each. ToList takes a snapshot that later batches do not alter.
    /// </summary>
    private static List<MeshRenderer> Chunks(StaticBatch batch) =>
        batch.Owner.Transform.Children.Select(c => c.Owner.Require<MeshRenderer>()).ToList();

    [Fact]
    public void Batch_KeepsEveryTriangle_InWorldSpace()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var sources = new List<MeshRenderer>
        {
            Piece(world, MeshBuilder.Box(new Vector3(2, 1, 2)), new Vector3(0, 0.5f, 0), concreteTexture),
            Piece(world, MeshBuilder.Wedge(new Vector3(3, 1.5f, 4)), new Vector3(5, 0.75f, -3), concreteTexture),
            Piece(world, MeshBuilder.Stairs(2, 1.5f, 3, 6), new Vector3(-6, 0.75f, -2), woodTexture),
            Piece(world, MeshBuilder.Cylinder(0.4f, 4f), new Vector3(8, 2, 8), woodTexture),
        };
        // Turned before the expected bounds are measured, so rotation as well as translation must
        // be baked into the merged vertices.
        sources[1].Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var expectedMin = new Vector3(float.MaxValue);
        var expectedMax = new Vector3(float.MinValue);
        // Bounds are gathered vertex by vertex before batching, independently of the batcher's own
        // arithmetic.
        foreach (var r in sources)
        {
            foreach (var p in r.Mesh.Positions)
            {
                var w = r.Transform.TransformPoint(p);
                expectedMin = Vector3.Min(expectedMin, w);
                expectedMax = Vector3.Max(expectedMax, w);
            }
        }

        // A cell size of 0 turns off splitting by position, which leaves texture as the reason for
        // separate chunks here.
        var batch = StaticBatcher.Batch(world, cellSize: 0f);

        Assert.NotNull(batch);
        var chunks = Chunks(batch);
        Assert.Equal(sources.Sum(r => r.Mesh.TriangleCount), chunks.Sum(c => c.Mesh.TriangleCount));
        Assert.Equal(sources.Count, batch.SourceCount);
        var min = chunks.Select(c => c.Mesh.Bounds.Min).Aggregate(Vector3.Min);
        var max = chunks.Select(c => c.Mesh.Bounds.Max).Aggregate(Vector3.Max);
        EffectsTests.AssertNear(expectedMin, min);
        EffectsTests.AssertNear(expectedMax, max);
        Assert.All(sources, r => Assert.False(r.Enabled));
        // Chunk vertices are already in world space. The identity transform keeps them from being
        // moved twice and makes the mesh bounds above comparable with world coordinates.
        Assert.All(chunks, c => Assert.True(c.Enabled && c.IsStatic && c.Transform.WorldMatrix.IsIdentity));
    }

    [Theory]
    [InlineData(200, 100, 50, 255)]
    [InlineData(255, 255, 255, 128)]
    [InlineData(0, 0, 0, 255)]
    public void Batch_BakesTheTintIntoVertexColours(byte r, byte g, byte b, byte a)
    {
        using var host = new HeadlessHost();
        var mesh = MeshBuilder.Box(Vector3.One);
        // Half the vertices already carry a grey, which the tint multiplies.
        for (var i = 0; i < mesh.VertexCount; i += 2)
            mesh.Colors[i] = new MeshColor(128, 128, 128);
        Piece(host.World, mesh, Vector3.Zero, concreteTexture, tint: new Color32(r, g, b, a));

        var chunk = Assert.Single(Chunks(StaticBatcher.Batch(host.World)!));

        // The chunk's own tint must return to white, or the colour would be applied a second time
        // when drawn.
        Assert.Equal(Color32.White, chunk.Tint);
        // The comparison by index also requires the chunk to keep the source's vertex order.
        var tint = new MeshColor(r, g, b, a);
        for (var i = 0; i < chunk.Mesh.VertexCount; i++)
            Assert.Equal(mesh.Colors[i].Multiply(tint), chunk.Mesh.Colors[i]);
    }

    /// <summary>
    /// One renderer qualifies; the other four each fail for one reason: not static, disabled, under
    /// an inactive parent, or first person. Their Enabled flags must stay as they were, including
    /// the hidden one, which is still true although its parent is inactive.
    /// </summary>
    [Fact]
    public void Batch_LeavesMovingHiddenAndFirstPersonRenderersAlone()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var box = MeshBuilder.Box(Vector3.One);
        var merged = Piece(world, box, Vector3.Zero);
        var moving = Piece(world, box, new Vector3(2, 0, 0), isStatic: false);
        var disabled = Piece(world, box, new Vector3(4, 0, 0));
        disabled.Enabled = false;
        var hiddenParent = world.CreateObject("Hidden", active: false);
        var hidden = Piece(world, box, new Vector3(6, 0, 0), parent: hiddenParent);
        var weapon = Piece(world, box, new Vector3(0, 0, -1));
        weapon.FirstPerson = true;

        var batch = StaticBatcher.Batch(world)!;

        Assert.Equal(1, batch.SourceCount);
        Assert.Equal(box.TriangleCount, Chunks(batch).Sum(c => c.Mesh.TriangleCount));
        Assert.False(merged.Enabled);
        Assert.True(moving.Enabled && weapon.Enabled && hidden.Enabled);
        Assert.False(disabled.Enabled);
    }

    [Fact]
    public void Batch_Again_TakesOnlyWhatWasAddedSince()
    {
        using var host = new HeadlessHost();
        var box = MeshBuilder.Box(Vector3.One);
        Piece(host.World, box, Vector3.Zero);
        var first = StaticBatcher.Batch(host.World)!;

        // The first run disabled its source, and its chunk, though static and enabled, is not
        // merged again. With nothing left to do the result is null, not an empty batch.
        Assert.Null(StaticBatcher.Batch(host.World));

        Piece(host.World, box, Vector3.One);
        var second = StaticBatcher.Batch(host.World)!;
        Assert.Equal(1, second.SourceCount);
        Assert.Equal(box.TriangleCount, Chunks(second).Sum(c => c.Mesh.TriangleCount));
        // A second batch adds to the first and does not replace it, so the earlier chunks must
        // keep drawing.
        Assert.True(Chunks(first).All(c => c.Enabled));
    }

    public static TheoryData<int, int> SplitCases => new()
    {
        // Sphere count, largest chunk allowed.
        { 40, MeshData.MaxVerticesFor16BitIndices },
        { 10, 5000 },
        { 3, 100 },
    };

    [Theory]
    [MemberData(nameof(SplitCases))]
    public void Batch_SplitsChunksAtTheVertexLimit(int spheres, int maxVertices)
    {
        using var host = new HeadlessHost();
        var sphere = MeshBuilder.Sphere(0.5f, 64, 32);
        for (var i = 0; i < spheres; i++)
            Piece(host.World, sphere, new Vector3(i, 0, 0), concreteTexture);

        var chunks = Chunks(StaticBatcher.Batch(host.World, cellSize: 0f, maxVertices: maxVertices)!);

        var totalVertices = spheres * sphere.VertexCount;
        // A lower bound, not an exact count: 12000 vertices at a limit of 5000 need at least 3
        // chunks. More are allowed, since a cut through a mesh can leave room unused or duplicate
        // shared vertices.
        Assert.True(chunks.Count >= (int)Math.Ceiling(totalVertices / (double)maxVertices), $"{chunks.Count} chunks for {totalVertices} vertices");
        // Three vertices are the least that hold a triangle, so this also rules out empty chunks.
        Assert.All(chunks, c => Assert.InRange(c.Mesh.VertexCount, 3, maxVertices));
        Assert.All(chunks, c => c.Mesh.Validate());
        Assert.Equal(spheres * sphere.TriangleCount, chunks.Sum(c => c.Mesh.TriangleCount));
    }

    [Fact]
    public void Batch_CutsAMeshTooBigForOneChunk()
    {
        using var host = new HeadlessHost();
        var ground = MeshBuilder.Plane(100, 100, 300);
        // Guards the premise: if the plane fitted 16-bit indices, the test would pass without any
        // cut being needed.
        Assert.False(ground.FitsUInt16Indices);
        Piece(host.World, ground, Vector3.Zero, concreteTexture);

        var chunks = Chunks(StaticBatcher.Batch(host.World)!);

        Assert.True(chunks.Count >= 2);
        Assert.All(chunks, c => Assert.True(c.Mesh.FitsUInt16Indices));
        // An equal total shows that triangles along the cut are neither dropped nor drawn twice.
        Assert.Equal(ground.TriangleCount, chunks.Sum(c => c.Mesh.TriangleCount));
    }

    /// <summary>
    /// The six pieces form four groups: lit concrete, lit wood, lit without texture, and unlit
    /// wood. The grey tint does not split off a group, because tints are baked into the vertices.
    /// </summary>
    [Fact]
    public void Batch_GroupsByTextureAndUnlitFlag()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var box = MeshBuilder.Box(Vector3.One);
        var cylinder = MeshBuilder.Cylinder(0.5f, 1f);
        var sources = new[]
        {
            Piece(world, box, new Vector3(0, 0, 0), concreteTexture),
            Piece(world, cylinder, new Vector3(1, 0, 0), woodTexture),
            Piece(world, box, new Vector3(2, 0, 0), concreteTexture, tint: new Color32(90, 90, 90)),
            Piece(world, box, new Vector3(3, 0, 0)),
            Piece(world, cylinder, new Vector3(4, 0, 0), woodTexture, unlit: true),
            Piece(world, box, new Vector3(5, 0, 0), woodTexture),
        };

        var chunks = Chunks(StaticBatcher.Batch(world, cellSize: 0f)!);

        // A missing texture works as a key because the null sits inside a tuple. Cell size 0 keeps
        // the pieces' positions from adding further groups.
        var expected = sources.GroupBy(r => (r.Texture, r.Unlit))
            .ToDictionary(g => g.Key, g => g.Sum(r => r.Mesh.TriangleCount));
        Assert.Equal(expected.Count, chunks.Count);
        foreach (var c in chunks)
            Assert.Equal(expected[(c.Texture, c.Unlit)], c.Mesh.TriangleCount);
    }

    /// <summary>
    /// Counting cells from the origin, x = 1 and x = 101 fall in cells 0 and 2 at size 48, while x
    /// = 11 stays in cell 0. At size 5, x = 13 is in cell 2. Size 0 keeps even pieces 1000 apart
    /// together.
    /// </summary>
    [Theory]
    [InlineData(48f, 100f, 2)]
    [InlineData(48f, 10f, 1)]
    [InlineData(0f, 1000f, 1)]
    [InlineData(5f, 12f, 2)]
    public void Batch_KeepsFarApartPiecesInSeparateChunks(float cellSize, float apart, int expectedChunks)
    {
        using var host = new HeadlessHost();
        var box = MeshBuilder.Box(Vector3.One);
        Piece(host.World, box, new Vector3(1, 1, 1), concreteTexture);
        Piece(host.World, box, new Vector3(1 + apart, 1, 1), concreteTexture);

        var chunks = Chunks(StaticBatcher.Batch(host.World, cellSize)!);

        Assert.Equal(expectedChunks, chunks.Count);
    }

    [Fact]
    public void Batch_FromASceneBuilder_LeavesOnlyTheChunksDrawing()
    {
        using var host = new HeadlessHost();
        var box = MeshBuilder.Box(Vector3.One);
        host.World.Scenes.Register("Range", scene =>
        {
            for (var i = 0; i < 20; i++)
            {
                var obj = scene.Create($"Crate {i}");
                obj.Transform.Position = new Vector3(i * 2, 0.5f, 0);
                obj.Add<MeshRenderer>(r =>
                {
                    r.Mesh = box;
                    r.Texture = woodTexture;
                    r.IsStatic = true;
                });
            }
            // Has to follow the loop, since a batch takes in only the renderers that exist when it
            // runs.
            StaticBatcher.Batch(scene);
        });

        host.LoadScene("Range");

        // The disabled crates still exist in the world, so they are filtered out before counting.
        var drawing = host.World.FindAll<MeshRenderer>().Where(r => r.Enabled).ToList();
        // The crates stretch from x = 0 to 38, and the default cell size must still hold them in
        // one chunk.
        var chunk = Assert.Single(drawing);
        Assert.Equal(20 * box.TriangleCount, chunk.Mesh.TriangleCount);
        // The chunk must belong to the loaded scene, like the crates it stands in for.
        Assert.Equal("Range", chunk.Owner.Scene.Name);
    }
}
