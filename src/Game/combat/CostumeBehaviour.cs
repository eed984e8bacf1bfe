/// <summary>
/// The arms' costume: one arm model per power level, exactly one shown. It shows the first when it is
/// created, so the power bar's choice at its start wins whatever order the two start in. A level past the
/// last model keeps the last one.
/// </summary>
public sealed class CostumeBehaviour : Component
{
    /// <summary>Authored: the arm models, level 0 first.</summary>
    public SceneObject[] armLevels = [];

    /// <summary>The model shown, or −1 without models.</summary>
    public int Shown { get; private set; } = -1;

    protected override void Awake() => UpdateArmLevel(0);

    public void UpdateArmLevel(int level)
    {
        if (armLevels.Length == 0) return;
        int shown = Math.Clamp(level, 0, armLevels.Length - 1);
        foreach (var model in armLevels) model.SetActive(false);
        armLevels[shown].SetActive(true);
        Shown = shown;
    }
}
