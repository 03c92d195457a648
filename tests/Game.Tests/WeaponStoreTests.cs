/*
 * Plays the weapon store through its buttons and checks what it shows against what it saves.
 * OpenStore prepares the save, enters from the menu and hands over a running game, which each test
 * disposes. Two numberings meet here: a store index from 0 to 9 names a button and a price, while
 * the saved equipped weapon is a slot of the weapon table, reached through CarrierSlots. Tests
 * that buy something run the clock on before they read the coin label, because the saved balance
 * changes at once and the label counts down after it.
 */
using System.Globalization;
using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Input;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Save;
using Ironvale.Engine.UI;
using Ironvale.Game.Combat;
using Ironvale.Game.Content;
using Ironvale.Game.Frontend;
using Ironvale.Game.Kits;
using Ironvale.Game.Missions;
using Ironvale.Game.Player;
using Ironvale.Game.Scenes;
using Ironvale.Game.Tests.Support;
using Ironvale.Game.Weapons;

namespace Ironvale.Game.Tests;

/// <summary>The weapon store, entered from the menu's store button and played with the pointer.</summary>
public sealed class WeaponStoreTests
{
    /// <summary>Starts the menu on a first run, lets <paramref name="before"/> change the save, then opens the store.</summary>
    private static MenuGame OpenStore(Action<SaveStore>? before = null)
    {
        var game = new MenuGame();
        // The save is changed before the store's scene loads, so the store finds the values when
        // it opens.
        before?.Invoke(game.Save);
        game.Click("BtnStore");
        game.WaitForScene(GameScenes.WeaponStore);
        game.Host.Step(2);
        return game;
    }

    private static WeaponSelectionHandler Store(MenuGame game) => game.Host.World.FindRequired<WeaponSelectionHandler>();

    /// <summary>
    /// A control that exists but is not on screen is not found, so null stands for hidden as well
    /// as absent.
    /// </summary>
    private static bool Visible(MenuGame game, string control) => game.Host.World.Ui.Find<UiElement>(control) is not null;

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes a store index, not a weapon table slot: the carbine is 1 here but 17 in the save.
    /// </summary>
    private static int Price(int storeIndex) => WeaponSelectionCatalogue.Prices[storeIndex];

    [Fact]
    public void FirstVisit_ShowsTheServicePistol_AndEquipsSlot4()
    {
        using var game = OpenStore();
        Assert.Equal("Service Pistol", game.TextOf("WeaponName"));
        // Slot 4 is the service pistol, store index 0. With nothing equipped yet, the visit itself
        // writes both keys.
        Assert.Equal(4, game.Save.GetInt("EquipedWeaponID"));
        Assert.Equal(4, game.Save.GetInt("EquipWeapon"));
        Assert.Equal("1000", game.TextOf("Coins"));
        Assert.True(Visible(game, "EquippedMark"));
        Assert.False(Visible(game, "BtnBuy"));
    }

    [Fact]
    public void OpeningTheStoreAgain_KeepsTheWeaponEquippedEarlier()
    {
        using var game = OpenStore(s => s.SetInt("EquipedWeaponID", 17));
        Assert.Equal(17, game.Save.GetInt("EquipedWeaponID"));
        // The store still opens on the pistol, which is owned but not in hand while slot 17 is
        // equipped, so it offers to equip instead of showing the mark.
        Assert.False(Visible(game, "EquippedMark"));
        Assert.True(Visible(game, "BtnEquip"));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(9)]
    public void PressingAWeaponThatIsNotOwned_OffersItButNeverEquipsIt(int storeIndex)
    {
        using var game = OpenStore();
        game.Click("BtnWeapon" + Number(storeIndex));
        Assert.Equal(WeaponSelectionCatalogue.Name(storeIndex), game.TextOf("WeaponName"));
        Assert.Equal(Number(Price(storeIndex)), game.TextOf("Price"));
        Assert.True(Visible(game, "BtnBuy"));
        Assert.True(Visible(game, "LockedBadge"));
        Assert.False(Visible(game, "BtnPlay"));
        Assert.False(Visible(game, "BtnEquip"));
        Assert.Equal(4, game.Save.GetInt("EquipedWeaponID"));
        Assert.Equal(4, game.Save.GetInt("EquipWeapon"));
        // Buying writes this key, so its absence shows that looking at a weapon leaves no trace of
        // a purchase.
        Assert.False(game.Save.HasKey("CurrentWeapon"));
    }

