/// <summary>
/// A punching box beside the player: its label names the bonus it grants, hits knock pieces off, the fourth
/// hit breaks it and drops a buff pickup. It never attacks, gives no coins and does not count toward a
/// stage's completion.
/// </summary>
public class PunchingBag : Component, IEnemy, IDummyBox
{
    public Rigidbody? rb;
    public Animator? anim;
    public BoxStatType type;
    public ParticleEffect? particleTDamage;
    public WorldText? textStatName;
    public float totalStatValue;
    public bool isPushable;
    public int takedDamage;
    public List<SceneObject> models = new();
    public bool isDead;
    public PlayerBehaviour? pb;
    public InGameUI? gameUI;
    public Template? buffPrefab;

    private readonly List<BoxCollider> _colliders = new();
    private readonly List<SceneObject> _loosePieces = new();

    // The box as built, so that one put away after its break is set back when it is handed out again.
    private readonly struct BuiltPiece(SceneObject piece, Vector3 position, Quaternion rotation, Vector3 scale, bool kinematic)
    {
        public readonly SceneObject Piece = piece;
        public readonly Vector3 Position = position;
        public readonly Quaternion Rotation = rotation;
        public readonly Vector3 Scale = scale;
        public readonly bool Kinematic = kinematic;
    }

    private BuiltPiece[] _built = [];
    // The pieces in their order under the crate's pivot, and the pivot's own pose.
    private SceneObject[] _siblings = [];
    private Transform? _pivot;
    private Vector3 _pivotPosition, _pivotScale;
    private Quaternion _pivotRotation;
    private (BoxCollider collider, int layer, bool enabled)[] _builtColliders = [];
    private string _builtLabel = "";
    private bool _hit;
    private bool _startOwed;
    private BreakRun? _break;
    private PieceShrink?[] _shrinks = [];
    private Vector3[] _scales = [];

    protected override void Awake()
    {
        _built = new BuiltPiece[models.Count];
        for (int i = 0; i < models.Count; i++)
        {
            var t = models[i].Transform;
            _built[i] = new BuiltPiece(models[i], t.LocalPosition, t.LocalRotation, t.LocalScale, models[i].GetComponent<Rigidbody>()?.IsKinematic ?? false);
        }
        _pivot = models.Count > 0 ? models[0].Transform.Parent : null;
        if (_pivot != null)
        {
            (_pivotPosition, _pivotRotation, _pivotScale) = (_pivot.LocalPosition, _pivot.LocalRotation, _pivot.LocalScale);
            var siblings = new List<SceneObject>();
            for (int i = 0; i < _pivot.ChildCount; i++)
                if (models.Contains(_pivot.GetChild(i).SceneObject)) siblings.Add(_pivot.GetChild(i).SceneObject);
            _siblings = siblings.ToArray();
        }
        SceneObject.GetComponentsInChildren(_colliders, includeInactive: true);
        _builtColliders = new (BoxCollider, int, bool)[_colliders.Count];
        for (int i = 0; i < _colliders.Count; i++) _builtColliders[i] = (_colliders[i], _colliders[i].SceneObject.Layer, _colliders[i].Enabled);
        _builtLabel = textStatName?.Text ?? "";
        _shrinks = new PieceShrink?[models.Count];
        _scales = new Vector3[models.Count];
    }

    /// <summary>A box handed out again after its break is set back as it was built, and reads its label on
    /// its first frame as a new box does in its start.</summary>
    protected override void OnEnable()
    {
        if (!_hit) return;
        _hit = false;
        Rebuild();
        _startOwed = true;
    }

    protected override void Update()
    {
        if (!_startOwed) return;
        _startOwed = false;
        Start();
    }

    protected override void Start()
    {
        pb = FindFirst<PlayerBehaviour>();
        gameUI = FindFirst<InGameUI>();
        anim = GetComponent<Animator>() ?? anim;
        rb = GetComponent<Rigidbody>() ?? rb;
        if (LabelFor(type, " PUNCH SPEED") is { } label) SetLabel(label);
        isPushable = true;
    }

    /// <summary>Sets the stat the box grants and the value of the buff it drops.</summary>
    public void ResetStatValue(float value, BoxStatType typ)
    {
        anim = GetComponent<Animator>() ?? anim;
        totalStatValue = value;
        type = typ;
        if (LabelFor(typ, " PUNCH RATE") is { } label) SetLabel(label);
        anim?.SetTrigger("fly");
    }

