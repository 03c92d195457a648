using System.Numerics;

namespace Ironvale.Engine.Navigation;

/// <summary>
/// Paths are searched over rectangles of cells rather than over single cells: the walkable cells are
/// cut into rectangles whose cells are all linked to each other, and neighbouring rectangles meet at
/// portals (straight stretches of their shared side). A search over a few thousand rectangles costs
/// microseconds; the corridor it finds is then string-pulled through the portals.
/// </summary>
public sealed partial class NavMesh
{
    private const int MaxRectCells = 96;
    private const float HeuristicWeight = 1.5f;

    private int[] rectOf = [];
    private int[] rectX = [];
    private int[] rectZ = [];
    private int[] rectW = [];
    private int[] rectH = [];
    private int[] rectNode = [];
    private int[] edgeStart = [];
    private Portal[] portals = [];

    /// <summary>Rectangles the walkable cells were cut into.</summary>
    public int RegionCount => rectX.Length;

    /// <summary>Where two rectangles meet: <see cref="Low"/> and <see cref="High"/> are the ends of the shared side
    /// (at the outermost cell centres along it), <see cref="Dir"/> the grid direction from the first to the second.</summary>
    /// <remarks>An end is hard where the floor stops beside it (a wall's corner); a soft end only meets other
    /// rectangles, so a path bent round it may be cut straight.</remarks>
    private readonly record struct Portal(int To, int Dir, Vector3 Low, Vector3 High, bool LowHard, bool HighHard)
    {
        // Seen walking from the first rectangle into the second, the left end is the one of positive cross product.
        public (Vector3 P, bool Hard) Left => Dir is East or South ? (High, HighHard) : (Low, LowHard);

        public (Vector3 P, bool Hard) Right => Dir is East or South ? (Low, LowHard) : (High, HighHard);
    }

    private void BuildRegions()
    {
        var count = nodeY.Length;
        rectOf = new int[count];
        Array.Fill(rectOf, -1);
        var xs = new List<int>();
        var zs = new List<int>();
        var ws = new List<int>();
        var hs = new List<int>();
        var corners = new List<int>();
        for (var n = 0; n < count; n++)
        {
            if (rectOf[n] >= 0)
                continue;
            var w = 1;
            for (var cur = n; w < MaxRectCells; w++)
            {
                var e = Link(cur, East);
                if (e < 0 || rectOf[e] >= 0)
                    break;
                cur = e;
            }

            var h = 1;
            for (var row = n; h < MaxRectCells; h++)
            {
                var up = Link(row, North);
                if (!RowFits(up, row, w))
                    break;
                row = up;
            }

            var id = xs.Count;
            var rowStart = n;
            for (var j = 0; j < h; j++)
            {
                var c = rowStart;
                for (var i = 0; i < w; i++)
                {
                    rectOf[c] = id;
                    c = i < w - 1 ? Link(c, East) : c;
                }
                rowStart = j < h - 1 ? Link(rowStart, North) : rowStart;
            }

            xs.Add(NodeX(n));
            zs.Add(NodeZ(n));
            ws.Add(w);
            hs.Add(h);
            corners.Add(n);
        }

        rectX = [.. xs];
        rectZ = [.. zs];
        rectW = [.. ws];
        rectH = [.. hs];
        rectNode = [.. corners];
        BuildPortals(corners);
    }

    /// <summary>The row of <paramref name="w"/> cells from <paramref name="up"/> is free, linked along itself, and each cell links down to the row below.</summary>
    private bool RowFits(int up, int below, int w)
    {
        for (var i = 0; i < w; i++)
        {
            if (up < 0 || rectOf[up] >= 0 || Link(up, South) != below)
                return false;
            if (i < w - 1)
            {
                up = Link(up, East);
                below = Link(below, East);
            }
        }
        return true;
    }

    private void BuildPortals(List<int> corners)
    {
        var rects = rectX.Length;
        var list = new List<Portal>();
        edgeStart = new int[rects + 1];
        for (var r = 0; r < rects; r++)
        {
            edgeStart[r] = list.Count;
            var corner = corners[r];
            var w = rectW[r];
            var h = rectH[r];
            var ne = Walk(Walk(corner, East, w - 1), North, h - 1);
            // Each side is walked from its low end: south and north sides west to east, west and east sides south to north.
            SidePortals(r, corner, East, South, w, list);
            SidePortals(r, Walk(corner, North, h - 1), East, North, w, list);
            SidePortals(r, corner, North, West, h, list);
            SidePortals(r, Walk(ne, South, h - 1), North, East, h, list);
        }
        edgeStart[rects] = list.Count;
        portals = [.. list];
    }

