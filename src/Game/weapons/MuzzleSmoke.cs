using Ironvale.Engine.Core;
using Ironvale.Game.Content;

namespace Ironvale.Game.Weapons;

/// <summary>The smoke puff at a muzzle, emitted once per shot.</summary>
public sealed class MuzzleSmoke : Behaviour
{
    public void Emit() => Particles.MuzzleSmoke.Spawn(World, Transform.Position, Transform.Forward);
}
