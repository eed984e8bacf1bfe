using LaneBrawler.Engine.Replay;

namespace LaneBrawler.Content.Replays;

/// <summary>
/// A recorded attempt being played again in a world of its own: the saves the attempt read in memory (the
/// player's store is never opened), no analytics written, the level scene built where the run stood, the
/// input from the record, and a recorder that gives the played attempt's hash and report to compare.
/// Any host drives <see cref="World"/> with its ticks until <see cref="Ended"/>.
/// </summary>
public sealed class ReplayRun
{
    private readonly ReplayPlayback _playback;
    private ReplayRecord? _played;

    private ReplayRun(ReplayRecord record, IAudioBackend audio, EngineLog log, bool holdAtEnd)
    {
        Recorded = record;
        _playback = new ReplayPlayback(record) { HoldAtEnd = holdAtEnd };
        var services = new Services
        {
            Preferences = _playback.Saves(),
            Analytics = new RecordingAnalytics(),
            Haptics = new NoHaptics(),
            Audio = audio,
        };
        bool dev = record.Header.InfoValue(LevelAttemptReport.DevKeys) == "1";
        World = GameBootstrap.CreateWorld(services, record.Header.Seed, log, dev, world =>
        {
            _playback.Prepare(world);
            LevelAttemptReport.Recorder(world, record.Header.InfoValue("player"), dev).Finished = played => _played ??= played;
        });
    }

    /// <param name="holdAtEnd">Keep the attempt's last picture instead of building the next level (for watching).</param>
    public static ReplayRun Start(ReplayRecord record, IAudioBackend audio, EngineLog log, bool holdAtEnd = false) =>
        new(record, audio, log, holdAtEnd);

    public ReplayRecord Recorded { get; }
    public World World { get; }

    /// <summary>Updates played, of <see cref="ReplayOutcome.Updates"/> recorded.</summary>
    public int Played => Math.Min(_playback.Played, Recorded.Outcome.Updates);

    /// <summary>Where watching ends: the update in which the player first pressed Next or Retry (after which only
    /// the screen's closing iris is left to see; later presses are ignored by the game), else the attempt's end.</summary>
    public int WatchEnd => Recorded.Events.FirstOrDefault(e => e.Kind == ReplayEventKind.Button && e.Name is NextButton or RetryButton) is { Update: > 0 } leave
        ? leave.Update : Recorded.Outcome.Updates;

    private const string NextButton = "NextButton";
    private const string RetryButton = "RetryButton";

    /// <summary>Whether a watch has seen all there is to see (<see cref="WatchEnd"/>).</summary>
    public bool Watched => Ended || _playback.Played >= WatchEnd;

    /// <summary>Plays the rest of the attempt without drawing it and returns it played (see <see cref="Finish"/>).</summary>
    public ReplayRecord PlayOutAndFinish()
    {
        int guard = 0;
        while (!Ended && guard++ < 10_000_000) World.Tick();
        return Finish();
    }

    /// <summary>Whether the attempt has played to its end (its scene ended, or every recorded update ran).</summary>
    public bool Ended => _played != null || _playback.AtEnd;

    /// <summary>The played attempt (ending it as the recorded one ended, by the world's shutdown, when its
    /// scene is still up).</summary>
    public ReplayRecord Finish()
    {
        if (_played == null) World.Shutdown();
        return _played ?? throw new InvalidOperationException("the replay's scene never started");
    }

    /// <summary>Whether the played attempt ended in the recorded state.</summary>
    public static bool Same(ReplayRecord recorded, ReplayRecord played) =>
        recorded.Outcome.FinalHash == played.Outcome.FinalHash && recorded.Outcome.Updates == played.Outcome.Updates;
}