    /// <summary>The label of the stat a box grants, none for another stat. The rate's own words differ: a box
    /// as first built passes " PUNCH SPEED" as <paramref name="rateLabel"/>, one the spawner has set " PUNCH RATE".
    /// Reach reads RANGE: the box grants reach, and its pickup says "+15 RANGE".</summary>
    private static string? LabelFor(BoxStatType type, string rateLabel) => type switch
    {
        BoxStatType.punchBoxRate => rateLabel,
        BoxStatType.punchBoxRange => " PUNCH RANGE",
        BoxStatType.punchBoxPower => " PUNCH POWER",
        _ => null,
    };

    private void SetLabel(string statName)
    {
        // The value in the scale and unit its pickup shows ("+15", not "+0.15").
        if (textStatName != null) textStatName.Text = NumberText.Join("+", BuffBehaviour.ShownValue(CombatKinds.ToBuff(type), totalStatValue), statName);
    }

    /// <summary>Boxes take their stat through <see cref="ResetStatValue"/>; the spawner's start values are ignored.</summary>
    public void SetStart(float totalHp, float enemyAttack, float goldValue, float exp, buffType buff, float valuebuff) { }

    /// <summary>A punch: every hit counts one, whatever its damage.</summary>
    public void TakeDamage(float damageValue, Vector3 damagePoint, hitType type)
    {
        // Kinematic and straight back: the hit stops whatever motion the box had, and the box stays a body
        // that a later push (the tornado's) can move.
        _hit = true;
        if (rb != null)
        {
            rb.IsKinematic = true;
            rb.IsKinematic = false;
        }
        SetModels(3);
        if (takedDamage++ == 3) StartRoutine(DeadStuation(false));
        HitFeedback();
    }

    public void TakeDamageTornado(float damageValue, Vector3 damagePoint, hitType type)
    {
        _hit = true;
        takedDamage++;
        SetModels(3);
        if (takedDamage == 4) StartRoutine(DeadStuation(false));
        HitFeedback();
        if (rb != null && pb != null)
        {
            rb.Velocity = Vector3.Zero;
            var toPlayer = pb.Transform.Position - Transform.Position;
            float x = toPlayer.LengthSquared() > 1e-12f ? Vector3.Normalize(toPlayer).X : 0f;
            rb.AddForce(new Vector3(x * 1000f, 1000f, 0f));
        }
    }

    private void HitFeedback()
    {
        particleTDamage?.Play();
        anim?.SetTrigger("takeDamage");
        FxManager.Instance.PlayHitParticle(Transform.Position + Vector3.UnitY * 0.75f - Vector3.UnitZ * 0.4f);
    }

    public bool CanTakeDamage() => !isDead;
    public bool DeadStuations() => isDead;
    public virtual bool GetIsPushable() => isPushable;
    public Transform PushablePoint() => Transform;

    /// <summary>Coins of <paramref name="goldValue"/> (fraction dropped) thrown at <paramref name="obje"/>; boxes
    /// themselves never call it.</summary>
    public void CreateGoldUI(Vector3 obje, float goldValue) =>
        CurrenciesHandler.GetInstance().Spawn3DCurrency((long)goldValue, CurrencyTypes.Coins, obje, false);

    /// <summary>Knocks pieces off while at least six are left: the pieces at 0, 2 and 4 of the list as it was.</summary>
    private void SetModels(int value)
    {
        if (models.Count < 6 || value <= 0) return;
        var blast = Transform.Position - Vector3.UnitY;
        for (int i = 0; i < value && i < models.Count; i++)
        {
            var piece = models[i];
            piece.Transform.SetParent(null, keepWorld: true);
            var body = piece.GetComponent<Rigidbody>();
            if (body != null)
            {
                body.IsKinematic = false;
                body.AddExplosionForce(450f, blast, 200f);
            }
            _loosePieces.Add(piece);
            StartRoutine(DownDestroy(piece));
            models.Remove(piece);
        }
    }

    /// <summary>The break: the buff drops, the box leaves every query, the rest flies apart and shrinks away;
    /// then the box is put away for the next one (or destroyed, when it was not made for reuse).</summary>
    public IEnumerator<Wait> DeadStuation(bool isFighted) => (_break ??= new BreakRun(this)).For(isFighted);

    private sealed class BreakRun(PunchingBag box) : RoutineBody
    {
        private bool _fighted;
        private float _t;

        public BreakRun For(bool isFighted)
        {
            _fighted = isFighted;
            return this;
        }

