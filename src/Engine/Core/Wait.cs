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
    internal readonly RoutineHandle? Routine;

    private Wait(WaitKind kind, float seconds = 0, Func<bool>? condition = null, RoutineHandle? routine = null)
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

/// <summary>A running timed routine. Stopping it, or disabling or destroying its owner, ends it.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Component? owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    internal readonly Component? Owner;
    internal IEnumerator<Wait> Body;
    internal Wait Current;
    internal double ResumeAt;
    internal int YieldFrame;

    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        try { Body.Dispose(); } catch (Exception) { /* a finally block's fault must not escape a stop */ }
    }

    internal void Finish() => IsRunning = false;
}
