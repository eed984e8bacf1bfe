using System.Numerics;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Animation;
using LaneBrawler.Engine.UI;

/// <summary>Grows the screen-transition circle over the screen while its animator plays "closing".</summary>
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
    }

    protected override void LateUpdate()
    {
        if (circle == null || _rect == null || _anim == null || _canvas == null) return;
        var info = _anim.GetLayerInfo(0);
        float t = info.StateName == "closing" ? Mathf.Clamp01(info.NormalizedTime) : 0f;
        var size = _canvas.Size;
        float diameter = size.Length() * 1.05f * t * t;
        _rect.SizeDelta = new Vector2(diameter, diameter);
        circle.SceneObject.SetActive(diameter > 0);
    }
}
