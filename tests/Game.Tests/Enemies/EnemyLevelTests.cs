/*
 * Plays the real level scene instead of a small arena: the tutorial steps are marked done, the
 * level is started and the wave data brings the enemies. One test lets them hurt the player and
 * then clears the first stage, the other lands a punch through a screen click. Waits are counted
 * in frames, 60 to the second.
 */
namespace LaneBrawler.Game.Tests.Enemies;

/// <summary>The enemies in the real level scene, spawned by the wave data.</summary>
public class EnemyLevelTests
{
    [Fact]
    public void Spawned_enemies_walk_in_fight_die_and_clear_the_first_stage()
    {
        using var g = GameWorld.Level();
        foreach (var step in new[] { "move", "punch", "dashEnemy", "tornado" }) SaveLoadManager.SetTutorial(step, true);
        g.Frames(2);
        g.Find<InGameUI>().StartLevel();
        var creator = g.Find<EnemyCreator>();
        var player = g.Find<PlayerBehaviour>();
        float hpBefore = player.pHp!.getHPRatio();

        Assert.True(g.RunUntil(() => g.Scene.FindAll<EnemyBehaviour>().Count > 0, 5 * 60), "no enemy came");
        g.Seconds(6f);
        Assert.True(player.pHp.getHPRatio() < hpBefore, "the enemies never landed a hit");

        // Clear the stage with the tornado (it reaches every kind, the boss in the air included).
        bool cleared = g.RunUntil(() =>
        {
            // The condition also does the killing: each time it is evaluated, every living enemy
            // that has started takes 25, until the stage count rises.
            foreach (var e in g.Scene.FindAll<EnemyBehaviour>())
                if (!e.isDead && e.canStart) e.TakeDamageTornado(25f, player.Transform.Position, hitType.rightPush);
            return creator.stageCount >= 1;
        }, 30 * 60);
        Assert.True(cleared, "the first stage never completed");
        Assert.Equal(creator.createdEnemyIncSecene, creator.deadEnemyIncSecene);
    }

    [Fact]
    public void The_heros_punch_reaches_an_enemy_through_its_body_collider()
    {
        using var g = GameWorld.Level();
        foreach (var step in new[] { "move", "punch", "dashEnemy", "tornado" }) SaveLoadManager.SetTutorial(step, true);
        g.Frames(2);
        g.Find<InGameUI>().StartLevel();
        var player = g.Find<PlayerBehaviour>();
        EnemyBehaviour? enemy = null;
        // The condition stores the enemy it finds, so the one hit below is the first seen halted
        // in reach.
        Assert.True(g.RunUntil(() => (enemy = g.Scene.FindAll<EnemyBehaviour>().FirstOrDefault(e => e._canHit)) != null, 10 * 60), "no enemy halted in reach");
        float before = enemy!.enemyHpBehaviour!.getHPRatio();

        bool right = enemy.Transform.Position.X > player.Transform.Position.X;
        // The side of the screen clicked decides the side of the punch, so it follows the enemy's
        // position.
        g.Host.Click(right ? 400 : 140, 700);
        g.Seconds(0.6f);
        Assert.True(enemy.enemyHpBehaviour.getHPRatio() < before, "the punch did not land");
    }
}
