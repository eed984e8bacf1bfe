using Kavo.Cards;

namespace Kavo.Stats;

/// <summary>
/// One row of the stat shop as the player sees it: picture, name, description, level, the effect now and after
/// the next level, and the price button (an ordinary or a hold-to-repeat one) with its purchase effects.
/// </summary>
public sealed class StatUI : Component
{
    public const string NoButton = "No button found.";

    // ---- authored ----
    public SceneObject? levelMaxedOut;
    public UIImage? icon;
    public UIText? nameText;
    public UIText? descriptionText;
    public UIText? levelText;
    public UIText? priceText;
    public UIText? from;
    public UIText? to;
    public UIButton? buyButton;
    public HoldButton? holdButton;
    /// <summary>Sparks played on each purchase (the screens' counterpart of particle effects).</summary>
    public List<UiBurst> onPurchaseFXs = new();
    public List<Animator> onPurchaseAnimators = new();

    // ---- code ----
    public Stat? stat;

    private static readonly NumberTexts LevelTexts = new("Level ", "", 101);
    private int _shownLevel = -1;
    private float _shownPrice = float.NaN;

    public StatUI() => onPurchased = new UIEvent(this, nameof(onPurchased));

    /// <summary>Raised by <see cref="Buy"/>; the row's unit listens.</summary>
    public UIEvent onPurchased { get; }

    public void Init(Stat stat)
    {
        this.stat = stat;
        if (icon != null) icon.Sprite = stat.Icon;
        if (nameText != null) nameText.Text = stat.Name;
        if (descriptionText != null) descriptionText.Text = stat.Description;
    }

    /// <summary>Shows the level, the maxed mark and the price; the button is enabled when
    /// <paramref name="canBuy"/> and the wallet holds the price.</summary>
    public void UpdateUI(float price, bool canBuy)
    {
        if (stat == null) return;
        levelMaxedOut?.SetActive(stat.IsMaxedOut);
        // Written only when they change: the row is refreshed on every coin that arrives.
        if (levelText != null && (stat.Level != _shownLevel || levelText.Text.Length == 0))
        {
            _shownLevel = stat.Level;
            levelText.Text = LevelTexts[stat.Level];
        }
        if (priceText != null && (price != _shownPrice || priceText.Text.Length == 0))
        {
            _shownPrice = price;
            priceText.Text = price.ToUnitString();
        }
        var currency = StatsHandler.GetInstance()?.BuyCurrencyType ?? CurrencyTypes.Coins;
        SetInteractable(canBuy && CurrenciesHandler.GetInstance().CanBuy(price, currency));
    }

    public void SetFromToTexts(string from, string to)
    {
        if (this.from != null) this.from.Text = from;
        if (this.to != null) this.to.Text = to;
    }

    public void SetInteractable(bool interactable)
    {
        if (buyButton != null) buyButton.Interactable = interactable;
        else if (holdButton != null) holdButton.interactable = interactable;
        else World.Log.Once("statui.nobutton:" + Name, NoButton);
    }

    /// <summary>The action of the row's button.</summary>
    public void Buy() => onPurchased.Invoke();

    public void OnPurchasedSucceeded()
    {
        foreach (var fx in onPurchaseFXs) fx.Play();
        foreach (var anim in onPurchaseAnimators) anim.SetTrigger("purchase");
        Scene.Level.Audio?.Play(AudioNames.Purchase);
        Scene.Level.Haptics.Play(HapticPulse.Selection);
    }
}
