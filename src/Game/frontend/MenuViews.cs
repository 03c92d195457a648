using System.Globalization;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Ads;
using Ironvale.Game.Content;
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
        if (mm.loadingScreen.ActiveSelf)
            return;
        if (mm.languageSelectionScreen.ActiveSelf)
        {
            mm.languageSelectionScreen.Require<PanelBackButton>().button.Click();
            return;
        }
        var current = mm.screen.Current;
        if (current < 0)
            return;
        var notEnough = current == MMHandler.TdmEnvironments ? mm.screen[current].Find("NotEnoughCoins") : null;
        if (notEnough is { ActiveSelf: true })
        {
            notEnough.Require<PanelBackButton>().button.Click();
            return;
        }
        var back = mm.screen[current].Get<PanelBackButton>();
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

    protected override void OnFrame() => label.Value = Save.GetInt(QuorvexSDK.ConsentKey) == 1 ? "ON" : "OFF";
}

/// <summary>The weapon panel's picture and name of the equipped weapon.</summary>
public sealed class EquippedWeaponView : Behaviour
{
    public Text nameText = null!;
    public Text classText = null!;
    public Image picture = null!;

    protected override void OnEnabled()
    {
        var weapon = GameTables.WeaponInSlot(Save.HasKey("EquipedWeaponID") ? Save.GetInt("EquipedWeaponID") : 4);
        nameText.Value = weapon.DisplayName;
        classText.Value = weapon.Class.ToUpperInvariant();
        picture.Picture = Pictures.WeaponSilhouettes[weapon.StoreIndex];
    }
}

/// <summary>The mode the play flow will take from the weapon panel.</summary>
public sealed class SelectedModeView : Behaviour
{
    public Text text = null!;

    protected override void OnFrame() => text.Value = World.FindRequired<MMStatsHolder>().selectedMode switch
    {
        0 => "Solo Campaign",
        1 => "Team Deathmatch",
        _ => "Free For All",
    };
}

public sealed class PlayerNameView : Behaviour
{
    public Text text = null!;

    protected override void OnEnabled() => text.Value = Save.GetString("PlayerName");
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
        descriptionText.Value = info.Description;
        var open = Math.Min(Save.GetInt("Env_" + (env + 1).ToString(CultureInfo.InvariantCulture)), GameTables.LevelsPerEnvironment);
        progressText.Value = $"Levels unlocked: {open} / {GameTables.LevelsPerEnvironment}";
    }
}
