using System.Numerics;
using System.Runtime.CompilerServices;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Scheduling;
using Quirdelax.Toolkit.Time;

namespace Quirdelax.Toolkit.Animation;

/// <summary>
/// Runs tweens on one <see cref="VirtualClock"/>. The host calls <see cref="Update"/> once per frame after advancing
/// the clock.
/// <list type="bullet">
/// <item>Tweens are updated in the order they were started. A tween started from inside an update (from a
/// completion callback) takes its first step in the next update; a chained tween takes it at once, so a chain
/// has no gap between its steps.</item>
/// <item>Last writer wins: when a tween becomes active, the active tween on the same target and key is cancelled,
/// along with whatever was chained after it. Tweens still in their delay are not touched until then.</item>
/// <item>A tween of no duration ends in its first update after its delay.</item>
/// <item>A tween whose owner is not alive is cancelled, its property left where it is.</item>
/// <item>A failing getter, setter or chained action cancels that tween (and its chain) and is reported to
/// <see cref="OnError"/>; a failing completion callback is reported and the chain goes on. Without a handler
/// the update throws once all tweens have had their step.</item>
/// </list>
/// Frame thread only.
/// </summary>
public sealed class TweenManager(VirtualClock clock)
{
    private readonly List<Tween> tweens = [];
    private readonly Dictionary<PropertyKey, Tween> active = new(PropertyKeyComparer.Instance);
    private bool updating;
    private FrameErrors errors;

    public VirtualClock Clock { get; } = clock;

    public Action<Exception>? OnError { get; set; }

    /// <summary>How many started tweens are running or waiting for their delay.</summary>
    public int Count => tweens.Count(t => !t.IsDone);

    /// <summary>Starts an idle tween; its delay counts from now.</summary>
    public Tween Start(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.State != TweenState.Idle || tween.Manager is not null)
            throw new InvalidOperationException("The tween has already been started or cancelled");
        if (tween.Previous is not null)
            throw new InvalidOperationException("The tween is chained after another; start the first of its chain");
        Start(tween, Clock.Now);
        return tween;
    }

    public Tween To(object target, string key, Func<float> get, Action<float> set, float end, double duration,
        Func<float, float>? ease = null, IOwner? owner = null) =>
        Start(Tween.To(target, key, get, set, end, duration, ease, owner));

    public Tween To(object target, string key, Func<Vector2> get, Action<Vector2> set, Vector2 end, double duration,
        Func<float, float>? ease = null, IOwner? owner = null) =>
        Start(Tween.To(target, key, get, set, end, duration, ease, owner));

    public Tween To(object target, string key, Func<Color> get, Action<Color> set, Color end, double duration,
        Func<float, float>? ease = null, IOwner? owner = null) =>
        Start(Tween.To(target, key, get, set, end, duration, ease, owner));

    public Tween Punch(object target, string key, Func<float> get, Action<float> set, float amount, double duration,
        IOwner? owner = null) =>
        Start(Tween.Punch(target, key, get, set, amount, duration, owner));

    public Tween Punch(object target, string key, Func<Vector2> get, Action<Vector2> set, Vector2 amount,
        double duration, IOwner? owner = null) =>
        Start(Tween.Punch(target, key, get, set, amount, duration, owner));

    /// <summary>Cancels the tweens of one property, running or still waiting, so it can be set directly.</summary>
    public void Cancel(object target, string key)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(key);
        foreach (var t in tweens.ToArray())
            if (ReferenceEquals(t.Target, target) && t.Key == key) t.Cancel();
    }

    public void CancelOwnedBy(IOwner owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        foreach (var t in tweens.ToArray())
            if (ReferenceEquals(t.Owner, owner)) t.Cancel();
    }

    public void Update()
    {
        if (updating) throw new InvalidOperationException("Update is already running");
        updating = true;
        try
        {
            // Tweens started during the loop land past the end and wait for the next update.
            for (int i = 0, count = tweens.Count; i < count; i++)
                Step(tweens[i]);
        }
        finally
        {
            tweens.RemoveAll(t => t.IsDone);
            updating = false;
        }
        var failures = errors;
        errors = default;
        failures.ThrowIfAny();
    }

    internal void Start(Tween tween, double requestedAt)
    {
        tween.Schedule(this, requestedAt);
        tweens.Add(tween);
    }

    internal void Forget(Tween tween)
    {
        if (tween.Target is not null && tween.Key is not null)
        {
            var key = new PropertyKey(tween.Target, tween.Key);
            if (active.TryGetValue(key, out var current) && ReferenceEquals(current, tween)) active.Remove(key);
        }
    }

    private void Step(Tween tween)
    {
        if (tween.IsDone) return;
        if (tween.Owner is { IsAlive: false })
        {
            tween.Cancel();
            return;
        }
        try
        {
            if (tween.State == TweenState.Waiting)
            {
                if (!Clock.HasReached(tween.StartsAt)) return;
                Activate(tween);
                tween.Begin();
            }
            if (tween.Duration > 0 && !Clock.HasReached(tween.EndsAt))
            {
                tween.Apply((float)Math.Clamp((Clock.Now - tween.StartsAt) / tween.Duration, 0, 1));
                return;
            }
            tween.Finish();
        }
        catch (Exception error)
        {
            tween.Cancel();
            errors.Report(OnError, error);
            return;
        }

        tween.State = TweenState.Completed;
        Forget(tween);
        try { tween.RaiseComplete(); }
        catch (Exception error) { errors.Report(OnError, error); }

        // The next one starts where this one was due to end, not where this frame happens to be.
        if (tween.Next is { State: TweenState.Idle } following)
        {
            Start(following, tween.EndsAt);
            Step(following);
        }
    }

    private void Activate(Tween tween)
    {
        tween.State = TweenState.Running;
        if (tween.Target is null || tween.Key is null) return;
        var key = new PropertyKey(tween.Target, tween.Key);
        if (active.TryGetValue(key, out var replaced) && !ReferenceEquals(replaced, tween)) replaced.Cancel();
        active[key] = tween;
    }

    private readonly record struct PropertyKey(object Target, string Key);

    // Targets are told apart by identity: two equal records are still two things on screen.
    private sealed class PropertyKeyComparer : IEqualityComparer<PropertyKey>
    {
        public static readonly PropertyKeyComparer Instance = new();

        public bool Equals(PropertyKey a, PropertyKey b) => ReferenceEquals(a.Target, b.Target) && a.Key == b.Key;

        public int GetHashCode(PropertyKey k) => HashCode.Combine(RuntimeHelpers.GetHashCode(k.Target), k.Key);
    }
}
