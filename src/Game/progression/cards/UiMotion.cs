namespace Kavo.Cards;

/// <summary>
/// Moves a UI node by the state its animation controller plays: panels grow in on "show" and shrink on
/// "hide", equip slots wobble while "shake" loops and swell on "reminder", tiles pop in on "appear", shop rows
/// swell on "purchase". The node's own scale carries the swell; the wobble moves <see cref="body"/>, a child,
/// so a layout that places the node itself is left alone. Controllers run on real time (the screens sit over
/// the paused game).
/// </summary>
public sealed class UiMotion : Component
{
    public static readonly AnimatorController Panel = new AnimatorController("panel")
        .Layer(0)
            .State("idle", 1f, loop: true).Default()
            .State("show", 0.22f).Then("shown", 0f)
            .State("shown", 1f, loop: true)
            .State("hide", 0.1f).Then("idle", 0f)
            .Transition(AnimatorController.AnyState, "show", 0f).WhenTrigger("show")
            .Transition(AnimatorController.AnyState, "hide", 0f).WhenTrigger("hide");

    public static readonly AnimatorController Slot = new AnimatorController("equipSlot")
        .Layer(0)
            .State("idle", 1f, loop: true).Default()
            .State("shake", 0.42f, loop: true)
            .State("reminder", 0.6f).Then("idle", 0f)
            .Transition(AnimatorController.AnyState, "idle", 0f).WhenTrigger("idle")
            .Transition(AnimatorController.AnyState, "shake", 0f).WhenTrigger("shake")
            .Transition(AnimatorController.AnyState, "reminder", 0f).WhenTrigger("reminder");

    public static readonly AnimatorController Tile = new AnimatorController("cardTile")
        .Layer(0)
            .State("appear", 0.3f).Default().Then("idle", 0f)
            .State("idle", 1f, loop: true);

    public static readonly AnimatorController Row = new AnimatorController("shopRow")
        .Layer(0)
            .State("idle", 1f, loop: true).Default()
            .State("purchase", 0.25f).Then("idle", 0f)
            .Transition(AnimatorController.AnyState, "purchase", 0f).WhenTrigger("purchase");

    public UIRect? body;

    private Animator? _anim;

    /// <summary>Adds a real-time animation controller and the motion to a node.</summary>
    public static Animator AddTo(SceneObject node, AnimatorController controller, UIRect? body = null)
    {
        var anim = node.AddComponent<Animator>();
        anim.Controller = controller;
        anim.UseUnscaledTime = true;
        node.AddComponent<UiMotion>().body = body;
        return anim;
    }

    protected override void Start() => _anim = GetComponent<Animator>();

    protected override void LateUpdate()
    {
        if (_anim == null) return;
        var info = _anim.GetLayerInfo(0);
        float t = Mathf.Clamp01(info.NormalizedTime);
        float wave = MathF.Sin(t * MathF.Tau);
        float scale = info.StateName switch
        {
            "show" => 0.85f + 0.15f * EaseOut(t),
            "hide" => 1f - 0.15f * t,
            "appear" => 0.6f + 0.4f * EaseOut(t) + 0.08f * MathF.Sin(t * MathF.PI),
            "reminder" => 1f + 0.15f * MathF.Sin(t * MathF.PI * 2f) * (1 - t),
            "purchase" => 1f + 0.08f * MathF.Sin(t * MathF.PI),
            "shake" => 1.03f,
            _ => 1f,
        };
        Transform.LocalScale = new Vector3(scale, scale, 1f);
        if (body != null) body.AnchoredPosition = new Vector2(info.StateName == "shake" ? wave * 14f : 0f, 0f);
    }

    private static float EaseOut(float t) => 1 - (1 - t) * (1 - t);
}
