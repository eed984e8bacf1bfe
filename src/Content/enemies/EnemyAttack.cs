using LaneBrawler.Engine;
using LaneBrawler.Engine.Animation;

namespace LaneBrawler.Content;

/// <summary>
/// An attack an enemy kind may name in its row: the controller class that runs it, the animation graph that
/// plays it and the weapon the model carries. A new attack is a controller (a subclass of
/// <see cref="EnemyBehaviour"/> where the base's punch will not do), its graph and one line in
/// <see cref="All"/>; a new kind with an existing attack is a data row only.
/// </summary>
internal sealed record EnemyAttack(string Name, EnemyWeaponStyle Style, AnimatorController Animation, Func<EnemyBehaviour> Controller)
{
    public static readonly IReadOnlyList<EnemyAttack> All =
    [
        new("fists", EnemyWeaponStyle.Fists, EnemyAnimations.Puncher, () => new EnemyBehaviour()),
        new("hammer", EnemyWeaponStyle.Hammer, EnemyAnimations.Hammer, () => new HammerEnemyBehaviour()),
        new("stick", EnemyWeaponStyle.Stick, EnemyAnimations.Stick, () => new TallStickBehaviour()),
        new("leap", EnemyWeaponStyle.Leap, EnemyAnimations.Boss, () => new BossEnemyBehaviour
        {
            curveJumpY = Curve.Smooth((0f, 0f), (0.5f, 3.2f), (1f, 0f)),
            curveJumpX = Curve.EaseInOut(0f, 0f, 1f, BossEnemyBehaviour.ZoneDistance),
        }),
    ];
}
