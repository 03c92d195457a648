/*
 * Saves the picked flag, refreshes the menu's flag and returns to the home panel; while the saved
 * tutorial mark is 0, the language chooser opens as well.
 */
using Ironvale.Engine.Core;
using Ironvale.Game.Content;

namespace Ironvale.Game.Frontend;

/// <summary>The country chooser: each flag button passes its index.</summary>
public sealed class CountrySelectionScreenHandler : Behaviour
{
    private static MMHandler Menu => MMHandler.instance
        ?? throw new InvalidOperationException("Scene configuration error: no menu controller is registered.");

    public void OnFlagClick(int flagID)
    {
        var mm = Menu;
        mm.BtnYesSFX();
        // With 10 flags, index 12 is saved as 9.
        Save.SetInt(SaveKeys.SelectedFlag, Math.Clamp(flagID, 0, mm.flagsSprites.Count - 1));
        mm.UpdatedMMPlayerFlag();
        Owner.SetActive(false);
        mm.BtnHomeClick();
        if (Save.GetInt(SaveKeys.MenuTutorialShown) == 0)
            mm.languageSelectionScreen.SetActive(true);
    }
}
