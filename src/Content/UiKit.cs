namespace LaneBrawler.Content;

/// <summary>
/// Small builders for the game's screen UI, so every panel reads as its layout. Sizes are canvas units
/// (about 3000 across a portrait screen); y grows downward.
/// </summary>
public static class UiKit
{
    public static readonly Color Ink = new(0.12f, 0.12f, 0.2f);
    public static readonly Color Cream = new(1f, 0.98f, 0.92f);
    public static readonly Color Go = new(0.30f, 0.78f, 0.36f);
    public static readonly Color Warn = new(0.95f, 0.42f, 0.30f);
    public static readonly Color Gold = new(1f, 0.80f, 0.22f);
    public static readonly Color Shade = new(0.05f, 0.06f, 0.12f, 0.62f);

    /// <summary>An empty UI node under <paramref name="parent"/>.</summary>
    public static UIRect Node(Scene scene, Transform parent, string name)
    {
        var obj = scene.Create(name, parent);
        obj.Layer = GameLayers.UI;
        return obj.AddComponent<UIRect>();
    }

    public static UIImage Image(Scene scene, Transform parent, string name, Color color, ImageShape shape = ImageShape.RoundedRect, float corner = 60f, bool raycast = false)
    {
        var rect = Node(scene, parent, name);
        var img = rect.SceneObject.AddComponent<UIImage>();
        img.Color = color;
        img.Shape = shape;
        img.CornerRadius = corner;
        img.RaycastTarget = raycast;
        return img;
    }

    public static UIText Label(Scene scene, Transform parent, string name, string text, float size, Color color, TextAlignment align = TextAlignment.Center, float outline = 0f)
    {
        var rect = Node(scene, parent, name);
        var label = rect.SceneObject.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = align;
        label.OutlineWidth = outline;
        label.OutlineColor = new Color(0, 0, 0, 0.55f);
        rect.Stretch();
        return label;
    }

    /// <summary>A screen over the game: a full-screen shade that takes every touch, holding a card (which the
    /// caller places).</summary>
    public static (UIImage Panel, UIImage Card) Overlay(Scene scene, Transform parent, string panelName, string cardName,
        Color cardColor, float corner = 140f, bool cardTakesTouch = false)
    {
        var panel = Image(scene, parent, panelName, Shade, ImageShape.Rect, raycast: true);
        panel.Rect().Stretch();
        var card = Image(scene, panel.Transform, cardName, cardColor, corner: corner, raycast: cardTakesTouch);
        return (panel, card);
    }

    /// <summary>A bar that only shows a share (0 to 1, empty at first): a slider on <paramref name="track"/>
    /// filling <paramref name="fill"/>, which takes no touch.</summary>
    public static UISlider Gauge(UIImage track, UIImage fill)
    {
        var slider = track.SceneObject.AddComponent<UISlider>();
        slider.FillRect = fill.Rect();
        slider.Interactable = false;
        slider.MinValue = 0;
        slider.MaxValue = 1;
        slider.SetValueWithoutNotify(0);
        return slider;
    }

    /// <summary>A rounded button with a centred caption, calling <paramref name="onClick"/>.</summary>
    public static UIButton Button(Scene scene, Transform parent, string name, string caption, Color color, Action onClick, float textSize = 150f)
    {
        var img = Image(scene, parent, name, color, ImageShape.RoundedRect, 90f, raycast: true);
        img.OutlineColor = new Color(0, 0, 0, 0.25f);
        img.OutlineWidth = 10f;
        var button = img.SceneObject.AddComponent<UIButton>();
        button.TargetImage = img;
        button.OnClick.AddListener(onClick);
        if (caption.Length > 0) Label(scene, img.Transform, name + "Caption", caption, textSize, Color.White, outline: 6f);
        return button;
    }

    public static UIRect Rect(this Component c) => c.SceneObject.GetComponent<UIRect>()!;
}
