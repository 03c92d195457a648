/*
 * Starting the component schedules one call to Explode after the fuse delay, which sets off the
 * blast, reports its noise and removes the object.
 */
using Ironvale.Engine.Core;
using Ironvale.Game.Combat;

namespace Ironvale.Game.Weapons;

/// <summary>A thrown grenade: bounces, then explodes when its fuse runs out.</summary>
public sealed class Grenade : Behaviour
{
    public float fuse = 2.5f;
    public float radius = 7f;
    public float damage = 400f;
    public float push = 12f;

    protected override void OnStarted() => Invoke(nameof(Explode), fuse);

    public void Explode()
    {
        Explosion.Detonate(World, Transform.Position, radius, damage, push, Owner);
        Kits.Soldiers.SoldierSenses.ReportNoise(World, Transform.Position, 60f);
        // Destroy comes last because both calls above read this object's position.
        Owner.Destroy();
    }
}
