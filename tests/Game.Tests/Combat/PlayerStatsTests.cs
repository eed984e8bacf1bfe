/*
 * Covers the hero's numbers and the reactions tied to them: saved upgrades, in-level buffs, taking
 * hits, dying, levelling up and winning. Each test builds its own PlayerRig, whose callbacks
 * change the player's settings and the saved preferences, then calls the player directly and
 * advances the world by frames or seconds. Effects that start inside a call are asserted before
 * time moves; animator states are read after at least one frame.
 */
using System.Numerics;
using LaneBrawler.Content;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Animation;
using LaneBrawler.Engine.Rendering;

namespace LaneBrawler.Game.Tests.Combat;

public class PlayerStatsTests
{
    /// <summary>
    /// The curve's argument is the saved level divided by the levels per stage, in whole numbers: 9
    /// / 10 gives 0, 19 / 10 gives 1, 7 / 3 gives 2. Zero levels per stage yields stage 0 instead
    /// of a division error.
    /// </summary>
    [Theory]
    // upgrade id, levels per stage, saved level, the curve's argument (its value here)
    [InlineData(0, 10, 9, 0f)]
    [InlineData(0, 10, 10, 1f)]
    [InlineData(0, 10, 19, 1f)]
    [InlineData(0, 0, 25, 0f)]
    [InlineData(1, 10, 10, 1f)]
    [InlineData(3, 3, 7, 2f)]
    public void Upgrades_count_in_whole_stages_of_levels(int id, int perStage, int level, float stage)
    {
        using var rig = PlayerRig.Create(p =>
        {
            // An identity curve makes the bonus equal to the stage, and caps of 1000 keep reach
            // and speed from being clipped. Saved keys count from 1, so id 0 is read from
            // incremental1.
            var identity = Curve.Linear(0, 0, 100, 100);
            p.rangeCurve = p.speedCurve = p.powerCurve = identity;
            p.maxRangeIncLevel = p.maxSpeedIncLevel = p.maxPowerIncLevel = perStage;
            p.maxRange = p.maxSpeed = 1000f;
        }, prefs => prefs.SetInt("incremental" + (id + 1), level));
        var p = rig.Player;
        // Ids 0 and 1 are measured as the current value minus the authored one; the other tested
        // id, 3, is power and shows up in the damage.
        float bonus = id switch
        {
            0 => p._attackRange - p.attackRange,
            1 => p._attackSpeed - p.attackSpeed,
            _ => p.Damage - p.baseDamage,
        };
        Assert.Equal(stage, bonus, 4);
    }

    [Fact]
    public void Hit_points_grow_by_five_per_upgrade_level()
    {
        // Level 4 adds 4 × 5 = 20. The health bar must receive the raised total both as its
        // maximum and as its current value, or the hero would start hurt.
        using var rig = PlayerRig.Create(prefs: prefs => prefs.SetInt("incremental3", 4));
        Assert.Equal(rig.Player.totalHP + 20, rig.Player._totalHP);
        Assert.Equal(rig.Player._totalHP, rig.Parts.Health!._maxHpValue);
        Assert.Equal(rig.Player._totalHP, rig.Parts.Health.totalHp);
    }

    [Fact]
    public void Reach_and_speed_stay_capped_with_buffs_while_damage_grows_without_limit()
    {
        using var rig = PlayerRig.Create();
        var p = rig.Player;
        p.AddBuff(50f, buffType.typeRange);
        p.AddBuff(50f, buffType.typeRate);
        p.AddBuff(1000f, buffType.typePower);
        // A buff without a type must leave the three stats alone, which the assertions below cover
        // because they come after it.
        p.AddBuff(7f, buffType.none);
        Assert.Equal(p.maxRange, p._attackRange);
        Assert.Equal(p.maxSpeed, p._attackSpeed);
        // A power buff counts for a fifth of its value: 1000 / 5 = 200.
        Assert.Equal(p.baseDamage + 200f, p.Damage, 3);
        // A reach buff plays the effect named for damage.
        Assert.True(p.particleDamage!.IsPlaying);
        Assert.True(p.particleRate!.IsPlaying);
        Assert.False(p.particleRange!.IsPlaying);
    }

    [Fact]
    public void A_power_buff_of_10_adds_2_to_the_damage()
    {
        using var rig = PlayerRig.Create();
        float before = rig.Player.Damage;
        rig.Player.AddBuff(10f, buffType.typePower);
        Assert.Equal(before + 2f, rig.Player.Damage, 4);
    }

    /// <summary>
    /// A double push has no reaction of its own and shares the right-hand one.
    /// </summary>
    [Theory]
    [InlineData(hitType.leftPush, PlayerAnimation.HitLeft, "BlendLeft")]
    [InlineData(hitType.rightPush, PlayerAnimation.HitRight, "BlendRight")]
    [InlineData(hitType.doublePush, PlayerAnimation.HitRight, "BlendRight")]
    public void A_hit_plays_its_sides_reaction_and_stops_the_punching_layer(hitType type, string state, string blend)
    {
        using var rig = PlayerRig.Create();
        rig.Enemy(2.5f);
        // Starts a punch first, so the punching layer is at full weight and its drop to 0 can be
        // seen.
        rig.TapRight();
        Assert.Equal(1f, rig.Player.animator!.GetLayerWeight(1));

        rig.Player.takeDamage(5f, null, Vector3.Zero, type);
        Assert.Equal(0f, rig.Player.animator.GetLayerWeight(1));
        Assert.Equal(0f, rig.Player.animator.GetLayerWeight(2));
        Assert.Equal(3f, rig.Player.animator.GetFloat(blend));
        // The hit only requests the state; the animator enters it on its next update.
        rig.World.Frames(1);
        Assert.Equal(state, rig.Player.animator.CurrentStateName(0));
        Assert.Equal(rig.Player._totalHP - 5f, rig.Parts.Health!.totalHp);
        // The punch itself runs on to its end.
        Assert.True(rig.Player.isAttackActive);
        rig.FinishPunch();
    }

