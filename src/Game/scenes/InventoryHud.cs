/*
 * Builds the weapon screen, the inventory panel and the hold-to-pick button onto a HUD canvas, and
 * runs the per-frame behaviours that drive them. Build creates the inventory first because the
 * weapon screen's handler keeps a reference to it, then wires the buttons, the keys and the hold
 * button. The handlers are filled through parallel lists in which one index means one weapon, so
 * entries have to be added together and in page order. WeaponPanelKeys keeps the panels and the
 * pause flag in step, InHandNames colours the drawn weapon's name, and HoldToPickRelay passes
 * presses on to the level's item.
 */
using System.Globalization;
using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Audio;
using Ironvale.Game.Content;
using Ironvale.Game.Frontend;
using Ironvale.Game.Kits;
using Ironvale.Game.Player;
using Ironvale.Game.Save;
using Ironvale.Game.Weapons;
using static Ironvale.Game.Frontend.MenuKit;

namespace Ironvale.Game.Scenes;

/// <summary>One weapon of the in-game weapon screen: its carrier slot, the saved key that marks it owned and its price in coins.</summary>
public readonly record struct InGameWeapon(int Slot, string Tag, int Price);

/// <summary>One page of the in-game weapon screen.</summary>
public sealed record WeaponCategory(string Title, string Key, IReadOnlyList<InGameWeapon> Weapons);

/// <summary>
/// The in-game weapon screen, the inventory panel and the hold-to-pick button of a fighting scene's HUD.
/// The screen opens from the WEAPONS button (or I) with play paused, the inventory from INVENTORY (or O).
/// </summary>
public sealed class InventoryHud
{
    /// <summary>Coins the screen's free-coins button adds, as the menu's does.</summary>
    public const int FreeCoins = 2000;

    public const string NotEnoughCoinsText = "You Don't Have Enough Coins To Buy";

    /// <summary>The weapons that can be bought inside a level, by page: the store's ten (at the store's prices) and the old rocket tube.</summary>
    public static IReadOnlyList<WeaponCategory> Categories { get; } =
    [
        Page("PISTOLS", "Pistols", WeaponClass.Pistol),
        Page("RIFLES", "Rifles", WeaponClass.Rifle),
        Page("SMGS", "SMG", WeaponClass.Smg),
        Page("SHOTGUNS", "Shotguns", WeaponClass.Shotgun),
        Page("SNIPER RIFLES", "Snipers", WeaponClass.Sniper),
        new("ROCKET LAUNCHERS", "RPG", [Store(WeaponTable.Slot(28)), new InGameWeapon(29, SaveKeys.OldRocketLauncher, 3000)]),
    ];

    /// <summary>Every weapon of the pages in page order: what the inventory panel lists.</summary>
    public static IReadOnlyList<InGameWeapon> AllWeapons { get; } = [.. Categories.SelectMany(c => c.Weapons)];

    /// <summary>
    /// Keeps the order of StoreWeapons within the class, and that order becomes the weaponID passed
    /// to the Equip methods. AllWeapons is initialised from Categories, and static initialisers run
    /// in textual order, so Categories has to stay declared above it.
    /// </summary>
    private static WeaponCategory Page(string title, string key, WeaponClass cls) =>
        new(title, key, [.. WeaponTable.StoreWeapons.Where(w => w.Class == cls).Select(Store)]);

    /// <summary>
    /// Works only for a weapon with a store index: StoreIndex.Value throws on null, and the price
    /// is looked up at that index. A weapon outside the store has to be written out by hand with
    /// its own tag and price, as slot 29 is.
    /// </summary>
    private static InGameWeapon Store(WeaponSpec w) => new(w.Slot, w.StoreTag!, WeaponSelectionCatalogue.Prices[w.StoreIndex!.Value]);

    /// <summary>
    /// These properties stay null until Build has assigned them, so an instance is usable only when
    /// it comes from Build.
    /// </summary>
    public InGAmeWeaponSelectionHandler WeaponScreen { get; private set; } = null!;
    public InGameInventoryHandlerScript Inventory { get; private set; } = null!;
    public InGameINventoryHandler InventoryPanel { get; private set; } = null!;

    /// <summary>The hold-to-pick button and its progress ring, shown while the player stands at an item.</summary>
    public SceneObject HoldButton { get; private set; } = null!;
    /// <summary>
    /// Starts inactive and empty; whatever tracks the hold has to both activate it and raise its
    /// FillAmount.
    /// </summary>
    public Image HoldRing { get; private set; } = null!;

