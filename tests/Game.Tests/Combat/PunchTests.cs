/*
 * Follows one punch from tap to return: the wind-up, the stroke that stretches the arm toward an
 * aim point, the hit or shove, and the way back. Tests place targets in a PlayerRig, tap a side
 * and run frames, with FinishPunch taking the punch to its end. The player's xFunc is null outside
 * the stroke, so tests use it to find the moment the stroke begins. The aim is read from
 * localTarget after the tap.
 */
using System.Numerics;
using LaneBrawler.Content;
using LaneBrawler.Engine;

namespace LaneBrawler.Game.Tests.Combat;

public class PunchTests
{
    /// <summary>
    /// At 60 frames a second 0.19 s is 11.4 frames and 0.127 s is 7.6, and the stroke begins on the
    /// next whole frame, hence 12 and 8.
    /// </summary>
    [Theory]
    [InlineData(1f, 12)]  // 0.4465 / 2.35 = 0.19 s: the stroke starts on the 12th frame after the tap
    [InlineData(1.5f, 8)] // 0.4465 / 3.525 = 0.127 s
    public void The_wind_up_lasts_the_delay_over_2_35_times_the_speed(float speed, int frames)
    {
        using var rig = PlayerRig.Create(p => { p.punchAnimDelay = 0.4465f; p.attackSpeed = speed; });
        rig.Enemy(2.5f);
        rig.TapRight();
        Assert.True(rig.Player.isAttackActive);
        Assert.Equal(1f, rig.Player.animator!.GetLayerWeight(1));
        // The animator runs 2.35 times faster for the punch and must drop back to the plain speed
        // afterwards, as checked at the end.
        Assert.Equal(speed * 2.35f, rig.Player.animator.GetFloat("attackSpeed"), 4);

        rig.World.Frames(frames - 1);
        // One frame earlier the stroke must not have begun, so the count is exact and not just an
        // upper limit.
        Assert.Null(rig.Player.xFunc);
        rig.World.Frames(1);
        Assert.NotNull(rig.Player.xFunc);

        rig.FinishPunch();
        Assert.Null(rig.Player.xFunc);
        Assert.Equal(speed, rig.Player.animator.GetFloat("attackSpeed"), 4);
        Assert.Equal(0f, rig.Player.animator.GetLayerWeight(1));
    }

    [Fact]
    public void The_stroke_stretches_the_arm_toward_the_aim_and_the_fist_swells_and_shrinks_back()
    {
        using var rig = PlayerRig.Create();
        // An unpushable target stays put.
        rig.Enemy(2.5f, pushable: false);
        var arm = rig.Player.rightArm!;
        var fist = arm.armBones[^1];
        var captured = arm.scales[^1];
        rig.World.Seconds(0.6f); // past the start-of-level swell
        rig.TapRight();

        // Run to the end of the stroke: the fist has swollen to the full punch factor.
        Assert.True(rig.World.RunUntil(() => rig.Player.xFunc != null, 30));
        float farthest = 0f, biggest = 0f;
        for (int i = 0; i < 10; i++)
        {
            rig.World.Frames(1);
            // The peaks of reach and size are kept over the frames, since they need not fall on
            // the last one.
            farthest = MathF.Max(farthest, fist.Position.X);
            biggest = MathF.Max(biggest, fist.LocalScale.X / captured.X);
        }
        Assert.Equal(1.55f, biggest, 3);
        var shoulder = arm.armBone!.Position;
        float aimX = rig.Player.localTarget!.Transform.Position.X;
        // The last bone stops at 9/10 of the way from shoulder to aim, so 0.85 leaves a little
        // room below that.
        Assert.True(farthest > shoulder.X + (aimX - shoulder.X) * 0.85f, $"the fist reached {farthest}, the aim is at {aimX}, the shoulder at {shoulder.X}");

        rig.FinishPunch();
        // The return shrinks it back most of the way (its progress runs at 3.5 / 4.5 of the stroke's undoing).
        Assert.InRange(fist.LocalScale.X / captured.X, 1f, 1.12f);
        // The next punch belongs to the other hand.
        Assert.False(rig.Player.isRightHand);
    }

    [Theory]
    [InlineData(true, new[] { false, true, false })]
    [InlineData(false, new[] { true, false, true })]
    public void Punches_alternate_hands_from_the_authored_starting_hand(bool startRight, bool[] isLeft)
    {
        using var rig = PlayerRig.Create(p => p.isRightHand = startRight);
        var enemy = rig.Enemy(2.5f, pushable: false);
        // Gives the unpushable enemy itself as the push point, so each punch aims straight at it.
        enemy.pushPoint = enemy.Transform;
        for (int i = 0; i < isLeft.Length; i++)
        {
            rig.TapRight();
            Assert.True(rig.Player.isAttackActive);
            Assert.Equal(isLeft[i], rig.Player.animator!.GetBool("isLeft"));
            rig.FinishPunch();
        }
        // Each punch landed on the enemy with the hand that threw it.
        Assert.Equal(isLeft.Select(l => l ? hitType.leftPush : hitType.rightPush), enemy.hits.Select(h => h.Type));
        Assert.All(enemy.hits, h => Assert.Equal(rig.Player.Damage, h.Damage));
    }

