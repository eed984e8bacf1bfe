/// <summary>
/// What happens when the player's punches or tornado reach an enemy: the hit reaction (halt, side-dependent
/// hit animation, hit points down, red flash, damage number), the kill (grey ragdoll flung away from its facing,
/// experience text, buff pickup, report to the spawner) and the removal of the body.
/// </summary>
public partial class EnemyBehaviour
{
    /// <summary>The experience a kill shows, whatever the spawner handed over.</summary>
    public const int ShownExperience = 5;
    private static readonly string ExperienceText = NumberText.Join("+", NumberText.Of(ShownExperience), " EXP");
    /// <summary>Enemies at or beyond this world x (off the right of the lane) refuse damage.</summary>
    public const float DamageableXLimit = 13f;
    /// <summary>Power a kill pours into the player's power bar.</summary>
    public const float PowerPerKill = 10f;

    // ---- authored: looks and effects ----
    /// <summary>The model's skin: slot 0 the body, slot 1 (if present) the gloves.</summary>
    public SceneObject enemyRend = null!;
    public Material? redMat;
    public Material? regularMatGlowes;
    public Material? regularMatStick;
    public Material? grayMat;
    /// <summary>When true, hits play the left or right hit animations.</summary>
    public bool isNormalEnemy = true;
    public ParticleEffect? bloodFlow;
    public ParticleEffect? deadBlood;
    public ParticleEffect? deadParticle;
    /// <summary>The ragdoll's hip bone: anchor of effects and coins.</summary>
    public SceneObject hips = null!;
    public Template? textExp;
    public Template? damageTextPrefab;
    public Template? buffPrefab;

    // ---- state (code) ----
    protected RoutineHandle? corEnemyMatChanger;
    protected RoutineHandle? ppMasterCoro;

    /// <summary>How the body is removed after the kill: launch force, weapon collider, lingering.</summary>
    public EnemyRemoval removal = EnemyRemoval.Plain;

    // ---- hits ----

    /// <summary>A punch has landed: it counts on the combo, bleeds, starts the hit reaction and the red flash,
    /// staggers the enemy unless <see cref="PunchStaggers"/> says no, and ends with <see cref="AfterPunch"/>.</summary>
    public virtual void TakeDamage(float damageValue, Vector3 damagePoint, hitType type)
    {
        if (isDead) return;
        canTakeDamage = false;
        if (PunchStaggers) isSleepinGround = true;
        CountPunch();
        bloodFlow?.Play();
        RestartHitReaction(damageValue, damagePoint, type);
        RestartRedFlash(damageValue);
        AfterPunch();
    }

    /// <summary>Whether a punch makes the enemy reel (the tornado always does).</summary>
    protected virtual bool PunchStaggers => true;

    /// <summary>The last step of a punch taken: a plain enemy's stretched arm springs back.</summary>
    protected virtual void AfterPunch()
    {
        StopRoutine(punchCoroEnd);
        punchCoroEnd = StartRoutine(PunchCoroEnd());
    }

    /// <summary>The tornado has touched the enemy: a hit without combo count, blood or arm spring-back.</summary>
    public virtual void TakeDamageTornado(float damageValue, Vector3 damagePoint, hitType type)
    {
        if (isDead) return;
        canTakeDamage = false;
        isSleepinGround = true;
        ShakeForHit();
        RestartHitReaction(damageValue, damagePoint, type);
        RestartRedFlash(damageValue);
    }

    /// <summary>A landed punch: one more on the combo, and the camera jolts.</summary>
    private static void CountPunch()
    {
        ComboCounter.GetInstance().AddCombo();
        ShakeForHit();
    }

    private static void ShakeForHit() => CamFollower.Instance.ShakeCam(0.2f, 1f);

    /// <summary>Stops the arm stretch and any running reaction, then starts a new one. Its first step runs
    /// at once, so the hit points are already down (and the enemy may be dead) when this returns.</summary>
    private void RestartHitReaction(float damageValue, Vector3 damagePoint, hitType type)
    {
        StopRoutine(punchCoro);
        StopRoutine(ppMasterCoro);
        ppMasterCoro = StartRoutine(SetPuppetBehave(damageValue, damagePoint, type));
    }

    /// <summary>Restarts the red flash unless the health bar calls this hit the last one.</summary>
    private void RestartRedFlash(float damageValue)
    {
        StopRoutine(corEnemyMatChanger);
        if (enemyHpBehaviour != null && !enemyHpBehaviour.isLastHit(damageValue))
            corEnemyMatChanger = StartRoutine(matChangeEnemy());
    }

    public bool CanTakeDamage() => canTakeDamage && !isDead && Transform.Position.X < DamageableXLimit;

    public bool DeadStuations() => isDead;

    // ---- death ----

    /// <summary>The kill, called by the health bar when the hit points reach zero. Later calls do nothing.</summary>
    public void Dead()
    {
        if (isDead) return;
        isDead = true;
        _canMove = false;
        anim.Enabled = false;
        SceneObject.Layer = GameLayers.EmptyLayer;
        PowerBarBehaviour.GetIsntance().AddPowerValue(PowerPerKill);

        FloatingText.Spawn(Scene, textExp,
            TextAnchor() + Vector3.UnitY * Random.Range(0.25f, 0.5f) - Vector3.UnitZ * 0.5f,
            ExperienceText);
        PlayDeathEffect(Transform.Position + Vector3.UnitY * 0.75f - Vector3.UnitZ * 0.4f);
        CreateBuff();
        StopRoutine(corEnemyMatChanger);
        StartRoutine(DeadCor());
    }

