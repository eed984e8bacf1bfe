/*
 * Exercises the strip of stage boxes, its pointer and its wave banner through CounterWaveWriter.
 * The fixture tests build a small scene, find the writer and call OnlySetWave, LoadWave or
 * CompleteWaveAnim on it directly, then read colours, active flags, positions and text. The last
 * test plays the real level scene, so there the same changes come from the game's own flow. Stage
 * indexes passed to OnlySetWave and LoadWave start at zero, while CompleteWaveAnim prints the
 * number it is given.
 */
using System.Numerics;
using LaneBrawler.Content;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Animation;
using LaneBrawler.Engine.UI;

namespace LaneBrawler.Game.Tests.Flow;

public class WaveStripTests
{
    /// <summary>The level's strip over a wave set of <paramref name="stages"/> stages, the boss ones as given.</summary>
    private static GameWorld Strip(int stages, params int[] bossStages)
    {
        var db = new WaveDBSO { multiplierPerstage = 0, increasePerStageCount = 1 };
        // One wave set holds the whole level, with a single regular enemy per stage. The boss
        // indexes start at zero, so Strip(3, 2) makes the last of three stages the boss stage.
        db.waveSet.Add(new WaveSet
        {
            stages = Enumerable.Range(0, stages)
                .Select(i => new StageSet { enemies = [new enemySet { typ = enemyType.regularEnemy }], isBoosScene = bossStages.Contains(i) })
                .ToArray(),
        });
        return GameWorld.Fixture(scene =>
        {
            // The manager goes in with its wave database already set, so the stage count is there
            // by the time the strip is built.
            scene.Create<GameManager>("GameManager").waveDB = db;
            var canvas = scene.Create("Canvas");
            canvas.AddComponent<Canvas>().ReferenceResolution = new Vector2(3000, 1440);
            canvas.AddComponent<UIRect>().Stretch();
            LevelScene.WaveStrip(scene, canvas.Transform);
        });
    }

    /// <summary>
    /// An entry's colorBase is the fill image; its parent object is the box, which carries the
    /// rect, the frame image and the animator.
    /// </summary>
    private static SceneObject Box(CounterWaveWriter w, int i) => w.colorBase[i].colorBase!.Transform.Parent!.SceneObject;
    private static float X(SceneObject o) => o.GetComponent<UIRect>()!.AnchoredPosition.X;

    /// <summary>
    /// The two widths fit 52 plus 32 per stage: 52 + 5 × 32 = 212 and 52 + 2 × 32 = 116.
    /// </summary>
    [Theory]
    [InlineData(5, 212f)]
    [InlineData(2, 116f)]
    public void TheStripIsSizedToTheLevelAndHidesTheBoxesPastIt(int stages, float width)
    {
        using var g = Strip(stages);
        var w = g.Find<CounterWaveWriter>();
        // Read before any wave is set, so the width has to come from building the scene alone.
        Assert.Equal(new Vector2(width, 95f), w.GetComponent<UIRect>()!.SizeDelta);
        w.OnlySetWave(0);
        for (int i = 0; i < w.colorBase.Length; i++) Assert.Equal(i < stages, Box(w, i).ActiveSelf);
    }

    [Fact]
    public void ClearedStagesAreGreenTheCurrentBlueAndPoppedUnderThePointer()
    {
        using var g = Strip(5);
        var w = g.Find<CounterWaveWriter>();
        g.Frames(1);
        // Sampled before a wave is set, to prove below that the stages ahead keep their starting
        // colour.
        var ahead = w.colorBase[4].colorBase!.Color;
        w.OnlySetWave(2);
        Assert.Equal(w.greenClr, w.colorBase[0].colorBase!.Color);
        Assert.Equal(w.greenClr, w.colorBase[1].colorBase!.Color);
        Assert.Equal(w.blueClr, w.colorBase[2].colorBase!.Color);
        Assert.Equal(ahead, w.colorBase[3].colorBase!.Color);
        Assert.Equal(ahead, w.colorBase[4].colorBase!.Color);
        // With stage 2 current, the cleared and the current box have their own markers off and the
        // next one ahead has its marker on; the shared pointer stands at the current box instead.
        Assert.False(w.colorBase[1].pointer!.ActiveSelf);
        Assert.False(w.colorBase[2].pointer!.ActiveSelf);
        Assert.True(w.colorBase[3].pointer!.ActiveSelf);
        Assert.Equal(X(Box(w, 2)), X(w.pointer!));
        // The trigger is still pending here because no frame has run since OnlySetWave. The frames
        // that follow let the animator consume it and enter the pop state, so this check cannot
        // move below them.
        Assert.True(Box(w, 2).GetComponent<Animator>()!.IsTriggerSet(CounterWaveWriter.PopTrigger));
        g.Frames(3);
        Assert.Equal(HudPopView.StateName, Box(w, 2).GetComponent<Animator>()!.GetLayerInfo(0).StateName);
        Assert.True(Box(w, 2).Transform.LocalScale.X > 1.05f);
        Assert.Equal(1f, Box(w, 1).Transform.LocalScale.X);
    }

