using LaneBrawler.Engine;

namespace LaneBrawler.App;

/// <summary>
/// Where the App meets the bot. The bot is content (it plays through the same input a player uses); these
/// two members are the only lines that name it.
/// </summary>
internal static class BotHooks
{
    /// <summary>Makes a bot for a world and returns its per-frame step (called before every frame), or null
    /// when this build has no bot.</summary>
    public static Func<World, Action>? CreatePlayer { get; } = null;

    /// <summary>Plays the given number of levels headless, prints a report, returns the exit code; null when
    /// this build has no bot.</summary>
    public static Func<World, int, TextWriter, int>? RunReport { get; } = null;
}
