/*
 * Pins down what the save accessors read and write, working through the static
 * SaveLoadManager.Store. The constructor points it at an empty memory store, whose recorded keys,
 * kinds and write count the tests inspect; some tests swap in an SQLite store on a temporary
 * folder to cover real files and a restart. Dispose clears the static store and deletes the
 * folders. The tests cover defaults, the exact keys of each write, and how missing, misplaced or
 * unreadable values fall back.
 */
using LaneBrawler.Engine;

namespace LaneBrawler.Game.Tests.Progression;

/// <summary>
/// The saved-state accessors: keys, kinds, defaults and encodings. The keys are the save format, so each
/// write is checked down to the exact key and kind it leaves in the store.
/// </summary>
public sealed class SaveLoadManagerTests : IDisposable
{
    /// <summary>
    /// Exposes the stored values with their kinds and a count of writes, so a test can see what an
    /// accessor did as well as what it returns.
    /// </summary>
    private readonly MemoryPreferencesStore _prefs = new();
    /// <summary>
    /// Folders handed out by NewFolder, deleted in Dispose whether the test passed or not.
    /// </summary>
    private readonly List<string> _cleanup = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so each case starts with an empty store and
    /// no value carries over from the one before.
    /// </summary>
    public SaveLoadManagerTests() => SaveLoadManager.Store = _prefs;

