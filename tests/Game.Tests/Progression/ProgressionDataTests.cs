/*
 * Checks the shipped card and stat files from two sides. The parsed data must keep rules of order,
 * uniqueness and count, and a copy of the text with one broken value must be refused with an
 * exception that names the file and the field. The fault tests share one path: a row gives a place
 * in the file, a JSON value and the expected field, Edit puts the value into the embedded text,
 * and Parse must throw on the result. The embedded texts are read once and stay unchanged, because
 * Edit builds a new tree for each call.
 */
using System.Text.Json.Nodes;
using Kavo.Cards;
using LaneBrawler.Content;

namespace LaneBrawler.Game.Tests.Progression;

/// <summary>The shipped card and stat data, and the faults a broken file reports with its file and field.</summary>
public sealed class ProgressionDataTests
{
    private static readonly string ShippedCards = ReadData(CardData.File);
    private static readonly string ShippedStats = ReadData(StatData.File);

    private static string ReadData(string file)
    {
        // Both files are looked up in the assembly that holds CardData. An unknown resource name
        // gives a null stream, which StreamReader rejects while the static fields are being set,
        // so the whole class fails and not just one test.
        using var stream = typeof(CardData).Assembly.GetManifestResourceStream("data/" + file)!;
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void The_shipped_cards_are_valid_ordered_by_rarity_and_each_has_its_own_picture()
    {
        var data = CardData.Shipped;
        var cards = data.Cards.cards;
        Assert.Equal("Cards", data.Cards.Name);
        Assert.True(cards.Count >= 10);
        // Each ID must equal the card's position in the list, counting from 0 without gaps.
        Assert.Equal(Enumerable.Range(0, cards.Count), cards.Select(c => c.ID));
        // Comparing the list with its own sorted form allows equal neighbours but no step down in
        // rarity.
        Assert.Equal(cards.Select(c => c.Rarity).Order(), cards.Select(c => c.Rarity));
        Assert.All(Enum.GetValues<CardRarity>(), r => Assert.Contains(cards, c => c.Rarity == r));
        // Glyph and icon are compared as a pair, so two cards may share one of them if the other
        // differs; the backdrop must be unique by itself.
        Assert.Equal(cards.Count, cards.Select(c => (c.Icon.Glyph, c.Icon.Icon)).Distinct().Count());
        Assert.Equal(cards.Count, cards.Select(c => c.Icon.Backdrop).Distinct().Count());
        Assert.Equal(2, data.Offers.Count);
        Assert.Equal(11, data.PurchaseLevels.Count);
        // Adding five copies to a card of the new database must leave the same card of the shipped
        // data locked, so progress in one database cannot leak into the data others start from.
        var copy = data.NewDatabase();
        copy.cards[0].AddCard(5);
        Assert.True(cards[0].IsLocked);
    }

    [Fact]
    public void The_shipped_stats_sell_each_stat_once()
    {
        var data = StatData.Shipped;
        Assert.Equal(["Attack", "Defence", "Income"], data.Stats.Select(s => s.statType.ToString()));
        // Equal sequences mean one shop row per stat, in the same order as the stats.
        Assert.Equal(data.Stats.Select(s => s.statType), data.Shop.Select(r => r.StatType));
        Assert.All(data.Stats, s => Assert.True(s.maxLevel > 0 && s.icon != null));
    }

    /// <summary>
    /// Each row holds a path, the new value as raw JSON and the field to be blamed. The field can
    /// be deeper than the path: damage set to [1, -2] blames damage[1], while an empty list blames
    /// damage itself. The colour row adds a key the format does not know.
    /// </summary>
    public static TheoryData<string, string, string> CardFaults => new()
    {
        { "$.cards[2].id", "7", "cards[2].id" },
        { "$.cards[0].rarity", "\"Mythic\"", "cards[0].rarity" },
        { "$.cards[5].rarity", "\"Common\"", "cards[5].rarity" },
        { "$.cards[0].stats", "[\"damage\", \"speed\"]", "cards[0].stats[1]" },
        { "$.cards[0].damage", "[]", "cards[0].damage" },
        { "$.cards[1].damage", "[1, 2]", "cards[1].damage" },
        { "$.cards[0].damage", "[1, -2]", "cards[0].damage[1]" },
        { "$.cards[1].name", "\"Brass Knuckles\"", "cards[1].name" },
        { "$.cards[1].picture", "{\"icon\": \"fist\", \"ink\": \"#FFFFFF\", \"backdrop\": \"#000000\"}", "cards[1].picture.icon" },
        { "$.cards[0].picture.ink", "\"orange\"", "cards[0].picture.ink" },
        { "$.cards[0].picture.icon", "\"fistt\"", "cards[0].picture.icon" },
        { "$.cards[0].colour", "\"#FFFFFF\"", "cards[0].colour" },
        { "$.collection.offers", "[{\"cards\": 5, \"price\": 10}]", "collection.offers" },
        { "$.collection.randomRange", "1.5", "collection.randomRange" },
        { "$.collection.randomCurve", "[[0, 0], [-0.5, 1]]", "collection.randomCurve[1]" },
        { "$.collection.buyUpgradeNeeededCardCount", "[50, 0]", "collection.buyUpgradeNeeededCardCount[1]" },
        { "$.collection.slotUnlockStages", "[]", "collection.slotUnlockStages" },
    };

    [Theory]
    [MemberData(nameof(CardFaults))]
    public void A_broken_card_file_names_the_file_and_the_field(string path, string value, string field)
    {
        var e = Assert.Throws<DataAssetException>(() => CardData.Parse(Edit(ShippedCards, path, value)));
        Assert.Equal((CardData.File, field), (e.File, e.Field));
    }

    /// <summary>
    /// A repeated stat is blamed on its later place: stats[1] set to Attack repeats stats[0], and
    /// shop[2] set to Defence repeats shop[1].
    /// </summary>
    public static TheoryData<string, string, string> StatFaults => new()
    {
        { "$.stats[1].statType", "\"Attack\"", "stats[1].statType" },
        { "$.stats[0].maxLevel", "0", "stats[0].maxLevel" },
        { "$.stats[0].color", "\"red\"", "stats[0].color" },
        { "$.stats[0].icon", "\"Fist\"", "stats[0].icon" },
        { "$.shop[2].statType", "\"Defence\"", "shop[2].statType" },
        { "$.shop[0].price", "-1", "shop[0].price" },
    };

    [Theory]
    [MemberData(nameof(StatFaults))]
    public void A_broken_stat_file_names_the_file_and_the_field(string path, string value, string field)
    {
        var e = Assert.Throws<DataAssetException>(() => StatData.Parse(Edit(ShippedStats, path, value)));
        Assert.Equal((StatData.File, field), (e.File, e.Field));
    }

    [Fact]
    public void Text_that_is_not_json_names_the_file_and_the_line()
    {
        // The stray word stands on the third line of the text, so the reported line number counts
        // from 1.
        var e = Assert.Throws<DataAssetException>(() => CardData.Parse("{\n  \"name\": \"Cards\",\n  oops\n}"));
        Assert.Equal(CardData.File, e.File);
        Assert.StartsWith("line 3", e.Field);
    }

    /// <summary>The file with the value at a simple path ($.a.b[2].c) replaced or added.</summary>
    private static string Edit(string json, string path, string value)
    {
        var root = JsonNode.Parse(json)!;
        // Dropping the leading "$." and splitting at the dots turns $.cards[2].id into "cards[2]"
        // and "id".
        var parts = path[2..].Split('.');
        JsonNode node = root;
        for (int i = 0; i < parts.Length; i++)
        {
            var (name, index) = Split(parts[i]);
            bool last = i == parts.Length - 1;
            // An indexed part only steps down into the element, so a path must end in a plain name
            // for the value to be written.
            if (index is int k)
            {
                node = node[name]![k]!;
                continue;
            }
            // Setting a name on a JSON object replaces its value or adds the name if absent. The
            // value is parsed as JSON, which is why strings in the rows carry their own quotes.
            if (last) node[name] = JsonNode.Parse(value);
            else node = node[name]!;
        }
        return root.ToJsonString();
    }

    private static (string, int?) Split(string part)
    {
        // "cards[2]" has its bracket at 5 and gives ("cards", 2); "id" has none and gives ("id",
        // null).
        int b = part.IndexOf('[');
        return b < 0 ? (part, null) : (part[..b], int.Parse(part[(b + 1)..^1]));
    }
}
