namespace Kavo.Cards;

/// <summary>What an equipped card does in the fight (the card data's "action"). Each card's values mean
/// what <see cref="CardRules"/> says for its action; the detail panel writes them in those units.</summary>
public enum CardAction
{
    /// <summary>Always on: its damage is added to every punch and tornado hit, its defence (a percentage) is
    /// taken off every hit the hero takes.</summary>
    Passive = 0,
    /// <summary>Every cool-down, while hurt: heals its effect in hit points.</summary>
    Heal,
    /// <summary>Every cool-down, with an enemy in reach: a blow of its damage on the nearest one.</summary>
    Strike,
    /// <summary>Every punch: its damage on top, and the enemy walks its effect (a percentage) slower for its duration.</summary>
    Frost,
    /// <summary>After a hit: its defence (a percentage) off every hit for its duration.</summary>
    Brace,
    /// <summary>Every cool-down, with an enemy in reach: a spark of its damage that jumps to its effect more enemies.</summary>
    Chain,
    /// <summary>For its duration from the fight's start: kills pay its effect (a percentage) more coins.</summary>
    Luck,
    /// <summary>Every cool-down, with an enemy in reach: a comet of its damage on every enemy within its effect (world units) of the nearest.</summary>
    Comet,
    /// <summary>After a hit: for its duration its defence (a percentage) is taken off every hit, and each
    /// striker burns for its effect in damage.</summary>
    Aegis,
    /// <summary>For its duration from the fight's start: every coin counts its effect times.</summary>
    GoldRush,
    /// <summary>Every cool-down, with an enemy in reach: for its duration, a blast of its damage each second on
    /// every enemy within its effect (world units) of the hero.</summary>
    Blasts,
    /// <summary>Always on: its defence (a percentage) off every hit, its effect (a percentage) more coins.</summary>
    Crown,
}