    [Fact]
    public void The_aim_is_full_reach_ahead_at_fixed_height()
    {
        using var rig = PlayerRig.Create();
        rig.Enemy(2.5f); // pushable: no effect on the aim
        rig.TapRight();
        // The enemy stands at 2.5, yet the aim is at the full current reach on the centre line.
        AssertClose(new Vector3(rig.Player._attackRange, PlayerBehaviour.AimHeight, 0), rig.Player.localTarget!.Transform.Position);
    }

    [Fact]
    public void A_punch_along_the_lane_lands_on_a_crate_standing_behind_the_enemies_line()
    {
        using var rig = PlayerRig.Create();
        var box = rig.Scene.Instantiate(BoxTemplates.Power, new Vector3(2.75f, 0, 0), Quaternion.Identity).GetComponent<PunchingBag>()!;
        box.ResetStatValue(20f, BoxStatType.punchBoxPower);
        rig.World.Frames(1);
        rig.TapRight();
        rig.FinishPunch();
        // A single punch must register once, not once per frame of contact.
        Assert.Equal(1, box.takedDamage);

        // The widest enemy body passes in front of the crate instead of through it.
        float nearFace = box.Transform.Find("Crate")!.LocalPosition.Z - 0.6f;
        foreach (var kind in new[] { enemyType.regularEnemy, enemyType.fatNormal, enemyType.fatHammerEnemy, enemyType.bossEnemy })
        {
            var enemy = rig.Scene.Instantiate(EnemyTemplates.For(kind)!, new Vector3(-8, 0, 0), Quaternion.Identity);
            // Enemies are placed on z = 0, so the capsule radius is how far a body reaches toward
            // the crate.
            Assert.True(enemy.GetComponent<LaneBrawler.Engine.Physics.CapsuleCollider>()!.Radius < nearFace, $"{kind} walks through the crate");
        }
    }

    [Fact]
    public void The_aim_goes_to_a_box_in_the_capsule_and_an_unpushable_enemys_push_point_wins_over_it()
    {
        using var rig = PlayerRig.Create();
        rig.Enemy(2.0f, layer: GameLayers.Box, z: 0.3f);
        rig.TapRight();
        // x and z come from the box, including its offset of 0.3, while the height stays the fixed
        // one.
        AssertClose(new Vector3(2.0f, PlayerBehaviour.AimHeight, 0.3f), rig.Player.localTarget!.Transform.Position);
        rig.FinishPunch();

        // The box is still standing in reach, so this second tap has both to choose from. The push
        // point's own height of 0.4 must not be used.
        var wall = rig.Enemy(2.6f, pushable: false);
        var point = rig.Scene.Create("PushPoint");
        point.Transform.Position = new Vector3(2.2f, 0.4f, -0.1f);
        wall.pushPoint = point.Transform;
        rig.TapRight();
        AssertClose(new Vector3(2.2f, PlayerBehaviour.AimHeight, -0.1f), rig.Player.localTarget.Transform.Position);
    }

    /// <summary>
    /// The gap depends on the side: with a reach of 3.2 a right punch leaves the target at 3.7, a
    /// left one at -3.4.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, -0.2f)]
    public void A_pushable_target_is_carried_ahead_of_the_fist(bool right, float beyond)
    {
        using var rig = PlayerRig.Create();
        var enemy = rig.Enemy(right ? 1.5f : -1.5f);
        if (right) rig.TapRight(); else rig.TapLeft();
        Assert.True(rig.Player.isAttackActive);
        float aimX = rig.Player.localTarget!.Transform.Position.X;
        rig.FinishPunch();
        // The stroke ends on the aim (the path's bend is zero there), so the target rests just beyond it.
        Assert.Equal(aimX + beyond, enemy.X, 3);
        Assert.Equal(0f, enemy.Transform.Position.Z);
    }

    [Fact]
    public void The_shove_reaches_only_as_far_as_the_base_reach()
    {
        using var rig = PlayerRig.Create();
        rig.Player.IncreaseInGameStats(buffType.typeRange, 2f);
        Assert.True(rig.Player._attackRange > rig.Player.attackRange + 1.9f);
        // With a base reach of 3.2 this is 4.34, which is inside the raised reach, so the punch
        // starts, but too far to be shoved.
        float outside = rig.Player.attackRange * 1.2f + 0.5f; // its near side beyond the base shove ray
        var enemy = rig.Enemy(outside);
        rig.TapRight();
        Assert.True(rig.Player.isAttackActive);
        rig.FinishPunch();
        // Compared exactly, since even a slight shove would be wrong.
        Assert.Equal(outside, enemy.X);
    }

    [Fact]
    public void No_enemy_collider_near_means_no_punch()
    {
        // A target on the reach layers but not on the enemy layers: the tap does nothing.
        using var rig = PlayerRig.Create(p => p.maskEnemy = new LayerMask(0));
        rig.Enemy(2.5f);
        rig.TapRight();
        // The enemy is within reach, but a mask of 0 matches no layer, so neither the punch nor a
        // dash may begin.
        Assert.False(rig.Player.isAttackActive);
        Assert.False(rig.Player.isDashing);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
