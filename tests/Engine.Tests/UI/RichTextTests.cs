using System.Numerics;
using LaneBrawler.Engine.UI;

namespace LaneBrawler.Engine.Tests.UI;

public class RichTextTests
{
    private static readonly Color Base = Color.White;
    private static readonly Color Gold = Color.Hex("#FFCC00");

    /// <summary>Runs written as "text|size|colour hex or -|b|¶" for compact expectations.</summary>
    private static string Describe(TextRun r) =>
        $"{r.Text.ToString()}|{r.Size:0.##}|{(r.Color == Base ? "-" : Hex(r.Color))}{(r.Bold ? "|b" : "")}{(r.StartsLine ? "|¶" : "")}";

    private static string Hex(Color c) => $"{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}{(c.A < 1 ? ((int)MathF.Round(c.A * 255)).ToString("X2") : "")}";

    public static TheoryData<string, string[]> Cases => new()
    {
        { "plain", ["plain|40|-|¶"] },
        { "", [] },
        { "x<size=60>big</size>y", ["x|40|-|¶", "big|60|-", "y|40|-"] },
        { "<size=50%>half</size>", ["half|20|-|¶"] },
        { "<color=#FFCC00>+5 <size=80>EXP</size></color>!", ["+5 |40|FFCC00|¶", "EXP|80|FFCC00", "!|40|-"] },
        { "<color=#FF000080>a<color=#00FF00>b</color>c</color>", ["a|40|FF000080|¶", "b|40|00FF00", "c|40|FF000080"] },
        { "<b>bold</b> not", ["bold|40|-|b|¶", " not|40|-"] },
        { "<i>x</i>", ["<i>x</i>|40|-|¶"] },                        // unknown tags are literal
        { "<size=abc>x", ["<size=abc>x|40|-|¶"] },                   // bad value: literal
        { "a < b > c", ["a < b > c|40|-|¶"] },
        { "</b>x", ["</b>x|40|-|¶"] },                               // closing with nothing open: literal
        { "<size=72>open", ["open|72|-|¶"] },                         // unclosed: runs to the end
        { "<size=72", ["<size=72|40|-|¶"] },                          // no '>'
        { "one\ntwo", ["one|40|-|¶", "two|40|-|¶"] },
        { "<size=60>a\nb</size>\n\nc", ["a|60|-|¶", "b|60|-|¶", "|40|-|¶", "c|40|-|¶"] },
        { "end\n", ["end|40|-|¶", "|40|-|¶"] },
        { "<color=red>r</color><COLOR=\"#00ff00\">g</COLOR>", ["r|40|FF0000|¶", "g|40|00FF00"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Parse(string text, string[] expected)
    {
        var runs = new List<TextRun>();
        RichText.Parse(text, 40, Base, runs);
        Assert.Equal(expected, runs.Select(Describe).ToArray());
    }

    [Fact]
    public void Parsing_the_same_text_again_allocates_nothing()
    {
        var runs = new List<TextRun>(16);
        const string text = "<size=120%>x</size><color=#FFCC00>10</color>\n<b>K</b>";
        RichText.Parse(text, 40, Gold, runs);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) RichText.Parse(text, 40, Gold, runs);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // The headless measurer gives every glyph 0.55 em: "abcd" at 20 is 44 wide; lines are 1.2 × size tall.
    [Theory]
    [InlineData(TextAlignment.TopLeft, 0f, 0f)]
    [InlineData(TextAlignment.Center, 78f, 38f)]
    [InlineData(TextAlignment.BottomRight, 156f, 76f)]
    [InlineData(TextAlignment.Right, 156f, 38f)]
    public void Alignment_places_the_text_in_its_rectangle(TextAlignment alignment, float x, float y)
    {
        UIText? text = null;
        _ = new UiFixture(c => text = c.CreateChild("t").Centered(new Vector2(200, 100)).AddText("abcd", 20, alignment: alignment));
        var run = Assert.Single(text!.Runs);
        Assert.Equal(x, run.X, 3);
        Assert.Equal(y, run.Y, 3);
        Assert.Equal(44f, run.Width, 3);
    }

    [Fact]
    public void Lines_stack_and_centre_each_on_its_own_width_with_mixed_sizes_on_a_shared_bottom()
    {
        UIText? text = null;
        var ui = new UiFixture(c => text = c.CreateChild("t").Centered(new Vector2(300, 200)).AddText("ab<size=40>cd</size>\nxyz", 20));
        var runs = text!.Runs;
        // Line 1: "ab" 22 wide at 20 + "cd" 44 wide at 40 = 66, 48 tall; line 2: 33 wide, 24 tall; total 72.
        Assert.Equal(new Vector2(66, 72), text.PreferredSize);
        Assert.Equal(117f, runs[0].X, 3);
        Assert.Equal(139f, runs[1].X, 3);
        Assert.Equal(64f + 48f - 24f, runs[0].Y, 3);
        Assert.Equal(64f, runs[1].Y, 3);
        Assert.Equal(133.5f, runs[2].X, 3);
        Assert.Equal(112f, runs[2].Y, 3);

        text.Text = "ab<size=40>cd</size>\nxyz"; // same text: cached runs are kept
        Assert.Same(runs, text.Runs);
        text.Text = "q";
        ui.Frame();
        Assert.Single(text.Runs);
    }

    // "abcd" at 20 is 44 wide: the larger text size grows it only as far as its rectangle is wide.
    [Theory]
    [InlineData(1.25f, 200f, 25f)]     // room to spare: the full 1.25 ×
    [InlineData(1.25f, 50f, 22.727f)]  // 55 would spill: grown to exactly 50 wide
    [InlineData(1.25f, 30f, 20f)]      // spills even at its own size: kept at that size
    [InlineData(1f, 30f, 20f)]
    public void A_larger_text_size_stays_within_the_rectangle_width(float scale, float width, float size)
    {
        UIText? text = null;
        var ui = new UiFixture(c => text = c.CreateChild("t").Centered(new Vector2(width, 100)).AddText("abcd", 20));
        ui.World.Render.TextScale = scale;
        Assert.Equal(size, Assert.Single(text!.Runs).Size, 3);
        ui.World.Render.TextScale = 1f;
        Assert.Equal(20f, Assert.Single(text.Runs).Size, 3);
    }

    // At 20 a character is 11 wide: "aaaa bb cc" is 110, "aaaa bb" 77, "cc" 22.
    [Theory]
    [InlineData("aaaa bb cc", 200f, false, new[] { "aaaa bb cc" }, 20f)]          // fits: one line
    [InlineData("aaaa bb cc", 80f, false, new[] { "aaaa bb", "cc" }, 20f)]        // broken at the last space that fits
    [InlineData("aaaa bb cc", 60f, false, new[] { "aaaa", "bb cc" }, 20f)]
    [InlineData("aaaaaaaa bb", 50f, true, new[] { "aaaaaaaa", "bb" }, 20f * 50f / 88f)] // a long word: its own line, shrunk to fit
    [InlineData("aaaaaaaaaa", 50f, false, new[] { "aaaaaaaaaa" }, 20f)]           // no space: left whole
    [InlineData("aa <b>bb</b> cc", 50f, false, new[] { "aa ", "bb", " cc" }, 20f)] // markup is never broken
    public void A_wrapping_text_breaks_at_spaces_into_lines_that_fit(string value, float width, bool shrink, string[] runs, float size)
    {
        UIText? text = null;
        var ui = new UiFixture(c => text = c.CreateChild("t").Centered(new Vector2(width, 200)).AddText(value, 20));
        text!.WrapWords = true;
        text.ShrinkToFit = shrink;
        Assert.Equal(runs, text.Runs.Select(r => r.Text.ToString()));
        Assert.All(text.Runs, r => Assert.Equal(size, r.Size, 3));
        if (runs.Length > 1 && !value.Contains('<')) Assert.True(text.PreferredSize.X <= width + 0.01f, $"{text.PreferredSize.X} > {width}");

        // A wider rectangle lays the same text out again, on one line.
        text.GetComponent<UIRect>()!.SizeDelta = new Vector2(1000, 200);
        ui.Frame();
        Assert.Equal(value.Contains('<') ? runs.Length : 1, text.Runs.Count);
    }
}
