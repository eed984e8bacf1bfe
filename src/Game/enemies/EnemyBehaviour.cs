/// <summary>
/// The controller of every enemy: it walks along the lane toward the player, halts behind another enemy or in
/// front of the player, and attacks on a timer. An attack is an animation; at its moment of impact the model's
/// relay calls back (<see cref="ICharacter"/>) and only then is a small hit volume tested for the player.
/// This file holds the life cycle, the approach and the attack; the damage, knock-back and death are in
/// EnemyBehaviour.Damage.cs. The hammer, tall-stick and boss kinds replace some virtual operations.
/// Authored fields are template data; fields marked "code" are state written here.
/// </summary>
public partial class EnemyBehaviour : Component, IEnemy, ICharacter
{
    protected const string IsWalkingParam = "isWalking";
    protected const string HoldSwordParam = "holdSword";
    /// <summary>Reset before every punch; no enemy graph tests it, so the animator keeps it by name.</summary>
    private const string CompletePunchTrigger = "completePunch";

    // ---- found at creation (code) ----
    public PlayerBehaviour? pb;
    public InGameUI? gameUI;
    public IHPControl? enemyHpBehaviour;
    public Rigidbody? rb;

    // ---- authored: the model, layers and motion ----
    /// <summary>The model's animation state machine.</summary>
    public Animator anim = null!;
    /// <summary>The player's physics layers; filters every query for the player.</summary>
    public LayerMask player;
    /// <summary>The enemies' physics layers; filters the blocking test.</summary>
    public LayerMask maskEnemy;
    public float moveSpeed = 2f;
    /// <summary>Length of the two forward ray tests.</summary>
    public float senseFrontCheck = 1.5f;
    /// <summary>When true the enemy walks and halts but never starts an attack.</summary>
    public bool isStopped;
    /// <summary>Where an unpushable enemy must be punched.</summary>
    public Transform? pushPoint;

    // ---- authored: the attack ----
    /// <summary>Cool-down of the attack timer, loaded each time an attack starts.</summary>
    public float timeHit = 1.5f;
    /// <summary>Centre of the reach sphere tested before an attack starts.</summary>
    public SceneObject checkPoint = null!;
    /// <summary>Radius of the reach sphere.</summary>
    public float sense = 1f;
    public Transform checkAttackPointRightH = null!;
    public Transform checkAttackPointLeftH = null!;
    /// <summary>Radius of the punch hit spheres.</summary>
    public float senseHitR = 0.4f;
    /// <summary>The upper arm whose local scale stretches the arm during a punch.</summary>
    public SceneObject? rightSholder;
    /// <summary>The weapon's hit box: position = centre, local scale = half-size, rotation = orientation.</summary>
    public SceneObject? boxTohitHammer;
    public ParticleEffect? particleWarning;
    public ParticleEffect? particleZone;
    public ParticleEffect? decalParticle;
    /// <summary>How the weapon strikes: the impact's shake, the stand after it, when the telegraph ends.</summary>
    public EnemyStrike strike = EnemyStrike.Plain;

    // ---- state (code) ----
    public float _exp;
    public bool _canMove;
    public float _damage;
    public bool _canHit;
    public bool isDead;
    public bool isPushable;
    public bool canStart;
    public bool canTakeDamage;
    public bool isHoldingHammer;
    public bool canHitPlayer;
    public float timeHitFrequance;
    public bool normalHitDelay;
    public bool isSleepinGround;
    public bool isBossJump;
    public float goldValue;
    public buffType buff;
    public float buffValue;

    /// <summary>One-element result buffer of the player queries, made with the component.</summary>
    protected readonly Collider[] colPlayer = new Collider[1];
    private readonly List<RaycastHit> _frontHits = new(8);
    private readonly Action _timerRanOut;

    protected RoutineHandle? punchCoro;
    protected RoutineHandle? punchCoroEnd;
    protected RoutineHandle? coroForRestartHitEnemy;

    // ---- life cycle ----

    protected override void Awake()
    {
        KeepAsBuilt();
        _woken = true;
        WakeUp();
    }

    /// <summary>What waking does for every life, the first and each reuse's: find the partners, face the player.</summary>
    private void WakeUp()
    {
        isPushable = true;
        pb = Scene.FindFirst<PlayerBehaviour>();
        gameUI = Scene.FindFirst<InGameUI>(includeInactive: true);
        enemyHpBehaviour = GetComponentInChildren<IHPControl>(includeInactive: true);
        rb = GetComponent<Rigidbody>();
        timeHitFrequance = 0f;
        FacePlayer();
    }

