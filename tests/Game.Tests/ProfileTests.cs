/*
 * Plays the profile screen through the running menu: a MenuGame starts on a prepared save, the
 * tests click named buttons and type, and then the widgets, the menu header and the save are
 * compared. Name tests clear the field, enter text and leave the profile, because the name reaches
 * the save on leaving, while icons and flags are saved as soon as they are clicked. Stored values
 * that do not fit are covered as well: an index outside its list must show the nearest entry, and
 * a name that is too long must be shown cut.
 */
using Ironvale.Engine.Input;
using Ironvale.Engine.UI;
using Ironvale.Game.Content;
using Ironvale.Game.Frontend;
using Ironvale.Game.Kits;
using Ironvale.Game.Tests.Support;

namespace Ironvale.Game.Tests;

/// <summary>The profile panel, the icon chooser and the country chooser, played through the menu.</summary>
public sealed class ProfileTests
{
    /// <summary>
    /// Its length also sets how many times Backspace is pressed, so the seeded name and the
    /// clearing stay in step.
    /// </summary>
    private const string OldName = "Old";

    /// <summary>
    /// Seeds the save before the game starts, so the menu opens as it does for a returning player.
    /// The extra action runs last and can therefore override a seeded entry, as the flag test does
    /// with "MMT".
    /// </summary>
    private static MenuGame Returning(Action<Engine.Save.SaveStore>? more = null) => new(beforeStart: s =>
    {
        s.SetInt("v1.0", 1);
        s.SetString("PlayerName", OldName);
        s.SetInt("playerIconID", 3);
        s.SetInt("SelectedFlagID", 11);
        s.SetInt("MMT", 1);
        more?.Invoke(s);
    });

    /// <summary>Opens the profile, puts the caret in the name field and rubs out the old name.</summary>
    private static void OpenAndClearTheName(MenuGame game)
    {
        game.Click("BtnProfileTile");
        Assert.True(game.Shows(MMHandler.Profile));
        game.Click("PlayerNameField");
        // One Backspace for each character works only with the caret behind the last one; the
        // check below proves that the field really is empty.
        for (var i = 0; i < OldName.Length; i++)
            game.Host.Tap(Key.Backspace);
        Assert.Equal("", game.Find<InputField>("PlayerNameField").Value);
    }

    /// <summary>
    /// Text arrives by one of two routes: a paste delivers the whole string at once, and typing
    /// delivers one character per frame. The field's rules must hold for both.
    /// </summary>
    private static void Enter(MenuGame game, string text, bool pasted)
    {
        if (pasted)
        {
            // Ctrl+V with the text on the clipboard.
            game.Host.Input.Clipboard = text;
            // Control has to be down when V is tapped and up again afterwards, or later keys would
            // count as shortcuts too.
            game.Host.Input.Press(Key.LeftControl);
            game.Host.Tap(Key.V);
            game.Host.Input.Release(Key.LeftControl);
            game.Host.Step();
            return;
        }
        foreach (var c in text)
        {
            game.Host.Input.Type(c.ToString());
            game.Host.Step();
        }
    }

    /// <summary>
    /// Returns null while the hint is hidden, so null in the test data means that no hint is
    /// expected. ActiveInHierarchy also counts a hidden parent as hidden.
    /// </summary>
    private static string? HintShown(MenuGame game)
    {
        var hint = game.Menu.screen[MMHandler.Profile].Find("NameHint")!;
        return hint.ActiveInHierarchy ? hint.Require<Text>().Value : null;
    }

