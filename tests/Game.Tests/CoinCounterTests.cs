/*
 * Tests the coin counter, which steps a shown number towards its new value. The first test checks
 * the step arithmetic alone; the others start a count in a menu game and advance the host's time
 * until it ends or is cut off. The shown text and the saved "haveCoins" balance are separate, and
 * the tests set and check them separately.
 */
using System.Globalization;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using Ironvale.Game.Save;
using Ironvale.Game.Tests.Support;

namespace Ironvale.Game.Tests;

public sealed class CoinCounterTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(15)]
    [InlineData(1234)]
    [InlineData(2000)]
    [InlineData(int.MaxValue)]
    public void TheTenSteps_AddUpToTheAmountExactly(int amount)
    {
        // A long keeps the sum for int.MaxValue from wrapping, so steps that overshoot show up as
        // a mismatch. For an amount of 1, exactly one step may be 1 and the rest must be 0.
        long total = 0;
        for (var step = 1; step <= CoinCounter.Steps; step++)
        {
            var change = CoinCounter.StepChange(amount, step);
            Assert.InRange(change, 0, amount);
            total += change;
        }
        Assert.Equal(amount, total);
    }

    [Theory]
    [InlineData(2000, 1000, 3000)]
    [InlineData(7, 100, 107)]
    [InlineData(1234, 0, 1234)]
    [InlineData(15, 40, 55)]
    public void AddTotalCoins_StoresAtOnce_AndCountsTheTextToTheEnd(int amount, int shown, int expected)
    {
        using var game = new MenuGame();
        game.Save.SetInt("haveCoins", shown);
        var text = game.Menu.coinsCounter;
        text.Value = shown.ToString(CultureInfo.InvariantCulture);
        var owner = game.Menu;
        var steps = new List<string>();
        var task = owner.StartTask(game.Holder.AddTotalCoins(amount, text));
        // No host time has passed yet, so the balance must be complete while the text still shows
        // the old number.
        Assert.Equal(shown + amount, game.Coins);
        Assert.Equal(shown.ToString(CultureInfo.InvariantCulture), text.Value);
        game.Host.RunUntil(() =>
        {
            // Records a value only when it differs from the last one, since the text is polled
            // more often than it changes.
            if (steps.Count == 0 || steps[^1] != text.Value)
                steps.Add(text.Value);
            return !task.IsRunning;
        }, 3);
        Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), text.Value);
        // Eleven is the starting value plus ten changes. Amounts under 10 can't change the text on
        // every step, so they need only the start and one change.
        Assert.True(steps.Count >= (amount >= 10 ? 11 : 2), $"Only {steps.Count} shown values: {string.Join(",", steps)}");
    }

    [Fact]
    public void TenTicks_OneEvery50msOfRealTime_EvenWhenPaused()
    {
        using var game = new MenuGame();
        // Game time almost stands still, so the count can finish only if it runs on real time.
        game.Host.World.Time.TimeScale = 0.00001f;
        game.Host.Audio.Clear();
        var text = game.Menu.coinsCounter;
        text.Value = "1000";
        var task = game.Menu.StartTask(game.Holder.AddTotalCoins(2000, text));
        game.Host.RunFor(0.26f);
        Assert.True(task.IsRunning);
        // Five ticks fit into 0.26 seconds, giving 1000 + 5 * 200 = 2000. The range allows one
        // tick more or less.
        Assert.InRange(int.Parse(text.Value, CultureInfo.InvariantCulture), 1800, 2200);
        game.Host.RunUntil(() => !task.IsRunning, 2);
        var coinTicks = game.Host.Audio.Played.Count(p => p.Clip.Name == Ironvale.Game.Content.SoundLibrary.Coin.Name);
        Assert.Equal(10, coinTicks);
        Assert.Equal("3000", text.Value);
    }

    [Fact]
    public void ReductAmountM_CountsDown_WithoutTouchingTheBalance()
    {
        using var game = new MenuGame();
        // Differs from the shown 3000, so a balance overwritten from the text would be noticed.
        game.Save.SetInt("haveCoins", 777);
        var text = game.Menu.coinsCounter;
        text.Value = "3000";
        game.Holder.ReductAmountM(500, text);
        game.Host.RunFor(1f);
        Assert.Equal("2500", text.Value);
        Assert.Equal(777, game.Coins);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-50)]
    public void AnAmountOfZeroOrLess_ShowsNothing(int amount)
    {
        using var game = new MenuGame();
        var text = game.Menu.coinsCounter;
        text.Value = "400";
        game.Holder.ReductAmountM(amount, text);
        game.Host.RunFor(1f);
        Assert.Equal("400", text.Value);
    }

    [Fact]
    public void ACounterOnAHiddenObject_Stops_ButTheBalanceIsAlreadyWritten()
    {
        using var game = new MenuGame();
        var holderObject = game.Host.World.CreateObject("CounterOwner");
        var owner = holderObject.Add<Probe>();
        var text = game.Menu.coinsCounter;
        text.Value = "0";
        game.Save.SetInt("haveCoins", 0);
        // The task belongs to the probe and not to the menu, so hiding the probe's object stops
        // the count while the menu and its text stay active.
        var task = owner.StartTask(game.Holder.AddTotalCoins(2000, text));
        game.Host.RunFor(0.12f);
        holderObject.SetActive(false);
        game.Host.RunFor(1f);
        Assert.False(task.IsRunning);
        Assert.Equal(2000, game.Coins);
        Assert.NotEqual("2000", text.Value);
    }

    private sealed class Probe : Behaviour;
}
