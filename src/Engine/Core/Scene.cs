namespace LaneBrawler.Engine;

/// <summary>
/// The live scene: its objects in creation order and the per-callback lists of components that override a
/// frame hook. Built by a scene builder (see <see cref="World.AddScene"/>) and torn down on reload.
/// </summary>
public sealed partial class Scene
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _update = new();
    private readonly List<Component> _lateUpdate = new();
    private readonly List<Component> _fixedUpdate = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _awakeQueue = new();
    private readonly List<(SceneObject obj, double at)> _timedDestroys = new();
    private readonly List<SceneObject> _endOfFrameDestroys = new();
    private readonly ComponentRegistry _registry = new();
    private int _batchDepth;
    private long _creationOrder;
    private long _objectOrder;
    private bool _listsDirty;

    internal Scene(World world, int index, string name)
    {
        World = world;
        Index = index;
        Name = name;
    }

    public World World { get; }
    public int Index { get; }
    public string Name { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<SceneObject> Objects => _objects;
    public IReadOnlyList<SceneObject> Roots => _roots;

    private object? _context;

    /// <summary>
    /// The game's scene-wide state object (its services and the scene's singletons), made by the scene's
    /// builder or by <paramref name="make"/> on first use and dropped with the scene: each scene has its own,
    /// so two scenes never share one.
    /// </summary>
    public T Context<T>(Func<Scene, T> make) where T : class =>
        _context as T ?? (T)(_context = make(this));

    /// <summary>Changes whenever a parent changes or a rigid body joins or leaves (colliders cache their body by it).</summary>
    internal int BodyLayoutVersion { get; set; }

    // ---- building ----

    /// <summary>Creates an object; its components wake when the current build batch (if any) ends.</summary>
    public SceneObject Create(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name) { CreationOrder = _objectOrder++ };
        _objects.Add(obj);
        _roots.Add(obj);
        if (parent != null) obj.Transform.SetParent(parent, keepWorld: false);
        return obj;
    }

    /// <summary>Creates an object with one component and returns the component.</summary>
    public T Create<T>(string name, Transform? parent = null) where T : Component, new() => Create(name, parent).AddComponent<T>();

    /// <summary>Groups object creation so that every component of the group wakes after the whole group is
    /// built, in creation order (a template or scene sees its own parts from Awake).</summary>
    public IDisposable Batch() => new BatchScope(this);

    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        SceneObject obj;
        using (Batch())
        {
            obj = template.Build(this);
            if (parent != null) obj.Transform.SetParent(parent, keepWorld: false);
            obj.Transform.Position = position;
            obj.Transform.Rotation = rotation;
        }
        return obj;
    }

    public SceneObject Instantiate(Template template, Transform? parent = null) =>
        Instantiate(template, parent?.Position ?? Vector3.Zero, parent?.Rotation ?? Quaternion.Identity, parent);

    private sealed class BatchScope : IDisposable
    {
        private Scene? _scene;
        public BatchScope(Scene scene) { _scene = scene; scene._batchDepth++; }
        public void Dispose()
        {
            if (_scene == null) return;
            var s = _scene;
            _scene = null;
            if (--s._batchDepth == 0) s.FlushAwake();
        }
    }

    internal void ComponentAdded(Component c)
    {
        c.CreationOrder = _creationOrder++;
        _registry.Added(c);
        if (c is Physics.Rigidbody) BodyLayoutVersion++;
        if (_batchDepth > 0) _awakeQueue.Add(c);
        else TryWake(c);
    }

    private void FlushAwake()
    {
        // Components added while waking join the same flush.
        for (int i = 0; i < _awakeQueue.Count; i++) TryWake(_awakeQueue[i]);
        _awakeQueue.Clear();
    }

    /// <summary>Wakes the components queued from <paramref name="from"/> on (and those their waking adds) now,
    /// inside a batch, and takes them off the queue.</summary>
    private void WakeQueuedFrom(int from)
    {
        for (int i = from; i < _awakeQueue.Count; i++) TryWake(_awakeQueue[i]);
        _awakeQueue.RemoveRange(from, _awakeQueue.Count - from);
    }

    private void TryWake(Component c)
    {
        if (c.Awoken || !c.IsAlive || !c.SceneObject.ActiveInHierarchy) return;
        c.Awoken = true;
        World.Call(c, Callback.Awake);
        if (!c.IsAlive) return;
        Register(c);
        if (c.Enabled && c.SceneObject.ActiveInHierarchy) Enable(c);
    }

    private void Register(Component c)
    {
        if ((c.HookMask & Hooks.Update) != 0) _update.Add(c);
        if ((c.HookMask & Hooks.LateUpdate) != 0) _lateUpdate.Add(c);
        if ((c.HookMask & Hooks.FixedUpdate) != 0) _fixedUpdate.Add(c);
        World.ComponentRegistered(c);
    }

    /// <summary>Objects that became active in the hierarchy so far (the physics world looks for colliders to
    /// take back into its order when it changed).</summary>
    internal int Activations;

    private void Enable(Component c)
    {
        if (c.EnabledCallbackDone) return;
        c.EnabledCallbackDone = true;
        if (c is Physics.Collider collider) World.Physics.Unpark(collider);
        else if (c is Physics.Rigidbody body) World.Physics.BodyOn(body);
        World.Call(c, Callback.OnEnable);
        if (!c.Started && !c.StartQueued && c.IsAlive)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    private void Disable(Component c)
    {
        if (!c.EnabledCallbackDone) return;
        c.EnabledCallbackDone = false;
        if (c is Physics.Collider collider) World.Physics.Park(collider);
        else if (c is Physics.Rigidbody body) World.Physics.BodyOff(body);
        World.Call(c, Callback.OnDisable);
    }

    internal void SetEnabledState(Component c, bool enabled)
    {
        if (enabled) Enable(c); else Disable(c);
    }

    internal void HierarchyActiveChanged(Component c, bool active)
    {
        if (active)
        {
            if (!c.Awoken)
            {
                if (_batchDepth > 0) { if (!_awakeQueue.Contains(c)) _awakeQueue.Add(c); }
                else TryWake(c);
            }
            else if (c.Enabled) Enable(c);
        }
        else
        {
            if (!c.Awoken) return;
            World.Routines.StopAll(c);
            if (c.Enabled) Disable(c);
        }
    }

    // ---- queries ----

    // Find-by-type reads the per-type registry: it costs the number of components of that type, not a walk.

    /// <summary>The first live component of type <typeparamref name="T"/> in creation order.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        var list = _registry.Of<T>(_objects);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (includeInactive || c.SceneObject.ActiveInHierarchy) return (T)(object)c;
        }
        return null;
    }

    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        var list = _registry.Of<T>(_objects);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (includeInactive || c.SceneObject.ActiveInHierarchy) results.Add((T)(object)c);
        }
    }

    /// <summary>
    /// Every live component of type <typeparamref name="T"/>, active or not, in creation order, read straight
    /// from the registry: nothing is copied, so a per-frame walk over them costs only the walk. The view is
    /// live; do not add or destroy components of the type while walking it (use <see cref="FindAll{T}(List{T}, bool)"/>).
    /// </summary>
    public ComponentsOf<T> All<T>() where T : class => new(_registry.Of<T>(_objects));

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
            if (o.IsAlive && o.ActiveInHierarchy && o.Tag == tag) return o;
        return null;
    }

    public SceneObject? Find(string name)
    {
        foreach (var o in _objects)
            if (o.IsAlive && o.Name == name) return o;
        return null;
    }

    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    /// <summary>Keeps the root list in step with re-parenting: a node that leaves its parent becomes a root
    /// (and is torn down with the scene), one that gets a parent is no longer one.</summary>
    internal void RootChanged(SceneObject o, bool isRoot)
    {
        if (isRoot) _roots.Add(o);
        else
        {
            // Searched from the end: a node is most often parented right after it was made.
            int i = _roots.LastIndexOf(o);
            if (i >= 0) _roots.RemoveAt(i);
        }
    }

    // ---- destruction ----

    /// <summary>Destroys the object (and its children) at the end of this frame, or after
    /// <paramref name="delay"/> seconds of scaled time.</summary>
    public void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || !obj.IsAlive) return;
        if (delay > 0) _timedDestroys.Add((obj, World.Time.ScaledTimeExact + delay));
        else if (!_endOfFrameDestroys.Contains(obj)) _endOfFrameDestroys.Add(obj);
    }

    /// <summary>Destroys one component now (its object stays).</summary>
    public void Destroy(Component? c)
    {
        if (c == null || !c.IsAlive) return;
        DestroyComponentNow(c);
    }

    /// <summary>Destroys the object and its children at once.</summary>
    public void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || !obj.IsAlive) return;
        foreach (var child in obj.Transform.Children.ToArray()) DestroyImmediate(child.SceneObject);
        foreach (var c in obj.Components.ToArray()) DestroyComponentNow(c);
        obj.MarkDestroyed();
        if (obj.Transform.Parent != null) obj.Transform.Parent.DetachChild(obj.Transform);
        else _roots.Remove(obj);
        _listsDirty = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.Destroyed) return;
        World.Routines.StopAll(c);
        World.Delayed.Cancel(c, null);
        if (c.Awoken)
        {
            if (c.EnabledCallbackDone) Disable(c);
            World.Call(c, Callback.OnDestroy);
        }
        c.Destroyed = true;
        _registry.Removed(c);
        if (c is Physics.Rigidbody) BodyLayoutVersion++;
        World.ComponentUnregistered(c);
        c.SceneObject.RemoveComponent(c);
        _listsDirty = true;
    }

    internal void ProcessTimedDestroys()
    {
        double now = World.Time.ScaledTimeExact + 1e-7;
        if (_timedRecycles.Count > 0) ProcessTimedRecycles(now);
        if (_timedDestroys.Count == 0) return;
        for (int i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            if (_timedDestroys[i].at <= now)
            {
                var o = _timedDestroys[i].obj;
                _timedDestroys.RemoveAt(i);
                if (!_endOfFrameDestroys.Contains(o)) _endOfFrameDestroys.Add(o);
            }
        }
    }

    internal void ProcessEndOfFrameDestroys()
    {
        if (_endOfFrameRecycles.Count > 0) ProcessEndOfFrameRecycles();
        if (_endOfFrameDestroys.Count > 0)
        {
            for (int i = 0; i < _endOfFrameDestroys.Count; i++) DestroyImmediate(_endOfFrameDestroys[i]);
            _endOfFrameDestroys.Clear();
        }
        if (_listsDirty) Compact();
    }

    private void Compact()
    {
        _listsDirty = false;
        _objects.RemoveAll(static o => !o.IsAlive);
        _update.RemoveAll(static c => !c.IsAlive);
        _lateUpdate.RemoveAll(static c => !c.IsAlive);
        _fixedUpdate.RemoveAll(static c => !c.IsAlive);
        _timedDestroys.RemoveAll(static e => !e.obj.IsAlive);
    }

    internal void TearDown()
    {
        foreach (var root in _roots.ToArray()) DestroyImmediate(root);
        _objects.Clear();
        _roots.Clear();
        _update.Clear();
        _lateUpdate.Clear();
        _fixedUpdate.Clear();
        _startQueue.Clear();
        _timedDestroys.Clear();
        _endOfFrameDestroys.Clear();
        _registry.Clear();
        ClearStock();
        IsLoaded = false;
    }

    // ---- frame phases ----

    internal void RunStarts()
    {
        // Components created by a Start join this same pass.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.StartQueued = false;
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            World.Call(c, Callback.Start);
        }
        _startQueue.Clear();
    }

    internal void RunUpdates() => RunList(_update, Callback.Update);
    internal void RunLateUpdates() => RunList(_lateUpdate, Callback.LateUpdate);
    internal void RunFixedUpdates() => RunList(_fixedUpdate, Callback.FixedUpdate);

    private void RunList(List<Component> list, Callback callback)
    {
        // Components added during the pass wait for the next frame (their Start comes first).
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            // The component's own switched-on flag first: a put-away one (its object inactive) is passed over
            // without reading its object.
            if (!c.EnabledCallbackDone || !c.Started || !c.IsActiveAndEnabled) continue;
            World.Call(c, callback);
        }
    }
}
