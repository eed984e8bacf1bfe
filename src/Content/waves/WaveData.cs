/*
 * Turns the wave file and the enemy file into the two databases that the level scene hands to its
 * game manager. Shipped reads both texts and calls Parse, which runs ParseWaves, then
 * ParseEnemies, then checks that the enemy table covers the kinds the waves use. Each JSON object
 * gets its own JsonFields reader, and NoOthers closes it, so a new field must be read before that
 * call. Unusable data throws at the first fault, while odd but playable data adds a line to one
 * warnings list, which the scene logs.
 */
using System.Text.Json;

namespace LaneBrawler.Content;

/// <summary>The level's two data assets, loaded and checked, with the notes on odd but playable data.</summary>
public sealed record WaveData(WaveDBSO Waves, EnemyDBSO Enemies, IReadOnlyList<string> Warnings)
{
    public const string WavesFile = "waves.json";
    public const string EnemiesFile = "enemies.json";

    /// <summary>Highest growth of enemy attack per difficulty step the wave file may ask for.</summary>
    public const float MaxAttackMultiplierPerstage = 2f;

    /// <summary>
    /// Lazy runs the load once and keeps its outcome, a thrown exception included: after a failed
    /// load, later uses of Shipped raise the same fault without reading the files again.
    /// </summary>
    private static readonly Lazy<WaveData> _shipped = new(() => Parse(DataFile.Read(WavesFile), DataFile.Read(EnemiesFile), WaveTemplates.Find));

    /// <summary>
    /// The shipped data, parsed once on first use (the first level scene build, at start-up) and kept for
    /// every reload after. A broken file raises <see cref="DataAssetException"/> naming the file and field.
    /// </summary>
    public static WaveData Shipped => _shipped.Value;

    /// <summary>Parses and checks both files; <paramref name="findTemplate"/> resolves the table's template names.</summary>
    public static WaveData Parse(string wavesJson, string enemiesJson, Func<string, Template?> findTemplate)
    {
        var warnings = new List<string>();
        var waves = ParseWaves(wavesJson, warnings);
        var enemies = ParseEnemies(enemiesJson, findTemplate);
        foreach (var kind in UsedKinds(waves))
            if (!enemies.Has(kind))
                warnings.Add($"{EnemiesFile}: typeEnemy: no row for {kind}, which {WavesFile} uses; the first row's template stands in");
        return new WaveData(waves, enemies, warnings);
    }

    public static WaveDBSO ParseWaves(string json, List<string>? warnings = null)
    {
        // The document is disposed on return, so the result may hold only values copied out of it,
        // never a JsonElement.
        using var doc = DataFile.Open(WavesFile, json);
        var root = JsonFields.Of(WavesFile, "", doc.RootElement);
        var db = new WaveDBSO
        {
            multiplierPerstage = root.Float("multiplierPerstage", 0f),
            increasePerStageCount = root.Int("increasePerStageCount", 0),
            maxIncreasePerStageCount = root.Int("maxIncreasePerStageCount", 0, fallback: WaveDBSO.DefaultMaxIncreasePerStageCount),
            attackMultiplierPerstage = root.Float("attackMultiplierPerstage", 0f, fallback: 0f),
        };
        // The Float read takes only a minimum, so the upper limit is enforced here; exactly 2 is
        // still accepted.
        if (db.attackMultiplierPerstage > MaxAttackMultiplierPerstage)
            throw root.Fault("attackMultiplierPerstage", $"must be at most {MaxAttackMultiplierPerstage}, found {db.attackMultiplierPerstage}");
        var sets = root.Array("waveSet", allowEmpty: false);
        int setIndex = 0;
        foreach (var setElement in sets.EnumerateArray())
        {
            string setPath = $"waveSet[{setIndex}]";
            var set = JsonFields.Of(WavesFile, setPath, setElement);
            var stagesElement = set.Array("stages", allowEmpty: false);
            var stages = new List<StageSet>();
            int stageIndex = 0;
            foreach (var stageElement in stagesElement.EnumerateArray())
            {
                string stagePath = $"{setPath}.stages[{stageIndex}]";
                stages.Add(ParseStage(JsonFields.Of(WavesFile, stagePath, stageElement), stagePath, warnings));
                stageIndex++;
            }
            set.NoOthers();
            db.waveSet.Add(new WaveSet { stages = stages.ToArray() });
            setIndex++;
        }
        // Read after the sets because its limit is their count: with 4 sets, 0 to 3 pass. A result
        // of -1 can only mean the field was absent or null, as a written -1 is below the minimum
        // and faults.
        db.loopFromWaveSet = root.Int("loopFromWaveSet", 0, fallback: -1);
        if (db.loopFromWaveSet >= db.waveSet.Count)
            throw root.Fault("loopFromWaveSet", $"must name one of the {db.waveSet.Count} wave sets (0 to {db.waveSet.Count - 1}), found {db.loopFromWaveSet}");
        root.NoOthers();
        return db;
    }

