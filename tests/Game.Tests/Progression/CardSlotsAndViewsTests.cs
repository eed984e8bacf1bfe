/*
 * Drives the equip slots, card tiles and detail panel inside a running level scene, then checks
 * both what they display and what lands in the preferences. A card's ID is its index in the
 * handler's collection, and -1 marks an empty slot. Equipping takes two calls, EquipItem and then
 * EquippedItemSlot, and stays pending in between. Reload builds the scene anew, so what survives
 * it comes from the preferences, and handlers or panels fetched earlier must be fetched again.
 */
using Kavo.Cards;
using LaneBrawler.Engine;
using static LaneBrawler.Game.Tests.Progression.CardCollectionTests;

namespace LaneBrawler.Game.Tests.Progression;

/// <summary>Equip slots (unlocking, the two-step equip, replacing, unequipping, the saved slots) and the card
/// views' states (tile, detail panel and its buttons).</summary>
public sealed class CardSlotsAndViewsTests
{
    /// <summary>
    /// Returned as raw text so that the tests pin the stored format too: one entry per slot, in
    /// slot order.
    /// </summary>
    private static string SavedSlots(GameWorld g) => g.Prefs.GetString("CardsEquippedCards");

    /// <summary>
    /// AddCard alters only the card record, so the handler is told once afterwards; one copy is
    /// enough to unlock a card.
    /// </summary>
    private static void Own(CardsHandler handler, params int[] ids)
    {
        foreach (int id in ids) handler.cards.cards[id].AddCard(1);
        handler.RaiseCardChanged();
    }

    /// <summary>The two-step equip: choose the card, then tap slot <paramref name="slot"/>.</summary>
    private static void Equip(GameWorld g, int id, int slot)
    {
        // The slot must be unlocked at the current level, otherwise the tap is ignored and the
        // card keeps waiting. Frames run after each step so the scene has updated before a test
        // reads it.
        var handler = Cards(g);
        handler.EquipItem(handler.cards.cards[id]);
        g.Frames(1);
        handler.EquippedItemSlot(slot);
        g.Frames(2);
    }

    /// <summary>
    /// The load is only requested here and happens while the frames run. Callers must use the
    /// returned handler, since the one they held belongs to the previous scene.
    /// </summary>
    private static CardsHandler Reload(GameWorld g)
    {
        g.World.RequestLoad(0);
        g.Frames(2);
        return Cards(g);
    }

    /// <summary>
    /// The cases sit on the thresholds 1, 3, 6 and 10 and just below two of them: level 2 still has
    /// one slot, level 9 still three.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(6, 3)]
    [InlineData(9, 3)]
    [InlineData(10, 4)]
    public void Slots_unlock_at_the_level_their_hint_names(int levelNumber, int unlocked)
    {
        using var g = Level(p => p.SetInt("fakeLevel", levelNumber));
        var slots = Cards(g).equipSlots;
        Assert.Equal(unlocked, slots.Count(s => !s.IsLocked));
        Assert.Equal(["Unlocks at 1", "Unlocks at 3", "Unlocks at 6", "Unlocks at 10"], slots.Select(s => s.lockedText!.Text));
        Assert.All(slots, s => Assert.Equal(s.IsLocked, s.lockCover!.ActiveSelf));
        Assert.True(Cards(g).IsThereSpace());
    }

    [Fact]
    public void Equip_replace_and_unequip_round_trip_through_the_store()
    {
        // Level 3 unlocks slots 0 and 1, the two this test fills.
        using var g = Level(p => p.SetInt("fakeLevel", 3));
        var handler = Cards(g);
        Own(handler, 0, 1);
        Assert.True(handler.IsRemindable);
        Equip(g, 0, 0);
        Assert.Equal("{\"list\":[0,-1,-1,-1]}", SavedSlots(g));
        // The stored level is 0; the label adds one.
        Assert.Equal("Level 1", handler.equipSlots[0].levelText!.Text);

        handler = Reload(g);
        Assert.Equal(0, handler.equipSlots[0].CardID);
        Assert.True(handler.cards.cards[0].IsEquipped);
        Assert.True(handler.spawnedCards[0].equippedCover!.ActiveSelf);

        // Slot 0 is already taken by card 0, so this equip must also release that card. It can
        // then go into slot 1, giving 1,0 in the store.
        Equip(g, 1, 0);
        Assert.False(handler.cards.cards[0].IsEquipped);
        Assert.True(handler.cards.cards[1].IsEquipped);
        Assert.Equal("{\"list\":[1,-1,-1,-1]}", SavedSlots(g));
        Equip(g, 0, 1);
        Assert.Equal("{\"list\":[1,0,-1,-1]}", SavedSlots(g));

        handler = Reload(g);
        Assert.Equal([1, 0, -1, -1], handler.equipSlots.Select(s => s.CardID));
        // Unequipping goes by card, not by slot, and saves at once. The slot is left empty in
        // place: card 0 stays in slot 1 instead of moving up.
        handler.UnquipItem(handler.cards.cards[1]);
        Assert.Equal("{\"list\":[-1,0,-1,-1]}", SavedSlots(g));
        handler = Reload(g);
        Assert.True(handler.equipSlots[0].IsEmpty);
        Assert.False(handler.cards.cards[1].IsEquipped);
    }

