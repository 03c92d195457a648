/*
 * Represents one node of a scene's tree together with the behaviours it carries. The tree itself
 * is held by the Transforms, so parent, scene and effective activity are worked out by walking up
 * from here. SetActive and OnParentChanged pass the activity from before the change to the World,
 * which is told of it only once the new state is in place. Behaviours join through Attach, and the
 * searches and messages then walk the same tree up or down.
 */
using System.Numerics;

namespace Ironvale.Engine.Core;

/// <summary>An object of a scene: named, tagged, on a layer, shown or hidden, carrying behaviours.</summary>
public sealed class SceneObject
{
    private readonly List<Behaviour> behaviours = [];
    /// <summary>
    /// Only the value on a root counts, since the Scene property reads it there. On a child it may
    /// be out of date until OnParentChanged writes it again.
    /// </summary>
    private Scene scene;

    internal SceneObject(World world, Scene scene, string name, bool active)
    {
        World = world;
        this.scene = scene;
        Name = name;
        ActiveSelf = active;
        Transform = new Transform(this);
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public bool ActiveSelf { get; private set; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued { get; set; }
    public IReadOnlyList<Behaviour> Behaviours => behaviours;

    public Scene Scene
    {
        get
        {
            var root = this;
            while (root.Transform.Parent is not null)
                root = root.Transform.Parent.Owner;
            return root.scene;
        }
    }

    public SceneObject? Parent => Transform.Parent?.Owner;

    /// <summary>
    /// True only when this object and each ancestor are switched on and the root's scene is
    /// activated. Objects of a scene still being built therefore count as inactive, whatever their
    /// own flag says.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed)
                return false;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.Owner.ActiveSelf)
                    return false;
            }
            return Scene.IsActivated;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (ActiveSelf == active || IsDestroyed)
            return;
        // Has to be read before the flag changes. Under a hidden parent it is false, and the
        // object stays inactive after being switched on.
        var was = ActiveInHierarchy;
        ActiveSelf = active;
        World.HierarchyChanged(this, was);
    }

    /// <summary>
    /// Runs after the Transform has its new parent; the caller supplies the activity and scene from
    /// before. A detached object becomes a root of the scene its old tree was in, while one that
    /// gained a parent leaves the root list.
    /// </summary>
    internal void OnParentChanged(bool wasActive, Scene oldScene)
    {
        if (Transform.Parent is null)
        {
            scene = oldScene;
            if (!scene.RootList.Contains(this))
                scene.RootList.Add(this);
        }
        else
        {
            scene.RootList.Remove(this);
        }
        World.HierarchyChanged(this, wasActive);
    }

    /// <summary>
    /// Changes the field alone. The caller must move the object between the two scenes' root lists,
    /// as Cloner does.
    /// </summary>
    internal void MoveToScene(Scene target) => scene = target;

    public T Add<T>() where T : Behaviour, new() => Attach(new T());

    /// <summary>
    /// Configures before attaching, because Attach activates the behaviour at once on an active
    /// object and it should find its settings by then.
    /// </summary>
    public T Add<T>(Action<T> configure) where T : Behaviour, new()
    {
        var b = new T();
        configure(b);
        return Attach(b);
    }

    /// <summary>Attaches a behaviour that was configured before it joined its object.</summary>
    public T Attach<T>(T behaviour) where T : Behaviour
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"'{Name}' is destroyed; no behaviour can be added to it.");
        // Binding and listing come first, so that the behaviour knows its object and can be found
        // on it when it is activated.
        behaviour.Bind(this);
        behaviours.Add(behaviour);
        if (ActiveInHierarchy)
            World.Activate(behaviour);
        return behaviour;
    }

    internal void RemoveBehaviour(Behaviour behaviour) => behaviours.Remove(behaviour);

    /// <summary>
    /// Returns the first match in order of attachment. T may be an interface.
    /// </summary>
    public T? Get<T>() where T : class
    {
        foreach (var b in behaviours)
        {
            if (b is T t)
                return t;
        }
        return null;
    }

    /// <summary>A behaviour the object must carry: a missing one is a scene configuration error.</summary>
    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}: scene configuration error.");

    public IEnumerable<T> GetAll<T>() where T : class => behaviours.OfType<T>();

    /// <summary>
    /// Searches depth first, the object itself before its children, and skips each inactive branch
    /// unless told otherwise.
    /// </summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = Get<T>();
        if (own is not null)
            return own;
        foreach (var child in Transform.Children)
        {
            var found = child.Owner.GetInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public List<T> GetAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        list.AddRange(behaviours.OfType<T>());
        foreach (var child in Transform.Children)
            child.Owner.CollectInChildren(list, includeInactive);
    }

    /// <summary>
    /// Starts with this object and takes no notice of whether anything is active.
    /// </summary>
    public T? GetInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.Owner.Get<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Finds a descendant by name, or by a slash-separated path of names.</summary>
    public SceneObject? Find(string nameOrPath)
    {
        var parts = nameOrPath.Split('/');
        var current = this;
        foreach (var part in parts)
        {
            // In a path each name must be a direct child of the one before: "Arm/Hand" needs Hand
            // right under Arm. A single "Hand" prefers a direct child, then is sought at any
            // depth.
            var next = current.Transform.Children.Select(c => c.Owner).FirstOrDefault(o => o.Name == part)
                       ?? (parts.Length == 1 ? current.FindDeep(part) : null);
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    /// <summary>
    /// Goes depth first, so a match deep under the first child comes before a shallower one under
    /// the second.
    /// </summary>
    private SceneObject? FindDeep(string name)
    {
        foreach (var child in Transform.Children)
        {
            if (child.Owner.Name == name)
                return child.Owner;
            var deep = child.Owner.FindDeep(name);
            if (deep is not null)
                return deep;
        }
        return null;
    }

    /// <summary>
    /// Evaluated lazily. Each child list is copied when the walk reaches it, so the caller may
    /// reparent or remove objects while enumerating.
    /// </summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in Transform.Children.ToArray())
        {
            foreach (var o in child.Owner.SelfAndDescendants())
                yield return o;
        }
    }

    /// <summary>Calls the public method <paramref name="method"/> on every behaviour of this object and its ancestors.</summary>
    public void SendMessage(string method, object? argument = null)
    {
        // Inactive objects receive the message too, unlike in BroadcastMessage. The parent is read
        // after delivery, so a receiver that reparents the object changes the route.
        for (var t = Transform; t is not null; t = t.Parent)
            Messages.Deliver(t.Owner, method, argument);
    }

    /// <summary>Calls the public method <paramref name="method"/> on this object and every active descendant.</summary>
    public void BroadcastMessage(string method, object? argument = null)
    {
        // Checked again at each level, so a branch that an earlier receiver switched off is
        // skipped.
        if (!ActiveInHierarchy)
            return;
        Messages.Deliver(this, method, argument);
        foreach (var child in Transform.Children.ToArray())
            child.Owner.BroadcastMessage(method, argument);
    }

    public void Destroy(float delaySeconds = 0f) => World.Destroy(this, delaySeconds);

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }

    public override string ToString() => $"SceneObject '{Name}'";
}
