/*
 * Pins down the round clock second by second on a virtual clock that moves only when a test
 * advances it. Each test puts a timer on the screen through OnScreen, starts it, and reads its
 * value, text, colour and number of time-outs at chosen moments. Starting takes one second off at
 * once; after that a tick comes every full second, and the tick after zero ends the round. Most
 * start values are therefore one higher than the first value a test wants to see.
 */
using Quirdelax.Client.Tests.Support;
using RoundTimer = Quirdelax.Client.Definitions.Timer;

namespace Quirdelax.Client.Tests.Definitions;

/// <summary>The round clock on the virtual clock: its ticks, its warning, its penalties and its single time-out.</summary>
public sealed class TimerTests : ClientTest
{
    private readonly UiSession ui = new();

    protected override TestClient Client => ui;

    /// <summary>
    /// Adds a timer to the root, since one off screen refuses to start, and counts its time-outs
    /// from before any start. The count comes back as a function, so that each call reads the
    /// current number and not the zero of this moment. Without seconds the timer keeps its own 150.
    /// </summary>
    private (RoundTimer Timer, Func<int> TimeOuts) OnScreen(int? seconds = null)
    {
        var timer = ui.Ui.Root.Add(new RoundTimer());
        if (seconds is { } s) timer.SetTime(s);
        var timeOuts = 0;
        timer.OnTimeOut += () => timeOuts++;
        return (timer, () => timeOuts);
    }

    [Fact]
    public void A_fresh_round_shows_149_at_once_and_times_out_once_150_seconds_after_the_start()
    {
        var (timer, timeOuts) = OnScreen();
        ui.Ui.Step();
        Assert.Equal("150\"", timer.Text);

        timer.StartTime();
        Assert.Equal("149\"", timer.Text);
        // 149 ticks bring 149 down to 0 at 149 s; the time-out waits for the next tick, at 150 s.
        ui.Ui.Advance(149.5);
        Assert.Equal(("0\"", 0), (timer.Text, timeOuts()));
        ui.Ui.Advance(0.5);
        Assert.Equal(1, timeOuts());
        ui.Ui.Advance(5);
        Assert.Equal((0, 1, false), (timer.CurrentTime, timeOuts(), timer.IsRunning));
    }

    [Theory]
    [InlineData(0.3)]
    [InlineData(0.7)]
    [InlineData(1.0 / 24)]
    public void Frames_that_do_not_divide_a_second_leave_no_drift(double frame)
    {
        var (timer, _) = OnScreen();
        timer.StartTime();
        var start = ui.Ui.Now;
        while (ui.Ui.Now - start < 30) ui.Ui.Host.Frame(frame);
        var elapsed = ui.Ui.Now - start;
        // Whole seconds elapsed, less the one taken at the start: frames of 0.7 s stop after 43 of
        // them at 30.1 s, which reads 119. The tiny addition keeps a sum such as 29.9999999999
        // from being floored to 29.
        Assert.Equal(149 - (int)Math.Floor(elapsed + 1e-9), timer.CurrentTime);
    }

    [Fact]
    public void A_clock_never_started_keeps_showing_150()
    {
        var (timer, _) = OnScreen();
        ui.Ui.Advance(3);
        Assert.Equal(("150\"", RoundTimer.NormalColour), (timer.Text, timer.TextColour));
    }

    public static TheoryData<int, int, int, int> Reductions => new()
    {
        // seconds before, taken off, seconds after, time-outs at once
        { 12, 5, 7, 0 },
        { 6, 5, 1, 0 },
        { 5, 5, 0, 1 },
        { 3, 5, 0, 1 },
        { 0, 5, 0, 1 },
    };

    [Theory, MemberData(nameof(Reductions))]
    public void Reduce_never_goes_below_zero_and_the_round_ends_once(int before, int amount, int after, int timeOutsAtOnce)
    {
        var (timer, timeOuts) = OnScreen(before + 1);
        timer.StartTime(); // takes the extra second off
        ui.Ui.Advance(0.6); // the warning of a low value may be showing
        timer.Reduce(amount);
        // Reaching zero through a penalty ends the round at once, without waiting for a tick: 5
        // less 5 and 3 less 5 both read 0 with one time-out, while 6 less 5 leaves 1 and none.
        Assert.Equal((after, $"{after}\"", RoundTimer.NormalColour, timeOutsAtOnce), (timer.CurrentTime, timer.Text, timer.TextColour, timeOuts()));

        // The chain is left running, as the controller stops it: it must not end the round a second time.
        ui.Ui.Advance(after + 3);
        Assert.Equal((0, 1), (timer.CurrentTime, timeOuts()));
    }

