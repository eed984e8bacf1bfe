/*
 * Tests the path from combo to tornado: hits raise the combo and fill a ring, a full ring arms the
 * button, and a press starts a spin that damages enemies at intervals. Tests of the counter and
 * the button run in a full level from StartedLevel, while those that need exact hit records or
 * frame counts use PlayerRig with its recording enemies. Several skip the combo and call
 * ActivateUltiButton and then UltiRun, in that order, to get a spin directly. Its end shows as
 * tornadoOpen turning false, which the tests wait for with a frame limit.
 */
using System.Numerics;
using LaneBrawler.Content;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Animation;
using LaneBrawler.Engine.Physics;
using LaneBrawler.Engine.UI;

namespace LaneBrawler.Game.Tests.Combat;

// Counts allocations: runs alone (see RunAlone).
[Collection(RunAlone.Name)]
public sealed class ComboTornadoTests
{
    /// <summary>
    /// Runs two frames before StartLevel and one after it, so the test begins with a level that has
    /// already run a frame in its started state. The caller owns the world and must dispose it.
    /// </summary>
    private static GameWorld StartedLevel()
    {
        var gw = GameWorld.Level();
        gw.Frames(2);
        gw.Find<InGameUI>().StartLevel();
        gw.Frames(1);
        return gw;
    }

    [Theory]
    [InlineData(10)]
    [InlineData(14)]
    [InlineData(1)]
    public void The_ring_closes_on_the_hit_that_arms_the_button_and_not_one_before(int threshold)
    {
        using var gw = StartedLevel();
        var counter = gw.Find<ComboCounter>();
        var player = gw.Find<PlayerBehaviour>();
        var button = player.buttonUlti!.GetComponent<UIButton>()!;
        // A single entry replaces the level's own list, so the threshold under test is exactly the
        // one passed in.
        counter.ultiOpenCounts = [threshold];
        for (int i = 0; i < threshold; i++) counter.AddCombo();
        gw.Seconds(0.5f);
        // One hit short: the button cannot fire and the ring shows a visible gap (at least one hit's part).
        Assert.False(player.isUltiActive);
        Assert.False(button.Interactable);
        // With a threshold of 10, eleven hits fill the ring, so after ten it may show at most 1 -
        // 1/11, about 0.909. With a threshold of 1 the limit is 0.5.
        Assert.True(counter.fillBtn!.FillAmount <= 1f - 1f / (threshold + 1) + 1e-4f, $"ring at {counter.fillBtn.FillAmount}");

        counter.AddCombo();
        Assert.True(player.isUltiActive);
        Assert.True(button.Interactable);
        Assert.False(counter.countForUlti);
        // The target value is full at once, but the drawn ring is checked only after another half
        // second, which gives it time to catch up.
        Assert.Equal(1f, counter.fillValue, 5);
        gw.Seconds(0.5f);
        Assert.Equal(1f, counter.fillBtn!.FillAmount, 4);
        Assert.Equal("x" + (threshold + 1), counter.scaleable!.Text);
        var holder = player.buttonUlti.Transform.Parent!.SceneObject.GetComponent<Animator>()!;
        Assert.Equal("breathing", holder.GetLayerInfo(0).StateName);
    }

    [Fact]
    public void A_combo_of_2_waits_out_any_pause_and_goes_on_at_3_with_the_badge_while_3_times_out()
    {
        using var gw = StartedLevel();
        var counter = gw.Find<ComboCounter>();
        counter.AddCombo();
        counter.AddCombo();
        // The clock alone must not end a combo of 2; the reset timer is tested below, once the
        // third hit has been counted.
        gw.Seconds(10f);
        Assert.Equal(2, counter.comboCounting);
        Assert.False(counter.isScaled);
        var badge = counter.scaleAnim!.Transform;
        Assert.Equal(0f, badge.LocalScale.X);

        counter.AddCombo();
        gw.Frames(1);
        Assert.Equal(3, counter.comboCounting);
        Assert.True(counter.isScaled);
        Assert.Equal("shown", counter.scaleAnim!.GetLayerInfo(0).StateName);
        gw.Seconds(0.3f);
        Assert.Equal(1f, badge.LocalScale.X, 3);

        // Waiting for the counter's own reset time plus a margin keeps the test valid when that
        // setting changes. The peak must outlive the reset, so it is read after the count is back
        // at 0.
        gw.Seconds(counter.comboResetter + 0.1f);
        Assert.Equal(0, counter.comboCounting);
        Assert.Equal("hidden", counter.scaleAnim.GetLayerInfo(0).StateName);
        Assert.Equal(3, counter.ComboPeak);
    }

