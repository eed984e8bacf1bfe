namespace LaneBrawler.Engine;

// Reuse of template instances for what appears per hit or per kill: Recycle puts an instance away (made
// inactive, exactly when Destroy would have destroyed it), Reuse hands it out again before making a new one.
// A reused instance keeps its components as they were left; whoever recycles a template resets what its
// life changed. An owner that must set an instance back before it wakes takes it with TakeStocked (still
// inactive), puts it back as it was built (see BuiltPose), and Renew puts it where a new instance would
// stand in every list of the scene before it is activated. The lists that hold put-away instances grow when
// a new instance is made (a frame that allocates anyway), never when one is put away, so a warm scene
// allocates nothing here.
public sealed partial class Scene
{
    private sealed class Shelf
    {
        public readonly Stack<SceneObject> Items = new();
        public int Made;
    }

    private readonly Dictionary<Template, Shelf> _stock = new();
    private int _stockMade;
    private readonly List<(SceneObject obj, double at)> _timedRecycles = new();
    private readonly List<SceneObject> _endOfFrameRecycles = new();

    /// <summary>An instance of <paramref name="template"/> at the pose, active: one put away by
    /// <see cref="Recycle"/> when there is one, else a new one (see <see cref="Instantiate(Template, Vector3, Quaternion, Transform?)"/>).</summary>
    public SceneObject Reuse(Template template, Vector3 position, Quaternion rotation)
    {
        var obj = TakeStocked(template);
        if (obj == null) return Make(template, position, rotation);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        obj.SetActive(true);
        return obj;
    }

    /// <summary>A new instance of <paramref name="template"/> at the pose that <see cref="Recycle"/> will put
    /// away for <see cref="Reuse"/> and <see cref="TakeStocked"/> (its components wake as it is made).</summary>
    public SceneObject Make(Template template, Vector3 position, Quaternion rotation)
    {
        var stock = ShelfOf(template);
        var made = Instantiate(template, position, rotation);
        made.MadeFrom = template;
        Counted(stock);
        return made;
    }

    /// <summary>Takes a put-away instance of <paramref name="template"/> out of the stock as it is: still
    /// inactive and where it was left, so its owner can set it back before it wakes; null when none is kept.
    /// The owner activates it (after <see cref="Renew"/>, for one that must pass for a new instance).</summary>
    public SceneObject? TakeStocked(Template template)
    {
        var stack = ShelfOf(template).Items;
        while (stack.Count > 0)
        {
            var obj = stack.Pop();
            if (!obj.IsAlive) continue;
            obj.InStock = false;
            obj.Reuses++;
            return obj;
        }
        return null;
    }

    private Shelf ShelfOf(Template template)
    {
        if (!_stock.TryGetValue(template, out var stock)) _stock.Add(template, stock = new Shelf());
        return stock;
    }

    /// <summary>Makes <paramref name="count"/> instances of <paramref name="template"/> and puts them away for
    /// <see cref="Reuse"/> (inactive; they wake when first handed out), so that a fight reuses instead of
    /// building. A level stocks what it shows per hit while it loads. With <paramref name="awake"/> each wakes
    /// before it is put away (Awake, OnEnable, then OnDisable; Start still waits for its first hand-out), so
    /// the scene's and the systems' lists have room for it and handing it out registers nothing new.</summary>
    public void Stock(Template template, int count, bool awake = false)
    {
        var stock = ShelfOf(template);
        for (int i = 0; i < count; i++)
        {
            SceneObject obj;
            using (Batch())
            {
                int queued = _awakeQueue.Count;
                obj = template.Build(this);
                // Stocked while a scene is being built (itself one batch), the instance would wake only when the
                // build ends, and being put away by then, never: one stocked awake wakes here, its parts in the
                // order they were made, as the end of a batch would wake them.
                if (awake && _batchDepth > 1) WakeQueuedFrom(queued);
                if (!awake) obj.SetActive(false);
            }
            if (awake) obj.SetActive(false);
            obj.MadeFrom = template;
            obj.InStock = true;
            Counted(stock);
            stock.Items.Push(obj);
        }
    }

    /// <summary>One more instance of a template exists: the lists that may hold it grow now.</summary>
    private void Counted(Shelf stock)
    {
        stock.Items.EnsureCapacity(++stock.Made);
        _stockMade++;
        _timedRecycles.EnsureCapacity(_stockMade);
        _endOfFrameRecycles.EnsureCapacity(_stockMade);
    }

