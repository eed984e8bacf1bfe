/*
 * Plays out the attacks of the hammer, stick and boss enemies frame by frame and checks their
 * timing, damage and reactions to being hit. Most tests spawn one enemy in an EnemyArena, wait
 * with Until for a visible sign such as isHoldingHammer, then act and read the hero's recorded
 * hits. The boss tests also start AttackPosControl by hand, so that fixed waits fall at known
 * points of the leap. The last test uses PlayerRig instead, because it needs the hero's real
 * punch.
 */
using System.Numerics;
using LaneBrawler.Content;
using LaneBrawler.Engine;
using LaneBrawler.Game.Tests.Combat;

namespace LaneBrawler.Game.Tests.Enemies;

/// <summary>The hammer smash, the stick swing and the boss's leap.</summary>
public class HeavyEnemyTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dodged_smash_deals_nothing_and_the_hammer_enemy_still_stands_1_6_s(bool dodge)
    {
        using var arena = EnemyArena.Create();
        var enemy = arena.Spawn<HammerEnemyBehaviour>(enemyType.fatHammerEnemy, new Vector3(2.2f, 0, 0), attack: 9f);
        // isHoldingHammer marks the whole attack, from wind-up to the end of the standing time, so
        // it serves as both start and end signal here.
        arena.Until(() => enemy.isHoldingHammer, 2f, "the smash to start");
        Assert.False(enemy.GetIsPushable());
        Assert.True(enemy.particleZone!.IsEmitting);
        // The hero leaves only after the smash has begun, so the attack is already committed when
        // its target goes.
        if (dodge) arena.Player.Transform.Position = new Vector3(-3f, 0, 0);

        arena.Until(() => enemy.decalParticle!.IsEmitting, 2f, "the hammer to land");
        var standing = enemy.Transform.Position;
        // Counts from the landing, at 60 frames a second. A hit should free the enemy after about
        // 96 frames (1.6 s), a miss after about 116 (0.33 s + 1.6 s = 1.93 s).
        int frames = 0;
        // The cap of 180 frames, three seconds, makes a stuck enemy fail the range check below
        // rather than loop forever.
        while (enemy.isHoldingHammer && frames < 180)
        {
            arena.Frames(1);
            frames++;
            // Exact equality is meant: the enemy may not drift at all while it stands.
            Assert.Equal(standing, enemy.Transform.Position);
        }
        Assert.Equal(dodge ? Array.Empty<float>() : [9f], arena.PlayerHp.Hits);
        Assert.False(enemy.particleZone.IsEmitting);
        Assert.False(enemy.particleWarning!.IsEmitting);
        // A hit ends the impact window at once; a miss lets it run its third of a second. Then 1.6 s standing.
        Assert.InRange(frames / 60f, (dodge ? 1.93f : 1.6f) - 0.03f, (dodge ? 1.93f : 1.6f) + 0.04f);
        Assert.True(enemy.canHitPlayer);
    }

    [Theory]
    [InlineData(enemyType.fatHammerEnemy, false)]
    [InlineData(enemyType.regularEnemy, true)]
    public void Punches_stop_a_plain_enemy_but_not_a_hammer_enemy(enemyType kind, bool halts)
    {
        using var arena = EnemyArena.Create();
        var enemy = arena.Spawn<EnemyBehaviour>(kind, new Vector3(9f, 0, 0), hp: 100f);
        arena.Seconds(0.6f);
        enemy.TakeDamage(5f, enemy.Transform.Position, hitType.rightPush);
        // Read after the punch, so a shift made inside TakeDamage itself does not count as
        // walking.
        float x = enemy.Transform.Position.X;
        arena.Seconds(0.5f);

        Assert.Equal(halts, enemy.isSleepinGround);
        // Moving less than 0.001 units in half a second counts as halted. The hammer enemy must
        // exceed that, which shows it walked on.
        Assert.Equal(halts, MathF.Abs(enemy.Transform.Position.X - x) < 1e-3f);
        // Both kinds lose the same health, 100 - 5 = 95; only the halt differs between them.
        Assert.Equal(95f, enemy.enemyHpBehaviour!.getHPRatio() * 100f, 3);
    }

    [Fact]
    public void A_hammer_enemy_shows_exactly_one_hammer()
    {
        using var arena = EnemyArena.Create();
        for (int i = 0; i < 4; i++)
        {
            var enemy = arena.Spawn<HammerEnemyBehaviour>(enemyType.fatHammerEnemy, new Vector3(8f + i, 0, 4f));
            arena.Frames(1);
            // With a single hammer in the list the next check would prove nothing about the choice
            // between them.
            Assert.True(enemy.hammers.Length > 1);
            Assert.Single(enemy.hammers, h => h.ActiveSelf);
            Assert.All(enemy.hammers, h => Assert.Equal(GameLayers.HammerTag, h.Tag));
        }
    }

    [Fact]
    public void A_hammer_enemy_killed_drops_its_hammer_which_shrinks_away()
    {
        using var arena = EnemyArena.Create();
        var enemy = arena.Spawn<HammerEnemyBehaviour>(enemyType.fatHammerEnemy, new Vector3(6f, 0, 0), hp: 3f);
        arena.Seconds(0.6f);
        // The hammer must be picked before the kill, while it is still the one active entry;
        // Single throws if there is not exactly one.
        var hammer = enemy.hammers.Single(h => h.ActiveSelf);
        enemy.TakeDamageTornado(3f, Vector3.Zero, hitType.rightPush);

        // Detached in the same call that kills, so the hammer no longer depends on the enemy's
        // object, which is soon switched off.
        Assert.Null(hammer.Transform.Parent);
        Assert.True(hammer.GetComponent<LaneBrawler.Engine.Physics.Collider>()!.IsTrigger);
        arena.Seconds(1.9f);
        Assert.False(hammer.IsAlive);
        Assert.True(enemy.SceneObject.IsAlive);   // lingers inactive half a second longer than a plain enemy
        Assert.False(enemy.SceneObject.ActiveSelf);
        arena.Seconds(0.5f);
        Assert.False(enemy.SceneObject.IsAlive);
    }

    [Fact]
    public void The_boss_is_punch_proof_before_its_first_leap_and_in_the_air_but_not_to_the_tornado()
    {
        using var arena = EnemyArena.Create();
        var boss = arena.Spawn<BossEnemyBehaviour>(enemyType.bossEnemy, new Vector3(9f, 0, 0), hp: 100f);
        var hp = boss.enemyHpBehaviour!;
        arena.Seconds(0.6f);

        // This punch must leave no trace: full health, canTakeDamage still true and the regular
        // material still in slot 0.
        boss.TakeDamage(10f, Vector3.Zero, hitType.rightPush);
        Assert.Equal(1f, hp.getHPRatio());
        Assert.True(boss.canTakeDamage);
        Assert.Same(boss.regularMatStick, boss.enemyRend.GetComponent<EnemySkin>()!.MaterialAt(0));

        boss.TakeDamageTornado(10f, Vector3.Zero, hitType.rightPush);
        Assert.Equal(0.9f, hp.getHPRatio(), 3);
        Assert.True(boss.isSleepinGround);
        // Lets the tornado's stun pass before the leap is started, so the two do not overlap.
        arena.Seconds(1.2f);

        // Starts the attack directly instead of waiting for the boss's own timer, so the wait
        // below is measured from a known moment.
        boss.StartRoutine(boss.AttackPosControl());
        // 1.9 s after the start falls inside the leap, and one second later the boss is down
        // again.
        arena.Seconds(1.9f);
        Assert.True(boss.isBossJump);
        Assert.False(boss.bossonGroundForTakeDamage);
        boss.TakeDamage(10f, Vector3.Zero, hitType.rightPush);
        Assert.Equal(0.9f, hp.getHPRatio(), 3);
        boss.TakeDamageTornado(10f, Vector3.Zero, hitType.rightPush);
        Assert.Equal(0.8f, hp.getHPRatio(), 3);

        arena.Seconds(1f);
        Assert.False(boss.isBossJump);
        Assert.True(boss.bossonGroundForTakeDamage);
        // The first leap has now lifted the punch protection: the same punch that did nothing
        // twice takes the ratio from 0.8 to 0.7.
        boss.TakeDamage(10f, Vector3.Zero, hitType.rightPush);
        Assert.Equal(0.7f, hp.getHPRatio(), 3);
        Assert.False(boss.GetIsPushable());
    }

    [Theory]
    [InlineData(6f, -1f)]
    [InlineData(-6f, 1f)]
    public void The_boss_lands_at_z_0_toward_its_facing(float startX, float facing)
    {
        // Hero and boss share z 0.8, so ending at z 0 must come from the leap and not from where
        // the boss began.
        using var arena = EnemyArena.Create(playerAt: new Vector3(0, 0, 0.8f));
        var boss = arena.Spawn<BossEnemyBehaviour>(enemyType.bossEnemy, new Vector3(startX, 0, 0.8f));
        arena.Frames(1);
        // Walking is switched off so that the leap alone can change the boss's position, and x can
        // serve as the base for the landing sum.
        boss.isStopped = true;
        boss.moveSpeed = 0f;
        // The marked zone is the parent of the particle system, so its position is read from
        // there.
        var zone = boss.particleZone!.Transform.Parent!;
        boss.StartRoutine(boss.AttackPosControl());
        float x = boss.Transform.Position.X;
        var marked = zone.Position;
        // The zone is placed as soon as the routine starts, on the side the boss faces: from x 6
        // with facing -1 it lies at 6 - ZoneDistance.
        Assert.Equal(x + facing * BossEnemyBehaviour.ZoneDistance, marked.X, 3);

        arena.Seconds(2.2f);
        Assert.True(boss.Transform.Position.Y > 1f);                 // in the air
        Assert.True(Vector3.Distance(marked, zone.Position) < 1e-4f);  // the zone stays where it was marked
        arena.Seconds(0.6f);
        Assert.False(boss.isBossJump);
        // The jump curve's value at 1 is the full distance covered, applied with the sign of the
        // facing.
        Assert.Equal(x + facing * boss.curveJumpX.Evaluate(1f), boss.Transform.Position.X, 3);
        Assert.Equal(0f, boss.Transform.Position.Z, 4);
        Assert.Equal(0f, boss.Transform.Position.Y, 3);
    }

    [Fact]
    public void The_boss_attacks_on_its_timer_marks_the_zone_leaps_and_smashes()
    {
        using var arena = EnemyArena.Create();
        var boss = arena.Spawn<BossEnemyBehaviour>(enemyType.bossEnemy, new Vector3(6f, 0, 0), attack: 15f);
        arena.Until(() => boss.isHoldingHammer, 8f, "the boss to attack");
        Assert.True(boss.particleZone!.IsEmitting && boss.particleWarning!.IsEmitting);
        // Waiting for either a hit or the end of the attack lets a miss reach the next check,
        // which then reports the empty hit list.
        arena.Until(() => arena.PlayerHp.Hits.Count > 0 || !boss.isHoldingHammer, 5f, "the smash");
        Assert.Equal([15f], arena.PlayerHp.Hits);
        Assert.True(boss.bossonGroundForTakeDamage);
    }

    [Fact]
    public void The_stick_enemy_is_pushable_although_its_field_is_false_and_a_punch_ends_its_swing()
    {
        using var arena = EnemyArena.Create();
        var stick = arena.Spawn<TallStickBehaviour>(enemyType.tallStick, new Vector3(2f, 0, 0), hp: 50f);
        arena.Frames(1);
        // The field and the method disagree for this enemy, so code that asks whether it can be
        // pushed has to call GetIsPushable.
        Assert.False(stick.isPushable);
        Assert.True(stick.GetIsPushable());

        arena.Until(() => stick.isHoldingHammer, 2f, "the swing to start");
        stick.TakeDamage(2f, Vector3.Zero, hitType.rightPush);
        Assert.False(stick.isHoldingHammer);
        Assert.True(stick.isSleepinGround);
    }

    [Fact]
    public void A_stick_swing_hits_at_its_impact_and_the_next_swing_needs_no_timer()
    {
        using var arena = EnemyArena.Create();
        var stick = arena.Spawn<TallStickBehaviour>(enemyType.tallStick, new Vector3(2f, 0, 0), attack: 5f);
        arena.Until(() => arena.PlayerHp.Hits.Count > 0, 3f, "the swing to land");
        Assert.Equal([5f], arena.PlayerHp.Hits);
        arena.Until(() => !stick.isHoldingHammer, 2f, "the swing to end");
        Assert.True(stick.canHitPlayer);
        // Two frames are too short for any attack timer, so a new swing by then shows that
        // canHitPlayer and the hero's nearness are enough.
        arena.Frames(2);
        Assert.True(stick.isHoldingHammer);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hit_that_breaks_a_stick_swing_before_its_impact_frees_it_to_walk_and_swing_again(bool tornado)
    {
        using var arena = EnemyArena.Create();
        var stick = arena.Spawn<TallStickBehaviour>(enemyType.tallStick, new Vector3(2f, 0, 0), hp: 50f);
        arena.Until(() => stick.isHoldingHammer, 2f, "the swing to start");
        arena.Seconds(0.1f); // in the wind-up, well before the impact
        if (tornado) stick.TakeDamageTornado(2f, Vector3.Zero, hitType.rightPush);
        else stick.TakeDamage(2f, Vector3.Zero, hitType.rightPush);
        // The hit reaction cuts the swing clip short: its impact, which ends a swing, never comes.
        arena.Player.Transform.Position = new Vector3(-3f, 0, 0);

        // The reaction must have ended before the flag is checked, to show that recovering does
        // not bring the broken swing back.
        arena.Until(() => !stick.isSleepinGround, 1.5f, "the reaction to end");
        Assert.False(stick.isHoldingHammer);
        // With the hero at -3, the stick has to walk from about 2 to below 1; one still held by
        // its broken swing would time out here.
        arena.Until(() => stick.Transform.Position.X < 1f, 2f, "the stick to walk after the hero");
        arena.Until(() => stick.isHoldingHammer, 5f, "the next swing");
        // Neither the broken swing nor the start of the new one may have hurt the hero.
        Assert.Empty(arena.PlayerHp.Hits);
    }

    [Fact]
    public void A_stick_punched_mid_swing_by_a_longer_arm_is_hurt_and_comes_back_to_swing()
    {
        // A range box's reach: the fist's target lies beyond the stick, which the stroke shoves ahead.
        using var rig = PlayerRig.Create();
        rig.Player.IncreaseInGameStats(buffType.typeRange, 0.6f);
        // The rig has no Spawn helper in use here, so the template is instantiated and given its
        // values through SetStart.
        var stick = rig.Scene.Instantiate(EnemyTemplates.For(enemyType.tallStick)!, new Vector3(3.5f, 0, 0), Quaternion.Identity)
            .GetComponent<TallStickBehaviour>()!;
        stick.SetStart(50f, 1f, 1f, 1f, buffType.none, 0f);
        Assert.True(rig.World.RunUntil(() => stick.isHoldingHammer, 180), "the swing never started");

        rig.TapRight();
        rig.FinishPunch();
        Assert.True(stick.enemyHpBehaviour!.getHPRatio() < 1f, $"the punch shoved the stick to {stick.Transform.Position.X:0.00} without hurting it");
        Assert.False(stick.isHoldingHammer);
        // Six seconds allow for the shove, the reaction and the walk back into range.
        Assert.True(rig.World.RunUntil(() => stick.isHoldingHammer, 6 * 60), "the stick never swung again");
        // The new swing must begin at most 2.7 units out, nearer than the 3.5 where the stick
        // first stood.
        Assert.InRange(stick.Transform.Position.X, 0f, 2.7f);
    }
}
