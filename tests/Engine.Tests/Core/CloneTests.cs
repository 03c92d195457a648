/*
 * Checks how World.Clone copies a tree of scene objects together with the behaviours on it.
 * MakeTemplate builds a small rifle tree whose Rig holds references into the tree, references out
 * of it, collections and plain values, and tests compare the clone's Rig with the template's.
 * Lifecycle calls are followed through Probe, which writes them to a Journal that source and clone
 * share, while Rig itself records where it stood when it was created. A test that calls
 * MakeTemplate owns the returned host and has to dispose it.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Hosts;

namespace Ironvale.Engine.Tests.Core;

public sealed class CloneTests
{
    private sealed class Rig : Behaviour
    {
        /// <summary>
        /// The scene object, transform and behaviour fields point inside the template, so a clone
        /// has to swap them for its own counterparts. Outside is the exception: it points at an
        /// object beyond the tree and has to stay as it is.
        /// </summary>
        public SceneObject? Muzzle;
        public Transform? Grip;
        public SceneObject? Self;
        public Probe? Sibling;
        public SceneObject? Outside;
        /// <summary>
        /// Mixes objects from inside and outside the tree, so remapping has to be decided per
        /// element and not for the list as a whole.
        /// </summary>
        public List<SceneObject> Parts = [];
        public List<int> Counts = [];
        public SceneObject[] Slots = [];
        public float[] Weights = [];
        public int Ammo;
        public string Title = "";
        public Vector3 Offset;
        /// <summary>
        /// An ordinary object that is no part of the scene tree, so the clone keeps the same
        /// reference instead of getting a copy.
        /// </summary>
        public Journal? Journal;
        public Vector3 PositionWhenCreated;

        /// <summary>
        /// Reads the world position inside the creation call, so a pose applied only afterwards
        /// would show up as a wrong value here.
        /// </summary>
        protected internal override void OnCreated() => PositionWhenCreated = Transform.Position;
    }

    /// <summary>
    /// The tree is rifle with children muzzle and grip, and an inactive scope below muzzle; outside
    /// is a separate object in the same world. The caller takes ownership of the host.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Template, Rig Rig) MakeTemplate()
    {
        var host = new HeadlessHost();
        var world = host.World;
        var outside = world.CreateObject("outside");
        var template = world.CreateTemplate("rifle");
        template.Tag = "Weapon";
        template.Layer = 8;
        var muzzle = world.CreateObject("muzzle", template);
        var grip = world.CreateObject("grip", template);
        var scope = world.CreateObject("scope", muzzle, active: false);
        scope.Transform.LocalScale = new Vector3(2, 2, 2);
        muzzle.Transform.LocalPosition = new Vector3(0, 0, -1);
        // Added before the Rig because the Rig's setup callback stores this reference.
        var sibling = template.Add<Probe>(p => p.Label = "template");
        var rig = template.Add<Rig>(r =>
        {
            r.Muzzle = muzzle;
            r.Grip = grip.Transform;
            r.Self = template;
            r.Sibling = sibling;
            r.Outside = outside;
            r.Parts = [muzzle, grip, outside];
            r.Counts = [1, 2, 3];
            r.Slots = [scope, outside];
            r.Weights = [0.5f, 1.5f];
            r.Ammo = 30;
            r.Title = "Rifle";
            r.Offset = new Vector3(1, 2, 3);
            r.Journal = new Journal();
        });
        return (host, template, rig);
    }

    /// <summary>
    /// Uses values that differ from what a fresh object would plausibly have, so that a property
    /// left uncopied shows.
    /// </summary>
    [Fact]
    public void Clone_CopiesTheTreeWithNamesTagsLayersPosesAndActiveFlags()
    {
        var (host, template, _) = MakeTemplate();
        using var _ = host;

        var copy = host.World.Clone(template, new Vector3(5, 0, 0), Quaternion.Identity);

        Assert.NotSame(template, copy);
        Assert.Equal("rifle", copy.Name);
        Assert.Equal("Weapon", copy.Tag);
        Assert.Equal(8, copy.Layer);
        Assert.Same(host.World.ActiveScene, copy.Scene);
        Assert.Equal(["muzzle", "grip"], copy.Transform.Children.Select(c => c.Owner.Name));
        var scope = copy.Find("muzzle/scope")!;
        Assert.False(scope.ActiveSelf);
        Assert.Equal(new Vector3(2, 2, 2), scope.Transform.LocalScale);
        // The muzzle sits at local (0, 0, -1) and the root is placed at (5, 0, 0) without
        // rotation, which gives (5, 0, -1) in the world.
        Assert.Equal(new Vector3(5, 0, -1), copy.Find("muzzle")!.Transform.Position);
        // Guards against the new children being attached to the template, which would raise its
        // count above muzzle and grip.
        Assert.Equal(2, template.Transform.Children.Count);
    }

    [Fact]
    public void Clone_RemapsReferencesInsideTheTreeAndKeepsOutsideOnes()
    {
        var (host, template, rig) = MakeTemplate();
        using var _ = host;

        var copy = host.World.Clone(template, Vector3.Zero, Quaternion.Identity);
        var clone = copy.Get<Rig>()!;

        Assert.NotSame(rig, clone);
        Assert.Same(copy.Find("muzzle"), clone.Muzzle);
        Assert.Same(copy.Find("grip")!.Transform, clone.Grip);
        Assert.Same(copy, clone.Self);
        Assert.Same(copy.Get<Probe>(), clone.Sibling);
        Assert.Same(rig.Outside, clone.Outside);
        // The Journal is shared on purpose: other tests rely on it to collect the calls of a clone
        // through the template's reference.
        Assert.Same(rig.Journal, clone.Journal);
        Assert.Same(copy, clone.Owner);
    }

    /// <summary>
    /// Comparing the contents is not enough here, since a shared list would pass; the test
    /// therefore also checks identity and then changes the clone's collections.
    /// </summary>
    [Fact]
    public void Clone_CopiesListsAndArraysSoTheCloneSharesNone()
    {
        var (host, template, rig) = MakeTemplate();
        using var _ = host;

        var clone = host.World.Clone(template, Vector3.Zero, Quaternion.Identity).Get<Rig>()!;
        var copy = clone.Owner;

        Assert.NotSame(rig.Parts, clone.Parts);
        // Elements are remapped one by one: muzzle and grip become the clone's own, while outside
        // stays the same object in third place.
        Assert.Equal([copy.Find("muzzle")!, copy.Find("grip")!, rig.Outside!], clone.Parts);
        Assert.NotSame(rig.Slots, clone.Slots);
        Assert.Equal([copy.Find("scope")!, rig.Outside!], clone.Slots);
        Assert.NotSame(rig.Counts, clone.Counts);
        Assert.NotSame(rig.Weights, clone.Weights);

        // Writing to the clone must leave the template's 1, 2, 3 and 0.5, 1.5 untouched.
        clone.Counts.Add(4);
        clone.Weights[0] = 9f;
        Assert.Equal([1, 2, 3], rig.Counts);
        Assert.Equal([0.5f, 1.5f], rig.Weights);
        Assert.Equal([9f, 1.5f], clone.Weights);
    }

    [Fact]
    public void Clone_CopiesPlainFields()
    {
        var (host, template, _) = MakeTemplate();
        using var _ = host;

        var clone = host.World.Clone(template, Vector3.Zero, Quaternion.Identity).Get<Rig>()!;

        Assert.Equal(30, clone.Ammo);
        Assert.Equal("Rifle", clone.Title);
        Assert.Equal(new Vector3(1, 2, 3), clone.Offset);
    }

    /// <summary>
    /// Both probes write to one journal, so a call reaching the template would appear as an extra
    /// line beside the clone's.
    /// </summary>
    [Fact]
    public void Clone_CreatesTheCopyOnceAndNeverTheTemplate()
    {
        using var host = new HeadlessHost();
        var journal = new Journal();
        var template = host.World.CreateTemplate("crate");
        template.Add<Probe>(p =>
        {
            p.Journal = journal;
            // Leaves physics lines out, so the expected list does not depend on how many physics
            // steps the host's default frame holds.
            p.RecordPhysics = false;
        });
        var hidden = host.World.CreateObject("lid", template, active: false);
        hidden.Add<Probe>(p =>
        {
            p.Journal = journal;
            p.Label = "lid";
        });
        // A whole frame passes over the template first, to show that it stays silent although its
        // root was not created as inactive.
        host.Step();
        Assert.Empty(journal.Lines);

        var copy = host.World.Clone(template, Vector3.Zero, Quaternion.Identity);
        host.Step();

        // The exact list proves that each call came once, and that the inactive lid was copied
        // without being created.
        Assert.Equal(["p:created", "p:enabled", "p:started", "p:frame"], journal.Take());
        Assert.True(copy.ActiveInHierarchy);
        Assert.False(template.ActiveInHierarchy);

        // The lid's creation was only put off: showing it runs created and enabled at once,
        // without waiting for a frame.
        copy.Find("lid")!.SetActive(true);
        Assert.Equal(["lid:created", "lid:enabled"], journal.Lines);
    }

    [Fact]
    public void Clone_WithoutParent_PlacesTheRootAtThePoseBeforeItIsCreated()
    {
        var (host, template, _) = MakeTemplate();
        using var _ = host;
        var rotation = Transform.FromYawPitch(90, 0);

        var copy = host.World.Clone(template, new Vector3(1, 2, 3), rotation);

        Assert.Null(copy.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Equal(new Vector3(1, 2, 3), copy.Get<Rig>()!.PositionWhenCreated);
        Assert.Equal(rotation, copy.Transform.Rotation);
    }

    /// <summary>
    /// The pose passed to Clone is a world pose even when a parent is given, so the local pose has
    /// to be worked out against the parent.
    /// </summary>
    [Fact]
    public void Clone_UnderAParent_TakesTheWorldPoseBeforeItIsCreated()
    {
        var (host, template, _) = MakeTemplate();
        using var _ = host;
        var hand = host.World.CreateObject("hand");
        hand.Transform.LocalPosition = new Vector3(10, 0, 0);
        // With the hand turned by 90 degrees, a clone that took the identity rotation as local
        // would end up turned as well and fail the last check.
        hand.Transform.LocalRotation = Transform.FromYawPitch(90, 0);

        var copy = host.World.Clone(template, new Vector3(10, 1, 0), Quaternion.Identity, hand);

        Assert.Same(hand, copy.Parent);
        Assert.Contains(copy.Transform, hand.Transform.Children);
        Assert.DoesNotContain(copy, host.World.ActiveScene.Roots);
        // Going through the parent's transform costs some float precision, hence a distance limit
        // instead of equality.
        Assert.True(Vector3.Distance(new Vector3(10, 1, 0), copy.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(10, 1, 0), copy.Get<Rig>()!.PositionWhenCreated) < 1e-4f);
        // A quaternion and its negation describe the same rotation, so the absolute dot product is
        // compared; 0.9999 allows about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, copy.Transform.Rotation)) > 0.9999f);
    }

    /// <summary>
    /// The hidden state comes from the rack alone, so showing the rack is enough to make the copy
    /// active in the hierarchy.
    /// </summary>
    [Fact]
    public void Clone_UnderAHiddenParent_IsNotCreatedUntilShown()
    {
        var (host, template, _) = MakeTemplate();
        using var _ = host;
        var rack = host.World.CreateObject("rack", active: false);

        var copy = host.World.Clone(template, Vector3.Zero, Quaternion.Identity, rack);

        Assert.False(copy.ActiveInHierarchy);
        Assert.Equal(Vector3.Zero, copy.Get<Rig>()!.PositionWhenCreated);
        rack.SetActive(true);
        Assert.True(copy.ActiveInHierarchy);
    }

    /// <summary>
    /// Clones an object that has already been created and started, where the other tests begin from
    /// a template.
    /// </summary>
    [Fact]
    public void Clone_OfALiveObject_LeavesTheOriginalAlone()
    {
        using var host = new HeadlessHost();
        var journal = new Journal();
        var original = host.World.CreateObject("guard");
        original.Add<Probe>(p => p.Journal = journal);
        host.Step();
        // Drops the original's own lines, so whatever follows comes from the cloning.
        journal.Take();

        var copy = host.World.Clone(original);
        copy.Name = "guard2";

        Assert.Equal("guard", original.Name);
        // No frame has run since the clone was made, so started is not there yet; a second created
        // for the original would also break this list.
        Assert.Equal(["p:created", "p:enabled"], journal.Lines);
        Assert.NotSame(original.Get<Probe>(), copy.Get<Probe>());
        Assert.Equal(2, host.World.FindAll<Probe>().Count);
    }
}
