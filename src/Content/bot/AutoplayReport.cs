using System.Globalization;
using LaneBrawler.Engine.Hosting;

namespace LaneBrawler.Content.Bot;

/// <summary>The outcome of one attempt at a level: coins earned in it (kills and prize), coins held once its
/// scene is left, the four upgrade levels then (reach, speed, hit points, power), and what was bought on the
/// level screen before the tap to start.</summary>
/// <param name="ComboPeak">The highest combo of the level.</param>
/// <param name="Tornadoes">Tornadoes the bot used.</param>
/// <param name="PowerLevels">Power levels gained during the level.</param>
public sealed record LevelResult(int Level, int WaveIndex, string Result, float Seconds, int HitsTaken,
    int ComboPeak = 0, int Tornadoes = 0, int PowerLevels = 0)
{
    public long CoinsEarned { get; init; }
    public long CoinsHeld { get; init; }
    public int[] Upgrades { get; init; } = [0, 0, 0, 0];
    /// <summary>Hit points the hero lost in the attempt.</summary>
    public float HpLost { get; init; }
    /// <summary>The hero's full hit points at the tap to start.</summary>
    public float HpAtStart { get; init; }
    /// <summary>Coins spent on the level screen before the tap to start.</summary>
    public long Spent { get; init; }
    /// <summary>What was bought before the tap, e.g. "power+1 reach+1"; empty when nothing.</summary>
    public string Purchases { get; init; } = "";
    /// <summary>The price of the cheapest upgrade at the tap to start (after the purchases).</summary>
    public int CheapestPrice { get; init; }

    public bool Completed => Result == AutoplayReport.Complete;
}

/// <summary>
/// Plays levels headless with the <see cref="AutoPlayer"/> at a <see cref="BotSkill"/> and reports every
/// attempt: its number, the result, the time from the tap to the end, the hits the hero took, the combo
/// peak, the tornadoes used, the power levels gained, the coins earned and held and the upgrade levels,
/// then a summary. A failed level is retried, as a player would, up to <see cref="MaxAttempts"/> times
/// before the run gives up. Every number comes from game time and the seeded random sources, so a seed
/// gives the same report on every machine.
/// </summary>
public static class AutoplayReport
{
    public const string Complete = "complete";
    public const string Failed = "failed";
    public const string Stuck = "stuck";

    /// <summary>A level still running after this much game time counts as stuck and ends the run.</summary>
    public const float LevelTimeLimit = 900f;
    /// <summary>Attempts at one level before the run gives up on it.</summary>
    public const int MaxAttempts = 8;
    public const string GaveUp = "gave up";

    /// <summary>Plays until <paramref name="levels"/> levels are cleared (or one is given up) and writes the
    /// report; the exit code is 0 when every attempt ended (won or lost) and 2 when one got stuck.</summary>
    public static int Run(World world, int levels, TextWriter output, BotSkill? skill = null)
    {
        var results = Play(world, levels, line => output.WriteLine(line), skill: skill);
        output.WriteLine(Summary(results));
        return results.Any(r => r.Result == Stuck) ? 2 : 0;
    }

    /// <summary>Plays the levels and returns their results, handing each report line to <paramref name="line"/>;
    /// <paramref name="afterFrame"/> sees the world after every frame (for tools that watch the play).</summary>
    public static List<LevelResult> Play(World world, int levels, Action<string>? line = null, Action<World>? afterFrame = null,
        BotSkill? skill = null)
    {
        var host = new HeadlessHost(world, world.Input.ScreenWidth, world.Input.ScreenHeight);
        var bot = new AutoPlayer(world, skill);
        host.BeforeFrame = _ => bot.BeforeFrame();
        var results = new List<LevelResult>();
        int frameLimit = (int)(LevelTimeLimit / HeadlessHost.FrameDuration);
        int cleared = 0, attempts = 0;
        while (cleared < levels)
        {
            var watch = new LevelWatch(world, () => bot.ShoppingList);
            int frames = 0;
            while (!watch.Ended && frames < frameLimit)
            {
                host.Frame();
                watch.Observe();
                afterFrame?.Invoke(world);
                frames++;
            }
            var result = watch.Result(frames >= frameLimit ? Stuck : null);
            if (result.Result == Stuck)
            {
                results.Add(result);
                line?.Invoke(Line(result));
                break;
            }
            // Let the bot press "Next" or "Retry"; the scene reloads into the next level to play, and coins
            // still on their way are paid as the old scene goes.
            int load = world.LoadCount;
            bool reloaded = host.RunUntil(() => world.LoadCount != load, frameLimit);
            result = watch.WithWallet(result);
            if (!reloaded) result = result with { Result = Stuck };
            results.Add(result);
            line?.Invoke(Line(result));
            if (!reloaded)
            {
                line?.Invoke("  the level screen never went on to the next level");
                break;
            }
            attempts = result.Completed ? 0 : attempts + 1;
            if (result.Completed) cleared++;
            else if (attempts >= MaxAttempts)
            {
                line?.Invoke(string.Create(CultureInfo.InvariantCulture, $"  {GaveUp} on level {result.Level} after {MaxAttempts} attempts"));
                break;
            }
        }
        return results;
    }

