/*
 * Plays the tutorial in a simulated game: each test taps the screen or sets up enemies, steps
 * frames or seconds, then reads the hint text, the hand's state and the saved step flags. Level
 * worlds run the real opening, in which a tap on the middle column starts the level, while the
 * fixture from Lesson is a bare scene already marked as started. Progress is kept as named flags
 * ("move", "punch", "dashEnemy", "tornado"), so a test reaches a later lesson by setting the
 * earlier flags before the level or the frames run.
 */
using System.Numerics;
using LaneBrawler.Content;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Animation;
using LaneBrawler.Engine.UI;

namespace LaneBrawler.Game.Tests.Tutorial;

public sealed class TutorialTests
{
    /// <summary>
    /// Taps are given in these pixels: 270 is the middle column, 90 and 100 lie on the left half
    /// and 450 on the right. Tests that pass Level no size presume this one.
    /// </summary>
    private const int Width = 540, Height = 960;

    private static void Tap(GameWorld gw, float x) => gw.Host.Click(x, Height * 0.6f);

    /// <summary>
    /// The text outlives its lesson, because a finished line only fades, so an unchanged hint does
    /// not prove that it is still visible.
    /// </summary>
    private static string Hint(GameWorld gw) => gw.Find<TutorialManager>().textExplain!.Text;

    [Fact]
    public void The_move_flag_comes_1_5_s_after_the_left_press_and_only_then_the_first_stage()
    {
        using var gw = GameWorld.Level(seed: 3);
        gw.Frames(2);
        Tap(gw, Width / 2f);
        Assert.True(gw.Find<InGameUI>().levelStarted);
        // Brackets the first hint's delay: still empty at 0.45 s, shown 0.1 s later, so it comes
        // about half a second after the start.
        gw.Seconds(0.45f);
        Assert.Equal("", Hint(gw));
        // A tap on the left before the first hint does nothing for the lesson.
        Tap(gw, 100);
        gw.Seconds(0.1f);
        Assert.Equal(TutorialManager.MoveRightText, Hint(gw));
        Assert.True(gw.Find<TutorialManager>().handAnim!.ActiveSelf);

        // The lesson wants the right half first and the left half second. The right press swaps
        // the text, and the left press hides the hand and starts the 1.5 s measured below.
        Tap(gw, 450);
        Assert.Equal(TutorialManager.MoveLeftText, Hint(gw));
        Tap(gw, 90);
        Assert.False(gw.Find<TutorialManager>().handAnim!.ActiveSelf);
        float pressed = gw.World.Time.Time;

        Assert.True(gw.RunUntil(() => SaveLoadManager.GetTutorial("move"), 200));
        // The slack is there because the flag can only be seen between frames, not at the exact
        // moment.
        Assert.InRange(gw.World.Time.Time - pressed, 1.5f - 0.02f, 1.5f + 0.02f);
        // Read in the very frame the flag appears: neither box nor enemy may exist yet, which
        // shows that the stage waits for the flag.
        Assert.Empty(gw.Scene.FindAll<PunchingBag>());
        Assert.Empty(gw.Scene.FindAll<EnemyBehaviour>());
        // The first stage's enemy comes a few tenths of a second later.
        Assert.True(gw.RunUntil(() => gw.Scene.FindAll<EnemyBehaviour>().Count > 0, 60));
    }

    [Fact]
    public void A_press_on_the_middle_column_advances_no_step()
    {
        using var gw = GameWorld.Level(seed: 3);
        gw.Frames(2);
        Tap(gw, Width / 2f);
        gw.Seconds(0.6f);
        Assert.Equal(TutorialManager.MoveRightText, Hint(gw));
        Tap(gw, Width / 2);
        Assert.Equal(TutorialManager.MoveRightText, Hint(gw));
        // One pixel past the middle, 271, already counts as the right half, while 270 belongs to
        // neither.
        Tap(gw, Width / 2 + 1);
        Assert.Equal(TutorialManager.MoveLeftText, Hint(gw));
        Tap(gw, Width / 2);
        // Longer than the 1.5 s a counted left press needs to record the step, so a flag set by
        // the middle press would show up here.
        gw.Seconds(2f);
        Assert.Equal(TutorialManager.MoveLeftText, Hint(gw));
        Assert.False(SaveLoadManager.GetTutorial("move"));
    }

    [Fact]
    public void With_every_step_done_nothing_is_shown()
    {
        using var gw = GameWorld.Level(seed: 3, prepare: p =>
        {
            // Written straight into the preferences before the level is built, so the keys must
            // match those SaveLoadManager reads, such as "_tutorialmove".
            foreach (var step in new[] { "move", "punch", "dashEnemy", "tornado" }) p.SetInt("_tutorial" + step, 1);
        });
        gw.Frames(2);
        Tap(gw, Width / 2f);
        // Far past the half second after which the first hint would otherwise appear.
        gw.Seconds(3f);
        Assert.Equal("", Hint(gw));
        Assert.False(gw.Find<TutorialManager>().handAnim!.ActiveSelf);
    }

