/// <summary>
/// The boss: in reach it freezes, marks a landing zone 2.5 units ahead with a zone and a warning, waits 1.7 s,
/// leaps along two authored curves for one second onto the lane's centre line and smashes. Punches hurt it
/// only on the ground after its first leap and never stagger it; the tornado hurts it anywhere and makes it
/// reel. After a smash it stands 2.5 s.
/// </summary>
public class BossEnemyBehaviour : EnemyBehaviour
{
    /// <summary>Distance ahead of the boss where the landing zone is marked.</summary>
    public const float ZoneDistance = 2.5f;

    /// <summary>Punches hurt only while true: false until the first leap has ended and during every leap.</summary>
    public bool bossonGroundForTakeDamage;
    /// <summary>World height over the leap, for t from 0 to 1.</summary>
    public Curve curveJumpY = Curve.Constant(0f);
    /// <summary>Offset along the facing's x over the leap, for t from 0 to 1.</summary>
    public Curve curveJumpX = Curve.Constant(0f);
    /// <summary>Authored: the floating text of the boss's prize as it dies.</summary>
    public Template? prizeText;

    /// <summary>Real seconds of the slow motion of the boss's death.</summary>
    public const float DeathSlowSeconds = 1.3f;

    protected override void Start()
    {
        isPushable = false;
        anim.SetFloat(HoldSwordParam, 2f);
        LeapPeak = 0f;
        for (int i = 0; i <= 20; i++) LeapPeak = MathF.Max(LeapPeak, curveJumpY.Evaluate(i / 20f));
    }

    /// <summary>The highest the leap takes the boss (world y), from its curve.</summary>
    public float LeapPeak { get; private set; }

    public override bool GetIsPushable() => false;

    protected override void ResetKind()
    {
        bossonGroundForTakeDamage = false;
        LeapPeak = 0f;
    }

    /// <summary>Frozen in the air; otherwise moves as the weapon kinds do.</summary>
    public override void MovementHandler()
    {
        if (isBossJump) return;
        WeaponMovement();
    }

    /// <summary>Starts the jump attack when the player is in reach; reeling does not prevent it. A leap under
    /// way does: a second leap routine would fight the first over the boss's position.</summary>
    public override void CheckPlayer()
    {
        if (isStopped || isBossJump) return;
        if (!PlayerInReach()) return;
        isHoldingHammer = true;
        _canMove = false;
        particleZone?.Play();
        particleWarning?.Play();
        anim.SetTrigger("HitBoss");
        StopRoutine(punchCoro);
        StartRoutine(AttackPosControl());
        normalHitDelay = true;
        canHitPlayer = false;
        timeHitFrequance = timeHit;
    }

    /// <summary>Marks the zone, waits, then leaps onto it; the zone stays where it was marked meanwhile.</summary>
    public IEnumerator<Wait> AttackPosControl() => _leap;

    private readonly Leap _leap;

    public BossEnemyBehaviour() => _leap = new Leap(this);

    /// <summary>The routine of <see cref="AttackPosControl"/>, kept and started again for every leap.</summary>
    private sealed class Leap(BossEnemyBehaviour e) : RoutineBody
    {
        private Transform? _zone;
        private Vector3 _zonePos;
        private float _startX, _facingX, _t;

        protected override Wait? Resume()
        {
            switch (Step)
            {
                case 0:
                    e.isBossJump = true;
                    if (e.rb != null) e.rb.Velocity = Vector3.Zero;
                    _zone = e.particleZone?.Transform.Parent;
                    if (_zone != null) _zone.Position = e.Transform.Position + e.Transform.Forward * ZoneDistance;
                    return Wait.ForSeconds(1.7f);
                case 1:
                    e.bossonGroundForTakeDamage = false;
                    _zonePos = _zone?.Position ?? Vector3.Zero;
                    _startX = e.Transform.Position.X;
                    _facingX = e.Transform.Forward.X;
                    _t = 0f;
                    return Fly();
                default:
                    return Fly();
            }
        }

        /// <summary>One frame of the leap while t is below 1; the landing once it is not.</summary>
        private Wait? Fly()
        {
            if (!(_t < 1f))
            {
                e.isBossJump = false;
                e.bossonGroundForTakeDamage = true;
                return null;
            }
            _t += e.Time.DeltaTime;
            e.Transform.Position = new Vector3(_startX + e.curveJumpX.Evaluate(_t) * _facingX, e.curveJumpY.Evaluate(_t), 0f);
            if (_zone != null) _zone.Position = _zonePos;
            Then(2);
            return Wait.NextFrame;
        }
    }

    /// <summary>Punches count only on the ground after a leap, and never stagger the boss.</summary>
    public override void TakeDamage(float damageValue, Vector3 damagePoint, hitType type)
    {
        if (bossonGroundForTakeDamage) base.TakeDamage(damageValue, damagePoint, type);
    }

    protected override bool PunchStaggers => false;

    /// <summary>The removal, after the finale: the world slows, the camera shakes hard and pushes in, the body
    /// bursts, and the prize it will throw shows big and gold over it.</summary>
    public override IEnumerator<Wait> DeadCor()
    {
        Finale();
        return base.DeadCor();
    }

    private void Finale()
    {
        HitStop.Instance.Hold(DeathSlowSeconds, HitStop.SlowMotionScale);
        var cam = CamFollower.Instance;
        cam.ShakeCam(0.7f, 3f);
        float height = enemyHpBehaviour != null ? enemyHpBehaviour.GetTarget().Position.Y - Transform.Position.Y : 4f;
        cam.PushIn(Transform, height + 1.5f, DeathSlowSeconds);
        var at = Transform.Position;
        var fx = FxManager.Instance;
        for (int i = 0; i < 3; i++) fx.DeadPlayHitParticle(at + new Vector3((i - 1) * 0.7f, 0.8f + i * 0.9f, -0.4f));
        long prize = Alive(pb) ? pb!.EarnedCoins(goldValue) : (long)goldValue;
        FloatingText.Spawn(Scene, prizeText, at + Vector3.UnitY * height, NumberText.Join("<size=55%>BOSS PRIZE</size>\n+", NumberText.Of(prize), ""));
    }

    protected override void AfterPunch() { }
}
