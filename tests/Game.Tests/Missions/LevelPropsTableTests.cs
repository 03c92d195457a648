/*
 * Checks the table of props that levels hide, from both sides. The first theory enters chosen
 * levels from the menu and looks for the drums and the tripwire by name. The second loads each
 * battlefield directly and makes sure that the names listed in HiddenProps really exist there.
 */
using Ironvale.Engine.Hosts;
using Ironvale.Game.Content;
using Ironvale.Game.Scenes;
using Ironvale.Game.Tests.Support;

namespace Ironvale.Game.Tests.Missions;

/// <summary>The levels' table of living props: drums from the third level on, the flare only on the way in it lies on.</summary>
public sealed class LevelPropsTableTests
{
    [Theory]
    [InlineData(0, 1, false, true)]
    [InlineData(0, 2, false, false)]
    [InlineData(0, 3, true, false)]
    [InlineData(0, 10, true, true)]
    [InlineData(2, 2, false, true)]
    [InlineData(1, 3, true, false)]
    public void ALevelPlayedFromTheMenu_ShowsTheDrumsAndTheFlareItsRowAsksFor(int env, int level, bool drums, bool flare)
    {
        // Environments count from 0 but their save keys from 1, hence env + 1; saving the level's
        // own number opens it.
        using var game = CampaignGame.IntoLevel(env, level, save => save.SetInt(SaveKeys.EnvLevels(env + 1), level));
        var world = game.Host.World;
        string[] drumNames = env switch
        {
            0 => ["SquareFuelDrum", "DepotFuelDrum"],
            1 => ["HallFuelDrum"],
            _ => ["EastWallDrum", "WestWallDrum"],
        };
        var tripwire = env == 1 ? "YardTripwire" : "GateTripwire";
        // The drums of a battlefield come and go together: one that differs from the rest fails
        // the row.
        Assert.All(drumNames, n => Assert.Equal(drums, world.FindObject(n) is not null));
        Assert.Equal(flare, world.FindObject(tripwire) is not null);
        // The chalk arrow shares its tripwire's fate, so one flag covers both.
        Assert.Equal(flare, world.FindObject(tripwire + "ChalkArrow") is not null);
        // The lamps and beacons burn on every level.
        Assert.NotEmpty(world.FindAll<Ironvale.Game.Missions.Lightflicker>());
        Assert.NotEmpty(world.FindAll<Ironvale.Game.Missions.MaterialBlinker>());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryPropALevelLeavesOut_StandsInItsBattlefield(int env)
    {
        using var host = new HeadlessHost();
        host.Save.SetInt("v1.0", 1);
        GameScenes.Register(host.World);
        host.LoadScene(GameTables.Environments[env].SceneName);
        host.Step();
        var props = host.World.FindObject(CampaignLevel.LivingProps)!;
        var names = CampaignLevels.Of(env).SelectMany(l => l.HiddenProps).Distinct().ToList();
        Assert.NotEmpty(names);
        // A misspelt or renamed entry in HiddenProps matches no object, and this is where it
        // shows.
        Assert.All(names, n => Assert.NotNull(props.Find(n)));
    }
}
