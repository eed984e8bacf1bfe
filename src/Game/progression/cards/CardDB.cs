namespace Kavo.Cards;

/// <summary>
/// The card database: every card in database order (commonest first, since the random choice picks by
/// position) and its name, which prefixes the card keys of the save.
/// </summary>
public sealed class CardDB
{
    public List<Card> cards = new();
    public string _name = "Cards";

    public CardDB() { }

    /// <summary>A database of <paramref name="cards"/>, each given its index as id.</summary>
    public CardDB(string name, IEnumerable<Card> cards)
    {
        _name = name;
        foreach (var card in cards) Add(card);
    }

    public string Name => _name;
    public int CardCount => cards.Count;

    public void Add(Card card)
    {
        card.AssignId(cards.Count);
        cards.Add(card);
    }

    public Card? GetCard(int id) => id >= 0 && id < cards.Count ? cards[id] : null;

    public void SetCard(int id, Card card)
    {
        if (id < 0 || id >= cards.Count) return;
        card.AssignId(id);
        cards[id] = card;
    }
}
