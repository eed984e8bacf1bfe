/// <summary>
/// Where the level stands: started (the player tapped to start), finished (the complete or fail sequence
/// has begun), paused, loading the next level or a retry. One per level, in its context
/// (<see cref="LevelContext.Flow"/>): the player, the enemies, the spawner and the tutorial read it; the
/// level screen (<see cref="InGameUI"/>) shows it and drives it through it. Started and finished are never
/// cleared within a scene; a reload starts a new level with a new flow.
/// </summary>
public sealed class LevelFlow
{
    private readonly GameTime _time;

    internal LevelFlow(GameTime time) => _time = time;

    /// <summary>True once the player tapped to start.</summary>
    public bool Started { get; internal set; }

    /// <summary>True once the complete or fail sequence has begun.</summary>
    public bool Finished { get; internal set; }

    /// <summary>True once the level was completed (false while running and after a fail).</summary>
    public bool Completed { get; private set; }

    /// <summary>Started and not yet finished: the fight is on.</summary>
    public bool Running => Started && !Finished;

    /// <summary>The game stands still (the pause panel or a screen over the level is open).</summary>
    public bool Paused => _time.TimeScale == 0;

    /// <summary>Stops the game's time (the pause panel).</summary>
    public void Pause() => _time.SetTimeScale(0);

    /// <summary>Runs the game's time at its normal rate again.</summary>
    public void Resume() => _time.SetTimeScale(1);

    /// <summary>True once a next-level load or a restart has begun.</summary>
    public bool Loading { get; private set; }

    public void Start() => Started = true;

    /// <summary>Ends the level, completed or failed; the first call decides.</summary>
    public void Finish(bool completed)
    {
        if (Finished) return;
        Finished = true;
        Completed = completed;
    }

    /// <summary>Marks the start of a next-level load or a restart; false when one has already begun.</summary>
    public bool BeginLoading()
    {
        if (Loading) return false;
        Loading = true;
        return true;
    }
}
