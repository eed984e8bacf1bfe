namespace LaneBrawler.Engine;

/// <summary>Runs timed routines in start order; see <see cref="Wait"/> for when each wait is due.</summary>
internal sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _endOfFrame = new();
    // Records of ended routines, reused by later starts so a start allocates nothing once warm.
    private readonly Stack<Routine> _free = new();

    public RoutineScheduler(World world) => _world = world;

    public int Count => _running.Count;

    /// <summary>Routines started since the world was made.</summary>
    public long Started { get; private set; }

    public RoutineHandle Start(Component? owner, IEnumerator<Wait> body)
    {
        Started++;
        var routine = _free.Count > 0 ? _free.Pop() : new Routine();
        routine.Begin(owner, body);
        var handle = new RoutineHandle(routine);
        if (body is RoutineBody reusable) reusable.Restart(handle);
        if (owner != null && (!owner.IsAlive || !owner.SceneObject.ActiveInHierarchy))
        {
            // Like a routine started on an inactive object: it never runs.
            routine.Finish();
        }
        else Step(routine);
        if (routine.IsRunning) _running.Add(routine);
        else Free(routine);
        return handle;
    }

    // Stopping disposes a routine, which runs its finally blocks; one of those may start a routine, so
    // these loops index the list rather than enumerate it.
    public void StopAll(Component owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner) _running[i].Stop();
    }

    public void StopAll()
    {
        for (int i = 0; i < _running.Count; i++) _running[i].Stop();
        foreach (var r in _running)
        {
            r.Finish(); // one a finally block started
            Free(r);
        }
        _running.Clear();
        _endOfFrame.Clear();
    }

    /// <summary>Resumes every routine whose wait is due this frame (end-of-frame waits excepted).</summary>
    public void RunDue()
    {
        int frame = _world.Time.FrameCount;
        // Routines started during this pass were already stepped and are not due until the next frame.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var h = _running[i];
            if (!h.IsRunning || h.YieldFrame >= frame || h.Current.Kind == WaitKind.EndOfFrame) continue;
            if (IsDue(h)) Step(h);
        }
        Compact();
    }

    /// <summary>Resumes the routines waiting for the end of this frame.</summary>
    public void RunEndOfFrame()
    {
        int frame = _world.Time.FrameCount;
        _endOfFrame.Clear();
        foreach (var h in _running)
            if (h.IsRunning && h.Current.Kind == WaitKind.EndOfFrame && h.YieldFrame <= frame) _endOfFrame.Add(h);
        foreach (var h in _endOfFrame)
        {
            if (!h.IsRunning) continue;
            h.YieldFrame = frame; // resumed this frame: a further end-of-frame wait belongs to the next one
            Step(h, frame + 1);
        }
        _endOfFrame.Clear();
        Compact();
    }

    private bool IsDue(Routine h)
    {
        var w = h.Current;
        switch (w.Kind)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.Seconds: return _world.Time.ScaledTimeExact + 1e-7 >= h.ResumeAt;
            case WaitKind.RealSeconds: return _world.Time.RealTimeExact + 1e-7 >= h.ResumeAt;
            case WaitKind.Until: return Guard(h, w.Condition!, true);
            case WaitKind.While: return !Guard(h, w.Condition!, false);
            case WaitKind.Routine: return !w.Routine.IsRunning;
            default: return false;
        }
    }

    private bool Guard(Routine h, Func<bool> condition, bool onError)
    {
        try { return condition(); }
        catch (Exception e)
        {
            _world.Log.RoutineException(h.Owner, e);
            h.Stop();
            return onError;
        }
    }

    private void Step(Routine h, int? yieldFrame = null)
    {
        if (!h.IsRunning) return;
        bool more;
        try { more = h.Body.MoveNext(); }
        catch (Exception e)
        {
            _world.Log.RoutineException(h.Owner, e);
            h.Stop();
            return;
        }
        if (!h.IsRunning) return; // stopped from inside its own step
        if (!more)
        {
            h.Finish();
            return;
        }
        var w = h.Body.Current;
        h.Current = w;
        h.YieldFrame = yieldFrame ?? _world.Time.FrameCount;
        if (w.Kind == WaitKind.Seconds) h.ResumeAt = _world.Time.ScaledTimeExact + w.Seconds;
        else if (w.Kind == WaitKind.RealSeconds) h.ResumeAt = _world.Time.RealTimeExact + w.Seconds;
    }

    private void Compact()
    {
        // Most passes end no routine: nothing moves until the first ended one.
        int count = _running.Count;
        int kept = 0;
        while (kept < count && _running[kept].IsRunning) kept++;
        if (kept == count) return;
        for (int i = kept; i < count; i++)
        {
            var r = _running[i];
            if (r.IsRunning) _running[kept++] = r;
            else Free(r);
        }
        _running.RemoveRange(kept, count - kept);
    }

    private void Free(Routine r)
    {
        r.Release();
        _free.Push(r);
    }
}
