/*
 * Checks the analytics log against real files: reports go in through Report, and the tests read
 * the lines back from disk. They cover the text of a line, the move to one older file at a size
 * limit, and a folder that cannot be made. The log takes a callback for its own trouble and, where
 * the time or size matters, a fixed clock.
 */
using System.Text.Json;
using LaneBrawler.Engine;

namespace LaneBrawler.Game.Tests.App;

public sealed class JsonLinesAnalyticsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"lane-brawler-analytics-{Guid.NewGuid():N}");
    /// <summary>
    /// 12:30:15.250 at +02:00 is 10:30:15.250 in UTC, so a line written without the conversion
    /// would show the wrong hour.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2025, 3, 4, 12, 30, 15, 250, TimeSpan.FromHours(2));

    [Fact]
    public void Each_report_is_one_json_line_with_time_kind_number_and_name()
    {
        var analytics = new JsonLinesAnalytics(_dir, _ => { }, clock: () => Noon);
        analytics.Report(new AnalyticsEvent(AnalyticsKind.LevelStarted, 1));
        analytics.Report(new AnalyticsEvent(AnalyticsKind.Custom, -7, "quote \" slash \\ line\n ünï"));

        var lines = File.ReadAllLines(analytics.Path);
        Assert.Equal(2, lines.Length);
        // A report made without a name still has the name field, empty rather than null.
        Assert.Equal("""{"time":"2025-03-04T10:30:15.250Z","kind":"LevelStarted","number":1,"name":""}""", lines[0]);
        using var doc = JsonDocument.Parse(lines[1]);
        Assert.Equal("Custom", doc.RootElement.GetProperty("kind").GetString());
        Assert.Equal(-7, doc.RootElement.GetProperty("number").GetInt32());
        // Compared after parsing, so any valid choice of escapes passes; the count of two lines
        // above already shows that the line break in the name was escaped.
        Assert.Equal("quote \" slash \\ line\n ünï", doc.RootElement.GetProperty("name").GetString());
    }

    [Fact]
    public void A_full_file_rotates_to_one_kept_file_and_no_line_is_split()
    {
        var analytics = new JsonLinesAnalytics(_dir, _ => { }, maxBytes: 1000, clock: () => Noon);
        for (int i = 0; i < 100; i++) analytics.Report(new AnalyticsEvent(AnalyticsKind.LevelCompleted, i));

        Assert.True(new FileInfo(analytics.Path).Length <= 1000);
        Assert.True(new FileInfo(analytics.RotatedPath).Length <= 1000);
        Assert.Equal(2, Directory.GetFiles(_dir).Length);
        // The rotated file is read first because it holds the older reports. If 20 lines were
        // kept, they must be numbers 80 to 99 without a gap.
        var kept = File.ReadAllLines(analytics.RotatedPath).Concat(File.ReadAllLines(analytics.Path))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("number").GetInt32()).ToList();
        // The newest reports survive, in order, ending with the last one.
        Assert.Equal(Enumerable.Range(100 - kept.Count, kept.Count), kept);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_logged_once_and_never_throws()
    {
        Directory.CreateDirectory(_dir);
        // A plain file at the folder's path makes creating anything beneath it fail.
        var blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "a file where the data folder should be");
        var log = new List<string>();
        var analytics = new JsonLinesAnalytics(blocker, log.Add);

        analytics.Report(new AnalyticsEvent(AnalyticsKind.LevelStarted, 1));
        analytics.Report(new AnalyticsEvent(AnalyticsKind.LevelFailed, 1));

        Assert.Single(log);
        Assert.Contains("analytics.jsonl", log[0]);
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }
}
