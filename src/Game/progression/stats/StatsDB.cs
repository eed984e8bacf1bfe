namespace Kavo.Stats;

/// <summary>The stats database: one entry per stat type.</summary>
public sealed class StatsDB
{
    public List<Stat> stats = new();

    public Stat? GetStat(StatTypes statType) => stats.Find(s => s.statType == statType);
}
