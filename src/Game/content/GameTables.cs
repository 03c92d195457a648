/*
 * Holds the battlefield table, where a battlefield's position in the list serves as its
 * environment number. CampaignLevels numbers its environments the same way.
 */
namespace Ironvale.Game.Content;

/// <summary>One battlefield: its scene, its look in the menus and its team-deathmatch entry cost.</summary>
public sealed record EnvironmentInfo(string Name, string SceneName, string Description, int EntryCost);

public static class GameTables
{
    /// <summary>
    /// Order matters: the first three entries line up with the campaign columns for environments 0,
    /// 1 and 2, so reordering them would pair levels with the wrong battlefield.
    /// </summary>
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

    /// <summary>
    /// Separate from the constant of the same name in CampaignLevels, whose columns hold 20 entries
    /// per environment; the two must be changed together.
    /// </summary>
    public const int LevelsPerEnvironment = 20;
}
