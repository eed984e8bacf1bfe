using System.Collections.Concurrent;
using System.Reflection;

namespace LaneBrawler.Engine;

/// <summary>Operations called by name after a delay of scaled time, in the order they fall due.</summary>
internal sealed class DelayedCalls
{
    private sealed class Pending
    {
        public Component Target = null!;
        public string Name = "";
        public Action<Component> Call = null!;
        public double DueAt;
        public long Order;
        public bool Cancelled;
    }

    // Shared by every world; read without a lock, so worlds on several threads never wait on each other. Each
    // operation is kept as a direct call that takes its component as the argument, bound to none, so that a
    // call record can serve any component and operation.
    private static readonly ConcurrentDictionary<(Type type, string name), Action<Component>?> Operations = new();
    private static readonly MethodInfo MakeTyped = typeof(DelayedCalls).GetMethod(nameof(Typed), BindingFlags.NonPublic | BindingFlags.Static)!;
    private readonly World _world;
    // Room for a busy scene's calls from the start, so a fight never grows these lists.
    private const int Room = 64;
    private readonly List<Pending> _pending = new(Room);
    private readonly List<Pending> _due = new(Room);
    // Records of ended calls, reused by later calls of any operation of any component (a button's timer on
    // every press, a pickup's switch to the collectable layer on every drop): a call allocates nothing once as
    // many have been pending at once before.
    private readonly Stack<Pending> _spare = new(Room);
    private long _order;

    public DelayedCalls(World world) => _world = world;

    public void Add(Component target, string methodName, float delay)
    {
        var call = Lookup(target.GetType(), methodName);
        if (call == null)
        {
            _world.Log.Once("invoke:" + target.GetType().Name + "." + methodName,
                $"error: {target.GetType().Name} has no parameterless operation \"{methodName}\" to call later");
            return;
        }
        var p = _spare.Count > 0 ? _spare.Pop() : new Pending();
        p.Target = target;
        p.Name = methodName;
        p.Call = call;
        p.DueAt = _world.Time.ScaledTimeExact + Math.Max(0, delay);
        p.Order = _order++;
        p.Cancelled = false;
        _pending.Add(p);
    }

    public void Cancel(Component target, string? methodName)
    {
        foreach (var p in _pending)
            if (p.Target == target && (methodName == null || p.Name == methodName)) p.Cancelled = true;
    }

    public bool IsPending(Component target, string methodName)
    {
        foreach (var p in _pending)
            if (!p.Cancelled && p.Target == target && p.Name == methodName) return true;
        return false;
    }

    public void RunDue()
    {
        if (_pending.Count == 0) return;
        double now = _world.Time.ScaledTimeExact + 1e-7;
        _due.Clear();
        foreach (var p in _pending)
            if (!p.Cancelled && p.DueAt <= now) _due.Add(p);
        if (_due.Count == 0) { RemoveEnded(); return; }
        _due.Sort(static (a, b) => a.DueAt != b.DueAt ? a.DueAt.CompareTo(b.DueAt) : a.Order.CompareTo(b.Order));
        foreach (var p in _due)
        {
            // An earlier call of this frame may have cancelled it (and asked for it again in a new record).
            if (p.Cancelled) continue;
            p.Cancelled = true;
            if (!p.Target.IsAlive) continue;
            try { p.Call(p.Target); }
            catch (Exception e) { _world.Log.ComponentException(p.Target, p.Name, e); }
        }
        _due.Clear();
        RemoveEnded();
    }

    private void RemoveEnded()
    {
        int kept = 0;
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (!p.Cancelled) _pending[kept++] = p;
            else if (_spare.Count < Room)
            {
                // Kept without its component, so a destroyed one is not held on to.
                p.Target = null!;
                p.Call = null!;
                _spare.Push(p);
            }
        }
        _pending.RemoveRange(kept, _pending.Count - kept);
    }

    public void Clear()
    {
        _pending.Clear();
        _spare.Clear();
    }

    private static Action<Component>? Lookup(Type type, string name) =>
        Operations.GetOrAdd((type, name), static key =>
        {
            var m = key.type.GetMethod(key.name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (m == null || m.ReturnType != typeof(void) || m.DeclaringType == null) return null;
            return (Action<Component>)MakeTyped.MakeGenericMethod(m.DeclaringType).Invoke(null, [m])!;
        });

    /// <summary>A call of <paramref name="method"/> (an operation of <typeparamref name="T"/>, dispatched as a
    /// virtual call is) on the component it is given.</summary>
    private static Action<Component> Typed<T>(MethodInfo method) where T : class
    {
        var call = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), method);
        return c => call((T)(object)c);
    }
}
