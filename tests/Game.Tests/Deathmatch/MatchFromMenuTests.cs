using System.Globalization;
using Ironvale.Engine.UI;
using Ironvale.Game.Content;
using Ironvale.Game.Deathmatch;
using Ironvale.Game.Frontend;
using Ironvale.Game.Player;
using Ironvale.Game.Save;
using Ironvale.Game.Tests.Support;
using Xunit.Abstractions;

namespace Ironvale.Game.Tests.Deathmatch;

/// <summary>
/// Whole matches from the menu, played by the player bot: the difficulty chosen in the settings, the
/// battlefield picked and paid for, the line-up's start button, the match to its end, the result board's
/// pay and its move to the next battlefield.
/// </summary>
public sealed class MatchFromMenuTests(ITestOutputHelper output)
{
    private const int StartCoins = 20000;

    private static MenuGame Into(int env, string difficulty, out PlayerBot bot)
    {
        var game = new MenuGame(null, s =>
        {
            s.SetInt(SaveKeys.FirstRunDone, 1);
            s.SetInt(SaveKeys.Coins, StartCoins);
            s.SetString(SaveKeys.PlayerName, "Falconer");
        });
        bot = PlayerBot.Attach(game.Host.World);
        game.Click("BtnSettings");
        game.Click(difficulty);
        game.Click("BtnSettingsBack");
        game.Click("BtnPlay");
        game.Click("BtnQuickTdm");
        game.Click("BtnTdmEnv" + env.ToString(CultureInfo.InvariantCulture));
        game.Click("BtnTdmPlay");
        Assert.True(game.Shows(MMHandler.LineUp));
        game.Deploy();
        game.WaitForScene(GameTables.Environments[env].SceneName, 30);
        Assert.Equal(StartCoins - GameTables.Environments[env].EntryCost, game.Coins);
        Assert.Equal(0, game.Save.GetInt(SaveKeys.TeamDeathmatchPlayed));
        return game;
    }

    /// <summary>Plays until the result board shows and returns what it showed.</summary>
    private MatchResult PlayToTheBoard(MenuGame game, PlayerBot bot, float seconds)
    {
        var frames = 0;
        game.Host.RunUntil(() =>
        {
            if (++frames % 1800 == 0 && DTMManagerScript.Instance is { } k)
                output.WriteLine($"{frames / 60} s: {k.TeamAKills}-{k.TeamBKills}, {bot.Shots} bursts, {bot.Unsticks} unsticks, {k.PlayerRespawns} respawns");
            return game.Host.World.Ui.Find<Text>("MatchWinner") is not null;
        }, seconds, "the result board");
        var result = game.Host.World.FindRequired<TDMVictoryDefeatScript>().Result;
        Assert.NotNull(result);
        output.WriteLine($"{result.Outcome} {result.TeamAKills}-{result.TeamBKills} after {result.GameSeconds:F0} s");
        return result;
    }

    private static int Pay(MatchOutcome outcome) => outcome switch
    {
        MatchOutcome.Win => TDMVictoryDefeatScript.WinCoins,
        MatchOutcome.Loss => TDMVictoryDefeatScript.LossCoins,
        _ => TDMVictoryDefeatScript.DrawCoins,
    };

    private static PlayerInfo Me(MatchResult result) => Assert.Single(result.TeamA, p => p.playerName == "Falconer");

    [Fact]
    public void AMatchWonByTheKillLimit_PaysOnce_CountsAsPlayed_AndNextMatchLoadsTheFollowingBattlefield()
    {
        // Against recruits the bot's side runs up the tally well inside the clock.
        using var game = Into(1, "BtnDifficultyRecruit", out var bot);
        var paid = game.Coins;
        var clock = game.Host.World.FindRequired<TDMTimeHandlerScript>();
        var result = PlayToTheBoard(game, bot, 600f);

        Assert.Equal(DTMManagerScript.KillLimit, Math.Max(result.TeamAKills, result.TeamBKills));
        Assert.True(result.GameSeconds < 590, $"the match went to the clock ({result.GameSeconds:F0} s)");
        Assert.False(clock.timesUp);
        Assert.Equal(result.TeamAKills > result.TeamBKills ? "Counter Terrorist" : "Terrorist", game.TextOf("MatchWinner"));
        Assert.Equal(paid + Pay(result.Outcome), game.Coins);
        Assert.Equal(1, game.Save.GetInt(SaveKeys.TeamDeathmatchPlayed));
        Assert.True(Me(result).playerKills > 0);
        // Only the adaptive choice has anything to say.
        Assert.Null(game.Host.World.Ui.Find<Text>("MatchDifficultyNote"));

        game.Click("BtnNextMatch");
        game.WaitForScene(GameTables.Environments[2].SceneName, 30);
        Assert.Equal(2, game.Holder.selectedEnvID);
        Assert.Equal(paid + Pay(result.Outcome), game.Coins);
        Assert.Equal(1, game.Save.GetInt(SaveKeys.TeamDeathmatchPlayed));
        Assert.Equal(1f, game.Host.World.Time.TimeScale);
    }

    [Fact]
    public void AMatchEndedByTheClock_SaysWhatTheAdaptiveDifficultyMadeOfIt_AndTheCountdownMovesOn()
    {
        using var game = Into(0, "BtnDifficultyAdaptive", out var bot);
        var paid = game.Coins;
        // The match's own clock, shortened: the bot fights for forty seconds.
        var clock = game.Host.World.FindRequired<TDMTimeHandlerScript>();
        clock.time = 40f;
        var result = PlayToTheBoard(game, bot, 60f);

        Assert.True(clock.timesUp);
        Assert.InRange(result.GameSeconds, 40, 46);
        Assert.True(Math.Max(result.TeamAKills, result.TeamBKills) < DTMManagerScript.KillLimit);
        Assert.Equal(paid + Pay(result.Outcome), game.Coins);
        Assert.Equal(1, game.Save.GetInt(SaveKeys.TeamDeathmatchPlayed));

        // The board names the player's own record and keeps what it changed for the next match.
        var me = Me(result);
        var note = game.TextOf("MatchDifficultyNote");
        output.WriteLine(note);
        Assert.Contains(string.Create(CultureInfo.InvariantCulture, $": you went {me.playerKills}/{me.playerDeaths}"), note, StringComparison.Ordinal);
        Assert.Equal(note, game.Save.GetString(SaveKeys.AdaptiveNote));
        var reaction = game.Save.GetFloat(SaveKeys.AdaptiveReaction);
        var aim = game.Save.GetFloat(SaveKeys.AdaptiveAimError);
        if (note.StartsWith("Enemies sharpen", StringComparison.Ordinal))
            Assert.True(reaction < 1f || aim < 1f, $"{reaction} {aim}");
        else if (note.StartsWith("Enemies ease off", StringComparison.Ordinal))
            Assert.True(reaction > 1f || aim > 1f, $"{reaction} {aim}");
        else
            Assert.Equal((1f, 1f), (reaction, aim));

        // Nobody presses next: the countdown runs out in real seconds and the second battlefield loads.
        game.WaitForScene(GameTables.Environments[1].SceneName, TDMVictoryDefeatScript.CountdownSeconds + 15);
        Assert.Equal(1, game.Holder.selectedEnvID);
        Assert.Equal(paid + Pay(result.Outcome), game.Coins);
    }
}
