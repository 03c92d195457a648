/*
 * Ends a team deathmatch once its object is enabled: it freezes game time, compares the team
 * tallies kept by the match manager, pays coins and fills the result board. OnEnabled does this in
 * one pass whose order matters: the team lists must be sorted before ToDecideWinner fills the
 * rows, and the top killer's name must be on the board before MatchResult is built from it. It
 * then raises Finished and starts CountDown. At zero the countdown calls BtnNextTDMMatch, which
 * can also be called earlier; it advances the environment held by MMStatsHolder and loads that
 * scene.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Ads;
using Ironvale.Game.Audio;
using Ironvale.Game.Content;
using Ironvale.Game.Kits.Soldiers;
using Ironvale.Game.Save;
using Ironvale.Game.Weapons;

namespace Ironvale.Game.Deathmatch;

/// <summary>
/// The outcome as team A sees it, the team whose list holds the player: Win means team A has more
/// kills than team B.
/// </summary>
public enum MatchOutcome
{
    Win,
    Loss,
    Draw,
}

/// <summary>What a finished match came to, for whoever runs matches without looking at the board.</summary>
public sealed record MatchResult(MatchOutcome Outcome, int TeamAKills, int TeamBKills, int CoinsPaid, double GameSeconds,
    IReadOnlyList<PlayerInfo> TeamA, IReadOnlyList<PlayerInfo> TeamB, string TopKiller, string NextScene);

/// <summary>
/// The result board: stops the match, pays by the outcome, lists both teams by kills with the winners on
/// top and names the top killer, then counts down and moves on to the next battlefield with the same teams.
/// </summary>
public sealed class TDMVictoryDefeatScript : Behaviour
{
    public const int WinCoins = 5000;
    public const int DrawCoins = 3500;
    public const int LossCoins = 2500;
    /// <summary>
    /// Multiplies a team's kill tally into the points shown for it, so 20 kills read 15720. The
    /// coins paid depend on the outcome alone, not on these points.
    /// </summary>
    public const int PointsPerKill = 786;

    /// <summary>Real seconds from the board to the next match.</summary>
    public const int CountdownSeconds = 30;

    public static readonly Color32 TeamBRed = new(230, 70, 60);
    public static readonly Color32 TeamAGreen = new(90, 200, 100);
    public static readonly Color32 DrawAmber = new(232, 163, 60);

    public DTMManagerScript dtmManager = null!;
    public Text teamAtotalKills = null!, teamBtotalKills = null!;
    /// <summary>
    /// Both lists are replaced in OnEnabled by copies sorted with the most kills first. The rows
    /// and the top killer choice rely on entry 0 being the team's best.
    /// </summary>
    public List<PlayerInfo> TeamAPlayers = [];
    public List<PlayerInfo> TeamBPlayers = [];
    public List<SceneObject> objToDisable = [];
    public Text timer = null!;
    public int counter = CountdownSeconds;
    public SceneObject loadingScreen = null!;
    public Image loadingBar = null!;
    public Text mainWinnerTag = null!;
    /// <summary>
    /// The holder, flag, name and kill lists run in parallel, index i being one row. The filling
    /// loops check the holder count only, so the other three need at least as many entries. The
    /// loser lists follow the same rule.
    /// </summary>
    public List<SceneObject> winnerHolder = [];
    public List<Image> winnerFlags = [];
    public List<Text> winnerNames = [], winnerKills = [];
    public Text winnerTeamTag = null!, winnerTeamPoints = null!;
    public List<SceneObject> losserHolder = [];
    public List<Image> losserFlags = [];
    public List<Text> losserNames = [], losserKills = [];
    public Text losserTeamTag = null!, losserTeamPoints = null!;
    public Image topKillerFlag = null!;
    public Text topKillerName = null!, topKillerKill = null!, topKillerRank = null!, topKillerScore = null!, topKillerTeamName = null!;
    public Text? coinsEarned;
    public Text? difficultyNote;
    public List<SoundClip> animSFX = [];
    public SceneLoad? asyncLoadLevel;

    /// <summary>The match as it ended; set when the board is shown.</summary>
    public MatchResult? Result { get; private set; }

    /// <summary>What the adaptive difficulty made of the player's match, or null when another difficulty is chosen.</summary>
    public string? DifficultyLine { get; private set; }

    /// <summary>Raised once per match when the board is shown.</summary>
    public static event Action<MatchResult>? Finished;

    /// <summary>
    /// Set by the first move to the next match and not cleared in this class, so a second call can
    /// neither advance the environment again nor start another load.
    /// </summary>
    private bool moving;
    private SteppedTask? countdownTask;

    protected override void OnEnabled()
    {
        // Result is filled further down, so enabling the board again stops here and does not count
        // the match or pay its coins twice.
        if (Result is not null)
            return;
        Save.SetInt(SaveKeys.TeamDeathmatchPlayed, Save.GetInt(SaveKeys.TeamDeathmatchPlayed) + 1);
        // Scaled time stands still from here on, which is why CountDown waits in real seconds.
        Time.TimeScale = 0f;
        // The sort is stable, so members with equal kills keep the manager's order.
        TeamAPlayers = [.. dtmManager.teamAplayersData.OrderByDescending(p => p.playerKills)];
        TeamBPlayers = [.. dtmManager.teamBplayersData.OrderByDescending(p => p.playerKills)];
        counter = CountdownSeconds;
        LocalizedText.Set(timer, "{0} Sec.", counter);
        foreach (var o in objToDisable)
            o.SetActive(false);
        var a = dtmManager.TeamAKills;
        var b = dtmManager.TeamBKills;
        teamAtotalKills.Value = a.ToString(CultureInfo.InvariantCulture);
        teamBtotalKills.Value = b.ToString(CultureInfo.InvariantCulture);
        var board = SoundHandlerScript.Insatnce;
        // 24 kills against 20 is a win, 20 against 24 a loss, and equal tallies, 0 against 0
        // included, a draw.
        var outcome = a > b ? MatchOutcome.Win : a < b ? MatchOutcome.Loss : MatchOutcome.Draw;
        int coins;
        switch (outcome)
        {
            case MatchOutcome.Win:
                Log.Info("you Win!");
                board?.TriggerWinLoss(0);
                board?.TriggerMatchWinVO();
                coins = WinCoins;
                break;
            case MatchOutcome.Loss:
                Log.Info("you Lose!");
                board?.TriggerWinLoss(1);
                board?.TriggerMatchLossVO();
                coins = LossCoins;
                break;
            default:
                // Level at the end: neither the win fanfare nor a loss call, the board's slam alone.
                Log.Info("Draw!");
                if (board is not null)
                {
                    board.bgSource.Stop();
                    board.otherSource.Stop();
                    board.TriggerWinSlam();
                }
                coins = DrawCoins;
                break;
        }
        Save.SetInt(SaveKeys.Coins, Save.GetInt(SaveKeys.Coins) + coins);
        if (coinsEarned is not null)
            coinsEarned.Value = "+" + coins.ToString(CultureInfo.InvariantCulture);
        RecordForDifficulty();
        // A draw is laid out like a win, with team A in the winner rows. This call also writes the
        // winner tag and its colour, so the draw text has to be set after it.
        ToDecideWinner(outcome == MatchOutcome.Loss ? 1 : 0);
        if (outcome == MatchOutcome.Draw)
        {
            LocalizedText.Set(mainWinnerTag, "Draw");
            mainWinnerTag.Color = DrawAmber;
        }
        var holder = MMStatsHolder.Instance;
        // The lists handed out are fresh copies in the manager's order, not the sorted ones. The
        // next scene is worked out now, while selectedEnvID still names the battlefield just
        // played.
        Result = new MatchResult(outcome, a, b, coins, Time.TimeSinceLevelLoad,
            [.. dtmManager.teamAplayersData], [.. dtmManager.teamBplayersData], topKillerName.Value, NextSceneName(holder));
        // Result is already set when the handlers run. The event is static, so a subscriber stays
        // attached across scenes until it removes itself.
        Finished?.Invoke(Result);
        countdownTask = StartTask(CountDown(), nameof(CountDown));
    }

    // The player's kills, deaths, shots and hits teach the adaptive difficulty, which says what it did.
    private void RecordForDifficulty()
    {
        var me = dtmManager.teamAplayersData.FirstOrDefault(p => p.playerID == dtmManager.PlayerID);
        // Inactive children are searched too, so the shot counts are found even when the weapon's
        // object is switched off. A missing player entry or weapon counts as zeros.
        var firer = dtmManager.OwnPlayer.GetInChildren<raycastfire>(includeInactive: true);
        DifficultyLine = SoldierDifficulty.RecordMatch(Save,
            new MatchRecord(me?.playerKills ?? 0, me?.playerDeaths ?? 0, firer?.ShotsFired ?? 0, firer?.ShotsOnSoldiers ?? 0));
        if (difficultyNote is null)
            return;
        ShowNote(difficultyNote, DifficultyLine ?? "");
        difficultyNote.Owner.SetActive(DifficultyLine is not null);
    }

    // The adaptive rule keeps its line in English ("verdict: you went K/D", maybe " with N% hits"); the
    // board shows that line's row in the chosen language, filled with the match's own numbers.
    private static void ShowNote(Text note, string line)
    {
        // For "verdict: you went 12/5 with 40% hits" the groups are the verdict, 12, 5 and 40.
        // Rebuilt with placeholders, the lookup text is "verdict: you went {0}/{1} with {2}%
        // hits", so one row serves all numbers. A line of another shape is shown as it is.
        var m = Regex.Match(line, @"^(.+): you went (\d+)/(\d+)(?: with (\d+)% hits)?$", RegexOptions.CultureInvariant);
        if (!m.Success)
        {
            LocalizedText.Plain(note, line);
            return;
        }
        int N(int group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
        if (m.Groups[4].Success)
            LocalizedText.Set(note, m.Groups[1].Value + ": you went {0}/{1} with {2}% hits", N(2), N(3), N(4));
        else
            LocalizedText.Set(note, m.Groups[1].Value + ": you went {0}/{1}", N(2), N(3));
    }

    /// <summary>
    /// Team 1 puts team B in the winner rows; any other value puts team A there. The lists must
    /// already be sorted.
    /// </summary>
    public void ToDecideWinner(int teamID)
    {
        if (teamID == 1)
        {
            LocalizedText.Set(mainWinnerTag, "Terrorist");
            mainWinnerTag.Color = TeamBRed;
            ToFillWinnerStats(1, TeamBPlayers.Count);
            ToFillLosserStats(0, TeamAPlayers.Count);
        }
        else
        {
            LocalizedText.Set(mainWinnerTag, "Counter Terrorist");
            mainWinnerTag.Color = TeamAGreen;
            ToFillWinnerStats(0, TeamAPlayers.Count);
            ToFillLosserStats(1, TeamBPlayers.Count);
        }
        ToDecideTheTopKiller();
    }

    private List<PlayerInfo> Team(int teamID) => teamID == 1 ? TeamBPlayers : TeamAPlayers;

    /// <summary>
    /// Read from the manager rather than added up from the rows, so the points do not depend on how
    /// many rows the board has.
    /// </summary>
    private int Tally(int teamID) => teamID == 1 ? dtmManager.TeamBKills : dtmManager.TeamAKills;

    private static string TeamTag(int teamID) => teamID == 1 ? "TERRORIST" : "COUNTER TERRORIST";

    /// <summary>
    /// teamMemberCount must not exceed the team's list, since entries are read by index without a
    /// check. Rows past the last member are left as they are, not hidden.
    /// </summary>
    public void ToFillWinnerStats(int teamID, int teamMemberCount)
    {
        LocalizedText.Set(winnerTeamTag, TeamTag(teamID));
        var team = Team(teamID);
        // With eight members and five rows, the five with the most kills are shown.
        for (var i = 0; i < teamMemberCount && i < winnerHolder.Count; i++)
        {
            winnerHolder[i].SetActive(true);
            winnerFlags[i].Picture = team[i].playerFlagSprite;
            winnerNames[i].Value = team[i].playerName;
            winnerKills[i].Value = team[i].playerKills.ToString(CultureInfo.InvariantCulture);
            winnerTeamPoints.Value = (Tally(teamID) * PointsPerKill).ToString(CultureInfo.InvariantCulture);
        }
    }

    public void ToFillLosserStats(int teamID, int teamMemberCount)
    {
        LocalizedText.Set(losserTeamTag, TeamTag(teamID));
        var team = Team(teamID);
        for (var i = 0; i < teamMemberCount && i < losserHolder.Count; i++)
        {
            losserHolder[i].SetActive(true);
            losserFlags[i].Picture = team[i].playerFlagSprite;
            losserNames[i].Value = team[i].playerName;
            losserKills[i].Value = team[i].playerKills.ToString(CultureInfo.InvariantCulture);
        }
        losserTeamPoints.Value = (Tally(teamID) * PointsPerKill).ToString(CultureInfo.InvariantCulture);
    }

    public void ToDecideTheTopKiller()
    {
        var bestA = TeamAPlayers.FirstOrDefault();
        var bestB = TeamBPlayers.FirstOrDefault();
        // Team B's best must have strictly more kills: 10 against 10 names team A's player, 11
        // against 10 team B's. An empty team yields to the other, and with both empty the texts
        // stay untouched.
        var teamB = bestB is not null && (bestA is null || bestB.playerKills > bestA.playerKills);
        var top = teamB ? bestB : bestA;
        if (top is null)
            return;
        topKillerFlag.Picture = top.playerFlagSprite;
        topKillerName.Value = top.playerName;
        topKillerKill.Value = top.playerKills.ToString(CultureInfo.InvariantCulture);
        LocalizedText.Set(topKillerRank, "N/A");
        topKillerScore.Value = (teamB ? World.Rng.Next(1000, 9000) : World.Rng.Next(5000, 15000)).ToString(CultureInfo.InvariantCulture);
        LocalizedText.Set(topKillerTeamName, teamB ? "Terrorist" : "Counter Terrorist");
    }

    /// <summary>The read-out shows the real seconds left, one a second; the last ten tick.</summary>
    public IEnumerable<Wait?> CountDown()
    {
        while (true)
        {
            yield return Wait.RealSeconds(1f);
            counter--;
            // Ticks at 9 down to 0, ten times in all.
            if (counter < 10)
                SoundHandlerScript.Insatnce?.TriggerTimerSFX();
            LocalizedText.Set(timer, "{0} Sec.", counter);
            // Starting from 30, this is reached after thirty waits.
            if (counter <= 0)
            {
                BtnNextTDMMatch();
                yield break;
            }
        }
    }

    /// <summary>The next battlefield (after the last, the second: the first only comes from the menu), loaded once.</summary>
    public void BtnNextTDMMatch()
    {
        if (moving)
            return;
        moving = true;
        // Without this, a move made early would leave the countdown ticking during the load.
        StopTask(countdownTask);
        var holder = FindRequired<MMStatsHolder>();
        // From environment 2 this stores 3 and then loads entry 3 of the scene list.
        holder.selectedEnvID = NextEnvironment(holder.selectedEnvID);
        StartTask(LoadLevel(holder.envSceneName[holder.selectedEnvID]), nameof(LoadLevel));
    }

    /// <summary>4 becomes 1, up to 3 goes up by one, anything past 4 stays.</summary>
    public static int NextEnvironment(int env) => env == 4 ? 1 : env <= 3 ? env + 1 : env;

    /// <summary>
    /// Takes the same step as BtnNextTDMMatch without storing it. A missing holder or an index
    /// outside the scene list gives an empty name instead of an exception.
    /// </summary>
    private static string NextSceneName(MMStatsHolder? holder)
    {
        if (holder is null)
            return "";
        var next = NextEnvironment(holder.selectedEnvID);
        return next >= 0 && next < holder.envSceneName.Count ? holder.envSceneName[next] : "";
    }

    public IEnumerable<Wait?> LoadLevel(string sceneName)
    {
        loadingScreen.SetActive(true);
        asyncLoadLevel = World.Scenes.LoadAsync(sceneName);
        while (!asyncLoadLevel.IsDone)
        {
            // The bar is full at a progress of 0.9; 0.45 fills half of it.
            loadingBar.FillAmount = asyncLoadLevel.Progress / 0.9f;
            yield return null;
        }
    }

    // ---- the board's animation ----

    public void TriggerAdsByID(int adsID)
    {
        // The ID makes no difference: each call asks for the same interstitial.
        _ = adsID;
        QuorvexSDK.instance?.ShowInterestitial();
    }

    public void TriggerAnimSFX(int sfxID)
    {
        // An index outside the clip list plays nothing.
        if (sfxID >= 0 && sfxID < animSFX.Count)
            SoundHandlerScript.Insatnce?.otherSource.PlayOneShot(animSFX[sfxID]);
    }

    public void TriggerTDMSlam() => SoundHandlerScript.Insatnce?.TriggerWinSlam();

    public void TriggerTDMSlide() => SoundHandlerScript.Insatnce?.TriggerWindowApperSFX();
}
