namespace Kavo.Cards;

/// <summary>
/// The card collection: one tile per card of the database, packs of random cards for sale, the reveal of a
/// pack card by card, the purchase level that moves the random choice toward rarer cards, and the equip
/// slots. Loads all card progress when it starts and saves it after every change.
/// </summary>
public sealed partial class CardsHandler : Component
{

    // ---- authored ----
    public List<SerializedArray<int>> neededCardCountsPerRarity = CardLevelTable.BuiltIn.Select(r => new SerializedArray<int>((int[])r.array.Clone())).ToList();
    public List<int> buyUpgradeNeeededCardCount = [50, 100, 200, 500, 900, 1300, 1800, 3000, 5000, 7500, 10000];
    public CardDB cards = new();
    /// <summary>The card tile template: a UI node with a <see cref="CardBehaviour"/>.</summary>
    public Template? cardPrefab;
    /// <summary>The smaller tile of the purchase panel, where a whole pack shows at once; the card tile when unset.</summary>
    public Template? boughtCardPrefab;
    public Transform? spawnedCardHolderOnUI;
    public Transform? boughtCardHolder;
    public UIText? levelText;
    public UIText? boughtCardCounterText;
    public UISlider? boughtCardCounterSlider;
    public List<EquipSlot> equipSlots = new();
    public ScrollView? cardsScrollBar;

    // ---- code ----
    public readonly List<CardBehaviour> spawnedCards = new();
    /// <summary>Raised after any change of cards or slots; the collection itself refreshes and saves on it.</summary>
    public readonly List<Action> OnCardChanged = new();
    public int watchedRewardedCount;

    private CurrenciesHandler? _wallet;

    private string CardLevelsKey => cards.Name + SaveLoadManager.cardLevels;
    private string BoughtCardsKey => cards.Name + SaveLoadManager.boughtCards;
    private string EquippedCardsKey => cards.Name + SaveLoadManager.equippedCards;

    /// <summary>The scene's collection, kept once found; none when the scene carries no collection.</summary>
    public static CardsHandler? GetInstance() => SceneInstance.Find<CardsHandler>();

    protected override void Awake()
    {
        if (Scene.Level.Registered<CardsHandler>() == null) Scene.Level.Register(this);
        // A wait for a slot does not outlive its scene.
        Scene.Level.Equipping = false;
    }

    protected override void Start()
    {
        foreach (var card in cards.cards)
        {
            card.NeededCopies = neededCardCountsPerRarity;
            var view = NewView(card, spawnedCardHolderOnUI);
            if (view != null) spawnedCards.Add(view);
        }
        foreach (var slot in equipSlots) slot.Bind(this);
        // Locks first: a saved slot list never puts a card in a slot the level number has not unlocked.
        CheckUnlockedSlots();
        Load();
        OnCardChanged.Add(UpdateUI);
        OnCardChanged.Add(Save);
        _wallet = CurrenciesHandler.GetInstance();
        _wallet.AddCurrencyOnChangedAction(buyCurrencyType, UpdatePurchaseUI);
        UpdatePurchaseUI();
        UpdateUI();
    }

    protected override void OnDestroy()
    {
        if (_wallet?.Find(buyCurrencyType) is { } currency) currency.OnChanged -= UpdatePurchaseUI;
    }

    private CardBehaviour? NewView(Card card, Transform? parent, Template? template = null)
    {
        template ??= cardPrefab;
        if (template == null || parent == null) return null;
        var view = Scene.Instantiate(template, parent).GetComponent<CardBehaviour>();
        view?.SetCard(card, this);
        return view;
    }

    public Card? GetCard(int i) => cards.GetCard(i);

    public bool IsCardMaxedOut(Card card) => CardLevelTable.IsMaxedOut(neededCardCountsPerRarity, card.Rarity, card.Level);

    public int GetNeededCard(Card card) => CardLevelTable.Needed(neededCardCountsPerRarity, card.Rarity, card.Level);

    /// <summary>Cards to buy to leave the current purchase level (the last step's count once maxed out).</summary>
    public int GetNeededCardCount() =>
        buyUpgradeNeeededCardCount.Count == 0 ? 0 : buyUpgradeNeeededCardCount[Math.Min(boughtCardLevel, buyUpgradeNeeededCardCount.Count - 1)];

    public bool IsBoughtCardLevelMaxedOut => boughtCardLevel >= buyUpgradeNeeededCardCount.Count;

