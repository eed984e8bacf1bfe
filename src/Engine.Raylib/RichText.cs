/*
 * Lays out and draws a single line of marked-up text by splitting it into tags and plain runs.
 * DrawCentered calls Walk once to measure and again to draw from the top left corner that the
 * measured width and height give. Walk hands each tag to ApplyTag, which pushes or pops the colour
 * and size that the following runs use. That state lives on Walk's stack, so nothing carries over
 * between calls.
 */
namespace LaneBrawler.Engine.Raylib;

/// <summary>
/// Draws one line of rich text: <c>&lt;color=#RRGGBB[AA]&gt;…&lt;/color&gt;</c> and
/// <c>&lt;size=N&gt;…&lt;/size&gt;</c> (N in pixels of the UI, or N% / Nem of the base size), other tags
/// skipped. Walks the string twice (measure, draw) without allocating.
/// </summary>
internal static class RichText
{
    /// <summary>
    /// Slot 0 of each stack holds the base value, which leaves room for seven nested tags of a
    /// kind.
    /// </summary>
    private const int MaxDepth = 8;

    /// <summary>
    /// A ref struct because its spans point at Walk's stack memory; it is passed by ref so that
    /// depth changes reach the caller.
    /// </summary>
    private ref struct Style
    {
        public Span<Color> Colors;
        public Span<float> Sizes;
        public int ColorDepth;
        public int SizeDepth;
        public Color Color => Colors[ColorDepth];
        public float Size => Sizes[SizeDepth];
    }

    public static void DrawCentered(TextRenderer text, string value, Vector2 center, float size, Color color, Color outline, float outlineThickness)
    {
        float width = Walk(text, value, Vector2.Zero, size, color, outline, 0, draw: false, out float height);
        var topLeft = new Vector2(center.X - width * 0.5f, center.Y - height * 0.5f);
        Walk(text, value, topLeft, size, color, outline, outlineThickness, draw: true, out _);
    }

    /// <summary>Draws (or only measures) the line; returns its width and the tallest run's size.</summary>
    public static float Walk(TextRenderer text, ReadOnlySpan<char> value, Vector2 topLeft, float baseSize, Color baseColor,
        Color outline, float outlineThickness, bool draw, out float lineHeight)
    {
        Span<Color> colors = stackalloc Color[MaxDepth];
        Span<float> sizes = stackalloc float[MaxDepth];
        var style = new Style { Colors = colors, Sizes = sizes };
        colors[0] = baseColor;
        sizes[0] = baseSize;
        float x = topLeft.X;
        lineHeight = baseSize;
        int i = 0;
        while (i < value.Length)
        {
            // The index is relative to i. A '<' with no '>' after it gives -1 and is treated as
            // plain text.
            int tagEnd = value[i] == '<' ? value[i..].IndexOf('>') : -1;
            if (tagEnd > 0)
            {
                ApplyTag(value.Slice(i + 1, tagEnd - 1), ref style, baseSize, baseColor.A);
                // The height only grows, and a size tag counts even when no text follows it.
                lineHeight = MathF.Max(lineHeight, style.Size);
                i += tagEnd + 1;
                continue;
            }
            // Searching from i + 1 keeps a literal '<' in the run and makes each run at least one
            // character long, so the loop advances. In "ab<b>", next is 1 and the run is the two
            // characters "ab".
            int next = value[(i + 1)..].IndexOf('<');
            var run = next < 0 ? value[i..] : value.Slice(i, next + 1);
            float s = style.Size;
            if (draw)
            {
                // Smaller runs sit on the same baseline as the base size.
                var pos = new Vector2(x, topLeft.Y + (lineHeight - s) * 0.8f);
                // The outline scales with the run: at half the base size it is half as thick.
                x += outlineThickness > 0
                    ? text.DrawOutlined(run, pos, s, style.Color, outline, outlineThickness * s / baseSize)
                    : text.Draw(run, pos, s, style.Color);
            }
            else x += text.MeasureWidth(run, s);
            i += run.Length;
        }
        return x - topLeft.X;
    }

    private static void ApplyTag(ReadOnlySpan<char> tag, ref Style style, float baseSize, float baseAlpha)
    {
        if (tag.StartsWith("/color", StringComparison.OrdinalIgnoreCase))
        {
            // Slot 0 is never popped, so a surplus closing tag changes nothing.
            if (style.ColorDepth > 0) style.ColorDepth--;
        }
        else if (tag.StartsWith("/size", StringComparison.OrdinalIgnoreCase))
        {
            if (style.SizeDepth > 0) style.SizeDepth--;
        }
        else if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var v = tag[6..].Trim('"');
            // The tag's alpha is multiplied by the base alpha, so text fading out as a whole takes
            // its coloured parts along.
            if (Color.TryParseHex(v, out var c) && style.ColorDepth < MaxDepth - 1)
                style.Colors[++style.ColorDepth] = c.WithAlpha(c.A * baseAlpha);
        }
        else if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var v = tag[5..].Trim('"');
            float size = style.Size;
            // Relative sizes refer to the base, not the enclosing tag: with a base of 20, 50%
            // gives 10 and 1.5em gives 30.
            if (v.EndsWith("%") && float.TryParse(v[..^1], System.Globalization.CultureInfo.InvariantCulture, out var pct)) size = baseSize * pct / 100f;
            else if (v.EndsWith("em") && float.TryParse(v[..^2], System.Globalization.CultureInfo.InvariantCulture, out var em)) size = baseSize * em;
            else if (float.TryParse(v, System.Globalization.CultureInfo.InvariantCulture, out var px)) size = px;
            // An unreadable size pushes the current one again, so its closing tag still has an
            // entry to pop.
            if (style.SizeDepth < MaxDepth - 1 && size > 0) style.Sizes[++style.SizeDepth] = size;
        }
    }
}
