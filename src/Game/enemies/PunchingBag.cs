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

    /// <summary>The break: the buff drops, the box leaves every query, the rest flies apart and shrinks away.</summary>
    public IEnumerator<Wait> DeadStuation(bool isFighted)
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
        yield return Wait.ForSeconds(1f);
        var scales = new Vector3[models.Count];
        for (int i = 0; i < models.Count; i++) scales[i] = models[i].IsAlive ? models[i].Transform.LocalScale : Vector3.Zero;
        float t = 0;
        while (t < 1f)
        {
            t += 5f * Time.DeltaTime;
            for (int i = 0; i < models.Count; i++)
                if (models[i].IsAlive) models[i].Transform.LocalScale = Vector3.Lerp(scales[i], Vector3.Zero, Mathf.Clamp01(t));
            yield return Wait.NextFrame;
        }
        if (isFighted) pb?.FinishedFight();
        Scene.Destroy(SceneObject);
    }

    private IEnumerator<Wait> DownDestroy(SceneObject gg)
    {
        yield return Wait.ForSeconds(Random.Range(0.5f, 0.7f));
        var from = gg.IsAlive ? gg.Transform.LocalScale : Vector3.Zero;
        float t = 0;
        while (t < 1f && gg.IsAlive)
        {
            t += 3f * Time.DeltaTime;
            gg.Transform.LocalScale = Vector3.Lerp(from, Vector3.Zero, Mathf.Clamp01(t));
            yield return Wait.NextFrame;
        }
        Scene.Destroy(gg);
    }

    protected override void OnDestroy()
    {
        // Pieces knocked off are roots of their own; they go with the box if their shrink was cut short.
        foreach (var piece in _loosePieces) Scene.Destroy(piece);
    }

    private void CreateBuff()
    {
        if (type == BoxStatType.none || buffPrefab == null) return;
        var pickup = Scene.Instantiate(buffPrefab, Transform.Position, Quaternion.Identity);
        pickup.GetComponent<BuffBehaviour>()?.SetType(CombatKinds.ToBuff(type), totalStatValue);
    }
}
