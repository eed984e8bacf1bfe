using System.Numerics;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Animation;
using LaneBrawler.Engine.Rendering;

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
    /// <summary>Size over the animation's progress (1 = the authored size).</summary>
    public Curve popScale = Curve.Smooth((0f, 0.3f), (0.12f, 1.35f), (0.3f, 1f), (1f, 0.9f));
    /// <summary>Opacity over the animation's progress.</summary>
    public Curve fade = Curve.Smooth((0f, 1f), (0.6f, 1f), (1f, 0f));

    /// <summary>Texts of one kind fan out over this many lanes (each a little higher and farther), so a burst
    /// of hits shows a spread of numbers instead of one pile.</summary>
    public const int Lanes = 3;

    private Transform? _label;
    private WorldText? _text;
    private bool _playing;
    private int _lane;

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
            _lane = Lane(Transform.Position, Time.FrameCount);
        }
        float t = Mathf.Clamp01(info.NormalizedTime);
        float ease = 1f - (1f - t) * (1f - t);
        float spread = 1f + 0.45f * _lane;
        _label.LocalPosition = new Vector3(0f, baseHeight + 0.3f * _lane + rise * ease, 0f) + drift * (spread * ease);
        _label.LocalScale = Vector3.One * popScale.Evaluate(t);
        _text.Alpha = Mathf.Clamp01(fade.Evaluate(t));
    }

    /// <summary>The lane of a text that starts at <paramref name="position"/> in frame <paramref name="frame"/>:
    /// texts of consecutive frames, or of one frame at different spots, take different lanes.</summary>
    public static int Lane(Vector3 position, int frame)
    {
        int spot = (int)MathF.Floor((position.X * 7.3f + position.Y * 31.7f) * 10f);
        int lane = (spot + frame) % Lanes;
        return lane < 0 ? lane + Lanes : lane;
    }
}