    /// <summary>The tutorial with its hand and text, a player at the origin and a started level.</summary>
    private static GameWorld Lesson(params string[] done)
    {
        var gw = GameWorld.Fixture(scene =>
        {
            scene.Create<PlayerBehaviour>("Player");
            var ui = scene.Create<InGameUI>("UI");
            ui.levelStarted = true;
            ui.developmentKeys = true;
            var canvas = scene.Create("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<UIRect>().Stretch();
            TutorialView.Build(scene, canvas);
        });
        // Done steps and screen size go in before the frames below, so that the tutorial picks its
        // lesson, and the taps their half, from these values.
        foreach (var step in done) SaveLoadManager.SetTutorial(step, true);
        gw.Host.Input.SetScreenSize(Width, Height);
        gw.Frames(2);
        return gw;
    }

    /// <summary>
    /// The animator's leftClick and rightClick flags tell which half the hand is asking the player
    /// to tap.
    /// </summary>
    private static Animator Hand(GameWorld gw) => gw.Find<TutorialManager>().handAnim!.GetComponent<Animator>()!;

    [Theory]
    [InlineData(0f, true)]
    [InlineData(-2f, true)]
    [InlineData(2f, false)]
    public void The_punch_hint_points_at_the_enemy_and_one_at_the_players_x_counts_as_left(float x, bool left)
    {
        using var gw = Lesson("move");
        gw.Scene.Instantiate(EnemyTemplates.For(enemyType.regularEnemy)!, new Vector3(x, 0, 0), Quaternion.Identity);
        gw.Frames(3);
        Assert.Equal(TutorialManager.PunchText, Hint(gw));
        Assert.Equal(left, Hand(gw).GetBool("leftClick"));
        Assert.Equal(!left, Hand(gw).GetBool("rightClick"));

        // A press on the other half does not count; each of the two passes needs a press of its own.
        Tap(gw, left ? 450 : 90);
        Assert.Equal(left, Hand(gw).GetBool("leftClick"));
        Tap(gw, left ? 90 : 450);
        gw.Frames(1);
        // One matching press is only the first pass, so the hand stays; the second press takes it
        // away.
        Assert.True(gw.Find<TutorialManager>().handAnim!.ActiveSelf);
        Tap(gw, left ? 90 : 450);
        Assert.False(gw.Find<TutorialManager>().handAnim!.ActiveSelf);
        // Leaves room for a delay like the 1.5 s of the move step before the flag is read.
        gw.Seconds(1.6f);
        Assert.True(SaveLoadManager.GetTutorial("punch"));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(360, 640)]
    public void The_hint_hand_taps_its_half_without_covering_the_enemy_it_points_at(int width, int height)
    {
        using var gw = GameWorld.Level(width: width, height: height);
        SaveLoadManager.SetTutorial("move", true);
        gw.Frames(2);
        // Started by a direct call because the tap helper's positions fit only the 540 by 960
        // screen.
        gw.Find<InGameUI>().StartLevel();
        var manager = gw.Find<TutorialManager>();
        Assert.True(gw.RunUntil(() => manager.textExplain!.Text == TutorialManager.PunchText, 600));
        var enemy = gw.Find<EnemyBehaviour>();
        var camera = gw.Scene.FindWithTag(GameLayers.MainCamTag)!.GetComponent<LaneBrawler.Engine.Rendering.Camera>()!;
        gw.Frames(2); // the hand moves over its half as its tapping state begins
        for (int frame = 0; frame < 40; frame++)
        {
            gw.Frames(1);
            var hand = manager.handAnim!.GetComponent<UIRect>()!;
            Assert.True(hand.SceneObject.ActiveSelf);
            var rect = hand.ScreenRect;
            // An enemy level with the hero gives false on both sides, which agrees with the rule
            // that equal x counts as left.
            Assert.Equal(enemy.Transform.Position.X > gw.Find<PlayerBehaviour>().Transform.Position.X, rect.Center.X > width / 2f);
            // Projects points up the enemy's height, 0.2 apart from its position to about 2.6,
            // into screen pixels. This repeats each frame because enemy and hand can both move.
            for (float y = 0f; y <= 2.6f; y += 0.2f)
            {
                var p = camera.WorldToScreenPoint(enemy.Transform.Position + new Vector3(0, y, 0));
                Assert.False(rect.Contains(new Vector2(p.X, p.Y)), $"the hand covers the enemy at height {y}");
            }
        }
    }

    /// <summary>The first level after the move lesson, run until the punch hint shows.</summary>
    private static GameWorld PunchLesson()
    {
        // Returns at the moment the punch hint appears, so callers can time the grace period from
        // there. The move flag must be set before the level starts, or the move lesson would come
        // first.
        var gw = GameWorld.Level(seed: 5);
        SaveLoadManager.SetTutorial("move", true);
        gw.Frames(2);
        gw.Find<InGameUI>().StartLevel();
        Assert.True(gw.RunUntil(() => Hint(gw) == TutorialManager.PunchText, 600));
        return gw;
    }

    private static float HeroHp(GameWorld gw) => gw.Find<PlayerBehaviour>().pHp!.getHPRatio();

    [Fact]
    public void During_the_punch_lesson_no_enemy_strikes_for_six_seconds_while_the_hero_waits()
    {
        using var gw = PunchLesson();
        var tutorial = gw.Find<TutorialManager>();
        var enemy = gw.Find<EnemyBehaviour>();
        Assert.True(tutorial.HoldingStrikes);
        // The enemy walks up and stands in front of the hero, but holds its punch.
        gw.Seconds(TutorialManager.PunchLessonGraceSeconds - 0.2f);
        // Shows that the enemy has arrived, so the full health below comes from the held punch and
        // not from distance.
        Assert.True(MathF.Abs(enemy.Transform.Position.X - gw.Find<PlayerBehaviour>().Transform.Position.X) < 2.5f);
        Assert.Equal(1f, HeroHp(gw));
        // Then the grace is over and it strikes.
        gw.Seconds(0.3f);
        Assert.False(tutorial.HoldingStrikes);
        Assert.False(enemy.isStopped);
        Assert.True(gw.RunUntil(() => HeroHp(gw) < 1f, 300));
    }

    [Fact]
    public void A_landed_punch_ends_the_punch_lessons_grace_at_once()
    {
        using var gw = PunchLesson();
        var tutorial = gw.Find<TutorialManager>();
        var enemy = gw.Find<EnemyBehaviour>();
        var hero = gw.Find<PlayerBehaviour>();
        // Waits until the enemy is 0.2 inside the hero's reach, so that the punch tapped next can
        // land.
        Assert.True(gw.RunUntil(() => MathF.Abs(enemy.Transform.Position.X - hero.Transform.Position.X) < hero._attackRange - 0.2f, 300));
        float since = gw.World.Time.Time;
        Tap(gw, enemy.Transform.Position.X > hero.Transform.Position.X ? 450 : 90);
        // A combo peak above zero is the sign that the punch hit; the frame after it lets the
        // tutorial react.
        Assert.True(gw.RunUntil(() => gw.Find<ComboCounter>().ComboPeak > 0, 60));
        gw.Frames(1);
        Assert.False(tutorial.HoldingStrikes);
        Assert.False(enemy.isStopped);
        // The clock started at the tap, so this limits the time from press to release, not the
        // enemy's approach.
        Assert.True(gw.World.Time.Time - since < 2f);
    }

    [Fact]
    public void A_hammer_enemy_destroyed_while_watched_hands_the_dodge_lesson_to_the_next_one()
    {
        using var gw = Lesson("move", "punch");
        var hammer = EnemyTemplates.For(enemyType.fatHammerEnemy)!;
        var far = gw.Scene.Instantiate(hammer, new Vector3(6f, 0, 0), Quaternion.Identity);
        // At 6 units the hammer enemy is too far off to bring up the dodge hint, yet it has a full
        // second to be noticed before it is destroyed.
        gw.Seconds(1f);
        Assert.NotEqual(TutorialManager.DodgeText, Hint(gw));
        gw.Scene.Destroy(far);
        gw.Seconds(1f);

        gw.Scene.Instantiate(hammer, new Vector3(-2f, 0, 0), Quaternion.Identity);
        gw.Frames(3);
        Assert.Equal(TutorialManager.DodgeText, Hint(gw));
        // The hint points away from the hammer.
        Assert.True(Hand(gw).GetBool("rightClick"));
        Tap(gw, 450);
        gw.Frames(1);
        Tap(gw, 450);
        gw.Seconds(1.6f);
        Assert.True(SaveLoadManager.GetTutorial("dashEnemy"));
        // Finishing the dodge lesson must leave the tornado step open.
        Assert.False(SaveLoadManager.GetTutorial("tornado"));
    }

    [Fact]
    public void The_tornado_hint_shows_while_the_button_is_armed_leaves_at_the_press_and_the_disarm_records_the_step()
    {
        // The dodge step is left undone on purpose: the tornado hint needs the punch step but does
        // not wait for the dodge.
        using var gw = Lesson("move", "punch");
        var pointer = gw.Find<TutorialManager>().tornadoHand!;
        var player = gw.Find<PlayerBehaviour>();
        gw.Frames(2);
        Assert.False(pointer.ActiveSelf);

        player.ActivateUltiButton();
        gw.Frames(2);
        Assert.True(pointer.ActiveSelf);
        player.UltiRun();
        gw.Frames(2);
        // The spin starts at the press: the pointer leaves with it, over a button that no longer takes presses.
        Assert.False(pointer.ActiveSelf);
        Assert.True(player.isUltiActive);
        Assert.False(SaveLoadManager.GetTutorial("tornado"));
        // Long enough for the spin to end. The step is recorded by then, though it was still open
        // just after the press.
        gw.Seconds(0.6f);
        Assert.False(player.isUltiActive);
        Assert.False(pointer.ActiveSelf);
        Assert.True(SaveLoadManager.GetTutorial("tornado"));
    }

    [Fact]
    public void An_armed_tornado_before_the_punch_lesson_shows_no_hint()
    {
        using var gw = Lesson("move");
        var player = gw.Find<PlayerBehaviour>();
        player.ActivateUltiButton();
        gw.Seconds(1f);
        Assert.False(gw.Find<TutorialManager>().tornadoHand!.ActiveSelf);
        Assert.False(SaveLoadManager.GetTutorial("tornado"));
    }

    [Theory]
    [InlineData(Key.C)]
    [InlineData(Key.F)]
    public void A_level_that_ends_while_the_tornado_is_armed_hides_the_hint_and_leaves_the_step_open(Key end)
    {
        using var gw = Lesson("move", "punch");
        var pointer = gw.Find<TutorialManager>().tornadoHand!;
        gw.Find<PlayerBehaviour>().ActivateUltiButton();
        gw.Frames(2);
        Assert.True(pointer.ActiveSelf);
        gw.Host.Press(end);
        gw.Seconds(1f);
        Assert.False(pointer.ActiveSelf);
        // The step stays open because the tornado was armed but never used.
        Assert.False(SaveLoadManager.GetTutorial("tornado"));
    }

    [Fact]
    public void A_finished_lessons_line_fades_out_and_keeps_its_text()
    {
        using var gw = GameWorld.Level(seed: 3);
        gw.Frames(2);
        Tap(gw, Width / 2f);
        // About half a second until the hint appears plus one whole fade, so the line is fully
        // opaque when checked.
        gw.Seconds(0.6f + HintTextFade.FadeSeconds);
        var fade = gw.Scene.Find("TutorialText")!.GetComponent<HintTextFade>()!;
        Assert.Equal(1f, fade.Alpha);
        Tap(gw, 450);
        Tap(gw, 90);
        gw.Seconds(HintTextFade.FadeSeconds / 2);
        // Half a fade should give roughly 0.5; the wide range leaves the curve and the frame
        // timing free.
        Assert.InRange(fade.Alpha, 0.2f, 0.8f);
        gw.Seconds(HintTextFade.FadeSeconds / 2 + 0.05f);
        Assert.Equal(0f, fade.Alpha);
        Assert.Equal(0f, gw.Find<TutorialManager>().textExplain!.Tint.A);
        Assert.Equal(TutorialManager.MoveLeftText, Hint(gw));
    }

    [Fact]
    public void The_hand_gives_way_to_a_wave_banner_and_comes_back_after_it()
    {
        using var gw = GameWorld.Level(seed: 3);
        gw.Frames(2);
        Tap(gw, Width / 2f);
        gw.Seconds(0.6f);
        var hand = gw.Find<TutorialManager>().handAnim!;
        var yield = hand.GetComponent<HintYield>()!;
        Assert.Equal(1f, yield.Shown);
        var banner = gw.Scene.Find("WaveBanner")!;
        // Fires the banner through its animator, without waiting for a wave to bring it up.
        banner.GetComponent<Animator>()!.SetTrigger(HudPopView.StateName);
        gw.Seconds(HintYield.Seconds + 0.05f);
        Assert.True(banner.GetComponent<HudPopView>()!.IsShowing);
        Assert.Equal(0f, yield.Shown);
        // The hand gives way by shrinking to nothing, a separate matter from the active flag with
        // which the tutorial shows or hides it.
        Assert.Equal(0f, hand.Transform.LocalScale.X);
        // Covers both the rest of the banner's showing and the hand's return to full size.
        gw.Seconds(2.2f);
        Assert.False(banner.GetComponent<HudPopView>()!.IsShowing);
        Assert.Equal(1f, yield.Shown);
        Assert.True(hand.ActiveSelf);
    }
}
