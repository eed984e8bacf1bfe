using System.Globalization;
using LaneBrawler.Engine;

/// <summary>Which key a generation writes, and the text value it writes; shared with the durability test.</summary>
internal static class WriterKeys
{
    public static (PrefKind kind, string key) For(long generation, int keysPerKind)
    {
        var slot = (int)(generation % (3 * keysPerKind));
        var kind = (PrefKind)(slot / keysPerKind + 1);
        var prefix = kind switch { PrefKind.Int => "i", PrefKind.Float => "f", _ => "s" };
        return (kind, prefix + (slot % keysPerKind).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A string value long enough that some writes span more than one page of the log.</summary>
    public static string Text(long generation) =>
        string.Create(CultureInfo.InvariantCulture, $"gen-{generation}-") + new string((char)('a' + generation % 26), (int)(generation % 5000));
}
