/*
 * Drives the level screen through a level's life: the starting tap, pause and resume, fast
 * forward, the next level or a retry, and both endings. Tests act through key presses, clicks or
 * direct calls, advance the world by frames or seconds, then read the screen, clock, saved values
 * and analytics. Much of the behaviour is delayed, so the frame counts sit just before and just
 * after the moment a panel closes or a scene loads. Smaller classes check the progress bar,
 * extreme window sizes and the end-of-level figures.
 */
using LaneBrawler.Engine;

namespace LaneBrawler.Game.Tests.Flow;

public class LevelFlowTests
{
    /// <summary>
    /// Looks the screen up on each call, so after a reload it gives the new scene's screen and not
    /// the dead one.
    /// </summary>
    private static InGameUI Ui(GameWorld g) => g.Find<InGameUI>();

    [Fact]
    public void AClickOnTheTapPanelStartsTheLevel()
    {
        using var g = GameWorld.Level();
        g.Frames(2);
        var ui = Ui(g);
        Assert.False(ui.levelStarted);
        Assert.True(ui.tapToStartPanel!.ActiveSelf);
        g.Host.Click(270, 600);
        g.Frames(1);
        Assert.True(ui.levelStarted);
        Assert.False(ui.tapToStartPanel.ActiveSelf);
        Assert.False(ui.levelFinished);
    }

    [Fact]
    public void PauseStopsTimeAndPhysicsAndResumeClosesThePanelLater()
    {
        using var g = GameWorld.Level();
        g.Frames(2);
        var ui = Ui(g);
        ui.PauseGame();
        g.Frames(1);
        Assert.Equal(0, g.World.Time.TimeScale);
        Assert.Equal(0, g.World.Time.FixedDeltaTime);
        Assert.Equal(0, g.World.PhysicsStepsLastFrame);
        Assert.True(ui.pausePanel!.ActiveSelf);
        // Thirty paused frames must leave the clock exactly where it was.
        float before = g.World.Time.Time;
        g.Frames(30);
        Assert.Equal(before, g.World.Time.Time);

        // Time returns at once but the panel stays a little longer: still open after 11 frames,
        // closed by the 13th.
        ui.ResumeGame();
        Assert.Equal(1, g.World.Time.TimeScale);
        Assert.Equal(0.02f, g.World.Time.FixedDeltaTime, 5);
        g.Frames(11);
        Assert.True(ui.pausePanel.ActiveSelf);
        g.Frames(2);
        Assert.False(ui.pausePanel.ActiveSelf);
        Assert.Equal([HapticPulse.Selection, HapticPulse.Selection], g.Haptics.Pulses);
    }

    /// <summary>
    /// The second pause falls before, around and after the frame in which the first resume closes
    /// its panel. That late close must not hide the panel of the new pause.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void PausingAgainSoonAfterAResumeKeepsThePanelForAsLongAsTheGameIsPaused(int framesBetween)
    {
        using var g = GameWorld.Level();
        g.Frames(2);
        var ui = Ui(g);
        g.Host.Press(Key.Escape);
        g.Host.Press(Key.Escape);
        Assert.Equal(1, g.World.Time.TimeScale);
        // Press runs a frame of its own, hence the minus one.
        g.Frames(framesBetween - 1);
        g.Host.Press(Key.Escape);
        // Long enough for a close left over from the first resume to have struck.
        g.Frames(60);
        Assert.Equal(0, g.World.Time.TimeScale);
        Assert.True(ui.pausePanel!.ActiveSelf, "the game is paused with no pause panel");
        g.Host.Press(Key.Escape);
        g.Frames(20);
        Assert.Equal(1, g.World.Time.TimeScale);
        Assert.False(ui.pausePanel.ActiveSelf);
    }

    [Fact]
    public void EveryFifthFastForwardPressTriplesTime()
    {
        using var g = GameWorld.Level();
        g.Frames(1);
        var ui = Ui(g);
        ui.PauseGame();
        for (int press = 1; press <= 10; press++)
        {
            // The fifth press left time at 3 and the panel closed. Both are put back, or press 6
            // would still read as a trigger.
            if (press == 6) { g.World.Time.SetTimeScale(1); ui.pausePanel!.SetActive(true); }
            ui.IncreaseTimeScale();
            bool trigger = press % 5 == 0;
            Assert.Equal(trigger, g.World.Time.TimeScale == 3);
            Assert.Equal(!trigger, ui.pausePanel!.ActiveSelf);
        }
        // The physics step scales with time: 0.02 * 3 = 0.06.
        Assert.Equal(0.06f, g.World.Time.FixedDeltaTime, 5);
    }

