/*
 * Drives CardsHandler through buying, revealing, saving and reloading. BuyCards and Purchase count
 * a pack towards the purchase level straight away, but the cards are added only when the reveal
 * ends, so a test that sums card counts normally calls FinishReveal first. Saved values are seeded
 * through the prepare callback, which runs before the world is created. Reload tests request scene
 * 0 again and look the handler up anew, as the old one belongs to the unloaded scene.
 */
using Kavo.Cards;
using LaneBrawler.Engine;

namespace LaneBrawler.Game.Tests.Progression;

/// <summary>The card collection in the real level scene with the shipped cards: purchases, the purchase
/// level, the random choice, the saved state and damaged saves.</summary>
public sealed class CardCollectionTests
{
    internal static CardsHandler Cards(GameWorld g) => g.Find<CardsHandler>();

    internal static GameWorld Level(Action<IPreferencesStore>? prepare = null, ulong seed = 7)
    {
        var g = GameWorld.Level(seed, prepare);
        // Two frames let the freshly loaded scene settle before a test reads or changes it.
        g.Frames(2);
        return g;
    }

    /// <summary>Seeds the purchase counter and level before the level loads.</summary>
    internal static void Counter(IPreferencesStore p, int count, int level)
    {
        // Both keys share the prefix "CardsBoughtCards", under which GetCardCounter reads the pair
        // back, so the literals must stay in step with the save format.
        p.SetInt("CardsBoughtCardscount", count);
        p.SetInt("CardsBoughtCardslevel", level);
    }

    /// <summary>Runs a reveal to its end: waits for the collect button, collects, waits for the hand-over.</summary>
    internal static void FinishReveal(GameWorld g)
    {
        var handler = Cards(g);
        // Both waits have a limit, 10 s and then 2 s of game time, so a stuck reveal fails here
        // instead of hanging the test.
        Assert.True(g.RunUntil(() => handler.boughtCardButton!.ActiveSelf, 600));
        handler.CloseBoughtCardPanel();
        Assert.True(g.RunUntil(() => !handler.IsRevealing, 120));
    }

    [Fact]
    public void A_fresh_install_shows_level_one_nothing_owned_and_empty_slots()
    {
        using var g = Level();
        var handler = Cards(g);
        Assert.Equal("Level 1", handler.levelText!.Text);
        Assert.Equal("0/50", handler.boughtCardCounterText!.Text);
        Assert.Equal(0f, handler.boughtCardPosition);
        Assert.All(handler.cards.cards, c => Assert.True(c.IsLocked));
        // A CardID of -1 marks an empty slot.
        Assert.All(handler.equipSlots, s => Assert.Equal(-1, s.CardID));
        // Loading and showing the screen must not write any card key; only a change may.
        Assert.DoesNotContain(g.Prefs.Values.Keys, k => k.StartsWith("Cards"));
    }

    /// <summary>
    /// Level 0 asks for 50 cards and level 1 for 100. 60 cards raise the level and leave 10; 120
    /// leave 70, which is short of the next 100.
    /// </summary>
    [Theory]
    [InlineData(60, 1, 10, "10/100")]
    [InlineData(120, 1, 70, "70/100")]
    [InlineData(30, 0, 30, "30/50")]
    public void A_reveal_adds_every_card_and_raises_the_purchase_level_at_most_once(int bought, int level, int counter, string shown)
    {
        using var g = Level();
        var handler = Cards(g);
        handler.BuyCards(bought);
        Assert.True(handler.boughtCardPanel!.ActiveSelf);
        FinishReveal(g);
        Assert.Equal((level, counter), (handler.boughtCardLevel, handler.boughtCardCounter));
        Assert.Equal(shown, handler.boughtCardCounterText!.Text);
        Assert.Equal(bought, handler.cards.cards.Sum(c => c.CardCount));
        // The same total seen through the spawned views, so each card has to be shown once and
        // none twice.
        Assert.Equal(bought, handler.spawnedCards.Sum(v => v.Card!.CardCount));
        var info = InfoPanel.GetInstance()!;
        // The info panel opens only when the level has risen. Shown levels start at one, so stored
        // level 1 reads "Level 2".
        Assert.Equal(level == 1, info.panel!.ActiveSelf);
        if (level == 1) Assert.Equal(("Level 1", "Level 2"), (info.levelFromText!.Text, info.levelToText!.Text));
        // The saved pair is count first and level second, the reverse of the pair compared above.
        Assert.Equal((counter, level), SaveLoadManager.GetCardCounter("CardsBoughtCards"));
    }

