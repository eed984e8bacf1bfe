/*
 * Checks the enemies built by EnemyTemplates against what the rest of the fight looks up on them,
 * then plays each through a whole life. EnemyKinds feeds the two larger theories from
 * EnemyTemplates.Kinds. One inspects the object tree after a single frame; the other lets the
 * enemy attack, kills it and waits until it has left the scene. Each case creates and disposes its
 * own EnemyArena.
 */
using System.Numerics;
using LaneBrawler.Content;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Animation;
using LaneBrawler.Engine.Physics;

namespace LaneBrawler.Game.Tests.Enemies;

/// <summary>The templates keep the contracts the fight relies on.</summary>
public class EnemyTemplateTests
{
    /// <summary>
    /// Built from the template list itself, so a kind added there is tested by both theories below
    /// without a change here.
    /// </summary>
    public static TheoryData<enemyType> EnemyKinds() => new(EnemyTemplates.Kinds);

    [Theory]
    [InlineData(enemyType.none)]
    [InlineData(enemyType.punchBoxRate)]
    [InlineData(enemyType.punchBoxRange)]
    [InlineData(enemyType.punchBoxPower)]
    public void Kinds_that_are_not_enemies_have_no_template(enemyType kind) => Assert.Null(EnemyTemplates.For(kind));

    [Theory]
    [MemberData(nameof(EnemyKinds))]
    public void Every_enemy_kind_is_built_to_the_contracts(enemyType kind)
    {
        using var arena = EnemyArena.Create();
        var enemy = arena.Spawn(kind, new Vector3(8f, 0, 0));
        arena.Frames(1);
        var root = enemy.SceneObject;

        Assert.Equal(GameLayers.Enemy, root.Layer);
        Assert.NotNull(enemy.enemyHpBehaviour);
        Assert.NotNull(enemy.rb);
        Assert.False(enemy.rb!.IsKinematic);
        // The player's queries must find an IEnemy on every collider of the enemy layer they can report.
        var colliders = root.GetComponentsInChildren<Collider>(includeInactive: true);
        Assert.Contains(colliders, c => c.SceneObject.Layer == GameLayers.Enemy);
        Assert.All(colliders.Where(c => c.SceneObject.Layer == GameLayers.Enemy), c => Assert.NotNull(c.SceneObject.GetComponent<IEnemy>()));
        // The relay finds the enemy as its character, and the graph lands an impact.
        var relay = enemy.anim.SceneObject.GetComponent<AnimFBControl>();
        Assert.Same(enemy, relay!.character);
        // Gathers the events of every state in layer 0 alone; an impact placed on another layer
        // would not be found.
        var impacts = enemy.anim.Controller!.Layers[0].States.SelectMany(s => s.Events).Select(e => e.Operation).ToList();
        Assert.Contains(impacts, op => op is "RightPunchAnim" or "LeftPunchAnim" or "HammerAnimHit");
        // Ragdoll bones are kinematic while alive; weapons are tagged triggers.
        var bones = enemy.anim.SceneObject.GetComponentsInChildren<Rigidbody>(includeInactive: true);
        // The minimum count keeps the next check from passing on an empty list.
        Assert.True(bones.Count >= 5);
        Assert.All(bones, b => Assert.True(b.IsKinematic));
        Assert.All(bones.Where(b => b.SceneObject.CompareTag(GameLayers.HammerTag)), b => Assert.True(b.GetComponent<Collider>()!.IsTrigger));
        Assert.Equal(2, enemy.enemyRend.GetComponent<EnemySkin>()!.MaterialCount);
    }

    [Theory]
    [MemberData(nameof(EnemyKinds))]
    public void Every_enemy_kind_fights_and_dies_without_a_fault(enemyType kind)
    {
        using var arena = EnemyArena.Create();
        // At 3 damage a hit, 10000 points outlast thousands of hits, so the hero cannot run out
        // during the nine seconds.
        arena.PlayerHp.SetTotalHp(10000f);
        var creator = arena.Scene.Create<EnemyCreator>("Spawner");
        var enemy = arena.Spawn(kind, new Vector3(-7f, 0, 0), hp: 30f, attack: 3f);
        arena.Seconds(9f);
        Assert.NotEmpty(arena.PlayerHp.Hits);
        Assert.All(arena.PlayerHp.Hits, h => Assert.Equal(3f, h));

        // The boss is punch-proof until it has leapt: finish it with the tornado.
        for (int i = 0; i < 3 && !enemy.isDead; i++)
        {
            // Three hits of 10 use up the 30 points given at spawn; the loop stops sooner if the
            // enemy dies sooner.
            enemy.TakeDamageTornado(10f, arena.Player.Transform.Position, hitType.rightPush);
            arena.Seconds(0.2f);
        }
        Assert.True(enemy.isDead);
        // The spawner must count one death, neither missing it nor counting it twice.
        Assert.Equal(1, creator.deadEnemyIncSecene);
        arena.Seconds(2.5f);
        Assert.False(enemy.SceneObject.IsAlive);
        // Inactive objects are included, so a body that was only switched off would still fail
        // here.
        Assert.Empty(arena.Scene.FindAll<EnemyBehaviour>(includeInactive: true));
    }
}