    /// <summary>The carried item's mark on the HUD.</summary>
    public SceneObject BombIcon { get; private set; } = null!;

    public HoldToPickRelay HoldRelay { get; private set; } = null!;

    /// <summary>Builds the pieces into the HUD of <paramref name="hud"/> for the carrier of <paramref name="player"/>.</summary>
    public static InventoryHud Build(Scene scene, GameHud hud, SceneObject player)
    {
        // The arguments are checked before anything is added, so a null one leaves the canvas
        // untouched.
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(player);
        var result = new InventoryHud();
        var canvas = hud.Canvas;
        var carrier = player.Require<weaponselector>();
        // The slot is worked out from the save and the number of carried weapons, and is used only
        // to choose which card first shows the IN HAND mark.
        var inHand = weaponselector.StartSlot(scene.World.Save, carrier.Weapons.Count);

        var bar = Node(canvas, "WeaponButtons");
        // Under the mission clock, which keeps the top right corner.
        bar.Add<Panel>(p => { p.Color = Color32.Clear; p.BlocksPointer = false; }).Place(TopRight, new Vector2(-24, 68), new Vector2(320, 44), new Vector2(1, 0));
        var open = Button(bar, "BtnWeapons", "WEAPONS", ButtonStyle.Secondary, null, Pictures.Weapon, 17);
        open.Place(MiddleRight, Vector2.Zero, new Vector2(150, 44), new Vector2(1, 0.5f));
        // Both buttons are 150 wide and anchored to the right edge, so the offset of -160 leaves a
        // gap of 10 between them.
        var bag = Button(bar, "BtnInventory", "INVENTORY", ButtonStyle.Secondary, null, null, 17);
        bag.Place(MiddleRight, new Vector2(-160, 0), new Vector2(150, 44), new Vector2(1, 0.5f));

        // The WEAPONS button is handed over as the inventory handler's btns list, so that handler
        // holds the same button whose Interactable flag WeaponPanelKeys tests.
        result.InventoryPanel = BuildInventoryPanel(canvas, carrier, [open], out var inventory);
        result.Inventory = inventory;
        result.WeaponScreen = BuildWeaponScreen(canvas, carrier, inHand, result.InventoryPanel);
        var screen = result.WeaponScreen;
        // Only activates the screen. WeaponPanelKeys closes an active screen when it finds play
        // not paused, so the pause flag has to be set by the time its next frame runs.
        open.AddListener(() => screen.Owner.SetActive(true));
        bag.AddListener(() =>
        {
            SoundHandlerScript.Insatnce?.TriggerShowInventorySFX();
            result.InventoryPanel.EnableScreen();
        });
        // Sits on the canvas and not on a panel, because the keys have to be read while both
        // panels are inactive.
        canvas.Add<WeaponPanelKeys>(k =>
        {
            k.weaponScreen = screen;
            k.inventoryPanel = result.InventoryPanel;
            k.openButton = open;
        });

        BuildHoldButton(canvas, result);
        return result;
    }

