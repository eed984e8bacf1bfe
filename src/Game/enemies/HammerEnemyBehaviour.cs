/// <summary>
/// The fat enemy with a hammer. In reach it halts, a ground zone grows in front of it and a warning starts,
/// the smash plays, and at the animation's impact the hammer's box is tested for the player: a player who
/// dashed out of the zone takes nothing. After a smash it stands 1.6 s, then smashes again as soon as the
/// player is in reach. Punches hurt and flash it but never stop it; it cannot be pushed. It carries one of
/// several hammer models, picked at random.
/// </summary>
public class HammerEnemyBehaviour : EnemyBehaviour
{
    /// <summary>The alternative hammer models; exactly one is shown.</summary>
    public SceneObject[] hammers = [];

    protected override void Start()
    {
        base.Start();
        isPushable = false;
        anim.SetFloat(HoldSwordParam, 2f);
        if (hammers.Length == 0) return;
        foreach (var hammer in hammers) hammer.SetActive(false);
        hammers[Random.Range(0, hammers.Length)].SetActive(true);
    }

    public override bool GetIsPushable() => false;

    public override void MovementHandler() => WeaponMovement();

    /// <summary>Starts a smash when the player is inside the reach sphere.</summary>
    public override void CheckPlayer()
    {
        if (isStopped || isSleepinGround) return;
        if (!PlayerInReach()) return;
        StartRoutine(ScaleZone());
        StartWeaponAttack("HammerHit");
    }

    /// <summary>The ground zone stretches out in front over about a third of a second, then the warning plays.</summary>
    private IEnumerator<Wait> ScaleZone() => _zoneGrowth;

    private readonly ZoneGrowth _zoneGrowth;

    public HammerEnemyBehaviour() => _zoneGrowth = new ZoneGrowth(this);

    private sealed class ZoneGrowth(HammerEnemyBehaviour e) : RoutineBody
    {
        private Transform _zone = null!;
        private float _t;

        protected override Wait? Resume()
        {
            switch (Step)
            {
                case 0:
                    var zone = e.particleZone?.Transform.Parent;
                    if (zone == null) return null;
                    _zone = zone;
                    zone.LocalScale = new Vector3(1f, 1f, 0f);
                    e.particleZone!.Play();
                    _t = 0;
                    return Grow();
                case 1:
                    return Grow();
                default:
                    _zone.LocalScale = Vector3.One;
                    e.particleWarning?.Play();
                    return null;
            }
        }

        private Wait Grow()
        {
            _t += 3f * e.Time.DeltaTime;
            _zone.LocalScale = new Vector3(1f, 1f, _t);
            Then(_t < 1f ? 1 : 2);
            return Wait.NextFrame;
        }
    }

    /// <summary>A punch hurts and flashes but does not stop this enemy; outside a smash it flinches.</summary>
    protected override bool PunchStaggers => false;

    protected override void AfterPunch()
    {
        if (!isHoldingHammer) anim.SetTrigger("takeHit");
    }
}
