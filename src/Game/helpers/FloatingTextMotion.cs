/// <summary>
/// Poses a floating text from its animation controller: while the state <see cref="stateName"/> plays, the
/// text (the first child) rises, pops in size and fades out over the state's progress. Before the state is
/// entered the text is hidden.
/// </summary>
public sealed class FloatingTextMotion : Component
{
    /// <summary>The state the "start" trigger enters in the floating text templates.</summary>
    public const string StateName = "start";

    public Animator? animator;
    /// <summary>The state whose progress drives the motion.</summary>
    public string stateName = StateName;
    /// <summary>How far the text rises over the animation, world units.</summary>
    public float rise = 1.2f;
    /// <summary>Height above the root where the text starts.</summary>
    public float baseHeight;
    /// <summary>Sideways drift over the animation, world units: each kind of text leaves its spawn point its
    /// own way, so texts of one hit or kill part instead of piling up.</summary>
    public Vector3 drift;
    /// <summary>How far to the side of its drift the text starts, world units (beside a bar rather than over it).</summary>
    public float startSide;
    /// <summary>Size over the animation's progress (1 = the authored size).</summary>
    public Curve popScale = Curve.Smooth((0f, 0.3f), (0.12f, 1.35f), (0.3f, 1f), (1f, 0.9f));
    /// <summary>Opacity over the animation's progress.</summary>
    public Curve fade = Curve.Smooth((0f, 1f), (0.6f, 1f), (1f, 0f));

    /// <summary>Texts fan out over this many lanes, side by side along their kind's drift (so kinds drifting
    /// apart stay apart), so a burst of hits shows a spread of numbers instead of one pile.</summary>
    public const int Lanes = 3;

    /// <summary>How far apart the lanes start, world units: about a short number's width.</summary>
    public const float LaneSpacing = 0.8f;

    /// <summary>How far apart stacked lanes start, world units (texts beside a bar stack upward).</summary>
    public const float StackSpacing = 0.45f;

    // New texts take the lanes in turn, stepping back against the drift: the text before has drifted on, so
    // hits that come at a steady beat (the tornado's) never land on the spot of the one before. Each level
    // scene starts over at the outer lane, so a replay of one level (which starts a world of its own) places
    // its texts alike.

    private Transform? _label;
    private WorldText? _text;
    private bool _playing;
    private int _lane;
    private float _side = 1f;
    private float _travel = 1f;

    /// <summary>Camera depth at which a text sized against the window travels its authored distances.</summary>
    public const float ReferenceDepth = 19f;

    protected override void Start()
    {
        animator ??= GetComponentInChildren<Animator>(includeInactive: true);
        if (Transform.ChildCount > 0)
        {
            _label = Transform.GetChild(0);
            _text = _label.SceneObject.GetComponent<WorldText>();
        }
        Pose();
    }

    protected override void LateUpdate() => Pose();

    // A reused text starts afresh: it takes a new lane when its animation plays again.
    protected override void OnEnable() => _playing = false;

    private void Pose()
    {
        if (_label == null || _text == null || animator == null) return;
        var info = animator.GetLayerInfo(0);
        if (info.StateName != stateName)
        {
            _playing = false;
            _text.Alpha = 0f;
            return;
        }
        if (!_playing)
        {
            _playing = true;
            _lane = NextLane(Scene.Level);
            _side = Side();
            _travel = Travel();
        }
        float t = Mathf.Clamp01(info.NormalizedTime);
        float ease = 1f - (1f - t) * (1f - t);
        // A text that starts beside something (the hero's bar) stacks its lanes upward instead of outward.
        float k = _travel;
        float across = startSide > 0f ? startSide : LaneSpacing * _lane * k;
        float up = (startSide > 0f ? StackSpacing * _lane : 0.15f * _lane) * k;
        _label.LocalPosition = new Vector3(_side * (across + MathF.Abs(drift.X) * ease * k),
            baseHeight * k + up + (rise + drift.Y) * ease * k, drift.Z * ease * k);
        _label.LocalScale = Vector3.One * popScale.Evaluate(t);
        _text.Alpha = Mathf.Clamp01(fade.Evaluate(t));
    }

    /// <summary>How far a text sized against the window travels against its authored distances: in step with
    /// the camera's distance, so it leaves its bar by the same share of the screen however close the camera
    /// frames the fight (a world-sized text travels as authored).</summary>
    private float Travel()
    {
        if (_text == null || _text.ScreenHeight <= 0f) return 1f;
        var camera = GameLayers.MainCamera(Scene);
        if (camera == null) return 1f;
        float depth = camera.WorldToCameraPoint(Transform.Position).Z;
        return depth > 0f ? Math.Clamp(depth / ReferenceDepth, 0.45f, 1.4f) : 1f;
    }

    /// <summary>The way the text drifts and fans out: its kind's, unless that runs it out of the screen's side
    /// where the opposite way has room (the view would squeeze its lanes onto one spot at the edge).</summary>
    private float Side()
    {
        float side = drift.X < 0f ? -1f : 1f;
        var camera = GameLayers.MainCamera(Scene);
        if (camera == null) return side;
        float reach = (startSide > 0f ? startSide : LaneSpacing * (Lanes - 1)) + MathF.Abs(drift.X) + 0.6f;
        static bool OnScreen(float x) => x > 0f && x < 1f;
        var start = Transform.Position;
        bool ahead = OnScreen(camera.WorldToViewportPoint(start + Vector3.UnitX * (side * reach)).X);
        bool behind = OnScreen(camera.WorldToViewportPoint(start - Vector3.UnitX * (side * reach)).X);
        return !ahead && behind ? -side : side;
    }

    /// <summary>The lane (0 … <see cref="Lanes"/> − 1) of the next text to start in <paramref name="level"/>.</summary>
    public static int NextLane(LevelContext level)
    {
        int turn = level.TextLaneTurn;
        level.TextLaneTurn = (turn + 1) % Lanes;
        return Lanes - 1 - turn;
    }
}
