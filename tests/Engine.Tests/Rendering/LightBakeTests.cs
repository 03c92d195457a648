/*
 * Small worlds of box blocks are built in a headless host, merged by StaticBatcher, and judged by
 * the vertex colours and triangles that come out. Block and Ground place the pieces, Baked runs
 * the batcher and joins its chunk meshes into one, and GroundAt reads the brightness at a spot on
 * that mesh. The pieces must be in the world before the batch is made. The last two tests leave
 * out the light argument, so for them DrawsFrames decides whether a bake happens.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Hosts;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;

namespace Ironvale.Engine.Tests.Rendering;

public sealed class LightBakeTests
{
    /// <summary>
    /// Shared by the blocks, so that texture never sets one block apart from another.
    /// </summary>
    private static readonly TextureData concreteTexture = new("concrete", 1, 1, [255, 255, 255, 255]);

    /// <summary>A solid block: a mesh and a matching collider, as level pieces are built.</summary>
    private static void Block(World world, Vector3 centre, Vector3 size, bool solid = true)
    {
        var obj = world.CreateObject("Block");
        obj.Transform.Position = centre;
        obj.Add<MeshRenderer>(r =>
        {
            r.Mesh = MeshBuilder.Box(size);
            r.Texture = concreteTexture;
            r.IsStatic = true;
        });
        // Without a collider the block is still drawn but has no physics shape, which is how a
        // test shows that the bake goes by colliders.
        if (solid)
            obj.Add<BoxCollider>(b => b.Size = size);
    }

    /// <summary>
    /// A null light becomes LightBake.Default, passed explicitly. The tests that set DrawsFrames
    /// call the batcher themselves with no light argument instead.
    /// </summary>
    private static MeshData Baked(World world, LightBake? light = null)
    {
        var batch = StaticBatcher.Batch(world, light: light ?? LightBake.Default)!;
        var chunks = batch.Owner.Transform.Children.Select(c => c.Owner.Require<MeshRenderer>().Mesh).ToList();
        // The batch may be spread over several child chunks. They are joined so that searches and
        // counts cover the whole level.
        var all = new MeshData();
        foreach (var c in chunks)
            all.Append(c);
        return all;
    }

    /// <summary>Brightness of the upward-facing ground vertex nearest <paramref name="at"/>.</summary>
    private static float GroundAt(MeshData mesh, Vector3 at)
    {
        // -1 means nothing found yet. The best < 0 test has to come before the distance
        // comparison, or Positions[-1] would be read.
        var best = -1;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            // Ground tops lie at y = 0. The underside of a block resting there does too, and only
            // the normal test keeps it out.
            if (mesh.Normals[i].Y > 0.9f && MathF.Abs(mesh.Positions[i].Y) < 0.01f
                && (best < 0 || Vector3.DistanceSquared(mesh.Positions[i], at) < Vector3.DistanceSquared(mesh.Positions[best], at)))
                best = i;
        }
        // A slab left uncut has top vertices only at its corners, 20 m out on both axes, so spots
        // near the middle are found only if the bake has cut the ground.
        Assert.True(best >= 0 && Vector3.Distance(mesh.Positions[best], at) < 1.6f, $"no ground vertex near {at}");
        return mesh.Colors[best].R / 255f;
    }

    /// <summary>
    /// The centre at -0.25 with a height of 0.5 puts the top at exactly y = 0, the height GroundAt
    /// looks for.
    /// </summary>
    private static void Ground(World world) => Block(world, new Vector3(0, -0.25f, 0), new Vector3(40, 0.5f, 40));

    [Fact]
    public void GroundAgainstAWallDarkensAndOpenGroundDoesNot()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        Ground(world);
        // The wall's front face is at z = -5 (-5.25 + 0.25), so the sample at z = -4.6 is 0.4 m in
        // front of it.
        Block(world, new Vector3(0, 2, -5.25f), new Vector3(12, 4, 0.5f));
        var mesh = Baked(world);

        var atWall = GroundAt(mesh, new Vector3(0, 0, -4.6f));
        var open = GroundAt(mesh, new Vector3(0, 0, 12));
        Assert.True(open > 0.95f, $"open ground {open}");
        Assert.True(atWall < open - 0.1f, $"at the wall {atWall}, in the open {open}");
        // The wall's foot is darker than its top edge.
        var foot = mesh.Positions.Select((p, i) => (p, i)).Where(v => mesh.Normals[v.i].Z > 0.9f && v.p.Y < 0.3f).Average(v => mesh.Colors[v.i].R);
        var top = mesh.Positions.Select((p, i) => (p, i)).Where(v => mesh.Normals[v.i].Z > 0.9f && v.p.Y > 3.7f).Average(v => mesh.Colors[v.i].R);
        // These are raw bytes, so 20 is about 0.08 on the 0 to 1 scale of GroundAt.
        Assert.True(foot < top - 20, $"wall foot {foot}, top {top}");
    }

    [Fact]
    public void TheFloorInsideAClosedRoomIsDarkerThanUnderAnOpenRoofWhichIsDarkerThanOutside()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        world.CreateObject("Light").Add<SceneLighting>();
        Ground(world);
        // A room with four walls and a roof, around x = -8; a roof on posts around x = 8.
        Block(world, new Vector3(-8, 3.1f, 0), new Vector3(6, 0.2f, 6));
        // The walls reach y = 3, where the roof slab (3.0 to 3.2) begins, so the room has no gap
        // at the top.
        Block(world, new Vector3(-8, 1.5f, -3), new Vector3(6, 3, 0.2f));
        Block(world, new Vector3(-8, 1.5f, 3), new Vector3(6, 3, 0.2f));
        Block(world, new Vector3(-11, 1.5f, 0), new Vector3(0.2f, 3, 6));
        Block(world, new Vector3(-5, 1.5f, 0), new Vector3(0.2f, 3, 6));
        // Only the slab is built, with no posts under it, so this spot is open on all four sides.
        Block(world, new Vector3(8, 3.1f, 0), new Vector3(6, 0.2f, 6));
        var mesh = Baked(world);

        var inside = GroundAt(mesh, new Vector3(-8, 0, 0));
        var sheltered = GroundAt(mesh, new Vector3(8, 0, 0));
        var outside = GroundAt(mesh, new Vector3(0, 0, 14));
        Assert.True(outside > sheltered + 0.15f, $"outside {outside}, under the roof {sheltered}");
        Assert.True(sheltered > inside + 0.05f, $"under the roof {sheltered}, shut in {inside}");
        // The 0.01 of slack is more than one byte step of colour (1/255, about 0.004).
        Assert.True(inside >= new LightBake().Floor - 0.01f, $"shut in {inside} is darker than the floor of the bake");
    }

    [Fact]
    public void ShapesWithoutCollidersCastNoLight_AndNoLightLeavesColoursAndVerticesAsTheyWere()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        Ground(world);
        // The same wall as in the first test, but without a collider, so the ground before it must
        // stay bright.
        Block(world, new Vector3(0, 2, -5.25f), new Vector3(12, 4, 0.5f), solid: false);
        var lit = Baked(world);
        var ground = Enumerable.Range(0, lit.VertexCount).Where(i => lit.Normals[i].Y > 0.9f && MathF.Abs(lit.Positions[i].Y) < 0.01f).ToList();
        // Four corners mean the top face was not cut, since no light changes across it.
        Assert.Equal(4, ground.Count);
        Assert.All(ground, i => Assert.True(lit.Colors[i].R > 245, $"ground darkened to {lit.Colors[i]}"));

        using var other = new HeadlessHost();
        Ground(other.World);
        Block(other.World, new Vector3(0, 2, -5.25f), new Vector3(12, 4, 0.5f));
        var plain = Baked(other.World, StaticBatcher.NoLight);
        // Two boxes of 6 faces with 4 vertices each: 2 x 24 = 48, so NoLight cuts nothing either.
        Assert.Equal(48, plain.VertexCount);
        Assert.All(plain.Colors, c => Assert.Equal(MeshColor.White, c));
    }

    [Fact]
    public void CutFacesCoverTheSameGroundFacingTheSameWay_AndOnlyWhereTheLightChanges()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        Ground(world);
        Block(world, new Vector3(6, 0.5f, 6), new Vector3(1, 1, 1));
        var mesh = Baked(world);

        // The ground's top face: cut up around the crate, still 40 x 40 m of upward triangles.
        var area = 0f;
        var topTriangles = 0;
        for (var t = 0; t < mesh.Indices.Count; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var b = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            // The cross product points to the side from which the corners run counter-clockwise,
            // and its length is twice the area.
            var cross = Vector3.Cross(b - a, c - a);
            if (MathF.Abs(a.Y) < 0.01f && MathF.Abs(b.Y) < 0.01f && MathF.Abs(c.Y) < 0.01f && mesh.Normals[mesh.Indices[t]].Y > 0.9f)
            {
                Assert.True(cross.Y > 0f, $"triangle {t / 3} of the ground faces down");
                area += cross.Length() / 2f;
                topTriangles++;
            }
        }
        // A hole or an overlap left by the cutting would move the sum away from 40 x 40 = 1600.
        Assert.Equal(1600f, area, 1f);
        Assert.True(topTriangles > 2, "the ground by the crate was not cut");

        // The ground alone has nothing to light differently: it stays two triangles a face.
        using var bare = new HeadlessHost();
        Ground(bare.World);
        // Six faces of two triangles make 12.
        Assert.Equal(12, Baked(bare.World).TriangleCount);
    }

    [Fact]
    public void TheBatchRecordsHowLongTheBakeTookAndWhatItLit()
    {
        using var host = new HeadlessHost();
        Ground(host.World);
        Block(host.World, new Vector3(0, 2, -5.25f), new Vector3(12, 4, 0.5f));
        // Must be set before Batch, because with no light argument the bake runs only for a world
        // that is drawn.
        host.World.DrawsFrames = true;
        var batch = StaticBatcher.Batch(host.World)!;
        Assert.True(batch.LightBakeMilliseconds > 0);
        // The count is of vertices after cutting, summed over the chunks.
        Assert.Equal(batch.Owner.Transform.Children.Sum(c => c.Owner.Require<MeshRenderer>().Mesh.VertexCount), batch.LitVertices);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheDefaultBake_RunsOnlyWhereTheWorldIsDrawn(bool drawn, bool baked)
    {
        using var host = new HeadlessHost();
        host.World.DrawsFrames = drawn;
        Ground(host.World);
        Block(host.World, new Vector3(0, 2, -5.25f), new Vector3(12, 4, 0.5f));
        var batch = StaticBatcher.Batch(host.World)!;
        // A bake that did not run shows as zero lit vertices.
        Assert.Equal(baked, batch.LitVertices > 0);
    }
}
