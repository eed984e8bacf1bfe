/*
 * Runs the game on a real saves database in a temporary directory, closes it, opens the same
 * database again and checks what was kept. Start builds a world and a headless host over a store
 * that the calling test disposes. Where a test shuts its world down, it does so before the store
 * is closed, because ending the scene can still pay coins into it. The wallet and SaveLoadManager
 * are reached statically, so their answers belong to whichever world or store was set up last.
 */
using LaneBrawler.App;
using LaneBrawler.Content;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Hosting;

namespace LaneBrawler.Game.Tests.Progression;

/// <summary>Coins and upgrades kept across a restart of the program, through the real saves database.</summary>
public sealed class WalletRestartTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the GUID gives each case its own
    /// database and no balance carries over.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), $"lane-brawler-wallet-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // Deleting a missing directory throws, which would hide the real failure of a test that
        // stopped before a store was opened.
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    private SqlitePreferencesStore OpenStore() => SqlitePreferencesStore.Open(_dataDir, _ => { });

    /// <summary>One start of the game on the saves database; the caller closes it.</summary>
    private (World world, HeadlessHost host, SqlitePreferencesStore store) Start()
    {
        var store = OpenStore();
        var services = new Services { Preferences = store, Analytics = new RecordingAnalytics(), Haptics = new RecordingHaptics(), Audio = new RecordingAudio() };
        var world = GameBootstrap.CreateWorld(services, 5, new EngineLog(_ => { }));
        return (world, new HeadlessHost(world), store);
    }

    [Fact]
    public void The_coins_of_a_cleared_first_level_are_in_the_wallet_after_the_program_restarts()
    {
        var stdout = new StringWriter();
        var code = Program.Run(["--headless", "--autoplay", "--levels", "1", "--seed", "3", "--data-dir", _dataDir], stdout, new StringWriter());
        Assert.Equal(ExitCode.Ok, code);
        // The expected amount comes from the printed summary, so the database is checked against a
        // separate source. Without a match the group is empty and long.Parse throws, failing the
        // test here.
        var held = long.Parse(System.Text.RegularExpressions.Regex.Match(stdout.ToString(), @"(\d+) held").Groups[1].Value);
        Assert.True(held > 0, stdout.ToString());

        var (world, host, store) = Start();
        using (store)
        {
            host.Frames(2);
            Assert.Equal(held, CurrenciesHandler.GetInstance().GetAmount(CurrencyTypes.Coins));
            world.Shutdown();
        }
    }

    [Fact]
    public void A_purchase_survives_a_restart()
    {
        // The 500 coins are written and this store is closed before Start opens the same database.
        using (var store = OpenStore()) store.SetString("Currency_Coins", "500");
        var (world, host, store1) = Start();
        using (store1)
        {
            host.Frames(2);
            world.Scene!.FindFirst<InGameUI>()!.BuyIncremental(3);
            world.Shutdown();
        }
        var (world2, host2, store2) = Start();
        using (store2)
        {
            host2.Frames(2);
            Assert.Equal(1, SaveLoadManager.GetIncrementalLevel(3));
            Assert.Equal(500 - LevelScene.UpgradePrices[0], CurrenciesHandler.GetInstance().GetAmount(CurrencyTypes.Coins));
            // The label counts from one: saved level 1 reads "Level 2".
            Assert.Equal("Level 2", world2.Scene!.FindFirst<InGameUI>()!.FindIncWithID(3)!.levelText!.Text);
            world2.Shutdown();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_the_program_while_coins_fly_loses_nothing_already_credited(bool orderlyClose)
    {
        long credited;
        var (world, host, store) = Start();
        using (store)
        {
            host.Frames(2);
            var wallet = CurrenciesHandler.GetInstance();
            wallet.Spawn2DCurrency(47, CurrencyTypes.Coins, System.Numerics.Vector3.Zero, true, false);
            wallet.Spawn3DCurrency(100, CurrencyTypes.Coins, System.Numerics.Vector3.Zero, false);
            host.Seconds(1.45f);
            credited = wallet.GetAmount(CurrencyTypes.Coins);
            // The burst has landed; the thrown coins are still on their way.
            Assert.Equal((47, 100), (credited, wallet.AmountInFlight(CurrencyTypes.Coins)));
            // An orderly close (the window closed) ends the scene and pays what is still flying; a killed
            // process keeps every coin that had already arrived.
            if (orderlyClose) world.Shutdown();
        }
        using var reopened = OpenStore();
        // SaveLoadManager.Store is static, so the finally block clears it before the reopened
        // store is disposed and other tests run.
        SaveLoadManager.Store = reopened;
        try
        {
            // The orderly close yields 47 landed plus 100 still flying, 147; without Shutdown only
            // the 47 already credited are read back.
            Assert.Equal(orderlyClose ? 147 : credited, SaveLoadManager.GetCurrency("Coins"));
        }
        finally
        {
            SaveLoadManager.Store = null;
        }
    }
}