        protected override Wait? Resume()
        {
            var models = box.models;
            switch (Step)
            {
                case 0:
                    box.FallApart();
                    return Wait.ForSeconds(1f);
                case 1:
                    for (int i = 0; i < models.Count; i++) box._scales[i] = models[i].IsAlive ? models[i].Transform.LocalScale : Vector3.Zero;
                    _t = 0;
                    break;
            }
            Then(2);
            if (_t < 1f)
            {
                _t += 5f * box.Time.DeltaTime;
                for (int i = 0; i < models.Count; i++)
                    if (models[i].IsAlive) models[i].Transform.LocalScale = Vector3.Lerp(box._scales[i], Vector3.Zero, Mathf.Clamp01(_t));
                return Wait.NextFrame;
            }
            if (_fighted) box.pb?.FinishedFight();
            box.Scene.Recycle(box.SceneObject);
            return null;
        }
    }

    private void FallApart()
    {
        CreateBuff();
        if (rb != null) rb.IsKinematic = true;
        _colliders.Clear();
        SceneObject.GetComponentsInChildren(_colliders, includeInactive: true);
        foreach (var c in _colliders)
        {
            c.SceneObject.Layer = GameLayers.EmptyLayer;
            c.Enabled = false;
        }
        var blast = Transform.Position - Vector3.UnitY;
        foreach (var piece in models)
        {
            var body = piece.GetComponent<Rigidbody>();
            if (body == null) continue;
            body.IsKinematic = false;
            body.AddExplosionForce(250f, blast, 200f);
        }
    }

    /// <summary>Shrinks a knocked-off piece away after half a second or so, then hides it until the box is
    /// built again.</summary>
    private IEnumerator<Wait> DownDestroy(SceneObject piece)
    {
        int i = 0;
        while (i < _built.Length && _built[i].Piece != piece) i++;
        var shrink = i < _shrinks.Length ? _shrinks[i] ??= new PieceShrink(this) : new PieceShrink(this);
        shrink.Piece = piece;
        return shrink;
    }

    private sealed class PieceShrink(PunchingBag box) : RoutineBody
    {
        public SceneObject Piece = null!;
        private Vector3 _from;
        private float _t;

        protected override Wait? Resume()
        {
            switch (Step)
            {
                case 0:
                    return Wait.ForSeconds(box.Random.Range(0.5f, 0.7f));
                case 1:
                    _from = Piece.IsAlive ? Piece.Transform.LocalScale : Vector3.Zero;
                    _t = 0;
                    break;
            }
            Then(2);
            if (_t < 1f && Piece.IsAlive)
            {
                _t += 3f * box.Time.DeltaTime;
                Piece.Transform.LocalScale = Vector3.Lerp(_from, Vector3.Zero, Mathf.Clamp01(_t));
                return Wait.NextFrame;
            }
            if (Piece.IsAlive) Piece.SetActive(false);
            return null;
        }
    }

    /// <summary>Sets a box back as it was built: every piece under the pivot in its place, at rest and shown,
    /// the colliders on their layers, the body still, the animation at its start, no dust, the built label.</summary>
    private void Rebuild()
    {
        takedDamage = 0;
        models.Clear();
        foreach (var b in _built)
        {
            models.Add(b.Piece);
            if (!b.Piece.IsAlive) continue;
            if (_pivot != null) b.Piece.Transform.SetParent(_pivot, keepWorld: false);
            var t = b.Piece.Transform;
            t.LocalPosition = b.Position;
            t.LocalRotation = b.Rotation;
            t.LocalScale = b.Scale;
            if (b.Piece.GetComponent<Rigidbody>() is { } body) Still(body, b.Kinematic);
            b.Piece.SetActive(true);
        }
        foreach (var piece in _siblings)
            if (piece.IsAlive) piece.Transform.SetAsLastSibling();
        _loosePieces.Clear();
        if (_pivot != null)
        {
            _pivot.LocalPosition = _pivotPosition;
            _pivot.LocalRotation = _pivotRotation;
            _pivot.LocalScale = _pivotScale;
        }
        foreach (var (collider, layer, enabled) in _builtColliders)
        {
            collider.SceneObject.Layer = layer;
            collider.Enabled = enabled;
        }
        if (rb != null) Still(rb, false);
        anim?.Rebind();
        particleTDamage?.Stop(withChildren: true, clear: true);
        if (textStatName != null) textStatName.Text = _builtLabel;
    }

    /// <summary>Stops a body dead (no motion, no pending force) and sets its kinematic flag.</summary>
    private static void Still(Rigidbody body, bool kinematic)
    {
        body.IsKinematic = true;
        body.IsKinematic = kinematic;
    }

    protected override void OnDestroy()
    {
        // Pieces knocked off are roots of their own; they go with the box if their shrink was cut short.
        foreach (var piece in _loosePieces) Scene.Destroy(piece);
    }

    private void CreateBuff()
    {
        if (type == BoxStatType.none || buffPrefab == null) return;
        BuffBehaviour.Drop(Scene, buffPrefab, Transform.Position, CombatKinds.ToBuff(type), totalStatValue);
    }
}
