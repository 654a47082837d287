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

    [Theory]
    // since frame start, busy, due in (from the frame's start) → seconds to wait, for a window that waits for events
    [InlineData(0.001, false, null, 0.499)]   // nothing due: one wait up to the quiet frame
    [InlineData(0.001, false, 0.2, 0.199)]    // timed work due sooner: woken for it
    [InlineData(0.25, false, 0.2, 0)]         // due already: a frame now
    [InlineData(0.001, false, 3.0, 0.499)]    // due later than the quiet frame: that comes first
    [InlineData(0.001, true, 3.0, 0)]         // busy: at once, whatever is due
    public void An_idle_window_sleeps_until_the_first_of_its_quiet_frame_and_the_hosts_due_work(double since, bool busy, double? due, double expected)
    {
        var pacer = new FramePacer { IdleFrameInterval = 0.5, IdleStep = double.PositiveInfinity };
        Assert.Equal(expected, pacer.Wait(since, busy, false, due), 5);
    }
}
