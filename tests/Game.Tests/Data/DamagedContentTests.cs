/*
 * Damages the shipped JSON files and checks how their readers respond. Readers maps each file name
 * to its parser. One test applies regex replacements from a table and expects an exact field and
 * problem, while two sweep the files by listing field paths with FirstOfEachField and writing
 * damaged copies with Rewrite. Those two helpers must build paths in the same way, because Rewrite
 * finds its target by comparing path text. The sweeps collect their failures and assert once at
 * the end, so a single run reports them together.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using LaneBrawler.Content;

namespace LaneBrawler.Game.Tests.Data;

/// <summary>
/// Damaged content files: every fault is one line that names the file and the field, never another
/// exception and never a value silently taken. First a table of damages seen in the field, then every field
/// of every shipped file given twice and given values of the wrong shape.
/// </summary>
public sealed class DamagedContentTests
{
    /// <summary>Each shipped file and the reader the game loads it with.</summary>
    private static readonly Dictionary<string, Action<string>> Readers = new()
    {
        [CardData.File] = json => CardData.Parse(json),
        [StatData.File] = json => StatData.Parse(json),
        [WaveData.WavesFile] = json => WaveData.ParseWaves(json),
        [WaveData.EnemiesFile] = json => WaveData.ParseEnemies(json, WaveTemplates.Find),
        [EnemyKinds.ShippedFile] = json => EnemyKinds.Parse(EnemyKinds.ShippedFile, json),
    };

    /// <summary>File, the first text that matches a pattern, what replaces it, the field named and the problem.</summary>
    public static TheoryData<string, string, string, string, string> Damages => new()
    {
        { CardData.File, "\"currency\": \"Coins\"", "\"currency\": \"Gold\"", "collection.currency", "\"Gold\" is not one of" },
        { CardData.File, "\"currency\": \"Coins\"", "\"currency\": \"7\"", "collection.currency", "\"7\" is not one of" },
        { StatData.File, "\"currency\": \"Coins\"", "\"currency\": \"Gold\"", "currency", "\"Gold\" is not one of" },
        { StatData.File, "\"offset\": [0-9.]+", "\"offset\": -500", "shop[0].offset", "price negative" },
        { CardData.File, @"\[-1, [-0-9.]+\], \[[-0-9.]+, [-0-9.]+\]", "[-1, 0], [0.5, 1e39]", "collection.randomCurve[1]", "must lie in -1 … 1, found 1e39" },
        { CardData.File, @"\[-1, [-0-9.]+\], \[[-0-9.]+, [-0-9.]+\]", "[-1, 0], [1e39, 0.4]", "collection.randomCurve[1]", "must lie in -1 … 1, found 1e39" },
        { CardData.File, "\"randomRange\":", "\"randomRange\": 0.1, \"randomRange\":", "collection.randomRange", "is given twice" },
        { StatData.File, "\"maxLevel\": ([0-9]+),", "\"maxLevel\": $1, \"maxLevel\": 2,", "stats[0].maxLevel", "is given twice" },
    };

    /// <summary>
    /// Find is a regular expression and replace may refer to its groups: in the maxLevel row, $1
    /// puts the shipped number back before the second, conflicting maxLevel.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damage_seen_in_the_field_is_one_line_naming_the_file_and_the_field(string file, string find, string replace, string field, string problem)
    {
        var shipped = DataFile.Read(file);
        var pattern = new Regex(find);
        // Catches a pattern that has gone stale after a content change, which would otherwise
        // leave the file undamaged.
        Assert.True(pattern.IsMatch(shipped), $"{file} no longer holds {find}");
        // The count of 1 damages only the first match, which is why the expected fields name index
        // 0, as in shop[0].offset.
        var damaged = pattern.Replace(shipped, replace, 1);
        var e = Assert.Throws<DataAssetException>(() => Readers[file](damaged));
        // File and field must match exactly; the message only has to contain the problem.
        Assert.Equal((file, field), (e.File, e.Field));
        Assert.Contains(problem, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Every_field_of_every_file_given_twice_is_refused_by_its_place()
    {
        var missed = new List<string>();
        foreach (var (file, read) in Readers)
        {
            // Comments are skipped, since the default options would throw on them; the rewritten
            // copies therefore hold none.
            using var doc = JsonDocument.Parse(DataFile.Read(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            foreach (var path in FirstOfEachField(doc.RootElement))
            {
                // Both copies carry the same value, so the repetition is the only fault and a
                // reader that quietly keeps one of them is caught.
                var twice = Rewrite(doc.RootElement, path, (writer, name, value) =>
                {
                    writer.WritePropertyName(name);
                    value.WriteTo(writer);
                    writer.WritePropertyName(name);
                    value.WriteTo(writer);
                });
                try
                {
                    read(twice);
                    // Reached only when the reader did not throw, which here is the failure.
                    missed.Add($"{file}: {path}: accepted twice");
                }
                catch (DataAssetException e)
                {
                    // The reported field must be the exact path that was doubled. Exceptions of
                    // other types are not caught here and end the test at once.
                    if ((e.File, e.Field) != (file, path) || !e.Message.EndsWith("is given twice", StringComparison.Ordinal)) missed.Add($"{file}: {path}: {e.Message}");
                }
            }
        }
        Assert.True(missed.Count == 0, string.Join(Environment.NewLine, missed));
    }

    /// <summary>Values of every wrong shape, each put in place of every field in turn.</summary>
    private static readonly string[] WrongValues = ["1e39", "-1e39", "-500", "\"7\"", "\"Gold\"", "true", "null", "[]", "{}", "2147483648", "0.5"];

    [Fact]
    public void Every_field_given_a_wrong_value_is_either_taken_or_refused_in_one_line_naming_its_file()
    {
        var faults = new List<string>();
        foreach (var (file, read) in Readers)
        {
            using var doc = JsonDocument.Parse(DataFile.Read(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            foreach (var path in FirstOfEachField(doc.RootElement))
            foreach (var wrong in WrongValues)
            {
                // Every field gets each wrong value in its own copy, so one document holds one
                // damage. Among the values, 1e39 is beyond the range of a float and 2147483648 is
                // one more than the largest int.
                var damaged = Rewrite(doc.RootElement, path, (writer, name, _) =>
                {
                    writer.WritePropertyName(name);
                    // Written raw so the reader sees the exact text, such as 1e39, and so one
                    // string array can supply numbers, literals, arrays and objects.
                    writer.WriteRawValue(wrong);
                });
                try
                {
                    // Returning normally is no fault here, because some of the values suit some
                    // fields: 0.5 is a fair value for a fractional number.
                    read(damaged);
                }
                catch (DataAssetException e)
                {
                    // The field only has to be named, not to equal the path, so a reader may blame
                    // a related field.
                    if (e.File != file || e.Field.Length == 0 || e.Message.Contains('\n')) faults.Add($"{file}: {path} = {wrong}: {e.Message}");
                }
                catch (Exception e)
                {
                    // Any other exception type is a fault, recorded so the sweep goes on to the
                    // next value.
                    faults.Add($"{file}: {path} = {wrong}: {e.GetType().Name}: {e.Message}");
                }
            }
        }
        // The assertion counts all faults; only the printed list stops at 30.
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults.Take(30)));
    }

    /// <summary>The path of each field the first time its shape occurs ("waveSet[0].stages[0].enemies[0].typ"
    /// stands for every enemy entry), written as the readers' faults write it.</summary>
    private static List<string> FirstOfEachField(JsonElement root)
    {
        var paths = new List<string>();
        // A shape is a path without its indices. Both waveSet[0].stages and waveSet[1].stages have
        // the shape .waveSet[].stages, so only the first is listed.
        var shapes = new HashSet<string>();
        void Walk(JsonElement e, string path, string shape)
        {
            if (e.ValueKind == JsonValueKind.Array)
            {
                int i = 0;
                // The index goes into the path but not into the shape, which makes entries of one
                // array share their shapes.
                foreach (var item in e.EnumerateArray()) Walk(item, $"{path}[{i++}]", shape + "[]");
            }
            else if (e.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in e.EnumerateObject())
                {
                    // Top-level fields get no leading dot, matching the way the readers name them.
                    string at = path.Length == 0 ? p.Name : path + "." + p.Name;
                    string s = shape + "." + p.Name;
                    if (shapes.Add(s)) paths.Add(at);
                    // Goes down even when the shape is already known, since a later entry may hold
                    // a field the first one lacks; that field is then listed under its own index.
                    Walk(p.Value, at, s);
                }
            }
        }
        Walk(root, "", "");
        return paths;
    }

    /// <summary>The document written again with <paramref name="write"/> in place of the field at <paramref name="target"/>.</summary>
    private static string Rewrite(JsonElement root, string target, Action<Utf8JsonWriter, string, JsonElement> write)
    {
        using var stream = new MemoryStream();
        // The writer has its own block because it buffers: disposing it flushes the last bytes
        // into the stream, and reading the stream earlier would give a cut-off document.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { SkipValidation = true }))
        {
            // Copies the tree while rebuilding each element's path, and hands over to the callback
            // at the target.
            void Copy(JsonElement e, string path)
            {
                if (e.ValueKind == JsonValueKind.Array)
                {
                    writer.WriteStartArray();
                    int i = 0;
                    foreach (var item in e.EnumerateArray()) Copy(item, $"{path}[{i++}]");
                    writer.WriteEndArray();
                }
                else if (e.ValueKind == JsonValueKind.Object)
                {
                    writer.WriteStartObject();
                    foreach (var p in e.EnumerateObject())
                    {
                        string at = path.Length == 0 ? p.Name : path + "." + p.Name;
                        // The callback writes the name as well as the value, so it can repeat or
                        // replace the whole field. The target's children are not visited; the
                        // callback decides what becomes of them.
                        if (at == target) write(writer, p.Name, p.Value);
                        else
                        {
                            writer.WritePropertyName(p.Name);
                            Copy(p.Value, at);
                        }
                    }
                    writer.WriteEndObject();
                }
                else e.WriteTo(writer);
            }
            Copy(root, "");
        }
        // Safe to read only now that the writer is disposed.
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
