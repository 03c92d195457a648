using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using Ironvale.Game.Ads;
using Ironvale.Game.Save;

namespace Ironvale.Game.Frontend;

/// <summary>
/// The free-coins panel: each press of the watch button pays the reward at once and counts the panel's
/// balance up, then asks for a rewarded video. No video is needed: the coins never wait on one.
/// </summary>
public sealed class RewardedCashScreenScript : Behaviour
{
    public Text coinCashTM = null!;
    public int rewardedAmount = 2000;

    public void BtnOnShowVideoClick()
    {
        var holder = World.FindRequired<MMStatsHolder>();
        StartTask(holder.AddTotalCoins(rewardedAmount, coinCashTM), nameof(MMStatsHolder.AddTotalCoins));
        (QuorvexSDK.instance ?? throw new InvalidOperationException("Scene configuration error: no ad facade is registered.")).ShowRewardedVideo();
    }
}
