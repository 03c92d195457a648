using System.Globalization;
using Ironvale.Engine.Core;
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

/// <summary>
/// The profile panel: the name field with its counter and hint, the icon chooser, and the weapons the
/// player owns. The name is stored when the panel is left; icon and flag at once.
/// </summary>
public sealed class ProfileScreenHandler : Behaviour
{
    public InputField playerNameIF = null!;
    public Text PlayerNameTag = null!;
    public List<Button> weaponsButton = [];
    public List<SceneObject> weaponsLock = [];
    public List<string> weaponsTag = [];
    public Text IFLengthCounter = null!;
    public SceneObject avatarScreen = null!;
    public SceneObject profileScreen = null!;
    public List<SceneObject> isSelectedPlayerIcon = [];

    /// <summary>Says why typed or pasted text was refused; hidden again after a few seconds.</summary>
    public Text nameHint = null!;

    /// <summary>The name on the profile card, which follows the field as the player types.</summary>
    public Text? profileName;

    public const float HintSeconds = 3f;
    private double hintUntil;

    private static MMHandler Menu => MMHandler.instance
        ?? throw new InvalidOperationException("Scene configuration error: no menu controller is registered.");

    protected override void OnCreated() => playerNameIF.AddChangedListener(OnNameChanged);

    protected override void OnEnabled()
    {
        for (var i = 0; i < weaponsTag.Count; i++)
        {
            if (Save.GetInt(weaponsTag[i]) != 0)
            {
                weaponsButton[i].Interactable = false;
                weaponsLock[i].SetActive(false);
            }
        }
        OnBtnPlayerIconClick(Save.GetInt("playerIconID"));
        nameHint.Owner.SetActive(false);
        playerNameIF.Value = PlayerNameTag.Value;
        UpdateTextLength();
    }

    protected override void OnFrame()
    {
        // The field itself drops control characters before the text changes: say so all the same.
        if (World.Ui.Focused == playerNameIF && Input.TypedChars.Any(c => !PlayerNameRules.IsAllowed(c)))
            ShowHint(PlayerNameRules.RefusedCharacterHint);
        if (nameHint.Owner.ActiveSelf && Time.RealTime >= hintUntil)
            nameHint.Owner.SetActive(false);
    }

    private void OnNameChanged(string text)
    {
        var accepted = PlayerNameRules.Accept(text, out var hint);
        if (hint is not null)
            ShowHint(hint);
        if (accepted != text)
        {
            playerNameIF.Value = accepted;
            return;
        }
        UpdateTextLength();
        PlayerNameTag.Value = text;
        if (profileName is not null)
            profileName.Value = text;
    }

    private void ShowHint(string text)
    {
        nameHint.Value = text;
        nameHint.Owner.SetActive(true);
        hintUntil = Time.RealTime + HintSeconds;
    }

    public void OnBtnPlayerIconClick(int iconID)
    {
        // An index past the list (an edited save) is treated as the nearest icon there is.
        iconID = Math.Clamp(iconID, 0, isSelectedPlayerIcon.Count - 1);
        foreach (var mark in isSelectedPlayerIcon)
            mark.SetActive(false);
        Save.SetInt("playerIconID", iconID);
        isSelectedPlayerIcon[iconID].SetActive(true);
        Menu.SetPlayerMIcon();
    }

    public void OnBtnMainPlayerIconClick()
    {
        avatarScreen.SetActive(true);
        profileScreen.SetActive(false);
    }

    public void OnBtnPlayerIconSureClick()
    {
        avatarScreen.SetActive(false);
        profileScreen.SetActive(true);
        Menu.SetPlayerMIcon();
    }

    public void UpdateTextLength()
    {
        if (playerNameIF.Value.Length > 0)
            IFLengthCounter.Value = playerNameIF.Value.Length.ToString(CultureInfo.InvariantCulture) + "/20";
    }

    protected override void OnDisabled()
    {
        if (MMHandler.instance is null)
            return;
        PlayerNameTag.Value = playerNameIF.Value;
        avatarScreen.SetActive(false);
        profileScreen.SetActive(true);
        Save.SetString("PlayerName", playerNameIF.Value);
        Menu.SetPlayerMIcon();
        Log.Info("3");
    }
}

/// <summary>The country chooser: each flag button passes its index.</summary>
public sealed class CountrySelectionScreenHandler : Behaviour
{
    private static MMHandler Menu => MMHandler.instance
        ?? throw new InvalidOperationException("Scene configuration error: no menu controller is registered.");

    public void OnFlagClick(int flagID)
    {
        var mm = Menu;
        mm.BtnYesSFX();
        Save.SetInt("SelectedFlagID", Math.Clamp(flagID, 0, mm.flagsSprites.Count - 1));
        mm.UpdatedMMPlayerFlag();
        Owner.SetActive(false);
        mm.BtnHomeClick();
        if (Save.GetInt("MMT") == 0)
            mm.languageSelectionScreen.SetActive(true);
    }
}
