using System.Globalization;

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
    private static readonly (double threshold, string letter)[] LongUnits =
        [(1e18, "S"), (1e15, "Q"), (1e12, "T"), (1e9, "B"), (1e6, "M"), (1e3, "K")];

    private static readonly (float threshold, string letter)[] SmallUnits =
        [(1e9f, "B"), (1e6f, "M"), (1e3f, "K")];

    public static string ToUnitString(this long o)
    {
        foreach (var (threshold, letter) in LongUnits)
            if (o >= threshold) return Trim(OneDecimal(o / threshold)) + letter;
        return o.ToString(CultureInfo.CurrentCulture);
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
            if (o >= threshold) return OneDecimal(o / (double)threshold) + letter;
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
        return MathF.Round(o, MidpointRounding.AwayFromZero).ToString("F0", CultureInfo.CurrentCulture);
    }

    private static string OneDecimal(double v) =>
        Math.Round(v, 1, MidpointRounding.AwayFromZero).ToString("F1", CultureInfo.CurrentCulture);

    private static string OneDecimal(float v) =>
        MathF.Round(v, 1, MidpointRounding.AwayFromZero).ToString("F1", CultureInfo.CurrentCulture);

    /// <summary>Removes trailing '0's, then '.'s, then ','s: "1.0" gives "1", "1,5" stays.</summary>
    private static string Trim(string s) => s.TrimEnd('0').TrimEnd('.').TrimEnd(',');
}
