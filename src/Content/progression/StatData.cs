using Kavo.Stats;

namespace LaneBrawler.Content;

/// <summary>One row of the stat shop: which stat it sells, its price and how it writes the effect.</summary>
/// <param name="Offset">What the price rises by with each level.</param>
/// <param name="Words">What the effect does, after its number ("punch damage").</param>
public sealed record StatShopRow(StatTypes StatType, float Price, float Offset, float Multiplier, string Prefix, string Suffix, bool UnitText,
    string Words = "");

/// <summary>
/// The stat shop's data asset (stats.json): the stats database and the shop's rows, checked on load. Each
/// scene gets its own database (<see cref="NewDatabase"/>), since a stat carries its loaded level.
/// </summary>
public sealed record StatData(IReadOnlyList<Stat> Stats, IReadOnlyList<StatShopRow> Shop, CurrencyTypes Currency)
{
    public const string File = "stats.json";

    private static readonly Lazy<StatData> _shipped = new(() => Parse(DataFile.Read(File)));

    public static StatData Shipped => _shipped.Value;

    public StatsDB NewDatabase()
    {
        var db = new StatsDB();
        foreach (var s in Stats) db.stats.Add(new Stat(s.name, s.description, s.icon, s.maxLevel, s.baseValue, s.ceilValue, s.statType));
        return db;
    }

    public static StatData Parse(string json)
    {
        using var doc = DataFile.Open(File, json);
        var root = JsonFields.Of(File, "", doc.RootElement);
        var currency = root.Enum<CurrencyTypes>("currency");
        var stats = new List<Stat>();
        int i = 0;
        foreach (var element in root.Array("stats", allowEmpty: false).EnumerateArray())
        {
            var f = JsonFields.Of(File, $"stats[{i}]", element);
            var type = f.Enum<StatTypes>("statType");
            if (stats.Exists(s => s.statType == type)) throw f.Fault("statType", $"{type} is listed twice");
            string icon = f.String("icon");
            if (!GameIcons.Book.Contains(icon)) throw f.Fault("icon", GameIcons.NotRegistered(icon));
            var sprite = new UISprite(type.ToString(), ImageShape.Icon, icon) { Tint = f.Color("color") };
            var stat = new Stat(f.String("name"), f.String("description"), sprite, f.Int("maxLevel", 1),
                f.Float("baseValue", float.MinValue), f.Float("ceilValue", float.MinValue), type);
            stat.Assign(i);
            f.NoOthers();
            stats.Add(stat);
            i++;
        }
        var shop = new List<StatShopRow>();
        i = 0;
        foreach (var element in root.Array("shop", allowEmpty: false).EnumerateArray())
        {
            var f = JsonFields.Of(File, $"shop[{i}]", element);
            var type = f.Enum<StatTypes>("statType");
            if (!stats.Exists(s => s.statType == type)) throw f.Fault("statType", $"{type} has no entry in stats");
            if (shop.Exists(r => r.StatType == type)) throw f.Fault("statType", $"{type} has a row already");
            var row = new StatShopRow(type, f.Float("price", 0f), f.Float("offset", float.MinValue), f.Float("multiplier", float.MinValue, fallback: 1f),
                f.Optional("prefix"), f.Optional("suffix"), f.Bool("unitText", fallback: false), f.Optional("words"));
            // The price moves by the offset after each purchase: the last level's price must still be paid, not paid out.
            int purchases = stats.Find(s => s.statType == type)!.MaxLevel - 1;
            double lowest = row.Price + (double)row.Offset * purchases;
            if (lowest < 0) throw f.Fault("offset", $"makes level {purchases + 1}'s price negative ({row.Price} + {purchases} × {row.Offset} = {lowest})");
            shop.Add(row);
            f.NoOthers();
            i++;
        }
        root.NoOthers();
        return new StatData(stats, shop, currency);
    }
}
