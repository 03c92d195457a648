using System.Globalization;
using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Audio;
using Ironvale.Game.Content;

namespace Ironvale.Game.Frontend;

/// <summary>
/// The weapon store: shows the ten store weapons one at a time on the turning stand with name, description,
/// price and four stat bars, buys a weapon with coins, equips an owned weapon for the next mission, fires the
/// shown model and leaves for the menu.
/// </summary>
public sealed class WeaponSelectionHandler : Behaviour
{
    public const int WeaponCount = WeaponSelectionCatalogue.WeaponCount;
    public const string MenuScene = "MM";
    public const string NotEnoughCoinsText = "You Don't Have Enough Coins To Buy ";

    /// <summary>The carrier slot each store index equips.</summary>
    public static readonly IReadOnlyList<int> CarrierSlots = [4, 17, 24, 13, 6, 14, 11, 19, 26, 28];

    private SoundHandlerScript shs = null!;
    public List<SceneObject> weaponModels = [];
    public List<float> weaponPower = [], weaponDamage = [], weaponRange = [], weaponGrip = [];
    public List<int> weaponsAmountInGame = [];
    public List<string> weaponsTag = [], weaponsName = [], weaponsInfo = [];
    public int selectedWeaponID;
    public Image powerBar = null!, damageBar = null!, gripBar = null!, rangeBar = null!;
    public Text weaponInGameAmountTM = null!;
    public Text weaponName = null!, weaponInfo = null!;
    public List<SceneObject> lockedData = [], unlockData = [];
    public Button btnNext = null!, btnBack = null!;
    public Text coinsCounter = null!;
    public Text dialogueNotEnoughCash = null!;
    public SceneObject notEnoughCashDialog = null!;
    public SceneObject btnBuyInGame = null!;
    public SceneObject playbtn = null!;
    public SceneObject loadingScreen = null!;
    public List<Image> btnWeapons = [];
    public List<SceneObject> btnWeaponHighter = [];
    public List<Picture> btnWeaponStateSprite = [];
    public List<SceneObject> objToDisable = [];
    private SceneLoad? asyncLoadLevel;

    /// <summary>The class line above the name ("Assault rifle"), by store index.</summary>
    public List<string> weaponsClass = [];
    public Text? weaponClass;

    /// <summary>The numbers beside the bars, in bar order damage, power, range, grip; per weapon four strings.</summary>
    public List<Text> statReadouts = [];
    public List<string[]> weaponStatReadouts = [];

    /// <summary>Offered for an owned weapon that is not the one equipped; the mark shows on the equipped one.</summary>
    public SceneObject? btnEquip;
    public SceneObject? equippedMark;

    public Image? loadingBar;

    /// <summary>Kicked on a fire test: the desktop's stand-in for the phone's vibration.</summary>
    public ShowroomCamera? showroomCamera;

    public StoreTurntable? turntable;

    private readonly Dictionary<Image, SteppedTask> barTasks = [];

    public SceneLoad? MenuLoad => asyncLoadLevel;

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The two starting weapons are always owned; another is owned once its tag key or the store's purchase
    /// marker is set (the in-game selection buys by tag key alone).
    /// </summary>
    public bool IsOwned(int id) =>
        id is 0 or 1 || (id >= 0 && id < weaponsTag.Count && (Save.GetInt(weaponsTag[id]) == 1 || Save.GetInt(SaveKeys.BoughtMarker(id)) == 1));

    public int EquippedSlot => Save.HasKey(SaveKeys.EquippedWeapon) ? Save.GetInt(SaveKeys.EquippedWeapon) : -1;

    protected override void OnCreated()
    {
        shs = SoundHandlerScript.Insatnce ?? throw new InvalidOperationException("Scene configuration error: no sound board is registered.");
        selectedWeaponID = Math.Clamp(Save.GetInt(SaveKeys.StoreShownWeapon), 0, WeaponCount - 1);
        EnableWeaponByID(selectedWeaponID);
        // Only a real first visit equips the pistol: a weapon chosen earlier stays in hand.
        if (selectedWeaponID == 0 && !Save.HasKey(SaveKeys.EquippedWeapon))
        {
            Save.SetInt(SaveKeys.StorePickedWeapon, CarrierSlots[0]);
            Save.SetInt(SaveKeys.EquippedWeapon, CarrierSlots[0]);
        }
        RefreshEquipState();
    }

