using Ironvale.Engine.Input;
using Ironvale.Engine.Save;

namespace Ironvale.Engine.Core;

/// <summary>
/// Game logic attached to a scene object. The engine calls the lifecycle methods in this order:
/// created (first activation), enabled, started (before the first frame), physics steps and frames,
/// disabled, destroyed (end of the frame in which the object was removed).
/// </summary>
public abstract class Behaviour
{
    private SceneObject? owner;
    private bool enabled = true;

    public SceneObject Owner => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
    public World World => Owner.World;
    public Transform Transform => Owner.Transform;
    public GameTime Time => World.Time;
    public SaveStore Save => World.Save;
    public InputState Input => World.Input;
    public EngineLog Log => World.Log;
    public string Name => Owner.Name;

    internal bool IsCreated { get; set; }
    internal bool IsStarted { get; set; }
    internal bool IsLive { get; set; }
    internal bool IsEnabledCalled { get; set; }

    /// <summary>True when the behaviour is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && owner is not null && Owner.ActiveInHierarchy;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            // Only a live behaviour switches; one turned off inside OnCreated was never enabled, so it is not disabled.
            if (owner is null || !IsLive || !Owner.ActiveInHierarchy)
                return;
            if (value && !IsEnabledCalled)
                World.CallEnabled(this);
            else if (!value && IsEnabledCalled)
                World.CallDisabled(this);
        }
    }

    internal void Bind(SceneObject target)
    {
        if (owner is not null)
            throw new InvalidOperationException($"{GetType().Name} is already attached to '{owner.Name}'.");
        owner = target;
    }

    internal void Rebind(SceneObject target) => owner = target;

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnStarted() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnTriggerEntered(SceneObject other) { }
    protected internal virtual void OnTriggerLeft(SceneObject other) { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>Starts a stepped task on this behaviour. Its first step runs at once, up to its first wait.</summary>
    public SteppedTask StartTask(IEnumerable<Wait?> routine, string? name = null) =>
        World.Tasks.Start(this, routine.GetEnumerator(), name ?? routine.GetType().Name);

    public void StopTask(SteppedTask? task) => task?.Stop();

    public void StopAllTasks() => World.Tasks.StopAll(this);

    /// <summary>Calls the method named <paramref name="method"/> after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(string method, float delay) => World.DelayedCalls.Schedule(this, method, delay, -1f);

    public void InvokeRepeating(string method, float delay, float interval) => World.DelayedCalls.Schedule(this, method, delay, interval);

    public void CancelInvoke(string method) => World.DelayedCalls.Cancel(this, method);

    public void CancelInvoke() => World.DelayedCalls.Cancel(this, null);

    public bool IsInvoking(string method) => World.DelayedCalls.IsPending(this, method);

    public T? FindFirst<T>() where T : class => World.FindFirst<T>();

    public T FindRequired<T>() where T : class => World.FindRequired<T>();

    public T? Get<T>() where T : class => Owner.Get<T>();

    public void SendMessage(string method, object? argument = null) => Owner.SendMessage(method, argument);

    /// <summary>Copies this behaviour for a cloned object; the clone is re-bound and its references remapped by the caller.</summary>
    internal Behaviour CloneShallow()
    {
        var copy = (Behaviour)MemberwiseClone();
        copy.owner = null;
        copy.IsCreated = false;
        copy.IsStarted = false;
        copy.IsLive = false;
        copy.IsEnabledCalled = false;
        return copy;
    }
}
