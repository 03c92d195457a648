/*
 * Fires rays at the level that TestLevel builds and compares the hit's owner, point, normal and
 * distance with values derived from the shapes' geometry. A table of named cases drives one
 * theory, while the remaining tests cover hit lists, degenerate input and colliders that are
 * disabled, removed, moved or added later. Each test builds its own level, so it can change
 * colliders without disturbing another test. AssertClose also serves the rigid body and shape
 * query tests.
 */
using System.Numerics;
using Ironvale.Engine.Physics;

namespace Ironvale.Engine.Tests.Physics;

public sealed class RaycastTests
{
    /// <summary>
    /// Kept a float so that Assert.Equal picks its tolerance overload; an int in that position
    /// would mean decimal places.
    /// </summary>
    private const float Tol = 1e-4f;
    /// <summary>
    /// Static fields initialise in textual order, so this and allLayers must stay above the cases
    /// table. Below it they would still be 0 when the table is built, giving infinite crate
    /// positions and masks that match no layer.
    /// </summary>
    private static readonly float halfRootTwo = MathF.Sqrt(0.5f);
    private static readonly int allLayers = ~0;

    /// <summary>
    /// A null Expected means the ray must miss, and Point and Normal are then ignored. Direction
    /// need not have unit length.
    /// </summary>
    private sealed record RayCase(Vector3 Origin, Vector3 Direction, float MaxDistance, int Mask, bool Triggers, string? Expected, Vector3 Point, Vector3 Normal);

    /// <summary>
    /// Expected points follow from the level's sizes. "sphere off centre" passes 0.3 above the
    /// centre of a 0.5 sphere, so the half chord is sqrt(0.25 - 0.09) = 0.4, the hit is at z = -6.4
    /// and the normal is (0, 0.3, -0.4) / 0.5. The crate is turned 45°, so its faces lie 0.5 /
    /// halfRootTwo = 0.707 from the centre along x or z; a ray 0.2 off centre meets one 0.2 deeper,
    /// at z = -6.507. The pillar's upper cap is centred at y = 1.7.
    /// </summary>
    private static readonly Dictionary<string, RayCase> cases = new()
    {
        ["floor from above"] = new(new(0, 5, 0), -Vector3.UnitY, 100, allLayers, false, "floor", Vector3.Zero, Vector3.UnitY),
        ["wall face"] = new(new(5, 1, 0), Vector3.UnitX, 100, allLayers, false, "wall", new(10, 1, 0), -Vector3.UnitX),
        ["wall from behind"] = new(new(12, 1, 0), -Vector3.UnitX, 100, allLayers, false, "wall", new(10.5f, 1, 0), Vector3.UnitX),
        ["unnormalised direction"] = new(new(5, 1, 0), new(7, 0, 0), 100, allLayers, false, "wall", new(10, 1, 0), -Vector3.UnitX),
        ["sphere head on"] = new(new(4, 1, -10), Vector3.UnitZ, 100, allLayers, false, "ball", new(4, 1, -6.5f), -Vector3.UnitZ),
        ["sphere off centre"] = new(new(4, 1.3f, -10), Vector3.UnitZ, 100, allLayers, false, "ball", new(4, 1.3f, -6.4f), new(0, 0.6f, -0.8f)),
        ["capsule side"] = new(new(8, 1, -10), Vector3.UnitZ, 100, allLayers, false, "pillar", new(8, 1, -6.3f), -Vector3.UnitZ),
        ["capsule cap tip"] = new(new(8, 5, -6), -Vector3.UnitY, 100, allLayers, false, "pillar", new(8, 2, -6), Vector3.UnitY),
        ["capsule cap off axis"] = new(new(8.1f, 5, -6), -Vector3.UnitY, 100, allLayers, false, "pillar", new(8.1f, 1.7f + MathF.Sqrt(0.08f), -6), Vector3.Normalize(new(0.1f, MathF.Sqrt(0.08f), 0))),
        ["oriented box face"] = new(new(0.2f, 1, -10), Vector3.UnitZ, 100, allLayers, false, "crate", new(0.2f, 1, -5.8f - (0.5f / halfRootTwo)), new(halfRootTwo, 0, -halfRootTwo)),
        ["oriented box top"] = new(new(0, 5, -6), -Vector3.UnitY, 100, allLayers, false, "crate", new(0, 1.5f, -6), Vector3.UnitY),
        ["ramp surface"] = new(new(2, 5, 5), -Vector3.UnitY, 100, allLayers, false, "ramp30", new(2, TestLevel.RampHeight(30, 5), 5), new(0, MathF.Cos(MathF.PI / 6), -0.5f)),
        ["mask skips the ball's layer"] = new(new(4, 1, -10), Vector3.UnitZ, 100, ~(1 << TestLevel.TargetLayer), false, "backwall", new(4, 1, 20), -Vector3.UnitZ),
        ["mask of an unused layer"] = new(new(0, 5, 0), -Vector3.UnitY, 100, 1 << TestLevel.TargetLayer, false, null, default, default),
        ["trigger skipped"] = new(new(-6, 1, -10), Vector3.UnitZ, 100, allLayers, false, "backwall", new(-6, 1, 20), -Vector3.UnitZ),
        ["trigger when asked"] = new(new(-6, 1, -10), Vector3.UnitZ, 100, allLayers, true, "zone", new(-6, 1, -7), -Vector3.UnitZ),
        ["short of max distance"] = new(new(0, 5, 0), -Vector3.UnitY, 4.99f, allLayers, false, null, default, default),
        ["exactly max distance"] = new(new(0, 5, 0), -Vector3.UnitY, 5f, allLayers, false, "floor", Vector3.Zero, Vector3.UnitY),
        ["nearest of several"] = new(new(-20, 1, -6.2f), Vector3.UnitX, 100, allLayers, false, "crate", new(0.2f - (0.5f / halfRootTwo), 1, -6.2f), new(-halfRootTwo, 0, -halfRootTwo)),
        ["starts inside sphere"] = new(new(4, 1, -6), Vector3.UnitZ, 100, allLayers, false, "backwall", new(4, 1, 20), -Vector3.UnitZ),
        ["starts inside box"] = new(new(0, 1, -6), Vector3.UnitZ, 100, allLayers, false, "backwall", new(0, 1, 20), -Vector3.UnitZ),
        ["starts inside capsule"] = new(new(8, 1, -6), Vector3.UnitZ, 100, allLayers, false, "backwall", new(8, 1, 20), -Vector3.UnitZ),
        ["pointing away"] = new(new(0, 5, 0), Vector3.UnitY, 100, allLayers, false, null, default, default),
    };

