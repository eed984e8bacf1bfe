namespace LaneBrawler.Engine;

/// <summary>
/// Keeps what goes into a message line readable: one line, and any value the player typed or the system
/// handed back (a path, a flag's value, a library's error text) cut to a sensible length with an ellipsis.
/// </summary>
public static class LogText
{
    /// <summary>Longest echoed value, in characters, before it is cut.</summary>
    public const int MaxValue = 120;

    /// <summary>Longest reason (an exception's or a library's message) before it is cut.</summary>
    public const int MaxReason = 240;

    /// <summary>The text on one line: line breaks and tabs become spaces, runs of spaces collapse, ends trimmed.</summary>
    public static string OneLine(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var builder = new System.Text.StringBuilder(text.Length);
        bool space = false;
        foreach (char c in text)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
            {
                space = builder.Length > 0;
                continue;
            }
            if (space) builder.Append(' ');
            space = false;
            builder.Append(c);
        }
        return builder.ToString();
    }

    /// <summary>
    /// An echoed value on one line, at most <paramref name="max"/> characters: a longer one keeps its start and
    /// its end (where a path has its file name) around an ellipsis.
    /// </summary>
    public static string Value(string? value, int max = MaxValue)
    {
        var line = OneLine(value);
        if (line.Length <= max) return line;
        int tail = Math.Max(1, max / 3);
        int head = Math.Max(1, max - tail - 1);
        return string.Concat(line.AsSpan(0, head), "…", line.AsSpan(line.Length - tail));
    }

    /// <summary>An exception's message as a reason: one line, cut at <see cref="MaxReason"/>.</summary>
    public static string Reason(Exception e) => Reason(e.Message);

    /// <summary>A reason text: one line, cut at <see cref="MaxReason"/> with an ellipsis at the end.</summary>
    public static string Reason(string text)
    {
        var line = OneLine(text);
        return line.Length <= MaxReason ? line : string.Concat(line.AsSpan(0, MaxReason - 1), "…");
    }
}
