/*
 * Runs whole matches to check how soldiers are grouped and what the player sees of the teams:
 * companions that follow the player, team B's leader and flanker pairs, the start countdown and
 * the score board. The tests build a MatchGame, and those that inspect soldiers wait until team
 * B's four are present, since the lists are not filled at once. Soldiers are identified by
 * companionID, not by their place in a list.
 */
using System.Numerics;
using Ironvale.Engine.Input;
using Ironvale.Engine.Physics;
using Ironvale.Game.Deathmatch;
using Ironvale.Game.Kits.Soldiers;

namespace Ironvale.Game.Tests.Deathmatch;

/// <summary>Who fights beside whom: the companions keep with the player, team B goes in squads; the board on Tab.</summary>
public sealed class MatchCompanyTests
{
    /// <summary>
    /// Distance over the ground only; height is dropped, so a slope or a step doesn't count.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void CompanionsKeepWithThePlayer_WhereverThePlayerGoes()
    {
        using var match = new MatchGame(0, 4);
        match.Host.RunUntil(() => match.TeamB().Count == 4, 2f, "both teams");
        match.Host.Step(2);
        // Team B stays home, so nobody is drawn into a fight.
        foreach (var b in match.TeamB())
            b.Brain!.Enabled = false;
        var layout = match.Spawner.teamBPlayerPos;
        // Takes the patrol point farthest from the player that is also more than 40 from team B's
        // first position. First throws if the map has no such point.
        var far = match.World.FindRequired<TDMEnvDataHolde>().patrolPoints
            .OrderByDescending(p => Flat(p, match.Player.Transform.Position)).First(p => Flat(p, layout[0].Position) > 40f);
        match.Player.Owner.Require<CharacterMover>().Teleport(far);
        match.Host.RunFor(1f);
        // After one second the companions must still be far off. This proves they walk the
        // distance and weren't moved along with the player, which would make the wait below pass
        // at once.
        Assert.All(match.Companions(), c => Assert.True(Flat(c.Transform.Position, far) > 15f));

        match.Host.RunUntil(() => match.Companions().All(c => Flat(c.Transform.Position, far) < 12f), 60f, "the companions beside the player");
        // Loosely: they stand round the player, not on one spot.
        var spots = match.Companions().Select(c => c.Transform.Position).ToList();
        Assert.True(Flat(spots[0], spots[1]) > 0.5f && Flat(spots[1], spots[2]) > 0.5f);
    }

    [Fact]
    public void TeamBComesInAsTwoSquads_EachACaptainAndTheOneWhoFlanksForIt()
    {
        using var match = new MatchGame(1, 2);
        match.Host.RunUntil(() => match.TeamB().Count == 4, 2f, "both teams");
        match.Host.Step(2);
        // Single throws if the id is missing or appears twice, so each lookup also checks that the
        // ids are unique.
        SoldierBrain Brain(int id) => match.TeamB().Single(b => b.companionID == id).Brain!;
        // Ids 0 and 2 lead, 1 and 3 follow: each follower must hold the very brain of its captain,
        // and a captain has no leader.
        Assert.Same(Brain(0), Brain(1).leader);
        Assert.Same(Brain(2), Brain(3).leader);
        Assert.Null(Brain(0).leader);
        Assert.Null(Brain(2).leader);
        Assert.True(Brain(1).IsFlanker);
    }

    [Fact]
    public void TheStartCountdown_CountsRealSecondsWithoutSlowingPlay_AndGoes()
    {
        using var match = new MatchGame(0, 3);
        Assert.Equal("5", match.Text("MatchStartCount"));
        match.Host.RunFor(1.05f);
        Assert.Equal("4", match.Text("MatchStartCount"));
        Assert.Equal(1f, match.World.Time.TimeScale);
        // 1.05 + 4.1 makes 5.15 seconds, just past the count of five, so the text must be gone.
        match.Host.RunFor(4.1f);
        Assert.Null(match.World.Ui.Find<Ironvale.Engine.UI.Text>("MatchStartCount"));
        Assert.Equal(1f, match.World.Time.TimeScale);
    }

    [Fact]
    public void HoldingTab_ShowsBothTeamsWithKillsAndDeaths()
    {
        using var match = new MatchGame(0, 3);
        match.Host.RunUntil(() => match.TeamB().Count == 4, 2f, "both teams");
        match.Host.Step(2);
        match.Freeze();
        MatchGame.PlayerShot(match.TeamB().Single(b => b.companionID == 3), 5000f);
        MatchGame.SoldierShot(match.Companions().Single(c => c.companionID == 2), 0, 5000f);
        match.Host.Step();
        // Checked before the key goes down, so the names found later can only come from holding
        // Tab.
        Assert.Null(match.World.Ui.Find<Ironvale.Engine.UI.Text>("ScoreA1Name"));

        match.Host.Input.Press(Key.Tab);
        match.Host.Step(2);
        // The player has the second row, between the companions, and the fourth row has an empty
        // name in this match.
        Assert.Equal(["Mate0", "Me", "Mate2", ""], Enumerable.Range(0, 4).Select(i => match.Text("ScoreA" + i + "Name")));
        Assert.Equal("1", match.Text("ScoreA1Kills"));
        Assert.Equal(MatchGame.TeamBNames, Enumerable.Range(0, 4).Select(i => match.Text("ScoreB" + i + "Name")));
        Assert.Equal("1", match.Text("ScoreB0Kills"));
        Assert.Equal("0", match.Text("ScoreB3Deaths"));
        match.Host.Input.Release(Key.Tab);
        match.Host.Step(2);
        Assert.Null(match.World.Ui.Find<Ironvale.Engine.UI.Text>("ScoreA1Name"));
    }
}
