using LaneBrawler.Engine.Hosting;

namespace LaneBrawler.Content.Bot;

/// <summary>
/// A busy fight for measuring the frame: the level scene past the tutorial with the bot playing, and the
/// level's wave set swapped for one endless stage made of the shipped entries of levels 11 to 20 (every
/// enemy kind, boxes between), so the spawner keeps three enemies coming, punches land, boxes break into
/// pickups and floating texts are always in flight. <see cref="AddEnemies"/> puts more on the lane than the
/// game's cap, for the scaling table.
/// </summary>
public sealed class BusyFight
{
    /// <summary>The saved wave index the fight plays at (the hit points and coins of level 13).</summary>
    public const int WaveIndex = 12;

    private readonly AutoPlayer _bot;
    private int _extra;

    /// <summary>Bodies of each kind of the fight built (and woken) while it is set up, for the spawner to reuse:
    /// more than can be out at once (three on the lane and those still being removed), so the fight never
    /// builds one.</summary>
    public const int StockPerKind = 6;

    /// <param name="tough">Enemies that never fall and never hurt (for a fight of constant size).</param>
    /// <param name="recorded">Record the level's replay as the game does (saves noted as they are read).</param>
    /// <param name="prepare">Seeds saved values (equipped cards, stats) before the level loads.</param>
    public BusyFight(ulong seed = 1, bool tough = false, EngineLog? log = null, bool recorded = false, Action<IPreferencesStore>? prepare = null)
    {
        // Services that keep nothing: a recording double would grow its lists as the fight goes on.
        var store = new MemoryPreferencesStore();
        var tracking = recorded ? new Engine.Replay.TrackingPreferences(store) : null;
        var services = new Services
        {
            Preferences = tracking ?? (IPreferencesStore)store,
            Analytics = new RecordingAnalytics(),
            Haptics = new NoHaptics(),
            Audio = new SilentAudio(),
        };
        services.Preferences.SetInt("GetTotalWaveCount", WaveIndex);
        services.Preferences.SetInt("fakeLevel", WaveIndex + 1);
        prepare?.Invoke(services.Preferences);
        World = GameBootstrap.CreateWorld(services, seed, log ?? new EngineLog(_ => { }),
            beforeLoad: tracking == null ? null : w => Replays.LevelAttemptReport.Recorder(w, "bench", false, tracking));
        // The tutorial is done: saved through the new world's store, then the level loads again to read it.
        foreach (var step in (string[])[TutorialManager.MoveStep, TutorialManager.PunchStep, TutorialManager.DodgeStep, TutorialManager.TornadoStep])
            SaveLoadManager.SetTutorial(step, true);
        World.LoadNow(GameBootstrap.LevelSceneIndex);
        GameManager.Instance.waveDB = EndlessWaves(WaveData.Shipped.Waves, tough);
        StockEnemies(GameManager.Instance.waveDB);
        Host = new HeadlessHost(World);
        _bot = new AutoPlayer(World);
        Host.BeforeFrame = _ =>
        {
            _bot.BeforeFrame();
            if (KeepTornadoSpinning) SpinTornado();
        };
        Tough = tough;
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public bool Tough { get; }

    /// <summary>When set, a new tornado starts as soon as the last one ends, so one is always spinning.</summary>
    public bool KeepTornadoSpinning { get; set; }

    private void SpinTornado()
    {
        var player = World.Scene?.FindFirst<PlayerBehaviour>();
        if (player == null || player.tornadoOpen || !player.GetIsMove()) return;
        player.ActivateUltiButton();
        player.UltiRun();
    }

    /// <summary>The bot taps to start; the fight runs from then on.</summary>
    public void Frame() => Host.Frame();

    public void Frames(int count) => Host.Frames(count);

    /// <summary>Live enemies on the lane (boxes not counted).</summary>
    public int LiveEnemies => EnemyCreator.Instance.TotalEnemyInScene() + _extra;

    /// <summary>Spawns <paramref name="count"/> more enemies beyond the cap, spread along both sides.</summary>
    public void AddEnemies(int count)
    {
        var db = GameManager.Instance.enemyDB ?? throw new InvalidOperationException("the level has no enemy table");
        var player = World.Scene!.FindFirst<PlayerBehaviour>() ?? throw new InvalidOperationException("the level has no player");
        enemyType[] kinds = [enemyType.regularEnemy, enemyType.tallEnemy, enemyType.fatNormal, enemyType.fatHammerEnemy, enemyType.tallStick];
        for (int i = 0; i < count; i++)
        {
            var template = db.GetTypeEnemy(kinds[i % kinds.Length])!;
            float side = i % 2 == 0 ? 1f : -1f;
            var at = player.Transform.Position + new Vector3(side * (6f + i / 2 * 0.9f), 0f, 0f);
            var obj = World.Scene.Instantiate(template, at, Quaternion.Identity);
            obj.GetComponent<IEnemy>()?.SetStart(Tough ? ToughHp : 40f, Tough ? 0f : 1f, 1f, 1f, buffType.none, 0f);
            _extra++;
        }
    }

    private const float ToughHp = 1e9f;

    /// <summary>Builds <see cref="StockPerKind"/> bodies of each enemy kind the stage names.</summary>
    private void StockEnemies(WaveDBSO waves)
    {
        var scene = World.Scene!;
        var db = GameManager.Instance.enemyDB;
        if (db == null) return;
        var kinds = new HashSet<enemyType>();
        foreach (var e in waves.GetWaveSet(WaveIndex)!.stages[0].enemies)
            if (!CombatKinds.IsBox(e.typ) && kinds.Add(e.typ) && db.GetTypeEnemy(e.typ) is { } template)
                scene.Stock(template, StockPerKind, awake: true);
    }

    /// <summary>One stage of the shipped entries of levels 11 to 20, repeated; tough ones when asked.</summary>
    private static WaveDBSO EndlessWaves(WaveDBSO shipped, bool tough)
    {
        var entries = new List<enemySet>();
        for (int level = 10; level < 20; level++)
            foreach (var stage in shipped.GetWaveSet(level)!.stages)
                foreach (var e in stage.enemies)
                    if (e.typ != enemyType.bossEnemy)
                        entries.Add(tough ? ToughCopy(e) : e);
        var all = new List<enemySet>();
        for (int i = 0; i < 20; i++) all.AddRange(entries);
        var set = new WaveSet { stages = [new StageSet { enemies = all.ToArray(), timeCreateAgain = 0.8f }] };
        var waves = new WaveDBSO
        {
            multiplierPerstage = shipped.multiplierPerstage,
            increasePerStageCount = shipped.increasePerStageCount,
        };
        for (int i = 0; i <= WaveIndex; i++) waves.waveSet.Add(set);
        return waves;
    }

    private static enemySet ToughCopy(enemySet e) => new()
    {
        typ = e.typ,
        createInRight = e.createInRight,
        enemyHP = (int)ToughHp,
        enemyAttack = 0,
        goldPerEnemy = e.goldPerEnemy,
        buff = e.buff,
        buffValue = e.buffValue,
    };
}
