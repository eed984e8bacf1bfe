namespace Kavo.Stats;

/// <summary>
/// One permanent stat: its saved level and an effect that grows linearly from <see cref="baseValue"/> at
/// level 0 to <see cref="ceilValue"/> at <see cref="maxLevel"/> and stays there beyond it.
/// </summary>
public sealed class Stat(string name, string description, UISprite? icon, int maxLevel, float baseValue, float ceilValue, StatTypes statType)
{
    public StatTypes statType = statType;
    public float baseValue = baseValue;
    public float ceilValue = ceilValue;
    public float effectMagnitude;
    public int level;
    public int maxLevel = maxLevel;
    public string name = name;
    public string description = description;
    public UISprite? icon = icon;
    private int _id;

    public StatTypes StatType => statType;
    public int MaxLevel => maxLevel;
    public int Level => level;
    public string Name => name;
    public string Description => description;
    public UISprite? Icon => icon;
    public int ID => _id;
    public bool IsMaxedOut => level >= maxLevel;

    public void Assign(int id) => _id = id;

    public void Init() => Load();

    public float GetEffect() => effectMagnitude;

    /// <summary>The effect at the current level and at the next one.</summary>
    public void GetEffectValues(out float from, out float to)
    {
        from = EffectAt(level);
        to = EffectAt(level + 1);
    }

    public void Upgrade()
    {
        level++;
        effectMagnitude = EffectAt(level);
        Save();
    }

    /// <summary>The effect at <paramref name="atLevel"/>: level ÷ maximum, limited to 0 … 1, between base and ceiling.</summary>
    public float EffectAt(int atLevel)
    {
        float t = maxLevel > 0 ? Mathf.Clamp01((float)atLevel / maxLevel) : 1f;
        return baseValue + (ceilValue - baseValue) * t;
    }

    private void Save() => SaveLoadManager.SetStat(statType.ToString(), level);

    /// <summary>A negative stored level, which only a damaged save holds, reads as 0.</summary>
    private void Load()
    {
        level = Math.Max(0, SaveLoadManager.GetStat(statType.ToString()));
        effectMagnitude = EffectAt(level);
    }
}
