namespace LaneBrawler.Engine.UI;

/// <summary>
/// Shorthands for building UI trees in scene builders:
/// <code>
/// var canvas = scene.CreateCanvas("HUD", new Vector2(1080, 1920));
/// var panel = canvas.CreateChild("PausePanel").Stretch();
/// panel.AddImage(new Color(0, 0, 0, 0.6f));
/// var resume = panel.CreateChild("Resume").Centered(new Vector2(420, 140));
/// resume.AddImage(Color.Hex("#3FA34D"), ImageShape.RoundedRect);
/// resume.AddButton(ui.ResumeGame);
/// resume.CreateChild("Label").Stretch().AddText("RESUME", 64);
/// </code>
/// </summary>
public static class UiBuilder
{
    /// <summary>The layer UI objects are put on (the conventional UI layer, 5); physics queries leave it out.</summary>
    public const int UILayer = 5;

    /// <summary>A root object with a <see cref="Canvas"/> and its full-canvas <see cref="UIRect"/>.</summary>
    public static Canvas CreateCanvas(this Scene scene, string name, Vector2 referenceResolution, float matchWidthOrHeight = 0f,
        int sortOrder = 0, Transform? parent = null)
    {
        var obj = scene.Create(name, parent);
        obj.Layer = UILayer;
        obj.AddComponent<UIRect>().Stretch();
        var canvas = obj.AddComponent<Canvas>();
        canvas.ReferenceResolution = referenceResolution;
        canvas.MatchWidthOrHeight = matchWidthOrHeight;
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A child UI object with a rectangle (a centred 100 × 100 box until placed).</summary>
    public static UIRect CreateChild(this UIRect parent, string name) => CreateUI(parent.Scene, name, parent.Transform);

    public static UIRect CreateChild(this Canvas canvas, string name) => CreateUI(canvas.Scene, name, canvas.Transform);

    public static UIRect CreateUI(this Scene scene, string name, Transform parent)
    {
        var obj = scene.Create(name, parent);
        obj.Layer = parent.SceneObject.Layer;
        return obj.AddComponent<UIRect>();
    }

    public static UIImage AddImage(this UIRect rect, Color color, ImageShape shape = ImageShape.Rect, bool raycastTarget = true)
    {
        var image = rect.SceneObject.AddComponent<UIImage>();
        image.Color = color;
        image.Shape = shape;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    public static UIText AddText(this UIRect rect, string text, float fontSize, Color? color = null,
        TextAlignment alignment = TextAlignment.Center)
    {
        var t = rect.SceneObject.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color ?? Color.White;
        t.Alignment = alignment;
        return t;
    }

    public static UIButton AddButton(this UIRect rect, Action? onClick = null)
    {
        var b = rect.SceneObject.AddComponent<UIButton>();
        if (onClick != null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A horizontal slider: a background, a fill child and optionally a handle child, wired up.</summary>
    public static UISlider AddSlider(this UIRect rect, Color background, Color fill, Color? handle = null, float value = 0f)
    {
        rect.AddImage(background, ImageShape.RoundedRect);
        var slider = rect.SceneObject.AddComponent<UISlider>();
        var fillRect = rect.CreateChild("Fill").Stretch();
        fillRect.AddImage(fill, ImageShape.RoundedRect, raycastTarget: false);
        slider.FillRect = fillRect;
        if (handle is { } h)
        {
            var handleRect = rect.CreateChild("Handle");
            handleRect.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(rect.SizeDelta.Y, 0));
            handleRect.AddImage(h, ImageShape.Circle);
            slider.HandleRect = handleRect;
        }
        slider.SetValueWithoutNotify(value);
        return slider;
    }
}
