namespace Kavo.Cards;

/// <summary>How rare a card is: picks its row of the needed-copies table and its background.</summary>
public enum CardRarity
{
    Common = 0,
    Uncommon = 1,
    Rare = 2,
    Epic = 3,
    Legendary = 4,
}
