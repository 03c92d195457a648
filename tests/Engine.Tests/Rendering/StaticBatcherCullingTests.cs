/*
 * Checks the view frustum against axis-aligned boxes, and the world bounds that such a test takes
 * as input. One table of boxes, each with its expected verdict, is used twice: by an eye at the
 * origin looking along -Z, and by a moved and turned eye with the boxes carried along. The
 * remaining tests cover empty bounds, a default frustum, and how TransformBounds encloses a posed
 * mesh.
 */
using System.Numerics;
using Ironvale.Engine.Rendering;

namespace Ironvale.Engine.Tests.Rendering;

/// <summary>The view test that lets the renderer skip batched chunks and props it cannot see.</summary>
public sealed class StaticBatcherCullingTests
{
    /// <summary>
    /// In degrees and measured vertically; the width follows from Aspect. Multiplying by pi / 360
    /// gives the half angle in radians, so the half-width at 10 m is 10 * 0.577 * 1.778, about
    /// 10.26.
    /// </summary>
    private const float Fov = 60f;
    private const float Aspect = 16f / 9f;

    // Half-width of the view at 10 m ahead.
    private static readonly float edgeAt10 = 10f * MathF.Tan(Fov * MathF.PI / 360f) * Aspect;

    /// <summary>
    /// Columns are label, centre, full size and expected visibility. The view is about 5.8 high
    /// each way at 10 m, so boxes at y 9 miss it. The long wall starts beside the eye, outside the
    /// view, but at 30 m the half-width is about 30.8, so it must be drawn.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Boxes => new()
    {
        { "ahead", new Vector3(0, 0, -10), Vector3.One, true },
        { "behind", new Vector3(0, 0, 10), Vector3.One, false },
        { "just behind the eye", new Vector3(0, 0, 0.6f), Vector3.One, false },
        { "around the eye", Vector3.Zero, new Vector3(4, 4, 4), true },
        { "straddling the left edge", new Vector3(-edgeAt10, 0, -10), new Vector3(2, 2, 2), true },
        { "straddling the right edge", new Vector3(edgeAt10, 0, -10), new Vector3(2, 2, 2), true },
        { "out to the left", new Vector3(-edgeAt10 - 3.5f, 0, -10), new Vector3(2, 2, 2), false },
        { "out to the right", new Vector3(edgeAt10 + 3.5f, 0, -10), new Vector3(2, 2, 2), false },
        { "above the view", new Vector3(0, 9, -10), new Vector3(2, 2, 2), false },
        { "below the view", new Vector3(0, -9, -10), new Vector3(2, 2, 2), false },
        { "past the far plane", new Vector3(0, 0, -150), new Vector3(10, 10, 10), false },
        { "across the far plane", new Vector3(0, 0, -100), new Vector3(10, 10, 10), true },
        { "a long wall beside and ahead", new Vector3(-12, 0, -30), new Vector3(0.4f, 4, 60), true },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Frustum_CullsOnlyBoxesWhollyOutside(string what, Vector3 centre, Vector3 size, bool visible)
    {
        var frustum = Frustum.FromView(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, Fov, Aspect, 0.1f, 100f);
        var box = new MeshBounds(centre - (size * 0.5f), centre + (size * 0.5f));

        Assert.True(visible == frustum.Intersects(box), $"{what}: expected {(visible ? "drawn" : "culled")}");
    }

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Frustum_MovesWithTheEye(string what, Vector3 centre, Vector3 size, bool visible)
    {
        // The same cases seen by an eye elsewhere, turned to look along +X.
        var eye = new Vector3(20, 3, -7);
        // A turn of -90 degrees about Y takes -Z to +X. A quarter turn keeps boxes axis-aligned,
        // so the expected verdicts carry over unchanged.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        var frustum = Frustum.FromView(eye, Vector3.Transform(-Vector3.UnitZ, turn), Vector3.UnitY, Fov, Aspect, 0.1f, 100f);
        var c = eye + Vector3.Transform(centre, turn);
        // The turn swaps the X and Z sizes and may negate one. Abs restores positive sizes;
        // otherwise min and max would trade places.
        var s = Vector3.Abs(Vector3.Transform(size, turn));
        var box = new MeshBounds(c - (s * 0.5f), c + (s * 0.5f));

        Assert.True(visible == frustum.Intersects(box), $"{what}: expected {(visible ? "drawn" : "culled")}");
    }

    [Fact]
    public void Frustum_NeverDrawsAnEmptyMesh()
    {
        var frustum = Frustum.FromView(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, Fov, Aspect, 0.1f, 100f);
        Assert.False(frustum.Intersects(MeshBounds.Empty));
        // A default frustum, never given a view, culls nothing here, so an unset view draws too
        // much rather than too little.
        Assert.True(default(Frustum).Intersects(new MeshBounds(Vector3.Zero, Vector3.One)));
    }

    /// <summary>
    /// Matrix products apply the left factor first. The last pose mirrors X, which swaps the
    /// minimum and maximum on that axis, so the result must be sorted again.
    /// </summary>
    public static TheoryData<Matrix4x4> Poses => new()
    {
        Matrix4x4.Identity,
        Matrix4x4.CreateTranslation(5, -2, 9),
        Matrix4x4.CreateRotationY(0.8f) * Matrix4x4.CreateTranslation(1, 2, 3),
        Matrix4x4.CreateScale(2, 0.5f, 3) * Matrix4x4.CreateFromYawPitchRoll(0.3f, 1.1f, -0.4f) * Matrix4x4.CreateTranslation(-4, 0, 10),
        Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateRotationZ(2f),
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void WorldBounds_HoldEveryMovedVertex_AndNoMoreThanTheMovedBox(Matrix4x4 pose)
    {
        var mesh = MeshBuilder.Stairs(2f, 1.5f, 3f, 5);
        mesh.Append(MeshBuilder.Cylinder(0.3f, 2f), Matrix4x4.CreateTranslation(3, 0, 0));
        // Read after Append so that the bounds include the cylinder, which makes the box lopsided
        // about the origin.
        var local = mesh.Bounds;

        var world = Frustum.TransformBounds(local, pose);

        foreach (var p in mesh.Positions)
        {
            var w = Vector3.Transform(p, pose);
            // Min(w, limit) equals limit only if no component of w lies below it, and Max works
            // likewise above. The 1e-4 absorbs float rounding.
            Assert.True(Vector3.Min(w, world.Min - new Vector3(1e-4f)) == world.Min - new Vector3(1e-4f)
                        && Vector3.Max(w, world.Max + new Vector3(1e-4f)) == world.Max + new Vector3(1e-4f), $"{w} outside {world}");
        }
        // Tight on the local box: its moved corners reach the world box's limits.
        var corners = Enumerable.Range(0, 8).Select(i => Vector3.Transform(new Vector3(
            (i & 1) == 0 ? local.Min.X : local.Max.X,
            (i & 2) == 0 ? local.Min.Y : local.Max.Y,
            (i & 4) == 0 ? local.Min.Z : local.Max.Z), pose)).ToList();
        EffectsTests.AssertNear(corners.Aggregate(Vector3.Min), world.Min, 1e-3f);
        EffectsTests.AssertNear(corners.Aggregate(Vector3.Max), world.Max, 1e-3f);
    }
}