    [Fact]
    public void ADoublePressOfNextRaisesTheLevelOnceAndLoadsOnce()
    {
        using var g = GameWorld.Level();
        g.Frames(1);
        var ui = Ui(g);
        int loads = g.World.LoadCount;
        // The first call raises the level from 1 to 2 and starts the load; the two after it must
        // be ignored while that load is pending.
        ui.LoadNextLevel();
        ui.LoadNextLevel();
        ui.RestartLevel();
        Assert.Equal(2, SaveLoadManager.GetFakeLevel());
        // The load is delayed: none after 29 frames, exactly one after 31.
        g.Frames(29);
        Assert.Equal(loads, g.World.LoadCount);
        g.Frames(2);
        Assert.Equal(loads + 1, g.World.LoadCount);
        Assert.Equal(2, SaveLoadManager.GetFakeLevel());
        Assert.Equal("2", Ui(g).levelText!.Text);
    }

    [Fact]
    public void RetryReloadsWithoutRaisingTheLevel()
    {
        using var g = GameWorld.Level();
        g.Frames(1);
        int loads = g.World.LoadCount;
        Ui(g).RestartLevel();
        g.Frames(62);
        Assert.Equal(loads + 1, g.World.LoadCount);
        Assert.Equal(1, SaveLoadManager.GetFakeLevel());
        // The level reads as 1 although nothing was stored, so 1 is the default and a retry writes
        // no level.
        Assert.False(g.Prefs.HasKey("fakeLevel"));
    }

    /// <summary>
    /// Width over height picks the reference width: 0.51 gives 2560, 0.56 and 0.63 give 3000, and
    /// 0.75 gives 4100. The reference height stays 1440.
    /// </summary>
    [Theory]
    [InlineData(1000, 1600, 3000f)]
    [InlineData(1000, 1950, 2560f)]
    [InlineData(1200, 1600, 4100f)]
    [InlineData(540, 960, 3000f)]
    public void TheCanvasReferenceWidthFollowsTheScreenShape(int w, int h, float expected)
    {
        using var g = GameWorld.Level(width: w, height: h);
        g.Frames(2);
        Assert.Equal(new System.Numerics.Vector2(expected, 1440f), Ui(g).canvas!.ReferenceResolution);
    }

    [Fact]
    public void AFirstRunReportsLevelOneAndTheSequencesReportTheirEnds()
    {
        using var g = GameWorld.Level(developmentKeys: true);
        g.Frames(2);
        Assert.Contains(new AnalyticsEvent(AnalyticsKind.LevelStarted, 1), g.Analytics.Events);
        Assert.Equal("1", Ui(g).levelText!.Text);
        g.Host.Press(Key.F);
        Assert.Contains(new AnalyticsEvent(AnalyticsKind.LevelFailed, 1), g.Analytics.Events);
        Assert.True(Ui(g).levelFinished);
        g.Seconds(0.3f);
        Assert.True(Ui(g).levelFailPanel!.ActiveSelf);
        Assert.False(Ui(g).pauseButton!.ActiveSelf);
        // Exactly one of the holder's emojis is shown.
        Assert.Single(Ui(g).sadEmojisHolder!.Children, c => c.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The number of bursts is the smaller of prize and cap: 100 with a cap of 12 launches 12, 5
    /// launches 5, and 0 launches none.
    /// </summary>
    [Theory]
    [InlineData(0, 12, 0)]
    [InlineData(100, 12, 12)]
    [InlineData(5, 12, 5)]
    public void ThePrizeCountsUpAndLaunchesItsBurstsOnce(int prize, int cap, int bursts)
    {
        using var g = GameWorld.Level(developmentKeys: true);
        g.Frames(1);
        var ui = Ui(g);
        ui.levelEndPrizeMoney = prize;
        ui.maxLevelPrizeIconCount = cap;
        g.Host.Press(Key.C);
        Assert.Contains(new AnalyticsEvent(AnalyticsKind.LevelCompleted, 1), g.Analytics.Events);
        // By now the panel is open but the count has not begun; 1.5 seconds later it has reached
        // the full prize.
        g.Seconds(1.25f);
        Assert.True(ui.levelCompletePanel!.ActiveSelf);
        Assert.Equal("0", ui.prizeMoneyText!.Text);
        g.Seconds(1.5f);
        Assert.Equal("+" + prize, ui.prizeMoneyText.Text);
        Assert.Equal(bursts, ui.PrizeBursts);
    }
}

public class LevelProgressTests
{
    /// <summary>
    /// Progress is (stage + dead / inStage) / stages, for example (1 + 2/4) / 2 = 0.75. An empty
    /// stage adds no fraction, and zero stages give 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0, 4, 0f)]
    [InlineData(0, 2, 2, 4, 0.25f)]
    [InlineData(1, 2, 2, 4, 0.75f)]
    [InlineData(1, 2, 0, 0, 0.5f)]
    [InlineData(2, 2, 0, 3, 1f)]
    [InlineData(0, 0, 0, 0, 0f)]
    public void TheBarShowsClearedStagesAndTheStageUnderWay(int stage, int stages, int dead, int inStage, float expected)
    {
        var creator = new EnemyCreator { stageCount = stage, totalStageCount = stages, totalDeadEnemyCount = dead, createdTotalWaveEnemy = inStage };
        Assert.Equal(expected, LevelProgressView.Progress(creator), 4);
    }
}

public class OddScreenTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2400, 300)]
    [InlineData(240, 2600)]
    public void OddScreenSizesPlayWithoutAFault(int width, int height)
    {
        using var g = GameWorld.Level(width: width, height: height);
        g.Frames(2);
        g.Host.Click(width / 2f, height / 2f);
        for (int i = 0; i < 20; i++)
        {
            g.Host.Click(i % 2 == 0 ? width * 0.9f : width * 0.1f, height * 0.6f);
            g.Frames(8);
        }
        Assert.True(g.Find<InGameUI>().levelStarted);
    }
}

