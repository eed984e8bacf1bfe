namespace LaneBrawler.Engine;

/// <summary>
/// The game's one random source: a PCG-XSH-RR 32-bit generator of our own, so that a seed replays the same
/// numbers on every machine and .NET version (System.Random promises no such thing).
/// </summary>
public sealed class SeededRandom
{
    private const ulong Multiplier = 6364136223846793005UL;
    private ulong _state;
    private ulong _increment;

    public SeededRandom(ulong seed) => Reseed(seed);

    public ulong Seed { get; private set; }

    public void Reseed(ulong seed)
    {
        Seed = seed;
        _state = 0;
        _increment = (seed << 1) | 1UL;
        NextUInt();
        _state += seed ^ 0x853C49E6748FEA9BUL;
        NextUInt();
    }

    /// <summary>The generator's whole state (with <see cref="Seed"/>), for a replay to start where a run stood.</summary>
    public (ulong state, ulong increment) State => (_state, _increment);

    /// <summary>Puts the generator back to a state read from <see cref="State"/>.</summary>
    public void Restore(ulong seed, ulong state, ulong increment)
    {
        Seed = seed;
        _state = state;
        _increment = increment | 1UL;
    }

    public uint NextUInt()
    {
        ulong old = _state;
        _state = old * Multiplier + _increment;
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rot = (int)(old >> 59);
        return (xorShifted >> rot) | (xorShifted << ((-rot) & 31));
    }

    /// <summary>A float in [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>A float in [min, max] (both ends reachable up to rounding).</summary>
    public float Range(float min, float max) => min + (max - min) * ((NextUInt() >> 8) * (1f / 16777215f));

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        uint span = (uint)(maxExclusive - min);
        // Rejection sampling keeps every value equally likely.
        uint limit = uint.MaxValue - uint.MaxValue % span;
        uint v;
        do v = NextUInt(); while (v >= limit);
        return min + (int)(v % span);
    }

    public bool Chance(float probability) => NextFloat() < probability;
}
