using System.Numerics;
using LaneBrawler.Engine;

/// <summary>
/// The tall enemy with a stick: its attack is a swing tested with the stick's box at the animation's impact,
/// with no warning. It can be shoved by the player's fist, and a punch or the tornado staggers it and ends
/// its swing.
/// </summary>
public class TallStickBehaviour : EnemyBehaviour
{
    protected override float LaunchForce => 200f;

    protected override void Start()
    {
        isPushable = false;
        canHitPlayer = true;
        anim.SetFloat(HoldSwordParam, 2f);
    }

    /// <summary>Always pushable, whatever <see cref="EnemyBehaviour.isPushable"/> says.</summary>
    public override bool GetIsPushable() => true;

    public override void MovementHandler() => WeaponMovement();

    /// <summary>Starts a swing when the player is inside the reach sphere.</summary>
    public override void CheckPlayer()
    {
        if (isStopped || isSleepinGround) return;
        if (!PlayerInReach()) return;
        StartWeaponAttack("StickAttack");
    }

    /// <summary>The swing's impact window, then 1 s standing; the next swing needs no timer.</summary>
    protected override void StrikeBegin() { }

    protected override float StrikeRest() => 1f;

    protected override void StrikeEnd() => EndWeaponAttack();

    /// <summary>A punch staggers it as a plain enemy and ends the swing state.</summary>
    public override void TakeDamage(float damageValue, Vector3 damagePoint, hitType type)
    {
        if (isDead) return;
        canTakeDamage = false;
        isSleepinGround = true;
        CountPunch();
        bloodFlow?.Play();
        RestartHitReaction(damageValue, damagePoint, type);
        RestartRedFlash(damageValue);
        isHoldingHammer = false;
    }

    /// <summary>The tornado staggers it as the base does and, like a punch, ends the swing state: the hit
    /// reaction cuts the swing clip short, so the impact that would free it never comes, and a stick still
    /// holding its swing would stand there for good.</summary>
    public override void TakeDamageTornado(float damageValue, Vector3 damagePoint, hitType type)
    {
        base.TakeDamageTornado(damageValue, damagePoint, type);
        isHoldingHammer = false;
    }

    public override IEnumerator<Wait> DeadCor() => Removal(weaponStaysTrigger: true, destroyDelay: 0f);
}
