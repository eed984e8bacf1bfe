namespace Kavo.Helpers;

/// <summary>A fixed-length array wrapped in an object, so a list of arrays can be authored as scene data
/// (the card collection's needed-copies table). Never written to the store.</summary>
public sealed class SerializedArray<T>
{
    public T[] array;

    public SerializedArray(int length) => array = new T[length];

    /// <summary>Wraps <paramref name="items"/> itself (no copy).</summary>
    public SerializedArray(T[] items) => array = items;

    public int Length => array.Length;

    public T this[int index]
    {
        get => array[index];
        set => array[index] = value;
    }

    public static implicit operator T[](SerializedArray<T> serialized) => serialized.array;

    public override string ToString() => array.ToString()!;
}
