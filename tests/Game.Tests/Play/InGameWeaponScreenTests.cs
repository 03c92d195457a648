/*
 * Plays the weapon screen and the inventory panel inside a campaign level, starting from the real
 * menu. IntoLevel edits the save, clicks through to the level and hands over a running game that
 * the caller must dispose. A weapon is then reached in a fixed order: OpenScreen, CardOf to find
 * its page and card, GoToPage, and a click on the card. The first click on a locked card buys the
 * weapon if the coins allow it, and a click on an unlocked one draws it. Results are read from the
 * visible UI, the save and the weapon the player carries.
 */
using System.Globalization;
using Ironvale.Engine.Input;
using Ironvale.Engine.Save;
using Ironvale.Engine.UI;
using Ironvale.Game.Content;
using Ironvale.Game.Kits;
using Ironvale.Game.Missions;
using Ironvale.Game.Player;
using Ironvale.Game.Scenes;
using Ironvale.Game.Tests.Support;
using Ironvale.Game.Weapons;

namespace Ironvale.Game.Tests.Play;

/// <summary>The weapon screen and the inventory panel inside a campaign level, played with keys and the pointer.</summary>
public sealed class InGameWeaponScreenTests
{
    /// <summary>
    /// Independent of the machine's culture, because the result goes into element names such as
    /// BtnLevel1 as well as into expected texts.
    /// </summary>
    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The menu, then level 1 of the first battlefield, with <paramref name="before"/> applied to the save first.</summary>
    internal static MenuGame IntoLevel(Action<SaveStore>? before = null, int level = 1)
    {
        var game = new MenuGame();
        // The save is changed before the first click, so the weapon shop and the level that follow
        // see the new values.
        before?.Invoke(game.Save);
        game.Click("BtnPlay");
        game.Click("BtnWeaponPlay");
        game.Click("BtnLevel" + Number(level));
        game.WaitForScene(GameTables.Environments[0].SceneName);
        game.Host.Step(2);
        return game;
    }

    /// <summary>
    /// Relies on Find giving null for an element that is hidden. A name that does not exist gives
    /// the same answer, so spell names in negative checks with care.
    /// </summary>
    private static bool Visible(MenuGame game, string name) => game.Host.World.Ui.Find<UiElement>(name) is not null;

    private static weaponselector Carrier(MenuGame game) => game.Host.World.FindRequired<weaponselector>();

    private static void OpenScreen(MenuGame game)
    {
        game.Host.Tap(Key.I);
        game.Host.RunFor(0.2f);
    }

    /// <summary>The card of a weapon: its page's key and its place on the page.</summary>
    private static (int Page, string Card) CardOf(int slot)
    {
        // Searches the pages in order and takes the first card whose weapon has this slot. The
        // number in the name is the place on the page, not the slot: the first pistol is
        // BtnWeaponPistols0. A slot that is on none of the pages throws, so a wrong number in a
        // test shows at once.
        for (var p = 0; p < InventoryHud.Categories.Count; p++)
        {
            var weapons = InventoryHud.Categories[p].Weapons;
            for (var i = 0; i < weapons.Count; i++)
            {
                if (weapons[i].Slot == slot)
                    return (p, "BtnWeapon" + InventoryHud.Categories[p].Key + Number(i));
            }
        }
        throw new ArgumentOutOfRangeException(nameof(slot), slot, "Not on the weapon screen.");
    }

    private static void GoToPage(MenuGame game, int page)
    {
        // Counts from the first page, so the screen must have just been opened: page 2 takes two
        // presses. The wait afterwards lets the pages finish fading before a card is clicked.
        for (var i = 0; i < page; i++)
            game.Click("BtnWeaponPageNext");
        game.Host.RunFor(0.3f);
    }

