using System.Globalization;
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.UI;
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

    protected override void OnCreated() => instance ??= this;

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
        var firer = World.FindFirst<raycastfire>();
        if (target.Tag == HitTags.Barrel && firer is { barelfire: true })
        {
            target.GetInParent<BarrelExplotionHandlerScript>()?.DoDamageExplodeBarrel();
            firer.barelfire = false;
        }
        bool verdict;
        if (target.Tag is HitTags.HitBox or HitTags.Headshot)
        {
            var enemy = target.GetInParent<IHealth>();
            if (enemy is null || enemy.CurrentHealth <= 0f)
                return;
            verdict = true;
        }
        else
        {
            verdict = false;
        }
        if (firer is { isAutoFire: true })
            firer.startFire = verdict;
    }
}

/// <summary>
/// The grenade button: its counter, and a refill bar that runs on real time. With a carrier set, the
/// counter is the carrier's grenade stock, so the HUD shows one count and every throw, from any input,
/// obeys one counter and one lock.
/// </summary>
public sealed class GrenadeHandlerScript : Behaviour
{
    public weaponselector? inventory;
    private int ownCounter = 5;

    public int grenadeCounter
    {
        get => inventory?.grenade ?? ownCounter;
        set
        {
            if (inventory is null)
                ownCounter = value;
            else
                inventory.grenade = value;
        }
    }

    public Button btnGrenade = null!;
    public Image filler = null!;
    public Text grenadeCounterTM = null!;
    public SceneObject grenadeBlocker = null!;
    private int refillSteps;

    public int RefillSteps => refillSteps;

    protected override void OnEnabled() => grenadeCounter = 3;

    /// <summary>A throw may start: the button is not locked and a grenade is left.</summary>
    public bool CanThrow => btnGrenade.Interactable && grenadeCounter > 0;

    protected override void OnFrame()
    {
        // Pick-ups change the stock between throws.
        var shown = grenadeCounter.ToString(CultureInfo.InvariantCulture);
        if (grenadeCounterTM.Value != shown)
            grenadeCounterTM.Value = shown;
    }

    /// <summary>One grenade goes: the count drops and the button locks until its bar refills.</summary>
    public void OnGrenadeClick()
    {
        var shownBefore = grenadeCounterTM.Value;
        grenadeCounter--;
        Block();
        if (shownBefore.Trim() != "0")
            StartTask(Refill(), nameof(Refill));
        if (grenadeCounter == 0)
            Block();
        grenadeCounterTM.Value = grenadeCounter.ToString(CultureInfo.InvariantCulture);
    }

    private void Block()
    {
        btnGrenade.Interactable = false;
        grenadeBlocker.SetActive(true);
        filler.FillAmount = 0f;
    }

    private IEnumerable<Wait?> Refill()
    {
        refillSteps = 0;
        while (filler.FillAmount < 1f)
        {
            yield return Wait.RealSeconds(0.05f);
            filler.FillAmount = MathF.Min(1f, filler.FillAmount + 0.005f);
            refillSteps++;
        }
        btnGrenade.Interactable = true;
        grenadeBlocker.SetActive(false);
        filler.FillAmount = 1f;
    }
}

/// <summary>Fires a physics tracer from its spawn point each time the primary pointer goes down.</summary>
public sealed class ShootScript : Behaviour
{
    public SceneObject tracer = null!;
    public SceneObject tracerSpawnPoint = null!;
    public float tracerSpeed = 60f;

    protected override void OnFrame()
    {
        if (!Input.GetMouseButtonDown(0))
            return;
        var at = tracerSpawnPoint.Transform;
        var clone = World.Clone(tracer, at.Position, at.Rotation);
        clone.SetActive(true);
        if (clone.Get<PhysicsBody>() is { } body)
            body.Velocity = Transform.Right * tracerSpeed;
    }
}

/// <summary>On a weapon model: its animation hides or shows it, and a disabled model is parked out of the way.</summary>
public sealed class WeaponAnimHandler : Behaviour
{
    public SceneObject? DisabledPos;

    public void DisabledWeapon() => Owner.SetActive(false);

    public void EnabledWeapon() => Owner.SetActive(true);

    protected override void OnDisabled()
    {
        if (DisabledPos is not null)
            Transform.Position = DisabledPos.Transform.Position;
    }
}

