/*
 * Spawns each look from Particles.All in a headless world, follows its burst from the first
 * particle count to the destroyed owner, and checks that the names used for lookup are distinct.
 */
using System.Numerics;
using Ironvale.Engine.Hosts;
using Ironvale.Game.Content;

namespace Ironvale.Game.Tests.Content;

public sealed class ParticlesTests
{
    public static TheoryData<string> Looks => [.. Particles.All.Select(l => l.Name)];

    [Theory]
    [MemberData(nameof(Looks))]
    public void EachLook_BurstsUnderItsName_AndDiesOut(string name)
    {
        var look = Particles.All.Single(l => l.Name == name);
        using var host = new HeadlessHost(frameStep: 1f / 60f) { DrawUi = false };

        var burst = look.Spawn(host.World, new Vector3(1, 2, 3), Vector3.UnitY);

        Assert.Same(burst.Owner, host.World.FindObject(name));
        Assert.Equal(look.Layers.Sum(l => l.Count), burst.AliveCount);
        // The limit is the longest life any layer allows plus half a second: Life 1 with
        // LifeJitter 0.2 gives 1.2 + 0.5 = 1.7 seconds.
        host.RunUntil(() => burst.Owner.IsDestroyed, look.Layers.Max(l => l.Life * (1f + l.LifeJitter)) + 0.5f, $"{name} to die out");
        Assert.Equal(0, burst.AliveCount);
        Assert.Null(host.World.FindObject(name));
    }

    [Fact]
    public void TheLooks_HaveDistinctNames()
    {
        Assert.Equal(Particles.All.Count, Particles.All.Select(l => l.Name).Distinct().Count());
        Assert.Contains(Particles.Explosion, Particles.All);
    }
}
