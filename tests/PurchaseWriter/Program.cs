using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Kavo.Cards;
using Kavo.Stats;
using LaneBrawler.Content;
using LaneBrawler.Engine;
using LaneBrawler.PurchaseWriter;

// Child process of the purchase durability test: starts the level on a real save file and makes one purchase
// of every kind (the four upgrades, every stat, both packs, each pack's reveal to its end), each inside a
// frame as a button's action makes it, then lets a handful of coins fly in and land. Once the purchases
// begin it kills itself outright
//   write <k>: just before write number k the game makes (-1: never);
//   frame <k>: just after the end of frame number k among those that wrote something, after printing every
//              key written so far with the value the game last gave it ("saved [key, kind, value]").
// When it got through it prints "writes N" (all writes), "purchase writes P" (the writes before the coins)
// and "frames F" (the frames that wrote).
// Usage: PurchaseWriter <dataDir> <write|frame> <k>
if (args.Length != 3 || args[1] is not ("write" or "frame")
    || !int.TryParse(args[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var killAt))
{
    Console.Error.WriteLine("usage: PurchaseWriter <dataDir> <write|frame> <k>");
    return 2;
}
bool atFrameEnd = args[1] == "frame";

using var disk = SqlitePreferencesStore.Open(args[0], line => Console.Error.WriteLine(line));
var store = new KillingStore(disk, atFrameEnd ? -1 : killAt);
var test = Services.ForTests();
var services = new Services { Preferences = store, Analytics = test.Analytics, Haptics = test.Haptics, Audio = test.Audio };
var world = GameBootstrap.CreateWorld(services, 3, new EngineLog(line => Console.Error.WriteLine(line)));
int framesThatWrote = 0;
void Frames(int n)
{
    for (int i = 0; i < n; i++)
    {
        world.Frame(1f / 60f);
        if (!store.WroteSinceLastFrame()) continue;
        if (atFrameEnd && framesThatWrote == killAt) store.PrintAndKill();
        framesThatWrote++;
    }
}
Frames(3);
var actions = world.Scene!.Create<FrameAction>("purchases");
// One frame whose updates make the purchase, as a pressed button would.
void InFrame(Action purchase)
{
    actions.Next = purchase;
    Frames(1);
}

store.Arm();
var ui = world.Scene.FindFirst<InGameUI>()!;
for (int id = 0; id < 4; id++) InFrame(() => ui.BuyIncremental(id));
var shop = StatsHandler.GetInstance()!;
foreach (var unit in shop.stats) InFrame(unit.Buy);
var cards = world.Scene.FindFirst<CardsHandler>(includeInactive: true)!;
for (int offer = 0; offer < 2; offer++)
{
    InFrame(() => cards.Purchase(offer));
    for (int i = 0; i < 600 && !cards.boughtCardButton!.ActiveSelf; i++) Frames(1);
    InFrame(cards.CloseBoughtCardPanel);
    for (int i = 0; i < 600 && cards.IsRevealing; i++) Frames(1);
}
int purchaseWrites = store.Writes;
var wallet = CurrenciesHandler.GetInstance();
InFrame(() => wallet.Spawn3DCurrency(30, CurrencyTypes.Coins, Vector3.Zero, false));
for (int i = 0; i < 600 && wallet.AmountInFlight(CurrencyTypes.Coins) > 0; i++) Frames(1);
Frames(10);

if (world.Log.ExceptionCount != 0)
{
    Console.Error.WriteLine($"a component threw: {world.Log.FirstException}");
    return 1;
}
if (wallet.AmountInFlight(CurrencyTypes.Coins) > 0)
{
    Console.Error.WriteLine("the coins never landed");
    return 1;
}
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"writes {store.Writes}"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"purchase writes {purchaseWrites}"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames {framesThatWrote}"));
return 0;

namespace LaneBrawler.PurchaseWriter
{
    /// <summary>Runs one action in the next frame's updates.</summary>
    internal sealed class FrameAction : Component
    {
        public Action? Next;

        protected override void Update()
        {
            var next = Next;
            Next = null;
            next?.Invoke();
        }
    }

    /// <summary>The real store, with a process kill before a chosen write or after a frame's end: nothing is
    /// flushed, nothing ends cleanly.</summary>
    internal sealed class KillingStore(IPreferencesStore inner, int killAt) : IPreferencesStore
    {
        private bool _armed;
        private int _writesAtFrameEnd;
        // What the game last wrote to each key since the purchases began.
        private readonly Dictionary<string, (PrefKind kind, string value)> _written = new();

        public int Writes { get; private set; }

        public void Arm() => _armed = true;

        public bool HasKey(string key) => inner.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

        public void SetInt(string key, int value)
        {
            Boundary(key, PrefKind.Int, value.ToString(CultureInfo.InvariantCulture));
            inner.SetInt(key, value);
        }

        public void SetFloat(string key, float value)
        {
            Boundary(key, PrefKind.Float, value.ToString("R", CultureInfo.InvariantCulture));
            inner.SetFloat(key, value);
        }

        public void SetString(string key, string value)
        {
            Boundary(key, PrefKind.String, value);
            inner.SetString(key, value);
        }

        public void Atomically(Action writes) => inner.Atomically(writes);
        public void HoldCommits() => inner.HoldCommits();
        public void CommitHeld() => inner.CommitHeld();

        /// <summary>Whether the frame that just ended wrote anything (once armed).</summary>
        public bool WroteSinceLastFrame()
        {
            bool wrote = _armed && Writes > _writesAtFrameEnd;
            _writesAtFrameEnd = Writes;
            return wrote;
        }

        public void PrintAndKill()
        {
            foreach (var (key, (kind, value)) in _written)
                Console.WriteLine("saved " + JsonSerializer.Serialize(new[] { key, ((int)kind).ToString(CultureInfo.InvariantCulture), value }));
            Console.Out.Flush();
            Kill();
        }

        private void Boundary(string key, PrefKind kind, string value)
        {
            if (!_armed) return;
            if (Writes == killAt) Kill();
            Writes++;
            _written[key] = (kind, value);
        }

        private static void Kill()
        {
            Process.GetCurrentProcess().Kill();
            Thread.Sleep(Timeout.Infinite);
        }
    }
}
