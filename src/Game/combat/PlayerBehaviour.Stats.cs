/// <summary>
/// The player's stats, buffs, damage taken, death, win and level-up. Combat strength has three sources: the
/// authored base values, the four bought upgrade levels, and the in-level buffs (zero at every level start).
/// </summary>
public sealed partial class PlayerBehaviour
{
    /// <summary>Hit points added by each level of the hit-point upgrade.</summary>
    public const int HitPointsPerUpgrade = 5;

    /// <summary>Set when the player starts, cleared by <see cref="FinishedFight"/>; nothing depends on it.</summary>
    public bool isMoving;
    /// <summary>The player's health bar, found among the player's children when it starts.</summary>
    public IHPControl? pHp;
    /// <summary>Authored: cap of the effective reach.</summary>
    public float maxRange = 6f;
    /// <summary>Authored: cap of the effective punch speed.</summary>
    public float maxSpeed = 2f;
    /// <summary>Authored: radius of the pickup sweep.</summary>
    public float sensBuff = 1f;
    /// <summary>Authored: base hit points.</summary>
    public int totalHP = 100;
    /// <summary>Authored: upgrade bonuses as functions of the whole-number upgrade stage.</summary>
    public Curve rangeCurve = Curve.Constant(0f);
    public Curve speedCurve = Curve.Constant(0f);
    public Curve powerCurve = Curve.Constant(0f);
    /// <summary>Authored: upgrade levels per stage of the matching curve (0 keeps the stage at 0).</summary>
    public int maxRangeIncLevel = 10;
    public int maxSpeedIncLevel = 10;
    public int maxPowerIncLevel = 10;
    /// <summary>Authored: layers of buff pickups.</summary>
    public LayerMask whatisBuff;
    public float _totalHP;
    public float _attackSpeed;
    public float _attackRange;
    public float _inGameAttackSpeed;
    public float _inGameAttackRange;
    public float _ingamePower;
    /// <summary>Authored: base damage of one punch.</summary>
    public float baseDamage = 10f;
    public float _baseDamage;
    /// <summary>Authored: not used by the player; the spawner adds both to every spawned enemy's hit points.</summary>
    public float levelStatDamage;
    public float levelStatEvolveDamage;
    public ParticleEffect? particleRate;
    public ParticleEffect? particleDamage;
    public ParticleEffect? particleRange;
    /// <summary>Authored: the floating damage number (text in its first child, trigger "start").</summary>
    public Template? damageTextPrefab;
    public RoutineHandle? corEnemyMatChanger;
    /// <summary>Authored: the player's own model, whose material slot 0 flashes red.</summary>
    public SceneObject? enemyRend;
    public Material? redMat;
    public Material? regularMatStickman;
    public ParticleEffect? levelUpParticle;
    /// <summary>Authored: the level-up caption; its animation controller has the trigger "pop".</summary>
    public SceneObject? levelUpText;

    /// <summary>The effective damage of one punch or tornado hit: the number dealt and the number shown.</summary>
    public float Damage => _baseDamage;

    /// <summary>Everything the hero has earned outside the level (stats, cards) as the fight's numbers.</summary>
    public readonly HeroNumbers Numbers = new();

    /// <summary>Recomputes the effective reach, punch speed and damage from the base values, the upgrade
    /// stages, the buffs, the stats and the equipped cards (<see cref="HeroNumbers"/>). Reach and speed are
    /// capped; damage is not.</summary>
    public void UpdateStats()
    {
        Numbers.Refresh();
        _attackRange = _inGameAttackRange + attackRange + rangeCurve.Evaluate(UpgradeStage(0, maxRangeIncLevel));
        _attackSpeed = _inGameAttackSpeed + attackSpeed + speedCurve.Evaluate(UpgradeStage(1, maxSpeedIncLevel));
        _baseDamage = Numbers.HitDamage(_ingamePower + baseDamage + powerCurve.Evaluate(UpgradeStage(3, maxPowerIncLevel)));
        if (_attackRange > maxRange) _attackRange = maxRange;
        if (_attackSpeed > maxSpeed) _attackSpeed = maxSpeed;
        CamFollower.Instance.SetRangeIncCamFow(_attackRange, attackRange, maxRange);
        float reachShare = ReachShare;
        rightArm?.ShowReach(reachShare);
        leftArm?.ShowReach(reachShare);
    }

