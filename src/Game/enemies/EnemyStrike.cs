/// <summary>
/// How an enemy's weapon strikes (authored per kind): the camera shake of the impact (none when
/// <paramref name="ShakeSeconds"/> is 0), the seconds the enemy then stands, whether its telegraph (warning and
/// zone) stops as the hit window closes (else after the stand), and whether the first attack and each one after
/// a stand start as soon as the player is in reach, without the attack timer.
/// </summary>
public readonly record struct EnemyStrike(float ShakeSeconds, float ShakePower, float Rest, bool TelegraphEndsAtImpact, bool NextAtOnce)
{
    /// <summary>The strike of a plain enemy whose model swings a hammer.</summary>
    public static readonly EnemyStrike Plain = new(0.4f, 2f, 0.5f, TelegraphEndsAtImpact: false, NextAtOnce: false);
}

/// <summary>
/// How a killed enemy's body is removed (authored per kind): the launch force before the facing is taken into
/// account, whether a dropped weapon's collider stays a trigger, and the seconds the inactive body lingers
/// before it is destroyed.
/// </summary>
public readonly record struct EnemyRemoval(float LaunchForce, bool WeaponStaysTrigger, float LingerSeconds)
{
    public static readonly EnemyRemoval Plain = new(350f, WeaponStaysTrigger: false, LingerSeconds: 0f);
}