    [Fact]
    public void A_locked_slot_ignores_the_tap_and_an_interruption_equips_nothing_but_saves()
    {
        using var g = Level();
        var handler = Cards(g);
        Own(handler, 2);
        handler.EquipItem(handler.cards.cards[2]);
        g.Frames(1);
        Assert.True(CardsHandler.IsEquipping);
        Assert.True(handler.equipSlots[0].isShaking);
        Assert.False(handler.spawnedCardHolderOnUI!.SceneObject.ActiveSelf);
        Assert.True(handler.equippingCardHolder!.ActiveSelf);
        // Slot 1 is locked, so the tap neither equips nor cancels: the card goes on waiting and
        // slot 0 keeps shaking.
        handler.EquippedItemSlot(1);
        g.Frames(2);
        Assert.True(CardsHandler.IsEquipping);
        Assert.True(handler.equipSlots[0].isShaking);

        // Overwriting the stored slots first proves that the list read below was written by the
        // interruption and is not left over from an earlier save.
        g.Prefs.SetString("CardsEquippedCards", "");
        handler.InterruptEquipping();
        g.Frames(2);
        Assert.False(CardsHandler.IsEquipping);
        Assert.False(handler.equipSlots[0].isShaking);
        Assert.All(handler.equipSlots, s => Assert.True(s.IsEmpty));
        Assert.Equal("{\"list\":[-1,-1,-1,-1]}", SavedSlots(g));
        Assert.True(handler.spawnedCardHolderOnUI.SceneObject.ActiveSelf);
        Assert.False(handler.equippingCardHolder.ActiveSelf);
    }

    [Fact]
    public void A_saved_card_never_comes_back_into_a_slot_that_is_locked_at_this_level()
    {
        using var g = Level(p =>
        {
            // Card 0 has reached level 2 and so is owned even with no copies left; only the lock
            // on the fourth slot can keep it out.
            p.SetString("CardsCardLevels", "{\"list\":[{\"id\":0,\"count\":0,\"level\":2}]}");
            p.SetString("CardsEquippedCards", "{\"list\":[-1,-1,-1,0]}");
        });
        var slot = Cards(g).equipSlots[3];
        Assert.True(slot.IsLocked);
        Assert.Equal(-1, slot.CardID);
        Assert.False(Cards(g).cards.cards[0].IsEquipped);
    }

    [Fact]
    public void A_locked_card_shows_the_lock_and_its_panel_cannot_equip()
    {
        using var g = Level();
        var handler = Cards(g);
        // Nothing has granted card 5 a copy, so it is still locked.
        var tile = handler.spawnedCards[5];
        Assert.True(tile.lockCover!.ActiveSelf);
        Assert.False(tile.upgradeHodler!.ActiveSelf);
        var panel = CardPanel.GetInstance() ?? g.Find<CardPanel>();
        panel.ShowPanel(tile.Card, handler);
        Assert.True(panel.IsActive);
        Assert.False(panel.equipButton!.Interactable);
        Assert.False(panel.upgradeHolder!.ActiveSelf);
        Assert.False(panel.enhanceButton!.Interactable);
    }

    [Fact]
    public void A_full_copies_bar_shows_ready_and_enhancing_levels_the_card_and_saves()
    {
        using var g = Level();
        var handler = Cards(g);
        var card = handler.cards.cards[0];
        // Four copies are exactly what level 1 needs. Load bypasses the handler, so UpdateUI has
        // to be called before the tile shows the new numbers.
        card.Load(new Card.SaveUnit(0, 4, 1));
        handler.UpdateUI();
        var tile = handler.spawnedCards[0];
        Assert.True(tile.readyToUpgrade!.ActiveSelf);
        Assert.False(tile.normalUpgrade!.ActiveSelf);
        Assert.Equal("4/4", tile.upgradeText!.Text);

        var panel = g.Find<CardPanel>();
        panel.ShowPanel(card, handler);
        Assert.True(panel.enhanceButton!.Interactable);
        Assert.True(panel.upgradeFullHolder!.ActiveSelf);
        Assert.True(panel.equipButton!.Interactable);
        // Enhancing spends all 4 copies and moves level 1 to 2, shown as 3, with 6 copies needed
        // next. Tile, panel and store are all current when the call returns, with no frame in
        // between.
        panel.Enhance();
        Assert.Equal((2, 0), (card.Level, card.CardCount));
        Assert.Equal("3", tile.levelText!.Text);
        Assert.Equal("0/6", tile.upgradeText.Text);
        Assert.Equal("3", panel.levelText!.Text);
        Assert.False(panel.enhanceButton.Interactable);
        Assert.StartsWith("{\"list\":[{\"id\":0,\"count\":0,\"level\":2}", g.Prefs.GetString("CardsCardLevels"));
    }

