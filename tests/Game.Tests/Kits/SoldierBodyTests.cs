/*
 * Checks how a soldier's body is built: its hit boxes, tags and damage multipliers, the part
 * hierarchy a ragdoll needs, the gun and muzzle, and the meshes and colours. Most tests spawn a
 * body in a SoldierYard and compare its parts with the SoldierDesign of that kind, while some
 * shoot at it to see which object is hit. Several checks rely on the parts list following the
 * order of the SoldierBone enum, which the first test establishes. The mesh and palette tests that
 * need no world read SoldierMeshSet and SoldierPalette directly.
 */
using System.Numerics;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Game.Combat;
using Ironvale.Game.Kits.Soldiers;

namespace Ironvale.Game.Tests.Kits;

public class SoldierBodyTests
{
    public static TheoryData<SoldierKind> Kinds => SoldierYard.Kinds;

    /// <summary>
    /// Compares each part with its kind's design, and also looks at the physics shape behind the
    /// collider, since a correct component with an unregistered shape could not be hit.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Parts_AreHitBoxesOnTheEnemyLayer_HeadAloneTaggedHeadshot_WithTheKindsMultipliers(SoldierKind kind)
    {
        using var yard = new SoldierYard();
        var body = yard.Spawn(kind);
        var design = SoldierDesign.Of(kind);

        // Fixes both completeness and order: one part per bone, in enum order. The clone test
        // depends on this when it uses a bone's value as an index into parts.
        Assert.Equal(Enum.GetValues<SoldierBone>(), body.parts.Select(p => p.bone));
        foreach (var part in body.parts)
        {
            var o = part.Owner;
            Assert.Equal(HitTags.HitBoxLayer, o.Layer);
            Assert.Equal(part.IsHead ? "Headshot" : "HitBox", o.Tag);
            Assert.Equal(design.Multipliers.For(part.bone), part.damageMultiplier);
            var shape = part.HitBox.Shape!;
            Assert.True(part.HitBox.IsActiveAndEnabled, $"{part.bone}'s hit box is off");
            Assert.Same(yard.World.Physics, shape.World);
            Assert.Equal(HitTags.HitBoxLayer, shape.Layer);
            Assert.Equal(part.shape == PartShape.Box ? ShapeKind.Box : ShapeKind.Capsule, shape.Kind);
        }
        // The loop ties each tag to IsHead, and this adds that exactly one part is the head, so a
        // body with none or two fails.
        Assert.Single(body.parts, p => p.Owner.Tag == "Headshot");
        Assert.True(design.Multipliers.Head > design.Multipliers.Torso, "a head hit must hurt more than a body hit");
        Assert.True(design.Multipliers.Torso > design.Multipliers.Hand);
    }

    /// <summary>
    /// Checks the data needed to join the parts into a ragdoll: parent links, joint positions,
    /// sizes and masses.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Parts_ListTheirParentsMassAndSize_ForARagdoll(SoldierKind kind)
    {
        using var yard = new SoldierYard();
        var body = yard.Spawn(kind);

        Assert.Null(body.Part(SoldierBone.Hips).parent);
        // The hips are the root with no parent and come first, so skipping one entry leaves the
        // parts that must have a parent.
        foreach (var part in body.parts.Skip(1))
        {
            Assert.NotNull(part.parent);
            Assert.Equal(SoldierSkeleton.ParentOf(part.bone), part.parent!.bone);
            // With this order, one pass through the list can join each part to a parent that has
            // already been handled.
            Assert.True(body.parts.IndexOf(part.parent) < body.parts.IndexOf(part), "a parent comes before its children");
            // Each part's origin is its joint: it lies on or next to its parent's hit box.
            var joint = part.Transform.Position;
            var distance = Vector3.Distance(part.parent.HitBox.Shape!.ClosestPoint(joint), joint);
            Assert.True(distance < 0.08f, $"{part.bone}'s joint is {distance:0.00} m from {part.parent.bone}");
        }
        Assert.All(body.parts, p => Assert.True(p.size.X > 0.02f && p.size.Y > 0.02f && p.size.Z > 0.02f && p.mass > 0f, $"{p.bone}"));
        // The part masses must add up to the design's mass, with a tolerance of 1 for rounding in
        // how it is shared out.
        Assert.Equal(SoldierDesign.Of(kind).Mass, body.parts.Sum(p => p.mass), 1f);
        // Parts are siblings under the model, so moving one never drags another.
        Assert.All(body.parts, p => Assert.Same(body.Owner, p.Owner.Parent));
    }

