using Ironvale.Engine.Core;
using Ironvale.Game.Player;

namespace Ironvale.Game.Missions;

/// <summary>The body of a pool, on its trigger collider: reports whatever wades in (for splashes and tests).</summary>
public sealed class WaterVolume : Behaviour
{
    public SceneObject? LastEntered { get; private set; }

    public event Action<SceneObject>? Entered;

    protected override void OnTriggerEntered(SceneObject other)
    {
        LastEntered = other;
        Entered?.Invoke(other);
    }
}

/// <summary>
/// Water that drowns: the first player to fall in is told "DeadOnWater", which ends a solo mission as a
/// death does. It fires once per level; anything else that wades in is only logged.
/// </summary>
public sealed class MissionFailedThroughWater : Behaviour
{
    public bool isOnce;

    protected override void OnTriggerEntered(SceneObject other)
    {
        if (other.Get<playercontroller>() is null || isOnce)
        {
            Log.Info(other.Name + " entered the water");
            return;
        }
        isOnce = true;
        // A message, so whatever else on the player listens for drowning hears it too.
        other.SendMessage(nameof(playercontroller.DeadOnWater));
    }
}
