using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;

namespace Ironvale.Game.Content;

/// <summary>A named particle look; its bursts are objects of that name.</summary>
public sealed record ParticleLook(string Name, IReadOnlyList<ParticleLayer> Layers)
{
    public ParticleBurst Spawn(World world, Vector3 position, Vector3 normal) => ParticleBurst.Spawn(world, Layers, position, normal, Name);
}