    /// <summary>
    /// Shoots from 10 m away along Z at the centres of the head and chest boxes, then at points
    /// just outside the body, so both missing and oversized boxes are caught.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void AShotAtTheHead_HitsTheHeadshotBox_AndAShotAtTheChestTheBody(SoldierKind kind)
    {
        using var yard = new SoldierYard();
        var body = yard.Spawn(kind, new Vector3(3f, 0f, -2f), yawDegrees: 180f);
        // Lets the standing pose settle before the targets are read, so they match where the boxes
        // are when the shots are fired.
        yard.Run(0.5f);
        var head = body.Head.Transform.TransformPoint(body.Head.center);
        var chest = body.Part(SoldierBone.Chest).Transform.TransformPoint(body.Part(SoldierBone.Chest).center);
        var eye = new Vector3(3f, 1.6f, 8f);

        var headHit = yard.Shoot(eye, head);
        Assert.NotNull(headHit);
        Assert.Equal("Headshot", headHit!.Tag);
        Assert.Same(body.Head.Owner, headHit);
        // Only the tag is compared, so an arm held in front of the chest also counts as a body
        // hit.
        Assert.Equal("HitBox", yard.Shoot(eye, chest)?.Tag);
        // Aiming 0.4 m above the head and, below, 1.2 m beside the chest must hit nothing at all.
        Assert.Null(yard.Shoot(eye, head + new Vector3(0f, 0.4f, 0f)));
        Assert.Null(yard.Shoot(eye, chest + new Vector3(1.2f, 0f, 0f)));
    }

