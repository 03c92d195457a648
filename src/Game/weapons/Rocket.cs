/*
 * Moves itself along its forward direction each frame, after casting a ray over the distance it is
 * about to cover. A hit or a spent range ends in Explode, which sets off the blast, reports the
 * noise and destroys the rocket's object.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Game.Combat;
using Ironvale.Game.Content;

namespace Ironvale.Game.Weapons;

/// <summary>A rocket: flies straight, strikes what it meets and explodes there, or explodes after its range.</summary>
public sealed class Rocket : Behaviour
{
    public float speed = 45f;
    public float maxDistance = 150f;
    /// <summary>Damage to what the rocket strikes, besides the blast.</summary>
    public float hitDamage;
    public float radius = 6f;
    public float damage = 600f;
    public float push = 14f;
    public int mask = ~0;
    private float travelled;

    protected override void OnFrame()
    {
        var step = speed * Time.DeltaTime;
        var dir = Transform.Forward;
        // The ray is as long as this frame's step, 0.75 at speed 45 and 1/60 s, so a thin wall
        // between two positions is not skipped.
        if (World.Physics.Raycast(Transform.Position, dir, step, mask, out var hit))
        {
            // Backs off 0.1 so that the blast starts in front of the surface, not on it.
            Transform.Position = hit.Point - (dir * 0.1f);
            if (hitDamage > 0f)
                hit.Object()?.SendMessage(IHealth.DamageMessage, hitDamage);
            Explode();
            return;
        }
        Transform.Position += dir * step;
        travelled += step;
        if (World.Rng.NextSingle() < 0.5f)
            Particles.MuzzleSmoke.Spawn(World, Transform.Position - (dir * 0.4f), -dir);
        if (travelled >= maxDistance)
            Explode();
    }

    public void Explode()
    {
        Explosion.Detonate(World, Transform.Position, radius, damage, push, Owner);
        Kits.Soldiers.SoldierSenses.ReportNoise(World, Transform.Position, 60f);
        Owner.Destroy();
    }
}
