/// <summary>
/// The combo: every landed punch raises it, its badge ("x7") shows from 3 hits on and grows and warms in
/// colour toward 20, and a combo of 3 or more times out after <see cref="comboResetter"/> seconds without a
/// hit. The same hits charge the tornado button: once more hits than the current threshold have been counted,
/// the button pops up and the player's tornado is armed; the charge starts again when the tornado ends. The
/// button's ring fills by one part per hit of the hits that arm it, so it is full exactly when it can fire.
/// </summary>
public sealed class ComboCounter : Component
{
    /// <summary>The combo at which the badge reaches its largest size and warmest colour.</summary>
    public const int FullCombo = 20;
    public const float MinTextScale = 0.7f;
    public const float MaxTextScale = 1.5f;
    /// <summary>Rate at which the button's fill follows its target, per second.</summary>
    public const float FillRate = 20f;

    private static readonly NumberTexts ComboTexts = new("x", "", 1000);

    public PlayerBehaviour? pb;
    /// <summary>Authored: the badge's animation; triggers "scale" and "unScale".</summary>
    public Animator? scaleAnim;
    /// <summary>Authored: the combo text's animation; triggers "pop" and "popUlti".</summary>
    public Animator? animCombo;
    /// <summary>Authored: the tornado button's fill, 0 to 1.</summary>
    public UIImage? fillBtn;
    /// <summary>Authored: the combo text.</summary>
    public UIText? scaleable;
    public int comboCounting;
    public bool isScaled;
    public int ultiCounter;
    /// <summary>Authored: hits needed for the first, second, … tornado of a level.</summary>
    public int[] ultiOpenCounts = [10];
    public bool countForUlti;
    public int counterForUltiFill;
    public bool isActivatedUlti;
    public bool comboStarted;
    public float _comboResetter;
    /// <summary>Authored: combo time-out, seconds.</summary>
    public float comboResetter = 2f;
    /// <summary>Authored: the text's colour at combo 0 and at combo 20.</summary>
    public Color startColor = Color.White;
    public Color endColor = Color.Red;
    public float fillValue;
    public float fillValueScale;

    /// <summary>The highest combo reached in this scene.</summary>
    public int ComboPeak { get; private set; }

    /// <summary>The scene's counter: the stored one, else the first found, else a new empty one.</summary>
    public static ComboCounter GetInstance() => SceneInstance.Get<ComboCounter>("ComboCounter");

    protected override void Start()
    {
        countForUlti = true;
        pb = FindFirst<PlayerBehaviour>();
        fillValue = 0f;
    }

    /// <summary>Hits the current tornado needs. Once a level has given more tornadoes than the list has
    /// entries, every later tornado needs as many as the last entry.</summary>
    public int CurrentThreshold =>
        ultiOpenCounts.Length == 0 ? int.MaxValue : ultiOpenCounts[Math.Min(ultiCounter, ultiOpenCounts.Length - 1)];

    /// <summary>A punch has landed (never called for tornado hits).</summary>
    public void AddCombo()
    {
        comboStarted = true;
        _comboResetter = comboResetter;
        comboCounting++;
        if (comboCounting > ComboPeak) ComboPeak = comboCounting;
        if (comboCounting >= 3 && !isScaled)
        {
            isScaled = true;
            scaleAnim?.SetTrigger("scale");
        }
        fillValueScale = comboCounting / (float)FullCombo;

        if (countForUlti)
        {
            counterForUltiFill++;
            int needed = CurrentThreshold;
            // One hit more than the threshold arms the button, so the ring counts to that hit: it closes
            // exactly when the button can fire, never a hit before.
            fillValue = counterForUltiFill / (needed + 1f);
            if (counterForUltiFill > needed && !isActivatedUlti)
            {
                isActivatedUlti = true;
                ultiCounter++;
                if (Alive(pb)) pb!.ActivateUltiButton();
                countForUlti = false;
                WriteCombo(true);
                return;
            }
        }
        WriteCombo(false);
    }

    /// <summary>Shows the running combo and pops the text (the bigger pop when the button armed).</summary>
    public void WriteCombo(bool isUlti)
    {
        if (scaleable != null) scaleable.Text = ComboText(comboCounting);
        animCombo?.SetTrigger(isUlti ? "popUlti" : "pop");
    }

    /// <summary>The tornado button's press empties the charge.</summary>
    public void ResetFill()
    {
        counterForUltiFill = 0;
        fillValue = 0f;
    }

    /// <summary>The tornado has ended: hits charge the next one.</summary>
    public void CountForUlti() => countForUlti = true;

    protected override void Update()
    {
        if (comboStarted)
        {
            _comboResetter -= Time.DeltaTime;
            // A combo of 1 or 2 never times out: it waits for the next hit.
            if (_comboResetter < 0f && isScaled)
            {
                isScaled = false;
                isActivatedUlti = false;
                scaleAnim?.SetTrigger("unScale");
                comboCounting = 0;
            }
        }

        if (fillBtn != null && fillBtn.FillAmount != fillValue)
            fillBtn.FillAmount = Mathf.Lerp(fillBtn.FillAmount, fillValue, Time.DeltaTime * FillRate);

        if (scaleable != null)
        {
            float u = Mathf.Clamp01(fillValueScale);
            var scale = Vector3.One * (MinTextScale + (MaxTextScale - MinTextScale) * u);
            var node = scaleable.Transform;
            if (node.LocalScale != scale) node.LocalScale = scale;
            scaleable.Color = Color.Lerp(startColor, endColor, u);
        }
    }

    /// <summary>"x" followed by the count.</summary>
    public static string ComboText(int count) => ComboTexts[count];
}
