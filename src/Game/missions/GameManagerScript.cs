using System.Globalization;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;

namespace Ironvale.Game.Missions;

/// <summary>
/// The scene's mission manager: the head-shot banner and counter, the floating damage numbers over what
/// was hit, the mission's kill count with its on-screen counter, and the requests for the end panels.
/// </summary>
public sealed class GameManagerScript : Behaviour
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

    /// <summary>Game seconds at which the mission began, for the clock on the result panels.</summary>
    public double missionStartedAt;
    public Text? headshotBanner;
    public float floatingNumberLife = 0.9f;

    /// <summary>Where floating numbers appear: the last hits, for the HUD to draw over the 3D view.</summary>
    public List<FloatingNumber> floatingNumbers = [];

    protected override void OnCreated() => Instance ??= this;

    protected override void OnEnabled() => SetEnemyCounter();

    public void SetEnemyCounter()
    {
        if (enemiesCounter is null)
            return;
        enemiesCounter.Value = totalKilledEnemies.ToString(CultureInfo.InvariantCulture) + "/" + totalInLevelEnemy.ToString(CultureInfo.InvariantCulture);
        enemiesCounter.Color = totalKilledEnemies == totalInLevelEnemy ? new Color32(0, 255, 0) : counterColor;
    }

    /// <summary>The mission clock as the result panels show it (minutes:seconds of game time).</summary>
    public string MissionClock()
    {
        var seconds = (int)Math.Max(0, Time.Time - missionStartedAt);
        return (seconds / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Shows in-game screen <paramref name="screen"/> (1 complete, 2 failed) after <paramref name="delay"/>
    /// seconds of real time, unless the failed panel is up by then: a death blocks a later win.
    /// </summary>
    public void RequestScreen(int screen, float delay) => StartTask(ShowScreen(screen, delay), nameof(ShowScreen));

    private IEnumerable<Wait?> ShowScreen(int screen, float delay)
    {
        if (delay > 0)
            yield return Wait.RealSeconds(delay);
        var ui = Player.UIManagerScript.Insatnce;
        if (ui?.Screens is not { } screens || screens.Count <= screen || (screens.Count > 2 && screens.IsShown(2)))
            yield break;
        ui.TriggerScreenWithoutDelay(screen);
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
            Instance = null;
    }

    public void TriggerHeadshot()
    {
        headshotCount++;
        Audio.SoundHandlerScript.Insatnce?.TriggerHeadShotSFX();
        if (headshotBanner is not null)
        {
            headshotBanner.Owner.SetActive(true);
            headshotBanner.Value = "HEADSHOT!";
            CancelInvoke(nameof(HideBanner));
            Invoke(nameof(HideBanner), 1.2f);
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

    public void TriggerFloatingDamage(SceneObject target, bool headshot)
    {
        floatingNumbers.RemoveAll(n => Time.Time - n.At > floatingNumberLife);
        floatingNumbers.Add(new FloatingNumber(target.Transform.Position, headshot, Time.Time));
    }
}

public readonly record struct FloatingNumber(System.Numerics.Vector3 Position, bool Headshot, double At);
