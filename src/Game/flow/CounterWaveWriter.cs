/// <summary>
/// The HUD strip of the level's stages: a row of boxes, cleared stages green, the current one blue with a
/// pop, a boss stage in its own larger box that keeps its marker, and a pointer over the current box. It
/// also shows the banner that announces a stage and its end. The spawner drives it; the stage list comes
/// from the wave data of the saved wave index.
/// </summary>
public sealed class CounterWaveWriter : Component
{
    /// <summary>Width the strip gives each stage box, and the margin the strip adds around the row.</summary>
    public const float SlotWidth = 32f;
    public const float StripMargin = 52f;
    public const float StripHeight = 95f;
    /// <summary>The size of a boss stage's box.</summary>
    public static readonly Vector2 BossBoxSize = new(40f, 85f);
    /// <summary>The trigger that pops a box and the banner.</summary>
    public const string PopTrigger = "pop";

    /// <summary>The banner's texts; the number is drawn large and in its own colour.</summary>
    public const string ComingFormat = " WAVE <size=95><color=#00D1FF>{0}</color></size> IS COMING!";
    public const string CompletedFormat = "WAVE <size=95><color=#00D1FF>{0}</color></size> COMPLETED!";

    /// <summary>One box of the strip.</summary>
    public sealed class WaveSlot
    {
        /// <summary>The stage index this box stands for (normally its position).</summary>
        public int id;
        /// <summary>The box's fill; its parent is the box itself (image, rectangle, animator with "pop").</summary>
        public UIImage? colorBase;
        /// <summary>The box's own marker.</summary>
        public SceneObject? pointer;
        /// <summary>Whether the stage is a boss stage; set from the wave data each time the strip is drawn.</summary>
        public bool isBoss;
    }


    public WaveSlot[] colorBase = [];
    public SceneObject? pointer;
    public Color greenClr = new(0.35f, 0.85f, 0.35f);
    public Color blueClr = new(0.15f, 0.65f, 1f);
    /// <summary>The box and fill looks of a boss stage.</summary>
    public UISprite? box2;
    public UISprite? fill2;
    private int totalstages;
    /// <summary>The banner: trigger "pop", a text among its children.</summary>
    public Animator? waveAnim;

    /// <summary>The scene's indicator; an empty one on a new, unnamed object when the scene has none.</summary>
    public static CounterWaveWriter GetInstance() => SceneInstance.Get<CounterWaveWriter>("");

    /// <summary>Number of stages of this level.</summary>
    public int TotalStages => totalstages;

    protected override void Awake()
    {
        totalstages = CurrentSet()?.stages.Length ?? 0;
        if (GetComponent<UIRect>() is { } rect) rect.SizeDelta = new Vector2(totalstages * SlotWidth + StripMargin, StripHeight);
    }

    /// <summary>Redraws the strip with <paramref name="currentWave"/> as the current stage.</summary>
    public void OnlySetWave(int currentWave) => SetWave(totalstages, currentWave);

    /// <summary>Announces stage <paramref name="currentWave"/> + 1 and redraws the strip.</summary>
    public void LoadWave(int currentWave)
    {
        SetBanner(ComingFormat, currentWave + 1);
        Invoke(nameof(CallAnim), 0.5f);
        SetWave(totalstages, currentWave);
    }

    /// <summary>Announces that stage number <paramref name="valueWave"/> is completed.</summary>
    public void CompleteWaveAnim(int valueWave) => CallWaveAnim(valueWave);

    private void CallWaveAnim(int valueWave)
    {
        SetBanner(CompletedFormat, valueWave);
        CallAnim();
    }

    private void CallAnim() => waveAnim?.SetTrigger(PopTrigger);

    private void SetBanner(string format, int number)
    {
        var text = waveAnim?.GetComponentInChildren<UIText>(includeInactive: true);
        if (text != null) text.Text = string.Format(CultureInfo.InvariantCulture, format, number);
    }

    private void SetWave(int totalstages, int id)
    {
        var stages = CurrentSet()?.stages;
        float pointerX = 0f;
        for (int i = 0; i < colorBase.Length; i++)
        {
            var slot = colorBase[i];
            var box = slot.colorBase?.Transform.Parent;
            if (i >= totalstages)
            {
                box?.SceneObject.SetActive(false);
                continue;
            }
            slot.isBoss = stages != null && i < stages.Length && stages[i].isBoosScene;
            if (slot.isBoss)
            {
                if (slot.colorBase != null) slot.colorBase.Sprite = fill2;
                if (box?.SceneObject.GetComponent<UIImage>() is { } boxImage) boxImage.Sprite = box2;
                if (box?.SceneObject.GetComponent<UIRect>() is { } boxRect) boxRect.SizeDelta = BossBoxSize;
                slot.pointer?.SetActive(true);
            }
            if (slot.id == id)
            {
                if (box?.SceneObject.GetComponent<UIRect>() is { } boxRect) pointerX = boxRect.AnchoredPosition.X;
                if (slot.colorBase != null) slot.colorBase.Color = blueClr;
                if (!slot.isBoss) slot.pointer?.SetActive(false);
                slot.colorBase?.GetComponentInParent<Animator>()?.SetTrigger(PopTrigger);
            }
            else if (slot.id < id)
            {
                if (slot.colorBase != null) slot.colorBase.Color = greenClr;
                if (!slot.isBoss) slot.pointer?.SetActive(false);
            }
        }
        if (pointer?.GetComponent<UIRect>() is { } pointerRect)
            pointerRect.AnchoredPosition = new Vector2(pointerX, pointerRect.AnchoredPosition.Y);
    }

    /// <summary>The level's wave set: the wave data of this scene's <see cref="GameManager"/> at the saved wave index.</summary>
    private WaveSet? CurrentSet() =>
        Scene.FindFirst<GameManager>(includeInactive: true)?.waveDB?.GetWaveSet(SaveLoadManager.GetTotalWaveCount());
}
