/*
 * Turns the text of the card asset into a checked CardData, or throws at the first value that
 * breaks a rule. Shipped runs Parse once; Parse reads the cards in list order and then the
 * collection's settings. ParseCard compares each card with those already in the database and with
 * the pictures seen so far, so a card is added before the next one is read. The stat kinds a card
 * names decide which of its value fields must be filled and which must stay empty. NewDatabase
 * then hands out clones of the parsed cards.
 */
using Kavo.Cards;
using Kavo.Helpers;

namespace LaneBrawler.Content;

/// <summary>One pack on sale: how many cards it holds and what it costs.</summary>
public readonly record struct CardOffer(int Cards, long Price);

/// <summary>
/// The card collection's data asset (cards.json): the card database and the collection's settings, checked
/// on load. Each scene gets its own copy of the cards (<see cref="NewDatabase"/>), since a card carries the
/// player's progress with it.
/// </summary>
public sealed record CardData(
    CardDB Cards,
    IReadOnlyList<SerializedArray<int>> NeededCopies,
    IReadOnlyList<int> PurchaseLevels,
    float RandomRange,
    Curve RandomCurve,
    float MaxPosition,
    CurrencyTypes Currency,
    IReadOnlyList<CardOffer> Offers,
    IReadOnlyList<int> SlotUnlockStages)
{
    public const string File = "cards.json";

    /// <summary>
    /// Lazy in this form runs the parse under a lock and also keeps a failure: if Parse throws,
    /// later reads of the value throw the same exception again without another try.
    /// </summary>
    private static readonly Lazy<CardData> _shipped = new(() => Parse(DataFile.Read(File)));

    /// <summary>The shipped data, parsed once on first use; a broken file raises <see cref="DataAssetException"/>.</summary>
    public static CardData Shipped => _shipped.Value;

    /// <summary>
    /// The copy keeps the database's name, which prefixes the card keys of the save, so progress is
    /// filed under the same keys whichever copy is in use.
    /// </summary>
    public CardDB NewDatabase() => new(Cards.Name, Cards.cards.Select(c => c.Clone()));

    /// <summary>
    /// The document is disposed when this returns, so the result must hold plain values and no JSON
    /// elements.
    /// </summary>
    public static CardData Parse(string json)
    {
        using var doc = DataFile.Open(File, json);
        var root = JsonFields.Of(File, "", doc.RootElement);
        string name = root.String("name");
        if (name.Length == 0) throw root.Fault("name", "is empty (it prefixes the card keys of the save)");
        var db = new CardDB { _name = name };
        var glyphs = new Dictionary<string, int>();
        int i = 0;
        foreach (var element in root.Array("cards", allowEmpty: false).EnumerateArray())
        {
            // The index goes into the path, so a fault in the third card is reported under
            // cards[2]. The same index is the id that card must carry.
            var card = ParseCard(JsonFields.Of(File, $"cards[{i}]", element), i, db, glyphs);
            db.Add(card);
            i++;
        }
        var collection = JsonFields.Of(File, "collection", root.Object("collection"));
        var data = ParseCollection(collection, db);
        root.NoOthers();
        return data;
    }

    private static Card ParseCard(JsonFields f, int index, CardDB db, Dictionary<string, int> pictures)
    {
        int id = f.Int("id", 0);
        if (id != index) throw f.Fault("id", $"must equal the card's place in the list ({index}), found {id}");
        string name = f.String("name");
        if (name.Length == 0) throw f.Fault("name", "is empty");
        // The card being read is not in the database yet, so it cannot match itself. The
        // comparison is exact: names that differ only in case count as different.
        if (db.cards.Find(c => c.Name == name) is { } twin) throw f.Fault("name", $"\"{name}\" is also card {twin.ID}'s name");
        var rarity = f.Enum<CardRarity>("rarity");
        // Comparing with the last card alone is enough, since each earlier one passed the same
        // test. Equal rarities may follow one another, and the count guards the look at the last
        // card while the list is empty. The test relies on CardRarity's values rising from common
        // to rare.
        if (db.CardCount > 0 && rarity < db.cards[^1].Rarity)
            throw f.Fault("rarity", $"cards run from the commonest to the rarest, but {rarity} follows {db.cards[^1].Rarity}");
        // The kinds come first because the value fields and the action below are checked against
        // them.
        var kinds = StatKinds(f);
        var damage = Values(f, "damage", CardStatType.damage, kinds);
        var defence = Values(f, "defence", CardStatType.defence, kinds);
        var effect = Values(f, "effect", CardStatType.effect, kinds);
        float duration = Single(f, "duration", CardStatType.duration, kinds);
        float coolDown = Single(f, "coolDown", CardStatType.coolDown, kinds);
        var art = Picture(JsonFields.Of(File, f.Path("picture"), f.Object("picture")), index, pictures);
        string description = f.String("description");
        var action = Action(f, kinds);
        f.NoOthers();
        return new Card(name, description, rarity, kinds, damage, defence, effect, duration, coolDown, art) { Action = action };
    }

    /// <summary>The card's fight action (passive when not given), checked against the values it carries.</summary>
    private static CardAction Action(JsonFields f, CardStatType kinds)
    {
        string text = f.Optional("action");
        if (text.Length == 0) return CardAction.Passive;
        // TryParse also accepts numerals, so "3" could pass as whichever action has that value;
        // the digit test turns it away, and IsDefined refuses values that no action has.
        if (!Enum.TryParse<CardAction>(text, ignoreCase: false, out var action) || !Enum.IsDefined(action) || char.IsDigit(text[0]))
            throw f.Fault("action", $"\"{text}\" is not one of {string.Join(", ", Enum.GetNames<CardAction>())}");
        // A new action that depends on stat values needs its own arm here; without one it falls to
        // the default, which demands nothing, as Passive does.
        var needs = action switch
        {
            CardAction.Heal => CardStatType.effect | CardStatType.coolDown,
            CardAction.Strike => CardStatType.damage | CardStatType.coolDown,
            CardAction.Frost => CardStatType.effect | CardStatType.duration,
            CardAction.Brace => CardStatType.defence | CardStatType.duration,
            CardAction.Chain => CardStatType.damage | CardStatType.effect | CardStatType.coolDown,
            CardAction.Luck or CardAction.GoldRush => CardStatType.effect | CardStatType.duration,
            CardAction.Comet => CardStatType.damage | CardStatType.effect | CardStatType.coolDown,
            CardAction.Aegis => CardStatType.defence | CardStatType.effect | CardStatType.duration,
            CardAction.Blasts => CardStatType.damage | CardStatType.effect | CardStatType.duration | CardStatType.coolDown,
            CardAction.Crown => CardStatType.defence | CardStatType.effect,
            _ => (CardStatType)0,
        };
        // A subset test: Heal with only effect lacks coolDown and fails, while Heal with effect,
        // coolDown and damage passes, as extra kinds are allowed.
        if ((kinds & needs) != needs) throw f.Fault("action", $"{action} needs the values {needs}, but stats names {kinds}");
        return action;
    }

    private static CardStatType StatKinds(JsonFields f)
    {
        CardStatType kinds = 0;
        foreach (var kind in f.Names<CardStatType>("stats"))
        {
            // Tested before the bit is set, because a repeated name would otherwise vanish in the
            // OR.
            if ((kinds & kind) != 0) throw f.Fault("stats", $"names {kind} twice");
            kinds |= kind;
        }
        return kinds;
    }

    /// <summary>A per-level list, required exactly when the card carries that kind of value.</summary>
    private static List<float> Values(JsonFields f, string field, CardStatType kind, CardStatType kinds)
    {
        var values = f.Floats(field, 0f);
        bool carries = (kinds & kind) != 0;
        if (carries && values.Count == 0) throw f.Fault(field, $"is missing or empty, but stats names {kind}");
        if (!carries && values.Count > 0) throw f.Fault(field, $"has values, but stats does not name {kind}");
        return values;
    }

    /// <summary>
    /// The single-number counterpart of Values. A missing field reads as 0, so 0 means "not given":
    /// it is refused when stats names the kind and accepted when it does not.
    /// </summary>
    private static float Single(JsonFields f, string field, CardStatType kind, CardStatType kinds)
    {
        bool carries = (kinds & kind) != 0;
        float value = f.Float(field, 0f, fallback: 0f);
        if (carries && value <= 0) throw f.Fault(field, $"must be above 0, since stats names {kind}");
        if (!carries && value != 0) throw f.Fault(field, $"is set, but stats does not name {kind}");
        return value;
    }

    private static CardArt Picture(JsonFields p, int index, Dictionary<string, int> pictures)
    {
        string glyph = p.Optional("glyph");
        string icon = p.Optional("icon");
        // Both sides are equal when both fields are empty or both are filled, and either case is a
        // fault.
        if (glyph.Length == 0 == (icon.Length == 0)) throw p.Fault("glyph", "give exactly one of glyph and icon");
        if (icon.Length > 0 && !GameIcons.Book.Contains(icon)) throw p.Fault("icon", GameIcons.NotRegistered(icon));
        var art = new CardArt(glyph, icon, p.Color("ink"), p.Color("backdrop"));
        p.NoOthers();
        // The bar keeps the two sorts apart: glyph "A" gives "A|" and icon "A" gives "|A". Colours
        // are left out, so the same glyph in another ink still counts as a repeat.
        string key = glyph + "|" + icon;
        if (!pictures.TryAdd(key, index))
            throw p.Fault(glyph.Length > 0 ? "glyph" : "icon", $"card {pictures[key]} has the same picture; every card needs its own");
        return art;
    }

    private static CardData ParseCollection(JsonFields c, CardDB db)
    {
        // The copies table may be left out of the asset, and the built-in one then takes its
        // place.
        var needed = c.Has("neededCardCountsPerRarity")
            ? c.IntRows("neededCardCountsPerRarity", 0).Select(r => new SerializedArray<int>(r)).ToList()
            : CardLevelTable.BuiltIn.ToList();
        var levels = c.Ints("buyUpgradeNeeededCardCount", 1);
        float range = c.Float("randomRange", 0f);
        if (range > 1) throw c.Fault("randomRange", $"must be at most 1, found {range}");
        float max = c.Float("maxBoughtCardPosition", 0f);
        if (max > 1) throw c.Fault("maxBoughtCardPosition", $"must be at most 1, found {max}");
        var curve = Curve(c);
        var currency = c.Enum<CurrencyTypes>("currency");
        var offers = new List<CardOffer>();
        int i = 0;
        foreach (var element in c.Array("offers", allowEmpty: false).EnumerateArray())
        {
            var o = JsonFields.Of(File, c.Path($"offers[{i}]"), element);
            offers.Add(new CardOffer(o.Int("cards", 1), o.Int("price", 0)));
            o.NoOthers();
            i++;
        }
        // Counted after the loop, so a fault inside an offer is reported ahead of a wrong number
        // of offers.
        if (offers.Count != 2) throw c.Fault("offers", $"the shop sells two packs, found {offers.Count}");
        var slots = c.Ints("slotUnlockStages", 0);
        c.NoOthers();
        return new CardData(db, needed, levels, range, curve, max, currency, offers, slots);
    }

    /// <summary>The spread of the random choice: points (x, offset) with x rising from −1 to 1.</summary>
    private static Curve Curve(JsonFields c)
    {
        var points = new List<(float t, float v)>();
        int i = 0;
        foreach (var element in c.Array("randomCurve", allowEmpty: false).EnumerateArray())
        {
            string at = $"randomCurve[{i}]";
            // The order matters: asking for the length or items of an element that is not an array
            // throws an exception of its own, which would hide the fault that names the point.
            if (element.ValueKind != System.Text.Json.JsonValueKind.Array || element.GetArrayLength() != 2
                || element[0].ValueKind != System.Text.Json.JsonValueKind.Number || element[1].ValueKind != System.Text.Json.JsonValueKind.Number)
                throw c.Fault(at, "expected a point [x, offset] of two numbers");
            double x = element[0].GetDouble(), y = element[1].GetDouble();
            if (!(x >= -1 && x <= 1)) throw c.Fault(at, $"x must lie in -1 … 1, found {element[0].GetRawText()}");
            // The offset is in units of the spread; beyond ±1 a point only piles draws onto the end cards.
            if (!(y >= -1 && y <= 1)) throw c.Fault(at, $"the offset must lie in -1 … 1, found {element[1].GetRawText()}");
            if (points.Count > 0 && x <= points[^1].t) throw c.Fault(at, "the points' x must rise");
            points.Add(((float)x, (float)y));
            i++;
        }
        // The array is already known not to be empty, so this catches the single point.
        if (points.Count < 2) throw c.Fault("randomCurve", "needs at least two points");
        // The full name is needed because inside this class plain Curve means this method, not the
        // engine's type.
        return LaneBrawler.Engine.Curve.Smooth(points.ToArray());
    }
}
