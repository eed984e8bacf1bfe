/*
 * Tests a preferences store that is given a task for the real store and can be used before that
 * task ends. Holds nest: writes made inside them can be read back at once but reach the disk only
 * at the outermost CommitHeld. The tests choose the moment of opening by completing _opening
 * themselves, and read the database file directly to see what has landed.
 */
using LaneBrawler.App;
using LaneBrawler.Engine;
using LaneBrawler.Tests;

namespace LaneBrawler.Game.Tests.App;

/// <summary>The saves while they open on another thread: the world's holds reach the store, whenever it opens.</summary>
public sealed class OpeningStoreTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), $"lane-brawler-opening-{Guid.NewGuid():N}");
    /// <summary>
    /// With this option, SetResult does not run waiting continuations inside the test's own call.
    /// </summary>
    private readonly TaskCompletionSource<IPreferencesStore> _opening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private string Db => Path.Combine(_dataDir, SqlitePreferencesStore.FileName);

    public static TheoryData<bool> OpenBeforeTheHold => new() { false, true };

    [Theory]
    [MemberData(nameof(OpenBeforeTheHold))]
    public void The_writes_of_a_hold_land_together_at_its_end_whether_it_began_before_or_after_the_store_opened(bool openFirst)
    {
        var store = new OpeningStore(_opening.Task);
        if (openFirst) Open(store);
        store.HoldCommits();
        if (!openFirst) _opening.SetResult(SqlitePreferencesStore.Open(_dataDir, _ => { }));
        // A second hold inside the first: the first CommitHeld below only closes this one, so the
        // file must still be empty after it.
        store.HoldCommits();
        store.SetInt("coins", 7);
        store.CommitHeld();
        store.SetInt("level", 2);
        Assert.Equal(7, store.GetInt("coins"));
        Assert.Empty(SavedFile.All(Db));

        store.CommitHeld();
        Assert.Equal(new Dictionary<string, object> { ["coins"] = 7L, ["level"] = 2L }, SavedFile.All(Db));
        // Outside a hold a write is on disk when it returns.
        store.SetInt("coins", 8);
        Assert.Equal(8L, SavedFile.Value(Db, "coins"));
        store.Dispose();
    }

    [Fact]
    public void A_hold_that_writes_nothing_does_not_wait_for_the_store_and_an_unmatched_end_is_refused()
    {
        var store = new OpeningStore(_opening.Task);
        store.HoldCommits();
        store.CommitHeld();
        // Nothing completes the task in this test, so a wait for the store in either call above
        // would have hung.
        Assert.False(_opening.Task.IsCompleted);
        Assert.Throws<InvalidOperationException>(store.CommitHeld);
    }

    private void Open(OpeningStore store)
    {
        _opening.SetResult(SqlitePreferencesStore.Open(_dataDir, _ => { }));
        // Has the store answer a read before the caller begins its hold; a key not yet saved reads
        // as 0.
        Assert.Equal(0, store.GetInt("coins"));
    }

    public void Dispose()
    {
        // The database is closed before its folder is deleted, as Windows refuses to delete an
        // open file. The check also keeps Result from blocking when the store was never opened.
        if (_opening.Task.IsCompletedSuccessfully) (_opening.Task.Result as IDisposable)?.Dispose();
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }
}
