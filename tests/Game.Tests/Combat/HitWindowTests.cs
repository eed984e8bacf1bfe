/*
 * Tests the short window in which a punch looks for enemies at the hand's hit point. Rig() gives
 * both hands one fixed node, and the tests call Hit directly with a hand and a rate, so no punch
 * or animation is involved. The window runs as a coroutine whose handle is kept in
 * coroForRestartHitEnemy, and the rate sets how long it stays open. Landed hits are read from the
 * enemies' lists.
 */
using System.Numerics;
using LaneBrawler.Engine;

namespace LaneBrawler.Game.Tests.Combat;

public class HitWindowTests
{
    /// <summary>The rig with both hands' hit points moved to fixed test nodes at (x, 1, 0).</summary>
    private static (PlayerRig rig, AttackBehaviour relay, Transform point) Rig(float pointX = 1f)
    {
        var rig = PlayerRig.Create();
        var relay = rig.Player.ab!;
        var point = rig.Scene.Create("HitPoint").Transform;
        point.Position = new Vector3(pointX, 1, 0);
        relay.checkAttackPointRightH = point;
        relay.checkAttackPointLeftH = point;
        return (rig, relay, point);
    }

    [Theory]
    [InlineData(5, 1)] // moved in before frame 6: the seventh test (frames 0 to 6) finds it
    [InlineData(6, 0)] // the window has closed
    public void A_window_at_rate_9_4_tests_seven_frames_at_60_per_second(int framesBeforeMove, int hits)
    {
        var (rig, relay, _) = Rig();
        using var _ = rig;
        var enemy = rig.Enemy(20f);
        relay.Hit(true, 9.4f);
        rig.World.Frames(framesBeforeMove);
        enemy.Transform.Position = new Vector3(1, 0, 0);
        // Three more frames let a last test find the enemy if the window is still open, so the
        // result depends only on when the enemy moved.
        rig.World.Frames(3);
        Assert.Equal(hits, enemy.hits.Count);
    }

    [Theory]
    [InlineData(true, hitType.rightPush)]
    [InlineData(false, hitType.leftPush)]
    public void A_hit_lands_once_with_the_hand_and_the_players_damage(bool right, hitType type)
    {
        var (rig, relay, point) = Rig();
        using var _ = rig;
        var enemy = rig.Enemy(1f);
        // The other hand gets a node of its own, so a hit reported at the shared point must have
        // come from the hand under test.
        if (right) relay.checkAttackPointLeftH = rig.Scene.Create("Far").Transform;
        else relay.checkAttackPointRightH = rig.Scene.Create("Far").Transform;
        relay.Hit(right, 1f);
        rig.World.Frames(30);
        var hit = Assert.Single(enemy.hits);
        Assert.Equal(type, hit.Type);
        Assert.Equal(rig.Player.Damage, hit.Damage);
        Assert.Equal(point.Position, hit.Point);
    }

    [Theory]
    [InlineData(-0.2f)] // behind the player
    [InlineData(0f)]    // exactly at the player's x
    public void The_first_collider_not_ahead_on_the_facing_side_makes_the_window_wait(float firstX)
    {
        var (rig, relay, _) = Rig(pointX: 0f);
        using var _ = rig;
        // With a radius of 0.4 both capsules cover the hit point at x 0, so neither can be missed
        // for lack of reach.
        var first = rig.Enemy(firstX);
        var ahead = rig.Enemy(0.3f);
        relay.Hit(true, 1f);
        rig.World.Frames(10);
        Assert.Empty(first.hits);
        Assert.Empty(ahead.hits); // a later collider in front does not count while the first is there

        // The window is still open after ten frames at rate 1, so one frame without the blocking
        // collider is enough for the hit.
        first.Collider.Enabled = false;
        rig.World.Frames(1);
        Assert.Single(ahead.hits);
    }

    [Fact]
    public void A_new_window_cuts_the_running_one_short()
    {
        var (rig, relay, _) = Rig();
        using var _ = rig;
        var enemy = rig.Enemy(20f);
        relay.Hit(true, 1f);
        // The handle is copied because the second Hit puts its own into the same field.
        var first = relay.coroForRestartHitEnemy!.Value;
        relay.Hit(true, 1f);
        Assert.False(first.IsRunning);
        Assert.True(relay.coroForRestartHitEnemy!.Value.IsRunning);
    }
}
