using System.Numerics;

namespace Ironvale.Engine.Navigation;

/// <summary>How far a path gets: all the way, to the nearest reachable point, or nowhere.</summary>
public enum NavPathStatus
{
    Invalid,
    Partial,
    Complete,
}

/// <summary>A smoothed path: its corners from start to end, and where it crosses hand-made links.</summary>
public sealed class NavPath
{
    private readonly List<Vector3> corners = [];
    private readonly List<int> linkAt = [];

    public NavPathStatus Status { get; internal set; }

    /// <summary>The start, every turn, and the end, on the walkable floor.</summary>
    public IReadOnlyList<Vector3> Corners => corners;

    /// <summary>For each corner, the link that starts there, or -1 for an ordinary stretch of floor.</summary>
    public IReadOnlyList<int> LinkStarts => linkAt;

    public float Length
    {
        get
        {
            var sum = 0f;
            for (var i = 1; i < corners.Count; i++)
                sum += Vector3.Distance(corners[i - 1], corners[i]);
            return sum;
        }
    }

    internal void Clear()
    {
        corners.Clear();
        linkAt.Clear();
        Status = NavPathStatus.Invalid;
    }

    internal void Add(Vector3 p, int link = -1)
    {
        corners.Add(p);
        linkAt.Add(link);
    }

    internal void SetLinkAt(int index, int link) => linkAt[index] = link;
}

/// <summary>Where a query landed: a point of the walkable floor, and the distance from the asked point.</summary>
public readonly record struct NavHit(Vector3 Position, float Distance, bool Hit);

public sealed partial class NavMesh
{
    private readonly SearchScratch search;

    /// <summary>Largest number of cells one path search may open before it gives up.</summary>
    public int MaxSearchNodes { get; set; } = 200_000;

    /// <summary>The walkable node nearest <paramref name="p"/> within <paramref name="maxDistance"/>, or -1.
    /// Floors above the point count as farther than floors below it, so a point in a room picks that room's floor.</summary>
    internal int FindNode(Vector3 p, float maxDistance, int onlyComponent = -1)
    {
        if (NodeCount == 0)
            return -1;
        var cx = (int)MathF.Floor((p.X - Origin.X) / CellSize);
        var cz = (int)MathF.Floor((p.Z - Origin.Y) / CellSize);
        var rings = (int)MathF.Ceiling(maxDistance / CellSize) + 1;
        var best = -1;
        var bestScore = maxDistance * maxDistance;
        for (var r = 0; r <= rings; r++)
        {
            // Every cell of ring r is at least (r - 1) cells away horizontally.
            var near = MathF.Max(0f, (r - 1) * CellSize);
            if (best >= 0 && near * near > bestScore)
                break;
            for (var z = cz - r; z <= cz + r; z++)
            {
                if (z < 0 || z >= Depth)
                    continue;
                var edge = z == cz - r || z == cz + r;
                for (var x = cx - r; x <= cx + r; x += edge ? 1 : 2 * r)
                {
                    if (x >= 0 && x < Width)
                        ScoreColumn(x, z, p, onlyComponent, ref best, ref bestScore);
                    if (r == 0)
                        break;
                }
            }
        }

        return best;
    }

    private void ScoreColumn(int x, int z, Vector3 p, int onlyComponent, ref int best, ref float bestScore)
    {
        var col = (z * Width) + x;
        var first = columnStart[col];
        var last = columnStart[col + 1];
        if (first == last)
            return;
        var minX = Origin.X + (x * CellSize);
        var minZ = Origin.Y + (z * CellSize);
        var dx = p.X < minX ? minX - p.X : (p.X > minX + CellSize ? p.X - minX - CellSize : 0f);
        var dz = p.Z < minZ ? minZ - p.Z : (p.Z > minZ + CellSize ? p.Z - minZ - CellSize : 0f);
        var flat = (dx * dx) + (dz * dz);
        for (var n = first; n < last; n++)
        {
            if (onlyComponent >= 0 && Component(n) != onlyComponent)
                continue;
            var dy = nodeY[n] - p.Y;
            // A floor a little above the asked point (a spawn point sunk into a kerb) is fine; far above is not.
            var up = dy > Settings.StepHeight ? (dy - Settings.StepHeight) * 3f : 0f;
            var score = flat + (dy < 0f ? dy * dy : up * up);
            if (score < bestScore)
            {
                best = n;
                bestScore = score;
            }
        }
    }

