/*
 * Puts one or two enemies in a small lane, lets them walk toward the player and checks the halt,
 * the attack timer and the punch window through the enemy's public flags. Each test builds its own
 * arena with the player at the origin, so an enemy's x is also its signed distance from the
 * player. An attack shows as a chain over frames: _canHit first, canHitPlayer one frame later,
 * normalHitDelay one frame after that. The last two tests skip this chain and open the punch
 * window directly from x 9, out of reach, reading the result from the hits the player's bar
 * recorded.
 */
using System.Numerics;
using LaneBrawler.Engine;

namespace LaneBrawler.Game.Tests.Enemies;

/// <summary>Walking in, halting, the attack timer and the punch hit window.</summary>
public class EnemyApproachAttackTests
{
    [Fact]
    public void Enemies_walk_in_from_both_ends_and_halt_in_reach_facing_the_player()
    {
        using var arena = EnemyArena.Create();
        var right = arena.Spawn(enemyType.regularEnemy, new Vector3(7f, 0, 0));
        var left = arena.Spawn(enemyType.tallEnemy, new Vector3(-7f, 0, 0));
        arena.Seconds(5f);

        foreach (var enemy in new[] { right, left })
        {
            float distance = MathF.Abs(enemy.Transform.Position.X);
            Assert.InRange(distance, 1.2f, 2.5f);
            Assert.True(enemy._canHit);
            // The facing must be opposite in sign to the position: an enemy halted at x 1.7 has to
            // look toward -x, one at -1.7 toward +x.
            Assert.Equal(MathF.Sign(-enemy.Transform.Position.X), MathF.Sign(enemy.Transform.Forward.X));
            Assert.Equal(0f, enemy.Transform.Position.Z, 3);
        }
    }

    [Fact]
    public void Nothing_moves_before_the_level_starts()
    {
        using var arena = EnemyArena.Create(started: false);
        var enemy = arena.Spawn(enemyType.regularEnemy, new Vector3(6f, 0, 0));
        arena.Seconds(1f);
        Assert.Equal(6f, enemy.Transform.Position.X, 3);
        Assert.False(enemy._canHit);
    }

    [Fact]
    public void The_blocking_test_wins_over_the_player_test()
    {
        using var arena = EnemyArena.Create();
        var front = arena.Spawn(enemyType.regularEnemy, new Vector3(1.6f, 0, 0));
        // The one behind sees both the enemy in front and, further on, the player.
        var back = arena.Spawn(enemyType.regularEnemy, new Vector3(2.9f, 0, 0), before: (EnemyBehaviour e) => e.senseFrontCheck = 4f);
        // The two stand 1.3 apart, and the longer front check of 4 lets the back enemy's player
        // test reach from 2.9 past the front enemy to the player.
        arena.Seconds(2f);

        Assert.True(front._canHit);
        Assert.True(front.CheckPlayerFornt());
        Assert.True(back.CheckPlayerFornt());
        Assert.True(back.CheckEnemyFornt());
        // Both of its tests succeed, so the flags can stay false only because the enemy in front
        // takes precedence. The timer at 0 shows that no attack was ever begun.
        Assert.False(back._canHit);
        Assert.False(back.canHitPlayer);
        Assert.Equal(0f, back.timeHitFrequance);
    }

    [Fact]
    public void The_first_attack_starts_two_frames_after_the_player_test_first_succeeds()
    {
        using var arena = EnemyArena.Create();
        var enemy = arena.Spawn(enemyType.regularEnemy, new Vector3(1.7f, 0, 0));
        // Stops on the frame where _canHit turns true, which makes the single frames stepped below
        // an exact count from that moment.
        arena.Until(() => enemy._canHit, 1f, "the player test");

        Assert.False(enemy.normalHitDelay);
        arena.Frames(1);
        Assert.True(enemy.canHitPlayer);
        Assert.False(enemy.normalHitDelay);
        arena.Frames(1);
        Assert.True(enemy.normalHitDelay);
        Assert.False(enemy.canHitPlayer);
        // The timer is already full in the frame the attack starts, so the wait for the next
        // attack runs from the start of a punch and not from its end.
        Assert.Equal(enemy.timeHit, enemy.timeHitFrequance);
    }

