using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using LaneBrawler.Content;
using LaneBrawler.Content.Bot;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Animation;
using LaneBrawler.Engine.Rendering;

namespace LaneBrawler.Game.Tests.Enemies;

/// <summary>
/// The spawner sends a killed enemy's body out again for the next enemy of its kind; nothing may tell the
/// reused body from a new one. Each case plays the same script twice — an enemy comes, is hit, flashes,
/// reels and dies as a ragdoll, its weapon dropped, and a second enemy of the kind follows — once reusing
/// the body and once building every enemy new, and compares the second enemy part for part in every frame
/// of its approach and attacks, with the random numbers drawn; and a whole fight goes the same way both ways.
/// </summary>
public class EnemyReuseTests
{
    public static TheoryData<string> EveryKind()
    {
        var data = new TheoryData<string>();
        foreach (var kind in EnemyTemplates.Kinds) data.Add(kind.ToString());
        data.Add(TestKind);
        return data;
    }

    private const string TestKind = "spikeEnemy";

    private static Template TemplateOf(string kind)
    {
        if (kind != TestKind) return EnemyTemplates.For(Enum.Parse<enemyType>(kind))!;
        var json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Enemies", "testKinds.json"));
        return EnemyKinds.Parse("testKinds.json", json).Find(TestKind)!.Template;
    }

    [Theory]
    [MemberData(nameof(EveryKind))]
    public void A_reused_enemy_is_part_for_part_the_enemy_a_new_build_gives(string kind)
    {
        var template = TemplateOf(kind);
        var reused = PlayTwoLives(template, reuse: true, out var firstBody, out var secondBody);
        Assert.Same(firstBody, secondBody);
        var built = PlayTwoLives(template, reuse: false, out firstBody, out secondBody);
        Assert.NotSame(firstBody, secondBody);

        Assert.Equal(built.Count, reused.Count);
        for (int frame = 0; frame < built.Count; frame++)
        {
            if (built[frame] == reused[frame]) continue;
            var a = built[frame].Split('\n');
            var b = reused[frame].Split('\n');
            int line = 0;
            while (line < Math.Min(a.Length, b.Length) && a[line] == b[line]) line++;
            Assert.Fail($"{kind}, frame {frame} of the second life: new \"{(line < a.Length ? a[line] : "(end)")}\" " +
                        $"but reused \"{(line < b.Length ? b[line] : "(end)")}\"");
        }
    }

    /// <summary>
    /// The busy fight (every kind but the boss, three at a time, kills, boxes, pickups and coins), played with
    /// reused bodies and with every enemy built new, is the same fight in every frame: the same objects where
    /// they are, the same random numbers drawn, the same clock.
    /// </summary>
    [Fact]
    public void A_fight_with_reused_enemies_is_frame_for_frame_the_fight_with_new_ones()
    {
        var reusing = new BusyFight(seed: 1);
        var building = new BusyFight(seed: 1);
        building.World.Scene!.FindFirst<EnemyCreator>()!.reuseEnemies = false;
        for (int frame = 0; frame < 4800; frame++)
        {
            reusing.Frame();
            building.Frame();
            if (Hash(reusing.World) == Hash(building.World)) continue;
            var a = Lines(building.World);
            var b = Lines(reusing.World);
            int line = 0;
            while (line < Math.Min(a.Count, b.Count) && a[line] == b[line]) line++;
            Assert.Fail($"frame {frame}: new \"{(line < a.Count ? a[line] : "(end)")}\" but reused \"{(line < b.Count ? b[line] : "(end)")}\"");
        }
        Assert.True(Reused(reusing.World) >= 10, $"only {Reused(reusing.World)} enemies were reused of {reusing.World.Scene!.FindFirst<EnemyCreator>()!.deadEnemyIncSecene} dead");
        Assert.Equal(0, Reused(building.World));
        Assert.Equal(0, reusing.World.Log.ExceptionCount);
    }

    private static int Reused(World world) =>
        world.Scene!.FindAll<EnemyBehaviour>(includeInactive: true).Sum(e => e.SceneObject.Reuses);

    private static int Hash(World world)
    {
        var hash = new HashCode();
        foreach (var line in Lines(world)) hash.Add(line);
        return hash.ToHashCode();
    }

    /// <summary>The random source and the clock, then every object shown: its name, its path and where it is.</summary>
    private static List<string> Lines(World world)
    {
        var (state, increment) = world.Random.State;
        var lines = new List<string> { $"random {state} {increment} time {world.Time.ScaledTimeExact:R}" };
        foreach (var o in world.Scene!.Objects)
        {
            if (!o.IsAlive || !o.ActiveInHierarchy) continue;
            string path = o.Name;
            for (var t = o.Transform.Parent; t != null; t = t.Parent) path = t.Name + "/" + path;
            lines.Add($"{path} {F(o.Transform.Position)} {F(o.Transform.Rotation)} {F(o.Transform.LocalScale)}");
        }
        return lines;
    }

