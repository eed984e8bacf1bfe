using LaneBrawler.Content.Bot;

namespace LaneBrawler.Game.Tests.Speed;

// Counts allocations: runs alone (see RunAlone).
[Collection(RunAlone.Name)]
public sealed class AllocationTests
{
    /// <summary>
    /// A warm busy fight (three enemies that never fall, the bot punching, enemies attacking with fists,
    /// hammers and sticks, hit effects, damage numbers and health bars at work) allocates nothing, frame after
    /// frame, the frames that start the routines of hits and attacks included; also with a tornado always
    /// spinning.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]   // with its replay recorded, as every level is
    [InlineData(false, false, true)]   // with equipped cards firing and every stat bought
    public void A_warm_busy_fight_allocates_nothing(bool tornado, bool recorded, bool cards = false)
    {
        // With cards: Frost Jab chills on every punch, Thunder Punch (every 9 s) and Comet Smash (every 20 s)
        // fire within the measured frames, with Brass Knuckles and every stat at work too.
        Action<LaneBrawler.Engine.IPreferencesStore>? equip = !cards ? null : p =>
        {
            p.SetInt("fakeLevel", 10);
            p.SetString("CardsCardLevels", "{\"list\":[" + string.Join(",", Enumerable.Range(0, 15).Select(i => $"{{\"id\":{i},\"count\":1,\"level\":0}}")) + "]}");
            p.SetString("CardsEquippedCards", "{\"list\":[4,6,9,0]}");
            foreach (var stat in new[] { "Attack", "Defence", "Income" }) p.SetInt("Stat_" + stat, 5);
        };
        var fight = new BusyFight(seed: 3, tough: true, recorded: recorded, prepare: equip) { KeepTornadoSpinning = tornado };
        fight.Frames(900);
        Assert.Equal(3, fight.LiveEnemies);
        var world = fight.World;
        long routinesBefore = world.RoutinesStarted;
        int allocating = 0, withRoutines = 0, unknown = 0;
        long worst = 0;
        for (int i = 0; i < 400; i++)
        {
            long routines = world.RoutinesStarted;
            var meter = AllocationMeter.Start();
            fight.Frame();
            if (world.RoutinesStarted != routines) withRoutines++;
            if (meter.Bytes is not { } bytes)
            {
                unknown++;
                continue;
            }
            if (bytes > 0) allocating++;
            worst = Math.Max(worst, bytes);
        }
        Assert.True(withRoutines > 10, $"the fight was not busy: routines started in only {withRoutines} frames");
        Assert.True(unknown < 40, $"a collection ran in {unknown} of the 400 frames: too few were measured");
        if (cards)
        {
            var effects = world.Scene!.FindFirst<Kavo.Cards.CardEffects>()!;
            Assert.True(effects.Slots.Sum(s => s.Fired) > 3, "the cards did not fire: " + string.Join(", ", effects.Slots.Select(s => s.Card.Name + " " + s.Fired)));
        }
        Assert.True(allocating == 0, $"{allocating} of 400 frames allocated, the worst {worst} B " +
            $"({world.RoutinesStarted - routinesBefore} routines started in {withRoutines} frames)");
        Assert.Equal(0, world.Log.ExceptionCount);
    }
}

/// <summary>
/// Enemies of every kind (the boss and a kind only a test's data defines among them) come through the
/// spawner, three at a time, attack, take punches and the tornado, flash, reel, die as ragdolls, drop their
/// weapons, are put away and sent out again; once the bodies have all lived, no frame allocates. The lane is
/// the enemy arena (no level screen, no coins, no pickups): what is counted is the enemies' own work.
/// </summary>
[Collection(RunAlone.Name)]
public sealed class SpawnAllocationTests
{
    [Fact]
    public void Warm_spawns_fights_kills_and_removals_of_every_kind_allocate_nothing_in_any_frame()
    {
        using var arena = Enemies.EnemyArena.Create();
        arena.PlayerHp.SetTotalHp(1e9f);
        // The recording doubles keep what they are told: room for all of it, so they do not allocate either.
        arena.PlayerHp.Hits.Capacity = 100_000;
        arena.World.Haptics.Pulses.Capacity = 100_000;
        arena.World.Audio.Plays.Capacity = 100_000;
        var json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Enemies", "testKinds.json"));
        var testKind = LaneBrawler.Content.EnemyKinds.Parse("testKinds.json", json).Find("spikeEnemy")!.Template;
        var table = new EnemyDBSO();
        foreach (var kind in LaneBrawler.Content.EnemyTemplates.Kinds)
            table.typeEnemy.Add(new EnemyWithType { typeEnemy = kind, enemy = LaneBrawler.Content.EnemyTemplates.For(kind) });
        table.typeEnemy.Add(new EnemyWithType { typeEnemy = enemyType.none, enemy = testKind });
        var kinds = table.typeEnemy.Select(r => r.typeEnemy).ToArray();
        var entries = Enumerable.Range(0, 400).Select(i => new enemySet
        {
            typ = kinds[i % kinds.Length], createInRight = i % 2 == 0, enemyHP = 60, enemyAttack = 0, goldPerEnemy = 0,
        }).ToArray();
        var manager = arena.Scene.Create<GameManager>("GameManager");
        manager.enemyDB = table;
        manager.waveDB = new WaveDBSO();
        manager.waveDB.waveSet.Add(new WaveSet { stages = [new StageSet { enemies = entries, timeCreateAgain = 0.8f }] });
        SaveLoadManager.SetTutorial("move", true);
        var creator = arena.Scene.Create<EnemyCreator>("EnemyCreator");
        var enemies = new List<EnemyBehaviour>();
        int frame = 0;
        void Frame()
        {
            // Every second and a half each enemy standing is punched or caught by the tornado, in turn.
            if (++frame % 90 == 0)
            {
                enemies.Clear();
                arena.Scene.FindAll(enemies);
                foreach (var e in enemies)
                {
                    if (e.isDead || !e.canTakeDamage) continue;
                    if (frame % 180 == 0) e.TakeDamage(20f, e.Transform.Position, hitType.rightPush);
                    else e.TakeDamageTornado(20f, e.Transform.Position, hitType.leftPush);
                }
            }
            arena.Frames(1);
        }
        for (int i = 0; i < 3600; i++) Frame();

        int spawned = creator.createdEnemyIncSecene, killed = creator.deadEnemyIncSecene, reused = Reuses(arena.Scene);
        var allocating = new List<string>(16);
        int unknown = 0;
        const int Frames = 3600;
        for (int i = 0; i < Frames; i++)
        {
            var meter = AllocationMeter.Start();
            Frame();
            if (meter.Bytes is not { } bytes) unknown++;
            else if (bytes > 0 && allocating.Count < 16) allocating.Add($"frame {i}: {bytes} B");
        }
        spawned = creator.createdEnemyIncSecene - spawned;
        killed = creator.deadEnemyIncSecene - killed;
        Assert.True(killed >= 20 && spawned >= 20, $"the fight was not busy: {spawned} spawned, {killed} killed");
        Assert.Equal(spawned, Reuses(arena.Scene) - reused);
        Assert.NotEmpty(arena.PlayerHp.Hits);
        Assert.True(unknown < Frames / 10, $"a collection ran in {unknown} of {Frames} frames: too few were measured");
        Assert.True(allocating.Count == 0, $"frames allocated ({spawned} spawns, {killed} kills): " + string.Join(", ", allocating));
    }

