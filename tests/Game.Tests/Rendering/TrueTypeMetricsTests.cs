using LaneBrawler.Engine.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LaneBrawler.Game.Tests.Rendering;

/// <summary>
/// Text is measured from the font file's own tables, without an atlas: the advances must be the very ones
/// the rasteriser gives the atlas glyphs, or a text would be laid out for other widths than it is drawn with.
/// </summary>
public sealed class TrueTypeMetricsTests
{
    [Theory]
    [InlineData(24)]
    [InlineData(96)]
    [InlineData(160)]
    public unsafe void Advances_from_the_font_tables_match_the_rasterised_glyphs(int pixelSize)
    {
        var ttf = TextRenderer.LoadResource();
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Concat(TextRenderer.Symbols.Select(c => (int)c)).ToArray();
        var metrics = new TrueTypeMetrics(ttf);
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
            glyphs = RL.LoadFontData(data, ttf.Length, pixelSize, cps, codepoints.Length, FontType.Default);
        try
        {
            var rasterised = new Dictionary<int, int>();
            for (int i = 0; i < codepoints.Length && glyphs[i].Value != 0; i++) rasterised[glyphs[i].Value] = glyphs[i].AdvanceX;
            var wrong = new List<string>();
            foreach (int cp in codepoints)
            {
                int advance = metrics.Advance(cp, pixelSize);
                // The rasteriser leaves a blank glyph other than the space without an advance; the tables give it its width.
                if (!rasterised.TryGetValue(cp, out int expected)) wrong.Add($"U+{cp:X4}: not rasterised");
                else if (advance <= 0 || (advance != expected && expected != 0)) wrong.Add($"U+{cp:X4}: {advance} from the tables, {expected} rasterised");
            }
            Assert.Empty(wrong);
        }
        finally { RL.UnloadFontData(glyphs, codepoints.Length); }
    }
}
