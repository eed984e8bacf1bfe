using LaneBrawler.Engine;

namespace LaneBrawler.App;

/// <summary>
/// The save store while it is still being opened on another thread (opening the database takes 50 ms or
/// more): the world is set up meanwhile (its systems, sounds and replay recorder), and the first read or
/// write, as the level starts to load, waits for the store. Every call after that goes straight to it.
/// </summary>
internal sealed class OpeningStore(Task<IPreferencesStore> opening) : IPreferencesStore, IDisposable
{
    private IPreferencesStore Store => opening.Result;

    public bool HasKey(string key) => Store.HasKey(key);
    public int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public void SetInt(string key, int value) => Store.SetInt(key, value);
    public void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public void SetString(string key, string value) => Store.SetString(key, value);
    public void Atomically(Action writes) => Store.Atomically(writes);

    public void Dispose() => (Store as IDisposable)?.Dispose();
}