    private int Walk(int node, int dir, int steps)
    {
        for (var i = 0; i < steps; i++)
            node = Link(node, dir);
        return node;
    }

    /// <summary>Runs of side cells linking outward into one other rectangle become one portal each.</summary>
    private void SidePortals(int rect, int first, int along, int outward, int length, List<Portal> list)
    {
        var runTo = -1;
        var runLast = -1;
        var startPair = (A: -1, B: -1);
        var node = first;
        for (var i = 0; i <= length; i++)
        {
            var other = -1;
            var to = -1;
            if (i < length)
            {
                other = Link(node, outward);
                to = other >= 0 ? rectOf[other] : -1;
            }

            if (to != runTo || i == length)
            {
                if (runTo >= 0 && runTo != rect)
                {
                    var back = (along + 2) % 4;
                    list.Add(new Portal(runTo, outward, EdgePoint(startPair.A, startPair.B), EdgePoint(runLast, Link(runLast, outward)),
                        !OpenCorner(startPair.A, back, outward), !OpenCorner(runLast, along, outward)));
                }
                runTo = to;
                startPair = (node, other);
            }

            if (i < length)
            {
                runLast = node;
                if (i < length - 1)
                    node = Link(node, along);
            }
        }
    }

    /// <summary>The cell beside <paramref name="node"/> toward <paramref name="side"/> and the one across from it both exist and link up, so nothing stands at that corner.</summary>
    private bool OpenCorner(int node, int side, int outward)
    {
        var beside = Link(node, side);
        var across = Link(node, outward);
        if (beside < 0 || across < 0)
            return false;
        var diagonal = Link(beside, outward);
        return diagonal >= 0 && diagonal == Link(across, side);
    }

    /// <summary>The middle of the shared edge of two linked cells, at their mean floor height.</summary>
    private Vector3 EdgePoint(int a, int b)
    {
        var pa = NodePosition(a);
        var pb = NodePosition(b);
        return (pa + pb) * 0.5f;
    }

    private bool RegionAStar(int startRect, Vector3 start, int goalRect, Vector3 goal)
    {
        var sc = regionSearch;
        sc.NextGeneration();
        sc.Open(startRect, 0f, Vector3.Distance(start, goal), -1, -1, start);
        var opened = 0;
        while (sc.TryPop(out var r))
        {
            if (r == goalRect)
                return true;
            if (++opened > MaxSearchNodes)
                return false;
            var g = sc.G[r];
            var at = sc.At[r];
            for (var e = edgeStart[r]; e < edgeStart[r + 1]; e++)
            {
                var p = portals[e];
                var entry = ClosestOnSegment(at, p.Low, p.High);
                var cost = g + Vector3.Distance(at, entry);
                if (!sc.IsClosed(p.To) && (!sc.IsSeen(p.To) || cost < sc.G[p.To]))
                    sc.Open(p.To, cost, cost + (HeuristicWeight * Vector3.Distance(entry, goal)), r, e, entry);
            }

            if (linksAtRect.TryGetValue(r, out var here))
            {
                foreach (var li in here)
                {
                    var link = offMeshLinks[li];
                    var forward = rectOf[link.StartNode] == r;
                    var foot = forward ? link.Start : link.End;
                    var top = forward ? link.End : link.Start;
                    var to = rectOf[forward ? link.EndNode : link.StartNode];
                    var cost = g + Vector3.Distance(at, foot) + link.Length;
                    if (!sc.IsClosed(to) && (!sc.IsSeen(to) || cost < sc.G[to]))
                        sc.Open(to, cost, cost + (HeuristicWeight * Vector3.Distance(top, goal)), r, -2 - li, top);
                }
            }
        }

        return false;
    }

