/// <summary>
/// An enemy lives more than once: the spawner hands out a put-away body of the kind before it builds a new
/// one (see <see cref="Respawn"/>), and the removal puts the body away instead of destroying it. Everything a
/// life changes is set back as the template built it — the tree's nodes, bodies and colliders (a dropped
/// weapon back in the hand, the ragdoll's bones kinematic, still and in their bind pose, colliders back on
/// their layers), the skin's colours, the animation controller, the effects, the state fields — and the
/// instance takes a new one's place in every list of the scene with its starts run again, so a reused enemy
/// plays exactly as a new one: it draws the same random numbers at the same moments (the hammer enemy's
/// model at its start) and meets the rest of the scene in the same order.
/// </summary>
public partial class EnemyBehaviour
{
    private BuiltPose? _asBuilt;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Rigidbody> _ragdoll = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<ParticleEffect> _effects = new();
    private readonly List<WeaponDrop> _weaponDrops = new();
    private readonly SpawnIn _spawnIn;
    private readonly Removal _removal;
    private float _builtMoveSpeed;
    private bool _builtIsStopped;
    private bool _woken;

    /// <summary>Captures the tree as the template built it, and the parts the removal works on, once: the
    /// template calls it as its last step (so a body stocked ahead allocates nothing when first handed out),
    /// else the first wake does.</summary>
    public void KeepAsBuilt()
    {
        if (_asBuilt != null) return;
        _asBuilt = new BuiltPose(SceneObject);
        SceneObject.GetComponentsInChildren(_colliders, includeInactive: true);
        (anim != null ? anim.SceneObject : SceneObject).GetComponentsInChildren(_bodies, includeInactive: true);
        _ragdoll.Capacity = _bodies.Count;
        // A drop routine for each weapon and the red flash's copy of the slots, made now rather than in a
        // first life.
        foreach (var body in _bodies)
            if (body.SceneObject.CompareTag(GameLayers.HammerTag)) _weaponDrops.Add(new WeaponDrop(this));
        _redFlash.SizeFor(enemyRend != null ? enemyRend.GetComponent<EnemySkin>() : null);
        // The punch's reset names a trigger the graph does not declare: its entry is made now, not in the
        // first punch (a reuse's rebind clears the entry and keeps the room).
        anim?.ResetTrigger(CompletePunchTrigger);
        SceneObject.GetComponentsInChildren(_effects, includeInactive: true);
        _builtMoveSpeed = moveSpeed;
        _builtIsStopped = isStopped;
    }

    /// <summary>
    /// Sends a put-away body of this enemy out again at <paramref name="position"/>, as a new instance of its
    /// template would come out: called by the spawner on the inactive instance it took from the stock, before
    /// <see cref="SetStart"/>. Allocates nothing.
    /// </summary>
    public void Respawn(Vector3 position, Quaternion rotation)
    {
        // A body stocked ahead and never woken is as built: its Awake, on activation, does the rest.
        bool lived = _woken;
        if (lived) _asBuilt?.Restore();
        Transform.SetPositionAndRotation(position, rotation);
        if (lived) ResetLife();
        Scene.Renew(SceneObject);
        SceneObject.SetActive(true);
        if (lived) WakeUp();
    }

    /// <summary>The state a life leaves behind, back to a new instance's.</summary>
    private void ResetLife()
    {
        _exp = 0f;
        _canMove = false;
        _damage = 0f;
        _canHit = false;
        isDead = false;
        canStart = false;
        canTakeDamage = false;
        isHoldingHammer = false;
        canHitPlayer = false;
        normalHitDelay = false;
        isSleepinGround = false;
        isBossJump = false;
        goldValue = 0f;
        buff = buffType.none;
        buffValue = 0f;
        // Authored values that others change for a while (a frost card's chill, the tutorial's hold).
        moveSpeed = _builtMoveSpeed;
        isStopped = _builtIsStopped;
        punchCoro = punchCoroEnd = coroForRestartHitEnemy = corEnemyMatChanger = ppMasterCoro = null;
        ResetKind();

        if (anim != null)
        {
            anim.Enabled = true;
            anim.ResetParameters();
            anim.Rebind();
        }
        enemyRend.GetComponent<EnemySkin>()?.SetSlots(regularMatStick, regularMatGlowes);
        foreach (var effect in _effects) effect.Stop(withChildren: false, clear: true);
        (enemyHpBehaviour as HpBehaviour)?.ShowFull();
    }

    /// <summary>The state of a kind's own, back to a new instance's.</summary>
    protected virtual void ResetKind() { }

    /// <summary>Spawn-in: walks from the next frame, damageable after half a second.</summary>
    private sealed class SpawnIn(EnemyBehaviour e) : RoutineBody
    {
        protected override Wait? Resume()
        {
            if (Step == 0)
            {
                e.canStart = true;
                e._canMove = true;
                return Wait.ForSeconds(0.5f);
            }
            e.canTakeDamage = true;
            e.FacePlayer();
            return null;
        }
    }

    /// <summary>The removal after the kill: collapse, vanish a second later, put away 0.75 s after that.</summary>
    private sealed class Removal(EnemyBehaviour e) : RoutineBody
    {
        protected override Wait? Resume()
        {
            switch (Step)
            {
                case 0:
                    e.Collapse();
                    return Wait.ForSeconds(1f);
                case 1:
                    e.Vanish();
                    return Wait.ForSeconds(0.75f);
                default:
                    e.PutAway();
                    return null;
            }
        }
    }

    /// <summary>A dropped weapon shrinking away: after 1 to 1.2 s it scales down to nothing over a third of a
    /// second, then goes.</summary>
    private sealed class WeaponDrop(EnemyBehaviour e) : RoutineBody
    {
        public SceneObject Weapon = null!;
        private float _t;

        protected override Wait? Resume()
        {
            if (Step == 0) return Wait.ForSeconds(e.Random.Range(1f, 1.2f));
            if (Step == 1) _t = 0f;
            else if (!(_t < 1f))
            {
                if (e.SceneObject.IsReusable) Weapon.SetActive(false);
                else e.Scene.Destroy(Weapon);
                return null;
            }
            _t += 3f * e.Time.DeltaTime;
            if (!Weapon.IsAlive) return null;
            Weapon.Transform.LocalScale = Mathf.Lerp(Weapon.Transform.LocalScale, Vector3.Zero, _t);
            return Wait.NextFrame;
        }
    }
}
