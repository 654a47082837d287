namespace Quirdelax.Rules;

/// <summary>
/// A pseudo-random generator whose sequence is fixed by its seed on every platform and .NET version
/// (System.Random promises no such thing): SplitMix64. Boards, definition orders and shuffles depend on
/// these exact sequences, so neither the state step nor the draws may change.
/// </summary>
public sealed class SeededRandom(ulong seed)
{
    private ulong state = seed;

    /// <summary>A generator seeded from a 32-bit value (its bits taken as unsigned).</summary>
    public SeededRandom(int seed) : this(unchecked((ulong)(uint)seed))
    {
    }

    public ulong NextUInt64()
    {
        unchecked
        {
            var z = state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }

    /// <summary>A value from 0 to <paramref name="maxExclusive"/> − 1, every value equally likely (the biased tail is drawn again).</summary>
    public int Next(int maxExclusive)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxExclusive);
        var bound = (uint)maxExclusive;
        var limit = uint.MaxValue - uint.MaxValue % bound;
        uint draw;
        do draw = (uint)(NextUInt64() >> 32);
        while (draw >= limit);
        return (int)(draw % bound);
    }

    /// <summary>
    /// A value from 0 to <paramref name="bound"/> − 1 as the remainder of one 64-bit draw: the board generator's
    /// draw (its bounds are small, so the bias is negligible), one draw per value.
    /// </summary>
    public int NextRemainder(int bound) => (int)(NextUInt64() % (ulong)bound);

    /// <summary>A value in [0, 1) from the top 53 bits of one draw.</summary>
    public double NextDouble() => (NextUInt64() >> 11) * (1.0 / (1UL << 53));
}
