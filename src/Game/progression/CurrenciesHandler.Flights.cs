/// <summary>
/// The flying-coin effect. Each coin is one movement (<see cref="CurrencyMovement"/>): a thrown 3D piece
/// lies in the level for 1.1 to 1.6 s, then becomes an icon that flies to the counter; a 2D coin bursts
/// out from its start point, waits a moment and flies. The movements are kept in a list of values and
/// advanced in the frame update with unscaled time, so a burst allocates nothing once the pools are warm.
/// </summary>
public sealed partial class CurrenciesHandler
{
    private enum Phase : byte { Lying, Burst, Waiting, Flight }

    /// <summary>One coin on its way; canvas points are centre-origin with y up (see <see cref="VectorExtensions"/>).</summary>
    private struct CurrencyMovement
    {
        public Currency currency;
        public long amount;
        public Rigidbody? piece;
        public UIImage? icon;
        public Phase phase;
        public double until;
        public float t;
        public Vector3 from;
        public Vector3 to;
        public Vector3 target;
    }

    private readonly List<CurrencyMovement> _flights = new(256);

    /// <summary>Coins on their way to a counter.</summary>
    public int CoinsInFlight => _flights.Count;

    /// <summary>The amount of a currency still on its way (credited on arrival, or when the scene goes).</summary>
    public long AmountInFlight(CurrencyTypes type)
    {
        long sum = 0;
        foreach (var f in _flights)
            if (f.currency.type == type) sum += f.amount;
        return sum;
    }

    /// <summary>Throws up to ten 3D pieces at <paramref name="worldPos"/>, each carrying amount ÷ pieces
    /// (the remainder is not paid unless <paramref name="payRemainder"/>, when the last piece carries it;
    /// nothing when <paramref name="isFake"/>). An amount beyond a 32-bit integer still throws ten pieces;
    /// one below 1 (however far below) throws none.</summary>
    public void Spawn3DCurrency(long amount, CurrencyTypes type, Vector3 worldPos, bool isFake, bool payRemainder = false)
    {
        var currency = Find(type);
        int count = (int)Math.Clamp(amount, 0, Max3DPieces);
        if (currency == null || count < 1) return;
        long each = isFake ? 0 : amount / count;
        var target = CanvasTarget(currency);
        long remainder = isFake || !payRemainder ? 0 : amount - each * count;
        for (int i = 0; i < count; i++)
        {
            if (i == count - 1) each += remainder;
            var piece = TakePiece(currency);
            if (piece == null)
            {
                // No piece to throw: the coin flies as an icon from where it was dropped.
                StartMovement(currency, target, each, null, WorldToCanvas(worldPos), burst: false);
                continue;
            }
            piece.SceneObject.SetActive(true);
            piece.Transform.Position = worldPos;
            piece.Velocity = Vector3.Zero;
            piece.AngularVelocity = Vector3.Zero;
            piece.AddForce(min3DCurrencyExplosionForce.GetRandomBetween(max3DCurrencyExplosionForce, Random));
            piece.AddTorque(InsideUnitSphere() * 200f);
            StartMovement(currency, target, each, piece, Vector3.Zero, burst: false);
        }
    }

    /// <summary>Sends at least five icons (at most twenty, plus one for the remainder) from
    /// <paramref name="pos"/>: a UI node's position when <paramref name="isUI"/>, else a world position.
    /// Together they carry exactly <paramref name="amount"/>, or nothing when <paramref name="isFake"/>.</summary>
    public void Spawn2DCurrency(long amount, CurrencyTypes type, Vector3 pos, bool isUI, bool isFake)
    {
        var currency = Find(type);
        if (currency == null) return;
        int a = (int)Math.Clamp(amount, int.MinValue, Max2DIcons);
        int count = a > Min2DIcons ? a : Min2DIcons;
        var start = isUI ? ScreenToCanvas(pos) : WorldToCanvas(pos);
        var target = CanvasTarget(currency);
        long each = amount / count;
        for (int i = 0; i < count; i++) StartMovement(currency, target, isFake ? 0 : each, null, start, burst: true);
        StartMovement(currency, target, isFake ? 0 : amount - count * each, null, start, burst: true);
    }

    private void StartMovement(Currency currency, Vector3 target, long amount, Rigidbody? piece, Vector3 start, bool burst)
    {
        var m = new CurrencyMovement { currency = currency, amount = amount, piece = piece, target = target };
        if (piece != null)
        {
            m.phase = Phase.Lying;
            m.until = Time.RealTimeExact + 0.85f + Random.Range(0.25f, 0.75f);
        }
        else
        {
            ShowIcon(ref m, start);
            if (burst) BeginBurst(ref m);
            else BeginFlight(ref m);
        }
        _flights.Add(m);
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        double now = Time.RealTimeExact + 1e-7;
        for (int i = 0; i < _flights.Count; i++)
        {
            var m = _flights[i];
            if (Advance(ref m, dt, now))
            {
                _flights[i] = m;
                continue;
            }
            _flights.RemoveAt(i--);
            m.icon?.SceneObject.SetActive(false);
            UpdateCurrency(m.amount, m.currency.type, false, false);
        }
    }

