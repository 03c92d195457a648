using Ironvale.Engine.Core;
using Ironvale.Game.Audio;
using Ironvale.Game.Save;

namespace Ironvale.Game.Missions;

/// <summary>On the body left where the player died in a solo mission: the death sound, then the failed panel.</summary>
public sealed class PlayerDyingHandlerScript : Behaviour
{
    /// <summary>Seconds the fall is seen before the panel.</summary>
    public float panelDelay = 0.8f;

    protected override void OnStarted()
    {
        SoundHandlerScript.Insatnce?.TriggerPlayerDeadSFX();
        Invoke(nameof(TriggerMissionFailedScreen), panelDelay);
    }

    public void TriggerMissionFailedScreen()
    {
        if ((MMStatsHolder.Instance?.selectedMode ?? 0) == 0)
            GameManagerScript.Instance?.RequestScreen(2, 0f);
    }
}
