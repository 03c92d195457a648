using System.Diagnostics;
using System.Numerics;
using Ironvale.Engine.Physics;

namespace Ironvale.Engine.Navigation;

/// <summary>What a walker is and where it may go: the measures a navigation grid is baked for.</summary>
public sealed record NavBakeSettings
{
    /// <summary>Side of a grid cell in metres. Smaller cells pass narrower doors and cost more to bake.</summary>
    public float CellSize { get; init; } = 0.2f;

    /// <summary>Walkers keep their centre at least this far from walls and drops.</summary>
    public float AgentRadius { get; init; } = 0.4f;

    /// <summary>Head room a walker needs above the floor.</summary>
    public float AgentHeight { get; init; } = 1.8f;

    /// <summary>Highest rise between neighbouring cells that a walker climbs (kerbs, stair treads).</summary>
    public float StepHeight { get; init; } = 0.35f;

    /// <summary>Steepest floor that counts as walkable.</summary>
    public float MaxSlopeDegrees { get; init; } = 45f;

    /// <summary>Colliders on other layers are left out, as if they were not there (water surfaces, for example).</summary>
    public int LayerMask { get; init; } = ~0;

    /// <summary>Only this part of the world is baked; by default everything the static colliders cover.</summary>
    public Aabb? Bounds { get; init; }

    internal void Validate()
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(CellSize, 0.05f, nameof(CellSize));
        ArgumentOutOfRangeException.ThrowIfNegative(AgentRadius, nameof(AgentRadius));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(AgentHeight, nameof(AgentHeight));
        ArgumentOutOfRangeException.ThrowIfNegative(StepHeight, nameof(StepHeight));
        if (!(MaxSlopeDegrees is > 0f and < 90f))
            throw new ArgumentOutOfRangeException(nameof(MaxSlopeDegrees), "The slope limit must lie between 0 and 90 degrees.");
    }
}

/// <summary>
/// A walkable grid baked from static colliders. Each column of cells holds a list of solid spans, so
/// floors above floors (storeys, bridges, stair flights over each other) each get their own cells.
/// A cell is walkable where a span's top faces up gently enough, a walker fits under whatever is above
/// it, and it lies at least the agent radius from walls and drops. Cells link to their four neighbours
/// when the rise between them is a step a walker can climb.
/// Queries share scratch buffers: use one mesh from one thread at a time.
/// </summary>
public sealed partial class NavMesh
{
    internal const int East = 0;
    internal const int North = 1;
    internal const int West = 2;
    internal const int South = 3;

    // Cell offsets of the four directions; "north" is +Z in this grid.
    internal static readonly int[] DirX = [1, 0, -1, 0];
    internal static readonly int[] DirZ = [0, 1, 0, -1];

    private readonly int[] columnStart;
    private readonly float[] nodeY;
    private readonly int[] nodeColumn;
    private readonly int[] links;
    private readonly int[] component;
    private readonly List<NavLink> offMeshLinks = [];
    private readonly Dictionary<int, List<int>> linksAtNode = [];
    private readonly Dictionary<int, List<int>> linksAtRect = [];
    private int[] componentRoot;

    private NavMesh(NavBakeSettings settings, Vector2 origin, int width, int depth, int[] columnStart, float[] nodeY, int[] nodeColumn, int[] links, double bakeMs)
    {
        Settings = settings;
        Origin = origin;
        Width = width;
        Depth = depth;
        this.columnStart = columnStart;
        this.nodeY = nodeY;
        this.nodeColumn = nodeColumn;
        this.links = links;
        BakeMilliseconds = bakeMs;
        component = new int[nodeY.Length];
        componentRoot = [];
        LabelComponents();
        BuildRegions();
        regionSearch = new RegionScratch(rectX.Length);
    }

    public NavBakeSettings Settings { get; }

    /// <summary>World X and Z of the grid's corner (the low corner of cell 0, 0).</summary>
    public Vector2 Origin { get; }

    /// <summary>Cells along X.</summary>
    public int Width { get; }

    /// <summary>Cells along Z.</summary>
    public int Depth { get; }

    public float CellSize => Settings.CellSize;

    /// <summary>Walkable cells, every storey counted.</summary>
    public int NodeCount => nodeY.Length;

    /// <summary>Wall-clock time the bake took.</summary>
    public double BakeMilliseconds { get; }

    public IReadOnlyList<NavLink> Links => offMeshLinks;

