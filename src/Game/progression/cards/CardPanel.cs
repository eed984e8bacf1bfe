namespace Kavo.Cards;

/// <summary>
/// The detail panel of one card: its value rows (now), name, description, level, copies, and the equip,
/// unequip and enhance buttons, each enabled exactly when the action can happen.
/// </summary>
public sealed class CardPanel : Component
{
    /// <summary>One value row: the one kind of value it shows.</summary>
    public sealed class Stat
    {
        public CardStatType type;
        public UIText? valueText;
        public SceneObject? gameObject;
        public bool isUsingUnitText;

        /// <summary>The value after the next level, shown while the card can still level up; optional.</summary>
        public UIText? nextValueText;

        /// <summary>The row's caption; with it the row speaks the player's units (<see cref="CardRules"/>):
        /// "Heals" "+5 HP" instead of "Effect" "5.0".</summary>
        public UIText? labelText;

        public void Set(Card card)
        {
            if ((card.StatType & type) != type) return;
            gameObject?.SetActive(true);
            if (labelText != null) labelText.Text = CardRules.RowLabel(card, type);
            if (valueText != null) valueText.Text = Format(card, card.ValueAt(type, card.Level));
            if (nextValueText == null) return;
            float? next = card.ValueAt(type, card.Level + 1);
            bool grows = !card.IsMaxedOut && next != card.ValueAt(type, card.Level);
            nextValueText.Text = grows ? "\u2192 " + Format(card, next, words: false) : "";
        }

        private string Format(Card card, float? value, bool words = true) =>
            value is not { } v ? "" : labelText != null ? CardRules.ValueText(card, type, v, words)
            : isUsingUnitText ? v.ToUnitString() : v.ToString("0.0", CultureInfo.InvariantCulture);

        public void Hide() => gameObject?.SetActive(false);
    }


    // ---- authored ----
    public List<Stat> stats = new();
    public UIText? nameText;
    public UIText? descriptionText;
    public UIText? levelText;
    public CardPicture? icon;
    public List<SceneObject> iconBGs = new();
    public List<SceneObject> nameBGs = new();
    public UIButton? equipButton;
    public SceneObject? unequipButton;
    public UIButton? enhanceButton;
    public Animator? anim;
    public UIText? upgradeCardCountText;
    public UISlider? upgradeCardSlider;
    public SceneObject? upgradeFullHolder;
    public SceneObject? upgradeNormalHolder;
    public SceneObject? upgradeHolder;
    public SceneObject? frame;
    public UiBurst? upgradeFX;

    // ---- code ----
    private Card? _card;
    private CardsHandler? _cardsHandler;
    private RoutineHandle? _panelRoutine;

    /// <summary>True while the panel shows a card.</summary>
    public bool IsActive { get; private set; }

    public Card? Card => _card;

    /// <summary>The scene's first active detail panel, kept once found.</summary>
    public static CardPanel? GetInstance() => SceneInstance.Find<CardPanel>(includeInactive: false);

    /// <summary>Opens the panel on <paramref name="card"/>; nothing without a card or while a card waits for
    /// its slot. With <paramref name="lookOnly"/> (a card just revealed in a pack) the panel only shows the
    /// card: equip and enhance wait until the pack is closed.</summary>
    public void ShowPanel(Card? card, CardsHandler? cardsHandler, bool lookOnly = false)
    {
        if (card is null || CardsHandler.IsEquipping) return;
        IsActive = true;
        _card = card;
        _cardsHandler = cardsHandler;
        UpdateUI();
        if (lookOnly)
        {
            if (equipButton != null) equipButton.Interactable = false;
            unequipButton?.SetActive(false);
            if (enhanceButton != null) enhanceButton.Interactable = false;
        }
        IsLookOnly = lookOnly;
        SetPanelActive(true);
    }

    /// <summary>True while the panel shows a card just revealed in a pack, to look at only.</summary>
    public bool IsLookOnly { get; private set; }

    /// <summary>Why the equip button cannot be pressed now (told when it is pressed anyway).</summary>
    public string EquipRefusal =>
        IsLookOnly ? CollectFirstText : _card is null || _card.IsLocked ? NotFoundText : NoFreeSlotText;