    [Fact]
    public void A_landed_punch_deals_the_attack_value_once_per_window_and_the_arm_stretches()
    {
        using var arena = EnemyArena.Create();
        var enemy = arena.Spawn(enemyType.regularEnemy, new Vector3(1.7f, 0, 0), attack: 6f);
        float longest = 0f;
        arena.Until(() =>
        {
            // Sampled inside the condition because the stretch is passing: a reading taken after
            // the punch could find the arm short again.
            longest = MathF.Max(longest, enemy.rightSholder!.Transform.LocalScale.Y);
            return arena.PlayerHp.Hits.Count > 0;
        }, 2f, "the first punch to land");
        // Runs on past the landing so that a window dealing damage in each of its frames would add
        // further hits and break the single-entry comparison.
        arena.Seconds(0.45f);

        Assert.Equal([6f], arena.PlayerHp.Hits);
        Assert.InRange(longest, 1.5f, 2.01f);
        Assert.False(enemy.normalHitDelay);
    }

    [Fact]
    public void A_stopped_enemy_walks_and_halts_but_never_attacks()
    {
        using var arena = EnemyArena.Create();
        var enemy = arena.Spawn<EnemyBehaviour>(enemyType.regularEnemy, new Vector3(5f, 0, 0), before: e => e.isStopped = true);
        bool everAttacked = false;
        // Six seconds at 60 frames a second, checked frame by frame because normalHitDelay falls
        // back to false after a punch and a look at the end could miss an attack.
        for (int i = 0; i < 6 * 60; i++)
        {
            arena.Frames(1);
            everAttacked |= enemy.normalHitDelay;
        }
        Assert.True(enemy._canHit);
        Assert.True(enemy.canHitPlayer);
        Assert.False(everAttacked);
        Assert.Empty(arena.PlayerHp.Hits);
    }

    [Fact]
    public void A_missed_punch_window_frees_the_enemy_after_about_0_48_s()
    {
        using var arena = EnemyArena.Create();
        var enemy = arena.Spawn(enemyType.regularEnemy, new Vector3(9f, 0, 0));
        arena.Frames(2);
        // Set by hand because an enemy this far out does not begin an attack itself. The window
        // opened by the next call has to clear the flag when it finds nobody.
        enemy.normalHitDelay = true;
        enemy.GetAnimFeedbackRightPunch();
        int frames = 0;
        // The cap of 120 frames, 2 s, turns a flag that never clears into a failed range check
        // instead of an endless loop.
        while (enemy.normalHitDelay && frames < 120)
        {
            arena.Frames(1);
            frames++;
        }
        // At 60 frames a second the range admits 28, 29 or 30 frames (0.467 to 0.5 s).
        Assert.InRange(frames / 60f, 0.46f, 0.51f);
        Assert.Empty(arena.PlayerHp.Hits);
    }

    /// <summary>
    /// A double push uses the left attack point, just as a left push does.
    /// </summary>
    [Theory]
    [InlineData(hitType.rightPush, true, false)]
    [InlineData(hitType.leftPush, false, true)]
    [InlineData(hitType.doublePush, false, true)]
    public void The_punch_window_tests_the_attack_point_of_its_side(hitType type, bool rightReaches, bool leftReaches)
    {
        using var arena = EnemyArena.Create(playerAt: new Vector3(0, 0, 0));
        var enemy = arena.Spawn(enemyType.regularEnemy, new Vector3(9f, 0, 0), attack: 4f);
        arena.Frames(1);
        // Detach both attack points and put only one of them on the player.
        enemy.checkAttackPointRightH.SetParent(null);
        enemy.checkAttackPointLeftH.SetParent(null);
        // Height 1 is the middle of the player's capsule, which is 2 tall, while x 20 is far
        // outside it.
        var onPlayer = new Vector3(0, 1, 0);
        var away = new Vector3(20, 1, 0);
        enemy.checkAttackPointRightH.Position = type == hitType.rightPush ? onPlayer : away;
        enemy.checkAttackPointLeftH.Position = type == hitType.rightPush ? away : onPlayer;

        enemy.StartRoutine(enemy.CoroRess(type));
        arena.Frames(1);
        // One frame is enough for the hit to be recorded, so the window tests its point as soon as
        // it opens.
        Assert.Equal(rightReaches || leftReaches ? [4f] : Array.Empty<float>(), arena.PlayerHp.Hits);

        // The other point on the player finds nothing for this side.
        arena.PlayerHp.Hits.Clear();
        (enemy.checkAttackPointRightH.Position, enemy.checkAttackPointLeftH.Position) =
            (enemy.checkAttackPointLeftH.Position, enemy.checkAttackPointRightH.Position);
        enemy.StartRoutine(enemy.CoroRess(type));
        // Half a second outlasts the window of about 0.48 s, so the swapped points are tested over
        // its whole length.
        arena.Seconds(0.5f);
        Assert.Empty(arena.PlayerHp.Hits);
    }
}
