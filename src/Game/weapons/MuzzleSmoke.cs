using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;

namespace Ironvale.Game.Weapons;

/// <summary>The smoke puff at a muzzle, emitted once per shot.</summary>
public sealed class MuzzleSmoke : Behaviour
{
    public void Emit() => ParticleBurst.Spawn(World, ParticlePreset.MuzzleSmoke, Transform.Position, Transform.Forward);
}
