using System.Globalization;
using Ironvale.Engine.UI;
using Ironvale.Game.Content;
using Ironvale.Game.Missions;
using Ironvale.Game.Player;
using Ironvale.Game.Scenes;
using Ironvale.Game.Tests.Support;
using Xunit.Abstractions;

namespace Ironvale.Game.Tests.Missions;

/// <summary>
/// First levels played from the menu by the player bot: it clicks nothing but what a player's hands would
/// in the level (mouse, keys, fire), aims on its own, and nothing else harms the soldiers.
/// </summary>
public sealed class BotCampaignTests(ITestOutputHelper output)
{
    private static MenuGame IntoFirstLevel(int env, out PlayerBot bot) => IntoLevel(env, 1, out bot);

    private static MenuGame IntoLevel(int env, int level, out PlayerBot bot)
    {
        var game = new MenuGame();
        if (level > 1)
            game.Save.SetInt(SaveKeys.EnvLevels(env + 1), level);
        // A battlefield opens once five levels of the one before it are open.
        for (var before = 1; before <= env; before++)
            game.Save.SetInt(SaveKeys.EnvLevels(before), 5);
        bot = PlayerBot.Attach(game.Host.World);
        game.Click("BtnPlay");
        game.Click("BtnWeaponPlay");
        if (env > 0)
            game.Click("BtnEnv" + env.ToString(CultureInfo.InvariantCulture));
        game.Click("BtnLevel" + level.ToString(CultureInfo.InvariantCulture));
        game.WaitForScene(GameTables.Environments[env].SceneName);
        return game;
    }

    /// <summary>Plays until a result panel shows; true for the complete one.</summary>
    private bool PlayToTheEnd(MenuGame game, PlayerBot bot, float seconds)
    {
        var world = game.Host.World;
        var frames = 0;
        game.Host.RunUntil(() =>
        {
            if (++frames % 600 == 0)
            {
                var p = world.FindFirst<playercontroller>();
                output.WriteLine($"{frames / 60} s: {GameManagerScript.Instance?.totalKilledEnemies} down, health {p?.hitpoints:F0}, at {p?.Transform.Position}, target in view {bot.TargetInView}, {bot.Shots} bursts, {bot.Unsticks} unsticks");
            }
            return world.Ui.Find<Text>("MissionCompleteTitle") is not null || world.Ui.Find<Text>("MissionFailedTitle") is not null;
        }, seconds, "a result panel");
        return world.Ui.Find<Text>("MissionCompleteTitle") is not null;
    }

    [Fact]
    public void TheBotWinsTheFirstLevelOfTheOutpost_WhichPaysTheKillsAndUnlocksTheNextLevel()
    {
        using var game = IntoFirstLevel(0, out var bot);
        var row = CampaignLevels.Get(0, 0);
        var coins = game.Coins;
        var kills = game.Save.GetInt(SaveKeys.Kills);
        Assert.Equal(1, game.Save.GetInt("Env_1"));
        Assert.Equal("0/" + row.EnemyCount, game.TextOf("KillCounter"));

        Assert.True(PlayToTheEnd(game, bot, 240), "the failed panel came up");
        Assert.True(bot.Shots > 0);
        Assert.Equal(row.EnemyCount, GameManagerScript.Instance!.totalKilledEnemies);
        // 400 a kill and 600 a head-shot, as the panel counts them.
        var reward = (row.EnemyCount * 400) + (GameManagerScript.Instance.totalHeadshot * 600);
        Assert.Equal(coins + reward, game.Coins);
        Assert.Equal(kills + row.EnemyCount, game.Save.GetInt(SaveKeys.Kills));
        Assert.Equal(2, game.Save.GetInt("Env_1"));
        game.Host.RunFor(1f);
        Assert.Equal(reward.ToString(CultureInfo.InvariantCulture), game.TextOf("MissionCompleteCoins"));

        // The bot keeps its hands off the panel; a click on Next plays level 2, now open.
        game.Click("BtnNext");
        var world = game.Host.World;
        game.Host.RunUntil(() => world.Scenes.Pending is null && world.FindFirst<LevelPlacemenetManager>() is { SelectedLevelID: 1 }, 10, "level 2");
        game.Host.Step(2);
        Assert.Equal("Level : 2", game.TextOf("LevelCaption"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheBotWinsTheFirstLevelOfTheOtherBattlefields(int env)
    {
        using var game = IntoFirstLevel(env, out var bot);
        var row = CampaignLevels.Get(env, 0);
        var coins = game.Coins;

        Assert.True(PlayToTheEnd(game, bot, 300), "the failed panel came up");
        Assert.Equal(row.EnemyCount, GameManagerScript.Instance!.totalKilledEnemies);
        Assert.Equal(coins + (row.EnemyCount * 400) + (GameManagerScript.Instance.totalHeadshot * 600), game.Coins);
        Assert.Equal(2, game.Save.GetInt(SaveKeys.EnvLevels(env + 1)));
    }

    [Fact]
    public void TheBotMakesForTheEndBeaconOfALevelThatEndsAtAPlace()
    {
        // Level 5 of the outpost is a run to an end trigger.
        using var game = IntoLevel(0, 5, out var bot);
        Assert.False(CampaignLevels.Get(0, 4).IsKillBased);
        var beacon = game.Host.World.FindRequired<LevelEndTrigger>().Transform.Position;

        Assert.True(PlayToTheEnd(game, bot, 300), "the failed panel came up");
        var player = game.Host.World.FindRequired<playercontroller>();
        Assert.InRange(System.Numerics.Vector3.Distance(player.Transform.Position with { Y = 0f }, beacon with { Y = 0f }), 0f, 3f);
        Assert.Equal(6, game.Save.GetInt("Env_1"));
    }
}