    /// <summary>
    /// The boss is stage 2 of 0 to 2, so current 0 leaves it ahead, 2 makes it current, and 3, one
    /// past the end, makes it cleared.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void ABossBoxIsLargerAndKeepsItsMarkerWhetherAheadCurrentOrCleared(int current)
    {
        using var g = Strip(3, 2);
        var w = g.Find<CounterWaveWriter>();
        w.OnlySetWave(current);
        var boss = w.colorBase[2];
        Assert.True(boss.isBoss);
        Assert.True(boss.pointer!.ActiveSelf);
        Assert.Same(w.fill2, boss.colorBase!.Sprite);
        Assert.Same(w.box2, Box(w, 2).GetComponent<UIImage>()!.Sprite);
        Assert.Equal(CounterWaveWriter.BossBoxSize, Box(w, 2).GetComponent<UIRect>()!.SizeDelta);
        Assert.False(w.colorBase[1].isBoss);
    }

    [Fact]
    public void ACurrentStageWithoutABoxPutsThePointerAtZero()
    {
        using var g = Strip(3);
        var w = g.Find<CounterWaveWriter>();
        w.OnlySetWave(1);
        // A non-zero position first, so that the zero below shows a real move and not the starting
        // value.
        Assert.NotEqual(0f, X(w.pointer!));
        w.OnlySetWave(7);
        Assert.Equal(0f, X(w.pointer!));
    }

    [Fact]
    public void TheBannerAnnouncesTheNextStageHalfASecondLaterAndItsEndAtOnce()
    {
        using var g = Strip(3);
        var w = g.Find<CounterWaveWriter>();
        var text = w.waveAnim!.GetComponentInChildren<UIText>()!;
        g.Frames(1);
        // Text and box colours change inside the call, with no frame between; only the banner's
        // pop is delayed.
        w.LoadWave(1);
        Assert.Equal(" WAVE <size=95><color=#00D1FF>2</color></size> IS COMING!", text.Text);
        Assert.Equal(w.blueClr, w.colorBase[1].colorBase!.Color);
        // 0.45 s stops just short of the half second and the further 0.1 s crosses it, which
        // brackets the delay between 0.45 and 0.55 s.
        g.Seconds(0.45f);
        Assert.NotEqual(HudPopView.StateName, w.waveAnim.GetLayerInfo(0).StateName);
        g.Seconds(0.1f);
        Assert.Equal(HudPopView.StateName, w.waveAnim.GetLayerInfo(0).StateName);

        w.CompleteWaveAnim(1);
        Assert.Equal("WAVE <size=95><color=#00D1FF>1</color></size> COMPLETED!", text.Text);
        // Checked without running a frame, so the end of a wave has to set the trigger in the call
        // itself, unlike LoadWave.
        Assert.True(w.waveAnim.IsTriggerSet(CounterWaveWriter.PopTrigger));
        // The number is drawn large and in the banner's own blue.
        var number = text.Runs.Single(r => r.Text.SequenceEqual("1"));
        Assert.Equal(95f, number.Size);
        Assert.Equal(new Color(0, 0xD1 / 255f, 1f), number.Color);
    }

    [Fact]
    public void WithoutAStripInTheSceneTheAccessorMakesAnUnnamedOne()
    {
        using var g = GameWorld.Fixture(_ => { });
        // The scene is empty, so the accessor has to make the writer, and it must return that same
        // one afterwards. No strip or banner was built for it, so the three calls below pass only
        // if they cope without them.
        var w = CounterWaveWriter.GetInstance();
        Assert.Equal("", w.SceneObject.Name);
        Assert.Same(w, CounterWaveWriter.GetInstance());
        w.OnlySetWave(0);
        w.LoadWave(0);
        w.CompleteWaveAnim(1);
    }

    [Fact]
    public void TheSpawnerAnnouncesEachStageAndItsEnd()
    {
        using var g = GameWorld.Level();
        // The tutorial steps are marked in the save before the first frames run and before the
        // level starts.
        foreach (var step in new[] { "move", "punch", "dashEnemy", "tornado" }) SaveLoadManager.SetTutorial(step, true);
        g.Frames(2);
        var w = g.Find<CounterWaveWriter>();
        var text = w.waveAnim!.GetComponentInChildren<UIText>()!;
        Assert.Equal(w.blueClr, w.colorBase[0].colorBase!.Color);
        g.Find<InGameUI>().StartLevel();
        g.Seconds(0.3f);
        Assert.Equal(string.Format(CounterWaveWriter.ComingFormat, 1), text.Text);

        var creator = g.Find<EnemyCreator>();
        var player = g.Find<PlayerBehaviour>();
        // The condition also does the work: at each check it deals 1000 damage to every enemy that
        // is alive and able to start, until the stage count rises. The limit of 1800 frames is 30
        // s of game time, after which the result is false and the assertion below reports it.
        bool cleared = g.RunUntil(() =>
        {
            foreach (var e in g.Scene.FindAll<EnemyBehaviour>())
                if (!e.isDead && e.canStart) e.TakeDamageTornado(1000f, player.Transform.Position, hitType.rightPush);
            return creator.stageCount >= 1;
        }, 30 * 60);
        Assert.True(cleared, "the first stage never completed");
        Assert.Equal(string.Format(CounterWaveWriter.CompletedFormat, 1), text.Text);
        // The completed text is replaced by the next stage's announcement within this time, and
        // the boxes and pointer move on with it.
        g.Seconds(1.5f);
        Assert.Equal(string.Format(CounterWaveWriter.ComingFormat, 2), text.Text);
        Assert.Equal(w.greenClr, w.colorBase[0].colorBase!.Color);
        Assert.Equal(w.blueClr, w.colorBase[1].colorBase!.Color);
        Assert.Equal(X(Box(w, 1)), X(w.pointer!));
    }
}
