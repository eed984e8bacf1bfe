/// <summary>
/// The hit-point store and floating health bar of one character (the player and every enemy carry one
/// among their children). It keeps the maximum and current hit points, shows them as a number and as two
/// sliders — the main one drops at once, the late one catches up a quarter second after the last hit — follows
/// an anchor above the character, and tells the character when its hit points reach zero.
/// </summary>
public sealed class HpBehaviour : Component, IHPControl
{
    /// <summary>Seconds the late slider waits after the last hit before it catches up.</summary>
    public const float LateDelay = 0.25f;

    public float _maxHpValue;
    public float _totalHp;
    /// <summary>The owning character, the first one in the bar's parent chain.</summary>
    public ICharacter? mb;
    /// <summary>Authored: shows the current hit points.</summary>
    public UIText? textMeshHP;
    /// <summary>Authored: the main slider, 0..1.</summary>
    public UISlider? hpSlinder;
    /// <summary>Authored: the late slider, 0..1, drawn behind the main one.</summary>
    public UISlider? lateHpSlider;
    /// <summary>Authored: the anchor above the character that the bar follows and floating texts rise from.</summary>
    public SceneObject? target;
    public RoutineHandle? hpCoro;

    /// <summary>The current hit points, never below 0.</summary>
    public float totalHp
    {
        get => _totalHp <= 0f ? 0f : _totalHp;
        set => _totalHp = value < 0f ? 0f : value;
    }

    /// <summary>Hit points as the bar shows them: at most one decimal, no trailing or leading zero, and an
    /// empty text for 0 (12 → "12", 3.14 → "3.1", 0.5 → ".5").</summary>
    public static string FormatHp(float value) =>
        // A whole number shows as itself (the shared table); 0 is the empty text.
        value >= 1f && value <= NumberText.WholeCached && value == MathF.Floor(value) ? NumberText.Of((int)value)
        : NumberText.Of(value, "#.#");

    protected override void Start()
    {
        mb = GetComponentInParent<ICharacter>();
        ShowFull();
    }

    /// <summary>Both sliders full, as a new bar shows them (a reused enemy's bar, before its start).</summary>
    public void ShowFull()
    {
        if (hpSlinder != null) hpSlinder.Value = 1f;
        if (lateHpSlider != null) lateHpSlider.Value = 1f;
    }

    protected override void LateUpdate()
    {
        if (target == null || !target.IsAlive) return;
        Transform.Position = Vector3.Lerp(Transform.Position, target.Transform.Position, Mathf.Clamp01(Time.DeltaTime * 10f));
    }

    public bool isLastHit(float damage) => damage >= totalHp;

    /// <summary>Takes <paramref name="damage"/> off (never below 0). At zero the bar hides itself and calls
    /// the character's death — again on every further hit.</summary>
    public void SetHpValue(float damage)
    {
        totalHp = totalHp - damage;
        if (textMeshHP != null) textMeshHP.Text = FormatHp(totalHp);

        if (totalHp == 0f)
        {
            SceneObject.SetActive(false);
            (mb ?? GetComponentInParent<ICharacter>())?.Dead();
            if (hpSlinder != null) hpSlinder.Transform.LocalScale = Vector3.Zero;
            return;
        }

        if (hpCoro != null) StopRoutine(hpCoro);
        hpCoro = StartRoutine(Sliders());
    }

    /// <summary>Gives back up to <paramref name="amount"/> hit points, never past the maximum (nothing once the
    /// bar is at 0). Returns the hit points given.</summary>
    public float Heal(float amount)
    {
        if (!(amount > 0f) || totalHp <= 0f) return 0f;
        float before = totalHp;
        totalHp = Math.Min(_maxHpValue, before + amount);
        if (textMeshHP != null) textMeshHP.Text = FormatHp(totalHp);
        if (hpCoro != null) StopRoutine(hpCoro);
        hpCoro = StartRoutine(Sliders());
        return totalHp - before;
    }

    public void SetTotalHp(float totalHp)
    {
        _maxHpValue = _totalHp = totalHp;
        if (textMeshHP != null) textMeshHP.Text = FormatHp(totalHp);
    }

    public Transform GetTarget() => target != null ? target.Transform : Transform;

    /// <summary>Current over maximum hit points (0 for a bar whose maximum was never set).</summary>
    public float getHPRatio() => _maxHpValue > 0f ? _totalHp / _maxHpValue : 0f;

    /// <summary>How many hits of <paramref name="hitValue"/> the remaining hit points take: with
    /// q = hit points / hit value, round(q + 1) when q's fraction exceeds 0.1, else round(q) (halves to even).
    /// A hit value of 0 or less never ends the fight: 0 is returned rather than a meaningless count.</summary>
    public int getHitCount(float hitValue)
    {
        if (!(hitValue > 0f)) return 0;
        float q = _totalHp / hitValue;
        float fraction = q - MathF.Floor(q);
        return (int)MathF.Round(fraction > 0.1f ? q + 1f : q, MidpointRounding.ToEven);
    }

    private readonly LateSlide _lateSlide;

    public HpBehaviour() => _lateSlide = new LateSlide(this);

    /// <summary>The main slider shows the hit points at once; the late one follows after <see cref="LateDelay"/>.</summary>
    private IEnumerator<Wait> Sliders() => _lateSlide;

    /// <summary>The routine of <see cref="Sliders"/>, kept and started again on every hit.</summary>
    private sealed class LateSlide(HpBehaviour bar) : RoutineBody
    {
        private float _t;

        protected override Wait? Resume()
        {
            switch (Step)
            {
                case 0:
                    if (bar.hpSlinder != null) bar.hpSlinder.Value = bar.getHPRatio();
                    return Wait.ForSeconds(LateDelay);
                case 1:
                    _t = 0f;
                    return Glide();
                case 2:
                    return Glide();
                default:
                    return null;
            }
        }

        private Wait Glide()
        {
            _t += bar.Time.DeltaTime * 8f;
            if (bar.lateHpSlider != null) bar.lateHpSlider.Value = Mathf.Lerp(bar.lateHpSlider.Value, bar.getHPRatio(), _t);
            Then(_t < 1f ? 2 : 3);
            return Wait.NextFrame;
        }
    }
}
