using System.Globalization;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using Ironvale.Game.Content;

namespace Ironvale.Game.Frontend;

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

    protected override void OnCreated()
    {
        playerNameIF.AddChangedListener(OnNameChanged);
        // The field drops control characters from a paste before the text changes: say so all the same.
        playerNameIF.AddPasteListener(pasted =>
        {
            if (pasted.Any(c => !PlayerNameRules.IsAllowed(c)))
                ShowHint(PlayerNameRules.RefusedCharacterHint);
        });
    }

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
        OnBtnPlayerIconClick(Save.GetInt(SaveKeys.PlayerIcon));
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
        LocalizedText.Set(nameHint, text);
        nameHint.Owner.SetActive(true);
        hintUntil = Time.RealTime + HintSeconds;
    }

    public void OnBtnPlayerIconClick(int iconID)
    {
        // An index past the list (an edited save) is treated as the nearest icon there is.
        iconID = Math.Clamp(iconID, 0, isSelectedPlayerIcon.Count - 1);
        foreach (var mark in isSelectedPlayerIcon)
            mark.SetActive(false);
        Save.SetInt(SaveKeys.PlayerIcon, iconID);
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
        Save.SetString(SaveKeys.PlayerName, playerNameIF.Value);
        Menu.SetPlayerMIcon();
        Log.Info("3");
    }
}
