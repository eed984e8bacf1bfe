namespace LaneBrawler.Engine.UI;

/// <summary>
/// A list of actions a UI control raises (a button's click, a slider's change). Listeners run in the order
/// added; one that throws is logged and counted on the world's log and the rest still run. Listeners may
/// add or remove listeners while it is raised: removals take effect at once, additions from the next raise.
/// </summary>
public abstract class UIEventBase<TAction> where TAction : Delegate
{
    private readonly List<TAction?> _listeners = new();
    private readonly Component _owner;
    private readonly string _name;
    private int _raising;
    private bool _holes;

    protected UIEventBase(Component owner, string name)
    {
        _owner = owner;
        _name = name;
    }

    public int ListenerCount
    {
        get
        {
            int n = 0;
            foreach (var l in _listeners) if (l != null) n++;
            return n;
        }
    }

    public void AddListener(TAction listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes the first registration of <paramref name="listener"/> (a no-op if it is not there).</summary>
    public void RemoveListener(TAction listener)
    {
        int i = _listeners.IndexOf(listener);
        if (i < 0) return;
        if (_raising > 0) { _listeners[i] = null; _holes = true; }
        else _listeners.RemoveAt(i);
    }

    public void RemoveAllListeners()
    {
        if (_raising > 0)
        {
            for (int i = 0; i < _listeners.Count; i++) _listeners[i] = null;
            _holes = true;
        }
        else _listeners.Clear();
    }

    protected void Raise<TArg>(TArg arg, Action<TAction, TArg> call)
    {
        _raising++;
        try
        {
            int count = _listeners.Count;
            for (int i = 0; i < count; i++)
            {
                var l = _listeners[i];
                if (l == null) continue;
                try { call(l, arg); }
                catch (Exception e) { Report(e); }
            }
        }
        finally
        {
            if (--_raising == 0 && _holes)
            {
                _listeners.RemoveAll(static l => l == null);
                _holes = false;
            }
        }
    }

    private void Report(Exception e)
    {
        var log = _owner.IsAlive ? _owner.World.Log : World.Current?.Log;
        if (log == null) throw new InvalidOperationException($"{_name} listener failed", e);
        if (_owner.IsAlive) log.ComponentException(_owner, _name, e);
        else log.Info($"error: a {_name} listener threw {e.GetType().Name}: {e.Message}");
    }
}

/// <summary>A parameterless UI event (a click).</summary>
public sealed class UIEvent : UIEventBase<Action>
{
    private static readonly Action<Action, int> Call = static (l, _) => l();

    public UIEvent(Component owner, string name) : base(owner, name) { }

    public void Invoke() => Raise(0, Call);
}

/// <summary>A UI event with a value (a slider's new value, a toggle's new state).</summary>
public sealed class UIEvent<T> : UIEventBase<Action<T>>
{
    private static readonly Action<Action<T>, T> Call = static (l, v) => l(v);

    public UIEvent(Component owner, string name) : base(owner, name) { }

    public void Invoke(T value) => Raise(value, Call);
}
