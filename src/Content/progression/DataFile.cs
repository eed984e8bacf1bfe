using System.Reflection;
using System.Text.Json;

namespace LaneBrawler.Content;

/// <summary>Opening the game's embedded JSON data assets, with a fault that names the file and the place.</summary>
internal static class DataFile
{
    /// <summary>The parsed file; a field given twice in any object anywhere in it is a fault, since a JSON
    /// reader would silently keep one of the two.</summary>
    public static JsonDocument Open(string file, string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "";
            throw new DataAssetException(file, where, "is not valid JSON");
        }
        try
        {
            RefuseTwins(file, "", doc.RootElement);
        }
        catch
        {
            doc.Dispose();
            throw;
        }
        return doc;
    }

    /// <summary>Walks every object and list; the path is written as the fields' faults write it ("cards[3].damage").</summary>
    private static void RefuseTwins(string file, string path, JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var item in element.EnumerateArray()) RefuseTwins(file, $"{path}[{i++}]", item);
            return;
        }
        if (element.ValueKind != JsonValueKind.Object) return;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            string at = path.Length == 0 ? property.Name : path + "." + property.Name;
            if (!seen.Add(property.Name)) throw new DataAssetException(file, at, "is given twice");
            RefuseTwins(file, at, property.Value);
        }
    }

    public static string Read(string file)
    {
        var asm = Assembly.GetExecutingAssembly();
        using var stream = asm.GetManifestResourceStream("data/" + file)
            ?? throw new DataAssetException(file, "", "is missing from the game's data");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
