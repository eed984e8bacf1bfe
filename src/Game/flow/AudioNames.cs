using System.Globalization;

/// <summary>The names the game's code plays its sounds by.</summary>
public static class AudioNames
{
    public const string ButtonClick = "buttonClick";
    public const string Purchase = "purchase";
    public const string Tornado = "tornado";
    public const string LevelUp = "levelUp";

    /// <summary>Punch variants: "punch1" to "punch22", one drawn at random for each punch.</summary>
    public const int PunchCount = 22;

    private static readonly string[] Punches = MakePunches();

    /// <summary>"punch" followed by <paramref name="n"/> (1 to <see cref="PunchCount"/>); made once, so a punch
    /// allocates no string.</summary>
    public static string Punch(int n) => Punches[Math.Clamp(n, 1, PunchCount) - 1];

    private static string[] MakePunches()
    {
        var names = new string[PunchCount];
        for (int i = 0; i < PunchCount; i++) names[i] = "punch" + (i + 1).ToString(CultureInfo.InvariantCulture);
        return names;
    }
}
