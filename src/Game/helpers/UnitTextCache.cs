namespace Kavo.Helpers;

/// <summary>
/// The unit-string form of one changing amount (a coin counter, a price), written again only when the text
/// would change: amounts below 1000 come from the shared number table, larger ones keep their text while
/// the rounded figure before the letter stays the same (1.2K from 1150 to 1249). So a counter that coins
/// tick up allocates nothing below 1000, and above it one text per change of the shown figure.
/// </summary>
public sealed class UnitTextCache
{
    private long _threshold = -1;
    private double _figure;
    private long _exact = long.MinValue;
    private string? _text;

    public string Of(long amount)
    {
        if (amount is >= 0 and <= NumberText.WholeCached && amount < 1000) return NumberText.Of((int)amount);
        long threshold = NumberExtensions.UnitThreshold(amount);
        if (threshold == 0)
        {
            // Below zero: the text is the number itself.
            if (amount == _exact && _text != null) return _text;
            _threshold = -1;
            _exact = amount;
            return _text = amount.ToUnitString();
        }
        double figure = Math.Round(amount / (double)threshold, 1, MidpointRounding.AwayFromZero);
        if (threshold == _threshold && figure == _figure && _text != null) return _text;
        _threshold = threshold;
        _figure = figure;
        _exact = long.MinValue;
        return _text = amount.ToUnitString();
    }
}
