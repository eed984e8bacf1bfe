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
    private readonly JsonElement _obj;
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

    public string Path(string name) => _path.Length == 0 ? name : _path + "." + name;

    public DataAssetException Fault(string name, string problem) => new(_file, Path(name), problem);

    private bool TryGet(string name, out JsonElement value)
    {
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

    public float Float(string name, float min, float? fallback = null)
    {
        if (!TryGet(name, out var v))
            return fallback ?? throw Fault(name, "is missing");
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || double.IsNaN(d) || double.IsInfinity(d))
            throw Fault(name, $"expected a number, found {Describe(v)}");
        if (d < min) throw Fault(name, $"must be at least {min}, found {d}");
        if (d > float.MaxValue) throw Fault(name, $"is too large ({d})");
        return (float)d;
    }

    public int Int(string name, int min, int? fallback = null)
    {
        if (!TryGet(name, out var v))
            return fallback ?? throw Fault(name, "is missing");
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

    /// <summary>An enumeration value written as its name (numbers are refused: the kinds' numbers cross).</summary>
    public T Enum<T>(string name, T? fallback = null) where T : struct, System.Enum
    {
        if (!TryGet(name, out var v))
            return fallback ?? throw Fault(name, "is missing");
        if (v.ValueKind != JsonValueKind.String)
            throw Fault(name, $"expected one of {string.Join(", ", System.Enum.GetNames<T>())}, found {Describe(v)}");
        string text = v.GetString() ?? "";
        var names = System.Enum.GetNames<T>();
        if (System.Array.IndexOf(names, text) < 0)
            throw Fault(name, $"\"{text}\" is not one of {string.Join(", ", names)}");
        return System.Enum.Parse<T>(text);
    }

    /// <summary>Faults the first field that no read asked for.</summary>
    public void NoOthers()
    {
        foreach (var p in _obj.EnumerateObject())
            if (!_known.Contains(p.Name)) throw Fault(p.Name, "is not a known field");
    }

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
