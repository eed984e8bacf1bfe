using System.Collections.Concurrent;
using System.Reflection;

namespace LaneBrawler.Engine;

/// <summary>
/// Base of all behaviour. The hooks are empty virtuals; the engine calls only those a type overrides, each
/// through one wrapper that catches and logs an exception, so a component without a frame update costs
/// nothing per frame and one faulty component never stops the loop.
/// Life cycle: Awake (when first active) → OnEnable → Start (before its first frame update) →
/// FixedUpdate / Update / LateUpdate each frame → OnDisable → OnDestroy.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    internal bool Awoken;
    internal bool StartQueued;
    internal bool Started;
    internal bool Destroyed;
    internal bool EnabledCallbackDone;
    internal long CreationOrder;
    internal Hooks HookMask;

    // Read on every frame by every component: the fault path lives in a helper of its own so the read inlines.
    public SceneObject SceneObject => _sceneObject ?? NotAttached();
    public Transform Transform => SceneObject.Transform;
    public Scene Scene => SceneObject.Scene;
    public World World => SceneObject.Scene.World;
    public GameTime Time => World.Time;
    public InputState Input => World.Input;
    public SeededRandom Random => World.Random;
    public string Name => SceneObject.Name;

    /// <summary>The world of the object this component is attached to; null before it is attached.</summary>
    internal World? AttachedWorld => _sceneObject?.Scene.World;

    /// <summary>False once the component or its object is destroyed: a destroyed component counts as missing.</summary>
    public bool IsAlive => !Destroyed && _sceneObject is { IsAlive: true };

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsAlive && _enabled && SceneObject.ActiveInHierarchy;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            EnabledChanged();
            if (IsAlive && Awoken && SceneObject.ActiveInHierarchy) Scene.SetEnabledState(this, value);
        }
    }

    /// <summary>Told of every change of <see cref="Enabled"/>, whatever the object's activity (the UI keeps
    /// the images and texts that may take the pointer by it).</summary>
    private protected virtual void EnabledChanged() { }

    /// <summary>Static-accessor helper: true when <paramref name="c"/> is present and not destroyed.</summary>
    public static bool Alive(Component? c) => c != null && c.IsAlive;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // ---- timed routines and delayed calls ----

    /// <summary>Starts a timed routine owned by this component; its first step runs now, inside this call.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => World.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls the parameterless operation named <paramref name="methodName"/> after
    /// <paramref name="delay"/> seconds of scaled time (use nameof).</summary>
    public void Invoke(string methodName, float delay) => World.Delayed.Add(this, methodName, delay);

    public void CancelInvoke(string methodName) => World.Delayed.Cancel(this, methodName);
    public void CancelInvoke() => World.Delayed.Cancel(this, null);
    public bool IsInvoking(string methodName) => World.Delayed.IsPending(this, methodName);

    // ---- convenience lookups ----

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public T? FindFirst<T>(bool includeInactive = false) where T : class => Scene.FindFirst<T>(includeInactive);

    internal void Bind(SceneObject owner)
    {
        if (_sceneObject != null) throw new InvalidOperationException("component already attached");
        _sceneObject = owner;
        HookMask = HookTable.For(GetType());
    }

    internal void HierarchyActiveChanged(bool active) => Scene.HierarchyActiveChanged(this, active);

    private static SceneObject NotAttached() => throw new InvalidOperationException("component not attached");

    public override string ToString() => $"{GetType().Name}({_sceneObject?.Name})";
}

[Flags]
internal enum Hooks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}

internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, Hooks> Cache = new();

    public static Hooks For(Type type) => Cache.GetOrAdd(type, Compute);

    private static Hooks Compute(Type type)
    {
        var hooks = Hooks.None;
        if (Overrides(type, nameof(Component.Update))) hooks |= Hooks.Update;
        if (Overrides(type, nameof(Component.LateUpdate))) hooks |= Hooks.LateUpdate;
        if (Overrides(type, nameof(Component.FixedUpdate))) hooks |= Hooks.FixedUpdate;
        return hooks;
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
