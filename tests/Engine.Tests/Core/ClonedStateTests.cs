/*
 * Covers state that lives outside the plain fields of a behaviour: animator controllers, collider
 * shapes, character movers and physics bodies. The animator tests start from SoldierTemplate,
 * change one controller and check that the others keep their values. The physics tests clone live
 * objects, step the host so the world takes in the copies, and then probe or move one of the pair.
 * Identity checks go along with behaviour checks, because two distinct wrappers could still act on
 * the same underlying state.
 */
using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Hosts;
using Ironvale.Engine.Physics;

namespace Ironvale.Engine.Tests.Core;

/// <summary>Clones get their own animator flags and their own shapes in the physics world.</summary>
public sealed class ClonedStateTests
{
    /// <summary>Keeps a controller the way a pose driver does: its own object's, or another object's.</summary>
    private sealed class ControllerUser : Behaviour
    {
        /// <summary>
        /// Own gets a controller from inside the cloned tree and Other one from a separate player,
        /// so one must be remapped and the other kept.
        /// </summary>
        public AnimatorController? Own;
        public AnimatorController? Other;
    }

    /// <summary>
    /// The animator sits on the child named model, so tests reach a clone's controller through
    /// Find. It is handed out as well, to let them compare with the template's controller.
    /// </summary>
    private static SceneObject SoldierTemplate(World world, out Animator animator)
    {
        var template = world.CreateTemplate("soldier");
        var model = world.CreateObject("model", template);
        animator = model.Add<Animator>();
        var c = animator.Controller;
        c.SetBool("Aim", true);
        c.SetInteger("Kind", 3);
        // A damped set leaves behind both a current value and a damping velocity, and a clone
        // needs the two of them to continue in the same way.
        c.SetFloat("Speed", 2f, 0.3f, 0.1f);
        c.SetTrigger("Reload");
        c.Speed = 1.5f;
        return template;
    }

    [Fact]
    public void Clone_OfATemplateWithAnAnimator_GivesEachCloneItsOwnControllerStartingFromTheTemplates()
    {
        using var host = new HeadlessHost();
        var template = SoldierTemplate(host.World, out var animator);
        // Reads whatever value the damped call produced, so the test does not depend on the
        // damping formula.
        var before = animator.Controller.GetFloat("Speed");

        // Both clones are made before anything is changed, so each must start from the template's
        // state and not from the other's.
        var first = host.World.Clone(template).Find("model")!.Require<Animator>().Controller;
        var second = host.World.Clone(template).Find("model")!.Require<Animator>().Controller;

        Assert.NotSame(first, second);
        Assert.NotSame(animator.Controller, first);
        foreach (var c in new[] { first, second })
        {
            Assert.True(c.GetBool("Aim"));
            Assert.Equal(3, c.GetInteger("Kind"));
            Assert.Equal(before, c.GetFloat("Speed"));
            Assert.True(c.IsTriggerSet("Reload"));
            Assert.Equal(1.5f, c.Speed);
        }

        // From here on only the first clone is changed; the second one and the template act as
        // controls.
        first.SetBool("Aim", false);
        first.SetBool("Dead", true);
        // Consuming a trigger clears it, so a shared trigger set would show as a missing Reload on
        // the second clone and on the template.
        Assert.True(first.ConsumeTrigger("Reload"));
        first.SetFloat("Speed", 2f, 0.3f, 0.1f);

        Assert.True(second.GetBool("Aim"));
        Assert.False(second.GetBool("Dead"));
        Assert.True(second.IsTriggerSet("Reload"));
        // The first clone has taken another damped step by now, while the second must still hold
        // the starting value.
        Assert.Equal(before, second.GetFloat("Speed"));
        Assert.True(animator.Controller.GetBool("Aim"));
        Assert.False(animator.Controller.GetBool("Dead"));
        Assert.True(animator.Controller.IsTriggerSet("Reload"));

        // The damping velocity came along: the copy and the template take the same next step.
        animator.Controller.SetFloat("Speed", 2f, 0.3f, 0.1f);
        Assert.Equal(animator.Controller.GetFloat("Speed"), first.GetFloat("Speed"));
    }

    /// <summary>
    /// Here the source is itself a clone, which shows that the link between animator and controller
    /// is renewed on every generation.
    /// </summary>
    [Fact]
    public void Clone_OfAClone_GetsItsOwnControllerToo()
    {
        using var host = new HeadlessHost();
        var template = SoldierTemplate(host.World, out _);
        var first = host.World.Clone(template);
        var second = host.World.Clone(first);
        var a = first.Find("model")!.Require<Animator>().Controller;
        var b = second.Find("model")!.Require<Animator>().Controller;

        // Set after both clones exist, so only a shared controller could carry the flag over to
        // the second.
        a.SetBool("Dead", true);

        Assert.NotSame(a, b);
        Assert.False(b.GetBool("Dead"));
    }

