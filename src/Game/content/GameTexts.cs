using System.Globalization;
using Ironvale.Engine.Save;

namespace Ironvale.Game.Content;

/// <summary>
/// Every text of the menus and the HUD in each language of the language chooser. A row starts with its
/// key, the English text as the game shows it, followed by the other languages in the chooser's order
/// (Spanish, French, German, Portuguese, Italian, Turkish, Indonesian). Rows with "{0}" are formats
/// filled with numbers or names.
/// </summary>
public static partial class GameTexts
{
    /// <summary>The chooser's languages, as many as <see cref="Pictures.LanguageFlags"/> offers.</summary>
    public const int LanguageCount = 8;

    private static Dictionary<string, string[]>? byKey;

    private static Dictionary<string, string[]> Table => byKey ??= Build();

    private static Dictionary<string, string[]> Build()
    {
        var all = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var row in menuRows.Concat(hudRows))
        {
            if (!all.TryAdd(row[0], row))
                throw new InvalidOperationException($"The text '{row[0]}' has two rows.");
        }
        return all;
    }

    /// <summary>Every row of the table: the key (English) first, then one text per other language.</summary>
    public static IEnumerable<IReadOnlyList<string>> Rows => Table.Values;

    public static bool Has(string key) => Table.ContainsKey(key);

    /// <summary>The saved language, held inside the chooser's list (an edited save falls back to English).</summary>
    public static int Language(SaveStore save)
    {
        var id = save.GetInt(SaveKeys.Language);
        return id is >= 0 and < LanguageCount ? id : 0;
    }

    /// <summary>The text of <paramref name="key"/> in <paramref name="language"/>; a key not in the table is shown as it is.</summary>
    public static string Get(string key, int language) =>
        Table.TryGetValue(key, out var row) && language is >= 0 and < LanguageCount ? row[language] : key;

    /// <summary>The text filled with <paramref name="args"/>, numbers written in plain decimal.</summary>
    public static string Format(string key, int language, params object[] args)
    {
        var text = Get(key, language);
        return args.Length == 0 ? text : string.Format(CultureInfo.InvariantCulture, text, args);
    }

    private static string[] R(params string[] row) => row;
}
