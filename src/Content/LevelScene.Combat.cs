namespace LaneBrawler.Content;

/// <summary>The fight's HUD pieces: the combo badge, the tornado button and the power bar, with the combo
/// counter and the power bar's authored values. They sit on the hint layer, over the fight and under every
/// panel.</summary>
public static partial class LevelScene
{
    /// <summary>Hits the first, second, … tornado of a level needs; later ones need the last.</summary>
    public static readonly int[] TornadoThresholds = [10, 14, 18];
    /// <summary>Power one level of the power bar needs: ten kills. It must stay above 90, the highest fill a
    /// saved power upgrade starts the bar at, or a level would start with a level-up.</summary>
    public const float PowerPerLevel = 100f;

    private static readonly AnimatorController BadgeGraph = new AnimatorController("comboBadge")
        .Layer(0)
            .State("hidden", 1f, loop: true).Default()
            .State("shown", 1f, loop: true)
            .Transition(AnimatorController.AnyState, "shown", 0f).WhenTrigger("scale")
            .Transition(AnimatorController.AnyState, "hidden", 0f).WhenTrigger("unScale");

    private static readonly AnimatorController ComboTextGraph = new AnimatorController("comboText")
        .Layer(0)
            .State("rest", 1f, loop: true).Default()
            .State("pop", 0.18f).Then("rest", 0f)
            .State("popUlti", 0.45f).Then("rest", 0f)
            .Transition(AnimatorController.AnyState, "pop", 0f).WhenTrigger("pop")
            .Transition(AnimatorController.AnyState, "popUlti", 0f).WhenTrigger("popUlti");

    private static readonly AnimatorController TornadoButtonGraph = new AnimatorController("tornadoButton")
        .Layer(0)
            .State("idle", 1f, loop: true).Default()
            .State("pop", 0.35f).Then("breathing", 0f)
            .State("breathing", 1.1f, loop: true)
            .Transition(AnimatorController.AnyState, "pop", 0f).WhenTrigger("pop")
            .Transition(AnimatorController.AnyState, "idle", 0.1f).WhenTrigger("stopBreathing");

    static partial void AddCombat(Scene scene, LevelRefs refs)
    {
        var player = scene.FindFirst<PlayerBehaviour>(includeInactive: true);
        scene.Create<HitStop>("HitStop");
        var counter = scene.Create<ComboCounter>("ComboCounter");
        counter.ultiOpenCounts = TornadoThresholds;
        counter.comboResetter = 2.2f;
        counter.startColor = new Color(1f, 0.97f, 0.85f);
        counter.endColor = new Color(1f, 0.22f, 0.12f);
        var parent = refs.HintRoot ?? refs.CanvasRoot;
        if (parent == null) return;
        var holder = Node(scene, parent.Transform, "CombatHud").Stretch();
        // The pieces show while the fight runs; before the tap the upgrade buttons own the bottom of the screen.
        var hud = Node(scene, holder.Transform, "CombatPieces").Stretch();
        var shown = holder.SceneObject.AddComponent<CombatHudView>();
        shown.pieces = hud.SceneObject;
        ComboBadge(scene, hud.Transform, counter);
        var button = TornadoButton(scene, hud.Transform, counter, player);
        if (player != null) player.buttonUlti = button.SceneObject;
        PowerBar(scene, hud.Transform, holder.SceneObject);
        EnemyArrows(scene, hud.Transform);
    }

    /// <summary>An arrow at each side's edge for the nearest enemy out of view there.</summary>
    private static void EnemyArrows(Scene scene, Transform parent)
    {
        var arrows = parent.SceneObject.AddComponent<EdgeArrows>();
        arrows.left = EdgeArrow(scene, parent, "EnemyArrowLeft", 0f, "arrowleft");
        arrows.right = EdgeArrow(scene, parent, "EnemyArrowRight", 1f, "arrow");
    }

    private static UIRect EdgeArrow(Scene scene, Transform parent, string name, float side, string icon)
    {
        var badge = Image(scene, parent, name, new Color(0.1f, 0.11f, 0.2f, 0.8f), ImageShape.Circle);
        badge.OutlineColor = new Color(1f, 0.35f, 0.28f);
        badge.OutlineWidth = 14f;
        var rect = badge.Rect().Anchored(new Vector2(side, 0.5f), new Vector2(230, 230), new Vector2(side == 0f ? 40f : -40f, 0f));
        var arrow = Image(scene, badge.Transform, "Arrow", new Color(1f, 0.4f, 0.32f), ImageShape.Icon);
        arrow.Icon = icon;
        arrow.Rect().Stretch(40);
        badge.SceneObject.SetActive(false);
        return rect;
    }

