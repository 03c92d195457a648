using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Game.Combat;
using Ironvale.Game.Kits.Soldiers;
using Ironvale.Game.Scenes;
using Ironvale.Game.Tests.Play;

namespace Ironvale.Game.Tests.Kits;

/// <summary>
/// The real training ground with its player in the open yard looking north (-Z), soldiers' navigation, and
/// whatever walls a test builds round the yard before the grid is baked.
/// </summary>
internal sealed class SoldierBrainGround : IDisposable
{
    public SoldierBrainGround(Action<Scene, Vector3>? build = null)
    {
        Play = new PlayFixture((scene, yard) =>
        {
            build?.Invoke(scene, yard);
            SoldierKit.EnsureNavigation(scene.World, 1 << FiringRangeLevel.WaterLayer);
        });
    }

    public PlayFixture Play { get; }

    public World World => Play.World;

    public static Vector3 Yard => PlayFixture.Yard;

    public static void Block(Scene scene, string name, Vector3 center, Vector3 size)
    {
        var o = scene.Create(name);
        o.Tag = HitTags.Concrete;
        o.Transform.Position = center;
        o.Add<BoxCollider>(b => b.Size = size);
    }

    /// <summary>A soldier that holds its ground until it has something to do (a patrol of the one spot it stands on).</summary>
    public SoldierBrain Sentry(SoldierKind kind, Vector3 at, float yawDegrees, int team = 1, float health = 100f, float level = 1f)
    {
        var brain = SoldierKit.Spawn(World, kind, at, yawDegrees, team, SoldierIdle.Patrol, health);
        brain.patrolPoints.Add(at);
        brain.level = level;
        return brain;
    }

    /// <summary>The player shrugs off what soldiers do to it, so a test can watch them for as long as it needs.</summary>
    public void Stout() => Play.Player.maxhitpoints = Play.Player.hitpoints = 1e9f;

    public Vector3 Eye => Play.Firer.Transform.Position;

    /// <summary>Turns the player's view onto <paramref name="point"/>.</summary>
    public void LookAt(Vector3 point)
    {
        var dir = Vector3.Normalize(point - Eye);
        Play.Look.SetLook(MathF.Atan2(-dir.X, -dir.Z) * 180f / MathF.PI, MathF.Asin(dir.Y) * 180f / MathF.PI);
        Play.Host.Step();
    }

    /// <summary>What the player's eye meets first on the way to <paramref name="point"/> (hit boxes included).</summary>
    public SceneObject? FirstSeen(Vector3 point)
    {
        var d = point - Eye;
        return World.Physics.Raycast(Eye, Vector3.Normalize(d), d.Length() + 0.5f, ~0, out var hit) ? hit.Object() : null;
    }

    public static Vector3 Chest(SoldierBrain brain) => brain.Body.Part(SoldierBone.Chest).Transform.Position;

    public static bool IsPartOf(SceneObject? o, SoldierBrain brain) => o?.GetInParent<SoldierBrain>() == brain;

    public void Dispose() => Play.Dispose();
}
