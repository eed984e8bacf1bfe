/*
 * Exercises how the preferences store groups writes, by comparing two views of the same keys: what
 * the store answers, and what RawText and RawCount read from the database file past the store. A
 * value that shows in the first view but not in the second has been accepted but not committed.
 * Refused commits are staged by a second SQLite connection that keeps the write lock while the
 * store tries to save. Each test opens its store in its own temp folder and disposes it before
 * xUnit disposes the test class, which removes the folder.
 */
using LaneBrawler.Tests;
using Microsoft.Data.Sqlite;

namespace LaneBrawler.Engine.Tests.Storage;

/// <summary>Several keys saved as one transaction, on the database and on the in-memory store.</summary>
public sealed class StoreBatchTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Collects what the SQLite store reports. Tests without a refused commit expect it to stay
    /// empty, and those with one count its entries.
    /// </summary>
    private readonly List<string> _log = new();

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string> Stores => new() { "sqlite", "memory" };

    /// <summary>
    /// Both kinds come back behind the same interface, so the theories run the same steps on each.
    /// Only the SQLite kind has a file, hence the raw checks guarded by kind.
    /// </summary>
    private IPreferencesStore Open(string kind) =>
        kind == "sqlite" ? SqlitePreferencesStore.Open(_folder.Path, _log.Add, () => DateTime.Now, busySeconds: 1) : new MemoryPreferencesStore();

    [Theory]
    [MemberData(nameof(Stores))]
    public void Reads_inside_a_batch_see_its_writes_and_nested_batches_commit_with_the_outermost(string kind)
    {
        var store = Open(kind);
        // The cast gives null for a store that is not disposable, and using skips a null.
        using var _ = store as IDisposable;
        store.SetString("coins", "100");
        store.Atomically(() =>
        {
            store.SetString("coins", "60");
            Assert.Equal("60", store.GetString("coins"));
            store.Atomically(() => store.SetInt("level", 2));
            Assert.True(store.HasKey("level"));
            // The inner batch has ended by now, yet the file must not have its key, because only
            // the end of the outermost batch commits.
            if (kind == "sqlite") Assert.Equal(0L, RawCount("level"));
        });
        Assert.Equal(2, store.GetInt("level"));
        if (kind == "sqlite")
        {
            Assert.Equal("60", RawText("coins"));
            Assert.Equal(1L, RawCount("level"));
        }
        else
        {
            var memory = (MemoryPreferencesStore)store;
            // One commit for the first SetString and one for the outer batch. A nested batch that
            // committed by itself would make it three.
            Assert.Equal(2, memory.CommitCount);
            // The last commit must carry the outer key and the nested one together. Sorting keeps
            // the check independent of the order in which the store lists them.
            Assert.Equal(["coins", "level"], memory.LastCommitKeys.Order());
        }
        Assert.Empty(_log);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_batch_that_throws_keeps_none_of_its_values(string kind)
    {
        var store = Open(kind);
        using var _ = store as IDisposable;
        store.SetString("coins", "100");
        // The store must undo the batch and still let the caller's own exception through
        // unchanged, which the message check confirms.
        var thrown = Assert.Throws<InvalidOperationException>(() => store.Atomically(() =>
        {
            store.SetString("coins", "60");
            store.SetInt("level", 2);
            throw new InvalidOperationException("half way");
        }));
        Assert.Equal("half way", thrown.Message);
        Assert.Equal("100", store.GetString("coins"));
        Assert.False(store.HasKey("level"));
        // A later successful write must not carry along leftovers of the failed batch, so level is
        // checked again after it, in the store and in the file.
        store.SetInt("other", 1);
        Assert.False(store.HasKey("level"));
        if (kind == "sqlite") Assert.Equal(0L, RawCount("level"));
    }

    [Fact]
    public void A_batch_the_disk_refuses_stays_whole_in_memory_and_lands_whole_with_the_next_write_that_works()
    {
        using var store = SqlitePreferencesStore.Open(_folder.Path, _log.Add, () => DateTime.Now, busySeconds: 1);
        store.SetString("coins", "100");
        using (var holder = new SqliteConnection($"Data Source={_folder.Db};Pooling=False"))
        {
            holder.Open();
            // With deferred set to false the write lock is taken at once rather than at the first
            // write, so the batch below cannot commit. Reading the file still works, which the raw
            // checks rely on.
            using var hold = holder.BeginTransaction(deferred: false);
            store.Atomically(() =>
            {
                store.SetString("coins", "60");
                store.SetInt("level", 2);
            });
            Assert.Equal("60", store.GetString("coins"));
            Assert.Equal(2, store.GetInt("level"));
            Assert.Equal("100", RawText("coins"));
            Assert.Equal(0L, RawCount("level"));
            // Frees the write lock, so that the next SetInt can commit and take the waiting batch
            // with it.
            hold.Rollback();
        }
        store.SetInt("other", 1);
        Assert.Equal("60", RawText("coins"));
        Assert.Equal(1L, RawCount("level"));
        // The refused batch and the later catch-up together leave exactly two entries.
        Assert.Equal(2, _log.Count);
    }

    [Fact]
    public void A_hold_commits_its_writes_and_batches_together_at_its_outermost_end_and_reads_see_them_at_once()
    {
        using var store = SqlitePreferencesStore.Open(_folder.Path, _log.Add, () => DateTime.Now, busySeconds: 1);
        store.SetString("coins", "100");
        store.HoldCommits();
        store.SetString("coins", "101");
        // A second, nested hold. The first CommitHeld below only closes this one, so 41 and level
        // stay off the disk, as does the 42 written after it.
        store.HoldCommits();
        store.Atomically(() =>
        {
            store.SetString("coins", "41");
            store.SetInt("level", 2);
        });
        store.CommitHeld();
        store.SetString("coins", "42");
        Assert.Equal("42", store.GetString("coins"));
        Assert.Equal(2, store.GetInt("level"));
        Assert.Equal("100", RawText("coins"));
        Assert.Equal(0L, RawCount("level"));
        store.CommitHeld();
        // Coins went 100, 101, 41, 42 in the store, while the file goes straight from 100 to 42 at
        // the outer end.
        Assert.Equal("42", RawText("coins"));
        Assert.Equal(1L, RawCount("level"));
        // Outside a hold every write is on disk when it returns again.
        store.SetString("coins", "43");
        Assert.Equal("43", RawText("coins"));
        Assert.Empty(_log);
    }

    [Fact]
    public void The_retry_timer_leaves_the_writes_of_an_open_hold_to_its_end()
    {
        using var store = HoldingSixtyOverAHundred(TimeSpan.FromMilliseconds(5));
        // Gives a 5 ms timer many chances to run while the hold is open. The file must still say
        // 100 afterwards.
        Thread.Sleep(100);
        store.SetInt("level", 2);
        Assert.Equal("100", RawText("coins"));
        store.CommitHeld();
        Assert.Equal("60", RawText("coins"));
        Assert.Equal(1L, RawCount("level"));
    }

    [Fact]
    public void A_hold_the_disk_refuses_stays_whole_in_memory_and_lands_whole_at_the_next_end()
    {
        // An hour between timer runs keeps the timer out of this test, so only the end of the next
        // hold can bring the refused values to disk.
        using var store = HoldingSixtyOverAHundred(TimeSpan.FromHours(1));
        store.SetInt("level", 2);
        using (var holder = new SqliteConnection($"Data Source={_folder.Db};Pooling=False"))
        {
            holder.Open();
            using var hold = holder.BeginTransaction(deferred: false);
            store.CommitHeld();
            Assert.Equal("60", store.GetString("coins"));
            hold.Rollback();
        }
        // Releasing the lock does not write anything by itself; the refused values wait in memory
        // until the next commit.
        Assert.Equal("100", RawText("coins"));
        Assert.Equal(0L, RawCount("level"));
        store.HoldCommits();
        store.SetInt("other", 1);
        store.CommitHeld();
        Assert.Equal("60", RawText("coins"));
        Assert.Equal(1L, RawCount("level"));
        Assert.Equal(2, _log.Count);
    }

    [Fact]
    public void What_a_hold_left_uncommitted_is_saved_when_the_store_closes()
    {
        // The hold is deliberately left open: no CommitHeld runs, so disposing the store is what
        // has to save the 7.
        using (var store = SqlitePreferencesStore.Open(_folder.Path, _log.Add))
        {
            store.HoldCommits();
            store.SetString("coins", "7");
        }
        Assert.Equal("7", RawText("coins"));
    }

    /// <summary>A store whose file holds 100 coins, inside a hold that wrote 60; its timer runs every
    /// <paramref name="maintenance"/>.</summary>
    private SqlitePreferencesStore HoldingSixtyOverAHundred(TimeSpan maintenance)
    {
        // The 100 is committed before the hold starts, so a raw read tells the old value from the
        // held 60. The caller receives the store with one hold open and has to end that hold and
        // dispose the store.
        var store = SqlitePreferencesStore.Open(_folder.Path, _log.Add, () => DateTime.Now, busySeconds: 1, maintenance);
        store.SetString("coins", "100");
        store.HoldCommits();
        store.SetString("coins", "60");
        return store;
    }

    /// <summary>
    /// A stored value that is not text comes back as null, so a comparison with the expected string
    /// fails instead of throwing on a cast.
    /// </summary>
    private string? RawText(string key) => SavedFile.Value(_folder.Db, key) as string;

    /// <summary>
    /// Reports presence only, as 1 or 0, whatever value the key has.
    /// </summary>
    private long RawCount(string key) => SavedFile.All(_folder.Db).ContainsKey(key) ? 1 : 0;
}
