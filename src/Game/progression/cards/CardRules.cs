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

    /// <summary>The value rows' units: what the number in a row means for this card ("12 damage", "−9 %
    /// damage taken", "every 30 s").</summary>
    public static string Unit(Card card, CardStatType row) => row switch
    {
        CardStatType.damage => card.Action switch
        {
            CardAction.Passive or CardAction.Frost => "damage per hit",
            CardAction.Blasts => "damage per blast",
            _ => "damage",
        },
        CardStatType.defence => "% less damage taken",
        CardStatType.duration => "s",
        CardStatType.coolDown => "s between",
        CardStatType.effect => card.Action switch
        {
            CardAction.Heal => "hit points healed",
            CardAction.Frost => "% slower",
            CardAction.Chain => "more enemies",
            CardAction.Comet or CardAction.Blasts => "units around",
            CardAction.Aegis => "burn damage",
            CardAction.GoldRush => "× coins",
            CardAction.Luck or CardAction.Crown => "% more coins",
            _ => "",
        },
        _ => "",
    };
}
