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

    // The box as built, so that one put away after its break is set back when it is placed again.
    private BuiltPose? _asBuilt;
    private SceneObject[] _builtModels = [];
    private string _builtLabel = "";
    private BoxStatType _builtType;
    private readonly BreakRun _break;
    private PieceShrink[] _shrinks = [];
    private Vector3[] _scales = [];

    public PunchingBag() => _break = new BreakRun(this);

    protected override void Awake() => KeepAsBuilt();

    /// <summary>Captures the box as its template built it, once: the template calls it as it finishes, so a
    /// box stocked while the level loads does not capture itself when it first wakes in the fight.</summary>
    public void KeepAsBuilt()
    {
        if (_asBuilt != null) return;
        _asBuilt = new BuiltPose(SceneObject);
        _builtModels = models.ToArray();
        _builtLabel = textStatName?.Text ?? "";
        _builtType = type;
        // Everything a break uses is made here, with the box: a shrink per piece, room for the loose pieces
        // and for the colliders the break switches off, so a box's first break in a fight allocates nothing.
        _shrinks = new PieceShrink[models.Count];
        for (int i = 0; i < _shrinks.Length; i++) _shrinks[i] = new PieceShrink(this);
        _scales = new Vector3[models.Count];
        _loosePieces.Capacity = models.Count;
        SceneObject.GetComponentsInChildren(_colliders, includeInactive: true);
        _colliders.Clear();
    }

    /// <summary>
    /// Places a put-away box again at <paramref name="position"/>, as a new instance of its template would
    /// come out: called by the spawner on the inactive instance it took from the stock, before
    /// <see cref="ResetStatValue"/>. Every piece is back under the crate as built, at rest and shown, the
    /// collider on its layer, the animation, dust and label as new; the box takes a new one's place in the
    /// scene's lists and starts again. Allocates nothing.
    /// </summary>
    public void Respawn(Vector3 position, Quaternion rotation)
    {
        _asBuilt?.Restore();
        Transform.SetPositionAndRotation(position, rotation);
        if (_asBuilt != null)
        {
            models.Clear();
            models.AddRange(_builtModels);
            if (textStatName != null) textStatName.Text = _builtLabel;
            type = _builtType;
        }
        totalStatValue = 0f;
        _loosePieces.Clear();
        takedDamage = 0;
        isPushable = false;
        pb = null;
        gameUI = null;
        if (anim != null)
        {
            anim.ResetParameters();
            anim.Rebind();
        }
        particleTDamage?.Stop(withChildren: true, clear: true);
        Scene.Renew(SceneObject);
        SceneObject.SetActive(true);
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
        if (textStatName != null) textStatName.Text = Label(type, totalStatValue, statName);
    }

    /// <summary>The label's text: the value in the scale and unit its pickup shows ("+15", not "+0.15").</summary>
    private static string Label(BoxStatType type, float value, string statName) =>
        NumberText.Join("+", BuffBehaviour.ShownValue(CombatKinds.ToBuff(type), value), statName);

    /// <summary>Writes ahead the texts a box of <paramref name="type"/> granting <paramref name="value"/> shows
    /// (its label as first built and as the spawner sets it, and its pickup's line), so that placing and
    /// breaking one writes none for the first time.</summary>
    public static void WriteTexts(BoxStatType type, float value)
    {
        if (LabelFor(type, " PUNCH SPEED") is { } built) Label(type, value, built);
        if (LabelFor(type, " PUNCH RATE") is { } set) Label(type, value, set);
        BuffBehaviour.BonusText(CombatKinds.ToBuff(type), value);
    }

    /// <summary>Boxes take their stat through <see cref="ResetStatValue"/>; the spawner's start values are ignored.</summary>
    public void SetStart(float totalHp, float enemyAttack, float goldValue, float exp, buffType buff, float valuebuff) { }

    /// <summary>A punch: every hit counts one, whatever its damage.</summary>
    public void TakeDamage(float damageValue, Vector3 damagePoint, hitType type)
    {
        // Kinematic and straight back: the hit stops whatever motion the box had, and the box stays a body
        // that a later push (the tornado's) can move.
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
    public IEnumerator<Wait> DeadStuation(bool isFighted) => _break.For(isFighted);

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
    /// placed again (see <see cref="Respawn"/>).</summary>
    private IEnumerator<Wait> DownDestroy(SceneObject piece)
    {
        int i = Array.IndexOf(_builtModels, piece);
        var shrink = i >= 0 && i < _shrinks.Length ? _shrinks[i] : new PieceShrink(this);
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
