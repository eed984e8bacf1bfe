using System.Collections;

namespace LaneBrawler.Engine;

/// <summary>
/// A routine body that its component keeps and starts again, so a routine started on every hit or attack
/// allocates nothing (a C# iterator is a new object on every call). A run calls <see cref="Resume"/> once
/// per step: it runs the code of step <see cref="Step"/> up to its next wait and returns it, or returns null
/// at the end. A start begins at step 0; each later call runs the next step, or the one named by
/// <see cref="Then"/> (a loop that waits a frame per turn names its own step). What the iterator kept in
/// locals and parameters lives in fields, set as the run starts. Starting a body that is still running
/// stops that earlier run first: one body is one run at a time.
/// </summary>
public abstract class RoutineBody : IEnumerator<Wait>
{
    private RoutineHandle _run;
    private int _next;
    private int _then = -1;
    private Wait _current;

    /// <summary>True while a run of this body is under way (started and neither ended nor stopped).</summary>
    public bool IsRunning => _run.IsRunning;

    /// <summary>The step being run: 0 on the first call after a start, one more on each later call.</summary>
    protected int Step { get; private set; }

    /// <summary>The next call runs <paramref name="step"/> rather than the step after this one.</summary>
    protected void Then(int step) => _then = step;

    /// <summary>Runs the step <see cref="Step"/> up to the next wait, or returns null when the run is over.</summary>
    protected abstract Wait? Resume();

    /// <summary>Called by the scheduler as it starts this body: an earlier run stops, the new one begins at 0.</summary>
    internal void Restart(RoutineHandle run)
    {
        _run.Stop();
        _run = run;
        _next = 0;
    }

    public Wait Current => _current;
    object IEnumerator.Current => _current;

    public bool MoveNext()
    {
        if (_next < 0) return false;
        Step = _next;
        _then = -1;
        var wait = Resume();
        if (wait is not { } w)
        {
            _next = -1;
            return false;
        }
        _next = _then >= 0 ? _then : Step + 1;
        _current = w;
        return true;
    }

    void IEnumerator.Reset() => _next = 0;

    public void Dispose() => _next = -1;
}
