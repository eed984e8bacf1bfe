namespace Kavo.Cards;

/// <summary>
/// The equipped cards at work in the fight. Each kind of card counts once, however many slots hold it. The
/// passive values reach the hero's numbers through <see cref="HeroNumbers"/>; this component runs the rest
/// while the fight is on: a card with a cool-down fires on its own when its moment comes (an enemy in reach,
/// or the hero hurt for a heal), a card with a duration runs it and shows it running, and every firing
/// flashes the card on the fight's card row, plays its own look and sound.
/// </summary>
public sealed class CardEffects : Component
{
    /// <summary>How long a card's name flashes on the row after it fires.</summary>
    public const float FlashSeconds = 1.2f;
    /// <summary>Seconds between two blasts of a running blast card.</summary>
    public const float BlastInterval = 1f;
    /// <summary>Beyond the punch's reach, how far an enemy may stand and still count as in reach of a card.</summary>
    public const float ReachMargin = 0.5f;

    /// <summary>One equipped kind of card and its timers.</summary>
    public sealed class Slot
    {
        public Slot(Card card) => Card = card;

        public Card Card { get; }
        /// <summary>Seconds until the card may fire again (cards with a cool-down).</summary>
        public float CoolDownLeft;
        /// <summary>Seconds its running effect still lasts; 0 when none runs.</summary>
        public float DurationLeft;
        /// <summary>Seconds its name still flashes on the row.</summary>
        public float FlashLeft;
        /// <summary>Times it fired in this level.</summary>
        public int Fired;
        internal float NextBlast;

        /// <summary>0 … 1: how far the cool-down has come (1 = ready); 1 for a card without one.</summary>
        public float CoolDownProgress => Card.CoolDown > 0f ? 1f - Math.Clamp(CoolDownLeft / Card.CoolDown, 0f, 1f) : 1f;
        /// <summary>0 … 1: the share of the running effect still to come; 0 when none runs.</summary>
        public float DurationShare => Card.Duration > 0f ? Math.Clamp(DurationLeft / Card.Duration, 0f, 1f) : 0f;
    }

    private sealed class Chill
    {
        public EnemyBehaviour Enemy = null!;
        public float NormalSpeed;
        public float Left;
    }

    // ---- authored ----
    /// <summary>How the effects look and sound; nothing shows without it, the effects still act.</summary>
    public ICardLooks? looks;

    // ---- code ----
    /// <summary>The equipped kinds in slot order.</summary>
    public readonly List<Slot> Slots = new();

    private PlayerBehaviour? _player;
    private AudioManager? _audio;
    private CardsHandler? _cards;
    private bool _dirty = true;
    private bool _fightBegun;
    private readonly List<EnemyBehaviour> _enemies = new();
    private EnemyBehaviour? _nearestInReach;
    private bool _nearestKnown;
    private readonly List<EnemyBehaviour> _struck = new();
    private readonly List<Chill> _chills = new();
    private readonly Stack<Chill> _spareChills = new();

    protected override void Start()
    {
        _player = FindFirst<PlayerBehaviour>();
        _audio = Scene.Level.Audio;
        _cards = CardsHandler.GetInstance();
        _cards?.OnCardChanged.Add(MarkDirty);
        if (_player != null)
        {
            _player.TookHit += OnHeroHit;
            _player.PunchLanded += OnPunchLanded;
        }
    }

    protected override void OnDestroy()
    {
        if (_player != null)
        {
            _player.TookHit -= OnHeroHit;
            _player.PunchLanded -= OnPunchLanded;
        }
    }

    private void MarkDirty() => _dirty = true;

    /// <summary>The fight is on: started, not finished, the hero alive.</summary>
    private bool Fighting => Scene.Level.Flow.Running && Alive(_player) && !_player!.isDead;

    protected override void Update()
    {
        if (_dirty && !_fightBegun) Rebuild();
        if (!Fighting)
        {
            if (_fightBegun) EndTimedEffects();
            return;
        }
        if (!_fightBegun) BeginFight();
        float dt = Time.DeltaTime;
        _nearestKnown = false;
        for (int i = 0; i < Slots.Count; i++) Tick(Slots[i], dt);
        _nearestKnown = false;
        TickChills(dt);
        ApplyTimedNumbers();
    }

