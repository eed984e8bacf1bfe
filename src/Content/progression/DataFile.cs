using System.Reflection;
using System.Text.Json;

namespace LaneBrawler.Content;

/// <summary>Opening the game's embedded JSON data assets, with a fault that names the file and the place.</summary>
internal static class DataFile
{
    public static JsonDocument Open(string file, string json)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "";
            throw new DataAssetException(file, where, "is not valid JSON");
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
