/*
 * Checks the short-lived effects: tracer lines, particle bursts and impact marks, along with the
 * quads drawn for them. Each effect is spawned into the world of a headless host and ages as the
 * host steps by a sixtieth of a second, and tests look at its object and at EffectSet to see that
 * it goes away. EffectGeometry.Build turns what is present into separate batches for tracers,
 * glow, smoke and marks, which are inspected without a renderer. The cone and shading helpers are
 * called directly.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Hosts;
using Ironvale.Engine.Rendering;

namespace Ironvale.Engine.Tests.Rendering;

public sealed class EffectsTests
{
    private const float Frame = 1f / 60f;

    private static HeadlessHost NewHost() => new(frameStep: Frame) { DrawUi = false };

    [Theory]
    [InlineData(0.06f)]
    [InlineData(0.25f)]
    [InlineData(1f)]
    public void Tracer_FadesOverItsLife_ThenRemovesItsObject(float life)
    {
        using var host = NewHost();
        var tracer = TracerLine.Spawn(host.World, Vector3.Zero, new Vector3(0, 0, -20), Color32.White, 0.02f, life);
        var obj = tracer.Owner;
        Assert.Equal(1f, tracer.Alpha);

        var lastAlpha = 1f;
        // Counts the frames that end clearly before the life does. A life of 0.06 s is 3.6 frames,
        // giving 3, and 0.25 s is 15 frames, giving 14. Taking off 0.01 leaves out a frame that
        // ends exactly with the life, where rounding could decide either way.
        var framesAlive = (int)MathF.Floor((life / Frame) - 0.01f);
        for (var i = 0; i < framesAlive; i++)
        {
            host.Step();
            Assert.False(obj.IsDestroyed, $"gone after frame {i + 1} of a {life} s life");
            // Alpha has to fall on every frame, not merely stay level.
            Assert.InRange(tracer.Alpha, 0f, lastAlpha - 1e-4f);
            lastAlpha = tracer.Alpha;
        }

        // Two steps cover that doubtful last frame and the removal of the object.
        host.Step(2);
        Assert.True(obj.IsDestroyed);
        Assert.DoesNotContain(tracer, EffectSet.Of(host.World).Tracers);
    }

    [Fact]
    public void Tracer_IsNotDrawnAfterItsObjectIsHidden()
    {
        using var host = NewHost();
        var tracer = TracerLine.Spawn(host.World, Vector3.Zero, new Vector3(0, 0, -20), Color32.White, life: 10f);
        var geometry = new EffectGeometry();

        geometry.Build(host.World, new Vector3(0, 1, 0), -Vector3.UnitZ, Vector3.UnitY, null);
        Assert.Equal(1, geometry.Tracers.QuadCount);

        tracer.Owner.SetActive(false);
        // The same geometry object is built a second time, so a count of 0 also shows that Build
        // discards the earlier quads.
        geometry.Build(host.World, new Vector3(0, 1, 0), -Vector3.UnitZ, Vector3.UnitY, null);
        Assert.Equal(0, geometry.Tracers.QuadCount);
    }

    /// <summary>
    /// None of the eyes lies on its tracer's line, where no sideways direction would be defined.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> TracerViews => new()
    {
        { Vector3.Zero, new Vector3(0, 0, -10), new Vector3(0, 2, 0) },
        { Vector3.Zero, new Vector3(0, 0, -10), new Vector3(3, 0, -5) },
        { new Vector3(1, 1, 1), new Vector3(-4, 2, -9), new Vector3(0, 10, 0) },
    };

    [Theory]
    [MemberData(nameof(TracerViews))]
    public void TracerRibbon_IsItsWidth_AndFacesTheEye(Vector3 from, Vector3 to, Vector3 eye)
    {
        var batch = new EffectBatch(EffectTextures.Tracer, EffectBlend.Additive);
        EffectGeometry.AddTracer(batch, from, to, 0.1f, Color32.White, 1f, eye);

        Assert.Equal(4, batch.Vertices.Count);
        var v = batch.Vertices.Select(x => x.Position).ToArray();
        // Corners 0 and 3 are the two sides at the start, and 1 and 2 those at the end. With the
        // tracer along -Z and the eye at (3, 0, -5), the sight line runs along X, so the width has
        // to run along Y.
        var across = v[3] - v[0];
        Assert.Equal(0.1f, across.Length(), 1e-4f);
        Assert.Equal(0f, Vector3.Dot(across, to - from), 1e-4f);
        // The ribbon's side is square to the line of sight, so it is seen flat on, not edge on.
        Assert.Equal(0f, Vector3.Dot(Vector3.Normalize(across), Vector3.Normalize(eye - ((from + to) * 0.5f))), 1e-4f);
        AssertNear(from, (v[0] + v[3]) * 0.5f);
        AssertNear(to, (v[1] + v[2]) * 0.5f);
    }

    private static readonly ParticleLayer smoke = new() { Count = 6, Speed = 1f, Gravity = -0.5f, Life = 0.8f, StartSize = 0.1f, EndSize = 0.4f };
    /// <summary>
    /// The only additive layer of the three, so its particles go to the Glow batch while smoke and
    /// grit go to the Smoke batch.
    /// </summary>
    private static readonly ParticleLayer glow = new() { Count = 9, Speed = 5f, SpreadDegrees = 180f, Life = 0.4f, Additive = true };
    private static readonly ParticleLayer grit = new() { Count = 4, Speed = 3f, Gravity = 9.8f, Life = 0.5f, LifeJitter = 0.5f, Shape = ParticleShape.Streak };

    public static TheoryData<ParticleLayer[]> Bursts => [[smoke], [glow, smoke], [grit, glow, smoke]];

    [Theory]
    [MemberData(nameof(Bursts))]
    public void Burst_DiesOut_AndRemovesItsObject(ParticleLayer[] layers)
    {
        using var host = NewHost();
        var burst = ParticleBurst.Spawn(host.World, layers, new Vector3(1, 2, 3), Vector3.UnitX, "Spray");
        Assert.Equal(layers.Sum(l => l.Count), burst.AliveCount);
        // Jitter can lengthen a life: grit lives at most 0.5 * 1.5 = 0.75 s. The wait below allows
        // half a second beyond the longest life.
        var longest = layers.Max(l => l.Life * (1f + l.LifeJitter));

        host.RunUntil(() => burst.Owner.IsDestroyed, longest + 0.5f, "the spray to die out");

        Assert.Equal(0, burst.AliveCount);
        Assert.Empty(EffectSet.Of(host.World).Bursts);
        Assert.Null(host.World.FindObject("Spray"));
    }

    [Fact]
    public void Burst_IsDrawnAsOneQuadPerParticle_InTwoBatchesAtMost()
    {
        using var host = NewHost();
        ParticleBurst.Spawn(host.World, [glow, smoke], new Vector3(0, 1, -10), Vector3.UnitY);
        ParticleBurst.Spawn(host.World, [smoke, grit], new Vector3(2, 0, -8), Vector3.UnitY);
        host.Step();
        var geometry = new EffectGeometry();
        geometry.Build(host.World, new Vector3(0, 1.7f, 0), -Vector3.UnitZ, Vector3.UnitY, new SceneLighting());

        // The 9 glow particles are additive. The covering ones are 6 smoke from each burst and 4
        // grit, 16 in all, so the total is 25. Batches are shared between bursts, so the second
        // burst adds quads and not batches.
        var fire = glow.Count;
        var covering = (2 * smoke.Count) + grit.Count;
        Assert.Equal(fire, geometry.Glow.QuadCount);
        Assert.Equal(covering, geometry.Smoke.QuadCount);
        Assert.Equal(fire + covering, geometry.ParticleCount);
    }

    [Fact]
    public void CoveringParticles_AreSortedFarthestFirst()
    {
        using var host = NewHost();
        var puff = new ParticleLayer { Count = 1, Speed = 0f, Life = 5f, StartColor = Color32.White, EndColor = Color32.White };
        // Spawned in mixed depth order, so neither the order of spawning nor its reverse can pass
        // for sorted.
        foreach (var z in new[] { -5f, -20f, -10f })
            ParticleBurst.Spawn(host.World, [puff], new Vector3(0, 0, z), Vector3.UnitY);
        var geometry = new EffectGeometry();
        geometry.Build(host.World, Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, null);

        // Each quad has four vertices, and their average z is the particle's centre. See-through
        // quads must be drawn from the back to blend properly, which puts -20 first.
        var depths = Enumerable.Range(0, geometry.Smoke.QuadCount)
            .Select(q => geometry.Smoke.Vertices.Skip(q * 4).Take(4).Average(v => v.Position.Z))
            .ToList();
        Assert.Equal([-20f, -10f, -5f], depths.Select(d => MathF.Round(d)).ToList());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(20f)]
    [InlineData(90f)]
    [InlineData(180f)]
    public void ConeDirections_StayWithinTheSpread(float spread)
    {
        var rng = new Random(5);
        var axis = Vector3.Normalize(new Vector3(1, 2, -1));
        // The spread is the angle from the axis to the cone's edge, so a direction is inside when
        // its cosine is at least that of the spread. At 0 degrees only the axis itself passes, at
        // 180 every direction does, and the small allowance absorbs rounding.
        var minCos = MathF.Cos(spread * MathF.PI / 180f) - 1e-4f;
        for (var i = 0; i < 500; i++)
        {
            var d = ParticleBurst.InCone(rng, axis, spread);
            Assert.Equal(1f, d.Length(), 1e-4f);
            Assert.True(Vector3.Dot(d, axis) >= minCos, $"{d} is outside a {spread} degree cone");
        }
    }

    [Fact]
    public void Marks_AreCapped_AndTheOldestGoFirst()
    {
        using var host = NewHost();
        var marks = new List<ImpactMark>();
        for (var i = 0; i < ImpactMark.MaxMarks + 5; i++)
            marks.Add(ImpactMark.Spawn(host.World, new Vector3(i * 0.1f, 1, -5), Vector3.UnitZ));

        // The cap already holds before the host steps, while the objects of the pushed-out marks
        // are checked after a step.
        Assert.Equal(ImpactMark.MaxMarks, ImpactMark.CountIn(host.World));
        host.Step();
        Assert.All(marks.Take(5), m => Assert.True(m.Owner.IsDestroyed));
        Assert.All(marks.Skip(5), m => Assert.False(m.Owner.IsDestroyed));

        // One more pushes out the next oldest, not a newer one.
        ImpactMark.Spawn(host.World, Vector3.Zero, Vector3.UnitY);
        host.Step();
        // Index 5 is the oldest mark left after the first five went, so it must go and index 6
        // must stay.
        Assert.True(marks[5].Owner.IsDestroyed);
        Assert.False(marks[6].Owner.IsDestroyed);
        Assert.Equal(ImpactMark.MaxMarks, ImpactMark.CountIn(host.World));
    }

    [Fact]
    public void Marks_RemovedWithTheirSurface_FreeTheirPlaceUnderTheCap()
    {
        using var host = NewHost();
        var crate = host.World.CreateObject("Crate");
        // These fifty are the oldest marks and hang on the crate. Together with the others below
        // they fill the cap exactly, so nothing is pushed out yet.
        for (var i = 0; i < 50; i++)
            ImpactMark.Spawn(host.World, new Vector3(0, 0.5f, 0.5f), Vector3.UnitZ, parent: crate);
        var others = new List<ImpactMark>();
        for (var i = 0; i < ImpactMark.MaxMarks - 50; i++)
            others.Add(ImpactMark.Spawn(host.World, new Vector3(i, 0, 0), Vector3.UnitY));

        crate.Destroy();
        host.Step();
        Assert.Equal(ImpactMark.MaxMarks - 50, ImpactMark.CountIn(host.World));

        // If the marks that went with the crate still held places, these fifty would push out some
        // of the others.
        for (var i = 0; i < 50; i++)
            ImpactMark.Spawn(host.World, Vector3.Zero, Vector3.UnitY);
        host.Step();
        Assert.All(others, m => Assert.False(m.Owner.IsDestroyed));
        Assert.Equal(ImpactMark.MaxMarks, ImpactMark.CountIn(host.World));
    }

    [Fact]
    public void Mark_SitsJustOffItsSurface()
    {
        using var host = NewHost();
        // The normal has length 2, so it must be normalised first; used as it is, the mark would
        // sit twice as far off the surface.
        var mark = ImpactMark.Spawn(host.World, new Vector3(2, 1, -4), new Vector3(0, 0, 2));

        Assert.Equal(new Vector3(2, 1, -4 + ImpactMark.SurfaceOffset), mark.Transform.Position);
        Assert.Equal(Vector3.UnitZ, mark.WorldNormal);
    }

    [Fact]
    public void Mark_OnAMovingObject_FollowsIt()
    {
        using var host = NewHost();
        var door = host.World.CreateObject("Door");
        door.Transform.Position = new Vector3(0, 0, -5);
        // Position and normal are given in world space even with a parent. The door stands at z =
        // -5 as well, so the mark has no z offset from it.
        var mark = ImpactMark.Spawn(host.World, new Vector3(0.5f, 1.2f, -5f), Vector3.UnitX, parent: door);
        var before = mark.Transform.Position;

        door.Transform.Position = new Vector3(3, 0, -5);
        door.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        host.Step();

        // Offset (0.5 + lift, 1.2, 0) from the hinge, turned a quarter round +Y, lands on -Z.
        var expected = new Vector3(3, 1.2f, -5f - (0.5f + ImpactMark.SurfaceOffset));
        AssertNear(expected, mark.Transform.Position);
        AssertNear(-Vector3.UnitZ, mark.WorldNormal);
        // Guards against a mark that never moved.
        Assert.NotEqual(before, mark.Transform.Position);

        var geometry = new EffectGeometry();
        geometry.Build(host.World, new Vector3(3, 1.7f, 0), -Vector3.UnitZ, Vector3.UnitY, null);
        var quad = geometry.Marks.Vertices;
        Assert.Equal(4, quad.Count);
        AssertNear(expected, quad.Aggregate(Vector3.Zero, (s, v) => s + v.Position) / 4f);
        // The quad lies in the surface: every corner is level with the centre along the normal.
        Assert.All(quad, v => Assert.Equal(expected.Z, v.Position.Z, 1e-4f));
    }

    [Fact]
    public void MarkShading_DarkensSurfacesFacingAwayFromTheSun()
    {
        // SunDirection is the way the light travels, so a sun shining straight down lights the
        // face that points up. Shading darkens the colour but must leave alpha at 255.
        var light = new SceneLighting { SunDirection = -Vector3.UnitY };
        var lit = EffectGeometry.Shade(Color32.White, Vector3.UnitY, light);
        var shaded = EffectGeometry.Shade(Color32.White, -Vector3.UnitY, light);

        Assert.True(lit.R > shaded.R && lit.G > shaded.G && lit.B > shaded.B, $"{lit} vs {shaded}");
        Assert.Equal(255, shaded.A);
    }

    /// <summary>
    /// The tolerance applies to the distance between the points, not to each coordinate on its own.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
