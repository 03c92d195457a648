using Ironvale.Game.Content;
using static Ironvale.Game.Kits.WeaponModels;

namespace Ironvale.Game.Kits;

public enum WeaponClass
{
    Pistol,
    Rifle,
    Smg,
    Shotgun,
    Sniper,
    RocketLauncher,
    Melee,
    GrenadeThrower,
    RemoteBomb,
}

/// <summary>
/// One carried weapon. Damage is per pellet on the body (a blade's per strike, a rocket's on what it
/// strikes before its blast); Range is a bullet's reach, a blade's reach, a rocket's flight, a grenade's
/// throw and how far ahead the charge is set down. Force pushes what is hit (the blast's push for
/// explosives). Distances in metres, spreads and recoil in degrees, AimFov is the camera's vertical
/// field of view while aiming. Reserve -1 means the weapon has no ammunition pool (blades, the remote
/// charge). StoreIndex places a weapon in the store and StoreTag is the saved key that marks it bought
/// (spellings kept from old saves). Model is the recipe its first-person model is drawn from. Automatic weapons fire while the trigger is held, the others once per press. The fire
/// clip paces shots, swings and the charge's arming. FireSoundIndex picks from SoundLibrary.WeaponFire;
/// blades, grenades and the charge play their own sounds instead.
/// </summary>
public sealed record WeaponSpec(int Slot, string Name, WeaponClass Class,
    float Damage, float Range, float Force, float SpreadNormal, float SpreadAim, int Pellets,
    int Magazine, int Reserve, float FireClipLength, float FireAnimSpeed,
    float ReloadClipLength, float Recoil, float AimFov, bool Automatic,
    int FireSoundIndex,
    float SplashRadius, float SplashDamage,
    int? StoreIndex, string? StoreTag, WeaponModels.Recipe Model)
{
    /// <summary>The fire clip played at FireAnimSpeed is what paces the shots.</summary>
    public float SecondsPerShot => FireClipLength / FireAnimSpeed;

    public float RoundsPerMinute => 60f / SecondsPerShot;

    public bool IsFirearm => Class is not (WeaponClass.Melee or WeaponClass.GrenadeThrower or WeaponClass.RemoteBomb);

    public bool IsStoreWeapon => StoreIndex is not null;

    /// <summary>The class as the menus' weapon panel spells it.</summary>
    public string ClassLabel => Class switch
    {
        WeaponClass.Smg => "SMG",
        WeaponClass.RocketLauncher => "RPG",
        var other => other.ToString(),
    };
}

public static class WeaponTable
{
    public const int SlotCount = 33;
    public const int RemoteBombSlot = 31;
    public const int StartingSlot = 4;

    // Fire sounds by look, indices into SoundLibrary.WeaponFire (store order).
    private const int PistolSound = 0;
    private const int CarbineSound = 1;
    private const int RifleSound = 2;
    private const int SmgSound = 3;
    private const int CompactSound = 5;
    private const int ShotgunSound = 6;
    private const int HeavySound = 7;
    private const int SniperSound = 8;
    private const int LauncherSound = 9;

    private static readonly WeaponSpec[] slots = Build();

    /// <summary>Every weapon, indexed by carrier slot.</summary>
    public static IReadOnlyList<WeaponSpec> All => slots;

    /// <summary>The inventory overlay's rows of slots, top to bottom.</summary>
    public static IReadOnlyList<IReadOnlyList<int>> OverlayRows { get; } =
    [
        [0, 1, 2, 3],
        [4, 5, 6, 7, 8],
        [9, 10, 11, 12],
        [13, 14, 15, 16, 17, 18, 32],
        [19, 20, 21, 22],
        [23, 24, 25, 26, 27, 28, 29],
        [30, 31],
    ];

    /// <summary>The weapon in a slot; an unknown slot (an old save, a bad message) gives the starting pistol.</summary>
    public static WeaponSpec Slot(int slot) => (uint)slot < SlotCount ? slots[slot] : slots[StartingSlot];

    /// <summary>The store's weapons in store order.</summary>
    public static IReadOnlyList<WeaponSpec> StoreWeapons { get; } = [.. slots.Where(w => w.IsStoreWeapon).OrderBy(w => w.StoreIndex)];

    /// <summary>The store weapon equipped in a carrier slot; any other slot shows the starting pistol.</summary>
    public static WeaponSpec StoreWeaponInSlot(int slot) => (uint)slot < SlotCount && slots[slot].IsStoreWeapon ? slots[slot] : slots[StartingSlot];

