/// <summary>
/// The level-complete screen's account of the level: the kills, the best combo, the hits taken and the coins
/// from kills, with the prize counted up below them, and a "best" mark on each figure that beat the player's
/// earlier result on this level. The best results are kept per level under "levelBest_" + the level number.
/// </summary>
public sealed partial class InGameUI
{
    /// <summary>The figures of one level's result, in the order the screen lists them.</summary>
    public readonly record struct LevelResultFigures(int Kills, int BestCombo, int HitsTaken, long KillCoins, long Prize)
    {
        /// <summary>Per figure, whether this result beat <paramref name="earlier"/> (fewer hits is better).</summary>
        public bool[] Beats(LevelResultFigures earlier) =>
        [
            Kills > earlier.Kills, BestCombo > earlier.BestCombo, HitsTaken < earlier.HitsTaken,
            KillCoins > earlier.KillCoins, Prize > earlier.Prize,
        ];

        /// <summary>The better of the two, figure by figure.</summary>
        public LevelResultFigures Best(LevelResultFigures earlier) => new(Math.Max(Kills, earlier.Kills),
            Math.Max(BestCombo, earlier.BestCombo), Math.Min(HitsTaken, earlier.HitsTaken),
            Math.Max(KillCoins, earlier.KillCoins), Math.Max(Prize, earlier.Prize));
    }

    // ---- authored ----
    /// <summary>The value texts of the kills, best combo, hits taken and coins-from-kills rows.</summary>
    public UIText?[] summaryTexts = new UIText?[4];
    /// <summary>The "best" marks of the kills, best combo, hits taken, coins-from-kills and prize rows.</summary>
    public SceneObject?[] bestMarks = new SceneObject?[5];

    /// <summary>The figures the complete screen shows; set when its panel opens.</summary>
    public LevelResultFigures? Summary { get; private set; }
    /// <summary>Which figures beat the earlier best of this level (all false on a first completion).</summary>
    public bool[] BeatBest { get; private set; } = new bool[5];

    /// <summary>Fills the account of the level and keeps the best result of it.</summary>
    private void ShowSummary()
    {
        var player = FindFirst<PlayerBehaviour>();
        var spawner = FindFirst<EnemyCreator>();
        var figures = new LevelResultFigures(spawner?.deadEnemyIncSecene ?? 0, ComboCounter.GetInstance().ComboPeak,
            player?.HitsTaken ?? 0, player?.KillCoins ?? 0, Prize);
        Summary = figures;
        int level = SaveLoadManager.GetFakeLevel();
        var earlier = SaveLoadManager.GetLevelBest(level);
        BeatBest = earlier is { } e ? figures.Beats(e) : new bool[5];
        SaveLoadManager.SetLevelBest(level, earlier is { } b ? figures.Best(b) : figures);

        SetSummary(0, figures.Kills);
        SetSummary(1, figures.BestCombo);
        SetSummary(2, figures.HitsTaken);
        SetSummary(3, figures.KillCoins);
        // The prize's mark waits for its count-up (ShowPrizeBest).
        for (int i = 0; i < bestMarks.Length; i++) bestMarks[i]?.SetActive(i != PrizeRow && i < BeatBest.Length && BeatBest[i]);
    }

    private const int PrizeRow = 4;

    /// <summary>The prize has counted up: its mark shows when it beat the earlier best.</summary>
    private void ShowPrizeBest()
    {
        if (PrizeRow < bestMarks.Length) bestMarks[PrizeRow]?.SetActive(BeatBest.Length > PrizeRow && BeatBest[PrizeRow]);
    }

    private void SetSummary(int row, long value)
    {
        if (row < summaryTexts.Length && summaryTexts[row] is { } text) text.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
