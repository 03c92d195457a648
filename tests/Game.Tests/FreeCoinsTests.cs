/*
 * Presses the free-coins button and compares two figures: the coins owned, which rise at once, and
 * the balance on screen, which counts up to them over time. The tests also leave the panel during
 * that count and follow the notes shown on repeated visits.
 */
using System.Globalization;
using Ironvale.Game.Frontend;
using Ironvale.Game.Tests.Support;

namespace Ironvale.Game.Tests;

/// <summary>The free-coins panel with the offline ad service: no video is ever ready, the coins come anyway.</summary>
public sealed class FreeCoinsTests
{
    /// <summary>
    /// The balance goes into the save before the menu starts, so the first screen already shows it.
    /// </summary>
    private static MenuGame WithCoins(int coins) => new(beforeStart: s =>
    {
        s.SetInt("v1.0", 1);
        s.SetInt("haveCoins", coins);
    });

    /// <summary>
    /// Gives plain digits without separators, such as 12345, in the form the balance text uses.
    /// </summary>
    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(500, 1)]
    [InlineData(0, 2)]
    [InlineData(12345, 3)]
    public void EachPressPaysTheRewardOnce_AtOnce_AndTheShownBalanceCountsUpToIt(int start, int presses)
    {
        using var game = WithCoins(start);
        game.Click("BtnFreeCoins");
        Assert.True(game.Shows(MMHandler.FreeCoins));
        Assert.Equal(Number(start), game.TextOf("FreeCoinsBalance"));
        // The reward is read from the screen itself, so the first test holds if the amount
        // changes.
        var reward = game.Screens[MMHandler.FreeCoins].Require<RewardedCashScreenScript>().rewardedAmount;
        for (var i = 1; i <= presses; i++)
        {
            game.Click("BtnWatchVideo");
            Assert.Equal(start + (i * reward), game.Coins);
        }
        // The shown number must still lag behind, which proves that it counts up; 0.6 seconds
        // later it has arrived.
        Assert.True(int.Parse(game.TextOf("FreeCoinsBalance"), CultureInfo.InvariantCulture) < start + (presses * reward));
        game.Host.RunFor(0.6f);
        Assert.Equal(start + (presses * reward), game.Coins);
        Assert.Equal(Number(start + (presses * reward)), game.TextOf("FreeCoinsBalance"));
        Assert.Equal(Number(start + (presses * reward)), game.TextOf("Coins"));
        // One log entry per press shows that the coins came without a video.
        Assert.Equal(presses, game.Host.World.Log.Lines.Count(l => l.Text == "Rewarded video not ready"));
    }

    [Fact]
    public void LeavingWhileTheBalanceCounts_ShowsTheWholeBalanceEverywhere()
    {
        using var game = WithCoins(1000);
        game.Click("BtnFreeCoins");
        game.Click("BtnWatchVideo");
        game.Click("BtnFreeCoinsBack");
        // 1000 coins and one reward of 2000 make 3000, shown in full although the count was cut
        // short.
        Assert.Equal(Number(3000), game.TextOf("Coins"));
        game.Click("BtnProfileTile");
        Assert.Equal(Number(3000), game.TextOf("ProfileCoins"));
        game.Click("BtnProfileBack");
        game.Click("BtnFreeCoins");
        Assert.Equal(Number(3000), game.TextOf("FreeCoinsBalance"));
        game.Host.RunFor(1f);
        Assert.Equal(3000, game.Coins);
        Assert.Equal(Number(3000), game.TextOf("FreeCoinsBalance"));
    }

    [Fact]
    public void EachVisitTurnsUpANote_AndEarlierNotesStay()
    {
        using var game = WithCoins(1000);
        var notes = game.Screens[MMHandler.FreeCoins].Find("TipsCard")!.Require<RandomText>();
        var seen = new HashSet<int>();
        for (var visit = 1; visit <= 12; visit++)
        {
            game.Click("BtnFreeCoins");
            Assert.InRange(notes.randomno, 0, 5);
            seen.Add(notes.randomno);
            Assert.True(notes.mytext[notes.randomno].ActiveSelf);
            // Notes stay visible once turned up, so the active ones must equal the distinct
            // numbers seen: visits giving 2, 4, 2 leave two active.
            Assert.Equal(seen.Count, notes.mytext.Count(t => t.ActiveSelf));
            game.Click("BtnFreeCoinsBack");
        }
        Assert.True(seen.Count > 1, "Twelve visits always turned up the same note.");
    }
}