    private static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        if (len2 < 1e-10f)
            return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + (ab * t);
    }

    /// <summary>Turns the found corridor into corners: each stretch between links is string-pulled through its portals.</summary>
    private void PullCorridor(int goalRect, Vector3 start, Vector3 end, NavPath path)
    {
        var steps = regionSearch.Steps;
        steps.Clear();
        for (var r = goalRect; regionSearch.Parent[r] >= 0; r = regionSearch.Parent[r])
            steps.Add(r);
        steps.Reverse();

        var hard = regionSearch.CornerHard;
        hard.Clear();
        path.Add(start);
        hard.Add(true);
        var left = regionSearch.Lefts;
        var right = regionSearch.Rights;
        left.Clear();
        right.Clear();
        var from = start;
        foreach (var r in steps)
        {
            var via = regionSearch.Via[r];
            if (via >= 0)
            {
                left.Add(portals[via].Left);
                right.Add(portals[via].Right);
                continue;
            }

            var link = offMeshLinks[-2 - via];
            var forward = rectOf[link.StartNode] == regionSearch.Parent[r];
            var foot = forward ? link.Start : link.End;
            var top = forward ? link.End : link.Start;
            Funnel(from, foot, left, right, path, hard);
            path.SetLinkAt(path.Corners.Count - 1, link.Index);
            path.Add(top);
            hard.Add(true);
            from = top;
            left.Clear();
            right.Clear();
        }

        Funnel(from, end, left, right, path, hard);
    }

    private static float Cross(Vector3 origin, Vector3 a, Vector3 b)
    {
        var ux = a.X - origin.X;
        var uz = a.Z - origin.Z;
        var vx = b.X - origin.X;
        var vz = b.Z - origin.Z;
        return (ux * vz) - (uz * vx);
    }

    private static bool Same(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 1e-5f && MathF.Abs(a.Z - b.Z) < 1e-5f;

    /// <summary>The funnel: keeps the tightest left and right bounds seen from the apex, and makes a corner where they cross.</summary>
    private static void Funnel(Vector3 start, Vector3 end, List<(Vector3 P, bool Hard)> lefts, List<(Vector3 P, bool Hard)> rights, NavPath path, List<bool> hard)
    {
        lefts.Add((end, true));
        rights.Add((end, true));
        var apex = start;
        var left = start;
        var right = start;
        var apexIndex = -1;
        var leftIndex = -1;
        var rightIndex = -1;
        for (var i = 0; i < lefts.Count; i++)
        {
            var l = lefts[i].P;
            var r = rights[i].P;
            if (Cross(apex, right, r) >= 0f)
            {
                if (Same(apex, right) || Cross(apex, left, r) < 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    apex = left;
                    apexIndex = leftIndex;
                    AddCorner(path, apex, lefts[apexIndex].Hard, hard);
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }

            if (Cross(apex, left, l) <= 0f)
            {
                if (Same(apex, left) || Cross(apex, right, l) > 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    AddCorner(path, apex, rights[apexIndex].Hard, hard);
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }

        AddCorner(path, end, true, hard);
    }

    private static void AddCorner(NavPath path, Vector3 p, bool isHard, List<bool>? hard = null)
    {
        if (path.Corners.Count == 0 || Vector3.DistanceSquared(path.Corners[^1], p) > 1e-8f)
        {
            path.Add(p);
            hard?.Add(isHard);
        }
    }

    /// <summary>Scratch of the rectangle search, reused across queries.</summary>
    private sealed class RegionScratch(int count)
    {
        public readonly float[] G = new float[count];
        public readonly int[] Parent = new int[count];
        public readonly int[] Via = new int[count];
        public readonly Vector3[] At = new Vector3[count];
        public readonly List<int> Steps = [];
        public readonly List<(Vector3 P, bool Hard)> Lefts = [];
        public readonly List<(Vector3 P, bool Hard)> Rights = [];
        public readonly List<bool> CornerHard = [];
        private readonly int[] stamp = new int[count];
        private readonly bool[] closed = new bool[count];
        private readonly PriorityQueue<int, float> heap = new();
        private int generation;

        public void NextGeneration()
        {
            generation++;
            heap.Clear();
        }

        public bool IsSeen(int n) => stamp[n] == generation;

        public bool IsClosed(int n) => stamp[n] == generation && closed[n];

        public void Open(int n, float g, float f, int parent, int via, Vector3 at)
        {
            stamp[n] = generation;
            closed[n] = false;
            G[n] = g;
            Parent[n] = parent;
            Via[n] = via;
            At[n] = at;
            heap.Enqueue(n, f);
        }

        public bool TryPop(out int n)
        {
            while (heap.TryDequeue(out n, out _))
            {
                if (closed[n])
                    continue;
                closed[n] = true;
                return true;
            }
            return false;
        }
    }
}
