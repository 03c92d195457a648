/*
 * Checks what GameplayStatistic writes into a new save and when it leaves a save alone. Start
 * loads a scene holding just that component and lets a test inspect the host's store, while
 * SavedFile.After runs a start against a folder on disk and reads the JSON back by type. Both
 * file-based tests compare with the one firstRun table. The "v1.0" key decides the outcome: once
 * it is set, the defaults are skipped unless isCleared asks for a wipe.
 */
using Ironvale.Engine.Hosts;
using Ironvale.Game.Save;
using Ironvale.Game.Tests.Support;

namespace Ironvale.Game.Tests;

public sealed class SavedDefaultsTests
{
    /// <summary>
    /// Fills the store through the callback before the scene loads, because the component decides
    /// during loading whether the save is new. The caller disposes the host.
    /// </summary>
    private static HeadlessHost Start(Action<Ironvale.Engine.Save.SaveStore>? before = null, bool cleared = false, int seed = 1)
    {
        var host = new HeadlessHost(seed: seed);
        before?.Invoke(host.Save);
        host.World.Scenes.Register("Boot", s => s.Create("Stats").Add<GameplayStatistic>(g => g.isCleared = cleared));
        host.LoadScene("Boot");
        return host;
    }

    /// <summary>
    /// Every saved key a fresh install starts with, with its type and value (an int, a float, or for the
    /// name the prefix of the drawn name). "v1.0", the marker written last, is not one of them.
    /// </summary>
    private static readonly (string Key, object Value)[] firstRun =
    [
        ("sensitivity", 3.5f), ("isAutoFire", 0), ("MMT", 0), ("isSound", 0), ("GrenadeCounter", 3), ("haveCoins", 1000),
        ("Env_1", 1), ("Env_2", 1), ("Env_3", 1), ("Env_4", 1), ("Env_5", 1),
        ("isEnv_1", 1), ("isEnv_2", 1), ("isEnv_3", 1), ("isEnv_4", 0), ("isEnv_5", 0), ("isEnv_6", 0), ("isEnv_7", 0),
        ("Env_1_Sq", 0), ("Env_2_Sq", 0), ("Env_3_Sq", 0), ("Env_4_Sq", 0), ("Env_5_Sq", 0), ("Env_6_Sq", 0), ("Env_7_Sq", 0),
        ("isEnv_1_Sq", 1), ("isEnv_2_Sq", 1), ("isEnv_3_Sq", 1), ("isEnv_4_Sq", 0), ("isEnv_5_Sq", 0), ("isEnv_6_Sq", 0), ("isEnv_7_Sq", 0),
        ("Pistol_1", 1), ("Carbin", 1),
        ("CQ16", 0), ("spectreM4", 0), ("DoublePistol", 0), ("pdr", 0), ("thumper", 0), ("HMG", 0), ("Sniper", 0), ("BFG", 0), ("RPG", 0),
        ("music", 0.6f), ("sound", 0.5f),
        ("PlayerName", "Player"),
        ("playerIconID", 3), ("SelectedFlagID", 11), ("PlayerKills", 0), ("PlayerHeadshots", 0), ("isTDMT", 0),
        ("PlayerKillRank", 100), ("PlayerHeadshotRank", 100), ("isTDMPlayed", 0),
    ];

    /// <summary>
    /// Makes one case per key, so a failure names the key. The values stay boxed as int, float or
    /// string, and that type later picks the check.
    /// </summary>
    public static TheoryData<string, object> FirstRunDefaults()
    {
        var data = new TheoryData<string, object>();
        foreach (var (key, value) in firstRun)
            data.Add(key, value);
        return data;
    }

    /// <summary>The save file a first start of the shipped menu leaves on disk, read back by type.</summary>
    private static readonly Lazy<SavedFile> menuFirstStart = new(() => SavedFile.After(save =>
    {
        // Only starts and closes the menu, since the start alone must leave the defaults in the
        // store.
        using var game = new MenuGame(save, newPlayer: true);
    }));

    /// <summary>
    /// Runs the component without the menu, so that the exact list of keys can't include any that a
    /// menu screen saves.
    /// </summary>
    private static readonly Lazy<SavedFile> defaultsAlone = new(() => SavedFile.After(save =>
    {
        using var host = new HeadlessHost(save);
        host.World.Scenes.Register("Boot", s => s.Create("Stats").Add<GameplayStatistic>());
        host.LoadScene("Boot");
    }));

    [Theory]
    [MemberData(nameof(FirstRunDefaults))]
    public void AFirstStartOfTheMenu_SavesEachDefaultWithItsTypeAndValue(string key, object expected)
    {
        // The value is lazy, so the menu starts once and all the cases read the same result.
        var file = menuFirstStart.Value;
        switch (expected)
        {
            // The type matters as much as the value: a 0 stored as a float would be missing from
            // Ints and fail here.
            case int i:
                Assert.True(file.Ints.TryGetValue(key, out var storedInt), $"\"{key}\" is not saved as an int.");
                Assert.Equal(i, storedInt);
                break;
            case float f:
                Assert.True(file.Floats.TryGetValue(key, out var storedFloat), $"\"{key}\" is not saved as a float.");
                Assert.Equal(f, storedFloat);
                break;
            // The name is drawn, so only its form is checked. "Player48213" leaves "48213", which
            // has no leading zero and lies between 111 and 1235455.
            case string prefix:
                Assert.True(file.Strings.TryGetValue(key, out var storedText), $"\"{key}\" is not saved as a string.");
                Assert.StartsWith(prefix, storedText, StringComparison.Ordinal);
                var digits = storedText[prefix.Length..];
                Assert.Matches("^[1-9][0-9]*$", digits);
                Assert.InRange(int.Parse(digits, System.Globalization.CultureInfo.InvariantCulture), 111, 1235455);
                break;
            // A table entry of another type fails loudly instead of passing unchecked.
            default:
                throw new ArgumentException($"No rule for a {expected.GetType().Name} default.", nameof(expected));
        }
    }

