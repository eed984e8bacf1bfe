/*
 * Exercises the registered wallet inside the level scene that GameWorld.Level builds on its own
 * preferences. A test usually advances a frame or two so the scene starts, spawns or changes
 * currency, then steps time until coins land. It compares the wallet's balance, the saved amount,
 * the counter's text and the number of visible coins. A spawn only puts coins in flight; the
 * balance moves on arrival, or when the wallet is replaced or its level is left.
 */
using System.Numerics;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Physics;

namespace LaneBrawler.Game.Tests.Progression;

/// <summary>The wallet in the real level scene: thrown and flying coins, crediting on arrival, the counter.</summary>
// Counts allocations: runs alone (see RunAlone).
[Collection(RunAlone.Name)]
public sealed class WalletTests
{
    /// <summary>
    /// The registered wallet is looked up at each call, so a test that restarts the level reads the
    /// one registered afterwards.
    /// </summary>
    private static CurrenciesHandler Wallet(GameWorld g) => CurrenciesHandler.GetInstance();

    /// <summary>
    /// Pieces are recognised by object name, and without includeInactive the search leaves out
    /// those waiting in the pool.
    /// </summary>
    private static int ActivePieces(GameWorld g) =>
        g.Scene.FindAll<Rigidbody>().Count(b => b.SceneObject.Name == "CoinPiece");

    private static int ActiveIcons(GameWorld g) =>
        g.Scene.FindAll<LaneBrawler.Engine.UI.UIImage>().Count(i => i.SceneObject.Name == "CoinIcon");

    /// <summary>
    /// Each piece carries the whole-number share: 25 over ten pieces is 2 each, so 20 arrive and
    /// the remainder is dropped. Five billion exceeds the 32-bit range and must still arrive whole.
    /// The negative case would become 1 if cut to 32 bits and throw one piece, so it must be
    /// rejected while still a 64-bit number.
    /// </summary>
    [Theory]
    [InlineData(7L, 7, 7L)]
    [InlineData(100L, 10, 100L)]
    [InlineData(25L, 10, 20L)]
    [InlineData(0L, 0, 0L)]
    [InlineData(5_000_000_000L, 10, 5_000_000_000L)]
    [InlineData(-4_294_967_295L, 0, 0L)]
    public void Thrown_coins_split_the_amount_over_at_most_ten_pieces_and_pay_on_arrival(long amount, int pieces, long credited)
    {
        using var g = GameWorld.Level();
        g.Frames(2);
        var wallet = Wallet(g);
        wallet.Spawn3DCurrency(amount, CurrencyTypes.Coins, new Vector3(2, 1, 0), false);
        Assert.Equal(pieces, wallet.CoinsInFlight);
        g.Frames(1);
        Assert.Equal(pieces, ActivePieces(g));
        Assert.Equal(0, wallet.GetAmount(CurrencyTypes.Coins));
        g.Seconds(3f);
        Assert.Equal(0, wallet.CoinsInFlight);
        Assert.Equal(0, ActivePieces(g));
        Assert.Equal(credited, wallet.GetAmount(CurrencyTypes.Coins));
        Assert.Equal(credited, SaveLoadManager.GetCurrency("Coins"));
    }

    /// <summary>
    /// Unlike thrown pieces, a burst loses no remainder. The icon count doesn't follow the amount
    /// at the low end: 3 coins fly as six icons, so some carry nothing, and even 0 sends six.
    /// </summary>
    [Theory]
    [InlineData(3L, 6, 3L)]
    [InlineData(47L, 21, 47L)]
    [InlineData(0L, 6, 0L)]
    public void A_burst_sends_at_least_five_icons_that_carry_exactly_the_amount(long amount, int icons, long credited)
    {
        using var g = GameWorld.Level();
        g.Frames(2);
        var wallet = Wallet(g);
        wallet.Spawn2DCurrency(amount, CurrencyTypes.Coins, new Vector3(270, 480, 0), true, false);
        Assert.Equal(icons, wallet.CoinsInFlight);
        Assert.Equal(credited, wallet.AmountInFlight(CurrencyTypes.Coins));
        g.Frames(1);
        Assert.Equal(icons, ActiveIcons(g));
        g.Seconds(2f);
        Assert.Equal(0, ActiveIcons(g));
        Assert.Equal(credited, wallet.GetAmount(CurrencyTypes.Coins));
    }

