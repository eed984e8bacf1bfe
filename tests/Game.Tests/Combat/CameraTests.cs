/*
 * Checks how the camera rig follows, shakes and widens its view, and how labels turn towards the
 * camera. Rig builds a small scene with known numbers for most tests, and the last test repeats
 * the main effects in a real level. A shake or view change begins with one call and then runs on
 * over the following frames, so the tests read a value straight after the call and again after
 * stepping. The exact numbers rest on frames of 1/60 s.
 */
using System.Numerics;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Rendering;

namespace LaneBrawler.Game.Tests.Combat;

public sealed class CameraTests
{
    /// <summary>A rig with a lens and a target at x = 10.</summary>
    private static (GameWorld, CamFollower, VirtualCamera, Transform) Rig(float speed = 6f)
    {
        // These are filled in by the scene callback, which has run by the time Fixture returns, so
        // the null-forgiving marks on the return are sound.
        CamFollower? rig = null;
        VirtualCamera? cam = null;
        Transform? target = null;
        var gw = GameWorld.Fixture(scene =>
        {
            rig = scene.Create<CamFollower>("Rig");
            var camObj = scene.Create("Cam", rig.Transform);
            camObj.Transform.LocalPosition = new Vector3(0, 8, -18);
            cam = camObj.AddComponent<VirtualCamera>();
            cam.lens = camObj.AddComponent<Camera>();
            cam.lens.FieldOfView = 56f;
            rig.cam1 = cam;
            rig.startFow = 56f;
            rig.endFow = 70f;
            rig.speedMovement = speed;
            target = scene.Create("Target").Transform;
            target.Position = new Vector3(10, 0, 0);
            rig.target = target;
        });
        return (gw, rig!, cam!, target!);
    }

    [Fact]
    public void Of_two_shakes_in_one_frame_the_second_ones_power_and_duration_count()
    {
        var (gw, rig, cam, _) = Rig();
        using (gw)
        {
            rig.followPlayer = false;
            gw.Frames(1);
            // Local position leaves out the rig's own movement, so a difference from this value is
            // the shake's doing.
            var rest = cam.Transform.LocalPosition;
            rig.ShakeCam(1f, 3f);
            // The first argument is the length and the second the power. After 3 frames and 0.3 s
            // the second shake's 0.25 s are over, while the first one's full second would still be
            // running.
            rig.ShakeCam(0.25f, 1f);
            Assert.Equal(1f, cam.amplitudeGain);
            gw.Frames(3);
            Assert.NotEqual(rest, cam.Transform.LocalPosition);
            gw.Seconds(0.3f);
            Assert.Equal(0f, cam.amplitudeGain);
            Assert.False(rig.IsShaking);
            // The gain drops first and the camera is checked one frame later, when it must be
            // exactly back at rest with no drift left.
            gw.Frames(1);
            Assert.Equal(rest, cam.Transform.LocalPosition);
        }
    }

    [Fact]
    public void A_shake_ends_as_a_wait_of_its_length_would_and_a_view_change_steps_once_a_frame_from_the_call()
    {
        var (gw, rig, cam, _) = Rig();
        using (gw)
        {
            gw.Frames(1);
            rig.ShakeCam(0.25f, 2f);
            // 0.25 s is 15 frames of 1/60 s: the gain holds for 14 frames and drops in the 15th.
            gw.Frames(14);
            Assert.Equal(2f, cam.amplitudeGain);
            gw.Frames(1);
            Assert.Equal(0f, cam.amplitudeGain);

            float dt = 1f / 60f;
            rig.SetRangeIncCamFow(6f, 3f, 6f);
            // The call itself takes the first step, at rate 3: 56 + 14 * 3 / 60 = 56.7. The next
            // frame steps at rate 6: 56.7 + 13.3 * 6 / 60 = 58.03.
            float expected = 56f + (70f - 56f) * 3f * dt;
            Assert.Equal(expected, cam.FieldOfView, 4);
            gw.Frames(1);
            expected += (70f - expected) * 6f * dt;
            Assert.Equal(expected, cam.FieldOfView, 4);
        }
    }

