namespace LaneBrawler.Content;

/// <summary>The fast-forward's feedback: the "×3" badge under the pause button and the press pips.</summary>
public static partial class LevelScene
{
    /// <summary>The "×3" badge, shown while the time runs three times as fast.</summary>
    private static void FastForwardBadge(Scene scene, Transform hud)
    {
        var badge = Image(scene, hud, "FastForwardBadge", new Color(1f, 0.8f, 0.22f, 0.95f), corner: 70f);
        badge.Rect().Anchored(UIAnchor.TopLeft, new Vector2(260, 150), new Vector2(120, 430));
        badge.OutlineColor = new Color(0, 0, 0, 0.3f);
        badge.OutlineWidth = 8f;
        Label(scene, badge.Transform, "FastForwardText", "\u00D73", 110f, Ink);
        hud.SceneObject.AddComponent<FastForwardView>().badge = badge.SceneObject;
        badge.SceneObject.SetActive(false);
    }

    /// <summary>Five large pips beside the pause panel's fast-forward button, one lit per press toward the
    /// trigger, and the presses counted out ("2/5") after them.</summary>
    private static void FastForwardPips(Scene scene, Transform card)
    {
        var row = Node(scene, card, "FastForwardPips").Anchored(UIAnchor.Bottom, new Vector2(1000, 260), new Vector2(320, -130));
        Label(scene, row.Transform, "FastForwardCaption", "FAST-FORWARD", 80f, Ink.WithAlpha(0.6f), TextAlignment.Left)
            .Rect().Anchored(UIAnchor.TopLeft, new Vector2(1000, 90), new Vector2(0, -10), UIAnchor.TopLeft);
        var pips = new UIImage[InGameUI.FastForwardPresses];
        for (int i = 0; i < pips.Length; i++)
        {
            pips[i] = Image(scene, row.Transform, "Pip", Color.White, ImageShape.Circle);
            pips[i].OutlineColor = Ink.WithAlpha(0.35f);
            pips[i].OutlineWidth = 8f;
            pips[i].Rect().Anchored(UIAnchor.Left, new Vector2(95, 95), new Vector2(50 + i * 125, 40));
        }
        var count = Label(scene, row.Transform, "FastForwardCount", "0/5", 150f, Ink, TextAlignment.Left);
        count.Rect().Anchored(UIAnchor.Left, new Vector2(330, 200), new Vector2(830, 40));
        var view = row.SceneObject.AddComponent<FastForwardView>();
        view.pips = pips;
        view.count = count;
    }
}
