/*
 * Tests the tween manager on a virtual clock, so timings are controlled and no test has to wait. A
 * typical test starts tweens on a Sprite, calls Frame to move the clock and run one update, then
 * compares the sprite's values, the tween states and a log of callbacks. Xunit creates a new
 * instance of the class for each test case, so the clock, manager, error list and sprite are not
 * shared between cases.
 */
using System.Numerics;
using Quirdelax.Toolkit.Animation;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Scheduling;
using Quirdelax.Toolkit.Time;

namespace Quirdelax.Toolkit.Tests.Animation;

public class TweenTests
{
    /// <summary>Something on screen with the properties tweens move; it owns its tweens.</summary>
    private sealed class Sprite : IOwner
    {
        public float Alpha;
        public Vector2 Position;
        public Vector2 Scale = Vector2.One;
        public Color Colour = Color.White;
        /// <summary>
        /// Setting this to false makes the manager cancel the tweens this sprite owns at the next
        /// update, without any call to cancel them.
        /// </summary>
        public bool IsAlive { get; set; } = true;
    }

    private readonly VirtualClock clock = new();
    private readonly TweenManager tweens;
    private readonly List<Exception> errors = [];
    private readonly Sprite sprite = new();

    public TweenTests()
    {
        // With OnError set, exceptions from setters and callbacks are collected here instead of
        // coming out of Update.
        tweens = new TweenManager(clock) { OnError = errors.Add };
    }

    /// <summary>
    /// The clock moves first, so the update sees the new time. A frame is one step however long it
    /// is, so an end that falls inside it is only noticed at its close.
    /// </summary>
    private void Frame(double seconds)
    {
        clock.Advance(seconds);
        tweens.Update();
    }

    /// <summary>
    /// Only builds the tween; it does nothing until it is passed to Start or chained behind a
    /// started one. The sprite and the name "Alpha" together mark which tweens compete for the same
    /// property.
    /// </summary>
    private Tween FadeTo(Sprite s, float end, double duration, Func<float, float>? ease = null) =>
        Tween.To(s, "Alpha", () => s.Alpha, v => s.Alpha = v, end, duration, ease ?? Easing.Linear);

    private Tween MoveTo(Sprite s, Vector2 end, double duration) =>
        Tween.To(s, "Position", () => s.Position, v => s.Position = v, end, duration, Easing.Linear);

    private Tween ScaleTo(Sprite s, Vector2 end, double duration) =>
        Tween.To(s, "Scale", () => s.Scale, v => s.Scale = v, end, duration, Easing.Linear);

    [Fact]
    public void A_tween_reads_its_start_when_its_delay_is_over_and_then_follows_the_clock()
    {
        var completed = 0;
        var fade = tweens.Start(FadeTo(sprite, 10, 1).Delay(0.5).OnComplete(() => completed++));
        var seen = new List<float>();

        for (var i = 0; i < 8; i++)
        {
            Frame(0.25);
            if (i == 0) sprite.Alpha = 2; // changed during the delay: the tween starts from here
            seen.Add(sprite.Alpha);
        }

        // The delay ends at 0.5, where the start value 2 is read. The remaining 8 units take one
        // second, so each 0.25 s frame adds 2 and the end is reached at 1.5; the last two frames
        // change nothing.
        Assert.Equal([2, 2, 4, 6, 8, 10, 10, 10], seen);
        Assert.Equal(1, completed);
        Assert.Equal(TweenState.Completed, fade.State);
        Assert.Equal(0, tweens.Count);
    }

