namespace Kavo.Cards;

public sealed partial class CardsHandler
{
    // ---- authored ----
    /// <summary>The picture of the card being equipped, shown while the player picks a slot.</summary>
    public CardPicture? equippingCardImage;
    public SceneObject? equippingCardHolder;

    // ---- code ----
    /// <summary>True while the game waits for the player to pick a slot for <see cref="equippedCard"/>.</summary>
    public static bool IsEquipping => LevelContext.Current?.Equipping ?? false;
    public Card? equippedCard;
    public int equippedSlotIndex = -1;

    private RoutineHandle? _equipping;

    public void CheckUnlockedSlots()
    {
        foreach (var slot in equipSlots) slot.SetLocked();
    }

    /// <summary>Each slot's card in slot order; null for an empty slot.</summary>
    public List<Card?> GetEquippedCards() => equipSlots.Select(s => s.Card).ToList();

    public bool IsEquippedSlotFull(int i) => i >= 0 && i < equipSlots.Count && !equipSlots[i].IsEmpty;

    /// <summary>At least one slot is unlocked (a held card can be replaced, so an unlocked slot counts as space).</summary>
    public bool IsThereSpace() => equipSlots.Exists(s => !s.IsLocked);

    /// <summary>Some slot is empty and unlocked while some owned card sits in none.</summary>
    public bool IsRemindable =>
        equipSlots.Exists(s => s.IsEmpty && !s.IsLocked) && cards.cards.Exists(c => !c.IsLocked && !c.IsEquipped);

    public void TriggerSlotRemind() => equipSlots.Find(s => s.IsEmpty)?.TriggerRemind();

    /// <summary>Starts the two-step equip: the slots shake until the player taps one (or it is interrupted).</summary>
    public void EquipItem(Card card)
    {
        equippedCard = card;
        spawnedCardHolderOnUI?.SceneObject.SetActive(false);
        _equipping?.Stop();
        _equipping = StartRoutine(EquippingItem());
    }

    /// <summary>The action of slot <paramref name="i"/>'s button.</summary>
    public void EquippedItemSlot(int i)
    {
        if (i < 0 || i >= equipSlots.Count || equipSlots[i].IsLocked) return;
        if (!Scene.Level.Equipping)
        {
            CardPanel.GetInstance()?.ShowPanel(equipSlots[i].Card, this);
            return;
        }
        equippedSlotIndex = i;
        Scene.Level.Equipping = false;
    }

    public void InterruptEquipping()
    {
        equippedCard = null;
        Scene.Level.Equipping = false;
    }

    /// <summary>Empties the slot that holds <paramref name="card"/> (compared by id).</summary>
    public void UnquipItem(Card? card)
    {
        if (card is null) return;
        foreach (var slot in equipSlots)
            if (slot.Card == card) slot.UnequipCard();
        RaiseCardChanged();
    }

    /// <summary>Opens the detail panel for the card of slot <paramref name="index"/>, locked or not.</summary>
    public void SlotButton(int index)
    {
        if (index >= 0 && index < equipSlots.Count) CardPanel.GetInstance()?.ShowPanel(equipSlots[index].Card, this);
    }

    private IEnumerator<Wait> EquippingItem()
    {
        Scene.Level.Equipping = true;
        equippingCardHolder?.SetActive(true);
        equippingCardImage?.Show(equippedCard?.Icon);
        foreach (var slot in equipSlots) slot.Shake(true);
        yield return Wait.Until(() => !Scene.Level.Equipping);
        foreach (var slot in equipSlots) slot.Shake(false);
        if (equippedSlotIndex >= 0 && equippedSlotIndex < equipSlots.Count)
            equipSlots[equippedSlotIndex].EquipCard(equippedCard, this, false, false);
        equippedCard = null;
        equippedSlotIndex = -1;
        RaiseCardChanged();
        spawnedCardHolderOnUI?.SceneObject.SetActive(true);
        equippingCardHolder?.SetActive(false);
    }
}
