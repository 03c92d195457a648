using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Input;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Save;
using Ironvale.Engine.UI;

namespace Ironvale.Engine.Core;

/// <summary>Services of the machine the game runs on.</summary>
public interface IPlatform
{
    /// <summary>Opens an https address in the desktop's browser; other addresses are refused.</summary>
    bool OpenUrl(string url);
    void KeepScreenOn(bool on);
    bool IsNetworkReachable { get; }
}

/// <summary>
/// The running game: scenes and their objects, the clocks, the frame loop, and the services behaviours use.
/// A window host or the headless test host owns one and calls <see cref="Step"/> once per frame.
/// </summary>
public sealed class World : IDisposable
{
    // Which per-step methods a behaviour type overrides, found once per type: most behaviours override
    // few of them, and calling the empty ones of hundreds of soldiers' parts every step adds up.
    private static readonly ConcurrentDictionary<Type, StepKinds> stepsByType = new();

    // `live` holds every live behaviour in activation order; the step lists are its members that override
    // that step, in the same order, and `unstarted` its members not started yet.
    private readonly List<Behaviour> live = [];
    private readonly HashSet<Behaviour> inLiveList = [];
    private readonly List<Behaviour> frameLive = [];
    private readonly List<Behaviour> physicsLive = [];
    private readonly List<Behaviour> unstarted = [];
    private readonly List<Behaviour> frameBuffer = [];
    private readonly List<SceneObject> destroyQueue = [];
    private readonly List<(SceneObject Target, double At)> delayedDestroys = [];
    private readonly Scene persistent;
    private readonly Scene staging;
    private bool liveDirty;

    // How long the player sees that the save could not be loaded as it was.
    private const double LoadNoticeSeconds = 12.0;
    private bool loadNoticeShown;
    private string? shownWriteProblem;

    public World(SaveStore save, IAudioDevice audio, IInputDevice inputDevice, IPlatform platform, int seed = 0)
    {
        Save = save;
        Audio = audio;
        InputDevice = inputDevice;
        Platform = platform;
        Rng = seed == 0 ? new Random() : new Random(seed);
        Time = new GameTime();
        Log = new EngineLog();
        Input = new InputState { CanCapturePointer = inputDevice.CanCapturePointer };
        Tasks = new TaskRunner(this);
        DelayedCalls = new DelayedCalls(this);
        Scenes = new SceneLoader(this);
        Ui = new UiSystem(this);
        persistent = new Scene(this, "Persistent") { IsActivated = true };
        staging = new Scene(this, "Templates");
        ActiveScene = new Scene(this, "Empty") { IsActivated = true };
    }

    public GameTime Time { get; }
    public EngineLog Log { get; }
    public SaveStore Save { get; }
    public IAudioDevice Audio { get; }
    public IInputDevice InputDevice { get; }
    public InputState Input { get; }
    public IPlatform Platform { get; }
    public Random Rng { get; }
    public TaskRunner Tasks { get; }
    public DelayedCalls DelayedCalls { get; }
    public SceneLoader Scenes { get; }
    public UiSystem Ui { get; }
    public PhysicsWorld Physics { get; } = new();
    public FramePacing Pacing { get; } = new();
    public Scene ActiveScene { get; private set; }
    public string ActiveSceneName => ActiveScene.Name;
    public Scene PersistentScene => persistent;

    /// <summary>Set when the game asked to end; the host leaves its loop.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>In tests a behaviour's exception fails the test; in the window it is logged and play goes on.</summary>
    public bool ThrowOnBehaviourError { get; set; } = true;

    /// <summary>
    /// Whether a renderer draws this world. Work that only changes how a scene looks (the light baked
    /// into static batches) is skipped where nothing is drawn, which keeps headless play fast.
    /// </summary>
    public bool DrawsFrames { get; set; }

    /// <summary>Runs once per physics step after the behaviours' physics step (the physics simulation hooks in here).</summary>
    public Action<float>? PhysicsStepped { get; set; }

    public event Action<Scene>? SceneActivated;