    /// <summary>
    /// The share is level / 11 and stays at 1 from level 11 upwards, so level 40 gives the same
    /// position as 11.
    /// </summary>
    [Theory]
    [InlineData(4, 4f / 11f)]
    [InlineData(11, 1f)]
    [InlineData(40, 1f)]
    public void The_purchase_position_follows_the_level_up_to_its_maximum(int level, float share)
    {
        using var g = Level(p => Counter(p, 0, level));
        var handler = Cards(g);
        Assert.Equal(handler.maxBoughtCardPosition * share, handler.boughtCardPosition, 5);
    }

    [Fact]
    public void At_the_top_purchase_level_the_screen_shows_max_and_the_reveal_still_hands_out_cards()
    {
        using var g = Level(p => Counter(p, 9990, 11));
        var handler = Cards(g);
        Assert.Equal("Level MAX", handler.levelText!.Text);
        Assert.Equal("", handler.boughtCardCounterText!.Text);
        Assert.Equal(1f, handler.boughtCardCounterSlider!.Value);
        handler.BuyCards(20);
        // The panel is read while the reveal is still running, when it could show progress towards
        // a next level.
        g.Seconds(0.5f);
        Assert.Equal(1f, handler.boughtCardPanelSlider!.Value);
        Assert.Equal("", handler.boughtCardPanelText!.Text);
        FinishReveal(g);
        Assert.Equal(20, handler.cards.cards.Sum(c => c.CardCount));
        // 9990 + 20 = 10010 passes the 10000 needed at this level and leaves 10. The stored level
        // goes on to 12 although the screen already showed the maximum.
        Assert.Equal((12, 10), (handler.boughtCardLevel, handler.boughtCardCounter));
    }

