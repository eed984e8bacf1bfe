/*
 * Wraps one JSON object so a parser can pull typed, checked values out of it by name. A caller
 * gets a reader from Of, makes one read per field and ends with NoOthers. Reads go through TryGet,
 * which notes each requested name and treats a JSON null as absent; NoOthers compares the object's
 * properties with those names, so it must come after the last read, optional fields included.
 * Lists and nested objects come back as raw elements, and each object inside them needs a reader
 * of its own, because the path and the noted names belong to a single object.
 */
using System.Text.Json;

namespace LaneBrawler.Content;

/// <summary>
/// Reads one JSON object of a data asset field by field, naming the file and the field's path in every
/// fault. Unknown fields are faults too, so a misspelt name is caught instead of silently defaulted.
/// </summary>
internal sealed class JsonFields
{
    private readonly string _file;
    private readonly string _path;
    /// <summary>
    /// A JsonElement reads from the JsonDocument it came from, so this reader must not be used
    /// after that document is disposed.
    /// </summary>
    private readonly JsonElement _obj;
    /// <summary>
    /// Holds the names asked for, whether or not the object has them. Matching is case-sensitive,
    /// as it is in TryGetProperty, so "Typ" does not pass for "typ".
    /// </summary>
    private readonly HashSet<string> _known = new();

    private JsonFields(string file, string path, JsonElement obj)
    {
        _file = file;
        _path = path;
        _obj = obj;
    }

    public static JsonFields Of(string file, string path, JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new DataAssetException(file, path, $"expected an object, found {Describe(element)}");
        return new JsonFields(file, path, element);
    }

    /// <summary>
    /// Joins with a dot: "enemies" under "waveSet[3].stages[0]" gives
    /// "waveSet[3].stages[0].enemies". The root object has an empty path, so its fields stand
    /// alone.
    /// </summary>
    public string Path(string name) => _path.Length == 0 ? name : _path + "." + name;

    public DataAssetException Fault(string name, string problem) => new(_file, Path(name), problem);

    private bool TryGet(string name, out JsonElement value)
    {
        // Noted before the lookup, so an optional field written as null still counts as known to
        // NoOthers.
        _known.Add(name);
        return _obj.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null;
    }

    private JsonElement Required(string name)
    {
        if (!TryGet(name, out var v)) throw Fault(name, "is missing");
        return v;
    }

    public JsonElement Array(string name, bool allowEmpty)
    {
        var v = Required(name);
        if (v.ValueKind != JsonValueKind.Array) throw Fault(name, $"expected a list, found {Describe(v)}");
        if (!allowEmpty && v.GetArrayLength() == 0) throw Fault(name, "is empty");
        return v;
    }

    /// <summary>
    /// The fallback serves a field that is absent or null and is returned as it stands, without the
    /// range checks; with no fallback the field is required.
    /// </summary>
    public float Float(string name, float min, float? fallback = null)
    {
        if (!TryGet(name, out var v))
            return fallback ?? throw Fault(name, "is missing");
        // The kind is tested first because TryGetDouble throws on anything but a number.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || double.IsNaN(d) || double.IsInfinity(d))
            throw Fault(name, $"expected a number, found {Describe(v)}");
        if (d < min) throw Fault(name, $"must be at least {min}, found {d}");
        // Checked on the double: casting 1e39 straight to float would give infinity, since float
        // ends near 3.4e38.
        if (d > float.MaxValue) throw Fault(name, $"is too large ({d})");
        return (float)d;
    }

    public int Int(string name, int min, int? fallback = null)
    {
        if (!TryGet(name, out var v))
            return fallback ?? throw Fault(name, "is missing");
        // TryGetInt32 refuses fractions and values outside the int range, so 2.5 and 3000000000
        // fail here, and so does 1.0 because of how it is written.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i))
            throw Fault(name, $"expected a whole number, found {Describe(v)}");
        if (i < min) throw Fault(name, $"must be at least {min}, found {i}");
        return i;
    }

