using System.Globalization;
using System.Numerics;
using LaneBrawler.Content;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Hosting;

namespace LaneBrawler.Bench;

/// <summary>
/// What coins landing on the counter allocate on a warm level, with the saves in memory (as the frame table
/// above) and in the game's own store (SQLite in a new temporary folder, every frame's writes one durable
/// commit): four bursts of 40 thrown pieces and 40 icons after three to warm, the bytes of the frames in which
/// a coin landed, counted per frame (a frame in which a collection ran is left out).
/// </summary>
internal static class CoinLandings
{
    public static void Report()
    {
        var memory = Measure(new MemoryPreferencesStore());
        var dir = Directory.CreateTempSubdirectory("lanebrawler-bench-");
        try
        {
            using var store = SqlitePreferencesStore.Open(dir.FullName, _ => { });
            var sqlite = Measure(store);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"coins landing (warm level, {memory.Coins} coins in {memory.Frames} frames): saves in memory {memory.PerFrame:0.0} B a frame, in SQLite {sqlite.PerFrame:0.0} B a frame"));
        }
        finally
        {
            try { dir.Delete(recursive: true); } catch (IOException) { }
        }
    }

    private readonly record struct Landings(long Coins, int Frames, double PerFrame);

    private static Landings Measure(IPreferencesStore store)
    {
        var services = new Services { Preferences = store, Analytics = new RecordingAnalytics(), Haptics = new NoHaptics(), Audio = new SilentAudio() };
        var host = new HeadlessHost(GameBootstrap.CreateWorld(services, 5, new EngineLog(_ => { })));
        host.Frames(300);
        var wallet = CurrenciesHandler.GetInstance();
        void Burst()
        {
            wallet.Spawn3DCurrency(40, CurrencyTypes.Coins, Vector3.Zero, false);
            wallet.Spawn2DCurrency(40, CurrencyTypes.Coins, Vector3.Zero, false, false);
        }
        for (int round = 0; round < 3; round++)
        {
            Burst();
            host.Seconds(3.5f);
        }
        long start = wallet.GetAmount(CurrencyTypes.Coins);
        long bytes = 0;
        int frames = 0;
        for (int round = 0; round < 4; round++)
        {
            Burst();
            for (int i = 0; i < 210; i++)
            {
                long held = wallet.GetAmount(CurrencyTypes.Coins);
                int collections = GC.CollectionCount(0);
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Frames(1);
                long used = GC.GetAllocatedBytesForCurrentThread() - before;
                if (wallet.GetAmount(CurrencyTypes.Coins) == held || GC.CollectionCount(0) != collections) continue;
                bytes += used;
                frames++;
            }
        }
        return new Landings(wallet.GetAmount(CurrencyTypes.Coins) - start, frames, frames == 0 ? 0 : bytes / (double)frames);
    }
}