    [Fact]
    public void Each_kind_of_value_moves_from_its_start_to_its_end()
    {
        sprite.Colour = new Color(0, 0, 0, 255);
        tweens.To(sprite, "Alpha", () => sprite.Alpha, v => sprite.Alpha = v, 1f, 1, Easing.InQuad);
        tweens.To(sprite, "Position", () => sprite.Position, v => sprite.Position = v, new Vector2(100, -50), 1, Easing.Linear);
        tweens.To(sprite, "Colour", () => sprite.Colour, v => sprite.Colour = v, new Color(255, 100, 10, 0), 1, Easing.Linear);
        var other = new Sprite { Colour = new Color(200, 0, 0) };
        tweens.To(other, "Colour", () => other.Colour, v => other.Colour = v, new Color(255, 0, 0), 1, Easing.OutBack);

        Frame(0.5);
        Assert.Equal(0.25f, sprite.Alpha);
        Assert.Equal(new Vector2(50, -25), sprite.Position);
        // Red rises to 127.5 and alpha falls to 127.5, and both round to 128.
        Assert.Equal(new Color(128, 50, 5, 128), sprite.Colour);

        Frame(0.2); // OutBack carries the red past 255 here; the channel holds at 255 instead of wrapping
        Assert.Equal(255, other.Colour.R);

        Frame(0.3);
        Assert.Equal((1f, new Vector2(100, -50), new Color(255, 100, 10, 0)), (sprite.Alpha, sprite.Position, sprite.Colour));
    }

    /// <summary>
    /// With no delay the tween ends in the bare Update, while frame is still 0. With a delay of 0.3
    /// it ends in frame 3, after three steps of 0.1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0.3, 3)]
    public void A_tween_of_no_duration_ends_on_its_first_update(double delay, int expectedFrame)
    {
        var endedIn = new List<int>();
        // The callback captures this variable, not its value, so it records the frame in which the
        // tween really ended.
        var frame = 0;
        tweens.Start(FadeTo(sprite, 1, 0).Delay(delay).OnComplete(() => endedIn.Add(frame)));

        tweens.Update();
        for (frame = 1; frame <= 5; frame++) Frame(0.1);

        Assert.Equal([expectedFrame], endedIn);
        Assert.Equal(1, sprite.Alpha);
    }

    [Fact]
    public void The_last_tween_to_become_active_on_a_property_replaces_the_running_one()
    {
        var log = new List<string>();
        var first = tweens.Start(FadeTo(sprite, 1, 1).OnComplete(() => log.Add("first")));
        var chainedToFirst = first.Then(() => log.Add("after first"));
        var move = tweens.Start(MoveTo(sprite, new Vector2(10, 0), 1).OnComplete(() => log.Add("move")));
        // Start alone does not displace the running fade; that happens at 0.5, when this delay is
        // over.
        var waiting = tweens.Start(FadeTo(sprite, 0, 0.5).Delay(0.5).OnComplete(() => log.Add("second")));

        Frame(0.25);
        Assert.Equal(TweenState.Running, first.State); // the second one is still in its delay
        Frame(0.25);
        Assert.Equal(TweenState.Cancelled, first.State);
        Assert.Equal(TweenState.Cancelled, chainedToFirst.State);
        Assert.Equal(0.5f, sprite.Alpha); // the second one starts where the first one was

        Frame(0.5);
        Assert.Equal(0, sprite.Alpha);
        Assert.Equal(new Vector2(10, 0), sprite.Position);
        // A replaced tween runs neither its own callback nor its chained step. The move survives
        // because it works on another property, and both survivors end at 1.0, in the order they
        // were started.
        Assert.Equal(["move", "second"], log);
        Assert.True(waiting.IsDone && move.IsDone);
    }

    [Fact]
    public void A_punch_pops_by_its_amount_and_settles_where_the_tween_before_it_left_the_value()
    {
        // A letter grows to full size, then pops: requested together, the pop takes over when the growth ends.
        sprite.Scale = Vector2.Zero;
        var grow = tweens.Start(ScaleTo(sprite, Vector2.One, 0.1));
        // The delay equals the growth's duration, so the growth completes instead of being
        // cancelled by the punch.
        tweens.Start(Tween.Punch(sprite, "Scale", () => sprite.Scale, v => sprite.Scale = v, new Vector2(0.5f), 1).Delay(0.1));
        var seen = new List<float>();

        for (var i = 0; i < 120; i++)
        {
            Frame(0.01);
            seen.Add(sprite.Scale.X);
        }

        Assert.Equal(TweenState.Completed, grow.State);
        var peak = seen.Max();
        // The full pop is 1 + 0.5 = 1.5; the range allows for a peak that falls between two
        // samples.
        Assert.InRange(peak, 1.49f, 1.5f);
        // Index 0 is time 0.01, so a peak at 0.1 + 0.1 = 0.2 s is index 19, with one frame of
        // tolerance on each side.
        Assert.InRange(seen.IndexOf(peak), 18, 20); // a tenth of the punch after it began
        Assert.InRange(seen.Skip(20).Min(), 0.85f, 0.95f); // a small swing back below the start
        Assert.Equal(Vector2.One, sprite.Scale);
    }

