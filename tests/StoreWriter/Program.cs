using System.Globalization;
using LaneBrawler.Engine;

// Child process of the store durability test: writes keys in a loop until it is killed.
// Usage: StoreWriter <dataDir> <firstGeneration> <keysPerKind> [writesPerFrame]
// Generation g writes one key, chosen by g, to a value made from g: "i{n}" an int, "f{n}" a float,
// "s{n}" a string. With writesPerFrame above 1 the writes are made in frames of that many, each held and
// committed at its end as the game's frames are. After each write (or frame) has returned (committed), it
// prints "ack {g}" for its last generation on its own line. The parent knows from the acks which value each
// key held last, and which write or frame was in flight.
if (args.Length is not (3 or 4)
    || !long.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var generation)
    || !int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out var keysPerKind)
    || keysPerKind <= 0)
{
    Console.Error.WriteLine("usage: StoreWriter <dataDir> <firstGeneration> <keysPerKind> [writesPerFrame]");
    return 2;
}
int perFrame = 1;
if (args.Length == 4 && (!int.TryParse(args[3], NumberStyles.None, CultureInfo.InvariantCulture, out perFrame) || perFrame <= 0))
{
    Console.Error.WriteLine("writesPerFrame must be a positive number");
    return 2;
}

using var store = SqlitePreferencesStore.Open(args[0], line => Console.Error.WriteLine(line));
var stdout = Console.Out;
stdout.WriteLine("ready");
stdout.Flush();
for (; ; )
{
    if (perFrame > 1) store.HoldCommits();
    for (int i = 0; i < perFrame; i++, generation++)
    {
        var (kind, key) = WriterKeys.For(generation, keysPerKind);
        switch (kind)
        {
            case PrefKind.Int: store.SetInt(key, (int)generation); break;
            case PrefKind.Float: store.SetFloat(key, generation); break;
            default: store.SetString(key, WriterKeys.Text(generation)); break;
        }
    }
    if (perFrame > 1) store.CommitHeld();
    stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ack {generation - 1}"));
    stdout.Flush();
}
