/*
 * Renders a world's meshes, sky, effects and first-person parts through raylib, and publishes
 * counts of what it drew. Draw sorts each active mesh renderer into one of four ways: skipped as
 * out of view, merged by the dynamic batcher, queued by itself, or set aside as first-person. It
 * then draws opaque meshes, batches, sky, translucent meshes and effects in that order, and
 * first-person parts last over a cleared depth buffer. MeshOf and TextureOf upload data on first
 * use and cache it. DrawEntry is the common path to the lit shader and depends on SetUniforms
 * having run earlier in the frame. A GL context must exist from construction to Dispose.
 */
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
    // The light is worked out per vertex: level faces are flat and cut small, soldiers are boxes and
    // round parts of few sides, so it reads the same, and the software rasteriser's cost is per pixel.
    // The fog stays per pixel: big far triangles would otherwise haze over between their corners.
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform float unlit;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragView;
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float diffuse = max(dot(n, -sunDir), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 light = mix(ambient * (0.75 + 0.25 * sky) + sunColor * diffuse, vec3(1.0), unlit);
            fragColor = vec4(vertexColor.rgb * light, vertexColor.a);
            fragTexCoord = vertexTexCoord;
            fragView = viewPos - position;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// fogRange holds the start distance, one over the fog's length and the greatest strength. With
    /// (50, 0.01, 1), a pixel 100 units away is (100 - 50) * 0.01 = 0.5 fogged. Alpha is left out
    /// of the fog mix, so translucency survives the haze.
    /// </summary>
    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragView;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec3 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float fog = clamp((length(fragView) - fogRange.x) * fogRange.y, 0.0, 1.0) * fogRange.z;
            finalColor = vec4(mix(base.rgb, fogColor, fog), base.a);
        }
        """;

    /// <summary>
    /// Weak keys let mesh and texture data be collected; the GPU handles are also listed in
    /// allMeshes and allTextures so that Dispose can free them.
    /// </summary>
    private readonly ConditionalWeakTable<MeshData, MeshEntry> meshes = new();
    private readonly ConditionalWeakTable<TextureData, TextureEntry> textures = new();
    private readonly List<Mesh> allMeshes = [];
    private readonly List<Texture2D> allTextures = [];
    private readonly List<MeshRenderer> firstPerson = [];
    /// <summary>
    /// Kept between frames so that a merged mesh can be reused while its parts stand still.
    /// </summary>
    private readonly Dictionary<HandKey, HandGroup> handGroups = [];
    private readonly List<HandKey> staleHands = [];
    private readonly EffectGeometry effects = new();
    private readonly DynamicBatcher dynamic = new();
    private readonly DrawOrder<Queued> order = new();
    // Three sets of GPU meshes taken in turn, so a frame never rewrites a buffer the last one may still be drawing from.
    private readonly List<Mesh>[] dynamicMeshes = [[], [], []];
    /// <summary>
    /// Index into dynamicMeshes, running 0, 1, 2, 0 and so on.
    /// </summary>
    private int dynamicFrame;
    private readonly Shader shader;
    private Material material;
    private readonly int sunDirLoc, sunColorLoc, ambientLoc, fogColorLoc, fogRangeLoc, viewPosLoc, unlitLoc;
    /// <summary>
    /// The unlit value last sent to the shader, 0 or 1; -1 matches neither and so forces the next
    /// draw to send it.
    /// </summary>
    private float currentUnlit = -1f;
    private float fogStart, fogScale;
    /// <summary>
    /// Counters for the current frame: zeroed when Draw starts and copied to Stats by Publish.
    /// </summary>
    private int drawCalls, triangles, culled, batchedParts;

    private sealed class MeshEntry
    {
        /// <summary>
        /// One mesh may need several GPU pieces because indices are uploaded as 16-bit numbers.
        /// </summary>
        public Mesh[] Chunks = [];
        public int Triangles;
        /// <summary>
        /// In the mesh's own space; Draw transforms them by the world matrix before the frustum
        /// test.
        /// </summary>
        public MeshBounds Bounds;

        /// <summary>Some vertex is less than opaque: the mesh blends over what is behind it.</summary>
        public bool Translucent;
    }

    private readonly record struct Queued(MeshRenderer Renderer, MeshEntry Entry, Matrix4x4 Matrix);

    // First-person parts under one parent with one texture: merged in the parent's frame and
    // re-merged only when a part moves, so a weapon of many pieces is one or two draws.
    private readonly record struct HandKey(Core.Transform Parent, TextureData? Texture, bool Unlit);

    /// <summary>
    /// Compared by value in DrawFirstPerson: a change of mesh, local matrix or tint makes the part
    /// unequal to its earlier copy and triggers a merge.
    /// </summary>
    private readonly record struct HandPart(MeshRenderer Renderer, MeshData Mesh, Matrix4x4 Local, Color32 Tint);

    private sealed class HandGroup
    {
        /// <summary>
        /// Parts is refilled every frame, while Built remembers the parts that Merged was made
        /// from.
        /// </summary>
        public readonly List<HandPart> Parts = [];
        public readonly List<HandPart> Built = [];
        /// <summary>
        /// Null until the group first holds two or more parts in a frame.
        /// </summary>
        public MeshEntry? Merged;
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
        // raylib itself fills mvp, matModel, matNormal, texture0 and colDiffuse by name when it
        // draws a mesh; the uniforms looked up here are the ones this class has to send.
        sunDirLoc = Raylib.GetShaderLocation(shader, "sunDir");
        sunColorLoc = Raylib.GetShaderLocation(shader, "sunColor");
        ambientLoc = Raylib.GetShaderLocation(shader, "ambient");
        fogColorLoc = Raylib.GetShaderLocation(shader, "fogColor");
        fogRangeLoc = Raylib.GetShaderLocation(shader, "fogRange");
        viewPosLoc = Raylib.GetShaderLocation(shader, "viewPos");
        unlitLoc = Raylib.GetShaderLocation(shader, "unlit");
    }

    /// <summary>Meshes drawn in the last frame (for the benchmark and the debug overlay).</summary>
    public int DrawCalls => Stats.DrawCalls;

    public RendererStats Stats { get; private set; } = new();

    public void Draw(World world, Vector2 screen)
    {
        drawCalls = triangles = culled = batchedParts = 0;
        var camera = world.FindFirst<Camera>();
        if (camera is null)
        {
            // Publishing zeros keeps the statistics from showing an earlier frame when there is no
            // camera.
            Publish(0);
            return;
        }
        var light = world.FindFirst<SceneLighting>() ?? new SceneLighting();

        var t = camera.Transform;
        var eye = t.Position;
        var forward = t.Forward;
        var up = t.Up;
        var view = new Camera3D(eye, eye + forward, up, camera.FieldOfView, CameraProjection.Perspective);
        // A window of zero height would otherwise cause a division by zero.
        var aspect = screen.Y > 0f ? screen.X / screen.Y : 1f;
        var frustum = Frustum.FromView(eye, forward, up, camera.FieldOfView, aspect, camera.Near, camera.Far);
        // Must come before BeginMode3D, which builds its projection from these planes.
        Rlgl.SetClipPlanes(camera.Near, camera.Far);
        SetUniforms(light, eye);

        firstPerson.Clear();
        order.Clear();
        dynamic.Begin();
        Raylib.BeginMode3D(view);
        foreach (var r in world.FindAll<MeshRenderer>())
        {
            // A part taken off its object this frame may still be listed.
            if (!r.IsActiveAndEnabled || r.Mesh is null || r.Mesh.VertexCount == 0)
                continue;
            if (r.FirstPerson)
            {
                // Set aside before culling, because these parts are drawn later with a different
                // field of view and their own clip planes.
                firstPerson.Add(r);
                continue;
            }
            // The bounds come from the cached entry, so a mesh is uploaded the first time it is
            // met, even if it is then culled.
            var entry = MeshOf(r.Mesh);
            var matrix = r.Transform.WorldMatrix;
            var bounds = Frustum.TransformBounds(entry.Bounds, matrix);
            if (!frustum.Intersects(bounds))
            {
                culled++;
                continue;
            }
            var seeThrough = entry.Translucent || r.Tint.A < 255;
            // See-through parts are not offered to the batcher, since batches are drawn with the
            // opaque meshes, before the sky. A part the batcher turns down is queued to be drawn
            // singly.
            if (!seeThrough && dynamic.Add(r, matrix))
            {
                batchedParts++;
                continue;
            }
            order.Add(new Queued(r, entry, matrix), bounds, eye, seeThrough);
        }
        order.Sort();
        var sinceFlush = 0;
        foreach (var q in order.Opaque)
        {
            DrawRenderer(q.Renderer, q.Entry, q.Matrix);
            // Counts triangles since the last flush: meshes of 2000, 2000 and 500 flush after the
            // second, at 4000, and the third starts again from 0.
            sinceFlush += q.Entry.Triangles;
            if (sinceFlush >= FlushTriangles)
            {
                Flush();
                sinceFlush = 0;
            }
        }
        DrawDynamicBatches();
        Flush();
        // The sky goes behind what is drawn, filling only the pixels nothing covered.
        DrawSky(light, eye, forward, up, camera, aspect);
        // Drawn after the sky so that they blend over it; drawn earlier, they would have blended
        // with a background not yet painted.
        foreach (var q in order.Translucent)
            DrawRenderer(q.Renderer, q.Entry, q.Matrix);
        effects.Build(world, eye, forward, up, light);
        DrawEffects();
        Raylib.EndMode3D();

        if (firstPerson.Count > 0)
        {
            // Only depth is cleared: the world stays on screen behind the weapon.
            Rlgl.DrawRenderBatchActive();
            // ClearScreenBuffers clears colour as well as depth, so colour writes are masked while
            // it runs. The batch is drawn first, or world geometry still waiting in it would be
            // tested against the emptied depth buffer.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
            // A near plane of 0.01 keeps parts close to the eye from being cut open; the camera's
            // own planes are put back afterwards.
            Rlgl.SetClipPlanes(0.01f, 10f);
            Raylib.BeginMode3D(view with { FovY = camera.WeaponFieldOfView });
            DrawFirstPerson();
            Raylib.EndMode3D();
            Rlgl.SetClipPlanes(camera.Near, camera.Far);
        }
        Flush();
        Publish(effects.ParticleCount);
    }

    // A screen-filling quad just inside the far plane, square to the view, so its colours run straight
    // down the screen from the sky's top to its horizon as a flat gradient would.
    private void DrawSky(SceneLighting light, Vector3 eye, Vector3 forward, Vector3 up, Camera camera, float aspect)
    {
        // rlgl draws queued geometry with the state in force when the batch is sent, so whatever
        // is waiting goes out before depth and culling change.
        Rlgl.DrawRenderBatchActive();
        var f = Vector3.Normalize(forward);
        var right = Vector3.Normalize(Vector3.Cross(f, up));
        // Rebuilt from the two other axes, so the quad stays square to the view even if the given
        // up vector is not quite perpendicular.
        var u = Vector3.Cross(right, f);
        var distance = camera.Far * 0.99f;
        // The field of view is a full angle in degrees, so PI / 360 yields half of it in radians.
        // With 90 degrees and a far plane of 1000 this is 990 * 1 * 1.02 = 1009.8; the extra 2
        // percent covers the screen's edges.
        var halfHeight = distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * 1.02f;
        var halfWidth = halfHeight * aspect;
        var centre = eye + (f * distance);
        var top = u * halfHeight;
        var side = right * halfWidth;
        // Just depth writing is turned off. The depth test still runs, which is what keeps the sky
        // behind the meshes already drawn.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(light.SkyTop.R, light.SkyTop.G, light.SkyTop.B, 255);
        Vertex(centre + top - side);
        // A colour applies to the vertices after it, so both lower corners take this one.
        Rlgl.Color4ub(light.SkyHorizon.R, light.SkyHorizon.G, light.SkyHorizon.B, 255);
        Vertex(centre - top - side);
        Vertex(centre - top + side);
        Rlgl.Color4ub(light.SkyTop.R, light.SkyTop.G, light.SkyTop.B, 255);
        Vertex(centre + top + side);
        Rlgl.End();
        // Sends the quad while depth writing and culling are still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        drawCalls++;

        static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // A software rasteriser only starts on what was drawn once it is flushed: handing it the world in
    // parts lets its threads fill pixels while this thread still works out the vertices of the rest.
    // Measured on the battlefields: parts of a few thousand triangles keep both sides busy; much
    // smaller ones cost more in flushing than they gain.
    private const int FlushTriangles = 3000;

    private static void Flush()
    {
        // Geometry queued in rlgl has to reach GL first, or glFlush would have nothing of it to
        // push on.
        Rlgl.DrawRenderBatchActive();
        if (glFlush != null)
            glFlush();
    }

    // raylib keeps glFlush to itself; the system's GL library has it (none found: no early flushes).
    private static readonly delegate* unmanaged<void> glFlush = FindGlFlush();

    private static delegate* unmanaged<void> FindGlFlush()
    {
        // Tries the usual library names of the platforms in turn and takes the first that exports
        // the function. That library stays loaded, because the returned pointer leads into it.
        foreach (var name in (string[])["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"])
        {
            if (System.Runtime.InteropServices.NativeLibrary.TryLoad(name, out var lib)
                && System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "glFlush", out var address))
                return (delegate* unmanaged<void>)address;
        }
        return null;
    }

    /// <summary>
    /// Called on both ways out of Draw, so Stats and the shared RendererStats.Last are replaced
    /// every frame.
    /// </summary>
    private void Publish(int particles)
    {
        Stats = new RendererStats { DrawCalls = drawCalls, Triangles = triangles, Culled = culled, Particles = particles, BatchedParts = batchedParts };
        RendererStats.Last = Stats;
    }

    private void DrawEffects()
    {
        // With no quads at all, the method leaves before the batch flushes and state changes
        // below.
        var any = false;
        foreach (var b in effects.Batches)
            any |= b.QuadCount > 0;
        if (!any)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Effects are seen through one another; none of them should hide what comes after.
        Rlgl.DisableDepthMask();
        foreach (var batch in effects.Batches)
        {
            if (batch.QuadCount == 0)
                continue;
            Raylib.BeginBlendMode(batch.Blend == EffectBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(TextureOf(batch.Texture, effect: true).Id);
            var vertices = batch.Vertices;
            // A multiple of 4, so no quad is split between two slices: 2500 vertices go out as
            // 1024, 1024 and 452.
            const int slice = 1024;
            for (var start = 0; start < vertices.Count; start += slice)
            {
                var end = Math.Min(vertices.Count, start + slice);
                // Sends the batch if the slice would not fit. This has to happen before Begin, as
                // a flush in the middle of a quad would tear it apart.
                Rlgl.CheckRenderBatchLimit(end - start);
                Rlgl.Begin(DrawMode.Quads);
                for (var i = start; i < end; i++)
                {
                    var v = vertices[i];
                    Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                    Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                    Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
                }
                Rlgl.End();
            }
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
            drawCalls++;
            triangles += batch.QuadCount * 2;
        }
        // The last quads must be sent before depth writing and culling are turned back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void SetUniforms(SceneLighting light, Vector3 eye)
    {
        // Points the way the light travels; the vertex shader negates it to face the sun.
        var sun = Vector3.Normalize(light.SunDirection);
        SetVec3(sunDirLoc, sun);
        SetVec3(sunColorLoc, ToVec(light.SunColor) * light.SunIntensity);
        SetVec3(ambientLoc, ToVec(light.Ambient));
        SetVec3(fogColorLoc, ToVec(light.FogColor));
        fogStart = light.FogStart;
        // A fog from 50 to 150 gives 1 / 100 = 0.01. The lower limit of 0.001 keeps an end at or
        // before the start from dividing by zero or turning the scale negative.
        fogScale = 1f / MathF.Max(light.FogEnd - light.FogStart, 0.001f);
        SetVec3(viewPosLoc, eye);
        // The fog range also depends on the unlit flag, so DrawEntry sends both; resetting this
        // makes the first draw of the frame pass on the new fog values.
        currentUnlit = -1f;
    }

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);

    private static Vector3 ToVec(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    private static Color ToColor(Color32 c) => new(c.R, c.G, c.B, c.A);

    private void DrawRenderer(MeshRenderer r, MeshEntry entry, Matrix4x4 world) => DrawEntry(entry, world, r.Texture, r.Tint, r.Unlit);

    private void DrawEntry(MeshEntry entry, Matrix4x4 world, TextureData? texture, Color32 tint, bool isUnlit)
    {
        // System.Numerics keeps translation in the last row, while raylib expects it in the last
        // column.
        var matrix = Matrix4x4.Transpose(world);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(tint);
        // The shader multiplies by the texture in every case, so an untextured mesh gets raylib's
        // white pixel, which leaves its colours unchanged.
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture is null ? DefaultTexture() : TextureOf(texture);
        var unlit = isUnlit ? 1f : 0f;
        // Sent only on a change, which spares two uniform updates between draws of the same kind.
        // Lit meshes get a fog strength of 1 and unlit ones 0.5.
        if (unlit != currentUnlit)
        {
            Raylib.SetShaderValue(shader, unlitLoc, unlit, ShaderUniformDataType.Float);
            // Glowing things keep half their colour through the haze.
            SetVec3(fogRangeLoc, new Vector3(fogStart, fogScale, 1f - (unlit * 0.5f)));
            currentUnlit = unlit;
        }
        foreach (var chunk in entry.Chunks)
        {
            Raylib.DrawMesh(chunk, material, matrix);
            drawCalls++;
        }
        triangles += entry.Triangles;
    }

    // Each batch keeps one GPU mesh, regrown when the batch outgrows it, and rewritten in place every frame.
    private void DrawDynamicBatches()
    {
        var batches = dynamic.Batches;
        var set = dynamicMeshes[dynamicFrame];
        dynamicFrame = (dynamicFrame + 1) % dynamicMeshes.Length;
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.VertexCount == 0)
                continue;
            // Batch i uses slot i of the set. A default mesh has no vertices, so the size check
            // below creates its buffers.
            while (set.Count <= i)
                set.Add(default);
            var mesh = set[i];
            // Sizes are compared with the batch's capacity, not its present count, so a batch that
            // grows within its capacity keeps its buffers.
            if (mesh.VertexCount < b.VertexCapacity || mesh.TriangleCount * 3 < b.IndexCapacity)
            {
                if (mesh.VertexCount > 0)
                    Raylib.UnloadMesh(mesh);
                mesh = new Mesh(b.VertexCapacity, b.IndexCapacity / 3);
                mesh.AllocVertices();
                mesh.AllocNormals();
                mesh.AllocTexCoords();
                mesh.AllocColors();
                mesh.AllocIndices();
                // True asks for dynamic buffers, suited to the rewrite in every turn of this set.
                Raylib.UploadMesh(ref mesh, true);
                set[i] = mesh;
            }
            // Buffers 0 to 3 hold positions, texture coordinates, normals and colours. The sizes
            // are in bytes per vertex: 3 floats are 12, 2 floats are 8 and 4 colour bytes are 4.
            fixed (float* p = b.Positions)
                Raylib.UpdateMeshBuffer(mesh, 0, p, b.VertexCount * 12, 0);
            fixed (float* uv = b.Uvs)
                Raylib.UpdateMeshBuffer(mesh, 1, uv, b.VertexCount * 8, 0);
            fixed (float* n = b.Normals)
                Raylib.UpdateMeshBuffer(mesh, 2, n, b.VertexCount * 12, 0);
            fixed (byte* c = b.Colors)
                Raylib.UpdateMeshBuffer(mesh, 3, c, b.VertexCount * 4, 0);
            // The index buffer belongs to the mesh's vertex array: bind that while rewriting it.
            Rlgl.EnableVertexArray(mesh.VaoId);
            // Slot 6 is raylib's index buffer, with two bytes per 16-bit index.
            fixed (ushort* idx = b.Indices)
                Rlgl.UpdateVertexBufferElements(mesh.VboId[6], idx, b.IndexCount * 2, 0);
            Rlgl.DisableVertexArray();
            // The draw uses a copy with this frame's triangle count, so leftovers past it are not
            // drawn. The stored mesh keeps its full count, which the size check needs next time.
            var draw = mesh;
            draw.TriangleCount = b.TriangleCount;
            var entry = new MeshEntry { Chunks = [draw], Triangles = b.TriangleCount };
            // Identity and white, because the batched vertices are expected to be in world space
            // with their tints already applied.
            DrawEntry(entry, Matrix4x4.Identity, b.Texture, Color32.White, b.Unlit);
        }
    }

    private static Texture2D DefaultTexture() => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    // Meshes are taken as fixed once drawn: the upload and its bounds are kept for the mesh's life.
    private MeshEntry MeshOf(MeshData data)
    {
        // Later calls return the stored entry without looking at the data again.
        if (meshes.TryGetValue(data, out var entry))
            return entry;
        entry = new MeshEntry
        {
            Chunks = data.Split().Select(Upload).ToArray(),
            Triangles = data.TriangleCount,
            Bounds = data.Bounds,
            Translucent = data.Colors.Exists(c => c.A < 255),
        };
        meshes.Add(data, entry);
        return entry;
    }

    /// <summary>
    /// Kept meshes live until Dispose. Merged first-person meshes pass false instead, as their
    /// HandGroup owns them and Unload frees them.
    /// </summary>
    private Mesh Upload(MeshData data) => Upload(data, keep: true);

    private Mesh Upload(MeshData data, bool keep)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        // The arrays are copied into the native memory allocated above, which UploadMesh then
        // sends to the GPU; each piece must be small enough for 16-bit indices.
        data.PositionArray().CopyTo(mesh.VerticesAs<float>());
        data.NormalArray().CopyTo(mesh.NormalsAs<float>());
        data.UvArray().CopyTo(mesh.TexCoordsAs<float>());
        data.ColorArray().CopyTo(mesh.ColorsAs<byte>());
        data.IndexArrayUInt16().CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        if (keep)
            allMeshes.Add(mesh);
        return mesh;
    }

    // Effect textures are atlases of soft shapes: no mipmaps or wrapping, which would bleed one shape into the next.
    private Texture2D TextureOf(TextureData data, bool effect = false)
    {
        // The effect flag counts on the first request alone; afterwards the cached texture comes
        // back with the filter and wrap it was given then.
        if (textures.TryGetValue(data, out var entry))
            return entry.Texture;
        var image = Raylib.GenImageColor(data.Width, data.Height, new Color(255, 255, 255, 255));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        // Replaces the white placeholder with the real pixels, and must come before the mipmaps,
        // which are computed from them.
        Raylib.UpdateTexture(texture, data.Rgba);
        if (effect)
        {
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        }
        else
        {
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        }
        textures.Add(data, new TextureEntry { Texture = texture });
        allTextures.Add(texture);
        return texture;
    }

    private void DrawFirstPerson()
    {
        // The lists are emptied but the groups kept, so a group that gets no parts this frame can
        // be recognised as stale below.
        foreach (var g in handGroups.Values)
            g.Parts.Clear();
        foreach (var r in firstPerson)
        {
            var parent = r.Transform.Parent;
            if (parent is null)
            {
                // Without a parent there is no shared frame to merge in, so the part is drawn
                // singly.
                DrawRenderer(r, MeshOf(r.Mesh), r.Transform.WorldMatrix);
                continue;
            }
            var key = new HandKey(parent, r.Texture, r.Unlit);
            if (!handGroups.TryGetValue(key, out var group))
                handGroups[key] = group = new HandGroup();
            // The local matrix is relative to the parent, so swinging the whole weapon leaves the
            // parts equal and needs no merge; just the parent's matrix changes at the draw.
            group.Parts.Add(new HandPart(r, r.Mesh, r.Transform.LocalMatrix, r.Tint));
        }
        staleHands.Clear();
        foreach (var (key, group) in handGroups)
        {
            if (group.Parts.Count == 0)
            {
                staleHands.Add(key);
                continue;
            }
            if (group.Parts.Count == 1)
            {
                // A single part gains nothing from merging and uses the shared upload from MeshOf.
                // An earlier merged mesh stays in the group in case the other parts return.
                var only = group.Parts[0].Renderer;
                DrawRenderer(only, MeshOf(only.Mesh), only.Transform.WorldMatrix);
                continue;
            }
            // The comparison also depends on order, so the same parts listed in another order are
            // merged again.
            if (group.Merged is null || !group.Parts.SequenceEqual(group.Built))
                Remerge(group);
            // Tints were built into the vertex colours by Remerge, so white is passed to avoid
            // applying them twice.
            DrawEntry(group.Merged!, key.Parent.WorldMatrix, key.Texture, Color32.White, key.Unlit);
        }
        foreach (var key in staleHands)
        {
            // Frees the GPU mesh before the group, its owner, is dropped. Removal waits until the
            // loop over the groups has ended.
            Unload(handGroups[key].Merged);
            handGroups.Remove(key);
        }
    }

    private void Remerge(HandGroup group)
    {
        Unload(group.Merged);
        var merged = new MeshData();
        foreach (var p in group.Parts)
        {
            // White would leave the colours as they are, so null is passed to Append instead.
            MeshColor? tint = p.Tint == Color32.White ? null : new MeshColor(p.Tint.R, p.Tint.G, p.Tint.B, p.Tint.A);
            merged.Append(p.Mesh, p.Local, tint);
        }
        // Translucent is left false, as DrawFirstPerson draws groups without consulting it.
        group.Merged = new MeshEntry
        {
            Chunks = merged.Split().Select(m => Upload(m, keep: false)).ToArray(),
            Triangles = merged.TriangleCount,
            Bounds = merged.Bounds,
        };
        group.Built.Clear();
        // Copies the parts instead of sharing the list, which is cleared at the start of the next
        // first-person pass.
        group.Built.AddRange(group.Parts);
    }

    private static void Unload(MeshEntry? entry)
    {
        if (entry is null)
            return;
        foreach (var m in entry.Chunks)
            Raylib.UnloadMesh(m);
    }

    public void Dispose()
    {
        // Merged meshes are not in allMeshes, so freeing them here and the others below releases
        // each mesh once.
        foreach (var g in handGroups.Values)
            Unload(g.Merged);
        handGroups.Clear();
        foreach (var m in allMeshes)
            Raylib.UnloadMesh(m);
        foreach (var set in dynamicMeshes)
        {
            foreach (var m in set)
            {
                // Slots padded with default meshes were not uploaded and have nothing to free.
                if (m.VertexCount > 0)
                    Raylib.UnloadMesh(m);
            }
            set.Clear();
        }
        foreach (var t in allTextures)
            Raylib.UnloadTexture(t);
        allMeshes.Clear();
        allTextures.Clear();
        Raylib.UnloadShader(shader);
    }
}
