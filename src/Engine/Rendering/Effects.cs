using System.Numerics;
using System.Runtime.CompilerServices;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Rendering;

/// <summary>The effects alive in one world, so the renderer finds them without scanning every behaviour.</summary>
internal sealed class EffectSet
{
    private static readonly ConditionalWeakTable<World, EffectSet> sets = new();

    public readonly List<TracerLine> Tracers = [];
    public readonly List<ParticleBurst> Bursts = [];

    /// <summary>Oldest first, so the cap removes from the front.</summary>
    public readonly List<ImpactMark> Marks = [];

    public static EffectSet Of(World world) => sets.GetValue(world, _ => new EffectSet());
}

/// <summary>A shot's streak from A to B: a thin ribbon turned to the camera that fades out and then removes its object.</summary>
public sealed class TracerLine : Behaviour
{
    public Vector3 From;
    public Vector3 To;
    public Color32 Color = new(255, 220, 150);
    public float Width = 0.02f;
    public float Life = 0.06f;

    private double born;

    /// <summary>1 when fired, falling to 0 at the end of its life.</summary>
    public float Alpha => Life <= 0f ? 0f : Math.Clamp(1f - (Age / Life), 0f, 1f);

    public float Age => (float)(Time.Time - born);

    public static TracerLine Spawn(World world, Vector3 from, Vector3 to, Color32 color, float width = 0.02f, float life = 0.06f)
    {
        ArgumentNullException.ThrowIfNull(world);
        var obj = world.CreateObject("Tracer");
        obj.Transform.Position = from;
        return obj.Add<TracerLine>(t =>
        {
            t.From = from;
            t.To = to;
            t.Color = color;
            t.Width = width;
            t.Life = life;
        });
    }

    protected internal override void OnCreated()
    {
        born = Time.Time;
        EffectSet.Of(World).Tracers.Add(this);
    }

    protected internal override void OnFrame()
    {
        if (Age >= Life)
            Owner.Destroy();
    }

    protected internal override void OnDestroyed() => EffectSet.Of(World).Tracers.Remove(this);
}

/// <summary>How particles are drawn: soft puffs, streaks stretched along their flight, or flat flakes.</summary>
public enum ParticleShape
{
    Puff,
    Streak,
    Flake,
}

/// <summary>One kind of particle in a burst. Sizes in metres, speeds in m/s, times in seconds.</summary>
public sealed record ParticleLayer
{
    public int Count { get; init; } = 10;
    public float Speed { get; init; } = 2f;

    /// <summary>Each particle's speed is Speed times 1 ± this fraction.</summary>
    public float SpeedJitter { get; init; } = 0.4f;

    /// <summary>Half-angle of the cone around the burst direction; 180 throws everywhere.</summary>
    public float SpreadDegrees { get; init; } = 30f;

    /// <summary>Downward acceleration; negative makes smoke rise.</summary>
    public float Gravity { get; init; }

    /// <summary>Fraction of the velocity lost per second (exponential).</summary>
    public float Drag { get; init; } = 1f;

    public float StartSize { get; init; } = 0.05f;
    public float EndSize { get; init; } = 0.05f;
    public Color32 StartColor { get; init; } = Color32.White;
    public Color32 EndColor { get; init; } = Color32.White.WithAlpha(0);
    public float Life { get; init; } = 0.5f;

    /// <summary>Each particle lives Life times 1 ± this fraction.</summary>
    public float LifeJitter { get; init; } = 0.3f;

    /// <summary>Particles start anywhere within this radius of the burst point.</summary>
    public float SpawnRadius { get; init; }

    /// <summary>Added light (fire, sparks) instead of covering what is behind.</summary>
    public bool Additive { get; init; }

    public ParticleShape Shape { get; init; } = ParticleShape.Puff;

    /// <summary>Streak length per m/s of speed.</summary>
    public float Stretch { get; init; } = 0.02f;
}

