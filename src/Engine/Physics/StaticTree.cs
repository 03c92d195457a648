using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ironvale.Engine.Physics;

/// <summary>Called for every collider whose node the ray reaches; may shrink <paramref name="maxT"/> to prune the rest.</summary>
internal interface IRayVisitor
{
    /// <summary><paramref name="shape"/> is the tree's copy of the collider's geometry; the collider's
    /// enabled flag has not been checked yet, so a visitor checks it only for hits it keeps.</summary>
    void Visit(Collider collider, in PrimShape shape, ref float maxT);
}

/// <summary>Geometry of a static collider copied into the tree at build time, packed for the ray loop.</summary>
internal readonly struct PrimShape
{
    public readonly Vector3 Center;
    public readonly float Radius;
    public readonly Vector3 HalfExtents;
    public readonly int LayerBit;
    public readonly Vector3 SegmentA;
    public readonly ShapeKind Kind;
    public readonly Vector3 SegmentB;
    public readonly bool IsTrigger;
    public readonly Quaternion Rotation;

    public PrimShape(Collider c)
    {
        Center = c.Center;
        Radius = c.Radius;
        HalfExtents = c.HalfExtents;
        LayerBit = c.LayerBit;
        Kind = c.Kind;
        IsTrigger = c.IsTrigger;
        Rotation = c.Rotation;
        (SegmentA, SegmentB) = c.Kind == ShapeKind.Capsule ? c.Segment : (c.Center, c.Center);
    }
}

/// <summary>
/// Bounding-volume tree over the static colliders, built once with a binned surface-area split.
/// Each node keeps the union of its colliders' layer bits (solid ones apart from triggers) so
/// masked queries skip whole subtrees.
/// </summary>
internal sealed class StaticTree
{
    private const int MaxLeafSize = 2;
    private const int BinCount = 12;
    private const int MaxDepth = 60;

    private Node[] nodes = [];
    private Collider[] items = [];
    private PrimShape[] prims = [];
    private int nodeCount;

    public int Count => items.Length;

    public void Build(IReadOnlyList<Collider> colliders)
    {
        var n = colliders.Count;
        items = new Collider[n];
        var bounds = new Aabb[n];
        var centroids = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            items[i] = colliders[i];
            // A hair of padding so rounding in the tree never clips a grazing hit the exact test accepts.
            bounds[i] = colliders[i].Bounds.Expanded(1e-4f);
            centroids[i] = bounds[i].Center;
        }

        nodes = new Node[Math.Max(1, (2 * n) + 1)];
        nodeCount = 1;
        if (n == 0)
        {
            prims = [];
            nodes[0] = new Node { Min = new Vector3(float.MaxValue), Max = new Vector3(float.MinValue) };
            return;
        }

