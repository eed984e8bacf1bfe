using System.Diagnostics;
using System.Globalization;

namespace LaneBrawler.Bench;

/// <summary>
/// The drawn frame, the idle screen, the memory and the start-up of the game against a bare Raylib-cs
/// program (bench/DrawReference), on the same display and window, in one run:
/// - drawn frame: the game plays seed 1 with the bot and times its last <see cref="TimedFrames"/> frames
///   (a level-2 fight), recording every 20th of them; the reference then draws those recorded frames with
///   bare Raylib calls and times as many. Both report wall and CPU time per frame (CPU over all threads:
///   a software GL driver rasterises on its own threads) and their resident memory at the end. Rounds
///   alternate; each figure is the best round. Both run twice per round: with the C library's default heap,
///   and with its trimming off (<see cref="FairHeap"/>). The second is the fair figure: Mesa's software
///   renderer allocates and frees a vertex buffer per draw call, and with the default heap glibc gives the
///   top of the heap back to the system and takes it again around each of them, which costs a program in
///   proportion to its draw calls (the reference makes many more than the game) and says nothing about
///   drawing.
/// - idle: the untouched tap-to-start screen, its CPU time per frame against the busy frame's and an empty
///   window's.
/// - the first second: the longest of the first 60 frames the window showed (it opens hidden and shows
///   with its first picture drawn), the median and the most of the runs;
/// - start-up: start to exit of `--frames 1` (a fresh data folder each time) against the reference opening
///   the same window and drawing one empty frame; the median of the runs. And, when it has been published,
///   the single-file build's start (the first, unpacking its native libraries, and a warm one) against
///   `dotnet LaneBrawler.dll`.
/// Both programs run from their own projects' output folders (the game's holds its ReadyToRun assemblies)
/// and with the game's JIT settings (each program's runtimeconfig).
/// The ratios (game ÷ reference) are the figures; the milliseconds depend on the machine and its load.
/// </summary>
internal static class DrawBench
{
    private const int Frames = 2400;
    private const int TimedFrames = 600;
    private const int IdleFrames = 600;
    private const int StartRuns = 7;

    /// <summary>The heap setting under which the two programs are compared fairly (see the summary).</summary>
    public const string FairHeap = "glibc.malloc.trim_threshold=67108864";

    private readonly record struct FrameTime(double Wall, double Cpu, double Resident);

    private static readonly FrameTime None = new(double.MaxValue, double.MaxValue, double.MaxValue);