    /// <summary>Why the enhance button cannot be pressed now.</summary>
    public string EnhanceRefusal =>
        IsLookOnly ? CollectFirstText : _card is null || _card.IsLocked ? NotFoundText : _card.IsMaxedOut ? MaxedText : MoreCopiesText;

    public const string NotFoundText = "Not found yet";
    public const string NoFreeSlotText = "No free slot";
    public const string CollectFirstText = "Collect the pack first";
    public const string MaxedText = "Already at MAX";
    public const string MoreCopiesText = "Needs more copies";

    public void Enhance()
    {
        if (_card is null) return;
        _card.LevelUp();
        _cardsHandler?.UpdateUI();
        upgradeFX?.Play();
        _cardsHandler?.RaiseCardChanged();
        UpdateUI();
    }

    public void Equip()
    {
        if (_card is not null) _cardsHandler?.EquipItem(_card);
        Close();
    }

    public void Unequip()
    {
        _cardsHandler?.UnquipItem(_card);
        Close();
    }

    public void CloseButton() => Close();

    public void Close()
    {
        SetPanelActive(false);
        IsActive = false;
    }

    public void UpdateUI()
    {
        if (_card is not { } card) return;
        foreach (var row in stats) row.Hide();
        foreach (var row in stats) row.Set(card);
        icon?.Show(card.Icon);
        foreach (var bg in iconBGs) bg.SetActive(false);
        foreach (var bg in nameBGs) bg.SetActive(false);
        bool owned = card.Level != 0 || card.CardCount != 0;
        if (owned)
        {
            upgradeHolder?.SetActive(true);
            int needed = card.NeededCount;
            if (needed != 0)
            {
                if (upgradeCardCountText != null) upgradeCardCountText.Text = $"{card.CardCount}/{needed}";
                upgradeFullHolder?.SetActive(card.IsReadyToUpgrade);
                upgradeNormalHolder?.SetActive(!card.IsReadyToUpgrade);
                if (!card.IsReadyToUpgrade) upgradeCardSlider?.SetValueWithoutNotify((float)card.CardCount / needed);
            }
            else
            {
                upgradeFullHolder?.SetActive(false);
                upgradeNormalHolder?.SetActive(false);
                if (upgradeCardCountText != null) upgradeCardCountText.Text = "";
            }
            if (equipButton != null) equipButton.Interactable = _cardsHandler?.IsThereSpace() ?? false;
        }
        else
        {
            if (equipButton != null) equipButton.Interactable = false;
            upgradeHolder?.SetActive(false);
        }
        equipButton?.SceneObject.SetActive(!card.IsEquipped);
        unequipButton?.SetActive(card.IsEquipped);
        if (enhanceButton != null) enhanceButton.Interactable = card.IsReadyToUpgrade;
        Show(iconBGs, (int)card.Rarity);
        Show(nameBGs, (int)card.Rarity);
        if (nameText != null) nameText.Text = card.Name;
        if (descriptionText != null) descriptionText.Text = card.Description;
        if (levelText != null) levelText.Text = (card.Level + 1).ToString(CultureInfo.InvariantCulture);
    }

    private static void Show(List<SceneObject> objects, int index)
    {
        if (index >= 0 && index < objects.Count) objects[index].SetActive(true);
    }

    private void SetPanelActive(bool show)
    {
        _panelRoutine?.Stop();
        // Closed with its screen (or after it): no frames are left to play the hide in, so it hides at once.
        if (!show && !IsActiveAndEnabled)
        {
            frame?.SetActive(false);
            return;
        }
        _panelRoutine = StartRoutine(SetPanelActiveEnum(show));
    }

    /// <summary>The hide routine dies with the screen that closes under it: the hide ends here instead, or the
    /// frame would cover the screen (and take every tap) the next time it opens.</summary>
    protected override void OnDisable()
    {
        if (!IsActive) frame?.SetActive(false);
    }

    private IEnumerator<Wait> SetPanelActiveEnum(bool show)
    {
        if (show)
        {
            frame?.SetActive(true);
            anim?.SetTrigger("show");
            yield break;
        }
        anim?.SetTrigger("hide");
        yield return Wait.ForRealSeconds(0.1f);
        frame?.SetActive(false);
    }
}
