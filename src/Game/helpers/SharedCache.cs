using System.Collections.Concurrent;

/// <summary>
/// Values made once per key and shared by every world in the process (texts of numbers, composed save
/// keys). Reads take no lock, so worlds on several threads never wait on each other (nor make the runtime
/// allocate a lock record in the middle of a frame); at most <c>capacity</c> values are kept, past that they
/// are made on each call but not kept.
/// </summary>
public sealed class SharedCache<TKey, TValue>(int capacity) where TKey : notnull
{
    private readonly ConcurrentDictionary<TKey, TValue> _values = new();
    private int _count;

    /// <summary>The value kept for <paramref name="key"/>, else a new one from <paramref name="make"/>.</summary>
    public TValue Get(TKey key, Func<TKey, TValue> make)
    {
        if (_values.TryGetValue(key, out var value)) return value;
        value = make(key);
        if (Volatile.Read(ref _count) < capacity && _values.TryAdd(key, value)) Interlocked.Increment(ref _count);
        return value;
    }
}