    /// <summary>
    /// Only the names go to the runner, as plain strings it can list one by one; the test looks the
    /// full case up again by its key.
    /// </summary>
    public static TheoryData<string> CaseNames() => new(cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Raycast_FixtureLevel_MatchesExpectedHit(string name)
    {
        var level = new TestLevel();
        var c = cases[name];
        var found = level.World.Raycast(c.Origin, c.Direction, c.MaxDistance, c.Mask, out var hit, c.Triggers);
        if (c.Expected is null)
        {
            // The message is built before the assertion runs, so hit.Owner is read on a correct
            // miss too and must not throw then.
            Assert.False(found, $"unexpected hit on {hit.Owner}");
            return;
        }

        Assert.True(found);
        Assert.Equal(c.Expected, hit.Owner);
        AssertClose(c.Point, hit.Point);
        AssertClose(c.Normal, hit.Normal);
        // Distance is in world units whatever the direction's length: the (7, 0, 0) case must
        // report 5, not 5 / 7.
        Assert.Equal(Vector3.Distance(c.Origin, c.Point), hit.Distance, Tol);
    }

    [Fact]
    public void RaycastAll_ThroughTargetRow_ReturnsEveryHitSortedByDistance()
    {
        var level = new TestLevel();
        // The list starts with a stale entry, so a count of 4 and four names show that RaycastAll
        // replaces the contents instead of appending.
        var hits = new List<RayHit> { default };
        var origin = new Vector3(-20, 1, -6.2f);

        var count = level.World.RaycastAll(origin, Vector3.UnitX, 100, ~0, hits);

        Assert.Equal(4, count);
        Assert.Equal(["crate", "ball", "pillar", "wall"], hits.Select(h => (string)h.Owner!));
        // The ray runs 0.2 beside the centres of ball and pillar, so each is entered half a chord
        // before its centre: x = 4 - 0.458 = 3.542 and x = 8 - 0.224 = 7.776.
        Assert.Equal(4 - MathF.Sqrt(0.25f - 0.04f), hits[1].Point.X, Tol);
        Assert.Equal(8 - MathF.Sqrt(0.09f - 0.04f), hits[2].Point.X, Tol);
        Assert.Equal(30, hits[3].Distance, Tol);

        level.World.RaycastAll(new Vector3(-20, 1, -6.2f), Vector3.UnitX, 100, ~0, hits, hitTriggers: true);
        Assert.Equal(["zone", "crate", "ball", "pillar", "wall"], hits.Select(h => (string)h.Owner!));

        // From x = -20 the ball is 23.54 away and the pillar 27.78, so a limit of 24 falls between
        // them.
        level.World.RaycastAll(origin, Vector3.UnitX, 24, ~0, hits);
        Assert.Equal(["crate", "ball"], hits.Select(h => (string)h.Owner!));
    }

    /// <summary>
    /// Covers a zero direction, a negative range and a NaN range. The last two aim straight at the
    /// floor, so only the range can make them miss. NaN compares false with everything, so a plain
    /// "less than zero" check would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 10f)]
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(0f, -1f, 0f, float.NaN)]
    public void Raycast_DegenerateInput_ReportsNothing(float dx, float dy, float dz, float maxDistance)
    {
        var level = new TestLevel();

        Assert.False(level.World.Raycast(new Vector3(0, 5, 0), new Vector3(dx, dy, dz), maxDistance, ~0, out _));
    }

