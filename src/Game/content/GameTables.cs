namespace Ironvale.Game.Content;

/// <summary>One battlefield: its scene, its look in the menus and its team-deathmatch entry cost.</summary>
public sealed record EnvironmentInfo(string Name, string SceneName, string Description, int EntryCost);

/// <summary>A weapon of the store: its store index, carrier slot, ownership key and display name.</summary>
public sealed record StoreWeapon(int StoreIndex, int Slot, string Tag, string DisplayName, string Class);

public static class GameTables
{
    public static readonly IReadOnlyList<EnvironmentInfo> Environments =
    [
        new("Dust Outpost", "DesertEnvironment", "A sun-baked outpost held by a hostile squad. Clear it building by building.", 500),
        new("Frost Ridge", "SnowEnvironment", "A mountain relay station in the snow. Watch the ridgelines for snipers.", 1000),
        new("Harbor Yard", "HarborEnvironment", "Stacked containers and cranes on the docks. Every corner is an ambush.", 1500),
        new("Jungle Ruins", "JungleEnvironment", "Overgrown temple ruins under a thick canopy. Move quietly, strike fast.", 2000),
        new("Night City", "CityEnvironment", "Neon streets after curfew. Fight block by block through the downtown.", 3000),
        new("Red Canyon", "CanyonEnvironment", "Red rock arches and a dry riverbed. Hold the high ground.", 4000),
        new("Old Factory", "FactoryEnvironment", "Brick halls and rusted machinery. Close quarters all the way.", 5000),
    ];

    public const int LevelsPerEnvironment = 20;

    public static readonly IReadOnlyList<StoreWeapon> StoreWeapons =
    [
        new(0, 4, "Pistol_1", "Service Pistol", "Pistol"),
        new(1, 17, "Carbin", "Carbine", "Rifle"),
        new(2, 24, "CQ16", "CQ16 Assault Rifle", "Rifle"),
        new(3, 13, "spectreM4", "Spectre M4", "SMG"),
        new(4, 6, "DoublePistol", "Twin Pistols", "Pistol"),
        new(5, 14, "pdr", "PDR Compact", "SMG"),
        new(6, 11, "thumper", "Thumper Shotgun", "Shotgun"),
        new(7, 19, "HMG", "Heavy Machine Gun", "Rifle"),
        new(8, 26, "Sniper", "Longshot Sniper", "Sniper"),
        new(9, 28, "BFG", "Tempest Launcher", "RPG"),
    ];

    /// <summary>The store weapon equipped in a carrier slot; an unknown slot shows the starting pistol.</summary>
    public static StoreWeapon WeaponInSlot(int slot) => StoreWeapons.FirstOrDefault(w => w.Slot == slot) ?? StoreWeapons[0];
}
