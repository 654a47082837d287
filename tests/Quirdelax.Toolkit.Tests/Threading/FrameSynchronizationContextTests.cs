/*
 * Checks how work posted to a FrameSynchronizationContext is queued, pumped and waited for. The
 * test thread makes the contexts and therefore pumps them, while other threads post, send or try
 * to pump where a test needs them. Work that must be over before the next assertion goes through
 * OnOtherThread; threads that overlap with the test thread are started directly and met with
 * WaitForPost. The thirty-second limits only turn a hang into a failure, whereas the waits of 1
 * and 50 milliseconds run out in full because no post is expected.
 */
using Quirdelax.Toolkit.Threading;

namespace Quirdelax.Toolkit.Tests.Threading;

public class FrameSynchronizationContextTests
{
    /// <summary>
    /// Blocks until the action has ended, so callers can read the locals it wrote without locking.
    /// The action must not throw: an unhandled exception on a plain thread ends the test process.
    /// </summary>
    private static void OnOtherThread(Action action)
    {
        var thread = new Thread(() => action()) { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(30)), "the other thread did not finish");
    }

    [Fact]
    public void A_post_from_another_thread_is_told_on_that_thread_with_the_work_already_waiting()
    {
        var context = new FrameSynchronizationContext();
        var told = new List<(int Thread, int Pending)>();
        // Pending is read inside the handler, so the expected 1 shows that the callback is queued
        // before Posted is raised.
        context.Posted += () => told.Add((Environment.CurrentManagedThreadId, context.Pending));
        var poster = 0;
        OnOtherThread(() =>
        {
            poster = Environment.CurrentManagedThreadId;
            context.Post(_ => { }, null);
        });
        Assert.Equal([(poster, 1)], told); // a sleeping window woken here finds the work in its next frame
        context.Pump();
        Assert.Single(told); // pumping tells nothing
    }

    [Fact]
    public void Posted_callbacks_run_in_order_at_the_next_pump_and_what_they_post_at_the_one_after()
    {
        var context = new FrameSynchronizationContext();
        var log = new List<string>();
        // The inner post happens during a pump. It has to wait for the next one, so a callback
        // that keeps reposting itself cannot hold a frame forever.
        context.Post(_ => { log.Add("first"); context.Post(_ => log.Add("posted by first"), null); }, null);
        OnOtherThread(() => context.Post(state => log.Add((string)state!), "from another thread"));

        Assert.Empty(log);
        context.Pump();
        Assert.Equal(["first", "from another thread"], log);
        context.Pump();
        Assert.Equal(["first", "from another thread", "posted by first"], log);
        Assert.Equal(0, context.Pending);
    }

    [Fact]
    public void An_await_completed_on_another_thread_continues_at_the_next_pump_on_the_pumping_thread()
    {
        var context = new FrameSynchronizationContext();
        var previous = SynchronizationContext.Current;
        // An await captures the current context when it suspends, so this must be set before
        // Continue is called.
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            var reply = new TaskCompletionSource<int>();
            int? continuedOn = null;
            var result = 0;
            // Runs synchronously up to the await and returns there, since reply has no result yet.
            var waiting = Continue();

            // The completing thread does not have the captured context as its current one, so the
            // continuation is posted rather than run inline: Pending becomes 1 and continuedOn
            // stays null.
            OnOtherThread(() => reply.SetResult(42));
            Assert.Null(continuedOn);
            Assert.Equal(1, context.Pending);

            context.Pump();
            Assert.Equal(Environment.CurrentManagedThreadId, continuedOn);
            Assert.Equal(42, result);
            Assert.True(waiting.IsCompletedSuccessfully);

            async Task Continue()
            {
                result = await reply.Task;
                continuedOn = Environment.CurrentManagedThreadId;
            }
        }
        finally
        {
            // The thread belongs to the test runner, and a context left here would capture later
            // awaits that nobody pumps.
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    [Fact]
    public void A_failing_callback_is_reported_and_the_others_still_run()
    {
        var errors = new List<Exception>();
        var context = new FrameSynchronizationContext { OnError = errors.Add };
        var ran = new List<int>();
        context.Post(_ => throw new InvalidOperationException("one"), null);
        context.Post(_ => ran.Add(1), null);

        context.Pump();

        Assert.Equal("one", Assert.Single(errors).Message);
        Assert.Equal([1], ran);

        // Without OnError the exception leaves Pump, but only after the remaining callbacks have
        // run, which is why 2 is in the list.
        var unhandled = new FrameSynchronizationContext();
        unhandled.Post(_ => throw new InvalidOperationException("two"), null);
        unhandled.Post(_ => ran.Add(2), null);
        Assert.Equal("two", Assert.Throws<InvalidOperationException>(unhandled.Pump).Message);
        Assert.Equal([1, 2], ran);
    }

    [Fact]
    public void Send_runs_at_once_on_the_frame_thread_and_from_elsewhere_waits_for_a_pump()
    {
        var context = new FrameSynchronizationContext();
        var ranOn = new List<int>();
        context.Send(_ => ranOn.Add(Environment.CurrentManagedThreadId), null);
        Assert.Equal([Environment.CurrentManagedThreadId], ranOn);

        Exception? failure = null;
        // OnOtherThread would not do here: Send blocks until the pump below, so joining first
        // would wait for something that cannot happen. The catch shows that the callback's
        // exception comes back to the sender.
        var sender = new Thread(() =>
        {
            try { context.Send(_ => throw new InvalidOperationException("sent"), null); }
            catch (Exception error) { failure = error; }
        }) { IsBackground = true };
        sender.Start();
        // Returns once the send is queued, so the pump cannot come too early.
        Assert.True(context.WaitForPost(TimeSpan.FromSeconds(30)), "nothing was sent");
        Assert.True(sender.IsAlive); // still waiting for its callback

        context.Pump();
        Assert.True(sender.Join(TimeSpan.FromSeconds(30)));
        Assert.Equal("sent", failure?.Message);
    }

    [Fact]
    public void A_wait_on_several_contexts_wakes_for_work_posted_to_any_of_them_but_not_for_work_already_pumped()
    {
        var first = new FrameSynchronizationContext();
        var second = new FrameSynchronizationContext();
        // Leaves a past post behind, which must not satisfy the wait that follows.
        first.Post(_ => { }, null);
        first.Pump();
        Assert.False(FrameSynchronizationContext.WaitForPost([first, second], TimeSpan.FromMilliseconds(50)));

        var poster = new Thread(() => second.Post(_ => { }, null)) { IsBackground = true };
        poster.Start();
        Assert.True(FrameSynchronizationContext.WaitForPost([first, second], TimeSpan.FromSeconds(30)));
        Assert.True(poster.Join(TimeSpan.FromSeconds(30)));
        // Waiting does not take work out of a queue: second still holds its callback.
        Assert.Equal((0, 1), (first.Pending, second.Pending));
        Assert.True(FrameSynchronizationContext.WaitForPost([first, second], TimeSpan.Zero)); // the work still waits for its pump
    }

    [Fact]
    public void Only_the_thread_that_made_the_context_may_pump()
    {
        var context = new FrameSynchronizationContext();
        Exception? refused = null;

        // The exception is caught on the other thread and carried back as a value.
        OnOtherThread(() => refused = Record.Exception(context.Pump));

        Assert.IsType<InvalidOperationException>(refused);
    }

    [Fact]
    public void A_wait_for_posted_work_ends_when_another_thread_posts_and_not_before()
    {
        var context = new FrameSynchronizationContext();
        Assert.False(context.WaitForPost(TimeSpan.FromMilliseconds(1))); // nothing posted: the guard ends it

        var posting = new Thread(() => context.Post(_ => { }, null)) { IsBackground = true };
        posting.Start();
        // Holds whether the post lands before or during the wait.
        Assert.True(context.WaitForPost(TimeSpan.FromSeconds(30)));
        Assert.Equal(1, context.Pending);

        context.Pump();
        Assert.False(context.WaitForPost(TimeSpan.FromMilliseconds(1))); // what was pumped no longer counts
    }
}