    private static int Reuses(LaneBrawler.Engine.Scene scene) =>
        scene.FindAll<EnemyBehaviour>(includeInactive: true).Sum(e => e.SceneObject.Reuses);
}

/// <summary>Coins arriving on a warm level screen: every landing refreshes the counter, the four upgrade rows,
/// the stat rows and the card offers, and none of it allocates.</summary>
[Collection(RunAlone.Name)]
public sealed class CoinAllocationTests
{
    [Fact]
    public void A_warm_levels_coin_bursts_allocate_nothing()
    {
        using var g = GameWorld.Level(seed: 5);
        g.Frames(300);
        var wallet = CurrenciesHandler.GetInstance();
        void Burst(long amount)
        {
            wallet.Spawn3DCurrency(amount, CurrencyTypes.Coins, System.Numerics.Vector3.Zero, false);
            wallet.Spawn2DCurrency(amount, CurrencyTypes.Coins, System.Numerics.Vector3.Zero, false, false);
        }
        // Warm: the pools fill and every text the counter and the rows will show below 1000 is made once.
        for (int round = 0; round < 3; round++)
        {
            Burst(40);
            g.Seconds(3.5f);
        }
        long start = wallet.GetAmount(CurrencyTypes.Coins);
        // Measured step by step: a step in which a collection ran elsewhere in the process is not counted.
        long bytes = 0;
        int steps = 0, unknown = 0;
        void Measure(Action step)
        {
            var meter = AllocationMeter.Start();
            step();
            steps++;
            if (meter.Bytes is { } b) bytes += b;
            else unknown++;
        }
        for (int round = 0; round < 4; round++)
        {
            Measure(() => Burst(40));
            for (int frame = 0; frame < 210; frame++) Measure(() => g.Frames(1));
        }
        Assert.Equal(start + 4 * 80, wallet.GetAmount(CurrencyTypes.Coins));
        Assert.True(unknown < steps / 10, $"a collection ran in {unknown} of {steps} steps: too few were measured");
        Assert.True(bytes == 0, $"four warm bursts of 40 + 40 coins allocated {bytes} B");
    }

    [Fact]
    public void Recomputing_the_heros_numbers_for_a_buff_allocates_nothing_with_stats_and_cards()
    {
        using var g = GameWorld.Level(seed: 5, prepare: p =>
        {
            p.SetInt("fakeLevel", 10);
            p.SetString("CardsCardLevels", "{\"list\":[" + string.Join(",", Enumerable.Range(0, 15).Select(i => $"{{\"id\":{i},\"count\":1,\"level\":0}}")) + "]}");
            p.SetString("CardsEquippedCards", "{\"list\":[0,1,14,8]}");
            foreach (var stat in new[] { "Attack", "Defence", "Income" }) p.SetInt("Stat_" + stat, 5);
        });
        g.Frames(300);
        var player = g.Find<PlayerBehaviour>();
        for (int i = 0; i < 50; i++) player.UpdateStats();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) player.AddBuff(0.01f, buffType.typeRate);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(player.Numbers.CardDamage > 0f && player.Numbers.AttackBonus > 0f, "no card or stat at work");
        Assert.True(bytes == 0, $"twenty buffs allocated {bytes} B");
    }
}