    [Fact]
    public void OpeningTheScreen_PausesPlay_AndShowsThePistols_TheBalance_AndTheOwnedWeaponsUnlocked()
    {
        using var game = IntoLevel(s => s.SetInt("haveCoins", 4321));
        OpenScreen(game);
        Assert.Equal(0.0001f, game.Host.World.Time.TimeScale);
        Assert.True(UIManagerScript.Required.isGamePause);
        Assert.Equal("PISTOLS", game.TextOf("WeaponPageTitle"));
        Assert.Equal("4321", game.TextOf("WeaponScreenCoins"));
        // The service pistol is owned from the first run, the twin pistols are not.
        Assert.False(Visible(game, "BtnWeaponPistols0Lock"));
        Assert.True(Visible(game, "BtnWeaponPistols1Lock"));
        Assert.Equal("1000", game.TextOf("BtnWeaponPistols1Price"));
        Assert.True(Visible(game, "BtnWeaponPistols0Selected"));

        game.Click("BtnWeaponScreenClose");
        Assert.False(Visible(game, "WeaponScreen"));
        Assert.Equal(1f, game.Host.World.Time.TimeScale);
        Assert.False(UIManagerScript.Required.isGamePause);
        // A campaign level has no tutorial for the screen to finish.
        Assert.Null(game.Host.World.FindFirst<TutorialHandlerScript>());
    }

    [Theory]
    [InlineData("<", "ROCKET LAUNCHERS")]
    [InlineData("<<", "SNIPER RIFLES")]
    [InlineData(">", "RIFLES")]
    [InlineData(">>>>>", "ROCKET LAUNCHERS")]
    [InlineData(">>>>>>", "PISTOLS")]
    [InlineData("<>", "PISTOLS")]
    public void ThePageArrows_WrapRoundTheSixPages(string presses, string title)
    {
        using var game = IntoLevel();
        OpenScreen(game);
        // There is no timed wait between presses, so an arrow must also work while the previous
        // page is still fading. One step back from the first page gives the sixth, and six steps
        // forward return to the first.
        foreach (var c in presses)
            game.Click(c == '<' ? "BtnWeaponPageBack" : "BtnWeaponPageNext");
        game.Host.RunFor(0.4f);
        Assert.Equal(title, game.TextOf("WeaponPageTitle"));
        // Turns the expected title into its page index, which is also the number in the WeaponPage
        // element's name.
        var page = InventoryHud.Categories.Select(c => c.Title).ToList().IndexOf(title);
        // Only that page is left on screen once the others have faded.
        for (var p = 0; p < InGAmeWeaponSelectionHandler.PageCount; p++)
            Assert.Equal(p == page, Visible(game, "WeaponPage" + Number(p)));
    }

    [Fact]
    public void PressingALockedRifleWithoutTheCoins_ShowsTheNotEnoughCoinsPanel_AndSpendsNothing()
    {
        // Fewer coins than the weapon in slot 24 costs. Its ownership is kept in the save under
        // CQ16, which must stay 0.
        using var game = IntoLevel(s => s.SetInt("haveCoins", 1500));
        OpenScreen(game);
        var (page, card) = CardOf(24);
        GoToPage(game, page);
        game.Click(card);
        Assert.True(Visible(game, "WeaponScreenNoCoins"));
        Assert.Equal(InventoryHud.NotEnoughCoinsText, game.TextOf("WeaponScreenNoCoinsText"));
        // The panel takes the screen's own buttons away while it is up, and its back button must
        // return them.
        Assert.False(Visible(game, "BtnWeaponScreenClose"));
        Assert.False(Visible(game, "BtnWeaponScreenFreeCoins"));
        Assert.Equal(1500, game.Coins);
        Assert.Equal(0, game.Save.GetInt("CQ16"));
        Assert.True(Visible(game, card + "Lock"));

        game.Click("BtnNotEnoughCashBack");
        Assert.False(Visible(game, "WeaponScreenNoCoins"));
        Assert.True(Visible(game, "BtnWeaponScreenClose"));
        Assert.True(Visible(game, "BtnWeaponScreenFreeCoins"));
    }

