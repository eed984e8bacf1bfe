/*
 * Hits enemies directly through TakeDamage and TakeDamageTornado and follows what comes after:
 * flash, reel, damage window, kill, drops and removal of the body. Most tests first let 0.6 s
 * pass, which takes the enemy beyond the half second after its start in which CanTakeDamage is
 * false. The waits that follow are chosen to fall just before or just after a delay of the
 * enemy's, so changing such a delay means changing the waits too. Materials are read through Skin
 * and animation states through NextState.
 */
using System.Numerics;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Physics;
using LaneBrawler.Engine.Rendering;

namespace LaneBrawler.Game.Tests.Enemies;

/// <summary>Hits, the red flash, the damage window, the kill and the removal of the body.</summary>
public class EnemyDamageTests
{
    /// <summary>
    /// The skin sits on the enemyRend object, not on the enemy's root. A body without one fails at
    /// the first use of the result.
    /// </summary>
    private static EnemySkin Skin(EnemyBehaviour e) => e.enemyRend.GetComponent<EnemySkin>()!;

    /// <summary>
    /// The bar is asked after the damage has been taken off. 10 - 3 leaves 7, more than 3, so it
    /// flashes; 5 - 3 leaves 2, which another 3 would finish, so it does not.
    /// </summary>
    [Theory]
    [InlineData(10f, 3f, true)]
    [InlineData(5f, 3f, false)] // 2 points left: fewer than the damage just dealt, so no flash although alive
    [InlineData(3f, 3f, false)] // the kill
    public void A_hit_flashes_red_only_while_the_bar_says_it_was_not_the_last(float hp, float damage, bool flashes)
    {
        using var arena = EnemyArena.Create();
        var enemy = arena.Spawn(enemyType.regularEnemy, new Vector3(6f, 0, 0), hp: hp);
        arena.Seconds(0.6f);
        enemy.TakeDamage(damage, enemy.Transform.Position, hitType.rightPush);

        Assert.Equal(flashes, Skin(enemy).MaterialAt(0) == enemy.redMat);
        Assert.Equal(flashes, Skin(enemy).MaterialAt(1) == enemy.redMat);
        // The flash lasts about a tenth of a second, so 0.12 s is just past its end.
        arena.Seconds(0.12f);
        Assert.NotEqual(enemy.redMat, Skin(enemy).MaterialAt(0));
    }

    [Fact]
    public void A_single_slot_skin_flashes_slot_0_only()
    {
        using var arena = EnemyArena.Create();
        var enemy = arena.Spawn(enemyType.regularEnemy, new Vector3(6f, 0, 0), hp: 50f);
        var skin = Skin(enemy);
        // With the skin cut down to one slot, the flash and its undoing must go by the slots that
        // exist: writing a second one would fail or change the count checked below.
        skin.Materials = [enemy.regularMatStick!];
        enemy.TakeDamage(2f, Vector3.Zero, hitType.leftPush);

        Assert.Equal(1, skin.MaterialCount);
        Assert.Same(enemy.redMat, skin.MaterialAt(0));
        arena.Seconds(0.12f);
        Assert.Equal(1, skin.MaterialCount);
        Assert.Same(enemy.regularMatStick, skin.MaterialAt(0));
    }

    [Fact]
    public void A_hit_reels_the_enemy_then_it_recovers()
    {
        using var arena = EnemyArena.Create();
        var enemy = arena.Spawn(enemyType.regularEnemy, new Vector3(6f, 0, 0), hp: 50f);
        arena.Seconds(0.6f);
        enemy.TakeDamage(2f, Vector3.Zero, hitType.leftPush);
        Assert.True(enemy.isSleepinGround);
        Assert.Equal(LaneBrawler.Content.EnemyAnimations.HitLeft, NextState(arena, enemy));
        // Taken while the enemy reels, as the mark for both later checks: x must not change during
        // the reel and must shrink toward the player at 0 once it is over.
        float x = enemy.Transform.Position.X;
        arena.Seconds(0.7f);
        Assert.True(enemy.isSleepinGround);
        Assert.Equal(x, enemy.Transform.Position.X, 3);
        // The two waits bracket the recovery: still reeling after about 0.7 s, back on its feet
        // after about 1.15 s.
        arena.Seconds(0.45f);
        Assert.False(enemy.isSleepinGround);
        arena.Seconds(0.3f);
        Assert.True(enemy.Transform.Position.X < x);
    }

    /// <summary>
    /// A double push shares the right-hand reaction here, although an enemy's own double push tests
    /// its left attack point.
    /// </summary>
    [Theory]
    [InlineData(hitType.leftPush, "hitLeft")]
    [InlineData(hitType.rightPush, "hitRight")]
    [InlineData(hitType.doublePush, "hitRight")]
    public void The_hit_side_picks_the_reaction(hitType type, string state)
    {
        using var arena = EnemyArena.Create();
        var enemy = arena.Spawn(enemyType.tallEnemy, new Vector3(6f, 0, 0), hp: 50f);
        arena.Frames(2);
        // Uses the tornado's hit, so the choice of side is covered on that path as well as on the
        // punch's.
        enemy.TakeDamageTornado(1f, Vector3.Zero, type);
        Assert.Equal(state, NextState(arena, enemy));
    }

