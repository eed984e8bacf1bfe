using System.Globalization;
using LaneBrawler.Engine;

// Child process of the store durability test: writes keys in a loop until it is killed.
// Usage: StoreWriter <dataDir> <firstGeneration> <keysPerKind>
// Generation g writes one key, chosen by g, to a value made from g: "i{n}" an int, "f{n}" a float,
// "s{n}" a string. After each write has returned (committed), it prints "ack {g}" on its own line.
// The parent knows from the acks which value each key held last, and which write was in flight.
if (args.Length != 3
    || !long.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var generation)
    || !int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out var keysPerKind)
    || keysPerKind <= 0)
{
    Console.Error.WriteLine("usage: StoreWriter <dataDir> <firstGeneration> <keysPerKind>");
    return 2;
}

using var store = SqlitePreferencesStore.Open(args[0], line => Console.Error.WriteLine(line));
var stdout = Console.Out;
stdout.WriteLine("ready");
stdout.Flush();
for (; ; generation++)
{
    var (kind, key) = WriterKeys.For(generation, keysPerKind);
    switch (kind)
    {
        case PrefKind.Int: store.SetInt(key, (int)generation); break;
        case PrefKind.Float: store.SetFloat(key, generation); break;
        default: store.SetString(key, WriterKeys.Text(generation)); break;
    }
    stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ack {generation}"));
    stdout.Flush();
}
