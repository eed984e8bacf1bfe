namespace LaneBrawler.Content;

/// <summary>
/// Poses the hero's figure procedurally from its animation controller: the state of layer 0 (idle, dash,
/// hit reactions, death, win) blended from the previous state over the transition, with the punching
/// layer's wind-up and follow-through laid over it by that layer's weight. It moves the model, the torso,
/// the legs and the animated arm skeleton (shoulder, elbow, hand); the stretchy arm chains are laid over that
/// skeleton afterwards by the player's own late update, so this component must be created before the
/// <see cref="PlayerBehaviour"/> (late updates run in creation order). Allocates nothing per frame.
/// </summary>
public sealed class PlayerPose : Component
{
    public Animator? animator;
    public Transform? model;
    public Transform? torso;
    public Transform? head;
    public Transform? legRight;
    public Transform? legLeft;
    public Transform? rightShoulder;
    public Transform? rightElbow;
    public Transform? rightHand;
    public Transform? leftShoulder;
    public Transform? leftElbow;
    public Transform? leftHand;
    /// <summary>The hero whose punch speed quickens the idle bounce (up to <see cref="FastestIdle"/> times at the cap).</summary>
    public PlayerBehaviour? hero;

    /// <summary>How much faster the idle bounce runs at the punch-speed cap than at the base speed.</summary>
    public const float FastestIdle = 1.7f;
    /// <summary>How far the figure turns its face toward the camera, degrees.</summary>
    public float cameraYaw = 42f;
    /// <summary>Height of the torso's pivot (the hips) above the model's origin.</summary>
    public float hipHeight = 0.62f;
    /// <summary>The tornado's spin controller (state "spin"): the figure and the fists' targets turn with it.</summary>
    public Animator? spin;
    /// <summary>The node carrying the tornado's fist targets.</summary>
    public Transform? tornadoPivot;

    /// <summary>One whole-body pose in the torso's space (hands and elbows) and the model's (the rest).</summary>
    private struct Pose
    {
        public float Lean, Twist, Roll, Lift, Fall, HeadTilt, LegRight, LegLeft;
        public Vector3 RightElbow, RightHand, LeftElbow, LeftHand;

        public static Pose Lerp(in Pose a, in Pose b, float t) => new()
        {
            Lean = Mathf.LerpUnclamped(a.Lean, b.Lean, t),
            Twist = Mathf.LerpUnclamped(a.Twist, b.Twist, t),
            Roll = Mathf.LerpUnclamped(a.Roll, b.Roll, t),
            Lift = Mathf.LerpUnclamped(a.Lift, b.Lift, t),
            Fall = Mathf.LerpUnclamped(a.Fall, b.Fall, t),
            HeadTilt = Mathf.LerpUnclamped(a.HeadTilt, b.HeadTilt, t),
            LegRight = Mathf.LerpUnclamped(a.LegRight, b.LegRight, t),
            LegLeft = Mathf.LerpUnclamped(a.LegLeft, b.LegLeft, t),
            RightElbow = Vector3.Lerp(a.RightElbow, b.RightElbow, t),
            RightHand = Vector3.Lerp(a.RightHand, b.RightHand, t),
            LeftElbow = Vector3.Lerp(a.LeftElbow, b.LeftElbow, t),
            LeftHand = Vector3.Lerp(a.LeftHand, b.LeftHand, t),
        };
    }

    // The guard: fists up before the chin, elbows down and out.
    private static readonly Vector3 GuardElbow = new(0.46f, 0.42f, 0.16f);
    private static readonly Vector3 GuardHand = new(0.26f, 0.72f, 0.42f);

    protected override void LateUpdate()
    {
        if (animator == null || model == null || torso == null) return;

        var body = animator.GetLayerInfo(0);
        float idle = IdleRate;
        var pose = Sample(body.StateName, Paced(body.StateName, body.TotalNormalizedTime, idle));
        if (body.IsBlending)
        {
            var from = Sample(body.PreviousStateName, Paced(body.PreviousStateName, body.PreviousNormalizedTime, idle));
            pose = Pose.Lerp(from, pose, Smooth(body.BlendProgress));
        }

        float weight = animator.GetLayerWeight(1);
        if (weight > 0f) Punch(ref pose, animator.GetLayerInfo(1), weight);

        Apply(pose);
    }

    /// <summary>The idle bounce's pace: 1 at the base punch speed, <see cref="FastestIdle"/> at the cap.</summary>
    public float IdleRate => hero != null && hero.IsAlive ? 1f + (FastestIdle - 1f) * hero.SpeedShare : 1f;

