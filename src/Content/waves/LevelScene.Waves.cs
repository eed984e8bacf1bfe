namespace LaneBrawler.Content;

public static partial class LevelScene
{
    /// <summary>The wave side of the level: the data holder, the spawner, the hit effects and the tutorial.</summary>
    static partial void AddWaves(Scene scene, LevelRefs refs)
    {
        var data = WaveData.Shipped;
        foreach (var warning in data.Warnings) scene.World.Log.Once("wavedata:" + warning, "warning: " + warning);

        var manager = scene.Create<GameManager>("GameManager");
        manager.waveDB = data.Waves;
        manager.enemyDB = data.Enemies;
        scene.Create<EnemyCreator>("EnemyCreator");
        AddHitEffects(scene);
        TutorialView.Build(scene, refs.HintRoot ?? refs.CanvasRoot);
    }

    /// <summary>The short bursts where a blow lands; each pooled effect is moved to the hit and played.</summary>
    private static readonly ParticlePreset Hit = new(Burst: 14, Lifetime: (0.18f, 0.4f), Speed: (3f, 6.5f), Size: (0.1f, 0.22f),
        Start: Color.White, End: ParticlePreset.Faded(Color.White), Duration: 0.05f, Drag: 4f, MaxParticles: 48);

    private static void AddHitEffects(Scene scene)
    {
        var fx = scene.Create<FxManager>("FxManager");
        fx.particlesHit =
        [
            HitBurst(scene, fx, "HitStars", Hit with { Start = new Color(1f, 0.97f, 0.8f), End = new Color(1f, 0.75f, 0.3f, 0f) }),
            HitBurst(scene, fx, "HitSparks", Hit with { Burst = 18, Speed = (4f, 8f), Start = new Color(1f, 0.85f, 0.35f), End = new Color(1f, 0.4f, 0.15f, 0f) }),
            HitBurst(scene, fx, "HitPuff", Hit with { Burst = 10, Speed = (1.5f, 3.5f), Start = new Color(1f, 1f, 1f, 0.9f), End = new Color(0.9f, 0.9f, 1f, 0f) }),
        ];
        fx.deadParticle = HitBurst(scene, fx, "DeathBurst", Hit with
        {
            Burst = 28, Speed = (2.5f, 6f), Size = (0.2f, 0.42f), Lifetime = (0.18f, 0.9f), Gravity = 2f, Additive = false,
            Start = new Color(0.75f, 0.55f, 0.95f), End = new Color(0.35f, 0.3f, 0.45f, 0f),
        });
    }

    /// <summary>A hit effect parked out of sight under the lane until it is played.</summary>
    private static ParticleEffect HitBurst(Scene scene, FxManager owner, string name, ParticlePreset preset)
    {
        var p = preset.Spawn(scene, owner.Transform, name, Vector3.Zero);
        p.Transform.Position = new Vector3(0, -50f, 0);
        return p;
    }
}