    [Fact]
    public void A_maxed_card_reads_ready_with_a_thousand_copies_but_enhancing_changes_nothing()
    {
        using var g = Level();
        var handler = Cards(g);
        var card = handler.cards.cards[0];
        // Readiness compares the copies with the last table entry, 1000, and ignores that no level
        // is left. The button is therefore enabled, and it is the level-up itself that must refuse
        // and keep the copies.
        card.Load(new Card.SaveUnit(0, 1000, 14));
        var panel = g.Find<CardPanel>();
        panel.ShowPanel(card, handler);
        Assert.Equal("1000/1000", panel.upgradeCardCountText!.Text);
        Assert.True(panel.enhanceButton!.Interactable);
        panel.Enhance();
        Assert.Equal((14, 1000), (card.Level, card.CardCount));
        Assert.Equal("15", panel.levelText!.Text);
    }

    [Fact]
    public void The_panel_shows_one_row_for_each_kind_of_value_the_card_carries()
    {
        using var g = Level();
        var handler = Cards(g);
        // The kinds are compared for equality, not containment, so the chosen card carries these
        // two and no third that would add a row.
        var card = handler.cards.cards.First(c => c.StatType == (CardStatType.damage | CardStatType.coolDown));
        card.AddCard(1);
        var panel = g.Find<CardPanel>();
        panel.ShowPanel(card, handler);
        var shown = panel.stats.Where(r => r.gameObject!.ActiveSelf).Select(r => r.type).ToList();
        Assert.Equal([CardStatType.damage, CardStatType.coolDown], shown);
        // The rows speak the player's units: what the number is, and the cool-down in seconds.
        var damage = panel.stats.First(r => r.type == CardStatType.damage);
        // Invariant formatting keeps the expected decimal point the same whatever culture the test
        // machine uses.
        Assert.Equal(("Damage of the blow", card.Damage.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            (damage.labelText!.Text, damage.valueText!.Text));
        // Only the damage row announces a next value; the cool-down row leaves that text empty.
        Assert.StartsWith("\u2192 ", damage.nextValueText!.Text);
        var coolDown = panel.stats.First(r => r.type == CardStatType.coolDown);
        Assert.Equal(("Fires every", card.CoolDown + " s", ""), (coolDown.labelText!.Text, coolDown.valueText!.Text, coolDown.nextValueText!.Text));
    }

    [Fact]
    public void The_panel_opens_for_nothing_without_a_card_or_while_a_card_waits_for_its_slot()
    {
        using var g = Level();
        var handler = Cards(g);
        var panel = g.Find<CardPanel>();
        // Tapping an empty slot with no card waiting has nothing to show, so the panel stays shut.
        handler.EquippedItemSlot(0);
        Assert.False(panel.IsActive);
        Own(handler, 0);
        // From here until the interruption a card is waiting for its slot, and ShowPanel must
        // refuse even an owned card.
        handler.EquipItem(handler.cards.cards[0]);
        panel.ShowPanel(handler.cards.cards[0], handler);
        Assert.False(panel.IsActive);
        handler.InterruptEquipping();
        g.Frames(1);
        panel.ShowPanel(handler.cards.cards[0], handler);
        Assert.True(panel.IsActive);
        panel.Close();
        // The frame is checked after a short wait, not directly after Close.
        g.Seconds(0.2f);
        Assert.False(panel.frame!.ActiveSelf);
    }

    [Fact]
    public void A_reload_during_equipping_leaves_the_new_collection_free()
    {
        using var g = Level();
        var handler = Cards(g);
        Own(handler, 0);
        // The waiting state is static and could outlive the scene. If the reload did not clear it,
        // the new panel would refuse to open, as it does during any pending equip.
        handler.EquipItem(handler.cards.cards[0]);
        g.Frames(1);
        handler = Reload(g);
        Assert.False(CardsHandler.IsEquipping);
        var panel = g.Find<CardPanel>();
        panel.ShowPanel(handler.cards.cards[0], handler);
        Assert.True(panel.IsActive);
    }

    [Fact]
    public void A_purchased_card_moves_to_the_front_while_the_saved_order_stays()
    {
        using var g = Level();
        var handler = Cards(g);
        // Scrolled away from the top first, so that the return to 0 can be seen.
        handler.cardsScrollBar!.ScrollOffset = 500;
        handler.OnCardPurchased(4);
        Assert.Equal(0, handler.cardsScrollBar.ScrollOffset);
        // Only the tile's place among the holder's children changes. The spawnedCards list must
        // keep its order, because tiles are looked up there by card ID.
        Assert.Same(handler.spawnedCards[4].Transform, handler.spawnedCardHolderOnUI!.GetChild(0));
        Assert.Equal(Enumerable.Range(0, handler.spawnedCards.Count), handler.spawnedCards.Select(v => v.Card!.ID));
    }
}
