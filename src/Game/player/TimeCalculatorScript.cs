using System.Globalization;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;

namespace Ironvale.Game.Player;

/// <summary>
/// The mission clock: minutes and seconds of game time, so it stands still while a panel pauses play.
/// The result panels copy its read-out.
/// </summary>
public sealed class TimeCalculatorScript : Behaviour
{
    public Text timerText = null!;
    public float secondsCount;
    public int minuteCount;
    public int hourCount;

    protected override void OnFrame()
    {
        secondsCount += Time.DeltaTime;
        // Written before the roll-over, so one frame may read 0 : 60.
        timerText.Value = Readout(minuteCount, secondsCount);
        if (secondsCount >= 60f)
        {
            secondsCount = 0f;
            minuteCount++;
        }
        else if (minuteCount >= 60)
        {
            minuteCount = 0;
            hourCount++;
        }
    }

    /// <summary>"2 : 7": whole minutes and whole seconds, no leading zeros.</summary>
    public static string Readout(int minutes, float seconds) =>
        minutes.ToString(CultureInfo.InvariantCulture) + " : " + ((int)seconds).ToString(CultureInfo.InvariantCulture);
}
