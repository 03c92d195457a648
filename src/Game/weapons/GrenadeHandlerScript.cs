using System.Globalization;
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.UI;
using Ironvale.Game.Combat;
using Ironvale.Game.Missions;

namespace Ironvale.Game.Weapons;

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