    [Fact]
    public void A_hit_flashes_the_body_red_for_a_fifth_of_a_second_pops_a_damage_number_and_plays_the_hit_effect()
    {
        using var rig = PlayerRig.Create();
        var body = rig.Player.enemyRend!.GetComponent<MeshRenderer>()!;
        rig.Player.takeDamage(7.5f, null, Vector3.Zero, hitType.rightPush);
        // Checked before any frame runs: the material is swapped inside takeDamage itself.
        Assert.Same(rig.Player.redMat, body.Material);
        Assert.Contains(HapticPulse.SoftImpact, rig.World.Haptics.Pulses); // the hit effect played

        var number = rig.Scene.Find("PlayerDamageText")!;
        Assert.Equal("7.5", FloatingText.TextOf(number)!.Text);
        // The number may appear up to 0.1 to either side of the health bar's target, so x is
        // checked as a range.
        var anchor = rig.Parts.Health!.GetTarget().Position;
        Assert.InRange(number.Transform.Position.X, anchor.X - 0.1f, anchor.X + 0.1f);
        rig.World.Frames(1);
        Assert.Equal(FloatingTextMotion.StateName, number.GetComponent<Animator>()!.CurrentStateName(0));

        // Together with the frame above this passes the 0.2 s flash, after which the very same
        // regular material object must be back.
        rig.World.Seconds(0.21f);
        Assert.Same(rig.Player.regularMatStickman, body.Material);
        rig.World.Seconds(1.8f);
        Assert.False(number.ActiveInHierarchy); // put away for the next number
    }

    [Fact]
    public void A_fatal_hit_runs_the_death_first_then_the_flash_the_reaction_and_the_number()
    {
        using var rig = PlayerRig.Create();
        var p = rig.Player;
        var body = p.enemyRend!.GetComponent<MeshRenderer>()!;
        p.takeDamage(1000f, null, Vector3.Zero, hitType.leftPush);

        Assert.True(p.isDead);
        Assert.True(rig.Ui.levelFinished); // the level-fail sequence has begun
        // Both triggers are set by the same call, because takeDamage carries on after the death.
        // The state check further down shows that the death wins over the reaction.
        Assert.True(p.animator!.IsTriggerSet("dead"));
        Assert.True(p.animator.IsTriggerSet("TakeHitLeft"));
        Assert.Same(p.redMat, body.Material);
        Assert.NotNull(rig.Scene.Find("PlayerDamageText"));

        rig.World.Frames(30);
        Assert.Equal(PlayerAnimation.Dead, p.animator.CurrentStateName(0)); // the dead stay down
        Assert.Single(rig.World.Analytics.Events, e => e.Kind == AnalyticsKind.LevelFailed);

        // A hit after the death runs it again, and the fail sequence with it.
        p.takeDamage(1f, null, Vector3.Zero, hitType.rightPush);
        // The event count shows the repeat: one failure after the first hit, two after the second.
        Assert.Equal(2, rig.World.Analytics.Events.Count(e => e.Kind == AnalyticsKind.LevelFailed));
        // A dead hero ignores taps.
        rig.TapRight();
        Assert.False(p.isDashing);
    }

    [Fact]
    public void The_level_up_waits_for_a_running_punch_then_swells_both_fists_and_pops_the_caption()
    {
        using var rig = PlayerRig.Create();
        var p = rig.Player;
        // The swell scales the same bones, so it must be over before the fist is measured.
        rig.World.Seconds(0.6f); // past the start-of-level swell
        rig.Enemy(2.5f);
        rig.TapRight();
        // Asked for in the middle of a punch. The caption must still be waiting 0.45 s after that
        // punch ends.
        p.LevelUp();
        var caption = p.levelUpText!.GetComponent<Animator>()!;
        rig.FinishPunch();
        rig.World.Seconds(0.45f);
        Assert.NotEqual("pop", caption.CurrentStateName(0));

        var right = p.rightArm!;
        var left = p.leftArm!;
        Assert.True(rig.World.RunUntil(() => caption.CurrentStateName(0) == "pop", 10));
        Assert.True(p.levelUpParticle!.IsPlaying);
        float peak = 0f;
        for (int i = 0; i < 30; i++)
        {
            rig.World.Frames(1);
            // The fist grows and shrinks within these frames, so the largest ratio to its captured
            // scale is kept; it has to touch the full 2.05.
            peak = MathF.Max(peak, left.armBones[^1].LocalScale.X / left.scales[^1].X);
        }
        Assert.Equal(2.05f, peak, 3);
        // The shrink runs fully back to the captured scale.
        Assert.True(Vector3.Distance(right.scales[^1], right.armBones[^1].LocalScale) < 1e-4f);
        Assert.True(Vector3.Distance(left.scales[^1], left.armBones[^1].LocalScale) < 1e-4f);
    }

    [Fact]
    public void The_win_plays_the_win_pose()
    {
        using var rig = PlayerRig.Create();
        rig.Player.Complete();
        // One frame lets the animator enter the pose.
        rig.World.Frames(1);
        Assert.Equal(PlayerAnimation.Win, rig.Player.animator!.CurrentStateName(0));
    }
}
