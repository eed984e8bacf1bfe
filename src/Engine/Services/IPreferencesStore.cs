namespace LaneBrawler.Engine;

/// <summary>The kind of value a preferences key holds.</summary>
public enum PrefKind { Int = 1, Float = 2, String = 3 }

/// <summary>
/// A persistent key-value store of 32-bit integers, 32-bit floats and strings. Every write is durable when
/// the call returns. A key read as another kind than it was stored under reads as the default.
/// </summary>
public interface IPreferencesStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
}

/// <summary>An in-memory store for tests and for running without a writable data folder.</summary>
public sealed class MemoryPreferencesStore : IPreferencesStore
{
    private readonly Dictionary<string, (PrefKind kind, object value)> _values = new();

    public int WriteCount { get; private set; }
    public IReadOnlyDictionary<string, (PrefKind kind, object value)> Values => _values;

    public bool HasKey(string key) => _values.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v.kind == PrefKind.Int ? (int)v.value : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v.kind == PrefKind.Float ? (float)v.value : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v.kind == PrefKind.String ? (string)v.value : defaultValue;
    public void SetInt(string key, int value) { _values[key] = (PrefKind.Int, value); WriteCount++; }
    public void SetFloat(string key, float value) { _values[key] = (PrefKind.Float, value); WriteCount++; }
    public void SetString(string key, string value) { _values[key] = (PrefKind.String, value ?? ""); WriteCount++; }
}