    [Fact]
    public void Fake_coins_fly_and_credit_nothing_but_refresh_notify_and_save()
    {
        using var g = GameWorld.Level(prepare: p => p.SetString("Currency_Coins", "40"));
        g.Frames(2);
        var wallet = Wallet(g);
        int notices = 0, coinNotices = 0;
        wallet.OnCurrencyChanged += () => notices++;
        wallet.AddCurrencyOnChangedAction(CurrencyTypes.Coins, () => coinNotices++);
        // Taken after start-up and before the spawns, so only writes caused by the arriving coins
        // are counted.
        int writes = g.Prefs.WriteCount;
        wallet.Spawn2DCurrency(47, CurrencyTypes.Coins, Vector3.Zero, false, true);
        wallet.Spawn3DCurrency(100, CurrencyTypes.Coins, Vector3.Zero, true);
        g.Seconds(3f);
        Assert.Equal(40, wallet.GetAmount(CurrencyTypes.Coins));
        // The burst of 47 flies as 21 icons and the throw of 100 as 10 pieces. Each of the 31
        // arrivals notifies both listeners once and saves once, although the balance stays at 40.
        Assert.Equal(31, notices);
        Assert.Equal(31, coinNotices);
        Assert.Equal(writes + 31, g.Prefs.WriteCount);
    }

    [Fact]
    public void Start_up_shows_the_saved_amount_and_writes_nothing()
    {
        using var g = GameWorld.Level(prepare: p => p.SetString("Currency_Coins", "1234567"));
        // Read before the first frame, so a write made while the wallet starts would show as a
        // difference.
        int writes = g.Prefs.WriteCount;
        g.Frames(2);
        var coins = Wallet(g).Find(CurrencyTypes.Coins)!;
        Assert.Equal("1.2M", coins.amountText!.Text);
        Assert.Equal(1234567, Wallet(g).GetAmount(CurrencyTypes.Coins));
        // A currency with no saved value must not get a key merely by being loaded.
        Assert.False(g.Prefs.HasKey("Currency_Gem"));
        Assert.Equal(writes, g.Prefs.WriteCount);
    }

