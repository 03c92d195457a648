/*
 * Checks the game's translations at three levels: the text table, the keys named in the source
 * code, and the texts drawn by the running menu and weapon store. The table test takes column 0 of
 * each row as the reference for the other columns. The running tests either put a language number
 * into the save before a MenuGame starts or click through the chooser, then ask TextAudit for
 * complaints, where an empty list is a pass. Languages() feeds the per-language theories of both
 * classes, and OnEveryMenuView walks the menu for the larger of them.
 */
using System.Text.RegularExpressions;
using Ironvale.Engine.UI;
using Ironvale.Game.Content;
using Ironvale.Game.Frontend;
using Ironvale.Game.Tests.Support;

namespace Ironvale.Game.Tests;

public sealed class LanguageTests
{
    /// <summary>
    /// Position of German in the language order, used alike as the saved number and as the suffix
    /// of the chooser's button, "BtnLanguage3".
    /// </summary>
    private const int German = 3;

    public static TheoryData<int> Languages()
    {
        // The numbers run from 0 to LanguageCount - 1, so a language added to the table is tested
        // without touching the theories.
        var all = new TheoryData<int>();
        for (var i = 0; i < GameTexts.LanguageCount; i++)
            all.Add(i);
        return all;
    }

    /// <summary>Placeholders such as "{0}" in a text, in order of number.</summary>
    private static string[] Holes(string text) =>
        [.. Regex.Matches(text, @"\{\d+\}").Select(m => m.Value).Distinct().Order(StringComparer.Ordinal)];

    [Fact]
    public void EveryText_HasANonEmptyTextInEveryLanguageOfTheChooser_WithTheSamePlaceholders()
    {
        // The chooser's flags and the table's columns share one numbering, so their counts have to
        // agree.
        Assert.Equal(GameTexts.LanguageCount, Pictures.LanguageFlags.Count);
        var rows = GameTexts.Rows.ToList();
        Assert.NotEmpty(rows);
        foreach (var row in rows)
        {
            // The column count is checked before the columns are read, and row[0] names the row in
            // each failure message.
            Assert.True(row.Count == GameTexts.LanguageCount, $"'{row[0]}' has {row.Count} columns");
            for (var language = 0; language < row.Count; language++)
            {
                Assert.False(string.IsNullOrWhiteSpace(row[language]), $"'{row[0]}' is empty in language {language}");
                // Placeholders are compared as sets: "{0} of {1}" agrees with "{1}: {0}", while a
                // translation that drops {1} fails. Order and repeats within the text don't
                // matter.
                Assert.True(Holes(row[0]).SequenceEqual(Holes(row[language])), $"'{row[0]}' in language {language} has other placeholders: '{row[language]}'");
            }
        }
    }