    [Fact]
    public void TheFirstRun_SavesTheFiftyFourDefaults_AndTheMarker_AndNothingElse()
    {
        var file = defaultsAlone.Value;
        // Checks the table itself, so that a lost or doubled entry is noticed.
        Assert.Equal(54, firstRun.Select(d => d.Key).Distinct(StringComparer.Ordinal).Count());
        var expected = firstRun.Select(d => d.Key).Append("v1.0").Order(StringComparer.Ordinal);
        // Both sides are sorted, so order doesn't matter, but a missing or extra key does. With
        // the marker the file must hold 55 keys.
        Assert.Equal(expected, file.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(1, file.Ints["v1.0"]);
    }

    /// <summary>A save file split by value type, as the store writes it.</summary>
    private sealed record SavedFile(Dictionary<string, int> Ints, Dictionary<string, float> Floats, Dictionary<string, string> Strings)
    {
        /// <summary>
        /// Joins the three groups without removing duplicates, so a key saved under two types shows
        /// up twice and breaks the comparison.
        /// </summary>
        public IEnumerable<string> Keys => Ints.Keys.Concat(Floats.Keys).Concat(Strings.Keys);

        public static SavedFile After(Action<Ironvale.Engine.Save.SaveStore> run)
        {
            // A new folder for each run keeps runs apart, and the finally block removes it even
            // when the run fails.
            var folder = Path.Combine(Path.GetTempPath(), "ironvale-defaults-" + Guid.NewGuid().ToString("N"));
            try
            {
                // The store is closed before its file is read, so the JSON holds what a finished
                // session leaves behind.
                using (var save = Ironvale.Engine.Save.SaveStore.OpenFolder(folder))
                    run(save);
                using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, Ironvale.Engine.Save.SaveStore.FileName)));
                var root = json.RootElement;
                // The dictionaries are filled before the JSON document is disposed, so the record
                // doesn't depend on it. A missing group throws.
                return new SavedFile(
                    root.GetProperty("ints").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32()),
                    root.GetProperty("floats").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetSingle()),
                    root.GetProperty("strings").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!));
            }
            finally
            {
                if (Directory.Exists(folder))
                    Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(77)]
    public void FreshInstall_NamesThePlayerWithANumberInRange(int seed)
    {
        using var host = Start(seed: seed);
        var name = host.Save.GetString("PlayerName");
        Assert.StartsWith("Player", name, StringComparison.Ordinal);
        var number = int.Parse(name["Player".Length..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(number, 111, 1235455);
        // The log entry tells a first run from a later start, where it must be absent.
        Assert.True(host.World.Log.Contains("Reset"));
    }

    [Fact]
    public void SecondStart_KeepsEveryKey_EvenWithNoCoinsLeft()
    {
        using var host = Start(s =>
        {
            s.SetInt("v1.0", 1);
            s.SetInt("haveCoins", 0);
            s.SetString("PlayerName", "Ranger");
        });
        // Zero coins must not be taken for a new install. Env_1 was never saved and reads 0, not
        // its default of 1, which shows that no defaults were added.
        Assert.Equal(0, host.Save.GetInt("haveCoins"));
        Assert.Equal("Ranger", host.Save.GetString("PlayerName"));
        Assert.Equal(0, host.Save.GetInt("Env_1"));
        Assert.False(host.World.Log.Contains("Reset"));
    }

    [Fact]
    public void Cleared_WipesProgressAndWritesTheDefaultsAgain()
    {
        using var host = Start(s =>
        {
            s.SetInt("v1.0", 1);
            s.SetInt("haveCoins", 12);
            s.SetInt("Env_1", 9);
            s.SetInt("languageID", 4);
            s.SetString("PlayerName", "Ranger");
        }, cleared: true);
        // The marker is set, yet isCleared still forces the reset. "languageID" is not among the
        // defaults, so its absence proves that old keys are deleted and not just overwritten.
        Assert.Equal(1000, host.Save.GetInt("haveCoins"));
        Assert.Equal(1, host.Save.GetInt("Env_1"));
        Assert.False(host.Save.HasKey("languageID"));
        Assert.NotEqual("Ranger", host.Save.GetString("PlayerName"));
    }

    [Fact]
    public void Defaults_AreWrittenInOrder_WithTheMarkerLast()
    {
        // Asks for the list directly, without a host, because a saved file doesn't show the order
        // of writing. The marker is not in the list, as it is written separately after these.
        var keys = GameplayStatistic.Defaults(new Random(3)).Select(d => d.Key).ToList();
        Assert.Equal("sensitivity", keys[0]);
        Assert.DoesNotContain("v1.0", keys);
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.True(keys.IndexOf("haveCoins") < keys.IndexOf("Env_1"));
        Assert.True(keys.IndexOf("Pistol_1") < keys.IndexOf("CQ16"));
        Assert.Equal("isTDMPlayed", keys[^1]);
    }
}
