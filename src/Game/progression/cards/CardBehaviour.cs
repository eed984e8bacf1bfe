namespace Kavo.Cards;

/// <summary>
/// The tile of one card, in the collection and in the purchase panel: picture, rarity background, level, the
/// copies bar, and the locked, equipped and ready-to-upgrade marks. It shows state and forwards a tap to the
/// detail panel.
/// </summary>
public sealed class CardBehaviour : Component
{
    // ---- authored ----
    public CardPicture? icon;
    public UIText? levelText;
    /// <summary>The card's name under its picture.</summary>
    public UIText? nameText;
    public List<SceneObject> rarenesses = new();
    public SceneObject? lockCover;
    public SceneObject? equippedCover;
    public SceneObject? readyToUpgrade;
    public SceneObject? normalUpgrade;
    public SceneObject? upgradeHodler;
    public List<SceneObject> hideObjectsWhenItsBought = new();
    public UISlider? upgradeSlider;
    public UIText? upgradeText;
    public Animator? anim;
    public UIButton? button;
    /// <summary>The turn-over of a card in a pack being opened (tiles of the purchase panel only).</summary>
    public CardFlip? flip;
    /// <summary>Breaks a name of several words over two lines (the small tiles of a pack).</summary>
    public bool twoLineName;

    // ---- code ----
    private Card? _card;
    private CardsHandler? _cardsHandler;

    public Card? Card => _card;

    protected override void Start()
    {
        if (anim != null) anim.SetEnabledDelayed(false, this, 1f);
    }

    public void SetCard(Card card, CardsHandler cardsHandler)
    {
        _card = card;
        _cardsHandler = cardsHandler;
        UpdateUI();
        SetRareness(card.Rarity);
    }

    public void UpdateUI()
    {
        if (_card == null) return;
        SetLocked(_card.IsLocked);
        equippedCover?.SetActive(_card.IsEquipped);
        icon?.Show(_card.Icon);
        if (nameText != null) nameText.Text = twoLineName ? TwoLines(_card.Name) : _card.Name;
        if (levelText != null) levelText.Text = (_card.Level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        readyToUpgrade?.SetActive(_card.IsReadyToUpgrade);
        normalUpgrade?.SetActive(!_card.IsReadyToUpgrade);
        int needed = _card.NeededCount;
        if (needed != 0)
        {
            if (upgradeText != null) upgradeText.Text = $"{_card.CardCount}/{needed}";
            upgradeSlider?.SetValueWithoutNotify((float)_card.CardCount / needed);
        }
        else
        {
            if (upgradeText != null) upgradeText.Text = "";
            upgradeSlider?.SetValueWithoutNotify(0);
            upgradeHodler?.SetActive(false);
        }
    }

    public void SetRareness(CardRarity rarity)
    {
        foreach (var r in rarenesses) r.SetActive(false);
        if ((int)rarity < rarenesses.Count) rarenesses[(int)rarity].SetActive(true);
    }

    public void SetLocked(bool locked)
    {
        lockCover?.SetActive(locked);
        upgradeHodler?.SetActive(!locked);
    }

    /// <summary>The look in the purchase panel: the card as won, without its progress or marks. A tap there
    /// opens nothing.</summary>
    public void SetAsBought()
    {
        SetLocked(false);
        equippedCover?.SetActive(false);
        levelText?.SceneObject.SetActive(false);
        upgradeHodler?.SetActive(false);
        foreach (var o in hideObjectsWhenItsBought) o.SetActive(false);
        _revealed = true;
    }

    // A tile in the purchase panel: its click shows the card's details to look at, over the pack.
    private bool _revealed;

    public void AddCard(int amount)
    {
        _card?.AddCard(amount);
        UpdateUI();
    }

    /// <summary>The tile's button: open the detail panel for this card (to look at only, for a card just
    /// revealed in a pack: it is delivered when the pack closes).</summary>
    public void OnClicked()
    {
        // A card of a pack still face down: the press hurries the opening instead.
        if (flip is { IsFaceDown: true }) { _cardsHandler?.SkipReveal(); return; }
        CardPanel.GetInstance()?.ShowPanel(_card, _cardsHandler, lookOnly: _revealed);
    }

    /// <summary>The name broken at the space nearest its middle ("Brass" over "Knuckles").</summary>
    public static string TwoLines(string name)
    {
        int best = -1;
        for (int i = 0; i < name.Length; i++)
            if (name[i] == ' ' && (best < 0 || Math.Abs(i - name.Length / 2) < Math.Abs(best - name.Length / 2))) best = i;
        return best < 0 ? name : string.Concat(name.AsSpan(0, best), "\n", name.AsSpan(best + 1));
    }

    public Card.SaveUnit GetSaveUnit() => _card?.GetSaveUnit() ?? default;

    public void Load(Card.SaveUnit? unit) => _card?.Load(unit);
}
