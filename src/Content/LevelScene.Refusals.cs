using System.Numerics;
using LaneBrawler.Engine;
using LaneBrawler.Engine.UI;

namespace LaneBrawler.Content;

/// <summary>Presses that cannot be done answer: a disabled button drawn as disabled that shakes and says why
/// when pressed, and the HUD's mute badge, shown while the sound is off.</summary>
public static partial class LevelScene
{
    private static readonly Color DisabledFace = new(0.42f, 0.44f, 0.5f);

    /// <summary>Draws <paramref name="button"/> as disabled while it is not interactable (a flat grey face with
    /// a lock and its caption dimmed) and makes a press on it shake it and show <paramref name="reason"/> in a
    /// bubble over its top edge.</summary>
    internal static RefusingButton Refusing(Scene scene, UIButton button, Func<string> reason)
    {
        var caption = button.SceneObject.GetComponentInChildren<UIText>(includeInactive: true);
        var cover = Image(scene, button.Transform, "Disabled", DisabledFace, corner: 90f, raycast: true);
        cover.OutlineColor = new Color(1, 1, 1, 0.35f);
        cover.OutlineWidth = 8f;
        cover.Rect().Stretch();
        float textSize = caption?.FontSize ?? 120f;
        var lockIcon = Image(scene, cover.Transform, "Lock", new Color(1, 1, 1, 0.7f), ImageShape.Icon);
        lockIcon.Icon = "lock";
        lockIcon.Rect().Anchored(UIAnchor.Left, new Vector2(textSize * 1.1f, textSize * 1.1f), new Vector2(textSize * 0.6f, 0));
        Label(scene, cover.Transform, "Caption", caption?.Text ?? "", textSize, new Color(1, 1, 1, 0.6f))
            .Rect().Stretch(textSize * 1.5f, 0, textSize * 0.4f, 0);
        var press = cover.SceneObject.AddComponent<UIButton>();
        press.TargetImage = cover;
        press.PressedColor = Color.White;

        var view = button.SceneObject.AddComponent<RefusingButton>();
        view.button = button;
        view.cover = cover.SceneObject;
        view.caption = caption;
        view.reason = reason;
        view.refusal = RefusalBubble(scene, button.Transform, button.Rect(), 900f, UIAnchor.Top, new Vector2(0, -60));
        press.OnClick.AddListener(view.Refuse);
        return view;
    }

    /// <summary>A red bubble, centred at <paramref name="position"/> from <paramref name="anchor"/> of
    /// <paramref name="parent"/>, that a refusal fills and shows, and the shake of <paramref name="body"/>.</summary>
    private static RefusalView RefusalBubble(Scene scene, Transform parent, UIRect body, float width, Vector2 anchor, Vector2 position,
        string name = "Refusal")
    {
        var holder = Node(scene, parent, name).Stretch();
        var bubble = Image(scene, holder.Transform, "RefusalBubble", Warn, corner: 80f);
        bubble.OutlineColor = new Color(1, 1, 1, 0.9f);
        bubble.OutlineWidth = 10f;
        bubble.Rect().Anchored(anchor, new Vector2(width, 230), position, UIAnchor.Center);
        var text = Label(scene, bubble.Transform, "RefusalText", "", 120f, Color.White, outline: 5f);
        text.Rect().Stretch(30, 0, 30, 0);
        text.ShrinkToFit = true;
        var view = holder.SceneObject.AddComponent<RefusalView>();
        view.body = body;
        view.messageHolder = bubble.SceneObject;
        view.messageText = text;
        return view;
    }

    /// <summary>The mute badge beside the pause button: a crossed-out speaker, shown while the sound is muted
    /// (by M anywhere, or the settings' speaker); a press on it turns the sound back on.</summary>
    private static void MuteBadge(Scene scene, Transform hud, InGameUI ui)
    {
        var badge = Button(scene, hud, "MuteBadge", "", new Color(0.10f, 0.12f, 0.24f, 0.78f), ui.ToggleMute);
        badge.Rect().Anchored(UIAnchor.TopLeft, new Vector2(260, 260), new Vector2(420, 135));
        var speaker = Image(scene, badge.Transform, "Speaker", Color.White, ImageShape.Icon);
        speaker.Icon = "speaker";
        speaker.Rect().Stretch(50);
        var cross = Image(scene, badge.Transform, "Cross", Warn, ImageShape.Icon);
        cross.Icon = "cross";
        cross.Rect().Anchored(UIAnchor.BottomRight, new Vector2(120, 120), new Vector2(-20, -20));
        hud.SceneObject.AddComponent<MuteBadgeView>().badge = badge.SceneObject;
        badge.SceneObject.SetActive(false);
    }
}
