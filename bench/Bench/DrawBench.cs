using System.Diagnostics;
using System.Globalization;

namespace LaneBrawler.Bench;

/// <summary>
/// The drawn frame and the start-up of the game against a bare Raylib-cs program (bench/DrawReference), on
/// the same display and window, in one run:
/// - drawn frame: the game plays seed 1 with the bot and times its last <see cref="TimedFrames"/> frames
///   (a level-2 fight), recording every 20th of them; the reference then draws those recorded frames with
///   bare Raylib calls and times as many. Both report wall and CPU time per frame (CPU over all threads:
///   a software GL driver rasterises on its own threads). Rounds alternate; each figure is the best round.
/// - start-up: start to exit of `--frames 1` (a fresh data folder each time) against the reference opening
///   the same window and drawing one empty frame; the median of the runs.
/// Both programs run from their own projects' output folders (the game's holds its ReadyToRun assemblies).
/// The ratios (game ÷ reference) are the figures; the milliseconds depend on the machine and its load.
/// </summary>
internal static class DrawBench
{
    private const int Frames = 2400;
    private const int TimedFrames = 600;
    private const int StartRuns = 7;

    private readonly record struct FrameTime(double Wall, double Cpu);

    public static int Run(ReadOnlySpan<string> args)
    {
        int rounds = 3;
        if (args.Length == 2 && args[0] == "--rounds" && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var r) && r > 0)
            rounds = r;
        else if (args.Length != 0)
        {
            Console.Error.WriteLine("usage: Bench --draw [--rounds N]");
            return 2;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("The draw benchmark needs a display: start one (for example: Xvfb :99 & export DISPLAY=:99) and run it again.");
            return 3;
        }
        var game = Locate(Sibling("src/App"), "LaneBrawler");
        var reference = Locate(Sibling("bench/DrawReference"), "LaneBrawler.DrawReference");
        var scratch = Directory.CreateTempSubdirectory("lane-brawler-bench-");
        try
        {
            var record = Path.Combine(scratch.FullName, "frames.txt");
            var best = (Game: new FrameTime(double.MaxValue, double.MaxValue), Reference: new FrameTime(double.MaxValue, double.MaxValue));
            List<string> makeUp = [];
            for (int round = 0; round < rounds; round++)
            {
                var g = Start(game, scratch, $"--frames {Frames} --time-frames {TimedFrames} --record-frame {record} --autoplay --seed 1 --data-dir {Fresh(scratch)}");
                if (g.Time is not { } gt) return Fail("the game", g.Output);
                makeUp = g.Output.Where(l => l.StartsWith("  ", StringComparison.Ordinal)).Select(l => l.Trim()).ToList();
                var rf = Start(reference, scratch, $"--record {record} --frames {TimedFrames + 60} --time-frames {TimedFrames}");
                if (rf.Time is not { } rt) return Fail("the reference", rf.Output);
                best = (Min(best.Game, gt), Min(best.Reference, rt));
            }

            var gameStart = new List<double>();
            var referenceStart = new List<double>();
            for (int i = 0; i < StartRuns; i++)
            {
                gameStart.Add(Start(game, scratch, $"--frames 1 --data-dir {Fresh(scratch)}").Seconds);
                referenceStart.Add(Start(reference, scratch, "--frames 1").Seconds);
            }

            Console.WriteLine($"Lane Brawler drawn frame and start-up against bare Raylib-cs (display {Environment.GetEnvironmentVariable("DISPLAY")}, {Environment.ProcessorCount} cores)");
            Console.WriteLine($"drawn frame: the last {TimedFrames} of {Frames} frames of the bot's run (seed 1), best of {rounds} rounds; the frames drawn, per frame:");
            foreach (var line in makeUp) Console.WriteLine("  " + line);
            Console.WriteLine($"{"",-22} {"wall ms/frame",14} {"CPU ms/frame",13}");
            Row("game", best.Game.Wall, best.Game.Cpu, "0.00");
            Row("bare Raylib-cs", best.Reference.Wall, best.Reference.Cpu, "0.00");
            Row("ratio", best.Game.Wall / best.Reference.Wall, best.Game.Cpu / best.Reference.Cpu, "0.00 ×");
            double gs = Median(gameStart), rs = Median(referenceStart);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"start-up (--frames 1, median of {StartRuns}): game {gs:0.000} s, bare window {rs:0.000} s, ratio {gs / rs:0.00} ×"));
            return 0;
        }
        finally
        {
            try { scratch.Delete(recursive: true); }
            catch (IOException) { }
        }
    }

    private static void Row(string name, double wall, double cpu, string format) =>
        Console.WriteLine($"{name,-22} {wall.ToString(format, CultureInfo.InvariantCulture),14} {cpu.ToString(format, CultureInfo.InvariantCulture),13}");

    private static FrameTime Min(FrameTime a, FrameTime b) => new(Math.Min(a.Wall, b.Wall), Math.Min(a.Cpu, b.Cpu));

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private static int s_fresh;

    private static string Fresh(DirectoryInfo scratch) => Path.Combine(scratch.FullName, $"data{++s_fresh}");

    private static int Fail(string what, List<string> output)
    {
        Console.Error.WriteLine($"{what} did not report its frame time:");
        foreach (var line in output) Console.Error.WriteLine("  " + line);
        return 1;
    }

    /// <summary>
    /// The output folder of another project of the repository built like this one (same configuration and
    /// framework): the game's own folder holds its ahead-of-time compiled assemblies, the copies beside the
    /// bench do not. Falls back to the bench's folder.
    /// </summary>
    private static string Sibling(string project)
    {
        var here = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);
        var marker = Path.Combine("bench", "Bench", "bin") + Path.DirectorySeparatorChar;
        int at = here.LastIndexOf(marker, StringComparison.Ordinal);
        if (at < 0) return AppContext.BaseDirectory;
        var folder = Path.Combine(here[..at], project.Replace('/', Path.DirectorySeparatorChar), "bin", here[(at + marker.Length)..]);
        return Directory.Exists(folder) ? folder : AppContext.BaseDirectory;
    }

    /// <summary>The built program in a folder: its native launcher, else its assembly through dotnet.</summary>
    private static (string File, string Prefix) Locate(string folder, string name)
    {
        var launcher = Path.Combine(folder, OperatingSystem.IsWindows() ? name + ".exe" : name);
        return File.Exists(launcher) ? (launcher, "") : ("dotnet", Path.Combine(folder, name + ".dll") + " ");
    }

    private sealed record Outcome(double Seconds, List<string> Output, FrameTime? Time);

    private static Outcome Start((string File, string Prefix) program, DirectoryInfo scratch, string arguments)
    {
        var info = new ProcessStartInfo(program.File, program.Prefix + arguments)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            WorkingDirectory = scratch.FullName,
        };
        var output = new List<string>();
        long t0 = Stopwatch.GetTimestamp();
        using var process = System.Diagnostics.Process.Start(info) ?? throw new InvalidOperationException($"could not start {program.File}");
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.Add(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.Add(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.WaitForExit();
        double seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        return new Outcome(seconds, output, Parse(output));
    }

    /// <summary>Reads "frame time: N frames, wall X ms, cpu Y ms per frame".</summary>
    private static FrameTime? Parse(List<string> output)
    {
        foreach (var line in output)
        {
            if (!line.StartsWith("frame time:", StringComparison.Ordinal)) continue;
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            int wall = Array.IndexOf(words, "wall"), cpu = Array.IndexOf(words, "cpu");
            if (wall < 0 || cpu < 0) return null;
            return new FrameTime(double.Parse(words[wall + 1], CultureInfo.InvariantCulture), double.Parse(words[cpu + 1], CultureInfo.InvariantCulture));
        }
        return null;
    }
}
