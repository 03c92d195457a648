using System.Globalization;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using Ironvale.Game.Audio;
using Ironvale.Game.Content;
using Ironvale.Game.Missions;
using Ironvale.Game.Player;

namespace Ironvale.Game.Weapons;

/// <summary>
/// The weapon screen inside a level: six category pages of weapon buttons with locks and prices. An owned
/// weapon is drawn at once and the screen closes; a locked one is bought with coins if the balance allows
/// (a second press draws it). Play is paused while the screen is open.
/// </summary>
public sealed class InGAmeWeaponSelectionHandler : Behaviour
{
    public const int PageCount = 6;
    public const string PageFlag = "isOn";
    public const float PausedTimeScale = 0.0001f;

    public List<SceneObject> weaponScreens = [];
    public List<string> listNames = [];
    public Text listNameTM = null!;
    public int currentListID;
    public Text coinsTM = null!;
    public SoundHandlerScript? shs;
    public weaponselector weaponHandler = null!;
    public SceneObject NotEnoughCashScreen = null!;
    public SceneObject btnExit = null!;
    public SceneObject btnNotEnoughCashBAck = null!;
    public SceneObject btnAdOn = null!;
    public InGameINventoryHandler pistolHandler = null!;

    public List<string> pistolsTag = [], riflesTag = [], smgsTag = [], shotgunsTag = [], snipersTag = [], rpgsTag = [];
    public List<Button> btnPistols = [], btnRifles = [], btnSMG = [], btnShotguns = [], btnSnipers = [], btnRPG = [];
    public List<SceneObject> pistolsLock = [], riflesLock = [], SMGLock = [], shotgunLock = [], sniperLock = [], rpgLock = [];
    public List<int> pistolsAmount = [], riflesAmount = [], smgsAmount = [], shotgunsAmount = [], snipersAmount = [], rpgAmount = [];
    public List<int> pistolInGameID = [], rifleInGameID = [], smgInGameID = [], shotgunInGameID = [], sniperInGameID = [], rpgInGameID = [];
    public List<SceneObject> pistolsSprites = [], riflesSprites = [], smgSprites = [], shotgunSprites = [], snipersSprites = [], rpgsSprites = [];

    /// <summary>One category's lists, all indexed by the weapon's place in the category.</summary>
    private sealed record Category(List<string> Tags, List<Button> Buttons, List<SceneObject> Locks, List<int> Prices, List<int> Slots, List<SceneObject> Icons);

    private IEnumerable<Category> Categories =>
    [
        new(pistolsTag, btnPistols, pistolsLock, pistolsAmount, pistolInGameID, pistolsSprites),
        new(riflesTag, btnRifles, riflesLock, riflesAmount, rifleInGameID, riflesSprites),
        new(smgsTag, btnSMG, SMGLock, smgsAmount, smgInGameID, smgSprites),
        new(shotgunsTag, btnShotguns, shotgunLock, shotgunsAmount, shotgunInGameID, shotgunSprites),
        new(snipersTag, btnSnipers, sniperLock, snipersAmount, sniperInGameID, snipersSprites),
        new(rpgsTag, btnRPG, rpgLock, rpgAmount, rpgInGameID, rpgsSprites),
    ];

    // A battlefield opened on its own, without the menu, has no sound board.
    protected override void OnCreated() => shs = SoundHandlerScript.Insatnce;

    protected override void OnEnabled()
    {
        Time.TimeScale = PausedTimeScale;
        UIManagerScript.Required.isGamePause = true;
        coinsTM.Value = Number(Save.GetInt(SaveKeys.Coins));
        TriggerScreen(0);
        foreach (var c in Categories)
            SettingWeaponStatus(c.Tags, c.Buttons, c.Locks);
    }

    protected override void OnDisabled()
    {
        pistolHandler.isOnce = true;
        HideAllPages();
        // Leaving a level pulls the screen down with it, after the in-game UI has gone.
        if (UIManagerScript.Insatnce is { } ui)
            ui.isGamePause = false;
        Time.TimeScale = 1f;
    }

    private bool IsOwned(string tag) => Save.GetInt(tag) == 1;

    public void SettingWeaponStatus(List<string> tags, List<Button> buttons, List<SceneObject> locks)
    {
        ArgumentNullException.ThrowIfNull(tags);
        ArgumentNullException.ThrowIfNull(buttons);
        ArgumentNullException.ThrowIfNull(locks);
        for (var i = 0; i < buttons.Count; i++)
        {
            if (!IsOwned(tags[i]))
                continue;
            buttons[i].Interactable = true;
            locks[i].SetActive(false);
        }
    }

    public void TriggerScreen(int screenID)
    {
        currentListID = screenID;
        foreach (var page in weaponScreens)
        {
            if (page.ActiveSelf)
                page.Require<Animator>().Controller.SetBool(PageFlag, false);
        }
        LocalizedText.Set(listNameTM, listNames[screenID]);
        var shown = weaponScreens[screenID];
        shown.SetActive(true);
        // A page still fading out from a quick back-and-forth comes back.
        shown.Require<Animator>().Controller.SetBool(PageFlag, true);
    }

    public void BtnOnNextClick() => TriggerScreen(currentListID >= PageCount - 1 ? 0 : currentListID + 1);

