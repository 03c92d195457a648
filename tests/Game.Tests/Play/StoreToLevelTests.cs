/*
 * Follows one purchase from the store through the main menu into the first campaign level,
 * clicking the same buttons a player would. The only link between the scenes that the test sets up
 * itself is the starting coins in the save. It then compares the weapon in hand, the HUD texts and
 * the firing component with the weapon's row in WeaponTable, and looks at the level's own weapon
 * screen.
 */
using Ironvale.Game.Content;
using Ironvale.Game.Frontend;
using Ironvale.Game.Kits;
using Ironvale.Game.Scenes;
using Ironvale.Game.Tests.Support;
using Ironvale.Game.Weapons;

namespace Ironvale.Game.Tests.Play;

/// <summary>A weapon bought in the store is the one in hand in a campaign level, with its own numbers.</summary>
public sealed class StoreToLevelTests
{
    [Fact]
    public void BuyingAndEquippingThePdrInTheStore_PutsItInHandInTheFirstLevel()
    {
        using var game = new MenuGame();
        game.Save.SetInt("haveCoins", 1600);
        game.Click("BtnStore");
        game.WaitForScene(GameScenes.WeaponStore);
        game.Host.Step(2);
        game.Click("BtnWeapon5");
        game.Click("BtnBuy");
        // The same button is clicked before and after paying: first to pick the weapon for BtnBuy,
        // then to equip it once owned. The 100 coins left of 1600 show a single charge of 1500.
        game.Click("BtnWeapon5");
        Assert.Equal(100, game.Coins);
        game.Click("BtnPlay");
        game.WaitForScene(MainMenuScene.Name);
        game.Host.Step(2);

        game.Click("BtnPlay");
        game.Click("BtnWeaponPlay");
        game.Click("BtnLevel1");
        game.WaitForScene(GameTables.Environments[0].SceneName);
        game.Host.RunFor(1f);

        // The store numbers its weapons differently from the carrier, and CarrierSlots translates:
        // store entry 5 is carrier slot 14.
        var spec = WeaponTable.Slot(WeaponSelectionHandler.CarrierSlots[5]);
        Assert.Equal(14, spec.Slot);
        Assert.Equal(14, game.Host.World.FindRequired<weaponselector>().ShownSlot);
        Assert.Equal("PDR COMPACT", game.TextOf("WeaponName"));
        Assert.Equal($"{spec.Magazine} / {spec.Reserve}", game.TextOf("AmmoText"));
        var firer = game.Host.World.FindRequired<raycastfire>();
        Assert.Equal(spec.Damage, firer.damage);
        Assert.Equal(spec.Range, firer.range);
        Assert.Equal(spec.Pellets, firer.projectilecount);

        // Bought in the store, it is unlocked on the level's weapon screen too.
        game.Host.Tap(Ironvale.Engine.Input.Key.I);
        game.Host.RunFor(0.2f);
        // The SMG page is two pages on from the one the screen opens with.
        game.Click("BtnWeaponPageNext");
        game.Click("BtnWeaponPageNext");
        game.Host.RunFor(0.3f);
        Assert.Equal("SMGS", game.TextOf("WeaponPageTitle"));
        // An owned weapon has no lock element at all, so the lookup must come back null.
        Assert.Null(game.Host.World.Ui.Find<Ironvale.Engine.UI.UiElement>("BtnWeaponSMG1Lock"));
        Assert.NotNull(game.Host.World.Ui.Find<Ironvale.Engine.UI.UiElement>("BtnWeaponSMG1Selected"));
    }
}
