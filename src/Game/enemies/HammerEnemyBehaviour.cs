using System.Numerics;
using LaneBrawler.Engine;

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

    protected override float LaunchForce => 200f;

    protected override void Start()
    {
        isPushable = false;
        canHitPlayer = true;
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
    private IEnumerator<Wait> ScaleZone()
    {
        var zone = particleZone?.Transform.Parent;
        if (zone == null) yield break;
        zone.LocalScale = new Vector3(1f, 1f, 0f);
        particleZone!.Play();
        for (float t = 0; t < 1f;)
        {
            t += 3f * Time.DeltaTime;
            zone.LocalScale = new Vector3(1f, 1f, t);
            yield return Wait.NextFrame;
        }
        zone.LocalScale = Vector3.One;
        particleWarning?.Play();
    }

    /// <summary>The smash's impact window, then 1.6 s standing before the next smash may start.</summary>
    public override IEnumerator<Wait> CoroHummer()
    {
        decalParticle?.Play();
        CamFollower.Instance.ShakeCam(0.6f, 3f);
        foreach (var wait in WeaponHitWindow()) yield return wait;
        StopAttackEffects();
        yield return Wait.ForSeconds(1.6f);
        EndWeaponAttack();
    }

    /// <summary>A punch hurts and flashes but does not stop this enemy; outside a smash it flinches.</summary>
    public override void TakeDamage(float damageValue, Vector3 damagePoint, hitType type)
    {
        if (isDead) return;
        canTakeDamage = false;
        CountPunch();
        bloodFlow?.Play();
        RestartHitReaction(damageValue, damagePoint, type);
        RestartRedFlash(damageValue);
        if (!isHoldingHammer) anim.SetTrigger("takeHit");
    }

    /// <summary>As the base removal, with the hammer left a trigger, a softer launch, and the body lingering
    /// inactive for half a second before it is destroyed.</summary>
    public override IEnumerator<Wait> DeadCor() => Removal(weaponStaysTrigger: true, destroyDelay: 0.5f);
}
