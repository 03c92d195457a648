using System.Globalization;
using Ironvale.Game.Content;
using Ironvale.Game.Kits;

namespace Ironvale.Game.Frontend;

/// <summary>One stat of the store's four bars: what it is called, its fill and the number shown beside it.</summary>
public readonly record struct StoreStat(string Label, float Fill, string Readout);

/// <summary>
/// What the weapon store shows for each of its ten weapons, by store index. Prices and descriptions are the
/// store's own; every number on a stat bar is read from the weapon's row of the weapon table, so the store
/// and the weapon in hand always agree.
/// </summary>
public static class WeaponSelectionCatalogue
{
    public const int WeaponCount = 10;

    /// <summary>Coin prices; all multiples of 10 so the count-down ends on the balance in ten even ticks.</summary>
    public static IReadOnlyList<int> Prices { get; } = [500, 1200, 2500, 1800, 1000, 1500, 2200, 4000, 5000, 8000];

    public static IReadOnlyList<string> Descriptions { get; } =
    [
        "Reliable sidearm issued to every recruit. Light, accurate and quick to draw.",
        "Compact automatic rifle with a fast cycle. The backbone of any assault team.",
        "Hard-hitting assault rifle with long reach. Controlled bursts win the day.",
        "Close-quarters SMG that sprays a wall of lead. Keep it moving and keep it close.",
        "A matched pair of pistols. Twice the magazine, twice the noise.",
        "Bullpup defence rifle with a deep magazine and the fastest cycle in the store.",
        "Eight pellets per shell. Anything in front of it at room range goes down.",
        "Belt-fed heavy machine gun. A hundred rounds before you even think of reloading.",
        "Bolt-action rifle for one shot from across the map. Patience pays.",
        "Energy launcher that turns a squad behind cover into an empty room.",
    ];

    /// <summary>The weapon a store index sells: its row of the weapon table.</summary>
    public static WeaponSpec Weapon(int storeIndex) =>
        WeaponTable.ForStoreIndex(storeIndex) ?? throw new ArgumentOutOfRangeException(nameof(storeIndex), storeIndex, "No store weapon has this index.");

    public static string Name(int storeIndex) => Weapon(storeIndex).Name;

    public static string Tag(int storeIndex) => Weapon(storeIndex).StoreTag!;

    public static string ClassName(int storeIndex) => Weapon(storeIndex).Class switch
    {
        WeaponClass.Pistol => "Pistol",
        WeaponClass.Rifle => "Rifle",
        WeaponClass.Smg => "Submachine gun",
        WeaponClass.Shotgun => "Shotgun",
        WeaponClass.Sniper => "Sniper rifle",
        WeaponClass.RocketLauncher => "Launcher",
        var other => other.ToString(),
    };

    /// <summary>Everything one shot delivers: a shotgun's damage is per pellet.</summary>
    public static float DamagePerShot(WeaponSpec w) => w.Damage * w.Pellets;

    /// <summary>
    /// The four bars in the order damage, fire rate, range, magazine. Each bar is the square root of the value
    /// over the best of the store, so a pistol's range still reads next to a sniper's.
    /// </summary>
    public static IReadOnlyList<StoreStat> Stats(int storeIndex, int language = 0)
    {
        var w = Weapon(storeIndex);
        return
        [
            new("DAMAGE", Fill(DamagePerShot(w), DamagePerShot), Number(DamagePerShot(w)) + (w.Pellets > 1 ? $" ({w.Pellets}x{Number(w.Damage)})" : "")),
            new("FIRE RATE", Fill(w.RoundsPerMinute, x => x.RoundsPerMinute), GameTexts.Format("{0} rpm", language, Number(w.RoundsPerMinute))),
            new("RANGE", Fill(w.Range, x => x.Range), GameTexts.Format("{0} m", language, Number(w.Range))),
            new("MAGAZINE", Fill(w.Magazine, x => x.Magazine), Number(w.Magazine)),
        ];
    }

    private static float Fill(float value, Func<WeaponSpec, float> of)
    {
        var best = Enumerable.Range(0, WeaponCount).Max(i => of(Weapon(i)));
        return best <= 0f ? 0f : Math.Clamp(MathF.Sqrt(MathF.Max(value, 0f) / best), 0.04f, 1f);
    }

    private static string Number(float v) => MathF.Round(v).ToString(CultureInfo.InvariantCulture);
}