    private static InGAmeWeaponSelectionHandler BuildWeaponScreen(SceneObject canvas, weaponselector carrier, int inHand, InGameINventoryHandler inventoryPanel)
    {
        // The veil is the root that opening and closing switches on and off. It starts inactive
        // and covers the whole canvas, with the box as its child.
        var veil = Panel(canvas, "WeaponScreen", new Color32(4, 6, 10, 200), 0, active: false);
        veil.Stretch();
        var box = CardPanel(veil.Owner, "WeaponScreenBox");
        box.Color = Night;
        box.Place(Center, Vector2.Zero, new Vector2(1080, 540));
        Label(box.Owner, "WeaponScreenTitle", "WEAPONS", 34, Ink, TextAlign.Left, shadow: true).Place(TopLeft, new Vector2(36, 24), new Vector2(400, 44));
        var rule = Panel(box.Owner, "WeaponScreenRule", Amber, 2);
        rule.BlocksPointer = false;
        rule.Place(TopLeft, new Vector2(36, 70), new Vector2(64, 4));
        var coins = CoinPill(box.Owner, -96, 190, -16);
        coins.Owner.Name = "WeaponScreenCoins";
        // CoinPill returns the text inside the pill, so the pill itself is reached through the
        // text's parent and placed again, to the left of the close button.
        coins.Owner.Parent!.Require<Panel>().Place(TopRight, new Vector2(-96, 28), new Vector2(190, 46), new Vector2(1, 0));
        var close = Button(box.Owner, "BtnWeaponScreenClose", "", ButtonStyle.Ghost, null, Pictures.Close, 20);
        close.Place(TopRight, new Vector2(-24, 24), new Vector2(52, 52), new Vector2(1, 0));

        var back = Button(box.Owner, "BtnWeaponPageBack", "<", ButtonStyle.Secondary, null, null, 28);
        back.Place(TopLeft, new Vector2(36, 100), new Vector2(56, 48));
        var next = Button(box.Owner, "BtnWeaponPageNext", ">", ButtonStyle.Secondary, null, null, 28);
        next.Place(TopRight, new Vector2(-36, 100), new Vector2(56, 48), new Vector2(1, 0));
        var pageTitle = Label(box.Owner, "WeaponPageTitle", "", 26, Amber, TextAlign.Center);
        pageTitle.Place(TopCenter, new Vector2(0, 104), new Vector2(600, 40), new Vector2(0.5f, 0));

        var adOn = Button(box.Owner, "BtnWeaponScreenFreeCoins", "+{0} FREE COINS", ButtonStyle.Primary, null, Pictures.Gift, 18);
        // The label is found by the button's name plus "Label", so renaming the button means
        // changing this string too. Set fills the placeholder from the constant, giving "+2000
        // FREE COINS" in English.
        LocalizedText.Set(adOn.Owner.Find("BtnWeaponScreenFreeCoinsLabel")!.Require<Text>(), "+{0} FREE COINS", FreeCoins);
        adOn.Place(BottomLeft, new Vector2(36, -26), new Vector2(280, 50), new Vector2(0, 1));
        var hint = Label(box.Owner, "WeaponScreenHint", "Press an owned weapon to draw it. A locked one is bought first.", 16, Muted, TextAlign.Right);
        hint.Place(BottomRight, new Vector2(-36, -38), new Vector2(640, 24), new Vector2(1, 1));

        // Made as a plain object and attached to the veil only at the end, once its lists and
        // references are filled. The listeners below may use handler.Owner because they run on a
        // press, after the attachment.
        var handler = new InGAmeWeaponSelectionHandler
        {
            listNameTM = pageTitle,
            coinsTM = coins,
            weaponHandler = carrier,
            btnExit = close.Owner,
            btnAdOn = adOn.Owner,
            pistolHandler = inventoryPanel,
        };
        // The page index ties three places together: Categories, ListsOf and Equip must agree that
        // 0 is pistols and 5 is rocket launchers. Reordering the pages in one place alone would
        // fill or equip the wrong class.
        for (var page = 0; page < Categories.Count; page++)
        {
            var category = Categories[page];
            handler.listNames.Add(category.Title);
            // Each page starts inactive, so none shows until the handler picks one from
            // weaponScreens.
            var pageObj = Node(box.Owner, "WeaponPage" + Number(page), active: false);
            pageObj.Add<Panel>(p => { p.Color = Color32.Clear; p.BlocksPointer = false; }).Place(TopCenter, new Vector2(0, 170), new Vector2(1000, 270), new Vector2(0.5f, 0));
            pageObj.Add<Animator>();
            pageObj.Add<WeaponScreenPage>();
            handler.weaponScreens.Add(pageObj);
            // These are the handler's own lists and not copies, so the Add calls below fill the
            // handler directly.
            var lists = ListsOf(handler, page);
            const float cardWidth = 230f, gap = 20f;
            // Centres the row around the page's middle. Three cards give -(2 * 250) / 2 = -250, so
            // they stand at -250, 0 and 250; a single card stands at 0. Four cards span 980 of the
            // page's 1000, so a fifth would not fit.
            var left = -((category.Weapons.Count - 1) * (cardWidth + gap)) / 2f;
            for (var i = 0; i < category.Weapons.Count; i++)
            {
                var weapon = category.Weapons[i];
                var suffix = category.Key + Number(i);
                var card = WeaponCard(pageObj, "BtnWeapon" + suffix, weapon, new Vector2(left + (i * (cardWidth + gap)), 0), new Vector2(cardWidth, 250),
                    out var lockObj, out var icon);
                // Sets the mark for the moment of building only; a later weapon change has to
                // switch the icons through the handler's list.
                icon.SetActive(weapon.Slot == inHand);
                // A for loop has one variable for all its rounds, so a listener capturing i or
                // page directly would see the final value. The copies give each card its own
                // numbers.
                var position = i;
                var pageIndex = page;
                card.AddListener(() => Equip(handler, pageIndex, position));
                // The six lists grow together, one entry per card, so that a weaponID finds the
                // tag, button, lock, price, slot and icon of the same weapon. Skipping one Add
                // would shift the later entries.
                lists.Tags.Add(weapon.Tag);
                lists.Buttons.Add(card);
                lists.Locks.Add(lockObj);
                lists.Prices.Add(weapon.Price);
                lists.Slots.Add(weapon.Slot);
                lists.Icons.Add(icon);
            }
        }

        // Over the pages.
        var (cash, cashBox) = NotEnoughCoinsCard(box.Owner, new Vector2(480, 270));
        cash.Owner.Name = "WeaponScreenNoCoins";
        var cashText = Label(cashBox.Owner, "WeaponScreenNoCoinsText", NotEnoughCoinsText, 20, Muted, TextAlign.Center);
        cashText.Place(TopCenter, new Vector2(0, 140), new Vector2(420, 30), new Vector2(0.5f, 0));
        var cashBack = Button(cashBox.Owner, "BtnNotEnoughCashBack", "BACK", ButtonStyle.Secondary, null, null, 20);
        cashBack.Place(BottomCenter, new Vector2(0, -24), new Vector2(200, 50), new Vector2(0.5f, 1));
        // Hidden separately from the card around it, so showing the card alone does not show BACK;
        // the handler receives both objects.
        cashBack.Owner.SetActive(false);

        handler.NotEnoughCashScreen = cash.Owner;
        handler.btnNotEnoughCashBAck = cashBack.Owner;

        back.AddListener(() => { SoundHandlerScript.Insatnce?.TriggerBackSFX(); handler.BtnOnBackClick(); });
        next.AddListener(() => { SoundHandlerScript.Insatnce?.TriggerForwardSFX(); handler.BtnOnNextClick(); });
        // The pages are put away before the veil is switched off, the same pair of steps
        // WeaponPanelKeys takes when play is resumed elsewhere.
        close.AddListener(() =>
        {
            SoundHandlerScript.Insatnce?.TriggerBackSFX();
            handler.DisableAllScreens();
            handler.Owner.SetActive(false);
        });
        cashBack.AddListener(handler.BtnOnNotEnoughCashBackClick);
        // The coins are added by a task started on the stats holder, which also receives the coin
        // text. Without a holder instance a press adds nothing.
        adOn.AddListener(() =>
        {
            handler.shs?.TriggerCoinAdOnSFX();
            if (MMStatsHolder.Instance is { } holder)
                holder.StartTask(holder.AddTotalCoins(FreeCoins, coins), nameof(MMStatsHolder.AddTotalCoins));
        });
        // Attaching comes last, so the handler joins the scene with its lists complete.
        return veil.Owner.Attach(handler);
    }

