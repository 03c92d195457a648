using System.Globalization;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Ads;
using Ironvale.Game.Audio;
using Ironvale.Game.Content;
using Ironvale.Game.Kits;
using Ironvale.Game.Kits.Soldiers;
using Ironvale.Game.Save;

namespace Ironvale.Game.Frontend;

/// <summary>The button that leaves a panel; Esc and the header's back arrow press it.</summary>
public sealed class PanelBackButton : Behaviour
{
    public Button button = null!;
}

/// <summary>
/// Esc / gamepad Start in the menu, and the header's back arrow. An open overlay closes first; then the
/// panel on screen is left by pressing its own back button, so every way back plays that button's cue
/// once. Home, which has none, asks before quitting.
/// </summary>
public sealed class MenuBackKey : Behaviour
{
    public MMHandler handler = null!;

    protected override void OnFrame()
    {
        if (Input.BackPressed && World.Ui.Focused is null)
            Back(handler);
    }

    public static void Back(MMHandler mm)
    {
        if (mm.loadingScreen.ActiveSelf || mm.IsLoading)
            return;
        if (mm.languageSelectionScreen.ActiveSelf)
        {
            mm.languageSelectionScreen.Require<PanelBackButton>().button.Click();
            return;
        }
        var current = mm.screen.Current;
        if (current < 0)
            return;
        // A box open over the panel (not enough coins, the country chooser) closes before the panel is left.
        var panel = mm.screen[current];
        var overlay = panel.GetAllInChildren<PanelBackButton>().LastOrDefault(b => b.Owner != panel);
        if (overlay is not null)
        {
            overlay.button.Click();
            return;
        }
        var back = panel.Get<PanelBackButton>();
        if (back is not null)
            back.button.Click();
        else
            mm.OnBtnGameQuiteScreen();
    }
}

/// <summary>A slow pulse over an environment button: the shine that marks it.</summary>
public sealed class ShineEffect : Behaviour
{
    protected override void OnFrame()
    {
        var panel = Owner.Require<Panel>();
        var t = (float)(0.5 + (0.5 * Math.Sin(Time.RealTime * 3.0)));
        panel.Color = panel.Color with { A = (byte)(10 + (40 * t)) };
    }
}

/// <summary>Shows a slider's value next to it.</summary>
public sealed class SliderReadout : Behaviour
{
    public Slider slider = null!;
    public Text text = null!;
    public bool asPercent;

    protected override void OnFrame() =>
        text.Value = asPercent
            ? ((int)MathF.Round(slider.Value * 100)).ToString(CultureInfo.InvariantCulture) + "%"
            : slider.Value.ToString("0.0", CultureInfo.InvariantCulture);
}

/// <summary>The player's own switch for personalised ads; off until the player turns it on.</summary>
public sealed class AdConsentToggle : Behaviour
{
    public Button button = null!;
    public Text label = null!;

    protected override void OnCreated() => button.AddListener(Toggle);

    private void Toggle()
    {
        var sdk = QuorvexSDK.instance ?? throw new InvalidOperationException("Scene configuration error: no ad facade is registered.");
        sdk.SetConsent(!sdk.ConsentGiven);
    }

    protected override void OnFrame() => LocalizedText.Set(label, Save.GetInt(SaveKeys.AdConsent) == 1 ? "ON" : "OFF");
}

/// <summary>The weapon panel's picture and name of the equipped weapon.</summary>
public sealed class EquippedWeaponView : Behaviour
{
    public Text nameText = null!;
    public Text classText = null!;
    public Image picture = null!;

    protected override void OnEnabled()
    {
        var weapon = WeaponTable.StoreWeaponInSlot(Save.HasKey(SaveKeys.EquippedWeapon) ? Save.GetInt(SaveKeys.EquippedWeapon) : 4);
        nameText.Value = weapon.Name;
        LocalizedText.Set(classText, weapon.ClassLabel.ToUpperInvariant());
        picture.Picture = Pictures.WeaponSilhouettes[weapon.StoreIndex.GetValueOrDefault()];
    }
}

/// <summary>The mode the play flow will take from the weapon panel.</summary>
public sealed class SelectedModeView : Behaviour
{
    public Text text = null!;

    protected override void OnFrame() => LocalizedText.Set(text, World.FindRequired<MMStatsHolder>().selectedMode switch
    {
        0 => "Solo Campaign",
        1 => "Team Deathmatch",
        _ => "Free For All",
    });
}

/// <summary>Shows the saved coin balance each time its panel opens.</summary>
public sealed class CoinBalanceView : Behaviour
{
    public Text text = null!;

    protected override void OnEnabled() => text.Value = Save.GetInt(SaveKeys.Coins).ToString(CultureInfo.InvariantCulture);
}

