namespace LaneBrawler.Content.Bot;

/// <summary>
/// How well the bot plays, from a flawless player to one who only follows the first lesson. A skill sets
/// how long the bot takes to react to a telegraphed attack, how often it hesitates instead of tapping, how
/// often it sees an attack late, how fast it can tap, how close it lets an enemy come before it punches (a
/// share of its reach), and whether it spends its coins on upgrades.
/// </summary>
public sealed record BotSkill(
    string Name,
    float ReactionSeconds,
    float HesitateChance,
    float HesitateSeconds,
    float LateDodgeChance,
    float LateDodgeSeconds,
    int TapGapFrames,
    float ReachUse,
    bool Fights,
    bool BuysUpgrades)
{
    public static readonly BotSkill Perfect = new("perfect", 0.12f, 0f, 0f, 0f, 0f, 3, 1f, true, true);
    public static readonly BotSkill Good = new("good", 0.18f, 0.02f, 0.25f, 0.05f, 0.2f, 4, 1f, true, true);
    public static readonly BotSkill Casual = new("casual", 0.35f, 0.15f, 0.5f, 0.25f, 0.4f, 16, 0.65f, true, true);
    /// <summary>Taps to start and through the first lesson, then stands still.</summary>
    public static readonly BotSkill Idle = new("idle", 0f, 0f, 0f, 0f, 0f, 3, 1f, false, false);

    public static readonly BotSkill Default = Good;

    public static IReadOnlyList<BotSkill> All { get; } = [Perfect, Good, Casual, Idle];

    /// <summary>The skill of that name (perfect, good, casual, idle), or null.</summary>
    public static BotSkill? Parse(string? name) => All.FirstOrDefault(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));

    public override string ToString() => Name;
}
