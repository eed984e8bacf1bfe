namespace LaneBrawler.Content;

/// <summary>
/// Poses a HUD piece from its animator's "pop" state: the node's scale (its scale at start times
/// <see cref="scale"/>) follows the
/// state's progress and, when <see cref="fade"/> is set, the images and texts under it follow its opacity.
/// A piece that <see cref="hideWhenIdle"/> is invisible outside the state (a banner); others rest at scale 1.
/// </summary>
public sealed class HudPopView : Component
{
    /// <summary>The state the trigger "pop" enters.</summary>
    public const string StateName = "pop";

    /// <summary>A state graph for a HUD pop of <paramref name="length"/> seconds: "idle" until "pop".</summary>
    public static AnimatorController Graph(string name, float length) => new AnimatorController(name)
        .Layer(0)
            .State("idle", 1f, loop: true).Default()
            .State(StateName, length).Then("idle", 0f)
            .Transition(AnimatorController.AnyState, StateName, 0f).WhenTrigger(CounterWaveWriter.PopTrigger);

    public Animator? animator;
    public Curve scale = Curve.Smooth((0f, 1f), (0.35f, 1.3f), (1f, 1f));
    public Curve? fade;
    public bool hideWhenIdle;

    /// <summary>True while the piece plays its pop (a banner on show).</summary>
    public bool IsShowing => animator != null && animator.GetLayerInfo(0).StateName == StateName;

    private UIImage[] _images = [];
    private UIText[] _texts = [];
    private float _shownAlpha = -1f;
    private Vector3 _baseScale = Vector3.One;

    protected override void Start()
    {
        animator ??= GetComponent<Animator>();
        _baseScale = Transform.LocalScale;
        var images = new List<UIImage>();
        var texts = new List<UIText>();
        SceneObject.GetComponentsInChildren(images, includeInactive: true);
        SceneObject.GetComponentsInChildren(texts, includeInactive: true);
        _images = images.ToArray();
        _texts = texts.ToArray();
        Pose();
    }

    protected override void LateUpdate() => Pose();

    private void Pose()
    {
        if (animator == null) return;
        var info = animator.GetLayerInfo(0);
        bool playing = info.StateName == StateName;
        float t = Mathf.Clamp01(info.NormalizedTime);
        float s = playing ? scale.Evaluate(t) : 1f;
        Transform.LocalScale = new Vector3(_baseScale.X * s, _baseScale.Y * s, _baseScale.Z);
        if (fade == null && !hideWhenIdle) return;
        float alpha = playing ? (fade != null ? Mathf.Clamp01(fade.Evaluate(t)) : 1f) : hideWhenIdle ? 0f : 1f;
        if (alpha == _shownAlpha) return;
        _shownAlpha = alpha;
        var tint = new Color(1f, 1f, 1f, alpha);
        foreach (var image in _images) image.Tint = tint;
        foreach (var text in _texts) text.Tint = tint;
    }
}
