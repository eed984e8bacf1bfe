namespace LaneBrawler.Content;

/// <summary>The weapons an attack puts in the model (ragdoll bones tagged "Hammer"), built in its space.</summary>
internal delegate SceneObject[] EnemyWeapons(Scene scene, Transform model, EnemyKind kind);

/// <summary>The telegraph of a heavy attack, built on the enemy's root: the ground zone, the warning and the
/// crack where the weapon lands.</summary>
internal delegate (ParticleEffect zone, ParticleEffect warning, ParticleEffect decal) EnemyTelegraph(Scene scene, Transform root, EnemyKind kind);

/// <summary>
/// An attack an enemy kind may name in its row: the controller class that runs it, the animation graph that
/// plays it, the pose family (<see cref="Style"/>), the weapons the model carries and the telegraph, if any.
/// A new attack is a controller (a subclass of <see cref="EnemyBehaviour"/> where the base's punch will not
/// do), its graph and one line in <see cref="All"/>; a new kind with an existing attack is a data row only.
/// </summary>
internal sealed record EnemyAttack(string Name, EnemyWeaponStyle Style, AnimatorController Animation, Func<EnemyBehaviour> Controller,
    EnemyWeapons Weapons, EnemyTelegraph? Telegraph)
{
    public static readonly IReadOnlyList<EnemyAttack> All =
    [
        new("fists", EnemyWeaponStyle.Fists, EnemyAnimations.Puncher, () => new EnemyBehaviour(), EnemyModel.NoWeapons, null),
        new("hammer", EnemyWeaponStyle.Hammer, EnemyAnimations.Hammer, () => new HammerEnemyBehaviour(), EnemyModel.Hammers, EnemyEffects.SmashZone),
        new("stick", EnemyWeaponStyle.Stick, EnemyAnimations.Stick, () => new TallStickBehaviour(), EnemyModel.Staff, null),
        new("leap", EnemyWeaponStyle.Leap, EnemyAnimations.Boss, () => new BossEnemyBehaviour
        {
            curveJumpY = Curve.Smooth((0f, 0f), (0.5f, 3.2f), (1f, 0f)),
            curveJumpX = Curve.EaseInOut(0f, 0f, 1f, BossEnemyBehaviour.ZoneDistance),
        }, EnemyModel.NoWeapons, EnemyEffects.LandingZone),
    ];
}