    public static string Line(LevelResult r) => string.Create(CultureInfo.InvariantCulture,
        $"level {r.Level,3}  wave {r.WaveIndex,3}  {r.Result,-8}  {r.Seconds,6:0.0} s  hits taken {r.HitsTaken,3}  combo peak {r.ComboPeak,3}  tornadoes {r.Tornadoes,2}  power levels {r.PowerLevels,2}  coins +{r.CoinsEarned,-5} held {r.CoinsHeld,-6} upgrades {string.Join('/', r.Upgrades)}{(r.Purchases.Length > 0 ? "  bought " + r.Purchases : "")}");

    public static string Summary(IReadOnlyList<LevelResult> results)
    {
        int won = results.Count(r => r.Completed);
        int lost = results.Count(r => r.Result == Failed);
        int stuck = results.Count(r => r.Result == Stuck);
        float time = results.Sum(r => r.Seconds);
        int hits = results.Sum(r => r.HitsTaken);
        long earned = results.Sum(r => r.CoinsEarned);
        var last = results.Count > 0 ? results[^1] : new LevelResult(0, 0, Failed, 0, 0);
        string text = string.Create(CultureInfo.InvariantCulture,
            $"{results.Count} levels played: {won} complete, {lost} failed");
        if (stuck > 0) text += $", {stuck} stuck";
        return text + string.Create(CultureInfo.InvariantCulture,
            $"; {time:0.0} s of play, {hits} hits taken; {earned} coins earned, {last.CoinsHeld} held, upgrades {string.Join('/', last.Upgrades)}");
    }

    /// <summary>The columns of <see cref="CsvRow"/>.</summary>
    public const string CsvHeader = "skill,seed,attempt,level,wave,cleared,seconds,hits,hp_lost,coins_earned,coins_held,spent,cheapest_price,purchases";

    /// <summary>One attempt as a CSV row (invariant culture; the purchases field never holds a comma).</summary>
    public static string CsvRow(string skill, ulong seed, int attempt, LevelResult r) => string.Create(CultureInfo.InvariantCulture,
        $"{skill},{seed},{attempt},{r.Level},{r.WaveIndex},{(r.Completed ? 1 : 0)},{r.Seconds:0.00},{r.HitsTaken},{r.HpLost:0.#},{r.CoinsEarned},{r.CoinsHeld},{r.Spent},{r.CheapestPrice},{r.Purchases}");

    /// <summary>Watches one level scene from its load to its complete or fail sequence.</summary>
    internal sealed class LevelWatch
    {
        private readonly World _world;
        private readonly int _load;
        private readonly int _level;
        private readonly int _wave;
        private float _startedAt = -1f;
        private float _endedAt = -1f;
        private float _lastHp = -1f;
        private int _hits;
        private int _comboPeak;
        private int _tornadoes;
        private int _powerLevels;
        private string? _result;

        public LevelWatch(World world, Func<IReadOnlyList<string>>? shopping = null)
        {
            _shopping = shopping;
            _world = world;
            _load = world.LoadCount;
            _level = SaveLoadManager.GetFakeLevel();
            _wave = SaveLoadManager.GetTotalWaveCount();
            _coinsAtLoad = SaveLoadManager.GetCurrency(nameof(CurrencyTypes.Coins));
            _upgradesAtLoad = UpgradeLevels();
        }

        private readonly Func<IReadOnlyList<string>>? _shopping;
        private readonly long _coinsAtLoad;
        private readonly int[] _upgradesAtLoad;
        private string _purchases = "";
        private int _cheapest;
        private float _hpLost;
        private float _hpAtStart;
        private float _lastHpValue = -1f;

        private static readonly string[] UpgradeNames = ["reach", "speed", "hp", "power"];

