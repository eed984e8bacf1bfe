namespace LaneBrawler.Content.Bot;

/// <summary>
/// A bot that plays the game through the same input a player uses: it taps the screen's halves to punch
/// and dash, dodges telegraphed smashes and leaps, breaks boxes and walks over their pickups, follows the
/// tutorial's hints, clicks the charged tornado button when an enemy is near and presses the level screen's
/// buttons by clicking where they are drawn. It reads the scene to decide (where enemies stand, which attack
/// is winding up) but changes nothing in it. Its <see cref="BotSkill"/> makes it slower, frozen for a moment or careless
/// like a real player, and lets it spend its coins on the level screen's upgrades before it taps to start.
/// </summary>
public sealed class AutoPlayer
{
    /// <summary>Pause before pressing a button on a panel that has just appeared.</summary>
    public const float PanelPauseSeconds = 0.8f;
    /// <summary>Pause between two purchases on the level screen.</summary>
    public const float ShoppingPauseSeconds = 0.25f;
    /// <summary>Most upgrades bought on one visit of the level screen: a rich wallet buys a handful and
    /// plays, as a player would, instead of spending the afternoon at the shop.</summary>
    public const int MaxPurchasesPerVisit = 12;

    private readonly World _world;
    private readonly BotSkill _skill;
    // The bot's own dice, so its slips never change what the game draws from its random source.
    private readonly SeededRandom _dice;
    private readonly List<EnemyBehaviour> _enemies = new();
    private readonly List<PunchingBag> _boxes = new();
    private readonly List<BuffBehaviour> _pickups = new();
    // The pointer: a fight tap keeps it down for the skill's hold, and the next press waits for the release.
    private bool _holding;
    private Vector2 _holdAt;
    private float _releaseAt;
    private float _releasedAt = -100f;
    private float _frozenUntil = -1f;
    // What the bot is reacting to and when its answer may come: an attack winding up, and the enemy or box
    // to punch. Each new one costs a reaction time.
    // A body the spawner sends out again is a new enemy: each is known by its object and its reuses.
    private Seen _threatSeen;
    private float _threatReadyAt;
    private Seen _targetSeen;
    private float _targetReadyAt;
    // The enemy walking in whose early tap has been decided.
    private Seen _earlyDecided;
    private float _panelSince = -1f;
    private float _startSince = -1f;
    private int _purchases;
    private ShoppingTrip? _trip;
    private int _sceneLoad = -1;
    // The scene-wide parts the bot reads, found once per scene load.
    private InGameUI? _ui;
    private PlayerBehaviour? _player;
    private TutorialManager? _tutorial;

    public AutoPlayer(World world, BotSkill? skill = null)
    {
        _world = world;
        _skill = skill ?? BotSkill.Default;
        _dice = new SeededRandom(world.Random.Seed ^ 0x5EED_B07UL);
    }

    public BotSkill Skill => _skill;

    /// <summary>Taps made so far.</summary>
    public int Taps { get; private set; }
    /// <summary>Fight taps that went wrong: on the other half, or toward an enemy not yet in reach.</summary>
    public int Slips { get; private set; }
    /// <summary>Freezes so far.</summary>
    public int Freezes { get; private set; }

    /// <summary>Looks at the scene and feeds this frame's input.</summary>
    public void BeforeFrame()
    {
        var scene = _world.Scene;
        if (scene == null) return;
        if (_world.LoadCount != _sceneLoad)
        {
            _sceneLoad = _world.LoadCount;
            _panelSince = _startSince = _frozenUntil = -1f;
            _threatSeen = _targetSeen = _earlyDecided = default;
            _purchases = 0;
            _trip = null;
            ShoppingList.Clear();
            _ui = null;
            _player = null;
            _tutorial = null;
        }
        float time = _world.Time.Time;
        if (_holding && (time >= _releaseAt || time < _releasedAt))
        {
            _world.Input.SetPointer(_holdAt, false);
            _holding = false;
            _releasedAt = time;
        }
        if (!Component.Alive(_ui)) _ui = scene.FindFirst<InGameUI>(includeInactive: true);
        if (!Component.Alive(_player)) _player = scene.FindFirst<PlayerBehaviour>(includeInactive: true);
        if (!Component.Alive(_tutorial)) _tutorial = scene.FindFirst<TutorialManager>(includeInactive: true);
        var ui = _ui;
        var player = _player;
        if (ui == null || player == null || !ui.SceneObject.ActiveInHierarchy || !player.SceneObject.ActiveInHierarchy) return;
        float now = _world.Time.Time;

        if (ui.levelFinished)
        {
            PressPanelButton(ui, now);
            return;
        }
        if (!ui.levelStarted)
        {
            // The tap-to-start panel covers the screen; a short look first, like a player would.
            if (_startSince < 0) _startSince = now;
            else if (now - _startSince > 0.3f) Shop(ui, player, now);
            return;
        }
        if (player.isDead) return;
        Fight(scene, player);
    }