    [Fact]
    public void Without_a_spread_the_choice_is_the_card_at_the_purchase_position()
    {
        using var g = Level();
        var handler = Cards(g);
        // A hundred cards make the index easy to follow: position 0.25 × 100 = 25. A range of 0
        // cancels whatever the curve returns.
        handler.cards = new CardDB("Many", Enumerable.Range(0, 100).Select(i => CardModelTests.NewCard(name: "c" + i)));
        handler.randomRange = 0;
        handler.boughtCardPosition = 0.25f;
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal(25, handler.GetRandomCardIndex()));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(11)]
    public void A_seeded_sample_follows_the_weights_the_curve_gives_at_each_purchase_level(int level)
    {
        using var g = Level(p => Counter(p, 0, level));
        var handler = Cards(g);
        int n = handler.cards.CardCount;
        // One share per rarity, worked out from the curve and not by drawing. The formula below
        // repeats the handler's choice, so a change to that choice has to be made here as well.
        var expected = new double[5];
        const int grid = 200_000;
        for (int i = 0; i < grid; i++)
        {
            // The midpoints of 200,000 equal cells over -1 to 1, which stand for an even spread of
            // random inputs.
            float x = -1f + 2f * (i + 0.5f) / grid;
            // The spread is added to the position, scaled to the card count and clamped, so inputs
            // beyond either end pile up on the first or last card. The cast then cuts off the
            // fraction.
            int index = (int)Math.Clamp((handler.boughtCardPosition + handler.randomCurve.Evaluate(x) * handler.randomRange) * n, 0, n - 1);
            expected[(int)handler.cards.cards[index].Rarity] += 1.0 / grid;
        }
        var counts = new double[5];
        const int draws = 6000;
        for (int i = 0; i < draws; i++) counts[(int)handler.cards.cards[handler.GetRandomCardIndex()].Rarity] += 1.0 / draws;
        // With 6000 draws the standard deviation of a share is at most about 0.0065, so 0.03
        // leaves more than four of them on either side.
        for (int r = 0; r < 5; r++) Assert.InRange(counts[r], expected[r] - 0.03, expected[r] + 0.03);
    }

    [Fact]
    public void Rarer_cards_come_more_often_as_the_purchase_level_grows()
    {
        double MeanRarity(int level)
        {
            // Each level needs a world of its own, because the level is read from the save when
            // the scene loads.
            using var g = Level(p => Counter(p, 0, level));
            var handler = Cards(g);
            return Enumerable.Range(0, 2000).Average(_ => (int)handler.cards.cards[handler.GetRandomCardIndex()].Rarity);
        }
        var means = new[] { 0, 3, 6, 11 }.Select(MeanRarity).ToList();
        // Equal to its own sorted copy means the averages never fall. The next check demands a
        // real gap as well, so four equal averages would not pass.
        Assert.Equal(means.Order(), means);
        Assert.True(means[0] < 0.5 && means[^1] > 2.5, string.Join(", ", means));
    }

    [Fact]
    public void The_same_seed_replays_the_same_pack()
    {
        int[] Pack()
        {
            using var g = Level(seed: 99);
            Cards(g).BuyCards(25);
            // IDs are compared, not cards, because each run has its own world with its own card
            // objects; the array is filled before that world is disposed.
            return Cards(g).LastPack.Select(c => c.ID).ToArray();
        }
        Assert.Equal(Pack(), Pack());
    }

    [Fact]
    public void A_purchase_spends_the_price_once_even_for_two_clicks_in_a_frame_and_nothing_when_short()
    {
        // 350 coins pay for one small pack at 300 and leave 50; the larger pack is out of reach
        // from the start.
        using var g = Level(p => p.SetString("Currency_Coins", "350"));
        var handler = Cards(g);
        Assert.True(handler.purchaseButton1!.Interactable);
        Assert.False(handler.purchaseButton2!.Interactable);
        Assert.True(handler.purchaseCover2!.ActiveSelf);
        handler.Purchase(0);
        // No frame runs between the clicks. The first has already taken its 300 coins, so the
        // second finds only 50 and is refused.
        handler.Purchase(0);
        Assert.Equal(50, CurrenciesHandler.GetInstance().GetAmount(CurrencyTypes.Coins));
        Assert.Equal(handler.buyAmount1, handler.boughtCardCounter);
        FinishReveal(g);
        // Neither pack can be paid now, so the balance, the card counts and the reveal state must
        // all stay as they were.
        handler.Purchase(0);
        handler.Purchase(1);
        Assert.Equal(50, CurrenciesHandler.GetInstance().GetAmount(CurrencyTypes.Coins));
        Assert.False(handler.IsRevealing);
        Assert.False(handler.purchaseButton1.Interactable);
        Assert.Equal(handler.buyAmount1, handler.cards.cards.Sum(c => c.CardCount));
    }

    [Fact]
    public void A_pack_bought_during_a_reveal_is_paid_and_the_cut_short_pack_is_handed_over_first()
    {
        using var g = Level(p => p.SetString("Currency_Coins", "1000"));
        var handler = Cards(g);
        handler.Purchase(0);
        // The IDs are copied out before the second purchase replaces LastPack.
        var packs = handler.LastPack.Select(c => c.ID).ToList();
        g.Frames(3);
        handler.Purchase(0);
        // The second purchase ends the first reveal itself: the first pack is already in the
        // collection, though nobody pressed collect, and the second is not there yet.
        Assert.Equal(handler.buyAmount1, handler.cards.cards.Sum(c => c.CardCount));
        packs.AddRange(handler.LastPack.Select(c => c.ID));
        FinishReveal(g);
        Assert.Equal(1000 - 2 * handler.buyPrice1, CurrenciesHandler.GetInstance().GetAmount(CurrencyTypes.Coins));
        Assert.Equal(2 * handler.buyAmount1, handler.boughtCardCounter);
        g.World.RequestLoad(0);
        g.Frames(2);
        var reloaded = Cards(g);
        Assert.Equal(2 * handler.buyAmount1, reloaded.boughtCardCounter);
        // Counted per card, because a pack can hold the same card several times and a correct
        // total could hide a wrong one.
        foreach (var id in packs.Distinct())
            Assert.Equal(packs.Count(x => x == id), reloaded.cards.cards[id].CardCount);
    }

    [Fact]
    public void A_reveal_cut_short_by_a_reload_still_delivers_the_paid_cards()
    {
        using var g = Level(p => p.SetString("Currency_Coins", "2000"));
        var handler = Cards(g);
        handler.Purchase(1);
        var pack = handler.LastPack.Select(c => c.ID).ToList();
        g.Frames(3);
        // Another change saved during the reveal keeps the pack in the save.
        handler.UnquipItem(handler.cards.cards[0]);
        // The reveal is never finished, so the cards can reach the new handler only through the
        // save.
        g.World.RequestLoad(0);
        g.Frames(2);
        var reloaded = Cards(g);
        Assert.NotSame(handler, reloaded);
        Assert.Equal(2000 - handler.buyPrice2, CurrenciesHandler.GetInstance().GetAmount(CurrencyTypes.Coins));
        Assert.Equal(handler.buyAmount2, reloaded.boughtCardCounter);
        foreach (var id in pack.Distinct())
            Assert.Equal(pack.Count(x => x == id), reloaded.cards.cards[id].CardCount);
    }

    /// <summary>
    /// The damage covers text that isn't JSON, a wrong shape for the list or the whole value,
    /// negative counts and levels, unknown card IDs and a word where a number belongs.
    /// </summary>
    [Theory]
    [InlineData("CardsCardLevels", "not json")]
    [InlineData("CardsCardLevels", "{\"list\":{\"id\":1}}")]
    [InlineData("CardsCardLevels", "{\"list\":[{\"id\":0,\"count\":-5,\"level\":-1}]}")]
    [InlineData("CardsEquippedCards", "[1,2]")]
    [InlineData("CardsEquippedCards", "{\"list\":[99,-7,-1,-1]}")]
    [InlineData("CardsEquippedCards", "{\"list\":[\"three\"]}")]
    public void A_damaged_card_save_loads_as_defaults_and_is_kept_until_the_next_change(string key, string damaged)
    {
        using var g = Level(p => p.SetString(key, damaged));
        var handler = Cards(g);
        Assert.All(handler.cards.cards, c => Assert.True(c.IsLocked));
        Assert.All(handler.equipSlots, s => Assert.True(s.IsEmpty));
        // Loading falls back to defaults without writing them, so the damaged text is still in the
        // store.
        Assert.Equal(damaged, g.Prefs.GetString(key));
        handler.BuyCards(2);
        FinishReveal(g);
        // Handing over a pack rewrites both keys, the equipped cards too, although no slot has
        // changed.
        Assert.StartsWith("{\"list\":[", g.Prefs.GetString(key));
    }

    [Fact]
    public void Saved_records_beyond_the_database_and_a_card_in_two_slots_are_dropped()
    {
        // The records run past the last card in the database; those with a matching card load a
        // count of 1 and the rest are ignored.
        var records = string.Join(",", Enumerable.Range(0, 40).Select(i => $"{{\"id\":{i},\"count\":1,\"level\":0}}"));
        using var g = Level(p =>
        {
            p.SetString("CardsCardLevels", "{\"list\":[" + records + "]}");
            p.SetString("CardsEquippedCards", "{\"list\":[3,3,-1,-1]}");
            p.SetInt("fakeLevel", 5);
        });
        var handler = Cards(g);
        Assert.All(handler.cards.cards, c => Assert.Equal(1, c.CardCount));
        // Card 3 was saved in two slots: the first keeps it and the second comes up empty.
        Assert.Equal([3, -1, -1, -1], handler.equipSlots.Select(s => s.CardID));
    }
}
