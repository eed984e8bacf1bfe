namespace Kavo.Helpers;

/// <summary>
/// Short display strings with a magnitude letter (1.5K for 1500, 2M for 2000000) for balances, prices and
/// stat values. Values below 1000, negatives included, are printed whole with no letter. The long and int
/// forms drop a zero decimal (1K); the float and uint forms keep it (1.0K). A value on a threshold takes the
/// larger letter, but rounding never promotes one (999999 is 1000K). The decimal separator is the current
/// culture's; there are never group separators.
/// </summary>
public static class NumberExtensions
{
    // Thresholds are compared in the number's own type: a float or double copy of 999999999 is already 1e9,
    // and would take the next letter.
    private static readonly (long threshold, string letter)[] LongUnits =
    [
        (1_000_000_000_000_000_000, "S"), (1_000_000_000_000_000, "Q"), (1_000_000_000_000, "T"),
        (1_000_000_000, "B"), (1_000_000, "M"), (1_000, "K"),
    ];

    private static readonly (int threshold, string letter)[] SmallUnits =
        [(1_000_000_000, "B"), (1_000_000, "M"), (1_000, "K")];

    public static string ToUnitString(this long o)
    {
        foreach (var (threshold, letter) in LongUnits)
            if (o >= threshold) return Trim(OneDecimal(o / (double)threshold)) + letter;
        return o.ToString(CultureInfo.CurrentCulture);
    }

    /// <summary>The magnitude whose letter the long form of <paramref name="o"/> takes (1000 for 1.5K), or 0
    /// when it is printed whole.</summary>
    public static long UnitThreshold(long o)
    {
        foreach (var (threshold, _) in LongUnits)
            if (o >= threshold) return threshold;
        return 0;
    }

    public static string ToUnitString(this int o)
    {
        foreach (var (threshold, letter) in SmallUnits)
            if (o >= threshold) return Trim(OneDecimal((float)o / threshold)) + letter;
        return o.ToString(CultureInfo.CurrentCulture);
    }

    public static string ToUnitString(this uint o)
    {
        foreach (var (threshold, letter) in SmallUnits)
            if (o >= (uint)threshold) return OneDecimal(o / (double)threshold) + letter;
        return o.ToString(CultureInfo.CurrentCulture);
    }

    /// <summary>The integer part of the value is divided by the magnitude. Values of 2^31 and above keep
    /// their integer part (3e9 gives 3.0B) instead of passing through a 32-bit integer that cannot hold
    /// them; NaN and the infinities print as the culture names them.</summary>
    public static string ToUnitString(this float o)
    {
        if (!float.IsFinite(o)) return o.ToString(CultureInfo.CurrentCulture);
        foreach (var (threshold, letter) in SmallUnits)
            if (o >= threshold) return OneDecimal(MathF.Truncate(o) / threshold) + letter;
        float whole = MathF.Round(o, MidpointRounding.AwayFromZero);
        // −0.4 rounds to −0, which would print as "-0".
        if (whole == 0) whole = 0;
        return whole.ToString("F0", CultureInfo.CurrentCulture);
    }

    private static string OneDecimal(double v) =>
        Math.Round(v, 1, MidpointRounding.AwayFromZero).ToString("F1", CultureInfo.CurrentCulture);

    private static string OneDecimal(float v) =>
        MathF.Round(v, 1, MidpointRounding.AwayFromZero).ToString("F1", CultureInfo.CurrentCulture);

    /// <summary>Removes trailing '0's, then '.'s, then ','s: "1.0" gives "1", "1,5" stays.</summary>
    private static string Trim(string s) => s.TrimEnd('0').TrimEnd('.').TrimEnd(',');
}
