/// <summary>
/// Teaches the moves in the first levels: dash right and left, punch, dodge the hammer, and the tornado. Each
/// step runs until its saved flag is set and never again after; the steps show a hand and a line of text and
/// watch the player's taps. The spawner waits for the "move" flag before its first stage, and while the punch
/// lesson begins the enemies hold their strikes until the hero has landed a punch or
/// <see cref="PunchLessonGraceSeconds"/> have passed.
/// </summary>
public sealed class TutorialManager : Component
{
    public const string MoveStep = "move";
    public const string PunchStep = "punch";
    public const string DodgeStep = "dashEnemy";
    public const string TornadoStep = "tornado";

    public const string MoveRightText = "Click to Move Right";
    public const string MoveLeftText = "Click to Move Left";
    public const string PunchText = "Click to Punch";
    public const string DodgeText = "Click to Dodge";

    /// <summary>The dodge hints start once the hammer enemy is this close to the player.</summary>
    public const float DodgeDistance = 3f;
    /// <summary>During the punch lesson no enemy strikes until the hero has landed a punch or this long has
    /// passed since the lesson began, so a newcomer still reading the hint is not beaten down.</summary>
    public const float PunchLessonGraceSeconds = 6f;

    public InGameUI? gameUI;
    public PlayerBehaviour? pb;
    public SceneObject? tornadoHand;
    public SceneObject? handAnim;
    public UIText? textExplain;

    private Animator? _hand;
    private ComboCounter? _combo;
    // The punch lesson's grace: until then (scaled time) the enemies of the scene hold their strikes.
    private float _graceUntil = -1f;
    private readonly List<EnemyBehaviour> _enemies = new();
    private readonly List<EnemyBehaviour> _holding = new();

    /// <summary>True while the punch lesson keeps the enemies from striking.</summary>
    public bool HoldingStrikes => _graceUntil >= 0f;

    protected override void Start()
    {
        gameUI = FindFirst<InGameUI>();
        pb = FindFirst<PlayerBehaviour>();
        _hand = handAnim?.GetComponentInChildren<Animator>(includeInactive: true);
        _combo = FindFirst<ComboCounter>();
        if (!SaveLoadManager.GetTutorial(MoveStep)) StartRoutine(Move());
        if (!SaveLoadManager.GetTutorial(PunchStep)) StartRoutine(Punch());
        if (!SaveLoadManager.GetTutorial(DodgeStep)) StartRoutine(Dodge());
        if (!SaveLoadManager.GetTutorial(TornadoStep)) StartRoutine(Tornado());
    }

    private bool Started => Scene.Level.Flow.Started;
    private bool Finished => Scene.Level.Flow.Finished;

    // The middle column (width / 2, rounded down) belongs to neither half.
    private int Middle => Input.ScreenWidth / 2;
    private bool PressedRight => Input.PointerDown && Input.PointerPosition.X > Middle;
    private bool PressedLeft => Input.PointerDown && Input.PointerPosition.X < Middle;

    private IEnumerator<Wait> Move()
    {
        yield return Wait.Until(() => Started);
        yield return Wait.ForSeconds(0.5f);
        Say(MoveRightText);
        ShowHand(true);
        SetHand(right: true, left: false);
        yield return Wait.Until(() => PressedRight || Finished);
        if (Finished) { ShowHand(false); yield break; }
        Say(MoveLeftText);
        SetHand(right: false, left: true);
        yield return Wait.Until(() => PressedLeft || Finished);
        SetHand(right: false, left: false);
        ShowHand(false);
        if (Finished) yield break;
        yield return Wait.ForSeconds(1.5f);
        SaveLoadManager.SetTutorial(MoveStep, true);
    }

    private IEnumerator<Wait> Punch()
    {
        yield return Wait.Until(() => Started);
        yield return Wait.Until(() => SaveLoadManager.GetTutorial(MoveStep));
        yield return Wait.Until(() => FindFirst<EnemyBehaviour>() != null);
        var enemy = FindFirst<EnemyBehaviour>();
        bool enemyLeft = enemy != null && IsOnLeft(enemy);
        _graceUntil = Time.Time + PunchLessonGraceSeconds;
        HoldStrikes();
        yield return Wait.NextFrame;
        // Two punches toward the enemy.
        foreach (var wait in TwoTapLesson(PunchText, PunchStep, pointLeft: enemyLeft)) yield return wait;
    }