    protected override void OnEnabled()
    {
        coinsCounter.Value = Number(Save.GetInt(SaveKeys.Coins));
        if (Time.TimeScale < 1f)
            Time.TimeScale = 1f;
        ToSetWeaponButtonStates();
    }

    protected override void OnDisabled()
    {
        foreach (var obj in objToDisable)
            obj.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (!Input.BackPressed || World.Ui.Focused is not null || asyncLoadLevel is not null)
            return;
        if (notEnoughCashDialog.ActiveSelf)
        {
            CloseNotEnoughCoins();
            return;
        }
        TriggerBtnBackSFX();
        MMSceneTrigger();
    }

    public void ToSetWeaponButtonStates()
    {
        for (var k = 0; k < btnWeapons.Count; k++)
            btnWeapons[k].Picture = btnWeaponStateSprite[IsOwned(k) ? 1 : 0];
    }

    /// <summary>Shows weapon <paramref name="id"/>: model, texts, price, bars, and what can be done with it.</summary>
    public void EnableWeaponByID(int id)
    {
        if (id < 0 || id >= WeaponCount)
            return;
        foreach (var h in btnWeaponHighter)
            h.SetActive(false);
        btnWeaponHighter[id].SetActive(true);
        CloseNotEnoughCoins();
        btnBuyInGame.SetActive(!IsOwned(id));
        // Play is offered beside an owned weapon only, as its button does, so a locked one on show never
        // looks like the one the player takes along.
        playbtn.SetActive(IsOwned(id));
        shs.TriggerWeaponSelectionWeaponSFX(id);
        DisablingAllWeaponModel();
        weaponInGameAmountTM.Value = Number(weaponsAmountInGame[id]);
        StartBar(damageBar, weaponDamage[id]);
        StartBar(powerBar, weaponPower[id]);
        StartBar(rangeBar, weaponRange[id]);
        StartBar(gripBar, weaponGrip[id]);
        weaponName.Value = weaponsName[id];
        LocalizedText.Set(weaponInfo, weaponsInfo[id]);
        if (weaponClass is not null && id < weaponsClass.Count)
            LocalizedText.Set(weaponClass, weaponsClass[id].ToUpperInvariant());
        if (id < weaponStatReadouts.Count)
        {
            for (var i = 0; i < statReadouts.Count; i++)
                statReadouts[i].Value = weaponStatReadouts[id][i];
        }
        weaponModels[id].SetActive(true);
        turntable?.Restart();
        // The owned and locked badges follow the weapon on show, not only the last purchase.
        UpdatingState(weaponsTag[id]);
        btnBack.Interactable = id > 0;
        btnNext.Interactable = id < WeaponCount - 1;
        RefreshEquipState();
    }

    public void OnBtnNextClick()
    {
        if (selectedWeaponID >= WeaponCount - 1)
            return;
        selectedWeaponID++;
        EnableWeaponByID(selectedWeaponID);
    }

    public void OnBtnBackClick()
    {
        if (selectedWeaponID <= 0)
            return;
        selectedWeaponID--;
        EnableWeaponByID(selectedWeaponID);
    }

    /// <summary>
    /// A weapon button: shows the weapon; an owned one is equipped for the next mission, one not owned is only
    /// offered for sale (a weapon the player has not bought never leaves the store).
    /// </summary>
    public void BtnOnWeaponClickByID(int id)
    {
        if (id < 0 || id >= WeaponCount)
            return;
        selectedWeaponID = id;
        EnableWeaponByID(id);
        if (!IsOwned(id))
        {
            btnBuyInGame.SetActive(true);
            playbtn.SetActive(false);
            return;
        }
        BtnOnEquipClick();
        if (id >= 2)
            Save.SetInt(SaveKeys.StoreShownWeapon, id);
        btnBuyInGame.SetActive(false);
        playbtn.SetActive(true);
        RefreshEquipState();
    }

