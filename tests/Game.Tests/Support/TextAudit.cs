using System.Text.RegularExpressions;
using Ironvale.Engine.Core;
using Ironvale.Engine.Hosts;
using Ironvale.Engine.UI;
using Ironvale.Game.Content;
using Ironvale.Game.Frontend;
using Ironvale.Game.Kits;

namespace Ironvale.Game.Tests.Support;

/// <summary>
/// Reads every text on the screen in a chosen language and lists those that are not in it: a text of the
/// table must show its row in that language; anything else may only be a name or a number.
/// </summary>
public static class TextAudit
{
    private static readonly HashSet<string> names = BuildNames();

    private static HashSet<string> BuildNames()
    {
        var all = new HashSet<string>(StringComparer.Ordinal) { "IRONVALE STRIKE", "v1.0" };
        foreach (var (country, _) in Pictures.CountryFlags)
            all.Add(country);
        foreach (var (language, _) in Pictures.LanguageFlags)
            all.Add(language);
        foreach (var env in Pictures.EnvironmentNames)
        {
            all.Add(env);
            all.Add(env.ToUpperInvariant());
        }
        for (var slot = 0; slot < WeaponTable.SlotCount; slot++)
        {
            var weapon = WeaponTable.Slot(slot);
            all.Add(weapon.Name);
            all.Add(weapon.Name.ToUpperInvariant());
        }
        return all;
    }

    /// <summary>The texts that hold people's names: rows of the boards and the line-up, the match's feed and boards, the header's name.</summary>
    private static HashSet<Text> NameFields(World world)
    {
        var fields = new HashSet<Text>();
        foreach (var row in All<PlayerStatsSetterScript>(world))
            fields.Add(row.playerNameText);
        foreach (var lineUp in All<TDMPlayersHandlerScript>(world))
        {
            fields.UnionWith(lineUp.teamAPlayersName);
            fields.UnionWith(lineUp.teamBPlayersName);
        }
        // The team match: the kill feed's two sides, the result board's rows and top killer, the Tab board.
        foreach (var feed in All<Ironvale.Game.Deathmatch.KillGuiHandler>(world))
        {
            fields.UnionWith(feed.killBy);
            fields.UnionWith(feed.killPerson);
        }
        foreach (var board in All<Ironvale.Game.Deathmatch.TDMVictoryDefeatScript>(world))
        {
            fields.UnionWith(board.winnerNames);
            fields.UnionWith(board.losserNames);
            fields.Add(board.topKillerName);
        }
        foreach (var board in All<Ironvale.Game.Scenes.MatchScoreBoard>(world))
            fields.UnionWith(board.rows.Select(r => r.Name));
        if (MMHandler.instance is { } mm)
            fields.Add(mm.playerNameTag);
        return fields;
    }

    /// <summary>What is wrong with the texts shown now (active in the hierarchy), one line each.</summary>
    public static List<string> Shown(World world, int language) => Check(world, language, onlyShown: true);

    /// <summary>
    /// Every text built, hidden ones too: those with no row of the table may not hold English that the
    /// table translates (hidden texts of the table catch up when they are shown, so they are not read).
    /// </summary>
    public static List<string> Built(World world, int language) => Check(world, language, onlyShown: false);

    private static List<string> Check(World world, int language, bool onlyShown)
    {
        var own = NameFields(world);
        var wrong = new List<string>();
        foreach (var text in All<Text>(world))
        {
            if (onlyShown && !text.Owner.ActiveInHierarchy)
                continue;
            if (string.IsNullOrEmpty(text.Value) || own.Contains(text))
                continue;
            var path = Path(text.Owner);
            if (text.Owner.Get<LocalizedText>() is { key.Length: > 0 } localized)
            {
                if (!GameTexts.Has(localized.key))
                    wrong.Add($"{path}: key '{localized.key}' is not in the table");
                else if (onlyShown && text.Value != GameTexts.Format(localized.key, language, localized.args))
                    wrong.Add($"{path}: shows '{text.Value}', not its text in language {language}");
                continue;
            }
            if (!IsInLanguage(text.Value, language))
                wrong.Add($"{path}: '{text.Value}' is not in language {language}");
        }
        return wrong;
    }

    /// <summary>Whether <paramref name="value"/> is a name, a number, or a text of the table in <paramref name="language"/>.</summary>
    public static bool IsInLanguage(string value, int language)
    {
        // A lone letter is a key cap or an icon ("G" beside the grenades), the same in every language.
        // "8x16" (pellets times damage) is a number too.
        if (!Regex.Replace(value, @"\d+x\d+", "").Any(char.IsLetter) || value.Trim().Length <= 1 || names.Contains(value))
            return true;
        foreach (var row in GameTexts.Rows)
        {
            var text = row[language];
            if (text == value)
                return true;
            if (text.Contains('{') && Regex.IsMatch(value, "^" + Regex.Replace(Regex.Escape(text), @"\\\{\d+}", ".+") + "$", RegexOptions.Singleline))
                return true;
        }
        return false;
    }

    /// <summary>Every behaviour of a kind on the loaded scenes' objects, hidden ones included.</summary>
    private static IEnumerable<T> All<T>(World world) where T : class =>
        world.LoadedScenes.SelectMany(s => s.AllObjects()).Select(o => o.Get<T>()).OfType<T>();

    private static string Path(SceneObject obj)
    {
        var parts = new List<string>();
        for (var o = obj; o is not null; o = o.Transform.Parent?.Owner)
            parts.Add(o.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    /// <summary>Overflowing texts shown now, measured by the headless painter after a frame's layout.</summary>
    public static List<string> Overflowing(HeadlessHost host) =>
        [.. All<Text>(host.World)
            .Where(t => t.Owner.ActiveInHierarchy && t.Overflows(host.Painter))
            .Select(t => $"{Path(t.Owner)}: '{t.Value}' runs out of its {t.ScreenRect.Width:0}x{t.ScreenRect.Height:0} box")];
}