    /// <summary>
    /// Turns a page index into the matching class method; weaponID is the card's position on that
    /// page, not its carrier slot. The default case takes page 5, so a seventh page would also end
    /// up there unless it gets a case.
    /// </summary>
    private static void Equip(InGAmeWeaponSelectionHandler handler, int page, int weaponID)
    {
        switch (page)
        {
            case 0: handler.EquipPistolWeapon(weaponID); break;
            case 1: handler.EquipRifleWeapon(weaponID); break;
            case 2: handler.EquipSMGWeapon(weaponID); break;
            case 3: handler.EquipShotgunWeapon(weaponID); break;
            case 4: handler.EquipSniperWeapon(weaponID); break;
            default: handler.EquipRPGWeapon(weaponID); break;
        }
    }

    /// <summary>
    /// Groups references to one page's six lists, so the building loop can fill every page with the
    /// same code.
    /// </summary>
    private sealed record Lists(List<string> Tags, List<Button> Buttons, List<SceneObject> Locks, List<int> Prices, List<int> Slots, List<SceneObject> Icons);

    /// <summary>
    /// Uses the same page numbers as Equip, and the last arm likewise takes any index above 4.
    /// </summary>
    private static Lists ListsOf(InGAmeWeaponSelectionHandler h, int page) => page switch
    {
        0 => new(h.pistolsTag, h.btnPistols, h.pistolsLock, h.pistolsAmount, h.pistolInGameID, h.pistolsSprites),
        1 => new(h.riflesTag, h.btnRifles, h.riflesLock, h.riflesAmount, h.rifleInGameID, h.riflesSprites),
        2 => new(h.smgsTag, h.btnSMG, h.SMGLock, h.smgsAmount, h.smgInGameID, h.smgSprites),
        3 => new(h.shotgunsTag, h.btnShotguns, h.shotgunLock, h.shotgunsAmount, h.shotgunInGameID, h.shotgunSprites),
        4 => new(h.snipersTag, h.btnSnipers, h.sniperLock, h.snipersAmount, h.sniperInGameID, h.snipersSprites),
        _ => new(h.rpgsTag, h.btnRPG, h.rpgLock, h.rpgAmount, h.rpgInGameID, h.rpgsSprites),
    };

