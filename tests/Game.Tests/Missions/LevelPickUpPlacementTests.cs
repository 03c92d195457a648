/*
 * Loads each battlefield in a headless host and checks, level by level, the pick-up places that
 * LevelPickUps chooses. CrateSpot and ItemSpot return indices into the layout's PickUps, which are
 * turned into positions and measured against that level's player start.
 */
using System.Numerics;
using Ironvale.Engine.Hosts;
using Ironvale.Game.Content;
using Ironvale.Game.Scenes;
using Ironvale.Game.Scenes.Battlefields;
using Ironvale.Game.Weapons;

namespace Ironvale.Game.Tests.Missions;

/// <summary>Where the crate and the bomb lie in every campaign level, checked as rules.</summary>
public sealed class LevelPickUpPlacementTests
{
    public static TheoryData<int> Environments => [0, 1, 2];

    [Theory]
    [MemberData(nameof(Environments))]
    public void NoPickUpLiesAtALevelsStart_AndTheBombNeverSharesTheCratesPlace(int env)
    {
        using var host = new HeadlessHost();
        host.Save.SetInt("v1.0", 1);
        GameScenes.Register(host.World);
        host.LoadScene(GameTables.Environments[env].SceneName);
        host.Step();
        var layout = host.World.FindRequired<BattlefieldDirector>().layout;
        // The crate and the bomb need different places, so a layout with fewer than two could not
        // meet the rules below.
        Assert.True(layout.PickUps.Count >= 2);
        for (var level = 0; level < CampaignLevels.LevelsPerEnvironment; level++)
        {
            var start = layout.PlayerStarts[CampaignLevels.Get(env, level).Start].Position;
            // Levels count from 0 here, and the crate's place is checked for each of them.
            var crate = layout.PickUps[LevelPickUps.CrateSpot(layout, level)];
            // The player is not handed the charge by standing at the start.
            Assert.True(Vector3.Distance(start, crate) > 4f, $"env {env} level {level + 1}: the crate is at the start");
            // The second item is checked only on the objective level; the others are done once the
            // crate has passed.
            if (level != PlayerPickUpItemScript.ObjectiveLevel)
                continue;
            var item = layout.PickUps[LevelPickUps.ItemSpot(layout, level)];
            Assert.NotEqual(crate, item);
            Assert.True(Vector3.Distance(start, item) > 4f, $"env {env}: the bomb is at the start");
        }
    }
}
