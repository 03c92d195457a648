using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using Ironvale.Game.Audio;

namespace Ironvale.Game.Save;

/// <summary>
/// Runs a shown coin number up or down in ten steps, one every 0.05 s of real time, with a coin tick.
/// The steps are cut so that the text always ends exactly at its start value plus or minus the amount.
/// </summary>
public static class CoinCounter
{
    public const int Steps = 10;
    public const float StepSeconds = 0.05f;

    /// <summary>The change shown at step <paramref name="step"/> (1..10); the ten changes add up to the amount.</summary>
    public static int StepChange(int amount, int step) =>
        (int)(((long)amount * step / Steps) - ((long)amount * (step - 1) / Steps));

    /// <summary>The counting steps; the caller has already changed the balance.</summary>
    public static IEnumerable<Wait?> Count(int amount, Text text, int sign, SoundHandlerScript board, EngineLog log)
    {
        if (amount <= 0)
            yield break;
        for (var step = 1; step <= Steps; step++)
        {
            log.Info("T_TC IN");
            yield return Wait.RealSeconds(StepSeconds);
            _ = int.TryParse(text.Value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var shown);
            text.Value = (shown + (sign * StepChange(amount, step))).ToString(System.Globalization.CultureInfo.InvariantCulture);
            board.CoinsAdOnSFX();
        }
    }
}