    /// <summary>What the bot bought or equipped on this level screen, in order ("power+1", "attack+1",
    /// "pack of 5", "equip Frost Jab").</summary>
    public List<string> ShoppingList { get; } = new();

    /// <summary>Buys what is worth buying, one trip at a time (<see cref="UpgradeShopper"/>), then taps to start.</summary>
    private void Shop(InGameUI ui, PlayerBehaviour player, float now)
    {
        if (_trip == null && _skill.BuysUpgrades && _purchases < MaxPurchasesPerVisit)
        {
            _trip = UpgradeShopper.Choose(ui, player, _skill);
            if (_trip != null) _purchases++;
        }
        if (_trip != null)
        {
            if (_trip.Step(_world)) return;
            if (_trip.Completed) ShoppingList.Add(_trip.What);
            _trip = null;
            _startSince = _world.Time.Time - 0.3f + ShoppingPauseSeconds;
            return;
        }
        Tap(new Vector2(_world.Input.ScreenWidth * 0.5f, _world.Input.ScreenHeight * 0.5f));
    }

    private void PressPanelButton(InGameUI ui, float now)
    {
        var button = Visible(ui.nextButton) ? ui.nextButton : Visible(ui.retryButton) ? ui.retryButton : null;
        if (button == null) { _panelSince = -1f; return; }
        if (_panelSince < 0) { _panelSince = now; return; }
        if (now - _panelSince < PanelPauseSeconds) return;
        var rect = button.GetComponent<UIRect>();
        if (rect != null) Tap(rect.ScreenCenter);
    }

    private static bool Visible(UIButton? button) =>
        button != null && button.IsAlive && button.SceneObject.ActiveInHierarchy && button.Interactable;

