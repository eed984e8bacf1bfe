namespace LaneBrawler.Content;

/// <summary>
/// Floating health bars. <see cref="Attach"/> gives a character its <see cref="HpBehaviour"/> (a child node
/// that follows the character's anchor) and draws the bar as a small world-space canvas on that node, so the
/// bar is sized in world units like the fighters: it keeps its size beside them at any window shape and
/// field of view. Nothing of the bar takes the pointer, so taps on characters reach the fight.
/// <code>
/// // In an enemy template: an anchor above the head, then the bar.
/// var anchor = scene.Create("HpAnchor", root.Transform);
/// anchor.Transform.LocalPosition = new Vector3(0, 2.6f, 0);
/// HealthBars.Attach(scene, root, anchor.Transform, HealthBars.Enemy);
/// // root.GetComponentInChildren&lt;IHPControl&gt;() now finds it.
/// </code>
/// </summary>
public static class HealthBars
{
    /// <summary>One side's bar: the colour of its fill and its width in world units.</summary>
    public readonly record struct BarLook(Color Fill, float Width)
    {
        /// <summary>This bar <paramref name="factor"/> times as wide (a bigger enemy's).</summary>
        public BarLook Widened(float factor) => this with { Width = Width * factor };
    }

    /// <summary>The hero's bar, about three quarters of his height wide, and an enemy's.</summary>
    public static readonly BarLook Player = new(new Color(0.3f, 0.9f, 0.35f), 1.9f);
    public static readonly BarLook Enemy = new(new Color(0.95f, 0.3f, 0.25f), 1.5f);

    /// <summary>Canvas units per world unit of a bar.</summary>
    public const float UnitsPerWorldUnit = 100f;
    /// <summary>Height of the bar and of its hit-point number, world units: the number reads at a glance even
    /// in a small window (about 17 px at 360 × 640, 13 px once the view has widened to its widest).</summary>
    public const float BarHeight = 0.38f;
    public const float NumberSize = 0.56f;

    /// <summary>
    /// Adds a health bar to <paramref name="owner"/>: a "HealthBar" child carrying the <see cref="HpBehaviour"/>
    /// (its <c>target</c> is <paramref name="anchor"/>, where floating texts appear too) and, on it, the bar's
    /// world-space canvas as wide as <paramref name="look"/> says with a main slider in its fill,
    /// a pale late slider behind it and the hit points as text. The owner (or one of its ancestors) must carry
    /// the <see cref="ICharacter"/> that the bar reports the death to.
    /// </summary>
    public static HpBehaviour Attach(Scene scene, SceneObject owner, Transform anchor, BarLook look)
    {
        float width = look.Width;
        var node = scene.Create("HealthBar", owner.Transform);
        node.Transform.Position = anchor.Position;
        var hp = node.AddComponent<HpBehaviour>();
        hp.target = anchor.SceneObject;

        float w = width * UnitsPerWorldUnit, h = BarHeight * UnitsPerWorldUnit;
        var ui = scene.Create("HealthBarUI", node.Transform);
        ui.Layer = GameLayers.UI;
        var canvas = ui.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.World;
        canvas.WorldUnitsPerUnit = 1f / UnitsPerWorldUnit;
        // Room above the bar for the number's top and its outline.
        canvas.ReferenceResolution = new Vector2(w + 8f, NumberSize * UnitsPerWorldUnit + 8f);
        ui.AddComponent<UIRect>();
        ui.AddComponent<LookAtCamera>();

        var visual = scene.Create("Visual", ui.Transform);
        visual.AddComponent<UIRect>().Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-8f, h));
        Image(scene, visual.Transform, "Back", new Color(0.08f, 0.09f, 0.12f, 0.85f), h * 0.5f).Stretch(-3f);
        hp.lateHpSlider = Slider(scene, visual.Transform, "Late", new Color(1f, 0.95f, 0.8f), h * 0.4f);
        hp.hpSlinder = Slider(scene, visual.Transform, "Main", look.Fill, h * 0.4f);

        var label = scene.Create("Hp", ui.Transform);
        label.AddComponent<UIRect>().Stretch();
        var text = label.AddComponent<UIText>();
        text.FontSize = NumberSize * UnitsPerWorldUnit;
        text.Color = Color.White;
        text.OutlineColor = new Color(0, 0, 0, 0.9f);
        text.OutlineWidth = 4f;
        text.Alignment = TextAlignment.Center;
        hp.textMeshHP = text;
        var growth = ui.AddComponent<HealthBarGrowth>();
        growth.hp = hp;
        growth.canvas = canvas;
        growth.visual = visual.GetComponent<UIRect>();
        growth.baseWidth = width;
        return hp;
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
/// A bar that widens with its maximum hit points: at <see cref="baseHitPoints"/> or fewer it is its authored
/// width, and it grows with the square root of the maximum above that (a hit-point upgrade shows on the bar
/// at once), up to <see cref="MaxGrowth"/> times. Only set on bars that should grow (the hero's); it acts only
/// when the maximum changes.
/// </summary>
public sealed class HealthBarGrowth : Component
{
    public const float MaxGrowth = 1.6f;

    public HpBehaviour? hp;
    public Canvas? canvas;
    public UIRect? visual;
    /// <summary>World units of the bar at its base hit points.</summary>
    public float baseWidth = HealthBars.Player.Width;
    /// <summary>Hit points at which the bar has its base width; 0 keeps the bar as it is.</summary>
    public float baseHitPoints;

    private float _shownFor = -1f;

    /// <summary>The bar's width for a maximum of <paramref name="maxHp"/>, world units.</summary>
    public float WidthFor(float maxHp) =>
        baseHitPoints <= 0f || maxHp <= baseHitPoints ? baseWidth : baseWidth * MathF.Min(MaxGrowth, MathF.Sqrt(maxHp / baseHitPoints));

    protected override void LateUpdate()
    {
        if (hp == null || canvas == null || visual == null || hp._maxHpValue == _shownFor) return;
        _shownFor = hp._maxHpValue;
        float w = WidthFor(_shownFor) * HealthBars.UnitsPerWorldUnit;
        canvas.ReferenceResolution = new Vector2(w + 8f, canvas.ReferenceResolution.Y);
        visual.SizeDelta = new Vector2(-8f, visual.SizeDelta.Y);
    }
}
