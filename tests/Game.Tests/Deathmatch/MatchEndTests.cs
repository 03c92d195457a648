/*
 * Follows a match from its last seconds to the next battlefield. Started gives the tests a match
 * with both teams present and frozen, so that tallies and clock change only as a test sets them.
 * The clock or a direct call to EnableResultScreen then brings up the result board, which names
 * the winner, pays coins, plays its cues and counts down to the next scene. The last test leaves
 * the soldiers active and lets a match run to its end unaided.
 */
using System.Globalization;
using Ironvale.Engine.UI;
using Ironvale.Game.Content;
using Ironvale.Game.Deathmatch;
using Ironvale.Game.Scenes;

namespace Ironvale.Game.Tests.Deathmatch;

/// <summary>How a match ends: the clock, the result board's outcome and pay, and the move to the next battlefield.</summary>
public sealed class MatchEndTests
{
    /// <summary>
    /// The optional callback is handed to MatchGame with the save store. Freeze comes last, after
    /// team B's four have appeared and two more steps have run. The caller disposes the match.
    /// </summary>
    private static MatchGame Started(Action<Ironvale.Engine.Save.SaveStore>? save = null)
    {
        var match = new MatchGame(0, 4, save);
        match.Host.RunUntil(() => match.TeamB().Count == 4, 2f, "both teams");
        match.Host.Step(2);
        match.Freeze();
        return match;
    }

    /// <summary>
    /// Formats with the invariant culture, so the expected texts don't change with the machine's
    /// regional settings.
    /// </summary>
    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void TheClock_TicksOverTheLastFiveSeconds_AndShowsTheBoardOnceAtTimeUp()
    {
        using var match = Started();
        var clock = match.World.FindRequired<TDMTimeHandlerScript>();
        // Setting the clock directly skips the wait. 65.5 seconds must read 01:05, so fractions
        // are dropped, not rounded up.
        clock.time = 65.5f;
        match.Host.Step();
        Assert.Equal("01:05", match.Text("MatchClock"));
        clock.time = 6.5f;
        var from = match.PlayedCount;
        match.Host.RunFor(1.4f);
        // 6.5 - 1.4 leaves 5.1 seconds: the display already says 00:05, but the first tick is
        // still to come.
        Assert.Equal(0, match.PlayedSince(from, [match.Board.timerTik]));
        Assert.Equal("00:05", match.Text("MatchClock"));
        match.Host.RunFor(4.6f);
        // Another 4.6 seconds bring the clock to about 0.5, past the marks at 5, 4, 3, 2 and 1,
        // which makes five ticks. The board must not be up yet.
        Assert.Equal(5, match.PlayedSince(from, [match.Board.timerTik]));
        Assert.Null(match.World.Ui.Find<Text>("MatchWinner"));
        match.Host.RunFor(0.6f);
        Assert.True(clock.timesUp);
        Assert.Equal("Draw", match.Text("MatchWinner"));
        Assert.Equal("00:00", clock.timerText!.Value);
        Assert.Equal(1, match.Game.Save.GetInt(SaveKeys.TeamDeathmatchPlayed));
        match.Host.RunFor(1f);
        // The counter is read again a second later, because a clock that kept reporting time up
        // would count the match more than once.
        Assert.Equal(1, match.Game.Save.GetInt(SaveKeys.TeamDeathmatchPlayed));
    }

