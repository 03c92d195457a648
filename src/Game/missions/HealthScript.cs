using Ironvale.Engine.Core;
using Ironvale.Game.Audio;
using Ironvale.Game.Combat;
using Ironvale.Game.Content;
using Ironvale.Game.Kits.Soldiers;
using Ironvale.Game.Save;

namespace Ironvale.Game.Missions;

/// <summary>
/// A campaign soldier's health: shields that regrow, stagger on a heavy hit, and the one place a death is
/// booked. A soldier that dies is counted once, for the player, on the mission's counter and in the
/// lifetime kills; later hits on the body change nothing.
/// </summary>
public sealed class HealthScript : Behaviour, IHealth
{
    public float health = 100f;
    public float shields = 25f;
    public float maxShields;
    public bool shieldsBlockDamage;
    public float timeBeforeShieldRegen = 5f;
    public float currentTimeBeforeShieldRegen;
    public float shieldRegenRate = 10f;
    public bool beenHitYetThisFrame;
    public int hitBy;
    public bool isOnceKill;
    public float staggerThreshhold = 1f;
    public bool canStagger = true;
    public float staggerOdds = 0.5f;
    public float timeTillNextStagger = 1f;
    public float timeBetweenNextStaggers = 1f;

    private SoldierBrain? brain;

    /// <summary>The soldier's health bar and gun holder, if it has one.</summary>
    public EnemyWrapperScript? enemyWrapper;

    // A soldier hit in the frame it came in has no senses yet to turn towards the shooter.
    private bool awake;

    public float CurrentHealth => health;

    protected override void OnCreated()
    {
        if (shields < 0f)
            shields = 0.1f;
        maxShields = shields;
        brain = Owner.Get<SoldierBrain>();
        enemyWrapper = Owner.Get<EnemyWrapperScript>();
    }

    protected override void OnStarted() => awake = true;

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        currentTimeBeforeShieldRegen -= dt;
        timeTillNextStagger -= dt;
        beenHitYetThisFrame = false;
        if (currentTimeBeforeShieldRegen < 0f && shields < maxShields)
            shields = Math.Clamp(shields + (shieldRegenRate * dt), 0f, maxShields);
    }

    public void Damage(float damage)
    {
        // The spawner fits the wrapper after the health, so it is looked up on the first hit too.
        enemyWrapper ??= Owner.Get<EnemyWrapperScript>();
        if (awake)
            brain?.RaiseAwareness();
        if (health > 0f)
        {
            TakeDamage(damage);
            if (enemyWrapper is { HBCanvas.ActiveSelf: false })
                enemyWrapper.EnablingPlayerHBCanvas();
            if (health > 0f)
            {
                if (awake)
                    brain?.TakeFire();
                return;
            }
        }
        brain?.Die();
        enemyWrapper?.DropEnemyGun();
        enemyWrapper?.AutoDisableCanvas();
        if (isOnceKill)
            return;
        isOnceKill = true;
        var board = SoundHandlerScript.Insatnce;
        var manager = GameManagerScript.Instance;
        var levels = LevelPlacemenetManager.Instance;
        if (levels is not null && manager is not null && levels.enemyInSelectedLevel == manager.totalKilledEnemies + 1)
        {
            Log.Info("Die In SOlo");
            board?.TriggerDieSFX();
        }
        if ((MMStatsHolder.Instance?.selectedMode ?? 0) == 0)
        {
            Save.SetInt(SaveKeys.Kills, Save.GetInt(SaveKeys.Kills) + 1);
            manager?.EnablingWeaponPickUp(Owner);
            Log.Info("Solo DIe!");
        }
        board?.TriggerDieSFX();
        if (manager is not null)
        {
            manager.totalKilledEnemies++;
            manager.SetEnemyCounter();
        }
    }

    private void TakeDamage(float d)
    {
        if (shieldsBlockDamage)
        {
            if (shields >= d)
            {
                shields -= d;
            }
            else
            {
                health -= d - shields;
                shields = 0f;
            }
        }
        else
        {
            shields = Math.Max(shields - d, 0f);
            health -= d;
        }
        currentTimeBeforeShieldRegen = timeBeforeShieldRegen;
        if (awake && health > 0f && d > staggerThreshhold && canStagger && timeTillNextStagger < 0f && World.Rng.NextSingle() < staggerOdds)
        {
            brain?.Stagger();
            timeTillNextStagger = timeBetweenNextStaggers;
        }
    }

    public void RecordhitByEnemyID(int enemyID)
    {
        Log.Info("hit Recorded : " + enemyID.ToString(System.Globalization.CultureInfo.InvariantCulture));
        hitBy = enemyID;
    }
}
