namespace Kavo.Helpers;

/// <summary>One entry of a <see cref="Pool{T}"/>: a value copied in and out of the pool's list.</summary>
public struct PoolItem<T> where T : class
{
    public T value;
    public bool isInUse;
    /// <summary>Game time (scaled seconds) of the entry's last change of state.</summary>
    public float lastUseTime;

    public PoolItem(T value, bool isInUse)
    {
        this.value = value;
        this.isInUse = isInUse;
        lastUseTime = Now;
    }

    /// <summary>A copy of <paramref name="other"/>'s object, marked in use or free and stamped now.</summary>
    public PoolItem(PoolItem<T> other, bool isInUse) : this(other.value, isInUse) { }

    public void UpdateTime() => lastUseTime = Now;

    internal static float Now => World.Current?.Time.Time ?? 0f;
}
