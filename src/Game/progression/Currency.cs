/// <summary>
/// One currency of the wallet: its amount (saved after every change), its counter, its icon and the pool
/// of 3D pieces thrown into the level. The amount is not clamped: callers test
/// <see cref="CurrenciesHandler.CanBuy"/> before they spend.
/// </summary>
public sealed class Currency
{
    /// <summary>Seconds a thrown 3D piece stays taken from its pool.</summary>
    public const float PieceBusySeconds = 3f;
    /// <summary>Pieces made while the level loads: three kills of the most pieces a throw makes, each piece
    /// taken for <see cref="PieceBusySeconds"/>.</summary>
    public const int StockedPieces = 3 * CurrenciesHandler.Max3DPieces;

    // ---- authored ----
    public string name = "";
    public CurrencyTypes type;
    public Vector3 iconScale = Vector3.One;
    /// <summary>The counter that shows the amount; optional.</summary>
    public UIText? amountText;
    /// <summary>Gets the trigger "pop" when a change asks for it; optional.</summary>
    public Animator? anim;
    public UISprite? icon;
    /// <summary>The 3D piece thrown into the level (a rigid body at its root); without it coins fly as icons only.</summary>
    public Template? prefab;
    /// <summary>Where the counter's icon sits; flying icons end there.</summary>
    public Transform? iconTarget;

    // ---- code ----
    public Action? OnChanged;
    public Pool<Rigidbody>? spawnedObjs;

    /// <summary>The amount held; changed only through <see cref="Update"/> and loading.</summary>
    public long amount { get; private set; }

    // The member name of the type (part of the saved key), made once: an enum's ToString boxes it, and the
    // wallet saves on every coin that arrives.
    private string? _saveName;
    private CurrencyTypes _savedType;

    private string SaveName
    {
        get
        {
            if (_saveName == null || _savedType != type)
            {
                _savedType = type;
                _saveName = type.ToString();
            }
            return _saveName;
        }
    }

    private readonly UnitTextCache _shown = new();

    /// <summary>Loads the amount and makes the pool of 3D pieces.</summary>
    public void Init()
    {
        Load();
        spawnedObjs = new Pool<Rigidbody>(prefab, true, PieceBusySeconds);
    }

    /// <summary>Adds <paramref name="delta"/>, refreshes the counter, notifies, pops the counter when asked
    /// and saves unless this is the start-up refresh.</summary>
    public void Update(long delta, bool playAnim, bool fromStart)
    {
        amount = Add(amount, delta);
        if (amountText != null) amountText.Text = _shown.Of(amount);
        OnChanged?.Invoke();
        if (playAnim) anim?.SetTrigger("pop");
        if (!fromStart) Save();
    }

    /// <summary>Adds and saves without refreshing or notifying: the wallet pays coins still in flight this
    /// way while its scene is torn down, when counters and listeners may already be gone.</summary>
    internal void Credit(long delta)
    {
        amount = Add(amount, delta);
        Save();
    }

    /// <summary>The sum, held at the ends of the 64-bit range instead of wrapping round to the other sign.</summary>
    private static long Add(long a, long b)
    {
        long sum = unchecked(a + b);
        if (((a ^ sum) & (b ^ sum)) >= 0) return sum;
        return a < 0 ? long.MinValue : long.MaxValue;
    }

    /// <summary>A 3D piece from the pool, or null when the currency has none.</summary>
    public Rigidbody? Get3DObj() => spawnedObjs?.GetAvailableObject();

    /// <summary>World position of the counter's icon (for a UI node: its centre in screen pixels).</summary>
    public Vector3 GetTargetPos() => iconTarget?.Position ?? Vector3.Zero;

    /// <summary>Writes the amount; while a saved text beyond the 64-bit range is still what the wallet holds
    /// (read as the top of the range, nothing spent), that text stays as it is.</summary>
    public void Save()
    {
        if (_keptText is { } kept && kept == amount) return;
        _keptText = null;
        SaveLoadManager.SetCurrency(SaveName, amount);
    }

    /// <summary>A wallet is never below zero: a negative saved amount, which only a damaged or edited save
    /// holds, reads as 0.</summary>
    public void Load()
    {
        amount = Math.Max(0, SaveLoadManager.GetCurrency(SaveName, out bool whole));
        _keptText = whole ? null : amount;
    }

    // The amount a saved text beyond the 64-bit range reads as, while that text is kept; null otherwise.
    private long? _keptText;
}