    /// <summary>
    /// Fires one shot per frame from the side of a running soldier. A box that lagged one frame
    /// behind would trail by 4.5 times the frame time, which is 7.5 cm at 60 steps a second.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void HitBoxes_FollowARunningSoldier_FrameByFrame(SoldierKind kind)
    {
        using var yard = new SoldierYard();
        var body = yard.Spawn(kind, yawDegrees: 90f);
        var misses = 0;
        yard.Move(body, new Vector3(-4.5f, 0f, 0f), 1.5f, () =>
        {
            // The head as drawn this frame: a shot from the side at its centre must meet the head box.
            var head = body.Head.Transform.TransformPoint(body.Head.center);
            // A null result differs from the head's owner too, so hitting nothing and hitting
            // another part both count as misses.
            if (yard.Shoot(head + new Vector3(0f, 0f, 6f), head) != body.Head.Owner)
                misses++;
        });
        Assert.Equal(0, misses);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void TheKindsGun_IsInTheRightHand_WithItsColliderOff_AndTheMuzzleAtTheBarrelsEnd(SoldierKind kind)
    {
        using var yard = new SoldierYard();
        var body = yard.Spawn(kind);
        Assert.Same(body.Part(SoldierBone.HandR).Owner, body.gun.Parent);
        // An enabled collider on the gun could stop shots meant for the body behind it.
        Assert.False(body.gun.Require<BoxCollider>().Enabled);
        Assert.Same(body.gun, body.muzzle.Parent);
        var model = Ironvale.Game.Kits.WeaponModels.For(SoldierDesign.Of(kind).WeaponSlot);
        // Same compares references, so the soldier must use the weapon model's own mesh and not a
        // copy of it.
        Assert.Same(model.Mesh, body.gun.Require<MeshRenderer>().Mesh);
        Assert.Equal(model.MuzzleLocal, body.muzzle.Transform.LocalPosition);
        Assert.Same(body.Owner, body.modelTransform);
        // The face wears the kind's skin.
        Assert.Contains(SoldierDesign.Of(kind).Skin, body.Head.Owner.Require<MeshRenderer>().Mesh.Colors);
    }

    [Fact]
    public void Kinds_DifferInSilhouette()
    {
        using var yard = new SoldierYard();
        var kinds = Enum.GetValues<SoldierKind>();
        // Spacing by enum value keeps the soldiers 4 m apart: value 0 stands at X = -8 and value 3
        // at X = 4.
        var bodies = kinds.ToDictionary(k => k, k => yard.Spawn(k, new Vector3(((int)k * 4f) - 8f, 0f, 0f)));
        yard.Run(0.5f);
        var size = kinds.ToDictionary(k => k, k => SoldierYard.DrawnBounds(bodies[k]).Size);
        // Gun length is taken from the mesh's own bounds along Z, so the pose in which the gun is
        // held does not affect it.
        var gun = kinds.ToDictionary(k => k, k => bodies[k].gun.Require<MeshRenderer>().Mesh.Bounds.Size.Z);
        float Height(SoldierKind k) => size[k].Y;
        float Breadth(SoldierKind k) => size[k].X;

        Assert.All(kinds, k => Assert.InRange(Height(k), 1.6f, 2.1f));
        Assert.All(kinds.Where(k => k != SoldierKind.Boss), k =>
        {
            Assert.True(Height(SoldierKind.Boss) > Height(k) + 0.1f, $"boss not taller than {k}");
            Assert.True(Breadth(SoldierKind.Boss) > Breadth(k) + 0.06f, $"boss not broader than {k}");
        });
        Assert.True(Breadth(SoldierKind.Shotgun) > Breadth(SoldierKind.Assault) + 0.04f, "shotgun not stockier than assault");
        Assert.True(Height(SoldierKind.Shotgun) < Height(SoldierKind.Assault), "shotgun not shorter than assault");
        Assert.True(Breadth(SoldierKind.Rifle) < Breadth(SoldierKind.Assault), "the marksman is not leaner than the trooper");
        Assert.All(kinds.Where(k => k != SoldierKind.Rifle), k => Assert.True(gun[SoldierKind.Rifle] > gun[k] + 0.2f, $"the rifle's gun is not longer than {k}'s"));
        Assert.All(kinds.Where(k => k != SoldierKind.Pistol), k => Assert.True(gun[SoldierKind.Pistol] < gun[k] * 0.5f, $"the pistol is not shorter than {k}'s gun"));
        // Different head gear: no two kinds have the same head.
        var heads = kinds.Select(k => bodies[k].Head.Owner.Require<MeshRenderer>().Mesh.Bounds).ToArray();
        // Starting j after i compares each pair once, which makes ten comparisons for five kinds.
        // Heads count as different if either the size or the centre of their bounds differs by
        // more than 1 cm.
        for (var i = 0; i < heads.Length; i++)
        {
            for (var j = i + 1; j < heads.Length; j++)
                Assert.True(Vector3.Distance(heads[i].Size, heads[j].Size) > 0.01f || Vector3.Distance(heads[i].Center, heads[j].Center) > 0.01f, $"{kinds[i]} and {kinds[j]} wear the same head");
        }
    }

    [Fact]
    public void SoldiersOfOneLook_ShareTheirMeshes_AndAnotherUniformHasItsOwn()
    {
        using var yard = new SoldierYard();
        var a = yard.Spawn(SoldierKind.Assault, new Vector3(-2f, 0f, 0f), palette: SoldierPalette.Woodland);
        var b = yard.Spawn(SoldierKind.Assault, new Vector3(0f, 0f, 0f), palette: SoldierPalette.Woodland);
        // This palette differs from the others only in its accent, so it shows that a change of
        // one colour is enough to get separate meshes.
        var c = yard.Spawn(SoldierKind.Assault, new Vector3(2f, 0f, 0f), palette: SoldierPalette.Woodland.WithAccent(new MeshColor(255, 0, 255)));
        MeshData[] Meshes(SoldierBody s) => [.. s.Owner.GetAllInChildren<MeshRenderer>().Select(r => r.Mesh)];

        // The 17 renderers are the 16 body parts and the gun.
        Assert.Equal(17, Meshes(a).Length);
        Assert.Equal(Meshes(a), Meshes(b));
        // Equal contents are not enough here: each pair must be the very same mesh object, or
        // soldiers of one look would not be sharing.
        Assert.All(Meshes(a).Zip(Meshes(b)), pair => Assert.Same(pair.First, pair.Second));
        var accent = new MeshColor(255, 0, 255);
        Assert.Contains(Meshes(c).SelectMany(m => m.Colors), col => col == accent);
        // If the accent had been painted into a shared mesh, it would show up on the first soldier
        // as well.
        Assert.DoesNotContain(Meshes(a).SelectMany(m => m.Colors), col => col == accent);
    }

    [Fact]
    public void TeamUniforms_ReadApart()
    {
        // Treats a colour as a point in RGB space with channels from 0 to 255, where black and
        // white lie about 441 apart. That is the scale for the limits of 40 and 120 below.
        static Vector3 Rgb(MeshColor c) => new(c.R, c.G, c.B);
        var a = SoldierPalette.TeamA;
        var b = SoldierPalette.TeamB;
        Assert.True(Vector3.Distance(Rgb(a.Shirt), Rgb(b.Shirt)) > 40f);
        Assert.True(Vector3.Distance(Rgb(a.Accent), Rgb(b.Accent)) > 120f);
        // Every uniform also stands out from every kind's skin, so faces and hands read against the cloth.
        foreach (var p in SoldierPalette.All)
        {
            foreach (var d in SoldierDesign.All)
                Assert.True(Vector3.Distance(Rgb(p.Shirt), Rgb(d.Skin)) > 40f, $"{d.Name} skin on {p.Name}");
        }
    }

    /// <summary>
    /// Looks for geometry faults that would spoil drawing: empty parts, normals that are not unit
    /// length and triangles wound the wrong way.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Meshes_AreSound(SoldierKind kind)
    {
        var set = SoldierMeshSet.For(kind, SoldierPalette.Arctic);
        // Zip stops at the shorter sequence, so without this count a missing part would go
        // unchecked.
        Assert.Equal(16, set.Parts.Count);
        foreach (var (mesh, bone) in set.Parts.Zip(Enum.GetValues<SoldierBone>()))
        {
            mesh.Validate();
            Assert.True(mesh.TriangleCount > 0, $"{bone} is empty");
            Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
            for (var i = 0; i < mesh.Indices.Count; i += 3)
            {
                int p = mesh.Indices[i], q = mesh.Indices[i + 1], r = mesh.Indices[i + 2];
                // The cross product of two edges gives the direction the winding faces. For
                // corners (0,0,0), (1,0,0) and (0,1,0) it is (0,0,1), which must not oppose the
                // sum of the corner normals. A triangle with no area gives zero and passes.
                var face = Vector3.Cross(mesh.Positions[q] - mesh.Positions[p], mesh.Positions[r] - mesh.Positions[p]);
                Assert.True(Vector3.Dot(face, mesh.Normals[p] + mesh.Normals[q] + mesh.Normals[r]) >= 0f, $"{bone}: triangle {i / 3} faces inward");
            }
        }
    }

    /// <summary>
    /// Clones one template twice and checks that each clone's references point into its own
    /// hierarchy, then that animating one leaves the other alone.
    /// </summary>
    [Fact]
    public void ClonesOfATemplate_AreIndependentSoldiers()
    {
        using var yard = new SoldierYard();
        var template = yard.World.CreateTemplate("ShotgunTemplate");
        SoldierBuilder.Shotgun(template);
        var one = yard.World.Clone(template, new Vector3(-2f, 0f, 0f), Quaternion.Identity);
        var two = yard.World.Clone(template, new Vector3(2f, 0f, 0f), Quaternion.Identity);
        yard.Host.Step();
        var bodyOne = one.GetInChildren<SoldierBody>()!;
        var bodyTwo = two.GetInChildren<SoldierBody>()!;
        Assert.All(bodyOne.parts, p => Assert.True(p.Transform.IsChildOf(one.Transform)));
        // The parent link must lead to the entry in this clone's own list. A link still pointing
        // at the template or at the other clone would be a different object and fail.
        Assert.All(bodyOne.parts.Skip(1), p => Assert.Same(bodyOne.parts[(int)p.parent!.bone], p.parent));
        Assert.True(bodyOne.gun.Transform.IsChildOf(one.Transform));

        // Both clones are of the same kind, so the untouched one supplies the standing height for
        // judging the crouch, and must still have it afterwards.
        var standing = bodyTwo.Head.Transform.Position.Y;
        SoldierYard.Animator(bodyOne).Controller.SetBool(SoldierAnimator.CrouchParam, true);
        yard.Run(1f);
        Assert.True(bodyOne.Head.Transform.Position.Y < standing - 0.3f, "the crouching clone did not crouch");
        Assert.Equal(standing, bodyTwo.Head.Transform.Position.Y, 0.02f);
        // The shot shows that the crouched clone's hit box moved with its own head.
        Assert.Same(bodyOne.Head.Owner, yard.Shoot(new Vector3(-2f, 1f, -6f), bodyOne.Head.Transform.TransformPoint(bodyOne.Head.center)));
    }
}