    /// <summary>
    /// Puts an instance made by <see cref="Reuse"/> away for the next one: at the end of this frame, or after
    /// <paramref name="delay"/> seconds of scaled time, it is deactivated (its routines stop) and kept. An
    /// object that <see cref="Reuse"/> did not make is destroyed instead.
    /// </summary>
    public void Recycle(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || !obj.IsAlive || obj.InStock || obj.RecyclePending) return;
        if (obj.MadeFrom == null || obj.Transform.Parent != null)
        {
            Destroy(obj, delay);
            return;
        }
        obj.RecyclePending = true;
        if (delay > 0) _timedRecycles.Add((obj, World.Time.ScaledTimeExact + delay));
        else _endOfFrameRecycles.Add(obj);
    }

    private void ProcessTimedRecycles(double now)
    {
        for (int i = _timedRecycles.Count - 1; i >= 0; i--)
        {
            if (_timedRecycles[i].at > now) continue;
            _endOfFrameRecycles.Add(_timedRecycles[i].obj);
            _timedRecycles.RemoveAt(i);
        }
    }

    private void ProcessEndOfFrameRecycles()
    {
        for (int i = 0; i < _endOfFrameRecycles.Count; i++)
        {
            var obj = _endOfFrameRecycles[i];
            obj.RecyclePending = false;
            if (!obj.IsAlive) continue;
            obj.SetActive(false);
            obj.InStock = true;
            _stock[obj.MadeFrom!].Items.Push(obj);
        }
        _endOfFrameRecycles.Clear();
    }

    // ---- renewal: a reused instance in a new one's place ----

    private readonly List<SceneObject> _renewedObjects = new();
    private readonly List<Component> _renewedComponents = new();
    private readonly List<Component> _moved = new();
    private static readonly Comparison<SceneObject> ObjectsByCreation = (a, b) => a.CreationOrder.CompareTo(b.CreationOrder);
    private static readonly Comparison<Component> ComponentsByCreation = (a, b) => a.CreationOrder.CompareTo(b.CreationOrder);

    /// <summary>
    /// Puts an instance taken out of the stock where a new instance made now would stand, so that nothing
    /// can tell it from one: its objects and components get new creation numbers (keeping their order among
    /// themselves) and move to the end of the scene's lists, of the find-by-type registry and of every engine
    /// system's lists, so frame updates, finds, physics results and animation meet it after everything made
    /// before it, as they would meet a new one; and each of its woken components runs its Start again before
    /// its next frame update, in creation order, from the queue a new one's would join now (Awake does not
    /// run again: what it built is still there). Call it while the instance is inactive, before activating
    /// it. Allocates nothing once the scratch lists have grown to the largest instance renewed.
    /// </summary>
    public void Renew(SceneObject root)
    {
        if (!root.IsAlive) return;
        _renewedObjects.Clear();
        _renewedComponents.Clear();
        CollectTree(root.Transform);
        _renewedObjects.Sort(ObjectsByCreation);
        foreach (var obj in _renewedObjects)
        {
            obj.Renewing = true;
            var components = obj.Components;
            for (int i = 0; i < components.Count; i++) _renewedComponents.Add(components[i]);
        }

        foreach (var c in _renewedComponents)
        {
            _registry.Removed(c);
            if (c.Awoken) World.ComponentUnregistered(c);
        }
        foreach (var obj in _renewedObjects)
        {
            obj.CreationOrder = _objectOrder++;
            var components = obj.Components;
            for (int i = 0; i < components.Count; i++) components[i].CreationOrder = _creationOrder++;
        }
        _renewedComponents.Sort(ComponentsByCreation);
        foreach (var c in _renewedComponents)
        {
            _registry.Added(c);
            if (c.Awoken) World.ComponentRegistered(c);
        }

        MoveRenewedToEnd(_objects);
        if (root.Transform.Parent == null && _roots.Remove(root)) _roots.Add(root);
        MoveRenewedToEnd(_update);
        MoveRenewedToEnd(_lateUpdate);
        MoveRenewedToEnd(_fixedUpdate);
        foreach (var c in _renewedComponents)
        {
            if (!c.Awoken) continue;
            c.Started = false;
            if (c.StartQueued) continue;
            c.StartQueued = true;
            _startQueue.Add(c);
        }
        foreach (var obj in _renewedObjects) obj.Renewing = false;
        _renewedObjects.Clear();
        _renewedComponents.Clear();
    }

    private void CollectTree(Transform node)
    {
        _renewedObjects.Add(node.SceneObject);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) CollectTree(children[i]);
    }

    /// <summary>Moves the objects being renewed to the end of the object list, in their new order.</summary>
    private void MoveRenewedToEnd(List<SceneObject> list)
    {
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].Renewing) list[kept++] = list[i];
        if (kept == list.Count) return;
        list.RemoveRange(kept, list.Count - kept);
        list.AddRange(_renewedObjects);
    }

    /// <summary>Moves the components being renewed to the end of a frame-hook list, in their new order.</summary>
    private void MoveRenewedToEnd(List<Component> list)
    {
        _moved.Clear();
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.SceneObject.Renewing) _moved.Add(c);
            else list[kept++] = c;
        }
        if (_moved.Count == 0) return;
        list.RemoveRange(kept, _moved.Count);
        _moved.Sort(ComponentsByCreation);
        list.AddRange(_moved);
        _moved.Clear();
    }

    private void ClearStock()
    {
        _stock.Clear();
        _stockMade = 0;
        _timedRecycles.Clear();
        _endOfFrameRecycles.Clear();
    }
}