    public void Quit() => QuitRequested = true;

    // ---- objects ----

    public SceneObject CreateObject(string name, SceneObject? parent = null, bool active = true) =>
        CreateIn(parent?.Scene ?? ActiveScene, name, parent, active);

    /// <summary>Creates a template: an object kept outside the running scenes, to be cloned.</summary>
    public SceneObject CreateTemplate(string name) => CreateIn(staging, name, null, true);

    internal SceneObject CreateIn(Scene scene, string name, SceneObject? parent, bool active)
    {
        var obj = new SceneObject(this, scene, name, active);
        if (parent is null)
        {
            scene.RootList.Add(obj);
            if (obj.ActiveInHierarchy)
                ActivateTree(obj);
        }
        else
        {
            obj.Transform.SetParent(parent.Transform);
        }
        return obj;
    }

    /// <summary>Marks a root object to survive scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.Parent is not null)
            obj.Transform.SetParent(null, keepWorld: true);
        var from = obj.Scene;
        if (from == persistent)
            return;
        var wasActive = obj.ActiveInHierarchy;
        from.RootList.Remove(obj);
        persistent.RootList.Add(obj);
        obj.MoveToScene(persistent);
        HierarchyChanged(obj, wasActive);
    }

    public SceneObject Clone(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        Cloner.Clone(this, template, position, rotation, parent, staging, parent?.Scene ?? ActiveScene);

    public SceneObject Clone(SceneObject template, SceneObject? parent = null) =>
        Clone(template, template.Transform.Position, template.Transform.Rotation, parent);

    /// <summary>Removes an object and its children at the end of the frame (or after a game-time delay).</summary>
    public void Destroy(SceneObject obj, float delaySeconds = 0f)
    {
        if (obj.IsDestroyed || obj.DestroyQueued)
            return;
        if (delaySeconds > 0f)
        {
            delayedDestroys.Add((obj, Time.Time + delaySeconds));
            return;
        }
        obj.DestroyQueued = true;
        destroyQueue.Add(obj);
    }

    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return persistent;
            yield return ActiveScene;
        }
    }

    /// <summary>The first behaviour of type T on an active object of the loaded scenes, or null.</summary>
    public T? FindFirst<T>() where T : class
    {
        // Many behaviours look a singleton up every frame; the answer only changes when one of its kind goes
        // live or the one found dies.
        if (firstOfType.TryGetValue(typeof(T), out var kept))
            return (T?)(object?)kept;
        T? found = null;
        foreach (var b in live)
        {
            if (b.IsLive && b is T t)
            {
                found = t;
                break;
            }
        }
        firstOfType[typeof(T)] = found as Behaviour;
        return found;
    }

    private readonly Dictionary<Type, Behaviour?> firstOfType = [];
    private readonly List<Type> staleTypes = [];

    private void LifeChanged(Behaviour b, bool nowLive)
    {
        if (firstOfType.Count == 0)
            return;
        staleTypes.Clear();
        foreach (var (type, found) in firstOfType)
        {
            if (nowLive ? type.IsInstanceOfType(b) : found == b)
                staleTypes.Add(type);
        }
        foreach (var type in staleTypes)
            firstOfType.Remove(type);
    }

    /// <summary>The first behaviour of type T; a missing one is a scene configuration error.</summary>
    public T FindRequired<T>() where T : class =>
        FindFirst<T>() ?? throw new InvalidOperationException($"Scene configuration error: no active {typeof(T).Name} in '{ActiveSceneName}'.");

    public List<T> FindAll<T>() where T : class => live.Where(b => b.IsLive).OfType<T>().ToList();

    public IEnumerable<SceneObject> FindWithTag(string tag) =>
        LoadedScenes.SelectMany(s => s.AllObjects()).Where(o => o.Tag == tag && o.ActiveInHierarchy);

    public SceneObject? FindObject(string name) =>
        LoadedScenes.SelectMany(s => s.AllObjects()).FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy);

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="realSeconds"/> of real time.</summary>
    public void Step(float realSeconds)
    {
        Time.Advance(realSeconds);
        InputDevice.Poll(Input.Raw);
        Input.AddSources();
        Input.Update(Time.UnscaledDeltaTime);
        Scenes.Advance();
        Compact();
        StartPending();

        Time.PhysicsAccumulator += Time.DeltaTime;
        var steps = 0;
        while (Time.PhysicsAccumulator >= Time.FixedDeltaTime - 1e-7f && steps < 5)
        {
            Time.PhysicsAccumulator -= Time.FixedDeltaTime;
            steps++;
            var fixedWalk = Timings is null ? 0L : Stopwatch.GetTimestamp();
            RunStep(physicsLive, StepKinds.Physics);
            if (Timings is not null)
                AddTiming("(all physics behaviours)", fixedWalk);
            var t0 = Timings is null ? 0L : Stopwatch.GetTimestamp();
            StepPhysics(Time.FixedDeltaTime);
            if (Timings is not null)
                AddTiming("(physics step)", t0);
            PhysicsStepped?.Invoke(Time.FixedDeltaTime);
        }
        if (steps == 5)
            Time.PhysicsAccumulator = 0f;

        var ui = Timings is null ? 0L : Stopwatch.GetTimestamp();
        Ui.Update();
        if (Timings is not null)
            AddTiming("(interface)", ui);
        StartPending();
        var walk = Timings is null ? 0L : Stopwatch.GetTimestamp();
        RunStep(frameLive, StepKinds.Frame);
        if (Timings is not null)
            AddTiming("(all frame behaviours)", walk);
        var rest = Timings is null ? 0L : Stopwatch.GetTimestamp();
        Tasks.Resume();
        DelayedCalls.Fire();
        Audio.Update(Time.UnscaledDeltaTime);
        Save.Tick(Time.RealTime);
        ShowSaveNotices();
        EndOfFrame();
        Input.EndFrame();
        if (Timings is not null)
            AddTiming("(tasks, audio, save, end)", rest);
    }

    private void ShowSaveNotices()
    {
        if (!loadNoticeShown && Save.LoadProblem is { } loaded)
        {
            loadNoticeShown = true;
            Ui.Notices.Set("save-load", loaded, Time.RealTime + LoadNoticeSeconds);
        }
        // Only when it changes: looking the notice up every frame costs garbage.
        if (Save.WriteProblem != shownWriteProblem)
        {
            shownWriteProblem = Save.WriteProblem;
            Ui.Notices.Set("save-write", shownWriteProblem);
        }
        Ui.Notices.Expire(Time.RealTime);
    }

    private void StepPhysics(float dt)
    {
        Physics.Step(dt);
        var bodies = Physics.Bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].Shape.Owner is SceneObject o && o.Get<PhysicsBody>() is { } pb)
                pb.SyncFromBody();
        }
        var events = Physics.TriggerEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Trigger.Owner is not SceneObject trigger || OwnerOf(e.Other) is not { } other)
                continue;
            DeliverTrigger(trigger, other, e.Entered);
            DeliverTrigger(other, trigger, e.Entered);
        }
    }

    private static SceneObject? OwnerOf(object other) => other switch
    {
        Collider c => (c.Body?.Shape.Owner ?? c.Owner) as SceneObject,
        CapsuleMover m => m.Owner as SceneObject,
        _ => null,
    };

    private void DeliverTrigger(SceneObject to, SceneObject other, bool entered)
    {
        if (to.IsDestroyed)
            return;
        foreach (var b in to.Behaviours.ToArray())
        {
            if (!b.IsLive || !b.Enabled)
                continue;
            if (entered)
                Guard(b, other, static (b, o) => b.OnTriggerEntered(o));
            else
                Guard(b, other, static (b, o) => b.OnTriggerLeft(o));
        }
    }

    [Flags]
    private enum StepKinds
    {
        None = 0,
        Frame = 1,
        Physics = 2,
    }

    private static StepKinds StepsOf(Type type) => stepsByType.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Behaviour.OnFrame)) ? StepKinds.Frame : StepKinds.None)
        | (Overrides(t, nameof(Behaviour.OnPhysicsStep)) ? StepKinds.Physics : StepKinds.None));

    private static bool Overrides(Type type, string method)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name == method && m.IsVirtual && m.GetParameters().Length == 0 && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                    return true;
            }
        }
        return false;
    }

    // Walks a copy, so behaviours added or removed by the step itself do not disturb the walk.
    private void RunStep(List<Behaviour> list, StepKinds step)
    {
        frameBuffer.Clear();
        frameBuffer.AddRange(list);
        for (var i = 0; i < frameBuffer.Count; i++)
        {
            var b = frameBuffer[i];
            if (!b.IsLive || !b.Enabled || !b.IsStarted)
                continue;
            var t0 = Timings is null ? 0L : Stopwatch.GetTimestamp();
            var bytes = Timings is null ? 0L : GC.GetAllocatedBytesForCurrentThread();
            try
            {
                if (step == StepKinds.Frame)
                    b.OnFrame();
                else
                    b.OnPhysicsStep();
            }
            catch (Exception e) when (!ThrowOnBehaviourError)
            {
                Report(b, e);
            }
            if (Timings is not null)
            {
                var garbage = GC.GetAllocatedBytesForCurrentThread() - bytes;
                AddTiming(b.GetType().Name, t0);
                if (garbage > 0)
                {
                    var name = "bytes " + b.GetType().Name;
                    Timings[name] = Timings.GetValueOrDefault(name) + garbage;
                }
            }
        }
        frameBuffer.Clear();
    }

    /// <summary>When set, collects the time spent in each kind of behaviour and in the physics step, in
    /// stopwatch ticks, for benchmarks to print where a frame goes.</summary>
    public Dictionary<string, long>? Timings { get; set; }

    private void AddTiming(string what, long start)
    {
        var spent = Stopwatch.GetTimestamp() - start;
        Timings![what] = Timings.GetValueOrDefault(what) + spent;
    }

    private void StartPending()
    {
        if (unstarted.Count == 0)
            return;
        frameBuffer.Clear();
        frameBuffer.AddRange(unstarted);
        for (var i = 0; i < frameBuffer.Count; i++)
        {
            var b = frameBuffer[i];
            if (b.IsLive && b.Enabled && !b.IsStarted)
            {
                b.IsStarted = true;
                Guard(b, static b => b.OnStarted());
            }
        }
        frameBuffer.Clear();
        unstarted.RemoveAll(static b => b.IsStarted);
    }

    private void Compact()
    {
        if (!liveDirty)
            return;
        foreach (var b in live)
        {
            if (!b.IsLive)
                inLiveList.Remove(b);
        }
        live.RemoveAll(static b => !b.IsLive);
        frameLive.RemoveAll(static b => !b.IsLive);
        physicsLive.RemoveAll(static b => !b.IsLive);
        unstarted.RemoveAll(static b => !b.IsLive);
        liveDirty = false;
    }

    private void EndOfFrame()
    {
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].At <= Time.Time)
            {
                Destroy(delayedDestroys[i].Target);
                delayedDestroys.RemoveAt(i);
            }
        }
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var obj in batch)
                DestroyNow(obj);
        }
    }

    /// <summary>Runs a behaviour's code; an error is thrown in tests, and logged in play so the others go on.</summary>
    internal void Guard<TState>(Behaviour b, TState state, Action<Behaviour, TState> action)
    {
        try
        {
            action(b, state);
        }
        catch (Exception e) when (!ThrowOnBehaviourError)
        {
            Report(b, e);
        }
    }

    internal void Guard(Behaviour b, Action<Behaviour> action) => Guard(b, action, static (b, a) => a(b));

    private void Report(Behaviour b, Exception e) =>
        Log.Error($"{b.GetType().Name} on '{b.Owner.Name}': {e.GetBaseException().Message}\n{e.StackTrace}");

    // ---- lifecycle ----

    internal void HierarchyChanged(SceneObject obj, bool wasActive)
    {
        var now = obj.ActiveInHierarchy;
        if (now == wasActive)
            return;
        if (now)
            ActivateTree(obj);
        else
            DeactivateTree(obj);
    }

    private void ActivateTree(SceneObject obj)
    {
        foreach (var b in obj.Behaviours.ToArray())
        {
            if (!obj.ActiveInHierarchy)
                return;
            Activate(b);
        }
        foreach (var child in obj.Transform.Children.ToArray())
        {
            if (child.Owner.ActiveSelf && obj.ActiveInHierarchy)
                ActivateTree(child.Owner);
        }
    }

    internal void Activate(Behaviour b)
    {
        if (b.IsLive)
            return;
        if (!b.IsCreated)
        {
            b.IsCreated = true;
            Guard(b, static b => b.OnCreated());
            if (!b.Owner.ActiveInHierarchy || b.Owner.IsDestroyed)
                return;
        }
        b.IsLive = true;
        LifeChanged(b, true);
        if (inLiveList.Add(b))
        {
            live.Add(b);
            var steps = StepsOf(b.GetType());
            if ((steps & StepKinds.Frame) != 0)
                frameLive.Add(b);
            if ((steps & StepKinds.Physics) != 0)
                physicsLive.Add(b);
            if (!b.IsStarted)
                unstarted.Add(b);
        }
        if (b.Enabled && !b.IsEnabledCalled)
            CallEnabled(b);
    }

    private void DeactivateTree(SceneObject obj)
    {
        foreach (var b in obj.Behaviours.ToArray())
        {
            if (!b.IsLive)
                continue;
            if (b.IsEnabledCalled)
                CallDisabled(b);
            b.IsLive = false;
            LifeChanged(b, false);
            liveDirty = true;
        }
        Tasks.StopAllOn(obj);
        foreach (var child in obj.Transform.Children.ToArray())
        {
            if (child.Owner.ActiveSelf)
                DeactivateTree(child.Owner);
        }
    }

    internal void CallEnabled(Behaviour b)
    {
        b.IsEnabledCalled = true;
        Guard(b, static b => b.OnEnabled());
    }

    internal void CallDisabled(Behaviour b)
    {
        b.IsEnabledCalled = false;
        Guard(b, static b => b.OnDisabled());
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
            return;
        if (obj.ActiveInHierarchy)
            DeactivateTree(obj);
        foreach (var o in obj.SelfAndDescendants().ToArray())
        {
            foreach (var b in o.Behaviours.ToArray())
            {
                if (b.IsCreated)
                    Guard(b, static b => b.OnDestroyed());
                b.IsLive = false;
                LifeChanged(b, false);
            }
            DelayedCalls.CancelAllOf(o);
            Tasks.StopAllOn(o);
            o.IsDestroyed = true;
        }
        liveDirty = true;
        var parent = obj.Transform.Parent;
        if (parent is null)
            obj.Scene.RootList.Remove(obj);
        else
            parent.DetachChildForDestroy(obj.Transform);
    }

    internal void DiscardScene(Scene scene)
    {
        foreach (var root in scene.RootList.ToArray())
            DestroyNow(root);
    }

    internal void ActivateLoadedScene(Scene scene)
    {
        var old = ActiveScene;
        foreach (var root in old.RootList.ToArray())
            DestroyNow(root);
        old.IsActivated = false;
        destroyQueue.RemoveAll(o => o.IsDestroyed);
        Compact();
        ActiveScene = scene;
        Time.SceneLoadedAt = Time.Time;
        scene.IsActivated = true;
        foreach (var root in scene.RootList.ToArray())
        {
            if (root.ActiveSelf && !root.IsDestroyed)
                ActivateTree(root);
        }
        Save.Flush();
        SceneActivated?.Invoke(scene);
    }

    /// <summary>Destroys everything, the surviving objects included (the end of the run).</summary>
    public void Dispose()
    {
        DiscardScene(ActiveScene);
        DiscardScene(persistent);
        DiscardScene(staging);
        Save.Flush();
    }
}
