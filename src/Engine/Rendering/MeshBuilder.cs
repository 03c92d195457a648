using System.Numerics;

namespace Ironvale.Engine.Rendering;

/// <summary>
/// Builds primitive meshes for level geometry and props. Right-handed, +Y up, -Z forward,
/// counter-clockwise front faces. Flat faces get one normal each; curved surfaces get smooth
/// normals. UVs are in metres so tiling textures keep the same scale on every shape.
/// Every shape is centred on the origin.
/// </summary>
public static class MeshBuilder
{
    private const float Tau = MathF.PI * 2f;

    /// <summary>An axis-aligned box of the given size.</summary>
    public static MeshData Box(Vector3 size)
    {
        CheckSize(size);
        var h = size * 0.5f;
        var mesh = new MeshData();
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);

        AddPolygon(mesh, [P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1)], Vector3.UnitY);
        AddPolygon(mesh, [P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1)], -Vector3.UnitY);
        AddPolygon(mesh, [P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1)], Vector3.UnitX);
        AddPolygon(mesh, [P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1)], -Vector3.UnitX);
        AddPolygon(mesh, [P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1)], Vector3.UnitZ);
        AddPolygon(mesh, [P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1)], -Vector3.UnitZ);
        return mesh;
    }

    /// <summary>A ramp filling the box of <paramref name="size"/>: full height at the back (+Z), zero at the front (-Z).</summary>
    public static MeshData Wedge(Vector3 size)
    {
        CheckSize(size);
        var h = size * 0.5f;
        var mesh = new MeshData();
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        var slopeNormal = Vector3.Normalize(new Vector3(0f, size.Z, -size.Y));

        AddPolygon(mesh, [P(-1, -1, -1), P(1, -1, -1), P(1, 1, 1), P(-1, 1, 1)], slopeNormal);
        AddPolygon(mesh, [P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1)], -Vector3.UnitY);
        AddPolygon(mesh, [P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1)], Vector3.UnitZ);
        AddPolygon(mesh, [P(1, -1, -1), P(1, -1, 1), P(1, 1, 1)], Vector3.UnitX);
        AddPolygon(mesh, [P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1)], -Vector3.UnitX);
        return mesh;
    }

    /// <summary>
    /// A solid flight of <paramref name="steps"/> equal steps filling width (X) by height (Y) by
    /// depth (Z), rising from the front (-Z) to the back (+Z).
    /// </summary>
    public static MeshData Stairs(float width, float height, float depth, int steps)
    {
        CheckSize(new Vector3(width, height, depth));
        ArgumentOutOfRangeException.ThrowIfLessThan(steps, 1);
        var mesh = new MeshData();
        var x = width * 0.5f;
        var y0 = -height * 0.5f;
        var z0 = -depth * 0.5f;
        var z1 = depth * 0.5f;
        var rise = height / steps;
        var run = depth / steps;
        float Y(int i) => y0 + (i * rise);
        float Z(int i) => i == steps ? z1 : z0 + (i * run);

        for (var i = 0; i < steps; i++)
        {
            // Riser facing the front, tread on top of it.
            AddPolygon(mesh, [new(-x, Y(i), Z(i)), new(x, Y(i), Z(i)), new(x, Y(i + 1), Z(i)), new(-x, Y(i + 1), Z(i))], -Vector3.UnitZ);
            AddPolygon(mesh, [new(-x, Y(i + 1), Z(i)), new(x, Y(i + 1), Z(i)), new(x, Y(i + 1), Z(i + 1)), new(-x, Y(i + 1), Z(i + 1))], Vector3.UnitY);
            // The back wall in matching bands so its edges meet the side profiles vertex to vertex.
            AddPolygon(mesh, [new(-x, Y(i), z1), new(x, Y(i), z1), new(x, Y(i + 1), z1), new(-x, Y(i + 1), z1)], Vector3.UnitZ);

            // Each side is cut into horizontal bands; band i runs from step i's riser to the back.
            foreach (var side in (ReadOnlySpan<float>)[-x, x])
            {
                var n = new Vector3(MathF.Sign(side), 0f, 0f);
                if (i == steps - 1)
                {
                    AddPolygon(mesh, [new(side, Y(i), Z(i)), new(side, Y(i), z1), new(side, Y(i + 1), z1), new(side, Y(i + 1), Z(i))], n);
                }
                else
                {
                    AddPolygon(mesh,
                        [new(side, Y(i), Z(i)), new(side, Y(i), z1), new(side, Y(i + 1), z1), new(side, Y(i + 1), Z(i + 1)), new(side, Y(i + 1), Z(i))],
                        n);
                }
            }
        }
        AddPolygon(mesh, [new(-x, y0, z0), new(x, y0, z0), new(x, y0, z1), new(-x, y0, z1)], -Vector3.UnitY);
        return mesh;
    }

    /// <summary>A flat grid at y = 0 facing +Y, split into subdivisions x subdivisions cells.</summary>
    public static MeshData Plane(float width, float depth, int subdivisions = 1)
    {
        CheckSize(new Vector3(width, 1f, depth));
        ArgumentOutOfRangeException.ThrowIfLessThan(subdivisions, 1);
        var mesh = new MeshData();
        var n = subdivisions + 1;
        for (var row = 0; row < n; row++)
        {
            for (var col = 0; col < n; col++)
            {
                var p = new Vector3((-width * 0.5f) + (width * col / subdivisions), 0f, (-depth * 0.5f) + (depth * row / subdivisions));
                mesh.AddVertex(p, Vector3.UnitY, new Vector2(p.X, p.Z));
            }
        }
        for (var row = 0; row < subdivisions; row++)
        {
            for (var col = 0; col < subdivisions; col++)
            {
                var a = (row * n) + col;
                // Rows run toward +Z, so (a, a+n, a+n+1) winds counter-clockwise seen from above.
                mesh.AddTriangle(a, a + n, a + n + 1);
                mesh.AddTriangle(a, a + n + 1, a + 1);
            }
        }
        return mesh;
    }

    /// <summary>A Y-axis cylinder with flat caps.</summary>
    public static MeshData Cylinder(float radius, float height, int segments = 24)
    {
        CheckPositive(radius, nameof(radius));
        CheckPositive(height, nameof(height));
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var mesh = new MeshData();
        var top = height * 0.5f;
        AddLathe(mesh, [new(radius, top, 1f, 0f, 0f), new(radius, -top, 1f, 0f, height)], segments, radius);
        AddDisc(mesh, radius, top, segments, up: true);
        AddDisc(mesh, radius, -top, segments, up: false);
        return mesh;
    }

    /// <summary>A Y-axis cone with its apex at the top and a flat base.</summary>
    public static MeshData Cone(float radius, float height, int segments = 24)
    {
        CheckPositive(radius, nameof(radius));
        CheckPositive(height, nameof(height));
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var mesh = new MeshData();
        var top = height * 0.5f;
        var slant = MathF.Sqrt((radius * radius) + (height * height));
        var nr = height / slant;
        var ny = radius / slant;
        AddLathe(mesh, [new(0f, top, nr, ny, 0f), new(radius, -top, nr, ny, slant)], segments, radius);
        AddDisc(mesh, radius, -top, segments, up: false);
        return mesh;
    }

    public static MeshData Sphere(float radius, int segments = 32, int rings = 16)
    {
        CheckPositive(radius, nameof(radius));
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        var profile = new Ring[rings + 1];
        for (var i = 0; i <= rings; i++)
        {
            var phi = MathF.PI * i / rings;
            var (s, c) = MathF.SinCos(phi);
            profile[i] = new Ring(i == 0 || i == rings ? 0f : radius * s, radius * c, s, c, radius * phi);
        }
        var mesh = new MeshData();
        AddLathe(mesh, profile, segments, radius);
        return mesh;
    }

    /// <summary>
    /// A Y-axis capsule whose total height (tip to tip) is <paramref name="height"/>; heights below
    /// the diameter give a sphere.
    /// </summary>
    public static MeshData Capsule(float radius, float height, int segments = 24)
    {
        CheckPositive(radius, nameof(radius));
        CheckPositive(height, nameof(height));
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var body = MathF.Max(0f, height - (2f * radius));
        var cap = Math.Max(2, segments / 4);
        var profile = new List<Ring>();
        for (var i = 0; i <= cap; i++)
        {
            var phi = MathF.PI * 0.5f * i / cap;
            var (s, c) = MathF.SinCos(phi);
            profile.Add(new Ring(i == 0 ? 0f : radius * s, (body * 0.5f) + (radius * c), s, c, radius * phi));
        }
        var arc = (radius * MathF.PI * 0.5f) + body;
        for (var i = 0; i <= cap; i++)
        {
            var phi = MathF.PI * 0.5f * (1f + ((float)i / cap));
            var (s, c) = MathF.SinCos(phi);
            profile.Add(new Ring(i == cap ? 0f : radius * s, (-body * 0.5f) + (radius * c), s, c, arc + (radius * (phi - (MathF.PI * 0.5f)))));
        }
        var mesh = new MeshData();
        AddLathe(mesh, [.. profile], segments, radius);
        return mesh;
    }

    /// <summary>A ring around the Y axis; <paramref name="majorRadius"/> to the tube centre.</summary>
    public static MeshData Torus(float majorRadius, float minorRadius, int segments = 32, int sides = 16)
    {
        CheckPositive(minorRadius, nameof(minorRadius));
        if (!(majorRadius > minorRadius))
        {
            throw new ArgumentOutOfRangeException(nameof(majorRadius), majorRadius, "The ring must be wider than its tube.");
        }
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(sides, 3);
        var profile = new Ring[sides + 1];
        for (var i = 0; i <= sides; i++)
        {
            // Start at the top of the tube and go round over the outside.
            var psi = Tau * i / sides;
            var (s, c) = MathF.SinCos(psi);
            profile[i] = new Ring(majorRadius + (minorRadius * s), minorRadius * c, s, c, minorRadius * psi);
        }
        var mesh = new MeshData();
        AddLathe(mesh, profile, segments, majorRadius);
        return mesh;
    }

    // One row of a surface of revolution: ring radius and height, outward normal in the
    // (radial, up) plane, and the V coordinate along the profile.
    private readonly record struct Ring(float Radius, float Y, float NormalRadial, float NormalY, float V);

    // Sweeps the profile (listed top to bottom, or round for a torus) about the Y axis.
    // Column angle theta puts a point at (r sin, y, r cos): seen from outside, theta grows to the right.
    private static void AddLathe(MeshData mesh, Ring[] profile, int segments, float uRadius)
    {
        var baseIndex = mesh.VertexCount;
        var cols = segments + 1;
        foreach (var ring in profile)
        {
            for (var j = 0; j <= segments; j++)
            {
                var theta = j == segments ? 0f : Tau * j / segments;
                var (s, c) = MathF.SinCos(theta);
                var p = new Vector3(ring.Radius * s, ring.Y, ring.Radius * c);
                var n = Vector3.Normalize(new Vector3(ring.NormalRadial * s, ring.NormalY, ring.NormalRadial * c));
                mesh.AddVertex(p, n, new Vector2(uRadius * Tau * j / segments, ring.V));
            }
        }
        for (var i = 0; i + 1 < profile.Length; i++)
        {
            for (var j = 0; j < segments; j++)
            {
                var tl = baseIndex + (i * cols) + j;
                var tr = tl + 1;
                var bl = tl + cols;
                var br = bl + 1;
                AddOrientedTriangle(mesh, bl, br, tr);
                AddOrientedTriangle(mesh, bl, tr, tl);
            }
        }
    }

    private static void AddDisc(MeshData mesh, float radius, float y, int segments, bool up)
    {
        var ring = new Vector3[segments];
        for (var j = 0; j < segments; j++)
        {
            var (s, c) = MathF.SinCos(Tau * j / segments);
            ring[j] = new Vector3(radius * s, y, radius * c);
        }
        AddPolygon(mesh, ring, up ? Vector3.UnitY : -Vector3.UnitY);
    }

    // Adds a triangle wound to agree with its vertex normals; drops it if it has no area
    // (a pole or apex where two corners meet).
    private static void AddOrientedTriangle(MeshData mesh, int a, int b, int c)
    {
        var pa = mesh.Positions[a];
        var cross = Vector3.Cross(mesh.Positions[b] - pa, mesh.Positions[c] - pa);
        var scale = MathF.Max(Vector3.DistanceSquared(mesh.Positions[b], pa), Vector3.DistanceSquared(mesh.Positions[c], pa));
        if (cross.LengthSquared() <= 1e-12f * scale * scale || scale == 0f)
        {
            return;
        }
        var n = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
        if (Vector3.Dot(cross, n) >= 0f)
        {
            mesh.AddTriangle(a, b, c);
        }
        else
        {
            mesh.AddTriangle(a, c, b);
        }
    }

    // A flat convex polygon (corners in order, either direction) facing `outward`, with planar
    // UVs: U runs to the viewer's right and V downward, in metres.
    private static void AddPolygon(MeshData mesh, ReadOnlySpan<Vector3> corners, Vector3 outward)
    {
        var n = Vector3.Normalize(outward);
        var right = Vector3.Cross(Vector3.UnitY, n);
        right = right.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(right);
        var down = Vector3.Cross(right, n);

        var first = mesh.VertexCount;
        foreach (var p in corners)
        {
            mesh.AddVertex(p, n, new Vector2(Vector3.Dot(p, right), Vector3.Dot(p, down)));
        }
        for (var k = 1; k + 1 < corners.Length; k++)
        {
            AddOrientedTriangle(mesh, first, first + k, first + k + 1);
        }
    }

    private static void CheckSize(Vector3 size)
    {
        CheckPositive(size.X, nameof(size));
        CheckPositive(size.Y, nameof(size));
        CheckPositive(size.Z, nameof(size));
    }

    private static void CheckPositive(float value, string name)
    {
        if (!(value > 0f) || float.IsInfinity(value))
        {
            throw new ArgumentOutOfRangeException(name, value, "Must be a positive size.");
        }
    }
}
