/*
 * Exercises the enemy spawner through a small simulated level, from wave data to spawned objects
 * to a completed level. Level builds a GameWorld whose wave table comes from Waves, E and B and
 * whose templates all come from Table unless a test passes its own. A test then advances time with
 * Seconds or Frames, looks at what stands in the scene, and calls Kill on stub enemies to drive
 * the creator's death count. Kill reaches the creator through the static EnemyCreator.Instance, so
 * a stub can only die while a level with a creator exists. The saved wave count lives in the
 * preferences and decides both the wave set and the difficulty step.
 */
using System.Numerics;
using LaneBrawler.Content;
using LaneBrawler.Engine;

namespace LaneBrawler.Game.Tests.Waves;

/// <summary>An enemy stand-in that records what the spawner handed it and dies on demand.</summary>
public sealed class StubEnemy : Component, IEnemy
{
    /// <summary>
    /// Filled by SetStart exactly as received, so a test reads the spawner's computed values rather
    /// than the ones in the wave data.
    /// </summary>
    public float Hp, Attack, Gold, Exp, BuffValue;
    public buffType Buff;
    /// <summary>
    /// Counts SetStart calls, which lets a test prove that a spawned enemy was initialised once and
    /// not twice.
    /// </summary>
    public int Starts;
    public bool Dead;

    public void SetStart(float totalHp, float enemyAttack, float goldValue, float exp, buffType createbuff, float valueBuff)
    {
        (Hp, Attack, Gold, Exp, Buff, BuffValue) = (totalHp, enemyAttack, goldValue, exp, createbuff, valueBuff);
        Starts++;
    }

    /// <summary>
    /// Plays the part of an enemy's death: it reports to the creator first and then removes the
    /// object. The creator reacts inside this call, so a test can check stageCount or LevelDone
    /// straight afterwards without advancing time.
    /// </summary>
    public void Kill()
    {
        // A second call must not report again, or one enemy would count as two deaths and could
        // end a stage early.
        if (Dead) return;
        // Set before the report, so whatever the creator does in DeadEnemy already sees this enemy
        // as dead.
        Dead = true;
        EnemyCreator.Instance.DeadEnemy();
        Scene.Destroy(SceneObject);
    }

    public void TakeDamage(float damageValue, Vector3 damagePoint, hitType type) { }
    public void TakeDamageTornado(float damageValue, Vector3 damagePoint, hitType type) { }
    public bool CanTakeDamage() => !Dead;
    public bool DeadStuations() => Dead;
    public bool GetIsPushable() => true;
    public Transform PushablePoint() => Transform;
}

public sealed class SpawnerTests
{
    /// <summary>
    /// Both templates build the same stub and differ in the object name, which is how a test tells
    /// which row of a table was used.
    /// </summary>
    private static readonly Template Stub = new("stub", s => { var o = s.Create("Stub"); o.AddComponent<StubEnemy>(); return o; });
    private static readonly Template Other = new("other", s => { var o = s.Create("Other"); o.AddComponent<StubEnemy>(); return o; });

    /// <summary>
    /// Holds rows for one enemy kind and two box kinds only; a test that needs another kind
    /// supplies its own table.
    /// </summary>
    private static EnemyDBSO Table() => new()
    {
        typeEnemy =
        [
            new EnemyWithType { typeEnemy = enemyType.regularEnemy, enemy = Stub },
            new EnemyWithType { typeEnemy = enemyType.punchBoxRange, enemy = BoxTemplates.Range },
            new EnemyWithType { typeEnemy = enemyType.punchBoxRate, enemy = BoxTemplates.Rate },
        ],
    };

    /// <summary>
    /// The side comes first, so E(false) is a default enemy from the left. The defaults of 30 hit
    /// points and 4 coins keep the scaled results whole at the steps used here.
    /// </summary>
    private static enemySet E(bool right = true, int hp = 30, int attack = 5, int gold = 4) =>
        new() { typ = enemyType.regularEnemy, createInRight = right, enemyHP = hp, enemyAttack = attack, goldPerEnemy = gold };

    /// <summary>
    /// A box entry carries a buff value and leaves hit points, attack and coins at zero.
    /// </summary>
    private static enemySet B(enemyType kind = enemyType.punchBoxRange, bool right = false, float value = 0.3f) =>
        new() { typ = kind, createInRight = right, buffValue = value };

    /// <summary>
    /// Each array becomes one stage of a single wave set, and all stages share the same wait
    /// between spawns. An empty array gives a stage without entries.
    /// </summary>
    private static WaveDBSO Waves(float wait, params enemySet[][] stages)
    {
        // The difficulty step is the saved wave count divided by 3 in whole numbers, and each step
        // adds half of the base: 7 saved waves give step 2 and a factor of 2.
        var db = new WaveDBSO { multiplierPerstage = 0.5f, increasePerStageCount = 3 };
        db.waveSet.Add(new WaveSet { stages = stages.Select(s => new StageSet { enemies = s, timeCreateAgain = wait }).ToArray() });
        return db;
    }

