using System.Numerics;
using Ironvale.Engine.Physics;

namespace Ironvale.Engine.Tests.Physics;

/// <summary>
/// Small proving ground. The floor's top is y = 0. Lanes run along +z and each obstacle starts at z = 3:
/// x = -10 low ceiling (underside 1.2 m), x = -6 a 0.3 m step, x = -2 a 0.5 m step, x = 2 a 30° ramp,
/// x = 6 a 60° ramp. A wall's face is at x = 10 and a back wall's face at z = 20. Ray targets stand at z = -6.
/// Every collider's Owner is its name.
/// </summary>
internal sealed class TestLevel
{
    public const int TargetLayer = 3;
    public const float CeilingUnderside = 1.2f;

    public TestLevel()
    {
        World = new PhysicsWorld();
        Floor = Add("floor", Collider.Box(new Vector3(0, -0.5f, 0), new Vector3(50, 0.5f, 50)));
        Wall = Add("wall", Collider.Box(new Vector3(10.25f, 2, 0), new Vector3(0.25f, 2, 20)));
        BackWall = Add("backwall", Collider.Box(new Vector3(0, 2, 20.25f), new Vector3(20, 2, 0.25f)));
        Ceiling = Add("ceiling", Collider.Box(new Vector3(-10, CeilingUnderside + 0.25f, 5), new Vector3(1.5f, 0.25f, 2)));
        LowStep = Add("step30cm", Collider.Box(new Vector3(-6, 0.15f, 5), new Vector3(1.5f, 0.15f, 2)));
        HighStep = Add("step50cm", Collider.Box(new Vector3(-2, 0.25f, 5), new Vector3(1.5f, 0.25f, 2)));
        GentleRamp = Add("ramp30", Ramp(2, 30));
        SteepRamp = Add("ramp60", Ramp(6, 60));
        OrientedBox = Add("crate", Collider.Box(new Vector3(0, 1, -6), new Vector3(0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4)));
        Ball = Add("ball", Collider.Sphere(new Vector3(4, 1, -6), 0.5f));
        Ball.Layer = TargetLayer;
        Pillar = Add("pillar", Collider.Capsule(new Vector3(8, 1, -6), 0.3f, 2f));
        Zone = Add("zone", Collider.Box(new Vector3(-6, 1, -6), new Vector3(1)));
        Zone.IsTrigger = true; // set after Add on purpose: the world must not cache it
    }

    public PhysicsWorld World { get; }

    public Collider Floor { get; }

    public Collider Wall { get; }

    public Collider BackWall { get; }

    public Collider Ceiling { get; }

    public Collider LowStep { get; }

    public Collider HighStep { get; }

    public Collider GentleRamp { get; }

    public Collider SteepRamp { get; }

    public Collider OrientedBox { get; }

    public Collider Ball { get; }

    public Collider Pillar { get; }

    public Collider Zone { get; }

    private Collider Add(string name, Collider c)
    {
        c.Owner = name;
        World.Add(c);
        return c;
    }

    /// <summary>A slab whose top face rises along +z from the floor at z = 3.</summary>
    private static Collider Ramp(float x, float degrees)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathF.PI / 180f);
        var half = new Vector3(1.5f, 0.2f, 3f);
        var lowerTopEdge = Vector3.Transform(new Vector3(0, half.Y, -half.Z), rot);
        return Collider.Box(new Vector3(x, 0, 3) - lowerTopEdge, half, rot);
    }

    /// <summary>Height of a ramp's top surface above the floor at <paramref name="z"/>.</summary>
    public static float RampHeight(float degrees, float z) => MathF.Max(0, (z - 3) * MathF.Tan(degrees * MathF.PI / 180f));

    public CapsuleMover AddMover(Vector3 position, float radius = 0.4f, float height = 1.8f)
    {
        var m = new CapsuleMover(radius, height) { Position = position };
        World.AddMover(m);
        return m;
    }
}
