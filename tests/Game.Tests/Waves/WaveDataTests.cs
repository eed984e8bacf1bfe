/*
 * Checks the wave and enemy tables in two ways: as balance rules over the shipped data, and as
 * parser and lookup behaviour on small JSON texts. The shipped tests read WaveData.Shipped and
 * walk from sets to stages to entries, mostly leaving boxes out because they have no hit points or
 * coins. The parser tests build a text, often with one fault put into a valid template, and expect
 * a DataAssetException that names the file and the field. The last tests fill WaveDBSO and
 * EnemyDBSO by hand to pin down scaling, looping and fallback, and the scaling one needs a
 * preferences store set on SaveLoadManager.
 */
using LaneBrawler.Content;
using LaneBrawler.Engine;

namespace LaneBrawler.Game.Tests.Waves;

public sealed class WaveDataTests
{
    private static readonly Template Dummy = new("dummy", s => s.Create("dummy"));
    /// <summary>
    /// Resolves a single name and gives null for others, which the enemy parser turns into its "no
    /// template is named" error.
    /// </summary>
    private static Template? FindDummy(string name) => name == "known" ? Dummy : null;

    [Fact]
    public void Shipped_data_ramps_from_a_gentle_first_level_to_mixed_boss_stages()
    {
        var data = WaveData.Shipped;
        // Shipped data must load without even the notes that odd but playable stages receive.
        Assert.Empty(data.Warnings);
        var sets = data.Waves.waveSet;
        Assert.True(sets.Count >= 30);

        // A player's first level holds exactly one box, and its enemies are all of the regular
        // kind.
        var first = sets[0].stages.SelectMany(s => s.enemies).ToList();
        Assert.Single(first, e => CombatKinds.IsBox(e.typ));
        Assert.All(first.Where(e => !CombatKinds.IsBox(e.typ)), e => Assert.Equal(enemyType.regularEnemy, e.typ));
        Assert.InRange(first.Count(e => !CombatKinds.IsBox(e.typ)), 2, 6);

        // Only the second half of the sets is searched, so a hard kind that appears early and then
        // vanishes would not satisfy the checks.
        var late = sets.Skip(sets.Count / 2).SelectMany(w => w.stages).SelectMany(s => s.enemies).Select(e => e.typ).ToHashSet();
        Assert.Contains(enemyType.fatHammerEnemy, late);
        Assert.Contains(enemyType.tallStick, late);
        Assert.Contains(enemyType.bossEnemy, late);

        // Boss stages are marked, and only those.
        foreach (var stage in sets.SelectMany(w => w.stages))
            Assert.Equal(stage.enemies.Any(e => e.typ == enemyType.bossEnemy), stage.isBoosScene);
        // Every stage can be cleared: it holds an enemy.
        Assert.All(sets.SelectMany(w => w.stages), s => Assert.Contains(s.enemies, e => !CombatKinds.IsBox(e.typ)));

        // More to fight as the levels go on.
        int Entries(WaveSet w) => w.stages.Sum(s => s.enemies.Count(e => !CombatKinds.IsBox(e.typ)));
        // Boxes are not counted. If the first level has 2 enemies, the last needs at least 7.
        Assert.True(Entries(sets[^1]) > 3 * Entries(sets[0]));
        Assert.InRange(data.Waves.multiplierPerstage, 0.05f, 0.5f);
        Assert.InRange(data.Waves.increasePerStageCount, 1, 10);
    }

    [Fact]
    public void Shipped_hit_points_stay_whole_at_every_difficulty_step()
    {
        var waves = WaveData.Shipped.Waves;
        foreach (var e in waves.waveSet.SelectMany(w => w.stages).SelectMany(s => s.enemies).Where(e => !CombatKinds.IsBox(e.typ)))
        {
            // Each step adds multiplierPerstage × the base: whole for a whole step, so whole at every step.
            float perStep = waves.multiplierPerstage * e.enemyHP;
            Assert.True(MathF.Abs(perStep - MathF.Round(perStep)) < 1e-3f, $"{e.typ} with {e.enemyHP} hit points grows by {perStep} a step");
        }
    }