    [Fact]
    public void PressingAWeaponThatIsNotOwned_LeavesTheWeaponEquippedBeforeAndWritesNoMarker()
    {
        using var game = OpenStore(s => s.SetInt("EquipedWeaponID", 17));
        game.Click("BtnWeapon7");
        Assert.True(Visible(game, "BtnBuy"));
        Assert.Equal(17, game.Save.GetInt("EquipedWeaponID"));
        // With a weapon already equipped, neither opening the store nor pressing a locked weapon
        // writes this key, unlike the first visit, which sets it to 4.
        Assert.False(game.Save.HasKey("EquipWeapon"));
    }

    [Fact]
    public void PressingTheCarbine_EquipsItWithoutTheStoreMarker()
    {
        using var game = OpenStore();
        game.Click("BtnWeapon1");
        Assert.Equal(17, game.Save.GetInt("EquipedWeaponID"));
        Assert.Equal(17, game.Save.GetInt("EquipWeapon"));
        Assert.False(Visible(game, "BtnBuy"));
        Assert.True(Visible(game, "BtnPlay"));
        Assert.True(Visible(game, "EquippedMark"));
        // The carbine is owned from the start, so equipping it must leave the keys of a purchase
        // alone: no last bought weapon, and nothing under its store index.
        Assert.False(game.Save.HasKey("CurrentWeapon"));
        Assert.Equal(0, game.Save.GetInt("1"));
    }

    [Fact]
    public void BuyingWeapon5For1500With1600_PaysAtOnce_TicksTheLabelDown_AndEquipsOnlyOnItsButton()
    {
        using var game = OpenStore(s => s.SetInt("haveCoins", 1600));
        Assert.Equal("1600", game.TextOf("Coins"));
        game.Click("BtnWeapon5");
        // Forgets the sounds played so far, so that the count below holds just those of the
        // purchase.
        game.Host.Audio.Clear();
        game.Click("BtnBuy");
        // The whole price leaves the balance on the click, 1600 - 1500 = 100, before the label has
        // moved.
        Assert.Equal(100, game.Coins);
        var shown = new List<string>();
        // Notes the label after each frame but keeps it only when it changed, which turns many
        // frames into the list of values a player sees.
        game.Host.AfterFrame = () =>
        {
            var now = game.TextOf("Coins");
            if (shown.Count == 0 || shown[^1] != now)
                shown.Add(now);
        };
        game.Host.RunFor(0.8f);
        game.Host.AfterFrame = null;
        // Ten equal steps of 150 are expected: 1450, 1300 and so on down to 100. The starting 1600
        // is filtered out, since the first recorded frame may still show it.
        Assert.Equal(Enumerable.Range(1, 10).Select(k => Number(1600 - (150 * k))).ToList(), shown.Where(s => s != "1600").ToList());
        Assert.Equal(10, game.Host.Audio.Played.Count(p => p.Clip == SoundLibrary.Coin));
        // A purchase leaves three entries: the weapon's own tag, its store index as a key, and the
        // index as the weapon last bought.
        Assert.Equal(1, game.Save.GetInt("pdr"));
        Assert.Equal(1, game.Save.GetInt("5"));
        Assert.Equal(5, game.Save.GetInt("CurrentWeapon"));
        Assert.True(Visible(game, "OwnedBadge"));
        Assert.False(Visible(game, "BtnBuy"));
        Assert.True(Visible(game, "BtnPlay"));
        // Buying does not equip: slot 4 stays in hand until the weapon's button is pressed again,
        // which brings in slot 14.
        Assert.Equal(4, game.Save.GetInt("EquipedWeaponID"));

        game.Click("BtnWeapon5");
        Assert.Equal(14, game.Save.GetInt("EquipedWeaponID"));
        Assert.Equal(14, game.Save.GetInt("EquipWeapon"));
        Assert.True(Visible(game, "EquippedMark"));
    }

