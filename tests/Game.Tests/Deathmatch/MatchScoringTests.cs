/*
 * Plays team matches on the first battlefield in a headless host and checks what each kill, death,
 * lead change and final score leaves behind. A test gets its match from Frozen, picks victims by
 * seat with TeamBMember or Companion, then delivers hits through MatchGame's shot helpers or
 * raises the keeper's tallies directly. The results are read from the keeper's records, the
 * on-screen texts, the save and the list of played sounds. Order matters throughout: take the
 * baselines, hit, step the host, then read.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using Ironvale.Game.Content;
using Ironvale.Game.Deathmatch;
using Ironvale.Game.Missions;

namespace Ironvale.Game.Tests.Deathmatch;

/// <summary>Kills and deaths in a match: who is credited, what the feed and tallies show, and who comes back.</summary>
public sealed class MatchScoringTests
{
    /// <summary>
    /// Leaves height out, so a body standing above or below a spawn point's marker still matches
    /// it: (0, 0, 0) and (3, 5, 4) are 5 apart.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>A match with both teams in and standing still, so each hit is the test's.</summary>
    private static MatchGame Frozen(int teamASize = 4, Action<Ironvale.Engine.Save.SaveStore>? save = null)
    {
        // The save callback runs inside the constructor before the battlefield loads, so whatever
        // it writes is in place when the match starts.
        var match = new MatchGame(0, teamASize, save);
        match.Host.RunUntil(() => match.TeamB().Count == 4, 2f, "both teams");
        // Their first frame sets the soldiers up; then they stop.
        match.Host.Step(2);
        // Freeze disables the brains that exist at this moment, so it has to follow the wait for
        // both teams. A soldier that comes in later is not covered.
        match.Freeze();
        return match;
    }

    /// <summary>
    /// Searches the living only and throws when the seat is empty, so fetch a victim before killing
    /// it. The id is also the index into MatchGame.TeamBNames: 0 is Ivanova, 2 is Rossi.
    /// </summary>
    private static TDM_EnemyController TeamBMember(MatchGame match, int id) => match.TeamB().Single(b => b.companionID == id);

    /// <summary>
    /// With a full team the valid ids are 0, 2 and 3; seat 1 is the player's and would throw. After
    /// a respawn this returns the replacement, not the member that died.
    /// </summary>
    private static PlayerCompanionHandlerScript Companion(MatchGame match, int id) => match.Companions().Single(c => c.companionID == id);

    /// <summary>
    /// Runs once with body hits and once with head hits. PlayerShot sends damage without a shooter
    /// id, and the kill must then land on seat 1; the head case may differ only in the feed's
    /// headshot mark.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThePlayersKill_CountsForThePlayer_ShowsThePointsAndTheFeed_AndAddsALifetimeKill(bool head)
    {
        using var match = Frozen();
        // Lifetime kills are compared against this reading, so the test does not depend on what
        // the save starts with.
        var kills = match.Game.Save.GetInt(SaveKeys.Kills);
        var victim = TeamBMember(match, 2);
        match.Host.RunFor(3f);
        // Marks the end of the sound list, so PlayedSince counts only what plays after the shots.
        var from = match.PlayedCount;
        // 200 damage has to leave the victim alive, even on the head, which shows that a hit alone
        // scores nothing; the 5000 that follows kills.
        MatchGame.PlayerShot(victim, 200f, head);
        Assert.Equal(0, match.Keeper.TeamAKills);
        MatchGame.PlayerShot(victim, 5000f, head);
        match.Host.Step();

        Assert.Equal("1", match.Text("TeamAKills"));
        Assert.Equal(1, match.Keeper.teamAplayersData[1].playerKills);
        Assert.All(match.Keeper.teamAplayersData.Where(p => p.playerID != 1), p => Assert.Equal(0, p.playerKills));
        Assert.Equal(kills + 1, match.Game.Save.GetInt(SaveKeys.Kills));
        Assert.Equal("50+", match.Text("KillPointsText"));
        Assert.Equal("Me", match.Text("KillBy0"));
        Assert.Equal("Rossi", match.Text("KillPerson0"));
        Assert.Equal(KillGuiHandler.TeamAColour, match.Game.Find<Text>("KillBy0").Color);
        Assert.Equal(KillGuiHandler.TeamBColour, match.Game.Find<Text>("KillPerson0").Color);
        Assert.Equal(head, match.World.Ui.Find<Text>("KillHeadshot0") is not null);
        // The radio call belongs to companions' kills, so the player's own must add none.
        Assert.Equal(0, match.PlayedSince(from, match.Board.hitEnemyMembersVO));

        // A second kill within 1.5 s counts the pop-up up; a hit on the dead body books nothing.
        MatchGame.PlayerShot(TeamBMember(match, 0), 5000f);
        MatchGame.PlayerShot(victim, 5000f);
        match.Host.Step();
        Assert.Equal("100+", match.Text("KillPointsText"));
        // Three lethal hits have been sent by now but only two victims died, so the tally is 2 and
        // the pop-up reads 2 × 50.
        Assert.Equal(2, match.Keeper.TeamAKills);
        Assert.Equal(kills + 2, match.Game.Save.GetInt(SaveKeys.Kills));
        Assert.Equal("Ivanova", match.Text("KillPerson1"));
        // Runs just past the 1.5 s window, after which the pop-up must be gone rather than merely
        // reset.
        match.Host.RunFor(1.6f);
        Assert.Null(match.World.Ui.Find<Text>("KillPointsText"));
    }

    [Fact]
    public void ACompanionsKill_CountsForTheCompanionAndTheTeam_NotForThePlayer()
    {
        using var match = Frozen();
        var kills = match.Game.Save.GetInt(SaveKeys.Kills);
        // SoldierShot reports the shooter's seat before it sends the damage, so the seat is known
        // when the victim dies. Here seat 3 gets the kill, and the feed reads Mate3.
        var victim = TeamBMember(match, 1);
        match.Host.RunFor(3f);
        var from = match.PlayedCount;
        MatchGame.SoldierShot(victim, 3, 5000f);
        match.Host.Step();
        // The companion calls it on the radio.
        Assert.Equal(1, match.PlayedSince(from, match.Board.hitEnemyMembersVO));
        Assert.Equal(1, match.Keeper.TeamAKills);
        Assert.Equal(1, match.Keeper.teamAplayersData[3].playerKills);
        Assert.Equal(0, match.Keeper.teamAplayersData[1].playerKills);
        // Lifetime kills and the points pop-up are the player's alone; a teammate's kill must
        // leave both untouched.
        Assert.Equal(kills, match.Game.Save.GetInt(SaveKeys.Kills));
        Assert.Null(match.World.Ui.Find<Text>("KillPointsText"));
        Assert.Equal("Mate3", match.Text("KillBy0"));
        Assert.Equal("Mensah", match.Text("KillPerson0"));
    }

    [Fact]
    public void TeamBsKillOfACompanion_CountsForTheShooter_AndTheFeedShowsItInTeamBsColour()
    {
        using var match = Frozen();
        match.Host.RunFor(3f);
        var from = match.PlayedCount;
        // A shooter id is a seat in the shooter's own team: 2 means Rossi of team B here, not
        // Mate2.
        MatchGame.SoldierShot(Companion(match, 0), 2, 5000f);
        match.Host.Step();
        Assert.Equal(1, match.PlayedSince(from, match.Board.hitCompanionMembersVO));
        Assert.Equal("1", match.Text("TeamBKills"));
        Assert.Equal(1, match.Keeper.teamBplayersData[2].playerKills);
        Assert.Equal("Rossi", match.Text("KillBy0"));
        Assert.Equal("Mate0", match.Text("KillPerson0"));
        Assert.Equal(KillGuiHandler.TeamBColour, match.Game.Find<Text>("KillBy0").Color);
    }

    [Fact]
    public void ThePlayersDeath_GivesTeamBAPointButNobodyAKill_AndThePlayerReturnsFiveSecondsLaterAtFullHealth()
    {
        using var match = Frozen();
        var player = match.Player;
        // The damage goes straight to the player with no shooter reported. That is why team B's
        // tally rises while no member gets a kill and the feed stays empty.
        player.Damage(5000f);
        match.Host.Step(2);
        Assert.False(player.Owner.ActiveSelf);
        Assert.Equal(1, match.Keeper.TeamBKills);
        Assert.All(match.Keeper.teamBplayersData, p => Assert.Equal(0, p.playerKills));
        Assert.Equal(1, match.Keeper.teamAplayersData[1].playerDeaths);
        Assert.Null(match.World.Ui.Find<Text>("KillBy0"));
        Assert.Single(match.World.FindWithTag("DeadPlayer"));

        // The two runs bracket the five-second wait: still away after about 4.5 s, back after
        // about 5.2 s.
        match.Host.RunFor(4.5f);
        Assert.False(player.Owner.ActiveSelf);
        match.Host.RunFor(0.7f);
        Assert.True(player.Owner.ActiveSelf);
        Assert.Equal(TeamDeathmatchHealth, player.hitpoints);
        Assert.Empty(match.World.FindWithTag("DeadPlayer"));
        Assert.Contains(match.Spawner.teamAPlayerPos, s => Flat(s.Position, player.Transform.Position) < 0.6f);
        // Coming back must not book the death a second time.
        Assert.Equal(1, match.Keeper.TeamBKills);
    }

    private const float TeamDeathmatchHealth = Scenes.TeamDeathmatch.PlayerHealth;

    /// <summary>
    /// The number of matches already played sets how much more health the second returning team B
    /// member gets than the first. With 5 played the step is 30, so the two come back with 10 and
    /// 40 above the set-up health. The step does not simply grow with the count: 3 gives 20, but 4
    /// gives 10 again.
    /// </summary>
    [Theory]
    [InlineData(0, 10f)]
    [InlineData(3, 20f)]
    [InlineData(4, 10f)]
    [InlineData(5, 30f)]
    [InlineData(7, 40f)]
    [InlineData(9, 50f)]
    public void RemovedMembersAreBookedDead_AndReturnTenSecondsLaterAtTheirSide_TeamBEachTougherThanTheLast(int matchesPlayed, float step)
    {
        using var match = Frozen(save: s => s.SetInt(SaveKeys.TeamDeathmatchPlayed, matchesPlayed));
        var first = TeamBMember(match, 1);
        var second = TeamBMember(match, 3);
        var mate = Companion(match, 2);
        // With the shorter delay the bodies are gone by the check at 0.7 s, and the wait for the
        // return starts from that removal.
        foreach (var m in new TeamMember[] { first, second, mate })
            m.Brain!.removeDelay = 0.5f;
        MatchGame.PlayerShot(first, 5000f);
        MatchGame.PlayerShot(second, 5000f);
        MatchGame.SoldierShot(mate, 0, 5000f);
        match.Host.RunFor(0.7f);
        Assert.True(first.Owner.IsDestroyed);
        Assert.Equal(1, match.Keeper.teamBplayersData[1].playerDeaths);
        Assert.Equal(1, match.Keeper.teamBplayersData[3].playerDeaths);
        Assert.Equal(1, match.Keeper.teamAplayersData[2].playerDeaths);
        Assert.Equal(2, match.TeamB().Count);

        // This reaches about 9.7 s after the shots, before anyone is due. Removal at 0.5 s plus
        // ten seconds puts the return near 10.5 s, inside the 1.5 s allowed next.
        match.Host.RunFor(9f);
        Assert.Equal(2, match.TeamB().Count);
        match.Host.RunUntil(() => match.TeamB().Count == 4 && match.Companions().Count == 3, 1.5f, "the members back");
        // Sorted by health, so the check holds whichever of the two seats returns first.
        var back = match.TeamB().Where(b => b.companionID is 1 or 3).Select(b => b.Owner.Require<HealthScript>().health).Order().ToList();
        var setUp = match.World.FindRequired<TDMEnvDataHolde>().memberHealth;
        Assert.Equal([setUp + 10f, setUp + 10f + step], back);
        Assert.All(match.TeamB().Where(b => b.companionID is 1 or 3), b => Assert.Contains(match.Spawner.teamBPlayerPos, s => Flat(s.Position, b.Transform.Position) < 0.8f));
        var returned = Companion(match, 2);
        // The seat and its name carry over, but the member is a new object; a reference kept from
        // before the death is stale.
        Assert.NotSame(mate, returned);
        Assert.Equal("Mate2", returned.shownName);
        Assert.Contains(match.Spawner.teamAPlayerPos, s => Flat(s.Position, returned.Transform.Position) < 0.8f);
    }

    /// <summary>
    /// Scores are raised directly on the keeper, without any shots. The lines are called from team
    /// A's point of view, so team B going ahead plays a losing-lead line.
    /// </summary>
    [Fact]
    public void LeadChanges_CallTheTakingAndLosingLeadLines_WhileExtendingOrLevellingStaysQuiet()
    {
        using var match = Frozen();
        var keeper = match.Keeper;
        var board = match.Board;
        // (which team scores, the taking-lead lines, the losing-lead lines) from 0 : 0.
        (bool A, int Taking, int Losing)[] steps =
        [
            (true, 1, 0),   // 1:0, A takes the lead
            (true, 0, 0),   // 2:0, extends
            (false, 0, 0),  // 2:1
            (false, 0, 0),  // 2:2, level
            (false, 0, 1),  // 2:3, B takes the lead
            (true, 0, 0),   // 3:3, level
            (true, 1, 0),   // 4:3, A ahead again
        ];
        foreach (var (a, taking, losing) in steps)
        {
            // The mark is taken anew for each step, so a line called at 1:0 is not counted again
            // at 2:0.
            var from = match.PlayedCount;
            if (a)
                keeper.DoIncrementInTeamAKills();
            else
                keeper.DoIncrementInTeamBKills();
            match.Host.Step();
            Assert.Equal(taking, match.PlayedSince(from, board.takingLeadVO));
            Assert.Equal(losing, match.PlayedSince(from, board.losingLeadVO));
        }
        Assert.Equal("4", match.Text("TeamAKills"));
        Assert.Equal("3", match.Text("TeamBKills"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The45thKill_EndsTheMatchTwoSecondsLater_WithTimeLeft(bool teamA)
    {
        using var match = Frozen();
        var keeper = match.Keeper;
        var clock = match.World.FindRequired<TDMTimeHandlerScript>();
        // Stops one short of the limit. The 2.5 s that follow outlast the two-second ending,
        // proving that 44 does not finish the match.
        for (var i = 0; i < 44; i++)
        {
            if (teamA)
                keeper.DoIncrementInTeamAKills();
            else
                keeper.DoIncrementInTeamBKills();
        }
        match.Host.RunFor(2.5f);
        Assert.Null(match.World.Ui.Find<Text>("MatchWinner"));
        // The deciding kill is a real hit, so the limit is reached through the normal path from
        // damage to tally.
        if (teamA)
            MatchGame.PlayerShot(TeamBMember(match, 0), 5000f);
        else
            MatchGame.SoldierShot(Companion(match, 0), 0, 5000f);
        match.Host.RunFor(1.9f);
        Assert.Null(match.World.Ui.Find<Text>("MatchWinner"));
        Assert.Equal(1f, match.World.Time.TimeScale);
        // 1.9 s showed no board and normal time; 2.1 s must show the board with game time stopped.
        match.Host.RunFor(0.2f);
        Assert.Equal(teamA ? "Counter Terrorist" : "Terrorist", match.Text("MatchWinner"));
        Assert.Equal(0f, match.World.Time.TimeScale);
        Assert.Equal((45 * TDMVictoryDefeatScript.PointsPerKill).ToString(System.Globalization.CultureInfo.InvariantCulture), match.Text("WinnerTeamPoints"));
        // The literal pins the value of PointsPerKill: 35370 / 45 = 786. The line above alone
        // would still pass if the constant changed.
        Assert.Equal("35370", match.Text("WinnerTeamPoints"));
        Assert.Equal("0", match.Text("LosserTeamPoints"));
        // Plenty of time left proves that the kill limit ended the match, not the clock.
        Assert.True(clock.time > 500f);
        Assert.Equal(1, match.Game.Save.GetInt(SaveKeys.TeamDeathmatchPlayed));
    }
}
