/*
 * Guards the rule that a level's state belongs to its context and not to the process. The first
 * class plays levels on two threads, ticks two in turn on one thread, and reloads one, checking
 * each time which level the static accessors answer for. The second follows the flow object that
 * the level screen writes and the hero reads, through start, pause, end and reload. The last uses
 * reflection to reject static fields that would let levels share state again.
 */
using Kavo.Cards;
using LaneBrawler.Content.Bot;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Replay;

namespace LaneBrawler.Game.Tests.Flow;

/// <summary>Each level keeps its services and scene-wide state in its own context: two levels side by side,
/// on two threads or ticked in turn on one, never see each other's.</summary>
public sealed class LevelContextTests
{
    /// <summary>
    /// Plays one level with the bot and folds the world's state, the saved wave count and the coins
    /// into one number. The static accessors must be read while this level is alive and on the
    /// thread that played it, so the hash is taken here and not by the caller.
    /// </summary>
    private static ulong PlayAndHash(ulong seed, int frames)
    {
        using var g = GameWorld.Level(seed);
        var bot = new AutoPlayer(g.World);
        g.Host.BeforeFrame = _ => bot.BeforeFrame();
        g.Frames(frames);
        // The products are formed before the XOR. Different multipliers keep an equal wave count
        // and coin amount from cancelling each other out, as n ^ n would.
        return StateHash.Of(g.World) ^ (ulong)SaveLoadManager.GetTotalWaveCount() * 1099511628211UL
            ^ (ulong)CurrenciesHandler.GetInstance().GetAmount(CurrencyTypes.Coins) * 0x9E3779B97F4A7C15UL;
    }

    [Fact]
    public void Two_levels_played_at_once_on_two_threads_each_end_as_one_played_alone()
    {
        ulong alone = PlayAndHash(31, 1500);
        var hashes = new ulong[2];
        // The index is the lambda's own parameter, so each thread writes its own slot and needs no
        // lock. Both are joined before the slots are read.
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() => hashes[i] = PlayAndHash(31, 1500))).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.Equal([alone, alone], hashes);
    }

    [Fact]
    public void Two_levels_ticked_in_turn_keep_their_own_open_screen_card_choice_and_wallet()
    {
        using var a = Progression.CardCollectionTests.Level();
        using var b = Progression.CardCollectionTests.Level();
        var cardsA = Progression.CardCollectionTests.Cards(a);
        cardsA.cards.cards[2].AddCard(1);
        cardsA.RaiseCardChanged();
        a.Scene.Find("CardsScreen")!.GetComponent<OverlayScreen>()!.Open();
        cardsA.EquipItem(cardsA.cards.cards[2]);
        a.Frames(1);
        a.Find<CurrenciesHandler>().UpdateCurrency(25, CurrencyTypes.Coins, fromStart: false, playAnim: false);

        // A frame of b makes its context the current one on this thread. The open screen, the
        // equipping and the coins set up in a must not show through the static accessors now.
        b.Frames(1);
        Assert.False(OverlayScreen.AnyOpen);
        Assert.False(CardsHandler.IsEquipping);
        Assert.Equal(1f, b.World.Time.TimeScale);
        Assert.Same(b.Find<CurrenciesHandler>(), CurrenciesHandler.GetInstance());
        Assert.Same(b.Find<CardsHandler>(), CardsHandler.GetInstance());

        // Ticking a again brings its state back unchanged by b's frame.
        a.Frames(1);
        Assert.True(OverlayScreen.AnyOpen);
        Assert.True(CardsHandler.IsEquipping);
        Assert.Same(a.Find<CurrenciesHandler>(), CurrenciesHandler.GetInstance());
        // Both levels start with equal wallets, so b's amount serves as the baseline and a must
        // hold 25 more, whatever the starting amount is.
        Assert.Equal(25 + b.Find<CurrenciesHandler>().GetAmount(CurrencyTypes.Coins), CurrenciesHandler.GetInstance().GetAmount(CurrencyTypes.Coins));
    }

    [Fact]
    public void A_reload_gives_the_level_a_new_context_and_the_accessors_the_new_scene_s_components()
    {
        using var g = GameWorld.Level();
        g.Frames(2);
        var before = LevelContext.Current!;
        var wallet = CurrenciesHandler.GetInstance();
        Assert.Same(before, g.Scene.Level);
        g.World.RequestLoad(g.Scene.Index);
        g.Frames(2);
        Assert.NotSame(before, LevelContext.Current);
        // A component reference kept across a reload is dead; callers have to ask the accessor
        // again.
        Assert.False(wallet.IsAlive);
        Assert.True(CurrenciesHandler.GetInstance().IsAlive);
        Assert.Same(g.Scene, CurrenciesHandler.GetInstance().Scene);
    }
}

