using LaneBrawler.Engine;

namespace LaneBrawler.App;

/// <summary>
/// The save store while it is still being opened on another thread (opening the database takes 50 ms or
/// more): the world is set up meanwhile (its systems, sounds, replay recorder and the level's content), and
/// the first read or write waits for the store. Every call after that goes straight to it.
/// The world's holds (one per frame, load and shutdown) pass through: a hold begun before the store is open
/// is counted and handed on as the store opens, so the writes of a load still land as one commit, and the
/// hold does not make the load wait for the store before it needs it.
/// </summary>
internal sealed class OpeningStore(Task<IPreferencesStore> opening) : IPreferencesStore, IDisposable
{
    private IPreferencesStore? _store;
    private int _holdsBeforeOpen;

    private IPreferencesStore Store
    {
        get
        {
            if (_store != null) return _store;
            var store = opening.Result;
            for (; _holdsBeforeOpen > 0; _holdsBeforeOpen--) store.HoldCommits();
            return _store = store;
        }
    }

    public bool HasKey(string key) => Store.HasKey(key);
    public int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public void SetInt(string key, int value) => Store.SetInt(key, value);
    public void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public void SetString(string key, string value) => Store.SetString(key, value);
    public void Atomically(Action writes) => Store.Atomically(writes);

    public void HoldCommits()
    {
        if (_store == null) _holdsBeforeOpen++;
        else _store.HoldCommits();
    }

    public void CommitHeld()
    {
        if (_store != null) _store.CommitHeld();
        else if (_holdsBeforeOpen > 0) _holdsBeforeOpen--;
        else throw new InvalidOperationException("CommitHeld without a HoldCommits");
    }

    public void Dispose() => (Store as IDisposable)?.Dispose();
}