    /// <summary>One frame of a movement; false once it has arrived.</summary>
    private bool Advance(ref CurrencyMovement m, float dt, double now)
    {
        switch (m.phase)
        {
            case Phase.Lying:
                if (now < m.until) return true;
                var at = m.piece != null && m.piece.IsAlive ? m.piece.Transform.Position : Vector3.Zero;
                m.piece?.SceneObject.SetActive(false);
                ShowIcon(ref m, WorldToCanvas(at));
                BeginFlight(ref m);
                return true;
            case Phase.Burst:
                if (m.t >= 1f)
                {
                    m.phase = Phase.Waiting;
                    m.until = now + Random.Range(0.1f, 0.45f);
                    return true;
                }
                m.t += 3f * dt;
                Place(m.icon, m.from + (m.to - m.from) * outBack.Evaluate(m.t));
                return true;
            case Phase.Waiting:
                if (now >= m.until) BeginFlight(ref m);
                return true;
            default:
                if (m.t >= 1f) return false;
                m.t += 2f * dt;
                Place(m.icon, m.from + (m.to - m.from) * inSine.Evaluate(m.t));
                return true;
        }
    }

    private void ShowIcon(ref CurrencyMovement m, Vector3 at)
    {
        m.from = at;
        var icon = TakeIcon();
        m.icon = icon;
        if (icon == null) return;
        icon.Sprite = m.currency.icon;
        if (floatingIconParent != null && icon.Transform.Parent != floatingIconParent) icon.Transform.SetParent(floatingIconParent, keepWorld: false);
        icon.SceneObject.SetActive(true);
        icon.Transform.LocalScale = m.currency.iconScale;
        Place(icon, at);
    }

    // The pools free their objects after a busy time in game seconds, while a coin moves in real seconds: at
    // fast-forward an object can come back free while an earlier coin still shows it. Such an object is left
    // taken (it is in use) and the pool is asked again, so it hands out another one or makes a new copy.

    private UIImage? TakeIcon()
    {
        UIImage? icon;
        do icon = icons?.GetAvailableObject();
        while (icon != null && IsShown(icon, null));
        return icon;
    }

    private Rigidbody? TakePiece(Currency currency)
    {
        Rigidbody? piece;
        do piece = currency.Get3DObj();
        while (piece != null && IsShown(null, piece));
        return piece;
    }

    private bool IsShown(UIImage? icon, Rigidbody? piece)
    {
        foreach (var f in _flights)
            if ((icon != null && ReferenceEquals(f.icon, icon)) || (piece != null && f.phase == Phase.Lying && ReferenceEquals(f.piece, piece)))
                return true;
        return false;
    }

    private void BeginBurst(ref CurrencyMovement m)
    {
        m.phase = Phase.Burst;
        m.t = 0f;
        var offset = InsideUnitCircle() * 500f;
        m.to = new Vector3(offset.X, offset.Y, 0f);
    }

    private static void BeginFlight(ref CurrencyMovement m)
    {
        m.phase = Phase.Flight;
        m.t = 0f;
        if (m.icon?.SceneObject.GetComponent<UIRect>() is { } rect)
            m.from = new Vector3(rect.AnchoredPosition.X, -rect.AnchoredPosition.Y, 0f);
        m.to = m.target;
    }

    private static void Place(UIImage? icon, Vector3 canvasPoint)
    {
        if (icon?.SceneObject.GetComponent<UIRect>() is { } rect) rect.AnchoredPosition = new Vector2(canvasPoint.X, -canvasPoint.Y);
    }

    /// <summary>Leaving the scene (next level, retry, closing the game) pays what is still on its way.</summary>
    protected override void OnDestroy()
    {
        foreach (var m in _flights)
            if (m.amount != 0) m.currency.Credit(m.amount);
        _flights.Clear();
        icons?.Dispose();
        foreach (var c in currencies) c.spawnedObjs?.Dispose();
    }

    // ---- projections ----

    private Vector3 CanvasTarget(Currency currency) => ScreenToCanvas(currency.GetTargetPos());

    private Vector3 ScreenToCanvas(Vector3 screen) => canvas != null ? screen.ScreenToCanvasPoint(canvas) : Vector3.Zero;

    private Vector3 WorldToCanvas(Vector3 world) => canvas != null ? world.WorldToCanvasPoint(canvas, Alive(cam) ? cam : null) : Vector3.Zero;

    private Vector3 InsideUnitSphere()
    {
        Vector3 p;
        do p = new Vector3(Random.Range(-1f, 1f), Random.Range(-1f, 1f), Random.Range(-1f, 1f));
        while (p.LengthSquared() > 1f);
        return p;
    }

    private Vector2 InsideUnitCircle()
    {
        Vector2 p;
        do p = new Vector2(Random.Range(-1f, 1f), Random.Range(-1f, 1f));
        while (p.LengthSquared() > 1f);
        return p;
    }
}