    private void Fight(Scene scene, PlayerBehaviour player)
    {
        // The tutorial's first lesson asks for a dash each way before anything comes.
        var tutorial = _tutorial is { SceneObject.ActiveInHierarchy: true } ? _tutorial : null;
        if (tutorial?.textExplain is { } hint && tutorial.handAnim is { ActiveInHierarchy: true })
        {
            if (hint.Text == TutorialManager.MoveRightText) { TapSide(right: true); return; }
            if (hint.Text == TutorialManager.MoveLeftText) { TapSide(right: false); return; }
        }
        if (!_skill.Fights) return;
        float now = _world.Time.Time;
        if (now < _frozenUntil) return;
        if (_skill.FreezesPerSecond > 0 && _dice.Chance(_skill.FreezesPerSecond * _world.Time.DeltaTime))
        {
            _frozenUntil = now + _skill.FreezeSeconds;
            Freezes++;
            return;
        }

        _enemies.Clear();
        scene.FindAll(_enemies);
        _enemies.RemoveAll(static e => e.isDead);
        _boxes.Clear();
        scene.FindAll(_boxes);
        _boxes.RemoveAll(static b => b.takedDamage >= 4);

        var p = player.Transform.Position;
        // A punch lands on whatever stands within the reach.
        float reach = player._attackRange - 0.1f;
        // A tap on a side with anything within this look-ahead punches instead of dashing.
        float lookAhead = player._attackRange * PlayerBehaviour.ReachLookAhead;
        bool idle = !player.isAttackActive;

        // A charged tornado is worth most with an enemy inside its reach.
        if (player.isUltiActive && !player.tornadoOpen && EnemyWithin(p, player._attackRange + 0.3f)
            && player.buttonUlti?.GetComponent<UIButton>() is { } ulti && Visible(ulti) && ulti.GetComponent<UIRect>() is { } ultiRect)
        {
            Tap(ultiRect.ScreenCenter);
            return;
        }

        var threat = Threat(p);
        // While the tornado spins every tap dashes: only a telegraphed smash is worth moving for.
        if (player.tornadoOpen && (threat == null || threat is TallStickBehaviour)) return;
        if (threat != null)
        {
            bool ready = Reacted(ref _threatSeen, ref _threatReadyAt, threat, now);
            bool threatRight = threat.Transform.Position.X > p.X;
            float dx = MathF.Abs(threat.Transform.Position.X - p.X);
            // A punch staggers the stick fighter and so breaks its swing.
            if (threat is TallStickBehaviour && dx <= reach)
            {
                if (idle && ready) Punch(threat, p);
                return;
            }
            if (!Blocked(p, !threatRight, lookAhead) && Room(p, !threatRight))
            {
                if (ready && !player.isDashing) TapSide(!threatRight);
                return;
            }
            // No way out: clear the other side as fast as possible.
            var other = Nearest(p, !threatRight);
            if (other != null && Distance(other, p) <= reach && idle && ready) Punch(other, p);
            return;
        }
        _threatSeen = default;

        // Punch the nearest enemy in reach; a box when no enemy is about to come.
        var nearest = Nearest(p, null);
        float nearestDx = nearest != null ? Distance(nearest, p) : float.MaxValue;
        if (nearest != null && nearestDx <= reach && PunchWorthIt(nearest))
        {
            if (idle && Reacted(ref _targetSeen, ref _targetReadyAt, nearest, now)) Punch(nearest, p);
            return;
        }
        PunchingBag? box = null;
        foreach (var b in _boxes)
            if (Distance(b, p) <= reach && (box == null || Distance(b, p) < Distance(box, p))) box = b;
        if (box != null && nearestDx > reach + 1.5f)
        {
            if (idle && Reacted(ref _targetSeen, ref _targetReadyAt, box, now)) TapSide(box.Transform.Position.X > p.X);
            return;
        }
        if (player.isDashing || !idle) return;

        // A heavy hitter that has just smashed stands still for a while: close in and punish it.
        foreach (var e in _enemies)
        {
            float dx = Distance(e, p);
            if (Recovering(e) && dx > lookAhead && dx < reach + 2.8f)
            {
                if (Reacted(ref _targetSeen, ref _targetReadyAt, e, now)) TapSide(e.Transform.Position.X > p.X);
                return;
            }
        }

        // An enemy walking in: now and then an impatient tap toward it comes too early and dashes into it.
        if (nearest != null && !_earlyDecided.Is(nearest) && nearestDx > lookAhead + 0.4f && nearestDx < lookAhead + 2.5f
            && !Recovering(nearest))
        {
            _earlyDecided = new Seen(nearest);
            if (_skill.EarlyChance > 0 && _dice.Chance(_skill.EarlyChance) && TapSide(nearest.Transform.Position.X > p.X, slip: true))
                return;
        }

        // Nothing to hit: pick up a waiting bonus when no enemy is close.
        if (nearestDx > lookAhead + 2.5f)
        {
            _pickups.Clear();
            scene.FindAll(_pickups);
            foreach (var pickup in _pickups)
            {
                if (pickup.IsCollected || pickup.SceneObject.Layer != GameLayers.Buff) continue;
                float dx = pickup.Transform.Position.X - p.X;
                if (MathF.Abs(dx) > player.sensBuff * 0.7f && MathF.Abs(dx) < 12f && !Blocked(p, dx > 0, lookAhead))
                {
                    TapSide(dx > 0);
                    return;
                }
            }
            // Drifted far along the lane with nothing around: dash back toward the middle.
            if (nearest == null && MathF.Abs(p.X) > 20f) TapSide(p.X < 0);
        }
    }

    /// <summary>Whether the bot has taken in <paramref name="stimulus"/>: the first time it is seen a reaction
    /// time is drawn, and the answer may come once that time has passed.</summary>
    private bool Reacted(ref Seen seen, ref float readyAt, Component stimulus, float now)
    {
        if (!seen.Is(stimulus))
        {
            seen = new Seen(stimulus);
            float spread = _skill.ReactionSpread;
            readyAt = now + MathF.Max(0f, _skill.ReactionSeconds + (spread > 0 ? _dice.Range(-spread, spread) : 0f));
        }
        return now >= readyAt;
    }

    /// <summary>A stimulus the bot has taken in: the component and the life of its object.</summary>
    private readonly record struct Seen(Component? Who, int Reuses)
    {
        public Seen(Component who) : this(who, who.SceneObject.Reuses) { }

        public bool Is(Component c) => ReferenceEquals(Who, c) && Reuses == c.SceneObject.Reuses;
    }

    /// <summary>A tap on the target's side: with the target in reach it punches.</summary>
    private void Punch(EnemyBehaviour target, Vector3 p) => TapSide(target.Transform.Position.X > p.X);

    /// <summary>The nearest living enemy, on one side (true = right) or either.</summary>
    private EnemyBehaviour? Nearest(Vector3 p, bool? right)
    {
        EnemyBehaviour? best = null;
        foreach (var e in _enemies)
        {
            float d = e.Transform.Position.X - p.X;
            if (right is bool r && (r ? d <= 0 : d > 0)) continue;
            if (best == null || MathF.Abs(d) < Distance(best, p)) best = e;
        }
        return best;
    }

    /// <summary>Whether a living enemy stands within <paramref name="range"/> along the lane.</summary>
    private bool EnemyWithin(Vector3 p, float range)
    {
        foreach (var e in _enemies)
            if (Distance(e, p) <= range) return true;
        return false;
    }

