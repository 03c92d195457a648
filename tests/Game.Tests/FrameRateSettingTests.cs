/*
 * Checks the frame-rate button in the settings against three things at once: its label, the number
 * in the save and the cap on the world's pacing. One test clicks through the whole cycle, and the
 * other starts the game from a prepared save.
 */
using Ironvale.Engine.Save;
using Ironvale.Game.Frontend;
using Ironvale.Game.Tests.Support;

namespace Ironvale.Game.Tests;

public sealed class FrameRateSettingTests
{
    [Fact]
    public void SettingsButton_StepsThroughEveryCap_SavesAndAppliesEach()
    {
        using var game = new MenuGame();
        game.Click("BtnSettings");
        Assert.Equal("DISPLAY", FrameRateLabel(game));
        // A null cap goes with the DISPLAY label, unlike 0, which is the value for UNLIMITED.
        Assert.Null(game.Host.World.Pacing.Cap);

        var seen = new List<(string Label, int Saved, int? Cap)>();
        // Six clicks cover the five other settings and return to DISPLAY, now stored as -1 because
        // it was chosen.
        for (var i = 0; i < 6; i++)
        {
            game.Click("BtnFrameRate");
            seen.Add((FrameRateLabel(game), game.Save.GetInt(FrameRateSetting.Key), game.Host.World.Pacing.Cap));
        }

        Assert.Equal(
            [("30 FPS", 30, 30), ("60 FPS", 60, 60), ("120 FPS", 120, 120), ("144 FPS", 144, 144), ("UNLIMITED", 0, 0), ("DISPLAY", -1, null)],
            seen);
    }

    [Theory]
    [InlineData(null, null, "DISPLAY")]     // a save from before the setting existed
    [InlineData(144, 144, "144 FPS")]
    [InlineData(0, 0, "UNLIMITED")]
    [InlineData(75, null, "DISPLAY")]       // a value the game never offers
    public void SavedCap_IsAppliedAtStartAndShownInSettings(int? saved, int? cap, string label)
    {
        var save = SaveStore.InMemory();
        save.SetInt("haveCoins", 1000);
        // Null leaves the key out of the save altogether, which must act like DISPLAY.
        if (saved is { } v)
            save.SetInt(FrameRateSetting.Key, v);
        using var game = new MenuGame(save);
        Assert.Equal(cap, game.Host.World.Pacing.Cap);
        game.Click("BtnSettings");
        Assert.Equal(label, FrameRateLabel(game));
    }

    /// <summary>
    /// The label is a Text on a child of the button's object, not on the button itself; First
    /// throws if no child has one.
    /// </summary>
    private static string FrameRateLabel(MenuGame game) =>
        game.Find<Ironvale.Engine.UI.Button>("BtnFrameRate").Owner.Transform.Children
            .Select(c => c.Owner.Get<Ironvale.Engine.UI.Text>()).First(t => t is not null)!.Value;
}
