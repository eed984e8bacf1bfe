namespace Kavo.Cards;

/// <summary>
/// The level rule of a card over a needed-copies table (one row per rarity, indexed by card level): the row
/// is the rarity's, or the last one for a rarity beyond the table; a card is maxed out once its level reaches
/// the row's length; the copies it needs are the row's entry at its level, or the last entry when maxed out.
/// </summary>
public static class CardLevelTable
{
    private static readonly int[] Steps = [2, 4, 6, 8, 14, 30, 60, 80, 120, 150, 200, 275, 500, 1000];

    /// <summary>The built-in table: 14 levels for every rarity, and a sixth row of a single 0.</summary>
    public static IReadOnlyList<SerializedArray<int>> BuiltIn { get; } =
    [
        new((int[])Steps.Clone()), new((int[])Steps.Clone()), new((int[])Steps.Clone()),
        new((int[])Steps.Clone()), new((int[])Steps.Clone()), new([0]),
    ];

    /// <summary>The highest level a card of <paramref name="rarity"/> reaches: its row's length (0 without a row).</summary>
    public static int MaxLevel(IReadOnlyList<SerializedArray<int>> table, CardRarity rarity) => Row(table, rarity)?.Length ?? 0;

    public static bool IsMaxedOut(IReadOnlyList<SerializedArray<int>> table, CardRarity rarity, int level) =>
        Row(table, rarity) is not { } row || level >= row.Length;

    /// <summary>Copies needed at <paramref name="level"/>; 0 when the table has nothing for the card.</summary>
    public static int Needed(IReadOnlyList<SerializedArray<int>> table, CardRarity rarity, int level)
    {
        if (Row(table, rarity) is not { Length: > 0 } row) return 0;
        return row[Math.Clamp(level, 0, row.Length - 1)];
    }

    private static SerializedArray<int>? Row(IReadOnlyList<SerializedArray<int>> table, CardRarity rarity) =>
        table.Count == 0 ? null : table[Math.Clamp((int)rarity, 0, table.Count - 1)];
}