    /// <summary>Whether a tap on that side would punch something there rather than dash.</summary>
    private bool Blocked(Vector3 p, bool right, float lookAhead)
    {
        foreach (var e in _enemies)
            if (OnSide(e, p, right) && Distance(e, p) <= lookAhead + 0.4f) return true;
        foreach (var b in _boxes)
            if (OnSide(b, p, right) && Distance(b, p) <= lookAhead + 0.6f) return true;
        return false;
    }

    /// <summary>Whether a dash that way has room before the end of the lane.</summary>
    private static bool Room(Vector3 p, bool right) => (right ? PlayerBehaviour.LaneBound - p.X : p.X + PlayerBehaviour.LaneBound) > 1.5f;

    private static bool OnSide(Component c, Vector3 p, bool right) => right ? c.Transform.Position.X > p.X : c.Transform.Position.X <= p.X;
    private static float Distance(Component c, Vector3 p) => MathF.Abs(c.Transform.Position.X - p.X);

    /// <summary>The nearest attack that is winding up and would reach the player, or null.</summary>
    private EnemyBehaviour? Threat(Vector3 p)
    {
        EnemyBehaviour? threat = null;
        float best = float.MaxValue;
        foreach (var e in _enemies)
        {
            if (!WindingUp(e, p)) continue;
            float d = Distance(e, p);
            if (d < best) { best = d; threat = e; }
        }
        return threat;
    }

    private static bool WindingUp(EnemyBehaviour e, Vector3 p)
    {
        if (!e.isHoldingHammer) return false;
        float dx = MathF.Abs(e.Transform.Position.X - p.X);
        switch (e)
        {
            case BossEnemyBehaviour:
                // The leap lands on the marked zone.
                return e.particleZone is { IsPlaying: true } zone && MathF.Abs(zone.Transform.Position.X - p.X) < 2.6f;
            case HammerEnemyBehaviour:
                return dx < 4.2f && e.particleZone is { IsPlaying: true } && BeforeImpact(e, EnemyAnimations.HammerSmash, EnemyAnimations.SmashImpact);
            case TallStickBehaviour:
                return dx < 3.8f && BeforeImpact(e, EnemyAnimations.StickSwing, EnemyAnimations.SwingImpact);
            default:
                return false;
        }
    }

    /// <summary>The attack clip is still before its moment of impact (or has not begun yet).</summary>
    private static bool BeforeImpact(EnemyBehaviour e, string state, float impact)
    {
        var info = e.anim.GetLayerInfo(0);
        return info.StateName != state || info.StateTime < impact;
    }

    /// <summary>After its smash has landed, a hammer or boss enemy stands still for a while.</summary>
    private static bool Recovering(EnemyBehaviour e) => e.isHoldingHammer && e switch
    {
        BossEnemyBehaviour boss => boss.bossonGroundForTakeDamage && e.particleZone is not { IsPlaying: true },
        HammerEnemyBehaviour => e.particleZone is not { IsPlaying: true },
        _ => false,
    };

    /// <summary>A boss cannot be hurt before its first leap; punching it then only wastes the turn.</summary>
    private static bool PunchWorthIt(EnemyBehaviour e) => e is not BossEnemyBehaviour boss || boss.bossonGroundForTakeDamage;

    /// <summary>A fight tap on one half of the screen, held for the skill's hold time; now and then it lands on
    /// the other half. <paramref name="slip"/> marks a tap that is itself a mistake.</summary>
    private bool TapSide(bool right, bool slip = false)
    {
        if (!CanTap) return false;
        if (_skill.WrongSideChance > 0 && _dice.Chance(_skill.WrongSideChance))
        {
            right = !right;
            slip = true;
        }
        if (slip) Slips++;
        float w = _world.Input.ScreenWidth, h = _world.Input.ScreenHeight;
        var at = new Vector2(right ? w * 0.78f : w * 0.22f, h * 0.62f);
        if (_skill.HoldSeconds <= 0) return Tap(at);
        _world.Input.SetPointer(at, true);
        _holding = true;
        _holdAt = at;
        _releaseAt = _world.Time.Time + _skill.HoldSeconds;
        Taps++;
        return true;
    }

    private bool CanTap => !_holding && _world.Time.Time - _releasedAt >= _skill.TapGapSeconds - 1e-4f;

    /// <summary>A whole click (down and up within the next frame), as on a button.</summary>
    private bool Tap(Vector2 screen)
    {
        if (!CanTap) return false;
        _releasedAt = _world.Time.Time;
        _world.Input.Click(screen);
        Taps++;
        return true;
    }
}
