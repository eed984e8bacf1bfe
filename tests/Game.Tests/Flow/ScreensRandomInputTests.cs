using System.Globalization;
using System.Numerics;
using Kavo.Cards;
using Kavo.Stats;
using LaneBrawler.Content;
using LaneBrawler.Engine;
using LaneBrawler.Engine.UI;
using Xunit.Abstractions;

namespace LaneBrawler.Game.Tests.Flow;

/// <summary>
/// Random input aimed at what the screens show: taps on the buttons in view (the Cards and Stats screens, their
/// packs, tiles, panels, slots and held buy buttons, the settings and their rows), holds, keys and resizes,
/// with a tap beside them now and then. After every frame, besides the level's own rules
/// (<see cref="RandomInputTests.CheckInvariants"/>): the wallet is never below zero, everything gained was
/// paid for in that frame (coins taken equal the price of the upgrades, stat levels and packs that came), and
/// the time scale is 0 only while the pause panel or a screen is open. Every few hundred frames each screen is
/// opened and closed again, by its close button and by Esc in turn.
/// </summary>
public sealed class ScreensRandomInputTests
{
    private static readonly Key[] Keys =
    [
        Key.None, Key.Escape, Key.Escape, Key.S, Key.Left, Key.Right, Key.Up, Key.Down, Key.Tab, Key.Enter, Key.Space,
        Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.M, Key.A,
    ];

    private enum Screen { Cards, Stats, Settings }

    private readonly ITestOutputHelper _output;

    public ScreensRandomInputTests(ITestOutputHelper output) => _output = output;

