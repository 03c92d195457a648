/*
 * Moves the player between weapon slots by running timed tasks that retract one slot object and
 * show another. OnCreated picks the starting slot, OnStarted draws it and builds the overlay
 * pictures, and OnFrame then compares current values with their old copies to react to changes in
 * ammunition, overlay and ladder state. SwitchWeaponWithIndex, the overlay and the ladder branch
 * all work through selectWeapon, hidecurrentWeapon and unhidecurrentWeapon. ShownSlot records the
 * slot drawn last, and latestSelect lets a newer selection cancel an older one that is still
 * waiting.
 */
using System.Globalization;
using System.Numerics;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Content;
using Ironvale.Game.Kits;
using Ironvale.Game.Player;

namespace Ironvale.Game.Weapons;

/// <summary>
/// The player's weapon carrier: one slot object per weapon, of which one is shown. Draws the saved weapon,
/// switches with a retract-and-draw delay, keeps reserves and grenades for the HUD, hides the weapon on
/// ladders and runs the five-picture inventory overlay.
/// </summary>
public sealed class weaponselector : Behaviour, IWeaponHolder
{
    private static readonly int Rows = WeaponTable.OverlayRows.Count;

    public static weaponselector? instance;

    public List<SceneObject> Weapons = [];
    public List<bool> HaveWeapons = [];
    /// <summary>
    /// Reserve rounds by slot index. A value of -1 marks a weapon that has no rounds, and OnFrame
    /// blanks the labels for it.
    /// </summary>
    public List<int> WeaponsAmmo = [];
    public int grenade = 10;
    public float lastGrenade;
    public float selectInterval = 2f;
    /// <summary>
    /// Earliest time at which the overlay accepts the next step. Each step pushes it selectInterval
    /// ahead, so a held axis moves one place per interval instead of one per frame.
    /// </summary>
    public float nextselect = 2f;
    public int previousWeapon;
    public SoundClip? switchsound;
    public SoundPlayer? myaudioSource;
    public bool canswitch = true;
    public bool hideweapons;
    public bool oldhideweapons;
    public Text? ammotext;
    public Text? btnFireAmo;
    public Text? grenadetext;
    public int currentammo = 10;
    public SceneObject? AIM;
    /// <summary>
    /// Last values written to the label. Starting at -1 makes them differ from the default
    /// currentammo of 10, so the first frame writes the text.
    /// </summary>
    public int oldAmmo = -1, oldTotalAmmo = -1;
    public SceneObject mycanvas = null!;
    public bool inventoryOn;
    public SoundClip? uiswitchsound, uiswitchsound2;
    public SoundPlayer? myaudio;
    public Color32 selectColor = Color32.White, deselectColor = new(255, 255, 255, 90), selectedrowColor = new(255, 255, 255, 160);
    public Vector2 selectedposition, vertical1, vertical2, horizontal1, horizontal2;
    public List<Picture> weaponsprites = [];
    public SceneObject weaponspritetemplate = null!;
    public int currentweapon;
    public int currentrow;
    public SceneObject vUI1 = null!, vUI2 = null!, hUI1 = null!, hUI2 = null!, sUI = null!;
    public int hUI1number = 1, hUI2number = 2;
    public int vUI1number, vUI2number;
    public int weaponIndex;
    public bool oldinventoryOn;
    public List<List<Picture>> categorieslist = [];
    public playercontroller playercontrol = null!;
    /// <summary>
    /// Slot chosen by the last switch. The initial 1000 is meant to match no slot, so the first
    /// call to SwitchWeaponWithIndex is not taken for a repeat.
    /// </summary>
    public int equipWeapon = 1000;
    /// <summary>
    /// True once equipWeapon names a slot that was really chosen; until then SwitchWeaponWithIndex
    /// retracts currentweapon instead.
    /// </summary>
    public bool isOnce;

    protected override void OnCreated()
    {
        instance ??= this;
        playercontrol = Owner.Require<playercontroller>();
        foreach (var w in Weapons)
            w.SetActive(false);
        grenade = 10;
        // A player who never chose a weapon, or whose save names no slot of this carrier, starts with
        // the service pistol, as the menu shows.
        currentweapon = StartSlot(Save, Weapons.Count);
        canswitch = true;
        HaveWeapons = [.. Weapons.Select(_ => true)];
        // Filled only when empty, so reserves set up earlier, for example through
        // InitCurrentWeaponAmmo, are kept.
        if (WeaponsAmmo.Count == 0)
            WeaponsAmmo = [.. Weapons.Select(_ => 0)];
    }

