namespace LaneBrawler.Engine;

/// <summary>
/// A scene object: a name, an active flag, a physics layer, a tag, a position node and components.
/// Create one through <see cref="Scene.Create"/>; it belongs to that scene and dies with it.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    // Whether this object and every ancestor are active (and it is alive): kept by every change of an active
    // flag or a parent, so that the test costs nothing however deep the object sits.
    private bool _activeInHierarchy = true;
    private int _layer;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }
    public World World => Scene.World;
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public bool IsAlive { get; private set; } = true;
    public bool ActiveSelf => _activeSelf;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Rank in the scene's creation order (find-by-type answers in this order).</summary>
    internal long CreationOrder { get; set; }

    // Kept by the scene's stock of reusable instances (Scene.Reuse / Scene.Recycle / Scene.Renew).
    internal Template? MadeFrom;
    internal bool InStock;
    internal bool RecyclePending;
    internal bool Renewing;

    /// <summary>How many times this instance has been handed out again by <see cref="Scene.Reuse"/> or
    /// <see cref="Scene.TakeStocked"/>: a watcher that keeps an instance to react to it once tells a new life of
    /// the same instance by it.</summary>
    public int Reuses { get; internal set; }

    /// <summary>True for an instance made by <see cref="Scene.Reuse"/> or <see cref="Scene.Stock"/>: its
    /// <see cref="Scene.Recycle"/> puts it away for the next one instead of destroying it.</summary>
    public bool IsReusable => MadeFrom != null;

    /// <summary>Physics layer index (0..31); see <see cref="Layers"/> for names.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < Layers.Count ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || !IsAlive) return;
        bool wasActive = _activeInHierarchy;
        _activeSelf = active;
        RefreshActive();
        bool isActive = _activeInHierarchy;
        if (Transform.InUi()) World.Ui.InvalidateLayout();
        if (wasActive != isActive) PropagateActive(isActive);
    }

    internal void ParentChanged()
    {
        // A change of parent may change whether the subtree is active in the hierarchy.
        RefreshActive();
        PropagateActive(_activeInHierarchy);
    }

    /// <summary>Works out the hierarchy flag of this object and its subtree again (all of it before any
    /// component hears of the change, so every callback reads the new state).</summary>
    private void RefreshActive()
    {
        var parent = Transform.Parent;
        bool was = _activeInHierarchy;
        _activeInHierarchy = _activeSelf && IsAlive && (parent == null || parent.SceneObject._activeInHierarchy);
        if (_activeInHierarchy && !was) Scene.Activations++;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.RefreshActive();
    }

    // The callbacks of a change of activity may add or remove parts, so each level walks a copy. The copies
    // live in scratch lists kept per nesting level (and per thread), so toggling an object allocates nothing
    // once the deepest nesting has been seen.
    [ThreadStatic] private static List<List<Component>>? _componentCopies;
    [ThreadStatic] private static List<List<Transform>>? _childCopies;
    [ThreadStatic] private static int _propagationDepth;

    private void PropagateActive(bool active)
    {
        var componentCopies = _componentCopies ??= new();
        var childCopies = _childCopies ??= new();
        int depth = _propagationDepth++;
        if (componentCopies.Count <= depth)
        {
            // Room for a large object from the start: a copy that grows later allocates in a warm scene.
            componentCopies.Add(new List<Component>(32));
            childCopies.Add(new List<Transform>(32));
        }
        var components = componentCopies[depth];
        var children = childCopies[depth];
        try
        {
            components.AddRange(_components);
            for (int i = 0; i < components.Count; i++) components[i].HierarchyActiveChanged(active);
            var own = Transform.Children;
            for (int i = 0; i < own.Count; i++) children.Add(own[i]);
            for (int i = 0; i < children.Count; i++)
                if (children[i].SceneObject._activeSelf) children[i].SceneObject.PropagateActive(active);
        }
        finally
        {
            components.Clear();
            children.Clear();
            _propagationDepth--;
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds a component made elsewhere (for components with constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    private void Attach(Component c)
    {
        if (!IsAlive) throw new InvalidOperationException($"\"{Name}\" is destroyed");
        c.Bind(this);
        _components.Add(c);
        Scene.ComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        var components = _components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && components[i].IsAlive) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>This object's first <typeparamref name="T"/>, else the first among its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // Indexed, not enumerated: the children are an interface, whose enumerator would be allocated.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && c.IsAlive) results.Add(t);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>This object's first <typeparamref name="T"/>, else the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal void MarkDestroyed()
    {
        IsAlive = false;
        _activeInHierarchy = false;
    }

    public override string ToString() => $"SceneObject({Name})";
}
