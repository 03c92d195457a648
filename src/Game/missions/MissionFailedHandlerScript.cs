/*
 * Enabling the panel does all the work: it copies the mission's counts and clock from the mission
 * manager onto its texts, then starts the payout task.
 */
using System.Globalization;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using Ironvale.Game.Audio;
using Ironvale.Game.Save;

namespace Ironvale.Game.Missions;

/// <summary>The mission-failed panel: a lost mission still pays for its kills and head-shots; nothing unlocks.</summary>
public sealed class MissionFailedHandlerScript : Behaviour
{
    public Text headshotTM = null!, totalKillTM = null!, achievedCoinsTM = null!, timerTag = null!;
    public int killMultiplier = 400;
    public int headshotMultiplier = 600;
    public int RewardedAmount;
    public int tKIlls, tHeadshot;
    public List<SceneObject> objDisableOnStart = [];

    protected override void OnEnabled()
    {
        var holder = World.FindRequired<MMStatsHolder>();
        var manager = GameManagerScript.Instance;
        // With no manager both counts fall to 0, so the panel still opens and the reward is 0.
        tKIlls = manager?.totalKilledEnemies ?? 0;
        tHeadshot = manager?.totalHeadshot ?? 0;
        totalKillTM.Value = tKIlls.ToString(CultureInfo.InvariantCulture);
        headshotTM.Value = tHeadshot.ToString(CultureInfo.InvariantCulture);
        timerTag.Value = manager?.MissionClock() ?? "00:00";
        // With the default multipliers, 3 kills and 2 head-shots give 3 * 400 + 2 * 600 = 2400.
        RewardedAmount = (tKIlls * killMultiplier) + (tHeadshot * headshotMultiplier);
        StartTask(AddTotalCoins(RewardedAmount), nameof(AddTotalCoins));
        // 1 marks a loss; the complete panel passes 0.
        SoundHandlerScript.Insatnce?.TriggerWinLoss(1);
        // Keep this panel and its parents out of the list: hiding them would stop the count-up
        // task just started.
        foreach (var o in objDisableOnStart)
            o.SetActive(false);
    }

    /// <summary>Pays <paramref name="amount"/> at once and counts it up on the panel.</summary>
    public IEnumerable<Wait?> AddTotalCoins(int amount) => World.FindRequired<MMStatsHolder>().AddTotalCoins(amount, achievedCoinsTM);
}
