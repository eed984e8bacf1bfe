/// <summary>
/// Swells a UI node for a moment while its animation controller plays the state "pop" (entered by the
/// trigger "pop"): the coin counter as coins arrive, an upgrade button after a purchase. Runs on unscaled
/// time, so it pops while the game is paused too.
/// </summary>
public sealed class PopView : Component
{
    public const string PopTrigger = "pop";

    /// <summary>The controller every popping node uses: idle, and "pop" for a quarter second.</summary>
    public static readonly AnimatorController Controller = new AnimatorController("pop")
        .Layer(0)
            .State("idle", 1f, loop: true).Default()
            .State(PopTrigger, 0.28f).Then("idle", 0f)
            .Transition(AnimatorController.AnyState, PopTrigger, 0f).WhenTrigger(PopTrigger);

    public Curve scale = Curve.Smooth((0f, 1f), (0.35f, 1.22f), (1f, 1f));

    private Animator? _anim;

    /// <summary>Adds the controller and the view to a node.</summary>
    public static Animator AddTo(SceneObject node)
    {
        var anim = node.AddComponent<Animator>();
        anim.Controller = Controller;
        anim.UseUnscaledTime = true;
        node.AddComponent<PopView>();
        return anim;
    }

    protected override void Start() => _anim = GetComponent<Animator>();

    protected override void LateUpdate()
    {
        if (_anim == null) return;
        var info = _anim.GetLayerInfo(0);
        float s = info.StateName == PopTrigger ? scale.Evaluate(Mathf.Clamp01(info.NormalizedTime)) : 1f;
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
