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
    private RoutineHandle? _reveal;
    private bool _packPending;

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
        yield return Wait.ForRealSeconds(0.1f);

        for (int i = 0; i < n; i++)
        {
            NewView(_pack[i], boughtCardHolder, boughtCardPrefab)?.SetAsBought();
            if (!IsBoughtCardLevelMaxedOut)
            {
                boughtCardPanelSlider?.SetValueWithoutNotify(oldPosition + (newPosition - oldPosition) * i / n);
                if (boughtCardPanelText != null) boughtCardPanelText.Text = $"{startCount + i + 1} / {needed}";
                if (boughtCardPanelSlider is { NormalizedValue: >= 1f } && boughtCardPanelLevelUpFx is { IsPlaying: false } fx) fx.Play();
            }
            yield return Wait.ForRealSeconds(0.05f);
        }

        boughtCardButton?.SetActive(true);
        yield return Wait.Until(() => !boughtCardPanelActive);
        yield return Wait.ForRealSeconds(0.125f);
        HandOverPack();
        cardBuyAnim?.SetTrigger("hide");
        yield return Wait.ForRealSeconds(0.1f);
        boughtCardPanel?.SetActive(false);
    }

    /// <summary>The end of a reveal: the purchase level rises if the counter reached its step, then the pack's
    /// cards are added (which refreshes and saves).</summary>
    private void HandOverPack()
    {
        _packPending = false;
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
