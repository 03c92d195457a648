using System.Globalization;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using Ironvale.Game.Content;
using Ironvale.Game.Audio;

namespace Ironvale.Game.Deathmatch;

/// <summary>
/// The match clock: counts the playing time down in game time, once per frame, ticks over the last five
/// seconds and shows the result screen when the time is up. Without a read-out there is no clock at all.
/// </summary>
public sealed class TDMTimeHandlerScript : Behaviour
{
    public Text? timerText;
    public float time = 600f;
    public bool isfive, isFour, isThree, isTwo, isOne;
    public bool timesUp;
    public SceneObject TDMCompletaionScreen = null!;

    private bool running;

    protected override void OnStarted() => StartCoundownTimer();

    public void StartCoundownTimer()
    {
        if (timerText is null)
            return;
        LocalizedText.Set(timerText, "Time Left: {0}", "20:00:000");
        running = true;
        UpdateTimer();
    }

    // One step a frame follows game time exactly, where a fixed schedule would drift from the frames.
    protected override void OnFrame()
    {
        if (running)
            UpdateTimer();
    }

    public void UpdateTimer()
    {
        if (timerText is null || timesUp)
            return;
        time -= Time.DeltaTime;
        var minutes = (int)(time / 60f);
        var seconds = (int)(time % 60f);
        if (time <= 0f)
        {
            Log.Info("timesUp ");
            timesUp = true;
            TDMCompletaionScreen.SetActive(true);
            return;
        }
        if (time < 5f && !isfive)
            isfive = Tick();
        else if (time < 4f && !isFour)
            isFour = Tick();
        else if (time < 3f && !isThree)
            isThree = Tick();
        else if (time < 2f && !isTwo)
            isTwo = Tick();
        else if (time < 1f && !isOne)
            isOne = Tick();
        LocalizedText.Plain(timerText, minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture));
    }

    private static bool Tick()
    {
        SoundHandlerScript.Insatnce?.TriggerTimerSFX();
        return true;
    }
}
