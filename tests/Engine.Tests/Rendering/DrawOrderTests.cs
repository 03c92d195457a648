/*
 * Checks the order DrawOrder gives to a frame's items. Items are added with their bounds and the
 * eye position, Sort is called, and then Opaque and Translucent are read; Clear empties both for
 * reuse. Opaque items are ranked by the squared distance from the eye to the nearest point of
 * their box, and translucent ones keep the order they were added in.
 */
using System.Numerics;
using Ironvale.Engine.Rendering;

namespace Ironvale.Engine.Tests.Rendering;

/// <summary>The order the renderer draws a frame's meshes in: opaque nearest first, see-through after, as they came.</summary>
public sealed class DrawOrderTests
{
    /// <summary>
    /// Size is the full edge length, so a box of size 2 round the origin reaches from -1 to 1.
    /// </summary>
    private static MeshBounds Box(Vector3 centre, float size) => new(centre - new Vector3(size * 0.5f), centre + new Vector3(size * 0.5f));

    /// <summary>
    /// The last number is the squared distance to a box reaching from -1 to 1. From (3, 3, 0) the
    /// gaps are 2, 2 and 0, giving 8; a point inside or on a face has no gap and gives 0.
    /// </summary>
    public static TheoryData<string, Vector3, float, float> Distances => new()
    {
        { "inside the box", new Vector3(0.2f, 0.1f, -0.3f), 2f, 0f },
        { "on a face", new Vector3(1f, 0f, 0f), 2f, 0f },
        { "straight out from a face", new Vector3(4f, 0f, 0f), 2f, 9f },
        { "off a corner", new Vector3(2f, 2f, -2f), 2f, 3f },
        { "off an edge", new Vector3(3f, 3f, 0f), 2f, 8f },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void DistanceSquared_MeasuresToTheNearestPointOfTheBox(string what, Vector3 point, float size, float expected)
    {
        Assert.True(MathF.Abs(DrawOrder<int>.DistanceSquared(Box(Vector3.Zero, size), point) - expected) < 1e-4f, what);
    }

    [Fact]
    public void DistanceSquared_OfAnEmptyBoxIsInfinite() =>
        Assert.Equal(float.PositiveInfinity, DrawOrder<int>.DistanceSquared(MeshBounds.Empty, Vector3.Zero));

    [Fact]
    public void Opaque_AreDrawnNearestFirst_AndABigBoxAroundTheEyeComesFirstOfAll()
    {
        var order = new DrawOrder<string>();
        var eye = new Vector3(0f, 1.7f, 0f);
        order.Add("far wall", Box(new Vector3(0f, 2f, -60f), 4f), eye, seeThrough: false);
        order.Add("near crate", Box(new Vector3(0f, 0.5f, -5f), 1f), eye, seeThrough: false);
        // The eye is 1.7 above the ground slab, a squared distance of 2.89. The crate comes to
        // about 20.7, the house to 17 squared = 289 and the far wall to 58 squared = 3364. The
        // house counts by distance alone, although it lies on the other side of the eye.
        order.Add("ground", new MeshBounds(new Vector3(-100f, -0.2f, -100f), new Vector3(100f, 0f, 100f)), eye, seeThrough: false);
        order.Add("house behind", Box(new Vector3(0f, 2f, 20f), 6f), eye, seeThrough: false);

        order.Sort();

        Assert.Equal(["ground", "near crate", "house behind", "far wall"], order.Opaque);
    }

    [Fact]
    public void Ties_KeepTheOrderTheyCameIn()
    {
        var order = new DrawOrder<int>();
        var room = Box(Vector3.Zero, 10f);
        // The eye is inside the room, so all six distances are 0 and only the order of adding can
        // decide.
        for (var i = 0; i < 6; i++)
            order.Add(i, room, Vector3.Zero, seeThrough: false);

        order.Sort();

        Assert.Equal([0, 1, 2, 3, 4, 5], order.Opaque);
    }

    [Fact]
    public void SeeThrough_StayOutOfTheSort_InTheOrderAdded()
    {
        var order = new DrawOrder<string>();
        var eye = Vector3.Zero;
        order.Add("far water", Box(new Vector3(0f, 0f, -80f), 4f), eye, seeThrough: true);
        order.Add("wall", Box(new Vector3(0f, 0f, -10f), 2f), eye, seeThrough: false);
        order.Add("near glass", Box(new Vector3(0f, 0f, -2f), 1f), eye, seeThrough: true);

        order.Sort();

        Assert.Equal(["wall"], order.Opaque);
        // A nearest-first sort would have put the glass before the water.
        Assert.Equal(["far water", "near glass"], order.Translucent);
        Assert.Equal(3, order.Count);
    }

    [Fact]
    public void Clear_EmptiesBothLists()
    {
        var order = new DrawOrder<int>();
        order.Add(1, Box(Vector3.Zero, 1f), Vector3.One, seeThrough: false);
        order.Add(2, Box(Vector3.Zero, 1f), Vector3.One, seeThrough: true);
        // Sorting first means Clear is tested on lists that have already been put in order.
        order.Sort();

        order.Clear();

        Assert.Empty(order.Opaque);
        Assert.Empty(order.Translucent);
        Assert.Equal(0, order.Count);
    }
}
