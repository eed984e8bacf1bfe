using LaneBrawler.Content.Bot;
using LaneBrawler.Engine;

namespace LaneBrawler.App;

/// <summary>
/// Where the App meets the bot. The bot is content (it plays through the same input a player uses); these
/// members are the only lines that name it.
/// </summary>
internal static class BotHooks
{
    /// <summary>Makes a bot for a world and returns its per-frame step, called before every frame.</summary>
    public static Action CreatePlayer(World world, string? skill = null) => new AutoPlayer(world, BotSkill.Parse(skill)).BeforeFrame;

    /// <summary>Whether <paramref name="name"/> names a bot skill (perfect, good, casual, idle).</summary>
    public static bool IsSkill(string name) => BotSkill.Parse(name) != null;

    /// <summary>Plays the given number of levels headless and prints a report; 0 when every level ended.</summary>
    public static int RunReport(World world, int levels, TextWriter output, string? skill = null) =>
        AutoplayReport.Run(world, levels, output, BotSkill.Parse(skill));
}
