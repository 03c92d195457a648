namespace Ironvale.Game.Player;

/// <summary>
/// What the player controller asks of the weapon carrier beside it: put the weapon away (on a ladder) or
/// bring it back. The carrier sits above the player and depends on it, so the player names only this.
/// </summary>
public interface IWeaponHolder
{
    /// <summary>Asked every frame: true hides the weapon in hand, false shows it.</summary>
    void HideWeapons(bool hide);
}
