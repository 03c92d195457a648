using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;

namespace Ironvale.Engine.Rendering;

/// <summary>
/// Light worked out once at load and kept in the vertex colours of the static batches: corners and
/// the ground next to walls darken (occlusion), floors under roofs and the insides of buildings see
/// less sky, and what the sun cannot reach loses its sunlight. Rays go against the level's solid
/// colliders; large faces are cut into small triangles first so the light has vertices to live on.
/// </summary>
public sealed class LightBake
{
    /// <summary>Longest triangle edge, in metres, left uncut.</summary>
    public float MaxEdge = 3f;

    /// <summary>How far a corner darkens its surroundings.</summary>
    public float OcclusionRadius = 2.2f;

    public int OcclusionRays = 10;

    /// <summary>How much a fully enclosed corner loses, 0 to 1.</summary>
    public float OcclusionStrength = 0.55f;

    public float SkyDistance = 30f;

    public int SkyRays = 8;

    /// <summary>How much a place that sees no sky at all loses, 0 to 1.</summary>
    public float SkyStrength = 0.35f;

    /// <summary>Sun shadows need the scene's light at bake time; without one they are left out.</summary>
    public bool SunShadows = true;

    public float SunDistance = 80f;

    /// <summary>A triangle of a face larger than this many cuts per edge is cut no finer.</summary>
    private const int MaxCuts = 48;

    private const float Lift = 0.03f;

    public static LightBake Default => new();

    /// <summary>Solid, still colliders under the scene's shown objects: what blocks light.</summary>
    public static List<Collider> Occluders(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var list = new List<Collider>();
        foreach (var obj in scene.AllObjects())
        {
            if (!Shown(obj))
                continue;
            foreach (var c in obj.GetAll<ColliderBehaviour>())
            {
                if (c.Enabled && !c.IsTrigger && !c.Moving && obj.Get<PhysicsBody>() is null)
                    list.Add(c.EnsureShape());
            }
        }
        return list;
    }

