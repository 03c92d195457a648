/*
 * Passes slot changes on to the weapon carrier and remembers the last slot asked for, so that a
 * temporary weapon can be left for the one before it.
 */
using Ironvale.Engine.Core;
using Ironvale.Game.Player;

namespace Ironvale.Game.Weapons;

/// <summary>Where other code equips a weapon by slot, and goes back to the last ordinary weapon.</summary>
public sealed class PlayerControllerWrapperScript : Behaviour
{
    public const int RemoteBombSlot = 31;

    public int weaponToEquipID = 4;
    public playercontroller playerHandler = null!;
    public weaponselector weaponHandler = null!;

    protected override void OnCreated()
    {
        playerHandler = Owner.Require<playercontroller>();
        weaponHandler = Owner.Require<weaponselector>();
        weaponToEquipID = weaponselector.StartSlot(Save, weaponHandler.Weapons.Count);
    }

    public void EquipWeapon(int weaponID)
    {
        // The remote bomb's slot is not remembered: after slots 7 and 31, weaponToEquipID is still
        // 7 and EquipWeaponLastWeapon returns there.
        if (weaponID != RemoteBombSlot)
            weaponToEquipID = weaponID;
        weaponHandler.SwitchWeaponWithIndex(weaponID);
    }

    public void EquipWeaponLastWeapon() => weaponHandler.SwitchWeaponWithIndex(weaponToEquipID);
}
