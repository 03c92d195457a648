using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;

namespace Ironvale.Game.Weapons;

/// <summary>Fires a physics tracer from its spawn point each time the primary pointer goes down.</summary>
public sealed class ShootScript : Behaviour
{
    public SceneObject tracer = null!;
    public SceneObject tracerSpawnPoint = null!;
    public float tracerSpeed = 60f;

    protected override void OnFrame()
    {
        if (!Input.GetMouseButtonDown(0))
            return;
        var at = tracerSpawnPoint.Transform;
        var clone = World.Clone(tracer, at.Position, at.Rotation);
        clone.SetActive(true);
        if (clone.Get<PhysicsBody>() is { } body)
            body.Velocity = Transform.Right * tracerSpeed;
    }
}
