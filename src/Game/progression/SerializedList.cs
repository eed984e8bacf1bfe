using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Kavo.Cards;

namespace Kavo.Helpers;

/// <summary>
/// A growable list that saves itself as one JSON string under a key of the preferences store, in the form
/// {"list":[…]} with no whitespace (integers as numbers, records as objects of their public fields in
/// declaration order), and loads itself back.
/// <para>
/// The stored text is part of the save format. Text that is not this form (not JSON, another shape, elements
/// of another kind) loads as an empty list with one warning, and nothing is written back: the stored copy
/// stays as it is until the owner saves a real change.
/// </para>
/// </summary>
public sealed class SerializedList<T>
{
    private static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        // The game's own lists are described when it is compiled; any other kind is looked at when first used.
        TypeInfoResolver = JsonTypeInfoResolver.Combine(SavedListJson.Default, new DefaultJsonTypeInfoResolver()),
    };

    public List<T> list;

    public SerializedList() => list = new List<T>();

    /// <summary>Wraps <paramref name="list"/> itself (no copy).</summary>
    public SerializedList(List<T> list) => this.list = list;

    [JsonIgnore]
    public int Count => list.Count;

    public void Add(T item) => list.Add(item);

    public T this[int index]
    {
        get => list[index];
        set => list[index] = value;
    }

    public static implicit operator List<T>(SerializedList<T> serialized) => serialized.list;

    /// <summary>Writes the whole list under <paramref name="keyword"/>, replacing what was there.</summary>
    public void Save(string keyword) => SaveLoadManager.Store.SetString(keyword, ToJson());

    /// <summary>Replaces the list with the one stored under <paramref name="keyword"/>; empty when there is none
    /// or when the stored text is damaged (which is then left untouched in the store).</summary>
    public void Load(string keyword) => list = Read(keyword);

    public static void SaveStatic(SerializedList<T> list, string keyword) => list.Save(keyword);

    public static void LoadStatic(out SerializedList<T> list, string keyword) => list = new SerializedList<T>(Read(keyword));

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>Writes and reads back an empty list, so that the first real save or load finds the JSON code
    /// ready; it touches no store and may run on any thread.</summary>
    public static void WarmUp() => Parse(new SerializedList<T>().ToJson());

    /// <summary>The list in <paramref name="json"/>, or null when the text is not the saved form.</summary>
    public static List<T>? Parse(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<SerializedList<T>>(json, Json)?.list;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            return null;
        }
    }

    private static List<T> Read(string keyword)
    {
        var store = SaveLoadManager.Store;
        if (!store.HasKey(keyword)) return new List<T>();
        var parsed = Parse(store.GetString(keyword, ""));
        if (parsed != null && (typeof(T).IsValueType || !parsed.Contains(default!))) return parsed;
        World.Current?.Log.Once("savedlist:" + keyword,
            $"warning: the saved \"{keyword}\" is damaged; it reads as empty and is kept unchanged until the next change");
        return new List<T>();
    }
}

/// <summary>
/// The JSON description of the lists the game saves, written by the compiler: the first save or load of a
/// list in a process then builds nothing by reflection (that took about 90 ms, in the middle of play). The
/// same options as the lists' own, so the stored text and what is refused stay as they were.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(SerializedList<Card.SaveUnit>))]
[JsonSerializable(typeof(SerializedList<int>))]
internal sealed partial class SavedListJson : JsonSerializerContext;