    protected override void Start()
    {
        if (strike.NextAtOnce) canHitPlayer = true;
    }

    /// <summary>Called once by the spawner right after the template is instantiated.</summary>
    public void SetStart(float totalHP, float attack, float goldValue, float exp, buffType buff, float buffValue)
    {
        _exp = exp;
        _damage = attack;
        this.buffValue = buffValue;
        this.buff = buff;
        this.goldValue = goldValue;
        enemyHpBehaviour?.SetTotalHp(totalHP);
        StartRoutine(Birn());
    }

    /// <summary>Spawn-in: walks from the next frame, damageable after half a second.</summary>
    private IEnumerator<Wait> Birn() => _spawnIn;

    /// <summary>True while the level runs: started and not finished.</summary>
    protected bool LevelRunning => Scene.Level.Flow.Running;

    protected override void Update()
    {
        if (!canStart || isDead || !LevelRunning) return;
        MovementHandler();
        if (canHitPlayer) CheckPlayer();
        else if (_canHit) TimeHit(ref timeHitFrequance, _timerRanOut);
    }

    // ---- contracts ----

    public virtual bool GetIsPushable() => isPushable;

    public Transform PushablePoint() => pushPoint ?? Transform;

    public void GetAnimFeedbackRightPunch() => RestartHitWindow(CoroRess(hitType.rightPush));

    public void GetAnimFeedbackLeftPunch() => RestartHitWindow(CoroRess(hitType.leftPush));

    public void GetAnimFeedbackHammerHit() => RestartHitWindow(CoroHummer());

    private void RestartHitWindow(IEnumerator<Wait> window)
    {
        StopRoutine(coroForRestartHitEnemy);
        coroForRestartHitEnemy = StartRoutine(window);
    }

    // ---- approach ----

    /// <summary>Halts behind another enemy or in front of the player, else walks toward the player; always
    /// turns to face the player.</summary>
    public virtual void MovementHandler()
    {
        if (!HaltInFront())
        {
            _canMove = true;
            if (!isSleepinGround && !isBossJump && !normalHitDelay) WalkToPlayer();
            else StopWalking();
        }
        FacePlayer();
    }

    /// <summary>The movement of the weapon kinds: an attack under way (weapon held and halted) holds the
    /// enemy, reeling holds it, a running hit window does not.</summary>
    protected void WeaponMovement()
    {
        if (!HaltInFront())
        {
            if (!isHoldingHammer) _canMove = true;
            if ((isHoldingHammer && !_canMove) || isSleepinGround) StopWalking();
            else WalkToPlayer();
        }
        FacePlayer();
    }

    /// <summary>Halts behind another enemy (no attack from there) or in front of the player (attack allowed);
    /// false when the way ahead is clear.</summary>
    private bool HaltInFront()
    {
        // One ray for both questions: its hits on each mask are the hits a ray on that mask alone would have.
        FrontRayHits(new LayerMask(maskEnemy.Bits | player.Bits), out bool enemyAhead, out bool playerAhead);
        if (enemyAhead) _canHit = false;
        else if (playerAhead) _canHit = true;
        else return false;
        _canMove = false;
        StopWalking();
        return true;
    }

    /// <summary>Another enemy stands within <see cref="senseFrontCheck"/> ahead.</summary>
    public bool CheckEnemyFornt()
    {
        FrontRayHits(maskEnemy, out bool enemyAhead, out _);
        return enemyAhead;
    }

    /// <summary>The player stands within <see cref="senseFrontCheck"/> ahead.</summary>
    public bool CheckPlayerFornt()
    {
        FrontRayHits(player, out _, out bool playerAhead);
        return playerAhead;
    }

    /// <summary>Casts the front ray on <paramref name="mask"/>: whether it meets another enemy (the enemy
    /// layers) and the player (the player's layers), this enemy's own parts not counted.</summary>
    private void FrontRayHits(LayerMask mask, out bool enemyAhead, out bool playerAhead)
    {
        enemyAhead = playerAhead = false;
        var origin = Transform.Position + new Vector3(0, 0.5f, 0);
        World.Physics.RaycastAll(origin, Transform.Forward, senseFrontCheck, mask, _frontHits);
        foreach (var hit in _frontHits)
        {
            int layer = hit.Collider.SceneObject.Layer;
            bool onEnemy = maskEnemy.Contains(layer), onPlayer = player.Contains(layer);
            if ((onEnemy && !enemyAhead) || (onPlayer && !playerAhead))
            {
                if (IsOwnPart(hit.Collider.Transform)) continue;
                enemyAhead |= onEnemy;
                playerAhead |= onPlayer;
            }
        }
    }

