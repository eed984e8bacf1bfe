/// <summary>
/// The wallet: every currency the player holds, each kept in the saved state and shown on its counter.
/// Money earned in play enters through the flying-coin effect: a kill throws 3D pieces into the level,
/// each turns into an icon that flies to the counter, and its share is added (and saved) when it arrives.
/// Spending changes the amount at once. The flights run on unscaled time, so they go on while the game is
/// paused; a flight still under way when the scene goes (next level, retry, closing the game) is credited
/// then, so no earned coin is lost.
/// </summary>
public sealed partial class CurrenciesHandler : Component
{
    /// <summary>Seconds a flying icon stays taken from its pool.</summary>
    public const float IconBusySeconds = 1.5f;
    /// <summary>Most 3D pieces one throw makes; most icons one 2D burst makes (besides its remainder icon).</summary>
    public const int Max3DPieces = 10;
    public const int Max2DIcons = 20;
    public const int Min2DIcons = 5;
    /// <summary>Icons made while the level loads: the pieces of three kills at once turning into icons, with
    /// room to spare. The level-complete bursts may make more.</summary>
    public const int StockedIcons = 3 * Max3DPieces + 10;


    // ---- authored ----
    public Currency[] currencies = [];
    /// <summary>Template of a flying icon: a UI node with an image, anchored at its parent's centre.</summary>
    public Template? floatingIcon;
    /// <summary>The full-canvas node the icons fly in.</summary>
    public Transform? floatingIconParent;
    /// <summary>The world camera that projects level positions onto the canvas; none means the main camera.</summary>
    public Camera? cam;
    public Canvas? canvas;
    /// <summary>Shape of the burst of a 2D spawn (may overshoot 1).</summary>
    public Curve outBack = Curve.Smooth((0f, 0f), (0.55f, 1.12f), (1f, 1f));
    /// <summary>Shape of the flight to the counter.</summary>
    public Curve inSine = Curve.Smooth((0f, 0f), (0.5f, 0.29f), (1f, 1f));
    public Vector3 min3DCurrencyExplosionForce = new(-150, 150, -150);
    public Vector3 max3DCurrencyExplosionForce = new(150, 450, 150);

    // ---- code ----
    public Pool<UIImage>? icons;

    /// <summary>Raised once per <see cref="UpdateCurrency"/>, for any currency, after the change.</summary>
    public event Action? OnCurrencyChanged;

    public static CurrenciesHandler GetInstance() => SceneInstance.Get<CurrenciesHandler>("CurrenciesHandler");

    protected override void Awake()
    {
        // A second wallet in the scene replaces the registered one, which pays its coins in flight as it goes.
        if (Scene.Level.Registered<CurrenciesHandler>() is { } registered && registered != this) Scene.Destroy(registered);
        Scene.Level.Register(this);
        AddMissingCurrencies();
        foreach (var c in currencies)
        {
            c.Init();
            UpdateCurrency(0, c.type, fromStart: true, playAnim: false);
        }
        icons = new Pool<UIImage>(floatingIcon, true, IconBusySeconds);
        icons.Fill(Scene, StockedIcons);
        // The icons join their layer as each is first shown: room for all of them now.
        floatingIconParent?.EnsureChildCapacity(floatingIconParent.ChildCount + StockedIcons);
        foreach (var c in currencies) c.spawnedObjs?.Fill(Scene, Currency.StockedPieces);
    }

    /// <summary>Every currency type gets an entry, so an amount is never dropped for want of one.</summary>
    private void AddMissingCurrencies()
    {
        foreach (var type in Enum.GetValues<CurrencyTypes>())
            if (Find(type) == null) currencies = [.. currencies, new Currency { type = type, name = type.ToString() }];
    }

    // ---- amounts ----

    /// <summary>Adds <paramref name="amount"/> (negative to spend) to the currency, then notifies.
    /// Note the flag order: the currency's own update takes (playAnim, fromStart).</summary>
    public void UpdateCurrency(long amount, CurrencyTypes type, bool fromStart, bool playAnim)
    {
        Find(type)?.Update(amount, playAnim, fromStart);
        OnCurrencyChanged?.Invoke();
    }

    public void AddCurrencyOnChangedAction(CurrencyTypes type, Action listener)
    {
        if (Find(type) is { } c) c.OnChanged += listener;
    }

    public long GetAmount(CurrencyTypes type) => Find(type)?.amount ?? 0;

    /// <summary>Whether <paramref name="amount"/> can be paid; compared as floating point, changes nothing.</summary>
    public bool CanBuy(float amount, CurrencyTypes type) => amount <= (float)GetAmount(type);

    public UISprite? GetCurrencyIcon(CurrencyTypes type) => Find(type)?.icon;

    public string GetCurrencyName(CurrencyTypes type) => Find(type)?.name ?? type.ToString();

    /// <summary>The first entry of that type.</summary>
    public Currency? Find(CurrencyTypes type)
    {
        foreach (var c in currencies)
            if (c.type == type) return c;
        return null;
    }
}
