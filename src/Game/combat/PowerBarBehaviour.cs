/// <summary>
/// The player's in-level power meter. Kills and power pickups pour power in; a full bar raises the level by
/// one, empties, shows the new level ("2 LVL"), swaps the arms to the next costume and plays the level-up
/// celebration. A level starts at the level and fill the saved power upgrade gives; level-ups earned during
/// a level are not kept.
/// </summary>
public sealed class PowerBarBehaviour : Component
{
    /// <summary>Rate of the bar's glide toward its fill, per second.</summary>
    public const float SliderRate = 8f;

    private static readonly NumberTexts LevelTexts = new("", " LVL", 1000);

    public PlayerBehaviour? pb;
    public float _totalPower;
    /// <summary>The power level, counted from 0.</summary>
    public int levelC;
    public CostumeBehaviour? cb;
    /// <summary>Authored: power one level needs.</summary>
    public float maxHpValue = 100f;
    /// <summary>Authored: the bar, 0 to 1.</summary>
    public UISlider? powerSlinder;
    /// <summary>Authored: the caption.</summary>
    public UIText? textPower;
    /// <summary>The running glide of the bar toward its fill.</summary>
    public RoutineHandle? hpCoro;

    /// <summary>Power in the bar, never below 0.</summary>
    public float totalPower
    {
        get => _totalPower <= 0f ? 0f : _totalPower;
        set => _totalPower = value <= 0f ? 0f : value;
    }

    /// <summary>Levels gained in this scene.</summary>
    public int LevelsGained { get; private set; }

    /// <summary>The scene's bar: the stored one, else the first found, else a new empty one.</summary>
    public static PowerBarBehaviour GetIsntance() => SceneInstance.Get<PowerBarBehaviour>("PowerBarBehaviour");

    protected override void Start()
    {
        cb = FindFirst<CostumeBehaviour>();
        pb = FindFirst<PlayerBehaviour>();
        StartFromUpgrade();
    }

    /// <summary>Sets the level's starting power from the saved power upgrade: its costume and bar level, and
    /// the bar's fill. Run as the bar starts, and again when power is bought before the fight, so the arms
    /// wear the new costume at once.</summary>
    public void StartFromUpgrade()
    {
        int level = SaveLoadManager.GetIncrementalLevel(3);
        levelC = level / 10;
        totalPower = 0f;
        ShowLevel();
        cb?.UpdateArmLevel(levelC);
        // The square of the upgrade level, not the level: 1, 2, 3, 4, 5 start the bar at 10, 40, 90, 60, 50.
        AddPowerValue(10 * level * level % 100);
    }

    /// <summary>Adds power; a full bar levels up once and empties (what spills over is lost).</summary>
    public void AddPowerValue(float damage)
    {
        totalPower += damage;
        if (maxHpValue > 0f && totalPower / maxHpValue >= 1f)
        {
            levelC++;
            LevelsGained++;
            cb?.UpdateArmLevel(levelC);
            ShowLevel();
            totalPower = 0f;
            powerSlinder?.SetValueWithoutNotify(0f);
            if (Alive(pb))
            {
                pb!.StartRoutine(pb.popHandsAndAnimLevelUp());
                pb.gameUI?.audioManager?.Play(AudioNames.LevelUp);
            }
            return;
        }
        StopRoutine(hpCoro);
        hpCoro = StartRoutine(SlideBar());
    }

    /// <summary>The bar's target fill.</summary>
    public float Fill => maxHpValue > 0f ? totalPower / maxHpValue : 0f;

    /// <summary>The bar's glide: each frame it closes the fraction t of its distance to the fill, t rising by
    /// 8 × the frame time. A level-up leaves it running, so it then glides toward the emptied bar.</summary>
    public IEnumerator<Wait> SlideBar() => _glide;

    private readonly Glide _glide;

    public PowerBarBehaviour() => _glide = new Glide(this);

    /// <summary>The routine of <see cref="SlideBar"/>, kept and started again on every change of the fill.</summary>
    private sealed class Glide(PowerBarBehaviour bar) : RoutineBody
    {
        private float _t;

        protected override Wait? Resume()
        {
            if (Step == 0) _t = 0f;
            else if (!(_t < 1f)) return null;
            _t += SliderRate * bar.Time.DeltaTime;
            bar.powerSlinder?.SetValueWithoutNotify(Mathf.Lerp(bar.powerSlinder.Value, bar.Fill, _t));
            return Wait.NextFrame;
        }
    }

    private void ShowLevel()
    {
        if (textPower != null) textPower.Text = LevelText(levelC + 1);
    }

    /// <summary>The caption for a level counted from 1: "{0} LVL".</summary>
    public static string LevelText(int shown) => LevelTexts[shown];
}
