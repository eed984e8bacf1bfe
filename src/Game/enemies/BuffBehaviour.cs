/// <summary>
/// A buff pickup: pops out of a broken box or a dying enemy, lands on the lane, becomes collectable one
/// second after the drop (it moves to the "Buff" layer the player's sweep looks at), then flies into the
/// player, shows its bonus as a floating text and grants it for the rest of the level. Pickups are put away
/// once granted and dropped again by <see cref="Drop"/>; a drop sets every part of the pickup its last life
/// changed back as the template built it.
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
    private BuiltPose? _asBuilt;
    private Vector3 _builtScale = Vector3.One;
    // Made with the pickup, so that neither its first drop nor its first flight in a fight allocates.
    private readonly PopRun _pop;
    private readonly FlightRun _flight;

    public BuffBehaviour()
    {
        _pop = new PopRun(this);
        _flight = new FlightRun(this);
    }

    /// <summary>True once <see cref="Collected"/> has run: the pickup is flying to the player.</summary>
    public bool IsCollected => _collected;

    /// <summary>A pickup of <paramref name="template"/> at <paramref name="position"/> (one put away after an
    /// earlier pickup was granted, when there is one), set to <paramref name="type"/> and
    /// <paramref name="value"/> and popping out; null when the template makes no pickup.</summary>
    public static BuffBehaviour? Drop(Scene scene, Template template, Vector3 position, buffType type, float value)
    {
        var kept = scene.TakeStocked(template);
        var obj = kept ?? scene.Make(template, position, Quaternion.Identity);
        var pickup = obj.GetComponentInChildren<BuffBehaviour>(includeInactive: true);
        if (kept != null)
        {
            if (pickup != null) pickup.Respawn(position);
            else
            {
                kept.Transform.SetPositionAndRotation(position, Quaternion.Identity);
                kept.SetActive(true);
            }
        }
        pickup?.SetType(type, value);
        return pickup;
    }

    protected override void Awake() => KeepAsBuilt();

    /// <summary>Captures the pickup as its template built it, once: the template calls it as it finishes, so a
    /// pickup stocked while the level loads does not capture itself when it first wakes in the fight.</summary>
    public void KeepAsBuilt()
    {
        if (_asBuilt != null) return;
        _asBuilt = new BuiltPose(SceneObject);
        _builtScale = Transform.LocalScale;
    }

    /// <summary>Sends a put-away pickup out again as a new instance of its template would come out: its looks,
    /// layer and motes as built, nothing pending, in a new one's place in the scene's lists, started again.</summary>
    private void Respawn(Vector3 position)
    {
        _asBuilt?.Restore();
        Transform.SetPositionAndRotation(position, Quaternion.Identity);
        Transform.LocalScale = _builtScale;
        _collected = false;
        CancelInvoke(nameof(SetLayer));
        zone?.Stop(withChildren: true, clear: true);
        pb = null;
        gameUI = null;
        type = buffType.none;
        totalStatValue = 0f;
        Scene.Renew(SceneObject);
        SceneObject.SetActive(true);
    }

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
        StartRoutine(_pop);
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

    /// <summary>The pop out of the box or the body: a hop away from the player onto the lane, growing past
    /// full size and settling; the motes start once it lands.</summary>
    private sealed class PopRun(BuffBehaviour b) : RoutineBody
    {
        private Vector3 _start, _landing;
        private float _t;

        protected override Wait? Resume()
        {
            if (Step == 0)
            {
                _start = b.Transform.Position;
                var from = b.pb != null ? b.pb.Transform.Position : _start;
                var d = _start - from;
                d = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Zero;
                float r = b.Random.Range(0.2f, 0.5f);
                _landing = new Vector3(_start.X + d.X * r, 0f, b.RandomInsideUnitCircle().X);
                _t = 0;
            }
            Then(1);
            if (_t < 1f)
            {
                _t += 2.25f * b.Time.DeltaTime;
                float k = Mathf.Clamp01(_t);
                b.Transform.Position = new Vector3(Mathf.Lerp(_start.X, _landing.X, k), 1.2f * b.curveLerp.Evaluate(_t), Mathf.Lerp(_start.Z, _landing.Z, k));
                b.Transform.LocalScale = Vector3.One * b.scalePop.Evaluate(_t);
                return Wait.NextFrame;
            }
            b.Transform.LocalScale = Vector3.One;
            b.zone?.Play();
            return null;
        }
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
        StartRoutine(_flight);
    }

    /// <summary>The flight into the player; on arrival the bonus shows over the player and is granted, and
    /// the pickup is put away for the next drop.</summary>
    private sealed class FlightRun(BuffBehaviour b) : RoutineBody
    {
        private Vector3 _start;
        private float _t;

        protected override Wait? Resume()
        {
            if (Step == 0)
            {
                b.zone?.Stop(withChildren: true, clear: true);
                _start = b.Transform.Position;
                _t = 0;
            }
            Then(1);
            if (_t < 1f)
            {
                _t += 3f * b.Time.DeltaTime;
                float k = Mathf.Clamp01(_t);
                var target = b.pb != null ? b.pb.Transform.Position : _start;
                b.Transform.Position = new Vector3(Mathf.Lerp(_start.X, target.X, k), b.curveLerp.Evaluate(_t), Mathf.Lerp(_start.Z, target.Z, k));
                return Wait.NextFrame;
            }
            b.Arrive();
            return null;
        }
    }

    private void Arrive()
    {
        var playerPos = pb != null ? pb.Transform.Position : Transform.Position;
        if (statTextPrefab != null)
        {
            var text = FloatingText.Spawn(Scene, statTextPrefab, playerPos + Vector3.UnitY * Random.Range(0.5f, 1.5f) - Vector3.UnitZ * 0.5f,
                BonusText(type, totalStatValue) ?? "")!;
            text.Transform.Position = playerPos + Vector3.UnitY * 1.2f - Vector3.UnitZ * 0.5f;
        }
        pb?.AddBuff(totalStatValue, type);
        Scene.Recycle(SceneObject);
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
