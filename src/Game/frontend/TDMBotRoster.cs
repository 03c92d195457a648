/*
 * Supplies the soldiers for the team-deathmatch line-up from one fixed table. Bots() and Icons()
 * each walk that table in order, so position i in both results is the same soldier.
 * TDMPlayersHandlerScript relies on this pairing: it finds a member's index in its BOTS list and
 * reads the portrait at that index in botIcons, so sorting or filtering one list alone would mix
 * up the faces.
 */
using Ironvale.Engine.Rendering;
using Ironvale.Game.Content;
using Ironvale.Game.Save;

namespace Ironvale.Game.Frontend;

/// <summary>
/// The call signs the line-up draws both teams from: invented handles of an international player base,
/// each with the country it plays from and the portrait it picked.
/// </summary>
public static class TDMBotRoster
{
    /// <summary>
    /// Icon wraps around the number of portraits, so with 6 of them an Icon of 7 gives portrait 1;
    /// it must not be negative.
    /// </summary>
    public readonly record struct Entry(string Name, string Country, int Icon);

    /// <summary>
    /// A country that has no exact match in Pictures.CountryFlags makes the whole Bots() call
    /// throw, not just that entry, because the list is built in one go.
    /// </summary>
    public static IReadOnlyList<Entry> Entries { get; } =
    [
        new("Kestrel_77", "United States", 0),
        new("ZeroRecoil", "United States", 5),
        new("NightOwlUK", "United Kingdom", 6),
        new("Drizzle", "United Kingdom", 3),
        new("Wolkenbruch", "Germany", 5),
        new("LeRenard", "France", 1),
        new("Fulmine", "Italy", 2),
        new("ElGatoNegro", "Spain", 7),
        new("Capivara", "Brazil", 4),
        new("SambaStorm", "Brazil", 3),
        new("MapleHammer", "Canada", 6),
        new("KageMaru", "Japan", 2),
        new("Ronin_13", "Japan", 5),
        new("Haneul_K", "South Korea", 0),
        new("DesiSniper", "India", 4),
        new("ChaiNChaos", "India", 1),
        new("MargallaHawk", "Pakistan", 7),
        new("Kartal34", "Turkey", 0),
        new("Medved", "Russia", 6),
        new("JadeTiger", "China", 2),
        new("ElJaguar", "Mexico", 4),
        new("Pampero", "Argentina", 3),
        new("DingoDown", "Australia", 4),
        new("Nordvind", "Sweden", 6),
        new("Fjellrev", "Norway", 5),
        new("Sokol_PL", "Poland", 0),
        new("Tulpenvuur", "Netherlands", 1),
        new("HorusEye", "Egypt", 7),
        new("EkoViper", "Nigeria", 3),
        new("GarudaOne", "Indonesia", 2),
        new("Saqr", "Saudi Arabia", 7),
        new("Kaapstorm", "South Africa", 4),
        new("Sonyashnyk", "Ukraine", 6),
        new("CeltRook", "Ireland", 1),
        new("ArdennesFox", "Belgium", 5),
        new("HyggeHunter", "Denmark", 3),
        new("Sisu_FI", "Finland", 0),
        new("Edelweiss", "Switzerland", 6),
        new("Meltemi", "Greece", 2),
        new("Saudade", "Portugal", 1),
        new("MekongGhost", "Vietnam", 7),
        new("RoyalBengal", "Bangladesh", 4),
    ];

    /// <summary>The roster as line-up members, each with its country's flag.</summary>
    public static List<PlayerInfo> Bots() => [.. Entries.Select(e => new PlayerInfo(0, e.Name, FlagOf(e.Country)))];

    /// <summary>Each roster member's portrait, in roster order.</summary>
    public static List<Picture> Icons() => [.. Entries.Select(e => Pictures.PlayerIcons[e.Icon % Pictures.PlayerIcons.Count])];

    /// <summary>
    /// Compares names in turn, case included, and returns the first match; an unknown country
    /// raises an exception instead of yielding a soldier without a flag.
    /// </summary>
    public static Picture FlagOf(string country)
    {
        foreach (var (name, flag) in Pictures.CountryFlags)
        {
            if (name == country)
                return flag;
        }
        throw new ArgumentException($"No flag is drawn for '{country}'.", nameof(country));
    }
}
