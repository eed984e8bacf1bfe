using System.Globalization;

namespace LaneBrawler.Engine.UI;

/// <summary>
/// A span of text drawn in one style. <see cref="Start"/>/<see cref="Length"/> index the source string, so
/// runs cost no string copies. <see cref="StartsLine"/> marks the first run of each line (an empty run
/// stands for an empty line). <see cref="X"/>, <see cref="Y"/> (top of the run) and <see cref="Width"/> are
/// filled by <see cref="UIText"/> layout, in canvas units relative to the text's rectangle.
/// </summary>
public readonly record struct TextRun(string Source, int Start, int Length, float Size, Color Color, bool Bold, bool StartsLine)
{
    public ReadOnlySpan<char> Text => Source.AsSpan(Start, Length);
    public float X { get; init; }
    public float Y { get; init; }
    public float Width { get; init; }
    public override string ToString() => $"\"{Source.Substring(Start, Length)}\" {Size} {Color}{(Bold ? " b" : "")}{(StartsLine ? " ¶" : "")}";
}

/// <summary>
/// The rich-text markup of UI and world texts: <c>&lt;size=N&gt;</c> (canvas units), <c>&lt;size=N%&gt;</c>
/// (percent of the base size), <c>&lt;color=#RRGGBB&gt;</c> / <c>#RRGGBBAA</c> / a few colour names,
/// <c>&lt;b&gt;</c>, and their closing tags, nested to any depth. Anything else in angle brackets — unknown
/// tags, bad values, a closing tag with nothing open, a '&lt;' without '&gt;' — is shown literally, so a
/// typo is visible instead of silently eating text. A tag left open runs to the end of the text.
/// '\n' breaks lines.
/// </summary>
public static class RichText
{
    private const int MaxDepth = 16;

    private static readonly (string name, Color color)[] Named =
    [
        ("white", Color.White), ("black", Color.Black), ("red", Color.Red), ("green", new Color(0, 0.8f, 0)),
        ("blue", new Color(0.2f, 0.4f, 1)), ("yellow", new Color(1, 0.92f, 0.016f)), ("orange", new Color(1, 0.6f, 0)),
        ("grey", Color.Grey), ("gray", Color.Grey),
    ];

    /// <summary>Fills <paramref name="runs"/> (cleared first) with the styled runs of <paramref name="text"/>.
    /// Allocates nothing beyond the list's own growth.</summary>
    public static void Parse(string text, float baseSize, Color baseColor, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return;
        Span<float> sizes = stackalloc float[MaxDepth];
        Span<Color> colors = stackalloc Color[MaxDepth];
        int sizeDepth = 0, colorDepth = 0, boldDepth = 0;
        float size = baseSize;
        Color color = baseColor;
        bool lineStart = true;
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\n')
            {
                // The line's last run; an empty line still gets a run so it keeps its height.
                if (i > runStart || lineStart) runs.Add(new TextRun(text, runStart, i - runStart, size, color, boldDepth > 0, lineStart));
                lineStart = true;
                runStart = ++i;
                continue;
            }
            if (c == '<' && TryReadTag(text, i, out int close, out var name, out var value))
            {
                float newSize = 0;
                Color newColor = default;
                int kind =
                    Is(name, "b") && value.IsEmpty ? 1 :
                    Is(name, "/b") && value.IsEmpty && boldDepth > 0 ? 2 :
                    Is(name, "size") && TryParseSize(value, baseSize, out newSize) ? 3 :
                    Is(name, "/size") && value.IsEmpty && sizeDepth > 0 ? 4 :
                    Is(name, "color") && TryParseColor(value, out newColor) ? 5 :
                    Is(name, "/color") && value.IsEmpty && colorDepth > 0 ? 6 : 0;
                if (kind != 0)
                {
                    if (i > runStart)
                    {
                        runs.Add(new TextRun(text, runStart, i - runStart, size, color, boldDepth > 0, lineStart));
                        lineStart = false;
                    }
                    switch (kind)
                    {
                        case 1: boldDepth++; break;
                        case 2: boldDepth--; break;
                        case 3: Push(sizes, ref sizeDepth, size); size = newSize; break;
                        case 4: size = Pop(sizes, ref sizeDepth, baseSize); break;
                        case 5: Push(colors, ref colorDepth, color); color = newColor; break;
                        case 6: color = Pop(colors, ref colorDepth, baseColor); break;
                    }
                    runStart = i = close + 1;
                    continue;
                }
            }
            i++;
        }
        if (text.Length > runStart || (lineStart && runs.Count > 0))
            runs.Add(new TextRun(text, runStart, text.Length - runStart, size, color, boldDepth > 0, lineStart));
    }

    private static bool Is(ReadOnlySpan<char> name, string expected) => name.Equals(expected, StringComparison.OrdinalIgnoreCase);

    /// <summary>Reads "&lt;name&gt;" or "&lt;name=value&gt;" at <paramref name="at"/>; a tag ends at the first '&gt;'
    /// and may not contain '&lt;' or a line break; values may be quoted.</summary>
    private static bool TryReadTag(string text, int at, out int close, out ReadOnlySpan<char> name, out ReadOnlySpan<char> value)
    {
        close = -1;
        name = value = default;
        for (int j = at + 1; j < text.Length && j - at <= 64; j++)
        {
            char c = text[j];
            if (c == '<' || c == '\n') return false;
            if (c == '>') { close = j; break; }
        }
        if (close < 0) return false;
        var inner = text.AsSpan(at + 1, close - at - 1);
        int eq = inner.IndexOf('=');
        name = eq < 0 ? inner : inner[..eq];
        if (eq >= 0)
        {
            value = inner[(eq + 1)..];
            if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
            if (value.IsEmpty) return false;
        }
        // A tag name is letters with an optional leading '/': "a < b > c" is plain text.
        if (name.IsEmpty) return false;
        for (int k = 0; k < name.Length; k++)
            if (!(char.IsAsciiLetter(name[k]) || (k == 0 && name[k] == '/'))) return false;
        return true;
    }

    private static bool TryParseSize(ReadOnlySpan<char> value, float baseSize, out float size)
    {
        size = 0;
        bool percent = value.EndsWith("%");
        if (percent) value = value[..^1];
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v) || v < 0) return false;
        size = percent ? baseSize * v / 100f : v;
        return true;
    }

    private static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.Length > 0 && value[0] == '#') return Color.TryParseHex(value, out color);
        foreach (var (name, c) in Named)
            if (value.Equals(name, StringComparison.OrdinalIgnoreCase)) { color = c; return true; }
        color = default;
        return false;
    }

    private static void Push<T>(Span<T> stack, ref int depth, T value)
    {
        if (depth < stack.Length) stack[depth] = value;
        depth++;
    }

    private static T Pop<T>(Span<T> stack, ref int depth, T fallback)
    {
        depth--;
        return depth < stack.Length ? stack[depth] : fallback;
    }
}