/// <summary>The level's flow is one object: the fight reads it, the level screen shows it and drives it.</summary>
public sealed class LevelFlowObjectTests
{
    [Fact]
    public void The_level_screen_drives_the_flow_that_the_hero_reads_and_shows_it_under_its_own_names()
    {
        using var g = GameWorld.Level();
        g.Frames(2);
        var ui = g.Find<InGameUI>();
        var hero = g.Find<PlayerBehaviour>();
        var flow = g.Scene.Level.Flow;
        Assert.Same(flow, ui.Flow);
        Assert.False(flow.Started);
        Assert.False(hero.GetIsMove());

        ui.StartLevel();
        Assert.True(flow.Running);
        Assert.True(ui.levelStarted);
        Assert.True(hero.GetIsMove());

        ui.PauseGame();
        Assert.True(flow.Paused);
        ui.ResumeGame();
        Assert.False(flow.Paused);

        // No frame runs before the checks: the routine has to mark the flow finished in its first
        // step, before it first waits.
        ui.StartRoutine(ui.LevelFail());
        Assert.True(flow.Finished);
        Assert.False(flow.Completed);
        Assert.True(ui.levelFinished);
        Assert.False(hero.GetIsMove());
        // The first end decides: a completion afterwards does not turn the fail into a win.
        ui.StartRoutine(ui.LevelComplete());
        Assert.False(flow.Completed);
    }

    [Fact]
    public void A_fixture_started_through_the_screen_s_names_runs_the_fight_and_a_reload_starts_a_new_flow()
    {
        using var g = GameWorld.Level();
        g.Frames(2);
        var ui = g.Find<InGameUI>();
        // Setting the screen's property writes through to the flow, which is why the flow reports
        // running without StartLevel.
        ui.levelStarted = true;
        Assert.True(g.Scene.Level.Flow.Running);
        var before = g.Scene.Level.Flow;
        // Loading is set on the old flow at once, while the scene is replaced later; the wait
        // below covers that delay.
        ui.RestartLevel();
        Assert.True(before.Loading);
        g.Seconds(1.5f);
        Assert.NotSame(before, g.Scene.Level.Flow);
        Assert.False(g.Scene.Level.Flow.Started);
        Assert.False(g.Find<InGameUI>().IsLoading);
    }
}

/// <summary>Nothing a level changes lives in a static field: scene-wide state belongs in the level context,
/// so that two levels can run side by side.</summary>
public sealed class NoSharedLevelStateTests
{
    [Fact]
    public void No_static_field_of_the_engine_the_game_or_the_content_can_be_written_after_start_up()
    {
        var assemblies = new[] { typeof(World).Assembly, typeof(LevelContext).Assembly, typeof(LaneBrawler.Content.LevelScene).Assembly };
        // Constants, readonly and thread-static fields pass, as do types the compiler generates,
        // such as lambda caches. The generated check looks at the type and not at the field, so
        // the backing field of a settable static auto-property is still reported.
        var writable =
            from assembly in assemblies
            from type in assembly.GetTypes()
            where !type.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false)
            from field in type.GetFields(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public
                | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly)
            where !field.IsLiteral && !field.IsInitOnly && !field.IsDefined(typeof(ThreadStaticAttribute), false)
            select type.Name + "." + field.Name;
        Assert.Empty(writable);
    }
}