    /// <summary>
    /// The user sits on the root and its controller belongs to an animator on a child, so the
    /// remapping has to work across objects of the tree.
    /// </summary>
    [Fact]
    public void Clone_BehaviourKeepingControllers_FollowsItsOwnCopyAndKeepsAnotherObjectsShared()
    {
        using var host = new HeadlessHost();
        var player = host.World.CreateObject("player").Add<Animator>();
        var template = SoldierTemplate(host.World, out var animator);
        template.Add<ControllerUser>(u =>
        {
            u.Own = animator.Controller;
            u.Other = player.Controller;
        });

        var copy = host.World.Clone(template);
        var user = copy.Require<ControllerUser>();

        // Following the copy matters to a behaviour that writes flags: with the template's
        // controller it would drive an animator other than its clone's.
        Assert.Same(copy.Find("model")!.Require<Animator>().Controller, user.Own);
        Assert.Same(player.Controller, user.Other);
    }

    /// <summary>
    /// Raycasts ask the physics world itself, so they reveal a shape that was shared or left behind
    /// even when the transforms look right.
    /// </summary>
    [Fact]
    public void Clone_OfALiveObjectWithAHitBox_IsHitWhereTheCloneStandsAndTheOriginalStillWhereItIs()
    {
        using var host = new HeadlessHost();
        var original = host.World.CreateObject("target");
        original.Layer = 14;
        original.Add<BoxCollider>(b =>
        {
            b.Size = new Vector3(0.5f, 1.8f, 0.5f);
            // Half the height of 1.8 as centre puts the box from y 0 to 1.8, so a ray at height 1
            // passes through it.
            b.Center = new Vector3(0f, 0.9f, 0f);
            b.Moving = true;
        });
        // Gives the original a frame in the physics world before it is cloned, so that it has live
        // state which must not be shared.
        host.Step();

        var copy = host.World.Clone(original, new Vector3(6f, 0f, 0f), Quaternion.Identity);
        host.Step();

        // Shoots from z 10 towards negative z over 20 units, so the ray meets a box around z 0
        // after about 9.75. The mask holds only the bit of layer 14, and a miss gives null.
        SceneObject? HitAt(float x) =>
            host.World.Physics.Raycast(new Vector3(x, 1f, 10f), -Vector3.UnitZ, 20f, 1 << 14, out var hit) ? hit.Object() : null;

        Assert.Same(copy, HitAt(6f));
        Assert.Same(original, HitAt(0f));
        Assert.NotSame(original.Require<BoxCollider>().Shape, copy.Require<BoxCollider>().Shape);

        copy.Destroy();
        // Destruction takes effect at the end of a frame, so a step is needed before the copy's
        // shape is gone.
        host.Step();
        Assert.Null(HitAt(6f));
        Assert.Same(original, HitAt(0f));
    }

    /// <summary>
    /// Only the clones are given motion; a shared mover or body would drag the originals along.
    /// </summary>
    [Fact]
    public void Clone_OfALiveWalkerAndBody_MovesItsOwnCapsuleAndBody()
    {
        using var host = new HeadlessHost();
        var walker = host.World.CreateObject("walker");
        walker.Add<CharacterMover>();
        var crate = host.World.CreateObject("crate");
        crate.Transform.Position = new Vector3(0f, 5f, 0f);
        crate.Add<BoxCollider>();
        // Gravity is off, which leaves the velocity set below as the motion the test gives to a
        // crate.
        crate.Add<PhysicsBody>(b => b.UseGravity = false);
        host.Step();

        var walker2 = host.World.Clone(walker, new Vector3(10f, 0f, 0f), Quaternion.Identity);
        var crate2 = host.World.Clone(crate, new Vector3(10f, 5f, 0f), Quaternion.Identity);
        host.Step();
        walker2.Require<CharacterMover>().Move(new Vector3(1f, 0f, 0f));
        crate2.Require<PhysicsBody>().Velocity = new Vector3(0f, 0f, 3f);
        host.Step(5);

        Assert.NotSame(walker.Require<CharacterMover>().Mover, walker2.Require<CharacterMover>().Mover);
        Assert.Equal(0f, walker.Transform.Position.X, 1e-4f);
        // The walker was cloned to x 10 and moved once by 1, so it stands at 11 even after five
        // more frames.
        Assert.Equal(11f, walker2.Transform.Position.X, 1e-3f);
        Assert.NotSame(crate.Require<PhysicsBody>().Body, crate2.Require<PhysicsBody>().Body);
        Assert.Equal(0f, crate.Transform.Position.Z, 1e-4f);
        // A loose bound: at a speed of 3, a distance of 0.1 takes only about 0.033 seconds.
        Assert.True(crate2.Transform.Position.Z > 0.1f);
    }
}
