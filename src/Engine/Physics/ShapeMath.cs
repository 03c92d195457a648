/*
 * Answers ray, swept-sphere, distance, penetration and overlap questions about single spheres,
 * capsules and oriented boxes. The collider entry points switch on the shape kind, with box as the
 * default case, and reduce the shape to a core plus a radius: a point for a sphere, a segment for
 * a capsule. Boxes are handled in their own frame, and results are rotated back to world space.
 * Sweeps become rays against a shape grown by the probe radius, and contacts and distances rest on
 * the closest-point solvers. No state is kept between calls. Ray directions must have unit length,
 * because the sphere and capsule formulas assume it.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ironvale.Engine.Physics;

/// <summary>Penetration of a probe into a collider: <see cref="Normal"/> points from the collider towards the probe.</summary>
internal struct Contact
{
    public Vector3 Normal;
    /// <summary>
    /// Distance to move the probe along Normal until the two solids only touch.
    /// </summary>
    public float Depth;
    /// <summary>
    /// World-space point on the collider's surface, not on the probe's.
    /// </summary>
    public Vector3 Point;
}

/// <summary>Exact narrow-phase geometry shared by queries, movers and bodies.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Cut-off below which a direction component or squared length counts as zero; where it is
    /// multiplied by other terms, the test becomes relative to their scale.
    /// </summary>
    private const float ParallelEpsilon = 1e-12f;

    /// <summary>
    /// Finds the entry by shape kind, then applies the range limit, so a hit exactly at maxT still
    /// counts. On a miss, hit is reset to default.
    /// </summary>
    public static bool Raycast(Collider c, Vector3 origin, Vector3 dir, float maxT, out RayHit hit)
    {
        bool ok;
        float t;
        Vector3 n;
        switch (c.Kind)
        {
            case ShapeKind.Sphere:
                ok = RaySphere(origin, dir, c.Center, c.Radius, out t, out n);
                break;
            case ShapeKind.Capsule:
                {
                    var (a, b) = c.Segment;
                    ok = RayCapsule(origin, dir, a, b, c.Radius, out t, out n);
                    break;
                }

            default:
                ok = RayBox(origin, dir, c.Center, c.Rotation, c.HalfExtents, out t, out n);
                break;
        }

        if (!ok || t > maxT)
        {
            hit = default;
            return false;
        }

        hit = new RayHit(origin + (dir * t), n, t, c);
        return true;
    }

    /// <summary>Ray test on the tree's packed copy of a static collider's geometry.</summary>
    public static bool Raycast(in PrimShape p, Vector3 origin, Vector3 dir, float maxT, out float t, out Vector3 n)
    {
        // The out values are written even when the result is false, and a capsule miss leaves t at
        // positive infinity, so read them only after a true result.
        var ok = p.Kind switch
        {
            ShapeKind.Sphere => RaySphere(origin, dir, p.Center, p.Radius, out t, out n),
            ShapeKind.Capsule => RayCapsule(origin, dir, p.SegmentA, p.SegmentB, p.Radius, out t, out n),
            _ => RayBox(origin, dir, p.Center, p.Rotation, p.HalfExtents, out t, out n),
        };
        return ok && t <= maxT;
    }

    /// <summary>
    /// Sweeping a sphere equals casting its centre as a ray against the collider grown by the
    /// sphere's radius. With a collider of radius 1, a probe of radius 0.5 and centres 5 apart
    /// head-on, the ray meets radius 1.5 at t = 3.5. A sweep that starts overlapping reports
    /// nothing, as the ray tests reject inside origins.
    /// </summary>
    public static bool SphereCast(Collider c, Vector3 origin, float radius, Vector3 dir, float maxT, out RayHit hit)
    {
        // A probe without size is a plain ray; the rounded-box path needs a positive radius, since
        // its edge capsules would have no thickness.
        if (radius <= 0f)
        {
            return Raycast(c, origin, dir, maxT, out hit);
        }

        bool ok;
        float t;
        Vector3 n;
        switch (c.Kind)
        {
            case ShapeKind.Sphere:
                ok = RaySphere(origin, dir, c.Center, c.Radius + radius, out t, out n);
                break;
            case ShapeKind.Capsule:
                {
                    var (a, b) = c.Segment;
                    ok = RayCapsule(origin, dir, a, b, c.Radius + radius, out t, out n);
                    break;
                }

            default:
                ok = RayRoundedBox(origin, dir, c.Center, c.Rotation, c.HalfExtents, radius, out t, out n);
                break;
        }

        if (!ok || t > maxT)
        {
            hit = default;
            return false;
        }

        // The ray gives the probe's centre at impact; stepping back along the normal by the probe
        // radius lands on the collider's own surface.
        hit = new RayHit(origin + (dir * t) - (n * radius), n, t, c);
        return true;
    }

    /// <summary>Ray against a solid sphere; a ray starting inside reports nothing.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 center, float r, out float t, out Vector3 n)
    {
        t = 0f;
        n = default;
        var m = o - center;
        var c = Vector3.Dot(m, m) - (r * r);
        // Strictly inside is rejected, while an origin exactly on the surface goes on and can hit
        // at t = 0.
        if (c < 0f || r <= 0f)
        {
            return false;
        }

        // Signed distance along d from the point of closest approach to the origin; positive means
        // the sphere's centre lies behind the ray.
        var b = Vector3.Dot(m, d);
        if (b > 0f)
        {
            return false;
        }

        // Discriminant from the closest-approach offset: stays accurate for far origins.
        var perp = m - (d * b);
        // Squared half-length of the chord the ray cuts through the sphere. It is negative when
        // the ray's line passes farther than r from the centre.
        var disc = (r * r) - perp.LengthSquared();
        if (disc < 0f)
        {
            return false;
        }

        // Steps back from closest approach by half the chord. For m = (0,0,-5), d = (0,0,1), r =
        // 1: b = -5, disc = 1, so t = 4 and n = (0,0,-1). The clamp absorbs rounding that would
        // put a surface origin slightly behind itself.
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        n = Vector3.Normalize(m + (d * t));
        return true;
    }

    /// <summary>Slab test in the box's own frame; a ray starting inside reports nothing.</summary>
    public static bool RayBox(Vector3 o, Vector3 d, Vector3 center, Quaternion rotation, Vector3 h, out float t, out Vector3 n)
    {
        // An unrotated box skips the transforms, saving work and rounding. Otherwise the conjugate
        // serves as the inverse, which holds only for a unit quaternion.
        var aligned = rotation.IsIdentity;
        var inv = Quaternion.Conjugate(rotation);
        var lo = aligned ? o - center : Vector3.Transform(o - center, inv);
        var ld = aligned ? d : Vector3.Transform(d, inv);
        if (!RayAabbLocal(lo, ld, h, out t, out var ln))
        {
            n = default;
            return false;
        }

        n = aligned ? ln : Vector3.Transform(ln, rotation);
        return true;
    }

    /// <summary>
    /// Intersects the three slab intervals: the ray enters the box at the latest entry and leaves
    /// at the earliest exit. For o = (-5,0,0), d = (1,0,0), h = (1,1,1), X gives 4 to 6 and the
    /// other axes are unbounded, so t = 4 with normal (-1,0,0).
    /// </summary>
    private static bool RayAabbLocal(Vector3 o, Vector3 d, Vector3 h, out float t, out Vector3 n)
    {
        t = 0f;
        n = default;
        if (!Slab(o.X, d.X, h.X, out var x0, out var x1) || !Slab(o.Y, d.Y, h.Y, out var y0, out var y1) || !Slab(o.Z, d.Z, h.Z, out var z0, out var z1))
        {
            return false;
        }

        var tNear = x0;
        var axis = 0;
        // The strict comparison settles ties at edges and corners in favour of the earlier axis,
        // so the reported normal is deterministic.
        if (y0 > tNear)
        {
            tNear = y0;
            axis = 1;
        }

        if (z0 > tNear)
        {
            tNear = z0;
            axis = 2;
        }

        var tFar = x1 < y1 ? x1 : y1;
        tFar = tFar < z1 ? tFar : z1;

        // tNear < 0 means the origin is inside (or the box is behind).
        if (tNear > tFar || tNear < 0f || tNear == float.NegativeInfinity)
        {
            return false;
        }

        t = tNear;
        // The entered face is the one that faces against the ray, so the normal's sign opposes d
        // on the entry axis.
        n = axis switch
        {
            0 => new Vector3(d.X > 0f ? -1f : 1f, 0f, 0f),
            1 => new Vector3(0f, d.Y > 0f ? -1f : 1f, 0f),
            _ => new Vector3(0f, 0f, d.Z > 0f ? -1f : 1f),
        };
        return true;
    }

    /// <summary>Entry and exit of one slab; a ray parallel to it is inside for all t or never.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Slab(float o, float d, float h, out float t0, out float t1)
    {
        // Avoids dividing by almost zero. The infinite interval leaves the other axes' entry and
        // exit unchanged, and an origin lying on a face plane counts as within the slab.
        if (d > -ParallelEpsilon && d < ParallelEpsilon)
        {
            t0 = float.NegativeInfinity;
            t1 = float.PositiveInfinity;
            return o >= -h && o <= h;
        }

        var inv = 1f / d;
        var a = (-h - o) * inv;
        var b = (h - o) * inv;
        // A negative d meets the +h face first, so the two crossings must be put in order.
        t0 = a < b ? a : b;
        t1 = a < b ? b : a;
        return true;
    }

    /// <summary>Ray against a capsule (cylinder plus two caps); a ray starting inside reports nothing.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t, out Vector3 n)
    {
        // Starting at infinity lets each part replace t only when it is entered earlier; t stays
        // infinite when nothing is hit.
        t = float.PositiveInfinity;
        n = default;
        // Tests the whole capsule up front. The part tests below could otherwise report the far
        // cap for an origin inside the cylinder.
        if (DistanceSqPointSegment(o, a, b) < r * r)
        {
            return false;
        }

        var ba = b - a;
        var baba = Vector3.Dot(ba, ba);
        var found = false;
        // A segment with almost no length has no usable axis, so the cylinder is skipped and the
        // caps decide.
        if (baba > ParallelEpsilon)
        {
            // Solve from the point of closest approach to the middle, for precision with far origins.
            var shift = Vector3.Dot(((a + b) * 0.5f) - o, d);
            var oa = o + (d * shift) - a;
            var bard = Vector3.Dot(ba, d);
            var baoa = Vector3.Dot(ba, oa);
            var rdoa = Vector3.Dot(d, oa);
            var oaoa = Vector3.Dot(oa, oa);
            // Coefficients of qa*t² + 2*qb*t + qc = 0, the infinite cylinder scaled by baba. The
            // halved middle term is why the root below has no factors of 4 or 2. Here qa falls to
            // zero as the ray becomes parallel to the axis.
            var qa = baba - (bard * bard);
            var qb = (baba * rdoa) - (baoa * bard);
            var qc = (baba * oaoa) - (baoa * baoa) - (r * r * baba);
            var disc = (qb * qb) - (qa * qc);
            // A ray parallel to the axis can enter only through a cap, so it is left to the sphere
            // tests.
            if (qa > ParallelEpsilon * baba && disc >= 0f)
            {
                var tc = (-qb - MathF.Sqrt(disc)) / qa;
                // Position of the hit along the axis, scaled so that 0 is a and baba is b. Outside
                // that range the hit is on the infinite cylinder only, and the caps take over.
                var y = baoa + (tc * bard);
                if (tc + shift >= 0f && y > 0f && y < baba)
                {
                    // Undoes the shift to measure from o again. With a = (0,0,0), b = (0,2,0), r =
                    // 0.5, o = (-5,1,0), d = (1,0,0): shift = 5, qa = 4, qb = 0, qc = -1, so tc =
                    // -0.5 and t = 4.5.
                    t = tc + shift;
                    // Removing the axial part leaves the vector from the axis straight out to the
                    // hit.
                    n = Vector3.Normalize(oa + (d * tc) - (ba * (y / baba)));
                    found = true;
                }
            }
        }

        // The caps: the union's entry is the earliest entry of its parts.
        if (RaySphere(o, d, a, r, out var ta, out var na) && ta < t)
        {
            t = ta;
            n = na;
            found = true;
        }

        // With identical end points this would repeat the first sphere.
        if (baba > 0f && RaySphere(o, d, b, r, out var tb, out var nb) && tb < t)
        {
            t = tb;
            n = nb;
            found = true;
        }

        return found;
    }

    /// <summary>Ray against a box grown by <paramref name="radius"/> with rounded edges: a sphere sweep against the box.</summary>
    private static bool RayRoundedBox(Vector3 o, Vector3 d, Vector3 center, Quaternion rotation, Vector3 h, float radius, out float t, out Vector3 n)
    {
        var aligned = rotation.IsIdentity;
        var inv = Quaternion.Conjugate(rotation);
        var lo = aligned ? o - center : Vector3.Transform(o - center, inv);
        var ld = aligned ? d : Vector3.Transform(d, inv);
        n = default;
        t = 0f;
        // Offset from the nearest point of the original box. Shorter than the radius means the
        // sweep starts in overlap, which reports nothing, like the other ray tests.
        var outside = lo - Vector3.Clamp(lo, -h, h);
        if (outside.LengthSquared() < radius * radius)
        {
            return false;
        }

        // The fully grown box encloses the rounded one, so missing it rules out a hit.
        if (!RayAabbLocal(lo, ld, h + new Vector3(radius), out t, out var ln))
        {
            return false;
        }

        var p = lo + (ld * t);
        var beyond = 0;
        for (var i = 0; i < 3; i++)
        {
            // Counts the axes on which the entry point is outside the original box. The small
            // tolerance keeps rounding from sending a flat-face hit into the slower search.
            if (MathF.Abs(p[i]) > h[i] + 1e-6f)
            {
                beyond++;
            }
        }

        // Entry point beyond one face only: it is on the flat part of the rounded box.
        if (beyond > 1)
        {
            // Near an edge or corner the sharp grown box is too large, so its result is discarded.
            // The rounded box is the union of three boxes, each grown along one axis, and a
            // capsule around each of the 12 edges; the earliest entry among them is the answer.
            t = float.PositiveInfinity;
            var found = false;
            for (var axis = 0; axis < 3; axis++)
            {
                var grown = h;
                grown[axis] += radius;
                if (RayAabbLocal(lo, ld, grown, out var ts, out var ns) && ts < t)
                {
                    t = ts;
                    ln = ns;
                    found = true;
                }

                var u = (axis + 1) % 3;
                var v = (axis + 2) % 3;
                for (var s = 0; s < 4; s++)
                {
                    var ea = Vector3.Zero;
                    // The two bits of s pick the sides on the other two axes. For axis 0 and s = 1
                    // the edge runs along X at +h.Y and -h.Z.
                    ea[u] = (s & 1) == 0 ? -h[u] : h[u];
                    ea[v] = (s & 2) == 0 ? -h[v] : h[v];
                    var eb = ea;
                    ea[axis] = -h[axis];
                    eb[axis] = h[axis];
                    if (RayCapsule(lo, ld, ea, eb, radius, out var te, out var ne) && te < t)
                    {
                        t = te;
                        ln = ne;
                        found = true;
                    }
                }
            }

            // The ray clipped only the sharp corner region that the rounding cuts away.
            if (!found)
            {
                return false;
            }
        }

        n = aligned ? ln : Vector3.Transform(ln, rotation);
        return true;
    }

    /// <summary>
    /// Projects p onto the segment's line and clamps to the ends. For a = (0,0,0), b = (4,0,0), p =
    /// (5,1,0), s = 20 / 16 = 1.25 becomes 1, which gives b. A segment of almost no length returns
    /// a, avoiding a division by zero.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len2 = Vector3.Dot(ab, ab);
        if (len2 <= ParallelEpsilon)
        {
            return a;
        }

        var s = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + (ab * s);
    }

    public static float DistanceSqPointSegment(Vector3 p, Vector3 a, Vector3 b) =>
        Vector3.DistanceSquared(p, ClosestOnSegment(p, a, b));

    /// <summary>Closest points of two segments; returns the squared distance.</summary>
    public static float ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        // Below, s runs along the first segment and t along the second, both from 0 to 1. Segments
        // shorter than the cut-off are treated as points, so neither a nor e is divided by when
        // near zero.
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s;
        float t;
        if (a <= ParallelEpsilon && e <= ParallelEpsilon)
        {
            s = 0f;
            t = 0f;
        }
        else if (a <= ParallelEpsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= ParallelEpsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = (a * e) - (b * b);
                // The denominator vanishes for parallel segments, where no single closest pair
                // exists; starting from the middle is valid because t, and s if needed, are solved
                // from it.
                s = denom > ParallelEpsilon * a * e ? Math.Clamp(((b * f) - (c * e)) / denom, 0f, 1f) : 0.5f;
                // Best t for the chosen s. If it falls off the second segment, t is pinned to that
                // end and s must be solved again for it, or the pair would not be the closest.
                t = ((b * s) + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        c1 = p1 + (d1 * s);
        c2 = p2 + (d2 * t);
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>
    /// Exact closest points between a segment and the box [-h, h] (box frame). The squared distance is
    /// a convex piecewise quadratic in the segment parameter, so each piece between the face crossings
    /// is minimised in closed form.
    /// </summary>
    public static float ClosestSegmentAabb(Vector3 p0, Vector3 p1, Vector3 h, out float s, out Vector3 boxPoint)
    {
        var d = p1 - p0;
        // Room for the two ends plus at most two face crossings on each of three axes.
        Span<float> ts = stackalloc float[8];
        var count = 0;
        ts[count++] = 0f;
        ts[count++] = 1f;
        for (var i = 0; i < 3; i++)
        {
            var di = d[i];
            if (MathF.Abs(di) <= ParallelEpsilon)
            {
                continue;
            }

            var ta = (-h[i] - p0[i]) / di;
            var tb = (h[i] - p0[i]) / di;
            // Only crossings strictly between the ends are added, since 0 and 1 are already in the
            // list.
            if (ta > 0f && ta < 1f)
            {
                ts[count++] = ta;
            }

            if (tb > 0f && tb < 1f)
            {
                ts[count++] = tb;
            }
        }

        // Insertion sort, as the list is tiny. Equal crossings may remain; they form empty pieces
        // that do no harm.
        for (var i = 1; i < count; i++)
        {
            var key = ts[i];
            var j = i - 1;
            while (j >= 0 && ts[j] > key)
            {
                ts[j + 1] = ts[j];
                j--;
            }

            ts[j + 1] = key;
        }

        var best = float.PositiveInfinity;
        s = 0f;
        for (var k = 0; k + 1 < count; k++)
        {
            var t0 = ts[k];
            var t1 = ts[k + 1];
            // No face plane is crossed inside a piece, so its midpoint tells which side of each
            // face the whole piece is on.
            var pm = p0 + (d * ((t0 + t1) * 0.5f));
            float num = 0f, den = 0f;
            for (var i = 0; i < 3; i++)
            {
                if (pm[i] > h[i])
                {
                    // Only axes on which the piece is outside the box add to the distance. Their
                    // sum is a quadratic in t with its minimum at -num / den.
                    num += (p0[i] - h[i]) * d[i];
                    den += d[i] * d[i];
                }
                else if (pm[i] < -h[i])
                {
                    num += (p0[i] + h[i]) * d[i];
                    den += d[i] * d[i];
                }
            }

            // With den near zero the distance does not change along the piece, so its start will
            // do. For h = (1,1,1) and p0 = (-3,0,0) to p1 = (5,0,0), the first piece is 0 to 0.25,
            // num = -16 and den = 64, giving t = 0.25, where the segment enters the box.
            var t = den > ParallelEpsilon ? Math.Clamp(-num / den, t0, t1) : t0;
            var p = p0 + (d * t);
            var dist = Vector3.DistanceSquared(p, Vector3.Clamp(p, -h, h));
            if (dist < best)
            {
                best = dist;
                s = t;
                // Nothing can beat zero, so s stays at a point in the earliest piece that reaches
                // the box.
                if (dist == 0f)
                {
                    break;
                }
            }
        }

        boxPoint = Vector3.Clamp(p0 + (d * s), -h, h);
        return best;
    }

    /// <summary>Distance from the segment a-b to the solid shape (0 when they intersect), with the closest points.</summary>
    public static float SegmentDistance(Collider c, Vector3 a, Vector3 b, out Vector3 onShape, out Vector3 onSegment)
    {
        switch (c.Kind)
        {
            case ShapeKind.Sphere:
                {
                    onSegment = ClosestOnSegment(c.Center, a, b);
                    return RoundDistance(c.Center, onSegment, c.Radius, out onShape);
                }

            case ShapeKind.Capsule:
                {
                    var (ca, cb) = c.Segment;
                    ClosestSegmentSegment(ca, cb, a, b, out var core, out onSegment);
                    return RoundDistance(core, onSegment, c.Radius, out onShape);
                }

            default:
                {
                    var rot = c.Rotation;
                    var aligned = rot.IsIdentity;
                    var inv = Quaternion.Conjugate(rot);
                    var la = aligned ? a - c.Center : Vector3.Transform(a - c.Center, inv);
                    var lb = aligned ? b - c.Center : Vector3.Transform(b - c.Center, inv);
                    var dsq = ClosestSegmentAabb(la, lb, c.HalfExtents, out var s, out var boxPoint);
                    onShape = c.Center + (aligned ? boxPoint : Vector3.Transform(boxPoint, rot));
                    // The move into the box frame is rigid, so s found there also applies to the
                    // world-space segment.
                    onSegment = a + ((b - a) * s);
                    return MathF.Sqrt(dsq);
                }
        }
    }

    private static float RoundDistance(Vector3 core, Vector3 p, float radius, out Vector3 onShape)
    {
        var v = p - core;
        var len = v.Length();
        // Within the radius, p itself lies in the solid and serves as the closest point. This also
        // keeps a zero length out of the division below.
        if (len <= radius)
        {
            onShape = p;
            return 0f;
        }

        onShape = core + (v * (radius / len));
        return len - radius;
    }

    /// <summary>Penetration of the capsule a-b of radius <paramref name="r"/> (a sphere when a == b, a point when r == 0) into the collider.
    /// Touching is not a contact.</summary>
    public static bool SegmentContact(Collider c, Vector3 a, Vector3 b, float r, out Contact contact)
    {
        // The helpers write to contact only once a hit is certain, so a false result leaves it
        // cleared.
        contact = default;
        switch (c.Kind)
        {
            case ShapeKind.Sphere:
                return RoundContact(c.Center, ClosestOnSegment(c.Center, a, b), c.Radius, r, ref contact);
            case ShapeKind.Capsule:
                {
                    var (ca, cb) = c.Segment;
                    ClosestSegmentSegment(ca, cb, a, b, out var core, out var q);
                    return RoundContact(core, q, c.Radius, r, ref contact);
                }

            default:
                return BoxContact(c, a, b, r, ref contact);
        }
    }

    /// <summary>
    /// Treats both shapes as spheres around their closest core points. Radii 1 and 0.5 with cores
    /// 1.2 apart reach 1.5, so the depth is 0.3.
    /// </summary>
    private static bool RoundContact(Vector3 core, Vector3 q, float shapeRadius, float r, ref Contact contact)
    {
        var v = q - core;
        var len2 = v.LengthSquared();
        var reach = shapeRadius + r;
        if (len2 >= reach * reach)
        {
            return false;
        }

        var len = MathF.Sqrt(len2);
        // Coinciding cores give no direction, so world up is used to keep the normal finite and of
        // unit length.
        var n = len > 1e-7f ? v / len : Vector3.UnitY;
        contact.Normal = n;
        contact.Depth = reach - len;
        contact.Point = core + (n * shapeRadius);
        return true;
    }

    private static bool BoxContact(Collider c, Vector3 a, Vector3 b, float r, ref Contact contact)
    {
        var rot = c.Rotation;
        var aligned = rot.IsIdentity;
        var inv = Quaternion.Conjugate(rot);
        var la = aligned ? a - c.Center : Vector3.Transform(a - c.Center, inv);
        var lb = aligned ? b - c.Center : Vector3.Transform(b - c.Center, inv);
        var h = c.HalfExtents;
        var dsq = ClosestSegmentAabb(la, lb, h, out var s, out var boxPoint);
        Vector3 ln;
        Vector3 lp;
        // Outside the box, the closest points give a reliable direction. At or almost at zero
        // distance they do not, and the normal must come from a face instead.
        if (dsq > 1e-12f)
        {
            if (dsq >= r * r)
            {
                return false;
            }

            var dist = MathF.Sqrt(dsq);
            var q = la + ((lb - la) * s);
            ln = (q - boxPoint) / dist;
            lp = boxPoint;
            contact.Depth = r - dist;
        }
        else
        {
            // The core is inside the box: push out through the face that needs the least travel.
            var bestDepth = float.PositiveInfinity;
            var bestAxis = 0;
            var bestSign = 1f;
            for (var i = 0; i < 3; i++)
            {
                // The whole segment has to leave, so the end lying deepest from the exit face sets
                // the travel.
                var lo = MathF.Min(la[i], lb[i]);
                var hi = MathF.Max(la[i], lb[i]);
                // Travel needed towards + and - on this axis, including the radius. With h = 1,
                // both ends at 0.7 and r = 0.2, up is 0.5 and down is 1.9, so the push is towards
                // + by 0.5.
                var up = h[i] - lo + r;
                var down = hi + h[i] + r;
                if (up < bestDepth)
                {
                    bestDepth = up;
                    bestAxis = i;
                    bestSign = 1f;
                }

                if (down < bestDepth)
                {
                    bestDepth = down;
                    bestAxis = i;
                    bestSign = -1f;
                }
            }

            ln = Vector3.Zero;
            ln[bestAxis] = bestSign;
            lp = la + ((lb - la) * s);
            // Slides the chosen core point onto the exit face, so the reported point is on that
            // face's plane.
            lp[bestAxis] = bestSign * h[bestAxis];
            contact.Depth = bestDepth;
        }

        contact.Normal = aligned ? ln : Vector3.Transform(ln, rot);
        contact.Point = c.Center + (aligned ? lp : Vector3.Transform(lp, rot));
        return true;
    }

    /// <summary>True if two colliders' solids overlap or touch.</summary>
    public static bool Overlaps(Collider x, Collider y)
    {
        // A sphere or capsule overlaps when its core segment comes within its radius of the other
        // solid. Equality counts here, whereas SegmentContact ignores mere touching.
        if (x.Kind != ShapeKind.Box)
        {
            var (a, b) = SegmentOf(x);
            return SegmentDistance(y, a, b, out _, out _) <= x.Radius;
        }

        // Distance is symmetric, so the roles are swapped to keep the box as the solid shape. Two
        // boxes have no such core and need the axis test.
        if (y.Kind != ShapeKind.Box)
        {
            var (a, b) = SegmentOf(y);
            return SegmentDistance(x, a, b, out _, out _) <= y.Radius;
        }

        return BoxBox(x, y);
    }

    /// <summary>
    /// A sphere becomes a segment of zero length, which the closest-point solvers accept.
    /// </summary>
    private static (Vector3 A, Vector3 B) SegmentOf(Collider c) =>
        c.Kind == ShapeKind.Capsule ? c.Segment : (c.Center, c.Center);

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    private static bool BoxBox(Collider x, Collider y)
    {
        Span<Vector3> ax = stackalloc Vector3[3];
        Span<Vector3> bx = stackalloc Vector3[3];
        for (var i = 0; i < 3; i++)
        {
            var unit = Vector3.Zero;
            unit[i] = 1f;
            ax[i] = Vector3.Transform(unit, x.Rotation);
            bx[i] = Vector3.Transform(unit, y.Rotation);
        }

        var tr = y.Center - x.Center;
        var ha = x.HalfExtents;
        var hb = y.HalfExtents;
        // Candidate axes: three face normals of each box, then the nine cross products of their
        // edges. For example, k = 10 crosses ax[1] with bx[1].
        for (var k = 0; k < 15; k++)
        {
            var l = k < 3 ? ax[k] : k < 6 ? bx[k - 3] : Vector3.Cross(ax[(k - 6) / 3], bx[(k - 6) % 3]);
            // Nearly parallel edges give a cross product too short to be a meaningful direction,
            // and rounding noise could then look like a gap.
            if (l.LengthSquared() < 1e-10f)
            {
                continue;
            }

            // Half-widths of the boxes projected on l. The axis need not be normalised, because
            // the centre distance is scaled by the same length.
            var ra = (ha.X * MathF.Abs(Vector3.Dot(ax[0], l))) + (ha.Y * MathF.Abs(Vector3.Dot(ax[1], l))) + (ha.Z * MathF.Abs(Vector3.Dot(ax[2], l)));
            var rb = (hb.X * MathF.Abs(Vector3.Dot(bx[0], l))) + (hb.Y * MathF.Abs(Vector3.Dot(bx[1], l))) + (hb.Z * MathF.Abs(Vector3.Dot(bx[2], l)));
            // One axis with a gap proves the boxes apart; the strict comparison makes touching
            // boxes overlap.
            if (MathF.Abs(Vector3.Dot(tr, l)) > ra + rb)
            {
                return false;
            }
        }

        return true;
    }
}
