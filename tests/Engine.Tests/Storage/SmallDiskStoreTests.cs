/*
 * Checks the preferences store on a real but tiny mounted disk that runs full or turns read-only.
 * The first test writes in rounds, fills the disk, keeps writing, frees it, and then waits for the
 * store to save the refused values by itself. The second saves progress, makes the disk read-only,
 * and expects a store in memory that holds this progress. What counts as saved is read from the
 * file, not from the store.
 */
using LaneBrawler.Tests;

namespace LaneBrawler.Engine.Tests.Storage;

/// <summary>The store on a 256 KiB file system that another program fills and frees while the game saves.</summary>
public sealed class SmallDiskStoreTests
{
    /// <summary>
    /// With 20 keys, 60 writes change each key three times: the log gets plenty to do while the
    /// data itself stays near 20 * 1500 characters, which fits on the disk.
    /// </summary>
    private const int Keys = 20;

    [SmallDiskFact]
    public void A_disk_that_fills_and_frees_keeps_its_log_small_and_every_value_lands_once_space_returns()
    {
        using var disk = SmallDisk.TryMount(256, out var reason) ?? throw new InvalidOperationException(reason);
        var log = new List<string>();
        var latest = new Dictionary<string, string>();
        long largestLog = 0;
        // The short maintenance interval lets the retry happen within the test's waiting time. The
        // log list is locked because lines may arrive from another thread.
        using var store = SqlitePreferencesStore.Open(disk.Path, line => { lock (log) log.Add(line); }, () => DateTime.Now, maintenance: TimeSpan.FromMilliseconds(50));
        void Write(int round, int i)
        {
            string key = "k" + (i % Keys);
            // Round and index make every value unique, so an older value left on disk cannot pass
            // for the latest one.
            latest[key] = $"{round}:{i}:" + new string((char)('a' + i % 26), 1500);
            store.SetString(key, latest[key]);
            largestLog = Math.Max(largestLog, disk.FileSize(SqlitePreferencesStore.FileName + "-wal"));
        }

        for (int round = 0; round < 4; round++)
        {
            for (int i = 0; i < 60; i++) Write(round, i);
            disk.Fill();
            // The shift by 7 changes the values and starts at another key; i still runs over all
            // 20 keys, so every key has a refused or late value to land.
            for (int i = 0; i < 60; i++) Write(round, i + 7);
            disk.Free();
            // Nothing more is written: the store's own retry lands what the full disk refused.
            Assert.True(SpinWait.SpinUntil(() => OnDisk(disk).Count == Keys && latest.All(kv => (string)OnDisk(disk)[kv.Key] == kv.Value), 5000),
                $"round {round}: the values refused while the disk was full did not land after it was freed");
        }

        // The lower bound shows that a log file was really seen and measured; without it a wrong
        // file name would pass as size 0.
        Assert.InRange(largestLog, 1, 2 * SqlitePreferencesStore.LogBytesLimit);
        lock (log)
        {
            Assert.Contains(log, l => l.Contains("Could not save", StringComparison.Ordinal));
            Assert.Contains(log, l => l.Contains("works again", StringComparison.Ordinal));
            // Eight lines allow two for each of the four rounds, one for the failure and one for
            // the recovery, although 60 writes meet a full disk each time.
            Assert.True(log.Count <= 8, $"{log.Count} lines: {string.Join(" | ", log)}");
        }
    }

    /// <summary>
    /// Reads the database file by its path, so a value that the store only holds in memory does not
    /// count.
    /// </summary>
    private static Dictionary<string, object> OnDisk(SmallDisk disk) => SavedFile.All(Path.Combine(disk.Path, SqlitePreferencesStore.FileName));

    [SmallDiskFact]
    public void A_read_only_disk_plays_the_saved_progress_in_memory_and_says_so_in_one_line()
    {
        using var disk = SmallDisk.TryMount(256, out var reason) ?? throw new InvalidOperationException(reason);
        using (var store = SqlitePreferencesStore.Open(disk.Path, _ => { }))
        {
            store.SetString("Currency_Coins", "105");
            store.SetInt("fakeLevel", 6);
            store.SetFloat("volume", 0.25f);
        }
        // The store above is closed first, so its values are in the file before the disk stops
        // taking writes.
        disk.MakeReadOnly();
        var log = new List<string>();

        var played = SqlitePreferencesStore.OpenOrFallBack(disk.Path, log.Add);

        Assert.IsType<MemoryPreferencesStore>(played);
        Assert.Equal("105", played.GetString("Currency_Coins"));
        Assert.Equal(6, played.GetInt("fakeLevel"));
        Assert.Equal(0.25f, played.GetFloat("volume"));
        var line = Assert.Single(log);
        Assert.Contains("saved progress is played, but changes will not be saved", line, StringComparison.Ordinal);
        // A change still has to work for the running session, although it cannot reach the disk.
        played.SetInt("fakeLevel", 7);
        Assert.Equal(7, played.GetInt("fakeLevel"));
    }
}