        private static int[] UpgradeLevels() => [.. Enumerable.Range(0, 4).Select(SaveLoadManager.GetIncrementalLevel)];

        /// <summary>What the level screen sold since the scene loaded, e.g. "power+1 reach+1".</summary>
        private string Bought()
        {
            var now = UpgradeLevels();
            var parts = new List<string>();
            for (int i = 0; i < now.Length; i++)
                if (now[i] > _upgradesAtLoad[i]) parts.Add($"{UpgradeNames[i]}+{now[i] - _upgradesAtLoad[i]}");
            return string.Join(' ', parts);
        }

        /// <summary>The bot's shopping list in short: "power+2 attack+1 pack of 5 equip Frost Jab".</summary>
        public static string Tally(IReadOnlyList<string> bought)
        {
            var counts = new List<(string what, int n)>();
            foreach (var item in bought)
            {
                int i = counts.FindIndex(c => c.what == item);
                if (i >= 0) counts[i] = (item, counts[i].n + 1);
                else counts.Add((item, 1));
            }
            return string.Join(' ', counts.Select(c => c.what.EndsWith("+1") ? c.what[..^1] + c.n.ToString(CultureInfo.InvariantCulture)
                : c.n > 1 ? c.what + " \u00d7" + c.n.ToString(CultureInfo.InvariantCulture) : c.what));
        }

        private long _coinsAtStart = -1;

        /// <summary>The result with the wallet as the level's scene left it: coins earned since the tap to start
        /// (after the level screen's purchases), coins held and the upgrade levels.</summary>
        public LevelResult WithWallet(LevelResult r)
        {
            long held = SaveLoadManager.GetCurrency(nameof(CurrencyTypes.Coins));
            return r with
            {
                CoinsEarned = _coinsAtStart < 0 ? 0 : held - _coinsAtStart,
                CoinsHeld = held,
                Upgrades = UpgradeLevels(),
                HpLost = _hpLost,
                HpAtStart = _hpAtStart,
                Spent = _coinsAtStart < 0 ? 0 : Math.Max(0, _coinsAtLoad - _coinsAtStart),
                Purchases = _purchases,
                CheapestPrice = _cheapest,
            };
        }

        public bool Ended => _result != null || _world.LoadCount != _load;

        /// <summary>Whether the level reached its complete or fail sequence.</summary>
        public bool Finished => _result != null;

        public void Observe()
        {
            var scene = _world.Scene;
            if (scene == null || _world.LoadCount != _load) return;
            var ui = scene.FindFirst<InGameUI>();
            var player = scene.FindFirst<PlayerBehaviour>();
            if (ui == null || player == null) return;
            float now = _world.Time.Time;
            if (ui.levelStarted && _startedAt < 0)
            {
                _startedAt = now;
                _coinsAtStart = SaveLoadManager.GetCurrency(nameof(CurrencyTypes.Coins));
                _purchases = _shopping != null ? Tally(_shopping()) : Bought();
                _cheapest = Enumerable.Range(0, 4).Min(ui.PriceOf);
                _hpAtStart = (player.pHp as HpBehaviour)?._maxHpValue ?? 0f;
            }
            if (player.pHp is HpBehaviour hpBar)
            {
                if (_lastHpValue >= 0 && hpBar._totalHp < _lastHpValue) _hpLost += _lastHpValue - hpBar._totalHp;
                _lastHpValue = hpBar._totalHp;
            }
            float hp = player.pHp?.getHPRatio() ?? 1f;
            if (_lastHp >= 0 && hp < _lastHp - 1e-6f) _hits++;
            _lastHp = hp;
            _tornadoes = player.TornadoesUsed;
            if (scene.FindFirst<ComboCounter>() is { } combo) _comboPeak = combo.ComboPeak;
            if (scene.FindFirst<PowerBarBehaviour>() is { } bar) _powerLevels = bar.LevelsGained;
            if (ui.levelFinished && _result == null)
            {
                _endedAt = now;
                var creator = scene.FindFirst<EnemyCreator>();
                _result = creator != null && creator.LevelDone && !player.isDead ? Complete : Failed;
            }
        }

        public LevelResult Result(string? forced)
        {
            float now = _world.Time.Time;
            float end = _endedAt >= 0 ? _endedAt : now;
            float start = _startedAt >= 0 ? _startedAt : end;
            return new LevelResult(_level, _wave, forced ?? _result ?? Failed, end - start, _hits, _comboPeak, _tornadoes, _powerLevels);
        }
    }
}
