using System.Globalization;
using System.Numerics;
using Ironvale.Engine.Save;
using Ironvale.Game.Combat;
using Ironvale.Game.Content;
using Ironvale.Game.Kits.Soldiers;

namespace Ironvale.Game.Tests.Support;

/// <summary>Campaign levels entered from the menu the way a player does, for the result tests.</summary>
public static class CampaignGame
{
    /// <summary>The menu, Play, the weapon panel's Play, battlefield <paramref name="env"/> and level <paramref name="level"/> (from 1).</summary>
    public static MenuGame IntoLevel(int env, int level, Action<SaveStore>? progress = null)
    {
        var game = new MenuGame();
        // A battlefield opens once five levels of the one before it are open.
        for (var before = 1; before <= env; before++)
            game.Save.SetInt(SaveKeys.EnvLevels(before), Math.Max(5, game.Save.GetInt(SaveKeys.EnvLevels(before))));
        progress?.Invoke(game.Save);
        game.Click("BtnPlay");
        game.Click("BtnWeaponPlay");
        game.Click("BtnEnv" + env.ToString(CultureInfo.InvariantCulture));
        game.Click("BtnLevel" + level.ToString(CultureInfo.InvariantCulture));
        game.WaitForScene(GameTables.Environments[env].SceneName);
        game.Host.Step(2);
        return game;
    }

    public static List<SoldierBrain> Alive(MenuGame game) => [.. game.Host.World.FindAll<SoldierBrain>().Where(b => !b.IsDead)];

    /// <summary>A blast on each living soldier, through the combat layer as a grenade would land.</summary>
    public static void BlastEveryone(MenuGame game, bool headshots = false)
    {
        foreach (var b in Alive(game))
        {
            var at = headshots ? b.Body.Head.Transform.Position : b.Transform.Position + new Vector3(0, 1f, 0);
            Explosion.Detonate(game.Host.World, at, headshots ? 0.2f : 2f, 5000f, 0f, falloff: false, effects: false);
        }
    }
}
