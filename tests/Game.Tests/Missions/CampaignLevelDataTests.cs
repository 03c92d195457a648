/*
 * Checks the level rows of each environment in two ways. Two of the theories read the rows alone;
 * the third also loads the battlefield in a headless host and holds the rows' indices and routes
 * against its layout. Battlefield does the loading and hands back the layout together with the
 * mesh that soldiers walk on. The calling test creates and disposes the host, so the helper only
 * borrows it.
 */
using Ironvale.Engine.Hosts;
using Ironvale.Engine.Navigation;
using Ironvale.Game.Content;
using Ironvale.Game.Kits.Soldiers;
using Ironvale.Game.Scenes;
using Ironvale.Game.Scenes.Battlefields;

namespace Ironvale.Game.Tests.Missions;

/// <summary>The level tables checked against the battlefields they are played on.</summary>
public sealed class CampaignLevelDataTests
{
    public static TheoryData<int> Environments => [0, 1, 2];

    /// <summary>
    /// The scenes are registered before one is loaded by name, and one step runs before the
    /// director is looked up, since FindRequired expects it to be there.
    /// </summary>
    private static (BattlefieldLayout Layout, NavMesh Mesh) Battlefield(HeadlessHost host, int env)
    {
        host.Save.SetInt("v1.0", 1);
        GameScenes.Register(host.World);
        host.LoadScene(GameTables.Environments[env].SceneName);
        host.Step();
        var w = host.World;
        var layout = w.FindRequired<BattlefieldDirector>().layout;
        return (layout, SoldierKit.EnsureNavigation(w).Mesh);
    }

    [Theory]
    [MemberData(nameof(Environments))]
    public void EveryLevelSpawnsExactlyItsEnemyCountAndEveryKillTriggerIsReached(int env)
    {
        var levels = CampaignLevels.Of(env);
        Assert.Equal(CampaignLevels.LevelsPerEnvironment, levels.Count);
        for (var l = 0; l < levels.Count; l++)
        {
            var level = levels[l];
            Assert.Equal(level.EnemyCount, level.Spawners.Count);
            // Equal counts mean that no two spawners of a level share a spawn point.
            Assert.Equal(level.Spawners.Count, level.Spawners.Select(s => s.Spawn).Distinct().Count());
            // A reinforcement waits for kills the level can make before it comes in, or the level never ends.
            var released = level.Spawners.Count(s => !s.IsKillTriggered);
            Assert.True(released > 0, $"env {env} level {l + 1} releases nobody at the start");
            // Sorted by threshold, each reinforcement adds one possible kill for the next. With 3
            // soldiers at the start, thresholds 3 and 4 pass (3 <= 3, then 4 <= 4), while 3 and 5
            // fail because only 4 can be dead by then.
            foreach (var s in level.Spawners.Where(s => s.IsKillTriggered).OrderBy(s => s.AfterKills))
            {
                Assert.True(s.AfterKills <= released, $"env {env} level {l + 1}: a spawner waits for {s.AfterKills} kills of {released} soldiers");
                released++;
            }
            // Max needs at least one spawner, which the check on released has already ensured.
            Assert.InRange(level.Spawners.Max(s => s.Delay), 0f, 50f);
        }
    }

    [Theory]
    [MemberData(nameof(Environments))]
    public void DifficultyRisesAlongTheRowAndNeighbouringLevelsPlayDifferently(int env)
    {
        var levels = CampaignLevels.Of(env);
        for (var l = 1; l < levels.Count; l++)
        {
            Assert.True(levels[l].EnemyCount >= levels[l - 1].EnemyCount, $"level {l + 1} has fewer soldiers than level {l}");
            // Bosses are left out so that one boss cannot raise or hide the trend of the ordinary
            // soldiers. Equal averages pass, but a level of bosses alone would not.
            Assert.True(levels[l].Spawners.Where(s => s.Kind != EnemyKind.Boss).Average(s => s.Health)
                        >= levels[l - 1].Spawners.Where(s => s.Kind != EnemyKind.Boss).Average(s => s.Health));
            // Only direct neighbours are compared, so levels 1 and 3 may share a start.
            Assert.NotEqual(levels[l].Start, levels[l - 1].Start);
            Assert.NotEqual(levels[l].Spawners[0].Spawn, levels[l - 1].Spawners[0].Spawn);
        }
        // The step-by-step check accepts equal counts, so this one rules out a flat row: a first
        // level of 6 needs a last level of 14 or more.
        Assert.True(levels[^1].EnemyCount >= levels[0].EnemyCount + 8);
        Assert.DoesNotContain(levels[0].Spawners, s => s.Kind is EnemyKind.Rifle or EnemyKind.Boss);
        Assert.Contains(levels[^1].Spawners, s => s.Kind == EnemyKind.Boss);
        Assert.Contains(levels, l => !l.IsKillBased);
    }

    [Theory]
    [MemberData(nameof(Environments))]
    public void EveryIndexLiesInsideItsListAndEverySpawnIsReachableFromTheLevelsStart(int env)
    {
        using var host = new HeadlessHost();
        var (layout, mesh) = Battlefield(host, env);
        // The player climbs ladders to reach a roof-top end; soldiers walk.
        var climbable = NavMesh.Bake(host.World.Physics);
        // The ladders are linked on a separately baked mesh, which leaves the soldiers' mesh
        // without them.
        foreach (var (foot, top) in layout.Ladders)
            Assert.NotNull(climbable.AddLink(foot, top));
        var levels = CampaignLevels.Of(env);
        for (var l = 0; l < levels.Count; l++)
        {
            var level = levels[l];
            // InRange includes both ends, hence Count - 1; the check must come before the index is
            // used on the next line.
            Assert.InRange(level.Start, 0, layout.PlayerStarts.Count - 1);
            var start = layout.PlayerStarts[level.Start].Position;
            // EndTrigger is only held to the layout for levels won at a place; a kill-based row
            // may carry any value there.
            if (!level.IsKillBased)
            {
                Assert.InRange(level.EndTrigger, 0, layout.EndTriggers.Count - 1);
                Assert.True(climbable.IsReachable(start, layout.EndTriggers[level.EndTrigger]), $"env {env} level {l + 1}: the end cannot be walked to");
            }
            foreach (var s in level.Spawners)
            {
                Assert.InRange(s.Spawn, 0, layout.EnemySpawns.Count - 1);
                // This uses the mesh without ladder links, so a spawn that can only be reached by
                // climbing fails.
                Assert.True(mesh.IsReachable(start, layout.EnemySpawns[s.Spawn].Position),
                    $"env {env} level {l + 1}: spawn {s.Spawn} at {layout.EnemySpawns[s.Spawn].Position} cannot reach the start {start}");
            }
        }
    }
}