    /// <summary>Bakes the static, solid colliders of <paramref name="physics"/> in the settings' layer mask.</summary>
    public static NavMesh Bake(PhysicsWorld physics, NavBakeSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(physics);
        settings ??= new NavBakeSettings();
        var all = new List<Collider>();
        var everywhere = settings.Bounds ?? new Aabb(new Vector3(-1e7f), new Vector3(1e7f));
        physics.QueryBounds(everywhere, settings.LayerMask, all);
        return Bake(all, settings);
    }

    /// <summary>Bakes the given colliders; triggers, disabled and moving ones are skipped.</summary>
    public static NavMesh Bake(IEnumerable<Collider> colliders, NavBakeSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(colliders);
        settings ??= new NavBakeSettings();
        settings.Validate();
        var clock = Stopwatch.StartNew();
        var solids = new List<Collider>();
        foreach (var c in colliders)
        {
            if (c.Enabled && !c.IsTrigger && c.IsStatic && c.Body is null && (c.LayerBit & settings.LayerMask) != 0)
                solids.Add(c);
        }

        var baker = new Baker(settings, solids);
        return baker.Build(clock);
    }

    // ---- cells and nodes ----

    internal int NodeX(int node) => nodeColumn[node] % Width;

    internal int NodeZ(int node) => nodeColumn[node] / Width;

    internal float NodeHeight(int node) => nodeY[node];

    internal int Link(int node, int dir) => links[(node * 4) + dir];

    internal int Component(int node) => Root(component[node]);

    /// <summary>Centre of a walkable cell's floor.</summary>
    internal Vector3 NodePosition(int node)
    {
        var col = nodeColumn[node];
        return new Vector3(Origin.X + (((col % Width) + 0.5f) * CellSize), nodeY[node], Origin.Y + (((col / Width) + 0.5f) * CellSize));
    }

    internal bool CellOf(float x, float z, out int cx, out int cz)
    {
        cx = (int)MathF.Floor((x - Origin.X) / CellSize);
        cz = (int)MathF.Floor((z - Origin.Y) / CellSize);
        return cx >= 0 && cz >= 0 && cx < Width && cz < Depth;
    }

    internal int FirstNode(int cx, int cz) => columnStart[(cz * Width) + cx];

    internal int NodeCountAt(int cx, int cz) => columnStart[(cz * Width) + cx + 1] - columnStart[(cz * Width) + cx];

    /// <summary>The diagonal neighbour reached by both orthogonal routes, or -1 when either route is missing or they disagree.</summary>
    internal int Diagonal(int node, int dirA, int dirB)
    {
        var a = Link(node, dirA);
        var b = Link(node, dirB);
        if (a < 0 || b < 0)
            return -1;
        var viaA = Link(a, dirB);
        return viaA >= 0 && viaA == Link(b, dirA) ? viaA : -1;
    }

    // ---- connected parts ----

    private void LabelComponents()
    {
        Array.Fill(component, -1);
        var stack = new Stack<int>();
        var next = 0;
        for (var start = 0; start < component.Length; start++)
        {
            if (component[start] >= 0)
                continue;
            component[start] = next;
            stack.Push(start);
            while (stack.Count > 0)
            {
                var n = stack.Pop();
                for (var d = 0; d < 4; d++)
                {
                    var m = links[(n * 4) + d];
                    if (m >= 0 && component[m] < 0)
                    {
                        component[m] = next;
                        stack.Push(m);
                    }
                }
            }
            next++;
        }

        componentRoot = new int[next];
        for (var i = 0; i < next; i++)
            componentRoot[i] = i;
    }

    private int Root(int c)
    {
        while (componentRoot[c] != c)
        {
            componentRoot[c] = componentRoot[componentRoot[c]];
            c = componentRoot[c];
        }
        return c;
    }

