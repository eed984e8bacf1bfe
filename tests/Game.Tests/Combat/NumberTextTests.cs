/*
 * Compares NumberText.Of with plain invariant formatting, an empty format standing for the default
 * one, and Join with ordinary concatenation, over negative, huge, NaN and rounded values.
 */
using System.Globalization;

namespace LaneBrawler.Game.Tests.Combat;

public sealed class NumberTextTests
{
    [Theory]
    [InlineData(12f, "")]
    [InlineData(7.5f, "")]
    [InlineData(0f, "")]
    [InlineData(-3f, "")]
    [InlineData(-0.0001f, "#.#")]
    [InlineData(9999f, "")]
    [InlineData(10000f, "")]
    [InlineData(1e9f, "")]
    [InlineData(float.NaN, "")]
    [InlineData(0.05f, "#.#")]
    [InlineData(52.25f, "#.#")]
    [InlineData(0f, "#.#")]
    [InlineData(15.000001f, "#")]
    public void The_cached_text_is_the_invariant_formatting_every_time(float value, string format)
    {
        string expected = format.Length == 0 ? value.ToString(CultureInfo.InvariantCulture) : value.ToString(format, CultureInfo.InvariantCulture);
        Assert.Equal(expected, NumberText.Of(value, format));
        // Same compares references, so the second call has to hand back the very string object the
        // first one returned.
        Assert.Same(NumberText.Of(value, format), NumberText.Of(value, format));
        Assert.Equal("+" + expected + " RANGE", NumberText.Join("+", expected, " RANGE"));
    }
}
