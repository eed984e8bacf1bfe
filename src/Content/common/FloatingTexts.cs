using LaneBrawler.Engine;
using LaneBrawler.Engine.Animation;
using LaneBrawler.Engine.Rendering;

namespace LaneBrawler.Content;

/// <summary>
/// Floating text templates shared by every character: damage numbers, experience and buff texts. Each is a
/// root with an <see cref="Animator"/> (trigger "start": rise, pop and fade over about a second) and a
/// <see cref="FloatingTextMotion"/>, and one child with the <see cref="WorldText"/>. Spawn them with
/// <see cref="FloatingText.Spawn"/>, which writes the text, plays "start" and puts the instance away for reuse
/// after 2 s.
/// </summary>
public static class FloatingTexts
{
    /// <summary>Length of the rise-pop-fade animation, seconds.</summary>
    public const float AnimationLength = 1.1f;

    /// <summary>The state graph of every floating text: "idle" until the trigger "start" enters "start".</summary>
    public static readonly AnimatorController Controller = new AnimatorController("floatingText")
        .Layer(0)
            .State("idle", 1f, loop: true)
            .State(FloatingTextMotion.StateName, AnimationLength)
            .Transition(AnimatorController.AnyState, FloatingTextMotion.StateName, 0f).WhenTrigger(FloatingText.StartTrigger);

    /// <summary>The number an enemy's punch takes off the hero: red with a dark outline.</summary>
    public static readonly Template PlayerDamageNumber = Make("PlayerDamageText", new Color(1f, 0.25f, 0.2f), 0.5f);

    /// <summary>The number a punch takes off an enemy: white, bold and large.</summary>
    public static readonly Template DamageNumber = Make("DamageText", new Color(1f, 0.97f, 0.85f), 0.55f);

    /// <summary>Experience or coins gained: warm yellow.</summary>
    public static readonly Template ExperienceText = Make("ExpText", new Color(1f, 0.85f, 0.2f), 0.45f);

    /// <summary>A buff's value when it is collected: fresh green.</summary>
    public static readonly Template BuffText = Make("BuffText", new Color(0.45f, 1f, 0.45f), 0.5f);

    /// <summary>A floating text template of the given colour and line height (world units).</summary>
    public static Template Make(string name, Color color, float size, float rise = 1.2f) => new(name, scene =>
    {
        var root = scene.Create(name);
        var animator = root.AddComponent<Animator>();
        animator.Controller = Controller;
        var label = scene.Create("Text", root.Transform);
        var text = label.AddComponent<WorldText>();
        text.Color = color;
        text.Size = size;
        text.Alpha = 0f; // shown once the animation has started
        var motion = root.AddComponent<FloatingTextMotion>();
        motion.animator = animator;
        motion.rise = rise;
        return root;
    });
}
