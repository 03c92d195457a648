namespace Ironvale.Game.Player;

/// <summary>
/// The firing component as the in-game UI sees it: the fire mode and the trigger that auto-fire raises.
/// The weapons sit above the player and depend on it, so the UI names only this.
/// </summary>
public interface IAutoFireTrigger
{
    /// <summary>Whether the weapon in hand fires by itself at an enemy under the cross-hair.</summary>
    bool AutoFire { get; set; }

    /// <summary>Lowers the auto-fire trigger, so that no shot it started goes on.</summary>
    void LowerTrigger();
}

/// <summary>What the in-game UI asks of the scene's mission manager, which sits above the player.</summary>
public interface IPlayManager
{
    /// <summary>Sets the look sensitivity of the player's body rotation.</summary>
    void ToSetTouchSensitivity(float value);

    /// <summary>An interstitial ad at a result panel (3 complete, 4 failed).</summary>
    void TriggerAds(int id);
}
