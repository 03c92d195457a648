using Ironvale.Engine.Core;
using Ironvale.Game.Combat;

namespace Ironvale.Game.Kits.Soldiers;

/// <summary>
/// The kit's own health for a soldier that has no other: takes "Damage" from any part, tells the brain
/// (awareness, dodge, stagger on a heavy hit) and at zero lets it die. A second hit on a dead soldier
/// changes nothing.
/// </summary>
public sealed class SoldierHealth : Behaviour, IHealth
{
    public float health = 100f;

    /// <summary>Member id of the last shooter that reported itself.</summary>
    public int hitBy;

    /// <summary>A hit must do more than this to stagger.</summary>
    public float staggerThreshold = 60f;
    public bool canStagger = true;
    public float staggerOdds = 0.5f;
    public float timeBetweenStaggers = 1f;

    private SoldierBrain brain = null!;
    private float staggerIn;

    public float CurrentHealth => health;

    protected override void OnCreated() => brain = Owner.Require<SoldierBrain>();

    protected override void OnFrame() => staggerIn -= Time.DeltaTime;

    public void Damage(float amount)
    {
        if (health <= 0f || amount <= 0f)
            return;
        brain.RaiseAwareness();
        health -= amount;
        if (health <= 0f)
        {
            brain.Die();
            return;
        }
        brain.TakeFire();
        if (amount > staggerThreshold && canStagger && staggerIn < 0f && World.Rng.NextSingle() < staggerOdds)
        {
            brain.Stagger();
            staggerIn = timeBetweenStaggers;
        }
    }

    public void RecordhitByEnemyID(int enemyID) => hitBy = enemyID;
}
