using System.Numerics;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Rendering;

/// <summary>
/// The enemy's routines that start on every hit and every attack, kept as bodies the enemy owns and starts
/// again (see <see cref="RoutineBody"/>), so a warm fight allocates nothing for them. Each keeps the order of
/// the steps and waits of the routine it stands for, written as one step per wait.
/// </summary>
public partial class EnemyBehaviour
{
    private readonly HitReaction _hitReaction;
    private readonly RedFlash _redFlash;
    private readonly ArmStretch _armStretch;
    private readonly ArmSpringBack _armSpringBack;
    private readonly PunchWindow _punchWindow;
    private readonly Strike _strike;

    public EnemyBehaviour()
    {
        _timerRanOut = () => canHitPlayer = true;
        _hitReaction = new HitReaction(this);
        _redFlash = new RedFlash(this);
        _armStretch = new ArmStretch(this);
        _armSpringBack = new ArmSpringBack(this);
        _punchWindow = new PunchWindow(this);
        _strike = new Strike(this);
    }

    /// <summary>The hit reaction: hit animation and hit points at once, the hit effect and damage number
    /// 0.1 s later, recovery after a further 0.75 to 1 s. <paramref name="damagePoint"/> is not used.</summary>
    public IEnumerator<Wait> SetPuppetBehave(float damageValue, Vector3 damagePoint, hitType type)
    {
        _hitReaction.Damage = damageValue;
        _hitReaction.Type = type;
        return _hitReaction;
    }

    /// <summary>Flashes every slot red for 0.1 s: the body slot and, if present, the gloves slot.</summary>
    public IEnumerator<Wait> matChangeEnemy() => _redFlash;

    /// <summary>Stretches the arm to twice its length and lets it spring back.</summary>
    private IEnumerator<Wait> PunchCoroStart() => _armStretch;

    /// <summary>Springs a stretched arm back after a hit.</summary>
    protected IEnumerator<Wait> PunchCoroEnd() => _armSpringBack;

    /// <summary>The punch hit window: about a third of a second of tests at the attack point, at most one hit,
    /// then a short recovery before the enemy may walk again.</summary>
    internal IEnumerator<Wait> CoroRess(hitType type)
    {
        _punchWindow.Type = type;
        return _punchWindow;
    }

    /// <summary>The weapon's impact: <see cref="StrikeBegin"/>, a third of a second of weapon-box tests that
    /// hurt the player at most once (from the left), then <see cref="StrikeRest"/> and, after the seconds it
    /// returns, <see cref="StrikeEnd"/>.</summary>
    public IEnumerator<Wait> CoroHummer() => _strike;

    /// <summary>The impact of a plain enemy whose model swings a hammer: decal and a camera shake.</summary>
    protected virtual void StrikeBegin()
    {
        decalParticle?.Play();
        CamFollower.Instance.ShakeCam(0.4f, 2f);
    }

    /// <summary>Runs as the weapon-box tests end; returns the seconds the enemy then stands.</summary>
    protected virtual float StrikeRest() => 0.5f;

    /// <summary>The end of the stand: the weapon kinds walk again.</summary>
    protected virtual void StrikeEnd()
    {
        StopAttackEffects();
        isHoldingHammer = false;
        _canMove = true;
        normalHitDelay = false;
    }

    private void ScaleArmToward(Vector3 target, float t)
    {
        if (rightSholder == null) return;
        var node = rightSholder.Transform;
        node.LocalScale = Mathf.Lerp(node.LocalScale, target, t);
    }

    private sealed class HitReaction(EnemyBehaviour e) : RoutineBody
    {
        public float Damage;
        public hitType Type;

        protected override Wait? Resume()
        {
            switch (Step)
            {
                case 0:
                    if (e.isNormalEnemy) CombatKinds.PlayHitReaction(e.anim, Type);
                    e.enemyHpBehaviour?.SetHpValue(Damage);
                    return Wait.ForSeconds(0.1f);
                case 1:
                    PlayHitEffect(e.hips.Transform.Position + Vector3.UnitY * 0.5f - Vector3.UnitZ * 0.4f);
                    var anchor = e.TextAnchor();
                    FloatingText.Spawn(e.Scene, e.damageTextPrefab,
                        anchor + Vector3.UnitY * e.Random.Range(0f, 0.15f) - Vector3.UnitZ * 0.75f,
                        NumberText.Of(Damage));
                    e.canTakeDamage = true;
                    return Wait.ForSeconds(e.Random.Range(0.75f, 1f));
                default:
                    e.isSleepinGround = false;
                    e.normalHitDelay = false;
                    return null;
            }
        }
    }

