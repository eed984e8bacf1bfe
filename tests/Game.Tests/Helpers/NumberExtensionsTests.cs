/*
 * Pins the text ToUnitString gives for long, float, int and uint values. The long and int forms
 * drop a zero decimal ("1K"), while the float and uint forms keep it ("1.0K"). The decimal
 * separator comes from the current culture, so the expected strings with a dot need a culture that
 * uses one; the last test sets a comma culture to show the difference.
 */
using System.Globalization;
using Kavo.Helpers;

namespace LaneBrawler.Game.Tests.Helpers;

public sealed class NumberExtensionsTests
{
    /// <summary>
    /// The unit is chosen before rounding: 999999 is still in thousands, and 999.999 rounds to
    /// "1000K", not "1M". Negative values get no unit, however large.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(999L, "999")]
    [InlineData(1000L, "1K")]
    [InlineData(1500L, "1.5K")]
    [InlineData(12345L, "12.3K")]
    [InlineData(100000L, "100K")]
    [InlineData(999999L, "1000K")]
    [InlineData(2000000L, "2M")]
    [InlineData(1000000000L, "1B")]
    [InlineData(1000000000000L, "1T")]
    [InlineData(4000000000000000L, "4Q")]
    [InlineData(long.MaxValue, "9.2S")]
    [InlineData(-5000L, "-5000")]
    [InlineData(-2000000L, "-2000000")]
    [InlineData(5000000000L, "5B")]
    [InlineData(999_999_999_999_999_999L, "1000Q")]
    public void Long_form(long value, string expected) => Assert.Equal(expected, value.ToUnitString());

    /// <summary>
    /// Halves round away from zero, so 2.5 gives 3 and -3.5 gives -4, and -0.4 loses its minus
    /// sign.
    /// </summary>
    [Theory]
    [InlineData(0.4f, "0")]
    [InlineData(2.5f, "3")]
    [InlineData(999f, "999")]
    [InlineData(1000f, "1.0K")]
    [InlineData(1500f, "1.5K")]
    [InlineData(1999f, "2.0K")]
    [InlineData(2000000f, "2.0M")]
    [InlineData(-3.5f, "-4")]
    [InlineData(-0.4f, "0")]
    public void Float_form(float value, string expected) => Assert.Equal(expected, value.ToUnitString());

    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1500, "1.5K")]
    [InlineData(2000000, "2M")]
    [InlineData(1000000000, "1B")]
    [InlineData(int.MaxValue, "2.1B")]
    [InlineData(999_999_999, "1000M")]
    [InlineData(-7000, "-7000")]
    public void Int_form(int value, string expected) => Assert.Equal(expected, value.ToUnitString());

    /// <summary>
    /// As with long, rounding does not move a value up a unit: 999,999,999 gives "1000.0M".
    /// </summary>
    [Theory]
    [InlineData(999u, "999")]
    [InlineData(1000u, "1.0K")]
    [InlineData(2000000u, "2.0M")]
    [InlineData(uint.MaxValue, "4.3B")]
    [InlineData(999_999_999u, "1000.0M")]
    public void Uint_form(uint value, string expected) => Assert.Equal(expected, value.ToUnitString());

    /// <summary>At 2^31 and above the float keeps its integer part instead of wrapping through a 32-bit integer.</summary>
    [Theory]
    [InlineData(2147483648f, "2.1B")]
    [InlineData(3e9f, "3.0B")]
    [InlineData(5e12f, "5000.0B")]
    [InlineData(float.NaN, "NaN")]
    public void Float_form_at_and_beyond_two_to_the_31(float value, string expected) => Assert.Equal(expected, value.ToUnitString());

    [Fact]
    public void A_comma_locale_uses_its_separator_and_still_drops_a_zero_decimal()
    {
        var previous = CultureInfo.CurrentCulture;
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // The group separator becomes a dot, so digit grouping or a hard-coded decimal point would
        // both show up in the results.
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo.CurrentCulture = comma;
        try
        {
            Assert.Equal("1K", 1000L.ToUnitString());
            Assert.Equal("1,5K", 1500L.ToUnitString());
            Assert.Equal("10K", 10000L.ToUnitString());
            Assert.Equal("1000000", 1000000f.ToString(CultureInfo.CurrentCulture));
            Assert.Equal("1,0K", 1000f.ToUnitString());
            Assert.Equal("2,5M", 2500000.ToUnitString());
        }
        finally
        {
            // The culture belongs to the running thread, so it is put back even when an assertion
            // throws; otherwise later tests on this thread would see the comma.
            CultureInfo.CurrentCulture = previous;
        }
    }
}
