using Ironvale.Engine.Core;

namespace Ironvale.Game.Weapons;

/// <summary>The player's weapon carrier: one slot object per weapon, switching, reserves and the inventory overlay.</summary>
public sealed class weaponselector : Behaviour
{
    public static weaponselector? instance;

    public List<SceneObject> Weapons = [];
    public List<bool> HaveWeapons = [];
    public List<int> WeaponsAmmo = [];
    public int grenade = 10;
    public float lastGrenade;
    public bool canswitch = true;
    public bool hideweapons;
    public int currentammo = 10;
    public int currentweapon;

    public void SwitchWeaponWithIndex(int weaponID) => _ = weaponID;
    public void InitCurrentWeaponAmmo(int amountAmmo) => _ = amountAmmo;
    public void UpdateCurrentWeaponAmmo(int amountAmmo) => _ = amountAmmo;
    public void PickAmmo(int weaponNumber, int amountAmmo) => _ = (weaponNumber, amountAmmo);
    public void showAIM(bool show) => _ = show;
    public void playSwithSound() { }
}
