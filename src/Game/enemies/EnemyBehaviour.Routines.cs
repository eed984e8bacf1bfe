/// <summary>
/// The enemy's routines that start on every hit and every attack, kept as bodies the enemy owns and starts
/// again (see <see cref="RoutineBody"/>), so a warm fight allocates nothing for them. Each keeps the order of
/// the steps and waits of the routine it stands for, written as one step per wait.
/// </summary>
public partial class EnemyBehaviour
{
    private readonly HitReaction _hitReaction;
    private readonly RedFlash _redFlash = new(0.1f);
    private readonly ArmStretch _armStretch;
    private readonly ArmSpringBack _armSpringBack;
    private readonly PunchWindow _punchWindow;
    private readonly Strike _strike;

    public EnemyBehaviour()
    {
        _timerRanOut = () => canHitPlayer = true;
        _hitReaction = new HitReaction(this);
        _armStretch = new ArmStretch(this);
        _armSpringBack = new ArmSpringBack(this);
        _punchWindow = new PunchWindow(this);
        _strike = new Strike(this);
        _spawnIn = new SpawnIn(this);
        _removal = new Removal(this);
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
    public IEnumerator<Wait> matChangeEnemy() =>
        _redFlash.For(enemyRend.GetComponent<EnemySkin>(), redMat, 2, regularMatStick, regularMatGlowes);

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

    /// <summary>The impact: the ground crack and, unless the kind's shake lasts 0 s, a camera shake.</summary>
    private void StrikeBegin()
    {
        decalParticle?.Play();
        if (strike.ShakeSeconds > 0f) CamFollower.Instance.ShakeCam(strike.ShakeSeconds, strike.ShakePower);
    }

    /// <summary>Runs as the weapon-box tests end; returns the seconds the enemy then stands.</summary>
    private float StrikeRest()
    {
        if (strike.TelegraphEndsAtImpact) StopAttackEffects();
        return strike.Rest;
    }

    /// <summary>The end of the stand: the enemy walks again, and the next attack may start as soon as the
    /// player is in reach where the strike says so.</summary>
    private void StrikeEnd()
    {
        if (!strike.TelegraphEndsAtImpact) StopAttackEffects();
        isHoldingHammer = false;
        _canMove = true;
        normalHitDelay = false;
        if (strike.NextAtOnce) canHitPlayer = true;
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

    private sealed class PunchWindow(EnemyBehaviour e) : HitWindow(e)
    {
        public hitType Type;
        private Transform _point = null!;

        protected override void Open() => _point = Type == hitType.rightPush ? e.checkAttackPointRightH : e.checkAttackPointLeftH;

        protected override bool TryHit()
        {
            if (!e.PlayerInSphere(_point.Position, e.senseHitR)) return false;
            e.HurtPlayer(_point.Position, Type);
            return true;
        }

        protected override Wait? AfterWindow() => Wait.ForSeconds(0.15f);

        protected override void Finish() => e.normalHitDelay = false;
    }

    private sealed class Strike(EnemyBehaviour e) : HitWindow(e)
    {
        protected override void Open() => e.StrikeBegin();

        protected override bool TryHit()
        {
            if (!e.PlayerInWeaponBox()) return false;
            e.HurtPlayer(e.boxTohitHammer!.Transform.Position, hitType.leftPush);
            return true;
        }

        protected override Wait? AfterWindow() => Wait.ForSeconds(e.StrikeRest());

        protected override void Finish() => e.StrikeEnd();
    }
}
