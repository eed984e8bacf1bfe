using System.Numerics;
using LaneBrawler.Content;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Physics;

namespace LaneBrawler.Game.Tests.Enemies;

/// <summary>
/// A small lane for enemy tests: a started level (<see cref="InGameUI"/>), the real player on the player
/// layer with a recording health bar, and enemies made from the real templates, placed and started as the
/// spawner does.
/// </summary>
internal sealed class EnemyArena : IDisposable
{
    private EnemyArena(GameWorld world, PlayerBehaviour player, RecordingHp playerHp, InGameUI ui)
    {
        World = world;
        Player = player;
        PlayerHp = playerHp;
        Ui = ui;
    }

    public GameWorld World { get; }
    public PlayerBehaviour Player { get; }
    public RecordingHp PlayerHp { get; }
    public InGameUI Ui { get; }
    public Scene Scene => World.Scene;

    public static EnemyArena Create(Vector3? playerAt = null, bool started = true)
    {
        PlayerBehaviour? player = null;
        RecordingHp? hp = null;
        InGameUI? ui = null;
        var world = GameWorld.Fixture(scene =>
        {
            ui = scene.Create<InGameUI>("InGameUI");
            ui.levelStarted = started;
            var root = scene.Create("Player");
            root.Layer = GameLayers.Player;
            root.Transform.Position = playerAt ?? Vector3.Zero;
            var capsule = root.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.42f;
            capsule.Height = 2f;
            capsule.Center = new Vector3(0, 1, 0);
            player = root.AddComponent<PlayerBehaviour>();
            hp = scene.Create<RecordingHp>("PlayerHp", root.Transform);
        });
        return new EnemyArena(world, player!, hp!, ui!);
    }

    /// <summary>Instantiates the kind's template at <paramref name="at"/> and hands it its values.</summary>
    public T Spawn<T>(enemyType kind, Vector3 at, float hp = 100f, float attack = 7f, float gold = 3f,
        buffType buff = buffType.none, float buffValue = 0f, bool start = true, Action<T>? before = null) where T : EnemyBehaviour
    {
        var template = EnemyTemplates.For(kind) ?? throw new ArgumentException($"no template for {kind}");
        return Spawn(template, at, hp, attack, gold, buff, buffValue, start, before);
    }

    /// <summary>Instantiates <paramref name="template"/> at <paramref name="at"/> and hands it its values.</summary>
    public T Spawn<T>(Template template, Vector3 at, float hp = 100f, float attack = 7f, float gold = 3f,
        buffType buff = buffType.none, float buffValue = 0f, bool start = true, Action<T>? before = null) where T : EnemyBehaviour
    {
        var obj = Scene.Instantiate(template, at, Quaternion.Identity);
        var enemy = obj.GetComponent<T>() ?? throw new InvalidOperationException($"{template.Name} has no {typeof(T).Name}");
        before?.Invoke(enemy);
        if (start) enemy.SetStart(hp, attack, gold, 1f, buff, buffValue);
        return enemy;
    }

    public EnemyBehaviour Spawn(enemyType kind, Vector3 at, float hp = 100f, float attack = 7f) => Spawn<EnemyBehaviour>(kind, at, hp, attack);

    public void Frames(int n) => World.Frames(n);
    public void Seconds(float s) => World.Seconds(s);

    /// <summary>Runs frames until the condition holds; fails the test when it never does.</summary>
    public void Until(Func<bool> condition, float maxSeconds, string what)
    {
        Assert.True(World.RunUntil(condition, (int)(maxSeconds * 60f) + 1), $"timed out waiting for: {what}");
    }

    public void Dispose() => World.Dispose();
}

/// <summary>
/// A health bar that records what it is told: the hit points and the kill call of a real bar (the owner is
/// the first character above it), and the list of hits.
/// </summary>
internal sealed class RecordingHp : Component, IHPControl
{
    public float Max;
    public float Current;
    public readonly List<float> Hits = new();
    public int DeadCalls;

    public bool isLastHit(float damage) => damage >= MathF.Max(0f, Current);

    public void SetHpValue(float damage)
    {
        Hits.Add(damage);
        Current = MathF.Max(0f, Current - damage);
        if (Current > 0f) return;
        DeadCalls++;
        SceneObject.Transform.Parent?.SceneObject.GetComponentInParent<ICharacter>()?.Dead();
    }

    public void SetTotalHp(float totalHp) => Max = Current = totalHp;

    public Transform GetTarget() => Transform;

    public float getHPRatio() => Max <= 0 ? 0 : Current / Max;
}
