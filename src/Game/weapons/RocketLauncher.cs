using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;

namespace Ironvale.Game.Weapons;

/// <summary>
/// Launches the projectile of a launcher slot when its firearm fires ("Launch" message from the firearm):
/// a rocket flies on its own; a body (a grenade) leaves ahead of the view at <see cref="launchSpeed"/>.
/// </summary>
public sealed class RocketLauncher : Behaviour
{
    public SceneObject rocketTemplate = null!;
    public SceneObject launchPoint = null!;
    public float launchSpeed;

    public void Launch()
    {
        var from = launchPoint.Transform;
        var at = launchSpeed > 0f ? from.Position + (from.Forward * 0.5f) : from.Position;
        var shot = World.Clone(rocketTemplate, at, from.Rotation);
        shot.SetActive(true);
        if (shot.Get<PhysicsBody>() is { } body)
            body.Velocity = (from.Forward * launchSpeed) + (from.Up * (launchSpeed * 0.2f));
    }
}