    /// <summary>A weapon's card: its picture, name and two numbers; a lock with the price over it until bought, a mark while in hand.</summary>
    private static Button WeaponCard(SceneObject parent, string name, InGameWeapon weapon, Vector2 offset, Vector2 size, out SceneObject lockObj, out SceneObject icon)
    {
        var spec = WeaponTable.Slot(weapon.Slot);
        var card = Button(parent, name, "", ButtonStyle.Tile, null);
        card.Place(TopCenter, offset, size, new Vector2(0.5f, 0));
        var picture = Picture(card.Owner, name + "Picture", WeaponPictures.For(weapon.Slot));
        picture.Place(TopCenter, new Vector2(0, 18), new Vector2(size.X - 30, 110), new Vector2(0.5f, 0));
        Label(card.Owner, name + "Name", spec.Name.ToUpperInvariant(), 18, Ink, TextAlign.Center).Place(TopCenter, new Vector2(0, 140), new Vector2(size.X - 16, 26), new Vector2(0.5f, 0));
        // Damage is for the whole shot: 9 per pellet with 8 pellets shows 72. Rounding goes to the
        // nearest whole number, and a half goes to the even one, so 12.5 shows 12.
        var numbers = LocalizedText.Get(parent.World, "{0} DMG  ·  {1} RPM  ·  {2} RDS", (int)MathF.Round(spec.Damage * spec.Pellets), (int)MathF.Round(spec.RoundsPerMinute), spec.Magazine);
        Label(card.Owner, name + "Stats", numbers, 14, Muted, TextAlign.Center).Place(TopCenter, new Vector2(0, 170), new Vector2(size.X - 16, 22), new Vector2(0.5f, 0));

        // The lock starts visible and nothing here reads the save, so hiding it for an owned
        // weapon is up to whoever receives lockObj.
        var shade = Panel(card.Owner, name + "Lock", new Color32(6, 8, 12, 190), 14);
        // Lets the press through to the card below, since pressing a locked card is how it is
        // bought.
        shade.BlocksPointer = false;
        shade.Stretch();
        lockObj = shade.Owner;
        var padlock = Picture(shade.Owner, name + "LockIcon", Pictures.Lock, new Color32(236, 240, 244, 220));
        padlock.Place(Center, new Vector2(0, -34), new Vector2(54, 54));
        var pill = Panel(shade.Owner, name + "PricePill", new Color32(0, 0, 0, 150), 18);
        pill.BlocksPointer = false;
        pill.BorderColor = new Color32(232, 163, 60, 140);
        pill.BorderWidth = 1.5f;
        pill.Place(BottomCenter, new Vector2(0, -22), new Vector2(150, 38), new Vector2(0.5f, 1));
        Picture(pill.Owner, name + "PriceCoin", Pictures.Coin).Place(MiddleLeft, new Vector2(10, 0), new Vector2(26, 26), new Vector2(0, 0.5f));
        Label(pill.Owner, name + "Price", Number(weapon.Price), 20, Amber, TextAlign.Right).Place(MiddleRight, new Vector2(-14, 0), new Vector2(100, 30), new Vector2(1, 0.5f));

        // Starts hidden; the caller switches it on through the icon result for the weapon in hand.
        var mark = Panel(card.Owner, name + "Selected", new Color32(92, 184, 92, 230), 12, active: false);
        mark.BlocksPointer = false;
        mark.Place(TopRight, new Vector2(-10, 10), new Vector2(112, 28), new Vector2(1, 0));
        Label(mark.Owner, name + "SelectedText", "IN HAND", 15, new Color32(14, 24, 14), TextAlign.Center).Stretch();
        icon = mark.Owner;
        return card;
    }