    private static float Paced(string? state, float t, float idleRate) => state == PlayerAnimation.Idle ? t * idleRate : t;

    private static Pose Sample(string? state, float t)
    {
        var p = Guard();
        switch (state)
        {
            case PlayerAnimation.Idle:
            {
                float wave = MathF.Sin(t * MathF.Tau);
                p.Lift = wave * 0.025f;
                p.RightHand.Y += MathF.Sin(t * MathF.Tau + 0.6f) * 0.03f;
                p.LeftHand.Y += MathF.Sin(t * MathF.Tau + 2.2f) * 0.03f;
                p.Twist = wave * 2f;
                break;
            }
            case PlayerAnimation.DashForward:
            case PlayerAnimation.DashBackward:
            {
                float e = MathF.Sin(MathF.PI * Mathf.Clamp01(t));
                bool forward = state == PlayerAnimation.DashForward;
                p.Lean = (forward ? 16f : -12f) * e;
                p.Lift = 0.18f * e; // the hop
                p.LegRight = (forward ? -38f : 30f) * e;
                p.LegLeft = (forward ? 30f : -38f) * e;
                p.RightHand += new Vector3(0.06f, -0.1f, forward ? -0.18f : 0.1f) * e;
                p.LeftHand += new Vector3(-0.06f, -0.1f, forward ? -0.18f : 0.1f) * e;
                break;
            }
            case PlayerAnimation.HitLeft:
            case PlayerAnimation.HitRight:
            {
                // A sharp jolt back and to the side, then recovery.
                float u = Mathf.Clamp01(t);
                float e = u < 0.25f ? Smooth(u / 0.25f) : 1f - Smooth((u - 0.25f) / 0.75f);
                float side = state == PlayerAnimation.HitLeft ? 1f : -1f;
                p.Lean = -24f * e;
                p.Twist = 26f * side * e;
                p.Roll = 8f * side * e;
                p.HeadTilt = -18f * e;
                p.RightHand += new Vector3(0.22f, -0.2f, -0.3f) * e;
                p.LeftHand += new Vector3(-0.22f, -0.2f, -0.3f) * e;
                break;
            }
            case PlayerAnimation.Dead:
            {
                float u = Mathf.Clamp01(t);
                float fall = u < 0.7f ? Smooth(u / 0.7f) : 1f + MathF.Sin((u - 0.7f) / 0.3f * MathF.PI) * 0.06f;
                p.Fall = -86f * fall;
                p.Lift = 0.28f * Mathf.Clamp01(fall);
                p.HeadTilt = -20f * fall;
                p.LegRight = -20f * fall;
                p.LegLeft = 12f * fall;
                var spreadR = new Vector3(0.8f, 0.95f, -0.05f);
                var spreadL = new Vector3(-0.8f, 0.95f, -0.05f);
                p.RightElbow = Vector3.Lerp(p.RightElbow, new Vector3(0.62f, 0.82f, 0f), fall);
                p.LeftElbow = Vector3.Lerp(p.LeftElbow, new Vector3(-0.62f, 0.82f, 0f), fall);
                p.RightHand = Vector3.Lerp(p.RightHand, spreadR, fall);
                p.LeftHand = Vector3.Lerp(p.LeftHand, spreadL, fall);
                break;
            }
            case PlayerAnimation.TornadoStance:
            {
                // Feet planted wide, a little crouched, arms thrown out (the stretched chains go farther).
                p.Lift = -0.05f;
                p.LegRight = -16f;
                p.LegLeft = 16f;
                p.RightElbow = new Vector3(0.62f, 0.8f, 0f);
                p.LeftElbow = new Vector3(-0.62f, 0.8f, 0f);
                p.RightHand = new Vector3(0.85f, 0.82f, 0f);
                p.LeftHand = new Vector3(-0.85f, 0.82f, 0f);
                break;
            }
            case PlayerAnimation.Win:
            {
                float bounce = MathF.Abs(MathF.Sin(t * MathF.PI));
                p.Lift = 0.16f * bounce;
                p.HeadTilt = 10f;
                p.RightElbow = new Vector3(0.5f, 1.02f, 0.04f);
                p.LeftElbow = new Vector3(-0.5f, 1.02f, 0.04f);
                p.RightHand = new Vector3(0.42f, 1.42f + 0.08f * bounce, 0.1f);
                p.LeftHand = new Vector3(-0.42f, 1.42f + 0.08f * bounce, 0.1f);
                p.LegRight = -6f * bounce;
                p.LegLeft = 6f * bounce;
                break;
            }
        }
        return p;
    }

