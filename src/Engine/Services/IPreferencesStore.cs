namespace LaneBrawler.Engine;

/// <summary>The kind of value a preferences key holds.</summary>
public enum PrefKind { Int = 1, Float = 2, String = 3 }

/// <summary>
/// A persistent key-value store of 32-bit integers, 32-bit floats and strings. Every write is durable when
/// the call returns, except while commits are held (<see cref="HoldCommits"/>, as the world does for each
/// frame): then it is durable when the hold ends. A key read as another kind than it was stored under reads
/// as the default.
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

    /// <summary>
    /// Runs <paramref name="writes"/> and saves every value it sets as one transaction: after a crash, a
    /// kill or a power cut the store holds all of them or none. Use it for anything that must not be half
    /// saved, such as a purchase (the payment, the goods and their counters):
    /// <code>store.Atomically(() => { wallet.Pay(price); level.Raise(); });</code>
    /// Reads inside see the values written so far. Calls may nest; only the outermost one commits. If
    /// <paramref name="writes"/> throws, none of its values is kept (reads return the values from before)
    /// and the exception goes on. When the disk refuses the commit the values stay in memory for the
    /// session and are retried together, so they still land as one.
    /// </summary>
    void Atomically(Action writes);

    /// <summary>
    /// Holds the commits of the writes that follow (batches of <see cref="Atomically"/> included) until the
    /// matching <see cref="CommitHeld"/>, which saves them all as one transaction: a frame that lands ten
    /// coins and a purchase syncs the disk once, and a kill after its end has lost nothing of it. Reads see
    /// the held values at once. Holds may nest; only the outermost end commits. A store that commits every
    /// write at once anyway (one in memory) needs neither.
    /// </summary>
    void HoldCommits() { }

    /// <summary>Ends a <see cref="HoldCommits"/>; the outermost end commits what was written meanwhile.</summary>
    void CommitHeld() { }
}

/// <summary>An in-memory store for tests and for running without a writable data folder.</summary>
public sealed class MemoryPreferencesStore : IPreferencesStore
{
    private readonly Dictionary<string, (PrefKind kind, object value)> _values = new();
    // The values a running batch replaced (null: the key was absent), to put back if the batch throws.
    private readonly Dictionary<string, (PrefKind kind, object value)?> _before = new();
    private readonly HashSet<string> _batchKeys = new();
    private int _depth;

    public int WriteCount { get; private set; }
    public IReadOnlyDictionary<string, (PrefKind kind, object value)> Values => _values;

    /// <summary>How many commits were made: one per write outside a batch, one per outermost batch.</summary>
    public int CommitCount { get; private set; }

    /// <summary>The keys the last commit saved, for tests that check what a purchase saves together; read it
    /// before the next write (a single write reuses one list).</summary>
    public IReadOnlyCollection<string> LastCommitKeys { get; private set; } = [];

    private readonly string[] _singleKey = [""];

    public bool HasKey(string key) => _values.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v.kind == PrefKind.Int ? (int)v.value : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v.kind == PrefKind.Float ? (float)v.value : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v.kind == PrefKind.String ? (string)v.value : defaultValue;
    public void SetInt(string key, int value) => Set(key, PrefKind.Int, value);
    public void SetFloat(string key, float value) => Set(key, PrefKind.Float, value);
    public void SetString(string key, string value) => Set(key, PrefKind.String, value ?? "");

    public void Atomically(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        _depth++;
        try
        {
            writes();
        }
        catch when (_depth == 1)
        {
            foreach (var (key, old) in _before)
            {
                if (old is { } value) _values[key] = value;
                else _values.Remove(key);
            }
            _before.Clear();
            _batchKeys.Clear();
            throw;
        }
        finally
        {
            _depth--;
        }
        if (_depth > 0) return;
        _before.Clear();
        if (_batchKeys.Count == 0) return;
        Commit([.. _batchKeys]);
        _batchKeys.Clear();
    }

    private void Set(string key, PrefKind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_depth > 0)
        {
            if (!_before.ContainsKey(key)) _before[key] = _values.TryGetValue(key, out var old) ? old : null;
            _batchKeys.Add(key);
        }
        _values[key] = (kind, value);
        WriteCount++;
        if (_depth > 0) return;
        _singleKey[0] = key;
        Commit(_singleKey);
    }

    private void Commit(IReadOnlyCollection<string> keys)
    {
        CommitCount++;
        LastCommitKeys = keys;
    }
}