    [Fact]
    public void The_badge_grows_and_warms_toward_20_and_past_the_last_threshold_the_last_one_is_used()
    {
        using var gw = StartedLevel();
        var counter = gw.Find<ComboCounter>();
        // With two entries the last valid index is 1, so the test can push ultiCounter past the
        // end after few hits.
        counter.ultiOpenCounts = [2, 3];
        for (int i = 0; i < 20; i++) counter.AddCombo();
        gw.Frames(1);
        Assert.Equal(ComboCounter.MaxTextScale, counter.scaleable!.Transform.LocalScale.X, 4);
        Assert.Equal(counter.endColor.G, counter.scaleable.Color.G, 4);
        Assert.Equal(counter.endColor.B, counter.scaleable.Color.B, 4);

        // Three pop-ups (the combo timing out between them): the third needs the last entry, 3.
        for (int round = 0; round < 3; round++)
        {
            // Clearing the flag by hand lets each round open counting again without a tornado
            // being run.
            counter.isActivatedUlti = false;
            counter.CountForUlti();
            counter.ResetFill();
            Assert.Equal(3, counter.CurrentThreshold);
        }
        // The repeated rounds leave the counter at 1: opening the count and emptying the ring do
        // not move on to another entry, only arming does.
        Assert.Equal(1, counter.ultiCounter);
        // At threshold 3 the fourth hit arms the button and moves ultiCounter from 1 to 2. That is
        // past the last index, so CurrentThreshold stays at 3 instead of reading beyond the list.
        for (int i = 0; i < 4; i++) counter.AddCombo();
        Assert.Equal(2, counter.ultiCounter);
        Assert.Equal(3, counter.CurrentThreshold);
    }

    [Fact]
    public void Tornado_hits_damage_the_enemies_in_reach_but_never_raise_the_combo()
    {
        using var gw = StartedLevel();
        var player = gw.Find<PlayerBehaviour>();
        var counter = gw.Find<ComboCounter>();
        var template = EnemyTemplates.For(enemyType.regularEnemy)!;
        var enemy = gw.Scene.Instantiate(template, new Vector3(2f, 0, 0), Quaternion.Identity).GetComponent<EnemyBehaviour>()!;
        enemy.SetStart(500f, 1f, 0f, 1f, buffType.none, 0f);
        gw.Frames(40);
        float before = enemy.enemyHpBehaviour!.getHPRatio();

        // The spin is started without any combo, so a count above zero at the end could only have
        // come from the tornado's own hits.
        player.ActivateUltiButton();
        player.UltiRun();
        Assert.True(player.tornadoOpen);
        Assert.True(gw.RunUntil(() => !player.tornadoOpen, 300));
        Assert.True(enemy.enemyHpBehaviour.getHPRatio() < before);
        Assert.Equal(0, counter.comboCounting);
        Assert.True(counter.countForUlti);
        Assert.Equal(1, player.TornadoesUsed);
        Assert.False(player.isUltiActive);
    }

