using LaneBrawler.Engine;

/// <summary>
/// The level screen's controller: the level's life flags, tap to start, pause, fast-forward, the
/// complete and fail sequences, the reload for the next level or a retry, and the analytics reports.
/// </summary>
public sealed partial class InGameUI : Component
{
    /// <summary>True once the player tapped to start; never cleared within a scene.</summary>
    public bool levelStarted;
    /// <summary>True once the complete or fail sequence has begun; never cleared within a scene.</summary>
    public bool levelFinished;
}