    /// <summary>The slot of a store weapon, or null for an index outside the store.</summary>
    public static WeaponSpec? ForStoreIndex(int storeIndex) => slots.FirstOrDefault(w => w.StoreIndex == storeIndex);

    private static WeaponSpec[] Build()
    {
        WeaponSpec[] list =
        [
            // Row 0: pistols.
            Gun(0, "Compact 9", WeaponClass.Pistol, damage: 18, range: 45, rpm: 300, mag: 12, reserve: 72, spread: (2.4f, 0.9f), recoil: 1.6f, fov: 52, sound: PistolSound, model: Recipes.CompactPistol),
            Gun(1, "Magnum Revolver", WeaponClass.Pistol, damage: 48, range: 60, rpm: 120, mag: 6, reserve: 36, spread: (2.8f, 0.7f), recoil: 5.5f, fov: 50, sound: PistolSound, reload: 2.6f, model: Recipes.Revolver),
            Gun(2, "Auto Pistol", WeaponClass.Pistol, damage: 16, range: 40, rpm: 720, mag: 20, reserve: 100, spread: (3.4f, 1.6f), recoil: 1.4f, fov: 52, sound: PistolSound, auto: true, model: Recipes.AutoPistol),
            Gun(3, "Hand Cannon", WeaponClass.Pistol, damage: 55, range: 65, rpm: 100, mag: 7, reserve: 35, spread: (3.0f, 0.8f), recoil: 6.5f, fov: 50, sound: PistolSound, reload: 2.2f, model: Recipes.HandCannon),

            // Row 1: sidearms and blades.
            Gun(4, "Service Pistol", WeaponClass.Pistol, damage: 22, range: 50, rpm: 280, mag: 12, reserve: 96, spread: (2.2f, 0.8f), recoil: 1.8f, fov: 52, sound: PistolSound, store: (0, SaveKeys.ServicePistol), model: Recipes.ServicePistol),
            Gun(5, "Tactical Pistol", WeaponClass.Pistol, damage: 26, range: 50, rpm: 260, mag: 15, reserve: 90, spread: (2.0f, 0.7f), recoil: 2.0f, fov: 52, sound: PistolSound, model: Recipes.TacticalPistol),
            Gun(6, "Twin Pistols", WeaponClass.Pistol, damage: 24, range: 45, rpm: 480, mag: 30, reserve: 150, spread: (3.0f, 1.6f), recoil: 1.8f, fov: 55, sound: 4, store: (4, SaveKeys.TwinPistols), reload: 2.4f, model: Recipes.TwinPistols),
            Blade(7, "Combat Knife", damage: 55, range: 1.6f, rpm: 150, force: 40, model: Recipes.Knife),
            Blade(8, "Machete", damage: 85, range: 2.0f, rpm: 85, force: 80, model: Recipes.Machete),

            // Row 2: shotguns, damage per pellet.
            Gun(9, "Breacher Pump", WeaponClass.Shotgun, damage: 12, range: 22, rpm: 70, mag: 6, reserve: 36, spread: (6.5f, 5.0f), recoil: 7f, fov: 55, sound: ShotgunSound, pellets: 8, reload: 3.2f, force: 260, model: Recipes.BreacherPump),
            Gun(10, "Sawn-off Double", WeaponClass.Shotgun, damage: 14, range: 14, rpm: 150, mag: 2, reserve: 30, spread: (9f, 7.5f), recoil: 9f, fov: 58, sound: ShotgunSound, pellets: 8, reload: 2.2f, force: 300, model: Recipes.SawnOff),
            Gun(11, "Thumper Shotgun", WeaponClass.Shotgun, damage: 16, range: 25, rpm: 80, mag: 8, reserve: 40, spread: (6f, 4.5f), recoil: 7.5f, fov: 55, sound: ShotgunSound, pellets: 8, reload: 3.4f, force: 320, store: (6, SaveKeys.Thumper), model: Recipes.ThumperShotgun),
            Gun(12, "Drum Autoshotgun", WeaponClass.Shotgun, damage: 11, range: 20, rpm: 240, mag: 12, reserve: 48, spread: (7f, 5.5f), recoil: 6f, fov: 55, sound: ShotgunSound, pellets: 8, reload: 3.0f, force: 240, model: Recipes.DrumShotgun),

            // Row 3: SMGs and carbines.
            Gun(13, "Spectre M4", WeaponClass.Smg, damage: 24, range: 60, rpm: 800, mag: 30, reserve: 180, spread: (3.0f, 1.2f), recoil: 1.2f, fov: 48, sound: SmgSound, auto: true, store: (3, SaveKeys.Spectre), model: Recipes.Spectre),
            Gun(14, "PDR Compact", WeaponClass.Smg, damage: 27, range: 65, rpm: 850, mag: 40, reserve: 200, spread: (2.8f, 1.0f), recoil: 1.1f, fov: 46, sound: CompactSound, auto: true, store: (5, SaveKeys.PdrCompact), model: Recipes.PdrCompact),
            Gun(15, "Hornet SMG", WeaponClass.Smg, damage: 21, range: 50, rpm: 900, mag: 32, reserve: 160, spread: (3.4f, 1.5f), recoil: 1.0f, fov: 48, sound: SmgSound, auto: true, model: Recipes.Hornet),
            Gun(16, "Whisper SMG", WeaponClass.Smg, damage: 24, range: 55, rpm: 700, mag: 30, reserve: 150, spread: (2.6f, 1.0f), recoil: 0.9f, fov: 46, sound: CompactSound, auto: true, model: Recipes.Whisper),
            Gun(17, "Carbine", WeaponClass.Rifle, damage: 34, range: 90, rpm: 700, mag: 30, reserve: 150, spread: (2.4f, 0.6f), recoil: 1.6f, fov: 42, sound: CarbineSound, auto: true, store: (1, SaveKeys.Carbine), model: Recipes.Carbine),
            Gun(18, "Stinger Machine Pistol", WeaponClass.Smg, damage: 19, range: 40, rpm: 900, mag: 25, reserve: 150, spread: (3.8f, 1.8f), recoil: 1.1f, fov: 50, sound: SmgSound, auto: true, model: Recipes.MachinePistol),
            Gun(32, "Scout Carbine", WeaponClass.Rifle, damage: 36, range: 100, rpm: 650, mag: 25, reserve: 125, spread: (2.2f, 0.5f), recoil: 1.7f, fov: 40, sound: CarbineSound, auto: true, model: Recipes.ScoutCarbine),

            // Row 4: heavy and machine guns.
            Gun(19, "Heavy Machine Gun", WeaponClass.Rifle, damage: 55, range: 120, rpm: 650, mag: 100, reserve: 300, spread: (3.2f, 1.2f), recoil: 2.6f, fov: 45, sound: HeavySound, auto: true, store: (7, SaveKeys.HeavyMachineGun), reload: 4.5f, force: 160, model: Recipes.HeavyMachineGun),
            Gun(20, "Light Machine Gun", WeaponClass.Rifle, damage: 40, range: 110, rpm: 750, mag: 80, reserve: 240, spread: (3.0f, 1.1f), recoil: 2.0f, fov: 44, sound: HeavySound, auto: true, reload: 4.0f, model: Recipes.LightMachineGun),
            Gun(21, "Rotary Cannon", WeaponClass.Rifle, damage: 34, range: 90, rpm: 900, mag: 150, reserve: 300, spread: (4.0f, 2.6f), recoil: 1.6f, fov: 50, sound: HeavySound, auto: true, reload: 5.0f, force: 140, model: Recipes.RotaryCannon),
            Gun(22, "Battle Rifle", WeaponClass.Rifle, damage: 50, range: 130, rpm: 600, mag: 20, reserve: 120, spread: (2.4f, 0.5f), recoil: 2.6f, fov: 40, sound: RifleSound, auto: true, model: Recipes.BattleRifle),

            // Row 5: rifles, snipers and launchers.
            Gun(23, "Vanguard Rifle", WeaponClass.Rifle, damage: 38, range: 110, rpm: 720, mag: 30, reserve: 150, spread: (2.3f, 0.5f), recoil: 1.8f, fov: 40, sound: RifleSound, auto: true, model: Recipes.Bullpup),
            Gun(24, "CQ16 Assault Rifle", WeaponClass.Rifle, damage: 42, range: 120, rpm: 750, mag: 30, reserve: 180, spread: (2.2f, 0.45f), recoil: 1.9f, fov: 40, sound: RifleSound, auto: true, store: (2, SaveKeys.AssaultRifle), model: Recipes.AssaultRifle),
            Gun(25, "Marksman Rifle", WeaponClass.Sniper, damage: 90, range: 250, rpm: 80, mag: 10, reserve: 50, spread: (3.0f, 0.15f), recoil: 4f, fov: 22, sound: SniperSound, reload: 3.0f, force: 200, model: Recipes.MarksmanRifle),
            Gun(26, "Longshot Sniper", WeaponClass.Sniper, damage: 180, range: 400, rpm: 40, mag: 5, reserve: 30, spread: (4.0f, 0.05f), recoil: 8f, fov: 15, sound: SniperSound, store: (8, SaveKeys.Sniper), reload: 3.6f, force: 320, model: Recipes.BoltSniper),
            Gun(27, "Anvil Anti-materiel", WeaponClass.Sniper, damage: 260, range: 500, rpm: 30, mag: 5, reserve: 20, spread: (5.0f, 0.05f), recoil: 11f, fov: 12, sound: SniperSound, reload: 4.2f, force: 500, model: Recipes.AntiMateriel),
            Gun(28, "Tempest Launcher", WeaponClass.RocketLauncher, damage: 150, range: 200, rpm: 40, mag: 4, reserve: 12, spread: (1.5f, 0.3f), recoil: 9f, fov: 42, sound: LauncherSound, store: (9, SaveKeys.Launcher), reload: 4.0f, force: 900, splash: (7f, 220f), model: Recipes.EnergyLauncher),
            Gun(29, "Hammer RPG", WeaponClass.RocketLauncher, damage: 120, range: 180, rpm: 30, mag: 1, reserve: 8, spread: (1.8f, 0.4f), recoil: 10f, fov: 40, sound: LauncherSound, reload: 3.5f, force: 800, splash: (5f, 160f), model: Recipes.RocketTube),

            // Row 6: throwables.
            new(30, "Frag Grenades", WeaponClass.GrenadeThrower, Damage: 0, Range: 30, Force: 600, SpreadNormal: 0, SpreadAim: 0, Pellets: 1,
                Magazine: 1, Reserve: 4, FireClipLength: 0.6f, FireAnimSpeed: 0.6f, ReloadClipLength: 0.8f, Recoil: 0, AimFov: 60, Automatic: false,
                FireSoundIndex: PistolSound, SplashRadius: 6f, SplashDamage: 150f, StoreIndex: null, StoreTag: null, Model: Recipes.GrenadeInHand),
            new(31, "Remote Charge", WeaponClass.RemoteBomb, Damage: 0, Range: 2.5f, Force: 1200, SpreadNormal: 0, SpreadAim: 0, Pellets: 1,
                Magazine: 1, Reserve: -1, FireClipLength: 0.8f, FireAnimSpeed: 1f, ReloadClipLength: 1.0f, Recoil: 0, AimFov: 60, Automatic: false,
                FireSoundIndex: PistolSound, SplashRadius: 8f, SplashDamage: 300f, StoreIndex: null, StoreTag: null, Model: Recipes.ChargeInHand),
        ];
        return [.. list.OrderBy(w => w.Slot)];
    }

