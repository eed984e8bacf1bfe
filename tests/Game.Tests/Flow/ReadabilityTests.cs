/*
 * Measures what the player can read on screen, using the real scene's camera, canvases and
 * colliders in place of screenshots. Layout turns world and canvas sizes into pixels for a given
 * window, so health bars and small text can be compared across shapes. Other tests spawn floating
 * texts, a boss or fast-forward presses, let some frames pass, then check positions, radii, texts
 * and visibility. Most limits are ratios or minimum distances, so art may change within them.
 */
using System.Numerics;
using LaneBrawler.Content;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Rendering;
using LaneBrawler.Engine.UI;

namespace LaneBrawler.Game.Tests.Flow;

/// <summary>What a player sees of the fight: sizes on screen at the window shapes the game supports.</summary>
public class ReadabilityTests
{
    /// <summary>The hero's health bar, as the renderer lays it out, beside the hero's own height on screen.</summary>
    private static (float barToHero, float numberPixels, float badgeCaptionPixels) Layout(int width, int height)
    {
        using var g = GameWorld.Level(width: width, height: height);
        g.Frames(2);
        var camera = g.Scene.FindWithTag(GameLayers.MainCamTag)!.GetComponent<Camera>()!;
        var player = g.Find<PlayerBehaviour>();
        var hp = player.GetComponentInChildren<HpBehaviour>()!;
        var bar = hp.SceneObject.GetComponentInChildren<Canvas>()!;
        // Pixels per world unit at the bar's place before this camera. It converts the bar's width
        // and the hit point number, which both live on a canvas in the world.
        float ppu = bar.WorldPixelsPerUnit(camera);
        var visual = bar.Transform.Find("Visual")!.SceneObject.GetComponent<UIRect>()!;
        float barPixels = visual.Rect.Width * ppu;
        var feet = camera.WorldToScreenPoint(player.Transform.Position);
        // The head is taken as 2.4 units above the feet.
        var head = camera.WorldToScreenPoint(player.Transform.Position + new Vector3(0, 2.4f, 0));
        // Screen Y grows downward, so the feet have the larger value and the difference is
        // positive.
        float heroPixels = feet.Y - head.Y;

        var caption = g.Scene.Find("LevelCaption")!.GetComponent<UIText>()!;
        // The caption lies on a scaled screen canvas, so its pixels come from the canvas's scale
        // factor and not from the camera.
        float captionPixels = caption.FontSize * caption.GetComponentInParent<Canvas>()!.ScaleFactor;
        return (barPixels / heroPixels, hp.textMeshHP!.FontSize * ppu, captionPixels);
    }

    [Fact]
    public void HealthBarsKeepTheirSizeBesideTheFightersAtEveryWindowShape()
    {
        var portrait = Layout(540, 960);
        foreach (var (w, h) in new[] { (1280, 720), (360, 640) })
        {
            var other = Layout(w, h);
            // Ratios are compared, not pixels, since the hero's own size on screen changes with
            // the window. The bar may differ from portrait by 5 percent.
            Assert.InRange(other.barToHero / portrait.barToHero, 0.95f, 1.05f);
        }
        Assert.InRange(portrait.barToHero, 0.5f, 1f);
    }

    [Fact]
    public void HitPointNumbersAreAtLeastTheLevelBadgesSmallTextInASmallWindow()
    {
        var small = Layout(360, 640);
        Assert.True(small.numberPixels >= small.badgeCaptionPixels,
            $"the hit points are {small.numberPixels:0.0} px, the badge's caption {small.badgeCaptionPixels:0.0} px");
    }

    [Fact]
    public void TheTextsOfOneKillPartWaysAboveTheBarAndTheWarningDrawsOnTop()
    {
        using var g = GameWorld.Fixture(_ => { });
        var anchor = new Vector3(0, 2.5f, 0);
        // As an enemy's last hit and its death place them: the damage number and the experience.
        var damage = FloatingText.Spawn(g.Scene, FloatingTexts.DamageNumber, anchor - Vector3.UnitZ * 0.75f, "10")!;
        var exp = FloatingText.Spawn(g.Scene, FloatingTexts.ExperienceText, anchor + Vector3.UnitY * 0.25f - Vector3.UnitZ * 0.5f, "+5 EXP")!;
        g.Frames(2);
        // The number is centred on the anchor, so its top is half its size higher.
        var barTop = anchor.Y + HealthBars.NumberSize * 0.5f;
        foreach (var t in new[] { damage, exp })
        {
            var text = FloatingText.TextOf(t)!;
            // Text positions are centres too; half the size is taken off to get the lower edge,
            // with 0.05 of slack.
            Assert.True(text.Transform.Position.Y - text.Size * 0.5f >= barTop - 0.05f, $"{t.Name} starts on the health bar");
        }
        g.Seconds(0.4f);
        var a = FloatingText.TextOf(damage)!.Transform.Position;
        var b = FloatingText.TextOf(exp)!.Transform.Position;
        // Both conditions must hold: more than 0.8 apart sideways, and the experience more than
        // 0.5 above the damage.
        Assert.True(MathF.Abs(a.X - b.X) > 0.8f && b.Y - a.Y > 0.5f, "the damage number and the experience drift together");
        Assert.True(TextLayer.Warning > new[] { TextLayer.Damage, TextLayer.Experience, TextLayer.PlayerDamage, TextLayer.Bonus }.Max());
    }

