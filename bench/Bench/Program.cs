using System.Diagnostics;
using System.Globalization;
using LaneBrawler.Content;
using LaneBrawler.Content.Bot;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Hosting;

namespace LaneBrawler.Bench;

/// <summary>
/// Frame cost of the headless loop on the level scene, all in one run:
/// - idle (waiting for the tap) and the level-complete sequence (started with the C key, measured over 5 s
///   from the key press, so it includes the panel, the prize count-up and the coin bursts);
/// - a busy fight (<see cref="BusyFight"/>: three enemies, punches landing, pickups, floating texts), and the
///   same fight with a tornado always spinning;
/// - the busy fight's cost as the live enemies grow (3, 10, 30, 100; beyond the game's cap), with the
///   exponent of the cost's growth;
/// - the bot's 30-level run (seed 1) against real time, warm in this process and from a new process of the
///   built game (<see cref="FreshRun"/>; -- --fresh [runs] measures only that).
/// For each frame scenario: the mean and 99th-percentile cost of one frame and the GC bytes allocated per
/// frame over the measured window (the quietest of three runs). The goal is 0 bytes per frame once the
/// scene is warm.
/// Run: dotnet run -c Release --project bench/Bench [-- --frames N]
/// The drawn frame and the start-up against bare Raylib-cs: see <see cref="DrawBench"/> (-- --draw); the
/// pixel difference of two screenshots: see <see cref="ImageCompare"/> (-- --compare).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--draw") return DrawBench.Run(args.AsSpan(1));
        if (args.Length > 0 && args[0] == "--compare") return ImageCompare.Run(args.AsSpan(1));
        if (args.Length is 1 or 2 && args[0] == "--fresh")
        {
            FreshRun.Report(30, args.Length == 2 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var r) && r > 0 ? r : FreshRuns);
            return 0;
        }
        int frames = 1200;
        if (args.Length == 2 && args[0] == "--frames" && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
            frames = n;
        else if (args.Length != 0)
        {
            Console.Error.WriteLine("usage: Bench [--frames N | --fresh [RUNS] | --draw … | --compare …]");
            return 2;
        }

#if DEBUG
        Console.WriteLine("warning: a Debug build; run with -c Release for real numbers");
#endif
        Console.WriteLine($"Lane Brawler headless frame cost ({frames} measured frames of 1/60 s, seed 1, {Environment.ProcessorCount} cores)");
        Console.WriteLine($"{"scenario",-26} {"frames",7} {"mean µs",9} {"p99 µs",9} {"GC B/frame",11}");

        Report("level scene, idle", Measure(() => Idle(300), frames));
        var complete = Measure(LevelComplete, 300);
        if (complete == null)
            Console.WriteLine($"{"level-complete sequence",-26} not measured: the C key did not start the sequence in this build");
        else Report("level-complete sequence", complete);
        Report("busy fight", Measure(() => Busy(tough: false, 0), frames));
        Report("busy fight, tornado", Measure(() => Busy(tough: false, 0, tornado: true), frames));

        Console.WriteLine();
        Console.WriteLine("busy fight by live enemies (tough enemies, so the count holds)");
        Console.WriteLine($"{"live enemies",-26} {"frames",7} {"mean µs",9} {"p99 µs",9} {"GC B/frame",11}");
        int[] counts = [3, 10, 30, 100];
        var means = new double[counts.Length];
        for (int i = 0; i < counts.Length; i++)
        {
            int extra = counts[i] - EnemyCreator.MaxAlive;
            var r = Measure(() => Busy(tough: true, extra), 300)!;
            means[i] = r.MeanMicros;
            Report(counts[i].ToString(CultureInfo.InvariantCulture), r);
        }
        // The exponent k of cost ∝ enemies^k between neighbouring rows (1 is linear), and over the whole table.
        var steps = new List<string>();
        for (int i = 1; i < counts.Length; i++)
            steps.Add(string.Create(CultureInfo.InvariantCulture, $"{counts[i - 1]} → {counts[i]}: {Exponent(means, counts, i - 1, i):0.00}"));
        steps.Add(string.Create(CultureInfo.InvariantCulture, $"3 → 100: {Exponent(means, counts, 0, counts.Length - 1):0.00}"));
        Console.WriteLine("growth exponent " + string.Join(", ", steps));
        CoinLandings.Report();

        Console.WriteLine();
        BotRun(30);
        FreshRun.Report(30, FreshRuns);
        return 0;
    }

    private const int FreshRuns = 5;

    private static double Exponent(double[] means, int[] counts, int a, int b) =>
        Math.Log(means[b] / means[a]) / Math.Log((double)counts[b] / counts[a]);

    private sealed record Result(int Frames, double MeanMicros, double P99Micros, double BytesPerFrame);

    private static void Report(string name, Result? result)
    {
        var r = result!;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-26} {r.Frames,7} {r.MeanMicros,9:0.0} {r.P99Micros,9:0.0} {r.BytesPerFrame,11:0.0}"));
    }

    private static EngineLog QuietLog() => new(_ => { });

    /// <summary>The level scene after <paramref name="warmup"/> frames; the development keys act (the C key
    /// finishes the level).</summary>
    private static HeadlessHost? Idle(int warmup)
    {
        var host = new HeadlessHost(GameBootstrap.CreateWorld(Services.ForTests(), 1, QuietLog(), developmentKeys: true));
        host.Frames(warmup);
        return host;
    }

    /// <summary>Presses C; null when the level screen did not begin finishing within a few frames.</summary>
    private static HeadlessHost? LevelComplete()
    {
        var host = Idle(0)!;
        host.Press(Key.C);
        var ui = host.World.Scene?.FindFirst<InGameUI>(includeInactive: true);
        return ui != null && host.RunUntil(() => ui.levelFinished, 10) ? host : null;
    }

    /// <summary>A busy fight warmed for 20 s of play, with <paramref name="extra"/> enemies added after 10 s.</summary>
    private static HeadlessHost Busy(bool tough, int extra, bool tornado = false)
    {
        var fight = new BusyFight(seed: 1, tough, QuietLog()) { KeepTornadoSpinning = tornado };
        fight.Frames(600);
        fight.AddEnemies(extra);
        fight.Frames(600);
        return fight.Host;
    }

    /// <summary>Runs the scenario in fresh worlds: to warm up first (JIT, type loading stay out of the numbers),
    /// then <see cref="Repeats"/> times, reporting the run with the lowest mean: other load on the machine
    /// only ever adds time, so the quietest run is the truest. The warm-up repeats for at least
    /// <see cref="WarmUpSeconds"/>: the runtime recompiles hot code optimised on one background thread, in its
    /// own time, and after a single warm-up run the first measured runs still ran much of the frame's code in
    /// its first, slower form (the idle scene measured twice its settled cost).</summary>
    private static Result? Measure(Func<HeadlessHost?> setUp, int frames)
    {
        var warming = Stopwatch.StartNew();
        do
        {
            if (MeasureOnce(setUp, frames) == null) return null;
        } while (warming.Elapsed.TotalSeconds < WarmUpSeconds);
        Result? best = null;
        for (int i = 0; i < Repeats; i++)
        {
            var r = MeasureOnce(setUp, frames);
            if (r != null && (best == null || r.MeanMicros < best.MeanMicros)) best = r;
        }
        return best;
    }

    private const int Repeats = 3;
    private const double WarmUpSeconds = 2;

    private static Result? MeasureOnce(Func<HeadlessHost?> setUp, int frames)
    {
        var host = setUp();
        if (host == null) return null;
        var ticks = new long[frames];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Frame();
            ticks[i] = Stopwatch.GetTimestamp() - t0;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (host.World.Log.ExceptionCount > 0)
            Console.Error.WriteLine($"warning: {host.World.Log.ExceptionCount} component exceptions during the run; first: {host.World.Log.FirstException}");

        Array.Sort(ticks);
        double toMicros = 1e6 / Stopwatch.Frequency;
        double mean = ticks.Average() * toMicros;
        double p99 = ticks[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)] * toMicros;
        return new Result(frames, mean, p99, (double)allocated / frames);
    }

    /// <summary>The bot plays <paramref name="levels"/> levels with seed 1 as `--headless --autoplay` does.</summary>
    private static void BotRun(int levels)
    {
        var world = GameBootstrap.CreateWorld(Services.ForTests(), 1, QuietLog());
        var watch = Stopwatch.StartNew();
        var results = AutoplayReport.Play(world, levels);
        watch.Stop();
        double played = world.Time.FrameCount * (double)HeadlessHost.FrameDuration;
        double wall = watch.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bot run, {levels} levels (seed 1): {results.Count(r => r.Completed)} complete, {played:0} s of game frames in {wall:0.00} s wall: {played / wall:0} × real time"));
    }
}
