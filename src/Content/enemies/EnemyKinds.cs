/*
 * Turns the JSON text of a kinds file into checked EnemyKind objects and looks them up by name or
 * by template. Parse walks the rows in order, ParseKind reads one row through its six nested
 * groups, and the small readers below it raise a fault that names the field. The first fault ends
 * the whole parse, so a registry exists only when each row passed. Shipped holds the one registry
 * made from the shipped file, which also keeps each kind's template a single shared object.
 */
using System.Text.Json;

namespace LaneBrawler.Content;

/// <summary>
/// The registry of enemy kinds: every row of a kinds file, found by the name the enemy table uses. The shipped
/// one is read from enemyKinds.json once, at the first level build; a row with a missing or bad field raises
/// <see cref="DataAssetException"/> naming the file and the field. Every field is required.
/// </summary>
internal sealed class EnemyKinds
{
    public const string ShippedFile = "enemyKinds.json";

    /// <summary>
    /// Lazy runs the parse on first access and keeps the outcome, a failure included: if the file
    /// is faulty, later reads of Shipped throw the same exception again without rereading it.
    /// </summary>
    private static readonly Lazy<EnemyKinds> _shipped = new(() => Parse(ShippedFile, DataFile.Read(ShippedFile)));
    private readonly Dictionary<string, EnemyKind> _byName;

    private EnemyKinds(List<EnemyKind> kinds)
    {
        All = kinds;
        // ToDictionary throws a plain ArgumentException on a repeated name, so Parse rejects
        // duplicates first, with a fault that names the row. Ordinal comparison keeps "Boss" and
        // "boss" apart, in both places.
        _byName = kinds.ToDictionary(k => k.Name, StringComparer.Ordinal);
    }

    public static EnemyKinds Shipped => _shipped.Value;

    /// <summary>The kinds in the file's order.</summary>
    public IReadOnlyList<EnemyKind> All { get; }

    /// <summary>
    /// An unknown name gives null, so the caller decides what that means.
    /// </summary>
    public EnemyKind? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>The kind whose template this is, if any.</summary>
    public EnemyKind? Of(Template template)
    {
        // Matches by identity, which works because a kind makes its template once and keeps it. A
        // template from another registry gives null, even when the kinds have equal names.
        foreach (var kind in All)
            if (ReferenceEquals(kind.Template, template)) return kind;
        return null;
    }

    /// <summary>Reads and checks a kinds file; <paramref name="file"/> names it in every fault.</summary>
    public static EnemyKinds Parse(string file, string json)
    {
        using var doc = DataFile.Open(file, json);
        var root = JsonFields.Of(file, "", doc.RootElement);
        var kinds = new List<EnemyKind>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        int i = 0;
        foreach (var element in root.Array("kinds", allowEmpty: false).EnumerateArray())
        {
            // The index counts from zero, so a fault in the third row reads kinds[2]. It moves on
            // only after the row is accepted.
            string path = $"kinds[{i}]";
            var kind = ParseKind(file, path, JsonFields.Of(file, path, element));
            if (!names.Add(kind.Name))
                throw new DataAssetException(file, path + ".name", $"\"{kind.Name}\" names an earlier kind too");
            kinds.Add(kind);
            i++;
        }
        // Comes after the last read from the root, because it looks for fields that nothing has
        // asked for.
        root.NoOthers();
        return new EnemyKinds(kinds);
    }

