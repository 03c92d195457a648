namespace Ironvale.Engine.Core;

/// <summary>A loaded (or loading) scene: the root objects that a scene builder created.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> RootList = [];

    internal Scene(World world, string name)
    {
        World = world;
        Name = name;
    }

    public World World { get; }
    public string Name { get; }
    public bool IsActivated { get; internal set; }
    public IReadOnlyList<SceneObject> Roots => RootList;

    /// <summary>Creates an object in this scene (under <paramref name="parent"/> when given).</summary>
    public SceneObject Create(string name, SceneObject? parent = null, bool active = true) =>
        World.CreateIn(this, name, parent, active);

    public IEnumerable<SceneObject> AllObjects() => RootList.ToArray().SelectMany(r => r.SelfAndDescendants());

    public SceneObject? Find(string name) => AllObjects().FirstOrDefault(o => o.Name == name);

    public override string ToString() => $"Scene '{Name}'";
}

/// <summary>A running asynchronous scene load: progress goes from 0 to 0.9 while building, 1 once activated.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName, IEnumerator<float> builder, Scene scene)
    {
        SceneName = sceneName;
        Builder = builder;
        Scene = scene;
    }

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool IsCancelled { get; internal set; }
    internal IEnumerator<float> Builder { get; }
    internal Scene Scene { get; }
    internal bool Built { get; set; }
}

/// <summary>Builders by scene name. A builder creates a scene's objects, yielding its progress (0..1) between slices.</summary>
public sealed class SceneLoader
{
    private readonly Dictionary<string, Func<Scene, IEnumerable<float>>> builders = new(StringComparer.Ordinal);
    private readonly World world;

    internal SceneLoader(World world) => this.world = world;

    public SceneLoad? Pending { get; private set; }
    public IEnumerable<string> Names => builders.Keys;

    public void Register(string sceneName, Func<Scene, IEnumerable<float>> builder) => builders[sceneName] = builder;

    public void Register(string sceneName, Action<Scene> builder) => builders[sceneName] = s => Single(builder, s);

    private static IEnumerable<float> Single(Action<Scene> build, Scene scene)
    {
        build(scene);
        yield return 1f;
    }

    public bool Has(string sceneName) => builders.ContainsKey(sceneName);

    /// <summary>Starts building the scene over the next frames; when done it replaces the current scenes.</summary>
    public SceneLoad LoadAsync(string sceneName)
    {
        if (!builders.TryGetValue(sceneName, out var builder))
            throw new KeyNotFoundException($"No scene named '{sceneName}' is registered.");
        if (Pending is not null)
        {
            Pending.IsCancelled = true;
            world.DiscardScene(Pending.Scene);
        }
        var scene = new Scene(world, sceneName);
        Pending = new SceneLoad(sceneName, builder(scene).GetEnumerator(), scene);
        return Pending;
    }

    /// <summary>Builds and activates a scene at once (start-up and tests).</summary>
    public void LoadNow(string sceneName)
    {
        var load = LoadAsync(sceneName);
        while (!load.IsDone)
            Advance();
    }

    /// <summary>One slice of the pending load; called once per frame.</summary>
    internal void Advance()
    {
        var load = Pending;
        if (load is null)
            return;
        if (!load.Built)
        {
            if (load.Builder.MoveNext())
            {
                load.Progress = Math.Clamp(load.Builder.Current, 0f, 1f) * 0.9f;
                return;
            }
            load.Built = true;
            load.Progress = 0.9f;
            return;
        }
        Pending = null;
        world.ActivateLoadedScene(load.Scene);
        load.Progress = 1f;
        load.IsDone = true;
    }
}
