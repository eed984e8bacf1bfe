/// <summary>
/// Texts of the form prefix + number + suffix ("x7", "2 LVL") made once for the numbers a HUD shows most, so
/// showing one allocates nothing; a number past the table is written when asked.
/// </summary>
public sealed class NumberTexts
{
    private readonly string _prefix;
    private readonly string _suffix;
    private readonly string[] _texts;

    public NumberTexts(string prefix, string suffix, int count)
    {
        _prefix = prefix;
        _suffix = suffix;
        _texts = new string[count];
        for (int i = 0; i < count; i++) _texts[i] = Write(i);
    }

    public string this[int n] => n >= 0 && n < _texts.Length ? _texts[n] : Write(n);

    private string Write(int n) => _prefix + n.ToString(CultureInfo.InvariantCulture) + _suffix;
}
