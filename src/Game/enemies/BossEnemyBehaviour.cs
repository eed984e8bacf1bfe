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
    public IEnumerator<Wait> AttackPosControl()
    {
        isBossJump = true;
        if (rb != null) rb.Velocity = Vector3.Zero;
        var zone = particleZone?.Transform.Parent;
        if (zone != null) zone.Position = Transform.Position + Transform.Forward * ZoneDistance;

        yield return Wait.ForSeconds(1.7f);

        bossonGroundForTakeDamage = false;
        var zonePos = zone?.Position ?? Vector3.Zero;
        float startX = Transform.Position.X;
        float facingX = Transform.Forward.X;
        for (float t = 0; t < 1f;)
        {
            t += Time.DeltaTime;
            Transform.Position = new Vector3(startX + curveJumpX.Evaluate(t) * facingX, curveJumpY.Evaluate(t), 0f);
            if (zone != null) zone.Position = zonePos;
            yield return Wait.NextFrame;
        }
        isBossJump = false;
        bossonGroundForTakeDamage = true;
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
