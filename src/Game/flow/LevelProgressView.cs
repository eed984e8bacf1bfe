/// <summary>
/// Fills the level progress bar with the share of the level's stages cleared, counting the enemies already
/// down in the stage under way, and eases the bar toward it.
/// </summary>
public sealed class LevelProgressView : Component
{
    public float easeRate = 4f;
    private UISlider? _slider;
    private EnemyCreator? _creator;

    protected override void Start()
    {
        _slider = GetComponent<UISlider>();
        _creator = FindFirst<EnemyCreator>();
    }

    /// <summary>Cleared share of the level, 0 to 1.</summary>
    public static float Progress(EnemyCreator creator)
    {
        if (creator.totalStageCount <= 0) return 0f;
        float stage = creator.createdTotalWaveEnemy > 0
            ? Mathf.Clamp01((float)creator.totalDeadEnemyCount / creator.createdTotalWaveEnemy)
            : 0f;
        return Mathf.Clamp01((creator.stageCount + stage) / creator.totalStageCount);
    }

    protected override void Update()
    {
        if (_slider == null || !Alive(_creator)) return;
        float target = _creator!.LevelDone ? 1f : Progress(_creator);
        float k = Mathf.Clamp01(Time.DeltaTime * easeRate);
        _slider.SetValueWithoutNotify(_slider.Value + (target - _slider.Value) * k);
    }
}
