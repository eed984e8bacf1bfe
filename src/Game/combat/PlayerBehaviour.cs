using Kavo.Cards;
using Kavo.Stats;

/// <summary>
/// The player's controller, one per level scene. The player stands on the lane (world x) and never walks:
/// a tap on either half of the screen punches toward that side when a target is in reach there, and
/// otherwise dashes along the lane. This file holds the punch loop: taps, dashes, the aim, the punch routine
/// that stretches the arm frame by frame, and the shove of a pushable enemy ahead of the fist. Stats, buffs,
/// damage taken, death and the level-up are in the Stats part of the class.
/// "Right" and "left" are the world axes +x and −x unless a hand is meant.
/// </summary>
public sealed partial class PlayerBehaviour : Component
{
    /// <summary>No dash ever ends beyond this distance from the lane's centre.</summary>
    public const float LaneBound = 47.5f;
    /// <summary>Height of the punch's aim point above the ground.</summary>
    public const float AimHeight = 1.05f;

    public InGameUI? gameUI;
    public AttackBehaviour? ab;
    /// <summary>Authored: the character's animation state machine.</summary>
    public Animator? animator;
    /// <summary>Where the punching fist must be this frame; read by the late frame update.</summary>
    public Vector3 targetPos;
    /// <summary>The arm-bend function of the running punch; null when no attack runs.</summary>
    public Func<float, float>? xFunc;
    /// <summary>Which hand throws the next punch (starting value authored); flipped after every punch.</summary>
    public bool isRightHand = true;
    /// <summary>True while a punch runs.</summary>
    public bool isAttackActive;
    /// <summary>Authored: base punch speed.</summary>
    public float attackSpeed = 1f;
    /// <summary>Authored: base reach in world units; the shove step always uses this base value.</summary>
    public float attackRange = 3f;
    /// <summary>Authored: the punch's wind-up at speed 1, seconds.</summary>
    public float punchAnimDelay = 0.2f;
    /// <summary>Authored: dash interpolation rate, per second.</summary>
    public float speedMovement = 4f;
    /// <summary>Authored: dash distance, world units.</summary>
    public float dashSpeed = 3f;
    public PlayerArm? leftArm;
    public PlayerArm? rightArm;
    /// <summary>Authored: the shape of the fist's path over the punch's progress.</summary>
    public Curve targetMoveCurve = Curve.Linear(0, 0, 1, 1);
    /// <summary>Authored: enemy layers (also the hit window's).</summary>
    public LayerMask maskEnemy;
    /// <summary>Authored: punching-box layers for the aim point.</summary>
    public LayerMask whatisBox;
    /// <summary>Authored: layers of whatever counts as a target in reach.</summary>
    public LayerMask dashLayer;
    public float timeDash;
    public float speedMultiplier;
    public bool isDashing;
    /// <summary>The destination of the running dash.</summary>
    public Vector3 directionDash;
    /// <summary>Authored: the dash trail, emitting only while dashing.</summary>
    public TrailEffect? trailDash;
    /// <summary>The facing: world +x when true.</summary>
    public bool isLookingRight = true;
    /// <summary>True while the tornado runs: every tap dashes then.</summary>
    public bool tornadoOpen;
    /// <summary>The running punch routine.</summary>
    public RoutineHandle? corPunch;
    /// <summary>Authored: enemy layers for the aim point.</summary>
    public LayerMask onlyEnemy;
    /// <summary>Authored: the aim marker the punch follows.</summary>
    public SceneObject? localTarget;
    /// <summary>Set at death; stops all tap handling.</summary>
    public bool isDead;

    // The punch's bend, drawn afresh for every punch without a new delegate (one punch runs at a time).
    private readonly ArmBendFunction _punchBend = new();

    /// <summary>The number of bones in the right arm's chain (both arms have the same).</summary>
    public int BoneCount => rightArm != null ? rightArm.BoneCount : 0;

    protected override void Start()
    {
        gameUI = FindFirst<InGameUI>();
        pHp = SceneObject.GetComponentInChildren<IHPControl>(includeInactive: true);
        ab = SceneObject.GetComponentInChildren<AttackBehaviour>(includeInactive: true);
        isMoving = true;

        UpdateStats();

        rightArm?.Init();
        leftArm?.Init();

        SetUpHitPoints();

        // A stat bought or a card equipped on the level screen counts at once.
        StatsHandler.GetInstance()?.OnStatChanged.Add(UpdateStats);
        CardsHandler.GetInstance()?.OnCardChanged.Add(UpdateStats);
    }

