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
    private readonly RegionScratch regionSearch;

    /// <summary>Largest number of rectangles one path search may open before it gives up.</summary>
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

            // Standing on the floor of its own cell: nothing round it can be nearer.
            if (r == 0 && best >= 0 && bestScore < 1e-4f)
                break;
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

        var blocked = WalkFrom(start, from.X, from.Z, to.X, to.Z, out var endNode, out var fx, out var fz);
        var p = new Vector3(fx, HeightAt(endNode, fx, fz), fz);
        hit = new NavHit(p, Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(fx, fz)), blocked);
        return blocked;
    }

    /// <summary>
    /// <see cref="Walk"/> from a point that may lie on the border of its cell (path corners sit on
    /// cell edges): a line running along that border is tried on the far side too.
    /// </summary>
    internal bool WalkFrom(int node, float x0, float z0, float x1, float z1, out int endNode, out float ex, out float ez)
    {
        var blocked = Walk(node, x0, z0, x1, z1, out endNode, out ex, out ez);
        if (!blocked)
            return false;
        var lx = (x0 - Origin.X) / CellSize;
        var lz = (z0 - Origin.Y) / CellSize;
        var edge = 1e-3f;
        var dir = -1;
        if (MathF.Abs(lz - MathF.Round(lz)) < edge)
            dir = MathF.Round(lz) > NodeZ(node) ? North : South;
        else if (MathF.Abs(lx - MathF.Round(lx)) < edge)
            dir = MathF.Round(lx) > NodeX(node) ? East : West;
        var other = dir >= 0 ? Link(node, dir) : -1;
        if (other < 0 || Walk(other, x0, z0, x1, z1, out var end2, out var x2, out var z2))
            return true;
        endNode = end2;
        ex = x2;
        ez = z2;
        return false;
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
            t = NearestInComponent(to, part);
            if (t < 0)
                return path.Status = NavPathStatus.Invalid;
        }

        var start = ClampToCell(s, from);
        start.Y = HeightAt(s, start.X, start.Z);
        var end = status == NavPathStatus.Complete ? ClampToCell(t, to) : NodePosition(t);
        end.Y = HeightAt(t, end.X, end.Z);
        var rs = rectOf[s];
        var rt = rectOf[t];
        if (rs == rt)
        {
            // One rectangle: every straight line inside it stays on linked cells.
            path.Add(start);
            AddCorner(path, end, true);
        }
        else if (RegionAStar(rs, start, rt, end))
        {
            PullCorridor(rt, start, end, path);
            Straighten(path);
        }
        else
        {
            return path.Status = NavPathStatus.Invalid;
        }

        path.Status = status;
        return status;
    }

    /// <summary>
    /// The corridor of rectangles can bend round a corner the straight line would clear (it took the
    /// rectangle on the other side of a meeting point of four): drop every corner the floor lets the
    /// walker cut, stretch by stretch between links.
    /// </summary>
    private void Straighten(NavPath path)
    {
        var c = path.Corners;
        if (c.Count < 3)
            return;
        var kept = straightScratch;
        kept.Clear();
        kept.Add(0);
        var anchor = 0;
        var j = 2;
        while (j < c.Count)
        {
            // A link's ends stay: the walker climbs from exactly there.
            // So does a corner where the floor stops: cutting it would only cross the wall.
            var fixedCorner = path.LinkStarts[j - 1] >= 0 || path.LinkStarts[anchor] >= 0 || regionSearch.CornerHard[j - 1];
            if (!fixedCorner && Clear(c[anchor], c[j]))
            {
                j++;
                continue;
            }

            anchor = j - 1;
            kept.Add(anchor);
            j = anchor + 2;
        }

        kept.Add(c.Count - 1);
        if (kept.Count == c.Count)
            return;
        var points = kept.Select(i => (c[i], path.LinkStarts[i])).ToArray();
        var status = path.Status;
        path.Clear();
        foreach (var (p, link) in points)
            path.Add(p, link);
        path.Status = status;
    }

    private readonly List<int> straightScratch = [];

    /// <summary>The straight line between two floor points stays on linked cells and ends on the second point's floor.</summary>
    private bool Clear(Vector3 a, Vector3 b)
    {
        var n = FindNode(a, 0.3f);
        return n >= 0 && !WalkFrom(n, a.X, a.Z, b.X, b.Z, out var end, out _, out _) && MathF.Abs(nodeY[end] - b.Y) <= Settings.StepHeight + 0.05f;
    }

    /// <summary>The node of connected part <paramref name="part"/> nearest <paramref name="p"/>: the nearest rectangle of that part first, then its nearest cell.</summary>
    private int NearestInComponent(Vector3 p, int part)
    {
        var bestRect = -1;
        var bestScore = float.MaxValue;
        var half = CellSize * 0.5f;
        for (var r = 0; r < rectX.Length; r++)
        {
            var corner = rectNode[r];
            if (Component(corner) != part)
                continue;
            var x = Math.Clamp(p.X, Origin.X + (rectX[r] * CellSize) + half, Origin.X + ((rectX[r] + rectW[r] - 1) * CellSize) + half);
            var z = Math.Clamp(p.Z, Origin.Y + (rectZ[r] * CellSize) + half, Origin.Y + ((rectZ[r] + rectH[r] - 1) * CellSize) + half);
            var dy = nodeY[corner] - p.Y;
            var score = ((x - p.X) * (x - p.X)) + ((z - p.Z) * (z - p.Z)) + (dy * dy);
            if (score < bestScore)
            {
                bestScore = score;
                bestRect = r;
            }
        }

        if (bestRect < 0)
            return -1;
        var cx = Math.Clamp(p.X, Origin.X + (rectX[bestRect] * CellSize) + half, Origin.X + ((rectX[bestRect] + rectW[bestRect] - 1) * CellSize) + half);
        var cz = Math.Clamp(p.Z, Origin.Y + (rectZ[bestRect] * CellSize) + half, Origin.Y + ((rectZ[bestRect] + rectH[bestRect] - 1) * CellSize) + half);
        var n = FindNode(new Vector3(cx, p.Y, cz), 2f * CellSize, part);
        return n >= 0 ? n : rectNode[bestRect];
    }

    /// <summary>
    /// Walkable points on a lattice of <paramref name="spacing"/> metres within <paramref name="radius"/> of
    /// <paramref name="center"/> (every storey in reach counts), for picking spots such as cover. With
    /// <paramref name="reachableOnly"/>, only points a walker at the centre can get to. Clears <paramref name="results"/> first.
    /// </summary>
    public int PointsWithin(Vector3 center, float radius, List<Vector3> results, float spacing = 1f, bool reachableOnly = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        ArgumentOutOfRangeException.ThrowIfLessThan(spacing, CellSize);
        results.Clear();
        var part = -1;
        if (reachableOnly)
        {
            var start = FindNode(center, 2f);
            if (start < 0)
                return 0;
            part = Component(start);
        }

        var step = Math.Max(1, (int)MathF.Round(spacing / CellSize));
        CellOf(center.X, center.Z, out var cx, out var cz);
        var cells = (int)MathF.Ceiling(radius / CellSize);
        var r2 = radius * radius;
        // The lattice is fixed to the grid, so two queries round nearby centres pick the same spots.
        var x0 = Math.Max(0, (cx - cells) / step * step);
        var z0 = Math.Max(0, (cz - cells) / step * step);
        for (var z = z0; z <= Math.Min(Depth - 1, cz + cells); z += step)
        {
            for (var x = x0; x <= Math.Min(Width - 1, cx + cells); x += step)
            {
                var first = FirstNode(x, z);
                var count = NodeCountAt(x, z);
                for (var n = first; n < first + count; n++)
                {
                    if (part >= 0 && Component(n) != part)
                        continue;
                    var p = NodePosition(n);
                    if (Vector3.DistanceSquared(p, center) <= r2)
                        results.Add(p);
                }
            }
        }

        return results.Count;
    }
}