    /// <summary>The saved slot when it is one of <paramref name="slots"/>, else the starting pistol.</summary>
    public static int StartSlot(Engine.Save.SaveStore save, int slots)
    {
        // A missing key becomes -1 and so fails the range test below. With 5 slots, a saved 4 is
        // returned, while 5 or -1 gives the starting slot.
        var saved = save.HasKey(SaveKeys.EquippedWeapon) ? save.GetInt(SaveKeys.EquippedWeapon) : -1;
        return saved >= 0 && saved < slots ? saved : WeaponTable.StartingSlot;
    }

    protected override void OnDestroyed()
    {
        // Only the registered carrier clears the reference; a second one, which OnCreated did not
        // register, leaves it alone when destroyed.
        if (instance == this)
            instance = null;
    }

    protected override void OnEnabled() => showAIM(true);

    protected override void OnStarted()
    {
        StartTask(selectWeapon(currentweapon), nameof(selectWeapon));
        hUI1number = 1;
        hUI2number = 2;
        vUI1number = currentweapon + 1;
        vUI2number = currentweapon + 2;
        inventoryOn = oldinventoryOn = false;
        currentrow = 0;
        // Replaces each slot number in the table with its picture. The lines below index this
        // directly, so the table needs at least three rows, the first with three entries, and
        // weaponsprites must cover every slot listed.
        categorieslist = [.. WeaponTable.OverlayRows.Select(row => row.Select(slot => weaponsprites[slot]).ToList())];
        vUI1 = OverlayPicture("vUI1", selectedrowColor, categorieslist[0][1], vertical1);
        vUI2 = OverlayPicture("vUI2", selectedrowColor, categorieslist[0][2], vertical2);
        hUI1 = OverlayPicture("hUI1", deselectColor, categorieslist[1][0], horizontal1);
        hUI2 = OverlayPicture("hUI2", deselectColor, categorieslist[2][0], horizontal2);
        sUI = OverlayPicture("sUI", selectColor, null, selectedposition);
    }

    private SceneObject OverlayPicture(string name, Color32 tint, Picture? picture, Vector2 position)
    {
        var obj = World.Clone(weaponspritetemplate, Vector3.Zero, Quaternion.Identity, mycanvas);
        obj.Name = name;
        var image = obj.Require<Image>();
        image.Tint = tint;
        image.Picture = picture;
        foreach (var element in obj.GetAll<UiElement>())
            element.Offset = position;
        obj.SetActive(false);
        return obj;
    }

    private int Reserve => currentweapon >= 0 && currentweapon < WeaponsAmmo.Count ? WeaponsAmmo[currentweapon] : 0;

    protected override void OnFrame()
    {
        var reserve = Reserve;
        if (currentammo != oldAmmo || reserve != oldTotalAmmo)
        {
            oldAmmo = currentammo;
            oldTotalAmmo = reserve;
            if (reserve == -1)
            {
                // A blade or the charge has no rounds: the fire button's label must not keep showing
                // the rounds of the weapon drawn before.
                if (ammotext is not null)
                    ammotext.Value = "";
                if (btnFireAmo is not null)
                    btnFireAmo.Value = "";
            }
            else if (btnFireAmo is not null)
            {
                btnFireAmo.Value = currentammo.ToString(CultureInfo.InvariantCulture) + " / " + reserve.ToString(CultureInfo.InvariantCulture);
            }
        }
        if (grenadetext is not null)
            grenadetext.Value = grenade.ToString(CultureInfo.InvariantCulture);

        if (Input.GetButtonDown("Inventory") && canswitch && !playercontrol.climbladder)
        {
            inventoryOn = !inventoryOn;
            PlayOverlaySound(switchsound);
        }
        // This fires on the frame where the overlay changes state. Opening retracts the weapon in
        // hand; closing draws weaponIndex, which OverlayOpen kept up to date while it was shown.
        if (inventoryOn != oldinventoryOn)
        {
            if (inventoryOn)
                StartTask(hidecurrentWeapon(ShownSlot), nameof(hidecurrentWeapon));
            else
            {
                StartTask(selectWeapon(weaponIndex), nameof(selectWeapon));
                // What the overlay draws is the weapon in hand: a later switch by number key, Q or
                // pick-up starts from it, and may go back to the weapon held before.
                equipWeapon = weaponIndex;
                // Marks equipWeapon as valid, so the next SwitchWeaponWithIndex retracts the
                // weapon drawn here.
                isOnce = true;
            }
        }

        if (inventoryOn)
            OverlayOpen();
        else
        {
            SetOverlayShown(false);
            playercontrol.respondstoInput = true;
            oldinventoryOn = inventoryOn;
        }

        // Ladders hide and show the weapon in hand (not the overlay's last choice, which could leave
        // a second weapon out).
        if (hideweapons != oldhideweapons)
        {
            if (hideweapons)
                StartTask(hidecurrentWeapon(ShownSlot), nameof(hidecurrentWeapon));
            else
                StartTask(unhidecurrentWeapon(ShownSlot), nameof(unhidecurrentWeapon));
        }
    }