    public static int Run(ReadOnlySpan<string> args)
    {
        int rounds = 3;
        bool frameOnly = false, startOnly = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frame-only") frameOnly = true;
            else if (args[i] == "--start-only") startOnly = true;
            else if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var r) && r > 0)
                rounds = r;
            else
            {
                Console.Error.WriteLine("usage: Bench --draw [--rounds N] [--frame-only | --start-only]");
                return 2;
            }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("The draw benchmark needs a display: start one (for example: Xvfb :99 & export DISPLAY=:99) and run it again.");
            return 3;
        }
        var gameFolder = Sibling("src/App");
        var game = Locate(gameFolder, "LaneBrawler");
        var reference = Locate(Sibling("bench/DrawReference"), "LaneBrawler.DrawReference");
        var scratch = Directory.CreateTempSubdirectory("lane-brawler-bench-");
        try
        {
            if (startOnly)
            {
                Console.WriteLine(StartUp(game, reference, scratch));
                return 0;
            }
            var record = Path.Combine(scratch.FullName, "frames.txt");
            string?[] heaps = frameOnly ? [FairHeap] : [null, FairHeap];
            var best = new (FrameTime Game, FrameTime Reference)[heaps.Length];
            Array.Fill(best, (None, None));
            List<string> makeUp = [];
            for (int round = 0; round < rounds; round++)
            {
                for (int h = 0; h < heaps.Length; h++)
                {
                    var g = Start(game, scratch, $"--frames {Frames} --time-frames {TimedFrames} --record-frame {record} --autoplay --seed 1 --data-dir {Fresh(scratch)}", heaps[h]);
                    if (g.Time is not { } gt) return Fail("the game", g.Output);
                    makeUp = g.Output.Where(l => l.StartsWith("  ", StringComparison.Ordinal)).Select(l => l.Trim()).ToList();
                    var rf = Start(reference, scratch, $"--record {record} --frames {TimedFrames + 60} --time-frames {TimedFrames}", heaps[h]);
                    if (rf.Time is not { } rt) return Fail("the reference", rf.Output);
                    best[h] = (Min(best[h].Game, gt), Min(best[h].Reference, rt));
                    if (frameOnly)
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"round {round + 1}: game wall {gt.Wall:0.00} cpu {gt.Cpu:0.00}, reference wall {rt.Wall:0.00} cpu {rt.Cpu:0.00} ms/frame: {gt.Wall / rt.Wall:0.00} ×, {gt.Cpu / rt.Cpu:0.00} ×"));
                }
            }
            if (frameOnly)
            {
                PrintDrawnFrame(rounds, makeUp, heaps, best);
                return 0;
            }

            // The tap-to-start screen untouched, against an empty window, both under the fair heap.
            var idle = (Game: None, Empty: None);
            for (int round = 0; round < rounds; round++)
            {
                var g = Start(game, scratch, $"--frames {IdleFrames} --time-frames {IdleFrames - 60} --seed 1 --data-dir {Fresh(scratch)}", FairHeap);
                if (g.Time is not { } gt) return Fail("the game on its idle screen", g.Output);
                var e = Start(reference, scratch, $"--frames {IdleFrames} --time-frames {IdleFrames - 60}", FairHeap);
                if (e.Time is not { } et) return Fail("the empty window", e.Output);
                idle = (Min(idle.Game, gt), Min(idle.Empty, et));
            }

            var startUp = StartUp(game, reference, scratch);
            var singleFile = SingleFileStart(gameFolder, scratch);
            var early = new List<double>();
            for (int i = 0; i < StartRuns; i++)
            {
                var g = Start(game, scratch, $"--frames 90 --time-frames 30 --seed 1 --data-dir {Fresh(scratch)}", FairHeap);
                if (LongestEarlyFrame(g.Output) is not { } ms) return Fail("the game's first second", g.Output);
                early.Add(ms);
            }

            PrintDrawnFrame(rounds, makeUp, heaps, best);
            var fight = best[^1].Game;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"idle tap-to-start screen ({IdleFrames - 60} frames, best of {rounds}): CPU {idle.Game.Cpu:0.00} ms/frame, {idle.Game.Cpu / fight.Cpu:0.00} × the busy frame's {fight.Cpu:0.00}; an empty window {idle.Empty.Cpu:0.00} ms/frame; at 60 frames a second {idle.Game.Cpu * 6:0} % of a core (the busy frame {fight.Cpu * 6:0} %)"));
            Console.WriteLine(startUp);
            Console.WriteLine(singleFile);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"first second: the longest of the first 60 frames shown (the tap-to-start screen, {StartRuns} runs): median {Median(early):0.0} ms, most {early.Max():0.0} ms"));
            return 0;
        }
        finally
        {
            try { scratch.Delete(recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Start to exit of `--frames 1` (a fresh data folder each time) against the bare window opening
    /// and drawing one empty frame, the runs interleaved; one line with the medians.</summary>
    private static string StartUp((string File, string Prefix) game, (string File, string Prefix) reference, DirectoryInfo scratch)
    {
        var gameStart = new List<double>();
        var referenceStart = new List<double>();
        for (int i = 0; i < StartRuns; i++)
        {
            gameStart.Add(Start(game, scratch, $"--frames 1 --data-dir {Fresh(scratch)}", FairHeap).Seconds);
            referenceStart.Add(Start(reference, scratch, "--frames 1", FairHeap).Seconds);
        }
        double gs = Median(gameStart), rs = Median(referenceStart);
        return string.Create(CultureInfo.InvariantCulture,
            $"start-up (--frames 1, median of {StartRuns}): game {gs:0.000} s, bare window {rs:0.000} s, ratio {gs / rs:0.00} ×");
    }

    /// <summary>
    /// The published single file's start-up (`dotnet publish src/App -c Release -r RID`) against `dotnet
    /// LaneBrawler.dll` of the Release build: the first start unpacks the native libraries into a new folder,
    /// a warm one finds them there. One line; says how to publish when the file is not there.
    /// </summary>
    private static string SingleFileStart(string gameFolder, DirectoryInfo scratch)
    {
        string rid = System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;
        var file = Path.Combine(gameFolder, rid, "publish", OperatingSystem.IsWindows() ? "LaneBrawler.exe" : "LaneBrawler");
        if (!File.Exists(file))
            return $"single file: not published (dotnet publish src/App -c Release -r {rid}, then run the bench again)";
        var published = (file, "");
        var dll = ("dotnet", Path.Combine(gameFolder, "LaneBrawler.dll") + " ");
        var warmFolder = Path.Combine(scratch.FullName, "unpacked-warm");
        Start(published, scratch, $"--frames 1 --data-dir {Fresh(scratch)}", FairHeap, warmFolder);
        List<double> first = [], warm = [], plain = [];
        for (int i = 0; i < StartRuns; i++)
        {
            first.Add(Start(published, scratch, $"--frames 1 --data-dir {Fresh(scratch)}", FairHeap, Path.Combine(scratch.FullName, $"unpacked{i}")).Seconds);
            warm.Add(Start(published, scratch, $"--frames 1 --data-dir {Fresh(scratch)}", FairHeap, warmFolder).Seconds);
            plain.Add(Start(dll, scratch, $"--frames 1 --data-dir {Fresh(scratch)}", FairHeap).Seconds);
        }
        double f = Median(first), w = Median(warm), p = Median(plain);
        return string.Create(CultureInfo.InvariantCulture,
            $"single file ({new FileInfo(file).Length / 1048576.0:0} MB, median of {StartRuns}): first start {f:0.000} s ({f / p:0.00} ×), warm {w:0.000} s ({w / p:0.00} ×), against dotnet LaneBrawler.dll {p:0.000} s");
    }

    private static void PrintDrawnFrame(int rounds, List<string> makeUp, string?[] heaps, (FrameTime Game, FrameTime Reference)[] best)
    {
        Console.WriteLine($"Lane Brawler drawn frame, idle screen, memory and start-up against bare Raylib-cs (display {Environment.GetEnvironmentVariable("DISPLAY")}, {Environment.ProcessorCount} cores)");
        Console.WriteLine($"drawn frame: the last {TimedFrames} of {Frames} frames of the bot's run (seed 1), best of {rounds} rounds; the frames drawn, per frame:");
        foreach (var line in makeUp) Console.WriteLine("  " + line);
        for (int h = 0; h < heaps.Length; h++)
        {
            var (g, rf) = best[h];
            Console.WriteLine(heaps[h] == null ? "with the default heap:" : $"with the heap's trimming off (GLIBC_TUNABLES={heaps[h]}), the fair comparison:");
            Console.WriteLine($"{"",-22} {"wall ms/frame",14} {"CPU ms/frame",13} {"resident MB",12}");
            Row("game", g.Wall, g.Cpu, g.Resident, "0.00");
            Row("bare Raylib-cs", rf.Wall, rf.Cpu, rf.Resident, "0.00");
            Row("ratio", g.Wall / rf.Wall, g.Cpu / rf.Cpu, g.Resident / rf.Resident, "0.00 ×");
        }
    }

    private static void Row(string name, double wall, double cpu, double resident, string format) =>
        Console.WriteLine($"{name,-22} {wall.ToString(format, CultureInfo.InvariantCulture),14} {cpu.ToString(format, CultureInfo.InvariantCulture),13} {resident.ToString(format, CultureInfo.InvariantCulture),12}");

    private static FrameTime Min(FrameTime a, FrameTime b) => new(Math.Min(a.Wall, b.Wall), Math.Min(a.Cpu, b.Cpu), Math.Min(a.Resident, b.Resident));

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

    /// <summary>Reads "the longest of the first 60 frames shown X ms" from the game's timing line.</summary>
    private static double? LongestEarlyFrame(List<string> output)
    {
        const string marker = "frames shown ";
        foreach (var line in output)
        {
            int at = line.IndexOf(marker, StringComparison.Ordinal);
            if (!line.StartsWith("frame time:", StringComparison.Ordinal) || at < 0) continue;
            return Number(line[(at + marker.Length)..].Split(' ')[0]);
        }
        return null;
    }

    private static double Number(string word) => double.Parse(word.TrimEnd(','), CultureInfo.InvariantCulture);

    private sealed record Outcome(double Seconds, List<string> Output, FrameTime? Time);

    /// <summary>Runs a program to its end; <paramref name="heap"/> is the GLIBC_TUNABLES it runs under (null:
    /// the default heap), <paramref name="unpackTo"/> where a single file unpacks its native libraries.</summary>
    private static Outcome Start((string File, string Prefix) program, DirectoryInfo scratch, string arguments, string? heap, string? unpackTo = null)
    {
        var info = new ProcessStartInfo(program.File, program.Prefix + arguments)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            WorkingDirectory = scratch.FullName,
        };
        if (heap == null) info.Environment.Remove("GLIBC_TUNABLES");
        else info.Environment["GLIBC_TUNABLES"] = heap;
        if (unpackTo != null) info.Environment["DOTNET_BUNDLE_EXTRACT_BASE_DIR"] = unpackTo;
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

    /// <summary>Reads "frame time: N frames, wall X ms, cpu Y ms per frame, resident Z MB".</summary>
    private static FrameTime? Parse(List<string> output)
    {
        foreach (var line in output)
        {
            if (!line.StartsWith("frame time:", StringComparison.Ordinal)) continue;
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            int wall = Array.IndexOf(words, "wall"), cpu = Array.IndexOf(words, "cpu"), resident = Array.IndexOf(words, "resident");
            if (wall < 0 || cpu < 0 || resident < 0) return null;
            return new FrameTime(Number(words[wall + 1]), Number(words[cpu + 1]), Number(words[resident + 1]));
        }
        return null;
    }
}
