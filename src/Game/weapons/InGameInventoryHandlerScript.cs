using Ironvale.Engine.Core;
using Ironvale.Game.Content;

namespace Ironvale.Game.Weapons;

/// <summary>
/// The inventory panel: owned weapons without their lock overlays; pressing one draws it, keeps it as the
/// weapon carried into later levels and closes the panel. A locked weapon's press does nothing.
/// </summary>
public sealed class InGameInventoryHandlerScript : Behaviour
{
    public List<string> weaponTags = [];
    public List<int> weaponOrgGameID = [];
    public List<SceneObject> weaponsLock = [];
    public weaponselector wSelector = null!;

    protected override void OnCreated() => wSelector = World.FindRequired<weaponselector>();

    protected override void OnEnabled() => SetWeaponStat();

    public void SetWeaponStat()
    {
        for (var i = 0; i < weaponsLock.Count; i++)
        {
            if (Save.GetInt(weaponTags[i]) == 1)
                weaponsLock[i].SetActive(false);
        }
    }

    public void OnWeaponClick(int weaponID)
    {
        if (Save.GetInt(weaponTags[weaponID]) != 1)
            return;
        var slot = weaponOrgGameID[weaponID];
        wSelector.SwitchWeaponWithIndex(slot);
        Save.SetInt(SaveKeys.EquippedWeapon, slot);
        // Closed through its show/hide component, so the buttons it locked come back.
        if (Owner.Get<InGameINventoryHandler>() is { } panel)
            panel.DisableScreen();
        else
            Owner.SetActive(false);
    }
}