    [Fact]
    public void CanTakeDamage_follows_spawn_hits_position_and_death()
    {
        using var arena = EnemyArena.Create();
        var enemy = arena.Spawn(enemyType.regularEnemy, new Vector3(-6f, 0, 0), hp: 20f);
        // 0.45 s and then 0.55 s lie on either side of the half second for which a new enemy
        // reports that it cannot be damaged.
        arena.Seconds(0.45f);
        Assert.False(enemy.CanTakeDamage());            // first half second
        arena.Seconds(0.1f);
        Assert.True(enemy.CanTakeDamage());

        enemy.TakeDamage(1f, Vector3.Zero, hitType.rightPush);
        Assert.False(enemy.CanTakeDamage());            // just hit
        // 0.08 s and then 0.12 s lie on either side of the 0.1 s pause that follows a hit.
        arena.Seconds(0.08f);
        Assert.False(enemy.CanTakeDamage());
        arena.Seconds(0.04f);
        Assert.True(enemy.CanTakeDamage());             // 0.1 s after the hit

        // Hits apply whatever the flag says.
        enemy.TakeDamage(1f, Vector3.Zero, hitType.rightPush);
        enemy.TakeDamage(1f, Vector3.Zero, hitType.rightPush);
        // Three hits of 1 from 20 leave 17, a ratio of 0.85. The last two came in the same frame,
        // so the flag is advice to the caller and TakeDamage does not consult it.
        Assert.Equal(17f, enemy.enemyHpBehaviour!.getHPRatio() * 20f, 3);

        var far = arena.Spawn(enemyType.regularEnemy, new Vector3(13f, 0, 3f), hp: 20f);
        far.isStopped = true;
        arena.Seconds(0.6f);
        // Put back just before the check because a stopped enemy still walks, and would have left
        // x 13 during the 0.6 s.
        far.Transform.Position = new Vector3(13f, 0, 3f);
        Assert.False(far.CanTakeDamage());               // world x 13 and beyond
        far.Transform.Position = new Vector3(12.9f, 0, 3f);
        Assert.True(far.CanTakeDamage());

        enemy.TakeDamage(100f, Vector3.Zero, hitType.rightPush);
        arena.Seconds(0.2f);
        Assert.False(enemy.CanTakeDamage());             // dead
        Assert.True(enemy.DeadStuations());
    }

    [Fact]
    public void A_kill_by_a_punch_reports_once_greys_the_body_and_starts_no_flash()
    {
        using var arena = EnemyArena.Create();
        // The kill is counted on the spawner, so the scene needs one although this enemy was not
        // created by it.
        var creator = arena.Scene.Create<EnemyCreator>("Spawner");
        var enemy = arena.Spawn(enemyType.regularEnemy, new Vector3(6f, 0, 0), hp: 10f);
        arena.Seconds(0.6f);

        enemy.TakeDamage(10f, Vector3.Zero, hitType.rightPush);
        Assert.True(enemy.isDead);
        Assert.Equal(1, creator.deadEnemyIncSecene);
        Assert.Equal(GameLayers.EmptyLayer, enemy.SceneObject.Layer);
        Assert.False(enemy.anim.Enabled);
        Assert.All(Skin(enemy).Materials, m => Assert.Same(enemy.grayMat, m));

        // Three more ways to kill a body that is already dead; the count must stay at 1 through
        // all of them.
        enemy.TakeDamage(10f, Vector3.Zero, hitType.rightPush);
        enemy.TakeDamageTornado(10f, Vector3.Zero, hitType.rightPush);
        enemy.Dead();
        // Longer than a flash, so one started by the kill or the later hits would have put back
        // the normal materials over the grey by now.
        arena.Seconds(0.2f);
        Assert.Equal(1, creator.deadEnemyIncSecene);
        Assert.All(Skin(enemy).Materials, m => Assert.Same(enemy.grayMat, m));
    }

