using System.Globalization;
using Ironvale.Engine.UI;

namespace Ironvale.Game.Frontend;

/// <summary>What the name field accepts: at most <see cref="Limit"/> printable characters, spaces included.</summary>
public static class PlayerNameRules
{
    public const int Limit = 20;
    public const string RefusedCharacterHint = "Only letters, digits, symbols and spaces can be used.";
    public const string TooLongHint = "A name holds 20 characters at most.";

    /// <summary>Control, formatting, private and unassigned code points, and lone surrogate halves are refused.</summary>
    public static bool IsAllowed(char c) => CharUnicodeInfo.GetUnicodeCategory(c) switch
    {
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
            or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator => false,
        _ => true,
    };

    /// <summary>
    /// A stored name as the menu shows it: cut at the limit, so a name that grew in a hand-edited save
    /// cannot stall the text drawing.
    /// </summary>
    public static string Shown(string stored)
    {
        if (stored.Length <= Limit)
            return stored;
        var cut = char.IsHighSurrogate(stored[Limit - 1]) ? Limit - 1 : Limit;
        return stored[..cut];
    }

    /// <summary>
    /// The accepted part of <paramref name="text"/>: refused characters dropped, then cut at the limit.
    /// Everything else, leading and trailing spaces included, is kept as typed.
    /// </summary>
    public static string Accept(string text, out string? hint)
    {
        hint = null;
        var kept = new System.Text.StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (IsAllowed(c))
                kept.Append(c);
            else
                hint = RefusedCharacterHint;
        }
        if (kept.Length > Limit)
        {
            kept.Length = Limit;
            hint ??= TooLongHint;
        }
        return kept.ToString();
    }
}
