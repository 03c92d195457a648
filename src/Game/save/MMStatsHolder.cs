using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Audio;
using Ironvale.Game.Content;

namespace Ironvale.Game.Save;

/// <summary>Carries the player's choices from the menu into the next scene; survives every scene load.</summary>
public sealed class MMStatsHolder : Behaviour
{
    public static MMStatsHolder? Instance;

    public int selectedLevelID;
    public int selectedEnvID;

    /// <summary>0 = solo campaign, 1 = team deathmatch, 2 = free for all.</summary>
    public int selectedMode;

    private SoundHandlerScript shs = null!;

    public List<string> envSceneName = [];
    public List<string> TeamANames = [];
    public List<Picture> TeamAFlagSprites = [];
    public List<string> TeamBNames = [];
    public List<Picture> TeamBFlagSprites = [];

    protected override void OnCreated()
    {
        if (Instance is null)
        {
            World.KeepAcrossLoads(Owner);
            Instance = this;
        }
        else
        {
            Owner.Destroy();
        }
        shs = World.FindRequired<SoundHandlerScript>();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Adds <paramref name="amount"/> to the balance at once and counts the text up. Start it on the caller's object.</summary>
    public IEnumerable<Wait?> AddTotalCoins(int amount, Text achievedCoinsTM)
    {
        Log.Info("T_TC ");
        Save.SetInt(SaveKeys.Coins, Save.GetInt(SaveKeys.Coins) + amount);
        return CoinCounter.Count(amount, achievedCoinsTM, +1, shs, Log);
    }

    /// <summary>Counts the text down on the holder itself; the caller has already taken the amount.</summary>
    public void ReductAmountM(int amount, Text achievedCoinsTM) => StartTask(ReductCash(amount, achievedCoinsTM), nameof(ReductCash));

    public IEnumerable<Wait?> ReductCash(int amount, Text achievedCoinsTM)
    {
        Log.Info("T_TC ");
        return CoinCounter.Count(amount, achievedCoinsTM, -1, shs, Log);
    }
}
