namespace LaneBrawler.Content.Bot;

/// <summary>
/// How well the bot plays, from a flawless player to one who never fights. The same numbers are the table
/// in the README's Balance section; every one of them changes what a run of the bot looks like.
/// </summary>
/// <param name="ReactionSeconds">Mean time from something new on the lane (an enemy coming into reach, an
/// attack winding up or a warning zone appearing) to the first tap that answers it.</param>
/// <param name="ReactionSpread">Each reaction is drawn evenly from the mean ± this much.</param>
/// <param name="WrongSideChance">Share of fight taps that land on the other half of the screen.</param>
/// <param name="EarlyChance">Chance, per enemy walking in, of tapping toward it before it is in reach
/// (which dashes into it instead of punching).</param>
/// <param name="FreezesPerSecond">How often, on average, the player stops for a moment (looking away,
/// unsure what to do); nothing is tapped during a freeze, not even a dodge.</param>
/// <param name="FreezeSeconds">How long a freeze lasts.</param>
/// <param name="HoldSeconds">How long a fight tap keeps the pointer down; the next tap waits for the release.</param>
/// <param name="TapGapSeconds">Shortest time from one tap's release to the next press.</param>
/// <param name="Fights">False: taps only what the screens ask for (the start, the first lesson, the level
/// screen's buttons) and never fights.</param>
/// <param name="BuysUpgrades">Spends its coins before each level.</param>
public sealed record BotSkill(
    string Name,
    float ReactionSeconds,
    float ReactionSpread,
    float WrongSideChance,
    float EarlyChance,
    float FreezesPerSecond,
    float FreezeSeconds,
    float HoldSeconds,
    float TapGapSeconds,
    bool Fights = true,
    bool BuysUpgrades = true)
{
    // The one table of the skills (the README's Balance section shows the same numbers).
    //                                                  reaction  ±     wrong   early  freezes/s  freeze  hold   gap
    public static readonly BotSkill Perfect = new("perfect", 0f,    0f,    0f,     0f,    0f,       0f,     0f,    0.05f);
    public static readonly BotSkill Good = new("good",       0.25f, 0.05f, 0.01f,  0.05f, 0.04f,    0.3f,   0.05f, 0.06f);
    public static readonly BotSkill Casual = new("casual",   0.45f, 0.05f, 0.04f,  0.2f,  0.08f,    0.6f,   0.16f, 0.1f);
    public static readonly BotSkill Idle = new("idle",       0f,    0f,    0f,     0f,    0f,       0f,     0f,    0.05f, Fights: false, BuysUpgrades: false);

    public static readonly BotSkill Default = Good;

    public static IReadOnlyList<BotSkill> All { get; } = [Perfect, Good, Casual, Idle];

    /// <summary>The skill of that name (perfect, good, casual, idle), or null.</summary>
    public static BotSkill? Parse(string? name) => All.FirstOrDefault(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));

    public override string ToString() => Name;
}
