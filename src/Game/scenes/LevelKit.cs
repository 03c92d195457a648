using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;

namespace Ironvale.Game.Scenes;

/// <summary>
/// What every level builder's kit does the same way: paints its surfaces' textures, keeps one box mesh
/// per size and surface, and places textured, tinted meshes. <paramref name="skin"/> is the level's own
/// table of procedural surface, UV scale and texture size per look.
/// </summary>
internal abstract class LevelKit<TLook>(SceneObject root, Func<TLook, (ProceduralSurface? Surface, float UvScale, int Size)> skin)
    where TLook : struct, Enum
{
    private readonly Dictionary<(Vector3, TLook), MeshData> boxes = [];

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
}
