using System.Numerics;
using LaneBrawler.Engine;
using LaneBrawler.Engine.UI;
using static LaneBrawler.Content.UiKit;

namespace LaneBrawler.Content;

/// <summary>The boss's own health bar across the top of the screen, under the wave strip.</summary>
public static partial class LevelScene
{
    /// <summary>The name the boss's bar carries.</summary>
    public const string BossName = "IRON KING GRUMBO";

    private static BossHealthView BossBar(Scene scene, Transform hud)
    {
        var frame = Image(scene, hud, "BossBar", new Color(0.10f, 0.06f, 0.10f, 0.85f), corner: 50f);
        frame.Rect().Anchored(UIAnchor.Top, new Vector2(2300, 300), new Vector2(0, 1200));
        var crown = Image(scene, frame.Transform, "BossCrown", new Color(1f, 0.85f, 0.3f), ImageShape.Icon);
        crown.Icon = "crown";
        crown.Rect().Anchored(UIAnchor.Left, new Vector2(170, 170), new Vector2(40, -20));
        var name = Label(scene, frame.Transform, "BossName", BossName, 95f, new Color(1f, 0.85f, 0.3f), TextAlignment.Left, outline: 5f);
        name.Rect().Stretch(240, 20, 40, 170);
        var track = Image(scene, frame.Transform, "BossTrack", new Color(0.05f, 0.03f, 0.05f, 1f), corner: 36f);
        track.Rect().Stretch(240, 150, 40, 40);
        var fill = Image(scene, track.Transform, "BossFill", new Color(0.9f, 0.15f, 0.2f), corner: 30f);
        fill.Rect().Stretch(10);
        fill.FillMethod = FillMethod.Horizontal;
        var hp = Label(scene, track.Transform, "BossHp", "", 80f, Color.White, outline: 5f);
        var view = frame.SceneObject.AddComponent<BossHealthView>();
        view.bar = frame.SceneObject;
        view.fill = fill;
        view.hpText = hp;
        return view;
    }
}
