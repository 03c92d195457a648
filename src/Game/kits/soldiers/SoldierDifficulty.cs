using System.Globalization;
using Ironvale.Engine.Save;
using Ironvale.Game.Content;

namespace Ironvale.Game.Kits.Soldiers;

public enum Difficulty
{
    Recruit,
    Regular,
    Veteran,
    Adaptive,
}

/// <summary>What one match taught the adaptive difficulty: the player's kills, deaths, shots fired and shots that hit.</summary>
public readonly record struct MatchRecord(int Kills, int Deaths, int Shots, int Hits);

/// <summary>The adaptive difficulty after a match: the new reaction and aim factors, and the line that says why.</summary>
public readonly record struct DifficultyNudge(float Reaction, float AimError, string Line);

/// <summary>
/// The difficulty the player chose in the settings: how much slower or faster the soldiers they fight
/// react and how much wider or tighter they aim. Adaptive moves both between matches from the player's
/// last results. A save without a choice (older versions) plays regular.
/// </summary>
public static class SoldierDifficulty
{
    public const float Hardest = 0.55f;
    public const float Easiest = 1.8f;

    /// <summary>One step of the adaptive difficulty: 12% on reaction time or aim error.</summary>
    public const float Step = 1.12f;

    /// <summary>Fewer shots than this say nothing about the player's aim.</summary>
    public const int ShotsToJudgeAim = 20;

    public static IReadOnlyList<Difficulty> All { get; } = [Difficulty.Recruit, Difficulty.Regular, Difficulty.Veteran, Difficulty.Adaptive];

    public static string Label(Difficulty d) => d switch
    {
        Difficulty.Recruit => "RECRUIT",
        Difficulty.Regular => "REGULAR",
        Difficulty.Veteran => "VETERAN",
        _ => "ADAPTIVE",
    };

    public static string Describe(Difficulty d) => d switch
    {
        Difficulty.Recruit => "Enemies react slowly and miss often.",
        Difficulty.Regular => "Enemies fight the way they were trained.",
        Difficulty.Veteran => "Enemies react fast and shoot straight.",
        _ => "Enemies adjust to how you fought your last match.",
    };

    /// <summary>Reaction-time and aim-error factors of the fixed choices; adaptive keeps its own in the save.</summary>
    public static (float Reaction, float AimError) FixedFactors(Difficulty d) => d switch
    {
        Difficulty.Recruit => (1.6f, 1.7f),
        Difficulty.Veteran => (0.7f, 0.6f),
        _ => (1f, 1f),
    };

    private static string Stored(Difficulty d) => d.ToString().ToLowerInvariant();

    public static Difficulty Saved(SaveStore save)
    {
        var stored = save.GetString(SaveKeys.Difficulty);
        foreach (var d in All)
        {
            if (Stored(d) == stored)
                return d;
        }
        return Difficulty.Regular;
    }

    public static void Choose(SaveStore save, Difficulty d) => save.SetString(SaveKeys.Difficulty, Stored(d));

    /// <summary>What the saved choice does to the player's enemies now.</summary>
    public static (float Reaction, float AimError) Factors(SaveStore save)
    {
        var d = Saved(save);
        return d == Difficulty.Adaptive ? AdaptiveFactors(save) : FixedFactors(d);
    }

    public static (float Reaction, float AimError) AdaptiveFactors(SaveStore save) =>
        (Read(save, SaveKeys.AdaptiveReaction), Read(save, SaveKeys.AdaptiveAimError));

    private static float Read(SaveStore save, string key) =>
        save.HasKey(key) ? Math.Clamp(save.GetFloat(key), Hardest, Easiest) : 1f;

    /// <summary>The line the last match left, or "" before the first adaptive match.</summary>
    public static string LastNote(SaveStore save) => save.GetString(SaveKeys.AdaptiveNote);

    /// <summary>
    /// The adaptive rule. Kills per death move both factors: 4 or more two steps harder, 2 or more one step,
    /// 0.5 or less one step easier, 0.25 or less two. Accuracy over enough shots moves the aim one step
    /// more: 40% hits or better harder, under 15% easier. A match without a kill or a death teaches nothing.
    /// Both factors stay between <see cref="Hardest"/> and <see cref="Easiest"/>.
    /// </summary>
    public static DifficultyNudge Adapt(float reaction, float aimError, MatchRecord match)
    {
        var kd = match.Kills / (float)Math.Max(match.Deaths, 1);
        var kdSteps = match.Kills + match.Deaths == 0 ? 0
            : kd >= 4f ? -2
            : kd >= 2f ? -1
            : kd <= 0.25f ? 2
            : kd <= 0.5f ? 1
            : 0;
        var accuracy = match.Shots > 0 ? match.Hits / (float)match.Shots : 0f;
        var aimSteps = match.Shots < ShotsToJudgeAim ? 0 : accuracy >= 0.4f ? -1 : accuracy < 0.15f ? 1 : 0;

        var newReaction = Nudge(reaction, kdSteps);
        var newAim = Nudge(aimError, kdSteps + aimSteps);
        var direction = Math.Sign(kdSteps + kdSteps + aimSteps);
        var moved = newReaction != reaction || newAim != aimError;
        var verdict = direction switch
        {
            < 0 => moved ? "Enemies sharpen" : "Enemies stay at their sharpest",
            > 0 => moved ? "Enemies ease off" : "Enemies stay at their easiest",
            _ => "Enemies hold steady",
        };
        var line = string.Create(CultureInfo.InvariantCulture, $"{verdict}: you went {match.Kills}/{match.Deaths}");
        if (aimSteps != 0)
            line += string.Create(CultureInfo.InvariantCulture, $" with {MathF.Round(accuracy * 100f)}% hits");
        return new DifficultyNudge(newReaction, newAim, line);
    }

    private static float Nudge(float factor, int steps) =>
        MathF.Round(Math.Clamp(factor * MathF.Pow(Step, steps), Hardest, Easiest), 3);

    /// <summary>
    /// Called by a result screen once a match is over: with adaptive chosen, applies the rule to the saved
    /// factors, keeps the new ones and the line, and returns the line for the board; otherwise returns null
    /// and changes nothing.
    /// </summary>
    public static string? RecordMatch(SaveStore save, MatchRecord match)
    {
        if (Saved(save) != Difficulty.Adaptive)
            return null;
        var (reaction, aim) = AdaptiveFactors(save);
        var nudge = Adapt(reaction, aim, match);
        save.SetFloat(SaveKeys.AdaptiveReaction, nudge.Reaction);
        save.SetFloat(SaveKeys.AdaptiveAimError, nudge.AimError);
        save.SetString(SaveKeys.AdaptiveNote, nudge.Line);
        return nudge.Line;
    }
}
