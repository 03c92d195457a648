/*
 * Checks collider bounds, closest points, sphere casts and sphere overlaps against values that
 * follow from plain geometry. Single shapes are tested alone or in a world of their own, and
 * TestLevel supplies the scene where several colliders compete. Vector results go through
 * RaycastTests.AssertClose, and scalar distances use the same tolerance of 1e-4.
 */
using System.Numerics;
using Ironvale.Engine.Physics;

namespace Ironvale.Engine.Tests.Physics;

public sealed class ShapeQueryTests
{
    private const float Tol = 1e-4f;

    /// <summary>
    /// Half sizes are measured along the world axes. The cube's 0.5 half edges, turned 45°, reach
    /// (0.5 + 0.5) * 0.707 = 0.707 along x and z; the capsule's full height of 2, caps included,
    /// gives 1 along x.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> BoundsCases() => new()
    {
        { "cube turned 45° about y", new Vector3(0.5f + 0.5f, 0.5f, 0.5f + 0.5f) * new Vector3(MathF.Sqrt(0.5f), 1, MathF.Sqrt(0.5f)), Vector3.Zero },
        { "capsule lying along x", new Vector3(1f, 0.3f, 0.3f), Vector3.Zero },
        { "sphere", new Vector3(0.7f), new Vector3(1, 2, 3) },
    };

    [Theory]
    [MemberData(nameof(BoundsCases))]
    public void Bounds_EachShape_IsTightWorldBox(string name, Vector3 halfSize, Vector3 center)
    {
        // Names without an arm of their own become the turned cube, so a new shape needs both a
        // row and an arm.
        var c = name switch
        {
            "sphere" => Collider.Sphere(center, 0.7f),
            "capsule lying along x" => Collider.Capsule(center, 0.3f, 2f, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)),
            _ => Collider.Box(center, new Vector3(0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4)),
        };

