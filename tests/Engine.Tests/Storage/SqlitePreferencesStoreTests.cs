/*
 * Checks the SQLite-backed preferences store: exact round trips, typed reads, allocation-free
 * polling and commits, and its behaviour when the file is locked or its folder is unusable. Tests
 * drive the store through its setters and getters, and use ReadRaw, a separate connection, to see
 * what has really reached the file. Several tests hold a lock from a second connection to make
 * commits fail in a controlled way. Each test has its own folder and log list, and the number of
 * log lines is part of what is checked.
 */
using Microsoft.Data.Sqlite;

namespace LaneBrawler.Engine.Tests.Storage;

public sealed class SqlitePreferencesStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _log = new();

    public void Dispose() => _folder.Dispose();

    private SqlitePreferencesStore OpenStore() => SqlitePreferencesStore.Open(_folder.Path, _log.Add);

    [Fact]
    public void Fresh_folder_is_created_and_every_reader_returns_its_default()
    {
        // Neither "a" nor "b" exists yet, so opening the store has to create more than one level.
        var nested = Path.Combine(_folder.Path, "a", "b");
        using var store = SqlitePreferencesStore.Open(nested, _log.Add);

        Assert.True(File.Exists(Path.Combine(nested, "saves.db")));
        Assert.False(store.HasKey("anything"));
        Assert.Equal(7, store.GetInt("anything", 7));
        Assert.Equal(0, store.GetInt("anything"));
        Assert.Equal(1.5f, store.GetFloat("anything", 1.5f));
        Assert.Equal("dflt", store.GetString("anything", "dflt"));
        Assert.Empty(_log);
    }

    /// <summary>
    /// The values are limits and awkward texts, compared exactly after a reopen. Quotes and SQL in
    /// keys and values must be stored as plain data, and an empty key or text must not be taken for
    /// a missing one.
    /// </summary>
    public static TheoryData<string, PrefKind, object> RoundTrips => new()
    {
        { "int max", PrefKind.Int, int.MaxValue },
        { "int min", PrefKind.Int, int.MinValue },
        { "float", PrefKind.Float, 0.1f },
        { "float tiny", PrefKind.Float, float.Epsilon },
        { "float negative", PrefKind.Float, -123456.78f },
        { "float infinity", PrefKind.Float, float.PositiveInfinity },
        { "text", PrefKind.String, "héllo \"quoted\" ' ; DROP TABLE prefs; --" },
        { "empty text", PrefKind.String, "" },
        { "'; DELETE FROM prefs; --", PrefKind.Int, 42 },
        { "", PrefKind.String, "the empty key is a key like any other" },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Values_survive_a_reopen_exactly(string key, PrefKind kind, object value)
    {
        using (var store = OpenStore())
        {
            // A neighbouring key is written too, which shows that an odd key or value leaves other
            // rows alone.
            store.SetInt("other", 5);
            Write(store, key, kind, value);
        }
        using (var store = OpenStore())
        {
            Assert.True(store.HasKey(key));
            Assert.Equal(value, Read(store, key, kind));
            Assert.Equal(5, store.GetInt("other"));
        }
        Assert.Empty(_log);
    }

    /// <summary>
    /// Reads do not convert: the int 3 is not read as 3.0, nor the text "12" as 12, and the
    /// caller's default comes back instead. A key has one kind at a time, so writing text to "n"
    /// replaces its int.
    /// </summary>
    [Fact]
    public void A_key_read_as_another_kind_reads_as_the_default_and_a_rewrite_changes_its_kind()
    {
        using var store = OpenStore();
        store.SetInt("n", 3);
        store.SetFloat("f", 2.5f);
        store.SetString("s", "12");

        Assert.Equal(-1f, store.GetFloat("n", -1f));
        Assert.Equal("d", store.GetString("n", "d"));
        Assert.Equal(-1, store.GetInt("f", -1));
        Assert.Equal(-1, store.GetInt("s", -1));
        Assert.Equal(-1f, store.GetFloat("s", -1f));

        store.SetString("n", "now text");
        Assert.Equal("now text", store.GetString("n"));
        Assert.Equal(9, store.GetInt("n", 9));
    }

    [Fact]
    public void Reads_reflect_the_database_so_a_second_connection_sees_each_write_at_once()
    {
        using var store = OpenStore();
        store.SetInt("coins", 10);
        // SQLite integers come back as long through ADO.NET, hence 10L for a value that was set as
        // an int.
        Assert.Equal(10L, ReadRaw("coins"));
        store.SetInt("coins", 11);
        Assert.Equal(11L, ReadRaw("coins"));
    }

    /// <summary>The coin counter saves a changed text in every frame a coin lands: such a frame's commit
    /// allocates nothing once the key has been written, and each frame's value is on disk when it ends.</summary>
    [Fact]
    public void A_frames_commit_of_a_changed_text_allocates_nothing_once_its_key_is_known()
    {
        using var store = OpenStore();
        // The texts are made in advance, so their own allocation does not fall into the measured
        // frames.
        var texts = Enumerable.Range(100, 40).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        void Frame(string text)
        {
            store.HoldCommits();
            store.SetString("Currency_Coins", text);
            store.CommitHeld();
        }
        // The first frame writes the key once outside the measurement, since only later commits
        // are required to be free of allocation.
        Frame("99");
        long bytes = 0;
        int measured = 0;
        foreach (var text in texts)
        {
            int collections = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frame(text);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            // A frame during which a collection ran is left out, so that only undisturbed readings
            // enter the sum.
            if (GC.CollectionCount(0) != collections) continue;
            bytes += used;
            measured++;
            // This read allocates, so it stands after the second reading of the counter and does
            // not count towards the frame.
            Assert.Equal(text, ReadRaw("Currency_Coins"));
        }
        // At least 21 of the 40 frames must have been measured; otherwise a sum of 0 could simply
        // mean that nearly all were skipped.
        Assert.True(measured > texts.Length / 2, $"a collection ran in {texts.Length - measured} of {texts.Length} frames");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_key_polled_every_frame_costs_no_allocation_after_its_first_read_and_still_follows_writes()
    {
        using var store = OpenStore();
        // The first read of the missing key may allocate, so it is done before the counter is
        // taken.
        Assert.False(store.GetInt("_tutorialmove", 0) == 1);
        store.SetFloat("nan", float.NaN);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) store.GetInt("_tutorialmove", 0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The write comes after a thousand reads that found nothing, so a remembered "missing"
        // answer must give way to the new value.
        store.SetInt("_tutorialmove", 1);
        Assert.Equal(1, store.GetInt("_tutorialmove", 0));
        Assert.Equal(1L, ReadRaw("_tutorialmove"));
        // A NaN that was set reads back as the default, unlike infinity, which survives as a
        // value.
        Assert.Equal(-1f, store.GetFloat("nan", -1f));
    }

    /// <summary>
    /// Kinds 1, 2 and 3 stand for int, float and string, and 9 for none of them. The second row has
    /// the right kind, but 4,000,000,000 is above int.MaxValue, 2,147,483,647, and must not be cut
    /// down to fit.
    /// </summary>
    [Theory]
    [InlineData("int kind, text value", 1, "12")]
    [InlineData("int kind, out of 32-bit range", 1, 4_000_000_000L)]
    [InlineData("float kind, text value", 2, "1.5")]
    [InlineData("string kind, integer value", 3, 12L)]
    [InlineData("unknown kind", 9, 12L)]
    public void A_row_edited_by_hand_with_the_wrong_value_type_reads_as_the_default(string key, long kind, object value)
    {
        // Opening and closing once creates the table that the raw insert below needs.
        using (OpenStore()) { }
        using (var connection = new SqliteConnection($"Data Source={_folder.Db};Pooling=False"))
        {
            connection.Open();
            using var insert = connection.CreateCommand();
            insert.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($k, $kind, $v)";
            insert.Parameters.AddWithValue("$k", key);
            insert.Parameters.AddWithValue("$kind", kind);
            insert.Parameters.AddWithValue("$v", value);
            insert.ExecuteNonQuery();
        }

        using var store = OpenStore();
        // The row exists, so the key counts as present, yet every typed read refuses its value and
        // returns the default.
        Assert.True(store.HasKey(key));
        Assert.Equal(-7, store.GetInt(key, -7));
        Assert.Equal(-7f, store.GetFloat(key, -7f));
        Assert.Equal("d", store.GetString(key, "d"));
    }

    [Fact]
    public void Open_on_a_folder_that_cannot_exist_falls_back_to_memory_with_one_line()
    {
        var blocker = Path.Combine(_folder.Path, "not-a-folder");
        File.WriteAllText(blocker, "a file where the data folder should be");

        // Open reports the failure only by throwing and logs nothing, which is why the single line
        // checked below must come from OpenOrFallBack.
        Assert.Throws<StoreUnavailableException>(() => SqlitePreferencesStore.Open(blocker, _log.Add));
        var store = SqlitePreferencesStore.OpenOrFallBack(blocker, _log.Add);

        Assert.IsType<MemoryPreferencesStore>(store);
        var line = Assert.Single(_log);
        Assert.Contains(blocker, line);
        Assert.Contains("will not be saved", line);
    }

    /// <summary>
    /// A locked file is healthy, just busy. Opening must give up with an exception and leave the
    /// file under its name, because moving it aside would lose progress that is readable again once
    /// the lock is gone.
    /// </summary>
    [Fact]
    public void A_database_held_by_another_program_is_not_moved_aside()
    {
        using (var store = OpenStore()) store.SetInt("level", 4);
        using var holder = new SqliteConnection($"Data Source={_folder.Db};Pooling=False");
        holder.Open();
        using (var lockIt = holder.CreateCommand())
        {
            // Exclusive locking mode keeps the lock after the write, as another program holding the file would.
            lockIt.CommandText = "PRAGMA locking_mode = EXCLUSIVE; UPDATE prefs SET value = value WHERE key = 'level';";
            lockIt.ExecuteNonQuery();
        }

        // One second of waiting keeps the test short, as the lock is not released in the meantime.
        Assert.Throws<StoreUnavailableException>(() => SqlitePreferencesStore.Open(_folder.Path, _log.Add, () => DateTime.Now, busySeconds: 1));

        Assert.Empty(_log);
        Assert.True(File.Exists(_folder.Db));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*damaged*"));
        holder.Close();
        using var reopened = OpenStore();
        Assert.Equal(4, reopened.GetInt("level"));
    }

    [Fact]
    public void A_write_that_fails_is_kept_for_the_session_and_saved_with_the_next_write_that_works()
    {
        using var store = SqlitePreferencesStore.Open(_folder.Path, _log.Add, () => DateTime.Now, busySeconds: 1);
        store.SetInt("coins", 1);
        using var holder = new SqliteConnection($"Data Source={_folder.Db};Pooling=False");
        holder.Open();
        // An immediate transaction takes the write lock at once, without writing anything. Other
        // connections can still read, so ReadRaw works while the store's commits fail.
        using var hold = holder.BeginTransaction(deferred: false);

        store.SetInt("coins", 5);
        // During the failure the store answers 5 from what it keeps for the session, while the
        // file still says 1. The rule on kinds applies to such a value too.
        Assert.Equal(5, store.GetInt("coins"));
        Assert.True(store.HasKey("coins"));
        Assert.Equal(-1f, store.GetFloat("coins", -1f));
        Assert.Single(_log);
        Assert.Contains("Could not save", _log[0]);
        Assert.Equal(1L, ReadRaw("coins"));

        hold.Rollback();
        // Writing a different key is enough: the value of "coins" that was held back goes to the
        // file with it, and the recovery is logged once.
        store.SetString("name", "p");

        Assert.Equal(5L, ReadRaw("coins"));
        Assert.Equal(2, _log.Count);
        Assert.Contains("works again", _log[1]);
    }

    [Fact]
    public void Rewriting_the_saved_value_commits_nothing_while_a_new_value_or_kind_commits()
    {
        using var store = SqlitePreferencesStore.Open(_folder.Path, _log.Add, () => DateTime.Now, busySeconds: 1);
        store.SetInt("coins", 5);
        store.SetFloat("speed", 1.5f);
        using var holder = new SqliteConnection($"Data Source={_folder.Db};Pooling=False");
        holder.Open();
        using var hold = holder.BeginTransaction(deferred: false);
        // With the file locked by another program, a commit would fail and say so.
        store.SetInt("coins", 5);
        store.SetFloat("speed", 1.5f);
        Assert.Empty(_log);
        // The number is equal but the kind changes from int to float, so this has to be committed.
        // With the lock held it fails, which gives the one expected line.
        store.SetFloat("coins", 5f);
        Assert.Single(_log);
        hold.Rollback();
        store.SetInt("level", 1);
        // The pending float was saved along with "level". SQLite keeps reals as doubles, hence 5.0
        // rather than 5f.
        Assert.Equal(5.0, ReadRaw("coins"));
    }

    /// <summary>
    /// On Unix an absolute XDG_DATA_HOME is used, while a missing or relative one falls back to
    /// .local/share under the home folder. The first folder name serves Unix, the second macOS and
    /// Windows.
    /// </summary>
    [Theory]
    [InlineData("unix", "/xdg/data", "/home/p", "", "/xdg/data/tiny-game")]
    [InlineData("unix", null, "/home/p", "", "/home/p/.local/share/tiny-game")]
    [InlineData("unix", "rel/data", "/home/p", "", "/home/p/.local/share/tiny-game")]
    [InlineData("mac", null, "/Users/p", "", "/Users/p/Library/Application Support/TinyGame")]
    [InlineData("win", null, "/home/p", "/roaming", "/roaming/TinyGame")]
    public void Default_data_folder_follows_the_platform(string os, string? xdg, string home, string appData, string expected)
    {
        var platform = os switch
        {
            "win" => DataFolder.DataPlatform.Windows,
            "mac" => DataFolder.DataPlatform.MacOS,
            _ => DataFolder.DataPlatform.Unix,
        };
        // Platform, environment, home and application data are all passed in, so each row gives
        // the same result on any machine.
        var dir = DataFolder.Default(new DataFolderName("tiny-game", "TinyGame"), platform, v => v == "XDG_DATA_HOME" ? xdg : null, home, appData);
        // Paths are joined with the separator of the machine that runs the test, so both sides are
        // brought to the same one before comparing.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), dir.Replace('/', Path.DirectorySeparatorChar));
    }

    /// <summary>
    /// Returns the stored value as SQLite types it, or null if the key has no row. The connection
    /// is read-only and not pooled, so it changes nothing and does not hold the file open
    /// afterwards.
    /// </summary>
    private object? ReadRaw(string key)
    {
        using var connection = new SqliteConnection($"Data Source={_folder.Db};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT value FROM prefs WHERE key = $k";
        select.Parameters.AddWithValue("$k", key);
        return select.ExecuteScalar();
    }

    /// <summary>
    /// The casts unbox, so the value's type has to match the kind exactly; a boxed int given as a
    /// float would throw.
    /// </summary>
    internal static void Write(IPreferencesStore store, string key, PrefKind kind, object value)
    {
        switch (kind)
        {
            case PrefKind.Int: store.SetInt(key, (int)value); break;
            case PrefKind.Float: store.SetFloat(key, (float)value); break;
            default: store.SetString(key, (string)value); break;
        }
    }

    /// <summary>
    /// The defaults are values that no round-trip case stores, such as int.MinValue + 1 next to the
    /// tested int.MinValue. A lost value therefore shows up as a difference and cannot pass by
    /// chance.
    /// </summary>
    internal static object Read(IPreferencesStore store, string key, PrefKind kind) => kind switch
    {
        PrefKind.Int => store.GetInt(key, int.MinValue + 1),
        PrefKind.Float => store.GetFloat(key, float.NaN),
        _ => store.GetString(key, "\0absent"),
    };
}
