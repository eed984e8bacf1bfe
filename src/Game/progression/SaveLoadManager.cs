using System.Diagnostics.CodeAnalysis;

/// <summary>
/// The one place that knows how every saved value is keyed, typed and defaulted. Each value has a write and
/// a read operation that go straight to the preferences store: nothing is cached, so a read always sees the
/// last write. A missing key reads as its default; so does a value stored under another kind, and a 64-bit
/// value whose text is not a plain decimal number.
/// It is a component type by tradition, but only its static members are used; the private constructor
/// keeps anything from adding it to a scene object.
/// </summary>
public sealed class SaveLoadManager : Component
{
    public const string cardLevels = "CardLevels";
    public const string equippedCards = "EquippedCards";
    public const string boughtCards = "BoughtCards";
    public const string watchedRewardedForCards = "WatchedRewardedForCards";

    // A store set for this thread (a test or a tool working outside a level) and the in-memory one used
    // before any world exists; both per thread, so tests side by side never share a store.
    [ThreadStatic] private static IPreferencesStore? _store;
    [ThreadStatic] private static MemoryPreferencesStore? _fallback;

    private SaveLoadManager() { }

    /// <summary>
    /// The store every accessor uses: the one set here for this thread (tests), else the running level's
    /// (<see cref="LevelContext.Store"/>), else an in-memory store so the accessors still work before a
    /// world exists. Setting null returns to the level's store.
    /// </summary>
    [AllowNull]
    public static IPreferencesStore Store
    {
        get => _store ?? LevelContext.Current?.Store ?? World.Current?.Services.Preferences ?? (_fallback ??= new());
        set => _store = value;
    }

    /// <summary>
    /// Saves everything <paramref name="writes"/> writes as one transaction: all of it survives a crash or
    /// none does. Every purchase goes through here, payment, goods and counters together:
    /// <code>SaveLoadManager.Atomically(() => { wallet.UpdateCurrency(-price, …); IncreaseIncrementalLevel(id); });</code>
    /// Calls may nest (only the outermost commits); see <see cref="IPreferencesStore.Atomically"/>.
    /// </summary>
    public static void Atomically(Action writes) => Store.Atomically(writes);

    // Currencies and stats

    public static void SetCurrency(string name, long amount) => SetLong(Compose("Currency_", name), amount);
    /// <summary>
    /// The saved amount. A text of more digits than 64 bits hold reads as the nearest end of the range
    /// (a wallet beyond 9.2 quintillion as 9,223,372,036,854,775,807), with one line saying so; the text stays
    /// in the store until the amount changes.
    /// </summary>
    public static long GetCurrency(string name) => GetCurrency(name, out _);