    /// <summary>
    /// The last value names the expected cue: 0 for the win jingle, 1 for the loss jingle, and -1
    /// for a draw, which plays neither jingle nor voice but the slam.
    /// </summary>
    [Theory]
    [InlineData(7, 3, "Counter Terrorist", TDMVictoryDefeatScript.WinCoins, 0)]
    [InlineData(3, 7, "Terrorist", TDMVictoryDefeatScript.LossCoins, 1)]
    [InlineData(5, 5, "Draw", TDMVictoryDefeatScript.DrawCoins, -1)]
    public void TheBoard_NamesTheWinner_PaysByTheOutcome_AndPlaysItsCues(int a, int b, string headline, int coins, int jingle)
    {
        using var match = Started();
        var keeper = match.Keeper;
        keeper.TeamAKills = a;
        keeper.TeamBKills = b;
        // The players' kills are made to add up to the team tallies. The second player of team A
        // gets a - 1 and the third of team B gets all b, so each team has a clear best who is not
        // first in the line-up. That shows the rows are sorted. All of it must be set before the
        // result screen is enabled.
        keeper.teamAplayersData[0].playerKills = 1;
        keeper.teamAplayersData[1].playerKills = a - 1;
        keeper.teamBplayersData[2].playerKills = b;
        var before = match.Game.Coins;
        // Remembers how many sounds have played so far, so that only cues started by the board are
        // counted.
        var from = match.PlayedCount;
        keeper.EnableResultScreen();
        match.Host.Step();

        Assert.Equal(headline, match.Text("MatchWinner"));
        Assert.Equal(before + coins, match.Game.Coins);
        Assert.Equal("+" + N(coins), match.Text("MatchCoins"));
        // The board stops game time, so whatever must go on while it is shown can't depend on
        // scaled time.
        Assert.Equal(0f, match.World.Time.TimeScale);
        Assert.Equal(N(a), match.Text("ResultTeamAKills"));
        Assert.Equal(N(b), match.Text("ResultTeamBKills"));
        var board = match.Board;
        Assert.Equal(jingle == 0 ? 1 : 0, match.PlayedSince(from, [board.missionCompleteFailedClips[0]]));
        Assert.Equal(jingle == 1 ? 1 : 0, match.PlayedSince(from, [board.missionCompleteFailedClips[1]]));
        Assert.Equal(jingle == 0 ? 1 : 0, match.PlayedSince(from, board.matchWinVO));
        Assert.Equal(jingle == 1 ? 1 : 0, match.PlayedSince(from, board.matchLossVO));
        Assert.Equal(jingle < 0 ? 1 : 0, match.PlayedSince(from, [board.tdmSlam]));

        // The winners' table on the left (team A on a draw), each sorted by kills, points = tally x 786.
        var winnerIsB = a < b;
        Assert.Equal(winnerIsB ? "TERRORIST" : "COUNTER TERRORIST", match.Text("WinnerTeamTag"));
        // At 7 to 3 the winners show 5502 points and the losers 2358.
        Assert.Equal(N((winnerIsB ? b : a) * 786), match.Text("WinnerTeamPoints"));
        Assert.Equal(N((winnerIsB ? a : b) * 786), match.Text("LosserTeamPoints"));
        Assert.Equal(winnerIsB ? "Rossi" : "Me", match.Text("WinnerRow0Name"));
        Assert.Equal(winnerIsB ? "Me" : "Rossi", match.Text("LosserRow0Name"));
        // Equal kills keep the line-up order: team B's others all have none, Ivanova first.
        Assert.Equal("Ivanova", match.Text(winnerIsB ? "WinnerRow1Name" : "LosserRow1Name"));
        Assert.Equal(4, Enumerable.Range(0, 4).Count(i => match.World.Ui.Find<Text>("WinnerRow" + N(i) + "Name") is not null));
        // Top killer: the better of the two teams' best; a tie goes to team A.
        var topIsB = b > a - 1;
        Assert.Equal(topIsB ? "Rossi" : "Me", match.Text("TopKillerName"));
        Assert.Equal(topIsB ? "Terrorist" : "Counter Terrorist", match.Text("TopKillerTeam"));
        Assert.Equal("N/A", match.Text("TopKillerRank"));
        var score = int.Parse(match.Text("TopKillerScore"), CultureInfo.InvariantCulture);
        // The score is tested against a range, not a value: 1000 to 8999 for a team B killer and
        // 5000 to 14999 for one from team A.
        Assert.InRange(score, topIsB ? 1000 : 5000, topIsB ? 8999 : 14999);

        var result = match.World.FindRequired<TDMVictoryDefeatScript>().Result!;
        Assert.Equal(coins, result.CoinsPaid);
        Assert.Equal((a, b), (result.TeamAKills, result.TeamBKills));
        Assert.Equal(1, match.Game.Save.GetInt(SaveKeys.TeamDeathmatchPlayed));
        // The score display used during play must be gone once the board is up.
        Assert.Null(match.World.Ui.Find<Text>("TeamAKills"));
    }

    /// <summary>
    /// Indexes 0 to 3 move on by one, 4 goes back to 1 and not to 0, and 5 stays where it is.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 4)]
    [InlineData(4, 1)]
    [InlineData(5, 5)]
    public void TheNextBattlefield_AfterTheLastComesTheSecond(int env, int next) =>
        Assert.Equal(next, TDMVictoryDefeatScript.NextEnvironment(env));

