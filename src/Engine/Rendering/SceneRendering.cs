using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Rendering;

/// <summary>The eye of the 3D view. The first active camera draws the world.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float Near = 0.05f;
    public float Far = 400f;

    /// <summary>Vertical field of view in degrees of the first-person pass (the weapon in hand).</summary>
    public float WeaponFieldOfView = 54f;
}

/// <summary>A mesh drawn at its object's transform with a tint and an optional tiling texture.</summary>
public sealed class MeshRenderer : Behaviour
{
    public MeshData Mesh = null!;
    public Color32 Tint = Color32.White;

    /// <summary>RGBA texture pixels (tiled by the mesh's UVs); null draws the vertex colours and tint only.</summary>
    public TextureData? Texture;

    /// <summary>Lit by the sun, or drawn at full brightness (muzzle flashes, sky props).</summary>
    public bool Unlit;

    /// <summary>Drawn after the world with the first-person camera's own field of view.</summary>
    public bool FirstPerson;

    /// <summary>Never moves: the static batcher may merge it with its neighbours.</summary>
    public bool IsStatic;

    /// <summary>A small moving mesh may be merged each frame with others of its texture; off draws it alone.</summary>
    public bool DynamicBatching = true;
}

/// <summary>Pixels of a surface texture, uploaded once by the renderer.</summary>
public sealed class TextureData(string name, int width, int height, byte[] rgba)
{
    public string Name { get; } = name;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = rgba;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(ProceduralSurface, int, int), TextureData> cache = new();

    /// <summary>The shared texture of a surface kind (generated once per size and seed).</summary>
    public static TextureData Of(ProceduralSurface surface, int size = 128, int seed = 1) =>
        cache.GetOrAdd((surface, size, seed), key =>
        {
            var (w, h, px) = ProceduralTexture.Generate(key.Item1, key.Item2, key.Item2, key.Item3);
            return new TextureData(key.Item1.ToString(), w, h, px);
        });
}

/// <summary>A scene's light: the sun, the ambient light, the sky and the distance fog.</summary>
public sealed class SceneLighting : Behaviour
{
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
    public Color32 SunColor = new(255, 244, 225);
    public float SunIntensity = 1f;
    public Color32 Ambient = new(92, 100, 116);
    public Color32 SkyTop = new(70, 110, 170);
    public Color32 SkyHorizon = new(190, 205, 220);
    public Color32 FogColor = new(190, 205, 220);
    public float FogStart = 40f;
    public float FogEnd = 180f;
}

/// <summary>What the renderer did in the last frame, for the benchmark and a debug overlay.</summary>
public sealed record RendererStats
{
    public int DrawCalls { get; init; }
    public int Triangles { get; init; }

    /// <summary>Mesh renderers skipped because their bounds were outside the view.</summary>
    public int Culled { get; init; }

    public int Particles { get; init; }

    /// <summary>Moving parts drawn inside merged batches rather than one draw each.</summary>
    public int BatchedParts { get; init; }

    /// <summary>The last frame drawn by any window (zero before the first one).</summary>
    public static RendererStats Last { get; set; } = new();
}

/// <summary>The six planes of a perspective view, normals pointing inward.</summary>
public readonly struct Frustum
{
    private readonly Plane[] planes;

    private Frustum(Plane[] planes) => this.planes = planes;

    /// <summary>The view of an eye looking along <paramref name="forward"/> with a vertical field of view in degrees.</summary>
    public static Frustum FromView(Vector3 eye, Vector3 forward, Vector3 up, float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = Vector3.Normalize(forward);
        var right = Vector3.Normalize(Vector3.Cross(f, up));
        var u = Vector3.Cross(right, f);
        var tanY = MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        var tanX = tanY * aspect;
        Plane Through(Vector3 normal, Vector3 point)
        {
            var n = Vector3.Normalize(normal);
            return new Plane(n, -Vector3.Dot(n, point));
        }
        return new Frustum(
        [
            Through(Vector3.Cross(f - (right * tanX), u), eye),
            Through(Vector3.Cross(u, f + (right * tanX)), eye),
            Through(Vector3.Cross(right, f - (u * tanY)), eye),
            Through(Vector3.Cross(f + (u * tanY), right), eye),
            Through(f, eye + (f * near)),
            Through(-f, eye + (f * far)),
        ]);
    }

    /// <summary>
    /// False only when the box is wholly outside one plane. Boxes near a corner may pass though
    /// unseen; that only costs a draw.
    /// </summary>
    public bool Intersects(MeshBounds box)
    {
        if (planes is null)
            return true;
        if (box.IsEmpty)
            return false;
        foreach (var p in planes)
        {
            // The box corner furthest along the plane's normal.
            var corner = new Vector3(
                p.Normal.X >= 0f ? box.Max.X : box.Min.X,
                p.Normal.Y >= 0f ? box.Max.Y : box.Min.Y,
                p.Normal.Z >= 0f ? box.Max.Z : box.Min.Z);
            if (Vector3.Dot(p.Normal, corner) + p.D < 0f)
                return false;
        }
        return true;
    }

    /// <summary>The world-space box around a local box moved by <paramref name="m"/> (row-vector convention).</summary>
    public static MeshBounds TransformBounds(MeshBounds local, Matrix4x4 m)
    {
        if (local.IsEmpty)
            return local;
        var centre = Vector3.Transform(local.Center, m);
        var e = local.Size * 0.5f;
        var extent = new Vector3(
            (MathF.Abs(m.M11) * e.X) + (MathF.Abs(m.M21) * e.Y) + (MathF.Abs(m.M31) * e.Z),
            (MathF.Abs(m.M12) * e.X) + (MathF.Abs(m.M22) * e.Y) + (MathF.Abs(m.M32) * e.Z),
            (MathF.Abs(m.M13) * e.X) + (MathF.Abs(m.M23) * e.Y) + (MathF.Abs(m.M33) * e.Z));
        return new MeshBounds(centre - extent, centre + extent);
    }
}