    [Fact]
    public void EveryKeyTheCodeNames_IsInTheTable()
    {
        // The test reads the source tree, so it climbs from the test's output folder until a
        // folder holds Game.slnx and throws once there is no parent left.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "Game.slnx")))
            root = root.Parent ?? throw new DirectoryNotFoundException("No folder above the tests holds Game.slnx.");
        // Matches a call whose first argument has no comma or parenthesis and whose second is a
        // plain string literal. A key passed as a variable, or after a nested call, isn't picked
        // up and so isn't checked here.
        var named = new Regex(@"LocalizedText\.(?:Set|Get)\(\s*[^,()]+,\s*""((?:[^""\\]|\\.)*)""");
        var keys = Directory.EnumerateFiles(Path.Combine(root.FullName, "src", "Game"), "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => named.Matches(File.ReadAllText(f)).Select(m => (File: Path.GetFileName(f), Key: Regex.Unescape(m.Groups[1].Value))))
            .ToList();
        // Without this, a pattern that matched nothing would leave no missing keys and the test
        // would pass without checking anything.
        Assert.NotEmpty(keys);
        var missing = keys.Where(k => !GameTexts.Has(k.Key)).Select(k => $"{k.File}: '{k.Key}'").ToList();
        Assert.True(missing.Count == 0, "Keys not in the table:\n" + string.Join("\n", missing));
    }

    /// <summary>
    /// -1 and 99 lie on either side of the valid range; the German case shows that a valid saved
    /// number is still honoured rather than replaced by English.
    /// </summary>
    [Theory]
    [InlineData(-1, "PLAY")]
    [InlineData(99, "PLAY")]
    [InlineData(German, "SPIELEN")]
    public void TheSavedLanguage_OutsideTheChooser_FallsBackToEnglish(int saved, string play)
    {
        using var game = new MenuGame(beforeStart: s => s.SetInt(SaveKeys.Language, saved));
        Assert.Equal(play, game.TextOf("BtnPlayLabel"));
    }

    private static void ChooseLanguage(MenuGame game, int language)
    {
        // Needs the home panel, where BtnLanguage is. The chooser is closed again so that the next
        // click reaches the menu beneath.
        game.Click("BtnLanguage");
        Assert.True(game.Menu.languageSelectionScreen.ActiveSelf);
        game.Click("BtnLanguage" + language.ToString(System.Globalization.CultureInfo.InvariantCulture));
        game.Click("BtnLanguageClose");
    }

    [Fact]
    public void ChoosingALanguageByClicks_ChangesTheShownTextsAtOnce_SavesIt_AndSwitchesBack()
    {
        using var game = new MenuGame();
        Assert.Equal("PLAY", game.TextOf("BtnPlayLabel"));

        ChooseLanguage(game, German);

        Assert.Equal(German, game.Save.GetInt(SaveKeys.Language));
        Assert.Equal("SPIELEN", game.TextOf("BtnPlayLabel"));
        Assert.Equal("ABSCHÜSSE", game.TextOf("KillsLabel"));
        Assert.Equal("Deutsch", game.TextOf("LanguageName"));
        Assert.Empty(TextAudit.Shown(game.Host.World, German));
        // A panel opened after the change shows the new language too.
        game.Click("BtnSettings");
        Assert.Equal("EINSTELLUNGEN", game.Find<Text>("Title").Value);
        Assert.Equal("Sprache", game.TextOf("LanguageLabel"));
        Assert.Empty(TextAudit.Shown(game.Host.World, German));

        // The settings panel is still open here, so the way back to language 0 goes through its
        // own language button.
        ChooseLanguageFromSettings(game, 0);
        Assert.Equal(0, game.Save.GetInt(SaveKeys.Language));
        Assert.Equal("SETTINGS", game.Find<Text>("Title").Value);
        Assert.Equal("Language", game.TextOf("LanguageLabel"));
        game.Click("BtnSettingsBack");
        Assert.Equal("PLAY", game.TextOf("BtnPlayLabel"));
        Assert.Empty(TextAudit.Shown(game.Host.World, 0));
    }

    private static void ChooseLanguageFromSettings(MenuGame game, int language)
    {
        game.Click("BtnSettingsLanguage");
        game.Click("BtnLanguage" + language.ToString(System.Globalization.CultureInfo.InvariantCulture));
        game.Click("BtnLanguageClose");
    }

    /// <summary>Shows each panel of the menu and each of its overlays in turn and runs <paramref name="check"/> on each.</summary>
    private static void OnEveryMenuView(MenuGame game, Action<string> check)
    {
        // Overlays are looked up by object name in the loaded scenes; renaming one makes First
        // throw instead of silently skipping it.
        string[] overlays = ["LanguageSelection", "CountrySelection", "AvatarView", "NotEnoughCoins", "RankError", "LoadingScreen", "FirstBattleBanner", "BtnBattleTutorial", "NameHint"];
        for (var panel = 0; panel < game.Screens.Count; panel++)
        {
            game.Screens.ShowOnly(panel);
            // A few frames pass before the check so that the newly shown panel is updated first.
            game.Host.Step(3);
            check("panel " + panel.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        foreach (var name in overlays)
        {
            var overlay = game.Host.World.LoadedScenes.SelectMany(s => s.AllObjects()).First(o => o.Name == name);
            // Count is one past the last panel and stands for "inside no panel"; the loop replaces
            // it when the overlay sits under one.
            var panel = game.Screens.Count;
            for (var i = 0; i < game.Screens.Count; i++)
            {
                if (overlay.Transform.IsChildOf(game.Screens[i].Transform))
                    panel = i;
            }
            if (panel < game.Screens.Count)
                game.Screens.ShowOnly(panel);
            // The overlay and each of its ancestors are switched on, as an inactive parent would
            // keep it hidden. Afterwards just the overlay itself is switched off.
            for (var t = overlay.Transform; t is not null; t = t.Parent)
                t.Owner.SetActive(true);
            game.Host.Step(2);
            check(name);
            overlay.SetActive(false);
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void InEveryLanguage_EveryMenuTextIsInIt_AndFitsItsBox(int language)
    {
        using var game = new MenuGame(beforeStart: s => s.SetInt(SaveKeys.Language, language));
        var wrong = new List<string>();
        var overflowing = new List<string>();
        // Complaints are gathered over the whole walk and prefixed with the view's name, so one
        // run reports them together instead of stopping at the first.
        OnEveryMenuView(game, view =>
        {
            wrong.AddRange(TextAudit.Shown(game.Host.World, language).Select(w => view + ": " + w));
            overflowing.AddRange(TextAudit.Overflowing(game.Host).Select(w => view + ": " + w));
        });
        wrong.AddRange(TextAudit.Built(game.Host.World, language));
        Assert.True(wrong.Count == 0, "Texts not in the chosen language:\n" + string.Join("\n", wrong.Distinct()));
        Assert.True(overflowing.Count == 0, "Texts out of their boxes:\n" + string.Join("\n", overflowing.Distinct()));
    }
}

/// <summary>
/// Does for the weapon store what the menu theory does for the panels, borrowing its language
/// numbers from LanguageTests.
/// </summary>
public sealed class StoreLanguageTests
{
    [Theory]
    [MemberData(nameof(LanguageTests.Languages), MemberType = typeof(LanguageTests))]
    public void InEveryLanguage_TheWeaponStore_SpeaksIt_ForEveryWeapon_AndItsTextsFit(int language)
    {
        using var game = new MenuGame(beforeStart: s => s.SetInt(SaveKeys.Language, language));
        game.Click("BtnStore");
        game.WaitForScene(Ironvale.Game.Scenes.GameScenes.WeaponStore);
        game.Host.Step(2);
        var wrong = new List<string>();
        var overflowing = new List<string>();
        // Each pass audits the weapon on show and then moves on, so the number in a message counts
        // the clicks made on BtnNextWeapon before it.
        for (var i = 0; i < WeaponSelectionCatalogue.WeaponCount; i++)
        {
            wrong.AddRange(TextAudit.Shown(game.Host.World, language).Select(w => "weapon " + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": " + w));
            overflowing.AddRange(TextAudit.Overflowing(game.Host));
            game.Click("BtnNextWeapon");
            game.Host.Step(2);
        }
        wrong.AddRange(TextAudit.Built(game.Host.World, language));
        Assert.True(wrong.Count == 0, "Texts not in the chosen language:\n" + string.Join("\n", wrong.Distinct()));
        Assert.True(overflowing.Count == 0, "Texts out of their boxes:\n" + string.Join("\n", overflowing.Distinct()));
    }
}