public class LevelSummaryTests
{
    /// <summary>
    /// The base is 50 plus 5 for each level after the first: level 10 gives 50 + 9 * 5 = 95, and a
    /// boss doubles it to 190.
    /// </summary>
    [Theory]
    [InlineData(1, false, 50L)]
    [InlineData(2, false, 55L)]
    [InlineData(10, false, 95L)]
    [InlineData(10, true, 190L)]
    public void The_prize_grows_with_the_level_and_a_boss_level_pays_double(int level, bool boss, long prize)
    {
        using var g = GameWorld.Level();
        g.Frames(1);
        Assert.Equal(prize, g.Find<InGameUI>().BasePrize(level, boss));
    }

    [Fact]
    public void The_complete_screen_lists_the_levels_figures_and_marks_those_that_beat_the_earlier_best()
    {
        // The stored best holds five figures in the order of LevelResultFigures; the third is the
        // hits taken and the fifth the prize.
        using var g = GameWorld.Level(developmentKeys: true, prepare: p => p.SetString("levelBest_1", "0,0,3,0,10"));
        g.Frames(2);
        var ui = g.Find<InGameUI>();
        ui.StartLevel();
        g.Frames(1);
        // One hit makes the third figure 1, against a stored 3.
        g.Find<PlayerBehaviour>().takeDamage(1f, null, System.Numerics.Vector3.Zero, hitType.rightPush);
        g.Host.Press(Key.C);
        g.Seconds(2.5f);
        Assert.Equal(new InGameUI.LevelResultFigures(0, 0, 1, 0, 50), ui.Summary);
        // Four texts but five marks: the prize has a mark without a text in this list.
        Assert.Equal(new[] { "0", "0", "1", "0" }, ui.summaryTexts.Select(t => t!.Text));
        // Fewer hits (1 < 3) and a larger prize (50 > 10) beat the earlier best; equal kills do not.
        Assert.Equal(new[] { false, false, true, false, true }, ui.bestMarks.Select(m => m!.ActiveSelf));
        Assert.Equal("0,0,1,0,50", g.Prefs.GetString("levelBest_1"));
    }

    [Fact]
    public void A_first_completion_marks_nothing_and_keeps_its_result()
    {
        using var g = GameWorld.Level(developmentKeys: true);
        g.Frames(2);
        g.Host.Press(Key.C);
        g.Seconds(2.5f);
        // With no stored best there is nothing to beat, so even the prize of 50 gets no mark.
        Assert.All(g.Find<InGameUI>().bestMarks, m => Assert.False(m!.ActiveSelf));
        Assert.Equal("0,0,0,0,50", g.Prefs.GetString("levelBest_1"));
    }
}
