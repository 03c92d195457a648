/*
 * Guards the names under which the game saves its values. One test scans the C# sources under
 * src/Game with the SpelledKey pattern, so that keys are named through SaveKeys and not at the
 * call. The others compare the SaveKeys constants and numbered keys with fixed spellings, because
 * a changed spelling would no longer find the value in an existing save.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Ironvale.Game.Content;

namespace Ironvale.Game.Tests;

public sealed partial class SaveKeysTests
{
    /// <summary>
    /// Climbs from the test's output folder to the one holding Game.slnx, so the tests must run
    /// inside the source tree. Build folders are matched on the path below the root, so a "bin"
    /// higher up doesn't hide everything.
    /// </summary>
    private static IEnumerable<string> GameSources()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Game.slnx")))
            dir = dir.Parent;
        Assert.NotNull(dir);
        var root = Path.Combine(dir.FullName, "src", "Game");
        return Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(root, f).Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj"));
    }

    // A key spelled out where the save store is called: a literal, an interpolated or a concatenated string.
    [GeneratedRegex(@"\b(?:Save|save|store|Store)\.(?:SetInt|GetInt|SetFloat|GetFloat|SetString|GetString|HasKey|DeleteKey)\(\s*(?:\$?""|[^,)]*\+\s*"")")]
    private static partial Regex SpelledKey();

    [Theory]
    [InlineData("Save.SetInt(\"haveCoins\", 5);", true)]
    [InlineData("store.GetString($\"Env_{n}\")", true)]
    [InlineData("Save.GetInt(\"Env_\" + n)", true)]
    [InlineData("Save.GetInt(prefix + \"_Sq\")", true)]
    [InlineData("Save.SetInt(SaveKeys.Coins, 5);", false)]
    [InlineData("Save.GetInt(SaveKeys.EnvLevels(env + 1))", false)]
    [InlineData("animator.SetFloat(\"speed\", v);", false)]
    public void ThePattern_FindsKeysSpelledAtTheCall(string line, bool spelled)
    {
        // The receiver must be a save or store, which leaves the animator out. A plus sign counts
        // only with a quote after it, so "env + 1" passes.
        Assert.Equal(spelled, SpelledKey().IsMatch(line));
    }

    [Fact]
    public void NoGameCode_SpellsASavedKeyWhereItCallsTheStore()
    {
        var offenders = GameSources()
            .SelectMany(f => File.ReadAllLines(f).Select((line, i) => (f, line, i)))
            .Where(x => SpelledKey().IsMatch(x.line))
            .Select(x => $"{Path.GetFileName(x.f)}:{x.i + 1}: {x.line.Trim()}")
            .ToList();
        Assert.Empty(offenders);
    }

    [Fact]
    public void EveryKey_HasItsOwnSpelling()
    {
        // IsLiteral keeps the constants only. Each must be a string, or the cast throws.
        var spellings = typeof(SaveKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral)
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToList();
        // Shows that the reflection found the keys, since an empty list would pass the next check.
        Assert.Contains("haveCoins", spellings);
        Assert.Equal(spellings.Count, spellings.Distinct(StringComparer.Ordinal).Count());
    }

    // Keys the first-run defaults do not write, spelled as the saved files hold them.
    [Theory]
    [InlineData(SaveKeys.FirstRunDone, "v1.0")]
    [InlineData(SaveKeys.Language, "languageID")]
    [InlineData(SaveKeys.AdConsent, "adConsent")]
    [InlineData(SaveKeys.MenuTutorial, "MMTutorial")]
    [InlineData(SaveKeys.EquippedWeapon, "EquipedWeaponID")]
    [InlineData(SaveKeys.StoreShownWeapon, "CurrentWeapon")]
    [InlineData(SaveKeys.StorePickedWeapon, "EquipWeapon")]
    public void KeysOutsideTheDefaults_KeepTheirSavedSpelling(string key, string saved)
    {
        // Odd spellings such as "EquipedWeaponID" are part of the save format and must stay.
        Assert.Equal(saved, key);
    }

    [Fact]
    public void NumberedKeys_KeepTheirSavedSpelling()
    {
        Assert.Equal(["Env_3", "isEnv_3", "Env_3_Sq", "isEnv_3_Sq", "7"],
            [SaveKeys.EnvLevels(3), SaveKeys.EnvOpen(3), SaveKeys.EnvSquadLevels(3), SaveKeys.EnvSquadOpen(3), SaveKeys.BoughtMarker(7)]);
    }
}
