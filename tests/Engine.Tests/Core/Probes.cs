using Ironvale.Engine.Core;

namespace Ironvale.Engine.Tests.Core;

/// <summary>Where probes write their calls. A class rather than a list so that clones keep writing to the same one.</summary>
internal sealed class Journal
{
    private readonly List<string> lines = [];

    public IReadOnlyList<string> Lines => lines;

    public void Add(string line) => lines.Add(line);

    /// <summary>The lines written since the last call, which are then forgotten.</summary>
    public List<string> Take()
    {
        var copy = lines.ToList();
        lines.Clear();
        return copy;
    }

    /// <summary>The lines of one probe, without its label.</summary>
    public List<string> Of(string label) =>
        lines.Where(l => l.StartsWith(label + ":", StringComparison.Ordinal)).Select(l => l[(label.Length + 1)..]).ToList();
}

/// <summary>Writes every lifecycle call to its journal as "label:call".</summary>
internal class Probe : Behaviour
{
    public Journal Journal = new();
    public string Label = "p";

    /// <summary>Off where the number of physics steps per frame does not matter to the test.</summary>
    public bool RecordPhysics = true;

    /// <summary>Runs in the frame step with the frame's number (1 for the probe's first frame).</summary>
    public Action<Probe, int>? EachFrame;

    /// <summary>Runs in each physics step.</summary>
    public Action<Probe>? EachPhysicsStep;

    public Action<Probe>? WhenCreated;
    public Action<Probe>? WhenStarted;

    public int Frames { get; private set; }

    protected void Write(string what) => Journal.Add($"{Label}:{what}");

    protected internal override void OnCreated()
    {
        Write("created");
        WhenCreated?.Invoke(this);
    }

    protected internal override void OnEnabled() => Write("enabled");

    protected internal override void OnDisabled() => Write("disabled");

    protected internal override void OnStarted()
    {
        Write("started");
        WhenStarted?.Invoke(this);
    }

    protected internal override void OnPhysicsStep()
    {
        if (RecordPhysics)
            Write("physics");
        EachPhysicsStep?.Invoke(this);
    }

    protected internal override void OnFrame()
    {
        Frames++;
        Write("frame");
        EachFrame?.Invoke(this, Frames);
    }

    protected internal override void OnDestroyed() => Write("destroyed");

    /// <summary>Called by name from delayed calls.</summary>
    public void Ping() => Write("ping");

    public void Tick() => Write("tick");

    /// <summary>A delayed call that fails.</summary>
    public void Explode() => throw new InvalidOperationException("boom");

    /// <summary>A routine that writes "task:N" at each step and waits a frame between steps.</summary>
    public IEnumerable<Wait?> Counting(int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            Write($"task:{i}");
            yield return null;
        }
        Write("task:end");
    }
}