    /// <summary>
    /// Refused characters are dropped one by one and the rest is kept, then the text stops at 20:
    /// "Sergeant Rock of Ironvale" has 25 characters and ends at "Iro". When both rules apply, the
    /// refusal hint wins: U+2028 followed by 23 letters keeps A to T and reports the refused
    /// character, not the length.
    /// </summary>
    public static TheoryData<string, string, bool, string, string?, string> NameInputs() => new()
    {
        // what is entered, how it arrives, what is stored, the hint, the counter left under the field
        { "empty", "", false, "", null, "1/20" },
        { "20 characters", "ABCDEFGHIJKLMNOPQRST", false, "ABCDEFGHIJKLMNOPQRST", null, "20/20" },
        { "21 characters", "ABCDEFGHIJKLMNOPQRSTU", false, "ABCDEFGHIJKLMNOPQRST", PlayerNameRules.TooLongHint, "20/20" },
        { "a paste past the limit", "Sergeant Rock of Ironvale", true, "Sergeant Rock of Iro", PlayerNameRules.TooLongHint, "20/20" },
        { "control characters", "Ab\tC\u0007d\r", false, "AbCd", PlayerNameRules.RefusedCharacterHint, "4/20" },
        { "control characters pasted", "Ab\u001bCd\n", true, "AbCd", PlayerNameRules.RefusedCharacterHint, "4/20" },
        { "other non-printable input", "Ab\u200Bc\u202Ed\uE000", false, "Abcd", PlayerNameRules.RefusedCharacterHint, "4/20" },
        { "non-printable pasted past the limit", "\u2028ABCDEFGHIJKLMNOPQRSTUVW", true, "ABCDEFGHIJKLMNOPQRST", PlayerNameRules.RefusedCharacterHint, "20/20" },
        { "leading and trailing spaces kept", "  Ace  ", false, "  Ace  ", null, "7/20" },
        { "letters of any language kept", "Jörg_Ñandú-7", true, "Jörg_Ñandú-7", null, "12/20" },
    };

    [Theory]
    [MemberData(nameof(NameInputs))]
    public void TheNameField_KeepsPrintableTextUpTo20Characters_AndSaysWhatItRefused(
        string what, string input, bool pasted, string stored, string? hint, string counter)
    {
        // The label is there only to tell the cases apart in the test results.
        _ = what;
        using var game = Returning();
        OpenAndClearTheName(game);
        Enter(game, input, pasted);
        // Read straight after the input, because the hint disappears by itself after HintSeconds.
        Assert.Equal(hint, HintShown(game));
        Assert.Equal(counter, game.TextOf("NameLength"));
        // The same text must turn up in the field and the header now, and in the save and the
        // header again after the profile is left.
        Assert.Equal(stored, game.Find<InputField>("PlayerNameField").Value);
        Assert.Equal(stored, game.Menu.playerNameTag.Value);
        game.Click("BtnProfileBack");
        Assert.True(game.Shows(MMHandler.Home));
        Assert.Equal(stored, game.Save.GetString("PlayerName"));
        Assert.Equal(stored, game.Menu.playerNameTag.Value);
    }

    [Fact]
    public void TheHeaderFollowsTheFieldAtOnce_ButTheNameIsSavedWhenTheProfileIsLeft()
    {
        using var game = Returning();
        OpenAndClearTheName(game);
        Enter(game, "Ace", pasted: false);
        Assert.Equal("Ace", game.Menu.playerNameTag.Value);
        Assert.Equal("Ace", game.Find<Text>("PlayerName").Value);
        // The header already shows the new name while the save still holds the old one; writing
        // happens on leaving.
        Assert.Equal(OldName, game.Save.GetString("PlayerName"));
        // Leaves with Enter and Escape, which shows that saving does not depend on the Back
        // button.
        game.Host.Tap(Key.Enter);
        game.Host.Tap(Key.Escape);
        Assert.True(game.Shows(MMHandler.Home));
        Assert.Equal("Ace", game.Save.GetString("PlayerName"));
    }

    /// <summary>
    /// "Ace " takes 4 of the 20 places, so 16 characters of the paste fit, which is exactly
    /// "Sergeant Rock of". In the second row only the escape character goes and the printable
    /// "[31m" stays; in the third the line break goes and both halves join.
    /// </summary>
    public static TheoryData<int, string, string, string, string> PastesAfterTyping() => new()
    {
        // language, typed first, pasted, what the field holds, the hint's row
        { 0, "Ace ", "Sergeant Rock of Ironvale", "Ace Sergeant Rock of", PlayerNameRules.TooLongHint },
        { 3, "Ace", "\u001b[31mRed", "Ace[31mRed", PlayerNameRules.RefusedCharacterHint },
        { 6, "", "Kartal\r\n34", "Kartal34", PlayerNameRules.RefusedCharacterHint },
    };

    [Theory]
    [MemberData(nameof(PastesAfterTyping))]
    public void APaste_JoinsWhatWasTyped_UnderTheSameRules_WithTheHintInTheChosenLanguage(int language, string typed, string pasted, string stored, string hint)
    {
        using var game = Returning(s => s.SetInt(SaveKeys.Language, language));
        OpenAndClearTheName(game);
        Enter(game, typed, pasted: false);
        // The caret is still behind the typed text, so the paste is added to it and the limit
        // applies to the two together.
        Enter(game, pasted, pasted: true);
        Assert.Equal(stored, game.Find<InputField>("PlayerNameField").Value);
        // The constant from the data serves as the key, and the expected wording is looked up for
        // the chosen language.
        Assert.Equal(GameTexts.Get(hint, language), HintShown(game));
        game.Click("BtnProfileBack");
        Assert.Equal(stored, game.Save.GetString("PlayerName"));
    }

