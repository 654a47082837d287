using System.Numerics;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Scheduling;

namespace Quirdelax.Toolkit.Animation;

public enum TweenState
{
    /// <summary>Made but not started, or chained and waiting for the tween before it.</summary>
    Idle,
    /// <summary>Started; its delay is not over yet.</summary>
    Waiting,
    Running,
    Completed,
    Cancelled,
}

/// <summary>
/// A change of one property over time, as data: it starts at an absolute moment of the clock (the moment it was
/// requested plus its delay), reads the property's value when it becomes active, and from then on sets
/// lerp(start, end, ease(progress)) in each update until it ends on the end value exactly.
/// Tweens made here are idle; <see cref="TweenManager"/> starts them (its own <c>To</c> and <c>Punch</c> make and
/// start one at once), and <see cref="Then(Tween)"/> chains one to start where another ends.
/// </summary>
public abstract class Tween
{
    private Action? onComplete;
    private Tween? previous;
    private Tween? next;
    private double delay;

    private protected Tween(object? target, string? key, double duration, IOwner? owner)
    {
        if (!double.IsFinite(duration) || duration < 0)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween lasts zero or more seconds");
        Target = target;
        Key = key;
        Duration = duration;
        Owner = owner ?? target as IOwner;
    }

    /// <summary>The object whose property moves; with <see cref="Key"/> it names the property, for "last writer wins".</summary>
    public object? Target { get; }

    public string? Key { get; }

    /// <summary>Whose removal stops the tween; unless given, the target when it is an owner.</summary>
    public IOwner? Owner { get; private set; }

    public double Duration { get; }

    public TweenState State { get; internal set; }

    public bool IsDone => State is TweenState.Completed or TweenState.Cancelled;

    internal TweenManager? Manager { get; set; }

    /// <summary>The moment the tween becomes active; meaningful once started.</summary>
    internal double StartsAt { get; private set; }

    internal double EndsAt => StartsAt + Duration;

    internal Tween? Next => next;

    internal Tween? Previous => previous;

    /// <summary>Makes the tween wait <paramref name="seconds"/> from when it is requested (or, chained, from when the one before it ends).</summary>
    public Tween Delay(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is zero or more seconds");
        if (State is not (TweenState.Idle or TweenState.Waiting))
            throw new InvalidOperationException("The delay of a tween that has begun cannot change");
        StartsAt += seconds - delay;
        delay = seconds;
        return this;
    }

    /// <summary>Runs <paramref name="action"/> when the tween reaches its end; not when it is cancelled or replaced.</summary>
    public Tween OnComplete(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (State == TweenState.Completed) action();
        else onComplete += action;
        return this;
    }

    /// <summary>
    /// Chains <paramref name="following"/> (an idle tween) to start when this one ends, with its delay counted from
    /// that end. A following tween without an owner takes this one's. Returns <paramref name="following"/>, so
    /// chains read in order: <c>a.Then(b).Then(c)</c>.
    /// </summary>
    public Tween Then(Tween following)
    {
        ArgumentNullException.ThrowIfNull(following);
        if (next is not null) throw new InvalidOperationException("This tween already has a tween chained after it");
        if (following.State != TweenState.Idle || following.previous is not null || following.Manager is not null)
            throw new InvalidOperationException("Only a tween that is not started and not chained can follow another");
        for (var t = this; t is not null; t = t.previous)
            if (ReferenceEquals(t, following)) throw new InvalidOperationException("A chain of tweens cannot loop");

        next = following;
        following.previous = this;
        following.Owner ??= Owner;
        switch (State)
        {
            case TweenState.Completed:
                Manager!.Start(following, Manager.Clock.Now);
                break;
            case TweenState.Cancelled:
                following.Cancel();
                break;
        }
        return following;
    }

    /// <summary>Chains an action to run when this tween ends; returns its step, so more can follow.</summary>
    public Tween Then(Action action) => Then(Call(action));

    /// <summary>
    /// Stops the tween where it is (no end value, no completion) and everything chained after it. On a finished
    /// tween it stops what follows, so the first tween of a chain is a handle on the whole chain.
    /// </summary>
    public void Cancel()
    {
        switch (State)
        {
            case TweenState.Cancelled:
                return;
            case TweenState.Completed:
                next?.Cancel();
                return;
            default:
                State = TweenState.Cancelled;
                Manager?.Forget(this);
                next?.Cancel();
                return;
        }
    }