    /// <summary>
    /// Lists the weapons of all pages in one grid. The returned handler opens and closes the panel,
    /// while the script in the out parameter answers presses on the weapons.
    /// </summary>
    private static InGameINventoryHandler BuildInventoryPanel(SceneObject canvas, weaponselector carrier, List<Button> locked, out InGameInventoryHandlerScript inventory)
    {
        var panel = CardPanel(canvas, "InventoryPanel", active: false);
        panel.Color = Night;
        panel.Place(MiddleRight, new Vector2(-24, 20), new Vector2(430, 560), new Vector2(1, 0.5f));
        Label(panel.Owner, "InventoryTitle", "INVENTORY", 26, Ink, TextAlign.Left, shadow: true).Place(TopLeft, new Vector2(24, 18), new Vector2(300, 36));
        Label(panel.Owner, "InventoryHint", "Carried into your next missions too.", 14, Muted).Place(TopLeft, new Vector2(24, 54), new Vector2(380, 20));
        var close = Button(panel.Owner, "BtnInventoryClose", "", ButtonStyle.Ghost, null, Pictures.Close, 18);
        close.Place(TopRight, new Vector2(-16, 16), new Vector2(44, 44), new Vector2(1, 0));
        // As with the weapon screen, the script is filled first and attached after the loop.
        var script = new InGameInventoryHandlerScript();
        var names = new List<Text>();
        const int columns = 2;
        const float cellW = 185f, cellH = 70f;
        for (var i = 0; i < AllWeapons.Count; i++)
        {
            var weapon = AllWeapons[i];
            var name = "BtnInventoryWeapon" + Number(i);
            var cell = Button(panel.Owner, name, "", ButtonStyle.Tile, null);
            cell.CornerRadius = 10;
            // Fills row by row: index 3 is column 1, row 1, at x = 20 + 195 = 215 and y = 86 + 76
            // = 162. Six rows end at 86 + 5 * 76 + 70 = 536 of the panel's 560, so more than
            // twelve weapons need a taller panel or smaller cells.
            cell.Place(TopLeft, new Vector2(20 + (i % columns * (cellW + 10)), 86 + (i / columns * (cellH + 6))), new Vector2(cellW, cellH));
            Picture(cell.Owner, name + "Picture", WeaponPictures.For(weapon.Slot)).Place(TopCenter, new Vector2(0, 4), new Vector2(cellW - 30, 44), new Vector2(0.5f, 0));
            var label = Label(cell.Owner, name + "Name", WeaponTable.Slot(weapon.Slot).Name.ToUpperInvariant(), 13, Ink, TextAlign.Center);
            label.Place(BottomCenter, new Vector2(0, -4), new Vector2(cellW - 8, 20), new Vector2(0.5f, 1));
            names.Add(label);
            var shade = Panel(cell.Owner, name + "Lock", new Color32(6, 8, 12, 200), 10);
            // A press on a locked cell still reaches OnWeaponClick, so that method is called for
            // locked weapons too.
            shade.BlocksPointer = false;
            shade.Stretch();
            Picture(shade.Owner, name + "LockIcon", Pictures.Lock, new Color32(236, 240, 244, 200)).Place(Center, Vector2.Zero, new Vector2(30, 30));
            // Each listener needs its own copy, as the loop variable changes after the listener is
            // made.
            var position = i;
            cell.AddListener(() => script.OnWeaponClick(position));
            // The position sent to OnWeaponClick indexes these three lists, so they are filled
            // together in AllWeapons order.
            script.weaponTags.Add(weapon.Tag);
            script.weaponOrgGameID.Add(weapon.Slot);
            script.weaponsLock.Add(shade.Owner);
        }
        panel.Owner.Add<InHandNames>(n =>
        {
            n.carrier = carrier;
            n.names = names;
            // Built from AllWeapons in the same order as the names, which InHandNames relies on to
            // match them by index.
            n.slots = [.. AllWeapons.Select(w => w.Slot)];
        });
        inventory = panel.Owner.Attach(script);
        var handler = panel.Owner.Add<InGameINventoryHandler>(h => h.btns = locked);
        close.AddListener(() =>
        {
            SoundHandlerScript.Insatnce?.TriggerBackSFX();
            handler.DisableScreen();
        });
        return handler;
    }

