namespace LaneBrawler.Content;

/// <summary>The tutorial's hint line, its tapping hand and the tornado pointer, under the level's canvas.</summary>
public static class TutorialView
{
    /// <summary>The hand's states: resting, or tapping the right or the left half of the screen.</summary>
    public static readonly AnimatorController HandGraph = new AnimatorController("tutorialHand")
        .Bool("rightClick", false)
        .Bool("leftClick", false)
        .Layer(0)
            .State("rest", 1f, loop: true)
            .State("tapRight", 0.8f, loop: true)
            .State("tapLeft", 0.8f, loop: true)
            .Transition(AnimatorController.AnyState, "tapRight", 0f).WhenBool("rightClick", true)
            .Transition(AnimatorController.AnyState, "tapLeft", 0f).WhenBool("leftClick", true)
            .Transition("tapRight", "rest", 0f).WhenBool("rightClick", false)
            .Transition("tapLeft", "rest", 0f).WhenBool("leftClick", false);

    /// <summary>The hint hand's box, canvas units, pointing up.</summary>
    public static readonly Vector2 HandSize = new(420, 520);
    private static readonly Color Outline = new(0.35f, 0.22f, 0.12f, 0.9f);
    private static readonly Color Sleeve = new(0.2f, 0.45f, 0.95f);

    public static TutorialManager Build(Scene scene, SceneObject? canvasRoot)
    {
        var manager = scene.Create<TutorialManager>("TutorialManager");
        if (canvasRoot == null) return manager;
        var root = Node(scene, canvasRoot.Transform, "Tutorial").Stretch();

        var text = Label(scene, root.Transform, "TutorialText", "", 190f, Color.White, outline: 10f);
        text.Rect().Band(0.30f, 320f);
        manager.textExplain = text;
        var fade = text.SceneObject.AddComponent<HintTextFade>();
        fade.text = text;
        // The wave banner pops in front of the lane, where the hand taps: the hand gives way while it shows.
        var banner = scene.Find("WaveBanner")?.GetComponent<HudPopView>();

        var hand = Node(scene, root.Transform, "TutorialHand");
        hand.Anchored(UIAnchor.Center, HandSize, new Vector2(0, 1440));
        var ring = Image(scene, hand.Transform, "TapRing", new Color(1f, 1f, 1f, 0.55f), ImageShape.Ring);
        ring.Rect().Anchored(UIAnchor.Center, new Vector2(300, 300), new Vector2(-55, -230));
        PointingHand(scene, hand.Transform, pointsRight: false);
        var animator = hand.SceneObject.AddComponent<Animator>();
        animator.Controller = HandGraph;
        var view = hand.SceneObject.AddComponent<TutorialHandView>();
        view.hand = hand;
        view.ring = ring;
        view.animator = animator;
        if (banner != null) hand.SceneObject.AddComponent<HintYield>().avoid.Add(banner);
        hand.SceneObject.SetActive(false);
        manager.handAnim = hand.SceneObject;

        // The tornado hint: a hand left of the tornado button, pointing at it and nudging toward it.
        var pointer = Node(scene, root.Transform, "TornadoHand");
        pointer.Anchored(UIAnchor.BottomRight, new Vector2(HandSize.Y, HandSize.X), new Vector2(-900, -450), UIAnchor.Center);
        pointer.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        PointingHand(scene, pointer.Transform, pointsRight: true);
        pointer.SceneObject.AddComponent<HintNudge>().direction = Vector2.UnitX;
        if (banner != null) pointer.SceneObject.AddComponent<HintYield>().avoid.Add(banner);
        pointer.SceneObject.SetActive(false);
        manager.tornadoHand = pointer.SceneObject;
        fade.hints = [hand.SceneObject, pointer.SceneObject];
        return manager;
    }

    /// <summary>
    /// A cartoon pointing hand under <paramref name="parent"/> (a node of <see cref="HandSize"/>): the index
    /// finger up (or, turned a quarter, to the right), the other fingers folded on the palm, the thumb at its
    /// side and a sleeve cuff, each outlined so the hand reads on any background.
    /// </summary>
    public static void PointingHand(Scene scene, Transform parent, bool pointsRight)
    {
        Part(scene, parent, "Cuff", Sleeve, new Vector2(270, 100), new Vector2(25, 250), 30f, pointsRight);
        Part(scene, parent, "Thumb", Cream, new Vector2(95, 180), new Vector2(-140, 80), 48f, pointsRight);
        Part(scene, parent, "Palm", Cream, new Vector2(300, 250), new Vector2(20, 100), 95f, pointsRight);
        for (int i = 0; i < 3; i++)
            Part(scene, parent, "Knuckle", Cream, new Vector2(82, 120), new Vector2(45 + i * 70, -5), 40f, pointsRight);
        Part(scene, parent, "Finger", Cream, new Vector2(105, 270), new Vector2(-55, -95), 52f, pointsRight);
        Part(scene, parent, "Nail", new Color(1f, 0.86f, 0.8f), new Vector2(60, 55), new Vector2(-55, -185), 22f, pointsRight);
    }