    /// <summary>The nearest point of the walkable floor within <paramref name="maxDistance"/> of <paramref name="p"/>.</summary>
    public bool SamplePosition(Vector3 p, float maxDistance, out NavHit hit)
    {
        var n = FindNode(p, maxDistance);
        if (n < 0)
        {
            hit = new NavHit(p, float.PositiveInfinity, false);
            return false;
        }

        // Inside the cell found, the point itself; from off the floor, that cell's centre.
        var q = CellOf(p.X, p.Z, out var cx, out var cz) && cx == NodeX(n) && cz == NodeZ(n) ? p : NodePosition(n);
        q.Y = HeightAt(n, q.X, q.Z);
        hit = new NavHit(q, Vector3.Distance(p, q), true);
        return true;
    }

    /// <summary>True when a walker standing near <paramref name="from"/> can walk (or climb a link) to near <paramref name="to"/>.</summary>
    public bool IsReachable(Vector3 from, Vector3 to, float maxSnap = 1f)
    {
        var a = FindNode(from, maxSnap);
        var b = FindNode(to, maxSnap);
        return a >= 0 && b >= 0 && Component(a) == Component(b);
    }

    /// <summary>A random walkable point reachable from <paramref name="from"/>, within <paramref name="radius"/> of it.</summary>
    public bool RandomPoint(Random rng, Vector3 from, float radius, out Vector3 point, int attempts = 30)
    {
        ArgumentNullException.ThrowIfNull(rng);
        point = from;
        var start = FindNode(from, 2f);
        if (start < 0)
            return false;
        var part = Component(start);
        for (var i = 0; i < attempts; i++)
        {
            var angle = rng.NextSingle() * MathF.Tau;
            var dist = radius * MathF.Sqrt(rng.NextSingle());
            var probe = from + new Vector3(MathF.Cos(angle) * dist, 0f, MathF.Sin(angle) * dist);
            if (!CellOf(probe.X, probe.Z, out var cx, out var cz) || NodeCountAt(cx, cz) == 0)
                continue;
            // Any storey of that column that belongs to the same connected floor will do.
            var first = FirstNode(cx, cz);
            var count = NodeCountAt(cx, cz);
            var pick = first + rng.Next(count);
            for (var k = 0; k < count; k++)
            {
                var n = first + ((pick - first + k) % count);
                if (Component(n) == part)
                {
                    point = new Vector3(probe.X, HeightAt(n, probe.X, probe.Z), probe.Z);
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Floor height under (x, z) in a node's cell, blended with its neighbours so slopes read smooth.</summary>
    internal float HeightAt(int node, float x, float z)
    {
        var c = NodePosition(node);
        var y = nodeY[node];
        var fx = (x - c.X) / CellSize;
        var fz = (z - c.Z) / CellSize;
        var ex = Link(node, fx >= 0f ? East : West);
        if (ex >= 0)
            y += (nodeY[ex] - nodeY[node]) * MathF.Abs(fx);
        var ez = Link(node, fz >= 0f ? North : South);
        if (ez >= 0)
            y += (nodeY[ez] - nodeY[node]) * MathF.Abs(fz);
        return y;
    }

    /// <summary>
    /// Walks a straight line along the floor from <paramref name="from"/> toward <paramref name="to"/>. Returns true,
    /// with the last point reached, when a wall, a drop or a climb too high stops it before the end.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavHit hit)
    {
        var start = FindNode(from, 1f);
        if (start < 0)
        {
            hit = new NavHit(from, 0f, true);
            return true;
        }

        var blocked = Walk(start, from.X, from.Z, to.X, to.Z, out var endNode, out var fx, out var fz);
        var p = new Vector3(fx, HeightAt(endNode, fx, fz), fz);
        hit = new NavHit(p, Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(fx, fz)), blocked);
        return blocked;
    }

    /// <summary>
    /// Steps cell by cell along a line over the linked floor. Crossing a cell corner exactly needs both
    /// orthogonal routes to agree. Stops at the first missing link.
    /// </summary>
    internal bool Walk(int node, float x0, float z0, float x1, float z1, out int endNode, out float ex, out float ez)
    {
        var cx = NodeX(node);
        var cz = NodeZ(node);
        var inset = CellSize * 1e-3f;
        x0 = Math.Clamp(x0, Origin.X + (cx * CellSize) + inset, Origin.X + ((cx + 1) * CellSize) - inset);
        z0 = Math.Clamp(z0, Origin.Y + (cz * CellSize) + inset, Origin.Y + ((cz + 1) * CellSize) - inset);
        var dx = x1 - x0;
        var dz = z1 - z0;
        CellOf(x1, z1, out var tx, out var tz);
        var stepX = dx > 0 ? 1 : -1;
        var stepZ = dz > 0 ? 1 : -1;
        var lx = (x0 - Origin.X) / CellSize;
        var lz = (z0 - Origin.Y) / CellSize;
        var invX = MathF.Abs(dx) > 1e-9f ? CellSize / MathF.Abs(dx) : float.PositiveInfinity;
        var invZ = MathF.Abs(dz) > 1e-9f ? CellSize / MathF.Abs(dz) : float.PositiveInfinity;
        var nextX = float.IsInfinity(invX) ? float.PositiveInfinity : (stepX > 0 ? cx + 1 - lx : lx - cx) * invX;
        var nextZ = float.IsInfinity(invZ) ? float.PositiveInfinity : (stepZ > 0 ? cz + 1 - lz : lz - cz) * invZ;
        var dirX = stepX > 0 ? East : West;
        var dirZ = stepZ > 0 ? North : South;
        var guard = Width + Depth + 4;
        while ((cx != tx || cz != tz) && guard-- > 0)
        {
            var t = MathF.Min(nextX, nextZ);
            if (t >= 1f)
                break;
            int next;
            if (MathF.Abs(nextX - nextZ) < 1e-6f)
            {
                next = Diagonal(node, dirX, dirZ);
                nextX += invX;
                nextZ += invZ;
                cx += stepX;
                cz += stepZ;
            }
            else if (nextX < nextZ)
            {
                next = Link(node, dirX);
                nextX += invX;
                cx += stepX;
            }
            else
            {
                next = Link(node, dirZ);
                nextZ += invZ;
                cz += stepZ;
            }

            if (next < 0)
            {
                endNode = node;
                // Stop just short of the edge crossed.
                var back = MathF.Max(0f, t - (1e-3f / MathF.Max(1e-6f, MathF.Sqrt((dx * dx) + (dz * dz)))));
                ex = x0 + (dx * back);
                ez = z0 + (dz * back);
                return true;
            }

            node = next;
        }

        endNode = node;
        ex = x1;
        ez = z1;
        return false;
    }

    /// <summary>
    /// Finds a path from <paramref name="from"/> to <paramref name="to"/> over the floor and its links, smoothed
    /// to the fewest straight stretches that stay on walkable cells. When the target cannot be reached the
    /// path leads to the reachable point nearest it and is <see cref="NavPathStatus.Partial"/>.
    /// </summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, NavPath path, float maxSnap = 2f)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        var s = FindNode(from, maxSnap);
        if (s < 0)
            return path.Status = NavPathStatus.Invalid;
        var status = NavPathStatus.Complete;
        var t = FindNode(to, maxSnap);
        var part = Component(s);
        if (t < 0 || Component(t) != part)
        {
            status = NavPathStatus.Partial;
            t = FindNode(to, MathF.Max(Width, Depth) * CellSize, part);
            if (t < 0)
                return path.Status = NavPathStatus.Invalid;
        }

        var start = ClampToCell(s, from);
        start.Y = HeightAt(s, start.X, start.Z);
        var end = status == NavPathStatus.Complete ? ClampToCell(t, to) : NodePosition(t);
        end.Y = HeightAt(t, end.X, end.Z);
        if (s == t || !AStar(s, t))
        {
            path.Add(start);
            if (s != t)
                return path.Status = NavPathStatus.Invalid;
            path.Add(end);
            path.Status = status;
            return status;
        }

        Smooth(start, end, path);
        path.Status = status;
        return status;
    }

    private const float Sqrt2 = 1.41421356f;

    private bool AStar(int s, int t)
    {
        var sc = search;
        sc.NextGeneration();
        var gx = NodeX(t);
        var gz = NodeZ(t);
        sc.Open(s, 0f, Heuristic(s, gx, gz), -1);
        var opened = 0;
        while (sc.TryPop(out var n))
        {
            if (n == t)
                return true;
            if (++opened > MaxSearchNodes)
                return false;
            var g = sc.G[n];
            for (var d = 0; d < 4; d++)
            {
                var m = Link(n, d);
                if (m >= 0)
                    Relax(sc, n, m, g + CellSize + MathF.Abs(nodeY[m] - nodeY[n]), gx, gz);
                var diag = Diagonal(n, d, (d + 1) % 4);
                if (diag >= 0)
                    Relax(sc, n, diag, g + (CellSize * Sqrt2) + MathF.Abs(nodeY[diag] - nodeY[n]), gx, gz);
            }

            if (linksAtNode.TryGetValue(n, out var list))
            {
                foreach (var li in list)
                {
                    var link = offMeshLinks[li];
                    var other = link.StartNode == n ? link.EndNode : link.StartNode;
                    Relax(sc, n, other, g + link.Length, gx, gz);
                }
            }
        }

        return false;
    }

    private void Relax(SearchScratch sc, int from, int to, float g, int gx, int gz)
    {
        if (sc.IsClosed(to) || (sc.IsSeen(to) && sc.G[to] <= g))
            return;
        sc.Open(to, g, g + Heuristic(to, gx, gz), from);
    }

    /// <summary>Octile distance, nudged up a hair so ties favour nodes nearer the goal.</summary>
    private float Heuristic(int n, int gx, int gz)
    {
        var dx = Math.Abs(NodeX(n) - gx);
        var dz = Math.Abs(NodeZ(n) - gz);
        var lo = Math.Min(dx, dz);
        var hi = Math.Max(dx, dz);
        return (((Sqrt2 - 1f) * lo) + hi) * CellSize * 1.001f;
    }

    /// <summary>
    /// String-pulls the searched cells. The stretch between two links (or the ends) is walked from its
    /// first point; a corner is kept only where the straight line from the last corner stops reaching the
    /// next turn of the cell path.
    /// </summary>
    private void Smooth(Vector3 start, Vector3 end, NavPath path)
    {
        var cells = search.Trace;
        cells.Clear();
        for (var n = search.GoalNode; n >= 0; n = search.Parent[n])
            cells.Add(n);
        cells.Reverse();

        path.Add(start);
        var from = 0;
        var fromPoint = start;
        for (var i = 1; i < cells.Count; i++)
        {
            if (IsGridNeighbour(cells[i - 1], cells[i]))
                continue;
            var link = LinkBetween(cells[i - 1], cells[i]);
            var forward = link.StartNode == cells[i - 1];
            var foot = forward ? link.Start : link.End;
            var top = forward ? link.End : link.Start;
            PullStretch(from, i - 1, fromPoint, foot, path);
            path.SetLinkAt(path.Corners.Count - 1, link.Index);
            path.Add(top);
            from = i;
            fromPoint = top;
        }

        PullStretch(from, cells.Count - 1, fromPoint, end, path);
    }

    /// <summary>Adds the corners after <paramref name="first"/> up to the stretch's end point (its last corner).</summary>
    private void PullStretch(int first, int last, Vector3 startPoint, Vector3 endPoint, NavPath path)
    {
        var cells = search.Trace;
        var keys = search.Keys;
        keys.Clear();
        for (var i = first + 1; i < last; i++)
        {
            if (StepOf(cells[i - 1], cells[i]) != StepOf(cells[i], cells[i + 1]))
                keys.Add(i);
        }

        if (last > first)
            keys.Add(last);
        var anchor = first;
        var anchorPoint = startPoint;
        var seen = first;
        var k = 0;
        while (k < keys.Count)
        {
            var idx = keys[k];
            var target = idx == last ? endPoint : NodePosition(cells[idx]);
            if (Sees(cells[anchor], anchorPoint.X, anchorPoint.Z, cells[idx], target.X, target.Z))
            {
                seen = idx;
                k++;
                continue;
            }

            if (seen != anchor)
            {
                anchor = seen;
                anchorPoint = NodePosition(cells[seen]);
                path.Add(anchorPoint);
                continue;
            }

            var centre = NodePosition(cells[anchor]);
            if (Vector2.DistanceSquared(new Vector2(centre.X, centre.Z), new Vector2(anchorPoint.X, anchorPoint.Z)) > 1e-8f)
            {
                anchorPoint = centre;
                path.Add(centre);
                continue;
            }

            // Even the centre cannot see the next turn (an end point tucked into a corner of its cell): step onto it.
            anchor = seen = idx;
            anchorPoint = NodePosition(cells[idx]);
            path.Add(anchorPoint);
            k++;
        }

        var tail = path.Corners[^1];
        if (Vector3.DistanceSquared(tail, endPoint) > 1e-8f)
            path.Add(endPoint);
    }

    private int StepOf(int a, int b) => ((NodeX(b) - NodeX(a) + 1) * 3) + (NodeZ(b) - NodeZ(a) + 1);

    private bool Sees(int fromNode, float x0, float z0, int toNode, float x1, float z1) =>
        !Walk(fromNode, x0, z0, x1, z1, out var reached, out _, out _) && reached == toNode;

    private bool IsGridNeighbour(int a, int b)
    {
        for (var d = 0; d < 4; d++)
        {
            if (Link(a, d) == b || Diagonal(a, d, (d + 1) % 4) == b)
                return true;
        }
        return false;
    }

    private NavLink LinkBetween(int a, int b)
    {
        foreach (var li in linksAtNode[a])
        {
            var l = offMeshLinks[li];
            if ((l.StartNode == a && l.EndNode == b) || (l.StartNode == b && l.EndNode == a))
                return l;
        }
        throw new InvalidOperationException("The path crossed two cells that no link joins.");
    }

    /// <summary>Per-search arrays reused across queries; a generation stamp marks what the current search touched.</summary>
    private sealed class SearchScratch(int count)
    {
        public readonly float[] G = new float[count];
        public readonly int[] Parent = new int[count];
        public readonly List<int> Trace = [];
        public readonly List<int> Keys = [];
        private readonly int[] stamp = new int[count];
        private readonly bool[] closed = new bool[count];
        private readonly PriorityQueue<int, float> heap = new();
        private int generation;

        public int GoalNode { get; private set; } = -1;

        public void NextGeneration()
        {
            generation++;
            heap.Clear();
            GoalNode = -1;
        }

        public bool IsSeen(int n) => stamp[n] == generation;

        public bool IsClosed(int n) => stamp[n] == generation && closed[n];

        public void Open(int n, float g, float f, int parent)
        {
            stamp[n] = generation;
            closed[n] = false;
            G[n] = g;
            Parent[n] = parent;
            heap.Enqueue(n, f);
        }

        public bool TryPop(out int n)
        {
            while (heap.TryDequeue(out n, out _))
            {
                if (closed[n])
                    continue;
                closed[n] = true;
                GoalNode = n;
                return true;
            }
            return false;
        }
    }
}
