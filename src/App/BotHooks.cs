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

    /// <summary>The skills' names, from the best player to the idle one.</summary>
    public static IReadOnlyList<string> SkillNames { get; } = [.. BotSkill.All.Select(s => s.Name)];

    /// <summary>The columns of <see cref="RunCsv"/>'s rows.</summary>
    public const string CsvHeader = AutoplayReport.CsvHeader;

    /// <summary>Plays the given number of levels headless and prints one CSV row per attempt (no header);
    /// 0 when every level ended.</summary>
    public static int RunCsv(World world, int levels, TextWriter output, string? skill, ulong seed)
    {
        var played = BotSkill.Parse(skill) ?? BotSkill.Default;
        var results = AutoplayReport.Play(world, levels, skill: played);
        int attempt = 0;
        for (int i = 0; i < results.Count; i++)
        {
            attempt = i > 0 && results[i - 1].Level == results[i].Level && !results[i - 1].Completed ? attempt + 1 : 1;
            output.WriteLine(AutoplayReport.CsvRow(played.Name, seed, attempt, results[i]));
        }
        return results.Any(r => r.Result == AutoplayReport.Stuck) ? 2 : 0;
    }

    /// <summary>Plays the given number of levels headless and prints a report; 0 when every level ended.</summary>
    public static int RunReport(World world, int levels, TextWriter output, string? skill = null) =>
        AutoplayReport.Run(world, levels, output, BotSkill.Parse(skill));
}
