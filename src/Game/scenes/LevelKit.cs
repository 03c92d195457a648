using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Game.Scenes.Battlefields;

namespace Ironvale.Game.Scenes;

/// <summary>Small pieces the show rooms and placeholder levels make without a kit.</summary>
internal static class LevelKit
{
    /// <summary>An object drawing <paramref name="mesh"/> at <paramref name="position"/> in its parent's space, with no collider.</summary>
    public static SceneObject Solid(SceneObject parent, string name, Vector3 position, MeshData mesh, TextureData? texture, Color32 tint, bool isStatic = false)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = parent.World.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Add<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Texture = texture;
            r.Tint = tint;
            r.IsStatic = isStatic;
        });
        return obj;
    }

    /// <summary>Repeats a mesh's texture <paramref name="scale"/> times a metre; returns the same mesh.</summary>
    public static MeshData Tiled(MeshData mesh, float scale)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.ScaleUvs(new Vector2(scale));
        return mesh;
    }
}

/// <summary>
/// What every level builder's kit does the same way: paints its surfaces' textures, keeps one box mesh
/// per size and surface, and places textured, tinted meshes. <paramref name="skin"/> is the level's own
/// table of procedural surface, UV scale and texture size per look.
/// </summary>
internal abstract class LevelKit<TLook>(SceneObject root, Func<TLook, (ProceduralSurface? Surface, float UvScale, int Size)> skin)
    where TLook : struct, Enum
{
    private readonly Dictionary<(Vector3, TLook), MeshData> boxes = [];
    private readonly List<(string Name, Vector3 At, Vector3 Size, float Yaw)> panes = [];

    public World World { get; } = root.World;

    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    public SceneObject Group(string name) => World.CreateObject(name, root);

    /// <summary>Paints every texture up front, so the slices after this one stay short.</summary>
    public void Warm() => PaintTextures(skin);

    /// <summary>Paints every texture of a skin table (each once; safe from any thread).</summary>
    public static void PaintTextures(Func<TLook, (ProceduralSurface? Surface, float UvScale, int Size)> skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        foreach (var look in Enum.GetValues<TLook>())
            _ = TextureOf(skin(look));
    }

    private static TextureData? TextureOf((ProceduralSurface? Surface, float UvScale, int Size) s) =>
        s is { Surface: { } surface, Size: var size } ? TextureData.Of(surface, size) : null;

    protected TextureData? Texture(TLook look) => TextureOf(skin(look));

    protected MeshData BoxMesh(Vector3 size, TLook look)
    {
        if (!boxes.TryGetValue((size, look), out var mesh))
        {
            mesh = MeshBuilder.Box(size);
            mesh.ScaleUvs(new Vector2(skin(look).UvScale));
            boxes[(size, look)] = mesh;
        }
        return mesh;
    }

    /// <summary>
    /// An object with a mesh and no collider yet, placed in its parent's space (a null
    /// <paramref name="rotation"/> leaves it unturned). Translucent and hideable meshes pass
    /// <paramref name="batched"/> false so static batching leaves them alone.
    /// </summary>
    public SceneObject Prop(SceneObject parent, string name, string tag, TLook look, MeshData mesh, Vector3 position, Quaternion? rotation, Color32 tint, bool batched = true)
    {
        var obj = World.CreateObject(name, parent);
        obj.Tag = tag;
        obj.Transform.LocalPosition = position;
        if (rotation is { } r)
            obj.Transform.LocalRotation = r;
        obj.Add<MeshRenderer>(m =>
        {
            m.Mesh = mesh;
            m.Texture = Texture(look);
            m.Tint = tint;
            m.IsStatic = batched;
        });
        return obj;
    }

    /// <summary>A box of <paramref name="size"/> with its collider, tagged <paramref name="tag"/>.</summary>
    public SceneObject Solid(SceneObject parent, string name, string tag, TLook look, Vector3 center, Vector3 size, Quaternion? rotation, Color32 tint, bool batched = true)
    {
        var obj = Prop(parent, name, tag, look, BoxMesh(size, look), center, rotation, tint, batched);
        obj.Add<BoxCollider>(b => b.Size = size);
        return obj;
    }

    /// <summary>Queues a pane; panes are made by <see cref="BuildPanes"/>, late, so they draw over what stands behind them.</summary>
    public void Glass(string name, Vector3 center, Vector3 size, float yaw) => panes.Add((name, center, size, yaw));

    /// <summary>Makes every queued pane under a "Glass" group, outside the static batches.</summary>
    protected void BuildPanes(string tag, TLook look, Color32 tint)
    {
        var glass = Group("Glass");
        foreach (var (name, center, size, yaw) in panes)
            Solid(glass, name, tag, look, center, size, yaw != 0f ? Yaw(yaw) : null, tint, batched: false);
    }

    /// <summary>
    /// A flat, translucent water surface of <paramref name="size"/> (X by Z) on <paramref name="layer"/>, with
    /// a thin collider just under it for bullets and splashes.
    /// </summary>
    protected SceneObject Water(SceneObject parent, string name, string tag, TLook look, Vector3 at, Vector2 size, int segments, Color32 tint, int layer)
    {
        var mesh = MeshBuilder.Plane(size.X, size.Y, segments);
        mesh.ScaleUvs(new Vector2(skin(look).UvScale));
        var water = Prop(parent, name, tag, look, mesh, at, null, tint, batched: false);
        water.Layer = layer;
        water.Add<BoxCollider>(b =>
        {
            b.Size = new Vector3(size.X, 0.1f, size.Y);
            b.Center = new Vector3(0f, -0.05f, 0f);
        });
        return water;
    }

    /// <summary>A wedge rising toward its local +Z, walked on along a sloping slab.</summary>
    protected SceneObject Ramp(SceneObject parent, string name, string tag, TLook look, Vector3 center, Vector3 size, Quaternion? rotation, Color32 tint)
    {
        var obj = Prop(parent, name, tag, look, Tiled(MeshBuilder.Wedge(size), look), center, rotation, tint);
        var h = size / 2f;
        BattlefieldPieces.Slab(obj, tag, new Vector3(0f, -h.Y, -h.Z), new Vector3(0f, h.Y, h.Z), size.X);
        return obj;
    }

    /// <summary>
    /// A flight of stairs rising toward its local +Z. Feet follow a slab through the step noses, and a
    /// flat box under the top tread meets the landing.
    /// </summary>
    protected SceneObject Flight(SceneObject parent, string name, string tag, TLook look, Vector3 center, float width, float height, float run, int steps, Quaternion? rotation, Color32 tint)
    {
        var obj = Prop(parent, name, tag, look, Tiled(MeshBuilder.Stairs(width, height, run, steps), look), center, rotation, tint);
        var tread = run / steps;
        obj.Add<BoxCollider>(b =>
        {
            b.Size = new Vector3(width, 0.25f, tread);
            b.Center = new Vector3(0f, (height / 2f) - 0.125f, (run / 2f) - (tread / 2f));
        });
        BattlefieldPieces.Slab(obj, tag, new Vector3(0f, -height / 2f, (-run / 2f) - tread), new Vector3(0f, height / 2f, (run / 2f) - tread), width);
        return obj;
    }

    /// <summary>
    /// A pipe railing of <paramref name="length"/> along its local X on <paramref name="foot"/>, a post at least
    /// every <paramref name="postSpacing"/>. Only the top rail is solid (<paramref name="barThickness"/> thick):
    /// it stops a walker, and shots pass between the bars.
    /// </summary>
    protected void Railing(SceneObject parent, string name, string tag, TLook look, Vector3 foot, float length, Quaternion? rotation, Color32 tint, float postSpacing, float barThickness)
    {
        var mesh = new MeshData();
        mesh.Append(MeshBuilder.Box(new Vector3(length, 0.07f, 0.07f)), Matrix4x4.CreateTranslation(0f, 1.05f, 0f));
        mesh.Append(MeshBuilder.Box(new Vector3(length, 0.05f, 0.05f)), Matrix4x4.CreateTranslation(0f, 0.55f, 0f));
        var posts = Math.Max(2, (int)MathF.Ceiling(length / postSpacing) + 1);
        for (var i = 0; i < posts; i++)
        {
            var x = (-length / 2f) + (length * i / (posts - 1));
            mesh.Append(MeshBuilder.Box(new Vector3(0.06f, 1.05f, 0.06f)), Matrix4x4.CreateTranslation(x, 0.525f, 0f));
        }
        var obj = Prop(parent, name, tag, look, mesh, foot, rotation, tint);
        obj.Add<BoxCollider>(b =>
        {
            b.Size = new Vector3(length, barThickness, barThickness);
            b.Center = new Vector3(0f, 1.05f, 0f);
        });
    }

    /// <summary>
    /// A "Ladder" of <paramref name="height"/> on <paramref name="foot"/>, its two rails 0.5 m apart along local Z
    /// and a rung every 0.3 m, solid as a thin board; the climbing trigger is the caller's.
    /// </summary>
    protected SceneObject SideLadder(SceneObject parent, string tag, TLook look, Vector3 foot, float height, Color32 tint)
    {
        var mesh = new MeshData();
        var railLength = height + 1f;
        foreach (var side in (ReadOnlySpan<float>)[-0.25f, 0.25f])
            mesh.Append(MeshBuilder.Box(new Vector3(0.06f, railLength, 0.06f)), Matrix4x4.CreateTranslation(0f, railLength / 2f, side));
        for (var y = 0.3f; y < height; y += 0.3f)
            mesh.Append(MeshBuilder.Box(new Vector3(0.04f, 0.04f, 0.5f)), Matrix4x4.CreateTranslation(0f, y, 0f));
        var ladder = Prop(parent, "Ladder", tag, look, mesh, foot, null, tint);
        ladder.Add<BoxCollider>(b =>
        {
            b.Size = new Vector3(0.08f, height, 0.6f);
            b.Center = new Vector3(0f, height / 2f, 0f);
        });
        return ladder;
    }

    /// <summary>Scales <paramref name="mesh"/>'s texture by <paramref name="look"/>'s UV scale; returns the same mesh.</summary>
    protected MeshData Tiled(MeshData mesh, TLook look) => LevelKit.Tiled(mesh, skin(look).UvScale);
}
