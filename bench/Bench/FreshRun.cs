using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace LaneBrawler.Bench;

/// <summary>
/// The bot's levels as a player's machine runs them: the shipped Release build
/// (src/App/bin/Release/net10.0/LaneBrawler.dll, ReadyToRun) started by `dotnet` in a new process each time,
/// `--headless --autoplay --levels N --seed 1` on a fresh data folder under the system's temp folder, so
/// start-up, the JIT's work, every level load and every durable save are in the figure. Several runs, one
/// after another; the median wall time against the report's seconds of play.
/// </summary>
internal static partial class FreshRun
{
    public static void Report(int levels, int runs)
    {
        var dll = BuiltGame();
        if (dll == null)
        {
            Console.WriteLine("fresh process: not measured: build the game first (dotnet build src/App -c Release)");
            return;
        }
        var walls = new List<double>();
        double played = 0;
        for (int i = 0; i < runs; i++)
        {
            var (wall, seconds, error) = RunOnce(dll, levels);
            if (error != null)
            {
                Console.WriteLine($"fresh process: not measured: {error}");
                return;
            }
            walls.Add(wall);
            played = seconds;
        }
        walls.Sort();
        double median = walls[walls.Count / 2];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"fresh process, {levels} levels (seed 1, {runs} runs): {played:0} s of play in {median:0.00} s wall (median; {walls[0]:0.00}–{walls[^1]:0.00}): {played / median:0} × real time"));
    }

    /// <summary>The game's Release build next to this checkout, or null when it is not built.</summary>
    private static string? BuiltGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "LaneBrawler.slnx"))) continue;
            var dll = Path.Combine(dir.FullName, "src", "App", "bin", "Release", "net10.0", "LaneBrawler.dll");
            return File.Exists(dll) ? dll : null;
        }
        return null;
    }

    private static (double wall, double played, string? error) RunOnce(string dll, int levels)
    {
        var folder = Path.Combine(Path.GetTempPath(), "lane-brawler-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var info = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var arg in new[] { dll, "--headless", "--autoplay", "--levels", levels.ToString(CultureInfo.InvariantCulture), "--seed", "1", "--data-dir", folder })
                info.ArgumentList.Add(arg);
            var watch = Stopwatch.StartNew();
            using var process = Process.Start(info)!;
            var errors = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            watch.Stop();
            if (process.ExitCode != 0) return (0, 0, $"the game exited with {process.ExitCode}: {errors.Result.Trim()}");
            var summary = PlaySeconds().Match(output);
            if (!summary.Success) return (0, 0, "the report has no summary line");
            return (watch.Elapsed.TotalSeconds, double.Parse(summary.Groups[1].Value, CultureInfo.InvariantCulture), null);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>The dotnet host running the bench, or "dotnet" from the path.</summary>
    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    [GeneratedRegex(@"; ([0-9.]+) s of play,")]
    private static partial Regex PlaySeconds();
}