    [Fact]
    public void BuyingWithExactlyThePrice_Succeeds_LeavesZero_AndTheEquipButtonEquipsIt()
    {
        // A balance equal to the price is the boundary case: it must pass the check for enough
        // coins and end at 0.
        using var game = OpenStore(s => s.SetInt("haveCoins", Price(4)));
        game.Click("BtnWeapon4");
        game.Click("BtnBuy");
        game.Host.RunFor(0.8f);
        Assert.Equal(0, game.Coins);
        Assert.Equal("0", game.TextOf("Coins"));
        Assert.Equal(1, game.Save.GetInt("DoublePistol"));
        game.Click("BtnEquip");
        Assert.Equal(6, game.Save.GetInt("EquipedWeaponID"));
    }

    [Fact]
    public void NotEnoughCoins_ShowsTheDialog_SpendsNothing_AndEscClosesItBeforeLeaving()
    {
        using var game = OpenStore();
        game.Click("BtnWeapon5");
        game.Click("BtnBuy");
        Assert.Equal("You Don't Have Enough Coins To Buy PDR Compact !", game.TextOf("NotEnoughCoinsText"));
        Assert.True(Visible(game, "NotEnoughCoins"));
        // Gives a countdown time to show, had one been started by mistake, before the balance and
        // label are read.
        game.Host.RunFor(0.6f);
        Assert.Equal(1000, game.Coins);
        Assert.Equal("1000", game.TextOf("Coins"));
        Assert.Equal(0, game.Save.GetInt("pdr"));
        Assert.Equal(0, game.Save.GetInt("5"));

        // The first Escape is used up by the dialog, so the scene must not change; the second one
        // leaves for the menu.
        game.Host.Tap(Key.Escape);
        Assert.False(Visible(game, "NotEnoughCoins"));
        Assert.Equal(GameScenes.WeaponStore, game.Host.World.ActiveSceneName);
        game.Host.Tap(Key.Escape);
        game.WaitForScene(MainMenuScene.Name);
    }

    [Fact]
    public void ASecondBuyPress_NeverChargesTwice()
    {
        using var game = OpenStore(s => s.SetInt("haveCoins", 5000));
        game.Click("BtnWeapon2");
        game.Click("BtnBuy");
        // Calls the handler directly, because the buy button has left the screen after the first
        // purchase and could not be clicked.
        Store(game).BtnOnBuyClick();
        game.Host.RunFor(0.8f);
        Assert.Equal(5000 - Price(2), game.Coins);
        Assert.Equal(Number(5000 - Price(2)), game.TextOf("Coins"));
    }

    [Theory]
    [InlineData(1505)]
    [InlineData(5)]
    public void APriceThatIsNoMultipleOf10_StillCountsDownInTenTicksToTheSavedBalance(int price)
    {
        using var game = OpenStore(s => s.SetInt("haveCoins", 2000));
        // Replaces the price in the running store before the weapon is shown. A tenth of 1505 is
        // 150.5 and of 5 is 0.5, so equal whole steps cannot add up to the price, yet the tenth
        // tick must land on the saved balance: 495 and 1995.
        Store(game).weaponsAmountInGame[3] = price;
        game.Click("BtnWeapon3");
        game.Host.Audio.Clear();
        game.Click("BtnBuy");
        game.Host.RunFor(1f);
        Assert.Equal(2000 - price, game.Coins);
        Assert.Equal(Number(2000 - price), game.TextOf("Coins"));
        Assert.Equal(10, game.Host.Audio.Played.Count(p => p.Clip == SoundLibrary.Coin));
    }

