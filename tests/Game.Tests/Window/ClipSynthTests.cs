using LaneBrawler.Engine.Raylib;

namespace LaneBrawler.Game.Tests.Window;

/// <summary>The desktop's sounds are made in code: every name the game plays gives a short, audible clip
/// that never clips, and the 22 punch sounds are not all the same.</summary>
public sealed class ClipSynthTests
{
    [Theory]
    [InlineData("buttonClick")]
    [InlineData("purchase")]
    [InlineData("punch1")]
    [InlineData("punch22")]
    [InlineData("hit")]
    [InlineData("whoosh")]
    [InlineData("coin")]
    [InlineData("win")]
    [InlineData("lose")]
    [InlineData("smash")]
    [InlineData("music")]
    [InlineData("no such sound")]
    public void Every_name_gives_an_audible_clip_within_range(string name)
    {
        var samples = ClipSynth.Make(name);
        float seconds = (float)samples.Length / ClipSynth.SampleRate;
        Assert.InRange(seconds, 0.03f, 10f);
        int peak = samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 2000, 30000);
        // Clips fade out, so they never end with a click.
        Assert.True(Math.Abs((int)samples[^1]) < 3000, $"{name} ends at {samples[^1]}");
    }

    [Fact]
    public void Punch_variants_differ_and_a_name_always_gives_the_same_clip()
    {
        var variants = Enumerable.Range(1, 22).Select(i => ClipSynth.Make("punch" + i)).ToList();
        Assert.Equal(22, variants.Select(v => string.Join(',', v.Take(2000))).Distinct().Count());
        Assert.Equal(ClipSynth.Make("punch5"), ClipSynth.Make("punch5"));
    }
}