/// <summary>A one-shot spray of CPU particles; removes its object when the last particle dies.</summary>
public sealed class ParticleBurst : Behaviour
{
    internal struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public float Spin;
        public int Layer;
    }

    public IReadOnlyList<ParticleLayer> Layers = [];

    /// <summary>Centre of the spray cone (the surface normal for impacts).</summary>
    public Vector3 Direction = Vector3.UnitY;

    private Particle[] particles = [];
    private int alive;

    public int AliveCount => alive;

    internal ReadOnlySpan<Particle> Particles => particles.AsSpan(0, alive);

    public static ParticleBurst Spawn(World world, IReadOnlyList<ParticleLayer> layers, Vector3 position, Vector3 normal, string name = "Particles")
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(layers);
        var obj = world.CreateObject(name);
        obj.Transform.Position = position;
        return obj.Add<ParticleBurst>(b =>
        {
            b.Layers = layers;
            b.Direction = normal;
        });
    }

    protected internal override void OnCreated()
    {
        Emit();
        EffectSet.Of(World).Bursts.Add(this);
    }

    protected internal override void OnDestroyed() => EffectSet.Of(World).Bursts.Remove(this);

    private void Emit()
    {
        var rng = World.Rng;
        var total = 0;
        foreach (var layer in Layers)
            total += Math.Max(0, layer.Count);
        particles = new Particle[total];
        var axis = Direction.LengthSquared() > 1e-8f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        var origin = Transform.Position;
        for (var l = 0; l < Layers.Count; l++)
        {
            var layer = Layers[l];
            for (var i = 0; i < layer.Count; i++)
            {
                var dir = InCone(rng, axis, layer.SpreadDegrees);
                var speed = layer.Speed * (1f + (layer.SpeedJitter * Signed(rng)));
                var offset = layer.SpawnRadius > 0f ? InCone(rng, axis, 180f) * layer.SpawnRadius * (float)rng.NextDouble() : Vector3.Zero;
                particles[alive++] = new Particle
                {
                    Position = origin + offset,
                    Velocity = dir * MathF.Max(0f, speed),
                    Life = MathF.Max(0.01f, layer.Life * (1f + (layer.LifeJitter * Signed(rng)))),
                    Spin = (float)rng.NextDouble() * MathF.Tau,
                    Layer = l,
                };
            }
        }
    }

    protected internal override void OnFrame()
    {
        var dt = Time.DeltaTime;
        var i = 0;
        while (i < alive)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                // Keep the live ones packed at the front.
                particles[i] = particles[--alive];
                continue;
            }
            var layer = Layers[p.Layer];
            p.Velocity.Y -= layer.Gravity * dt;
            p.Velocity *= MathF.Exp(-layer.Drag * dt);
            p.Position += p.Velocity * dt;
            i++;
        }
        if (alive == 0)
            Owner.Destroy();
    }

    private static float Signed(Random rng) => ((float)rng.NextDouble() * 2f) - 1f;

    /// <summary>A random unit vector within <paramref name="halfAngleDegrees"/> of <paramref name="axis"/>, spread evenly over the cap.</summary>
    internal static Vector3 InCone(Random rng, Vector3 axis, float halfAngleDegrees)
    {
        var half = Math.Clamp(halfAngleDegrees, 0f, 180f) * MathF.PI / 180f;
        var cosMin = MathF.Cos(half);
        var z = 1f - ((float)rng.NextDouble() * (1f - cosMin));
        var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        var phi = (float)rng.NextDouble() * MathF.Tau;
        var (tangent, bitangent) = Basis(axis);
        return (axis * z) + (tangent * (r * MathF.Cos(phi))) + (bitangent * (r * MathF.Sin(phi)));
    }

    internal static (Vector3 Tangent, Vector3 Bitangent) Basis(Vector3 n)
    {
        var helper = MathF.Abs(n.Y) < 0.95f ? Vector3.UnitY : Vector3.UnitX;
        var t = Vector3.Normalize(Vector3.Cross(helper, n));
        return (t, Vector3.Cross(n, t));
    }
}

/// <summary>The looks of an impact mark.</summary>
public enum ImpactMarkStyle
{
    /// <summary>A dark hole with a lighter chipped rim.</summary>
    BulletHole,

    /// <summary>A soft black burn (explosions).</summary>
    Scorch,

    /// <summary>An uneven blot (blood, paint).</summary>
    Splat,
}

