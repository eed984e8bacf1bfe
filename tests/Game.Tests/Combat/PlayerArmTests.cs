/*
 * Pins how a PlayerArm places, turns and scales its chain of bones, both when it follows the
 * animated arm and when it stretches toward a target. The arm tests start from Arm, which builds a
 * small scene and calls Init, then drive the arm directly and read the bone transforms back. Only
 * the start swell needs world time to pass, because it runs over several frames. The last test
 * leaves the arm out and compares a reused bend function with fresh ones.
 */
using System.Numerics;
using LaneBrawler.Engine;

namespace LaneBrawler.Game.Tests.Combat;

// Counts allocations: runs alone (see RunAlone).
[Collection(RunAlone.Name)]
public class PlayerArmTests
{
    /// <summary>
    /// Puts the upper arm, forearm and hand one unit apart along z at height 1, so expected
    /// positions read off as plain fractions. The forearm is yawed by 90 degrees and the default
    /// scale differs per axis, so a rotation taken from the wrong bone or a swapped axis shows up.
    /// The caller disposes the world.
    /// </summary>
    private static (GameWorld world, PlayerArm arm) Arm(int bones, bool isRight = true, Vector3? boneScale = null)
    {
        PlayerArm? arm = null;
        var world = GameWorld.Fixture(scene =>
        {
            var root = scene.Create("Arm");
            arm = root.AddComponent<PlayerArm>();
            arm.isRight = isRight;
            arm.armBone = scene.Create("upper", root.Transform).Transform;
            arm.forearmBone = scene.Create("fore", root.Transform).Transform;
            arm.handBone = scene.Create("hand", root.Transform).Transform;
            arm.armBone.Position = new Vector3(0, 1, 0);
            arm.forearmBone.Position = new Vector3(0, 1, 1);
            arm.handBone.Position = new Vector3(0, 1, 2);
            arm.forearmBone.Rotation = Mathf.Euler(0, 90, 0);
            arm.armBones = new Transform[bones];
            for (int i = 0; i < bones; i++)
            {
                arm.armBones[i] = scene.Create("bone" + i, root.Transform).Transform;
                arm.armBones[i].LocalScale = boneScale ?? new Vector3(1, 2, 3);
            }
        });
        // Runs once the bones, their positions and their scales are set; the tests then expect the
        // chain at its rest size.
        arm!.Init();
        return (world, arm);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Stretch_bends_each_bone_by_the_function_at_its_distance_from_one_past_the_middle(bool isRight)
    {
        var (world, arm) = Arm(10, isRight);
        using var _ = world;
        var bend = ArmBend.Make(1.2f, 10);
        var pos = new Vector3(0, 1, 10); // straight along z, so any x is the bend alone
        arm.SetArmPosition(pos, bend);

        // The peak is at index 10 / 2 + 1 = 6, so bone i takes the bend at |i - 6|: bone 0 at 6,
        // bone 9 at 3. A left arm mirrors it to negative x.
        int[] args = [6, 5, 4, 3, 2, 1, 0, 1, 2, 3];
        float side = isRight ? 1 : -1;
        for (int i = 0; i < 10; i++)
        {
            var p = arm.armBones[i].Position;
            Assert.Equal(side * bend(args[i]), p.X, 5);
            Assert.Equal(i, p.Z, 4); // i / 10 of the way
        }
        // The largest bend is on the bone one past the middle; the fist stops at 9/10 of the way.
        Assert.Equal(0.01f * MathF.Pow(5, 1.2f), MathF.Abs(arm.armBones[6].Position.X), 5);
    }

    [Fact]
    public void Stretch_lays_each_bones_length_axis_along_the_chain_and_the_first_on_the_upper_arm()
    {
        var (world, arm) = Arm(10);
        using var _ = world;
        // Turns the upper arm off the target line, so the first bone, checked apart from the loop,
        // cannot pass merely by pointing along the chain.
        arm.armBone!.Rotation = Mathf.Euler(10, 20, 30);
        var pos = new Vector3(8, 2, 3);
        arm.SetArmPosition(pos, ArmBend.Make(1.1f, 10));

        for (int i = 1; i < 10; i++)
        {
            var bone = arm.armBones[i];
            // The last bone has no successor and points at the target itself. A dot product above
            // 0.9999 allows an error of about 0.8 degrees.
            var toward = i == 9 ? pos : arm.armBones[i + 1].Position;
            var along = Vector3.Normalize(toward - bone.Position);
            Assert.True(Vector3.Dot(bone.Up, along) > 0.9999f, $"bone {i} up {bone.Up} vs {along}");
        }
        // The first bone copies the upper arm's rotation, then lays that rotation's forward onto its up.
        var armForward = arm.armBone.Forward;
        Assert.True(Vector3.Dot(arm.armBones[0].Up, armForward) > 0.9999f);
    }

    [Fact]
    public void Bones_follow_the_animated_arm_in_two_halves_ending_a_step_short_of_the_hand()
    {
        var (world, arm) = Arm(10);
        using var _ = world;
        arm.SetArmBonesToAnim();
        // Upper arm (z 0..1) by the first five, forearm (z 1..2) by the last five, in steps of 0.2.
        float[] z = [0, 0.2f, 0.4f, 0.6f, 0.8f, 0, 0.2f, 0.4f, 0.6f, 0.8f];
        // Each half is divided by its five bones, not by the four gaps between them, so bone 4
        // stops at 0.8, bone 5 sits exactly on the forearm bone and bone 9 stops at 1.8.
        for (int i = 0; i < 10; i++)
            Assert.Equal((i < 5 ? 0 : 1) + z[i] + 0, arm.armBones[i].Position.Z - 0, 4);
        Assert.Equal(arm.armBone!.Rotation, arm.armBones[0].Rotation);
        Assert.Equal(arm.forearmBone!.Rotation, arm.armBones[5].Rotation);
    }

    [Fact]
    public void A_one_bone_chain_sits_on_the_upper_arm_and_turns_toward_the_target()
    {
        var (world, arm) = Arm(1);
        using var _ = world;
        // At 45 degrees the upper arm's forward has a dot product of only about 0.71 with x, so
        // the last assertion fails if the first-bone rule decides the rotation.
        arm.armBone!.Rotation = Mathf.Euler(0, 45, 0);
        arm.SetArmBonesToAnim();
        Assert.Equal(arm.armBone.Position, arm.armBones[0].Position);
        Assert.Equal(arm.armBone.Rotation, arm.armBones[0].Rotation);

        var pos = new Vector3(5, 1, 0);
        var bend = ArmBend.Make(1f, 1);
        arm.SetArmPosition(pos, bend);
        // With one bone the peak index is 1 / 2 + 1 = 1 in whole numbers, so bone 0 lies at
        // distance 1 and is moved off the shoulder by bend(1).
        Assert.Equal(arm.armBone.Position + new Vector3(bend(1), 0, 0), arm.armBones[0].Position);
        Assert.True(Vector3.Dot(arm.armBones[0].Up, Vector3.UnitX) > 0.9999f, "the last-bone rule wins");
    }

    [Fact]
    public void Fist_swells_by_the_punch_and_level_up_factors_and_back_to_its_captured_scale()
    {
        var (world, arm) = Arm(10);
        using var _ = world;
        var captured = new Vector3(1, 2, 3);
        var fist = arm.armBones[9];

        Assert.Equal(1.55f, arm.FistFactor(PlayerArm.PunchFactorPerBone), 5);
        Assert.Equal(2.05f, arm.FistFactor(PlayerArm.LevelUpFactorPerBone), 5);

        arm.OnUp(0);
        Assert.Equal(captured, fist.LocalScale);
        // Half progress gives 1 + 0.55 × 0.5 = 1.275, and progress 3 is held at 1. The size comes
        // from the captured scale, not the current one, so repeated calls do not compound.
        arm.OnUp(0.5f);
        AssertClose(captured * 1.275f, fist.LocalScale);
        arm.OnUp(3);
        AssertClose(captured * 1.55f, fist.LocalScale);
        arm.OnDown(1);
        AssertClose(captured, fist.LocalScale);
        arm.OnUpMax(1);
        AssertClose(captured * 2.05f, fist.LocalScale);
        // Progress 0 is the start of the shrink, so the fist is still at full level-up size.
        arm.OnDownMax(0);
        AssertClose(captured * 2.05f, fist.LocalScale);
        // The other bones keep the rest the chain was put at when its scales were captured.
        AssertClose(captured * PlayerArm.RestFactor, arm.armBones[8].LocalScale);
    }

    [Fact]
    public void The_chain_rests_at_1_2_times_its_scale_and_the_start_swell_runs_as_a_wave_back_to_it()
    {
        var (world, arm) = Arm(10, boneScale: Vector3.One);
        using var _ = world;
        // Before the swell the chain already rests where the swell ends: a level's first frame looks settled.
        foreach (var bone in arm.armBones) AssertClose(new Vector3(1.2f), bone.LocalScale);
        arm.OnUpgraded();
        // The shoulder starts on the next frame, the fist 9 × 0.025 s later.
        world.Frames(1);
        Assert.True(arm.armBones[0].LocalScale.X > 1.2f);
        AssertClose(new Vector3(1.2f), arm.armBones[9].LocalScale);
        // About 0.12 s in, the fist's delay of 0.225 s has not run out, while the shoulder is
        // still swollen.
        world.Seconds(0.1f);
        Assert.True(arm.armBones[0].LocalScale.X > arm.armBones[9].LocalScale.X);
        world.Seconds(1f);
        foreach (var bone in arm.armBones) AssertClose(new Vector3(1.2f), bone.LocalScale);
    }

    [Fact]
    public void Laying_and_stretching_the_chain_allocate_nothing()
    {
        var (world, arm) = Arm(10);
        using var _ = world;
        var bend = ArmBend.Make(1.2f, 10);
        var pos = new Vector3(5, 1, 0);
        // One unmeasured round first, so that one-time costs of the first call do not count
        // against the loop.
        arm.SetArmBonesToAnim();
        arm.SetArmPosition(pos, bend);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            arm.SetArmBonesToAnim();
            arm.SetArmPosition(pos, bend);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        // An absolute distance, since scaled floats rarely match exactly.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void A_reused_bend_draws_the_same_function_a_fresh_one_would_and_keeps_one_delegate()
    {
        var reused = new ArmBendFunction();
        var random = new SeededRandom(5);
        // The same seed lets this generator replay the exponents that Draw takes. If Draw consumed
        // more or fewer numbers than one Range call, the later rounds would drift apart.
        var check = new SeededRandom(5);
        var first = reused.Draw(random, 10);
        for (int draw = 0; draw < 3; draw++)
        {
            // The first draw already happened above. The delegate is shared, so each round must be
            // compared before the next Draw changes what it computes.
            var fn = draw == 0 ? first : reused.Draw(random, 10);
            Assert.Same(first, fn);
            var fresh = ArmBend.Make(check.Range(ArmBend.MinExponent, ArmBend.MaxExponent), 10);
            for (int x = 0; x < 10; x++) Assert.Equal(fresh(x), fn(x), 6);
        }
    }
}