    [Fact]
    public void BuyingALockedShotgun_PaysAtOnce_CountsTheLabelDownWhilePaused_AndASecondPressDrawsIt()
    {
        using var game = IntoLevel(s => s.SetInt("haveCoins", 3000));
        OpenScreen(game);
        var (page, card) = CardOf(11);
        // Slot 11 is the first card of its page, hence index 0.
        var price = InventoryHud.Categories[page].Weapons[0].Price;
        GoToPage(game, page);
        // Forgets the sounds played on the way here, so that the coin sounds counted below belong
        // to this purchase.
        game.Host.Audio.Clear();
        game.Click(card);
        // The balance drops on the click itself; just the label on the screen takes its time.
        Assert.Equal(3000 - price, game.Coins);
        Assert.Equal(1, game.Save.GetInt("thumper"));
        Assert.False(Visible(game, card + "Lock"));
        Assert.True(Visible(game, "WeaponScreen"));
        var shown = new List<string>();
        // Runs after each frame and notes the label when it differs from the last one noted, which
        // leaves the sequence of values without repeats.
        game.Host.AfterFrame = () =>
        {
            var now = game.TextOf("WeaponScreenCoins");
            if (shown.Count == 0 || shown[^1] != now)
                shown.Add(now);
        };
        // The screen is still open and the world still paused. At a time scale of 0.0001 this run
        // would be 0.00008 s of game time, so the countdown has to run on unscaled time.
        game.Host.RunFor(0.8f);
        game.Host.AfterFrame = null;
        // Ten equal steps of a tenth of the price, in whole coins: a price of 2000 would show
        // 2800, 2600 and so on down to 1000. The starting 3000 is filtered out because it may
        // still be on the label for the first frames.
        Assert.Equal([.. Enumerable.Range(1, 10).Select(k => Number(3000 - (price / 10 * k)))], shown.Where(s => s != "3000").ToList());
        Assert.Equal(10, game.Host.Audio.Played.Count(p => p.Clip == SoundLibrary.Coin));

        var saved = game.Save.GetInt("EquipedWeaponID");
        game.Click(card);
        Assert.False(Visible(game, "WeaponScreen"));
        Assert.Equal(1f, game.Host.World.Time.TimeScale);
        // Two different keys: EquipWeapon takes the choice made on this screen, while
        // EquipedWeaponID holds the saved weapon and must not move.
        Assert.Equal(11, game.Save.GetInt("EquipWeapon"));
        // The screen's choice lasts for this level; the next one brings the saved weapon back.
        Assert.Equal(saved, game.Save.GetInt("EquipedWeaponID"));
        game.Host.RunFor(0.8f);
        Assert.Equal(11, Carrier(game).ShownSlot);
        Assert.Equal("THUMPER SHOTGUN", game.TextOf("WeaponName"));
    }

    /// <summary>Every weapon of the screen: bought with exactly its listed price, then drawn by its card with its own numbers.</summary>
    public static TheoryData<int> ScreenWeapons => [.. Enumerable.Range(0, InventoryHud.AllWeapons.Count)];

    [Theory]
    [MemberData(nameof(ScreenWeapons))]
    public void EachWeapon_CostsItsPrice_AndItsCardPutsItInHand(int index)
    {
        var weapon = InventoryHud.AllWeapons[index];
        using var game = IntoLevel(s =>
        {
            // Exactly the price, so the balance must end at 0. Clearing the tag locks the weapon
            // even if a new player would own it, which makes its price show and the first click a
            // purchase.
            s.SetInt("haveCoins", weapon.Price);
            s.SetInt(weapon.Tag, 0);
            // Something else is in hand, so the draw is seen.
            s.SetInt("EquipedWeaponID", weapon.Slot == 13 ? 17 : 13);
        });
        OpenScreen(game);
        var (page, card) = CardOf(weapon.Slot);
        GoToPage(game, page);
        Assert.Equal(Number(weapon.Price), game.TextOf(card + "Price"));
        game.Click(card);
        Assert.Equal(0, game.Coins);
        Assert.Equal(1, game.Save.GetInt(weapon.Tag));
        // The second click on the same card draws the weapon, now that it is owned.
        game.Click(card);
        game.Host.RunFor(0.8f);
        Assert.Equal(weapon.Slot, Carrier(game).ShownSlot);
        var spec = WeaponTable.Slot(weapon.Slot);
        Assert.Equal(spec.Name.ToUpperInvariant(), game.TextOf("WeaponName"));
        var firer = game.Host.World.FindRequired<raycastfire>();
        // The firing component must have taken over the numbers of the new slot, not just its name
        // and model.
        Assert.Equal(spec.Damage, firer.damage);
        Assert.Equal(spec.Range, firer.range);
    }

