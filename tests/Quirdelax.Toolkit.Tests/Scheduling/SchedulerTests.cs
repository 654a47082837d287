/*
 * Pins down when the Scheduler runs delayed actions, per-frame actions and coroutines, in what
 * order, and how they fail or get cancelled. Time passes only when a test moves the VirtualClock,
 * so each result is exact and repeatable. Frame advances the clock and then calls RunDue, and the
 * work writes to log, often with the frame number it ran in. The last test goes through a UiHost,
 * which has a scheduler of its own.
 */
using Quirdelax.Toolkit.Scheduling;
using Quirdelax.Toolkit.Time;

namespace Quirdelax.Toolkit.Tests.Scheduling;

public class SchedulerTests
{
    /// <summary>
    /// The scheduler reads this same clock, so moving it makes work due, but nothing runs until
    /// RunDue is called.
    /// </summary>
    private readonly VirtualClock clock = new();
    private readonly Scheduler scheduler;
    private readonly List<string> log = [];
    private readonly List<Exception> errors = [];
    private int frame;

    public SchedulerTests()
    {
        // With a handler set, exceptions from scheduled work collect in errors and RunDue does not
        // throw them.
        scheduler = new Scheduler(clock) { OnError = errors.Add };
    }

    /// <summary>
    /// The number goes up and the clock moves before the work runs, so work in the first frame sees
    /// frame 1 and a time of 0.1, not 0.
    /// </summary>
    private void Frame(double seconds = 0.1)
    {
        frame++;
        clock.Advance(seconds);
        scheduler.RunDue();
    }

    private Action Log(string entry) => () => log.Add(entry);

    private static Exception Boom(string message) => new InvalidOperationException(message);

    /// <summary>
    /// The expected frame is the first whose summed time reaches the delay. For a delay of 1 with
    /// frames of 0.3, frame 3 is at 0.9 and frame 4 at 1.2, so it runs in frame 4. The sixtieths
    /// case needs the scheduler to tolerate rounding in that sum.
    /// </summary>
    [Theory]
    [InlineData(0, 1.0 / 60, 1)]
    [InlineData(0.1, 1.0 / 60, 6)] // six sixtieths do not add up to 0.1 exactly
    [InlineData(1, 0.3, 4)]
    [InlineData(0.5, 0.5, 1)]
    public void A_delayed_action_runs_once_in_the_first_frame_that_reaches_its_moment(double delay, double frameSeconds, int expectedFrame)
    {
        var ranIn = new List<int>();
        var work = scheduler.After(delay, () => ranIn.Add(frame));

        // Twenty frames go well past each delay, so a second run would show up as an extra entry
        // in ranIn.
        for (var i = 0; i < 20; i++) Frame(frameSeconds);

        Assert.Equal([expectedFrame], ranIn);
        Assert.True(work.IsDone);
        Assert.Equal(0, scheduler.Count);
    }

    [Fact]
    public void Due_work_runs_by_due_time_then_in_the_order_added()
    {
        scheduler.EveryFrame(Log("every frame"));
        scheduler.After(2, Log("after 2"));
        scheduler.After(1, Log("after 1, first"));
        scheduler.Start(Steps("coroutine"));
        scheduler.After(1, Log("after 1, second"));
        scheduler.After(3, Log("after 3"));

        Frame(3);

        // Per-frame work and the new coroutine count as due at the frame's own moment, 3. They
        // therefore follow the work due at 1 and 2, and come before "after 3" only because they
        // were added earlier.
        Assert.Equal(["after 1, first", "after 1, second", "after 2", "every frame", "coroutine 1", "after 3"], log);
    }

    [Fact]
    public void Work_added_during_a_frame_runs_in_the_next_frame_at_the_earliest()
    {
        scheduler.After(0, () =>
        {
            log.Add($"outer {frame}");
            // The lambdas read frame when they run, not when they are added, so the log shows the
            // frame of the actual run.
            scheduler.After(0, () => log.Add($"inner after {frame}"));
            scheduler.EveryFrame(() => log.Add($"inner every {frame}"));
            scheduler.Start(Steps("inner coroutine", () => frame));
        });
        scheduler.Start(SecondsOfZero());

        Frame();
        Frame();
        Frame();

        // In frame 2 the zero wait comes first because its coroutine was added before the inner
        // work. In frame 3 only the repeating work is left.
        Assert.Equal(
        [
            "outer 1", "zero wait 1",
            "zero wait 2", "inner after 2", "inner every 2", "inner coroutine 1 in 2",
            "inner every 3", "inner coroutine 2 in 3",
        ], log);

        IEnumerator<Wait?> SecondsOfZero()
        {
            log.Add($"zero wait {frame}");
            yield return Wait.Seconds(0); // due at once, still not twice in one frame
            log.Add($"zero wait {frame}");
        }
    }

