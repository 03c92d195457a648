using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Ironvale.Engine.Physics;

/// <summary>Called for each moving collider a query's boxes reach that passes its layer, trigger and enabled tests.</summary>
internal interface IColliderVisitor
{
    void Visit(Collider collider, ref float maxT);
}

/// <summary>
/// The broad phase of the moving colliders (bodies, hit boxes): their bounds, cached and brought up to date
/// only for the colliders that changed since the last query, packed four to a block for vector tests. Eight
/// neighbours in the world's list share a group box, tested first; a body's parts join the world together,
/// so a group is mostly one character and a ray or box passing it skips all eight at once.
/// </summary>
internal sealed class MovingBounds
{
    private const int Lanes = 4;
    private const int GroupSize = 8;
    private const int BlocksPerGroup = GroupSize / Lanes;

    // A hair of padding so rounding never clips a grazing hit the exact test accepts.
    private const float Pad = 1e-4f;

    // Boxes a nearest-hit ray sorts before testing; any beyond are tested as they come.
    private const int MaxSorted = 32;

    private readonly List<Collider> changed = [];
    private Collider[] items = [];
    private Aabb[] boxes = [];
    private Block[] blocks = [];
    private Block[] groups = [];
    private bool[] groupChanged = [];
    private int[] placedLayers = [];
    private int changedLayers;
    private int count;
    private int blockCount;
    private int groupCount;
    private int groupBlockCount;
    private bool layoutDirty = true;

    /// <summary>Colliders joined or left: the next query lays the blocks out again.</summary>
    public void Invalidate() => layoutDirty = true;

    /// <summary>A collider of the set changed its pose, size, layer or trigger flag.</summary>
    public void Changed(Collider collider)
    {
        if (!collider.BoundsChanged)
        {
            collider.BoundsChanged = true;
            changed.Add(collider);
        }

        // The layer it was filed under and the one it has now: a query of neither need not wait for it.
        var slot = collider.Slot;
        changedLayers |= collider.LayerBit | (slot < count && ReferenceEquals(items[slot], collider) ? placedLayers[slot] : ~0);
    }

    /// <summary>Brings the cached bounds up to date with <paramref name="colliders"/>, the world's moving colliders,
    /// as far as a query of <paramref name="layerMask"/> needs: changes on other layers wait for a query that meets them.</summary>
    public void Refresh(List<Collider> colliders, int layerMask = ~0)
    {
        if (layoutDirty)
        {
            Rebuild(colliders);
            return;
        }

        if (changed.Count == 0 || (changedLayers & layerMask) == 0)
        {
            return;
        }

        changedLayers = 0;

        foreach (var c in changed)
        {
            c.BoundsChanged = false;
            var slot = c.Slot;
            if (slot < count && ReferenceEquals(items[slot], c))
            {
                Place(slot);
                groupChanged[slot / GroupSize] = true;
            }
        }

        changed.Clear();
        for (var g = 0; g < groupCount; g++)
        {
            if (groupChanged[g])
            {
                groupChanged[g] = false;
                PlaceGroup(g);
            }
        }
    }

    private void Rebuild(List<Collider> colliders)
    {
        foreach (var c in changed)
        {
            c.BoundsChanged = false;
        }

        changed.Clear();
        changedLayers = 0;
        count = colliders.Count;
        blockCount = (count + Lanes - 1) / Lanes;
        groupCount = (count + GroupSize - 1) / GroupSize;
        groupBlockCount = (groupCount + Lanes - 1) / Lanes;
        if (items.Length < count)
        {
            var capacity = Math.Max(count, items.Length * 2);
            capacity = (capacity + GroupSize - 1) / GroupSize * GroupSize;
            items = new Collider[capacity];
            boxes = new Aabb[capacity];
            blocks = new Block[capacity / Lanes];
            groups = new Block[((capacity / GroupSize) + Lanes - 1) / Lanes];
            groupChanged = new bool[capacity / GroupSize];
            placedLayers = new int[capacity];
        }

        Array.Fill(blocks, Block.Empty);
        Array.Fill(groups, Block.Empty);
        Array.Clear(items);
        for (var i = 0; i < count; i++)
        {
            var c = colliders[i];
            items[i] = c;
            c.Slot = i;
            // A flag left from another world would keep this one from hearing of its changes.
            c.BoundsChanged = false;
            Place(i);
        }

        for (var g = 0; g < groupCount; g++)
        {
            groupChanged[g] = false;
            PlaceGroup(g);
        }

        layoutDirty = false;
    }

