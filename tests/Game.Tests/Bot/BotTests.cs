/*
 * Plays whole levels with the automatic player on seeded worlds and checks both the reported
 * results and the progress left in the save. Three tests call AutoplayReport.Play and inspect the
 * results it returns, while PlayTen goes through AutoplayReport.Run and hands back the printed
 * lines. SaveLoadManager is read statically, so its checks stay inside the lifetime of the world
 * that was just played.
 */
using LaneBrawler.Content.Bot;

namespace LaneBrawler.Game.Tests.Bot;

public sealed class BotTests
{
    [Fact]
    public void From_a_fresh_save_the_bot_clears_level_one_and_goes_on_to_level_two()
    {
        using var gw = GameWorld.Level(seed: 11);
        // The wave count starts at 0 but the level number at 1, so one cleared level has to leave
        // 1 and 2.
        Assert.Equal(0, SaveLoadManager.GetTotalWaveCount());
        Assert.Equal(1, SaveLoadManager.GetFakeLevel());

        var result = Assert.Single(AutoplayReport.Play(gw.World, 1));
        Assert.Equal(AutoplayReport.Complete, result.Result);
        Assert.Equal(1, result.Level);
        Assert.Equal(1, SaveLoadManager.GetTotalWaveCount());
        // The bot learnt the moves the tutorial teaches, by tapping like a player.
        Assert.True(SaveLoadManager.GetTutorial("move"));
        Assert.True(SaveLoadManager.GetTutorial("punch"));
        // It pressed "Next" on the complete panel: the level number went up and the scene reloaded, with the
        // level's coins (kills and prize) in the wallet.
        Assert.Equal(2, SaveLoadManager.GetFakeLevel());
        Assert.False(gw.Find<InGameUI>().levelStarted);
        Assert.True(result.CoinsEarned > gw.Find<InGameUI>().levelEndPrizeMoney);
        Assert.Equal(result.CoinsHeld, SaveLoadManager.GetCurrency("Coins"));
    }

    [Fact]
    public void The_first_ten_levels_play_through_and_the_report_is_the_same_for_a_seed()
    {
        var first = PlayTen();
        // Ten level lines plus one line of totals make 11, which is why the pattern below takes
        // only the first ten.
        Assert.Equal(11, first.Count);
        Assert.All(first.Take(10), l => Assert.Matches(@"^level +\d+  wave +\d+  (complete|failed) .* combo peak +\d+  tornadoes +\d+  power levels +\d+  coins \+\d+ +held \d+ +upgrades \d+/\d+/\d+/\d+(  bought [a-z]+\+\d+( [a-z]+\+\d+)*)?$", l));
        Assert.StartsWith("level   1 ", first[0]);
        Assert.Matches(@"^10 levels played: \d+ complete, \d+ failed; [\d.]+ s of play, \d+ hits taken; \d+ coins earned, \d+ held, upgrades \d+/\d+/\d+/\d+$", first[^1]);
        // PlayTen builds a new world from the same seed, so any difference in times, coins or
        // purchases between the runs shows up here.
        Assert.Equal(first, PlayTen());
    }

    [Fact]
    public void The_idle_player_fails_level_one_and_the_run_gives_up_after_its_attempts()
    {
        using var gw = GameWorld.Level(seed: 1);
        var results = AutoplayReport.Play(gw.World, 1, skill: BotSkill.Idle);
        // One level was asked for, yet a failed attempt adds a result of its own, so the count is
        // of attempts.
        Assert.Equal(AutoplayReport.MaxAttempts, results.Count);
        Assert.All(results, r => Assert.Equal((1, AutoplayReport.Failed), (r.Level, r.Result)));
        Assert.Equal(0, SaveLoadManager.GetTotalWaveCount());
    }

    [Fact]
    public void The_good_player_clears_every_level_up_to_the_second_boss_and_spends_on_upgrades()
    {
        using var gw = GameWorld.Level(seed: 1);
        var results = AutoplayReport.Play(gw.World, 15, skill: BotSkill.Good);
        Assert.Equal(15, results.Count);
        Assert.All(results, r => Assert.True(r.Completed && r.Seconds <= 120f, AutoplayReport.Line(r)));
        var last = results[^1].Upgrades;
        Assert.All(last, level => Assert.True(level >= 2, string.Join('/', last)));
        Assert.Equal(results[^1].CoinsHeld, SaveLoadManager.GetCurrency("Coins"));
    }

    private static List<string> PlayTen()
    {
        using var gw = GameWorld.Level(seed: 11);
        var output = new StringWriter();
        int code = AutoplayReport.Run(gw.World, 10, output);
        Assert.Equal(0, code);
        // Splitting on the line feed and trimming the carriage return gives the same lines
        // whichever newline the writer uses.
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
    }
}