    /// <summary>
    /// The second case adds 1 to nine quintillion, which a double can't represent, so the sum must
    /// stay in 64-bit integers. In the third, adding 1 to long.MaxValue must stay at the maximum
    /// instead of turning negative.
    /// </summary>
    [Theory]
    [InlineData(5_000_000_000L, "5B", 5_000_000_001L)]
    [InlineData(9_000_000_000_000_000_000L, "9S", 9_000_000_000_000_000_001L)]
    [InlineData(long.MaxValue, "9.2S", long.MaxValue)]
    public void A_wallet_beyond_32_bits_shows_its_amount_and_never_wraps(long saved, string shown, long afterOneMore)
    {
        using var g = GameWorld.Level(prepare: p => p.SetString("Currency_Coins", saved.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        g.Frames(1);
        Assert.Equal(shown, Wallet(g).Find(CurrencyTypes.Coins)!.amountText!.Text);
        Wallet(g).UpdateCurrency(1, CurrencyTypes.Coins, false, false);
        Assert.Equal(afterOneMore, SaveLoadManager.GetCurrency("Coins"));
    }

    [Fact]
    public void Exactly_the_price_can_be_bought_and_a_listener_reads_the_new_amount()
    {
        using var g = GameWorld.Level(prepare: p => p.SetString("Currency_Coins", "100"));
        g.Frames(1);
        var wallet = Wallet(g);
        Assert.True(wallet.CanBuy(100, CurrencyTypes.Coins));
        // The fractional price must not be rounded down to 100 before the comparison, or this
        // purchase would pass.
        Assert.False(wallet.CanBuy(100.5f, CurrencyTypes.Coins));
        // No balance here is -1, so a listener that is never called leaves a value the assertion
        // rejects. Seeing 70 shows that the amount changes before the notice goes out.
        long seen = -1;
        wallet.OnCurrencyChanged += () => seen = wallet.GetAmount(CurrencyTypes.Coins);
        wallet.UpdateCurrency(-30, CurrencyTypes.Coins, false, false);
        Assert.Equal(70, seen);
        Assert.Equal("Coins", wallet.GetCurrencyName(CurrencyTypes.Coins));
        Assert.Equal("coin", wallet.GetCurrencyIcon(CurrencyTypes.Coins)!.Icon);
    }

    [Fact]
    public void Coins_in_flight_allocate_nothing_per_frame_once_the_pools_are_warm()
    {
        using var g = GameWorld.Level();
        g.Frames(2);
        var wallet = Wallet(g);
        void Burst()
        {
            wallet.Spawn3DCurrency(100, CurrencyTypes.Coins, new Vector3(0, 1, 0), false);
            wallet.Spawn2DCurrency(47, CurrencyTypes.Coins, new Vector3(270, 480, 0), true, false);
        }
        // The pieces are made while the level loads; the throws below take them and make none.
        int Made() => g.Scene.FindAll<Rigidbody>(includeInactive: true).Count(b => b.SceneObject.Name == "CoinPiece");
        int made = Made();
        // The first burst warms the pools and has time to land. The second reuses its pieces and
        // icons, and 20 frames pass before measuring so that the cost of spawning is left out.
        Burst();
        g.Seconds(3.5f);
        Burst();
        g.Frames(20);
        long before = GC.GetAllocatedBytesForCurrentThread();
        g.Frames(30);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // All 10 pieces and 21 icons are still flying, so the measured frames contain flight only
        // and no arrival, which would notify and save.
        Assert.Equal(31, wallet.CoinsInFlight);
        Assert.Equal(0, allocated);
        Assert.Equal(Currency.StockedPieces, made);
        // An unchanged count, inactive pieces included, shows that neither throw had to enlarge
        // the pool.
        Assert.Equal(made, Made());
    }

    [Fact]
    public void Icons_in_flight_keep_flying_while_the_game_is_paused()
    {
        using var g = GameWorld.Level();
        g.Frames(2);
        var wallet = Wallet(g);
        wallet.Spawn3DCurrency(30, CurrencyTypes.Coins, new Vector3(0, 1, 0), false);
        g.Find<InGameUI>().PauseGame();
        g.Seconds(3f);
        // The scale is still zero after the wait, so the coins landed during the pause and not
        // because the game resumed.
        Assert.Equal(0, g.World.Time.TimeScale);
        Assert.Equal(30, wallet.GetAmount(CurrencyTypes.Coins));
    }

    /// <summary>At fast-forward the pools' busy time (game seconds) runs out before a coin (real seconds) lands:
    /// a new throw or burst must not take a piece or an icon that an earlier coin still shows.</summary>
    [Fact]
    public void At_fast_forward_a_new_throw_takes_no_piece_or_icon_still_on_its_way()
    {
        using var g = GameWorld.Level();
        g.Frames(2);
        var wallet = Wallet(g);
        g.World.Time.SetTimeScale(3f);
        wallet.Spawn3DCurrency(100, CurrencyTypes.Coins, new Vector3(-2, 1, 0), false);
        wallet.Spawn2DCurrency(47, CurrencyTypes.Coins, new Vector3(270, 480, 0), true, false);
        g.Seconds(0.6f);
        wallet.Spawn2DCurrency(47, CurrencyTypes.Coins, new Vector3(270, 480, 0), true, false);
        g.Frames(1);
        // Two bursts of 21 icons are visible together; an icon taken from the first burst would
        // make this fewer than 42.
        Assert.Equal(42, ActiveIcons(g));
        g.Seconds(0.45f);
        wallet.Spawn3DCurrency(100, CurrencyTypes.Coins, new Vector3(2, 1, 0), false);
        g.Frames(1);
        // The same check for pieces: two throws of ten must both be showing.
        Assert.Equal(20, ActivePieces(g));
        g.Seconds(3f);
        // Two bursts of 47 and two throws of 100 make 294, so no coin was lost or paid twice.
        Assert.Equal(294, wallet.GetAmount(CurrencyTypes.Coins));
    }

    [Fact]
    public void The_development_keys_add_coins_at_once_and_through_thrown_coins()
    {
        using var g = GameWorld.Level(developmentKeys: true);
        g.Frames(1);
        // Space credits 100 directly, with no time needed for a flight; A throws another 100 as
        // ten pieces, which count only after landing.
        g.Host.Press(Key.Space);
        Assert.Equal(100, Wallet(g).GetAmount(CurrencyTypes.Coins));
        g.Host.Press(Key.A);
        Assert.Equal(10, Wallet(g).CoinsInFlight);
        g.Seconds(3f);
        Assert.Equal(200, SaveLoadManager.GetCurrency("Coins"));
    }

    [Fact]
    public void A_second_wallet_replaces_the_registered_one_which_pays_its_coins_in_flight()
    {
        using var g = GameWorld.Level();
        g.Frames(2);
        var first = Wallet(g);
        first.Spawn2DCurrency(9, CurrencyTypes.Coins, Vector3.Zero, true, false);
        var second = g.Scene.Create<CurrenciesHandler>("SecondWallet");
        Assert.False(first.IsAlive);
        Assert.Same(second, CurrenciesHandler.GetInstance());
        // No frame runs between creating the second wallet and this check, so the first must pay
        // its 9 coins during the replacement itself.
        Assert.Equal(9, SaveLoadManager.GetCurrency("Coins"));
        Assert.Equal(4, second.currencies.Length);
    }

    [Fact]
    public void Coins_still_in_flight_when_the_level_is_left_are_paid()
    {
        using var g = GameWorld.Level();
        g.Frames(2);
        Wallet(g).Spawn3DCurrency(60, CurrencyTypes.Coins, Vector3.Zero, false);
        Wallet(g).Spawn2DCurrency(7, CurrencyTypes.Coins, Vector3.Zero, true, false);
        // Leaving straight after the spawns gives the coins no time to land, so the 60 and the 7
        // can only be paid by the level's end. The new level's counter must then show 67.
        g.Find<InGameUI>().RestartLevel();
        g.Seconds(1.2f);
        Assert.Equal(67, SaveLoadManager.GetCurrency("Coins"));
        Assert.Equal(67, Wallet(g).GetAmount(CurrencyTypes.Coins));
        Assert.Equal("67", Wallet(g).Find(CurrencyTypes.Coins)!.amountText!.Text);
    }

    [Fact]
    public void The_prize_bursts_pay_the_prize_into_the_counter()
    {
        using var g = GameWorld.Level(developmentKeys: true);
        g.Frames(1);
        var ui = g.Find<InGameUI>();
        g.Host.Press(Key.C);
        g.Seconds(4f);
        // Comparing with the scene's own prize and burst count keeps the test valid if those
        // settings change, while still requiring that splitting the prize loses nothing.
        Assert.Equal(ui.levelEndPrizeMoney, Wallet(g).GetAmount(CurrencyTypes.Coins));
        Assert.Equal(ui.maxLevelPrizeIconCount, ui.PrizeBursts);
    }
}