    [Fact]
    public void The_last_ten_values_blink_red_half_a_second_after_their_tick()
    {
        var (timer, _) = OnScreen(13);
        timer.StartTime();
        var seen = new List<(int Value, bool RedEarly, bool RedLate)>();
        for (var i = 0; i < 12; i++)
        {
            // Each pass covers one second and samples it at 0.25 and 0.75 s, either side of the
            // half second at which the warning appears.
            ui.Ui.Advance(0.25);
            var early = timer.TextColour == RoundTimer.WarningColour;
            ui.Ui.Advance(0.5);
            seen.Add((timer.CurrentTime, early, timer.TextColour == RoundTimer.WarningColour));
            ui.Ui.Advance(0.25);
        }
        Assert.All(seen, s => Assert.False(s.RedEarly));
        Assert.Equal(Enumerable.Range(0, 12).Select(i => 12 - i), seen.Select(s => s.Value));
        // Red starts at 9: the fourth pass is the first to see it. The loop ends with 1, so the 0
        // is not sampled here.
        Assert.Equal(seen.Select(s => s.Value <= 9), seen.Select(s => s.RedLate));
    }

    [Fact]
    public void Reduce_at_12_shows_7_in_white_and_the_next_tick_turns_6_red()
    {
        var (timer, _) = OnScreen(13);
        timer.StartTime();
        ui.Ui.Advance(0.2);
        timer.Reduce(5);
        Assert.Equal(("7\"", RoundTimer.NormalColour), (timer.Text, timer.TextColour));
        // The penalty leaves the rhythm of the ticks alone: the next one still comes 1 s after the
        // start, and this reads 0.1 s past it, before the warning is due.
        ui.Ui.Advance(0.9);
        Assert.Equal(("6\"", RoundTimer.NormalColour), (timer.Text, timer.TextColour));
        ui.Ui.Advance(0.5);
        Assert.Equal(RoundTimer.WarningColour, timer.TextColour);
    }

    [Fact]
    public void AddTime_at_3_shows_18_in_white_and_no_warning_until_the_value_is_low_again()
    {
        var (timer, timeOuts) = OnScreen(4);
        timer.StartTime();
        ui.Ui.Advance(0.6);
        Assert.Equal(("3\"", RoundTimer.NormalColour), (timer.Text, timer.TextColour)); // 3 is the first value: no tick before it
        timer.AddTime(15);
        Assert.Equal(("18\"", RoundTimer.NormalColour), (timer.Text, timer.TextColour));
        ui.Ui.Advance(1);
        Assert.Equal(("17\"", RoundTimer.NormalColour), (timer.Text, timer.TextColour));
        // From 17 it takes 17 more ticks to reach 0 and one to time out, all within these 19 s.
        ui.Ui.Advance(19);
        Assert.Equal((0, 1), (timer.CurrentTime, timeOuts()));
    }

    public static TheoryData<string> Restarts => new() { "start twice", "stop and start", "stop and start twice" };

    [Theory, MemberData(nameof(Restarts))]
    public void Starting_again_never_runs_two_tick_chains(string how)
    {
        var (timer, _) = OnScreen();
        timer.StartTime();
        var expected = 149;
        switch (how)
        {
            case "start twice":
                // A start while the clock is running changes nothing, so no second is taken off.
                timer.StartTime();
                break;
            case "stop and start":
                timer.Stop();
                timer.StartTime();
                expected--; // every start takes a second off at once
                break;
            case "stop and start twice":
                timer.Stop();
                timer.StartTime();
                timer.StartTime();
                expected--;
                break;
        }
        Assert.Equal(expected, timer.CurrentTime);
        // A second chain would tick too and take 20 off in these 10 s.
        ui.Ui.Advance(10);
        Assert.Equal(expected - 10, timer.CurrentTime);
    }

    [Fact]
    public void Stopped_half_a_second_after_a_tick_it_neither_counts_nor_times_out()
    {
        var (timer, timeOuts) = OnScreen(2);
        timer.StartTime();
        // The tick at 1 s brought the value to 0 and the time-out was due at 2 s; the stop falls
        // between the two.
        ui.Ui.Advance(1.5);
        timer.Stop();
        ui.Ui.Advance(5);
        Assert.Equal((0, 0, true), (timer.CurrentTime, timeOuts(), timer.Paused));
    }

    [Fact]
    public void SetTimeout_reads_zero_without_an_event_and_the_running_chain_ends_the_round_once()
    {
        var (timer, timeOuts) = OnScreen();
        timer.StartTime();
        ui.Ui.Advance(0.5);
        timer.SetTimeout();
        // Only the value changes here; the text stays at 149 and the event is left to the next
        // tick, 0.5 s away.
        Assert.Equal((0, "149\"", 0), (timer.CurrentTime, timer.Text, timeOuts()));
        ui.Ui.Advance(0.6);
        Assert.Equal(1, timeOuts());
        ui.Ui.Advance(3);
        Assert.Equal(1, timeOuts());
    }

    [Fact]
    public void A_negative_saved_time_reads_zero_and_a_clock_off_screen_stops()
    {
        var (timer, timeOuts) = OnScreen();
        timer.SetTime(-7);
        Assert.Equal((0, "0\""), (timer.CurrentTime, timer.Text));

        timer.SetTime(30);
        timer.StartTime();
        timer.RemoveFromParent();
        ui.Ui.Advance(40);
        // The start took 30 to 29 and removal ended the ticking there, so 40 s bring neither a
        // lower value nor a time-out.
        Assert.Equal((29, 0, false), (timer.CurrentTime, timeOuts(), timer.IsRunning));
        Assert.Throws<InvalidOperationException>(timer.StartTime);
    }
}