    [Fact]
    public void TheRefusalHint_GoesAwayAfterAFewSeconds()
    {
        using var game = Returning();
        OpenAndClearTheName(game);
        // One refused character brings up the hint while the "A" is kept.
        Enter(game, "A\u0001", pasted: true);
        Assert.Equal(PlayerNameRules.RefusedCharacterHint, HintShown(game));
        // The extra 0.2 seconds puts the check past the moment of hiding; the text in the field
        // must outlive the hint.
        game.Host.RunFor(ProfileScreenHandler.HintSeconds + 0.2f);
        Assert.Null(HintShown(game));
        Assert.Equal("A", game.Find<InputField>("PlayerNameField").Value);
    }

    /// <summary>
    /// In the data, -1 as the expected index stands for the last icon, because the list's length is
    /// not known in an attribute. So 99 must show the last icon and -4 the first.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(99, -1)]
    [InlineData(-4, 0)]
    public void AStoredIconIndex_IsShownAndMarked_EvenPastTheList(int stored, int shown)
    {
        var last = Pictures.PlayerIcons.Count - 1;
        var expected = shown < 0 ? last : shown;
        using var game = Returning(s => s.SetInt("playerIconID", stored));
        Assert.Same(Pictures.PlayerIcons[expected], game.Menu.playerMIcon.Picture);
        game.Click("BtnProfileTile");
        Assert.Same(Pictures.PlayerIcons[expected], game.Menu.playerProfileIcon.Picture);
        game.Click("BtnMainPlayerIcon");
        // Goes over the whole list to prove that the expected icon is marked and no other is.
        for (var i = 0; i <= last; i++)
            Assert.Equal(i == expected, game.Find<Button>("BtnIcon" + i).Owner.Find("Selected")!.ActiveSelf);
        // The save must hold the corrected index by now, not the one that was seeded.
        Assert.Equal(expected, game.Save.GetInt("playerIconID"));
    }

    /// <summary>
    /// Each string lists the buttons to click in order, split at the spaces: the first row confirms
    /// the choice before leaving, and the others leave without confirming.
    /// </summary>
    [Theory]
    [InlineData("BtnIconConfirm BtnProfileBack")]
    [InlineData("BtnProfileBack")]
    [InlineData("BtnBack")]
    public void AChosenIcon_IsKeptAndShownInTheHeader_HoweverTheProfileIsLeft(string leave)
    {
        using var game = Returning();
        game.Click("BtnProfileTile");
        game.Click("BtnMainPlayerIcon");
        Assert.False(game.Menu.screen[MMHandler.Profile].Find("ProfileView")!.ActiveSelf);
        game.Click("BtnIcon2");
        // Saved and shown in the header on the click itself, before any confirm or back button.
        Assert.Equal(2, game.Save.GetInt("playerIconID"));
        Assert.Same(Pictures.PlayerIcons[2], game.Menu.playerMIcon.Picture);
        foreach (var click in leave.Split(' '))
            game.Click(click);
        Assert.True(game.Shows(MMHandler.Home));
        Assert.Same(Pictures.PlayerIcons[2], game.Menu.playerMIcon.Picture);
        Assert.Equal(2, game.Save.GetInt("playerIconID"));
        // The next visit opens on the profile view, not the chooser.
        game.Click("BtnProfileTile");
        Assert.True(game.Menu.screen[MMHandler.Profile].Find("ProfileView")!.ActiveSelf);
        Assert.False(game.Menu.screen[MMHandler.Profile].Find("AvatarView")!.ActiveSelf);
    }

