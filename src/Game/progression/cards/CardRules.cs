namespace Kavo.Cards;

/// <summary>
/// The units of an equipped card's values, by its <see cref="CardAction"/>: the passive parts the hero's
/// numbers read (<see cref="HeroNumbers"/>), and the words the detail panel and the fight's card row use.
/// </summary>
public static class CardRules
{
    /// <summary>Damage the card adds to every punch and tornado hit while equipped.</summary>
    public static float PassiveDamage(Card card) => card.Action is CardAction.Passive or CardAction.Frost ? card.Damage : 0f;

    /// <summary>Share (0 … 1) of every hit the card takes off while equipped.</summary>
    public static float PassiveDefenceShare(Card card) =>
        card.Action is CardAction.Passive or CardAction.Crown ? Share(card.Defence) : 0f;

    /// <summary>Factor on every coin the hero earns while the card is equipped.</summary>
    public static float PassiveCoinFactor(Card card) => card.Action == CardAction.Crown ? 1f + Math.Max(0f, card.Effect) / 100f : 1f;

    /// <summary>A percentage as a share, limited to 0 … 0.8.</summary>
    public static float Share(float percent) => Math.Clamp(percent / 100f, 0f, 0.8f);

    /// <summary>Whether the card fires on its own every cool-down.</summary>
    public static bool FiresOnCoolDown(Card card) => card.CoolDown > 0f && card.Action is
        CardAction.Heal or CardAction.Strike or CardAction.Chain or CardAction.Comet or CardAction.Blasts;

    /// <summary>What a value row of the detail panel says the number is, in the player's words.</summary>
    public static string RowLabel(Card card, CardStatType row) => row switch
    {
        CardStatType.damage => card.Action switch
        {
            CardAction.Passive or CardAction.Frost => "Damage per hit",
            CardAction.Blasts => "Damage per blast",
            CardAction.Comet => "Damage to each",
            _ => "Damage of the blow",
        },
        CardStatType.defence => "Damage taken",
        CardStatType.duration => card.Action == CardAction.Frost ? "Chill lasts" : "Lasts",
        CardStatType.coolDown => "Fires every",
        CardStatType.effect => card.Action switch
        {
            CardAction.Heal => "Heals",
            CardAction.Frost => "Enemy walks",
            CardAction.Chain => "Jumps on to",
            CardAction.Comet => "Hits all within",
            CardAction.Blasts => "Blast reaches",
            CardAction.Aegis => "Strikers burn for",
            CardAction.GoldRush => "Coins count",
            _ => "Coins",
        },
        _ => "",
    };

    /// <summary>A value of a row in the player's units: "5", "−12 %", "+5 HP", "30 s", "×2"; without
    /// <paramref name="words"/> only the number and its sign ("10 %" for "10 % slower").</summary>
    public static string ValueText(Card card, CardStatType row, float value, bool words = true)
    {
        string n = value.ToString("0.#", CultureInfo.InvariantCulture);
        return row switch
        {
            CardStatType.defence => "\u2212" + n + " %",
            CardStatType.duration or CardStatType.coolDown => n + " s",
            CardStatType.effect => card.Action switch
            {
                CardAction.Heal => "+" + n + " HP",
                CardAction.Frost => n + (words ? " % slower" : " %"),
                CardAction.Chain => n + (words ? " more" : ""),
                CardAction.Comet or CardAction.Blasts => n + " m",
                CardAction.Aegis => n + (words ? " damage" : ""),
                CardAction.GoldRush => "\u00d7" + n,
                _ => "+" + n + " %",
            },
            CardStatType.damage when card.Action is CardAction.Passive or CardAction.Frost => "+" + n,
            _ => n,
        };
    }
}
