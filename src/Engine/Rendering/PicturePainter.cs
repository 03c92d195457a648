/*
 * Rasterises vector shapes into a Picture on the CPU with anti-aliased edges. Outline turns curves
 * into point lists, PicturePainter sends those through Transform into a shared list of edges, and
 * Rasterize sweeps that list row by row. Each row gathers coverage in two accumulator arrays,
 * which CompositeRow blends into the pixels using colours from a Brush. Transform, Mode and the
 * clip are read when a draw method runs, so they must be set before it. The edge list and row
 * buffers are reused from shape to shape, so calls on one painter must not overlap.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ironvale.Engine.Rendering;

/// <summary>How overlapping contours decide what is inside.</summary>
public enum FillRule
{
    /// <summary>
    /// Inside wherever the summed edge directions differ from 0. Two nested circles wound the same
    /// way sum to 2 in the middle, so NonZero fills the middle while EvenOdd leaves it open.
    /// </summary>
    NonZero,
    EvenOdd,
}

/// <summary>How painted coverage combines with what is already in the picture.</summary>
public enum PaintMode
{
    /// <summary>Source-over alpha blending.</summary>
    Over,

    /// <summary>Removes alpha where the shape covers (destination-out); used to punch holes.</summary>
    Erase,
}

/// <summary>
/// Offset is a position along the gradient. The lookup table samples only 0 to 1, so a stop outside
/// that range shows up just through interpolation with its neighbours.
/// </summary>
public readonly record struct GradientStop(float Offset, Color32 Color);

/// <summary>
/// What a shape is filled with: a solid colour or a linear / radial gradient.
/// Gradient geometry is given in picture pixels and ignores <see cref="PicturePainter.Transform"/>.
/// </summary>
public sealed class Brush
{
    /// <summary>
    /// Gradients are sampled once into this many entries, so painting a pixel costs an index
    /// computation instead of a search through the stops.
    /// </summary>
    private const int LutSize = 1024;

    private readonly Color32 solid;
    /// <summary>
    /// Null marks a solid brush; IsSolid and both colour lookups branch on it.
    /// </summary>
    private readonly Color32[]? lut;
    private readonly bool radial;
    private readonly Vector2 origin;
    /// <summary>
    /// Scale that turns an offset from origin into a gradient position. For linear brushes it is
    /// the direction divided by its squared length, for radial ones the reciprocal of each radius.
    /// </summary>
    private readonly Vector2 axis;

    private Brush(Color32 solid)
    {
        this.solid = solid;
    }

    private Brush(IReadOnlyList<GradientStop> stops, bool radial, Vector2 origin, Vector2 axis)
    {
        lut = BuildLut(stops);
        this.radial = radial;
        this.origin = origin;
        this.axis = axis;
        solid = lut[0];
    }

    public bool IsSolid => lut is null;

    public static Brush Solid(Color32 color) => new(color);

    public static Brush Linear(Vector2 from, Vector2 to, Color32 start, Color32 end) =>
        Linear(from, to, [new GradientStop(0f, start), new GradientStop(1f, end)]);

    /// <summary>Colour runs from <paramref name="from"/> (offset 0) to <paramref name="to"/> (offset 1) and is held beyond.</summary>
    public static Brush Linear(Vector2 from, Vector2 to, IReadOnlyList<GradientStop> stops)
    {
        var d = to - from;
        var lengthSquared = d.LengthSquared();
        if (lengthSquared < 1e-12f)
        {
            throw new ArgumentException("A linear gradient needs two distinct points.", nameof(to));
        }

        // Dividing by the squared length makes the dot product run from 0 to 1 between the points.
        // From (0,0) to (10,0) the axis is (0.1,0), so x = 5 gives 0.5.
        return new Brush(stops, false, from, d / lengthSquared);
    }

    public static Brush Radial(Vector2 center, float radius, Color32 inner, Color32 outer) =>
        Radial(center, new Vector2(radius, radius), [new GradientStop(0f, inner), new GradientStop(1f, outer)]);

    /// <summary>Elliptical gradient: offset 0 at the centre, 1 on the ellipse with the given radii.</summary>
    public static Brush Radial(Vector2 center, Vector2 radii, IReadOnlyList<GradientStop> stops)
    {
        if (radii.X <= 0f || radii.Y <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(radii), "Radial gradient radii must be positive.");
        }

        // Storing reciprocals maps the ellipse to a unit circle, so the length of the scaled
        // offset is the gradient position and no division is needed per pixel.
        return new Brush(stops, true, center, new Vector2(1f / radii.X, 1f / radii.Y));
    }

    /// <summary>
    /// Lets callers pass a plain Color32 wherever a Brush is expected; each conversion allocates a
    /// new Brush.
    /// </summary>
    public static implicit operator Brush(Color32 color) => new(color);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal Color32 ColorAt(float x, float y)
    {
        if (lut is null)
        {
            return solid;
        }

        float t;
        if (radial)
        {
            var p = (new Vector2(x, y) - origin) * axis;
            t = p.Length();
        }
        else
        {
            t = Vector2.Dot(new Vector2(x, y) - origin, axis);
        }

        // Rounds to the nearest table entry, so 0.5 becomes 512. Positions before the first or
        // past the last entry are clamped, which holds the end colours.
        var index = (int)(t * (LutSize - 1) + 0.5f);
        return lut[Math.Clamp(index, 0, LutSize - 1)];
    }

    /// <summary>Evaluates pixel centres x0..x1 of one row into <paramref name="colors"/> (indexed by x).</summary>
    internal void FillRow(Color32[] colors, int x0, int x1, float y)
    {
        // Both ends are inclusive, hence the + 1 in the count, and the caller must keep x0 to x1
        // within the array.
        if (lut is null)
        {
            Array.Fill(colors, solid, x0, x1 - x0 + 1);
            return;
        }

        const float scale = LutSize - 1;
        if (radial)
        {
            var dy = (y - origin.Y) * axis.Y;
            // The vertical part is the same for the whole row, so it is squared once outside the
            // loop.
            var dy2 = dy * dy;
            for (var x = x0; x <= x1; x++)
            {
                var dx = (x + 0.5f - origin.X) * axis.X;
                var index = (int)((MathF.Sqrt((dx * dx) + dy2) * scale) + 0.5f);
                // The square root can't be negative, so only the upper end of the table needs a
                // limit.
                colors[x] = lut[index < LutSize ? index : LutSize - 1];
            }

            return;
        }

        // Along a row the dot product grows by axis.X per pixel, so it is computed in full once,
        // at the centre of pixel x0, and then stepped.
        var t = (((x0 + 0.5f) - origin.X) * axis.X) + ((y - origin.Y) * axis.Y);
        var step = axis.X;
        for (var x = x0; x <= x1; x++, t += step)
        {
            var index = (int)((t * scale) + 0.5f);
            colors[x] = lut[Math.Clamp(index, 0, LutSize - 1)];
        }
    }

    private static Color32[] BuildLut(IReadOnlyList<GradientStop> stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        if (stops.Count == 0)
        {
            throw new ArgumentException("A gradient needs at least one stop.", nameof(stops));
        }

        // OrderBy is stable, so stops sharing an offset keep the caller's order. Two stops at 0.5
        // therefore give a hard edge, ending on the first colour and continuing from the second.
        var sorted = stops.OrderBy(s => s.Offset).ToArray();
        var lut = new Color32[LutSize];
        var j = 0;
        for (var i = 0; i < LutSize; i++)
        {
            var t = i / (float)(LutSize - 1);
            // Both t and the sorted offsets only increase, so j never has to move back. Afterwards
            // stop j + 1 is the first one after j that lies at or beyond t, unless j is already
            // the last stop.
            while (j < sorted.Length - 1 && sorted[j + 1].Offset < t)
            {
                j++;
            }

            if (t <= sorted[0].Offset)
            {
                lut[i] = sorted[0].Color;
            }
            else if (j == sorted.Length - 1)
            {
                lut[i] = sorted[^1].Color;
            }
            else
            {
                var a = sorted[j];
                var b = sorted[j + 1];
                var span = b.Offset - a.Offset;
                lut[i] = MixPremultiplied(a.Color, b.Color, span <= 0f ? 1f : (t - a.Offset) / span);
            }
        }

        return lut;
    }

    // Interpolating premultiplied colour keeps fades to transparent from going grey.
    private static Color32 MixPremultiplied(Color32 a, Color32 b, float t)
    {
        // Worked example: opaque red to fully transparent black at t = 0.5 gives alpha 0.5 and a
        // premultiplied red of 127.5. Dividing by alpha restores 255, so the result is pure red at
        // alpha 128 rather than a darkened red.
        var aa = a.A / 255f;
        var ba = b.A / 255f;
        var alpha = aa + ((ba - aa) * t);
        // Nothing is visible at zero alpha, and returning here also avoids dividing by it below.
        if (alpha <= 0f)
        {
            return Color32.Clear;
        }

        byte Channel(byte ca, byte cb) =>
            (byte)Math.Clamp((int)MathF.Round(((ca * aa) + (((cb * ba) - (ca * aa)) * t)) / alpha), 0, 255);

        return new Color32(Channel(a.R, b.R), Channel(a.G, b.G), Channel(a.B, b.B), (byte)MathF.Round(alpha * 255f));
    }
}

/// <summary>Builds the point lists of common outlines, for composing paths with several contours.</summary>
public static class Outline
{
    /// <summary>
    /// The corners run clockwise on screen, because y grows downwards.
    /// </summary>
    public static Vector2[] Rect(float x, float y, float width, float height) =>
        [new(x, y), new(x + width, y), new(x + width, y + height), new(x, y + height)];

    public static Vector2[] RoundedRect(float x, float y, float width, float height, float radius, float scale = 1f)
    {
        // Limits the radius to half the shorter side so neighbouring corners can't overlap. A
        // negative width or height makes the upper limit negative, and Math.Clamp then throws.
        radius = Math.Clamp(radius, 0f, MathF.Min(width, height) / 2f);
        if (radius <= 0f)
        {
            return Rect(x, y, width, height);
        }

        // One corner gets a quarter of the circle's segments, and at least two. A scaled radius of
        // 10 gives 63 segments, so 15 per corner and 64 points in all. The scale affects only the
        // point count, not the geometry.
        var perCorner = Math.Max(2, SegmentsFor(radius * scale) / 4);
        var points = new Vector2[(perCorner + 1) * 4];
        // Corner centres in the order top right, bottom right, bottom left, top left. This must
        // match the start angles below, which begin at straight up and advance a quarter turn per
        // corner.
        var centers = new[]
        {
            new Vector2(x + width - radius, y + radius),
            new Vector2(x + width - radius, y + height - radius),
            new Vector2(x + radius, y + height - radius),
            new Vector2(x + radius, y + radius),
        };
        var n = 0;
        for (var c = 0; c < 4; c++)
        {
            var start = (-MathF.PI / 2f) + (c * MathF.PI / 2f);
            // Both ends of each quarter arc are emitted, and the straight sides arise from joining
            // one corner's last point to the next corner's first.
            for (var i = 0; i <= perCorner; i++)
            {
                var a = start + (i * (MathF.PI / 2f) / perCorner);
                points[n++] = centers[c] + (radius * new Vector2(MathF.Cos(a), MathF.Sin(a)));
            }
        }

        return points;
    }

    public static Vector2[] Circle(Vector2 center, float radius, float scale = 1f) =>
        Ellipse(center, radius, radius, 0f, scale);

    public static Vector2[] Ellipse(Vector2 center, float radiusX, float radiusY, float rotation = 0f, float scale = 1f)
    {
        // The larger radius decides the count, so the flatter axis of a long ellipse gets at least
        // as many segments as it would need alone.
        var n = SegmentsFor(MathF.Max(radiusX, radiusY) * scale);
        var points = new Vector2[n];
        var (sin, cos) = MathF.SinCos(rotation);
        for (var i = 0; i < n; i++)
        {
            var a = i * MathF.Tau / n;
            var px = MathF.Cos(a) * radiusX;
            var py = MathF.Sin(a) * radiusY;
            // Rotates the axis-aligned point about the centre before moving it into place.
            points[i] = center + new Vector2((px * cos) - (py * sin), (px * sin) + (py * cos));
        }

        return points;
    }

    /// <summary>Star with the first point at <paramref name="rotation"/> radians from straight up.</summary>
    public static Vector2[] Star(Vector2 center, float outerRadius, float innerRadius, int points, float rotation = 0f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(points, 2);
        var result = new Vector2[points * 2];
        for (var i = 0; i < result.Length; i++)
        {
            // Subtracting a quarter turn makes angle 0 point up. Tips and notches alternate, so a
            // five-pointed star has ten vertices 36 degrees apart, with even indices on the outer
            // radius.
            var a = rotation - (MathF.PI / 2f) + (i * MathF.PI / points);
            var r = i % 2 == 0 ? outerRadius : innerRadius;
            result[i] = center + (r * new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }

        return result;
    }

    /// <summary>Thick circular arc band between two angles (radians, clockwise on screen from +X).</summary>
    public static Vector2[] ArcBand(Vector2 center, float radius, float thickness, float startAngle, float endAngle, float scale = 1f)
    {
        var sweep = endAngle - startAngle;
        // Takes the share of a full circle's segments that the sweep covers, rounded up. A quarter
        // turn of a 63-segment circle gets 16. Abs allows the end angle to lie before the start
        // angle.
        var n = Math.Max(2, (int)MathF.Ceiling(SegmentsFor((radius + (thickness / 2f)) * scale) * MathF.Abs(sweep) / MathF.Tau));
        var outer = radius + (thickness / 2f);
        // A band thicker than twice its radius has no hole, so the inner edge collapses onto the
        // centre instead of passing through to the other side.
        var inner = MathF.Max(0f, radius - (thickness / 2f));
        var points = new Vector2[(n + 1) * 2];
        for (var i = 0; i <= n; i++)
        {
            var a = startAngle + (sweep * i / n);
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            points[i] = center + (outer * dir);
            // The inner edge is stored back to front, so the outline goes out along the outer arc
            // and returns along the inner one without crossing itself. With n = 2, the outer
            // points fill 0, 1, 2 and the inner ones 5, 4, 3.
            points[points.Length - 1 - i] = center + (inner * dir);
        }

        return points;
    }

    /// <summary>Stadium-shaped outline of a thick segment, round or square-ended.</summary>
    public static Vector2[] Capsule(Vector2 a, Vector2 b, float thickness, bool roundCaps = true, float scale = 1f)
    {
        var r = thickness / 2f;
        var d = b - a;
        var length = d.Length();
        // Coincident ends have no direction, so any unit vector will do. With round caps the
        // result is then a circle around the point, and dividing by a near-zero length is avoided.
        var dir = length > 1e-6f ? d / length : Vector2.UnitX;
        var normal = new Vector2(-dir.Y, dir.X);
        if (!roundCaps)
        {
            return [a + (normal * r), b + (normal * r), b - (normal * r), a - (normal * r)];
        }

        var half = Math.Max(3, SegmentsFor(r * scale) / 2);
        var points = new Vector2[(half + 1) * 2];
        var baseAngle = MathF.Atan2(normal.Y, normal.X);
        for (var i = 0; i <= half; i++)
        {
            // Around b from +normal to -normal, then around a from -normal back to +normal.
            var t = baseAngle - (i * MathF.PI / half);
            var offset = r * new Vector2(MathF.Cos(t), MathF.Sin(t));
            // The angle falls by half a turn from +normal, passing through the segment's
            // direction, so this cap bulges outwards past b. The negated offset gives the opposite
            // cap at a.
            points[i] = b + offset;
            points[half + 1 + i] = a - offset;
        }

        return points;
    }

    /// <summary>
    /// Shoelace sum over the closed outline. With y pointing down, a positive result means
    /// clockwise on screen: the unit square (0,0), (1,0), (1,1), (0,1) gives +1. Fewer than three
    /// points give 0 up to rounding.
    /// </summary>
    public static float SignedArea(IReadOnlyList<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var area = 0f;
        for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
        {
            area += (points[j].X * points[i].Y) - (points[i].X * points[j].Y);
        }

        return area / 2f;
    }

    /// <summary>Segments for a flattened curve of this pixel radius, keeping the chord error near 1/20 px.</summary>
    internal static int SegmentsFor(float radius)
    {
        if (radius <= 0.5f)
        {
            return 8;
        }

        // Larger circles get a smaller angle per segment. For radius 10 the step is acos(0.995),
        // about 0.1 radians, so the circle needs 63 segments. The final clamp caps very large
        // circles at 720.
        var step = MathF.Acos(MathF.Max(-1f, 1f - (0.05f / radius)));
        return Math.Clamp((int)MathF.Ceiling(MathF.Tau / step), 8, 720);
    }
}

/// <summary>
/// Draws anti-aliased shapes into a <see cref="Picture"/>. Shapes are flattened to polygons and
/// filled by scanline spans: each pixel row is sampled on four sub-rows with exact horizontal
/// coverage, so interior runs cost one add and only edge pixels get fractional coverage.
/// Coordinates are floats in pixels (through <see cref="Transform"/>), (0,0) is the top-left corner.
/// </summary>
public sealed class PicturePainter
{
    private const int SubRows = 4;
    /// <summary>
    /// Share of a pixel's coverage that one sub-row adds, so a pixel spanned fully on all four
    /// sub-rows reaches 1.
    /// </summary>
    private const float SubRowWeight = 1f / SubRows;

    /// <summary>
    /// Sides of the shape being drawn. Each shape method clears the list before adding contours,
    /// and Rasterize then sorts it.
    /// </summary>
    private readonly List<Edge> edges = [];
    /// <summary>
    /// Indices into edges for sides that touch the current row. They are valid only while the order
    /// of edges stays fixed, so sorting has to come first.
    /// </summary>
    private readonly List<int> active = [];
    /// <summary>
    /// Change in coverage at each column; a running sum from left to right recovers the coverage.
    /// Along with partial, it must be all zero when a row begins.
    /// </summary>
    private readonly float[] delta;
    /// <summary>
    /// Correction for one column only, for spans that begin or end part of the way through a pixel.
    /// It doesn't enter the running sum.
    /// </summary>
    private readonly float[] partial;
    private readonly Color32[] rowColors;
    /// <summary>
    /// Crossing positions of one sub-row in ascending order. crossDir holds the matching directions
    /// at the same indices, so the two must grow and shift together.
    /// </summary>
    private float[] crossX = new float[64];
    private int[] crossDir = new int[64];
    /// <summary>
    /// The clip is half-open: columns clipX0 to clipX1 - 1 and rows clipY0 to clipY1 - 1 can be
    /// painted. SetClip keeps each end at or after its start and within the picture.
    /// </summary>
    private int clipX0;
    private int clipY0;
    private int clipX1;
    private int clipY1;

    public PicturePainter(Picture target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Target = target;
        // A span may end at column Width, one past the last pixel, so the accumulators need room
        // beyond the row.
        delta = new float[target.Width + 2];
        partial = new float[target.Width + 2];
        rowColors = new Color32[target.Width + 2];
        ResetClip();
    }

    public Picture Target { get; }

    public PaintMode Mode { get; set; } = PaintMode.Over;

    /// <summary>Applied to every shape point; brushes stay in picture pixels.</summary>
    public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;

    /// <summary>Restricts painting to a pixel rectangle (intersected with the picture).</summary>
    public void SetClip(int x, int y, int width, int height)
    {
        clipX0 = Math.Clamp(x, 0, Target.Width);
        clipY0 = Math.Clamp(y, 0, Target.Height);
        // The far edge is computed from the unclamped x, so a clip at -10 with width 30 covers
        // columns 0 to 19. A negative width counts as zero and leaves an empty clip.
        clipX1 = Math.Clamp(x + Math.Max(0, width), clipX0, Target.Width);
        clipY1 = Math.Clamp(y + Math.Max(0, height), clipY0, Target.Height);
    }

    public void ResetClip() => SetClip(0, 0, Target.Width, Target.Height);

    /// <summary>Sets every pixel inside the clip to <paramref name="color"/> without blending.</summary>
    public void Clear(Color32 color)
    {
        for (var y = clipY0; y < clipY1; y++)
        {
            // Writes the clip rectangle directly, ignoring both Mode and Transform.
            Array.Fill(Target.Pixels, color, (y * Target.Width) + clipX0, clipX1 - clipX0);
        }

        Target.MarkChanged();
    }

    public void FillRect(float x, float y, float width, float height, Brush brush) =>
        FillPolygon(Outline.Rect(x, y, width, height), brush);

    public void FillRoundedRect(float x, float y, float width, float height, float radius, Brush brush) =>
        FillPolygon(Outline.RoundedRect(x, y, width, height, radius, Scale), brush);

    public void FillCircle(Vector2 center, float radius, Brush brush) =>
        FillPolygon(Outline.Circle(center, radius, Scale), brush);

    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Brush brush, float rotation = 0f) =>
        FillPolygon(Outline.Ellipse(center, radiusX, radiusY, rotation, Scale), brush);

    /// <summary>Annulus between two radii.</summary>
    public void Ring(Vector2 center, float outerRadius, float innerRadius, Brush brush)
    {
        if (innerRadius <= 0f)
        {
            FillCircle(center, outerRadius, brush);
            return;
        }

        // Both circles wind the same way, so their sum in the hole is 2. Even-odd leaves that
        // open, whereas NonZero would fill it.
        FillPath([Outline.Circle(center, outerRadius, Scale), Outline.Circle(center, innerRadius, Scale)], brush, FillRule.EvenOdd);
    }

    public void FillStar(Vector2 center, float outerRadius, float innerRadius, int points, float rotation, Brush brush) =>
        FillPolygon(Outline.Star(center, outerRadius, innerRadius, points, rotation), brush);

    public void FillPolygon(IReadOnlyList<Vector2> points, Brush brush, FillRule rule = FillRule.NonZero) =>
        FillPath([points], brush, rule);

    /// <summary>Fills several contours as one shape, so holes and overlaps follow <paramref name="rule"/>.</summary>
    public void FillPath(IReadOnlyList<IReadOnlyList<Vector2>> contours, Brush brush, FillRule rule = FillRule.NonZero)
    {
        ArgumentNullException.ThrowIfNull(contours);
        ArgumentNullException.ThrowIfNull(brush);
        edges.Clear();
        foreach (var contour in contours)
        {
            // Winding is kept as given, so under NonZero a hole needs a contour running against
            // its surroundings.
            AddContour(contour, false);
        }

        Rasterize(brush, rule);
    }

    public void Line(Vector2 from, Vector2 to, float thickness, Brush brush, bool roundCaps = true) =>
        FillPolygon(Outline.Capsule(from, to, thickness, roundCaps, Scale), brush);

    /// <summary>Strokes connected segments with round joins and caps, painting overlaps once.</summary>
    public void Polyline(IReadOnlyList<Vector2> points, float thickness, Brush brush, bool closed = false)
    {
        ArgumentNullException.ThrowIfNull(points);
        ArgumentNullException.ThrowIfNull(brush);
        edges.Clear();
        var pts = new List<Vector2>(points.Count);
        foreach (var point in points)
        {
            // Drops points within 0.0001 units of the last one kept. A zero-length segment has no
            // direction, and LeftNormal would turn it into NaN.
            if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], point) > 1e-8f)
            {
                pts.Add(point);
            }
        }

        // A closed path that repeats its first point would otherwise get a zero-length closing
        // segment.
        if (closed && pts.Count > 1 && Vector2.DistanceSquared(pts[0], pts[^1]) <= 1e-8f)
        {
            pts.RemoveAt(pts.Count - 1);
        }

        var n = pts.Count;
        var r = thickness / 2f;
        if (n == 0 || r <= 0f)
        {
            return;
        }

        if (n == 1)
        {
            // A single remaining point is drawn as a round dot as wide as the stroke.
            AddContour(Outline.Circle(pts[0], r, Scale), true);
        }
        else if (closed && n >= 3 && MaxTurn(pts) < 0.5f)
        {
            // Smooth closed outlines (flattened curves) stroke as one offset ring: far fewer edges.
            var outer = new Vector2[n];
            var inner = new Vector2[n];
            for (var i = 0; i < n; i++)
            {
                var n0 = LeftNormal(pts[(i + n - 1) % n], pts[i]);
                var n1 = LeftNormal(pts[i], pts[(i + 1) % n]);
                var m = Vector2.Normalize(n0 + n1);
                // Moves the corner along the bisector of the two normals. Dividing by the cosine
                // of half the turn keeps the full half-width measured across each segment, not
                // just at the corner.
                var offset = m * (r / MathF.Max(0.5f, Vector2.Dot(m, n0)));
                outer[i] = pts[i] + offset;
                // Stored in reverse so the inner ring winds against the outer one and the two
                // cancel to 0 in the middle.
                inner[n - 1 - i] = pts[i] - offset;
            }

            // Normalising must stay off here: it would make both rings wind alike, and NonZero
            // would fill the interior.
            AddContour(outer, false);
            AddContour(inner, false);
        }
        else
        {
            var segments = closed ? n : n - 1;
            for (var i = 0; i < segments; i++)
            {
                // Square ends are enough, because joins and end caps are added as separate pieces.
                // All pieces go into one edge list and are filled once, so a translucent brush
                // doesn't darken where they overlap.
                AddContour(Outline.Capsule(pts[i], pts[(i + 1) % n], thickness, false), true);
            }

            // An open line has joins only at its inner points, while a closed one has them at
            // every point, with neighbours wrapping round.
            for (var i = closed ? 0 : 1; i < (closed ? n : n - 1); i++)
            {
                var prev = pts[(i + n - 1) % n];
                var next = pts[(i + 1) % n];
                var n0 = LeftNormal(prev, pts[i]);
                var n1 = LeftNormal(pts[i], next);
                // A dot product above 0.85 means a turn of less than about 32 degrees.
                if (Vector2.Dot(n0, n1) > 0.85f)
                {
                    // Gentle bend: a bevel wedge on each side is indistinguishable from a round join.
                    AddContour([pts[i], pts[i] + (n0 * r), pts[i] + (n1 * r)], true);
                    // Only the outer side of a bend has a gap, but adding both wedges avoids
                    // working out which side that is.
                    AddContour([pts[i], pts[i] - (n0 * r), pts[i] - (n1 * r)], true);
                }
                else
                {
                    AddContour(Outline.Circle(pts[i], r, Scale), true);
                }
            }

            if (!closed)
            {
                // The two free ends of an open line are rounded by full circles, whose inner
                // halves merge with the stroke.
                AddContour(Outline.Circle(pts[0], r, Scale), true);
                AddContour(Outline.Circle(pts[^1], r, Scale), true);
            }
        }

        Rasterize(brush, FillRule.NonZero);
    }

    public void StrokePolygon(IReadOnlyList<Vector2> points, float thickness, Brush brush) =>
        Polyline(points, thickness, brush, closed: true);

    /// <summary>Circular arc stroke between two angles (radians, clockwise on screen from +X).</summary>
    public void Arc(Vector2 center, float radius, float startAngle, float endAngle, float thickness, Brush brush, bool roundCaps = true)
    {
        ArgumentNullException.ThrowIfNull(brush);
        edges.Clear();
        AddContour(Outline.ArcBand(center, radius, thickness, startAngle, endAngle, Scale), true);
        if (roundCaps)
        {
            foreach (var a in new[] { startAngle, endAngle })
            {
                // The cap is centred on the middle of the band, and its radius is half the
                // thickness, so it meets both edges.
                var end = center + (radius * new Vector2(MathF.Cos(a), MathF.Sin(a)));
                AddContour(Outline.Circle(end, thickness / 2f, Scale), true);
            }
        }

        Rasterize(brush, FillRule.NonZero);
    }

    /// <summary>
    /// The end points go through Apply because brushes work in picture pixels while the rectangle
    /// is in shape coordinates. The height must not be zero, or the points coincide and
    /// Brush.Linear throws.
    /// </summary>
    public void VerticalGradient(float x, float y, float width, float height, Color32 top, Color32 bottom) =>
        FillRect(x, y, width, height, Brush.Linear(Apply(new Vector2(x, y)), Apply(new Vector2(x, y + height)), top, bottom));

    public void HorizontalGradient(float x, float y, float width, float height, Color32 left, Color32 right) =>
        FillRect(x, y, width, height, Brush.Linear(Apply(new Vector2(x, y)), Apply(new Vector2(x + width, y)), left, right));

    /// <summary>Fills the rect with colour fading from <paramref name="inner"/> at the centre to <paramref name="outer"/> at the radius.</summary>
    public void RadialGradient(float x, float y, float width, float height, Vector2 center, float radius, Color32 inner, Color32 outer) =>
        FillRect(x, y, width, height, Brush.Radial(Apply(center), radius * Scale, inner, outer));

    /// <summary>
    /// Sprinkles single-pixel specks of <paramref name="color"/> over a rect: each pixel is hit with
    /// probability <paramref name="density"/> at a random opacity up to the colour's alpha. Same seed, same specks.
    /// </summary>
    public void Noise(float x, float y, float width, float height, Color32 color, float density, int seed)
    {
        // Two opposite corners are transformed and their bounding box is used, so the specks fill
        // an upright rectangle even under a rotation.
        var a = Apply(new Vector2(x, y));
        var b = Apply(new Vector2(x + width, y + height));
        var x0 = Math.Max(clipX0, (int)MathF.Floor(MathF.Min(a.X, b.X)));
        var x1 = Math.Min(clipX1, (int)MathF.Ceiling(MathF.Max(a.X, b.X)));
        var y0 = Math.Max(clipY0, (int)MathF.Floor(MathF.Min(a.Y, b.Y)));
        var y1 = Math.Min(clipY1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y)));
        var state = (uint)seed * 2654435761u ^ 0x9E3779B9u;
        // The shift-and-xor steps below map 0 to 0, so a zero state would never change.
        if (state == 0)
        {
            state = 1;
        }

        for (var py = y0; py < y1; py++)
        {
            for (var px = x0; px < x1; px++)
            {
                state ^= state << 13;
                state ^= state >> 17;
                state ^= state << 5;
                // The low 16 bits decide whether the pixel is hit and the next 8 set its opacity.
                // A density of 0.25 keeps values below 16384. The state advances for hits and
                // misses alike, so the pattern depends on the clipped rectangle as well as the
                // seed.
                if ((state & 0xFFFF) / 65536f >= density)
                {
                    continue;
                }

                Blend((py * Target.Width) + px, color, ((state >> 16) & 0xFF) / 255f);
            }
        }

        Target.MarkChanged();
    }

    /// <summary>
    /// Blends another picture over this one with its top-left corner at the given pixel (the transform is
    /// not applied); used to composite layers that were masked on their own.
    /// </summary>
    public void DrawPicture(Picture source, int x, int y, float opacity = 1f)
    {
        ArgumentNullException.ThrowIfNull(source);
        opacity = Math.Clamp(opacity, 0f, 1f);
        // Intersects the source's rectangle with the clip, which also keeps the source indices
        // below in range when x or y is negative.
        var x0 = Math.Max(clipX0, x);
        var x1 = Math.Min(clipX1, x + source.Width);
        var y0 = Math.Max(clipY0, y);
        var y1 = Math.Min(clipY1, y + source.Height);
        for (var py = y0; py < y1; py++)
        {
            var sourceRow = (py - y) * source.Width;
            var targetRow = py * Target.Width;
            for (var px = x0; px < x1; px++)
            {
                var s = source.Pixels[sourceRow + px - x];
                if (s.A != 0)
                {
                    // Blend follows Mode, so in Erase mode the source's alpha acts as a mask that
                    // cuts into the target.
                    Blend(targetRow + px, s, opacity);
                }
            }
        }

        Target.MarkChanged();
    }

    /// <summary>
    /// Unit direction from a to b, turned by a quarter: (1,0) becomes (0,1). The points must
    /// differ, since normalising a zero vector gives NaN.
    /// </summary>
    private static Vector2 LeftNormal(Vector2 a, Vector2 b)
    {
        var d = Vector2.Normalize(b - a);
        return new Vector2(-d.Y, d.X);
    }

    private static float MaxTurn(List<Vector2> pts)
    {
        var max = 0f;
        for (var i = 0; i < pts.Count; i++)
        {
            var n0 = LeftNormal(pts[(i + pts.Count - 1) % pts.Count], pts[i]);
            var n1 = LeftNormal(pts[i], pts[(i + 1) % pts.Count]);
            // Treats the points as a closed loop. The clamp is needed because rounding can push
            // the dot product of two unit vectors just past 1, where Acos returns NaN.
            max = MathF.Max(max, MathF.Acos(Math.Clamp(Vector2.Dot(n0, n1), -1f, 1f)));
        }

        return max;
    }

    /// <summary>
    /// Square root of the area scale: a uniform 2x transform has determinant 4 and gives 2. Abs
    /// covers mirroring. Outlines use it to choose enough segments for the final size on the
    /// picture.
    /// </summary>
    private float Scale => MathF.Sqrt(MathF.Abs(Transform.GetDeterminant()));

    private Vector2 Apply(Vector2 p) => Vector2.Transform(p, Transform);

    private void AddContour(IReadOnlyList<Vector2> contour, bool normalize)
    {
        ArgumentNullException.ThrowIfNull(contour);
        var n = contour.Count;
        if (n < 3)
        {
            return;
        }

        // Union-style shapes (stroke pieces) must all wind the same way or overlaps would cancel.
        var flip = normalize && Outline.SignedArea(contour) < 0f;
        var m = Transform;
        // Starting from the last point closes the contour, so callers need not repeat the first
        // one.
        var prev = Vector2.Transform(contour[n - 1], m);
        for (var i = 0; i < n; i++)
        {
            var p = Vector2.Transform(contour[i], m);
            // Horizontal sides are dropped because no sample line crosses from one end to the
            // other, and their slope would divide by zero. Sides with a non-finite end are skipped
            // too.
            if (prev.Y != p.Y && float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(prev.X) && float.IsFinite(prev.Y))
            {
                var down = prev.Y < p.Y;
                var top = down ? prev : p;
                var bottom = down ? p : prev;
                var dir = down ? 1 : -1;
                // Sides are stored top to bottom, with the original direction kept in Dir. Going
                // from (0,10) to (4,2) is stored as X0 = 4, Y0 = 2, Y1 = 10, DxDy = -0.5 and Dir =
                // -1. The flip is judged before Transform, which is enough because mirroring
                // reverses all pieces alike.
                edges.Add(new Edge(top.X, top.Y, bottom.Y, (bottom.X - top.X) / (bottom.Y - top.Y), flip ? -dir : dir));
            }

            prev = p;
        }
    }

    private void Rasterize(Brush brush, FillRule rule)
    {
        // With no edges or an empty clip the picture is untouched, so its version doesn't change
        // either.
        if (edges.Count == 0 || clipX1 <= clipX0 || clipY1 <= clipY0)
        {
            return;
        }

        var minY = float.MaxValue;
        var maxY = float.MinValue;
        foreach (var e in edges)
        {
            minY = MathF.Min(minY, e.Y0);
            maxY = MathF.Max(maxY, e.Y1);
        }

        var rowStart = Math.Max(clipY0, (int)MathF.Floor(minY));
        var rowEnd = Math.Min(clipY1, (int)MathF.Ceiling(maxY));
        if (rowEnd <= rowStart)
        {
            return;
        }

        // Sorting by top lets one index, next, feed edges in as the sweep moves down, without
        // rescanning the list for each row.
        edges.Sort(static (a, b) => a.Y0.CompareTo(b.Y0));
        active.Clear();
        var next = 0;

        for (var y = rowStart; y < rowEnd; y++)
        {
            while (next < edges.Count && edges[next].Y0 < y + 1)
            {
                active.Add(next++);
            }

            // Compacts the list in place, removing edges that end at or above the top of this row.
            // This includes edges lying wholly above the clip, which are all added on the first
            // row.
            var kept = 0;
            for (var i = 0; i < active.Count; i++)
            {
                if (edges[active[i]].Y1 > y)
                {
                    active[kept++] = active[i];
                }
            }

            active.RemoveRange(kept, active.Count - kept);
            if (active.Count == 0)
            {
                continue;
            }

            var rowMin = int.MaxValue;
            var rowMax = int.MinValue;
            for (var k = 0; k < SubRows; k++)
            {
                // Samples lie at the middle of each sub-row: y + 0.125, 0.375, 0.625 and 0.875.
                var sy = y + ((k + 0.5f) * SubRowWeight);
                var n = CollectCrossings(sy);
                var winding = 0;
                var spanStart = 0f;
                for (var i = 0; i < n; i++)
                {
                    // Walks the crossings from left to right and emits a span when the winding
                    // goes from outside to inside and back. Testing the lowest bit for even-odd
                    // also works when the winding is negative.
                    var wasInside = rule == FillRule.NonZero ? winding != 0 : (winding & 1) != 0;
                    winding += crossDir[i];
                    var isInside = rule == FillRule.NonZero ? winding != 0 : (winding & 1) != 0;
                    if (!wasInside && isInside)
                    {
                        spanStart = crossX[i];
                    }
                    else if (wasInside && !isInside)
                    {
                        AddSpan(spanStart, crossX[i], ref rowMin, ref rowMax);
                    }
                }
            }

            if (rowMin > rowMax)
            {
                continue;
            }

            CompositeRow(y, rowMin, rowMax, brush);
        }

        Target.MarkChanged();
    }

    private int CollectCrossings(float sy)
    {
        // Sized for the worst case, in which every active edge crosses. Old contents can be
        // dropped because the arrays are refilled on each call.
        if (crossX.Length < active.Count)
        {
            crossX = new float[active.Count * 2];
            crossDir = new int[active.Count * 2];
        }

        var n = 0;
        foreach (var index in active)
        {
            var e = edges[index];
            // The top is included and the bottom is not, so where one side ends and the next
            // begins at a shared vertex the crossing is counted once, not twice.
            if (e.Y0 <= sy && sy < e.Y1)
            {
                var x = e.X0 + ((sy - e.Y0) * e.DxDy);
                var dir = e.Dir;
                var j = n++;
                // Insertion sort while collecting: larger crossings and their directions shift
                // right until x fits.
                while (j > 0 && crossX[j - 1] > x)
                {
                    crossX[j] = crossX[j - 1];
                    crossDir[j] = crossDir[j - 1];
                    j--;
                }

                crossX[j] = x;
                crossDir[j] = dir;
            }
        }

        return n;
    }

    private void AddSpan(float a, float b, ref int rowMin, ref int rowMax)
    {
        // Clamping rather than discarding keeps the visible part of spans that stick out of the
        // clip.
        a = Math.Clamp(a, clipX0, clipX1);
        b = Math.Clamp(b, clipX0, clipX1);
        if (b <= a)
        {
            return;
        }

        var ia = (int)a;
        var ib = (int)b;
        // Records a whole sub-row of coverage from column ia up to ib, then partial corrects the
        // two ends. For a span from 2.25 to 5.5, pixel 2 gets 0.25 - 0.0625 = 0.1875, pixels 3 and
        // 4 get 0.25, and pixel 5 gets 0.125. If both ends share a pixel, the deltas cancel and
        // partial alone holds the width.
        delta[ia] += SubRowWeight;
        delta[ib] -= SubRowWeight;
        partial[ia] -= (a - ia) * SubRowWeight;
        partial[ib] += (b - ib) * SubRowWeight;
        rowMin = Math.Min(rowMin, ia);
        rowMax = Math.Max(rowMax, ib);
    }

    /// <summary>Turns one row of accumulated span coverage into blended pixels and clears the accumulators.</summary>
    private void CompositeRow(int y, int rowMin, int rowMax, Brush brush)
    {
        var pixels = Target.Pixels;
        var rowOffset = y * Target.Width;
        var erase = Mode == PaintMode.Erase;
        var solidBrush = brush.IsSolid;
        // Used only for solid brushes; gradients read rowColors, filled for the centre line of the
        // row.
        var solid = brush.ColorAt(0f, 0f);
        var running = 0f;
        // rowMax can equal clipX1, which must not be painted. The loop still visits that column so
        // its accumulators are cleared for the next row.
        var end = Math.Min(rowMax, clipX1 - 1);
        if (!solidBrush && end >= rowMin)
        {
            brush.FillRow(rowColors, rowMin, end, y + 0.5f);
        }

        for (var x = rowMin; x <= rowMax; x++)
        {
            running += delta[x];
            var coverage = running + partial[x];
            delta[x] = 0f;
            partial[x] = 0f;
            // Tiny values are skipped, as floating-point sums may not return to exactly zero after
            // a span ends.
            if (x > end || coverage <= 1f / 1024f)
            {
                continue;
            }

            var color = solidBrush ? solid : rowColors[x];
            ref var d = ref pixels[rowOffset + x];
            if (erase)
            {
                d = Erase(d, color.A * (1f / 255f) * MathF.Min(coverage, 1f));
            }
            else if (coverage >= 0.999f && color.A == 255)
            {
                d = color;
            }
            else
            {
                d = Over(d, color, color.A * (1f / 255f) * MathF.Min(coverage, 1f));
            }
        }
    }

    /// <summary>
    /// Leaves the version alone; callers mark the picture changed once after their loop instead of
    /// once per pixel.
    /// </summary>
    private void Blend(int index, Color32 source, float coverage)
    {
        ref var d = ref Target.Pixels[index];
        var sa = source.A * (1f / 255f) * coverage;
        d = Mode == PaintMode.Erase ? Erase(d, sa) : Over(d, source, sa);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Color32 Erase(Color32 d, float sa) =>
        sa <= 0f ? d : d with { A = (byte)((d.A * (1f - MathF.Min(sa, 1f))) + 0.5f) };

    /// <summary>Straight-alpha source-over with the source's effective alpha <paramref name="sa"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Color32 Over(Color32 d, Color32 source, float sa)
    {
        // Less than half of one 8-bit alpha step is treated as no paint at all.
        if (sa <= 0.5f / 255f)
        {
            return d;
        }

        // A fully transparent pixel may still hold a colour, so the source colour is taken as it
        // is rather than mixed with it.
        if (sa >= 1f || d.A == 0)
        {
            return source with { A = (byte)((MathF.Min(sa, 1f) * 255f) + 0.5f) };
        }

        // The destination keeps the share of its alpha that the source doesn't cover, and the
        // colours are averaged by these weights. Black at 0.5 over opaque white gives 127.5,
        // stored as 128, with alpha 255. Dividing by outA returns to straight alpha.
        var da = d.A * (1f / 255f) * (1f - sa);
        var outA = sa + da;
        var inv = 1f / outA;
        return new Color32(
            (byte)((((source.R * sa) + (d.R * da)) * inv) + 0.5f),
            (byte)((((source.G * sa) + (d.G * da)) * inv) + 0.5f),
            (byte)((((source.B * sa) + (d.B * da)) * inv) + 0.5f),
            (byte)((outA * 255f) + 0.5f));
    }

    /// <summary>
    /// One side of a contour after Transform. Y0 is strictly less than Y1, X0 is the position at
    /// Y0, DxDy is the change in x per unit of y, and Dir is +1 or -1 for the winding sum.
    /// </summary>
    private readonly record struct Edge(float X0, float Y0, float Y1, float DxDy, int Dir);
}