    // Fire clips are authored at 0.25 s; the animation speed is what sets the rate of fire.
    private static WeaponSpec Gun(int slot, string name, WeaponClass cls, float damage, float range, float rpm, int mag, int reserve,
        (float Normal, float Aim) spread, float recoil, float fov, int sound, WeaponModels.Recipe model, bool auto = false, int pellets = 1, float reload = 2.0f,
        float force = 0f, (float Radius, float Damage) splash = default, (int Index, string Tag)? store = null)
    {
        const float clip = 0.25f;
        return new WeaponSpec(slot, name, cls, damage, range, force > 0f ? force : damage * 3f, spread.Normal, spread.Aim, pellets,
            mag, reserve, clip, clip * rpm / 60f, reload, recoil, fov, auto, sound, splash.Radius, splash.Damage, store?.Index, store?.Tag, model);
    }

    private static WeaponSpec Blade(int slot, string name, float damage, float range, float rpm, float force, WeaponModels.Recipe model)
    {
        const float clip = 0.5f;
        return new WeaponSpec(slot, name, WeaponClass.Melee, damage, range, force, 0f, 0f, 1,
            0, -1, clip, clip * rpm / 60f, 0f, 0f, 60f, false, PistolSound, 0f, 0f, null, null, model);
    }
}
