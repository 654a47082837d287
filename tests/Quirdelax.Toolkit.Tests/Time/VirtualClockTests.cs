/*
 * Checks that VirtualClock sums its steps, refuses negative, NaN and infinite ones without moving,
 * and allows for rounding in HasReached.
 */
using Quirdelax.Toolkit.Time;

namespace Quirdelax.Toolkit.Tests.Time;

public class VirtualClockTests
{
    [Fact]
    public void Advancing_adds_to_now_and_sets_the_frame_delta()
    {
        var clock = new VirtualClock();

        clock.Advance(0.25);
        clock.Advance(0);
        clock.Advance(1.5);

        // These values are exact in binary, so no tolerance is needed.
        Assert.Equal(1.75, clock.Now);
        Assert.Equal(1.5, clock.FrameDelta);
    }

    [Theory]
    [InlineData(-0.001)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void Time_never_goes_back_or_jumps_to_infinity(double seconds)
    {
        var clock = new VirtualClock();
        clock.Advance(1);

        Assert.Throws<ArgumentOutOfRangeException>(() => clock.Advance(seconds));
        Assert.Equal(1, clock.Now);
    }

    [Fact]
    public void Sixty_frames_of_a_sixtieth_reach_one_second()
    {
        var clock = new VirtualClock();
        for (var i = 0; i < 60; i++) clock.Advance(1.0 / 60);

        // Sixty rounded additions need not give exactly 1, yet the slack must stay below 0.0001.
        Assert.True(clock.HasReached(1));
        Assert.False(clock.HasReached(1.0001));
    }
}
