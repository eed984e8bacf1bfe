using System.Diagnostics;
using System.Globalization;
using System.Text;
using LaneBrawler.Engine;

namespace LaneBrawler.App;

/// <summary>
/// The balance report: every bot skill plays the same levels over a range of seeds, each run in a process
/// of its own with a fresh data folder (the game keeps its saves and level state in process-wide places, so
/// two worlds in one process would share them), as many at a time as asked. The attempts go to
/// <c>balance.csv</c>, a chart of them to <c>balance.png</c> and a summary to the output.
/// </summary>
internal static class BalanceReport
{
    public const string CsvFile = "balance.csv";
    public const string ChartFile = "balance.png";
    public const int DefaultLevels = 40;
    public const ulong DefaultFirstSeed = 1;
    public const ulong DefaultLastSeed = 5;

    /// <summary>Runs the report; 0 when every run ended and both files were written.</summary>
    public static ExitCode Run(string dir, int levels, ulong firstSeed, ulong lastSeed, int jobs, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"LaneBrawler: --balance-report: cannot use '{LogText.Value(dir)}' ({LogText.Reason(e)})");
            return ExitCode.Usage;
        }
        var skills = BotHooks.SkillNames;
        var runs = new List<(string Skill, ulong Seed)>();
        // The slowest skill first, so the last runs to finish are short ones.
        foreach (var skill in skills.OrderBy(s => s == "casual" ? 0 : s == "idle" ? 2 : 1))
            for (ulong seed = firstSeed; ; seed++)
            {
                runs.Add((skill, seed));
                if (seed == lastSeed) break;
            }
        var watch = Stopwatch.StartNew();
        var rows = new List<BalanceRow>[runs.Count];
        var failures = new List<string>();
        string? scratch = null;
        try
        {
            scratch = Directory.CreateTempSubdirectory("lane-brawler-balance-").FullName;
            Parallel.For(0, runs.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, jobs) }, i =>
            {
                var (skill, seed) = runs[i];
                var result = PlayInChild(skill, seed, levels, Path.Combine(scratch, $"{skill}-{seed}"));
                rows[i] = result.Rows;
                if (result.Error != null)
                    lock (failures) failures.Add($"{skill}, seed {seed}: {result.Error}");
            });
        }
        finally
        {
            if (scratch != null)
            {
                KeepFailedReplays(scratch, dir, runs);
                try { Directory.Delete(scratch, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        var all = rows.SelectMany(r => r ?? []).ToList();
        foreach (var f in failures.Order()) stderr.WriteLine($"LaneBrawler: --balance-report: {f}");
        string csvPath = Path.Combine(dir, CsvFile), chartPath = Path.Combine(dir, ChartFile);
        try
        {
            WriteCsv(csvPath, all);
            BalanceChart.Save(chartPath, all, skills, levels);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"LaneBrawler: --balance-report: cannot write into '{LogText.Value(dir)}' ({LogText.Reason(e)})");
            return ExitCode.Failed;
        }
        stdout.Write(BalanceSummary.Text(all, skills, levels));
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{runs.Count} runs ({skills.Count} skills × seeds {firstSeed}..{lastSeed}, {levels} levels), {all.Count} attempts, {jobs} at a time, {watch.Elapsed.TotalSeconds:0.0} s wall; wrote {csvPath} and {chartPath}"));
        return failures.Count == 0 ? ExitCode.Ok : ExitCode.Failed;
    }

    private static void WriteCsv(string path, IEnumerable<BalanceRow> rows)
    {
        var text = new StringBuilder();
        text.Append(BotHooks.CsvHeader).Append('\n');
        foreach (var r in rows) text.Append(r.Line).Append('\n');
        File.WriteAllText(path, text.ToString());
    }

    /// <summary>The runs' failed attempts are kept beside the report, as DIR/replays/SKILL-SEED-…, so a failed
    /// level can be watched (--replay FILE); the runs' own folders go.</summary>
    private static void KeepFailedReplays(string scratch, string dir, List<(string skill, ulong seed)> runs)
    {
        try
        {
            string target = Path.Combine(dir, Engine.Replay.ReplayLibrary.FolderName);
            foreach (var (skill, seed) in runs)
            {
                string from = Path.Combine(scratch, $"{skill}-{seed}", Engine.Replay.ReplayLibrary.FolderName);
                if (!Directory.Exists(from)) continue;
                foreach (var file in Directory.EnumerateFiles(from, "*-failed" + Engine.Replay.ReplayRecord.FileExtension))
                {
                    Directory.CreateDirectory(target);
                    File.Copy(file, Path.Combine(target, $"{skill}-{seed}-{Path.GetFileName(file)}"), overwrite: true);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Plays one skill and seed in a child process of this game and reads its CSV rows.</summary>
    private static (List<BalanceRow> Rows, string? Error) PlayInChild(string skill, ulong seed, int levels, string dataDir)
    {
        var start = ChildStart();
        foreach (var a in new[] { "--headless", "--autoplay", "--csv", "--levels", levels.ToString(CultureInfo.InvariantCulture),
                     "--seed", seed.ToString(CultureInfo.InvariantCulture), "--bot-skill", skill, "--data-dir", dataDir })
            start.ArgumentList.Add(a);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        using var child = Process.Start(start);
        if (child == null) return ([], "the game could not be started");
        var errors = child.StandardError.ReadToEndAsync();
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        var rows = new List<BalanceRow>();
        foreach (var line in output.Split('\n'))
            if (BalanceRow.TryParse(line.TrimEnd('\r'), out var row)) rows.Add(row);
        string? error = child.ExitCode == 0 ? null : $"exit code {child.ExitCode}: {FirstLine(errors.Result) ?? FirstLine(output) ?? "no message"}";
        if (error == null && rows.Count == 0) error = "no attempt reported";
        return (rows, error);
    }

    private static string? FirstLine(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault(l => !BalanceRow.TryParse(l, out _));

    /// <summary>How to start this game again: the executable itself, or the runtime with the game's assembly.</summary>
    private static ProcessStartInfo ChildStart()
    {
        string? process = Environment.ProcessPath;
        string name = process == null ? "" : Path.GetFileNameWithoutExtension(process);
        if (process != null && name == "LaneBrawler") return new ProcessStartInfo(process);
        string baseDir = AppContext.BaseDirectory;
        string apphost = Path.Combine(baseDir, OperatingSystem.IsWindows() ? "LaneBrawler.exe" : "LaneBrawler");
        if (File.Exists(apphost)) return new ProcessStartInfo(apphost);
        var viaRuntime = new ProcessStartInfo(name == "dotnet" && process != null ? process : "dotnet");
        viaRuntime.ArgumentList.Add(Path.Combine(baseDir, "LaneBrawler.dll"));
        return viaRuntime;
    }
}

/// <summary>One attempt of the report, as its CSV line and the fields the chart and the summary read.</summary>
internal sealed record BalanceRow(string Line, string Skill, ulong Seed, int Attempt, int Level, bool Cleared, double Seconds,
    int Hits, double HpLost, long CoinsEarned, long CoinsHeld, long Spent, int CheapestPrice)
{
    public static bool TryParse(string line, out BalanceRow row)
    {
        row = null!;
        var f = line.Split(',');
        var c = CultureInfo.InvariantCulture;
        if (f.Length < 14 || !BotHooks.SkillNames.Contains(f[0])) return false;
        if (!ulong.TryParse(f[1], c, out var seed) || !int.TryParse(f[2], c, out var attempt) || !int.TryParse(f[3], c, out var level)
            || !double.TryParse(f[6], c, out var seconds) || !int.TryParse(f[7], c, out var hits) || !double.TryParse(f[8], c, out var hpLost)
            || !long.TryParse(f[9], c, out var earned) || !long.TryParse(f[10], c, out var held) || !long.TryParse(f[11], c, out var spent)
            || !int.TryParse(f[12], c, out var cheapest))
            return false;
        row = new BalanceRow(line, f[0], seed, attempt, level, f[5] == "1", seconds, hits, hpLost, earned, held, spent, cheapest);
        return true;
    }
}
