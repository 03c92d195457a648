using Ironvale.Engine.Core;
using Ironvale.Game.Combat;

namespace Ironvale.Game.Missions;

/// <summary>
/// Marks a collider a shot can score on. "Damage" sent to the hit box travels up to the target's root,
/// so the hit box itself only names what it belongs to.
/// </summary>
public sealed class HitBox : Behaviour
{
    public RangeTarget? health;

    public bool IsHead => Owner.Tag == HitTags.Headshot;
}
