/// <summary>
/// The player's routines that start on every punch, every hit taken and every tornado, kept as bodies the player owns and
/// starts again (see <see cref="RoutineBody"/>), so a warm fight allocates nothing for them. Each keeps the
/// order of the steps and waits of the routine it stands for, written as one step per wait.
/// </summary>
public sealed partial class PlayerBehaviour
{
    private readonly Punch _punch;
    private readonly RedFlash _redFlash = new(0.2f);
    private readonly Tornado _tornado;

    public PlayerBehaviour()
    {
        _punch = new Punch(this);
        _tornado = new Tornado(this);
        // Two celebrations made ahead: two level-ups close together each have theirs without allocating.
        for (int i = 0; i < 2; i++) _celebrations.Add(new Celebration(this));
        _levelUpReady = isAwaliableToLevelUp;
    }

    /// <summary>The punch: wind-up, the stroke that stretches the arm to the aim (shoving a pushable enemy
    /// ahead of the fist), and the return.</summary>
    private IEnumerator<Wait> SetTargetEnum(Transform targetPosition)
    {
        _punch.Target = targetPosition;
        return _punch;
    }

    /// <summary>The body turns red for 0.2 s.</summary>
    private IEnumerator<Wait> FlashRed() => _redFlash.For(enemyRend?.GetComponent<MeshRenderer>(), redMat, 1, regularMatStickman);

    private sealed class Punch(PlayerBehaviour p) : RoutineBody
    {
        public Transform Target = null!;
        private float _speed, _fast, _t, _a;
        private PlayerArm? _arm;
        private Vector3 _dir, _startPos;
        private int _n;
        private Func<float, float> _bend = null!;

        protected override Wait? Resume()
        {
            switch (Step)
            {
                case 0:
                    _speed = p._attackSpeed;
                    _arm = p.isRightHand ? p.rightArm : p.leftArm;
                    _dir = p.isRightHand ? Vector3.UnitX : -Vector3.UnitX;
                    _n = p.BoneCount;
                    p.animator?.SetLayerWeight(1, 1f);
                    p.isAttackActive = true;
                    p.animator?.SetTrigger("Attack");
                    p.animator?.SetBool("isLeft", !p.isRightHand);
                    _fast = _speed * 2.35f;
                    p.animator?.SetFloat("attackSpeed", _fast);
                    return Wait.ForSeconds(p.punchAnimDelay / _fast);
                case 1:
                    _bend = p._punchBend.Draw(p.Random, _n);
                    p.xFunc = _bend;
                    p.targetPos = _arm?.armBone != null ? _arm.armBone.Position : p.Transform.Position;
                    p.Hit(Target.Position, _fast * 4f);
                    _startPos = p.targetPos;
                    _t = 0f;
                    return Stroke();
                case 2:
                    return Stroke();
                case 3:
                    p.gameUI?.audioManager?.Play(AudioNames.Punch(p.Random.Range(1, AudioNames.PunchCount + 1)));
                    p.animator?.SetFloat("attackSpeed", _speed);
                    _a = 0f;
                    return Return();
                default:
                    return Return();
            }
        }

        /// <summary>One frame of the stroke; the return follows once it is complete.</summary>
        private Wait Stroke()
        {
            _t += p.Time.DeltaTime * _fast * 6.5f;
            _arm?.OnUp(_t);
            var aim = Target.Position;
            p.targetPos = _startPos + (aim - _startPos) * Mathf.Clamp01(_t) + _dir * ArmBend.Safe(_bend, p.targetMoveCurve.Evaluate(_t) * _n);
            p.CheckEnemyIfIn();
            Then(_t < 1f ? 2 : 3);
            return Wait.NextFrame;
        }

        /// <summary>One frame of the return, or the end of the punch once the arm is back.</summary>
        private Wait? Return()
        {
            if (!(_t > 0f))
            {
                p.xFunc = null;
                p.isRightHand = !p.isRightHand;
                p.isAttackActive = false;
                p.animator?.SetLayerWeight(1, 0f);
                return null;
            }
            float dt = p.Time.DeltaTime;
            _t -= dt * _speed * 4.5f;
            _a += dt * _speed * 3.5f;
            _arm?.OnDown(_a);
            var hand = _arm?.handBone != null ? _arm.handBone.Position : p.Transform.Position;
            var aim = Target.Position;
            p.targetPos = hand + (aim - hand) * Mathf.Clamp01(_t) + _dir * ArmBend.Safe(_bend, p.targetMoveCurve.Evaluate(_t) * _n);
            Then(4);
            return Wait.NextFrame;
        }
    }
}
