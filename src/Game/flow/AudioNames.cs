/// <summary>The names the game's code plays its sounds by.</summary>
public static class AudioNames
{
    public const string ButtonClick = "buttonClick";
    public const string Purchase = "purchase";
    public const string Tornado = "tornado";
    public const string LevelUp = "levelUp";
    /// <summary>A press that cannot be done (an upgrade without the coins, a card not found yet).</summary>
    public const string Refuse = "refuse";
    /// <summary>A card of a pack turning over, and a rare one (or better) landing.</summary>
    public const string CardFlip = "cardFlip";
    public const string CardRare = "cardRare";

    /// <summary>The music loops: the level screen's, the fight's and a boss's.</summary>
    public const string MusicCalm = "musicCalm";
    public const string MusicFight = "musicFight";
    public const string MusicBoss = "musicBoss";

    /// <summary>The sound of an equipped card's effect, one for each action.</summary>
    public static string Card(Kavo.Cards.CardAction action) => action switch
    {
        Kavo.Cards.CardAction.Heal => CardHeal,
        Kavo.Cards.CardAction.Strike => CardStrike,
        Kavo.Cards.CardAction.Frost => CardFrost,
        Kavo.Cards.CardAction.Chain => CardSpark,
        Kavo.Cards.CardAction.Comet => CardComet,
        Kavo.Cards.CardAction.Blasts => CardBlast,
        Kavo.Cards.CardAction.Brace or Kavo.Cards.CardAction.Aegis => CardGuard,
        Kavo.Cards.CardAction.Luck or Kavo.Cards.CardAction.GoldRush => CardLuck,
        _ => CardStrike,
    };

    public const string CardHeal = "cardHeal";
    public const string CardStrike = "cardStrike";
    public const string CardFrost = "cardFrost";
    public const string CardSpark = "cardSpark";
    public const string CardComet = "cardComet";
    public const string CardBlast = "cardBlast";
    public const string CardGuard = "cardGuard";
    public const string CardLuck = "cardLuck";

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
