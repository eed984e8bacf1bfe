/*
 * Checks that an enemy kind is defined by its row of data alone. One test parses a kind from a
 * JSON file of the tests, gives its template to the spawner in place of the regular enemy and
 * follows it from arrival to stocked body. The refusal tests parse the same JSON after spoiling
 * one field or repeating the row, and compare the error text. The last test needs no such file: it
 * holds the shipped rows against the enemyType values. A change to the test file's first row
 * therefore affects the spawning and the refusal tests alike.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using LaneBrawler.Content;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Rendering;

namespace LaneBrawler.Game.Tests.Enemies;

/// <summary>An enemy kind is its data row: a kind that only a test's file defines is built, spawned by the
/// spawner and fought, and a row with a missing or bad field is refused with one line naming file and field.</summary>
public class EnemyKindDataTests
{
    private const string TestFile = "testKinds.json";

    /// <summary>
    /// Read from the build output, so the file has to be copied there under Enemies.
    /// </summary>
    private static string TestJson() => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Enemies", TestFile));

    [Fact]
    public void A_kind_defined_only_in_a_test_file_is_spawned_by_the_spawner_and_fights()
    {
        var kind = EnemyKinds.Parse(TestFile, TestJson()).Find("spikeEnemy");
        Assert.NotNull(kind);
        // Makes sure the shipped data does not know the name, so what follows can only come from
        // the test's file.
        Assert.Null(EnemyKinds.Shipped.Find("spikeEnemy"));

        using var arena = EnemyArena.Create();
        // The recording bar starts with 0 points, and without this the first hit would already
        // call Dead on the player.
        arena.PlayerHp.SetTotalHp(10000f);
        var manager = arena.Scene.Create<GameManager>("GameManager");
        // The wave below asks for a regularEnemy; this entry makes that lookup yield the test
        // kind's template.
        manager.enemyDB = new EnemyDBSO { typeEnemy = [new EnemyWithType { typeEnemy = enemyType.regularEnemy, enemy = kind!.Template }] };
        manager.waveDB = new WaveDBSO();
        manager.waveDB.waveSet.Add(new WaveSet
        {
            stages = [new StageSet { enemies = [new enemySet { typ = enemyType.regularEnemy, createInRight = true, enemyHP = 40, enemyAttack = 4, goldPerEnemy = 2 }] }],
        });
        SaveLoadManager.SetTutorial("move", true);
        var creator = arena.Scene.Create<EnemyCreator>("EnemyCreator");

        arena.Until(() => arena.Scene.FindFirst<EnemyBehaviour>() != null, 3f, "the spawner places the kind");
        var enemy = arena.Scene.FindFirst<EnemyBehaviour>()!;
        // The row's attack picks the behaviour, its names the object and the mark, its senses the walk.
        Assert.IsType<TallStickBehaviour>(enemy);
        Assert.Equal("spikeEnemy", enemy.SceneObject.Name);
        // The enemy stands still at first, so its speed is read only once it moves.
        arena.Until(() => enemy.rb!.Velocity.LengthSquared() > 0f, 2f, "the kind walks in");
        Assert.Equal(3.1f, enemy.rb!.Velocity.Length(), 3);
        enemy.SceneObject.AddComponent<KindMark>();
        // Single also fails when there are two such texts, so the mark has to be built exactly
        // once.
        var badge = enemy.SceneObject.GetComponentsInChildren<WorldText>().Single(t => t.SceneObject.Name == "KindMark");
        Assert.Equal("\u2756", badge.Text);

        arena.Until(() => arena.PlayerHp.Hits.Count >= 2, 10f, "the kind's swings land on the player");
        // Compared with the enemy's own _damage, the value it received from the spawner, and not
        // with the 4 written in the wave.
        Assert.All(arena.PlayerHp.Hits, h => Assert.Equal(enemy._damage, h));

        // Ends at the kill. The limit of 20 blows, 300 points against the wave's 40, makes an
        // enemy that cannot die fail the check below instead of looping on.
        for (int i = 0; i < 20 && !enemy.isDead; i++)
        {
            enemy.TakeDamage(15f, enemy.Transform.Position, hitType.rightPush);
            arena.Seconds(0.3f);
        }
        Assert.True(enemy.isDead);
        // The wave data holds one wave, one stage and one enemy, so this single kill finishes the
        // level.
        Assert.True(creator.LevelDone);
        arena.Seconds(2.5f);
        // The body is put away for the next enemy of its kind, not destroyed.
        Assert.True(enemy.SceneObject.IsAlive);
        Assert.False(enemy.SceneObject.ActiveSelf);
        // The stock is looked up by template, and what it hands back must be the very object that
        // died.
        Assert.Same(enemy.SceneObject, arena.Scene.TakeStocked(kind.Template));
    }

    /// <summary>
    /// Each row gives a field's path, its new value and the start of the message. The value is JSON
    /// text, so strings carry their own quotes, and the word remove deletes the field. A message
    /// may be cut short, as with the lower bound of model.scale.
    /// </summary>
    public static TheoryData<string, string, string> BadRows() => new()
    {
        { "senses.sense", "remove", "kinds[0].senses.sense: is missing" },
        { "attack", "\"kick\"", "kinds[0].attack: \"kick\" is not one of fists, hammer, stick, leap" },
        { "headDress", "\"hat\"", "kinds[0].headDress: \"hat\" is not one of none, helmet, headband, hornsAndCrown" },
        { "model.torsoSize", "[1, 2]", "kinds[0].model.torsoSize: expected three numbers (x, y, z), found 2" },
        { "model.scale", "-1", "kinds[0].model.scale: must be at least" },
        { "colours.body", "\"pink\"", "kinds[0].colours.body: \"pink\" is not a colour" },
        { "strike.rest", "\"long\"", "kinds[0].strike.rest: expected a number" },
        { "death", "remove", "kinds[0].death: is missing" },
        { "mark", "\" \"", "kinds[0].mark: is empty" },
        { "senses.speed", "2", "kinds[0].senses.speed: is not a known field" },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void A_row_with_a_missing_or_bad_field_is_refused_in_one_line_naming_the_file_and_the_field(string field, string value, string expected)
    {
        // The JSON parser rejects comments by default; skipping them lets the test file contain
        // some.
        var json = JsonNode.Parse(TestJson(), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        var row = json["kinds"]![0]!.AsObject();
        var path = field.Split('.');
        // Handles a field of the row or one level below it: attack is changed on the row,
        // senses.sense inside senses. A deeper path would need a longer walk.
        var holder = path.Length == 1 ? row : row[path[0]]!.AsObject();
        // Assigning replaces a field or adds a new one, which is how senses.speed becomes the
        // unknown field.
        if (value == "remove") holder.Remove(path[^1]);
        else holder[path[^1]] = JsonNode.Parse(value);

        var e = Assert.Throws<DataAssetException>(() => EnemyKinds.Parse(TestFile, json.ToJsonString()));
        Assert.StartsWith($"{TestFile}: {expected}", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Two_rows_of_one_name_are_refused()
    {
        var json = JsonNode.Parse(TestJson(), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        var kinds = json["kinds"]!.AsArray();
        // A JSON node can have only one parent, so the row must be cloned before it is added
        // again. The error names index 1, the second of the two.
        kinds.Add(kinds[0]!.DeepClone());
        var e = Assert.Throws<DataAssetException>(() => EnemyKinds.Parse(TestFile, json.ToJsonString()));
        Assert.Equal($"{TestFile}: kinds[1].name: \"spikeEnemy\" names an earlier kind too", e.Message);
    }

    [Fact]
    public void Every_enemy_kind_of_the_waves_has_a_row_with_its_own_mark_and_name()
    {
        var expected = Enum.GetValues<enemyType>().Where(k => k != enemyType.none && !CombatKinds.IsBox(k));
        // Compares order as well as content: the kinds must come in the order of the enum's
        // values, without none and the boxes.
        Assert.Equal(expected, EnemyTemplates.Kinds);
        var kinds = EnemyTemplates.Kinds.Select(k => EnemyKinds.Shipped.Of(EnemyTemplates.For(k)!)!).ToList();
        // Equal counts with and without duplicates mean that no two kinds share a mark; the next
        // line does the same for names.
        Assert.Equal(kinds.Count, kinds.Select(k => k.Mark).Distinct().Count());
        Assert.Equal(kinds.Count, kinds.Select(k => k.DisplayName).Distinct().Count());
    }
}
