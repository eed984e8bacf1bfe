namespace Kavo.Stats;

/// <summary>
/// The stat shop: its rows (<see cref="StatUnit"/>), the stats database and the currency every purchase
/// spends. Exposes each stat's effect through <see cref="GetStatValue"/>; no fight rule reads it today.
/// </summary>
public sealed partial class StatsHandler : Component
{

    // ---- authored ----
    public List<StatUnit> stats = new();
    public StatsDB statsDB = new();

    /// <summary>The currency every purchase spends.</summary>
    public CurrencyTypes BuyCurrencyType { get; set; } = CurrencyTypes.Coins;

    // ---- code ----
    /// <summary>Raised after each upgrade.</summary>
    public readonly List<Action> OnStatChanged = new();

    private CurrenciesHandler? _wallet;

    /// <summary>The scene's stat shop, inactive ones included; none when the scene carries no shop.</summary>
    public static StatsHandler? GetInstance() => SceneInstance.Find<StatsHandler>();

    protected override void Awake()
    {
        Scene.Level.Register(this);
        foreach (var unit in stats) unit.Init();
    }

    protected override void Start()
    {
        foreach (var unit in stats) unit.SetText(unit.stat);
        _wallet = CurrenciesHandler.GetInstance();
        _wallet.OnCurrencyChanged += UpdatePurchaseUI;
        UpdatePurchaseUI();
    }

    protected override void OnDestroy()
    {
        if (_wallet != null) _wallet.OnCurrencyChanged -= UpdatePurchaseUI;
    }

    public Stat? GetStat(StatTypes statType) => statsDB.GetStat(statType);

    public float GetStatValue(StatTypes statType) => statsDB.GetStat(statType)?.effectMagnitude ?? 0f;

    /// <summary>Upgrades and saves the stat of row <paramref name="i"/>, rewrites that row and notifies.</summary>
    public void UpgradeStat(int i)
    {
        if (i < 0 || i >= stats.Count || stats[i].stat is not { } stat) return;
        stat.Upgrade();
        stats[i].SetText(stat);
        UpdateStats();
    }

    public void UpdateStats()
    {
        foreach (var listener in OnStatChanged) listener();
    }

    public void UpdatePurchaseUI()
    {
        foreach (var unit in stats) unit.UpdatePurchaseUI();
    }
}