    /// <summary>The slots' cards as they are now, each kind once.</summary>
    private void Rebuild()
    {
        _dirty = false;
        Slots.Clear();
        var slots = _cards?.equipSlots;
        if (slots == null) return;
        foreach (var slot in slots)
        {
            var card = slot.Card;
            if (card is null || Slots.Exists(s => s.Card == card)) continue;
            Slots.Add(new Slot(card) { CoolDownLeft = card.CoolDown });
        }
    }

    /// <summary>The first fighting frame: the cards that run from the fight's start begin.</summary>
    private void BeginFight()
    {
        _fightBegun = true;
        if (_dirty) Rebuild();
        foreach (var s in Slots)
            if (s.Card.Action is CardAction.Luck or CardAction.GoldRush) Fire(s);
    }

    private void Tick(Slot s, float dt)
    {
        if (s.FlashLeft > 0f) s.FlashLeft -= dt;
        if (s.DurationLeft > 0f)
        {
            s.DurationLeft -= dt;
            if (s.Card.Action == CardAction.Blasts && s.DurationLeft > 0f)
            {
                s.NextBlast -= dt;
                if (s.NextBlast <= 0f)
                {
                    s.NextBlast += BlastInterval;
                    Blast(s.Card);
                }
            }
            if (s.DurationLeft <= 0f) Ended(s);
        }
        if (!CardRules.FiresOnCoolDown(s.Card)) return;
        if (s.CoolDownLeft > 0f) s.CoolDownLeft -= dt;
        if (s.CoolDownLeft > 0f || s.DurationLeft > 0f || !Ready(s.Card)) return;
        s.CoolDownLeft = s.Card.CoolDown;
        Fire(s);
    }

    /// <summary>Whether a ready card's moment has come: the hero hurt for a heal, an enemy in reach for the rest.</summary>
    private bool Ready(Card card) => card.Action == CardAction.Heal
        ? _player!.pHp is HpBehaviour hp && hp.totalHp < hp._maxHpValue
        : NearestInReach() != null;

    private float Reach => (_player?._attackRange ?? 0f) + ReachMargin;

    /// <summary>Fires a card now: its effect, its look and sound, and the flash of its name.</summary>
    private void Fire(Slot s)
    {
        var card = s.Card;
        var hero = _player!.Transform.Position;
        s.Fired++;
        s.FlashLeft = FlashSeconds;
        _audio?.Play(AudioNames.Card(card.Action));
        switch (card.Action)
        {
            case CardAction.Heal:
                if (_player.pHp is HpBehaviour hp)
                {
                    float healed = hp.Heal(card.Effect);
                    looks?.Heal(hero, healed);
                }
                break;
            case CardAction.Strike:
                if (NearestInReach() is { } target)
                {
                    Hit(target, card.Damage);
                    looks?.Strike(Chest(target));
                }
                break;
            case CardAction.Chain:
                ChainFrom(hero, card);
                break;
            case CardAction.Comet:
                if (NearestInReach() is { } centre)
                {
                    var at = centre.Transform.Position;
                    looks?.Comet(at, card.Effect);
                    HitAround(at, card.Effect, card.Damage);
                }
                break;
            case CardAction.Blasts:
                s.DurationLeft = card.Duration;
                s.NextBlast = 0f;
                Blast(card);
                s.NextBlast = BlastInterval;
                break;
            case CardAction.Brace:
            case CardAction.Aegis:
                s.DurationLeft = card.Duration;
                looks?.Guard(hero, true);
                break;
            case CardAction.Luck:
            case CardAction.GoldRush:
                s.DurationLeft = card.Duration;
                looks?.Luck(true);
                break;
        }
    }

