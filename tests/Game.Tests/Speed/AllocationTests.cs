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