    /// <summary>
    /// Joins two walkable places that the grid cannot link by itself (a ladder's foot and top, a gap to
    /// jump). Walkers cross it in a straight line both ways. Returns null when an end lies off the grid.
    /// </summary>
    public NavLink? AddLink(Vector3 start, Vector3 end, float maxSnap = 1f)
    {
        var a = FindNode(start, maxSnap);
        var b = FindNode(end, maxSnap);
        if (a < 0 || b < 0 || a == b)
            return null;
        var link = new NavLink(offMeshLinks.Count, ClampToCell(a, start), ClampToCell(b, end), a, b);
        offMeshLinks.Add(link);
        foreach (var n in (ReadOnlySpan<int>)[a, b])
        {
            if (!linksAtNode.TryGetValue(n, out var list))
                linksAtNode[n] = list = [];
            list.Add(link.Index);
            if (!linksAtRect.TryGetValue(rectOf[n], out var inRect))
                linksAtRect[rectOf[n]] = inRect = [];
            inRect.Add(link.Index);
        }

        var ra = Root(component[a]);
        var rb = Root(component[b]);
        if (ra != rb)
            componentRoot[Math.Max(ra, rb)] = Math.Min(ra, rb);
        return link;
    }

    /// <summary>A point of the cell's floor as near <paramref name="p"/> as the cell allows.</summary>
    internal Vector3 ClampToCell(int node, Vector3 p)
    {
        var c = NodePosition(node);
        var h = CellSize * 0.5f;
        return new Vector3(Math.Clamp(p.X, c.X - h, c.X + h), nodeY[node], Math.Clamp(p.Z, c.Z - h, c.Z + h));
    }

    /// <summary>Turns solid spans into linked, eroded walkable nodes.</summary>
    private sealed class Baker
    {
        private const float TouchEpsilon = 0.01f;

        private readonly NavBakeSettings s;
        private readonly List<Collider> solids;
        private readonly float cs;
        private readonly float cosSlope;
        private Vector2 origin;
        private int width;
        private int depth;

        // Solid spans as linked lists per column, kept sorted from the bottom up.
        private int[] head = [];
        private float[] spanLo = [];
        private float[] spanHi = [];
        private bool[] spanWalk = [];
        private int[] spanNext = [];
        private int spanCount;
        private int freeList = -1;

        public Baker(NavBakeSettings settings, List<Collider> solids)
        {
            s = settings;
            this.solids = solids;
            cs = settings.CellSize;
            cosSlope = MathF.Cos(settings.MaxSlopeDegrees * MathF.PI / 180f) - 1e-4f;
        }

        public NavMesh Build(Stopwatch clock)
        {
            var box = new Aabb(new Vector3(float.MaxValue), new Vector3(float.MinValue));
            foreach (var c in solids)
                box = box.Union(c.Bounds);
            if (s.Bounds is { } limit && solids.Count > 0)
                box = new Aabb(Vector3.Max(box.Min, limit.Min), Vector3.Min(box.Max, limit.Max));
            if (solids.Count == 0 || box.Max.X <= box.Min.X || box.Max.Z <= box.Min.Z)
                return new NavMesh(s, Vector2.Zero, 1, 1, [0, 0], [], [], [], clock.Elapsed.TotalMilliseconds);

            origin = new Vector2(box.Min.X, box.Min.Z);
            width = Math.Max(1, (int)MathF.Ceiling((box.Max.X - box.Min.X) / cs));
            depth = Math.Max(1, (int)MathF.Ceiling((box.Max.Z - box.Min.Z) / cs));
            var columns = width * depth;
            head = new int[columns];
            Array.Fill(head, -1);
            var capacity = columns + (columns / 2) + 64;
            spanLo = new float[capacity];
            spanHi = new float[capacity];
            spanWalk = new bool[capacity];
            spanNext = new int[capacity];

            foreach (var c in solids)
                Rasterize(c);

            return Finish(columns, clock);
        }

        private void Rasterize(Collider c)
        {
            if (c.Kind == ShapeKind.Box && c.Rotation.IsIdentity)
            {
                RasterizeFlatBox(c.Center - c.HalfExtents, c.Center + c.HalfExtents);
                return;
            }

            // Other shapes: a vertical line through each cell centre enters the shape at its top and leaves at its bottom.
            var shape = Thickened(c);
            var b = shape.Bounds;
            CellRange(b.Min.X, b.Max.X, origin.X, width, out var x0, out var x1);
            CellRange(b.Min.Z, b.Max.Z, origin.Y, depth, out var z0, out var z1);
            var top = b.Max.Y + 1f;
            var bottom = b.Min.Y - 1f;
            var reach = top - bottom;
            for (var z = z0; z <= z1; z++)
            {
                var wz = origin.Y + ((z + 0.5f) * cs);
                for (var x = x0; x <= x1; x++)
                {
                    var wx = origin.X + ((x + 0.5f) * cs);
                    if (!shape.Raycast(new Vector3(wx, top, wz), -Vector3.UnitY, reach, out var down))
                        continue;
                    var lo = shape.Raycast(new Vector3(wx, bottom, wz), Vector3.UnitY, reach, out var up) ? up.Point.Y : down.Point.Y;
                    Insert((z * width) + x, lo, down.Point.Y, down.Normal.Y >= cosSlope);
                }
            }
        }

