/// <summary>
/// Closes the screen-transition iris while its animator plays "closing": a ring over the whole screen whose
/// band widens inward until nothing of the old screen is left. The view shrinks to a point, so no dark shape
/// grows over the panel in the middle.
/// </summary>
public sealed class TransitionCircleView : Component
{
    public UIImage? circle;
    private Animator? _anim;
    private Canvas? _canvas;
    private UIRect? _rect;

    protected override void Start()
    {
        _anim = GetComponent<Animator>();
        _canvas = GetComponentInParent<Canvas>();
        _rect = circle?.SceneObject.GetComponent<UIRect>();
        if (_anim != null) _anim.UseUnscaledTime = true;
        if (circle != null) circle.Shape = ImageShape.Ring;
    }

    protected override void LateUpdate()
    {
        if (circle == null || _rect == null || _anim == null || _canvas == null) return;
        var info = _anim.GetLayerInfo(0);
        float t = info.StateName == "closing" ? Mathf.Clamp01(info.NormalizedTime) : 0f;
        float diameter = _canvas.Size.Length() * 1.05f;
        _rect.SizeDelta = new Vector2(diameter, diameter);
        // Ease in: the iris starts slowly at the edges and closes fast at the end.
        circle.RingThickness = t * t;
        circle.SceneObject.SetActive(t > 0);
    }
}
