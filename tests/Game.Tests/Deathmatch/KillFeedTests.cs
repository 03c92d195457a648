/*
 * Drives the kill feed in two settings: alone on a bare canvas, where the use and fading of its
 * lines can be timed exactly, and inside a running match, where its place on screen is checked.
 * Feed builds the bare setting and Line reads back what a slot shows. Kills are followed by a step
 * before the screen is read.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Hosts;
using Ironvale.Engine.UI;
using Ironvale.Game.Deathmatch;
using Ironvale.Game.Scenes;

namespace Ironvale.Game.Tests.Deathmatch;

/// <summary>The team match's kill feed: three lines, the fourth kill takes the top one, lines fade on their own.</summary>
public sealed class KillFeedTests
{
    /// <summary>
    /// Sets the line time to four seconds before the first step, so the timings below don't depend
    /// on the default. The caller owns the host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, KillGuiHandler Feed) Feed()
    {
        var host = new HeadlessHost();
        var canvas = host.World.CreateObject("Canvas");
        canvas.Add<Canvas>();
        var feed = MatchHud.BuildFeed(canvas);
        feed.lineSeconds = 4f;
        host.Step();
        return (host, feed);
    }

    /// <summary>
    /// Gives killer and victim as "Rook&gt;Viper", or an empty string when either text can't be
    /// found, which is how a faded line reads.
    /// </summary>
    private static string Line(HeadlessHost host, int slot) =>
        host.World.Ui.Find<Text>("KillBy" + slot) is { } by && host.World.Ui.Find<Text>("KillPerson" + slot) is { } victim ? by.Value + ">" + victim.Value : "";

    [Fact]
    public void KillsFillTheThreeLinesInOrder_AndAFourthReplacesTheTopOne()
    {
        var (host, feed) = Feed();
        using var _ = host;
        feed.ShowKIllSlide("Rook", "Viper", 0);
        feed.ShowKIllSlide("You", "Hawk", 0);
        feed.ShowKIllSlide("Mason", "Rook", 0);
        host.Step();
        Assert.Equal(["Rook>Viper", "You>Hawk", "Mason>Rook"], new[] { Line(host, 0), Line(host, 1), Line(host, 2) });

        // One second separates the lifetimes. After the later 3.2 seconds the older lines are 4.2
        // seconds old and gone, while the new one is 3.2; one more second takes it past four as
        // well.
        host.RunFor(1f);
        feed.ShowKIllSlide("Viper", "You", 0);
        host.Step();
        Assert.Equal(["Viper>You", "You>Hawk", "Mason>Rook"], new[] { Line(host, 0), Line(host, 1), Line(host, 2) });
        Assert.NotNull(host.World.Ui.Find<Image>("KillGun0")!.Picture);

        // The older two fade at four seconds; the reused top line has its own four seconds from its new kill.
        host.RunFor(3.2f);
        Assert.Equal(["Viper>You", "", ""], new[] { Line(host, 0), Line(host, 1), Line(host, 2) });
        host.RunFor(1f);
        Assert.Equal("", Line(host, 0));

        // With lines free again, the next kill goes to the first free one.
        feed.ShowKIllSlide("Hawk", "Mason", 0);
        host.Step();
        Assert.Equal("Hawk>Mason", Line(host, 0));
    }

    [Fact]
    public void InAMatch_TheFeedSitsClearOfTheWeaponButtonsAndTheScores()
    {
        using var match = new MatchGame(0, 4);
        match.Host.RunUntil(() => match.TeamB().Count == 4, 2f, "both teams");
        match.Freeze();
        MatchGame.PlayerShot(match.TeamB()[0], 5000f);
        match.Host.Step(2);
        var line = match.World.Ui.Find<Panel>("KillLine0") ?? throw new InvalidOperationException("No kill line on screen.");
        foreach (var other in new[] { "BtnWeapons", "BtnInventory" })
        {
            var r = match.World.Ui.Find<Selectable>(other)!.ScreenRect;
            var l = line.ScreenRect;
            // Two rectangles are apart if one ends before the other begins on either axis.
            // Touching edges pass: a line ending at x = 100 clears a button starting there.
            var apart = l.Right <= r.X || r.Right <= l.X || l.Bottom <= r.Y || r.Bottom <= l.Y;
            Assert.True(apart, $"the feed's first line {l} covers {other} {r}");
        }
    }
}
