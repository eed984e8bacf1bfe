namespace LaneBrawler.Content;

/// <summary>
/// The enemies' animation state machines, one per attack style. Every graph walks on the bool "isWalking",
/// plays the left and right hit reactions on "TakeHitLeft" and "TakeHitRight", and fires its impact event
/// (through the model's <see cref="AnimFBControl"/>) at the moment the fist, hammer or stick lands. The
/// clip lengths before the impact are the players' reaction time: the hammer's is the dodge window.
/// </summary>
public static class EnemyAnimations
{
    public const string Idle = "idle";
    public const string Walk = "walk";
    public const string HitLeft = "hitLeft";
    public const string HitRight = "hitRight";
    public const string Punch = "punch";
    public const string HammerSmash = "hammerHit";
    public const string Flinch = "takeHit";
    public const string StickSwing = "stickAttack";
    public const string BossLeap = "hitBoss";

    /// <summary>The punch clip; the fist lands at its middle.</summary>
    public const float PunchLength = 0.5f;
    public const float PunchImpact = 0.25f;
    /// <summary>The hammer smash: the zone grows, the warning plays, and the hammer lands 1 s in.</summary>
    public const float SmashLength = 1.45f;
    public const float SmashImpact = 1.0f;
    /// <summary>The stick swing lands 0.65 s in.</summary>
    public const float SwingLength = 1.1f;
    public const float SwingImpact = 0.65f;
    /// <summary>The boss crouches while its zone is marked (1.7 s), leaps (1 s) and smashes just after landing.</summary>
    public const float LeapLength = 3.3f;
    public const float LeapImpact = 2.75f;
    public const float HitLength = 0.4f;

    public static readonly AnimatorController Puncher = Base("enemyPuncher")
        .State(Punch, PunchLength).EventAtSeconds(PunchImpact, "RightPunchAnim").Then(Idle)
        .Transition(AnimatorController.AnyState, Punch, 0.05f).WhenTrigger("Punch");

    public static readonly AnimatorController Hammer = Base("enemyHammer")
        .State(HammerSmash, SmashLength).EventAtSeconds(SmashImpact, "HammerAnimHit").Then(Idle, 0.2f)
        .State(Flinch, 0.3f).Then(Idle)
        .Transition(AnimatorController.AnyState, HammerSmash, 0.1f).WhenTrigger("HammerHit")
        .Transition(Idle, Flinch, 0.05f).WhenTrigger("takeHit")
        .Transition(Walk, Flinch, 0.05f).WhenTrigger("takeHit");

    public static readonly AnimatorController Stick = Base("enemyStick")
        .State(StickSwing, SwingLength).EventAtSeconds(SwingImpact, "HammerAnimHit").Then(Idle, 0.15f)
        .Transition(AnimatorController.AnyState, StickSwing, 0.08f).WhenTrigger("StickAttack");

    public static readonly AnimatorController Boss = Base("enemyBoss")
        .State(BossLeap, LeapLength).EventAtSeconds(LeapImpact, "HammerAnimHit").Then(Idle, 0.25f)
        .Transition(AnimatorController.AnyState, BossLeap, 0.1f).WhenTrigger("HitBoss");

    private static AnimatorController Base(string name) => new AnimatorController(name)
        .Bool("isWalking", false)
        .Float("BlendLeft", 0f)
        .Float("BlendRight", 0f)
        .Float("holdSword", 0f)
        .Layer(0, "body")
            .State(Idle, 1.2f, loop: true)
            .State(Walk, 0.7f, loop: true)
            .State(HitLeft, HitLength).Then(Idle)
            .State(HitRight, HitLength).Then(Idle)
            .Transition(Idle, Walk, 0.15f).WhenBool("isWalking", true)
            .Transition(Walk, Idle, 0.15f).WhenBool("isWalking", false)
            .Transition(AnimatorController.AnyState, HitLeft, 0.04f).WhenTrigger("TakeHitLeft")
            .Transition(AnimatorController.AnyState, HitRight, 0.04f).WhenTrigger("TakeHitRight");
}
