namespace Kavo.Stats;

/// <summary>The stats database: one entry per stat type.</summary>
public sealed class StatsDB
{
    public List<Stat> stats = new();

    /// <summary>The first entry of the type, or none. A plain loop: the hero's numbers read it on every buff.</summary>
    public Stat? GetStat(StatTypes statType)
    {
        foreach (var s in stats)
            if (s.statType == statType) return s;
        return null;
    }
}