    [Fact]
    public void A_press_during_a_stroke_stops_the_punch_while_its_hit_window_runs_to_its_end()
    {
        using var rig = PlayerRig.Create();
        var player = rig.Player;
        rig.Enemy(2.5f);
        rig.TapRight();
        // Waiting for xFunc makes sure the stroke is under way, so both the punch and its hit
        // window exist when their handles are read.
        Assert.True(rig.World.RunUntil(() => player.xFunc != null, 30), "the stroke never began");
        // Both handles are copied before the press, so the test can still ask about these very
        // coroutines whatever the press does to the player's fields.
        var punch = player.corPunch!.Value;
        var window = player.ab!.coroForRestartHitEnemy!.Value;
        Assert.True(window.IsRunning);

        bool rightHand = player.isRightHand;
        player.ActivateUltiButton();
        player.UltiRun();
        Assert.False(punch.IsRunning);
        Assert.True(player.tornadoOpen);
        Assert.True(window.IsRunning);
        Assert.True(rig.World.RunUntil(() => !window.IsRunning, 30), "the hit window never ended");
        // During the spin every tap dashes.
        rig.TapRight();
        Assert.True(player.isDashing);
        // Only the tornado's end flips the hand: the stopped punch never reached its own end.
        Assert.True(rig.World.RunUntil(() => !player.tornadoOpen, 300));
        Assert.Equal(!rightHand, player.isRightHand);
    }

    [Fact]
    public void An_enemy_with_two_colliders_in_the_box_is_hit_once_per_collider_per_interval()
    {
        using var rig = PlayerRig.Create();
        var player = rig.Player;
        var enemy = rig.Enemy(1.5f);
        var second = rig.Scene.Create("Arm", enemy.Transform);
        second.Layer = GameLayers.Enemy;
        // The arm has no TestEnemy of its own, so its hit counts only if it reaches the one on the
        // parent. The sphere spans y 1.3 to 1.9, beside the upper part of the body capsule.
        second.AddComponent<SphereCollider>().Radius = 0.3f;
        second.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        rig.World.Frames(1);

        player.ActivateUltiButton();
        player.UltiRun();
        Assert.True(rig.World.RunUntil(() => player.canGiveDamageInTornado, 30));
        rig.World.Frames(1);
        Assert.Equal(2, enemy.tornadoHits.Count);
        Assert.All(enemy.tornadoHits, h => Assert.Equal(hitType.rightPush, h.Type));
        Assert.All(enemy.tornadoHits, h => Assert.Equal(player.Damage, h.Damage));
        // Another 0.2 s is too short for a second round of hits, so the count must still be one
        // for each collider.
        rig.World.Seconds(0.2f);
        Assert.Equal(2, enemy.tornadoHits.Count);
    }

    [Fact]
    public void With_an_interval_of_0_3_s_an_enemy_in_the_box_is_hit_again_every_0_3_s_plus_up_to_a_frame()
    {
        // The interval is set in the author hook, before the hero's first frame, so the whole spin
        // runs with it.
        using var rig = PlayerRig.Create(p => p.dotFrequancy = 0.3f);
        var player = rig.Player;
        var enemy = rig.Enemy(-1.5f);
        player.ActivateUltiButton();
        player.UltiRun();
        Assert.True(rig.World.RunUntil(() => !player.tornadoOpen, 300));

        var frames = enemy.tornadoHits.Select(h => h.Frame).ToList();
        // Four hits give at least three gaps to check; with a single hit the loop below would test
        // nothing.
        Assert.True(frames.Count >= 4, $"only {frames.Count} tornado hits");
        float frame = 1f / 60f;
        // At 60 frames a second 0.3 s is 18 frames, so gaps of 18, 19 or 20 frames pass, while 17
        // (0.283 s) and 21 (0.35 s) fail.
        for (int i = 1; i < frames.Count; i++)
            Assert.InRange((frames[i] - frames[i - 1]) * frame, 0.3f - 1e-3f, 0.3f + 2 * frame + 1e-3f);
        // Tornado damage must arrive through TakeDamageTornado alone, never through the call that
        // punches use.
        Assert.Empty(enemy.hits);
    }