    [Fact]
    public void TheBossStandsTwiceTheHerosHeightAndShowsItsNamedBarAtTheTopWhileItFights()
    {
        using var g = GameWorld.Level();
        g.Frames(2);
        var view = g.Find<BossHealthView>();
        // Without a boss in the scene the bar stays hidden.
        Assert.False(view.hpText!.SceneObject.ActiveInHierarchy);

        var boss = g.Scene.Instantiate(EnemyTemplates.For(enemyType.bossEnemy)!, new Vector3(6, 0, 0), Quaternion.Identity);
        // The first argument is the boss's hit points, which the bar shows as 160 below.
        boss.GetComponent<IEnemy>()!.SetStart(160f, 10f, 5f, 1f, buffType.none, 0f);
        g.Frames(2);
        float bossHeight = boss.GetComponent<LaneBrawler.Engine.Physics.CapsuleCollider>()!.Height;
        float heroHeight = g.Find<PlayerBehaviour>().GetComponent<LaneBrawler.Engine.Physics.CapsuleCollider>()!.Height;
        Assert.True(bossHeight >= 2f * heroHeight, $"the boss is {bossHeight} tall beside a hero of {heroHeight}");
        Assert.True(view.hpText.SceneObject.ActiveInHierarchy);
        Assert.Equal("IRON KING GRUMBO", g.Scene.Find("BossName")!.GetComponent<UIText>()!.Text);
        Assert.Equal("160", view.hpText.Text);

        var hp = boss.GetComponentInChildren<HpBehaviour>()!;
        // SetHpValue takes the amount away and does not set it: 160 - 40 = 120 left, and 120 / 160
        // fills 0.75 of the bar.
        hp.SetHpValue(40f);
        g.Frames(1);
        Assert.Equal("120", view.hpText.Text);
        Assert.Equal(0.75f, view.fill!.FillAmount, 3);
        // More than the 120 left: the boss is beaten and its bar must go.
        hp.SetHpValue(500f);
        g.Frames(1);
        Assert.False(view.hpText.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheStretchingArmIsAsThickAsTheShoulderTapersToTheGloveAndWearsTheSleeve()
    {
        using var g = GameWorld.Level();
        g.Frames(2);
        var player = g.Find<PlayerBehaviour>();
        foreach (var arm in new[] { player.rightArm!, player.leftArm! })
        {
            var chain = arm.GetComponent<ChainRenderer>()!;
            int n = chain.Bones.Length;
            Assert.Equal(PlayerContent.Arms.ShoulderRadius, chain.RadiusAt(0), 4);
            // Each bone must be strictly thinner than the one before it. The loop stops at n - 2,
            // the wrist, because the last bone belongs to the glove, whose EndRadius must be wider
            // again.
            for (int i = 1; i < n - 1; i++) Assert.True(chain.RadiusAt(i) < chain.RadiusAt(i - 1));
            Assert.True(chain.RadiusAt(n - 2) >= PlayerContent.Arms.ShoulderRadius * 0.5f, "the wrist is a thread");
            Assert.True(chain.EndRadius > chain.RadiusAt(n - 2));
            // The first costume's sleeve is the hero's shirt.
            Assert.Equal(PlayerContent.Colors.Shirt, chain.MaterialAt(0).Color);
        }
    }

    [Fact]
    public void EachFastForwardPressLightsAPipAndTheTripledTimeShowsItsBadge()
    {
        using var g = GameWorld.Level();
        g.Frames(2);
        var ui = g.Find<InGameUI>();
        var badge = g.Scene.Find("FastForwardBadge")!;
        var pips = g.Scene.Find("FastForwardPips")!.GetComponent<FastForwardView>()!.pips;
        ui.PauseGame();
        g.Frames(1);
        // Stops one press short of the trigger, so each pass lights one more pip while the badge
        // stays off.
        for (int press = 1; press < InGameUI.FastForwardPresses; press++)
        {
            ui.IncreaseTimeScale();
            g.Frames(1);
            Assert.Equal(press, pips.Count(p => p.Color.A > 0.9f));
            Assert.Equal($"{press}/5", g.Scene.Find("FastForwardCount")!.GetComponent<UIText>()!.Text);
            Assert.False(badge.ActiveSelf);
        }
        ui.IncreaseTimeScale();
        g.Frames(1);
        Assert.Equal(3f, g.World.Time.TimeScale);
        Assert.True(badge.ActiveSelf);
        Assert.Equal("\u00D73", badge.GetComponentInChildren<UIText>()!.Text);
        // Pausing and resuming brings time back from 3 to normal, and the badge has to go with it.
        ui.PauseGame();
        ui.ResumeGame();
        g.Frames(1);
        Assert.False(badge.ActiveSelf);
    }

    // One frame apart: a burst; 18 frames: the tornado's steady beat on one enemy.
    [Theory]
    [InlineData(1)]
    [InlineData(18)]
    public void ABurstOfDamageNumbersFansOutInsteadOfPilingUp(int framesApart)
    {
        using var g = GameWorld.Fixture(_ => { });
        var texts = new List<SceneObject>();
        // One number more than there are lanes, so the last has to reuse a lane and is still
        // checked against its neighbour.
        for (int i = 0; i < FloatingTextMotion.Lanes + 1; i++)
        {
            texts.Add(FloatingText.Spawn(g.Scene, FloatingTexts.DamageNumber, new Vector3(0, 2.5f, -0.75f), "10")!);
            g.Frames(framesApart);
        }
        g.Seconds(0.1f);
        var labels = texts.Select(t => FloatingText.TextOf(t)!.Transform.Position).ToList();
        // Each number with the one before it: apart by a short number's width or by its height.
        for (int a = 1; a < labels.Count; a++)
        {
            var d = labels[a] - labels[a - 1];
            Assert.True(MathF.Abs(d.X) > 0.7f || MathF.Abs(d.Y) > 0.55f, $"numbers {a - 1} and {a} overlap");
        }
    }

    /// <summary>
    /// Near the right edge the number must drift left (-1); from the middle it drifts right (+1).
    /// </summary>
    [Theory]
    [InlineData(0.95f, -1f)]
    [InlineData(0.5f, 1f)]
    public void ADamageNumberAtTheScreensSideFansOutTowardTheMiddle(float viewportX, float way)
    {
        using var g = GameWorld.Level();
        g.Frames(2);
        var camera = g.Scene.FindWithTag(GameLayers.MainCamTag)!.GetComponent<LaneBrawler.Engine.Rendering.Camera>()!;
        // The camera depth of the world's origin places the spawn point at the distance of the
        // fight, whatever the viewport X.
        float depth = camera.WorldToCameraPoint(Vector3.Zero).Z;
        var spot = camera.ViewportToWorldPoint(new Vector3(viewportX, 0.5f, depth));
        var number = FloatingText.Spawn(g.Scene, FloatingTexts.DamageNumber, spot, "10")!;
        g.Seconds(0.4f);
        // Multiplying by the expected direction lets one check serve both cases: a drift of -0.4
        // with way -1 counts as 0.4.
        Assert.True((FloatingText.TextOf(number)!.Transform.Position.X - spot.X) * way > 0.3f, "the number runs into the screen's side");
    }

    [Fact]
    public void TheBossLandsWithAJolt()
    {
        using var arena = LaneBrawler.Game.Tests.Enemies.EnemyArena.Create();
        var boss = arena.Spawn<BossEnemyBehaviour>(enemyType.bossEnemy, new Vector3(5f, 0, 0));
        var rig = CamFollower.Instance;
        // The leap must be seen first. The flag is also false before the boss jumps, so waiting
        // for the landing alone would succeed at once.
        Assert.True(arena.World.RunUntil(() => boss.isBossJump, 20 * 60), "the boss never leapt");
        Assert.True(arena.World.RunUntil(() => !boss.isBossJump, 5 * 60), "the boss never landed");
        // The shake has to begin within 12 frames of the landing.
        Assert.True(arena.World.RunUntil(() => rig.IsShaking, 12), "the landing did not shake the camera");
    }
}
