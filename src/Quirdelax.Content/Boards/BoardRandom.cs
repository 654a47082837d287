namespace Quirdelax.Content.Boards;

/// <summary>
/// The generator's pseudo-random source: SplitMix64, so a seed gives the same boards on every platform and
/// .NET version (System.Random's seeded sequence carries no such promise).
/// </summary>
internal sealed class BoardRandom(ulong seed)
{
    private ulong state = seed;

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

    /// <summary>A value from 0 to <paramref name="bound"/> − 1 (bounds are small, so the modulo bias is negligible).</summary>
    public int Next(int bound) => (int)(NextUInt64() % (ulong)bound);

    /// <summary>A value in [0, 1).</summary>
    public double NextDouble() => (NextUInt64() >> 11) * (1.0 / (1UL << 53));
}
