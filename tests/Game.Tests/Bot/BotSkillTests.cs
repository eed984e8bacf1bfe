using LaneBrawler.Content.Bot;

namespace LaneBrawler.Game.Tests.Bot;

/// <summary>The bot's skills from end to end on the real level scene: what each one manages, and that every
/// number of the skill table shows in the play.</summary>
public sealed class BotSkillTests
{
    private static List<LevelResult> Play(BotSkill skill, int levels, ulong seed = 1)
    {
        using var gw = GameWorld.Level(seed: seed);
        return AutoplayReport.Play(gw.World, levels, skill: skill);
    }

    [Fact]
    public void The_good_player_clears_the_first_levels_and_the_casual_one_keeps_half_its_hit_points_on_level_one()
    {
        var good = Play(BotSkill.Good, 3);
        Assert.Equal(3, good.Count);
        Assert.All(good, r => Assert.True(r.Completed, AutoplayReport.Line(r)));

        var casual = Play(BotSkill.Casual, 1);
        var first = Assert.Single(casual);
        Assert.True(first.Completed, AutoplayReport.Line(first));
        Assert.True(first.HpAtStart > 0);
        Assert.True(first.HpLost <= first.HpAtStart / 2, $"lost {first.HpLost} of {first.HpAtStart}");
    }

    [Fact]
    public void The_good_player_takes_more_hits_and_more_time_than_the_perfect_one()
    {
        var perfect = Play(BotSkill.Perfect, 6);
        var good = Play(BotSkill.Good, 6);
        Assert.True(good.Sum(r => r.HitsTaken) > perfect.Sum(r => r.HitsTaken),
            $"hits: good {good.Sum(r => r.HitsTaken)}, perfect {perfect.Sum(r => r.HitsTaken)}");
        Assert.True(good.Sum(r => r.Seconds) > perfect.Sum(r => r.Seconds),
            $"time: good {good.Sum(r => r.Seconds)}, perfect {perfect.Sum(r => r.Seconds)}");
    }

    public static TheoryData<string> CasualParameters => new()
    {
        nameof(BotSkill.ReactionSeconds), nameof(BotSkill.ReactionSpread), nameof(BotSkill.WrongSideChance), nameof(BotSkill.EarlyChance),
        nameof(BotSkill.FreezesPerSecond), nameof(BotSkill.FreezeSeconds), nameof(BotSkill.HoldSeconds), nameof(BotSkill.TapGapSeconds),
    };

    /// <summary>Each number of the casual player, set to the perfect player's, changes the play of the same seed.</summary>
    [Theory]
    [MemberData(nameof(CasualParameters))]
    public void Every_number_of_the_skill_changes_the_play(string parameter)
    {
        var casual = BotSkill.Casual;
        var changed = parameter switch
        {
            nameof(BotSkill.ReactionSeconds) => casual with { ReactionSeconds = BotSkill.Perfect.ReactionSeconds },
            nameof(BotSkill.ReactionSpread) => casual with { ReactionSpread = BotSkill.Perfect.ReactionSpread },
            nameof(BotSkill.WrongSideChance) => casual with { WrongSideChance = BotSkill.Perfect.WrongSideChance },
            nameof(BotSkill.EarlyChance) => casual with { EarlyChance = BotSkill.Perfect.EarlyChance },
            nameof(BotSkill.FreezesPerSecond) => casual with { FreezesPerSecond = BotSkill.Perfect.FreezesPerSecond },
            // A freeze of no length is no freeze at all.
            nameof(BotSkill.FreezeSeconds) => casual with { FreezeSeconds = BotSkill.Perfect.FreezeSeconds },
            nameof(BotSkill.HoldSeconds) => casual with { HoldSeconds = BotSkill.Perfect.HoldSeconds },
            nameof(BotSkill.TapGapSeconds) => casual with { TapGapSeconds = BotSkill.Perfect.TapGapSeconds },
            _ => throw new ArgumentException(parameter),
        };
        Assert.NotEqual(casual, changed);
        Assert.NotEqual(Fingerprint(casual), Fingerprint(changed));
    }

    /// <summary>What two levels of play look like: per attempt its time, hits and hit points lost.</summary>
    private static string Fingerprint(BotSkill skill) =>
        string.Join(" | ", Play(skill, 2, seed: 3).Select(r => $"{r.Result} {r.Seconds:0.000} {r.HitsTaken} {r.HpLost}"));

    [Fact]
    public void The_same_seed_plays_the_same_slips()
    {
        Assert.Equal(Fingerprint(BotSkill.Casual), Fingerprint(BotSkill.Casual));
    }
}
