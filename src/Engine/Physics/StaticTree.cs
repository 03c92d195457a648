using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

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
/// masked queries skip whole subtrees. Rays walk a 4-wide copy of the binary tree, laid out depth
/// first, that tests all four child boxes of a node at once.
/// </summary>
internal sealed class StaticTree
{
    private const int MaxLeafSize = 2;
    private const int BinCount = 12;
    private const int MaxDepth = 60;

    // A leaf entry packs its first item and item count into the complement of one int.
    private const int CountShift = 24;
    private const int StartMask = (1 << CountShift) - 1;
    private const int MaxLaneItems = 8;
    private const int StackSize = (3 * (MaxDepth + 16)) + 4;

    private Node[] nodes = [];
    private Collider[] items = [];
    private PrimShape[] prims = [];
    private WideNode[] wide = [];
    private Aabb[] itemBounds = [];
    private int nodeCount;
    private int wideCount;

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
            wide = [];
            nodes[0] = new Node { Min = new Vector3(float.MaxValue), Max = new Vector3(float.MinValue) };
            return;
        }

        if (n > StartMask)
        {
            throw new InvalidOperationException("Too many static colliders for one tree.");
        }

        BuildNode(0, 0, n, 0, bounds, centroids);
        prims = new PrimShape[n];
        for (var i = 0; i < n; i++)
        {
            prims[i] = new PrimShape(items[i]);
        }

        itemBounds = bounds;
        wide = new WideNode[Math.Max(4, n)];
        wideCount = 0;
        Collapse(0);
        itemBounds = [];
    }

    /// <summary>Makes the 4-wide node for binary node <paramref name="b"/> and its subtree; children follow their parent.</summary>
    [SkipLocalsInit]
    private int Collapse(int b)
    {
        Span<int> kids = stackalloc int[4];
        var k = 0;
        if (nodes[b].Count > 0)
        {
            kids[k++] = b;
        }
        else
        {
            kids[k++] = nodes[b].Start;
            kids[k++] = nodes[b].Start + 1;
            // Open the largest inner child until four are gathered: big boxes are the ones rays reach most.
            while (k < 4)
            {
                var best = -1;
                var bestArea = -1f;
                for (var j = 0; j < k; j++)
                {
                    ref var c = ref nodes[kids[j]];
                    var area = new Aabb(c.Min, c.Max).HalfArea;
                    if (c.Count == 0 && area > bestArea)
                    {
                        best = j;
                        bestArea = area;
                    }
                }

                if (best < 0)
                {
                    break;
                }

                var open = nodes[kids[best]].Start;
                kids[best] = open;
                kids[k++] = open + 1;
            }
        }

        var index = NewWide();
        var node = WideNode.Empty;
        for (var lane = 0; lane < k; lane++)
        {
            ref var c = ref nodes[kids[lane]];
            var child = c.Count > 0 ? LeafEntry(c.Start, c.Count) : Collapse(kids[lane]);
            node.Set(lane, c.Min, c.Max, c.SolidMask, c.AllMask, child);
        }

        wide[index] = node;
        return index;
    }

    /// <summary>A leaf entry, or a node over slices of the range when it holds more than a lane may.</summary>
    private int LeafEntry(int start, int count)
    {
        if (count <= MaxLaneItems)
        {
            return ~(start | (count << CountShift));
        }

        var index = NewWide();
        var node = WideNode.Empty;
        var slice = (count + 3) / 4;
        for (var lane = 0; lane < 4 && lane * slice < count; lane++)
        {
            var s = start + (lane * slice);
            var c = Math.Min(slice, start + count - s);
            var box = itemBounds[s];
            int solid = 0, all = 0;
            for (var i = s; i < s + c; i++)
            {
                box = box.Union(itemBounds[i]);
                all |= items[i].LayerBit;
                solid |= items[i].IsTrigger ? 0 : items[i].LayerBit;
            }

            node.Set(lane, box.Min, box.Max, solid, all, LeafEntry(s, c));
        }

        wide[index] = node;
        return index;
    }

    private int NewWide()
    {
        if (wideCount == wide.Length)
        {
            Array.Resize(ref wide, wide.Length * 2);
        }

        return wideCount++;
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

    /// <summary>Visits, nearest box first, the colliders whose boxes (grown by <paramref name="grow"/>) the ray reaches before <paramref name="maxT"/>.</summary>
    [SkipLocalsInit]
    public void Raycast<TVisitor>(Vector3 origin, Vector3 dir, float grow, ref float maxT, int layerMask, bool triggers, ref TVisitor visitor)
        where TVisitor : struct, IRayVisitor
    {
        if (items.Length == 0)
        {
            return;
        }

        var inv = new Vector3(SafeInverse(dir.X), SafeInverse(dir.Y), SafeInverse(dir.Z));
        var ox = Vector128.Create(origin.X);
        var oy = Vector128.Create(origin.Y);
        var oz = Vector128.Create(origin.Z);
        var ix = Vector128.Create(inv.X);
        var iy = Vector128.Create(inv.Y);
        var iz = Vector128.Create(inv.Z);

        // Sign-based slabs: the near plane of each axis is fixed for the whole ray, so pick the
        // min or max row once. Rows are MinX, MinY, MinZ, MaxX, MaxY, MaxZ.
        var nearX = inv.X >= 0f ? 0 : 3;
        var nearY = inv.Y >= 0f ? 1 : 4;
        var nearZ = inv.Z >= 0f ? 2 : 5;
        var farX = 3 - nearX;
        var farY = 5 - nearY;
        var farZ = 7 - nearZ;

        // A sweep grows every box; the near plane moves toward the ray and the far one away.
        var gx = Vector128.Create(-grow * MathF.Abs(inv.X));
        var gy = Vector128.Create(-grow * MathF.Abs(inv.Y));
        var gz = Vector128.Create(-grow * MathF.Abs(inv.Z));
        var layers = Vector128.Create(layerMask);
        var zero = Vector128<float>.Zero;

        var wideLocal = wide;
        var itemsLocal = items;
        var primsLocal = prims;
        Span<int> stack = stackalloc int[StackSize];
        Span<float> stackT = stackalloc float[StackSize];
        Span<float> ts = stackalloc float[4];
        Span<int> lanes = stackalloc int[4];
        var sp = 0;
        var entry = 0; // a node index, or ~(start | count << CountShift) for a leaf
        while (true)
        {
            if (entry >= 0)
            {
                ref var node = ref wideLocal[entry];
                ref var rows = ref node.MinX;
                var t0x = (Unsafe.Add(ref rows, nearX) - ox) * ix;
                var t0y = (Unsafe.Add(ref rows, nearY) - oy) * iy;
                var t0z = (Unsafe.Add(ref rows, nearZ) - oz) * iz;
                var t1x = (Unsafe.Add(ref rows, farX) - ox) * ix;
                var t1y = (Unsafe.Add(ref rows, farY) - oy) * iy;
                var t1z = (Unsafe.Add(ref rows, farZ) - oz) * iz;
                if (grow > 0f)
                {
                    t0x += gx;
                    t0y += gy;
                    t0z += gz;
                    t1x -= gx;
                    t1y -= gy;
                    t1z -= gz;
                }

                var enter = Vector128.MaxNative(Vector128.MaxNative(t0x, t0y), Vector128.MaxNative(t0z, zero));
                var exit = Vector128.MinNative(Vector128.MinNative(t1x, t1y), Vector128.MinNative(t1z, Vector128.Create(maxT)));
                var masks = triggers ? node.AllMask : node.SolidMask;
                var ok = Vector128.LessThanOrEqual(enter, exit).AsInt32() & ~Vector128.Equals(masks & layers, Vector128<int>.Zero);
                var bits = ok.ExtractMostSignificantBits();
                if (bits != 0)
                {
                    // Push the hit children farthest first, so the nearest is taken next.
                    var count = 0;
                    while (bits != 0)
                    {
                        var lane = BitOperations.TrailingZeroCount(bits);
                        bits &= bits - 1;
                        var t = enter.GetElement(lane);
                        var k = count++;
                        while (k > 0 && ts[k - 1] < t)
                        {
                            ts[k] = ts[k - 1];
                            lanes[k] = lanes[k - 1];
                            k--;
                        }

                        ts[k] = t;
                        lanes[k] = lane;
                    }

                    for (var k = 0; k < count - 1; k++)
                    {
                        stack[sp] = node.Child.GetElement(lanes[k]);
                        stackT[sp++] = ts[k];
                    }

                    entry = node.Child.GetElement(lanes[count - 1]);
                    continue;
                }
            }
            else
            {
                var packed = ~entry;
                var start = packed & StartMask;
                var end = start + (packed >> CountShift);
                for (var i = start; i < end; i++)
                {
                    ref readonly var prim = ref primsLocal[i];
                    if ((prim.LayerBit & layerMask) != 0 && (triggers || !prim.IsTrigger))
                    {
                        visitor.Visit(itemsLocal[i], in prim, ref maxT);
                    }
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
                    entry = stack[sp];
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

    /// <summary>Four child boxes in rows by axis, so one vector op tests an axis of all four.</summary>
    private struct WideNode
    {
        // Rows in this order: the ray loop picks near and far rows by offset from MinX.
        public Vector128<float> MinX;
        public Vector128<float> MinY;
        public Vector128<float> MinZ;
        public Vector128<float> MaxX;
        public Vector128<float> MaxY;
        public Vector128<float> MaxZ;
        public Vector128<int> SolidMask;
        public Vector128<int> AllMask;
        public Vector128<int> Child;

        /// <summary>Unused lanes have no layers, so no query takes them; their boxes are finite and inside out.</summary>
        public static WideNode Empty => new()
        {
            MinX = Vector128.Create(1e30f),
            MinY = Vector128.Create(1e30f),
            MinZ = Vector128.Create(1e30f),
            MaxX = Vector128.Create(-1e30f),
            MaxY = Vector128.Create(-1e30f),
            MaxZ = Vector128.Create(-1e30f),
        };

        public void Set(int lane, Vector3 min, Vector3 max, int solid, int all, int child)
        {
            MinX = MinX.WithElement(lane, min.X);
            MinY = MinY.WithElement(lane, min.Y);
            MinZ = MinZ.WithElement(lane, min.Z);
            MaxX = MaxX.WithElement(lane, max.X);
            MaxY = MaxY.WithElement(lane, max.Y);
            MaxZ = MaxZ.WithElement(lane, max.Z);
            SolidMask = SolidMask.WithElement(lane, solid);
            AllMask = AllMask.WithElement(lane, all);
            Child = Child.WithElement(lane, child);
        }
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