    private void Place(int slot)
    {
        var c = items[slot];
        var box = c.Bounds.Expanded(Pad);
        boxes[slot] = box;
        placedLayers[slot] = c.LayerBit;
        blocks[slot / Lanes].Set(slot % Lanes, box, c.IsTrigger ? 0 : c.LayerBit, c.LayerBit);
    }

    private void PlaceGroup(int g)
    {
        var start = g * GroupSize;
        var end = Math.Min(count, start + GroupSize);
        var box = boxes[start];
        int solid = 0, all = 0;
        for (var i = start; i < end; i++)
        {
            box = box.Union(boxes[i]);
            all |= items[i].LayerBit;
            solid |= items[i].IsTrigger ? 0 : items[i].LayerBit;
        }

        groups[g / Lanes].Set(g % Lanes, box, solid, all);
    }

    private static bool Accept(Collider c, int layerMask, bool triggers) =>
        c.Enabled && (c.LayerBit & layerMask) != 0 && (triggers || !c.IsTrigger);

    /// <summary>Visits the colliders whose boxes (grown by <paramref name="grow"/>) the ray reaches before <paramref name="maxT"/>:
    /// for a <paramref name="nearest"/> query nearest box first, skipping boxes beyond a hit; else in the world's order.</summary>
    [SkipLocalsInit]
    public void Raycast<TVisitor>(Vector3 origin, Vector3 dir, float grow, ref float maxT, int layerMask, bool triggers, bool nearest, ref TVisitor visitor)
        where TVisitor : struct, IColliderVisitor
    {
        if (count == 0)
        {
            return;
        }

        var ray = new RayLanes(origin, dir, grow, layerMask, triggers);
        Span<int> found = stackalloc int[MaxSorted];
        Span<float> foundAt = stackalloc float[MaxSorted];
        var n = 0;
        for (var gb = 0; gb < groupBlockCount; gb++)
        {
            var groupBits = ray.Hits(ref groups[gb], maxT, out _);
            while (groupBits != 0)
            {
                var g = (gb * Lanes) + BitOperations.TrailingZeroCount(groupBits);
                groupBits &= groupBits - 1;
                var lastBlock = Math.Min(blockCount, (g + 1) * BlocksPerGroup);
                for (var b = g * BlocksPerGroup; b < lastBlock; b++)
                {
                    var bits = ray.Hits(ref blocks[b], maxT, out var enter);
                    while (bits != 0)
                    {
                        var lane = BitOperations.TrailingZeroCount(bits);
                        bits &= bits - 1;
                        var t = enter.GetElement(lane);
                        // An earlier hit may have brought the limit closer.
                        if (t > maxT)
                        {
                            continue;
                        }

                        var slot = (b * Lanes) + lane;
                        if (!nearest || n == MaxSorted)
                        {
                            Visit(slot, layerMask, triggers, ref maxT, ref visitor);
                            continue;
                        }

                        // Kept in order of where the ray enters each box, so the nearest are tested first.
                        var k = n++;
                        while (k > 0 && (foundAt[k - 1] > t || (foundAt[k - 1] == t && found[k - 1] > slot)))
                        {
                            found[k] = found[k - 1];
                            foundAt[k] = foundAt[k - 1];
                            k--;
                        }

                        found[k] = slot;
                        foundAt[k] = t;
                    }
                }
            }
        }

        // Once a hit is found, boxes the ray enters beyond it cannot hold a nearer one.
        for (var i = 0; i < n && foundAt[i] <= maxT; i++)
        {
            Visit(found[i], layerMask, triggers, ref maxT, ref visitor);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Visit<TVisitor>(int slot, int layerMask, bool triggers, ref float maxT, ref TVisitor visitor)
        where TVisitor : struct, IColliderVisitor
    {
        var c = items[slot];
        if (Accept(c, layerMask, triggers))
        {
            visitor.Visit(c, ref maxT);
        }
    }

    /// <summary>Appends, in the world's order, the accepted colliders whose cached boxes overlap <paramref name="box"/>;
    /// their boxes carry a hair of padding, so callers that need it test the exact bounds.</summary>
    public void Query(in Aabb box, int layerMask, bool triggers, List<Collider> into)
    {
        if (count == 0)
        {
            return;
        }

        var query = new BoxLanes(box, layerMask, triggers);
        for (var gb = 0; gb < groupBlockCount; gb++)
        {
            var groupBits = query.Hits(ref groups[gb]);
            while (groupBits != 0)
            {
                var g = (gb * Lanes) + BitOperations.TrailingZeroCount(groupBits);
                groupBits &= groupBits - 1;
                var lastBlock = Math.Min(blockCount, (g + 1) * BlocksPerGroup);
                for (var b = g * BlocksPerGroup; b < lastBlock; b++)
                {
                    var bits = query.Hits(ref blocks[b]);
                    while (bits != 0)
                    {
                        var c = items[(b * Lanes) + BitOperations.TrailingZeroCount(bits)];
                        bits &= bits - 1;
                        if (Accept(c, layerMask, triggers))
                        {
                            into.Add(c);
                        }
                    }
                }
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float SafeInverse(float v) => MathF.Abs(v) < 1e-20f ? (v < 0f ? -1e20f : 1e20f) : 1f / v;

    /// <summary>A ray's slab test against the four boxes of a block at once.</summary>
    private readonly struct RayLanes
    {
        private readonly Vector128<float> ox, oy, oz, ix, iy, iz, gx, gy, gz;
        private readonly Vector128<int> layers;
        private readonly bool positiveX, positiveY, positiveZ, triggers, grows;

        public RayLanes(Vector3 origin, Vector3 dir, float grow, int layerMask, bool triggers)
        {
            var inv = new Vector3(SafeInverse(dir.X), SafeInverse(dir.Y), SafeInverse(dir.Z));
            ox = Vector128.Create(origin.X);
            oy = Vector128.Create(origin.Y);
            oz = Vector128.Create(origin.Z);
            ix = Vector128.Create(inv.X);
            iy = Vector128.Create(inv.Y);
            iz = Vector128.Create(inv.Z);
            // A sweep grows every box: the near plane moves toward the ray and the far one away.
            gx = Vector128.Create(-grow * MathF.Abs(inv.X));
            gy = Vector128.Create(-grow * MathF.Abs(inv.Y));
            gz = Vector128.Create(-grow * MathF.Abs(inv.Z));
            grows = grow > 0f;
            positiveX = inv.X >= 0f;
            positiveY = inv.Y >= 0f;
            positiveZ = inv.Z >= 0f;
            layers = Vector128.Create(layerMask);
            this.triggers = triggers;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public uint Hits(ref Block block, float maxT, out Vector128<float> enter)
        {
            var t0x = ((positiveX ? block.MinX : block.MaxX) - ox) * ix;
            var t0y = ((positiveY ? block.MinY : block.MaxY) - oy) * iy;
            var t0z = ((positiveZ ? block.MinZ : block.MaxZ) - oz) * iz;
            var t1x = ((positiveX ? block.MaxX : block.MinX) - ox) * ix;
            var t1y = ((positiveY ? block.MaxY : block.MinY) - oy) * iy;
            var t1z = ((positiveZ ? block.MaxZ : block.MinZ) - oz) * iz;
            if (grows)
            {
                t0x += gx;
                t0y += gy;
                t0z += gz;
                t1x -= gx;
                t1y -= gy;
                t1z -= gz;
            }

            enter = Vector128.Max(Vector128.Max(t0x, t0y), Vector128.Max(t0z, Vector128<float>.Zero));
            var exit = Vector128.Min(Vector128.Min(t1x, t1y), Vector128.Min(t1z, Vector128.Create(maxT)));
            var masks = triggers ? block.All : block.Solid;
            var ok = Vector128.LessThanOrEqual(enter, exit).AsInt32() & ~Vector128.Equals(masks & layers, Vector128<int>.Zero);
            return ok.ExtractMostSignificantBits();
        }
    }

    /// <summary>A box's overlap test against the four boxes of a block at once.</summary>
    private readonly struct BoxLanes(in Aabb box, int layerMask, bool triggers)
    {
        private readonly Vector128<float> minX = Vector128.Create(box.Min.X), minY = Vector128.Create(box.Min.Y), minZ = Vector128.Create(box.Min.Z);
        private readonly Vector128<float> maxX = Vector128.Create(box.Max.X), maxY = Vector128.Create(box.Max.Y), maxZ = Vector128.Create(box.Max.Z);
        private readonly Vector128<int> layers = Vector128.Create(layerMask);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public uint Hits(ref Block block)
        {
            var ok = Vector128.LessThanOrEqual(block.MinX, maxX) & Vector128.GreaterThanOrEqual(block.MaxX, minX)
                & Vector128.LessThanOrEqual(block.MinY, maxY) & Vector128.GreaterThanOrEqual(block.MaxY, minY)
                & Vector128.LessThanOrEqual(block.MinZ, maxZ) & Vector128.GreaterThanOrEqual(block.MaxZ, minZ);
            var masks = triggers ? block.All : block.Solid;
            return (ok.AsInt32() & ~Vector128.Equals(masks & layers, Vector128<int>.Zero)).ExtractMostSignificantBits();
        }
    }

    /// <summary>Four boxes in rows by axis, with the layers each box holds (solid ones apart from triggers).</summary>
    private struct Block
    {
        public Vector128<float> MinX;
        public Vector128<float> MinY;
        public Vector128<float> MinZ;
        public Vector128<float> MaxX;
        public Vector128<float> MaxY;
        public Vector128<float> MaxZ;
        public Vector128<int> Solid;
        public Vector128<int> All;

        /// <summary>Unused lanes hold no layers and an inside-out box, so no query takes them.</summary>
        public static Block Empty => new()
        {
            MinX = Vector128.Create(1e30f),
            MinY = Vector128.Create(1e30f),
            MinZ = Vector128.Create(1e30f),
            MaxX = Vector128.Create(-1e30f),
            MaxY = Vector128.Create(-1e30f),
            MaxZ = Vector128.Create(-1e30f),
        };

        public void Set(int lane, in Aabb box, int solid, int all)
        {
            Lane(ref MinX, lane) = box.Min.X;
            Lane(ref MinY, lane) = box.Min.Y;
            Lane(ref MinZ, lane) = box.Min.Z;
            Lane(ref MaxX, lane) = box.Max.X;
            Lane(ref MaxY, lane) = box.Max.Y;
            Lane(ref MaxZ, lane) = box.Max.Z;
            Unsafe.Add(ref Unsafe.As<Vector128<int>, int>(ref Solid), lane) = solid;
            Unsafe.Add(ref Unsafe.As<Vector128<int>, int>(ref All), lane) = all;
        }

        private static ref float Lane(ref Vector128<float> row, int lane) =>
            ref Unsafe.Add(ref Unsafe.As<Vector128<float>, float>(ref row), lane);
    }
}
