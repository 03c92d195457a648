/*
 * Checks how a team match is populated when its battlefield loads: where members appear and when,
 * which seats and names they get, and that opposing spawn points are hidden from each other. Two
 * tests enter through MatchGame, which fills in a line-up and returns a couple of frames after the
 * scene is up, before the soldiers arrive. The last one leaves the line-up empty and lets
 * PrepareMatch supply it.
 */
using System.Numerics;
using Ironvale.Game.Deathmatch;
using Ironvale.Game.Kits.Soldiers;
using Ironvale.Game.Missions;
using Ironvale.Game.Scenes.Battlefields;

namespace Ironvale.Game.Tests.Deathmatch;

/// <summary>
/// Seats tie these checks together: a member's companionID is its index in the team's records and
/// names, and index 1 of team A is the player.
/// </summary>
public sealed class MatchSpawnTests
{
    /// <summary>
    /// Ground distance only, so a member whose height differs from the spawn marker's still counts
    /// as standing on it.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>
    /// Covers each battlefield with varying sizes of team A. A size of 2 gives one companion with
    /// id 0; a size of 4 gives ids 0, 2 and 3.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 3)]
    [InlineData(2, 4)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    public void EachTeamComesInAtItsOwnSpawnPoints_CompanionsByTeamSize_TeamBAlwaysFour(int env, int teamASize)
    {
        using var match = new MatchGame(env, teamASize);
        var spawner = match.Spawner;
        Assert.Contains(spawner.teamAPlayerPos, s => Vector3.Distance(s.Position, match.Player.Transform.Position) < 0.6f);
        // The player is placed at once, but the soldiers come in later, so both lists must still
        // be empty here.
        Assert.Empty(match.Companions());
        Assert.Empty(match.TeamB());

        // 0.3 s later both teams are there, each member on a point of its own side (two may share one).
        match.Host.RunUntil(() => match.TeamB().Count > 0, 1f, "the members");
        Assert.InRange(match.World.Time.TimeSinceLevelLoad, 0.29f, 0.4f);
        var companions = match.Companions();
        Assert.Equal(teamASize - 1, companions.Count);
        Assert.Equal(4, match.TeamB().Count);
        // Ids skip the player's seat, and each label reads the name the line-up put in that seat.
        var expectedIds = Enumerable.Range(0, teamASize).Where(i => i != 1).ToList();
        Assert.Equal(expectedIds, companions.Select(c => c.companionID).Order());
        Assert.All(companions, c => Assert.Equal("Mate" + c.companionID, c.shownName));
        Assert.Equal([0, 1, 2, 3], match.TeamB().Select(b => b.companionID).Order());
        Assert.All(companions, c => Assert.Contains(spawner.teamAPlayerPos, s => Flat(s.Position, c.Transform.Position) < 0.8f));
        Assert.All(match.TeamB(), b => Assert.Contains(spawner.teamBPlayerPos, s => Flat(s.Position, b.Transform.Position) < 0.8f));
        // Team A soldiers fight on the player's side; team B's bullets name their shooter.
        Assert.All(companions, c => Assert.Equal(SoldierSenses.PlayerTeam, c.Brain!.team));
        // The bullet's enemyID must equal the member's seat, because a kill is credited to the
        // record at that index.
        Assert.All(match.TeamB(), b => Assert.True(b.Owner.Require<SoldierBullet>() is { isTDM: true } g && g.enemyID == b.companionID));

        // The records: one per seat, the player second.
        Assert.Equal(teamASize, match.Keeper.teamAplayersData.Count);
        Assert.Equal("Me", match.Keeper.teamAplayersData[1].playerName);
        // Compared in order, since the records are looked up by seat and a shuffled list would
        // credit the wrong member.
        Assert.Equal(MatchGame.TeamBNames, match.Keeper.teamBplayersData.Select(p => p.playerName));
        Assert.Equal(1, match.Keeper.PlayerID);
        Assert.Equal("0", match.Text("TeamAKills"));
        match.Host.RunFor(0.5f);
        Assert.Equal("09:59", match.Text("MatchClock"));
    }

    /// <summary>
    /// Tests each pairing of a team A point with a team B point on the five battlefields. Moving a
    /// spawn point or removing cover can break it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void NeitherSide_CanFireIntoTheOthersSpawn(int env)
    {
        using var match = new MatchGame(env, 4);
        var senses = SoldierSenses.Of(match.World);
        // Using the farthest sight range of these skills makes the result hold for the
        // shorter-sighted ones too.
        var longestSight = new[] { SoldierSkill.Pistol, SoldierSkill.Shotgun, SoldierSkill.Assault, SoldierSkill.Boss, SoldierSkill.Rifle }.Max(s => s.SightRange);
        var eye = new Vector3(0, 1.6f, 0);
        // A pair is open when it is within that range and nothing blocks the line at eye height,
        // 1.6 above both points. Pairs farther apart pass even with a clear line. Open pairs are
        // kept as text, so a failure names the positions.
        var open = (from a in match.Spawner.teamAPlayerPos
                    from b in match.Spawner.teamBPlayerPos
                    where Vector3.Distance(a.Position, b.Position) <= longestSight && senses.LineClear(a.Position + eye, b.Position + eye)
                    select $"{a.Position} - {b.Position}").ToList();
        Assert.Empty(open);
    }

    [Fact]
    public void AMatchAskedForWithoutALineUp_SeatsThePlayerSecondUnderTheSavedName_WithAFullTeamOnEachSide()
    {
        using var game = new Support.MenuGame();
        // The name has to be saved before PrepareMatch runs, as the seats are filled from then on.
        game.Save.SetString(Ironvale.Game.Content.SaveKeys.PlayerName, "Falcon");
        var scene = Scenes.TeamDeathmatch.PrepareMatch(game.Holder, game.Host.World, 1);
        game.Host.World.Scenes.LoadAsync(scene);
        game.WaitForScene(Ironvale.Game.Content.GameTables.Environments[1].SceneName, 30);
        // Soldiers arrive about 0.3 s after the level loads, so counting them sooner would find
        // none.
        game.Host.RunFor(0.5f);
        var keeper = DTMManagerScript.Instance!;
        Assert.Equal(4, keeper.teamAplayersData.Count);
        Assert.Equal("Falcon", keeper.teamAplayersData[1].playerName);
        Assert.Equal(4, keeper.teamBplayersData.Count);
        // Three companions and the player make up the four records of team A.
        Assert.Equal(3, game.Host.World.FindAll<PlayerCompanionHandlerScript>().Count);
        Assert.Equal(4, game.Host.World.FindAll<TDM_EnemyController>().Count);
    }
}
