namespace Kavo.Helpers;

/// <summary>Small operations on arrays that grow, shrink and pick at random.</summary>
public static class ArrayExtensions
{
    /// <summary>
    /// Grows <paramref name="array"/> by one with <paramref name="value"/> at <paramref name="index"/>, moving the
    /// elements from there one place up. −1 (or any index outside 0 … length) appends; a null array stays null.
    /// </summary>
    public static void Add<T>(ref T[]? array, T value, int index = -1)
    {
        if (array == null) return;
        if (index < 0 || index > array.Length) index = array.Length;
        var grown = new T[array.Length + 1];
        Array.Copy(array, 0, grown, 0, index);
        grown[index] = value;
        Array.Copy(array, index, grown, index + 1, array.Length - index);
        array = grown;
    }

    /// <summary>
    /// Removes the element at <paramref name="index"/>, keeping the order of the rest. A one-element array
    /// becomes empty whatever the index; a null or empty array, or an index outside the array, changes nothing.
    /// </summary>
    public static void Remove<T>(ref T[]? array, int index)
    {
        if (IsNullOrEmpty(array)) return;
        if (array!.Length == 1)
        {
            array = [];
            return;
        }
        if (index < 0 || index >= array.Length) return;
        var shrunk = new T[array.Length - 1];
        Array.Copy(array, 0, shrunk, 0, index);
        Array.Copy(array, index + 1, shrunk, index, array.Length - index - 1);
        array = shrunk;
    }

    /// <summary>Exchanges two elements; does nothing unless both indexes are inside the array.</summary>
    public static void Swap<T>(this T[] array, int from, int to)
    {
        if (from < 0 || to < 0 || from >= array.Length || to >= array.Length) return;
        (array[from], array[to]) = (array[to], array[from]);
    }

    /// <summary>
    /// An element at a uniformly random index from <paramref name="from"/> up to, not including, the upper
    /// bound: <paramref name="to"/>, or length − 1 when it is −1 (so by default the last element is never
    /// chosen); when the bounds meet, the element at <paramref name="from"/>. Null or empty gives default.
    /// Draws from the game's one seeded source.
    /// </summary>
    public static T? GetRandomElement<T>(this T[]? array, int from = 0, int to = -1) =>
        IsNullOrEmpty(array) ? default : array![RandomIndex(array.Length, from, to)];

    public static bool IsNullOrEmpty<T>(this T[]? array) => array == null || array.Length == 0;

    internal static int RandomIndex(int count, int from, int to)
    {
        int upper = to == -1 ? count - 1 : to;
        int index = from >= upper ? from : Source.Range(from, upper);
        return Math.Clamp(index, 0, count - 1);
    }

    // Per thread: worlds side by side (tests) never draw from one shared source.
    [ThreadStatic] private static SeededRandom? _fallback;

    /// <summary>The running world's random source (a fixed one before any world exists).</summary>
    private static SeededRandom Source => World.Current?.Random ?? (_fallback ??= new(1));
}

public static class ListExtensions
{
    /// <summary>As <see cref="ArrayExtensions.GetRandomElement{T}"/>, over the list's count.</summary>
    public static T? GetRandomElement<T>(this IReadOnlyList<T>? list, int from = 0, int to = -1) =>
        list == null || list.Count == 0 ? default : list[ArrayExtensions.RandomIndex(list.Count, from, to)];
}
