using System.Numerics;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Animation;
using LaneBrawler.Engine.UI;
using static LaneBrawler.Content.UiKit;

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

    public static TutorialManager Build(Scene scene, SceneObject? canvasRoot)
    {
        var manager = scene.Create<TutorialManager>("TutorialManager");
        if (canvasRoot == null) return manager;
        var root = Node(scene, canvasRoot.Transform, "Tutorial").Stretch();

        var text = Label(scene, root.Transform, "TutorialText", "", 190f, Color.White, outline: 10f);
        text.Rect().Band(0.30f, 320f);
        manager.textExplain = text;

        var hand = Node(scene, root.Transform, "TutorialHand");
        hand.Anchored(UIAnchor.Center, new Vector2(420, 520));
        var ring = Image(scene, hand.Transform, "TapRing", new Color(1f, 1f, 1f, 0.55f), ImageShape.Ring);
        ring.Rect().Anchored(UIAnchor.Top, new Vector2(300, 300), new Vector2(0, -80));
        var finger = Image(scene, hand.Transform, "Finger", Cream, ImageShape.RoundedRect, corner: 60f);
        finger.Rect().Anchored(UIAnchor.Top, new Vector2(120, 300), new Vector2(0, 0));
        var palm = Image(scene, hand.Transform, "Palm", Cream, ImageShape.RoundedRect, corner: 110f);
        palm.Rect().Anchored(UIAnchor.Bottom, new Vector2(330, 300), new Vector2(0, 0));
        var animator = hand.SceneObject.AddComponent<Animator>();
        animator.Controller = HandGraph;
        var view = hand.SceneObject.AddComponent<TutorialHandView>();
        view.hand = hand;
        view.ring = ring;
        view.animator = animator;
        hand.SceneObject.SetActive(false);
        manager.handAnim = hand.SceneObject;

        var pointer = Image(scene, root.Transform, "TornadoHand", Cream, ImageShape.Circle);
        // Just above the tornado button (bottom right), pointing down at it.
        pointer.Rect().Anchored(UIAnchor.BottomRight, new Vector2(220, 220), new Vector2(-380, -900), UIAnchor.Center);
        pointer.SceneObject.SetActive(false);
        manager.tornadoHand = pointer.SceneObject;
        return manager;
    }
}

/// <summary>Moves the tutorial hand over the half it asks for and taps: it dips and the ring pulses.</summary>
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
        float width = hand.Canvas?.Size.X ?? 3000f;
        float t = info.NormalizedTime;
        float dip = side == 0 ? 0f : MathF.Max(0f, MathF.Sin(t * MathF.Tau)) * 60f;
        hand.AnchoredPosition = new Vector2(side * width * 0.25f, 350f + dip);
        if (ring != null)
        {
            float pulse = side == 0 ? 0f : t;
            ring.Color = new Color(1f, 1f, 1f, 0.6f * (1f - pulse));
            ring.SceneObject.GetComponent<UIRect>()!.SizeDelta = new Vector2(300, 300) * (0.6f + pulse);
        }
    }
}
