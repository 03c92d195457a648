using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;

namespace Ironvale.Game.Tests.Play;

/// <summary>Records every "Damage" that reaches the object it sits on.</summary>
public sealed class DamageLog : Behaviour
{
    public List<float> Hits { get; } = [];
    public void Damage(float amount) => Hits.Add(amount);
}

/// <summary>A square plate at eye height straight ahead of the fixture's yard, recording the hits it takes.</summary>
public static class TargetPlate
{
    /// <summary>
    /// Builds the training ground with a plate whose centre is <paramref name="distance"/> ahead of the yard,
    /// <paramref name="size"/> metres square, its collider tagged <paramref name="tag"/> on <paramref name="layer"/>.
    /// </summary>
    public static (PlayFixture Play, DamageLog Log) Ahead(float distance, int slot, float size = 1.5f, string tag = "HitBox", int layer = 14)
    {
        DamageLog log = null!;
        var play = new PlayFixture((s, yard) =>
        {
            var target = s.Create("Plate");
            target.Transform.Position = yard + new Vector3(0, 1.75f, -distance);
            log = target.Add<DamageLog>();
            var box = s.Create("PlateBox", target);
            box.Tag = tag;
            box.Layer = layer;
            box.Add<BoxCollider>(b => b.Size = new Vector3(size, size, 0.2f));
        }, slot);
        return (play, log);
    }
}
