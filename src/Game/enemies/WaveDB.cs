/// <summary>One spawn entry of a stage: what comes, from which side, with which base values.</summary>
public sealed class enemySet
{
    public int goldPerEnemy;
    public int enemyHP;
    public int enemyAttack;
    public bool createInRight;
    public enemyType typ;
    public buffType buff;
    public float buffValue;
}

/// <summary>A stage: its entries, spawned in order, and the wait after each spawn.</summary>
public sealed class StageSet
{
    public enemySet[] enemies = [];
    public float timeCreateAgain;
    public bool isBoosScene;
}

/// <summary>The stages of one level, played in order.</summary>
public sealed class WaveSet
{
    public StageSet[] stages = [];
}

/// <summary>
/// The wave database: one wave set per level, indexed by the saved wave index, and the growth of enemy hit
/// points and coins with progress. Past the last wave set the levels cycle through the sets from
/// <see cref="loopFromWaveSet"/> on while the saved index (and so the multiplier) keeps growing.
/// </summary>
public sealed class WaveDBSO
{
    public List<WaveSet> waveSet = new();
    public float multiplierPerstage;
    public int increasePerStageCount;
    /// <summary>First wave set of the endless cycle; negative means "the last ten sets".</summary>
    public int loopFromWaveSet = -1;
    /// <summary>Highest difficulty step: once the saved wave index reaches it, enemies stop gaining hit
    /// points and coins (the player's upgrades have caps of their own, so every level stays winnable).</summary>
    public int maxIncreasePerStageCount = DefaultMaxIncreasePerStageCount;
    /// <summary>Growth of enemy attack per difficulty step, as <see cref="multiplierPerstage"/> is for hit
    /// points; 0 (the default) keeps every attack at its base value.</summary>
    public float attackMultiplierPerstage;

    public const int DefaultLoopLength = 10;
    public const int DefaultMaxIncreasePerStageCount = 100;

    /// <summary>Index into <see cref="waveSet"/> of the set a level with saved wave index
    /// <paramref name="waveCount"/> plays; -1 when the database holds no set.</summary>
    public int WaveSetIndexFor(int waveCount)
    {
        int count = waveSet.Count;
        if (count == 0) return -1;
        if (waveCount < 0) return 0;
        if (waveCount < count) return waveCount;
        int from = loopFromWaveSet >= 0 ? Math.Min(loopFromWaveSet, count - 1) : Math.Max(0, count - DefaultLoopLength);
        int span = count - from;
        return from + (waveCount - count) % span;
    }

    /// <summary>The wave set a level with saved wave index <paramref name="waveCount"/> plays, or null.</summary>
    public WaveSet? GetWaveSet(int waveCount)
    {
        int i = WaveSetIndexFor(waveCount);
        return i < 0 ? null : waveSet[i];
    }

    /// <summary>The entry, or null when any index lies outside the data.</summary>
    public enemySet? GetEntry(int waveCount, int stage, int enemyCount)
    {
        var set = GetWaveSet(waveCount);
        if (set == null || stage < 0 || stage >= set.stages.Length) return null;
        var entries = set.stages[stage].enemies;
        return enemyCount < 0 || enemyCount >= entries.Length ? null : entries[enemyCount];
    }

    /// <summary>The difficulty step of the saved wave index: one per <see cref="increasePerStageCount"/>
    /// cleared levels, up to <see cref="maxIncreasePerStageCount"/>.</summary>
    private int Step() => increasePerStageCount <= 0 ? 0
        : Math.Min(SaveLoadManager.GetTotalWaveCount() / increasePerStageCount, Math.Max(0, maxIncreasePerStageCount));

    /// <summary>Scaled hit points of one entry; stores the current progress step as it goes.</summary>
    public float getEnemyHP(int waveCount, int stage, int enemyCount)
    {
        int hp = GetEntry(waveCount, stage, enemyCount)?.enemyHP ?? 0;
        // Stored when it changes: a spawn at the same step writes (and allocates) nothing.
        int step = Step();
        if (SaveLoadManager.GetIncreasePerStageCount() != step) SaveLoadManager.SetIncreasePerStageCount(step);
        return (multiplierPerstage * SaveLoadManager.GetIncreasePerStageCount() + 1) * hp;
    }

    /// <summary>Scaled attack of one entry: the base × (1 + <see cref="attackMultiplierPerstage"/> × step),
    /// rounded to a whole number so every damage text stays whole; the base itself without the growth.</summary>
    public float getEnemyAttack(int waveCount, int stage, int enemyCount)
    {
        int attack = GetEntry(waveCount, stage, enemyCount)?.enemyAttack ?? 0;
        if (attackMultiplierPerstage <= 0f) return attack;
        return MathF.Round(attack * (1f + attackMultiplierPerstage * Step()), MidpointRounding.AwayFromZero);
    }

    /// <summary>Scaled coins of one entry: whole multiples only, from the step last stored by <see cref="getEnemyHP"/>.</summary>
    public float getEnemyGold(int waveCount, int stage, int enemyCount)
    {
        int gold = GetEntry(waveCount, stage, enemyCount)?.goldPerEnemy ?? 0;
        int factor = (int)(multiplierPerstage * SaveLoadManager.GetIncreasePerStageCount() + 1);
        return gold * factor;
    }
}
