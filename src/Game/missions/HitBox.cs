using Ironvale.Engine.Core;

namespace Ironvale.Game.Missions;

/// <summary>
/// Marks a collider a shot can score on. "Damage" sent to the hit box travels up to the target's root,
/// so the hit box itself only names what it belongs to.
/// </summary>
public sealed class HitBox : Behaviour
{
    /// <summary>Layer of every hit box, so shooters can aim their rays at them alone.</summary>
    public const int LayerIndex = 14;
    public const string BodyTag = "HitBox";
    public const string HeadTag = "Headshot";

    public RangeTarget? health;

    public bool IsHead => Owner.Tag == HeadTag;
}