        BuildNode(0, 0, n, 0, bounds, centroids);
        prims = new PrimShape[n];
        for (var i = 0; i < n; i++)
        {
            prims[i] = new PrimShape(items[i]);
        }
    }

    private void BuildNode(int index, int start, int count, int depth, Aabb[] bounds, Vector3[] centroids)
    {
        var box = bounds[start];
        var centroidMin = centroids[start];
        var centroidMax = centroids[start];
        int solid = 0, all = 0;
        for (var i = start; i < start + count; i++)
        {
            box = box.Union(bounds[i]);
            centroidMin = Vector3.Min(centroidMin, centroids[i]);
            centroidMax = Vector3.Max(centroidMax, centroids[i]);
            all |= items[i].LayerBit;
            if (!items[i].IsTrigger)
            {
                solid |= items[i].LayerBit;
            }
        }

        ref var node = ref nodes[index];
        node.Min = box.Min;
        node.Max = box.Max;
        node.SolidMask = solid;
        node.AllMask = all;
        if (count <= MaxLeafSize || depth >= MaxDepth)
        {
            node.Start = start;
            node.Count = count;
            return;
        }

        var split = FindSplit(start, count, box, centroidMin, centroidMax, bounds, centroids, out var axis, out var splitPos);
        var mid = start;
        if (split)
        {
            for (var i = start; i < start + count; i++)
            {
                if (centroids[i][axis] < splitPos)
                {
                    Swap(i, mid, bounds, centroids);
                    mid++;
                }
            }
        }

        if (!split || mid == start || mid == start + count)
        {
            if (count <= 4)
            {
                node.Start = start;
                node.Count = count;
                return;
            }

            // Degenerate centroids: split in the middle of a sort along the longest axis.
            var ext = centroidMax - centroidMin;
            axis = ext.X >= ext.Y && ext.X >= ext.Z ? 0 : ext.Y >= ext.Z ? 1 : 2;
            SortRange(start, count, axis, bounds, centroids);
            mid = start + (count / 2);
        }

        var left = nodeCount;
        nodeCount += 2;
        nodes[index].Start = left;
        nodes[index].Count = 0;
        BuildNode(left, start, mid - start, depth + 1, bounds, centroids);
        BuildNode(left + 1, mid, start + count - mid, depth + 1, bounds, centroids);
    }

    private bool FindSplit(int start, int count, Aabb box, Vector3 cmin, Vector3 cmax, Aabb[] bounds, Vector3[] centroids, out int bestAxis, out float bestPos)
    {
        Span<int> binCount = stackalloc int[BinCount];
        Span<Aabb> binBox = stackalloc Aabb[BinCount];
        Span<float> rightArea = stackalloc float[BinCount];
        Span<int> rightCount = stackalloc int[BinCount];
        var bestCost = count * box.HalfArea;
        bestAxis = -1;
        bestPos = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            var lo = cmin[axis];
            var extent = cmax[axis] - lo;
            if (extent <= 1e-6f)
            {
                continue;
            }

            binCount.Clear();
            var scale = BinCount / extent;
            for (var i = start; i < start + count; i++)
            {
                var b = Math.Min(BinCount - 1, (int)((centroids[i][axis] - lo) * scale));
                binBox[b] = binCount[b] == 0 ? bounds[i] : binBox[b].Union(bounds[i]);
                binCount[b]++;
            }

            // Sweep from the right to know each split's right-hand area and count.
            var acc = default(Aabb);
            var accCount = 0;
            for (var b = BinCount - 1; b > 0; b--)
            {
                if (binCount[b] > 0)
                {
                    acc = accCount == 0 ? binBox[b] : acc.Union(binBox[b]);
                    accCount += binCount[b];
                }

                rightArea[b] = accCount == 0 ? 0f : acc.HalfArea;
                rightCount[b] = accCount;
            }

            acc = default;
            accCount = 0;
            for (var b = 0; b < BinCount - 1; b++)
            {
                if (binCount[b] > 0)
                {
                    acc = accCount == 0 ? binBox[b] : acc.Union(binBox[b]);
                    accCount += binCount[b];
                }

                var rc = rightCount[b + 1];
                if (accCount == 0 || rc == 0)
                {
                    continue;
                }

                var cost = (box.HalfArea * 0.5f) + (accCount * acc.HalfArea) + (rc * rightArea[b + 1]);
                if (cost < bestCost)
                {
                    bestCost = cost;
                    bestAxis = axis;
                    bestPos = lo + ((b + 1) / scale);
                }
            }
        }

        return bestAxis >= 0;
    }

    private void Swap(int i, int j, Aabb[] bounds, Vector3[] centroids)
    {
        (items[i], items[j]) = (items[j], items[i]);
        (bounds[i], bounds[j]) = (bounds[j], bounds[i]);
        (centroids[i], centroids[j]) = (centroids[j], centroids[i]);
    }

    private void SortRange(int start, int count, int axis, Aabb[] bounds, Vector3[] centroids)
    {
        var keys = new float[count];
        var order = new int[count];
        for (var i = 0; i < count; i++)
        {
            keys[i] = centroids[start + i][axis];
            order[i] = i;
        }

        Array.Sort(keys, order);
        var it = new Collider[count];
        var bo = new Aabb[count];
        var ce = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            it[i] = items[start + order[i]];
            bo[i] = bounds[start + order[i]];
            ce[i] = centroids[start + order[i]];
        }

        it.CopyTo(items, start);
        bo.CopyTo(bounds, start);
        ce.CopyTo(centroids, start);
    }

    /// <summary>Visits, nearest node first, the colliders whose boxes (grown by <paramref name="grow"/>) the ray reaches before <paramref name="maxT"/>.</summary>
    [SkipLocalsInit]
    public void Raycast<TVisitor>(Vector3 origin, Vector3 dir, float grow, ref float maxT, int layerMask, bool triggers, ref TVisitor visitor)
        where TVisitor : struct, IRayVisitor
    {
        if (items.Length == 0)
        {
            return;
        }

        var inv = new Vector3(SafeInverse(dir.X), SafeInverse(dir.Y), SafeInverse(dir.Z));
        var g = new Vector3(grow);
        var nodesLocal = nodes;
        var itemsLocal = items;
        var primsLocal = prims;
        Span<int> stack = stackalloc int[MaxDepth + 8];
        Span<float> stackT = stackalloc float[MaxDepth + 8];
        var sp = 0;
        ref var root = ref nodesLocal[0];
        if ((Mask(ref root, triggers) & layerMask) == 0 || !Slab(ref root, origin, inv, g, maxT, out _))
        {
            return;
        }

        var index = 0;
        while (true)
        {
            ref var node = ref nodesLocal[index];
            if (node.Count > 0)
            {
                for (var i = node.Start; i < node.Start + node.Count; i++)
                {
                    ref readonly var prim = ref primsLocal[i];
                    if ((prim.LayerBit & layerMask) != 0 && (triggers || !prim.IsTrigger))
                    {
                        visitor.Visit(itemsLocal[i], in prim, ref maxT);
                    }
                }
            }
            else
            {
                ref var l = ref nodesLocal[node.Start];
                ref var r = ref nodesLocal[node.Start + 1];
                // Non-short-circuit tests: two cheap slabs beat a hard-to-predict branch.
                var hitL = ((Mask(ref l, triggers) & layerMask) != 0) & Slab(ref l, origin, inv, g, maxT, out var tl);
                var hitR = ((Mask(ref r, triggers) & layerMask) != 0) & Slab(ref r, origin, inv, g, maxT, out var tr);
                if (hitL && hitR)
                {
                    if (tl <= tr)
                    {
                        stack[sp] = node.Start + 1;
                        stackT[sp++] = tr;
                        index = node.Start;
                    }
                    else
                    {
                        stack[sp] = node.Start;
                        stackT[sp++] = tl;
                        index = node.Start + 1;
                    }

                    continue;
                }

                if (hitL)
                {
                    index = node.Start;
                    continue;
                }

                if (hitR)
                {
                    index = node.Start + 1;
                    continue;
                }
            }

            // Pop, skipping subtrees that now start beyond the nearest hit.
            while (true)
            {
                if (sp == 0)
                {
                    return;
                }

                sp--;
                if (stackT[sp] <= maxT)
                {
                    index = stack[sp];
                    break;
                }
            }
        }
    }

    /// <summary>Adds to <paramref name="results"/> the colliders whose boxes overlap <paramref name="box"/>.</summary>
    [SkipLocalsInit]
    public void Query(in Aabb box, int layerMask, bool triggers, List<Collider> results)
    {
        if (items.Length == 0)
        {
            return;
        }

        Span<int> stack = stackalloc int[MaxDepth + 8];
        var sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref var node = ref nodes[stack[--sp]];
            if ((Mask(ref node, triggers) & layerMask) == 0 || !box.Overlaps(new Aabb(node.Min, node.Max)))
            {
                continue;
            }

            if (node.Count > 0)
            {
                for (var i = node.Start; i < node.Start + node.Count; i++)
                {
                    var c = items[i];
                    if ((c.LayerBit & layerMask) != 0 && c.Enabled && (triggers || !c.IsTrigger) && box.Overlaps(c.Bounds))
                    {
                        results.Add(c);
                    }
                }
            }
            else
            {
                stack[sp++] = node.Start;
                stack[sp++] = node.Start + 1;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Mask(ref Node node, bool triggers) => triggers ? node.AllMask : node.SolidMask;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float SafeInverse(float v) => MathF.Abs(v) < 1e-20f ? (v < 0f ? -1e20f : 1e20f) : 1f / v;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Slab(ref Node node, Vector3 origin, Vector3 inv, Vector3 grow, float maxT, out float tEnter)
    {
        // Plain compares rather than MathF.Min/Max: their NaN rules cost more than the whole test.
        var lo = (node.Min - grow - origin) * inv;
        var hi = (node.Max + grow - origin) * inv;
        var x0 = lo.X < hi.X ? lo.X : hi.X;
        var x1 = lo.X < hi.X ? hi.X : lo.X;
        var y0 = lo.Y < hi.Y ? lo.Y : hi.Y;
        var y1 = lo.Y < hi.Y ? hi.Y : lo.Y;
        var z0 = lo.Z < hi.Z ? lo.Z : hi.Z;
        var z1 = lo.Z < hi.Z ? hi.Z : lo.Z;
        var enter = x0 > y0 ? x0 : y0;
        enter = enter > z0 ? enter : z0;
        enter = enter > 0f ? enter : 0f;
        var exit = x1 < y1 ? x1 : y1;
        exit = exit < z1 ? exit : z1;
        exit = exit < maxT ? exit : maxT;
        tEnter = enter;
        return enter <= exit;
    }

    private struct Node
    {
        public Vector3 Min;
        public int Start;
        public Vector3 Max;
        public int Count;
        public int SolidMask;
        public int AllMask;
    }
}