    /// <summary>The equip control of the details card: the shown weapon, as its own button would.</summary>
    public void BtnOnEquipShownClick() => BtnOnWeaponClickByID(selectedWeaponID);

    private void BtnOnEquipClick()
    {
        Log.Info("selectedWeaponID : " + Number(selectedWeaponID));
        if (selectedWeaponID < 0 || selectedWeaponID >= CarrierSlots.Count)
            return;
        Save.SetInt(SaveKeys.StorePickedWeapon, CarrierSlots[selectedWeaponID]);
        Save.SetInt(SaveKeys.EquippedWeapon, CarrierSlots[selectedWeaponID]);
    }

    public void BtnOnBuyClick()
    {
        var id = selectedWeaponID;
        // The buy button hides once bought; a second press (a key, a double click) never charges twice.
        if (IsOwned(id))
            return;
        var price = weaponsAmountInGame[id];
        if (Save.GetInt(SaveKeys.Coins) < price)
        {
            LocalizedText.Set(dialogueNotEnoughCash, NotEnoughCoinsText + "{0} !", weaponsName[id]);
            notEnoughCashDialog.SetActive(true);
            dialogueNotEnoughCash.Owner.SetActive(true);
            return;
        }
        StartTask(ReductCash(price), nameof(ReductCash));
        Save.SetInt(weaponsTag[id], 1);
        Save.SetInt(SaveKeys.BoughtMarker(id), 1);
        Save.SetInt(SaveKeys.StoreShownWeapon, id);
        btnBuyInGame.SetActive(false);
        playbtn.SetActive(true);
        UpdatingState(weaponsTag[id]);
        ToSetWeaponButtonStates();
        RefreshEquipState();
    }

    public void CloseNotEnoughCoins()
    {
        notEnoughCashDialog.SetActive(false);
        dialogueNotEnoughCash.Owner.SetActive(false);
    }

    private void UpdatingState(string weaponTag)
    {
        var owned = IsOwned(weaponsTag.IndexOf(weaponTag));
        Log.Info(owned ? "is Unlocked " : "is locked");
        foreach (var o in lockedData)
            o.SetActive(!owned);
        foreach (var o in unlockData)
            o.SetActive(owned);
    }

    private void RefreshEquipState()
    {
        var id = selectedWeaponID;
        var equipped = id >= 0 && id < CarrierSlots.Count && EquippedSlot == CarrierSlots[id];
        btnEquip?.SetActive(IsOwned(id) && !equipped);
        equippedMark?.SetActive(IsOwned(id) && equipped);
    }

    public void DisablingAllWeaponModel()
    {
        foreach (var m in weaponModels)
            m.SetActive(false);
    }

    // A new fill of a bar replaces the one still running, so the bar always ends on the weapon shown.
    private void StartBar(Image bar, float amount)
    {
        if (barTasks.TryGetValue(bar, out var running))
            running.Stop();
        barTasks[bar] = StartTask(BarFiller(bar, amount), nameof(BarFiller));
    }

    private static IEnumerable<Wait?> BarFiller(Image bar, float amount)
    {
        bar.FillAmount = 0f;
        while (bar.FillAmount < amount)
        {
            yield return Wait.RealSeconds(0.005f);
            bar.FillAmount = MathF.Min(bar.FillAmount + 0.02f, amount);
        }
    }

    /// <summary>
    /// The balance drops by the whole price at once; the label then runs down in ten ticks of 0.05 s and,
    /// whatever the price, ends on the saved balance.
    /// </summary>
    private IEnumerable<Wait?> ReductCash(int amount)
    {
        Save.SetInt(SaveKeys.Coins, Save.GetInt(SaveKeys.Coins) - amount);
        if (amount <= 0)
            yield break;
        const int ticks = 10;
        for (var k = 1; k <= ticks; k++)
        {
            yield return Wait.RealSeconds(0.05f);
            var share = (int)((long)amount * k / ticks) - (int)((long)amount * (k - 1) / ticks);
            coinsCounter.Value = int.TryParse(coinsCounter.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var shown)
                ? Number(shown - share)
                : Number(Save.GetInt(SaveKeys.Coins));
            shs.CoinsAdOnSFX();
        }
    }

