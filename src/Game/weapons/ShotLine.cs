using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;

namespace Ironvale.Game.Weapons;

/// <summary>The tracer of one bullet: a bright streak from the muzzle to the hit point that fades at once.</summary>
public sealed class ShotLine : Behaviour
{
    public Color32 color = new(255, 226, 150, 220);
    public float width = 0.015f;
    public float life = 0.05f;

    public Vector3 From { get; private set; }
    public Vector3 To { get; private set; }

    public void Set(Vector3 from, Vector3 to)
    {
        From = from;
        To = to;
        TracerLine.Spawn(World, from, to, color, width, life);
        Owner.Destroy();
    }
}
