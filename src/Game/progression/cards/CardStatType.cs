namespace Kavo.Cards;

/// <summary>The kinds of values a card carries; the detail panel shows one row per kind present.</summary>
[Flags]
public enum CardStatType
{
    damage = 1,
    defence = 2,
    duration = 4,
    coolDown = 8,
    effect = 16,
    count = 32,
}