/// <summary>
/// A decal laid flat on a surface. Marks stay until the cap pushes the oldest out; a mark parented
/// to a moving object rides along with it.
/// </summary>
public sealed class ImpactMark : Behaviour
{
    /// <summary>Most marks a world keeps; a new one past this removes the oldest.</summary>
    public const int MaxMarks = 200;

    /// <summary>How far a mark floats off its surface so the two do not fight over depth.</summary>
    public const float SurfaceOffset = 0.006f;

    public float Size = 0.08f;
    public Color32 Color = Color32.White;
    public ImpactMarkStyle Style = ImpactMarkStyle.BulletHole;

    /// <summary>Turn about the normal in radians, so rows of holes do not look stamped.</summary>
    public float Angle;

    /// <summary>The surface normal in the mark's own frame (fixed to its parent).</summary>
    public Vector3 LocalNormal = Vector3.UnitY;

    public Vector3 WorldNormal => Vector3.Normalize(Transform.TransformDirection(LocalNormal));

    /// <summary>How many marks the world holds now.</summary>
    public static int CountIn(World world) => EffectSet.Of(world).Marks.Count;

    public static ImpactMark Spawn(World world, Vector3 position, Vector3 normal, float size = 0.08f, Color32? color = null,
        ImpactMarkStyle style = ImpactMarkStyle.BulletHole, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var n = normal.LengthSquared() > 1e-8f ? Vector3.Normalize(normal) : Vector3.UnitY;
        var obj = world.CreateObject("Impact Mark", parent);
        obj.Transform.Position = position + (n * SurfaceOffset);
        var localNormal = Vector3.Transform(n, Quaternion.Inverse(obj.Transform.Rotation));
        var angle = (float)world.Rng.NextDouble() * MathF.Tau;
        return obj.Add<ImpactMark>(m =>
        {
            m.Size = size;
            m.Color = color ?? Color32.White;
            m.Style = style;
            m.LocalNormal = localNormal;
            m.Angle = angle;
        });
    }

    protected internal override void OnCreated()
    {
        var marks = EffectSet.Of(World).Marks;
        marks.Add(this);
        while (marks.Count > MaxMarks)
        {
            var oldest = marks[0];
            marks.RemoveAt(0);
            oldest.Owner.Destroy();
        }
    }

    protected internal override void OnDestroyed() => EffectSet.Of(World).Marks.Remove(this);
}

/// <summary>A corner of an effect quad, in world space.</summary>
public readonly record struct EffectVertex(Vector3 Position, Vector2 Uv, Color32 Color);

public enum EffectBlend
{
    Alpha,
    Additive,
}

/// <summary>Quads (four corners each, in order round the quad) drawn together with one texture and blend.</summary>
public sealed class EffectBatch(TextureData texture, EffectBlend blend)
{
    public TextureData Texture { get; } = texture;
    public EffectBlend Blend { get; } = blend;
    public List<EffectVertex> Vertices { get; } = [];
    public int QuadCount => Vertices.Count / 4;

    internal void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector4 uvRect, Color32 ca, Color32 cb)
    {
        Vertices.Add(new EffectVertex(a, new Vector2(uvRect.X, uvRect.Y), ca));
        Vertices.Add(new EffectVertex(b, new Vector2(uvRect.Z, uvRect.Y), cb));
        Vertices.Add(new EffectVertex(c, new Vector2(uvRect.Z, uvRect.W), cb));
        Vertices.Add(new EffectVertex(d, new Vector2(uvRect.X, uvRect.W), ca));
    }
}

/// <summary>
/// Turns the live tracers, particles and marks into camera-facing quads, a handful of batches per
/// frame however many effects there are. Kept apart from the graphics backend so it can be tested.
/// </summary>
public sealed class EffectGeometry
{
    private static readonly Vector4 fullUv = new(0f, 0f, 1f, 1f);
    private readonly List<(float Distance, int Burst, int Index)> sortBuffer = [];

    /// <summary>Decals on surfaces, drawn first.</summary>
    public EffectBatch Marks { get; } = new(EffectTextures.Marks, EffectBlend.Alpha);

    /// <summary>Smoke, dust, drops and chips, back to front.</summary>
    public EffectBatch Smoke { get; } = new(EffectTextures.Puff, EffectBlend.Alpha);