    private sealed class RedFlash(EnemyBehaviour e) : RoutineBody
    {
        private EnemySkin? _skin;
        // The copy of the slots the flash changes and assigns back, kept from one flash to the next.
        private Material[] _mats = [];

        protected override Wait? Resume()
        {
            switch (Step)
            {
                case 0:
                    _skin = e.enemyRend.GetComponent<EnemySkin>();
                    if (_skin == null || e.redMat == null) return null;
                    if (_mats.Length != _skin.MaterialCount) _mats = new Material[_skin.MaterialCount];
                    for (int i = 0; i < _mats.Length; i++) _mats[i] = _skin.MaterialAt(i);
                    _mats[0] = e.redMat;
                    if (_mats.Length >= 2) _mats[1] = e.redMat;
                    _skin.Materials = _mats;
                    return Wait.ForSeconds(0.1f);
                default:
                    if (_mats.Length >= 2 && e.regularMatGlowes != null) _mats[1] = e.regularMatGlowes;
                    if (e.regularMatStick != null) _mats[0] = e.regularMatStick;
                    _skin!.Materials = _mats;
                    _skin = null;
                    return null;
            }
        }
    }

    private sealed class ArmStretch(EnemyBehaviour e) : RoutineBody
    {
        private static readonly Vector3 Stretched = new(1f, 2f, 1f);
        private float _t;

        protected override Wait? Resume()
        {
            switch (Step)
            {
                case 0:
                    return Wait.ForSeconds(0.15f);
                case 1:
                    _t = 0;
                    return Turn(Stretched, 1);
                case 2:
                    return Turn(Stretched, 1);
                case 3:
                    return Wait.ForSeconds(0.1f);
                case 4:
                    _t = 0;
                    return Turn(Vector3.One, 4);
                case 5:
                    return Turn(Vector3.One, 4);
                default:
                    return null;
            }
        }

        /// <summary>One frame of the stretch toward <paramref name="target"/> whose loop begins at step
        /// <paramref name="first"/>: the next frame runs step first + 1 while it goes on, first + 2 once done.</summary>
        private Wait Turn(Vector3 target, int first)
        {
            _t += 10f * e.Time.DeltaTime;
            e.ScaleArmToward(target, _t);
            Then(_t < 1f ? first + 1 : first + 2);
            return Wait.NextFrame;
        }
    }

    private sealed class ArmSpringBack(EnemyBehaviour e) : RoutineBody
    {
        private float _t;

        protected override Wait? Resume()
        {
            if (Step == 0) _t = 0;
            else if (!(_t < 1f)) return null;
            _t += 5f * e.Time.DeltaTime;
            e.ScaleArmToward(Vector3.One, _t);
            return Wait.NextFrame;
        }
    }

    private sealed class PunchWindow(EnemyBehaviour e) : RoutineBody
    {
        public hitType Type;
        private Transform _point = null!;
        private float _t;

        protected override Wait? Resume()
        {
            switch (Step)
            {
                case 0:
                    _point = Type == hitType.rightPush ? e.checkAttackPointRightH : e.checkAttackPointLeftH;
                    _t = 0;
                    return Test();
                case 1:
                    return Test();
                case 2:
                    return Wait.ForSeconds(0.15f);
                default:
                    e.normalHitDelay = false;
                    return null;
            }
        }

        /// <summary>One frame of tests: a hit ends them with the recovery wait at once.</summary>
        private Wait Test()
        {
            _t += 3f * e.Time.DeltaTime;
            if (e.PlayerInSphere(_point.Position, e.senseHitR))
            {
                e.HurtPlayer(_point.Position, Type);
                Then(3);
                return Wait.ForSeconds(0.15f);
            }
            Then(_t < 1f ? 1 : 2);
            return Wait.NextFrame;
        }
    }

    private sealed class Strike(EnemyBehaviour e) : RoutineBody
    {
        private float _t;

        protected override Wait? Resume()
        {
            switch (Step)
            {
                case 0:
                    e.StrikeBegin();
                    _t = 0;
                    return Test();
                case 1:
                    return Test();
                case 2:
                    return Rest();
                default:
                    e.StrikeEnd();
                    return null;
            }
        }

        /// <summary>One frame of weapon-box tests: a hit ends them and the stand begins at once.</summary>
        private Wait Test()
        {
            _t += 3f * e.Time.DeltaTime;
            if (e.PlayerInWeaponBox())
            {
                e.HurtPlayer(e.boxTohitHammer!.Transform.Position, hitType.leftPush);
                return Rest();
            }
            Then(_t < 1f ? 1 : 2);
            return Wait.NextFrame;
        }

        private Wait Rest()
        {
            Then(3);
            return Wait.ForSeconds(e.StrikeRest());
        }
    }
}
