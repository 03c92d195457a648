using System.Globalization;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Content;
using Ironvale.Game.Kits;
using Ironvale.Game.Player;
using Ironvale.Game.Save;

namespace Ironvale.Game.Missions;

/// <summary>
/// The scene's mission manager: the head-shot banner and counter, the floating combat numbers over what
/// was hit, the mission's kill count with its on-screen counter, the look sensitivity of the player, and
/// the requests for the end panels.
/// </summary>
public sealed class GameManagerScript : Behaviour, IPlayManager
{
    public static GameManagerScript? Instance;

    public int headshotCount;

    /// <summary>Head-shots of this mission, as the result panels count them.</summary>
    public int totalHeadshot => headshotCount;

    public int totalKilledEnemies;
    public int totalInLevelEnemy;

    /// <summary>Reads killed of total; pure green once they are equal.</summary>
    public Text? enemiesCounter;
    public Color32 counterColor = new(255, 255, 255);

    /// <summary>Game seconds at which the mission began, for a scene without a mission clock.</summary>
    public double missionStartedAt;
    public Text? headshotBanner;

    /// <summary>Seconds the head-shot banner stays; head-shots while it shows are not counted again.</summary>
    public float headshotBannerTime = 1.2f;

    /// <summary>The player's look, which the sensitivity setting turns.</summary>
    public BodyRotation? playerRotator;

    /// <summary>Where floating combat numbers are created: a full-screen element of the HUD.</summary>
    public SceneObject? parentPopupTransform;

    /// <summary>Shows an interstitial ad (the ad facade sits beside the game, not under the missions).</summary>
    public Action? showInterstitial;

    protected override void OnCreated() => Instance ??= this;

    protected override void OnEnabled() => SetEnemyCounter();

    public void SetEnemyCounter()
    {
        if (enemiesCounter is null)
            return;
        enemiesCounter.Value = totalKilledEnemies.ToString(CultureInfo.InvariantCulture) + "/" + totalInLevelEnemy.ToString(CultureInfo.InvariantCulture);
        enemiesCounter.Color = totalKilledEnemies == totalInLevelEnemy ? new Color32(0, 255, 0) : counterColor;
    }

    /// <summary>The mission clock as the result panels show it: the HUD clock's read-out ("2 : 7").</summary>
    public string MissionClock()
    {
        if (FindFirst<TimeCalculatorScript>() is { timerText: { } text } && text.Value.Length > 0)
            return text.Value;
        var seconds = Math.Max(0, Time.Time - missionStartedAt);
        return TimeCalculatorScript.Readout((int)(seconds / 60), (float)(seconds % 60));
    }

    /// <summary>
    /// Shows in-game screen <paramref name="screen"/> (1 complete, 2 failed) after <paramref name="delay"/>
    /// seconds of real time, unless the failed panel is up by then: a death blocks a later win.
    /// </summary>
    public void RequestScreen(int screen, float delay) => UIManagerScript.Insatnce?.TriggerScreen(screen, delay);

    public void ToSetTouchSensitivity(float value)
    {
        if (playerRotator is not null)
            playerRotator.sensitivity = Math.Clamp(value, BodyRotation.MinSensitivity, BodyRotation.MaxSensitivity);
    }

    public void TriggerAds(int id)
    {
        _ = id;
        showInterstitial?.Invoke();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Counts and shows a head-shot, unless the banner is already up or this is a team match.</summary>
    public void TriggerHeadshot()
    {
        if (headshotBanner is { Owner.ActiveSelf: true } || MMStatsHolder.Instance?.selectedMode == 1)
            return;
        headshotCount++;
        Audio.SoundHandlerScript.Insatnce?.TriggerHeadShotSFX();
        if (headshotBanner is not null)
        {
            LocalizedText.Set(headshotBanner, "HEADSHOT!");
            headshotBanner.Owner.SetActive(true);
            Invoke(nameof(HideBanner), headshotBannerTime);
        }
    }

    /// <summary>The weapon pick-up's carrier and the pick-up itself, which lies where a soldier fell.</summary>
    public SceneObject? weaponPickHolder, weaponPickUp;

    /// <summary>Drops the weapon pick-up at <paramref name="pos"/> unless one already lies on the ground.</summary>
    public void EnablingWeaponPickUp(SceneObject pos)
    {
        Log.Info("In Pickup!");
        if (weaponPickUp is null || weaponPickHolder is null || weaponPickUp.ActiveSelf)
            return;
        weaponPickHolder.Transform.Position = pos.Transform.Position;
        weaponPickUp.SetActive(true);
    }

    private void HideBanner() => headshotBanner?.Owner.SetActive(false);

    /// <summary>A random whole number from 13 to 20: the floating numbers are decoration, not the damage dealt.</summary>
    public int RollDamage() => World.Rng.Next(13, 21);

    /// <summary>A floating number over <paramref name="target"/>: id 1 a head hit (critical look), 0 a body hit.</summary>
    public void TriggerFloatingDamage(SceneObject target, int id)
    {
        var n = RollDamage();
        var style = id switch
        {
            1 => CombatTextStyle.CriticalHit,
            0 => CombatTextStyle.PlainHit,
            _ => (CombatTextStyle?)null,
        };
        if (style is { } s && parentPopupTransform is not null)
            FloatingCombatText.Show(target, s, n, parentPopupTransform);
    }
}