    /// <summary>
    /// Runs each frame while the overlay is shown: moves the selection, wraps the indices, then
    /// refreshes the five pictures. In this method currentweapon is the position within row
    /// currentrow, and weaponIndex is the slot that position stands for.
    /// </summary>
    private void OverlayOpen()
    {
        playercontrol.respondstoInput = false;
        SetOverlayShown(true);
        var now = Time.Time;
        if (now > nextselect && canswitch && !hideweapons)
        {
            var h = Input.GetAxis("Horizontal");
            var v = Input.GetAxis("Vertical");
            if (h < 0 || h > 0)
            {
                nextselect = (float)now + selectInterval;
                currentrow += h < 0 ? 1 : -1;
                PlayOverlaySound(uiswitchsound);
                currentweapon = 0;
                // The side pictures show the next two rows and may run past the end until wrapped
                // below. With 4 rows, a step from row 3 gives 4, 5 and 6, which become 0, 1 and 2.
                hUI1number = currentrow + 1;
                hUI2number = currentrow + 2;
            }
            else if (v > 0 || v < 0)
            {
                nextselect = (float)now + selectInterval;
                currentweapon += v > 0 ? -1 : 1;
                PlayOverlaySound(uiswitchsound2);
                vUI1number = currentweapon + 1;
                vUI2number = currentweapon + 2;
            }
        }

        if (currentrow > Rows - 1)
            currentrow -= Rows;
        if (currentrow < 0)
            currentrow = Rows - 1;
        var n = categorieslist[currentrow].Count;
        if (currentweapon < 0)
            currentweapon = n - 1;
        if (currentweapon > n - 1)
            currentweapon = 0;
        hUI1number = WrapRow(hUI1number);
        hUI2number = WrapRow(hUI2number);
        vUI1number = WrapItem(vUI1number, n);
        vUI2number = WrapItem(vUI2number, n);

        // The upper and lower pictures appear only when the row has enough entries to fill them,
        // which is why SetOverlayShown switches them off but never on.
        vUI1.SetActive(n >= 2);
        vUI2.SetActive(n >= 3);

        // One wrap moves an index by a single length, which short rows can outrun: with n = 1,
        // vUI1number 2 wraps to 1, and the clamp brings it to 0 before it is used as an index.
        currentrow = Math.Clamp(currentrow, 0, Rows - 1);
        currentweapon = Math.Clamp(currentweapon, 0, n - 1);
        hUI1number = Math.Clamp(hUI1number, 0, Rows - 1);
        hUI2number = Math.Clamp(hUI2number, 0, Rows - 1);
        vUI1number = Math.Clamp(vUI1number, 0, n - 1);
        vUI2number = Math.Clamp(vUI2number, 0, n - 1);

        var centre = sUI.Require<Image>();
        centre.Tint = selectColor;
        centre.Picture = categorieslist[currentrow][currentweapon];
        hUI1.Require<Image>().Picture = categorieslist[hUI1number][0];
        hUI2.Require<Image>().Picture = categorieslist[hUI2number][0];
        vUI1.Require<Image>().Picture = categorieslist[currentrow][vUI1number];
        vUI2.Require<Image>().Picture = categorieslist[currentrow][vUI2number];
        // Finds the slot by its picture and takes the first match, so each weapon needs a picture
        // of its own. A missing picture gives -1, for which selectWeapon shows nothing.
        weaponIndex = centre.Picture is null ? -1 : weaponsprites.IndexOf(centre.Picture);
        oldinventoryOn = inventoryOn;

        if (Input.GetButtonDown("Fire1"))
        {
            // Only the flag changes here. oldinventoryOn was set to true just above, so the next
            // OnFrame sees the difference and draws the chosen weapon.
            playSwithSound();
            inventoryOn = false;
        }
    }

    private static int WrapRow(int row) => row > Rows - 1 ? row - Rows : row < 0 ? row + Rows : row;

    private static int WrapItem(int item, int n) => item > n - 1 ? item - n : item < 0 ? item + n : item;

    private void SetOverlayShown(bool shown)
    {
        // OnStarted assigns sUI last, so once it is set the other four pictures exist as well.
        if (sUI is null)
            return;
        sUI.SetActive(shown);
        hUI1.SetActive(shown);
        hUI2.SetActive(shown);
        if (!shown)
        {
            vUI1.SetActive(false);
            vUI2.SetActive(false);
        }
    }