    [Fact]
    public void A_failure_is_reported_and_does_not_stop_the_rest()
    {
        scheduler.After(0, () => throw Boom("once"));
        scheduler.EveryFrame(() => throw Boom("every frame"));
        var failing = scheduler.Start(Failing());
        scheduler.EveryFrame(Log("still running"));

        Frame();
        Frame();

        // In frame 1 the coroutine only gets as far as its yield. Its condition is first tested in
        // frame 2, so its error comes last. A throw ends the coroutine, but per-frame work that
        // throws runs again in the next frame.
        Assert.Equal(["once", "every frame", "every frame", "coroutine"], errors.Select(e => e.Message));
        Assert.Equal(["still running", "still running"], log);
        Assert.True(failing.IsDone);

        static IEnumerator<Wait?> Failing()
        {
            yield return Wait.Until(() => throw Boom("coroutine"));
        }
    }

    [Fact]
    public void Without_a_handler_the_frame_throws_after_the_rest_has_run()
    {
        var unhandled = new Scheduler(clock);
        unhandled.After(0, () => throw Boom("first"));
        unhandled.After(0, Log("ran"));
        unhandled.After(0, () => throw Boom("second"));
        unhandled.After(1, () => throw Boom("alone"));

        clock.Advance(0.5);
        // Two failures in one frame come out together as an AggregateException, once the work
        // between them has run. A single failure, as at 1 second below, is thrown as itself and
        // not wrapped.
        var both = Assert.Throws<AggregateException>(unhandled.RunDue);
        clock.Advance(0.5);
        var alone = Assert.Throws<InvalidOperationException>(unhandled.RunDue);

        Assert.Equal(["first", "second"], both.InnerExceptions.Select(e => e.Message));
        Assert.Equal("alone", alone.Message);
        Assert.Equal(["ran"], log);
    }

    [Fact]
    public void Cancelled_work_does_not_run_even_when_cancelled_earlier_in_the_same_frame()
    {
        // Declared first because the canceller's lambda captures it; it is assigned before any
        // frame runs, so the lambda never sees null.
        ScheduledWork? later = null;
        scheduler.After(0.2, () => { log.Add("canceller"); later!.Cancel(); });
        later = scheduler.After(0.2, Log("later"));
        var every = scheduler.EveryFrame(Log("every"));
        var done = scheduler.After(0.1, Log("done"));

        Frame();
        Frame();
        every.Cancel();
        done.Cancel(); // already done: nothing happens
        Frame();

        // Both 0.2 actions are due in frame 2, and the canceller, added first, removes the other
        // just before its turn. Frame 3 adds nothing.
        Assert.Equal(["every", "done", "canceller", "every"], log);
        Assert.All([later, every, done], w => Assert.True(w.IsDone));
        Assert.Equal(0, scheduler.Count);
    }

    [Fact]
    public void An_owners_work_stops_when_it_is_cancelled_for_it_or_the_owner_is_gone()
    {
        var removed = new TestOwner("removed");
        var dead = new TestOwner("dead");
        var dying = new TestOwner("dying");
        var kept = new TestOwner("kept");
        var owned = new[]
        {
            scheduler.After(0.1, Log("removed after"), removed),
            scheduler.EveryFrame(Log("removed every"), removed),
            scheduler.Start(Steps("removed coroutine"), removed),
            scheduler.EveryFrame(Log("dead every"), dead),
        };
        // This has no owner and was added before dyingWork, so it runs first in the same frame.
        // Liveness must therefore be checked right before each piece of work runs, not once at the
        // frame's start.
        scheduler.After(0, () => dying.IsAlive = false);
        var dyingWork = scheduler.After(0, Log("dying after"), dying);
        scheduler.EveryFrame(Log("kept every"), kept);

        // The owner itself stays alive here, so its three pieces of work stop through this call
        // alone.
        scheduler.CancelOwnedBy(removed);
        dead.IsAlive = false;
        Frame();

        Assert.Equal(["kept every"], log);
        Assert.All(owned.Append(dyingWork), w => Assert.True(w.IsDone));
        Assert.Equal(1, scheduler.Count);
    }

    [Fact]
    public void A_coroutine_resumes_when_each_of_its_waits_is_over()
    {
        var ready = false;
        var routine = scheduler.Start(Routine());

        for (var i = 1; i <= 12; i++)
        {
            if (i == 10) ready = true;
            Frame(0.1);
        }

        // The wait of 0.5 starts at 0.2 and ends at 0.7, which is frame 7. Wait.For starts the
        // inner coroutine within the same frame, 10, and the outer one goes on in the very frame
        // the inner one ends, 11.
        Assert.Equal(["start 1", "next frame 2", "seconds 7", "until 10", "inner 10", "inner end 11", "after inner 11"], log);
        Assert.True(routine.IsDone);

        IEnumerator<Wait?> Routine()
        {
            log.Add($"start {frame}");
            yield return null;
            log.Add($"next frame {frame}");
            yield return Wait.Seconds(0.5);
            log.Add($"seconds {frame}");
            yield return Wait.Until(() => ready);
            log.Add($"until {frame}");
            yield return Wait.For(Inner());
            log.Add($"after inner {frame}");
        }

        IEnumerator<Wait?> Inner()
        {
            log.Add($"inner {frame}");
            yield return null;
            log.Add($"inner end {frame}");
        }
    }

