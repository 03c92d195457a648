namespace Ironvale.Game.Frontend;

/// <summary>
/// The rank boards' data: the game has no ranking service, so the player is ranked on the device among a
/// fixed roster of rivals. Each rival's totals are worked out from the clock (a base plus a daily gain
/// since the board opened), never stored, so they creep up between visits and the same moment always
/// gives the same board.
/// </summary>
public sealed class LocalRankBoard
{
    /// <summary>The day the rivals' totals start counting from.</summary>
    public static readonly DateTimeOffset Opened = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public sealed record Rival(string Name, string Country, int BaseKills, double KillsPerDay, double HeadshotShare);

    /// <summary>Invented handles of players from around the world, strongest first.</summary>
    public static readonly IReadOnlyList<Rival> Roster = BuildRoster();

    /// <summary>The moment the board is read at; the scene sets the wall clock, tests a fixed one.</summary>
    public Func<DateTimeOffset> Clock = () => Opened;

    /// <summary>Whether the board can be read; when not, the boards show their no-network message.</summary>
    public bool Reachable = true;

    /// <summary>Flag index of each country, by the names of the menu's flag list.</summary>
    public IReadOnlyList<string> CountryNames = [];

    public static int KillsAt(Rival r, double days) => r.BaseKills + (int)Math.Floor(r.KillsPerDay * Math.Max(0, days));

    public static int HeadshotsAt(Rival r, double days) => (int)Math.Floor(KillsAt(r, days) * r.HeadshotShare);

    /// <summary>One entry per rival plus the player's own, listed first so that a tie ranks the player higher.</summary>
    public List<PlayerRankInfo> Entries(string playerName, int playerFlagID, int playerKills, int playerHeadshots)
    {
        var days = (Clock() - Opened).TotalDays;
        var list = new List<PlayerRankInfo>(Roster.Count + 1) { new(1, playerName, playerFlagID, playerKills, playerHeadshots) };
        for (var i = 0; i < Roster.Count; i++)
        {
            var r = Roster[i];
            var flag = CountryNames.Count == 0 ? 0 : Math.Max(0, IndexOf(r.Country));
            list.Add(new PlayerRankInfo(i + 2, r.Name, flag, KillsAt(r, days), HeadshotsAt(r, days)));
        }
        return list;
    }

    private int IndexOf(string country)
    {
        for (var i = 0; i < CountryNames.Count; i++)
        {
            if (CountryNames[i] == country)
                return i;
        }
        return -1;
    }

    private static List<Rival> BuildRoster()
    {
        (string Name, string Country)[] handles =
        [
            ("IronHawk_07", "United States"), ("Kaiserfalke", "Germany"), ("ShadowVolk", "Russia"), ("Tigre.Sombra", "Mexico"),
            ("KageRyu", "Japan"), ("NovaStrike", "Canada"), ("Onca_Brava", "Brazil"), ("LoupGris", "France"),
            ("SeoulReaper", "South Korea"), ("Desert_Fox88", "Egypt"), ("Valkyrja", "Norway"), ("Bialy_Orzel", "Poland"),
            ("RedDragonX", "China"), ("Bengal_Tiger", "India"), ("Lupo.Nero", "Italy"), ("ToroBravo", "Spain"),
            ("Kangaroo_Kid", "Australia"), ("Viking_Rune", "Sweden"), ("GaziKurt", "Turkey"), ("OranjeStorm", "Netherlands"),
            ("MapleSniper", "Canada"), ("Zaza_Rio", "Brazil"), ("Stahlwolf", "Germany"), ("Sakura_Blade", "Japan"),
            ("Kozak_UA", "Ukraine"), ("Celtic.Ghost", "Ireland"), ("Pampa_Lobo", "Argentina"), ("LionOfLagos", "Nigeria"),
            ("Garuda_ID", "Indonesia"), ("Falcon_KSA", "Saudi Arabia"), ("Springbok_Z", "South Africa"), ("Lahore_Lion", "Pakistan"),
            ("NightOwl_92", "United Kingdom"), ("Diablo_Azul", "Argentina"), ("BerserkDK", "Denmark"), ("Sisu_Sniper", "Finland"),
            ("AlpenJager", "Switzerland"), ("Spartan_Gr", "Greece"), ("Navegador", "Portugal"), ("LotusFire", "Vietnam"),
            ("Tiger_Dhaka", "Bangladesh"), ("RedBaronBE", "Belgium"), ("Cobra_Kai77", "United States"), ("Medved", "Russia"),
            ("Neko_Gunner", "Japan"), ("El_Halcon", "Mexico"), ("Krieger_09", "Germany"), ("BlueMamba", "France"),
            ("HanRiver", "South Korea"), ("Monsoon_IN", "India"), ("Gladiatore", "Italy"), ("Matador_X", "Spain"),
            ("DingoDust", "Australia"), ("Nordvind", "Sweden"), ("Yeniceri", "Turkey"), ("Windmill_K", "Netherlands"),
            ("Polar_Bear", "Canada"), ("Capoeira_Z", "Brazil"), ("Kiev_Ghost", "Ukraine"), ("Shamrock", "Ireland"),
            ("Nile_Cobra", "Egypt"), ("Fjord_Wolf", "Norway"), ("Husarz", "Poland"), ("JadeTiger", "China"),
            ("Komodo_ID", "Indonesia"), ("Savanna_Lynx", "South Africa"), ("K2_Climber", "Pakistan"), ("Baobab", "Nigeria"),
            ("DuneRider", "Saudi Arabia"), ("Bulldog_UK", "United Kingdom"), ("GrizzlyOps", "United States"), ("Tango_Loco", "Argentina"),
            ("Hygge_Hunter", "Denmark"), ("Aurora_FI", "Finland"), ("Edelweiss", "Switzerland"), ("Minotauros", "Greece"),
            ("Fado_Shot", "Portugal"), ("Mekong_Ace", "Vietnam"), ("RoyalBengal", "Bangladesh"), ("Frituur_Fury", "Belgium"),
            ("Samurai_Jo", "Japan"), ("Zorro_MX", "Mexico"), ("Blitz_Kid", "Germany"), ("Cigale", "France"),
            ("Taiga_Lynx", "Russia"), ("Chai_Sniper", "India"), ("Vespa_Rossa", "Italy"), ("Flamenco", "Spain"),
            ("Outback_Ace", "Australia"), ("Lagom_Aim", "Sweden"), ("Bosphorus", "Turkey"), ("Tulip_Tank", "Netherlands"),
            ("Toucan_Ops", "Brazil"), ("Moose_Rider", "Canada"), ("Dnipro_Wave", "Ukraine"), ("Panda_Rush", "China"),
            ("Rookie_Pete", "United States"), ("Gecko_Gr", "Greece"), ("Wee_Jock", "United Kingdom"),
        ];
        var roster = new List<Rival>(handles.Length);
        for (var i = 0; i < handles.Length; i++)
        {
            // The strongest start near 20 000 kills and the weakest near 20; each gains about a
            // five-hundredth of its base a day, so the top of the board moves faster than the bottom.
            var baseKills = (int)Math.Round(20000 * Math.Exp(-i / 14.2));
            var perDay = Math.Max(0.05, baseKills / 480.0);
            var share = 0.16 + (((i * 37) % 29) / 100.0);
            roster.Add(new Rival(handles[i].Name, handles[i].Country, baseKills, perDay, share));
        }
        return roster;
    }
}
