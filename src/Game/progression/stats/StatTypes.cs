namespace Kavo.Stats;

/// <summary>The permanent stats of the shop; the member name is part of the saved key "Stat_" + name.</summary>
public enum StatTypes
{
    Attack = 0,
    Defence = 1,
    Income = 2,
}
