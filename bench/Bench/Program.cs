using System.Diagnostics;
using System.Globalization;
using LaneBrawler.Content;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Hosting;

namespace LaneBrawler.Bench;

/// <summary>
/// Frame cost of the headless loop on the level scene: idle (waiting for the tap), and during the
/// level-complete sequence (started with the C key, as a player at a keyboard can; measured from the key
/// press over 5 s, so it includes the panel, the prize count-up and the coin bursts). For each: the mean and
/// 99th-percentile cost of one frame, and the GC bytes allocated per frame over the measured window. The
/// goal is 0 bytes per frame in steady state (the idle scene).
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
        int frames = 1200;
        if (args.Length == 2 && args[0] == "--frames" && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
            frames = n;
        else if (args.Length != 0)
        {
            Console.Error.WriteLine("usage: Bench [--frames N]");
            return 2;
        }

#if DEBUG
        Console.WriteLine("warning: a Debug build; run with -c Release for real numbers");
#endif
        Console.WriteLine($"Lane Brawler headless frame cost ({frames} measured frames of 1/60 s, seed 1, {Environment.ProcessorCount} cores)");
        Console.WriteLine($"{"scenario",-26} {"frames",7} {"mean µs",9} {"p99 µs",9} {"GC B/frame",11}");

        Report("level scene, idle", Measure(warmup: 300, frames, start: null));
        var complete = Measure(warmup: 0, 300, start: StartLevelComplete);
        if (complete == null)
            Console.WriteLine($"{"level-complete sequence",-26} not measured: the C key did not start the sequence in this build");
        else Report("level-complete sequence", complete.Value);
        return 0;
    }

    private readonly record struct Result(int Frames, double MeanMicros, double P99Micros, double BytesPerFrame);

    private static void Report(string name, Result? result)
    {
        var r = result!.Value;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-26} {r.Frames,7} {r.MeanMicros,9:0.0} {r.P99Micros,9:0.0} {r.BytesPerFrame,11:0.0}"));
    }

    /// <summary>Presses C and reports whether the level screen began finishing within a few frames.</summary>
    private static bool StartLevelComplete(HeadlessHost host)
    {
        host.Press(Key.C);
        var ui = host.World.Scene?.FindFirst<InGameUI>(includeInactive: true);
        return ui != null && host.RunUntil(() => ui.levelFinished, 10);
    }

    /// <summary>Runs the scenario twice in fresh worlds and reports the second run, so that first-use costs
    /// (JIT, type loading) stay out of the numbers.</summary>
    private static Result? Measure(int warmup, int frames, Func<HeadlessHost, bool>? start)
    {
        if (MeasureOnce(warmup, frames, start) == null) return null;
        return MeasureOnce(warmup, frames, start);
    }

    private static Result? MeasureOnce(int warmup, int frames, Func<HeadlessHost, bool>? start)
    {
        var services = new Services
        {
            Preferences = new MemoryPreferencesStore(),
            Analytics = new RecordingAnalytics(),
            Haptics = new NoHaptics(),
            Audio = new SilentAudio(),
        };
        var log = new EngineLog(_ => { });
        var world = GameBootstrap.CreateWorld(services, 1, log);
        var host = new HeadlessHost(world);
        if (start != null && !start(host)) return null;
        host.Frames(warmup);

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
        if (log.ExceptionCount > 0) Console.Error.WriteLine($"warning: {log.ExceptionCount} component exceptions during the run");

        Array.Sort(ticks);
        double toMicros = 1e6 / Stopwatch.Frequency;
        double mean = ticks.Average() * toMicros;
        double p99 = ticks[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)] * toMicros;
        return new Result(frames, mean, p99, (double)allocated / frames);
    }
}