    /// <summary>The spawner with a player, the level screen and the given data; the move lesson done unless told otherwise.</summary>
    private static GameWorld Level(WaveDBSO waves, EnemyDBSO? table = null, int savedWaves = 0, bool moveDone = true, float playerX = 0f, float reach = 3f)
    {
        var gw = GameWorld.Fixture(scene =>
        {
            var player = scene.Create<PlayerBehaviour>("Player");
            player.Transform.Position = new Vector3(playerX, 0, 0);
            player.attackRange = reach;
            // These two levels add up to 3, the same amount the hit point tests expect on top of
            // the scaled base.
            player.levelStatDamage = 2;
            player.levelStatEvolveDamage = 1;
            scene.Create<InGameUI>("UI");
            var manager = scene.Create<GameManager>("GameManager");
            manager.waveDB = waves;
            manager.enemyDB = table ?? Table();
            scene.Create<EnemyCreator>("EnemyCreator");
        });
        // This is the key behind SaveLoadManager.GetTotalWaveCount, so the level plays as if that
        // many waves had been won before.
        gw.Prefs.SetInt("GetTotalWaveCount", savedWaves);
        if (moveDone) SaveLoadManager.SetTutorial("move", true);
        // Comes last, so the saved count and the lesson flag are in place by the time the level
        // counts as started.
        gw.Find<InGameUI>().levelStarted = true;
        return gw;
    }

    /// <summary>
    /// Filters on the Dead flag, so the result does not depend on when Scene.Destroy takes the
    /// object out of the scene.
    /// </summary>
    private static List<StubEnemy> Alive(GameWorld gw) => gw.Scene.FindAll<StubEnemy>().Where(e => !e.Dead).ToList();

    [Fact]
    public void A_stage_of_one_enemy_and_two_boxes_is_cleared_by_one_death()
    {
        using var gw = Level(Waves(0.2f, [E(), B(), B(enemyType.punchBoxRate)], [E()]));
        var creator = gw.Find<EnemyCreator>();
        gw.Seconds(2f);
        Assert.Single(Alive(gw));
        Assert.Equal(2, gw.Scene.FindAll<PunchingBag>().Count);
        // Boxes are left out of this total, which is why a single death clears a stage of three
        // entries.
        Assert.Equal(1, creator.createdTotalWaveEnemy);

        Alive(gw)[0].Kill();
        Assert.Equal(1, creator.stageCount);
        gw.Seconds(1.5f);
        Assert.Single(Alive(gw));
        // Boxes still standing stay into the next stage.
        Assert.Equal(2, gw.Scene.FindAll<PunchingBag>().Count);
    }

    [Fact]
    public void A_stage_cleared_before_its_last_box_came_still_places_that_box_and_not_an_entry_of_the_next_stage()
    {
        // The enemy dies within the spawn wait: the next stage begins while this stage's box is still to come.
        using var gw = Level(Waves(3f, [E(), B()], [E(false), E(false)]));
        var creator = gw.Find<EnemyCreator>();
        gw.Seconds(1f);
        Alive(gw).Single().Kill();
        Assert.Equal(1, creator.stageCount);

        gw.Seconds(3f);
        Assert.Single(gw.Scene.FindAll<PunchingBag>());
        Assert.Single(Alive(gw));
        // Counts enemies over the whole level and not boxes: the dead one from the first stage
        // plus the first one of the second.
        Assert.Equal(2, creator.createdEnemyIncSecene);

        gw.Seconds(2f);
        var stageTwo = Alive(gw);
        Assert.Equal(2, stageTwo.Count);
        stageTwo[0].Kill();
        Assert.False(creator.LevelDone);
        stageTwo[1].Kill();
        Assert.True(creator.LevelDone);
        // Longer than the spawn wait, so a leftover entry would have shown up by now.
        gw.Seconds(4f);
        Assert.Empty(Alive(gw));
        Assert.Equal(3, creator.createdEnemyIncSecene);
    }

    [Fact]
    public void A_stage_of_a_box_and_two_enemies_needs_both_deaths_and_then_completes_the_level()
    {
        using var gw = Level(Waves(0.2f, [B(), E(), E(false)]));
        var creator = gw.Find<EnemyCreator>();
        gw.Seconds(2f);
        var enemies = Alive(gw);
        Assert.Equal(2, enemies.Count);
        enemies[0].Kill();
        Assert.False(creator.LevelDone);
        Assert.Equal(0, SaveLoadManager.GetTotalWaveCount());
        enemies[1].Kill();
        Assert.True(creator.LevelDone);
        Assert.Equal(1, SaveLoadManager.GetTotalWaveCount());
        Assert.True(gw.Find<InGameUI>().levelFinished);
    }