    private static void ComboBadge(Scene scene, Transform parent, ComboCounter counter)
    {
        var badge = Node(scene, parent, "ComboBadge").Anchored(UIAnchor.BottomRight, new Vector2(700, 420), new Vector2(-380, -1020), UIAnchor.Center);
        var scaleAnim = badge.SceneObject.AddComponent<Animator>();
        scaleAnim.Controller = BadgeGraph;
        var pop = Node(scene, badge.Transform, "ComboPop").Stretch();
        var popAnim = pop.SceneObject.AddComponent<Animator>();
        popAnim.Controller = ComboTextGraph;
        var text = Label(scene, pop.Transform, "ComboText", "x0", 250f, counter.startColor, outline: 12f);
        text.Rect().Stretch(0, 0, 0, 110);
        Label(scene, pop.Transform, "ComboCaption", "COMBO", 100f, new Color(1f, 1f, 1f, 0.9f), outline: 6f).Rect().Stretch(0, 300, 0, 0);
        counter.scaleAnim = scaleAnim;
        counter.animCombo = popAnim;
        counter.scaleable = text;
        var view = badge.SceneObject.AddComponent<ComboBadgeView>();
        view.badge = badge.Transform;
        view.pop = pop.Transform;
        view.scaleAnim = scaleAnim;
        view.popAnim = popAnim;
    }

    private static UIButton TornadoButton(Scene scene, Transform parent, ComboCounter counter, PlayerBehaviour? player)
    {
        var holder = Node(scene, parent, "TornadoButtonHolder").Anchored(UIAnchor.BottomRight, new Vector2(560, 560), new Vector2(-380, -480), UIAnchor.Center);
        var anim = holder.SceneObject.AddComponent<Animator>();
        anim.Controller = TornadoButtonGraph;
        var glow = Image(scene, holder.Transform, "Glow", new Color(0.55f, 0.9f, 1f, 0f), ImageShape.Circle);
        glow.Rect().Centered(new Vector2(720, 720));
        var track = Image(scene, holder.Transform, "Track", new Color(0.08f, 0.1f, 0.2f, 0.8f), ImageShape.Circle);
        track.Rect().Stretch();
        var fill = Image(scene, holder.Transform, "Fill", new Color(0.35f, 0.85f, 1f), ImageShape.Circle);
        fill.Rect().Stretch();
        fill.FillMethod = FillMethod.Radial360;
        fill.FillAmount = 0f;
        counter.fillBtn = fill;

        var face = Image(scene, holder.Transform, "TornadoButton", new Color(0.18f, 0.32f, 0.72f), ImageShape.Circle, raycast: true);
        face.Rect().Stretch(46);
        var button = face.SceneObject.AddComponent<UIButton>();
        button.TargetImage = face;
        button.DisabledColor = new Color(0.55f, 0.58f, 0.7f, 0.9f);
        button.Interactable = false;
        if (player != null) button.OnClick.AddListener(player.UltiRun);
        button.OnClick.AddListener(counter.ResetFill);
        var icon = Image(scene, face.Transform, "Icon", Color.White, ImageShape.Icon);
        icon.Icon = "tornado";
        icon.Rect().Stretch(70, 50, 70, 90);
        Label(scene, face.Transform, "Caption", "TORNADO", 74f, Color.White, outline: 5f).Rect().Stretch(0, 330, 0, 30);

        var view = holder.SceneObject.AddComponent<TornadoButtonView>();
        view.holder = holder.Transform;
        view.animator = anim;
        view.glow = glow;
        return button;
    }

