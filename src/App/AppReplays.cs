using System.Globalization;
using LaneBrawler.Content.Replays;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Hosting;
using LaneBrawler.Engine.Raylib;
using LaneBrawler.Engine.Replay;

namespace LaneBrawler.App;

/// <summary>Where the App meets replays: every level attempt of a run is kept in the data folder's
/// replays/, and --replay FILE plays one in the window or headless.</summary>
internal static class AppReplays
{
    /// <summary>Records every level attempt of <paramref name="world"/> into the data folder (call before its
    /// level scene is first built).</summary>
    public static ReplayKeeper Keep(World world, TrackingPreferences saves, string dataDir, string player, bool developmentKeys, Action<string> log) =>
        new(world, LevelAttemptReport.Recorder(world, player, developmentKeys, saves), new ReplayLibrary(dataDir, log));

    /// <summary>
    /// Loads and runs once, on another thread, the deflate an attempt's file is packed with (its assembly and
    /// native library). The first save comes at the end of the first attempt, often the window's close,
    /// which otherwise waited for them.
    /// </summary>
    public static void WarmUpSaving() => Task.Run(() =>
    {
        using var deflate = new System.IO.Compression.DeflateStream(Stream.Null, System.IO.Compression.CompressionLevel.SmallestSize);
        deflate.WriteByte(0);
    });

    /// <summary>--replay FILE: a file that cannot be believed is refused with one line (exit 2).</summary>
    public static ExitCode Play(AppOptions options, TextWriter stdout, TextWriter stderr)
    {
        var record = ReplayFile.Load(options.ReplayPath!, out var error);
        if (record == null)
        {
            stderr.WriteLine($"LaneBrawler: --replay: {error}");
            return ExitCode.Usage;
        }
        Action<string> log = line => stderr.WriteLine(line);
        return options.Headless ? PlayHeadless(record, stdout, log) : PlayInWindow(options, record, stdout, stderr, log);
    }

    private static ExitCode PlayHeadless(ReplayRecord record, TextWriter stdout, Action<string> log)
    {
        var engineLog = new EngineLog(log);
        ReplayRun run;
        try { run = ReplayRun.Start(record, new SilentAudio(), engineLog); }
        catch (Exception e)
        {
            log($"LaneBrawler: the replay could not start: {e.Message}");
            return ExitCode.Failed;
        }
        var host = new HeadlessHost(run.World, record.Header.ScreenWidth, record.Header.ScreenHeight);
        while (!run.Ended) host.Frame();
        var played = run.Finish();
        return Report(record, played, engineLog, stdout);
    }

    /// <summary>The played attempt's report line, its hash against the recorded one; 0 when they agree.</summary>
    public static ExitCode Report(ReplayRecord recorded, ReplayRecord played, EngineLog engineLog, TextWriter stdout)
    {
        if (played.Outcome.ReportLine.Length > 0) stdout.WriteLine(played.Outcome.ReportLine);
        bool same = ReplayRun.Same(recorded, played);
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"replay: {played.Outcome.Updates} updates, final state {played.Outcome.FinalHash:x16}, recorded {recorded.Outcome.FinalHash:x16} after {recorded.Outcome.Updates}: {(same ? "same" : "differs")}"));
        if (!same && ReplayPlayback.Divergence(recorded, played) is { } where) stdout.WriteLine($"  first difference: {where}");
        if (!same && recorded.Header.GameVersion != LevelAttemptReport.GameVersion)
            stdout.WriteLine($"  recorded by game version {LogText.Value(recorded.Header.GameVersion)}, played by {LevelAttemptReport.GameVersion}: another version may play differently");
        if (engineLog.ExceptionCount > 0) stdout.WriteLine($"{engineLog.ExceptionCount} component exceptions");
        return same ? ExitCode.Ok : ExitCode.Failed;
    }

    private static ExitCode PlayInWindow(AppOptions options, ReplayRecord record, TextWriter stdout, TextWriter stderr, Action<string> log)
    {
        var desktop = new DesktopOptions
        {
            Width = options.WindowSize?.Width ?? record.Header.ScreenWidth,
            Height = options.WindowSize?.Height ?? record.Header.ScreenHeight,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath == null ? null : Path.GetFullPath(options.ScreenshotPath),
            // A screenshot of a replay plays it one tick per drawn frame, as fast as the window draws.
            FixedStep = options.ScreenshotPath != null,
            PauseOnFocusLoss = false,
        };
        if (!DesktopHost.TryOpen(desktop, log, out var host, out var error) || host == null)
        {
            stderr.WriteLine(error);
            return ExitCode.NoDisplay;
        }
        using (host)
        {
            var engineLog = new EngineLog(log);
            ReplayRun run;
            try { run = ReplayRun.Start(record, host.Audio, engineLog, holdAtEnd: true); }
            catch (Exception e)
            {
                log($"LaneBrawler: the replay could not start: {e.Message}");
                return ExitCode.Failed;
            }
            run.World.Services.TextMeasurer = host.TextMeasurer;
            int exit = host.Watch(Session(run));
            // Watched to its end, the replay says as the headless one does whether it ended as recorded.
            if (exit == 0 && run.Watched) return Report(record, run.PlayOutAndFinish(), engineLog, stdout);
            run.World.Shutdown();
            return (ExitCode)exit;
        }
    }

    /// <summary>What the window shows while a replay plays.</summary>
    public static WatchSession Session(ReplayRun run)
    {
        var h = run.Recorded.Header;
        string title = $"Replay: level {h.InfoValue("level")}, {run.Recorded.Outcome.Result}";
        return new WatchSession
        {
            World = run.World,
            Ended = () => run.Watched,
            Caption = () => string.Create(CultureInfo.InvariantCulture,
                $"{title}  {Math.Min(run.Played, run.WatchEnd) / 60f:0.0} / {run.WatchEnd / 60f:0.0} s"),
        };
    }
}

/// <summary>The window's "Watch replay": the game asks during an update, the window plays the attempt so far
/// between two frames (in a world of its own) and then returns to the game's world where it stood.</summary>
internal sealed class WindowReplays(ReplayRecorder recorder, IAudioBackend audio, Action<string> log) : IReplayService
{
    private bool _asked;

    public void WatchCurrentAttempt() => _asked = true;

    /// <summary>For <see cref="DesktopHost.TakeWatch"/>: the watch asked for since the last frame, if any. The
    /// attempt is taken here, between updates, so it ends on a whole update.</summary>
    public WatchSession? Take(ITextMeasurer text)
    {
        if (!_asked) return null;
        _asked = false;
        if (recorder.Snapshot("so far") is not { } record) return null;
        try
        {
            var run = ReplayRun.Start(record, audio, new EngineLog(log), holdAtEnd: true);
            run.World.Services.TextMeasurer = text;
            var session = AppReplays.Session(run);
            return new WatchSession
            {
                World = session.World, Ended = session.Ended, Caption = session.Caption,
                Left = () => run.World.Shutdown(),
            };
        }
        catch (Exception e)
        {
            log($"The replay could not be played: {e.Message}");
            return null;
        }
    }
}
