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

    // Each kind starts above the health bar it rises from (the bar spans about a quarter unit around the
    // anchor; the margin takes the pop of a fresh number) and drifts its own way: damage to the right,
    // experience up and to the left, bonuses straight up and high; the hero's losses stand beside his own bar.
    // Their letters are sized against the window (a share of its height), so they read alike in every window
    // shape and however close the camera frames the fight. Higher layers draw on top; the hammer's warning tops all.

    /// <summary>Share of the window's height of a damage number's line.</summary>
    public const float DamageNumberHeight = 0.03f;

    /// <summary>The number an enemy's hit takes off the hero: red, large, beside his bar on its left, rising a little.</summary>
    public static readonly Template PlayerDamageNumber = Make("PlayerDamageText", new Color(1f, 0.18f, 0.14f), 0.5f,
        rise: 0.35f, baseHeight: 0.05f, drift: new Vector3(-0.25f, 0f, 0f), layer: TextLayer.PlayerDamage,
        screenHeight: 0.034f, startSide: HealthBars.Player.Width * 0.5f + 0.55f);

    /// <summary>The number a punch takes off an enemy: white, bold and large, drifting up and right.</summary>
    public static readonly Template DamageNumber = Make("DamageText", new Color(1f, 0.97f, 0.85f), 0.55f,
        rise: 0.8f, baseHeight: 0.55f, drift: new Vector3(0.75f, 0f, 0f), layer: TextLayer.Damage, screenHeight: DamageNumberHeight);

    /// <summary>Experience or coins gained: warm yellow, rising higher and to the left.</summary>
    public static readonly Template ExperienceText = Make("ExpText", new Color(1f, 0.85f, 0.2f), 0.45f,
        rise: 1.3f, baseHeight: 0.7f, drift: new Vector3(-0.8f, 0f, 0f), layer: TextLayer.Experience, screenHeight: 0.024f);

    /// <summary>A buff's value when it is collected: fresh green, straight up above the hero's bar.</summary>
    public static readonly Template BuffText = Make("BuffText", new Color(0.45f, 1f, 0.45f), 0.5f,
        rise: 1.1f, baseHeight: 2.1f, drift: Vector3.Zero, layer: TextLayer.Bonus, screenHeight: 0.028f);

    /// <summary>A boss's prize as it dies: big and gold, rising high above the body.</summary>
    public static readonly Template BossPrize = Make("BossPrizeText", new Color(1f, 0.84f, 0.2f), 0.9f,
        rise: 1.6f, baseHeight: 1.2f, drift: Vector3.Zero, layer: TextLayer.Bonus, screenHeight: 0.06f);

    /// <summary>Puts away, while the level loads, as many floating texts as a busy fight has in the air at
    /// once (three enemies hit in turn by punches and the tornado, the hero hit, kills and a bonus within 2 s:
    /// the busy fight of the bench reaches 13 damage numbers), so hits reuse them.</summary>
    public static void Stock(Scene scene)
    {
        scene.Stock(DamageNumber, 14);
        scene.Stock(PlayerDamageNumber, 3);
        scene.Stock(ExperienceText, 3);
        scene.Stock(BuffText, 2);
    }

    /// <summary>A floating text template of the given colour and line height (world units, or
    /// <paramref name="screenHeight"/> of the window's height when above 0), rising <paramref name="rise"/> from
    /// <paramref name="baseHeight"/> above its spawn point and <paramref name="startSide"/> to the side it
    /// drifts to, while it drifts by <paramref name="drift"/>, drawn in <paramref name="layer"/>.</summary>
    public static Template Make(string name, Color color, float size, float rise = 1.2f, float baseHeight = 0f,
        Vector3 drift = default, TextLayer layer = TextLayer.Label, float screenHeight = 0f, float startSide = 0f) => new(name, scene =>
    {
        var root = scene.Create(name);
        var animator = root.AddComponent<Animator>();
        animator.Controller = Controller;
        var label = scene.Create("Text", root.Transform);
        var text = label.AddComponent<WorldText>();
        text.Color = color;
        text.Size = size;
        text.ScreenHeight = screenHeight;
        text.Layer = (int)layer;
        text.Alpha = 0f; // shown once the animation has started
        var motion = root.AddComponent<FloatingTextMotion>();
        motion.animator = animator;
        motion.rise = rise;
        motion.baseHeight = baseHeight;
        motion.drift = drift;
        motion.startSide = startSide;
        return root;
    });
}

/// <summary>Draw layers of the world texts (a <see cref="WorldText"/>'s layer): later kinds on top.</summary>
public enum TextLayer
{
    Label,
    Damage,
    Experience,
    PlayerDamage,
    Bonus,
    /// <summary>The hammer's and the boss's "!": a warning is never hidden by a number.</summary>
    Warning = 10,
}
