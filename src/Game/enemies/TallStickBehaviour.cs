/// <summary>
/// The tall enemy with a stick: its attack is a swing tested with the stick's box at the animation's impact,
/// with no warning. It can be shoved by the player's fist, and a punch or the tornado staggers it and ends
/// its swing.
/// </summary>
public class TallStickBehaviour : EnemyBehaviour
{
    protected override void Start()
    {
        base.Start();
        isPushable = false;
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

    /// <summary>A punch staggers it as a plain enemy and, instead of springing an arm back, ends the swing state.</summary>
    protected override void AfterPunch() => isHoldingHammer = false;

    /// <summary>The tornado staggers it as the base does and, like a punch, ends the swing state: the hit
    /// reaction cuts the swing clip short, so the impact that would free it never comes, and a stick still
    /// holding its swing would stand there for good.</summary>
    public override void TakeDamageTornado(float damageValue, Vector3 damagePoint, hitType type)
    {
        base.TakeDamageTornado(damageValue, damagePoint, type);
        isHoldingHammer = false;
    }
}