    private void Ended(Slot s)
    {
        s.DurationLeft = 0f;
        switch (s.Card.Action)
        {
            case CardAction.Brace:
            case CardAction.Aegis:
                if (Alive(_player)) looks?.Guard(_player!.Transform.Position, false);
                break;
            case CardAction.Luck:
            case CardAction.GoldRush:
                if (!AnyRunning(CardAction.Luck) && !AnyRunning(CardAction.GoldRush)) looks?.Luck(false);
                break;
        }
    }

    private bool AnyRunning(CardAction action)
    {
        foreach (var s in Slots)
            if (s.Card.Action == action && s.DurationLeft > 0f) return true;
        return false;
    }

    /// <summary>The level has ended (or the hero fell): running effects stop, chilled enemies thaw.</summary>
    private void EndTimedEffects()
    {
        foreach (var s in Slots)
            if (s.DurationLeft > 0f) Ended(s);
        while (_chills.Count > 0) Thaw(_chills.Count - 1);
        ApplyTimedNumbers();
    }

    /// <summary>The running effects' share in the hero's numbers: the strongest guard running (guards do not
    /// add up), and the coin factors of the coin cards running.</summary>
    private void ApplyTimedNumbers()
    {
        if (!Alive(_player)) return;
        float guard = 0f, coins = 1f;
        foreach (var s in Slots)
        {
            if (s.DurationLeft <= 0f) continue;
            switch (s.Card.Action)
            {
                case CardAction.Brace:
                case CardAction.Aegis:
                    guard = Math.Max(guard, CardRules.Share(s.Card.Defence));
                    break;
                case CardAction.Luck:
                    coins *= 1f + Math.Max(0f, s.Card.Effect) / 100f;
                    break;
                case CardAction.GoldRush:
                    coins *= Math.Max(1f, s.Card.Effect);
                    break;
            }
        }
        _player!.Numbers.TimedDefenceShare = guard;
        _player.Numbers.TimedCoinFactor = coins;
    }

    // ---- answers to the fight ----

    /// <summary>A landed enemy hit: the guards rise, a raised burning guard burns the striker.</summary>
    private void OnHeroHit(SceneObject? striker)
    {
        if (!Fighting) return;
        foreach (var s in Slots)
        {
            var action = s.Card.Action;
            if (action is not (CardAction.Brace or CardAction.Aegis)) continue;
            if (action == CardAction.Aegis && s.DurationLeft > 0f && striker != null && striker.IsAlive
                && striker.GetComponentInParent<EnemyBehaviour>() is { isDead: false } enemy)
            {
                Hit(enemy, s.Card.Effect);
                looks?.Burn(Chest(enemy));
                s.FlashLeft = FlashSeconds;
            }
            if (s.DurationLeft <= 0f) Fire(s);
        }
        ApplyTimedNumbers();
    }

    /// <summary>A punch landed: a frost card chills the enemy it hit.</summary>
    private void OnPunchLanded(IEnemy target)
    {
        if (!Fighting || target is not EnemyBehaviour { isDead: false } enemy) return;
        foreach (var s in Slots)
        {
            if (s.Card.Action != CardAction.Frost) continue;
            ChillEnemy(enemy, s.Card);
            s.FlashLeft = FlashSeconds;
            s.Fired++;
            _audio?.Play(AudioNames.Card(CardAction.Frost));
        }
    }

    private void ChillEnemy(EnemyBehaviour enemy, Card card)
    {
        float slower = Math.Clamp(card.Effect / 100f, 0f, 0.9f);
        foreach (var c in _chills)
        {
            if (c.Enemy != enemy) continue;
            c.Left = card.Duration;
            enemy.moveSpeed = c.NormalSpeed * (1f - slower);
            return;
        }
        var chill = _spareChills.Count > 0 ? _spareChills.Pop() : new Chill();
        chill.Enemy = enemy;
        chill.NormalSpeed = enemy.moveSpeed;
        chill.Left = card.Duration;
        enemy.moveSpeed = chill.NormalSpeed * (1f - slower);
        _chills.Add(chill);
        looks?.Frost(enemy, true);
    }

    private void TickChills(float dt)
    {
        for (int i = _chills.Count - 1; i >= 0; i--)
        {
            var c = _chills[i];
            c.Left -= dt;
            if (c.Left <= 0f || !c.Enemy.IsAlive || c.Enemy.isDead) Thaw(i);
        }
    }

