/*
 * Checks the meshes that MeshBuilder generates against geometry worked out by hand: winding,
 * normals, volume, closed surfaces, size and texture coordinates. Most theories take a shape name
 * from one of the data lists and turn it into a mesh through Build, while the remaining tests call
 * the builder with sizes of their own. SignedVolume and AssertNear are internal because the
 * MeshData tests use them too.
 */
using System.Numerics;
using Ironvale.Engine.Rendering;

namespace Ironvale.Engine.Tests.Rendering;

public sealed class MeshBuilderTests
{
    /// <summary>
    /// Theory rows carry only a name and get their mesh here. A new shape needs an entry here and
    /// in the lists below, since one missing from the lists is never tested, and a listed name with
    /// no entry throws.
    /// </summary>
    internal static MeshData Build(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(new Vector3(2f, 3f, 4f)),
        "cube" => MeshBuilder.Box(Vector3.One),
        "wedge" => MeshBuilder.Wedge(new Vector3(2f, 3f, 4f)),
        "stairs1" => MeshBuilder.Stairs(2f, 1f, 1.5f, 1),
        "stairs5" => MeshBuilder.Stairs(2f, 3f, 4f, 5),
        "stairs16" => MeshBuilder.Stairs(1.2f, 2.4f, 4.8f, 16),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 32),
        "cylinder-coarse" => MeshBuilder.Cylinder(1f, 0.2f, 24),
        "cone" => MeshBuilder.Cone(1f, 2f, 32),
        "sphere" => MeshBuilder.Sphere(1.5f, 32, 16),
        "sphere-fine" => MeshBuilder.Sphere(0.25f, 48, 24),
        "capsule" => MeshBuilder.Capsule(0.5f, 2.5f, 32),
        "capsule-ball" => MeshBuilder.Capsule(0.5f, 1f, 32),
        "torus" => MeshBuilder.Torus(2f, 0.5f, 48, 24),
        "plane" => MeshBuilder.Plane(10f, 6f, 4),
        _ => throw new ArgumentException(shape),
    };

    // Analytic volume and the allowed relative error (faceted curves sit inside the true surface).
    public static TheoryData<string, double, double> ClosedShapes => new()
    {
        { "box", 24.0, 1e-5 },
        { "cube", 1.0, 1e-5 },
        { "wedge", 12.0, 1e-5 },
        { "stairs1", 3.0, 1e-5 },
        { "stairs5", 24.0 * 6 / 10, 1e-5 },
        { "stairs16", 1.2 * 2.4 * 4.8 * 17 / 32, 1e-5 },
        { "cylinder", Math.PI * 0.25 * 2, 0.03 },
        { "cylinder-coarse", Math.PI * 0.2, 0.03 },
        { "cone", Math.PI * 2 / 3, 0.03 },
        { "sphere", 4.0 / 3 * Math.PI * 1.5 * 1.5 * 1.5, 0.03 },
        { "sphere-fine", 4.0 / 3 * Math.PI * 0.25 * 0.25 * 0.25, 0.03 },
        { "capsule", (Math.PI * 0.25 * 1.5) + (4.0 / 3 * Math.PI * 0.125), 0.03 },
        { "capsule-ball", 4.0 / 3 * Math.PI * 0.125, 0.03 },
        { "torus", 2 * Math.PI * Math.PI * 2 * 0.25, 0.03 },
    };

    /// <summary>
    /// The closed shapes plus the plane, which is an open sheet and so has no volume or watertight
    /// test.
    /// </summary>
    public static TheoryData<string> AllShapes =>
    [
        "box", "cube", "wedge", "stairs1", "stairs5", "stairs16", "cylinder", "cylinder-coarse", "cone",
        "sphere", "sphere-fine", "capsule", "capsule-ball", "torus", "plane",
    ];

    /// <summary>
    /// Only flat faces can have UV distances equal to edge lengths. On curved shapes the UVs follow
    /// the arc, which is longer than the straight edge.
    /// </summary>
    public static TheoryData<string> FlatShapes => ["box", "wedge", "stairs1", "stairs5", "plane"];

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void EveryShape_HasUnitNormals_ValidIndices_AndNoDegenerateTriangles(string shape)
    {
        var mesh = Build(shape);
        mesh.Validate();
        Assert.True(mesh.TriangleCount > 0);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Count);
        foreach (var n in mesh.Normals)
        {
            Assert.InRange(n.Length(), 0.9999f, 1.0001f);
        }

        // The smallest allowed area grows with the square of the shape's size, so a tiny sphere
        // and a 10 m plane are judged alike. For the 2 x 3 x 4 box the squared diagonal is 29 and
        // the limit 0.000029.
        var diag = mesh.Bounds.Size.Length();
        for (var t = 0; t < mesh.Indices.Count; t += 3)
        {
            var (a, b, c) = (mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2]);
            Assert.InRange(a, 0, mesh.VertexCount - 1);
            Assert.InRange(b, 0, mesh.VertexCount - 1);
            Assert.InRange(c, 0, mesh.VertexCount - 1);
            var area = 0.5f * Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]).Length();
            Assert.True(area > 1e-6f * diag * diag, $"degenerate triangle {t / 3} in {shape}: area {area}");
        }
    }

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void EveryTriangle_WindsCounterClockwise_TowardItsVertexNormals(string shape)
    {
        var mesh = Build(shape);
        for (var t = 0; t < mesh.Indices.Count; t += 3)
        {
            var (a, b, c) = (mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2]);
            // Counter-clockwise corners make this cross product point out of the front of the
            // triangle. A triangle without area would give NaN, which fails the comparison below
            // as well.
            var face = Vector3.Normalize(Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]));
            foreach (var v in (ReadOnlySpan<int>)[a, b, c])
            {
                // Smooth normals lean away from the flat face, so they need not match it. A dot
                // product above 0.1 allows up to about 84 degrees between them.
                Assert.True(Vector3.Dot(face, mesh.Normals[v]) > 0.1f, $"triangle {t / 3} of {shape} faces away from vertex normal {mesh.Normals[v]}");
            }
        }
    }

    /// <summary>
    /// Stairs of n steps fill (n + 1) / 2n of their box, so stairs5 expects 24 x 6 / 10 = 14.4. The
    /// capsule's height includes its caps, leaving a cylinder of 2.5 - 1 = 1.5 between two half
    /// spheres.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void ClosedShape_HasPositiveSignedVolume_CloseToAnalytic(string shape, double expected, double tolerance)
    {
        var volume = SignedVolume(Build(shape));
        Assert.True(volume > 0, $"{shape} volume {volume} is not positive: faces point inward");
        Assert.InRange(volume, expected * (1 - tolerance), expected * (1 + tolerance));
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void ClosedShape_IsWatertight(string shape, double expected, double tolerance)
    {
        // The rows are shared with the volume test, so these two values arrive here unneeded.
        _ = expected;
        _ = tolerance;
        var mesh = Build(shape);
        // Every directed edge must be matched by the opposite edge of a neighbouring triangle.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (var t = 0; t < mesh.Indices.Count; t += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                // Faces that meet at a crease or seam may have separate vertices at one place.
                // Edges are therefore matched by rounded position and not by index.
                var from = Round(mesh.Positions[mesh.Indices[t + k]]);
                // The modulo closes the triangle: edges 0-1, 1-2 and 2-0.
                var to = Round(mesh.Positions[mesh.Indices[t + ((k + 1) % 3)]]);
                edges[(from, to)] = edges.GetValueOrDefault((from, to)) + 1;
            }
        }
        foreach (var ((from, to), count) in edges)
        {
            // An edge with no partner looks up as 0 while its own count is at least 1, so a hole
            // fails. Counts are compared because several triangles may run along the same edge.
            Assert.Equal(count, edges.GetValueOrDefault((to, from)));
        }
    }

    /// <summary>
    /// Full sizes, not radii. The torus measures 2 x (2 + 0.5) = 5 across and 2 x 0.5 = 1 in
    /// height. The round shapes use segment counts divisible by four, so a ring with a vertex on
    /// one axis has one on the other and reaches its full diameter on both.
    /// </summary>
    public static TheoryData<string, float, float, float> CentredBounds => new()
    {
        { "box", 2f, 3f, 4f },
        { "wedge", 2f, 3f, 4f },
        { "stairs5", 2f, 3f, 4f },
        { "cylinder", 1f, 2f, 1f },
        { "cone", 2f, 2f, 2f },
        { "sphere", 3f, 3f, 3f },
        { "capsule", 1f, 2.5f, 1f },
        { "torus", 5f, 1f, 5f },
        { "plane", 10f, 0f, 6f },
    };

    [Theory]
    [MemberData(nameof(CentredBounds))]
    public void Shapes_AreCentredAndSized(string shape, float x, float y, float z)
    {
        var bounds = Build(shape).Bounds;
        AssertNear(new Vector3(x, y, z), bounds.Size, 1e-3f);
        AssertNear(Vector3.Zero, bounds.Center, 1e-3f);
    }

    [Theory]
    [InlineData(1, 1f, 1f, 1f)]
    [InlineData(3, 2f, 0.6f, 0.9f)]
    [InlineData(12, 1.5f, 2.4f, 3.6f)]
    public void Stairs_HaveOneTreadPerStep_RisingTowardTheBack(int steps, float width, float height, float depth)
    {
        var mesh = MeshBuilder.Stairs(width, height, depth, steps);
        AssertNear(new Vector3(width, height, depth), mesh.Bounds.Size, 1e-4f);

        // Upward faces, keyed by height, with the depth at which each begins.
        var treads = new SortedDictionary<float, float>();
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            // Exact equality picks out the treads, the only faces that point straight up.
            if (mesh.Normals[i] == Vector3.UnitY)
            {
                // Rounding gives the corners of one tread the same key despite float noise.
                var y = MathF.Round(mesh.Positions[i].Y, 4);
                // The first corner is compared with float.MaxValue, so it always sets the value;
                // later ones keep the smallest z, the front edge.
                treads[y] = MathF.Min(treads.GetValueOrDefault(y, float.MaxValue), mesh.Positions[i].Z);
            }
        }
        Assert.Equal(steps, treads.Count);
        var k = 0;
        // The dictionary is sorted by height, so k counts the steps from the bottom. With 3 steps,
        // height 0.6 and depth 0.9, the first tread is at y = -0.3 + 0.2 = -0.1 and starts at z =
        // -0.45.
        foreach (var (y, frontZ) in treads)
        {
            Assert.Equal((-height / 2) + (height * (k + 1) / steps), y, 3);
            Assert.Equal((-depth / 2) + (depth * k / steps), frontZ, 3);
            k++;
        }
        var risers = mesh.Normals.Where(n => n == -Vector3.UnitZ).Count();
        // Each riser is a separate quad of four vertices. The back of the stairs faces +Z and is
        // not counted.
        Assert.Equal(steps * 4, risers);
    }

    [Fact]
    public void Wedge_IsHighAtTheBack_AndFlatAtTheFront()
    {
        var mesh = MeshBuilder.Wedge(new Vector3(1f, 2f, 3f));
        foreach (var p in mesh.Positions)
        {
            // The front edge is at z = -1.5, half the depth, and the 0.01 is slack for rounding.
            if (p.Z < -1.49f)
            {
                Assert.Equal(-1f, p.Y, 4);
            }
        }
        var highest = mesh.Positions.MaxBy(p => p.Y);
        Assert.Equal(1.5f, highest.Z, 4);
        // The slope faces up and toward the front.
        var slope = mesh.Normals.Where(n => n.Y > 0.01f).Distinct().Single();
        // The slope climbs 2 over a depth of 3, along (0, 2, 3). The vector (0, 3, -2) is at right
        // angles to it, as 6 - 6 = 0.
        AssertNear(Vector3.Normalize(new Vector3(0f, 3f, -2f)), slope, 1e-4f);
    }

    [Theory]
    [MemberData(nameof(FlatShapes))]
    public void FlatFaces_MapUvsInMetres(string shape)
    {
        var mesh = Build(shape);
        for (var t = 0; t < mesh.Indices.Count; t += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var a = mesh.Indices[t + k];
                var b = mesh.Indices[t + ((k + 1) % 3)];
                // When all three edges keep their length, the triangle has the same shape in UV
                // space, so one UV unit is one metre with no stretch or skew.
                Assert.Equal(Vector3.Distance(mesh.Positions[a], mesh.Positions[b]), Vector2.Distance(mesh.Uvs[a], mesh.Uvs[b]), 4);
            }
        }
    }

    [Fact]
    public void BoxWalls_HaveUprightTextures()
    {
        var mesh = MeshBuilder.Box(new Vector3(1f, 2f, 1f));
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            // A normal with no Y part belongs to one of the four walls. On this box the top edge,
            // y = 1, must have V = -1 and the bottom edge V = 1, so V grows downward.
            if (mesh.Normals[i].Y == 0f)
            {
                // Texture rows start at the top of a wall.
                Assert.Equal(-mesh.Positions[i].Y, mesh.Uvs[i].Y, 4);
            }
        }
    }

    [Fact]
    public void CurvedShapes_UseSmoothNormals_AndArcLengthUvs()
    {
        var sphere = MeshBuilder.Sphere(2f, 16, 8);
        for (var i = 0; i < sphere.VertexCount; i++)
        {
            // The sphere is centred on the origin, so the direction to a vertex is also its
            // normal.
            AssertNear(Vector3.Normalize(sphere.Positions[i]), sphere.Normals[i], 1e-4f);
        }
        // U runs once around the equator, 2 x pi x 2, and V from pole to pole, half of that.
        Assert.Equal(2f * MathF.PI * 2f, sphere.Uvs.Max(uv => uv.X), 3);
        Assert.Equal(MathF.PI * 2f, sphere.Uvs.Max(uv => uv.Y), 3);

        var cylinder = MeshBuilder.Cylinder(0.5f, 3f, 12);
        var side = Enumerable.Range(0, cylinder.VertexCount).Where(i => cylinder.Normals[i].Y == 0f).ToList();
        // Two rings of 13: the 12 segments need a second column at the seam, where U is the full
        // circumference instead of 0.
        Assert.Equal(26, side.Count);
        foreach (var i in side)
        {
            var p = cylinder.Positions[i];
            AssertNear(Vector3.Normalize(new Vector3(p.X, 0f, p.Z)), cylinder.Normals[i], 1e-4f);
        }
        // The circumference is 2 x pi x 0.5 = pi.
        Assert.Equal(MathF.PI, side.Max(i => cylinder.Uvs[i].X), 3);
        Assert.Equal(3f, side.Max(i => cylinder.Uvs[i].Y), 3);
    }

    [Fact]
    public void Capsule_ShorterThanItsDiameter_IsASphere()
    {
        // A height of 0.4 is less than the two caps need (1.0), so the caps alone decide the size.
        var mesh = MeshBuilder.Capsule(0.5f, 0.4f, 16);
        AssertNear(Vector3.One, mesh.Bounds.Size, 1e-4f);
        foreach (var p in mesh.Positions)
        {
            Assert.Equal(0.5f, p.Length(), 4);
        }
    }

    [Fact]
    public void Plane_FacesUp_WithTheRequestedGrid()
    {
        var mesh = MeshBuilder.Plane(4f, 2f, 3);
        // Three cells a side share 4 x 4 = 16 vertices and make 9 x 2 = 18 triangles.
        Assert.Equal(16, mesh.VertexCount);
        Assert.Equal(18, mesh.TriangleCount);
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
        var area = 0f;
        for (var t = 0; t < mesh.Indices.Count; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var cross = Vector3.Cross(mesh.Positions[mesh.Indices[t + 1]] - a, mesh.Positions[mesh.Indices[t + 2]] - a);
            Assert.True(cross.Y > 0f);
            // In a level triangle the whole cross product lies along Y, so half of it is the area;
            // the sum must be 4 x 2 = 8.
            area += cross.Y / 2f;
        }
        Assert.Equal(8f, area, 4);
    }

    [Fact]
    public void BadArguments_Throw()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Box(new Vector3(1f, 0f, 1f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Wedge(new Vector3(-1f, 1f, 1f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Stairs(1f, 1f, 1f, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Cylinder(1f, 1f, 2));
        // NaN gives false in every ordered comparison, so a plain "radius <= 0" test would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Sphere(float.NaN, 8, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Sphere(1f, 8, 1));
        // With the tube as thick as the ring's radius, the hole in the middle closes to a point.
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Torus(0.5f, 0.5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Plane(1f, 1f, 0));
    }

    /// <summary>
    /// Adds up the signed tetrahedra between the origin and each triangle, six times too large
    /// until the final division. The parts outside the shape cancel, so its position does not
    /// matter, but the mesh must be closed. Outward counter-clockwise faces give a positive result
    /// and inward ones a negative.
    /// </summary>
    internal static double SignedVolume(MeshData mesh)
    {
        var sum = 0.0;
        for (var t = 0; t < mesh.Indices.Count; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var b = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            sum += Vector3.Dot(a, Vector3.Cross(b, c));
        }
        return sum / 6.0;
    }

    /// <summary>
    /// Compares by distance, not axis by axis. A NaN in either vector fails, since the comparison
    /// is then false.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
