using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
namespace Ironvale.Game.Player;

/// <summary>
/// A trigger box over a ladder. Its up axis runs along the ladder and its forward is the side a climber
/// stands on. Players inside are told where the ladder is each physics step.
/// </summary>
public sealed class LadderVolume : Behaviour
{
    /// <summary>Ends of the ladder's axis; without them the trigger box's own axis is used.</summary>
    public SceneObject? bottom;
    public SceneObject? top;

    // A player may touch the box with more than one collider; it leaves when the last one does.
    private readonly Dictionary<playercontroller, int> contacts = [];
    private readonly List<playercontroller> climbers = [];

    public IReadOnlyList<playercontroller> Climbers => climbers;

    /// <summary>The direction a climber faces to look at the ladder.</summary>
    public Vector3 Facing => Vector3.Normalize(Transform.TransformDirection(Vector3.UnitZ));

    public (Vector3 Bottom, Vector3 Top) Axis
    {
        get
        {
            if (bottom is not null && top is not null)
                return (bottom.Transform.Position, top.Transform.Position);
            var box = Get<BoxCollider>();
            var center = box?.Center ?? Vector3.Zero;
            var half = (box?.Size.Y ?? 1f) / 2f;
            return (Transform.TransformPoint(center - new Vector3(0, half, 0)), Transform.TransformPoint(center + new Vector3(0, half, 0)));
        }
    }

    /// <summary>The point of the ladder's axis nearest to <paramref name="position"/>, kept between the ends.</summary>
    public Vector3 NearestOnAxis(Vector3 position)
    {
        var (a, b) = Axis;
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared < 1e-8f ? 0f : Math.Clamp(Vector3.Dot(position - a, ab) / lengthSquared, 0f, 1f);
        return a + (ab * t);
    }

    protected override void OnTriggerEntered(SceneObject other)
    {
        if (other.GetInParent<playercontroller>() is not { } player)
            return;
        contacts[player] = contacts.GetValueOrDefault(player) + 1;
        if (contacts[player] > 1)
            return;
        climbers.Add(player);
        player.climbladder = true;
        Guide(player);
    }

    protected override void OnTriggerLeft(SceneObject other)
    {
        if (other.GetInParent<playercontroller>() is not { } player || !contacts.TryGetValue(player, out var count))
            return;
        if (count > 1)
        {
            contacts[player] = count - 1;
            return;
        }
        Drop(player);
    }

    protected override void OnPhysicsStep()
    {
        for (var i = climbers.Count - 1; i >= 0; i--)
        {
            var player = climbers[i];
            // A player removed or hidden inside the box sends no leave.
            if (player.Owner.IsDestroyed || !player.Owner.ActiveInHierarchy)
                Drop(player);
            else
                Guide(player);
        }
    }

    protected override void OnDisabled()
    {
        foreach (var player in climbers.ToArray())
            Drop(player);
    }

    private void Guide(playercontroller player)
    {
        var (a, b) = Axis;
        player.ladderposition = NearestOnAxis(player.Transform.Position);
        player.ladderforward = Facing;
        player.climbdirection = (b - a).LengthSquared() < 1e-8f ? Vector3.UnitY : Vector3.Normalize(b - a);
    }

    private void Drop(playercontroller player)
    {
        contacts.Remove(player);
        climbers.Remove(player);
        player.climbladder = false;
    }
}