        RaycastTests.AssertClose(center - halfSize, c.Bounds.Min);
        RaycastTests.AssertClose(center + halfSize, c.Bounds.Max);
    }

    /// <summary>
    /// Distance is how far the sphere's centre travels, point is the contact on the box, and the
    /// normal runs from there to the centre. For the edge, the centre passes 0.3 above it and
    /// touches when sqrt(0.25 - 0.09) = 0.4 short of it, after 3.6. For the corner that gap is
    /// sqrt(0.25 - 0.09 - 0.09). A box merely grown by the radius would give 3.5 for all three.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, float> BoxSphereCastCases() => new()
    {
        // A 2 m cube at the origin, a 0.5 m sphere swept along +x.
        { "face", new Vector3(-5, 0.5f, 0), new Vector3(-1, 0.5f, 0), -Vector3.UnitX, 3.5f },
        { "edge", new Vector3(-5, 1.3f, 0), new Vector3(-1, 1, 0), new Vector3(-0.8f, 0.6f, 0), 3.6f },
        { "corner", new Vector3(-5, 1.3f, 1.3f), new Vector3(-1, 1, 1), Vector3.Normalize(new Vector3(-MathF.Sqrt(0.07f), 0.3f, 0.3f)), 5 - 1 - MathF.Sqrt(0.07f) },
    };

    [Theory]
    [MemberData(nameof(BoxSphereCastCases))]
    public void SphereCast_AgainstBox_HitsFaceEdgeAndCornerExactly(string name, Vector3 origin, Vector3 point, Vector3 normal, float distance)
    {
        var world = new PhysicsWorld();
        var box = Collider.Box(Vector3.Zero, Vector3.One);
        box.Owner = name;
        world.Add(box);

        Assert.True(world.SphereCast(origin, 0.5f, Vector3.UnitX, 10, ~0, out var hit));

        Assert.Equal(distance, hit.Distance, Tol);
        RaycastTests.AssertClose(point, hit.Point);
        RaycastTests.AssertClose(normal, hit.Normal);
        Assert.Equal(name, hit.Owner);
    }

    [Fact]
    public void SphereCast_FixtureLevel_HitsNearestAndIgnoresWhatItStartsIn()
    {
        var level = new TestLevel();

        Assert.True(level.World.SphereCast(new Vector3(4, 1, -10), 0.25f, Vector3.UnitZ, 100, ~0, out var hit));
        Assert.Equal("ball", hit.Owner);
        // The centre stops at z = -6.75, both radii (0.5 + 0.25) before the ball's centre, while
        // the contact point is on the ball's surface at -6.5.
        Assert.Equal(3.25f, hit.Distance, Tol);
        RaycastTests.AssertClose(new Vector3(4, 1, -6.5f), hit.Point);

        // Starting with the sphere dipped into the floor: the floor is ignored, the back wall is hit.
        Assert.True(level.World.SphereCast(new Vector3(0, 0.1f, 10), 0.25f, Vector3.UnitZ, 100, ~0, out hit));
        Assert.Equal("backwall", hit.Owner);
        Assert.Equal(9.75f, hit.Distance, Tol);

        Assert.False(level.World.SphereCast(new Vector3(0, 5, 0), 0.5f, Vector3.UnitY, 100, ~0, out _));
        // From y = 5 a 0.5 sphere touches the floor after 4.5, so 4.4 falls short and exactly 4.5
        // counts as a hit.
        Assert.False(level.World.SphereCast(new Vector3(0, 5, 0), 0.5f, -Vector3.UnitY, 4.4f, ~0, out _));
        Assert.True(level.World.SphereCast(new Vector3(0, 5, 0), 0.5f, -Vector3.UnitY, 4.5f, ~0, out _));
    }

    /// <summary>
    /// At (3, 1, -6) the ball's centre is 1 away, so radius 0.6 reaches it (0.5 + 0.6 &gt; 1) and
    /// 0.4 does not. The last case is inside the turned crate's axis-aligned bounds but 1.2 * 0.707
    /// - 0.5 = 0.35 from its face, so testing bounds alone would wrongly report it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f, 0f, 0.2f, false, "floor")]
    [InlineData(-6f, 0.1f, -6f, 0.2f, false, "floor")]
    [InlineData(-6f, 0.1f, -6f, 0.2f, true, "floor,zone")]
    [InlineData(3f, 1f, -6f, 0.6f, false, "ball")]
    [InlineData(3f, 1f, -6f, 0.4f, false, "")]
    [InlineData(0.6f, 1.5f, -6.6f, 0.1f, false, "")]
    public void OverlapSphere_FixtureLevel_FindsTouchedColliders(float x, float y, float z, float radius, bool triggers, string expected)
    {
        var level = new TestLevel();
        var results = new List<Collider>();

        var count = level.World.OverlapSphere(new Vector3(x, y, z), radius, ~0, results, triggers);

        // Sorted by name, so the test does not depend on the order in which colliders are found.
        var names = results.Select(c => (string)c.Owner!).Order(StringComparer.Ordinal);
        Assert.Equal(expected, string.Join(",", names));
        Assert.Equal(results.Count, count);
    }

    [Fact]
    public void ClosestPoint_OrientedBoxAndCapsule_LiesOnTheSurface()
    {
        var box = Collider.Box(Vector3.Zero, new Vector3(0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4));
        var capsule = Collider.Capsule(Vector3.Zero, 0.5f, 3f);

        RaycastTests.AssertClose(new Vector3(MathF.Sqrt(0.5f), 0, 0), box.ClosestPoint(new Vector3(3, 0, 0)));
        RaycastTests.AssertClose(new Vector3(0, 1.5f, 0), capsule.ClosestPoint(new Vector3(0, 4, 0)));
        RaycastTests.AssertClose(new Vector3(0.5f, 0.7f, 0), capsule.ClosestPoint(new Vector3(2, 0.7f, 0)));
        // A point already inside the capsule comes back unchanged instead of being pushed out to
        // the surface.
        RaycastTests.AssertClose(new Vector3(0.1f, 0.2f, 0), capsule.ClosestPoint(new Vector3(0.1f, 0.2f, 0)));
    }

    [Fact]
    public void Factories_InvalidSizes_Throw()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Collider.Sphere(Vector3.Zero, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Collider.Box(Vector3.Zero, new Vector3(1, -1, 1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => Collider.Capsule(Vector3.Zero, 0.5f, -1));
        var c = Collider.Sphere(Vector3.Zero, 1);
        // Layers index the bits of a 32-bit mask, so 31 is the highest. C# wraps the shift count,
        // and 1 << 32 would equal 1 << 0 and select layer 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => c.Layer = 32);
    }
}