    private static void BuildHoldButton(SceneObject canvas, InventoryHud result)
    {
        // The holder is the object that gets shown and hidden; the ring, the touch button and the
        // caption are its children and follow it.
        var holder = Node(canvas, "HoldToPick", active: false);
        holder.Add<Panel>(p => { p.Color = Color32.Clear; p.BlocksPointer = false; }).Place(BottomCenter, new Vector2(0, -150), new Vector2(132, 132), new Vector2(0.5f, 1));
        var track = Picture(holder, "HoldRingTrack", ring.Value, new Color32(255, 255, 255, 50));
        track.Stretch();
        // Uses the same picture as the faint track, so the amber fill runs exactly over it. Radial
        // filling from 0 lets FillAmount show progress, where 0.5 is half the ring.
        var fill = Picture(holder, "HoldRing", ring.Value, Amber, active: false);
        fill.FillMethod = FillMethod.Radial;
        fill.FillAmount = 0f;
        fill.Stretch();
        var button = Node(holder, "BtnHoldToPick");
        button.Add<TouchButton>(t =>
        {
            // Has to be the name HoldToPickRelay polls, hence the shared constant; with another
            // name, touches would not reach the relay.
            t.ButtonName = HoldToPickRelay.ButtonName;
            t.Label = LocalizedText.Get(holder.World, "HOLD E");
            t.FontSize = 17;
        }).Stretch(16, 16, 16, 16);
        var caption = Label(holder, "HoldCaption", "HOLD TO PICK UP", 16, Ink, TextAlign.Center, shadow: true);
        caption.Place(TopCenter, new Vector2(0, -28), new Vector2(260, 24), new Vector2(0.5f, 0));
        result.HoldButton = holder;
        result.HoldRing = fill;

        // Placed on the canvas and not in the holder, so the carried mark can show while the hold
        // button is hidden.
        var bomb = Panel(canvas, "CarriedBomb", new Color32(10, 13, 18, 170), 12, active: false);
        bomb.BlocksPointer = false;
        bomb.Place(TopLeft, new Vector2(24, 56), new Vector2(170, 40));
        var dot = Panel(bomb.Owner, "CarriedBombIcon", new Color32(230, 70, 50), 9);
        dot.BlocksPointer = false;
        dot.Place(MiddleLeft, new Vector2(16, 0), new Vector2(18, 18), new Vector2(0, 0.5f));
        Label(bomb.Owner, "CarriedBombText", "BOMB CARRIED", 15, Amber).Place(MiddleLeft, new Vector2(46, 0), new Vector2(120, 30), new Vector2(0, 0.5f));
        result.BombIcon = bomb.Owner;
        // The relay is kept off the holder so that it can still notice a release once the button
        // has been hidden. Its item is not set here, and until a level sets it the relay does
        // nothing.
        result.HoldRelay = canvas.Add<HoldToPickRelay>(r => r.button = holder);
    }

    /// <summary>
    /// Drawn on first use and then shared by every ring, so changing its pixels would change them
    /// all.
    /// </summary>
    private static readonly Lazy<Picture> ring = new(() =>
    {
        const int size = 96;
        var p = new Picture("Icon.HoldRing", size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Measures from the pixel's centre to the picture's centre at (48, 48), which
                // keeps the ring symmetrical.
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f));
                // A soft-edged band between 40 and 47 pixels out.
                var a = Math.Clamp(MathF.Min(d - 39f, 47f - d), 0f, 1f);
                // Opacity rises over one pixel at each edge: d = 39.5 gives 0.5 and alpha 127, d =
                // 43 gives 4, clamped to 1 and 255, and d = 48 gives -1, clamped to 0. Pixels are
                // stored row by row.
                p.Pixels[(y * size) + x] = new Color32(255, 255, 255, (byte)(a * 255));
            }
        }
        p.MarkChanged();
        return p;
    });

    /// <summary>
    /// The result becomes part of object names as well as the shown price, so it must not vary with
    /// the machine's culture.
    /// </summary>
    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The inventory names the weapon in hand in amber.</summary>
public sealed class InHandNames : Behaviour
{
    /// <summary>
    /// The carrier must be set before the first frame, and slots needs an entry for each name
    /// because OnFrame indexes it by the names' count.
    /// </summary>
    public weaponselector carrier = null!;
    public List<Text> names = [];
    public List<int> slots = [];

