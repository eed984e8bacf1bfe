using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Kavo.Cards;
using Kavo.Helpers;
using LaneBrawler.Content;
using LaneBrawler.Engine;
using LaneBrawler.Tests;
using Xunit.Abstractions;

namespace LaneBrawler.Game.Tests.Progression;

/// <summary>
/// A real game process makes one purchase of every kind on a real save file (the four upgrades, the three
/// stats, both packs with their reveals), each in a frame as a button makes it, then lands a few coins; it
/// is killed outright just before its first write, its second, … up to past its last purchase write, or
/// just after the end of its first frame that wrote, its second, … up to its last. After a kill before a
/// write the save must hold the same worth as before (coins plus the price of everything owned: a kill may
/// undo a purchase, never take its coins alone); after a kill at a frame's end it must hold every value the
/// game wrote up to that end. Never a pack half saved (the card list holds exactly the cards the purchase
/// counter counts).
/// </summary>
public sealed class PurchaseDurabilityTests : IDisposable
{
    private const long StartCoins = 50_000;
    // One pack short of the first purchase level, so the first pack raises the level and resets the counter.
    private const int StartCounter = 45;
    private readonly string _root = Path.Combine(Path.GetTempPath(), "lane-brawler-tests", Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public PurchaseDurabilityTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_kill_at_every_write_of_every_purchase_never_lowers_the_worth_nor_splits_a_pack()
    {
        var template = Path.Combine(_root, "template");
        MakeStart(template);
        var start = Measure(template);
        Assert.Equal(StartCounter, start.Cards);

        var (writes, _) = FullRun(template, start);
        var failures = Kills(template, "write", writes, (k, state, _) =>
            state.Worth != start.Worth ? $"worth {state.Worth} instead of {start.Worth} ({state})" : null);
        Assert.True(writes >= 9, $"only {writes} purchase writes: the purchases did not all happen");
        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures.Order()));
    }

    [Fact]
    public void A_kill_just_after_a_frame_that_saved_loses_nothing_the_game_wrote_up_to_its_end()
    {
        var template = Path.Combine(_root, "template");
        MakeStart(template);
        var start = Measure(template);
        var (_, frames) = FullRun(template, start);
        var failures = Kills(template, "frame", frames, (k, state, output) =>
        {
            var saved = output.Where(l => l.StartsWith("saved ", StringComparison.Ordinal))
                .Select(l => JsonSerializer.Deserialize<string[]>(l[6..])!).ToList();
            if (saved.Count == 0) return "printed no values";
            using var store = SqlitePreferencesStore.Open(Path.Combine(_root, $"frame{k}"), _ => { });
            var lost = saved.Where(v => Read(store, (PrefKind)int.Parse(v[1], CultureInfo.InvariantCulture), v[0]) != v[2]).Select(v => v[0]).ToList();
            return lost.Count > 0 ? $"lost {string.Join(", ", lost)} ({state})" : null;
        });
        Assert.True(frames >= 12, $"only {frames} frames wrote: the purchases or the coins did not all happen");
        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures.Order()));
    }

    /// <summary>The run without a kill: the purchase writes and the frames that wrote, after checking that it
    /// bought everything at its price and landed its coins.</summary>
    private (int purchaseWrites, int frames) FullRun(string template, State start)
    {
        Assert.Equal(StartCounter, start.Cards);
        var full = Run(Copy(template, "full"), "write", -1);
        Assert.True(full.exit == 0, string.Join(" | ", full.errors));
        int Figure(string name) => int.Parse(full.output.Single(l => l.StartsWith(name + " ", StringComparison.Ordinal))[(name.Length + 1)..], CultureInfo.InvariantCulture);
        var end = Measure(Path.Combine(_root, "full"));
        Assert.Equal(start.Worth + 30, end.Worth);
        Assert.True(end.Coins < start.Coins, "the full run bought nothing");
        Assert.Equal(StartCounter + 30, end.Cards);
        return (Figure("purchase writes"), Figure("frames"));
    }

    /// <summary>Kills a copy of the start at each of <paramref name="count"/> points of <paramref name="mode"/>
    /// and returns the faults found: the process not killed or reporting, a pack half saved, or what
    /// <paramref name="check"/> finds in the save and the process's output.</summary>
    private List<string> Kills(string template, string mode, int count, Func<int, State, List<string>, string?> check)
    {
        var failures = new List<string>();
        Parallel.ForEach(Enumerable.Range(0, count), new ParallelOptions { MaxDegreeOfParallelism = 4 }, k =>
        {
            var folder = Copy(template, $"{mode}{k}");
            var (exit, output, errors) = Run(folder, mode, k);
            var state = Measure(folder);
            string? fault = exit == 0 ? "was not killed"
                : errors.Count > 0 ? $"reported: {string.Join(" | ", errors)}"
                : state.Cards != state.Counted ? $"the card list holds {state.Cards} cards, the counter {state.Counted} ({state})"
                : check(k, state, output);
            if (fault != null) lock (failures) failures.Add($"kill at {mode} {k}: {fault}");
        });
        _output.WriteLine($"{count} kills at a {mode}");
        return failures;
    }

    private static string Read(IPreferencesStore store, PrefKind kind, string key) => kind switch
    {
        PrefKind.Int => store.GetInt(key, int.MinValue).ToString(CultureInfo.InvariantCulture),
        PrefKind.Float => store.GetFloat(key, float.NaN).ToString("R", CultureInfo.InvariantCulture),
        _ => store.GetString(key, "\u0001 missing"),
    };

    /// <summary>What a save holds that counts here.</summary>
    private sealed record State(long Coins, int[] Upgrades, int[] Stats, int Cards, int Counted, long Worth);

    private static void MakeStart(string folder)
    {
        using var store = SqlitePreferencesStore.Open(folder, _ => { });
        var data = CardData.Shipped;
        store.SetString("Currency_Coins", StartCoins.ToString(CultureInfo.InvariantCulture));
        var list = new SerializedList<Card.SaveUnit>();
        list.Add(new Card.SaveUnit(0, StartCounter, 0));
        store.SetString(data.Cards.Name + SaveLoadManager.cardLevels, list.ToJson());
        store.SetInt(data.Cards.Name + SaveLoadManager.boughtCards + "count", StartCounter);
        store.SetInt(data.Cards.Name + SaveLoadManager.boughtCards + "level", 0);
    }

    private static State Measure(string folder)
    {
        var log = new List<string>();
        using var store = SqlitePreferencesStore.Open(folder, log.Add);
        Assert.Empty(log);
        var cardData = CardData.Shipped;
        var stats = StatData.Shipped;
        long coins = long.Parse(store.GetString("Currency_Coins", "0"), CultureInfo.InvariantCulture);
        int[] upgrades = [.. Enumerable.Range(1, 4).Select(i => store.GetInt("incremental" + i.ToString(CultureInfo.InvariantCulture)))];
        int[] levels = [.. stats.Shop.Select(row => store.GetInt("Stat_" + row.StatType))];

        var list = SerializedList<Card.SaveUnit>.Parse(store.GetString(cardData.Cards.Name + SaveLoadManager.cardLevels)) ?? [];
        int cards = list.Sum(u => u.count);
        int counter = store.GetInt(cardData.Cards.Name + SaveLoadManager.boughtCards + "count");
        int level = store.GetInt(cardData.Cards.Name + SaveLoadManager.boughtCards + "level");
        int counted = cardData.PurchaseLevels.Take(level).Sum() + counter;

        long worth = coins;
        for (int id = 0; id < 4; id++)
            for (int l = 0; l < upgrades[id]; l++) worth += LevelScene.UpgradePrices[Math.Min(l, LevelScene.UpgradePrices.Length - 1)];
        for (int s = 0; s < levels.Length; s++) worth += levels[s] * (long)stats.Shop[s].Price;
        // Each pack is bought once: the cards beyond the start tell which were bought.
        int bought = cards - StartCounter;
        foreach (var offer in cardData.Offers)
        {
            if (bought < offer.Cards) continue;
            bought -= offer.Cards;
            worth += offer.Price;
        }
        if (bought != 0) worth = long.MinValue;
        return new State(coins, upgrades, levels, cards, counted, worth);
    }

    private string Copy(string template, string name)
    {
        var folder = Path.Combine(_root, name);
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(template)) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        return folder;
    }

    private static (int exit, List<string> output, List<string> errors) Run(string folder, string mode, int killAt)
    {
        var info = new ProcessStartInfo(BuiltTool.DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { BuiltTool.Path("PurchaseWriter"), folder, mode, killAt.ToString(CultureInfo.InvariantCulture) }) info.ArgumentList.Add(arg);
        using var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "the purchase writer hung");
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
        var errorLines = errors.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
        return (process.ExitCode, lines, errorLines);
    }
}