    public void BtnOnBackClick() => TriggerScreen(currentListID <= 0 ? PageCount - 1 : currentListID - 1);

    public void EquipPistolWeapon(int weaponID) => EquipWeapon(Categories.ElementAt(0), weaponID);

    public void EquipRifleWeapon(int weaponID) => EquipWeapon(Categories.ElementAt(1), weaponID);

    public void EquipSMGWeapon(int weaponID) => EquipWeapon(Categories.ElementAt(2), weaponID);

    public void EquipShotgunWeapon(int weaponID) => EquipWeapon(Categories.ElementAt(3), weaponID);

    public void EquipSniperWeapon(int weaponID) => EquipWeapon(Categories.ElementAt(4), weaponID);

    public void EquipRPGWeapon(int weaponID) => EquipWeapon(Categories.ElementAt(5), weaponID);

    private void EquipWeapon(Category category, int weaponID)
    {
        shs?.TriggerWeaponSwitchSFX();
        if (IsOwned(category.Tags[weaponID]))
        {
            CompleteTutorial();
            var slot = category.Slots[weaponID];
            weaponHandler.SwitchWeaponWithIndex(slot);
            Save.SetInt(SaveKeys.StorePickedWeapon, slot);
            SetSelectedWeaponIcon(category.Icons, weaponID);
            Owner.SetActive(false);
            return;
        }
        var price = category.Prices[weaponID];
        if (Save.GetInt(SaveKeys.Coins) < price)
        {
            Log.Info("You Don't Have Enough Cash!");
            NotEnoughCashScreen.SetActive(true);
            btnNotEnoughCashBAck.SetActive(true);
            btnExit.SetActive(false);
            btnAdOn.SetActive(false);
            return;
        }
        StartTask(ReductCash(price), nameof(ReductCash));
        category.Locks[weaponID].SetActive(false);
        Save.SetInt(category.Tags[weaponID], 1);
    }

    /// <summary>Hides every selected-weapon mark, then shows the one of the weapon just drawn.</summary>
    public void SetSelectedWeaponIcon(List<SceneObject> icons, int weaponID)
    {
        ArgumentNullException.ThrowIfNull(icons);
        foreach (var c in Categories)
        {
            foreach (var icon in c.Icons)
                icon.SetActive(false);
        }
        icons[weaponID].SetActive(true);
    }

    /// <summary>The close button's own step; its binding then hides the screen, which ends the pause.</summary>
    public void DisableAllScreens()
    {
        CompleteTutorial();
        HideAllPages();
    }

    /// <summary>The not-enough-coins panel's back button: the screen's own buttons come back.</summary>
    public void BtnOnNotEnoughCashBackClick()
    {
        NotEnoughCashScreen.SetActive(false);
        btnNotEnoughCashBAck.SetActive(false);
        btnExit.SetActive(true);
        btnAdOn.SetActive(true);
    }

    private void CompleteTutorial()
    {
        if (World.FindFirst<TutorialHandlerScript>() is not { } tutorial)
            return;
        UIManagerScript.Required.ToSetPlayerUI(true);
        tutorial.TriggerMissionTutorialComplete();
    }

    private void HideAllPages()
    {
        foreach (var page in weaponScreens)
            page.SetActive(false);
    }

    /// <summary>
    /// The whole price leaves the balance at once; the label then counts down a tenth of it every 0.05 s
    /// of real time (so it runs while play is paused), with a coin tick each step.
    /// </summary>
    public IEnumerable<Wait?> ReductCash(int amount)
    {
        Save.SetInt(SaveKeys.Coins, Save.GetInt(SaveKeys.Coins) - amount);
        var step = amount / 10;
        if (step <= 0)
        {
            coinsTM.Value = Number(Save.GetInt(SaveKeys.Coins));
            yield break;
        }
        for (var counted = 0; counted < amount; counted += step)
        {
            yield return Wait.RealSeconds(0.05f);
            coinsTM.Value = int.TryParse(coinsTM.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var shown)
                ? Number(shown - step)
                : Number(Save.GetInt(SaveKeys.Coins));
            shs?.CoinsAdOnSFX();
        }
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// A category page of the weapon screen: it fades in when shown, and once its "isOn" flag is cleared it
/// fades out on real time (play is paused under it) and hides itself.
/// </summary>
public sealed class WeaponScreenPage : Behaviour
{
    public float fadeSeconds = 0.12f;
    private UiElement? element;
    private Animator animator = null!;

    protected override void OnCreated()
    {
        animator = Owner.Require<Animator>();
        element = Owner.Get<UiElement>();
    }

    protected override void OnEnabled()
    {
        animator.Controller.SetBool(InGAmeWeaponSelectionHandler.PageFlag, true);
        if (element is not null)
            element.Opacity = 0f;
    }

    protected override void OnFrame()
    {
        var step = fadeSeconds > 0f ? Time.UnscaledDeltaTime / fadeSeconds : 1f;
        if (animator.Controller.GetBool(InGAmeWeaponSelectionHandler.PageFlag))
        {
            if (element is not null)
                element.Opacity = MathF.Min(1f, element.Opacity + step);
            return;
        }
        if (element is null || fadeSeconds <= 0f)
        {
            Owner.SetActive(false);
            return;
        }
        element.Opacity -= step;
        if (element.Opacity <= 0f)
            Owner.SetActive(false);
    }
}