    /// <summary>
    /// Recolours each name every frame from ShownSlot, so a weapon change from any source shows
    /// without an event. If no listed slot matches, all names are in Ink.
    /// </summary>
    protected override void OnFrame()
    {
        for (var i = 0; i < names.Count; i++)
            names[i].Color = slots[i] == carrier.ShownSlot ? Amber : Ink;
    }
}

/// <summary>
/// Keys for the two weapon panels, and their pause: I opens the weapon screen (when its button is usable),
/// O the inventory; the inventory pauses play like the screen does, and either closes when play is resumed
/// from elsewhere (Esc).
/// </summary>
public sealed class WeaponPanelKeys : Behaviour
{
    public InGAmeWeaponSelectionHandler weaponScreen = null!;
    public InGameINventoryHandler inventoryPanel = null!;
    public Button openButton = null!;
    /// <summary>
    /// True while the current pause was taken here for the inventory. It keeps this class from
    /// ending a pause that something else began.
    /// </summary>
    private bool inventoryPaused;

    protected override void OnFrame()
    {
        var ui = UIManagerScript.Required;
        var screenOpen = weaponScreen.Owner.ActiveSelf;
        var inventoryOpen = inventoryPanel.Owner.ActiveSelf;
        // Checked first, so a closing weapon screen uses up the frame and no key can reopen it at
        // once.
        if (screenOpen && !ui.isGamePause)
        {
            // Play was resumed from elsewhere (Esc): the screen goes with the pause.
            weaponScreen.DisableAllScreens();
            weaponScreen.Owner.SetActive(false);
            return;
        }
        // The inventory's pause lasts while the panel is open and play is paused. If play was
        // resumed elsewhere, the panel is closed and the time scale left alone. If the panel was
        // closed, play resumes here, unless a UI screen is current (index 0 or above), in which
        // case the pause stays; a missing Screens counts as -1, meaning none.
        if (inventoryPaused)
        {
            if (inventoryOpen && ui.isGamePause)
                return;
            inventoryPaused = false;
            if (inventoryOpen)
                inventoryPanel.DisableScreen();
            else if (ui.isGamePause && (ui.Screens?.Current ?? -1) < 0)
            {
                ui.isGamePause = false;
                Time.TimeScale = 1f;
            }
            return;
        }
        // Taking the pause here, and not where the panel is opened, covers both the button and the
        // O key. If play is already paused, the flag stays false and that pause is left to its
        // owner.
        if (inventoryOpen)
        {
            if (!ui.isGamePause)
            {
                inventoryPaused = true;
                ui.isGamePause = true;
                Time.TimeScale = InGAmeWeaponSelectionHandler.PausedTimeScale;
            }
            return;
        }
        // The keys are ignored during any other pause. Below, only the weapon screen depends on
        // its button being interactable; O opens the inventory without that test.
        if (ui.isGamePause)
            return;
        // Back on a gamepad, as the tutorial's prompt says.
        if ((Input.GetKeyDown(Key.I) || Input.GetPadDown(PadButton.Back)) && openButton.Interactable)
            weaponScreen.Owner.SetActive(true);
        else if (Input.GetKeyDown(Key.O))
            inventoryPanel.EnableScreen();
    }
}

/// <summary>
/// Turns the hold button's press and release (or the E key's) into the item's button actions. A press
/// counts only while the button is shown; a release always does.
/// </summary>
public sealed class HoldToPickRelay : Behaviour
{
    public const string ButtonName = "PickUp";

    public SceneObject button = null!;

    /// <summary>The item the button is for in this level.</summary>
    public PlayerPickUpItemScript? item;

    /// <summary>
    /// True from the OnButtonDown sent to the item until its OnButtonUp, so a long hold sends one
    /// press and not one per frame.
    /// </summary>
    private bool held;

    protected override void OnFrame()
    {
        // Without an item the hold is forgotten, and an item set later starts with a fresh press.
        if (item is null)
        {
            held = false;
            return;
        }
        // Touch and key count as one input, so letting go of one while the other is down is not a
        // release.
        var down = Input.GetButton(ButtonName) || Input.GetKey(Key.E);
        if (down && !held)
        {
            // Held stays false here, so a key already down when the button appears counts as a
            // press on the first frame it is shown.
            if (!button.ActiveInHierarchy)
                return;
            held = true;
            item.OnButtonDown();
        }
        else if (!down && held)
        {
            held = false;
            item.OnButtonUp();
        }
    }
}