    /// <summary>The bar and its caption; the bar's component goes on <paramref name="owner"/>, which stays active
    /// so that the level's starting power is set up before the tap.</summary>
    private static void PowerBar(Scene scene, Transform parent, SceneObject owner)
    {
        var root = Node(scene, parent, "PowerBar").Anchored(UIAnchor.BottomLeft, new Vector2(1400, 200), new Vector2(110, -220));
        var pill = Image(scene, root.Transform, "LevelPill", new Color(0.1f, 0.12f, 0.24f, 0.85f), corner: 100f);
        pill.Rect().Anchored(UIAnchor.Left, new Vector2(420, 200));
        var caption = Label(scene, pill.Transform, "PowerText", PowerBarBehaviour.LevelText(1), 110f, Gold, outline: 6f);

        var track = Image(scene, root.Transform, "PowerTrack", new Color(0.1f, 0.12f, 0.22f, 0.6f), corner: 50f);
        track.Rect().Stretch(450, 50, 0, 50);
        var area = Node(scene, track.Transform, "FillArea").Stretch(12);
        var fill = Image(scene, area.Transform, "PowerFill", new Color(1f, 0.62f, 0.18f), corner: 40f);
        fill.Rect().Stretch();
        var bolt = Image(scene, root.Transform, "Bolt", new Color(1f, 0.85f, 0.3f), ImageShape.Icon);
        bolt.Icon = "bolt";
        bolt.Rect().Anchored(UIAnchor.Right, new Vector2(170, 170), new Vector2(40, 0));

        var slider = Gauge(track, fill);

        var bar = owner.AddComponent<PowerBarBehaviour>();
        bar.maxHpValue = PowerPerLevel;
        bar.powerSlinder = slider;
        bar.textPower = caption;
    }
}

/// <summary>Shows the fight's HUD pieces only while the level runs (tapped to start, not yet finished).</summary>
public sealed class CombatHudView : Component
{
    public SceneObject? pieces;

    protected override void Update()
    {
        if (pieces == null) return;
        bool show = Scene.Level.Flow.Running;
        if (pieces.ActiveSelf != show) pieces.SetActive(show);
    }
}

/// <summary>Pops the combo badge in when the combo reaches 3 and out when it times out, and bounces the
/// count on every hit (harder when the tornado arms). Allocates nothing per frame.</summary>
public sealed class ComboBadgeView : Component
{
    public Transform? badge;
    public Transform? pop;
    public Animator? scaleAnim;
    public Animator? popAnim;

    protected override void LateUpdate()
    {
        if (badge == null || pop == null || scaleAnim == null || popAnim == null) return;
        var shown = scaleAnim.GetLayerInfo(0);
        float appear = Mathf.Clamp01(shown.StateTime / 0.18f);
        // Hidden from the start; it shrinks away only when a shown combo times out.
        float s = shown.StateName == "shown"
            ? 1f + MathF.Sin(appear * MathF.PI) * 0.2f - (1f - appear)
            : shown.PreviousStateName == "shown" ? 1f - appear : 0f;
        SetScale(badge, s);

        var text = popAnim.GetLayerInfo(0);
        float bump = text.StateName switch
        {
            "pop" => MathF.Sin(Mathf.Clamp01(text.NormalizedTime) * MathF.PI) * 0.22f,
            "popUlti" => MathF.Sin(Mathf.Clamp01(text.NormalizedTime) * MathF.PI) * 0.5f,
            _ => 0f,
        };
        SetScale(pop, 1f + bump);
    }

    internal static void SetScale(Transform node, float s)
    {
        var scale = new Vector3(s, s, 1f);
        if (node.LocalScale != scale) node.LocalScale = scale;
    }
}

/// <summary>The tornado button's look by its animation: resting a little small while it charges, popping up
/// when armed, then breathing with a glow until the press. Allocates nothing per frame.</summary>
public sealed class TornadoButtonView : Component
{
    public Transform? holder;
    public Animator? animator;
    public UIImage? glow;

    protected override void LateUpdate()
    {
        if (holder == null || animator == null) return;
        var info = animator.GetLayerInfo(0);
        float u = info.NormalizedTime;
        float scale, light;
        switch (info.StateName)
        {
            case "pop":
                scale = 0.9f + 0.18f * Mathf.Clamp01(u) + MathF.Sin(Mathf.Clamp01(u) * MathF.PI) * 0.22f;
                light = Mathf.Clamp01(u);
                break;
            case "breathing":
                float wave = MathF.Sin(u * MathF.Tau);
                scale = 1.08f + 0.06f * wave;
                light = 0.7f + 0.3f * wave;
                break;
            default:
                scale = 0.9f;
                light = 0f;
                break;
        }
        ComboBadgeView.SetScale(holder, scale);
        if (glow != null)
        {
            var c = glow.Color with { A = 0.45f * light };
            if (glow.Color != c) glow.Color = c;
        }
    }
}
