/*
 * Checks physics through scene objects and components, with a headless host stepping the frames.
 * Level registers a scene with a tagged floor plus whatever the test adds, loads it and hands back
 * the host, which the test disposes. Objects are captured in the scene callback and can be used
 * once Level has returned. The tests then step the host or query its physics world directly and
 * compare the results with the objects' transforms, tags and recorded trigger events.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Hosts;
using Ironvale.Engine.Physics;

namespace Ironvale.Engine.Tests.Physics;

public sealed class PhysicsBehaviourTests
{
    private sealed class TriggerLog : Behaviour
    {
        /// <summary>
        /// Events are kept as text in order of arrival, so one list comparison covers the kind, the
        /// other object and the sequence.
        /// </summary>
        public List<string> Events { get; } = [];
        protected internal override void OnTriggerEntered(SceneObject other) => Events.Add("enter " + other.Name);
        protected internal override void OnTriggerLeft(SceneObject other) => Events.Add("leave " + other.Name);
    }

    private static HeadlessHost Level(Action<Scene> extra)
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register("Level", s =>
        {
            // The floor is 1 m thick and centred at -0.5, which puts its top at y = 0.
            var floor = s.Create("Floor");
            floor.Tag = "concrete";
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.Add<BoxCollider>(b => b.Size = new Vector3(40, 1, 40));
            extra(s);
        });
        host.LoadScene("Level");
        return host;
    }

    [Fact]
    public void ARayHitsTheObjectWithItsTag()
    {
        using var host = Level(s =>
        {
            var crate = s.Create("Crate");
            crate.Tag = "wood";
            crate.Layer = 3;
            crate.Transform.Position = new Vector3(0, 1, -5);
            crate.Add<BoxCollider>(b => b.Size = new Vector3(2, 2, 2));
        });
        host.Step();
        Assert.True(host.World.Physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitZ, 50, ~0, out var hit));
        Assert.Equal("Crate", hit.Object()!.Name);
        Assert.Equal("wood", hit.Collider.Tag);
        // The crate is 2 m deep around z = -5, so its near face is at z = -4, 4 m from the origin
        // of the ray.
        Assert.Equal(4f, hit.Distance, 3);
        // The mask drops layer 3, where the crate is, and layer 0, so nothing is left for the ray
        // to hit.
        Assert.False(host.World.Physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitZ, 50, ~(1 << 3) & ~1, out _));
    }

    [Fact]
    public void ABodyFallsOntoTheFloorAndItsObjectFollows()
    {
        SceneObject ball = null!;
        using var host = Level(s =>
        {
            ball = s.Create("Ball");
            ball.Transform.Position = new Vector3(0, 5, 0);
            ball.Add<SphereCollider>(c => c.Radius = 0.25f);
            ball.Add<PhysicsBody>(b => b.Bounciness = 0.1f);
        });
        host.RunFor(4f);
        // At rest the centre lies one radius, 0.25 m, above the floor. The range leaves 5 cm
        // either way for contact depth and a last small bounce.
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
        Assert.True(host.World.Physics.Raycast(new Vector3(0, 3, 0), -Vector3.UnitY, 10, ~0, out var hit));
        Assert.Equal("Ball", hit.Object()!.Name);
        Assert.NotNull(hit.PhysicsBody());
    }

    [Fact]
    public void TriggersTellBothObjects_WhenAMoverWalksThroughThem()
    {
        SceneObject walker = null!;
        TriggerLog zone = null!, feet = null!;
        using var host = Level(s =>
        {
            var z = s.Create("Zone");
            z.Transform.Position = new Vector3(0, 1, -4);
            z.Add<BoxCollider>(b => { b.Size = new Vector3(2, 2, 2); b.IsTrigger = true; });
            zone = z.Add<TriggerLog>();
            walker = s.Create("Walker");
            walker.Transform.Position = new Vector3(0, 0.05f, 0);
            walker.Add<CharacterMover>();
            feet = walker.Add<TriggerLog>();
        });
        var mover = walker.Require<CharacterMover>();
        // Scaling by the frame step turns the vector into a speed: 4 m/s for 3 s carries the
        // walker about 12 m, right through the zone between z = -3 and -5. The downward part keeps
        // it grounded.
        host.AfterFrame = () => mover.Move(new Vector3(0, -0.2f, -4f) * host.FrameStep);
        host.RunFor(3f);
        Assert.Equal(["enter Walker", "leave Walker"], zone.Events);
        Assert.Equal(["enter Zone", "leave Zone"], feet.Events);
        Assert.True(mover.IsGrounded);
        Assert.InRange(walker.Transform.Position.Z, -12.5f, -11f);
    }

    [Fact]
    public void DisablingAColliderTakesItOutOfTheWorld()
    {
        SceneObject wall = null!;
        using var host = Level(s =>
        {
            wall = s.Create("Wall");
            wall.Transform.Position = new Vector3(0, 1, -3);
            wall.Add<BoxCollider>(b => b.Size = new Vector3(4, 2, 0.2f));
        });
        Assert.True(host.World.Physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitZ, 10, ~0, out _));
        wall.SetActive(false);
        Assert.False(host.World.Physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitZ, 10, ~0, out _));
        wall.SetActive(true);
        wall.Transform.Position = new Vector3(0, 1, -6);
        // The wall is moved from code with no host step in between, so Refresh is called before
        // the ray asks for it. Its near face is then at -6 + 0.1 = -5.9.
        wall.Require<BoxCollider>().Refresh();
        Assert.True(host.World.Physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitZ, 10, ~0, out var hit));
        Assert.Equal(5.9f, hit.Distance, 3);
    }
}
