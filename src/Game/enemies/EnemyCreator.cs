/// <summary>
/// The spawner: plays the level's wave set stage by stage beside the player, never more than three enemies
/// alive at once. A stage is complete when each of its enemies has died (boxes do not count); after the
/// last stage it stores the next wave index and runs the level-complete sequence.
/// </summary>
public sealed class EnemyCreator : Component
{

    /// <summary>Most enemies alive at once.</summary>
    public const int MaxAlive = 3;

    public InGameUI? gameUI;
    public int eventWaveCount;
    public PlayerBehaviour? pb;
    public int stageCount;
    public int totalStageCount;
    public int totalWaveEnemyCount;
    public int createdTotalWaveEnemy;
    public int createdEnemyIncSecene;
    public int deadEnemyIncSecene;
    public int totalDeadEnemyCount;

    /// <summary>When true (the game's way) an enemy's body is put away after its removal and the next enemy of
    /// its kind reuses it; when false each enemy is built new and destroyed (tests compare the two).</summary>
    public bool reuseEnemies = true;

    private bool _levelDone;
    private readonly Func<bool> _moveLearnt = static () => SaveLoadManager.GetTutorial("move");
    private readonly Func<bool> _tapped;
    private readonly Func<bool> _roomForOneMore;

    public EnemyCreator()
    {
        _tapped = () => gameUI == null || Scene.Level.Flow.Started;
        _roomForOneMore = () => TotalEnemyInScene() < MaxAlive;
    }

    /// <summary>The scene's spawner; an empty one on a new object named "WaveControllerr" when the scene has none.</summary>
    public static EnemyCreator Instance => SceneInstance.Get<EnemyCreator>("WaveControllerr");

    /// <summary>True once the last stage of this level has been cleared.</summary>
    public bool LevelDone => _levelDone;

    /// <summary>The enemies alive now.</summary>
    public int TotalEnemyInScene() => createdEnemyIncSecene - deadEnemyIncSecene;

    /// <summary>Whether the level's waves hold a boss stage (its prize is larger).</summary>
    public bool IsBossLevel { get; private set; }

    private WaveDBSO? WaveDB => GameManager.Instance.waveDB;
    private EnemyDBSO? EnemyDB => GameManager.Instance.enemyDB;

    protected override void Start()
    {
        pb = FindFirst<PlayerBehaviour>();
        gameUI = FindFirst<InGameUI>();
        eventWaveCount = SaveLoadManager.GetTotalWaveCount();
        gameUI?.WaveStartAndFinished(true, eventWaveCount);
        stageCount = 0;
        var set = WaveDB?.GetWaveSet(eventWaveCount);
        CounterWaveWriter.GetInstance().OnlySetWave(stageCount);
        if (set == null)
        {
            World.Log.Once("waves:none", "error: the level has no wave data; no enemies will come");
            return;
        }
        totalStageCount = set.stages.Length;
        IsBossLevel = Array.Exists(set.stages, s => s.isBoosScene);
        StartRoutine(WaveCreate(eventWaveCount));
    }

    private bool Finished => Scene.Level.Flow.Finished;

    private IEnumerator<Wait> WaveCreate(int wcount)
    {
        if (!SaveLoadManager.GetTutorial("move"))
        {
            yield return Wait.Until(_moveLearnt);
            yield return Wait.ForSeconds(0.1f);
        }
        yield return Wait.ForSeconds(0.1f);
        CounterWaveWriter.GetInstance().OnlySetWave(stageCount);
        // A scene without the level screen (a test's) has nobody to tap: its waves start at once.
        yield return Wait.Until(_tapped);
        CounterWaveWriter.GetInstance().LoadWave(stageCount);
        yield return Wait.ForSeconds(0.25f);
        if (Finished) yield break;

        // The routine plays the stage it started with: once the stage's enemies are all down the next
        // stage's routine begins, while this one may still have boxes of its own stage to place.
        int stageIndex = stageCount;
        var stage = CurrentStage(wcount);
        if (stage == null)
        {
            // A wave set without this stage: nothing to fight, so the stage counts as cleared.
            World.Log.Once("waves:nostage", $"warning: wave set {wcount} has no stage {stageIndex}; it is skipped");
            StageCompleted();
            yield break;
        }
        WriteTexts(stage);
        int enemies = CalculateTotalEnemy(stage);
        createdTotalWaveEnemy = enemies;
        totalWaveEnemyCount = stage.enemies.Length;
        for (int ik = 0; ik < stage.enemies.Length; ik++)
        {
            if (Finished) yield break;
            Spawn(wcount, stageIndex, ik, stage.enemies[ik]);
            yield return Wait.ForSeconds(stage.timeCreateAgain);
            yield return Wait.Until(_roomForOneMore);
        }
        if (enemies == 0 && !Finished)
        {
            // A stage of boxes alone (or of nothing) has no death to wait for: it is cleared once spawned.
            World.Log.Once("waves:noenemy", $"warning: stage {stageIndex} of wave set {wcount} has no enemy; it counts as cleared");
            StageCompleted();
        }
    }

