using System.Globalization;
using System.Numerics;
using LaneBrawler.Content;
using LaneBrawler.Engine;

namespace LaneBrawler.Game.Tests.Combat;

/// <summary>Each upgrade shows on the hero: reach lengthens the resting arms and the glove trail, speed
/// quickens the idle bounce, hit points widen the bar, power bought on the level screen dresses the arms at once.</summary>
public sealed class UpgradeLooksTests
{
    private static GameWorld Level(Action<IPreferencesStore>? prepare = null)
    {
        var gw = GameWorld.Level(prepare: p =>
        {
            p.SetString("Currency_Coins", "100000");
            prepare?.Invoke(p);
        });
        gw.Frames(20);
        return gw;
    }

    /// <summary>How far the resting right glove lies from the shoulder.</summary>
    private static float RestingArm(GameWorld gw)
    {
        var arm = gw.Find<PlayerBehaviour>().rightArm!;
        return Vector3.Distance(arm.armBone!.Position, arm.armBones[^1].Position);
    }

    [Fact]
    public void A_longer_reach_lengthens_the_resting_arm_and_the_glove_trail()
    {
        float baseArm, baseTrail;
        using (var gw = Level())
        {
            baseArm = RestingArm(gw);
            baseTrail = gw.Find<PlayerBehaviour>().rightArm!.gloveTrail!.Lifetime;
        }
        using (var gw = Level(p => p.SetInt("incremental1", 12)))
        {
            var hero = gw.Find<PlayerBehaviour>();
            Assert.Equal(1f, hero.ReachShare, 3);
            Assert.True(RestingArm(gw) > baseArm * 1.3f, $"resting arm {RestingArm(gw):0.000} against {baseArm:0.000}");
            Assert.True(hero.rightArm!.gloveTrail!.Lifetime > baseTrail * 1.5f);
            // The trail draws only while the arm is stretched.
            Assert.False(hero.rightArm.gloveTrail.Emitting);
        }
    }

    [Fact]
    public void Punch_speed_quickens_the_idle_bounce_and_hit_points_widen_the_bar()
    {
        float baseWidth;
        using (var gw = Level())
        {
            Assert.Equal(1f, gw.Find<PlayerPose>().IdleRate, 4);
            baseWidth = gw.Find<HealthBarGrowth>().canvas!.ReferenceResolution.X;
        }
        using (var gw = Level(p =>
        {
            p.SetInt("incremental2", 12);
            p.SetInt("incremental3", 20);
        }))
        {
            Assert.Equal(PlayerPose.FastestIdle, gw.Find<PlayerPose>().IdleRate, 3);
            float wider = gw.Find<HealthBarGrowth>().canvas!.ReferenceResolution.X;
            Assert.True(wider > baseWidth * 1.3f, $"bar {wider} against {baseWidth}");

            // A hit-point upgrade bought on the level screen widens it at once.
            gw.Find<InGameUI>().BuyIncremental(2);
            gw.Frames(1);
            Assert.True(gw.Find<HealthBarGrowth>().canvas!.ReferenceResolution.X > wider);
        }
    }

    [Fact]
    public void Power_bought_before_the_fight_changes_the_costume_at_once()
    {
        using var gw = Level(p => p.SetInt("incremental4", 9));
        var costume = gw.Find<CostumeBehaviour>();
        Assert.Equal(0, costume.Shown);
        gw.Find<InGameUI>().BuyIncremental(3);
        Assert.Equal(1, costume.Shown);
        Assert.True(costume.armLevels[1].ActiveSelf);
        Assert.False(costume.armLevels[0].ActiveSelf);
        Assert.Equal(PowerBarBehaviour.LevelText(2), gw.Find<PowerBarBehaviour>().textPower!.Text);
    }
}