    /// <summary>Where the effective reach lies between the base (0) and the cap (1).</summary>
    public float ReachShare => maxRange > attackRange ? Mathf.Clamp01((_attackRange - attackRange) / (maxRange - attackRange)) : 0f;

    /// <summary>Where the effective punch speed lies between the base (0) and the cap (1): the idle bounce
    /// quickens with it.</summary>
    public float SpeedShare => maxSpeed > attackSpeed ? Mathf.Clamp01((_attackSpeed - attackSpeed) / (maxSpeed - attackSpeed)) : 0f;

    /// <summary>The whole-number stage of an upgrade: its level divided by the levels per stage, remainder dropped.</summary>
    private static int UpgradeStage(int id, int levelsPerStage) =>
        levelsPerStage == 0 ? 0 : SaveLoadManager.GetIncrementalLevel(id) / levelsPerStage;

    /// <summary>The level's maximum hit points: the base plus 5 per hit-point upgrade level.</summary>
    private void SetUpHitPoints()
    {
        _totalHP = totalHP + HitPointsPerUpgrade * SaveLoadManager.GetIncrementalLevel(2);
        pHp?.SetTotalHp(_totalHP);
    }

    /// <summary>Sets the level's maximum hit points again from the saved upgrade level (a hit-point upgrade
    /// bought before the fight starts).</summary>
    public void RefreshHitPoints() => SetUpHitPoints();

    /// <summary>Adds a buff's value to one in-level bonus and recomputes the stats.</summary>
    public void IncreaseInGameStats(buffType typ, float value)
    {
        switch (typ)
        {
            case buffType.typeRange: _inGameAttackRange += value; break;
            case buffType.typePower: _ingamePower += value; break;
            case buffType.typeRate: _inGameAttackSpeed += value; break;
        }
        UpdateStats();
    }

    /// <summary>A collected buff pickup. A power buff adds a fifth of its value to the damage.</summary>
    public void AddBuff(float value, buffType typ)
    {
        switch (typ)
        {
            case buffType.typeRange:
                particleDamage?.Play();
                IncreaseInGameStats(buffType.typeRange, value);
                break;
            case buffType.typePower:
                PowerBarBehaviour.GetIsntance().AddPowerValue(value);
                IncreaseInGameStats(buffType.typePower, value * 0.2f);
                break;
            case buffType.typeRate:
                particleRate?.Play();
                IncreaseInGameStats(buffType.typeRate, value);
                break;
        }
    }

    /// <summary>Feedback of a bought upgrade (0 reach, 1 punch speed, 2 hit points, 3 power: the gloves pump).</summary>
    public void AddStat(int id)
    {
        switch (id)
        {
            case 0: particleRate?.Play(); break;
            case 1: particleRange?.Play(); break;
            case 2: particleDamage?.Play(); break;
            case 3:
                particleDamage?.Play();
                if (isAwaliableToLevelUp()) StartRoutine(PumpGloves());
                break;
        }
    }

    /// <summary>Both gloves swell to the punch size and back, over about a third of a second.</summary>
    private IEnumerator<Wait> PumpGloves()
    {
        for (float t = 0f; t < 1f;)
        {
            t += 6f * Time.DeltaTime;
            rightArm?.OnUp(t);
            leftArm?.OnUp(t);
            yield return Wait.NextFrame;
        }
        for (float t = 0f; t < 1f;)
        {
            t += 4f * Time.DeltaTime;
            rightArm?.OnDown(t);
            leftArm?.OnDown(t);
            yield return Wait.NextFrame;
        }
    }

    /// <summary>An enemy's attack landed: the health bar drops by what the defence lets through (and may
    /// kill first), the body flashes red, the side's hit reaction plays, a damage number pops and the hit
    /// effect plays at <paramref name="posTakeD"/>. <paramref name="damager"/>, the striker, is handed to the
    /// equipped cards that answer a hit.</summary>
    public void takeDamage(float damage, SceneObject? damager, Vector3 posTakeD, hitType type)
    {
        damage = Numbers.DamageTaken(damage);
        HitsTaken++;
        pHp?.SetHpValue(damage);
        TookHit?.Invoke(damager);

        if (corEnemyMatChanger != null) StopRoutine(corEnemyMatChanger);
        corEnemyMatChanger = StartRoutine(FlashRed());

        if (animator != null)
        {
            animator.SetLayerWeight(1, 0f);
            animator.SetLayerWeight(2, 0f);
            CombatKinds.PlayHitReaction(animator, type);
        }

        if (pHp != null)
        {
            var at = pHp.GetTarget().Position + new Vector3(Random.Range(-0.1f, 0.1f), 0f, 0f);
            FloatingText.Spawn(Scene, damageTextPrefab, at, NumberText.Of(damage));
        }

        FxManager.Instance.PlayHitParticle(posTakeD);
    }

