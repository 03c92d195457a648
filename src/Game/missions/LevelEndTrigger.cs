using Ironvale.Engine.Core;
using Ironvale.Game.Player;

namespace Ironvale.Game.Missions;

/// <summary>The place a run-to level ends: the player reaching it completes the mission after a short pause.</summary>
public sealed class LevelEndTrigger : Behaviour
{
    public bool isOnce;
    public SceneObject? effect;
    public float completeDelay = 2.5f;

    protected override void OnTriggerEntered(SceneObject other)
    {
        if (isOnce || other.Get<playercontroller>() is null)
            return;
        isOnce = true;
        effect?.SetActive(false);
        GameManagerScript.Instance?.RequestScreen(1, completeDelay);
    }
}