    public EffectBatch Tracers { get; } = new(EffectTextures.Tracer, EffectBlend.Additive);

    /// <summary>Fire and sparks.</summary>
    public EffectBatch Glow { get; } = new(EffectTextures.Puff, EffectBlend.Additive);

    public IEnumerable<EffectBatch> Batches => [Marks, Smoke, Tracers, Glow];

    public int ParticleCount { get; private set; }

    public void Clear()
    {
        foreach (var b in Batches)
            b.Vertices.Clear();
        ParticleCount = 0;
    }

    /// <summary>Builds this frame's quads for an eye at <paramref name="eye"/> looking along <paramref name="forward"/>.</summary>
    public void Build(World world, Vector3 eye, Vector3 forward, Vector3 up, SceneLighting? light)
    {
        Clear();
        var set = EffectSet.Of(world);
        var right = Vector3.Normalize(Vector3.Cross(forward, up));
        var camUp = Vector3.Cross(right, forward);
        var fog = light is null ? default : new Fog(light);

        foreach (var m in set.Marks)
        {
            if (m.IsActiveAndEnabled)
                AddMark(m, light, fog, eye);
        }
        foreach (var t in set.Tracers)
        {
            if (t.IsActiveAndEnabled)
                AddTracer(Tracers, t.From, t.To, t.Width, t.Color, t.Alpha, eye);
        }

        sortBuffer.Clear();
        for (var b = 0; b < set.Bursts.Count; b++)
        {
            var burst = set.Bursts[b];
            if (!burst.IsActiveAndEnabled)
                continue;
            var ps = burst.Particles;
            ParticleCount += ps.Length;
            for (var i = 0; i < ps.Length; i++)
            {
                var layer = burst.Layers[ps[i].Layer];
                if (layer.Additive)
                    AddParticle(Glow, ps[i], layer, eye, right, camUp, fog);
                else
                    sortBuffer.Add((Vector3.DistanceSquared(eye, ps[i].Position), b, i));
            }
        }
        // Covering particles blend correctly only when the far ones go down first.
        sortBuffer.Sort(static (x, y) => y.Distance.CompareTo(x.Distance));
        foreach (var (_, b, i) in sortBuffer)
        {
            var burst = set.Bursts[b];
            var p = burst.Particles[i];
            AddParticle(Smoke, p, burst.Layers[p.Layer], eye, right, camUp, fog);
        }
    }

    /// <summary>A ribbon from a to b, turned about its own axis to face the eye.</summary>
    internal static void AddTracer(EffectBatch batch, Vector3 a, Vector3 b, float width, Color32 color, float alpha, Vector3 eye)
    {
        var axis = b - a;
        if (axis.LengthSquared() < 1e-10f || alpha <= 0f)
            return;
        var side = Vector3.Cross(axis, eye - ((a + b) * 0.5f));
        if (side.LengthSquared() < 1e-12f)
            return;
        side = Vector3.Normalize(side) * (width * 0.5f);
        // The tail near the gun is fainter than the head.
        var head = color.Fade(alpha);
        var tail = color.Fade(alpha * 0.25f);
        batch.Quad(a - side, b - side, b + side, a + side, fullUv, tail, head);
    }

    private void AddMark(ImpactMark m, SceneLighting? light, Fog fog, Vector3 eye)
    {
        var n = m.WorldNormal;
        var centre = m.Transform.Position;
        var (t, bt) = ParticleBurst.Basis(n);
        var (s, c) = MathF.SinCos(m.Angle);
        var u = ((t * c) + (bt * s)) * (m.Size * 0.5f);
        var v = ((bt * c) - (t * s)) * (m.Size * 0.5f);
        var color = m.Color;
        if (light is not null)
            color = Shade(color, n, light);
        color = fog.Apply(color, Vector3.Distance(eye, centre), additive: false);
        var uv = EffectTextures.MarkUv(m.Style);
        Marks.Quad(centre - u - v, centre + u - v, centre + u + v, centre - u + v, uv, color, color);
    }

