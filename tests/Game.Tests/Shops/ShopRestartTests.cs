/*
 * Plays the shop through the pointer in one world, disposes it, and builds a second world on the
 * same save folder to see what survived. HeadlessLevel ties a world to a SQLite store, and Tap
 * presses buttons found by name. The first world must be disposed before the second opens, since
 * that closes its store. The card counts are carried over in a local array for the comparison,
 * while the other amounts are worked out from the prices.
 */
using Kavo.Cards;
using Kavo.Stats;
using LaneBrawler.Content;
using LaneBrawler.Engine;
using LaneBrawler.Engine.UI;

namespace LaneBrawler.Game.Tests.Shops;

/// <summary>End to end: a player buys a pack and a stat level through the screens, quits, starts the game
/// again on the same save file, and finds both.</summary>
public sealed class ShopRestartTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lane-brawler-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A missing folder raises DirectoryNotFoundException, which is an IOException, so a test that
    /// failed before creating it isn't hidden behind a second error. A file still in use is passed
    /// over in the same way.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Presses and releases at the centre of the named child. The frame before the lookup lets a
    /// screen just opened get its layout, without which the rectangle could be out of date; the
    /// frames after each pointer change let the UI see press and release separately.
    /// </summary>
    private static void Tap(HeadlessLevel level, string under, string name)
    {
        level.Frames(1);
        var rect = level.World.Scene!.Find(under)!.Transform.Find(name)!.SceneObject.GetComponent<UIRect>()!;
        var at = rect.ScreenRect.Center;
        level.Input.SetPointer(at, true);
        level.Frames(2);
        level.Input.SetPointer(at, false);
        level.Frames(2);
    }

    /// <summary>The game started on the save folder, as the program starts it.</summary>
    private sealed class HeadlessLevel : IDisposable
    {
        private readonly SqlitePreferencesStore _store;

        public HeadlessLevel(string folder)
        {
            _store = SqlitePreferencesStore.Open(folder, _ => { });
            var services = Services.ForTests();
            // Takes the test doubles for everything but the preferences, which go to the real
            // store so that they reach the disk.
            var withStore = new Services { Preferences = _store, Analytics = services.Analytics, Haptics = services.Haptics, Audio = services.Audio };
            World = GameBootstrap.CreateWorld(withStore, 5, new EngineLog(_ => { }));
            Frames(2);
        }

        public World World { get; }
        public InputState Input => World.Input;
        public IPreferencesStore Store => _store;

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) World.Frame(1f / 60f);
        }

        public void Dispose()
        {
            // Exceptions in the world are logged rather than thrown to the test, so the count is
            // checked at the end of each session.
            Assert.Equal(0, World.Log.ExceptionCount);
            _store.Dispose();
        }
    }

    [Fact]
    public void A_bought_pack_and_stat_level_are_still_there_after_a_restart()
    {
        int[] copies;
        using (var first = new HeadlessLevel(_folder))
        {
            // The coins are written after the world was built, so scene 0 is loaded again to start
            // with them.
            first.Store.SetString("Currency_Coins", "1000");
            first.World.RequestLoad(0);
            first.Frames(2);

            Tap(first, "Canvas", "CardsButton");
            Tap(first, "CardsScreen", "Offer1");
            var cards = first.World.Scene!.FindFirst<CardsHandler>()!;
            // Waits until the pack has been revealed and can be collected, at most 300 frames, or
            // 5 seconds at 60 frames per second.
            for (int i = 0; i < 300 && !cards.boughtCardButton!.ActiveSelf; i++) first.Frames(1);
            Tap(first, "CardsScreen", "CollectButton");
            first.Frames(30);
            Assert.False(cards.IsRevealing);
            Tap(first, "CardsScreen", "CloseButton");

            Tap(first, "Canvas", "StatsButton");
            Tap(first, "AttackRow", "BuyButton");
            Tap(first, "StatsScreen", "CloseButton");
            // Taken in the collection's order while the first world still exists, so the later
            // comparison covers each card and not just the total.
            copies = cards.cards.cards.Select(c => c.CardCount).ToArray();
            Assert.Equal(cards.buyAmount1, copies.Sum());
            // One pack and one attack level at 120 were bought from 1000 coins. The same sum is
            // expected after the restart, so neither purchase may be lost or charged twice.
            Assert.Equal(1000 - cards.buyPrice1 - 120, CurrenciesHandler.GetInstance().GetAmount(CurrencyTypes.Coins));
        }

        using var second = new HeadlessLevel(_folder);
        var again = second.World.Scene!.FindFirst<CardsHandler>()!;
        Assert.Equal(copies, again.cards.cards.Select(c => c.CardCount));
        Assert.Equal($"{again.buyAmount1}/50", again.boughtCardCounterText!.Text);
        // A card with at least one copy must show without its lock cover, so the number of
        // uncovered tiles equals the number of cards owned.
        Assert.Equal(copies.Count(c => c > 0), again.spawnedCards.Count(v => !v.lockCover!.ActiveSelf));
        var stats = StatsHandler.GetInstance()!;
        Assert.Equal(1, stats.GetStat(StatTypes.Attack)!.Level);
        Assert.Equal("Level 1", stats.stats[0].statUI!.levelText!.Text);
        Assert.Equal(1000 - again.buyPrice1 - 120, CurrenciesHandler.GetInstance().GetAmount(CurrencyTypes.Coins));
    }
}
