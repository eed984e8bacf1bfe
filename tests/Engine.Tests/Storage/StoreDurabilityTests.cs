using System.Diagnostics;
using System.Globalization;
using LaneBrawler.Tests;
using Xunit.Abstractions;

namespace LaneBrawler.Engine.Tests.Storage;

/// <summary>
/// A child process writes keys in a loop, one commit per write or in held frames of several writes as the
/// game's frames make them, and is killed at random moments, many times. After every kill the store must
/// open without complaint, pass SQLite's integrity check, and hold for every key the last value the child
/// acknowledged, or else every key the values of the one write or frame that was in flight: a frame lands
/// whole or not at all.
/// </summary>
public sealed class StoreDurabilityTests : IDisposable
{
    private const int KeysPerKind = 5;
    private const int Kills = 40;
    private readonly TempFolder _folder = new();
    private readonly ITestOutputHelper _output;

    public StoreDurabilityTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Every_key_reads_its_old_or_its_new_value_after_a_kill_at_any_moment(int writesPerFrame)
    {
        var writer = BuiltTool.Path("StoreWriter");
        var random = new Random(20261223);
        var expected = new Dictionary<string, object>();
        long next = 0, totalAcks = 0;
        var killsWhileWriting = 0;

        for (var run = 0; run < Kills; run++)
        {
            // Some kills land while the child is still starting or opening the store, most while it writes.
            var startedAt = next;
            var acks = RunAndKill(writer, next, writesPerFrame, killAfterReady: run % 5 != 0, random.Next(0, 120), random.Next(0, 150));
            foreach (var last in acks)
            {
                Assert.Equal(next + writesPerFrame - 1, last);
                for (; next <= last; next++) expected[WriterKeys.For(next, KeysPerKind).key] = ValueOf(next);
            }
            totalAcks += acks.Count;
            if (acks.Count > 0) killsWhileWriting++;

            // The write or frame in flight may have committed before its acknowledgement got out.
            var landed = new Dictionary<string, object>(expected);
            for (long g = next; g < next + writesPerFrame; g++) landed[WriterKeys.For(g, KeysPerKind).key] = ValueOf(g);
            var log = new List<string>();
            using (var store = SqlitePreferencesStore.Open(_folder.Path, log.Add))
            {
                Assert.Empty(log);
                Assert.Equal("ok", store.CheckIntegrity());
                var actual = AllKeys().ToDictionary(k => k.key, k => store.HasKey(k.key) ? Read(store, k.kind, k.key) : null);
                var old = Differences(expected, actual);
                if (old.Count > 0 && Differences(landed, actual).Count == 0) expected = landed;
                else Assert.True(old.Count == 0, $"run {run} (generations {startedAt}..{next - 1}): {string.Join("; ", old)}");
            }
            // The write or frame in flight may or may not have landed; never reuse its generations.
            next += writesPerFrame;
        }

        _output.WriteLine($"{Kills} kills, {killsWhileWriting} while writing, {totalAcks} acknowledged writes");
        Assert.True(killsWhileWriting >= Kills / 2, $"only {killsWhileWriting} kills hit the write loop");
        Assert.Empty(Directory.GetFiles(_folder.Path, "*damaged*"));
    }

    /// <summary>Starts the writer, kills it after a random delay and returns the generations it acknowledged.</summary>
    private List<long> RunAndKill(string writer, long first, int writesPerFrame, bool killAfterReady, int afterReadyMs, int afterStartMs)
    {
        var info = new ProcessStartInfo(BuiltTool.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { writer, _folder.Path, first.ToString(CultureInfo.InvariantCulture), KeysPerKind.ToString(CultureInfo.InvariantCulture),
                     writesPerFrame.ToString(CultureInfo.InvariantCulture) })
        {
            info.ArgumentList.Add(arg);
        }

        var lines = new List<string>();
        var errors = new List<string>();
        using var ready = new ManualResetEventSlim();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (lines) lines.Add(e.Data);
            if (e.Data == "ready") ready.Set();
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (errors) errors.Add(e.Data);
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        if (killAfterReady)
        {
            Assert.True(ready.Wait(TimeSpan.FromSeconds(20)) || process.HasExited, "the writer did not start");
            Thread.Sleep(afterReadyMs);
        }
        else
        {
            Thread.Sleep(afterStartMs);
        }
        Assert.False(process.HasExited, $"the writer stopped by itself: {string.Join(" | ", errors)}");
        process.Kill(entireProcessTree: true);
        // Waits for the exit and for the redirected streams to drain: acks still in the pipe count.
        process.WaitForExit();

        lock (errors) Assert.True(errors.Count == 0, $"the writer reported: {string.Join(" | ", errors)}");
        var acks = new List<long>();
        lock (lines)
        {
            foreach (var line in lines)
            {
                if (line.StartsWith("ack ", StringComparison.Ordinal)) acks.Add(long.Parse(line[4..], CultureInfo.InvariantCulture));
            }
        }
        return acks;
    }

    private static IEnumerable<(PrefKind kind, string key)> AllKeys() =>
        Enumerable.Range(0, 3 * KeysPerKind).Select(slot => WriterKeys.For(slot, KeysPerKind));

    private static object ValueOf(long generation) => WriterKeys.For(generation, KeysPerKind).kind switch
    {
        PrefKind.Int => (int)generation,
        PrefKind.Float => (float)generation,
        _ => WriterKeys.Text(generation),
    };

    private static object Read(IPreferencesStore store, PrefKind kind, string key) => kind switch
    {
        PrefKind.Int => store.GetInt(key, -1),
        PrefKind.Float => store.GetFloat(key, -1f),
        _ => store.GetString(key, "<default>"),
    };

    /// <summary>Each key whose value on disk is not the one <paramref name="wanted"/> holds for it.</summary>
    private static List<string> Differences(Dictionary<string, object> wanted, Dictionary<string, object?> actual) =>
        [.. actual.Where(a => !Equals(wanted.GetValueOrDefault(a.Key), a.Value))
            .Select(a => $"key {a.Key} holds {Show(a.Value)}, expected {Show(wanted.GetValueOrDefault(a.Key))}")];

    private static string Show(object? value) => value switch
    {
        null => "nothing",
        string s => s.Length > 20 ? s[..20] + "…" : s,
        _ => Convert.ToString(value, CultureInfo.InvariantCulture)!,
    };
}