    /// <summary>Coins the kills of this level threw (what they pay, stats and cards counted).</summary>
    public long KillCoins { get; set; }

    /// <summary>Enemy hits that landed on the hero in this level.</summary>
    public int HitsTaken { get; private set; }

    /// <summary>Raised after every landed enemy hit with the striker, once the hit points are down.</summary>
    public event Action<SceneObject?>? TookHit;

    /// <summary>Raised after every punch that landed, with what it hit.</summary>
    public event Action<IEnemy>? PunchLanded;

    /// <summary>The hit window's report of a landed punch.</summary>
    public void OnPunchLanded(IEnemy target) => PunchLanded?.Invoke(target);

    /// <summary>The coins an earning of <paramref name="coins"/> pays the hero (kills and prizes).</summary>
    public long EarnedCoins(float coins) => Numbers.Coins(coins);

    /// <summary>The last stage is cleared: the win pose plays.</summary>
    public void Complete()
    {
        animator?.SetLayerWeight(1, 0f);
        animator?.SetLayerWeight(2, 0f);
        animator?.SetTrigger("Win");
    }

    /// <summary>The hit points reached zero: taps stop, the level-fail sequence starts and the death plays.
    /// Every call runs these steps again.</summary>
    public void Dead()
    {
        isDead = true;
        if (gameUI != null) StartRoutine(gameUI.LevelFail());
        animator?.SetLayerWeight(1, 0f);
        animator?.SetLayerWeight(2, 0f);
        animator?.SetTrigger("dead");
    }

    /// <summary>An enemy died (called by the spawner).</summary>
    public void FinishedFight() => isMoving = false;

    /// <summary>Starts the level-up celebration.</summary>
    public void LevelUp() => StartRoutine(popHandsAndAnimLevelUp());

    /// <summary>No punch runs and the player is alive: the celebration may begin.</summary>
    public bool isAwaliableToLevelUp() => !isAttackActive && !isDead;

    /// <summary>The level-up celebration: waits for a free moment, pops the caption and swells both fists.
    /// Each is a kept body, taken from those not running (celebrations may overlap), so a level-up allocates
    /// nothing once one has run.</summary>
    public IEnumerator<Wait> popHandsAndAnimLevelUp()
    {
        foreach (var c in _celebrations)
            if (!c.IsRunning) return c;
        var made = new Celebration(this);
        _celebrations.Add(made);
        return made;
    }

    private readonly List<Celebration> _celebrations = new(4);
    private Func<bool>? _levelUpReady;

    private sealed class Celebration(PlayerBehaviour p) : RoutineBody
    {
        private float _t, _a;

        protected override Wait? Resume()
        {
            switch (Step)
            {
                case 0:
                    return Wait.Until(p._levelUpReady ??= p.isAwaliableToLevelUp);
                case 1:
                    return Wait.ForSeconds(0.5f);
                case 2:
                    if (p.levelUpText != null)
                    {
                        p.levelUpText.Transform.Position = p.Transform.Position;
                        p.levelUpText.GetComponent<Animator>()?.SetTrigger("pop");
                    }
                    p.levelUpParticle?.Play();
                    _t = 0f;
                    return Swell();
                case 3:
                    if (_t < 1f) return Swell();
                    return Wait.ForSeconds(0.1f);
                case 4:
                    _a = 0f;
                    return Shrink();
                default:
                    return Shrink();
            }
        }

        /// <summary>One frame of the fists swelling; the next frame comes back to step 3.</summary>
        private Wait Swell()
        {
            _t += 5f * p.Time.DeltaTime;
            p.rightArm?.OnUpMax(_t);
            p.leftArm?.OnUpMax(_t);
            Then(3);
            return Wait.NextFrame;
        }

        /// <summary>One frame of the fists going back while t is above 0; the end after that.</summary>
        private Wait? Shrink()
        {
            if (!(_t > 0f)) return null;
            float dt = p.Time.DeltaTime;
            _t -= 5f * dt;
            _a += 5f * dt;
            p.rightArm?.OnDownMax(_a);
            p.leftArm?.OnDownMax(_a);
            Then(5);
            return Wait.NextFrame;
        }
    }
}