    [Fact]
    public void TheCountdownShowsRealSeconds_AndNextDuringItMovesOnOnce_ThenTheNextMatchStartsWithTheSameTeams()
    {
        using var match = Started();
        match.Keeper.TeamAKills = 2;
        match.Keeper.EnableResultScreen();
        match.Host.Step();
        Assert.Equal(N(TDMVictoryDefeatScript.CountdownSeconds) + " Sec.", match.Text("MatchNextTimer"));
        match.Host.RunFor(3.05f);
        // Three seconds are taken off although game time stands still, and the extra 0.05 carries
        // the run safely past the third change.
        Assert.Equal(N(TDMVictoryDefeatScript.CountdownSeconds - 3) + " Sec.", match.Text("MatchNextTimer"));

        // The board is fetched before the click, because the test calls it again while the next
        // scene is loading.
        var board = match.World.FindRequired<TDMVictoryDefeatScript>();
        match.Game.Click("BtnNextMatch");
        Assert.Equal(1, match.Game.Holder.selectedEnvID);
        // The countdown ending while the next battlefield loads moves nothing on again.
        board.BtnNextTDMMatch();
        Assert.Equal(1, match.Game.Holder.selectedEnvID);
        match.Game.WaitForScene(GameTables.Environments[1].SceneName, 30);
        match.Host.Step(2);
        Assert.Equal(1, match.Game.Holder.selectedEnvID);
        Assert.Equal(1f, match.World.Time.TimeScale);
        // The line-up carries over to the new match, while the kills of each player and the team
        // tally start again from zero.
        Assert.Equal(["Mate0", "Me", "Mate2", "Mate3"], match.Keeper.teamAplayersData.Select(p => p.playerName));
        Assert.All(match.Keeper.teamAplayersData, p => Assert.Equal(0, p.playerKills));
        Assert.Equal("0", match.Text("TeamAKills"));
        // The old board's countdown went with its scene: nothing moves the battlefield on again.
        match.Host.RunFor(30f);
        Assert.Equal(1, match.Game.Holder.selectedEnvID);
        Assert.Equal(GameTables.Environments[1].SceneName, match.World.ActiveSceneName);
    }

    [Fact]
    public void AMatchFromTheSelectionHolder_PlaysOnItsOwnWithThePlayerIdle_UntilTheClockEndsIt()
    {
        using var match = new MatchGame(2, 3);
        var coins = match.Game.Coins;
        var clock = match.World.FindRequired<TDMTimeHandlerScript>();
        // A short clock: long enough for team B to cross the yard, fight, fall and come back.
        clock.time = 150f;
        MatchResult? finished = null;
        // Finished is a static event and outlives this match, so the handler is removed in the
        // finally block even if the wait fails. Otherwise later matches would still call it.
        void Record(MatchResult r) => finished = r;
        TDMVictoryDefeatScript.Finished += Record;
        try
        {
            // The limit is ten seconds more than the clock was given, so a match that doesn't end
            // by itself fails here.
            match.Host.RunUntil(() => finished is not null, 160f, "the end of the match");
        }
        finally
        {
            TDMVictoryDefeatScript.Finished -= Record;
        }
        var result = finished!;
        Assert.True(clock.timesUp);
        Assert.InRange(result.GameSeconds, 149.5, 152);
        Assert.True(result.TeamAKills + result.TeamBKills > 0, "two minutes of fighting and nobody fell");
        // The amounts are written out as numbers, not taken from the constants, so a changed
        // payout is noticed here.
        var paid = result.Outcome switch
        {
            MatchOutcome.Win => 5000,
            MatchOutcome.Loss => 2500,
            _ => 3500,
        };
        Assert.Equal(paid, result.CoinsPaid);
        Assert.Equal(coins + paid, match.Game.Coins);
        Assert.Equal(1, match.Game.Save.GetInt(SaveKeys.TeamDeathmatchPlayed));
        // The team tally and the players' own kills are kept separately and must agree after a
        // whole match of real fighting.
        Assert.Equal(result.TeamAKills, result.TeamA.Sum(p => p.playerKills));
        // The match was started with battlefield 2, so the result must name the scene of number 3.
        Assert.Equal(GameTables.Environments[3].SceneName, result.NextScene);
    }
}
