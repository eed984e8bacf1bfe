using System.Globalization;
using System.Reflection;
using LaneBrawler.Content.Bot;
using LaneBrawler.Engine.Replay;

namespace LaneBrawler.Content.Replays;

/// <summary>
/// The level's side of a replay: the level and wave it plays and who played it, noted in the header, and at
/// the end the result and the same one-line report the headless bot prints for an attempt.
/// </summary>
public sealed class LevelAttemptReport : IAttemptReport
{
    public const string Complete = AutoplayReport.Complete;
    public const string Failed = AutoplayReport.Failed;
    /// <summary>An attempt left before it ended (the window closed, a frame budget ran out).</summary>
    public const string Left = "left";

    private readonly World _world;
    private AutoplayReport.LevelWatch? _watch;

    /// <summary>The header's note that the development keys acted in the run (they change what C and F do).</summary>
    public const string DevKeys = "dev";

    public LevelAttemptReport(World world, string player, bool developmentKeys)
    {
        _world = world;
        Info =
        [
            new("level", SaveLoadManager.GetFakeLevel().ToString(CultureInfo.InvariantCulture)),
            new("wave", SaveLoadManager.GetTotalWaveCount().ToString(CultureInfo.InvariantCulture)),
            new("player", player),
            new(DevKeys, developmentKeys ? "1" : "0"),
        ];
    }

    /// <summary>The game's version as a replay's header names it.</summary>
    public static string GameVersion { get; } =
        typeof(LevelAttemptReport).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";

    public IReadOnlyList<KeyValuePair<string, string>> Info { get; }

    /// <summary>A recorder for a world's level attempts, with this report.</summary>
    public static ReplayRecorder Recorder(World world, string player, bool developmentKeys, TrackingPreferences? saves = null) =>
        new(world, GameVersion, saves, w => new LevelAttemptReport(w, player, developmentKeys));

    public void Observe()
    {
        // The watch starts with the scene's first update, as the bot's report starts it before that update.
        // and stops once it saw the level end, as the bot's report does.
        _watch ??= new AutoplayReport.LevelWatch(_world);
        if (!_watch.Ended) _watch.Observe();
    }

    public (string result, string line) End()
    {
        if (_watch == null) return (Left, "");
        var r = _watch.WithWallet(_watch.Result(null));
        return (_watch.Finished ? r.Result : Left, AutoplayReport.Line(r));
    }
}