    [Fact]
    public void Every_shipped_kill_pays_its_coins_whole_at_every_difficulty_step()
    {
        // A kill's coins fly as at most ten pieces of equal value: an amount above ten must be whole tens,
        // or the remainder would never reach the counter.
        var waves = WaveData.Shipped.Waves;
        // Keeps the set, stage and entry indexes next to each kill, so a failure names the place
        // to edit in the data.
        var kills = waves.waveSet.SelectMany((w, set) => w.stages.SelectMany((s, stage) => s.enemies.Select((e, i) => (e, where: $"waveSet[{set}].stages[{stage}].enemies[{i}]"))))
            .Where(x => !CombatKinds.IsBox(x.e.typ)).ToList();
        // Without this, an empty list would let the loops below pass without checking anything.
        Assert.NotEmpty(kills);
        // Runs up to and including the highest step, where the growth stops, so every factor a
        // player can meet is covered.
        for (int step = 0; step <= waves.maxIncreasePerStageCount; step++)
        {
            // Coins use the growth factor cut to a whole number, so 2.35 pays double. The cast has
            // to match the one behind getEnemyGold, or this test would check amounts the game does
            // not pay.
            int factor = (int)(waves.multiplierPerstage * step + 1);
            foreach (var (e, where) in kills)
            {
                // With 5 coins, a factor of 2 gives 10 and passes, but a factor of 3 gives 15 and
                // loses 5. The long keeps a large amount from overflowing.
                long coins = (long)e.goldPerEnemy * factor;
                Assert.True(coins <= 10 || coins % 10 == 0, $"{where}: {e.goldPerEnemy} coins × {factor} at step {step} = {coins} loses {coins % 10}");
            }
        }
    }

    [Fact]
    public void Shipped_enemy_attack_grows_with_the_difficulty_step()
    {
        var waves = WaveData.Shipped.Waves;
        // The lower bound matters because the parser takes a missing field as 0, which would load
        // quietly and leave the attack flat.
        Assert.InRange(waves.attackMultiplierPerstage, 0.01f, WaveData.MaxAttackMultiplierPerstage);
    }

    [Theory]
    [InlineData("", 0f)]
    [InlineData("\"attackMultiplierPerstage\": 0.25,", 0.25f)]
    [InlineData("\"attackMultiplierPerstage\": 0,", 0f)]
    public void The_attack_growth_is_read_and_absent_means_none(string extra, float expected)
    {
        // The field is optional: leaving it out and writing 0 both give no growth.
        Assert.Equal(expected, WaveData.ParseWaves(Waves(extra: extra)).attackMultiplierPerstage);
    }

    [Fact]
    public void The_first_level_sends_one_enemy_at_a_time_from_one_side_until_the_lessons_are_done()
    {
        // Taking two stages covers the lessons; later stages of the level are free to send more
        // enemies or use both sides.
        var first = WaveData.Shipped.Waves.waveSet[0].stages;
        // The punch lesson takes the first enemy; the second stage adds a box beside the next one.
        foreach (var stage in first.Take(2))
        {
            var enemies = stage.enemies.Where(e => !CombatKinds.IsBox(e.typ)).ToList();
            Assert.Single(enemies);
            // Covers boxes as well as enemies, so nothing in these stages appears on the left.
            Assert.All(stage.enemies, e => Assert.True(e.createInRight));
        }
    }

    [Fact]
    public void Shipped_enemy_table_maps_every_kind_to_its_own_template()
    {
        var table = WaveData.Shipped.Enemies;
        foreach (var kind in Enum.GetValues<enemyType>().Where(k => k != enemyType.none))
        {
            // Asked separately because GetTypeEnemy falls back to the first row, so a result that
            // is not null does not prove that the kind has a row.
            Assert.True(table.Has(kind), $"no row for {kind}");
            Assert.NotNull(table.GetTypeEnemy(kind));
        }
        // Two kinds sharing a template would lower this count, so a new kind needs both its own
        // template and a new number here.
        Assert.Equal(9, table.typeEnemy.Select(r => r.enemy).Distinct().Count());
    }

