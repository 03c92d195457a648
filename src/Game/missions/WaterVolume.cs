using Ironvale.Engine.Core;
using Ironvale.Game.Player;

namespace Ironvale.Game.Missions;

/// <summary>
/// The body of a pool, on its trigger collider. Reports whatever wades in; a player who falls in is told
/// through "DeadOnWater" (a missing receiver is fine).
/// </summary>
public sealed class WaterVolume : Behaviour
{
    public SceneObject? LastEntered { get; private set; }

    public event Action<SceneObject>? Entered;

    protected override void OnTriggerEntered(SceneObject other)
    {
        LastEntered = other;
        Entered?.Invoke(other);
        if (other.Get<playercontroller>() is not null)
            other.SendMessage("DeadOnWater");
    }
}