    // The arms' start-of-level swell plays once, as the fight starts.
    private bool _swelled;

    protected override void Update()
    {
        if (!_swelled && Scene.Level.Flow.Started)
        {
            _swelled = true;
            rightArm?.OnUpgraded();
            leftArm?.OnUpgraded();
        }
        if (GetIsMove())
        {
            TornadoKeys();
            MovementAndHit();
            DashControl();
        }
        BuffCollect();
        hadnleDamagedEnemiesTimer();
    }

    protected override void LateUpdate()
    {
        if (rightArm == null || leftArm == null) return;
        if (!isAttackActive)
        {
            rightArm.SetArmBonesToAnim();
            leftArm.SetArmBonesToAnim();
            return;
        }
        if (tornadoOpen)
        {
            TornadoArms(rightArm, leftArm);
            return;
        }

        var punching = isRightHand ? rightArm : leftArm;
        var other = isRightHand ? leftArm : rightArm;
        if (xFunc != null) punching.SetArmPosition(targetPos, xFunc);
        other.SetArmBonesToAnim();
    }

    /// <summary>True when the player may act: alive, and the level has started and not finished.</summary>
    public bool GetIsMove() => !isDead && Scene.Level.Flow.Running;

    /// <summary>Reads this frame's tap and starts a punch or a dash.</summary>
    private void MovementAndHit()
    {
        if (!Input.PointerDown || IsPointerOverUIObject()) return;

        bool rightHalf = Input.PointerPosition.X > Input.ScreenWidth / 2;
        if (rightHalf)
        {
            if (!CheckEnemyRight() || tornadoOpen)
            {
                Face(!CheckEnemyLeft());
                SetDash(true);
                return;
            }
            if (isAttackActive || CheckClotestEnemy() == null) return;
            Face(true);
        }
        else
        {
            if (!CheckEnemyLeft() || tornadoOpen)
            {
                Face(CheckEnemyRight());
                SetDash(false);
                return;
            }
            if (isAttackActive || CheckClotestEnemy() == null) return;
            Face(false);
        }

        var aim = FindHitPos();
        corPunch = StartRoutine(SetTargetEnum(aim));
    }

    /// <summary>True when the pointer is over a UI element: such a tap belongs to the UI, not the fight.</summary>
    private bool IsPointerOverUIObject() => World.Ui.IsPointerOverUI();

    /// <summary>Turns at once by looking at the point one unit to the right or left.</summary>
    private void Face(bool right)
    {
        isLookingRight = right;
        var p = Transform.Position;
        Transform.LookAt(p + (right ? Vector3.UnitX : -Vector3.UnitX));
    }

    /// <summary>Starts a dash of <see cref="dashSpeed"/> along the lane, unless one runs. "dashR" plays when it
    /// goes the way the player faces, "dashL" when it goes backward.</summary>
    private void SetDash(bool isRight)
    {
        if (isDashing) return;
        timeDash = 1f;
        var p = Transform.Position;
        float x = Mathf.Clamp(p.X + (isRight ? dashSpeed : -dashSpeed), -LaneBound, LaneBound);
        directionDash = new Vector3(x, p.Y, p.Z);
        animator?.SetTrigger(isRight == isLookingRight ? "dashR" : "dashL");
        if (trailDash != null) trailDash.Emitting = true;
        isDashing = true;
    }

    /// <summary>Moves the running dash on by an exponential approach; it ends after 1 s or within 0.1 of the destination.</summary>
    private void DashControl()
    {
        if (!isDashing) return;
        float dt = Time.DeltaTime;
        timeDash -= dt;
        speedMultiplier = 3f;
        var p = Vector3.Lerp(Transform.Position, directionDash, Mathf.Clamp01(dt * speedMovement * 3f));
        Transform.Position = p;
        if (timeDash < 0f || Vector3.Distance(p, directionDash) < 0.1f)
        {
            animator?.SetBool("isRunning", false);
            isDashing = false;
            if (trailDash != null) trailDash.Emitting = false;
        }
    }

    /// <summary>Hands the hit to the attack relay, which watches the punching hand for 1 / <paramref name="time"/> s.</summary>
    public void Hit(Vector3 hitPos, float time) => ab?.Hit(isRightHand, time);
}