        /// <summary>A copy of a rotated box at least one cell thick across, so a thin wall between cell centres still blocks.</summary>
        private Collider Thickened(Collider c)
        {
            if (c.Kind != ShapeKind.Box)
                return c;
            var h = c.HalfExtents;
            var min = cs * 0.5f;
            var grown = h;
            // Only axes that lie mostly level can let a walker slip through.
            var ax = Vector3.Transform(Vector3.UnitX, c.Rotation);
            var ay = Vector3.Transform(Vector3.UnitY, c.Rotation);
            var az = Vector3.Transform(Vector3.UnitZ, c.Rotation);
            if (MathF.Abs(ax.Y) < 0.7f)
                grown.X = MathF.Max(grown.X, min);
            if (MathF.Abs(ay.Y) < 0.7f)
                grown.Y = MathF.Max(grown.Y, min);
            if (MathF.Abs(az.Y) < 0.7f)
                grown.Z = MathF.Max(grown.Z, min);
            return grown == h ? c : Collider.Box(c.Center, grown, c.Rotation);
        }

        private void RasterizeFlatBox(Vector3 min, Vector3 max)
        {
            CenterRange(min.X, max.X, origin.X, width, out var x0, out var x1);
            CenterRange(min.Z, max.Z, origin.Y, depth, out var z0, out var z1);
            for (var z = z0; z <= z1; z++)
            {
                var row = z * width;
                for (var x = x0; x <= x1; x++)
                    Insert(row + x, min.Y, max.Y, true);
            }
        }

        /// <summary>Cells whose centres lie in [lo, hi]; a span thinner than a cell takes the cell it sits in.</summary>
        private void CenterRange(float lo, float hi, float o, int count, out int first, out int last)
        {
            first = (int)MathF.Ceiling(((lo - o) / cs) - 0.5f);
            last = (int)MathF.Floor(((hi - o) / cs) - 0.5f);
            if (last < first)
                first = last = (int)MathF.Floor((((lo + hi) * 0.5f) - o) / cs);
            first = Math.Max(first, 0);
            last = Math.Min(last, count - 1);
        }

        private void CellRange(float lo, float hi, float o, int count, out int first, out int last)
        {
            first = Math.Max(0, (int)MathF.Floor((lo - o) / cs));
            last = Math.Min(count - 1, (int)MathF.Floor((hi - o) / cs));
        }

        private int Alloc()
        {
            if (freeList >= 0)
            {
                var f = freeList;
                freeList = spanNext[f];
                return f;
            }

            if (spanCount == spanLo.Length)
            {
                var grown = spanLo.Length * 2;
                Array.Resize(ref spanLo, grown);
                Array.Resize(ref spanHi, grown);
                Array.Resize(ref spanWalk, grown);
                Array.Resize(ref spanNext, grown);
            }

            return spanCount++;
        }

        /// <summary>Adds a solid span to a column, merging it with the spans it overlaps or touches.
        /// The merged top keeps the walkable flag of whichever piece reaches highest.</summary>
        private void Insert(int col, float lo, float hi, bool walk)
        {
            var prev = -1;
            var cur = head[col];
            while (cur >= 0 && spanHi[cur] < lo - TouchEpsilon)
            {
                prev = cur;
                cur = spanNext[cur];
            }

            while (cur >= 0 && spanLo[cur] <= hi + TouchEpsilon)
            {
                if (spanHi[cur] > hi + TouchEpsilon)
                    walk = spanWalk[cur];
                else if (spanHi[cur] >= hi - TouchEpsilon)
                    walk |= spanWalk[cur];
                lo = MathF.Min(lo, spanLo[cur]);
                hi = MathF.Max(hi, spanHi[cur]);
                var next = spanNext[cur];
                spanNext[cur] = freeList;
                freeList = cur;
                cur = next;
            }

            var sp = Alloc();
            spanLo[sp] = lo;
            spanHi[sp] = hi;
            spanWalk[sp] = walk;
            spanNext[sp] = cur;
            if (prev < 0)
                head[col] = sp;
            else
                spanNext[prev] = sp;
        }

