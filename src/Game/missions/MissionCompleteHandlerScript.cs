using System.Globalization;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using Ironvale.Game.Audio;
using Ironvale.Game.Content;
using Ironvale.Game.Save;

namespace Ironvale.Game.Missions;

/// <summary>
/// The mission-complete panel: pays the kills and head-shots (counted up on the panel), shows the clock,
/// and unlocks the next level when the one just won was the furthest unlocked.
/// </summary>
public sealed class MissionCompleteHandlerScript : Behaviour
{
    public Text headshotTM = null!, totalKillTM = null!, achievedCoinsTM = null!, TimeTag = null!;
    public int killMultiplier = 400;
    public int headshotMultiplier = 600;
    public int RewardedAmount;
    public int tKIlls, tHeadshot;
    public SceneObject? btnNext;
    public SceneObject? rateUsPanel;
    public List<SceneObject> objToDisableOnStart = [];

    /// <summary>Off for a battle outside the campaign's rows (the tutorial): it pays, but opens no level.</summary>
    public bool unlocksLevel = true;

    private static readonly int[] rateUsLevels = [2, 5, 8, 11, 14, 17, 19];

    protected override void OnEnabled()
    {
        var holder = World.FindRequired<MMStatsHolder>();
        var manager = GameManagerScript.Instance;
        tHeadshot = manager?.totalHeadshot ?? 0;
        tKIlls = manager?.totalKilledEnemies ?? 0;
        rateUsPanel?.SetActive(rateUsLevels.Contains(holder.selectedLevelID));
        headshotTM.Value = tHeadshot.ToString(CultureInfo.InvariantCulture);
        totalKillTM.Value = tKIlls.ToString(CultureInfo.InvariantCulture);
        RewardedAmount = (tKIlls * killMultiplier) + (tHeadshot * headshotMultiplier);
        StartTask(AddTotalCoins(RewardedAmount), nameof(AddTotalCoins));
        TimeTag.Value = manager?.MissionClock() ?? "00:00";
        if (holder.selectedMode == 0)
        {
            if (unlocksLevel)
                Unlock(holder.selectedEnvID, holder.selectedLevelID);
            foreach (var o in objToDisableOnStart)
                o.SetActive(false);
        }
        btnNext?.SetActive(holder.selectedLevelID < CampaignLevels.LevelsPerEnvironment - 1);
        SoundHandlerScript.Insatnce?.TriggerWinLoss(0);
    }

    /// <summary>Environments 0 to 6 keep their unlocked level count under "Env_1" to "Env_7".</summary>
    private void Unlock(int env, int level)
    {
        if (env is < 0 or > 6)
            return;
        var key = SaveKeys.EnvLevels(env + 1);
        if (env == 1)
            Log.Info("in");
        if (Save.GetInt(key) != level + 1)
            return;
        Save.SetInt(key, level + 2);
        if (env == 1)
            Log.Info("UPDATED");
    }

    /// <summary>Pays <paramref name="amount"/> at once and counts it up on the panel.</summary>
    public IEnumerable<Wait?> AddTotalCoins(int amount) => World.FindRequired<MMStatsHolder>().AddTotalCoins(amount, achievedCoinsTM);
}
