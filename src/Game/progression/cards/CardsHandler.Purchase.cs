namespace Kavo.Cards;

public sealed partial class CardsHandler
{
    // ---- authored ----
    /// <summary>Width of the random spread around the purchase position, 0 … 1.</summary>
    public float randomRange = 0.5f;
    /// <summary>Maps a uniform x in −1 … 1 to an offset in units of <see cref="randomRange"/>.</summary>
    public Curve randomCurve = Curve.Linear(-1f, -1f, 1f, 1f);
    /// <summary>The purchase position reached at the last purchase level.</summary>
    public float maxBoughtCardPosition = 0.75f;
    public Animator? cardBuyAnim;
    public SceneObject? boughtCardPanel;
    public SceneObject? boughtCardButton;
    public UiBurst? boughtCardPanelLevelUpFx;
    public UISlider? boughtCardPanelSlider;
    public UIText? boughtCardPanelText;
    public UIText? boughtCardLevelText;
    public CurrencyTypes buyCurrencyType = CurrencyTypes.Coins;
    public int buyAmount1 = 5;
    public int buyAmount2 = 25;
    public long buyPrice1 = 300;
    public long buyPrice2 = 1200;
    public UIText? priceText1;
    public UIText? priceText2;
    public UIButton? purchaseButton1;
    public UIButton? purchaseButton2;
    public SceneObject? purchaseCover1;
    public SceneObject? purchaseCover2;
    /// <summary>Shown while a pack turns over; its press (or one on a card still face down) turns the rest
    /// over at once.</summary>
    public SceneObject? skipRevealButton;

    // ---- code ----
    /// <summary>Cards bought since the purchase level last rose.</summary>
    public int boughtCardCounter;
    /// <summary>The purchase level, 0-based.</summary>
    public int boughtCardLevel;
    public float boughtCardPosition;
    public bool boughtCardPanelActive;

    /// <summary>The cards of the pack being revealed, in the order they are shown.</summary>
    public IReadOnlyList<Card> LastPack => _pack;

    /// <summary>True from a purchase until its reveal has handed the cards over.</summary>
    public bool IsRevealing => _packPending && _reveal is { IsRunning: true };

    private readonly List<Card> _pack = new();
    private readonly List<CardFlip?> _flips = new();
    private readonly Dictionary<int, int> _copiesInPack = new();
    private RoutineHandle? _reveal;
    private bool _packPending;
    private bool _skipReveal;

    /// <summary>Cards of the pack turned over so far.</summary>
    public int RevealedCount { get; private set; }

    /// <summary>About the longest a pack takes to turn over (a skip makes it shorter).</summary>
    public const float MaxRevealSeconds = 5f;

    /// <summary>The pause after a card turns over, by its rarity: the rarer, the longer its moment.</summary>
    public static float RevealPause(CardRarity rarity, bool completesLevel) =>
        rarity switch
        {
            CardRarity.Common => 0.09f,
            CardRarity.Uncommon => 0.13f,
            CardRarity.Rare => 0.35f,
            CardRarity.Epic => 0.5f,
            _ => 0.65f,
        } + (completesLevel ? 0.2f : 0f);

    /// <summary>Turns the rest of the pack being opened over at once.</summary>
    public void SkipReveal()
    {
        if (IsRevealing) _skipReveal = true;
    }

    public void UpdatePurchaseUI()
    {
        ShowOffer(priceText1, purchaseButton1, purchaseCover1, buyPrice1, _shownPrice1);
        ShowOffer(priceText2, purchaseButton2, purchaseCover2, buyPrice2, _shownPrice2);
    }

    // The price texts, written again only when they change (the offers are refreshed on every coin).
    private readonly UnitTextCache _shownPrice1 = new(), _shownPrice2 = new();

    private void ShowOffer(UIText? priceText, UIButton? button, SceneObject? cover, long price, UnitTextCache shown)
    {
        if (priceText != null) priceText.Text = shown.Of(price);
        bool affordable = CurrenciesHandler.GetInstance().CanBuy(price, buyCurrencyType);
        if (button != null) button.Interactable = affordable;
        cover?.SetActive(!affordable);
    }