    internal void Schedule(TweenManager manager, double requestedAt)
    {
        Manager = manager;
        StartsAt = requestedAt + delay;
        State = TweenState.Waiting;
    }

    internal void RaiseComplete() => onComplete?.Invoke();

    /// <summary>Reads the start value.</summary>
    internal abstract void Begin();

    /// <summary>Sets the value for a progress between 0 and 1 of the duration.</summary>
    internal abstract void Apply(float progress);

    /// <summary>Sets the end value exactly.</summary>
    internal abstract void Finish();

    public static Tween To(object target, string key, Func<float> get, Action<float> set, float end, double duration,
        Func<float, float>? ease = null, IOwner? owner = null) =>
        new PropertyTween<float>(target, key, get, set, end, duration, ease, Lerp.Float, owner);

    public static Tween To(object target, string key, Func<Vector2> get, Action<Vector2> set, Vector2 end, double duration,
        Func<float, float>? ease = null, IOwner? owner = null) =>
        new PropertyTween<Vector2>(target, key, get, set, end, duration, ease, Lerp.Vector2, owner);

    public static Tween To(object target, string key, Func<Color> get, Action<Color> set, Color end, double duration,
        Func<float, float>? ease = null, IOwner? owner = null) =>
        new PropertyTween<Color>(target, key, get, set, end, duration, ease, Lerp.Color, owner);

    /// <summary>A pop: the value jumps by <paramref name="amount"/>, swings back and settles on where it started.</summary>
    public static Tween Punch(object target, string key, Func<float> get, Action<float> set, float amount, double duration,
        IOwner? owner = null) =>
        new PunchTween<float>(target, key, get, set, amount, duration, Lerp.Offset, owner);

    /// <inheritdoc cref="Punch(object, string, Func{float}, Action{float}, float, double, IOwner?)"/>
    public static Tween Punch(object target, string key, Func<Vector2> get, Action<Vector2> set, Vector2 amount,
        double duration, IOwner? owner = null) =>
        new PunchTween<Vector2>(target, key, get, set, amount, duration, Lerp.Offset, owner);

    /// <summary>A step of no duration that runs <paramref name="action"/>; with a delay, a timed step of a chain.</summary>
    public static Tween Call(Action action, IOwner? owner = null) => new CallTween(action, owner);
}

internal sealed class PropertyTween<T> : Tween
{
    private readonly Func<T> get;
    private readonly Action<T> set;
    private readonly T end;
    private readonly Func<float, float> ease;
    private readonly Func<T, T, float, T> lerp;
    private T start = default!;

    public PropertyTween(object target, string key, Func<T> get, Action<T> set, T end, double duration,
        Func<float, float>? ease, Func<T, T, float, T> lerp, IOwner? owner)
        : base(target ?? throw new ArgumentNullException(nameof(target)), key ?? throw new ArgumentNullException(nameof(key)), duration, owner)
    {
        this.get = get ?? throw new ArgumentNullException(nameof(get));
        this.set = set ?? throw new ArgumentNullException(nameof(set));
        this.end = end;
        this.ease = ease ?? Easing.Default;
        this.lerp = lerp;
    }

    internal override void Begin() => start = get();

    internal override void Apply(float progress) => set(lerp(start, end, ease(progress)));

    internal override void Finish() => set(end);
}

internal sealed class PunchTween<T> : Tween
{
    private readonly Func<T> get;
    private readonly Action<T> set;
    private readonly T amount;
    private readonly Func<T, T, float, T> offset;
    private T start = default!;

    public PunchTween(object target, string key, Func<T> get, Action<T> set, T amount, double duration,
        Func<T, T, float, T> offset, IOwner? owner)
        : base(target ?? throw new ArgumentNullException(nameof(target)), key ?? throw new ArgumentNullException(nameof(key)), duration, owner)
    {
        this.get = get ?? throw new ArgumentNullException(nameof(get));
        this.set = set ?? throw new ArgumentNullException(nameof(set));
        this.amount = amount;
        this.offset = offset;
    }

    internal override void Begin() => start = get();

    internal override void Apply(float progress) => set(offset(start, amount, Lerp.Punch(progress)));

    internal override void Finish() => set(start);
}

internal sealed class CallTween(Action action, IOwner? owner) : Tween(null, null, 0, owner)
{
    private readonly Action action = action ?? throw new ArgumentNullException(nameof(action));

    internal override void Begin() { }

    internal override void Apply(float progress) { }

    internal override void Finish() => action();
}