    [Theory]
    [InlineData(8, "BtnNextWeapon", 9)]
    [InlineData(1, "BtnPrevWeapon", 0)]
    public void NextAndBack_StopAtTheEnds_AndWriteNothing(int from, string button, int shown)
    {
        // The saved CurrentWeapon decides which weapon the store opens on, here one step away from
        // an end of the list.
        using var game = OpenStore(s => s.SetInt("CurrentWeapon", from));
        Assert.Equal(WeaponSelectionCatalogue.Name(from), game.TextOf("WeaponName"));
        var equipped = game.Save.GetInt("EquipedWeaponID");
        game.Click(button);
        Assert.Equal(WeaponSelectionCatalogue.Name(shown), game.TextOf("WeaponName"));
        Assert.False(game.Find<Button>(button).Interactable);
        // Presses the disabled button once more: the list must neither wrap round nor run past its
        // end.
        game.Click(button);
        Assert.Equal(WeaponSelectionCatalogue.Name(shown), game.TextOf("WeaponName"));
        Assert.Equal(equipped, game.Save.GetInt("EquipedWeaponID"));
        // Browsing changes the weapon on show but not the saved one, so the store would open on
        // the same weapon again.
        Assert.Equal(from, game.Save.GetInt("CurrentWeapon"));
        var other = button == "BtnNextWeapon" ? "BtnPrevWeapon" : "BtnNextWeapon";
        Assert.True(game.Find<Button>(other).Interactable);
    }

    [Fact]
    public void AStoreOpenedOnTheLastWeapon_CannotStepPastIt()
    {
        using var game = OpenStore(s => s.SetInt("CurrentWeapon", 9));
        Assert.False(game.Find<Button>("BtnNextWeapon").Interactable);
        // Leaving the last weapon by another button must bring the next button back to life, not
        // just the previous button's own step.
        game.Click("BtnWeapon3");
        Assert.True(game.Find<Button>("BtnNextWeapon").Interactable);
    }

    [Fact]
    public void FireTest_PressedTwiceQuickly_FiresOnce_ThenAgainOnceTheShotIsOver()
    {
        using var game = OpenStore();
        var store = Store(game);
        var model = store.weaponModels[0];
        var fire = SoundLibrary.WeaponFire[0];
        // The resting position is taken before the shot, as the kick is measured against it.
        var rest = model.Transform.LocalPosition;
        game.Host.Audio.Clear();
        game.Click("BtnFireTest");
        Assert.True(model.Require<ClipAnimation>().Player.IsPlaying);
        Assert.True(model.Transform.LocalPosition.Z > rest.Z + 0.01f, "The model does not kick back when it fires.");
        Assert.True(model.Find("Muzzle")!.ActiveSelf);
        Assert.True(store.showroomCamera!.IsShaking);
        // The clip is still playing, so this press must be ignored; one fire sound in the log
        // proves it.
        game.Click("BtnFireTest");
        Assert.Equal(1, game.Host.Audio.Played.Count(p => p.Clip == fire));
        // The muzzle flash is shorter than the clip: it is gone after 0.2 s, while the next shot
        // has to wait for the clip to end.
        game.Host.RunFor(0.2f);
        Assert.False(model.Find("Muzzle")!.ActiveSelf);
        game.Host.RunUntil(() => !model.Require<ClipAnimation>().Player.IsPlaying, 2f, "the fire test to end");
        game.Click("BtnFireTest");
        Assert.Equal(2, game.Host.Audio.Played.Count(p => p.Clip == fire));
    }

    [Fact]
    public void TheBars_ReadTheWeaponTable_AndAGreaterValueFillsMore()
    {
        using var game = OpenStore();
        var fills = new List<float[]>();
        for (var k = 0; k < WeaponSelectionCatalogue.WeaponCount; k++)
        {
            game.Click("BtnWeapon" + Number(k));
            // Lets the bars finish moving, since fills read halfway would depend on the weapon
            // shown before.
            game.Host.RunFor(1.2f);
            var spec = WeaponTable.Slot(WeaponSelectionHandler.CarrierSlots[k]);
            // The total counts all pellets, so 8 pellets of 16 damage read as 128. Only the start
            // is compared, which leaves room for text after the total.
            Assert.StartsWith(Number((int)(spec.Damage * spec.Pellets)), game.TextOf("StatValue0"));
            Assert.Equal(Number((int)MathF.Round(spec.RoundsPerMinute)) + " rpm", game.TextOf("StatValue1"));
            Assert.Equal(Number((int)spec.Range) + " m", game.TextOf("StatValue2"));
            Assert.Equal(Number(spec.Magazine), game.TextOf("StatValue3"));
            fills.Add([.. Enumerable.Range(0, 4).Select(i => game.Find<Image>("StatBar" + Number(i)).FillAmount)]);
        }
        // Gives the raw number behind each bar, in the order of the StatBar controls, so that
        // fills can be judged against the table.
        float Value(int k, int stat)
        {
            var w = WeaponTable.Slot(WeaponSelectionHandler.CarrierSlots[k]);
            return stat switch { 0 => w.Damage * w.Pellets, 1 => w.RoundsPerMinute, 2 => w.Range, _ => w.Magazine };
        }
        for (var stat = 0; stat < 4; stat++)
        {
            for (var a = 0; a < fills.Count; a++)
            {
                for (var b = 0; b < fills.Count; b++)
                {
                    // Each pair is tried both ways round, so comparing only the greater side
                    // misses nothing; equal values make no demand on the fills.
                    if (Value(a, stat) > Value(b, stat))
                        Assert.True(fills[a][stat] > fills[b][stat], $"stat {stat}: weapon {a} should fill more than weapon {b}");
                }
            }
        }
    }

