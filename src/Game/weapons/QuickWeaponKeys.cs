using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Game.Kits;
using Ironvale.Game.Player;

namespace Ironvale.Game.Weapons;

/// <summary>
/// Number keys 1–9 and 0 draw the ten store weapons through the wrapper; the gamepad's d-pad left and
/// right step through them; Q goes back to the last ordinary weapon. They obey the overlay's gates:
/// no switch during a reload, on a ladder or with the overlay open.
/// </summary>
public sealed class QuickWeaponKeys : Behaviour
{
    private int padIndex;

    protected override void OnFrame()
    {
        if (UIManagerScript.Required.isGamePause)
            return;
        var wrapper = Owner.Require<PlayerControllerWrapperScript>();
        var carrier = wrapper.weaponHandler;
        if (!carrier.canswitch || carrier.inventoryOn || carrier.hideweapons || wrapper.playerHandler.climbladder)
            return;
        for (var i = 0; i < 10; i++)
        {
            var key = i == 9 ? Key.Digit0 : Key.Digit1 + i;
            if (Input.GetKeyDown(key))
            {
                wrapper.EquipWeapon(WeaponTable.StoreWeapons[i].Slot);
                return;
            }
        }
        if (Input.GetKeyDown(Key.Q))
            wrapper.EquipWeaponLastWeapon();
        var step = Input.GetPadDown(PadButton.DPadRight) ? 1 : Input.GetPadDown(PadButton.DPadLeft) ? -1 : 0;
        if (step != 0)
        {
            padIndex = (padIndex + step + WeaponTable.StoreWeapons.Count) % WeaponTable.StoreWeapons.Count;
            wrapper.EquipWeapon(WeaponTable.StoreWeapons[padIndex].Slot);
        }
        if (Input.GetKeyDown(Key.B))
            wrapper.EquipWeapon(WeaponTable.RemoteBombSlot);
    }
}
