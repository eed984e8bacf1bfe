using System.Numerics;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Rendering;
using LaneBrawler.Engine.UI;

namespace LaneBrawler.Content;

/// <summary>
/// Floating health bars. <see cref="Attach"/> gives a character its <see cref="HpBehaviour"/> (a child node
/// that follows the character's anchor) and draws the bar on a shared screen-space canvas of its own
/// ("HealthBars", below the HUD), placed each frame over the bar's node through the main camera. Nothing of
/// the bar takes the pointer, so taps on characters reach the fight.
/// <code>
/// // In an enemy template: an anchor above the head, then the bar.
/// var anchor = scene.Create("HpAnchor", root.Transform);
/// anchor.Transform.LocalPosition = new Vector3(0, 2.6f, 0);
/// HealthBars.Attach(scene, root, anchor.Transform, HealthBars.EnemyFill, 110f);
/// // root.GetComponentInChildren&lt;IHPControl&gt;() now finds it.
/// </code>
/// </summary>
public static class HealthBars
{
    /// <summary>Name of the shared canvas the bars are drawn on.</summary>
    public const string CanvasName = "HealthBars";
    /// <summary>Draw order of that canvas: under the HUD (order 0 and above).</summary>
    public const int CanvasSortOrder = -10;

    public static readonly Color PlayerFill = new(0.3f, 0.9f, 0.35f);
    public static readonly Color EnemyFill = new(0.95f, 0.3f, 0.25f);

    /// <summary>
    /// Adds a health bar to <paramref name="owner"/>: a "HealthBar" child carrying the <see cref="HpBehaviour"/>
    /// (its <c>target</c> is <paramref name="anchor"/>, where floating texts appear too) and its look, a bar of
    /// <paramref name="width"/> canvas units (1080-wide reference) with a main slider in
    /// <paramref name="fill"/>, a pale late slider behind it and the hit points as text. The owner (or one of
    /// its ancestors) must carry the <see cref="ICharacter"/> that the bar reports the death to.
    /// <paramref name="camera"/> is the main camera (found by its tag when omitted).
    /// </summary>
    public static HpBehaviour Attach(Scene scene, SceneObject owner, Transform anchor, Color fill, float width,
        Camera? camera = null, SceneObject? canvasRoot = null)
    {
        var node = scene.Create("HealthBar", owner.Transform);
        node.Transform.Position = anchor.Position;
        var hp = node.AddComponent<HpBehaviour>();
        hp.target = anchor.SceneObject;

        var canvas = canvasRoot ?? CanvasFor(scene);
        float height = MathF.Max(18f, width * 0.16f);
        var bar = scene.Create("HealthBarUI", canvas.Transform);
        bar.AddComponent<UIRect>().Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(-1000, -1000), new Vector2(width, height));
        var follow = bar.AddComponent<HealthBarFollow>();
        follow.bar = hp;
        follow.camera = camera;

        var visual = scene.Create("Visual", bar.Transform);
        visual.AddComponent<UIRect>().Stretch();
        follow.visual = visual;

        Image(scene, visual.Transform, "Back", new Color(0.08f, 0.09f, 0.12f, 0.85f), height * 0.5f).Stretch(-3f);
        hp.lateHpSlider = Slider(scene, visual.Transform, "Late", new Color(1f, 0.95f, 0.8f), height * 0.4f);
        hp.hpSlinder = Slider(scene, visual.Transform, "Main", fill, height * 0.4f);

        var label = scene.Create("Hp", visual.Transform);
        label.AddComponent<UIRect>().Stretch();
        var text = label.AddComponent<UIText>();
        text.FontSize = height * 0.85f;
        text.Color = Color.White;
        text.OutlineColor = new Color(0, 0, 0, 0.9f);
        text.OutlineWidth = 2f;
        text.Alignment = TextAlignment.Center;
        hp.textMeshHP = text;
        return hp;
    }

    /// <summary>The scene's shared health-bar canvas, made on first use.</summary>
    public static SceneObject CanvasFor(Scene scene)
    {
        var existing = scene.Find(CanvasName);
        if (existing != null && existing.GetComponent<Canvas>() != null) return existing;
        var obj = scene.Create(CanvasName);
        obj.Layer = GameLayers.UI;
        var canvas = obj.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        canvas.SortOrder = CanvasSortOrder;
        obj.AddComponent<UIRect>();
        return obj;
    }

    private static UIRect Image(Scene scene, Transform parent, string name, Color color, float radius)
    {
        var obj = scene.Create(name, parent);
        var rect = obj.AddComponent<UIRect>();
        var image = obj.AddComponent<UIImage>();
        image.Color = color;
        image.Shape = ImageShape.RoundedRect;
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        return rect;
    }

    private static UISlider Slider(Scene scene, Transform parent, string name, Color color, float radius)
    {
        var obj = scene.Create(name, parent);
        obj.AddComponent<UIRect>().Stretch();
        var slider = obj.AddComponent<UISlider>();
        slider.Interactable = false;
        var fill = Image(scene, obj.Transform, "Fill", color, radius);
        fill.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        slider.FillRect = fill;
        slider.Value = 1f;
        return slider;
    }
}

/// <summary>
/// Places a health bar's look over its <see cref="HpBehaviour"/>'s node each late frame, through the main
/// camera; hides it while that node is inactive (the bar hides itself at zero hit points) or behind the
/// camera, and goes away with it.
/// </summary>
public sealed class HealthBarFollow : Component
{
    public HpBehaviour? bar;
    public Camera? camera;
    public SceneObject? visual;

    private UIRect? _rect;

    protected override void Start() => _rect = GetComponent<UIRect>();

    protected override void LateUpdate()
    {
        if (!Alive(bar))
        {
            Scene.Destroy(SceneObject);
            return;
        }
        if (!Alive(camera)) camera = Scene.FindWithTag(GameLayers.MainCamTag)?.GetComponent<Camera>();
        var rect = _rect;
        var canvas = rect?.Canvas ?? GetComponentInParent<Canvas>();
        bool show = bar!.SceneObject.ActiveInHierarchy && camera != null && rect != null && canvas != null;
        if (show)
        {
            var screen = camera!.WorldToScreenPoint(bar.Transform.Position);
            show = screen.Z > camera.Near;
            if (show) rect!.AnchoredPosition = new Vector2(screen.X, screen.Y) / canvas!.ScaleFactor;
        }
        visual?.SetActive(show);
    }
}
