namespace LaneBrawler.Content;

/// <summary>
/// The hero's animation state machine. Layer 0 carries the whole-body states (idle, the forward and
/// backward dash, the hit reactions, death and the win); layer 1 is the punching layer, whose weight the punch
/// raises to 1 while it runs. The clip lengths come from the player's authored values, so the drawn
/// wind-up ends exactly when the stroke starts.
/// </summary>
public static class PlayerAnimation
{
    public const string Idle = "idle";
    public const string DashForward = "dashR";
    public const string DashBackward = "dashL";
    public const string HitLeft = "hitLeft";
    public const string HitRight = "hitRight";
    public const string Dead = "dead";
    public const string Win = "win";
    /// <summary>The tornado's stance: entered on the trigger "Idle", left on "stopIdle".</summary>
    public const string TornadoStance = "tornadoStance";
    public const string PunchEmpty = "empty";
    public const string PunchRight = "punchR";
    public const string PunchLeft = "punchL";

    /// <summary>Length of a hit reaction, seconds.</summary>
    public const float HitLength = 0.35f;

    // States from which the living reactions start; death starts from anywhere and is never left.
    private static readonly string[] Alive = [Idle, DashForward, DashBackward, HitLeft, HitRight, TornadoStance];

    /// <param name="punchWindUp">The wind-up at speed 1 (the player's punchAnimDelay): the punch clip's length;
    /// the clip plays at the "attackSpeed" parameter.</param>
    /// <param name="dashLength">How long a dash takes to settle, seconds.</param>
    public static AnimatorController Build(float punchWindUp, float dashLength)
    {
        var c = new AnimatorController("player")
            .Float("attackSpeed", 1f)
            .Float("BlendLeft", 0f)
            .Float("BlendRight", 0f)
            .Bool("isLeft", false)
            .Bool("isRunning", false)
            .Layer(0, "body")
                .State(Idle, 1.4f, loop: true)
                .State(DashForward, dashLength).Event(0f, "RunAnim").Event(1f, "StopAnim").Then(Idle, 0.12f)
                .State(DashBackward, dashLength).Event(0f, "RunAnim").Event(1f, "StopAnim").Then(Idle, 0.12f)
                .State(HitLeft, HitLength).Then(Idle, 0.1f)
                .State(HitRight, HitLength).Then(Idle, 0.1f)
                .State(Dead, 0.8f)
                .State(Win, 0.9f, loop: true)
                .State(TornadoStance, 1f, loop: true)
                .Transition(TornadoStance, Idle, 0.12f).WhenTrigger("stopIdle")
                .Transition(AnimatorController.AnyState, Dead, 0.05f).WhenTrigger("dead");
        foreach (var from in Alive)
        {
            c.Transition(from, HitLeft, 0.04f).WhenTrigger("TakeHitLeft")
             .Transition(from, HitRight, 0.04f).WhenTrigger("TakeHitRight")
             .Transition(from, DashForward, 0.05f).WhenTrigger("dashR")
             .Transition(from, DashBackward, 0.05f).WhenTrigger("dashL")
             .Transition(from, Win, 0.2f).WhenTrigger("Win");
            if (from != TornadoStance) c.Transition(from, TornadoStance, 0.08f).WhenTrigger("Idle");
        }
        c.Layer(1, "punch", weight: 0f)
            .State(PunchEmpty, 1f, loop: true)
            .State(PunchRight, punchWindUp, speedParameter: "attackSpeed").Event(1f, "RightPunchAnim").Then(PunchEmpty, 0f)
            .State(PunchLeft, punchWindUp, speedParameter: "attackSpeed").Event(1f, "LeftPunchAnim").Then(PunchEmpty, 0f)
            .Transition(AnimatorController.AnyState, PunchRight, 0.02f).WhenTrigger("Attack").WhenBool("isLeft", false)
            .Transition(AnimatorController.AnyState, PunchLeft, 0.02f).WhenTrigger("Attack").WhenBool("isLeft", true);
        return c;
    }
}