    private static bool Shown(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (!t.Owner.ActiveSelf)
                return false;
        }
        return !obj.IsDestroyed;
    }

    /// <summary>How much the light may vary over a big triangle before it is cut up to show it.</summary>
    public float CutThreshold = 0.06f;

    /// <summary>Share of the sunlight that still reaches shadowed ground (bounced off the lit surroundings).</summary>
    public float ShadowFill = 0.55f;

    /// <summary>The darkest a vertex may become, as a share of its colour.</summary>
    public float Floor = 0.4f;

    /// <summary>
    /// The lit copies of <paramref name="meshes"/> (in world space): vertex colours darkened by the light
    /// that reaches them. A triangle larger than <see cref="MaxEdge"/> is cut into an even grid only
    /// where the light changes across it, so open ground stays as cheap as it was.
    /// </summary>
    public IReadOnlyList<MeshData> Apply(IReadOnlyList<MeshData> meshes, IReadOnlyList<Collider> occluders, SceneLighting? lighting)
    {
        ArgumentNullException.ThrowIfNull(meshes);
        ArgumentNullException.ThrowIfNull(occluders);
        if (occluders.Count == 0)
            return meshes;
        var tree = new StaticTree();
        tree.Build(occluders);
        var rays = new Rays(
            tree,
            Hemisphere(OcclusionRays, 7),
            Hemisphere(SkyRays, 3),
            lighting is null || !SunShadows ? null : -Vector3.Normalize(lighting.SunDirection),
            lighting is null ? 0f : Luma(lighting.Ambient),
            lighting is null ? 0f : Luma(lighting.SunColor) * lighting.SunIntensity);
        var lit = new MeshData[meshes.Count];
        Parallel.For(0, meshes.Count, i => lit[i] = Light(meshes[i], rays));
        return lit;
    }

    private sealed record Rays(StaticTree Tree, Vector3[] Hemisphere, Vector3[] Sky, Vector3? Sun, float Ambient, float SunLight);

    private MeshData Light(MeshData mesh, Rays rays)
    {
        var result = new MeshData();
        var corner = new float[mesh.VertexCount];
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            corner[i] = LightAt(rays, mesh.Positions[i], mesh.Normals[i]);
            result.AddVertex(mesh.Positions[i], mesh.Normals[i], mesh.Uvs[i], Darken(mesh.Colors[i], corner[i]));
        }

        var idx = mesh.Indices;
        var grid = new List<(Vector3 P, Vector3 N, Vector2 Uv, MeshColor C)>();
        for (var t = 0; t + 2 < idx.Count; t += 3)
        {
            if (t + 5 < idx.Count && TryQuad(mesh, t, out var quad) && QuadGrid(mesh, quad, rays, grid, result))
            {
                t += 3;
                continue;
            }

            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            if (!TriangleGrid(mesh, a, b, c, rays, grid, result))
                result.AddTriangle(a, b, c);
        }
        return result;
    }

    // Corners x, s1, y, s2 of two triangles that share the diagonal s1-s2 and form a parallelogram.
    private static bool TryQuad(MeshData mesh, int t, out (int X, int S1, int Y, int S2, bool Flip) quad)
    {
        quad = default;
        var idx = mesh.Indices;
        Span<int> first = [idx[t], idx[t + 1], idx[t + 2]];
        Span<int> second = [idx[t + 3], idx[t + 4], idx[t + 5]];
        int x = -1, y = -1, shared = 0;
        Span<int> s = stackalloc int[2];
        foreach (var v in first)
        {
            if (second.Contains(v))
            {
                if (shared == 2)
                    return false;
                s[shared++] = v;
            }
            else
            {
                x = v;
            }
        }
        foreach (var v in second)
        {
            if (!first.Contains(v))
                y = v;
        }
        if (shared != 2 || x < 0 || y < 0)
            return false;
        var p = mesh.Positions;
        var size = MathF.Max(Vector3.Distance(p[x], p[y]), 1e-3f);
        if (Vector3.Distance(p[x] + p[y], p[s[0]] + p[s[1]]) > size * 1e-3f)
            return false;
        var along = Vector3.Cross(p[s[0]] - p[x], p[s[1]] - p[x]);
        var facing = Vector3.Cross(p[first[1]] - p[first[0]], p[first[2]] - p[first[0]]);
        quad = (x, s[0], y, s[1], Vector3.Dot(along, facing) < 0f);
        return true;
    }

    private bool QuadGrid(MeshData mesh, (int X, int S1, int Y, int S2, bool Flip) q, Rays rays, List<(Vector3 P, Vector3 N, Vector2 Uv, MeshColor C)> grid, MeshData result)
    {
        var p = mesh.Positions;
        var origin = p[q.X];
        var u = p[q.S1] - origin;
        var v = p[q.S2] - origin;
        var nu = Cuts(u.Length());
        var nv = Cuts(v.Length());
        if ((nu <= 1 && nv <= 1) || mesh.Normals[q.X].Y < -0.5f)
            return false;

        grid.Clear();
        var low = float.MaxValue;
        var high = float.MinValue;
        for (var i = 0; i <= nu; i++)
        {
            for (var j = 0; j <= nv; j++)
            {
                var fu = i / (float)nu;
                var fv = j / (float)nv;
                // Bilinear weights of the corners x (0,0), s1 (1,0), s2 (0,1) and y (1,1).
                var wx = (1 - fu) * (1 - fv);
                var w1 = fu * (1 - fv);
                var w2 = (1 - fu) * fv;
                var wy = fu * fv;
                var pos = origin + (u * fu) + (v * fv);
                var normal = (mesh.Normals[q.X] * wx) + (mesh.Normals[q.S1] * w1) + (mesh.Normals[q.S2] * w2) + (mesh.Normals[q.Y] * wy);
                normal = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : normal;
                var uv = (mesh.Uvs[q.X] * wx) + (mesh.Uvs[q.S1] * w1) + (mesh.Uvs[q.S2] * w2) + (mesh.Uvs[q.Y] * wy);
                var colour = MixQuad(mesh.Colors[q.X], mesh.Colors[q.S1], mesh.Colors[q.S2], mesh.Colors[q.Y], wx, w1, w2, wy);
                var light = LightAt(rays, pos, normal);
                low = MathF.Min(low, light);
                high = MathF.Max(high, light);
                grid.Add((pos, normal, uv, Darken(colour, light)));
            }
        }
        if (high - low <= CutThreshold)
            return false;

        var start = result.VertexCount;
        foreach (var g in grid)
            result.AddVertex(g.P, g.N, g.Uv, g.C);
        int At(int i, int j) => start + (i * (nv + 1)) + j;
        for (var i = 0; i < nu; i++)
        {
            for (var j = 0; j < nv; j++)
            {
                if (q.Flip)
                {
                    result.AddTriangle(At(i, j), At(i + 1, j + 1), At(i + 1, j));
                    result.AddTriangle(At(i, j), At(i, j + 1), At(i + 1, j + 1));
                }
                else
                {
                    result.AddTriangle(At(i, j), At(i + 1, j), At(i + 1, j + 1));
                    result.AddTriangle(At(i, j), At(i + 1, j + 1), At(i, j + 1));
                }
            }
        }
        return true;
    }

    private int Cuts(float length) => Math.Clamp((int)MathF.Ceiling(length / MathF.Max(0.05f, MaxEdge)), 1, MaxCuts);

    private bool TriangleGrid(MeshData mesh, int a, int b, int c, Rays rays, List<(Vector3 P, Vector3 N, Vector2 Uv, MeshColor C)> grid, MeshData result)
    {
        var pa = mesh.Positions[a];
        var pb = mesh.Positions[b];
        var pc = mesh.Positions[c];
        var n = Cuts(MathF.Max(Vector3.Distance(pa, pb), MathF.Max(Vector3.Distance(pb, pc), Vector3.Distance(pc, pa))));
        if (n <= 1 || mesh.Normals[a].Y < -0.5f)
            return false;

        // Grid points a + (b - a) i/n + (c - a) j/n, row by row.
        grid.Clear();
        var low = float.MaxValue;
        var high = float.MinValue;
        for (var i = 0; i <= n; i++)
        {
            for (var j = 0; j <= n - i; j++)
            {
                var u = i / (float)n;
                var v = j / (float)n;
                var w = 1f - u - v;
                var p = (pa * w) + (pb * u) + (pc * v);
                var normal = (mesh.Normals[a] * w) + (mesh.Normals[b] * u) + (mesh.Normals[c] * v);
                normal = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : normal;
                var light = LightAt(rays, p, normal);
                low = MathF.Min(low, light);
                high = MathF.Max(high, light);
                var colour = Mix(mesh.Colors[a], mesh.Colors[b], mesh.Colors[c], w, u, v);
                grid.Add((p, normal, (mesh.Uvs[a] * w) + (mesh.Uvs[b] * u) + (mesh.Uvs[c] * v), Darken(colour, light)));
            }
        }
        if (high - low <= CutThreshold)
            return false;

        var start = result.VertexCount;
        foreach (var g in grid)
            result.AddVertex(g.P, g.N, g.Uv, g.C);
        int At(int i, int j) => start + (i * (n + 1)) - (i * (i - 1) / 2) + j;
        for (var i = 0; i < n; i++)
        {
            for (var j = 0; j < n - i; j++)
            {
                result.AddTriangle(At(i, j), At(i + 1, j), At(i, j + 1));
                if (i + j < n - 1)
                    result.AddTriangle(At(i + 1, j), At(i + 1, j + 1), At(i, j + 1));
            }
        }
        return true;
    }

    private static MeshColor MixQuad(MeshColor x, MeshColor s1, MeshColor s2, MeshColor y, float wx, float w1, float w2, float wy)
    {
        static byte Ch(float v) => (byte)Math.Clamp(MathF.Round(v), 0f, 255f);
        return new MeshColor(
            Ch((x.R * wx) + (s1.R * w1) + (s2.R * w2) + (y.R * wy)),
            Ch((x.G * wx) + (s1.G * w1) + (s2.G * w2) + (y.G * wy)),
            Ch((x.B * wx) + (s1.B * w1) + (s2.B * w2) + (y.B * wy)),
            Ch((x.A * wx) + (s1.A * w1) + (s2.A * w2) + (y.A * wy)));
    }

    private MeshColor Darken(MeshColor c, float f) => new(Scale(c.R, f), Scale(c.G, f), Scale(c.B, f), c.A);

    private static MeshColor Mix(MeshColor a, MeshColor b, MeshColor c, float wa, float wb, float wc)
    {
        static byte Ch(float x) => (byte)Math.Clamp(MathF.Round(x), 0f, 255f);
        return new MeshColor(
            Ch((a.R * wa) + (b.R * wb) + (c.R * wc)),
            Ch((a.G * wa) + (b.G * wb) + (c.G * wc)),
            Ch((a.B * wa) + (b.B * wb) + (c.B * wc)),
            Ch((a.A * wa) + (b.A * wb) + (c.A * wc)));
    }

    private static byte Scale(byte c, float f) => (byte)Math.Clamp(MathF.Round(c * f), 0f, 255f);

    private static float Luma(Color32 c) => ((0.3f * c.R) + (0.59f * c.G) + (0.11f * c.B)) / 255f;

    private float LightAt(Rays rays, Vector3 p, Vector3 n)
    {
        var (tree, hemisphere, sky, sun, ambient, sunLight) = rays;
        if (n.LengthSquared() < 1e-8f)
            return 1f;
        var origin = p + (n * Lift);
        var basis = Basis(n);

        var occlusion = 0f;
        foreach (var local in hemisphere)
        {
            var dir = Vector3.Normalize((basis.T * local.X) + (basis.B * local.Z) + (n * local.Y));
            if (Cast(tree, origin, dir, OcclusionRadius, out var t))
                occlusion += 1f - (t / OcclusionRadius);
        }
        var ao = 1f - (OcclusionStrength * occlusion / hemisphere.Length);

        // Sky seen from here: directions above the horizon on the lit side of the surface.
        var open = 0;
        var asked = 0;
        foreach (var local in sky)
        {
            var dir = Vector3.Normalize((Vector3.UnitX * local.X) + (Vector3.UnitZ * local.Z) + (Vector3.UnitY * local.Y));
            if (Vector3.Dot(dir, n) <= 0.05f)
                continue;
            asked++;
            if (!Cast(tree, origin, dir, SkyDistance, out _))
                open++;
        }
        var skyFactor = asked == 0 ? 1f - (SkyStrength * 0.5f) : 1f - (SkyStrength * (1f - (open / (float)asked)));

        var light = ao * skyFactor;
        if (sun is { } toSun)
        {
            var diffuse = MathF.Max(0f, Vector3.Dot(n, toSun));
            if (diffuse > 0f && Cast(tree, origin, toSun, SunDistance, out _))
            {
                // The shader adds sunlight everywhere it faces; take it back where the sun is hidden.
                var full = ambient + (sunLight * diffuse);
                light *= full > 1e-4f ? (ambient + (ShadowFill * sunLight * diffuse)) / full : 1f;
            }
        }
        return MathF.Max(Floor, light);
    }

    private static bool Cast(StaticTree tree, Vector3 origin, Vector3 dir, float length, out float t)
    {
        var visitor = new FirstHit(origin, dir);
        var maxT = length;
        tree.Raycast(origin, dir, 0f, ref maxT, ~0, false, ref visitor);
        t = visitor.T;
        return visitor.Found;
    }

    // A fixed tangent frame: the same directions at every vertex keep the light smooth across a face.
    private static (Vector3 T, Vector3 B) Basis(Vector3 n)
    {
        var helper = MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var t = Vector3.Normalize(Vector3.Cross(helper, n));
        return (t, Vector3.Cross(n, t));
    }

    // Cosine-weighted directions around +Y on a golden-angle spiral.
    private static Vector3[] Hemisphere(int count, int seed)
    {
        var dirs = new Vector3[Math.Max(1, count)];
        var golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (var i = 0; i < dirs.Length; i++)
        {
            var r = MathF.Sqrt((i + 0.5f) / dirs.Length);
            var phi = (i * golden) + seed;
            var y = MathF.Sqrt(MathF.Max(0f, 1f - (r * r)));
            dirs[i] = new Vector3(r * MathF.Cos(phi), y, r * MathF.Sin(phi));
        }
        return dirs;
    }

    private struct FirstHit(Vector3 origin, Vector3 dir) : IRayVisitor
    {
        public bool Found;
        public float T;

        public void Visit(Collider collider, in PrimShape shape, ref float maxT)
        {
            if (collider.Enabled && ShapeMath.Raycast(shape, origin, dir, maxT, out var t, out _))
            {
                Found = true;
                T = t;
                maxT = t;
            }
        }
    }
}