        private NavMesh Finish(int columns, Stopwatch clock)
        {
            // Candidate floors: walkable span tops with head room under the next span up.
            var start = new int[columns + 1];
            var ys = new List<float>(columns);
            var ceils = new List<float>(columns);
            var cols = new List<int>(columns);
            for (var col = 0; col < columns; col++)
            {
                start[col] = ys.Count;
                for (var sp = head[col]; sp >= 0; sp = spanNext[sp])
                {
                    if (!spanWalk[sp])
                        continue;
                    var ceiling = spanNext[sp] >= 0 ? spanLo[spanNext[sp]] : float.PositiveInfinity;
                    if (ceiling - spanHi[sp] < s.AgentHeight)
                        continue;
                    ys.Add(spanHi[sp]);
                    ceils.Add(ceiling);
                    cols.Add(col);
                }
            }
            start[columns] = ys.Count;

            var count = ys.Count;
            var y = ys.ToArray();
            var ceil = ceils.ToArray();
            var colOf = cols.ToArray();
            var link = BuildLinks(start, y, ceil, colOf, count);

            // Erode by the agent radius: distance from each node to the nearest edge of the walkable area.
            var dist = new float[count];
            var buckets = new SolidBuckets(solids, origin, 2f);
            for (var n = 0; n < count; n++)
            {
                var open = link[n * 4] >= 0 && link[(n * 4) + 1] >= 0 && link[(n * 4) + 2] >= 0 && link[(n * 4) + 3] >= 0;
                dist[n] = open ? float.MaxValue : EdgeDistance(buckets, colOf[n], y[n]);
            }

            Chamfer(link, dist, count);
            var keep = new int[count];
            var kept = 0;
            for (var n = 0; n < count; n++)
                keep[n] = dist[n] >= s.AgentRadius - 1e-4f ? kept++ : -1;

            var finalStart = new int[columns + 1];
            var finalY = new float[kept];
            var finalCol = new int[kept];
            var finalLinks = new int[kept * 4];
            var w = 0;
            for (var col = 0; col < columns; col++)
            {
                finalStart[col] = w;
                for (var n = start[col]; n < start[col + 1]; n++)
                {
                    if (keep[n] < 0)
                        continue;
                    finalY[w] = y[n];
                    finalCol[w] = col;
                    for (var d = 0; d < 4; d++)
                    {
                        var m = link[(n * 4) + d];
                        finalLinks[(w * 4) + d] = m >= 0 ? keep[m] : -1;
                    }
                    w++;
                }
            }
            finalStart[columns] = w;
            return new NavMesh(s, origin, width, depth, finalStart, finalY, finalCol, finalLinks, clock.Elapsed.TotalMilliseconds);
        }

        /// <summary>
        /// How far an edge cell's centre is from what ends the floor there. A wall is measured exactly
        /// (the grid only knows it lies within a cell); a drop is taken to be half a cell away.
        /// </summary>
        private float EdgeDistance(SolidBuckets buckets, int col, float floor)
        {
            var px = origin.X + (((col % width) + 0.5f) * cs);
            var pz = origin.Y + (((col / width) + 0.5f) * cs);
            var a = new Vector3(px, floor + s.StepHeight + 0.02f, pz);
            var b = new Vector3(px, floor + MathF.Max(s.StepHeight + 0.02f, s.AgentHeight - 0.02f), pz);
            var best = cs * 1.5f;
            foreach (var c in buckets.Near(px, pz, best))
            {
                var bounds = c.Bounds;
                if (bounds.Max.Y < a.Y || bounds.Min.Y > b.Y)
                    continue;
                var d = ShapeMath.SegmentDistance(c, a, b, out _, out _);
                if (d < best)
                    best = d;
            }

            return best < cs * 1.5f ? best : cs * 0.5f;
        }

