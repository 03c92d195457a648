using Ironvale.Engine.Core;
using Ironvale.Engine.UI;

namespace Ironvale.Game.Content;

/// <summary>
/// Keeps the text on its object in the chosen language: it shows its key's row of <see cref="GameTexts"/>
/// (filled with its arguments) whenever it is shown and whenever another language is chosen.
/// </summary>
public sealed class LocalizedText : Behaviour
{
    public string key = "";

    /// <summary>The values a format row is filled with (numbers stay in plain decimal).</summary>
    public object[] args = [];

    private bool listening;

    protected override void OnEnabled()
    {
        World.Ui.TextsChanged += Apply;
        listening = true;
        Apply();
    }

    protected override void OnDisabled()
    {
        if (listening)
            World.Ui.TextsChanged -= Apply;
        listening = false;
    }

    public void Apply()
    {
        if (key.Length == 0)
            return;
        var shown = GameTexts.Format(key, GameTexts.Language(Save), args);
        // A text box's grey hint is kept in the chosen language too.
        if (Owner.Get<Text>() is { } text)
            text.Value = shown;
        else
            Owner.Require<InputField>().Placeholder = shown;
    }

    /// <summary>Shows <paramref name="key"/>'s text on <paramref name="text"/> now and after every change of language.</summary>
    public static void Set(UiElement text, string key, params object[] args)
    {
        var localized = text.Owner.Get<LocalizedText>() ?? text.Owner.Add<LocalizedText>();
        localized.key = key;
        localized.args = args;
        localized.Apply();
    }

    /// <summary>Shows a value that is no text of the table (a name, a number): it stays as it is in every language.</summary>
    public static void Plain(Text text, string value)
    {
        if (text.Owner.Get<LocalizedText>() is { } localized)
            localized.key = "";
        text.Value = value;
    }

    /// <summary>The table's text for <paramref name="key"/> in the world's chosen language.</summary>
    public static string Get(World world, string key, params object[] args) =>
        GameTexts.Format(key, GameTexts.Language(world.Save), args);

    /// <summary>Keeps a text built from a literal in the chosen language when the literal is a text of the table.</summary>
    public static void Follow(Text text)
    {
        if (GameTexts.Has(text.Value))
            Set(text, text.Value);
    }
}
