namespace LaneBrawler.Content;

/// <summary>How an enemy model holds its weapon, which decides the attack poses.</summary>
public enum EnemyWeaponStyle { Fists, Hammer, Stick, Leap }

/// <summary>
/// Poses an enemy model from its animation controller: each late frame it reads the state playing on the
/// base layer and its progress, works out a pose (body bob and lean, leg swing, arm aim, weapon angle) and
/// eases the body parts toward it. The ragdoll parts are flat children of the model so that each can fly on
/// its own at death; once the controller is switched off (the kill) the poser lets go and physics takes over.
/// </summary>
public sealed class EnemyPoser : Component
{
    public Animator? animator;
    public EnemyWeaponStyle style;
    public Transform? torso;
    public Transform? head;
    public Transform? legLeft;
    public Transform? legRight;
    public Transform? shoulderLeft;
    public Transform? shoulderRight;
    /// <summary>The gloves follow the fists (which stretch with the arm) without being stretched themselves.</summary>
    public Transform? gloveLeft;
    public Transform? gloveRight;
    public Transform? fistLeft;
    public Transform? fistRight;
    /// <summary>The alternative weapon models (only the shown one matters); they pivot at the right shoulder.</summary>
    public Transform[] weapons = [];

    private Vector3 _torsoBase, _headBase, _legLeftBase, _legRightBase;
    private Vector3 _headInTorso, _weaponPivot;
    private Pose _current;
    private KeptTurn _torsoTurn, _legLeftTurn, _legRightTurn, _shoulderRightTurn, _shoulderLeftTurn, _weaponTurn;
    private bool _captured;

    /// <summary>One pose: offsets and angles in degrees.</summary>
    private struct Pose
    {
        public float Bob, Lean, Twist, Roll, LegSwing, LegSpread, ArmRight, ArmLeft, ArmSpread, Weapon, WeaponYaw;

        public static Pose Lerp(in Pose a, in Pose b, float t) => new()
        {
            Bob = Mathf.Lerp(a.Bob, b.Bob, t),
            Lean = Mathf.Lerp(a.Lean, b.Lean, t),
            Twist = Mathf.Lerp(a.Twist, b.Twist, t),
            Roll = Mathf.Lerp(a.Roll, b.Roll, t),
            LegSwing = Mathf.Lerp(a.LegSwing, b.LegSwing, t),
            LegSpread = Mathf.Lerp(a.LegSpread, b.LegSpread, t),
            ArmRight = Mathf.Lerp(a.ArmRight, b.ArmRight, t),
            ArmLeft = Mathf.Lerp(a.ArmLeft, b.ArmLeft, t),
            ArmSpread = Mathf.Lerp(a.ArmSpread, b.ArmSpread, t),
            Weapon = Mathf.Lerp(a.Weapon, b.Weapon, t),
            WeaponYaw = Mathf.Lerp(a.WeaponYaw, b.WeaponYaw, t),
        };
    }

    // A reused model starts again (its bones are back in their bind pose): the pose it eases from is taken
    // afresh, the bases stay those captured the first time.
    protected override void Start()
    {
        if (!_captured) Capture();
        else _current = Target();
    }

    private void Capture()
    {
        if (_captured || torso == null) return;
        _captured = true;
        _torsoBase = torso.LocalPosition;
        _headBase = head?.LocalPosition ?? _torsoBase;
        _headInTorso = _headBase - _torsoBase;
        _legLeftBase = legLeft?.LocalPosition ?? Vector3.Zero;
        _legRightBase = legRight?.LocalPosition ?? Vector3.Zero;
        _weaponPivot = shoulderRight != null ? _torsoBase + shoulderRight.LocalPosition : _torsoBase;
        _current = Target();
    }

    protected override void LateUpdate()
    {
        if (animator == null || !animator.Enabled || torso == null) return;
        Capture();
        _current = Pose.Lerp(_current, Target(), Time.DeltaTime * 14f);
        Apply(_current);
    }