    [Fact]
    public void Four_entries_without_a_spawn_wait_keep_three_alive()
    {
        using var gw = Level(Waves(0f, [E(), E(false), E(), E(false)]));
        var creator = gw.Find<EnemyCreator>();
        gw.Seconds(0.45f);
        gw.Frames(10);
        // Three alive is the ceiling: the fourth entry is held back although there is no wait
        // between spawns.
        Assert.Equal(3, Alive(gw).Count);
        gw.Seconds(2f);
        Assert.Equal(3, Alive(gw).Count);
        Assert.Equal(3, creator.TotalEnemyInScene());

        Alive(gw)[1].Kill();
        // A few frames are enough for the held entry, since a death frees its place and no spawn
        // wait applies.
        gw.Frames(3);
        Assert.Equal(3, Alive(gw).Count);
        Assert.Equal(4, creator.createdEnemyIncSecene);
    }

    [Fact]
    public void Until_the_move_lesson_is_done_no_stage_starts()
    {
        using var gw = Level(Waves(0.2f, [E()]), moveDone: false);
        gw.Seconds(5f);
        Assert.Empty(Alive(gw));
        SaveLoadManager.SetTutorial("move", true);
        // The waiting level picks up the flag while running, with no restart needed.
        gw.Seconds(0.6f);
        Assert.Single(Alive(gw));
    }

    [Theory]
    [InlineData(3f, 4f)]
    [InlineData(5.5f, -2f)]
    public void A_box_comes_close_beside_the_player_and_an_enemy_four_beyond_the_reach(float reach, float playerX)
    {
        using var gw = Level(Waves(0.1f, [B(right: true), B(right: false), E(right: true), E(right: false)]), playerX: playerX, reach: reach);
        gw.Seconds(1.5f);
        var boxes = gw.Scene.FindAll<PunchingBag>();
        Assert.Equal(2, boxes.Count);
        // The distance of a box depends on the player's position alone, while that of an enemy
        // also includes the reach. With the player at 4 and a reach of 3, enemies stand at 11 and
        // -3; at -2 with 5.5, at 7.5 and -11.5.
        Assert.Contains(boxes, b => b.Transform.Position.X - playerX is >= 2.5f and <= 3f);
        Assert.Contains(boxes, b => playerX - b.Transform.Position.X is >= 2.5f and <= 3f);
        var enemies = gw.Scene.FindAll<StubEnemy>();
        Assert.Contains(enemies, e => MathF.Abs(e.Transform.Position.X - (playerX + reach + 4f)) < 1e-4f);
        Assert.Contains(enemies, e => MathF.Abs(e.Transform.Position.X - (playerX - reach - 4f)) < 1e-4f);
    }

    [Theory]
    [InlineData(4, 3 + 45f, 4f)]
    [InlineData(7, 3 + 60f, 8f)]
    [InlineData(0, 3 + 30f, 4f)]
    public void Enemies_start_with_scaled_hit_points_and_coins(int savedWaves, float hp, float gold)
    {
        // With 4 saved waves the step is 1 and the factor 1.5: 30 hit points become 45, but coins
        // use the factor cut to a whole 1 and stay at 4. With 7 the factor is 2, giving 60 and 8.
        // The attack stays at 7, as the data sets no attack growth.
        using var gw = Level(Waves(0.1f, [E(hp: 30, attack: 7, gold: 4), B(value: 0.25f)]), savedWaves: savedWaves);
        gw.Seconds(1.5f);
        var enemy = Assert.Single(Alive(gw));
        Assert.Equal(hp, enemy.Hp, 3);
        Assert.Equal(7f, enemy.Attack);
        Assert.Equal(gold, enemy.Gold);
        Assert.Equal(1f, enemy.Exp);
        Assert.Equal(1, enemy.Starts);
        var box = Assert.Single(gw.Scene.FindAll<PunchingBag>());
        Assert.Equal(0.25f, box.totalStatValue);
        Assert.Equal(BoxStatType.punchBoxRange, box.type);
    }

    [Theory]
    [InlineData(0, 7f)]
    [InlineData(4, 11f)] // step 1: 7 × 1.5 = 10.5, rounded to a whole 11
    [InlineData(7, 14f)] // step 2: 7 × 2
    [InlineData(100, 14f)] // the step stops at its highest (2 here), and the attack with it
    public void An_attack_growth_in_the_data_raises_the_attack_by_the_step(int savedWaves, float attack)
    {
        var waves = Waves(0.1f, [E(hp: 30, attack: 7, gold: 4)]);
        waves.attackMultiplierPerstage = 0.5f;
        waves.maxIncreasePerStageCount = 2;
        using var gw = Level(waves, savedWaves: savedWaves);
        gw.Seconds(1.5f);
        Assert.Equal(attack, Assert.Single(Alive(gw)).Attack);
    }

