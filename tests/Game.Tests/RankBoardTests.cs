/*
 * Plays the menu by clicks and stepped time, and checks the two rank boards that RankSystemHandler
 * builds for kills and head-shots. A test seeds a save with Player, fixes the board's clock and
 * opens the screen with OpenAt, lets WaitForBoards run until both loading objects are hidden, then
 * reads the rows back through RowsOf. Expected rival totals come from LocalRankBoard, so they
 * match only when computed for the moment the clock was fixed to. Other tests cut the source off
 * through Reachable to check the error panel and the refresh button's lock.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Content;
using Ironvale.Game.Frontend;
using Ironvale.Game.Tests.Support;

namespace Ironvale.Game.Tests;

/// <summary>The kills and head-shot boards of the menu, opened from the home panel's RANKS tile.</summary>
public sealed class RankBoardTests
{
    /// <summary>
    /// The shared moment for tests that don't depend on time passing. Rival totals grow with the
    /// date, so a fixed clock keeps expected ranks repeatable.
    /// </summary>
    private static readonly DateTimeOffset noon = new(2027, 3, 14, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Seeds the save before the menu starts. The "v1.0" marker makes the start count as a later
    /// one, so the first-run defaults don't replace these values. Both saved ranks begin at 100, so
    /// a different value read later was written by the boards.
    /// </summary>
    private static MenuGame Player(int kills, int headshots, string name = "Ace", int flag = 4) => new(beforeStart: s =>
    {
        s.SetInt("v1.0", 1);
        s.SetString("PlayerName", name);
        s.SetInt("SelectedFlagID", flag);
        s.SetInt("PlayerKills", kills);
        s.SetInt("PlayerHeadshots", headshots);
        s.SetInt("PlayerKillRank", 100);
        s.SetInt("PlayerHeadshotRank", 100);
        s.SetInt("MMT", 1);
    });

    private static RankSystemHandler Boards(MenuGame game) => game.Screens[MMHandler.Ranks].Require<RankSystemHandler>();

    /// <summary>
    /// Sets the clock and the reachability before the click, because the click on BtnRanks starts
    /// the load that uses them.
    /// </summary>
    private static void OpenAt(MenuGame game, DateTimeOffset when, bool reachable = true)
    {
        var boards = Boards(game);
        boards.source.Clock = () => when;
        boards.source.Reachable = reachable;
        game.Click("BtnRanks");
        Assert.True(game.Shows(MMHandler.Ranks));
    }

    /// <summary>
    /// Waits for both boards, since one may still be loading when the other is done. The condition
    /// already holds when nothing is loading, so call this only after a click that has started a
    /// load.
    /// </summary>
    private static void WaitForBoards(MenuGame game) =>
        game.Host.RunUntil(() => !Boards(game).loadingKill.ActiveSelf && !Boards(game).loadingHeadshot.ActiveSelf, 3, "the boards");

    /// <summary>
    /// The texts and flags are read once, when RowsOf runs, and don't follow a later refresh. Take
    /// a new list after each rebuild.
    /// </summary>
    private sealed record Row(int Rank, string Name, int Value, Picture? Flag, bool Own, bool Medal, SceneObject Obj);

    /// <summary>
    /// Turns the scroll content's children into rows, in the order they are listed. Destroyed
    /// children are skipped, so that rows cleared by a refresh don't count. The rank and the value
    /// are parsed from the shown text, so a text that isn't a plain number fails the test here.
    /// </summary>
    private static List<Row> RowsOf(SceneObject content) =>
    [
        .. content.Transform.Children.Select(t => t.Owner).Where(o => !o.IsDestroyed).Select(o =>
        {
            var s = o.Require<PlayerStatsSetterScript>();
            return new Row(int.Parse(s.playerIDText.Value, System.Globalization.CultureInfo.InvariantCulture), s.playerNameText.Value,
                int.Parse(s.playerKillText.Value, System.Globalization.CultureInfo.InvariantCulture), s.playerFlagImage.Picture,
                s.ownRowMark.ActiveSelf, s.icons.Any(i => i.ActiveSelf), o);
        }),
    ];

    /// <summary>
    /// Checks what holds for every finished board: ranks count up from 1 without gaps, object names
    /// follow the rank, the first three rows alone carry a medal, and values never rise on the way
    /// down. Equal neighbours are allowed.
    /// </summary>
    private static void AssertBoard(List<Row> rows, int expectedRows)
    {
        Assert.Equal(expectedRows, rows.Count);
        for (var i = 0; i < rows.Count; i++)
        {
            Assert.Equal(i + 1, rows[i].Rank);
            Assert.Equal("Rank_" + (i + 1), rows[i].Obj.Name);
            Assert.Equal(i < 3, rows[i].Medal);
            if (i > 0)
                Assert.True(rows[i - 1].Value >= rows[i].Value, $"Row {i + 1} has more than row {i}.");
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(180, 60)]
    [InlineData(5000, 900)]
    [InlineData(100000000, 100000000)]
    public void BothBoards_RankThePlayersRealTotalsAmongTheRivals_AndMarkTheirOwnRow(int kills, int headshots)
    {
        using var game = Player(kills, headshots);
        OpenAt(game, noon);
        Assert.True(Boards(game).loadingKill.ActiveSelf);
        WaitForBoards(game);
        game.Host.Step();
        // The same day count the board gets from its fixed clock. Another moment here would give
        // other rival totals and so another expected rank.
        var days = (noon - LocalRankBoard.Opened).TotalDays;
        // Runs the same checks for each board: its content, its view, the player's total, the
        // saved rank key and the way to get a rival's total. The cast in the first tuple gives the
        // array its element type, which the bare lambda in the second needs.
        foreach (var (content, view, value, key, rivalValue) in new[]
        {
            (Boards(game).scrollContentKillsRank, Boards(game).scrollViewKillsRank, kills, "PlayerKillRank",
                (Func<LocalRankBoard.Rival, int>)(r => LocalRankBoard.KillsAt(r, days))),
            (Boards(game).scrollContentHeadshotRank, Boards(game).scrollViewHeadshotRank, headshots, "PlayerHeadshotRank",
                r => LocalRankBoard.HeadshotsAt(r, days)),
        })
        {
            var rows = RowsOf(content);
            // All the rivals plus the player. This can hold only while the roster has at most 99
            // rivals, because a board stops at 100 rows.
            AssertBoard(rows, LocalRankBoard.Roster.Count + 1);
            var own = Assert.Single(rows, r => r.Own);
            Assert.Equal(("Ace", value), (own.Name, own.Value));
            Assert.Same(Pictures.CountryFlags[4].Flag, own.Flag);
            // Only rivals with strictly more rank above: a tie goes to the player.
            Assert.Equal(1 + LocalRankBoard.Roster.Count(r => rivalValue(r) > value), own.Rank);
            // The shown rank is also saved, under a key of its own for each board.
            Assert.Equal(own.Rank, game.Save.GetInt(key));
            // The player's row is on screen inside the board's view.
            var rect = own.Obj.Require<UiElement>().ScreenRect;
            Assert.True(view.ScreenRect.Contains(rect.Center), $"The own row at rank {own.Rank} is scrolled out of view.");
        }
    }

    [Fact]
    public void ARivalWithThePlayersNameButAnotherFlag_IsNotThePlayersRow()
    {
        // Any rival would do, as long as no other rival shares the name, since exactly two rows
        // with it are expected below.
        var namesake = LocalRankBoard.Roster[1];
        var flags = Pictures.CountryFlags.Select(f => f.Country).ToList();
        // Takes the next flag in the list and wraps round at the end: with 5 flags, index 4 gives
        // (4 + 1) % 5 = 0. The result differs from the rival's own flag as long as there is more
        // than one.
        var otherFlag = (flags.IndexOf(namesake.Country) + 1) % flags.Count;
        using var game = Player(7, 2, namesake.Name, otherFlag);
        OpenAt(game, noon);
        WaitForBoards(game);
        var rows = RowsOf(Boards(game).scrollContentKillsRank);
        Assert.Equal(2, rows.Count(r => r.Name == namesake.Name));
        var own = Assert.Single(rows, r => r.Own);
        Assert.Equal(7, own.Value);
        Assert.Same(Pictures.CountryFlags[otherFlag].Flag, own.Flag);
        Assert.Equal(own.Rank, game.Save.GetInt("PlayerKillRank"));
    }

    [Fact]
    public void ANameOrFlagChangedOnTheProfile_IsWhatTheBoardsShowNextTime()
    {
        using var game = Player(12, 3);
        OpenAt(game, noon);
        WaitForBoards(game);
        // The profile is opened twice, once for the name and once for the flag. Typing "y" after
        // "Ace" gives "Acey", and BtnFlag2 replaces flag 4 with flag 2.
        game.Click("BtnRanksBack");
        game.Click("BtnProfileTile");
        game.Click("PlayerNameField");
        game.Host.Input.Type("y");
        game.Host.Step();
        game.Click("BtnProfileBack");
        game.Click("BtnProfileTile");
        game.Click("BtnCountry");
        game.Click("BtnFlag2");
        game.Click("BtnRanks");
        WaitForBoards(game);
        foreach (var content in new[] { Boards(game).scrollContentKillsRank, Boards(game).scrollContentHeadshotRank })
        {
            var own = Assert.Single(RowsOf(content), r => r.Own);
            Assert.Equal("Acey", own.Name);
            Assert.Same(Pictures.CountryFlags[2].Flag, own.Flag);
        }
    }

    [Fact]
    public void TheRivalsGainWithTime_SoTheSamePlayerSlipsUnlessTheyKeepFighting()
    {
        // Starts a new game for each call, so that only the date and the kills differ between the
        // ranks compared.
        int RankAt(DateTimeOffset when, int kills)
        {
            using var game = Player(kills, 0);
            OpenAt(game, when);
            WaitForBoards(game);
            var rows = RowsOf(Boards(game).scrollContentKillsRank);
            var top = rows[0].Value;
            // The leader must have passed the first rival's BaseKills at any time after Opened.
            // The second half lets a call at or before Opened through, when no growth is due yet.
            Assert.True(top > LocalRankBoard.Roster[0].BaseKills || when <= LocalRankBoard.Opened);
            return Assert.Single(rows, r => r.Own).Rank;
        }

        var early = RankAt(LocalRankBoard.Opened.AddDays(10), 400);
        var years = RankAt(LocalRankBoard.Opened.AddDays(3000), 400);
        // A higher rank number is a worse place. With 400 kills the player must slip between day
        // 10 and day 3000, and the last check shows that 4000 kills on day 3000 win places back.
        Assert.True(years > early, $"Rank {early} after 10 days should be better than {years} after 3000 days.");
        Assert.True(RankAt(LocalRankBoard.Opened.AddDays(3000), 4000) < years);
    }

    [Fact]
    public void ARivalWithTheSameKills_IsListedBelowThePlayer_AndTheBoardIsTheSameAtTheSameMoment()
    {
        var days = (noon - LocalRankBoard.Opened).TotalDays;
        var rival = LocalRankBoard.Roster[40];
        // Gives the player exactly this rival's total at noon, which forces a tie. The rival must
        // then stand in the row right after the player's.
        var kills = LocalRankBoard.KillsAt(rival, days);
        using var game = Player(kills, 0);
        OpenAt(game, noon);
        WaitForBoards(game);
        var rows = RowsOf(Boards(game).scrollContentKillsRank);
        var own = rows.FindIndex(r => r.Own);
        Assert.Equal(rival.Name, rows[own + 1].Name);
        Assert.Equal(kills, rows[own + 1].Value);

        // Waits out the longest lock, so that the click can't land on a locked button. The clock
        // still says noon, so the rebuilt board must list the same names and values in the same
        // order.
        game.Host.RunFor(RankSystemHandler.RefreshLockSeconds);
        game.Click("BtnRefreshRanks");
        WaitForBoards(game);
        Assert.Equal(rows.Select(r => (r.Name, r.Value)), RowsOf(Boards(game).scrollContentKillsRank).Select(r => (r.Name, r.Value)));
    }

    [Fact]
    public void AnUnreachableBoard_ShowsTheNetworkMessageAfterTwoSeconds_AndARefreshBringsTheBoardsBack()
    {
        using var game = Player(12, 3);
        OpenAt(game, noon, reachable: false);
        var boards = Boards(game);
        // Opening the screen doesn't lock the button. Only a refresh does, as the check after the
        // click below shows.
        Assert.True(game.Find<Button>("BtnRefreshRanks").Interactable);
        // The two waits close in on the two seconds from both sides: nothing at 1.8 s, the message
        // at 1.8 + 0.4 = 2.2 s.
        game.Host.RunFor(1.8f);
        Assert.False(boards.networkUnAvailablePanel.ActiveSelf);
        game.Host.RunFor(0.4f);
        Assert.True(boards.networkUnAvailablePanel.ActiveSelf);
        Assert.Equal(boards.errorMessages[0], game.TextOf("ErrorText"));
        Assert.False(boards.killsRankHolder.ActiveSelf);
        Assert.False(boards.HeadshotRankHolder.ActiveSelf);
        Assert.True(game.Host.World.Log.Contains("Error. Check internet connection!"));

        boards.source.Reachable = true;
        // The click itself must hide the message and lock the button, before any time passes.
        // Finished boards then unlock it, earlier than the full lock time.
        game.Click("BtnRefreshRanks");
        Assert.False(boards.networkUnAvailablePanel.ActiveSelf);
        Assert.False(game.Find<Button>("BtnRefreshRanks").Interactable);
        WaitForBoards(game);
        Assert.True(game.Find<Button>("BtnRefreshRanks").Interactable);
        Assert.False(boards.networkUnAvailablePanel.ActiveSelf);
        Assert.Single(RowsOf(boards.scrollContentKillsRank), r => r.Own);
    }

    [Fact]
    public void ARefreshBeforeTheNetworkMessageShows_LeavesTheBoardsUncovered()
    {
        using var game = Player(12, 3);
        OpenAt(game, noon, reachable: false);
        var boards = Boards(game);
        // The message is due 2 s after opening. The refresh comes at 1 s and the check at 4 s, so
        // a message left pending from the first load would have covered the boards by then.
        game.Host.RunFor(1f);
        boards.source.Reachable = true;
        game.Click("BtnRefreshRanks");
        game.Host.RunFor(3f);
        Assert.False(boards.networkUnAvailablePanel.ActiveSelf);
        Assert.True(boards.killsRankHolder.ActiveSelf);
        Assert.True(boards.HeadshotRankHolder.ActiveSelf);
    }

    [Fact]
    public void ASecondRefresh_StaysLockedUntilItsOwnBoardsAreBuilt()
    {
        using var game = Player(12, 3);
        OpenAt(game, noon);
        WaitForBoards(game);
        var boards = Boards(game);
        game.Host.RunFor(1f);
        // With the source out of reach no boards get built, so the second lock can end only by its
        // time: still on 4.2 s after the click, off at 5.2 s.
        boards.source.Reachable = false;
        game.Click("BtnRefreshRanks");
        // The first refresh's 5 s are up now; the second one's are not.
        game.Host.RunFor(4.2f);
        Assert.False(game.Find<Button>("BtnRefreshRanks").Interactable);
        game.Host.RunFor(1f);
        Assert.True(game.Find<Button>("BtnRefreshRanks").Interactable);
    }

    [Fact]
    public void ARefreshThatCannotReachTheBoard_KeepsTheButtonLockedForFiveSeconds()
    {
        using var game = Player(12, 3);
        OpenAt(game, noon);
        WaitForBoards(game);
        var boards = Boards(game);
        boards.source.Reachable = false;
        game.Host.RunFor(RankSystemHandler.RefreshLockSeconds);
        game.Click("BtnRefreshRanks");
        // The old rows go and the loading board shows as soon as the button is clicked, even
        // though the source can't be reached.
        Assert.Empty(RowsOf(boards.scrollContentKillsRank));
        Assert.True(boards.loadingKill.ActiveSelf);
        // The message comes at about 2 s but doesn't release the button. That takes until 2.2 + 3
        // = 5.2 s, past the five seconds.
        game.Host.RunFor(2.2f);
        Assert.True(boards.networkUnAvailablePanel.ActiveSelf);
        Assert.False(game.Find<Button>("BtnRefreshRanks").Interactable);
        game.Host.RunFor(3f);
        Assert.True(game.Find<Button>("BtnRefreshRanks").Interactable);
    }

    [Fact]
    public void LeavingWhileTheBoardsLoad_FinishesThemOnTheNextVisit()
    {
        using var game = Player(12, 3);
        OpenAt(game, noon);
        game.Click("BtnRanksBack");
        // Time passes while the screen is closed. The next visit must still complete the load, and
        // the single own row shows that the board wasn't filled twice.
        game.Host.RunFor(1f);
        game.Click("BtnRanks");
        WaitForBoards(game);
        Assert.Single(RowsOf(Boards(game).scrollContentKillsRank), r => r.Own);
    }

    [Fact]
    public void TheLoadingBoard_IsARowOfNumberedEmptyRows()
    {
        using var game = Player(0, 0);
        OpenAt(game, noon);
        var skeleton = Boards(game).loadingKill.Require<GameRankingHandlerScript>();
        var rows = skeleton.scrollContent.Transform.Children.Select(t => t.Owner).ToList();
        // Loading rows are numbered from 0, unlike the finished rows, which start at "Rank_1". A
        // count of 3 gives "Rank_0", "Rank_1" and "Rank_2".
        Assert.Equal(Enumerable.Range(0, skeleton.count).Select(i => "Rank_" + i), rows.Select(r => r.Name));
        Assert.All(rows, r => Assert.Equal("", r.Require<PlayerStatsSetterScript>().playerNameText.Value));
    }

    [Theory]
    [InlineData(150, 100, false)]
    [InlineData(3, 3, false)]
    [InlineData(2, 2, true)]
    public void ABoardHoldsAtMost100Rows_AndFewerThanThreePlayersSayTheBoardIsTooSmall(int entries, int rows, bool tooFew)
    {
        using var game = Player(0, 0);
        OpenAt(game, noon);
        WaitForBoards(game);
        var boards = Boards(game);
        game.Host.RunFor(RankSystemHandler.RefreshLockSeconds);
        // The refresh puts the boards back into loading, and the list is filled by hand straight
        // after, before any time runs.
        game.Click("BtnRefreshRanks");
        // What a data source does: fill the list, then hand it over.
        boards.PlayerKillsRank.Clear();
        // Kills fall and head-shots rise with i, so the two boards need opposite orders from the
        // same list. With 150 entries P149 leads the head-shots, which works only if the list is
        // sorted before it is cut to 100 rows.
        for (var i = 0; i < entries; i++)
            boards.PlayerKillsRank.Add(new PlayerRankInfo(i, "P" + i, i % 5, 1000 - i, i));
        // Builds both boards from this one list, although its name speaks of kills only.
        boards.SetUserFetchedDataInScroll();
        game.Host.Step(3);
        AssertBoard(RowsOf(boards.scrollContentKillsRank), rows);
        var headshots = RowsOf(boards.scrollContentHeadshotRank);
        AssertBoard(headshots, rows);
        Assert.Equal("P" + (entries - 1), headshots[0].Name);
        // Two entries still get their rows, but the panel used for network errors opens too, with
        // the second message. Three is the smallest board without it.
        Assert.Equal(tooFew, boards.networkUnAvailablePanel.ActiveSelf);
        if (tooFew)
            Assert.Equal(boards.errorMessages[1], game.TextOf("ErrorText"));
    }
}