    [Fact]
    public void Raycast_DisabledOrRemovedCollider_IsNotHit()
    {
        var level = new TestLevel();
        var origin = new Vector3(4, 1, -10);

        // The world is not told about either flip of Enabled, so its queries have to follow the
        // flag by themselves, even after an earlier ray has run.
        level.Ball.Enabled = false;
        level.World.Raycast(origin, Vector3.UnitZ, 100, ~0, out var hit);
        Assert.Equal("backwall", hit.Owner);

        level.Ball.Enabled = true;
        level.World.Raycast(origin, Vector3.UnitZ, 100, ~0, out hit);
        Assert.Equal("ball", hit.Owner);

        level.World.Remove(level.Ball);
        level.World.Raycast(origin, Vector3.UnitZ, 100, ~0, out hit);
        Assert.Equal("backwall", hit.Owner);
        Assert.Null(level.Ball.World);
    }

    [Fact]
    public void Raycast_StaticColliderMoved_IsFoundAtItsNewPlace()
    {
        var level = new TestLevel();
        level.World.Raycast(new Vector3(4, 1, -10), Vector3.UnitZ, 100, ~0, out _); // builds the tree

        level.Ball.Center = new Vector3(4, 1, 0);
        // Moved must follow the change of Center, since the earlier ray has already built the tree
        // around the old place. The ball's near side is now at z = -0.5, which is 9.5 from the
        // origin instead of 3.5.
        level.World.Moved(level.Ball);

        Assert.True(level.World.Raycast(new Vector3(4, 1, -10), Vector3.UnitZ, 100, ~0, out var hit));
        Assert.Equal("ball", hit.Owner);
        Assert.Equal(9.5f, hit.Distance, Tol);
    }

    [Fact]
    public void Raycast_DynamicHitbox_IsHitAndCarriesItsOwner()
    {
        var level = new TestLevel();
        var owner = new object();
        var hitbox = Collider.Capsule(new Vector3(0, 1, 0), 0.4f, 1.8f);
        hitbox.IsStatic = false;
        hitbox.Owner = owner;
        hitbox.Tag = "flesh";
        level.World.Add(hitbox);

        Assert.True(level.World.Raycast(new Vector3(-5, 1, 0), Vector3.UnitX, 100, ~0, out var hit));
        Assert.Same(owner, hit.Owner);
        Assert.Equal("flesh", hit.Collider.Tag);
        // The capsule's side is at x = -0.4, so the ray from x = -5 travels 4.6.
        Assert.Equal(4.6f, hit.Distance, Tol);

        // A shot fired from inside the shooter's own capsule leaves it.
        Assert.True(level.World.Raycast(new Vector3(0, 1.5f, 0), Vector3.UnitX, 100, ~0, out hit));
        Assert.Equal("wall", hit.Owner);
    }

    [Fact]
    public void Add_ColliderAlreadyInAWorld_Throws()
    {
        var level = new TestLevel();

        Assert.Throws<InvalidOperationException>(() => level.World.Add(level.Floor));
        // This second world is empty, so the refusal must come from the collider already belonging
        // to a world, not from a duplicate in the list.
        Assert.Throws<InvalidOperationException>(() => new PhysicsWorld().Add(level.Floor));
    }

    /// <summary>
    /// Compares the length of the difference, not each component. A NaN in either vector makes the
    /// comparison false and so fails the test.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tol = Tol)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }
}
