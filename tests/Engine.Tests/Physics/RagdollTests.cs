/*
 * Tests ragdolls at two levels. The scene tests build a jointed figure with Figure, put it on a
 * floor with Level, call Activate on its RagdollRig and let StepUntilAsleep run frames until the
 * bodies rest, then check depth, joint gaps and poses. The lower tests put RigidBody and Ragdoll
 * objects straight into a PhysicsWorld to look at one contact or one joint limit alone. The rig's
 * Ragdoll is read only after Activate, since the helpers rely on it being there.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Hosts;
using Ironvale.Engine.Physics;

namespace Ironvale.Engine.Tests.Physics;

public sealed class RagdollTests
{
    private const float FloorTop = 0f;

    /// <summary>A standing figure of eleven parts: each limb's object sits at its joint, its collider hangs below.</summary>
    private static SceneObject Figure(Scene s, Vector3 feet, float yaw = 0f, bool hinges = false)
    {
        var root = s.Create("Soldier");
        root.Transform.Position = feet;
        root.Transform.Rotation = Transform.FromYawPitch(yaw, 0f);

        // Positions are relative to the parent, so a part follows when its parent turns. Layer 14
        // is the one the hit box ray in the recovery test asks for.
        SceneObject Part(string name, SceneObject parent, Vector3 local, Action<SceneObject> collider)
        {
            var o = s.Create(name, parent);
            o.Transform.LocalPosition = local;
            o.Layer = 14;
            collider(o);
            return o;
        }

        void Box(SceneObject o, Vector3 size, Vector3 centre) => o.Add<BoxCollider>(b =>
        {
            b.Size = size;
            b.Center = centre;
            b.Moving = true;
        });

        // Shifting the centre down by half the length puts the top of the capsule at the joint. An
        // upper arm of 0.32 m thus ends at -0.32, where the forearm is attached.
        void Limb(SceneObject o, float length, float radius) => o.Add<CapsuleCollider>(c =>
        {
            c.Height = length;
            c.Radius = radius;
            c.Center = new Vector3(0, -length / 2f, 0);
            c.Moving = true;
        });

        // The heights add up to a figure that just reaches the floor: hips at 0.95 - 0.08 = 0.87,
        // knees at 0.87 - 0.45 = 0.42, and the shin is 0.42 long. Changing one length means
        // adjusting the others, or it starts in the air or in the floor.
        var pelvis = Part("Pelvis", root, new Vector3(0, 0.95f, 0), o => Box(o, new Vector3(0.34f, 0.2f, 0.2f), Vector3.Zero));
        var chest = Part("Chest", pelvis, new Vector3(0, 0.1f, 0), o => Box(o, new Vector3(0.4f, 0.5f, 0.24f), new Vector3(0, 0.25f, 0)));
        Part("Head", chest, new Vector3(0, 0.52f, 0), o => o.Add<SphereCollider>(c =>
        {
            c.Radius = 0.12f;
            c.Center = new Vector3(0, 0.13f, 0);
            c.Moving = true;
        }));
        // The loop mirrors the limbs left and right, giving four parts a side and, with pelvis,
        // chest and head, eleven in all. Both sides use the same names, so a lookup by name cannot
        // tell a left limb from a right one.
        foreach (var side in new[] { -1f, 1f })
        {
            var upperArm = Part("UpperArm", chest, new Vector3(side * 0.26f, 0.47f, 0), o => Limb(o, 0.32f, 0.06f));
            var forearm = Part("Forearm", upperArm, new Vector3(0, -0.32f, 0), o => Limb(o, 0.3f, 0.05f));
            var thigh = Part("Thigh", pelvis, new Vector3(side * 0.1f, -0.08f, 0), o => Limb(o, 0.45f, 0.08f));
            var shin = Part("Shin", thigh, new Vector3(0, -0.45f, 0), o => Limb(o, 0.42f, 0.065f));
            if (hinges)
            {
                // Elbows fold forward, knees backward; the figure faces -Z.
                forearm.Add<RagdollJoint>(j => (j.Hinge, j.HingeAxis, j.HingeMin, j.HingeMax) = (true, Vector3.UnitX, -5f, 140f));
                shin.Add<RagdollJoint>(j => (j.Hinge, j.HingeAxis, j.HingeMin, j.HingeMax) = (true, -Vector3.UnitX, -5f, 130f));
            }
        }

        // The rig goes on the root after all parts, colliders and hinge settings are in place.
        root.Add<RagdollRig>();
        return root;
    }

    private static HeadlessHost Level(Action<Scene> build)
    {
        var host = new HeadlessHost(frameStep: 1f / 60f);
        host.World.Scenes.Register("Yard", s =>
        {
            var floor = s.Create("Floor");
            floor.Transform.Position = new Vector3(0, FloorTop - 0.5f, 0);
            floor.Add<BoxCollider>(b => b.Size = new Vector3(40, 1, 40));
            build(s);
        });
        host.LoadScene("Yard");
        // One frame runs before the test takes over, so the figure has been through a step before
        // it is activated.
        host.Step();
        return host;
    }

    /// <summary>
    /// Takes the lowest point of the bodies' axis-aligned bounds. The ragdoll has to exist already.
    /// </summary>
    private static float Lowest(RagdollRig rig) => rig.Ragdoll!.Bodies.Min(b => b.Shape.Bounds.Min.Y);

    /// <summary>
    /// Stops at the first sleeping frame or when the time is up, without telling which, so callers
    /// assert IsSleeping themselves. The callback runs after each step, and not at all if the
    /// ragdoll is asleep from the start.
    /// </summary>
    private static void StepUntilAsleep(HeadlessHost host, RagdollRig rig, float seconds, Action? eachFrame = null)
    {
        for (var t = 0f; t < seconds && !rig.Ragdoll!.IsSleeping; t += 1f / 60f)
        {
            host.Step();
            eachFrame?.Invoke();
        }
    }

    public static TheoryData<string, float, float, float, bool> Pushes() => new()
    {
        // A shot in the back, in the chest, from the side, and a soft nudge; with ball joints only and with hinged knees and elbows.
        { "back", 0f, 0f, 60f, false },
        { "chest", 0f, 0f, -60f, false },
        { "side", 90f, 45f, 0f, false },
        { "nudge", 30f, 3f, 3f, false },
        { "back, hinged", 0f, 0f, 60f, true },
        { "chest, hinged", 0f, 0f, -60f, true },
        { "side, hinged", 90f, 45f, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void AShotSoldierFallsAndComesToRestOnTheFloorWithItsJointsHeld(string name, float yaw, float pushX, float pushZ, bool hinges)
    {
        SceneObject soldier = null!;
        using var host = Level(s => soldier = Figure(s, Vector3.Zero, yaw, hinges));
        var rig = soldier.Require<RagdollRig>();
        var chestHeight = soldier.Find("Chest")!.Transform.Position.Y;
        rig.Activate(new Vector3(pushX, 0, pushZ), new Vector3(0, 1.3f, 0));

        Assert.Equal(11, rig.Ragdoll!.Bodies.Count);
        Assert.Equal(10, rig.Ragdoll.Joints.Count);
        // The worst values are gathered in every frame, because a part could sink or a joint open
        // during the fall and be back in place by the time it rests.
        var lowest = float.MaxValue;
        var worstGap = 0f;
        StepUntilAsleep(host, rig, 5f, () =>
        {
            lowest = MathF.Min(lowest, Lowest(rig));
            worstGap = MathF.Max(worstGap, rig.Ragdoll.WorstGap);
        });

        Assert.True(rig.Ragdoll.IsSleeping, $"{name}: still moving after 5 s");
        Assert.True(lowest > FloorTop - 0.03f, $"{name}: sank to {lowest}");
        Assert.True(worstGap < 0.05f, $"{name}: a joint opened by {worstGap} m");
        // The limits may be overrun by 3 degrees. Without hinges the loop has nothing to check,
        // and the count after it makes sure that the hinged cases do have their two elbows and two
        // knees.
        foreach (var hinge in rig.Ragdoll.Joints.Where(j => j.IsHinge))
        {
            Assert.InRange(hinge.HingeAngle, hinge.HingeMinDegrees - 3f, hinge.HingeMaxDegrees + 3f);
            Assert.True(hinge.HingeMisalignment < 3f, $"{name}: a hinge twisted {hinge.HingeMisalignment} degrees off its axis");
        }
        Assert.Equal(hinges ? 4 : 0, rig.Ragdoll.Joints.Count(j => j.IsHinge));
        // Down on the ground, not standing or floating: the chest is near the floor and something touches it.
        var chest = soldier.Find("Chest")!.Transform.Position.Y;
        // The chest's joint starts at 0.95 + 0.1 = 1.05 m, so it has to end below 0.525 m.
        Assert.True(chest < chestHeight * 0.5f, $"{name}: chest still at {chest}");
        Assert.InRange(Lowest(rig), FloorTop - 0.03f, FloorTop + 0.03f);
        // The scene objects went with the bodies.
        var head = soldier.Find("Head")!;
        // The body's position is the centre of its collider, which sits 0.13 m above the head's
        // object. The same offset goes through the object's transform before the two are compared.
        var headBody = rig.Ragdoll.Bodies.Single(b => b.Shape.Owner == head);
        Assert.True(Vector3.Distance(headBody.Position, head.Transform.TransformPoint(new Vector3(0, 0.13f, 0))) < 0.01f, "the head's object was left behind");
    }

    [Fact]
    public void ASleepingRagdollDoesNotMoveAndAShotWakesIt()
    {
        SceneObject soldier = null!;
        using var host = Level(s => soldier = Figure(s, Vector3.Zero));
        var rig = soldier.Require<RagdollRig>();
        rig.Activate(new Vector3(0, 0, -40), new Vector3(0, 1.2f, 0));
        StepUntilAsleep(host, rig, 5f);
        Assert.True(rig.Ragdoll!.IsSleeping);

        // ToArray reads the poses now; a lazy query would be evaluated after the steps and compare
        // the end state with itself. The comparison has no tolerance, so sleeping bodies may not
        // drift at all in 180 frames.
        var poses = soldier.SelfAndDescendants().Select(o => (o.Transform.Position, o.Transform.Rotation)).ToArray();
        host.Step(180);
        var after = soldier.SelfAndDescendants().Select(o => (o.Transform.Position, o.Transform.Rotation)).ToArray();
        Assert.Equal(poses, after);

        var head = soldier.Find("Head")!.Transform.Position;
        // A second Activate on a ragdoll that is already active passes the push on to it and has
        // to wake it at once, before any step.
        rig.Activate(new Vector3(0, 30, 0), head);
        Assert.False(rig.Ragdoll.IsSleeping);
        host.Step(5);
        Assert.NotEqual(head, soldier.Find("Head")!.Transform.Position);
    }

    [Fact]
    public void ARecoveredBodyLeavesTheSimulationKeepsItsHitBoxesAndCanFallAgain()
    {
        SceneObject soldier = null!;
        using var host = Level(s => soldier = Figure(s, Vector3.Zero));
        var rig = soldier.Require<RagdollRig>();
        var head = soldier.Find("Head")!;
        // Local poses are stored, so putting them back does not depend on the order in which
        // parents and children are restored.
        var standing = soldier.SelfAndDescendants().Select(o => (o, o.Transform.LocalPosition, o.Transform.LocalRotation)).ToArray();
        var standingHead = head.Transform.Position;
        rig.Activate(new Vector3(0, 0, -40), new Vector3(0, 1.2f, 0));
        StepUntilAsleep(host, rig, 5f);
        Assert.Equal(11, host.World.Physics.Bodies.Count);

        rig.Recover();
        Assert.False(rig.IsActive);
        // The floor is a collider without a body, so the list is empty once the figure's eleven
        // have left.
        Assert.Empty(host.World.Physics.Bodies);

        // Whoever poses the body puts the parts back; they stay where they are put and shots meet them there.
        foreach (var (o, position, rotation) in standing)
            (o.Transform.LocalPosition, o.Transform.LocalRotation) = (position, rotation);
        host.Step(30);
        Assert.True(Vector3.Distance(standingHead, head.Transform.Position) < 1e-4f, $"the head drifted to {head.Transform.Position}");
        // The head's object stands at 0.95 + 0.1 + 0.52 = 1.57 m, and 0.13 m more aims the ray at
        // the centre of its sphere. A hit shows that the hit box is still in the world and went
        // back with the object.
        Assert.True(host.World.Physics.Raycast(new Vector3(0, standingHead.Y + 0.13f, 5f), -Vector3.UnitZ, 10f, 1 << 14, out var hit));
        Assert.Same(head, hit.Collider.Owner);

        rig.Activate(new Vector3(0, 0, 40), head.Transform.Position);
        Assert.Equal(11, host.World.Physics.Bodies.Count);
        var before = head.Transform.Position.Y;
        StepUntilAsleep(host, rig, 5f);
        Assert.True(head.Transform.Position.Y < before - 0.8f, $"the second fall left the head at {head.Transform.Position.Y}");
    }

    [Theory]
    [InlineData(0.2f, 300f)]
    [InlineData(0.1f, 900f)]
    public void ASoldierBlownIntoAThinWallCollapsesAgainstItWithoutPassingThrough(float thickness, float push)
    {
        SceneObject soldier = null!;
        const float wallFace = -0.5f;
        using var host = Level(s =>
        {
            var wall = s.Create("Wall");
            // The centre is set back by half the thickness, so the near face stays at z = -0.5 for
            // both walls: a 0.2 m wall is centred at -0.6, a 0.1 m one at -0.55.
            wall.Transform.Position = new Vector3(0, 1.5f, wallFace - (thickness / 2f));
            wall.Add<BoxCollider>(b => b.Size = new Vector3(6, 3, thickness));
            soldier = Figure(s, Vector3.Zero);
        });
        var rig = soldier.Require<RagdollRig>();
        rig.Activate(new Vector3(0, 0, -push), new Vector3(0, 1.2f, 0));

        var deepest = float.MaxValue;
        // Following the farthest point in every frame also catches a part that goes through the
        // wall and comes back.
        StepUntilAsleep(host, rig, 6f, () => deepest = MathF.Min(deepest, rig.Ragdoll!.Bodies.Min(b => b.Shape.Bounds.Min.Z)));

        // The limit is the wall's back face, at -0.7 or -0.6. Parts may press into the wall on
        // impact but not come out behind it, and at rest all centres have to be on the near side.
        Assert.True(deepest > wallFace - thickness, $"a part went through the wall to z {deepest}");
        Assert.True(rig.Ragdoll!.Bodies.All(b => b.Position.Z > wallFace - 0.02f), "a part ended on the far side");
        Assert.True(rig.Ragdoll.IsSleeping);
        Assert.True(rig.Ragdoll.WorstGap < 0.05f, $"a joint opened by {rig.Ragdoll.WorstGap} m");
        Assert.InRange(Lowest(rig), FloorTop - 0.03f, FloorTop + 0.5f);
    }

    /// <summary>
    /// The slabs meet at z = -4, so the first two cases put the corner 4 mm to either side of the
    /// seam and the third 10 cm away from it.
    /// </summary>
    [Theory]
    [InlineData(-3.996f)]
    [InlineData(-4.004f)]
    [InlineData(-3.9f)]
    public void ABoxCornerSunkBesideTheSeamOfTwoFloorSlabsIsPushedUpNotSideways(float z)
    {
        var world = new PhysicsWorld();
        // Collider.Box takes half sizes, unlike BoxCollider.Size, so each slab is 8 m long and 0.2
        // m thick with its top at y = 0.
        world.Add(Collider.Box(new Vector3(0, -0.1f, 0), new Vector3(4, 0.1f, 4)));
        world.Add(Collider.Box(new Vector3(0, -0.1f, -8), new Vector3(4, 0.1f, 4)));
        // A chest standing on one corner, that corner 2 cm into the floor right beside the seam at z = -4.
        var tilt = Quaternion.CreateFromYawPitchRoll(0.4f, 0.6f, 0.5f);
        var shape = Collider.Box(Vector3.Zero, new Vector3(0.2f, 0.25f, 0.12f), tilt);
        // The three low bits of i pick the sign of each half size, so 0 to 7 covers all eight
        // corners; i = 5, for instance, gives +x, -y, +z. After the turn the one with the smallest
        // y is the corner that touches first.
        var corner = Enumerable.Range(0, 8)
            .Select(i => Vector3.Transform(new Vector3((i & 1) == 0 ? -0.2f : 0.2f, (i & 2) == 0 ? -0.25f : 0.25f, (i & 4) == 0 ? -0.12f : 0.12f), tilt))
            .MinBy(c => c.Y);
        // Corner is measured from the box's centre, so subtracting it from the wanted point places
        // that very corner at (0, -0.02, z).
        shape.Center = new Vector3(0, -0.02f, z) - corner;
        var chest = new RigidBody(shape, 20f) { AngularDrag = 5f };
        world.Add(chest);

        world.Step(1f / 60f);
        // One step has to halve the depth of 2 cm at least. A push sideways towards the seam would
        // leave the corner just as deep.
        Assert.True(chest.Shape.Bounds.Min.Y > -0.01f, $"still {chest.Shape.Bounds.Min.Y} deep after one step");
        for (var i = 0; i < 240; i++)
            world.Step(1f / 60f);
        Assert.InRange(chest.Shape.Bounds.Min.Y, -0.01f, 0.01f);
    }

    [Fact]
    public void ASwingLimitKeepsALimbFromFoldingPastIt()
    {
        var world = new PhysicsWorld();
        world.Add(Collider.Box(new Vector3(0, -0.5f, 0), new Vector3(5, 0.5f, 5)));
        // A fixed post and an arm hanging sideways from its top: gravity swings it down.
        var post = new RigidBody(Collider.Box(new Vector3(0, 1, 0), new Vector3(0.1f, 1, 0.1f)), 50f) { IsKinematic = true };
        // The quarter turn lays the capsule along X. Its 0.6 m then run from x = 0.1, the post's
        // side face where the joint is, to 0.7.
        var arm = new RigidBody(Collider.Capsule(new Vector3(0.4f, 2f, 0), 0.05f, 0.6f, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)), 2f);
        var ragdoll = new Ragdoll();
        ragdoll.AddBody(post);
        ragdoll.AddBody(arm);
        var joint = ragdoll.Link(post, arm, new Vector3(0.1f, 2f, 0), 30f);
        world.Add(ragdoll);

        var widest = 0f;
        for (var i = 0; i < 120; i++)
        {
            world.Step(1f / 60f);
            widest = MathF.Max(widest, joint.Swing);
        }

        // The lower bound proves that the arm really swung as far as the 30 degree limit; the
        // upper one allows it 6 degrees of overshoot.
        Assert.InRange(widest, 25f, 36f);
        Assert.True(joint.Gap < 0.02f, $"gap {joint.Gap}");
    }

    [Fact]
    public void AHingeTurnsOnlyAboutItsAxisAndStopsAtTheEndOfItsRange()
    {
        // Without gravity, and with the arm's drag set to zero, the kick is the only thing that
        // moves the arm.
        var world = new PhysicsWorld { Gravity = Vector3.Zero };
        var post = new RigidBody(Collider.Box(new Vector3(0, 1, 0), new Vector3(0.1f, 1, 0.1f)), 50f) { IsKinematic = true };
        // A forearm sticking out along +X from the post's top, hinged about Z: turning it about Z lifts or lowers it.
        var arm = new RigidBody(Collider.Capsule(new Vector3(0.4f, 2f, 0), 0.05f, 0.6f, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)), 2f) { AngularDrag = 0f, Drag = 0f };
        var ragdoll = new Ragdoll();
        ragdoll.AddBody(post);
        ragdoll.AddBody(arm);
        var hinge = ragdoll.LinkHinge(post, arm, new Vector3(0.1f, 2f, 0), Vector3.UnitZ, -10f, 40f);
        world.Add(ragdoll);

        // Kicked up and sideways at its tip: the sideways part is refused, the upward turn stops at 40 degrees.
        arm.AddImpulseAtPoint(new Vector3(0, 4f, 3f), new Vector3(0.7f, 2f, 0));
        var widest = 0f;
        var worstTilt = 0f;
        for (var i = 0; i < 120; i++)
        {
            world.Step(1f / 60f);
            widest = MathF.Max(widest, hinge.HingeAngle);
            worstTilt = MathF.Max(worstTilt, hinge.HingeMisalignment);
        }

        // The range lies around the 40 degree end stop: below 35 the arm never got there, above 43
        // the stop gave way.
        Assert.InRange(widest, 35f, 43f);
        Assert.True(worstTilt < 2f, $"the hinge tilted {worstTilt} degrees");
        Assert.True(MathF.Abs(arm.Position.Z) < 0.03f, $"the arm left its plane: z {arm.Position.Z}");
        Assert.True(hinge.Gap < 0.02f);
        // A zero axis has no direction to turn about, and a minimum of 10 above a maximum of 0
        // leaves no range. Both have to be refused with an exception.
        Assert.Throws<ArgumentException>(() => ragdoll.LinkHinge(post, arm, Vector3.Zero, Vector3.Zero, 0f, 10f));
        Assert.Throws<ArgumentException>(() => ragdoll.LinkHinge(post, arm, Vector3.Zero, Vector3.UnitX, 10f, 0f));
    }

    [Fact]
    public void AThingInHandThatIsAlreadyABodyIsLeftOutOfTheRagdoll()
    {
        SceneObject soldier = null!;
        using var host = Level(s =>
        {
            soldier = Figure(s, Vector3.Zero);
            // Both forearms have the same name, so First takes whichever comes first in the
            // hierarchy. The gun hangs below a part of the figure and has its own body, which is
            // what must keep it out.
            var gun = s.Create("Gun", soldier.SelfAndDescendants().First(o => o.Name == "Forearm"));
            gun.Transform.LocalPosition = new Vector3(0, -0.35f, -0.2f);
            gun.Add<BoxCollider>(b => b.Size = new Vector3(0.05f, 0.1f, 0.6f));
            gun.Add<PhysicsBody>(b => b.IsKinematic = true);
        });
        var rig = soldier.Require<RagdollRig>();
        rig.Activate(new Vector3(0, 0, 40), new Vector3(0, 1.2f, 0));

        // Still the figure's own eleven parts; a gun taken in as a part would make it twelve.
        Assert.Equal(11, rig.Ragdoll!.Bodies.Count);
        Assert.DoesNotContain(rig.Ragdoll.Bodies, b => (b.Shape.Owner as SceneObject)?.Name == "Gun");
    }

    [Fact]
    public void AFigureWithoutColliders_IsAnError_AndABodyJoinsOnlyOneRagdoll()
    {
        // The scene does have a collider in its floor, but none on or below the rig's object, so
        // Activate has nothing to build from.
        using var host = Level(s => s.Create("Empty").Add<RagdollRig>());
        var rig = host.World.FindFirst<RagdollRig>()!;
        Assert.Throws<InvalidOperationException>(() => rig.Activate());

        var body = new RigidBody(Collider.Sphere(Vector3.Zero, 0.2f));
        new Ragdoll().AddBody(body);
        Assert.Throws<InvalidOperationException>(() => new Ragdoll().AddBody(body));
        var other = new Ragdoll();
        var loose = new RigidBody(Collider.Sphere(Vector3.One, 0.2f));
        other.AddBody(loose);
        // Loose belongs to this ragdoll but body was added to another, and a joint may only
        // connect two bodies of the same ragdoll.
        Assert.Throws<InvalidOperationException>(() => other.Link(body, loose, Vector3.Zero));
    }
}
