/*
 * Pins exact outputs of StableHash and SeededRandom. The raw 64-bit sequence is fixed first, then
 * the remainders, doubles and bounded draws taken from a seed, and last a count of how evenly
 * bounded draws spread.
 */
namespace Quirdelax.Rules.Tests;

/// <summary>Boards, definition orders and shuffles are stored or shared by seed: these sequences must never change.</summary>
public class RandomAndHashTests
{
    /// <summary>
    /// The hash is a signed int, so constants above int.MaxValue need unchecked to keep their bits.
    /// The ñ row, two bytes in UTF-8, tells hashing by bytes from hashing by chars.
    /// </summary>
    [Theory]
    [InlineData("", unchecked((int)0x811C9DC5))]
    [InlineData("a", unchecked((int)0xE40C292C))]
    [InlineData("foobar", unchecked((int)0xBF9CF968))]
    [InlineData("ñ", unchecked((int)0x069DC2F9))]
    public void Stable_hash_is_fnv1a_over_utf8(string text, int expected)
    {
        Assert.Equal(expected, StableHash.Of(text));
    }

    [Theory]
    [InlineData("", 0xCBF29CE484222325UL)]
    [InlineData("a", 0xAF63DC4C8601EC8CUL)]
    [InlineData("foobar", 0x85944171F73967E8UL)]
    public void Stable_64_bit_hash_is_fnv1a_over_utf8(string text, ulong expected)
    {
        Assert.Equal(expected, StableHash.Of64(text));
    }

    [Fact]
    public void The_raw_sequence_is_splitmix64()
    {
        var random = new SeededRandom(7UL);
        Assert.Equal([0x63CBE1E459320DD7UL, 0x044C3CD7F43C661CUL, 0xE6984080BAB12A02UL],
            [random.NextUInt64(), random.NextUInt64(), random.NextUInt64()]);
    }

    [Fact]
    public void The_board_draws_are_pinned()
    {
        var remainders = new SeededRandom(7UL);
        // The first three are the raw values for seed 7, pinned in the splitmix64 test, modulo 10:
        // 7, 4 and 6.
        Assert.Equal([7, 4, 6, 3, 4, 5, 8, 2], Enumerable.Range(0, 8).Select(_ => remainders.NextRemainder(10)));
        var doubles = new SeededRandom(12345UL);
        Assert.Equal(0.1330796686614273, doubles.NextDouble(), 15);
        Assert.Equal(0.20481663336165912, doubles.NextDouble(), 15);
    }

    [Theory]
    [InlineData(9, 7, new[] { 0, 4, 2, 5, 3, 5, 1, 0, 1, 6 })]
    [InlineData(-5, 100, new[] { 81, 61, 68, 34, 22 })] // a negative seed counts as its unsigned bits
    public void Bounded_draws_are_pinned(int seed, int bound, int[] expected)
    {
        var random = new SeededRandom(seed);
        // The expected values only set how many draws are made; each is replaced by the next draw.
        Assert.Equal(expected, expected.Select(_ => random.Next(bound)));
    }

    [Fact]
    public void Bounded_draws_stay_in_range_and_cover_it()
    {
        var random = new SeededRandom(9);
        var seen = new int[7];
        for (var i = 0; i < 7000; i++) seen[random.Next(7)]++;
        // 7000 draws over 7 values average 1000 each, and the fixed seed makes the counts the same
        // on every run. A draw outside 0 to 6 would already have thrown at the array index.
        Assert.All(seen, count => Assert.InRange(count, 850, 1150));
    }
}
