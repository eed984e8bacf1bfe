/*
 * Runs a small balance report through Program.Run into a temporary folder, then checks the CSV
 * rows, the printed table and the chart image. The run is kept to two levels and one seed, so the
 * expected rows per skill can be stated exactly. Dispose removes the folder afterwards.
 */
using System.Buffers.Binary;
using LaneBrawler.App;

namespace LaneBrawler.Game.Tests.App;

public sealed class BalanceReportTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own folder, so runs cannot see each other's output.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"lane-brawler-balance-test-{Guid.NewGuid():N}");

    [Fact]
    public void The_report_plays_every_skill_in_its_own_process_and_writes_a_row_per_attempt_and_a_chart()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Program.Run(["--balance-report", _dir, "--levels", "2", "--seeds", "4..4", "--jobs", "3"], stdout, stderr);
        Assert.True(code == ExitCode.Ok, $"exit {code}: {stdout}{stderr}");

        var lines = File.ReadAllLines(Path.Combine(_dir, BalanceReport.CsvFile));
        Assert.Equal(BotHooks.CsvHeader, lines[0]);
        // A line that does not parse fails the test with its text instead of being skipped.
        var rows = lines.Skip(1).Select(l => BalanceRow.TryParse(l, out var r) ? r : throw new Xunit.Sdk.XunitException($"not a row: {l}")).ToList();
        Assert.All(rows, r => Assert.Equal(4UL, r.Seed));
        Assert.Equal(BotHooks.SkillNames.Order(), rows.Select(r => r.Skill).Distinct().Order());
        // The idle player fails level 1 on every attempt until the run gives up; the others clear both levels.
        var idle = rows.Where(r => r.Skill == "idle").ToList();
        Assert.Equal(Enumerable.Range(1, LaneBrawler.Content.Bot.AutoplayReport.MaxAttempts), idle.Select(r => r.Attempt));
        Assert.All(idle, r => Assert.Equal((1, false), (r.Level, r.Cleared)));
        foreach (var skill in new[] { "perfect", "good" })
            Assert.Equal([(1, true), (2, true)], rows.Where(r => r.Skill == skill).Select(r => (r.Level, r.Cleared)));
        Assert.All(rows.Where(r => r.Cleared), r => Assert.True(r.Seconds > 5 && r.CoinsEarned > 0 && r.CheapestPrice > 0, r.Line));
        Assert.Contains("| Level | perfect | good | casual | idle |", stdout.ToString());
        Assert.Contains("| 1 | 1/1, ", stdout.ToString());

        // A PNG of the chart's size.
        var png = File.ReadAllBytes(Path.Combine(_dir, BalanceReport.ChartFile));
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        // A PNG starts with an 8-byte signature and a 4-byte chunk length, so the first chunk's
        // name is at offset 12, followed by width at 16 and height at 20, both big-endian.
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        Assert.Equal(BalanceChart.Width, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(BalanceChart.Height, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        Assert.True(png.Length > 20_000, $"{png.Length} bytes: an empty chart?");
    }

    public void Dispose()
    {
        // The folder may be absent if the run failed before creating it.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }
}
