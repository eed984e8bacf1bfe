/*
 * Checks what opening the preferences store does with a save file it cannot use: the file is
 * renamed with its bytes intact, one line is logged, and a new store begins in its place. Damage
 * prepares one of four kinds of broken file, and the tests then open the store with a fixed clock,
 * so that the new name is known beforehand. Every test works in its own temporary folder, which is
 * removed afterwards. The store must be closed before a test reopens it or reads the moved file.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace LaneBrawler.Engine.Tests.Storage;

/// <summary>A save file that cannot be read is kept under a timestamped name and the game starts from defaults.</summary>
public sealed class DamagedStoreTests : IDisposable
{
    /// <summary>
    /// A fixed time makes the suffix predictable, damaged-20260102-030405, and lets two openings
    /// fall within the same second.
    /// </summary>
    private static readonly DateTime _when = new(2026, 1, 2, 3, 4, 5);
    private readonly TempFolder _folder = new();
    private readonly List<string> _log = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each name has to match a case in Damage, which does the actual work.
    /// </summary>
    public static TheoryData<string> Damages => new() { "random bytes", "truncated header", "torn pages", "foreign database" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_moved_aside_and_a_fresh_store_starts_with_defaults(string damage)
    {
        Damage(damage);
        // The bytes are read before the store opens, because afterwards a new database stands
        // under this name.
        var original = File.ReadAllBytes(_folder.Db);

        using (var store = SqlitePreferencesStore.Open(_folder.Path, _log.Add, () => _when))
        {
            Assert.False(store.HasKey("coins"));
            Assert.Equal(0, store.GetInt("coins"));
            store.SetInt("coins", 1);
            Assert.Equal("ok", store.CheckIntegrity());
        }

        var aside = _folder.Db + ".damaged-20260102-030405";
        Assert.Equal(original, File.ReadAllBytes(aside));
        var line = Assert.Single(_log);
        Assert.Contains(_folder.Db, line);
        Assert.Contains(aside, line);

        // The second opening must find a sound file: the value is still there and the log still
        // has one line, so nothing was moved aside again.
        using var reopened = SqlitePreferencesStore.Open(_folder.Path, _log.Add, () => _when);
        Assert.Equal(1, reopened.GetInt("coins"));
        Assert.Single(_log);
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void SQLite_warming_up_beside_the_open_changes_nothing_it_finds(string damage)
    {
        Damage(damage);
        var original = File.ReadAllBytes(_folder.Db);
        bool warmed = false;
        // The warm-up runs on its own thread while the store opens, so the two may overlap in any
        // way. The outcome must be the same as without it.
        var warming = new Thread(() => warmed = SqlitePreferencesStore.WarmUpNow());
        warming.Start();
        using (var store = SqlitePreferencesStore.Open(_folder.Path, _log.Add, () => _when))
        {
            store.SetInt("coins", 7);
        }
        // Joining first makes sure that the thread has finished and that its result is visible
        // here.
        warming.Join();

        Assert.True(warmed);
        Assert.Equal(original, File.ReadAllBytes(_folder.Db + ".damaged-20260102-030405"));
        Assert.Single(_log);
        using (var reopened = SqlitePreferencesStore.Open(_folder.Path, _log.Add, () => _when))
        {
            Assert.Equal(7, reopened.GetInt("coins"));
        }
        // The warm-up's database lives in memory: no file of that name appears where the game runs.
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, ":memory:")));
    }

    /// <summary>
    /// Both openings use the same fixed time, so the second name would clash with the first and
    /// gets "-2". The "-wal" file must take the same number, otherwise it would no longer belong to
    /// its database.
    /// </summary>
    [Fact]
    public void A_second_damage_within_the_same_second_gets_a_numbered_name_and_the_log_file_goes_along()
    {
        File.WriteAllBytes(_folder.Db, RandomBytes(3000, 1));
        // Opening and closing at once is enough, since the file is moved while the store opens.
        using (SqlitePreferencesStore.Open(_folder.Path, _log.Add, () => _when)) { }
        File.WriteAllBytes(_folder.Db, RandomBytes(3000, 2));
        File.WriteAllBytes(_folder.Db + "-wal", RandomBytes(100, 3));
        using (SqlitePreferencesStore.Open(_folder.Path, _log.Add, () => _when)) { }

        var first = _folder.Db + ".damaged-20260102-030405";
        Assert.Equal(RandomBytes(3000, 1), File.ReadAllBytes(first));
        Assert.Equal(RandomBytes(3000, 2), File.ReadAllBytes(first + "-2"));
        Assert.Equal(RandomBytes(100, 3), File.ReadAllBytes(first + "-2-wal"));
        Assert.Equal(2, _log.Count);
    }

    /// <summary>
    /// No clock is passed here, so only the form of the name can be checked: eight digits, a dash
    /// and six digits.
    /// </summary>
    [Fact]
    public void Open_with_the_real_clock_names_the_moved_file_by_date_and_time()
    {
        File.WriteAllBytes(_folder.Db, RandomBytes(600, 4));
        using (SqlitePreferencesStore.Open(_folder.Path, _log.Add)) { }

        var moved = Assert.Single(Directory.GetFiles(_folder.Path, "saves.db.damaged-*"));
        Assert.Matches(new Regex(@"saves\.db\.damaged-\d{8}-\d{6}$"), moved);
    }

    /// <summary>
    /// Leaves a save file that is broken in the named way, and nothing else beside it.
    /// </summary>
    private void Damage(string damage)
    {
        switch (damage)
        {
            case "random bytes":
                File.WriteAllBytes(_folder.Db, RandomBytes(8192, 5));
                break;
            case "truncated header":
                WriteRealStore(rows: 10);
                // An SQLite header takes 100 bytes, so 40 bytes keep the right beginning but not a
                // whole header.
                File.WriteAllBytes(_folder.Db, File.ReadAllBytes(_folder.Db)[..40]);
                break;
            case "torn pages":
                // Enough rows for a multi-page table, then garbage over the pages after the first.
                WriteRealStore(rows: 2000);
                var bytes = File.ReadAllBytes(_folder.Db);
                // The garbage covers bytes 4096 to 12287. The file has to be longer than 16384
                // bytes, so that the copy fits and pages remain after it.
                Assert.True(bytes.Length > 4 * 4096);
                // Starting at 4096 spares the first page, so the header still looks valid and the
                // damage only shows further in.
                RandomBytes(4096 * 2, 6).CopyTo(bytes, 4096);
                File.WriteAllBytes(_folder.Db, bytes);
                break;
            case "foreign database":
                using (var connection = new SqliteConnection($"Data Source={_folder.Db};Pooling=False"))
                {
                    connection.Open();
                    using var create = connection.CreateCommand();
                    // This is a healthy SQLite file that merely lacks the store's own table.
                    create.CommandText = "CREATE TABLE notes (text TEXT)";
                    create.ExecuteNonQuery();
                }
                break;
        }
        // A log file left over from preparing the damage could bring pages back or be moved along,
        // and the test would no longer measure the damage alone.
        Assert.Empty(Directory.GetFiles(_folder.Path, "saves.db-*"));
    }

    /// <summary>
    /// Closes the store before returning, so the caller may change the file, and checks that this
    /// logged nothing, as the tests count lines later.
    /// </summary>
    private void WriteRealStore(int rows)
    {
        using (var store = SqlitePreferencesStore.Open(_folder.Path, _log.Add))
        {
            for (var i = 0; i < rows; i++) store.SetString("key" + i, new string('x', 50));
        }
        Assert.Empty(_log);
    }

    /// <summary>
    /// The same count and seed give the same bytes, so a test can produce the expected content
    /// again instead of keeping it.
    /// </summary>
    private static byte[] RandomBytes(int count, int seed)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