    /// <summary>Drops the buff pickup this enemy carries, if any.</summary>
    private void CreateBuff()
    {
        if (buff == buffType.none || buffPrefab == null) return;
        BuffBehaviour.Drop(Scene, buffPrefab, Transform.Position, buff, buffValue);
    }

    /// <summary>The removal of the body: grey ragdoll launched up and away with the removal's launch force,
    /// hidden after 1 s, inactive at 1.75 s and put away (or destroyed, for an enemy not made for reuse) when
    /// the removal's lingering is over. The heavy kinds keep their weapon a trigger, are launched with less
    /// force, and the hammer enemy lingers.</summary>
    public virtual IEnumerator<Wait> DeadCor() => _removal;

    /// <summary>The first step of the removal: the body turns grey, reports the death, leaves every query and
    /// falls apart as a ragdoll, its weapon dropped to shrink away.</summary>
    private void Collapse()
    {
        deadBlood?.Play();
        StopAttackEffects();
        enemyRend.GetComponent<EnemySkin>()?.SetAll(grayMat);
        ReportDeath();

        foreach (var col in _colliders)
            col.SceneObject.Layer = GameLayers.EmptyLayer;

        var bodies = _ragdoll;
        bodies.Clear();
        foreach (var body in _bodies)
            if (body.IsAlive && body.SceneObject.ActiveInHierarchy) bodies.Add(body);
        int dropped = 0;
        foreach (var body in bodies)
        {
            body.IsKinematic = false;
            body.Velocity = Vector3.Zero;
            if (body.SceneObject.CompareTag(GameLayers.HammerTag))
            {
                var weaponCollider = body.GetComponent<Collider>();
                if (weaponCollider != null && !removal.WeaponStaysTrigger) weaponCollider.IsTrigger = false;
                body.Transform.SetParent(null);
                StartRoutine(DownDestroy(body.SceneObject, dropped++));
            }
        }
        if (rb != null) rb.Velocity = Vector3.Zero;

        var facing = Transform.Forward;
        facing = facing.LengthSquared() > 1e-10f ? Vector3.Normalize(facing) : Vector3.Zero;
        var force = (3f * Vector3.UnitY - facing) * removal.LaunchForce;
        foreach (var body in bodies) body.AddForce(force);
    }

    /// <summary>One second after the kill the body vanishes in a puff and throws its coins.</summary>
    private void Vanish()
    {
        enemyRend.SetActive(false);
        if (deadParticle != null)
        {
            deadParticle.Transform.Position = hips.Transform.Position + Vector3.UnitY * 0.25f;
            deadParticle.Play();
        }
        CreateGoldUI(hips.Transform.Position + Vector3.UnitY * 0.15f, goldValue);
    }

    private void PutAway()
    {
        Scene.Recycle(SceneObject, removal.LingerSeconds);
        SceneObject.SetActive(false);
    }

    /// <summary>The coins of a kill: the coin value with its fraction dropped (times the hero's coin factor,
    /// when a stat or card raises it), thrown at <paramref name="obje"/> to fly to the counter. Returns the
    /// amount thrown.</summary>
    public long CreateGoldUI(Vector3 obje, float goldValue)
    {
        long amount = Alive(pb) ? pb!.EarnedCoins(goldValue) : (long)goldValue;
        bool raised = amount != (long)goldValue;
        CurrenciesHandler.GetInstance().Spawn3DCurrency(amount, CurrencyTypes.Coins, obje, false, payRemainder: raised);
        if (Alive(pb)) pb!.KillCoins += amount;
        return amount;
    }

    /// <summary>Shrinks a dropped weapon away after a second or so; then it is destroyed, or, on an enemy made
    /// for reuse, switched off to be put back in the hand on the next spawn. <paramref name="index"/> picks
    /// which of the enemy's drop routines runs it (one per weapon dropped at once).</summary>
    public IEnumerator<Wait> DownDestroy(SceneObject gg, int index = 0)
    {
        while (_weaponDrops.Count <= index) _weaponDrops.Add(new WeaponDrop(this));
        _weaponDrops[index].Weapon = gg;
        return _weaponDrops[index];
    }

    /// <summary>Pushes the root body along <paramref name="direction"/>, a little to the right and up.</summary>
    public void onlyTakeForce(Vector3 direction, float multipforce, bool istornado)
    {
        if (rb == null) return;
        rb.AddForce(direction * multipforce);
        rb.AddForce(Vector3.UnitX * multipforce * 0.5f);
        rb.AddForce(Vector3.UnitY * multipforce * 0.5f);
    }

    // ---- helpers ----

    private Vector3 TextAnchor() => enemyHpBehaviour?.GetTarget().Position ?? Transform.Position + Vector3.UnitY * 2f;

    private static void PlayHitEffect(Vector3 at) => FxManager.Instance.PlayHitParticle(at);

    private static void PlayDeathEffect(Vector3 at) => FxManager.Instance.DeadPlayHitParticle(at);

    private static void ReportDeath() => EnemyCreator.Instance.DeadEnemy();
}
