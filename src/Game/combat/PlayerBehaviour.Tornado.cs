/// <summary>
/// The tornado special: the charged button (or the Up key) spreads both arms to full width, spins the hero
/// with the tornado effect and, from the arms' growth to their return, damages every collider of
/// <see cref="hitAbleInTornado"/> in a box around the hero, each again only after <see cref="dotFrequancy"/>
/// seconds. Its hits never count toward the combo.
/// </summary>
public sealed partial class PlayerBehaviour
{
    /// <summary>Seconds of full spin between the arms' growth and their return.</summary>
    public const float TornadoSpinTime = 1.2f;

    /// <summary>Authored: layers the tornado damages.</summary>
    public LayerMask hitAbleInTornado;
    /// <summary>Authored: the fists' targets during the tornado; their local positions are set when it starts.</summary>
    public Transform? targetRPos;
    public Transform? targetLPos;
    /// <summary>Authored: seconds between two tornado damages to the same collider.</summary>
    public float dotFrequancy = 0.3f;
    public readonly List<DamagedEnemyModel> damagedEnemies = new(64);
    public bool canGiveDamageInTornado;
    /// <summary>Authored: the tornado effect; its parent node is scaled with the reach.</summary>
    public ParticleEffect? tornadoParticle;
    /// <summary>Authored: the tornado button (its animation, on it or above it, has "pop" and "stopBreathing").</summary>
    public SceneObject? buttonUlti;
    /// <summary>The button is armed; the tutorial watches it.</summary>
    public bool isUltiActive;

    /// <summary>Tornadoes started in this scene.</summary>
    public int TornadoesUsed { get; private set; }

    private readonly List<Collider> _inTornado = new(64);
    // Entries that left the damage list, kept for the next colliders the tornado touches; the first are made
    // with the player (a crowd's colliders, several per enemy), so a spin through the busiest crowd yet
    // allocates none.
    private readonly Stack<DamagedEnemyModel> _spareEntries = MadeEntries(64);
    private readonly ArmBendFunction _tornadoBend = new();

    /// <summary>Arms the tornado button: it pops up, breathing, and takes presses.</summary>
    public void ActivateUltiButton()
    {
        UltiButtonAnimator()?.SetTrigger("pop");
        var button = buttonUlti?.GetComponent<UIButton>();
        if (button != null) button.Interactable = true;
        isUltiActive = true;
    }

    /// <summary>The tornado button's press (and the Up key). Only an armed button with no tornado
    /// running starts one: the press takes the button's presses away until it is armed again, so a second
    /// press cannot restart the spin.</summary>
    public void UltiRun()
    {
        if (!isUltiActive || tornadoOpen) return;
        var button = buttonUlti?.GetComponent<UIButton>();
        if (button != null) button.Interactable = false;
        if (corPunch != null) StopRoutine(corPunch);
        corPunch = null;
        TornadoesUsed++;
        StartRoutine(RunUlti());
        gameUI?.audioManager?.Play(AudioNames.Tornado);
        Invoke(nameof(DeactiveButton), 0.5f);
    }

    /// <summary>Half a second after the press: the button stops breathing and the tornado is disarmed.</summary>
    public void DeactiveButton()
    {
        UltiButtonAnimator()?.SetTrigger("stopBreathing");
        isUltiActive = false;
    }

    private Animator? UltiButtonAnimator()
    {
        if (buttonUlti == null) return null;
        for (var node = buttonUlti.Transform; node != null; node = node.Parent)
        {
            var anim = node.SceneObject.GetComponent<Animator>();
            if (anim != null) return anim;
        }
        return null;
    }

    /// <summary>The tornado: spread, spin and damage, shrink back, and charge again.</summary>
    public IEnumerator<Wait> RunUlti() => _tornado;

    /// <summary>The routine of <see cref="RunUlti"/>, kept and started again for every tornado.</summary>
    private sealed class Tornado(PlayerBehaviour p) : RoutineBody
    {
        private float _t, _a;

        protected override Wait? Resume()
        {
            switch (Step)
            {
                case 0:
                    float r = p._attackRange, s = p._attackSpeed;
                    // A stop left over from a spin a hit cut short must not end this one's stance at once.
                    p.animator?.ResetTrigger("stopIdle");
                    p.animator?.SetTrigger("Idle");
                    p.animator?.SetLayerWeight(1, 1f);
                    if (p.targetRPos != null) p.targetRPos.LocalPosition = new Vector3(r * 1.5f, 1f, 0f);
                    if (p.targetLPos != null) p.targetLPos.LocalPosition = new Vector3(-r * 1.5f, 1f, 0f);
                    var effectRoot = p.tornadoParticle?.Transform.Parent;
                    if (effectRoot != null) effectRoot.LocalScale = new Vector3(r, r, r);
                    p.tornadoOpen = true;
                    p.isAttackActive = true;
                    return Wait.ForSeconds(p.punchAnimDelay / (s * 1.5f));
                case 1:
                    p.xFunc = p._tornadoBend.Draw(p.Random, p.BoneCount);
                    p.SceneObject.GetComponent<Animator>()?.SetTrigger("tornado");
                    p.tornadoParticle?.Play();
                    return Wait.ForSeconds(0.05f);
                case 2:
                    p.canGiveDamageInTornado = true;
                    _t = 0f;
                    return Spread();
                case 3:
                    return Spread();
                case 4:
                    return Wait.ForSeconds(TornadoSpinTime);
                case 5:
                    p.animator?.SetTrigger("stopIdle");
                    p.tornadoParticle?.Stop();
                    _a = 0f;
                    return Shrink();
                default:
                    return Shrink();
            }
        }

