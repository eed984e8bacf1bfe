using System.Globalization;
using LaneBrawler.Content.Bot;
using LaneBrawler.Engine;
using LaneBrawler.Tests;

namespace LaneBrawler.Game.Tests.Progression;

/// <summary>The bot plays with its data folder on a 256 KiB file system that another program fills during
/// play and frees again: nothing crashes, and once space returns the saves catch up with the game.</summary>
public sealed class SmallDiskPlayTests
{
    [SmallDiskFact]
    public void Levels_played_while_the_disk_is_full_are_saved_once_it_frees()
    {
        using var disk = SmallDisk.TryMount(256, out var reason) ?? throw new InvalidOperationException(reason);
        var log = new List<string>();
        using var store = SqlitePreferencesStore.Open(disk.Path, line => { lock (log) log.Add(line); });
        using var g = GameWorld.Level(seed: 5, store: store);

        // Full before the first level: the log has no room to grow, so saving is refused.
        disk.Fill();
        Play(g, 3);
        lock (log) Assert.Contains(log, l => l.Contains("Could not save", StringComparison.Ordinal));
        Assert.True(Saved(disk, "fakeLevel") < SaveLoadManager.GetFakeLevel(), "the full disk took the saves anyway");
        disk.Free();
        // Space is back: without another write the store lands what was refused.
        AssertCaughtUp(disk, "once the disk was freed");

        // Full again in the middle of play, freed two levels later.
        Play(g, 2);
        disk.Fill();
        Play(g, 2);
        disk.Free();
        Play(g, 1);
        AssertCaughtUp(disk, "after the second filling");
        Assert.Equal(0, g.World.Log.ExceptionCount);
        Assert.InRange(disk.FileSize(SqlitePreferencesStore.FileName + "-wal"), 0, 2 * 64 * 1024);
    }

    private static void Play(GameWorld g, int levels) =>
        Assert.All(AutoplayReport.Play(g.World, levels), r => Assert.NotEqual(AutoplayReport.Stuck, r.Result));

    /// <summary>Within a few seconds the file holds the level number and the wallet the game holds.</summary>
    private static void AssertCaughtUp(SmallDisk disk, string when)
    {
        string coins = SaveLoadManager.GetCurrency("Coins").ToString(CultureInfo.InvariantCulture);
        int level = SaveLoadManager.GetFakeLevel();
        Assert.True(SpinWait.SpinUntil(() => Saved(disk, "fakeLevel") == level && SavedText(disk, "Currency_Coins") == coins, 10_000),
            $"{when}: the file holds level {Saved(disk, "fakeLevel")} and {SavedText(disk, "Currency_Coins")} coins, the game level {level} and {coins} coins");
    }

    private static long Saved(SmallDisk disk, string key) => Read(disk, key) is long n ? n : 0;

    private static string? SavedText(SmallDisk disk, string key) => Read(disk, key) as string;

    private static object? Read(SmallDisk disk, string key) => SavedFile.Value(Path.Combine(disk.Path, SqlitePreferencesStore.FileName), key);
}