    [Fact]
    public void A_label_looks_at_the_point_one_unit_above_the_main_camera()
    {
        Transform? label = null;
        Transform? cam = null;
        using var gw = GameWorld.Fixture(scene =>
        {
            var camObj = scene.Create("Main Camera");
            // The tag picks the camera. The second object has none and stands far to the side, so
            // choosing it would turn the label visibly wrong.
            camObj.Tag = "MainCam";
            cam = camObj.Transform;
            cam.Position = new Vector3(0, 8, -18);
            scene.Create("Other Camera").Transform.Position = new Vector3(30, 0, 0);
            var obj = scene.Create("Label");
            obj.Transform.Position = new Vector3(4, 2, 0);
            obj.AddComponent<LookAtCamera>();
            label = obj.Transform;
        });
        gw.Frames(1);
        Assert.Same(cam!.SceneObject, label!.SceneObject.GetComponent<LookAtCamera>()!.mainCam);
        var toCam = Vector3.Normalize(cam.Position + Vector3.UnitY - label.Position);
        // Both are unit vectors, so a dot product of 1 means the label faces the point exactly.
        Assert.Equal(1f, Vector3.Dot(label.Forward, toCam), 4);

        // The camera moves after the label has found it, and one frame must be enough for the
        // label to turn again.
        cam.Position = new Vector3(-6, 3, -10);
        gw.Frames(1);
        toCam = Vector3.Normalize(cam.Position + Vector3.UnitY - label.Position);
        Assert.Equal(1f, Vector3.Dot(label.Forward, toCam), 4);
    }

    /// <summary>
    /// Reach 3 to 6 maps evenly onto 56 to 70 degrees: 4.5 is halfway, so 56 + 0.5 * 14 = 63.
    /// Reaches of 1 and 9 lie outside and are held at the ends.
    /// </summary>
    [Theory]
    [InlineData(3f, 56f)]
    [InlineData(4.5f, 63f)]
    [InlineData(6f, 70f)]
    [InlineData(9f, 70f)]
    [InlineData(1f, 56f)]
    public void The_view_eases_to_the_field_of_view_for_the_reach_between_base_and_cap(float reach, float fov)
    {
        var (gw, rig, cam, _) = Rig();
        using (gw)
        {
            gw.Frames(1);
            rig.SetRangeIncCamFow(reach, 3f, 6f);
            // The target is known as soon as the call returns, while the lens needs the time
            // stepped below to get there.
            Assert.Equal(fov, rig.TargetFieldOfView, 3);
            gw.Seconds(0.4f);
            Assert.Equal(fov, cam.FieldOfView, 3);
        }
    }

    [Fact]
    public void Equal_bounds_give_the_start_view_and_a_follow_step_of_rate_1_snaps_onto_the_target()
    {
        // A speed of 60 over a frame of 1/60 s gives a step of 1, the whole distance to the target
        // in one frame.
        var (gw, rig, cam, target) = Rig(speed: 60f);
        using (gw)
        {
            gw.Frames(1);
            Assert.Equal(target.Position, rig.Transform.Position);
            // Base and cap are both 4, so there is no span to divide by. The reach of 5 lies above
            // both, and still the start view must come out.
            rig.SetRangeIncCamFow(5f, 4f, 4f);
            gw.Seconds(0.4f);
            Assert.Equal(56f, cam.FieldOfView, 3);
        }
    }

    [Fact]
    public void In_the_level_a_longer_reach_widens_the_view_and_punches_and_smashes_shake_it()
    {
        using var gw = GameWorld.Level();
        gw.Frames(2);
        var player = gw.Find<PlayerBehaviour>();
        var rig = gw.Find<CamFollower>();
        Assert.Equal(rig.startFow, rig.cam1!.FieldOfView, 3);
        // 100 is far beyond the cap, so the view has to stop at endFow.
        player.IncreaseInGameStats(buffType.typeRange, 100f);
        gw.Seconds(0.5f);
        Assert.Equal(rig.endFow, rig.cam1.FieldOfView, 3);

        var hammer = gw.Scene.Instantiate(LaneBrawler.Content.EnemyTemplates.For(enemyType.fatHammerEnemy)!, new Vector3(3f, 0, 0),
            Quaternion.Identity).GetComponent<HammerEnemyBehaviour>()!;
        hammer.SetStart(500f, 1f, 0f, 1f, buffType.none, 0f);
        gw.Frames(1);
        hammer.TakeDamage(1f, hammer.Transform.Position, hitType.rightPush);
        Assert.True(rig.IsShaking);
        Assert.Equal(1f, rig.cam1.amplitudeGain);
        // The smash is triggered directly, with no wait for an attack. It comes while the punch's
        // shake is running and must replace its power of 1 with 3.
        hammer.GetAnimFeedbackHammerHit();
        Assert.Equal(3f, rig.cam1.amplitudeGain);
        gw.Seconds(0.7f);
        Assert.Equal(0f, rig.cam1.amplitudeGain);
    }
}
