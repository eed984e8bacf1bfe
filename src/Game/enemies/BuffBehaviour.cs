/// <summary>
/// A buff pickup: pops out of a broken box or a dying enemy, lands on the lane, becomes collectable one
/// second after the drop (it moves to the "Buff" layer the player's sweep looks at), then flies into the
/// player, shows its bonus as a floating text and grants it for the rest of the level.
/// </summary>
public sealed class BuffBehaviour : Component
{
    public PlayerBehaviour? pb;
    public InGameUI? gameUI;
    public buffType type;
    public float totalStatValue;
    public SceneObject? buffRange;
    public SceneObject? buffRate;
    public SceneObject? buffPower;
    public ParticleEffect? zone;
    public Curve scalePop = Curve.Constant(1f);
    public Curve curveLerp = Curve.Constant(0f);
    public Template? statTextPrefab;

    private bool _collected;

    /// <summary>True once <see cref="Collected"/> has run: the pickup is flying to the player.</summary>
    public bool IsCollected => _collected;

    protected override void Start()
    {
        pb ??= FindFirst<PlayerBehaviour>();
        gameUI ??= FindFirst<InGameUI>();
    }

    /// <summary>Sets the kind and value, shows the matching look, and starts the pop; collectable in 1 s.</summary>
    public void SetType(buffType type, float value)
    {
        this.type = type;
        switch (type)
        {
            case buffType.typeRange: ShowLook(buffRange); break;
            case buffType.typeRate: ShowLook(buffRate); break;
            case buffType.typePower: ShowLook(buffPower); break;
        }
        totalStatValue = value;
        pb = FindFirst<PlayerBehaviour>();
        Invoke(nameof(SetLayer), 1f);
        StartRoutine(Pop());
    }

    private void ShowLook(SceneObject? look)
    {
        buffRange?.SetActive(look == buffRange);
        buffRate?.SetActive(look == buffRate);
        buffPower?.SetActive(look == buffPower);
    }

    private void SetLayer()
    {
        // A pickup already on its way to the player stays off the sweep's layer, so it is granted once.
        if (_collected) return;
        SceneObject.Layer = GameLayers.Buff;
    }

    private IEnumerator<Wait> Pop()
    {
        var start = Transform.Position;
        var from = pb != null ? pb.Transform.Position : start;
        var d = start - from;
        d = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Zero;
        float r = Random.Range(0.2f, 0.5f);
        var landing = new Vector3(start.X + d.X * r, 0f, RandomInsideUnitCircle().X);
        float t = 0;
        while (t < 1f)
        {
            t += 2.25f * Time.DeltaTime;
            float k = Mathf.Clamp01(t);
            Transform.Position = new Vector3(Mathf.Lerp(start.X, landing.X, k), 1.2f * curveLerp.Evaluate(t), Mathf.Lerp(start.Z, landing.Z, k));
            Transform.LocalScale = Vector3.One * scalePop.Evaluate(t);
            yield return Wait.NextFrame;
        }
        Transform.LocalScale = Vector3.One;
        zone?.Play();
    }

    private Vector2 RandomInsideUnitCircle()
    {
        float angle = Random.NextFloat() * MathF.Tau;
        float radius = MathF.Sqrt(Random.NextFloat());
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
    }

    /// <summary>The player's sweep found the pickup: it leaves the sweep's layer and flies to the player.</summary>
    public void Collected()
    {
        if (_collected) return;
        _collected = true;
        SceneObject.Layer = GameLayers.Default;
        StartRoutine(CollectCor());
    }

    private IEnumerator<Wait> CollectCor()
    {
        zone?.Stop(withChildren: true, clear: true);
        var start = Transform.Position;
        float t = 0;
        while (t < 1f)
        {
            t += 3f * Time.DeltaTime;
            float k = Mathf.Clamp01(t);
            var target = pb != null ? pb.Transform.Position : start;
            Transform.Position = new Vector3(Mathf.Lerp(start.X, target.X, k), curveLerp.Evaluate(t), Mathf.Lerp(start.Z, target.Z, k));
            yield return Wait.NextFrame;
        }
        var playerPos = pb != null ? pb.Transform.Position : Transform.Position;
        if (statTextPrefab != null)
        {
            var text = FloatingText.Spawn(Scene, statTextPrefab, playerPos + Vector3.UnitY * Random.Range(0.5f, 1.5f) - Vector3.UnitZ * 0.5f,
                BonusText(type, totalStatValue) ?? "")!;
            text.Transform.Position = playerPos + Vector3.UnitY * 1.2f - Vector3.UnitZ * 0.5f;
        }
        pb?.AddBuff(totalStatValue, type);
        Scene.Destroy(SceneObject);
    }

    /// <summary>The floating line of a collected bonus ("+15 RANGE"); null for a kind without one.</summary>
    public static string? BonusText(buffType type, float value) => type switch
    {
        buffType.typeRange => NumberText.Join("+", ShownValue(type, value), " RANGE"),
        buffType.typeRate => NumberText.Join("+", ShownValue(type, value), " RATE"),
        buffType.typePower => NumberText.Join("+", ShownValue(type, value), " POWER"),
        _ => null,
    };

    /// <summary>A bonus as the player reads it: reach and punch rate in hundredths, power as it is, rounded to
    /// a whole number ("#": empty when that is 0). The boxes label their bonus the same way.</summary>
    public static string ShownValue(buffType type, float value) =>
        NumberText.Of(type is buffType.typeRange or buffType.typeRate ? value * 100f : value, "#");
}