    public void RaiseCardChanged()
    {
        foreach (var listener in OnCardChanged.ToArray()) listener();
    }

    // ---- saved state ----

    /// <summary>
    /// Card records by position (a save that holds more records than the database has cards keeps only the
    /// first ones), the purchase counter and level, and the slots (an id the database no longer has leaves
    /// its slot empty). A damaged list reads as empty and stays in the store until the next change.
    /// </summary>
    private void Load()
    {
        var saved = new SerializedList<Card.SaveUnit>();
        saved.Load(CardLevelsKey);
        for (int k = 0; k < spawnedCards.Count; k++) spawnedCards[k].Load(k < saved.Count ? saved[k] : null);

        var (count, level) = SaveLoadManager.GetCardCounter(BoughtCardsKey);
        boughtCardCounter = Math.Max(0, count);
        // A level beyond the table (only a damaged save holds one) reads as the top, so raising it never wraps.
        boughtCardLevel = Math.Clamp(level, 0, buyUpgradeNeeededCardCount.Count);
        UpdateBoughtCardPosition();

        var slots = new SerializedList<int>();
        slots.Load(EquippedCardsKey);
        for (int i = 0; i < equipSlots.Count; i++)
        {
            var card = i < slots.Count && slots[i] != -1 ? cards.GetCard(slots[i]) : null;
            if (card != null && !card.IsEquipped) equipSlots[i].EquipCard(card, this, fromStart: true, ignoreAnim: true);
            else equipSlots[i].UnequipCard();
        }
        watchedRewardedCount = SaveLoadManager.GetCardWatchedRewardedCount(cards.Name + SaveLoadManager.watchedRewardedForCards);
    }

    /// <summary>
    /// Writes every card's record in view order, the purchase counter and level, and every slot's card id, as
    /// one transaction, so the list and its counter pair never disagree after a crash. While
    /// a pack is still being revealed it is written as the reveal will leave it (its copies added, the
    /// purchase level raised if due), so closing the game during a reveal loses nothing that was paid for.
    /// </summary>
    public void Save() => SaveLoadManager.Atomically(SaveAll);

    private void SaveAll()
    {
        var records = new SerializedList<Card.SaveUnit>();
        foreach (var view in spawnedCards) records.Add(view.GetSaveUnit());
        int counter = boughtCardCounter, level = boughtCardLevel;
        if (_packPending)
        {
            foreach (var card in _pack)
                if (card.ID >= 0 && card.ID < records.Count) records[card.ID] = records[card.ID] with { count = (int)Math.Min(records[card.ID].count + 1L, int.MaxValue) };
            int needed = GetNeededCardCount();
            if (needed > 0 && counter >= needed) (counter, level) = (counter - needed, level + 1);
        }
        records.Save(CardLevelsKey);
        SaveLoadManager.SetCardCounter(BoughtCardsKey, counter, level);
        var slots = new SerializedList<int>();
        foreach (var slot in equipSlots) slots.Add(slot.CardID);
        slots.Save(EquippedCardsKey);
    }

    // ---- screen ----

    public void UpdateUI()
    {
        foreach (var view in spawnedCards) view.UpdateUI();
        foreach (var slot in equipSlots) slot.UpdateUI();
        if (IsBoughtCardLevelMaxedOut)
        {
            if (levelText != null) levelText.Text = "Level MAX";
            if (boughtCardCounterText != null) boughtCardCounterText.Text = "";
            boughtCardCounterSlider?.SetValueWithoutNotify(1f);
            return;
        }
        int needed = GetNeededCardCount();
        if (levelText != null) levelText.Text = $"Level {boughtCardLevel + 1}";
        if (boughtCardCounterText != null) boughtCardCounterText.Text = $"{boughtCardCounter}/{needed}";
        boughtCardCounterSlider?.SetValueWithoutNotify(needed == 0 ? 1f : (float)boughtCardCounter / needed);
    }

    /// <summary>Scrolls the collection to the top and shows the tile at <paramref name="index"/> first.</summary>
    public void OnCardPurchased(int index)
    {
        cardsScrollBar?.ScrollToTop();
        if (index < 0 || index >= spawnedCards.Count) return;
        var first = spawnedCards[index].Transform;
        if (first.Parent is not { } holder) return;
        foreach (var other in holder.Children.ToArray())
            if (other != first) other.SetAsLastSibling();
    }
}
