using Quirdelax.Client.Definitions.Results;

namespace Quirdelax.Client.Tests.Definitions.Results;

/// <summary>The replay's clock reads as the round's did: its seconds and those bought, less the time run and each wrong word's five.</summary>
public sealed class GhostReplayClockTests
{
    private static RoundEvent E(double at, string kind, string? word = null) => new() { At = at, Kind = kind, Word = word };

    public static TheoryData<string, RoundEvent[], int, double, int[]> Rounds => new()
    {
        // name, answers, seconds left at the end, how long it ran, the clock at 0, 10 and 20 s and at the end
        { "run out with a wrong word", [E(4, "found", "cat"), E(12, "wrong", "dog")], 0, 145, [150, 140, 125, 0] },
        { "every word found early", [E(3, "found", "cat"), E(9.5, "found", "dog")], 141, 9.5, [150, 141, 141, 141] },
        // Twenty seconds at least were bought for an answer at 170 s; the clock ran out with it.
        { "seconds bought", [E(170, "found", "cat")], 0, 170, [170, 160, 150, 0] },
        { "answers out of order and of no known kind are read in order or left out", [E(9, "skip"), E(2, "found", "cat"), E(5, "guess")], 0, 150, [150, 140, 130, 0] },
    };

    [Theory]
    [MemberData(nameof(Rounds))]
    public void The_clock_counts_as_in_the_round(string name, RoundEvent[] events, int left, double duration, int[] clocks)
    {
        var replay = new GhostReplay(events, left);
        Assert.Equal(duration, replay.Duration, 3);
        var readings = new List<int> { replay.Clock };
        replay.Advance(10);
        readings.Add(replay.Clock);
        replay.Advance(10);
        readings.Add(replay.Clock);
        replay.Advance(1000);
        readings.Add(replay.Clock);
        Assert.True(clocks.SequenceEqual(readings), $"{name}: {string.Join(", ", readings)}");
        Assert.True(replay.AtEnd);
    }

    [Fact]
    public void Moving_on_hands_back_each_answer_once_in_order_and_a_rewind_starts_over()
    {
        var replay = new GhostReplay([E(2, "found", "cat"), E(2, "skip"), E(7, "wrong", "dog")], 0);
        Assert.Empty(replay.Advance(1.9));
        Assert.Equal(["found", "skip"], replay.Advance(0.1).Select(e => e.Kind));
        Assert.Empty(replay.Advance(4.9));
        Assert.Equal(["wrong"], replay.Advance(0.2).Select(e => e.Kind));
        replay.Rewind();
        Assert.Equal(3, replay.Advance(10).Count);
    }
}