    [Theory]
    [MemberData(nameof(RandomInputTests.Seeds), MemberType = typeof(RandomInputTests))]
    public void Random_input_on_the_screens_keeps_the_game_whole_and_takes_a_price_for_everything(int seed)
    {
        int frames = RandomInputTests.Setting("LANE_BRAWLER_RANDOM_FRAMES", 3000);
        var ledger = new CoinLedger(new MemoryPreferencesStore());
        ledger.SetString("Currency_Coins", "20000");
        using var gw = GameWorld.Level(seed: (ulong)seed, store: ledger);
        var random = new Random(seed);
        int width = 540, height = 960;
        bool held = false;
        var enemies = new List<EnemyBehaviour>();
        var buttons = new List<UIButton>();
        var closed = new HashSet<(Screen, bool)>();
        var goods = Goods();
        int purchases = 0;

        for (int frame = 0; frame < frames; frame++)
        {
            string where = $"seed {seed}, frame {frame}";
            if (frame % 150 == 149)
            {
                if (held) gw.World.Input.SetPointer(gw.World.Input.PointerPosition, held = false);
                var screen = (Screen)(frame / 150 % 3);
                bool byEsc = frame / 450 % 2 == 1;
                if (OpenAndClose(gw, screen, byEsc, where)) closed.Add((screen, byEsc));
                ledger.TakeFrame();
                goods = Goods();
                continue;
            }

            // The screens are reached from the level screen before the first tap: a level under way is left
            // now and then (as a retry would), so the taps go on finding them.
            if (frame % 500 == 499 && gw.Find<InGameUI>() is { levelStarted: true, IsLoading: false } started && gw.World.Time.TimeScale != 0)
                started.RestartLevel();
            var input = gw.World.Input;
            double roll = random.NextDouble();
            if (roll < 0.40 && TapTarget(gw, buttons, random) is { } target) input.Click(target);
            else if (roll < 0.41) input.Click(new Vector2(random.Next(-20, width + 20), random.Next(-20, height + 20)));
            else if (roll < 0.45)
            {
                var at = TapTarget(gw, buttons, random) ?? new Vector2(random.Next(width), random.Next(height));
                input.SetPointer(at, held = !held);
            }
            else if (roll < 0.48) input.PressKey(Keys[random.Next(Keys.Length)]);
            else if (roll < 0.49) input.Scroll(random.Next(-3, 4));
            else if (roll < 0.492)
            {
                (width, height) = (random.Next(240, 2400), random.Next(320, 2400));
                input.SetScreenSize(width, height);
            }
            gw.Frames(1);

            Assert.True(gw.World.Log.ExceptionCount == 0, $"{where}: {gw.World.Log.FirstException}");
            RandomInputTests.CheckInvariants(gw.World, enemies, where);
            long coins = SaveLoadManager.GetCurrency("Coins");
            Assert.True(coins >= 0, $"{where}: the wallet holds {coins}");
            var (paid, _) = ledger.TakeFrame();
            var now = Goods();
            long gained = now.value - goods.value + PacksPrice(now.cards - goods.cards, where);
            Assert.True(gained == paid, $"{where}: goods worth {gained} came and {paid} coins were paid");
            if (paid > 0) purchases++;
            goods = now;
            AssertPausedOnlyWithSomethingOpen(gw, where);
        }

        Assert.True(purchases > 0, "nothing was bought: the taps never reached a shop");
        var untested = Enum.GetValues<Screen>().SelectMany(s => new[] { (s, false), (s, true) }).Where(c => !closed.Contains(c)).ToList();
        Assert.True(untested.Count == 0, $"never closed: {string.Join(", ", untested)}");
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"seed {seed}: {frames} frames, {purchases} frames with a purchase, level {SaveLoadManager.GetFakeLevel()}, {SaveLoadManager.GetCurrency("Coins")} coins"));
    }

    /// <summary>The centre of a button that a tap there would reach, or null when none is in view.</summary>
    private static Vector2? TapTarget(GameWorld gw, List<UIButton> buttons, Random random)
    {
        buttons.Clear();
        gw.Scene.FindAll(buttons);
        buttons.RemoveAll(b => !b.IsActiveAndEnabled || b.GetComponent<UIRect>() is not { IsLaidOut: true } rect
            || gw.World.Ui.HitTest(rect.ScreenRect.Center) is not { } hit || !Within(hit, rect));
        if (buttons.Count == 0) return null;
        var chosen = buttons[random.Next(buttons.Count)];
        var r = chosen.GetComponent<UIRect>()!.ScreenRect;
        return new Vector2(r.X + r.Width * (0.2f + 0.6f * random.NextSingle()), r.Y + r.Height * (0.2f + 0.6f * random.NextSingle()));
    }

    private static bool Within(UIRect hit, UIRect rect)
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
            if (t == rect.Transform) return true;
        return false;
    }

    /// <summary>
    /// Opens <paramref name="screen"/> the way a player does (its button on the level screen, or the settings'
    /// gear wherever one shows) and closes it by its close button or by Esc; false when it could not be
    /// opened from here (the level is under way and offers no way in).
    /// </summary>
    private static bool OpenAndClose(GameWorld gw, Screen screen, bool byEsc, string where)
    {
        var ui = gw.Find<InGameUI>();
        // Whatever is open first closes, as a player would close it to get to the other screen.
        for (int i = 0; i < 4 && (OverlayScreen.AnyOpen || ui.SettingsOpen); i++) gw.Host.Press(Key.Escape);
        gw.Frames(20);
        string opener = screen switch { Screen.Cards => "CardsButton", Screen.Stats => "StatsButton", _ => "SettingsButton" };
        if (!Tap(gw, opener))
        {
            // Under way: back to the level screen as a retry takes the player there.
            if (ui.pausePanel is { ActiveSelf: true }) gw.Host.Press(Key.Escape);
            if (!ui.IsLoading) ui.RestartLevel();
            gw.Frames(120);
            if (!Tap(gw, opener)) return false;
        }
        Assert.True(IsOpen(gw, screen), $"{where}: {screen} did not open from its button");
        if (byEsc)
        {
            // Esc closes an inner panel first, then the screen.
            for (int i = 0; i < 4 && IsOpen(gw, screen); i++) gw.Host.Press(Key.Escape);
        }
        else
        {
            string closer = screen == Screen.Settings ? "SettingsClose" : "CloseButton";
            var overlay = screen == Screen.Settings ? null : gw.Scene.Find(screen + "Screen")!.GetComponent<OverlayScreen>();
            for (int i = 0; i < 8 && IsOpen(gw, screen); i++)
            {
                if (Tap(gw, closer, under: overlay?.SceneObject.Name)) continue;
                // Only an inner panel that is really open (a card, a pack being shown, a pending equip) may stand
                // in front of the close button; it closes first, as Esc would close it. A pack still being dealt
                // out has its Collect button to come, and one collected has its hiding to end: each is waited for.
                var cards = gw.Find<CardsHandler>();
                if (overlay?.closeInner?.Invoke() == true) gw.Frames(30);
                else if (cards.boughtCardPanel is { ActiveSelf: true } reveal)
                    Assert.True(gw.RunUntil(() => !reveal.ActiveSelf || (cards.boughtCardPanelActive && cards.boughtCardButton is { ActiveSelf: true }), 240),
                        $"{where}: a pack's panel stays over the screen ({Cover(gw, closer, overlay)})");
                else Assert.Fail($"{where}: {screen}'s close button cannot be tapped ({Cover(gw, closer, overlay)}) and no inner panel is open");
            }
        }
        gw.Frames(30);
        Assert.False(IsOpen(gw, screen), $"{where}: {screen} did not close by {(byEsc ? "Esc" : "its button")}");
        AssertPausedOnlyWithSomethingOpen(gw, where + $", after closing {screen}");
        return true;
    }

    /// <summary>What a tap on the named button reaches instead, for a fault's message.</summary>
    private static string Cover(GameWorld gw, string name, OverlayScreen? under)
    {
        var button = gw.Scene.FindAll<UIButton>(includeInactive: true)
            .FirstOrDefault(b => b.SceneObject.Name == name && (under == null || IsUnder(b.Transform, under.SceneObject.Name)));
        if (button?.GetComponent<UIRect>() is not { } rect) return "no such button";
        if (!button.IsActiveAndEnabled || !rect.IsLaidOut) return "the button is hidden";
        var hit = gw.World.Ui.HitTest(rect.ScreenRect.Center);
        var path = new List<string>();
        for (var t = hit?.Transform; t != null; t = t.Parent) path.Add(t.Name);
        var cards = gw.Find<CardsHandler>();
        return hit == null ? "nothing is hit there" : "covered by " + string.Join(" < ", path)
            + $"; reveal running {cards.IsRevealing}, panel flag {cards.boughtCardPanelActive}, collect shown {cards.boughtCardButton?.ActiveInHierarchy}";
    }

    private static bool IsOpen(GameWorld gw, Screen screen) => screen switch
    {
        Screen.Settings => gw.Find<InGameUI>().SettingsOpen,
        _ => gw.Scene.Find(screen + "Screen")?.GetComponent<OverlayScreen>() is { IsOpen: true },
    };

    /// <summary>Taps the first object of that name that a tap reaches; false when none is in view.</summary>
    private static bool Tap(GameWorld gw, string name, string? under = null)
    {
        var buttons = gw.Scene.FindAll<UIButton>();
        foreach (var b in buttons)
        {
            if (b.SceneObject.Name != name || !b.IsActiveAndEnabled || b.GetComponent<UIRect>() is not { IsLaidOut: true } rect) continue;
            if (under != null && !IsUnder(b.Transform, under)) continue;
            var c = rect.ScreenRect.Center;
            if (gw.World.Ui.HitTest(c) is not { } hit || !Within(hit, rect)) continue;
            gw.Host.Click(c.X, c.Y);
            gw.Frames(2);
            return true;
        }
        return false;
    }

    private static bool IsUnder(Transform t, string name)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
            if (p.Name == name) return true;
        return false;
    }

    private static void AssertPausedOnlyWithSomethingOpen(GameWorld gw, string where)
    {
        if (gw.World.Time.TimeScale != 0) return;
        var ui = gw.Find<InGameUI>();
        Assert.True(ui.pausePanel is { ActiveSelf: true } || OverlayScreen.AnyOpen,
            $"{where}: the time scale is 0 with neither the pause panel nor a screen open");
    }

    /// <summary>What the save holds that coins buy: the upgrade and stat levels at the prices paid for them,
    /// and the cards bought in packs.</summary>
    private static (long value, long cards) Goods()
    {
        long value = 0;
        var prices = LevelScene.UpgradePrices;
        for (int id = 0; id < 4; id++)
            for (int l = 0; l < SaveLoadManager.GetIncrementalLevel(id); l++) value += prices[Math.Min(l, prices.Length - 1)];
        foreach (var row in StatData.Shipped.Shop)
            for (int l = 0; l < SaveLoadManager.GetStat(row.StatType.ToString()); l++) value += (long)(row.Price + row.Offset * l);
        var cards = CardData.Shipped;
        var (counter, level) = SaveLoadManager.GetCardCounter(cards.Cards.Name + SaveLoadManager.boughtCards);
        var steps = cards.PurchaseLevels;
        long bought = counter;
        for (int l = 0; l < level; l++) bought += steps[Math.Min(l, steps.Count - 1)];
        return (value, bought);
    }

    /// <summary>The price of the packs that bring <paramref name="cards"/> cards in one frame: none, one of
    /// either size, or one of each.</summary>
    private static long PacksPrice(long cards, string where)
    {
        var (small, large) = (CardData.Shipped.Offers[0], CardData.Shipped.Offers[1]);
        if (cards == 0) return 0;
        if (cards == small.Cards) return small.Price;
        if (cards == large.Cards) return large.Price;
        if (cards == small.Cards + large.Cards) return small.Price + large.Price;
        Assert.Fail($"{where}: {cards} cards were counted in one frame, no pack's worth");
        return 0;
    }

    /// <summary>The store with a count of what the wallet's writes took and gave since the last look.</summary>
    private sealed class CoinLedger(MemoryPreferencesStore inner) : IPreferencesStore
    {
        private const string Key = "Currency_Coins";
        private long _paid, _earned;

        public (long paid, long earned) TakeFrame()
        {
            var taken = (_paid, _earned);
            (_paid, _earned) = (0, 0);
            return taken;
        }

        public bool HasKey(string key) => inner.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public void SetFloat(string key, float value) => inner.SetFloat(key, value);
        public void Atomically(Action writes) => inner.Atomically(writes);

        public void SetString(string key, string value)
        {
            if (key == Key)
            {
                long before = long.TryParse(inner.GetString(Key, "0"), out var b) ? b : 0;
                long after = long.TryParse(value, out var a) ? a : 0;
                if (after < before) _paid += before - after;
                else _earned += after - before;
            }
            inner.SetString(key, value);
        }
    }
}
