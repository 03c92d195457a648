using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Game.Combat;
using Ironvale.Game.Missions;

namespace Ironvale.Game.Weapons;

/// <summary>
/// The auto-fire sensor under the cross-hair: raises the trigger over a live enemy, lowers it elsewhere,
/// and after each volley damages a barrel it looks at.
/// </summary>
public sealed class MyAutoFireScript : Behaviour
{
    public static MyAutoFireScript? instance;

    private raycastfire firer = null!;

    protected override void OnCreated() => instance ??= this;

    protected override void OnStarted() => firer = World.FindRequired<raycastfire>();

    protected override void OnDestroyed()
    {
        if (instance == this)
            instance = null;
    }

    protected override void OnFrame()
    {
        if (!World.Physics.Raycast(Transform.Position, Transform.Forward, 100f, ~0, out var hit))
            return;
        var target = hit.Object();
        if (target is null)
            return;
        if (target.Tag == HitTags.Barrel && firer.barelfire)
        {
            target.GetInParent<BarrelExplotionHandlerScript>()?.DoDamageExplodeBarrel();
            firer.barelfire = false;
        }
        bool verdict;
        if (target.Tag is HitTags.HitBox or HitTags.Headshot)
        {
            // A campaign soldier's wrapper keeps its live health; soldiers of other scenes have only their health.
            var health = target.GetInParent<EnemyWrapperScript>()?.currentHealth ?? target.GetInParent<IHealth>()?.CurrentHealth;
            if (health is not > 0f)
                return;
            verdict = true;
        }
        else
        {
            verdict = false;
        }
        if (firer.isAutoFire)
            firer.startFire = verdict;
    }
}
