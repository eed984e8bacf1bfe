using System.Numerics;
using LaneBrawler.Content;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Physics;

namespace LaneBrawler.Game.Tests.Combat;

/// <summary>A punchable stand-in: a capsule on the enemy layer that records the hits it takes.</summary>
internal sealed class TestEnemy : Component, IEnemy
{
    public readonly record struct Taken(float Damage, Vector3 Point, hitType Type, int Frame);

    /// <summary>
    /// Settable at any time, since GetIsPushable reads it on each call.
    /// </summary>
    public bool pushable = true;
    public Transform? pushPoint;
    public readonly List<Taken> hits = new();
    public readonly List<Taken> tornadoHits = new();
    public CapsuleCollider Collider => GetComponent<CapsuleCollider>()!;

    public static TestEnemy Spawn(Scene scene, float x, bool pushable = true, int layer = GameLayers.Enemy, float z = 0f)
    {
        var obj = scene.Create("Enemy");
        obj.Layer = layer;
        obj.Transform.Position = new Vector3(x, 0, z);
        var col = obj.AddComponent<CapsuleCollider>();
        col.Radius = 0.4f;
        col.Height = 2f;
        // A centre at half the height puts the feet at y 0 (1 - 2 / 2) and the top at y 2, so a
        // hit point at y 1 meets the middle of the body.
        col.Center = new Vector3(0, 1, 0);
        var e = obj.AddComponent<TestEnemy>();
        e.pushable = pushable;
        return e;
    }

    public float X => Transform.Position.X;

    public void SetStart(float totalHp, float enemyAttack, float goldValue, float exp, buffType createbuff, float valueBuff) { }
    /// <summary>
    /// Stamping the frame count lets a test measure the spacing between hits, not just their
    /// number. Health is not tracked, so an enemy stays hittable however often it is struck.
    /// </summary>
    public void TakeDamage(float damageValue, Vector3 damagePoint, hitType type) => hits.Add(new Taken(damageValue, damagePoint, type, Time.FrameCount));
    public void TakeDamageTornado(float damageValue, Vector3 damagePoint, hitType type) =>
        tornadoHits.Add(new Taken(damageValue, damagePoint, type, Time.FrameCount));
    public bool CanTakeDamage() => true;
    public bool DeadStuations() => false;
    public bool GetIsPushable() => pushable;
    public Transform PushablePoint() => pushPoint ?? Transform;
}

/// <summary>A character that counts the deaths its health bar reports.</summary>
internal sealed class CountingCharacter : Component, ICharacter
{
    public int deaths;
    public void Dead() => deaths++;
    public void GetAnimFeedbackHammerHit() { }
    public void GetAnimFeedbackRightPunch() { }
    public void GetAnimFeedbackLeftPunch() { }
}

/// <summary>
/// The authored hero in a bare scene with a bare level screen whose life flags the test sets. Started: one
/// frame has run.
/// </summary>
internal sealed class PlayerRig : IDisposable
{
    private PlayerRig(GameWorld world, PlayerContent.Parts parts, InGameUI ui)
    {
        World = world;
        Parts = parts;
        Ui = ui;
    }

    public GameWorld World { get; }
    public PlayerContent.Parts Parts { get; }
    public PlayerBehaviour Player => Parts.Player;
    public InGameUI Ui { get; }
    public Scene Scene => World.Scene;
    public int Width => World.World.Input.ScreenWidth;

    public static PlayerRig Create(Action<PlayerBehaviour>? author = null, Action<IPreferencesStore>? prefs = null, bool started = true)
    {
        PlayerContent.Parts? parts = null;
        InGameUI? ui = null;
        // The callback has filled both locals by the time Fixture returns. The author hook runs
        // after the hero is built but before the first frame, so its settings are in place when
        // that frame runs.
        var world = GameWorld.Fixture(scene =>
        {
            ui = scene.Create<InGameUI>("LevelScreen");
            parts = PlayerContent.Build(scene);
            author?.Invoke(parts.Player);
        });
        prefs?.Invoke(world.Prefs);
        // Set before the first frame, so that frame already sees the level as started or not.
        ui!.levelStarted = started;
        world.Frames(1);
        return new PlayerRig(world, parts!, ui);
    }

    public TestEnemy Enemy(float x, bool pushable = true, int layer = GameLayers.Enemy, float z = 0f) =>
        TestEnemy.Spawn(Scene, x, pushable, layer, z);

    /// <summary>A tap at screen x (mid-height), and the frame that sees it.</summary>
    public void Tap(float x) => World.Host.Click(x, World.World.Input.ScreenHeight * 0.5f);
    public void TapRight() => Tap(Width * 0.75f);
    public void TapLeft() => Tap(Width * 0.25f);

    /// <summary>Runs frames until the running punch has ended.</summary>
    public void FinishPunch()
    {
        // The limit of 120 frames turns a punch that never ends into a failed test instead of an
        // endless run.
        Assert.True(World.RunUntil(() => !Player.isAttackActive, 120), "the punch never ended");
    }

    public void Dispose() => World.Dispose();
}
