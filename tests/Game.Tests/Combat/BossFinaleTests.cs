/*
 * Takes a boss through its entrance, leap and death in a running level, and reads the outcome from
 * the time scale, the camera rig and the texts on screen. Boss builds the world, starts the level
 * and places the boss by hand, and the test that called it disposes the world. The entrance
 * changes both time and framing, so the leap and death tests first let BossIntroView.Length go by.
 * The last test needs no boss and checks how two HitStop holds overlap.
 */
using System.Numerics;
using LaneBrawler.Content;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Rendering;

namespace LaneBrawler.Game.Tests.Combat;

/// <summary>The boss is the level's finale: a name card and a push-in as it enters, its leap framed clear of
/// the HUD's top rows (its screen-wide bar there), a slow-motion death with a burst and its prize shown big.</summary>
public sealed class BossFinaleTests
{
    private static (GameWorld gw, BossEnemyBehaviour boss) Boss(int width = 540, int height = 960, float at = 6f)
    {
        var gw = GameWorld.Level(width: width, height: height);
        gw.Frames(2);
        gw.Find<InGameUI>().StartLevel();
        gw.Frames(5);
        var boss = gw.Scene.Instantiate(EnemyTemplates.For(enemyType.bossEnemy)!, new Vector3(at, 0, 0), Quaternion.Identity)
            .GetComponent<BossEnemyBehaviour>()!;
        // The 30 given here comes back as the "+30" of the prize text in the death test.
        boss.SetStart(1000f, 0f, 30f, 1f, buffType.none, 0f);
        return (gw, boss);
    }

    [Fact]
    public void A_boss_enters_with_its_name_card_a_push_in_and_a_moment_of_slow_motion()
    {
        var (gw, boss) = Boss();
        using (gw)
        {
            gw.Frames(2);
            var intro = gw.Find<BossIntroView>();
            Assert.True(intro.Playing);
            Assert.Same(boss, intro.Introduced);
            Assert.True(intro.card!.SceneObject.ActiveInHierarchy);
            Assert.Equal("IRON KING GRUMBO", intro.nameText!.Text);
            Assert.Equal(HitStop.SlowMotionScale, gw.World.Time.TimeScale);
            var rig = gw.Find<CamFollower>();
            Assert.True(rig.IsPushingIn);
            // Still inside the entrance, but late enough for the eased camera to have reached the
            // boss to one decimal.
            gw.Seconds(1f);
            // Pushed in: the camera stands much closer than the fight's framing, centred on the boss.
            Assert.Equal(boss.Transform.Position.X, rig.Framing.CenterX, 1);

            gw.Seconds(BossIntroView.Length);
            Assert.False(intro.Playing);
            Assert.False(intro.card.SceneObject.ActiveSelf);
            Assert.False(rig.IsPushingIn);
            Assert.Equal(1f, gw.World.Time.TimeScale);
            // Once only.
            gw.Seconds(1f);
            Assert.False(intro.Playing);
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void At_the_top_of_its_leap_the_boss_and_its_bar_stay_below_the_huds_top_rows(int width, int height)
    {
        var (gw, boss) = Boss(width, height, at: 2.2f);
        using (gw)
        {
            // The push-in has to be over, or the camera would still be framed by the entrance and
            // not by the fight.
            gw.Seconds(BossIntroView.Length + 0.5f);
            var camera = gw.Scene.FindWithTag(GameLayers.MainCamTag)!.GetComponent<Camera>()!;
            Assert.True(gw.RunUntil(() => boss.isBossJump, 600), "the boss never leapt");
            float highest = 0f;
            // The bar is followed on each frame of the leap and its highest point kept, so the top
            // need not be timed. The 200 frames only bound the loop.
            for (int i = 0; i < 200 && boss.isBossJump; i++)
            {
                gw.Frames(1);
                var bar = boss.enemyHpBehaviour!.GetTarget().Position;
                highest = MathF.Max(highest, camera.WorldToViewportPoint(bar).Y);
            }
            // A slack of 0.04 of the screen height is allowed above the limit.
            Assert.True(highest < FightFraming.TopLimit + 0.04f, $"the boss's bar rose to viewport {highest:0.000}");
        }
    }

    [Fact]
    public void The_boss_dies_in_slow_motion_with_a_burst_and_its_prize_shown_big()
    {
        var (gw, boss) = Boss();
        using (gw)
        {
            gw.Seconds(BossIntroView.Length + 0.2f);
            // A single hit far above the 1000 the boss was started with, so it dies at once and
            // the checks can follow in the same frame.
            boss.TakeDamageTornado(5000f, boss.Transform.Position, hitType.rightPush);
            Assert.True(boss.isDead);
            Assert.Equal(HitStop.SlowMotionScale, gw.World.Time.TimeScale);
            Assert.True(gw.Find<CamFollower>().IsPushingIn);
            gw.Frames(2);
            var prize = gw.Scene.FindAll<WorldText>().Single(t => t.Text.Contains("BOSS PRIZE"));
            Assert.EndsWith("+30", prize.Text);
            Assert.True(prize.ScreenHeight > FloatingTexts.DamageNumberHeight * 1.5f);
            // The slow motion runs out in stepped time, not in slowed time, so its own length plus
            // a little is enough to see it end.
            gw.Seconds(BossEnemyBehaviour.DeathSlowSeconds + 0.1f);
            Assert.Equal(1f, gw.World.Time.TimeScale);
        }
    }

    [Fact]
    public void A_freeze_during_a_slow_motion_freezes_first_and_the_slow_motion_runs_on()
    {
        using var gw = GameWorld.Level();
        gw.Frames(3);
        var stop = HitStop.Instance;
        stop.Hold(0.5f, HitStop.SlowMotionScale);
        stop.Hold(0.1f);
        Assert.Equal(HitStop.FreezeScale, gw.World.Time.TimeScale);
        gw.Seconds(0.12f);
        Assert.Equal(HitStop.SlowMotionScale, gw.World.Time.TimeScale);
        // By now 0.57 s have passed, beyond the slow motion's 0.5 s but short of the 0.6 s it
        // would take if the freeze had paused it.
        gw.Seconds(0.45f);
        Assert.Equal(1f, gw.World.Time.TimeScale);
    }
}