    [Fact]
    public void DrawingTheWeaponDrawnLast_ClosesTheScreenWithoutPuttingItAway()
    {
        using var game = IntoLevel();
        var (page, card) = CardOf(17);
        OpenScreen(game);
        GoToPage(game, page);
        game.Click(card);
        game.Host.RunFor(0.8f);
        Assert.Equal(17, Carrier(game).ShownSlot);
        var carbine = Carrier(game).Weapons[17];

        OpenScreen(game);
        GoToPage(game, page);
        game.Click(card);
        Assert.False(Visible(game, "WeaponScreen"));
        for (var i = 0; i < 30; i++)
        {
            // Checked after each of the 30 frames, because a weapon put away and drawn again would
            // look right at the end.
            game.Host.Step();
            Assert.True(carbine.ActiveSelf);
        }
        // Its mark is the one left on when the screen opens again.
        OpenScreen(game);
        GoToPage(game, page);
        Assert.True(Visible(game, card + "Selected"));
        // The first pistol carries the mark when a fresh level's screen opens, so it must have
        // lost it to the carbine.
        Assert.False(game.Host.World.FindRequired<InGAmeWeaponSelectionHandler>().pistolsSprites[0].ActiveSelf);
    }

    [Fact]
    public void TheInventory_LocksTheWeaponsButton_IgnoresLockedWeapons_AndSavesAnOwnedOne()
    {
        using var game = IntoLevel();
        game.Host.Tap(Key.O);
        game.Host.Step(2);
        Assert.True(Visible(game, "InventoryPanel"));
        Assert.False(game.Find<Button>("BtnWeapons").Interactable);
        // Inventory buttons are numbered by place in AllWeapons, not by slot, so the index is
        // looked up.
        var carbine = InventoryHud.AllWeapons.ToList().FindIndex(w => w.Slot == 17);
        var sniper = InventoryHud.AllWeapons.ToList().FindIndex(w => w.Slot == 26);
        Assert.False(Visible(game, "BtnInventoryWeapon" + Number(carbine) + "Lock"));
        Assert.True(Visible(game, "BtnInventoryWeapon" + Number(sniper) + "Lock"));

        game.Click("BtnInventoryWeapon" + Number(sniper));
        Assert.True(Visible(game, "InventoryPanel"));
        // HasKey rather than a value: a click on a locked weapon must not write the key at all.
        Assert.False(game.Save.HasKey("EquipedWeaponID"));

        game.Click("BtnInventoryWeapon" + Number(carbine));
        Assert.False(Visible(game, "InventoryPanel"));
        Assert.Equal(17, game.Save.GetInt("EquipedWeaponID"));
        Assert.True(game.Find<Button>("BtnWeapons").Interactable);
        game.Host.RunFor(0.8f);
        Assert.Equal(17, Carrier(game).ShownSlot);
        Assert.Equal(1f, game.Host.World.Time.TimeScale);
    }

    [Fact]
    public void ClosingTheWeaponScreen_LeavesTheNextInventoryShowingUnlocked_AndOnlyThatOne()
    {
        using var game = IntoLevel();
        OpenScreen(game);
        game.Click("BtnWeaponScreenClose");
        game.Host.Tap(Key.O);
        game.Host.Step(2);
        // The opposite of the test above, where an inventory opened without the weapon screen
        // before it has this button disabled. The second opening below must be back to that.
        Assert.True(game.Find<Button>("BtnWeapons").Interactable);
        game.Click("BtnInventoryClose");
        game.Host.Tap(Key.O);
        game.Host.Step(2);
        Assert.False(game.Find<Button>("BtnWeapons").Interactable);
    }

    [Fact]
    public void EscWhileTheScreenIsOpen_ResumesPlayAndTakesTheScreenAway()
    {
        using var game = IntoLevel();
        OpenScreen(game);
        game.Host.Tap(Key.Escape);
        game.Host.Step(2);
        Assert.False(Visible(game, "WeaponScreen"));
        // Play is already paused by the weapon screen, so Escape has to resume it and not bring up
        // the pause panel on top.
        Assert.False(Visible(game, "PausePanel"));
        Assert.Equal(1f, game.Host.World.Time.TimeScale);
    }
}