    private static Pose Guard() => new()
    {
        RightElbow = GuardElbow,
        RightHand = GuardHand,
        LeftElbow = new Vector3(-GuardElbow.X, GuardElbow.Y, GuardElbow.Z),
        LeftHand = new Vector3(-GuardHand.X, GuardHand.Y, GuardHand.Z),
    };

    /// <summary>The punching layer: during the wind-up the punching shoulder pulls back and the fist cocks
    /// at the chin; once the clip has run (the stroke and the return) the torso drives into the punch.</summary>
    private static void Punch(ref Pose p, in AnimatorLayerInfo punch, float weight)
    {
        bool windUp = punch.StateName is PlayerAnimation.PunchRight or PlayerAnimation.PunchLeft;
        bool right = punch.StateName == PlayerAnimation.PunchRight || (!windUp && punch.PreviousStateName != PlayerAnimation.PunchLeft);
        float side = right ? 1f : -1f;
        float twist, lean;
        if (windUp)
        {
            float u = Smooth(Mathf.Clamp01(punch.NormalizedTime));
            twist = 20f * side * u;
            lean = -5f * u;
            var cocked = new Vector3(0.3f * side, 0.74f, 0.1f);
            if (right) p.RightHand = Vector3.Lerp(p.RightHand, cocked, u);
            else p.LeftHand = Vector3.Lerp(p.LeftHand, cocked, u);
        }
        else
        {
            twist = -26f * side;
            lean = 10f;
        }
        p.Twist += twist * weight;
        p.Lean += lean * weight;
    }

    private void Apply(in Pose p)
    {
        float yaw = (Transform.Forward.X >= 0f ? 1f : -1f) * cameraYaw;
        float turn = SpinAngle();
        model!.LocalPosition = new Vector3(0f, p.Lift, 0f);
        model.LocalRotation = _modelTurn.YawPitchRoll(yaw + turn, p.Fall, 0f);
        // At rest the tornado's targets lie along the lane; they turn with the spin.
        if (tornadoPivot != null) tornadoPivot.LocalRotation = _pivotTurn.YawPitchRoll(90f + turn, 0f, 0f);
        torso!.LocalPosition = new Vector3(0f, hipHeight, 0f);
        torso.LocalRotation = _torsoTurn.YawPitchRoll(p.Twist, p.Lean, p.Roll);
        if (head != null) head.LocalRotation = _headTurn.YawPitchRoll(0f, -p.HeadTilt, 0f);
        if (legRight != null) legRight.LocalRotation = _legRightTurn.YawPitchRoll(0f, p.LegRight, 0f);
        if (legLeft != null) legLeft.LocalRotation = _legLeftTurn.YawPitchRoll(0f, p.LegLeft, 0f);
        Arm(rightShoulder, rightElbow, rightHand, p.RightElbow, p.RightHand);
        Arm(leftShoulder, leftElbow, leftHand, p.LeftElbow, p.LeftHand);
    }

    private static void Arm(Transform? shoulder, Transform? elbow, Transform? hand, Vector3 elbowAt, Vector3 handAt)
    {
        if (shoulder == null || elbow == null || hand == null) return;
        elbow.LocalPosition = elbowAt;
        hand.LocalPosition = handAt;
        var s = shoulder.Position;
        var e = elbow.Position;
        var h = hand.Position;
        shoulder.Rotation = Mathf.LookRotation(e - s, Vector3.UnitY);
        elbow.Rotation = Mathf.LookRotation(h - e, Vector3.UnitY);
        hand.Rotation = elbow.Rotation;
    }

    /// <summary>The tornado spin's turn so far, degrees: it speeds up, whirls and slows to a stop facing
    /// the way it started.</summary>
    private float SpinAngle()
    {
        if (spin == null) return 0f;
        var info = spin.GetLayerInfo(0);
        if (info.StateName != PlayerTornado.Spin) return 0f;
        float u = Mathf.Clamp01(info.NormalizedTime);
        return 360f * PlayerTornado.SpinTurns * (u - MathF.Sin(MathF.Tau * u) / MathF.Tau);
    }

    private KeptTurn _modelTurn, _pivotTurn, _torsoTurn, _headTurn, _legRightTurn, _legLeftTurn;

    private static float Smooth(float t)
    {
        t = Mathf.Clamp01(t);
        return t * t * (3f - 2f * t);
    }
}
