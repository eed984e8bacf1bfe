using LaneBrawler.Engine;

namespace LaneBrawler.Content;

/// <summary>The templates the enemy table may name, by the names used in enemies.json.</summary>
public static class WaveTemplates
{
    public static readonly IReadOnlyList<string> Names =
    [
        "plainEnemy", "tallEnemy", "fatHammerEnemy", "bossEnemy", "fatEnemy", "tallStickEnemy",
        "rateBox", "rangeBox", "powerBox",
    ];

    public static Template? Find(string name) => name switch
    {
        "plainEnemy" => EnemyTemplates.For(enemyType.regularEnemy),
        "tallEnemy" => EnemyTemplates.For(enemyType.tallEnemy),
        "fatHammerEnemy" => EnemyTemplates.For(enemyType.fatHammerEnemy),
        "bossEnemy" => EnemyTemplates.For(enemyType.bossEnemy),
        "fatEnemy" => EnemyTemplates.For(enemyType.fatNormal),
        "tallStickEnemy" => EnemyTemplates.For(enemyType.tallStick),
        "rateBox" => BoxTemplates.Rate,
        "rangeBox" => BoxTemplates.Range,
        "powerBox" => BoxTemplates.Power,
        _ => null,
    };
}
