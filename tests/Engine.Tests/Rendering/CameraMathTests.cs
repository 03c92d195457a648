/*
 * Checks how Camera maps world points to viewport and screen coordinates. The constructor puts a
 * camera with a 90 degree field of view in a headless world, and each test turns it and projects
 * points given relative to its position. Viewport x and y run from 0 to 1 with y upwards, and z is
 * the depth along the view in world units.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Hosts;
using Ironvale.Engine.Rendering;

namespace Ironvale.Engine.Tests.Rendering;

/// <summary>Where world points land on the screen and in the viewport of a camera turned about.</summary>
public sealed class CameraMathTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so a rotation set in one case cannot reach
    /// another, and Dispose ends that case's host.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly Camera camera;

    public CameraMathTests()
    {
        var eye = host.World.CreateObject("Eye");
        // Standing away from the origin makes a projection that forgets the camera's position
        // fail.
        eye.Transform.Position = new Vector3(2f, 1.5f, -3f);
        camera = eye.Add<Camera>(c => c.FieldOfView = 90f);
    }

    public void Dispose() => host.Dispose();

    // With a 90° vertical field of view and a square view, a point as far to a side as it is deep sits on the edge.
    [Theory]
    [InlineData(0f, 0f, 0f, -5f, 0.5f, 0.5f, 5f)]
    [InlineData(0f, 5f, 0f, -5f, 1f, 0.5f, 5f)]
    [InlineData(0f, -2.5f, 2.5f, -5f, 0.25f, 0.75f, 5f)]
    [InlineData(90f, -5f, 0f, 0f, 0.5f, 0.5f, 5f)]
    [InlineData(180f, 0f, 0f, 4f, 0.5f, 0.5f, 4f)]
    public void WorldToViewport_PlacesPointsInFrontAcrossTheView(float yaw, float dx, float dy, float dz, float x, float y, float depth)
    {
        // For the offset (-2.5, 2.5, -5), x is 0.5 + 0.5 * (-2.5 / 5) = 0.25 and y is 0.75. The
        // yaw rows show that 90 degrees looks along -X and 180 along +Z.
        camera.Transform.Rotation = Transform.FromYawPitch(yaw, 0f);
        var v = camera.WorldToViewport(camera.Transform.Position + new Vector3(dx, dy, dz), 1f);
        Assert.Equal(x, v.X, 3);
        Assert.Equal(y, v.Y, 3);
        Assert.Equal(depth, v.Z, 3);
    }

    [Fact]
    public void WorldToViewport_GivesANegativeDepthBehindTheCamera()
    {
        camera.Transform.Rotation = Transform.FromYawPitch(0f, 0f);
        var v = camera.WorldToViewport(camera.Transform.Position + new Vector3(0f, 0f, 6f), 16f / 9f);
        Assert.Equal(-6f, v.Z, 3);
    }

    [Fact]
    public void WorldToViewport_WideViewsNarrowTheSides()
    {
        camera.Transform.Rotation = Transform.FromYawPitch(0f, 0f);
        var point = camera.Transform.Position + new Vector3(5f, 0f, -5f);
        Assert.Equal(1f, camera.WorldToViewport(point, 1f).X, 3);
        // The field of view is vertical, so an aspect of 2 doubles the half width at depth 5 to
        // 10, and the point moves in from the edge to 0.75.
        Assert.Equal(0.5f + (0.5f / 2f), camera.WorldToViewport(point, 2f).X, 3);
    }

    [Fact]
    public void WorldToScreen_AgreesWithTheViewport()
    {
        camera.Transform.Rotation = Transform.FromYawPitch(30f, -10f);
        var point = camera.Transform.Position + new Vector3(-3f, 1f, -6f);
        var screen = new Vector2(1280, 720);
        var v = camera.WorldToViewport(point, screen.X / screen.Y);
        var s = camera.WorldToScreen(point, screen)!.Value;
        Assert.Equal(v.X * screen.X, s.X, 1);
        // Screen y grows downwards while viewport y grows upwards, hence the flip.
        Assert.Equal((1f - v.Y) * screen.Y, s.Y, 1);
        // A point behind the camera has no screen position, though WorldToViewport still answers
        // with a negative depth.
        Assert.Null(camera.WorldToScreen(camera.Transform.Position + (camera.Transform.Forward * -3f), screen));
    }
}
