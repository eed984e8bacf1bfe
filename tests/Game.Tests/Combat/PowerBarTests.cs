/*
 * Covers the power bar from saved upgrade to costume change, in the real level scene. Level stores
 * the upgrade and runs two frames so the scene has started; tests then feed AddPowerValue, or let
 * a kill or buff do so, and read the bar, its slider and the costume. The stored power changes at
 * once while the slider glides after it, so a slider check needs either elapsed time or the exact
 * step value.
 */
using LaneBrawler.Content;
using LaneBrawler.Engine;

namespace LaneBrawler.Game.Tests.Combat;

public sealed class PowerBarTests
{
    /// <summary>The level scene with the saved power upgrade level <paramref name="level"/>, started.</summary>
    private static GameWorld Level(int level)
    {
        var gw = GameWorld.Level(prepare: p => p.SetInt("incremental4", level));
        gw.Frames(2);
        return gw;
    }

    /// <summary>
    /// Upgrade 23 starts at the third level, index 2, and upgrade 5 at the first. The fill is not
    /// ten points per leftover level throughout: 5 gives 50, but 23 gives 90.
    /// </summary>
    [Theory]
    [InlineData(0, "1 LVL", 0, 0f)]
    [InlineData(23, "3 LVL", 2, 90f)]
    [InlineData(5, "1 LVL", 0, 50f)]
    public void The_saved_power_upgrade_sets_the_starting_level_costume_and_fill(int upgrade, string caption, int costume, float power)
    {
        using var gw = Level(upgrade);
        var bar = gw.Find<PowerBarBehaviour>();
        Assert.Equal(100f, bar.maxHpValue);
        // Leaves the slider time to glide to the starting fill.
        gw.Seconds(0.5f);
        Assert.Equal(caption, bar.textPower!.Text);
        Assert.Equal(costume, gw.Find<CostumeBehaviour>().Shown);
        Assert.Equal(power, bar.totalPower, 3);
        Assert.Equal(power / LevelScene.PowerPerLevel, bar.powerSlinder!.Value, 2);
    }

    [Fact]
    public void A_kill_that_fills_the_bar_levels_up_once_loses_the_overflow_and_dresses_the_next_costume()
    {
        using var gw = Level(0);
        var bar = gw.Find<PowerBarBehaviour>();
        var costume = gw.Find<CostumeBehaviour>();
        var player = gw.Find<PlayerBehaviour>();
        var right = player.rightArm!.GetComponent<LaneBrawler.Engine.Rendering.ChainRenderer>()!;
        float glove = right.EndRadius;
        // Fixes the need at 100 so the sums below hold: 95 plus 10 for a kill passes it, and the
        // extra 5 is dropped.
        bar.maxHpValue = 100f;
        bar.AddPowerValue(95f);
        bar.AddPowerValue(EnemyBehaviour.PowerPerKill);
        Assert.Equal(0f, bar.totalPower);
        Assert.Equal(0f, bar.powerSlinder!.Value);
        Assert.Equal(1, bar.levelC);
        Assert.Equal("2 LVL", bar.textPower!.Text);
        Assert.Equal(1, costume.Shown);
        Assert.True(costume.armLevels[1].ActiveSelf);
        Assert.False(costume.armLevels[0].ActiveSelf);
        // Each costume has a bigger glove in its own colour.
        Assert.True(right.EndRadius > glove);
        Assert.Equal(PlayerCostumes.Looks[1].Glove, right.MaterialAt(right.MaterialCount - 1).Color);

        // A power far past the need still raises one level only.
        bar.AddPowerValue(1000f);
        Assert.Equal(2, bar.levelC);
        Assert.Equal(2, bar.LevelsGained);
    }

    [Fact]
    public void The_bar_glides_in_one_routine_that_a_level_up_leaves_running_toward_the_empty_bar()
    {
        using var gw = Level(0);
        var bar = gw.Find<PowerBarBehaviour>();
        var slider = bar.powerSlinder!;
        gw.Seconds(0.5f);
        float dt = 1f / 60f;

        // The first step runs inside the call, then one a frame, each closing the fraction t of the distance.
        bar.AddPowerValue(50f);
        var glide = bar.hpCoro!.Value;
        // The fraction t grows by 8 × dt a step, so it is 8/60 here and 16/60 a frame later: the
        // slider goes to about 0.067, then to about 0.182.
        Assert.Equal(0.5f * 8f * dt, slider.Value, 5);
        gw.Frames(1);
        float expected = 0.5f * 8f * dt;
        expected += (0.5f - expected) * 16f * dt;
        Assert.Equal(expected, slider.Value, 5);

        // An ordinary gain replaces the running glide with a new one, so the old handle stops and
        // the new one has to be fetched.
        bar.AddPowerValue(10f);
        Assert.False(glide.IsRunning);
        glide = bar.hpCoro!.Value;
        // 60 + 45 passes 100. The level-up empties the slider at once but keeps the current glide,
        // which now has nowhere to go and ends at 0.
        bar.AddPowerValue(45f);
        Assert.Equal(0f, slider.Value);
        Assert.True(glide.IsRunning);
        gw.Seconds(0.3f);
        Assert.False(glide.IsRunning);
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void A_negative_value_cannot_take_the_bar_below_0_and_past_the_last_costume_the_last_stays()
    {
        using var gw = Level(0);
        var bar = gw.Find<PowerBarBehaviour>();
        bar.AddPowerValue(-40f);
        Assert.Equal(0f, bar.totalPower);
        // Reaching 10 shows that the stored power itself was held at 0; had it gone to -40, this
        // would leave -30.
        bar.AddPowerValue(10f);
        Assert.Equal(10f, bar.totalPower);

        var costume = gw.Find<CostumeBehaviour>();
        int last = costume.armLevels.Length - 1;
        // An index past the end is held at the last costume, and exactly one costume stays active.
        costume.UpdateArmLevel(last + 5);
        Assert.Equal(last, costume.Shown);
        Assert.Single(costume.armLevels, c => c.ActiveSelf);
    }

    [Fact]
    public void Kills_and_power_pickups_fill_the_bar()
    {
        using var gw = Level(0);
        gw.Find<InGameUI>().StartLevel();
        var bar = gw.Find<PowerBarBehaviour>();
        var player = gw.Find<PlayerBehaviour>();
        // A power buff feeds the bar with its full value, besides raising the damage.
        player.AddBuff(25f, buffType.typePower);
        Assert.Equal(25f, bar.totalPower);

        var enemy = gw.Scene.Instantiate(EnemyTemplates.For(enemyType.regularEnemy)!, new System.Numerics.Vector3(2f, 0, 0),
            System.Numerics.Quaternion.Identity).GetComponent<EnemyBehaviour>()!;
        enemy.SetStart(5f, 1f, 0f, 1f, buffType.none, 0f);
        gw.Frames(1);
        enemy.TakeDamage(50f, enemy.Transform.Position, hitType.rightPush);
        Assert.True(enemy.isDead);
        // 25 from the buff plus 10 for the kill.
        Assert.Equal(35f, bar.totalPower);
    }
}
