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
}

/// <summary>Pixels of a surface texture, uploaded once by the renderer.</summary>
public sealed class TextureData(string name, int width, int height, byte[] rgba)
{
    public string Name { get; } = name;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = rgba;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(ProceduralSurface, int, int), TextureData> Cache = new();

    /// <summary>The shared texture of a surface kind (generated once per size and seed).</summary>
    public static TextureData Of(ProceduralSurface surface, int size = 128, int seed = 1) =>
        Cache.GetOrAdd((surface, size, seed), key =>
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
