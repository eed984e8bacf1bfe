using System.Numerics;
using LaneBrawler.Content;
using LaneBrawler.Engine;

namespace LaneBrawler.Game.Tests.Combat;

/// <summary>The hero's punch against the real walking, pushable enemies: what is in reach gets hurt, however
/// long the arm and however fast the punch.</summary>
public class PunchReachTests
{
    public static TheoryData<float, float> Reaches => new()
    {
        { 3.2f, 1f },   // the authored base reach and speed
        { 4.85f, 1f },  // halfway to the reach cap
        { 6.5f, 1f },   // the reach cap
        { 3.2f, 1.9f }, // the speed cap...
        { 4.85f, 1.9f },
        { 6.5f, 1.9f }, // ...with the reach cap: one stroke frame moves the glove almost three units
    };

    [Theory]
    [MemberData(nameof(Reaches))]
    public void One_punch_hurts_a_walking_enemy_anywhere_within_the_reach(float reach, float speed)
    {
        var misses = new List<string>();
        foreach (var kind in new[] { enemyType.regularEnemy, enemyType.tallStick }) // the slim stick is the hardest to touch
        foreach (bool right in new[] { true, false })
        for (int i = 3; i <= 10; i++)
        {
            float distance = reach * i / 10f;
            using var rig = PlayerRig.Create(p => p.attackSpeed = speed);
            rig.World.Seconds(0.6f); // past the start-of-level swell
            rig.Player.IncreaseInGameStats(buffType.typeRange, reach - rig.Player.attackRange);
            Assert.Equal(reach, rig.Player._attackRange, 4);

            var at = new Vector3(right ? distance : -distance, 0f, 0f);
            var enemy = rig.Scene.Instantiate(EnemyTemplates.For(kind)!, at, Quaternion.Identity).GetComponent<EnemyBehaviour>()!;
            enemy.SetStart(100f, 1f, 1f, 1f, buffType.none, 0f);
            rig.World.Frames(1); // it walks in, or halts in front of the hero when it is that close

            if (right) rig.TapRight(); else rig.TapLeft();
            Assert.True(rig.Player.isAttackActive, $"no punch at {kind} {at.X}");
            rig.FinishPunch();
            if (enemy.enemyHpBehaviour!.getHPRatio() >= 1f)
                misses.Add($"{kind} at {at.X:0.00}, left at {enemy.Transform.Position.X:0.00}");
        }
        Assert.True(misses.Count == 0, "punches that did not hurt: " + string.Join("; ", misses));
    }
}