    [Fact]
    public void Waits_for_seconds_in_a_loop_keep_to_the_clock_when_frames_do_not_divide_them()
    {
        // Each wait counts from the moment the last one was due, not from the frame that resumed
        // it. Counting from the resume at 1.5 would put the second tick at 2.7 instead of 2.4, and
        // the delay would keep growing.
        var ticks = new List<double>();
        scheduler.Start(Ticking());

        for (var i = 0; i < 33; i++) Frame(0.3); // to 9.9 s

        // Its first step runs at 0.3 s, so it is due at 1.3, 2.3, ... and each time resumes in the first frame after.
        Assert.Equal([1.5, 2.4, 3.3, 4.5, 5.4, 6.3, 7.5, 8.4, 9.3], ticks.Select(at => Math.Round(at, 6)));

        IEnumerator<Wait?> Ticking()
        {
            while (true)
            {
                yield return Wait.Seconds(1);
                ticks.Add(clock.Now);
            }
        }
    }

    [Fact]
    public void Cancelling_a_coroutine_disposes_it_and_the_coroutines_it_waits_for()
    {
        var outer = scheduler.Start(Outer());
        Frame();
        outer.Cancel();
        Frame();

        ScheduledWork? self = null;
        self = scheduler.Start(CancelsItself());
        Frame();
        Frame();

        // Disposal goes from the inside out, so inner's finally runs before outer's. A coroutine
        // that cancels itself still finishes its current step up to the yield; then its finally
        // runs and it does not resume.
        Assert.Equal(["inner waits", "inner finally", "outer finally", "self", "self finally"], log);
        Assert.True(outer.IsDone);
        Assert.True(self.IsDone);

        IEnumerator<Wait?> Outer()
        {
            try { yield return Wait.For(Inner()); log.Add("outer went on"); }
            finally { log.Add("outer finally"); }
        }

        IEnumerator<Wait?> Inner()
        {
            try { log.Add("inner waits"); yield return null; log.Add("inner went on"); }
            finally { log.Add("inner finally"); }
        }

        IEnumerator<Wait?> CancelsItself()
        {
            try
            {
                log.Add("self");
                self!.Cancel();
                yield return null;
                log.Add("self went on");
            }
            finally { log.Add("self finally"); }
        }
    }

    [Fact]
    public void Next_due_tells_the_host_when_something_will_run()
    {
        Assert.Null(scheduler.NextDue);

        scheduler.After(2, Log("later"));
        scheduler.After(0.5, Log("sooner"));
        // NextDue is a moment on the clock, not a time left: after one second has passed, the work
        // set for 2 still reports 2.
        Assert.Equal(0.5, scheduler.NextDue);

        var every = scheduler.EveryFrame(Log("every"));
        // Per-frame work is due right now, and the clock still stands at 0.
        Assert.Equal(0, scheduler.NextDue);
        every.Cancel();
        Frame(1);
        Assert.Equal(2, scheduler.NextDue);
    }

    [Fact]
    public void Negative_or_endless_delays_are_refused()
    {
        // The bad value is refused when the work or the wait is made, before anything is queued,
        // which is why Count stays 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => scheduler.After(-0.1, Log("never")));
        Assert.Throws<ArgumentOutOfRangeException>(() => scheduler.After(double.NaN, Log("never")));
        Assert.Throws<ArgumentOutOfRangeException>(() => Wait.Seconds(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => Wait.Seconds(double.PositiveInfinity));
        Assert.Equal(0, scheduler.Count);
    }

    /// <summary>
    /// Endless, so it has to be cancelled or left behind with its scheduler. Nothing is logged
    /// until the first step runs, and where is asked anew at each step.
    /// </summary>
    private IEnumerator<Wait?> Steps(string name, Func<int>? where = null)
    {
        for (var step = 1; ; step++)
        {
            log.Add(where is null ? $"{name} {step}" : $"{name} {step} in {where()}");
            yield return null;
        }
    }

    [Fact]
    public void A_host_tells_a_sleeping_window_how_soon_its_first_timed_work_is_due()
    {
        var host = new Toolkit.Hosting.UiHost(new System.Numerics.Vector2(1080, 1920), new Toolkit.Graphics.FixedWidthMeasurer());
        Assert.Null(host.SecondsUntilDue);
        host.Scheduler.After(2, () => log.Add("late"));
        host.Scheduler.After(0.75, () => log.Add("soon"));
        // Unlike NextDue, SecondsUntilDue is the time left: 0.75 - 0.5 = 0.25. After 0.3 more the
        // clock is at 0.8, "soon" has run, and 2 - 0.8 = 1.2 remains.
        host.Frame(0.5);
        Assert.Equal(0.25, host.SecondsUntilDue!.Value, 6);
        host.Frame(0.3);
        Assert.Equal(["soon"], log);
        Assert.Equal(1.2, host.SecondsUntilDue!.Value, 6);
        host.Frame(1.5);
        Assert.Null(host.SecondsUntilDue);
    }
}