    /// <summary>True for this enemy's own node or any node below it.</summary>
    protected bool IsOwnPart(Transform node)
    {
        for (var t = node; t != null; t = t.Parent)
            if (t == Transform) return true;
        return false;
    }

    /// <summary>Runs the attack timer: once below 0 it calls <paramref name="feecback"/> and stays there.</summary>
    public void TimeHit(ref float t, Action feecback)
    {
        if (t < 0) feecback();
        else t -= Time.DeltaTime;
    }

    protected void WalkToPlayer()
    {
        if (!anim.GetBool(IsWalkingParam)) anim.SetBool(IsWalkingParam, true);
        if (rb == null || !Alive(pb)) return;
        var to = pb!.Transform.Position - Transform.Position;
        rb.Velocity = to.LengthSquared() > 1e-10f ? Vector3.Normalize(to) * moveSpeed : Vector3.Zero;
    }

    protected void StopWalking()
    {
        anim.SetBool(IsWalkingParam, false);
        if (rb != null) rb.Velocity = Vector3.Zero;
    }

    /// <summary>Turns toward the player's x and z at the enemy's own height.</summary>
    protected void FacePlayer()
    {
        if (!Alive(pb)) return;
        var me = Transform.Position;
        var p = pb!.Transform.Position;
        var target = new Vector3(p.X, me.Y, p.Z);
        if (Vector3.DistanceSquared(target, me) > 1e-10f) Transform.LookAt(target);
    }

    // ---- attack ----

    /// <summary>Starts a punch when the player is inside the reach sphere; otherwise the attack stays pending.</summary>
    public virtual void CheckPlayer()
    {
        if (isStopped || isSleepinGround) return;
        if (!PlayerInReach()) return;
        anim.ResetTrigger(CompletePunchTrigger);
        anim.SetTrigger("Punch");
        StopRoutine(punchCoro);
        StopRoutine(punchCoroEnd);
        punchCoro = StartRoutine(PunchCoroStart());
        normalHitDelay = true;
        timeHitFrequance = timeHit;
        canHitPlayer = false;
    }

    /// <summary>Starts a weapon attack (hammer smash or stick swing): the enemy halts holding its weapon, the
    /// attack clip <paramref name="trigger"/> plays, a running arm stretch stops and the attack timer reloads.</summary>
    protected void StartWeaponAttack(string trigger)
    {
        isHoldingHammer = true;
        _canMove = false;
        _canHit = false;
        canHitPlayer = false;
        anim.SetTrigger(trigger);
        StopRoutine(punchCoro);
        normalHitDelay = true;
        timeHitFrequance = timeHit;
    }

    /// <summary>The player overlaps the reach sphere around <see cref="checkPoint"/> (allocates nothing).</summary>
    protected bool PlayerInReach() => PlayerInSphere(checkPoint.Transform.Position, sense);

    protected bool PlayerInSphere(Vector3 centre, float radius) =>
        World.Physics.OverlapSphereNonAlloc(centre, radius, colPlayer, player) > 0;

    /// <summary>The player overlaps the weapon's hit box. The box is oriented by its world rotation so that it
    /// turns with the enemy.</summary>
    protected bool PlayerInWeaponBox()
    {
        if (boxTohitHammer == null) return false;
        var box = boxTohitHammer.Transform;
        return World.Physics.OverlapBoxNonAlloc(box.Position, box.LocalScale, colPlayer, box.Rotation, player) > 0;
    }

    protected void HurtPlayer(Vector3 at, hitType type)
    {
        if (Alive(pb)) pb!.takeDamage(_damage, SceneObject, at, type);
    }

    /// <summary>Stops the warning and ground-zone effects with their children, clearing what they emitted.</summary>
    protected void StopAttackEffects()
    {
        particleWarning?.Stop(withChildren: true, clear: true);
        particleZone?.Stop(withChildren: true, clear: true);
    }
}