    [Fact]
    public void A_chain_runs_its_steps_in_turn_each_timed_from_where_the_one_before_was_due_to_end()
    {
        var log = new List<string>();
        var first = FadeTo(sprite, 10, 1);
        // Then returns the step it was given, so the log call hangs on the second fade, not on the
        // first.
        first.Then(FadeTo(sprite, 20, 1).Delay(0.5)).Then(() => log.Add($"done at {clock.Now:0.0}"));
        tweens.Start(first);
        // At 1.8 the second fade has run for 0.3 s and shows 13. Had its delay been counted from
        // 1.2, the frame in which the first end was seen, it would show 11.
        var seen = new List<float>();

        for (var i = 0; i < 10; i++)
        {
            Frame(0.3);
            seen.Add(sprite.Alpha);
        }

        // The first ends at 1.0, seen at 1.2; the second starts at 1.5 and ends at 2.5, seen at 2.7.
        Assert.Equal([3, 6, 9, 10, 10, 13, 16, 19, 20, 20], seen.Select(v => MathF.Round(v, 4)));
        Assert.Equal(["done at 2.7"], log);
    }

    [Theory]
    [InlineData(0.5)] // while the first step runs
    [InlineData(1.5)] // after it finished, while the second runs
    public void Cancelling_the_first_tween_of_a_chain_stops_the_chain_where_it_is(double cancelAt)
    {
        var log = new List<string>();
        var first = FadeTo(sprite, 10, 1);
        var second = first.Then(FadeTo(sprite, 20, 1).OnComplete(() => log.Add("second")));
        var last = second.Then(() => log.Add("last"));
        tweens.Start(first);

        while (clock.Now < cancelAt - 1e-9) Frame(0.25);
        // Cancelling the head must reach whichever step is running, even when the head itself has
        // already completed.
        first.Cancel();
        var stoppedAt = sprite.Alpha;
        for (var i = 0; i < 12; i++) Frame(0.25);

        // One formula fits both cases: at 0.5 the first fade is at 5, and at 1.5 the second is
        // halfway from 10 to 20, at 15.
        Assert.Equal(cancelAt * 10, stoppedAt, 4);
        Assert.Equal(stoppedAt, sprite.Alpha);
        Assert.Empty(log);
        // IsDone is checked instead of Cancelled because in the 1.5 case the first fade had
        // completed before the cancel.
        Assert.All([first, second, last], t => Assert.True(t.IsDone));
        Assert.Equal(0, tweens.Count);
    }

    [Fact]
    public void Tweens_stop_where_they_are_when_their_owner_is_removed_or_gone()
    {
        var removed = new Sprite();
        var gone = new Sprite();
        var kept = new Sprite();
        var panelOwner = new Sprite(); // owns a tween of another object
        var onRemoved = tweens.Start(FadeTo(removed, 1, 1));
        // If this step ever ran, its exception would land in errors, which must stay empty.
        var chained = onRemoved.Then(Tween.Call(() => throw new InvalidOperationException("never")));
        var onGone = tweens.Start(FadeTo(gone, 1, 1));
        // The explicit owner decides the tween's life: kept stays alive, yet its fade stops when
        // panelOwner is gone.
        tweens.To(kept, "Alpha", () => kept.Alpha, v => kept.Alpha = v, 1f, 1, Easing.Linear, owner: panelOwner);

        Frame(0.5);
        tweens.CancelOwnedBy(removed);
        gone.IsAlive = false;
        panelOwner.IsAlive = false;
        Frame(0.5);

        // All three fades were halfway after the first frame, and the second frame must not move
        // them.
        Assert.Equal((0.5f, 0.5f, 0.5f), (removed.Alpha, gone.Alpha, kept.Alpha));
        Assert.Equal(removed, chained.Owner); // a chained step without an owner takes the chain's
        Assert.All([onRemoved, chained, onGone], t => Assert.Equal(TweenState.Cancelled, t.State));
        Assert.Empty(errors);
        Assert.Equal(0, tweens.Count);
    }

