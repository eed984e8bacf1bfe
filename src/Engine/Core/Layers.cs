namespace LaneBrawler.Engine;

/// <summary>
/// Named physics layers (at most 32) and layer masks. The names are game data; the table is filled by the
/// content at start and read by name wherever the game needs a layer.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    private static readonly string?[] Names = new string?[Count];

    static Layers()
    {
        Names[0] = "Default";
    }

    /// <summary>Gives layer <paramref name="index"/> a name (the content does this once at start).</summary>
    public static void Define(int index, string name)
    {
        if (index is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(index));
        Names[index] = name;
    }

    /// <summary>The index of the named layer, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Count; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int index) => index is >= 0 and < Count ? Names[index] ?? "" : "";

    /// <summary>A mask with the named layers set; unknown names are left out.</summary>
    public static LayerMask Mask(params string[] names)
    {
        int bits = 0;
        foreach (var n in names)
        {
            int i = NameToLayer(n);
            if (i >= 0) bits |= 1 << i;
        }
        return new LayerMask(bits);
    }
}

/// <summary>A set of physics layers that filters a query.</summary>
public readonly record struct LayerMask(int Bits)
{
    public static readonly LayerMask All = new(~0);
    public static readonly LayerMask None = new(0);
    public bool Contains(int layer) => (Bits & (1 << layer)) != 0;
    public static implicit operator int(LayerMask m) => m.Bits;
}