    private StageSet? CurrentStage(int wcount)
    {
        var set = WaveDB?.GetWaveSet(wcount);
        return set == null || stageCount < 0 || stageCount >= set.stages.Length ? null : set.stages[stageCount];
    }

    /// <summary>Writes the texts the stage's boxes and pickups will show as the stage begins, so that none is
    /// written for the first time in the fight (each is made once per process and kept).</summary>
    private static void WriteTexts(StageSet stage)
    {
        foreach (var e in stage.enemies)
        {
            if (CombatKinds.IsBox(e.typ)) PunchingBag.WriteTexts(CombatKinds.ToBoxStat(e.typ), e.buffValue);
            else if (e.buff != buffType.none) BuffBehaviour.BonusText(e.buff, e.buffValue);
        }
    }

    /// <summary>The stage's entries that are enemies, not boxes.</summary>
    private static int CalculateTotalEnemy(StageSet stage)
    {
        int count = 0;
        foreach (var e in stage.enemies)
            if (!CombatKinds.IsBox(e.typ)) count++;
        return count;
    }

    private void Spawn(int wcount, int stageIndex, int ik, enemySet entry)
    {
        var db = EnemyDB;
        if (db == null || pb == null) return;
        if (!db.Has(entry.typ))
            World.Log.Once("waves:kind:" + entry.typ, $"warning: the enemy table has no template for {entry.typ}; its first template stands in");
        var template = db.GetTypeEnemy(entry.typ);
        bool isBox = CombatKinds.IsBox(entry.typ);
        if (template == null)
        {
            World.Log.Once("waves:emptytable", "error: the enemy table is empty; entries are skipped");
            // The stage still has to end: a skipped enemy counts as if it had come and gone.
            if (!isBox) { createdEnemyIncSecene++; DeadEnemy(); }
            return;
        }

        var side = entry.createInRight ? Vector3.UnitX : -Vector3.UnitX;
        var origin = pb.Transform.Position;
        var at = origin + side * (pb.attackRange + 4f);
        var obj = TakeEnemy(template, at);
        float hp = pb.levelStatDamage + pb.levelStatEvolveDamage;
        float attack, gold;
        if (!isBox)
        {
            hp += WaveDB!.getEnemyHP(wcount, stageIndex, ik);
            attack = WaveDB.getEnemyAttack(wcount, stageIndex, ik);
            gold = WaveDB.getEnemyGold(wcount, stageIndex, ik);
            createdEnemyIncSecene++;
        }
        else
        {
            obj.Transform.Position = origin + side * Random.Range(2.5f, 3f);
            obj.GetComponentInChildren<PunchingBag>(includeInactive: true)?.ResetStatValue(entry.buffValue, CombatKinds.ToBoxStat(entry.typ));
            attack = 1;
            gold = 1;
        }
        obj.GetComponent<IEnemy>()?.SetStart(hp, attack, gold, 1, entry.buff, entry.buffValue);
    }

    /// <summary>An enemy (or a box) of <paramref name="template"/> at <paramref name="at"/>: a put-away one sent
    /// out again as new when there is one, else a new one that will be put away in its turn.</summary>
    private SceneObject TakeEnemy(Template template, Vector3 at)
    {
        if (!reuseEnemies) return Scene.Instantiate(template, at, Quaternion.Identity);
        var kept = Scene.TakeStocked(template);
        if (kept == null) return Scene.Make(template, at, Quaternion.Identity);
        if (kept.GetComponent<EnemyBehaviour>() is { } enemy) enemy.Respawn(at, Quaternion.Identity);
        else if (kept.GetComponent<PunchingBag>() is { } box) box.Respawn(at, Quaternion.Identity);
        else
        {
            kept.Transform.SetPositionAndRotation(at, Quaternion.Identity);
            kept.SetActive(true);
        }
        return kept;
    }

    /// <summary>Called once by each dying enemy (never by boxes).</summary>
    public void DeadEnemy()
    {
        deadEnemyIncSecene++;
        totalDeadEnemyCount++;
        // After the player's death the level can no longer be won.
        if (!_levelDone && !Finished && totalDeadEnemyCount == createdTotalWaveEnemy) StageCompleted();
        pb?.FinishedFight();
    }

    private void StageCompleted()
    {
        stageCount++;
        CounterWaveWriter.GetInstance().CompleteWaveAnim(stageCount);
        if (stageCount >= totalStageCount)
        {
            _levelDone = true;
            SaveLoadManager.SetTotalWaveCount();
            if (gameUI != null)
            {
                gameUI.WaveStartAndFinished(false, eventWaveCount - 1);
                StartRoutine(gameUI.LevelComplete());
            }
            pb?.Complete();
        }
        else Invoke(nameof(CallCreator), 1f);
        totalDeadEnemyCount = 0;
    }

    private void CallCreator()
    {
        if (!_levelDone) StartRoutine(WaveCreate(eventWaveCount));
    }
}