    private void Thaw(int index)
    {
        var c = _chills[index];
        _chills.RemoveAt(index);
        if (c.Enemy.IsAlive)
        {
            c.Enemy.moveSpeed = c.NormalSpeed;
            looks?.Frost(c.Enemy, false);
        }
        c.Enemy = null!;
        _spareChills.Push(c);
    }

    /// <summary>Whether <paramref name="enemy"/> is chilled now.</summary>
    public bool IsChilled(EnemyBehaviour enemy)
    {
        foreach (var c in _chills)
            if (c.Enemy == enemy) return true;
        return false;
    }

    // ---- blows ----

    private void ChainFrom(Vector3 hero, Card card)
    {
        var first = NearestInReach();
        if (first == null) return;
        looks?.Spark(hero + Vector3.UnitY, Chest(first));
        var from = first;
        int jumps = (int)MathF.Round(card.Effect);
        // The spark jumps on to the nearest enemy it has not struck yet, up to its jumps.
        _enemies.Clear();
        Scene.FindAll(_enemies);
        Hit(first, card.Damage);
        _struck.Clear();
        _struck.Add(first);
        for (int j = 0; j < jumps; j++)
        {
            EnemyBehaviour? next = null;
            float best = float.MaxValue;
            foreach (var e in _enemies)
            {
                if (e.isDead || _struck.Contains(e) || !Damageable(e)) continue;
                float d = Vector3.DistanceSquared(e.Transform.Position, from.Transform.Position);
                if (d < best) { best = d; next = e; }
            }
            if (next == null) break;
            looks?.Spark(Chest(from), Chest(next));
            Hit(next, card.Damage);
            _struck.Add(next);
            from = next;
        }
        _struck.Clear();
    }

    private void Blast(Card card)
    {
        if (!Alive(_player)) return;
        var hero = _player!.Transform.Position;
        looks?.Blast(hero, card.Effect);
        HitAround(hero, card.Effect, card.Damage);
    }

    private void HitAround(Vector3 at, float radius, float damage)
    {
        _enemies.Clear();
        Scene.FindAll(_enemies);
        foreach (var e in _enemies)
            if (!e.isDead && Damageable(e) && MathF.Abs(e.Transform.Position.X - at.X) <= radius) Hit(e, damage);
    }

    /// <summary>A card's blow: damage without a combo count, as the tornado's touch.</summary>
    private void Hit(EnemyBehaviour enemy, float damage)
    {
        _nearestKnown = false;
        enemy.TakeDamageTornado(damage, enemy.Transform.Position, enemy.Transform.Position.X >= 0f ? hitType.rightPush : hitType.leftPush);
    }

    private static bool Damageable(EnemyBehaviour e) => e.Transform.Position.X < EnemyBehaviour.DamageableXLimit;

    /// <summary>The living enemy nearest to the hero within the cards' reach. The ready cards of one frame all
    /// ask it, so the answer is kept until a blow lands (which may fell or push an enemy) or the frame's
    /// cards are done.</summary>
    private EnemyBehaviour? NearestInReach()
    {
        if (!_nearestKnown)
        {
            _nearestInReach = Nearest(_player!.Transform.Position, Reach);
            _nearestKnown = true;
        }
        return _nearestInReach;
    }

    /// <summary>The living enemy nearest to <paramref name="at"/> along the lane within <paramref name="reach"/>.</summary>
    private EnemyBehaviour? Nearest(Vector3 at, float reach)
    {
        EnemyBehaviour? nearest = null;
        float best = reach;
        foreach (var e in Scene.All<EnemyBehaviour>())
        {
            if (e.isDead || !e.SceneObject.ActiveInHierarchy || !Damageable(e)) continue;
            float d = MathF.Abs(e.Transform.Position.X - at.X);
            if (d <= best) { best = d; nearest = e; }
        }
        return nearest;
    }

    private static Vector3 Chest(EnemyBehaviour e) => e.Transform.Position + Vector3.UnitY * 1.2f;
}