    [Fact]
    public void With_no_step_size_the_multipliers_stay_one()
    {
        var waves = Waves(0.1f, [E(hp: 30, gold: 4)]);
        // Zero switches the growth off instead of dividing by it. With a size of 3, the 12 saved
        // waves would mean step 4 and triple values.
        waves.increasePerStageCount = 0;
        using var gw = Level(waves, savedWaves: 12);
        gw.Seconds(1.5f);
        var enemy = Assert.Single(Alive(gw));
        Assert.Equal(3 + 30f, enemy.Hp, 3);
        Assert.Equal(4f, enemy.Gold);
    }

    [Fact]
    public void The_wave_reports_carry_the_index_and_the_index_minus_one()
    {
        using var gw = Level(Waves(0.1f, [E()]), savedWaves: 5);
        gw.Seconds(1f);
        Assert.Contains(new AnalyticsEvent(AnalyticsKind.LevelStarted, 5), gw.Analytics.Events);
        Alive(gw)[0].Kill();
        // Starting reports the saved count, 5, while completing reports one less, 4, even though
        // the saved count itself moves up to 6.
        Assert.Contains(new AnalyticsEvent(AnalyticsKind.LevelCompleted, 4), gw.Analytics.Events);
        Assert.Equal(6, SaveLoadManager.GetTotalWaveCount());
    }

    [Fact]
    public void Past_the_last_wave_set_the_levels_go_on_with_growing_enemies()
    {
        var waves = Waves(0.1f, [E(hp: 20)]);
        waves.waveSet.Add(new WaveSet { stages = [new StageSet { enemies = [E(hp: 40), E(hp: 40)], timeCreateAgain = 0.1f }] });
        using var gw = Level(waves, savedWaves: 9);
        gw.Seconds(1.5f);
        // 9 is past both sets: the cycle runs over them again (index 1), with the multiplier of step 3.
        Assert.Equal(1, waves.WaveSetIndexFor(9));
        var enemies = Alive(gw);
        Assert.Equal(2, enemies.Count);
        // Step 3 gives 1 + 3 × 0.5 = 2.5, so 40 becomes 100 before the added 3. The base of 40
        // also proves that the second set was used, as the first holds 20.
        Assert.All(enemies, e => Assert.Equal(3 + 40f * 2.5f, e.Hp, 3));
        foreach (var e in enemies) e.Kill();
        Assert.Equal(10, SaveLoadManager.GetTotalWaveCount());
    }

    [Fact]
    public void Empty_and_box_only_stages_are_passed_and_noted_once()
    {
        using var gw = Level(Waves(0.1f, [], [B()], [E()]));
        var creator = gw.Find<EnemyCreator>();
        gw.Seconds(5f);
        // Nobody dies in the first two stages, so the creator has to move past them by itself; the
        // box of the second is still placed.
        Assert.Equal(2, creator.stageCount);
        Assert.Single(Alive(gw));
        Assert.Single(gw.Scene.FindAll<PunchingBag>());
        Assert.Single(gw.World.Log.Lines, l => l.Contains("has no enemy"));
        Alive(gw)[0].Kill();
        Assert.True(creator.LevelDone);
    }

    [Fact]
    public void A_kind_missing_from_the_table_spawns_the_first_template_and_is_noted_once()
    {
        // The only row is for a different kind than the one the stage asks for, so both spawns
        // must take the fallback to the first row.
        var table = new EnemyDBSO { typeEnemy = [new EnemyWithType { typeEnemy = enemyType.tallEnemy, enemy = Other }] };
        var tall = new enemySet { typ = enemyType.bossEnemy, createInRight = true, enemyHP = 50 };
        using var gw = Level(Waves(0.1f, [tall, tall]), table);
        gw.Seconds(2f);
        Assert.Equal(2, gw.Scene.FindAll<StubEnemy>().Count(e => e.Name == "Other"));
        Assert.Single(gw.World.Log.Lines, l => l.Contains("no template for bossEnemy"));
    }

    [Fact]
    public void After_the_heros_death_nothing_more_comes_and_the_level_is_not_won()
    {
        using var gw = Level(Waves(0.5f, [E(), E(), E()]));
        var creator = gw.Find<EnemyCreator>();
        gw.Seconds(0.6f);
        Assert.Single(Alive(gw));
        // Stands in for the hero's death: the creator has to stop spawning once the level is
        // marked finished from outside.
        gw.Find<InGameUI>().levelFinished = true;
        gw.Seconds(3f);
        Assert.Single(Alive(gw));
        Alive(gw)[0].Kill();
        Assert.False(creator.LevelDone);
        Assert.Equal(0, SaveLoadManager.GetTotalWaveCount());
    }
}
