using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Navigation;
using Ironvale.Engine.Physics;
using Ironvale.Game.Combat;

namespace Ironvale.Game.Kits.Soldiers;

/// <summary>
/// Makes fighting soldiers: the body of <see cref="SoldierBuilder"/> plus what walks it (a capsule and a
/// navigation agent), what thinks for it (<see cref="SoldierBrain"/>), its gun's bullets, its ragdoll and,
/// unless the scene gives it another, the kit's own health. Works on scene objects and on templates.
/// </summary>
public static class SoldierKit
{
    /// <summary>A soldier of <paramref name="kind"/> for <paramref name="team"/> standing at <paramref name="position"/>, facing <paramref name="yawDegrees"/> to the left of -Z.</summary>
    public static SoldierBrain Spawn(World world, SoldierKind kind, Vector3 position, float yawDegrees = 0f, int team = 1,
        SoldierIdle idle = SoldierIdle.Search, float health = 100f, SceneObject? parent = null, SoldierPalette? palette = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var root = world.CreateObject($"Soldier{kind}", parent);
        root.Transform.Position = position;
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        var brain = Equip(root, kind, team, palette ?? (team == SoldierSenses.PlayerTeam ? SoldierPalette.TeamA : SoldierPalette.TeamB), withHealth: true);
        brain.idle = idle;
        root.Require<SoldierHealth>().health = health;
        return brain;
    }

    /// <summary>Builds a whole soldier under <paramref name="root"/>; without <paramref name="withHealth"/> the scene adds its own health.</summary>
    public static SoldierBrain Equip(SceneObject root, SoldierKind kind, int team, SoldierPalette? palette = null, bool withHealth = true)
    {
        ArgumentNullException.ThrowIfNull(root);
        var body = SoldierBuilder.Build(root, kind, palette);
        var design = body.Design;
        root.Tag = TeamTag(team);
        root.Add<CharacterMover>(m =>
        {
            m.Radius = 0.35f;
            m.Height = 1.8f * design.Height;
            m.CollisionMask = ~(1 << HitTags.HitBoxLayer);
        });
        root.Add<NavAgent>(a =>
        {
            a.Radius = 0.4f;
            a.Acceleration = 14f;
            a.AngularSpeed = 480f;
        });
        root.Add<RagdollRig>(r =>
        {
            r.TotalMass = design.Mass;
            r.CollisionMask = ~(1 << HitTags.HitBoxLayer);
        });
        var brain = root.Add<SoldierBrain>(b => b.team = team);
        root.Add<SoldierBullet>(g =>
        {
            g.friendlyTag = TeamTag(team);
            g.modelTransform = body.modelTransform;
        });
        if (withHealth)
            root.Add<SoldierHealth>();
        return brain;
    }

    /// <summary>Makes <paramref name="leader"/> the leader of <paramref name="members"/>.</summary>
    public static void Squad(SoldierBrain leader, params SoldierBrain[] members)
    {
        ArgumentNullException.ThrowIfNull(leader);
        ArgumentNullException.ThrowIfNull(members);
        foreach (var m in members)
        {
            if (m == leader || leader.followers.Contains(m))
                continue;
            leader.followers.Add(m);
            m.leader = leader;
        }
    }

    /// <summary>The tag a team's soldiers carry, which their own bullets let through.</summary>
    public static string TeamTag(int team) => team == SoldierSenses.PlayerTeam ? "TeamA" : "TeamB";

    /// <summary>The scene's walkable grid for soldiers, made (leaving out <paramref name="excludeLayers"/>, such as water) if the scene has none.</summary>
    public static NavMeshSurface EnsureNavigation(World world, int excludeLayers = 0)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.FindFirst<NavMeshSurface>()
            ?? world.CreateObject("SoldierNavigation").Add<NavMeshSurface>(n => n.LayerMask = ~(excludeLayers | (1 << HitTags.HitBoxLayer)));
    }
}
