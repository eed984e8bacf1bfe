/*
 * Drives MovementHandler and HandController in small fixture worlds by setting pointer state,
 * stepping frames and reading back transforms, animator flags and cursor state. The steering tests
 * share Build, which fills a Runner with the scene's components while the world is created, so the
 * Runner is only usable after Build returns. Forward travel is read from the mover and sideways
 * steering from its child, the player. A press must live for one frame before a drag counts, so
 * those tests set the pointer, step, move the pointer and step again.
 */
using System.Numerics;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Animation;
using LaneBrawler.Engine.UI;

namespace LaneBrawler.Game.Tests.Combat;

/// <summary>The two optional components: the drag-to-steer runner and the UI hand cursor.</summary>
public sealed class SwerveAndHandTests
{
    private sealed class Runner
    {
        /// <summary>
        /// Null until Build's scene callback has run; null! only silences the compiler.
        /// </summary>
        public MovementHandler Mover = null!;
        public Transform Player = null!;
        public InGameUI Ui = null!;
        public Animator Anim = null!;
    }

    private static GameWorld Build(Runner r) => GameWorld.Fixture(scene =>
    {
        r.Ui = scene.Create<InGameUI>("UI");
        r.Mover = scene.Create<MovementHandler>("Road");
        // The player hangs under the mover, so it is carried forward with it while its own X shows
        // the steering.
        r.Player = scene.Create("Runner", r.Mover.Transform).Transform;
        r.Anim = r.Player.SceneObject.AddComponent<Animator>();
        r.Mover.player = r.Player;
        r.Mover.anim = r.Anim;
        r.Mover.speed = 6f;
        r.Mover.swerveRange = 3f;
        r.Mover.swerveSpeed = 1f;
        r.Mover.rotationSpeed = 1f;
    });

    /// <summary>
    /// Maps an angle above 180 to its negative twin so left turns can be compared by sign: 315
    /// becomes -45, while 45 stays 45.
    /// </summary>
    private static float Yaw(Transform t) => Mathf.ToEuler(t.Rotation).Y is var y && y > 180 ? y - 360 : Mathf.ToEuler(t.Rotation).Y;

    [Fact]
    public void Nothing_moves_before_the_level_starts()
    {
        var r = new Runner();
        using var g = Build(r);
        g.Frames(30);
        Assert.Equal(Vector3.Zero, r.Mover.Transform.Position);
        Assert.False(r.Anim.GetBool("isRunning"));
    }

    [Fact]
    public void The_runner_runs_forward_and_the_first_frame_of_a_press_steers_by_nothing()
    {
        var r = new Runner();
        using var g = Build(r);
        r.Ui.levelStarted = true;
        // The press lands far from the left edge, so steering by absolute position instead of by
        // movement would show up as a nonzero X.
        g.Host.Input.SetPointer(new Vector2(400, 500), true);
        g.Frames(1);
        Assert.Equal(0f, r.Player.Position.X, 5);
        Assert.Equal(0f, Yaw(r.Player), 3);
        Assert.True(r.Anim.GetBool("isRunning"));
        // With the frame above this makes 60 frames, one second at speed 6, hence 6 units of Z.
        g.Frames(59);
        Assert.Equal(6f, r.Mover.Transform.Position.Z, 1);
    }

    [Theory]
    [InlineData(1f, 45f)]
    [InlineData(-1f, -45f)]
    [InlineData(0.2f, 20f)]
    public void A_drag_steers_sideways_and_turns_toward_it_at_once(float pixels, float yaw)
    {
        var r = new Runner();
        using var g = Build(r);
        r.Ui.levelStarted = true;
        g.Host.Input.SetPointer(new Vector2(270, 500), true);
        // This frame only records where the press began; without it the drag below would be a
        // first frame and steer by nothing.
        g.Frames(1);
        g.Host.Input.SetPointer(new Vector2(270 + pixels, 500), true);
        g.Frames(1);
        // A drag of 540 pixels spans 6 units, twice the swerveRange of 3, so one pixel moves 1/90,
        // about 0.0111. The turn is not proportional over the same range: 0.2 pixels give 20
        // degrees, yet a whole pixel gives 45, not 100.
        Assert.Equal(pixels / (540f / 6f), r.Player.Position.X, 4);
        Assert.Equal(yaw, Yaw(r.Player), 2);
    }

    [Fact]
    public void Steering_stays_inside_the_swerve_range()
    {
        var r = new Runner();
        using var g = Build(r);
        r.Ui.levelStarted = true;
        g.Host.Input.SetPointer(new Vector2(0, 500), true);
        g.Frames(1);
        g.Host.Input.SetPointer(new Vector2(540, 500), true);
        g.Frames(1);
        // The full 540 pixel drag would be worth 6 units; the range holds it at 3.
        Assert.Equal(3f, r.Player.Position.X, 4);
    }

    [Fact]
    public void The_hand_follows_the_pointer_holds_while_pressed_and_hides_the_cursor()
    {
        HandController? hand = null;
        Animator? anim = null;
        using var g = GameWorld.Fixture(scene =>
        {
            var canvas = scene.CreateCanvas("Canvas", new Vector2(540, 960));
            var node = canvas.CreateChild("Hand").Centered(new Vector2(40, 40));
            hand = node.SceneObject.AddComponent<HandController>();
            anim = node.SceneObject.AddComponent<Animator>();
            hand._animator = anim;
            hand._hideMouse = true;
        });
        g.Host.Input.SetPointer(new Vector2(100, 200), false);
        g.Frames(2);
        Assert.False(g.World.Render.CursorVisible);
        Assert.Equal(new Vector2(100, 200), hand!.rectTransform!.ScreenCenter);
        g.Host.Input.SetPointer(new Vector2(120, 220), true);
        g.Frames(1);
        Assert.True(anim!.GetBool("isHolding"));
        g.Host.Input.SetPointer(new Vector2(120, 220), false);
        g.Frames(2);
        Assert.False(anim.GetBool("isHolding"));
        Assert.Equal(new Vector2(120, 220), hand.rectTransform.ScreenCenter);
    }

    [Fact]
    public void The_hand_tilts_with_diagonal_pointer_motion_and_settles_back()
    {
        HandController? hand = null;
        using var g = GameWorld.Fixture(scene =>
        {
            hand = scene.Create<HandController>("Hand");
            hand._swayActive = true;
            hand.intensity = 1f;
            hand.smooth = 10f;
        });
        g.Frames(1);
        // The pointer moves on both axes once and then rests, so the tilt must appear on the next
        // frame and fade over the 120 after it.
        g.Host.Input.SetPointer(new Vector2(60, 40), false);
        g.Frames(1);
        Assert.NotEqual(Quaternion.Identity, hand!.Transform.LocalRotation);
        g.Frames(120);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.9999 leaves at most about 1.6 degrees of tilt.
        Assert.True(Quaternion.Dot(Quaternion.Identity, hand.Transform.LocalRotation) > 0.9999f);
    }
}