    private Pose Target()
    {
        var pose = Rest();
        if (animator == null) return pose;
        var info = animator.GetLayerInfo(0);
        float t = info.NormalizedTime;
        float s = info.StateTime;
        switch (info.StateName)
        {
            case EnemyAnimations.Walk:
            {
                float phase = MathF.Sin(t * MathF.Tau);
                pose.LegSwing = 32f * phase;
                pose.Bob = 0.05f * MathF.Abs(MathF.Cos(t * MathF.Tau));
                pose.Lean = 6f;
                if (style == EnemyWeaponStyle.Fists || style == EnemyWeaponStyle.Leap)
                {
                    pose.ArmRight += 12f * phase;
                    pose.ArmLeft -= 12f * phase;
                }
                pose.Twist = 5f * phase;
                break;
            }
            case EnemyAnimations.Idle:
                pose.Bob = 0.03f * MathF.Sin(t * MathF.Tau);
                break;
            case EnemyAnimations.HitLeft:
            case EnemyAnimations.HitRight:
            {
                float k = MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.2f));
                float side = info.StateName == EnemyAnimations.HitLeft ? 1f : -1f;
                pose.Lean = -22f * k;
                pose.Roll = 18f * side * k;
                pose.Twist = 14f * side * k;
                pose.ArmRight -= 40f * k;
                pose.ArmLeft -= 40f * k;
                pose.ArmSpread = 30f * k;
                break;
            }
            case EnemyAnimations.Flinch:
                pose.Lean = -10f * MathF.Sin(MathF.PI * t);
                break;
            case EnemyAnimations.Punch:
            {
                // Wind up, then the whole body turns into the right hand's strike.
                float strike = s < EnemyAnimations.PunchImpact
                    ? -Mathf.SmoothStep(0f, 1f, s / EnemyAnimations.PunchImpact) * 0.6f
                    : 1f - Mathf.SmoothStep(0f, 1f, (s - EnemyAnimations.PunchImpact) / (EnemyAnimations.PunchLength - EnemyAnimations.PunchImpact));
                pose.Twist = -22f * strike;
                pose.Lean = 10f * MathF.Abs(strike);
                pose.ArmLeft = 70f;
                break;
            }
            case EnemyAnimations.HammerSmash:
            {
                // Raise the hammer high behind the head while the zone grows, hold, then bring it down hard.
                float raise = Mathf.SmoothStep(0f, 1f, s / 0.6f);
                float smash = Mathf.SmoothStep(0f, 1f, (s - 0.88f) / (EnemyAnimations.SmashImpact - 0.88f));
                pose.Weapon = Mathf.Lerp(Mathf.Lerp(-25f, -70f, raise), 128f, smash);
                pose.Lean = Mathf.Lerp(Mathf.Lerp(0f, -14f, raise), 26f, smash);
                pose.Bob = -0.12f * smash;
                pose.ArmRight = pose.ArmLeft = HoldingWeapon(pose.Weapon);
                break;
            }
            case EnemyAnimations.StickSwing:
            {
                float back = Mathf.SmoothStep(0f, 1f, s / 0.45f);
                float swing = Mathf.SmoothStep(0f, 1f, (s - 0.5f) / (EnemyAnimations.SwingImpact - 0.5f));
                pose.Weapon = 90f;
                pose.WeaponYaw = Mathf.Lerp(Mathf.Lerp(0f, 110f, back), -45f, swing);
                pose.Twist = Mathf.Lerp(Mathf.Lerp(0f, 25f, back), -25f, swing);
                pose.ArmRight = 80f;
                break;
            }
            case EnemyAnimations.BossLeap:
            {
                if (s < 1.7f)
                {
                    // Crouch and raise both fists while the landing zone is marked.
                    float k = Mathf.SmoothStep(0f, 1f, s / 0.5f);
                    pose.Bob = -0.25f * k;
                    pose.Lean = 18f * k;
                    pose.LegSpread = 14f * k;
                    pose.ArmRight = pose.ArmLeft = Mathf.Lerp(pose.ArmRight, 170f, k);
                    pose.ArmSpread = 25f * k;
                }
                else if (s < 2.7f)
                {
                    // In the air: legs tucked, fists high.
                    pose.LegSwing = 0f;
                    pose.LegSpread = 8f;
                    pose.Lean = -8f;
                    pose.ArmRight = pose.ArmLeft = 175f;
                    pose.ArmSpread = 10f;
                }
                else
                {
                    float k = Mathf.SmoothStep(0f, 1f, (s - 2.7f) / 0.1f);
                    pose.Bob = -0.3f * k;
                    pose.Lean = 30f * k;
                    pose.LegSpread = 18f;
                    pose.ArmRight = pose.ArmLeft = Mathf.Lerp(175f, 120f, k);
                }
                break;
            }
        }
        return pose;
    }

    private Pose Rest()
    {
        var pose = new Pose { ArmRight = 70f, ArmLeft = 70f };
        switch (style)
        {
            case EnemyWeaponStyle.Hammer:
                pose.Weapon = -25f;
                pose.ArmRight = pose.ArmLeft = HoldingWeapon(pose.Weapon);
                break;
            case EnemyWeaponStyle.Stick:
                pose.Weapon = 15f;
                pose.ArmRight = 30f;
                break;
        }
        return pose;
    }

    /// <summary>The arm angle that points along a weapon angle (weapon 0° is straight up, 90° ahead).</summary>
    private static float HoldingWeapon(float weapon) => 180f - weapon;

    private void Apply(in Pose p)
    {
        var torsoRot = _torsoTurn.Euler(p.Lean, p.Twist, p.Roll);
        var up = new Vector3(0f, p.Bob, 0f);
        torso!.LocalPosition = _torsoBase + up;
        torso.LocalRotation = torsoRot;
        if (head != null)
        {
            head.LocalPosition = _torsoBase + up + Vector3.Transform(_headInTorso, torsoRot);
            head.LocalRotation = torsoRot;
        }
        if (legLeft != null)
        {
            legLeft.LocalPosition = _legLeftBase + up * 0.3f;
            legLeft.LocalRotation = _legLeftTurn.Euler(-p.LegSwing, 0f, -p.LegSpread);
        }
        if (legRight != null)
        {
            legRight.LocalPosition = _legRightBase + up * 0.3f;
            legRight.LocalRotation = _legRightTurn.Euler(p.LegSwing, 0f, p.LegSpread);
        }
        // A shoulder's local +y runs along the arm: 0° hangs it down, 90° points it ahead, 180° straight up.
        if (shoulderRight != null) shoulderRight.LocalRotation = _shoulderRightTurn.Euler(180f - p.ArmRight, -p.ArmSpread, 0f);
        if (shoulderLeft != null) shoulderLeft.LocalRotation = _shoulderLeftTurn.Euler(180f - p.ArmLeft, p.ArmSpread, 0f);
        if (gloveRight != null && fistRight != null) gloveRight.Position = fistRight.Position;
        if (gloveLeft != null && fistLeft != null) gloveLeft.Position = fistLeft.Position;

        var pivot = _torsoBase + up + Vector3.Transform(_weaponPivot - _torsoBase, torsoRot);
        var weaponRot = _weaponTurn.Euler(p.Weapon, p.WeaponYaw, 0f);
        foreach (var w in weapons)
        {
            if (!w.SceneObject.ActiveSelf) continue;
            w.LocalPosition = pivot;
            w.LocalRotation = weaponRot;
        }
    }
}
