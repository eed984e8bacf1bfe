/*
 * Exercises the card record on its own, with no scene loaded: NewCard builds a card, Load or
 * AddCard gives it progress, and the asserts read level, copies, readiness and values back. Levels
 * count from zero here, so level 14 is the fifteenth and last. The final test goes through CardDB,
 * which hands out cards by their position.
 */
using Kavo.Cards;
using Kavo.Helpers;

namespace LaneBrawler.Game.Tests.Progression;

/// <summary>The card record: locking, copies, the level rule over the needed-copies table, values by level.</summary>
public sealed class CardModelTests
{
    /// <summary>
    /// Five damage values serve levels 0 to 4; any higher level therefore tests what happens past
    /// the end of the list.
    /// </summary>
    internal static Card NewCard(CardRarity rarity = CardRarity.Common, CardStatType kinds = CardStatType.damage,
        List<float>? damage = null, string name = "Test") =>
        new(name, "", rarity, kinds, damage ?? [1, 2, 3, 4, 5], [], [], 0, 0, CardArt.Blank);

    [Fact]
    public void A_new_card_is_locked_and_one_copy_unlocks_it_at_level_one_of_two()
    {
        var card = NewCard();
        Assert.True(card.IsLocked);
        card.AddCard(1);
        Assert.False(card.IsLocked);
        Assert.Equal(0, card.Level);
        Assert.Equal((1, 2), (card.CardCount, card.NeededCount));
        Assert.False(card.IsReadyToUpgrade);
    }

    /// <summary>
    /// At level 0 two copies are needed, so 5 leave 3, while 1 is too few and stays. From level 1,
    /// 20 copies pay 4 and leave 16, enough to be ready again. At level 14 nothing is spent, yet
    /// the card still reads ready because 5000 covers the last entry.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 1, 3, false)]
    [InlineData(0, 2, 1, 0, false)]
    [InlineData(0, 1, 0, 1, false)]
    [InlineData(1, 20, 2, 16, true)]
    [InlineData(13, 1000, 14, 0, false)]
    [InlineData(14, 5000, 14, 5000, true)]
    public void LevelUp_trades_the_needed_copies_for_one_level(int level, int copies, int levelAfter, int copiesAfter, bool readyAfter)
    {
        var card = NewCard();
        card.Load(new Card.SaveUnit(0, copies, level));
        card.LevelUp();
        Assert.Equal((levelAfter, copiesAfter, readyAfter), (card.Level, card.CardCount, card.IsReadyToUpgrade));
    }

    [Fact]
    public void At_level_fourteen_a_card_is_maxed_out_and_needs_the_last_entry()
    {
        var card = NewCard(CardRarity.Legendary);
        card.Load(new Card.SaveUnit(0, 10, 14));
        Assert.True(card.IsMaxedOut);
        Assert.Equal(1000, card.NeededCount);
        Assert.False(card.IsReadyToUpgrade);
    }

    [Fact]
    public void A_rarity_beyond_the_table_uses_its_last_row_and_an_empty_table_needs_nothing()
    {
        var card = NewCard(CardRarity.Legendary);
        // With a single row, a Legendary card falls back to it, and level 0 reads its first entry,
        // 3.
        card.NeededCopies = [new SerializedArray<int>([3, 9])];
        Assert.Equal(3, card.NeededCount);
        card.NeededCopies = [];
        // Ten copies exceed a need of zero, so a bare comparison would call the card ready; an
        // empty table has to block levelling instead.
        card.AddCard(10);
        Assert.Equal(0, card.NeededCount);
        Assert.False(card.IsReadyToUpgrade);
        card.LevelUp();
        Assert.Equal(0, card.Level);
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(3, 4f)]
    [InlineData(20, 5f)]
    public void Values_follow_the_level_and_hold_the_last_entry(int level, float damage)
    {
        var card = NewCard();
        card.Load(new Card.SaveUnit(0, 0, level));
        Assert.Equal(damage, card.Damage);
        Assert.Equal(0f, card.Defence);
    }

    [Fact]
    public void Loading_without_a_record_resets_and_a_damaged_record_reads_as_zero()
    {
        var card = NewCard();
        card.Load(new Card.SaveUnit(0, 4, 3));
        card.Load();
        Assert.Equal((0, 0), (card.Level, card.CardCount));
        card.Load(new Card.SaveUnit(0, -7, -2));
        Assert.Equal((0, 0), (card.Level, card.CardCount));
    }

    [Fact]
    public void Cards_with_the_same_id_are_equal_and_a_clone_keeps_the_progress()
    {
        var db = new CardDB("Deck", [NewCard(name: "a"), NewCard(name: "b")]);
        var first = db.GetCard(0)!;
        first.AddCard(3);
        first.IsEquipped = true;
        var clone = first.Clone();
        Assert.True(clone == first);
        Assert.False(clone != first);
        Assert.True(clone != db.GetCard(1));
        Assert.Equal(3, clone.CardCount);
        Assert.False(clone.IsEquipped);
        // The typed null makes the comparisons below go through Card's own operators, which must
        // cope with null on either side.
        Card? none = null;
        Assert.True(none == null);
        Assert.False(first == none);
        Assert.Null(db.GetCard(-1));
        Assert.Null(db.GetCard(2));
        // Position 5 lies outside the two-card deck and is ignored without an exception; position
        // 1 is replaced, and the newcomer takes 1 as its ID.
        db.SetCard(5, clone);
        db.SetCard(1, NewCard(name: "c"));
        Assert.Equal(("c", 1), (db.GetCard(1)!.Name, db.GetCard(1)!.ID));
    }
}