/// <summary>While its panel shows, the header's coin text follows the panel's counting balance.</summary>
public sealed class HeaderCoinsFollow : Behaviour
{
    public Text source = null!;
    public Text header = null!;

    protected override void OnFrame() => header.Value = source.Value;

    protected override void OnDisabled() => header.Value = Save.GetInt(SaveKeys.Coins).ToString(CultureInfo.InvariantCulture);
}

/// <summary>Marks the saved choice (a flag or an icon) among its buttons each time the chooser opens.</summary>
public sealed class SavedChoiceMarks : Behaviour
{
    public string key = "";
    public List<SceneObject> marks = [];

    protected override void OnEnabled()
    {
        var chosen = Save.GetInt(key);
        for (var i = 0; i < marks.Count; i++)
            marks[i].SetActive(i == chosen);
    }
}

/// <summary>The name of the player's saved country.</summary>
public sealed class CountryNameView : Behaviour
{
    public Text text = null!;

    protected override void OnEnabled() =>
        text.Value = Pictures.CountryFlags[Math.Clamp(Save.GetInt(SaveKeys.SelectedFlag), 0, Pictures.CountryFlags.Count - 1)].Country;
}

/// <summary>The player's lifetime kills and head-shots.</summary>
public sealed class LifetimeStatsView : Behaviour
{
    public Text text = null!;

    protected override void OnEnabled() =>
        LocalizedText.Set(text, "{0} kills  {1} head-shots", Save.GetInt(SaveKeys.Kills), Save.GetInt(SaveKeys.Headshots));
}

public sealed class PlayerNameView : Behaviour
{
    public Text text = null!;

    protected override void OnEnabled() => text.Value = PlayerNameRules.Shown(Save.GetString(SaveKeys.PlayerName));
}

/// <summary>The details panel of the environment chosen in the level selection.</summary>
public sealed class EnvironmentDetailsView : Behaviour
{
    public Image picture = null!;
    public Text nameText = null!;
    public Text descriptionText = null!;
    public Text progressText = null!;

    protected override void OnEnabled()
    {
        var env = Math.Clamp(World.FindRequired<MMStatsHolder>().selectedEnvID, 0, GameTables.Environments.Count - 1);
        var info = GameTables.Environments[env];
        picture.Picture = Pictures.Environments[env];
        nameText.Value = info.Name;
        LocalizedText.Set(descriptionText, info.Description);
        var open = Math.Min(Save.GetInt(SaveKeys.EnvLevels(env + 1)), GameTables.LevelsPerEnvironment);
        LocalizedText.Set(progressText, "Levels unlocked: {0} / {1}", open, GameTables.LevelsPerEnvironment);
    }
}

/// <summary>The line-up's picture and name of the battlefield the match loads.</summary>
public sealed class LineUpBattlefieldView : Behaviour
{
    public Image? picture;
    public Text nameText = null!;

    protected override void OnEnabled()
    {
        var env = Math.Clamp(World.FindRequired<MMStatsHolder>().selectedEnvID, 0, GameTables.Environments.Count - 1);
        picture?.Picture = Pictures.Environments[env];
        nameText.Value = GameTables.Environments[env].Name.ToUpperInvariant();
    }
}

/// <summary>
/// The settings' difficulty choice: one button per difficulty, the saved one lit, and a line that says what
/// it does (for adaptive, also what the last match changed).
/// </summary>
public sealed class DifficultySelector : Behaviour
{
    /// <summary>The buttons and their labels in the order of <see cref="SoldierDifficulty.All"/>.</summary>
    public List<Button> buttons = [];
    public List<Text> labels = [];
    public Text description = null!;

    protected override void OnCreated()
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            var choice = SoldierDifficulty.All[i];
            buttons[i].AddListener(() => Choose(choice));
        }
    }

    protected override void OnEnabled() => Show();

    private void Choose(Difficulty choice)
    {
        (SoundHandlerScript.Insatnce ?? throw new InvalidOperationException("Scene configuration error: no sound board is registered.")).TriggerBtnNormalSFX();
        SoldierDifficulty.Choose(Save, choice);
        Show();
    }

    private void Show()
    {
        var saved = SoldierDifficulty.Saved(Save);
        for (var i = 0; i < buttons.Count; i++)
        {
            var chosen = SoldierDifficulty.All[i] == saved;
            MenuKit.Style(buttons[i], chosen ? ButtonStyle.Primary : ButtonStyle.Ghost);
            labels[i].Color = chosen ? new Color32(24, 20, 14) : MenuKit.Ink;
        }
        var note = SoldierDifficulty.LastNote(Save);
        if (saved == Difficulty.Adaptive && note.Length > 0)
            LocalizedText.Set(description, "Last match: {0}.", note);
        else
            LocalizedText.Set(description, SoldierDifficulty.Describe(saved));
    }
}
