/// <summary>The side a hit comes from. Receivers tell only <see cref="leftPush"/> apart from the rest.</summary>
public enum hitType
{
    rightPush = 0,
    leftPush = 1,
    doublePush = 2,
}

/// <summary>The kind of a spawn entry in the wave data. 5..7 are punching boxes.</summary>
public enum enemyType
{
    none = 0,
    regularEnemy = 1,
    tallEnemy = 2,
    fatHammerEnemy = 3,
    bossEnemy = 4,
    punchBoxRate = 5,
    punchBoxRange = 6,
    punchBoxPower = 7,
    fatNormal = 8,
    tallStick = 9,
}

/// <summary>An in-level buff. Note the order differs from <see cref="BoxStatType"/>: convert by name.</summary>
public enum buffType
{
    none = 0,
    typeRange = 1,
    typeRate = 2,
    typePower = 3,
}

/// <summary>The stat a punching box grants.</summary>
public enum BoxStatType
{
    none = 0,
    punchBoxRate = 1,
    punchBoxRange = 2,
    punchBoxPower = 3,
}

/// <summary>The character behind an animated model or a health bar.</summary>
public interface ICharacter
{
    void Dead();
    void GetAnimFeedbackHammerHit();
    void GetAnimFeedbackRightPunch();
    void GetAnimFeedbackLeftPunch();
}

/// <summary>Anything the player can punch.</summary>
public interface IEnemy
{
    void SetStart(float totalHp, float enemyAttack, float goldValue, float exp, buffType createbuff, float valueBuff);
    void TakeDamage(float damageValue, Vector3 damagePoint, hitType type);
    void TakeDamageTornado(float damageValue, Vector3 damagePoint, hitType type);
    bool CanTakeDamage();
    bool DeadStuations();
    bool GetIsPushable();
    Transform PushablePoint();
}

/// <summary>The punching box's own contract.</summary>
public interface IDummyBox
{
    bool DeadStuations();
    void TakeDamage(float damageValue, Vector3 damagePoint, hitType type);
    void ResetStatValue(float value, BoxStatType typ);
}

/// <summary>A character's health bar.</summary>
public interface IHPControl
{
    bool isLastHit(float damage);
    void SetHpValue(float damage);
    void SetTotalHp(float totalHp);
    Transform GetTarget();
    float getHPRatio();
}

/// <summary>Conversions between the kinds, by name.</summary>
public static class CombatKinds
{
    public static bool IsBox(enemyType kind) => kind is enemyType.punchBoxRate or enemyType.punchBoxRange or enemyType.punchBoxPower;

    public static BoxStatType ToBoxStat(enemyType kind) => kind switch
    {
        enemyType.punchBoxRate => BoxStatType.punchBoxRate,
        enemyType.punchBoxRange => BoxStatType.punchBoxRange,
        enemyType.punchBoxPower => BoxStatType.punchBoxPower,
        _ => BoxStatType.none,
    };

    /// <summary>The side's hit reaction on a model: only <see cref="hitType.leftPush"/> plays the left one.</summary>
    public static void PlayHitReaction(Animator animator, hitType type)
    {
        if (type == hitType.leftPush)
        {
            animator.SetFloat("BlendLeft", 3f);
            animator.SetTrigger("TakeHitLeft");
        }
        else
        {
            animator.SetFloat("BlendRight", 3f);
            animator.SetTrigger("TakeHitRight");
        }
    }

    public static buffType ToBuff(BoxStatType stat) => stat switch
    {
        BoxStatType.punchBoxRate => buffType.typeRate,
        BoxStatType.punchBoxRange => buffType.typeRange,
        BoxStatType.punchBoxPower => buffType.typePower,
        _ => buffType.none,
    };
}