    public bool Bool(string name, bool? fallback = null)
    {
        if (!TryGet(name, out var v))
            return fallback ?? throw Fault(name, "is missing");
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fault(name, $"expected true or false, found {Describe(v)}"),
        };
    }

    public string String(string name)
    {
        var v = Required(name);
        if (v.ValueKind != JsonValueKind.String) throw Fault(name, $"expected a text, found {Describe(v)}");
        return v.GetString() ?? "";
    }

    /// <summary>True when the field is present (and not null).</summary>
    public bool Has(string name) => TryGet(name, out _);

    /// <summary>A nested object.</summary>
    public JsonElement Object(string name)
    {
        var v = Required(name);
        if (v.ValueKind != JsonValueKind.Object) throw Fault(name, $"expected an object, found {Describe(v)}");
        return v;
    }

    /// <summary>A text that may be left out (empty then).</summary>
    public string Optional(string name) => Has(name) ? String(name) : "";

    /// <summary>A non-empty list of enumeration values written as their names.</summary>
    public List<T> Names<T>(string name) where T : struct, System.Enum
    {
        var names = System.Enum.GetNames<T>();
        var result = new List<T>();
        int i = 0;
        foreach (var e in Array(name, allowEmpty: false).EnumerateArray())
        {
            // An entry that is not a text becomes "", which matches no enumeration name, so the
            // one test below faults both wrong kinds and wrong names.
            string text = e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : "";
            if (System.Array.IndexOf(names, text) < 0)
                throw Fault($"{name}[{i}]", $"expected one of {string.Join(", ", names)}, found {Describe(e)}");
            result.Add(System.Enum.Parse<T>(text));
            i++;
        }
        return result;
    }

    /// <summary>A list of numbers, each at least <paramref name="min"/>; an empty list when the field is absent.</summary>
    public List<float> Floats(string name, float min)
    {
        var result = new List<float>();
        if (!TryGet(name, out var v)) return result;
        if (v.ValueKind != JsonValueKind.Array) throw Fault(name, $"expected a list of numbers, found {Describe(v)}");
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            // The upper test also catches positive infinity; a negative infinity falls to the
            // minimum test that follows.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || double.IsNaN(d) || d > float.MaxValue)
                throw Fault($"{name}[{i}]", $"expected a number, found {Describe(e)}");
            if (d < min) throw Fault($"{name}[{i}]", $"must be at least {min}, found {d}");
            result.Add((float)d);
            i++;
        }
        return result;
    }

    /// <summary>A non-empty list of whole numbers, each at least <paramref name="min"/>.</summary>
    public int[] Ints(string name, int min) => WholeNumbers(Array(name, allowEmpty: false), name, min);

    /// <summary>A non-empty list of non-empty lists of whole numbers (a table with one row per entry).</summary>
    public List<int[]> IntRows(string name, int min)
    {
        var rows = new List<int[]>();
        int i = 0;
        foreach (var row in Array(name, allowEmpty: false).EnumerateArray())
        {
            // Passed on as the row's own name, so a bad first number in the third row is reported
            // as name[2][0].
            string rowName = $"{name}[{i}]";
            if (row.ValueKind != JsonValueKind.Array || row.GetArrayLength() == 0)
                throw Fault(rowName, $"expected a non-empty list of whole numbers, found {Describe(row)}");
            rows.Add(WholeNumbers(row, rowName, min));
            i++;
        }
        return rows;
    }

    /// <summary>
    /// Expects an element already known to be an array, since GetArrayLength throws on other kinds;
    /// both callers check that first.
    /// </summary>
    private int[] WholeNumbers(JsonElement list, string name, int min)
    {
        var result = new int[list.GetArrayLength()];
        int i = 0;
        foreach (var e in list.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int n))
                throw Fault($"{name}[{i}]", $"expected a whole number, found {Describe(e)}");
            if (n < min) throw Fault($"{name}[{i}]", $"must be at least {min}, found {n}");
            result[i++] = n;
        }
        return result;
    }

    /// <summary>A colour written "#RRGGBB" or "#RRGGBBAA".</summary>
    public LaneBrawler.Engine.Color Color(string name)
    {
        string text = String(name);
        if (!LaneBrawler.Engine.Color.TryParseHex(text, out var c)) throw Fault(name, $"\"{text}\" is not a colour like \"#FFCC33\"");
        return c;
    }

    /// <summary>An enumeration value written as its name (numbers are refused: the kinds' numbers cross).</summary>
    public T Enum<T>(string name, T? fallback = null) where T : struct, System.Enum
    {
        if (!TryGet(name, out var v))
            return fallback ?? throw Fault(name, "is missing");
        if (v.ValueKind != JsonValueKind.String)
            throw Fault(name, $"expected one of {string.Join(", ", System.Enum.GetNames<T>())}, found {Describe(v)}");
        string text = v.GetString() ?? "";
        var names = System.Enum.GetNames<T>();
        // The match is exact, case included. A quoted number is refused here, an unquoted one by
        // the kind test above; Enum.Parse alone would accept "2".
        if (System.Array.IndexOf(names, text) < 0)
            throw Fault(name, $"\"{text}\" is not one of {string.Join(", ", names)}");
        return System.Enum.Parse<T>(text);
    }

    /// <summary>Faults the first field that no read asked for.</summary>
    public void NoOthers()
    {
        // Looks at this object's own properties only, in file order; nested objects are covered
        // when their own readers make this call.
        foreach (var p in _obj.EnumerateObject())
            if (!_known.Contains(p.Name)) throw Fault(p.Name, "is not a known field");
    }

    /// <summary>
    /// Words the found value for fault messages. Numbers keep the spelling of the file through
    /// GetRawText, and a null list entry reads as "nothing".
    /// </summary>
    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{v.GetString()}\"",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };
}