    private void PlayOverlaySound(SoundClip? clip)
    {
        if (myaudio is null || clip is null)
            return;
        myaudio.Clip = clip;
        myaudio.Play();
    }

    // ---- switching ----

    public void SwitchWeaponWithIndex(int weaponID)
    {
        if (weaponID == equipWeapon)
            return;
        StartTask(selectWeapon(weaponID), nameof(selectWeapon));
        int outgoing;
        if (isOnce)
            outgoing = equipWeapon;
        else
        {
            outgoing = currentweapon;
            isOnce = true;
        }
        StartTask(hidecurrentWeapon(outgoing), nameof(hidecurrentWeapon));
        equipWeapon = weaponID;
    }

    private SceneObject? SlotObject(int index) => index >= 0 && index < Weapons.Count ? Weapons[index] : null;

    private int latestSelect;

    /// <summary>The slot drawn last: the weapon in hand.</summary>
    public int ShownSlot { get; private set; }

    /// <summary>Retracts slot <see cref="previousWeapon"/>, then after 0.5 s shows <paramref name="index"/>.
    /// Only the latest select shows its weapon, so two quick switches never leave two weapons out.</summary>
    public IEnumerable<Wait?> selectWeapon(int index)
    {
        // Each selection takes a higher ticket. If slot 2 is selected at 0 s and slot 3 at 0.2 s,
        // the first wakes at 0.5 s, finds a newer ticket and stops; the second shows slot 3 at 0.7
        // s.
        var ticket = ++latestSelect;
        SlotObject(previousWeapon)?.BroadcastMessage("doRetract");
        yield return Wait.Seconds(0.5f);
        SlotObject(previousWeapon)?.SetActive(false);
        if (ticket != latestSelect)
            yield break;
        foreach (var w in Weapons)
        {
            if (w != SlotObject(index))
                w.SetActive(false);
        }
        var slot = SlotObject(index);
        // An index outside the list ends here with every weapon hidden and ShownSlot still naming
        // the slot drawn before.
        if (slot is null)
            yield break;
        ShownSlot = index;
        slot.SetActive(true);
        slot.BroadcastMessage("doNormal");
    }

    public IEnumerable<Wait?> hidecurrentWeapon(int index)
    {
        SlotObject(index)?.BroadcastMessage("doRetract");
        yield return Wait.Seconds(0.15f);
        SlotObject(index)?.SetActive(false);
        oldhideweapons = hideweapons;
    }

    public IEnumerable<Wait?> unhidecurrentWeapon(int index)
    {
        yield return Wait.Seconds(0.15f);
        var slot = SlotObject(index);
        if (slot is not null)
        {
            slot.SetActive(true);
            slot.BroadcastMessage("doNormal");
        }
        oldhideweapons = hideweapons;
    }

    // ---- ammunition ----

    public void InitCurrentWeaponAmmo(int amountAmmo)
    {
        // Lets a weapon report its rounds while the list is still empty; OnCreated then finds it
        // filled and leaves it alone.
        if (WeaponsAmmo.Count == 0)
            WeaponsAmmo = [.. Weapons.Select(_ => 0)];
        if (currentweapon >= 0 && currentweapon < WeaponsAmmo.Count)
            WeaponsAmmo[currentweapon] = amountAmmo;
    }

    public void UpdateCurrentWeaponAmmo(int amountAmmo)
    {
        if (currentweapon >= 0 && currentweapon < WeaponsAmmo.Count)
            WeaponsAmmo[currentweapon] = amountAmmo;
    }

    /// <summary>
    /// Adds to the reserve of the given slot, which must be a valid index, since nothing checks it
    /// here. Only the current weapon is told the new total; for another slot the rounds just wait
    /// in the list.
    /// </summary>
    public void PickAmmo(int weaponNumber, int amountAmmo)
    {
        WeaponsAmmo[weaponNumber] += amountAmmo;
        if (weaponNumber == currentweapon)
            Weapons[weaponNumber].BroadcastMessage("pickAmmo", WeaponsAmmo[weaponNumber]);
    }

    public void showAIM(bool show) => AIM?.SetActive(show);

    public void playSwithSound()
    {
        if (myaudioSource is not null && switchsound is not null)
            myaudioSource.PlayOneShot(switchsound, 1f);
    }

    /// <summary>The player controller's hide request, written every frame (true while on a ladder).</summary>
    public void HideWeapons(bool hide) => hideweapons = hide;
}
