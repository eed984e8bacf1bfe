/*
 * Lands real punches in a full level and checks how time, camera and enemy react. Fight starts the
 * level and places one enemy to the hero's right; PunchAndCountHold clicks on that side, waits for
 * the hold to begin, lets the test sample values at that moment, and counts frames until the hold
 * is over. Hit-stop, pause and fast-forward all act on the world's one time scale, so the tests
 * check its value along with IsHolding.
 */
using System.Numerics;
using LaneBrawler.Content;
using LaneBrawler.Engine;

namespace LaneBrawler.Game.Tests.Combat;

/// <summary>A landed punch holds the game for a moment (longer for a kill), kicks the camera by its damage
/// and squashes the struck enemy; the pause and the shake setting keep the last word.</summary>
public sealed class ImpactTests
{
    private static (GameWorld gw, EnemyBehaviour enemy) Fight(float enemyHp, Action<IPreferencesStore>? prepare = null)
    {
        var gw = GameWorld.Level(prepare: prepare);
        gw.Frames(2);
        gw.Find<InGameUI>().StartLevel();
        gw.Frames(30);
        var enemy = gw.Scene.Instantiate(EnemyTemplates.For(enemyType.regularEnemy)!, new Vector3(2.6f, 0, 0), Quaternion.Identity)
            .GetComponent<EnemyBehaviour>()!;
        // An attack of 0 keeps the enemy from hurting the hero, and its hit points decide the
        // outcome: 5 die to one punch, 1000 do not.
        enemy.SetStart(enemyHp, 0f, 1f, 1f, buffType.none, 0f);
        gw.Seconds(0.6f);
        return (gw, enemy);
    }

    /// <summary>Taps to the right and runs until the hit-stop begins; returns the frames it then holds.</summary>
    private static int PunchAndCountHold(GameWorld gw, Action? atImpact = null)
    {
        gw.Host.Click(gw.World.Input.ScreenWidth * 0.75f, gw.World.Input.ScreenHeight * 0.5f);
        var stop = HitStop.Instance;
        Assert.True(gw.RunUntil(() => stop.IsHolding, 90), "the punch never landed");
        // Called before another frame runs, so the test reads the shake and the squash as they
        // stand when the hold is first seen.
        atImpact?.Invoke();
        int frames = 0;
        // The cap of 200 frames ends the loop if the hold never does; the time scale check after
        // it then fails.
        while (stop.IsHolding && frames < 200)
        {
            Assert.Equal(HitStop.FreezeScale, gw.World.Time.TimeScale);
            // The physics step shrinks with the time scale, so the number of steps per frame stays
            // the same during the hold.
            Assert.Equal(0.02f * HitStop.FreezeScale, gw.World.Time.FixedDeltaTime, 6);
            gw.Frames(1);
            frames++;
        }
        Assert.Equal(1f, gw.World.Time.TimeScale);
        Assert.Equal(0.02f, gw.World.Time.FixedDeltaTime, 6);
        return frames;
    }

    [Theory]
    [InlineData(1000f, HitStop.PunchSeconds, false)]
    [InlineData(5f, HitStop.KillSeconds, true)]
    public void A_landed_punch_holds_the_game_a_moment_and_a_kill_longer_then_the_speed_comes_back(float hp, float seconds, bool kills)
    {
        var (gw, enemy) = Fight(hp);
        using (gw)
        {
            var rig = gw.Find<CamFollower>();
            var model = enemy.anim.Transform;
            // Taken before the punch, as both the squash ratio and the return to the resting shape
            // are judged against it.
            var rest = model.LocalScale;
            float gain = 0f, squashY = 0f;
            int frames = PunchAndCountHold(gw, () =>
            {
                gain = rig.cam1!.amplitudeGain;
                squashY = model.LocalScale.Y / rest.Y;
            });
            // Counted in real frames of 1/60 s, so the hold is the same in every run of a seed.
            Assert.Equal((int)MathF.Ceiling(seconds * 60f - 1e-3f), frames);
            Assert.Equal(kills, enemy.isDead);
            Assert.Equal(PunchImpact.ShakePower(1f, kills), gain, 4);
            // A killed enemy keeps its full height at the impact; only a survivor is squashed, to
            // between 75 and 90 percent.
            if (kills) Assert.Equal(1f, squashY, 4);
            else
            {
                Assert.InRange(squashY, 0.75f, 0.9f);
                gw.Seconds(HitSquash.Duration + 0.05f);
                Assert.Equal(rest, model.LocalScale);
            }
        }
    }

    [Fact]
    public void A_heavier_punch_shakes_harder_and_the_shake_setting_scales_every_shake()
    {
        Assert.True(PunchImpact.ShakePower(2f, false) > PunchImpact.ShakePower(1f, false));
        Assert.True(PunchImpact.ShakePower(1f, true) > PunchImpact.ShakePower(1f, false));
        // However great the damage, the shake of a punch that does not kill stops at 3.
        Assert.Equal(3f, PunchImpact.ShakePower(50f, false));

        var (gw, _) = Fight(1000f, p => p.SetFloat("shakeStrength", 0.5f));
        using (gw)
        {
            var rig = gw.Find<CamFollower>();
            float gain = 0f;
            PunchAndCountHold(gw, () => gain = rig.cam1!.amplitudeGain);
            // The setting multiplies the finished shake power, so 0.5 gives half the kick of the
            // same punch at full strength.
            Assert.Equal(PunchImpact.ShakePower(1f, false) * 0.5f, gain, 4);
        }
    }

    [Fact]
    public void A_pause_during_the_hold_wins_and_a_paused_or_fast_game_is_never_held()
    {
        var (gw, _) = Fight(1000f);
        using (gw)
        {
            var ui = gw.Find<InGameUI>();
            var stop = HitStop.Instance;
            gw.Host.Click(gw.World.Input.ScreenWidth * 0.75f, gw.World.Input.ScreenHeight * 0.5f);
            Assert.True(gw.RunUntil(() => stop.IsHolding, 90));
            ui.PauseGame();
            // The hold must give way during these frames without putting the speed back to 1,
            // which would set the paused game running.
            gw.Frames(20);
            Assert.Equal(0f, gw.World.Time.TimeScale);
            Assert.False(stop.IsHolding);
            ui.ResumeGame();
            gw.Frames(1);
            Assert.Equal(1f, gw.World.Time.TimeScale);

            ui.PauseGame();
            // Hold is called directly, for a whole second, so a hold that was wrongly accepted
            // would still be running at the check. Accepting it would overwrite the scale that the
            // pause, or below the fast-forward, has set.
            stop.Hold(1f);
            Assert.False(stop.IsHolding);
            Assert.Equal(0f, gw.World.Time.TimeScale);
            ui.ResumeGame();
            gw.World.Time.SetTimeScale(InGameUI.FastForwardScale);
            stop.Hold(1f);
            Assert.False(stop.IsHolding);
            Assert.Equal(InGameUI.FastForwardScale, gw.World.Time.TimeScale);
        }
    }
}
