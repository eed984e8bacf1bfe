/// <summary>
/// One of the player's stretchable arms: a chain of bones, separate from the animated skeleton, shoulder end
/// first and fist last. Each late frame the player either lays the chain over the animated upper arm, forearm
/// and hand (<see cref="SetArmBonesToAnim"/>) or stretches it toward the fist target
/// (<see cref="SetArmPosition"/>). The fist swells during a punch and the level-up; at the start of a level
/// every bone swells in a wave from shoulder to fist.
/// </summary>
public sealed class PlayerArm : Component
{
    /// <summary>Punch swell per bone of the chain: the fist grows to n × this.</summary>
    public const float PunchFactorPerBone = 0.155f;
    /// <summary>Level-up swell per bone of the chain.</summary>
    public const float LevelUpFactorPerBone = 0.205f;

    // Authored.
    public Transform? armBone;
    public Transform? forearmBone;
    public Transform? handBone;
    public Transform[] armBones = [];
    public bool isRight;
    /// <summary>Authored: the glove's trail, drawn while the arm is stretched (a punch, the tornado).</summary>
    public TrailEffect? gloveTrail;

    /// <summary>How much longer than the skeleton's arm the resting chain lies (1: as long): the reach shows
    /// on the hero before any punch (see <see cref="ShowReach"/>).</summary>
    public float restLength = 1f;

    /// <summary>Each chain bone's local scale as captured by <see cref="Init"/>; all later scaling refers to it.</summary>
    public Vector3[] scales = [];

    public int BoneCount => armBones.Length;

    /// <summary>Longest resting arm and longest, widest glove trail, at the reach cap.</summary>
    public const float MaxRestLength = 1.45f;

    /// <summary>Shows a reach between the base (<paramref name="share"/> 0) and the cap (1): the resting arm
    /// lengthens and the glove trail grows longer and wider.</summary>
    public void ShowReach(float share)
    {
        share = Mathf.Clamp01(share);
        restLength = 1f + (MaxRestLength - 1f) * share;
        if (gloveTrail == null) return;
        gloveTrail.Lifetime = 0.12f + 0.16f * share;
        gloveTrail.Width = 0.22f + 0.22f * share;
    }

    /// <summary>What the chain rests at against its captured scales: where the start-of-level swell ends.</summary>
    public const float RestFactor = 1.2f;

    /// <summary>Captures the chain's scales, then rests every bone at <see cref="RestFactor"/> times its captured
    /// scale, so the arms look the same before the start-of-level swell as after it (the first frame of a
    /// level is drawn as it settles). Called once by the player when it starts.</summary>
    public void Init()
    {
        scales = new Vector3[armBones.Length];
        for (int i = 0; i < armBones.Length; i++)
        {
            scales[i] = armBones[i].LocalScale;
            armBones[i].LocalScale = scales[i] * RestFactor;
        }
    }

    /// <summary>Lays the chain over the animated skeleton: the first half along the upper arm, the second half
    /// along the forearm, the last bone one step short of the hand. Runs every late frame; allocates nothing.</summary>
    public void SetArmBonesToAnim()
    {
        int n = armBones.Length;
        if (n == 0 || armBone == null || forearmBone == null || handBone == null) return;
        float step = 2f / n;
        int m = (n + 1) / 2;

        Vector3 a = armBone.Position, f = forearmBone.Position, h = handBone.Position;
        Quaternion ra = armBone.Rotation, rf = forearmBone.Rotation, rh = handBone.Rotation;
        // A longer reach lays the chain past the skeleton's hand, out from the shoulder.
        f = a + (f - a) * restLength;
        h = a + (h - a) * restLength;
        if (gloveTrail != null && gloveTrail.Emitting) gloveTrail.Emitting = false;

        float s = 0f;
        for (int k = 0; k < m; k++)
        {
            Place(armBones[k], a, f, ra, rf, s);
            s += step;
        }
        s = 0f;
        for (int k = m; k < n; k++)
        {
            Place(armBones[k], f, h, rf, rh, s);
            s += step;
        }
    }

    private static void Place(Transform bone, Vector3 from, Vector3 to, Quaternion rFrom, Quaternion rTo, float s)
    {
        float c = Mathf.Clamp01(s);
        bone.SetPositionAndRotation(Vector3.Lerp(from, to, c), Quaternion.Lerp(rFrom, rTo, c));
    }

