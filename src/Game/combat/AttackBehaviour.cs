/// <summary>
/// The player's attack relay and its <see cref="ICharacter"/>: the health bar reaches the player's death
/// through it, and the punch routine opens its hit window, which watches the punching fist for a short time
/// and lands the punch on the first enemy touched there on the side the player faces.
/// </summary>
public sealed class AttackBehaviour : Component, ICharacter
{
    /// <summary>The player, the first one in this component's parent chain.</summary>
    public PlayerBehaviour? pb;
    /// <summary>Authored: centre of the right hand's hit sphere; moves with the right fist.</summary>
    public Transform? checkAttackPointRightH;
    /// <summary>Authored: centre of the left hand's hit sphere.</summary>
    public Transform? checkAttackPointLeftH;
    /// <summary>Authored: radius of the hit spheres.</summary>
    public float senseHitR = 0.5f;
    /// <summary>The running hit window.</summary>
    public RoutineHandle? coroForRestartHitEnemy;

    private readonly List<Collider> _touched = new();

    protected override void Start()
    {
        pb ??= GetComponentInParent<PlayerBehaviour>();
    }

    public void Dead() => pb?.Dead();

    // The player's punches are timed by the punch routine, not by the model's clip events.
    public void GetAnimFeedbackHammerHit() { }
    public void GetAnimFeedbackRightPunch() { }
    public void GetAnimFeedbackLeftPunch() { }

    /// <summary>Opens the hit window for the right hand (<paramref name="isR"/>) or the left; it lasts about
    /// 1 / <paramref name="time"/> seconds. A running window is cut short.</summary>
    public void Hit(bool isR, float time)
    {
        if (coroForRestartHitEnemy != null) StopRoutine(coroForRestartHitEnemy);
        coroForRestartHitEnemy = StartRoutine(CoroRess(isR ? hitType.rightPush : hitType.leftPush, time));
    }

    /// <summary>
    /// The hit window: every frame, tests the hand's sphere against the enemy layers; only the first collider
    /// of the result counts, and only when it lies ahead of the player on the facing side. At most one hit.
    /// </summary>
    public IEnumerator<Wait> CoroRess(hitType type, float time)
    {
        _window.Type = type;
        _window.Rate = time;
        return _window;
    }

    private readonly FistWindow _window;

    public AttackBehaviour() => _window = new FistWindow(this);

    /// <summary>The routine of <see cref="CoroRess"/>, kept and started again on every punch.</summary>
    private sealed class FistWindow(AttackBehaviour relay) : HitWindow(relay)
    {
        public hitType Type;
        private Transform? _point;

        protected override void Open() =>
            _point = Type == hitType.rightPush ? relay.checkAttackPointRightH : relay.checkAttackPointLeftH;

        protected override bool TryHit()
        {
            var pb = relay.pb;
            if (pb == null || _point == null) return false;
            var at = _point.Position;
            relay.World.Physics.OverlapSphere(at, relay.senseHitR, pb.maskEnemy, relay._touched);
            if (relay._touched.Count == 0) return false;
            var first = relay._touched[0];
            float x = first.Transform.Position.X, px = pb.Transform.Position.X;
            if (!(pb.isLookingRight ? x > px : x < px)) return false;
            var target = first.GetComponentInParent<IEnemy>();
            if (target != null)
            {
                // An airborne boss lets punches pass; a corpse still in the way takes no more.
                bool felt = !target.DeadStuations() && (target is not BossEnemyBehaviour boss || boss.bossonGroundForTakeDamage);
                target.TakeDamage(pb.Damage, at, Type);
                pb.OnPunchLanded(target);
                if (felt)
                {
                    PunchImpact.Landed(pb, pb.Damage, target.DeadStuations(), (target as EnemyBehaviour)?.anim?.GetComponent<HitSquash>());
                    return true;
                }
            }
            CamFollower.Instance.ShakeCam(0.25f, 1f);
            return true;
        }
    }
}