    /// <summary>
    /// Buys offer 1 (id 0) or offer 2 (any other id): spends the price, starts the reveal and counts the cards.
    /// Nothing happens when the wallet cannot pay (the wallet is tested again here, so a click that outruns the
    /// buttons' refresh never takes it below zero) or when there is nothing to sell. The whole outcome is
    /// saved with the payment in one transaction (coins, card list, counter pair, slots), so a reveal cut short by closing the game still delivers the cards it was paid for.
    /// </summary>
    public void Purchase(int id)
    {
        long price = id == 0 ? buyPrice1 : buyPrice2;
        int amount = id == 0 ? buyAmount1 : buyAmount2;
        var wallet = CurrenciesHandler.GetInstance();
        if (amount <= 0 || cards.CardCount == 0 || !wallet.CanBuy(price, buyCurrencyType)) return;
        SaveLoadManager.Atomically(() =>
        {
            wallet.UpdateCurrency(-price, buyCurrencyType, false, false);
            BuyCards(amount);
            Save();
        });
        Scene.Level.Audio?.Play(AudioNames.Purchase);
        Scene.Level.Haptics.Play(HapticPulse.Selection);
    }

    /// <summary>Reveals and counts <paramref name="n"/> cards without a price. A reveal still running is cut
    /// short and hands its cards over first, so no bought card is lost to the new one.</summary>
    public void BuyCards(int n)
    {
        if (n <= 0 || cards.CardCount == 0) return;
        _reveal?.Stop();
        if (_packPending) HandOverPack();
        _packPending = true;
        _reveal = StartRoutine(BuyingCardEnum(n));
        boughtCardCounter = (int)Math.Min((long)boughtCardCounter + n, int.MaxValue);
    }

    public void CloseBoughtCardPanel() => boughtCardPanelActive = false;

    /// <summary>A card index from the purchase position, spread by the curve.</summary>
    public int GetRandomCardIndex()
    {
        int n = cards.CardCount;
        float x = Random.Range(-1f, 1f);
        float offset = randomCurve.Evaluate(x) * randomRange;
        return (int)Math.Clamp((boughtCardPosition + offset) * n, 0, n - 1);
    }

    private void UpdateBoughtCardPosition()
    {
        int levels = buyUpgradeNeeededCardCount.Count;
        float position = levels == 0 ? maxBoughtCardPosition : maxBoughtCardPosition * boughtCardLevel / levels;
        boughtCardPosition = Math.Clamp(position, 0f, maxBoughtCardPosition);
    }

    /// <summary>Raises the purchase level once when the counter has reached the step; true when it rose.</summary>
    private bool TryRaisePurchaseLevel()
    {
        int needed = GetNeededCardCount();
        if (needed <= 0 || boughtCardCounter < needed) return false;
        boughtCardCounter -= needed;
        boughtCardLevel++;
        UpdateBoughtCardPosition();
        return true;
    }

