namespace LaneBrawler.Content;

/// <summary>
/// The enemy templates by the kind of the wave data: each is the template of the kind that the shipped enemy
/// table (enemies.json) names for it, built from that kind's row in enemyKinds.json.
/// </summary>
public static class EnemyTemplates
{
    /// <summary>The enemy kinds that have a template (the punching boxes are built elsewhere).</summary>
    public static IReadOnlyList<enemyType> Kinds { get; } =
        Enum.GetValues<enemyType>().Where(kind => For(kind) != null).ToArray();

    /// <summary>The template of an enemy kind, or null for a kind that is not an enemy (none and the three
    /// punching boxes).</summary>
    public static Template? For(enemyType kind)
    {
        var table = WaveData.Shipped.Enemies;
        if (!table.Has(kind)) return null;
        var template = table.GetTypeEnemy(kind);
        return template != null && EnemyKinds.Shipped.Of(template) != null ? template : null;
    }
}
