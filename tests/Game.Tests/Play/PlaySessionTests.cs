/*
 * Builds a play session alone in a scene that holds only a floor, then checks where the player
 * stands, looks and walks and which parts the session creates. Start registers a scene whose
 * callback lays the floor and calls PlaySession.Build, loads it and runs half a second before
 * handing back the host and the session. Each test disposes the host it gets.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Hosts;
using Ironvale.Engine.Input;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Game.Kits;
using Ironvale.Game.Missions;
using Ironvale.Game.Player;
using Ironvale.Game.Scenes;
using Ironvale.Game.Weapons;

namespace Ironvale.Game.Tests.Play;

/// <summary>The play session built alone on a bare floor, as a new battle scene would build it.</summary>
public sealed class PlaySessionTests
{
    /// <summary>
    /// Drops the height so that pitch or a small step up or down does not count against the
    /// heading. A vector with no horizontal part would normalize to NaN.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));

    private static (HeadlessHost Host, PlaySession Session) Start(Vector3 start, float yaw)
    {
        var host = new HeadlessHost();
        host.Save.SetInt("v1.0", 1);
        PlaySession? session = null;
        host.World.Scenes.Register("Session", scene =>
        {
            // The box is 1 m thick and its centre lies 0.5 m below the start, which puts its top
            // face level with the player's feet.
            var floor = scene.Create("Floor");
            floor.Transform.Position = start - new Vector3(0f, 0.5f, 0f);
            floor.Add<BoxCollider>(b => b.Size = new Vector3(60f, 1f, 60f));
            session = PlaySession.Build(scene, start, yaw);
        });
        host.LoadScene("Session");
        host.RunFor(0.5f);
        // The scene callback assigns the session while the scene loads, so it is set by now.
        return (host, session!);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(12f, 3f, -7f, 90f)]
    [InlineData(-20f, 1f, 15f, 225f)]
    public void ThePlayer_StandsAtTheStart_FacingAsAsked_AndWalksWhereTheCameraLooks(float x, float y, float z, float yaw)
    {
        var start = new Vector3(x, y, z);
        var (host, session) = Start(start, yaw);
        using var _ = host;
        var camera = session.Controller.mycamera.Transform;
        var facing = Vector3.Transform(-Vector3.UnitZ, Transform.FromYawPitch(yaw, 0f));

        Assert.InRange(Vector3.Distance(session.Player.Transform.Position, start), 0f, 0.3f);
        Assert.True(Vector3.Dot(Flat(camera.Forward), facing) > 0.99f, $"camera looks along {camera.Forward}, asked {facing}");

        host.Input.Press(Key.W);
        host.RunFor(0.6f);
        var moved = session.Player.Transform.Position - start;
        // The length check comes first because the direction of a tiny movement would mean
        // nothing. A dot product of 0.98 allows about 11 degrees off the asked heading.
        Assert.True(moved.Length() > 1f && Vector3.Dot(Flat(moved), facing) > 0.98f, $"moved {moved}, expected along {facing}");
    }

    [Fact]
    public void TheSession_GivesOneOfEachPart_WiredToTheHud()
    {
        var (host, session) = Start(Vector3.Zero, 0f);
        using var _ = host;
        var world = host.World;

        Assert.Single(world.FindAll<GameManagerScript>());
        // Only the tutorial battle has a tutorial.
        Assert.Empty(world.FindAll<TutorialHandlerScript>());
        Assert.Single(world.FindAll<UIManagerScript>());
        Assert.Single(world.FindAll<CursorLock>());
        Assert.Single(world.FindAll<playercontroller>());
        Assert.Single(world.FindAll<weaponselector>());
        Assert.Same(session.Hud.HeadshotBanner, session.Manager.headshotBanner);
        Assert.Contains(session.Hud.PausePanel, session.CursorLock.panelsNeedingPointer);
        // The one camera that draws the world is the player's own.
        var eye = Assert.Single(world.FindAll<Camera>()).Owner;
        Assert.Same(session.Player, eye.GetInParent<playercontroller>()?.Owner);
    }
}