        private int[] BuildLinks(int[] start, float[] y, float[] ceil, int[] colOf, int count)
        {
            var link = new int[count * 4];
            Array.Fill(link, -1);
            for (var n = 0; n < count; n++)
            {
                var col = colOf[n];
                var x = col % width;
                var z = col / width;
                // East and north are found here; west and south are the same links seen from the other side.
                for (var d = 0; d < 2; d++)
                {
                    var nx = x + DirX[d];
                    var nz = z + DirZ[d];
                    if (nx >= width || nz >= depth)
                        continue;
                    var ncol = (nz * width) + nx;
                    var best = -1;
                    var bestRise = float.MaxValue;
                    for (var m = start[ncol]; m < start[ncol + 1]; m++)
                    {
                        var rise = MathF.Abs(y[m] - y[n]);
                        if (rise > s.StepHeight + 1e-4f || MathF.Min(ceil[n], ceil[m]) - MathF.Max(y[n], y[m]) < s.AgentHeight || rise >= bestRise)
                            continue;
                        best = m;
                        bestRise = rise;
                    }

                    if (best >= 0 && link[(best * 4) + d + 2] < 0)
                    {
                        link[(n * 4) + d] = best;
                        link[(best * 4) + d + 2] = n;
                    }
                }
            }

            return link;
        }

        /// <summary>Two passes of an eight-neighbour distance transform over the linked nodes.</summary>
        private void Chamfer(int[] link, float[] dist, int count)
        {
            var diag = cs * MathF.Sqrt(2f);
            int L(int n, int d) => n < 0 ? -1 : link[(n * 4) + d];
            for (var n = 0; n < count; n++)
            {
                var d = dist[n];
                var wv = L(n, West);
                var sv = L(n, South);
                if (wv >= 0)
                    d = MathF.Min(d, dist[wv] + cs);
                if (sv >= 0)
                    d = MathF.Min(d, dist[sv] + cs);
                var sw = L(wv, South);
                if (sw >= 0 && sw == L(sv, West))
                    d = MathF.Min(d, dist[sw] + diag);
                var se = L(sv, East);
                if (se >= 0 && se == L(L(n, East), South))
                    d = MathF.Min(d, dist[se] + diag);
                dist[n] = d;
            }

            for (var n = count - 1; n >= 0; n--)
            {
                var d = dist[n];
                var ev = L(n, East);
                var nv = L(n, North);
                if (ev >= 0)
                    d = MathF.Min(d, dist[ev] + cs);
                if (nv >= 0)
                    d = MathF.Min(d, dist[nv] + cs);
                var ne = L(ev, North);
                if (ne >= 0 && ne == L(nv, East))
                    d = MathF.Min(d, dist[ne] + diag);
                var nw = L(nv, West);
                if (nw >= 0 && nw == L(L(n, West), North))
                    d = MathF.Min(d, dist[nw] + diag);
                dist[n] = d;
            }
        }
    }
}

/// <summary>Colliders sorted into square buckets over the ground plane, for nearby-solid lookups while baking.</summary>
internal sealed class SolidBuckets
{
    private readonly Dictionary<long, List<Collider>> buckets = [];
    private readonly List<Collider> found = [];
    private readonly HashSet<Collider> seen = [];
    private readonly Vector2 origin;
    private readonly float size;

    public SolidBuckets(List<Collider> solids, Vector2 origin, float size)
    {
        this.origin = origin;
        this.size = size;
        foreach (var c in solids)
        {
            var b = c.Bounds;
            for (var z = Key(b.Min.Z, origin.Y); z <= Key(b.Max.Z, origin.Y); z++)
            {
                for (var x = Key(b.Min.X, origin.X); x <= Key(b.Max.X, origin.X); x++)
                {
                    var k = ((long)z << 32) ^ (uint)x;
                    if (!buckets.TryGetValue(k, out var list))
                        buckets[k] = list = [];
                    list.Add(c);
                }
            }
        }
    }

    private int Key(float v, float o) => (int)MathF.Floor((v - o) / size);

    /// <summary>Colliders whose buckets come within <paramref name="reach"/> of (x, z); each once.</summary>
    public List<Collider> Near(float x, float z, float reach)
    {
        found.Clear();
        seen.Clear();
        for (var bz = Key(z - reach, origin.Y); bz <= Key(z + reach, origin.Y); bz++)
        {
            for (var bx = Key(x - reach, origin.X); bx <= Key(x + reach, origin.X); bx++)
            {
                if (!buckets.TryGetValue(((long)bz << 32) ^ (uint)bx, out var list))
                    continue;
                foreach (var c in list)
                {
                    if (seen.Add(c))
                        found.Add(c);
                }
            }
        }
        return found;
    }
}

/// <summary>A hand-made connection between two walkable places that the grid cannot link (a ladder).</summary>
public sealed record NavLink(int Index, Vector3 Start, Vector3 End, int StartNode, int EndNode)
{
    public float Length => Vector3.Distance(Start, End);
}
