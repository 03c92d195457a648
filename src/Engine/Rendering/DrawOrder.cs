using System.Numerics;

namespace Ironvale.Engine.Rendering;

/// <summary>
/// The order a frame's meshes are drawn in. Opaque ones go nearest first, so the depth test turns
/// away the hidden pixels of what comes after before they are shaded (on a software rasteriser
/// the shading is most of a frame). See-through ones come after them all, in the order they were
/// added, since each blends over what is already drawn behind it.
/// </summary>
public sealed class DrawOrder<T>
{
    private readonly List<Entry> opaque = [];
    private readonly List<T> translucent = [];
    private readonly List<T> sorted = [];

    private readonly record struct Entry(float Distance, int Index, T Item);

    public int Count => opaque.Count + translucent.Count;

    public void Clear()
    {
        opaque.Clear();
        translucent.Clear();
        sorted.Clear();
    }

    /// <summary>Adds a mesh whose world-space bounds are <paramref name="bounds"/>, seen from <paramref name="eye"/>.</summary>
    public void Add(T item, MeshBounds bounds, Vector3 eye, bool seeThrough)
    {
        if (seeThrough)
            translucent.Add(item);
        else
            opaque.Add(new Entry(DistanceSquared(bounds, eye), opaque.Count, item));
    }

    /// <summary>Sorts the opaque meshes; ties keep the order they came in, so nothing swaps from frame to frame.</summary>
    public void Sort()
    {
        opaque.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Index.CompareTo(b.Index));
        sorted.Clear();
        foreach (var e in opaque)
            sorted.Add(e.Item);
    }

    /// <summary>The opaque meshes, nearest first, as of the last <see cref="Sort"/>.</summary>
    public IReadOnlyList<T> Opaque => sorted;

    public IReadOnlyList<T> Translucent => translucent;

    /// <summary>Squared distance from a point to the nearest point of a box; zero inside it.</summary>
    public static float DistanceSquared(MeshBounds box, Vector3 point)
    {
        if (box.IsEmpty)
            return float.PositiveInfinity;
        var nearest = Vector3.Clamp(point, box.Min, box.Max);
        return Vector3.DistanceSquared(nearest, point);
    }
}