    private IEnumerator<Wait> Dodge()
    {
        yield return Wait.Until(() => Started);
        yield return Wait.Until(() => SaveLoadManager.GetTutorial(PunchStep));
        HammerEnemyBehaviour? hammer = null;
        // A hammer enemy that dies or is removed before it comes close hands the watch to the next one.
        while (hammer == null)
        {
            yield return Wait.Until(() => LiveHammer() != null);
            hammer = LiveHammer();
            var watched = hammer;
            yield return Wait.Until(() => !Watchable(watched) || Close(watched!));
            if (!Watchable(hammer)) hammer = null;
        }
        bool enemyLeft = IsOnLeft(hammer);
        yield return Wait.NextFrame;
        // The hint points away from the hammer; a tap on that half is the dodge.
        foreach (var wait in TwoTapLesson(DodgeText, DodgeStep, pointLeft: !enemyLeft)) yield return wait;
    }

    /// <summary>Shows <paramref name="text"/> and the hand on one half twice, each pass waiting for a press of
    /// its own there, then records <paramref name="step"/> as done 1.5 s later. A level that finishes first
    /// hides the hint and leaves the step open.</summary>
    private IEnumerable<Wait> TwoTapLesson(string text, string step, bool pointLeft)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            Say(text);
            ShowHand(true);
            SetHand(right: !pointLeft, left: pointLeft);
            yield return Wait.Until(() => (pointLeft ? PressedLeft : PressedRight) || Finished);
            SetHand(right: false, left: false);
            if (Finished) { ShowHand(false); yield break; }
        }
        ShowHand(false);
        yield return Wait.ForSeconds(1.5f);
        SaveLoadManager.SetTutorial(step, true);
    }

    /// <summary>After the punch lesson, points at the tornado button while it is armed; the press hides the
    /// hint at once and disarms the button half a second later, which records the step. A level that finishes first hides
    /// the hint with the button and leaves the step open.</summary>
    private IEnumerator<Wait> Tornado()
    {
        tornadoHand?.SetActive(false);
        yield return Wait.Until(() => Started);
        yield return Wait.Until(() => SaveLoadManager.GetTutorial(PunchStep));
        yield return Wait.Until(() => (pb != null && pb.isUltiActive) || Finished);
        if (Finished) yield break;
        tornadoHand?.SetActive(true);
        // The press starts the spin: the pointer goes with it rather than staying over a button that no
        // longer takes presses; the step is done once the button is disarmed.
        int used = pb?.TornadoesUsed ?? 0;
        yield return Wait.Until(() => pb == null || !pb.isUltiActive || pb.TornadoesUsed != used || Finished);
        tornadoHand?.SetActive(false);
        yield return Wait.Until(() => pb == null || !pb.isUltiActive || Finished);
        if (!Finished) SaveLoadManager.SetTutorial(TornadoStep, true);
    }

    protected override void Update()
    {
        if (_graceUntil < 0f) return;
        if (Time.Time >= _graceUntil || Finished || (_combo != null && _combo.ComboPeak > 0)) ReleaseStrikes();
        else HoldStrikes();
    }

    /// <summary>Keeps every enemy of the scene from starting an attack (each walks and halts as usual).</summary>
    private void HoldStrikes()
    {
        _enemies.Clear();
        Scene.FindAll(_enemies);
        foreach (var e in _enemies)
        {
            if (e.isStopped || e.isDead) continue;
            e.isStopped = true;
            _holding.Add(e);
        }
    }

    /// <summary>Ends the grace: the enemies held by it may attack again.</summary>
    private void ReleaseStrikes()
    {
        _graceUntil = -1f;
        foreach (var e in _holding)
            if (Alive(e)) e.isStopped = false;
        _holding.Clear();
    }

    private readonly List<HammerEnemyBehaviour> _hammers = new();

    private HammerEnemyBehaviour? LiveHammer()
    {
        _hammers.Clear();
        Scene.FindAll(_hammers);
        foreach (var h in _hammers)
            if (Watchable(h)) return h;
        return null;
    }

    private static bool Watchable(EnemyBehaviour? enemy) => enemy != null && enemy.IsAlive && !enemy.isDead;

    private bool Close(EnemyBehaviour enemy) =>
        pb != null && System.Numerics.Vector3.Distance(enemy.Transform.Position, pb.Transform.Position) < DodgeDistance;

    /// <summary>An enemy exactly at the player's x counts as on the left.</summary>
    private bool IsOnLeft(EnemyBehaviour enemy) => pb == null || enemy.Transform.Position.X <= pb.Transform.Position.X;

    private void Say(string text)
    {
        if (textExplain != null) textExplain.Text = text;
    }

    private void ShowHand(bool show) => handAnim?.SetActive(show);

    private void SetHand(bool right, bool left)
    {
        if (_hand == null) return;
        _hand.SetBool("rightClick", right);
        _hand.SetBool("leftClick", left);
    }
}
