namespace Kavo.Cards;

/// <summary>
/// One collectible card: its authored rarity, kinds of values and per-level values, and the player's
/// progress with it (copies held toward the next level, level reached, 0-based). Two cards are equal when
/// they have the same id.
/// </summary>
public sealed class Card(string name, string description, CardRarity rarity, CardStatType statType, List<float> damage,
    List<float> defence, List<float> effect, float duration, float coolDown, CardArt icon)
{
    /// <summary>The element of the saved card list: {"id":…,"count":…,"level":…}.</summary>
    public struct SaveUnit
    {
        public int id;
        public int count;
        public int level;

        public SaveUnit(int id, int count, int level)
        {
            this.id = id;
            this.count = count;
            this.level = level;
        }

        public readonly void Deconstruct(out int count, out int level)
        {
            count = this.count;
            level = this.level;
        }
    }

    private int _id;
    private readonly CardRarity _rarity = rarity;
    private readonly CardStatType _statType = statType;
    private readonly string _name = name;
    private readonly string _description = description;
    private readonly List<float> _damage = damage;
    private readonly List<float> _defence = defence;
    private readonly List<float> _effect = effect;
    private readonly float _duration = duration;
    private readonly float _coolDown = coolDown;
    private readonly CardArt _icon = icon;
    private int _level;
    private int _cardCount;

    /// <summary>A copy of <paramref name="card"/>, progress included; it starts out of any slot.</summary>
    public Card(Card card) : this(card, card._damage, card._defence, card._effect, card._duration, card._coolDown) { }

    /// <summary>A copy of <paramref name="card"/> with other values.</summary>
    public Card(Card card, List<float> damage, List<float> defence, List<float> effect, float duration, float coolDown)
        : this(card._name, card._description, card._rarity, card._statType, damage, defence, effect, duration, coolDown, card._icon)
    {
        _id = card._id;
        _level = card._level;
        _cardCount = card._cardCount;
        NeededCopies = card.NeededCopies;
        Action = card.Action;
    }

    public int ID => _id;
    /// <summary>What the card does in the fight while equipped (authored).</summary>
    public CardAction Action { get; init; }
    public CardRarity Rarity => _rarity;
    public CardStatType StatType => _statType;
    public string Name => _name;
    public string Description => _description;
    public float Duration => _duration;
    public float CoolDown => _coolDown;
    public CardArt Icon => _icon;
    public int Level => _level;
    public int CardCount => _cardCount;
    public float Damage => AtLevel(_damage);
    public float Defence => AtLevel(_defence);
    public float Effect => AtLevel(_effect);

    /// <summary>Set while the card sits in an equip slot.</summary>
    public bool IsEquipped { get; set; }

    /// <summary>The needed-copies table the level rule reads; the collection hands over its own.</summary>
    public IReadOnlyList<SerializedArray<int>> NeededCopies { get; set; } = CardLevelTable.BuiltIn;

    /// <summary>The player never got a copy.</summary>
    public bool IsLocked => _level == 0 && _cardCount == 0;

    public bool IsMaxedOut => CardLevelTable.IsMaxedOut(NeededCopies, _rarity, _level);

    /// <summary>Copies needed for the next level (the last step's count once maxed out).</summary>
    public int NeededCount => CardLevelTable.Needed(NeededCopies, _rarity, _level);

    public bool IsReadyToUpgrade => NeededCount != 0 && _cardCount >= NeededCount;

    /// <summary>The database gives each card its index as its id.</summary>
    internal void AssignId(int id) => _id = id;

    public Card Clone() => new(this);

    /// <summary>Adds copies; the count stops at int.MaxValue rather than wrapping below zero.</summary>
    public void AddCard(int amount) => _cardCount = (int)Math.Clamp((long)_cardCount + amount, 0, int.MaxValue);

    /// <summary>Trades the needed copies for one level; nothing when maxed out or short of copies.</summary>
    public void LevelUp()
    {
        if (IsMaxedOut) return;
        int needed = NeededCount;
        if (needed == 0 || _cardCount < needed) return;
        _cardCount -= needed;
        _level++;
    }

    public SaveUnit GetSaveUnit() => new(_id, _cardCount, _level);

    /// <summary>Takes copies and level from a saved record (none: a fresh card). Numbers only a damaged save
    /// holds are brought into range: a negative one reads as 0, a level beyond the card's highest as the
    /// highest (so the level shown, one more, never wraps).</summary>
    public void Load(SaveUnit? unit = null)
    {
        var (count, level) = unit ?? new SaveUnit(_id, 0, 0);
        _cardCount = Math.Max(0, count);
        _level = Math.Clamp(level, 0, CardLevelTable.MaxLevel(NeededCopies, _rarity));
    }

    /// <summary>The value of one kind at <paramref name="level"/> (per-level lists hold their last entry beyond
    /// their end); null for a kind that has no number (<see cref="CardStatType.count"/>).</summary>
    public float? ValueAt(CardStatType kind, int level) => kind switch
    {
        CardStatType.damage => AtLevel(_damage, level),
        CardStatType.defence => AtLevel(_defence, level),
        CardStatType.duration => _duration,
        CardStatType.coolDown => _coolDown,
        CardStatType.effect => AtLevel(_effect, level),
        _ => null,
    };

    private float AtLevel(List<float> values) => AtLevel(values, _level);

    private static float AtLevel(List<float> values, int level) => values.Count == 0 ? 0f : values[Math.Clamp(level, 0, values.Count - 1)];

    public static bool operator ==(Card? a, Card? b) => a is null ? b is null : b is not null && a._id == b._id;
    public static bool operator !=(Card? a, Card? b) => !(a == b);
    public override bool Equals(object? obj) => obj is Card c && c._id == _id;
    public override int GetHashCode() => _id;
    public override string ToString() => $"Card {_id} {_name} (level {_level + 1}, {_cardCount} copies)";
}
