using System.Collections.Concurrent;
using System.Reflection;

namespace LaneBrawler.Engine;

/// <summary>Operations called by name after a delay of scaled time, in the order they fall due.</summary>
internal sealed class DelayedCalls
{
    private sealed class Pending
    {
        public required Component Target;
        public required string Name;
        public required Action Call;
        public double DueAt;
        public long Order;
        public bool Cancelled;
    }

    // Shared by every world; read without a lock, so worlds on several threads never wait on each other.
    private static readonly ConcurrentDictionary<(Type type, string name), MethodInfo?> Methods = new();
    private readonly World _world;
    private readonly List<Pending> _pending = new();
    private readonly List<Pending> _due = new();
    // Ended calls of live components, kept so that calling the same operation of the same component again
    // (a button's timer on every press) reuses the record and its bound delegate instead of making new ones.
    private readonly List<Pending> _spare = new();
    private const int SpareLimit = 32;
    private long _order;

    public DelayedCalls(World world) => _world = world;

    public void Add(Component target, string methodName, float delay)
    {
        var method = Lookup(target.GetType(), methodName);
        if (method == null)
        {
            _world.Log.Once("invoke:" + target.GetType().Name + "." + methodName,
                $"error: {target.GetType().Name} has no parameterless operation \"{methodName}\" to call later");
            return;
        }
        double dueAt = _world.Time.ScaledTimeExact + Math.Max(0, delay);
        for (int i = 0; i < _spare.Count; i++)
        {
            var spare = _spare[i];
            if (spare.Target != target || spare.Name != methodName) continue;
            _spare.RemoveAt(i);
            spare.DueAt = dueAt;
            spare.Order = _order++;
            spare.Cancelled = false;
            _pending.Add(spare);
            return;
        }
        var call = (Action)method.CreateDelegate(typeof(Action), target);
        _pending.Add(new Pending { Target = target, Name = methodName, Call = call, DueAt = dueAt, Order = _order++ });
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
            p.Cancelled = true;
            if (!p.Target.IsAlive) continue;
            try { p.Call(); }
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
            else if (p.Target.IsAlive && _spare.Count < SpareLimit) _spare.Add(p);
        }
        _pending.RemoveRange(kept, _pending.Count - kept);
    }

    public void Clear()
    {
        _pending.Clear();
        _spare.Clear();
    }

    private static MethodInfo? Lookup(Type type, string name) =>
        Methods.GetOrAdd((type, name), static key =>
        {
            var m = key.type.GetMethod(key.name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            return m != null && m.ReturnType != typeof(void) ? null : m;
        });
}