    /// <summary>Fires the shown model once: its sound, flash, smoke and kick; presses during the shot are ignored.</summary>
    public void WeaponFireTesterClick()
    {
        var model = weaponModels[selectedWeaponID];
        var anim = model.Require<ClipAnimation>();
        if (anim.Player.IsPlaying)
            return;
        showroomCamera?.Kick();
        anim.Player.Play("fire");
        shs.TriggerWeaponSelectionWeaponSFX(selectedWeaponID);
        if (model.Find("Muzzle") is { } muzzle)
            StartTask(MuzzleFlash(muzzle, model.Find("MuzzleSmoke")), nameof(MuzzleFlash));
    }

    private IEnumerable<Wait?> MuzzleFlash(SceneObject muzzle, SceneObject? smoke)
    {
        smoke?.SendMessage("Emit");
        muzzle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, World.Rng.NextSingle() * MathF.Tau);
        muzzle.SetActive(true);
        yield return Wait.RealSeconds(0.09f);
        muzzle.SetActive(false);
    }

    public void MMSceneTrigger()
    {
        if (asyncLoadLevel is not null)
            return;
        StartTask(LoadLevel(MenuScene), nameof(LoadLevel));
    }

    private IEnumerable<Wait?> LoadLevel(string sceneName)
    {
        loadingScreen.SetActive(true);
        asyncLoadLevel = World.Scenes.LoadAsync(sceneName);
        while (!asyncLoadLevel.IsDone)
        {
            if (loadingBar is not null)
                loadingBar.FillAmount = asyncLoadLevel.Progress / 0.9f;
            yield return null;
        }
    }

    public void TriggerBtnAdOnCoin() => shs.TriggerCoinAdOnSFX();

    public void TriggerBtnBackSFX() => shs.TriggerBackSFX();

    public void TriggerBtnEquipedSFX() => shs.TriggerWeaponSwitchSFX();
}

/// <summary>Turns the store's stand (and the weapon on it) slowly about the vertical, on real time.</summary>
public sealed class StoreTurntable : Behaviour
{
    public float degreesPerSecond = 18f;

    /// <summary>Where a turn starts, so every weapon first shows its side.</summary>
    public float startDegrees = 90f;

    private double startedAt;

    /// <summary>Starts the turn again from the side view (a new weapon goes on the stand).</summary>
    public void Restart() => startedAt = Time.RealTime;

    protected override void OnCreated() => Restart();

    protected override void OnFrame()
    {
        var angle = (startDegrees + (float)((Time.RealTime - startedAt) * degreesPerSecond)) * MathF.PI / 180f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
    }
}

/// <summary>The showroom's camera: a fixed view of the stand that a fire test jolts for a moment.</summary>
public sealed class ShowroomCamera : Behaviour
{
    public Vector3 lookAt;
    public float kickSeconds = 0.18f;
    public float kickStrength = 0.03f;
    private Vector3 home;
    private double kickedAt = double.NegativeInfinity;

    public bool IsShaking => Time.RealTime - kickedAt < kickSeconds;

    protected override void OnCreated() => home = Transform.LocalPosition;

    public void Kick() => kickedAt = Time.RealTime;

    protected override void OnFrame()
    {
        var t = (float)(Time.RealTime - kickedAt) / kickSeconds;
        var offset = Vector3.Zero;
        if (t is >= 0f and < 1f)
        {
            var fade = (1f - t) * (1f - t);
            offset = new Vector3(MathF.Sin(t * 47f), MathF.Cos(t * 31f), 0.6f) * (kickStrength * fade);
        }
        Transform.LocalPosition = home + offset;
        Transform.LookAt(lookAt + (offset * 0.5f));
    }
}
