using System.Numerics;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Game.Content;

namespace Ironvale.Game.Combat;

/// <summary>
/// An explosion: area damage (falling off with distance unless asked otherwise), a push on bodies away
/// from the blast, and, unless the caller shows its own, a fireball and a bang. Each victim is hit
/// once: a health's (<see cref="IHealth"/>) whole tree counts as one.
/// </summary>
public static class Explosion
{
    public static void Detonate(World world, Vector3 at, float radius, float damage, float push, SceneObject? except = null,
        bool falloff = true, bool effects = true, int mask = ~0)
    {
        float Share(float distance) => falloff ? Math.Clamp(1f - (distance / radius), 0.2f, 1f) : 1f;
        var hits = new List<Collider>();
        world.Physics.OverlapSphere(at, radius, mask, hits);
        var damaged = new HashSet<SceneObject>();
        foreach (var c in hits)
        {
            if ((c.Body?.Shape.Owner ?? c.Owner) is not SceneObject obj || obj == except || obj.IsDestroyed)
                continue;
            var point = c.ClosestPoint(at);
            var distance = Vector3.Distance(point, at);
            var root = obj.GetInParent<IHealth>() is Behaviour t ? t.Owner : obj;
            if (damaged.Add(root))
                obj.SendMessage(IHealth.DamageMessage, damage * Share(distance));
            if (obj.Get<PhysicsBody>() is { } body)
            {
                var away = point - at;
                away = away.LengthSquared() < 1e-8f ? Vector3.UnitY : Vector3.Normalize(away);
                var strength = push * (1f - Math.Clamp(distance / radius, 0f, 1f));
                body.AddImpulseAtPoint((away + (Vector3.UnitY * 0.5f)) * strength, point);
            }
        }
        // Walking characters have no collider in the world, only their capsule.
        foreach (var mover in world.Physics.Movers)
        {
            if (mover.Owner is not SceneObject walker || walker == except || !damaged.Add(walker))
                continue;
            var (a, b) = mover.Segment;
            var distance = MathF.Max(0f, DistanceToSegment(at, a, b) - mover.Radius);
            if (distance <= radius)
                walker.SendMessage(IHealth.DamageMessage, damage * Share(distance));
        }
        if (!effects)
            return;
        Particles.Explosion.Spawn(world, at, Vector3.UnitY);
        var bang = world.CreateObject("ExplosionSound");
        bang.Transform.Position = at;
        bang.Add<SoundPlayer>().PlayOneShot(SoundLibrary.Explosion, 1f);
        bang.Destroy(3f);
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var length = ab.LengthSquared();
        var t = length < 1e-8f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / length, 0f, 1f);
        return Vector3.Distance(p, a + (ab * t));
    }
}