    private void AddParticle(EffectBatch batch, in ParticleBurst.Particle p, ParticleLayer layer, Vector3 eye, Vector3 right, Vector3 up, Fog fog)
    {
        var k = p.Age / p.Life;
        var size = (layer.StartSize + ((layer.EndSize - layer.StartSize) * k)) * 0.5f;
        var color = fog.Apply(Color32.Lerp(layer.StartColor, layer.EndColor, k), Vector3.Distance(eye, p.Position), layer.Additive);
        if (color.A == 0 && !layer.Additive)
            return;
        var uv = layer.Shape == ParticleShape.Puff ? EffectTextures.PuffUv : EffectTextures.SolidUv;
        if (layer.Shape == ParticleShape.Streak && p.Velocity.LengthSquared() > 1e-6f)
        {
            var half = p.Velocity * (layer.Stretch * 0.5f);
            var side = Vector3.Cross(p.Velocity, eye - p.Position);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) * size : right * size;
            var a = p.Position - half;
            var b = p.Position + half;
            batch.Quad(a - side, b - side, b + side, a + side, uv, color, color);
            return;
        }
        var (s, c) = MathF.SinCos(p.Spin + (layer.Shape == ParticleShape.Flake ? p.Age * 9f : p.Age * 0.6f));
        var r = ((right * c) + (up * s)) * size;
        var q = ((up * c) - (right * s)) * size;
        batch.Quad(p.Position - r - q, p.Position + r - q, p.Position + r + q, p.Position - r + q, uv, color, color);
    }

    /// <summary>The same sun and ambient light as the lit shader, worked out once per mark.</summary>
    internal static Color32 Shade(Color32 color, Vector3 normal, SceneLighting light)
    {
        var sun = Vector3.Normalize(light.SunDirection);
        var diffuse = MathF.Max(Vector3.Dot(normal, -sun), 0f) * light.SunIntensity;
        var sky = 0.5f + (0.5f * normal.Y);
        byte Ch(byte c, byte amb, byte sunC) =>
            (byte)Math.Clamp((int)(c * MathF.Min(1f, (amb / 255f * (0.75f + (0.25f * sky))) + (sunC / 255f * diffuse))), 0, 255);
        return new Color32(Ch(color.R, light.Ambient.R, light.SunColor.R), Ch(color.G, light.Ambient.G, light.SunColor.G),
            Ch(color.B, light.Ambient.B, light.SunColor.B), color.A);
    }

    private readonly struct Fog(SceneLighting light)
    {
        private readonly Color32 color = light.FogColor;
        private readonly float start = light.FogStart;
        private readonly float range = MathF.Max(light.FogEnd - light.FogStart, 0.001f);
        private readonly bool on = true;

        public Color32 Apply(Color32 c, float distance, bool additive)
        {
            if (!on)
                return c;
            var f = Math.Clamp((distance - start) / range, 0f, 1f);
            if (f <= 0f)
                return c;
            // Added light just fades; covering colour goes to the fog colour.
            return additive ? Color32.Lerp(c, Color32.Black with { A = c.A }, f) : Color32.Lerp(c, color with { A = c.A }, f);
        }
    }
}

/// <summary>The small textures the effects draw with, painted in code once.</summary>
public static class EffectTextures
{
    private const int MarkCell = 64;

    /// <summary>A soft round puff in the left half, a solid square in the right half.</summary>
    public static TextureData Puff { get; } = PaintPuff();

    // Inset by a texel so filtering never reaches the solid half.
    public static Vector4 PuffUv => new(1f / 128f, 1f / 64f, 63f / 128f, 63f / 64f);

    public static Vector4 SolidUv => new(0.75f, 0.25f, 0.76f, 0.26f);

    /// <summary>Bright along the middle, fading to the two long edges.</summary>
    public static TextureData Tracer { get; } = PaintTracer();

    /// <summary>The mark looks side by side, one cell each.</summary>
    public static TextureData Marks { get; } = PaintMarks();

    public static Vector4 MarkUv(ImpactMarkStyle style)
    {
        var i = (int)style;
        var w = 1f / 4f;
        return new Vector4(i * w, 0f, (i + 1) * w, 1f);
    }