    private static StageSet ParseStage(JsonFields stage, string stagePath, List<string>? warnings)
    {
        var result = new StageSet
        {
            timeCreateAgain = stage.Float("timeCreateAgain", 0f),
            isBoosScene = stage.Bool("isBoosScene", fallback: false),
        };
        var entries = new List<enemySet>();
        int entryIndex = 0;
        foreach (var e in stage.Array("enemies", allowEmpty: true).EnumerateArray())
        {
            var entry = JsonFields.Of(WavesFile, $"{stagePath}.enemies[{entryIndex}]", e);
            var kind = entry.Enum<enemyType>("typ");
            // "none" is a real name of the enumeration, so the Enum read lets it through and it
            // needs this check.
            if (kind == enemyType.none) throw entry.Fault("typ", "\"none\" cannot be spawned");
            // Boxes and other kinds need different fields. A box may omit HP, attack and gold,
            // each then 0, but must state buffValue; any other kind must state those three, with
            // HP at least 1, and may omit buffValue.
            bool isBox = CombatKinds.IsBox(kind);
            var item = new enemySet
            {
                typ = kind,
                createInRight = entry.Bool("createInRight"),
                enemyHP = isBox ? entry.Int("enemyHP", 0, fallback: 0) : entry.Int("enemyHP", 1),
                enemyAttack = isBox ? entry.Int("enemyAttack", 0, fallback: 0) : entry.Int("enemyAttack", 0),
                goldPerEnemy = isBox ? entry.Int("goldPerEnemy", 0, fallback: 0) : entry.Int("goldPerEnemy", 0),
                buff = entry.Enum<buffType>("buff", fallback: buffType.none),
                buffValue = isBox ? entry.Float("buffValue", 0f) : entry.Float("buffValue", 0f, fallback: 0f),
            };
            entry.NoOthers();
            entries.Add(item);
            entryIndex++;
        }
        stage.NoOthers();
        result.enemies = entries.ToArray();
        // The empty case must come first: TrueForAll is true for an empty list, so the other order
        // would report an empty stage as boxes only.
        if (entries.Count == 0)
            warnings?.Add($"{WavesFile}: {stagePath}.enemies: the stage is empty; it will be skipped");
        else if (entries.TrueForAll(x => CombatKinds.IsBox(x.typ)))
            warnings?.Add($"{WavesFile}: {stagePath}.enemies: the stage holds boxes only; it counts as cleared once they stand");
        return result;
    }

    public static EnemyDBSO ParseEnemies(string json, Func<string, Template?> findTemplate)
    {
        using var doc = DataFile.Open(EnemiesFile, json);
        var root = JsonFields.Of(EnemiesFile, "", doc.RootElement);
        var db = new EnemyDBSO();
        int i = 0;
        foreach (var rowElement in root.Array("typeEnemy", allowEmpty: false).EnumerateArray())
        {
            var row = JsonFields.Of(EnemiesFile, $"typeEnemy[{i}]", rowElement);
            var kind = row.Enum<enemyType>("typeEnemy");
            if (kind == enemyType.none) throw row.Fault("typeEnemy", "\"none\" is no kind to map");
            string name = row.String("enemy");
            // Names are resolved during the load, so a null from findTemplate becomes a fault
            // naming the row, and no null template reaches the table.
            var template = findTemplate(name) ?? throw row.Fault("enemy", $"no template is named \"{name}\"");
            row.NoOthers();
            db.typeEnemy.Add(new EnemyWithType { typeEnemy = kind, enemy = template });
            i++;
        }
        root.NoOthers();
        return db;
    }

    /// <summary>
    /// Distinct gives one warning per missing kind however many entries use it, and sorting by
    /// enumeration value keeps the warnings in a steady order.
    /// </summary>
    private static IEnumerable<enemyType> UsedKinds(WaveDBSO waves) =>
        waves.waveSet.SelectMany(s => s.stages).SelectMany(s => s.enemies).Select(e => e.typ).Distinct().OrderBy(k => k);
}
