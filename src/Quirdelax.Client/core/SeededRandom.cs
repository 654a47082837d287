namespace Quirdelax.Client.Core;

/// <summary>
/// A small pseudo-random generator whose sequence is fixed by its seed on every platform and .NET version
/// (System.Random promises no such thing). SplitMix64 for the state; bounded draws reject the biased tail
/// so every value below the bound is equally likely.
/// </summary>
public sealed class SeededRandom
{
    private ulong state;

    public SeededRandom(int seed) => state = unchecked((ulong)(uint)seed);

    private ulong NextUInt64()
    {
        unchecked
        {
            var z = state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }

    /// <summary>A value from 0 to <paramref name="maxExclusive"/> − 1.</summary>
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
}