    /// <summary>
    /// Stretches the chain from the upper-arm bone toward <paramref name="pos"/>: bone i sits at the fraction
    /// i / n of the way, bent along the lane by <paramref name="xFunc"/>(|i − h − 1|) (h = n / 2, remainder
    /// dropped; positive along +x for the right arm, −x for the left). Then each bone's length axis (its up
    /// axis) is turned along the chain. Runs every late frame while stretched; allocates nothing.
    /// </summary>
    public void SetArmPosition(Vector3 pos, Func<float, float> xFunc)
    {
        int n = armBones.Length;
        if (n == 0 || armBone == null) return;
        int h = n / 2;
        Vector3 basePos = armBone.Position;
        float side = isRight ? 1f : -1f;
        if (gloveTrail != null && !gloveTrail.Emitting) gloveTrail.Emitting = true;

        for (int i = 0; i < n; i++)
        {
            float c = Mathf.Clamp01((float)i / n);
            float k = ArmBend.Safe(xFunc, Math.Abs(i - h - 1));
            armBones[i].Position = basePos + (pos - basePos) * c + new Vector3(side * k, 0f, 0f);
        }

        Quaternion armRotation = armBone.Rotation;
        for (int i = 0; i < n; i++)
        {
            var bone = armBones[i];
            Quaternion look;
            if (i == n - 1) look = Mathf.LookRotation(pos - bone.Position, Vector3.UnitY);
            else if (i == 0) look = armRotation;
            else look = Mathf.LookRotation(armBones[i + 1].Position - bone.Position, Vector3.UnitY);

            // Lay the length axis (up) along the chain: forward goes to the former down, up to the former forward.
            Vector3 forward = Vector3.Transform(Vector3.UnitZ, look);
            Vector3 up = Vector3.Transform(Vector3.UnitY, look);
            bone.Rotation = Mathf.LookRotation(-up, forward);
        }
    }

    /// <summary>Starts the start-of-level swell: every bone grows to 3× and back to 1.2× its captured scale,
    /// bone i starting i × 0.025 s after the shoulder. The player plays it as the fight starts (the tap), not
    /// as the scene loads, where a frame drawn in the middle of it would show the arms ballooned.</summary>
    public void OnUpgraded()
    {
        for (int i = 0; i < armBones.Length && i < scales.Length; i++) StartRoutine(Swell(i));
    }

    private IEnumerator<Wait> Swell(int i)
    {
        yield return Wait.ForSeconds(i * 0.025f);
        var bone = armBones[i];
        var baseScale = scales[i];
        float t = 0f;
        do
        {
            t += Time.DeltaTime * 7f;
            bone.LocalScale = baseScale * (RestFactor + (3f - RestFactor) * Mathf.Clamp01(t));
            yield return Wait.NextFrame;
        } while (t < 1f);
        t = 0f;
        do
        {
            t += Time.DeltaTime * 7f;
            bone.LocalScale = baseScale * (3f + (RestFactor - 3f) * Mathf.Clamp01(t));
            yield return Wait.NextFrame;
        } while (t < 1f);
    }

    /// <summary>Swells the fist from its captured scale toward n × 0.155 times it; <paramref name="time"/> runs from 0 to 1.</summary>
    public void OnUp(float time) => ScaleFist(PunchFactorPerBone, time, up: true);

    /// <summary>Shrinks the fist from n × 0.155 times its captured scale back to it.</summary>
    public void OnDown(float time) => ScaleFist(PunchFactorPerBone, time, up: false);

    /// <summary>As <see cref="OnUp"/> with the level-up factor n × 0.205.</summary>
    public void OnUpMax(float time) => ScaleFist(LevelUpFactorPerBone, time, up: true);

    /// <summary>As <see cref="OnDown"/> with the level-up factor n × 0.205.</summary>
    public void OnDownMax(float time) => ScaleFist(LevelUpFactorPerBone, time, up: false);

    /// <summary>The fist's swell factor for a per-bone constant: (j + 1) × constant, j the fist's index.</summary>
    public float FistFactor(float perBone) => armBones.Length * perBone;

    private void ScaleFist(float perBone, float time, bool up)
    {
        int j = armBones.Length - 1;
        if (j < 0 || j >= scales.Length) return;
        float u = Mathf.Clamp01(time);
        var s = scales[j];
        var big = s * FistFactor(perBone);
        armBones[j].LocalScale = up ? s + (big - s) * u : big + (s - big) * u;
    }
}
