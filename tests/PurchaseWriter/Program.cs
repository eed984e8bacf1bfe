using System.Diagnostics;
using System.Globalization;
using Kavo.Cards;
using Kavo.Stats;
using LaneBrawler.Content;
using LaneBrawler.Engine;
using LaneBrawler.PurchaseWriter;

// Child process of the purchase durability test: starts the level on a real save file and makes one purchase
// of every kind (the four upgrades, every stat, both packs, each pack's reveal to its end), killing itself
// outright just before write number <killAt> the game makes once the purchases begin (-1: never).
// It prints "writes N" when it got through them all.
// Usage: PurchaseWriter <dataDir> <killAt>
if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var killAt))
{
    Console.Error.WriteLine("usage: PurchaseWriter <dataDir> <killAt>");
    return 2;
}

using var disk = SqlitePreferencesStore.Open(args[0], line => Console.Error.WriteLine(line));
var store = new KillingStore(disk, killAt);
var test = Services.ForTests();
var services = new Services { Preferences = store, Analytics = test.Analytics, Haptics = test.Haptics, Audio = test.Audio };
var world = GameBootstrap.CreateWorld(services, 3, new EngineLog(line => Console.Error.WriteLine(line)));
void Frames(int n)
{
    for (int i = 0; i < n; i++) world.Frame(1f / 60f);
}
Frames(3);

store.Arm();
var ui = world.Scene!.FindFirst<InGameUI>()!;
for (int id = 0; id < 4; id++) ui.BuyIncremental(id);
var shop = StatsHandler.GetInstance()!;
foreach (var unit in shop.stats) unit.Buy();
var cards = world.Scene.FindFirst<CardsHandler>(includeInactive: true)!;
for (int offer = 0; offer < 2; offer++)
{
    cards.Purchase(offer);
    for (int i = 0; i < 600 && !cards.boughtCardButton!.ActiveSelf; i++) Frames(1);
    cards.CloseBoughtCardPanel();
    for (int i = 0; i < 600 && cards.IsRevealing; i++) Frames(1);
}
Frames(10);

if (world.Log.ExceptionCount != 0)
{
    Console.Error.WriteLine($"a component threw: {world.Log.FirstException}");
    return 1;
}
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"writes {store.Writes}"));
return 0;

namespace LaneBrawler.PurchaseWriter
{
    /// <summary>The real store, with a process kill before a chosen write: nothing is flushed, nothing ends cleanly.</summary>
    internal sealed class KillingStore(IPreferencesStore inner, int killAt) : IPreferencesStore
    {
        private bool _armed;

        public int Writes { get; private set; }

        public void Arm() => _armed = true;

        public bool HasKey(string key) => inner.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

        public void SetInt(string key, int value)
        {
            Boundary();
            inner.SetInt(key, value);
        }

        public void SetFloat(string key, float value)
        {
            Boundary();
            inner.SetFloat(key, value);
        }

        public void SetString(string key, string value)
        {
            Boundary();
            inner.SetString(key, value);
        }

        public void Atomically(Action writes) => inner.Atomically(writes);

        private void Boundary()
        {
            if (!_armed) return;
            if (Writes == killAt)
            {
                Process.GetCurrentProcess().Kill();
                Thread.Sleep(Timeout.Infinite);
            }
            Writes++;
        }
    }
}