    private static TextureData PaintPuff()
    {
        const int h = 64;
        const int w = 128;
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var o = ((y * w) + x) * 4;
                px[o] = px[o + 1] = px[o + 2] = 255;
                if (x >= h)
                {
                    px[o + 3] = 255;
                    continue;
                }
                var dx = ((x + 0.5f) / h * 2f) - 1f;
                var dy = ((y + 0.5f) / h * 2f) - 1f;
                var d = MathF.Sqrt((dx * dx) + (dy * dy));
                var a = Math.Clamp(1f - d, 0f, 1f);
                // A little lumpiness so puffs do not look like discs.
                var lump = 0.85f + (0.15f * MathF.Sin((dx * 7f) + (dy * 5f)) * MathF.Cos(dy * 6f));
                px[o + 3] = (byte)(255f * a * a * lump);
            }
        }
        return new TextureData("EffectPuff", w, h, px);
    }

    private static TextureData PaintTracer()
    {
        const int w = 4;
        const int h = 32;
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            var d = MathF.Abs(((y + 0.5f) / h * 2f) - 1f);
            var a = Math.Clamp(1f - d, 0f, 1f);
            for (var x = 0; x < w; x++)
            {
                var o = ((y * w) + x) * 4;
                px[o] = px[o + 1] = px[o + 2] = 255;
                px[o + 3] = (byte)(255f * MathF.Sqrt(a));
            }
        }
        return new TextureData("EffectTracer", w, h, px);
    }

    private static TextureData PaintMarks()
    {
        const int w = MarkCell * 4;
        const int h = MarkCell;
        var px = new byte[w * h * 4];
        for (var cell = 0; cell < 3; cell++)
        {
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < MarkCell; x++)
                {
                    var dx = ((x + 0.5f) / MarkCell * 2f) - 1f;
                    var dy = ((y + 0.5f) / MarkCell * 2f) - 1f;
                    var d = MathF.Sqrt((dx * dx) + (dy * dy));
                    var angle = MathF.Atan2(dy, dx);
                    var (g, a) = (ImpactMarkStyle)cell switch
                    {
                        ImpactMarkStyle.BulletHole => Hole(d, angle),
                        ImpactMarkStyle.Scorch => Scorch(d, angle),
                        _ => Splat(d, angle, dx, dy),
                    };
                    var o = ((y * w) + (cell * MarkCell) + x) * 4;
                    px[o] = px[o + 1] = px[o + 2] = (byte)Math.Clamp(g * 255f, 0f, 255f);
                    px[o + 3] = (byte)Math.Clamp(a * 255f, 0f, 255f);
                }
            }
        }
        return new TextureData("EffectMarks", w, h, px);
    }

    // Returns grey level and alpha; the mark's colour tints the grey.
    private static (float Grey, float Alpha) Hole(float d, float angle)
    {
        var jag = 0.04f * MathF.Sin(angle * 7f) + (0.03f * MathF.Sin(angle * 13f + 1f));
        var hole = 0.3f + jag;
        var rim = 0.62f + (1.5f * jag);
        if (d < hole)
            return (0.06f + (0.1f * d), 1f);
        if (d < rim)
        {
            var k = (d - hole) / (rim - hole);
            return (0.75f - (0.2f * k), 0.85f * (1f - (k * k)));
        }
        return (0.5f, 0f);
    }

    private static (float Grey, float Alpha) Scorch(float d, float angle)
    {
        var edge = 0.85f + (0.1f * MathF.Sin(angle * 5f)) + (0.05f * MathF.Sin(angle * 11f));
        var a = Math.Clamp(1f - (d / edge), 0f, 1f);
        return (0.05f, MathF.Pow(a, 0.7f) * 0.9f);
    }

    private static (float Grey, float Alpha) Splat(float d, float angle, float dx, float dy)
    {
        var edge = 0.6f + (0.15f * MathF.Sin(angle * 6f)) + (0.1f * MathF.Sin((angle * 9f) + 2f));
        var drop = MathF.Sqrt(((dx - 0.55f) * (dx - 0.55f)) + ((dy + 0.4f) * (dy + 0.4f))) < 0.12f;
        var inside = d < edge || drop;
        return (0.85f, inside ? 0.9f : 0f);
    }
}