    [Fact]
    public void The_damage_list_lets_at_most_one_expired_entry_go_a_frame_and_ages_none_behind_it()
    {
        using var rig = PlayerRig.Create();
        var player = rig.Player;
        var a = rig.Scene.Create("A");
        var b = rig.Scene.Create("B");
        var c = rig.Scene.Create("C");
        player.damagedEnemies.Add(new DamagedEnemyModel(-1f, a));
        player.damagedEnemies.Add(new DamagedEnemyModel(-1f, b));
        player.damagedEnemies.Add(new DamagedEnemyModel(0.5f, c));

        // The timer method is called by hand, with no frames between, so each call is one step.
        // The first removes a, the second b, and neither touches c; only the third ages c, from
        // 0.5 to about 0.4833.
        player.hadnleDamagedEnemiesTimer();
        Assert.Equal([b, c], player.damagedEnemies.Select(e => e.enemy));
        Assert.Equal(0.5f, player.damagedEnemies[1].tempTimer);
        player.hadnleDamagedEnemiesTimer();
        Assert.Equal([c], player.damagedEnemies.Select(e => e.enemy));
        Assert.Equal(0.5f, player.damagedEnemies[0].tempTimer);
        player.hadnleDamagedEnemiesTimer();
        Assert.Equal(0.5f - 1f / 60f, player.damagedEnemies[0].tempTimer, 5);

        // An entry at exactly 0 is aged once more before it leaves.
        player.damagedEnemies[0].tempTimer = 0f;
        // Only a value below zero counts as expired: this call takes 0 to about -0.0167, and the
        // next one removes the entry.
        player.hadnleDamagedEnemiesTimer();
        Assert.Single(player.damagedEnemies);
        player.hadnleDamagedEnemiesTimer();
        Assert.Empty(player.damagedEnemies);
    }

    [Fact]
    public void Once_warm_a_spinning_tornado_allocates_nothing_per_frame()
    {
        using var rig = PlayerRig.Create();
        var player = rig.Player;
        rig.Enemy(1.5f);
        rig.Enemy(-2f);
        long spin = 0;
        // The first spins warm everything up (first calls, list growth); the third is measured.
        for (int round = 0; round < 3; round++)
        {
            player.ActivateUltiButton();
            player.UltiRun();
            // Cleared at the start of each round, so the final check sees the third spin only.
            spin = 0;
            while (player.tornadoOpen)
            {
                // The meter is started anew around each frame, which keeps the loop's own work and
                // the pause after the spin out of the sum.
                var meter = AllocationMeter.Start();
                rig.World.Frames(1);
                spin += meter.Bytes ?? 0;
            }
            rig.World.Seconds(1f);
        }
        Assert.Equal(0, spin);
    }

    [Fact]
    public void The_up_key_presses_the_armed_button_and_does_nothing_while_paused_or_unarmed()
    {
        using var gw = StartedLevel();
        var counter = gw.Find<ComboCounter>();
        var player = gw.Find<PlayerBehaviour>();
        gw.Host.Press(Key.Up);
        Assert.False(player.tornadoOpen);

        // Running up to and including the threshold gives the one extra hit that arms the button.
        // The condition is read again on each pass, so more hits may follow if arming moves the
        // counter on to a larger entry.
        for (int i = 0; i <= counter.CurrentThreshold; i++) counter.AddCombo();
        Assert.True(player.isUltiActive);
        var ui = gw.Find<InGameUI>();
        ui.PauseGame();
        gw.Host.Press(Key.Up);
        Assert.False(player.tornadoOpen);
        ui.ResumeGame();
        // The resumed game must neither act on the press made during the pause nor take Space for
        // the button's key.
        gw.Host.Press(Key.Space);
        Assert.False(player.tornadoOpen);

        gw.Host.Press(Key.Up);
        Assert.True(player.tornadoOpen);
        // The press empties the charge and takes the button's presses away.
        Assert.Equal(0, counter.counterForUltiFill);
        Assert.False(player.buttonUlti!.GetComponent<UIButton>()!.Interactable);
    }
}