    [Fact]
    public void TheBars_AnimateBetweenWeapons_AndQuickStepsEndOnTheWeaponShown()
    {
        using var game = OpenStore();
        game.Host.RunFor(1.2f);
        var damage = game.Find<Image>("StatBar0");
        var target = WeaponSelectionCatalogue.Stats(3)[0].Fill;
        // Three presses without a pause go from index 0 to 3, so the bar has to drop the targets
        // in between and head for the last one.
        game.Click("BtnNextWeapon");
        game.Click("BtnNextWeapon");
        game.Click("BtnNextWeapon");
        Assert.Equal("Spectre M4", game.TextOf("WeaponName"));
        Assert.True(damage.FillAmount < target);
        game.Host.Step();
        var rise = damage.FillAmount;
        game.Host.Step();
        // One frame moves the bar by about 0.02, so a full bar would take some 50 frames; a jump
        // straight to the target fails here.
        Assert.InRange(damage.FillAmount - rise, 0.019f, 0.021f);
        game.Host.RunFor(1.5f);
        Assert.Equal(target, damage.FillAmount, 4);
    }

    [Fact]
    public void TheOwnedBadge_FollowsTheWeaponOnShow()
    {
        using var game = OpenStore(s => s.SetInt("haveCoins", 2000));
        game.Click("BtnWeapon5");
        game.Click("BtnBuy");
        Assert.True(Visible(game, "OwnedBadge"));
        // Weapon 6 has not been bought, so the badge and buttons must change with the weapon shown
        // and change back on the return to 5.
        game.Click("BtnNextWeapon");
        Assert.True(Visible(game, "LockedBadge"));
        Assert.False(Visible(game, "OwnedBadge"));
        Assert.True(Visible(game, "BtnBuy"));
        Assert.False(Visible(game, "BtnPlay"));
        game.Click("BtnPrevWeapon");
        Assert.True(Visible(game, "BtnPlay"));
        Assert.False(Visible(game, "BtnBuy"));
    }

    [Fact]
    public void TheWeaponButtons_ShowALockUntilBought()
    {
        using var game = OpenStore(s => s.SetInt("haveCoins", 3000));
        var states = Store(game).btnWeapons;
        // The pistol and the carbine are owned from the start, and the other eight are locked.
        Assert.Equal(Enumerable.Repeat(Pictures.Check, 2).Concat(Enumerable.Repeat(Pictures.Lock, 8)).ToList(), states.Select(s => s.Picture!).ToList());
        game.Click("BtnWeapon6");
        game.Click("BtnBuy");
        Assert.Equal(Pictures.Check, states[6].Picture);
        // The neighbour keeps its lock, which shows that the purchase refreshed the right button
        // and not the whole row.
        Assert.Equal(Pictures.Lock, states[7].Picture);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(9)]
    public void AnOwnedWeaponsButton_EquipsTheSlotOfThatWeapon(int storeIndex)
    {
        // Writing the weapon's tag makes it owned without a purchase, so the coins play no part.
        using var game = OpenStore(s => s.SetInt(WeaponTable.StoreWeapons[storeIndex].StoreTag!, 1));
        game.Click("BtnWeapon" + Number(storeIndex));
        var inHand = WeaponTable.Slot(game.Save.GetInt("EquipedWeaponID"));
        // Looks the saved slot up in the weapon table and compares its store index, which checks
        // the mapping in the opposite direction to the store's own.
        Assert.Equal(storeIndex, inHand.StoreIndex);
        Assert.Equal(inHand.Name, game.TextOf("WeaponName"));
    }