    /// <summary>One outlined part of the hand, laid out pointing up and turned a quarter clockwise for a hand
    /// that points right.</summary>
    private static void Part(Scene scene, Transform parent, string name, Color color, Vector2 size, Vector2 at, float corner, bool turned)
    {
        var image = Image(scene, parent, name, color, ImageShape.RoundedRect, corner);
        image.OutlineColor = Outline;
        image.OutlineWidth = 12f;
        image.Rect().Anchored(UIAnchor.Center, turned ? new Vector2(size.Y, size.X) : size, turned ? new Vector2(-at.Y, at.X) : at);
    }
}

/// <summary>Moves the tutorial hand over the half it asks for, below the lane, and taps: it dips and the ring
/// pulses at the fingertip.</summary>
public sealed class TutorialHandView : Component
{
    public UIRect? hand;
    public UIImage? ring;
    public Animator? animator;

    protected override void LateUpdate()
    {
        if (hand == null || animator == null) return;
        var info = animator.GetLayerInfo(0);
        float side = info.StateName switch { "tapRight" => 1f, "tapLeft" => -1f, _ => 0f };
        var size = hand.Canvas?.Size ?? new Vector2(3000f, 5333f);
        float t = info.NormalizedTime;
        float dip = side == 0 ? 0f : MathF.Max(0f, MathF.Sin(t * MathF.Tau)) * 60f;
        // Over the middle of its half, well below the lane, so it never hides the enemy it points at.
        hand.AnchoredPosition = new Vector2(side * size.X * 0.25f, size.Y * 0.27f + dip);
        if (ring != null)
        {
            float pulse = side == 0 ? 0f : t;
            ring.Color = new Color(1f, 1f, 1f, 0.6f * (1f - pulse));
            ring.SceneObject.GetComponent<UIRect>()!.SizeDelta = new Vector2(300, 300) * (0.6f + pulse);
        }
    }
}

/// <summary>Nudges a hint toward what it points at: a short back-and-forth along <see cref="direction"/>.</summary>
public sealed class HintNudge : Component
{
    public Vector2 direction = Vector2.UnitX;
    public float distance = 50f;
    public float rate = 2.5f;

    private UIRect? _rect;
    private Vector2 _rest;

    protected override void Start()
    {
        _rect = GetComponent<UIRect>();
        if (_rect != null) _rest = _rect.AnchoredPosition;
    }

    protected override void LateUpdate()
    {
        if (_rect == null) return;
        float k = MathF.Max(0f, MathF.Sin(Time.Time * rate * MathF.Tau));
        _rect.AnchoredPosition = _rest + direction * (distance * k);
    }
}

/// <summary>
/// Lets the hint line leave with its lesson: the text shows while one of <see cref="hints"/> (the tapping hand,
/// the tornado pointer) is on screen and fades out over <see cref="FadeSeconds"/> once none is; the text
/// itself stays as the lesson left it. A new lesson's text fades in.
/// </summary>
public sealed class HintTextFade : Component
{
    public const float FadeSeconds = 0.5f;

    public UIText? text;
    public SceneObject[] hints = [];

    private float _alpha = -1f;

    /// <summary>How much of the hint line shows, 0 to 1.</summary>
    public float Alpha => MathF.Max(0f, _alpha);

    protected override void LateUpdate()
    {
        if (text == null) return;
        bool wanted = false;
        foreach (var hint in hints) wanted |= hint.ActiveSelf;
        float target = wanted ? 1f : 0f;
        if (_alpha == target) return;
        float step = Time.UnscaledDeltaTime / FadeSeconds;
        _alpha = _alpha < 0f ? target : _alpha < target ? MathF.Min(target, _alpha + step) : MathF.Max(target, _alpha - step);
        text.Tint = new Color(1f, 1f, 1f, _alpha);
    }
}

/// <summary>Makes a hint give way: while any of <see cref="avoid"/> shows (a wave banner), the hint shrinks
/// away, and it comes back once they are gone.</summary>
public sealed class HintYield : Component
{
    public const float Seconds = 0.15f;

    public List<HudPopView> avoid = new();

    private Vector3 _baseScale;
    private float _shown = 1f;

    /// <summary>How much of the hint shows, 0 (given way) to 1.</summary>
    public float Shown => _shown;

    protected override void Awake() => _baseScale = Transform.LocalScale;

    protected override void LateUpdate()
    {
        bool away = false;
        foreach (var piece in avoid) away |= piece.IsAlive && piece.IsShowing;
        float target = away ? 0f : 1f;
        if (_shown == target) return;
        float step = Time.UnscaledDeltaTime / Seconds;
        _shown = _shown < target ? MathF.Min(target, _shown + step) : MathF.Max(target, _shown - step);
        Transform.LocalScale = new Vector3(_baseScale.X * _shown, _baseScale.Y * _shown, _baseScale.Z);
    }
}