    /// <summary>
    /// With "MMT" at 0 the choice of a flag also brings up the language screen; with 1 it leads
    /// home without it.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void ChoosingAFlag_SavesItShowsItAndGoesHome_WithTheLanguagesOnAFirstVisit(int mmt, bool languagesShown)
    {
        using var game = Returning(s => s.SetInt("MMT", mmt));
        game.Click("BtnProfileTile");
        game.Click("BtnCountry");
        // The flag seeded by Returning must be marked before another one is chosen.
        Assert.True(game.Find<Button>("BtnFlag11").Owner.Find("Selected")!.ActiveSelf);
        game.Click("BtnFlag8");
        Assert.Equal(8, game.Save.GetInt("SelectedFlagID"));
        Assert.Same(Pictures.CountryFlags[8].Flag, game.Menu.selectedPlayerFlag.Picture);
        Assert.Same(Pictures.CountryFlags[8].Flag, game.Menu.profileFlag.Picture);
        Assert.True(game.Shows(MMHandler.Home));
        Assert.Equal(languagesShown, game.Menu.languageSelectionScreen.ActiveSelf);
        // The language screen has to be closed first, so that the profile tile can be clicked
        // again.
        if (languagesShown)
            game.Host.Tap(Key.Escape);
        game.Click("BtnProfileTile");
        Assert.Equal(Pictures.CountryFlags[8].Country, game.TextOf("ProfileCountryName"));
        Assert.False(game.Menu.screen[MMHandler.Profile].Find("CountrySelection")!.ActiveSelf);
    }

    [Theory]
    [InlineData(99, -1)]
    [InlineData(-1, 0)]
    public void AStoredFlagPastTheList_ShowsTheNearestFlag(int stored, int shown)
    {
        // As with the icons, -1 stands for the last entry, worked out from the list itself so that
        // the test still holds when flags are added.
        var expected = shown < 0 ? Pictures.CountryFlags.Count - 1 : shown;
        using var game = Returning(s => s.SetInt("SelectedFlagID", stored));
        Assert.Same(Pictures.CountryFlags[expected].Flag, game.Menu.selectedPlayerFlag.Picture);
        game.Click("BtnProfileTile");
        Assert.Equal(Pictures.CountryFlags[expected].Country, game.TextOf("ProfileCountryName"));
    }

    [Fact]
    public void EscOverTheCountryChooser_ClosesItAndStaysOnTheProfile()
    {
        using var game = Returning();
        game.Click("BtnProfileTile");
        game.Click("BtnCountry");
        // Escape must close just the chooser: the profile stays open and the seeded flag 11 is
        // still in the save.
        game.Host.Tap(Key.Escape);
        Assert.True(game.Shows(MMHandler.Profile));
        Assert.False(game.Menu.screen[MMHandler.Profile].Find("CountrySelection")!.ActiveSelf);
        Assert.Equal(11, game.Save.GetInt("SelectedFlagID"));
    }

    [Fact]
    public void OwnedWeapons_ShowWithoutALockAndCannotBePressed_OthersKeepTheirLock()
    {
        // One weapon is marked as owned, so the loop below meets both owned and locked buttons.
        using var game = Returning(s => s.SetInt("Sniper", 1));
        game.Click("BtnProfileTile");
        for (var i = 0; i < WeaponTable.StoreWeapons.Count; i++)
        {
            // Ownership is read from the save by each weapon's store tag, and the button at the
            // same index must agree with it: owned means no lock and not pressable.
            var owned = game.Save.GetInt(WeaponTable.StoreWeapons[i].StoreTag!) != 0;
            var button = game.Find<Button>("BtnProfileWeapon" + i);
            Assert.Equal(!owned, button.Interactable);
            Assert.Equal(!owned, button.Owner.Find("Lock")!.ActiveSelf);
        }
        // Fixed expectations beside the loop: it would also pass if every weapon counted as owned,
        // or none, so one of each is pinned here.
        Assert.False(game.Find<Button>("BtnProfileWeapon8").Interactable);
        Assert.True(game.Find<Button>("BtnProfileWeapon2").Interactable);
    }

    /// <summary>
    /// A name that just fits, one that is a single character over, and a huge one that the menu
    /// must still start with.
    /// </summary>
    [Theory]
    [InlineData(20, 20)]
    [InlineData(21, 20)]
    [InlineData(200_000, 20)]
    public void ANameLongerThanTheFieldInTheSave_IsShownCutAtTheLimit(int stored, int shown)
    {
        using var game = Returning(s => s.SetString("PlayerName", new string('W', stored)));
        Assert.Equal(new string('W', shown), game.Menu.playerNameTag.Value);
        game.Click("BtnProfileTile");
        game.Host.Step(2);
        Assert.Equal(new string('W', shown), game.Find<InputField>("PlayerNameField").Value);
    }
}
