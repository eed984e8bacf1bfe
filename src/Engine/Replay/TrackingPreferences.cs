namespace LaneBrawler.Engine.Replay;

/// <summary>
/// Passes every read and write to the real store and notes, for the attempt in progress, each key's value
/// as it stood when the attempt first touched it (read or written). Those values are exactly the saved state
/// the level read, so a replay can start from an in-memory copy of them without the player's saves.
/// </summary>
public sealed class TrackingPreferences(IPreferencesStore inner) : IPreferencesStore, IDisposable
{
    public void Dispose() => (inner as IDisposable)?.Dispose();

    private readonly Dictionary<string, SavedValue> _first = new();
    private readonly List<SavedValue> _order = new();

    public IPreferencesStore Inner => inner;

    /// <summary>Forgets the notes: the next attempt starts now.</summary>
    public void BeginAttempt()
    {
        _first.Clear();
        _order.Clear();
    }

    /// <summary>The first values of the keys this attempt touched, in the order it touched them.</summary>
    public IReadOnlyList<SavedValue> Snapshot() => [.. _order];

    private void Note(string key)
    {
        if (_first.ContainsKey(key)) return;
        var value = Read(key);
        _first[key] = value;
        _order.Add(value);
    }

    /// <summary>The key's kind and value through the store's own interface: a read of the right kind returns
    /// the value whatever the default, a read of another kind returns the default.</summary>
    private SavedValue Read(string key)
    {
        if (!inner.HasKey(key)) return new SavedValue(key, null);
        int i = inner.GetInt(key, int.MinValue);
        if (i == inner.GetInt(key, int.MaxValue)) return new SavedValue(key, PrefKind.Int, Int: i);
        float f = inner.GetFloat(key, -1f);
        if (BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits(inner.GetFloat(key, 1f))) return new SavedValue(key, PrefKind.Float, Float: f);
        string s = inner.GetString(key, "\u0001");
        if (s == inner.GetString(key, "\u0002")) return new SavedValue(key, PrefKind.String, Text: s);
        return new SavedValue(key, null);
    }

    public bool HasKey(string key) { Note(key); return inner.HasKey(key); }
    public int GetInt(string key, int defaultValue = 0) { Note(key); return inner.GetInt(key, defaultValue); }
    public float GetFloat(string key, float defaultValue = 0f) { Note(key); return inner.GetFloat(key, defaultValue); }
    public string GetString(string key, string defaultValue = "") { Note(key); return inner.GetString(key, defaultValue); }
    public void SetInt(string key, int value) { Note(key); inner.SetInt(key, value); }
    public void SetFloat(string key, float value) { Note(key); inner.SetFloat(key, value); }
    public void SetString(string key, string value) { Note(key); inner.SetString(key, value); }
    // Every write inside is noted as it happens; a batch that throws and is undone leaves the first values true.
    public void Atomically(Action writes) => inner.Atomically(writes);
    public void HoldCommits() => inner.HoldCommits();
    public void CommitHeld() => inner.CommitHeld();

    /// <summary>An in-memory store holding a snapshot's values (what a replay plays against).</summary>
    public static MemoryPreferencesStore StoreOf(IEnumerable<SavedValue> saves)
    {
        var store = new MemoryPreferencesStore();
        foreach (var s in saves)
        {
            switch (s.Kind)
            {
                case PrefKind.Int: store.SetInt(s.Key, s.Int); break;
                case PrefKind.Float: store.SetFloat(s.Key, s.Float); break;
                case PrefKind.String: store.SetString(s.Key, s.Text ?? ""); break;
            }
        }
        return store;
    }
}
