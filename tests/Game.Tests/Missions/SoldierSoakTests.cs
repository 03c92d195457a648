/*
 * Goes through the real menu to the last level of one environment, runs it for sixty simulated
 * seconds with a bot attached, and fails if a soldier's navigation agent stayed stuck too long.
 * The saved level counts have to be written before the menu is clicked through. A hook that runs
 * after the frames keeps the player alive and records the worst StuckTime per soldier, and the
 * closing assertions read that record.
 */
using System.Globalization;
using Ironvale.Game.Content;
using Ironvale.Game.Kits.Soldiers;
using Ironvale.Game.Player;
using Ironvale.Game.Tests.Support;

namespace Ironvale.Game.Tests.Missions;

/// <summary>The busiest level of each campaign battlefield, played for a minute: no soldier stays wedged anywhere.</summary>
public sealed class SoldierSoakTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void AMinuteOfTheLastLevel_LeavesNoSoldierStuckForMoreThanAFewSeconds(int env)
    {
        using var game = new MenuGame();
        // The save keys count environments from one while env counts from zero: env 2 writes the
        // full count for environment 3, and the loop below writes 5 for environments 1 and 2.
        game.Save.SetInt(SaveKeys.EnvLevels(env + 1), GameTables.LevelsPerEnvironment);
        for (var before = 1; before <= env; before++)
            game.Save.SetInt(SaveKeys.EnvLevels(before), 5);
        var bot = PlayerBot.Attach(game.Host.World);
        game.Click("BtnPlay");
        game.Click("BtnWeaponPlay");
        if (env > 0)
            game.Click("BtnEnv" + env.ToString(CultureInfo.InvariantCulture));
        game.Click("BtnLevel" + GameTables.LevelsPerEnvironment.ToString(CultureInfo.InvariantCulture));
        game.WaitForScene(GameTables.Environments[env].SceneName);
        var world = game.Host.World;
        // The fight goes on for the whole minute: the player cannot fall, and the soldiers come at it.
        var player = world.FindRequired<playercontroller>();

        var worst = new Dictionary<SoldierBrain, float>();
        var seen = 0;
        game.Host.AfterFrame = () =>
        {
            // Topped up after the frame, not once, so damage cannot add up over the minute; a
            // higher value is kept.
            player.hitpoints = MathF.Max(player.hitpoints, 500f);
            foreach (var s in world.FindAll<SoldierBrain>())
            {
                if (s.IsDead || s.Agent is not { } agent)
                    continue;
                // Has to come before the write below, which adds the key; that way a soldier
                // counts once, even if it dies later.
                if (!worst.ContainsKey(s))
                    seen++;
                worst[s] = MathF.Max(worst.GetValueOrDefault(s), agent.StuckTime);
            }
        };
        game.Host.RunFor(60f);
        game.Host.AfterFrame = null;
        _ = bot;

        // Without this floor a level with no soldiers would pass, since the list of stuck ones
        // would be empty too.
        Assert.True(seen >= 6, $"only {seen} soldiers took part");
        var stuck = worst.Where(w => w.Value >= 5f).Select(w => $"{w.Key.Body.kind} at {w.Key.Transform.Position} stuck {w.Value:F1} s").ToList();
        Assert.Empty(stuck);
    }
}
