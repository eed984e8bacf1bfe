namespace LaneBrawler.Content;

/// <summary>The boss's own health bar across the top of the screen, under the wave strip, with its kind's name.</summary>
public static partial class LevelScene
{
    private static BossHealthView BossBar(Scene scene, Transform hud)
    {
        // One row, the name written on the bar: thin enough that a tall boss's own bar stays clear of it in a
        // landscape window too, where the lane sits close under the wave strip.
        var frame = Image(scene, hud, "BossBar", new Color(0.10f, 0.06f, 0.10f, 0.85f), corner: 50f);
        frame.Rect().Anchored(UIAnchor.Top, new Vector2(2300, 180), new Vector2(0, 1180));
        var crown = Image(scene, frame.Transform, "BossCrown", new Color(1f, 0.85f, 0.3f), ImageShape.Icon);
        crown.Icon = "crown";
        crown.Rect().Anchored(UIAnchor.Left, new Vector2(140, 140), new Vector2(35, -5));
        var track = Image(scene, frame.Transform, "BossTrack", new Color(0.05f, 0.03f, 0.05f, 1f), corner: 36f);
        track.Rect().Stretch(200, 25, 30, 25);
        var fill = Image(scene, track.Transform, "BossFill", new Color(0.9f, 0.15f, 0.2f), corner: 30f);
        fill.Rect().Stretch(10);
        fill.FillMethod = FillMethod.Horizontal;
        var hp = Label(scene, track.Transform, "BossHp", "", 90f, Color.White, TextAlignment.Right, outline: 5f);
        hp.Rect().Stretch(0, 0, 45, 0);
        var name = Label(scene, frame.Transform, "BossName", "", 90f, new Color(1f, 0.88f, 0.35f), TextAlignment.Left, outline: 6f);
        name.Rect().Stretch(245, 25, 400, 25);
        var view = frame.SceneObject.AddComponent<BossHealthView>();
        view.bar = frame.SceneObject;
        view.fill = fill;
        view.hpText = hp;
        view.nameText = name;
        BossIntro(scene, hud);
        return view;
    }

    /// <summary>The boss's name card: a dark band across the lower part of the screen (under the boss's feet,
    /// clear of its head and bar) with "BOSS" over the name.</summary>
    private static void BossIntro(Scene scene, Transform hud)
    {
        var holder = Node(scene, hud, "BossIntro").Stretch();
        var intro = holder.SceneObject.AddComponent<BossIntroView>();
        var band = Image(scene, holder.Transform, "BossCard", new Color(0.08f, 0.03f, 0.06f, 0.82f), corner: 0f);
        var card = band.Rect().Band(0.78f, 520f);
        var name = Label(scene, band.Transform, "BossCardName", "", 230f, new Color(1f, 0.86f, 0.3f), outline: 12f);
        name.Rect().Stretch(60, 200, 60, 30);
        var caption = Label(scene, band.Transform, "BossCardCaption", "BOSS", 130f, new Color(1f, 0.35f, 0.3f), outline: 8f);
        caption.Rect().Stretch(60, 30, 60, 340);
        band.SceneObject.SetActive(false);
        intro.card = card;
        intro.band = band;
        intro.nameText = name;
        intro.caption = caption;
    }
}
