using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Navigation;

/// <summary>
/// The walkable grid of the loaded scene, baked from the physics world's static colliders when the scene
/// starts (or when an agent first needs it, if that is earlier). Agents find the first surface of the scene.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    public float CellSize = 0.2f;
    public float AgentRadius = 0.4f;
    public float AgentHeight = 1.8f;
    public float StepHeight = 0.35f;
    public float MaxSlope = 45f;

    /// <summary>Layers that count as floor or obstacle; leave out water surfaces and the like.</summary>
    public int LayerMask = ~0;

    /// <summary>Pairs of points to join by hand (a ladder's foot and the roof it reaches).</summary>
    public List<(Vector3 Start, Vector3 End)> Links = [];

    /// <summary>Agents waiting for a path beyond this many in one frame wait for the next (their path stays pending).</summary>
    public int MaxPathsPerFrame = 4;

    private readonly List<NavAgent> agents = [];
    private NavMesh? mesh;
    private long budgetFrame = -1;
    private int pathsThisFrame;

    /// <summary>The baked grid; bakes now if the scene has not started yet.</summary>
    public NavMesh Mesh => mesh ??= Bake();

    public bool IsBaked => mesh is not null;

    internal IReadOnlyList<NavAgent> Agents => agents;

    public NavBakeSettings Settings => new()
    {
        CellSize = CellSize,
        AgentRadius = AgentRadius,
        AgentHeight = AgentHeight,
        StepHeight = StepHeight,
        MaxSlopeDegrees = MaxSlope,
        LayerMask = LayerMask,
    };

    protected internal override void OnStarted() => _ = Mesh;

    /// <summary>Bakes again (after the level's static geometry changed); every agent plans its path again.</summary>
    public void Rebake()
    {
        mesh = Bake();
        foreach (var a in agents)
            a.Replan();
    }

    private NavMesh Bake()
    {
        var baked = NavMesh.Bake(World.Physics, Settings);
        foreach (var (start, end) in Links)
        {
            if (baked.AddLink(start, end) is null)
                Log.Warning($"Navigation link from {start} to {end} has an end off the walkable floor.");
        }
        return baked;
    }

    internal void Register(NavAgent agent)
    {
        if (!agents.Contains(agent))
            agents.Add(agent);
    }

    internal void Unregister(NavAgent agent) => agents.Remove(agent);

    /// <summary>Spreads path searches over frames when many agents ask at once.</summary>
    internal bool TakePathBudget()
    {
        if (budgetFrame != Time.FrameCount)
        {
            budgetFrame = Time.FrameCount;
            pathsThisFrame = 0;
        }

        if (pathsThisFrame >= MaxPathsPerFrame)
            return false;
        pathsThisFrame++;
        return true;
    }
}
