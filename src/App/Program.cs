using LaneBrawler.Content;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Hosting;
using LaneBrawler.Engine.Raylib;
using LaneBrawler.Engine.Replay;

namespace LaneBrawler.App;

/// <summary>
/// The executable: parses the flags, opens the data folder, picks the window or the headless host and runs
/// the level scene; it ends with an <see cref="ExitCode"/>.
/// </summary>
public static class Program
{
    public static int Main(string[] args) => (int)Run(args, ConsoleWriter.Out, ConsoleWriter.Error);

    public static ExitCode Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var options = AppOptions.Parse(args, out var error);
        if (options == null)
        {
            stderr.WriteLine($"LaneBrawler: {error}");
            return ExitCode.Usage;
        }
        if (options.Help)
        {
            stdout.WriteLine(AppOptions.Usage);
            return ExitCode.Ok;
        }
        // A window will open (the game's, a replay's or the message that the game already runs): the display
        // check loads the GL driver on another thread meanwhile.
        if (!options.Headless && options.BalanceReportDir == null) DesktopHost.CheckDisplayAhead();
        // The saves will be opened once the data folder is known and locked: SQLite readies itself meanwhile.
        if (options.BalanceReportDir == null && options.ReplayPath == null) SqlitePreferencesStore.WarmUp();
        if (options.BalanceReportDir != null)
            return BalanceReport.Run(options.BalanceReportDir, options.Levels ?? BalanceReport.DefaultLevels,
                options.Seeds?.First ?? BalanceReport.DefaultFirstSeed, options.Seeds?.Last ?? BalanceReport.DefaultLastSeed,
                options.Jobs ?? Environment.ProcessorCount, stdout, stderr);
        // A replay plays in a world of its own, from the file alone: it opens no data folder and writes no save.
        if (options.ReplayPath != null) return AppReplays.Play(options, stdout, stderr);
        string dataDir;
        try
        {
            dataDir = AppServices.ResolveDataDir(options.DataDir);
            AppServices.CreateDataDir(dataDir);
        }
        catch (Exception e) when (options.DataDir != null && e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"LaneBrawler: --data-dir: cannot use '{LogText.Value(options.DataDir)}' ({LogText.Reason(e)})");
            return ExitCode.Usage;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The platform's folder cannot be made: the game still plays, and the save store says once that
            // progress is not kept this session.
            dataDir = AppServices.ResolveDataDir(null);
        }
        using var folderLock = DataFolderLock.Acquire(dataDir, out bool heldElsewhere);
        if (heldElsewhere)
        {
            stderr.WriteLine(DataFolderLock.AlreadyRunningLine(dataDir));
            // Started for a window (perhaps from a desktop icon, with no terminal): say it in a window too.
            if (!options.Headless && options.ScreenshotPath == null)
                MessageWindow.Show(GameNames.Title, DataFolderLock.AlreadyRunningMessage(dataDir), options.Frames);
            return ExitCode.AlreadyRunning;
        }

        Action<string> log = line => stderr.WriteLine(line);
        return options.Headless ? RunHeadless(options, dataDir, stdout, log) : RunWindow(options, dataDir, stderr, log);
    }

    private static ExitCode RunHeadless(AppOptions options, string dataDir, TextWriter stdout, Action<string> log)
    {
        // The saves are opened on another thread while the world is set up and the level's content read (the
        // first read of a save waits for them); what saving the first attempt's replay and the first card
        // list needs is readied on others.
        var opening = Task.Run(() => AppServices.OpenStore(dataDir, log));
        AppReplays.WarmUpSaving();
        GameBootstrap.WarmUpSavedLists();
        var services = AppServices.Create(opening, dataDir, new SilentAudio(), log);
        var engineLog = new EngineLog(log);
        try
        {
            var saves = (TrackingPreferences)services.Preferences;
            string player = options.Autoplay ? "bot" : "headless";
            if (!TryCreateWorld(services, options.Seed ?? 1, options.Dev, engineLog, log, out var world,
                    w => AppReplays.Keep(w, saves, dataDir, player, options.Dev, log))) return ExitCode.Failed;
            // Headless autoplay without a frame budget plays whole levels and reports; a stuck level or a
            // component exception fails the run.
            if (options.Autoplay && options.Frames == null)
            {
                int code = options.Csv
                    ? BotHooks.RunCsv(world, options.Levels ?? 1, stdout, options.BotSkill, options.Seed ?? 1)
                    : BotHooks.RunReport(world, options.Levels ?? 1, stdout, options.BotSkill);
                world.Shutdown();
                if (engineLog.ExceptionCount > 0)
                {
                    // The CSV rows stay alone on the output.
                    if (options.Csv) log($"{engineLog.ExceptionCount} component exceptions");
                    else stdout.WriteLine($"{engineLog.ExceptionCount} component exceptions");
                }
                return code == 0 && engineLog.ExceptionCount == 0 ? ExitCode.Ok : ExitCode.Failed;
            }

            var host = new HeadlessHost(world);
            if (options.Autoplay)
            {
                var step = BotHooks.CreatePlayer(world, options.BotSkill);
                host.BeforeFrame = _ => step();
            }
            int frames = options.Frames ?? 0;
            host.Frames(frames);
            world.Shutdown();
            stdout.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"headless: {frames} frames, {world.Time.Time:0.00} s of game time, {engineLog.ExceptionCount} exceptions"));
            return engineLog.ExceptionCount == 0 ? ExitCode.Ok : ExitCode.Failed;
        }
        finally
        {
            (services.Preferences as IDisposable)?.Dispose();
        }
    }

    private static ExitCode RunWindow(AppOptions options, string dataDir, TextWriter stderr, Action<string> log)
    {
        ConsoleWriter.WarmUp();
        bool reproducible = options.ScreenshotPath != null || options.RecordFramePath != null || options.TimeFrames != null;
        var desktop = new DesktopOptions
        {
            Title = GameNames.Title,
            Width = options.WindowSize?.Width ?? 540,
            Height = options.WindowSize?.Height ?? 960,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath == null ? null : Path.GetFullPath(options.ScreenshotPath),
            RecordFramePath = options.RecordFramePath == null ? null : Path.GetFullPath(options.RecordFramePath),
            TimeFrames = options.TimeFrames,
            WholeFrames = options.WholeFrames,
            // A screenshot, a frame record or a timing replays the same frames every run.
            FixedStep = reproducible,
            PauseOnFocusLoss = !reproducible,
        };
        // The saves and the level are made on other threads while the window opens; the game is built with
        // an audio backend that plays through the window's once it is open. While the saves open, a level
        // rehearsed in a world of its own readies the code the game's level runs.
        var opening = Task.Run(() => AppServices.OpenStore(dataDir, log));
        var rehearsal = LevelRehearsal.Start();
        var audio = new DeferredAudio();
        // Without a sound device the game runs silent and never asks for the music's samples: making them
        // would only take three threads' time at start and hold a few megabytes.
        if (RaylibAudio.DeviceLikelyPresent(out _)) GameSounds.MakeMusicAhead();
        ulong seed = options.Seed ?? NewSeed();
        var preparing = Task.Run(() =>
        {
            var services = AppServices.Create(opening, dataDir, audio, log);
            ReplayKeeper? keeper = null;
            TryCreateWorld(services, seed, options.Dev, new EngineLog(log), log, out var created,
                w => keeper = AppReplays.Keep(w, (TrackingPreferences)services.Preferences, dataDir, options.Autoplay ? "bot" : "window", options.Dev, log));
            // What building the level left behind is collected now, while the window is still opening,
            // rather than staying in the heap until the next level's load.
            ManagedHeap.CompactAfterLoad();
            return (services, created, keeper);
        });
        if (!DesktopHost.TryOpen(desktop, log, out var host, out var error) || host == null)
        {
            (preparing.Result.services.Preferences as IDisposable)?.Dispose();
            stderr.WriteLine(error);
            return ExitCode.NoDisplay;
        }
        using (host)
        {
            // The driver compiles what the first frame will draw with, into the hidden back buffer: even with the
            // level already built this costs the start less than the first frame's draw compiling it all.
            host.WarmUp();
            // The rehearsal mostly ends after the level's collection: what it leaves is collected at a quiet
            // frame after the window's first second.
            rehearsal.ContinueWith(_ => host.CollectWhenIdle(), TaskScheduler.Default);
            var (services, world, keeper) = preparing.Result;
            try
            {
                if (world == null) return ExitCode.Failed;
                // The world was built on another thread: this one runs it from here on.
                world.MakeCurrent();
                audio.Target = host.Audio;
                services.TextMeasurer = host.TextMeasurer;
                // A screenshot, frame record or timing run keeps the default window and leaves the saved
                // placement alone; --size asks for its own size, so the saved one is not restored then.
                if (!reproducible)
                {
                    if (options.WindowSize == null) host.RestorePlacement(WindowPlacement.Load(services.Preferences));
                    host.PlacementChanged = placement => placement.Save(services.Preferences);
                }
                if (options.Autoplay)
                {
                    var step = BotHooks.CreatePlayer(world, options.BotSkill);
                    host.BeforeFrame = _ => step();
                }
                if (keeper != null)
                {
                    var replays = new WindowReplays(keeper.Recorder, host.Audio, log);
                    services.Replays = replays;
                    host.TakeWatch = () => replays.Take(host.TextMeasurer);
                }
                // While the first frame is drawn, another thread readies what the attempt's save will need.
                if (keeper != null) AppReplays.WarmUpSaving();
                GameBootstrap.WarmUpSavedLists();
                int exit = host.Run(world);
                // Closing the game ends the scene as a reload would (coins still flying are paid then, the
                // attempt's replay is saved) on another thread while this one closes the window; both are done
                // before the saves close. The teardown no longer reaches the window's audio or fonts.
                audio.Silence();
                services.TextMeasurer = new ApproximateTextMeasurer();
                var ending = Task.Run(world.Shutdown);
                host.Dispose();
                ending.GetAwaiter().GetResult();
                return (ExitCode)exit;
            }
            finally
            {
                (services.Preferences as IDisposable)?.Dispose();
            }
        }
    }

    /// <summary>Builds the game; a fault in its content (a damaged data file) is one clear line, not a trace.</summary>
    internal static bool TryCreateWorld(Services services, ulong seed, bool developmentKeys, EngineLog engineLog, Action<string> log,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out World? world, Action<World>? beforeLoad = null)
    {
        try
        {
            world = GameBootstrap.CreateWorld(services, seed, engineLog, developmentKeys, beforeLoad);
            return true;
        }
        catch (Exception e)
        {
            log($"LaneBrawler: the game could not start: {e.Message}");
            world = null;
            return false;
        }
    }

    private static ulong NewSeed() => (ulong)Random.Shared.NextInt64(1, long.MaxValue);
}
