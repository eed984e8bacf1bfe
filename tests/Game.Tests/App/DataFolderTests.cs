using System.Buffers.Binary;
using System.Diagnostics;
using LaneBrawler.App;
using LaneBrawler.Engine;
using LaneBrawler.Game.Tests.Window;

namespace LaneBrawler.Game.Tests.App;

/// <summary>The data folder as real copies of the game meet it: one copy at a time, and damaged or odd files
/// answered with one line while the game still starts.</summary>
[Collection(RunAlone.Name)]
public sealed class DataFolderTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"lane-brawler-folder-{Guid.NewGuid():N}");

    private string Data => Path.Combine(_dir, "data");

    [Fact]
    public void Without_a_flag_the_saves_stay_in_the_folder_the_game_always_used()
    {
        var expected = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? "LaneBrawler" : "lane-brawler";
        Assert.Equal(expected, Path.GetFileName(AppServices.ResolveDataDir(null)));
    }

    [LaneBrawler.Tests.SmallDiskFact]
    public void A_full_disk_at_start_still_takes_the_lock_and_plays_with_one_line_about_saving()
    {
        using var disk = LaneBrawler.Tests.SmallDisk.TryMount(64, out var reason) ?? throw new InvalidOperationException(reason);
        disk.Fill();
        using (var held = DataFolderLock.Acquire(disk.Path, out bool elsewhere))
        {
            Assert.False(elsewhere);
            Assert.True(held.Held, "a lock file that cannot take the process id must still hold the lock");
        }

        var run = AppProcess.Run(["--headless", "--frames", "30", "--data-dir", disk.Path]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.DoesNotContain("Unhandled", run.Stderr);
        Assert.Contains("Progress will not be saved in this session", run.Stderr);
        Assert.Contains("0 exceptions", run.Stdout);
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_is_refused_and_a_killed_copy_leaves_no_stale_lock()
    {
        using var first = AppProcess.Start(["--headless", "--frames", "10000000", "--data-dir", Data]);
        try
        {
            // The lock is taken before the save file is opened, so a save file means the lock is held.
            var db = Path.Combine(Data, SqlitePreferencesStore.FileName);
            var waited = Stopwatch.StartNew();
            while (!File.Exists(db) && !first.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(50);
            Assert.True(File.Exists(db), "the first copy never opened its save file");

            // Headless, and (where a display is) for the window, which shows the message in a small window too.
            var modes = new List<string[]> { new[] { "--headless", "--frames", "5" } };
            if (LaneBrawler.Engine.Raylib.DesktopHost.CanOpenWindow(out _)) modes.Add(new[] { "--frames", "5" });
            foreach (var mode in modes)
            {
                var second = AppProcess.Run([.. mode, "--data-dir", Data]);
                Assert.Equal((int)ExitCode.AlreadyRunning, second.ExitCode);
                var line = Assert.Single(Lines(second.Stderr));
                Assert.Contains("already running with the data folder", line);
                Assert.Contains(Data, line);
            }
        }
        finally
        {
            first.Kill();
            first.WaitForExit();
        }
        if (!OperatingSystem.IsWindows()) Assert.Equal(128 + 9, first.ExitCode);

        var third = AppProcess.Run(["--headless", "--frames", "5", "--data-dir", Data]);
        Assert.True(third.ExitCode == 0, $"exit {third.ExitCode}: {third.Stderr}");
        Assert.Empty(Lines(third.Stderr));
    }

    /// <summary>The report cannot be written (sent to a full disk): its lines are dropped, the levels are
    /// played and kept, and the run ends as usual rather than with a trace.</summary>
    [Fact]
    public async Task A_report_that_cannot_be_written_ends_the_run_as_usual_and_keeps_its_progress()
    {
        if (!File.Exists("/dev/full")) return; // a device that is always full: Linux
        using (var run = AppProcess.StartWithOutputTo("/dev/full", ["--headless", "--autoplay", "--levels", "2", "--seed", "1", "--data-dir", Data]))
        {
            string stderr = await run.StandardError.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(120));
            await run.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(120));
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {stderr}");
            Assert.DoesNotContain("Unhandled", stderr);
        }
        var next = AppProcess.Run(["--headless", "--autoplay", "--levels", "1", "--seed", "1", "--data-dir", Data]);
        Assert.StartsWith("level   3 ", next.Stdout);
    }

    /// <summary>Each case: what is done to the folder, the one line expected on stderr (null: none), and
    /// whether the run uses the platform's folder under a HOME that does not exist yet.</summary>
    [Theory]
    [InlineData("fifo", "is a FIFO (named pipe), not a save file")]
    [InlineData("truncated", "integrity check: *** in database main *** Tree")]
    [InlineData("home missing", null)]
    public void A_damaged_or_odd_data_folder_gives_one_line_and_the_game_still_plays(string damage, string? expected)
    {
        if (OperatingSystem.IsWindows()) return; // FIFOs and HOME are Unix matters
        var home = Path.Combine(_dir, "no", "such", "home");
        var args = new List<string> { "--headless", "--frames", "30" };
        if (damage != "home missing") args.AddRange(["--data-dir", Data]);
        var db = Path.Combine(Data, SqlitePreferencesStore.FileName);
        if (damage == "fifo") MakeFifo(db);
        if (damage == "truncated") WriteTruncatedStore(db);

        var result = AppProcess.Run(args, env =>
        {
            env["HOME"] = home;
            env.Remove("XDG_DATA_HOME");
        }, timeoutSeconds: 60);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        Assert.StartsWith("headless: 30 frames", result.Stdout.Trim());
        var lines = Lines(result.Stderr);
        if (expected == null)
        {
            Assert.Empty(lines);
            Assert.True(File.Exists(Path.Combine(home, ".local", "share", "lane-brawler", SqlitePreferencesStore.FileName)));
            return;
        }
        var line = Assert.Single(lines);
        Assert.Contains(expected, line);
        Assert.True(line.Length < 1000, $"a {line.Length}-character line");
    }

    private static void MakeFifo(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>A save file cut to half its pages, with its header's page count made to match, so SQLite opens
    /// it and its check finds many missing pages, reported as one row of many lines.</summary>
    private static void WriteTruncatedStore(string path)
    {
        using (var store = SqlitePreferencesStore.Open(Path.GetDirectoryName(path)!, _ => { }))
        {
            for (int i = 0; i < 3000; i++) store.SetString("key" + i, new string('x', 200));
        }
        const int page = 4096;
        var bytes = File.ReadAllBytes(path);
        var cut = bytes[..(bytes.Length / 2 / page * page)];
        BinaryPrimitives.WriteInt32BigEndian(cut.AsSpan(28), cut.Length / page);
        File.WriteAllBytes(path, cut);
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }
}
