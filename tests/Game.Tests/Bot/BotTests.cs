using LaneBrawler.Content.Bot;

namespace LaneBrawler.Game.Tests.Bot;

public sealed class BotTests
{
    [Fact]
    public void From_a_fresh_save_the_bot_clears_level_one_and_goes_on_to_level_two()
    {
        using var gw = GameWorld.Level(seed: 11);
        Assert.Equal(0, SaveLoadManager.GetTotalWaveCount());
        Assert.Equal(1, SaveLoadManager.GetFakeLevel());

        var result = Assert.Single(AutoplayReport.Play(gw.World, 1));
        Assert.Equal(AutoplayReport.Complete, result.Result);
        Assert.Equal(1, result.Level);
        Assert.Equal(1, SaveLoadManager.GetTotalWaveCount());
        // The bot learnt the moves the tutorial teaches, by tapping like a player.
        Assert.True(SaveLoadManager.GetTutorial("move"));
        Assert.True(SaveLoadManager.GetTutorial("punch"));

        // It presses "Next" on the complete panel: the level number goes up and the scene reloads.
        var bot = new AutoPlayer(gw.World);
        gw.Host.BeforeFrame = _ => bot.BeforeFrame();
        int load = gw.World.LoadCount;
        Assert.True(gw.RunUntil(() => gw.World.LoadCount != load, 600));
        Assert.Equal(2, SaveLoadManager.GetFakeLevel());
        Assert.Equal(1, SaveLoadManager.GetTotalWaveCount());
        Assert.False(gw.Find<InGameUI>().levelStarted);
    }

    [Fact]
    public void The_first_ten_levels_play_through_and_the_report_is_the_same_for_a_seed()
    {
        var first = PlayTen();
        Assert.Equal(11, first.Count);
        Assert.All(first.Take(10), l => Assert.Matches(@"^level +\d+  wave +\d+  (complete|failed) .* combo peak +\d+  tornadoes +\d+  power levels +\d+$", l));
        Assert.StartsWith("level   1 ", first[0]);
        Assert.Matches(@"^10 levels played: \d+ complete, \d+ failed; [\d.]+ s of play, \d+ hits taken$", first[^1]);
        Assert.Equal(first, PlayTen());
    }

    private static List<string> PlayTen()
    {
        using var gw = GameWorld.Level(seed: 11);
        var output = new StringWriter();
        int code = AutoplayReport.Run(gw.World, 10, output);
        Assert.Equal(0, code);
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
    }
}