    /// <param name="whole">False when the saved text held more than 64 bits, so the amount is its nearest end.</param>
    public static long GetCurrency(string name, out bool whole)
    {
        whole = true;
        var key = Compose("Currency_", name);
        var text = Store.GetString(key, "0");
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return value;
        if (!System.Numerics.BigInteger.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var big)) return 0;
        whole = false;
        value = big.Sign < 0 ? long.MinValue : long.MaxValue;
        World.Current?.Log.Once("wallet:" + key,
            $"warning: the saved \"{key}\" ({LogText.Value(text)}) is beyond the wallet's range; it reads as {value} and is kept until the amount changes");
        return value;
    }

    /// <summary>The best result of level <paramref name="level"/> so far, kept as "kills,combo,hits,killCoins,prize"
    /// under "levelBest_" + the level; none when the level was never completed or the text is damaged.</summary>
    public static InGameUI.LevelResultFigures? GetLevelBest(int level)
    {
        var parts = Store.GetString(LevelBestKey(level), "").Split(',');
        if (parts.Length != 5) return null;
        var n = new long[5];
        for (int i = 0; i < 5; i++)
            if (!long.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i]) || n[i] < 0) return null;
        if (n[0] > int.MaxValue || n[1] > int.MaxValue || n[2] > int.MaxValue) return null;
        return new InGameUI.LevelResultFigures((int)n[0], (int)n[1], (int)n[2], n[3], n[4]);
    }

    public static void SetLevelBest(int level, InGameUI.LevelResultFigures best) => Store.SetString(LevelBestKey(level),
        string.Join(',', best.Kills, best.BestCombo, best.HitsTaken, best.KillCoins, best.Prize));

    private static string LevelBestKey(int level) => "levelBest_" + level.ToString(CultureInfo.InvariantCulture);

    public static void SetStat(string name, int level) => Store.SetInt(Compose("Stat_", name), level);
    public static int GetStat(string name) => Store.GetInt(Compose("Stat_", name), 0);

    // Card collection

    /// <summary>Writes key + "count" and key + "level"; key is the card database name + <see cref="boughtCards"/>.</summary>
    public static void SetCardCounter(string key, int count, int level) => Atomically(() =>
    {
        Store.SetInt(key + "count", count);
        Store.SetInt(key + "level", level);
    });

    public static (int count, int level) GetCardCounter(string key) =>
        (Store.GetInt(key + "count", 0), Store.GetInt(key + "level", 0));

    /// <summary>key is the card database name + <see cref="watchedRewardedForCards"/>.</summary>
    public static int GetCardWatchedRewardedCount(string key) => Store.GetInt("_watchedRewardedFor_" + key, 0);
    public static void SetCardWatchedRewardedCount(string key, int count) => Store.SetInt("_watchedRewardedFor_" + key, count);

    // Tutorial steps ("move", "punch", "dashEnemy", "tornado")

    public static void SetTutorial(string name, bool value) => SetFlag(Compose("_tutorial", name), value);
    public static bool GetTutorial(string name) => GetFlag(Compose("_tutorial", name));

    // Level progress

    // Saved numbers are range-checked where they are read and where they are raised: a value edited by hand
    // or left by a fault never wraps past int.MaxValue, never counts down, and always starts a playable level.

    /// <summary>Highest level number; a saved level above it reads as it.</summary>
    public const int MaxLevel = 1_000_000;

    /// <summary>Highest saved wave index (levels completed).</summary>
    public const int MaxWaveCount = MaxLevel;

    /// <summary>Highest level of an in-level upgrade.</summary>
    public const int MaxIncrementalLevel = 100_000;

    /// <summary>Level of the in-level upgrade 0..3 (key "incremental1".."incremental4"), 0 to
    /// <see cref="MaxIncrementalLevel"/>; any other id reads 0.</summary>
    public static int GetIncrementalLevel(int id) => IsIncrementalId(id) ? Math.Clamp(Store.GetInt(IncrementalKey(id), 0), 0, MaxIncrementalLevel) : 0;

    /// <summary>Raises the level of upgrade 0..3 by one, up to the highest; any other id does nothing.</summary>
    public static void IncreaseIncrementalLevel(int id)
    {
        if (IsIncrementalId(id)) Store.SetInt(IncrementalKey(id), Math.Min(GetIncrementalLevel(id) + 1, MaxIncrementalLevel));
    }

    /// <summary>The level number shown to the player, 1 to <see cref="MaxLevel"/>; 1 on a fresh install.</summary>
    public static int GetFakeLevel() => Math.Clamp(Store.GetInt("fakeLevel", 1), 1, MaxLevel);
    public static void IncreaseFakeLevel() => Store.SetInt("fakeLevel", Math.Min(GetFakeLevel() + 1, MaxLevel));

    /// <summary>Levels completed so far, 0 to <see cref="MaxWaveCount"/>: the index of the wave set played next.</summary>
    public static int GetTotalWaveCount() => Math.Clamp(Store.GetInt("GetTotalWaveCount", 0), 0, MaxWaveCount);
    public static void SetTotalWaveCount() => Store.SetInt("GetTotalWaveCount", Math.Min(GetTotalWaveCount() + 1, MaxWaveCount));

    public static void SetIncreasePerStageCount(int value) => Store.SetInt("GetIncreasePerStageCount", value);

    /// <summary>The difficulty step last stored; never negative.</summary>
    public static int GetIncreasePerStageCount() => Math.Max(0, Store.GetInt("GetIncreasePerStageCount", 0));

    public static int GetLastPlayedLevel() => Math.Clamp(Store.GetInt("lastPlayedLevel", 1), 1, MaxLevel);
    public static void SetLastPlayedLevel(int i) => Store.SetInt("lastPlayedLevel", i);

    // Settings: each a saved value that its settings row (SettingsRows) shows and changes.

    public static readonly SavedFraction SoundVolume = new("soundVolume");
    public static readonly SavedFlag SoundMuted = new("soundMuted");
    public static readonly SavedFraction ShakeStrength = new("shakeStrength");
    public static readonly SavedFlag ColorBlindLook = new("colorBlindLook");
    public static readonly SavedFlag LargeText = new("largeText");
    public static readonly SavedFlag PauseOnFocusLoss = new("pauseOnFocusLoss", OnWhenNeverSaved: true);
    public static readonly SavedFlag HapticState = new("hapticState", OnWhenNeverSaved: true);

    public static void SetSoundVolume(float i) => SoundVolume.Set(i);
    /// <summary>0 to 1; a value outside (or not a number) reads as the nearest end (NaN as full volume).</summary>
    public static float GetSoundVolume() => SoundVolume.Get();

    /// <summary>Muted by the M key or the speaker icon; the slider keeps its volume meanwhile.</summary>
    public static void SetSoundMuted(bool muted) => SoundMuted.Set(muted);
    public static bool GetSoundMuted() => SoundMuted.Get();

    /// <summary>The volume the sounds play at: the saved volume, or 0 while muted.</summary>
    public static float GetHeardVolume() => GetSoundMuted() ? 0f : GetSoundVolume();

    /// <summary>Strength of every camera shake, 0 (off) to 1 (full, the default).</summary>
    public static void SetShakeStrength(float strength) => ShakeStrength.Set(strength);
    public static float GetShakeStrength() => ShakeStrength.Get();

    /// <summary>The colour-blind-safe look: enemy kinds marked by shape, warning zones striped, health bars
    /// in a blue and orange pair. Off by default.</summary>
    public static void SetColorBlindLook(bool on) => ColorBlindLook.Set(on);
    public static bool GetColorBlindLook() => ColorBlindLook.Get();

    /// <summary>Large text everywhere in the UI. Off (normal) by default.</summary>
    public static void SetLargeText(bool on) => LargeText.Set(on);
    public static bool GetLargeText() => LargeText.Get();

    /// <summary>Pause a level in play when the window loses focus: on when never saved, else on only for 1.</summary>
    public static void SetPauseOnFocusLoss(bool on) => PauseOnFocusLoss.Set(on);
    public static bool GetPauseOnFocusLoss() => PauseOnFocusLoss.Get();

    public static void SetHapticState(bool i) => HapticState.Set(i);

    /// <summary>On when never saved; otherwise on only when the stored value is 1.</summary>
    public static bool GetHapticState() => HapticState.Get();

    // Quests

    /// <summary>A daily quest keeps only its amount; a plain one keeps amount and level.</summary>
    public static void SetQuestItem(string name, float amount, int level, bool isDaily)
    {
        if (isDaily)
        {
            Store.SetFloat("daily_quest_" + name + "_amount", amount);
            return;
        }
        Atomically(() =>
        {
            Store.SetFloat("_quest_" + name + "_amount", amount);
            Store.SetInt("_quest_" + name + "_level", level);
        });
    }

    /// <summary>The daily or plain amount; the level always comes from the plain quest.</summary>
    public static (float amount, int level) GetQuestItem(string name, bool isDaily) =>
        (Store.GetFloat((isDaily ? "daily_quest_" : "_quest_") + name + "_amount", 0f),
         Store.GetInt("_quest_" + name + "_level", 0));

    public static void SetQuestIsCompleted(int index, bool isCompleted, bool isBonus) => SetFlag(QuestKey(index, isBonus), isCompleted);
    public static bool IsQuestCompleted(int index, bool isBonus) => GetFlag(QuestKey(index, isBonus));

    // Time, days and raids

    public static void SetTime(long time, string key) => SetLong("_" + key + "_time", time);
    public static long GetTime(string key) => GetLong("_" + key + "_time", -1);

    public static void SetDay(int day, string key) => Store.SetInt("_dayCount" + key, day);
    public static int GetDay(string key) => Store.GetInt("_dayCount" + key, -1);

    public static void SetRaid(string key, int count, int rewCount, int level) => Atomically(() =>
    {
        Store.SetInt(key + "countRaid", count);
        Store.SetInt(key + "rewcountRaid", rewCount);
        Store.SetInt(key + "levelRaid", level);
    });

    public static (int count, int rewCount, int level) GetRaid(string key) =>
        (Store.GetInt(key + "countRaid", -1), Store.GetInt(key + "rewcountRaid", -1), Store.GetInt(key + "levelRaid", 0));

    // Further saved values

    /// <summary>A tutorial step number (not the per-step flags above).</summary>
    public static void SetTutorial(int tut) => Store.SetInt("_tutorial", tut);
    public static int GetTutorial() => Store.GetInt("_tutorial", 0);

    public static void SetHP(float hp) => Store.SetFloat("_hp", hp);
    public static float GetHP() => Store.GetFloat("_hp", -1f);

    public static void SetPurchaseUnit(string key, int value) => Store.SetInt("_purchaseUnit_" + key, value);
    public static int GetPurchaseUnit(string key) => Store.GetInt("_purchaseUnit_" + key, 0);

    public static void SetUnlocked(string key) => Store.SetInt("is_object_unlocked_" + key, 1);

    /// <summary>Only the presence of the key counts, whatever it holds.</summary>
    public static bool IsUnlocked(string key) => Store.HasKey("is_object_unlocked_" + key);

    public static void SetAutoMerge(bool value) => SetFlag("autoMerge", value);
    public static bool GetAutoMerge() => GetFlag("autoMerge");

    public static void SetPlayerStats(int level, float xp) => Atomically(() =>
    {
        Store.SetInt("playerLevel", level);
        Store.SetFloat("playerXP", xp);
    });

    public static void GetStats(out int level, out float xp)
    {
        level = Store.GetInt("playerLevel", 1);
        xp = Store.GetFloat("playerXP", 0f);
    }

    public static void SetWave(int wave) => Store.SetInt("_wave", wave);
    public static int GetWave() => Store.GetInt("_wave", 0);

    public static void SetPurchasable(int id, int level, long price) => Atomically(() =>
    {
        Store.SetInt(PurchasableKey(id), level);
        SetLong(PurchasablePriceKey(id), price);
    });

    public static (int level, long price) GetPurchasable(int id) =>
        (Store.GetInt(PurchasableKey(id), 0), GetLong(PurchasablePriceKey(id), -1));

    public static void SetLevel(int wave) => Store.SetInt("_level", wave);
    public static int GetLevel() => Store.GetInt("_level", 0);

    public static void SetBuff(string name, int level) => Store.SetInt(Compose("Buff_", name), level);
    public static int GetBuff(string name) => Store.GetInt(Compose("Buff_", name), 0);

    public static void SetLastInterstitialTime(float lastInterTime) => Store.SetFloat("lastInterstitialTime", lastInterTime);
    public static float GetLastInterstitialTime() => Store.GetFloat("lastInterstitialTime", 0f);

    public static void SetRateUsShowed() => Store.SetInt("rateUs", 1);
    public static bool IsRateUsShowed() => GetFlag("rateUs");

    /// <summary><paramref name="currencyType"/> is the currency's member name, e.g. "Gem".</summary>
    public static int GetRewardIndex(string currencyType) => Store.GetInt(currencyType + "RewardIndex", 0);
    public static void IncreaseRewardIndex(string currencyType) => Store.SetInt(currencyType + "RewardIndex", GetRewardIndex(currencyType) + 1);

    public static void SetNextDay(DateTime date) => Atomically(() =>
    {
        Store.SetInt("next_day", date.Day);
        Store.SetInt("next_month", date.Month);
        Store.SetInt("next_year", date.Year);
    });

    /// <summary>
    /// The stored date at midnight, or none when "next_day" is absent (-1). Month and year that do not make a
    /// date with the stored day (for example a day saved without them) also read as no date.
    /// </summary>
    public static DateTime? GetNextDay()
    {
        var day = Store.GetInt("next_day", -1);
        if (day == -1) return null;
        var month = Store.GetInt("next_month", 0);
        var year = Store.GetInt("next_year", 0);
        if (year is < 1 or > 9999 || month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(year, month)) return null;
        return new DateTime(year, month, day);
    }

    public static void SetPvpRewardCount(int count) => Store.SetInt("pvpRewardCount", count);
    public static int GetPvpRewardCount() => Store.GetInt("pvpRewardCount", -1);

    // Encodings

    private static bool IsIncrementalId(int id) => id is >= 0 and <= 3;
    private static readonly SharedCache<(string prefix, string name), string> ComposedKeys = new(4096);

    /// <summary>prefix + name, made once per pair: the readers polled every frame (a routine waiting for a
    /// tutorial step, the coin counter) then build no strings.</summary>
    private static string Compose(string prefix, string name) =>
        ComposedKeys.Get((prefix, name), static k => k.prefix + k.name);

    // The four upgrade keys, built once: the upgrade rows read them on every coin that arrives.
    private static readonly string[] IncrementalKeys = ["incremental1", "incremental2", "incremental3", "incremental4"];

    private static string IncrementalKey(int id) => IncrementalKeys[id];
    private static string QuestKey(int index, bool isBonus) => (isBonus ? "bonus_quest_" : "quest_") + index.ToString(CultureInfo.InvariantCulture);
    private static string PurchasableKey(int id) => "_purchasable_" + id.ToString(CultureInfo.InvariantCulture);
    private static string PurchasablePriceKey(int id) => "_purchasablePrice_" + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>A flag is stored as 1 or 0 and reads true only for 1.</summary>
    private static void SetFlag(string key, bool value) => Store.SetInt(key, value ? 1 : 0);
    private static bool GetFlag(string key) => Store.GetInt(key, 0) == 1;

    /// <summary>64-bit values are kept as decimal text, so they fit a store of 32-bit numbers and strings.</summary>
    /// <summary>A long is stored as its decimal text; the texts of small amounts come from the shared table, so
    /// the wallet's save on each arriving coin writes no new string.</summary>
    private static void SetLong(string key, long value) =>
        Store.SetString(key, value is >= 0 and <= NumberText.WholeCached ? NumberText.Of((int)value) : value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// A strict parse of the stored text (an optional sign and decimal digits, nothing else); text that is
    /// not such a number, or is out of range, reads as <paramref name="defaultValue"/>.
    /// </summary>
    private static long GetLong(string key, long defaultValue)
    {
        var text = Store.GetString(key, defaultValue.ToString(CultureInfo.InvariantCulture));
        return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value : defaultValue;
    }
}
