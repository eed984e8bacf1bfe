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
        float ppu = bar.WorldPixelsPerUnit(camera);
        var visual = bar.Transform.Find("Visual")!.SceneObject.GetComponent<UIRect>()!;
        float barPixels = visual.Rect.Width * ppu;
        var feet = camera.WorldToScreenPoint(player.Transform.Position);
        var head = camera.WorldToScreenPoint(player.Transform.Position + new Vector3(0, 2.4f, 0));
        float heroPixels = feet.Y - head.Y;

        var caption = g.Scene.Find("LevelCaption")!.GetComponent<UIText>()!;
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
}
