/// <summary>
/// The texts of numbers shown per hit, per kill and per pickup (damage numbers, hit points, bonuses), each
/// made once: whole numbers up to <see cref="WholeCached"/> from a table, other values and formats, and
/// labels built around a number, from a bounded cache. The text is exactly the invariant-culture formatting.
/// </summary>
public static class NumberText
{
    /// <summary>Largest whole number kept in the table.</summary>
    public const int WholeCached = 9999;
    private const int MostCached = 8192;

    // Written up front (about 0.3 MB), so a number shown for the first time in a fight writes nothing.
    private static readonly string[] Whole = WriteWhole();
    private static readonly SharedCache<(float value, string format), string> Formatted = new(MostCached);
    private static readonly SharedCache<(string, string, string), string> Joined = new(MostCached);

    /// <summary><paramref name="n"/> in the invariant culture ("12").</summary>
    public static string Of(int n) =>
        n is >= 0 and <= WholeCached ? Whole[n] : n.ToString(CultureInfo.InvariantCulture);

    private static string[] WriteWhole()
    {
        var texts = new string[WholeCached + 1];
        for (int i = 0; i < texts.Length; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    /// <summary><paramref name="v"/> in the invariant culture ("12", "7.5"), or in <paramref name="format"/> ("#.#").</summary>
    public static string Of(float v, string format = "")
    {
        if (format.Length == 0 && !float.IsNegative(v) && v <= WholeCached && v == MathF.Floor(v)) return Of((int)v);
        return Formatted.Get((v, format), static k => k.format.Length == 0
            ? k.value.ToString(CultureInfo.InvariantCulture)
            : k.value.ToString(k.format, CultureInfo.InvariantCulture));
    }

    /// <summary><paramref name="prefix"/> + <paramref name="middle"/> + <paramref name="suffix"/> ("+15 RANGE").</summary>
    public static string Join(string prefix, string middle, string suffix) =>
        Joined.Get((prefix, middle, suffix), static k => k.Item1 + k.Item2 + k.Item3);
}