    [Fact]
    public void A_failing_step_is_reported_and_only_its_own_chain_stops()
    {
        var log = new List<string>();
        var broken = new Sprite();
        // The setter accepts 0.25 in the first frame and throws at 0.5 in the second, so
        // broken.Alpha stays at 0.25.
        var failing = tweens.To(broken, "Alpha", () => broken.Alpha,
            v => { if (v > 0.4f) throw new InvalidOperationException("setter"); broken.Alpha = v; }, 1f, 1, Easing.Linear);
        var afterFailing = failing.Then(() => log.Add("after failing"));
        tweens.Start(FadeTo(sprite, 1, 0.5)
            .OnComplete(() => throw new InvalidOperationException("callback")))
            .Then(() => log.Add("after callback"));

        for (var i = 0; i < 5; i++) Frame(0.25);

        // Both failures happen in the update at 0.5, so one failing tween does not keep the next
        // from being updated.
        Assert.Equal(["setter", "callback"], errors.Select(e => e.Message));
        // A throwing completion callback still lets the chain go on, while a throwing setter
        // cancels the steps behind it.
        Assert.Equal(["after callback"], log);
        Assert.Equal(0.25f, broken.Alpha);
        Assert.Equal(TweenState.Cancelled, afterFailing.State);
        Assert.Equal(1, sprite.Alpha);

        // Without OnError the exception comes out of Update, but only after the other tweens had
        // their turn: the fade started behind the failing call has still reached 0.
        var unhandled = new TweenManager(clock);
        unhandled.Start(Tween.Call(() => throw new InvalidOperationException("unhandled")));
        unhandled.Start(FadeTo(sprite, 0, 0));
        Assert.Equal("unhandled", Assert.Throws<InvalidOperationException>(unhandled.Update).Message);
        Assert.Equal(0, sprite.Alpha);
    }

    [Fact]
    public void A_tween_started_from_a_completion_callback_takes_its_first_step_in_the_next_update()
    {
        var again = 0;
        // Each blink has no duration and starts the next from inside Update. If new tweens ran in
        // that same update, again would already be 3 after the first frame.
        void Blink() => tweens.Start(FadeTo(sprite, 1 - sprite.Alpha, 0).OnComplete(() => { if (++again < 3) Blink(); }));
        Blink();

        Frame(0.1);
        Assert.Equal(1, again);
        Frame(0.1);
        Frame(0.1);
        Assert.Equal(3, again);
    }

    [Fact]
    public void Misuse_is_refused()
    {
        // Three tweens in different states feed the checks below: one started, one chained behind
        // another, and one that already has a follower.
        var started = tweens.Start(FadeTo(sprite, 1, 1));
        var chained = FadeTo(sprite, 0, 1);
        var head = FadeTo(sprite, 1, 1);
        head.Then(chained);

        Assert.Throws<ArgumentOutOfRangeException>(() => FadeTo(sprite, 1, -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => FadeTo(sprite, 1, 1).Delay(-0.5));
        Assert.Throws<InvalidOperationException>(() => tweens.Start(started));
        // A chained tween is started by the one before it, so it cannot be started directly.
        Assert.Throws<InvalidOperationException>(() => tweens.Start(chained));
        // This link would close the chain into a loop.
        Assert.Throws<InvalidOperationException>(() => chained.Then(head));
        // A tween takes only one follower, and head already has chained.
        Assert.Throws<InvalidOperationException>(() => head.Then(FadeTo(sprite, 0, 1)));
        Assert.Throws<InvalidOperationException>(() => FadeTo(sprite, 0, 1).Then(started));

        Frame(0.1);
        // A delay can only be set before the tween is started.
        Assert.Throws<InvalidOperationException>(() => started.Delay(1));
    }
}
