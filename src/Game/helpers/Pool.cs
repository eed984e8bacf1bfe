namespace Kavo.Helpers;

/// <summary>
/// Hands out reusable copies of one template, so effects that come in bursts (flying coin icons, thrown
/// coins) do not make and destroy objects each time. An object is free again when it is handed back or, in
/// timed mode, once <see cref="busyDuration"/> seconds of game time (scaled, so a pause holds it) have passed
/// since it was handed out. The pool never activates, hides or resets its objects: users do that.
/// T is <see cref="SceneObject"/> or a component type found on the template's root.
/// Copies are made in the running scene; objects destroyed by anyone else are dropped at the next request.
/// </summary>
public sealed class Pool<T> : IDisposable where T : class
{
    private static readonly bool IsSelfChecking = typeof(IPooledObject).IsAssignableFrom(typeof(T));

    private readonly List<PoolItem<T>> _list = new();
    private Template? _prefab;
    public bool workAccordingToTime;
    public float busyDuration;

    public Pool() { }

    public Pool(Template? prefab, bool workAccordingToTime, float duration)
    {
        _prefab = prefab;
        this.workAccordingToTime = workAccordingToTime;
        busyDuration = duration;
    }

    public Template? Prefab
    {
        get => _prefab;
        set => _prefab = value;
    }

    /// <summary>Every object the pool has made, in creation order.</summary>
    public int Count => _list.Count;

    /// <summary>Objects handed out and not yet free again.</summary>
    public int InUseCount
    {
        get
        {
            int n = 0;
            float now = PoolItem<T>.Now;
            foreach (var item in _list)
                if (!IsFree(item, now)) n++;
            return n;
        }
    }

    /// <summary>The earliest free object, else a new copy of the template; null when none is free and there
    /// is no template (or no running scene to make a copy in).</summary>
    public T? GetAvailableObject()
    {
        CheckNull();
        if (IsSelfChecking)
            for (int i = 0; i < _list.Count; i++) ((IPooledObject)_list[i].value).CheckAvailable(this);

        float now = PoolItem<T>.Now;
        for (int i = 0; i < _list.Count; i++)
        {
            if (!IsFree(_list[i], now)) continue;
            _list[i] = new PoolItem<T>(_list[i], true);
            return _list[i].value;
        }

        var made = World.Current?.Scene is { IsLoaded: true } scene ? MakeCopy(scene) : null;
        if (made != null) _list.Add(new PoolItem<T>(made, true));
        return made;
    }

    /// <summary>Makes copies in <paramref name="scene"/> until the pool holds <paramref name="count"/>, each
    /// free and inactive, so that a level built with them takes its first bursts from the pool instead of
    /// building copies in the middle of a fight. A copy made here wakes when its user first shows it, as
    /// one made on demand would.</summary>
    public void Fill(Scene scene, int count)
    {
        _list.EnsureCapacity(count);
        while (_list.Count < count && MakeCopy(scene, inactive: true) is { } made)
            _list.Add(new PoolItem<T>(made, false));
    }

    /// <summary>Hands <paramref name="obj"/> back; an object the pool does not hold is ignored.</summary>
    public void SetObjectAvailable(T obj)
    {
        for (int i = 0; i < _list.Count; i++)
        {
            if (!ReferenceEquals(_list[i].value, obj)) continue;
            _list[i] = new PoolItem<T>(_list[i], false);
            return;
        }
    }

    /// <summary>Destroys the objects still handed out and forgets every entry.</summary>
    public void Dispose()
    {
        foreach (var item in _list)
            if (item.isInUse && SceneObjectOf(item.value) is { IsAlive: true } obj) obj.Scene.Destroy(obj);
        _list.Clear();
    }

    private bool IsFree(in PoolItem<T> item, float now) =>
        !item.isInUse || (workAccordingToTime && now - item.lastUseTime > busyDuration);

    /// <summary>Drops entries whose object is gone (destroyed, or its scene torn down), keeping the order.</summary>
    private void CheckNull()
    {
        for (int i = _list.Count - 1; i >= 0; i--)
            if (IsGone(_list[i].value)) _list.RemoveAt(i);
    }

    private T? MakeCopy(Scene scene, bool inactive = false)
    {
        if (_prefab == null) return null;
        SceneObject obj;
        using (scene.Batch())
        {
            obj = scene.Instantiate(_prefab);
            if (inactive) obj.SetActive(false);
        }
        if (obj is T asObject) return asObject;
        if (obj.GetComponent<T>() is { } component) return component;
        // The template does not make a T: nothing to hand out.
        scene.DestroyImmediate(obj);
        return null;
    }

    private static bool IsGone(T? value) => value switch
    {
        null => true,
        SceneObject o => !o.IsAlive,
        Component c => !c.IsAlive,
        _ => false,
    };

    private static SceneObject? SceneObjectOf(T? value) => value switch
    {
        SceneObject o => o,
        Component { IsAlive: true } c => c.SceneObject,
        _ => null,
    };
}
