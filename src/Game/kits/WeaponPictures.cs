using System.Numerics;
using Ironvale.Engine.Rendering;
using Ironvale.Game.Content;

namespace Ironvale.Game.Kits;

/// <summary>Inventory overlay pictures, one per carrier slot: side views, white on transparent.</summary>
public static class WeaponPictures
{
    public const int Width = Pictures.WeaponWidth;
    public const int Height = Pictures.WeaponHeight;

    // A pistol should not be blown up to rifle size; this caps the scale at 0.2 m = 140 px.
    private const float MaxPixelsPerMetre = 700f;
    private const float Margin = 8f;

    private static readonly Lazy<IReadOnlyList<Picture>> sprites = new(Draw);

    /// <summary>33 pictures indexed by slot. Store weapons keep their store artwork.</summary>
    public static IReadOnlyList<Picture> Sprites => sprites.Value;

    /// <summary>The picture for a slot; an unknown slot shows the starting pistol.</summary>
    public static Picture For(int slot) => Sprites[WeaponTable.Slot(slot).Slot];

    private static Picture[] Draw() =>
        WeaponTable.All
            .Select(w => w.StoreIndex is int store
                ? Pictures.WeaponSilhouettes[store]
                : Silhouette(WeaponModels.For(w.Slot).Mesh, "WeaponSlot." + w.Slot, Width, Height))
            .ToArray();

    /// <summary>
    /// Projects a weapon mesh onto its side (muzzle to the right) and fills the union of its
    /// triangles, centred and scaled to fit the picture.
    /// </summary>
    internal static Picture Silhouette(MeshData mesh, string name, int width, int height)
    {
        var picture = new Picture(name, width, height);
        var bounds = mesh.Bounds;
        if (mesh.TriangleCount == 0 || bounds.IsEmpty)
        {
            return picture;
        }
        var size = bounds.Size;
        var scale = MathF.Min(MaxPixelsPerMetre, MathF.Min((width - (2f * Margin)) / MathF.Max(size.Z, 1e-4f), (height - (2f * Margin)) / MathF.Max(size.Y, 1e-4f)));
        var center = bounds.Center;
        Vector2 Project(Vector3 p) => new((width * 0.5f) - ((p.Z - center.Z) * scale), (height * 0.5f) - ((p.Y - center.Y) * scale));

        // Every triangle wound the same way, so the non-zero rule fills their union without seams.
        var contours = new List<IReadOnlyList<Vector2>>(mesh.TriangleCount);
        for (var i = 0; i < mesh.Indices.Count; i += 3)
        {
            var a = Project(mesh.Positions[mesh.Indices[i]]);
            var b = Project(mesh.Positions[mesh.Indices[i + 1]]);
            var c = Project(mesh.Positions[mesh.Indices[i + 2]]);
            var area = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
            if (MathF.Abs(area) < 1e-3f)
            {
                continue;
            }
            contours.Add(area > 0f ? [a, b, c] : [a, c, b]);
        }
        new PicturePainter(picture).FillPath(contours, Color32.White, FillRule.NonZero);
        return picture;
    }
}