    [Fact]
    public void A_killed_enemy_falls_apart_flies_away_from_its_facing_and_disappears()
    {
        using var arena = EnemyArena.Create();
        var enemy = arena.Spawn(enemyType.regularEnemy, new Vector3(-6f, 0, 0), hp: 5f);
        arena.Seconds(0.6f);
        var root = enemy.SceneObject;
        // Collected while the enemy lives, so the same bodies are checked before and after: held
        // kinematic in life, released to physics by the kill.
        var bodies = enemy.anim.SceneObject.GetComponentsInChildren<Rigidbody>();
        Assert.NotEmpty(bodies);
        Assert.All(bodies, b => Assert.True(b.IsKinematic));

        enemy.TakeDamage(5f, Vector3.Zero, hitType.rightPush);
        Assert.All(bodies, b => Assert.False(b.IsKinematic));
        Assert.All(root.GetComponentsInChildren<Collider>(includeInactive: true), c => Assert.Equal(GameLayers.EmptyLayer, c.SceneObject.Layer));
        float hipsX = enemy.hips.Transform.Position.X;
        arena.Seconds(0.3f);
        // The hips are still high 0.3 s after the kill, so the body is thrown and does not merely
        // drop.
        Assert.True(enemy.hips.Transform.Position.Y > 0.9f);
        Assert.True(enemy.hips.Transform.Position.X < hipsX);     // facing +x, flung toward -x

        // Removal comes in two steps. About 1.05 s after the kill the parts are hidden while the
        // root still exists, and by 1.8 s the root is destroyed. This enemy was placed without a
        // spawner; one that a spawner sent out is put away for reuse instead.
        arena.Seconds(0.75f);
        Assert.False(enemy.enemyRend.ActiveSelf);
        Assert.All(enemy.anim.SceneObject.GetComponentsInChildren<MeshRenderer>(), m => Assert.False(m.Visible));
        Assert.All(enemy.anim.SceneObject.GetComponentsInChildren<ChainRenderer>(), c => Assert.False(c.Visible));
        Assert.True(root.IsAlive);
        arena.Seconds(0.75f);
        Assert.False(root.IsAlive);
    }

    [Fact]
    public void The_experience_text_always_shows_5()
    {
        using var arena = EnemyArena.Create();
        var enemy = arena.Spawn(enemyType.fatNormal, new Vector3(6f, 0, 0), hp: 4f);
        // Spawn passes an experience of 1, so the enemy is started again with 42, a value that
        // could not be mistaken for the 5 in the text.
        enemy.SetStart(4f, 1f, 1f, 42f, buffType.none, 0f);
        arena.Seconds(0.6f);
        enemy.TakeDamageTornado(4f, Vector3.Zero, hitType.rightPush);
        var texts = arena.Scene.FindAll<WorldText>().Select(t => t.Text).ToList();
        Assert.Contains("+5 EXP", texts);
        Assert.Equal(42f, enemy._exp);
    }

    [Fact]
    public void The_damage_number_shows_the_damage_dealt_a_tenth_of_a_second_after_the_hit()
    {
        using var arena = EnemyArena.Create();
        var enemy = arena.Spawn(enemyType.regularEnemy, new Vector3(6f, 0, 0), hp: 100f);
        arena.Seconds(0.6f);
        // Not the punch's damage: a card's blow deals its own, and the number says what the hit took off.
        Assert.NotEqual(3f, arena.Player.Damage);
        enemy.TakeDamage(3f, Vector3.Zero, hitType.rightPush);
        string shown = "3";
        // Looked for in the same frame as the hit, when the number must not be there yet; 0.12 s
        // later it must.
        Assert.DoesNotContain(shown, arena.Scene.FindAll<WorldText>().Select(t => t.Text));
        arena.Seconds(0.12f);
        Assert.Contains(shown, arena.Scene.FindAll<WorldText>().Select(t => t.Text));
    }

    /// <summary>
    /// The fraction is cut off, not rounded: 2.9 gives 2, and 0.99 gives 0 coins.
    /// </summary>
    [Theory]
    [InlineData(2.9f, 2L)]
    [InlineData(3f, 3L)]
    [InlineData(0.99f, 0L)]
    public void The_coin_amount_drops_the_fraction(float gold, long amount)
    {
        using var arena = EnemyArena.Create();
        var enemy = arena.Spawn(enemyType.regularEnemy, new Vector3(6f, 0, 0));
        Assert.Equal(amount, enemy.CreateGoldUI(Vector3.Zero, gold));
    }

    [Theory]
    [InlineData(buffType.none, 0)]
    [InlineData(buffType.typePower, 1)]
    public void A_kill_drops_the_carried_buff(buffType buff, int pickups)
    {
        using var arena = EnemyArena.Create();
        var enemy = arena.Spawn<EnemyBehaviour>(enemyType.regularEnemy, new Vector3(6f, 0, 0), hp: 1f, buff: buff, buffValue: 20f);
        arena.Seconds(0.6f);
        enemy.TakeDamage(1f, Vector3.Zero, hitType.rightPush);
        // No frame runs between the blow and this search, so the pickup has to be created within
        // the kill itself.
        var found = arena.Scene.FindAll<BuffBehaviour>();
        Assert.Equal(pickups, found.Count);
        if (pickups > 0)
        {
            Assert.Equal(buff, found[0].type);
            Assert.Equal(20f, found[0].totalStatValue);
        }
    }

    /// <summary>
    /// Steps one frame before reading, because the animator takes up a state requested by a hit
    /// only when it is next updated.
    /// </summary>
    private static string? NextState(EnemyArena arena, EnemyBehaviour enemy)
    {
        arena.Frames(1);
        return enemy.anim.CurrentStateName();
    }
}
