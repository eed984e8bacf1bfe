namespace LaneBrawler.Content;

/// <summary>The kind an enemy was built from, kept on its root for the looks that depend on it (its mark).</summary>
public sealed class EnemyKindTag : Component
{
    internal EnemyKind Kind { get; set; } = null!;
}
