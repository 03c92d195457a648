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
        HideOtherUI();
        Invoke(nameof(TriggerMissionFailedScreen), panelDelay);
    }

    /// <summary>Hides the rest of the in-game UI while the fall is seen.</summary>
    public void HideOtherUI()
    {
        foreach (var o in Player.UIManagerScript.Insatnce?.otherUI ?? [])
            o.SetActive(false);
    }

    public void TriggerMissionFailedScreen()
    {
        if ((MMStatsHolder.Instance?.selectedMode ?? 0) == 0)
            GameManagerScript.Instance?.RequestScreen(2, 0f);
    }
}