    private IEnumerator<Wait> BuyingCardEnum(int n)
    {
        boughtCardPanelActive = true;
        boughtCardPanelSlider?.SetValueWithoutNotify(boughtCardCounterSlider?.Value ?? 0);
        if (boughtCardPanelText != null) boughtCardPanelText.Text = boughtCardCounterText?.Text ?? "";
        if (boughtCardLevelText != null) boughtCardLevelText.Text = levelText?.Text ?? "";
        boughtCardPanel?.SetActive(true);
        boughtCardHolder?.ClearChildren(0, true, false);
        cardBuyAnim?.SetTrigger("show");
        int needed = GetNeededCardCount();
        float newPosition = needed == 0 ? 1f : (float)(n + boughtCardCounter) / needed;
        float oldPosition = boughtCardPanelSlider?.Value ?? 0;
        int startCount = boughtCardCounter;
        _pack.Clear();
        for (int i = 0; i < n; i++) _pack.Add(cards.cards[GetRandomCardIndex()]);
        boughtCardButton?.SetActive(false);
        // The pack is laid out face down, then turned over card by card.
        _flips.Clear();
        _copiesInPack.Clear();
        RevealedCount = 0;
        _skipReveal = false;
        for (int i = 0; i < n; i++)
        {
            var view = NewView(_pack[i], boughtCardHolder, boughtCardPrefab);
            view?.SetAsBought();
            view?.flip?.Hide();
            _flips.Add(view?.flip);
        }
        skipRevealButton?.SetActive(true);
        // A big or very rare pack turns over faster, so no opening takes much longer than MaxRevealSeconds.
        float total = 0f;
        foreach (var card in _pack) total += RevealPause(card.Rarity, false);
        float pace = Math.Min(1f, MaxRevealSeconds / total);
        yield return Wait.ForRealSeconds(0.3f);

        for (int i = 0; i < n; i++)
        {
            var card = _pack[i];
            _copiesInPack.TryGetValue(card.ID, out int earlier);
            _copiesInPack[card.ID] = earlier + 1;
            bool isNew = card.IsLocked && earlier == 0;
            int copiesNeeded = card.NeededCount;
            int before = card.CardCount + earlier;
            bool completes = copiesNeeded > 0 && before < copiesNeeded && before + 1 >= copiesNeeded;
            bool quick = _skipReveal;
            _flips[i]?.Turn(card.Rarity, isNew, completes, instantly: quick);
            RevealedCount = i + 1;
            KeepInView(i);
            if (!quick) PlayRevealSound(card.Rarity, completes);
            if (!IsBoughtCardLevelMaxedOut)
            {
                boughtCardPanelSlider?.SetValueWithoutNotify(oldPosition + (newPosition - oldPosition) * (i + 1) / n);
                if (boughtCardPanelText != null) boughtCardPanelText.Text = $"{startCount + i + 1} / {needed}";
                if (boughtCardPanelSlider is { NormalizedValue: >= 1f } && boughtCardPanelLevelUpFx is { IsPlaying: false } fx) fx.Play();
            }
            if (quick) continue;
            // The pause ends early when a press hurries the pack.
            double until = Time.RealTimeExact + RevealPause(card.Rarity, completes) * pace;
            yield return Wait.Until(() => _skipReveal || Time.RealTimeExact >= until);
        }

        skipRevealButton?.SetActive(false);
        boughtCardButton?.SetActive(true);
        yield return Wait.Until(() => !boughtCardPanelActive);
        yield return Wait.ForRealSeconds(0.125f);
        HandOverPack();
        cardBuyAnim?.SetTrigger("hide");
        yield return Wait.ForRealSeconds(0.1f);
        boughtCardPanel?.SetActive(false);
    }

    private void PlayRevealSound(CardRarity rarity, bool completesLevel)
    {
        var audio = Scene.Level.Audio;
        if (audio == null) return;
        audio.Play(rarity >= CardRarity.Rare ? AudioNames.CardRare : AudioNames.CardFlip);
        if (completesLevel) audio.Play(AudioNames.LevelUp);
    }

    /// <summary>Scrolls the pack so card <paramref name="index"/>, just turned over, shows whole.</summary>
    private void KeepInView(int index)
    {
        var grid = boughtCardHolder?.SceneObject.GetComponent<UIGridLayout>();
        var scroll = boughtCardHolder?.Parent?.SceneObject.GetComponent<ScrollView>();
        var viewport = scroll?.SceneObject.GetComponent<UIRect>();
        if (grid == null || scroll == null || viewport == null || grid.Columns <= 0) return;
        int row = index / grid.Columns;
        float bottom = grid.Padding.Y + row * (grid.CellSize.Y + grid.Spacing.Y) + grid.CellSize.Y + grid.Spacing.Y;
        if (bottom > scroll.ScrollOffset + viewport.Size.Y) scroll.ScrollOffset = bottom - viewport.Size.Y;
    }

    /// <summary>The end of a reveal: the purchase level rises if the counter reached its step, then the pack's
    /// cards are added (which refreshes and saves).</summary>
    private void HandOverPack()
    {
        _packPending = false;
        skipRevealButton?.SetActive(false);
        if (TryRaisePurchaseLevel()) InfoPanel.GetInstance()?.ShowPanel(1, boughtCardLevel, boughtCardLevel + 1);
        AddCard(_pack);
    }

    /// <summary>One copy of each card given, through its tile; then refreshes and saves.</summary>
    public void AddCard(IReadOnlyList<Card> bought)
    {
        foreach (var card in bought)
            if (card.ID >= 0 && card.ID < spawnedCards.Count) spawnedCards[card.ID].AddCard(1);
        RaiseCardChanged();
        UpdateUI();
    }
}