    [Theory]
    [InlineData("BtnBackToMenu")]
    [InlineData("BtnPlay")]
    public void BackAndPlay_ReturnToTheMenuBehindTheLoadingScreen(string button)
    {
        using var game = OpenStore();
        game.Click(button);
        Assert.True(Visible(game, "LoadingScreen"));
        game.WaitForScene(MainMenuScene.Name);
        Assert.True(game.Shows(MMHandler.Home));
    }

    [Fact]
    public void ABoughtWeapon_IsInHandWithItsOwnNumbers_InTheLevelTheMenuLoads()
    {
        using var game = OpenStore(s => s.SetInt("haveCoins", 3000));
        game.Click("BtnWeapon2");
        game.Click("BtnBuy");
        // The second press equips the weapon that the first two clicks only showed and bought.
        game.Click("BtnWeapon2");
        game.Click("BtnPlay");
        game.WaitForScene(MainMenuScene.Name);
        Assert.Equal(Number(3000 - Price(2)), game.TextOf("Coins"));
        game.Click("BtnTraining");
        game.WaitForScene(GameScenes.FiringRange);
        var host = game.Host;
        var carrier = host.World.FindRequired<weaponselector>();
        // Slot 24 is this weapon's place in the player's hands. Waiting for its clip to end keeps
        // the draw from interfering with the shot.
        host.RunUntil(() => carrier.Weapons[24].ActiveSelf && !carrier.Weapons[24].Require<ClipAnimation>().Player.IsPlaying, 5, "the rifle to be drawn");
        host.RunFor(0.5f);
        var spec = WeaponTable.Slot(24);
        Assert.Equal(spec.Name.ToUpperInvariant(), game.TextOf("WeaponName"));

        var firer = host.World.FindRequired<raycastfire>();
        var look = host.World.FindRequired<playercontroller>().Owner.Require<BodyRotation>();
        RangeTarget? aimed = null;
        // Targets that slide on a rail are left out, because they could move between aiming and
        // firing.
        foreach (var target in host.World.FindAll<RangeTarget>().Where(t => t.railAmplitude == 0f))
        {
            var body = target.hitBoxes.Select(h => h.Owner).First(o => o.Tag == HitTags.HitBox);
            var dir = Vector3.Normalize(body.Transform.Position - firer.Transform.Position);
            // Turns the direction into yaw and pitch in degrees, with yaw 0 facing -Z: a target
            // straight along +X gives -90. Asin needs the unit length that Normalize provides.
            look.SetLook(MathF.Atan2(-dir.X, -dir.Z) * 180f / MathF.PI, MathF.Asin(dir.Y) * 180f / MathF.PI);
            host.Step();
            // The step has applied the new view, so the ray tests the real line of fire. The body
            // must be the first thing hit within range, otherwise the next target is tried.
            if (host.World.Physics.Raycast(firer.Transform.Position, firer.Transform.Forward, spec.Range, ~0, out var hit) && hit.Object() == body)
            {
                aimed = target;
                break;
            }
        }
        Assert.NotNull(aimed);
        host.World.Input.CursorCaptured = true;
        // Button 1 goes down a second before the shot and comes up after it, so the shot is fired
        // while it is held.
        host.Input.MouseDown(1);
        host.RunFor(1f);
        host.Input.MouseDown();
        // One frame between press and release lets the game see the press and keeps it to a single
        // shot, as the check below expects exactly one hit's damage.
        host.Step();
        host.Input.MouseUp();
        host.Step();
        host.Input.MouseUp(1);
        Assert.Equal(aimed!.maxHealth - spec.Damage, aimed.health, 3);
    }
}
