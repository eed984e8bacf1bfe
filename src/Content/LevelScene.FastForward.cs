using static LaneBrawler.Content.UiKit;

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

    /// <summary>Five pips under the pause panel's fast-forward button, one lit per press toward the trigger.</summary>
    private static void FastForwardPips(Scene scene, Transform card)
    {
        var row = Node(scene, card, "FastForwardPips").Anchored(UIAnchor.Bottom, new Vector2(420, 50), new Vector2(0, -70));
        var pips = new UIImage[InGameUI.FastForwardPresses];
        for (int i = 0; i < pips.Length; i++)
        {
            pips[i] = Image(scene, row.Transform, "Pip", Color.White, ImageShape.Circle);
            pips[i].Rect().Anchored(UIAnchor.Left, new Vector2(44, 44), new Vector2(30 + i * 90, 0));
        }
        row.SceneObject.AddComponent<FastForwardView>().pips = pips;
    }
}
