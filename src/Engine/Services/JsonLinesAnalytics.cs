using System.Text.Json;

namespace LaneBrawler.Engine;

/// <summary>
/// Writes analytics reports to a local JSON-lines file, one object per line:
/// <c>{"time":"2025-01-31T12:00:00.000Z","kind":"LevelStarted","number":1,"name":""}</c>.
/// The file is <c>analytics.jsonl</c> in the data folder; when it reaches <see cref="MaxBytes"/> it becomes
/// <c>analytics.1.jsonl</c> (replacing the previous one) and a new file starts, so at most two files are kept.
/// Each report opens, appends and closes the file, so a crash loses nothing already reported. A failing
/// disk never reaches the game: the first I/O error is logged (once per run) and a report that cannot be
/// written is dropped; later reports try again.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";
    public const string RotatedFileName = "analytics.1.jsonl";
    public const long DefaultMaxBytes = 1024 * 1024;

    private readonly Func<DateTimeOffset> _clock;
    private readonly Action<string> _log;
    private bool _logged;

    /// <param name="dataDir">The data folder (created when missing).</param>
    /// <param name="log">Receives one line on the first write failure.</param>
    /// <param name="clock">The wall clock of the reports (tests pass a fixed one).</param>
    public JsonLinesAnalytics(string dataDir, Action<string> log, long maxBytes = DefaultMaxBytes, Func<DateTimeOffset>? clock = null)
    {
        Path = System.IO.Path.Combine(dataDir, FileName);
        RotatedPath = System.IO.Path.Combine(dataDir, RotatedFileName);
        MaxBytes = Math.Max(256, maxBytes);
        _log = log;
        _clock = clock ?? (() => DateTimeOffset.UtcNow);
    }

    public string Path { get; }
    public string RotatedPath { get; }
    public long MaxBytes { get; }

    public void Report(AnalyticsEvent e)
    {
        try
        {
            var line = Format(e, _clock());
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // A FIFO in the file's place would hold the game up for ever at the open.
            if (FileKind.NotRegular(Path) is { } kind) throw new IOException($"it is {kind}");
            var info = new FileInfo(Path);
            if (info.Exists && info.Length + line.Length > MaxBytes) Rotate();
            using (var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read))
                stream.Write(line);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            if (_logged) return;
            _logged = true;
            _log($"Analytics: could not write {LogText.Value(Path)} ({LogText.Reason(ex)}); reports that cannot be written are dropped.");
        }
    }

    private void Rotate()
    {
        File.Move(Path, RotatedPath, overwrite: true);
    }

    /// <summary>One report as a UTF-8 JSON line ending in '\n'.</summary>
    public static byte[] Format(AnalyticsEvent e, DateTimeOffset time)
    {
        using var buffer = new MemoryStream(96);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            writer.WriteString("kind", e.Kind.ToString());
            writer.WriteNumber("number", e.Number);
            writer.WriteString("name", e.Name ?? "");
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}
