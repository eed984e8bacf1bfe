using System.Numerics;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Rendering;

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

    private static void AddHitEffects(Scene scene)
    {
        var fx = scene.Create<FxManager>("FxManager");
        fx.particlesHit =
        [
            HitBurst(scene, fx, "HitStars", new Color(1f, 0.97f, 0.8f), new Color(1f, 0.75f, 0.3f, 0f), 14, 3f, 6.5f),
            HitBurst(scene, fx, "HitSparks", new Color(1f, 0.85f, 0.35f), new Color(1f, 0.4f, 0.15f, 0f), 18, 4f, 8f),
            HitBurst(scene, fx, "HitPuff", new Color(1f, 1f, 1f, 0.9f), new Color(0.9f, 0.9f, 1f, 0f), 10, 1.5f, 3.5f),
        ];
        var dead = HitBurst(scene, fx, "DeathBurst", new Color(0.75f, 0.55f, 0.95f), new Color(0.35f, 0.3f, 0.45f, 0f), 28, 2.5f, 6f);
        dead.SizeMin = 0.2f;
        dead.SizeMax = 0.42f;
        dead.LifetimeMax = 0.9f;
        dead.Gravity = 2f;
        dead.Additive = false;
        fx.deadParticle = dead;
    }

    private static ParticleEffect HitBurst(Scene scene, FxManager owner, string name, Color start, Color end, int burst, float speedMin, float speedMax)
    {
        var obj = scene.Create(name, owner.Transform);
        var p = obj.AddComponent<ParticleEffect>();
        p.MaxParticles = 48;
        p.Burst = burst;
        p.Duration = 0.05f;
        p.LifetimeMin = 0.18f;
        p.LifetimeMax = 0.4f;
        p.SpeedMin = speedMin;
        p.SpeedMax = speedMax;
        p.SizeMin = 0.1f;
        p.SizeMax = 0.22f;
        p.Drag = 4f;
        p.StartColor = start;
        p.EndColor = end;
        obj.Transform.Position = new Vector3(0, -50f, 0);
        return p;
    }
}