    private static EnemyKind ParseKind(string file, string path, JsonFields row)
    {
        // The groups are opened before any field is read, so a fault in a group is reported ahead
        // of one in the name. The number passed with most fields below is its lower limit: 0.01
        // keeps sizes above zero, and float.MinValue lets the hit box centre have negative
        // coordinates.
        var model = Group(file, row, "model");
        var colours = Group(file, row, "colours");
        var senses = Group(file, row, "senses");
        var hitBox = Group(file, row, "hitBox");
        var strike = Group(file, row, "strike");
        var death = Group(file, row, "death");
        var kind = new EnemyKind
        {
            Name = Text(row, "name"),
            DisplayName = Text(row, "displayName"),
            Mark = Text(row, "mark"),
            Attack = Named(row, "attack", EnemyAttack.All, a => a.Name),
            HeadDress = Named(row, "headDress", EnemyHeadDress.All, h => h.Name),

            Scale = model.Float("scale", 0.01f),
            TorsoShape = model.Enum<Primitive>("torsoShape"),
            TorsoSize = Vector(model, "torsoSize", 0f),
            TorsoY = model.Float("torsoY", 0f),
            HeadSize = model.Float("headSize", 0.01f),
            LegLength = model.Float("legLength", 0.01f),
            LegRadius = model.Float("legRadius", 0.01f),
            HipWidth = model.Float("hipWidth", 0f),
            ShoulderWidth = model.Float("shoulderWidth", 0f),
            ArmLength = model.Float("armLength", 0.01f),
            ArmRadius = model.Float("armRadius", 0.01f),
            GloveRadius = model.Float("gloveRadius", 0.01f),
            ColliderRadius = model.Float("colliderRadius", 0.01f),
            PartMass = model.Float("partMass", 0.01f),

            Body = colours.Color("body"),
            Gloves = colours.Color("gloves"),
            Accent = colours.Color("accent"),

            Senses = new EnemySenses(senses.Float("moveSpeed", 0f), senses.Float("timeHit", 0f), senses.Float("sense", 0.01f),
                senses.Float("checkPointAhead", 0f), senses.Float("senseHitR", 0.01f), senses.Float("senseFrontCheck", 0.01f),
                senses.Bool("isNormalEnemy")),
            HitBoxCentre = Vector(hitBox, "centre", float.MinValue),
            HitBoxHalfSize = Vector(hitBox, "halfSize", 0.01f),
            Strike = new EnemyStrike(strike.Float("shakeSeconds", 0f), strike.Float("shakePower", 0f), strike.Float("rest", 0f),
                strike.Bool("telegraphEndsAtImpact"), strike.Bool("nextAtOnce")),
            Removal = new EnemyRemoval(death.Float("launchForce", 0f), death.Bool("weaponStaysTrigger"), death.Float("lingerSeconds", 0f)),
        };
        // Runs once the initializer has read the fields; a new field must be read above this point
        // or it counts as a leftover.
        foreach (var group in new[] { model, colours, senses, hitBox, strike, death }) group.NoOthers();
        row.NoOthers();
        return kind;
    }

    private static JsonFields Group(string file, JsonFields row, string name) => JsonFields.Of(file, row.Path(name), row.Object(name));

    private static string Text(JsonFields row, string name)
    {
        string text = row.String(name);
        // Text of spaces alone is refused, but accepted text is returned untrimmed, so a leading
        // space stays part of a kind's name.
        if (text.Trim().Length == 0) throw row.Fault(name, "is empty");
        return text;
    }

    private static T Named<T>(JsonFields row, string name, IReadOnlyList<T> choices, Func<T, string> nameOf)
    {
        string text = row.String(name);
        // The match is exact, case included. "Helmet" for headDress fails with: "Helmet" is not
        // one of none, helmet, headband, hornsAndCrown.
        foreach (var choice in choices)
            if (nameOf(choice) == text) return choice;
        throw row.Fault(name, $"\"{text}\" is not one of {string.Join(", ", choices.Select(nameOf))}");
    }

    private static Vector3 Vector(JsonFields group, string name, float min)
    {
        // Absence is tested before the numbers are read, so it is reported as missing and not as a
        // wrong count. The one limit goes for x, y and z alike.
        if (!group.Has(name)) throw group.Fault(name, "is missing");
        var xyz = group.Floats(name, min);
        if (xyz.Count != 3) throw group.Fault(name, $"expected three numbers (x, y, z), found {xyz.Count}");
        return new Vector3(xyz[0], xyz[1], xyz[2]);
    }
}