    /// <summary>Two enemies of one kind through the spawner: the first is fought and killed, the second comes
    /// once the first is put away; returns a picture of the second in each frame of its first seven seconds.</summary>
    private static List<string> PlayTwoLives(Template template, bool reuse, out SceneObject first, out SceneObject second)
    {
        using var arena = EnemyArena.Create();
        arena.PlayerHp.SetTotalHp(1e6f);
        var manager = arena.Scene.Create<GameManager>("GameManager");
        manager.enemyDB = new EnemyDBSO { typeEnemy = [new EnemyWithType { typeEnemy = enemyType.regularEnemy, enemy = template }] };
        manager.waveDB = new WaveDBSO();
        var entry = new enemySet { typ = enemyType.regularEnemy, createInRight = true, enemyHP = 60, enemyAttack = 3, goldPerEnemy = 2 };
        manager.waveDB.waveSet.Add(new WaveSet { stages = [new StageSet { enemies = [entry, entry], timeCreateAgain = 6f }] });
        SaveLoadManager.SetTutorial("move", true);
        var creator = arena.Scene.Create<EnemyCreator>("EnemyCreator");
        creator.reuseEnemies = reuse;

        arena.Until(() => arena.Scene.FindFirst<EnemyBehaviour>() != null, 3f, "the first enemy comes");
        var enemy = arena.Scene.FindFirst<EnemyBehaviour>()!;
        first = enemy.SceneObject;
        // A life: it walks in and attacks, takes a punch and the tornado, and dies.
        arena.Seconds(2f);
        enemy.TakeDamage(5f, enemy.Transform.Position, hitType.rightPush);
        arena.Seconds(0.4f);
        enemy.TakeDamageTornado(5f, enemy.Transform.Position, hitType.leftPush);
        arena.Seconds(0.05f);
        enemy.TakeDamageTornado(1e4f, enemy.Transform.Position, hitType.leftPush);
        Assert.True(enemy.isDead);

        var secondEnemy = (EnemyBehaviour?)null;
        arena.Until(() => (secondEnemy = SecondEnemy(arena.Scene, enemy)) != null, 6f, "the second enemy comes");
        second = secondEnemy!.SceneObject;
        var pictures = new List<string>();
        for (int frame = 0; frame < 420; frame++)
        {
            pictures.Add(Picture(arena, secondEnemy!));
            arena.Frames(1);
        }
        Assert.NotEmpty(arena.PlayerHp.Hits);
        return pictures;
    }

    private static EnemyBehaviour? SecondEnemy(Scene scene, EnemyBehaviour first)
    {
        foreach (var e in scene.FindAll<EnemyBehaviour>())
            if (!e.isDead && (e != first || e.SceneObject.Reuses > 0)) return e;
        return null;
    }

    /// <summary>Everything one can read of the enemy: each node's place, pose and activity and every public
    /// value of its components (materials by name and colour), the animation state, the random source and
    /// the hits the player took.</summary>
    private static string Picture(EnemyArena arena, EnemyBehaviour enemy)
    {
        var sb = new StringBuilder();
        var (state, increment) = arena.World.World.Random.State;
        sb.Append("random ").Append(state).Append(' ').Append(increment).Append(" hits ").Append(arena.PlayerHp.Hits.Count).Append('\n');
        Node(sb, enemy.Transform, "");
        return sb.ToString();
    }

    private static void Node(StringBuilder sb, Transform t, string path)
    {
        var o = t.SceneObject;
        path += "/" + o.Name;
        sb.Append(path).Append(" active ").Append(o.ActiveSelf).Append(" layer ").Append(o.Layer)
          .Append(" at ").Append(F(t.LocalPosition)).Append(' ').Append(F(t.LocalRotation)).Append(' ').Append(F(t.LocalScale))
          .Append(" world ").Append(F(t.Position)).Append('\n');
        foreach (var c in o.Components)
        {
            sb.Append(path).Append(' ').Append(c.GetType().Name).Append(':');
            Values(sb, c);
            if (c is Animator a)
            {
                var info = a.GetLayerInfo(0);
                sb.Append(" state ").Append(a.CurrentStateName()).Append(' ').Append(F(info.NormalizedTime))
                  .Append(" walking ").Append(a.GetBool("isWalking")).Append(" sword ").Append(F(a.GetFloat("holdSword")));
            }
            if (c is IMaterialSlots slots)
                for (int i = 0; i < slots.MaterialCount; i++) sb.Append(" slot").Append(i).Append(' ').Append(M(slots.MaterialAt(i)));
            sb.Append('\n');
        }
        for (int i = 0; i < t.ChildCount; i++) Node(sb, t.GetChild(i), path);
    }

    /// <summary>The public fields and readable properties of plain values (and materials) of a component.</summary>
    private static void Values(StringBuilder sb, Component c)
    {
        const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance;
        foreach (var f in c.GetType().GetFields(Public).OrderBy(f => f.Name))
            Value(sb, f.Name, f.FieldType, () => f.GetValue(c));
        foreach (var p in c.GetType().GetProperties(Public).OrderBy(p => p.Name))
        {
            if (p.GetIndexParameters().Length > 0 || p.PropertyType.IsByRefLike) continue;
            Value(sb, p.Name, p.PropertyType, () => p.GetValue(c));
        }
    }

    private static void Value(StringBuilder sb, string name, Type type, Func<object?> read)
    {
        bool plain = type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(Vector2) || type == typeof(Vector3)
                     || type == typeof(Quaternion) || type == typeof(Color) || type == typeof(Material);
        if (!plain) return;
        object? v = read();
        sb.Append(' ').Append(name).Append('=').Append(v switch
        {
            float x => F(x),
            Vector3 x => F(x),
            Quaternion x => F(x),
            Material m => M(m),
            null => "null",
            _ => Convert.ToString(v, CultureInfo.InvariantCulture),
        });
    }

    private static string M(Material? m) => m == null ? "null" : $"{m.Name}({m.Color.R:F3},{m.Color.G:F3},{m.Color.B:F3},{m.Color.A:F3};{m.Emission.R:F3})";
    private static string F(float x) => x.ToString("F4", CultureInfo.InvariantCulture);
    private static string F(Vector3 v) => $"({F(v.X)},{F(v.Y)},{F(v.Z)})";
    private static string F(Quaternion q) => $"({F(q.X)},{F(q.Y)},{F(q.Z)},{F(q.W)})";
}
