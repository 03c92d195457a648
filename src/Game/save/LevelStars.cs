using System.Globalization;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.Save;
using Ironvale.Game.Content;

namespace Ironvale.Game.Save;

/// <summary>
/// A level's stars: one for finishing it, one for finishing with at least half of the health left, and
/// one for finishing within its par time (a minute, and twenty seconds per soldier). The best count a
/// level has ever earned is kept.
/// </summary>
public static class LevelStars
{
    public const int Max = 3;

    /// <summary>Share of full health the player must finish with for the second star.</summary>
    public const float HealthShare = 0.5f;

    public static readonly Color32 Earned = new(255, 200, 60);
    public static readonly Color32 Missed = new(70, 78, 90);

    public static int ParSeconds(int enemyCount) => 60 + (20 * enemyCount);

    /// <summary>Which of the three stars a finish earns.</summary>
    public static bool[] For(float healthLeft, float maxHealth, int seconds, int parSeconds) =>
        [true, maxHealth > 0f && healthLeft >= maxHealth * HealthShare, seconds <= parSeconds];

    /// <summary>What each star asks, as the panels show it.</summary>
    public static IReadOnlyList<(string Key, object[] Args)> Rules(int parSeconds) =>
        [("Finish the level", []), ("Finish with half your health", []), ("Finish within {0}", [Clock(parSeconds)])];

    /// <summary>The best count kept for level <paramref name="level"/> (from 0) of environment <paramref name="env"/> (from 0).</summary>
    public static int Best(SaveStore save, int env, int level)
    {
        ArgumentNullException.ThrowIfNull(save);
        return Math.Clamp(save.GetInt(SaveKeys.LevelStars(env + 1, level + 1)), 0, Max);
    }

    /// <summary>Keeps <paramref name="stars"/> if it beats the best so far; returns the best.</summary>
    public static int Keep(SaveStore save, int env, int level, int stars)
    {
        var best = Math.Max(Best(save, env, level), stars);
        save.SetInt(SaveKeys.LevelStars(env + 1, level + 1), best);
        return best;
    }

    public static string Clock(int seconds) =>
        (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
}