    public void Dispose()
    {
        // The store is static and would outlive this instance, so it is cleared here; with null,
        // the accessors go back to the preferences of the running world.
        SaveLoadManager.Store = null;
        foreach (var dir in _cleanup)
        {
            // A folder that was never created or is still in use raises an IOException, which is
            // ignored so that cleaning up cannot fail a test.
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void A_fresh_install_reads_every_default_and_reading_writes_nothing(string storeKind)
    {
        // In the memory case this stays null and the store set by the constructor remains in use.
        using var sqlite = storeKind == "sqlite" ? OpenSqlite(NewFolder()) : null;
        if (sqlite is not null) SaveLoadManager.Store = sqlite;

        SaveLoadManager.GetStats(out var playerLevel, out var playerXp);
        // Values are boxed and compared with Equals, which checks the type as well as the number:
        // 0L does not equal 0, so the suffixes in the expected column also fix the return type of
        // each accessor. GetNextDay returns null when nothing is saved, and the text "no date"
        // stands in for it so that a failure prints something readable.
        var defaults = new (string what, object actual, object expected)[]
        {
            ("GetFakeLevel", SaveLoadManager.GetFakeLevel(), 1),
            ("GetTotalWaveCount", SaveLoadManager.GetTotalWaveCount(), 0),
            ("GetHapticState", SaveLoadManager.GetHapticState(), true),
            ("GetSoundVolume", SaveLoadManager.GetSoundVolume(), 1f),
            ("GetCurrency Coins", SaveLoadManager.GetCurrency("Coins"), 0L),
            ("GetLastPlayedLevel", SaveLoadManager.GetLastPlayedLevel(), 1),
            ("GetStat Attack", SaveLoadManager.GetStat("Attack"), 0),
            ("GetCardCounter", SaveLoadManager.GetCardCounter("CardsBoughtCards"), (0, 0)),
            ("GetCardWatchedRewardedCount", SaveLoadManager.GetCardWatchedRewardedCount("CardsWatchedRewardedForCards"), 0),
            ("GetTutorial move", SaveLoadManager.GetTutorial("move"), false),
            ("GetIncrementalLevel 0", SaveLoadManager.GetIncrementalLevel(0), 0),
            ("GetIncreasePerStageCount", SaveLoadManager.GetIncreasePerStageCount(), 0),
            ("GetQuestItem", SaveLoadManager.GetQuestItem("q", isDaily: false), (0f, 0)),
            ("IsQuestCompleted", SaveLoadManager.IsQuestCompleted(0, isBonus: false), false),
            ("GetTime", SaveLoadManager.GetTime("t"), -1L),
            ("GetDay", SaveLoadManager.GetDay("d"), -1),
            ("GetRaid", SaveLoadManager.GetRaid("r"), (-1, -1, 0)),
            ("GetTutorial()", SaveLoadManager.GetTutorial(), 0),
            ("GetHP", SaveLoadManager.GetHP(), -1f),
            ("GetPurchaseUnit", SaveLoadManager.GetPurchaseUnit("p"), 0),
            ("IsUnlocked", SaveLoadManager.IsUnlocked("o"), false),
            ("GetAutoMerge", SaveLoadManager.GetAutoMerge(), false),
            ("GetStats level", playerLevel, 1),
            ("GetStats xp", playerXp, 0f),
            ("GetWave", SaveLoadManager.GetWave(), 0),
            ("GetPurchasable", SaveLoadManager.GetPurchasable(1), (0, -1L)),
            ("GetLevel", SaveLoadManager.GetLevel(), 0),
            ("GetBuff", SaveLoadManager.GetBuff("b"), 0),
            ("GetLastInterstitialTime", SaveLoadManager.GetLastInterstitialTime(), 0f),
            ("IsRateUsShowed", SaveLoadManager.IsRateUsShowed(), false),
            ("GetRewardIndex", SaveLoadManager.GetRewardIndex("Gem"), 0),
            ("GetNextDay", (object?)SaveLoadManager.GetNextDay() ?? "no date", "no date"),
            ("GetPvpRewardCount", SaveLoadManager.GetPvpRewardCount(), -1),
        };

        // The mismatches are gathered before the assertion, so one failing run lists all the wrong
        // defaults and not just the first.
        var wrong = defaults.Where(d => !Equals(d.actual, d.expected)).Select(d => $"{d.what}: {d.actual} instead of {d.expected}");
        Assert.Empty(wrong);
        // This runs after all the reads, so a getter that saved its default would leave a key
        // here.
        if (sqlite is null) Assert.Empty(_prefs.Values);
    }

    /// <summary>Each row: a write, every key it must leave (and nothing else), and what the matching read returns.</summary>
    private static readonly Dictionary<string, (Action write, (string key, PrefKind kind, object value)[] keys, Func<object> read, object readBack)> _writes = new()
    {
        ["SetCurrency"] = (() => SaveLoadManager.SetCurrency("Gem", -42), [("Currency_Gem", PrefKind.String, "-42")], () => SaveLoadManager.GetCurrency("Gem"), -42L),
        ["SetStat"] = (() => SaveLoadManager.SetStat("Defence", 3), [("Stat_Defence", PrefKind.Int, 3)], () => SaveLoadManager.GetStat("Defence"), 3),
        ["SetCardCounter"] = (() => SaveLoadManager.SetCardCounter("CardsBoughtCards", 4, 2),
            [("CardsBoughtCardscount", PrefKind.Int, 4), ("CardsBoughtCardslevel", PrefKind.Int, 2)], () => SaveLoadManager.GetCardCounter("CardsBoughtCards"), (4, 2)),
        ["SetCardWatchedRewardedCount"] = (() => SaveLoadManager.SetCardWatchedRewardedCount("CardsWatchedRewardedForCards", 5),
            [("_watchedRewardedFor_CardsWatchedRewardedForCards", PrefKind.Int, 5)], () => SaveLoadManager.GetCardWatchedRewardedCount("CardsWatchedRewardedForCards"), 5),
        ["SetTutorial step"] = (() => SaveLoadManager.SetTutorial("dashEnemy", true), [("_tutorialdashEnemy", PrefKind.Int, 1)], () => SaveLoadManager.GetTutorial("dashEnemy"), true),
        ["SetTutorial step off"] = (() => SaveLoadManager.SetTutorial("move", false), [("_tutorialmove", PrefKind.Int, 0)], () => SaveLoadManager.GetTutorial("move"), false),
        ["IncreaseIncrementalLevel"] = (() => { SaveLoadManager.IncreaseIncrementalLevel(3); SaveLoadManager.IncreaseIncrementalLevel(3); },
            [("incremental4", PrefKind.Int, 2)], () => SaveLoadManager.GetIncrementalLevel(3), 2),
        ["IncreaseFakeLevel"] = (SaveLoadManager.IncreaseFakeLevel, [("fakeLevel", PrefKind.Int, 2)], () => SaveLoadManager.GetFakeLevel(), 2),
        ["SetTotalWaveCount"] = (SaveLoadManager.SetTotalWaveCount, [("GetTotalWaveCount", PrefKind.Int, 1)], () => SaveLoadManager.GetTotalWaveCount(), 1),
        ["SetIncreasePerStageCount"] = (() => SaveLoadManager.SetIncreasePerStageCount(6), [("GetIncreasePerStageCount", PrefKind.Int, 6)], () => SaveLoadManager.GetIncreasePerStageCount(), 6),
        ["SetLastPlayedLevel"] = (() => SaveLoadManager.SetLastPlayedLevel(9), [("lastPlayedLevel", PrefKind.Int, 9)], () => SaveLoadManager.GetLastPlayedLevel(), 9),
        ["SetSoundVolume"] = (() => SaveLoadManager.SetSoundVolume(0.25f), [("soundVolume", PrefKind.Float, 0.25f)], () => SaveLoadManager.GetSoundVolume(), 0.25f),
        ["SetHapticState off"] = (() => SaveLoadManager.SetHapticState(false), [("hapticState", PrefKind.Int, 0)], () => SaveLoadManager.GetHapticState(), false),
        ["SetHapticState on"] = (() => SaveLoadManager.SetHapticState(true), [("hapticState", PrefKind.Int, 1)], () => SaveLoadManager.GetHapticState(), true),
        ["SetQuestItem plain"] = (() => SaveLoadManager.SetQuestItem("kill", 2.5f, 3, isDaily: false),
            [("_quest_kill_amount", PrefKind.Float, 2.5f), ("_quest_kill_level", PrefKind.Int, 3)], () => SaveLoadManager.GetQuestItem("kill", isDaily: false), (2.5f, 3)),
        ["SetQuestIsCompleted"] = (() => SaveLoadManager.SetQuestIsCompleted(2, true, isBonus: false), [("quest_2", PrefKind.Int, 1)], () => SaveLoadManager.IsQuestCompleted(2, isBonus: false), true),
        ["SetQuestIsCompleted bonus"] = (() => SaveLoadManager.SetQuestIsCompleted(7, true, isBonus: true), [("bonus_quest_7", PrefKind.Int, 1)], () => SaveLoadManager.IsQuestCompleted(7, isBonus: true), true),
        ["SetTime"] = (() => SaveLoadManager.SetTime(638_000_000_000_000_000, "daily"), [("_daily_time", PrefKind.String, "638000000000000000")], () => SaveLoadManager.GetTime("daily"), 638_000_000_000_000_000L),
        ["SetDay"] = (() => SaveLoadManager.SetDay(12, "login"), [("_dayCountlogin", PrefKind.Int, 12)], () => SaveLoadManager.GetDay("login"), 12),
        ["SetRaid"] = (() => SaveLoadManager.SetRaid("r1", 1, 2, 3),
            [("r1countRaid", PrefKind.Int, 1), ("r1rewcountRaid", PrefKind.Int, 2), ("r1levelRaid", PrefKind.Int, 3)], () => SaveLoadManager.GetRaid("r1"), (1, 2, 3)),
        ["SetTutorial number"] = (() => SaveLoadManager.SetTutorial(4), [("_tutorial", PrefKind.Int, 4)], () => SaveLoadManager.GetTutorial(), 4),
        ["SetHP"] = (() => SaveLoadManager.SetHP(75.5f), [("_hp", PrefKind.Float, 75.5f)], () => SaveLoadManager.GetHP(), 75.5f),
        ["SetPurchaseUnit"] = (() => SaveLoadManager.SetPurchaseUnit("sword", 8), [("_purchaseUnit_sword", PrefKind.Int, 8)], () => SaveLoadManager.GetPurchaseUnit("sword"), 8),
        ["SetUnlocked"] = (() => SaveLoadManager.SetUnlocked("hat"), [("is_object_unlocked_hat", PrefKind.Int, 1)], () => SaveLoadManager.IsUnlocked("hat"), true),
        ["SetAutoMerge"] = (() => SaveLoadManager.SetAutoMerge(true), [("autoMerge", PrefKind.Int, 1)], () => SaveLoadManager.GetAutoMerge(), true),
        ["SetPlayerStats"] = (() => SaveLoadManager.SetPlayerStats(5, 12.5f),
            [("playerLevel", PrefKind.Int, 5), ("playerXP", PrefKind.Float, 12.5f)], () => { SaveLoadManager.GetStats(out var l, out var x); return (l, x); }, (5, 12.5f)),
        ["SetWave"] = (() => SaveLoadManager.SetWave(3), [("_wave", PrefKind.Int, 3)], () => SaveLoadManager.GetWave(), 3),
        ["SetPurchasable"] = (() => SaveLoadManager.SetPurchasable(3, 2, 5_000_000_000),
            [("_purchasable_3", PrefKind.Int, 2), ("_purchasablePrice_3", PrefKind.String, "5000000000")], () => SaveLoadManager.GetPurchasable(3), (2, 5_000_000_000L)),
        ["SetLevel"] = (() => SaveLoadManager.SetLevel(11), [("_level", PrefKind.Int, 11)], () => SaveLoadManager.GetLevel(), 11),
        ["SetBuff"] = (() => SaveLoadManager.SetBuff("power", 2), [("Buff_power", PrefKind.Int, 2)], () => SaveLoadManager.GetBuff("power"), 2),
        ["SetLastInterstitialTime"] = (() => SaveLoadManager.SetLastInterstitialTime(30.5f), [("lastInterstitialTime", PrefKind.Float, 30.5f)], () => SaveLoadManager.GetLastInterstitialTime(), 30.5f),
        ["SetRateUsShowed"] = (SaveLoadManager.SetRateUsShowed, [("rateUs", PrefKind.Int, 1)], () => SaveLoadManager.IsRateUsShowed(), true),
        ["IncreaseRewardIndex"] = (() => SaveLoadManager.IncreaseRewardIndex("Gem"), [("GemRewardIndex", PrefKind.Int, 1)], () => SaveLoadManager.GetRewardIndex("Gem"), 1),
        ["SetNextDay"] = (() => SaveLoadManager.SetNextDay(new DateTime(2027, 2, 28, 17, 45, 0)),
            [("next_day", PrefKind.Int, 28), ("next_month", PrefKind.Int, 2), ("next_year", PrefKind.Int, 2027)], () => SaveLoadManager.GetNextDay()!, new DateTime(2027, 2, 28)),
        ["SetPvpRewardCount"] = (() => SaveLoadManager.SetPvpRewardCount(0), [("pvpRewardCount", PrefKind.Int, 0)], () => SaveLoadManager.GetPvpRewardCount(), 0),
    };

    /// <summary>
    /// Only the row names go to the theory, so a case is listed by its operation; the test fetches
    /// the delegates and expected keys by that name.
    /// </summary>
    public static TheoryData<string> Writes => new(_writes.Keys);

    [Theory]
    [MemberData(nameof(Writes))]
    public void Each_write_leaves_exactly_its_keys_and_reads_back(string operation)
    {
        // The rows are static, but their delegates look up SaveLoadManager.Store when they are
        // called, so they act on the store of this test case. IncreaseFakeLevel shows the start
        // from a default: an unsaved level reads as 1, so one call stores 2.
        var (write, keys, read, readBack) = _writes[operation];
        write();

        // Both sides are sorted by key, so the order of writing does not matter, while a missing
        // key, an extra key or another kind fails. The sort must be the same on both sides: in
        // ordinal order "_purchasablePrice_3" comes before "_purchasable_3", because "P" sorts
        // before "_".
        var stored = _prefs.Values.OrderBy(v => v.Key, StringComparer.Ordinal).Select(v => (v.Key, v.Value.kind, v.Value.value));
        Assert.Equal(keys.OrderBy(k => k.key, StringComparer.Ordinal), stored);
        // What is read back can differ from what was passed in: SetNextDay is given 17:45 but
        // stores only day, month and year, so midnight comes back.
        Assert.Equal(readBack, read());
    }

    /// <summary>
    /// The amounts are one past the largest int, both ends of the long range, and 2^53 + 1, which a
    /// double would round to its neighbour. A detour through either smaller type would change at
    /// least one of them.
    /// </summary>
    [Theory]
    [InlineData(2_147_483_648L)]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    [InlineData(9_007_199_254_740_993L)]
    public void Currency_beyond_32_bits_survives_a_restart_exactly(long amount)
    {
        var folder = NewFolder();
        // The first store is closed before the second opens the same folder, so the amount read
        // below must come from the file and not from memory.
        using (var store = OpenSqlite(folder))
        {
            SaveLoadManager.Store = store;
            SaveLoadManager.SetCurrency("Coins", amount);
        }
        using (var store = OpenSqlite(folder))
        {
            // The static store still refers to the closed one at this point and must be replaced
            // before the read.
            SaveLoadManager.Store = store;
            Assert.Equal(amount, SaveLoadManager.GetCurrency("Coins"));
            // The saved form is plain decimal text with no group separators, whatever the culture
            // of the machine.
            Assert.Equal(amount.ToString(System.Globalization.CultureInfo.InvariantCulture), store.GetString("Currency_Coins"));
        }
    }

    /// <summary>
    /// The key number is the id plus one, as id 3 is stored under "incremental4". Without a range
    /// check, id -1 would reach "incremental0", id 4 would reach "incremental5", and int.MaxValue
    /// plus one would overflow.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void Incremental_ids_outside_0_to_3_read_0_and_increase_nothing(int id)
    {
        // Keys an off-by-one would reach.
        foreach (var key in new[] { "incremental0", "incremental5", "incremental-1" }) _prefs.SetInt(key, 7);
        // Taken after the three keys above are set, so that only writes made by the accessors can
        // change it.
        var writes = _prefs.WriteCount;

        // The neighbouring keys hold 7, so a read that strayed to one of them would return 7 and
        // not 0.
        Assert.Equal(0, SaveLoadManager.GetIncrementalLevel(id));
        SaveLoadManager.IncreaseIncrementalLevel(id);

        // The write count also catches a write that leaves the same value behind; the number of
        // keys shows that no new one appeared.
        Assert.Equal(writes, _prefs.WriteCount);
        Assert.Equal(3, _prefs.Values.Count);
    }

    /// <summary>
    /// Null means the key was never written. The rows 2 and -1 show that the rule is equality with
    /// 1, not merely a value other than zero.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Haptics_are_on_when_never_saved_and_otherwise_only_for_1(int? stored, bool on)
    {
        if (stored is int value) _prefs.SetInt("hapticState", value);
        Assert.Equal(on, SaveLoadManager.GetHapticState());
    }

    /// <summary>
    /// Even a stored 0 counts as unlocked, so writing 0 to the key cannot lock an object again;
    /// only the key's absence reads as locked.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-5)]
    public void IsUnlocked_counts_only_the_presence_of_the_key(int held)
    {
        Assert.False(SaveLoadManager.IsUnlocked("skin"));
        _prefs.SetInt("is_object_unlocked_skin", held);
        Assert.True(SaveLoadManager.IsUnlocked("skin"));
    }

    /// <summary>
    /// The rows are, in order: no day saved, a negative day, a day without month and year, 31
    /// February, and day 0. DateTime would throw for parts that make no date, but the accessor must
    /// answer null.
    /// </summary>
    [Theory]
    [InlineData(null, 3, 2027)]
    [InlineData(-1, 3, 2027)]
    [InlineData(15, null, null)]
    [InlineData(31, 2, 2027)]
    [InlineData(0, 1, 2027)]
    public void GetNextDay_has_no_date_without_a_day_or_for_parts_that_make_no_date(int? day, int? month, int? year)
    {
        // A null argument leaves its key out of the store, which keeps a missing part distinct
        // from a stored one.
        if (day is int d) _prefs.SetInt("next_day", d);
        if (month is int m) _prefs.SetInt("next_month", m);
        if (year is int y) _prefs.SetInt("next_year", y);

        Assert.Null(SaveLoadManager.GetNextDay());
    }

    /// <summary>
    /// Amounts have separate keys for the plain and the daily item, but the level has only the
    /// plain key. The daily write therefore drops its level 9, and both reads return the 3 saved by
    /// the plain write.
    /// </summary>
    [Fact]
    public void A_daily_quest_item_keeps_the_level_of_the_plain_one()
    {
        SaveLoadManager.SetQuestItem("coins", 10f, 3, isDaily: false);
        SaveLoadManager.SetQuestItem("coins", 2f, 9, isDaily: true);

        // The amount 2 comes from the daily key and the level 3 from the plain item.
        Assert.Equal((2f, 3), SaveLoadManager.GetQuestItem("coins", isDaily: true));
        Assert.Equal((10f, 3), SaveLoadManager.GetQuestItem("coins", isDaily: false));
        Assert.Equal(2f, _prefs.GetFloat("daily_quest_coins_amount"));
        Assert.False(_prefs.HasKey("daily_quest_coins_level"));
    }

    /// <summary>
    /// The store keeps a kind with each value, and an accessor asks for one kind only. A value of
    /// another kind is neither converted nor reported as an error; it counts as absent.
    /// </summary>
    [Fact]
    public void A_value_stored_under_another_kind_reads_as_the_default()
    {
        _prefs.SetInt("Currency_Coins", 500);
        _prefs.SetString("fakeLevel", "7");
        // A conversion would turn this 0 into "off", so haptics reading as on below proves that
        // the float is not looked at.
        _prefs.SetFloat("hapticState", 0f);
        _prefs.SetString("soundVolume", "0.5");
        _prefs.SetFloat("_tutorialmove", 1f);
        _prefs.SetInt("_daily_time", 12);

        Assert.Equal(0L, SaveLoadManager.GetCurrency("Coins"));
        Assert.Equal(1, SaveLoadManager.GetFakeLevel());
        Assert.True(SaveLoadManager.GetHapticState());
        Assert.Equal(1f, SaveLoadManager.GetSoundVolume());
        Assert.False(SaveLoadManager.GetTutorial("move"));
        Assert.Equal(-1L, SaveLoadManager.GetTime("daily"));

        // The increase starts from the default 1, not from the text "7", and stores an int that
        // later reads find: 1 + 1 = 2.
        SaveLoadManager.IncreaseFakeLevel();
        Assert.Equal(2, SaveLoadManager.GetFakeLevel());
    }

    /// <summary>
    /// The text must be digits throughout: spaces, a fraction, an exponent, a group separator or a
    /// hex prefix make it unreadable, and no leading part such as the 12 of "12.5" is kept.
    /// </summary>
    [Theory]
    [InlineData("abc", 0L)]
    [InlineData("", 0L)]
    [InlineData("12.5", 0L)]
    [InlineData(" 12", 0L)]
    [InlineData("12 ", 0L)]
    [InlineData("1e3", 0L)]
    [InlineData("1,000", 0L)]
    [InlineData("0x10", 0L)]
    // A wallet of more digits than 64 bits hold reads as the top of the range, not as nothing.
    [InlineData("99999999999999999999", long.MaxValue)]
    public void Stored_text_that_is_no_decimal_number_reads_as_the_default(string text, long coins)
    {
        // The same text goes under three keys because their fallbacks differ: currency falls back
        // to 0, time and price to -1. Only currency stops at long.MaxValue for too many digits;
        // the other two treat that text as unreadable.
        _prefs.SetString("Currency_Coins", text);
        _prefs.SetString("_daily_time", text);
        _prefs.SetString("_purchasablePrice_1", text);

        Assert.Equal(coins, SaveLoadManager.GetCurrency("Coins"));
        Assert.Equal(-1L, SaveLoadManager.GetTime("daily"));
        Assert.Equal(-1L, SaveLoadManager.GetPurchasable(1).price);
    }

    [Fact]
    public void Without_a_store_of_its_own_it_uses_the_running_world_s_preferences()
    {
        // The constructor has set a store, which must be removed first or the world's preferences
        // would not be used.
        SaveLoadManager.Store = null;
        using var world = GameWorld.Fixture(_ => { });

        SaveLoadManager.SetStat("Income", 2);

        // The getter itself returns the world's preferences while no store is set, and the check
        // below shows that the write went there too.
        Assert.Same(world.Services.Preferences, SaveLoadManager.Store);
        Assert.Equal(2, world.Prefs.GetInt("Stat_Income"));
    }

    private string NewFolder()
    {
        // Only the name is made here and the folder is not created; the random part keeps test
        // cases and parallel runs apart.
        var dir = Path.Combine(Path.GetTempPath(), "lane-brawler-tests", Guid.NewGuid().ToString("N"));
        _cleanup.Add(dir);
        return dir;
    }

    /// <summary>
    /// A message from the store while it opens or works fails the test at once, so a problem it
    /// reports cannot pass unnoticed behind a default value.
    /// </summary>
    private static SqlitePreferencesStore OpenSqlite(string folder) =>
        SqlitePreferencesStore.Open(folder, line => Assert.Fail("unexpected store message: " + line));
}
