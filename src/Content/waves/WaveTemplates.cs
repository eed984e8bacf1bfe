namespace LaneBrawler.Content;

/// <summary>The templates the enemy table may name, by the names used in enemies.json: every enemy kind of
/// enemyKinds.json and the three punching boxes.</summary>
public static class WaveTemplates
{
    private static readonly (string Name, Template Template)[] Boxes =
    [
        ("rateBox", BoxTemplates.Rate), ("rangeBox", BoxTemplates.Range), ("powerBox", BoxTemplates.Power),
    ];

    public static Template? Find(string name) =>
        EnemyKinds.Shipped.Find(name)?.Template ?? Array.Find(Boxes, b => b.Name == name).Template;
}