    /// <summary>
    /// A valid regular enemy, used where the fault lies elsewhere in the file.
    /// </summary>
    private const string Entry = """{"typ": "regularEnemy", "createInRight": true, "enemyHP": 30, "enemyAttack": 5, "goldPerEnemy": 5}""";

    /// <summary>
    /// The doubled dollar sign makes single braces plain JSON and double braces the inserted parts.
    /// The extra text lands in front of the waveSet field, so it must bring its own trailing comma.
    /// </summary>
    private static string Waves(string entry = Entry, string extra = "") =>
        $$"""{ "multiplierPerstage": 0.5, "increasePerStageCount": 3, {{extra}} "waveSet": [ { "stages": [ { "timeCreateAgain": 1, "enemies": [ {{entry}} ] } ] } ] }""";

    /// <summary>
    /// Each row breaks one thing in an otherwise valid file. Field names are case-sensitive, so
    /// enemyHp is refused even beside a correct enemyHP, and a kind must be written by name and not
    /// as a number. A box entry may leave out hit points, attack and coins but must have a
    /// buffValue.
    /// </summary>
    [Theory]
    [InlineData("""{"typ": "goblin", "createInRight": true, "enemyHP": 30, "enemyAttack": 5, "goldPerEnemy": 5}""", "", "waves.json: waveSet[0].stages[0].enemies[0].typ: \"goblin\" is not one of")]
    [InlineData("""{"typ": "regularEnemy", "createInRight": true, "enemyAttack": 5, "goldPerEnemy": 5}""", "", "waves.json: waveSet[0].stages[0].enemies[0].enemyHP: is missing")]
    [InlineData("""{"typ": "regularEnemy", "createInRight": true, "enemyHp": 30, "enemyHP": 30, "enemyAttack": 5, "goldPerEnemy": 5}""", "", "waves.json: waveSet[0].stages[0].enemies[0].enemyHp: is not a known field")]
    [InlineData("""{"typ": "regularEnemy", "createInRight": "yes", "enemyHP": 30, "enemyAttack": 5, "goldPerEnemy": 5}""", "", "waves.json: waveSet[0].stages[0].enemies[0].createInRight: expected true or false")]
    [InlineData("""{"typ": "regularEnemy", "createInRight": true, "enemyHP": 2.5, "enemyAttack": 5, "goldPerEnemy": 5}""", "", "enemies[0].enemyHP: expected a whole number")]
    [InlineData("""{"typ": "regularEnemy", "createInRight": true, "enemyHP": 30, "enemyAttack": -1, "goldPerEnemy": 5}""", "", "enemies[0].enemyAttack: must be at least 0")]
    [InlineData("""{"typ": 1, "createInRight": true, "enemyHP": 30, "enemyAttack": 5, "goldPerEnemy": 5}""", "", "enemies[0].typ: expected one of")]
    [InlineData("""{"typ": "punchBoxRange", "createInRight": true}""", "", "enemies[0].buffValue: is missing")]
    [InlineData(Entry, "\"loopFromWaveSet\": 4,", "waves.json: loopFromWaveSet: must name one of the 1 wave sets")]
    [InlineData(Entry, "\"attackMultiplierPerstage\": -0.1,", "waves.json: attackMultiplierPerstage: must be at least 0")]
    [InlineData(Entry, "\"attackMultiplierPerstage\": 3,", "waves.json: attackMultiplierPerstage: must be at most 2")]
    [InlineData(Entry, "\"attackMultiplierPerstage\": \"more\",", "waves.json: attackMultiplierPerstage: expected a number")]
    public void A_faulty_wave_file_names_the_file_and_the_field(string entry, string extra, string expected)
    {
        // Throws accepts this exact exception type only, so a raw JSON or conversion error
        // escaping the parser would fail the test.
        var e = Assert.Throws<DataAssetException>(() => WaveData.ParseWaves(Waves(entry, extra)));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// These faults concern the shape of the file. A text that is not valid JSON has no field path
    /// to report, so its message gives the line instead, and a wrong outermost value is called
    /// (root).
    /// </summary>
    [Theory]
    [InlineData("""{ "multiplierPerstage": 0.5, "increasePerStageCount": 3, "waveSet": [] }""", "waves.json: waveSet: is empty")]
    [InlineData("""{ "multiplierPerstage": 0.5, "waveSet": [ { "stages": [] } ] }""", "waves.json: increasePerStageCount: is missing")]
    [InlineData("""{ "multiplierPerstage": 0.5, "increasePerStageCount": 3, "waveSet": [ { "stages": [] } ] }""", "waves.json: waveSet[0].stages: is empty")]
    [InlineData("""{ "multiplierPerstage": 0.5, "increasePerStageCount": 3, "waveSet": [ { "stages": [ { "enemies": [] } ] } ] }""", "waveSet[0].stages[0].timeCreateAgain: is missing")]
    [InlineData("""{ "multiplierPerstage": 0.5, "increasePerStageCount": 3, "waveSet": [ { "stages": [ ] ] }""", "waves.json: line 1")]
    [InlineData("[1, 2]", "waves.json: (root): expected an object")]
    public void A_broken_wave_file_is_refused_with_its_place(string json, string expected)
    {
        var e = Assert.Throws<DataAssetException>(() => WaveData.ParseWaves(json));
        Assert.Contains(expected, e.Message);
    }

    [Theory]
    [InlineData("""{ "typeEnemy": [ { "typeEnemy": "regularEnemy", "enemy": "unknown" } ] }""", "enemies.json: typeEnemy[0].enemy: no template is named \"unknown\"")]
    [InlineData("""{ "typeEnemy": [ { "typeEnemy": "ghost", "enemy": "known" } ] }""", "enemies.json: typeEnemy[0].typeEnemy: \"ghost\" is not one of")]
    [InlineData("""{ "typeEnemy": [] }""", "enemies.json: typeEnemy: is empty")]
    public void A_faulty_enemy_table_names_the_file_and_the_field(string json, string expected)
    {
        var e = Assert.Throws<DataAssetException>(() => WaveData.ParseEnemies(json, FindDummy));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Odd_but_playable_stages_load_with_a_note_each()
    {
        // Zero is accepted for the multiplier, the step size and the wait. An empty list of
        // enemies is only worth a note, unlike an empty list of stages, which is refused.
        const string json = """
            { "multiplierPerstage": 0, "increasePerStageCount": 0, "waveSet": [ { "stages": [
              { "timeCreateAgain": 0, "enemies": [] },
              { "timeCreateAgain": 0, "enemies": [ {"typ": "punchBoxRate", "createInRight": true, "buffValue": 0.1} ] } ] } ] }
            """;
        var data = WaveData.Parse(json, """{ "typeEnemy": [ { "typeEnemy": "punchBoxRate", "enemy": "known" } ] }""", FindDummy);
        // Both stages stay in the data, so a note never means that something was dropped and stage
        // indexes still match the file.
        Assert.Equal(2, data.Waves.waveSet[0].stages.Length);
        Assert.Contains(data.Warnings, w => w.Contains("stages[0].enemies: the stage is empty"));
        Assert.Contains(data.Warnings, w => w.Contains("stages[1].enemies: the stage holds boxes only"));
    }

    [Fact]
    public void Enemy_table_lookup_takes_the_last_match_and_falls_back_to_the_first_row()
    {
        Template a = new("a", s => s.Create("a")), b = new("b", s => s.Create("b")), c = new("c", s => s.Create("c"));
        var table = new EnemyDBSO
        {
            typeEnemy =
            [
                new EnemyWithType { typeEnemy = enemyType.tallEnemy, enemy = a },
                new EnemyWithType { typeEnemy = enemyType.regularEnemy, enemy = b },
                new EnemyWithType { typeEnemy = enemyType.regularEnemy, enemy = c },
            ],
        };
        // The first row is deliberately of another kind, so the last match, c, cannot be confused
        // with the first match, b, or with the fallback, a.
        Assert.Same(c, table.GetTypeEnemy(enemyType.regularEnemy));
        Assert.Same(a, table.GetTypeEnemy(enemyType.bossEnemy));
        // An empty table has no first row to fall back to, so callers can receive null.
        Assert.Null(new EnemyDBSO().GetTypeEnemy(enemyType.regularEnemy));
    }

    [Theory]
    [InlineData(0.5f, 3, 4, 1.5f, 1f)]
    [InlineData(0.5f, 3, 7, 2f, 2f)]
    [InlineData(0.5f, 3, 2, 1f, 1f)]
    [InlineData(0.5f, 0, 40, 1f, 1f)]
    [InlineData(0.15f, 3, 29, 2.35f, 2f)]
    public void Hit_points_and_coins_grow_with_the_saved_wave_count(float multiplier, int perCount, int savedWaves, float hpFactor, float coinFactor)
    {
        var store = new MemoryPreferencesStore();
        // The store is static and shared by all users of SaveLoadManager, which is why it is taken
        // away again in the finally block even when an assertion fails.
        SaveLoadManager.Store = store;
        try
        {
            store.SetInt("GetTotalWaveCount", savedWaves);
            var db = new WaveDBSO { multiplierPerstage = multiplier, increasePerStageCount = perCount };
            // With a single set, the saved counts used here all loop back to it, so every row
            // scales the same entry of 40 hit points and 6 coins.
            db.waveSet.Add(new WaveSet { stages = [new StageSet { enemies = [new enemySet { enemyHP = 40, goldPerEnemy = 6 }] }] });
            // For 29 saved waves the step is 29 / 3 = 9 and the factor 1 + 9 × 0.15 = 2.35, giving
            // 94 hit points; coins use 2 and give 12. The player's levels play no part here, so
            // nothing is added on top.
            Assert.Equal(40 * hpFactor, db.getEnemyHP(savedWaves, 0, 0), 3);
            // Scaling also leaves the step in the store, so the call has a side effect beyond its
            // result. A step size of zero stores step 0.
            Assert.Equal(perCount == 0 ? 0 : savedWaves / perCount, store.GetInt("GetIncreasePerStageCount"));
            Assert.Equal(6 * coinFactor, db.getEnemyGold(savedWaves, 0, 0), 3);
        }
        finally { SaveLoadManager.Store = null!; }
    }

    /// <summary>
    /// Indexes below the count are used as they are; later ones loop from loopFromWaveSet to the
    /// end. With 20 and 30 sets the loop is ten long, so 39 gives 20 + 9 = 29 and 40 is back at 20.
    /// For -1, both rows fit a loop over the last ten sets, or over all of them when there are
    /// fewer: with 4 sets, 9 gives (9 - 4) % 4 = 1.
    /// </summary>
    [Theory]
    [InlineData(20, 30, 5, 5)]
    [InlineData(20, 30, 29, 29)]
    [InlineData(20, 30, 30, 20)]
    [InlineData(20, 30, 39, 29)]
    [InlineData(20, 30, 40, 20)]
    [InlineData(-1, 30, 30, 20)]
    [InlineData(-1, 4, 9, 1)]
    public void Past_the_last_set_the_levels_cycle_through_the_later_sets(int loopFrom, int count, int waveIndex, int expected)
    {
        var db = new WaveDBSO { loopFromWaveSet = loopFrom };
        // Empty sets are enough, since the index depends on how many there are and not on what
        // they hold.
        for (int i = 0; i < count; i++) db.waveSet.Add(new WaveSet());
        Assert.Equal(expected, db.WaveSetIndexFor(waveIndex));
    }
}