        private Wait Spread()
        {
            _t += p.Time.DeltaTime * 10f;
            p.rightArm?.OnUp(_t);
            p.leftArm?.OnUp(_t);
            Then(_t < 1f ? 3 : 4);
            return Wait.NextFrame;
        }

        /// <summary>One frame of the arms shrinking back, or the end of the tornado once they are back.</summary>
        private Wait? Shrink()
        {
            if (!(_t > 0f))
            {
                p.canGiveDamageInTornado = false;
                p.xFunc = null;
                p.isRightHand = !p.isRightHand;
                p.isAttackActive = false;
                p.animator?.SetLayerWeight(1, 0f);
                p.tornadoOpen = false;
                ComboCounter.GetInstance().CountForUlti();
                return null;
            }
            float dt = p.Time.DeltaTime;
            _t -= dt * 5f;
            _a += dt * 5f;
            p.rightArm?.OnDown(_a);
            p.leftArm?.OnDown(_a);
            Then(6);
            return Wait.NextFrame;
        }
    }

    /// <summary>The late frame's tornado step: the damage test, then both arms stretched to their targets.</summary>
    private void TornadoArms(PlayerArm right, PlayerArm left)
    {
        if (canGiveDamageInTornado) CheckEnemtInTornado();
        if (xFunc == null) return;
        if (targetRPos != null) right.SetArmPosition(targetRPos.Position, xFunc);
        if (targetLPos != null) left.SetArmPosition(targetLPos.Position, xFunc);
    }

    /// <summary>Damages each collider in the box around the player (half-size reach + 0.5) that the tornado
    /// has not damaged within the interval; a fighter with several colliders there is hit once per collider.</summary>
    public void CheckEnemtInTornado()
    {
        float h = _attackRange + 0.5f;
        Physics.OverlapBox(Transform.Position, new Vector3(h, h, h), Transform.Rotation, hitAbleInTornado, _inTornado);
        for (int i = 0; i < _inTornado.Count; i++)
        {
            var target = _inTornado[i].SceneObject;
            if (RecentlyDamaged(target)) continue;
            damagedEnemies.Add(Entry(target));
            target.GetComponentInParent<IEnemy>()?.TakeDamageTornado(Damage, Transform.Position, hitType.rightPush);
        }
    }

    private static Stack<DamagedEnemyModel> MadeEntries(int count)
    {
        var entries = new Stack<DamagedEnemyModel>(count);
        for (int i = 0; i < count; i++) entries.Push(new DamagedEnemyModel(0f, null!));
        return entries;
    }

    private DamagedEnemyModel Entry(SceneObject target)
    {
        if (!_spareEntries.TryPop(out var entry)) return new DamagedEnemyModel(dotFrequancy, target);
        entry.tempTimer = dotFrequancy;
        entry.enemy = target;
        return entry;
    }

    private bool RecentlyDamaged(SceneObject target)
    {
        for (int i = 0; i < damagedEnemies.Count; i++)
            if (damagedEnemies[i].enemy == target) return true;
        return false;
    }

    /// <summary>Ages the damage list once per frame: the first expired entry leaves it and ends this frame's
    /// ageing, so at most one entry leaves per frame and those behind it wait a frame.</summary>
    public void hadnleDamagedEnemiesTimer()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < damagedEnemies.Count; i++)
        {
            var entry = damagedEnemies[i];
            if (entry.tempTimer < 0f)
            {
                damagedEnemies.RemoveAt(i);
                _spareEntries.Push(entry);
                return;
            }
            entry.tempTimer -= dt;
        }
    }

    /// <summary>Up presses the tornado button, as a click on it would (a scene without the button starts the
    /// tornado directly). Not while the game is paused or a panel has taken the arrow keys. Space is the
    /// development coin key (with --dev), so it does not fire the tornado.</summary>
    private void TornadoKeys()
    {
        if (!Input.KeyPressed(Key.Up)) return;
        if (Time.TimeScale == 0f || !Input.TapKeysOn) return;
        var button = buttonUlti?.GetComponent<UIButton>();
        if (button == null) UltiRun();
        else if (button.Interactable) button.OnClick.Invoke();
    }
}
