/// <summary>
/// The four incremental upgrades bought with coins on the level screen (0 reach, 1 punch speed, 2 hit
/// points, 3 power). The price of level L + 1 is entry L of <see cref="incrementalPrices"/>; past the end of
/// the list the last price repeats, so an upgrade never runs out of levels.
/// </summary>
public sealed partial class InGameUI
{
    public const string LevelTextFormat = "Level {0}";

    // ---- authored ----
    public int[] incrementalPrices = [100];
    public Incremental[] incrementals = [];

    /// <summary>The price of the next level of upgrade <paramref name="id"/>.</summary>
    public int PriceOf(int id)
    {
        if (incrementalPrices.Length == 0) return 0;
        int level = SaveLoadManager.GetIncrementalLevel(id);
        return incrementalPrices[Math.Min(level, incrementalPrices.Length - 1)];
    }

    /// <summary>The last row with this id, else the first row (null only when there are none).</summary>
    public Incremental? FindIncWithID(int id)
    {
        Incremental? found = null;
        foreach (var inc in incrementals)
            if (inc.id == id) found = inc;
        return found ?? (incrementals.Length > 0 ? incrementals[0] : null);
    }

    /// <summary>Whether the upgrade has a level left to sell and the wallet can pay its price in coins.</summary>
    public bool CanGetIncremental(int id) =>
        !IsIncrementalMaxedOut(id) && CurrenciesHandler.GetInstance().CanBuy(PriceOf(id), CurrencyTypes.Coins);

    /// <summary>The upgrade stands at the highest level the save keeps: there is nothing left to buy.</summary>
    public static bool IsIncrementalMaxedOut(int id) => SaveLoadManager.GetIncrementalLevel(id) >= SaveLoadManager.MaxIncrementalLevel;

    // The price and level each row's texts show, so a refresh that changes neither (a coin arriving) makes no strings.
    private readonly Dictionary<UIText, int> _shownNumbers = new();

    /// <summary>The upgrade refresh: price, level, and whether each row can be bought.</summary>
    private void UpdateIncrementalUI()
    {
        foreach (var inc in incrementals)
        {
            var row = FindIncWithID(inc.id);
            if (row == null) continue;
            int id = row.id;
            if (IsIncrementalMaxedOut(id)) ShowMax(row.priceText);
            else ShowNumber(row.priceText, PriceOf(id), "{0}");
            ShowNumber(row.levelText, SaveLoadManager.GetIncrementalLevel(id) + 1, LevelTextFormat);
            bool can = CanGetIncremental(id);
            if (row.addButton != null) row.addButton.Interactable = can;
            row.disabledCover?.SetActive(!can);
        }
    }

    /// <summary>The price of an upgrade that has no level left to sell.</summary>
    public const string MaxPriceText = "MAX";

    private void ShowMax(UIText? text)
    {
        if (text == null) return;
        _shownNumbers.Remove(text);
        text.Text = MaxPriceText;
    }

    private void ShowNumber(UIText? text, int value, string format)
    {
        if (text == null || (_shownNumbers.TryGetValue(text, out int shown) && shown == value && text.Text.Length > 0)) return;
        _shownNumbers[text] = value;
        text.Text = string.Format(CultureInfo.InvariantCulture, format, value);
    }

    /// <summary>Buys the next level of upgrade <paramref name="id"/>: the payment and the level are saved as
    /// one. The refresh keeps the button disabled while its price cannot be paid or the upgrade is at its
    /// highest level; a call that comes anyway (a key outrunning the refresh) buys nothing.</summary>
    public void BuyIncremental(int id)
    {
        if (!CanGetIncremental(id)) return;
        int price = PriceOf(id);
        SaveLoadManager.Atomically(() =>
        {
            CurrenciesHandler.GetInstance().UpdateCurrency(-price, CurrencyTypes.Coins, false, false);
            SaveLoadManager.IncreaseIncrementalLevel(id);
        });
        incrAction?.Invoke();
        if (id >= 0 && id < incrementals.Length)
            incrementals[id].addButton?.SceneObject.Transform.Parent?.SceneObject.GetComponentInParent<Animator>()?.SetTrigger(PopView.PopTrigger);
        UpdateIncrementalUI();
        var player = FindFirst<PlayerBehaviour>();
        player?.UpdateStats();
        // Hit points are set when the fight is laid out; bought before the tap, they count for this level.
        if (id == 2 && !Flow.Started) player?.RefreshHitPoints();
        // Power bought before the tap dresses the arms for it at once.
        if (id == 3 && !Flow.Started) PowerBarBehaviour.GetIsntance().StartFromUpgrade();
        Scene.Level.Haptics.Play(HapticPulse.Selection);
        audioManager?.Play(AudioNames.Purchase);
        player?.AddStat(id);
    }

    /// <summary>What a refused upgrade says.</summary>
    public const string NotEnoughCoinsText = "Not enough coins";
    public const string MaxedOutText = "Already at MAX";

    /// <summary>A press on an upgrade that cannot be bought (its cover, or its key): the row shakes and says
    /// why. An upgrade that can be bought is left alone.</summary>
    public void RefuseIncremental(int id)
    {
        if (id < 0 || id >= incrementals.Length || CanGetIncremental(id)) return;
        incrementals[id].refusal?.Refuse(IsIncrementalMaxedOut(id) ? MaxedOutText : NotEnoughCoinsText);
    }

    /// <summary>Keys 1 to 4 buy the upgrades while the level screen shows them; a key whose upgrade cannot be
    /// paid is refused as a press on it would be.</summary>
    private void HandleUpgradeKeys()
    {
        if (Flow.Started || SettingsOpen || OverlayScreen.AnyOpen) return;
        for (int id = 0; id < 4; id++)
        {
            if (!Input.KeyPressed(Key.Digit1 + id)) continue;
            var row = FindIncWithID(id);
            if (row?.addButton is not { IsActiveAndEnabled: true } button || row.id != id) continue;
            if (button.Interactable) BuyIncremental(id);
            else RefuseIncremental(id);
        }
    }

    /// <summary>Keeps the rows in step with the wallet: coins arriving can make a row affordable.</summary>
    private void ListenToWallet() => CurrenciesHandler.GetInstance().OnCurrencyChanged += UpdateIncrementalUIIfAlive;

    private void UpdateIncrementalUIIfAlive()
    {
        if (IsAlive) UpdateIncrementalUI();
    }
}
