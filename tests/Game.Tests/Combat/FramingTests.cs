using System.Numerics;
using LaneBrawler.Content;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Rendering;

namespace LaneBrawler.Game.Tests.Combat;

/// <summary>The camera frames the fight in every window shape: the hero, the enemies in reach and the next one
/// coming from each side in view with a margin, a wide window framed closer, the lane and the ground past the
/// view's edges, and an arrow at the edge for an enemy the view leaves out.</summary>
public sealed class FramingTests
{
    private static (GameWorld gw, PlayerBehaviour hero, Camera camera) Level(int width, int height)
    {
        var gw = GameWorld.Level(width: width, height: height);
        gw.Frames(2);
        gw.Find<InGameUI>().StartLevel();
        gw.Frames(2);
        var camera = gw.Scene.FindWithTag(GameLayers.MainCamTag)!.GetComponent<Camera>()!;
        return (gw, gw.Find<PlayerBehaviour>(), camera);
    }

    private static EnemyBehaviour Spawn(GameWorld gw, float x, enemyType kind = enemyType.regularEnemy)
    {
        var e = gw.Scene.Instantiate(EnemyTemplates.For(kind)!, new Vector3(x, 0, 0), Quaternion.Identity).GetComponent<EnemyBehaviour>()!;
        e.SetStart(1000f, 0f, 1f, 1f, buffType.none, 0f);
        return e;
    }

    /// <summary>The body of a fighter at <paramref name="x"/>, half a unit to each side, at chest height, lies
    /// inside the view with a margin.</summary>
    private static void AssertFramed(Camera camera, float x, string what)
    {
        foreach (float side in new[] { -0.5f, 0.5f })
        {
            var v = camera.WorldToViewportPoint(new Vector3(x + side, 1.2f, 0f));
            Assert.True(v.X is > 0.02f and < 0.98f && v.Y is > 0.05f and < 0.95f, $"{what} at x {x:0.00} is at viewport {v.X:0.000}, {v.Y:0.000}");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(360, 640)]
    [InlineData(1920, 1080)]
    public void The_hero_the_enemies_in_reach_and_the_next_from_each_side_are_in_view(int width, int height)
    {
        var (gw, hero, camera) = Level(width, height);
        using (gw)
        {
            float hx = hero.Transform.Position.X;
            var near = new[] { Spawn(gw, hx + 2.4f), Spawn(gw, hx - 2.6f) };
            var coming = new[] { Spawn(gw, hx + hero.attackRange + 4f), Spawn(gw, hx - hero.attackRange - 4f) };
            for (int frame = 0; frame < 150; frame++)
            {
                gw.Frames(1);
                if (frame < 60) continue; // the camera eases to its framing
                AssertFramed(camera, hero.Transform.Position.X, "the hero");
                foreach (var e in near) AssertFramed(camera, e.Transform.Position.X, "an enemy in reach");
                foreach (var e in coming) AssertFramed(camera, e.Transform.Position.X, "the next enemy coming");
            }

            // The lane and the ground run past the view's sides and bottom.
            Assert.True(camera.WorldToViewportPoint(new Vector3(hx - 50f, 0f, 0f)).X < 0f);
            Assert.True(camera.WorldToViewportPoint(new Vector3(hx + 50f, 0f, 0f)).X > 1f);
            foreach (var corner in new[] { new Vector2(0, 0), new Vector2(1, 0) })
            {
                var (origin, direction) = camera.ViewportPointToRay(corner);
                Assert.True(direction.Y < 0f);
                var ground = origin + direction * (-origin.Y / direction.Y);
                Assert.InRange(ground.Z, -40f, 160f);
                Assert.InRange(ground.X, -200f, 200f);
            }
            Assert.True(float.IsNaN(gw.Find<EdgeArrows>().LeftTarget) && float.IsNaN(gw.Find<EdgeArrows>().RightTarget));
        }
    }

    [Fact]
    public void A_wide_window_frames_the_fight_closer_than_a_tall_one()
    {
        float Distance(int w, int h)
        {
            var (gw, hero, _) = Level(w, h);
            using (gw)
            {
                Spawn(gw, hero.Transform.Position.X + 2.5f);
                gw.Seconds(1.5f);
                return gw.Find<CamFollower>().Framing.Distance;
            }
        }
        float tall = Distance(540, 960), wide = Distance(1280, 720);
        Assert.True(wide < tall * 0.75f, $"wide {wide:0.0}, tall {tall:0.0}");
        // The same shape gives the same framing at any size.
        Assert.Equal(tall, Distance(360, 640), 3);
        Assert.Equal(wide, Distance(1920, 1080), 3);
    }

    [Fact]
    public void An_enemy_beyond_what_the_view_can_take_shows_an_arrow_at_its_edge()
    {
        var (gw, hero, camera) = Level(540, 960);
        using (gw)
        {
            float hx = hero.Transform.Position.X;
            var far = Spawn(gw, hx + 40f);
            Spawn(gw, hx - 2.5f);
            gw.Seconds(1.5f);
            var arrows = gw.Find<EdgeArrows>();
            Assert.True(camera.WorldToViewportPoint(far.Transform.Position).X > 1f);
            Assert.Equal(far.Transform.Position.X, arrows.RightTarget, 3);
            Assert.True(arrows.right!.SceneObject.ActiveInHierarchy);
            Assert.True(float.IsNaN(arrows.LeftTarget));
            Assert.False(arrows.left!.SceneObject.ActiveSelf);
            // The view does not stand back for an enemy it could not take anyway.
            var rig = gw.Find<CamFollower>();
            Assert.True(rig.Framing.Distance < FightFraming.MaxDistance * 0.8f, $"the camera stood back to {rig.Framing.Distance:0.0}");
        }
    }
}
