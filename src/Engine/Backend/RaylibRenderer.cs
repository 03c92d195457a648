using System.Numerics;
using System.Runtime.CompilerServices;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Raylib_cs;
using Camera = Ironvale.Engine.Rendering.Camera;

namespace Ironvale.Engine.Backend;

/// <summary>Draws the 3D world: sky gradient, then every mesh with one lit shader (sun, ambient, distance fog).</summary>
internal sealed unsafe class RaylibRenderer : IDisposable
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -sunDir), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 light = mix(ambient * (0.75 + 0.25 * sky) + sunColor * diffuse, vec3(1.0), unlit);
            vec3 color = base.rgb * light;
            float dist = length(viewPos - fragPosition);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog * (1.0 - unlit * 0.5)), base.a);
        }
        """;

    private readonly ConditionalWeakTable<MeshData, MeshEntry> meshes = new();
    private readonly ConditionalWeakTable<TextureData, TextureEntry> textures = new();
    private readonly List<Mesh> allMeshes = [];
    private readonly List<Texture2D> allTextures = [];
    private readonly Shader shader;
    private Material material;
    private readonly int sunDirLoc, sunColorLoc, ambientLoc, fogColorLoc, fogRangeLoc, viewPosLoc, unlitLoc;

    private sealed class MeshEntry
    {
        public Mesh[] Chunks = [];
    }

    private sealed class TextureEntry
    {
        public Texture2D Texture;
    }

    public RaylibRenderer()
    {
        shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        sunDirLoc = Raylib.GetShaderLocation(shader, "sunDir");
        sunColorLoc = Raylib.GetShaderLocation(shader, "sunColor");
        ambientLoc = Raylib.GetShaderLocation(shader, "ambient");
        fogColorLoc = Raylib.GetShaderLocation(shader, "fogColor");
        fogRangeLoc = Raylib.GetShaderLocation(shader, "fogRange");
        viewPosLoc = Raylib.GetShaderLocation(shader, "viewPos");
        unlitLoc = Raylib.GetShaderLocation(shader, "unlit");
    }

    /// <summary>Meshes drawn in the last frame (for the benchmark and the debug overlay).</summary>
    public int DrawCalls { get; private set; }

    public void Draw(World world, Vector2 screen)
    {
        DrawCalls = 0;
        var camera = world.FindFirst<Camera>();
        if (camera is null)
            return;
        var light = world.FindFirst<SceneLighting>() ?? new SceneLighting();
        Raylib.DrawRectangleGradientV(0, 0, (int)screen.X, (int)screen.Y, ToColor(light.SkyTop), ToColor(light.SkyHorizon));

        var t = camera.Transform;
        var eye = t.Position;
        var view = new Camera3D(eye, eye + t.Forward, t.Up, camera.FieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(camera.Near, camera.Far);
        SetUniforms(light, eye);

        var renderers = world.FindAll<MeshRenderer>();
        Raylib.BeginMode3D(view);
        foreach (var r in renderers)
        {
            if (!r.FirstPerson)
                DrawRenderer(r);
        }
        Raylib.EndMode3D();

        if (renderers.Any(r => r.FirstPerson))
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.ClearScreenBuffers();
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            Raylib.BeginMode3D(view with { FovY = 54f });
            foreach (var r in renderers)
            {
                if (r.FirstPerson)
                    DrawRenderer(r);
            }
            Raylib.EndMode3D();
        }
    }

    private void SetUniforms(SceneLighting light, Vector3 eye)
    {
        var sun = Vector3.Normalize(light.SunDirection);
        SetVec3(sunDirLoc, sun);
        SetVec3(sunColorLoc, ToVec(light.SunColor) * light.SunIntensity);
        SetVec3(ambientLoc, ToVec(light.Ambient));
        SetVec3(fogColorLoc, ToVec(light.FogColor));
        var range = new Vector2(light.FogStart, light.FogEnd);
        Raylib.SetShaderValue(shader, fogRangeLoc, range, ShaderUniformDataType.Vec2);
        SetVec3(viewPosLoc, eye);
    }

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);

    private static Vector3 ToVec(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    private static Color ToColor(Color32 c) => new(c.R, c.G, c.B, c.A);

    private void DrawRenderer(MeshRenderer r)
    {
        if (r.Mesh is null || r.Mesh.VertexCount == 0)
            return;
        var matrix = Matrix4x4.Transpose(r.Transform.WorldMatrix);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(r.Tint);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = r.Texture is null ? DefaultTexture() : TextureOf(r.Texture);
        var unlit = r.Unlit ? 1f : 0f;
        Raylib.SetShaderValue(shader, unlitLoc, unlit, ShaderUniformDataType.Float);
        foreach (var chunk in MeshOf(r.Mesh))
        {
            Raylib.DrawMesh(chunk, material, matrix);
            DrawCalls++;
        }
    }

    private static Texture2D DefaultTexture() => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private Mesh[] MeshOf(MeshData data)
    {
        if (meshes.TryGetValue(data, out var entry))
            return entry.Chunks;
        var chunks = data.Split().Select(Upload).ToArray();
        meshes.Add(data, new MeshEntry { Chunks = chunks });
        return chunks;
    }

    private Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        data.PositionArray().CopyTo(mesh.VerticesAs<float>());
        data.NormalArray().CopyTo(mesh.NormalsAs<float>());
        data.UvArray().CopyTo(mesh.TexCoordsAs<float>());
        data.ColorArray().CopyTo(mesh.ColorsAs<byte>());
        data.IndexArrayUInt16().CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        allMeshes.Add(mesh);
        return mesh;
    }

    private Texture2D TextureOf(TextureData data)
    {
        if (textures.TryGetValue(data, out var entry))
            return entry.Texture;
        var image = Raylib.GenImageColor(data.Width, data.Height, new Color(255, 255, 255, 255));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.UpdateTexture(texture, data.Rgba);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        textures.Add(data, new TextureEntry { Texture = texture });
        allTextures.Add(texture);
        return texture;
    }

    public void Dispose()
    {
        foreach (var m in allMeshes)
            Raylib.UnloadMesh(m);
        foreach (var t in allTextures)
            Raylib.UnloadTexture(t);
        allMeshes.Clear();
        allTextures.Clear();
        Raylib.UnloadShader(shader);
    }
}
