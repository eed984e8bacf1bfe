namespace LaneBrawler.Engine;

internal enum WaitKind : byte { NextFrame, Seconds, RealSeconds, Until, While, EndOfFrame, Routine }

/// <summary>
/// What a timed routine waits for before its next step. A small fixed set of typed values:
/// the next frame, scaled or real seconds, a condition (tested once per frame), the end of the frame, or
/// another routine's end.
/// </summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly float Seconds;
    internal readonly Func<bool>? Condition;
    internal readonly RoutineHandle Routine;

    private Wait(WaitKind kind, float seconds = 0, Func<bool>? condition = null, RoutineHandle routine = default)
    {
        Kind = kind;
        Seconds = seconds;
        Condition = condition;
        Routine = routine;
    }

    public static Wait NextFrame => default;
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame);

    /// <summary>Scaled seconds: held while the time scale is 0.</summary>
    public static Wait ForSeconds(float seconds) => new(WaitKind.Seconds, seconds);

    /// <summary>Unscaled seconds: runs on while the game is paused.</summary>
    public static Wait ForRealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);

    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, condition: condition);
    public static Wait While(Func<bool> condition) => new(WaitKind.While, condition: condition);
    public static Wait For(RoutineHandle routine) => new(WaitKind.Routine, routine: routine);
}

/// <summary>
/// A started timed routine. Stopping it, or disabling or destroying its owner, ends it. The scheduler reuses
/// the record behind a finished routine for a later start; a handle keeps the generation it was made for, so
/// an old handle reads as ended and cannot stop the routine that now uses the record.
/// </summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    private readonly Routine? _routine;
    private readonly int _generation;

    internal RoutineHandle(Routine routine)
    {
        _routine = routine;
        _generation = routine.Generation;
    }

    public bool IsRunning => _routine != null && _routine.Generation == _generation && _routine.IsRunning;

    public void Stop()
    {
        if (_routine != null && _routine.Generation == _generation) _routine.Stop();
    }

    public bool Equals(RoutineHandle other) => _routine == other._routine && _generation == other._generation;
    public override bool Equals(object? obj) => obj is RoutineHandle other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(_routine, _generation);
    public static bool operator ==(RoutineHandle a, RoutineHandle b) => a.Equals(b);
    public static bool operator !=(RoutineHandle a, RoutineHandle b) => !a.Equals(b);
}

/// <summary>The scheduler's record of one run of a routine; reused for a later run once this one has ended.</summary>
internal sealed class Routine
{
    internal Component? Owner;
    internal IEnumerator<Wait> Body = null!;
    internal Wait Current;
    internal double ResumeAt;
    internal int YieldFrame;
    /// <summary>Counts the runs this record has served; a handle holds the one it was made for.</summary>
    internal int Generation;

    public bool IsRunning { get; private set; }

    internal void Begin(Component? owner, IEnumerator<Wait> body)
    {
        Generation++;
        Owner = owner;
        Body = body;
        Current = default;
        ResumeAt = 0;
        YieldFrame = 0;
        IsRunning = true;
    }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        try { Body.Dispose(); } catch (Exception) { /* a finally block's fault must not escape a stop */ }
    }

    internal void Finish() => IsRunning = false;

    /// <summary>Lets go of the body and the owner once the record is no longer in the running list.</summary>
    internal void Release()
    {
        Owner = null;
        Body = null!;
        Current = default;
    }
}
