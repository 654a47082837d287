using Quirdelax.Desktop.Window;

namespace Quirdelax.Desktop.Tests.Window;

public class FramePacerTests
{
    [Theory]
    // since frame start, busy, input, cap → seconds to wait (0 = draw now)
    [InlineData(0.001, true, false, 0, 0)]          // busy and uncapped: at once
    [InlineData(0.001, false, true, 0, 0)]          // input wakes an idle window at once
    [InlineData(0.001, false, false, 0, 0.01)]      // idle: a short sleep, then poll again
    [InlineData(0.495, false, false, 0, 0.005)]     // idle: never sleeps past the quiet frame
    [InlineData(0.5, false, false, 0, 0)]           // idle long enough: a quiet frame
    [InlineData(0.004, true, false, 60, 0.0126667)] // capped at 60: waits out the frame's share
    [InlineData(0.004, false, true, 60, 0.0126667)] // the cap holds for input too
    [InlineData(0.02, true, false, 60, 0)]          // capped, but the frame took longer than its share
    public void Waits_only_while_nothing_needs_a_frame(double since, bool busy, bool input, int cap, double expected)
    {
        var pacer = new FramePacer { BusyFrameCap = cap, IdleFrameInterval = 0.5, IdleStep = 0.01 };
        Assert.Equal(expected, pacer.Wait(since, busy, input), 5);
    }
}
