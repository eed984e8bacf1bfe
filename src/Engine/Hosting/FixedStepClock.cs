namespace LaneBrawler.Engine.Hosting;

/// <summary>
/// Turns a window's measured frame times into whole ticks of <see cref="World.TickSeconds"/>: a slow frame
/// owes several ticks, a fast one none (its time is kept for the next), and a stall owes at most
/// <see cref="MaxTicksPerFrame"/> so the game never falls ever further behind trying to catch up (the rest of
/// the stall is dropped: the game slows down instead). Headless hosts skip the clock and run one tick per
/// frame, so both run the same sequence of updates.
/// </summary>
public sealed class FixedStepClock
{
    /// <summary>Ticks one drawn frame may run at most (133 ms of game time at the base rate).</summary>
    public const int MaxTicksPerFrame = 8;

    // A frame time measured as a whole number of ticks must not lose a tick to rounding.
    private const double Tolerance = 1e-7;
    // A measured time this close to a whole number of ticks counts as exactly that: a 60 Hz display's frame
    // times jitter around one tick, and taken as measured they would run 0, 2, 0, 2 ticks in a row (a stutter).
    private const double Snap = 0.05;
    private double _owed;

    /// <summary>Real seconds measured but not yet run (less than one tick after every call).</summary>
    public double Owed => _owed;

    /// <summary>Adds one drawn frame's measured duration and returns how many ticks to run now.</summary>
    public int Advance(double seconds)
    {
        if (!(seconds > 0)) return 0;
        double whole = Math.Round(seconds / World.TickSeconds);
        if (whole >= 1 && Math.Abs(seconds / World.TickSeconds - whole) < Snap) seconds = whole * World.TickSeconds;
        _owed += seconds;
        int ticks = (int)Math.Floor((_owed + Tolerance) / World.TickSeconds);
        if (ticks > MaxTicksPerFrame)
        {
            _owed = 0;
            return MaxTicksPerFrame;
        }
        _owed = Math.Max(0, _owed - ticks * World.TickSeconds);
        return ticks;
    }

    /// <summary>One drawn frame's share of the world: the owed ticks, <paramref name="beforeTick"/> before each
    /// (the bot's step, as headless), and one drawing of the latest state (in the last tick's drawing slot, or
    /// on its own when the frame owes none). Returns the updates run.</summary>
    public static int RunTicks(World world, int ticks, Action? beforeTick, Action? draw)
    {
        if (ticks == 0)
        {
            draw?.Invoke();
            return 0;
        }
        int updates = 0;
        for (int i = 0; i < ticks; i++)
        {
            beforeTick?.Invoke();
            updates += world.Tick(i == ticks - 1 ? draw : null);
        }
        return updates;
    }
}
